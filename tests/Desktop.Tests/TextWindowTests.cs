using DuvizUrurary;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// Texts through the screen context read back from the desktop window at 480 by 560, scale 200, on a grey
/// screen: the ink of a mixed Latin and Japanese text inside its measured box and every character inked, a centred
/// text symmetric about its point, the outline of bold text, deferred texts over the batch's fill and in their own
/// clip, and the text of an image context drawn with the image at twice the size.
/// </summary>
[Trait("Category", "Window")]
public sealed class TextWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;
    private const string Mixed = "ABCあいう漢字";

    public TextWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void TextsShowWhereTheyAreMeasuredAndPlaced()
    {
        Scene? measured = null;
        DuvizUrurary.Graphics.Image? target = null;
        SceneWindowApplication? app = null;
        app = new SceneWindowApplication(g =>
        {
            target ??= new DuvizUrurary.Graphics.Image(64, 32, "text target");
            measured = DrawScene(g, target, app!.Engine!);
        }, 200f);
        ImageData frame = FrameCapture.Run(app, "text", Width, Height, () => app.Failure);
        Assert.Equal((Width, Height), (frame.Width, frame.Height));
        Scene s = measured!;
        Assert.Empty(s.Missing);

        // The mixed text at (10, 10): ink only inside [20, 20 + 2 × width] × [20, 20 + 2 × size] pixels.
        (int left, int top, int right, int bottom) = Ink(frame, 0, 0, Width, 70, IsWhite);
        Assert.True(left >= 20 && top >= 20, $"ink starts at ({left}, {top})");
        Assert.True(right < 20 + (2 * s.MixedWidth) && bottom < 20 + 24, $"ink ends at ({right}, {bottom}) for width {s.MixedWidth}");
        for (int i = 0; i < Mixed.Length; i++)
        {
            int x0 = 20 + (int)(2 * s.Advances[i]);
            int x1 = 20 + (int)(2 * s.Advances[i + 1]);
            Assert.True(Ink(frame, x0, 20, x1, 44, IsWhite).left >= 0, $"'{Mixed[i]}' leaves no ink in [{x0}, {x1})");
        }

        // "HOH" centred on x = 120 units (240 pixels).
        (int cl, _, int cr, _) = Ink(frame, 0, 80, Width, 110, IsWhite);
        Assert.True(Math.Abs(((cl + cr + 1) / 2f) - 240) <= 1, $"centred ink spans [{cl}, {cr}]");

        // Bold: red around the white text.
        (int bl, int bt, int br, int bb) = Ink(frame, 0, 120, Width, 160, IsWhite);
        Assert.True(bl >= 0, "the bold text shows");
        Assert.True(Ink(frame, bl - 3, bt - 3, br + 4, bb + 4, IsRed).left >= 0, "the outline shows in red");

        // In a batch: the text drawn before the blue fill lies over it; the clipped text stops at its clip.
        Assert.True(Ink(frame, 20, 200, 200, 224, IsWhite).left >= 0, "the deferred text shows over the fill");
        Assert.True(IsBlue(Rgb(frame, 300, 230)), "the fill shows");
        (int kl, _, int kr, _) = Ink(frame, 0, 280, Width, 304, IsWhite);
        Assert.True(kl >= 20 && kr < 60 && kr > 30, $"the clipped text spans [{kl}, {kr}]");

        // The image context's text at (4, 4) in 64 × 32, drawn into (10, 180) at twice the size: 48-pixel text at (36, 376).
        (int il, int it, int ir, int ib) = Ink(frame, 0, 360, Width, Height, IsWhite);
        Assert.True(il >= 36 && il <= 42 && it >= 376 && it <= 386, $"the image's text starts at ({il}, {it})");
        // At 24 pixels "AB" would have ink about 16 high and 22 wide.
        Assert.True(ib - it > 28 && ib < 376 + 48 && ir - il > 40, $"the image's text is twice the size: ({il}, {it})-({ir}, {ib})");
    }

    internal sealed record Scene(float MixedWidth, float[] Advances, IReadOnlyList<int> Missing);

    /// <summary>The scene in units of the 240-unit screen at scale 200.</summary>
    internal static Scene DrawScene(GraphicsContext g, DuvizUrurary.Graphics.Image target, Engine.Host.IEngine engine)
    {
        g.Scale(200);
        g.SetColor(GraphicsContext.WHITE);
        g.DrawString(Mixed, 10, 10);
        float[] advances = new float[Mixed.Length + 1];
        for (int i = 1; i <= Mixed.Length; i++)
        {
            advances[i] = g.StringWidthF(Mixed[..i]);
        }

        g.DrawString("HOH", 120, 40, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP);
        GraphicsContext.SetOutlineWidth(1);
        g.DrawStringBold("AB", 10, 65, GraphicsContext.RED);

        g.BeginGLRender(true);
        g.DrawString("ABC", 10, 100);
        g.FillRect(5, 95, 200, 30, GraphicsContext.BLUE);
        g.PushClip(10, 140, 20, 20);
        g.DrawString("ABCDEFGH", 10, 140);
        g.PopClip();
        g.EndGLRender(false);

        target.textRenderTasksNum_ = 0;
        var ig = new GraphicsContext(engine, target);
        ig.SetColor(GraphicsContext.WHITE);
        ig.DrawString("AB", 4, 4);
        g.DrawTextTasks(target, new DuvizUrurary.Graphics.RectangleF(10, 180, 10 + 128, 180 + 64), new DuvizUrurary.Graphics.RectangleF(0, 0, 64, 32));
        return new Scene(advances[^1], advances, [.. engine.Text.MissingCodepoints]);
    }

    private static bool IsWhite((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool IsRed((int R, int G, int B) p) => p.R > 160 && p.G < 90 && p.B < 90;

    private static bool IsBlue((int R, int G, int B) p) => p.B > 200 && p.R < 60 && p.G < 60;
}
