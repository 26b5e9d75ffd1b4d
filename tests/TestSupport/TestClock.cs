namespace TestSupport;

/// <summary>
/// Device clocks for tests that run the game at its own pace: the date and hour are fixed, so that a walk meets the
/// same weekday bonuses, daily resets and time-of-day events whatever day and hour the suite runs on.
/// </summary>
public static class TestClock
{
    /// <summary>
    /// 2023-11-15 03:00 UTC, a Wednesday at noon in Japan's time: far from any day boundary in every time zone the
    /// game reads, so a walk of a few minutes never crosses one.
    /// </summary>
    public const long FixedStart = 1_700_017_200_000;
}
