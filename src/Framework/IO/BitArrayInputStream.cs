namespace DuvizUrurary.IO;

/// <summary>
/// Reads single bits from a byte array, the lowest bit of each byte first (the order of
/// <see cref="BitArrayOutputStream"/>).
/// </summary>
/// <remarks>The array is read in place, not copied. After <see cref="Close"/> reading fails.</remarks>
public class BitArrayInputStream
{
    /// <summary>The bytes read from; none after <see cref="Close"/>.</summary>
    private byte[]? buf_;

    /// <summary>The byte being read.</summary>
    private int index_;

    /// <summary>The next bit inside it (0 to 7).</summary>
    private int bit_;

    /// <summary>Starts at the first bit of <paramref name="buffer"/>.</summary>
    public BitArrayInputStream(byte[] buffer)
        : this(buffer, 0)
    {
    }

    /// <summary>Starts at the first bit of byte <paramref name="offset"/>; an offset at or past the end reads nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The offset is negative.</exception>
    public BitArrayInputStream(byte[] buffer, int offset)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        buf_ = buffer;
        index_ = offset;
    }

    /// <summary>The next bit as 0 or 1, or -1 at the end.</summary>
    public int Read()
    {
        byte[] buf = Live();
        if (index_ >= buf.Length)
        {
            return -1;
        }
        int value = (buf[index_] >> bit_) & 1;
        if (++bit_ == 8)
        {
            bit_ = 0;
            index_++;
        }
        return value;
    }

    /// <summary>Passes over up to <paramref name="n"/> bits; returns how many it passed (fewer at the end, 0 for n below 1).</summary>
    public long Skip(long n)
    {
        byte[] buf = Live();
        if (n < 1 || index_ >= buf.Length)
        {
            return 0;
        }
        long left = ((long)buf.Length - index_) * 8 - bit_;
        long skipped = Math.Min(n, left);
        long target = (long)index_ * 8 + bit_ + skipped;
        index_ = (int)(target / 8);
        bit_ = (int)(target % 8);
        return skipped;
    }

    /// <summary>Drops the array.</summary>
    public void Close()
    {
        buf_ = null;
    }

    private byte[] Live() => buf_ ?? throw new ObjectDisposedException(nameof(BitArrayInputStream), "the stream is closed");
}
