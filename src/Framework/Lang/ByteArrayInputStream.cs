namespace DuvizUrurary.Lang;

/// <summary>
/// An input stream over a byte array or a range of one. The array is shared with the caller, not copied; mark and
/// reset are supported.
/// </summary>
public class ByteArrayInputStream : InputStream
{
    /// <summary>Reads the whole of <paramref name="data"/>.</summary>
    public ByteArrayInputStream(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Wrapped = new MemoryStream(data, false);
    }

    /// <summary>Reads the <paramref name="len"/> bytes of <paramref name="data"/> from <paramref name="off"/>.</summary>
    public ByteArrayInputStream(byte[] data, int off, int len)
    {
        ArgumentNullException.ThrowIfNull(data);
        Wrapped = new MemoryStream(data, off, len, false);
    }

    /// <summary>The bytes not yet read.</summary>
    public override int Available()
    {
        Stream s = Wrapped!;
        return (int)(s.Length - s.Position);
    }

    /// <summary>Skips up to <paramref name="cnt"/> bytes; the same result as byte-wise skipping, in one step.</summary>
    public override long Skip(long cnt)
    {
        if (cnt < 1)
        {
            return 0;
        }
        Stream s = Wrapped!;
        long n = Math.Min(cnt, Math.Max(0, s.Length - s.Position));
        s.Position += n;
        return n;
    }
}
