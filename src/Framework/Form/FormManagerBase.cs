using DuvizUrurary.App;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Form;

/// <summary>
/// The form stack: the screens of the game, the bottom one first. One per process; the game creates it (its own
/// subclass) and the application reaches it through <see cref="IApplication.GetFormManager"/>.
/// </summary>
/// <remarks>
/// The stack is changed on the main thread. The update lock (<see cref="LockUpdate"/>) lets another thread hold
/// the frame loop before its next logic step.
/// </remarks>
public partial class FormManagerBase
{
    private static volatile FormManagerBase? instance_;

    private readonly List<FormBase> formStack_ = [];

    private readonly object updateLock_ = new();

    private int lockUpdateCount_;

    /// <summary>When a logic step began waiting for the update lock (0: none waits).</summary>
    private long lockWaitBegin_;

    private long lateUpdateCount_;

    /// <summary>The start time in ms of the latest logic step.</summary>
    public long updateStartTime_;

    /// <summary>A new form stack, which becomes the process's one.</summary>
    public FormManagerBase()
    {
        instance_ = this;
    }

    /// <summary>
    /// Notes the start of a logic step in <see cref="updateStartTime_"/>: the device clock, or one more than the
    /// previous value when the clock has not moved on, so that every step has its own time.
    /// </summary>
    public long MarkUpdateStart()
    {
        long now = JSystem.CurrentTimeMillis();
        updateStartTime_ = now > updateStartTime_ ? now : updateStartTime_ + 1;
        return updateStartTime_;
    }

    /// <summary>Whether the stack is capturing the screen now (the capture draws without screen insets).</summary>
    public bool IsCapturing { get; set; }

    /// <summary>The process's form stack, or null before one exists.</summary>
    public static FormManagerBase? GetInstance() => instance_;

    public int GetFormsNum() => formStack_.Count;

    /// <summary>The form at <paramref name="index"/>, 0 being the bottom.</summary>
    public FormBase GetForm(int index) => formStack_[index];

    /// <summary>The top (last pushed) form, or null when the stack is empty.</summary>
    public FormBase? GetTopForm() => formStack_.Count == 0 ? null : formStack_[^1];

    /// <summary>Pushes the form on top; it starts in its init mode.</summary>
    public virtual bool Push(FormBase form)
    {
        ArgumentNullException.ThrowIfNull(form);
        form.formProcMode_ = FormBase.PROCMODE_INIT;
        formStack_.Add(form);
        App.ActionReplay.Start(form);
        return true;
    }

    /// <summary>Takes the update lock (counted): the frame loop waits before its next logic step while it is held.</summary>
    public void LockUpdate()
    {
        lock (updateLock_)
        {
            lockUpdateCount_++;
        }
    }

    /// <summary>
    /// Releases one count. The last release clears the lock and returns how many ms a logic step waited for it
    /// (0 when none waited); other releases return 0.
    /// </summary>
    public int UnlockUpdate()
    {
        lock (updateLock_)
        {
            if (lockUpdateCount_ == 0)
            {
                return 0;
            }
            lockUpdateCount_--;
            if (lockUpdateCount_ > 0)
            {
                return 0;
            }
            long began = lockWaitBegin_;
            lockWaitBegin_ = 0;
            return began == 0 ? 0 : (int)Math.Max(0, JSystem.CurrentTimeMillis() - began);
        }
    }

    /// <summary>Whether the update lock is held.</summary>
    public bool IsUpdateLocked()
    {
        lock (updateLock_)
        {
            return lockUpdateCount_ > 0;
        }
    }

    /// <summary>
    /// Holds the calling logic step while the update lock is held, in 1 ms sleeps, noting when the wait began.
    /// Called by the frame loop before each logic step.
    /// </summary>
    public void WaitUpdateLock()
    {
        while (true)
        {
            lock (updateLock_)
            {
                if (lockUpdateCount_ == 0)
                {
                    return;
                }
                if (lockWaitBegin_ == 0)
                {
                    lockWaitBegin_ = JSystem.CurrentTimeMillis();
                }
            }
            JThread.Sleep(1);
        }
    }

    /// <summary>
    /// On the main thread true at once. On another thread waits in 1 ms sleeps until the main thread's late-frame
    /// pass has run (true), and gives false when the application is in a blocking wait.
    /// </summary>
    public bool WaitLateUpdate()
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null || app.CheckUiThread())
        {
            return true;
        }
        long seen = Interlocked.Read(ref lateUpdateCount_);
        while (Interlocked.Read(ref lateUpdateCount_) == seen)
        {
            if (app.IsWaiting())
            {
                return false;
            }
            JThread.Sleep(1);
        }
        return true;
    }

    /// <summary>Marks the end of the main thread's late-frame pass; releases <see cref="WaitLateUpdate"/>.</summary>
    public void NotifyLateUpdate() => Interlocked.Increment(ref lateUpdateCount_);

    internal static void ResetForTests() => instance_ = null;
}
