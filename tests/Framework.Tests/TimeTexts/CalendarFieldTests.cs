/*
 * Checks calendar fields and their conversion to and from milliseconds in the configured time
 * zone. Fields outside their range carry into the next larger one, both in the constructor and
 * when set singly. Zone, clock and offset are static, and the tests that replace them rely on a
 * fresh default state, with Tokyo as the zone, at the start.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.TimeTexts;

using Calendar = DuvizUrurary.Util.Calendar;

[Collection(FrameworkGlobals.Name)]
public class CalendarFieldTests : FrameworkStateTest
{
    // 2024-03-01 00:00:00 in Tokyo (UTC+9) is 2024-02-29 15:00:00 UTC.
    private const long March1Tokyo = 1709218800000L;

    [Fact]
    public void The_default_zone_is_the_devices()
    {
        Assert.Equal("Asia/Tokyo", TimeUtil.TimeZone.GetID());
    }

    [Fact]
    public void Out_of_range_fields_roll_over()
    {
        // April has 30 days, so day 31 becomes May 1 and the time of day is kept.
        var april31 = new Calendar(2023, 4, 31, 10, 20, 30, 400);
        Assert.Equal((2023, 5, 1), ((int)april31.Year, (int)april31.Month, (int)april31.Day));
        Assert.Equal((10, 20, 30, 400), ((int)april31.Hour, (int)april31.Minute, (int)april31.Second, (int)april31.Milisecond));
        var late = new Calendar(2023, 12, 31, 25, 0, 0, 0);
        Assert.Equal((2024, 1, 1, 1), ((int)late.Year, (int)late.Month, (int)late.Day, (int)late.Hour));
        var c = new Calendar(2024, 2, 28, 0, 0, 0, 0);
        // February 2024 has 29 days, so day 30 is March 1. Month 13 then carries into January of
        // the next year.
        c.Day = 30;
        Assert.Equal((3, 1), ((int)c.Month, (int)c.Day));
        c.Month = 13;
        Assert.Equal((2025, 1, 1), ((int)c.Year, (int)c.Month, (int)c.Day));
    }

    [Fact]
    public void The_week_day_moves_forward_to_the_wanted_day()
    {
        // 2024-03-01 is a Friday: week day 5 with Sunday as 0.
        var c = new Calendar(2024, 3, 1, 12, 0, 0, 0);
        Assert.Equal(JCalendar.FRIDAY - 1, c.DeyOfWeek);
        c.DeyOfWeek = JCalendar.MONDAY - 1;
        Assert.Equal((3, 4), ((int)c.Month, (int)c.Day));
        // Asking for the day already set moves nothing. Sunday then lies six days ahead of Monday
        // the 4th, not one day back, which gives the 10th.
        c.DeyOfWeek = JCalendar.MONDAY - 1;
        Assert.Equal(4, c.Day);
        c.DeyOfWeek = JCalendar.SUNDAY - 1;
        Assert.Equal(10, c.Day);
    }

    [Fact]
    public void Calendar_times_are_local_to_the_zone()
    {
        Assert.Equal(March1Tokyo, TimeUtil.GetCalendarTime(2024, 3, 1, 0, 0, 0, 0));
        // February 31 is two days past the 29th, hence March 2, one day after the constant.
        Assert.Equal(March1Tokyo + 86_400_000L, TimeUtil.GetCalendarTime(2024, 2, 31, 0, 0, 0, 0));
        Assert.Equal(March1Tokyo + 1, new Calendar(2024, 3, 1, 0, 0, 0, 1).GetTime());
        // 3,723,004 ms is 1 h, 2 min, 3 s and 4 ms.
        Calendar c = TimeUtil.GetCalendar(March1Tokyo + 3_723_004L);
        Assert.Equal(new Calendar(2024, 3, 1, 1, 2, 3, 4), c);
        TimeUtil.TimeZone = new JTimeZone("UTC");
        // Midnight in UTC comes nine hours after midnight in Tokyo, so the same fields give a
        // later time.
        Assert.Equal(March1Tokyo + 9 * 3_600_000L, TimeUtil.GetCalendarTime(2024, 3, 1, 0, 0, 0, 0));
        // A negative time is raised to 0 and does not reach back into 1969.
        Assert.Equal(new Calendar(1970, 1, 1, 0, 0, 0, 0), TimeUtil.GetCalendar(-5));
    }

    [Fact]
    public void The_current_calendar_follows_the_game_time()
    {
        JSystem.SetClock(() => March1Tokyo);
        TimeUtil.TimeOffset = 60_000;
        Assert.Equal(new Calendar(2024, 3, 1, 0, 1, 0, 0), TimeUtil.GetCalendar());
    }
}
