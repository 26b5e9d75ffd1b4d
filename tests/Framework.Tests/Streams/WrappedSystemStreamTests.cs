/*
 * Checks the adapter that presents a framework stream as a platform Stream, in both directions.
 * Over a stream that cannot seek, the adapter's position is a count of the bytes passed, and the
 * only way back is a mark; over a seekable input the position is read from and set on the inner
 * stream. MarkableSource counts its resets so that a test can see how a seek was served.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Streams;

public class WrappedSystemStreamTests
{
    [Fact]
    public void An_input_adapter_reads_and_counts_the_bytes_passed()
    {
        var w = new WrappedSystemStream(new ByteSourceStream(1, 2, 3));
        Assert.True(w.CanRead);
        Assert.False(w.CanWrite);
        Assert.True(w.CanSeek);
        Assert.Equal(1, w.ReadByte());
        var buf = new byte[4];
        // Two of the four bytes asked for are left, so the position becomes 1 + 2 = 3.
        Assert.Equal(2, w.Read(buf, 0, 4));
        Assert.Equal(3, w.Position);
        Assert.Equal(-1, w.ReadByte());
        // The end is reported as 0 here, as platform streams do, where a framework input gives −1;
        // neither attempt at the end moves the position.
        Assert.Equal(0, w.Read(buf, 0, 4));
        Assert.Equal(3, w.Position);
        Assert.Throws<NotSupportedException>(() => w.Write(buf, 0, 1));
    }

    [Fact]
    public void An_output_adapter_writes_and_counts()
    {
        var sink = new ByteSinkStream();
        var w = new WrappedSystemStream(sink);
        Assert.False(w.CanRead);
        Assert.True(w.CanWrite);
        w.WriteByte(9);
        w.Write([1, 2, 3], 1, 2);
        w.Flush();
        Assert.Equal([9, 2, 3], sink.Written);
        // One single byte and two from the bulk write are counted together.
        Assert.Equal(3, w.Position);
        Assert.Equal(1, sink.Flushes);
        Assert.Throws<NotSupportedException>(() => w.ReadByte());
        w.Dispose();
        Assert.True(sink.Closed);
    }

    [Fact]
    public void There_is_no_length_and_no_seeking_from_the_end()
    {
        var w = new WrappedSystemStream(new ByteSourceStream());
        Assert.Throws<NotSupportedException>(() => w.Length);
        Assert.Throws<NotSupportedException>(() => w.SetLength(1));
        Assert.Throws<NotSupportedException>(() => w.Seek(0, SeekOrigin.End));
    }

    [Fact]
    public void Over_a_seekable_input_the_position_is_the_inner_one()
    {
        var inner = new ByteArrayInputStream([1, 2, 3, 4, 5]);
        // This byte is read before the adapter exists, so a count kept by the adapter would start
        // at 0 and not at the expected 1.
        inner.Read();
        var w = new WrappedSystemStream(inner);
        Assert.Equal(1, w.Position);
        Assert.Equal(3, w.Seek(3, SeekOrigin.Begin));
        Assert.Equal(4, inner.Read());
        // The inner read above moved the position from 3 to 4, so −3 leads to 1, where the next
        // byte is 2.
        Assert.Equal(1, w.Seek(-3, SeekOrigin.Current));
        Assert.Equal(2, inner.Read());
        // The adapter itself passed no bytes, yet moving to 0 still moves the inner stream.
        w.Position = 0;
        Assert.Equal(1, inner.Read());
    }

    [Fact]
    public void Over_an_unseekable_input_only_the_mark_can_be_sought()
    {
        var inner = new MarkableSource([1, 2, 3, 4]);
        var w = new WrappedSystemStream(inner);
        w.ReadByte();
        Assert.True(inner.MarkSupported());
        // The mark is taken after one byte, which makes 1 the position that can be returned to
        // later.
        new InputStream2(w).Mark(8);
        w.ReadByte();
        w.ReadByte();
        Assert.Equal(3, w.Position);
        // Going back from 3 to the marked position costs exactly one reset of the inner stream.
        w.Position = 1;
        Assert.Equal(1, inner.Resets);
        Assert.Throws<NotSupportedException>(() => w.Position = 2);
        // Moving to 3 is accepted, and the unchanged count shows that it caused no second reset.
        w.Position = 3;
        Assert.Equal(1, inner.Resets);
    }

    [Fact]
    public void Closing_an_adapter_closes_the_framework_stream()
    {
        var source = new ByteSourceStream(1);
        source.GetWrappedStream().Close();
        Assert.True(source.Closed);
    }

    // A framework input over an adapter, so that its mark goes through the adapter.
    private sealed class InputStream2 : InputStream
    {
        public InputStream2(Stream wrapped)
        {
            Wrapped = wrapped;
        }
    }

    // An unseekable framework stream that supports mark and reset itself.
    private sealed class MarkableSource(byte[] data) : InputStream
    {
        private int next_;
        private int mark_;

        public int Resets { get; private set; }

        public override int Read() => next_ < data.Length ? data[next_++] : -1;

        public override bool MarkSupported() => true;

        /// <summary>
        /// The read limit is ignored, so a mark here does not expire however many bytes are read
        /// after it.
        /// </summary>
        public override void Mark(int readlimit) => mark_ = next_;

        /// <summary>
        /// Without an earlier Mark the saved index is 0, so a reset then returns to the start.
        /// </summary>
        public override void Reset()
        {
            Resets++;
            next_ = mark_;
        }
    }
}
