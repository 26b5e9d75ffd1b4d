/*
 * Drives SaveRecorder.SaveGame with a pack callback and checks what reaches the bytes, the hooks,
 * the log and the worker state. Start issues the request on the host and its callbacks fill two
 * queues, calls_ for the order and saved_ for the packed data; RunUntilIdle then plays frames
 * until the recorder has no worker. Tests that need a save caught halfway block a callback on one
 * event and announce it with another, so the test thread acts at a known point. Such a test must
 * set the release event before it waits for idle, or the worker stays blocked until its wait times
 * out.
 */
using System.Collections.Concurrent;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using Engine.Platform;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Saving;

/// <summary>The callback-driven save path: manual saves at once, automatic saves packed consistently on a worker.</summary>
[Collection(FrameworkGlobals.Name)]
public class AutoSaveTests : HostedApplicationTest
{
    private readonly RecordingRecorder recorder_;
    private readonly Property record_ = SampleRecord.Make();
    /// <summary>
    /// Concurrent queues, because an automatic save runs its callbacks on a worker while the test
    /// thread may already be reading.
    /// </summary>
    private readonly ConcurrentQueue<byte[]> saved_ = new();
    private readonly ConcurrentQueue<string> calls_ = new();

    public AutoSaveTests()
    {
        recorder_ = new RecordingRecorder();
        // Automatic saves depend on the form's state: with form 0 put back to PROCMODE_INIT the
        // save ends in "serialize failure (changed form)", so every test starts from
        // PROCMODE_UPDATE.
        Host.Invoke(() => App.Forms.GetForm(0).formProcMode_ = FormBase.PROCMODE_UPDATE);
    }

    private FormManagerBase Forms => App.Forms;

    /// <summary>
    /// A manual request has finished when this returns, while an automatic one leaves its worker
    /// running and needs RunUntilIdle. The callbacks write one text per call, and postPack lists
    /// the blocks in hex with "-" for a null one, so blocks 0x10 to 0x12 give "postPack 10,11,12".
    /// </summary>
    private void Start(SaveRecorder.PackMethod pack, bool auto = true, bool log = false) =>
        Host.Invoke(() => recorder_.SaveGame(auto, record_, pack,
            () => calls_.Enqueue("preSave"),
            data =>
            {
                calls_.Enqueue("postSave");
                saved_.Enqueue(data);
            },
            () => calls_.Enqueue("prePack"),
            blocks => calls_.Enqueue("postPack " + string.Join(",", blocks.Select(b => b == null ? "-" : Convert.ToHexString(b)))),
            log));

    /// <summary>
    /// Idle means only that the recorder holds no worker thread. A worker given up by a timed-out
    /// cancel also counts as idle although its thread may still live, which is why the stuck-save
    /// test joins the thread itself.
    /// </summary>
    private void RunUntilIdle() => Host.RunFramesUntil(() => !recorder_.WorkerRunning);

    private IEnumerable<string> Toasts => Host.Engine.LogRecord.Messages(EngineLogLevel.Info);

    [Fact]
    public void AManualSaveRunsAtOnceAndGivesTheRecordItsBlocksBack()
    {
        // Keeps the array reference, not a copy: the record must get this very array back after
        // the packed blocks were written in its place.
        byte[]?[]? original = record_.bins;
        Start(id => [(byte)(0x10 + id)], auto: false);
        Assert.False(recorder_.WorkerRunning);
        Assert.Equal(["preSave", "prePack", "postPack 10,11,12", "postSave"], calls_);
        Property written = SampleRecord.Load(Assert.Single(saved_));
        Assert.Equal(["10", "11", "12"], written.bins!.Select(b => Convert.ToHexString(b!)));
        Assert.Equal("7,8", string.Join(",", written.ints!));
        Assert.Same(original, record_.bins);
        Assert.Equal("A0", Convert.ToHexString(record_.bins![0]!));
    }

    [Fact]
    public void AnUndisturbedAutomaticSaveTakesItsFirstPass()
    {
        // Each block packs to the same byte on every call, so nothing differs between passes and
        // one try is enough; the toast then has no "miss" part.
        Start(id => [(byte)(0x20 + id)], log: true);
        RunUntilIdle();
        Property written = SampleRecord.Load(Assert.Single(saved_));
        Assert.Equal(["20", "21", "22"], written.bins!.Select(b => Convert.ToHexString(b!)));
        Assert.Equal("name", Assert.Single(written.strs!));
        Assert.Equal(["preSave", "prePack", "postPack 20,21,22", "postSave"], calls_);
        Assert.Equal(["pre", "post"], recorder_.Events);
        Assert.Equal(1, recorder_.LastAutoSaveLog!.TryCount);
        Assert.False(recorder_.LastAutoSaveLog.Locked);
        Assert.Contains(Toasts, t => t.StartsWith("try : 1\npack : ", StringComparison.Ordinal) && !t.Contains("miss", StringComparison.Ordinal));
        Assert.Equal("A0", Convert.ToHexString(record_.bins![0]!));
    }

    [Fact]
    public void ABlockThatChangesBetweenPassesIsPackedUnderTheUpdateLock()
    {
        // Counts the unlocked packs of block 1, which makes its content differ each time: 1 on the
        // first pass, 2 on the next.
        int drift = 0;
        Start(id =>
        {
            switch (id)
            {
                case 0:
                    Forms.MarkUpdateStart(); // a logic step ran meanwhile: the pass is not clean
                    return [0x10];
                case 1:
                    // Only under the update lock does the block hold still, at 0x21. Finding 21 in
                    // the saved record therefore proves that the accepted bytes were packed while
                    // the lock was held.
                    return Forms.IsUpdateLocked() ? [0x21] : [(byte)Interlocked.Increment(ref drift)];
                default:
                    return [0x30];
            }
        }, log: true);
        RunUntilIdle();
        Property written = SampleRecord.Load(Assert.Single(saved_));
        Assert.Equal(["10", "21", "30"], written.bins!.Select(b => Convert.ToHexString(b!)));
        AutoSaveLogData log = recorder_.LastAutoSaveLog!;
        Assert.Equal(2, log.TryCount);
        // The drifting block 1 has moved to the front of the order, and the first miss count, 1,
        // stands beside it; blocks 0 and 2 follow with no miss.
        Assert.Equal([1, 0, 2], log.DataIds);
        Assert.Equal([1, 0, 0], log.DataMis);
        Assert.True(log.Locked);
        Assert.False(Forms.IsUpdateLocked());
        Assert.Contains(Toasts, t => t.StartsWith("try : 2\n", StringComparison.Ordinal)
            && t.Contains("\nmiss : 1\nlock : ", StringComparison.Ordinal));
    }

    [Fact]
    public void ABlockThatNeverPacksFailsAfterTheFifthAttempt()
    {
        // Block 1 gives null on every attempt, so neither repeating nor locking can help: after
        // five tries nothing is written and the PostSaveGame hook is not reached.
        Start(id => id == 1 ? null : [(byte)id], log: true);
        RunUntilIdle();
        Assert.Empty(saved_);
        Assert.Equal(5, recorder_.LastAutoSaveLog!.TryCount);
        Assert.Contains(LogLines, l => l.Contains("serialize failure (full syncro)", StringComparison.Ordinal));
        Assert.Contains(Toasts, t => t == "serialize failure (full syncro)");
        Assert.DoesNotContain("post", recorder_.Events);
    }

    [Fact]
    public void AnAutomaticSaveWithoutRecordedFormsFailsAsAChangedForm()
    {
        // The one stacked form is still initialising: it is not recorded, and there is no second form to wait for.
        Host.Invoke(() => Forms.GetForm(0).formProcMode_ = FormBase.PROCMODE_INIT);
        Start(id => [(byte)id]);
        RunUntilIdle();
        Assert.Empty(saved_);
        Assert.Contains(LogLines, l => l.Contains("serialize failure (changed form)", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AManualImmediateSaveStopsARunningAutomaticSaveBeforeItWrites()
    {
        // Two events form a handshake: packing tells the test that the worker is inside the pack
        // callback, release lets it go on. The wait is bounded so that a failed assertion cannot
        // leave the worker blocked for good.
        using var packing = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        Start(id =>
        {
            if (id == 0)
            {
                packing.Set();
                release.Wait(Wait.Timeout);
            }
            return [(byte)id];
        });
        Host.RunFramesUntil(() => packing.IsSet);
        Assert.True(Host.Invoke(recorder_.IsAutoSaving));

        // Runs on another task because the call stays blocked until the worker stops, and the
        // worker stops only after the test thread sets release below.
        Task manual = Task.Run(() => Host.Invoke(() => recorder_.SaveGame(false, true)));
        Wait.Until(() => recorder_.CancelRequested, "the manual save asks the automatic one to stop");
        // The worker is still held in its callback here, so a "game" event at this point would
        // mean that the manual save wrote beside it.
        Assert.DoesNotContain(recorder_.Events, e => e.StartsWith("game", StringComparison.Ordinal));
        release.Set();
        await manual;

        Assert.False(recorder_.WorkerRunning);
        Assert.False(recorder_.CancelRequested);
        Assert.Contains("game auto=False count=1 on=main", recorder_.Events);
        Assert.Empty(saved_);
        Assert.False(Host.Invoke(recorder_.IsAutoSaving));
    }

    [Fact]
    public void AnAutomaticImmediateSaveLeavesARunningAutomaticSaveAlone()
    {
        using var packing = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        Start(id =>
        {
            // Blocks only the first pack of block 0; once packing is set, a later pass runs
            // straight through.
            if (id == 0 && !packing.IsSet)
            {
                packing.Set();
                release.Wait(Wait.Timeout);
            }
            return [(byte)id];
        });
        Host.RunFramesUntil(() => packing.IsSet);
        // Unlike the manual request, this one returns while the worker is still held, and the
        // worker survives to write its single record.
        Host.Invoke(() => recorder_.SaveGame(true, true));
        Assert.True(recorder_.WorkerRunning);
        release.Set();
        RunUntilIdle();
        Assert.Single(saved_);
    }

    [Fact]
    public void ASecondAutomaticRequestRestartsTheRunningSaveOnce()
    {
        using var packing = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        // Counts the packs of block 0, that is, the passes begun. The first is held so that the
        // second request arrives in the middle of it.
        int packs = 0;
        SaveRecorder.PackMethod pack = id =>
        {
            if (id == 0 && Interlocked.Increment(ref packs) == 1)
            {
                packing.Set();
                release.Wait(Wait.Timeout);
            }
            return [(byte)id];
        };
        Start(pack);
        Host.RunFramesUntil(() => packing.IsSet);
        Start(pack);
        release.Set();
        RunUntilIdle();
        Assert.Single(saved_);
        // A restart must pack block 0 again, so at least two passes are seen. Both requests ran
        // their preSave callback, yet only one record was written.
        Assert.True(Volatile.Read(ref packs) >= 2);
        Assert.Equal(2, calls_.Count(c => c == "preSave"));
    }

    [Fact]
    public void CancellingAStuckAutomaticSaveReturnsAfterItsBoundAndTheWorkerNeverWrites()
    {
        // Shortens the cancel's wait to 200 ms, since the blocked worker will not answer within
        // any bound.
        recorder_.cancelTimeoutMs_ = 200;
        using var packing = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        Thread? worker = null;
        Start(id =>
        {
            if (id == 0)
            {
                // Taken before packing is set, so the test thread sees it once the event is up. It
                // is the only handle left to the thread after the recorder has dropped it.
                worker = Thread.CurrentThread;
                packing.Set();
                release.Wait(Wait.Timeout);
            }
            return [(byte)id];
        });
        Host.RunFramesUntil(() => packing.IsSet);
        Host.Invoke(recorder_.CancelAutoSave);
        Assert.False(recorder_.WorkerRunning);
        Assert.Contains(LogLines, l => l.Contains("left to end by itself", StringComparison.Ordinal));

        release.Set();
        // The released worker must end completely before saved_ is checked, otherwise a late write
        // could be missed.
        Assert.True(worker!.Join(Wait.Timeout));
        Assert.Empty(saved_);
    }

    [Fact]
    public void CancellingAnAutomaticSaveStuckWhileWritingFailsInsteadOfOverlapping()
    {
        recorder_.cancelTimeoutMs_ = 200;
        using var writing = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        // Calls SaveGame directly because the post-save callback itself has to block here, which
        // Start does not offer.
        Host.Invoke(() => recorder_.SaveGame(true, record_, id => [(byte)id], null, _ =>
        {
            writing.Set();
            release.Wait(Wait.Timeout);
            saved_.Enqueue([]);
        }, null, null, false));
        Host.RunFramesUntil(() => writing.IsSet);
        // Past the packing stage the cancel cannot abandon the worker, as its write could overlap
        // the next one. It throws and keeps the worker registered, and the write then completes
        // once.
        Host.Invoke(() => Assert.Throws<TimeoutException>(recorder_.CancelAutoSave));
        Assert.True(recorder_.WorkerRunning);
        release.Set();
        RunUntilIdle();
        Assert.Single(saved_);
    }
}
