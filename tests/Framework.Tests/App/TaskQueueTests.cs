/*
 * Pins down the rules for handing work to the main thread: what runs inline, what is queued, who
 * sees a result or an exception, and what termination does to waiting callers. The test thread is
 * not the UI thread, so calling RunOnUiThread directly queues work, while Host.Invoke enters the
 * UI thread and gets the inline behaviour. Queued work runs when a frame, a GUI event, a wait on
 * the UI thread or ExecuteUIMethods drains the queue. Update work has a queue of its own, emptied
 * just before the game step. App.Events and LogLines record the order of steps and the logged
 * failures.
 */
using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using Wait = TestSupport.Wait;

namespace Framework.Tests.App;

/// <summary>The main-thread task queue, driven by a host thread that plays the engine's main thread.</summary>
[Collection(FrameworkGlobals.Name)]
public class TaskQueueTests : HostedApplicationTest
{

    [Fact]
    public void OnTheUiThreadAFunctionRunsAtOnceBeforeQueuedWork()
    {
        var order = new ConcurrentQueue<string>();
        // Queued from the test thread; it stays pending because the inline call below does not
        // drain the queue, hence the count of 1 at the end.
        App.RunOnUiThread(() => order.Enqueue("queued"), false);
        object? result = Host.Invoke(() => App.RunOnUiThread(() =>
        {
            order.Enqueue("inline");
            return 42;
        }, false));
        Assert.Equal(42, result);
        Assert.Equal(["inline"], order);
        Assert.Equal(1, App.PendingUiTasks);
    }

    [Fact]
    public void FromAWorkerWithoutWaitNothingIsReturnedAndTheTaskRunsAtTheNextDrain()
    {
        bool ran = false;
        object? result = App.RunOnUiThread(() =>
        {
            ran = true;
            return "done";
        }, false);
        // Without waiting the caller cannot see the function's value, so null comes back even
        // though the function will later return "done".
        Assert.Null(result);
        Assert.False(ran);
        Host.RunFrame();
        Assert.True(ran);
        Assert.Equal(0, App.PendingUiTasks);
    }

    [Fact]
    public void AFailureOfUnwaitedQueuedWorkIsOnlyLogged()
    {
        // A lambda that only throws converts to both UIMethod and Action, so naming the delegate
        // type states which overload is meant.
        App.RunOnUiThread(new IApplication.UIMethod(() => throw new FormatException("bad cell")), false);
        Host.RunFrame();
        Assert.Contains(LogLines, l => l.StartsWith("ExecuteUIMethods:", StringComparison.Ordinal)
            && l.Contains(":System.FormatException: bad cell", StringComparison.Ordinal));
        // A failed task must not bring the application down; the drain catches the exception and
        // carries on.
        Assert.False(App.IsTermination());
    }

    [Fact]
    public void WithPrintOffAFailureOfQueuedWorkLeavesNoLine()
    {
        // PRINT gates the log line, so the failure is still swallowed by the drain but leaves no
        // trace.
        Config.PRINT = false;
        App.RunOnUiThread(() => throw new FormatException("bad cell"), false);
        Host.RunFrame();
        Assert.DoesNotContain(LogLines, l => l.Contains("bad cell", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AWaitingWorkerReceivesTheResultFromTheMainThread()
    {
        // The worker blocks until the main thread has run the function; the frames below let it do
        // so, and the thread name proves where it ran.
        Task<object?> worker = Task.Run(() => App.RunOnUiThread(() => Thread.CurrentThread.Name, true));
        Host.RunFramesUntil(() => worker.IsCompleted);
        Assert.Equal("main", await worker);
    }

    [Fact]
    public async Task AWaitingWorkerReceivesTheSameExceptionObject()
    {
        var thrown = new InvalidOperationException("engine refused");
        // Both overloads are covered, since each has to carry the failure back to its caller. The
        // same object is expected, not a wrapper or a copy, so the worker can catch the exact
        // type.
        Task<object?> function = Task.Run(() => App.RunOnUiThread(new IApplication.UIMethod(() => throw thrown), true));
        Task action = Task.Run(() => App.RunOnUiThread(new Action(() => throw thrown), true));
        // Both tasks must have ended before either is awaited, because no frames run after this
        // line.
        Host.RunFramesUntil(() => function.IsCompleted && action.IsCompleted);
        Assert.Same(thrown, await Assert.ThrowsAsync<InvalidOperationException>(() => function));
        Assert.Same(thrown, await Assert.ThrowsAsync<InvalidOperationException>(() => action));
    }

    [Fact]
    public async Task AWaitingWorkerActionReturnsOnceItHasRun()
    {
        string? ranOn = null;
        Task worker = Task.Run(() => App.RunOnUiThread(() => ranOn = Thread.CurrentThread.Name, true));
        Host.RunFramesUntil(() => worker.IsCompleted);
        await worker;
        Assert.Equal("main", ranOn);
    }

    [Fact]
    public void OnTheUiThreadAWaitedFailureIsLoggedAndRaised()
    {
        var thrown = new InvalidOperationException("inline");
        // The assertion sits inside Invoke so that the exception is caught on the UI thread, where
        // RunOnUiThread raises it directly to its caller.
        var raised = Host.Invoke(() => Assert.Throws<InvalidOperationException>(
            () => App.RunOnUiThread(new IApplication.UIMethod(() => throw thrown), true)));
        Assert.Same(thrown, raised);
        Assert.Contains(LogLines, l => l.StartsWith("RunOnUiThread:", StringComparison.Ordinal) && l.Contains("inline", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheUiThreadAnUnwaitedFailingFunctionIsLoggedAndGivesNone()
    {
        // The function overload logs a failure and answers null when the caller does not wait; the
        // action overload in the next test stays silent instead.
        object? result = Host.Invoke(() => App.RunOnUiThread(new IApplication.UIMethod(() => throw new FormatException("f")), false));
        Assert.Null(result);
        Assert.Contains(LogLines, l => l.StartsWith("RunOnUiThread:", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheUiThreadAnUnwaitedFailingActionIsDroppedSilently()
    {
        // Earlier lines are cleared so that the check below concerns this call alone.
        ClearLog();
        Host.Invoke(() => App.RunOnUiThread(new Action(() => throw new FormatException("quiet")), false));
        Assert.DoesNotContain(LogLines, l => l.Contains("quiet", StringComparison.Ordinal));
        // The wait flag decides the outcome for an action on the UI thread: with true the same
        // kind of failure reaches the caller.
        Assert.Throws<FormatException>(() => Host.Invoke(() => App.RunOnUiThread(new Action(() => throw new FormatException("loud")), true)));
    }

    [Fact]
    public void ADrainRunsTasksInQueueOrderAndCountsTheOnesThatSucceeded()
    {
        var order = new ConcurrentQueue<int>();
        App.RunOnUiThread(() => order.Enqueue(1), false);
        App.RunOnUiThread(() =>
        {
            order.Enqueue(2);
            throw new InvalidOperationException("second");
        }, false);
        App.RunOnUiThread(() => order.Enqueue(3), false);

        // Three tasks run but the second throws, so the count is 2. The failure does not stop the
        // third, and the failed task is not kept for a retry, as the empty second drain shows.
        Assert.Equal(2, Host.Invoke(App.ExecuteUIMethods));
        Assert.Equal([1, 2, 3], order);
        Assert.Equal(0, Host.Invoke(App.ExecuteUIMethods));
    }

    [Fact]
    public void ATaskQueuedByAWorkerDuringTheDrainRunsInTheSameDrain()
    {
        bool secondRan = false;
        App.RunOnUiThread(() =>
        {
            using var queued = new ManualResetEventSlim(false);
            var worker = new Thread(() =>
            {
                // The worker must not wait for its task: the main thread is held below until the
                // signal comes, so a waiting call could not finish.
                App.RunOnUiThread(() => secondRan = true, false);
                queued.Set();
            });
            worker.Start();
            // Holding the drain here guarantees that the new task is in the queue before the
            // current one ends.
            Assert.True(queued.Wait(Wait.Timeout));
        }, false);

        Assert.Equal(2, Host.Invoke(App.ExecuteUIMethods));
        Assert.True(secondRan);
    }

    [Fact]
    public void ATaskMayDrainTheQueueAgainThroughAWait()
    {
        bool inner = false;
        // This wait has no time-out and only the second task can end it, so it depends on the wait
        // itself draining the queue.
        App.RunOnUiThread(() => App.Wait(() => inner, 1, 0), false);
        App.RunOnUiThread(() => inner = true, false);
        // The second task runs (and is counted) in the drain of the first task's wait.
        Assert.Equal(1, Host.Invoke(App.ExecuteUIMethods));
        Assert.True(inner);
        Assert.Equal(0, App.PendingUiTasks);
    }

    [Fact]
    public void UpdateWorkQueuedOutsideTheStepRunsNextFrameAfterUiTasksAndBeforeTheGameStep()
    {
        // RunOnUpdate returns false when it has queued the work and true when it has run it at
        // once. Being on the UI thread is not enough to run it; the game step must be in progress.
        bool inline = Host.Invoke(() => App.RunOnUpdate(() => App.Note("update-task")));
        App.RunOnUiThread(() => App.Note("ui-task"), false);
        Assert.False(inline);
        Assert.DoesNotContain("update-task", App.Events);

        Host.RunFrame();

        // Events from before this frame are skipped, so the three entries show one frame's order:
        // UI tasks, update tasks, game step.
        string[] frame = [.. App.Events.SkipWhile(e => e != "ui-task")];
        Assert.Equal(["ui-task", "update-task", "update"], frame.Take(3));
    }

    [Fact]
    public void UpdateWorkInsideTheGameStepRunsAtOnce()
    {
        bool? inline = null;
        // The action is called from within the game step, after "update" has been noted, so the
        // work runs in place and "now" follows directly.
        App.OnUpdateAction = () => inline = App.RunOnUpdate(() => App.Note("now"));
        Host.RunFrame();
        Assert.True(inline);
        Assert.Equal(["update", "now"], App.Events.SkipWhile(e => e != "update").Take(2));
    }

    [Fact]
    public void AFailingUpdateTaskLeavesTheLaterOnesQueued()
    {
        var thrown = new InvalidOperationException("update task");
        Host.Invoke(() =>
        {
            App.RunOnUpdate(() => throw thrown);
            App.RunOnUpdate(() => App.Note("later"));
        });

        // Unlike the UI queue, the update queue logs a failure and also raises it, which ends the
        // drain at the failing task.
        var raised = Host.Invoke(() => Assert.Throws<InvalidOperationException>(() => App.ExecuteUpdateMethods()));

        Assert.Same(thrown, raised);
        // The failing task has already left the queue and only the later one remains, so the next
        // drain runs it and returns 1 instead of failing again.
        Assert.Equal(1, App.PendingUpdateTasks);
        Assert.Contains(LogLines, l => l.StartsWith("ExecuteUpdateMethods:", StringComparison.Ordinal));
        Assert.Equal(1, Host.Invoke(App.ExecuteUpdateMethods));
        Assert.Contains("later", App.Events);
    }

    [Fact]
    public void AWaitWhoseConditionHoldsReturnsWithoutPolling()
    {
        int polls = 0;
        // The condition is tested before any sleeping or look at the time-out; the first test
        // gives 1 > 0, so the one-second interval is not spent.
        Assert.True(App.Wait(() => ++polls > 0, 1000, 1));
        Assert.Equal(1, polls);
    }

    [Fact]
    public void AWaitGivesUpOnceMoreThanTheTimeOutHasPassed()
    {
        long now = 0;
        // Each look at the clock moves it by 10. With a start read of 10 and one read after each
        // failed poll, the elapsed time is 50 after the fifth poll, which is not yet more than the
        // limit, and 60 after the sixth, which gives up.
        JSystem.SetClock(() => now += 10);
        int polls = 0;
        Assert.False(App.Wait(() =>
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
        // The clock leaps by a million at each read, so a time-out of 0 taken as a real limit
        // would end the wait long before the twentieth poll.
        JSystem.SetClock(() => now += 1_000_000);
        int polls = 0;
        Assert.True(App.Wait(() => ++polls == 20, 1, 0));
    }

    [Fact]
    public void AWaitOnTheUiThreadRunsQueuedTasksAndCountsAsWaiting()
    {
        bool flag = false;
        bool? waitingSeen = null;
        App.RunOnUiThread(() =>
        {
            waitingSeen = App.IsWaiting();
            flag = true;
        }, false);
        // The waiting thread is the one that must run the queued task, so without draining inside
        // the wait the flag would not be set and the call would hang.
        Assert.True(Host.Invoke(() => App.Wait(() => flag, 1, 0)));
        Assert.True(waitingSeen);
        Assert.False(App.IsWaiting());
    }

    [Fact]
    public void AnInnerWaitDoesNotEndTheOuterWaitingState()
    {
        int innerPolls = 0;
        bool done = false;
        bool? waitingAfterInner = null;
        App.RunOnUiThread(() =>
        {
            // The inner wait polls twice and ends while the outer one is still running. The
            // waiting state therefore has to survive nesting; an inner wait that simply cleared it
            // would make the next line read false.
            App.Wait(() => ++innerPolls >= 2, 1, 0);
            waitingAfterInner = App.IsWaiting();
            done = true;
        }, false);
        Host.Invoke(() => App.Wait(() => done, 1, 0));
        Assert.True(waitingAfterInner);
        Assert.False(App.IsWaiting());
    }

    [Fact]
    public void ANonPositiveIntervalStillEndsWithTheApplication()
    {
        // An interval of 0 and no time-out leave termination as the one way out. The bounded join
        // makes a wait that ignores it fail the test rather than hang.
        var worker = new JThread(() => App.Wait(() => false, 0, 0));
        worker.Start();
        Host.Invoke(App.Terminate);
        Assert.True(worker.PlatformThread!.Join(Wait.Timeout));
    }

    [Fact]
    public async Task TerminationEndsAWorkerThatWaitsForTheMainThread()
    {
        Task<object?> waiter = Task.Run(() => App.RunOnUiThread(() => 1, true));
        // Termination has to strike while the worker is already waiting, so the test first makes
        // sure that its task is in the queue.
        Wait.Until(() => App.PendingUiTasks == 1, "the worker has queued its task");

        Host.Invoke(App.Terminate);

        await Assert.ThrowsAsync<JThreadAbortException>(() => waiter);
        Assert.True(App.IsTermination());
    }

    [Fact]
    public void AfterTerminationFramesRunNoQueuedTaskAndTheEngineIsAskedToQuit()
    {
        Host.Invoke(App.Terminate);
        bool ran = false;
        // Work can still be submitted after termination, but the frame leaves it unrun.
        App.RunOnUiThread(() => ran = true, false);
        int updates = App.Events.Count(e => e == "update");

        Host.RunFrame();

        Assert.False(ran);
        Assert.Equal(updates, App.Events.Count(e => e == "update"));
        Assert.True(Host.QuitSignal.IsRequested);
    }

    [Fact]
    public void TheSameHandlerAddedTwiceRunsOncePerFrame()
    {
        int calls = 0;
        EventHandler handler = (_, _) => calls++;
        // The handlers are added from a thread other than the main one, and the join makes sure
        // both additions are done before the first frame.
        var adder = new Thread(() =>
        {
            App.Updated += handler;
            App.Updated += handler;
        });
        adder.Start();
        Assert.True(adder.Join(Wait.Timeout));

        Host.RunFrame();
        Host.RunFrame();
        // Two frames give two calls; a handler registered twice would give four.
        Assert.Equal(2, calls);

        // One removal is enough, because the second addition did not create a second registration.
        App.Updated -= handler;
        Host.RunFrame();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void QueuedTasksAlsoRunOnGuiEventsAndOnlyRepaintDraws()
    {
        bool ran = false;
        App.RunOnUiThread(() => ran = true, false);
        // A layout event drains the queue without drawing, so queued work does not have to wait
        // for the next update.
        Host.Invoke(() => ((Engine.Host.IEngineComponent)App).GuiEvent(new Engine.Input.GuiEvent(Engine.Input.GuiEventType.Layout)));
        Assert.True(ran);
        Assert.DoesNotContain("draw", App.Events);
        Host.Invoke(() => ((Engine.Host.IEngineComponent)App).GuiEvent(new Engine.Input.GuiEvent(Engine.Input.GuiEventType.Repaint)));
        Assert.Contains("draw", App.Events);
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
        // No managed thread has the id -1, so clock reads made before the sleeper registers itself
        // are not counted.
        int sleeper = -1;
        JSystem.SetClock(() =>
        {
            // Only the sleeping thread's reads move the clock and count; other threads may look at it meanwhile.
            if (Environment.CurrentManagedThreadId != Volatile.Read(ref sleeper))
            {
                return now;
            }
            reads++;
            // The first read is the start of the sleep and the second is the first look. From
            // 10,000,000 the steps give 9,999,900, 0 and 10,060,001, the last being one
            // millisecond past the 60,000 asked for.
            return reads == 1 ? now : now + step;
        });
        await Task.Run(() =>
        {
            // The id has to be published before the sleep starts, or its first read would go
            // uncounted.
            Volatile.Write(ref sleeper, Environment.CurrentManagedThreadId);
            IApplication.Sleep(60_000);
        }).WaitAsync(Wait.Timeout);
        // Two reads mean start and first look; a third would show that the sleep went on waiting.
        Assert.Equal(2, reads);
    }
}
