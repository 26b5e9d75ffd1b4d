/*
 * Checks where triangles and lines land, how projections and textures affect them, and what the
 * device counts and allocates while drawing. Each GlHarness.Run call hands the test a device for
 * one frame; most tests clear it, draw shapes at known positions and read pixels on both sides of
 * an edge. Device.Stats is compared as draw calls, triangles and lines, in that order, and starts
 * from zero in each run. The class is in the same xUnit collection as the other GL tests, so they
 * do not run in parallel.
 */
using System.Numerics;
using Engine.Desktop.Tests.Support;
using Engine.Rendering;
using static Engine.Desktop.Tests.Support.Paint;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Triangles, lines, projection and statistics, read back at chosen pixels.</summary>
[Trait("Category", "Window")]
[Collection(GlCollection.Name)]
public sealed class DrawingTests
{
    private static readonly Color32 Background = new(10, 20, 30, 255);

    [WindowFact]
    public void Positions_count_in_pixels_from_the_bottom_left_of_the_frame()
    {
        GlHarness.Run(device =>
        {
            Assert.Equal(GlHarness.WindowWidth, device.TargetWidth);
            Assert.Equal(GlHarness.WindowHeight, device.TargetHeight);
            device.Clear(ClearFlags.All, Background);
            // Covers x 0 to 9 and y 0 to 4. Being wider than it is high, it would also expose
            // swapped axes.
            device.DrawTriangles(Quad(0, 0, 10, 5, Color32.Red));

            AssertNear(Color32.Red, Pixel(device, 0, 0), where: "bottom-left corner");
            AssertNear(Color32.Red, Pixel(device, 9, 4), where: "last pixel inside");
            AssertNear(Background, Pixel(device, 10, 4), where: "right of the quad");
            AssertNear(Background, Pixel(device, 9, 5), where: "above the quad");
            // This corner would be red if y were counted from the top.
            AssertNear(Background, Pixel(device, 0, device.TargetHeight - 1), where: "top-left corner");
        });
    }

    [WindowFact]
    public void Triangles_of_any_winding_are_drawn()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            Vertex[] counterClockwise = Quad(10, 10, 20, 20, Color32.Green);
            Vertex[] clockwise = Quad(50, 10, 20, 20, Color32.Blue);
            // Reversing the whole list keeps the vertices of each triangle together but turns
            // their order round, so both triangles of the quad change winding.
            Array.Reverse(clockwise);
            device.DrawTriangles(counterClockwise);
            device.DrawTriangles(clockwise);

            AssertNear(Color32.Green, Pixel(device, 20, 20));
            AssertNear(Color32.Blue, Pixel(device, 60, 20));
        });
    }

    [WindowFact]
    public void Vertex_colours_are_interpolated_across_a_triangle()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Color32.Black);
            device.DrawTriangles(new Vertex[]
            {
                new(0, 0, Color32.Red),
                new(200, 0, Color32.Blue),
                new(0, 200, Color32.Green),
            });

            // The centre of this pixel is (2.5, 2.5), so red weighs 1 - 5/200 = 0.975, about 249,
            // and blue 0.0125, about 3. Halfway along the bottom edge red and blue weigh about
            // half each, near 128.
            Color32 nearRed = Pixel(device, 2, 2);
            Color32 middleOfBottom = Pixel(device, 100, 1);
            Assert.True(nearRed.R > 240 && nearRed.B < 15, $"near the red corner: {nearRed}");
            Assert.InRange(middleOfBottom.R, 115, 140);
            Assert.InRange(middleOfBottom.B, 115, 140);
        });
    }

    [WindowFact]
    public void Lines_cover_the_pixels_they_cross()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);
            // The half-pixel offset runs each line through the centres of row 20 or column 100. On
            // a whole number it would lie on the border between two rows or columns, and rounding
            // would choose.
            device.DrawLines(new Vertex[]
            {
                new(10, 20.5f, Color32.White), new(60, 20.5f, Color32.White),
                new(100.5f, 10, Color32.Red), new(100.5f, 60, Color32.Red),
            });

            AssertNear(Color32.White, Pixel(device, 30, 20), where: "on the horizontal line");
            AssertNear(Background, Pixel(device, 30, 22), where: "above the horizontal line");
            AssertNear(Color32.Red, Pixel(device, 100, 40), where: "on the vertical line");
            AssertNear(Background, Pixel(device, 102, 40), where: "beside the vertical line");
            // One call, no triangles and two lines: lines are counted apart from calls.
            Assert.Equal(new RenderStats(1, 0, 2), device.Stats);
        });
    }

    [WindowFact]
    public void A_projection_maps_its_own_units_onto_the_target()
    {
        GlHarness.Run(device =>
        {
            device.Clear(ClearFlags.All, Background);

            // Half the frame's size in units: every unit is two pixels.
            device.SetProjection(IRenderDevice.Ortho(device.TargetWidth / 2f, device.TargetHeight / 2f));
            // Units 10 to 15 become pixels 20 to 30, so (29, 29) is the last one inside. Pixel
            // (12, 12) would be red if positions were still taken as pixels.
            device.DrawTriangles(Quad(10, 10, 5, 5, Color32.Red));

            AssertNear(Color32.Red, Pixel(device, 20, 20));
            AssertNear(Color32.Red, Pixel(device, 29, 29));
            AssertNear(Background, Pixel(device, 31, 31));
            AssertNear(Background, Pixel(device, 12, 12));

            // A translated projection moves what follows and leaves what was drawn.
            device.SetProjection(Matrix4x4.CreateTranslation(30, 0, 0) * IRenderDevice.Ortho(device.TargetWidth, device.TargetHeight));
            device.DrawTriangles(Quad(0, 50, 4, 4, Color32.Green));
            AssertNear(Color32.Green, Pixel(device, 31, 51));
            AssertNear(Background, Pixel(device, 1, 51));
            AssertNear(Color32.Red, Pixel(device, 20, 20));
        });
    }

    [WindowFact]
    public void Many_draws_alternating_textures_and_primitives_keep_each_texture()
    {
        GlHarness.Run(device =>
        {
            using ITexture red = device.CreateTexture(1, 1, Solid(1, 1, Color32.Red));
            using ITexture blue = device.CreateTexture(1, 1, Solid(1, 1, Color32.Blue));
            device.Clear(ClearFlags.All, Background);

            // More draws than rlgl keeps in one batch (256), switching texture and mode each time.
            const int Cells = 300;
            for (int i = 0; i < Cells; i++)
            {
                // The cells form 30 columns and 10 rows, 10 pixels apart. The quad takes the lower
                // 8 rows of a cell and the line row 9, so neither covers the other.
                int x = (i % 30) * 10;
                int y = (i / 30) * 10;
                // White vertices leave the texture's colour unchanged, so the pixel tells which
                // texture was used.
                device.DrawTriangles(Quad(x, y, 8, 8, Color32.White), i % 2 == 0 ? red : blue);
                device.DrawLines([new Vertex(x, y + 9.5f, Color32.Green), new Vertex(x + 8, y + 9.5f, Color32.Green)]);
            }

            // An odd step switches between even and odd cells, so both textures are sampled: 0,
            // 37, 74 and so on up to 296.
            for (int i = 0; i < Cells; i += 37)
            {
                int x = (i % 30) * 10;
                int y = (i / 30) * 10;
                AssertNear(i % 2 == 0 ? Color32.Red : Color32.Blue, Pixel(device, x + 4, y + 4), where: $"cell {i}");
                AssertNear(Color32.Green, Pixel(device, x + 4, y + 9), where: $"line of cell {i}");
            }

            // Each cell makes two calls, one for a quad of two triangles and one for a line: 600
            // calls, 600 triangles and 300 lines.
            Assert.Equal(new RenderStats(2 * Cells, 2 * Cells, Cells), device.Stats);
        });
    }

    [WindowFact]
    public void Statistics_count_the_calls_of_the_current_frame_only()
    {
        GlHarness.Run(device =>
        {
            device.DrawTriangles(Quad(0, 0, 4, 4, Color32.Red));
            device.DrawTriangles(new Vertex[] { new(0, 0, Color32.Red), new(4, 0, Color32.Red), new(0, 4, Color32.Red) });
            // An empty draw is accepted and still counts as a call. The totals are therefore three
            // calls, but 2 + 1 = 3 triangles and no lines.
            device.DrawLines([]);
            Assert.Equal(new RenderStats(3, 3, 0), device.Stats);
        });

        Assert.Equal(new RenderStats(0, 0, 0), GlHarness.Run(device => device.Stats));
    }

    [WindowFact]
    public void Vertex_counts_that_do_not_make_whole_primitives_are_refused()
    {
        GlHarness.Run(device =>
        {
            // Four vertices are not a multiple of three, and three are not a multiple of two. The
            // refused calls must not change the statistics either.
            Assert.Throws<ArgumentException>(() => device.DrawTriangles(new Vertex[4]));
            Assert.Throws<ArgumentException>(() => device.DrawLines(new Vertex[3]));
            Assert.Equal(new RenderStats(0, 0, 0), device.Stats);
        });
    }

    [WindowFact]
    public void Drawing_in_the_steady_state_allocates_nothing()
    {
        long allocated = GlHarness.Run(device =>
        {
            using ITexture texture = device.CreateTexture(2, 2, Solid(2, 2, Color32.White));
            // The arrays, states and mesh are built before measuring, so the loop reuses them and
            // their own allocation is not counted.
            Vertex[] quad = Quad(0, 0, 16, 16, Color32.Red);
            Vertex[] line = [new Vertex(0, 0.5f, Color32.Green), new Vertex(16, 0.5f, Color32.Green)];
            RenderState additive = RenderState.Default.WithBlend(BlendState.Additive).WithScissor(new RectInt(0, 0, 8, 8));
            IMesh mesh = device.CreateMesh();
            mesh.SetVertices(quad);
            mesh.SetIndices([0, 1, 2, 3, 4, 5]);

            void DrawSome()
            {
                for (int i = 0; i < 50; i++)
                {
                    // Switching state on each pass of the loop includes the cost of state changes
                    // in the measurement, not just that of repeated draws.
                    device.State = i % 2 == 0 ? RenderState.Default : additive;
                    device.DrawTriangles(quad, texture);
                    device.DrawTriangles(quad);
                    device.DrawLines(line);
                    device.DrawMesh(mesh, Matrix4x4.CreateTranslation(i, 0, 0), texture);
                    _ = device.Stats;
                }
            }

            // A first, unmeasured round lets one-time work such as buffer growth happen before the
            // count starts.
            DrawSome();
            // The counter belongs to the current thread, so both readings are taken inside the
            // body, on the thread that draws. Allocations on other threads do not show up.
            long before = GC.GetAllocatedBytesForCurrentThread();
            DrawSome();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }
}
