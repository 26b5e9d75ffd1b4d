using DuvizUrurary.Graphics;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

/// <summary>
/// The stretched and vertical three-piece bars, of frames and of layers, in the inside and the outside layout,
/// checked on the submissions of a fresh context against the fills that lay them out by hand.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebBarTests : FrameworkStateTest
{
    private const int A = unchecked((int)0xFF100000), B = unchecked((int)0xFF200000), C = unchecked((int)0xFF300000);

    private static SebSprite Fill(int frame, int x, int y, int w, int h, int colour) =>
        SebSprite.Shape(frame, Seb.TEXID_FRECT, x, y, w, h, colour);

    private static void Same(Action<Graphics> expected, Action<Graphics> actual) =>
        SebDrawingTests.SameSubmissions(expected, actual);

    /// <summary>The three pieces as frames 0, 1 and 2 of one layer.</summary>
    private static Seb Frames((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b, (int X, int Y, int W, int H) c) =>
        SebLookupTests.Make(3, [Fill(0, a.X, a.Y, a.W, a.H, A), Fill(1, b.X, b.Y, b.W, b.H, B), Fill(2, c.X, c.Y, c.W, c.H, C)]);

    /// <summary>The three pieces as layers 0, 1 and 2 of one frame.</summary>
    private static Seb Layers((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b, (int X, int Y, int W, int H) c) =>
        SebLookupTests.Make(1, [Fill(0, a.X, a.Y, a.W, a.H, A)], [Fill(0, b.X, b.Y, b.W, b.H, B)], [Fill(0, c.X, c.Y, c.W, c.H, C)]);

    [Theory]
    [InlineData(-1f, 5f)]
    [InlineData(8f, 8f)]
    public void AnInsideStretchedBarTilesItsMiddleAndStretchesEveryPieceToTheHeight(float height, float drawn)
    {
        Seb seb = Frames((0, 0, 4, 3), (0, 0, 3, 5), (0, 0, 2, 3));
        Same(
            g =>
            {
                g.FillRect(14, 20, 3, drawn, B);
                g.FillRect(17, 20, 3, drawn, B);
                g.FillRect(10, 20, 4, drawn, A);
                g.FillRect(20, 20, 2, drawn, C);
            },
            g => seb.DrawHorizontalRect(g, 10, 20, 12, height, 0));
    }

    [Fact]
    public void AnOutsideStretchedBarHangsItsCapsOutsideTheLength()
    {
        Seb seb = Frames((-4, 0, 4, 3), (0, 0, 3, 5), (0, 0, 2, 3));
        Same(
            g =>
            {
                g.FillRect(10, 20, 3, 6, B);
                g.FillRect(13, 20, 3, 6, B);
                g.FillRect(16, 20, 1, 6, B);
                g.FillRect(6, 20, 4, 6, A);
                g.FillRect(17, 20, 2, 6, C);
            },
            g => seb.DrawHorizontalRect(g, 10, 20, 7, 6, 0));
    }

    [Fact]
    public void AnInsideVerticalBarTilesItsMiddleAndGrowsWhenTooShort()
    {
        Seb seb = Frames((0, 0, 5, 4), (0, 0, 5, 3), (0, 0, 5, 2));
        Same(
            g =>
            {
                g.FillRect(10, 24, 5, 3, B);
                g.FillRect(10, 27, 5, 3, B);
                g.FillRect(10, 20, 5, 4, A);
                g.FillRect(10, 30, 5, 2, C);
            },
            g => seb.DrawVertical(g, 10, 20, 12, 0));
        Same(
            g =>
            {
                g.FillRect(10, 20, 5, 4, A);
                g.FillRect(10, 24, 5, 2, C);
            },
            g => seb.DrawVertical(g, 10, 20, 3, 0));
    }

    [Fact]
    public void AnOutsideVerticalBarCropsItsLastTileAtTheBottomCap()
    {
        Seb seb = Frames((0, -4, 5, 4), (0, 0, 5, 3), (0, 0, 5, 2));
        Same(
            g =>
            {
                g.FillRect(10, 20, 5, 3, B);
                g.FillRect(10, 23, 5, 3, B);
                g.FillRect(10, 26, 5, 1, B);
                g.FillRect(10, 16, 5, 4, A);
                g.FillRect(10, 27, 5, 2, C);
            },
            g => seb.DrawVertical(g, 10, 20, 7, 0));
    }

    [Fact]
    public void AStretchedVerticalBarTakesTheMiddlePiecesWidthForMinusOne()
    {
        Seb inside = Frames((0, 0, 5, 4), (0, 0, 3, 3), (0, 0, 5, 2));
        Same(
            g =>
            {
                g.FillRect(10, 24, 3, 3, B);
                g.FillRect(10, 27, 3, 3, B);
                g.FillRect(10, 20, 3, 4, A);
                g.FillRect(10, 30, 3, 2, C);
            },
            g => inside.DrawVerticalRect(g, 10, 20, -1, 12, 0));

        Seb outside = Frames((0, -4, 5, 4), (0, 0, 3, 3), (0, 0, 5, 2));
        Same(
            g =>
            {
                g.FillRect(10, 20, 8, 3, B);
                g.FillRect(10, 23, 8, 3, B);
                g.FillRect(10, 26, 8, 1, B);
                g.FillRect(10, 16, 8, 4, A);
                g.FillRect(10, 27, 8, 2, C);
            },
            g => outside.DrawVerticalRect(g, 10, 20, 8, 7, 0));
    }

    [Fact]
    public void AStretchedLayerBarLinesItsPiecesUpOnThePointWhateverTheirOffsets()
    {
        Seb inside = Layers((1, 2, 4, 3), (1, 2, 3, 5), (1, 2, 2, 3));
        Same(
            g =>
            {
                g.FillRect(14, 20, 3, 5, B);
                g.FillRect(17, 20, 3, 5, B);
                g.FillRect(10, 20, 4, 5, A);
                g.FillRect(20, 20, 2, 5, C);
            },
            g => inside.DrawHorizontalRectLayer(g, 10, 20, 12, -1, 0, 0));

        Seb outside = Layers((-4, 2, 4, 3), (0, 2, 3, 5), (1, 2, 2, 3));
        Same(
            g =>
            {
                g.FillRect(10, 20, 3, 6, B);
                g.FillRect(13, 20, 3, 6, B);
                g.FillRect(16, 20, 1, 6, B);
                g.FillRect(6, 20, 4, 6, A);
                g.FillRect(17, 20, 2, 6, C);
            },
            g => outside.DrawHorizontalRectLayer(g, 10, 20, 7, 6, 0, 0));
    }

    [Fact]
    public void AStretchedVerticalLayerBarStacksItsPiecesOnThePoint()
    {
        Seb inside = Layers((0, 0, 5, 4), (0, 0, 3, 3), (0, 0, 5, 2));
        Same(
            g =>
            {
                g.FillRect(10, 24, 3, 3, B);
                g.FillRect(10, 27, 3, 3, B);
                g.FillRect(10, 20, 3, 4, A);
                g.FillRect(10, 30, 3, 2, C);
            },
            g => inside.DrawVerticalRectLayer(g, 10, 20, -1, 12, 0, 0));

        Seb outside = Layers((2, -4, 5, 4), (2, 0, 3, 3), (2, 1, 5, 2));
        Same(
            g =>
            {
                g.FillRect(10, 20, 8, 3, B);
                g.FillRect(10, 23, 8, 3, B);
                g.FillRect(10, 26, 8, 1, B);
                g.FillRect(10, 16, 8, 4, A);
                g.FillRect(10, 27, 8, 2, C);
            },
            g => outside.DrawVerticalRectLayer(g, 10, 20, 8, 7, 0, 0));
    }

    [Fact]
    public void AnOutsideLayerBarOfLengthZeroDrawsOnlyItsCaps()
    {
        Seb seb = Layers((-4, 0, 4, 3), (0, 0, 3, 5), (0, 0, 2, 3));
        Same(
            g =>
            {
                g.FillRect(6, 20, 4, 5, A);
                g.FillRect(10, 20, 2, 5, C);
            },
            g => seb.DrawHorizontalRectLayer(g, 10, 20, 0, 5, 0, 0));
    }
}

/// <summary>Bars and windows are drawn every frame by the framework's forms: once warm they allocate nothing.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebBarAllocationTests : FrameworkStateTest
{
    [Fact]
    public void BarsAndWindowsAllocateNothingOnceWarm()
    {
        const int Colour = unchecked((int)0xFF102030);
        var w = new SebWriter(1, 3);
        for (int i = 0; i < 9; i++)
        {
            w.AddLayer([.. Enumerable.Range(0, 3).Select(f => SebSprite.Shape(f, Seb.TEXID_FRECT, 0, 0, 4, 4, Colour))]);
        }
        var seb = new Seb(w.ToArray());
        using var platform = new Engine.Headless.HeadlessPlatform(new Engine.Headless.HeadlessOptions { Width = 240, Height = 280 });
        platform.Headless.RenderDevice.BeginFrame(240, 280);
        platform.Headless.RenderDevice.Recording = false;
        var g = new Graphics(platform.Engine);

        void Draw()
        {
            seb.DrawHorizontal(g, 10, 10, 30, 0);
            seb.DrawHorizontalRect(g, 10, 20, 30, 6, 0);
            seb.DrawVertical(g, 50, 10, 30, 0);
            seb.DrawVerticalRect(g, 60, 10, 6, 30, 0);
            seb.DrawHorizontalLayer(g, 10, 30, 30, 0, 0);
            seb.DrawHorizontalRectLayer(g, 10, 40, 30, 6, 0, 0);
            seb.DrawVerticalLayer(g, 70, 10, 30, 0, 0);
            seb.DrawVerticalRectLayer(g, 80, 10, 6, 30, 0, 0);
            seb.DrawRectLayer(g, 100, 10, 40, 40, 0, 0);
        }

        Draw();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Draw();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
