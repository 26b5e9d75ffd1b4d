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

/// <summary>An output stream with nothing wrapped that collects what <see cref="Write(int)"/> receives.</summary>
internal sealed class ByteSinkStream : OutputStream
{
    public List<int> Written { get; } = [];

    public int Flushes { get; private set; }

    public bool Closed { get; private set; }

    public override void Write(int b) => Written.Add(b);

    public override void Flush() => Flushes++;

    public override void Close() => Closed = true;
}
