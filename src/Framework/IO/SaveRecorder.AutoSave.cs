using System.Diagnostics;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

/// <summary>
/// The callback-driven save path: an automatic save packs the record's byte blocks on a worker thread while the game
/// runs, and makes the packed data consistent by packing twice and comparing, packing the blocks that keep changing
/// under the form stack's update lock.
/// </summary>
public abstract partial class SaveRecorder
{
    /// <summary>Packs data block <paramref name="id"/>; null (or a failure) leaves the block absent.</summary>
    public delegate byte[]? PackMethod(int id);

    public delegate void PreSaveMethod();

    /// <summary>Receives the finished record's bytes.</summary>
    public delegate void PostSaveMethod(byte[] data);

    public delegate void PrePackMethod();

    /// <summary>Receives one packing pass's blocks, by block id.</summary>
    public delegate void PostPackMethod(byte[]?[] blocks);

    /// <summary>From this attempt on every block is packed under the update lock; a mismatch then ends the save.</summary>
    private const int FullLockAttempt = 5;

    /// <summary>How long a form change is waited out between checks.</summary>
    private const int FormWaitMs = 100;

    protected PropertyBase? asProperty_;
    protected PackMethod? asPackMethod_;
    protected PreSaveMethod? asPreSaveMethod_;
    protected PostSaveMethod? asPostSaveMethod_;
    protected PrePackMethod? asPrePackMethod_;
    protected PostPackMethod? asPostPackMethod_;

    /// <summary>Set when a new automatic save was asked for while one runs: the running one starts over.</summary>
    protected volatile bool asRedo_;

    /// <summary>Set while <see cref="CancelAutoSave"/> stops the running automatic save.</summary>
    protected volatile bool asCancel_;

    protected volatile bool asLog_;

    /// <summary>Set while the automatic save is in its packing phase.</summary>
    protected volatile bool asCheckSaveForm_;

    /// <summary>The automatic-save worker; null when idle.</summary>
    protected volatile JThread? asThread_;

    /// <summary>The forms stacked (neither initialising nor finishing) when the automatic save was asked for.</summary>
    protected volatile FormBase[] asForms_ = [];

    /// <summary>Guards the start, restart and end of the worker and <see cref="asRun_"/>.</summary>
    private readonly object asGate_ = new();

    /// <summary>The cancel state of the running worker; null when idle.</summary>
    private volatile AutoSaveRun? asRun_;

    private volatile AutoSaveLogData? lastAutoSaveLog_;

    /// <summary>How long <see cref="CancelAutoSave"/> waits for the worker to end.</summary>
    internal int cancelTimeoutMs_ = 10000;

    /// <summary>The statistics of the latest automatic save's consistent copy (also of one that failed); null before the first.</summary>
    public AutoSaveLogData? LastAutoSaveLog => lastAutoSaveLog_;

    /// <summary>
    /// Saves through callbacks. A manual save, and any save once the application is terminating, runs at once on
    /// the calling thread: a running automatic save is stopped, each byte block of <paramref name="property"/> is
    /// replaced by <paramref name="packMethod"/> of its id, the record's bytes go to <paramref name="postSaveMethod"/>,
    /// and the record gets its own blocks back. An automatic save runs on a worker thread (see the class remarks);
    /// asked for while one runs, the running one starts over.
    /// </summary>
    public void SaveGame(bool auto, PropertyBase property, PackMethod packMethod, PreSaveMethod? preSaveMethod,
        PostSaveMethod? postSaveMethod, PrePackMethod? prePackMethod, PostPackMethod? postPackMethod, bool log)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(packMethod);
        if (IApplication.GetCurrentApp()?.IsTermination() == true || !auto)
        {
            SaveAtOnce(property, packMethod, preSaveMethod, postSaveMethod, prePackMethod, postPackMethod);
            return;
        }
        asForms_ = ActiveForms(Forms());
        lock (asGate_)
        {
            if (asThread_ != null)
            {
                asRedo_ = true;
                return;
            }
            asProperty_ = property;
            asPackMethod_ = packMethod;
            asPreSaveMethod_ = preSaveMethod;
            asPostSaveMethod_ = postSaveMethod;
            asPrePackMethod_ = prePackMethod;
            asPostPackMethod_ = postPackMethod;
            asLog_ = log;
            asRedo_ = false;
            var run = new AutoSaveRun();
            var thread = new JThread(() => AutoSaveBody(run));
            asRun_ = run;
            asThread_ = thread;
            thread.Start();
        }
    }

    /// <summary>
    /// Stops a running automatic save and waits until its thread has ended: with main-thread tasks running meanwhile
    /// when called on the main thread, and for at most a bounded time. When the time passes before the worker has
    /// ended, the worker is left behind: it can no longer hand over its data and ends at its next check. When it is
    /// still handing over its data at that point, the wait fails instead, so that no two writers overlap.
    /// </summary>
    /// <exception cref="TimeoutException">The worker is still writing its data after the bounded wait.</exception>
    public void CancelAutoSave()
    {
        AutoSaveRun? run;
        JThread? thread;
        lock (asGate_)
        {
            run = asRun_;
            thread = asThread_;
        }
        if (run == null || thread == null)
        {
            return;
        }
        asCancel_ = true;
        try
        {
            lock (run.Gate)
            {
                run.Cancelled = true;
            }
            if (WaitFor(() => asThread_ != thread, cancelTimeoutMs_))
            {
                return;
            }
            lock (run.Gate)
            {
                if (run.Delivering)
                {
                    throw new TimeoutException($"the automatic save did not end within {cancelTimeoutMs_} ms while writing its data");
                }
            }
            lock (asGate_)
            {
                EndRun(run);
            }
            Log.Info($"SaveRecorder: the automatic save did not end within {cancelTimeoutMs_} ms; it is left to end by itself");
        }
        finally
        {
            asCancel_ = false;
        }
    }

    /// <summary>Whether an automatic save runs, is in its packing phase and the top form is one of its recorded forms.</summary>
    public bool IsAutoSaving() => asThread_ != null && asCheckSaveForm_ && TopIsRecorded(Forms());

    private static FormManagerBase? Forms() => IApplication.GetCurrentApp()?.GetFormManager() ?? FormManagerBase.GetInstance();

    private static FormBase[] ActiveForms(FormManagerBase? forms)
    {
        if (forms == null)
        {
            return [];
        }
        var active = new List<FormBase>();
        for (int i = 0; i < forms.GetFormsNum(); i++)
        {
            FormBase form = forms.GetForm(i);
            if (form.formProcMode_ is not (FormBase.PROCMODE_INIT or FormBase.PROCMODE_FINISH))
            {
                active.Add(form);
            }
        }
        return [.. active];
    }

    /// <summary>Whether the top form is one of the recorded forms; the stack belongs to the main thread, so any error counts as no.</summary>
    private bool TopIsRecorded(FormManagerBase? forms)
    {
        try
        {
            FormBase? top = forms?.GetTopForm();
            return top != null && Array.IndexOf(asForms_, top) >= 0;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            return false;
        }
    }

    /// <summary>Polls <paramref name="done"/> in 1 ms steps for at most <paramref name="timeoutMs"/>; true when it held.</summary>
    private static bool WaitFor(Func<bool> done, int timeoutMs)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app != null)
        {
            return app.Wait(() => done(), 1, Math.Max(1, timeoutMs));
        }
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
            {
                return false;
            }
            JThread.Sleep(1);
        }
        return true;
    }

    private void SaveAtOnce(PropertyBase property, PackMethod packMethod, PreSaveMethod? preSaveMethod,
        PostSaveMethod? postSaveMethod, PrePackMethod? prePackMethod, PostPackMethod? postPackMethod)
    {
        CancelAutoSave();
        byte[]?[]? kept = property.bins;
        try
        {
            preSaveMethod?.Invoke();
            prePackMethod?.Invoke();
            byte[]?[] packed = new byte[kept?.Length ?? 0][];
            for (int id = 0; id < packed.Length; id++)
            {
                packed[id] = packMethod(id);
            }
            property.bins = packed;
            postPackMethod?.Invoke(packed);
            postSaveMethod?.Invoke(property.ToByteArray());
        }
        finally
        {
            property.bins = kept;
        }
    }

    private void AutoSaveBody(AutoSaveRun run)
    {
        try
        {
            while (true)
            {
                asRedo_ = false;
                asCheckSaveForm_ = true;
                var total = Stopwatch.StartNew();
                PreSaveGame();
                asPreSaveMethod_?.Invoke();
                if (run.Cancelled)
                {
                    return;
                }
                var log = new AutoSaveLogData();
                lastAutoSaveLog_ = log;
                var packing = Stopwatch.StartNew();
                byte[]? data = MakeSaveData(run, log);
                long packMs = packing.ElapsedMilliseconds;
                if (run.Cancelled)
                {
                    return;
                }
                if (data != null && TopIsRecorded(Forms()))
                {
                    asCheckSaveForm_ = false;
                    if (!Deliver(run, data))
                    {
                        return;
                    }
                    if (asLog_ && !asRedo_)
                    {
                        ZorviPlugin.ShowToast(Summary(log, packMs, total.ElapsedMilliseconds), 0);
                    }
                }
                lock (asGate_)
                {
                    // Deciding to end and ending happen under the gate, so a restart asked for meanwhile is never lost.
                    if (!asRedo_ || run.Cancelled)
                    {
                        EndRun(run);
                        return;
                    }
                }
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("SaveRecorder: the automatic save failed", e);
            if (asLog_)
            {
                ZorviPlugin.ShowToast(e.Message, 0);
            }
        }
        finally
        {
            lock (asGate_)
            {
                EndRun(run);
            }
        }
    }

    /// <summary>Marks the worker of <paramref name="run"/> as ended, unless a later worker has taken its place. Called under the gate.</summary>
    private void EndRun(AutoSaveRun run)
    {
        if (asRun_ == run)
        {
            asCheckSaveForm_ = false;
            asRun_ = null;
            asThread_ = null;
        }
    }

    /// <summary>Hands the data over unless the save was cancelled; false when it was.</summary>
    private bool Deliver(AutoSaveRun run, byte[] data)
    {
        lock (run.Gate)
        {
            if (run.Cancelled)
            {
                return false;
            }
            run.Delivering = true;
        }
        try
        {
            asPostSaveMethod_?.Invoke(data);
            PostSaveGame();
            return true;
        }
        finally
        {
            lock (run.Gate)
            {
                run.Delivering = false;
            }
        }
    }

    private static string Summary(AutoSaveLogData log, long packMs, long totalMs)
    {
        var text = new System.Text.StringBuilder();
        text.Append("try : ").Append(log.TryCount)
            .Append("\npack : ").Append(packMs).Append(" ms\ntotal : ").Append(totalMs).Append(" ms");
        int[] missed = [.. log.DataIds.Where((_, p) => log.DataMis[p] > 0)];
        if (missed.Length > 0)
        {
            text.Append("\nmiss : ").Append(string.Join(",", missed));
        }
        if (log.Locked)
        {
            text.Append("\nlock : ").Append(log.LockTime).Append(" / ").Append(log.LockTotalTime).Append(" ms");
        }
        return text.ToString();
    }

    /// <summary>
    /// The consistent copy of the record: its values copied into a plain record and its blocks packed so that two
    /// packings agree. Null when a cancel or restart was asked for meanwhile.
    /// </summary>
    private byte[]? MakeSaveData(AutoSaveRun run, AutoSaveLogData log)
    {
        PropertyBase record = asProperty_!;
        PackMethod pack = asPackMethod_!;
        FormManagerBase forms = Forms() ?? throw ChangedForm();
        int n = record.bins?.Length ?? 0;
        int[] order = [.. Enumerable.Range(0, n)];
        int[] mis = new int[n];
        byte[]?[] a = new byte[n][];
        byte[]?[] b = new byte[n][];
        log.DataIds = [.. order];
        log.DataMis = new int[n];
        for (int attempt = 1; ; attempt++)
        {
            log.TryCount = attempt;
            if (attempt >= FullLockAttempt)
            {
                for (int id = 0; id < n; id++)
                {
                    mis[id]++;
                }
            }
            Property? copy = null;
            if (attempt == 1)
            {
                foreach (byte[]?[] set in new[] { a, b })
                {
                    if (!AwaitPackingTurn(run, forms))
                    {
                        return null;
                    }
                    long stepBefore = Volatile.Read(ref forms.updateStartTime_);
                    asPrePackMethod_?.Invoke();
                    copy = record.ToProperty();
                    bool clean = true;
                    foreach (int id in order)
                    {
                        if (Stopped(run))
                        {
                            return null;
                        }
                        set[id] = PackBlock(pack, id);
                        clean &= set[id] != null;
                    }
                    asPostPackMethod_?.Invoke(set);
                    if (clean && Volatile.Read(ref forms.updateStartTime_) == stepBefore)
                    {
                        return Finish(copy, set);
                    }
                }
            }
            else
            {
                int locked = mis.Count(m => m > 0);
                if (!AwaitPackingTurn(run, forms))
                {
                    return null;
                }
                forms.LockUpdate();
                try
                {
                    asPrePackMethod_?.Invoke();
                    copy = record.ToProperty();
                    for (int p = 0; p < locked; p++)
                    {
                        int id = order[p];
                        a[id] = b[id] = PackBlock(pack, id);
                    }
                }
                finally
                {
                    int held = forms.UnlockUpdate();
                    log.LockTime = held;
                    log.LockTotalTime += held;
                    log.Locked = true;
                }
                for (int p = locked; p < n; p++)
                {
                    if (Stopped(run))
                    {
                        return null;
                    }
                    int id = order[p];
                    a[id] = b[id];
                    b[id] = PackBlock(pack, id);
                }
                asPostPackMethod_?.Invoke(b);
            }
            if (Stopped(run))
            {
                return null;
            }
            bool match = true;
            for (int id = 0; id < n; id++)
            {
                if (!SameBlock(a[id], b[id]))
                {
                    mis[id]++;
                    match = false;
                }
            }
            // Highest mismatch count first; equal counts keep their order.
            order = [.. order.OrderByDescending(id => mis[id])];
            log.DataIds = [.. order];
            log.DataMis = [.. order.Select(id => mis[id])];
            if (match)
            {
                return Finish(copy!, b);
            }
            if (attempt >= FullLockAttempt)
            {
                throw new InvalidOperationException("serialize failure (full syncro)");
            }
        }
    }

    private static byte[] Finish(Property copy, byte[]?[] blocks)
    {
        copy.bins = blocks;
        return copy.ToByteArray();
    }

    private bool Stopped(AutoSaveRun run) => run.Cancelled || asRedo_;

    /// <summary>
    /// Waits for the main thread's late-frame pass, then until the top form is one of the recorded forms again.
    /// False when a cancel or restart was asked for meanwhile.
    /// </summary>
    private bool AwaitPackingTurn(AutoSaveRun run, FormManagerBase forms)
    {
        if (Stopped(run))
        {
            return false;
        }
        forms.WaitLateUpdate();
        while (!TopIsRecorded(forms))
        {
            if (Stopped(run))
            {
                return false;
            }
            if (forms.GetFormsNum() < 2)
            {
                throw ChangedForm();
            }
            JThread.Sleep(FormWaitMs);
        }
        return !Stopped(run);
    }

    private static InvalidOperationException ChangedForm() => new("serialize failure (changed form)");

    private static byte[]? PackBlock(PackMethod pack, int id)
    {
        try
        {
            return pack(id);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("SaveRecorder: packing block " + id + " failed", e);
            return null;
        }
    }

    private static bool SameBlock(byte[]? x, byte[]? y) => x != null && y != null && x.AsSpan().SequenceEqual(y);

    /// <summary>The cancel state of one automatic-save worker.</summary>
    private sealed class AutoSaveRun
    {
        public readonly object Gate = new();

        public volatile bool Cancelled;

        /// <summary>Set while the worker hands its data over; guarded by <see cref="Gate"/>.</summary>
        public bool Delivering;
    }
}
