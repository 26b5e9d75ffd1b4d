/*
 * Checks how a motion record takes over pointer data, either from a motion event, where the
 * surface supplies a touch offset, or from another record. The cases cover array reuse, short or
 * absent input arrays and fields the source lacks.
 */
using DuvizUrurary.Surface;

namespace Framework.Tests.Surfaces;

public sealed class MotionEventRecordTests
{
    private sealed class OffsetSurface : SurfaceBase
    {
        /// <summary>
        /// A non-zero offset shows up in y: a touch at 20 is recorded at 14.
        /// </summary>
        public override int GetTouchOffset() => -6;
    }

    [Fact]
    public void ThreePointerCopyMakesArraysOnceThenReusesThem()
    {
        var surface = new OffsetSurface();
        var record = new SurfaceBase.MotionEventRecord();
        record.Copy(surface, new MotionEvent(MotionEvent.ACTION_MOVE, [0, 1], [1, 2, 3, 4], null, false));
        record.Copy(surface, new MotionEvent(MotionEvent.ACTION_MOVE, [0, 1, 2], [1, 2, 3, 4, 5, 6], null, false));
        // Three pointers need 3 ids, 6 position values (x and y each) and 9 delta values (three
        // each).
        Assert.Equal((3, 6, 9), (record.pointerIds!.Length, record.pointerPos!.Length, record.pointerDelta!.Length));
        int[] ids = record.pointerIds;
        record.Copy(surface, new MotionEvent(MotionEvent.ACTION_MOVE, [4, 5, 6], [7, 8, 9, 10, 11, 12], null, false));
        // Same instance, new contents: a caller holding the array sees it overwritten by the next
        // copy of equal pointer count.
        Assert.Same(ids, record.pointerIds);
        Assert.Equal([4, 5, 6], record.pointerIds);
    }

    [Fact]
    public void TouchOffsetAppliesToTouchesOnly()
    {
        var surface = new OffsetSurface();
        var record = new SurfaceBase.MotionEventRecord();
        // The last argument marks a mouse event, so y stays 20; the null deltas read as 0.
        record.Copy(surface, new MotionEvent(MotionEvent.ACTION_DOWN, [0], [10, 20], null, true));
        Assert.Equal((20f, 0f), (record.y, record.deltaX));
        record.Copy(surface, new MotionEvent(MotionEvent.ACTION_DOWN, [0], [10, 20], [1, 2, 0.5f], false));
        Assert.Equal((14f, 1f, 0.5f), (record.y, record.deltaX, record.deltaTime));
    }

    [Fact]
    public void MissingPositionsReadZero()
    {
        var record = new SurfaceBase.MotionEventRecord();
        // Two ids but one x,y pair: the second pointer's position is filled with zeros.
        record.Copy(new OffsetSurface(), new MotionEvent(MotionEvent.ACTION_MOVE, [0, 1], [5, 6], null, true));
        Assert.Equal([5f, 6f, 0f, 0f], record.pointerPos!);
    }

    [Fact]
    public void RecordCopyKeepsArraysTheSourceLacks()
    {
        var source = new SurfaceBase.MotionEventRecord { action = 2, x = 3 };
        var target = new SurfaceBase.MotionEventRecord { pointerIds = [9] };
        // The source's pointerIds is null, so the target keeps [9] while action and x are
        // overwritten.
        target.Copy(null, source);
        Assert.Equal((2, 3f), (target.action, target.x));
        Assert.Equal([9], target.pointerIds!);
        Assert.True(new SurfaceBase.MotionEventRecord().IsEmpty());
    }
}
