/*
 * Runs the stack's frame as the update action of a hosted application, so that passes happen on
 * the host's main thread while the test thread decides when a frame runs. Work on the stack goes
 * through host_.Invoke, or comes from a worker task in the tests about threads. Those tests share
 * one pattern: start the worker, run frames until its task is completed, and only then await it.
 * Awaiting first would stall, since a worker that needs a pass gets one only when the test runs
 * frames.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Forms;

/// <summary>The frame pass run by an application's update step on the engine host's main thread, with workers around it.</summary>
[Collection(FrameworkGlobals.Name)]
public class HostedPassTests : FrameworkStateTest
{
    private readonly ShownApplication app_;
    private readonly TestHost host_;
    private readonly TestStack stack_;

    public HostedPassTests()
    {
        app_ = new ShownApplication();
        host_ = new TestHost(app_);
        // The stack is built on the main thread once the host exists, and only then becomes the
        // update action, so no frame can meet a half-made stack.
        stack_ = host_.Invoke(() => new TestStack(ownClock: false));
        app_.OnUpdateAction = stack_.Frame;
    }

    public override void Dispose()
    {
        // The host ends before the base cleans up, so its frames are over by then.
        host_.Dispose();
        base.Dispose();
    }

    private sealed class ShownApplication : TestApplication
    {
        public void Show(bool shown) => visible_ = shown;
    }

    /// <summary>
    /// Here the form goes through its real init, and frames run until its first step. Its step
    /// count is therefore already above 0, and tests compare against a value they read beforehand.
    /// </summary>
    private Probe Running(string name)
    {
        var form = new Probe(name, stack_);
        host_.Invoke(() => stack_.Push(form));
        host_.RunFramesUntil(() => form.Steps > 0);
        return form;
    }

    [Fact]
    public void TheUpdateStepStepsTheTopFormOnceAFrame()
    {
        Probe a = Running("A");
        int before = a.Steps;
        host_.RunFrames(5);
        Assert.Equal(before + 5, a.Steps);
    }

    [Fact]
    public void AnInvisibleApplicationSleepsItsPassesAndStepsNothing()
    {
        Probe a = Running("A");
        host_.Invoke(() => app_.Show(false));
        int before = a.Steps;
        // Earlier passes may have slept as well, so only the increase is checked: three hidden
        // frames, three sleeps of 100 ms.
        int sleeps = stack_.Sleeps.Count(ms => ms == 100);
        host_.RunFrames(3);
        Assert.Equal(before, a.Steps);
        Assert.Equal(sleeps + 3, stack_.Sleeps.Count(ms => ms == 100));
        Assert.True(SoundPlayer.GetInstance().IsSuspended());
        host_.Invoke(() => app_.Show(true));
        // One visible frame is enough both to resume the sound and to step the form again.
        host_.RunFrames(1);
        Assert.False(SoundPlayer.GetInstance().IsSuspended());
        Assert.Equal(before + 1, a.Steps);
    }

    [Fact]
    public async Task AWorkerWaitingForTheLateUpdateIsReleasedByTheNextPass()
    {
        Probe a = Running("A");
        int stepsAtWait = -1;
        Task<bool> waiter = Saving.Threads.Run(() => { }).ContinueWith(_ =>
        {
            bool done = stack_.WaitLateUpdate();
            stepsAtWait = a.Steps;
            return done;
        }, TaskScheduler.Default);
        host_.RunFramesUntil(() => waiter.IsCompleted);
        Assert.True(await waiter);
        Assert.True(stepsAtWait >= 1);
        // On the main thread the call has to return at once, because waiting there would hold up
        // the very pass it waits for.
        Assert.True(host_.Invoke(stack_.WaitLateUpdate));
    }

    [Fact]
    public async Task AWorkerWaitingForTheLateUpdateGivesUpWhileTheApplicationWaits()
    {
        Running("A");
        Task<bool>? waiter = null;
        host_.Invoke(() => app_.Wait(() =>
        {
            // The condition is polled repeatedly, and the null check starts the worker on the
            // first poll only. The application stays in its wait until the worker has given up, so
            // no late update can release it.
            waiter ??= Task.Run(stack_.WaitLateUpdate);
            return waiter.IsCompleted;
        }, 1, 0));
        Assert.False(await waiter!);
    }

    [Fact]
    public async Task AChangeFromAWorkerCompletesWhilePassesRun()
    {
        Running("A");
        var b = new Probe("B", stack_);
        Task change = Task.Run(() => stack_.ChangeCurrentForm(b, false));
        host_.RunFramesUntil(() => change.IsCompleted);
        await change;
        host_.RunFramesUntil(() => b.Steps > 0);
        Assert.Equal(1, host_.Invoke(stack_.GetFormsNum));
        Assert.Contains("A.finish", stack_.Log);

        // Pushes and pops from a worker go through the main thread, and the synchronisation was let go.
        var c = new Probe("C", stack_);
        Task push = Task.Run(() => stack_.Push(c));
        host_.RunFramesUntil(() => push.IsCompleted);
        await push;
        Task pop = Task.Run(() => c.Pop());
        host_.RunFramesUntil(() => pop.IsCompleted);
        await pop;
        // Pop returns before the form has finished, so more frames are needed until only B is
        // left.
        host_.RunFramesUntil(() => host_.Invoke(stack_.GetFormsNum) == 1);
    }

    [Fact]
    public async Task AWorkerHoldingTheUpdateLockIsRefusedAWaitOnTheMainThread()
    {
        Probe a = Running("A");
        int queued = host_.Invoke(() => app_.PendingUiTasks);
        Task worker = Task.Run(() =>
        {
            stack_.LockUpdate();
            try
            {
                // Waiting for the main thread while holding the update lock could block both
                // threads for good, so the call throws instead of waiting.
                app_.RunOnUiThread(() => a.Push(new FormBase()), true);
            }
            finally
            {
                // The exception is expected, so the release must be in a finally; otherwise the
                // LockUpdate further down would wait on a lock nobody gives back.
                stack_.UnlockUpdate();
            }
        });
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => worker.WaitAsync(Wait.Timeout));
        Assert.Contains("update lock", e.Message, StringComparison.Ordinal);
        // The refused work must not stay behind in the queue, or it would push a form in a later
        // frame.
        Assert.Equal(queued, host_.Invoke(() => app_.PendingUiTasks));

        // Without waiting the work is queued and runs at the next frame.
        stack_.LockUpdate();
        app_.RunOnUiThread(() => stack_.Note("queued"), false);
        stack_.UnlockUpdate();
        host_.RunFrames(1);
        Assert.Contains("queued", stack_.Log);
    }
}
