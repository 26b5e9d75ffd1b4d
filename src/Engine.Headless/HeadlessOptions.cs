using Engine.Headless.Input;
using Engine.Host;
using Engine.Platform;
using Engine.Storage;
using Engine.Text;
using Engine.Web;

namespace Engine.Headless;

/// <summary>
/// How a headless engine is put together. The defaults need nothing from the machine but a temporary folder
/// and, once text or the GUI is used (a running host uses the GUI), the system's Japanese font.
/// </summary>
public sealed class HeadlessOptions
{
    public int Width { get; init; } = 480;

    public int Height { get; init; } = 560;

    public float Dpi { get; init; } = 96f;

    /// <summary>The clock of the frames, the audio and the pacing; a <see cref="ManualClock"/> at 0 when null.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Input to play; an empty script when null (add to <see cref="HeadlessPlatform.Script"/> later).</summary>
    public InputScript? Script { get; init; }

    /// <summary>
    /// The root of the engine's folders (see <see cref="FixedFolders"/>); a new temporary folder, removed when
    /// the platform is disposed, when null.
    /// </summary>
    public string? FolderRoot { get; init; }

    /// <summary>The packaged resources; "resources" under the folder root when null.</summary>
    public string? PackagedResourcesPath { get; init; }

    /// <summary>Keeps the preferences in a file in the persistent data folder instead of in memory.</summary>
    public bool PreferencesOnDisk { get; init; }

    /// <summary>A preference store to use as it is; overrides <see cref="PreferencesOnDisk"/>.</summary>
    public IPreferences? Preferences { get; init; }

    /// <summary>Where log messages go besides the engine's record of them.</summary>
    public IEngineLog? Log { get; init; }

    /// <summary>
    /// The default font of the text renderer, taken as it is; when null, read from <see cref="FontPath"/> or found on
    /// the system, with the system's fonts of the scripts it lacks behind it, as on the desktop.
    /// </summary>
    public IFontFace? DefaultFont { get; init; }

    /// <summary>A font file for the default font; the system's Japanese font is looked for when null.</summary>
    public string? FontPath { get; init; }

    /// <summary>The web; an <see cref="HttpWeb"/> when null.</summary>
    public IWeb? Web { get; init; }

    /// <summary>The bridge to Android classes; the off-device bridge, which refuses every call, when null.</summary>
    public IAndroidBridge? Android { get; init; }

    /// <summary>
    /// Where the application's dialogs are shown as records to answer (see <see cref="HeadlessDialogs"/>): those
    /// asked with a callback, and those another thread waits for. When null they are the built-in window, and one
    /// asked on the main thread holds the frame until input answers it (as does, even with a desk, a show on the main
    /// thread that must return its answer).
    /// </summary>
    public HeadlessDialogs? Dialogs { get; init; }

    /// <summary>Whether the window starts with the focus.</summary>
    public bool Focused { get; init; } = true;
}
