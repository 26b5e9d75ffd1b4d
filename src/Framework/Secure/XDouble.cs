using System.Globalization;

namespace DuvizUrurary.Secure;

/// <summary>
/// A 64-bit float kept scrambled in memory: its bit pattern is stored XORed with a mask drawn anew at every
/// assignment. Locking, copying and the default value (0) are as for <see cref="XInt"/>.
/// </summary>
/// <remarks>
/// Equality and ordering are those of the plain double's <see cref="double.Equals(double)"/> and
/// <see cref="double.CompareTo(double)"/>: NaN equals NaN and orders below every number. The mask is a 32-bit draw
/// widened with its sign, as for <see cref="XLong"/>.
/// </remarks>
public partial struct XDouble : IComparable, IComparable<double>, IEquatable<double>
{
    internal long bitmask_;
    internal DoubleUnion value_;
    internal Lock? lock_;

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public XDouble(double value)
    {
        Value = value;
    }

    /// <summary>
    /// A value holding the plain value of <paramref name="src"/>, under its own mask and its own lock.
    /// </summary>
    public XDouble(in XDouble src)
    {
        Value = src.Value;
    }

    /// <summary>The plain value; setting it stores the value's bits under a fresh mask.</summary>
    public double Value
    {
        readonly get
        {
            Lock? l = lock_;
            if (l is null)
            {
                return 0d;
            }
            lock (l)
            {
                return BitConverter.Int64BitsToDouble(value_.Bits ^ bitmask_);
            }
        }
        set
        {
            Lock l = lock_ ?? new Lock();
            long mask = XConfig.NextLong() | ScrambleSettings.MaskBits;
            lock (l)
            {
                bitmask_ = mask;
                value_.Bits = BitConverter.DoubleToInt64Bits(value) ^ mask;
                lock_ = l;
            }
        }
    }

    public static implicit operator double(XDouble x) => x.Value;

    public static implicit operator XDouble(double value) => new(value);

    public static implicit operator XDouble(float value) => new((double)value);

    /// <summary>The exact double of <paramref name="value"/>.</summary>
    public static implicit operator XDouble(int value) => new((double)value);

    public static implicit operator XDouble(XShort x) => new((double)x.Value);

    public static implicit operator XDouble(XInt x) => new((double)x.Value);

    public static implicit operator XDouble(XFloat x) => new((double)x.Value);

    /// <summary>A new value holding the plain value plus 1.</summary>
    public static XDouble operator ++(XDouble x) => new(x.Value + 1d);

    /// <summary>A new value holding the plain value minus 1.</summary>
    public static XDouble operator --(XDouble x) => new(x.Value - 1d);

    /// <summary>Plain equality with <paramref name="other"/>; two NaNs are equal.</summary>
    public readonly bool Equals(double other) => Value.Equals(other);

    /// <summary>
    /// True for an <see cref="XDouble"/> or a plain double of the same value; false for anything else.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        XDouble x => Value.Equals(x.Value),
        double f => Value.Equals(f),
        _ => false,
    };

    /// <summary>The hash of the plain value.</summary>
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// −1, 0 or 1 as the plain value is below, equal to or above <paramref name="other"/>; NaN is below every number.
    /// </summary>
    public readonly int CompareTo(double other) => Math.Sign(Value.CompareTo(other));

    /// <summary>
    /// 1 for null; else as <see cref="CompareTo(double)"/> with an <see cref="XDouble"/> or a plain double.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is neither.</exception>
    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        XDouble x => CompareTo(x.Value),
        double f => CompareTo(f),
        _ => throw new ArgumentException(
            $"an XDouble compares with a double, not with {obj.GetType().Name}", nameof(obj)),
    };

    /// <summary>The plain value as the plain double formats it.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public readonly string ToString(string? format) => Value.ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
