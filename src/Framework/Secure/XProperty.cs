using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Secure;

/// <summary>
/// The typed record with its ints and longs held as scrambled numbers (<see cref="XInt"/>, <see cref="XLong"/>) and
/// its texts as <see cref="XString"/>. It writes and reads exactly the byte form of <see cref="Property"/>: the
/// values are stored plain, the scrambling exists only in memory.
/// </summary>
/// <remarks>
/// <para>Sharing, which callers can observe: the numbers are values and are copied; <see cref="XString"/> objects are
/// shared when a record is built from arrays of them (the copying constructor included); byte blocks and sub-records
/// are copied.</para>
/// <para>A record holds no lock of its own (each number guards its own value): one thread builds, loads or writes it
/// at a time.</para>
/// </remarks>
public class XProperty : PropertyBase
{
    /// <summary>The sub-records (section 0); the array and each element may be absent.</summary>
    public XProperty?[]? pros;

    /// <summary>The 32-bit integers (section 1), or absent.</summary>
    public XInt[]? ints;

    /// <summary>The 64-bit integers (section 2), or absent.</summary>
    public XLong[]? lngs;

    /// <summary>The texts (section 3); the array and each text may be absent.</summary>
    public XString?[]? strs;

    /// <summary>An empty record: every section absent.</summary>
    public XProperty()
    {
    }

    /// <summary>
    /// A record from plain arrays: ints, longs and texts converted element by element; each plain sub-record becomes
    /// an <see cref="XProperty"/> built from it (absent gives an empty record). Each array may be absent.
    /// </summary>
    public XProperty(Property?[]? pros, int[]? ints, long[]? lngs, string?[]? strs, byte[]?[]? bins)
    {
        SetData(ints);
        SetData(lngs);
        SetData(strs);
        SetData(bins);
        SetData(pros);
    }

    /// <summary>
    /// A record from scrambled arrays: the numbers copied, the same <see cref="XString"/> objects, copies of the blocks
    /// and sub-records. Each array may be absent.
    /// </summary>
    public XProperty(XProperty?[]? pros, XInt[]? ints, XLong[]? lngs, XString?[]? strs, byte[]?[]? bins)
    {
        SetData(ints);
        SetData(lngs);
        SetData(strs);
        SetData(bins);
        SetData(pros);
    }

    /// <summary>
    /// A copy of <paramref name="src"/> as the scrambled-array constructor makes it; absent gives an empty record.
    /// </summary>
    public XProperty(XProperty? src)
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

    /// <summary>The content of a plain record in scrambled form; absent gives an empty record.</summary>
    public XProperty(Property? src)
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

    /// <summary>Absent stays absent, else the plain conversion <see cref="Get"/>.</summary>
    public static implicit operator Property?(XProperty? x) => x?.Get();

    /// <summary>Absent stays absent, else a new record built from <paramref name="p"/>.</summary>
    public static implicit operator XProperty?(Property? p) => p is null ? null : new XProperty(p);

    /// <summary>Replaces the ints by scrambled copies; absent makes the section absent.</summary>
    public void SetData(int[]? data)
    {
        if (data is null)
        {
            ints = null;
            return;
        }
        var values = new XInt[data.Length];
        XInt.Arraycopy(data, 0, values, 0, data.Length);
        ints = values;
    }

    /// <summary>Replaces the longs by scrambled copies; absent makes the section absent.</summary>
    public void SetData(long[]? data)
    {
        if (data is null)
        {
            lngs = null;
            return;
        }
        var values = new XLong[data.Length];
        XLong.Arraycopy(data, 0, values, 0, data.Length);
        lngs = values;
    }

    /// <summary>Replaces the texts by new <see cref="XString"/> objects (absent stays absent).</summary>
    public void SetData(string?[]? data)
    {
        if (data is null)
        {
            strs = null;
            return;
        }
        var texts = new XString?[data.Length];
        XString.Arraycopy(data, 0, texts, 0, data.Length);
        strs = texts;
    }

    /// <summary>Replaces the ints by a copy of the values.</summary>
    public void SetData(XInt[]? data) => ints = (XInt[]?)data?.Clone();

    /// <summary>Replaces the longs by a copy of the values.</summary>
    public void SetData(XLong[]? data) => lngs = (XLong[]?)data?.Clone();

    /// <summary>Replaces the texts by a new array holding the same <see cref="XString"/> objects.</summary>
    public void SetData(XString?[]? data) => strs = (XString?[]?)data?.Clone();

    /// <summary>Replaces the byte blocks by copies of each block; absent makes the section absent.</summary>
    public void SetData(byte[]?[]? data) => bins = CopyBins(data);

    /// <summary>
    /// Replaces the sub-records by records built from the plain ones; an absent sub-record becomes an empty record;
    /// an absent array makes the section absent.
    /// </summary>
    public void SetData(Property?[]? data) =>
        pros = data is null ? null : Array.ConvertAll(data, p => (XProperty?)new XProperty(p));

    /// <summary>
    /// Replaces the sub-records by copies; an absent sub-record becomes an empty record; an absent array makes the
    /// section absent.
    /// </summary>
    public void SetData(XProperty?[]? data) =>
        pros = data is null ? null : Array.ConvertAll(data, p => (XProperty?)new XProperty(p));

    /// <summary>Loads the byte form in <paramref name="data"/> over this record.</summary>
    /// <exception cref="EOFException">The data ends inside a header or element, or holds an impossible count or
    /// length.</exception>
    /// <exception cref="InvalidDataException">
    /// Sub-records nest deeper than <see cref="PropertyBase.MaxNesting"/>.
    /// </exception>
    public void Load(byte[] data) => LoadBytes(data, false);

    /// <summary>
    /// Loads the byte form from a stream positioned at it over this record: each int, long and text read becomes a
    /// new element, sub-records are loaded over copies of the elements at their index. Elements the data does not
    /// hold keep their values.
    /// </summary>
    public void Load(InputStream stream) => LoadCore(stream, false);

    /// <summary>
    /// As <see cref="Load(byte[])"/>, but data that ends at a section boundary ends the loading quietly.
    /// </summary>
    public void Load_iOS_OLD(byte[] data) => LoadBytes(data, true);

    /// <summary>
    /// As <see cref="Load(InputStream)"/>, but data that ends at a section boundary ends the loading quietly.
    /// </summary>
    public void Load_iOS_OLD(InputStream stream) => LoadCore(stream, true);

    /// <summary>The byte form, with the plain values, as a new array.</summary>
    /// <exception cref="InvalidOperationException">A text or sub-record is absent; no bytes are returned.</exception>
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

    /// <summary>
    /// A new plain record: the plain ints, longs and texts (an absent text stays absent), a new block array holding
    /// the same block objects, and the plain conversions of the present sub-records. Absent sections stay absent.
    /// </summary>
    public Property Get() => new()
    {
        pros = pros is null ? null : Array.ConvertAll(pros, p => p?.Get()),
        ints = XInt.ToArray(ints),
        lngs = XLong.ToArray(lngs),
        strs = XString.ToArray(strs),
        bins = (byte[]?[]?)bins?.Clone(),
    };

    /// <summary>As <see cref="Get"/>.</summary>
    public override Property ToProperty() => Get();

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
                    RecordSections.Read(stream, CheckElementCount(stream, t, n), n, ref pros,
                        static s => StreamUtil.Read(s, true), LoadSubRecord, static () => null);
                    break;
                case TYPE_INT:
                    RecordSections.Read(stream, CheckElementCount(stream, t, n), n, ref ints, StreamUtil.ReadInt,
                        static (v, _, _) => new XInt(v), static () => default);
                    break;
                case TYPE_LNG:
                    RecordSections.Read(stream, CheckElementCount(stream, t, n), n, ref lngs, StreamUtil.ReadLong,
                        static (v, _, _) => new XLong(v), static () => default);
                    break;
                case TYPE_STR:
                    RecordSections.Read(stream, CheckElementCount(stream, t, n), n, ref strs,
                        static s => StreamUtil.Read(s, true),
                        static (b, _, _) => b is null ? null : new XString(StringUtil.GetString(b)),
                        static () => null);
                    break;
                case TYPE_BIN:
                    RecordSections.Read(stream, CheckElementCount(stream, t, n), n, ref bins,
                        static s => StreamUtil.Read(s, true), static (b, _, _) => b, static () => null);
                    break;
                default:
                    // An unknown section type carries nothing: the next bytes are the next header.
                    break;
            }
        }
    }

    // A sub-record is loaded over a copy of the element at its index, so that the template's values stay for
    // whatever the data does not hold. An absent block (never written by a record) leaves the slot as it was.
    private static XProperty? LoadSubRecord(byte[]? block, XProperty? existing, int index)
    {
        if (block is null)
        {
            return existing;
        }
        var copy = new XProperty(existing);
        LoadNested(() => copy.Load(block));
        return copy;
    }

    private void WriteTo(OutputStream os)
    {
        StreamUtil.WriteInt(os, GetTypeNum());

        WriteSectionHeader(os, TYPE_PRO, Size(TYPE_PRO));
        if (pros is not null)
        {
            for (int i = 0; i < pros.Length; i++)
            {
                XProperty sub = pros[i] ?? throw new InvalidOperationException($"sub-record {i} is absent");
                StreamUtil.Write(os, sub.ToByteArray(), true);
            }
        }

        WriteSectionHeader(os, TYPE_INT, Size(TYPE_INT));
        foreach (XInt v in ints ?? [])
        {
            StreamUtil.WriteInt(os, v.Value);
        }

        WriteSectionHeader(os, TYPE_LNG, Size(TYPE_LNG));
        foreach (XLong v in lngs ?? [])
        {
            StreamUtil.WriteLong(os, v.Value);
        }

        WriteSectionHeader(os, TYPE_STR, Size(TYPE_STR));
        if (strs is not null)
        {
            for (int i = 0; i < strs.Length; i++)
            {
                XString text = strs[i] ?? throw new InvalidOperationException($"text {i} is absent");
                StreamUtil.Write(os, text.GetBytes(), true);
            }
        }

        WriteSectionHeader(os, TYPE_BIN, Size(TYPE_BIN));
        foreach (byte[]? block in bins ?? [])
        {
            StreamUtil.Write(os, block, true);
        }
    }
}
