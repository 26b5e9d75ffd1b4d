using System.Globalization;

namespace DuvizUrurary.Secure;

/// <summary>
/// A signed 16-bit number kept scrambled in memory, under a mask drawn anew at every assignment (only the mask's
/// low 16 bits take part). Locking, copying and the default value are as for <see cref="XInt"/>.
/// </summary>
public partial struct XShort : IComparable, IComparable<short>, IEquatable<short>
{
    internal int bitmask_;
    internal short value_;
    internal Lock? lock_;

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public XShort(short value)
    {
        Value = value;
    }

    /// <summary>
    /// A value holding the plain value of <paramref name="src"/>, under its own mask and its own lock.
    /// </summary>
    public XShort(in XShort src)
    {
        Value = src.Value;
    }

    /// <summary>The plain value; setting it stores the value under a fresh mask.</summary>
    public short Value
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
                return (short)(value_ ^ bitmask_);
            }
        }
        set
        {
            Lock l = lock_ ?? new Lock();
            int mask = XConfig.NextInt() | ScrambleSettings.MaskBits;
            lock (l)
            {
                bitmask_ = mask;
                value_ = (short)(value ^ mask);
                lock_ = l;
            }
        }
    }

    public static implicit operator short(XShort x) => x.Value;

    public static implicit operator XShort(short value) => new(value);

    /// <summary>The plain value truncated toward zero; out of range gives the nearest end, NaN gives 0.</summary>
    public static explicit operator XShort(XFloat x) => new(ScrambledConvert.ToShort(x.Value));

    /// <summary>The plain value truncated toward zero; out of range gives the nearest end, NaN gives 0.</summary>
    public static explicit operator XShort(XDouble x) => new(ScrambledConvert.ToShort(x.Value));

    /// <summary>A new value holding the plain value plus 1, wrapping at the 16-bit range.</summary>
    public static XShort operator ++(XShort x) => new(unchecked((short)(x.Value + 1)));

    /// <summary>A new value holding the plain value minus 1, wrapping at the 16-bit range.</summary>
    public static XShort operator --(XShort x) => new(unchecked((short)(x.Value - 1)));

    /// <summary>Plain equality with <paramref name="other"/>.</summary>
    public readonly bool Equals(short other) => Value == other;

    /// <summary>True for an <see cref="XShort"/> or a plain short of the same value; false for anything else.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        XShort x => Value == x.Value,
        short s => Value == s,
        _ => false,
    };

    /// <summary>The hash of the plain value.</summary>
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>The difference of the plain value and <paramref name="other"/>.</summary>
    public readonly int CompareTo(short other) => Value - other;

    /// <summary>
    /// 1 for null; else as <see cref="CompareTo(short)"/> with an <see cref="XShort"/> or a plain short.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is neither.</exception>
    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        XShort x => CompareTo(x.Value),
        short s => CompareTo(s),
        _ => throw new ArgumentException(
            $"an XShort compares with a short, not with {obj.GetType().Name}", nameof(obj)),
    };

    /// <summary>The plain value as the plain short formats it.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public readonly string ToString(string? format) => Value.ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    /// <summary>Copies <paramref name="length"/> plain shorts into scrambled values, each under a fresh mask.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(short[] src, int srcPos, XShort[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = new XShort(src[srcPos + i]);
        }
    }

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled values into plain shorts.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XShort[] src, int srcPos, short[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = src[srcPos + i].Value;
        }
    }
}
