/*
 * Checks when a game save runs, on which thread and under which lock count, by comparing the
 * recorder's event list with an expected sequence. RecordingRecorder and RecordingService note
 * their hooks in that one list, so order across both is visible. LogicStep plays a form pass that
 * holds the save lock during the step and runs reserved saves at its end, while worker tests start
 * a thread and keep frames running so that the main thread can serve it. The remaining tests
 * exercise the lock directly from the test thread and a second thread.
 */
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Saving;

/// <summary>Reserved and immediate game saves, the system save and the re-entrant save lock, on a played main thread.</summary>
[Collection(FrameworkGlobals.Name)]
public class SaveSchedulingTests : HostedApplicationTest
{
    /// <summary>
    /// The five events of one complete save, separated by "|"; {0} is the auto flag and {1} the
    /// lock count that the writer sees.
    /// </summary>
    private const string Save = "begin|pre|game auto={0} count={1} on=main|post|end";

    private readonly RecordingRecorder recorder_;

    public SaveSchedulingTests()
    {
        // Making a recorder also registers it, the latest one replacing the earlier, so the
        // service below must be given this same instance for both to write into one list.
        recorder_ = new RecordingRecorder();
        // The service registers itself as the process's one instance.
        _ = new RecordingService(recorder_);
    }

    /// <summary>
    /// Fills in the format before splitting it: Steps(Save, true, 1) gives "begin", "pre", "game
    /// auto=True count=1 on=main", "post" and "end".
    /// </summary>
    private static string[] Steps(string format, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args).Split('|');

    /// <summary>One frame pass whose top form's step runs <paramref name="step"/>.</summary>
    private void LogicStep(Action step) => Host.Invoke(() =>
    {
        // The form pushed by the first call is reused, so a second step in a test does not stack
        // another form.
        if (App.Forms.GetTopForm() is not StepForm form)
        {
            form = new StepForm();
            App.Forms.Push(form);
        }
        form.Step = step;
        // Set before each pass, so that Execute reaches Update whatever state the form was in.
        form.formProcMode_ = FormBase.PROCMODE_UPDATE;
        App.Forms.Execute();
    });

    private sealed class StepForm : FormBase
    {
        public Action Step { get; set; } = static () => { };

        /// <summary>
        /// An exception from Step leaves through Execute and LogicStep to the test, which is how
        /// the failing-step test receives its FormatException.
        /// </summary>
        public override bool Update()
        {
            Step();
            return true;
        }
    }

    [Fact]
    public void TheRegisteredRecorderIsTheLatestMade()
    {
        Assert.Same(recorder_, SaveRecorderBase.GetInstance());
        var later = new RecordingRecorder();
        Assert.Same(later, SaveRecorderBase.GetInstance());
    }

    [Fact]
    public void TwoAutomaticRequestsInOneStepGiveOneSaveAtTheForcedRelease()
    {
        // A false second argument reserves instead of saving. "step end" coming first proves the
        // delay, and the single sequence after it proves that two equal reservations merge.
        LogicStep(() =>
        {
            recorder_.SaveGame(true, false);
            recorder_.SaveGame(true, false);
            recorder_.Note("step end");
        });
        Assert.Equal(["step end", .. Steps(Save, true, 1)], recorder_.Events);
        Assert.False(recorder_.IsReserved(true));

        // A further pass with no request must add only its own note; a reservation left behind
        // would append a save after it.
        LogicStep(() => recorder_.Note("next step"));
        Assert.Equal("next step", recorder_.Events[^1]);
    }

    [Fact]
    public void AManualReservationRunsBeforeAnAutomaticOne()
    {
        // Reserved in the opposite order on purpose: the manual save comes first by its kind, not
        // by the time of its request.
        LogicStep(() =>
        {
            recorder_.SaveGame(true, false);
            recorder_.SaveGame(false, false);
        });
        Assert.Equal([.. Steps(Save, false, 1), .. Steps(Save, true, 1)], recorder_.Events);
    }

    [Fact]
    public void AnImmediateSaveInsideAStepRunsAtOnceUnderTheHeldLock()
    {
        // The step already holds the lock once, the immediate save nests to 2 and drops back to 1,
        // and the end of the pass brings it to 0.
        LogicStep(() =>
        {
            recorder_.Note($"step count={recorder_.GetLockCount()}");
            recorder_.SaveGame(false, true);
            recorder_.Note($"after count={recorder_.GetLockCount()} held={recorder_.IsLockHeldByCurrentThread()}");
        });
        Assert.Equal(["step count=1", .. Steps(Save, false, 2), "after count=1 held=True"], recorder_.Events);
        Assert.Equal(0, recorder_.GetLockCount());
    }

    [Fact]
    public async Task AWorkerHoldingTheSaveLockIsServedWhileThePassWaitsForTheLock()
    {
        // The worker queues its main-thread work only once this frame's queue has been drained and the pass is on
        // its way to the save lock: the pass keeps serving the queue while it waits, so neither waits for ever.
        App.OnUpdateAction = () =>
        {
            // Noted before Execute, which then has to wait for the lock; the worker takes this
            // note as its signal to queue the call.
            recorder_.Note("step");
            App.Forms.Execute();
        };
        Task worker = Threads.Run(() =>
        {
            recorder_.Lock();
            Wait.Until(() => recorder_.Events.Contains("step"), "the frame's game step began");
            // The true argument makes the worker wait for the main thread while it still owns the
            // lock, hence "held=1". A pass that merely blocked on the lock would deadlock here.
            App.RunOnUiThread(() => recorder_.Note($"served held={recorder_.GetLockCount()}"), true);
            recorder_.Unlock();
        });
        // The first frame starts only once the worker holds the lock: a worker started late would otherwise find
        // the lock free for a frame or more and be served in a later one.
        Wait.Until(() => recorder_.GetLockCount() == 1, "the worker holds the save lock");

        Host.RunFramesUntil(() => worker.IsCompleted);
        await worker;
        // One more frame guarantees the second "step", as the loop above may stop after a single
        // frame.
        Host.RunFrames(1);

        // Only the first three events are compared, because the number of frames played is not
        // fixed.
        Assert.Equal(["step", "served held=1", "step"], recorder_.Events.Take(3));
        Assert.Equal(0, recorder_.GetLockCount());
    }

    [Fact]
    public async Task ASaveAskedForOnAWorkerRunsOnTheMainThreadBeforeTheCallReturns()
    {
        Task worker = Threads.Run(() =>
        {
            recorder_.SaveGame(true, true);
            recorder_.Note("returned");
        });
        // The worker's call needs the main thread, so frames have to be played before the task is
        // awaited.
        Host.RunFramesUntil(() => worker.IsCompleted);
        await worker;
        Assert.Equal([.. Steps(Save, true, 1), "returned"], recorder_.Events);
    }

    [Fact]
    public async Task TheSystemSaveFromAWorkerReturnsOnlyAfterTheMainThreadRanIt()
    {
        Task worker = Threads.Run(() =>
        {
            recorder_.SaveSystem();
            recorder_.Note("returned");
        });
        Host.RunFramesUntil(() => worker.IsCompleted);
        await worker;
        // No save lock and no hooks: only the writer, on the main thread.
        Assert.Equal(["system count=0 on=main", "returned"], recorder_.Events);
    }

    [Fact]
    public void AFailingWriterSkipsTheLaterHooksFreesTheLockAndReachesTheCaller()
    {
        var failure = new IOException("disk full");
        // The writer throws this once and clears it. Events then stop at the "game" note with
        // neither "post" nor "end", and the caller gets the same exception object, not a wrapper.
        recorder_.FailNextGameSave = failure;
        IOException raised = Host.Invoke(() => Assert.Throws<IOException>(() => recorder_.SaveGame(false, true)));
        Assert.Same(failure, raised);
        Assert.Equal(["begin", "pre", "game auto=False count=1 on=main"], recorder_.Events);
        Assert.Equal(0, recorder_.GetLockCount());
    }

    [Fact]
    public async Task AWorkersFailingSaveReachesTheWorker()
    {
        var failure = new IOException("disk full");
        recorder_.FailNextGameSave = failure;
        Task worker = Threads.Run(() => recorder_.SaveGame(true, true));
        Host.RunFramesUntil(() => worker.IsCompleted);
        // The exception travels from the main thread back into the worker's call, and Threads.Run
        // stores it in the task that is awaited here.
        Assert.Same(failure, await Assert.ThrowsAsync<IOException>(() => worker));
        Assert.Equal(0, recorder_.GetLockCount());
    }

    [Fact]
    public void OnlyASuccessfulSaveStartsTheQueuedServerRequests()
    {
        // Takes the place of the service made in the constructor and reports one waiting request
        // until Sent is set.
        var queued = new RecordingService(recorder_, queued: true);
        recorder_.FailNextGameSave = new IOException("disk full");
        Host.Invoke(() => Assert.Throws<IOException>(() => recorder_.SaveGame(false, true)));
        Assert.False(queued.Sent.IsSet);
        Assert.False(App.IsAsyncConnectRunning());

        // The failure was used up by the first save, so this one succeeds and the request goes
        // out; the frames run until it is sent and the connection work has ended.
        Host.Invoke(() => recorder_.SaveGame(false, true));
        Host.RunFramesUntil(() => queued.Sent.IsSet && !App.IsAsyncConnectRunning());
    }

    [Fact]
    public void AFailingReservedSaveIsReportedAfterTheOtherReservationRan()
    {
        var failure = new IOException("disk full");
        // The manual save runs first although it is reserved second, so it consumes the failure.
        // The automatic one still gives its full sequence, and only then does the exception reach
        // the caller.
        recorder_.FailNextGameSave = failure;
        IOException raised = Assert.Throws<IOException>(() => LogicStep(() =>
        {
            recorder_.SaveGame(true, false);
            recorder_.SaveGame(false, false);
        }));
        Assert.Same(failure, raised);
        Assert.Equal(["begin", "pre", "game auto=False count=1 on=main", .. Steps(Save, true, 1)], recorder_.Events);
        Assert.Contains(LogLines, l => l.Contains("reserved manual save failed", StringComparison.Ordinal));
        Assert.Equal(0, recorder_.GetLockCount());
    }

    [Fact]
    public void AFailedStepFreesTheLockAndKeepsItsReservationsForTheNextStep()
    {
        // Leaving the step by an exception releases the lock but runs no reserved save: the event
        // list is empty and the reservation is still set.
        Assert.Throws<FormatException>(() => LogicStep(() =>
        {
            recorder_.SaveGame(true, false);
            throw new FormatException("broken table row");
        }));
        Assert.Equal(0, recorder_.GetLockCount());
        Assert.Empty(recorder_.Events);
        Assert.True(recorder_.IsReserved(true));

        // An empty step is enough to run the kept reservation.
        LogicStep(() => { });
        Assert.Equal(Steps(Save, true, 1), recorder_.Events);
    }

    [Fact]
    public void UnlockReleasesOneCountUnlessForced()
    {
        // The count goes 3, then 2 after the plain release, back to 3, and to 0 in one go by the
        // forced release.
        recorder_.Lock();
        recorder_.Lock();
        recorder_.Lock();
        recorder_.Unlock(false);
        Assert.Equal(2, recorder_.GetLockCount());
        Assert.True(recorder_.IsLockHeldByCurrentThread());
        recorder_.Lock();
        recorder_.Unlock(true);
        Assert.Equal(0, recorder_.GetLockCount());
        Assert.False(recorder_.IsLockHeldByCurrentThread());
        recorder_.Unlock(); // a release of a free lock changes nothing
        Assert.Equal(0, recorder_.GetLockCount());
    }

    /// <summary>Runs <paramref name="work"/> on a framework thread and waits for it to end; gives what it raised.</summary>
    private static Exception? OnThread(Action work, Action? meanwhile = null)
    {
        Task done = Threads.Run(work);
        meanwhile?.Invoke();
        // Waits on the handle because Task.Wait would throw the thread's exception, whereas
        // callers want it as a return value; it is null when the work succeeded.
        Assert.True(((IAsyncResult)done).AsyncWaitHandle.WaitOne(Wait.Timeout), "the thread did not end");
        return done.Exception?.InnerException;
    }

    [Fact]
    public void AnotherThreadWaitsForTheLockAndCannotReleaseIt()
    {
        recorder_.Lock();
        // Even a forced release is refused to a thread that does not own the lock, and the count
        // stays 1.
        Assert.IsType<SynchronizationLockException>(OnThread(() => recorder_.Unlock(true)));
        Assert.Equal(1, recorder_.GetLockCount());
        using var waiting = new ManualResetEventSlim(false);
        Exception? failure = OnThread(() =>
        {
            // Has to come before Lock: the owner releases only after seeing this event, so setting
            // it afterwards would leave both threads waiting.
            waiting.Set();
            recorder_.Lock();
            recorder_.Note($"worker count={recorder_.GetLockCount()}");
            recorder_.Unlock(false);
        }, () =>
        {
            Assert.True(waiting.Wait(Wait.Timeout));
            // Noted while the lock is still held, so the worker's note can only follow it. The
            // worker starts with its own count of 1.
            recorder_.Note("released");
            recorder_.Unlock(false);
        });
        Assert.Null(failure);
        Assert.Equal(["released", "worker count=1"], recorder_.Events);
    }

    [Fact]
    public void AThreadWaitingForTheLockEndsWhenTheApplicationTerminates()
    {
        recorder_.Lock();
        // The lock is never released here, so only App.Terminate can end the wait; the test thread
        // remains its owner afterwards.
        Assert.IsType<JThreadAbortException>(OnThread(recorder_.Lock, App.Terminate));
        Assert.True(recorder_.IsLockHeldByCurrentThread());
    }
}
