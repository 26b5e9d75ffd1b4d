/*
 * Pins the rules of rectangles, sizes, paddings, circles and cylinders: containment, centres, edge
 * properties, scaling and conversions. The integer and float variants are mostly checked side by
 * side, because integer results truncate toward zero while float results keep their fraction.
 * Several tests separate the empty flag from the stored numbers, since Set fills in the numbers
 * yet leaves the flag alone. The last two tests look inside the composite shapes, where a circle
 * holds a position and a cylinder holds a circle, each with its own flag.
 */
using DuvizUrurary.Types;

namespace Framework.Tests.Geometry;

public class RectAndBoxTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9, 9, true)]
    [InlineData(10, 5, false)]
    [InlineData(5, 10, false)]
    [InlineData(-1, 5, false)]
    [InlineData(5, -1, false)]
    public void Rect_contains_its_left_and_top_edges_only(int x, int y, bool expected)
    {
        // The range is half-open: with origin 0 and extent 10, the value 9 is inside and 10 is
        // outside, in both variants.
        Assert.Equal(expected, new Rect(0, 0, 10, 10).Contains(x, y));
        Assert.Equal(expected, new RectF(0, 0, 10, 10).Contains(x, y));
    }

    [Fact]
    public void Empty_and_degenerate_rectangles_contain_nothing()
    {
        Rect r = Rect.Null;
        // Set stores a 10 by 10 area but the value stays empty, so even its middle is not
        // contained.
        r.Set(0, 0, 10, 10);
        Assert.False(r.Contains(5, 5));
        Assert.False(new Rect(0, 0, 0, 10).Contains(0, 0));
        // A negative extent is not normalised: 3 lies between 5 - 3 and 5, yet the point counts as
        // outside.
        Assert.False(new Rect(5, 5, -3, -3).Contains(3, 3));
        Assert.False(new RectF(0, 0, 1, 1).Contains(1.0f, 0.5f));
        Assert.True(new RectF(0, 0, 1, 1).Contains(0.999f, 0.5f));
        // X + Width is int.MaxValue + 5 and wraps to a negative number in 32 bits, so a check
        // written as x < X + Width would wrongly reject this point.
        Assert.True(new Rect(int.MaxValue - 5, 0, 10, 1).Contains(int.MaxValue - 1, 0));
    }

    [Fact]
    public void The_centre_truncates_its_halves_toward_zero()
    {
        Assert.Equal(new Point(2, 2, 0), new Rect(0, 0, 5, 5).Center);
        // -5 / 2 is -2 by truncation; an arithmetic shift would round down to -3 and fail.
        Assert.Equal(new Point(-2, -2, 0), new Rect(0, 0, -5, -5).Center);
        Assert.False(Rect.Null.Center.IsEmpty);
        Assert.Equal(new PointF(2.5f, 1.25f, 0), new RectF(0, 0, 5, 2.5f).Center);
    }

    [Fact]
    public void The_edges_read_and_write_through_corner_and_extent()
    {
        var r = new Rect(10, 10, 20, 20);
        // Writing Left or Top moves the corner and keeps the extent, so Right becomes 0 + 20 = 20.
        // Writing Right or Bottom keeps the corner and changes the extent, so Bottom = 15 with Y =
        // 10 gives a height of 5.
        r.Left = 0;
        Assert.Equal(new Rect(0, 10, 20, 20), r);
        Assert.Equal(20, r.Right);
        r.Right = 50;
        Assert.Equal(50, r.Width);
        r.Bottom = 15;
        Assert.Equal(5, r.Height);
        r.Top = 0;
        Assert.Equal(new Rect(0, 0, 50, 5), r);
        var f = new RectF(1, 1, 2, 2);
        f.Right = 4;
        // A bottom edge above the top is accepted: 0 - 1 leaves a height of -1 without clamping.
        f.Bottom = 0;
        Assert.Equal(new RectF(1, 1, 3, -1), f);
    }

    [Fact]
    public void Scaling_a_rect_by_an_int_stays_integer_and_by_a_float_becomes_float()
    {
        Assert.Equal(new Rect(2, 4, 6, 8), new Rect(1, 2, 3, 4) * 2);
        Assert.Equal(new Rect(0, 1, 1, 2), new Rect(1, 2, 3, 4) / 2);
        Assert.Equal(new Rect(0, 0, 0, 0), new Rect(1, 2, 3, 4) / 0);
        RectF half = new Rect(1, 2, 3, 4) * 0.5f;
        Assert.Equal(new RectF(0.5f, 1, 1.5f, 2), half);
        // The type of the divisor picks the result type: 1 / 4f keeps 0.25, where an integer
        // division would lose it.
        RectF quarter = new Rect(1, 2, 3, 4) / 4f;
        Assert.Equal(new RectF(0.25f, 0.5f, 0.75f, 1), quarter);
        Assert.Equal(new RectF(2, 4, 6, 8), new RectF(1, 2, 3, 4) * 2);
        Assert.False((Rect.Null * 2).IsEmpty);
        Assert.False((RectF.Null / 2).IsEmpty);
    }

    [Fact]
    public void Rect_conversions_carry_the_empty_flag()
    {
        RectF f = new Rect(1, 2, 3, 4);
        Assert.Equal(new RectF(1, 2, 3, 4), f);
        Assert.True(((Rect)RectF.Null).IsEmpty);
        Assert.Equal(new Rect(1, -1, 0, 2), (Rect)new RectF(1.9f, -1.9f, 0.5f, 2.1f));
        SizeF s = new Size(2, 3);
        Assert.Equal(new SizeF(2, 3), s);
        SizeF nullSize = Size.Null;
        Assert.True(nullSize.IsEmpty);
    }

    [Fact]
    public void A_padding_measures_the_extent_its_insets_take()
    {
        Assert.Equal(new Size(6, 6), new Padding(3).Size);
        // The width is left + right = 1 + 3 and the height is top + bottom = 2 + 4.
        Assert.Equal(new Size(4, 6), new Padding(1, 2, 3, 4).Size);
        Size ofNull = Padding.Null.Size;
        Assert.False(ofNull.IsEmpty);
        Assert.Equal(new Size(0, 0), ofNull);
        Assert.Equal(new SizeF(4, 6.5f), new PaddingF(1, 2, 3, 4.5f).Size);
        Padding p = Padding.Null;
        p.Set(2);
        Assert.True(p.IsEmpty);
        Assert.Equal(2, p.Bottom);
    }

    [Fact]
    public void Padding_conversions_truncate_and_carry_the_empty_flag()
    {
        Assert.Equal(new Padding(1, -1, 0, 0), (Padding)new PaddingF(1.9f, -1.9f, 0, 0));
        Assert.True(((Padding)PaddingF.Null).IsEmpty);
        PaddingF f = new Padding(1, 2, 3, 4);
        Assert.Equal(new PaddingF(1, 2, 3, 4), f);
        PaddingF fromNull = Padding.Null;
        Assert.True(fromNull.IsEmpty);
    }

    [Fact]
    public void Circles_and_cylinders_convert_with_fresh_centres()
    {
        Assert.Equal(new Cylinder(0, 1, 2, 3, 7), (Cylinder)new CylinderF(0.5f, 1.5f, 2.5f, 3.9f, 7.9f));
        Assert.Equal(new Circle(-1, 1, 0, 3), (Circle)new CircleF(-1.5f, 1.5f, 0.5f, 3.9f));
        Circle fromNull = (Circle)CircleF.Null;
        Assert.True(fromNull.IsEmpty);
        // The circle's own flag survives the conversion, but its centre is rebuilt from
        // coordinates and so is not empty.
        Assert.False(fromNull.Position.IsEmpty);
        CylinderF f = Cylinder.Null;
        Assert.True(f.IsEmpty);
        Assert.True(f == null);
        CircleF withNullCentre = new Circle(Point.Null, 3);
        Assert.False(withNullCentre.Position.IsEmpty);
    }

    [Fact]
    public void Circle_and_cylinder_members_reach_the_inner_values()
    {
        var c = new Cylinder(1, 2, 3, 4, 5);
        c.X = 10;
        c.Radius = 40;
        // The write goes through the cylinder into its circle and on to the position; a setter
        // that altered a temporary copy would leave the old values here.
        Assert.Equal(10, c.Circle.Position.X);
        Assert.Equal(40, c.Circle.Radius);
        // Setting a whole circle takes over its centre with the empty flag, while the overload
        // with five numbers puts a non-empty centre in its place.
        c.Set(new Circle(Point.Null, 1), 9);
        Assert.True(c.Circle.Position.IsEmpty);
        c.Set(1, 1, 1, 1, 1);
        Assert.False(c.Circle.Position.IsEmpty);
        Circle circle = Circle.Null;
        circle.Set(1, 2, 3, 4);
        Assert.True(circle.IsEmpty);
        // Both operands are empty, so they are equal although one now holds 1, 2, 3, 4.
        Assert.True(circle == Circle.Null);
        Assert.False(new Circle(1, 2, 3, 4) == new Circle(1, 2, 3, 5));
        Assert.False(new Cylinder(1, 2, 3, 4, 5) == new Cylinder(1, 2, 3, 4, 6));
        Assert.True(new CylinderF(1, 2, 3, 4, 5) == new CylinderF(1, 2, 3, 4, 5));
    }
}
