/*
 * Tests the game area, the largest centred rectangle of a requested shape that fits the window.
 * Shape, window size and render size are requests that take effect at the next frame; the host
 * test runs real frames, while the others call ApplyRequestedResolution on a HeadlessScreen to
 * stand for that step. Most expected numbers come from a 240 by 280 shape in a 1280 by 720 window.
 */
using Engine.Host;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Headless.Tests;

/// <summary>The headless window with a viewport shape: the screen and the frame are the game area inside it.</summary>
public sealed class GameAreaFrameTests
{
    [Fact]
    public void A_shape_given_in_a_frame_makes_the_next_frame_the_area_of_the_window()
    {
        var component = new Recorder();
        var seen = new List<string>();
        component.OnFrame = engine =>
        {
            // Asked for during frame 1 only, so frame 1 must still show the full window and frame
            // 2 the area.
            if (engine.Time.FrameCount == 1)
            {
                engine.Screen.SetViewportShape(240, 280);
            }
        };
        component.OnGui = (engine, e) =>
        {
            // The GUI callback also runs for Layout, so filtering on Repaint leaves one entry a
            // frame.
            if (e.Type == GuiEventType.Repaint)
            {
                seen.Add($"{engine.Time.FrameCount}: screen {engine.Screen.Width}x{engine.Screen.Height} " +
                    $"at {engine.Screen.Area.X},{engine.Screen.Area.Y}, frame {engine.Renderer.TargetWidth}x{engine.Renderer.TargetHeight}");
            }
        };
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Width = 1280, Height = 720 });

        host.RunFrame();
        host.RunFrame();

        // The height limits the fit: 720 * 240 / 280 is 617.14, cut to 617, and the 663 columns
        // left over put the area at x 331.
        Assert.Equal(
        [
            "1: screen 1280x720 at 0,0, frame 1280x720",
            "2: screen 617x720 at 331,0, frame 617x720",
        ], seen);
        Assert.Equal(720, host.Input.ScreenHeight);
    }

    [Fact]
    public void The_area_follows_the_window_size_at_the_next_frame()
    {
        var screen = new HeadlessScreen(1280, 720);
        screen.SetViewportShape(240, 280);
        screen.ApplyRequestedResolution();
        screen.ResizeWindow(480, 800);

        // The resize alone changes nothing yet; the area still belongs to the old window.
        Assert.Equal(new RectInt(331, 0, 617, 720), screen.Area);
        screen.ApplyRequestedResolution();
        // Now the width limits the fit: 480 * 280 / 240 is 560 rows, and half of the 240 left over
        // gives y 120.
        Assert.Equal(new RectInt(0, 120, 480, 560), screen.Area);
        Assert.Equal((480, 800), (screen.WindowWidth, screen.WindowHeight));
    }

    [Theory]
    [InlineData(0, 280)]
    [InlineData(240, -1)]
    public void A_bad_shape_is_refused_and_the_shape_stays(int width, int height)
    {
        var screen = new HeadlessScreen(1280, 720);
        screen.SetViewportShape(240, 280);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetViewportShape(width, height));
        Assert.Contains($"{width}x{height}", error.Message, StringComparison.Ordinal);
        // Applied after the refusal, so a bad shape kept as a pending request would show in the
        // area.
        screen.ApplyRequestedResolution();
        Assert.Equal(new RectInt(331, 0, 617, 720), screen.Area);
    }

    [Fact]
    public void A_render_size_is_the_screen_from_the_next_frame_and_the_window_and_area_stay()
    {
        var screen = new HeadlessScreen(1280, 720);
        screen.SetViewportShape(240, 280);
        screen.ApplyRequestedResolution();

        screen.SetResolution(120, 140, fullScreen: false);
        // Until it is applied, the new size shows only in the requested values.
        Assert.Equal((617, 720), (screen.Width, screen.Height));
        Assert.Equal((120, 140), (screen.RequestedWidth, screen.RequestedHeight));
        screen.ApplyRequestedResolution();

        Assert.Equal((120, 140), (screen.Width, screen.Height));
        Assert.Equal(new RectInt(331, 0, 617, 720), screen.Area);
        Assert.Equal((1280, 720), (screen.WindowWidth, screen.WindowHeight));

        // The render size stays when the window changes; the area follows the window.
        screen.ResizeWindow(480, 560);
        screen.ApplyRequestedResolution();
        Assert.Equal((120, 140), (screen.Width, screen.Height));
        // A 480 by 560 window has exactly the 240 by 280 shape, so the area fills it without
        // borders.
        Assert.Equal(new RectInt(0, 0, 480, 560), screen.Area);
    }
}
