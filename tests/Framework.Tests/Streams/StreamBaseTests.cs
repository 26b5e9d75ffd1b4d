/*
 * Pins what the framework's stream base types do on their own, with a subclass that supplies just
 * the single-byte call, and with a platform stream wrapped inside. ByteSourceStream and
 * ByteSinkStream override the single-byte methods, so the results of bulk calls show the base code
 * at work. Platform streams are wrapped by plain assignment through a conversion, which makes the
 * assignment itself part of what is tested.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Streams;

public class StreamBaseTests
{
    [Fact]
    public void An_input_with_nothing_wrapped_fails_by_kind()
    {
        var s = new InputStream();
        Assert.Throws<NotImplementedException>(() => s.Read());
        var reset = Assert.Throws<IOException>(s.Reset);
        Assert.Equal(typeof(IOException), reset.GetType());
        Assert.Throws<NotSupportedException>(() => s.Position);
        Assert.False(s.MarkSupported());
        Assert.Equal(0, s.Available());
        s.Mark(10);
        s.Close();
    }

    [Fact]
    public void The_default_bulk_read_and_skip_use_the_single_byte_read()
    {
        var s = new ByteSourceStream(1, 2, 3, 4, 5);
        var buf = new byte[4];
        Assert.Equal(2, s.Read(buf, 1, 2));
        // Offset 1 and count 2 fill only the middle, so the outer bytes keep their zeros.
        Assert.Equal(new byte[] { 0, 1, 2, 0 }, buf);
        Assert.Equal(1, s.Skip(1));
        // Two bytes are left: a request for four takes and reports them; only then is the end −1.
        Assert.Equal(2, s.Read(buf, 0, 4));
        // A short read leaves the rest of the buffer alone: 2 and 0 are left over from the first
        // read.
        Assert.Equal(new byte[] { 4, 5, 2, 0 }, buf);
        Assert.Equal(-1, s.Read(buf, 0, 2));
        Assert.Equal(0, s.Skip(5));
    }

    [Fact]
    public void An_output_with_nothing_wrapped_fails_unless_a_subclass_writes()
    {
        Assert.Throws<NotImplementedException>(() => new OutputStream().Write(1));
        new OutputStream().Flush();

        var sink = new ByteSinkStream();
        sink.Write([7, 8, 9], 1, 2);
        sink.Write([1]);
        Assert.Equal([8, 9, 1], sink.Written);
    }

    [Fact]
    public void A_wrapped_platform_stream_answers_reads_marks_and_positions()
    {
        InputStream s = new MemoryStream([5, 6, 7, 8]);
        Assert.True(s.MarkSupported());
        Assert.Equal(5, s.Read());
        // The mark is set at position 1, so the reset below goes back from 2 to 1.
        s.Mark(1);
        Assert.Equal(6, s.Read());
        Assert.Equal(2, s.Position);
        s.Reset();
        Assert.Equal(1, s.Position);
        // A request for zero bytes gives −1 even though three bytes are still unread, as the next
        // read shows.
        Assert.Equal(-1, s.Read(new byte[2], 0, 0));
        Assert.Equal(3, s.Read(new byte[8], 0, 8));
        Assert.Equal(-1, s.Read(new byte[8], 0, 8));
        Assert.Equal(0, s.Available());
    }

    [Fact]
    public void A_wrapped_platform_output_receives_the_writes()
    {
        var target = new MemoryStream();
        OutputStream s = target;
        // Only the low eight bits of the value are written: 0x141 becomes 0x41.
        s.Write(0x141);
        s.Write([1, 2, 3], 1, 2);
        Assert.Equal(new byte[] { 0x41, 2, 3 }, target.ToArray());
        s.Dispose();
        // MemoryStream reports CanWrite as false once disposed, which proves that Dispose reached
        // the target.
        Assert.False(target.CanWrite);
    }

    [Fact]
    public void Conversions_to_a_platform_stream_make_a_new_adapter_each_time()
    {
        var s = new ByteArrayInputStream([1]);
        Stream a = s;
        Stream b = s;
        Assert.NotSame(a, b);
        Assert.Same(s, Assert.IsType<WrappedSystemStream>(a).InputStream);
        Assert.Equal(1, a.ReadByte());
    }

    [Fact]
    public void The_version_stack_pushes_and_pops_to_zero()
    {
        var s = new InputStream();
        Assert.Equal(0, s.Version);
        s.PushVersion(3);
        s.PushVersion(5);
        Assert.Equal(5, s.Version);
        s.PopVersion();
        Assert.Equal(3, s.Version);
        s.PopVersion();
        Assert.Equal(0, s.Version);
        // Popping with nothing pushed leaves 0 and creates no debt: the push of 2 that follows is
        // seen at once.
        s.PopVersion();
        Assert.Equal(0, s.Version);
        s.PushVersion(2);
        Assert.Equal(2, s.Version);
    }
}
