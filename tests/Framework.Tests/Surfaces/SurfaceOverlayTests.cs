/*
 * Checks the manager's overlays and its editing of paint rectangles. Editing tests replay mouse
 * states through EditPaintRects, whose arguments are shift, left button just pressed, left button
 * held, right button pressed, and the position; the rectangles and the selection carry over from
 * call to call. Drawing tests mostly compare two callbacks: the first draws the expected result
 * with plain calls, the second goes through the manager. Pictures, settings and the kept safe area
 * are static, so a drawing test sets them up before it asks the manager to draw.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Framework.Tests.Seb;
using Framework.Tests.Support;

namespace Framework.Tests.Surfaces;

/// <summary>
/// What the surface manager draws over the surfaces — the bottom safe-area picture, the notch decoration, the
/// time-skip clock — and the developer's paint rectangles, edited with shift and the mouse.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SurfaceOverlayTests : FrameworkStateTest
{
    /// <summary>
    /// The surface is returned as well because the clock test has to place and scale it; the
    /// editing tests ignore it.
    /// </summary>
    private static (StepManager Manager, LogSurface Surface) Rig()
    {
        var manager = new StepManager();
        var surface = new LogSurface();
        manager.Add(surface);
        return (manager, surface);
    }

    [Fact]
    public void APressOutsideEveryHandleStartsARectangleAndTheHeldButtonMovesItsCorner()
    {
        (StepManager m, _) = Rig();
        // The press makes a rectangle of no size, with both corners at the pointer, stored as x0,
        // y0, x1, y1.
        m.EditPaintRects(true, true, true, false, 10, 10);
        Assert.Equal([10, 10, 10, 10], Assert.Single(m.GetPaintRects()));
        // The selection is a pair of rectangle index and corner index. Corner 1 is the second
        // stored point, the one that follows the pointer while the button is held.
        Assert.Equal((0, 1), m.GetCurrentPaintRect());

        m.EditPaintRects(true, false, true, false, 30, 40);
        Assert.Equal([10, 10, 30, 40], m.GetPaintRects()[0]);

        // Released: the rectangle stays, the selection goes.
        m.EditPaintRects(true, false, false, false, 30, 40);
        // (-1, -1) stands for no selection.
        Assert.Equal((-1, -1), m.GetCurrentPaintRect());
        Assert.Equal([10, 10, 30, 40], m.GetPaintRects()[0]);
    }

    [Fact]
    public void GrabbingACornerKeepsTheOppositeOneWhereItIs()
    {
        (StepManager m, _) = Rig();
        m.EditPaintRects(true, true, true, false, 10, 10);
        m.EditPaintRects(true, false, true, false, 30, 40);
        m.EditPaintRects(true, false, false, false, 30, 40);

        // (11, 41) is two squared units from the bottom-left corner (10, 40); the top-right (30, 10) stays.
        m.EditPaintRects(true, true, true, false, 11, 41);
        // The grabbed corner becomes corner 1 and the opposite one is stored first, so the
        // rectangle turns into (30, 10) to (10, 40) and then follows the pointer to (5, 50). The
        // stored corners are therefore not sorted: x0 may be larger than x1.
        Assert.Equal((0, 1), m.GetCurrentPaintRect());
        m.EditPaintRects(true, false, true, false, 5, 50);
        Assert.Equal([30, 10, 5, 50], m.GetPaintRects()[0]);
        Assert.Single(m.GetPaintRects());
    }

    [Theory]
    [InlineData(16, 10, true)]
    [InlineData(17, 10, false)]
    public void AHandleIsWithinASquaredDistanceOf36(int x, int y, bool grabs)
    {
        (StepManager m, _) = Rig();
        m.EditPaintRects(true, true, true, false, 10, 10);
        m.EditPaintRects(true, false, true, false, 30, 40);
        // A release only drops the selection; its position, far from the rectangle, changes
        // nothing.
        m.EditPaintRects(true, false, false, false, 0, 0);

        // From the corner (10, 10), x = 16 is 6 * 6 = 36 away and still grabs, so the count stays
        // 1. At x = 17 it is 7 * 7 = 49, and the press starts a second rectangle instead.
        m.EditPaintRects(true, true, true, false, x, y);
        Assert.Equal(grabs ? 1 : 2, m.GetPaintRects().Count);
    }

    [Fact]
    public void OfTwoHandlesAtTheSameDistanceTheLaterRectangleWins()
    {
        (StepManager m, _) = Rig();
        foreach ((int x0, int y0, int x1, int y1) in new[] { (0, 0, 20, 20), (20, 20, 40, 40) })
        {
            m.EditPaintRects(true, true, true, false, x0, y0);
            m.EditPaintRects(true, false, true, false, x1, y1);
            m.EditPaintRects(true, false, false, false, 0, 0);
        }

        m.EditPaintRects(true, true, true, false, 21, 21);
        Assert.Equal((1, 1), m.GetCurrentPaintRect());
    }

    [Fact]
    public void ARightPressRemovesTheSelectedRectangleElseTheLastAndWithoutShiftNothingChanges()
    {
        (StepManager m, _) = Rig();
        // Three squares of 20 units, far enough apart that no press lands on a handle of another.
        // Below, the first x of each tells which ones are left.
        foreach (int at in new[] { 10, 100, 200 })
        {
            m.EditPaintRects(true, true, true, false, at, at);
            m.EditPaintRects(true, false, true, false, at + 20, at + 20);
            m.EditPaintRects(true, false, false, false, 0, 0);
        }

        // (121, 121) is 2 squared units from the corner (120, 120), so this selects the middle
        // square.
        m.EditPaintRects(true, true, true, false, 121, 121);
        // The left button is already up in this call, yet the middle square goes: the removal uses
        // the selection before the release clears it.
        m.EditPaintRects(true, false, false, true, 121, 121);
        Assert.Equal([10, 200], m.GetPaintRects().Select(r => r[0]));

        // Nothing is selected now, so the last square, at 200, is removed.
        m.EditPaintRects(true, false, false, true, 0, 0);
        Assert.Equal([10], m.GetPaintRects().Select(r => r[0]));

        m.EditPaintRects(true, true, true, false, 30, 30);
        // Letting go of shift drops the selection even with the button held, and the grabbed
        // corner stays at (30, 30).
        m.EditPaintRects(false, false, true, false, 90, 90);
        Assert.Equal((-1, -1), m.GetCurrentPaintRect());
        // Without shift neither a left nor a right press has an effect.
        m.EditPaintRects(false, true, true, true, 90, 90);
        Assert.Equal([10, 10, 30, 30], Assert.Single(m.GetPaintRects()));
    }

    [Fact]
    public void TheTimeSkipClockIsFramedInTheMiddleOfTheFirstSurfaceAtItsScale()
    {
        // Set inside the second callback and checked after both have run.
        float scaleAfter = 0;
        SebDrawingTests.SameSubmissions(
            g =>
            {
                g.Scale(200);
                // The surface's bounds in its own units at scale 200: 20 / 2, 30 / 2, 200 / 2 and
                // 240 / 2. The middle is then (50, 60), and both boxes below are laid out around
                // it.
                g.SetRenderRect(10, 15, 100, 120);
                g.SetColor(255, 0, 0);
                g.DrawRect(50 - 41, 60 - 8, 82, 16);
                // The constant doesn't fit a signed int, so it won't compile without unchecked.
                g.SetColor(unchecked((int)0x80000000));
                g.FillRect(50 - 40, 60 - 7, 80, 14);
            },
            g =>
            {
                (StepManager m, LogSurface s) = Rig();
                s.SetLocation(20, 30);
                s.SetSize(200, 240);
                s.SetScaleRatio(200);
                // A scale other than the surface's own shows two things: the clock is drawn at the
                // surface's 200, and the caller's 150 is put back.
                g.Scale(150);
                m.DrawTimeSkip(g, 3_723_000);
                scaleAfter = g.GetScale();
            });
        Assert.Equal(150f, scaleAfter);
    }

    [Fact]
    public void TheBottomSafeAreaIsFilledWithTheStockPictureStretchedOverIt()
    {
        SebDrawingTests.SameSubmissions(
            g =>
            {
                // Images reach the device outside a repaint only through a batch.
                Image picture = new(8, 4, "safe");
                g.BeginGLRender(true);
                // The strip is as wide as the screen and ends at its bottom edge. Its height of 30
                // is the bottom entry of the kept safe area, 10, times three pixels.
                g.DrawScaledImage(picture, 0, 280 - 30, 240, 30, 0, 0, 8, 4);
                g.EndGLRender(true);
            },
            g =>
            {
                Image picture = new(8, 4, "safe");
                // Nine places, so that index 8, where the bottom picture is looked up, exists.
                var images = new Image?[9];
                images[8] = picture;
                Duvizuru.resource = new ResourceManager { img = images };
                Config.SAFEAREA_TYPE_BOTTOM = Config.SAFEAREA_B_ALL;
                SurfaceManagerBase.KeepSafeArea([0, 14, 0, 10]);
                // This scale and origin must not move the strip, which is expected in plain screen
                // pixels, and both must still be set afterwards.
                g.Scale(200);
                g.SetOrigin(5, 5);
                (StepManager m, _) = Rig();
                g.BeginGLRender(true);
                m.DrawAutoSafeArea(g);
                g.EndGLRender(true);
                Assert.Equal((200f, 5f, 5f), (g.GetScale(), g.GetOriginFX(), g.GetOriginFY()));
            });
    }

    [Fact]
    public void WithoutTheStockPictureOrWithTheSafeAreaOffNothingIsDrawnAndTheMissIsLoggedOnce()
    {
        var lines = new List<string>();
        Assert.Empty(SebDrawingTests.Submitted(g =>
        {
            (Config.PRINT, Log.Output) = (true, lines.Add);
            Config.SAFEAREA_TYPE_BOTTOM = Config.SAFEAREA_B_ALL;
            SurfaceManagerBase.KeepSafeArea([0, 14, 0, 10]);
            (StepManager m, _) = Rig();
            // Drawn twice with the picture missing: both calls must pass quietly, and only the
            // first may log.
            m.DrawAutoSafeArea(g);
            m.DrawAutoSafeArea(g);

            var images = new Image?[9];
            images[8] = new Image(8, 4, "safe");
            Duvizuru.resource = new ResourceManager { img = images };
            // The picture is there now, so it is the setting alone that keeps this call from
            // drawing.
            Config.SAFEAREA_TYPE_BOTTOM = Config.SAFEAREA_B_NONE;
            m.DrawAutoSafeArea(g);
        }));
        // The filter lets other log lines through; just the message about image 8 has to be
        // single.
        Assert.Single(lines, l => l.Contains("stock image 8", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Alignment.Left)]
    [InlineData(Alignment.Right)]
    public void TheNotchDecorationComesFromTheStockPackageAndLeavesTheContextAsItWas(Alignment housing)
    {
        // The checks run inside the callback, while the context is live, and the submissions
        // themselves are ignored. No stock picture is set up here, so the report of number 9 as
        // missing shows which one the decoration asked for.
        SebDrawingTests.Submitted(g =>
        {
            g.Scale(150);
            SurfaceManagerBase.DrawNotch(g, housing);
            Assert.False(g.CheckLocalMatrix());
            Assert.Equal(150f, g.GetScale());
            Assert.True(Duvizuru.IsReportedMissing(9));
        });
    }
}
