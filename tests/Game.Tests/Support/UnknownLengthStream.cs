using DuvizUrurary.Lang;

namespace Game.Tests.Support;

/// <summary>
/// A stream over bytes that cannot tell how many are left, as a network or pipe stream: it cannot seek, and
/// <see cref="Available"/> answers 0.
/// </summary>
public sealed class UnknownLengthStream : InputStream
{
    public UnknownLengthStream(byte[] data)
    {
        Wrapped = new Unseekable(data);
    }

    public override int Available() => 0;

    private sealed class Unseekable(byte[] data) : MemoryStream(data, false)
    {
        public override bool CanSeek => false;
    }
}
