using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>A boxed 64-bit double.</summary>
public sealed class JDouble
{
    /// <summary>The largest finite double.</summary>
    public const double MAX_VALUE = double.MaxValue;

    /// <summary>The negative of <see cref="MAX_VALUE"/> (not the smallest positive value).</summary>
    public const double MIN_VALUE = -double.MaxValue;

    /// <summary>Not a number.</summary>
    public const double NaN = double.NaN;

    /// <summary>Negative infinity.</summary>
    public const double NEGATIVE_INFINITY = double.NegativeInfinity;

    /// <summary>Positive infinity.</summary>
    public const double POSITIVE_INFINITY = double.PositiveInfinity;

    private readonly double value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JDouble(double value)
    {
        value_ = value;
    }

    /// <summary>The value.</summary>
    public double DoubleValue() => value_;

    /// <summary>Whether the value is NaN.</summary>
    public bool IsNaN() => double.IsNaN(value_);

    /// <summary>Whether the value is positive or negative infinity.</summary>
    public bool IsInfinite() => double.IsInfinity(value_);

    /// <summary>Whether <paramref name="v"/> is NaN.</summary>
    public static bool IsNaN(double v) => double.IsNaN(v);

    /// <summary>Whether <paramref name="v"/> is positive or negative infinity.</summary>
    public static bool IsInfinite(double v) => double.IsInfinity(v);

    /// <summary>
    /// A decimal number in the invariant form: optional white space around it, a leading or trailing sign, "," as
    /// thousands separator, an optional "." and fraction digits, no exponent. Fails with
    /// <see cref="FormatException"/>, with <see cref="OverflowException"/> beyond the double range.
    /// </summary>
    public static double ParseDouble(string s) => NumberText.ParseFraction<double>(s);

    /// <summary>A new box of <see cref="ParseDouble"/>.</summary>
    public static JDouble ValueOf(string s) => new(ParseDouble(s));

    /// <summary>The general number text of the current culture.</summary>
    public static string ToString(double d) => d.ToString(CultureInfo.CurrentCulture);

    /// <summary>True for a <see cref="JDouble"/> whose value compares equal (never for NaN; 0 equals −0).</summary>
    public override bool Equals(object? obj) => obj is JDouble other && other.value_ == value_;

    /// <summary>The hash of the value; 0 and −0 hash alike.</summary>
    public override int GetHashCode() => value_ == 0 ? 0 : value_.GetHashCode();

    /// <summary>The general number text of the current culture.</summary>
    public override string ToString() => value_.ToString(CultureInfo.CurrentCulture);

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator double(JDouble box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JDouble(double value) => new(value);
}
