using DuvizUrurary.Graphics;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;
using Matrix = DuvizUrurary.Graphics.Matrix;
using Wrap = DuvizUrurary.Resource.Seb.WrapModes;

/// <summary>One image sprite filling a size: tiles, magnifying, scaling, percentages and clamping.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebFillTests : SebPaintTest
{
    // The owner is set in the scenes: the package's images are made on the main thread.
    private static Seb Sprite(int w, int h, int x = 0, int y = 0, int u = 4, int v = 5) =>
        SebLookupTests.Make(1, [SebSprite.Image(0, 1, x, y, u, v, w, h) with { ReverseU = true }]);

    [Fact]
    public void ARatioTilesWholeSpritesAndCropsTheLast()
    {
        Seb seb = Sprite(10, 8, 2, 3);
        SamePaint(
            g =>
            {
                Image? i = P.img![1];
                g.DrawImage(i, 22, 23, 4, 5, 10, 8);
                g.DrawImage(i, 32, 23, 4, 5, 10, 8);
                g.DrawImage(i, 42, 23, 4, 5, 5, 8);
            },
            g =>
            {
                seb.Resource = P;
                seb.DrawRatioLayer(g, 20, 20, 250, 100, 0, 0);
                seb.DrawRatioLayer(g, 20, 20, 0, 100, 0, 0);
                seb.DrawRatio(g, 20, 20, 100, -5, 0);
            });
    }

    [Fact]
    public void RepeatTilesRowsAndColumnsCroppedFromTheSourceCorner()
    {
        Seb seb = Sprite(10, 10);
        SamePaint(
            g =>
            {
                Image? i = P.img![1];
                foreach ((int row, int h) in new[] { (0, 10), (10, 5) })
                {
                    g.DrawImage(i, 0, row, 4, 5, 10, h);
                    g.DrawImage(i, 10, row, 4, 5, 10, h);
                    g.DrawImage(i, 20, row, 4, 5, 5, h);
                }
            },
            g => Owned(seb, P).DrawRepeat(g, 0, 0, 25, 15, 0));
    }

    public static TheoryData<Wrap, float, (float X, float W, int U, int SW)[]> Wraps => new()
    {
        { Wrap.Repeat, 40, [(0, 16, 4, 16), (16, 16, 4, 16), (32, 8, 4, 8)] },
        { Wrap.Scale, 40, [(0, 40, 4, 16)] },
        { Wrap.Magnify, 40, [(0, 40, 4, 16)] },
        { Wrap.Clamp, 40, [(0, 16, 4, 16), (16, 24, 19, 1)] },
        { Wrap.Scale, 10, [(0, 10, 4, 16)] },
        { Wrap.Magnify, 10, [(0, 10, 4, 10)] },
        { Wrap.Ratio, 50, [(0, 8, 4, 8)] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void EachWrapModeCoversTheWidthItsOwnWay(Wrap mode, float width, (float X, float W, int U, int SW)[] pieces)
    {
        Seb seb = Sprite(16, 16);
        SamePaint(
            g =>
            {
                foreach ((float x, float w, int u, int sw) in pieces)
                {
                    g.DrawScaledImage(P.img![1], 30 + x, 40, w, 16, u, 5, sw, 16);
                }
            },
            g => Owned(seb, P).DrawRect(g, 30, 40, width, 16, 0, mode, Wrap.Repeat));
    }

    [Fact]
    public void ClampingBothAxesExtendsTheLastColumnRowAndTexel()
    {
        Seb seb = Sprite(16, 16);
        SamePaint(
            g =>
            {
                Image? i = P.img![1];
                g.DrawScaledImage(i, 0, 0, 16, 16, 4, 5, 16, 16);
                g.DrawScaledImage(i, 16, 0, 24, 16, 19, 5, 1, 16);
                g.DrawScaledImage(i, 0, 16, 16, 14, 4, 20, 16, 1);
                g.DrawScaledImage(i, 16, 16, 24, 14, 19, 20, 1, 1);
            },
            g => Owned(seb, P).DrawRectLayer(g, 0, 0, 40, 30, 0, 0, Wrap.Clamp, Wrap.Clamp));
    }

    [Fact]
    public void ARatioSizeIsAPercentageOfTheLayersRectangle()
    {
        Seb seb = Sprite(16, 16);
        SamePaint(
            g => g.DrawScaledImage(P.img![1], 0, 0, 8, 24, 4, 5, 8, 16),
            g => Owned(seb, P).DrawRect(g, 0, 0, 50, 150, 0, Wrap.Ratio, Wrap.Ratio));
    }
}

/// <summary>Fills, bars and windows of filled-rectangle pieces, checked on the submissions of a fresh context.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebPieceTests : FrameworkStateTest
{
    private const int A = unchecked((int)0xFF100000), B = unchecked((int)0xFF200000), C = unchecked((int)0xFF300000);
    private const int L = unchecked((int)0xFF400000), M = unchecked((int)0xFF500000), R = unchecked((int)0xFF600000);

    private static SebSprite Fill(int frame, int x, int y, int w, int h, int colour) => SebSprite.Shape(frame, Seb.TEXID_FRECT, x, y, w, h, colour);

    private static void Same(Action<Graphics> expected, Action<Graphics> actual) => SebDrawingTests.SameSubmissions(expected, actual);

    [Fact]
    public void AnInsideBarTooShortForItsCapsGrowsAndDrawsNoMiddle()
    {
        Seb seb = SebLookupTests.Make(3, [Fill(0, 0, 0, 8, 4, A), Fill(1, 0, 0, 2, 4, B), Fill(2, 0, 0, 6, 4, C)]);
        Same(
            g =>
            {
                g.FillRect(10, 10, 8, 4, A);
                g.FillRect(18, 10, 6, 4, C);
            },
            g => seb.DrawHorizontal(g, 10, 10, 10, 0));
        Same(
            g =>
            {
                for (int x = 10; x < 18; x += 2)
                {
                    g.FillRect(x, 10, 2, 4, B);
                }
                g.FillRect(2, 10, 8, 4, A);
                g.FillRect(18, 10, 6, 4, C);
            },
            g => seb.DrawHorizontal(g, 2, 10, 22, 0));
    }

    [Fact]
    public void AnOutsideVerticalLayerBarDrawsItsBottomCapAtItsOwnHeight()
    {
        Seb seb = SebLookupTests.Make(1, [Fill(0, 0, -4, 6, 4, A)], [Fill(0, 0, 0, 6, 2, B)], [Fill(0, 0, 0, 6, 3, C)]);
        Same(
            g =>
            {
                for (int y = 0; y < 10; y += 2)
                {
                    g.FillRect(20, 30 + y, 6, 2, B);
                }
                g.FillRect(20, 26, 6, 4, A);
                g.FillRect(20, 40, 6, 3, C);
            },
            g => seb.DrawVerticalLayer(g, 20, 30, 10, 0, 0));
    }

    private static Seb Window(int centreTex)
    {
        var w = new SebWriter(1, 1);
        w.AddLayer(Fill(0, 0, 0, 4, 4, A));
        w.AddLayer(Fill(0, 0, 0, 2, 4, B));
        w.AddLayer(Fill(0, 0, 0, 4, 4, C));
        w.AddLayer(Fill(0, 0, 4, 4, 2, L));
        w.AddLayer(SebSprite.Shape(0, centreTex, 4, 4, 2, 2, M));
        w.AddLayer(Fill(0, 0, 4, 4, 2, R));
        w.AddLayer(Fill(0, 0, 0, 4, 4, A));
        w.AddLayer(Fill(0, 0, 0, 2, 4, B));
        w.AddLayer(Fill(0, 0, 0, 4, 4, C));
        return new Seb(w.ToArray());
    }

    [Theory]
    [InlineData(Seb.TEXID_FRECT)]
    [InlineData(Seb.TEXID_NONE)]
    public void AnInsideWindowDrawsEdgesCentreAndBothBars(int centreTex)
    {
        Seb seb = Window(centreTex);
        Same(
            g =>
            {
                g.FillRect(0, 4, 4, 2, L);
                if (centreTex == Seb.TEXID_FRECT)
                {
                    g.FillRect(4, 4, 2, 2, M);
                    g.FillRect(6, 4, 2, 2, M);
                }
                g.FillRect(8, 4, 4, 2, R);
                foreach (int y in new[] { 0, 6 })
                {
                    g.FillRect(4, y, 2, 4, B);
                    g.FillRect(6, y, 2, 4, B);
                    g.FillRect(0, y, 4, 4, A);
                    g.FillRect(8, y, 4, 4, C);
                }
            },
            g => seb.DrawRectLayer(g, 0, 0, 12, 10, 0, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOutsideWindowFramesTheGivenAreaWithItsBorder(bool piecesAreFrames)
    {
        (int X, int Y, int W, int H, int Colour)[] pieces =
        [
            (-4, -4, 4, 4, A), (0, -4, 2, 4, B), (0, -4, 4, 4, C),
            (-4, 0, 4, 2, L), (0, 0, 2, 2, M), (0, 0, 4, 2, R),
            (-4, 0, 4, 4, A), (0, 0, 2, 4, B), (0, 0, 4, 4, C),
        ];
        var w = new SebWriter(1, piecesAreFrames ? 9 : 1);
        if (piecesAreFrames)
        {
            w.AddLayer([.. pieces.Select((p, i) => Fill(i, p.X, p.Y, p.W, p.H, p.Colour))]);
        }
        else
        {
            foreach ((int x, int y, int pw, int ph, int colour) in pieces)
            {
                w.AddLayer(Fill(0, x, y, pw, ph, colour));
            }
        }
        var seb = new Seb(w.ToArray());
        Same(
            g =>
            {
                g.FillRect(6, 10, 4, 2, L);
                g.FillRect(6, 12, 4, 2, L);
                foreach ((int x, int y) in new[] { (10, 10), (12, 10), (10, 12), (12, 12) })
                {
                    g.FillRect(x, y, 2, 2, M);
                }
                g.FillRect(14, 10, 4, 2, R);
                g.FillRect(14, 12, 4, 2, R);
                foreach (int y in new[] { 6, 14 })
                {
                    g.FillRect(10, y, 2, 4, B);
                    g.FillRect(12, y, 2, 4, B);
                    g.FillRect(6, y, 4, 4, A);
                    g.FillRect(14, y, 4, 4, C);
                }
            },
            g =>
            {
                if (piecesAreFrames)
                {
                    seb.DrawRect(g, 10, 10, 4, 4, 0);
                }
                else
                {
                    seb.DrawRectLayer(g, 10, 10, 4, 4, 0, 0);
                }
            });
    }

    [Fact]
    public void ZeroSizedOrAbsentPiecesDrawNothingAndEndAtOnce()
    {
        Seb seb = SebLookupTests.Make(2, [Fill(0, 0, 0, 0, 4, A)], [Fill(1, 0, 0, 4, 0, A)]);
        Assert.Empty(SebDrawingTests.Submitted(g =>
        {
            seb.DrawRepeatLayer(g, 0, 0, 100, 100, 0, 0);
            seb.DrawRectLayer(g, 0, 0, 100, 100, 1, 1, Seb.WrapModes.Repeat, Seb.WrapModes.Repeat);
            seb.DrawRatioLayer(g, 0, 0, 500, 500, 0, 0);
            seb.DrawRepeatLayer(g, 0, 0, 100, 100, 1, 0);
            seb.DrawHorizontalLayer(g, 0, 0, 50, 0, 5);
            seb.DrawRectLayer(g, 0, 0, 30, 30, 1, 4);
        }));
    }

    [Fact]
    public void UnderALocalMatrixAFillIsLaidOutInALocalSystemAtItsPoint()
    {
        Seb seb = SebLookupTests.Make(1, [Fill(0, 1, 2, 4, 4, A)]);
        Same(
            g =>
            {
                g.PushMatrix(Matrix.ScaleTemporary(2, 2, 0, 0));
                float x = 10, y = 20;
                g.BeginLocalCoordination(ref x, ref y);
                g.FillRect(1, 2, 4, 4, A);
                g.FillRect(5, 2, 2, 4, A);
                g.EndLocalCoordination();
                g.PopMatrix();
            },
            g =>
            {
                g.PushMatrix(Matrix.ScaleTemporary(2, 2, 0, 0));
                seb.DrawRepeat(g, 10, 20, 6, 4, 0);
                g.PopMatrix();
            });
    }
}
