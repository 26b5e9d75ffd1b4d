using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using Framework.Tests.ImageDrawing;
using Framework.Tests.Support;
using static Framework.Tests.Images.ImageFixtures;

namespace Framework.Tests.ImageTasks;

/// <summary>
/// The texts, balloons and touch areas drawn into an image wait on it as tasks: a plain image keeps one painting's
/// worth however often its contents are painted, and replays them each time it is drawn on the screen.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ImageTaskListTests : ImageDrawTest
{
    private readonly Canvas canvas_ = Canvas.GetInstance();

    /// <summary>Draws the image on the screen in a batch and gives the texts that drawing deferred.</summary>
    private string[] ShownTexts(Image image)
    {
        string[] texts = [];
        Paint(g =>
        {
            g.BeginGLRender(false);
            g.DrawImage(image, 0, 0);
            texts = [.. g.glTextList_.Take(g.glTextCount_).Select(t => t.Text)];
        });
        return texts;
    }

    [Fact]
    public void AnImagePaintedEveryFrameHoldsOnePaintingsTasksAndReplaysThemOnce()
    {
        Image image = Host.Invoke(() => Solid(32, 32, Red));
        Graphics ig = Host.Invoke(() => new Graphics(Host.Engine, image));
        var balloon = new Balloon("hello", Balloon.COLOR_BLUE);
        var surface = new PlainSurface();
        var area = new TouchComponent { width = 4, height = 4, hasCount = 1 };
        int paints = 0;
        void PaintContents() => Host.Invoke(() =>
        {
            Assert.Same(ig, canvas_.BeginPaint(ig, -1));
            ig.DrawString("AB", 3, 4);
            balloon.Draw(ig, 10, 20);
            if (paints++ == 0)
            {
                image.AddTouchTask(new Image.TouchTask(surface, area));
            }

            canvas_.EndPaint(ig, -1);
        });

        for (int frame = 0; frame < 6; frame++)
        {
            PaintContents();
            string[] shown = ShownTexts(image);
            Assert.Equal(1, shown.Count(t => t == "AB"));
            // The balloon's text and its two shadow passes.
            Assert.Equal(3, shown.Count(t => t == "hello"));
        }

        Assert.Equal((1, 1, 0), (image.textRenderTasksNum_, image.balloonRenderTasksNum_, image.touchTasksNum_));
        Assert.Equal((1, 1), (image.textRenderTasks_.Length, image.balloonRenderTasks_.Length));
        Assert.Equal((3f, 4f), (image.textRenderTasks_[0].X, image.textRenderTasks_[0].Y));
        // The first painting's area was let go once, by the second painting.
        Assert.Equal(0, area.hasCount);

        // Painted no more, the image keeps showing what its last painting queued.
        Assert.Equal(1, ShownTexts(image).Count(t => t == "AB"));
        Assert.Equal(1, ShownTexts(image).Count(t => t == "AB"));
    }

    [Fact]
    public void APaintOfOneLayerOnlyKeepsTheImagesTasks()
    {
        Image image = Host.Invoke(() => Solid(16, 16, Red));
        Host.Invoke(() =>
        {
            var ig = new Graphics(Host.Engine, image);
            canvas_.BeginPaint(ig, -1);
            ig.DrawString("kept", 1, 1);
            canvas_.EndPaint(ig, -1);
            canvas_.BeginPaint(ig, 1);
            canvas_.EndPaint(ig, 1);
            canvas_.BeginAlterStaticRender(ig, -1);
            canvas_.EndAlterStaticRender(ig, -1);
        });

        Assert.Equal("kept", Assert.Single(image.textRenderTasks_.Take(image.textRenderTasksNum_)).Text);
    }

    [Fact]
    public void EachAddGrowsAFullListByOneAndLettingGoOrDisposingEmptiesThem()
    {
        var image = new Image();
        var surface = new PlainSurface();
        for (int i = 0; i < 3; i++)
        {
            image.AddTextRenderTask(new Image.TextRenderTask("t" + i, i, 0, 0, -1, new Font()));
            image.AddBalloonRenderTask(new Image.BalloonRenderTask(new Balloon("b" + i, Balloon.COLOR_RED), i, 0, null));
            image.AddTouchTask(new Image.TouchTask(surface, new TouchComponent()));
        }

        Assert.Equal((3, 3, 3), (image.textRenderTasks_.Length, image.balloonRenderTasks_.Length, image.touchTasks_.Length));
        Assert.Equal((3, 3, 3), (image.textRenderTasksNum_, image.balloonRenderTasksNum_, image.touchTasksNum_));
        Assert.Equal(["t0", "t1", "t2"], image.textRenderTasks_.Select(t => t.Text));

        // Let go, the lists keep their room and hold nothing.
        image.ReleaseRenderTasks();
        Assert.Equal((0, 0, 0), (image.textRenderTasksNum_, image.balloonRenderTasksNum_, image.touchTasksNum_));
        Assert.Equal(3, image.textRenderTasks_.Length);
        Assert.All(image.balloonRenderTasks_, t => Assert.Null(t.Balloon));

        var area = new TouchComponent { hasCount = 1 };
        image.AddTextRenderTask(new Image.TextRenderTask("t", 0, 0, 0, -1, new Font()));
        image.AddBalloonRenderTask(new Image.BalloonRenderTask(new Balloon("b", Balloon.COLOR_RED), 0, 0, null));
        image.AddTouchTask(new Image.TouchTask(surface, area));
        Host.Invoke(image.Dispose);
        Assert.Equal((0, 0, 0, 0), (image.textRenderTasksNum_, image.balloonRenderTasksNum_, image.touchTasksNum_, area.hasCount));
    }

    private sealed class PlainSurface : SurfaceBase;
}
