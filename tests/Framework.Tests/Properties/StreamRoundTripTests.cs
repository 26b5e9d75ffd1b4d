/*
 * Properties of the data streams, built on Field, a value paired with the Kind that selects its
 * writer, its reader and its width. Written turns a generated run of fields into bytes; the tests
 * read them back with the same sequence of kinds, because the reader is chosen by the expected
 * field and not by anything in the data. Further tests cut the bytes short, reverse them for the
 * little-endian readers, and send whole arrays through WriteArray and ReadArray.
 */
using System.Text;
using CsCheck;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Framework.Tests.Properties;

/// <summary>Runs of typed values written through the data streams and read back.</summary>
public class StreamRoundTripTests
{
    /// <summary>
    /// Signed and unsigned kinds of one width are kept apart because they need different readers. A
    /// new member needs a generator in AnyField and a case in Write, Read and Width: Write skips a
    /// kind it does not list, while the last arm of Read and Width would treat it as a Block.
    /// </summary>
    private enum Kind
    {
        SByte,
        Byte,
        Bool,
        Short,
        UShort,
        Int,
        UInt,
        Long,
        ULong,
        Float,
        Double,
        Text,
        Block,
    }

    /// <summary>
    /// Value must hold exactly the type that belongs to Kind, because Write unboxes it. Only Text
    /// and Block may carry null.
    /// </summary>
    private sealed record Field(Kind Kind, object? Value)
    {
        /// <summary>
        /// Lists the bytes of a block, which would otherwise show only as the name of the array
        /// type.
        /// </summary>
        public override string ToString() => Value is byte[] b ? $"{Kind} [{string.Join(",", b)}]" : $"{Kind} {Value}";
    }

    /// <summary>
    /// Text and Block include null, so that null and empty are both written and must come back as
    /// different values.
    /// </summary>
    private static readonly Gen<Field> AnyField = Gen.OneOf(
        Gen.SByte.Select(v => new Field(Kind.SByte, v)),
        Gen.Byte.Select(v => new Field(Kind.Byte, v)),
        Gen.Bool.Select(v => new Field(Kind.Bool, v)),
        Gen.Short.Select(v => new Field(Kind.Short, v)),
        Gen.UShort.Select(v => new Field(Kind.UShort, v)),
        Gen.Int.Select(v => new Field(Kind.Int, v)),
        Gen.UInt.Select(v => new Field(Kind.UInt, v)),
        Gen.Long.Select(v => new Field(Kind.Long, v)),
        Gen.ULong.Select(v => new Field(Kind.ULong, v)),
        Gen.Float.Select(v => new Field(Kind.Float, v)),
        Gen.Double.Select(v => new Field(Kind.Double, v)),
        Generators.Text.Null().Select(v => new Field(Kind.Text, v)),
        Generators.Bytes.Null().Select(v => new Field(Kind.Block, v)));

    /// <summary>
    /// A run may be empty; the test that cuts runs filters those out.
    /// </summary>
    private static readonly Gen<Field[]> Run = AnyField.Array[0, 30];

    /// <summary>
    /// Unboxing needs the exact type: casting a boxed byte to sbyte throws InvalidCastException.
    /// The cast also decides which overload writes the value.
    /// </summary>
    private static void Write(OutputStream os, Field f)
    {
        switch (f.Kind)
        {
            case Kind.SByte: StreamUtil.WriteByte(os, (sbyte)f.Value!); break;
            case Kind.Byte: StreamUtil.WriteByte(os, (byte)f.Value!); break;
            case Kind.Bool: StreamUtil.WriteBoolean(os, (bool)f.Value!); break;
            case Kind.Short: StreamUtil.WriteShort(os, (short)f.Value!); break;
            case Kind.UShort: StreamUtil.WriteShort(os, (ushort)f.Value!); break;
            case Kind.Int: StreamUtil.WriteInt(os, (int)f.Value!); break;
            case Kind.UInt: StreamUtil.WriteInt(os, (uint)f.Value!); break;
            case Kind.Long: StreamUtil.WriteLong(os, (long)f.Value!); break;
            case Kind.ULong: StreamUtil.WriteLong(os, (ulong)f.Value!); break;
            case Kind.Float: StreamUtil.WriteFloat(os, (float)f.Value!); break;
            case Kind.Double: StreamUtil.WriteDouble(os, (double)f.Value!); break;
            case Kind.Text: StreamUtil.WriteString(os, (string?)f.Value); break;
            // The flag must agree with the one Read passes, so that the length travels in front of
            // the bytes, as Width counts it.
            case Kind.Block: StreamUtil.Write(os, (byte[]?)f.Value, true); break;
        }
    }

    /// <summary>
    /// The arms have no common type, so each result is boxed in its own type and AssertSame can
    /// unbox or compare it as such.
    /// </summary>
    private static object? Read(InputStream s, Kind kind) => kind switch
    {
        Kind.SByte => StreamUtil.ReadByte(s),
        Kind.Byte => StreamUtil.ReadUnsignedByte(s),
        Kind.Bool => StreamUtil.ReadBoolean(s),
        Kind.Short => StreamUtil.ReadShort(s),
        Kind.UShort => StreamUtil.ReadUnsignedShort(s),
        Kind.Int => StreamUtil.ReadInt(s),
        Kind.UInt => StreamUtil.ReadUnsignedInt(s),
        Kind.Long => StreamUtil.ReadLong(s),
        Kind.ULong => StreamUtil.ReadUnsignedLong(s),
        Kind.Float => StreamUtil.ReadFloat(s),
        Kind.Double => StreamUtil.ReadDouble(s),
        Kind.Text => StreamUtil.ReadString(s),
        _ => StreamUtil.Read(s, true),
    };

    /// <summary>
    /// Text and blocks carry four bytes in front of their content: "aé" takes 4 + 1 + 2 = 7 bytes.
    /// Null and empty both take just the four, so those bytes alone must tell them apart.
    /// </summary>
    private static int Width(Field f) => f.Kind switch
    {
        Kind.SByte or Kind.Byte or Kind.Bool => 1,
        Kind.Short or Kind.UShort => 2,
        Kind.Int or Kind.UInt or Kind.Float => 4,
        Kind.Long or Kind.ULong or Kind.Double => 8,
        Kind.Text => 4 + (f.Value is string t ? Encoding.UTF8.GetByteCount(t) : 0),
        _ => 4 + (f.Value is byte[] b ? b.Length : 0),
    };

    // Floating values compare by their bits, so a NaN payload or the sign of a zero that changed is a failure.
    private static void AssertSame(Field expected, object? actual)
    {
        switch (expected.Value)
        {
            case float f:
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)actual!));
                break;
            case double d:
                Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits((double)actual!));
                break;
            default:
                // Null lands here as well, since it matches no type pattern. Arrays are compared
                // element by element.
                Assert.Equal(expected.Value, actual);
                break;
        }
    }

    /// <summary>
    /// The fields stand one after another with nothing between them, so one read of the wrong width
    /// would shift all that follow.
    /// </summary>
    private static byte[] Written(Field[] run)
    {
        var os = new ByteArrayOutputStream();
        foreach (Field f in run)
        {
            Write(os, f);
        }
        return os.ToByteArray();
    }

    [Fact]
    public void A_run_of_values_reads_back_in_order_each_in_its_own_width_and_nothing_is_left()
    {
        Run.Check(run =>
        {
            byte[] bytes = Written(run);
            var s = new ByteArrayInputStream(bytes);
            int offset = 0;
            foreach (Field f in run)
            {
                AssertSame(f, Read(s, f.Kind));
                offset += Width(f);
                // Checked after each field, so a wrong width shows at the field that caused it.
                // For a Short and then a null Text the stream holds 6 bytes, and 4 must remain
                // after the first read.
                Assert.Equal(bytes.Length - offset, s.Available());
            }
            // For an empty run the loop checks nothing, and this is the only assertion.
            Assert.Equal(0, s.Available());
        }, seed: 0x5EED_0001);
    }

    [Fact]
    public void A_run_cut_short_fails_with_the_end_of_the_stream_and_nothing_else()
    {
        // An empty run writes no bytes, which would leave Below no position to pick.
        Gen.Select(Run.Where(r => r.Length > 0), Gen.Double.Unit).Check(t =>
        {
            (Field[] run, double where) = t;
            byte[] bytes = Written(run);
            byte[] cut = bytes[..Generators.Below(where, bytes.Length)];
            var s = new ByteArrayInputStream(cut);
            // Fields that lie wholly before the cut still read normally. For an Int and a Short
            // cut to 5 bytes the Int succeeds and the Short must throw. As each field takes at
            // least one byte, a cut on a boundary makes the next read fail.
            Assert.Throws<EOFException>(() =>
            {
                foreach (Field f in run)
                {
                    Read(s, f.Kind);
                }
            });
        }, seed: 0x5EED_0002);
    }

    [Fact]
    public void Little_endian_reads_take_the_bytes_of_a_big_endian_write_reversed()
    {
        Gen.Select(Gen.Short, Gen.Int, Gen.Long).Check(t =>
        {
            (short sh, int i, long l) = t;
            // Writes one value to a stream of its own and turns the whole output round, which is
            // right only because it holds a single value.
            byte[] Reversed(Action<OutputStream> write)
            {
                var os = new ByteArrayOutputStream();
                write(os);
                byte[] b = os.ToByteArray();
                Array.Reverse(b);
                return b;
            }
            // The short 0x0102 is written as 01 02, reversed to 02 01, and must read as 0x0102
            // again.
            Assert.Equal(sh, StreamUtil.ReadShortLE(new ByteArrayInputStream(Reversed(o => StreamUtil.WriteShort(o, sh)))));
            Assert.Equal(i, StreamUtil.ReadIntLE(new ByteArrayInputStream(Reversed(o => StreamUtil.WriteInt(o, i)))));
            Assert.Equal(l, StreamUtil.ReadLongLE(new ByteArrayInputStream(Reversed(o => StreamUtil.WriteLong(o, l)))));
        }, seed: 0x5EED_0003);
    }

    /// <summary>
    /// Each width runs as a test case of its own and is added to the seed, so the four cases draw
    /// different arrays.
    /// </summary>
    public static TheoryData<int> Widths => [1, 2, 4, 8];

    [Theory]
    [MemberData(nameof(Widths))]
    public void Typed_arrays_read_back_whole_and_into_a_destination_of_any_length(int width)
    {
        // Width 1 counts up to 126 elements; the arrays stay below that.
        Gen<Array> arrays = Gen.OneOf(
            Gen.Int.Array[0, 40].Select(a => (Array)a),
            Gen.Long.Array[0, 40].Select(a => (Array)a),
            Gen.Short.Array[0, 40].Select(a => (Array)a),
            Gen.Bool.Array[0, 40].Select(a => (Array)a),
            Gen.Double.Array[0, 40].Select(a => (Array)a),
            Generators.Text.Null().Array[0, 20].Select(a => (Array)a));
        // Destinations go up to 45 and arrays up to 40, so shorter, equal and longer destinations
        // all occur, zero length included.
        Gen.Select(arrays, Gen.Int[0, 45]).Check(t =>
        {
            (Array array, int destLength) = t;
            var os = new ByteArrayOutputStream();
            StreamUtil.WriteArray(os, array, width);
            byte[] bytes = os.ToByteArray();

            // The runtime type is passed because the variable is typed only as Array; the reader
            // takes its element type from it.
            Array? whole = StreamUtil.ReadArray(new ByteArrayInputStream(bytes), array.GetType(), width);
            Assert.Equal(array, whole);

            Type element = array.GetType().GetElementType()!;
            Array dest = Array.CreateInstance(element, destLength);
            // String has no parameterless constructor for Activator to call, so it gets a text.
            // The value types get their default.
            object? marker = element == typeof(string) ? "kept" : Activator.CreateInstance(element);
            for (int i = 0; i < destLength; i++)
            {
                dest.SetValue(marker, i);
            }
            Array? into = StreamUtil.ReadArray(new ByteArrayInputStream(bytes), dest, array.GetType(), width);
            // The overload with a destination must fill and return that same array, not a new one.
            Assert.Same(dest, into);
            for (int i = 0; i < destLength; i++)
            {
                // An array of 3 read into 5 slots fills three and leaves two markers. An array of
                // 5 read into 3 slots keeps its first three and drops the rest without an error.
                Assert.Equal(i < array.Length ? array.GetValue(i) : marker, dest.GetValue(i));
            }
        }, seed: 0x5EED_0010 + (ulong)width, count: 200);
    }
}
