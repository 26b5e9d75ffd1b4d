namespace DuvizUrurary.Native;

/// <summary>
/// The plug-in operations that the application shell calls at start, in every frame, on pause and on resume: the
/// notification state. Off the device each has its fixed answer; the device calls follow with the bridge's
/// notification operations.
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
}
