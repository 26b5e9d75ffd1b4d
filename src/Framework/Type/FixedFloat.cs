using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Types;

/// <summary>
/// A decimal fixed-point number with two places after the point, kept as the number times 100 in one signed 64-bit
/// integer (12.34 is 1234, −0.05 is −5). It mixes with int, long and float operands; an integer division or modulo
/// by zero gives 0 instead of failing.
/// </summary>
/// <remarks>
/// <para>An int operand that is scaled by 100 is scaled in 32-bit arithmetic (keep it within ±21,474,836); a long
/// operand in 64 bits. Values beyond these ranges wrap.</para>
/// <para>A float becomes a fixed-point number by rounding the whole value to the nearest hundredth, so 1.999 gives
/// 2.00 and the float nearest to 0.29 gives 0.29. The sums and differences with a float keep their own nudged
/// truncation of f × 100 + 0.1.</para>
/// <para>The byte form is the number times 100 as 8 big-endian bytes.</para>
/// </remarks>
public struct FixedFloat : ISerializable, IComparable, IComparable<FixedFloat>, IEquatable<FixedFloat>
{
    private const int Scale = 100;

    private long value_;

    /// <summary>
    /// Magnitude |<paramref name="intValue"/>| × 100 + |<paramref name="decimalValue"/>| mod 100, computed in 32
    /// bits; negative when either argument is negative.
    /// </summary>
    public FixedFloat(int intValue, int decimalValue)
    {
        int magnitude = unchecked(JMath.Abs(intValue) * Scale + JMath.Abs(decimalValue) % Scale);
        value_ = intValue < 0 || decimalValue < 0 ? -(long)magnitude : magnitude;
    }

    /// <summary><paramref name="value"/> × 100, scaled in 32 bits.</summary>
    public FixedFloat(int value)
    {
        value_ = unchecked(value * Scale);
    }

    /// <summary><paramref name="value"/> rounded to the nearest hundredth (NaN gives 0, infinities the range ends).</summary>
    public FixedFloat(float value)
    {
        value_ = FromFloat(value);
    }

    private FixedFloat(long raw, bool _)
    {
        value_ = raw;
    }

    /// <summary>The number times 100.</summary>
    public long Value
    {
        readonly get => value_;
        set => value_ = value;
    }

    /// <summary>
    /// The integer part, truncated toward zero. Writing keeps the two places and takes the sign of the new integer
    /// part alone: <c>Integer = 0</c> on −1.50 gives 0.50.
    /// </summary>
    public int Integer
    {
        readonly get => unchecked((int)(value_ / Scale));
        set
        {
            long magnitude = unchecked(Math.Abs((long)value) * Scale + JMath.Abs(value_) % Scale);
            value_ = value < 0 ? -magnitude : magnitude;
        }
    }

    /// <summary>
    /// The hundredths, −99 to 99, signed as the number. Writing d keeps the integer part, adds |d| unreduced and
    /// takes the sign of d alone: <c>Decimal = 150</c> on 2.00 gives 3.50.
    /// </summary>
    public int Decimal
    {
        readonly get => (int)(value_ % Scale);
        set
        {
            long magnitude = unchecked(JMath.Abs(value_) / Scale * Scale + Math.Abs((long)value));
            value_ = value < 0 ? -magnitude : magnitude;
        }
    }

    private static FixedFloat Raw(long raw) => new(raw, false);

    /// <summary>
    /// The nearest hundredth of <paramref name="v"/>, halves away from zero, worked out in double precision from the
    /// float's exact value; NaN gives 0 and values beyond the range its nearest end.
    /// </summary>
    private static long FromFloat(float v)
    {
        if (float.IsNaN(v))
        {
            return 0;
        }
        double scaled = Math.Round((double)v * Scale, MidpointRounding.AwayFromZero);
        return (long)Math.Clamp(scaled, long.MinValue, long.MaxValue);
    }

    // The sums with a float: f × 100 + 0.1 in single precision, truncated, whatever the sign.
    private static long Nudged(float f) => ValueMath.Truncate(f * Scale + 0.1f);

    public static implicit operator FixedFloat(int v) => new(v, 0);

    /// <summary>The float rounded to the nearest hundredth.</summary>
    public static implicit operator FixedFloat(float v) => Raw(FromFloat(v));

    /// <summary>The integer part, truncated toward zero.</summary>
    public static explicit operator int(FixedFloat v) => unchecked((int)(v.value_ / Scale));

    public static implicit operator float(FixedFloat v) => (float)v.value_ / Scale;

    // ---- sums and differences ----

    public static int operator +(int i, FixedFloat a) => unchecked(i + a.Integer);

    public static int operator -(int i, FixedFloat a) => unchecked(i - a.Integer);

    public static long operator +(long l, FixedFloat a) => unchecked(l + a.Integer);

    public static long operator -(long l, FixedFloat a) => unchecked(l - a.Integer);

    public static float operator +(float f, FixedFloat a) => f + (float)a.value_ / Scale;

    public static float operator -(float f, FixedFloat a) => f - (float)a.value_ / Scale;

    public static FixedFloat operator +(FixedFloat a, int i) => Raw(unchecked(a.value_ + i * Scale));

    public static FixedFloat operator -(FixedFloat a, int i) => Raw(unchecked(a.value_ - i * Scale));

    public static FixedFloat operator +(FixedFloat a, long l) => Raw(unchecked(a.value_ + l * Scale));

    public static FixedFloat operator -(FixedFloat a, long l) => Raw(unchecked(a.value_ - l * Scale));

    /// <summary>Adds the truncation of f × 100 + 0.1 (single precision): 1.00 + (−0.29f) gives 0.72.</summary>
    public static FixedFloat operator +(FixedFloat a, float f) => Raw(unchecked(a.value_ + Nudged(f)));

    /// <summary>Subtracts the truncation of f × 100 + 0.1 (single precision).</summary>
    public static FixedFloat operator -(FixedFloat a, float f) => Raw(unchecked(a.value_ - Nudged(f)));

    public static FixedFloat operator +(FixedFloat a, FixedFloat b) => Raw(unchecked(a.value_ + b.value_));

    public static FixedFloat operator -(FixedFloat a, FixedFloat b) => Raw(unchecked(a.value_ - b.value_));

    // ---- products ----

    public static int operator *(int i, FixedFloat a) => unchecked((int)(i * a.value_ / Scale));

    public static long operator *(long l, FixedFloat a) => unchecked(l * a.value_ / Scale);

    public static float operator *(float f, FixedFloat a) => (float)a.value_ * f / Scale;

    /// <summary>The number times the operand, without rescaling.</summary>
    public static FixedFloat operator *(FixedFloat a, int i) => Raw(unchecked(a.value_ * i));

    /// <summary>The number times the operand, without rescaling.</summary>
    public static FixedFloat operator *(FixedFloat a, long l) => Raw(unchecked(a.value_ * l));

    public static FixedFloat operator *(FixedFloat a, float f) => Raw(ValueMath.Truncate((float)a.value_ * f));

    public static FixedFloat operator *(FixedFloat a, FixedFloat b) => Raw(unchecked(a.value_ * b.value_ / Scale));

    // ---- quotients (an integer division by zero gives 0) ----

    public static int operator /(int i, FixedFloat a) => unchecked((int)ValueMath.Div(unchecked(i * Scale), a.value_));

    public static long operator /(long l, FixedFloat a) => ValueMath.Div(unchecked(l * Scale), a.value_);

    public static float operator /(float f, FixedFloat a) => f * Scale / (float)a.value_;

    public static FixedFloat operator /(FixedFloat a, int i) => Raw(ValueMath.Div(a.value_, i));

    public static FixedFloat operator /(FixedFloat a, long l) => Raw(ValueMath.Div(a.value_, l));

    /// <summary>The truncated quotient; a zero divisor gives 0.00 as the integer divisions do.</summary>
    public static FixedFloat operator /(FixedFloat a, float f) =>
        f == 0f ? Raw(0) : Raw(ValueMath.Truncate((float)a.value_ / f));

    public static FixedFloat operator /(FixedFloat a, FixedFloat b) => Raw(ValueMath.Div(unchecked(a.value_ * Scale), b.value_));

    public static FixedFloat operator ++(FixedFloat a) => Raw(unchecked(a.value_ + Scale));

    public static FixedFloat operator --(FixedFloat a) => Raw(unchecked(a.value_ - Scale));

    // ---- comparisons ----

    public static bool operator ==(FixedFloat a, int i) => a.value_ == unchecked(i * Scale);

    public static bool operator !=(FixedFloat a, int i) => a.value_ != unchecked(i * Scale);

    public static bool operator <(FixedFloat a, int i) => a.value_ < unchecked(i * Scale);

    public static bool operator >(FixedFloat a, int i) => a.value_ > unchecked(i * Scale);

    public static bool operator <=(FixedFloat a, int i) => a.value_ <= unchecked(i * Scale);

    public static bool operator >=(FixedFloat a, int i) => a.value_ >= unchecked(i * Scale);

    public static bool operator ==(FixedFloat a, long l) => a.value_ == unchecked(l * Scale);

    public static bool operator !=(FixedFloat a, long l) => a.value_ != unchecked(l * Scale);

    public static bool operator <(FixedFloat a, long l) => a.value_ < unchecked(l * Scale);

    public static bool operator >(FixedFloat a, long l) => a.value_ > unchecked(l * Scale);

    public static bool operator <=(FixedFloat a, long l) => a.value_ <= unchecked(l * Scale);

    public static bool operator >=(FixedFloat a, long l) => a.value_ >= unchecked(l * Scale);

    /// <summary>The number against the truncation of f × 100.</summary>
    public static bool operator ==(FixedFloat a, float f) => !float.IsNaN(f) && a.value_ == ValueMath.Truncate(f * Scale);

    public static bool operator !=(FixedFloat a, float f) => !(a == f);

    /// <summary>The number as a float against f × 100; false when f is NaN (as for the other orderings).</summary>
    public static bool operator <(FixedFloat a, float f) => (float)a.value_ < f * Scale;

    public static bool operator >(FixedFloat a, float f) => (float)a.value_ > f * Scale;

    public static bool operator <=(FixedFloat a, float f) => (float)a.value_ <= f * Scale;

    public static bool operator >=(FixedFloat a, float f) => (float)a.value_ >= f * Scale;

    public static bool operator ==(FixedFloat a, FixedFloat b) => a.value_ == b.value_;

    public static bool operator !=(FixedFloat a, FixedFloat b) => a.value_ != b.value_;

    public static bool operator <(FixedFloat a, FixedFloat b) => a.value_ < b.value_;

    public static bool operator >(FixedFloat a, FixedFloat b) => a.value_ > b.value_;

    public static bool operator <=(FixedFloat a, FixedFloat b) => a.value_ <= b.value_;

    public static bool operator >=(FixedFloat a, FixedFloat b) => a.value_ >= b.value_;

    /// <summary>A boxed int, long, float or fixed-point number compares as <c>==</c> does; anything else is unequal.</summary>
    public override readonly bool Equals(object? obj) => obj switch
    {
        int i => this == i,
        long l => this == l,
        float f => this == f,
        FixedFloat x => value_ == x.value_,
        _ => false,
    };

    public readonly bool Equals(FixedFloat other) => value_ == other.value_;

    /// <summary>1, 0 or −1 as this number is greater than, equal to or less than <paramref name="obj"/>.</summary>
    public readonly int CompareTo(FixedFloat obj) => value_.CompareTo(obj.value_);

    /// <summary>
    /// Null and unknown types give 0; a boxed int or long compares with its value times 100, a boxed float with f ×
    /// 100 as floats (NaN gives 0), a boxed fixed-point number as <see cref="CompareTo(FixedFloat)"/>.
    /// </summary>
    public readonly int CompareTo(object? obj)
    {
        switch (obj)
        {
            case int i:
                return Sign(value_, unchecked(i * Scale));
            case long l:
                return Sign(value_, unchecked(l * Scale));
            case float f:
                float scaled = f * Scale;
                float mine = value_;
                return scaled < mine ? 1 : scaled > mine ? -1 : 0;
            case FixedFloat x:
                return CompareTo(x);
            default:
                return 0;
        }
    }

    /// <summary>The low 32 bits of the number XOR its high 32 bits.</summary>
    public override readonly int GetHashCode() => unchecked((int)value_ ^ (int)(value_ >> 32));

    /// <summary>The decimal text with two places: 0.00, 1.50, −0.05.</summary>
    public override readonly string ToString()
    {
        long whole = Math.Abs(value_ / Scale);
        long hundredths = Math.Abs(value_ % Scale);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{(value_ < 0 ? "-" : "")}{whole}{(hundredths > 9 ? "." : ".0")}{hundredths}");
    }

    /// <summary>
    /// The decimal text of <see cref="ToString"/>: an integer part (optional sign, surrounding white space), then,
    /// after a ".", fraction digits read as decimals ("1.5" is 1.50, "1.05" is 1.05; digits after the second are
    /// dropped). The sign of the text holds also for values between −1 and 0 ("-0.25" is −0.25). Text after a
    /// second "." is ignored.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="s"/> is null.</exception>
    /// <exception cref="FormatException">The integer part is not an integer, or the fraction is not digits.</exception>
    /// <exception cref="OverflowException">The integer part lies outside the int range.</exception>
    public static FixedFloat Parse(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        string[] parts = s.Split('.');
        int integer = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        bool negative = parts[0].AsSpan().Trim().StartsWith("-");
        int hundredths = parts.Length > 1 ? ParseFraction(parts[1]) : 0;
        return new FixedFloat(integer, negative ? -hundredths : hundredths);
    }

    /// <summary><see cref="Parse"/>; on any failure false, with <paramref name="result"/> 0.00.</summary>
    public static bool TryParse(string? s, out FixedFloat result)
    {
        result = default;
        try
        {
            result = Parse(s!);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            result = default;
            return false;
        }
    }

    /// <summary>The number times 100 as 8 big-endian bytes.</summary>
    public readonly void Serialize(OutputStream os) => StreamUtil.WriteLong(os, value_);

    /// <summary>Reads the number times 100.</summary>
    public void Deserialize(InputStream stream) => value_ = StreamUtil.ReadLong(stream);

    private static int Sign(long mine, long other) => mine > other ? 1 : mine < other ? -1 : 0;

    // Fraction digits as decimals: the first two digits are the hundredths, a single digit the tenths.
    private static int ParseFraction(string text)
    {
        ReadOnlySpan<char> digits = text.AsSpan().Trim();
        if (digits.IsEmpty)
        {
            throw new FormatException("a fixed-point number needs digits after its decimal point");
        }
        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
            {
                throw new FormatException($"the fraction \"{text}\" of a fixed-point number is not decimal digits");
            }
        }
        int tenths = digits[0] - '0';
        int rest = digits.Length > 1 ? digits[1] - '0' : 0;
        return tenths * 10 + rest;
    }
}
