/*
 * Checks the device's frame from drawing to output: presenting it, resizing it, capturing it and
 * encoding it as a PNG, along with the calls the device must refuse. GlHarness.Run hands each test
 * body the device, and the body draws quads and reads pixels back with the origin at the bottom
 * left. Results that need no device are returned from the run and asserted outside it. Colours are
 * chosen so that blending, a flipped row order or a lost alpha would change the value read.
 */
using Engine.Desktop.Rendering;
using Engine.Desktop.Tests.Support;
using Engine.Media;
using Engine.Rendering;
using Raylib_cs;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>The frame: its size, showing it in the window, capturing it, and screenshots.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class FrameTests
{
    private static readonly Color32 Background = new(10, 20, 30, 255);

    [WindowFact]
    public void Presenting_copies_the_frame_to_the_window_without_blending()
    {
        Color32 shown = GlHarness.Run(device =>
        {
            // A translucent frame: blending it onto the window would darken it.
            device.State = RenderState.Default.WithBlend(BlendState.Opaque);
            device.Clear(ClearFlags.All, new Color32(200, 100, 50, 255));
            // Opaque blending stores the alpha of 100 in the frame unchanged. If presenting
            // blended by it over black, red would come out near 40 * 100 / 255, about 16, instead
            // of 40.
            device.DrawTriangles(Quad(0, 0, 20, 20, new Color32(40, 80, 160, 100)));
            device.PresentFrame();

            // raylib reads the window's own framebuffer, top row first.
            Image screen = Raylib.LoadImageFromScreen();
            try
            {
                // The image counts rows from the top, so Height - 1 - 10 is row 10 from the
                // bottom, inside the 20 by 20 quad.
                Color pixel = Raylib.GetImageColor(screen, 10, screen.Height - 1 - 10);
                // Alpha is set to 255 here, so the comparison covers only the three colour
                // channels.
                return new Color32(pixel.R, pixel.G, pixel.B, 255);
            }
            finally
            {
                // The image's pixels are unmanaged memory, which is freed even if reading the
                // pixel throws.
                Raylib.UnloadImage(screen);
            }
        });

        Assert.Equal(new Color32(40, 80, 160, 255), shown);
    }

    [WindowFact]
    public void Drawing_after_presenting_goes_on_into_the_frame_with_its_projection_and_state()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            // The scissor is set before presenting and is not set again, so the later draw shows
            // whether presenting restores it.
            device.State = RenderState.Default.WithScissor(new RectInt(0, 0, 8, 8));
            device.PresentFrame();

            device.DrawTriangles(Quad(0, 0, 10, 5, Color32.Red));
            AssertNear(Color32.Red, Pixel(device, 0, 0), where: "bottom-left corner");
            // Pixel (9, 4) is inside the 10 by 5 quad but beyond the 8 pixel scissor, so only the
            // scissor keeps it at the background.
            AssertNear(Background, Pixel(device, 9, 4), where: "outside the scissor");
            AssertNear(Background, Pixel(device, 0, device.TargetHeight - 1), where: "top-left corner");
        });
    }

    [WindowFact]
    public void A_new_frame_size_makes_a_new_frame_and_the_next_frame_follows_the_window()
    {
        GlHarness.Run(device =>
        {
            device.BeginFrame(100, 60);
            Assert.Equal((100, 60), (device.TargetWidth, device.TargetHeight));
            Assert.Equal((100, 60), (device.FrameWidth, device.FrameHeight));
            device.Clear(ClearFlags.All, Background);
            // The quad ends exactly at the far corner of the 100 by 60 frame, so pixel (99, 59)
            // turns red only if the projection and viewport follow the new size.
            device.DrawTriangles(Quad(90, 50, 10, 10, Color32.Red));
            AssertNear(Color32.Red, Pixel(device, 99, 59));
            ImageData frame = device.CaptureFrame();
            Assert.Equal((100, 60), (frame.Width, frame.Height));
        });

        // A second run must start with a frame of the window's size, not the 100 by 60 left by the
        // first.
        GlHarness.Run(device =>
            Assert.Equal((GlHarness.WindowWidth, GlHarness.WindowHeight), (device.FrameWidth, device.FrameHeight)));
    }

    [WindowFact]
    public void A_captured_frame_has_rows_bottom_up_and_is_opaque()
    {
        ImageData frame = GlHarness.Run(device =>
        {
            device.State = RenderState.Default.WithBlend(BlendState.Opaque);
            device.Clear(ClearFlags.All, Background);
            device.DrawTriangles(Quad(0, 0, 4, 4, Color32.Red));
            // This quad fills the top four rows with a stored alpha of 60. The capture must report
            // it as Color32.Blue with alpha 255, at row Height - 2 when counted from the bottom.
            device.DrawTriangles(Quad(0, device.TargetHeight - 4, 4, 4, new Color32(0, 0, 255, 60)));

            // Capturing reads the frame even while a target is current.
            using IRenderTarget target = device.CreateRenderTarget(8, 8);
            device.SetTarget(target);
            device.Clear(ClearFlags.All, Color32.Green);
            ImageData captured = device.CaptureFrame();
            // Still green, so the capture has put the render target back as the current one.
            Assert.Equal(Color32.Green, Pixel(device, 0, 0));
            // The target is released from the device before the using declaration disposes it at
            // the end of the lambda.
            device.SetTarget(null);
            return captured;
        });

        Assert.Equal((GlHarness.WindowWidth, GlHarness.WindowHeight), (frame.Width, frame.Height));
        Assert.Equal(Color32.Red, frame.GetPixel(1, 1));
        Assert.Equal(Color32.Blue, frame.GetPixel(1, frame.Height - 2));
        Assert.Equal(Background, frame.GetPixel(50, 50));
    }

    [WindowFact]
    public void A_screenshot_of_the_frame_is_written_as_a_png_that_decodes_to_the_same_pixels()
    {
        ImageData frame = GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            device.DrawTriangles(Quad(10, 20, 30, 40, Color32.Red));
            device.DrawTriangles(Quad(200, 150, 20, 20, new Color32(0, 255, 0, 128)));
            return device.CaptureFrame();
        });

        var codec = new RaylibImageCodec();
        // The process id and a new GUID keep simultaneous runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"frame-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, codec.EncodePng(frame));
            byte[] file = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, file[..4]);
            ImageData decoded = codec.Decode(file);
            Assert.Equal((frame.Width, frame.Height), (decoded.Width, decoded.Height));
            Assert.Equal(frame.Pixels, decoded.Pixels);
            // Pixel (15, 25) is inside the red quad, which spans x 10 to 39 and y 20 to 59.
            Assert.Equal(Color32.Red, decoded.GetPixel(15, 25));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void Reading_outside_the_target_or_into_a_wrong_buffer_is_refused()
    {
        GlHarness.Run(device =>
        {
            // The buffer has the right size, 2 * 1 * 4 = 8 bytes, so the only error is the region
            // reaching one column past the right edge.
            Assert.Throws<ArgumentOutOfRangeException>(() =>
                device.ReadPixels(new RectInt(device.TargetWidth - 1, 0, 2, 1), new byte[8]));
            Assert.Throws<ArgumentOutOfRangeException>(() => device.ReadPixels(new RectInt(-1, 0, 1, 1), new byte[4]));
            // A 2 by 2 read needs 16 bytes, so 15 is one too few.
            Assert.Throws<ArgumentException>(() => device.ReadPixels(new RectInt(0, 0, 2, 2), new byte[15]));
        });
    }

    [WindowFact]
    public void The_device_refuses_calls_from_another_thread()
    {
        // The device is carried out of the run so that CreateTexture is called on the test's own
        // thread.
        RaylibRenderDevice device = GlHarness.Run(d => d);
        var error = Assert.Throws<InvalidOperationException>(() => device.CreateTexture(1, 1));
        Assert.Contains("thread", error.Message);
    }
}
