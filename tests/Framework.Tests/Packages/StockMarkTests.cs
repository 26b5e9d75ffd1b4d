/*
 * Checks stock widgets by painting twice: SamePaint takes the expected drawing, made directly from
 * the package's Sebs, and the widget's own, and compares them. Install builds an archive in
 * memory, loads it through the host and puts it in the static Duvizuru.resource, which the widgets
 * draw from, so it has to run before a widget is painted. The clock stands still, which keeps the
 * connecting spinner at angle 0, while the auto-save spinner turns by drawn frames.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Seb;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Packages;

/// <summary>
/// The spinner's plate, the auto-save mark and the payment notice's two styles over a fixture stock package whose
/// pictures each draw an image of their own, compared with the drawing the widget stands for made directly.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class StockMarkTests : SebPaintTest
{
    private static readonly int[] Indexes = [Duvizuru.CONNECTING_BG, Duvizuru.CONNECTING_ANIM, Duvizuru.AUTO_SAVE, Duvizuru.CURRENCY_POLICY];

    private readonly long now_ = 1_000_000;

    public StockMarkTests()
    {
        JSystem.SetClock(() => now_);
    }

    /// <summary>Each stock picture named draws its own 8 × 6 image, a colour of its own, in every one of its 4 frames.</summary>
    private ResourceManager Install(params int[] indexes)
    {
        var archive = new ArchiveBuilder();
        var images = new List<string>();
        var sebs = new List<string>();
        for (int i = 0; i < indexes.Length; i++)
        {
            images.Add(i + "\tp" + i + ".png");
            // Images are numbered by their position here, Sebs by their stock index:
            // Install(Duvizuru.CONNECTING_ANIM) lists p0.png as image 0 and s0.seb under the
            // CONNECTING_ANIM index.
            sebs.Add(indexes[i] + "\ts" + i + ".seb");
            // The red value is 60, 120, 180 and 240 for four pictures, so a widget that draws the
            // wrong one doesn't compare equal. A fifth would give 300, which the byte cast wraps
            // to 44.
            archive.Add("p" + i + ".png", Images.ImageFixtures.Png(8, 6, new Color32((byte)(60 * (i + 1)), 40, 200, 255)));
            var w = new SebWriter(1, 4);
            int tex = i;
            w.AddLayer([.. Enumerable.Range(0, 4).Select(f => SebSprite.Image(f, tex, f, 0, 0, 0, 8, 6))]);
            archive.Add("s" + i + ".seb", w.ToArray());
        }
        byte[] bytes = archive.AddText("img.inf", string.Join("\n", images)).AddText("seb.inf", string.Join("\n", sebs)).ToArray();
        var stock = new ResourceManager();
        Host.Invoke(() => stock.Load(bytes, 3));
        Duvizuru.resource = stock;
        return stock;
    }

    public override void Dispose()
    {
        if (Duvizuru.resource is { } stock)
        {
            // Comes before base.Dispose because it still runs through Host.
            Host.Invoke(stock.Dispose);
        }
        base.Dispose();
    }

    private static void Rotated(Graphics g, float angle, Action<Graphics> draw)
    {
        g.PushMatrix(DuvizUrurary.Graphics.Matrix.RotateTemporary(angle, 0, 0));
        draw(g);
        g.PopMatrix();
    }

    [Fact]
    public void The_spinner_with_its_plate_draws_the_plate_first_at_the_same_point()
    {
        ResourceManager stock = Install(Indexes);
        SamePaint(g =>
        {
            stock.DrawSeb(g, 50, 60, Duvizuru.CONNECTING_BG);
            Rotated(g, 0, g => stock.DrawSeb(g, 50, 60, Duvizuru.CONNECTING_ANIM, 0));
        }, g => Duvizuru.DrawConnectingAnim(g, 50, 60, true));
        SamePaint(g => Rotated(g, 0, g => stock.DrawSeb(g, 50, 60, Duvizuru.CONNECTING_ANIM, 0)),
            g => Duvizuru.DrawConnectingAnim(g, 50, 60, false));
    }

    [Fact]
    public void Without_its_plate_the_spinner_still_turns_and_the_missing_plate_is_logged_once()
    {
        ResourceManager stock = Install(Duvizuru.CONNECTING_ANIM);
        SamePaint(g => Rotated(g, 0, g => stock.DrawSeb(g, 50, 60, Duvizuru.CONNECTING_ANIM, 0)), g =>
        {
            Duvizuru.DrawConnectingAnim(g, 50, 60, true);
        });
        // The second draw with the plate missing: the single log line below has to cover both
        // misses.
        Paint(g => Duvizuru.DrawConnectingAnim(g, 50, 60, true));
        Assert.Single(LogLines, l => l == "stock picture 1: the stock package has none, nothing drawn");
    }

    /// <summary>The auto-save mark at (100, 50) as drawn with its spinner at <paramref name="angle"/>, at scale <paramref name="s"/>.</summary>
    private static Action<Graphics> Mark(ResourceManager stock, float angle, bool bg, float s) => g =>
    {
        // Positions are multiplied by s on top of the s matrix, but the size of the plate is not:
        // at s = 1.5 FillRect gets 105, 75, 61, 61, and the spinner is drawn at 150, 130.5 under a
        // further half scale.
        g.PushMatrix(DuvizUrurary.Graphics.Matrix.ScaleTemporary(s, s, 0, 0));
        if (bg)
        {
            g.SetColor(0, 0, 0, 128);
            g.FillRect(s * 70, s * 50, 61, 61);
        }
        g.PushMatrix(DuvizUrurary.Graphics.Matrix.ScaleTemporary(0.5f, 0.5f, 0, 0));
        Rotated(g, angle, g => stock.DrawSeb(g, s * 100, s * 87, Duvizuru.CONNECTING_ANIM, 0));
        g.PopMatrix();
        stock.DrawSeb(g, s * 100, s * 50, Duvizuru.AUTO_SAVE, 0);
        g.PopMatrix();
    };

    [Fact]
    public void The_auto_save_marks_spinner_turns_30_degrees_each_drawn_frame_and_comes_round_after_12()
    {
        ResourceManager stock = Install(Indexes);
        Duvizuru.SetAutoSavePosition(100, 50);

        // The angle moves on before the mark is drawn, so the first draw already shows 30 and the
        // second 60.
        SamePaint(Mark(stock, 30, true, 1), g => Duvizuru.DrawAutoSaveAnim(g, true, false));
        SamePaint(Mark(stock, 60, false, 1), g => Duvizuru.DrawAutoSaveAnim(g, false, false));
        // Nine draws, the 3rd to the 11th, bring the angle to 330. The 12th then makes 360, which
        // shows as 0, and the 13th 30 again. One more or one fewer paint in this test would shift
        // these numbers.
        for (int i = 3; i < 12; i++)
        {
            Paint(g => Duvizuru.DrawAutoSaveAnim(g, false, false));
        }
        SamePaint(Mark(stock, 0, true, 1), g => Duvizuru.DrawAutoSaveAnim(g, true, false));
        SamePaint(Mark(stock, 30, true, 1), g => Duvizuru.DrawAutoSaveAnim(g, true, false));
    }

    [Fact]
    public void The_auto_save_mark_scales_with_the_screen_when_asked()
    {
        ResourceManager stock = Install(Indexes);
        Duvizuru.SetAutoSavePosition(100, 50);
        // The ratio is a percentage: 150 here answers to the 1.5 given to Mark.
        Host.Invoke(() => App.SetScaleRatio(150f));

        SamePaint(Mark(stock, 30, true, 1.5f), g => Duvizuru.DrawAutoSaveAnim(g, true, true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_payment_notice_draws_its_style_frame_and_its_text_on_one_line_or_two(int style)
    {
        ResourceManager stock = Install(Indexes);
        Config.DEBUG = true;
        // The frames are 8 × 6: the middle lies 3 below the top.
        SamePaint(g =>
        {
            // Style 0 takes frame 0 and style 1 frame 2. With the notice at (20, 30) the middle of
            // its frame is x = 20 + 4 = 24 and y = 30 + 3 = 33, and the text is placed from there.
            stock.DrawSeb(g, 20, 30, Duvizuru.CURRENCY_POLICY, 2 * style);
            Font font = g.GetFont();
            g.SetColor(0, 0, 0);
            if (style == 0)
            {
                // One line, 1 below the middle: y = 33 + 1 = 34.
                font.SetSize(8, false);
                g.SetFont(font);
                g.DrawString("資金決済法に基づく表示", 24, 34, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE);
            }
            else
            {
                // Two smaller lines, 3 above and 5 below the middle: y = 30 and 38.
                font.SetSize(5, false);
                g.SetFont(font);
                g.DrawString("資金決済法に", 24, 30, Graphics.ANCHOR_MIDDLE);
                g.DrawString("基づく表示", 24, 38, Graphics.ANCHOR_MIDDLE);
            }
        }, g => Duvizuru.DrawCurrencyPolicy(g, 20, 30, style, 0));
    }

    /// <summary>
    /// Neither flag set draws nothing; the other two rows show that DEBUG alone or ENGINE_EDITOR
    /// alone is enough.
    /// </summary>
    [Theory]
    [InlineData(Config.APPLITYPE_ANDROID, false, false, false)]
    [InlineData(Config.APPLITYPE_ANDROID, true, false, true)]
    [InlineData(Config.APPLITYPE_STEAM, false, true, true)]
    public void The_payment_notice_draws_only_in_a_developer_build_or_the_editor(int type, bool debug, bool editor, bool drawn)
    {
        Install(Indexes);
        (Config.APPLI_TYPE, Config.DEBUG, Config.ENGINE_EDITOR) = (type, debug, editor);
        Assert.Equal(drawn, Paint(g => Duvizuru.DrawCurrencyPolicy(g, 20, 30, 1, 0)).Length > 0);
    }
}
