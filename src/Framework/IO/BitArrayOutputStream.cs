namespace DuvizUrurary.IO;

/// <summary>
/// Gathers single bits into bytes on top of a <see cref="ByteListOutputStream"/>. The first bit is the lowest bit
/// (value 1) of the first byte, the eighth its highest bit, the ninth the lowest bit of the second byte.
/// </summary>
/// <remarks>One thread uses a stream at a time. After <see cref="Close"/> every operation but <see cref="Flush"/> fails.</remarks>
public class BitArrayOutputStream
{
    /// <summary>Receives every completed byte; none after <see cref="Close"/>.</summary>
    private ByteListOutputStream? blos_;

    /// <summary>The pending bits of the byte being gathered.</summary>
    private int buf_;

    /// <summary>How many bits are pending (0 to 7).</summary>
    private int len_;

    /// <summary>The bits written since creation or the last <see cref="Reset"/> (see <see cref="BitCount"/>).</summary>
    private long count_;

    /// <summary>An empty stream over a byte list of one chunk.</summary>
    public BitArrayOutputStream()
    {
        blos_ = new ByteListOutputStream();
    }

    /// <summary>Appends the lowest bit of <paramref name="b"/>.</summary>
    public void Write(int b)
    {
        ByteListOutputStream blos = Live();
        buf_ |= (b & 1) << len_;
        len_++;
        count_++;
        if (len_ == 8)
        {
            blos.Write(buf_);
            buf_ = 0;
            len_ = 0;
        }
    }

    /// <summary>Completes a pending byte (missing high bits 0), then a new array of every completed byte.</summary>
    public byte[] ToByteArray()
    {
        ByteListOutputStream blos = Complete();
        return blos.ToByteArray();
    }

    /// <summary>Completes a pending byte, then <see cref="ByteListOutputStream.ToByteArray(int, int)"/>.</summary>
    public byte[] ToByteArray(int index, int length)
    {
        ByteListOutputStream blos = Complete();
        return blos.ToByteArray(index, length);
    }

    /// <summary>Completes a pending byte, then <see cref="ByteListOutputStream.ToByteArray(int, int, byte[])"/>.</summary>
    public byte[] ToByteArray(int index, int length, byte[]? buf)
    {
        ByteListOutputStream blos = Complete();
        return blos.ToByteArray(index, length, buf);
    }

    /// <summary>The number of completed bytes.</summary>
    public int Size() => Live().Size();

    /// <summary>
    /// The number of bits written with <see cref="Write"/> since creation or the last <see cref="Reset"/> (bits still
    /// pending at the reset count on); the zero bits that complete a byte are not counted.
    /// </summary>
    public long BitCount() => count_;

    /// <summary>Forgets the completed bytes; the pending bits stay.</summary>
    public void Reset()
    {
        Live().Reset();
        count_ = len_;
    }

    /// <summary>Closes and drops the byte list.</summary>
    public void Close()
    {
        blos_?.Close();
        blos_ = null;
    }

    /// <summary>Does nothing.</summary>
    public void Flush()
    {
    }

    private ByteListOutputStream Live() => blos_ ?? throw new ObjectDisposedException(nameof(BitArrayOutputStream), "the stream is closed");

    private ByteListOutputStream Complete()
    {
        ByteListOutputStream blos = Live();
        if (len_ > 0)
        {
            blos.Write(buf_);
            buf_ = 0;
            len_ = 0;
        }
        return blos;
    }
}
