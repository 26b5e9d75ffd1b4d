namespace DuvizUrurary.Lang;

/// <summary>
/// An instant in the manner of a phone runtime's date: a UTC date-time of 100 ns resolution from year 1 to 9999,
/// read and set as milliseconds since 1970-01-01 00:00:00 UTC.
/// </summary>
public class JDate
{
    /// <summary>1970-01-01 00:00:00 UTC, the origin of the millisecond times.</summary>
    public static readonly DateTime UNIX_TIME = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The earliest and latest millisecond times a date can hold.</summary>
    internal static readonly long MinMillis = (DateTime.MinValue.Ticks - UNIX_TIME.Ticks) / TimeSpan.TicksPerMillisecond;

    internal static readonly long MaxMillis = (DateTime.MaxValue.Ticks - UNIX_TIME.Ticks) / TimeSpan.TicksPerMillisecond;

    private DateTime date_;

    /// <summary>
    /// The current time of the device clock (<see cref="JSystem.CurrentTimeMillis"/>, to the millisecond), so that a
    /// clock replaced in a test or tool also dates new dates and calendars.
    /// </summary>
    public JDate()
    {
        SetTime(JSystem.CurrentTimeMillis());
    }

    /// <summary>The instant <paramref name="date"/> milliseconds after <see cref="UNIX_TIME"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The instant lies outside years 1 to 9999.</exception>
    public JDate(long date)
    {
        SetTime(date);
    }

    /// <summary>The instant of <paramref name="date"/>; a local or unspecified value is converted with the device's offset.</summary>
    public JDate(DateTime date)
    {
        SetTime(date);
    }

    /// <summary>Moves the instant to <paramref name="time"/> milliseconds after <see cref="UNIX_TIME"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The instant lies outside years 1 to 9999; the date is unchanged.</exception>
    public void SetTime(long time)
    {
        if (time < MinMillis || time > MaxMillis)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "The time lies outside years 1 to 9999");
        }
        date_ = UNIX_TIME.AddTicks(time * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>Moves the instant to <paramref name="date"/>, converted to UTC (local and unspecified values with the device's offset).</summary>
    public void SetTime(DateTime date)
    {
        date_ = date.Kind == DateTimeKind.Utc ? date : date.ToUniversalTime();
    }

    /// <summary>Milliseconds from <see cref="UNIX_TIME"/>, the fraction of a millisecond dropped toward zero.</summary>
    public long GetTime() => (date_.Ticks - UNIX_TIME.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>The stored UTC date-time.</summary>
    public DateTime GetDateTime() => date_;

    /// <summary>A new date at the same instant.</summary>
    public JDate Clone()
    {
        var copy = new JDate(0L);
        copy.date_ = date_;
        return copy;
    }

    /// <summary>
    /// Whether <paramref name="obj"/> is a date at the same instant, compared in whole milliseconds (the unit every
    /// time of the framework is given in). Two times of day on different days are different instants.
    /// </summary>
    public override bool Equals(object? obj) => obj is JDate other && other.GetTime() == GetTime();

    /// <summary>Hashes the instant's milliseconds, so that equal dates hash alike.</summary>
    public override int GetHashCode() => GetTime().GetHashCode();

    public override string ToString() => date_.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
