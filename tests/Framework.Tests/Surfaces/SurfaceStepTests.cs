/*
 * Feeds scripted pointer events to surfaces and compares the events their areas get back, step by
 * step. Input is queued by OnReceiveTouchEvent; the areas are then registered anew between
 * BeginTouchRegist and EndTouchRegist, and DoEvents matches the two and delivers. The manager and
 * surface live for a whole test, so a held touch carries over from one step to the next.
 * LogSurface keeps two records, Log with plain names and Tagged with area ids for tests with
 * several areas. Further small tests cover coordinates, bounds, event records and the static safe
 * area.
 */
using DuvizUrurary.Surface;
using Framework.Tests.Support;

namespace Framework.Tests.Surfaces;

/// <summary>
/// Steps of a surface driven straight with scripted pointer events: each step registers the areas anew (as a
/// repaint does), then runs the manager's step, and the events each area receives are compared.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SurfaceStepTests : IDisposable
{
    private const int D = MotionEvent.ACTION_DOWN;
    private const int M = MotionEvent.ACTION_MOVE;
    private const int U = MotionEvent.ACTION_UP;

    private readonly StepManager manager_ = new();
    private readonly LogSurface surface_ = new();

    public SurfaceStepTests()
    {
        // The buffer is static, so it is renewed before each test, and again in Dispose for
        // whatever runs next.
        TouchOption.buffer = new();
        manager_.Add(surface_);
    }

    public void Dispose() => TouchOption.buffer = new();

    /// <summary>A step: the listed pointer events arrive, then the areas are registered and the step runs.</summary>
    private string Step(Action register, params (int Action, float X, float Y)[] input)
    {
        foreach ((int action, float x, float y) in input)
        {
            surface_.OnReceiveTouchEvent(new MotionEvent(action, [0], [x, y], null, true));
        }
        // The order matters: the old areas go first, the new ones are registered inside the begin
        // and end pair, and the step then runs against them. An area that is not registered again
        // counts as gone.
        manager_.ClearTouchComponent();
        manager_.BeginTouchRegist(null);
        register();
        manager_.EndTouchRegist(null);
        // Cleared just before the step, so the returned text holds the events of this step only.
        surface_.Log.Clear();
        manager_.DoEvents();
        return string.Join(", ", surface_.Log);
    }

    /// <summary>
    /// The plain area most tests use: id 1, 100 by 100 at the origin, priority 0, no options.
    /// </summary>
    private void Button() => surface_.AddTouchComponent(1, 0, 0, 100, 100, 0, null);

    /// <summary>
    /// Each row has a label, the input of each step and the text expected from each step; an empty
    /// input is a step in which nothing arrives. Drag offsets count from the press, so moving from
    /// 10 to 40 and then 50 gives 30 and 40. If a move comes in the same step as the press, later
    /// offsets count from where that step ended: 10 to 30 gives 20, and 50 then gives 50 - 30 = 20.
    /// A press and release in one step click whatever the distance between them.
    /// </summary>
    public static TheoryData<string, (int, float, float)[][], string[]> Sequences => new()
    {
        {
            "tap over several steps",
            [[(D, 10, 10)], [], [(U, 10, 10)], []],
            ["ENTER, ON, DOWN", "ON", "CLICK, UP, LEAVE, LOST", ""]
        },
        {
            "press and release within one step",
            [[(D, 10, 10), (M, 60, 60), (U, 80, 80)], []],
            ["DOWN, CLICK, UP, LEAVE, LOST", ""]
        },
        {
            "long press",
            [[(D, 10, 10)], [], [], [(U, 15, 15)]],
            ["ENTER, ON, DOWN", "ON", "ON", "CLICK, UP, LEAVE, LOST"]
        },
        {
            "drag and release away",
            [[(D, 10, 10)], [(M, 40, 10)], [], [(U, 50, 10)]],
            ["ENTER, ON, DOWN", "DRAG(30,0), ON", "ON", "DRAG(40,0), UP, LEAVE, LOST"]
        },
        {
            "press and move within one step",
            [[(D, 10, 10), (M, 30, 10)], [(M, 50, 10)], [(U, 50, 10)]],
            ["ENTER, ON, DOWN, DRAG(20,0)", "DRAG(20,0), ON", "DRAG(20,0), UP, LEAVE, LOST"]
        },
        {
            "slide off the area",
            [[(D, 10, 10)], [(M, 150, 10)]],
            ["ENTER, ON, DOWN", "LEAVE, LOST"]
        },
        {
            "slide onto the area from elsewhere",
            [[(D, 150, 10)], [(M, 10, 10)], [(M, 20, 10)], [(U, 20, 10)]],
            ["", "ENTER, ON", "MOVE, ON", "UP, LEAVE"]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TypicalSequencesDeliverStepByStep(string gesture, (int, float, float)[][] steps, string[] expected)
    {
        // The label only names the row in the test results.
        Assert.NotEmpty(gesture);
        // The spread runs the steps in order and to the end before anything is compared.
        string[] got = [.. steps.Select(input => Step(Button, input))];
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(224, "CLICK, UP, LEAVE, LOST")]
    [InlineData(225, "DRAG(15,0), UP, LEAVE, LOST")]
    public void ReleaseWithinFifteenUnitsClicks(int squared, string expected)
    {
        // Local positions are whole units and 224 is no sum of two squares: (14, 5) gives 221, the nearest below.
        (float dx, float dy) = squared == 224 ? (14f, 5.2f) : (15f, 0f);
        Step(Button, (D, 10, 10));
        // The limit itself is outside: 15 * 15 = 225 is already a drag, while anything below 225
        // clicks.
        Assert.Equal(expected, Step(Button, (U, 10 + dx, 10 + dy)));
    }

    [Fact]
    public void ThroughAreaSharesTheTouchUpperFirst()
    {
        void Both()
        {
            surface_.AddTouchComponent(1, 0, 0, 100, 100, 0, null);
            surface_.AddTouchComponent(2, 0, 0, 100, 100, 0, TouchOption.Create(TouchOption.FLAG_THROUGH));
        }
        Step(Both, (D, 5, 5));
        // Area 2 is on top and its through flag lets area 1 have the touch as well. The two sets
        // of events are interleaved, and area 1 gets its ON before its ENTER, so a handler can't
        // count on ENTER coming first.
        Assert.Equal("ENTER#2, ON#2, ON#1, DOWN#2, ENTER#1, DOWN#1", surface_.Tagged());
    }

    [Fact]
    public void LaterRegisteredWinsAmongEqualPriorities()
    {
        void Two()
        {
            surface_.AddTouchComponent(1, 0, 0, 100, 100, 0, null);
            surface_.AddTouchComponent(2, 0, 0, 100, 100, 0, null);
        }
        Step(Two, (D, 5, 5));
        // Without the through flag the touch stops at the upper area, and area 1 hears nothing.
        Assert.Equal("ENTER#2, ON#2, DOWN#2", surface_.Tagged());
    }

    [Fact]
    public void SameIdAreaIgnoresATouchThatBeganElsewhere()
    {
        // Two halves side by side, split at x = 50, with the flag on the right one only.
        void Areas()
        {
            surface_.AddTouchComponent(7, 0, 0, 50, 100, 0, null);
            surface_.AddTouchComponent(8, 50, 0, 50, 100, 0, TouchOption.Create(TouchOption.FLAG_SAME_ID));
        }
        Step(Areas, (D, 10, 10));
        Step(Areas, (M, 60, 10));
        // The touch began on area 7, so sliding to x = 60 gives area 8 no event at all, not even
        // ENTER.
        Assert.DoesNotContain("#8", surface_.Tagged(), StringComparison.Ordinal);
        // The release and an empty step finish the first touch. The press after them begins on
        // area 8 itself and is delivered as usual.
        Step(Areas, (U, 60, 10));
        Step(Areas);
        Step(Areas, (D, 60, 10));
        Assert.Equal("ENTER#8, ON#8, DOWN#8", surface_.Tagged());
    }

    [Fact]
    public void HeldAreaMissingFromTheRepaintIsCancelledPerPoint()
    {
        Step(Button, (D, 10, 10));
        // The empty callback registers nothing, so the held area is missing. It gets CANCEL twice
        // for a single pointer, so code that handles CANCEL must stand being called again.
        Assert.Equal("CANCEL, CANCEL", Step(() => { }));
    }

    [Fact]
    public void GridDragMovesTheBaseByWholeSteps()
    {
        // A vertical grid of 10 units; the 0 leaves the horizontal direction without one.
        void Grid() => surface_.AddTouchComponent(1, 0, 0, 100, 200, 0, TouchOption.Drag(0, 10));
        Step(Grid, (D, 10, 10));
        // From 10 to 35 is 25 units, two whole steps, and the grid's base moves by 20 to y = 30.
        // At 39 it is 9 units past that base, too few for a step, so a plain drag is sent, still
        // measured from the press: 39 - 10 = 29. At 40 the tenth unit is reached and one more step
        // follows.
        Assert.Equal("GRID_DRAG(0,2), ON", Step(Grid, (M, 10, 35)));
        Assert.Equal("DRAG(0,29), ON", Step(Grid, (M, 10, 39)));
        Assert.Equal("GRID_DRAG(0,1), ON", Step(Grid, (M, 10, 40)));
    }

    [Theory]
    [InlineData(60, 2)]
    [InlineData(-5, 0)]
    [InlineData(130, 3)]
    public void CellDragPicksTheColumn(float x, int column)
    {
        // The grid is 100 units wide from x = 0 in four columns of 25, so x = 60 falls in column
        // 2. The area reaches from -50 to 250, so -5 and 130 are still on it though off the grid,
        // and they give the end columns 0 and 3.
        void Cells() => surface_.AddTouchComponent(1, -50, 0, 300, 100, 0, TouchOption.Drag(0, 0, 100, 100, 4, 1));
        Step(Cells, (D, 10, 10));
        Assert.Equal($"CELL_DRAG({column},0), ON", Step(Cells, (M, x, 10)));
    }

    [Fact]
    public void HandlerTakesTheAreasEventsAndCancelTouchDropsThem()
    {
        var handled = new List<int>();
        void Areas()
        {
            // With a handler on the area, its events go there and not to the surface, whose log
            // stays empty.
            surface_.AddTouchComponent(1, 0, 0, 50, 100, 0, TouchOption.Create().OnTouchEvent(e => handled.Add(e.type)));
            surface_.AddTouchComponent(2, 50, 0, 50, 100, 0, TouchOption.Create(TouchOption.FLAG_CANCEL_TOUCH));
        }
        Assert.Equal("", Step(Areas, (D, 10, 10)));
        Assert.Equal([TouchEvent.TYPE_ENTER, TouchEvent.TYPE_ON, TouchEvent.TYPE_DOWN], handled);
        // The release goes to the handler of area 1, and the press on area 2 is dropped by its
        // flag, so the surface again sees nothing.
        Assert.Equal("", Step(Areas, (U, 10, 10), (D, 60, 10)));
    }

    [Fact]
    public void EventsArrivingDuringAStepBecomeTheNextStepsInput()
    {
        // Runs for each delivered event, so three releases are queued during the first step. None
        // of them disturbs that step, and together they end the touch just once in the next.
        surface_.DuringEvent = () => surface_.OnReceiveTouchEvent(new MotionEvent(U, [0], [10, 10], null, true));
        Assert.Equal("ENTER, ON, DOWN", Step(Button, (D, 10, 10)));
        // Removed before the second step, which would otherwise queue more input of its own.
        surface_.DuringEvent = null;
        Assert.Equal("CLICK, UP, LEAVE, LOST", Step(Button));
    }

    [Fact]
    public void HeldAreaWithoutInputGetsOnAtTheLastPosition()
    {
        Step(Button, (D, 10, 20));
        Step(Button);
        // The second step had no input, so its ON repeats the position of the press.
        Assert.Equal((10, 20), surface_.LastPosition);
    }

    [Fact]
    public void ClearForgetsHeldAreasAndDiscardsTwoStepsOfInput()
    {
        Step(Button, (D, 10, 10));
        surface_.ClearTouchEvent();
        // The held area is let go without an UP or a CLICK. The press in the step after this one
        // is still swallowed, and the same press one step later starts a new touch.
        Assert.Equal("LEAVE, LOST", Step(Button));
        Assert.Equal("", Step(Button, (D, 12, 10)));
        Assert.Equal("ENTER, ON, DOWN", Step(Button, (D, 12, 10)));
    }

    [Fact]
    public void TouchCancelOnceDropsEventsUntilADownLeaveOrCancelComesThrough()
    {
        Step(Button, (D, 10, 10));
        Step(Button, (U, 10, 10));
        // Set between two touches, so the first events it meets are those that come before the
        // DOWN of a new press.
        surface_.touchCancelOnce = true;
        // ENTER and ON are dropped, DOWN clears the switch and goes on, and so does everything after it.
        Assert.Equal("DOWN", Step(Button, (D, 10, 10)));
        Assert.False(surface_.touchCancelOnce);
        Assert.Equal("ON", Step(Button));
    }

    [Fact]
    public void APadSurfaceIgnoresAClear()
    {
        var pad = new LogPadSurface();
        manager_.Add(pad);
        pad.OnReceiveTouchEvent(new MotionEvent(D, [0], [10, 10], null, true));
        manager_.ClearTouchComponent();
        manager_.BeginTouchRegist(null);
        pad.AddTouchComponent(1, 0, 0, 100, 100, 0, null);
        manager_.EndTouchRegist(null);
        // The press is queued and the area registered before the clear, and DoEvents runs after
        // it. The press still arrives in full, where an ordinary surface would discard it.
        pad.ClearTouchEvent();
        manager_.DoEvents();
        Assert.Equal(["ENTER", "ON", "DOWN"], pad.Log);
    }

    [Fact]
    public void APointerAtThirdPlaceTakesNoPinchSlot()
    {
        void Area() => surface_.AddTouchComponent(1, 0, 0, 100, 100, 0, null);
        surface_.OnReceiveTouchEvent(new MotionEvent(D, [0], [10, 10], null, true));
        // Pointer 1 is listed third, behind 0 and 3. The next event brings it from 80 units away
        // from pointer 0 to 10, which would be a clear pinch if it held one of the two slots.
        surface_.OnReceiveTouchEvent(new MotionEvent(M, [0, 3, 1], [10, 10, 50, 50, 90, 10], null, true));
        surface_.OnReceiveTouchEvent(new MotionEvent(M, [0, 3, 1], [10, 10, 50, 50, 20, 10], null, true));
        Assert.DoesNotContain("PINCH", Step(Area), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEventWithFewerPositionsThanPointersReadsZeroForTheMissingOnes()
    {
        var record = new SurfaceBase.MotionEventRecord();
        // Positions are x and y pairs in pointer order. Two pointers come with a single pair, so
        // the second has none to read; the count still says 2.
        record.Copy(surface_, new MotionEvent(M, [0, 1], [10, 20], null, true));
        Assert.Equal((2, 0f, 0f), (record.GetPointerCount(), record.GetX(1), record.GetY(1)));
        Assert.Equal((10f, 20f), (record.GetX(0), record.GetY(0)));
    }

    [Fact]
    public void AThrowingHandlerStillClosesTheStep()
    {
        // Makes just the first event throw; the flag is set before the throw, so later calls pass.
        bool thrown = false;
        void Throwing() => surface_.AddTouchComponent(1, 0, 0, 100, 100, 0, TouchOption.Create().OnTouchEvent(_ =>
        {
            if (!thrown)
            {
                thrown = true;
                throw new InvalidOperationException("handler");
            }
        }));
        Assert.Throws<InvalidOperationException>(() => Step(Throwing, (D, 10, 10)));
        // An idle step and a release put the failed touch behind. The normal sequence on the next
        // press shows that the exception left no step half open.
        Step(Button);
        Step(Button, (U, 10, 10));
        Assert.Equal("ENTER, ON, DOWN", Step(Button, (D, 10, 10)));
    }

    [Fact]
    public void PriorityAcrossSurfacesPrefersTheLaterSurfaceAmongEquals()
    {
        var second = new LogSurface();
        manager_.Add(second);
        // Step feeds only the first surface, so the second has to be given its own press.
        second.OnReceiveTouchEvent(new MotionEvent(D, [0], [5, 5], null, true));
        void Both()
        {
            surface_.AddTouchComponent(1, 0, 0, 100, 100, 0, null);
            second.AddTouchComponent(2, 0, 0, 100, 100, 0, null);
        }
        Step(Both, (D, 5, 5));
        Assert.Equal("", string.Join(", ", surface_.Log));
        // Step doesn't clear this log either, but it was empty until now and so holds the one
        // step.
        Assert.Equal("ENTER, ON, DOWN", string.Join(", ", second.Log));
    }

    [Fact]
    public void BoundingRectIsEmptyWithoutSurfaces()
    {
        Assert.Equal([0, 0, 0, 0], new SurfaceManagerBase().GetBoundingRect());
        surface_.SetLocation(10, 20);
        surface_.SetSize(100, 50);
        // The rectangle is x, y, width and height, not two corners.
        Assert.Equal([10, 20, 100, 50], manager_.GetBoundingRect());
    }

    [Fact]
    public void ScreenToLocalTruncatesThroughTheScale()
    {
        surface_.SetLocation(10, 0);
        surface_.SetScaleRatio(250);
        Assert.Equal(0, surface_.ScreenTouchToLocal(10, 0)[0]);
        // (12 - 10) / 2.5 = 0.8 is cut to 0, and (13 - 10) / 2.5 = 1.2 is cut to 1.
        Assert.Equal(0, surface_.ScreenTouchToLocal(12, 0)[0]);
        int[] shared = surface_.ScreenTouchToLocal(13, 0);
        Assert.Equal(1, shared[0]);
        // Each call returns the same array and overwrites it, so a caller must take the values out
        // before converting another point.
        Assert.Same(shared, surface_.ScreenTouchToLocal(600, 0));
        surface_.SetSize(600, 100);
        Assert.Equal(240, surface_.GetGameWidth());
    }
}

/// <summary>A surface of the pad kind, by its name.</summary>
internal sealed class LogPadSurface : SurfaceBase
{
    public List<string> Log { get; } = [];

    /// <summary>
    /// Names just the three events its test expects; any other is logged by its number, so it would
    /// show up in a failed comparison.
    /// </summary>
    protected override void OnTouchEvent(TouchEvent evt) => Log.Add(evt.type switch
    {
        TouchEvent.TYPE_ENTER => "ENTER",
        TouchEvent.TYPE_ON => "ON",
        TouchEvent.TYPE_DOWN => "DOWN",
        _ => evt.type.ToString(System.Globalization.CultureInfo.InvariantCulture),
    });
}

[Collection(FrameworkGlobals.Name)]
public sealed class SurfaceManagerStaticTests : IDisposable
{
    /// <summary>
    /// The safe area is static; null takes it away, so that it reads as 0 again for the tests that
    /// follow.
    /// </summary>
    public void Dispose() => SurfaceManagerBase.KeepSafeArea(null);

    [Fact]
    public void AutoSafeAreaReadsItsEntryModFourInPixels()
    {
        Assert.Equal(0, SurfaceManagerBase.GetAutoSafeArea(3));
        SurfaceManagerBase.KeepSafeArea([1, 2, 3, 4]);
        // The index wraps round the four entries: 7 mod 4 = 3 picks the 4, and three pixels a unit
        // make 12.
        Assert.Equal(12, SurfaceManagerBase.GetAutoSafeArea(7));
        Assert.Equal(3, SurfaceManagerBase.GetAutoSafeArea(0));
    }
}
