/*
 * Checks a grid map that files objects under the cells their rectangles touch and answers range
 * queries by cell. Box supplies a rectangle, or none, and keeps the key that the map gives it. The
 * tests use cells of 10 by 10, so each expected cell can be worked out by hand from the
 * coordinates.
 */
using DuvizUrurary.Form.Bsp;
using Engine.Rendering;

namespace Framework.Tests.Bsp;

public sealed class BspMapTests
{
    /// <summary>
    /// Setting Rect to null makes GetBspRect answer false, which is how a test plays an object that
    /// has no place on the map.
    /// </summary>
    private sealed class Box(string name, float x, float y, float w, float h) : IBspObject
    {
        private BspKey? key_;

        public string Name { get; } = name;

        public RectF? Rect { get; set; } = new RectF(x, y, w, h);

        public bool GetBspRect(out RectF rect)
        {
            rect = Rect ?? default;
            return Rect != null;
        }

        public BspKey? GetBspKey() => key_;

        public void SetBspKey(BspKey? key) => key_ = key;

        public override string ToString() => Name;
    }

    /// <summary>
    /// The end cell is that of the last unit inside: 0 + 10 - 1 = 9 is in cell 0, while a width of
    /// 11 reaches 10, in cell 1. Fractions are cut toward zero, so -0.5 is in cell 0. A negative
    /// coordinate lands one below its truncated quotient: -5 gives -1, and -10 gives -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 0, 0, 0, 0)]
    [InlineData(0, 0, 11, 10, 0, 0, 1, 0)]
    [InlineData(-5, -5, 5, 5, -1, -1, -1, -1)]
    [InlineData(-10, -19, 1, 11, -2, -2, -2, -1)]
    [InlineData(-0.5f, 9.9f, 1, 1, 0, 0, 0, 0)]
    public void ARectangleOccupiesTheCellsItsEdgesFallIn(float x, float y, float w, float h, int x1, int y1, int x2, int y2)
    {
        var map = new BspMap<Box>(10, 10);
        Assert.Equal(new BspRange(x1, y1, x2, y2), map.GetBspPoints(new RectF(x, y, w, h)));
    }

    [Fact]
    public void ANegativeRectangleGrowsTheGridUpAndLeft()
    {
        var map = new BspMap<Box>(10, 10);
        var a = new Box("a", 0, 0, 10, 10);
        var b = new Box("b", -5, -5, 5, 5);
        map.Add(a);
        map.Add(b);
        // Cell -1 is added on both axes, so the grid is 2 by 2 and its zero cell sits at offset
        // (1, 1).
        Assert.Equal((2, 2, 1, 1), map.GridSize);
        Assert.Equal([b], map.GetRange(-3, -3, 1, 1));
        Assert.Equal([a], map.GetRange(3, 3, 1, 1));
        // Results come in cell order, so b in the upper left cell precedes a, while the index
        // below follows the order of adding.
        Assert.Equal([b, a], map.GetRange(-20, -20, 100, 100));
        Assert.Equal(2, map.Count);
        Assert.Same(a, map[0]);
    }

    [Fact]
    public void AnObjectOverFourCellsIsFoundOnceAndByCellNotByOverlap()
    {
        var map = new BspMap<Box>(10, 10);
        var big = new Box("big", 5, 5, 10, 10);
        var corner = new Box("corner", 18, 18, 1, 1);
        map.Add(big);
        map.Add(corner);
        Assert.Equal([big, corner], map.GetRange(0, 0, 20, 20));
        // The query touches only cell (1, 1), which both share, though it overlaps neither rectangle.
        Assert.Equal([big, corner], map.GetRange(16, 16, 1, 1));
        Assert.Empty(map.GetRange(30, 30, 5, 5));
        Assert.Empty(map.GetRange(-100, -100, 5, 5));
    }

    [Fact]
    public void UpdateMovesAnObjectToItsNewCellsAndRemoveTakesItOut()
    {
        var map = new BspMap<Box>(10, 10);
        var a = new Box("a", 0, 0, 5, 5);
        // Update also adds an object that the map has not seen before.
        map.Update(a);
        Assert.Equal([a], map.GetRange(0, 0, 1, 1));

        a.Rect = new RectF(2, 2, 5, 5);
        map.Update(a);
        Assert.Equal((1, 1, 0, 0), map.GridSize);

        // The rectangle now spans 25 to 34, cells 2 and 3, so a query at 31 finds it through its
        // second cell.
        a.Rect = new RectF(25, 5, 10, 1);
        map.Update(a);
        Assert.Empty(map.GetRange(0, 0, 1, 1));
        Assert.Equal([a], map.GetRange(31, 5, 1, 1));

        map.Remove(a);
        Assert.Empty(map.GetRange(0, 0, 100, 100));
        Assert.Equal(0, map.Count);
        // Remove leaves a key on the object, so a key alone does not prove that it is in the map.
        Assert.NotNull(a.GetBspKey());
    }

    [Fact]
    public void ObjectsWithoutARectangleOrAKeyAreLeftAlone()
    {
        var map = new BspMap<Box>(10, 10);
        var none = new Box("none", 0, 0, 1, 1) { Rect = null };
        map.Add(none);
        Assert.Equal(0, map.Count);
        Assert.Null(none.GetBspKey());
        map.Remove(new Box("never", 0, 0, 1, 1));

        var a = new Box("a", 0, 0, 1, 1);
        map.Add(a);
        // Losing the rectangle is not a removal: Update changes nothing and the object is still
        // found in its old cell.
        a.Rect = null;
        map.Update(a);
        Assert.Equal([a], map.GetRange(0, 0, 1, 1));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    public void ACellSizeOfZeroOrLessIsRefusedByName(int w, int h)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new BspMap<Box>(w, h));
        Assert.Equal(w <= 0 ? "width" : "height", e.ParamName);
    }

    [Fact]
    public void TheResultBufferIsSharedByQueriesAndNotReallocatedForTheSameSize()
    {
        var map = new BspMap<Box>(10, 10);
        var boxes = Enumerable.Range(0, 25).Select(i => new Box("b" + i, i * 10, 0, 5, 5)).ToArray();
        foreach (Box b in boxes)
        {
            map.Add(b);
        }
        int n = map.GetRange(0, 0, 250, 1, out Box[] first);
        Assert.Equal(25, n);
        Assert.Equal(boxes, first.Take(n));
        map.GetRange(0, 0, 250, 1, out _);
        // The queries above have already grown the buffer, so this one has to run without
        // allocating.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int m = map.GetRange(100, 0, 1, 1, out Box[] second);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // A later query overwrites the array handed out earlier, and only the returned count says
        // how many entries are valid. Copy the results before asking again.
        Assert.Same(first, second);
        Assert.Equal(1, m);
        Assert.Same(boxes[10], first[0]);
    }
}
