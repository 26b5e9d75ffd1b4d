using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>The drawing kit's scaled sprite frames: the clip that crops layers and ends the frame, the caller's matrices.</summary>
[Collection(GameGlobals.Name)]
public sealed class SebScaleDrawingTests : DrawingTest
{
    private readonly AppData app_;

    public SebScaleDrawingTests()
    {
        app_ = AppData.CreateForTests();
        // Layers: a 10 x 10 cut at 0, one at 20, one at 0 again, over a 32-unit image.
        app_.resCom_ = Package([unchecked((int)0xFF808080)], 32, (0, SebFile(1,
            [SebSprite.Image(0, 0, 0, 0, 0, 0, 10, 10)],
            [SebSprite.Image(0, 0, 20, 0, 10, 0, 10, 10)],
            [SebSprite.Image(0, 0, 0, 0, 20, 0, 10, 10)])),
            (1, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 10, 10) with { ReverseU = true }])));
    }

    private Seb Frame => app_.resCom_!.seb[0]!;

    [Fact]
    public void A_layer_that_starts_right_of_the_clip_ends_the_frame()
    {
        RenderCommand[] drawn = Paint(g => app_.DrawSebScale2(g, 0, 0, Frame, 0, 100, null, [0, 0, 15, 100]));
        Assert.Single(drawn);
        Assert.Equal(3, Paint(g => app_.DrawSebScale2(g, 0, 0, Frame, 0, 100, null, null)).Length);
    }

    [Theory]
    [InlineData(100, 3f, 10f, 3)]
    [InlineData(200, 4f, 20f, 2)]
    [InlineData(200, 6f, 20f, 3)]
    public void Columns_cropped_on_the_left_keep_the_visible_part_in_place(int scale, float left, float right, int column)
    {
        // The clip starts 3 (100 %), 4 or 6 (200 %: 2 or 3 source columns) units in; the right layer is outside it.
        RenderCommand[] drawn = Paint(g => app_.DrawSebScale2(g, 0, 0, Frame, 0, scale, null, [(int)left, 0, 15, 100]));
        Assert.NotEmpty(drawn);
        var (l, _, r, _) = Bounds(drawn[0]);
        // The matrix path's quads stand a fraction of a unit proud of their cut.
        Assert.InRange(l, left - 0.25f, left + 0.25f);
        Assert.InRange(r, right - 0.25f, right + 0.25f);
        Assert.Equal(column / 32f, drawn[0].Vertices!.Min(v => v.U), 2);
    }

    [Fact]
    public void A_mirrored_layer_cropped_on_the_right_loses_its_leftmost_source_columns()
    {
        // Mirrored, the screen's right end shows the source's left: cropping 4 units off the right keeps u 4 to 10.
        Seb mirrored = app_.resCom_!.seb[1]!;
        RenderCommand[] drawn = Paint(g => app_.DrawSebScale2(g, 0, 0, mirrored, 0, 100, null, [0, 0, 6, 100]));
        Assert.Single(drawn);
        var (l, _, r, _) = Bounds(drawn[0]);
        Assert.InRange(l, -0.25f, 0.25f);
        Assert.InRange(r, 5.75f, 6.25f);
        Assert.Equal(10, MathF.Round(drawn[0].Vertices!.MinBy(v => v.X).U * 32));
        Assert.Equal(4, MathF.Round(drawn[0].Vertices!.MaxBy(v => v.X).U * 32));
    }

    [Fact]
    public void The_callers_matrices_come_first_and_every_local_matrix_is_cleared_after_each_layer()
    {
        SamePaint(
            g => app_.DrawSebScale2(g, 30, 40, Frame, 0, 0, 150, null),
            g => app_.DrawSebScale2(g, 0, 0, Frame, 0, 0, 150, [Matrix.Translate(30, 40)]));
        Paint(g =>
        {
            g.PushMatrix(Matrix.Translate(5, 5));
            app_.DrawSebScale2(g, 0, 0, Frame, 0, 150, null, null);
            Assert.False(g.CheckLocalMatrix());
        });
    }

    [Fact]
    public void The_common_character_is_the_frame_of_the_common_package()
    {
        SamePaint(g => app_.DrawSebScale2(g, 12, 34, Frame, 0, 150, null, null), g => app_.DrawCommonCharacter(g, 12, 34, 0, 0, 150));
    }
}
