namespace DuvizUrurary.Util;

/// <summary>A duration split into days, hours (0-23), minutes, seconds (0-59) and milliseconds (0-999).</summary>
/// <remarks>Setting one part forms the total again and splits it, so setting the hour to 30 gives one more day and hour 6.</remarks>
public struct TimeElements : IEquatable<TimeElements>
{
    private short days_;
    private sbyte hour_;
    private sbyte minute_;
    private sbyte second_;
    private short milisecond_;

    /// <summary>The parts of <paramref name="milis"/> milliseconds.</summary>
    /// <exception cref="OverflowException">The duration lies beyond ±32767 days.</exception>
    public TimeElements(long milis)
    {
        Set(milis);
    }

    public short Days
    {
        readonly get => days_;
        set => Set(value, hour_, minute_, second_, milisecond_);
    }

    public sbyte Hour
    {
        readonly get => hour_;
        set => Set(days_, value, minute_, second_, milisecond_);
    }

    public sbyte Minute
    {
        readonly get => minute_;
        set => Set(days_, hour_, value, second_, milisecond_);
    }

    public sbyte Second
    {
        readonly get => second_;
        set => Set(days_, hour_, minute_, value, milisecond_);
    }

    public short Milisecond
    {
        readonly get => milisecond_;
        set => Set(days_, hour_, minute_, second_, value);
    }

    /// <summary>The total in milliseconds.</summary>
    public readonly long GetTime() =>
        days_ * 86_400_000L + hour_ * 3_600_000L + minute_ * 60_000L + second_ * 1000L + milisecond_;

    /// <summary>Splits <paramref name="milis"/> milliseconds.</summary>
    /// <exception cref="OverflowException">The duration lies beyond ±32767 days; nothing changes.</exception>
    public void Set(long milis)
    {
        long days = milis / 86_400_000L;
        if (days is > short.MaxValue or < short.MinValue)
        {
            throw new OverflowException("a duration of " + days + " days does not fit the 32767 days a TimeElements holds");
        }
        days_ = (short)days;
        hour_ = (sbyte)(milis / 3_600_000L % 24);
        minute_ = (sbyte)(milis / 60_000L % 60);
        second_ = (sbyte)(milis / 1000L % 60);
        milisecond_ = (short)(milis % 1000);
    }

    /// <summary>Forms the total of the parts (any of which may lie beyond its range) and splits it.</summary>
    public void Set(long days, long hour, long minute, long second, long ms) =>
        Set(((days * 86400 + hour * 3600 + minute * 60 + second) * 1000) + ms);

    public readonly bool Equals(TimeElements other) => GetTime() == other.GetTime();

    public override readonly bool Equals(object? obj) => obj is TimeElements t && Equals(t);

    public override readonly int GetHashCode() => GetTime().GetHashCode();

    public static bool operator ==(TimeElements a, TimeElements b) => a.Equals(b);

    public static bool operator !=(TimeElements a, TimeElements b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{days_}d {hour_:00}:{minute_:00}:{second_:00}.{milisecond_:000}");
}
