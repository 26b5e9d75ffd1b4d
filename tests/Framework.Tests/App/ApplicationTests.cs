/*
 * Runs small applications on a headless host and checks their life cycle: start-up, focus and
 * pause, failures, termination and the threads that work beside the main one. `TestApplication`
 * records its hooks in `Events`, and the tests compare that list or the log after running frames.
 * Anything that belongs to the main thread goes through `host.Invoke`, while background work is
 * observed by running frames until it has finished. `CountingService` and
 * `FailingStartApplication` stand in for an account service and for an application that cannot
 * start.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Host;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.App;

[Collection(FrameworkGlobals.Name)]
public class ApplicationTests : FrameworkStateTest
{
    [Fact]
    public void CreationAndLaunchRunTheHooksInOrderOnTheMainThread()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Assert.Equal(["awake", "create", "start", "restart"], app.Events);
        Assert.Same(app, IApplication.GetCurrentApp());
        Assert.Same(typeof(TestApplication).Assembly, IApplication.GetEntryAssembly());
        Assert.Same(host.Engine, app.Engine);
        Assert.True(app.Visibe());
        Assert.True(app.Focus());
        Assert.Equal(1f, host.Engine.Time.FixedDeltaTime);
        Assert.False(string.IsNullOrEmpty(app.GetDataPath()));
    }

    [Fact]
    public void FocusPauseAndQuitReachTheHooks()
    {
        // The desktop edition: in the editor build a lost focus changes nothing.
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        var app = new TestApplication();
        using var host = new TestHost(app);
        var component = (IEngineComponent)app;
        host.Invoke(() =>
        {
            component.Focus(false);
            component.Pause(true);
            component.Pause(false);
            component.Focus(true);
            component.Quit();
        });
        // The first four events come from the start, so they are skipped. The rest pair off with
        // the calls above: lost focus stops, pause suspends, its end resumes, regained focus
        // restarts and quitting destroys.
        Assert.Equal(["stop", "suspend", "resume", "restart", "destroy"], app.Events.Skip(4));
        Assert.True(app.Focus());
    }

    [Fact]
    public void AFailingGameStepShowsTheErrorAndEndsTheApplication()
    {
        var app = new TestApplication { OnUpdateAction = () => throw new InvalidOperationException("step broke") };
        using var host = new TestHost(app);
        host.RunFrame();
        Assert.True(app.IsTermination());
        // The failure is caught by the frame, not thrown to the test; the player sees it as a
        // dialog, which reaches the log with the exception's type and message.
        Assert.Contains(LogLines, l => l.StartsWith("[Dialog] ｴﾗｰ: System.InvalidOperationException: step broke", StringComparison.Ordinal));
        Assert.True(host.QuitSignal.IsRequested);
    }

    [Fact]
    public void AFailingDrawShowsTheErrorUnlessTerminating()
    {
        var app = new TestApplication { OnDrawAction = () => throw new InvalidOperationException("draw broke") };
        using var host = new TestHost(app);
        // Scripted before the frame, because the test gets no chance to press a key until
        // `RunFrame` has returned.
        host.Script.Tap(host.NextFrame + 2, Engine.Input.KeyCode.Return);
        host.RunFrame();
        Assert.True(app.IsTermination());
        Assert.Contains(LogLines, l => l.Contains("draw broke", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyFormStackEndsTheApplicationAtTheNextFrame()
    {
        var app = new TestApplication(withForm: false);
        using var host = new TestHost(app);
        host.RunFrame();
        Assert.True(app.IsTermination());
        // The empty stack is noticed before the game step, so the step never runs without a form.
        Assert.DoesNotContain("update", app.Events);
        Assert.True(host.QuitSignal.IsRequested);
    }

    [Fact]
    public void WithTerminationChecksOffNothingEndsTheApplication()
    {
        // Set before the host starts, so that no frame can end the application first. The step
        // then runs even with an empty form stack, unlike in the test above.
        IApplication.TerminateCheckEnable = false;
        var app = new TestApplication(withForm: false);
        using var host = new TestHost(app);
        host.RunFrame();
        Assert.False(host.Invoke(() => app.TerminateCheck(true)));
        Assert.False(app.IsTermination());
        Assert.Contains("update", app.Events);
    }

    [Fact]
    public void TerminateRunsOnceAndFinishesTheAccountService()
    {
        // Never handed to the application: creating the service is enough for the application to
        // find and finish it.
        var service = new CountingService();
        var app = new TestApplication();
        using var host = new TestHost(app);
        host.Invoke(app.Terminate);
        // The second call must do nothing, or the service would be finished twice.
        host.Invoke(app.Terminate);
        Assert.Equal(1, service.Finishes);
        Assert.True(JThread.IsAborting);
    }

    [Fact]
    public void AStartupFailureStopsTheFrames()
    {
        var app = new FailingStartApplication();
        // The start is held back so that the key press can be scripted first; the failure is met
        // inside `Start`, before the test gets control again.
        using var host = new TestHost(app, start: false);
        host.Script.Tap(2, Engine.Input.KeyCode.Return);
        host.Start();
        bool ran = false;
        // Queued for the main thread after the failed start. It would run in the next frame if
        // frames still did their work, so the flag staying false shows that they do not.
        app.RunOnUiThread(() => ran = true, false);
        host.RunFrame();
        Assert.False(ran);
        Assert.Contains(LogLines, l => l.Contains("no data", StringComparison.Ordinal));
    }

    [Fact]
    public void PropertiesAnswerThePlatformAndNothingElse()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Assert.Equal(JSystem.GetProperty("Platform"), IApplication.GetProperty("microedition.platform"));
        Assert.Null(IApplication.GetProperty("MIDlet-Jar-URL"));
    }

    [Fact]
    public void TheScaleRatioIsAutomaticUntilFixed()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Assert.Equal(200f, app.GetScaleRatio(false));
        app.SetScaleRatio(150f);
        Assert.Equal(150f, app.GetScaleRatio(false));
        // Passing true asks for the automatic ratio, which stays available at 200 after 150 has
        // been fixed.
        Assert.Equal(200f, app.GetScaleRatio(true));
    }

    [Fact]
    public void TheViewportIsSquareUntilSetAndComesBackInOneSharedArray()
    {
        var app = new TestApplication();
        int[] first = app.GetViewport();
        // Has to be checked before `SetViewport`: the array is reused, so `first` reads 240, 280
        // afterwards. A caller that needs the old size must copy it.
        Assert.Equal([240, 240], first);

        app.SetViewport(240, 280);
        int[] second = app.GetViewport();
        Assert.Same(first, second);
        Assert.Equal([240, 280], second);
    }

    [Fact]
    public void TheCommonControlCanBeReplaced()
    {
        var app = new TestApplication();
        // The control an application starts with knows no names or numbers: it answers -1 for a
        // name and null for a number.
        Assert.Equal(-1, app.GetCommonControl().ToId("x"));
        Assert.Null(app.GetCommonControl().FromId<string>(3));
        var own = new CommonControl();
        app.SetCommonControl(own);
        Assert.Same(own, app.GetCommonControl());
    }

    [Fact]
    public void ResumingSendsQueuedRequestsOnOneThreadAndSavesOnTheMainThread()
    {
        var service = new CountingService { LoggedIn = true, Queued = 2 };
        var app = new TestApplication();
        using var host = new TestHost(app);
        var component = (IEngineComponent)app;

        host.Invoke(() => component.Pause(false));
        // Waits until the connect thread is inside the sending, where it stays until `Release` is
        // set. The second resume therefore surely meets a running thread, and must not start
        // another.
        Assert.True(service.Sending.Wait(Wait.Timeout));
        host.Invoke(() => component.Pause(false));
        Assert.True(app.IsAsyncConnectRunning());
        service.Release.Set();

        // Saving is passed to the main thread, so frames have to run before it can happen.
        host.RunFramesUntil(() => service.SavedOn != null);
        Assert.Equal(1, service.Sends);
        Assert.Equal("main", service.SavedOn);
        Wait.Until(() => !app.IsAsyncConnectRunning(), "the connect thread has ended");
    }

    /// <summary>
    /// Each row fails one condition alone: requests are queued but nobody is logged in, or somebody
    /// is logged in and the queue is empty.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void NoConnectThreadWhenLoggedOutOrNothingIsQueued(bool loggedIn, int queued)
    {
        var service = new CountingService { LoggedIn = loggedIn, Queued = queued };
        var app = new TestApplication();
        using var host = new TestHost(app);
        host.Invoke(app.StartAsyncConnectThread);
        Assert.False(app.IsAsyncConnectRunning());
        Assert.Equal(0, service.Sends);
    }

    [Fact]
    public async Task AWorkerWaitsForTheMainThreadsLateFramePass()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Task<bool> waiter = Task.Run(app.Forms.WaitLateUpdate);
        host.RunFramesUntil(() => waiter.IsCompleted);
        Assert.True(await waiter);
        // On the main thread the wait answers at once; waiting there for a pass that the same
        // thread must run would never end.
        Assert.True(host.Invoke(app.Forms.WaitLateUpdate));
    }

    [Fact]
    public async Task AWorkerWaitingForTheLateFrameGivesUpWhileTheMainThreadBlocks()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Task<bool>? waiter = null;
        bool gaveUp = host.Invoke(() => app.Wait(() =>
        {
            // Started on the first poll, when the main thread is already inside the blocking
            // `Wait`, and only once thanks to `??=`. No late pass can come during that time, so
            // the worker must give up with false rather than hang.
            waiter ??= Task.Run(app.Forms.WaitLateUpdate);
            return waiter.IsCompleted;
        }, 1, 0));
        Assert.True(gaveUp);
        Assert.False(await waiter!);
    }

    [Fact]
    public void UnlockUpdateReportsHowLongAStepWaited()
    {
        long now = 1_000;
        JSystem.SetClock(() => now);
        var forms = new FormManagerBase();
        // Locks are counted: after two of them the first unlock returns 0 and the lock still
        // holds, and only the second lets the step go.
        forms.LockUpdate();
        forms.LockUpdate();
        var step = new Thread(forms.WaitUpdateLock);
        step.Start();
        // The step has to be waiting before the clock moves, since the wait is measured from its
        // beginning: 1030 - 1000 = 30. Moving the clock earlier could give 0.
        Wait.Until(() => step.ThreadState == ThreadState.WaitSleepJoin, "the step waits for the lock");
        now = 1_030;
        Assert.Equal(0, forms.UnlockUpdate());
        Assert.True(forms.IsUpdateLocked());
        Assert.Equal(30, forms.UnlockUpdate());
        Assert.True(step.Join(Wait.Timeout));
        // One unlock too many is harmless and reports no waiting time.
        Assert.Equal(0, forms.UnlockUpdate());
    }

    /// <summary>
    /// Start times rise strictly even while the clock stands still: three steps at 500 get 500, 501
    /// and 502. Once the clock has passed the last value, the real time is used again. Two steps
    /// can so be told apart by their start time alone.
    /// </summary>
    [Fact]
    public void EveryLogicStepGetsItsOwnStartTime()
    {
        long now = 500;
        JSystem.SetClock(() => now);
        var forms = new FormManagerBase();
        Assert.Equal(500, forms.MarkUpdateStart());
        Assert.Equal(501, forms.MarkUpdateStart());
        Assert.Equal(502, forms.MarkUpdateStart());
        now = 600;
        Assert.Equal(600, forms.MarkUpdateStart());
        Assert.Equal(600, forms.updateStartTime_);
    }

    private sealed class FailingStartApplication : IApplication
    {
        public FailingStartApplication()
        {
            new FormManagerBase().Push(new FormBase());
            Init(this);
        }

        protected override Type? FindConfigType() => null;

        /// <summary>
        /// Thrown out of the start-up hook; the test finds this message in the log.
        /// </summary>
        protected override void OnCreate() => throw new IOException("no data");

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
        }
    }

    /// <summary>
    /// Account service that counts its calls and can be held in the middle of sending, so that a
    /// test decides how long the connect thread lives.
    /// </summary>
    private sealed class CountingService : ZorviBase
    {
        public int Finishes;
        public int Sends;
        /// <summary>
        /// Written by the thread that saves and polled by the test's thread, hence volatile. It
        /// holds the thread's name, by which the test recognises the main thread.
        /// </summary>
        public volatile string? SavedOn;

        public bool LoggedIn
        {
            set => login_ = value;
        }

        public int Queued { get; init; }

        public ManualResetEventSlim Sending { get; } = new(false);

        public ManualResetEventSlim Release { get; } = new(false);

        public override void Finish()
        {
            Finishes++;
            base.Finish();
        }

        public override int GetAsyncConnectNum() => Queued;

        public override void ExecuteAsyncConnects()
        {
            // Counted atomically, so that two connect threads running at once, the very error the
            // test looks for, could not hide as one.
            Interlocked.Increment(ref Sends);
            Sending.Set();
            // The time limit lets the connect thread end even if a test fails before it sets
            // `Release`.
            Release.Wait(Wait.Timeout);
        }

        public override void Save() => SavedOn = Thread.CurrentThread.Name;
    }
}
