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

    /// <summary>
    /// Vertical blanks per frame the game asks for (0 off). Kept and reported only: the host paces by
    /// <see cref="TargetFrameRate"/> whatever this holds.
    /// </summary>
    int VSyncCount { get; set; }

    /// <summary>The fixed physics step in seconds. The engine runs no physics; the value is kept for callers.</summary>
    float FixedDeltaTime { get; set; }
}
