using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace DuvizUrurary.Resource;

/// <summary>
/// The tag language of laid-out text. A "&lt;" opens a tag only when the text up to the next "&gt;" (at most 32
/// characters on) fits an entry of <see cref="TAG"/>; anything else is text. Tags do not nest: a closing tag goes
/// back to the layout's own value.
/// </summary>
public partial class TextLayout
{
    public const int TAG_COLOR = 0;
    public const int TAG_COLOR_END = 1;
    public const int TAG_SIZE = 2;
    public const int TAG_SIZE_END = 3;
    public const int TAG_STYLE = 4;
    public const int TAG_STYLE_END = 5;
    public const int TAG_BLINK = 6;
    public const int TAG_BLINK_END = 7;
    public const int TAG_POSITION = 8;
    public const int TAG_PICTOGRAPH = 9;
    public const int TAG_BORDER = 10;
    public const int TAG_BORDER_END = 11;
    public const int TAG_BUTTON = 12;
    public const int TAG_PAGE = 13;

    /// <summary>The tags; an entry's index is its kind.</summary>
    public static readonly string[] TAG =
    [
        "<co=>", "</co>", "<si=>", "</si>", "<st=>", "</st>", "<bl=>", "</bl>", "<po=>", "<pic=>", "<bo=>", "</bo>",
        "<btn=>", "<ff>",
    ];

    // The farthest a tag's ">" may stand after its "<".
    private const int MaxTagReach = 32;

    [GeneratedRegex("</?(co|si|st|bl|po|pic|bo|br)(=[a-zA-Z0-9\\-\\+,]+)?>", RegexOptions.CultureInvariant)]
    private static partial Regex AnyTag();

    [GeneratedRegex("<(po=[a-zA-Z0-9]+|/po)>", RegexOptions.CultureInvariant)]
    private static partial Regex PositionTag();

    [GeneratedRegex("<(co=[a-zA-Z0-9,]+|/co)>", RegexOptions.CultureInvariant)]
    private static partial Regex ColorTag();

    /// <summary>The text without its colour, size, style, blink, position, pictograph, border and break tags; none for none.</summary>
    public static string? RemoveTag(string? text) => text == null ? null : AnyTag().Replace(text, "");

    /// <summary>The text without its position tags; none for none.</summary>
    public static string? RemovePositionTag(string? text) => text == null ? null : PositionTag().Replace(text, "");

    /// <summary>The text without its colour tags (opening with a colour, and closing); none for none.</summary>
    public static string? RemoveColorTag(string? text) => text == null ? null : ColorTag().Replace(text, "");

    /// <summary>
    /// The kind of the tag opening at <paramref name="start"/>, with the index of its "&gt;"; −1 when the "&lt;" is
    /// text. A "&gt;" farther than the reach of a tag gives −2: the "&lt;" alone is dropped.
    /// </summary>
    internal static int MatchTag(string text, int start, out int close)
    {
        close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            return -1;
        }

        if (close - start > MaxTagReach)
        {
            return -2;
        }

        ReadOnlySpan<char> candidate = text.AsSpan(start, close - start + 1);
        bool hasEquals = candidate.Contains('=');
        for (int kind = 0; kind < TAG.Length; kind++)
        {
            string entry = TAG[kind];
            if (candidate.SequenceEqual(entry))
            {
                return kind;
            }

            int eq = entry.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0 && hasEquals && candidate.StartsWith(entry.AsSpan(0, eq + 1), StringComparison.Ordinal))
            {
                return kind;
            }
        }

        return candidate.SequenceEqual("<FF>") ? TAG_PAGE : -1;
    }

    /// <summary>The argument of a tag: the text between its first "=" and its "&gt;"; empty without "=".</summary>
    internal static string TagArgument(string text, int start, int close)
    {
        int eq = text.IndexOf('=', start, close - start);
        return eq < 0 ? "" : text.Substring(eq + 1, close - eq - 1);
    }

    /// <summary>A tag argument as a decimal number; 0 when it is none.</summary>
    internal static int ReadDecimal(string argument) =>
        int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>
    /// The opaque colour of a colour argument: hexadecimal digits, or (when that reads 0 and there are commas) decimal
    /// parts red, green and blue shifted into place, carries spilling into the next byte up.
    /// </summary>
    internal static int ReadColor(string argument)
    {
        int value = int.TryParse(argument, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int hex) ? hex : 0;
        if (value == 0 && argument.Contains(',', StringComparison.Ordinal))
        {
            string[] parts = argument.Split(',');
            for (int i = 0; i < parts.Length && i < 3; i++)
            {
                value |= ReadDecimal(parts[i].Trim()) << (8 * (2 - i));
            }
        }

        return OpaqueBlack | (value & 0xFFFFFF);
    }

    /// <summary>The comma-separated parts of a pictograph or glyph argument, each trimmed.</summary>
    internal static string[] ReadParts(string argument)
    {
        string[] parts = argument.Split(',');
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = parts[i].Trim();
        }

        return parts;
    }

    /// <summary>
    /// Page breaks on lines of their own: the text is cut at every "&lt;ff&gt;", empty pieces dropped, each inner
    /// edge given a line break it lacks, and joined again, so that several breaks in a row count as one.
    /// </summary>
    internal static string NormalizePageBreaks(string text)
    {
        if (!text.Contains("<ff>", StringComparison.OrdinalIgnoreCase))
        {
            return text;
        }

        string[] split = text.Split(["<ff>", "<FF>"], StringSplitOptions.None);
        var pieces = new List<string>(split.Length);
        foreach (string piece in split)
        {
            if (piece.Length > 0)
            {
                pieces.Add(piece);
            }
        }

        var sb = new StringBuilder(text.Length + 16);
        for (int i = 0; i < pieces.Count; i++)
        {
            string piece = pieces[i];
            if (i > 0)
            {
                sb.Append("<ff>");
                if (!piece.StartsWith("<br>", StringComparison.OrdinalIgnoreCase) && !piece.StartsWith('\n'))
                {
                    sb.Append("<br>");
                }
            }

            sb.Append(piece);
            if (i < pieces.Count - 1 && !piece.EndsWith("<br>", StringComparison.OrdinalIgnoreCase) && !piece.EndsWith('\n'))
            {
                sb.Append("<br>");
            }
        }

        return sb.ToString();
    }
}
