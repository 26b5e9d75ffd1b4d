using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using Wait = Framework.Tests.Support.Wait;

namespace Framework.Tests.App;

/// <summary>The main-thread task queue, driven by a host thread that plays the engine's main thread.</summary>
[Collection(FrameworkGlobals.Name)]
public class TaskQueueTests : FrameworkStateTest
{
    private readonly TestApplication app_;
    private readonly MainThreadHost host_;

    public TaskQueueTests()
    {
        app_ = new TestApplication();
        host_ = new MainThreadHost(app_);
    }

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    [Fact]
    public void OnTheUiThreadAFunctionRunsAtOnceBeforeQueuedWork()
    {
        var order = new ConcurrentQueue<string>();
        app_.RunOnUiThread(() => order.Enqueue("queued"), false);
        object? result = host_.Invoke(() => app_.RunOnUiThread(() =>
        {
            order.Enqueue("inline");
            return 42;
        }, false));
        Assert.Equal(42, result);
        Assert.Equal(["inline"], order);
        Assert.Equal(1, app_.PendingUiTasks);
    }

    [Fact]
    public void FromAWorkerWithoutWaitNothingIsReturnedAndTheTaskRunsAtTheNextDrain()
    {
        bool ran = false;
        object? result = app_.RunOnUiThread(() =>
        {
            ran = true;
            return "done";
        }, false);
        Assert.Null(result);
        Assert.False(ran);
        host_.RunFrame();
        Assert.True(ran);
        Assert.Equal(0, app_.PendingUiTasks);
    }

    [Fact]
    public void AFailureOfUnwaitedQueuedWorkIsOnlyLogged()
    {
        app_.RunOnUiThread(new IApplication.UIMethod(() => throw new FormatException("bad cell")), false);
        host_.RunFrame();
        Assert.Contains(LogLines, l => l.StartsWith("ExecuteUIMethods:", StringComparison.Ordinal)
            && l.Contains(":System.FormatException: bad cell", StringComparison.Ordinal));
        Assert.False(app_.IsTermination());
    }

    [Fact]
    public void WithPrintOffAFailureOfQueuedWorkLeavesNoLine()
    {
        Config.PRINT = false;
        app_.RunOnUiThread(() => throw new FormatException("bad cell"), false);
        host_.RunFrame();
        Assert.DoesNotContain(LogLines, l => l.Contains("bad cell", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AWaitingWorkerReceivesTheResultFromTheMainThread()
    {
        Task<object?> worker = Task.Run(() => app_.RunOnUiThread(() => Thread.CurrentThread.Name, true));
        host_.RunFramesUntil(() => worker.IsCompleted);
        Assert.Equal("main", await worker);
    }

    [Fact]
    public async Task AWaitingWorkerReceivesTheSameExceptionObject()
    {
        var thrown = new InvalidOperationException("engine refused");
        Task<object?> function = Task.Run(() => app_.RunOnUiThread(new IApplication.UIMethod(() => throw thrown), true));
        Task action = Task.Run(() => app_.RunOnUiThread(new Action(() => throw thrown), true));
        host_.RunFramesUntil(() => function.IsCompleted && action.IsCompleted);
        Assert.Same(thrown, await Assert.ThrowsAsync<InvalidOperationException>(() => function));
        Assert.Same(thrown, await Assert.ThrowsAsync<InvalidOperationException>(() => action));
    }

    [Fact]
    public async Task AWaitingWorkerActionReturnsOnceItHasRun()
    {
        string? ranOn = null;
        Task worker = Task.Run(() => app_.RunOnUiThread(() => ranOn = Thread.CurrentThread.Name, true));
        host_.RunFramesUntil(() => worker.IsCompleted);
        await worker;
        Assert.Equal("main", ranOn);
    }

    [Fact]
    public void OnTheUiThreadAWaitedFailureIsLoggedAndRaised()
    {
        var thrown = new InvalidOperationException("inline");
        var raised = host_.Invoke(() => Assert.Throws<InvalidOperationException>(
            () => app_.RunOnUiThread(new IApplication.UIMethod(() => throw thrown), true)));
        Assert.Same(thrown, raised);
        Assert.Contains(LogLines, l => l.StartsWith("RunOnUiThread:", StringComparison.Ordinal) && l.Contains("inline", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheUiThreadAnUnwaitedFailingFunctionIsLoggedAndGivesNone()
    {
        object? result = host_.Invoke(() => app_.RunOnUiThread(new IApplication.UIMethod(() => throw new FormatException("f")), false));
        Assert.Null(result);
        Assert.Contains(LogLines, l => l.StartsWith("RunOnUiThread:", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheUiThreadAnUnwaitedFailingActionIsDroppedSilently()
    {
        ClearLog();
        host_.Invoke(() => app_.RunOnUiThread(new Action(() => throw new FormatException("quiet")), false));
        Assert.DoesNotContain(LogLines, l => l.Contains("quiet", StringComparison.Ordinal));
        Assert.Throws<FormatException>(() => host_.Invoke(() => app_.RunOnUiThread(new Action(() => throw new FormatException("loud")), true)));
    }

    [Fact]
    public void ADrainRunsTasksInQueueOrderAndCountsTheOnesThatSucceeded()
    {
        var order = new ConcurrentQueue<int>();
        app_.RunOnUiThread(() => order.Enqueue(1), false);
        app_.RunOnUiThread(() =>
        {
            order.Enqueue(2);
            throw new InvalidOperationException("second");
        }, false);
        app_.RunOnUiThread(() => order.Enqueue(3), false);

        Assert.Equal(2, host_.Invoke(app_.ExecuteUIMethods));
        Assert.Equal([1, 2, 3], order);
        Assert.Equal(0, host_.Invoke(app_.ExecuteUIMethods));
    }

    [Fact]
    public void ATaskQueuedByAWorkerDuringTheDrainRunsInTheSameDrain()
    {
        bool secondRan = false;
        app_.RunOnUiThread(() =>
        {
            using var queued = new ManualResetEventSlim(false);
            var worker = new Thread(() =>
            {
                app_.RunOnUiThread(() => secondRan = true, false);
                queued.Set();
            });
            worker.Start();
            Assert.True(queued.Wait(MainThreadHost.Timeout));
        }, false);

        Assert.Equal(2, host_.Invoke(app_.ExecuteUIMethods));
        Assert.True(secondRan);
    }

    [Fact]
    public void ATaskMayDrainTheQueueAgainThroughAWait()
    {
        bool inner = false;
        app_.RunOnUiThread(() => app_.Wait(() => inner, 1, 0), false);
        app_.RunOnUiThread(() => inner = true, false);
        // The second task runs (and is counted) in the drain of the first task's wait.
        Assert.Equal(1, host_.Invoke(app_.ExecuteUIMethods));
        Assert.True(inner);
        Assert.Equal(0, app_.PendingUiTasks);
    }

    [Fact]
    public void UpdateWorkQueuedOutsideTheStepRunsNextFrameAfterUiTasksAndBeforeTheGameStep()
    {
        bool inline = host_.Invoke(() => app_.RunOnUpdate(() => app_.Note("update-task")));
        app_.RunOnUiThread(() => app_.Note("ui-task"), false);
        Assert.False(inline);
        Assert.DoesNotContain("update-task", app_.Events);

        host_.RunFrame();

        string[] frame = [.. app_.Events.SkipWhile(e => e != "ui-task")];
        Assert.Equal(["ui-task", "update-task", "update"], frame.Take(3));
    }

    [Fact]
    public void UpdateWorkInsideTheGameStepRunsAtOnce()
    {
        bool? inline = null;
        app_.OnUpdateAction = () => inline = app_.RunOnUpdate(() => app_.Note("now"));
        host_.RunFrame();
        Assert.True(inline);
        Assert.Equal(["update", "now"], app_.Events.SkipWhile(e => e != "update").Take(2));
    }

    [Fact]
    public void AFailingUpdateTaskLeavesTheLaterOnesQueued()
    {
        var thrown = new InvalidOperationException("update task");
        host_.Invoke(() =>
        {
            app_.RunOnUpdate(() => throw thrown);
            app_.RunOnUpdate(() => app_.Note("later"));
        });

        var raised = host_.Invoke(() => Assert.Throws<InvalidOperationException>(() => app_.ExecuteUpdateMethods()));

        Assert.Same(thrown, raised);
        Assert.Equal(1, app_.PendingUpdateTasks);
        Assert.Contains(LogLines, l => l.StartsWith("ExecuteUpdateMethods:", StringComparison.Ordinal));
        Assert.Equal(1, host_.Invoke(app_.ExecuteUpdateMethods));
        Assert.Contains("later", app_.Events);
    }

    [Fact]
    public void AWaitWhoseConditionHoldsReturnsWithoutPolling()
    {
        int polls = 0;
        Assert.True(app_.Wait(() => ++polls > 0, 1000, 1));
        Assert.Equal(1, polls);
    }

    [Fact]
    public void AWaitGivesUpOnceMoreThanTheTimeOutHasPassed()
    {
        long now = 0;
        JSystem.SetClock(() => now += 10);
        int polls = 0;
        Assert.False(app_.Wait(() =>
        {
            polls++;
            return false;
        }, 1, 50));
        Assert.Equal(6, polls);
    }

    [Fact]
    public void AWaitWithoutTimeOutWaitsAsLongAsItTakes()
    {
        long now = 0;
        JSystem.SetClock(() => now += 1_000_000);
        int polls = 0;
        Assert.True(app_.Wait(() => ++polls == 20, 1, 0));
    }

    [Fact]
    public void AWaitOnTheUiThreadRunsQueuedTasksAndCountsAsWaiting()
    {
        bool flag = false;
        bool? waitingSeen = null;
        app_.RunOnUiThread(() =>
        {
            waitingSeen = app_.IsWaiting();
            flag = true;
        }, false);
        Assert.True(host_.Invoke(() => app_.Wait(() => flag, 1, 0)));
        Assert.True(waitingSeen);
        Assert.False(app_.IsWaiting());
    }

    [Fact]
    public void AnInnerWaitDoesNotEndTheOuterWaitingState()
    {
        int innerPolls = 0;
        bool done = false;
        bool? waitingAfterInner = null;
        app_.RunOnUiThread(() =>
        {
            app_.Wait(() => ++innerPolls >= 2, 1, 0);
            waitingAfterInner = app_.IsWaiting();
            done = true;
        }, false);
        host_.Invoke(() => app_.Wait(() => done, 1, 0));
        Assert.True(waitingAfterInner);
        Assert.False(app_.IsWaiting());
    }

    [Fact]
    public void ANonPositiveIntervalStillEndsWithTheApplication()
    {
        var worker = new JThread(() => app_.Wait(() => false, 0, 0));
        worker.Start();
        host_.Invoke(app_.Terminate);
        Assert.True(worker.PlatformThread!.Join(MainThreadHost.Timeout));
    }

    [Fact]
    public async Task TerminationEndsAWorkerThatWaitsForTheMainThread()
    {
        Task<object?> waiter = Task.Run(() => app_.RunOnUiThread(() => 1, true));
        Wait.Until(() => app_.PendingUiTasks == 1, "the worker has queued its task");

        host_.Invoke(app_.Terminate);

        await Assert.ThrowsAsync<JThreadAbortException>(() => waiter);
        Assert.True(app_.IsTermination());
    }

    [Fact]
    public void AfterTerminationFramesRunNoQueuedTaskAndTheEngineIsAskedToQuit()
    {
        host_.Invoke(app_.Terminate);
        bool ran = false;
        app_.RunOnUiThread(() => ran = true, false);
        int updates = app_.Events.Count(e => e == "update");

        host_.RunFrame();

        Assert.False(ran);
        Assert.Equal(updates, app_.Events.Count(e => e == "update"));
        Assert.True(host_.Quit.IsRequested);
    }

    [Fact]
    public void TheSameHandlerAddedTwiceRunsOncePerFrame()
    {
        int calls = 0;
        EventHandler handler = (_, _) => calls++;
        var adder = new Thread(() =>
        {
            app_.Updated += handler;
            app_.Updated += handler;
        });
        adder.Start();
        Assert.True(adder.Join(MainThreadHost.Timeout));

        host_.RunFrame();
        host_.RunFrame();
        Assert.Equal(2, calls);

        app_.Updated -= handler;
        host_.RunFrame();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void QueuedTasksAlsoRunOnGuiEventsAndOnlyRepaintDraws()
    {
        bool ran = false;
        app_.RunOnUiThread(() => ran = true, false);
        host_.Invoke(() => ((Engine.Host.IEngineComponent)app_).GuiEvent(new Engine.Input.GuiEvent(Engine.Input.GuiEventType.Layout)));
        Assert.True(ran);
        Assert.DoesNotContain("draw", app_.Events);
        host_.Invoke(() => ((Engine.Host.IEngineComponent)app_).GuiEvent(new Engine.Input.GuiEvent(Engine.Input.GuiEventType.Repaint)));
        Assert.Contains("draw", app_.Events);
    }

    /// <summary>
    /// The framework sleep measures with the device clock: a clock set back, or moved past the end, ends it at the
    /// first look after the start, before any real waiting. The time-out only keeps a broken sleep from hanging.
    /// </summary>
    [Theory]
    [InlineData(-100)]
    [InlineData(-10_000_000)]
    [InlineData(60_001)]
    public async Task TheFrameworkSleepEndsAtTheFirstLookWhenTheClockGoesBackOrPastTheEnd(long step)
    {
        long now = 10_000_000;
        int reads = 0;
        int sleeper = -1;
        JSystem.SetClock(() =>
        {
            // Only the sleeping thread's reads move the clock and count; other threads may look at it meanwhile.
            if (Environment.CurrentManagedThreadId != Volatile.Read(ref sleeper))
            {
                return now;
            }
            reads++;
            return reads == 1 ? now : now + step;
        });
        await Task.Run(() =>
        {
            Volatile.Write(ref sleeper, Environment.CurrentManagedThreadId);
            IApplication.Sleep(60_000);
        }).WaitAsync(MainThreadHost.Timeout);
        Assert.Equal(2, reads);
    }
}

/// <summary>The UI thread is known only once the creation callback has recorded it.</summary>
[Collection(FrameworkGlobals.Name)]
public class UiThreadTests : FrameworkStateTest
{
    [Fact]
    public void BeforeCreationNoThreadIsTheUiThreadAndEachCheckWarns()
    {
        var app = new TestApplication();
        using var host = new MainThreadHost(app, create: false);
        Assert.False(app.CheckUiThread());
        Assert.False(host.Invoke(app.CheckUiThread));
        Assert.Equal(2, LogLines.Count(l => l.StartsWith("アプリケーションの初期化が完了していません。", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AWaitingSubmissionBeforeCreationCompletesAtTheFirstDrain()
    {
        var app = new TestApplication();
        using var host = new MainThreadHost(app, create: false);
        Task<object?> early = Task.Run(() => app.RunOnUiThread(() => Thread.CurrentThread.Name, true));
        Wait.Until(() => app.PendingUiTasks == 1, "the early submission is queued");

        host.Invoke(() =>
        {
            var component = (Engine.Host.IEngineComponent)app;
            component.Create(host.Engine);
            component.Launch();
        });
        Assert.False(early.IsCompleted);
        host.RunFramesUntil(() => early.IsCompleted);

        Assert.Equal("main", await early);
        Assert.True(host.Invoke(app.CheckUiThread));
        Assert.False(app.CheckUiThread());
    }
}
