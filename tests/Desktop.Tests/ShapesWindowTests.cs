using DuvizUrurary;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// A scene of shapes through the screen context, read back from the desktop window at 480 by 560 on a grey 128
/// screen: blend ratios, the blend colour, one-unit lines and outlines, the clip rectangle, figure clips and the
/// veil of the centred screen. Once drawn at once and once inside a batch.
/// </summary>
[Trait("Category", "Window")]
public sealed class ShapesWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public ShapesWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void TheSceneDrawnAtOnceShowsEveryRuleInPixels() => CheckScene(batch: false);

    [WindowFact]
    public void TheSceneDrawnInABatchShowsTheSamePixels() => CheckScene(batch: true);

    private static void CheckScene(bool batch)
    {
        ImageData frame = Run(batch);
        // Everything but the centred area lies under the half veil drawn last.
        static int V(int v) => v * 127 / 255;

        Near(V(128), Rgb(frame, 5, 5), "untouched screen");
        Near(V((128 * 200 / 255) + (255 * 100 / 255)), Rgb(frame, 30, 30), "(add, 100, 200) over grey");
        Near(V(128), Rgb(frame, 90, 30), "(add, 0, 255) leaves the screen");
        Channel(V(255), Rgb(frame, 150, 30).R, "channel at (150, 30)");
        Channel(V(127), Rgb(frame, 150, 30).G, "channel at (150, 30)");

        // DrawLine(20, 300, 30, 300, 1): exactly 11 by 1 pixels.
        for (int x = 20; x <= 30; x++)
        {
            Near(V(255), Rgb(frame, x, 300), $"line pixel {x}");
        }

        Near(V(128), Rgb(frame, 19, 300), "left of the line");
        Near(V(128), Rgb(frame, 31, 300), "right of the line");
        Near(V(128), Rgb(frame, 25, 299), "above the line");
        Near(V(128), Rgb(frame, 25, 301), "below the line");

        // DrawRect(60, 300, 9, 9) and DrawRect2(80, 300, 10, 10) are the same outline.
        for (int dy = -1; dy <= 11; dy++)
        {
            for (int dx = -1; dx <= 11; dx++)
            {
                Assert.Equal(Rgb(frame, 60 + dx, 300 + dy), Rgb(frame, 80 + dx, 300 + dy));
            }
        }

        Near(V(255), Rgb(frame, 69, 309), "outline's far corner");
        Near(V(128), Rgb(frame, 65, 305), "outline's inside");

        // The clip (200, 300, 20, 20) limits a 40 by 40 fill.
        Near(V(0), Rgb(frame, 210, 310), "inside the clip");
        Near(V(128), Rgb(frame, 195, 310), "left of the clip");
        Near(V(128), Rgb(frame, 225, 325), "below right of the clip");
        Near(V(0), Rgb(frame, 250, 310), "a fill after the clip is lifted");

        // The quarter pie of the figure clip (300, 300, 60, 60, from 0 over 90) limits a later fill.
        Channel(V(255), Rgb(frame, 345, 315).G, "channel at (345, 315)");
        Near(V(128), Rgb(frame, 315, 345), "outside the pie");
        // The mask cuts a round hole out of the fill.
        Near(V(128), Rgb(frame, 410, 330), "in the hole");
        Channel(V(255), Rgb(frame, 382, 302).B, "channel at (382, 302)");

        // The centred area of Screen(100, 100) on a target without image: 1024 by 1024, so it starts at 462.
        Near(255, Rgb(frame, 470, 470), "inside the centred area");
    }

    private static ImageData Run(bool batch)
    {
        var app = new SceneWindowApplication(DrawScene, batch: batch);
        ImageData frame = FrameCapture.Run(app, "shapes", Width, Height, () => app.Failure);
        Assert.Equal((Width, Height), (frame.Width, frame.Height));
        return frame;
    }

    /// <summary>The scene, in drawing units of one pixel.</summary>
    internal static void DrawScene(GraphicsContext g)
    {
        g.SetRenderMode(GraphicsContext.OP_ADD, 100, 200);
        g.FillRect(10, 10, 40, 40, GraphicsContext.WHITE);
        g.SetRenderMode(GraphicsContext.OP_ADD, 0, 255);
        g.FillRect(70, 10, 40, 40, GraphicsContext.WHITE);
        g.SetRenderMode();

        g.FillRect(130, 10, 40, 40, GraphicsContext.WHITE);
        g.SetBlendMode(GraphicsContext.BLEND_COLOR, 255, 0, 0, 128);
        g.FillRect(130, 10, 40, 40, GraphicsContext.WHITE);
        g.SetBlendMode(GraphicsContext.BLEND_NONE, 0);

        g.DrawLine(20, 300, 30, 300, 1, GraphicsContext.WHITE);
        g.DrawRect(60, 300, 9, 9, GraphicsContext.WHITE);
        g.DrawRect2(80, 300, 10, 10, GraphicsContext.WHITE);

        g.PushClip(200, 300, 20, 20);
        g.FillRect(190, 290, 40, 40, GraphicsContext.BLACK);
        g.PopClip();
        // A plain fill right after the clip is lifted.
        g.FillRect(240, 300, 20, 20, GraphicsContext.BLACK);

        g.SetFigureClipBegin(true);
        g.FillArc(300, 300, 60, 60, 0, 90);
        g.SetFigureClipEnd();
        g.FillRect(300, 300, 60, 60, GraphicsContext.LIME);
        g.ClearFigureClip();

        g.SetFigureClipBegin(false);
        g.SetFigureClipMode(false);
        g.FillArc(380, 300, 60, 60, 0, 360);
        g.SetFigureClipEnd();
        g.FillRect(380, 300, 60, 60, GraphicsContext.BLUE);
        g.ClearFigureClip();

        g.Screen(100, 100);
        g.FillRect(0, 0, 100, 100, GraphicsContext.WHITE);
    }

    private static void Channel(int want, int got, string what) =>
        Assert.True(Math.Abs(want - got) <= 3, $"{what}: {got}, not {want}");

    private static void Near(int want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want - got.R) <= 3 && Math.Abs(want - got.G) <= 3 && Math.Abs(want - got.B) <= 3,
            $"{what}: {got}, not {want}");
}
