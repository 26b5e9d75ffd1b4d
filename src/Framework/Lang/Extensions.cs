using System.Globalization;
using DuvizUrurary.Util;

namespace DuvizUrurary.Lang;

/// <summary>Fractions of numbers and numbers printed with a fixed count of decimals (timings on developer overlays).</summary>
public static class Extensions
{
    /// <summary><paramref name="v"/> minus its integer part (truncated toward zero): the fraction keeps the sign.</summary>
    public static double GetDecimals(this double v) => v - Math.Truncate(v);

    /// <summary><see cref="GetDecimals(double)"/> of the value widened to double.</summary>
    public static double GetDecimals(this float v) => GetDecimals((double)v);

    /// <summary>
    /// The integer part right-aligned with spaces to <paramref name="figures"/> UTF-8 bytes, then, when
    /// <paramref name="decimals"/> is at least 1, "." and that many decimals, truncated (not rounded).
    /// </summary>
    /// <remarks>
    /// A negative value prints its minus sign once, before the integer digits ("-2.75", "-0.50"). The integer part of
    /// a value outside the int64 range is clamped to it; NaN prints as 0. At most 18 decimals.
    /// </remarks>
    public static string ToString(this double v, int figures, int decimals)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(decimals, 18);
        bool negative = v < 0;
        double a = Math.Abs(v);
        // Saturating conversion: out-of-range values clamp, NaN becomes 0.
        long i = (long)Math.Truncate(a);
        string whole = (negative ? "-" : "") + i.ToString(CultureInfo.InvariantCulture);
        string text = StringUtil.FormatString(whole, figures);
        if (decimals < 1)
        {
            return text;
        }
        double fraction = double.IsFinite(a) ? a - Math.Truncate(a) : 0;
        long scale = 1;
        for (int k = 0; k < decimals; k++)
        {
            scale *= 10;
        }
        long digits = decimals <= 9 ? (int)(fraction * (int)scale) : (long)(fraction * scale);
        string fractionText = StringUtil.FormatString(
            digits.ToString(CultureInfo.InvariantCulture), decimals, '0');
        return text + "." + fractionText;
    }

    /// <summary><see cref="ToString(double, int, int)"/> of the value widened to double.</summary>
    public static string ToString(this float v, int figures, int decimals) => ToString((double)v, figures, decimals);
}
