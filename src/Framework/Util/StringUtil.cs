using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Util;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Text utilities: placeholder filling, splitting with trimming and backslash escapes, replacing, joining, padding to
/// a width counted in UTF-8 bytes, reading the lines of a text, full-width conversion and guessing the character set
/// of bytes before decoding them.
/// </summary>
/// <remarks>Stateless apart from the switch <see cref="SanSanRemove"/>; safe on any thread.</remarks>
public static partial class StringUtil
{
    private const string Utf8Name = "UTF-8";
    private const string ShiftJisName = "Shift_JIS";

    /// <summary>When on, placeholder filling collapses a doubled honorific さん into one.</summary>
    public static bool SanSanRemove { get; set; }

    [GeneratedRegex("(さん(</co>)?)さん")]
    private static partial Regex SanSan();

    /// <summary>
    /// <paramref name="value"/> with the placeholders "&lt;0&gt;", "&lt;1&gt;", ... filled with the translated
    /// tab-separated parts of <paramref name="args"/>; placeholders without an argument stay.
    /// </summary>
    public static string? Replace(string? value, string? args)
    {
        if (value is null || string.IsNullOrEmpty(args))
        {
            return value;
        }
        string[] parts = Split(args, "\t", false, false, false);
        for (int i = 0; i < parts.Length; i++)
        {
            string translated = Language.TranslateText(parts[i], false) ?? "";
            string before = value;
            value = Replace(value, "<" + i.ToString(CultureInfo.InvariantCulture) + ">", translated)!;
            if (SanSanRemove && !SanSan().IsMatch(before) && !SanSan().IsMatch(translated))
            {
                value = SanSan().Replace(value, "$1");
            }
        }
        return value;
    }

    /// <summary>
    /// <paramref name="value"/> with every ordinal occurrence of <paramref name="oldStr"/> replaced by
    /// <paramref name="newStr"/>; inserted text is never searched again. Any absent argument returns the value.
    /// </summary>
    public static string? Replace(string? value, string? oldStr, string? newStr)
    {
        if (value is null || oldStr is null || newStr is null)
        {
            return value;
        }
        ArgumentException.ThrowIfNullOrEmpty(oldStr);
        int hit = value.IndexOf(oldStr, StringComparison.Ordinal);
        if (hit < 0)
        {
            return value;
        }
        var sb = new StringBuilder(value.Length);
        int p = 0;
        while (hit >= 0)
        {
            sb.Append(value, p, hit - p).Append(newStr);
            p = hit + oldStr.Length;
            hit = value.IndexOf(oldStr, p, StringComparison.Ordinal);
        }
        sb.Append(value, p, value.Length - p);
        return sb.ToString();
    }

    /// <summary>Splits at <paramref name="sep"/> with trimming, keeping empty parts, without escapes.</summary>
    public static string[] Split(string? value, string sep) => Split(value, sep, true, false, false);

    /// <summary>Splits at <paramref name="sep"/> with trimming, leaving out empty parts when <paramref name="zeroSkip"/> is on.</summary>
    public static string[] Split(string? value, string sep, bool zeroSkip) => Split(value, sep, true, zeroSkip, false);

    /// <summary>
    /// Splits <paramref name="text"/> at every <paramref name="sep"/>. With <paramref name="escape"/> on, a separator
    /// preceded by an odd number of backslashes belongs to the part (one backslash removed) and each part has its
    /// escapes resolved by <see cref="Escape"/>. With <paramref name="trim"/> on, characters up to U+0020 are cut from
    /// both ends of each part. A text ending with a separator yields a final empty part.
    /// </summary>
    public static string[] Split(string? text, string sep, bool trim, bool excludeZeroLength, bool escape)
    {
        ArgumentException.ThrowIfNullOrEmpty(sep);
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }
        var parts = new List<string>();
        var pending = new StringBuilder();
        int p = 0;
        while (true)
        {
            int hit = text.IndexOf(sep, p, StringComparison.Ordinal);
            if (escape && hit >= 0)
            {
                int slashes = 0;
                for (int k = hit - 1; k >= p && text[k] == '\\'; k--)
                {
                    slashes++;
                }
                if ((slashes & 1) == 1)
                {
                    pending.Append(text, p, hit - 1 - p).Append(sep);
                    p = hit + sep.Length;
                    continue;
                }
            }
            int end = hit >= 0 ? hit : text.Length;
            string part = pending.Append(text, p, end - p).ToString();
            pending.Clear();
            if (escape)
            {
                part = Escape(part);
            }
            if (trim)
            {
                part = TrimControl(part);
            }
            if (!excludeZeroLength || part.Length > 0)
            {
                parts.Add(part);
            }
            if (hit < 0)
            {
                return [.. parts];
            }
            p = hit + sep.Length;
        }
    }

    /// <summary>
    /// Resolves backslash sequences: "\t" a tab, "\n" a line feed, "\\" one backslash; a backslash before any other
    /// character is dropped with that character, and a final lone backslash is dropped.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOf('\\') < 0)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            i++;
            if (i >= text.Length)
            {
                break;
            }
            switch (text[i])
            {
                case 't':
                    sb.Append('\t');
                    break;
                case 'n':
                    sb.Append('\n');
                    break;
                case '\\':
                    sb.Append('\\');
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Joins the values' texts with <paramref name="sep"/>. Arrays are flattened in place; a separator goes before a
    /// value whenever the text so far is not empty, so absent values still add separators between neighbours.
    /// </summary>
    public static string Join(string sep, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(sep);
        var sb = new StringBuilder();
        if (values is not null)
        {
            AppendJoined(sb, sep, values);
        }
        return sb.ToString();
    }

    private static void AppendJoined(StringBuilder sb, string sep, Array values)
    {
        foreach (object? v in values)
        {
            if (v is Array inner)
            {
                AppendJoined(sb, sep, inner);
                continue;
            }
            if (sb.Length > 0)
            {
                sb.Append(sep);
            }
            if (v is not null)
            {
                sb.Append(v.ToString());
            }
        }
    }

    /// <summary>The decimal text of <paramref name="value"/> right-aligned with spaces to <paramref name="len"/> bytes.</summary>
    public static string Format(long value, int len) => FormatString(value, len, ' ', false);

    /// <summary>The decimal text right-aligned with <paramref name="padding"/>.</summary>
    public static string Format(long value, int len, char padding) => FormatString(value, len, padding, false);

    /// <summary>The decimal text padded with <paramref name="padding"/>, on the right when <paramref name="left"/> is on.</summary>
    public static string Format(long value, int len, char padding, bool left) => FormatString(value, len, padding, left);

    /// <summary>The decimal text right-aligned with spaces.</summary>
    public static string FormatString(long value, int len) => FormatString(value, len, ' ', false);

    /// <summary>The decimal text right-aligned with <paramref name="padding"/>.</summary>
    public static string FormatString(long value, int len, char padding) => FormatString(value, len, padding, false);

    /// <summary>The decimal text padded with <paramref name="padding"/>, on the right when <paramref name="left"/> is on.</summary>
    public static string FormatString(long value, int len, char padding, bool left) =>
        FormatString(value.ToString(CultureInfo.InvariantCulture), len, padding, left);

    /// <summary><paramref name="value"/> right-aligned with spaces.</summary>
    public static string FormatString(string value, int len) => FormatString(value, len, ' ', false);

    /// <summary><paramref name="value"/> right-aligned with <paramref name="padding"/>.</summary>
    public static string FormatString(string value, int len, char padding) => FormatString(value, len, padding, false);

    /// <summary>
    /// <paramref name="value"/> padded with <paramref name="padding"/> (after it when <paramref name="left"/> is on,
    /// before it otherwise) while the UTF-8 byte width is below <paramref name="len"/>; a pad character of several
    /// bytes counts several. A value already that wide or wider is returned whole, never cut.
    /// </summary>
    public static string FormatString(string value, int len, char padding, bool left)
    {
        ArgumentNullException.ThrowIfNull(value);
        int cur = Encoding.UTF8.GetByteCount(value);
        int step = Encoding.UTF8.GetByteCount([padding]);
        int need = len - cur;
        if (need <= 0)
        {
            return value;
        }
        int count = (need + step - 1) / step;
        string pad = new(padding, count);
        return left ? value + pad : pad + value;
    }

    /// <summary>All lines of the stream decoded as UTF-8, split at line feeds (carriage returns stay); none for no stream.</summary>
    public static string[]? LoadStringArray(InputStream? stream) => LoadStringArray(stream, false);

    /// <summary>As <see cref="LoadStringArray(InputStream?)"/>, leaving out empty lines when <paramref name="zeroSkip"/> is on.</summary>
    public static string[]? LoadStringArray(InputStream? stream, bool zeroSkip)
    {
        if (stream is null)
        {
            return null;
        }
        byte[] bytes = StreamUtil.Read(stream);
        return Split(JString.New(bytes), "\n", false, zeroSkip, false);
    }

    /// <summary>Every character from "!" to "~" replaced by its full-width form (U+FF01 to U+FF5E); others stay.</summary>
    public static string ToWideString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Create(text.Length, text, static (dst, src) =>
        {
            for (int i = 0; i < src.Length; i++)
            {
                char c = src[i];
                dst[i] = c >= '!' && c <= '~' ? (char)(c + 0xFEE0) : c;
            }
        });
    }

    /// <summary>The trimmed, non-empty parts of <paramref name="src"/> parsed as 32-bit integers.</summary>
    public static int[] SplitIntegers(string? src, string sep)
    {
        string[] parts = Split(src, sep, true, true, false);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            result[i] = JInteger.ParseInt(parts[i]);
        }
        return result;
    }

    /// <summary>
    /// Guesses the character set of <paramref name="bytes"/>: "UTF-8" when empty or clean UTF-8, otherwise
    /// "Shift_JIS" when that decoding gives text without U+FFFD, otherwise none. Bytes that end in a Shift_JIS lead
    /// byte without its trail byte cannot be Shift_JIS and are answered "UTF-8".
    /// </summary>
    public static string? GetCode(byte[] bytes) => Guess(bytes, out _);

    /// <summary>The bytes decoded with the character set <see cref="GetCode"/> guesses, UTF-8 when it has none.</summary>
    public static string GetString(byte[] bytes)
    {
        // The guessed decoding already produced the text; without a guess the default decoding applies.
        Guess(bytes, out string? decoded);
        return decoded ?? JString.New(bytes);
    }

    // The guess, and the text that the guessed decoding already produced (none for an empty array).
    private static string? Guess(byte[] bytes, out string? decoded)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        decoded = null;
        if (bytes.Length == 0)
        {
            return Utf8Name;
        }
        string utf8 = JString.New(bytes, Utf8Name);
        if (utf8.Length > 0 && !utf8.Contains('\uFFFD'))
        {
            decoded = utf8;
            return Utf8Name;
        }
        // Text read from saved data or a server must not fail on a cut-off double-byte character: such bytes are
        // no Shift_JIS text, so they are taken as the damaged UTF-8 they most likely are.
        if (JString.EndsInShiftJisLeadByte(bytes))
        {
            decoded = utf8;
            return Utf8Name;
        }
        string sjis = JString.New(bytes, ShiftJisName);
        if (sjis.Length > 0 && !sjis.Contains('\uFFFD'))
        {
            decoded = sjis;
            return ShiftJisName;
        }
        return null;
    }

    private static string TrimControl(string s)
    {
        int start = 0;
        int end = s.Length;
        while (start < end && s[start] <= ' ')
        {
            start++;
        }
        while (end > start && s[end - 1] <= ' ')
        {
            end--;
        }
        return start == 0 && end == s.Length ? s : s[start..end];
    }
}
