/*
 * Checks the sprite forms of AppData by comparing the draws they submit with plain image draws
 * written out by hand. The constructor packs small sprites whose layers differ in offset, source
 * corner and size, so a mixed-up value changes the submitted draw. Two theories pick an expected
 * and an actual painter by name and pass the pair to SameDraws, while the empty cases go through
 * Paint and often look at the log too. The last two tests depend on the GameView and GamePad
 * singletons and the static pad mode, which they set themselves before reading anything.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Tests.Support;
using Game.View;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>
/// The drawing kit's sprite forms checked on what reaches the drawing context: each must submit what the plain
/// image draws it stands for submit, from sprites made in code over two solid images.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class KitSpriteTests : DrawingTest
{
    /// <summary>
    /// The order in the package makes red image 0 and blue image 1, which is how the sprite layers
    /// name them.
    /// </summary>
    private const int Red = unchecked((int)0xFFFF0000);
    private const int Blue = unchecked((int)0xFF0000FF);

    // Common sprites: two layers; a doubly mirrored layer, a plain one and a shape; a 10 x 10 tile; a tile of no
    // width; selection chips; a layer naming an image the package lacks; one 40-unit layer.
    private const int TwoLayers = 0;
    /// <summary>
    /// Layer 0 is the mirrored cut from image 0, layer 1 the plain one from image 1 and layer 2 the
    /// shape. Tests that ask for a single layer rely on this order.
    /// </summary>
    private const int Mirrored = 1;
    private const int Tile = 2;
    private const int Flat = 3;
    private const int Chips = 4;
    private const int NoImage = 5;
    private const int Wide = 6;

    private readonly AppData app_;

    public KitSpriteTests()
    {
        app_ = AppData.CreateForTests();
        // Each bracketed list is one layer. In SebSprite.Image the frame and the image number come
        // first, then the offset, the source corner and the size. The second layer of TwoLayers
        // has a negative x offset, so a mirrored placement can't pass by luck, and NoImage names
        // image 7 of a package that holds two.
        app_.resCom_ = Package([Red, Blue], 128,
            (TwoLayers, SebFile(1, [SebSprite.Image(0, 0, 5, 2, 0, 0, 40, 10)], [SebSprite.Image(0, 1, -3, 4, 8, 16, 20, 6)])),
            (Mirrored, SebFile(1,
                [new SebSprite(0, 0, X: 2, Y: 3, W: 10, H: 8, U: 4, V: 6, ReverseU: true, ReverseV: true)],
                [SebSprite.Image(0, 1, 0, 0, 0, 0, 6, 6)],
                [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4)])),
            (Tile, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 10, 10)])),
            (Flat, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 0, 5)])),
            (Chips, SebFile(10, [.. Enumerable.Range(0, 10).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 0, 4, 4))])),
            (NoImage, SebFile(1, [SebSprite.Image(0, 7, 0, 0, 0, 0, 4, 4)])),
            (Wide, SebFile(1, [SebSprite.Image(0, 0, 5, 2, 0, 0, 40, 10)])));
    }

    private Seb S(int index) => app_.resCom_!.seb[index]!;

    private Image I(int index) => app_.resCom_!.img![index]!;

    private Image?[] Imgs => app_.resCom_!.img!;

    /// <summary>
    /// The shares are in thousandths and capped at 1000: 500 of 40 is 20, while 1500 still gives
    /// 40. Width and height are cropped independently.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 20, 10)]
    [InlineData(1000, 1000, 40, 10)]
    [InlineData(1500, 1000, 40, 10)]
    [InlineData(250, 500, 10, 5)]
    public void A_cropped_layer_keeps_its_left_and_top_share_and_the_right_edge_is_returned(int w1000, int h1000, int width, int height)
    {
        // The layer's offset is not cropped, so the draw starts at 105 and the returned right edge
        // is 105 plus the visible width: 125 for a share of 500.
        SameDraws(
            g => g.DrawImage(I(0), 105, 202, 0, 0, width, height),
            g => Assert.Equal(100 + 5 + width, app_.DrawSeb(g, 100, 200, S(Wide), Imgs, 0, w1000, h1000)));
        // The same share of a given size instead of the layer's.
        SameDraws(
            g => g.DrawImage(I(0), 105, 202, 0, 0, 30 * Math.Min(w1000, 1000) / 1000, 8 * Math.Min(h1000, 1000) / 1000),
            g => app_.DrawSeb(g, 100, 200, S(Wide), Imgs, 0, w1000, h1000, 30, 8));
    }

    /// <summary>
    /// A share of zero or less on either axis is enough to skip the draw. The return value is then
    /// the plain x, 100, without the layer's offset of 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1000, 0)]
    [InlineData(-5, 1000)]
    public void A_crop_of_nothing_draws_nothing_and_returns_x(int w1000, int h1000)
    {
        Assert.Empty(Paint(g => Assert.Equal(100, app_.DrawSeb(g, 100, 200, S(Wide), Imgs, 0, w1000, h1000)), texturedOnly: false));
    }

    /// <summary>
    /// The names are the test cases, and each must match an arm of the switch below; an unknown one
    /// ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Forms => ["cells across", "cells down", "one image", "reverse", "DrawSeb2", "chip"];

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_draws_the_cuts_of_its_layers_at_their_places(string form)
    {
        (Action<Graphics> expected, Action<Graphics> actual) = form switch
        {
            "cells across" => Case(g =>
            {
                // The cell number moves the source by the layer's own width, not by a common one:
                // cell 2 adds 80 to the 40-wide layer and 40 to the 20-wide one, whose u goes from
                // 8 to 48.
                g.DrawImage(I(0), 105, 202, 80, 0, 40, 10);
                g.DrawImage(I(1), 97, 204, 48, 16, 20, 6);
            }, g => app_.DrawSeb(g, 100, 200, S(TwoLayers), Imgs, 0, 2)),
            "cells down" => Case(g =>
            {
                // The same rule downwards: cell 1 adds each layer's own height, so v becomes 0 +
                // 10 and 16 + 6 = 22 while u stays.
                g.DrawImage(I(0), 105, 202, 0, 10, 40, 10);
                g.DrawImage(I(1), 97, 204, 8, 22, 20, 6);
            }, g => app_.DrawSebV(g, 100, 200, S(TwoLayers), Imgs, 0, 1)),
            // The textured layers only, all from the one image, unmirrored.
            "one image" => Case(g =>
            {
                g.DrawImage(I(1), 102, 203, 4, 6, 10, 8);
                g.DrawImage(I(1), 100, 200, 0, 0, 6, 6);
            }, g => app_.DrawSeb(g, 100, 200, S(Mirrored), I(1), 0)),
            "reverse" => Case(g =>
            {
                // The place is mirrored about x, as x - offset - width: 100 - 5 - 40 = 55 and 100
                // + 3 - 20 = 83. The source cuts and the y offsets stay as they are, and no flip
                // mode is set.
                g.DrawImage(I(0), 100 - 5 - 40, 202, 0, 0, 40, 10);
                g.DrawImage(I(1), 100 + 3 - 20, 204, 8, 16, 20, 6);
            }, g => app_.DrawSebReverse(g, 100, 200, S(TwoLayers), 0, Imgs)),
            "DrawSeb2" => Case(g =>
            {
                // The shares of 500 cut both layers to half their width and height from the same
                // source corner. Nothing is shrunk, and the offsets stay whole.
                g.DrawImage(I(0), 105, 202, 0, 0, 20, 5);
                g.DrawImage(I(1), 97, 204, 8, 16, 10, 3);
            }, g => app_.DrawSeb2(g, 100, 200, S(TwoLayers), Imgs, 0, 500, 500)),
            // Frame 1 + 4 x 1 + 2 x 2 - 6 = 3.
            "chip" => Case(g => app_.resCom_!.DrawSeb(g, 100, 200, Chips, 3), g => app_.DrawSelectChipSeb(g, 100, 200, app_.resCom_, Chips, 1, 2, 1)),
            _ => throw new ArgumentException(form),
        };
        SameDraws(expected, actual);
    }

    public static TheoryData<string> StretchedForms => ["all layers", "one layer", "source", "float one layer", "scaled at 100"];

    [Theory]
    [MemberData(nameof(StretchedForms))]
    public void The_stretched_forms_mirror_left_right_through_flip_mode_1_and_leave_it_0(string form)
    {
        // Expected draw of layer 0, used by two of the cases: the offset (2, 3) is added unscaled
        // to (10, 20), and the 10 x 8 source is stretched to 30 x 16. The flip mode is set for
        // this draw alone.
        Action<Graphics> mirrored = g =>
        {
            // The up-down mirror bit is set too, and not applied.
            g.SetFlipMode(Graphics.FLIP_HORIZONTAL);
            g.DrawScaledImage(I(0), 12, 23, 30, 16, 4, 6, 10, 8);
            g.SetFlipMode(Graphics.FLIP_NONE);
        };
        (Action<Graphics> expected, Action<Graphics> actual) = form switch
        {
            "all layers" => Case(g =>
            {
                mirrored(g);
                // The plain layer is stretched to the same 30 x 16, not in proportion to its own 6
                // x 6, and comes after the flip mode is back at none. The shape layer adds no
                // draw.
                g.DrawScaledImage(I(1), 10, 20, 30, 16, 0, 0, 6, 6);
            }, g => app_.DrawSebScale(g, 10, 20, S(Mirrored), 0, 30, 16)),
            "one layer" => Case(mirrored, g => app_.DrawSebScale(g, 10, 20, S(Mirrored), 0, 0, 30, 16)),
            "source" => Case(g =>
            {
                // The given source corner (1, 2) replaces that of both layers. A source width of
                // -1 means the layer's own, so it is 10 here and 6 below, while the height of 5
                // applies to both.
                g.SetFlipMode(Graphics.FLIP_HORIZONTAL);
                g.DrawScaledImage(I(0), 12, 23, 30, 16, 1, 2, 10, 5);
                g.SetFlipMode(Graphics.FLIP_NONE);
                g.DrawScaledImage(I(1), 10, 20, 30, 16, 1, 2, 6, 5);
            }, g => app_.DrawSebScale(g, 10, 20, 30, 16, S(Mirrored), 0, 1, 2, -1, 5)),
            "float one layer" => Case(g =>
            {
                g.SetFlipMode(Graphics.FLIP_HORIZONTAL);
                // The fraction of x survives, 10.5 + 2 = 12.5. The target width of -1 falls back
                // to the layer's 10, and the four -1 of the source fall back to its own corner and
                // size.
                g.DrawScaledImage(I(0), 12.5f, 23, 10, 16, 4, 6, 10, 8);
                g.SetFlipMode(Graphics.FLIP_NONE);
            }, g => app_.DrawSebScale(g, 10.5f, 20, -1, 16, S(Mirrored), 0, 0, -1, -1, -1, -1)),
            // At 100 % with no clip or matrices the scaled form is the stretched form at the layers' own sizes.
            "scaled at 100" => Case(g => app_.DrawSebScale(g, 10, 20, S(Mirrored), 0, -1, -1), g => app_.DrawSebScale2(g, 10, 20, S(Mirrored), 0, 100, null, null)),
            _ => throw new ArgumentException(form),
        };
        SameDraws(expected, g =>
        {
            actual(g);
            // A flip mode left set would mirror whatever is drawn next, so each form has to hand
            // the context back unflipped.
            Assert.Equal(Graphics.FLIP_NONE, g.flipmode_);
        });
    }

    [Fact]
    public void An_untextured_layer_asked_for_alone_draws_nothing()
    {
        // Layer 2 is the shape. The check takes in untextured draws as well, since one limited to
        // textured draws would pass even if the shape were drawn.
        Assert.Empty(Paint(g => app_.DrawSebScale(g, 10, 20, S(Mirrored), 0, 2, 30, 16), texturedOnly: false));
    }

    [Fact]
    public void A_tiled_frame_covers_the_area_columns_first_inside_the_narrowed_clip_which_is_put_back()
    {
        int[] before = [];
        int[] after = [];
        SameDraws(
            g =>
            {
                // Tiles start at x = 30, 40, 50 and y = 40, 50, so whole tiles reach to 60 in both
                // directions. The clip cuts them at the area's edges, 55 and 55.
                g.ClipRect(30, 40, 25, 15, true);
                foreach (int a in new[] { 30, 40, 50 })
                {
                    foreach (int b in new[] { 40, 50 })
                    {
                        S(Tile).DrawFrame(g, a, b, Imgs, 0, -1);
                    }
                }
                g.PopClip();
                // A fill far larger than the area follows on both sides: if the narrowed clip were
                // still in force after the tiling, this draw would differ.
                g.FillRect(0, 0, 240, 280);
            },
            g =>
            {
                // Copies the values out, so that the comparison at the end does not depend on an
                // array the context may change meanwhile.
                before = [.. g.GetClip()];
                app_.DrawSebRepeat(g, 30, 40, S(Tile), 0, 25, 15);
                after = [.. g.GetClip()];
                g.FillRect(0, 0, 240, 280);
            });
        Assert.Equal(before, after);
        // Width and height -1 are the bounding rectangle's own: one tile.
        SameDraws(
            g =>
            {
                g.ClipRect(30, 40, 10, 10, true);
                S(Tile).DrawFrame(g, 30, 40, Imgs, 0, -1);
                g.PopClip();
            },
            g => app_.DrawSebRepeat(g, 30, 40, S(Tile), 0, -1, -1));
    }

    [Fact]
    public void A_tiled_frame_of_no_width_draws_nothing_and_is_logged_once()
    {
        // A step of 0 would never get across the 50-unit area, so the form has to give up before
        // it starts tiling. The second call shows that the log line isn't repeated.
        Assert.Empty(Paint(g => app_.DrawSebRepeat(g, 0, 0, S(Flat), 0, 50, 50), texturedOnly: false));
        Assert.Empty(Paint(g => app_.DrawSebRepeat(g, 0, 0, S(Flat), 0, 50, 50), texturedOnly: false));
        Assert.Single(LogLines, l => l.Contains("tiled frame", StringComparison.Ordinal));
    }

    [Fact]
    public void A_layer_naming_no_image_draws_nothing_and_is_logged_once_but_a_crop_still_counts_it()
    {
        // The returned edge is x plus the layer's 4 units although nothing was drawn, so text or
        // sprites placed after it keep their position.
        Assert.Empty(Paint(g => Assert.Equal(100 + 4, app_.DrawSeb(g, 100, 200, S(NoImage), Imgs, 0, 1000, 1000)), texturedOnly: false));
        Assert.Empty(Paint(g => app_.DrawSebScale(g, 100, 200, S(NoImage), 0, -1, -1), texturedOnly: false));
        Assert.Empty(Paint(g => app_.DrawSebScale2(g, 100, 200, S(NoImage), 0, 150, null, null), texturedOnly: false));
        // The crop, the stretched and the scaled form all meet the same missing image, and
        // together they leave one line.
        Assert.Single(LogLines, l => l.Contains("names image 7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_sprite_or_package_draws_nothing()
    {
        // The first three calls get a null sprite and the last a null package. The crop form still
        // returns x, so a caller that chains positions goes on from 100.
        Assert.Empty(Paint(g =>
        {
            Assert.Equal(100, app_.DrawSeb(g, 100, 200, null, Imgs, 0, 1000, 1000));
            app_.DrawSebScale(g, 100, 200, null, 0, -1, -1);
            app_.DrawSebRepeat(g, 0, 0, null, 0, 10, 10);
            app_.DrawSelectChipSeb(g, 0, 0, null, Chips, 0, 1, 1);
        }, texturedOnly: false));
        Assert.Single(LogLines, l => l.Contains("chip package is not loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GamePad.MODE_OVERLAP, 61)]
    [InlineData(GamePad.MODE_FULL, 0)]
    [InlineData(GamePad.MODE_PLAIN, 0)]
    [InlineData(GamePad.MODE_NONE, 0)]
    public void The_side_soft_key_column_has_a_width_only_while_the_pad_overlaps_the_view(int mode, int width)
    {
        // The width depends on both scale ratios and on the mode, so each case sets all three and
        // does not lean on what an earlier test left in the shared objects.
        GamePad.GetInstance().SetScaleRatio(150);
        GameView.GetInstance().SetScaleRatio(200);
        GamePad.mode_ = mode;
        Assert.Equal(width, GameView.GetInstance().GetSideSoftWidth());
    }

    [Fact]
    public void The_temporary_fit_scales_the_screen_between_the_side_columns_and_is_undone()
    {
        // A view 240 units wide at 200 % with 61-unit side columns: k = (240 - 122) / 240.
        GameView view = GameView.GetInstance();
        // At 200 % the 480 x 560 pixels are 240 x 280 units, which is where the 240 of the factor
        // and the 280 used below come from.
        view.SetSize(480, 560);
        view.SetScaleRatio(200);
        GamePad.GetInstance().SetScaleRatio(150);
        GamePad.mode_ = GamePad.MODE_OVERLAP;
        // The two side columns leave 118 of 240 units, so the factor is about 0.49. The f on the
        // divisor keeps this from being an integer division, which would give 0.
        const float Fit = (240 - 122) / 240f;
        SameDraws(
            g =>
            {
                g.PushMatrix(Matrix.ScaleTemporary(Fit, Fit, 0, 0));
                // The two values go in by reference and may come back changed, so the origin shift
                // below is worked out from the numbers themselves. Its casts cut the fraction
                // before the sign is applied: 29.99 becomes -29 and 137.67 becomes -137.
                float lx = 61, ly = 280;
                g.BeginLocalCoordination(ref lx, ref ly);
                g.PushOrigin(-(int)(Fit * 61), -(int)(Fit * 280), false);
                g.FillRect(10, 10, 20, 20);
                // The steps are undone in the reverse order of their setting: origin, local
                // coordinates, matrix. The fill after them must land as on an untouched screen.
                g.PopOrigin();
                g.EndLocalCoordination();
                g.PopMatrix();
                g.FillRect(10, 10, 20, 20);
            },
            g =>
            {
                // Both calls return the context they were given, so a caller may go on drawing
                // with the result.
                Assert.Same(g, app_.BeginTempRender(g));
                g.FillRect(10, 10, 20, 20);
                Assert.Same(g, app_.EndTempRender(g, 0));
                Assert.False(g.CheckLocalMatrix());
                g.FillRect(10, 10, 20, 20);
            });
        // Without the overlapping pad the screen fits as it is.
        GamePad.mode_ = GamePad.MODE_FULL;
        // In this mode the side columns have no width, so the begin and end pair must add nothing
        // to the plain fill.
        SameDraws(
            g => g.FillRect(10, 10, 20, 20),
            g =>
            {
                app_.BeginTempRender(g);
                g.FillRect(10, 10, 20, 20);
                app_.EndTempRender(g, 0);
            });
    }
}
