using System.Globalization;
using System.Numerics;

namespace DuvizUrurary.Lang;

/// <summary>The parsing and digit rules shared by the boxed number classes.</summary>
internal static class NumberText
{
    /// <summary>
    /// Radix 16: hexadecimal digits only (no sign, white space or prefix), read as the type's two's complement bit
    /// pattern. Any other radix: decimal with optional surrounding white space and an optional leading sign.
    /// Fails with <see cref="FormatException"/>, <see cref="OverflowException"/> or <see cref="ArgumentNullException"/>.
    /// </summary>
    public static T ParseInteger<T>(string s, int radix) where T : IBinaryInteger<T>
    {
        ArgumentNullException.ThrowIfNull(s);
        return radix == 16
            ? T.Parse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)
            : T.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A decimal fraction in the invariant form: optional surrounding white space, a leading or trailing sign, ","
    /// as thousands separator, an optional "." and fraction digits; no exponent, no NaN or infinity words. A value
    /// beyond the type's range fails with <see cref="OverflowException"/>.
    /// </summary>
    public static T ParseFraction<T>(string s) where T : IFloatingPointIeee754<T>
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!T.TryParse(s, NumberStyles.Number, CultureInfo.InvariantCulture, out T? value) || !HasOnlyNumberCharacters(s))
        {
            throw new FormatException($"not a decimal number: \"{s}\"");
        }
        if (T.IsInfinity(value))
        {
            throw new OverflowException($"\"{s}\" is beyond the range of {typeof(T).Name}");
        }
        return value;
    }

    /// <summary>Lower-case hexadecimal of the magnitude, with "-" before a negative value.</summary>
    public static string SignedHex(long value) =>
        value >= 0
            ? ((ulong)value).ToString("x", CultureInfo.InvariantCulture)
            : "-" + unchecked((ulong)-value).ToString("x", CultureInfo.InvariantCulture);

    // The platform parser also accepts the words for NaN and infinity; the decimal form has digits only.
    private static bool HasOnlyNumberCharacters(string s)
    {
        foreach (char c in s)
        {
            if (!(char.IsAsciiDigit(c) || char.IsWhiteSpace(c) || c is '+' or '-' or ',' or '.'))
            {
                return false;
            }
        }
        return true;
    }
}
