using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The game's local and push notifications. One per process when the game has one; the application shell schedules
/// them when the application goes to the background and clears them when it comes back. Values that arrive with
/// notifications are kept in the engine's preferences until the game removes them.
/// </summary>
public class NotifyManager
{
    /// <summary>The preference key of the received values, joined by line feeds.</summary>
    public const string NOTIFY_DATA_PREFS = "_notification_data";

    /// <summary>The preference key of the push token last registered.</summary>
    public const string GCM_ID_PREFS = "@GCM_ID";

    /// <summary>Which notifications the platform shows, compared with each notification's "@level".</summary>
    public enum FilterLevel
    {
        None = 0,
        Important = 1,
        Middle = 2,
        All = 3,
    }

    private static volatile NotifyManager? instance_;

    // A level tag that starts the custom field or follows a blank. (A word boundary before "@" would need a letter
    // before it, so a field that begins with its own level would get a second one.)
    private static readonly Regex LevelTag = new(@"(?<!\S)@level\s", RegexOptions.CultureInvariant);

    private readonly List<string> values_ = [];
    private volatile bool pushEnable_;
    private FilterLevel filterLevel_ = FilterLevel.All;

    /// <summary>A new manager, which becomes the process's one, with the stored values and the platform's filter level.</summary>
    public NotifyManager()
    {
        instance_ = this;
        string stored = Prefs(p => p.GetString(NOTIFY_DATA_PREFS, ""), "");
        values_.AddRange(stored.Split('\n').Where(v => v.Length > 0));
        filterLevel_ = (FilterLevel)ZorviPlugin.GetNotificationFilter();
    }

    /// <summary>The process's manager; null when the game has none.</summary>
    public static NotifyManager? GetInstance() => instance_;

    /// <summary>Schedules the game's notifications; nothing in the base.</summary>
    protected virtual void OnNotify()
    {
    }

    /// <summary>Sees newly received values; nothing in the base.</summary>
    protected virtual void OnReceiveValue()
    {
    }

    /// <summary>Hands a local notification to the platform; the one door to the plug-in's scheduling.</summary>
    protected virtual void Schedule(long delay, string? text, string option) => ZorviPlugin.SendNotification(delay, text, option);

    /// <summary>
    /// While a game is being played, clears the scheduled alarms and lets the game schedule its notifications anew;
    /// otherwise nothing.
    /// </summary>
    public virtual void DoNotify()
    {
        if (!ZorviBase.GetInstance().IsPlaying())
        {
            return;
        }
        ZorviPlugin.CancelNotifications(false, true);
        OnNotify();
    }

    /// <summary>Clears the shown notifications, and the scheduled ones too while a game is being played.</summary>
    public virtual void DoCancel() => ZorviPlugin.CancelNotifications(true, ZorviBase.GetInstance().IsPlaying());

    /// <summary>A local notification with id 0.</summary>
    public void SendString(long delay, string? text, string? customField) => SendString(0, delay, text, customField);

    /// <summary>
    /// A local notification <paramref name="delay"/> ms from now; the option text carries "@id" and, unless the
    /// custom field gives one, "@level 0" before the custom field.
    /// </summary>
    public void SendString(int id, long delay, string? text, string? customField)
    {
        string custom = customField ?? "";
        if (!LevelTag.IsMatch(custom))
        {
            custom = "@level 0 " + custom;
        }
        Schedule(delay, text, "@id " + id.ToString(CultureInfo.InvariantCulture) + " " + custom);
    }

    /// <summary>A local notification of several lines with id 0.</summary>
    public void SendText(long delay, string? text, string? customField) => SendText(0, delay, text, customField);

    /// <summary>A local notification of several lines: "@id" and "@multiline on" before the custom field.</summary>
    public void SendText(int id, long delay, string? text, string? customField) =>
        SendString(0, delay, text, "@id " + id.ToString(CultureInfo.InvariantCulture) + " @multiline on " + customField);

    /// <summary>A push message to a friend with id 100.</summary>
    public void SendPushString(string? friendId, string? text, string? customField) => SendPushString(100, friendId, text, customField);

    /// <summary>
    /// A push message to a friend through the account service: "@id", "@text" and, unless the custom field gives
    /// one, "@level 1"; the key is the id, none for -1.
    /// </summary>
    public void SendPushString(int id, string? friendId, string? text, string? customField)
    {
        string custom = customField ?? "";
        if (!LevelTag.IsMatch(custom))
        {
            custom = "@level 1 " + custom;
        }
        ZorviBase.GetInstance().ConnectNotificationSend(friendId,
            "@id " + id.ToString(CultureInfo.InvariantCulture) + "@text " + text + " " + custom,
            id == -1 ? null : id.ToString(CultureInfo.InvariantCulture));
    }

    public void SendPushText(string? friendId, string? text, string? customField) => SendPushText(100, friendId, text, customField);

    /// <summary>A push message of several lines.</summary>
    public void SendPushText(int id, string? friendId, string? text, string? customField) =>
        SendPushString(100, friendId, text, "@id " + id.ToString(CultureInfo.InvariantCulture) + " @multiline on " + customField);

    public int GetValuesNum()
    {
        lock (values_)
        {
            return values_.Count;
        }
    }

    /// <summary>The value at the index; null outside the list.</summary>
    public string? GetValue(int index)
    {
        lock (values_)
        {
            return index >= 0 && index < values_.Count ? values_[index] : null;
        }
    }

    /// <summary>Removes the values at the indexes (outside ones ignored, repeats counted once) and stores the list.</summary>
    public void RemoveValues(int[] indicies)
    {
        ArgumentNullException.ThrowIfNull(indicies);
        lock (values_)
        {
            foreach (int i in indicies.Distinct().Where(i => i >= 0 && i < values_.Count).OrderDescending())
            {
                values_.RemoveAt(i);
            }
        }
        SaveValues();
    }

    /// <summary>Empties the list and stores it.</summary>
    public void ClearValues()
    {
        lock (values_)
        {
            values_.Clear();
        }
        SaveValues();
    }

    private void SaveValues()
    {
        string text;
        lock (values_)
        {
            text = string.Join('\n', values_);
        }
        Prefs(p =>
        {
            p.SetString(NOTIFY_DATA_PREFS, text);
            return true;
        }, false);
    }

    /// <summary>Whether push messages can be used; off unless the game turns it on.</summary>
    public bool IsPushEnable() => pushEnable_;

    public void SetPushEnable(bool enable) => pushEnable_ = enable;

    public FilterLevel GetFilterLevel() => filterLevel_;

    /// <summary>Sets the filter level and hands it to the platform, which keeps it between runs.</summary>
    public void SetFilterLevel(FilterLevel level)
    {
        filterLevel_ = level;
        ZorviPlugin.SetNotificationFilter((int)level);
    }

    /// <summary>
    /// Takes the notification values the platform received and hands them to the game, once a frame; nothing while
    /// the platform delivers none. A failure is logged, never raised into the frame.
    /// </summary>
    public virtual void UpdateValues()
    {
        try
        {
            if (ZorviBase.GetInstance() is ZorviBase.ZorviDummy)
            {
                return;
            }
            string[]? arrived = ZorviPlugin.GetNotificationData();
            if (arrived == null || arrived.Length == 0)
            {
                return;
            }
            lock (values_)
            {
                values_.AddRange(arrived);
            }
            SaveValues();
            ZorviPlugin.RemoveNotificationData();
            OnReceiveValue();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[NotifyManager.UpdateValues] " + e.Message);
        }
    }

    /// <summary>Registers the platform's push token on a worker thread; stops at once when the platform has none.</summary>
    public static void RegistFcmToken() => new JThread(RegisterToken).Start();

    private static void RegisterToken()
    {
        try
        {
            string? token = ZorviPlugin.GetGCMRegistrationId();
            if (string.IsNullOrEmpty(token))
            {
                return;
            }
            JLocale locale = JLocale.GetDefault();
            string code = DuvizUrurary.Language.Language.GetLanguageCode();
            string country = locale.GetCountry().Length > 0 ? locale.GetCountry() : code;
            string language = locale.GetLanguage().Length > 0 ? locale.GetLanguage() : code;
            string body = "fcm=" + URLEncoder.Encode(token, "UTF-8") + "&adid=" + URLEncoder.Encode(ZorviPlugin.GetAdvertisingId() ?? "", "UTF-8")
                + "&country=" + URLEncoder.Encode(country, "UTF-8") + "&pkg=" + URLEncoder.Encode(ZorviPlugin.GetPackageName(), "UTF-8")
                + "&pid=" + Config.PID.ToString(CultureInfo.InvariantCulture) + "&lang=" + URLEncoder.Encode(language, "UTF-8");
            // This one request goes without the body mark; the switch itself stays as it is for every other thread.
            new HttpObject(false) { NoPostMark = true }.Connect(Config.ZORVI_NOTIFICATION_SERVER + "notification.php", Encoding.UTF8.GetBytes(body), true);
            Prefs(p =>
            {
                p.SetString(GCM_ID_PREFS, token);
                p.Save();
                return true;
            }, false);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[NotifyManager.RegistFcmToken] " + e.Message);
        }
    }

    // The engine's own preference store, on the main thread; a failure is logged and gives the fallback.
    private static T Prefs<T>(Func<Engine.Storage.IPreferences, T> work, T fallback)
    {
        try
        {
            IApplication? app = IApplication.GetCurrentApp();
            if (app?.Engine?.Preferences is not { } prefs)
            {
                return fallback;
            }
            return (T)app.RunOnUiThread(() => work(prefs), true)!;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[NotifyManager] preferences: " + e.Message);
            return fallback;
        }
    }

    internal static void ResetForTests() => instance_ = null;
}
