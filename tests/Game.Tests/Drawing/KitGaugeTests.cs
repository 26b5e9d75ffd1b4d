/*
 * Checks the kit's gauges and small decorations by painting an expected scene and the kit's own
 * and comparing what reaches the drawing context. The expected fills are worked out by hand in the
 * test data, in units for plain rectangles and in thousandths for sprites that are cut to a share.
 * The constructor lays the gauge sprites out in one small image, and Com and Imgs hand them to the
 * general sprite calls the expected scenes are built from. The blinking line also depends on
 * app_.drawCounter_, which its test sets before painting.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Drawing;

/// <summary>The drawing kit's gauges, gradations, sashes, reward icon and lantern checked on what reaches the drawing context.</summary>
[Collection(GameGlobals.Name)]
public sealed class KitGaugeTests : DrawingTest
{
    private static readonly int C0 = Graphics.GetColorOfRGB(250, 240, 10);
    private static readonly int C1 = Graphics.GetColorOfRGB(20, 30, 200);
    private static readonly int C2 = Graphics.GetColorOfRGB(200, 30, 20);

    private readonly AppData app_;

    public KitGaugeTests()
    {
        app_ = AppData.CreateForTests();
        // Each sprite has its own strip of the 128-unit image, with v rising so that no two
        // overlap; the widest row is three frames of 40, or 120 units. The back of gauge 02 is
        // written out by hand because its ends are 3 wide and its middle 4, and Frames cuts equal
        // widths only.
        app_.resCom_ = Package([unchecked((int)0xFF808080)], 128,
            (AppData.RESCOM_SEB_ICON_REWARD, Frames(2, 0, 20, 20)),
            (AppData.RESCOM_SEB_GAUGE_EXP, Frames(1, 20, 40, 4)),
            (AppData.RESCOM_SEB_GAUGE_EXP_BACK, Frames(1, 24, 40, 4)),
            (AppData.RESCOM_SEB_GAUGE02_BG, SebFile(3,
                [SebSprite.Image(0, 0, 0, 0, 0, 30, 3, 6), SebSprite.Image(1, 0, 0, 0, 3, 30, 4, 6), SebSprite.Image(2, 0, 0, 0, 7, 30, 3, 6)])),
            (AppData.RESCOM_SEB_GAUGE02, Frames(3, 36, 4, 4)),
            (AppData.RESCOM_SEB_GAUGE00_BG, Frames(3, 40, 40, 6)),
            (AppData.RESCOM_SEB_GAUGE00, Frames(3, 46, 40, 6)),
            (AppData.RESCOM_SEB_GAUGE_MINI_BG, Frames(2, 52, 16, 3)),
            (AppData.RESCOM_SEB_GAUGE_MINI, Frames(2, 55, 16, 3)));
    }

    // Frames side by side in a row of the image from v: frame f cut from u = w f.
    private static byte[] Frames(int frames, int v, int w, int h) =>
        SebFile(frames, [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, w * f, v, w, h))]);

    private Seb Com(int index) => app_.resCom_!.seb[index]!;

    /// <summary>
    /// Drawing a Seb directly needs its images passed along, and they must come from the same
    /// package as Com's sprites.
    /// </summary>
    private Image?[] Imgs => app_.resCom_!.img!;

    private static void Fill(Graphics g, int color, float x, float y, float w, float h)
    {
        g.SetColor(color);
        g.FillRect(x, y, w, h);
    }

    /// <summary>
    /// The inside is 58 - 2 = 56 units: half gives 28, 150 of 100 is held at 56, and a maximum of 0
    /// counts as an empty share instead of dividing.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 28)]
    [InlineData(150, 100, 56)]
    [InlineData(50, 0, 0)]
    public void The_fill_bar_fills_the_share_of_its_inside_never_past_it_and_nothing_for_a_maximum_of_0(long val, long max, int fill)
    {
        SameDraws(
            g =>
            {
                // The kit takes its colours as edge, fill, back, but paints edge, back, fill;
                // hence C2 before C1 here.
                Fill(g, C0, 10, 20, 58, 10);
                Fill(g, C2, 11, 21, 56, 8);
                Fill(g, C1, 11, 21, fill, 8);
            },
            g => Assert.Equal([10, 20, 58, 10], AppData.DrawFillGaugeBar(g, 10, 20, 58, 10, val, max, C0, C1, C2)));
    }

    /// <summary>
    /// The last number is the share in thousandths: 50 x 1000 / 200 = 250, with 900 of 200 held at
    /// 1000. Three million times 1000 is 3,000,000,000, past the 2,147,483,647 an int holds, so the
    /// product needs a wider type.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 250)]
    [InlineData(200, 200, 1000)]
    [InlineData(900, 200, 1000)]
    [InlineData(3_000_000, 3_000_000, 1000)]
    public void The_gauge_00_fill_is_its_sprite_cut_to_the_share(int val, int max, int w1000)
    {
        SameDraws(
            g =>
            {
                app_.resCom_!.DrawSeb(g, 10, 20, AppData.RESCOM_SEB_GAUGE00_BG, 1);
                // The two last numbers scale the width and the height in thousandths: the width
                // follows the share and the height stays whole. The kit's own last argument, 1,
                // picks the frame of the back, apart from the frame of the fill.
                app_.DrawSeb(g, 10, 20, Com(AppData.RESCOM_SEB_GAUGE00), Imgs, AppData.GAUGE00_RED, w1000, 1000);
            },
            g => app_.DrawGauge00(g, 10, 20, val, max, AppData.GAUGE00_RED, 1));
    }

    [Theory]
    [InlineData(0, 200)]
    [InlineData(0, 0)]
    [InlineData(-5, 200)]
    public void A_gauge_with_no_share_draws_its_back_alone(int val, int max)
    {
        // With a value or maximum of 0, or a negative value, no fill sprite is drawn at all, not
        // even one of zero width.
        SameDraws(g => app_.resCom_!.DrawSeb(g, 10, 20, AppData.RESCOM_SEB_GAUGE_EXP_BACK, 0), g => app_.DrawGaugeExp(g, 10, 20, val, max));
    }

    /// <summary>
    /// The line shows while counter / 5 is even: 4 / 5 = 0 is on, 5 / 5 = 1 is off, 14 / 5 = 2 is
    /// on again.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    public void The_hp_warning_line_blinks_five_counts_on_and_five_off_below_the_highlight(int counter, bool shown)
    {
        app_.drawCounter_ = counter;
        // Builds the expected scene for a frame with or without the line. The line comes between
        // the back and the fill, so the fill is drawn over it where they meet.
        Action<Graphics> Gauge(int frame, bool warning) => g =>
        {
            app_.resCom_!.DrawSeb(g, 50, 60, AppData.RESCOM_SEB_GAUGE_MINI_BG, frame);
            if (warning)
            {
                // Placed relative to the gauge's own point (50, 60): 9 to the left, 1 down, 17
                // long.
                Fill(g, Graphics.GetColorOfRGB(192, 192, 0), 41, 61, 17, 1);
            }
            app_.DrawSeb(g, 50, 60, Com(AppData.RESCOM_SEB_GAUGE_MINI), Imgs, frame, 100, 1000);
        };
        // The highlight is a percentage of the maximum: 10 of 100 is 10 percent, below 20, so the
        // line may show.
        SameDraws(Gauge(0, shown), g => app_.DrawBattleHPGauge(g, 50, 60, 10, 100, 0, 20));
        // Never on the other frame, nor at or above the highlight, nor without one.
        SameDraws(Gauge(1, false), g => app_.DrawBattleHPGauge(g, 50, 60, 10, 100, 1, 20));
        // Exactly at the highlight, 10 percent against 10, the line is off: the comparison is
        // strict.
        SameDraws(Gauge(0, false), g => app_.DrawBattleHPGauge(g, 50, 60, 10, 100, 0, 10));
        SameDraws(Gauge(0, false), g => app_.DrawBattleHPGauge(g, 50, 60, 10, 100, 0));
    }

    [Fact]
    public void Hit_points_past_two_million_fill_by_their_true_share()
    {
        // Long training's hit points pass 2,147,483, where val x 1000 leaves 32 bits: the share must not wrap round to
        // an empty gauge, full or at a tenth.
        SameDraws(
            g =>
            {
                app_.resCom_!.DrawSeb(g, 50, 60, AppData.RESCOM_SEB_GAUGE_MINI_BG, 0);
                // A full gauge is not below the highlight, so no line is expected between the back
                // and the fill.
                app_.DrawSeb(g, 50, 60, Com(AppData.RESCOM_SEB_GAUGE_MINI), Imgs, 0, 1000, 1000);
            },
            g => app_.DrawBattleHPGauge(g, 50, 60, 3_000_000, 3_000_000, 0, 20));
        SameDraws(
            g =>
            {
                app_.resCom_!.DrawSeb(g, 50, 60, AppData.RESCOM_SEB_GAUGE_MINI_BG, 0);
                // A tenth is below 20 percent although 2,500,000 is far above 20, so the share is
                // compared and not the raw value. The counter is left as created and must start in
                // a lit phase for this line to appear.
                Fill(g, Graphics.GetColorOfRGB(192, 192, 0), 41, 61, 17, 1);
                app_.DrawSeb(g, 50, 60, Com(AppData.RESCOM_SEB_GAUGE_MINI), Imgs, 0, 100, 1000);
            },
            g => app_.DrawBattleHPGauge(g, 50, 60, 2_500_000, 25_000_000, 0, 20));
    }

    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(50, 100, 18)]
    [InlineData(50, 0, 0)]
    public void Gauge_02_tiles_its_middle_between_its_ends_and_its_fill_over_the_share(int val, int max, int fill)
    {
        // 40 wide: ends 3 wide, the middle tiled over 34; the fill over (40 - 4) x val / max from 2 in.
        Seb back = Com(AppData.RESCOM_SEB_GAUGE02_BG);
        // The right end starts at 10 + 40 - 3 = 47 and the middle fills the 40 - 6 = 34 units from
        // 13.
        SameDraws(
            g =>
            {
                app_.resCom_!.DrawSeb(g, 10, 20, AppData.RESCOM_SEB_GAUGE02_BG, 0);
                app_.DrawSebRepeat(g, 13, 20, back, 1, 34, -1);
                app_.resCom_!.DrawSeb(g, 47, 20, AppData.RESCOM_SEB_GAUGE02_BG, 2);
                // A share of 0 makes no repeat call. Half gives 36 x 50 / 100 = 18 units.
                if (fill > 0)
                {
                    app_.DrawSebRepeat(g, 12, 20, Com(AppData.RESCOM_SEB_GAUGE02), 2, fill, -1);
                }
            },
            g => app_.DrawGauge02(g, 10, 20, 40, val, max, 2));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 9)]
    [InlineData(10, 18)]
    public void The_vertical_gauge_fills_blue_from_the_bottom(int value, int fill)
    {
        SameDraws(
            g =>
            {
                // The white border is a full rectangle with the grey inside laid over it, 1 unit
                // in on each side.
                Fill(g, Graphics.GetColorOfRGB(255, 255, 255), 10, 20, 8, 20);
                Fill(g, Graphics.GetColorOfRGB(128, 128, 128), 11, 21, 6, 18);
                if (fill > 0)
                {
                    // The inside ends at 21 + 18 = 39 and the fill is measured up from there: 5 of
                    // 10 is 9 units, from y = 30.
                    Fill(g, Graphics.GetColorOfRGB(0, 0, 255), 11, 39 - fill, 6, fill);
                }
            },
            g => AppData.DrawVerticalGauge(g, 10, 20, 8, 20, value, 10));
    }

    [Fact]
    public void The_banded_gradation_steps_its_channels_band_by_band_from_the_start_colour()
    {
        // h 8: three steps of (90 - 0) / 3 = 30 red; bands at 20 and 24.
        SameDraws(
            g =>
            {
                // Bands are 4 high, so height 8 shows two of the colours, with green falling by
                // 150 / 3 = 50. The end colour lies three steps on and is not reached.
                Fill(g, Graphics.GetColorOfRGB(0, 200, 60), 10, 20, 30, 4);
                Fill(g, Graphics.GetColorOfRGB(30, 150, 60), 10, 24, 30, 4);
            },
            g => AppData.DrawGradation(g, 10, 20, 30, 8, 0, 200, 60, 90, 50, 60));
        // From a source offset of 6 the gradient starts one band in and its first band is 2 high.
        SameDraws(
            g =>
            {
                // An offset of 6 is one whole band and 2 units of the next, so 2 units of that
                // band remain, then 4, then the last 2 of the height in the end colour. The 99
                // beside it leaves no trace in the draws.
                Fill(g, Graphics.GetColorOfRGB(30, 150, 60), 10, 20, 30, 2);
                Fill(g, Graphics.GetColorOfRGB(60, 100, 60), 10, 22, 30, 4);
                Fill(g, Graphics.GetColorOfRGB(90, 50, 60), 10, 26, 30, 2);
            },
            g => AppData.DrawGradation(g, 10, 20, 99, 6, 30, 8, 0, 200, 60, 90, 50, 60));
        Assert.Empty(Paint(g =>
        {
            AppData.DrawGradation(g, 10, 20, 0, 8, 0, 0, 0, 9, 9, 9);
            AppData.DrawGradation(g, 10, 20, 30, 0, 0, 0, 0, 9, 9, 9);
        }, texturedOnly: false));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(13)]
    [InlineData(8)]
    public void The_bonus_sash_shows_its_lines_and_band_as_its_height_allows(int height)
    {
        Action<Graphics> expected = g =>
        {
            // Parts come in as the height grows: none up to 5, the two outer strips at 6, the thin
            // lines from 7, the middle band from 13. At 13 the band is 1 unit at y = 26, between
            // lines at 25 and 27.
            if (height <= 5)
            {
                return;
            }
            Fill(g, C0, 10, 20, 50, 5);
            if (height > 6)
            {
                Fill(g, C1, 10, 25, 50, 1);
                Fill(g, C1, 10, 20 + height - 6, 50, 1);
            }
            if (height > 12)
            {
                Fill(g, C2, 10, 26, 50, height - 12);
            }
            // The lower strip must come last: at height 8 it starts at 23 and runs over the upper
            // strip and the upper line.
            Fill(g, C0, 10, 20 + height - 5, 50, 5);
        };
        // Both sides are empty lists at height 5, which is the expected result there.
        Assert.Equal(Paint(expected, texturedOnly: false), Paint(g => AppData.DrawBonusObi(g, 10, 20, 50, height, C0, C1, C2), texturedOnly: false));
        SameDraws(
            g =>
            {
                Fill(g, C0, 10, 20, 50, 1);
                Fill(g, C1, 10, 21, 50, height - 2);
                Fill(g, C0, 10, 20 + height - 1, 50, 1);
            },
            g => AppData.DrawObi(g, 10, 20, 50, height, C0, C1));
    }

    /// <summary>
    /// The ratio changes every 5 frames and repeats after 15: 37 / 5 = 7, and 7 mod 3 = 1 gives
    /// 233; 44 / 5 = 8, and 8 mod 3 = 2 gives 255. Frame -1 has a ratio of its own, 191.
    /// </summary>
    [Theory]
    [InlineData(0, 212)]
    [InlineData(4, 212)]
    [InlineData(5, 233)]
    [InlineData(9, 233)]
    [InlineData(10, 255)]
    [InlineData(14, 255)]
    [InlineData(15, 212)]
    [InlineData(37, 233)]
    [InlineData(44, 255)]
    [InlineData(-1, 191)]
    public void The_lantern_adds_its_discs_at_the_ratio_of_its_step_and_ends_in_plain_drawing(int frame, int ratio)
    {
        SameDraws(
            g =>
            {
                g.SetRenderMode(Graphics.OP_ADD, ratio, 255);
                // The discs share the centre (60, 70), and in additive mode each one brightens
                // those under it, so the middle, covered by all five, is the brightest. Radius 12
                // gives a box of 24 from (48, 58).
                foreach ((int r, int c, int b) in new[] { (3, 48, 32), (4, 32, 24), (6, 24, 18), (10, 24, 18), (12, 12, 8) })
                {
                    g.SetColor(c, c, b);
                    g.FillArc(60 - r, 70 - r, 2 * r, 2 * r, 0, 360);
                }
                g.SetRenderMode(Graphics.OP_REPL, 255, 0);
                g.FillRect(0, 0, 10, 10);
            },
            g =>
            {
                app_.DrawLantern(g, 60, 70, 0, frame);
                Assert.Equal((Graphics.OP_REPL, 255, 0), (g.GetRenderModeOperator(), g.GetRenderModeSrcRatio(), g.GetRenderModeDstRatio()));
                // A plain rectangle drawn after the lantern, as in the expected scene, would come
                // out different if the additive mode were left on.
                g.FillRect(0, 0, 10, 10);
            });
    }

    [Fact]
    public void The_reward_icon_is_its_frame_of_the_common_package()
    {
        SameDraws(g => app_.resCom_!.DrawSeb(g, 10, 20, AppData.RESCOM_SEB_ICON_REWARD, AppData.ICONREWARD_TAKARA_BAKO),
            g => app_.DrawIconReward(g, 10, 20, AppData.ICONREWARD_TAKARA_BAKO));
    }
}
