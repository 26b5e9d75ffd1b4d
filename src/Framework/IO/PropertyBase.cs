using DuvizUrurary.Lang;

namespace DuvizUrurary.IO;

/// <summary>
/// The common base of the positional typed records: five sections (sub-records, ints, longs, texts, byte blocks),
/// each an array addressed by index, with one byte form. This base holds the byte-block section and the checks that
/// every record reader applies to counts read from data.
/// </summary>
public abstract class PropertyBase
{
    /// <summary>Section of sub-records.</summary>
    public const int TYPE_PRO = 0;

    /// <summary>Section of 32-bit integers.</summary>
    public const int TYPE_INT = 1;

    /// <summary>Section of 64-bit integers.</summary>
    public const int TYPE_LNG = 2;

    /// <summary>Section of texts.</summary>
    public const int TYPE_STR = 3;

    /// <summary>Section of byte blocks.</summary>
    public const int TYPE_BIN = 4;

    /// <summary>The number of sections.</summary>
    public const int TYPE_END = 5;

    /// <summary>How deep sub-records may nest inside one another in loaded data.</summary>
    public const int MaxNesting = 64;

    [ThreadStatic]
    private static int loadDepth_;

    /// <summary>The byte blocks (section 4); the array and each block may be absent.</summary>
    public byte[]?[]? bins;

    /// <summary>The record's byte form as a new array.</summary>
    public abstract byte[] ToByteArray();

    /// <summary>A plain record with the same content.</summary>
    public abstract Property ToProperty();

    /// <summary>The number of sections: 5.</summary>
    public static int GetTypeNum() => TYPE_END;

    /// <summary>"pro", "int", "lng", "str" or "bin" for the types 0 to 4; none for any other type.</summary>
    public static string? GetTypeTag(int type) => type switch
    {
        TYPE_PRO => "pro",
        TYPE_INT => "int",
        TYPE_LNG => "lng",
        TYPE_STR => "str",
        TYPE_BIN => "bin",
        _ => null,
    };

    /// <summary>
    /// Reads the section count at the head of a record's byte form.
    /// </summary>
    /// <exception cref="EOFException">The count is negative, or the data ends first.</exception>
    protected static int ReadSectionCount(InputStream stream)
    {
        int c = StreamUtil.ReadInt(stream);
        if (c < 0)
        {
            throw new EOFException($"section count[{c}] is negative");
        }
        return c;
    }

    /// <summary>
    /// Checks the element count <paramref name="n"/> of a section of type <paramref name="type"/> against the bytes
    /// the stream knows it has left (each element takes at least 4 bytes, a long 8), so that no array is made for
    /// elements the data cannot hold. Returns whether the stream could tell how much is left.
    /// </summary>
    /// <exception cref="EOFException">The count is negative or needs more bytes than are left.</exception>
    protected static bool CheckElementCount(InputStream stream, int type, int n)
    {
        if (n < 0)
        {
            throw new EOFException($"{GetTypeTag(type)} count[{n}] is negative");
        }
        long remaining = stream.KnownRemaining();
        if (remaining < 0)
        {
            return false;
        }
        long least = (long)n * (type == TYPE_LNG ? 8 : 4);
        if (least > remaining)
        {
            throw new EOFException($"{GetTypeTag(type)} count[{n}] needs {least} bytes, only {remaining} left");
        }
        return true;
    }

    /// <summary>Runs the loading of one nested sub-record, refusing data nested deeper than <see cref="MaxNesting"/>.</summary>
    /// <exception cref="InvalidDataException">The sub-records nest too deep.</exception>
    protected static void LoadNested(Action load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (loadDepth_ >= MaxNesting)
        {
            throw new InvalidDataException($"sub-records nested deeper than {MaxNesting} levels");
        }
        loadDepth_++;
        try
        {
            load();
        }
        finally
        {
            loadDepth_--;
        }
    }

    /// <summary>A copy of each block (absent stays absent); none for an absent array.</summary>
    protected static byte[]?[]? CopyBins(byte[]?[]? src)
    {
        if (src is null)
        {
            return null;
        }
        var copy = new byte[]?[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            copy[i] = src[i] is { } b ? (byte[])b.Clone() : null;
        }
        return copy;
    }

    /// <summary>Writes one section header: the type and the element count.</summary>
    protected static void WriteSectionHeader(OutputStream os, int type, int count)
    {
        StreamUtil.WriteInt(os, type);
        StreamUtil.WriteInt(os, count);
    }
}
