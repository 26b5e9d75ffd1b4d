using System.Globalization;
using DuvizUrurary.Util;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Account;

/// <summary>
/// Translation of the texts of the game's service modules and screens: the language packs' wording first; in a
/// language other than Japanese, a small built-in table next; else the text itself. Placeholders "&lt;0&gt;",
/// "&lt;1&gt;" ... are filled after translation.
/// </summary>
public static class ZorviText
{
    /// <summary>Rows of the built-in table: the source text first, its translation second.</summary>
    public static readonly string[][] TRANSLATE_TABLE = InitStatics();

    /// <summary>Set once the table's line breaks have been turned into rich-text breaks.</summary>
    private static volatile bool convertTranslateTable_;

    private static string[][] InitStatics() =>
    [
        ["パスワードを入力してください", "パスワードを入力してください"],
        ["パスワード", "パスワード"],
        ["受信コードを入力してください", "受信コードを入力してください"],
        ["受信コード", "受信コード"],
    ];

    /// <summary>The translation of the text: a pack's wording, else the table's in another language, else the text.</summary>
    public static string LT(string text)
    {
        string? packed = Lang.TranslateText(text, true);
        if (packed is not null && !string.Equals(packed, text, StringComparison.Ordinal))
        {
            return packed;
        }
        if (Lang.Japanese())
        {
            return text;
        }
        if (!convertTranslateTable_)
        {
            // Converting a cell twice gives the same text, so two first callers do no harm.
            foreach (string[] row in TRANSLATE_TABLE)
            {
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] = row[i].Replace("\n", "<br>", StringComparison.Ordinal);
                }
            }
            convertTranslateTable_ = true;
        }
        string key = text.Replace("\n", "<br>", StringComparison.Ordinal);
        foreach (string[] row in TRANSLATE_TABLE)
        {
            if (row.Length >= 2 && string.Equals(row[0], key, StringComparison.Ordinal))
            {
                return row[1];
            }
        }
        return text;
    }

    /// <summary>The translation with "&lt;i&gt;" filled by the i-th tab-separated value of <paramref name="arg"/>, translated too.</summary>
    public static string LT(string text, string? arg) => StringUtil.Replace(LT(text), arg) ?? "";

    /// <summary>The translation with "&lt;0&gt;" filled by the number.</summary>
    public static string LT(string text, int arg) => LT(text, arg.ToString(CultureInfo.InvariantCulture));
}
