using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.Language;

/// <summary>
/// The process's one language state: the base language (Japanese 0 or English 1) that chooses between the two
/// wordings every text carries, the code of the loaded language pack that chooses fonts, layout style and the pack's
/// wording, and the translation of texts.
/// </summary>
/// <remarks>
/// Read from drawing and worker threads without a lock: the main thread replaces fields whole (a text or an array
/// reference), so a reader sees either the old or the new value.
/// </remarks>
public static partial class Language
{
    public const int JAPANESE = 0;
    public const int ENGLISH = 1;

    /// <summary>Pack name of the built-in Japanese wording (no pack file).</summary>
    public const string ZORVI_JAPANESE = "*Japanese";

    /// <summary>Pack name of the built-in English wording (no pack file).</summary>
    public const string ZORVI_ENGLISH = "*English";

    /// <summary>File name of the player's custom pack in the data folder.</summary>
    public const string CUSTOM_LANG_FILE = "_custom_lang_pack.csv";

    public const int LANGUAGENEW_STATE_INIT = 0;
    public const int LANGUAGENEW_STATE_NONE = 1;
    public const int LANGUAGENEW_STATE_DISP = 2;

    public const string PREF_BASE_LANG_PACK = "_language_pack";
    public const string PREF_BASE_LANG_MATCH = "_language_pack_match";
    public const string PREF_BASE_LAST_LOCALE = "_language_pack_locale";
    public const string PREF_BASE_CUSTOM_LANG_LOCATION = "_language_pack_location";
    public const string PREF_BASE_CUSTOM_LANG_SEND = "_language_pack_send";
    public const string PREF_BASE_LANG_NEW = "_language_pack_new";
    public const string PREF_BASE_USER_CHANGED = "_language_pack_userchanged";

    /// <summary>Pack name chosen last (text), read and written through <see cref="PlayerPrefs"/>.</summary>
    public static string PREF_LANG_PACK = PREF_BASE_LANG_PACK;

    /// <summary>1 when the stored pack was found by matching the device locale.</summary>
    public static string PREF_LANG_MATCH = PREF_BASE_LANG_MATCH;

    /// <summary>The device locale text at the last start.</summary>
    public static string PREF_LAST_LOCALE = PREF_BASE_LAST_LOCALE;

    /// <summary>Where the custom pack came from.</summary>
    public static string PREF_CUSTOM_LANG_LOCATION = PREF_BASE_CUSTOM_LANG_LOCATION;

    /// <summary>1: page views of a custom pack carry its author and location.</summary>
    public static string PREF_CUSTOM_LANG_SEND = PREF_BASE_CUSTOM_LANG_SEND;

    /// <summary>How many system packs the player has already seen.</summary>
    public static string PREF_LANG_NEW = PREF_BASE_LANG_NEW;

    /// <summary>1 once the player has chosen a pack after start-up.</summary>
    public static string PREF_USER_CHANGED = PREF_BASE_USER_CHANGED;

    /// <summary>Resource folders of the two base languages, indexed by base language.</summary>
    public static readonly string[] FOLDERS = ["Japanese.lproj", "English.lproj"];

    /// <summary>The base language decided from configuration and locale; -1 until first asked.</summary>
    private static volatile int language_ = -1;

    /// <summary>The base language forced by the pack choice; -1 when none.</summary>
    internal static volatile int priorityLanguage_ = -1;

    /// <summary>The parsed language settings file; none before start-up reads it.</summary>
    internal static volatile LanguageConfig? langConfig_;

    /// <summary>Records of the loaded pack by record id; none when no pack file is loaded.</summary>
    internal static volatile LangPackRecord?[]? langPackRecords_;

    /// <summary>Where the loaded records sit in the data files: data-file key to, per line, the records there.</summary>
    internal static volatile Dictionary<string, List<RecordPosition>?[]>? langPackLines_;

    /// <summary>Line and segment separators of the data files, by lower-case file name.</summary>
    internal static volatile Dictionary<string, LangPackFormat>? langPackFormats_;

    internal static volatile string? langPackAuthor_;

    internal static volatile string? langPackCode_;

    internal static volatile string? langPackTitle_;

    /// <summary>Text scale of the loaded pack in per cent; -1 automatic.</summary>
    internal static volatile int langPackScale_;

    /// <summary>Resource folders of the loaded pack's language, most specific first; none without a pack.</summary>
    internal static volatile string[]? langPackFolders_;

    /// <summary>Name of the pack that is set.</summary>
    internal static volatile string? langPackFile_;

    /// <summary>Packs offered to the player as [title, pack name, code], highest priority first.</summary>
    internal static volatile string[][]? systemLangPackFiles_;

    /// <summary>Packs found but switched off, as [title, pack name, code].</summary>
    internal static volatile string[][]? disableLangPackFiles_;

    /// <summary>Settings of each offered pack, in the order of <see cref="systemLangPackFiles_"/>.</summary>
    internal static volatile LanguageConfig.Settings[]? systemLangPackSettings_;

    /// <summary>Source texts whose wording the loaded pack changes; replaced whole by the pack activation.</summary>
    internal static volatile HashSet<string> langPackDefines_ = new(StringComparer.Ordinal);

    /// <summary>The editor's pad-emulation preference, copied at start; none until read.</summary>
    internal static volatile string? JOYSTICK_EMULATION;

    internal static volatile int newState_;

    internal static volatile int newFrame_;

    [ThreadStatic]
    private static bool unuseResourceLanguage_;

    [GeneratedRegex("^(ja|zh|ko)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JapaneseCalendarCodes();

    [GeneratedRegex("^(ja|zh|th)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex UnspacedCodes();

    [GeneratedRegex("^(ja|zh|th|ar)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JapaneseLayoutCodes();

    [GeneratedRegex("^en(-us)?$", RegexOptions.CultureInvariant)]
    private static partial Regex EnglishTitleCode();

    [GeneratedRegex("^zh(-cn|-sg)", RegexOptions.CultureInvariant)]
    private static partial Regex SimplifiedTitleCode();

    [GeneratedRegex("^zh(-tw|-hk|-mo)?", RegexOptions.CultureInvariant)]
    private static partial Regex TraditionalTitleCode();

    /// <summary>
    /// The base language: the forced one when a pack choice set it; otherwise decided once from the configuration
    /// key <see cref="Config.LANGUAGE"/>, and from the device locale when that is -1 (only with both
    /// <see cref="Config.LANG_EN_ENABLE"/> and <see cref="Config.TRANSLATE"/> on; otherwise Japanese). A locale
    /// change while running does not change it.
    /// </summary>
    public static int Get()
    {
        int priority = priorityLanguage_;
        if (priority != -1)
        {
            return priority;
        }
        int decided = language_;
        if (decided == -1)
        {
            decided = Config.LANGUAGE;
            if (decided == -1)
            {
                decided = Config.LANG_EN_ENABLE && Config.TRANSLATE ? Get(JLocale.GetDefault()) : JAPANESE;
            }
            language_ = decided;
        }
        return decided;
    }

    /// <summary>
    /// The forced base language when there is one; otherwise Japanese for the locales ("ja", "JP") and ("ja", no
    /// country), compared exactly, and English for every other.
    /// </summary>
    public static int Get(JLocale locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        int priority = priorityLanguage_;
        if (priority != -1)
        {
            return priority;
        }
        return locale.Equals(JLocale.JAPAN) || locale.Equals(JLocale.JAPANESE) ? JAPANESE : ENGLISH;
    }

    public static bool Japanese() => Get() == JAPANESE;

    public static bool English() => Get() == ENGLISH;

    /// <summary>
    /// Whether this build is the Japanese edition, from the application package's name: one ending "ja" or "jaL"
    /// (ignoring case) is, one ending "en" or "enL" is not; any other name, or none, follows the base language.
    /// </summary>
    public static bool JapanesePackage()
    {
        string name = ZorviPlugin.GetPackageName();
        if (name.EndsWith("ja", StringComparison.OrdinalIgnoreCase) || name.EndsWith("jaL", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (name.EndsWith("en", StringComparison.OrdinalIgnoreCase) || name.EndsWith("enL", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        return Japanese();
    }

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

    /// <summary>The pack language of the current code, by its first letters (ignoring case).</summary>
    public static Languages GetLanguage()
    {
        string code = GetLanguageCode();
        if (code.Length == 0 || Starts(code, "ja"))
        {
            return Languages.Japanese;
        }
        foreach ((string prefix, Languages language) in LanguagePrefixes)
        {
            if (Starts(code, prefix))
            {
                return language;
            }
        }
        if (Starts(code, "zh"))
        {
            return string.Equals(code, "zh-CN", StringComparison.OrdinalIgnoreCase) ? Languages.Chinese : Languages.TraditionalChinese;
        }
        return Languages.Other;
    }

    // The pack languages told by the code's first two letters, in the order they are tried (Chinese comes after).
    private static readonly (string Prefix, Languages Language)[] LanguagePrefixes =
    [
        ("en", Languages.English), ("ko", Languages.Korean), ("th", Languages.Thai), ("fr", Languages.French),
        ("de", Languages.German), ("it", Languages.Italian), ("es", Languages.Spanish),
        ("pt", Languages.Portuguese), ("ru", Languages.Russian), ("ar", Languages.Arabic),
        ("hi", Languages.Hindi), ("tr", Languages.Turkish),
    ];

    private static bool Starts(string code, string prefix) => code.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether dates are written year, month, day.</summary>
    public static bool IsJapaneseStyleCalendar() => JapaneseCalendarCodes().IsMatch(GetLanguageCode());

    /// <summary>Whether words are separated by spaces, so that lines may break only between words.</summary>
    public static bool IsWakachiStyle() => !UnspacedCodes().IsMatch(GetLanguageCode());

    /// <summary>Whether the rich-text layout breaks lines between any two characters.</summary>
    public static bool IsJapaneseStyleTextLayout() => JapaneseLayoutCodes().IsMatch(GetLanguageCode());

    /// <summary>Not Japanese, the code is "en-US" and translation is on.</summary>
    public static bool IsUSA() => !Japanese() && GetLanguageCode() == "en-US" && translateEnable_;

    /// <summary>The display title of a language code, compared in lower case; none for codes without one.</summary>
    /// <exception cref="ArgumentNullException">No code.</exception>
    public static string? GetTitle(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        string c = code.ToLowerInvariant();
        if (c.StartsWith("ja", StringComparison.Ordinal))
        {
            return "日本語";
        }
        if (EnglishTitleCode().IsMatch(c))
        {
            return "English";
        }
        if (SimplifiedTitleCode().IsMatch(c))
        {
            return "中文(简体)";
        }
        if (TraditionalTitleCode().IsMatch(c))
        {
            return "中文(繁體)";
        }
        return c.StartsWith("ko", StringComparison.Ordinal) ? "한국어" : null;
    }

    /// <summary>
    /// Whether packaged-resource reads on the calling thread look first in the loaded pack's folders; true unless
    /// this thread set it false.
    /// </summary>
    public static bool UseResourceLanguage
    {
        get => !unuseResourceLanguage_;
        set => unuseResourceLanguage_ = !value;
    }

    /// <summary>The settings of the current code; none before start-up read the settings file.</summary>
    public static LanguageConfig.Settings? GetSettings() => langConfig_?.GetLanguageSettings(GetLanguageCode());

    /// <summary>Whether the player may change the language, so that screens show the language button.</summary>
    public static bool IsLanguageSwitch() => GetSettings()?.Check(LanguageConfig.Flag.Switch) == true;

    /// <summary>Making packs is offered only in developer builds.</summary>
    public static bool IsLanguageCreate() => Config.DEBUG;

    /// <summary>Where the custom pack came from; none when no custom pack was chosen.</summary>
    public static string? GetCustomLanguagePackLocation() =>
        PlayerPrefs.HasKey(PREF_CUSTOM_LANG_LOCATION) ? PlayerPrefs.GetString(PREF_CUSTOM_LANG_LOCATION) : null;

    /// <summary>The resource folders of the loaded pack's language, or none.</summary>
    public static string[]? GetLanguagePackFolders() => langPackFolders_;

    /// <summary>The packs offered to the player as [title, pack name, code], or none before start-up.</summary>
    public static string[][]? GetSystemLanguagePackFiles() => systemLangPackFiles_;

    /// <summary>The name of the pack that is set, or none.</summary>
    public static string? GetLanguagePackFile() => langPackFile_;
}
