/*
 * Checks that keys, mouse buttons, the wheel, resizing and closing a live desktop window reach the
 * component inside it. Xunit builds the class anew for each test, so the constructor gives each
 * one a fresh window with the pointer already in it. A test notes run.FrameCount, acts, then lets
 * run.WaitFor search the recorded frames from that index on. The count has to be taken before the
 * action: taken after it, the search could start past the frame that shows the effect. The window
 * runs on a thread of its own, so engine calls are handed over with run.Post.
 */
using System.Globalization;
using System.Numerics;
using Engine.Desktop.Tests.Support;
using Engine.Input;

namespace Engine.Desktop.Tests.Platform;

/// <summary>
/// Input through a real window: xdotool acts as the user (without a window manager, keyboard focus follows
/// the pointer), the component sees it through IInput and as GUI events.
/// </summary>
[Trait("Category", "Window")]
public sealed class DesktopWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>
    /// Null when there is no display, which is why Dispose uses a null-conditional call.
    /// </summary>
    private readonly WindowRun run;
    private readonly ulong window;

    public DesktopWindowTests()
    {
        if (GlHarness.NoDisplayReason != null)
        {
            // The tests skip themselves; xunit still makes the class.
            run = null!;
            return;
        }

        // The process id and a fresh GUID make the title unique, so the search by title on the
        // next line cannot pick up another run's window.
        run = WindowRun.Open($"engine-desktop-test-{Environment.ProcessId}-{Guid.NewGuid():N}", Width, Height);
        window = XTool.FindWindow(run.Title);
        // Must come after the window id is stored, because PointAt passes it to xdotool. Without
        // the pointer inside, the key tests would have no keyboard focus.
        PointAt(100, 50);
    }

    /// <summary>
    /// Disposing also rethrows an exception that ended the window's thread, so a test can fail here
    /// after its own assertions passed.
    /// </summary>
    public void Dispose() => run?.Dispose();

    /// <summary>Moves the pointer into the window and waits until the component sees it there.</summary>
    private void PointAt(int x, int y)
    {
        int from = run.FrameCount;
        XTool.Run("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture),
            x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        // xdotool counts rows from the top and IInput from the bottom, so the y is flipped: 100,50
        // in a window 240 high is awaited as (100, 190).
        run.WaitFor(from, f => f.MousePosition == new Vector2(x, Height - y), $"the pointer at {x},{y}");
    }

    [WindowFact]
    public void A_key_held_and_released_goes_down_and_up()
    {
        int from = run.FrameCount;
        XTool.Run("keydown", "a");
        FrameRecord down = run.WaitFor(from, f => f.KeysDown.Contains(KeyCode.A), "A going down");
        // One press gives two KeyDown events in the same frame, one matched by its key code and
        // one by its character.
        Assert.Contains(down.GuiEvents, e => e.Type == GuiEventType.KeyDown && e.KeyCode == KeyCode.A);
        Assert.Contains(down.GuiEvents, e => e.Type == GuiEventType.KeyDown && e.Character == 'a');
        Assert.Equal("a", down.InputString);

        from = run.FrameCount;
        XTool.Run("keyup", "a");
        FrameRecord up = run.WaitFor(from, f => f.KeysUp.Contains(KeyCode.A), "A going up");
        Assert.Contains(up.GuiEvents, e => e.Type == GuiEventType.KeyUp && e.KeyCode == KeyCode.A);
    }

    /// <summary>
    /// X numbers the buttons left 1, middle 2, right 3, while the engine uses left 0, right 1,
    /// middle 2; hence 3 maps to 1 and 2 maps to 2.
    /// </summary>
    [WindowTheory]
    [InlineData("1", 0)]
    [InlineData("3", 1)]
    [InlineData("2", 2)]
    public void A_mouse_button_held_and_released_goes_down_and_up_where_the_pointer_is(string xButton, int button)
    {
        // A spot other than the constructor's 100,50, so that a stale position would be noticed in
        // the press event.
        PointAt(60, 70);
        int from = run.FrameCount;
        XTool.Run("mousedown", xButton);
        FrameRecord down = run.WaitFor(from, f => f.ButtonsDown[button], $"button {button} going down");
        GuiEvent press = Assert.Single(down.GuiEvents, e => e.Type == GuiEventType.MouseDown);
        Assert.Equal(button, press.Button);
        // GUI events count y from the top, so this is the xdotool position unflipped; IInput
        // reports the same spot as (60, 170).
        Assert.Equal(new Vector2(60, 70), press.MousePosition);

        from = run.FrameCount;
        XTool.Run("mouseup", xButton);
        FrameRecord up = run.WaitFor(from, f => f.ButtonsUp[button], $"button {button} going up");
        Assert.Contains(up.GuiEvents, e => e.Type == GuiEventType.MouseUp && e.Button == button);
    }

    /// <summary>
    /// X delivers wheel steps as clicks of button 4 (up) and button 5 (down).
    /// </summary>
    [WindowTheory]
    [InlineData("4", 1f)]
    [InlineData("5", -1f)]
    public void The_wheel_scrolls_away_from_the_user_as_positive(string xButton, float sign)
    {
        int from = run.FrameCount;
        XTool.Run("click", xButton);
        FrameRecord f = run.WaitFor(from, r => r.Scroll.Y != 0, "the wheel turning");

        Assert.Equal(sign, MathF.Sign(f.Scroll.Y));
        GuiEvent wheel = Assert.Single(f.GuiEvents, e => e.Type == GuiEventType.ScrollWheel);
        // The GUI delta has the opposite sign to IInput's scroll: a step away from the user is
        // positive there and negative here.
        Assert.Equal(-sign, MathF.Sign(wheel.Delta.Y));
    }

    [WindowFact]
    public void A_click_inside_one_frame_reports_its_press_and_release()
    {
        // Five frames a second: a press and release 20 ms apart land in one frame, in different polls of it. Mouse
        // buttons have no queue, so the gap is wider than the keys' 3 ms: a loaded machine can stretch the
        // millisecond between two polls by a few.
        run.TargetFrameRate = 5;
        AssertBothEdgesInOneFrame(
            ["mousedown", "1", "sleep", "0.02", "mouseup", "1"],
            f => f.ButtonsDown[0],
            f => f.ButtonsUp[0],
            [GuiEventType.MouseDown, GuiEventType.MouseUp]);
    }

    [WindowFact]
    public void A_tap_inside_one_frame_reports_its_press_and_release()
    {
        // The probe copies this rate into the engine at the start of each frame, so a tap of 3 ms
        // falls well within one frame of about 200 ms.
        run.TargetFrameRate = 5;
        AssertBothEdgesInOneFrame(
            ["keydown", "b", "sleep", "0.003", "keyup", "b"],
            f => f.KeysDown.Contains(KeyCode.B),
            f => f.KeysUp.Contains(KeyCode.B),
            [GuiEventType.KeyDown, GuiEventType.KeyDown, GuiEventType.KeyUp]);
    }

    /// <summary>
    /// Waits for the release, then asks whether the same frame also holds the press. If so, the GUI
    /// events must match guiOrder exactly, and the check is done. If not, the press must at least
    /// appear in some frame since the action, and the pair is sent again, up to three attempts in
    /// all.
    /// </summary>
    private void AssertBothEdgesInOneFrame(string[] xdotool, Func<FrameRecord, bool> down,
        Func<FrameRecord, bool> up, GuiEventType[] guiOrder)
    {
        // Should the pair straddle a frame's start (a few ms in 200), the frames show it so; then it is tried again.
        for (int attempt = 1; ; attempt++)
        {
            int from = run.FrameCount;
            XTool.Run(xdotool);
            FrameRecord f = run.WaitFor(from, up, "the release");
            if (down(f))
            {
                // Pointer moves are left out because they are not part of the order under test.
                Assert.Equal(guiOrder, f.GuiEvents.Where(e => e.Type != GuiEventType.MouseMove).Select(e => e.Type));
                return;
            }

            // Tells a lost press, which fails at once, from one that merely landed in an earlier
            // frame, which earns another attempt.
            Assert.True(run.FramesFrom(from).Any(down), "the press was lost: " + f);
            Assert.True(attempt < 3, "press and release kept falling into different frames");
        }
    }

    [WindowFact]
    public void A_window_resized_by_the_user_is_drawn_and_pointed_at_in_its_new_size()
    {
        int from = run.FrameCount;
        XTool.Run("windowsize", window.ToString(CultureInfo.InvariantCulture), "400", "300");
        run.WaitFor(from, f => f.Screen == (400, 300) && f.Drawn == (400, 300), "the window at 400x300");

        from = run.FrameCount;
        XTool.Run("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), "10", "20");
        // The flip must use the new height: 300 - 20 = 280. With the old height of 240 it would
        // give 220.
        FrameRecord f = run.WaitFor(from, r => r.MousePosition == new Vector2(10, 280), "the pointer at 10,20 of 300 rows");
        Assert.Contains(f.GuiEvents, e => e.Type == GuiEventType.MouseMove && e.MousePosition == new Vector2(10, 20));
    }

    [WindowFact]
    public void The_window_cannot_be_made_smaller_than_the_game_area_needs_or_than_it_opened()
    {
        // This window opened lower than the minimum height: that height is its floor instead.
        Assert.Equal((DesktopOptions.MinimumWidth, Height), XTool.MinimumSize(window));
        // Guards the premise of the test: 320 is above the minimum width, so the constant is the
        // floor there, while 240 is below the minimum height. Changing either constant past these
        // sizes would make the assertion above test something else.
        Assert.True(Width > DesktopOptions.MinimumWidth && Height < DesktopOptions.MinimumHeight);
    }

    [WindowFact]
    public void The_game_sets_its_render_size_through_its_screen_and_the_window_keeps_its_size()
    {
        int from = run.FrameCount;
        run.Post(engine => engine.Screen.SetResolution(360, 200, fullScreen: false));

        FrameRecord f = run.WaitFor(from, r => r.Screen == (360, 200), "the frame at 360x200");
        Assert.Equal((360, 200), f.Drawn);
        // The capture measures the window itself, which stays 320 by 240 while the game renders at
        // 360 by 200.
        WindowImage image = XTool.Capture(window);
        Assert.Equal((Width, Height), (image.Width, image.Height));
    }

    [WindowFact]
    public void Escape_reaches_the_game_and_leaves_the_window_open()
    {
        int from = run.FrameCount;
        XTool.Run("key", "Escape");
        FrameRecord esc = run.WaitFor(from, f => f.KeysUp.Contains(KeyCode.Escape), "Escape");

        // If Escape had closed the window, no later frame would come and WaitFor would throw
        // instead of returning.
        run.WaitFor(esc.Frame + 3, _ => true, "frames after Escape");
        Assert.False(run.Ended);
        Assert.Equal(0, run.QuitCalls);
    }

    [WindowFact]
    public void The_close_button_ends_the_run()
    {
        XTool.RequestClose(window);

        // The end has to be awaited before the two values below are read, since CloseRequestedSeen
        // is set only after the host's run returns.
        Assert.True(run.WaitForEnd(WindowRun.Patience), "the window did not close");
        Assert.True(run.CloseRequestedSeen);
        Assert.Equal(1, run.QuitCalls);
    }

    [WindowFact]
    public void The_game_quitting_ends_the_run_after_its_frame()
    {
        run.Post(engine => engine.Quit());

        Assert.True(run.WaitForEnd(WindowRun.Patience), "the window did not close");
        // False here tells a quit asked for by the game from one asked for through the close
        // button.
        Assert.False(run.CloseRequestedSeen);
        Assert.Equal(1, run.QuitCalls);
    }
}
