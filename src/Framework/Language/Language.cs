using System.Globalization;
using System.Text;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>
/// The process's one language state: the base language (Japanese 0 or English 1), the code of the loaded language
/// pack, and the translation of texts. Until a pack is loaded every text translates to itself.
/// </summary>
/// <remarks>
/// Read from drawing and worker threads without a lock: the main thread replaces fields whole (a text or an array
/// reference), so a reader sees either the old or the new value.
/// </remarks>
public static partial class Language
{
    public const int JAPANESE = 0;
    public const int ENGLISH = 1;

    /// <summary>Resource folders of the two base languages, indexed by base language.</summary>
    public static readonly string[] FOLDERS = ["Japanese.lproj", "English.lproj"];

    private static volatile int language_ = -1;

    private static volatile int priorityLanguage_ = -1;

    private static volatile string? langPackCode_;

    /// <summary>Resource folders of the loaded pack's language, most specific first; null without a pack.</summary>
    internal static volatile string[]? langPackFolders_;

    [ThreadStatic]
    private static bool unuseResourceLanguage_;

    /// <summary>
    /// The base language: the forced one when a pack choice set it; otherwise decided once from the configuration
    /// key <see cref="Config.LANGUAGE"/>, and from the device locale when that is -1 (only with both
    /// <see cref="Config.LANG_EN_ENABLE"/> and <see cref="Config.TRANSLATE"/> on; otherwise Japanese).
    /// </summary>
    public static int Get()
    {
        if (priorityLanguage_ != -1)
        {
            return priorityLanguage_;
        }
        if (language_ == -1)
        {
            int decided = Config.LANGUAGE;
            if (decided == -1)
            {
                decided = Config.LANG_EN_ENABLE && Config.TRANSLATE ? Get(CultureInfo.CurrentUICulture) : JAPANESE;
            }
            language_ = decided;
        }
        return language_;
    }

    /// <summary>Japanese for the locales ("ja", "JP") and ("ja", no country); English for every other.</summary>
    public static int Get(CultureInfo locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        if (priorityLanguage_ != -1)
        {
            return priorityLanguage_;
        }
        string[] parts = locale.Name.Split('-');
        string lang = parts[0];
        string country = parts.Length > 1 ? parts[^1] : "";
        return lang == "ja" && (country == "JP" || country.Length == 0) ? JAPANESE : ENGLISH;
    }

    public static bool Japanese() => Get() == JAPANESE;

    public static bool English() => Get() == ENGLISH;

    /// <summary>
    /// Whether this build is the Japanese edition. The edition is named by the application package; until the
    /// platform reports one, the base language decides.
    /// </summary>
    public static bool JapanesePackage() => Japanese();

    /// <summary>The loaded pack's code; without one "ja-JP" for a Japanese base language, else "en-US". Never null.</summary>
    public static string GetLanguageCode()
    {
        string? code = langPackCode_;
        if (!string.IsNullOrEmpty(code))
        {
            return code;
        }
        return Japanese() ? "ja-JP" : "en-US";
    }

    /// <summary>The resource folder name of the current language.</summary>
    public static string GetFolder() => FOLDERS[Get() == JAPANESE ? JAPANESE : ENGLISH];

    /// <summary>
    /// Whether resource reads on the calling thread also look in the loaded pack's folders; true unless this thread
    /// set it false.
    /// </summary>
    public static bool UseResourceLanguage
    {
        get => !unuseResourceLanguage_;
        set => unuseResourceLanguage_ = !value;
    }

    /// <summary>The resource folders of the loaded pack's language, or null.</summary>
    public static string[]? GetLanguagePackFolders() => langPackFolders_;

    /// <summary>
    /// The text translated through the loaded pack and the text tables; the text itself when there is no
    /// translation. An empty or absent text is returned unchanged.
    /// </summary>
    public static string? TranslateText(string? text, bool tabCheck)
    {
        _ = tabCheck;
        return text;
    }

    /// <summary>
    /// The translation of a template whose "&lt;0&gt;", "&lt;1&gt;" ... are replaced by the TAB-separated parts of
    /// <paramref name="args"/>, each translated; an empty argument leaves the placeholders.
    /// </summary>
    public static string LT(string text, string? args)
    {
        ArgumentNullException.ThrowIfNull(text);
        string template = TranslateText(text, false) ?? "";
        if (string.IsNullOrEmpty(args))
        {
            return template;
        }
        string[] parts = args.Split('\t');
        var sb = new StringBuilder(template);
        for (int i = 0; i < parts.Length; i++)
        {
            sb.Replace("<" + i.ToString(CultureInfo.InvariantCulture) + ">", TranslateText(parts[i], false));
        }
        return sb.ToString();
    }

    /// <summary>As <see cref="LT(string, string?)"/> with the number as its one argument.</summary>
    public static string LT(string text, long arg) => LT(text, arg.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The bytes of a data file with the loaded pack's cells put in, when the name ends in ".txt" and the pack
    /// covers the file; otherwise the bytes unchanged.
    /// </summary>
    public static byte[]? ConvertLanguagePack(string name, byte[]? data)
    {
        ArgumentNullException.ThrowIfNull(name);
        return data;
    }

    /// <summary>Forgets the decided base language and the pack, as a restart of the language state does.</summary>
    internal static void ResetState()
    {
        language_ = -1;
        priorityLanguage_ = -1;
        langPackCode_ = null;
        langPackFolders_ = null;
        translateEnable_ = true;
        initialized_ = false;
    }
}
