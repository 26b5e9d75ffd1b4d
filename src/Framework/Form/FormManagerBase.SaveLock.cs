using DuvizUrurary.App;
using DuvizUrurary.IO;

namespace DuvizUrurary.Form;

/// <summary>The frame loop's part in saving: the logic of every pass runs under the save lock.</summary>
public partial class FormManagerBase
{
    /// <summary>
    /// Runs one logic step of the game. The pass that calls it already holds the frame's locks (the update lock was
    /// waited for and the save lock taken), so the step takes none itself.
    /// </summary>
    public void RunLogicStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        step();
    }

    /// <summary>
    /// Takes the save lock for the pass. A worker may hold it while it waits for work it queued on the main thread
    /// after this frame's queue was drained; blocking here would then wait for that worker for ever, and the worker
    /// for us. So while another thread holds the lock, the main thread keeps running the queued main-thread work
    /// between attempts: the same work the frame's drain would have run, at a point where no form hook of this pass
    /// has run yet, so it sees the game as the drain would. A worker that waits on the main thread while it holds
    /// the update lock is refused instead (<see cref="CheckMainThreadWait"/>): the update lock is waited for before
    /// this point and must keep the stack still.
    /// </summary>
    private void TakeSaveLock(SaveRecorderBase recorder, IApplication? app)
    {
        if (app == null || !app.CheckUiThread())
        {
            recorder.Lock();
            return;
        }
        while (!recorder.TryLock())
        {
            app.ExecuteUIMethods();
            SleepMethod(1);
        }
    }

    /// <summary>Frees the save lock after a failed pass without running the recorder's reserved saves.</summary>
    private static void ReleaseSaveLockAfterFailure(SaveRecorderBase recorder)
    {
        if (recorder is SaveRecorder own)
        {
            own.ReleaseLockAfterFailure();
        }
        else
        {
            recorder.Unlock(false);
        }
    }

    /// <summary>
    /// Refuses a wait on the main thread by a thread that holds the update lock: the frame loop waits for that lock
    /// before its logic, so the main thread would never run the work and both would wait for ever.
    /// </summary>
    /// <exception cref="InvalidOperationException">The calling thread holds the update lock.</exception>
    public static void CheckMainThreadWait()
    {
        if (instance_ is { } forms && forms.IsUpdateLockHeldByCurrentThread())
        {
            throw new InvalidOperationException(
                "a thread holding the form stack's update lock cannot wait for the main thread, which waits for that lock");
        }
    }
}
