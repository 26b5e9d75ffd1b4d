namespace Engine.Host;

/// <summary>
/// A clock that moves only when told: waiting jumps straight to the awaited time, sleeping to that time plus
/// <see cref="SleepLateness"/>, as late as a real sleep may wake.
/// </summary>
public sealed class ManualClock : IClock
{
    private double now;

    public ManualClock(double start = 0)
    {
        now = start;
    }

    public double Now => Volatile.Read(ref now);

    /// <summary>Number of <see cref="WaitUntil"/> calls that moved the clock.</summary>
    public int Waits { get; private set; }

    /// <summary>Number of <see cref="SleepUntil"/> calls that moved the clock.</summary>
    public int Sleeps { get; private set; }

    /// <summary>How late <see cref="SleepUntil"/> wakes: every sleep ends this much after the time asked for.</summary>
    public double SleepLateness { get; set; }

    public void WaitUntil(double time)
    {
        if (time > Now)
        {
            Volatile.Write(ref now, time);
            Waits++;
        }
    }

    public void SleepUntil(double time)
    {
        if (time > Now)
        {
            Volatile.Write(ref now, time + SleepLateness);
            Sleeps++;
        }
    }

    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a monotonic clock only moves forward");
        }

        Volatile.Write(ref now, Now + seconds);
    }
}
