/*
 * Holds the geometry values, and in part the colour, to one shared contract through theory tables
 * and single facts. The Forms table feeds two theories: one serializes a value and compares the
 * bytes, the other reads the same bytes into a fresh instance and compares it with the value.
 * Expected bytes come from literals or from the Ints and Floats helpers, which use the stream
 * writers directly. The remaining tests cover where the empty flag comes from, which operations
 * keep it, and how the == operator and Equals differ over it.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace Framework.Tests.Geometry;

/// <summary>The empty flag, truth test, equality, text and byte forms that every geometry value shares.</summary>
public class ValuePatternTests
{
    /// <summary>
    /// A new stream per call means the returned bytes belong to this value alone.
    /// </summary>
    private static byte[] Serialized(ISerializable value)
    {
        var os = new ByteArrayOutputStream();
        value.Serialize(os);
        return os.ToByteArray();
    }

    /// <summary>
    /// Built with the stream writer, so a row using it proves field order and count; the literal
    /// arrays in Forms are what pin the byte order itself.
    /// </summary>
    private static byte[] Ints(params int[] values)
    {
        var os = new ByteArrayOutputStream();
        foreach (int v in values)
        {
            StreamUtil.WriteInt(os, v);
        }
        return os.ToByteArray();
    }

    private static byte[] Floats(params float[] values)
    {
        var os = new ByteArrayOutputStream();
        foreach (float v in values)
        {
            StreamUtil.WriteFloat(os, v);
        }
        return os.ToByteArray();
    }

    /// <summary>
    /// The first column is a label for the failure message. Two orders are easy to get wrong: a
    /// cylinder takes radius before height but prints height first, so (1, 2, 3, 4, 5) shows
    /// Height:5 Radius:4, and the four-argument colour takes alpha last but prints it first.
    /// </summary>
    public static TheoryData<string, ISerializable, string> Texts => new()
    {
        { "point", new Point(1, 2), "( X:1 Y:2 H:0 )" },
        { "negative point", new Point(-1, 0, -3), "( X:-1 Y:0 H:-3 )" },
        { "float point", new PointF(1.5f, 2, -0.25f), "( X:1.5 Y:2 H:-0.25 )" },
        { "size", new Size(3, 4), "( Width:3 Height:4 )" },
        { "float size", new SizeF(0.5f, 4), "( Width:0.5 Height:4 )" },
        { "rect", new Rect(0, 0, 10, 5), "( X:0 Y:0 Width:10 Height:5 )" },
        { "float rect", new RectF(0.5f, 0, 10, 5), "( X:0.5 Y:0 Width:10 Height:5 )" },
        { "padding", new Padding(1, 2, 3, 4), "( Left:1 Top:2 Right:3 Bottom:4 )" },
        { "float padding", new PaddingF(1, 2.5f, 3, 4), "( Left:1 Top:2.5 Right:3 Bottom:4 )" },
        { "circle", new Circle(1, 2, 3, 4), "( X:1 Y:2 H:3 Radius:4 )" },
        { "float circle", new CircleF(1, 2, 3, 4.5f), "( X:1 Y:2 H:3 Radius:4.5 )" },
        { "cylinder names height first", new Cylinder(1, 2, 3, 4, 5), "( X:1 Y:2 H:3 Height:5 Radius:4 )" },
        { "float cylinder", new CylinderF(1, 2, 3, 4, 5.5f), "( X:1 Y:2 H:3 Height:5.5 Radius:4 )" },
        { "location", new Location(3, 4), "( Xi:3 Yi:4 Hi:0 )" },
        { "colour", new Color(255, 16, 32, 48), "ARGB(48,255,16,32)" },
        { "colour from bits", new Color(unchecked((int)0xFF102030)), "ARGB(255,16,32,48)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Values_print_their_labelled_fields(string name, ISerializable value, string expected)
    {
        Assert.True(expected == value.ToString(), $"{name}: {value}");
    }

    /// <summary>
    /// Integers are big-endian two's complement, so -1 is four 0xFF bytes. A new field, or a
    /// changed field order, must be matched here, because the same bytes are used for writing and
    /// for reading back.
    /// </summary>
    public static TheoryData<string, ISerializable, byte[]> Forms => new()
    {
        { "point", new Point(1, -1, 0), [0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0] },
        { "float point", new PointF(1, -2, 0.5f), Floats(1, -2, 0.5f) },
        { "size", new Size(7, 8), Ints(7, 8) },
        { "float size", new SizeF(7, 8), Floats(7, 8) },
        { "rect", new Rect(1, 2, 3, 4), Ints(1, 2, 3, 4) },
        { "float rect", new RectF(1, 2, 3, 4), Floats(1, 2, 3, 4) },
        { "padding", new Padding(1, 2, 3, 4), [0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 3, 0, 0, 0, 4] },
        { "float padding", new PaddingF(1, 2, 3, 4), Floats(1, 2, 3, 4) },
        { "circle", new Circle(1, 2, 3, 4), Ints(1, 2, 3, 4) },
        { "float circle", new CircleF(1, 2, 3, 4), Floats(1, 2, 3, 4) },
        { "cylinder writes radius before height", new Cylinder(1, 2, 3, 4, 5), Ints(1, 2, 3, 4, 5) },
        { "float cylinder", new CylinderF(1, 2, 3, 4, 5), Floats(1, 2, 3, 4, 5) },
        { "location", new Location(-1, 2, 3), Ints(-1, 2, 3) },
        { "colour", new Color(unchecked((int)0xFF102030)), [0xFF, 0x10, 0x20, 0x30] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Values_write_their_fields_in_declaration_order(string name, ISerializable value, byte[] expected)
    {
        Assert.True(expected.AsSpan().SequenceEqual(Serialized(value)), name);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Values_read_back_their_own_form(string name, ISerializable value, byte[] form)
    {
        // The instance is created from the runtime type and kept behind the interface, so
        // Deserialize changes the very object that is compared afterwards. It starts non-empty,
        // which matters because reading does not clear an empty flag.
        ISerializable fresh = (ISerializable)Activator.CreateInstance(value.GetType())!;
        fresh.Deserialize(new ByteArrayInputStream(form));
        Assert.True(value.Equals(fresh), name);
    }

    /// <summary>
    /// The two cast rows obtain their empty float value by conversion, so they also rely on the
    /// conversion carrying the flag.
    /// </summary>
    public static TheoryData<ISerializable> EmptyValues => new()
    {
        Point.Null, PointF.Null, Size.Null, (SizeF)Size.Null, Rect.Null, RectF.Null, Padding.Null, PaddingF.Null,
        Circle.Null, CircleF.Null, Cylinder.Null, (CylinderF)Cylinder.Null, Location.Null,
    };

    [Theory]
    [MemberData(nameof(EmptyValues))]
    public void Empty_values_print_null_and_refuse_to_be_written(ISerializable empty)
    {
        Assert.Equal("null", empty.ToString());
        var os = new ByteArrayOutputStream();
        // Assert.Throws wants exactly this exception type, not a derived one. The check after it
        // requires the failure to come before the first byte, so that a caller's stream is not
        // left with half a value.
        Assert.Throws<NullReferenceException>(() => empty.Serialize(os));
        Assert.Empty(os.ToByteArray());
    }

    [Fact]
    public void Reading_into_an_empty_value_keeps_it_empty()
    {
        Rect r = Rect.Null;
        // The stream is consumed and the fields are filled, Width becoming 3, but emptiness is not
        // part of the byte form and stays as it was.
        r.Deserialize(new ByteArrayInputStream(Ints(1, 2, 3, 4)));
        Assert.True(r.IsEmpty);
        Assert.Equal(3, r.Width);
        Circle c = Circle.Null;
        c.Deserialize(new ByteArrayInputStream(Ints(1, 2, 3, 4)));
        Assert.True(c.IsEmpty);
        Assert.Equal((1, 2, 3, 4), (c.X, c.Y, c.H, c.Radius));
    }

    [Fact]
    public void A_short_stream_leaves_the_value_unchanged()
    {
        var p = new Point(7, 8, 9);
        // A point needs 12 bytes and gets 8. The fields may be assigned only after the last read
        // succeeds; assigning them one by one would leave (1, 2, 9).
        Assert.Throws<EOFException>(() => p.Deserialize(new ByteArrayInputStream(Ints(1, 2))));
        Assert.Equal(new Point(7, 8, 9), p);
    }

    [Fact]
    public void Equality_against_an_absent_operand_tests_emptiness()
    {
        Assert.True(Point.Null == null);
        // Zero coordinates do not make a value empty; the flag alone decides the comparison with
        // null.
        Assert.False(new Point(0, 0) == null);
        Assert.True(new Point(0, 0) != null);
        Assert.False(Point.Null == new Point(5, 5));
        Assert.False(new Point(5, 5) == Point.Null);
        Assert.True(Padding.Null == null);
        Assert.False(new Padding(0) == null);
        Assert.True(Circle.Null == null);
        Assert.True(Cylinder.Null == null);
        Assert.True(Location.Null == null);
        Assert.True(Rect.Null == null);
        Assert.True(RectF.Null == null);
        Assert.True(Size.Null == null);
    }

    [Fact]
    public void Set_never_clears_the_empty_flag()
    {
        Point p = Point.Null;
        p.Set(1, 2);
        Assert.True(p.IsEmpty);
        Assert.True(p == Point.Null);
        Assert.False(p.Equals(Point.Null));
        // Changing p must not reach the shared empty value, which still reads 0, 0.
        Assert.Equal((0, 0), (Point.Null.X, Point.Null.Y));
    }

    [Fact]
    public void Two_empty_values_are_equal_under_the_operator_only()
    {
        Point a = Point.Null;
        a.Set(1, 1);
        Point b = Point.Null;
        b.Set(2, 2);
        // The operator stops at the two flags and ignores (1, 1) against (2, 2), while Equals also
        // looks at the coordinates. Neither can be defined through the other without breaking this
        // test.
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(new Point(1, 2, 3) == new Point(1, 2, 3));
        Assert.True(new Point(1, 2, 3).Equals(new Point(1, 2, 3)));
        Assert.Equal(new Point(1, 2, 3).GetHashCode(), new Point(1, 2, 3).GetHashCode());
        Assert.False(new Point(1, 2, 3) == new Point(1, 2, 4));
    }

    [Fact]
    public void Equality_with_another_type_is_false()
    {
        var p = new Point(1, 2, 3);
        // The variables are typed as object so that the operator sees the type at run time: equal
        // numbers in a Location do not make it equal to a Point.
        object location = new Location(1, 2, 3);
        object samePoint = new Point(1, 2, 3);
        object nothing = null!;
        Assert.False(p == location);
        Assert.True(p != location);
        Assert.True(p == samePoint);
        Assert.False(p == nothing);
        Assert.True(Point.Null == nothing);
    }

    [Fact]
    public void Float_coordinates_compare_exactly()
    {
        var nan = new PointF(float.NaN, 0);
        PointF copy = nan;
        // The operator follows IEEE comparison, where NaN differs from itself and 0 equals -0;
        // Equals treats two NaN coordinates as the same.
        Assert.False(nan == copy);
        Assert.True(nan.Equals(copy));
        Assert.True(new PointF(0f, 0) == new PointF(-0f, 0));
    }

    [Fact]
    public void A_value_is_true_in_a_condition_when_it_is_not_empty()
    {
        Assert.True(new Point(0, 0) ? true : false);
        Assert.False(Point.Null ? true : false);
        Assert.True(!Point.Null);
        Assert.False(!new Rect(0, 0, 0, 0));
        Assert.False(Padding.Null ? true : false);
        // A value made without arguments, or by default, counts as present, so the stored flag
        // must have a default state that means not empty.
        Assert.True(new Location() ? true : false);
        Assert.True(default(Circle) ? true : false);
    }

    [Fact]
    public void Inner_empty_flags_take_no_part_in_the_pattern()
    {
        var circle = new Circle(Point.Null, 2);
        // Only the outer flag counts: an empty centre neither empties the circle nor affects its
        // equality or its bytes.
        Assert.False(circle.IsEmpty);
        Assert.True(circle == new Circle(0, 0, 0, 2));
        Assert.Equal(Ints(0, 0, 0, 2), Serialized(circle));
        CircleF converted = circle;
        Assert.False(converted.Position.IsEmpty);
        Assert.False(Cylinder.Null.Circle.IsEmpty);
        Assert.False(Circle.Null.Position.IsEmpty);
        var cylinder = new Cylinder(Circle.Null, 3);
        Assert.False(cylinder.IsEmpty);
        // Circle.Null refuses to be written by itself, but inside a non-empty cylinder its numbers
        // go out as four zeros, followed by the height 3.
        Assert.Equal(Ints(0, 0, 0, 0, 3), Serialized(cylinder));
    }
}
