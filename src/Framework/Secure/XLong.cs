using System.Globalization;

namespace DuvizUrurary.Secure;

/// <summary>
/// A signed 64-bit number kept scrambled in memory, under a mask drawn anew at every assignment. Locking, copying
/// and the default value are as for <see cref="XInt"/>.
/// </summary>
/// <remarks>
/// The mask is a 32-bit draw widened with its sign, so its upper 32 bits are all copies of its bit 31. Unlike the
/// other kinds, <see cref="Equals(object)"/> is true only for another <see cref="XLong"/>, never for a plain long.
/// </remarks>
public partial struct XLong : IComparable, IComparable<long>, IEquatable<long>
{
    internal long bitmask_;
    internal long value_;
    internal Lock? lock_;

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public XLong(long value)
    {
        Value = value;
    }

    /// <summary>
    /// A value holding the plain value of <paramref name="src"/>, under its own mask and its own lock.
    /// </summary>
    public XLong(in XLong src)
    {
        Value = src.Value;
    }

    /// <summary>The plain value; setting it stores the value under a fresh mask.</summary>
    public long Value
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
                return value_ ^ bitmask_;
            }
        }
        set
        {
            Lock l = lock_ ?? new Lock();
            long mask = XConfig.NextLong() | ScrambleSettings.MaskBits;
            lock (l)
            {
                bitmask_ = mask;
                value_ = value ^ mask;
                lock_ = l;
            }
        }
    }

    public static implicit operator long(XLong x) => x.Value;

    public static implicit operator XLong(long value) => new(value);

    public static implicit operator XLong(XShort x) => new((long)x.Value);

    public static implicit operator XLong(XInt x) => new((long)x.Value);

    /// <summary>The plain value truncated toward zero; out of range gives the nearest end, NaN gives 0.</summary>
    public static explicit operator XLong(XFloat x) => new(ScrambledConvert.ToLong(x.Value));

    /// <summary>The plain value truncated toward zero; out of range gives the nearest end, NaN gives 0.</summary>
    public static explicit operator XLong(XDouble x) => new(ScrambledConvert.ToLong(x.Value));

    /// <summary>A new value holding the plain value plus 1, wrapping at the long range.</summary>
    public static XLong operator ++(XLong x) => new(unchecked(x.Value + 1));

    /// <summary>A new value holding the plain value minus 1, wrapping at the long range.</summary>
    public static XLong operator --(XLong x) => new(unchecked(x.Value - 1));

    /// <summary>Plain equality with <paramref name="other"/>.</summary>
    public readonly bool Equals(long other) => Value == other;

    /// <summary>
    /// True only for an <see cref="XLong"/> of the same value; a plain long, null or anything else gives false.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is XLong x && Value == x.Value;

    /// <summary>The hash of the plain value.</summary>
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>−1, 0 or 1 as the plain value is below, equal to or above <paramref name="other"/>.</summary>
    public readonly int CompareTo(long other)
    {
        long v = Value;
        return v < other ? -1 : v > other ? 1 : 0;
    }

    /// <summary>
    /// 1 for null; else as <see cref="CompareTo(long)"/> with an <see cref="XLong"/> or a plain long.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is neither.</exception>
    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        XLong x => CompareTo(x.Value),
        long l => CompareTo(l),
        _ => throw new ArgumentException($"an XLong compares with a long, not with {obj.GetType().Name}", nameof(obj)),
    };

    /// <summary>The plain value as the plain long formats it.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public readonly string ToString(string? format) => Value.ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    /// <summary>Copies <paramref name="length"/> plain longs into scrambled values, each under a fresh mask.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(long[] src, int srcPos, XLong[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = new XLong(src[srcPos + i]);
        }
    }

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled values into plain longs.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XLong[] src, int srcPos, long[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = src[srcPos + i].Value;
        }
    }
}
