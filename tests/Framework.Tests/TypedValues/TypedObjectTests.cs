/*
 * Exercises the typed read and write pair of StreamUtil, where the Type argument, not the value,
 * picks the byte form. Written collects what a callback writes into a byte array and In turns
 * bytes back into a stream, so a test can check the exact bytes and then the value read from them.
 * Forms holds the expected bytes per type, and other tests cover refused types and values, the
 * geometry helpers and streams that end too early. NoDefault exists to make reading fail at
 * construction.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using DuvizUrurary.Util;

namespace Framework.Tests.TypedValues;

public class TypedObjectTests
{
    /// <summary>
    /// Runs the callback on a fresh in-memory stream, so the array returned holds only the bytes
    /// that this callback wrote.
    /// </summary>
    private static byte[] Written(Action<OutputStream> write)
    {
        var os = new ByteArrayOutputStream();
        write(os);
        return os.ToByteArray();
    }

    private static ByteArrayInputStream In(params byte[] data) => new(data);

    /// <summary>
    /// Expected bytes per declared type, with multi-byte numbers high byte first: ushort 258 is 1,
    /// 2 because 1 * 256 + 2 = 258. Null has two forms: text writes the length -1 as four 0xFF
    /// bytes, while an array or serialisable object writes a single 0 presence byte. The short
    /// array { 7 } is presence 1, count 0 0 0 1, then 0 7. FixedFloat(-1, 5) has no presence byte
    /// and comes out as the eight-byte integer -105, whose last byte is 0x97.
    /// </summary>
    public static TheoryData<string, object?, Type, byte[]> Forms => new()
    {
        { "bool", true, typeof(bool), [1] },
        { "byte", (byte)200, typeof(byte), [200] },
        { "sbyte", (sbyte)-1, typeof(sbyte), [0xFF] },
        { "short", (short)-2, typeof(short), [0xFF, 0xFE] },
        { "ushort", (ushort)258, typeof(ushort), [1, 2] },
        { "int", 1, typeof(int), [0, 0, 0, 1] },
        { "uint", 0x80000000u, typeof(uint), [0x80, 0, 0, 0] },
        { "long", -1L, typeof(long), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "ulong", 1ul, typeof(ulong), [0, 0, 0, 0, 0, 0, 0, 1] },
        { "float", 1f, typeof(float), [0x3F, 0x80, 0, 0] },
        { "double", -2.0, typeof(double), [0xC0, 0, 0, 0, 0, 0, 0, 0] },
        { "text", "ab", typeof(string), [0, 0, 0, 2, 0x61, 0x62] },
        { "absent text", null, typeof(string), [0xFF, 0xFF, 0xFF, 0xFF] },
        { "enumeration", DayOfWeek.Tuesday, typeof(DayOfWeek), [0, 0, 0, 2] },
        { "array after a presence byte, width 4", new short[] { 7 }, typeof(short[]), [1, 0, 0, 0, 1, 0, 7] },
        { "absent array", null, typeof(int[]), [0] },
        { "serialisable value", new Size(1, 2), typeof(Size), [1, 0, 0, 0, 1, 0, 0, 0, 2] },
        { "absent serialisable", null, typeof(TypedArrayTests.Box), [0] },
        { "fixed point, bare", new FixedFloat(-1, 5), typeof(FixedFloat), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x97] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_type_takes_the_form_of_its_row(string name, object? value, Type type, byte[] expected)
    {
        // WriteObject reports support through its return value, so the assertion sits inside the
        // callback; the bytes are then compared and read back with the same type.
        byte[] bytes = Written(o => Assert.True(StreamUtil.WriteObject(o, value, type)));
        // The row name is the failure message, as a bare span comparison would not say which form
        // differed.
        Assert.True(expected.AsSpan().SequenceEqual(bytes), name);
        object? back = StreamUtil.ReadObject(In(bytes), type);
        Assert.Equal(value, back);
    }

    [Fact]
    public void A_serialisable_object_is_made_with_its_default_constructor()
    {
        byte[] bytes = Written(o => StreamUtil.WriteObject(o, new TypedArrayTests.Box { N = 3 }, typeof(TypedArrayTests.Box)));
        var back = (TypedArrayTests.Box?)StreamUtil.ReadObject(In(bytes), typeof(TypedArrayTests.Box));
        Assert.Equal(3, back!.N);
        // Hand-made input: presence byte 1, then 0x3F800000, which is 1f for X, and eight zero
        // bytes for the rest.
        var vector = (Vector3D?)StreamUtil.ReadObject(In(1, 0x3F, 0x80, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), typeof(Vector3D));
        Assert.Equal(1f, vector!.GetX());
        // NoDefault has only a constructor that takes an int, so creation fails with
        // MissingMethodException even though the presence byte says an object follows.
        Assert.Throws<MissingMethodException>(() => StreamUtil.ReadObject(In(1, 0), typeof(NoDefault)));
    }

    [Fact]
    public void An_unsupported_type_writes_nothing_and_cannot_be_read()
    {
        // Both refused writes share one stream, so the single emptiness check below covers them
        // together. Writing reports an unsupported type by returning false, whereas reading
        // throws.
        var os = new ByteArrayOutputStream();
        Assert.False(StreamUtil.WriteObject(os, DateTime.MinValue, typeof(DateTime)));
        Assert.False(StreamUtil.WriteObject(os, new object(), typeof(object)));
        Assert.Empty(os.ToByteArray());
        // Four bytes are supplied and the error is still about the type, with its full name in the
        // message.
        var e = Assert.Throws<ArgumentException>(() => StreamUtil.ReadObject(In(0, 0, 0, 0), typeof(DateTime)));
        Assert.Contains("System.DateTime", e.Message);
    }

    [Fact]
    public void A_value_that_does_not_fit_its_type_is_refused()
    {
        // Here the types are supported but the values do not fit: text for an int, null for an int
        // or an enumeration, and a flat int array where an array of arrays is declared. The shared
        // stream must stay empty, so the check has to come before a presence byte or length is
        // written.
        var os = new ByteArrayOutputStream();
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteObject(os, "1", typeof(int)));
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteObject(os, null, typeof(int)));
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteObject(os, null, typeof(DayOfWeek)));
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteObject(os, new int[200], typeof(int[][])));
        Assert.Empty(os.ToByteArray());
    }

    [Fact]
    public void The_geometry_readers_give_non_empty_values()
    {
        // Twenty zero bytes cover the longest form read here, a cylinder of five four-byte values;
        // shorter forms leave the rest unread. A value read from zeros must still count as set,
        // not as empty.
        byte[] zeros = new byte[20];
        Assert.False(StreamUtil.ReadPoint(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadPointF(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadLocation(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadCircle(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadCircleF(In(zeros)).Position.IsEmpty);
        Assert.False(StreamUtil.ReadCylinder(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadCylinderF(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadRect(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadRectF(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadSize(In(zeros)).IsEmpty);
        Assert.False(StreamUtil.ReadSizeF(In(zeros)).IsEmpty);
    }

    [Fact]
    public void The_geometry_writers_ignore_the_empty_mark_and_match_the_values_own_forms()
    {
        // Rect.Null is written as four zero integers, 16 bytes, so its empty mark is lost in this
        // form and does not come back on reading.
        Assert.Equal(new byte[16], Written(o => StreamUtil.WriteRect(o, Rect.Null)));
        AssertSameForm(new Point(1, -2, 3), StreamUtil.WritePoint);
        AssertSameForm(new PointF(1, -2, 3), StreamUtil.WritePointF);
        AssertSameForm(new Location(1, -2, 3), StreamUtil.WriteLocation);
        AssertSameForm(new Circle(1, 2, 3, 4), StreamUtil.WriteCircle);
        AssertSameForm(new CircleF(1, 2, 3, 4), StreamUtil.WriteCircleF);
        AssertSameForm(new Cylinder(1, 2, 3, 4, 5), StreamUtil.WriteCylinder);
        AssertSameForm(new CylinderF(1, 2, 3, 4, 5), StreamUtil.WriteCylinderF);
        AssertSameForm(new Rect(1, 2, 3, 4), StreamUtil.WriteRect);
        AssertSameForm(new RectF(1, 2, 3, 4), StreamUtil.WriteRectF);
        AssertSameForm(new Size(1, 2), StreamUtil.WriteSize);
        AssertSameForm(new SizeF(1, 2), StreamUtil.WriteSizeF);

        byte[] cylinder = Written(o => StreamUtil.WriteCylinder(o, new Cylinder(1, 2, 3, 4, 5)));
        Cylinder back = StreamUtil.ReadCylinder(In(cylinder));
        // Compares through Cylinder's own == operator, which Assert.Equal would not call.
        Assert.True(back == new Cylinder(1, 2, 3, 4, 5));
    }

    /// <summary>
    /// Writes the value once through its own Serialize and once through the StreamUtil helper, each
    /// to a fresh stream, and requires identical bytes. A change to one side alone breaks the
    /// match.
    /// </summary>
    private static void AssertSameForm<T>(T value, Action<OutputStream, T> write)
        where T : ISerializable
    {
        Assert.Equal(Written(o => value.Serialize(o)), Written(o => write(o, value)));
    }

    /// <summary>
    /// Each input is one byte short of the full form: 19 of 20, 15 of 16 and 7 of 8. The missing
    /// last byte must raise EOFException, not yield a partly filled value.
    /// </summary>
    [Fact]
    public void A_geometry_value_cut_short_raises_the_end_of_file_error()
    {
        Assert.Throws<EOFException>(() => StreamUtil.ReadCylinder(In(new byte[19])));
        Assert.Throws<EOFException>(() => StreamUtil.ReadRectF(In(new byte[15])));
        Assert.Throws<EOFException>(() => StreamUtil.ReadFixedFloat(In(new byte[7])));
    }

    /// <summary>
    /// Serialisable in full, yet without a parameterless constructor, so the constructor is the
    /// only reason that reading it through ReadObject can fail.
    /// </summary>
    private sealed class NoDefault(int n) : ISerializable
    {
        private int n_ = n;

        public void Serialize(OutputStream os) => StreamUtil.WriteInt(os, n_);

        public void Deserialize(InputStream stream) => n_ = StreamUtil.ReadInt(stream);
    }
}
