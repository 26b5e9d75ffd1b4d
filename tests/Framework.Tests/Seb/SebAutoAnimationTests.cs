/*
 * Checks how a Seb's current frame moves, by explicit steps and by automatic animation.
 * SebFrameStepTests calls Frame on a Seb directly, while SebAutoAnimationTests draws one from the
 * application's repaint callback and records the frame shown in each repaint. AutoAnimation is
 * static and shared by both classes, which sit in one test collection and so do not run in
 * parallel.
 */
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using Framework.Tests.Support;
using Packer;

namespace Framework.Tests.Seb;

using Seb = DuvizUrurary.Resource.Seb;

[Collection(FrameworkGlobals.Name)]
public sealed class SebFrameStepTests : FrameworkStateTest
{
    [Theory]
    [InlineData(4, 3, 0)]
    [InlineData(4, 1, 2)]
    [InlineData(0, 3, 4)]
    public void AStepWrapsAtTheFrameCountAndOnlyCountsUpWithoutFrames(int frames, int current, int next)
    {
        // With 4 frames, 3 steps to 4 and wraps to 0; with 0 frames there is nothing to wrap at,
        // so 3 simply becomes 4.
        var w = new SebWriter(1, frames);
        w.AddLayer();
        var seb = new Seb(w.ToArray());
        seb.SetCurFrame(current);
        seb.Frame();
        Assert.Equal(next, seb.GetCurFrame());
    }

    [Fact]
    public void UnderAutomaticAnimationAStepDoesNothing()
    {
        Seb seb = SebLookupTests.Make(4, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 1, 1)]);
        Seb.AutoAnimation = true;
        seb.Frame();
        Assert.Equal(0, seb.GetCurFrame());
    }
}

/// <summary>Automatic animation in the running shell: each repaint advances what the previous one drew.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebAutoAnimationTests : HostedApplicationTest
{
    private readonly Seb seb_ = SebLookupTests.Make(3, [SebSprite.Shape(0, Seb.TEXID_FRECT, 0, 0, 4, 4, -1)]);

    private readonly List<int> shown_ = [];

    /// <summary>
    /// The predicate receives the running frame number; a repaint it refuses draws nothing and adds
    /// nothing to shown_.
    /// </summary>
    private void DrawEachRepaint(Func<int, bool> drawIn)
    {
        App.OnDrawAction = () =>
        {
            if (!drawIn(IApplication.TotalFrames))
            {
                return;
            }
            Graphics g = Canvas.GetInstance().BeginPaint()!;
            seb_.Draw(g, 0, 0);
            shown_.Add(seb_.GetCurFrame());
            seb_.Draw(g, 10, 0); // drawn twice in one repaint, advanced once
            Canvas.GetInstance().EndPaint();
        };
    }

    [Fact]
    public void ADrawnSebAdvancesOneFramePerRepaintAndRestartsAfterAPause()
    {
        Seb.AutoAnimation = true;
        Host.RunFrames(3);
        int start = IApplication.TotalFrames;
        // Offsets 1 to 4 are drawn, 5 to 7 skipped and 8 to 10 drawn. With three frames the fourth
        // drawing wraps to 0, and the first after the gap is 0 again instead of 1.
        DrawEachRepaint(f => f - start is < 5 or > 7);
        Host.RunFrames(10);
        // Drawn in four repaints, left out of three, drawn in three more: the pause starts it again at 0.
        Assert.Equal([0, 1, 2, 0, 0, 1, 2], shown_);
    }

    [Fact]
    public void WithoutAutomaticAnimationTheFrameStaysPut()
    {
        DrawEachRepaint(_ => true);
        Host.RunFrames(4);
        Assert.All(shown_, f => Assert.Equal(0, f));
        // Assert.All passes on an empty list, so this makes sure that something was drawn.
        Assert.NotEmpty(shown_);
    }
}
