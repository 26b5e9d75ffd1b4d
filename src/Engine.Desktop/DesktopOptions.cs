namespace Engine.Desktop;

/// <summary>How the desktop window and its services are set up.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 480;
    public const int DefaultHeight = 560;

    /// <summary>
    /// The smallest window the user can resize to: half the default, where the portrait game area still has a
    /// pixel for each unit of the framework's 240-unit-wide screen.
    /// </summary>
    public const int MinimumWidth = DefaultWidth / 2;

    public const int MinimumHeight = DefaultHeight / 2;

    /// <summary>
    /// Window size in pixels (the window can be resized later, down to the minimum size or to this size if it is
    /// smaller).
    /// </summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool FullScreen { get; init; }

    /// <summary>
    /// The window's size, position and full-screen state are written at quit to <see cref="Platform.WindowSettings"/>
    /// in the per-user data folder and put back at the next start.
    /// </summary>
    public bool RememberWindow { get; init; }

    /// <summary>The size was asked for (on the command line): a remembered size does not replace it.</summary>
    public bool SizeIsExplicit { get; init; }

    /// <summary>The full-screen state was asked for: a remembered one does not replace it.</summary>
    public bool FullScreenIsExplicit { get; init; }

    public string Title { get; init; } = "FightingClub";

    /// <summary>The font setting: a TrueType file with Japanese glyphs; null looks in the usual system places.</summary>
    public string? FontPath { get; init; }

    /// <summary>The product's folder name under the per-user data and cache folders.</summary>
    public string ProductName { get; init; } = "FightingClub";

    /// <summary>The read-only resources folder; null for the default beside the executable.</summary>
    public string? PackagedResourcesPath { get; init; }

    /// <summary>Where the per-user folders are looked for; null for this machine's user (tests give a temporary home).</summary>
    public Storage.FolderEnvironment? FolderEnvironment { get; init; }

    /// <summary>Keeps the window unmapped (for tests that need GL but no visible window).</summary>
    public bool Hidden { get; init; }

    /// <summary>False leaves the sound device closed: everything plays silence.</summary>
    public bool OpenAudioDevice { get; init; } = true;

    /// <summary>Ends the run after this many frames; null runs until the window closes.</summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>
    /// The engine's renderer records every call it is given (<see cref="Engine.Rendering.RecordingRenderDevice"/>), for
    /// tests that compare a scene's submissions with the headless backend's.
    /// </summary>
    public bool RecordRendering { get; init; }

    /// <summary>
    /// Starts the system's opener for an address the browser accepted; null starts the process. Tests give one that
    /// records the addresses instead.
    /// </summary>
    public Action<System.Diagnostics.ProcessStartInfo>? BrowserLaunch { get; init; }
}
