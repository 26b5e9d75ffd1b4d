using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

/// <summary>
/// The positional typed record: sub-records, ints, longs, texts and byte blocks, each section an array addressed
/// by index whose meaning the record's owner fixes. A record is first built with default arrays whose lengths fix its
/// shape; stored bytes are then loaded over it, so older data with fewer elements leaves the newer ones at their
/// defaults and surplus elements in the data are dropped.
/// </summary>
/// <remarks>
/// Byte form: int32 section count (5), then for each section type 0 to 4 the int32 type, the int32 element count and
/// the elements: sub-records and texts as blocks (int32 length, then the bytes), ints as int32, longs as int64, byte
/// blocks as blocks with −1 for absent. All numbers big-endian. A record is a plain object: one thread at a time.
/// </remarks>
public class Property : PropertyBase
{
    /// <summary>The sub-records (section 0); the array and each element may be absent.</summary>
    public Property?[]? pros;

    /// <summary>The 32-bit integers (section 1), or absent.</summary>
    public int[]? ints;

    /// <summary>The 64-bit integers (section 2), or absent.</summary>
    public long[]? lngs;

    /// <summary>The texts (section 3); the array and each text may be absent.</summary>
    public string?[]? strs;

    /// <summary>An empty record: every section absent.</summary>
    public Property()
    {
    }

    /// <summary>A record holding copies of the five arrays (each may be absent).</summary>
    public Property(Property?[]? pros, int[]? ints, long[]? lngs, string?[]? strs, byte[]?[]? bins)
    {
        SetData(ints);
        SetData(lngs);
        SetData(strs);
        SetData(bins);
        SetData(pros);
    }

    /// <summary>A deep copy of <paramref name="src"/>; an absent source gives an empty record.</summary>
    public Property(Property? src)
    {
        if (src is null)
        {
            return;
        }
        SetData(src.ints);
        SetData(src.lngs);
        SetData(src.strs);
        SetData(src.bins);
        SetData(src.pros);
    }

    /// <summary>Replaces the ints by a copy; absent makes the section absent.</summary>
    public void SetData(int[]? data) => ints = (int[]?)data?.Clone();

    /// <summary>Replaces the longs by a copy; absent makes the section absent.</summary>
    public void SetData(long[]? data) => lngs = (long[]?)data?.Clone();

    /// <summary>Replaces the texts by a copy of the array (texts are shared); absent makes the section absent.</summary>
    public void SetData(string?[]? data) => strs = (string?[]?)data?.Clone();

    /// <summary>Replaces the byte blocks by copies of each block; absent makes the section absent.</summary>
    public void SetData(byte[]?[]? data) => bins = CopyBins(data);

    /// <summary>
    /// Replaces the sub-records by deep copies; an absent sub-record becomes an empty record; an absent array makes
    /// the section absent.
    /// </summary>
    public void SetData(Property?[]? data)
    {
        if (data is null)
        {
            pros = null;
            return;
        }
        var copy = new Property?[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            copy[i] = new Property(data[i]);
        }
        pros = copy;
    }

    /// <summary>Loads the byte form in <paramref name="data"/> over this record.</summary>
    /// <exception cref="EOFException">The data ends inside a header or element, or holds an impossible count or length.</exception>
    /// <exception cref="InvalidDataException">Sub-records nest deeper than <see cref="PropertyBase.MaxNesting"/>.</exception>
    public void Load(byte[] data) => LoadBytes(data, false);

    /// <summary>Loads the byte form from a stream positioned at it over this record.</summary>
    public void Load(InputStream stream) => LoadCore(stream, false);

    /// <summary>As <see cref="Load(byte[])"/>, but data that ends at a section boundary ends the loading quietly.</summary>
    public void Load_iOS_OLD(byte[] data) => LoadBytes(data, true);

    /// <summary>As <see cref="Load(InputStream)"/>, but data that ends at a section boundary ends the loading quietly.</summary>
    public void Load_iOS_OLD(InputStream stream) => LoadCore(stream, true);

    /// <summary>The byte form as a new array.</summary>
    /// <exception cref="InvalidOperationException">A text or sub-record element is absent; no bytes are returned.</exception>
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

    /// <summary>A deep copy of the record.</summary>
    public override Property ToProperty() => new(this);

    private void LoadBytes(byte[] data, bool tolerant)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stream = new ByteArrayInputStream(data);
        try
        {
            LoadCore(stream, tolerant);
        }
        finally
        {
            stream.Close();
        }
    }

    private void LoadCore(InputStream stream, bool tolerant)
    {
        ArgumentNullException.ThrowIfNull(stream);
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
                    ReadSection(stream, t, n, ref pros, static s => StreamUtil.Read(s, true), LoadSubRecord);
                    break;
                case TYPE_INT:
                    ReadSection(stream, t, n, ref ints, StreamUtil.ReadInt, static (v, _) => v);
                    break;
                case TYPE_LNG:
                    ReadSection(stream, t, n, ref lngs, StreamUtil.ReadLong, static (v, _) => v);
                    break;
                case TYPE_STR:
                    ReadSection(stream, t, n, ref strs, static s => StreamUtil.Read(s, true),
                        static (b, _) => b is null ? null : StringUtil.GetString(b));
                    break;
                case TYPE_BIN:
                    ReadSection(stream, t, n, ref bins, static s => StreamUtil.Read(s, true), static (b, _) => b);
                    break;
                default:
                    // An unknown section type carries nothing: the next bytes are the next header.
                    break;
            }
        }
    }

    // A sub-record is loaded over a copy of the element at its index, so that the template's values stay for
    // whatever the data does not hold. An absent block (never written by a record) leaves the slot as it was.
    private static Property? LoadSubRecord(byte[]? block, Property? existing)
    {
        if (block is null)
        {
            return existing;
        }
        var copy = existing is null ? new Property() : new Property(existing);
        LoadNested(() => copy.Load(block));
        return copy;
    }

    /// <summary>
    /// Reads the <paramref name="n"/> elements of one section. Element i is stored when i is below the array's
    /// length, otherwise read and dropped (texts are not decoded then). An absent array is created with exactly the
    /// data's count; on a stream that cannot tell how much is left, only after all its elements were read, so that
    /// a bogus count costs no more memory than the data really holds.
    /// </summary>
    private static void ReadSection<TRaw, TElem>(InputStream stream, int type, int n, ref TElem[]? arr,
        Func<InputStream, TRaw> read, Func<TRaw, TElem?, TElem> store)
    {
        bool known = CheckElementCount(stream, type, n);
        if (arr is null && !known)
        {
            var list = new List<TElem>(Math.Min(n, 256));
            for (int i = 0; i < n; i++)
            {
                list.Add(store(read(stream), default));
            }
            arr = [.. list];
            return;
        }
        arr ??= new TElem[n];
        for (int i = 0; i < n; i++)
        {
            TRaw raw = read(stream);
            if (i < arr.Length)
            {
                arr[i] = store(raw, arr[i]);
            }
        }
    }

    private void WriteTo(OutputStream os)
    {
        StreamUtil.WriteInt(os, TYPE_END);

        WriteSectionHeader(os, TYPE_PRO, Size(TYPE_PRO));
        if (pros is not null)
        {
            for (int i = 0; i < pros.Length; i++)
            {
                Property sub = pros[i] ?? throw new InvalidOperationException($"sub-record {i} is absent");
                StreamUtil.Write(os, sub.ToByteArray(), true);
            }
        }

        WriteSectionHeader(os, TYPE_INT, Size(TYPE_INT));
        foreach (int v in ints ?? [])
        {
            StreamUtil.WriteInt(os, v);
        }

        WriteSectionHeader(os, TYPE_LNG, Size(TYPE_LNG));
        foreach (long v in lngs ?? [])
        {
            StreamUtil.WriteLong(os, v);
        }

        WriteSectionHeader(os, TYPE_STR, Size(TYPE_STR));
        if (strs is not null)
        {
            for (int i = 0; i < strs.Length; i++)
            {
                string text = strs[i] ?? throw new InvalidOperationException($"text {i} is absent");
                StreamUtil.Write(os, StringEx.GetBytes(text), true);
            }
        }

        WriteSectionHeader(os, TYPE_BIN, Size(TYPE_BIN));
        foreach (byte[]? block in bins ?? [])
        {
            StreamUtil.Write(os, block, true);
        }
    }
}
