/*
 * Exercises the small touch input types: touch values, motion and touch events, areas and pooled
 * options. Option tests work on the static pool TouchOption.buffer, which the constructor and
 * Dispose both replace, so a test starts with an empty pool and leaves none of its options behind.
 * The shared collection keeps these tests from running in parallel with others of the same
 * collection, which matters because the pool is global.
 */
using DuvizUrurary.App;
using DuvizUrurary.Surface;
using Framework.Tests.Support;

namespace Framework.Tests.Surfaces;

[Collection(FrameworkGlobals.Name)]
public sealed class TouchValueTypeTests : IDisposable
{
    public TouchValueTypeTests() => TouchOption.buffer = new();

    public void Dispose() => TouchOption.buffer = new();

    [Fact]
    public void TouchValuesConvertFromIntAndBool()
    {
        // false and 0 both carry the number 0, so only Active tells "no value" from "the value 0".
        TouchValue fromFalse = false;
        TouchValue fromZero = 0;
        Assert.False(fromFalse.Active);
        Assert.Equal(0, fromFalse.Value);
        Assert.True(fromZero.Active);
        Assert.Equal(0, (int)TouchValue.Empty);
        Assert.False(TouchValue.Empty.Active);
        TouchValue seven = 7;
        Assert.Equal("7", seven.ToString());
        Assert.True(seven ? true : false);
        Assert.False(fromFalse ? true : false);
    }

    [Fact]
    public void MouseEventReadsZeroForEveryDelta()
    {
        // With null for the deltas each delta reads 0, even for index 1, although this event holds
        // a single pointer.
        var evt = new MotionEvent(MotionEvent.ACTION_DOWN, [0], [12, 34], null, true);
        Assert.Equal((0f, 0f, 0f), (evt.GetDeltaX(), evt.GetDeltaY(), evt.GetDeltaTime()));
        Assert.Equal((0f, 0f, 0f), (evt.GetDeltaX(1), evt.GetDeltaY(1), evt.GetDeltaTime(1)));
        Assert.Equal((12f, 34f), (evt.GetX(), evt.GetY()));
        Assert.Equal(1, evt.GetPointerCount());
        // Positions are packed two to a pointer and deltas three to a pointer, so pointer 1 reads
        // positions 2 and 3 (5, 6) and deltas 3 to 5 (4, 5, 6).
        var touch = new MotionEvent(MotionEvent.ACTION_MOVE, [3, 4], [1, 2, 5, 6], [1, 2, 3, 4, 5, 6], false);
        Assert.Equal((5f, 6f), (touch.GetX(1), touch.GetY(1)));
        Assert.Equal((4f, 5f, 6f), (touch.GetDeltaX(1), touch.GetDeltaY(1), touch.GetDeltaTime(1)));
    }

    [Theory]
    [InlineData(TouchEvent.TYPE_DOWN, true)]
    [InlineData(TouchEvent.TYPE_UP, false)]
    [InlineData(TouchEvent.TYPE_ENTER, true)]
    [InlineData(TouchEvent.TYPE_LEAVE, false)]
    [InlineData(TouchEvent.TYPE_MOVE, true)]
    [InlineData(TouchEvent.TYPE_CLICK, false)]
    [InlineData(TouchEvent.TYPE_LOST, false)]
    [InlineData(TouchEvent.TYPE_DRAG, true)]
    [InlineData(TouchEvent.TYPE_GRID_DRAG, true)]
    [InlineData(TouchEvent.TYPE_CELL_DRAG, true)]
    [InlineData(TouchEvent.TYPE_CANCEL, false)]
    [InlineData(TouchEvent.TYPE_ON, false)]
    [InlineData(-1, false)]
    public void PositiveTypesMeanTheAreaIsUnderThePointer(int type, bool positive) =>
        Assert.Equal(positive, TouchEvent.IsPositive(type));

    [Fact]
    public void EventTextNamesTheTypeAndArea()
    {
        var area = new TouchComponent { id = 3, value = 0x10002 };
        // A pinch has no name of its own in the text, so it falls back to NONE with its number.
        // The area's value 0x10002 is printed in decimal, 65538.
        Assert.Equal("TouchEvent:NONE[12] (3,65538)", new TouchEvent(TouchEvent.TYPE_PINCH, area).ToString());
        Assert.Equal("TouchEvent:TYPE_ON (3,65538)", new TouchEvent(TouchEvent.TYPE_ON, area).ToString());
        Assert.Equal("TouchEvent:TYPE_CANCEL (3,65538)", new TouchEvent(TouchEvent.TYPE_CANCEL, area).ToString());
        Assert.Equal("TouchEvent:component=", new TouchEvent().ToString());
    }

    [Fact]
    public void EventInitKeepsPinchArraysZeroed()
    {
        var evt = new TouchEvent(TouchEvent.TYPE_PINCH, new TouchComponent())
        {
            pinch = 5,
            pinchPointNow_ = [[1, 2], [3, 4]],
        };
        int[][] now = evt.pinchPointNow_;
        // Init clears the pinch points in place: the outer array stays the same object and only
        // its numbers become 0, while the area is dropped.
        evt.Init();
        Assert.Same(now, evt.pinchPointNow_);
        Assert.All(now, p => Assert.Equal([0, 0], p));
        Assert.Null(evt.component);
        Assert.Equal(0, evt.pinch);
    }

    [Fact]
    public void PriorityReadsTheRawFlag()
    {
        var area = new TouchComponent();
        Assert.Equal(1, area.GetPriority());
        // With both flags set the top priority wins and gives 3, against 1 for an area without an
        // option.
        area.option = TouchOption.Create(TouchOption.FLAG_TOP_PRIORITY | TouchOption.FLAG_MIN_PRIORITY);
        Assert.Equal(3, area.GetPriority());
        // A denied flag is hidden from Check but stays in the raw flag field, which GetPriority
        // reads, so the priority remains 3.
        area.option.DenyFlag(TouchOption.FLAG_TOP_PRIORITY);
        Assert.Equal(3, area.GetPriority());
        Assert.False(area.Check(TouchOption.FLAG_TOP_PRIORITY));
        Assert.True(area.Check(TouchOption.FLAG_MIN_PRIORITY));
        // Flag replaces the raw flags instead of adding to them, so the top flag is now really
        // gone and the minimum gives 0.
        area.option.Flag(TouchOption.FLAG_MIN_PRIORITY);
        Assert.Equal(0, area.GetPriority());
        area.hasCount = 1;
        area.option = null;
        Assert.Equal(-10, area.GetPriority());
    }

    [Fact]
    public void SettersAccumulateOrReplace()
    {
        // Collision ORs its bits (2 | 4 = 6), while Flag and Keys keep just the last call's
        // values.
        TouchOption o = TouchOption.Create().Collision(2).Collision(4).Flag(2).Flag(4).Keys(10).Keys(11);
        Assert.Equal(6, o.collisionBits);
        Assert.Equal(4, o.flag);
        Assert.Equal([11], o.keys!);
        o.Button(Joystick.Buttons.A, 1, 2, 3, 100);
        Assert.Equal([0, 1, 2, 3, 100], o.button!);
        // Passing None removes the button array altogether instead of storing an entry for it.
        o.Button(Joystick.Buttons.None, 1, 2, 3, 100);
        Assert.Null(o.button);
        Assert.True(float.IsNaN(o.dragTop));
    }

    [Fact]
    public void KeyPacksIdAndUnsignedValue()
    {
        // The id takes the upper 32 bits and the value the lower 32. The value must be widened as
        // unsigned: a sign-extended -1 would fill the upper half with ones and wipe out the id 1.
        long key = TouchComponent.GetKey(1, -1);
        Assert.Equal(0x1_FFFF_FFFFL, key);
        Assert.Equal(1, TouchComponent.GetId(key));
        Assert.Equal(-1, TouchComponent.GetValue(key));
    }

    [Fact]
    public void CopiedOptionOwnsItsArraysButSharesTheButton()
    {
        TouchOption o = TouchOption.Drag(0, 0, 100, 40, 4, 1).Arg([1, 2]).Button(Joystick.Buttons.B, 0, 0, 0, 0);
        // The copy gets its own drag cells and arguments, so refilling the pooled option can't
        // alter them. The button array is the same object in both, so a write into it would show
        // in both.
        var copy = new TouchOption(o);
        Assert.NotSame(o.dragCell, copy.dragCell);
        Assert.Equal(o.dragCell, copy.dragCell);
        Assert.NotSame(o.args, copy.args);
        Assert.Same(o.button, copy.button);
        Assert.True(copy.Lock);
    }

    [Fact]
    public void PoolGrowsThenServesTheNextFrameWithoutAllocating()
    {
        // Nothing unlocks an option between these calls, so none can be handed out again and the
        // pool has to grow to 50.
        for (int i = 0; i < 50; i++)
        {
            TouchOption.Create();
        }
        Assert.Equal(50, TouchOption.buffer.Size());
        for (int i = 0; i < TouchOption.buffer.Size(); i++)
        {
            // Clearing Lock by hand makes each pooled option available to the next Create.
            TouchOption.buffer.ElementAt(i).Lock = false;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // Keys belongs to the measured stretch although the first pass never set any keys, so
            // storing one key must not allocate even on its first use.
            TouchOption.Create().Keys(5);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(50, TouchOption.buffer.Size());
    }
}
