using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Secure;

/// <summary>
/// The typed record with its ints, longs and texts held as Secure values (<see cref="SecureInt"/>,
/// <see cref="SecureLong"/>, <see cref="SecureString"/>). It writes and reads exactly the byte form of
/// <see cref="Property"/>: the values are stored plain, the masking exists only in memory.
/// </summary>
/// <remarks>
/// <para>Sharing, which callers can observe: <see cref="SecureInt"/> and <see cref="SecureLong"/> objects are set in
/// place, so a record built from arrays of them (and a copy made with the copying constructor) holds new arrays of the
/// same objects, and a value set through one record, loading included, is seen through the other. Texts are copied
/// into new <see cref="SecureString"/> objects; byte blocks and sub-records are copied.</para>
/// <para>A record is a plain object without locks: one thread builds, loads or writes it at a time.</para>
/// </remarks>
public class SecureProperty : PropertyBase
{
    /// <summary>The sub-records (section 0); the array and each element may be absent.</summary>
    public SecureProperty?[]? pros;

    /// <summary>The 32-bit integers (section 1), or absent.</summary>
    public SecureInt?[]? ints;

    /// <summary>The 64-bit integers (section 2), or absent.</summary>
    public SecureLong?[]? lngs;

    /// <summary>The texts (section 3); the array and each text may be absent.</summary>
    public SecureString?[]? strs;

    /// <summary>An empty record: every section absent.</summary>
    public SecureProperty()
    {
    }

    /// <summary>
    /// A record from plain arrays: each int and long in a new Secure value, each text through
    /// <see cref="SecureString.ValueOf(string)"/>; blocks and sub-records are copied. Each array may be absent.
    /// </summary>
    public SecureProperty(SecureProperty?[]? pros, int[]? ints, long[]? lngs, string?[]? strs, byte[]?[]? bins)
    {
        SetData(ints);
        SetData(lngs);
        SetData(strs);
        SetData(bins);
        SetData(pros);
    }

    /// <summary>
    /// A record from Secure arrays: new arrays holding the same <see cref="SecureInt"/> and <see cref="SecureLong"/>
    /// objects, copies of the texts, blocks and sub-records. Each array may be absent.
    /// </summary>
    public SecureProperty(SecureProperty?[]? pros, SecureInt?[]? ints, SecureLong?[]? lngs, SecureString?[]? strs,
        byte[]?[]? bins)
    {
        SetData(ints);
        SetData(lngs);
        SetData(strs);
        SetData(bins);
        SetData(pros);
    }

    /// <summary>
    /// A copy of <paramref name="src"/> as the Secure-array constructor makes it; absent gives an empty record.
    /// </summary>
    public SecureProperty(SecureProperty? src)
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

    /// <summary>
    /// Replaces the ints by new <see cref="SecureInt"/> objects holding them; absent makes the section absent.
    /// </summary>
    public void SetData(int[]? data) =>
        ints = data is null ? null : Array.ConvertAll(data, v => (SecureInt?)new SecureInt(v));

    /// <summary>
    /// Replaces the longs by new <see cref="SecureLong"/> objects holding them; absent makes the section absent.
    /// </summary>
    public void SetData(long[]? data) =>
        lngs = data is null ? null : Array.ConvertAll(data, v => (SecureLong?)new SecureLong(v));

    /// <summary>Replaces the texts by new <see cref="SecureString"/> objects (absent stays absent).</summary>
    public void SetData(string?[]? data) => strs = data is null ? null : Array.ConvertAll(data, SecureString.ValueOf);

    /// <summary>Replaces the ints by a new array holding the same objects.</summary>
    public void SetData(SecureInt?[]? data) => ints = (SecureInt?[]?)data?.Clone();

    /// <summary>Replaces the longs by a new array holding the same objects.</summary>
    public void SetData(SecureLong?[]? data) => lngs = (SecureLong?[]?)data?.Clone();

    /// <summary>Replaces the texts by copies in new <see cref="SecureString"/> objects (absent stays absent).</summary>
    public void SetData(SecureString?[]? data) =>
        strs = data is null ? null : Array.ConvertAll(data, s => s is null ? null : new SecureString(s));

    /// <summary>Replaces the byte blocks by copies of each block; absent makes the section absent.</summary>
    public void SetData(byte[]?[]? data) => bins = CopyBins(data);

    /// <summary>
    /// Replaces the sub-records by copies made with the copying constructor; an absent sub-record becomes an empty
    /// record; an absent array makes the section absent.
    /// </summary>
    public void SetData(SecureProperty?[]? data) =>
        pros = data is null ? null : Array.ConvertAll(data, p => (SecureProperty?)new SecureProperty(p));

    /// <summary>Loads the byte form in <paramref name="data"/> over this record.</summary>
    /// <exception cref="EOFException">The data ends inside a header or element, or holds an impossible count or
    /// length.</exception>
    /// <exception cref="InvalidOperationException">An existing int or long array has an empty slot.</exception>
    /// <exception cref="InvalidDataException">
    /// Sub-records nest deeper than <see cref="PropertyBase.MaxNesting"/>.
    /// </exception>
    public void Load(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stream = new ByteArrayInputStream(data);
        try
        {
            Load(stream);
        }
        finally
        {
            stream.Close();
        }
    }

    /// <summary>
    /// Loads the byte form from a stream positioned at it over this record: ints and longs are set in place on the
    /// objects already there (an absent array is first made of new values 0), texts become new objects, sub-records
    /// are loaded over copies of the elements at their index. Elements the data does not hold keep their values.
    /// </summary>
    public void Load(InputStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int c = ReadSectionCount(stream);
        for (int k = 0; k < c; k++)
        {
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
                        static (v, e, i) => (e ?? throw EmptySlot("int", i)).Set(v), static () => new SecureInt());
                    break;
                case TYPE_LNG:
                    RecordSections.Read(stream, CheckElementCount(stream, t, n), n, ref lngs, StreamUtil.ReadLong,
                        static (v, e, i) => (e ?? throw EmptySlot("long", i)).Set(v), static () => new SecureLong());
                    break;
                case TYPE_STR:
                    RecordSections.Read(stream, CheckElementCount(stream, t, n), n, ref strs,
                        static s => StreamUtil.Read(s, true),
                        static (b, _, _) => b is null ? null : new SecureString(StringUtil.GetString(b)),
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

    /// <summary>The byte form, with the plain values, as a new array.</summary>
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
    /// <exception cref="InvalidOperationException">An int or long slot is empty.</exception>
    public Property Get() => new()
    {
        pros = pros is null ? null : Array.ConvertAll(pros, p => p?.Get()),
        ints = ints is null ? null : PlainValues(ints, "int", static s => s.Get()),
        lngs = lngs is null ? null : PlainValues(lngs, "long", static s => s.Get()),
        strs = strs is null ? null : Array.ConvertAll(strs, SecureString.ToString),
        bins = (byte[]?[]?)bins?.Clone(),
    };

    /// <summary>As <see cref="Get"/>.</summary>
    public override Property ToProperty() => Get();

    private static InvalidOperationException EmptySlot(string kind, int i) =>
        new($"{kind} slot {i} of the record is empty");

    private static TPlain[] PlainValues<TSecure, TPlain>(TSecure?[] values, string kind, Func<TSecure, TPlain> get)
        where TSecure : SecureNumber
    {
        var plain = new TPlain[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            plain[i] = get(values[i] ?? throw EmptySlot(kind, i));
        }
        return plain;
    }

    // A sub-record is loaded over a copy of the element at its index, so that the template's values stay for
    // whatever the data does not hold. An absent block (never written by a record) leaves the slot as it was.
    private static SecureProperty? LoadSubRecord(byte[]? block, SecureProperty? existing, int index)
    {
        if (block is null)
        {
            return existing;
        }
        var copy = new SecureProperty(existing);
        LoadNested(() => copy.Load(block));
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
                SecureProperty sub = pros[i] ?? throw new InvalidOperationException($"sub-record {i} is absent");
                StreamUtil.Write(os, sub.ToByteArray(), true);
            }
        }

        WriteSectionHeader(os, TYPE_INT, Size(TYPE_INT));
        if (ints is not null)
        {
            for (int i = 0; i < ints.Length; i++)
            {
                StreamUtil.WriteInt(os, (ints[i] ?? throw new InvalidOperationException($"int {i} is absent")).Get());
            }
        }

        WriteSectionHeader(os, TYPE_LNG, Size(TYPE_LNG));
        if (lngs is not null)
        {
            for (int i = 0; i < lngs.Length; i++)
            {
                StreamUtil.WriteLong(os, (lngs[i] ?? throw new InvalidOperationException($"long {i} is absent")).Get());
            }
        }

        WriteSectionHeader(os, TYPE_STR, Size(TYPE_STR));
        if (strs is not null)
        {
            for (int i = 0; i < strs.Length; i++)
            {
                SecureString text = strs[i] ?? throw new InvalidOperationException($"text {i} is absent");
                StreamUtil.Write(os, StringEx.GetBytes(text.Get()), true);
            }
        }

        WriteSectionHeader(os, TYPE_BIN, Size(TYPE_BIN));
        foreach (byte[]? block in bins ?? [])
        {
            StreamUtil.Write(os, block, true);
        }
    }
}
