using System.Runtime.ExceptionServices;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

/// <summary>
/// Decides when, and under which lock, the game's save data is written. The game's save-data owner derives from it
/// and writes the data in <see cref="OnSaveGame"/> and <see cref="OnSaveSystem"/>; everything around them is here.
/// </summary>
/// <remarks>
/// <para>Every save step runs on the main thread: a caller on another thread hands it over and waits, and receives
/// the step's failure as its own. Steps are serialised by <see cref="SaveGame_lock"/>.</para>
/// <para>The save lock is re-entrant for its holder. The form stack's frame loop takes it before each logic step and
/// releases it forced after the step; a forced release runs the saves reserved meanwhile (a manual one first), so a
/// save asked for as not immediate happens at the end of the logic step in which it was asked for. An immediate save
/// runs at once, also inside a logic step.</para>
/// </remarks>
public abstract partial class SaveRecorder : SaveRecorderBase
{
    /// <summary>Whether the game has an automatic-save slot.</summary>
    protected readonly bool existAutoSave_;

    /// <summary>Reserved saves: index 0 a manual one, index 1 an automatic one. Guarded by <see cref="SaveGame_lock"/>.</summary>
    protected readonly bool[] saveReserve_ = new bool[2];

    /// <summary>Serialises the main-thread save steps (game and system saves).</summary>
    protected readonly object SaveGame_lock = new();

    /// <summary>Guards the holder and count of the save lock; waiters wait on it.</summary>
    private readonly object lockGate_ = new();

    /// <summary>The holder of the save lock; null while it is free.</summary>
    private Thread? lockThread_;

    /// <summary>How many times the holder has taken the save lock.</summary>
    private int lockThreadCount_;

    /// <summary>A new recorder, which becomes the registered one.</summary>
    protected SaveRecorder(bool existAutoSave)
    {
        existAutoSave_ = existAutoSave;
    }

    /// <summary>Whether the game has an automatic-save slot (given at creation).</summary>
    public bool ExistAutoSave => existAutoSave_;

    /// <summary>How many times the holder has taken the save lock (0 while it is free).</summary>
    public int GetLockCount()
    {
        lock (lockGate_)
        {
            return lockThreadCount_;
        }
    }

    /// <summary>Whether the calling thread holds the save lock.</summary>
    public bool IsLockHeldByCurrentThread()
    {
        lock (lockGate_)
        {
            return lockThreadCount_ > 0 && lockThread_ == Thread.CurrentThread;
        }
    }

    /// <summary>Whether a save of the kind is reserved for the next forced release.</summary>
    public bool IsReserved(bool auto)
    {
        lock (SaveGame_lock)
        {
            return saveReserve_[auto ? 1 : 0];
        }
    }

    /// <summary>
    /// Takes the save lock for the calling thread; the holder may take it again. Another thread waits until it is
    /// free; once the application has terminated the waiter ends (<see cref="JThreadAbortException"/>).
    /// </summary>
    public override void Lock()
    {
        Thread me = Thread.CurrentThread;
        lock (lockGate_)
        {
            while (lockThreadCount_ > 0 && lockThread_ != me)
            {
                if (JThread.IsAborting)
                {
                    throw new JThreadAbortException();
                }
                // Releases wake the waiters; the bounded wait also notices the application's end.
                Monitor.Wait(lockGate_, 10);
            }
            lockThread_ = me;
            lockThreadCount_++;
        }
    }

    /// <summary>Takes the save lock when it is free or the caller's; false at once when another thread holds it.</summary>
    public override bool TryLock()
    {
        Thread me = Thread.CurrentThread;
        lock (lockGate_)
        {
            if (lockThreadCount_ > 0 && lockThread_ != me)
            {
                return false;
            }
            lockThread_ = me;
            lockThreadCount_++;
            return true;
        }
    }

    /// <summary>
    /// Releases the save lock once; when that was the last count, or when <paramref name="forced"/>, the lock is free
    /// at once. A forced release then runs the reserved saves: the manual one, then the automatic one. Each runs even
    /// when the other failed; a failure is logged and then raised to the caller, as an immediate save's failure is
    /// (the first one when both failed).
    /// </summary>
    /// <exception cref="SynchronizationLockException">Another thread holds the lock.</exception>
    public override void Unlock(bool forced)
    {
        lock (lockGate_)
        {
            if (lockThreadCount_ > 0 && lockThread_ != Thread.CurrentThread)
            {
                throw new SynchronizationLockException("the save lock is held by another thread");
            }
            lockThreadCount_--;
            if (lockThreadCount_ < 1 || forced)
            {
                lockThreadCount_ = 0;
                lockThread_ = null;
                Monitor.PulseAll(lockGate_);
            }
        }
        if (forced)
        {
            RunReservations();
        }
    }

    /// <summary>
    /// Frees the save lock of the calling thread at once without running the reserved saves: the frame loop's release
    /// after a logic step that failed, whose game data may be half changed. They stay reserved.
    /// </summary>
    internal void ReleaseLockAfterFailure()
    {
        lock (lockGate_)
        {
            if (lockThreadCount_ > 0 && lockThread_ != Thread.CurrentThread)
            {
                return;
            }
            lockThreadCount_ = 0;
            lockThread_ = null;
            Monitor.PulseAll(lockGate_);
        }
    }

    /// <summary>
    /// Saves the game on the main thread and waits for it. Not <paramref name="immediate"/>: only reserves the save
    /// for the next forced release of the save lock. Immediate: under the save lock, a manual save first stops a
    /// running automatic save, then the account service's begin hook, <see cref="PreSaveGame"/>,
    /// <see cref="OnSaveGame"/>, <see cref="PostSaveGame"/> and the service's end hook run; when all succeeded the
    /// queued server requests are started. A failure releases the lock and reaches the caller; the steps after it
    /// are skipped.
    /// </summary>
    public void SaveGame(bool auto, bool immediate) => OnMainThread(() => SaveGameStep(auto, immediate));

    /// <summary>
    /// Writes the system data (<see cref="OnSaveSystem"/>) on the main thread under <see cref="SaveGame_lock"/> and
    /// waits for it; once written, the account service's requests held for that record are released.
    /// </summary>
    public void SaveSystem() => OnMainThread(() =>
    {
        lock (SaveGame_lock)
        {
            OnSaveSystem();
            // The record holding the service's block is written: the requests held for it may go.
            ZorviBase.GetInstance().ReleaseSavedTasks();
        }
    });

    /// <summary>Writes the game save.</summary>
    public abstract void OnSaveGame(bool auto);

    /// <summary>Writes the system data.</summary>
    public abstract void OnSaveSystem();

    /// <summary>Runs before every game save's writer; empty here.</summary>
    public virtual void PreSaveGame()
    {
    }

    /// <summary>Runs after every game save's writer succeeded; empty here.</summary>
    public virtual void PostSaveGame()
    {
    }

    /// <summary>Runs a save step on the main thread and waits for it; at once without an application or on the main thread.</summary>
    private static void OnMainThread(Action step)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            step();
            return;
        }
        app.RunOnUiThread(step, true);
    }

    private void SaveGameStep(bool auto, bool immediate)
    {
        lock (SaveGame_lock)
        {
            if (!immediate)
            {
                saveReserve_[auto ? 1 : 0] = true;
                return;
            }
            Lock();
            try
            {
                if (!auto)
                {
                    CancelAutoSave();
                }
                ZorviBase.GetInstance().OnSaveGameBegin();
                PreSaveGame();
                OnSaveGame(auto);
                PostSaveGame();
                ZorviBase.GetInstance().OnSaveGameEnd();
            }
            finally
            {
                Unlock(false);
            }
        }
        IApplication.GetCurrentApp()?.StartAsyncConnectThread();
    }

    private void RunReservations()
    {
        ExceptionDispatchInfo? first = null;
        for (int i = 0; i < saveReserve_.Length; i++)
        {
            bool reserved;
            lock (SaveGame_lock)
            {
                reserved = saveReserve_[i];
                saveReserve_[i] = false;
            }
            if (!reserved)
            {
                continue;
            }
            try
            {
                SaveGame(i == 1, true);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("SaveRecorder: the reserved " + (i == 1 ? "automatic" : "manual") + " save failed", e);
                first ??= ExceptionDispatchInfo.Capture(e);
            }
        }
        first?.Throw();
    }
}
