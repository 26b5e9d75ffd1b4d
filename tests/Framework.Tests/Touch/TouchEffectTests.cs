/*
 * Follows touch ripples through paint frames. The constructor installs a draw action that draws
 * the ripples between BeginPaint and EndPaint and records the ages left afterwards; the tests
 * start ripples with engine touches, run frames and compare the recorded ages.
 */
using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Touch;

/// <summary>Touch ripples: started by a finger going down, aged and drawn by each paint frame, removed at half the ripple rate.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TouchEffectTests : TouchTest
{
    // Per paint frame: the age of every ripple still running after it was drawn, newest last.
    private readonly ConcurrentQueue<int[]> paints_ = new();

    public TouchEffectTests()
    {
        // Ages are read after drawing, because drawing is what raises them and drops finished
        // ripples. EndPaint runs even if drawing throws, so each begun paint is closed.
        App.OnDrawAction = () =>
        {
            Canvas canvas = Canvas.GetInstance();
            DuvizUrurary.Graphics.Graphics g = canvas.BeginPaint()!;
            try
            {
                canvas.DrawTouchEffect(g);
            }
            finally
            {
                canvas.EndPaint();
            }
            paints_.Enqueue([.. canvas.touchEffects_!.Select(e => e[2])]);
        };
    }

    [Theory]
    [InlineData(20, 9)]
    [InlineData(7, 2)]
    [InlineData(1, 0)]
    public void ARippleIsDrawnUntilItsAgeReachesHalfTheRateAndThenRemoved(int effectFps, int drawnFrames)
    {
        Config.TOUCH_EFFECT_FPS = effectFps;
        PassQuietFrames();
        Touch(0, 100, 500, TouchPhase.Began);
        // Drops the records of the quiet frames. The touch above is only queued and takes effect
        // in the next step.
        paints_.Clear();

        Step();
        Host.RunFrames(drawnFrames + 1);

        // The half is an integer division: a rate of 7 gives 3, so ages 1 and 2 are recorded and
        // the third frame is empty. The two empty entries cover the frame of removal and one more.
        List<int[]> expected = [.. Enumerable.Range(1, drawnFrames).Select(age => new[] { age })];
        expected.Add([]);
        expected.Add([]);
        Assert.Equal(expected, paints_);
    }

    [Fact]
    public void RipplesAgeEachOnItsOwn()
    {
        Config.TOUCH_EFFECT_FPS = 8;
        PassQuietFrames();
        Touch(0, 100, 500, TouchPhase.Began);
        Step();
        Touch(0, 100, 500, TouchPhase.Ended);
        Step();
        Touch(1, 200, 300, TouchPhase.Began);
        paints_.Clear();

        Host.RunFrames(4);

        // Ripples go at age 4 here. The first has already been through two frames, so it reads 3
        // beside the new one's 1 and is gone in the next frame, while the second runs on to 3.
        Assert.Equal<int[]>([[3, 1], [2], [3], []], paints_);
        Assert.Empty(Canvas.GetInstance().touchEffects_!);
    }
}
