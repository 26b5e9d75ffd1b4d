using DuvizUrurary.Lang;
using DuvizUrurary.Util;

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

    /// <summary>Replaces every byte block with an empty block; the count stays.</summary>
    public void DisposeBin()
    {
        if (bins is null)
        {
            return;
        }
        for (int i = 0; i < bins.Length; i++)
        {
            bins[i] = [];
        }
    }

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

    /// <summary>
    /// Refuses a record loaded from stored or received data that could not be written again: a writer never leaves
    /// a text or a sub-record absent, so data that holds one is damaged, and taking it would make every later save of
    /// the record fail.
    /// </summary>
    /// <param name="what">What the record is, for the message ("friend block").</param>
    /// <exception cref="IllegalFileException">An element is absent; the message names the record and the element.</exception>
    public void CheckWritable(string what)
    {
        try
        {
            _ = ToByteArray();
        }
        catch (InvalidOperationException e)
        {
            throw new IllegalFileException("damaged " + what + ": " + e.Message, e);
        }
    }

    /// <summary>The error for writing a record whose element <paramref name="index"/> of a section is absent.</summary>
    private protected static InvalidOperationException AbsentElement(string kind, int index) =>
        new($"{kind} {index} is absent");
}

/// <summary>
/// The five sections of a typed record and their byte form, written and read in one place for every kind of record;
/// a record supplies only how it holds its ints, longs and texts in memory.
/// </summary>
/// <remarks>
/// <para>Byte form: int32 section count (5), then for each section type 0 to 4 the int32 type, the int32 element count
/// and the elements: sub-records and texts as blocks (int32 length, then the bytes), ints as int32, longs as int64,
/// byte blocks as blocks with −1 for absent. All numbers big-endian; texts are read with the guessed character
/// set.</para>
/// <para>Loading goes over the record as it stands: an array's length is kept (surplus elements in the data are read
/// and dropped, elements the data lacks keep their values), an absent array is made with the data's count, and a
/// sub-record is loaded over a copy of the element at its index. Counts are checked against the data before any
/// array is made, sub-records nest at most <see cref="PropertyBase.MaxNesting"/> deep, and a section type outside 0
/// to 4 carries nothing.</para>
/// </remarks>
/// <typeparam name="TSelf">The record type; its sub-records are of the same type.</typeparam>
/// <typeparam name="TInt">How the record holds an int.</typeparam>
/// <typeparam name="TLong">How the record holds a long.</typeparam>
/// <typeparam name="TStr">How the record holds a text; a text slot may be absent.</typeparam>
public abstract class PropertyBase<TSelf, TInt, TLong, TStr> : PropertyBase
    where TSelf : PropertyBase<TSelf, TInt, TLong, TStr>
    where TStr : class
{
    /// <summary>The sub-records (section 0); the array and each element may be absent.</summary>
    public TSelf?[]? pros;

    /// <summary>The 32-bit integers (section 1), or absent.</summary>
    public TInt[]? ints;

    /// <summary>The 64-bit integers (section 2), or absent.</summary>
    public TLong[]? lngs;

    /// <summary>The texts (section 3); the array and each text may be absent.</summary>
    public TStr?[]? strs;

    private protected PropertyBase()
    {
    }

    private delegate TElem ElementStore<TRaw, TElem>(PropertyBase<TSelf, TInt, TLong, TStr> record, TRaw raw,
        TElem existing, int index);

    /// <summary>The byte form as a new array.</summary>
    /// <exception cref="InvalidOperationException">An element or sub-record is absent; no bytes are
    /// returned.</exception>
    public override byte[] ToByteArray()
    {
        var os = new ByteArrayOutputStream();
        try
        {
            WriteTo(os);
            return os.ToByteArray();
        }
        finally
        {
            os.Close();
        }
    }

    /// <summary>Writes the byte form to <paramref name="os"/>; nothing is written when an element is absent.</summary>
    public void ToByteArray(OutputStream os)
    {
        ArgumentNullException.ThrowIfNull(os);
        byte[] bytes = ToByteArray();
        os.Write(bytes, 0, bytes.Length);
    }

    /// <summary>The element count of a section; 0 for an absent section or a type outside 0 to 4.</summary>
    public int Size(int type) => type switch
    {
        TYPE_PRO => pros?.Length ?? 0,
        TYPE_INT => ints?.Length ?? 0,
        TYPE_LNG => lngs?.Length ?? 0,
        TYPE_STR => strs?.Length ?? 0,
        TYPE_BIN => bins?.Length ?? 0,
        _ => 0,
    };

    /// <summary>Loads the byte form in <paramref name="data"/> over this record.</summary>
    /// <exception cref="EOFException">The data ends inside a header or element, or holds an impossible count or
    /// length.</exception>
    /// <exception cref="InvalidDataException">
    /// Sub-records nest deeper than <see cref="PropertyBase.MaxNesting"/>.
    /// </exception>
    public void Load(byte[] data) => LoadSections(data, false);

    /// <summary>Loads the byte form from a stream positioned at it over this record; the bytes after it stay.</summary>
    /// <exception cref="EOFException">The data ends inside a header or element, or holds an impossible count or
    /// length.</exception>
    /// <exception cref="InvalidDataException">
    /// Sub-records nest deeper than <see cref="PropertyBase.MaxNesting"/>.
    /// </exception>
    public void Load(InputStream stream) => LoadSections(stream, false);

    /// <summary>A copy of <paramref name="src"/> (an empty record for absent), which a sub-record is loaded over.</summary>
    private protected abstract TSelf CopyRecord(TSelf? src);

    /// <summary>An int of a section array that loading makes.</summary>
    private protected virtual TInt NewInt() => default!;

    /// <summary>The int <paramref name="value"/> read for slot <paramref name="index"/>, now holding <paramref name="existing"/>.</summary>
    private protected abstract TInt StoreInt(int value, TInt existing, int index);

    /// <summary>The plain value of int <paramref name="index"/>, for writing.</summary>
    private protected abstract int IntValue(TInt value, int index);

    /// <summary>A long of a section array that loading makes.</summary>
    private protected virtual TLong NewLong() => default!;

    /// <summary>The long <paramref name="value"/> read for slot <paramref name="index"/>, now holding <paramref name="existing"/>.</summary>
    private protected abstract TLong StoreLong(long value, TLong existing, int index);

    /// <summary>The plain value of long <paramref name="index"/>, for writing.</summary>
    private protected abstract long LongValue(TLong value, int index);

    /// <summary>A text as the record holds it.</summary>
    private protected abstract TStr TextOf(string text);

    /// <summary>The bytes a text is written as.</summary>
    private protected abstract byte[] TextBytes(TStr text);

    /// <summary>
    /// Loads the byte form in <paramref name="data"/>; <paramref name="tolerant"/> lets data that ends at a section
    /// boundary end the loading quietly, as older writers left it.
    /// </summary>
    private protected void LoadSections(byte[] data, bool tolerant)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stream = new ByteArrayInputStream(data);
        try
        {
            LoadSections(stream, tolerant);
        }
        finally
        {
            stream.Close();
        }
    }

    /// <summary>As <see cref="LoadSections(byte[], bool)"/>, from a stream positioned at the byte form.</summary>
    private protected void LoadSections(InputStream stream, bool tolerant)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // The sub-records this load has copied: a slot that the data names again is loaded over its copy in place,
        // so that repeated sections cost what they hold instead of a whole copy of the slot each time.
        HashSet<object>? copies = null;
        int c = ReadSectionCount(stream);
        for (int k = 0; k < c; k++)
        {
            if (tolerant && stream.Available() <= 0)
            {
                return;
            }
            int t = StreamUtil.ReadInt(stream);
            int n = StreamUtil.ReadInt(stream);
            switch (t)
            {
                case TYPE_PRO:
                    copies ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
                    ReadSection(stream, t, n, ref pros, ReadBlock,
                        (r, b, e, _) => r.LoadSubRecord(b, e, copies), static _ => null);
                    break;
                case TYPE_INT:
                    ReadSection(stream, t, n, ref ints, StreamUtil.ReadInt,
                        static (r, v, e, i) => r.StoreInt(v, e, i), static r => r.NewInt());
                    break;
                case TYPE_LNG:
                    ReadSection(stream, t, n, ref lngs, StreamUtil.ReadLong,
                        static (r, v, e, i) => r.StoreLong(v, e, i), static r => r.NewLong());
                    break;
                case TYPE_STR:
                    ReadSection(stream, t, n, ref strs, ReadBlock,
                        static (r, b, _, _) => b is null ? null : r.TextOf(StringUtil.GetString(b)), static _ => null);
                    break;
                case TYPE_BIN:
                    ReadSection(stream, t, n, ref bins, ReadBlock, static (_, b, _, _) => b, static _ => null);
                    break;
                default:
                    // An unknown section type carries nothing: the next bytes are the next header.
                    break;
            }
        }
    }

    private static byte[]? ReadBlock(InputStream stream) => StreamUtil.Read(stream, true);

    /// <summary>
    /// Reads the <paramref name="n"/> elements of one section. Element i is stored through
    /// <paramref name="store"/> when i is below the array's length, otherwise read and dropped (texts are not decoded
    /// then). An absent array is created with exactly the data's count, its elements made by
    /// <paramref name="fresh"/>; on a stream that cannot tell how much is left, only after all its elements were
    /// read, so that a bogus count costs no more memory than the data really holds.
    /// </summary>
    private void ReadSection<TRaw, TElem>(InputStream stream, int type, int n, ref TElem[]? arr,
        Func<InputStream, TRaw> read, ElementStore<TRaw, TElem> store,
        Func<PropertyBase<TSelf, TInt, TLong, TStr>, TElem> fresh)
    {
        bool known = CheckElementCount(stream, type, n);
        if (arr is null && !known)
        {
            var list = new List<TElem>(Math.Min(n, 256));
            for (int i = 0; i < n; i++)
            {
                list.Add(store(this, read(stream), fresh(this), i));
            }
            arr = [.. list];
            return;
        }
        if (arr is null)
        {
            arr = new TElem[n];
            for (int i = 0; i < n; i++)
            {
                arr[i] = fresh(this);
            }
        }
        for (int i = 0; i < n; i++)
        {
            TRaw raw = read(stream);
            if (i < arr.Length)
            {
                arr[i] = store(this, raw, arr[i], i);
            }
        }
    }

    // A sub-record is loaded over a copy of the element at its index, so that the template's values stay for
    // whatever the data does not hold and the template object itself is never changed. The copy is made once per
    // load, at the slot's first block: a later block for the same slot goes over that copy, which gives the same
    // content as copying it again. An absent block (never written by a record) leaves the slot as it was.
    private TSelf? LoadSubRecord(byte[]? block, TSelf? existing, HashSet<object> copies)
    {
        if (block is null)
        {
            return existing;
        }
        if (existing is not null && copies.Contains(existing))
        {
            LoadNested(() => existing.LoadSections(block, false));
            return existing;
        }
        TSelf copy = CopyRecord(existing);
        LoadNested(() => copy.LoadSections(block, false));
        copies.Add(copy);
        return copy;
    }

    private void WriteTo(OutputStream os)
    {
        StreamUtil.WriteInt(os, TYPE_END);

        WriteSectionHeader(os, TYPE_PRO, Size(TYPE_PRO));
        if (pros is not null)
        {
            for (int i = 0; i < pros.Length; i++)
            {
                TSelf sub = pros[i] ?? throw AbsentElement("sub-record", i);
                StreamUtil.Write(os, sub.ToByteArray(), true);
            }
        }

        WriteSectionHeader(os, TYPE_INT, Size(TYPE_INT));
        if (ints is not null)
        {
            for (int i = 0; i < ints.Length; i++)
            {
                StreamUtil.WriteInt(os, IntValue(ints[i], i));
            }
        }

        WriteSectionHeader(os, TYPE_LNG, Size(TYPE_LNG));
        if (lngs is not null)
        {
            for (int i = 0; i < lngs.Length; i++)
            {
                StreamUtil.WriteLong(os, LongValue(lngs[i], i));
            }
        }

        WriteSectionHeader(os, TYPE_STR, Size(TYPE_STR));
        if (strs is not null)
        {
            for (int i = 0; i < strs.Length; i++)
            {
                TStr text = strs[i] ?? throw AbsentElement("text", i);
                StreamUtil.Write(os, TextBytes(text), true);
            }
        }

        WriteSectionHeader(os, TYPE_BIN, Size(TYPE_BIN));
        foreach (byte[]? block in bins ?? [])
        {
            StreamUtil.Write(os, block, true);
        }
    }
}
