/*
 * Pins down the edge cases of ZorviMath's hit tests: what counts on a border, at a shared end, for
 * parallel lines and for NaN. Most cases put the same numbers through several overloads, which
 * must agree. PointF forms work in x and y, while the Vector3D forms of the flat tests work on the
 * ground, in x and z, and ignore y; the box tests compare three axes. The tests share no state and
 * can run in any order.
 */
using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace Framework.Tests.HitTests;

public class HitTestTests
{
    /// <summary>
    /// The comparison is strict on all four sides: a point is inside for 0 &lt; x &lt; 10 and 0
    /// &lt; y &lt; 10, so (1, 9) is in while 0 and 10 are out. The cast to float in the third call
    /// picks the float overload.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(0, 5, false)]
    [InlineData(10, 5, false)]
    [InlineData(5, 0, false)]
    [InlineData(5, 10, false)]
    [InlineData(1, 9, true)]
    public void A_point_on_the_edge_of_a_rectangle_is_outside(int x, int y, bool inside)
    {
        Assert.Equal(inside, ZorviMath.CheckHitPointRect(x, y, 0, 0, 10, 10));
        Assert.Equal(inside, ZorviMath.CheckHitPointRect(new Point(x, y), new Rect(0, 0, 10, 10)));
        Assert.Equal(inside, ZorviMath.CheckHitPointRect((float)x, y, 0f, 0f, 10f, 10f));
        Assert.Equal(inside, ZorviMath.CheckHitPointRect(new PointF(x, y), new RectF(0f, 0f, 10f, 10f)));
    }

    /// <summary>
    /// A comparison with NaN is false, so the result must be built from conditions that have to
    /// hold. Turned round into "not outside", the same test would report a hit.
    /// </summary>
    [Fact]
    public void A_NaN_point_is_in_no_rectangle()
    {
        Assert.False(ZorviMath.CheckHitPointRect(float.NaN, 5f, 0f, 0f, 10f, 10f));
        Assert.False(ZorviMath.CheckHitRect(float.NaN, 0f, 1f, 1f, 0f, 0f, 1f, 1f));
    }

    /// <summary>
    /// Unlike a point on an edge, rectangles that share just a border do meet. The first spans x
    /// from 0 to 10, so one starting at 10 touches it and one starting at 11 leaves a gap. The case
    /// at (-5, -5) with size 5 meets it in the single corner (0, 0), and the last one lies wholly
    /// within it.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 5, 5, true)]
    [InlineData(11, 0, 5, 5, false)]
    [InlineData(-5, -5, 5, 5, true)]
    [InlineData(3, 10, 1, 1, true)]
    [InlineData(3, 11, 1, 1, false)]
    [InlineData(2, 2, 1, 1, true)]
    public void Rectangles_that_touch_meet(int x, int y, int w, int h, bool meet)
    {
        Assert.Equal(meet, ZorviMath.CheckHitRect(0, 0, 10, 10, x, y, w, h));
        Assert.Equal(meet, ZorviMath.CheckHitRect(0f, 0f, 10f, 10f, x, y, w, h));
        Assert.Equal(meet, ZorviMath.CheckHitRect([0, 0, 10, 10], [x, y, w, h]));
        Assert.Equal(meet, ZorviMath.CheckHitRect(new RectF(0f, 0f, 10f, 10f), new RectF(x, y, w, h)));
    }

    /// <summary>
    /// The array form takes x, y, width and height. A short array raises an exception and is not
    /// reported as a miss, so the length is the caller's duty.
    /// </summary>
    [Fact]
    public void A_rectangle_array_needs_four_elements()
    {
        Assert.Throws<IndexOutOfRangeException>(() => ZorviMath.CheckHitRect([0, 0, 10], [0, 0, 1, 1]));
    }

    /// <summary>
    /// The offsets 3 and 4 give 9 + 16 = 25, exactly the square of the radius 5, so the point is on
    /// the rim and counts; 4.01 takes it just past. The height 99 has no say in the vector form.
    /// Two circles meet while the distance of their centres is at most the sum of the radii, here 2
    /// + 3 = 5.
    /// </summary>
    [Fact]
    public void Circles_include_their_rim()
    {
        Assert.True(ZorviMath.CheckHitPointCircle(new Vector3D(0f, 0f, 0f), new Vector3D(3f, 99f, 4f), 5f));
        Assert.False(ZorviMath.CheckHitPointCircle(new Vector3D(0f, 0f, 0f), new Vector3D(3f, 0f, 4.01f), 5f));
        Assert.True(ZorviMath.CheckHitPointCircle(new PointF(3f, 4f), new CircleF(0f, 0f, 0f, 5f)));
        Assert.True(ZorviMath.CheckHitCircle(new Vector3D(0f, 0f, 0f), 2f, new Vector3D(5f, 0f, 0f), 3f));
        Assert.False(ZorviMath.CheckHitCircle(new Vector3D(0f, 0f, 0f), 2f, new Vector3D(5.1f, 0f, 0f), 3f));
        Assert.True(ZorviMath.CheckHitCircle(new CircleF(0f, 0f, 0f, 2f), new CircleF(0f, 5f, 0f, 3f)));
    }

    /// <summary>
    /// Bounds are inclusive, and a single axis out of range is enough for a miss: 1.5 fails in y
    /// alone, and 2 in z alone.
    /// </summary>
    [Fact]
    public void Boxes_include_their_bounds_on_all_three_axes()
    {
        var min = new Vector3D(0f, 0f, 0f);
        var max = new Vector3D(1f, 1f, 1f);
        Assert.True(ZorviMath.CheckHitPointBox(new Vector3D(1f, 0f, 1f), min, max));
        Assert.False(ZorviMath.CheckHitPointBox(new Vector3D(0.5f, 1.5f, 0.5f), min, max));
        Assert.True(ZorviMath.CheckHitPointBox(new PointF(0f, 1f, 1f), new PointF(0f, 0f, 0f), new PointF(1f, 1f, 1f)));
        Assert.False(ZorviMath.CheckHitPointBox(new PointF(0f, 1f, 2f), new PointF(0f, 0f, 0f), new PointF(1f, 1f, 1f)));
    }

    /// <summary>
    /// The triangle covers x &gt;= 0, y &gt;= 0 and x + y &lt;= 4. So (2, 2) lies on the slanted
    /// edge and counts, while (3, 3) with its sum of 6 is out. Swapping b and c reverses the
    /// winding, which must not change the answer. In the vector form the point's height of 7 is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(2f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(2f, 2f, true)]
    [InlineData(3f, 3f, false)]
    [InlineData(-0.1f, 1f, false)]
    [InlineData(float.NaN, 1f, false)]
    public void Triangle_edges_and_vertices_are_inside_in_either_winding(float x, float y, bool inside)
    {
        var a = new PointF(0f, 0f);
        var b = new PointF(4f, 0f);
        var c = new PointF(0f, 4f);
        var p = new PointF(x, y);
        Assert.Equal(inside, ZorviMath.CheckHitPointTriangle(p, a, b, c));
        Assert.Equal(inside, ZorviMath.CheckHitPointTriangle(p, a, c, b));
        var p3 = new Vector3D(x, 7f, y);
        Assert.Equal(inside, ZorviMath.CheckHitPointTriangle(p3, new Vector3D(0f, 0f, 0f), new Vector3D(4f, 0f, 0f), new Vector3D(0f, 0f, 4f)));
    }

    /// <summary>
    /// Segments that meet in an end, as at (10, 0), count as crossing. The Hit form carries over
    /// the z of the first segment's start, 3 here, and its DeltaTime is 1, not the 0.5 that would
    /// mark the place along the segment.
    /// </summary>
    [Fact]
    public void Segments_cross_at_their_shared_point()
    {
        float[] cross = new float[2];
        Assert.True(ZorviMath.CheckHitLine(0f, 0f, 10f, 0f, 5f, -5f, 5f, 5f, cross));
        Assert.Equal([5f, 0f], cross);
        Assert.True(ZorviMath.CheckHitLine(0f, 0f, 10f, 0f, 10f, 0f, 10f, 5f, cross));
        Assert.Equal([10f, 0f], cross);
        Hit hit = ZorviMath.CheckHitLine(new PointF(0f, 0f, 3f), new PointF(10f, 0f), new PointF(5f, -5f), new PointF(5f, 5f));
        Assert.True(hit.IsHit);
        Assert.Equal(new PointF(5f, 0f, 3f), hit.CrossPoint);
        Assert.Equal(1f, hit.DeltaTime);
    }

    /// <summary>
    /// The diagonals of a square of side 3 meet at (1.5, 1.5), which becomes (1, 1). The output
    /// array may be null or have one element, which then takes just x: side 4 gives 2. A length of
    /// three is refused with an exception.
    /// </summary>
    [Fact]
    public void The_int_crossing_is_truncated()
    {
        int[] cross = [-1, -1];
        Assert.True(ZorviMath.CheckHitLine(0, 0, 3, 3, 0, 3, 3, 0, cross));
        Assert.Equal([1, 1], cross);
        Assert.True(ZorviMath.CheckHitLine(0, 0, 3, 3, 0, 3, 3, 0, null));
        int[] one = [9];
        Assert.True(ZorviMath.CheckHitLine(0, 0, 4, 4, 0, 4, 4, 0, one));
        Assert.Equal([2], one);
        Assert.Throws<ArgumentException>(() => ZorviMath.CheckHitLine(0, 0, 3, 3, 0, 3, 3, 0, new int[3]));
    }

    /// <summary>
    /// Collinear segments are no crossing here even where they overlap, as from 5 to 10 in the
    /// first call, and a miss leaves the output array as it was. In the third call the lines would
    /// meet at (5, 5), but the first segment ends at (1, 1).
    /// </summary>
    [Fact]
    public void Parallel_collinear_and_separate_segments_do_not_cross()
    {
        int[] cross = [7, 7];
        Assert.False(ZorviMath.CheckHitLine(0, 0, 10, 0, 5, 0, 15, 0, cross));
        Assert.Equal([7, 7], cross);
        Assert.False(ZorviMath.CheckHitLine(0f, 0f, 10f, 0f, 0f, 1f, 10f, 1f, null));
        Assert.False(ZorviMath.CheckHitLine(0f, 0f, 1f, 1f, 5f, 0f, 5f, 10f, null));
        Assert.False(ZorviMath.CheckHitLine(new PointF(0f, 0f), new PointF(1f, 0f), new PointF(0f, 1f), new PointF(1f, 1f)).IsHit);
        Assert.False(ZorviMath.CheckHitLine(float.NaN, 0f, 10f, 0f, 5f, -5f, 5f, 5f, null));
    }

    /// <summary>
    /// The second row is where this test differs from CheckHitLine: an overlap on the same line
    /// counts. On one line with a gap, from 4 to 5, it does not. In the last row the second segment
    /// stops at (4, 6), short of (5, 5), where it would reach the diagonal.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 5f, -5f, 5f, 5f, true)]
    [InlineData(0f, 0f, 10f, 0f, 5f, 0f, 15f, 0f, true)]
    [InlineData(0f, 0f, 4f, 0f, 5f, 0f, 9f, 0f, false)]
    [InlineData(0f, 0f, 10f, 0f, 10f, 0f, 10f, 5f, true)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f, 10f, 1f, false)]
    [InlineData(0f, 0f, 10f, 10f, 0f, 10f, 4f, 6f, false)]
    public void CheckHitLinePlane_counts_touching_and_overlap(float a1x, float a1y, float a2x, float a2y, float b1x, float b1y, float b2x, float b2y, bool crosses)
    {
        Assert.Equal(crosses, ZorviMath.CheckHitLinePlane(a1x, a1y, a2x, a2y, b1x, b1y, b2x, b2y));
        Assert.Equal(crosses, ZorviMath.CheckHitLinePlane(new PointF(a1x, a1y), new PointF(a2x, a2y), new PointF(b1x, b1y), new PointF(b2x, b2y)));
        Assert.Equal(crosses, ZorviMath.CheckHitLinePlane(
            new Vector3D(a1x, 0f, a1y), new Vector3D(a2x, 0f, a2y), new Vector3D(b1x, 0f, b1y), new Vector3D(b2x, 0f, b2y)));
    }

    /// <summary>
    /// A hit needs the segment to come from outside, so one starting at the centre reports none
    /// although it leaves through the rim. DeltaTime is the share of the segment covered at entry:
    /// from -10 to 10 the rim at -5 is reached after 5 of 20, hence 0.25. Ending exactly on the rim
    /// gives 1, with z taken along to that place. A segment of no length is a miss.
    /// </summary>
    [Fact]
    public void A_segment_enters_a_circle_only_forwards()
    {
        var circle = new CircleF(0f, 0f, 0f, 5f);
        Assert.False(ZorviMath.CheckHitLineCircle(new PointF(0f, 0f), new PointF(10f, 0f), circle).IsHit);
        Hit end = ZorviMath.CheckHitLineCircle(new PointF(-10f, 0f, 0f), new PointF(-5f, 0f, 4f), circle);
        Assert.True(end.IsHit);
        Assert.Equal(1f, end.DeltaTime);
        Assert.Equal(new PointF(-5f, 0f, 4f), end.CrossPoint);
        Hit through = ZorviMath.CheckHitLineCircle(new PointF(-10f, 0f), new PointF(10f, 0f), circle);
        Assert.Equal(0.25f, through.DeltaTime);
        Assert.False(ZorviMath.CheckHitLineCircle(new PointF(-10f, 6f), new PointF(10f, 6f), circle).IsHit);
        Assert.False(ZorviMath.CheckHitLineCircle(new PointF(-10f, 0f), new PointF(-10f, 0f), circle).IsHit);
    }

    /// <summary>
    /// The second vector is a displacement, not an end point: from z = -10 a step of 5 stops at -5,
    /// short of the rim at -2, and misses. The entry point gets y = 0 whatever the start's height.
    /// A miss leaves the output vector untouched, and null is accepted for it.
    /// </summary>
    [Fact]
    public void The_vector_form_sets_the_entry_point_on_the_ground()
    {
        var cross = new Vector3D(9f, 9f, 9f);
        Assert.True(ZorviMath.CheckHitLineCircle(new Vector3D(0f, 3f, -10f), new Vector3D(0f, 0f, 20f), new Vector3D(0f, 0f, 0f), 2f, cross));
        Assert.Equal((0f, 0f, -2f), (cross.x_, cross.y_, cross.z_));
        Assert.True(ZorviMath.CheckHitLineCircle(new Vector3D(0f, 0f, -10f), new Vector3D(0f, 0f, 20f), new Vector3D(0f, 0f, 0f), 2f, null));
        Assert.False(ZorviMath.CheckHitLineCircle(new Vector3D(0f, 0f, -10f), new Vector3D(0f, 0f, 5f), new Vector3D(0f, 0f, 0f), 2f, cross));
        Assert.Equal(-2f, cross.z_);
    }

    /// <summary>
    /// A segment counts when it lies wholly inside, runs along an edge, or passes through with both
    /// ends outside. Crossing the whole height beside the rectangle does not, as with x fixed at
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 8f, 8f, true)]
    [InlineData(0f, 0f, 10f, 0f, true)]
    [InlineData(-5f, 5f, 15f, 5f, true)]
    [InlineData(-5f, -5f, -1f, 20f, false)]
    [InlineData(11f, 0f, 11f, 10f, false)]
    public void CheckHitLineRect_by_ends_and_edges(float x1, float y1, float x2, float y2, bool hit)
    {
        Assert.Equal(hit, ZorviMath.CheckHitLineRect(new PointF(x1, y1), new PointF(x2, y2), 0f, 0f, 10f, 10f));
        Assert.Equal(hit, ZorviMath.CheckHitLineRect(new Vector3D(x1, 0f, y1), new Vector3D(x2, 0f, y2), 0f, 0f, 10f, 10f));
    }

    /// <summary>
    /// The line is taken as endless, so the foot at x = 15 is valid for a segment that ends at 10.
    /// The vector form works in x and z and sets y to 0, though the segment lies at height 5. The
    /// PointF form works in x and y and interpolates z: 4 of 10 along gives 4. Without length in
    /// that plane there is no direction, so the answer is null or no hit, as for the upright
    /// segment.
    /// </summary>
    [Fact]
    public void GetCrossPlane_drops_the_perpendicular_beyond_the_segment_too()
    {
        Vector3D? foot = ZorviMath.GetCrossPlane(new Vector3D(0f, 5f, 0f), new Vector3D(10f, 5f, 0f), new Vector3D(15f, 1f, 3f));
        Assert.NotNull(foot);
        Assert.Equal((15f, 0f, 0f), (foot.x_, foot.y_, foot.z_));
        Assert.Null(ZorviMath.GetCrossPlane(new Vector3D(1f, 0f, 1f), new Vector3D(1f, 9f, 1f), new Vector3D(0f, 0f, 0f)));
        Hit h = ZorviMath.GetCrossPlane(new PointF(0f, 0f, 0f), new PointF(10f, 0f, 10f), new PointF(4f, 3f));
        Assert.Equal(new PointF(4f, 0f, 4f), h.CrossPoint);
        Assert.Equal(1f, h.DeltaTime);
        Assert.False(ZorviMath.GetCrossPlane(new PointF(1f, 1f), new PointF(1f, 1f), new PointF(0f, 0f)).IsHit);
    }

    /// <summary>
    /// The lines y = x and y = 4 - x meet at 2, beyond the given points, which end at 1. The form
    /// that returns a vector puts the second coordinate in z. Parallel lines raise no exception; a
    /// caller has to check that both results are finite.
    /// </summary>
    [Fact]
    public void GetCrossLine_crosses_the_infinite_lines()
    {
        Vector3D v = ZorviMath.GetCrossLine(0f, 0f, 1f, 1f, 0f, 4f, 1f, 3f);
        Assert.Equal((2f, 0f, 2f), (v.x_, v.y_, v.z_));
        ZorviMath.GetCrossLine(0f, 0f, 2f, 0f, 5f, 1f, 5f, 2f, out float cx, out float cy);
        Assert.Equal((5f, 0f), (cx, cy));
        PointF p = ZorviMath.GetCrossLine(new PointF(0f, 0f), new PointF(1f, 1f), new PointF(0f, 4f), new PointF(1f, 3f));
        Assert.Equal(new PointF(2f, 2f, 0f), p);
        Vector3D w = ZorviMath.GetCrossLine(new Vector3D(0f, 0f, 0f), new Vector3D(1f, 0f, 1f), new Vector3D(0f, 0f, 4f), new Vector3D(1f, 0f, 3f));
        Assert.Equal((2f, 2f), (w.x_, w.z_));
        ZorviMath.GetCrossLine(0f, 0f, 1f, 0f, 0f, 1f, 1f, 1f, out float px, out float py);
        Assert.False(float.IsFinite(px) && float.IsFinite(py));
    }

    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(15f, 5f, false)]
    [InlineData(10f, 5f, true)]
    [InlineData(5f, -1f, false)]
    [InlineData(0f, 5f, true)]
    // On the line of the first edge every other product must be zero too.
    [InlineData(5f, 0f, false)]
    public void IsContainPoint_in_a_convex_polygon(float x, float z, bool inside)
    {
        // For (5, 0) the first edge gives a product of 0 and the second 50, so the point is
        // refused. For (0, 5) the products are 50, 100, 50 and 0: a zero after the first edge is
        // tolerated, so this border counts as inside.
        PointF[] square = [new(0f, 0f), new(10f, 0f), new(10f, 10f), new(0f, 10f)];
        Assert.Equal(inside, ZorviMath.IsContainPoint(square, x, z));
        Vector3D[] ground = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 10f), new(0f, 0f, 10f)];
        Assert.Equal(inside, ZorviMath.IsContainPoint(ground, x, z));
    }

    /// <summary>
    /// With no edge of any length nothing can refuse the point, so a caller for whom an empty
    /// polygon means "outside" must check that first. The element type is spelled out because a
    /// bare empty list would fit both array overloads.
    /// </summary>
    [Fact]
    public void IsContainPoint_of_no_vertex_or_one_vertex_is_true()
    {
        Assert.True(ZorviMath.IsContainPoint(Array.Empty<PointF>(), 3f, 3f));
        Assert.True(ZorviMath.IsContainPoint([new PointF(9f, 9f)], 3f, 3f));
    }

    /// <summary>
    /// IsHit needs two things: the hit mark given at creation and a DeltaTime that is a number. So
    /// NaN turns a hit into a miss, but writing 1 into a default value does not make it a hit. A
    /// Hit made from a plain bool knows no place, which shows as NaN in its cross point.
    /// </summary>
    [Fact]
    public void Hit_values()
    {
        Hit none = default;
        Assert.False(none.IsHit);
        Hit yes = true;
        Assert.True(yes.IsHit);
        Assert.True(float.IsNaN(yes.CrossPoint.X));
        Assert.Equal(1f, yes.DeltaTime);
        Hit no = new(false);
        Assert.False((bool)no);
        Assert.True(!no);
        string seen = yes ? "hit" : "miss";
        Assert.Equal("hit", seen);
        yes.DeltaTime = float.NaN;
        Assert.False(yes.IsHit);
        none.DeltaTime = 1f;
        Assert.False(none.IsHit);
        var at = new Hit(1f, 2f, 3f, 0.5f);
        Assert.Equal(new PointF(1f, 2f, 3f), at.CrossPoint);
    }
}
