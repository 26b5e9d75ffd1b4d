/*
 * Draws balloons with a fixed text width and checks the layout they report. Most tests go through
 * Drawn, which draws at an anchor point and returns LastLayout, whose positions are offsets from
 * that point. Borders are static and shared by the balloons, so Dispose clears them, while masks
 * belong to a single balloon and the mask test copies a clean one for each case. The image tests
 * follow a balloon from the queue of an Image to the moment that image is drawn.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Support;

namespace Framework.Tests.RichText;

/// <summary>Speech balloons: their size from the text, tail, borders, masks, shrinking and the copies queued on images.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BalloonTests : RichTextTest
{
    public BalloonTests()
    {
        // Every text measures 50 at any size, so the balloon's numbers come out exact.
        Font.Measurer = static (text, px) => text.Length == 0 ? 0 : 50;
    }

    public override void Dispose()
    {
        // NaN means no limit on that side.
        Balloon.SetBorder(float.NaN, float.NaN, float.NaN, float.NaN);
        base.Dispose();
    }

    private (float Left, float Top, float Width, float Height, float TextX, float TextY, bool Tail, bool Hidden, int Size, float[] Clip)
        Drawn(Balloon b, float x = 100, float y = 100)
    {
        // Restarts the record of drawn texts, so that Texts afterwards holds only what this draw
        // produced.
        G.glTextCount_ = 0;
        b.Draw(G, x, y);
        return b.LastLayout;
    }

    [Fact]
    public void AFiftyWideTextGivesAnInnerWidthOf46AndStartsTwoLeftOfIt()
    {
        var b = new Balloon("hello", Balloon.COLOR_BLUE);
        var d = Drawn(b);
        // Balloon units are relative to the anchor point (100, 100).
        Assert.Equal((46f, -23 - 1f), (d.Width, d.Left));
        Assert.Equal(d.Left - 2, d.TextX);
        Assert.Equal(1, b.Frame);
        Graphics.GLText text = Texts[^1];
        Assert.Equal(("hello", 100 + d.TextX), (text.Text, text.Position.X));
        // A single draw records the line three times; the position above is taken from the last of
        // them.
        Assert.Equal(3, Texts.Count(t => t.Text == "hello"));
    }

    [Fact]
    public void TheTextLineStartsFourBelowTheTopAtSizeNineAndOneLowerAtSeven()
    {
        var b = new Balloon("hello", Balloon.COLOR_BLUE);
        var nine = Drawn(b);
        Assert.Equal(nine.Top + 4, nine.TextY);
        b.FontSize = 7;
        var seven = Drawn(b);
        Assert.Equal(seven.Top + 5, seven.TextY);
    }

    [Fact]
    public void BordersKeepTheBalloonInsideAndATailTooNearAnEdgeIsLeftOut()
    {
        var b = new Balloon("hello", Balloon.COLOR_BLUE);
        Assert.True(Drawn(b).Tail);
        // Without borders the left edge is at 76. A border at 91 pushes the balloon right and
        // leaves 9 units between its edge and the anchor at 100, enough for the tail. At 92 only 8
        // remain and the tail is dropped.
        Balloon.SetBorder(91, float.NaN, float.NaN, float.NaN);
        var left = Drawn(b);
        Assert.Equal((91f, true), (100 + left.Left, left.Tail));
        Balloon.SetBorder(92, float.NaN, float.NaN, float.NaN);
        Assert.False(Drawn(b).Tail);
        // The free right edge is at 76 + 46 = 122. A border at 110 pulls it left and the tail
        // still fits, but at 98 the balloon ends before the anchor and loses it.
        Balloon.SetBorder(float.NaN, 110, float.NaN, float.NaN);
        var right = Drawn(b);
        Assert.Equal((110f, true), (100 + right.Left + right.Width, right.Tail));
        Balloon.SetBorder(float.NaN, 98, float.NaN, float.NaN);
        Assert.False(Drawn(b).Tail);
        // The borders are cleared as well, so the missing tail can only come from this setting.
        b.SetTail(false);
        Balloon.SetBorder(float.NaN, float.NaN, float.NaN, float.NaN);
        Assert.False(Drawn(b).Tail);
    }

    [Fact]
    public void AMaskFromOneSideClipsAndOneOverACornerOrTheWholeHides()
    {
        var b = new Balloon("hello", Balloon.COLOR_BLUE);
        var open = Drawn(b);
        float top = open.Top;
        var upper = new Balloon(b);
        // The mask spans the whole width and ends one unit below the balloon's top, so moving the
        // top edge of the clip down by one is enough to respect it.
        upper.AddMask(0, 0, 300, 100 + (int)top + 1);
        var clipped = Drawn(upper);
        Assert.False(clipped.Hidden);
        Assert.Equal(top + 1, clipped.Clip[1]);

        var corner = new Balloon(b);
        // Only 5 units of width and 1 of height are covered. What remains is an L shape that no
        // single clip rectangle can describe, so the whole balloon is hidden.
        corner.AddMask(0, 0, 100 + (int)open.Left + 5, 100 + (int)top + 1);
        Assert.True(Drawn(corner).Hidden);
        Assert.Empty(Texts);

        var whole = new Balloon(b);
        whole.AddMask(0, 0, 300, 300);
        Assert.True(Drawn(whole).Hidden);
    }

    [Fact]
    public void AMaximumWidthShrinksTheFontDownToFiveAndNoneNeverShrinks()
    {
        var b = new Balloon("hello", Balloon.COLOR_BLUE);
        Assert.Equal(9, Drawn(b).Size);
        // The measurer returns 50 at any size, so no size ever fits into 10 and shrinking runs
        // down to its floor of 5.
        b.WidthMax = 10;
        Assert.Equal(5, Drawn(b).Size);
        // A width of 50 fits into 60, and size 9 comes back: the shrinking of an earlier draw is
        // not kept.
        b.WidthMax = 60;
        Assert.Equal(9, Drawn(b).Size);
    }

    [Fact]
    public void ABalloonDrawnIntoAnImageQueuesACopyWithItsMasksAndClipButNotItsWidth()
    {
        var b = new Balloon("hello", Balloon.COLOR_BLUE) { WidthMax = 30 };
        b.AddMask(1, 2, 3, 4);
        b.SetClip(5, 6, 7, 8);
        var image = new Image();
        G.isGUI_ = false;
        G.render_ = image;
        b.Draw(G, 10, 20);
        // Called after the draw, this adds its mask to the copy already queued on the image.
        G.MaskBalloon(9, 9, 1, 1);
        G.render_ = null;
        Assert.Equal(1, b.Frame);
        Image.BalloonRenderTask task = Assert.Single(image.balloonRenderTasks_.Take(image.balloonRenderTasksNum_));
        Assert.NotSame(b, task.Balloon);
        Assert.Equal((10f, 20f, 0), (task.X, task.Y, task.Balloon.WidthMax));
        // Masks are stored as left, top, right and bottom: position 1, 2 with size 3, 4 becomes 1,
        // 2, 4, 6. The second mask reached only the copy, so b still has one.
        Assert.Equal([[1, 2, 4, 6], [9, 9, 10, 10]], task.Balloon.maskList_);
        Assert.True(task.Balloon.isClip_);
        Assert.Single(b.maskList_);

        // Without a graphics clip the image clip becomes the copy's clip.
        var unclipped = new Balloon("hi", Balloon.COLOR_RED);
        G.render_ = image;
        G.SetClipEnable(false);
        G.SetImageClip(1.5f, 2.5f, 30, 40);
        unclipped.Draw(G, 0, 0);
        G.render_ = null;
        Balloon queued = image.balloonRenderTasks_[1].Balloon;
        // The fractions are dropped: 1.5 and 2.5 become 1 and 2, and a size of 30 by 40 puts the
        // far corner at 31, 42.
        Assert.Equal([1f, 2f, 31f, 42f], queued.clip_);

        // With no target image nothing is queued and the count stays.
        b.Draw(G, 10, 20);
        Assert.Equal(1, b.Frame);
    }

    [Fact]
    public void AQueuedBalloonIsDrawnWhereItsImageIsDrawnAndScaledAsTheImage()
    {
        var image = new Image();
        image.AddBalloonTask(new Image.BalloonRenderTask(new Balloon("hello", Balloon.COLOR_RED), 10, 20, null));
        G.DrawBalloonTasks(image, new RectangleF(50, 60, 50 + 128, 60 + 64), new RectangleF(0, 0, 64, 32));
        Balloon drawn = image.balloonRenderTasks_[0].Balloon;
        Assert.Equal((1, 1f), (drawn.Frame, drawn.scale2_));
        Assert.Contains(Texts, t => t.Text == "hello");

        // With this switched off, drawing the image skips its balloon, so the frame count stays at
        // 1.
        image.IsRenderBalloon = false;
        G.DrawBalloonTasks(image, new RectangleF(50, 60, 50 + 128, 60 + 64), new RectangleF(0, 0, 64, 32));
        Assert.Equal(1, drawn.Frame);
        image.ClearBalloonTasks();
        Assert.Equal(0, image.balloonRenderTasksNum_);
    }

    [Fact]
    public void ABalloonTakesTheStockFrameWhenThePackageHoldsIt()
    {
        Assert.Null(new Balloon("a", Balloon.COLOR_RED).Seb);
        var frame = new DuvizUrurary.Resource.Seb(new Packer.SebWriter(1, 1).ToArray());
        // The array must reach the index BALLOON itself, hence one element more.
        var sebs = new DuvizUrurary.Resource.Seb?[Duvizuru.BALLOON + 1];
        sebs[Duvizuru.BALLOON] = frame;
        Duvizuru.resource = new ResourceManager { seb = sebs };
        Assert.Same(frame, new Balloon("a", Balloon.COLOR_RED).Seb);
    }
}
