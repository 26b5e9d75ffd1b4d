namespace DuvizUrurary.App;

/// <summary>The developer input replay: records a run's input, or plays a recorded run back.</summary>
public static class ActionReplay
{
    public enum Modes
    {
        None = 0,
        Record = 1,
        Play = 2,
    }

    /// <summary>The replay mode; development servers are used while it is not <see cref="Modes.None"/>.</summary>
    public static Modes Mode { get; internal set; } = Modes.None;
}
