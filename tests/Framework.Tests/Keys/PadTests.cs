/*
 * Drives the pad code of Canvas and the Joystick hints, partly by direct calls and partly with
 * scripted pad input. In the scripted tests keys.Step runs inside each frame and records what the
 * Canvas reports, so a list index or counter stands for a step number. Input is queued at
 * keys.Next and takes effect once RunFrames reaches that frame, which is why a pad is connected
 * before or together with its first button. Canvas.GetInstance and the saved preferences are
 * shared state, so the class sits in the same xUnit collection as the other key tests.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Keys;

/// <summary>The pad layer: routing, a scripted pad read per step, the controller type, the screen cursor and the once-hints.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PadTests : FrameworkStateTest
{
    private readonly KeyHost keys;

    public PadTests()
    {
        // The small area matters to the cursor test, whose lower limit comes from the height of
        // 280.
        keys = new KeyHost(new Engine.Headless.HeadlessOptions { Width = 240, Height = 280 });
    }

    public override void Dispose()
    {
        keys.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A key without a pad index of its own gives -1: KEY_LEFT has none, although the left stick's
    /// KEY_LSTICK_LEFT has 16.
    /// </summary>
    [Theory]
    [InlineData(Canvas.KEY_A, 0)]
    [InlineData(Canvas.KEY_ZR, 9)]
    [InlineData(Canvas.KEY_MINUS, 11)]
    [InlineData(Canvas.KEY_RSTICK_DOWN, 23)]
    [InlineData(Canvas.KEY_LSTICK_LEFT, 16)]
    [InlineData(Canvas.KEY_LEFT, -1)]
    [InlineData(Canvas.KEY_SELECT, -1)]
    public void PadKeysRouteToTheirIndex(int key, int index) => Assert.Equal(index, Canvas.GetJoystickIndex(key));

    [Fact]
    public void ReversedKeysSwapConfirmAndCancel()
    {
        Canvas canvas = Canvas.GetInstance();
        Assert.Equal((0, 1), (canvas.GetJoystickKeyOK(), canvas.GetJoystickKeyCancel()));
        // Only the roles swap: confirm moves from index 0 to 1 and cancel from 1 to 0, while the
        // indexes of the buttons stay as they are.
        canvas.SetJoystickKeyReverse(true);
        Assert.Equal((1, 0), (canvas.GetJoystickKeyOK(), canvas.GetJoystickKeyCancel()));
    }

    [Fact]
    public void TheScreenCursorStaysEightUnitsInsideTheArea()
    {
        Canvas canvas = Canvas.GetInstance();
        // Both coordinates lie outside the permitted range: x 0 is raised to 8, and y 1000 is
        // lowered to 280 - 8 = 272.
        keys.Host.Invoke(() => canvas.SetScreenCursor(0, 1000));
        // On the pad GetScreenCursor gives null, so the type has to change before the position can
        // be read.
        canvas.ChangeControllerType();
        Assert.Equal([8f, 272f], canvas.GetScreenCursor()!);
    }

    [Fact]
    public void TwoControllerChangesReturnToThePadWhereThereIsNoCursor()
    {
        Canvas canvas = Canvas.GetInstance();
        // The test relies on the pad being the starting type; the types then alternate between pad
        // and screen cursor.
        Assert.True(canvas.IsJoystick());
        canvas.ChangeControllerType();
        Assert.True(canvas.IsScreenCursor());
        Assert.True(canvas.IsPointingMode());
        canvas.ChangeControllerType();
        Assert.True(canvas.IsJoystick());
        Assert.Null(canvas.GetScreenCursor());
    }

    [Fact]
    public void AButtonHeldForThreeStepsIsPressedThenGoesDownAndUpOnceAndConfirmsOnce()
    {
        var press = new List<int>();
        var down = new List<int>();
        var up = new List<int>();
        int selects = 0;
        int step = 0;
        keys.Step = canvas =>
        {
            if (canvas.GetJoystickPress(Canvas.JOYSTICK_INDEX_A))
            {
                press.Add(step);
            }
            if (canvas.GetJoystickDown(Canvas.JOYSTICK_INDEX_A))
            {
                down.Add(step);
            }
            if (canvas.GetJoystickUp(Canvas.JOYSTICK_INDEX_A))
            {
                up.Add(step);
            }
            selects += canvas.CheckKeyPulse(Canvas.KEY_SELECT) ? 1 : 0;
            step++;
        };
        keys.Script.PadConnect(keys.Next, "pad");
        // Connecting takes up step 0, so the press lands in step 1 and the release, three frames
        // later, in step 4. That gives pressed in 1, 2 and 3, down in 1 and up in 4.
        keys.Host.RunFrames(1);
        keys.Script.PadDown(keys.Next, 0).PadUp(keys.Next + 3, 0);
        keys.Host.RunFrames(5);

        Assert.Equal([1, 2, 3], press);
        Assert.Equal([1], down);
        Assert.Equal([4], up);
        // The A button is also the confirm key by default, so it pulses KEY_SELECT, but once for
        // the whole hold and not once per step.
        Assert.Equal(1, selects);
        Assert.True(keys.Host.Invoke(() => Canvas.GetInstance().IsJoystickEnable()));
        Assert.True(keys.Host.Invoke(SteamInputManager.HasController));
    }

    [Fact]
    public void APressAndReleaseBetweenTwoStepsIsOnePressOfOneStep()
    {
        var seen = new List<string>();
        keys.Step = canvas => seen.Add(
            $"{canvas.GetJoystickPress(1)} {canvas.GetJoystickDown(1)} {canvas.GetJoystickUp(1)} {canvas.GetJoystickPressCount(1)}");
        keys.Script.PadConnect(keys.Next, "pad");
        keys.Host.RunFrames(1);
        // Both edges fall into the same frame. The button must still count as pressed for one
        // step, with down and up true together and a count of 1, or a quick tap would be lost.
        keys.Script.PadDown(keys.Next, 1).PadUp(keys.Next, 1);
        keys.Host.RunFrames(2);
        Assert.Equal(["False False False 0", "True True True 1", "False False False 0"], seen);
    }

    [Fact]
    public void APadThatGoesWhileHeldReleasesOnceAndAPadThatComesBackStartsAfresh()
    {
        var seen = new List<string>();
        keys.Step = canvas => seen.Add(
            $"{canvas.GetJoystickPress(0)} {canvas.GetJoystickDown(0)} {canvas.GetJoystickUp(0)} {canvas.GetJoystickPressCount(0)}");
        keys.Script.PadConnect(keys.Next, "pad").PadDown(keys.Next, 0);
        keys.Host.RunFrames(2);
        // A null name unplugs the pad while button 0 is still down and no PadUp was scripted. The
        // Canvas must supply the release itself, once, and set the count back to 0.
        keys.Script.PadConnect(keys.Next, null);
        keys.Host.RunFrames(3);
        // The count starts again at 1 with a new down edge, so nothing of the earlier hold of two
        // steps carries over.
        keys.Script.PadConnect(keys.Next, "pad").PadDown(keys.Next, 0);
        keys.Host.RunFrames(1);
        Assert.Equal(
        [
            "True True False 1", "True False False 2",
            "False False True 0", "False False False 0", "False False False 0",
            "True True False 1",
        ], seen);
    }

    /// <summary>
    /// The threshold lies between the two cases and affects only the arrow key: 0.4 does not hold
    /// KEY_RIGHT, yet the analog value comes back unchanged in both.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.4f, false)]
    public void TheLeftStickBeyondHalfHoldsTheArrow(float deflection, bool held)
    {
        bool right = false;
        float analog = 0;
        keys.Step = canvas =>
        {
            right |= canvas.CheckKeyState(Canvas.KEY_RIGHT);
            analog = canvas.GetJoystickAnalog(Canvas.JOYSTICK_INDEX_StickLRight, true);
        };
        keys.Script.PadConnect(keys.Next, "pad").PadAxis(keys.Next, 0, deflection);
        keys.Host.RunFrames(2);
        Assert.Equal(held, right);
        Assert.Equal(deflection, analog);
    }

    [Fact]
    public void AHeldButtonMakesThePadTheDeviceAndCountsItsSteps()
    {
        bool hold3 = false;
        keys.Step = canvas => hold3 |= canvas.GetJoystickHoldDown(Canvas.JOYSTICK_INDEX_Up, 3);
        keys.Script.PadConnect(keys.Next, "pad").PadDown(keys.Next, Canvas.JOYSTICK_INDEX_Up);
        keys.Host.RunFrames(2);
        // After two steps a hold of 3 is not yet reached; two more steps bring it to four, past
        // the limit.
        Assert.False(hold3);
        keys.Host.RunFrames(2);
        Assert.True(hold3);
        Assert.True(KInput.anyJoystick);
        Assert.Equal(Canvas.InputDevices.Joystick, keys.Host.Invoke(Canvas.GetCurrentInputDevice));
        Assert.True(keys.Host.Invoke(() => Canvas.GetInstance().CheckKeyState(Canvas.KEY_UP)));
    }

    [Fact]
    public void AOnceHintThatItsFormDrawsWithoutIsHiddenAndSavedAsHidden()
    {
        var form = new HintForm();
        keys.Host.Invoke(() =>
        {
            // The hint is tied to the form on top, whose class name goes into the saved line, so
            // the form is pushed before the hint is shown.
            keys.Forms.Push(form);
            form.formProcMode_ = FormBase.PROCMODE_UPDATE;
            Canvas.GetInstance().SetCurrentInputDevice(Canvas.InputDevices.Joystick);
        });
        keys.Host.RunFrames(1);
        keys.Host.Invoke(() =>
        {
            Joystick.ShowOnceButton(null, Joystick.Buttons.X, 10, 10, "hint", 100);
            Joystick.UpdateOnceButtons();
        });
        Assert.True(Joystick.GetOnceButtons()[0].visible_);

        // No ShowOnceButton call follows this frame, so the next update finds a hint that was not
        // drawn again and hides it.
        keys.Host.RunFrames(1);
        keys.Host.Invoke(Joystick.UpdateOnceButtons);
        Assert.False(Joystick.GetOnceButtons()[0].visible_);
        string saved = keys.Host.Invoke(() => DuvizUrurary.IO.PlayerPrefs.GetString(Joystick.ONCEBUTTON_PREF_KEY, ""));
        // The middle field joins the form's class name and the hint text, and the last field is 0
        // because the hint is now hidden.
        Assert.Equal("2,HintForm_hint,0", saved);

        keys.Host.Invoke(Joystick.ResetOnceButtons);
        Assert.False(keys.Host.Invoke(() => DuvizUrurary.IO.PlayerPrefs.HasKey(Joystick.ONCEBUTTON_PREF_KEY)));
        Assert.Empty(Joystick.GetOnceButtons());
    }

    [Fact]
    public void MalformedSavedHintLinesAreSkippedAndTheOthersKept()
    {
        // Two lines are well formed. The others are empty, have two fields, start with a letter in
        // place of a number, or have four fields because of an extra comma. The spaces at both
        // ends check that the text is trimmed.
        keys.Host.Invoke(() => DuvizUrurary.IO.PlayerPrefs.SetString(Joystick.ONCEBUTTON_PREF_KEY,
            "  3,Form_a,1\n\n2,Form_b\nx,Form_c,1\n1,Form_d,e,1\n0,Form_e,0  "));
        List<Joystick.OnceButton> list = keys.Host.Invoke(Joystick.GetOnceButtons);
        Assert.Equal(["3,Form_a,1", "0,Form_e,0"], list.Select(o => o.Pack()));
    }

    [Fact]
    public void WithoutAPictureListNoPictureIsAskedForAndTheTypeCycles()
    {
        Canvas canvas = Canvas.GetInstance();
        canvas.InitJoystick();
        canvas.SetJoystickButtonDraw(Canvas.JOYSTICK_INDEX_A, 1, 2, 3, 100);
        Assert.Null(canvas.GetJoystickButtonDraw());
        Assert.Equal(Canvas.JOYSTICK_BUTTON_SWITCH, canvas.GetJoystickButtonType());
        // Three changes lead from the SWITCH type to OFF, so this count depends on the order and
        // number of the button types.
        for (int i = 0; i < 3; i++)
        {
            canvas.ChangeJoystickButtonType();
        }
        Assert.Equal(Canvas.JOYSTICK_BUTTON_OFF, canvas.GetJoystickButtonType());
        Assert.Equal(KeyCode.Keypad4, canvas.GetJoystick2Keycode(Canvas.JOYSTICK_INDEX_ZR));
    }

    /// <summary>
    /// Empty, but its name is part of the expected line HintForm_hint, so renaming the class breaks
    /// that test.
    /// </summary>
    private sealed class HintForm : FormBase
    {
    }
}
