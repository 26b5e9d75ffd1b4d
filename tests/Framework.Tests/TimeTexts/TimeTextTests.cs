/*
 * Checks how durations become text, digits and separate fields, and how the game time and the
 * stopwatch are derived from their replaceable sources. Durations are in milliseconds, and
 * negative ones count as zero in the formats tested here. Language, clock, offset and stopwatch
 * source are static, so tests that depend on one set it themselves first.
 */
using DuvizUrurary.Util;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.TimeTexts;

[Collection(FrameworkGlobals.Name)]
public class TimeTextTests : FrameworkStateTest
{
    private const long S = 1000;
    private const long M = 60 * S;
    private const long H = 60 * M;
    private const long D = 24 * H;

    /// <summary>
    /// Switches the language for the calls that follow. The closing assertion stops a test from
    /// comparing texts under a language that did not take effect.
    /// </summary>
    private static void UseLanguage(int language)
    {
        // The base language is decided once from the configuration; forget it to decide anew.
        Language.ResetState();
        Config.LANGUAGE = language;
        Assert.Equal(language, Language.Get());
    }

    /// <summary>
    /// The second unit is the one directly below the largest and is left out when zero: 3 days and
    /// 59 minutes give just the days, because the hours are 0. Leftover milliseconds are cut off,
    /// not rounded.
    /// </summary>
    [Theory]
    [InlineData(0L, "0秒")]
    [InlineData(-5000L, "0秒")]
    [InlineData(59 * S + 999, "59秒")]
    [InlineData(90 * S, "1分と30秒")]
    [InlineData(2 * M, "2分")]
    [InlineData(H, "1時間")]
    [InlineData(61 * M, "1時間と1分")]
    [InlineData(26 * H, "1日と2時間")]
    [InlineData(3 * D + 59 * M, "3日")]
    public void GetTimeText_joins_the_two_largest_units(long time, string expected)
    {
        UseLanguage(Language.JAPANESE);
        Assert.Equal(expected, TimeUtil.GetTimeText(time));
        UseLanguage(Language.ENGLISH);
        // The seam translates nothing yet, so both languages read the same templates.
        Assert.Equal(Language.LT(expected, ""), TimeUtil.GetTimeText(time));
    }

    /// <summary>
    /// Hours, minutes and seconds are always two digits here; the day prefix appears only from one
    /// full day on.
    /// </summary>
    [Theory]
    [InlineData(59 * S, "00:00:59")]
    [InlineData(D + H + M + S, "1d 01:01:01")]
    [InlineData(-1L, "00:00:00")]
    [InlineData(23 * H + 59 * M, "23:59:00")]
    public void GetTimeText_in_digits(long time, string expected)
    {
        Assert.Equal(expected, TimeUtil.GetTimeText(time, true));
    }

    /// <summary>
    /// The flags force minutes or hours to appear even when zero, and forcing hours brings the
    /// minutes along. The leading unit is not padded (3:05), except that seconds standing alone are
    /// (05), and after a day prefix the hours are padded too.
    /// </summary>
    [Theory]
    [InlineData(5 * S, false, false, "05")]
    [InlineData(5 * S, false, true, "0:05")]
    [InlineData(5 * S, true, false, "0:00:05")]
    [InlineData(3 * M + 5 * S, false, false, "3:05")]
    [InlineData(12 * H + 3 * M, false, false, "12:03:00")]
    [InlineData(2 * D + 3 * S, false, false, "2d 00:00:03")]
    public void GetTimeDigital_shows_what_is_there_or_asked_for(long time, bool hour, bool minute, string expected)
    {
        Assert.Equal(expected, TimeUtil.GetTimeDigital(time, hour, minute));
    }

    /// <summary>
    /// The time left below the last shown unit rounds that unit up, and the result carries. With
    /// one unit, 90 s gives 2 minutes, and 59 min 59 s gives 60 minutes and so 1 hour. With two
    /// units, 1 h 5 s becomes 1 hour 1 minute. Without the day switch 30 hours stay hours. The
    /// fourth argument pads units after the first to two digits and keeps a zero unit in the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(90 * S, false, 1, false, "2分")]
    [InlineData(90 * S, false, 2, false, "1分30秒")]
    [InlineData(59 * M + 59 * S, false, 1, false, "1時間")]
    [InlineData(0L, false, 1, false, "0秒")]
    [InlineData(-9L, true, 2, false, "0秒")]
    [InlineData(30 * H, false, 1, false, "30時間")]
    [InlineData(30 * H, true, 2, false, "1日6時間")]
    [InlineData(D - 1, true, 1, false, "1日")]
    [InlineData(H + 5 * S, false, 3, true, "1時間00分05秒")]
    [InlineData(H + 5 * S, false, 2, true, "1時間01分")]
    [InlineData(H + 5 * S, false, 2, false, "1時間1分")]
    [InlineData(61 * S, false, 3, false, "1分1秒")]
    public void GetTimeTextUnit_rounds_the_last_shown_unit_up(long time, bool useDay, int unitMax, bool fig, string expected)
    {
        UseLanguage(Language.JAPANESE);
        Assert.Equal(expected, TimeUtil.GetTimeTextUnit(time, useDay, unitMax, fig, '0'));
    }

    [Fact]
    public void GetTimeTextUnit_separates_units_by_a_blank_outside_Japanese()
    {
        UseLanguage(Language.ENGLISH);
        Assert.Equal("1分 30秒", TimeUtil.GetTimeTextUnit(90 * S, false, 2, false, '0'));
        // Of the two blanks before each digit, one separates the units and the other is the
        // padding character.
        Assert.Equal("1時間  0分  5秒", TimeUtil.GetTimeTextUnit(H + 5 * S, false, 3, true, ' '));
        UseLanguage(Language.JAPANESE);
        Assert.Equal("1分30秒", TimeUtil.GetTimeTextUnit(90 * S, false, 2, false, '0'));
    }

    [Fact]
    public void TimeElements_split_and_join_a_duration()
    {
        // One of each unit, so a unit that is mixed up or dropped changes either the fields or the
        // sum.
        long t = D + H + M + S + 1;
        var e = new TimeElements(t);
        Assert.Equal((1, 1, 1, 1, 1), ((int)e.Days, (int)e.Hour, (int)e.Minute, (int)e.Second, (int)e.Milisecond));
        Assert.Equal(t, e.GetTime());
        // The existing day is kept: 1 day plus 30 hours is 2 days and 6 hours.
        e.Hour = 30;
        Assert.Equal((2, 6), ((int)e.Days, (int)e.Hour));
        e.Set(0, 0, 0, 125, 0);
        Assert.Equal((2, 5), ((int)e.Minute, (int)e.Second));
        Assert.Equal(new TimeElements(0), TimeUtil.GetTimeElements(-50));
        // The day count is one above the largest signed 16-bit value, and it must throw instead of
        // wrapping to a negative number.
        Assert.Throws<OverflowException>(() => new TimeElements(32768 * D));
    }

    [Fact]
    public void The_game_time_is_the_trusted_clock_plus_the_offset()
    {
        DuvizUrurary.Lang.JSystem.SetClock(() => 1_000_000L);
        Assert.Equal(1_000_000L, TimeUtil.GetTimeMillis());
        TimeUtil.TimeOffset = -400;
        Assert.Equal(999_600L, TimeUtil.GetTimeMillis());
    }

    [Fact]
    public void The_stopwatch_time_counts_from_the_first_call()
    {
        // At 1,000,000 ticks per second, 2,500 ticks are 2.5 ms. The first call fixes 5,000 as the
        // start and so returns 0; the delegate captures the local, so raising it advances the
        // stopwatch.
        long ticks = 5_000;
        TimeUtil.StopwatchFrequency = 1_000_000;
        TimeUtil.StopwatchTicks = () => ticks;
        Assert.Equal(0f, TimeUtil.GetTimeMillisF());
        ticks += 2_500;
        Assert.Equal(2.5f, TimeUtil.GetTimeMillisF());
    }
}
