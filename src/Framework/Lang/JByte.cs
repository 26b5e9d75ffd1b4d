using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>A boxed signed 8-bit integer.</summary>
public sealed class JByte
{
    /// <summary>The largest value.</summary>
    public const sbyte MAX_VALUE = 127;

    /// <summary>The smallest value.</summary>
    public const sbyte MIN_VALUE = -128;

    private readonly sbyte value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JByte(sbyte value)
    {
        value_ = value;
    }

    /// <summary>The value.</summary>
    public sbyte ByteValue() => value_;

    /// <summary>
    /// A decimal signed byte: optional white space around it, an optional "+" or "-", decimal digits only. Fails
    /// with <see cref="FormatException"/>, with <see cref="OverflowException"/> outside −128 to 127.
    /// </summary>
    public static sbyte ParseByte(string s) => NumberText.ParseInteger<sbyte>(s, 10);

    /// <summary>Radix 16: two's complement hexadecimal digits only ("ff" is −1); any other radix is read as 10.</summary>
    public static sbyte ParseByte(string s, int radix) => NumberText.ParseInteger<sbyte>(s, radix);

    /// <summary>True for a <see cref="JByte"/> of the same value.</summary>
    public override bool Equals(object? obj) => obj is JByte other && other.value_ == value_;

    /// <summary>The hash of the value.</summary>
    public override int GetHashCode() => value_.GetHashCode();

    /// <summary>The decimal text.</summary>
    public override string ToString() => value_.ToString(CultureInfo.InvariantCulture);

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator sbyte(JByte box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JByte(sbyte value) => new(value);
}
