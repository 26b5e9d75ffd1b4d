using DuvizUrurary.App;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Native;

/// <summary>
/// Local notifications, push-messaging state and runtime permissions, handed to the plug-in's utility class. The
/// framework decides what to notify and when; the permission flow with its dialogs and counters is the
/// application's (<see cref="IApplication.RequestPermission(string, string?, bool, IApplication.OnRequestPermissionResult?)"/>).
/// Off the device nothing is scheduled or shown, and every permission counts as granted.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>
    /// Schedules a notification <paramref name="delay"/> ms after the moment the call reaches the main thread, with
    /// the option text passed through unchanged; nothing off the device.
    /// </summary>
    public static void SendNotification(long delay, string? text, string? option) => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("sendNotification", JSystem.CurrentTimeMillis() + delay, text, option);
        }
    });

    /// <summary>
    /// Clears the shown notifications (<paramref name="notify"/>) and/or the scheduled ones (<paramref name="alarm"/>);
    /// with neither nothing is queued at all; nothing off the device.
    /// </summary>
    public static void CancelNotifications(bool notify, bool alarm)
    {
        if (!notify && !alarm)
        {
            return;
        }
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("cancelNotifications", notify, alarm);
            }
        });
    }

    /// <summary>The same as <see cref="CancelNotifications"/>.</summary>
    public static void ClearNotifications(bool notify, bool alarm) => CancelNotifications(notify, alarm);

    /// <summary>
    /// The data of the notifications that opened the application, as the plug-in keeps them (null when it has none);
    /// an empty array off the device.
    /// </summary>
    public static string[]? GetNotificationData() =>
        Query(static () => IsOnDevice() ? Utility().CallStatic<string[]>("getNotificationData") : Array.Empty<string>()) as string[];

    /// <summary>As <see cref="GetNotificationData"/>.</summary>
    public static string[]? GetNotificationDataDirect() => GetNotificationData();

    /// <summary>Makes the plug-in forget the notification data it handed over; nothing off the device.</summary>
    public static void RemoveNotificationData() => Command(static () =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("removeNotificationData");
        }
    });

    /// <summary>Hands the plug-in the notification filter level, which it keeps between runs; nothing off the device.</summary>
    public static void SetNotificationFilter(int level) => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("setNotificationFilter", level);
        }
    });

    /// <summary>The plug-in's notification filter level; 0 off the device.</summary>
    public static int GetNotificationFilter() =>
        Query(static () => IsOnDevice() ? Utility().CallStatic<int>("getNotificationFilter") : 0) is int level ? level : 0;

    /// <summary>Tells the plug-in whether the application is in the background; nothing off the device.</summary>
    public static void SetNotificationBackground(bool enable) => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("setNotificationBackground", enable);
        }
    });

    /// <summary>The push-messaging registration id; null when there is none yet, and off the device.</summary>
    public static string? GetGCMRegistrationId() =>
        Query(static () => IsOnDevice() ? Utility().CallStatic<string>("getGCMRegistrationId") : null) as string;

    /// <summary>Hands the plug-in the push-messaging registration id; nothing off the device.</summary>
    public static void SetGCMRegistrationId(string? id) => Command(() =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("setGCMRegistrationId", id);
        }
    });

    /// <summary>Whether the platform's push service is usable; false off the device.</summary>
    public static bool CheckPlayServices() =>
        Query(static () => IsOnDevice() && Utility().CallStatic<bool>("checkPlayServices")) is true;

    /// <summary>The notification-permission prompt: an empty step on the main thread, waited for.</summary>
    public static void StartNotificationEnableDialog() => Command(static () => { });

    /// <summary>Whether notifications may be shown: always true.</summary>
    public static bool CheckNotification() => true;

    /// <summary>No effect.</summary>
    public static void jumpNotificationSettings()
    {
    }

    /// <summary>No effect.</summary>
    public static void QuestionDialog_PushNotify()
    {
    }

    /// <summary>Whether the permission (a full platform name) is granted: true for a null or empty name and off the device.</summary>
    public static bool HasPermission(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return true;
        }
        return Query(() => !IsOnDevice() || Utility().CallStatic<bool>("hasPermission", name)) is true;
    }

    /// <summary>
    /// Asks the platform for the permission; its answer reaches the application later by name. Nothing for a null or
    /// empty name or off the device.
    /// </summary>
    public static void RequestPermission2(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        Command(() =>
        {
            if (IsOnDevice())
            {
                Utility().CallStatic("requestPermission", name);
            }
        });
    }

    /// <summary>
    /// True tells the caller not to ask for the permission again; false for a null or empty name and off the device.
    /// </summary>
    public static bool CheckPermissionConfirmAfter(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        return Query(() => IsOnDevice() && Utility().CallStatic<bool>("checkPermissionConfirmAfter", name)) is true;
    }

    /// <summary>
    /// Requests the permission through the application, with no explanation and no callback; a grant with
    /// <paramref name="changeReboot"/> asks the user to restart.
    /// </summary>
    public static void RequestPermission(string? name, bool changeReboot) =>
        App()?.RequestPermission(name ?? "", null, changeReboot, null);

    /// <summary>Opens the platform's settings; nothing off the device.</summary>
    public static void LaunchSetting() => Command(static () =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("launchSetting");
        }
    });

    /// <summary>Opens the application's page of the platform's settings; nothing off the device.</summary>
    public static void ShowDetailsSettings() => Command(static () =>
    {
        if (IsOnDevice())
        {
            Utility().CallStatic("showDetailsSettings");
        }
    });
}
