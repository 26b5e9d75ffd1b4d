using System.Globalization;
using DuvizUrurary.Util;

namespace DuvizUrurary.Lang;

/// <summary>
/// A calendar in the manner of a phone runtime's: reads and sets the classic fields (year, month 0-11, day, weekday
/// 1-7, hour, minute, second, millisecond) of the wall-clock time of an instant in a zone, and formats it by bracketed
/// tokens. The wall-clock time is the instant plus the zone's raw offset: there is no daylight saving.
/// </summary>
/// <remarks>
/// The calendar refers to its <see cref="JDate"/> and <see cref="JTimeZone"/> objects rather than copying them:
/// <see cref="SetTime"/> shares the caller's date, and <see cref="SetTimeInMillis"/> changes that shared date.
/// </remarks>
public class JCalendar
{
    public const int YEAR = 1;
    public const int MONTH = 2;
    public const int DATE = 5;
    public const int DAY_OF_MONTH = 5;
    public const int DAY_OF_YEAR = 6;
    public const int DAY_OF_WEEK = 7;
    public const int AM_PM = 9;
    public const int HOUR = 10;
    public const int HOUR_OF_DAY = 11;
    public const int MINUTE = 12;
    public const int SECOND = 13;
    public const int MILLISECOND = 14;

    public const int SUNDAY = 1;
    public const int MONDAY = 2;
    public const int TUESDAY = 3;
    public const int WEDNESDAY = 4;
    public const int THURSDAY = 5;
    public const int FRIDAY = 6;
    public const int SATURDAY = 7;

    public const int JANUARY = 0;
    public const int FEBRUARY = 1;
    public const int MARCH = 2;
    public const int APRIL = 3;
    public const int MAY = 4;
    public const int JUNE = 5;
    public const int JULY = 6;
    public const int AUGUST = 7;
    public const int SEPTEMBER = 8;
    public const int OCTOBER = 9;
    public const int NOVEMBER = 10;
    public const int DECEMBER = 11;

    public const int AM = 0;
    public const int PM = 1;

    private static readonly string[] WeekNames = ["Sun.", "Mon.", "Tue.", "Wed.", "Thu.", "Fri.", "Sat."];
    private static readonly string[] WeekNamesJa = ["日", "月", "火", "水", "木", "金", "土"];

    private JDate date_;
    private JTimeZone timezone_;

    /// <summary>The current time in the device's zone.</summary>
    public JCalendar()
        : this(JTimeZone.GetDefault())
    {
    }

    /// <summary>The current time in <paramref name="zone"/>.</summary>
    public JCalendar(JTimeZone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        date_ = new JDate();
        timezone_ = zone;
    }

    /// <summary>A calendar at the current time in the device's zone.</summary>
    public static JCalendar GetInstance() => new();

    /// <summary>A calendar at the current time in <paramref name="zone"/>.</summary>
    public static JCalendar GetInstance(JTimeZone zone) => new(zone);

    /// <summary>The field of the wall-clock time.</summary>
    /// <exception cref="NotSupportedException">The field number is not one of the supported constants.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The wall-clock time lies outside years 1 to 9999.</exception>
    public int Get(int field)
    {
        DateTime wall = Wall();
        return field switch
        {
            YEAR => wall.Year,
            MONTH => wall.Month - 1,
            DATE => wall.Day,
            DAY_OF_YEAR => wall.DayOfYear,
            DAY_OF_WEEK => (int)wall.DayOfWeek + 1,
            AM_PM => wall.Hour < 12 ? AM : PM,
            HOUR => wall.Hour % 12,
            HOUR_OF_DAY => wall.Hour,
            MINUTE => wall.Minute,
            SECOND => wall.Second,
            MILLISECOND => wall.Millisecond,
            _ => throw Unsupported(field),
        };
    }

    /// <summary>
    /// Moves the time so that <paramref name="field"/> reads <paramref name="value"/>: by the difference in the
    /// field's units. Years and months keep the day of month, clamped to the last day of the resulting month; the
    /// other fields move by exact durations, so values beyond the usual range carry over (day 32 of January is
    /// 1 February). The fraction of a millisecond is dropped; other fields keep their values.
    /// </summary>
    /// <exception cref="NotSupportedException">The field is not supported; the time is unchanged.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The result lies outside years 1 to 9999; the time is unchanged.</exception>
    public void Set(int field, int value)
    {
        int current = Get(field);
        Move(field, (long)value - current);
    }

    /// <summary>Sets <see cref="YEAR"/>, <see cref="MONTH"/> and <see cref="DATE"/>, in this order.</summary>
    public void Set(int year, int month, int date)
    {
        Set(YEAR, year);
        Set(MONTH, month);
        Set(DATE, date);
    }

    /// <summary>As <see cref="Set(int, int, int)"/>, then <see cref="HOUR_OF_DAY"/> and <see cref="MINUTE"/>.</summary>
    public void Set(int year, int month, int date, int hourOfDay, int minute)
    {
        Set(year, month, date);
        Set(HOUR_OF_DAY, hourOfDay);
        Set(MINUTE, minute);
    }

    /// <summary>As <see cref="Set(int, int, int, int, int)"/>, then <see cref="SECOND"/>; the milliseconds are kept.</summary>
    public void Set(int year, int month, int date, int hourOfDay, int minute, int second)
    {
        Set(year, month, date, hourOfDay, minute);
        Set(SECOND, second);
    }

    /// <summary>Sets <paramref name="field"/> to its current value plus <paramref name="value"/>.</summary>
    public void Add(int field, int value)
    {
        Get(field);
        Move(field, value);
    }

    /// <summary>
    /// Moves the time into year 1: the wall-clock value 0001-01-01 00:00:00 plus the zone's raw offset, read as the
    /// device's local time. For a zone west of UTC that value lies before year 1 and the call fails.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value lies before year 1.</exception>
    public void Clear()
    {
        DateTime wall = AddMillis(DateTime.MinValue, timezone_.UtcOffset);
        date_.SetTime(DateTime.SpecifyKind(wall, DateTimeKind.Local));
    }

    /// <summary>The instant in milliseconds since 1970 UTC.</summary>
    public long GetTimeInMillis() => date_.GetTime();

    /// <summary>Moves the calendar's (shared) date to <paramref name="millis"/>.</summary>
    public void SetTimeInMillis(long millis) => date_.SetTime(millis);

    /// <summary>A copy of the calendar's date.</summary>
    public JDate GetTime() => date_.Clone();

    /// <summary>Makes <paramref name="date"/> itself, not a copy, the calendar's date.</summary>
    public void SetTime(JDate date)
    {
        ArgumentNullException.ThrowIfNull(date);
        date_ = date;
    }

    /// <summary>A new zone for the calendar's zone id (the offset is looked up again).</summary>
    public JTimeZone GetTimeZone() => timezone_.Clone();

    /// <summary>Makes <paramref name="value"/> itself the calendar's zone.</summary>
    public void SetTimeZone(JTimeZone value)
    {
        ArgumentNullException.ThrowIfNull(value);
        timezone_ = value;
    }

    /// <summary>Whether <paramref name="when"/> is a calendar at an earlier millisecond than this one.</summary>
    public bool After(object? when) => when is JCalendar other && other.GetTimeInMillis() < GetTimeInMillis();

    /// <summary>Whether <paramref name="when"/> is a calendar at a later millisecond than this one.</summary>
    public bool Before(object? when) => when is JCalendar other && GetTimeInMillis() < other.GetTimeInMillis();

    /// <summary>Whether <paramref name="obj"/> is a calendar at the same millisecond; zones are not compared.</summary>
    public override bool Equals(object? obj) => obj is JCalendar other && other.GetTimeInMillis() == GetTimeInMillis();

    /// <summary>Hashes the instant's milliseconds, so that equal calendars hash alike.</summary>
    public override int GetHashCode() => GetTimeInMillis().GetHashCode();

    /// <summary>
    /// <paramref name="format"/> with its tokens replaced by the wall-clock time, one token after another in a fixed
    /// order, each at every place it occurs:
    /// "[YYYY]" "[YY]" "[MM]" "[M]" "[DD]" "[D]" "[HH]" "[H]" "[hh]" "[h]" "[ap]" "[mm]" "[m]" "[ss]" "[s]" "[ms]"
    /// "[w]" "[wj]" "[we]" "[tz]" "[tzs]" "[tzd]" "[date]". Text put in by one token is searched for the later ones.
    /// </summary>
    public string GetString(string format)
    {
        ArgumentNullException.ThrowIfNull(format);
        DateTime wall = Wall();
        int hour12 = wall.Hour % 12;
        int week = (int)wall.DayOfWeek;
        TimeZoneInfo zone = timezone_.GetTimeZoneInfo();
        string s = format;
        s = Replace(s, "[YYYY]", Pad(wall.Year, 4));
        s = Replace(s, "[YY]", Pad(wall.Year % 100, 2));
        s = Replace(s, "[MM]", Pad(wall.Month, 2));
        s = Replace(s, "[M]", Text(wall.Month));
        s = Replace(s, "[DD]", Pad(wall.Day, 2));
        s = Replace(s, "[D]", Text(wall.Day));
        s = Replace(s, "[HH]", Pad(wall.Hour, 2));
        s = Replace(s, "[H]", Text(wall.Hour));
        s = Replace(s, "[hh]", Pad(hour12, 2));
        s = Replace(s, "[h]", Text(hour12));
        s = Replace(s, "[ap]", wall.Hour > 11 ? "PM" : "AM");
        s = Replace(s, "[mm]", Pad(wall.Minute, 2));
        s = Replace(s, "[m]", Text(wall.Minute));
        s = Replace(s, "[ss]", Pad(wall.Second, 2));
        s = Replace(s, "[s]", Text(wall.Second));
        s = Replace(s, "[ms]", Pad(wall.Millisecond, 3));
        s = Replace(s, "[w]", WeekNames[week]);
        s = Replace(s, "[wj]", WeekNamesJa[week]);
        s = Replace(s, "[we]", WeekNames[week]);
        s = Replace(s, "[tz]", timezone_.GetID());
        s = Replace(s, "[tzs]", zone.StandardName);
        s = Replace(s, "[tzd]", zone.DisplayName);
        s = Replace(s, "[date]", GetTimeInMillis().ToString(CultureInfo.InvariantCulture));
        return s;
    }

    public override string ToString() => GetString("[YYYY]-[MM]-[DD] [HH]:[mm]:[ss].[ms] [tz]");

    /// <summary>The wall-clock time: the instant plus the zone's raw offset.</summary>
    private DateTime Wall() => AddMillis(date_.GetDateTime(), timezone_.UtcOffset);

    /// <summary>Moves the wall-clock time by <paramref name="units"/> of <paramref name="field"/> and stores the instant.</summary>
    private void Move(int field, long units)
    {
        DateTime wall = Wall();
        DateTime moved = field switch
        {
            YEAR => wall.AddYears(Units(units)),
            MONTH => wall.AddMonths(Units(units)),
            DATE or DAY_OF_YEAR or DAY_OF_WEEK => AddDuration(wall, units, TimeSpan.TicksPerDay),
            AM_PM => AddDuration(wall, units, 12 * TimeSpan.TicksPerHour),
            HOUR or HOUR_OF_DAY => AddDuration(wall, units, TimeSpan.TicksPerHour),
            MINUTE => AddDuration(wall, units, TimeSpan.TicksPerMinute),
            SECOND => AddDuration(wall, units, TimeSpan.TicksPerSecond),
            MILLISECOND => AddDuration(wall, units, TimeSpan.TicksPerMillisecond),
            _ => throw Unsupported(field),
        };
        DateTime instant = AddMillis(moved, -timezone_.UtcOffset);
        date_.SetTime((instant.Ticks - JDate.UNIX_TIME.Ticks) / TimeSpan.TicksPerMillisecond);
    }

    private static DateTime AddDuration(DateTime value, long units, long ticksPerUnit)
    {
        // Anything beyond this many units leaves years 1 to 9999 whatever the start.
        if (Math.Abs(units) > DateTime.MaxValue.Ticks / ticksPerUnit)
        {
            throw OutOfRange();
        }
        return AddTicks(value, units * ticksPerUnit);
    }

    private static DateTime AddMillis(DateTime value, long millis) => AddTicks(value, millis * TimeSpan.TicksPerMillisecond);

    private static DateTime AddTicks(DateTime value, long ticks)
    {
        long result = value.Ticks + ticks;
        if (result < DateTime.MinValue.Ticks || result > DateTime.MaxValue.Ticks)
        {
            throw OutOfRange();
        }
        return new DateTime(result, DateTimeKind.Unspecified);
    }

    private static int Units(long units) =>
        units is >= -120000 and <= 120000 ? (int)units : throw OutOfRange();

    private static ArgumentOutOfRangeException OutOfRange() =>
        new("field", "The calendar time would leave years 1 to 9999");

    private static NotSupportedException Unsupported(int field) =>
        new($"Calendar field {field} is not supported");

    private static string Replace(string s, string token, string value) => StringUtil.Replace(s, token, value)!;

    private static string Pad(int value, int width) => StringUtil.FormatString(value, width, '0');

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
