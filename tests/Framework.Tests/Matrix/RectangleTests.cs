/*
 * Checks the integer and float rectangles, which store four edges and derive width and height from
 * them. Equality compares edges within one type, whereas the hash stays with the object.
 */
using DuvizUrurary.Graphics;

namespace Framework.Tests.Matrix;

public class RectangleTests
{
    [Fact]
    public void EdgesGiveSizeAndTheEngineRectangle()
    {
        var rc = new Rectangle(10, 20, 30, 60);
        Assert.Equal((20, 40), (rc.Width, rc.Height));
        // The engine type takes position and size, so right 30 and bottom 60 turn into 20 and 40.
        Assert.Equal(new Engine.Rendering.RectF(10, 20, 20, 40), rc.ToRect());
        var f = new RectangleF(0.5f, 1, 2, 0);
        // Bottom 0 lies above top 1, and the height comes out as -1 without being clamped or
        // swapped.
        Assert.Equal((1.5f, -1f), (f.Width, f.Height));
        Assert.Equal(new Engine.Rendering.RectF(0.5f, 1, 1.5f, -1), f.ToRect());
        Assert.Equal(0, new Rectangle().Width);
    }

    [Fact]
    public void EqualEdgesMakeEqualRectanglesOfOneKindOnly()
    {
        var a = new Rectangle(1, 2, 3, 4);
        var b = new Rectangle(a);
        Assert.True(a.Equals(b));
        Assert.False(a.Equals(new Rectangle(1, 2, 3, 5)));
        Assert.False(a.Equals(new RectangleF(1, 2, 3, 4)));
        Assert.False(new RectangleF(1, 2, 3, 4).Equals(a));
        Assert.True(new RectangleF(a).Equals(new RectangleF(1, 2, 3, 4)));
        Assert.False(a.Equals(null));

        int hash = a.GetHashCode();
        a.Set(9, 9, 9, 9);
        Assert.Equal(hash, a.GetHashCode());
    }

    [Fact]
    public void FloatEdgesFromIntegerEdgesKeepTheirSign()
    {
        var f = new RectangleF();
        f.Set(new Rectangle(-5, 0, 5, 1));
        Assert.Equal((-5f, 0f, 5f, 1f), (f.left, f.top, f.right, f.bottom));
        // The cast picks the Rectangle overload; the failure must come before any edge is written.
        Assert.Throws<ArgumentNullException>(() => f.Set((Rectangle)null!));
        Assert.Equal(-5f, f.left);
    }
}
