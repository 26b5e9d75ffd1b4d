namespace DuvizUrurary.Account;

/// <summary>
/// The game's local and push notifications. One per process when the game has one; the application shell schedules
/// them when the application goes to the background and clears them when it comes back.
/// </summary>
public class NotifyManager
{
    private static volatile NotifyManager? instance_;

    /// <summary>A new manager, which becomes the process's one.</summary>
    public NotifyManager()
    {
        instance_ = this;
    }

    /// <summary>The process's manager; null when the game has none.</summary>
    public static NotifyManager? GetInstance() => instance_;

    /// <summary>Clears the scheduled alarms and lets the game schedule its notifications anew.</summary>
    public virtual void DoNotify()
    {
    }

    /// <summary>Clears the shown notifications (and the scheduled ones while the service plays).</summary>
    public virtual void DoCancel()
    {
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
