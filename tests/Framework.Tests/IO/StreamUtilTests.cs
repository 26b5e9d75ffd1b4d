/*
 * Pins the byte forms that StreamUtil writes and the way it reads them back, including data that
 * is short, damaged or negative in length. Writers are checked through Written, which captures
 * their output; readers get their bytes from In, whose stream knows its length, or from
 * SlowSource, which hands out a few bytes at a time. Running the same reads on both shows that the
 * outcome does not depend on the kind of stream. Pair is the small serializable object used by the
 * object and id tests.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Framework.Tests.IO;

public class StreamUtilTests
{
    /// <summary>
    /// Runs the writer against a fresh memory stream, so the result holds exactly what that writer
    /// produced.
    /// </summary>
    private static byte[] Written(Action<OutputStream> write)
    {
        var os = new ByteArrayOutputStream();
        write(os);
        return os.ToByteArray();
    }

    private static ByteArrayInputStream In(params byte[] data) => new(data);

    /// <summary>
    /// Each row holds a label, a writer and the bytes expected. Numbers go out high byte first, so
    /// 258 becomes 1, 2. Texts and blocks carry a four-byte length, where -1 means absent and 0
    /// means empty; raw bytes carry none, so absent raw bytes write nothing at all. An object is
    /// preceded by one byte, 1 if present and 0 if null.
    /// </summary>
    public static TheoryData<string, Action<OutputStream>, byte[]> Forms => new()
    {
        { "int -1", o => StreamUtil.WriteInt(o, -1), [0xFF, 0xFF, 0xFF, 0xFF] },
        { "int 1", o => StreamUtil.WriteInt(o, 1), [0, 0, 0, 1] },
        { "uint", o => StreamUtil.WriteInt(o, 0x80000001u), [0x80, 0, 0, 1] },
        { "short 258", o => StreamUtil.WriteShort(o, (short)258), [1, 2] },
        { "ushort", o => StreamUtil.WriteShort(o, (ushort)0xFFFE), [0xFF, 0xFE] },
        { "long 1", o => StreamUtil.WriteLong(o, 1L), [0, 0, 0, 0, 0, 0, 0, 1] },
        { "ulong", o => StreamUtil.WriteLong(o, 0x8000000000000000ul), [0x80, 0, 0, 0, 0, 0, 0, 0] },
        { "bytes", o => { StreamUtil.WriteByte(o, (sbyte)-1); StreamUtil.WriteByte(o, (byte)7); }, [0xFF, 7] },
        { "booleans", o => { StreamUtil.WriteBoolean(o, true); StreamUtil.WriteBoolean(o, false); }, [1, 0] },
        { "float 1.0", o => StreamUtil.WriteFloat(o, 1.0f), [0x3F, 0x80, 0, 0] },
        { "double -2.0", o => StreamUtil.WriteDouble(o, -2.0), [0xC0, 0, 0, 0, 0, 0, 0, 0] },
        { "string abc", o => StreamUtil.WriteString(o, "abc"), [0, 0, 0, 3, 0x61, 0x62, 0x63] },
        { "absent string", o => StreamUtil.WriteString(o, null), [0xFF, 0xFF, 0xFF, 0xFF] },
        { "empty string", o => StreamUtil.WriteString(o, ""), [0, 0, 0, 0] },
        { "absent block", o => StreamUtil.Write(o, null, true), [0xFF, 0xFF, 0xFF, 0xFF] },
        { "empty block", o => StreamUtil.Write(o, [], true), [0, 0, 0, 0] },
        { "block", o => StreamUtil.Write(o, [9, 8], true), [0, 0, 0, 2, 9, 8] },
        { "raw bytes", o => StreamUtil.Write(o, [9, 8]), [9, 8] },
        { "absent raw bytes", o => StreamUtil.Write(o, null), [] },
        { "enum by name", o => StreamUtil.WriteEnum(o, DayOfWeek.Monday), [0, 0, 0, 6, .. "Monday"u8] },
        { "version mark", o => StreamUtil.WriteVersion(o, 3).Dispose(), [0x56, 0x45, 0x52, 0, 0, 0, 3] },
        { "absent object", o => StreamUtil.WriteObject(o, null), [0] },
        { "object", o => StreamUtil.WriteObject(o, new Pair { A = 1, B = 2 }), [1, 0, 0, 0, 1, 0, 0, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Values_have_their_byte_forms(string name, Action<OutputStream> write, byte[] expected)
    {
        // The label serves as the failure message, since a byte comparison alone would not tell
        // which row failed.
        Assert.True(expected.AsSpan().SequenceEqual(Written(write)), name);
    }

    [Fact]
    public void Numbers_read_back_in_both_byte_orders()
    {
        // The first 20 bytes are high byte first, and the same patterns are read as signed and
        // then unsigned. The other 14 are low byte first: 2, 1 gives 0x0102.
        var s = In(0xFF, 0xFE, 0xFF, 0xFE, 0x80, 0, 0, 1, 0x80, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 2,
            0x02, 0x01, 0x04, 0x03, 0x02, 0x01, 8, 7, 6, 5, 4, 3, 2, 0x81);
        Assert.Equal(-2, StreamUtil.ReadShort(s));
        Assert.Equal(0xFFFE, StreamUtil.ReadUnsignedShort(s));
        Assert.Equal(int.MinValue + 1, StreamUtil.ReadInt(s));
        Assert.Equal(0x80000001u, StreamUtil.ReadUnsignedInt(s));
        Assert.Equal(2L, StreamUtil.ReadLong(s));
        Assert.Equal(0x0102, StreamUtil.ReadShortLE(s));
        Assert.Equal(0x01020304, StreamUtil.ReadIntLE(s));
        Assert.Equal(unchecked((long)0x8102030405060708UL), StreamUtil.ReadLongLE(s));
        // Nothing may be left over: the eight reads take 2, 2, 4, 4, 8, 2, 4 and 8 bytes, 34 in
        // total.
        Assert.Equal(0, s.Available());
        Assert.Equal(ulong.MaxValue, StreamUtil.ReadUnsignedLong(In(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF)));
        // The same byte 0xFF is -1 as a signed value and 255 as an unsigned one.
        Assert.Equal(-1, StreamUtil.ReadByte(In(0xFF)));
        Assert.Equal(255, StreamUtil.ReadUnsignedByte(In(0xFF)));
    }

    [Theory]
    [InlineData(0x01, true)]
    [InlineData(0x00, false)]
    [InlineData(0x02, false)]
    [InlineData(0xFF, false)]
    public void Only_exactly_one_reads_as_true(byte b, bool expected)
    {
        // Other nonzero bytes count as false, so a test for "not zero" in the reader would break
        // the rows 0x02 and 0xFF.
        Assert.Equal(expected, StreamUtil.ReadBoolean(In(b)));
    }

    [Fact]
    public void Floats_read_back_and_the_old_float_is_a_scaled_int()
    {
        Assert.Equal(1.0f, StreamUtil.ReadFloat(In(0x3F, 0x80, 0, 0)));
        Assert.Equal(-2.0, StreamUtil.ReadDouble(In(0xC0, 0, 0, 0, 0, 0, 0, 0)));
        // The old format stores the value times 10,000 as an int: 0x2710 is 10,000 and gives 1.0,
        // and 0xFFFFEC78 is -5,000 and gives -0.5.
        Assert.Equal(1.0f, StreamUtil.ReadFloat_iOS_OLD(In(0, 0, 0x27, 0x10)));
        Assert.Equal(-0.5f, StreamUtil.ReadFloat_iOS_OLD(In(0xFF, 0xFF, 0xEC, 0x78)));
    }

    [Fact]
    public void Blocks_distinguish_absent_from_empty()
    {
        // With true, the length is read from the stream first; the calls below that pass a number
        // state the length themselves. Both treat -1 as absent and return null.
        Assert.Null(StreamUtil.Read(In(0xFF, 0xFF, 0xFF, 0xFF), true));
        Assert.Equal(Array.Empty<byte>(), StreamUtil.Read(In(0, 0, 0, 0), true));
        Assert.Equal(new byte[] { 5 }, StreamUtil.Read(In(0, 0, 0, 1, 5), true));
        Assert.Null(StreamUtil.Read(In(1, 2), -1));
        Assert.Empty(StreamUtil.Read(In(1, 2), 0)!);
    }

    [Fact]
    public void A_short_stream_raises_eof_naming_requested_and_read_counts()
    {
        // The source ends after two of the four bytes, and the message must report both counts.
        var e = Assert.Throws<EOFException>(() => StreamUtil.Read(new SlowSource(1, 2), 4));
        Assert.Equal("request[4] read[2]", e.Message);
        var e2 = Assert.Throws<EOFException>(() => StreamUtil.ReadLong(new SlowSource(1, 2, 3)));
        Assert.Equal("request[8] read[3]", e2.Message);
    }

    /// <summary>
    /// A stream that knows its length fails a read beyond its end exactly as one that does not: the message counts
    /// the bytes delivered and those bytes are consumed. Only the allocation for the impossible length is spared.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2 }, 4, "request[4] read[2]")]
    [InlineData(new byte[0], 1, "request[1] read[0]")]
    [InlineData(new byte[] { 0, 0, 0, 5, 1, 2, 3 }, -1, "request[5] read[3]")]
    [InlineData(new byte[] { 0x7F, 0xFF, 0xFF, 0xFF, 1, 2, 3 }, -1, "request[2147483647] read[3]")]
    public void A_read_beyond_the_end_of_a_known_length_stream_counts_and_consumes_what_was_there(byte[] data, int n,
        string message)
    {
        // n = -1 reads a block, whose length comes from the data.
        Func<InputStream, byte[]?>[] reads = n == -1
            ? [s => StreamUtil.Read(s, true)]
            : [s => StreamUtil.Read(s, n), s => StreamUtil.Read(s, new byte[n], n)];
        // The reported count leaves out the length prefix: in the third row seven bytes are
        // present, four of them the length, so three were read.
        foreach (Func<InputStream, byte[]?> read in reads)
        {
            var known = In(data);
            Assert.Equal(message, Assert.Throws<EOFException>(() => read(known)).Message);
            // The failed read has still used up the bytes that were there, so a caller cannot
            // retry from the old position.
            Assert.Equal(0, known.Available());

            var unknown = new SlowSource(data);
            Assert.Equal(message, Assert.Throws<EOFException>(() => read(unknown)).Message);
        }
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(int.MinValue)]
    public void A_negative_length_other_than_minus_one_is_refused(int n)
    {
        var s = In(1, 2, 3);
        Assert.Throws<EOFException>(() => StreamUtil.Read(s, n));
        Assert.Throws<EOFException>(() => StreamUtil.Read(s, new byte[4], n));
        // All three bytes are still there: a negative length is refused before anything is read.
        Assert.Equal(3, s.Available());
        // Here the length -2 comes from the stream itself, and the same rule applies.
        Assert.Throws<EOFException>(() => StreamUtil.Read(In(0xFF, 0xFF, 0xFF, 0xFE), true));
    }

    [Fact]
    public void A_huge_length_on_a_stream_of_unknown_size_costs_only_the_bytes_present()
    {
        // No allocation of 2 GiB: the block grows with the bytes that arrive, then the end is reported.
        var source = new SlowSource([0x7F, 0xFF, 0xFF, 0xFF, .. new byte[200_000]]);
        var e = Assert.Throws<EOFException>(() => StreamUtil.Read(source, true));
        Assert.Equal("request[2147483647] read[200000]", e.Message);
    }

    [Fact]
    public void A_large_block_from_a_stream_of_unknown_size_reads_exactly()
    {
        var payload = new byte[300_000];
        // A fixed seed gives the same payload on each run, and random content exposes bytes that
        // are lost or out of order.
        new Random(7).NextBytes(payload);
        byte[] block = Written(o => StreamUtil.Write(o, payload, true));
        // The source returns at most three bytes per call, so the block has to be put together
        // from about 100,000 partial reads.
        Assert.Equal(payload, StreamUtil.Read(new SlowSource(block), true));
    }

    [Fact]
    public void Reading_into_a_buffer_fills_its_head()
    {
        var buf = new byte[4];
        // The caller's own array is returned, with two bytes filled and the rest untouched.
        Assert.Same(buf, StreamUtil.Read(In(7, 8, 9), buf, 2));
        Assert.Equal(new byte[] { 7, 8, 0, 0 }, buf);
        Assert.Null(StreamUtil.Read(In(7), buf, -1));
        Assert.Throws<EOFException>(() => StreamUtil.Read(new SlowSource(1), buf, 3));
        // Five bytes are available but the buffer holds four. That is an error of the caller,
        // hence ArgumentException and not EOFException.
        Assert.Throws<ArgumentException>(() => StreamUtil.Read(In(1, 2, 3, 4, 5), buf, 5));
    }

    [Fact]
    public void Reading_to_the_end_collects_every_part()
    {
        var payload = new byte[5000];
        new Random(3).NextBytes(payload);
        Assert.Equal(payload, StreamUtil.Read(new SlowSource(payload)));
        // Passing false means that no length comes first, so this call also reads to the end.
        Assert.Equal(payload, StreamUtil.Read(In(payload), false));
        // An empty stream gives an empty array, not null.
        Assert.Empty(StreamUtil.Read(In()));
    }

    [Fact]
    public void Strings_decode_with_the_guessed_character_set()
    {
        byte[] utf8 = Written(o => StreamUtil.WriteString(o, "日本"));
        Assert.Equal("日本", StreamUtil.ReadString(In(utf8)));
        // 0x82 cannot start a UTF-8 character, while 0x82 0xA0 is valid Shift_JIS, so the reader
        // has to choose the set from the bytes.
        Assert.Equal("あ", StreamUtil.ReadString(In(0, 0, 0, 2, 0x82, 0xA0)));
        Assert.Null(StreamUtil.ReadString(In(0xFF, 0xFF, 0xFF, 0xFF)));
        Assert.Equal("", StreamUtil.ReadString(In(0, 0, 0, 0)));
    }

    [Fact]
    public void Enumerations_read_back_by_name_and_unknown_names_give_the_default()
    {
        byte[] data = Written(o =>
        {
            // Enumerations travel as text, which is why plain strings can stand in for an unknown
            // and an absent name below.
            StreamUtil.WriteEnum(o, DayOfWeek.Friday);
            StreamUtil.WriteString(o, "Someday");
            StreamUtil.WriteString(o, null);
        });
        var s = In(data);
        Assert.Equal(DayOfWeek.Friday, StreamUtil.ReadEnum<DayOfWeek>(s));
        // Sunday is the zero value of DayOfWeek, so it is what the default looks like here.
        Assert.Equal(DayOfWeek.Sunday, StreamUtil.ReadEnum<DayOfWeek>(s));
        Assert.Equal(DayOfWeek.Sunday, StreamUtil.ReadEnum<DayOfWeek>(s));
    }

    [Fact]
    public void Objects_read_back_by_presence_mark()
    {
        byte[] data = Written(o =>
        {
            StreamUtil.WriteObject(o, new Pair { A = 3, B = 4 });
            StreamUtil.WriteObject(o, null);
        });
        var s = In(data);
        Pair? p = StreamUtil.ReadObject<Pair>(s);
        Assert.Equal((3, 4), (p!.A, p.B));
        Assert.Null(StreamUtil.ReadObject<Pair>(s));

        var given = new Pair { A = 9 };
        // With a target supplied, the values are loaded into that object and the same instance
        // comes back.
        Assert.Same(given, StreamUtil.ReadObject(In(data), given));
        Assert.Equal(3, given.A);
    }

    [Fact]
    public void Reading_into_a_given_object_at_the_end_reads_nothing()
    {
        var given = new Pair { A = 9, B = 8 };
        var s = In();
        // There is not even a presence byte to read, so the object is returned with its old
        // values.
        Assert.Same(given, StreamUtil.ReadObject(s, given));
        Assert.Equal((9, 8), (given.A, given.B));
        // A presence byte of 0 does count: the result is null although a target was supplied.
        Assert.Null(StreamUtil.ReadObject(In(0), given));
    }

    [Fact]
    public void Absent_ids_need_no_application()
    {
        // A null id is written as -1 and read back as null, with no application set up by this
        // test.
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, Written(o => StreamUtil.WriteId<Pair>(o, null)));
        Assert.Null(StreamUtil.ReadId<Pair>(In(0xFF, 0xFF, 0xFF, 0xFF)));
    }

    [Fact]
    public void A_version_mark_up_to_1000_is_taken_and_popped_once()
    {
        // The mark is the letters VER and a four-byte version, here 0x03E8 or 1000, the highest
        // one accepted. The last byte belongs to the data after it and must remain.
        var s = In(0x56, 0x45, 0x52, 0, 0, 0x03, 0xE8, 0x42);
        StreamUtil.VersionObject guard = StreamUtil.ReadVersion(s);
        Assert.Equal(1000, s.Version);
        Assert.Equal(1, s.Available());

        // A balanced push and pop in between must not disturb the version that the guard will
        // remove.
        s.PushVersion(0);
        s.PopVersion();
        guard.Dispose();
        Assert.Equal(0, s.Version);
        s.PushVersion(4);
        s.PushVersion(5);
        // The guard has already popped its version. If a second Dispose popped again, 5 would be
        // gone and the version would be 4.
        guard.Dispose();
        Assert.Equal(5, s.Version);
    }

    [Theory]
    [InlineData(new byte[] { 0x56, 0x45, 0x52, 0, 0, 0x03, 0xE9 })]
    [InlineData(new byte[] { 0x56, 0x45, 0x52, 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData(new byte[] { 0x56, 0x45, 0x52, 0, 0, 0 })]
    [InlineData(new byte[] { 0x56, 0x45, 0x53, 0, 0, 0, 1 })]
    [InlineData(new byte[0])]
    public void Anything_but_a_valid_mark_gives_version_zero_and_consumes_nothing(byte[] data)
    {
        // The rows are version 1001, version -1, a mark cut short, a wrong third letter and no
        // data at all.
        var s = In(data);
        // An outer version of 9 shows that a missing mark yields 0 and does not inherit the
        // enclosing version.
        s.PushVersion(9);
        using (StreamUtil.ReadVersion(s))
        {
            Assert.Equal(0, s.Version);
            Assert.Equal(data.Length, s.Available());
        }
        // Even without a valid mark the guard removes one entry, so the using block stays
        // balanced.
        Assert.Equal(9, s.Version);
    }

    [Fact]
    public void The_written_version_mark_reads_back()
    {
        byte[] data = Written(o => StreamUtil.WriteVersion(o, 12));
        var s = In(data);
        using (StreamUtil.ReadVersion(s))
        {
            Assert.Equal(12, s.Version);
        }
        // Disposing the guard brings back the version that applied before the mark.
        Assert.Equal(0, s.Version);
    }

    /// <summary>An input with nothing wrapped and no known length, serving at most 3 bytes per bulk read.</summary>
    private sealed class SlowSource(params byte[] data) : InputStream
    {
        private int next_;

        public override int Read() => next_ < data.Length ? data[next_++] : -1;

        /// <summary>
        /// Short reads are allowed by the stream contract, so a reader that expects one call to
        /// fill its buffer fails here. Both Read methods advance next_, so they can be mixed.
        /// </summary>
        public override int Read(byte[] b, int off, int len)
        {
            if (next_ >= data.Length)
            {
                return -1;
            }
            int n = Math.Min(Math.Min(len, 3), data.Length - next_);
            Array.Copy(data, next_, b, off, n);
            next_ += n;
            return n;
        }
    }

    private sealed class Pair : ISerializable
    {
        public int A;
        public int B;

        /// <summary>
        /// Writes eight bytes without any mark; WriteObject adds the presence byte. Deserialize has
        /// to read the fields in the same order.
        /// </summary>
        public void Serialize(OutputStream os)
        {
            StreamUtil.WriteInt(os, A);
            StreamUtil.WriteInt(os, B);
        }

        public void Deserialize(InputStream stream)
        {
            A = StreamUtil.ReadInt(stream);
            B = StreamUtil.ReadInt(stream);
        }
    }
}
