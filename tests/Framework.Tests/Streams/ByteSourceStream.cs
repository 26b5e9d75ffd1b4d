using DuvizUrurary.Lang;

namespace Framework.Tests.Streams;

/// <summary>An input stream with nothing wrapped that serves its bytes through <see cref="Read()"/> only.</summary>
internal sealed class ByteSourceStream(params byte[] data) : InputStream
{
    private int next_;

    public bool Closed { get; private set; }

    public override int Read() => next_ < data.Length ? data[next_++] : -1;

    public override void Close() => Closed = true;
}
