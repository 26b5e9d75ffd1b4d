/*
 * Checks how scripted mouse and wheel input turns into touch events, key states and skip modes. A
 * test queues input for the coming frame at keys.Next, lets RunFrames play it, then compares the
 * strings the surface collected or asks the Canvas through Host.Invoke. The JSystem clock moves
 * only when a test adds to now_, because the constructor hands that field over as the time source.
 * Config and the Canvas are static state, so the class joins a shared xUnit collection, whose
 * tests do not run in parallel with each other.
 */
using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Keys;

/// <summary>The mouse and the wheel through the headless engine on a 480 by 560 area.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class MouseTests : FrameworkStateTest
{
    private readonly KeyHost keys;
    /// <summary>
    /// The size is tied to the tests: At subtracts from 560, and the pinch test derives its middle
    /// row and last column from these numbers.
    /// </summary>
    private readonly PlainSurface surface = new(0, 0, 480, 560);
    private long now_ = 5_000_000;

    public MouseTests()
    {
        // The lambda reads the field at each call, so a later now_ += 100 is seen at once. It is
        // set before the host is built, so that time read during construction already comes from
        // here.
        JSystem.SetClock(() => now_);
        keys = new KeyHost();
        keys.Surfaces.Add(surface);
    }

    public override void Dispose()
    {
        keys.Dispose();
        base.Dispose();
    }

    /// <summary>A pointer position given from the top-left, as the engine takes it from the bottom-left.</summary>
    private static Vector2 At(float x, float yFromTop) => new(x, 560 - yFromTop);

    /// <summary>
    /// Three frames with the button held must give a single down event. The move to 100.5 stays
    /// within pixel 100 and is silent, while 101 gives one move. In the strings 0 is down, 2 is
    /// move and 1 is up, followed by the pointer and its position from the top-left.
    /// </summary>
    [Fact]
    public void AHeldLeftButtonGoesDownOnceMovesByWholePixelsAndGoesUpOnRelease()
    {
        keys.Script.MouseMove(keys.Next, At(100, 200)).MouseDown(keys.Next);
        keys.Host.RunFrames(3);
        keys.Script.MouseMove(keys.Next, At(100.5f, 200));
        keys.Host.RunFrames(1);
        keys.Script.MouseMove(keys.Next, At(101, 200));
        keys.Host.RunFrames(1);
        keys.Script.MouseUp(keys.Next);
        keys.Host.RunFrames(2);

        Assert.Equal(["0 0@100,200", "2 0@101,200", "1 0@101,200"], surface.Events);
        Assert.Equal(Canvas.InputDevices.Mouse, keys.Host.Invoke(Canvas.GetCurrentInputDevice));
    }

    [Fact]
    public void APressAndReleaseBeforeOneFrameAreOneTapWhereTheyHappened()
    {
        // The pointer is parked elsewhere first, so a tap reported at a stale position would show
        // 150,60 instead of 100,200.
        keys.Script.MouseMove(keys.Next, At(150, 60));
        keys.Host.RunFrames(1);
        keys.Script.Click(keys.Next, At(100, 200));
        keys.Host.RunFrames(3);

        Assert.Equal(["0 0@100,200", "1 0@100,200"], surface.Events);
    }

    [Fact]
    public void TheApplicationAnswersTheMouseCursorOnlyOnTheDesktopEditionAfterAClick()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        keys.Script.MouseMove(keys.Next, At(120, 80)).MouseDown(keys.Next);
        keys.Host.RunFrames(2);
        keys.Script.MouseUp(keys.Next);
        keys.Host.RunFrames(1);

        Assert.Equal(new DuvizUrurary.Types.Point(120, 80), keys.Host.Invoke(() => IApplication.GetCurrentApp()!.GetMouseCursor()));
        // Only the edition changes here and the pointer stays put, so the empty point can only
        // come from the edition.
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Assert.True(keys.Host.Invoke(() => IApplication.GetCurrentApp()!.GetMouseCursor()).IsEmpty);
    }

    [Fact]
    public void TheRightButtonTouchesOnlyOverAnAreaThatTakesARightClick()
    {
        Config.ENGINE_EDITOR = false;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The area covers 0 to 49 both ways: the press at 200,200 must leave no event, while the
        // one at 10,10 does.
        keys.Surfaces.RightClickArea = new System.Drawing.Rectangle(0, 0, 50, 50);
        keys.Script.MouseMove(keys.Next, At(200, 200)).MouseDown(keys.Next, 1);
        keys.Host.RunFrames(2);
        // The button comes up before the pointer enters the area, so the next press is a new one
        // that begins inside it.
        keys.Script.MouseUp(keys.Next, 1).MouseMove(keys.Next, At(10, 10));
        keys.Host.RunFrames(1);
        keys.Script.MouseDown(keys.Next, 1);
        keys.Host.RunFrames(1);
        keys.Script.MouseUp(keys.Next, 1);
        keys.Host.RunFrames(1);

        Assert.Equal(["0 0@10,10 right", "1 0@10,10 right"], surface.Events);
    }

    [Fact]
    public void InAListTheWheelPressesDownForNegativeAndUpForPositiveMovement()
    {
        var pressed = new List<string>();
        keys.Step = canvas =>
        {
            if (canvas.CheckKeyRepeat(Canvas.KEY_DOWN))
            {
                pressed.Add("down");
            }
            if (canvas.CheckKeyRepeat(Canvas.KEY_UP))
            {
                pressed.Add("up");
            }
        };
        keys.Host.RunFrames(1);
        keys.Script.Wheel(keys.Next, new Vector2(0, -1));
        // The second frame would expose a press that lasts or repeats, since one wheel movement
        // must add one entry.
        keys.Host.RunFrames(2);
        keys.Script.Wheel(keys.Next, new Vector2(0, 1));
        keys.Host.RunFrames(2);

        Assert.Equal(["down", "up"], pressed);
    }

    [Fact]
    public void SidewaysTheWheelLocksToHorizontalUntilTheTopFormChangesOrAKeyIsHeld()
    {
        var pressed = new List<string>();
        // While this is false the step asks only for left and right, and a movement of -1 reads as
        // right. It turns true afterwards to show that asking for up and down does not undo the
        // horizontal choice.
        bool askUpDown = false;
        keys.Step = canvas =>
        {
            foreach ((int key, string name) in new[] { (Canvas.KEY_LEFT, "left"), (Canvas.KEY_RIGHT, "right") })
            {
                if (canvas.CheckKeyState(key))
                {
                    pressed.Add(name);
                }
            }
            if (askUpDown && canvas.CheckKeyState(Canvas.KEY_DOWN | Canvas.KEY_UP))
            {
                pressed.Add("vertical");
            }
            if (askUpDown)
            {
                // The result is dropped on purpose; what counts is that the step asks for a
                // vertical key, as a list does.
                canvas.CheckKeyRepeat(Canvas.KEY_DOWN);
            }
        };
        keys.Script.Wheel(keys.Next, new Vector2(0, -1));
        keys.Host.RunFrames(1);
        askUpDown = true;
        keys.Host.RunFrames(1);
        keys.Script.Wheel(keys.Next, new Vector2(0, 1));
        keys.Host.RunFrames(1);
        Assert.Equal(["right", "left"], pressed);

        pressed.Clear();
        keys.Host.Invoke(() => keys.Forms.Push(new FormBase()));
        // This frame lets the step ask for up and down under the new top form before the wheel
        // turns; the same -1 that gave right now reads as vertical.
        keys.Host.RunFrames(1);
        keys.Script.Wheel(keys.Next, new Vector2(0, -1));
        keys.Host.RunFrames(1);
        Assert.Equal(["vertical"], pressed);
    }

    [Fact]
    public void ThePinchStartsLeftOfTheMiddleStaysClearOfTheRightEdgeAndEndsHalfASecondAfterTheWheel()
    {
        keys.Surfaces.WheelMode = Canvas.MOUSE_WHEEL_PINCH;
        keys.Script.Wheel(keys.Next, new Vector2(0, 1));
        keys.Host.RunFrames(1);
        keys.Script.Wheel(keys.Next, new Vector2(0, -3));
        keys.Host.RunFrames(1);
        // Finger 0 rests at the left edge on the middle row, 560 / 2 = 280. Finger 1 starts at 279
        // and one unit up takes it 200 pixels to 479, the last column. Three units down at that
        // rate would reach -121, so it stops at 0.
        Assert.Equal(["0 0@0,280", "261 0@0,280 1@279,280", "2 0@0,280 1@479,280", "2 0@0,280 1@0,280"], surface.Events);

        // At 499 after the last wheel movement the pinch must still be open; one more makes 500
        // and ends it. The two frames that follow prove that the end is sent once.
        now_ += 499;
        keys.Host.RunFrames(1);
        Assert.Equal(4, surface.Events.Count);
        now_ += 1;
        keys.Host.RunFrames(2);
        Assert.Equal("262 0@0,280 1@0,280", surface.Events[^1]);
        Assert.Equal(5, surface.Events.Count);
    }

    [Fact]
    public void OutsideTheEditorAHeldRightButtonBlocksTheWheel()
    {
        Config.ENGINE_EDITOR = false;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        keys.Surfaces.WheelMode = Canvas.MOUSE_WHEEL_PINCH;
        keys.Script.MouseMove(keys.Next, At(200, 200)).MouseDown(keys.Next, 1).Wheel(keys.Next, new Vector2(0, 1));
        keys.Host.RunFrames(2);
        Assert.Empty(surface.Events);
        Assert.False(keys.Host.Invoke(Canvas.GetInstance().IsGameSkip));
    }

    [Fact]
    public void OnAPhoneTheMouseDoesNothing()
    {
        Config.ENGINE_EDITOR = false;
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        keys.Script.MouseMove(keys.Next, At(100, 100)).MouseDown(keys.Next);
        keys.Host.RunFrames(2);
        Assert.Empty(surface.Events);
    }

    /// <summary>
    /// The presses are 200 apart. The first one reads as KEY_4 for its step, but the second starts
    /// the time skip instead, hence true, false, false.
    /// </summary>
    [Fact]
    public void InTheEditorADoubleRightClickRunsTheTimeSkipWhileTheButtonStaysHeld()
    {
        var keypad4 = new List<bool>();
        keys.Step = canvas => keypad4.Add(canvas.CheckKeyState(Canvas.KEY_4));
        keys.Script.MouseMove(keys.Next, At(200, 200)).MouseDown(keys.Next, 1);
        keys.Host.RunFrames(1);
        now_ += 100;
        keys.Script.MouseUp(keys.Next, 1);
        keys.Host.RunFrames(1);
        now_ += 100;
        keys.Script.MouseDown(keys.Next, 1);
        keys.Host.RunFrames(1);
        Assert.Equal([true, false, false], keypad4);
        Assert.True(keys.Host.Invoke(Canvas.GetInstance().IsTimeSkip));

        long offset = TimeUtil.TimeOffset;
        keys.Host.RunFrames(21);
        // The 21 frames split into 19 steps of 60000 and 2 of 300000, together 1740000, so a long
        // hold speeds the skip up.
        Assert.Equal(offset + (19 * 60000L) + (2 * 300000L), TimeUtil.TimeOffset);

        // The step that sees the release still skips once, then the skip ends.
        keys.Script.MouseUp(keys.Next, 1);
        keys.Host.RunFrames(1);
        Assert.False(keys.Host.Invoke(Canvas.GetInstance().IsTimeSkip));
        // This extra frame must add nothing: the total stays at the one further 300000 from the
        // release step.
        keys.Host.RunFrames(1);
        Assert.Equal(offset + (19 * 60000L) + (3 * 300000L), TimeUtil.TimeOffset);
    }

    [Fact]
    public void ASlowSecondRightClickIsNoTimeSkip()
    {
        keys.Script.MouseDown(keys.Next, 1);
        keys.Host.RunFrames(1);
        now_ += 100;
        keys.Script.MouseUp(keys.Next, 1);
        keys.Host.RunFrames(1);
        // From press to press this makes 100 + 151 = 251, against 200 in the double click test, so
        // the held button ends in the game skip instead.
        now_ += 151;
        keys.Script.MouseDown(keys.Next, 1);
        keys.Host.RunFrames(2);
        Assert.False(keys.Host.Invoke(Canvas.GetInstance().IsTimeSkip));
        Assert.True(keys.Host.Invoke(Canvas.GetInstance().IsGameSkip));
    }
}
