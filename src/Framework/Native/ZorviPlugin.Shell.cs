namespace DuvizUrurary.Native;

/// <summary>
/// The plug-in operations that the application shell calls at start and on resume: the advertising id and the launch
/// text. Off the device each has its fixed answer; the device calls follow with the bridge's other-application
/// operations.
/// </summary>
public static partial class ZorviPlugin
{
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
