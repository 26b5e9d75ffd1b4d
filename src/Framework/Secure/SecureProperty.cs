using DuvizUrurary.IO;
using DuvizUrurary.Lang;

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
/// <para>Loading sets the ints and longs in place on the objects already there (an absent array is first made of new
/// values 0; an empty slot in an existing array fails the loading with <see cref="InvalidOperationException"/>);
/// texts read become new objects.</para>
/// <para>A record is a plain object without locks: one thread builds, loads or writes it at a time.</para>
/// </remarks>
public class SecureProperty : PropertyBase<SecureProperty, SecureInt?, SecureLong?, SecureString>
{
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
        : this(src?.pros, src?.ints, src?.lngs, src?.strs, src?.bins)
    {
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

    private protected override SecureProperty CopyRecord(SecureProperty? src) => new(src);

    private protected override SecureInt NewInt() => new();

    private protected override SecureInt StoreInt(int value, SecureInt? existing, int index) =>
        (existing ?? throw EmptySlot("int", index)).Set(value);

    private protected override int IntValue(SecureInt? value, int index) =>
        (value ?? throw AbsentElement("int", index)).Get();

    private protected override SecureLong NewLong() => new();

    private protected override SecureLong StoreLong(long value, SecureLong? existing, int index) =>
        (existing ?? throw EmptySlot("long", index)).Set(value);

    private protected override long LongValue(SecureLong? value, int index) =>
        (value ?? throw AbsentElement("long", index)).Get();

    private protected override SecureString TextOf(string text) => new(text);

    private protected override byte[] TextBytes(SecureString text) => StringEx.GetBytes(text.Get());
}
