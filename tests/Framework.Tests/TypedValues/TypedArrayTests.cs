/*
 * Checks the array format of StreamUtil: a count of chosen width, then the elements, with the
 * count -1 for a null array. Written and In connect the calls to in-memory streams, so literal
 * bytes can be compared, and AssertRoundTrip runs the same values through four widths. WriteArray
 * is expected to check element types and counts at all levels before its first byte, so its
 * refusal tests end with an empty stream. For reading, the tests cover destinations of other
 * lengths, counts that the data cannot back, and streams that cannot tell their length.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace Framework.Tests.TypedValues;

public class TypedArrayTests
{
    private static byte[] Written(Action<OutputStream> write)
    {
        var os = new ByteArrayOutputStream();
        write(os);
        return os.ToByteArray();
    }

    private static ByteArrayInputStream In(params byte[] data) => new(data);

    [Fact]
    public void An_int_array_takes_the_selected_length_width()
    {
        Assert.Equal(new byte[] { 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 2 }, Written(o => StreamUtil.WriteArray(o, new[] { 1, 2 }, 4)));
        Assert.Equal(new byte[] { 2, 0, 0, 0, 1, 0, 0, 0, 2 }, Written(o => StreamUtil.WriteArray(o, new[] { 1, 2 }, 1)));
        Assert.Equal(new byte[] { 0, 2, 0, 0, 0, 1, 0, 0, 0, 2 }, Written(o => StreamUtil.WriteArray(o, new[] { 1, 2 }, 2)));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 9 }, Written(o => StreamUtil.WriteArray(o, new[] { 9 }, 8)));
        // Width 3 is not taken literally: the count goes out in four bytes.
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0, 0, 0, 9 }, Written(o => StreamUtil.WriteArray(o, new[] { 9 }, 3)));

        Assert.Equal(new[] { 1, 2 }, StreamUtil.ReadArray<int[]>(In(2, 0, 0, 0, 1, 0, 0, 0, 2), 1));
        Assert.Equal(new[] { 9 }, StreamUtil.ReadArray<int[]>(In(0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 9), 8));
    }

    [Fact]
    public void An_absent_array_is_a_count_of_minus_one()
    {
        byte[] bytes = Written(o => StreamUtil.WriteArray(o, null, 2));
        Assert.Equal(new byte[] { 0xFF, 0xFF }, bytes);
        Assert.Null(StreamUtil.ReadArray(In(bytes), typeof(string[]), 2));
        Assert.Equal(new byte[] { 0xFF }, Written(o => StreamUtil.WriteArray(o, null, 1)));
        var dest = new[] { 5 };
        // Null is returned even though a destination was passed, and the destination keeps its
        // contents.
        Assert.Null(StreamUtil.ReadArray(In(0xFF), dest, 1));
        Assert.Equal([5], dest);
    }

    [Theory]
    [InlineData(1, 127)]
    [InlineData(2, 32767)]
    public void A_count_at_the_width_limit_is_refused_and_nothing_is_written(int width, int count)
    {
        var os = new ByteArrayOutputStream();
        var e = Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new byte[count], width));
        // The limit itself is already refused, so the same number stands on both sides: the
        // largest array has 126 elements at width 1 and 32766 at width 2.
        Assert.Equal($"StreamUtil.WriteArray : out of range {count} >= {count}", e.Message);
        Assert.Empty(os.ToByteArray());
        byte[] below = Written(o => StreamUtil.WriteArray(o, new byte[count - 1], width));
        Assert.Equal(width + count - 1, below.Length);
        Assert.Equal(count - 1, StreamUtil.ReadArray<byte[]>(In(below), width)!.Length);
    }

    [Fact]
    public void A_string_array_keeps_its_absent_elements()
    {
        byte[] bytes = Written(o => StreamUtil.WriteArray(o, new[] { "a", null }, 4));
        Assert.Equal(new byte[] { 0, 0, 0, 2, 0, 0, 0, 1, 0x61, 0xFF, 0xFF, 0xFF, 0xFF }, bytes);
        Assert.Equal(new[] { "a", null }, StreamUtil.ReadArray<string?[]>(In(bytes), 4));
    }

    [Fact]
    public void Reading_with_no_bytes_left_returns_the_destination_untouched()
    {
        var dest = new[] { 1, 2 };
        // An empty stream is no error here. It hands back the destination, or null where only a
        // type was given, unlike the count -1, which gives null in both cases.
        Assert.Same(dest, StreamUtil.ReadArray(In(), dest, 4));
        Assert.Equal([1, 2], dest);
        Assert.Null(StreamUtil.ReadArray(In(), typeof(int[]), 4));
    }

    [Fact]
    public void A_destination_takes_what_it_holds_and_the_surplus_is_consumed()
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteArray(os, new[] { 1, 2, 3, 4, 5 }, 2);
        // A marker behind the array: 4 and 5 do not fit the destination, and reading 99 next shows
        // that their bytes were consumed all the same.
        StreamUtil.WriteInt(os, 99);
        var s = In(os.ToByteArray());
        var dest = new int[3];
        Assert.Same(dest, StreamUtil.ReadArray(s, dest, 2));
        Assert.Equal([1, 2, 3], dest);
        Assert.Equal(99, StreamUtil.ReadInt(s));

        var longer = new[] { 0, 0, 0, 7 };
        StreamUtil.ReadArray(In(Written(o => StreamUtil.WriteArray(o, new[] { 1, 2 }, 4))), longer, typeof(int[]), 4);
        Assert.Equal([1, 2, 0, 7], longer);
    }

    [Fact]
    public void Nested_arrays_use_the_outer_width_at_every_level()
    {
        int[]?[] nested = [[1, 2], null, []];
        byte[] bytes = Written(o => StreamUtil.WriteArray(o, nested, 2));
        // In two-byte counts: 3 outer elements, then 2 with the ints 1 and 2, then -1 for the null
        // array and 0 for the empty one.
        Assert.Equal(new byte[] { 0, 3, 0, 2, 0, 0, 0, 1, 0, 0, 0, 2, 0xFF, 0xFF, 0, 0 }, bytes);
        int[]?[]? back = StreamUtil.ReadArray<int[]?[]>(In(bytes), 2);
        Assert.NotNull(back);
        Assert.Equal(new[] { 1, 2 }, back[0]);
        Assert.Null(back[1]);
        Assert.Empty(back[2]!);
    }

    [Fact]
    public void Arrays_of_every_plain_type_read_back()
    {
        AssertRoundTrip(new[] { true, false });
        AssertRoundTrip(new byte[] { 0, 255 });
        AssertRoundTrip(new sbyte[] { -128, 127 });
        AssertRoundTrip(new short[] { short.MinValue, 1 });
        AssertRoundTrip(new ushort[] { ushort.MaxValue, 1 });
        AssertRoundTrip(new[] { int.MinValue, 0 });
        AssertRoundTrip(new[] { uint.MaxValue });
        AssertRoundTrip(new[] { long.MinValue, 1L });
        AssertRoundTrip(new[] { ulong.MaxValue });
        AssertRoundTrip(new[] { 1.5f, float.NaN });
        AssertRoundTrip(new[] { -2.25, double.PositiveInfinity });
        AssertRoundTrip(new[] { DayOfWeek.Friday, DayOfWeek.Sunday });
        AssertRoundTrip(new[] { new Point(1, 2, 3), new Point(-1, 0, 0) });
    }

    private static void AssertRoundTrip<T>(T[] values)
    {
        // The arrays passed in must stay below 127 elements to fit the one-byte count.
        foreach (int width in new[] { 1, 2, 4, 8 })
        {
            byte[] bytes = Written(o => StreamUtil.WriteArray(o, values, width));
            Assert.Equal(values, StreamUtil.ReadArray<T[]>(In(bytes), width));
        }
    }

    [Fact]
    public void Enumerations_are_their_int32_values()
    {
        Assert.Equal(new byte[] { 1, 0, 0, 0, 5 }, Written(o => StreamUtil.WriteArray(o, new[] { DayOfWeek.Friday }, 1)));
        // The underlying type is long, yet four bytes are written: -2 becomes FF FF FF FE and
        // reads back with its sign.
        Assert.Equal(new byte[] { 1, 0xFF, 0xFF, 0xFF, 0xFE }, Written(o => StreamUtil.WriteArray(o, new[] { Signed.MinusTwo }, 1)));
        Assert.Equal([Signed.MinusTwo], StreamUtil.ReadArray<Signed[]>(In(1, 0xFF, 0xFF, 0xFF, 0xFE), 1));
    }

    private enum Signed : long
    {
        MinusTwo = -2,
    }

    [Fact]
    public void Serialisable_elements_carry_a_presence_byte()
    {
        Box?[] boxes = [new Box { N = 7 }, null];
        byte[] bytes = Written(o => StreamUtil.WriteArray(o, boxes, 1));
        // Count 2, then 1 and the four bytes of N for the box, then a lone 0 for the null.
        Assert.Equal(new byte[] { 2, 1, 0, 0, 0, 7, 0 }, bytes);
        Box?[]? back = StreamUtil.ReadArray<Box?[]>(In(bytes), 1);
        Assert.Equal(7, back![0]!.N);
        Assert.Null(back[1]);

        byte[] points = Written(o => StreamUtil.WriteArray(o, new[] { new Point(1, 2, 3) }, 1));
        Assert.Equal(new byte[] { 1, 1, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 3 }, points);
    }

    [Fact]
    public void Fixed_point_elements_are_written_and_read_as_their_bare_eight_bytes()
    {
        FixedFloat[] values = [new FixedFloat(1, 50), new FixedFloat(0, -5)];
        byte[] bytes = Written(o => StreamUtil.WriteArray(o, values, 1));
        // The value is one number in hundredths, 1 * 100 + 50 = 150 and -5, in eight bytes without
        // a presence byte.
        Assert.Equal(new byte[] { 2, 0, 0, 0, 0, 0, 0, 0, 150, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFB }, bytes);
        // The extra byte must be what comes next, which shows that reading took exactly 1 + 2 * 8
        // = 17 bytes.
        var s = In([.. bytes, 0x42]);
        Assert.Equal(values, StreamUtil.ReadArray<FixedFloat[]>(s, 1));
        Assert.Equal(0x42, StreamUtil.ReadUnsignedByte(s));
    }

    [Fact]
    public void An_unsupported_element_type_is_refused_before_anything_is_written()
    {
        var os = new ByteArrayOutputStream();
        // The declared element type counts, not the content: an int inside an object array does
        // not help, and the null-only arrays below are refused too.
        var e = Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new object[] { 1 }, 4));
        Assert.Equal("StreamUtil.WriteArray : unsupported by System.Object", e.Message);
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new[] { new object[] { 1 } }, 4));
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new object[]?[] { null }, 4));
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new int[,]?[] { null }, 4));
        var rank = Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new int[2, 2], 4));
        Assert.Equal("StreamUtil.WriteArray : unsupported by System.Int32[,]", rank.Message);
        Assert.Empty(os.ToByteArray());

        var r = Assert.Throws<ArgumentException>(() => StreamUtil.ReadArray(In(0, 0, 0, 1, 0, 0, 0, 1), typeof(DateTime[]), 4));
        Assert.Equal("StreamUtil.ReadArray : unsupported by System.DateTime", r.Message);
        Assert.Throws<ArgumentException>(() => StreamUtil.ReadArray(In(0, 0, 0, 0), typeof(int), 4));
        var readRank = Assert.Throws<ArgumentException>(() => StreamUtil.ReadArray(In(0, 0, 0, 0), typeof(int[,]), 4));
        Assert.Equal("StreamUtil.ReadArray : unsupported by System.Int32[,]", readRank.Message);
    }

    [Fact]
    public void A_nested_count_beyond_the_limit_is_refused_before_anything_is_written()
    {
        var os = new ByteArrayOutputStream();
        // The outer count and the first inner array would fit; 200 exceeds the one-byte limit, and
        // the empty stream shows that the inner counts are checked first.
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteArray(os, new[] { new int[1], new int[200] }, 1));
        Assert.Empty(os.ToByteArray());
    }

    [Theory]
    [InlineData(new byte[] { 0xFE })]
    [InlineData(new byte[] { 0x7F, 0, 0, 0, 1 })]
    [InlineData(new byte[] { 0x10, 0, 0, 0, 1, 0, 0, 0 })]
    public void A_damaged_count_fails_with_the_end_of_file_error(byte[] data)
    {
        // The three cases are a negative count other than -1 (0xFE is -2), 127 claimed with four
        // bytes left, and 16 claimed with seven.
        Assert.Throws<EOFException>(() => StreamUtil.ReadArray(In(data), typeof(int[]), 1));
    }

    [Fact]
    public void An_array_from_a_stream_of_unknown_length_grows_as_elements_arrive()
    {
        var values = Enumerable.Range(0, 70000).ToArray();
        byte[] bytes = Written(o => StreamUtil.WriteArray(o, values, 4));
        Assert.Equal(values, StreamUtil.ReadArray<int[]>(new UnknownLength(bytes), 4));

        // The count claims int.MaxValue elements while one is present. The stream cannot disprove
        // it in advance, so the reader has to fail when the bytes run out.
        byte[] claimsTooMuch = [0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0, 1];
        Assert.Throws<EOFException>(() => StreamUtil.ReadArray(new UnknownLength(claimsTooMuch), typeof(int[]), 4));
    }

    [Fact]
    public void The_two_level_int_form_marks_absence_with_one()
    {
        Assert.Equal(new byte[] { 1 }, Written(o => StreamUtil.WriteDoubleIntArray(o, null)));
        // The leading byte is 0 for present and 1 for absent, the reverse of the presence byte in
        // WriteArray; then come a four-byte outer count, a four-byte inner count and the value 7.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 7 }, Written(o => StreamUtil.WriteDoubleIntArray(o, [[7]])));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 3 }, Written(o => StreamUtil.WriteDoubleIntArray(o, [[], [3]])));
        var os = new ByteArrayOutputStream();
        // The outer array alone has a mark for absence, so a null inner array is refused, before
        // the first byte.
        Assert.Throws<ArgumentException>(() => StreamUtil.WriteDoubleIntArray(os, [[1], null!]));
        Assert.Empty(os.ToByteArray());
    }

    /// <summary>A serialisable record with a default constructor.</summary>
    public sealed class Box : ISerializable
    {
        public int N;

        public void Serialize(OutputStream os) => StreamUtil.WriteInt(os, N);

        public void Deserialize(InputStream stream) => N = StreamUtil.ReadInt(stream);
    }

    /// <summary>A stream that has bytes to offer but cannot tell how many are left.</summary>
    private sealed class UnknownLength : InputStream
    {
        public UnknownLength(byte[] data)
        {
            Wrapped = new Unseekable(data);
        }

        /// <summary>
        /// A constant that is not zero, so that the stream does not pass for an empty one, and that
        /// tells nothing about the true length.
        /// </summary>
        public override int Available() => 1;

        private sealed class Unseekable(byte[] data) : MemoryStream(data)
        {
            /// <summary>
            /// Tells callers not to rely on Length or Position to work out what is left.
            /// </summary>
            public override bool CanSeek => false;
        }
    }
}
