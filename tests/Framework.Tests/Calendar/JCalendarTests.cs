/*
 * Checks JCalendar, JDate and JTimeZone: reading and setting fields in a zone, carrying and
 * clamping, range limits, equality and the text tokens. Expected instants come from the Utc helper
 * and calendars from At, so a test states a UTC instant and then looks at it through a zone. A
 * calendar holds an instant in milliseconds, and the zone only changes how its fields are read and
 * set. Some tests also pin down which date objects are shared with the caller.
 */
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Calendar;

[Collection(FrameworkGlobals.Name)]
public class JCalendarTests : FrameworkStateTest
{
    /// <summary>
    /// Gives the milliseconds since 1970 of a UTC wall time, whatever the zone of the machine.
    /// Months here are plain 1 to 12, while calls to the calendar use its own month constants.
    /// </summary>
    private static long Utc(int year, int month, int day, int hour = 0, int minute = 0, int second = 0, int ms = 0) =>
        new DateTimeOffset(year, month, day, hour, minute, second, ms, TimeSpan.Zero).ToUnixTimeMilliseconds();

    private static JCalendar At(long millis, string zone = "UTC")
    {
        var calendar = JCalendar.GetInstance(new JTimeZone(zone));
        calendar.SetTimeInMillis(millis);
        return calendar;
    }

    [Fact]
    public void TokyoAtTheEpochReadsNineOClockOnAThursday()
    {
        // Instant 0 is midnight UTC, and Tokyo is nine hours ahead, so the date stays 1 January
        // and the clock reads 9:00.
        JCalendar c = At(0, "Asia/Tokyo");
        Assert.Equal(1970, c.Get(JCalendar.YEAR));
        Assert.Equal(JCalendar.JANUARY, c.Get(JCalendar.MONTH));
        Assert.Equal(1, c.Get(JCalendar.DATE));
        Assert.Equal(1, c.Get(JCalendar.DAY_OF_YEAR));
        Assert.Equal(9, c.Get(JCalendar.HOUR_OF_DAY));
        Assert.Equal(9, c.Get(JCalendar.HOUR));
        Assert.Equal(JCalendar.AM, c.Get(JCalendar.AM_PM));
        Assert.Equal(JCalendar.THURSDAY, c.Get(JCalendar.DAY_OF_WEEK));
        Assert.Equal(0, c.Get(JCalendar.MINUTE));
        Assert.Equal(0, c.Get(JCalendar.SECOND));
        Assert.Equal(0, c.Get(JCalendar.MILLISECOND));
    }

    [Fact]
    public void TheDefaultCalendarIsTokyoAtTheCurrentMillisecond()
    {
        // One reading on each side of the call brackets the calendar's time without needing a
        // fixed clock.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var calendar = JCalendar.GetInstance();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(calendar.GetTimeInMillis(), before, after);
        Assert.Equal("Asia/Tokyo", calendar.GetTimeZone().GetID());
    }

    [Fact]
    public void NewDatesAndCalendarsReadTheInjectedDeviceClock()
    {
        long fixedNow = Utc(2031, 7, 8, 9, 10, 11, 12);
        // The injected clock feeds both new dates and new calendars, so neither reads the system
        // time on its own.
        JSystem.SetClock(() => fixedNow);
        Assert.Equal(fixedNow, new JDate().GetTime());
        JCalendar calendar = JCalendar.GetInstance(new JTimeZone("UTC"));
        Assert.Equal(fixedNow, calendar.GetTimeInMillis());
        Assert.Equal(2031, calendar.Get(JCalendar.YEAR));
        Assert.Equal(12, calendar.Get(JCalendar.MILLISECOND));
    }

    [Fact]
    public void AnUnknownZoneHasNoOffset()
    {
        var zone = new JTimeZone("Nowhere/Atlantis");
        Assert.Equal(0, zone.UtcOffset);
        // At 23:59 even one minute of forward offset would change both the hour and the date.
        JCalendar c = At(Utc(2024, 5, 6, 23, 59), "Nowhere/Atlantis");
        Assert.Equal(23, c.Get(JCalendar.HOUR_OF_DAY));
        Assert.Equal(6, c.Get(JCalendar.DATE));
    }

    [Fact]
    public void HalfHourZonesMoveTheWallClock()
    {
        // Caracas was 4 hours 30 minutes behind UTC at that date, so midnight on 1 January reads
        // 19:30 on 31 December 2014.
        JCalendar c = At(Utc(2015, 1, 1), "America/Caracas");
        Assert.Equal(2014, c.Get(JCalendar.YEAR));
        Assert.Equal(19, c.Get(JCalendar.HOUR_OF_DAY));
        Assert.Equal(30, c.Get(JCalendar.MINUTE));
    }

    [Theory]
    [InlineData(2023, 28)]
    [InlineData(2024, 29)]
    public void SettingFebruaryOnTheThirtyFirstKeepsTheLastDay(int year, int lastDay)
    {
        JCalendar c = At(Utc(year, 1, 31, 10, 20, 30, 400));
        // The day is cut to the length of the new month, not carried into March: 31 January
        // becomes 28 or 29 February, with the time of day kept. Add, further down, follows the
        // same rule.
        c.Set(JCalendar.MONTH, JCalendar.FEBRUARY);
        Assert.Equal(Utc(year, 2, lastDay, 10, 20, 30, 400), c.GetTimeInMillis());

        JCalendar march = At(Utc(year, 3, 31, 8));
        march.Add(JCalendar.MONTH, -1);
        Assert.Equal(Utc(year, 2, lastDay, 8), march.GetTimeInMillis());
    }

    [Fact]
    public void LeapDayKeepsItsDayOnlyInLeapYears()
    {
        JCalendar c = At(Utc(2024, 2, 29));
        c.Set(JCalendar.YEAR, 2025);
        Assert.Equal(Utc(2025, 2, 28), c.GetTimeInMillis());
        // The calendar does not remember the 29th: once 2025 has cut the day to 28, leap year 2028
        // keeps 28.
        c.Set(JCalendar.YEAR, 2028);
        Assert.Equal(Utc(2028, 2, 28), c.GetTimeInMillis());
    }

    /// <summary>
    /// From noon on Monday 15 January 2024, day 32 is 1 February, day 0 is 31 December, and hour -1
    /// is 23:00 the day before. Sunday goes back to the 14th, as the week starts on Sunday. Setting
    /// AM takes noon to 0:00, and HOUR 11 stays in the afternoon, giving 23:00.
    /// </summary>
    [Theory]
    [InlineData(JCalendar.DATE, 32, 2024, 2, 1, 12)]
    [InlineData(JCalendar.DATE, 0, 2023, 12, 31, 12)]
    [InlineData(JCalendar.HOUR_OF_DAY, 24, 2024, 1, 16, 0)]
    [InlineData(JCalendar.HOUR_OF_DAY, -1, 2024, 1, 14, 23)]
    [InlineData(JCalendar.DAY_OF_WEEK, JCalendar.SUNDAY, 2024, 1, 14, 12)]
    [InlineData(JCalendar.DAY_OF_YEAR, 366, 2024, 12, 31, 12)]
    [InlineData(JCalendar.AM_PM, JCalendar.AM, 2024, 1, 15, 0)]
    [InlineData(JCalendar.HOUR, 11, 2024, 1, 15, 23)]
    public void ValuesBeyondTheRangeCarryOver(int field, int value, int year, int month, int day, int hour)
    {
        // Monday 15 January 2024, 12:00.
        JCalendar c = At(Utc(2024, 1, 15, 12));
        c.Set(field, value);
        Assert.Equal(Utc(year, month, day, hour), c.GetTimeInMillis());
    }

    [Fact]
    public void AddMovesByWholeUnitsInTheZone()
    {
        // 20:00 UTC on 30 December is 05:00 on the 31st in Tokyo. Three days later it is 3 January
        // there but still 2 January in UTC, which is why the two checks name different days.
        JCalendar c = At(Utc(2024, 12, 30, 20), "Asia/Tokyo");
        c.Add(JCalendar.DATE, 3);
        Assert.Equal(Utc(2025, 1, 2, 20), c.GetTimeInMillis());
        Assert.Equal(2025, c.Get(JCalendar.YEAR));
        Assert.Equal(3, c.Get(JCalendar.DATE));
        c.Add(JCalendar.MINUTE, -90);
        c.Add(JCalendar.MILLISECOND, 1500);
        // 90 minutes back from 20:00 is 18:30, and 1500 ms on top gives 18:30:01.500.
        Assert.Equal(Utc(2025, 1, 2, 18, 30, 1, 500), c.GetTimeInMillis());
    }

    [Fact]
    public void SettingTheDateAndTimeKeepsTheMilliseconds()
    {
        JCalendar c = At(Utc(2020, 7, 7, 7, 7, 7, 777), "Asia/Tokyo");
        // Midnight on 10 March in Tokyo is 15:00 UTC on the 9th. None of the Set overloads takes
        // milliseconds, so the 777 from the start survives all three calls.
        c.Set(2024, JCalendar.MARCH, 10, 0, 0, 0);
        Assert.Equal(Utc(2024, 3, 9, 15, 0, 0, 777), c.GetTimeInMillis());
        // The overload with only a date leaves the time of day at Tokyo midnight.
        c.Set(2025, JCalendar.JANUARY, 1);
        Assert.Equal(Utc(2024, 12, 31, 15, 0, 0, 777), c.GetTimeInMillis());
        c.Set(2025, JCalendar.JANUARY, 1, 12, 34);
        Assert.Equal(Utc(2025, 1, 1, 3, 34, 0, 777), c.GetTimeInMillis());
    }

    [Fact]
    public void SetDropsTheFractionOfAMillisecond()
    {
        var calendar = JCalendar.GetInstance(new JTimeZone("UTC"));
        // Five ticks are 500 nanoseconds, too little to show in the millisecond value.
        var date = new JDate(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(5));
        calendar.SetTime(date);
        Assert.Equal(5, date.GetDateTime().Ticks % TimeSpan.TicksPerMillisecond);
        // SetTime alone keeps the fraction; setting a field writes a whole millisecond back into
        // the same date object.
        calendar.Set(JCalendar.SECOND, 1);
        Assert.Equal(0, date.GetDateTime().Ticks % TimeSpan.TicksPerMillisecond);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(-1)]
    public void UnsupportedFieldsFailAndChangeNothing(int field)
    {
        JCalendar c = At(123456789);
        Assert.Throws<NotSupportedException>(() => c.Get(field));
        Assert.Throws<NotSupportedException>(() => c.Set(field, 1));
        Assert.Throws<NotSupportedException>(() => c.Add(field, 1));
        // The instant is compared after all three failed calls, so none of them may change it
        // before throwing.
        Assert.Equal(123456789, c.GetTimeInMillis());
    }

    [Fact]
    public void LeavingYearsOneTo9999FailsAndChangesNothing()
    {
        // Four hours before the end of year 9999, so adding exactly 4 hours already leaves the
        // supported range.
        JCalendar c = At(Utc(9999, 12, 31, 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Set(JCalendar.YEAR, 10000));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Add(JCalendar.HOUR_OF_DAY, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Add(JCalendar.DATE, int.MaxValue));
        Assert.Equal(Utc(9999, 12, 31, 20), c.GetTimeInMillis());

        // The instant itself is in range and is accepted, but the Tokyo wall clock would read
        // 05:00 on 1 January 10000, so the failure comes only when a field is read.
        JCalendar tokyo = At(Utc(9999, 12, 31, 20), "Asia/Tokyo");
        Assert.Throws<ArgumentOutOfRangeException>(() => tokyo.Get(JCalendar.YEAR));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JDate(JDate.MaxMillis + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JDate(long.MinValue));
    }

    [Fact]
    public void ClearMovesIntoYearOneExceptWestOfUtc()
    {
        JCalendar tokyo = At(Utc(2024, 1, 1), "Asia/Tokyo");
        tokyo.Clear();
        Assert.Equal(1, tokyo.Get(JCalendar.YEAR));

        JCalendar west = At(Utc(2024, 1, 1), "America/New_York");
        // New York is behind UTC, and there Clear throws and leaves the old instant in place.
        Assert.Throws<ArgumentOutOfRangeException>(west.Clear);
        Assert.Equal(Utc(2024, 1, 1), west.GetTimeInMillis());
    }

    [Fact]
    public void TheCalendarSharesItsDateAndZone()
    {
        var date = new JDate(1000);
        var calendar = JCalendar.GetInstance(new JTimeZone("UTC"));
        calendar.SetTime(date);
        // SetTime keeps the caller's JDate instead of copying it, so moving the calendar also
        // moves that object.
        calendar.SetTimeInMillis(5000);
        Assert.Equal(5000, date.GetTime());

        JDate copy = calendar.GetTime();
        // GetTime hands out a copy, so changing it does not reach the calendar.
        copy.SetTime(9);
        Assert.Equal(5000, calendar.GetTimeInMillis());

        var zone = new JTimeZone("Asia/Kolkata");
        calendar.SetTimeZone(zone);
        JTimeZone zoneCopy = calendar.GetTimeZone();
        Assert.NotSame(zone, zoneCopy);
        Assert.Equal("Asia/Kolkata", zoneCopy.GetID());
        // Five and a half hours are 5.5 × 3,600,000 = 19,800,000 ms.
        Assert.Equal(19800000, zoneCopy.UtcOffset);
    }

    [Fact]
    public void ComparisonsTakeOnlyCalendarsAndIgnoreZones()
    {
        JCalendar early = At(100, "Asia/Tokyo");
        JCalendar late = At(200);
        JCalendar sameAsEarly = At(100, "Europe/Moscow");
        Assert.True(late.After(early));
        Assert.True(early.Before(late));
        Assert.False(early.After(late));
        Assert.False(early.Before(sameAsEarly));
        // Equality and hash code rest on the instant alone, so Tokyo and Moscow at 100 ms are
        // equal.
        Assert.True(early.Equals(sameAsEarly));
        Assert.Equal(early.GetHashCode(), sameAsEarly.GetHashCode());
        Assert.False(early.Equals(late));

        // Other types and null give false instead of an exception, even where a comparison seems
        // possible: the number 50 lies before 200, yet After is false.
        foreach (object? other in new object?[] { new JDate(0), null, 50L })
        {
            Assert.False(late.After(other));
            Assert.False(early.Before(other));
            Assert.False(early.Equals(other));
        }
    }

    [Fact]
    public void DatesAreEqualOnlyAtTheSameInstant()
    {
        var one = new JDate(Utc(2024, 1, 1, 1));
        Assert.Equal(one, new JDate(Utc(2024, 1, 1, 1)));
        Assert.Equal(one.GetHashCode(), new JDate(Utc(2024, 1, 1, 1)).GetHashCode());
        // Same time of day but another date, then the same second but one millisecond later: both
        // must count as different.
        Assert.NotEqual(one, new JDate(Utc(2024, 1, 2, 1)));
        Assert.NotEqual(one, new JDate(Utc(2024, 1, 1, 1, 0, 0, 1)));
        // A JCalendar at the same instant is still not equal to a JDate.
        Assert.False(one.Equals(At(Utc(2024, 1, 1, 1))));
        Assert.Equal(one, one.Clone());
        Assert.NotSame(one, one.Clone());
    }

    [Fact]
    public void DatesConvertLocalTimesAndTruncateTowardZero()
    {
        var utc = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // A local time is converted to UTC, so the test holds in any machine zone.
        Assert.Equal(utc, new JDate(utc.ToLocalTime()).GetDateTime());
        // A time of unspecified kind comes back marked as UTC.
        Assert.Equal(DateTimeKind.Utc, new JDate(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified)).GetDateTime().Kind);

        // 15000 ticks are 1.5 ms before the epoch. Truncating toward zero gives -1, where rounding
        // down would give -2.
        var beforeEpoch = new JDate(JDate.UNIX_TIME.AddTicks(-15000));
        Assert.Equal(-1, beforeEpoch.GetTime());
        Assert.Equal(JDate.UNIX_TIME, new JDate(0).GetDateTime());
    }

    /// <summary>
    /// [HH] and [H] run from 0 to 23, [hh] and [h] from 0 to 11, so noon is "00:0 PM". Doubled
    /// letters pad to two digits, [YYYY] to four and [ms] to three. Tokens are case-sensitive, and
    /// unknown ones such as [Y] stay as they are.
    /// </summary>
    [Theory]
    [InlineData("[YYYY]/[YY]/[MM]/[M]/[DD]/[D]", 2024, 3, 5, 12, 30, 0, 0, "2024/24/03/3/05/5")]
    [InlineData("[HH]:[H] [hh]:[h] [ap]", 2024, 3, 5, 12, 30, 0, 0, "12:12 00:0 PM")]
    [InlineData("[HH]:[H] [hh]:[h] [ap]", 2024, 3, 5, 9, 5, 0, 0, "09:9 09:9 AM")]
    [InlineData("[hh] [ap]", 2024, 3, 5, 23, 0, 0, 0, "11 PM")]
    [InlineData("[mm]:[m] [ss]:[s].[ms]", 2024, 3, 5, 1, 7, 8, 9, "07:7 08:8.009")]
    [InlineData("[w] [wj] [we]", 2024, 3, 3, 0, 0, 0, 0, "Sun. 日 Sun.")]
    [InlineData("[w][wj]", 2024, 3, 9, 0, 0, 0, 0, "Sat.土")]
    [InlineData("[YYYY]-[MM]-[DD]", 5, 1, 2, 0, 0, 0, 0, "0005-01-02")]
    [InlineData("[YY]", 2005, 1, 2, 0, 0, 0, 0, "05")]
    [InlineData("plain [x] [Y]", 2024, 1, 1, 0, 0, 0, 0, "plain [x] [Y]")]
    public void TokensAreReplacedByTheWallClock(string format, int y, int mo, int d, int h, int mi, int s, int ms, string expected)
    {
        JCalendar c = At(Utc(y, mo, d, h, mi, s, ms));
        Assert.Equal(expected, c.GetString(format));
    }

    [Fact]
    public void ZoneAndInstantTokens()
    {
        JCalendar c = At(Utc(2024, 3, 5, 0, 0), "Asia/Tokyo");
        // All three zone tokens give the plain id, and the hour is 09 because midnight UTC is nine
        // o'clock in Tokyo.
        Assert.Equal("Asia/Tokyo Asia/Tokyo Asia/Tokyo 09", c.GetString("[tz] [tzs] [tzd] [HH]"));
        // [date] is the instant in milliseconds, so the zone does not shift it.
        Assert.Equal(Utc(2024, 3, 5).ToString(System.Globalization.CultureInfo.InvariantCulture), c.GetString("[date]"));
        // In [[tz]] only the inner token is replaced, and the outer brackets remain.
        Assert.Equal("05-05 [Asia/Tokyo]", c.GetString("[DD]-[DD] [[tz]]"));
    }

    [Fact]
    public void TextPutInByATokenIsSearchedForTheLaterTokens()
    {
        // A zone id nobody knows is accepted with offset 0; its text goes through the tokens after "[tz]".
        var calendar = JCalendar.GetInstance(new JTimeZone("[date]"));
        calendar.SetTimeInMillis(42);
        // [tz] turns into "[date]", which a later step then replaces with 42.
        Assert.Equal("42", calendar.GetString("[tz]"));
        // [M] is handled before [tz], so a zone id with that text comes through unchanged.
        // Reordering the replacements would change both results.
        Assert.Equal("[M]", JCalendar.GetInstance(new JTimeZone("[M]")).GetString("[tz]"));
    }
}
