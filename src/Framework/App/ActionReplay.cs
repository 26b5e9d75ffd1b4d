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

    /// <summary>The replay file chosen to play back; null for none.</summary>
    public static string? SelectedFile { get; internal set; }

    /// <summary>What has been recorded so far; empty while nothing is recorded.</summary>
    internal static byte[] Recorded { get; set; } = [];

    /// <summary>Made at start, before the configuration is merged.</summary>
    public static void Create()
    {
    }

    /// <summary>Set up once the canvas exists.</summary>
    public static void Init()
    {
    }

    /// <summary>The recorded input as the bytes of a replay file.</summary>
    public static byte[] Save() => [.. Recorded];

    /// <summary>Back to the state before recording or playing: no replay.</summary>
    public static void Restore()
    {
        Mode = Modes.None;
        SelectedFile = null;
        Recorded = [];
    }

    /// <summary>Whether the replay or recording has been started at a screen change in this run.</summary>
    public static bool Started { get; private set; }

    /// <summary>
    /// Starts the replay or the recording at the screen change to <paramref name="form"/>, once in a run; nothing
    /// while no replay is chosen.
    /// </summary>
    public static void Start(Form.FormBase form)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (Mode == Modes.None || Started)
        {
            return;
        }
        Started = true;
    }

    internal static void ResetForTests()
    {
        Started = false;
        Restore();
    }
}
