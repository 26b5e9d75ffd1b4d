/*
 * Pins the arithmetic, length, normalisation and conversion behaviour of the integer point, the
 * float point and Location. The tests build their values inline, apply an operation and compare
 * the outcome, mostly through two helpers that check three coordinates together with the empty
 * flag. That flag is the recurring theme: some operations clear it and others carry it over, so a
 * result with the right numbers can still fail. The class has no fields, so the tests can run in
 * any order.
 */
using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace Framework.Tests.Geometry;

public class PointAndLocationTests
{
    private static void AssertPoint(int x, int y, int h, bool empty, Point p) =>
        Assert.Equal((x, y, h, empty), (p.X, p.Y, p.H, p.IsEmpty));

    /// <summary>
    /// The digits argument rounds the three coordinates before comparison, while the empty flag has
    /// to match exactly.
    /// </summary>
    private static void AssertPointF(float x, float y, float h, bool empty, PointF p, int digits = 6)
    {
        Assert.Equal(x, p.X, digits);
        Assert.Equal(y, p.Y, digits);
        Assert.Equal(h, p.H, digits);
        Assert.Equal(empty, p.IsEmpty);
    }

    [Fact]
    public void Integer_division_truncates_and_a_zero_divisor_gives_zero()
    {
        AssertPoint(3, -3, 0, false, new Point(7, -7) / 2);
        // Components divide separately: 1/0 becomes 0 in X while 2/1 and 3/1 stay 2 and 3, so one
        // zero component must not throw or spoil the others.
        AssertPoint(0, 2, 3, false, new Point(1, 2, 3) / new Point(0, 1, 1));
        AssertPoint(0, 0, 0, false, new Point(1, 2, 3) / 0);
        // The plain C# quotient int.MinValue / -1 overflows and throws, so the operator has to
        // handle a divisor of -1 and wrap back to int.MinValue.
        AssertPoint(int.MinValue, 1, 0, false, new Point(int.MinValue, -1, 0) / -1);
        Assert.Equal(new Location(3, -3, 0), new Location(7, -7) / 2);
        Assert.Equal(new Location(0, 2, 3), new Location(1, 2, 3) / new Location(0, 1, 1));
    }

    [Fact]
    public void Arithmetic_gives_non_empty_values()
    {
        AssertPoint(5, 7, 9, false, Point.Null + new Point(5, 7, 9));
        AssertPoint(-1, 0, 1, false, new Point(1, 2, 3) - 2);
        AssertPoint(2, 4, 6, false, new Point(1, 2, 3) * 2);
        AssertPoint(4, 10, 18, false, new Point(1, 2, 3) * new Point(4, 5, 6));
        // Even unary plus builds a new value, so the coordinates stay 0 but the flag is cleared.
        AssertPoint(0, 0, 0, false, +Point.Null);
        AssertPoint(-1, -2, -3, false, -new Point(1, 2, 3));
        Assert.Equal(new Location(5, 7, 9), Location.Null + new Location(5, 7, 9));
        Assert.False((-Location.Null).IsEmpty);
    }

    [Fact]
    public void Increment_and_decrement_carry_the_empty_flag()
    {
        // Unlike + and -, the step operators keep the flag: the empty point counts 0, 1, 0, -1 and
        // stays empty throughout.
        Point p = Point.Null;
        p++;
        AssertPoint(1, 1, 1, true, p);
        p--;
        p--;
        AssertPoint(-1, -1, -1, true, p);
        Location l = Location.Null;
        l++;
        Assert.True(l.IsEmpty);
        Assert.Equal((1, 1, 1), (l.Xi, l.Yi, l.Hi));
    }

    [Fact]
    public void Lengths_and_products_ignore_the_height()
    {
        var p = new Point(3, 4, 100);
        Assert.Equal(5f, p.Length);
        Assert.Equal(25f, p.Length2);
        // 3·1 + 4·2 = 11 and, for the cross product, 3·2 - 4·1 = 2; counting the heights would add
        // 100·50 to the dot product.
        Assert.Equal(11, p.Dot(new Point(1, 2, 50)));
        Assert.Equal(2, p.Cross(new Point(1, 2, 50)));
        var f = new PointF(3, 4, 100);
        Assert.Equal(5f, f.Length);
        Assert.Equal(25f, f.Length2);
        Assert.Equal(-2f, f.Cross(new PointF(2, 2)));
        Assert.Equal(14f, f.Dot(new PointF(2, 2)));
    }

    [Fact]
    public void Normalize_scales_the_ground_plane_and_keeps_the_height()
    {
        AssertPointF(0.6f, 0.8f, 0, false, new Point(3, 4).Normalize());
        AssertPointF(0.6f, 0.8f, 7, false, new Point(3, 4, 7).Normalize());
        AssertPointF(0, 0, 0, true, Point.Null.Normalize());
        // The ground length is 0 here, so dividing by it would give NaN; X and Y must stay 0 while
        // the height of 5 survives.
        AssertPointF(0, 0, 5, false, new Point(0, 0, 5).Normalize());
        AssertPointF(0, 0, 0, true, PointF.Null.Normalize());
        AssertPointF(-1, 0, 2, false, new PointF(-4, 0, 2).Normalize());
    }

    [Fact]
    public void Writing_the_length_scales_the_point_and_makes_it_non_empty()
    {
        var p = new PointF(3, 4, 1);
        p.Length = 10;
        // X and Y grow by the ratio of new to old length, 10/5 = 2, but the height does not follow
        // that ratio: 1 ends as 10.
        AssertPointF(6, 8, 10, false, p);
        PointF q = PointF.Null;
        q.Set(0, 2, 1);
        q.Length = 3;
        AssertPointF(0, 3, 3, false, q);
    }

    [Fact]
    public void A_point_from_a_vector_takes_z_as_y_and_y_as_height()
    {
        AssertPointF(1, 3, 2, false, new PointF(new Vector3D(1, 2, 3)));
        // The cast gives the null a type so that the vector overload is chosen; an absent vector
        // yields an empty point.
        AssertPointF(0, 0, 0, true, new PointF((Vector3D?)null));
    }

    [Fact]
    public void Conversions_carry_the_empty_flag_except_from_float_to_integer_points()
    {
        PointF f = new Point(1, 2, 3);
        AssertPointF(1, 2, 3, false, f);
        PointF nullF = Point.Null;
        Assert.True(nullF.IsEmpty);
        AssertPoint(1, -1, 2, false, (Point)new PointF(1.9f, -1.9f, 2.5f));
        // The explicit cast to integers drops the flag, whereas the implicit conversions around it
        // keep it.
        AssertPoint(0, 0, 0, false, (Point)PointF.Null);
        Location l = new Point(4, 5, 6);
        Assert.Equal(new Location(4, 5, 6), l);
        Location nullL = Point.Null;
        Assert.True(nullL.IsEmpty);
        Point fromNullLocation = Location.Null;
        Assert.True(fromNullLocation.IsEmpty);
        Point fromLocation = new Location(3, 4);
        AssertPoint(3, 4, 0, false, fromLocation);
    }

    [Fact]
    public void Float_points_follow_ieee_arithmetic()
    {
        // Integer points turn a zero divisor into 0, but here 1/0, -1/0 and 0/0 must come out as
        // +infinity, -infinity and NaN.
        PointF q = new PointF(1, -1, 0) / 0f;
        Assert.True(float.IsPositiveInfinity(q.X));
        Assert.True(float.IsNegativeInfinity(q.Y));
        Assert.True(float.IsNaN(q.H));
        AssertPointF(2, 3, 4, false, PointF.Null + 1 + new PointF(1, 2, 3));
        AssertPointF(0.5f, 1, 1.5f, false, new PointF(1, 2, 3) * new PointF(0.5f, 0.5f, 0.5f));
    }
}
