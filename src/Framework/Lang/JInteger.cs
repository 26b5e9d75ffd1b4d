using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>A boxed 32-bit integer, and the parser of numbers in tables, replies and settings.</summary>
public sealed class JInteger
{
    /// <summary>The largest value.</summary>
    public const int MAX_VALUE = int.MaxValue;

    /// <summary>The smallest value.</summary>
    public const int MIN_VALUE = int.MinValue;

    private readonly int value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JInteger(int value)
    {
        value_ = value;
    }

    /// <summary>The value.</summary>
    public int IntValue() => value_;

    /// <summary>
    /// A decimal 32-bit integer: optional white space around it, an optional "+" or "-", decimal digits only (no
    /// grouping, point, exponent or prefix). Fails with <see cref="FormatException"/> (the empty text included),
    /// with <see cref="OverflowException"/> when out of range, with <see cref="ArgumentNullException"/> on null.
    /// </summary>
    public static int ParseInt(string s) => NumberText.ParseInteger<int>(s, 10);

    /// <summary>
    /// Radix 16: hexadecimal digits only (no sign, white space or prefix) read as the two's complement bit pattern,
    /// so "ffffffff" is −1. Any other radix is read as 10.
    /// </summary>
    public static int ParseInt(string s, int radix) => NumberText.ParseInteger<int>(s, radix);

    /// <summary>A new box of <see cref="ParseInt(string)"/>.</summary>
    public static JInteger ValueOf(string s) => new(ParseInt(s));

    /// <summary>A new box of <see cref="ParseInt(string, int)"/>.</summary>
    public static JInteger ValueOf(string s, int radix) => new(ParseInt(s, radix));

    /// <summary>The decimal text.</summary>
    public static string ToString(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lower-case hexadecimal whatever <paramref name="radix"/> is: the digits of <paramref name="i"/>, or "-" and the
    /// digits of −<paramref name="i"/> when negative.
    /// </summary>
    public static string ToString(int i, int radix)
    {
        _ = radix;
        return NumberText.SignedHex(i);
    }

    /// <summary>The 32-bit two's complement pattern in base 2, without leading zeros.</summary>
    public static string ToBinaryString(int i) => Convert.ToString(i, 2);

    /// <summary>The 32-bit two's complement pattern in base 8, without leading zeros.</summary>
    public static string ToOctalString(int i) => Convert.ToString(i, 8);

    /// <summary>The 32-bit two's complement pattern in lower-case base 16, without leading zeros.</summary>
    public static string ToHexString(int i) => ((uint)i).ToString("x", CultureInfo.InvariantCulture);

    /// <summary>True for a <see cref="JInteger"/> of the same value.</summary>
    public override bool Equals(object? obj) => obj is JInteger other && other.value_ == value_;

    /// <summary>The hash of the value.</summary>
    public override int GetHashCode() => value_.GetHashCode();

    /// <summary>The decimal text.</summary>
    public override string ToString() => value_.ToString(CultureInfo.InvariantCulture);

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator int(JInteger box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JInteger(int value) => new(value);
}
