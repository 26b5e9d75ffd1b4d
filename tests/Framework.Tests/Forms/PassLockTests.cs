/*
 * Checks what one pass of the form stack does around its forms' hooks: running reserved saves,
 * holding and freeing locks, and cooperating with worker threads. Most tests put a Probe on a
 * TestStack, give it a hook that reserves, throws or blocks, and run Execute or Frame. The stack's
 * sleeps are recorded and only move a fake clock, so retries and waits are checked without real
 * delays. Tests with threads use gates and Wait.Until to fix the order of events before they
 * assert.
 */
using DuvizUrurary.Form;
using Framework.Tests.Saving;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Forms;

/// <summary>The frame pass's locks and the account service's reserved save, on a stack that no application drives.</summary>
[Collection(FrameworkGlobals.Name)]
public class PassLockTests : FrameworkStateTest
{
    private readonly TestStack stack_;
    private readonly FramePassTests.FrameService service_;

    public PassLockTests()
    {
        stack_ = new TestStack();
        service_ = new FramePassTests.FrameService();
    }

    private Probe Running(string name)
    {
        var form = new Probe(name, stack_);
        stack_.Push(form);
        // The mode is set after the push, so the next Execute reaches the Update hook in that same
        // pass instead of starting with Init.
        form.formProcMode_ = FormBase.PROCMODE_PREUPDATE;
        return form;
    }

    [Theory]
    [InlineData(1, false, "save")]
    [InlineData(2, false, "save all")]
    [InlineData(1, true, "save")]
    [InlineData(2, true, "save all")]
    public void AReservedServiceSaveRunsAtTheEndOfThePass(int reservation, bool hookThrows, string expected)
    {
        Probe a = Running("A");
        // In the throwing cases the flag starts false, yet the save must still run and the flag
        // must end true. In the plain cases it is already true before the pass.
        service_.reserveSaveEnable = !hookThrows;
        a.OnUpdate = () =>
        {
            service_.reserveSave = reservation;
            if (hookThrows)
            {
                throw new InvalidOperationException("broken step");
            }
        };
        if (hookThrows)
        {
            Assert.Equal("broken step", Assert.Throws<InvalidOperationException>(() => stack_.Execute()).Message);
        }
        else
        {
            stack_.Execute();
        }
        // Reservation 1 leads to one "save" and reservation 2 to one "save all". A step that
        // throws changes neither, and its exception still reaches the caller of Execute.
        Assert.Equal([expected], service_.Saves);
        Assert.Equal(0, service_.reserveSave);
        Assert.True(service_.reserveSaveEnable);
    }

    [Fact]
    public void NoReservedSaveRunsWhileReservedSavesAreNotEnabled()
    {
        Running("A");
        service_.reserveSave = 1;
        stack_.Execute();
        Assert.Empty(service_.Saves);
        // The reservation is kept at 1, not dropped, when the pass leaves it unserved.
        Assert.Equal(1, service_.reserveSave);
    }

    [Theory]
    [InlineData(1, 2, new[] { 500 })]
    [InlineData(2, 3, new[] { 500, 500 })]
    [InlineData(5, 3, new[] { 500, 500 })]
    public void AFailingReservedSaveIsTriedThreeTimesAtMostThenDroppedWithALogLine(int failures, int attempts, int[] sleeps)
    {
        Running("A");
        service_.reserveSaveEnable = true;
        service_.reserveSave = 1;
        for (int i = 0; i < failures; i++)
        {
            // Each queued exception is meant to fail one attempt. With 1 queued the second attempt
            // succeeds, with 2 the third does, and with 5 the pass gives up after three.
            service_.Failures.Enqueue(new IOException("disk " + i));
        }
        stack_.Execute();
        Assert.Equal(attempts, service_.Saves.Count);
        // Only the 500 ms sleeps are compared, because the stack records its other sleeps in the
        // same queue. Three attempts have two pauses between them.
        Assert.Equal(sleeps, stack_.Sleeps.Where(ms => ms == 500));
        // The log line is expected only from three failures on, and it names "disk 2", the error
        // of the third and last attempt, since numbering starts at 0.
        Assert.Equal(failures >= 3, LogLines.Any(l => l.Contains("reserved save was dropped", StringComparison.Ordinal) && l.Contains("disk 2", StringComparison.Ordinal)));
        Assert.Equal(0, service_.reserveSave);
    }

    [Fact]
    public void TheSaveLockIsHeldThroughThePassAndFreeAfterIt()
    {
        var recorder = new RecordingRecorder();
        Probe a = Running("A");
        var seen = new List<string>();
        a.OnUpdate = () =>
        {
            // The lock state is noted inside the hook because it can only be seen during the pass;
            // the count is back to 0 once Execute returns.
            seen.Add($"held={recorder.IsLockHeldByCurrentThread()} count={recorder.GetLockCount()}");
            // Asked for while the pass holds the lock, this save has run by the end of Execute,
            // which leaves an event and no reservation.
            recorder.SaveGame(true, false);
        };
        stack_.Execute();
        Assert.Equal(["held=True count=1"], seen);
        Assert.Equal(0, recorder.GetLockCount());
        Assert.False(recorder.IsReserved(true));
        Assert.Contains(recorder.Events, e => e.StartsWith("game auto=True", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedPassFreesTheSaveLockAndKeepsTheRecordersReservations()
    {
        var recorder = new RecordingRecorder();
        Probe a = Running("A");
        a.OnUpdate = () =>
        {
            recorder.SaveGame(true, false);
            throw new FormatException("half changed");
        };
        Assert.Throws<FormatException>(() => stack_.Execute());
        Assert.Equal(0, recorder.GetLockCount());
        // After a failed pass the save stays reserved and no event is recorded, so state that a
        // broken step left half changed is not written.
        Assert.True(recorder.IsReserved(true));
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public async Task AWorkerHoldingTheUpdateLockKeepsThePassWaitingAndLearnsHowLong()
    {
        Probe a = Running("A");
        stack_.LockUpdate();
        // The lock is taken twice to show that it nests: the first unlock returns 0 and leaves it
        // held, and only the second one frees the pass.
        stack_.LockUpdate();
        Task pass = Task.Run(() => stack_.Execute());
        // Thirty recorded sleeps of 1 ms prove that the pass is really waiting before the test
        // looks at the step count.
        Wait.Until(() => stack_.Sleeps.Count(ms => ms == 1) >= 30, "the pass waits for the update lock");
        Assert.Equal(0, a.Steps);
        Assert.Equal(0, stack_.UnlockUpdate());
        Assert.True(stack_.IsUpdateLocked());
        int waited = stack_.UnlockUpdate();
        await pass.WaitAsync(Wait.Timeout);
        // The final unlock returns how long the pass waited, so it must cover at least the 30
        // sleeps already seen.
        Assert.True(waited >= 30, "waited " + waited);
        Assert.Equal(1, a.Steps);
        // An unlock with no lock held returns 0.
        Assert.Equal(0, stack_.UnlockUpdate());
    }

    [Fact]
    public async Task AChangeFromAWorkerParksTheFrameLoopWhileItChangesTheStack()
    {
        Probe a = Running("A");
        var b = new Probe("B", stack_);
        stack_.Frame();
        using var stop = new CancellationTokenSource();
        Task loop = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                stack_.Frame();
            }
        });
        Task change = Saving.Threads.Run(() => stack_.ChangeCurrentForm(b, false));
        await change.WaitAsync(Wait.Timeout);
        // The worker's call only edits the stack. A's finish and B's init happen in later passes
        // of the loop, so the result is polled for.
        Wait.Until(() => b.formProcMode_ != FormBase.PROCMODE_INIT && stack_.GetFormsNum() == 1, "the loop initialised B");
        Assert.Same(b, stack_.GetTopForm());
        Assert.Contains("A.finish", stack_.Log);

        // The synchronisation was released: a second one from a worker completes as well.
        Task again = Saving.Threads.Run(() => stack_.Push(new Probe("C", stack_)));
        await again.WaitAsync(Wait.Timeout);
        Assert.Equal(2, stack_.GetFormsNum());
        // The loop keeps running until both changes are done, and it is awaited before the token
        // source is disposed.
        await stop.CancelAsync();
        await loop.WaitAsync(Wait.Timeout);
    }

    [Fact]
    public void TheFrameLoopCannotSynchroniseWithItself()
    {
        Running("A");
        // Running a pass here first makes this thread the one that drives the frames, so the call
        // below comes from the loop itself.
        stack_.Execute();
        Assert.Throws<InvalidOperationException>(stack_.BeginSynchronize);
    }

    [Fact]
    public async Task AnAsynchronousChangeInitialisesOnAWorkerWhilePassesOnlySettleKeys()
    {
        Probe a = Running("A");
        stack_.Frame();
        using var release = new ManualResetEventSlim();
        var b = new Probe("B", stack_);
        int initThread = 0;
        b.OnInit = () =>
        {
            initThread = Environment.CurrentManagedThreadId;
            // B's init is held here until the test sets the gate, which keeps the change in
            // progress while frames are checked.
            release.Wait(Wait.Timeout);
        };
        stack_.ChangeCurrentForm(b, true);
        stack_.Frame();
        Assert.True(stack_.IsFormChanging());
        Assert.Equal(120, stack_.GetTargetFps());
        // initThread stays 0 until the hook runs, so a non-zero value shows that the worker has
        // entered B's init.
        Wait.Until(() => initThread != 0, "the worker runs B's init");
        Assert.NotEqual(Environment.CurrentManagedThreadId, initThread);
        int stepsBefore = b.Steps;
        stack_.Frame();
        // A frame during the change must not step B, though the log shows that PreUpdate was still
        // called.
        Assert.Equal(stepsBefore, b.Steps);
        Assert.Contains("preupdate", stack_.Log);
        release.Set();
        Wait.Until(() => !stack_.IsFormChanging(), "the worker ended");
        stack_.Frame();
        Assert.Equal(1, b.Steps);
        Assert.DoesNotContain("A.update", stack_.Log.SkipWhile(l => l != "A.finish"));
        await Task.CompletedTask;
    }

    [Fact]
    public void AnAsynchronousChangeThatFailsRaisesItsErrorOnTheMainThreadOnce()
    {
        Running("A");
        stack_.Frame();
        using var gate = new ManualResetEventSlim();
        var b = new Probe("B", stack_);
        b.OnInit = () =>
        {
            // The gate delays the failure until the frame has returned, so the error is left for
            // the next Execute to raise on this thread.
            gate.Wait(Wait.Timeout);
            throw new FileNotFoundException("table");
        };
        stack_.ChangeCurrentForm(b, true);
        stack_.Frame();
        gate.Set();
        Wait.Until(() => !stack_.IsFormChanging(), "the worker ended");
        Assert.Equal("table", Assert.Throws<FileNotFoundException>(() => stack_.Execute()).Message);
        Assert.False(stack_.IsFormChanging());
        // With the failing hook removed, the next frame runs without the old error and takes B on
        // to PREUPDATE.
        b.OnInit = null;
        stack_.Frame();
        Assert.Equal(FormBase.PROCMODE_PREUPDATE, b.formProcMode_);
    }
}
