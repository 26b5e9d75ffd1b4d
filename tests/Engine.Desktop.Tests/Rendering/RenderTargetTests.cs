/*
 * Exercises offscreen targets by switching the device between a target and the frame, drawing
 * quads into either, and reading the result through the device or through the target's texture.
 * SetTarget(target) redirects clears, draws and Pixel reads, and SetTarget(null) sends them back
 * to the frame. Contents have to survive that switching, a change of frame, direct writes to the
 * texture and the creation of other GPU objects. Quads sit at chosen corners so that a flipped,
 * stale or misdirected image gives a different colour at the points read.
 */
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Offscreen targets: kept colour, read-back through their texture, drawing them back.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class RenderTargetTests
{
    private static readonly Color32 Background = new(10, 20, 30, 255);

    [WindowFact]
    public void A_target_keeps_its_colour_from_one_frame_to_the_next_and_draws_back_upright()
    {
        // The target is handed out of the first Run so that it outlives that frame; the second Run
        // draws it and then disposes it.
        IRenderTarget target = GlHarness.Run(device =>
        {
            IRenderTarget created = device.CreateRenderTarget(64, 32);
            device.SetTarget(created);
            Assert.Same(created, device.Target);
            // The device reports the size of whatever it draws into, so these follow the target
            // now and return to the window's width after SetTarget(null).
            Assert.Equal((64, 32), (device.TargetWidth, device.TargetHeight));
            device.Clear(ClearFlags.All, Color32.Red);
            device.DrawTriangles(Quad(0, 0, 8, 8, Color32.Blue));
            device.SetTarget(null);
            return created;
        });

        GlHarness.Run(device =>
        {
            // A later frame adds to the target without clearing it.
            device.SetTarget(target);
            // This square ends at (64, 32), the corner opposite the blue one. An upside-down or
            // mirrored draw-back would therefore move both colours.
            device.DrawTriangles(Quad(56, 24, 8, 8, Color32.Green));
            device.SetTarget(null);
            Assert.Null(device.Target);
            Assert.Equal(GlHarness.WindowWidth, device.TargetWidth);

            device.Clear(ClearFlags.All, Background);
            // The quad has the target's own size, so a frame pixel is the target pixel plus (100,
            // 100): (104, 104) shows (4, 4), (130, 116) shows (30, 16) and (160, 128) shows (60,
            // 28).
            device.DrawTriangles(Quad(100, 100, 64, 32, Color32.White), target.Texture);
            AssertNear(Color32.Blue, Pixel(device, 104, 104), where: "first frame's square, bottom-left");
            AssertNear(Color32.Red, Pixel(device, 130, 116), where: "first frame's clear");
            AssertNear(Color32.Green, Pixel(device, 160, 128), where: "second frame's square, top-right");
            target.Dispose();
        });
    }

    [WindowFact]
    public void The_texture_of_a_target_reads_back_what_was_rendered_each_time_it_changes()
    {
        GlHarness.Run(device =>
        {
            using IRenderTarget target = device.CreateRenderTarget(16, 16);
            // Read before any clear: a new target must start transparent, not with leftover
            // memory.
            Assert.Equal(Color32.Transparent, target.Texture.GetPixel(8, 8));

            device.SetTarget(target);
            device.Clear(ClearFlags.All, Color32.Red);
            device.DrawTriangles(Quad(0, 0, 4, 4, Color32.Blue));
            // The target is still set here, so the read has to include the clear and the quad just
            // issued.
            Assert.Equal(Color32.Blue, target.Texture.GetPixel(1, 1));
            Assert.Equal(Color32.Red, target.Texture.GetPixel(8, 8));

            // Drawn after the texture has been read, so pixels kept from those reads would be out
            // of date and the row below would lack green.
            device.DrawTriangles(Quad(8, 8, 4, 4, Color32.Green));
            device.SetTarget(null);
            byte[] row = new byte[16 * 4];
            // Row 9 crosses the green square, which covers 8 to 11 both ways. A pixel takes four
            // bytes, so x = 9 starts at byte 36, while x = 0 still holds the red clear.
            target.Texture.GetPixels(new RectInt(0, 9, 16, 1), row);
            Assert.Equal(Color32.Red, new Color32(row[0], row[1], row[2], row[3]));
            Assert.Equal(Color32.Green, new Color32(row[9 * 4], row[(9 * 4) + 1], row[(9 * 4) + 2], row[(9 * 4) + 3]));
        });
    }

    [WindowFact]
    public void Pixels_set_into_a_target_texture_stay_under_later_drawing()
    {
        GlHarness.Run(device =>
        {
            using IRenderTarget target = device.CreateRenderTarget(16, 16);
            device.SetTarget(target);
            device.Clear(ClearFlags.All, Color32.Red);
            device.SetTarget(null);

            // Written while the frame is current. The two blue columns and rows must reach the GPU
            // before the next draw, or that draw would land on an image without them.
            target.Texture.SetPixels(new RectInt(0, 0, 2, 2), Solid(2, 2, Color32.Blue));
            device.SetTarget(target);
            device.DrawTriangles(Quad(8, 8, 8, 8, Color32.Green));
            // The three points separate the sources: written pixels, the earlier clear, and the
            // quad that covers 8 to 15.
            Assert.Equal(Color32.Blue, Pixel(device, 1, 1));
            Assert.Equal(Color32.Red, Pixel(device, 4, 4));
            Assert.Equal(Color32.Green, Pixel(device, 12, 12));
            device.SetTarget(null);
            Assert.Equal(Color32.Blue, target.Texture.GetPixel(0, 0));
            Assert.Equal(Color32.Green, target.Texture.GetPixel(15, 15));
        });
    }

    [WindowFact]
    public void Drawing_into_a_target_leaves_the_frame_alone()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            using IRenderTarget target = device.CreateRenderTarget(32, 32);
            device.SetTarget(target);
            // Both this clear and the green quad cover (5, 5) in the target, so a leak into the
            // frame would turn the pixel read below red or green.
            device.Clear(ClearFlags.All, Color32.Red);
            device.DrawTriangles(Quad(0, 0, 32, 32, Color32.Green));
            device.SetTarget(null);
            AssertNear(Background, Pixel(device, 5, 5));
        });
    }

    [WindowFact]
    public void Disposing_the_current_target_sends_drawing_back_to_the_frame()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            IRenderTarget target = device.CreateRenderTarget(32, 32);
            device.SetTarget(target);
            // Disposed while still current. The device has to let go of it by itself, since no
            // SetTarget(null) follows.
            target.Dispose();
            Assert.True(target.IsDisposed);
            Assert.Null(device.Target);

            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red));
            AssertNear(Color32.Red, Pixel(device, 5, 5));
            // A disposed target is refused with an exception instead of being bound.
            Assert.Throws<ObjectDisposedException>(() => device.SetTarget(target));
        });
    }

    [WindowFact]
    public void A_target_made_in_the_middle_of_a_frame_does_not_disturb_it()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            // Set before the target and texture are made, so the last draw shows whether creating
            // them upset the current target or the scissor.
            device.State = RenderState.Default.WithScissor(new RectInt(0, 0, 20, 20));
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red));
            using IRenderTarget target = device.CreateRenderTarget(8, 8);
            using ITexture texture = device.CreateTexture(2, 2);
            device.DrawTriangles(Quad(0, 0, 40, 40, Color32.Blue));

            AssertNear(Color32.Blue, Pixel(device, 5, 5), where: "drawn into the frame after creating");
            // (30, 30) lies inside the 40-pixel blue quad but outside the 20-pixel scissor, so it
            // stays background while the scissor holds.
            AssertNear(Background, Pixel(device, 30, 30), where: "still scissored");
        });
    }
}
