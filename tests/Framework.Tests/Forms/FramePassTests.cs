/*
 * Drives a TestStack by hand, one pass at a time, and checks what the pass does to the Probe forms
 * on it. A test usually puts a form on the stack through Running, sets rates, waits or queued
 * answers, calls Execute or Frame, and then reads step counts, process modes and the stack's Log.
 * Execute leaves an updated form in PROCMODE_DRAW, and OnDraw has to follow before the form is
 * stepped in a later pass. Time comes from the stack's own clock, which a test moves through Now.
 * The tests that involve a service create a ZorviBase or read its current instance, which is
 * shared state outside the stack.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Framework.Tests.Support;

namespace Framework.Tests.Forms;

/// <summary>The frame pass on a stack that no application drives: steps, rates, retries, waits, pause, events, quit.</summary>
[Collection(FrameworkGlobals.Name)]
public class FramePassTests : FrameworkStateTest
{
    // Made after the base has reset the framework, which would drop the stack's clock.
    private readonly TestStack stack_;

    public FramePassTests()
    {
        stack_ = new TestStack();
    }

    /// <summary>
    /// Writing the mode straight after the push spares the form its init run, so with the default
    /// mode the very next pass steps it and counts start from 0. Other modes let a test place a
    /// form at a chosen point of its life.
    /// </summary>
    private Probe Running(string name, int mode = FormBase.PROCMODE_PREUPDATE)
    {
        var form = new Probe(name, stack_);
        stack_.Push(form);
        form.formProcMode_ = mode;
        return form;
    }

    [Fact]
    public void AnUpdateThatAsksAgainIsSteppedAgainInTheSameFrame()
    {
        Probe a = Running("A");
        // Each false asks for another step and the true ends the round, so a single Execute makes
        // four steps.
        foreach (bool answer in new[] { false, false, false, true })
        {
            a.UpdateAnswers.Enqueue(answer);
        }
        stack_.Execute();
        Assert.Equal(4, a.Steps);
        Assert.Equal(4, a.continuousUpdate_);
        Assert.Equal(FormBase.PROCMODE_DRAW, a.formProcMode_);
        Assert.True(a.updated_);

        // Drawn, it is stepped once in the next frame; a form pushed over it stops its count.
        stack_.OnDraw();
        stack_.Execute();
        Assert.Equal((5, 5), (a.Steps, a.continuousUpdate_));
        Running("B");
        stack_.Frame();
        Assert.Equal(0, a.continuousUpdate_);
    }

    [Fact]
    public void AHookThatAsksAgainIsCalledAgainWithOneToastInTheLifeOfTheStack()
    {
        // A pass runs the init-and-finish run twice, so each false answer here is used up by one run.
        var a = new Probe("A", stack_);
        foreach (bool answer in new[] { false, false, false })
        {
            a.InitAnswers.Enqueue(answer);
        }
        stack_.Push(a);
        stack_.Execute();
        Assert.Equal(FormBase.PROCMODE_INIT, a.formProcMode_);
        // The first pass used up two of the three false answers. The third goes to the first run
        // of this pass, the second run finds the queue empty and succeeds, and that makes four
        // init calls in all.
        stack_.Execute();
        Assert.Equal(FormBase.PROCMODE_DRAW, a.formProcMode_);
        Assert.Equal(4, stack_.Log.Count(l => l == "A.init"));

        // Two refusals last for exactly one pass, so the popped form is still counted after the
        // first Execute and gone after the second.
        a.FinishAnswers.Enqueue(false);
        a.FinishAnswers.Enqueue(false);
        a.Pop();
        stack_.Execute();
        Assert.Equal(1, stack_.GetFormsNum());
        stack_.Execute();
        Assert.Equal(0, stack_.GetFormsNum());
        // The refused finish calls add no second toast, because the one allowed to this stack was
        // spent on the init.
        Assert.Equal(["A の Init() で false が返されました。"], stack_.Toasts);
    }

    [Fact]
    public void TheStepCountFollowsTheStepRateWithinTheTargetRate()
    {
        stack_.SetTargetFps(20);
        Probe a = Running("A");
        // The expected values follow from whole milliseconds. A frame at 20 a second brings 50 and
        // a step at 30 a second costs 33. Frame one: 50 pays for one step, 17 left. Frame two: 67
        // pays for two, 1 left. Frame three: 51 pays for one, 18 left. Frame four: 68 pays for
        // two, 2 left.
        a.SetFrameRate(-1, 30, false);
        var counts = new List<int>();
        var remainders = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            int before = a.Steps;
            stack_.Frame();
            counts.Add(a.Steps - before);
            remainders.Add(stack_.FrameRateBuf);
        }
        Assert.Equal([1, 2, 1, 2], counts);
        Assert.Equal([17, 1, 18, 2], remainders);
    }

    [Fact]
    public void AFormSlowerThanTheTargetSkipsFramesInsteadOfSteppingInEach()
    {
        stack_.SetTargetFps(20);
        Probe a = Running("A");
        // Half the target rate means a step in every second frame, beginning with the first one.
        a.SetFrameRate(-1, 10, false);
        var counts = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            int before = a.Steps;
            stack_.Frame();
            counts.Add(a.Steps - before);
        }
        Assert.Equal([1, 0, 1, 0, 1, 0], counts);
    }

    [Theory]
    [InlineData(20, 20, 120, 2)]
    [InlineData(20, 20, 40, 1)]
    [InlineData(20, -1, 150, 2)]
    [InlineData(20, 20, 1500, 1)]
    public void AFormThatCatchesUpIsSteppedForTheTimeSinceTheLastFrame(int target, int rate, int since, int steps)
    {
        stack_.SetTargetFps(target);
        Probe a = Running("A");
        a.SetFrameRate(-1, rate, true);
        // Catching up measures from the previous frame, so one frame has to finish with this form
        // before the clock is moved.
        stack_.Frame();
        Assert.Same(a, stack_.EndUpdateForm);
        stack_.Now += since;
        int before = a.Steps;
        stack_.Frame();
        Assert.Equal(steps, a.Steps - before);
        Assert.False(stack_.IsFrameSkipped());
    }

    [Fact]
    public void ATargetBelowOneCountsOneStep()
    {
        Probe a = Running("A");
        // No target was set, so it is 0 and there is no frame length to divide into steps. The
        // form's 30 is then disregarded and it gets one step.
        a.SetFrameRate(-1, 30, false);
        Assert.Equal(0, stack_.tagFps_);
        stack_.Frame();
        Assert.Equal(1, a.Steps);
    }

    [Fact]
    public void TheTargetRateIsTheChangeRateThenTheTopFormsThenTheStacks()
    {
        stack_.SetTargetFps(20);
        Assert.Equal(20, stack_.GetTargetFps());
        Probe a = Running("A");
        Assert.Equal(20, stack_.GetTargetFps());
        a.SetFrameRate(30, -1, false);
        Assert.Equal(30, stack_.GetTargetFps());
        // From here a change is under way, and its 120 goes before the form's 30, which had itself
        // gone before the stack's 20.
        stack_.ChangeCurrentForm(new Probe("B", stack_), true);
        Assert.True(stack_.IsFormChanging());
        Assert.Equal(120, stack_.GetTargetFps());
    }

    [Fact]
    public void AWaitHoldsTheTopFormForTheFramesBeforeItsLast()
    {
        Probe a = Running("A");
        stack_.Frame();
        // The last of the three frames already steps the form again, hence two empty frames and
        // not three. The wait is tied to the form on top at this moment and lets go of it at the
        // end.
        stack_.SetWait(3);
        Assert.Same(a, stack_.GetWaitForm());
        var steps = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            int before = a.Steps;
            stack_.Frame();
            steps.Add(a.Steps - before);
        }
        Assert.Equal([0, 0, 1], steps);
        Assert.Single(stack_.Log, l => l == "wait finished");
        Assert.False(stack_.IsWait());
        Assert.Null(stack_.GetWaitForm());
    }

    [Fact]
    public void WhilePausedOneFrameAdvanceStepsOnceAndPausesAgain()
    {
        Probe a = Running("A");
        stack_.SetPause(true);
        stack_.Frame();
        stack_.Frame();
        Assert.Equal(0, a.Steps);
        // This lifts the pause for a single frame. The frame after it must add nothing, which is
        // why the count is read only after two frames.
        stack_.FrameAdvance();
        stack_.Frame();
        Assert.True(stack_.IsPause());
        stack_.Frame();
        Assert.Equal(1, a.Steps);
        stack_.SetPause(false);
        stack_.Frame();
        Assert.Equal(2, a.Steps);
    }

    [Fact]
    public void ThePreUpdateRunsTouchesAndSettlesKeysBeforeTheStep()
    {
        Canvas.GetInstance().SetSurfaceManager(new SurfaceManagerBase());
        Running("A");
        stack_.Frame();
        // Entries logged before the first touch are dropped, so the assertion covers only the
        // order from there on.
        Assert.Equal(["touch", "preupdate", "keys", "A.update"], stack_.Log.SkipWhile(l => l != "touch").Take(4));
    }

    [Fact]
    public void TheExitEventIsDeliveredOnceAndOnlyToRunningForms()
    {
        var consumed = new List<string>();
        var a = new EventForm("A", consumed, consume: false);
        var b = new EventForm("B", consumed, consume: false);
        stack_.Push(a);
        stack_.Push(b);
        // B is on top but still in PROCMODE_INIT, so the event passes over it and reaches A, which
        // is running.
        a.formProcMode_ = FormBase.PROCMODE_DRAW;
        Assert.False(stack_.ProcessEvent(new AppEvent(AppEventType.Exit)));
        Assert.False(stack_.ProcessEvent(new AppEvent(AppEventType.Exit)));
        Assert.Equal(["A Exit"], consumed);
        Assert.Single(stack_.Log, l => l == "event Exit");
        b.formProcMode_ = FormBase.PROCMODE_UPDATE;
        var c = new EventForm("C", consumed, consume: true);
        stack_.Push(c);
        c.formProcMode_ = FormBase.PROCMODE_UPDATE;
        // By now A, B and C are all running. C is on top and consumes the event, so the two below
        // do not see it.
        Assert.True(stack_.ProcessEvent(new AppEvent(AppEventType.Resume)));
        Assert.Equal(["A Exit", "C Resume"], consumed);
    }

    private sealed class EventForm(string name, List<string> seen, bool consume) : FormBase
    {
        public override bool ProcessEvent(AppEvent evt)
        {
            // The event is noted before the answer is given, so a form that declines it still
            // appears in the shared list.
            seen.Add(name + " " + evt.Type);
            return consume;
        }
    }

    [Fact]
    public void TheBackKeyGoesToTheFirstRunningFormThatTakesItElseAsksToQuit()
    {
        Probe a = Running("A");
        // With false the key is refused without raising the quit question; the call without an
        // argument further down does raise it.
        Assert.False(stack_.ProcessBackKey(false));
        Assert.False(stack_.CheckShowTerminationDialog());
        Probe dialog = Running("D");
        dialog.Main = false;
        Assert.True(stack_.ProcessBackKey());
        // A finishing form is no longer offered the key. It falls through to A, a main window that
        // does not take it, and so the quit question comes up.
        dialog.formProcMode_ = FormBase.PROCMODE_FINISH;
        Assert.False(stack_.ProcessBackKey());
        Assert.True(stack_.CheckShowTerminationDialog());
        _ = a;
    }

    [Fact]
    public void AfterYesToTheQuitQuestionOneExitIsSentAndTheStackTakesNoMoreForms()
    {
        Probe a = Running("A");
        stack_.ShowTerminationDialog();
        // A "no" costs the form nothing: the same frame still steps it, and the stack carries on.
        stack_.QuitAnswer = false;
        stack_.Frame();
        Assert.Equal(1, a.Steps);
        Assert.False(stack_.IsTermination());

        stack_.ShowTerminationDialog();
        stack_.QuitAnswer = true;
        stack_.Frame();
        Assert.Equal(2, stack_.Log.Count(l => l == "ask"));
        Assert.True(stack_.IsTermination());
        Assert.Equal(FormBase.PROCMODE_FINISH, a.formProcMode_);
        var late = new Probe("late", stack_);
        // Both ways of adding a form are ignored after termination, so the count of 1 is A alone,
        // waiting to be removed by the next frame.
        stack_.Push(late);
        stack_.ChangeCurrentForm(late, false);
        Assert.Equal(1, stack_.GetFormsNum());
        // The quit has already sent its Exit, so this one must not add a second entry to the log.
        stack_.ProcessEvent(new AppEvent(AppEventType.Exit));
        Assert.Single(stack_.Log, l => l == "event Exit");
        stack_.Frame();
        Assert.Equal(0, stack_.GetFormsNum());
    }

    [Fact]
    public void TheServiceUpdatesOnceAFrameAndAChangeOfTheTopStartsANewPass()
    {
        // Creating the service is enough for the pass to call it; the stack is not told about it
        // here.
        var service = new FrameService();
        Probe a = Running("A");
        Probe b = new("B", stack_);
        service.OnUpdate = () =>
        {
            if (service.Updates == 1)
            {
                // The push happens inside the service's update, before A has had its step. The
                // pass starts over with B on top and brings it to PROCMODE_PREUPDATE, but does not
                // update the service again in that frame.
                stack_.Push(b);
            }
        };
        stack_.Frame();
        Assert.Equal(1, service.Updates);
        Assert.Equal(0, a.Steps);
        Assert.Equal(FormBase.PROCMODE_PREUPDATE, b.formProcMode_);
        stack_.Frame();
        Assert.Equal(2, service.Updates);
    }

    [Fact]
    public void AHookThatThrowsReachesTheCallerWithNoFormRunning()
    {
        Probe a = Running("A");
        a.OnUpdate = () =>
        {
            Assert.Same(a, stack_.RunningForm);
            throw new FormatException("broken row");
        };
        // The exception comes out with its own type, yet the pass must still clear RunningForm on
        // the way, or the stack would go on naming a form whose hook has ended.
        Assert.Throws<FormatException>(() => stack_.Execute());
        Assert.Null(stack_.RunningForm);
        Assert.True(ZorviBase.GetInstance().reserveSaveEnable);
    }

    internal sealed class FrameService : ZorviBase
    {
        public int Updates { get; private set; }

        public Action? OnUpdate { get; set; }

        public List<string> Saves { get; } = [];

        public Queue<Exception> Failures { get; } = new();

        public override void Update()
        {
            Updates++;
            OnUpdate?.Invoke();
        }

        public override void Save() => Run("save");

        public override void SaveAll() => Run("save all");

        /// <summary>
        /// The call is recorded before it can fail, so Saves counts attempts. With one exception
        /// queued, the first save throws, the second returns, and Saves holds two entries.
        /// </summary>
        private void Run(string what)
        {
            Saves.Add(what);
            if (Failures.Count > 0)
            {
                throw Failures.Dequeue();
            }
        }
    }
}
