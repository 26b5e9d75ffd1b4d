using System.Text.RegularExpressions;

namespace DuvizUrurary.Resource;

/// <summary>The rich-text tags of a layout text.</summary>
public partial class TextLayout
{
    [GeneratedRegex("<[^<>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    [GeneratedRegex("<(co=[a-zA-Z0-9,]+|/co)>", RegexOptions.CultureInvariant)]
    private static partial Regex ColorTag();

    /// <summary>A tag the layout knows: a name it reads and an optional argument, or a closing tag.</summary>
    [GeneratedRegex("^</?(co|si|st|bl|po|pic|bo|br|ff|bt|btn)(=[^<>]*)?>", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex KnownTag();

    /// <summary>The text with every rich-text tag ("&lt;…&gt;") removed.</summary>
    public static string RemoveTag(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tag().Replace(text, "");
    }

    /// <summary>The text with every colour tag (opening with a colour, and closing) removed; none for none.</summary>
    public static string? RemoveColorTag(string? text) => text == null ? null : ColorTag().Replace(text, "");
}
