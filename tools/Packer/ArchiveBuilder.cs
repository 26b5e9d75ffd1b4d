using System.Buffers.Binary;
using System.Text;

namespace Packer;

/// <summary>
/// Builds a resource archive: an int32 header value (not read back), the data block size, the entry count, the
/// entry names (byte length and UTF-8 bytes), offsets, sizes and flag bytes, then the data block, in which each
/// entry is an int32 length followed by its bytes. All integers are big-endian.
/// </summary>
public sealed class ArchiveBuilder
{
    /// <summary>The value this tool puts in the first header int32: the form's version.</summary>
    public const int DefaultHeaderValue = 1;

    private readonly List<Entry> entries_ = [];

    /// <summary>The first header int32; readers ignore it.</summary>
    public int HeaderValue { get; set; } = DefaultHeaderValue;

    /// <summary>The number of entries added.</summary>
    public int Count => entries_.Count;

    /// <summary>The entry names in order.</summary>
    public IEnumerable<string> Names => entries_.Select(e => e.Name);

    /// <summary>Adds an entry whose size field is its length and whose flags are 0.</summary>
    public ArchiveBuilder Add(string name, byte[] bytes) => Add(name, bytes, 0, null);

    /// <summary>Adds the UTF-8 bytes of <paramref name="text"/> as an entry.</summary>
    public ArchiveBuilder AddText(string name, string text) => Add(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Adds an entry with the given flag byte and size field (its length when none); entries of the same name are
    /// all written, in order.
    /// </summary>
    public ArchiveBuilder Add(string name, byte[] bytes, byte flag, int? size)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        entries_.Add(new Entry(name, (byte[])bytes.Clone(), flag, size ?? bytes.Length));
        return this;
    }

    /// <summary>The archive's bytes.</summary>
    public byte[] ToArray()
    {
        var data = new MemoryStream();
        var offsets = new int[entries_.Count];
        for (int i = 0; i < entries_.Count; i++)
        {
            offsets[i] = checked((int)data.Length);
            WriteInt(data, entries_[i].Bytes.Length);
            data.Write(entries_[i].Bytes);
        }

        var output = new MemoryStream();
        WriteInt(output, HeaderValue);
        WriteInt(output, checked((int)data.Length));
        WriteInt(output, entries_.Count);
        foreach (Entry e in entries_)
        {
            byte[] name = Encoding.UTF8.GetBytes(e.Name);
            WriteInt(output, name.Length);
            output.Write(name);
        }
        foreach (int offset in offsets)
        {
            WriteInt(output, offset);
        }
        foreach (Entry e in entries_)
        {
            WriteInt(output, e.Size);
        }
        foreach (Entry e in entries_)
        {
            output.WriteByte(e.Flag);
        }
        data.Position = 0;
        data.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>An archive of every file under <paramref name="folder"/>, named relative to it with "/", in name order.</summary>
    public static ArchiveBuilder FromFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var builder = new ArchiveBuilder();
        string root = Path.GetFullPath(folder);
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            builder.Add(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllBytes(file));
        }
        return builder;
    }

    private static void WriteInt(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        s.Write(b);
    }

    private sealed record Entry(string Name, byte[] Bytes, byte Flag, int Size);
}
