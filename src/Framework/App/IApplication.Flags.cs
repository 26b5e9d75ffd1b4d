using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace DuvizUrurary.App;

/// <summary>
/// Process-wide flags of the application: the banner switch, the stored mouse cursor, the text-composition flag,
/// the rotation check, and the developer switches a developer build reads from the engine's preference store.
/// </summary>
public abstract partial class IApplication
{
    /// <summary>The developer preference that turns the paint mode on ("on"; off when absent).</summary>
    public const string PaintModeKey = "DEVCMD_PAINTMODE";

    /// <summary>The developer preference that keeps the meta keys ("on", also when absent).</summary>
    public const string MetaKeyKey = "DEVCMD_METAKEY";

    /// <summary>The developer preference that allows skipping time ("on", also when absent).</summary>
    public const string TimeSkipKey = "DEVCMD_TIMESKIP";

    // While false the canvas shows no banner.
    private static volatile bool readyAd_ = true;

    // The mouse cursor the desktop mouse path last stored; Point is larger than a word, so it is read and written
    // under its own lock.
    private static Point mouseCursor_ = Point.Null;
    private static readonly Lock mouseCursorLock_ = new();

    private static volatile bool imeComposition_;

    /// <summary>Whether the canvas may show a banner advertisement.</summary>
    public static bool GetReadyAd() => readyAd_;

    /// <summary>Lets the canvas show a banner advertisement, or keeps it from showing one.</summary>
    public static void SetReadyAd(bool ready) => readyAd_ = ready;

    /// <summary>Whether a text composition is in progress; while it is, the built-in input box ignores keys.</summary>
    public static bool ImeComposition
    {
        get => imeComposition_;
        set => imeComposition_ = value;
    }

    /// <summary>
    /// The stored mouse cursor on the desktop edition while the mouse is the last input device; the empty point
    /// elsewhere.
    /// </summary>
    public Point GetMouseCursor()
    {
        if (Config.APPLI_TYPE != Config.APPLITYPE_STEAM || !MouseIsLastInputDevice())
        {
            return Point.Null;
        }
        lock (mouseCursorLock_)
        {
            return mouseCursor_;
        }
    }

    /// <summary>Stores the mouse cursor position.</summary>
    public void SetMouseCursor(Point cursor)
    {
        lock (mouseCursorLock_)
        {
            mouseCursor_ = cursor;
        }
    }

    private static bool MouseIsLastInputDevice() => Canvas.GetCurrentInputDevice() == Canvas.InputDevices.Mouse;

    /// <summary>Always false: the screen's turning is not checked.</summary>
    public bool GetRotateCheck() => false;

    /// <summary>Does nothing: the screen's turning is not checked.</summary>
    public void SetRotateCheck(bool check)
    {
    }

    /// <summary>The whole content of the file at <paramref name="path"/>.</summary>
    public byte[] LoadBytes(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return File.ReadAllBytes(path);
    }

    /// <summary>Whether the paint mode is on: in a developer build when its preference is "on"; never elsewhere.</summary>
    public static bool IsPaintModeEnable() => DeveloperSwitch(PaintModeKey, "off", otherBuilds: false);

    /// <summary>Whether the meta keys work: in a developer build unless its preference is other than "on"; always elsewhere.</summary>
    public static bool IsMetaKeyEnable() => DeveloperSwitch(MetaKeyKey, "on", otherBuilds: true);

    /// <summary>Whether time may be skipped: in a developer build unless its preference is other than "on"; never elsewhere.</summary>
    public static bool IsTimeSkipEnable() => DeveloperSwitch(TimeSkipKey, "on", otherBuilds: false);

    /// <summary>
    /// A developer switch: in a developer build, whether the engine's preference <paramref name="key"/> (read on the
    /// main thread, <paramref name="absent"/> when missing) is "on"; in every other build <paramref name="otherBuilds"/>.
    /// </summary>
    private static bool DeveloperSwitch(string key, string absent, bool otherBuilds)
    {
        if (!Config.ENGINE_EDITOR)
        {
            return otherBuilds;
        }
        IApplication? app = instance_;
        string value = app?.Engine == null
            ? absent
            : app.RunOnUiThread(() => app.Engine?.Preferences.GetString(key, absent), true) as string ?? absent;
        return value == "on";
    }
}
