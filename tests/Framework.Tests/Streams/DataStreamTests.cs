/*
 * Fixes the binary format that DataOutputStream writes and DataInputStream reads: big-endian
 * numbers, and strings with a two-byte length in front of their UTF-8 bytes. The helpers Written
 * and Over connect the two sides to in-memory streams, so a test can compare exact bytes or feed
 * hand-made input. Other tests cover input that ends too early, and how calls pass through to the
 * wrapped stream. A change that breaks the expected bytes here also makes data already stored in
 * this format unreadable.
 */
using System.Text;
using DuvizUrurary.Lang;

namespace Framework.Tests.Streams;

public class DataStreamTests
{
    /// <summary>
    /// Runs the given writes against a fresh in-memory stream and returns the bytes. It does not
    /// flush or close, so the writer must pass its bytes on at once.
    /// </summary>
    private static byte[] Written(Action<DataOutputStream> write)
    {
        var bytes = new ByteArrayOutputStream();
        var d = new DataOutputStream(bytes);
        write(d);
        return bytes.ToByteArray();
    }

    /// <summary>
    /// Wraps hand-made bytes in a new reader; each call starts at the first byte.
    /// </summary>
    private static DataInputStream Over(params byte[] data) => new(new ByteArrayInputStream(data));

    /// <summary>
    /// Each entry holds a label, a write and the exact bytes expected. Values too wide for their
    /// type lose their high bits: 0x12345 as a short leaves 0x2345. Strings use standard UTF-8, not
    /// Java's modified form, so NUL is a single zero byte and an emoji takes four bytes. The length
    /// prefix counts bytes, not characters.
    /// </summary>
    public static TheoryData<string, Action<DataOutputStream>, byte[]> WireForms => new()
    {
        { "int 1", d => d.WriteInt(1), [0x00, 0x00, 0x00, 0x01] },
        { "int -2", d => d.WriteInt(-2), [0xFF, 0xFF, 0xFF, 0xFE] },
        { "short -2", d => d.WriteShort(-2), [0xFF, 0xFE] },
        { "short keeps the low 16 bits", d => d.WriteShort(0x12345), [0x23, 0x45] },
        { "unsigned short", d => d.WriteUnsignedShort(65534), [0xFF, 0xFE] },
        { "char", d => d.WriteChar('あ'), [0x30, 0x42] },
        { "byte keeps the low 8 bits", d => d.WriteByte(0x1FF), [0xFF] },
        { "booleans", d => { d.WriteBoolean(true); d.WriteBoolean(false); }, [0x01, 0x00] },
        { "long 1", d => d.WriteLong(1), [0, 0, 0, 0, 0, 0, 0, 1] },
        { "float 1.0", d => d.WriteFloat(1.0f), [0x3F, 0x80, 0x00, 0x00] },
        { "double 1.0", d => d.WriteDouble(1.0), [0x3F, 0xF0, 0, 0, 0, 0, 0, 0] },
        { "UTF hi", d => d.WriteUTF("hi"), [0x00, 0x02, 0x68, 0x69] },
        { "UTF NUL is one zero byte", d => d.WriteUTF("\0"), [0x00, 0x01, 0x00] },
        { "UTF outside the BMP takes 4 bytes", d => d.WriteUTF("😀"), [0x00, 0x04, 0xF0, 0x9F, 0x98, 0x80] },
        { "UTF empty", d => d.WriteUTF(""), [0x00, 0x00] },
    };

    [Theory]
    [MemberData(nameof(WireForms))]
    public void Values_have_their_big_endian_wire_form(string name, Action<DataOutputStream> write, byte[] expected)
    {
        // The label is passed as the failure message, so a failing case can be recognised.
        Assert.True(expected.AsSpan().SequenceEqual(Written(write)), name);
    }

    [Fact]
    public void Every_value_reads_back_as_written()
    {
        // The format carries no type markers, so the reads below must follow the order of these
        // writes exactly. The values are mostly limits of their types, where mistakes in sign or
        // width show up.
        byte[] data = Written(d =>
        {
            d.WriteBoolean(true);
            d.WriteByte(-5);
            d.WriteByte(200);
            d.WriteChar(0xFFFF);
            d.WriteShort(short.MinValue);
            d.WriteUnsignedShort(0xFFFF);
            d.WriteInt(int.MinValue);
            d.WriteLong(long.MinValue + 7);
            d.WriteFloat(float.NegativeInfinity);
            d.WriteDouble(-0.0);
            d.WriteUTF("日本語 text 😀");
        });
        DataInputStream r = Over(data);
        Assert.True(r.ReadBoolean());
        Assert.Equal(-5, r.ReadByte());
        // The stored byte has no sign of its own; the reading method decides. 200 is stored as
        // 0xC8, which ReadByte would return as -56.
        Assert.Equal(200, r.ReadUnsignedByte());
        Assert.Equal('\uFFFF', r.ReadChar());
        Assert.Equal(short.MinValue, r.ReadShort());
        Assert.Equal(0xFFFF, r.ReadUnsignedShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(long.MinValue + 7, r.ReadLong());
        Assert.Equal(float.NegativeInfinity, r.ReadFloat());
        double z = r.ReadDouble();
        // -0.0 compares equal to 0, so the sign has to be tested separately.
        Assert.True(z == 0 && double.IsNegative(z));
        Assert.Equal("日本語 text 😀", r.ReadUTF());
        // Reaching the end here proves that the reads consumed exactly as many bytes as were
        // written.
        Assert.Equal(-1, r.Read());
    }

    [Fact]
    public void Little_endian_ints_and_any_non_zero_boolean()
    {
        // The only little-endian read here: the lowest byte comes first, so 1, 0, 0, 0 is 1.
        Assert.Equal(1, Over(1, 0, 0, 0).ReadIntLE());
        Assert.Equal(-2, Over(0xFE, 0xFF, 0xFF, 0xFF).ReadIntLE());
        Assert.True(Over(2).ReadBoolean());
        Assert.False(Over(0).ReadBoolean());
    }

    [Fact]
    public void Invalid_utf8_reads_as_replacement_characters()
    {
        // 0xC3 starts a two-byte sequence, but the announced length of 2 ends right after it. The
        // broken character is replaced and no exception is thrown.
        Assert.Equal("a\uFFFD", Over(0x00, 0x02, 0x61, 0xC3).ReadUTF());
    }

    [Fact]
    public void A_short_typed_read_fails_with_eof_and_keeps_the_bytes_consumed()
    {
        // A float needs four bytes and only two are there. The message reports both counts, and
        // the two bytes stay consumed, so the caller cannot retry from the same position.
        var source = new ByteArrayInputStream([0x3F, 0x80]);
        var r = new DataInputStream(source);
        var e = Assert.Throws<EOFException>(() => r.ReadFloat());
        Assert.Equal("request[4] read[2]", e.Message);
        // Code that catches the .NET EndOfStreamException therefore catches this one too.
        Assert.IsAssignableFrom<EndOfStreamException>(e);
        Assert.Equal(0, source.Available());
    }

    /// <summary>
    /// 7 is one byte short of a long. The other reads are tried only where they must fail: ReadUTF
    /// needs two bytes for its length, and seven zero bytes would be a valid empty string.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_fixed_size_read_past_the_end_fails_with_eof(int available)
    {
        var data = new byte[available];
        Assert.Throws<EOFException>(() => Over(data).ReadLong());
        if (available < 2)
        {
            Assert.Throws<EOFException>(() => Over(data).ReadUTF());
        }
        if (available == 0)
        {
            Assert.Throws<EOFException>(() => Over(data).ReadBoolean());
        }
    }

    [Fact]
    public void ReadUTF_fails_when_the_announced_bytes_are_missing()
    {
        // The length says five bytes but one follows, so the string is not returned in part.
        Assert.Throws<EOFException>(() => Over(0x00, 0x05, 0x61).ReadUTF());
    }

    [Fact]
    public void WriteUTF_refuses_more_than_65535_bytes_and_writes_nothing()
    {
        var bytes = new ByteArrayOutputStream();
        var d = new DataOutputStream(bytes);
        // The longest string allowed: 65535 bytes of text plus the two length bytes make 65537.
        d.WriteUTF(new string('a', 65535));
        Assert.Equal(65537, bytes.Size());
        // The limit applies to encoded bytes, not characters: 21846 characters of three bytes each
        // are 65538. The unchanged size shows that the check comes before the length prefix is
        // written.
        Assert.Throws<IOException>(() => d.WriteUTF(new string('あ', 21846)));
        Assert.Equal(65537, bytes.Size());
    }

    [Fact]
    public void ReadFully_fills_a_range_and_fails_when_short()
    {
        DataInputStream r = Over(1, 2, 3);
        var buf = new byte[4];
        r.ReadFully(buf, 1, 2);
        Assert.Equal(new byte[] { 0, 1, 2, 0 }, buf);
        // One byte is left, but the whole buffer of four is asked for. ReadFully fails where a
        // plain Read would return a smaller count.
        Assert.Throws<EOFException>(() => r.ReadFully(buf));
    }

    [Fact]
    public void Untyped_operations_act_on_the_given_stream()
    {
        var source = new ByteArrayInputStream([1, 2, 3, 4, 5]);
        var r = new DataInputStream(source);
        Assert.Equal(5, r.Available());
        Assert.True(r.MarkSupported());
        Assert.Equal(1, r.Read());
        // One byte is consumed at the mark. Skipping 2 and 3 leaves two bytes, and the source
        // agrees, so the wrapper does not read ahead. After Reset the next byte is 2 again; the
        // bulk read takes 3 and 4, leaving only 5.
        r.Mark(10);
        Assert.Equal(2, r.SkipBytes(2));
        Assert.Equal(2, source.Available());
        r.Reset();
        Assert.Equal(2, r.ReadByte());
        Assert.Equal(2, r.Read(new byte[2]));
        Assert.Equal(1, r.Available());
    }

    [Fact]
    public void Data_streams_need_a_stream_and_close_it()
    {
        // A missing stream is refused in the constructor, not at the first read or write.
        Assert.Throws<ArgumentNullException>(() => new DataInputStream(null!));
        Assert.Throws<ArgumentNullException>(() => new DataOutputStream(null!));

        var source = new ByteSourceStream(1);
        new DataInputStream(source).Close();
        Assert.True(source.Closed);

        var sink = new ByteSinkStream();
        var d = new DataOutputStream(sink);
        d.WriteShort(0x0102);
        d.Flush();
        // The short reaches the wrapped stream through its single-byte Write, high byte first.
        Assert.Equal([1, 2], sink.Written);
        Assert.Equal(1, sink.Flushes);
        // Dispose closes the wrapped stream just as Close does on the reader, so a caller must not
        // go on using the inner stream on its own.
        d.Dispose();
        Assert.True(sink.Closed);
    }

    [Fact]
    public void A_data_writer_over_a_data_writer_keeps_the_bytes_in_order()
    {
        var bytes = new ByteArrayOutputStream();
        // Typed, single-byte and bulk writes go through two layers. If either layer held bytes
        // back for one kind of write, the sequence 1 to 7 would come out of order or incomplete.
        var outer = new DataOutputStream(new DataOutputStream(bytes));
        outer.WriteInt(0x01020304);
        outer.Write(5);
        outer.Write([6, 7]);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, bytes.ToByteArray());
        Assert.Equal("\u0001\u0002\u0003\u0004\u0005\u0006\u0007", Encoding.ASCII.GetString(bytes.ToByteArray()));
    }
}
