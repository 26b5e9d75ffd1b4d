/*
 * Pins down the in-memory byte streams: an input that reads from an array or part of one, and an
 * output that collects bytes. Each test builds its own stream and shares no state. The emphasis is
 * on edge behaviour that callers rely on, such as -1 at the end, requests larger than what is
 * left, and use after closing.
 */
using System.Text;
using DuvizUrurary.Lang;

namespace Framework.Tests.Streams;

public class ByteArrayStreamTests
{
    [Fact]
    public void Input_counts_available_bytes_and_returns_to_the_mark()
    {
        var s = new ByteArrayInputStream([10, 20, 30, 40, 50]);
        Assert.Equal(5, s.Available());
        Assert.Equal(10, s.Read());
        Assert.Equal(20, s.Read());
        Assert.Equal(3, s.Available());

        Assert.True(s.MarkSupported());
        // The mark is set with two bytes consumed and three left. Its argument of 0 does not limit
        // how far reading may go: two bytes are read and Reset still returns to it.
        s.Mark(0);
        Assert.Equal(30, s.Read());
        Assert.Equal(40, s.Read());
        s.Reset();
        Assert.Equal(3, s.Available());

        Assert.Equal(30, s.Read());
        Assert.Equal(40, s.Read());
        Assert.Equal(50, s.Read());
        Assert.Equal(-1, s.Read());
        Assert.Equal(0, s.Available());
    }

    [Fact]
    public void Input_over_a_range_reads_only_that_range_and_shares_the_array()
    {
        byte[] data = [0, 1, 2, 3, 4, 5];
        var s = new ByteArrayInputStream(data, 2, 3);
        Assert.Equal(3, s.Available());
        Assert.Equal(0, s.Position);
        // Changed after construction, and the new value is read, so the stream does not copy the
        // array. Offset 2 with count 3 covers indexes 2 to 4, and Position counts from the start
        // of that range.
        data[3] = 33;
        Assert.Equal(new[] { 2, 33, 4, -1 }, new[] { s.Read(), s.Read(), s.Read(), s.Read() });
    }

    [Fact]
    public void A_bulk_read_of_zero_bytes_reports_the_end()
    {
        var s = new ByteArrayInputStream([1, 2, 3]);
        // A request for zero bytes gives -1 even with three bytes left, where a .NET Stream would
        // give 0. Nothing is consumed.
        Assert.Equal(-1, s.Read(new byte[4], 0, 0));
        Assert.Equal(3, s.Available());
    }

    [Fact]
    public void A_bulk_read_takes_what_is_left_then_reports_the_end()
    {
        var s = new ByteArrayInputStream([1, 2, 3]);
        var buf = new byte[5];
        // Four bytes are asked for and three exist, so three are copied from index 1; the first
        // and last elements of the buffer stay 0.
        Assert.Equal(3, s.Read(buf, 1, 4));
        Assert.Equal(new byte[] { 0, 1, 2, 3, 0 }, buf);
        Assert.Equal(-1, s.Read(buf));
    }

    [Theory]
    [InlineData(10, 4)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void Skip_stops_at_the_end_and_ignores_counts_below_one(long request, long skipped)
    {
        // Two of the six bytes are read first, leaving four. Skipping 10 therefore moves 4,
        // skipping 3 moves 3, and 0 or -1 moves nothing.
        var s = new ByteArrayInputStream([1, 2, 3, 4, 5, 6]);
        s.Read();
        s.Read();
        Assert.Equal(skipped, s.Skip(request));
        Assert.Equal(4 - (int)skipped, s.Available());
    }

    [Fact]
    public void Reading_a_closed_input_fails_as_the_closed_memory_stream_does()
    {
        var s = new ByteArrayInputStream([1]);
        s.Dispose();
        Assert.Throws<ObjectDisposedException>(() => s.Read());
    }

    [Fact]
    public void Output_collects_bytes_survives_close_and_resets()
    {
        var s = new ByteArrayOutputStream();
        s.Write(1);
        s.Write([2, 3]);
        Assert.Equal(3, s.Size());
        byte[] first = s.ToByteArray();
        Assert.Equal(new byte[] { 1, 2, 3 }, first);

        s.Close();
        // Writing still works after Close, and only the low 8 bits are kept, so 0x104 is stored as
        // 4.
        s.Write(0x104);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, s.ToByteArray());

        s.Reset();
        Assert.Equal(0, s.Size());
        Assert.Empty(s.ToByteArray());
        // The array taken earlier is a copy, so Reset does not touch it.
        Assert.Equal(new byte[] { 1, 2, 3 }, first);
    }

    [Fact]
    public void Output_text_is_the_bytes_as_utf8()
    {
        var s = new ByteArrayOutputStream(16);
        s.Write(Encoding.UTF8.GetBytes("あa"));
        // 0xFF never occurs in valid UTF-8, so it decodes to the replacement character instead of
        // failing.
        s.Write(0xFF);
        Assert.Equal("あa\uFFFD", s.ToString());
    }
}
