/*
 * Runs the same cases through Intersect on the integer and the floating-point rectangle, which
 * must agree.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GeometryTests
{
    /// <summary>
    /// The corner is the larger of the two starts and the size is cut off at zero: for the last row
    /// x is 8 and the width min(4, 10) - 8 = -4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, 5, 5, 5, 5)] // overlapping corners
    [InlineData(0, 0, 10, 10, 2, 3, 4, 5, 2, 3, 4, 5)] // one inside the other
    [InlineData(0, 0, 10, 10, 10, 0, 5, 5, 10, 0, 0, 5)] // touching edges: no area
    [InlineData(0, 0, 4, 4, 8, 8, 2, 2, 8, 8, 0, 0)] // apart: no area, never negative
    public void Intersections_cover_what_both_rectangles_cover(
        int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh, int x, int y, int w, int h)
    {
        var a = new RectInt(ax, ay, aw, ah);
        var b = new RectInt(bx, by, bw, bh);
        Assert.Equal(new RectInt(x, y, w, h), a.Intersect(b));
        Assert.Equal(new RectF(x, y, w, h), new RectF(ax, ay, aw, ah).Intersect(new RectF(bx, by, bw, bh)));
    }
}
