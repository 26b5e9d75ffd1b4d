using System.Numerics;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.ImageDrawing;
using Framework.Tests.Support;

namespace Framework.Tests.ImageTasks;

/// <summary>
/// The tasks an offscreen's per-frame drawing queues on its picture: kept per picture by the composition, placed by
/// the per-frame transform, and balloons drawn on the screen with their clip carried the same way.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class OffscreenTaskTests : ImageDrawTest
{
    public OffscreenTaskTests()
    {
        Host.RunFrame();
    }

    private Offscreen Create(Offscreen.RenderMethod dynamic, int size = 64, int density = 1) =>
        Host.Invoke(() => Offscreen.CreateOffscreen(dynamic, null,
            (out int w, out int h, out Image.Format f, out Image.Filter filter) =>
            {
                w = size;
                h = size;
                f = Image.Format.Default;
                filter = Image.Filter.Default;
            }, 0, density));

    private static (float X, float Y) Placed(Offscreen o, float x, float y)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, -y, 0), o.DynamicTransform);
        return (p.X, -p.Y);
    }

    [Fact]
    public void ANewPictureReplacesTheBalloonsAndPlacesThemADeclinedOneKeepsTheLastOnesIntact()
    {
        // 0 declines without drawing, 1 draws a balloon and a text, 2 draws other ones and still declines, 3 draws
        // nothing new.
        int mode = 1;
        Offscreen o = Create((g, off) =>
        {
            switch (mode)
            {
                case 1:
                    new Balloon("first", Balloon.COLOR_RED).Draw(g, 10, 5);
                    g.DrawString("a", 10, 5);
                    return true;
                case 2:
                    new Balloon("other", Balloon.COLOR_RED).Draw(g, 1, 1);
                    g.DrawString("b", 1, 1);
                    return false;
                case 3:
                    return true;
                default:
                    return false;
            }
        }, density: 2);
        Host.Invoke(() => o.SetDynamicsTransform(3, 4, 0, 1, 1));
        Host.RunFrame();
        Image image = o.Image!;
        Image.BalloonRenderTask task = Assert.Single(image.balloonRenderTasks_.Take(image.balloonRenderTasksNum_));
        Assert.Equal("first", task.Balloon.Text);
        Assert.Same(o, task.Target);
        // Queued in texture pixels (density 2), then placed by the per-frame transform.
        (float X, float Y) at = Placed(o, 20, 10);
        Assert.Equal(at, (task.X, task.Y));
        Assert.Equal(at, (image.textRenderTasks_[0].X, image.textRenderTasks_[0].Y));

        foreach (int declining in new[] { 0, 2, 0 })
        {
            mode = declining;
            Host.RunFrame();
            Image.BalloonRenderTask kept = Assert.Single(image.balloonRenderTasks_.Take(image.balloonRenderTasksNum_));
            Assert.Same(task.Balloon, kept.Balloon);
            Assert.Equal(at, (kept.X, kept.Y));
            Assert.Equal("a", Assert.Single(image.textRenderTasks_.Take(image.textRenderTasksNum_)).Text);
        }

        mode = 3;
        Host.RunFrame();
        Assert.Equal((0, 0), (image.balloonRenderTasksNum_, image.textRenderTasksNum_));
        // The dropped tasks hold on to no picture; their copies stay for the next drawing to make over.
        Assert.All(image.balloonRenderTasks_, t => Assert.Null(t.Target));
    }

    [Fact]
    public void APictureRedrawnEveryFrameMakesItsBalloonCopiesOverAsTheirSourcesNowStand()
    {
        int frame = 0;
        var source = new Balloon("0", Balloon.COLOR_RED);
        Offscreen o = Create((g, off) =>
        {
            source.Text = frame.ToString(System.Globalization.CultureInfo.InvariantCulture);
            source.Draw(g, 10 + frame, 5);
            return true;
        });
        var copies = new List<Balloon>();
        for (; frame < 6; frame++)
        {
            Host.RunFrame();
            Image.BalloonRenderTask task = Assert.Single(o.Image!.balloonRenderTasks_.Take(o.Image.balloonRenderTasksNum_));
            Assert.NotSame(source, task.Balloon);
            Assert.Equal(frame.ToString(System.Globalization.CultureInfo.InvariantCulture), task.Balloon.Text);
            Assert.Same(o, task.Target);
            copies.Add(task.Balloon);
        }
        // The shown picture's copy and the one being made alternate: two copies in all, however many frames.
        Assert.Equal(2, copies.Distinct().Count());
        Assert.NotSame(copies[^1], copies[^2]);
    }

    [Fact]
    public void SwitchingBlurOnDropsThePicturesBalloonsAndTheBlurredPicturesStayUnplaced()
    {
        Offscreen o = Create((g, off) =>
        {
            new Balloon("b", Balloon.COLOR_RED).Draw(g, 10, 5);
            return true;
        });
        Host.Invoke(() => o.SetDynamicsTransform(3, 4, 0, 1, 1));
        Host.RunFrame();
        Image image = o.Image!;
        Assert.Equal(1, image.balloonRenderTasksNum_);

        Host.Invoke(() => o.Blur = true);
        Assert.Equal(0, image.balloonRenderTasksNum_);
        Host.RunFrame();
        // A blurred picture's tasks are not carried to the screen, so they are not placed either.
        Assert.Equal((10f, 5f), (image.balloonRenderTasks_[0].X, image.balloonRenderTasks_[0].Y));
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 4, 0, 0)]
    [InlineData(-7, 2, 0, 0)]
    [InlineData(0, 0, 50, 60)]
    [InlineData(3, 4, 50, 60)]
    public void AQueuedBalloonsClipFollowsItWhereverThePictureIsScrolledAndDrawn(float scrollX, float scrollY,
        float drawX, float drawY)
    {
        Offscreen o = Create((g, off) =>
        {
            g.SetClipEnable(true);
            g.SetClip(0, 0, 30, 40);
            new Balloon("hello", Balloon.COLOR_BLUE).Draw(g, 10, 20);
            g.SetClipEnable(false);
            return true;
        });
        Host.Invoke(() => o.SetDynamicsTransform(scrollX, scrollY, 0, 1, 1));
        Image image = o.Image!;

        // The frame composes the picture before its repaint draws it.
        Paint(g => g.DrawImage(image, drawX, drawY));

        Balloon queued = image.balloonRenderTasks_[0].Balloon;
        Assert.Equal([0f, 0f, 30f, 40f], queued.clip_);
        // In balloon units, relative to the tail's point: the clip stands where it stood beside the balloon when it
        // was drawn, however the picture moved.
        float[] clip = queued.LastLayout.Clip;
        Assert.Equal([-10f, -20f, 20f, 20f], clip);
        Assert.False(queued.LastLayout.Hidden);
    }

    [Fact]
    public void ABalloonDrawnIntoEveryPictureReusesTheCopiesOlderPicturesLetGoOfButNeverTheKeptPicturesOne()
    {
        var balloon = new Balloon("hello", Balloon.COLOR_BLUE);
        bool draw = true;
        Offscreen o = Create((g, off) =>
        {
            if (!draw)
            {
                return false;
            }

            balloon.Draw(g, 10, 20);
            return true;
        });
        var copies = new HashSet<Balloon>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 12; i++)
        {
            Host.RunFrame();
            Balloon queued = o.Image!.balloonRenderTasks_[0].Balloon;
            Assert.NotSame(balloon, queued);
            copies.Add(queued);
        }

        // Each new picture lets go of the copy of the picture before the last: a few copies take turns.
        Assert.InRange(copies.Count, 1, 3);

        // A picture kept while its owner draws nothing keeps its copy; the next new picture takes another.
        Balloon kept = o.Image!.balloonRenderTasks_[0].Balloon;
        draw = false;
        Host.RunFrame();
        Host.RunFrame();
        Assert.Same(kept, o.Image!.balloonRenderTasks_[0].Balloon);
        draw = true;
        Host.RunFrame();
        Balloon next = o.Image!.balloonRenderTasks_[0].Balloon;
        Assert.NotSame(kept, next);
        Assert.Equal(balloon.Text, next.Text);
    }

    [Fact]
    public void AKeptPictureKeepsTheTransformItWasComposedWithForItsBalloons()
    {
        bool draw = true;
        Offscreen o = Create((g, off) =>
        {
            if (!draw)
            {
                return false;
            }

            g.SetClipEnable(true);
            g.SetClip(0, 0, 30, 40);
            new Balloon("hello", Balloon.COLOR_BLUE).Draw(g, 10, 20);
            g.SetClipEnable(false);
            return true;
        });
        Host.Invoke(() => o.SetDynamicsTransform(3, 4, 0, 1, 1));
        Host.RunFrame();

        // The owner scrolls on but the picture is not drawn anew: it, and its balloon, stay where they were.
        draw = false;
        Host.Invoke(() => o.SetDynamicsTransform(20, 0, 0, 1, 1));
        Paint(g => g.DrawImage(o.Image!, 0, 0));

        Balloon queued = o.Image!.balloonRenderTasks_[0].Balloon;
        Assert.Equal([-10f, -20f, 20f, 20f], queued.LastLayout.Clip);
    }

    [Fact]
    public void AMaskOverTheUpperHalfGivenInThePictureStillClipsAboveItsBottomEdgeOnceScrolled()
    {
        Offscreen o = Create((g, off) =>
        {
            var b = new Balloon("hello", Balloon.COLOR_BLUE);
            b.Draw(g, 32, 40);
            // Over the balloon's upper half (its outline runs up from the tail's point at y 40).
            g.MaskBalloon(0, 0, 64, 28);
            return true;
        });
        Host.Invoke(() => o.SetDynamicsTransform(5, 9, 0, 1, 1));
        Paint(g => g.DrawImage(o.Image!, 0, 0));

        Balloon queued = o.Image!.balloonRenderTasks_[0].Balloon;
        var layout = queued.LastLayout;
        Assert.False(layout.Hidden);
        Assert.Equal(28f - 40f, layout.Clip[1]);
    }

    [Fact]
    public void AtDensityTwoAMaskGivenInTheLayersUnitsStandsWhereTheBalloonDoes()
    {
        Offscreen o = Create((g, off) =>
        {
            new Balloon("hello", Balloon.COLOR_BLUE).Draw(g, 16, 20);
            // Above the balloon's point, in the same units as that point.
            g.MaskBalloon(0, 0, 32, 14);
            return true;
        }, size: 32, density: 2);

        // The picture is drawn at its logical size, half a texture pixel a unit.
        Paint(g => g.DrawImage(o.Image!, 0, 0));

        Balloon queued = o.Image!.balloonRenderTasks_[0].Balloon;
        Assert.Equal([0, 0, 64, 28], queued.maskList_[0]);
        var layout = queued.LastLayout;
        Assert.False(layout.Hidden);
        Assert.Equal(14f - 20f, layout.Clip[1]);
    }
}
