using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>A boxed 64-bit integer, and the parser of times and identifiers.</summary>
public sealed class JLong
{
    /// <summary>The largest value.</summary>
    public const long MAX_VALUE = long.MaxValue;

    /// <summary>The smallest value.</summary>
    public const long MIN_VALUE = long.MinValue;

    private readonly long value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JLong(long value)
    {
        value_ = value;
    }

    /// <summary>The value.</summary>
    public long LongValue() => value_;

    /// <summary>
    /// A decimal 64-bit integer: optional white space around it, an optional "+" or "-", decimal digits only.
    /// Fails with <see cref="FormatException"/>, with <see cref="OverflowException"/> when out of range.
    /// </summary>
    public static long ParseLong(string s) => NumberText.ParseInteger<long>(s, 10);

    /// <summary>Radix 16: two's complement hexadecimal digits only; any other radix is read as 10.</summary>
    public static long ParseLong(string s, int radix) => NumberText.ParseInteger<long>(s, radix);

    /// <summary>The decimal text.</summary>
    public static string ToString(long i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lower-case hexadecimal whatever <paramref name="radix"/> is: the digits of <paramref name="i"/>, or "-" and the
    /// digits of −<paramref name="i"/> when negative.
    /// </summary>
    public static string ToString(long i, int radix)
    {
        _ = radix;
        return NumberText.SignedHex(i);
    }

    /// <summary>True for a <see cref="JLong"/> of the same value.</summary>
    public override bool Equals(object? obj) => obj is JLong other && other.value_ == value_;

    /// <summary>The hash of the value.</summary>
    public override int GetHashCode() => value_.GetHashCode();

    /// <summary>The decimal text.</summary>
    public override string ToString() => value_.ToString(CultureInfo.InvariantCulture);

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator long(JLong box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JLong(long value) => new(value);
}
