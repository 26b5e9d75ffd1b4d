using System.Text;

namespace DuvizUrurary.Lang;

/// <summary>
/// An output stream that collects the written bytes in memory. Closing it has no effect: the stream stays usable and
/// its bytes stay readable.
/// </summary>
public class ByteArrayOutputStream : OutputStream
{
    /// <summary>An empty stream.</summary>
    public ByteArrayOutputStream()
    {
        Wrapped = new MemoryStream();
    }

    /// <summary>An empty stream with room for <paramref name="bufferSize"/> bytes reserved.</summary>
    public ByteArrayOutputStream(int bufferSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bufferSize);
        Wrapped = new MemoryStream(bufferSize);
    }

    /// <summary>The number of bytes written.</summary>
    public long Size() => Wrapped!.Length;

    /// <summary>A new array holding exactly the bytes written, in order.</summary>
    public byte[] ToByteArray() => ((MemoryStream)Wrapped!).ToArray();

    /// <summary>The written bytes decoded as UTF-8.</summary>
    public override string ToString() => Encoding.UTF8.GetString(ToByteArray());

    /// <summary>Forgets the written bytes; arrays returned earlier are unaffected.</summary>
    public void Reset()
    {
        Wrapped = new MemoryStream();
    }

    /// <summary>Does nothing: the bytes stay readable and the stream writable.</summary>
    public override void Close()
    {
    }
}
