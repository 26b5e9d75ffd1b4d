/*
 * Times drawing-kit calls against hand-written equivalents, both filling the same mesh layer of
 * one headless Graphics. SetUp builds noise textures, the glyph and gauge sheets and two resource
 * managers, then plays both frames once and throws if the kit left no vertices. Kit and Direct
 * each open a batch, fill it and close it; neither renders it, so the time is that of building the
 * batch. DirectFrame repeats KitFrame's positions and counts mostly as literals, so a change to
 * one calls for the same change in the other.
 */
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Engine.Headless;
using Game;
using Packer;
using Image = DuvizUrurary.Graphics.Image;
using Seb = DuvizUrurary.Resource.Seb;

namespace Bench;

/// <summary>
/// One frame of a busy list screen's drawing-kit calls (40 numbers with separators, 20 HP gauges, 12 menu rows,
/// 6 commands, 4 boxes, 2 gradient boxes and a scroll bar) against the same fills, images and texts issued directly
/// on the drawing context and <see cref="Seb.DrawFrame(Graphics, float, float, Image[], int, int)"/>, into the
/// drawing layer's batch on the headless engine. Target: within 1.25 times the baseline, and no bytes allocated per
/// frame but the fresh arrays of the 12 menu rows.
/// </summary>
[MemoryDiagnoser]
public class KitFrameBench
{
    private const int Numbers = 40;
    private const int Gauges = 20;
    private const int Rows = 12;
    private const int Commands = 6;
    private const int Boxes = 4;
    private const int GradientBoxes = 2;
    private const int Sheet = AppData.RESNUM_SEB_BLUE;

    private static readonly string[] Labels = ["決定", "もどる", "修行", "宝箱", "道場", "編成"];

    private sealed class BenchGame : AppData
    {
    }

    private HeadlessPlatform platform_ = null!;
    private Graphics screen_ = null!;
    private MeshManager layer_ = null!;
    private BenchGame game_ = null!;
    private Seb sheet_ = null!;
    private Seb gaugeBack_ = null!;
    /// <summary>
    /// These arrays go to the resource managers for the kit and straight to DrawFrame in the direct
    /// path, so both draw from the same textures.
    /// </summary>
    private Image?[] numImages_ = [];
    private Image?[] comImages_ = [];

    private static readonly int Ink = Graphics.GetColorOfRGB(255, 255, 255);
    /// <summary>
    /// DirectFrame's easing calls spell out the channels of Top and Bottom (255 to 200, 240 to 120,
    /// 200 to 40), so both places must change together.
    /// </summary>
    private static readonly int Top = Graphics.GetColorOfRGB(255, 240, 200);
    private static readonly int Bottom = Graphics.GetColorOfRGB(200, 120, 40);

    [GlobalSetup]
    public void SetUp()
    {
        DuvizUrurary.Util.Config.PRINT = false;
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        platform_.Headless.RenderDevice.BeginFrame(480, 560);
        screen_ = new Graphics(platform_.Engine) { glRender_ = true };
        layer_ = screen_.GetCurrentMeshManager();
        byte[] pixels = new byte[64 * 64 * 4];
        new Random(4).NextBytes(pixels);
        numImages_ = [new Image(platform_.Headless.RenderDevice.CreateTexture(64, 64, pixels))];
        comImages_ = [new Image(platform_.Headless.RenderDevice.CreateTexture(64, 64, pixels))];

        var sheet = new SebWriter(1, 11);
        // Frames 0 to 9 are the digits, side by side and 5 pixels wide; frame 10 is the separator,
        // 3 wide at x 50, so the strip ends at 53 within the 64-pixel texture.
        sheet.AddLayer([.. Enumerable.Range(0, 11).Select(f => SebSprite.Image(f, 0, 0, 0, 5 * f, 0, f == 10 ? 3 : 5, 7))]);
        var back = new SebWriter(1, 1);
        back.AddLayer(SebSprite.Image(0, 0, 0, 0, 0, 10, 17, 3));
        var fill = new SebWriter(1, 1);
        fill.AddLayer(SebSprite.Image(0, 0, 0, 0, 0, 14, 17, 3));
        // The managers come first because each Seb takes its manager as Resource; the sheets then
        // go into their slots. The com array ends at RESCOM_SEB_GAUGE_MINI, so the background's
        // index must not be higher.
        var num = new ResourceManager { img = numImages_, seb = new Seb?[Sheet + 1] };
        var com = new ResourceManager { img = comImages_, seb = new Seb?[AppData.RESCOM_SEB_GAUGE_MINI + 1] };
        sheet_ = new Seb(sheet.ToArray()) { Resource = num };
        gaugeBack_ = new Seb(back.ToArray()) { Resource = com };
        num.seb[Sheet] = sheet_;
        com.seb[AppData.RESCOM_SEB_GAUGE_MINI_BG] = gaugeBack_;
        com.seb[AppData.RESCOM_SEB_GAUGE_MINI] = new Seb(fill.ToArray()) { Resource = com };
        game_ = new BenchGame { resNum_ = num, resCom_ = com };

        layer_.BeginMesh();
        KitFrame();
        if (layer_.Builders.Sum(b => b.Value.GetVertexCount()) == 0)
        {
            throw new InvalidOperationException("the kit reached no mesh: the comparison would measure nothing");
        }
        layer_.EndMesh();
        layer_.BeginMesh();
        DirectFrame();
        layer_.EndMesh();
    }

    [GlobalCleanup]
    public void CleanUp() => platform_.Dispose();

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        layer_.BeginMesh();
        DirectFrame();
        layer_.EndMesh();
    }

    [Benchmark]
    public void Kit()
    {
        layer_.BeginMesh();
        KitFrame();
        layer_.EndMesh();
    }

    /// <summary>
    /// Gives values from 1,000 (i = 0) to 4,815,823 (i = 39), so each number needs one or two
    /// separators.
    /// </summary>
    private static long Amount(int i) => 1000 + (i * 123457L);

    private void KitFrame()
    {
        Graphics g = screen_;
        for (int i = 0; i < Numbers; i++)
        {
            game_.DrawNumConnmaImage(g, Sheet, "", Amount(i), "", 4 + (i % 4 * 60), 4 + (i / 4 * 9), 0, Graphics.ANCHOR_LEFT);
        }
        // The values run from 20 to 39 of 100, so the first ten gauges lie under the 30 passed
        // last; DirectFrame draws its extra strip for those ten.
        for (int i = 0; i < Gauges; i++)
        {
            game_.DrawBattleHPGauge(g, 12 + (i % 5 * 45), 100 + (i / 5 * 6), 20 + i, 100, 0, 30);
        }
        for (int i = 0; i < Rows; i++)
        {
            AppData.DrawMenuBox(g, 4, 130 + (i * 10), 110, 10, i == 3, i == 7);
        }
        g.SetColor(Ink);
        for (int i = 0; i < Commands; i++)
        {
            game_.DrawCommand(g, Labels[i], 180, 130 + (i * 16), Graphics.ANCHOR_CENTER, i == 2, 6, false, null, i);
        }
        for (int i = 0; i < Boxes; i++)
        {
            AppData.DrawBox(g, 120 + (i * 28), 230, 146 + (i * 28), 250);
        }
        for (int i = 0; i < GradientBoxes; i++)
        {
            AppData.DrawGradationBox(g, 4 + (i * 60), 254, 56, 22, Top, Bottom);
        }
        AppData.DrawVerticalScroll(g, 232, 130, 6, 120, 250, 600, 120);
    }

    private void DirectFrame()
    {
        Graphics g = screen_;
        for (int i = 0; i < Numbers; i++)
        {
            DirectNumber(g, Amount(i), 4 + (i % 4 * 60), 4 + (i / 4 * 9));
        }
        for (int i = 0; i < Gauges; i++)
        {
            int x = 12 + (i % 5 * 45), y = 100 + (i / 5 * 6);
            gaugeBack_.DrawFrame(g, x, y, comImages_, 0, -1);
            if (20 + i < 30)
            {
                g.SetColor(192, 192, 0);
                g.FillRect(x - 9, y + 1, 17, 1);
            }
            // Integer division rounds the fill's width down: 17 * 20 * 10 / 1000 is 3 pixels for
            // the first gauge and 17 * 39 * 10 / 1000 is 6 for the last. Source row 14 is where
            // SetUp placed the fill sprite.
            g.DrawImage(comImages_[0], x, y, 0, 14, 17 * (20 + i) * 10 / 1000, 3);
        }
        for (int i = 0; i < Rows; i++)
        {
            DirectRow(g, 4, 130 + (i * 10), 110, 10);
        }
        g.SetColor(Ink);
        int h = g.GetFontSize();
        for (int i = 0; i < Commands; i++)
        {
            int sw = g.StringWidth(Labels[i]);
            int px = 180 - (sw / 2), py = 130 + (i * 16);
            if (i == 2)
            {
                g.SetColor(AppData.COLOR_SELECT);
                g.FillRect(px - 6, py - 1, sw + 12, h + 2);
                // The colour stays set on the Graphics, so without this the selected label would
                // be drawn in its own highlight colour.
                g.SetColor(Ink);
            }
            g.DrawString(Labels[i], px, py, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP);
        }
        g.SetColor(132, 213, 255);
        for (int i = 0; i < Boxes; i++)
        {
            int x1 = 120 + (i * 28), x2 = x1 + 26;
            // Strips of 3, 14 and 3 rows make up the height from 230 to 250. The outer strips stop
            // 3 pixels short of each side, and the four quarter arcs of diameter 6 round off the
            // corners left open.
            g.FillRect(x1 + 3, 230, 20, 3);
            g.FillRect(x1, 233, 26, 14);
            g.FillRect(x1 + 3, 247, 20, 3);
            g.FillArc(x1, 230, 6, 6, 90, 90);
            g.FillArc(x2 - 6, 230, 6, 6, 0, 90);
            g.FillArc(x2 - 6, 244, 6, 6, 270, 90);
            g.FillArc(x1, 244, 6, 6, 180, 90);
        }
        for (int i = 0; i < GradientBoxes; i++)
        {
            int x = 4 + (i * 60);
            g.SetColor(108, 151, 248);
            g.DrawRect2(x, 254, 56, 22);
            g.SetColor(255, 255, 255);
            g.DrawRect2(x + 1, 255, 54, 20);
            // Nine strips of 2 pixels fill the 18 rows inside the two frames, which is why the
            // easing's length is 18; it is asked at 0, 2 and so on up to 16.
            for (int a = 256; a < 274; a += 2)
            {
                float at = a - 256;
                g.SetColor((int)Graph.Easing(255f, 200, 18, at, -80), (int)Graph.Easing(240f, 120, 18, at, -80), (int)Graph.Easing(200f, 40, 18, at, -80));
                g.FillRect(x + 2, a, 52, 2);
            }
        }
        g.SetColor(90, 59, 10);
        g.FillRect(231, 129, 8, 122);
        g.SetColor(141, 111, 77);
        g.FillRect(233, 130, 1, 118);
        g.FillRect(232, 130, 6, 1);
        g.FillRect(232, 247, 6, 1);
        g.SetColor(255, 141, 73);
        // The thumb's place and length scale the offset 250 and the view 120 onto the 120-pixel
        // track, rounded down: 30000 / 601 gives 49, so it starts at 179, and 14400 / 601 gives a
        // length of 23.
        g.FillRect(232, 130 + (250 * 120 / 601), 6, 120 * 120 / 601);
    }

    // The digits and separators of a value, glyph by glyph.
    private void DirectNumber(Graphics g, long value, int x, int y)
    {
        // Finds the leading digit's power of ten and the digit count: 1000 ends with div 1000 and
        // n 4, and 0 would still give one digit. Comparing value / div with 10 keeps div from
        // growing past value, so it can't overflow. The value must not be negative, since its
        // digits pick the frames.
        long div = 1;
        int n = 1;
        while (value / div >= 10)
        {
            div *= 10;
            n++;
        }
        for (int j = 0; j < n; j++)
        {
            sheet_.DrawFrame(g, x, y, numImages_, (int)(value / div % 10), -1);
            x += 5;
            div /= 10;
            // A separator follows when the digits still to come are a multiple of three: 124457
            // gets one after its third digit. The test on j keeps the last digit, with zero to
            // come, from getting one too.
            if (j < n - 1 && (n - 1 - j) % 3 == 0)
            {
                sheet_.DrawFrame(g, x, y, numImages_, 10, -1);
                x += 3;
            }
        }
    }

    // A normal menu row: three framed layers, the two top lines and the shadow.
    private static void DirectRow(Graphics g, int x, int y, int w, int h)
    {
        g.SetColor(9, 46, 122);
        // The layers nest by one pixel a side and later ones cover earlier ones, so the order
        // matters. With h = 10 the frames are 8 and 6 high, the fill is 4, and the shadow takes
        // the bottom 2 rows.
        g.DrawRect2(x, y, w, h - 2);
        g.SetColor(20, 187, 254);
        g.DrawRect2(x + 1, y + 1, w - 2, h - 4);
        g.SetColor(54, 139, 255);
        g.FillRect(x + 2, y + 2, w - 4, h - 6);
        g.FillRect(x + 1, y, w - 2, 1);
        g.SetColor(255, 255, 255);
        g.FillRect(x + 1, y + 1, w - 2, 1);
        g.SetColor(9, 46, 122);
        g.FillRect(x, y + h - 2, w, 2);
    }
}
