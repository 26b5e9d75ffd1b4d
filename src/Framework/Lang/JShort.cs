using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>A boxed 16-bit integer.</summary>
public sealed class JShort
{
    /// <summary>The largest value.</summary>
    public const short MAX_VALUE = 32767;

    /// <summary>The smallest value.</summary>
    public const short MIN_VALUE = -32768;

    private readonly short value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JShort(short value)
    {
        value_ = value;
    }

    /// <summary>The value.</summary>
    public short ShortValue() => value_;

    /// <summary>
    /// A decimal 16-bit integer: optional white space around it, an optional "+" or "-", decimal digits only.
    /// Fails with <see cref="FormatException"/>, with <see cref="OverflowException"/> when out of range.
    /// </summary>
    public static short ParseShort(string s) => NumberText.ParseInteger<short>(s, 10);

    /// <summary>Radix 16: two's complement hexadecimal digits only ("ffff" is −1); any other radix is read as 10.</summary>
    public static short ParseShort(string s, int radix) => NumberText.ParseInteger<short>(s, radix);

    /// <summary>True for a <see cref="JShort"/> of the same value.</summary>
    public override bool Equals(object? obj) => obj is JShort other && other.value_ == value_;

    /// <summary>The hash of the value.</summary>
    public override int GetHashCode() => value_.GetHashCode();

    /// <summary>The decimal text.</summary>
    public override string ToString() => value_.ToString(CultureInfo.InvariantCulture);

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator short(JShort box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JShort(short value) => new(value);
}
