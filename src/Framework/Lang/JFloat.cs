using System.Globalization;

namespace DuvizUrurary.Lang;

/// <summary>A boxed 32-bit float, and the parser of decimal fractions in resources and tables.</summary>
public sealed class JFloat
{
    /// <summary>The largest finite float.</summary>
    public const float MAX_VALUE = float.MaxValue;

    /// <summary>The negative of <see cref="MAX_VALUE"/> (not the smallest positive value).</summary>
    public const float MIN_VALUE = -float.MaxValue;

    /// <summary>Not a number.</summary>
    public const float NaN = float.NaN;

    /// <summary>Negative infinity.</summary>
    public const float NEGATIVE_INFINITY = float.NegativeInfinity;

    /// <summary>Positive infinity.</summary>
    public const float POSITIVE_INFINITY = float.PositiveInfinity;

    private readonly float value_;

    /// <summary>Boxes <paramref name="value"/>.</summary>
    public JFloat(float value)
    {
        value_ = value;
    }

    /// <summary>Boxes <paramref name="value"/> narrowed to float.</summary>
    public JFloat(double value)
    {
        value_ = (float)value;
    }

    /// <summary>The value.</summary>
    public float FloatValue() => value_;

    /// <summary>Whether the value is NaN.</summary>
    public bool IsNaN() => float.IsNaN(value_);

    /// <summary>Whether the value is positive or negative infinity.</summary>
    public bool IsInfinite() => float.IsInfinity(value_);

    /// <summary>Whether <paramref name="v"/> is NaN.</summary>
    public static bool IsNaN(float v) => float.IsNaN(v);

    /// <summary>Whether <paramref name="v"/> is positive or negative infinity.</summary>
    public static bool IsInfinite(float v) => float.IsInfinity(v);

    /// <summary>
    /// A decimal number in the invariant form: optional white space around it, a leading or trailing sign, "," as
    /// thousands separator, an optional "." and fraction digits, no exponent. Fails with
    /// <see cref="FormatException"/>, with <see cref="OverflowException"/> beyond the float range.
    /// </summary>
    public static float ParseFloat(string s) => NumberText.ParseFraction<float>(s);

    /// <summary>A new box of <see cref="ParseFloat"/>.</summary>
    public static JFloat ValueOf(string s) => new(ParseFloat(s));

    /// <summary>The general number text of the current culture.</summary>
    public static string ToString(float f) => f.ToString(CultureInfo.CurrentCulture);

    /// <summary>True for a <see cref="JFloat"/> whose value compares equal (never for NaN; 0 equals −0).</summary>
    public override bool Equals(object? obj) => obj is JFloat other && other.value_ == value_;

    /// <summary>The hash of the value; 0 and −0 hash alike.</summary>
    public override int GetHashCode() => value_ == 0 ? 0 : value_.GetHashCode();

    /// <summary>The general number text of the current culture.</summary>
    public override string ToString() => value_.ToString(CultureInfo.CurrentCulture);

    /// <summary>Unboxes; the box must exist.</summary>
    public static implicit operator float(JFloat box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return box.value_;
    }

    /// <summary>Boxes into a new object.</summary>
    public static implicit operator JFloat(float value) => new(value);
}
