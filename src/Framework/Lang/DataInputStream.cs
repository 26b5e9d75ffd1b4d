using System.Buffers.Binary;
using System.Text;

namespace DuvizUrurary.Lang;

/// <summary>
/// Reads typed big-endian values from a framework stream (the wire form of <see cref="DataOutputStream"/>). The
/// untyped operations act on the given stream through an adapter.
/// </summary>
/// <remarks>A typed read that finds too few bytes fails with <see cref="EOFException"/>; the bytes it took stay consumed.</remarks>
public class DataInputStream : InputStream
{
    private readonly InputStream in_;
    private readonly byte[] scratch_ = new byte[8];

    /// <summary>A reader over <paramref name="stream"/>.</summary>
    public DataInputStream(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        in_ = stream;
        Wrapped = new WrappedSystemStream(stream);
    }

    /// <summary>One byte; true when it is not 0.</summary>
    public bool ReadBoolean() => ReadUnsignedByte() != 0;

    /// <summary>One signed byte.</summary>
    public sbyte ReadByte() => (sbyte)ReadUnsignedByte();

    /// <summary>One byte 0-255.</summary>
    public int ReadUnsignedByte()
    {
        int b = in_.Read();
        if (b < 0)
        {
            throw EOFException.ShortRead(1, 0);
        }
        return b;
    }

    /// <summary>An unsigned 16-bit code unit, big-endian.</summary>
    public char ReadChar() => (char)BinaryPrimitives.ReadUInt16BigEndian(Take(2));

    /// <summary>A signed 16-bit number, big-endian.</summary>
    public short ReadShort() => BinaryPrimitives.ReadInt16BigEndian(Take(2));

    /// <summary>An unsigned 16-bit number, big-endian.</summary>
    public int ReadUnsignedShort() => BinaryPrimitives.ReadUInt16BigEndian(Take(2));

    /// <summary>A 32-bit number, big-endian.</summary>
    public int ReadInt() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    /// <summary>A 32-bit number, little-endian.</summary>
    public int ReadIntLE() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>A 64-bit number, big-endian.</summary>
    public long ReadLong() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    /// <summary>The IEEE 754 single-precision bits, big-endian.</summary>
    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Take(4));

    /// <summary>The IEEE 754 double-precision bits, big-endian.</summary>
    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

    /// <summary>
    /// An unsigned 16-bit byte count, then that many bytes of UTF-8 (invalid sequences become U+FFFD); while
    /// <see cref="Util.Config.SAVEDATA_LOCALIZE"/> is on, through <see cref="IO.StreamUtil.ReadTranslate"/>.
    /// </summary>
    public string ReadUTF()
    {
        int n = ReadUnsignedShort();
        byte[] bytes = new byte[n];
        ReadFully(bytes);
        string text = Encoding.UTF8.GetString(bytes);
        return Util.Config.SAVEDATA_LOCALIZE ? IO.StreamUtil.ReadTranslate(text) ?? text : text;
    }

    /// <summary>Skips up to <paramref name="n"/> bytes; the count skipped.</summary>
    public int SkipBytes(int n) => (int)Skip(n);

    /// <summary>Fills the whole of <paramref name="b"/>.</summary>
    public void ReadFully(byte[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        ReadFully(b, 0, b.Length);
    }

    /// <summary>Fills <paramref name="len"/> bytes of <paramref name="b"/> from <paramref name="off"/>.</summary>
    public void ReadFully(byte[] b, int off, int len)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentOutOfRangeException.ThrowIfNegative(off);
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        if (off > b.Length - len)
        {
            throw new ArgumentOutOfRangeException(nameof(len), $"range {off}+{len} leaves the array of {b.Length} bytes");
        }
        int done = 0;
        while (done < len)
        {
            int n = in_.Read(b, off + done, len - done);
            if (n < 0)
            {
                throw EOFException.ShortRead(len, done);
            }
            done += n;
        }
    }

    /// <summary>Closes the adapter, which closes the given stream.</summary>
    public override void Close()
    {
        Wrapped?.Close();
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        ReadFully(scratch_, 0, count);
        return scratch_.AsSpan(0, count);
    }
}
