/*
 * Builds a reply in memory from big-endian int32 values and length-prefixed blocks. Calls append
 * in the order made and return the same writer, so they chain, and ToArray copies out what has
 * been written so far.
 */
using System.Buffers.Binary;
using System.Text;

namespace FightingClub.Server;

/// <summary>Writes the big-endian reply forms.</summary>
internal sealed class WireWriter
{
    private readonly MemoryStream out_ = new();

    public WireWriter Int(int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        out_.Write(b);
        return this;
    }

    public WireWriter Block(byte[]? v)
    {
        // Null is written as length -1 with no bytes after it, which keeps it distinct from an
        // empty block, whose length is 0.
        if (v == null)
        {
            return Int(-1);
        }
        Int(v.Length);
        out_.Write(v);
        return this;
    }

    public WireWriter Text(string? v) => Block(v == null ? null : Encoding.UTF8.GetBytes(v));

    public byte[] ToArray() => out_.ToArray();

    /// <summary>Parts joined as the split reply form: an int32 length before each.</summary>
    public static byte[] Parts(IEnumerable<byte[]> parts)
    {
        var w = new WireWriter();
        foreach (byte[] p in parts)
        {
            w.Block(p);
        }
        return w.ToArray();
    }
}
