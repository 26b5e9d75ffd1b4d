using System.Text.RegularExpressions;

namespace DuvizUrurary.Resource;

/// <summary>The rich-text tags of a layout text.</summary>
public partial class TextLayout
{
    [GeneratedRegex("<[^<>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    /// <summary>The text with every rich-text tag ("&lt;…&gt;") removed.</summary>
    public static string RemoveTag(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tag().Replace(text, "");
    }
}
