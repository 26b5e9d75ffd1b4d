namespace DuvizUrurary.Account;

/// <summary>The service's part in the form stack's frame: its per-frame update, the playing state and reserved saves.</summary>
public partial class ZorviBase
{
    /// <summary>A save reserved for the end of the form stack's pass: 0 none, 1 <see cref="Save"/>, 2 <see cref="SaveAll"/>.</summary>
    public volatile int reserveSave;

    /// <summary>Whether reserved saves may run at the end of a pass; the stack sets it when a pass fails.</summary>
    public volatile bool reserveSaveEnable;

    /// <summary>The service's per-frame work, called once a frame by the form stack: the backup schedule.</summary>
    public virtual void Update() => UpdateBackupReserve();

    /// <summary>
    /// Stores whether a game is being played and, on a change, tells the notification manager: starting cancels the
    /// scheduled notifications, stopping schedules them. Stopping asks before the flag drops, since the manager
    /// schedules only while a game is being played.
    /// </summary>
    public virtual void SetGameState(bool playing)
    {
        if (playing == isPlaying_)
        {
            return;
        }
        NotifyManager? manager = NotifyManager.GetInstance();
        if (playing)
        {
            isPlaying_ = true;
            manager?.DoCancel();
        }
        else
        {
            manager?.DoNotify();
            isPlaying_ = false;
        }
    }

    /// <summary>The full save run for a reservation of kind 2; nothing in the base.</summary>
    public virtual void SaveAll()
    {
    }
}
