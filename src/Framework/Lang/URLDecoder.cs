using System.Globalization;
using System.Text;

namespace DuvizUrurary.Lang;

/// <summary>
/// Decoding of percent-coded query values: "+" is a space, "%" and two hexadecimal digits a byte, any other
/// character its own bytes; the collected bytes are then decoded at once, invalid sequences becoming U+FFFD.
/// </summary>
public static class URLDecoder
{
    /// <summary><see cref="Decode(string, string)"/> in UTF-8.</summary>
    public static string Decode(string s) => Decode(s, "UTF-8");

    /// <summary>
    /// The decoded text of <paramref name="s"/> in the encoding named <paramref name="enc"/>. White space next to
    /// an escape's digits is allowed ("% A" is 0x0A). A "%" without two following characters that form a
    /// hexadecimal byte fails with <see cref="FormatException"/>; an unknown encoding fails too.
    /// </summary>
    public static string Decode(string s, string enc)
    {
        ArgumentNullException.ThrowIfNull(s);
        Encoding encoding = TextEncodings.Get(enc);

        var space = new StringBuilder();
        foreach (byte b in encoding.GetBytes(" "))
        {
            URLEncoder.AppendPercent(space, b);
        }
        string text = s.Replace("+", space.ToString(), StringComparison.Ordinal);

        var bytes = new List<byte>(text.Length);
        Span<byte> unitBytes = stackalloc byte[encoding.GetMaxByteCount(2)];
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '%')
            {
                if (i + 2 >= text.Length)
                {
                    throw new FormatException($"incomplete escape at index {i} of \"{s}\"");
                }
                if (!byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b))
                {
                    throw new FormatException($"bad escape \"{text.Substring(i, 3)}\" at index {i} of \"{s}\"");
                }
                bytes.Add(b);
                i += 3;
                continue;
            }
            // A surrogate pair contributes the bytes of the character it forms, not two replacements.
            int units = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            int n = encoding.GetBytes(text.AsSpan(i, units), unitBytes);
            for (int k = 0; k < n; k++)
            {
                bytes.Add(unitBytes[k]);
            }
            i += units;
        }
        return encoding.GetString(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes));
    }
}
