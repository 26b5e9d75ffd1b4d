/*
 * Checks how the canvas answers key queries once aliases, input guards and form focus come into
 * play. Keys are injected into the canvas singleton with KeyDown and become visible only after
 * DecideKeyState, which Hold combines. Time comes from a clock the test moves by hand, so guard
 * limits can be checked to the millisecond. Tests about forms create a FormManagerBase and push
 * forms; the canvas then finds that stack by itself when it looks for a guarding form or the
 * focused keypad.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Keys;

/// <summary>The canvas's queries around the keypad: the ZL and ZR aliases, the pad routes, the guards and the focus keypad.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class CanvasKeyTests : FrameworkStateTest
{
    private readonly Canvas canvas = Canvas.GetInstance();
    /// <summary>
    /// Current time in milliseconds. The clock delegate reads this field at each call, so adding to
    /// it moves time for the canvas at once.
    /// </summary>
    private long now_ = 1_000_000;

    public CanvasKeyTests()
    {
        JSystem.SetClock(() => now_);
    }

    /// <summary>
    /// Presses a key and decides it, so that queries see it as held. No release follows, and the
    /// key stays held while a test moves the clock.
    /// </summary>
    private void Hold(int key)
    {
        canvas.KeyDown(key, true);
        canvas.DecideKeyState();
    }

    /// <summary>
    /// SOFT4 and 7 answer for ZR, SOFT3 and 6 for ZL. The false rows show that the pairs do not
    /// cross and that neither 0 nor SELECT stands in for A.
    /// </summary>
    [Theory]
    [InlineData(Canvas.KEY_SOFT4, Canvas.KEY_ZR, true)]
    [InlineData(Canvas.KEY_7, Canvas.KEY_ZR, true)]
    [InlineData(Canvas.KEY_SOFT3, Canvas.KEY_ZL, true)]
    [InlineData(Canvas.KEY_6, Canvas.KEY_ZL, true)]
    [InlineData(Canvas.KEY_SOFT3, Canvas.KEY_ZR, false)]
    [InlineData(Canvas.KEY_0, Canvas.KEY_A, false)]
    [InlineData(Canvas.KEY_SELECT, Canvas.KEY_A, false)]
    public void ZlAndZrAnswerToTheSoftKeysAndTheirDigitsWhileOtherPadKeysNeedAPad(int held, int asked, bool expected)
    {
        Hold(held);
        Assert.Equal(expected, canvas.CheckKeyState(asked));
    }

    [Fact]
    public void TheUpAndDownQueriesAreCountedUntilTheNextDecision()
    {
        canvas.CheckKeyPulse(Canvas.KEY_UP);
        canvas.CheckKeyRepeat(Canvas.KEY_DOWN);
        canvas.CheckKeyState(Canvas.KEY_DOWN);
        canvas.GetKeyPulse(Canvas.KEY_UP | Canvas.KEY_DOWN);
        // Four queries name up or down but the count is 2, so not every kind of query is counted.
        // DecideKeyState starts the count again from zero.
        Assert.Equal(2, canvas.checkUpDownKeyCount_);
        canvas.DecideKeyState();
        Assert.Equal(0, canvas.checkUpDownKeyCount_);
    }

    [Fact]
    public void AHalfSecondGuardMakesEveryQueryFalseForHalfASecond()
    {
        Hold(Canvas.KEY_UP);
        canvas.SetInputGuard(500);

        Assert.True(canvas.CheckInputGuard());
        Assert.False(canvas.CheckKeyState(Canvas.KEY_UP));
        Assert.False(canvas.CheckKeyRepeat(Canvas.KEY_UP));
        // The guard ends exactly at its length: 499 ms after it was set queries are still refused,
        // and at 500 ms the same held key answers again without a new decision. The guard hides
        // the state and does not erase it.
        now_ += 499;
        Assert.False(canvas.CheckKeyState(Canvas.KEY_UP));
        now_ += 1;
        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
    }

    /// <summary>
    /// A request above 10000 ms is dropped whole rather than shortened to ten seconds: 10001
    /// already guards nothing.
    /// </summary>
    [Theory]
    [InlineData(15000)]
    [InlineData(10001)]
    public void AGuardBeyondTenSecondsGuardsNothing(long ms)
    {
        Hold(Canvas.KEY_UP);
        canvas.SetInputGuard(ms);
        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
    }

    [Fact]
    public void AFormGuardHoldsWhileItsFormIsOnTopAndEndsWhenItFinishes()
    {
        var forms = new FormManagerBase();
        var form = new FormBase { formProcMode_ = FormBase.PROCMODE_UPDATE };
        forms.Push(new FormBase());
        forms.Push(form);
        Hold(Canvas.KEY_UP);

        canvas.SetInputGuard(form, true);
        Assert.False(canvas.CheckKeyState(Canvas.KEY_UP));
        form.formProcMode_ = FormBase.PROCMODE_FINISH;
        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
        // Going back to update mode must not revive the guard: once a query has seen the form
        // finished, the guard is gone for good.
        form.formProcMode_ = FormBase.PROCMODE_UPDATE;
        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
    }

    [Fact]
    public void AGuardSetAfterTheLastOneEndedHoldsAgain()
    {
        var forms = new FormManagerBase();
        var form = new FormBase { formProcMode_ = FormBase.PROCMODE_UPDATE };
        forms.Push(new FormBase());
        forms.Push(form);
        Hold(Canvas.KEY_UP);

        // Runs a timed guard to its end, then a form guard switched on and off, then another timed
        // guard. Each must start afresh, with nothing left over from the one before.
        canvas.SetInputGuard(100);
        now_ += 100;
        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
        canvas.SetInputGuard(form, true);
        Assert.False(canvas.CheckKeyState(Canvas.KEY_UP));
        canvas.SetInputGuard(form, false);
        Assert.True(canvas.CheckKeyState(Canvas.KEY_UP));
        canvas.SetInputGuard(200);
        Assert.False(canvas.CheckKeyState(Canvas.KEY_UP));
        Assert.False(canvas.CheckKeyRepeat(Canvas.KEY_UP));
    }

    [Fact]
    public void TheFocusIsTheTopModalComponentWithTheHighestLayerFloatingOnesRaised()
    {
        var forms = new FormManagerBase();
        var below = new FormBase();
        var top = new FormBase();
        forms.Push(below);
        forms.Push(top);
        var lowerInline = Modal(layer: 5000);
        var lowerFloating = Modal(layer: 1, floating: true);
        var topInline = Modal(layer: 1000);
        var topTie = Modal(layer: 1001);
        below.Components.AddRange([lowerInline, lowerFloating]);
        top.Components.AddRange([topInline]);

        // Only floating components count below the top form: 1 + 1000 against the top's 1000.
        Assert.Same(lowerFloating.Keypad, canvas.GetFocusKeypad());

        // Now both candidates rank 1001, and on a tie the top form's component wins over the
        // floating one below.
        top.Components.Add(topTie);
        Assert.Same(topTie.Keypad, canvas.GetFocusKeypad());

        // Neither a disabled nor an invisible component may take the focus, so the choice falls
        // back to the floating one although both rank 1001 in the top form.
        topTie.Enable = false;
        var disabledTie = Modal(layer: 1001);
        disabledTie.Visible = false;
        top.Components.Add(disabledTie);
        Assert.Same(lowerFloating.Keypad, canvas.GetFocusKeypad());

        // An injected click goes to the focused keypad; the main one must stay untouched, or the
        // key would act twice.
        canvas.KeyClick(Canvas.KEY_SELECT);
        Assert.NotEqual(0, lowerFloating.Keypad!.keyEventState_);
        Assert.Equal(0, canvas.CurrentKeypad.keyEventState_);
    }

    [Fact]
    public void AWalkThatFailsKeepsTheKeypadFoundSoFar()
    {
        var forms = new FormManagerBase();
        var form = new FormBase();
        forms.Push(form);
        var found = Modal(layer: 1);
        form.Components.Add(found);
        // Ranks above the component found first, so its Keypad is read and throws. The walk ends
        // there: the layer 3 component after it would otherwise win.
        form.Components.Add(new FailingComponent { Enable = true, KeyInputMode = UIComponent.KEYINPUT_MODAL, Layer = 2 });
        form.Components.Add(Modal(layer: 3));

        Assert.Same(found.Keypad, canvas.GetFocusKeypad());
    }

    /// <summary>
    /// With no form stack to walk, the lookup falls back to the canvas's own keypad instead of
    /// returning null.
    /// </summary>
    [Fact]
    public void WithoutFormsTheMainKeypadTakesTheKeys() =>
        Assert.Same(canvas.CurrentKeypad, canvas.GetFocusKeypad());

    // A new component is disabled; only an enabled one takes keys.
    private static UIComponent Modal(int layer, bool floating = false) => new()
    {
        Enable = true,
        KeyInputMode = UIComponent.KEYINPUT_MODAL,
        Layer = layer,
        DisplayMode = floating ? UIComponent.DISPLAY_FLOATING : 0,
    };

    /// <summary>
    /// Fails at the moment the focus walk reads its keypad, and only if it is enabled and modal so
    /// that the walk considers it.
    /// </summary>
    private sealed class FailingComponent : UIComponent
    {
        public override Keypad? Keypad => throw new InvalidOperationException("the component went away");
    }
}
