using System.Globalization;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

/// <summary>
/// The fields of a date and time: year, month 1-12, day, hour 0-23, minute, second, millisecond and the week day
/// (the calendar's day-of-week field minus 1, so 0 is its first week day). Setting fields normalises them through a
/// calendar: day 32 of a month becomes a day of the next month.
/// </summary>
public struct Calendar : IEquatable<Calendar>
{
    private short year_;
    private sbyte month_;
    private sbyte day_;
    private sbyte hour_;
    private sbyte minute_;
    private sbyte second_;
    private short milisecond_;
    private sbyte deyOfWeek_;

    /// <summary>The normalised fields of that local date and time.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The date lies outside years 1 to 9999.</exception>
    public Calendar(int year, int month, int day, int hour, int minute, int second, int ms)
    {
        Set(year, month, day, hour, minute, second, ms);
    }

    /// <summary>The fields of <paramref name="cal"/>.</summary>
    public Calendar(JCalendar cal)
    {
        Copy(cal);
    }

    public short Year
    {
        readonly get => year_;
        set => Set(value, month_, day_, hour_, minute_, second_, milisecond_);
    }

    public sbyte Month
    {
        readonly get => month_;
        set => Set(year_, value, day_, hour_, minute_, second_, milisecond_);
    }

    public sbyte Day
    {
        readonly get => day_;
        set => Set(year_, month_, value, hour_, minute_, second_, milisecond_);
    }

    public sbyte Hour
    {
        readonly get => hour_;
        set => Set(year_, month_, day_, value, minute_, second_, milisecond_);
    }

    public sbyte Minute
    {
        readonly get => minute_;
        set => Set(year_, month_, day_, hour_, value, second_, milisecond_);
    }

    public sbyte Second
    {
        readonly get => second_;
        set => Set(year_, month_, day_, hour_, minute_, value, milisecond_);
    }

    public short Milisecond
    {
        readonly get => milisecond_;
        set => Set(year_, month_, day_, hour_, minute_, second_, value);
    }

    /// <summary>The week day; setting it moves forward 0 to 6 days to that week day.</summary>
    public sbyte DeyOfWeek
    {
        readonly get => deyOfWeek_;
        set => Set(year_, month_, day_ + ((value - deyOfWeek_ + 7) % 7 + 7) % 7, hour_, minute_, second_, milisecond_);
    }

    /// <summary>Sets the fields through a calendar and reads them back normalised.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The date lies outside years 1 to 9999; nothing changes.</exception>
    public void Set(int year, int month, int day, int hour, int minute, int second, int ms)
    {
        var cal = new JCalendar(TimeUtil.TimeZone);
        TimeUtil.SetFields(cal, year, month, day, hour, minute, second, ms);
        Copy(cal);
    }

    /// <summary>The milliseconds since 1970 UTC of these fields in <see cref="TimeUtil.TimeZone"/>.</summary>
    public readonly long GetTime() => TimeUtil.GetCalendarTime(year_, month_, day_, hour_, minute_, second_, milisecond_);

    private void Copy(JCalendar cal)
    {
        ArgumentNullException.ThrowIfNull(cal);
        year_ = (short)cal.Get(JCalendar.YEAR);
        month_ = (sbyte)(cal.Get(JCalendar.MONTH) + 1);
        day_ = (sbyte)cal.Get(JCalendar.DATE);
        deyOfWeek_ = (sbyte)(cal.Get(JCalendar.DAY_OF_WEEK) - 1);
        hour_ = (sbyte)cal.Get(JCalendar.HOUR_OF_DAY);
        minute_ = (sbyte)cal.Get(JCalendar.MINUTE);
        second_ = (sbyte)cal.Get(JCalendar.SECOND);
        milisecond_ = (short)cal.Get(JCalendar.MILLISECOND);
    }

    public readonly bool Equals(Calendar other) =>
        year_ == other.year_ && month_ == other.month_ && day_ == other.day_ && hour_ == other.hour_
        && minute_ == other.minute_ && second_ == other.second_ && milisecond_ == other.milisecond_;

    public override readonly bool Equals(object? obj) => obj is Calendar c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(year_, month_, day_, hour_, minute_, second_, milisecond_);

    public static bool operator ==(Calendar a, Calendar b) => a.Equals(b);

    public static bool operator !=(Calendar a, Calendar b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{year_:0000}-{month_:00}-{day_:00} {hour_:00}:{minute_:00}:{second_:00}.{milisecond_:000}");
}
