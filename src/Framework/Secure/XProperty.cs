using DuvizUrurary.IO;
using DuvizUrurary.Lang;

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
/// <para>Loading makes each int, long and text read a new element.</para>
/// <para>A record holds no lock of its own (each number guards its own value): one thread builds, loads or writes it
/// at a time.</para>
/// </remarks>
public class XProperty : PropertyBase<XProperty, XInt, XLong, XString>
{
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
        : this(src?.pros, src?.ints, src?.lngs, src?.strs, src?.bins)
    {
    }

    /// <summary>The content of a plain record in scrambled form; absent gives an empty record.</summary>
    public XProperty(Property? src)
        : this(src?.pros, src?.ints, src?.lngs, src?.strs, src?.bins)
    {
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

    /// <summary>As <see cref="PropertyBase{TSelf, TInt, TLong, TStr}.Load(byte[])"/>, but data that ends at a section
    /// boundary ends the loading quietly.</summary>
    public void Load_iOS_OLD(byte[] data) => LoadSections(data, true);

    /// <summary>As <see cref="PropertyBase{TSelf, TInt, TLong, TStr}.Load(InputStream)"/>, but data that ends at a
    /// section boundary ends the loading quietly.</summary>
    public void Load_iOS_OLD(InputStream stream) => LoadSections(stream, true);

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

    private protected override XProperty CopyRecord(XProperty? src) => new(src);

    private protected override XInt StoreInt(int value, XInt existing, int index) => new(value);

    private protected override int IntValue(XInt value, int index) => value.Value;

    private protected override XLong StoreLong(long value, XLong existing, int index) => new(value);

    private protected override long LongValue(XLong value, int index) => value.Value;

    private protected override XString TextOf(string text) => new(text);

    private protected override byte[] TextBytes(XString text) => text.GetBytes();
}
