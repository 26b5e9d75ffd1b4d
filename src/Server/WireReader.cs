using System.Buffers.Binary;
using System.Text;

namespace FightingClub.Server;

/// <summary>Reads the big-endian forms of request bodies; anything short or out of range is NG 6, never a crash.</summary>
internal sealed class WireReader(byte[] data)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private int at_;

    public int Left => data.Length - at_;

    public int Int()
    {
        if (Left < 4)
        {
            throw NgException.BadParameter();
        }
        int v = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at_, 4));
        at_ += 4;
        return v;
    }

    public uint UInt() => unchecked((uint)Int());

    /// <summary>An int32 length and that many bytes; -1 gives null; longer than <paramref name="cap"/> is refused.</summary>
    public byte[]? Block(int cap)
    {
        int n = Int();
        if (n == -1)
        {
            return null;
        }
        if (n < 0 || n > cap || n > Left)
        {
            throw NgException.BadParameter();
        }
        byte[] v = data.AsSpan(at_, n).ToArray();
        at_ += n;
        return v;
    }

    public string? Text(int cap)
    {
        byte[]? b = Block(cap);
        if (b == null)
        {
            return null;
        }
        try
        {
            return StrictUtf8.GetString(b);
        }
        catch (DecoderFallbackException)
        {
            throw NgException.BadParameter();
        }
    }

    /// <summary>Refuses bytes left over.</summary>
    public void End()
    {
        if (Left != 0)
        {
            throw NgException.BadParameter();
        }
    }
}
