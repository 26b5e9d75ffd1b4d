/*
 * Checks what polygons, repeated images, arcs and stretch areas turn into once drawn. Scenes go
 * through Paint or the local Shapes helper, which run inside a host frame and hand back the
 * recorded commands; values a scene works out leave it through captured locals. The sector tests
 * skip painting: they set the image expansion to 0, call the static ArcPolygon for a triangle
 * count, then read the geometry it left in the static ArcBuffers.
 */
using System.Numerics;
using DuvizUrurary.Graphics;
using Engine.Rendering;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.ImageDrawing;

/// <summary>Textured and coloured polygons, the repeated image, the clock-wipe sector and the stretch area.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PolygonTests : ImageDrawTest
{
    private static readonly int[] Triangle = [0, 1, 2];

    /// <summary>
    /// Runs the scene in one frame's draw action and returns only the triangle commands that write
    /// colour and do not replace stencil values, so mask passes are not mistaken for shapes.
    /// </summary>
    private RenderCommand[] Shapes(Action<Graphics> scene)
    {
        RenderCommand[] drawn = [];
        App.OnDrawAction = () =>
        {
            Graphics g = DuvizUrurary.App.Canvas.GetInstance().BeginPaint()!;
            var device = Host.Engine.RenderDevice;
            // Counted after BeginPaint, so commands recorded by opening the paint are skipped.
            int from = device.Commands.Count;
            try
            {
                scene(g);
            }
            finally
            {
                // Closes the paint even when the scene throws.
                DuvizUrurary.App.Canvas.GetInstance().EndPaint();
            }

            // Read after EndPaint, so commands recorded while closing the paint are included.
            drawn = [.. device.Commands.Skip(from).Where(c => c.Kind == RenderCommandKind.Triangles
                && c.State.Blend.ColorWrite && c.State.Stencil.Pass != StencilOp.Replace)];
        };
        Host.RunFrame();
        // Cleared so that a later frame does not run this scene again.
        App.OnDrawAction = null;
        return drawn;
    }

    /// <summary>
    /// The shift is written into the caller's own array: with pivot (5, 6) the point (10, 10)
    /// becomes (5, 4), while z stays 0. A zero rotation leaves the pivot as the only cause of
    /// change.
    /// </summary>
    [Fact]
    public void Under_a_local_matrix_the_callers_vertices_are_shifted_by_minus_the_pivot()
    {
        float[] vertices = [10, 10, 0, 20, 10, 0, 20, 20, 0];
        Paint(g =>
        {
            g.PushMatrix(DuvizUrurary.Graphics.Matrix.Rotate(0, 0, 0));
            g.DrawPolygons(null, vertices, null, null, Triangle, [5, 6]);
            g.PopMatrix();
        });

        Assert.Equal([5f, 4, 0, 15, 4, 0, 15, 14, 0], vertices);
    }

    /// <summary>
    /// The wanted values are ARGB: opaque red, the context colour, without an image, and opaque
    /// white with one, although the context colour is still red.
    /// </summary>
    [Theory]
    [InlineData(false, 0xFFFF0000u)]
    [InlineData(true, 0xFFFFFFFFu)]
    public void Without_colours_a_polygon_takes_the_context_colour_and_with_an_image_white(bool withImage, uint want)
    {
        RenderCommand[] drawn = Shapes(g =>
        {
            g.SetColor(Graphics.RED);
            Image? image = withImage ? Solid(4, 4, Blue) : null;
            g.DrawPolygons(image, [0, 0, 0, 4, 0, 0, 4, 4, 0], withImage ? [0, 0, 4, 0, 4, 4] : null, null, Triangle, null);
        });

        Vertex v = Assert.Single(drawn).Vertices![0];
        Assert.Equal(Color32.FromArgb(unchecked((int)want)), v.Color);
    }

    /// <summary>
    /// The two alphas lie 0.0004 either side of the mean: 0.9991 and 0.9999 average 0.9995, which
    /// becomes 1, while 0.4996 and 0.5004 stay at 0.5. Comparing to four decimals keeps 0.9995 and
    /// 1 apart.
    /// </summary>
    [Theory]
    [InlineData(0.9995f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_mean_alpha_from_0_999_up_gives_a_material_alpha_of_one(float mean, float want) =>
        Assert.Equal(want, Graphics.PolygonAlpha([new Vector4(1, 1, 1, mean - 0.0004f), new Vector4(1, 1, 1, mean + 0.0004f)], 2), 4);

    /// <summary>
    /// Three vertices allow indices 0 to 2, so 7 must be refused. The queue of 5 and the 10 degree
    /// rotation differ from the defaults, so state left behind by the failed call would show.
    /// </summary>
    [Fact]
    public void An_index_outside_the_vertices_is_named_and_the_render_queue_and_transform_are_restored()
    {
        (int Queue, bool Same) after = default;
        ArgumentOutOfRangeException? error = null;
        Paint(g =>
        {
            Image image = Solid(4, 4, Red);
            image.renderQueue_ = 5;
            g.PushMatrix(DuvizUrurary.Graphics.Matrix.Rotate(10, 0, 0));
            var before = g.GetScreenMatrix(null);
            try
            {
                g.DrawPolygons(image, [0, 0, 0, 4, 0, 0, 4, 4, 0], [0, 0, 4, 0, 4, 4], null, [0, 1, 7], null);
            }
            catch (ArgumentOutOfRangeException e)
            {
                error = e;
            }

            // Taken before PopMatrix, because the matrix must match the one read just before the
            // failed call.
            after = (g.GetRenderQueue(), before.Equals(g.GetScreenMatrix(null)));
            g.PopMatrix();
        });

        Assert.NotNull(error);
        Assert.Contains("index 7", error!.Message, StringComparison.Ordinal);
        Assert.Equal((0, true), after);
    }

    /// <summary>
    /// U runs to 64 / 32 = 2, so the texture has to wrap for the second copy to appear.
    /// </summary>
    [Fact]
    public void A_repeat_twice_as_wide_as_the_image_samples_it_twice_and_leaves_the_texture_wrapping()
    {
        Image? image = null;
        RenderCommand quad = Assert.Single(Paint(g =>
        {
            image = Solid(32, 32, Red);
            g.DrawImageRepeat(image, 0, 0, 0, 0, 64, 32);
        }));

        var uv = Uv(quad);
        Assert.Equal((0f, 2f), (uv.U0, uv.U1));
        Assert.Equal(TextureWrap.Repeat, Host.Invoke(() => image!.SampledTexture!.Wrap));
    }

    /// <summary>
    /// In a 32 by 32 box the centre is (16, 16). With y pointing down, the rim goes (32, 16), (32,
    /// 0), (16, 0), and both triangles fan out from vertex 0.
    /// </summary>
    [Fact]
    public void The_sector_from_0_over_90_is_the_centre_the_right_middle_the_top_right_corner_and_the_top_middle()
    {
        Graphics.SetImageExpand(0);
        int triangles = Graphics.ArcPolygon(0, 0, 0, 0, 32, 32, 0, 90);

        (float[] v, float[] t, int[] i) = Graphics.ArcBuffers;
        Assert.Equal(2, triangles);
        // Vertices take three floats each, so x and y sit at 3k and 3k + 1; rounding absorbs
        // floating-point error.
        float[] xy = [.. Enumerable.Range(0, 4).SelectMany(k => new[] { v[3 * k], v[(3 * k) + 1] })];
        Assert.Equal([16f, 16, 32, 16, 32, 0, 16, 0], xy.Select(f => MathF.Round(f, 2)));
        Assert.Equal([0, 1, 2, 0, 2, 3], i);
        Assert.Equal(32f, MathF.Round(t[2], 1));
    }

    /// <summary>
    /// A negative arc is turned into a positive one from its other end: 90 with -90 becomes 0 with
    /// 90. A full turn reaches ArcPolygon as a sweep of 360 % 360 = 0 and still gives five
    /// triangles.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 2)]
    [InlineData(90f, -90f, 2)]
    [InlineData(0f, 360f, 5)]
    public void Sectors_of_a_quarter_from_either_side_and_of_a_full_turn(float start, float arc, int triangles)
    {
        Graphics.SetImageExpand(0);
        float sweep = Math.Abs(arc) % 360;
        float from = arc < 0 ? start + arc : start;
        Assert.Equal(triangles, Graphics.ArcPolygon(0, 0, 0, 0, 32, 32, from, sweep));
        (float[] v, _, _) = Graphics.ArcBuffers;
        if (triangles == 5)
        {
            // The full turn ends on the start ray: first and last rim points meet.
            Assert.Equal((v[3], v[4]), (v[^3], v[^2]));
        }
    }

    /// <summary>
    /// A sweep of 0.05 degrees records no command, whereas 360 gives a single one whose texture
    /// coordinates span 0 to 1 both ways.
    /// </summary>
    [Fact]
    public void A_sweep_below_a_tenth_of_a_degree_draws_nothing_and_a_full_turn_draws_the_whole_image()
    {
        Assert.Empty(Paint(g => g.DrawImageArc(Solid(8, 8, Red), 0, 0, 0, 0.05f)));
        RenderCommand whole = Assert.Single(Paint(g => g.DrawImageArc(Solid(8, 8, Red), 0, 0, 0, 360)));
        var uv = Uv(whole);
        Assert.Equal((0f, 1f, 0f, 1f), (MathF.Round(uv.U0, 2), MathF.Round(uv.U1, 2), MathF.Round(uv.V0, 2), MathF.Round(uv.V1, 2)));
    }

    /// <summary>
    /// The 100 wide area at x 60 is handed back as x 0 and width 150, with scale 100 / 150. The
    /// rectangle from 30 to 90 therefore lands at 60 + 30 × 2/3 = 80 to 60 + 90 × 2/3 = 120.
    /// </summary>
    [Fact]
    public void A_stretch_area_squeezes_content_laid_out_for_the_minimum_width()
    {
        (int X, int Width, float Scale, bool Open, bool Closed) state = default;
        RenderCommand[] drawn = Shapes(g =>
        {
            int x = 60;
            int width = 100;
            g.BeginStretchArea(ref x, ref width, 150);
            state = (x, width, Graphics.GetStretchArea()!.scale, g.IsStretchArea(), false);
            g.FillRect(30, 0, 60, 10, Graphics.RED);
            g.EndStretchArea();
            // Closed can only be known once EndStretchArea has run, so it is set separately from
            // the rest.
            state.Closed = !g.IsStretchArea();
        });

        Assert.Equal((0, 150, true, true), (state.X, state.Width, state.Open, state.Closed));
        Assert.Equal(2f / 3f, state.Scale, 5);
        Vertex[] v = drawn[^1].Vertices!;
        Assert.Equal(80f, v.Min(p => p.X), 2);
        Assert.Equal(120f, v.Max(p => p.X), 2);
    }

    /// <summary>
    /// As 150 already exceeds the minimum of 100, x and width come back unchanged, and with nothing
    /// opened the scene makes no EndStretchArea call.
    /// </summary>
    [Fact]
    public void A_width_already_at_the_minimum_opens_no_stretch_area()
    {
        (int X, int Width, bool Open) state = default;
        Paint(g =>
        {
            int x = 10;
            int width = 150;
            g.BeginStretchArea(ref x, ref width, 100);
            state = (x, width, g.IsStretchArea());
        });

        Assert.Equal((10, 150, false), state);
    }
}
