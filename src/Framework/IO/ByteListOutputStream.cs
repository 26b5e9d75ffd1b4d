using DuvizUrurary.Lang;

namespace DuvizUrurary.IO;

/// <summary>
/// An output stream that collects its bytes in a list of fixed 256-byte chunks instead of one growing array: a large
/// payload is never copied while it grows, and any byte range can be copied back out.
/// </summary>
/// <remarks>
/// Once written, a byte never moves; growing costs one new chunk and a copy of the chunk list. One thread uses a stream
/// at a time. After <see cref="Close"/> every write and read fails with <see cref="ObjectDisposedException"/>.
/// </remarks>
public class ByteListOutputStream : OutputStream
{
    /// <summary>The size of every chunk.</summary>
    public const int BUFFER_SIZE = 256;

    /// <summary>The chunks, each <see cref="BUFFER_SIZE"/> bytes; none after <see cref="Close"/>.</summary>
    private byte[][]? list_;

    /// <summary>The number of bytes written.</summary>
    private int count_;

    /// <summary>The chunk being written.</summary>
    private int clst_;

    /// <summary>Where the next byte goes inside the current chunk (0 to 256; 256 means it is full).</summary>
    private int cidx_;

    /// <summary>An empty stream with one chunk.</summary>
    public ByteListOutputStream()
    {
        list_ = [new byte[BUFFER_SIZE]];
    }

    /// <summary>An empty stream with room for <paramref name="size"/> bytes made in advance, in whole chunks.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is below 1: there would be no chunk to write into.</exception>
    public ByteListOutputStream(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        int chunks = (int)(((long)size + BUFFER_SIZE - 1) / BUFFER_SIZE);
        list_ = new byte[chunks][];
        for (int i = 0; i < chunks; i++)
        {
            list_[i] = new byte[BUFFER_SIZE];
        }
    }

    /// <summary>How many chunks the stream holds (0 after <see cref="Close"/>).</summary>
    internal int ChunkCount => list_?.Length ?? 0;

    /// <summary>The number of bytes written.</summary>
    public int Size() => count_;

    /// <summary>Appends the low 8 bits of <paramref name="b"/>.</summary>
    public override void Write(int b)
    {
        if (count_ == int.MaxValue)
        {
            throw new InvalidOperationException("the stream cannot hold more than 2^31 - 1 bytes");
        }
        byte[] chunk = CurrentChunkWithRoom();
        chunk[cidx_++] = (byte)b;
        count_++;
    }

    /// <summary>Appends the whole array.</summary>
    public override void Write(byte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        Write(b, 0, b.Length);
    }

    /// <summary>Appends <paramref name="len"/> bytes of <paramref name="b"/> from <paramref name="offset"/>; a length below 1 writes nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range lies outside the array.</exception>
    public override void Write(byte[] b, int offset, int len)
    {
        ArgumentNullException.ThrowIfNull(b);
        Live();
        if (len < 1)
        {
            return;
        }
        if (offset < 0 || offset > b.Length - len)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), $"{len} bytes from {offset} lie outside an array of {b.Length}");
        }
        if (count_ > int.MaxValue - len)
        {
            throw new InvalidOperationException("the stream cannot hold more than 2^31 - 1 bytes");
        }
        while (len > 0)
        {
            byte[] chunk = CurrentChunkWithRoom();
            int stretch = Math.Min(len, BUFFER_SIZE - cidx_);
            Buffer.BlockCopy(b, offset, chunk, cidx_, stretch);
            cidx_ += stretch;
            count_ += stretch;
            offset += stretch;
            len -= stretch;
        }
    }

    /// <summary>A new array of exactly the written bytes, in order.</summary>
    public byte[] ToByteArray() => ToByteArray(0, count_, null);

    /// <summary>A new array of <paramref name="length"/> bytes copied from byte <paramref name="index"/> on.</summary>
    public byte[] ToByteArray(int index, int length) => ToByteArray(index, length, null);

    /// <summary>
    /// Copies <paramref name="length"/> bytes from byte <paramref name="index"/> on into <paramref name="buf"/> from its
    /// index 0 (a new array when it is none) and returns it. The range is not limited to the written count: bytes
    /// beyond it come from the chunks as they are (zero where nothing was ever written), and where the chunks run out
    /// the rest of the destination stays as it was.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The index or length is negative.</exception>
    /// <exception cref="ArgumentException">The destination is shorter than the length; nothing is copied.</exception>
    public byte[] ToByteArray(int index, int length, byte[]? buf)
    {
        byte[][] list = Live();
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        buf ??= new byte[length];
        if (buf.Length < length)
        {
            throw new ArgumentException($"a destination of {buf.Length} bytes cannot take {length}", nameof(buf));
        }
        int chunk = index / BUFFER_SIZE;
        int pos = index % BUFFER_SIZE;
        int done = 0;
        while (done < length && chunk < list.Length)
        {
            int stretch = Math.Min(length - done, BUFFER_SIZE - pos);
            Buffer.BlockCopy(list[chunk], pos, buf, done, stretch);
            done += stretch;
            chunk++;
            pos = 0;
        }
        return buf;
    }

    /// <summary>Forgets the written bytes: keeps the first chunk (with its old contents) and drops the others.</summary>
    public void Reset()
    {
        byte[][] list = Live();
        if (list.Length > 1)
        {
            list_ = [list[0]];
        }
        count_ = 0;
        clst_ = 0;
        cidx_ = 0;
    }

    /// <summary>Drops every chunk; the stream cannot be used afterwards.</summary>
    public override void Close()
    {
        list_ = null;
    }

    /// <summary>Does nothing.</summary>
    public override void Flush()
    {
    }

    private byte[][] Live() => list_ ?? throw new ObjectDisposedException(nameof(ByteListOutputStream), "the stream is closed");

    /// <summary>The chunk to write the next byte into: the next one (made when missing) once the current one is full.</summary>
    private byte[] CurrentChunkWithRoom()
    {
        byte[][] list = Live();
        if (cidx_ >= BUFFER_SIZE)
        {
            clst_++;
            cidx_ = 0;
            if (clst_ >= list.Length)
            {
                var grown = new byte[list.Length + 1][];
                Array.Copy(list, grown, list.Length);
                grown[^1] = new byte[BUFFER_SIZE];
                list_ = list = grown;
            }
        }
        return list[clst_];
    }
}
