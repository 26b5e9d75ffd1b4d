using LanguageState = DuvizUrurary.Language.Language;

namespace DuvizUrurary.Resource;

/// <summary>Rich text laid out with its tags, cached by text.</summary>
public partial class TextLayout
{
    /// <summary>Drops every cached layout, then the cached translations they were made from.</summary>
    public static void ClearCache() => LanguageState.ClearCache();
}
