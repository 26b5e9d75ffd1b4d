using System.Runtime.ExceptionServices;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;

namespace DuvizUrurary.App;

/// <summary>The main-thread task queue, the update queue, the polling wait and the per-frame event.</summary>
public abstract partial class IApplication
{
    /// <summary>
    /// A step for the UI thread that returns an object. Any thread may hand one to <see cref="RunOnUiThread(UIMethod, bool)"/>.
    /// </summary>
    public delegate object? UIMethod();

    /// <summary>The condition polled by <see cref="Wait"/>.</summary>
    public delegate bool WaitMethod();

    /// <summary>
    /// One queued unit of work. <see cref="result"/> and <see cref="error"/> are written before
    /// <see cref="finished"/> is set, and read by the waiter only after it has seen it set.
    /// </summary>
    public sealed class MethodTask
    {
        /// <summary>The function to run, or null.</summary>
        public readonly UIMethod? method1;

        /// <summary>The action to run when <see cref="method1"/> is null.</summary>
        public readonly Action? method2;

        /// <summary>What the work raised; null when it succeeded.</summary>
        public volatile Exception? error;

        /// <summary>Set once the work has run, successfully or not.</summary>
        public volatile bool finished;

        /// <summary>What <see cref="method1"/> returned; stays null for an action.</summary>
        public volatile object? result;

        public MethodTask(UIMethod method)
        {
            method1 = method ?? throw new ArgumentNullException(nameof(method));
        }

        public MethodTask(Action method)
        {
            method2 = method ?? throw new ArgumentNullException(nameof(method));
        }

        internal Delegate Callable => (Delegate?)method1 ?? method2!;

        /// <summary>Runs the work and records its outcome; the abort signal is recorded and passed on.</summary>
        internal bool Run(out Exception? failure)
        {
            failure = null;
            try
            {
                if (method1 != null)
                {
                    result = method1();
                }
                else
                {
                    method2!();
                }
                return true;
            }
            catch (JThreadAbortException e)
            {
                // Carried, not swallowed: the queue's drain and the waiting thread raise it again.
                error = e;
                failure = e;
                return false;
            }
            catch (Exception e)
            {
                error = e;
                failure = e;
                return false;
            }
            finally
            {
                finished = true;
            }
        }
    }

    /// <summary>The UI thread, recorded as the first step of creation; null before.</summary>
    protected volatile JThread? uiThread_;

    /// <summary>Whether creation has recorded the UI thread; before it no thread runs queued work.</summary>
    internal bool HasUiThread => uiThread_ != null;

    /// <summary>Set at creation once the data folder is known.</summary>
    protected volatile bool created_;

    /// <summary>Guards <see cref="uiMethodTasks_"/> for each single append or take; never held while work runs.</summary>
    protected readonly object lockUITask_ = new();

    private readonly Queue<MethodTask> uiMethodTasks_ = new();

    /// <summary>Used by the UI thread only, without a lock.</summary>
    private readonly Queue<MethodTask> updateMethodTasks_ = new();

    /// <summary>True while the frame pass runs the game step.</summary>
    protected volatile bool update_;

    /// <summary>How many <see cref="Wait"/> calls poll on the UI thread (nested waits count each).</summary>
    private int waitDepth_;

    private EventHandler? updated_;

    /// <summary>
    /// The per-frame event, raised on the UI thread after the game step; each distinct handler runs once per frame
    /// however often it was added. Handlers may be added and removed from any thread.
    /// </summary>
    public event EventHandler? Updated
    {
        add
        {
            EventHandler? current = updated_;
            while (true)
            {
                EventHandler? next = (EventHandler?)Delegate.Combine(current, value);
                EventHandler? seen = Interlocked.CompareExchange(ref updated_, next, current);
                if (seen == current)
                {
                    return;
                }
                current = seen;
            }
        }
        remove
        {
            EventHandler? current = updated_;
            while (true)
            {
                EventHandler? next = (EventHandler?)Delegate.Remove(current, value);
                EventHandler? seen = Interlocked.CompareExchange(ref updated_, next, current);
                if (seen == current)
                {
                    return;
                }
                current = seen;
            }
        }
    }

    /// <summary>
    /// Whether the engine runs the game. Outside play mode (editor tooling before any start-up) every thread counts as
    /// the UI thread; this engine only ever runs in play mode.
    /// </summary>
    private static bool IsPlaying => true;

    /// <summary>Whether the calling thread is the UI thread; false on every thread before creation has recorded it.</summary>
    public bool CheckUiThread()
    {
        if (uiThread_ == null && !IsPlaying)
        {
            return true;
        }
        if (!created_)
        {
            Log.Info("アプリケーションの初期化が完了していません。MyConfigでstatic変数の初期値に関数を指定してませんか？");
        }
        return JThread.IsCurrentThread(uiThread_);
    }

    /// <summary>
    /// Runs <paramref name="start"/> on the UI thread. On the UI thread it runs at once and its result is returned;
    /// a failure is logged and, with <paramref name="wait"/>, raised again (without it, dropped). On any other
    /// thread it is queued: without <paramref name="wait"/> null is returned at once; with it the caller polls every
    /// 1 ms, without a time limit, until the UI thread has run it, then gets its result or its failure (the same
    /// exception object). A waiter ends with the application (<see cref="JThreadAbortException"/>).
    /// </summary>
    public object? RunOnUiThread(UIMethod start, bool wait)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (CheckUiThread())
        {
            try
            {
                return start();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                if (Config.PRINT)
                {
                    Log.Info("RunOnUiThread:" + Describe(start) + ":" + e);
                }
                if (wait)
                {
                    throw;
                }
                return null;
            }
        }
        return Submit(new MethodTask(start), wait);
    }

    /// <summary>
    /// As <see cref="RunOnUiThread(UIMethod, bool)"/> for an action. On the UI thread a failure with
    /// <paramref name="wait"/> off is dropped without a log line.
    /// </summary>
    public void RunOnUiThread(Action start, bool wait)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (CheckUiThread())
        {
            try
            {
                start();
            }
            catch (Exception e) when (e is not JThreadAbortException && !wait)
            {
            }
            return;
        }
        Submit(new MethodTask(start), wait);
    }

    /// <summary>
    /// Drains the UI-thread queue, one task per lock acquisition, until it is empty (tasks queued meanwhile run in
    /// the same call). Returns how many completed without an exception. A task's failure is logged, kept for its
    /// waiter and does not stop the draining. Called on the UI thread.
    /// </summary>
    public int ExecuteUIMethods()
    {
        int completed = 0;
        while (true)
        {
            MethodTask? task;
            lock (lockUITask_)
            {
                if (!uiMethodTasks_.TryDequeue(out task))
                {
                    return completed;
                }
            }
            if (task.Run(out Exception? failure))
            {
                completed++;
            }
            else if (failure is JThreadAbortException)
            {
                ExceptionDispatchInfo.Capture(failure).Throw();
            }
            else if (Config.PRINT)
            {
                Log.Info("ExecuteUIMethods:" + Describe(task.Callable) + ":" + failure);
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="start"/> at once when the game step is in progress (true; a failure reaches the
    /// caller), else queues it for the next frame's update pass (false). Called on the UI thread.
    /// </summary>
    public bool RunOnUpdate(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (update_)
        {
            start();
            return true;
        }
        updateMethodTasks_.Enqueue(new MethodTask(start));
        return false;
    }

    /// <summary>
    /// Drains the update queue; returns how many completed. A failure is logged, kept in its task and raised: the
    /// tasks behind it stay queued for the next frame. Called by the frame pass after the UI-thread queue.
    /// </summary>
    public int ExecuteUpdateMethods()
    {
        int completed = 0;
        while (updateMethodTasks_.TryDequeue(out MethodTask? task))
        {
            if (task.Run(out Exception? failure))
            {
                completed++;
                continue;
            }
            if (Config.PRINT && failure is not JThreadAbortException)
            {
                Log.Info("ExecuteUpdateMethods:" + Describe(task.Callable) + ":" + failure);
            }
            ExceptionDispatchInfo.Capture(failure!).Throw();
        }
        return completed;
    }

    /// <summary>
    /// Polls <paramref name="wait"/> until it returns true (true) or more than <paramref name="timeout"/> ms have
    /// passed (false; 0 or less waits without limit), sleeping <paramref name="interval"/> ms between polls. The
    /// condition is tested before the time-out. On the UI thread the application counts as waiting meanwhile and
    /// queued UI tasks run between polls. Without an interval each poll still yields, so that a waiter ends with
    /// the application.
    /// </summary>
    public bool Wait(WaitMethod wait, long interval, long timeout)
    {
        ArgumentNullException.ThrowIfNull(wait);
        bool ui = CheckUiThread();
        SurfaceManagerBase? surfaces = Canvas.GetInstance().GetSurfaceManager();
        long start = JSystem.CurrentTimeMillis();
        bool counted = false;
        try
        {
            while (true)
            {
                if (wait())
                {
                    return true;
                }
                if (timeout >= 1 && JSystem.CurrentTimeMillis() - start > timeout)
                {
                    return false;
                }
                if (ui)
                {
                    if (!counted)
                    {
                        Interlocked.Increment(ref waitDepth_);
                        counted = true;
                    }
                    ExecuteUIMethods();
                    surfaces?.DoAdjustSurfaceLayout();
                }
                if (interval >= 1)
                {
                    JThread.Sleep(interval);
                }
                else
                {
                    JThread.Yield();
                }
            }
        }
        finally
        {
            if (counted)
            {
                Interlocked.Decrement(ref waitDepth_);
            }
        }
    }

    /// <summary>Whether a <see cref="Wait"/> polls on the UI thread.</summary>
    public bool IsWaiting() => Volatile.Read(ref waitDepth_) > 0;

    /// <summary>
    /// The framework sleep: about <paramref name="ms"/> ms in steps of 50 ms, rounded up to whole steps, keeping the
    /// surfaces laid out for the screen at each step (when that fails, the canvas's lock is passed once instead); a
    /// step whose layout took 50 ms or more does not sleep, and a clock that goes backwards ends the sleep at once.
    /// It outlives the application's termination (the step sleep ignores the abort).
    /// </summary>
    public static void Sleep(int ms)
    {
        Canvas canvas = Canvas.GetInstance();
        SurfaceManagerBase? surfaces = canvas.GetSurfaceManager();
        long start = JSystem.CurrentTimeMillis();
        while (true)
        {
            long now = JSystem.CurrentTimeMillis();
            if (now < start || now - start > ms)
            {
                return;
            }
            long stepStart = now;
            if (surfaces != null)
            {
                try
                {
                    surfaces.DoAdjustSurfaceLayout();
                }
                catch (JThreadAbortException)
                {
                    throw;
                }
                catch (Exception e)
                {
                    Log.Info("Sleep: " + e.Message);
                    canvas.LockAndUnlock();
                }
            }
            long rest = stepStart + 50 - JSystem.CurrentTimeMillis();
            if (rest >= 0)
            {
#pragma warning disable RS0030 // Not JThread.Sleep on purpose: this wait outlives termination, as its contract says.
                Thread.Sleep((int)Math.Min(rest, 50));
#pragma warning restore RS0030
            }
            Thread.Yield();
        }
    }

    /// <summary>The handler list last found free of duplicates; a list is never changed, so it needs no second look.</summary>
    private EventHandler? checkedUpdated_;

    /// <summary>Removes every later handler of <see cref="Updated"/> that has the same target and method as an earlier one.</summary>
    protected void RemoveDuplicateEvents()
    {
        while (true)
        {
            EventHandler? current = updated_;
            if (current == null || ReferenceEquals(current, checkedUpdated_))
            {
                return;
            }
            Delegate[] list = current.GetInvocationList();
            var kept = new List<Delegate>(list.Length);
            foreach (Delegate d in list)
            {
                if (!ContainsSameHandler(kept, d))
                {
                    kept.Add(d);
                }
            }
            if (kept.Count == list.Length)
            {
                checkedUpdated_ = current;
                return;
            }
            var next = (EventHandler?)Delegate.Combine([.. kept]);
            if (Interlocked.CompareExchange(ref updated_, next, current) == current)
            {
                // What is left has no duplicates: the next frame need not take the list apart again.
                checkedUpdated_ = next;
                return;
            }
        }
    }

    private static bool ContainsSameHandler(List<Delegate> handlers, Delegate d)
    {
        foreach (Delegate k in handlers)
        {
            if (ReferenceEquals(k.Target, d.Target) && k.Method == d.Method)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many tasks wait in the UI-thread queue.</summary>
    internal int PendingUiTasks
    {
        get
        {
            lock (lockUITask_)
            {
                return uiMethodTasks_.Count;
            }
        }
    }

    internal int PendingUpdateTasks => updateMethodTasks_.Count;

    private object? Submit(MethodTask task, bool wait)
    {
        if (wait)
        {
            Form.FormManagerBase.CheckMainThreadWait();
        }
        lock (lockUITask_)
        {
            uiMethodTasks_.Enqueue(task);
        }
        if (!wait)
        {
            return null;
        }
        while (!task.finished)
        {
            JThread.Sleep(1);
        }
        if (task.error is { } error)
        {
            ExceptionDispatchInfo.Capture(error).Throw();
        }
        return task.result;
    }

    private static string Describe(Delegate callable) =>
        (callable.Method.DeclaringType?.Name ?? "?") + "." + callable.Method.Name;
}
