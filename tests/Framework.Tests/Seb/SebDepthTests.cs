using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

[Collection(FrameworkGlobals.Name)]
public sealed class SebDepthTests : FrameworkStateTest
{
    private const int Red = unchecked((int)0xFFFF0000);

    private static SebSprite Body(int frame = 0) => SebSprite.Shape(frame, Seb.TEXID_FRECT, -10, 0, 20, 40, Red);

    private static SebSprite Arm(int frame = 0) => SebSprite.Shape(frame, Seb.TEXID_FRECT, 5, 10, 10, 4, Red);

    private static SebSprite HiddenRect(int x, int y, int w, int h) => SebSprite.Shape(0, Seb.TEXID_HIDERECT, x, y, w, h);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AHiddenRectangleSplitsAFrameIntoTwoGroups(int scale)
    {
        Seb seb = SebLookupTests.Make(1, [Body()], [HiddenRect(-6, 40, 12, 1)], [Arm()]);
        DepthInfo[] groups = seb.GetDepthInfo(0, scale)!;
        Assert.Equal(2, groups.Length);
        Assert.Equal((0, 1, 0, true), (groups[0].start, groups[0].length, groups[0].depth, groups[0].isDefaultDepth));
        Assert.Equal((2, 1, 40 * scale, false), (groups[1].start, groups[1].length, groups[1].depth, groups[1].isDefaultDepth));
        Assert.Equal((0, 40, scale), (groups[1].x, groups[1].y, groups[1].scale));
        Assert.Equal(new[] { -10, 0, 21, 41 }, groups[0].GetBoundingRect(0, 0));
        Assert.Equal(2, groups[1].GetLast());
    }

    [Fact]
    public void AFrameThatStartsWithAMarkerHasNoGroupBeforeIt()
    {
        Seb seb = SebLookupTests.Make(1, [HiddenRect(0, 0, 10, 30)], [Body()], [SebSprite.Shape(0, Seb.TEXID_NONE, 0, 0, 1, 1)]);
        DepthInfo group = Assert.Single(seb.GetDepthInfo(0, 1)!);
        Assert.Equal((1, 2, 30), (group.start, group.length, group.depth));
    }

    [Fact]
    public void OrdinarySpritesMakeOneGroupAtTheDefaultDepthAndLeadingEmptiesAreLeftOut()
    {
        Seb.SetDefaultDepth(7);
        Seb seb = SebLookupTests.Make(2, [SebSprite.Shape(0, Seb.TEXID_NONE, 0, 0, 1, 1)], [Body()], [Arm()], [Arm(1)]);
        DepthInfo group = Assert.Single(seb.GetDepthInfo(0, 2)!);
        // Layer 3 is absent in frame 0 and stays in the group like an empty sprite.
        Assert.Equal((1, 3, 14, true), (group.start, group.length, group.depth, group.isDefaultDepth));
        DepthInfo other = Assert.Single(seb.GetDepthInfo(1, 1, 5)!);
        Assert.Equal((3, 1, 5), (other.start, other.length, other.depth));
    }

    [Fact]
    public void AHiddenRectangleAtTheIgnoredDepthGivesADefaultGroup()
    {
        Seb seb = SebLookupTests.Make(1, [Body()], [HiddenRect(0, 0, 4, 55)], [Arm()]);
        DepthInfo[] groups = seb.GetDepthInfo(0, 1, 3, 55)!;
        Assert.Equal((3, true), (groups[1].depth, groups[1].isDefaultDepth));
    }

    [Fact]
    public void GroupsAreKeptAndRescaledFromTheirStoredDepth()
    {
        Seb seb = SebLookupTests.Make(1, [HiddenRect(0, 30, 4, 1)], [Body()]);
        DepthInfo[] first = seb.GetDepthInfo(0, 1)!;
        Assert.Equal(30, first[0].depth);
        DepthInfo[] again = seb.GetDepthInfo(10000, 2)!;
        Assert.Same(first, again);
        Assert.Equal((60, 2), (again[0].depth, again[0].scale));
    }

    [Fact]
    public void AHiddenLineGivesItsGroupDepthLines()
    {
        Seb seb = SebLookupTests.Make(1, [Body()], [new SebSprite(0, Seb.TEXID_HIDELINE, 8, 3, -20, 4, U: 10, V: 2)], [Arm()]);
        DepthInfo line = seb.GetDepthInfo(0, 2)![1];
        Assert.Equal(new[] { 8, 6, 18, 10, 8, 6, -12, 14 }, line.depthLines);
        Assert.Equal(-12, line.depth);
    }

    [Fact]
    public void FramesTheSebDoesNotHaveHaveNoGroupsAndDrawNothing()
    {
        Seb seb = SebLookupTests.Make(1, [Body()]);
        Assert.Null(seb.GetDepthInfo(1, 1));
        Assert.Null(seb.GetDepthInfo(-1, 1));
        Assert.Empty(SebDrawingTests.Submitted(g => seb.Render(g, 0, 0, 5)));
    }

    [Fact]
    public void ANaNDepthStandsForYPlusEachGroupsDepth()
    {
        Seb seb = SebLookupTests.Make(1, [Body()], [HiddenRect(-6, 40, 12, 1)], [Arm()]);
        var depths = new List<float>();
        SebDrawingTests.Submitted(g =>
        {
            seb.Render(g, new PointF(20, 100), 0);
            depths.Add(g.GetDepth());
            seb.Render(g, new PointF(20, 100), 5f, 0);
            depths.Add(g.GetDepth());
            seb.RenderLayer(g, 20, 100, float.NaN, 0, 0);
            depths.Add(g.GetDepth());
            seb.Render(g, new PointF(20, 100), 5f, 0, seb.GetDepthInfo(0, 1)![0]);
            depths.Add(g.GetDepth());
        });
        Assert.Equal(new[] { 140f, 45f, 100f, 5f }, depths);
    }

    [Fact]
    public void ADepthFunctionReplacesTheStoredDepthsByPositions()
    {
        Seb seb = SebLookupTests.Make(1, [Body()], [HiddenRect(-6, 40, 12, 1)], [Arm()]);
        var asked = new List<(float, float)>();
        float last = 0;
        SebDrawingTests.Submitted(g =>
        {
            Seb.DepthMethod = (x, y) =>
            {
                asked.Add((x, y));
                return y * 2;
            };
            seb.Render(g, new PointF(20, 100), 300f, 0);
            last = g.GetDepth();
        });
        // d = 300 - f(20, 100) = 100; the arm's group at (20 + 0, 100 + 40) gives 100 + 280.
        Assert.Equal([(20f, 100f), (20f, 100f), (20f, 140f)], asked);
        Assert.Equal(380f, last);
    }

    [Fact]
    public void GroupsDrawTheirLayersAtThePositionLessTheHeight()
    {
        Seb seb = SebLookupTests.Make(1, [Body()], [HiddenRect(-6, 40, 12, 1)], [Arm()]);
        SebDrawingTests.SameSubmissions(
            g =>
            {
                seb.Draw(g, 20, 90, 0, 0);
                seb.Draw(g, 20, 90, 0, 2);
            },
            g => seb.Render(g, new PointF(20, 100, 10), 0));
        SebDrawingTests.SameSubmissions(
            g =>
            {
                seb.DrawAnchor(g, 20, 90, 0, 0, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_BOTTOM);
                seb.DrawAnchor(g, 20, 90, 0, 2, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_BOTTOM);
            },
            g => seb.RenderAnchor(g, new PointF(20, 100, 10), 0f, 0, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_BOTTOM));
    }
}

public sealed class DepthInfoTests
{
    [Fact]
    public void TheBoundingRectangleIsPlacedAndMirroredWithItsAnimation()
    {
        var w = new SebWriter(1, 1);
        w.AddLayer(SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 1, 1));
        var seb = new Seb(w.ToArray());
        var di = new DepthInfo(seb);
        di.SetBoundingRect(-3, 5, 20, 7);
        Assert.Equal(new[] { 97, 205, 20, 7 }, di.GetBoundingRect(100, 200));
        seb.Reverse(true, false);
        Assert.Equal(new[] { 83, 205, 20, 7 }, di.GetBoundingRect(100, 200));
        di.SetBoundingRect(-3, 5, 21, 7);
        Assert.Equal(83, di.GetBoundingRect(100, 200)[0]);
        var plain = new DepthInfo(null);
        plain.SetBoundingRect(40000, 0, 0, 0);
        Assert.Equal(40000 - 65536, plain.GetBoundingRect(0, 0)[0]);
    }

    [Fact]
    public void ALoneSecondLineIsStoredFirst()
    {
        var di = new DepthInfo(null);
        int[] sp = new int[Seb.SP_END];
        sp[Seb.SP_TRANS_X] = 1;
        sp[Seb.SP_TRANS_Y] = 2;
        sp[Seb.SP_W] = 3;
        sp[Seb.SP_H] = 4;
        di.CreateDepthLines(sp, 1);
        Assert.Equal(new[] { 1, 2, 4, 6 }, di.depthLines);
        int[] kept = di.depthLines!;
        sp[Seb.SP_W] = sp[Seb.SP_H] = 0;
        di.CreateDepthLines(sp, 1);
        Assert.Same(kept, di.depthLines);
    }
}
