namespace DuvizUrurary.Secure;

/// <summary>
/// A signed 32-bit number kept masked in memory; see <see cref="SecureNumber"/>. <see cref="Get"/> returns
/// the low 32 bits of the stored word, signed.
/// </summary>
public sealed class SecureInt : SecureNumber
{
    /// <summary>A value holding 0.</summary>
    public SecureInt()
    {
    }

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public SecureInt(int value)
        : base(value)
    {
    }

    /// <summary>A value holding the plain value of <paramref name="src"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="src"/> is null.</exception>
    public SecureInt(in SecureInt src)
        : base((SecureNumber)src)
    {
    }

    /// <summary>The plain value.</summary>
    public int Get() => unchecked((int)GetLong());

    /// <summary>Stores <paramref name="value"/> in place under a fresh mask; returns this object.</summary>
    public SecureInt Set(int value)
    {
        SetLong(value);
        return this;
    }

    /// <summary>Stores the plain value of <paramref name="value"/> in place; returns this object.</summary>
    /// <exception cref="NullReferenceException"><paramref name="value"/> is null.</exception>
    public SecureInt Set(in SecureInt value)
    {
        SetLong(value.GetLong());
        return this;
    }

    public static implicit operator int(SecureInt s) => s.Get();

    public static implicit operator SecureInt(int s) => new(s);

    public static implicit operator SecureInt(short s) => new((int)s);

    public static implicit operator SecureInt(sbyte s) => new((int)s);

    public static implicit operator SecureInt(SecureShort s) => new((int)s.Get());

    public static implicit operator SecureInt(SecureByte s) => new((int)s.Get());

    /// <summary>
    /// A new value holding the plain value plus 1, wrapped to the signed 32-bit range; <paramref name="z"/> keeps its
    /// value.
    /// </summary>
    public static SecureInt operator ++(SecureInt z) => new(unchecked((int)(z.Get() + 1)));

    /// <summary>
    /// A new value holding the plain value minus 1, wrapped to the signed 32-bit range; <paramref name="z"/> keeps its
    /// value.
    /// </summary>
    public static SecureInt operator --(SecureInt z) => new(unchecked((int)(z.Get() - 1)));

    /// <summary>
    /// For a <see cref="SecureInt"/>, whether the plain values are equal; for anything else, whether it is this
    /// object.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is SecureInt other ? Get() == other.Get() : ReferenceEquals(this, obj);

    /// <summary>The hash of the plain value, so equal values hash alike.</summary>
    public override int GetHashCode() => Get().GetHashCode();

    /// <summary><paramref name="n"/> new values, each holding 0.</summary>
    public static SecureInt[] Array(int n) => MakeValues<SecureInt>(n);

    /// <summary><paramref name="n1"/> rows of <paramref name="n2"/> new values, each holding 0.</summary>
    public static SecureInt[][] Array(int n1, int n2) => MakeValues<SecureInt>(n1, n2);

    /// <summary>
    /// Copies plain values in place: first every null slot of the whole destination receives a new value 0, then
    /// each destination element in the range takes the plain value of its source element through its own
    /// <see cref="Set(in SecureInt)"/>, so destination objects keep their identity. Within one array, a later step may
    /// read a value this call has already copied.
    /// </summary>
    /// <exception cref="NullReferenceException">A source element in the range is null.</exception>
    /// <exception cref="IndexOutOfRangeException">The range leaves an array; what was copied stays.</exception>
    public static void Arraycopy(SecureInt?[] srcArray, int srcIndex, SecureInt?[] dstArray, int dstIndex, int length)
        => CopyValues(srcArray, srcIndex, dstArray, dstIndex, length);
}
