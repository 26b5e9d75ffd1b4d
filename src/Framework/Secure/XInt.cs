using System.Globalization;

namespace DuvizUrurary.Secure;

/// <summary>
/// A signed 32-bit number kept scrambled in memory: the value is stored XORed with a random mask that is drawn anew
/// at every assignment, so the plain value never stands in a field of its own. It behaves like the plain int it
/// stands for: it converts both ways without a cast, compares, hashes and formats as the plain value.
/// </summary>
/// <remarks>
/// <para>A value type: assignment copies the mask and the scrambled bits, and copies share one lock object, taken
/// around every read and assignment of <see cref="Value"/>. The all-zero default value reads 0 and has no lock; its
/// first assignment makes one, so a value that is to be shared between threads is assigned once first (every
/// constructor and conversion does that).</para>
/// <para>Arithmetic runs on the plain value: <c>x = x + 1</c> reads, adds and stores under a fresh mask.</para>
/// <para>Each kind converts implicitly from and to its plain type, so the copy constructors take their source as
/// <c>in</c>: a plain argument such as a literal then selects the plain constructor (<c>new XLong(0)</c>) where the
/// two would otherwise be ambiguous.</para>
/// </remarks>
public partial struct XInt : IComparable, IComparable<int>, IEquatable<int>
{
    internal int bitmask_;
    internal int value_;
    internal Lock? lock_;

    /// <summary>A value holding <paramref name="value"/>.</summary>
    public XInt(int value)
    {
        Value = value;
    }

    /// <summary>
    /// A value holding the plain value of <paramref name="src"/>, under its own mask and its own lock.
    /// </summary>
    public XInt(in XInt src)
    {
        Value = src.Value;
    }

    /// <summary>The plain value; setting it stores the value under a fresh mask.</summary>
    public int Value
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
            int mask = XConfig.NextInt() | ScrambleSettings.MaskBits;
            lock (l)
            {
                bitmask_ = mask;
                value_ = value ^ mask;
                lock_ = l;
            }
        }
    }

    public static implicit operator int(XInt x) => x.Value;

    public static implicit operator XInt(int value) => new(value);

    public static implicit operator XInt(XShort x) => new((int)x.Value);

    /// <summary>The plain value truncated toward zero; out of range gives the nearest end, NaN gives 0.</summary>
    public static explicit operator XInt(XFloat x) => new(ScrambledConvert.ToInt(x.Value));

    /// <summary>The plain value truncated toward zero; out of range gives the nearest end, NaN gives 0.</summary>
    public static explicit operator XInt(XDouble x) => new(ScrambledConvert.ToInt(x.Value));

    /// <summary>A new value holding the plain value plus 1, wrapping at the int range.</summary>
    public static XInt operator ++(XInt x) => new(unchecked(x.Value + 1));

    /// <summary>A new value holding the plain value minus 1, wrapping at the int range.</summary>
    public static XInt operator --(XInt x) => new(unchecked(x.Value - 1));

    /// <summary>Plain equality with <paramref name="other"/>.</summary>
    public readonly bool Equals(int other) => Value == other;

    /// <summary>True for an <see cref="XInt"/> or a plain int of the same value; false for anything else.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        XInt x => Value == x.Value,
        int i => Value == i,
        _ => false,
    };

    /// <summary>The hash of the plain value.</summary>
    public override readonly int GetHashCode() => Value.GetHashCode();

    /// <summary>−1, 0 or 1 as the plain value is below, equal to or above <paramref name="other"/>.</summary>
    public readonly int CompareTo(int other)
    {
        int v = Value;
        return v < other ? -1 : v > other ? 1 : 0;
    }

    /// <summary>1 for null; else as <see cref="CompareTo(int)"/> with an <see cref="XInt"/> or a plain int.</summary>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is neither.</exception>
    public readonly int CompareTo(object? obj) => obj switch
    {
        null => 1,
        XInt x => CompareTo(x.Value),
        int i => CompareTo(i),
        _ => throw new ArgumentException($"an XInt compares with an int, not with {obj.GetType().Name}", nameof(obj)),
    };

    /// <summary>The plain value as the plain int formats it.</summary>
    public override readonly string ToString() => Value.ToString(CultureInfo.CurrentCulture);

    public readonly string ToString(IFormatProvider? provider) => Value.ToString(provider);

    public readonly string ToString(string? format) => Value.ToString(format, CultureInfo.CurrentCulture);

    public readonly string ToString(string? format, IFormatProvider? provider) => Value.ToString(format, provider);

    /// <summary>Copies <paramref name="length"/> plain ints into scrambled values, each under a fresh mask.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(int[] src, int srcPos, XInt[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = new XInt(src[srcPos + i]);
        }
    }

    /// <summary>Copies the plain values of <paramref name="length"/> scrambled values into plain ints.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range lies outside an array; nothing is copied.</exception>
    public static void Arraycopy(XInt[] src, int srcPos, int[] dest, int destPos, int length)
    {
        ScrambledArrays.CheckCopy(src, srcPos, dest, destPos, length);
        for (int i = 0; i < length; i++)
        {
            dest[destPos + i] = src[srcPos + i].Value;
        }
    }
}
