/*
 * Checks where a game with a fixed shape appears in a larger window, and how pointer positions and
 * full screen follow from that. The constructor has the frame painted white, sets the shape 240 by
 * 280 and waits until it holds. In 1280 by 720 the area is 720 * 240 / 280 = 617 pixels wide and
 * starts at column 331, which leaves black bars of 331 and 332 columns. Tests compare captured
 * pixels with those edges, or wait for frame records whose pointer position is measured from the
 * area's corner.
 */
using System.Globalization;
using System.Numerics;
using Engine.Desktop.Tests.Support;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Platform;

/// <summary>
/// A 1280 by 720 window showing the game in its 240 by 280 shape: the frame is the area, drawn in its middle
/// with black bars, and the pointer is measured in it.
/// </summary>
[Trait("Category", "Window")]
public sealed class GameAreaWindowTests : IDisposable
{
    private readonly WindowRun run;
    private readonly ulong window;

    public GameAreaWindowTests()
    {
        if (GlHarness.NoDisplayReason != null)
        {
            // The tests skip themselves; xunit still makes the class.
            run = null!;
            return;
        }

        run = WindowRun.Open($"engine-area-test-{Environment.ProcessId}-{Guid.NewGuid():N}", 1280, 720);
        // The window's thread clears each frame to black before this runs, so white marks what the
        // game drew and is easily told from the bars.
        run.Repaint = engine => engine.Renderer.Clear(ClearFlags.All, Color32.White);
        window = XTool.FindWindow(run.Title);
        int from = run.FrameCount;
        run.Post(engine => engine.Screen.SetViewportShape(240, 280));
        // Waiting here means each test starts with the area in place and not with the full 1280 by
        // 720 frame.
        run.WaitFor(from, f => f.Screen == (617, 720) && f.Drawn == (617, 720), "the 617x720 area");
    }

    public void Dispose() => run?.Dispose();

    [WindowFact]
    public void The_frame_fills_the_area_and_the_bars_are_black()
    {
        WindowImage image = CaptureAfterFrames();

        Assert.Equal((1280, 720), (image.Width, image.Height));
        for (int y = 0; y < image.Height; y++)
        {
            // The area covers columns 331 to 947, as 331 + 617 = 948. Checking both sides of each
            // edge catches a shift of a single pixel.
            Assert.True(image.IsBlack(330, y), $"x 330, row {y}: {image.At(330, y)}");
            Assert.True(image.IsWhite(331, y), $"x 331, row {y}: {image.At(331, y)}");
            Assert.True(image.IsWhite(947, y), $"x 947, row {y}: {image.At(947, y)}");
            Assert.True(image.IsBlack(948, y), $"x 948, row {y}: {image.At(948, y)}");
        }

        Assert.True(image.IsBlack(0, 0) && image.IsBlack(1279, 719));
        Assert.True(image.IsWhite(639, 360));
    }

    [WindowFact]
    public void The_pointer_is_measured_in_the_area()
    {
        int from = run.FrameCount;
        XTool.Run("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), "341", "100");

        // Column 341 is 341 - 331 = 10 in the area, and row 100 from the top is 720 - 100 = 620
        // from the bottom.
        FrameRecord f = run.WaitFor(from, r => r.MousePosition == new Vector2(10, 620), "the pointer at 10,620 of the area");
        // The GUI event keeps y from the top. It is looked for in all frames since the move, not
        // just in the one that matched.
        Assert.Contains(run.FramesFrom(from).SelectMany(r => r.GuiEvents),
            e => e.Type == GuiEventType.MouseMove && e.MousePosition == new Vector2(10, 100));
        Assert.Equal((617, 720), f.Screen);
    }

    [WindowFact]
    public void A_pointer_over_a_bar_falls_outside_the_area()
    {
        int from = run.FrameCount;
        XTool.Run("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), "100", "50");

        // The position is not clamped to the area: 100 - 331 = -231, and 720 - 50 = 670.
        run.WaitFor(from, r => r.MousePosition == new Vector2(-231, 670), "the pointer left of the area");
    }

    [WindowFact]
    public void A_window_resized_to_the_shape_is_filled_from_the_next_frame()
    {
        int from = run.FrameCount;
        // 480 by 560 is exactly twice 240 by 280, so the area fills the window and all four
        // corners must be white.
        XTool.Run("windowsize", window.ToString(CultureInfo.InvariantCulture), "480", "560");

        FrameRecord f = run.WaitFor(from, r => r.Screen == (480, 560), "the area at 480x560");
        Assert.Equal((480, 560), f.Drawn);
        WindowImage image = CaptureAfterFrames();
        Assert.Equal((480, 560), (image.Width, image.Height));
        Assert.True(image.IsWhite(0, 0) && image.IsWhite(479, 559) && image.IsWhite(0, 559) && image.IsWhite(479, 0),
            "a corner of the window is not the frame's");
    }

    [WindowFact]
    public void Alt_enter_toggles_full_screen_with_the_area_letterboxed_and_the_game_sees_neither_key()
    {
        // The virtual screen is the window's one monitor.
        int[] monitor = [.. XTool.Run("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture))];
        // The monitor's size varies between machines, so the expected area is computed; a monitor
        // of 1280 by 720 would give 617 by 720 again.
        RectInt area = GameArea.Fit(monitor[0], monitor[1], 240, 280);

        int from = run.FrameCount;
        XTool.Run("key", "alt+Return");
        FrameRecord full = run.WaitFor(from, f => f.FullScreen && f.Screen == (area.Width, area.Height),
            $"full screen on the {monitor[0]}x{monitor[1]} monitor");
        Assert.Equal((area.Width, area.Height), full.Drawn);

        XTool.Run("key", "alt+Return");
        run.WaitFor(full.Frame, f => !f.FullScreen && f.Screen == (617, 720), "the window back at 1280x720");
        // Leaves time for a late key release to show up before the frames are searched.
        FrameRecord after = run.WaitFor(run.FrameCount + 3, _ => true, "frames after the toggles");

        // Takes in both toggles, so a press or release that leaked at any point between them is
        // found.
        IReadOnlyList<FrameRecord> frames = run.FramesFrom(from);
        KeyCode[] windowKeys = [KeyCode.LeftAlt, KeyCode.RightAlt, KeyCode.Return];
        Assert.DoesNotContain(frames, f => windowKeys.Any(k => f.KeysDown.Contains(k) || f.KeysUp.Contains(k)));
        Assert.DoesNotContain(frames.SelectMany(f => f.GuiEvents), e => e.Type is GuiEventType.KeyDown or GuiEventType.KeyUp);
        Assert.Equal((617, 720), after.Screen);
    }

    [WindowFact]
    public void F11_reaches_the_game_and_leaves_the_window_as_it_was()
    {
        int from = run.FrameCount;
        XTool.Run("key", "F11");
        FrameRecord up = run.WaitFor(from, f => f.KeysUp.Contains(KeyCode.F11), "F11 going up");
        // The press may sit in an earlier frame than the release, so all frames since the key was
        // sent are searched.
        Assert.Contains(run.FramesFrom(from), f => f.KeysDown.Contains(KeyCode.F11));

        FrameRecord after = run.WaitFor(up.Frame + 3, _ => true, "frames after F11");
        Assert.False(after.FullScreen);
        Assert.Equal((617, 720), after.Screen);
        WindowImage image = XTool.Capture(window);
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }

    [WindowFact]
    public void A_render_size_is_drawn_scaled_into_the_area_and_the_pointer_is_measured_in_its_pixels()
    {
        int from = run.FrameCount;
        run.Post(engine => engine.Screen.SetResolution(240, 280, fullScreen: false));
        FrameRecord f = run.WaitFor(from, r => r.Screen == (240, 280), "the frame at 240x280");
        Assert.Equal((240, 280), f.Drawn);

        WindowImage image = CaptureAfterFrames();
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The top, a middle and the bottom row: the smaller frame must be stretched to the same
        // 617 by 720 area, with its edges in the same columns.
        foreach (int y in (int[])[0, 359, 719])
        {
            Assert.True(image.IsBlack(330, y) && image.IsWhite(331, y) && image.IsWhite(947, y) && image.IsBlack(948, y),
                $"row {y}: {image.At(330, y)} {image.At(331, y)} {image.At(947, y)} {image.At(948, y)}");
        }

        from = run.FrameCount;
        XTool.Run("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), "331", "360");
        // Window pixels are scaled down to frame pixels: column 331 is the area's first, so x is
        // 0, and row 360 of 720 becomes 140 of 280.
        run.WaitFor(from, r => r.MousePosition == new Vector2(0, 140), "the pointer at the left middle of the frame");
    }

    // A few frames more, so that the frames shown are those of the present size.
    private WindowImage CaptureAfterFrames()
    {
        // WaitFor takes an index into the recorded frames: with 50 recorded, it returns once index
        // 53 exists.
        run.WaitFor(run.FrameCount + 3, _ => true, "three more frames");
        return XTool.Capture(window);
    }
}
