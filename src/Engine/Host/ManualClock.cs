namespace Engine.Host;

/// <summary>A clock that moves only when told: waiting jumps straight to the awaited time.</summary>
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

    public void WaitUntil(double time)
    {
        if (time > Now)
        {
            Volatile.Write(ref now, time);
            Waits++;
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
