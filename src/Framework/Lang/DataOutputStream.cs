using System.Buffers.Binary;
using System.Text;

namespace DuvizUrurary.Lang;

/// <summary>Writes typed big-endian values to a framework stream.</summary>
public class DataOutputStream : OutputStream
{
    /// <summary>The longest UTF-8 form that <see cref="WriteUTF"/> can announce in its 16-bit count.</summary>
    public const int MaxUtfBytes = 65535;

    private readonly OutputStream out_;
    private readonly byte[] scratch_ = new byte[8];

    /// <summary>A writer to <paramref name="stream"/>.</summary>
    public DataOutputStream(OutputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        out_ = stream;
        Wrapped = new WrappedSystemStream(stream);
    }

    /// <summary>1 for true, 0 for false.</summary>
    public void WriteBoolean(bool v) => out_.Write(v ? 1 : 0);

    /// <summary>The low 8 bits.</summary>
    public void WriteByte(int v) => out_.Write(v & 0xFF);

    /// <summary>The low 16 bits, big-endian.</summary>
    public void WriteChar(int v) => WriteShort(v);

    /// <summary>The low 16 bits, big-endian.</summary>
    public void WriteShort(int v)
    {
        BinaryPrimitives.WriteInt16BigEndian(scratch_, (short)v);
        out_.Write(scratch_, 0, 2);
    }

    /// <summary>The low 16 bits, big-endian.</summary>
    public void WriteUnsignedShort(int v) => WriteShort(v);

    /// <summary>Four bytes, big-endian.</summary>
    public void WriteInt(int v)
    {
        BinaryPrimitives.WriteInt32BigEndian(scratch_, v);
        out_.Write(scratch_, 0, 4);
    }

    /// <summary>Eight bytes, big-endian.</summary>
    public void WriteLong(long v)
    {
        BinaryPrimitives.WriteInt64BigEndian(scratch_, v);
        out_.Write(scratch_, 0, 8);
    }

    /// <summary>The IEEE 754 single-precision bits, big-endian.</summary>
    public void WriteFloat(float v)
    {
        BinaryPrimitives.WriteSingleBigEndian(scratch_, v);
        out_.Write(scratch_, 0, 4);
    }

    /// <summary>The IEEE 754 double-precision bits, big-endian.</summary>
    public void WriteDouble(double v)
    {
        BinaryPrimitives.WriteDoubleBigEndian(scratch_, v);
        out_.Write(scratch_, 0, 8);
    }

    /// <summary>
    /// The UTF-8 byte count as an unsigned 16-bit number, then the bytes; while
    /// <see cref="Util.Config.SAVEDATA_LOCALIZE"/> is on the text is first handed to <see cref="IO.StreamUtil.WriteTranslate"/>.
    /// </summary>
    /// <exception cref="IOException">The UTF-8 form is longer than 65,535 bytes; nothing is written.</exception>
    public void WriteUTF(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (Util.Config.SAVEDATA_LOCALIZE)
        {
            IO.StreamUtil.WriteTranslate(str);
        }
        byte[] bytes = Encoding.UTF8.GetBytes(str);
        if (bytes.Length > MaxUtfBytes)
        {
            throw new IOException($"string of {bytes.Length} UTF-8 bytes is longer than {MaxUtfBytes}");
        }
        WriteShort(bytes.Length);
        out_.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Closes the adapter, which closes the given stream.</summary>
    public override void Close()
    {
        Wrapped?.Close();
    }
}
