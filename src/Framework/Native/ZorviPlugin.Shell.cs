namespace DuvizUrurary.Native;

/// <summary>
/// The plug-in operations that the application shell calls at start, in every frame, on pause and on resume: the
/// notification state, the full-screen mode, the application size and resolution, the advertising id and the sound
/// quirk of some devices. Off the device each has its fixed answer; the device calls follow with the bridge's display,
/// notification and other-application operations.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>Clears the shown notifications and/or the scheduled ones; nothing off the device.</summary>
    public static void CancelNotifications(bool shown, bool scheduled)
    {
        _ = shown;
        _ = scheduled;
    }

    /// <summary>Tells the plug-in whether the application is in the background; nothing off the device.</summary>
    public static void SetNotificationBackground(bool background) => _ = background;

    /// <summary>Switches the platform's full-screen (no status bar) mode; nothing off the device.</summary>
    public static void Fullscreen(bool on) => _ = on;

    /// <summary>Refreshes the application size the plug-in keeps; nothing off the device.</summary>
    public static void UpdateAppSize()
    {
    }

    /// <summary>Tells the plug-in that the rendering resolution changed; nothing off the device.</summary>
    public static void ResetResolution()
    {
    }

    /// <summary>Whether the device stops the engine's sound when the application resumes: false off the device.</summary>
    public static bool IsDeviceSoundStopOnResume() => false;

    /// <summary>Starts the platform's lookup of the advertising id; nothing off the device.</summary>
    public static void StartAdvertisingId()
    {
    }

    /// <summary>The advertising-id lookup's status: 0 found, 1 none, other values still looking; 1 off the device.</summary>
    public static int CheckAdvertisingId() => 1;

    /// <summary>The advertising id found; "" off the device.</summary>
    public static string GetAdvertisingId() => "";
}
