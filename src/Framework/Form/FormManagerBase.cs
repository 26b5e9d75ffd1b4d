using DuvizUrurary.App;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Form;

/// <summary>
/// The form stack: the screens of the game, the bottom one first. One per process; the game creates it (its own
/// subclass) and the application reaches it through <see cref="IApplication.GetFormManager"/>. Once a frame the
/// application's update step runs <see cref="Execute"/>, which finishes and initialises forms, steps the top form
/// at its rate, and handles waits, pause, the quit confirmation and asynchronous screen changes.
/// </summary>
/// <remarks>
/// <para>The stack is changed on the main thread: <see cref="Push(FormBase?, FormBase, bool)"/> and
/// <see cref="Pop(FormBase?)"/> from another thread hand their step to it and wait. A thread may also park the frame
/// loop at the end of a pass (<see cref="BeginSynchronize"/>) and change the stack while it is parked.</para>
/// <para>The update lock (<see cref="LockUpdate"/>) lets another thread hold the frame loop before its next logic
/// step; the save lock of the save recorder is held by the frame loop from the start of a pass's logic to its end.</para>
/// </remarks>
public partial class FormManagerBase
{
    public const int MODE_INIT = 0;
    public const int MODE_PREUPDATE = 1;
    public const int MODE_UPDATE = 2;
    public const int MODE_DRAW = 3;
    public const int MODE_FINISH = 4;

    public const int PROCMODE_INIT = MODE_INIT;
    public const int PROCMODE_PREUPDATE = MODE_PREUPDATE;
    public const int PROCMODE_UPDATE = MODE_UPDATE;
    public const int PROCMODE_DRAW = MODE_DRAW;
    public const int PROCMODE_FINISH = MODE_FINISH;

    /// <summary>Draws the screen during an asynchronous screen change; <paramref name="deltaTime"/> in ms.</summary>
    public delegate void AsyncMethod(DuvizUrurary.Graphics.Graphics g, long deltaTime);

    /// <summary>Receives the saved file names of a screen capture.</summary>
    public delegate void OnCaptureCompleted(string[] files);

    private static volatile FormManagerBase? instance_;

    private readonly List<FormBase> formStack_ = [];

    /// <summary>The top form's <see cref="FormBase.Resume"/> is still to succeed.</summary>
    protected volatile bool resume_;

    /// <summary>The next drawing draws every stacked form.</summary>
    protected volatile bool drawall_ = true;

    /// <summary>The next repaint paints nothing.</summary>
    protected volatile bool drawskip_;

    /// <summary>The end of a pass pushes the soft-key labels to the canvas.</summary>
    protected bool softlabel_ = true;

    /// <summary>An extra form drawn over the surfaces.</summary>
    protected FormBase? printForm_;

    /// <summary>The form whose hook runs now; null between hook calls.</summary>
    protected volatile FormBase? currentForm_;

    protected volatile bool showTerminationDialog_;

    /// <summary>The stack terminates: pushes and screen changes are ignored.</summary>
    protected volatile bool termination_;

    protected volatile bool frameAdvance_;
    protected volatile bool surfaceChanged_;
    protected bool surfaceInitialized_;

    /// <summary>Another thread asks the frame loop to park at the end of its pass.</summary>
    private volatile bool requestSynchronize_;

    /// <summary>The frame loop is parked.</summary>
    private volatile bool synchronizing_;

    /// <summary>The thread that asked for the running synchronisation; null when none runs.</summary>
    private volatile Thread? synchronizeOwner_;

    private readonly object synchronizeGate_ = new();

    /// <summary>The thread that runs the frame loop, recorded at every pass; null before the first.</summary>
    private volatile Thread? thread_;

    /// <summary>The account service's per-frame update has run in this frame.</summary>
    protected bool serviceUpdate_;

    protected bool lastKeyguard_;
    protected bool lastVisibleActivity_ = true;
    protected int captureCount_;

    /// <summary>A developer toast about a false hook result has been shown: at most one per process.</summary>
    private bool warning_;

    private volatile bool waitLateUpdate_;

    private volatile bool lockUpdate_;
    private long lockUpdateTime_;
    private int lockUpdateCount_;
    private readonly object lockUpdateLock_ = new();

    /// <summary>How often each thread holds the update lock; guarded by <see cref="lockUpdateLock_"/>.</summary>
    private readonly Dictionary<Thread, int> lockUpdateHolders_ = [];

    /// <summary>The start time in ms of the latest pass's logic.</summary>
    public long updateStartTime_;

    protected long endUpdateTime_;
    protected int frameRateBuf_;
    protected long oldTime_;
    protected long fpsTime_;
    protected int fps_ = 1;
    protected int frameCount_;
    protected long profilerTime_;
    protected int vibeTime_;
    protected int vibeFlag_;
    protected volatile bool frameSkipped_;
    protected volatile bool asyncChange_;
    private volatile JThread? asyncThread_;
    private volatile Exception? asyncException_;
    protected long asyncBeginTime_;
    protected AsyncMethod? asyncMethod_;
    protected int wait_;
    protected FormBase? waitForm_;
    protected bool slow_;
    protected int slowCount_;

    /// <summary>Pace frames by sleeping whatever the engine version.</summary>
    protected bool manualFpsControl_;

    /// <summary>Per form, whether the account service was playing when the form first became current.</summary>
    protected readonly List<KeyValuePair<FormBase, bool>> formIsGame_ = [];

    /// <summary>A new, empty form stack, which becomes the process's one.</summary>
    public FormManagerBase()
    {
        instance_ = this;
    }

    /// <summary>The framework's short sleep of the frame loop and its waits; tests replace it to run on a fake clock.</summary>
    internal Action<int> SleepMethod { get; set; } = static ms => JThread.Sleep(ms);

    /// <summary>The application's sleep of a pass while the application is not visible; replaceable as above.</summary>
    internal Action<int> AppSleepMethod { get; set; } = IApplication.Sleep;

    /// <summary>
    /// Notes the start of a pass's logic in <see cref="updateStartTime_"/>: the device clock, or one more than the
    /// previous value when the clock has not moved on, so that every pass has its own time.
    /// </summary>
    public long MarkUpdateStart()
    {
        long now = JSystem.CurrentTimeMillis();
        updateStartTime_ = now > updateStartTime_ ? now : updateStartTime_ + 1;
        return updateStartTime_;
    }

    public long GetUpdateStartTime() => updateStartTime_;

    /// <summary>Whether the stack is capturing the screen now (the capture draws without screen insets).</summary>
    public bool IsCapturing
    {
        get => capturing_;
        set => capturing_ = value;
    }

    /// <summary>The process's form stack, or null before one exists.</summary>
    public static FormManagerBase? GetInstance() => instance_;

    public int GetFormsNum() => formStack_.Count;

    public int Count => formStack_.Count;

    /// <summary>The form at <paramref name="index"/>, 0 being the bottom.</summary>
    public FormBase GetForm(int index) => formStack_[index];

    public FormBase this[int index] => formStack_[index];

    /// <summary>The index of <paramref name="form"/> in the stack, or -1.</summary>
    public int GetFormIndex(FormBase? form) => form == null ? -1 : formStack_.IndexOf(form);

    /// <summary>The top (last pushed) form, or null when the stack is empty.</summary>
    public FormBase? GetTopForm() => formStack_.Count == 0 ? null : formStack_[^1];

    public FormBase? Top => GetTopForm();

    public FormBase? Front => GetTopForm();

    /// <summary>The bottom form, or null when the stack is empty.</summary>
    public FormBase? GetDownForm() => formStack_.Count == 0 ? null : formStack_[0];

    public FormBase? Down => GetDownForm();

    public FormBase? Back => GetDownForm();

    /// <summary>The form whose hook runs now, else the top form.</summary>
    public FormBase? GetCurrentForm() => currentForm_ ?? GetTopForm();

    public FormBase? Current => GetCurrentForm();

    /// <summary>Whether the form is not finishing.</summary>
    public static bool CheckUsable(FormBase form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return form.formProcMode_ != MODE_FINISH;
    }

    /// <summary>Takes the update lock (counted): the frame loop waits before its next logic step while it is held.</summary>
    public void LockUpdate()
    {
        lock (lockUpdateLock_)
        {
            if (!lockUpdate_)
            {
                lockUpdateTime_ = 0;
            }
            lockUpdate_ = true;
            lockUpdateCount_++;
            Thread me = Thread.CurrentThread;
            lockUpdateHolders_[me] = lockUpdateHolders_.GetValueOrDefault(me) + 1;
        }
    }

    /// <summary>
    /// Releases one count. The last release clears the lock and returns how many ms the frame loop waited for it
    /// (0 when it never waited); other releases, and releases of a lock not held, return 0.
    /// </summary>
    public int UnlockUpdate()
    {
        lock (lockUpdateLock_)
        {
            if (lockUpdateCount_ == 0)
            {
                return 0;
            }
            Thread me = Thread.CurrentThread;
            if (lockUpdateHolders_.TryGetValue(me, out int mine))
            {
                if (mine <= 1)
                {
                    lockUpdateHolders_.Remove(me);
                }
                else
                {
                    lockUpdateHolders_[me] = mine - 1;
                }
            }
            lockUpdateCount_--;
            if (lockUpdateCount_ > 0)
            {
                return 0;
            }
            lockUpdateCount_ = 0;
            lockUpdateHolders_.Clear();
            lockUpdate_ = false;
            long began = lockUpdateTime_;
            lockUpdateTime_ = 0;
            return began == 0 ? 0 : (int)Math.Max(0, JSystem.CurrentTimeMillis() - began);
        }
    }

    /// <summary>Whether the update lock is held.</summary>
    public bool IsUpdateLocked() => lockUpdate_;

    /// <summary>Whether the calling thread holds the update lock.</summary>
    public bool IsUpdateLockHeldByCurrentThread()
    {
        lock (lockUpdateLock_)
        {
            return lockUpdateHolders_.ContainsKey(Thread.CurrentThread);
        }
    }

    /// <summary>
    /// Holds the calling logic step while the update lock is held, in 1 ms sleeps, noting when the wait began.
    /// The frame loop calls it before each pass's logic.
    /// </summary>
    public void WaitUpdateLock()
    {
        while (lockUpdate_)
        {
            lock (lockUpdateLock_)
            {
                if (!lockUpdate_)
                {
                    return;
                }
                if (lockUpdateTime_ == 0)
                {
                    lockUpdateTime_ = JSystem.CurrentTimeMillis();
                }
            }
            SleepMethod(1);
        }
    }

    /// <summary>
    /// On the main thread true at once. On another thread waits in 1 ms sleeps until the frame loop ends its next
    /// pass (true), and gives false as soon as the application waits on its main thread. A stack that no frame loop
    /// has driven yet is released by the application's late frame instead, so that the waiter is not left waiting
    /// for passes that never come.
    /// </summary>
    public bool WaitLateUpdate()
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null || app.CheckUiThread())
        {
            return true;
        }
        waitLateUpdate_ = true;
        while (waitLateUpdate_)
        {
            if (app.IsWaiting())
            {
                waitLateUpdate_ = false;
                return false;
            }
            SleepMethod(1);
        }
        return true;
    }

    /// <summary>The application's late frame: releases <see cref="WaitLateUpdate"/> while no pass has run yet.</summary>
    public void NotifyLateUpdate()
    {
        if (thread_ == null)
        {
            waitLateUpdate_ = false;
        }
    }

    /// <summary>
    /// Parks the frame loop at the end of its pass, so that the calling thread may change the stack; returns once it
    /// is parked. One synchronisation runs at a time: a second caller waits for the first to end. Release it with
    /// <see cref="EndSynchronize"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called on the frame loop's own thread, which would wait for itself.</exception>
    public void BeginSynchronize()
    {
        Thread me = Thread.CurrentThread;
        if (thread_ == me)
        {
            throw new InvalidOperationException("the frame loop cannot wait for itself to park");
        }
        while (true)
        {
            lock (synchronizeGate_)
            {
                if (!requestSynchronize_ && !synchronizing_)
                {
                    synchronizeOwner_ = me;
                    synchronizing_ = false;
                    requestSynchronize_ = true;
                    break;
                }
            }
            QuietSleep(1);
        }
        while (!synchronizing_)
        {
            QuietSleep(1);
        }
    }

    /// <summary>Releases the frame loop parked by <see cref="BeginSynchronize"/>.</summary>
    public void EndSynchronize()
    {
        synchronizeOwner_ = null;
        requestSynchronize_ = false;
    }

    /// <summary>Whether the calling thread holds a synchronisation (the frame loop is parked for it).</summary>
    private bool HoldsSynchronize() => synchronizeOwner_ == Thread.CurrentThread;

    /// <summary>The frame loop's side of a synchronisation, at the end of each pass.</summary>
    private void TakePartInSynchronize()
    {
        while (requestSynchronize_)
        {
            synchronizing_ = true;
            while (requestSynchronize_)
            {
                QuietSleep(1);
            }
            synchronizing_ = false;
            QuietSleep(0);
            QuietSleep(10);
        }
    }

    /// <summary>A sleep of the synchronisation waits: interruptions are ignored; the application's end is not.</summary>
    private void QuietSleep(int ms)
    {
        try
        {
            SleepMethod(ms);
        }
        catch (ThreadInterruptedException)
        {
        }
    }

    internal static void ResetForTests() => instance_ = null;
}
