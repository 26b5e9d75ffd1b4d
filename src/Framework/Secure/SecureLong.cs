namespace DuvizUrurary.Secure;

/// <summary>
/// A signed 64-bit number kept masked in memory; see <see cref="SecureNumber"/>. <see cref="Get"/> returns
/// all 64 bits of the stored word.
/// </summary>
public sealed class SecureLong : SecureNumber
{
    /// <summary>A value holding 0.</summary>
    public SecureLong()
    {
    }

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public SecureLong(long value)
        : base(value)
    {
    }

    /// <summary>A value holding the plain value of <paramref name="src"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="src"/> is null.</exception>
    public SecureLong(in SecureLong src)
        : base((SecureNumber)src)
    {
    }

    /// <summary>The plain value.</summary>
    public long Get() => GetLong();

    /// <summary>Stores <paramref name="value"/> in place under a fresh mask; returns this object.</summary>
    public SecureLong Set(long value)
    {
        SetLong(value);
        return this;
    }

    /// <summary>Stores the plain value of <paramref name="value"/> in place; returns this object.</summary>
    /// <exception cref="NullReferenceException"><paramref name="value"/> is null.</exception>
    public SecureLong Set(in SecureLong value)
    {
        SetLong(value.GetLong());
        return this;
    }

    public static implicit operator long(SecureLong s) => s.Get();

    public static implicit operator SecureLong(long s) => new(s);

    public static implicit operator SecureLong(int s) => new((long)s);

    public static implicit operator SecureLong(short s) => new((long)s);

    public static implicit operator SecureLong(sbyte s) => new((long)s);

    public static implicit operator SecureLong(SecureInt s) => new((long)s.Get());

    public static implicit operator SecureLong(SecureShort s) => new((long)s.Get());

    public static implicit operator SecureLong(SecureByte s) => new((long)s.Get());

    /// <summary>
    /// A new value holding the plain value plus 1, wrapped to the signed 64-bit range; <paramref name="z"/> keeps its
    /// value.
    /// </summary>
    public static SecureLong operator ++(SecureLong z) => new(unchecked((long)(z.Get() + 1)));

    /// <summary>
    /// A new value holding the plain value minus 1, wrapped to the signed 64-bit range; <paramref name="z"/> keeps its
    /// value.
    /// </summary>
    public static SecureLong operator --(SecureLong z) => new(unchecked((long)(z.Get() - 1)));

    /// <summary>
    /// For a <see cref="SecureLong"/>, whether the plain values are equal; for anything else, whether it is this
    /// object.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is SecureLong other ? Get() == other.Get() : ReferenceEquals(this, obj);

    /// <summary>The hash of the plain value, so equal values hash alike.</summary>
    public override int GetHashCode() => Get().GetHashCode();

    /// <summary><paramref name="n"/> new values, each holding 0.</summary>
    public static SecureLong[] Array(int n) => MakeValues<SecureLong>(n);

    /// <summary><paramref name="n1"/> rows of <paramref name="n2"/> new values, each holding 0.</summary>
    public static SecureLong[][] Array(int n1, int n2) => MakeValues<SecureLong>(n1, n2);

    /// <summary>
    /// Copies plain values in place: first every null slot of the whole destination receives a new value 0, then
    /// each destination element in the range takes the plain value of its source element through its own
    /// <see cref="Set(in SecureLong)"/>, so destination objects keep their identity. Within one array, a later step may
    /// read a value this call has already copied.
    /// </summary>
    /// <exception cref="NullReferenceException">A source element in the range is null.</exception>
    /// <exception cref="IndexOutOfRangeException">The range leaves an array; what was copied stays.</exception>
    public static void Arraycopy(SecureLong?[] srcArray, int srcIndex, SecureLong?[] dstArray, int dstIndex, int length)
        => CopyValues(srcArray, srcIndex, dstArray, dstIndex, length);
}
