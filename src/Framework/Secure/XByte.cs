using System.Globalization;

namespace DuvizUrurary.Secure;

/// <summary>
/// A signed 8-bit number kept scrambled in memory, under a mask drawn anew at every assignment (only the mask's low
/// 8 bits take part). Locking, copying and the default value are as for <see cref="XInt"/>.
/// </summary>
/// <remarks>
/// It converts from a signed or an unsigned byte (the same 8 bits) and from an int (its low 8 bits), and to a signed
/// byte or to an unsigned byte (the 8 bits read as 0 to 255). Because both byte types widen to int, a conversion to
/// int needs a cast to one of them first.
/// </remarks>
public partial struct XByte : IComparable, IComparable<sbyte>, IEquatable<sbyte>
{
    internal int bitmask_;
    internal sbyte value_;
    internal Lock? lock_;

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public XByte(sbyte value)
    {
        Value = value;
    }

    /// <summary>
    /// A value holding the plain value of <paramref name="src"/>, under its own mask and its own lock.
    /// </summary>
    public XByte(in XByte src)
    {
        Value = src.Value;
    }

    /// <summary>The plain value; setting it stores the value under a fresh mask.</summary>
    public sbyte Value
    {
        readonly get
        {
            Lock? l = lock_;
            if (l is null)
            {
                return 0;
            }
            lock (l)
            {
                return (sbyte)(value_ ^ bitmask_);
            }
        }
        set
        {
            Lock l = lock_ ?? new Lock();
            int mask = XConfig.NextInt() | ScrambleSettings.MaskBits;
            lock (l)
            {
                bitmask_ = mask;
                value_ = (sbyte)(value ^ mask);
                lock_ = l;
            }
        }
    }

    public static implicit operator sbyte(XByte x) => x.Value;

    /// <summary>The 8 bits read as unsigned, 0 to 255.</summary>
    public static implicit operator byte(XByte x) => unchecked((byte)x.Value);

    public static implicit operator XByte(sbyte value) => new(value);

    /// <summary>The same 8 bits read as signed: 200 becomes −56.</summary>
    public static implicit operator XByte(byte value) => new(unchecked((sbyte)value));

    /// <summary>The low 8 bits read as signed: 300 becomes 44.</summary>
    public static implicit operator XByte(int value) => new(unchecked((sbyte)value));

    public static bool operator ==(XByte a, sbyte b) => a.Value == b;

    public static bool operator !=(XByte a, sbyte b) => a.Value != b;

    public static bool operator ==(sbyte a, XByte b) => a == b.Value;

    public static bool operator !=(sbyte a, XByte b) => a != b.Value;

    /// <summary>A new value holding the plain value plus 1, wrapping at the 8-bit range (127 + 1 gives −128).</summary>
    public static XByte operator ++(XByte x) => new(unchecked((sbyte)(x.Value + 1)));

    /// <summary>A new value holding the plain value minus 1, wrapping at the 8-bit range.</summary>
    public static XByte operator --(XByte x) => new(unchecked((sbyte)(x.Value - 1)));

    /// <summary>Plain equality with <paramref name="other"/>.</summary>
    public readonly bool Equals(sbyte other) => Value == other;

    /// <summary>
    /// True for an <see cref="XByte"/> or a plain signed byte of the same value; false for anything else.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        XByte x => Value == x.Value,
        sbyte b => Value == b,
        _ => false,
    };

    /// <summary>The hash of the plain value.</summary>
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>The difference of the plain value and <paramref name="other"/> (−128 against 127 gives −255).</summary>
    public readonly int CompareTo(sbyte other) => Value - other;

    /// <summary>
    /// 1 for null; else as <see cref="CompareTo(sbyte)"/> with an <see cref="XByte"/> or a plain signed byte.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is neither.</exception>
    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        XByte x => CompareTo(x.Value),
        sbyte b => CompareTo(b),
        _ => throw new ArgumentException(
            $"an XByte compares with an sbyte, not with {obj.GetType().Name}", nameof(obj)),
    };

    /// <summary>The plain value as the plain signed byte formats it.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public readonly string ToString(string? format) => Value.ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    /// <summary>Copies <paramref name="length"/> plain bytes into scrambled values, each under a fresh mask.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(sbyte[] src, int srcPos, XByte[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = new XByte(src[srcPos + i]);
        }
    }

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled values into plain bytes.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XByte[] src, int srcPos, sbyte[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = src[srcPos + i].Value;
        }
    }
}
