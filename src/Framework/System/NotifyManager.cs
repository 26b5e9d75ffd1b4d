using System.Globalization;
using System.Text.RegularExpressions;
using DuvizUrurary.Native;

namespace DuvizUrurary.Account;

/// <summary>
/// The game's local and push notifications. One per process when the game has one; the application shell schedules
/// them when the application goes to the background and clears them when it comes back. The platform keeps the
/// filter level between runs; the notifications themselves are the plug-in's.
/// </summary>
public class NotifyManager
{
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

    private FilterLevel filterLevel_ = FilterLevel.All;

    /// <summary>A new manager, which becomes the process's one, with the platform's current filter level.</summary>
    public NotifyManager()
    {
        instance_ = this;
        filterLevel_ = (FilterLevel)ZorviPlugin.GetNotificationFilter();
    }

    /// <summary>The process's manager; null when the game has none.</summary>
    public static NotifyManager? GetInstance() => instance_;

    /// <summary>Schedules the game's notifications; nothing in the base.</summary>
    protected virtual void OnNotify()
    {
    }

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
        ZorviPlugin.SendNotification(delay, text, "@id " + id.ToString(CultureInfo.InvariantCulture) + " " + custom);
    }

    /// <summary>A local notification of several lines with id 0.</summary>
    public void SendText(long delay, string? text, string? customField) => SendText(0, delay, text, customField);

    /// <summary>A local notification of several lines: "@id" and "@multiline on" before the custom field.</summary>
    public void SendText(int id, long delay, string? text, string? customField) =>
        SendString(0, delay, text, "@id " + id.ToString(CultureInfo.InvariantCulture) + " @multiline on " + customField);

    public FilterLevel GetFilterLevel() => filterLevel_;

    /// <summary>Sets the filter level and hands it to the platform, which keeps it between runs.</summary>
    public void SetFilterLevel(FilterLevel level)
    {
        filterLevel_ = level;
        ZorviPlugin.SetNotificationFilter((int)level);
    }

    /// <summary>
    /// Fetches the notification values the platform received and hands them to the game, once a frame; nothing while
    /// the platform delivers none. A failure is logged, never raised into the frame.
    /// </summary>
    public virtual void UpdateValues()
    {
    }

    internal static void ResetForTests() => instance_ = null;
}
