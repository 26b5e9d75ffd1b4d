/*
 * Pins the numeric helpers in ZorviMath: angles, dot products, triangle circles, normals,
 * projectile formulas, raster lines, integer powers and roots, sorting and point projection.
 * Expected values are mostly small cases that can be worked out by hand, joined by seeded random
 * runs for the square root and the row sort. Several helpers return a reused array, so a later
 * call on the same thread overwrites an earlier result; tests that hold on to one check exactly
 * that. Edge inputs such as NaN, zero vectors and 32-bit overflow have fixed outcomes here.
 */
using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace Framework.Tests.GeometryMath;

public class ZorviMathTests
{
    /// <summary>
    /// The result is the arc tangent of x over z moved into 0 to 360: (-1, 0) gives -90, which
    /// becomes 270. The zero vector is defined as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, -1f, 225f)]
    [InlineData(-1f, 1f, 315f)]
    public void VecToAngle_gives_the_bearing_from_plus_z_towards_plus_x(float x, float z, float expected)
    {
        Assert.Equal(expected, ZorviMath.VecToAngle(x, z), 3);
    }

    [Fact]
    public void VecToAngle_of_minus_zero_and_a_negative_z_is_180()
    {
        // The arc tangent of -0 over a negative number is -180 rather than 180, so it has to be
        // wrapped as well; the comparison is exact.
        Assert.Equal(180f, ZorviMath.VecToAngle(-0f, -3f));
    }

    /// <summary>
    /// This is the turn from the first vector to the second, so direction matters: (1, 0) to (0, 1)
    /// is 90 but to (0, -1) is 270. Lengths cancel out, as (2, 0) and (0, 5) show.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 270f)]
    [InlineData(2f, 0f, 0f, 5f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, 3f, 0f, 3f, 0f)]
    public void VecToAngle_of_two_vectors(float v1x, float v1y, float v2x, float v2y, float expected)
    {
        Assert.Equal(expected, ZorviMath.VecToAngle(v1x, v1y, v2x, v2y), 3);
    }

    [Fact]
    public void VecToAngle_with_a_zero_vector_is_NaN()
    {
        // A zero vector has no direction, and this overload reports NaN where the single-vector
        // one answers 0.
        Assert.True(float.IsNaN(ZorviMath.VecToAngle(0f, 0f, 1f, 0f)));
    }

    /// <summary>
    /// A raw difference above 180 is taken from 360: |350 - 10| = 340 gives 20. Exactly 180 is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(30f, 100f, 70f)]
    public void GetDifferenceAngle_wraps_once(float a1, float a2, float expected)
    {
        Assert.Equal(expected, ZorviMath.GetDifferenceAngle(a1, a2));
    }

    [Fact]
    public void Dot_products_and_line_sides()
    {
        // Eight arguments are two segments: (2, 0) and (5, 0) give 10. Six arguments are two end
        // points seen from a common start: (2, 0) and (3, 4) give 6.
        Assert.Equal(10, ZorviMath.DotProduct(0, 0, 2, 0, 1, 1, 6, 1));
        Assert.Equal(6, ZorviMath.DotProduct(1, 1, 3, 1, 4, 5));
        Assert.Equal(10f, ZorviMath.DotProduct(0f, 0f, 2f, 0f, 1f, 1f, 6f, 1f));
        Assert.Equal(6f, ZorviMath.DotProduct(1f, 1f, 3f, 1f, 4f, 5f));
        Assert.Equal(11f, ZorviMath.DotProduct(1f, 2f, 3f, 4f));
        // The product is 2^32, which wraps to 0 in 32 bits.
        Assert.Equal(unchecked(65536 * 65536), ZorviMath.DotProduct(0, 0, 65536, 0, 0, 0, 65536, 0));
        Assert.Equal(0, ZorviMath.GetLineSide(2f, 2f, 0f, 0f, 4f, 4f));
        // The point comes first and the line's two ends follow; swapping the ends would flip the
        // sign.
        Assert.Equal(1, ZorviMath.GetLineSide(0f, 1f, 0f, 0f, 1f, 0f));
        Assert.Equal(-1, ZorviMath.GetLineSide(0f, -1f, 0f, 0f, 1f, 0f));
        // Comparisons with NaN are false on both sides, so the result is the same 0 as for a point
        // on the line.
        Assert.Equal(0, ZorviMath.GetLineSide(float.NaN, 1f, 0f, 0f, 1f, 0f));
    }

    [Fact]
    public void Circles_of_a_right_triangle()
    {
        // The 3-4-5 triangle: area 6, incircle radius 1 at (1, 1), circumcircle on the hypotenuse's midpoint.
        Assert.Equal(6f, ZorviMath.GetTriangleArea(0f, 0f, 4f, 0f, 0f, 3f));
        float[] inc = ZorviMath.GetInscribedCircle(0f, 0f, 4f, 0f, 0f, 3f);
        AssertCircle(inc, 1f, 1f, 1f);
        float[] circ = ZorviMath.GetCircumscribedCircle(0f, 0f, 4f, 0f, 0f, 3f);
        AssertCircle(circ, 2f, 1.5f, 2.5f);
        float[] vout = new float[4];
        // A caller's array is filled and returned as it is, and may be longer than needed. It must
        // hold at least x, y and radius, so two slots fail.
        Assert.Same(vout, ZorviMath.GetInscribedCircle(0f, 0f, 4f, 0f, 0f, 3f, vout));
        Assert.Throws<IndexOutOfRangeException>(() => ZorviMath.GetCircumscribedCircle(0f, 0f, 4f, 0f, 0f, 3f, new float[2]));
    }

    [Fact]
    public void Excircles_lie_beyond_their_side()
    {
        // A(0,0), B(4,0), C(0,3): the excircle beyond AB (opposite C) has radius area/(s - c) = 6/(6 - 4) = 3.
        float[] ab = ZorviMath.GetEscribedCircle(0f, 0f, 4f, 0f, 0f, 3f);
        AssertCircle(ab, 3f, -3f, 3f);
        // Beyond BC (opposite A): radius 6/(6 - 5) = 6, centre (6, 6).
        AssertCircle(ZorviMath.GetEscribedCircle(0f, 0f, 4f, 0f, 0f, 3f, 1), 6f, 6f, 6f);
        // Beyond CA (opposite B): radius 6/(6 - 3) = 2, centre (-2, 2).
        AssertCircle(ZorviMath.GetEscribedCircle(0f, 0f, 4f, 0f, 0f, 3f, 2, null), -2f, 2f, 2f);
        // Index 3 names no side, and the result is then the inscribed circle: centre (1, 1),
        // radius 6/6 = 1.
        AssertCircle(ZorviMath.GetEscribedCircle(0f, 0f, 4f, 0f, 0f, 3f, 3), 1f, 1f, 1f);
    }

    private static void AssertCircle(float[] c, float x, float y, float r)
    {
        Assert.Equal(x, c[0], 4);
        Assert.Equal(y, c[1], 4);
        Assert.Equal(r, c[2], 4);
    }

    [Fact]
    public void Normals_and_distances()
    {
        Vector3D n = ZorviMath.GetNormalVector(new Vector3D(0f, 0f, 0f), new Vector3D(1f, 0f, 0f), new Vector3D(0f, 0f, 1f));
        // The edges (1, 0, 0) and (0, 0, 1) are crossed in that order, giving (0, -1, 0); the
        // reverse order would point to +y.
        Assert.Equal((0f, -1f, 0f), (n.x_, n.y_, n.z_));
        float[] n2 = ZorviMath.GetNormalVector2D(0f, 0f, 0f, 5f);
        Assert.Equal([1f, 0f], n2);
        // Both calls return the same array, so n2 now holds the second answer. The normal of (dx,
        // dy) is (dy, -dx) over the length: (0, 5) gives (1, 0) and (2, 0) gives (0, -1).
        Assert.Same(n2, ZorviMath.GetNormalVector2D(1f, 1f, 3f, 1f));
        Assert.Equal([0f, -1f], n2);
        // A segment of length zero gives zeros instead of the NaN that a division by its length
        // would produce.
        Assert.Equal([0f, 0f], ZorviMath.GetNormalVector2D(2f, 2f, 2f, 2f));
        PointF p = ZorviMath.GetNormalVector2D(new PointF(0f, 0f, 7f), new PointF(3f, 0f, 9f));
        Assert.Equal(new PointF(0f, -1f, 0f), p);
        Assert.Equal(5f, ZorviMath.GetDistance(1f, 1f, 4f, 5f));
        Assert.Equal(25f, ZorviMath.GetDistanceSq(1f, 1f, 4f, 5f));
    }

    [Fact]
    public void The_scratch_array_is_kept_per_thread()
    {
        // This result is kept while another thread makes its own call; with one array for both
        // threads it would be overwritten with [1, 0].
        float[] here = ZorviMath.GetNormalVector2D(0f, 0f, 1f, 0f);
        float[]? there = null;
        var t = new Thread(() => there = ZorviMath.GetNormalVector2D(0f, 0f, 0f, 1f));
        t.Start();
        // Joining before reading makes sure the other thread has stored its result, and the time
        // limit keeps a hung thread from blocking the run.
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.NotNull(there);
        Assert.NotSame(here, there);
        Assert.Equal([0f, -1f], here);
        Assert.Equal([1f, 0f], there);
    }

    [Fact]
    public void Projectile_arrival()
    {
        // Speed 10, gravity 10: the range at 45 degrees is 10.
        Assert.Equal(10f, ZorviMath.GetArrivalDistance(10f, 10f, 45f), 3);
        Assert.Equal(45f, ZorviMath.GetArrivalAngle(10f, 10f, 10f), 3);
        Assert.Equal(10f, ZorviMath.GetArrivalSpeed(10f, 45f, 10f), 3);
        // A distance of 11 would need a sine of 11·10/100 = 1.1, which no angle has, so the answer
        // is NaN; the matching negative distance throws instead.
        Assert.True(float.IsNaN(ZorviMath.GetArrivalAngle(10f, 10f, 11f)));
        Assert.Throws<ArithmeticException>(() => ZorviMath.GetArrivalAngle(10f, 10f, -11f));
    }

    /// <summary>
    /// The flag tells whether x moves by one at each point, which holds when the x span is at least
    /// the y span. From (0, 0) to (3, 1) the exact y at x = 1 and x = 2 is 0.33 and 0.67, giving 0
    /// and 1. Equal ends give a single point.
    /// </summary>
    public static TheoryData<int, int, int, int, int[], bool> Lines => new()
    {
        { 0, 0, 3, 1, [0, 0, 1, 0, 2, 1, 3, 1], true },
        { 0, 0, 2, 2, [0, 0, 1, 1, 2, 2], true },
        { 5, 5, 5, 5, [5, 5], true },
        { 0, 0, 1, 3, [0, 0, 0, 1, 1, 2, 1, 3], false },
        { 3, 1, 0, 0, [3, 1, 2, 1, 1, 0, 0, 0], true },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void GetLine_walks_the_raster_points_from_the_first_end(int x1, int y1, int x2, int y2, int[] xy, bool xInc)
    {
        List<Point> line = ZorviMath.GetLine(x1, y1, x2, y2, out bool isXInc);
        Assert.Equal(xInc, isXInc);
        Assert.Equal(xy, line.SelectMany(p => new[] { p.X, p.Y }));
        Assert.All(line, p => Assert.False(p.IsEmpty));
        Assert.Equal(line, ZorviMath.GetLine(x1, y1, x2, y2));
    }

    /// <summary>
    /// Exponents of zero or below give 1. Larger results keep their low 32 bits: 3^21 =
    /// 10460353203, less 2·2^32, is 1870418611.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, -2, 1)]
    [InlineData(2, 10, 1024)]
    [InlineData(7, 1, 7)]
    [InlineData(-3, 3, -27)]
    [InlineData(2, 32, 0)]
    [InlineData(3, 21, 1870418611)]
    [InlineData(3, 40, 689956897)]
    public void Pow_wraps_around_in_32_bits(int x, int y, int expected)
    {
        Assert.Equal(expected, ZorviMath.Pow(x, y));
    }

    /// <summary>
    /// 4503599761588225 is 67108865 squared, so one less must drop to 67108864; a result rounded
    /// through floating point can miss that step. For long.MaxValue the root is the largest whose
    /// square still fits.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1L, 1L)]
    [InlineData(2L, 1L)]
    [InlineData(3L, 1L)]
    [InlineData(4L, 2L)]
    [InlineData(8L, 2L)]
    [InlineData(10L, 3L)]
    [InlineData(15L, 3L)]
    [InlineData(99L, 9L)]
    [InlineData(100L, 10L)]
    [InlineData(120L, 10L)]
    [InlineData(4503599761588225L, 67108865L)]
    [InlineData(4503599761588224L, 67108864L)]
    [InlineData(long.MaxValue, 3037000499L)]
    public void Sqrt_is_the_floor_of_the_square_root(long c, long expected)
    {
        Assert.Equal(expected, ZorviMath.Sqrt(c));
    }

    [Fact]
    public void Sqrt_is_exact_around_every_square_it_is_asked()
    {
        // The fixed seed keeps failures repeatable. For each k the three checks sit on the edges
        // of its range: k² - 1 belongs to k - 1, while k² and k² + 2k = (k + 1)² - 1 belong to k.
        var random = new Random(42);
        for (int i = 0; i < 2000; i++)
        {
            long k = random.NextInt64(1, 3037000499L);
            Assert.Equal(k, ZorviMath.Sqrt(k * k));
            Assert.Equal(k - 1, ZorviMath.Sqrt(k * k - 1));
            if (k < 3037000499L)
            {
                Assert.Equal(k, ZorviMath.Sqrt(k * k + 2 * k));
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => ZorviMath.Sqrt(-1));
    }

    [Fact]
    public void Cbrt_converges_by_newton_steps()
    {
        Assert.Equal(3f, ZorviMath.Cbrt(27f), 5);
        Assert.Equal(-2f, ZorviMath.Cbrt(-8f), 5);
        float zero = ZorviMath.Cbrt(0f);
        // The root of zero comes out as a tiny positive number, so callers cannot compare it with
        // 0.
        Assert.InRange(zero, 1e-11f, 3e-11f);
        Assert.True(float.IsNaN(ZorviMath.Cbrt(float.NaN)));
        // Far from 1 the steps end too, on the nearest values a float can hold.
        Assert.Equal(MathF.Cbrt(3e38f), ZorviMath.Cbrt(3e38f), 1e7f);
        // The tolerance is absolute: near 4641589 neighbouring floats are 0.5 apart, so 1 allows
        // two steps.
        Assert.Equal(MathF.Cbrt(1e20f), ZorviMath.Cbrt(1e20f), 1f);
    }

    [Fact]
    public void Sort_orders_ints_in_place()
    {
        int[] data = [5, -1, 3, 3, 0];
        ZorviMath.Sort(data);
        Assert.Equal([-1, 0, 3, 3, 5], data);
    }

    [Fact]
    public void QSort_orders_rows_by_a_column()
    {
        int[] r3 = [0, 3], r1 = [0, 1], r2 = [0, 2];
        int[][] data = [r3, r1, r2];
        int[][] down = ZorviMath.QSort(data, 1, false);
        // A descending sort leaves the input array itself in ascending order and returns a
        // separate array in reverse; an ascending sort returns the input array.
        Assert.NotSame(data, down);
        Assert.Equal([r3, r2, r1], down);
        Assert.Equal([r1, r2, r3], data);
        Assert.Same(data, ZorviMath.QSort(data, 1, true));
        int[][] same = [[1, 5], [2, 5], [3, 5]];
        int[][] order = [.. same];
        ZorviMath.QSort(same, 1, true);
        Assert.Equal(order, same);
        Assert.Empty(ZorviMath.QSort([], 0, true));
    }

    [Fact]
    public void QSort_agrees_with_an_ordered_copy_for_seeded_rows()
    {
        var random = new Random(9);
        for (int round = 0; round < 100; round++)
        {
            // Keys from 0 to 9 make ties likely in longer inputs. The expected keys are copied out
            // before the sort because it works in place, and just the key column is compared, so
            // the order among ties stays open.
            int[][] rows = Enumerable.Range(0, random.Next(1, 40)).Select(_ => new[] { random.Next(10), random.Next(10) }).ToArray();
            int[] keys = rows.Select(r => r[0]).Order().ToArray();
            ZorviMath.QSort(rows, 0, true);
            Assert.Equal(keys, rows.Select(r => r[0]));
        }
    }

    [Fact]
    public void TransPoint_projects_through_the_matrix_and_leaves_it_unchanged()
    {
        var view = new Transform();
        view.Translate(1f, 2f, 0f);
        float[] before = new float[16];
        view.Get(before);
        float[] p = ZorviMath.TransPoint(0f, 0f, 10f, view, 90);
        // tan(45) = 1, so s = 120: (1·120/10 + 120, 2·120/10 + 120, 10).
        Assert.Equal(132f, p[0], 3);
        Assert.Equal(144f, p[1], 3);
        Assert.Equal(10f, p[2], 3);
        float[] after = new float[16];
        view.Get(after);
        Assert.Equal(before, after);
        float[] again = ZorviMath.TransPoint(0f, 0f, 10f, view, 90);
        // The result array is reused between calls, and the repeated value shows that the first
        // call left nothing behind in the matrix.
        Assert.Same(p, again);
        Assert.Equal(132f, again[0], 3);
    }

    [Fact]
    public void TransPoint_halves_the_view_angle_in_integers()
    {
        // 45 / 2 is 22 in integer division, so the scale comes from the tangent of 22 degrees and
        // not 22.5.
        float[] p = ZorviMath.TransPoint(1f, 0f, 10f, new Transform(), 45);
        float s = 1f / FastMath.Tan(22f) * 120f;
        Assert.Equal(1f * s / 10f + 120f, p[0], 3);
    }
}
