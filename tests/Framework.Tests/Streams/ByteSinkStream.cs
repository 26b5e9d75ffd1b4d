using DuvizUrurary.Lang;

namespace Framework.Tests.Streams;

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
