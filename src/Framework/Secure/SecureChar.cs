namespace DuvizUrurary.Secure;

/// <summary>
/// A 16-bit character (an unsigned UTF-16 code unit) kept masked in memory; see <see cref="SecureNumber"/>. It
/// widens without sign, and <see cref="SecureNumber.ToString"/> gives its code as a decimal number ('A' gives "65").
/// </summary>
public sealed class SecureChar : SecureNumber
{
    /// <summary>A value holding 0.</summary>
    public SecureChar()
    {
    }

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public SecureChar(char value)
        : base(value)
    {
    }

    /// <summary>A value holding the plain value of <paramref name="src"/>.</summary>
    /// <exception cref="NullReferenceException"><paramref name="src"/> is null.</exception>
    public SecureChar(in SecureChar src)
        : base((SecureNumber)src)
    {
    }

    /// <summary>The plain value.</summary>
    public char Get() => unchecked((char)GetLong());

    /// <summary>Stores <paramref name="value"/> in place under a fresh mask; returns this object.</summary>
    public SecureChar Set(char value)
    {
        SetLong(value);
        return this;
    }

    /// <summary>Stores the plain value of <paramref name="value"/> in place; returns this object.</summary>
    /// <exception cref="NullReferenceException"><paramref name="value"/> is null.</exception>
    public SecureChar Set(in SecureChar value)
    {
        SetLong(value.GetLong());
        return this;
    }

    public static implicit operator char(SecureChar s) => s.Get();

    public static implicit operator SecureChar(char s) => new(s);

    /// <summary>
    /// For a <see cref="SecureChar"/>, whether the plain values are equal; for anything else, whether it is this
    /// object.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is SecureChar other ? Get() == other.Get() : ReferenceEquals(this, obj);

    /// <summary>The hash of the plain value, so equal values hash alike.</summary>
    public override int GetHashCode() => Get().GetHashCode();

    /// <summary><paramref name="n"/> new values, each holding 0.</summary>
    public static SecureChar[] Array(int n) => MakeValues<SecureChar>(n);

    /// <summary><paramref name="n1"/> rows of <paramref name="n2"/> new values, each holding 0.</summary>
    public static SecureChar[][] Array(int n1, int n2) => MakeValues<SecureChar>(n1, n2);

    /// <summary>
    /// Copies plain values in place: first every null slot of the whole destination receives a new value 0, then
    /// each destination element in the range takes the plain value of its source element through its own
    /// <see cref="Set(in SecureChar)"/>, so destination objects keep their identity. Within one array, a later step may
    /// read a value this call has already copied.
    /// </summary>
    /// <exception cref="NullReferenceException">A source element in the range is null.</exception>
    /// <exception cref="IndexOutOfRangeException">The range leaves an array; what was copied stays.</exception>
    public static void Arraycopy(SecureChar?[] srcArray, int srcIndex, SecureChar?[] dstArray, int dstIndex, int length)
        => CopyValues(srcArray, srcIndex, dstArray, dstIndex, length);
}
