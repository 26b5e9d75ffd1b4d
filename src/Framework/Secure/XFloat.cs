using System.Globalization;

namespace DuvizUrurary.Secure;

/// <summary>
/// A 32-bit float kept scrambled in memory: its bit pattern is stored XORed with a mask drawn anew at every
/// assignment. Locking, copying and the default value (0) are as for <see cref="XInt"/>.
/// </summary>
/// <remarks>
/// Equality and ordering are those of the plain float's <see cref="float.Equals(float)"/> and
/// <see cref="float.CompareTo(float)"/>: NaN equals NaN and orders below every number.
/// </remarks>
public partial struct XFloat : IComparable, IComparable<float>, IEquatable<float>
{
    internal int bitmask_;
    internal FloatUnion value_;
    internal Lock? lock_;

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public XFloat(float value)
    {
        Value = value;
    }

    /// <summary>
    /// A value holding the plain value of <paramref name="src"/>, under its own mask and its own lock.
    /// </summary>
    public XFloat(in XFloat src)
    {
        Value = src.Value;
    }

    /// <summary>The plain value; setting it stores the value's bits under a fresh mask.</summary>
    public float Value
    {
        readonly get
        {
            Lock? l = lock_;
            if (l is null)
            {
                return 0f;
            }
            lock (l)
            {
                return BitConverter.Int32BitsToSingle(value_.Bits ^ bitmask_);
            }
        }
        set
        {
            Lock l = lock_ ?? new Lock();
            int mask = XConfig.NextInt() | ScrambleSettings.MaskBits;
            lock (l)
            {
                bitmask_ = mask;
                value_.Bits = BitConverter.SingleToInt32Bits(value) ^ mask;
                lock_ = l;
            }
        }
    }

    public static implicit operator float(XFloat x) => x.Value;

    public static implicit operator XFloat(float value) => new(value);

    /// <summary>The nearest float to <paramref name="value"/>.</summary>
    public static implicit operator XFloat(int value) => new((float)value);

    public static implicit operator XFloat(XShort x) => new((float)x.Value);

    public static implicit operator XFloat(XInt x) => new((float)x.Value);

    /// <summary>A new value holding the plain value plus 1.</summary>
    public static XFloat operator ++(XFloat x) => new(x.Value + 1f);

    /// <summary>A new value holding the plain value minus 1.</summary>
    public static XFloat operator --(XFloat x) => new(x.Value - 1f);

    /// <summary>Plain equality with <paramref name="other"/>; two NaNs are equal.</summary>
    public readonly bool Equals(float other) => Value.Equals(other);

    /// <summary>True for an <see cref="XFloat"/> or a plain float of the same value; false for anything else.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        XFloat x => Value.Equals(x.Value),
        float f => Value.Equals(f),
        _ => false,
    };

    /// <summary>The hash of the plain value.</summary>
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>
    /// −1, 0 or 1 as the plain value is below, equal to or above <paramref name="other"/>; NaN is below every number.
    /// </summary>
    public readonly int CompareTo(float other) => Math.Sign(Value.CompareTo(other));

    /// <summary>
    /// 1 for null; else as <see cref="CompareTo(float)"/> with an <see cref="XFloat"/> or a plain float.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is neither.</exception>
    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        XFloat x => CompareTo(x.Value),
        float f => CompareTo(f),
        _ => throw new ArgumentException(
            $"an XFloat compares with a float, not with {obj.GetType().Name}", nameof(obj)),
    };

    /// <summary>The plain value as the plain float formats it.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public readonly string ToString(string? format) => Value.ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);
}
