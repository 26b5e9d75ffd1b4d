/*
 * Pins down the shapes AppData draws by painting two scenes and comparing what they send to the
 * drawing context: first one spelled out in simpler calls, then one that makes the kit call. The
 * constructor gives app_ small sprite packages made in code, and Com and Ui look sprites up in
 * them for the expected scenes. Rectangles the kit returns are asserted inside the second scene,
 * while it paints. Some of the kit's state is static, such as the ring index and the image
 * expansion, so a test reads it around the call instead of assuming where it starts.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Game.Data;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>
/// The drawing kit's boxes, title bars, marker frame, gradients, gauge bars and star rows checked on what reaches the
/// drawing context, from sprites made in code.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class KitBoxTests : DrawingTest
{
    /// <summary>
    /// The four colours differ from one another, so a kit call that mixes up two of its colour
    /// arguments gives different draws from the expected scene.
    /// </summary>
    private static readonly int C0 = Graphics.GetColorOfRGB(250, 240, 10);
    private static readonly int C1 = Graphics.GetColorOfRGB(20, 30, 200);
    private static readonly int C2 = Graphics.GetColorOfRGB(200, 30, 20);
    private static readonly int C3 = Graphics.GetColorOfRGB(10, 200, 30);
    /// <summary>
    /// Red falls, green rises and blue falls by less between the two ends, so a gradient that
    /// treats its channels alike or swaps its ends does not match.
    /// </summary>
    private static readonly int Top = Graphics.GetColorOfRGB(255, 0, 100);
    private static readonly int Bottom = Graphics.GetColorOfRGB(0, 200, 30);

    private readonly AppData app_;

    public KitBoxTests()
    {
        // xUnit builds the class anew for each test case, so a test may set a package to null
        // without harm to the next. The 48 star frames lie 16 to a row in 4 x 4 cells from v = 60:
        // frame 45, a row of five stars, is cut from u = 13 x 4 = 52, v = 60 + 2 x 4 = 68.
        app_ = AppData.CreateForTests();
        // Common: title bars (two frames), skill icons, the level plate, star rows (frames 40 + n).
        app_.resCom_ = Package([unchecked((int)0xFF808080)], 128,
            (AppData.RESCOM_SEB_TITLE_BAR02, SebFile(2, [SebSprite.Image(0, 0, -30, 0, 0, 0, 60, 20), SebSprite.Image(1, 0, -50, 0, 0, 20, 100, 20)])),
            (AppData.RESCOM_SEB_ICON_SKILL, SebFile(3, [.. Enumerable.Range(0, 3).Select(f => SebSprite.Image(f, 0, 0, 0, 8 * f, 40, 8, 8))])),
            (AppData.RESCOM_SEB_STR_LV_MINI, SebFile(1, [SebSprite.Image(0, 0, 0, 0, 0, 50, 8, 6)])),
            (AppData.RESCOM_SEB_STAR_MINI, SebFile(48, [.. Enumerable.Range(0, 48).Select(f => SebSprite.Image(f, 0, 0, 0, f % 16 * 4, 60 + (f / 16 * 4), 4, 4))])));
        // Interface: the marker's eight 4 x 4 pieces, the banner.
        app_.resInterface_ = Package([unchecked((int)0xFF40A040)], 64,
            (AppData.RESINTERFACE_SEB_MARKER, SebFile(8, [.. Enumerable.Range(0, 8).Select(f => SebSprite.Image(f, 0, 0, 0, 4 * f, 0, 4, 4))])),
            (AppData.RESINTERFACE_SEB_BANNER01, SebFile(1, [SebSprite.Image(0, 0, -40, 0, 0, 10, 80, 18)])));
    }

    /// <summary>
    /// Looks the package up at the time of the call, so it needs resCom_ to be set; the test that
    /// clears the packages must not use it.
    /// </summary>
    private Seb Com(int index) => app_.resCom_!.seb[index]!;

    private Seb Ui(int index) => app_.resInterface_!.seb[index]!;

    /// <summary>
    /// Draws one frame straight through the sprite with its own images, so the expected scenes do
    /// not lean on the title bar, marker or star methods they check.
    /// </summary>
    private static void Frame(Graphics g, Seb seb, float x, float y, int frame) => seb.DrawFrame(g, x, y, seb.img, frame, -1);

    [Fact]
    public void The_standard_box_is_three_bands_and_four_quarter_discs_in_light_blue()
    {
        // The box runs from (10, 20) to (70, 50) with corners of radius 3. The bands are 3 + 24 +
        // 3 = 30 high, the outer two 3 shorter at each end, and each 6 x 6 arc fills the corner
        // left free: the right ones start at 70 - 6 = 64, the lower ones at 50 - 6 = 44.
        Action<Graphics> Box(int colour) => g =>
        {
            g.SetColor(colour);
            g.FillRect(13, 20, 54, 3);
            g.FillRect(10, 23, 60, 24);
            g.FillRect(13, 47, 54, 3);
            g.FillArc(10, 20, 6, 6, 90, 90);
            g.FillArc(64, 20, 6, 6, 0, 90);
            g.FillArc(64, 44, 6, 6, 270, 90);
            g.FillArc(10, 44, 6, 6, 180, 90);
        };
        // DrawBox takes the right and bottom edges, 70 and 50, but returns a width and height, 60
        // and 30; DrawBoxSized takes the size itself. Without a colour the box is light blue.
        SameDraws(Box(Graphics.GetColorOfRGB(132, 213, 255)), g => AppData.DrawBox(g, 10, 20, 70, 50));
        SameDraws(Box(C1), g => Assert.Equal([10, 20, 60, 30], AppData.DrawBox(g, 10, 20, 70, 50, C1)));
        SameDraws(Box(C1), g => Assert.Equal([10, 20, 60, 30], AppData.DrawBoxSized(g, 10, 20, 60, 30, C1)));
    }

    [Fact]
    public void A_caption_box_takes_two_ring_slots_and_the_double_one_three()
    {
        SameDraws(g => AppData.DrawBox(g, 10, 20, 70, 50, C0), g =>
        {
            // The index is static and goes on from wherever earlier draws left it, so it is read
            // just before the call and only its advance is checked. The remainder covers the wrap:
            // from 63, two slots on is 1.
            int before = AppData._srectIndex;
            Assert.Equal([10, 20, 60, 30], AppData.DrawBoxCaption(g, 10, 20, 60, 30, C0));
            Assert.Equal((before + 2) % 64, AppData._srectIndex);
        });
        SameDraws(
            g =>
            {
                // The second colour is a whole box of its own, one unit inside the first on each
                // side, and must come second or the outer box would cover it.
                AppData.DrawBox(g, 10, 20, 70, 50, C0);
                AppData.DrawBox(g, 11, 21, 69, 49, C1);
            },
            g =>
            {
                int before = AppData._srectIndex;
                Assert.Equal([10, 20, 60, 30], AppData.DrawBoxCaption2(g, 10, 20, 60, 30, C0, C1));
                Assert.Equal((before + 3) % 64, AppData._srectIndex);
            });
    }

    /// <summary>
    /// Nine characters keep the short bar, frame 0, and ten take the long one, frame 1. An empty
    /// title is still a title: it keeps the short bar and goes through the text call, unlike null.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0)]
    [InlineData("1234567890", 1)]
    [InlineData("", 0)]
    public void The_second_title_bar_is_long_from_10_characters_on_with_the_title_in_black(string title, int frame)
    {
        SameDraws(
            g =>
            {
                Frame(g, Com(AppData.RESCOM_SEB_TITLE_BAR02), 120, 5, frame);
                g.SetColor(AppData.COLOR_BLACK);
                // The text hangs from a point 10 below the bar's y, half of the 20 units the bar
                // sprite is high.
                g.DrawString(title, 120, 15, Graphics.ANCHOR_CENTER);
            },
            g => app_.DrawTitleBar02(g, 120, 5, title));
    }

    [Fact]
    public void The_paged_title_bar_reads_title_page_and_count_and_null_titles_draw_only_their_bars()
    {
        // The page and count are joined to the title as one string, "Items 2/7". Its 9 characters
        // still fit the short bar, so the length that picks the bar is that of the joined text.
        SameDraws(g => app_.DrawTitleBar02(g, 120, 5, "Items 2/7"), g => app_.DrawTitleBar02(g, 120, 5, "Items", 2, 7));
        SameDraws(g => Frame(g, Com(AppData.RESCOM_SEB_TITLE_BAR02), 120, 5, 0), g => app_.DrawTitleBar02(g, 120, 5, null));
        SameDraws(g => Frame(g, Ui(AppData.RESINTERFACE_SEB_BANNER01), 120, 5, 0), g => app_.DrawTitleBar01(g, 120, 5, null));
        SameDraws(
            g =>
            {
                Frame(g, Ui(AppData.RESINTERFACE_SEB_BANNER01), 120, 5, 0);
                // The font is pushed for the title alone and popped after it. The text sits at 5 +
                // 9 = 14, half the banner's height of 18 down.
                g.PushFont(10);
                AppData.DrawStringShadow(g, "Title", 120, 14, AppData.COLOR_WHITE, AppData.COLOR_BLACK, Graphics.ANCHOR_CENTER);
                g.PopFont();
            },
            g => app_.DrawTitleBar01(g, 120, 5, "Title"));
    }

    [Fact]
    public void The_marker_frame_stretches_its_edges_between_its_corners_without_image_expansion()
    {
        // Filled in by the expected scene and read by the kit's scene, so SameDraws has to run the
        // expected one first; a NaN left here would not equal a real expansion.
        float usual = float.NaN;
        Image ui = app_.resInterface_!.img![0]!;
        Seb m = Ui(AppData.RESINTERFACE_SEB_MARKER);
        SameDraws(
            g =>
            {
                // The expansion has to be 0 before the first piece is drawn, as it is a global
                // setting that would otherwise apply to the stretched edges.
                Graphics.SetImageExpand(0);
                Frame(g, m, 20, 30, 0);
                // Piece n is cut from u = 4n, in the order top left, top, top right, left, right,
                // bottom left, bottom, bottom right. The far corners start at 20 + 50 - 3 = 67 and
                // 30 + 40 - 3 = 67, so the edges between them are stretched to 67 - 24 = 43 across
                // and 67 - 34 = 33 down.
                g.DrawScaledImage(ui, 24, 30, 43, 4, 4, 0, 4, 4);
                Frame(g, m, 67, 30, 2);
                g.DrawScaledImage(ui, 20, 34, 4, 33, 12, 0, 4, 4);
                g.DrawScaledImage(ui, 67, 34, 4, 33, 16, 0, 4, 4);
                Frame(g, m, 20, 67, 5);
                g.DrawScaledImage(ui, 24, 67, 43, 4, 24, 0, 4, 4);
                Frame(g, m, 67, 67, 7);
                // The usual expansion: 0.24 on the desktop, the editor's own in the editor.
                Graphics.SetImageExpand(Graphics.DefaultImageExpand);
                usual = g.GetImageExpand();
            },
            g =>
            {
                Assert.Equal([20, 30, 50, 40], app_.DrawMarker(g, 20, 30, 50, 40));
                Assert.Equal(usual, g.GetImageExpand());
            });
    }

    // A band's colour: each channel eased on its own, truncated.
    private static int Eased(int from, int to, float length, float at, float edging)
    {
        // Shifts of 16, 8 and 0 pick out red, green and blue. Easing the packed number in one go
        // would carry from one channel into the next.
        int Channel(int shift) => (int)Graph.Easing((from >> shift) & 0xFF, (float)((to >> shift) & 0xFF), length, at, edging);
        return Graphics.GetColorOfRGB(Channel(16), Channel(8), Channel(0));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-80f)]
    [InlineData(40f)]
    public void A_gradient_of_height_3_is_a_band_of_2_and_one_of_1_in_eased_colours(float edging)
    {
        SameDraws(
            g =>
            {
                // Bands are 2 units deep and take the colour at their own start, so height 3 gives
                // offsets 0 and 2, with the last band cut to the 1 unit left.
                g.SetColor(Eased(Top, Bottom, 3, 0, edging));
                g.FillRect(10, 20, 30, 2);
                g.SetColor(Eased(Top, Bottom, 3, 2, edging));
                g.FillRect(10, 22, 30, 1);
            },
            g => AppData.DrawGradation(g, 10, 20, 30, 3, Top, Bottom, edging));
        SameDraws(
            g =>
            {
                // The same bands turned sideways: the length to ease over is now the width, 3, and
                // the offset moves x.
                g.SetColor(Eased(Top, Bottom, 3, 0, edging));
                g.FillRect(10, 20, 2, 30);
                g.SetColor(Eased(Top, Bottom, 3, 2, edging));
                g.FillRect(12, 20, 1, 30);
            },
            g => AppData.DrawGradationH(g, 10, 20, 3, 30, Top, Bottom, edging));
    }

    [Fact]
    public void The_gradient_without_an_edging_is_linear()
    {
        // Leaving out the last argument must equal an edging of 0. The height of 9 also ends on a
        // cut band.
        SameDraws(g => AppData.DrawGradation(g, 10, 20, 30, 9, Top, Bottom, 0), g => AppData.DrawGradation(g, 10, 20, 30, 9, Top, Bottom));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-5, 10)]
    [InlineData(10, -5)]
    public void A_gradient_of_no_width_or_height_draws_nothing(float w, float h)
    {
        // Gradients are plain fills, so texturedOnly is off; otherwise an empty result would say
        // nothing about them.
        Assert.Empty(Paint(g =>
        {
            AppData.DrawGradation(g, 10, 20, w, h, Top, Bottom, 0);
            AppData.DrawGradationH(g, 10, 20, w, h, Top, Bottom, 0);
        }, texturedOnly: false));
    }

    private static void Framed(Graphics g, int color, float x, float y, float w, float h)
    {
        g.SetColor(color);
        g.DrawRect2(x, y, w, h);
    }

    [Fact]
    public void The_gradient_boxes_frame_their_gradients_and_the_short_ones_use_blue_and_white_easing_in()
    {
        int blue = Graphics.GetColorOfRGB(108, 151, 248), white = Graphics.GetColorOfRGB(255, 255, 255);
        SameDraws(
            g =>
            {
                // Each frame takes one unit from each side, so two frames leave the gradient 60 -
                // 4 = 56 by 30 - 4 = 26 from (12, 22).
                Framed(g, blue, 10, 20, 60, 30);
                Framed(g, white, 11, 21, 58, 28);
                // The short overload takes neither frame colours nor an edging; it has to supply
                // blue, white and -80 by itself.
                AppData.DrawGradation(g, 12, 22, 56, 26, Top, Bottom, -80);
            },
            g => Assert.Equal([10, 20, 60, 30], AppData.DrawGradationBox(g, 10, 20, 60, 30, Top, Bottom)));
        SameDraws(
            g =>
            {
                Framed(g, C0, 10, 20, 60, 30);
                Framed(g, C1, 11, 21, 58, 28);
                AppData.DrawGradation(g, 12, 22, 56, 26, Top, Bottom, 10);
            },
            g => AppData.DrawGradationBox(g, 10, 20, 60, 30, C0, C1, Top, Bottom, 10));
        SameDraws(
            g =>
            {
                // With a single frame colour there is one outline, so the gradient starts 1 unit
                // in and is 58 x 28.
                Framed(g, C0, 10, 20, 60, 30);
                AppData.DrawGradation(g, 11, 21, 58, 28, Top, Bottom, 10);
            },
            g => AppData.DrawGradationBox(g, 10, 20, 60, 30, C0, Top, Bottom, 10));
        SameDraws(
            g =>
            {
                Framed(g, blue, 10, 20, 60, 30);
                Framed(g, white, 11, 21, 58, 28);
                // The H form keeps the same frames and inside; the gradient alone changes
                // direction.
                AppData.DrawGradationH(g, 12, 22, 56, 26, Top, Bottom, -80);
            },
            g => Assert.Equal([10, 20, 60, 30], AppData.DrawGradationBoxH(g, 10, 20, 60, 30, Top, Bottom)));
        SameDraws(
            g =>
            {
                Framed(g, C0, 10, 20, 60, 30);
                Framed(g, C1, 11, 21, 58, 28);
                AppData.DrawGradationH(g, 12, 22, 56, 26, Top, Bottom, 10);
            },
            g => AppData.DrawGradationBoxH(g, 10, 20, 60, 30, C0, C1, Top, Bottom, 10));
    }

    private static void Fill(Graphics g, int color, float x, float y, float w, float h)
    {
        g.SetColor(color);
        g.FillRect(x, y, w, h);
    }

    /// <summary>
    /// The last number is the expected fill width, with -1 standing for no fill call whatever,
    /// which is what a maximum of 0 must give.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 28)]
    [InlineData(150, 100, 84)]
    [InlineData(50, 0, -1)]
    public void The_gauge_bars_fill_by_the_share_unclamped_and_not_at_all_for_a_maximum_of_0(int val, int max, int fill)
    {
        // The inside of the edged bar is 56 units: 50 of 100 fills 28, 150 fills 84, past the bar.
        SameDraws(
            g =>
            {
                // Drawn from the outside in: the edge, a second edge 1 unit in, the empty inside 2
                // units in, then the fill over it. A later layer covers an earlier one, so the
                // order is part of the check.
                Fill(g, C0, 10, 20, 60, 10);
                Fill(g, C1, 11, 21, 58, 8);
                Fill(g, C3, 12, 22, 56, 6);
                if (fill >= 0)
                {
                    Fill(g, C2, 12, 22, fill, 6);
                }
            },
            g => Assert.Equal([10, 20, 60, 10], AppData.DrawFillGaugeBar(g, 10, 20, 60, 10, val, (long)max, C0, C1, C2, C3)));
        // This bar has no edges, so its inside is the full 60 units: 28 x 60 / 56 = 30 for the
        // half and 84 x 60 / 56 = 90 for the overfull one. The -1 is passed on unscaled.
        int plain = fill < 0 ? -1 : fill * 60 / 56;
        SameDraws(
            g =>
            {
                Fill(g, C3, 10, 20, 60, 10);
                if (plain >= 0)
                {
                    Fill(g, C2, 10, 20, plain, 10);
                }
            },
            g => AppData.DrawFillGaugeBar(g, 10, 20, 60, 10, val, max, C2, C3));
        SameDraws(
            g =>
            {
                Fill(g, C3, 10, 20, 60, 10);
                if (plain >= 0)
                {
                    Fill(g, C0, 10, 20, plain, 1);
                    Fill(g, C1, 10, 21, plain, 8);
                }
            },
            g => AppData.DrawFillGaugeBar2(g, 10, 20, 60, 10, val, max, C0, C1, C3));
        // One edge leaves 58 units: 50 of 100 gives 29 and 150 gives 87. The test on fill comes
        // first because a maximum of 0 would divide by zero here.
        int gradient = fill < 0 ? -1 : val * 58 / max;
        SameDraws(
            g =>
            {
                Fill(g, C0, 10, 20, 60, 10);
                Fill(g, C3, 11, 21, 58, 8);
                if (gradient >= 0)
                {
                    AppData.DrawGradation(g, 11, 21, gradient, 8, Top, Bottom, 0);
                }
            },
            g => Assert.Equal([10, 20, 60, 10], AppData.DrawFillGaugeBarGradation(g, 10, 20, 60, 10, val, max, C0, Top, Bottom, C3)));
    }

    /// <summary>
    /// A level above its maximum and a pair of zeros are legal: each row is simply the frame 40 +
    /// its number, and neither number limits the other.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 2)]
    [InlineData(0, 0)]
    public void A_room_star_row_draws_its_dark_row_then_its_lit_row_over_it_and_leaves_plain_drawing(int level, int max)
    {
        Seb stars = Com(AppData.RESCOM_SEB_STAR_MINI);
        SameDraws(
            g =>
            {
                // The scene starts in an additive mode to show who sets what: the level plate is
                // drawn in the caller's mode, the maximum's row with a source ratio of 0, and the
                // level's row in plain mode on top. Drawing the two rows the other way round would
                // hide the lit stars.
                g.SetRenderMode(Graphics.OP_ADD, 100, 255);
                Frame(g, Com(AppData.RESCOM_SEB_STR_LV_MINI), 30, 41, 0);
                g.SetRenderMode(Graphics.OP_REPL, 0, 255);
                Frame(g, stars, 39, 40, max + 40);
                g.SetRenderMode(Graphics.OP_REPL, 255, 0);
                Frame(g, stars, 39, 40, level + 40);
            },
            g =>
            {
                g.SetRenderMode(Graphics.OP_ADD, 100, 255);
                app_.DrawHeyaStar(g, level, max, 30, 40);
                // The caller's additive mode is not put back; code that draws after a star row
                // gets plain mode.
                Assert.Equal((Graphics.OP_REPL, 255, 0), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio()));
            });
        SameDraws(g => app_.DrawHeyaStar(g, level, max, 30, 40), g => app_.DrawHeyaStar(g, new HeyaData { level_ = level, levelMax_ = max }, 30, 40));
    }

    [Fact]
    public void A_skill_star_is_its_motions_icon_frame()
    {
        SameDraws(g => Frame(g, Com(AppData.RESCOM_SEB_ICON_SKILL), 30, 40, 2), g => app_.DrawSkillStar(g, new AttackMotionData { icon_ = 2 }, 30, 40));
    }

    [Fact]
    public void Without_their_packages_the_sprite_boxes_draw_nothing_and_say_so_once()
    {
        app_.resCom_ = null;
        app_.resInterface_ = null;
        // The second pass repeats the same calls, so the log checks below fail if the message is
        // written per draw instead of once.
        for (int i = 0; i < 2; i++)
        {
            Assert.Empty(Paint(g =>
            {
                app_.DrawTitleBar01(g, 0, 0, null);
                app_.DrawTitleBar02(g, 0, 0, null);
                // The marker's rectangle is returned even when nothing can be drawn, so callers
                // may use it without checking the package.
                Assert.Equal([1, 2, 3, 4], app_.DrawMarker(g, 1, 2, 3, 4));
                app_.DrawHeyaStar(g, 1, 2, 0, 0);
            }, texturedOnly: false));
        }
        // Assert.Single fails on no match as well as on two. The space after the number keeps 3
        // from matching 30.
        Assert.Single(LogLines, l => l.Contains("interface package is not loaded: animation 3 ", StringComparison.Ordinal));
        Assert.Single(LogLines, l => l.Contains("com package is not loaded: animation 161 ", StringComparison.Ordinal));
    }
}
