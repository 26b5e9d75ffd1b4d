/*
 * Checks how a camera turns its half-height, position and surface size into a projection, and how
 * the main camera's projection becomes the default for a frame's drawing. Most tests put a Camera
 * on a HeadlessScreen, send world points through the projection with ToPixel and compare the
 * pixels they land on. The last test runs a host and reads the projection stored with each
 * recorded render command, so it covers the way from a frame callback to the device.
 */
using System.Numerics;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Headless.Tests;

/// <summary>The engine's camera and the main camera's view as the frame's default projection, recorded headless.</summary>
public class MainCameraTests
{
    /// <summary>Where a world point lands in a target of the given size, bottom-left origin, through a projection.</summary>
    private static Vector2 ToPixel(Matrix4x4 projection, Vector3 world, int width, int height)
    {
        // Dividing by W gives coordinates from -1 to 1, which are then moved to 0 to 1 and scaled.
        // A clip X of 0 on a surface 320 wide lands on pixel 160.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), projection);
        return new Vector2((clip.X / clip.W + 1) / 2 * width, (clip.Y / clip.W + 1) / 2 * height);
    }

    /// <summary>
    /// Scaling and dividing floats leaves small rounding errors, so a thousandth of a pixel is
    /// allowed.
    /// </summary>
    private static void AssertPixel(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected pixel {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(480, 560)]
    [InlineData(320, 240)]
    [InlineData(481, 561)]
    public void A_new_camera_is_fitted_to_the_screen_one_world_unit_a_pixel(int width, int height)
    {
        var camera = new Camera(new HeadlessScreen(width, height));

        // Dividing by 2f keeps the half pixel of odd sizes: 561 gives 280.5, where whole-number
        // division would give 280.
        Assert.Equal(height / 2f, camera.HalfHeight);
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), camera.Position);
        Assert.Equal((width, height), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(IRenderDevice.Ortho(width, height), camera.Projection);
    }

    [Fact]
    public void A_camera_set_up_from_the_screen_size_by_halves_shows_the_screen_in_pixels()
    {
        var screen = new HeadlessScreen(1080, 1920);
        // The odd starting values must leave no trace once both properties are set again.
        var camera = new Camera(screen) { HalfHeight = 7, Position = new Vector3(-30, 12, 0) };

        // These are whole-number halves, exact only because 1080 and 1920 are even. An odd size
        // would shift the view by half a pixel.
        camera.HalfHeight = screen.Height / 2;
        camera.Position = new Vector3(screen.Width / 2, screen.Height / 2, camera.Position.Z);

        Assert.Equal(960, camera.HalfHeight);
        Assert.Equal(new Vector3(540, 960, 0), camera.Position);
        Assert.Equal(IRenderDevice.Ortho(1080, 1920), camera.Projection);
        AssertPixel(new Vector2(0, 0), ToPixel(camera.Projection, Vector3.Zero, 1080, 1920));
        AssertPixel(new Vector2(1080, 1920), ToPixel(camera.Projection, new Vector3(1080, 1920, 0), 1080, 1920));
    }

    [Theory]
    // half-height, centre, surface: the view is centre ± (half-height × width / height, half-height).
    [InlineData(960f, 540f, 960f, 1080, 1920)]
    [InlineData(100f, 0f, 0f, 400, 200)]
    [InlineData(30f, 1000f, 2000f, 320, 240)]
    [InlineData(2.5f, -7f, 3f, 640, 480)]
    public void The_view_spans_the_half_height_up_and_down_and_keeps_world_units_square(float halfHeight, float x, float y,
        int width, int height)
    {
        var camera = new Camera(new HeadlessScreen(width, height)) { HalfHeight = halfHeight, Position = new Vector3(x, y, 0) };
        // The width follows from the shape of the surface: 30 × 320 / 240 = 40 units to each side,
        // and 100 × 400 / 200 = 200.
        float halfWidth = halfHeight * width / height;
        Matrix4x4 projection = camera.Projection;

        AssertPixel(new Vector2(0, 0), ToPixel(projection, new Vector3(x - halfWidth, y - halfHeight, 0), width, height));
        AssertPixel(new Vector2(width, height), ToPixel(projection, new Vector3(x + halfWidth, y + halfHeight, 0), width, height));
        AssertPixel(new Vector2(width / 2f, height / 2f), ToPixel(projection, new Vector3(x, y, 0), width, height));

        // One world unit across is as many pixels as one world unit up.
        Vector2 origin = ToPixel(projection, new Vector3(x, y, 0), width, height);
        Vector2 across = ToPixel(projection, new Vector3(x + 1, y, 0), width, height) - origin;
        Vector2 up = ToPixel(projection, new Vector3(x, y + 1, 0), width, height) - origin;
        // On 320 by 240 with a half-height of 30, both steps are 240 / 60 = 4 pixels.
        Assert.Equal(up.Y, across.X, 3);
    }

    [Fact]
    public void The_depth_moves_the_camera_along_its_view()
    {
        var near = new Camera(new HeadlessScreen(100, 100));
        var moved = new Camera(new HeadlessScreen(100, 100)) { Position = near.Position with { Z = 5 } };

        Vector4 atZero = Vector4.Transform(new Vector4(10, 20, 0.5f, 1), near.Projection);
        // Camera and point are both moved by 5, so the point keeps its distance of 0.5 and must
        // give the same clip position.
        Vector4 atFive = Vector4.Transform(new Vector4(10, 20, 5.5f, 1), moved.Projection);

        Assert.Equal(atZero, atFive);
    }

    [Fact]
    public void The_pixel_size_is_the_targets_when_the_camera_has_one()
    {
        var device = new Rendering.HeadlessRenderDevice(4, 4);
        using IRenderTarget target = device.CreateRenderTarget(64, 32);
        var camera = new Camera(new HeadlessScreen(480, 560)) { Target = target };

        Assert.Equal((64, 32), (camera.PixelWidth, camera.PixelHeight));
        // Taking the target away brings the screen's size back, so the camera has to read its size
        // from whichever surface is current.
        camera.Target = null;
        Assert.Equal((480, 560), (camera.PixelWidth, camera.PixelHeight));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_half_height_that_is_not_a_positive_number_is_refused_and_changes_nothing(float halfHeight)
    {
        var camera = new Camera(new HeadlessScreen(480, 560));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => camera.HalfHeight = halfHeight);

        Assert.Contains("half-height", error.Message);
        // 280 is half the screen height of 560, the value the camera began with, so the refused
        // one was never stored.
        Assert.Equal(280, camera.HalfHeight);
    }

    [Fact]
    public void A_position_that_is_not_finite_and_an_empty_surface_are_refused()
    {
        var camera = new Camera(new HeadlessScreen(480, 560));

        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Position = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Position = new Vector3(0, 0, float.NegativeInfinity));
        // The surface size is checked on each request for a projection, apart from the camera's
        // own values, and the message names the size.
        var empty = Assert.Throws<ArgumentOutOfRangeException>(() => camera.ProjectionFor(0, 560));

        Assert.Contains("0x560", empty.Message);
        Assert.Equal(new Vector3(240, 280, 0), camera.Position);
    }

    [Fact]
    public void A_camera_moved_in_the_frame_callback_gives_that_frames_drawing_its_view()
    {
        var component = new Recorder();
        // Each frame has one Repaint, so draws[0] to draws[2] belong to frames 1 to 3, and back
        // runs alongside.
        var draws = new List<RenderCommand>();
        var back = new List<RenderCommand>();
        component.OnFrame = engine =>
        {
            // The frame callback comes before Repaint, so frame 2 is already drawn with the new
            // view.
            if (engine.Time.FrameCount == 2)
            {
                engine.MainCamera.HalfHeight = 30;
                engine.MainCamera.Position = new Vector3(1000, 2000, 0);
            }
        };
        component.OnGui = (engine, e) =>
        {
            if (e.Type != GuiEventType.Repaint)
            {
                return;
            }

            // The cast reaches the list of recorded commands, where the last entry is the call
            // just made.
            var device = (Rendering.HeadlessRenderDevice)engine.Renderer;
            Vertex[] triangle = [new(1000, 2000, 0, 0, 0, Color32.Red), new(1010, 2000, 0, 0, 0, Color32.Red),
                new(1000, 2010, 0, 0, 0, Color32.Red)];
            device.DrawTriangles(triangle);
            draws.Add(device.Commands[^1]);

            // Back from a target, the frame gets its camera's view again.
            using IRenderTarget target = device.CreateRenderTarget(8, 8);
            device.SetTarget(target);
            device.SetTarget(null);
            back.Add(device.Commands[^1]);
        };
        // With a half-height of 30, this size makes one world unit 240 / 60 = 4 pixels, which
        // keeps the expected positions whole.
        EngineHost host = HeadlessHost.Create(component, new HeadlessOptions { Width = 320, Height = 240 });

        host.RunFrame();
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(IRenderDevice.Ortho(320, 240), draws[0].Projection);
        // Frame 3 is included although the camera was set only in frame 2: its values last until
        // they are changed.
        Assert.All(draws.Skip(1), d => Assert.NotEqual(IRenderDevice.Ortho(320, 240), d.Projection));

        // The camera shows x 960..1040 and y 1970..2030 on 320 by 240 pixels: four pixels a unit.
        Matrix4x4 projection = draws[2].Projection;
        AssertPixel(new Vector2(160, 120), ToPixel(projection, new Vector3(1000, 2000, 0), 320, 240));
        AssertPixel(new Vector2(200, 160), ToPixel(projection, new Vector3(1010, 2010, 0), 320, 240));
        AssertPixel(new Vector2(0, 0), ToPixel(projection, new Vector3(960, 1970, 0), 320, 240));
        // Pairing the lists frame by frame shows that leaving a target restores the view of that
        // same frame, not the plain screen projection.
        Assert.Equal([draws[0].Projection, draws[1].Projection, draws[2].Projection], back.Select(c => c.Projection));
    }
}
