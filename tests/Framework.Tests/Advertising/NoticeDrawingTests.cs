/*
 * Checks box positions by drawing once and reading back the quads handed to the headless renderer.
 * Each test sets the static notice flags or developer mode, calls `Draw` with the drawing code,
 * and gets the boxes together with text widths measured in the same context. Expected boxes are
 * built from those measured widths, so they hold for whatever font is in use. The notices are laid
 * out in drawing units and converted with `Px`, while the developer overlays are compared directly
 * in pixels.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Support;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Framework.Tests.Advertising;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Where the interstitial's notices and the developer overlays put their boxes on a 480 by 560 screen at scale 200,
/// read from what the headless renderer was given: filled boxes black at half alpha, outlines white.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class NoticeDrawingTests : HostedApplicationTest
{
    /// <summary>
    /// Alpha 128 is the 0x80 in the colour 0x80000000 that `DrawStringBG` is given; the tests pick
    /// out filled boxes by this exact colour.
    /// </summary>
    private static readonly Color32 HalfBlack = new(0, 0, 0, 128);

    public NoticeDrawingTests()
    {
        // A standing clock makes the elapsed time exact: a count-down begun at `500 - elapsed` is
        // precisely that old when drawn.
        JSystem.SetClock(() => 500);
        App.SetScaleRatio(200f);
    }

    public override void Dispose()
    {
        // The application's shutdown runs on the real clock.
        JSystem.SetClock(null);
        base.Dispose();
    }

    /// <summary>
    /// Uses values unlike the defaults, so a reset would show as clearly as a change. `GetColor`
    /// packs alpha into the top byte: 1, 2, 3 with alpha 4 read back as 0x04010203.
    /// </summary>
    [Fact]
    public void WithNoNoticeNothingIsDrawnAndTheGraphicsStateIsUntouched()
    {
        var (boxes, state) = Draw(g =>
        {
            g.scale = 55f;
            g.SetColor(1, 2, 3, 4);
            g.PushFont(7);
            InterstitialAd.DrawLoading(g);
            return (g.scale, g.GetColor(), g.GetFontSize());
        });

        Assert.Empty(boxes);
        Assert.Equal((55f, 0x04010203, 7), state);
    }

    [Fact]
    public void TheLoadingNoticeIsCentredOnTheScreen()
    {
        InterstitialAd.SetNoticesForTests(true, false, 0);
        var (boxes, w) = Draw(g =>
        {
            InterstitialAd.DrawLoading(g);
            // Pushed after the drawing only to measure; it has to match the notice's own font size
            // or the expected width would be off.
            g.PushFont(10);
            return g.StringWidth(Language.LT("広告読み込み中", (string?)null) + "...");
        });

        // 120 and 135 are drawing units near the middle of 240 by 280. With a width of 80, x is 80
        // and the filled box (68, 133, 104, 14) becomes (136, 266, 208, 28) in pixels.
        int x = 120 - (w / 2);
        int y = 135;
        Assert.Equal(Px(x - 12, y - 2, w + 24, 14), Assert.Single(boxes, b => b.Color == HalfBlack).Box);
        // The outline lies one unit outside the filled box on all sides, hence 26 and 16 against
        // 24 and 14. It may be made of several quads, so their union is compared.
        Assert.Equal(Px(x - 13, y - 3, w + 26, 16), Union(boxes.Where(b => b.Color == Color32.White)));
    }

    [Theory]
    [InlineData(500L, 3)]
    [InlineData(1500L, 2)]
    [InlineData(2500L, 1)]
    public void TheCountDownSitsAtTheBottomRightAndRunsOverTheRightEdge(long elapsed, int shown)
    {
        // The start may be negative: 1500 elapsed begins at -1000, and the number shown is 2.
        InterstitialAd.SetNoticesForTests(false, true, 500 - elapsed);
        var (boxes, w) = Draw(g =>
        {
            InterstitialAd.DrawLoading(g);
            // The notice must leave the context at the application's scale, or whatever is drawn
            // next would come out at the wrong size.
            Assert.Equal(200f, g.scale);
            g.PushFont(9);
            return g.StringWidth(Language.LT("広告まで <0>秒", shown));
        });

        // The box always ends at 250 units whatever the text width, which is 500 pixels on a 480
        // pixel screen. The last assertion holds this overhang of 20 pixels as intended layout.
        int x = 240 - (w + 20) + 10;
        Assert.Equal(Px(x, 258, w + 20, 17), Assert.Single(boxes, b => b.Color == HalfBlack).Box);
        Assert.Equal(Px(x, 258, w + 20, 17), Union(boxes.Where(b => b.Color == Color32.White)));
        Assert.True(2 * (x + w + 20) > 480);
    }

    [Fact]
    public void ADisabledCountDownDrawsNothing()
    {
        // The count-down notice itself is switched on, so only the disabled switch can keep the
        // screen empty.
        InterstitialAd.SetNoticesForTests(false, true, 0);
        InterstitialAd.SetEnabledCountDown(false);
        var (boxes, _) = Draw(g =>
        {
            InterstitialAd.DrawLoading(g);
            return 0;
        });
        Assert.Empty(boxes);
    }

    [Fact]
    public void WithDeveloperModeOffTheOverlaysDrawNothing()
    {
        Config.DEBUG = false;
        var (off, _) = Draw(g =>
        {
            Canvas.GetInstance().DrawDebugInfo(g);
            Canvas.GetInstance().DrawDebugForm(g);
            return 0;
        });
        Assert.Empty(off);
    }

    [Fact]
    public void TheDebugInfoBoxesEndEightPixelsFromTheRightEdge()
    {
        Config.DEBUG = true;
        var (boxes, widths) = Draw(g =>
        {
            Canvas.GetInstance().DrawDebugInfo(g);
            g.PushFont(36);
            return (g.StringWidth("Screen(480,560)"), g.StringWidth("JoyStick"));
        });

        // No `Px` here: the expected values are pixels. The second box starts at 151, which is 113
        // plus the height of 36 and a gap of 2, and both share the right edge while their left
        // edges follow the text widths.
        int right = Host.Invoke(() => Canvas.GetInstance().GetWidth()) - 8;
        Assert.Equal(
            [(right - widths.Item1, 113, widths.Item1, 36), (right - widths.Item2, 151, widths.Item2, 36)],
            boxes.Where(b => b.Color == HalfBlack).Select(b => b.Box));
    }

    [Fact]
    public void TheDebugFormListHasOneLinePerFormAtTheScaledFontSize()
    {
        // The hosted application already has one form, so this push makes two lines.
        Host.Invoke(() => App.Forms.Push(new FormBase { leftSoftLabel_ = "L", rightSoftLabel_ = "戻る" }));
        Config.DEBUG = true;
        var (boxes, _) = Draw(g =>
        {
            Canvas.GetInstance().DrawDebugForm(g);
            return 0;
        });

        var filled = boxes.Where(b => b.Color == HalfBlack).Select(b => b.Box).ToArray();
        Assert.Equal(2, filled.Length);
        Assert.All(filled, b => Assert.Equal((8, 24), (b.X, b.H)));
        // Lines are 24 high with a gap of 2, so the second begins at 113 + 26 = 139.
        Assert.Equal([113, 139], filled.Select(b => b.Y));
    }

    /// <summary>
    /// Only anchor 4 shifts the box, by the full text width: with a width of 20 it runs from 80 to
    /// 100, otherwise from 100 to 120. The box starts one pixel below the given y, at 41 for 40.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(2)]
    public void ATextOnABoxPutsTheBoxLeftOfARightAnchorAndElseAtThePoint(int anchor)
    {
        var (boxes, w) = Draw(g =>
        {
            Canvas.DrawStringBG(g, "abc", 100, 40, 12, unchecked((int)0xFFFFFFFF), unchecked((int)0x80000000), anchor);
            return g.StringWidth("abc");
        });

        var box = Assert.Single(boxes, b => b.Color == HalfBlack).Box;
        Assert.Equal(anchor == 4 ? (100 - w, 41, w, 12) : (100, 41, w, 12), box);
    }

    /// <summary>A box in drawing units at scale 200 as screen pixels.</summary>
    private static (int X, int Y, int W, int H) Px(int x, int y, int w, int h) => (2 * x, 2 * y, 2 * w, 2 * h);

    /// <summary>
    /// Smallest box covering all the given ones. The check for an empty list comes first, so a
    /// missing outline fails as an assertion and not as an exception from `Min`.
    /// </summary>
    private static (int X, int Y, int W, int H) Union(IEnumerable<((int X, int Y, int W, int H) Box, Color32 Color)> boxes)
    {
        var all = boxes.Select(b => b.Box).ToArray();
        Assert.NotEmpty(all);
        int left = all.Min(b => b.X);
        int top = all.Min(b => b.Y);
        return (left, top, all.Max(b => b.X + b.W) - left, all.Max(b => b.Y + b.H) - top);
    }

    /// <summary>
    /// Draws on the main thread with a fresh drawing context and returns the untextured quads it drew (top-left
    /// pixel boxes and colours) with the drawing's own answer.
    /// </summary>
    private (List<((int X, int Y, int W, int H) Box, Color32 Color)> Boxes, T Answer) Draw<T>(Func<GraphicsContext, T> draw) =>
        Host.Invoke(() =>
        {
            var device = Host.Engine.RenderDevice;
            var g = new GraphicsContext(Host.Engine);
            // Drops what earlier frames drew, so the list read below holds this drawing alone.
            device.ClearCommands();
            // Text reaches the screen as GUI labels, which exist only inside a GUI event.
            Host.Engine.Gui.BeginEvent(Engine.Input.GuiEvent.Repaint(default));
            T answer;
            try
            {
                GraphicsContext.InitGUIGroup();
                answer = draw(g);
                GraphicsContext.EndGUIGroup();
            }
            finally
            {
                // The event is closed even when the drawing throws, so that a failed assertion
                // inside `draw` does not leave the engine within a GUI event.
                Host.Engine.Gui.EndEvent();
            }

            float height = device.TargetHeight;
            // Keeps visible, untextured quads. Commands that write no colour or replace stencil
            // values only shape the clipping, and textured ones are not boxes.
            var boxes = device.Commands
                .Where(c => c.Kind == RenderCommandKind.Triangles && c.State.Blend.ColorWrite
                    && c.State.Stencil.Pass != StencilOp.Replace && c.TextureIndex <= 0
                    && c.Vertices is { Length: > 0 })
                .Select(c =>
                {
                    Vertex[] v = c.Vertices!;
                    float left = v.Min(p => p.X), right = v.Max(p => p.X);
                    // Vertices count y upward from the bottom while the tests count down from the
                    // top. On a 560 pixel target, vertices from 10 to 44 become a box with its top
                    // at 516 and a height of 34, which is the count-down's box.
                    float top = height - v.Max(p => p.Y), bottom = height - v.Min(p => p.Y);
                    return ((R(left), R(top), R(right - left), R(bottom - top)), v[0].Color);
                })
                .ToList();
            return (boxes, answer);
        });

    /// <summary>
    /// Scaling can leave a coordinate slightly off a whole pixel, such as 265.9999; a plain cast
    /// would cut that to 265.
    /// </summary>
    private static int R(float v) => (int)MathF.Round(v);
}
