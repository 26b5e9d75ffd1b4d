/*
 * Checks which pixels survive depth tests, stencil tests, scissor rectangles and clears of a
 * single buffer. Each test clears the target, sets a render state, draws coloured quads that
 * overlap, and reads pixels where the possible outcomes have different colours. The state stays
 * set on the device until it is assigned again, so the order of assignments, draws and clears is
 * part of each test. InTarget lets a theory run the same body in the frame and in a render target.
 */
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>
/// Depth test and write, stencil write and test, scissor, and the partial clears, each in the frame and in
/// a render target (both have their own 24-bit depth and 8-bit stencil).
/// </summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class DepthStencilScissorTests
{
    /// <summary>
    /// Differs from the colours drawn, so a pixel that nothing touched can be told from a painted
    /// one.
    /// </summary>
    private static readonly Color32 Background = new(10, 20, 30, 255);

    // With the default projection, a larger z is nearer: z = 0.5 lies in front of z = -0.5.
    private const float Near = 0.5f;
    private const float Far = -0.5f;

    /// <summary>Runs <paramref name="body"/> in the frame or in a fresh 64×64 render target.</summary>
    private static void InTarget(bool renderTarget, Action<IRenderDevice> body) => GlHarness.Run(device =>
    {
        // A null target stands for the frame itself, so both variants go through the same
        // SetTarget call.
        IRenderTarget? target = renderTarget ? device.CreateRenderTarget(64, 64) : null;
        try
        {
            device.SetTarget(target);
            body(device);
        }
        finally
        {
            // Runs even when an assertion in the body throws. The frame is selected again before
            // the target is disposed, so the device is not left drawing into a disposed one.
            device.SetTarget(null);
            target?.Dispose();
        }
    });

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_depth_writes_on_a_farther_quad_is_hidden_and_an_equal_one_is_not(bool renderTarget)
    {
        InTarget(renderTarget, device =>
        {
            device.Clear(ClearFlags.All, Background);
            device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite);
            // Red covers x 0 to 19 and blue x 10 to 29, so they overlap from 10 to 19. The nearer
            // quad is drawn first, because in the other order red would win even without a depth
            // test.
            device.DrawTriangles(Quad(0, 0, 20, 20, Color32.Red, Near));
            device.DrawTriangles(Quad(10, 0, 20, 20, Color32.Blue, Far));
            // Lies inside the red quad at the same z, so it shows only if equal depths pass.
            device.DrawTriangles(Quad(0, 10, 5, 5, Color32.Green, Near));

            AssertNear(Color32.Red, Pixel(device, 15, 5), where: "farther quad behind the near one");
            AssertNear(Color32.Blue, Pixel(device, 25, 5), where: "farther quad where nothing is in front");
            AssertNear(Color32.Green, Pixel(device, 2, 12), where: "equal depth passes less-or-equal");
        });
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_depth_writes_off_the_test_still_applies_but_leaves_the_buffer(bool renderTarget)
    {
        InTarget(renderTarget, device =>
        {
            device.Clear(ClearFlags.All, Background);

            // A written near quad, then a test-only far quad over it: hidden.
            device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red, Near));
            device.State = RenderState.Default.WithDepth(DepthState.TestOnly);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Blue, Far));
            AssertNear(Color32.Red, Pixel(device, 5, 5), where: "test-only quad behind a written one");

            // A test-only near quad does not write: a far quad afterwards still lands there.
            device.DrawTriangles(Quad(20, 0, 10, 10, Color32.Red, Near));
            // The state is still test-only. Had the near quad stored its depth, this one would be
            // rejected.
            device.DrawTriangles(Quad(20, 0, 10, 10, Color32.Blue, Far));
            AssertNear(Color32.Blue, Pixel(device, 25, 5), where: "far quad after an unwritten near one");

            // With the test off, depth does not matter.
            device.State = RenderState.Default;
            // The near depth written by the first quad is still stored here, so a far quad can
            // appear only because the test is off.
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Green, Far));
            AssertNear(Color32.Green, Pixel(device, 5, 5), where: "depth test off");
        });
    }

    [WindowFact]
    public void A_depth_only_clear_keeps_the_colour_and_resets_the_depth()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red, Near));
            // White is passed but must not show, since the flags leave the colour buffer out.
            device.Clear(ClearFlags.Depth, Color32.White);
            AssertNear(Color32.Red, Pixel(device, 5, 5), where: "colour kept by a depth-only clear");

            // Depth testing is still on, so blue appears only if the near depth of the red quad is
            // gone.
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Blue, Far));
            AssertNear(Color32.Blue, Pixel(device, 5, 5), where: "far quad after the depth clear");
        });
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_triangle_written_into_the_stencil_clips_a_rectangle(bool renderTarget)
    {
        InTarget(renderTarget, device =>
        {
            device.Clear(ClearFlags.All, Background);

            // The mask: a right triangle below the diagonal of the square (0,0)-(40,40), colour off.
            device.State = RenderState.Default
                .WithBlend(BlendState.AlphaBlend with { ColorWrite = false })
                .WithStencil(StencilState.Write(1));
            // The triangle holds the points where y is less than x: pixel (30, 5) is inside it and
            // (5, 30) is outside.
            device.DrawTriangles(new Vertex[] { new(0, 0, Color32.White), new(40, 0, Color32.White), new(40, 40, Color32.White) });
            AssertNear(Background, Pixel(device, 30, 5), where: "mask drawn with colour write off");

            device.State = RenderState.Default.WithStencil(StencilState.Test(1));
            device.DrawTriangles(Quad(0, 0, 40, 40, Color32.Red));
            // Both quads cover the same square, but the comparisons are opposites, so red fills
            // the masked half and blue the rest without overwriting each other.
            device.State = RenderState.Default.WithStencil(StencilState.Test(1, CompareFunction.NotEqual));
            device.DrawTriangles(Quad(0, 0, 40, 40, Color32.Blue));

            AssertNear(Color32.Red, Pixel(device, 30, 5), where: "inside the triangle");
            AssertNear(Color32.Blue, Pixel(device, 5, 30), where: "outside the triangle");
            AssertNear(Background, Pixel(device, 50, 5), where: "outside the rectangle");
        });
    }

    [WindowFact]
    public void A_stencil_only_clear_resets_the_mask_and_keeps_the_colour()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            // Colour writes stay on here, so one draw both paints the quad red and stores 7 in the
            // stencil.
            device.State = RenderState.Default.WithStencil(StencilState.Write(7));
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red));
            device.Clear(ClearFlags.Stencil, Color32.White);
            AssertNear(Color32.Red, Pixel(device, 5, 5), where: "colour kept by a stencil-only clear");

            device.State = RenderState.Default.WithStencil(StencilState.Test(7));
            // Blue would replace red here if the 7 had survived the clear.
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Blue));
            AssertNear(Color32.Red, Pixel(device, 5, 5), where: "nothing passes the cleared stencil");

            // The stencil can be cleared to a chosen value. The state still tests for 7, so the
            // same quad that was just refused now passes.
            device.Clear(ClearFlags.Stencil, Color32.White, stencil: 7);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Blue));
            AssertNear(Color32.Blue, Pixel(device, 5, 5), where: "stencil cleared to the tested value");
        });
    }

    [WindowFact]
    public void A_colour_only_clear_keeps_depth_and_stencil()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            // One draw leaves a near depth and the stencil value 3 in the same 10x10 square, and
            // both are checked after the colour clear.
            device.State = RenderState.Default.WithDepth(DepthState.TestAndWrite).WithStencil(StencilState.Write(3));
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Red, Near));
            device.Clear(ClearFlags.Color, Color32.Green);
            AssertNear(Color32.Green, Pixel(device, 5, 5));

            // This state starts from the default again, which drops the stencil part, and
            // test-only leaves the stored depth unchanged.
            device.State = RenderState.Default.WithDepth(DepthState.TestOnly);
            device.DrawTriangles(Quad(0, 0, 10, 10, Color32.Blue, Far));
            AssertNear(Color32.Green, Pixel(device, 5, 5), where: "depth kept: the far quad is hidden");

            device.State = RenderState.Default.WithStencil(StencilState.Test(3));
            // Twice as wide as the marked square: x 0 to 9 passes the test and turns blue, x 10 to
            // 19 fails and stays green.
            device.DrawTriangles(Quad(0, 0, 20, 10, Color32.Blue));
            AssertNear(Color32.Blue, Pixel(device, 5, 5), where: "stencil kept where it was written");
            AssertNear(Color32.Green, Pixel(device, 15, 5), where: "stencil kept where it was not");
        });
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scissor_clips_drawing_and_clearing_in_bottom_left_pixels(bool renderTarget)
    {
        InTarget(renderTarget, device =>
        {
            device.Clear(ClearFlags.All, Background);
            // Position and size, not two corners: x runs from 10 to 29 and y from 5 to 14.
            device.State = RenderState.Default.WithScissor(new RectInt(10, 5, 20, 10));
            device.DrawTriangles(FullTarget(device, Color32.Red));

            AssertNear(Color32.Red, Pixel(device, 10, 5), where: "first pixel inside");
            AssertNear(Color32.Red, Pixel(device, 29, 14), where: "last pixel inside");
            AssertNear(Background, Pixel(device, 30, 10), where: "right of it");
            AssertNear(Background, Pixel(device, 20, 15), where: "above it");
            // Counted from the top, the rectangle would cover y 49 to 58 in a target 64 high. This
            // pixel, at 64 - 8 = 56, would then be red.
            AssertNear(Background, Pixel(device, 20, device.TargetHeight - 8), where: "the same place counted from the top");

            // Overlaps the red area only in part, so (11, 11) must change from red to green while
            // (12, 11), one pixel to the right, stays red.
            device.State = RenderState.Default.WithScissor(new RectInt(0, 0, 12, 12));
            device.Clear(ClearFlags.Color, Color32.Green);
            AssertNear(Color32.Green, Pixel(device, 11, 11), where: "cleared inside the scissor");
            AssertNear(Color32.Red, Pixel(device, 12, 11), where: "kept outside the scissor");
            AssertNear(Background, Pixel(device, 40, 40), where: "untouched");

            device.State = RenderState.Default;
            // Pixel (40, 40) was outside both rectangles, so blue there shows that the default
            // state lifts the scissor.
            device.DrawTriangles(FullTarget(device, Color32.Blue));
            AssertNear(Color32.Blue, Pixel(device, 40, 40), where: "no scissor");
        });
    }
}
