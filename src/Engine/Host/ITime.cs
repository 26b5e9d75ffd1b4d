namespace Engine.Host;

/// <summary>Frame timing. The host paces frames to <see cref="TargetFrameRate"/> itself (vsync is not dependable).</summary>
public interface ITime
{
    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    int FrameCount { get; }

    /// <summary>Seconds since start-up on the engine's monotonic clock.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>Seconds between the starts of the previous and the current frame.</summary>
    float DeltaTime { get; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>The fixed physics step in seconds. The engine runs no physics; the value is kept for callers.</summary>
    float FixedDeltaTime { get; set; }
}

/// <summary>A monotonic clock; replaced in tests so that nothing waits in real time.</summary>
public interface IClock
{
    /// <summary>Monotonic time in seconds.</summary>
    double Now { get; }

    /// <summary>Waits until <see cref="Now"/> reaches the given time (a manual clock simply jumps there).</summary>
    void WaitUntil(double time);

    /// <summary>
    /// Waits until about the given time without keeping a processor busy: never less, but possibly up to
    /// <see cref="SleepLateness"/> more. For waits whose end need not be exact, such as the pause between two
    /// reads of the window's events.
    /// </summary>
    void SleepUntil(double time) => WaitUntil(time);

    /// <summary>How much later than asked <see cref="SleepUntil"/> may end, in seconds.</summary>
    double SleepLateness => 0;
}
