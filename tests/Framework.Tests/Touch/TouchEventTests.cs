/*
 * Feeds engine touches through the canvas and checks the motion events that reach the registered
 * surfaces. A test passes the quiet start-up frames, queues touches for one frame, and gets from
 * Step the events which that frame produced. Engine y grows upwards and event y downwards, so
 * expected positions are written as ScreenHeight minus y. Beside the events, the canvas keeps a
 * track per finger, used for small movements, and a ripple list. Configuration and canvas are
 * global, which is why the tests share one collection.
 */
using DuvizUrurary.App;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Input;
using Framework.Tests.Support;

namespace Framework.Tests.Touch;

/// <summary>Engine touches through the headless backend becoming the raw pointer events of the surfaces.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TouchEventTests : TouchTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void ATapOverTwoFramesSendsDownThenUpAndARippleWhenRipplesAreOn(int effectFps)
    {
        Config.TOUCH_EFFECT_FPS = effectFps;
        PassQuietFrames();

        Touch(0, 100.7f, 500.2f, TouchPhase.Began);
        MotionEvent down = Assert.Single(Step());
        Touch(0, 100.7f, 500.2f, TouchPhase.Ended);
        MotionEvent up = Assert.Single(Step());

        // Positions are whole pixels: 100.7 becomes 100, and y loses its fraction before it is
        // flipped, giving ScreenHeight - 500.
        AssertEvent(down, MotionEvent.ACTION_DOWN, [0], [100, ScreenHeight - 500]);
        AssertEvent(up, MotionEvent.ACTION_UP, [0], [100, ScreenHeight - 500]);
        List<int[]> ripples = Canvas.GetInstance().touchEffects_!;
        if (effectFps == 0)
        {
            Assert.Empty(ripples);
        }
        else
        {
            // The ripple holds the flipped position of the down event and its age, still 0 since
            // only drawing raises it. Lifting the finger does not remove it.
            Assert.Equal([100, ScreenHeight - 500, 0], Assert.Single(ripples));
        }
    }

    [Fact]
    public void EveryEventReachesEverySurfaceTheLastRegisteredFirst()
    {
        PassQuietFrames();
        Touch(3, 10, 10, TouchPhase.Began);
        Step();

        Assert.Equal(["front", "back"], Deliveries.Select(d => d.Surface));
        // Both surfaces receive the same event object, so a change made by the first would be seen
        // by the next.
        Assert.Same(Deliveries[0].Event, Deliveries[1].Event);
    }

    [Fact]
    public void WithoutASurfaceSetEventsAreDropped()
    {
        Host.Invoke(() => Canvas.GetInstance().SetSurfaceManager(null));
        PassQuietFrames();
        Touch(0, 10, 10, TouchPhase.Began);

        Assert.Empty(Step());
        // Handing over an event directly while no surface manager is set does not fail, and still
        // reports it as handled.
        Assert.True(Canvas.GetInstance().OnTouchEvent(new MotionEvent(MotionEvent.ACTION_UP, [0], [0, 0], null, true)));
    }

    /// <summary>
    /// The action is the pointer-down code 5 plus 256 shifted left by the id of each landing
    /// finger: 5 + 256 = 261 for finger 0, 5 + 512 = 517 for finger 1, and 5 + 512 + 1024 = 1541
    /// for fingers 1 and 2 together.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 3, 261)]
    [InlineData(new[] { 1 }, 3, 517)]
    [InlineData(new[] { 1, 2 }, 0, 1541)]
    public void FingersLandingWhileAnotherMovesGoTogetherAsAPointerDownWithTheirBitsThenTheMove(int[] landing,
        int moving, int action)
    {
        Config.DEBUG = false;
        PassQuietFrames();
        Touch(moving, 50, 50, TouchPhase.Began);
        Step();

        Touch(moving, 60, 40, TouchPhase.Moved, 10, -10);
        foreach (int finger in landing)
        {
            Touch(finger, 200 + finger, 300, TouchPhase.Began);
        }
        List<MotionEvent> events = Step();

        Assert.Equal(2, events.Count);
        AssertEvent(events[0], action, landing, [.. landing.SelectMany(f => new float[] { 200 + f, ScreenHeight - 300 })]);
        AssertEvent(events[1], MotionEvent.ACTION_MOVE, [moving], [60, ScreenHeight - 40]);
        // Each finger has three delta values: x, y and the delta time. Unlike positions, the y
        // delta is not flipped, so it stays -10 although the event's y grew.
        Assert.Equal([10, -10, 0.05f], events[1].pointerDelta!);
    }

    [Fact]
    public void AFingerLandingWhileTheFirstIsStationaryGoesDownAlone()
    {
        PassQuietFrames();
        Touch(0, 50, 50, TouchPhase.Began);
        Step();

        Touch(0, 50, 50, TouchPhase.Stationary);
        Touch(1, 80, 90, TouchPhase.Began);

        // A stationary finger sends nothing and does not count as moving, so the second finger
        // arrives as a plain down with its own id, not as a pointer down.
        AssertEvent(Assert.Single(Step()), MotionEvent.ACTION_DOWN, [1], [80, ScreenHeight - 90]);
    }

    [Fact]
    public void TwoFingersLiftingWithoutMovesGiveAPointerUpForTheSecondListedThenUpForTheFirst()
    {
        PassQuietFrames();
        Touch(4, 50, 50, TouchPhase.Began);
        Touch(2, 80, 90, TouchPhase.Began);
        List<MotionEvent> downs = Step();
        Touch(4, 50, 50, TouchPhase.Ended);
        Touch(2, 80, 90, TouchPhase.Ended);
        List<MotionEvent> ups = Step();

        // Order follows the touch list and not the finger ids: finger 4 is listed first and gets
        // the plain down, while finger 2 gets the pointer down with its bit, 256 << 2.
        Assert.Equal([MotionEvent.ACTION_DOWN, MotionEvent.ACTION_POINTER_DOWN + (256 << 2)], downs.Select(e => e.action));
        Assert.Equal(2, ups.Count);
        // Lifting runs the other way round, so that the plain up comes last and closes the gesture
        // begun by finger 4.
        AssertEvent(ups[0], MotionEvent.ACTION_POINTER_UP + (256 << 2), [2], [80, ScreenHeight - 90]);
        AssertEvent(ups[1], MotionEvent.ACTION_UP, [4], [50, ScreenHeight - 50]);
    }

    [Fact]
    public void WhileAFingerMovesEveryLiftedFingerGoesAsOnePointerUpAndNoUp()
    {
        PassQuietFrames();
        Touch(0, 50, 50, TouchPhase.Began);
        Touch(1, 80, 90, TouchPhase.Began);
        Step();
        Touch(0, 55, 50, TouchPhase.Moved, 5, 0);
        Touch(1, 80, 90, TouchPhase.Ended);
        List<MotionEvent> events = Step();

        // The 512 is the bit of finger 1 (256 << 1). Finger 0 is still down, so no plain up
        // follows.
        Assert.Equal([MotionEvent.ACTION_MOVE, MotionEvent.ACTION_POINTER_UP + 512], events.Select(e => e.action));
        Assert.Equal([1], events[1].pointerIds);
    }

    [Fact]
    public void AFingerTheEngineCancelsIsSentAsACancelAfterTheMovesAndLosesItsTrack()
    {
        PassQuietFrames();
        Touch(0, 50, 50, TouchPhase.Began);
        Touch(1, 80, 90, TouchPhase.Began);
        Step();
        Touch(0, 55, 50, TouchPhase.Moved, 5, 0);
        Touch(1, 80, 90, TouchPhase.Canceled);
        List<MotionEvent> events = Step();

        Assert.Equal([MotionEvent.ACTION_MOVE, MotionEvent.ACTION_CANCEL], events.Select(e => e.action));
        AssertEvent(events[1], MotionEvent.ACTION_CANCEL, [1], [80, ScreenHeight - 90]);
        // Only the moving finger keeps its track; a leftover entry for finger 1 would give its
        // next touch an old position to measure from.
        Assert.Equal([0], Canvas.GetInstance().onTouchPointer_.Keys);
    }

    [Fact]
    public void NothingIsSentDuringTheFirstTenFramesAndAFingerDownMeanwhileIsSentFromItsMoves()
    {
        int frames = 0;
        // Fingers 0 and 1 take turns, so the last quiet frame, an odd index, belongs to finger 1.
        // The loop count checked below also shows that each Step is exactly one frame.
        while (IApplication.TotalFrames < Canvas.TouchQuietFrames)
        {
            Touch(frames % 2, 10, 10, TouchPhase.Began);
            Assert.Empty(Step());
            frames++;
        }
        Assert.Equal(Canvas.TouchQuietFrames, frames);
        Assert.Empty(Canvas.GetInstance().touchEffects_!);

        // Finger 1 went down in the tenth frame: it has no track, so its move keeps the engine's own movement.
        Touch(1, 10.5f, 10, TouchPhase.Moved, 0.5f, 0);
        MotionEvent move = Assert.Single(Step());
        // The eleventh frame is the first whose events are sent.
        Assert.Equal(Canvas.TouchQuietFrames + 1, IApplication.TotalFrames);
        Touch(1, 10.5f, 10, TouchPhase.Ended);
        MotionEvent up = Assert.Single(Step());

        AssertEvent(move, MotionEvent.ACTION_MOVE, [1], [10, ScreenHeight - 10]);
        Assert.Equal([0.5f, 0, 0.05f], move.pointerDelta!);
        Assert.Equal(MotionEvent.ACTION_UP, up.action);
    }

    [Fact]
    public void WithTheDeveloperSwitchAThirdFingerCancelsTheOthersOnceAndBlocksTouchesUntilAllLift()
    {
        Config.DEBUG = true;
        PassQuietFrames();
        Touch(0, 50, 50, TouchPhase.Began);
        Touch(1, 80, 90, TouchPhase.Began);
        Step();

        Touch(0, 50, 50, TouchPhase.Stationary);
        Touch(1, 85, 90, TouchPhase.Moved, 5, 0);
        Touch(2, 120, 130, TouchPhase.Began);
        MotionEvent cancel = Assert.Single(Step());
        // Both earlier fingers go in one cancel at their current positions, as x and y pairs, even
        // though finger 0 did not move; its deltas are 0. The third finger gets no down event but
        // does keep a track.
        AssertEvent(cancel, MotionEvent.ACTION_CANCEL, [0, 1], [50, ScreenHeight - 50, 85, ScreenHeight - 90]);
        Assert.Equal([0, 0, 0.05f, 5, 0, 0.05f], cancel.pointerDelta!);
        Assert.Equal([2], Canvas.GetInstance().onTouchPointer_.Keys);

        // Two fingers are still down, and neither the move nor the lift gets through: the block
        // holds until no finger is left, not just until fewer than three are.
        Touch(0, 60, 50, TouchPhase.Moved, 10, 0);
        Touch(1, 80, 90, TouchPhase.Ended);
        Assert.Empty(Step());
        Touch(0, 60, 50, TouchPhase.Ended);
        Touch(2, 120, 130, TouchPhase.Ended);
        Assert.Empty(Step());
        // A frame without any touch passes before the next finger lands, and that finger is then
        // sent as an ordinary down.
        Assert.Empty(Step());

        Touch(0, 70, 70, TouchPhase.Began);
        AssertEvent(Assert.Single(Step()), MotionEvent.ACTION_DOWN, [0], [70, ScreenHeight - 70]);
    }

    [Fact]
    public void WithoutTheDeveloperSwitchAThirdFingerIsAnOrdinaryTouch()
    {
        Config.DEBUG = false;
        PassQuietFrames();
        Touch(0, 50, 50, TouchPhase.Began);
        Touch(1, 80, 90, TouchPhase.Began);
        Step();
        Touch(0, 50, 50, TouchPhase.Stationary);
        Touch(1, 80, 90, TouchPhase.Stationary);
        Touch(2, 120, 130, TouchPhase.Began);

        AssertEvent(Assert.Single(Step()), MotionEvent.ACTION_DOWN, [2], [120, ScreenHeight - 130]);
    }

    /// <summary>
    /// The length of the movement decides, not its parts. In the first row it is about 0.56, so the
    /// sent value is the way from the tracked 100, 500 to 110, 480 times 0.05: 10 * 0.05 = 0.5 and
    /// -20 * 0.05 = -1. The second row has length 1, though both parts are below 1, and goes
    /// through unchanged, as does the third.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, -1f)]
    [InlineData(0.6f, -0.8f, 0.6f, -0.8f)]
    [InlineData(3f, 4f, 3f, 4f)]
    public void AMovementBelowAPixelIsThePositionDifferenceTimesTheDeltaTime(float dx, float dy, float sentX,
        float sentY)
    {
        PassQuietFrames();
        Touch(0, 100, 500, TouchPhase.Began);
        Step();
        Touch(0, 110, 480, TouchPhase.Moved, dx, dy, 0.05f);

        MotionEvent move = Assert.Single(Step());

        Assert.Equal(MotionEvent.ACTION_MOVE, move.action);
        Assert.Equal(sentX, move.pointerDelta![0], 5);
        Assert.Equal(sentY, move.pointerDelta[1], 5);
        Assert.Equal(0.05f, move.pointerDelta[2]);
        // The track keeps the position in engine coordinates, y not flipped, followed by the
        // movement as sent.
        Assert.Equal([110, 480, sentX, sentY], Canvas.GetInstance().onTouchPointer_[0], new FloatNear());
    }

    [Fact]
    public void OnTheDeviceBelowApiLevel26TheStatusBarIsTakenOutOfTouchPositions()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        PassQuietFrames();
        Touch(0, 100, 500, TouchPhase.Began);

        // 25 device-independent pixels at the off-device density of 1.6.
        AssertEvent(Assert.Single(Step()), MotionEvent.ACTION_DOWN, [0], [100, ScreenHeight - 460]);
        // The bar's 40 pixels (25 * 1.6) come off the engine's y before the flip, so the track
        // holds 500 - 40 = 460 as well.
        Assert.Equal(460f, Canvas.GetInstance().onTouchPointer_[0][1], 4);
    }

    /// <summary>
    /// The first surface spans x from 10 up to but not including 110, and y from 20 up to but not
    /// including 70. The front surface covers all of these points, so the false rows show that it
    /// is not consulted.
    /// </summary>
    [Theory]
    [InlineData(10, 20, true)]
    [InlineData(109, 69, true)]
    [InlineData(110, 20, false)]
    [InlineData(10, 70, false)]
    [InlineData(9.9f, 20, false)]
    public void APointIsInTheGameViewInsideTheFirstSurfaceItsFarEdgesExcluded(float x, float y, bool inside)
    {
        Back.SetLocation(10, 20);
        Back.SetSize(100, 50);
        Front.SetLocation(0, 0);
        Front.SetSize(480, 560);

        Assert.Equal(inside, Canvas.GetInstance().CheckInGameView(x, y));
    }

    [Fact]
    public void WithoutSurfacesNoPointIsInTheGameView()
    {
        // An empty surface list must give false instead of failing on the missing first entry.
        Surfaces.GetSurfaceList().Clear();

        Assert.False(Canvas.GetInstance().CheckInGameView(0, 0));
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// can guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
