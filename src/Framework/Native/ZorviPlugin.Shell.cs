namespace DuvizUrurary.Native;

/// <summary>
/// The plug-in operations that the application shell calls at start, in every frame, on pause and on resume: the
/// notification state and the advertising id. Off the device each has its fixed answer; the device calls follow with
/// the bridge's notification and other-application operations.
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

    /// <summary>Starts the platform's lookup of the advertising id; nothing off the device.</summary>
    public static void StartAdvertisingId()
    {
    }

    /// <summary>The advertising-id lookup's status: 0 found, 1 none, other values still looking; 1 off the device.</summary>
    public static int CheckAdvertisingId() => 1;

    /// <summary>The advertising id found; "" off the device.</summary>
    public static string GetAdvertisingId() => "";

    /// <summary>The text the application was launched with; "" off the device.</summary>
    public static string GetLaunchArguments() =>
        Query(static () => IsOnDevice() ? Utility().CallStatic<string>("getLaunchArguments") : "") as string ?? "";
}
