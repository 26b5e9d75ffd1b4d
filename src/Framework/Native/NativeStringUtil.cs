using System.Text;

namespace DuvizUrurary.Native;

/// <summary>
/// The string-array encoding in which the plug-in answers lists of texts as one text. An element is written in
/// double quotes with a backslash before each of the <see cref="ESCAPES"/>; a null element is written as nothing.
/// One level joins its elements with ','; reading two levels splits at '&amp;' first, three levels at '@' first.
/// </summary>
/// <remarks>
/// The writers of two and three levels nest their separators the other way round from the readers (',' outermost);
/// nothing here writes more than one level, and the plug-in reads what these write.
/// </remarks>
public static class NativeStringUtil
{
    /// <summary>The characters that a backslash is put before inside an element.</summary>
    public const string ESCAPES = ",&@\\";

    /// <summary>"" for null; otherwise the quoted element with its escape characters escaped.</summary>
    public static string Escape(string? text)
    {
        if (text == null)
        {
            return "";
        }
        var sb = new StringBuilder(text.Length + 2);
        sb.Append('"');
        foreach (char c in text)
        {
            if (ESCAPES.Contains(c, StringComparison.Ordinal))
            {
                sb.Append('\\');
            }
            sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Null for the empty text; otherwise the element read back: the first and last characters (the quotes) are
    /// dropped, and an escape character between them stands for the character after it.
    /// </summary>
    public static string? Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var sb = new StringBuilder(text.Length);
        int end = text.Length - 1;
        for (int i = 1; i < end; i++)
        {
            char c = text[i];
            if (ESCAPES.Contains(c, StringComparison.Ordinal))
            {
                i++;
                c = text[i];
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The raw items of one level, still quoted and escaped: each <paramref name="sep"/> outside an escape ends an
    /// item, and the rest is always the last item, so n separators give n + 1 items.
    /// </summary>
    public static string[] Split(string src, char sep)
    {
        ArgumentNullException.ThrowIfNull(src);
        var items = new List<string>();
        int start = 0;
        for (int i = 0; i < src.Length; i++)
        {
            char c = src[i];
            if (c == '\\')
            {
                i++;
            }
            else if (c == sep)
            {
                items.Add(src[start..i]);
                start = i + 1;
            }
        }
        items.Add(start >= src.Length ? "" : src[start..]);
        return [.. items];
    }

    /// <summary>Null for null; otherwise the elements written as one level.</summary>
    public static string? GetString(string?[]? array) => array == null ? null : Join(array, ',', Escape);

    /// <summary>Null for null; otherwise two levels written: the outer elements with ',', each inner array with '&amp;'.</summary>
    public static string? GetString(string?[]?[]? array) =>
        array == null ? null : Join(array, ',', inner => inner == null ? "" : Join(inner, '&', Escape));

    /// <summary>Null for null; otherwise three levels written, joined with ',', then '&amp;', then '@' innermost.</summary>
    public static string? GetString(string?[]?[]?[]? array) =>
        array == null
            ? null
            : Join(array, ',', middle => middle == null
                ? ""
                : Join(middle, '&', inner => inner == null ? "" : Join(inner, '@', Escape)));

    /// <summary>Null for null; otherwise the items at ',' read back (the empty text gives one null element).</summary>
    public static string?[]? GetStrArray(string? text) =>
        text == null ? null : Array.ConvertAll(Split(text, ','), Unescape);

    /// <summary>Null for null; otherwise the parts at '&amp;', each read as one level.</summary>
    public static string?[][]? GetStrArray2(string? text) =>
        text == null ? null : Array.ConvertAll(Split(text, '&'), part => GetStrArray(part)!);

    /// <summary>Null for null; otherwise the parts at '@', each read as two levels.</summary>
    public static string?[][][]? GetStrArray3(string? text) =>
        text == null ? null : Array.ConvertAll(Split(text, '@'), part => GetStrArray2(part)!);

    private static string Join<T>(T[] items, char sep, Func<T, string> write)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(sep);
            }
            sb.Append(write(items[i]));
        }
        return sb.ToString();
    }
}
