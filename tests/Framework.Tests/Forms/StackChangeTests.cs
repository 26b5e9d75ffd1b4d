/*
 * Checks how the form stack orders its forms and sets their modes when forms are pushed, popped,
 * changed or removed. Each test builds Probe forms on a TestStack, often forces their modes to set
 * the scene, makes one change and compares the short strings from Names and Modes. A change only
 * marks forms; the finish and init hooks run later, in Execute, Frame or ExecuteInitAndFinish, so
 * some tests check the state both before and after such a run.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using Framework.Tests.Support;

namespace Framework.Tests.Forms;

/// <summary>Pushes, pops, screen changes and removal, on a stack that no application drives.</summary>
[Collection(FrameworkGlobals.Name)]
public class StackChangeTests : FrameworkStateTest
{
    // Made after the base has reset the framework, which would drop the stack's clock.
    private readonly TestStack stack_;

    public StackChangeTests()
    {
        stack_ = new TestStack();
    }

    private Probe Form(string name) => new(name, stack_);

    /// <summary>
    /// Names are joined from index 0, the bottom of the stack, so the last name is the top form.
    /// </summary>
    private string Names() => string.Join(",", Enumerable.Range(0, stack_.GetFormsNum()).Select(i => stack_.GetForm(i).ToString()));

    /// <summary>
    /// Gives one digit per form, bottom first. In these tests 0 is a form waiting for init, 1 one
    /// that is initialised or woken, 2 UPDATE, 3 DRAW and 4 one marked to finish.
    /// </summary>
    private string Modes() => string.Concat(Enumerable.Range(0, stack_.GetFormsNum()).Select(i => stack_.GetForm(i).formProcMode_));

    [Fact]
    public void NullFormsAreArgumentErrorsThatLeaveTheStackAlone()
    {
        Probe a = Form("A");
        stack_.Push(a);
        Assert.Equal("form", Assert.Throws<ArgumentNullException>(() => stack_.Push(null!)).ParamName);
        Assert.Equal("form", Assert.Throws<ArgumentNullException>(() => stack_.Push(a, null!, true)).ParamName);
        Assert.Equal("form", Assert.Throws<ArgumentNullException>(() => stack_.ChangeCurrentForm(null!, false)).ParamName);
        // A is still alone and still waiting for its init, so the rejected calls changed neither
        // the order nor the modes.
        Assert.Equal(("A", "0"), (Names(), Modes()));
    }

    /// <summary>
    /// B stays in INIT and so cannot serve as a position. A push relative to B, or to no form, goes
    /// to the top, or to the bottom when before is true.
    /// </summary>
    public static TheoryData<string, bool, string> Positions => new()
    {
        // position, before, the stack after pushing N onto [A, B(init), C]
        { "A", false, "A,N,B,C" },
        { "A", true, "N,A,B,C" },
        { "C", false, "A,B,C,N" },
        { "B", false, "A,B,C,N" },
        { "B", true, "N,A,B,C" },
        { "", false, "A,B,C,N" },
        { "", true, "N,A,B,C" },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void APushGoesNextToAUsablePositionElseToAnEnd(string position, bool before, string expected)
    {
        Probe a = Form("A"), b = Form("B"), c = Form("C"), n = Form("N");
        foreach (Probe f in new[] { a, b, c })
        {
            stack_.Push(f);
        }
        // A and C leave INIT here, which makes them usable positions; B is left as it was pushed.
        a.formProcMode_ = FormBase.PROCMODE_UPDATE;
        c.formProcMode_ = FormBase.PROCMODE_DRAW;
        Probe? at = position switch { "A" => a, "B" => b, "C" => c, _ => null };
        stack_.Push(at, n, before);
        Assert.Equal(expected, Names());
        Assert.Same(stack_, n.GetFormManager());
        Assert.Equal(FormBase.PROCMODE_INIT, n.formProcMode_);
    }

    [Fact]
    public void PushingAStackedFormMovesItInItsMode()
    {
        Probe a = Form("A"), b = Form("B");
        stack_.Push(a);
        stack_.Push(b);
        a.formProcMode_ = FormBase.PROCMODE_DRAW;
        stack_.Push(a);
        // A moves from the bottom to the top without a second entry, and it keeps mode 3 instead
        // of going through init again.
        Assert.Equal(("B,A", "03"), (Names(), Modes()));
    }

    [Fact]
    public void AChangeFinishesTheOldScreenBeforeTheNewOneIsInitialised()
    {
        Probe a = Form("A"), b = Form("B");
        stack_.Push(a);
        stack_.Frame();
        stack_.ChangeCurrentForm(b, false);
        // Straight after the change both forms are on the stack: A is marked to finish (4) and B
        // waits for its init (0).
        Assert.Equal(("A,B", "40"), (Names(), Modes()));
        stack_.Execute();
        string[] hooks = stack_.Log.Where(l => l.EndsWith(".init", StringComparison.Ordinal) || l.EndsWith(".finish", StringComparison.Ordinal)).ToArray();
        // The log also holds updates and other notes, so it is filtered to the two hooks whose
        // order matters here.
        Assert.Equal(["A.init", "A.finish", "B.init"], hooks);
        Assert.Equal("B", Names());
    }

    [Fact]
    public void ChangingToAStackedFormMovesItOnTopInItsModeAndRefreshesItsLabels()
    {
        Probe a = Form("A"), b = Form("B");
        stack_.Push(a);
        stack_.Push(b);
        a.formProcMode_ = FormBase.PROCMODE_DRAW;
        a.SetSoftLabel("L", "R", null, null);
        stack_.ChangeCurrentForm(a, false);
        // B, the old top, is marked to finish while A lands above it still in DRAW, so A is not
        // initialised again.
        Assert.Equal(("B,A", "43"), (Names(), Modes()));
        Assert.Equal(1, a.Refreshes);
        // The canvas takes over the form's labels in this call, so it must come before the label
        // is read.
        Canvas.GetInstance().UpdateSoftLabel();
        Assert.Equal("L", Canvas.GetInstance().GetSoftLabelL());
    }

    [Fact]
    public void APopFinishesTheTopAndWakesTheFormBelow()
    {
        Probe a = Form("A"), b = Form("B");
        stack_.Push(a);
        stack_.Push(b);
        a.formProcMode_ = FormBase.PROCMODE_DRAW;
        b.formProcMode_ = FormBase.PROCMODE_UPDATE;
        a.SetSoftLabel("a-left", "a-right", null, null);
        b.SetSoftLabel("b-left", "b-right", null, null);
        Assert.True(stack_.Pop());
        // The popped form stays on the stack marked 4 until Execute finishes it, while A below
        // goes from DRAW to 1 at once.
        Assert.Equal("14", Modes());
        Canvas.GetInstance().UpdateSoftLabel();
        Assert.Equal("a-left", Canvas.GetInstance().GetSoftLabelL());
        stack_.Execute();
        Assert.Equal("A", Names());

        // This second stack does not install its clock, so the framework's time still comes from
        // stack_. Popping an empty stack returns true.
        var empty = new TestStack(ownClock: false);
        Assert.True(empty.Pop());
    }

    [Fact]
    public void RemovingAllFormsLeavesDialogFormsAndRemovingDialogsStopsAtAMainWindow()
    {
        Probe a = Form("A"), b = Form("B"), c = Form("C");
        var dialog = new DialogForm { formProcMode_ = FormBase.PROCMODE_UPDATE };
        stack_.Push(a);
        stack_.Push(dialog);
        // The mode is set again after the push, so the dialog is in UPDATE whatever the push did
        // to it.
        dialog.formProcMode_ = FormBase.PROCMODE_UPDATE;
        Assert.True(stack_.RemoveAllForms());
        // A is marked to finish, and the dialog keeps mode 2.
        Assert.Equal("42", Modes());

        var other = new TestStack(ownClock: false);
        other.Push(a);
        other.Push(b);
        other.Push(c);
        b.Main = false;
        c.Main = false;
        foreach (Probe p in new[] { a, b, c })
        {
            // A still carries the finish mode from the first half of the test, so all three forms
            // get the same starting mode here.
            p.formProcMode_ = FormBase.PROCMODE_DRAW;
        }
        // C and B are not main windows and are popped in turn. B is woken to 1 by C's pop and then
        // marked 4 by its own; A, a main window, is woken and stays.
        other.RemoveAllDialogs();
        // Each pop wakes the form below it.
        Assert.Equal([1, 4, 4], new[] { a.formProcMode_, b.formProcMode_, c.formProcMode_ });
    }

    [Fact]
    public void AFormAnInitPushesIsInitialisedInTheSameRun()
    {
        Probe a = Form("A"), b = Form("B");
        a.OnInit = () => a.Push(b);
        stack_.Push(a);
        stack_.ExecuteInitAndFinish();
        // B joined the stack during A's init, yet a single run brings both forms to mode 1.
        Assert.Equal(("A,B", "11"), (Names(), Modes()));
    }

    [Fact]
    public void TheCurrentFormIsTheOneWhoseHookRunsElseTheTop()
    {
        Probe a = Form("A"), b = Form("B");
        FormBase? seen = null;
        // B is on top while A's init runs, so seeing A here shows that the running form wins over
        // the top one.
        a.OnInit = () => seen = stack_.GetCurrentForm();
        stack_.Push(a);
        stack_.Push(b);
        stack_.ExecuteInitAndFinish();
        Assert.Same(a, seen);
        Assert.Same(b, stack_.Current);
        // Indexes count from the bottom, and a form that is not on the stack gives -1.
        Assert.Equal((0, 1, -1), (stack_.GetFormIndex(a), stack_.GetFormIndex(b), stack_.GetFormIndex(Form("X"))));
        Assert.Same(a, stack_.Down);
        Assert.Same(b, stack_.Front);
        stack_.MoveToDown(b);
        Assert.Equal("B,A", Names());
        stack_.MoveToTop(b);
        Assert.Equal("A,B", Names());
    }
}
