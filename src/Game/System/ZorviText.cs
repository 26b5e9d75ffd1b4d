namespace Game.Account;

/// <summary>Translation of the texts of the game's service modules: the language packs' wording, else the text itself.</summary>
public static class ZorviText
{
    /// <summary>The text as the language packs word it; the text itself when none does.</summary>
    public static string LT(string text) => DuvizUrurary.Language.Language.TranslateText(text, true) ?? text;
}
