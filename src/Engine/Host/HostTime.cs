namespace Engine.Host;

/// <summary>
/// The frame clock the host advances: <see cref="BeginFrame"/> starts a frame, counts it and measures the time
/// since the previous one, all on an <see cref="IClock"/> so that tests run on a manual clock.
/// </summary>
public sealed class HostTime : ITime
{
    private readonly IClock clock;
    private readonly double startTime;
    private float fixedDeltaTime = 0.02f;

    public HostTime(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        startTime = clock.Now;
    }

    public int FrameCount { get; private set; }

    public double RealtimeSinceStartup => clock.Now - startTime;

    public float DeltaTime { get; private set; }

    /// <summary>Frames per second the host aims for; 60 until the game sets it. 0 or less runs unpaced.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>1 until the game sets it; kept for the game, the host never waits for vertical blanks.</summary>
    public int VSyncCount { get; set; } = 1;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed time step must be a positive number of seconds");
            }

            fixedDeltaTime = value;
        }
    }

    /// <summary>The clock's time when the current frame began (the clock's own scale, not since start-up).</summary>
    public double FrameStartTime { get; private set; }

    /// <summary>Seconds since start-up at the beginning of the current frame.</summary>
    public double FrameTime => FrameStartTime - startTime;

    /// <summary>
    /// Starts the next frame. The first frame has no previous one; its delta is one target frame
    /// (or the fixed step when unpaced), so that nothing divides by zero.
    /// </summary>
    public void BeginFrame()
    {
        double now = clock.Now;
        if (FrameCount == 0)
        {
            DeltaTime = TargetFrameRate > 0 ? 1f / TargetFrameRate : fixedDeltaTime;
        }
        else
        {
            DeltaTime = (float)Math.Max(0, now - FrameStartTime);
        }

        FrameStartTime = now;
        FrameCount++;
    }
}
