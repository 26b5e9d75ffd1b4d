using System.Text;

namespace DuvizUrurary.Lang;

/// <summary>
/// Percent coding of query values. Only space ("+") and the four marks "*", "-", ".", "_" have fixed replacements;
/// every other character, letters and digits included, is written as the bytes of its encoding, each as "%" and two
/// upper-case hexadecimal digits. So "a b" becomes "%61+%62".
/// </summary>
public static class URLEncoder
{
    private static readonly Dictionary<char, string> convertTable_;

    static URLEncoder()
    {
        convertTable_ = [];
        InitStatics(convertTable_);
    }

    private static void InitStatics(Dictionary<char, string> table)
    {
        table[' '] = "+";
        table['*'] = "*";
        table['-'] = "-";
        table['.'] = ".";
        table['_'] = "_";
    }

    /// <summary><see cref="Encode(string, string)"/> in UTF-8.</summary>
    public static string Encode(string s) => Encode(s, "UTF-8");

    /// <summary>
    /// The percent-encoded text of <paramref name="s"/> in the encoding named <paramref name="enc"/>. A surrogate
    /// pair is encoded as the one character it forms; a lone surrogate gives the encoding's replacement.
    /// </summary>
    public static string Encode(string s, string enc)
    {
        ArgumentNullException.ThrowIfNull(s);
        Encoding encoding = TextEncodings.Get(enc);
        var sb = new StringBuilder(s.Length * 3);
        Span<byte> bytes = stackalloc byte[encoding.GetMaxByteCount(2)];
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (convertTable_.TryGetValue(c, out string? replacement))
            {
                sb.Append(replacement);
                continue;
            }
            // Taking a pair unit by unit would turn every character outside the Basic Multilingual Plane into two
            // replacement characters.
            int units = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            int n = encoding.GetBytes(s.AsSpan(i, units), bytes);
            for (int k = 0; k < n; k++)
            {
                AppendPercent(sb, bytes[k]);
            }
            i += units - 1;
        }
        return sb.ToString();
    }

    internal static void AppendPercent(StringBuilder sb, byte b)
    {
        const string Hex = "0123456789ABCDEF";
        sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
    }
}
