/*
 * Follows key presses, and a few touches, from the headless engine into the Canvas's held state,
 * pulses and repeats. Tests script codes at keys.Next, sample the Canvas in keys.Step once per
 * frame, and assert after RunFrames. Two recorders show what left the Canvas: keys.Surfaces.Events
 * holds raw and translated key events, and keys.Forms.BackKeys holds the back requests that
 * reached the forms. Both lists grow during a test, so the later assertions include earlier
 * entries. The closing tests check the code tables directly.
 */
using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Keys;

/// <summary>The keyboard through the headless engine: valid keys sampled into edges, key ids, back and menu keys, devices.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PhysicalKeyTests : FrameworkStateTest
{
    private readonly KeyHost keys;

    public PhysicalKeyTests()
    {
        keys = new KeyHost();
    }

    public override void Dispose()
    {
        keys.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AnArrowHeldForThirtyStepsGivesOneDownAndOneUpAndRepeatsFromTheTenthStep()
    {
        var held = new List<int>();
        var repeats = new List<int>();
        int step = 0;
        keys.Step = canvas =>
        {
            if (canvas.CheckKeyState(Canvas.KEY_UP))
            {
                held.Add(step);
            }
            if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
            {
                repeats.Add(step);
            }
            step++;
        };
        // Taken once and kept, so that press and release are measured from the same frame. Step 0
        // is the press and step 30 the first one without the key, which makes the held steps 0 to
        // 29.
        int first = keys.Next;
        keys.Script.KeyDown(first, KeyCode.UpArrow).KeyUp(first + 30, KeyCode.UpArrow);
        keys.Host.RunFrames(32);

        Assert.Equal(Enumerable.Range(0, 30), held);
        // The press itself counts as the first repeat, then steps 1 to 9 are silent, and 10 to 29
        // each repeat.
        Assert.Equal([0, .. Enumerable.Range(10, 20)], repeats);
        // One entry each for the raw press, the translated key and the release: the repeats seen
        // above send no further events to the surfaces.
        Assert.Equal(["raw down UpArrow", "bit " + Canvas.KEYID_UP, "up " + Canvas.KEYID_UP], keys.Surfaces.Events);
    }

    [Fact]
    public void ReturnHeldForSomeFramesPulsesSelectOnce()
    {
        int pulses = 0;
        keys.Step = canvas => pulses += canvas.CheckKeyPulse(Canvas.KEY_SELECT) ? 1 : 0;
        // The key is down for four steps, but a pulse marks the press alone, so the sum must be 1.
        keys.Script.KeyDown(keys.Next, KeyCode.Return).KeyUp(keys.Next + 4, KeyCode.Return);
        keys.Host.RunFrames(6);
        Assert.Equal(1, pulses);
        Assert.True(keys.Host.Invoke(Canvas.GetInstance().HasKeyboard));
    }

    /// <summary>
    /// The control key cancels only the shift of its own side: left with left gives 0, while left
    /// shift with right control still gives KEY_SOFT1. KeyCode.None stands for no control key.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.LeftShift, KeyCode.LeftControl, 0)]
    [InlineData(KeyCode.RightShift, KeyCode.RightControl, 0)]
    [InlineData(KeyCode.LeftShift, KeyCode.RightControl, Canvas.KEY_SOFT1)]
    [InlineData(KeyCode.RightShift, KeyCode.None, Canvas.KEY_SOFT2)]
    public void AShiftKeyPressesItsSoftKeyOnlyWithoutTheControlKeyOfItsSide(KeyCode shift, KeyCode control, int expected)
    {
        int seen = 0;
        // The bits are gathered over all three steps, so an expected 0 means that neither soft key
        // showed up even briefly.
        keys.Step = canvas => seen |= canvas.GetKeyState() & (Canvas.KEY_SOFT1 | Canvas.KEY_SOFT2);
        keys.Script.KeyDown(keys.Next, control).KeyDown(keys.Next, shift);
        keys.Host.RunFrames(3);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void EscapeWithABackLabelOnTheRightPressesTheRightSoftKeyAndPulsesBack()
    {
        keys.Host.Invoke(() => Canvas.GetInstance().SetSoftLabel(Canvas.SOFT_KEY_2, "Back"));
        bool soft2 = false;
        int backs = 0;
        keys.Step = canvas =>
        {
            soft2 |= canvas.CheckKeyPulse(Canvas.KEY_SOFT2);
            backs += canvas.GetKeyPulse(Canvas.KEY_BACK) ? 1 : 0;
        };
        keys.Script.KeyDown(keys.Next, KeyCode.Escape).KeyUp(keys.Next + 3, KeyCode.Escape);
        keys.Host.RunFrames(5);

        Assert.True(soft2);
        Assert.Equal(1, backs);
        // The labelled soft key takes the Escape press, so no back request reaches the forms.
        Assert.Empty(keys.Forms.BackKeys);
    }

    [Fact]
    public void WithoutABackLabelEscapeAsksToQuitWhileBackspaceOnlyPulsesBackAndSetsItsBit()
    {
        int backs = 0;
        bool backBit = false;
        keys.Step = canvas =>
        {
            backs += canvas.CheckKeyPulse(Canvas.KEY_BACK) ? 1 : 0;
            backBit |= canvas.CheckKeyState(Canvas.KEY_B_BACK);
        };
        keys.Script.Tap(keys.Next, KeyCode.Backspace);
        keys.Host.RunFrames(2);
        Assert.Equal(1, backs);
        Assert.True(backBit);
        // Backspace does reach the forms, with false, whereas Escape below adds true, the value
        // that goes with asking to quit.
        Assert.Equal([false], keys.Forms.BackKeys);

        keys.Script.Tap(keys.Next, KeyCode.Escape);
        keys.Host.RunFrames(2);
        Assert.Equal(2, backs);
        Assert.Equal([false, true], keys.Forms.BackKeys);
    }

    [Fact]
    public void UnderTheBuiltInWindowOnlyArrowsAndReturnCountAndEscapeGuardsTheKeys()
    {
        // The mode has to be set before the first key, because it decides which keys count at all.
        keys.Host.Invoke(() => keys.App.SetGuiMode(1));
        var held = new List<int>();
        bool guarded = false;
        keys.Step = canvas =>
        {
            held.Add(canvas.GetKeypadState());
            guarded |= canvas.CheckInputGuard();
        };
        keys.Script.KeyDown(keys.Next, KeyCode.Space);
        keys.Host.RunFrames(1);
        keys.Script.KeyDown(keys.Next, KeyCode.Return);
        keys.Host.RunFrames(1);
        keys.Script.KeyDown(keys.Next, KeyCode.Escape);
        keys.Host.RunFrames(1);

        // No key is released in this test. Space gives 0 although it normally confirms, Return
        // gives KEY_SELECT, and the third value is Return still held, not Escape.
        Assert.Equal([0, Canvas.KEY_SELECT, Canvas.KEY_SELECT], held);
        Assert.True(guarded);
        Assert.Empty(keys.Forms.BackKeys);
        // Escape raises the input guard instead of acting as a back key, so neither this flag nor
        // a back request may appear.
        Assert.False(keys.Host.Invoke(() => Canvas.GetInstance().CurrentKeypad.keyBack_));
    }

    [Fact]
    public void MPressesTheSoftKeyShowingAMenuLabel()
    {
        // M follows the label, not a fixed side: the menu text sits on the left soft key here, so
        // KEY_SOFT1 is the one that pulses.
        keys.Host.Invoke(() => Canvas.GetInstance().SetSoftLabel(Canvas.SOFT_KEY_1, "ﾒﾆｭｰ"));
        bool menu = false;
        keys.Step = canvas => menu |= canvas.CheckKeyPulse(Canvas.KEY_SOFT1);
        keys.Script.Tap(keys.Next, KeyCode.M);
        keys.Host.RunFrames(2);
        Assert.True(menu);
        Assert.Empty(keys.Forms.BackKeys);
    }

    [Fact]
    public void ADisabledKeySetsNoBitYetTheSurfacesGetItsRawEvent()
    {
        keys.Host.Invoke(() => Canvas.GetInstance().SetDisableKeyBits(Canvas.KEY_LEFT));
        bool left = false;
        keys.Step = canvas => left |= canvas.CheckKeyState(Canvas.KEY_LEFT);
        keys.Script.KeyDown(keys.Next, KeyCode.LeftArrow);
        keys.Host.RunFrames(2);
        Assert.False(left);
        // Only the raw event is there; the translated "bit" entry that a working arrow key
        // produces must not follow.
        Assert.Equal(["raw down LeftArrow"], keys.Surfaces.Events);
    }

    [Fact]
    public void ATouchOutsideTheGameViewMakesAnUnknownDeviceAKeyboardAtTheNextStep()
    {
        keys.Surfaces.Add(new PlainSurface(0, 0, 480, 560));
        var devices = new List<Canvas.InputDevices>();
        keys.Step = canvas => devices.Add(Canvas.GetCurrentInputDevice());
        keys.Host.RunFrames(1);
        // An x of -5 lies left of the view, so the touch does not count as one. It still settles
        // the unknown device, as keyboard, within the same frame.
        keys.Script.Touch(keys.Next, 0, new Vector2(-5, 100), Vector2.Zero, 0, TouchPhase.Began);
        keys.Host.RunFrames(1);
        Assert.Equal([Canvas.InputDevices.Unknown, Canvas.InputDevices.Keyboard], devices);

        keys.Script.Touch(keys.Next, 0, new Vector2(100, 100), Vector2.Zero, 0, TouchPhase.Began);
        keys.Host.RunFrames(2);
        Assert.Equal(Canvas.InputDevices.Touch, devices[^1]);
        Assert.True(keys.Host.Invoke(Canvas.GetInstance().IsPointingDevice));
    }

    [Fact]
    public void OnAPhoneF11AndF12DoNothingUntilAConfirmKeyHasBeenSeen()
    {
        keys.Host.Invoke(() =>
        {
            // Both settings are needed to pass for a phone, since the editor flag would otherwise
            // still stand.
            Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
            Config.ENGINE_EDITOR = false;
        });
        int soft = 0;
        keys.Step = canvas => soft |= canvas.GetKeyState() & (Canvas.KEY_SOFT3 | Canvas.KEY_SOFT4);
        keys.Script.Tap(keys.Next, KeyCode.F11).Tap(keys.Next, KeyCode.F12);
        keys.Host.RunFrames(2);
        Assert.Equal(0, soft);

        // Space is a confirm key, and seeing it once unlocks F11 and F12. The variable soft needs
        // no reset, as it was just shown to be 0.
        keys.Script.Tap(keys.Next, KeyCode.Space);
        keys.Host.RunFrames(1);
        keys.Script.KeyDown(keys.Next, KeyCode.F11).KeyDown(keys.Next, KeyCode.F12);
        keys.Host.RunFrames(2);
        Assert.Equal(Canvas.KEY_SOFT3 | Canvas.KEY_SOFT4, soft);
    }

    [Fact]
    public void ClearingTheKeysCancelsTheEngineCancelledFingersAndIgnoresTouchesUntilAllAreUp()
    {
        var surface = new PlainSurface(0, 0, 480, 560);
        keys.Surfaces.Add(surface);
        keys.Host.RunFrames(12);
        var cleared = new List<string>();
        keys.Step = canvas =>
        {
            // The count before the call separates the events sent by ClearKeyBuffer from those the
            // surface already had.
            int before = surface.Events.Count;
            canvas.ClearKeyBuffer();
            cleared.AddRange(surface.Events.Skip(before));
            // The step removes itself, so the buffer is cleared once and the second frame can show
            // the touch lock ending.
            keys.Step = null;
        };
        keys.Script.Touch(keys.Next, 3, new Vector2(10, 500), Vector2.Zero, 0, TouchPhase.Canceled)
            .Touch(keys.Next, 4, new Vector2(20, 480), Vector2.Zero, 0, TouchPhase.Stationary);
        keys.Host.RunFrames(1);

        // Only finger 3, which the engine cancelled, is reported, at 560 - 500 = 60 from the top.
        // Finger 4 is merely resting and gets no event from the clearing.
        Assert.Equal(["3 3@10,60"], cleared);
        Assert.True(Canvas.GetInstance().invalidTouch_);
        // No touch is scripted for this frame, so all fingers are up and the lock falls.
        keys.Host.RunFrames(1);
        Assert.False(Canvas.GetInstance().invalidTouch_);
    }

    /// <summary>
    /// A result of -1 means no key id. The digit 7 has one on the keypad but not in the top row,
    /// and Escape has none although Backspace does.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Backspace, Canvas.KEYID_B_BACK)]
    [InlineData(KeyCode.KeypadEnter, Canvas.KEYID_SELECT)]
    [InlineData(KeyCode.Hash, Canvas.KEYID_POUND)]
    [InlineData(KeyCode.KeypadMultiply, Canvas.KEYID_ASTERISK)]
    [InlineData(KeyCode.C, Canvas.KEYID_SOFT4)]
    [InlineData(KeyCode.Z, Canvas.KEYID_SOFT3)]
    [InlineData(KeyCode.Keypad7, Canvas.KEYID_7)]
    [InlineData(KeyCode.Alpha7, -1)]
    [InlineData(KeyCode.DownArrow, Canvas.KEYID_DOWN)]
    [InlineData(KeyCode.RightShift, Canvas.KEYID_SOFT2)]
    [InlineData(KeyCode.LeftControl, -1)]
    [InlineData(KeyCode.Escape, -1)]
    public void KeyCodesHaveTheirKeyIds(KeyCode code, int id) => Assert.Equal(id, Canvas.GetKeyID(code));

    [Fact]
    public void TheValidKeysAreTwentySevenEntriesNamedByTheirFirstCodes()
    {
        Assert.Equal(27, Canvas.VALID_KEYS.Length);
        // The last entry groups the confirm codes, Z among them. With both flags off Z is an entry
        // of its own at 24, where LeftShift stands here, so positions hold only for one pair of
        // flags.
        Assert.Equal([KeyCode.KeypadEnter, KeyCode.Space, KeyCode.Z, KeyCode.Return], Canvas.VALID_KEYS[26]);
        Assert.Equal([KeyCode.LeftShift], Canvas.VALID_KEYS[24]);
        Assert.Equal([KeyCode.Z], Canvas.BuildValidKeys(metaKeys: false, paintMode: false)[24]);
        Assert.Equal([KeyCode.RightControl], Canvas.BuildValidKeys(metaKeys: true, paintMode: true)[25]);
    }
}
