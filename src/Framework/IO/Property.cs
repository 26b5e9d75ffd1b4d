using DuvizUrurary.Lang;

namespace DuvizUrurary.IO;

/// <summary>
/// The positional typed record: sub-records, ints, longs, texts and byte blocks, each section an array addressed
/// by index whose meaning the record's owner fixes. A record is first built with default arrays whose lengths fix its
/// shape; stored bytes are then loaded over it, so older data with fewer elements leaves the newer ones at their
/// defaults and surplus elements in the data are dropped.
/// </summary>
/// <remarks>
/// The byte form and the loading rules are those of <see cref="PropertyBase{TSelf, TInt, TLong, TStr}"/>; this record
/// holds the plain values. A record is a plain object: one thread at a time.
/// </remarks>
public class Property : PropertyBase<Property, int, long, string>
{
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
        : this(src?.pros, src?.ints, src?.lngs, src?.strs, src?.bins)
    {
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
    public void SetData(Property?[]? data) =>
        pros = data is null ? null : Array.ConvertAll(data, p => (Property?)new Property(p));

    /// <summary>As <see cref="PropertyBase{TSelf, TInt, TLong, TStr}.Load(byte[])"/>, but data that ends at a section
    /// boundary ends the loading quietly.</summary>
    public void Load_iOS_OLD(byte[] data) => LoadSections(data, true);

    /// <summary>As <see cref="PropertyBase{TSelf, TInt, TLong, TStr}.Load(InputStream)"/>, but data that ends at a
    /// section boundary ends the loading quietly.</summary>
    public void Load_iOS_OLD(InputStream stream) => LoadSections(stream, true);

    /// <summary>A deep copy of the record.</summary>
    public override Property ToProperty() => new(this);

    private protected override Property CopyRecord(Property? src) => new(src);

    private protected override int StoreInt(int value, int existing, int index) => value;

    private protected override int IntValue(int value, int index) => value;

    private protected override long StoreLong(long value, long existing, int index) => value;

    private protected override long LongValue(long value, int index) => value;

    private protected override string TextOf(string text) => text;

    private protected override byte[] TextBytes(string text) => StringEx.GetBytes(text);
}
