using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Font = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Language;

/// <summary>The language state's start at launch and its reset.</summary>
public static partial class Language
{
    public const string LANGUAGE_ARCHIVE = "language.dat";
    public const string FORMAT_FILE = "language_pack_format.txt";
    public const string FORMAT_ERROR = "language_pack_format.txt の解析に失敗";
    public const string FORCE_TRANSLATION_KEY = "DEVCMD_FORCE_TRANSLATION";

    private static volatile bool initialized_;

    /// <summary>The application whose per-frame event drops expired translations.</summary>
    private static volatile IApplication? expiryApp_;

    // The configuration switches that take a language off the offer, by the code of its settings.
    private static readonly (Func<bool> Enabled, string Code)[] SwitchOffs =
    [
        (() => Config.LANG_CN_ENABLE, "zh-CN"), (() => Config.LANG_TW_ENABLE, "zh"), (() => Config.LANG_TH_ENABLE, "th"),
        (() => Config.LANG_KR_ENABLE, "ko"), (() => Config.LANG_FR_ENABLE, "fr"), (() => Config.LANG_DE_ENABLE, "de"),
        (() => Config.LANG_IT_ENABLE, "it"), (() => Config.LANG_ES_ENABLE, "es"), (() => Config.LANG_PT_ENABLE, "pt"),
        (() => Config.LANG_RU_ENABLE, "ru"), (() => Config.LANG_AR_ENABLE, "ar"), (() => Config.LANG_HI_ENABLE, "hi"),
        (() => Config.LANG_TR_ENABLE, "tr"),
    ];

    /// <summary>
    /// Starts localisation at launch: builds the offered packs from the language archive once per process, keeps or
    /// drops the stored choice, chooses by the device locale when none is stored, reads the data-file formats and
    /// sets the pack, lets every frame drop the translations not used for 20 frames, and builds the multi-language
    /// table.
    /// </summary>
    /// <exception cref="LanguagePackException">The data-file format table cannot be read.</exception>
    public static void Init()
    {
        UseResourceLanguage = true;
        initialized_ = false;
        if (Config.MULTIPLE_PACKAGE)
        {
            InitStaticFields();
            Font.requestFontScale_ = 100;
            Font.requestFontOffset_ = 0;
        }
        _ = Get();
        if (Config.ENGINE_EDITOR)
        {
            _ = IsJoystickEmulation();
        }
        if (systemLangPackFiles_ == null)
        {
            BuildOfferedPacks();
        }
        LanguageConfig config = langConfig_ ??= new LanguageConfig();
        string[][] offered = systemLangPackFiles_ ?? [];
        var settings = new LanguageConfig.Settings[offered.Length];
        for (int i = 0; i < offered.Length; i++)
        {
            settings[i] = config.GetLanguageSettings(offered[i][2]);
            config.switchable_ |= settings[i].Check(LanguageConfig.Flag.Switch);
            config.creatable_ |= settings[i].Check(LanguageConfig.Flag.Create);
        }
        systemLangPackSettings_ = settings;
        CheckStoredChoice(config);
        byte[]? formats = Storage.Read(Storage.MEDIA_RESOURCE, false, FORMAT_FILE);
        if (formats != null)
        {
            langPackFormats_ = ReadFormats(formats);
            string? stored = PlayerPrefs.HasKey(PREF_LANG_PACK) ? PlayerPrefs.GetString(PREF_LANG_PACK) : null;
            if (!SetLanguagePack(stored, null, false))
            {
                SetLanguagePack(null, null, true);
            }
            ClearCache();
        }
        IApplication? app = IApplication.GetCurrentApp();
        if (app != null && app != expiryApp_)
        {
            StopExpiry();
            app.Updated += RemoveExpiredTranslateCache;
            expiryApp_ = app;
        }
        CheckNewLanguage();
        MakeBuiltInMultiLangTable();
        // Force translation is a developer tool: the switch is read only in a developer build.
        if (Config.ENGINE_EDITOR && (Config.DEBUG || ActionReplay.Mode != ActionReplay.Modes.None)
            && PlayerPrefs.GetString(FORCE_TRANSLATION_KEY, "off") == "on")
        {
            StartForceTranslation();
        }
        initialized_ = true;
    }

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool IsInitialized() => initialized_;

    /// <summary>Resets the class state for a module that boots in the same process.</summary>
    public static void InitStaticFields()
    {
        language_ = -1;
        priorityLanguage_ = -1;
        builtInTextTable_ = null;
        translateTableMethod_ = null;
        langConfig_ = null;
        langPackRecords_ = null;
        langPackLines_ = null;
        langPackFormats_ = null;
        langPackAuthor_ = null;
        langPackCode_ = null;
        langPackTitle_ = null;
        langPackFolders_ = null;
        langPackFile_ = null;
        langPackTemplate_ = null;
        systemLangPackFiles_ = null;
        disableLangPackFiles_ = null;
        systemLangPackSettings_ = null;
        langPackScale_ = 0;
        translateEnable_ = true;
        ClearTextTable();
        ClearSoftLabelTable();
        ClearCache();
        StopExpiry();
    }

    // The offered and the switched-off packs from the language archive; an error stops the build where it happened
    // and keeps what was gathered so far.
    private static void BuildOfferedPacks()
    {
        var entries = new List<string[]>();
        var disabled = new List<string[]>();
        JarInflater? jar = null;
        try
        {
            byte[]? archive = Storage.Read(Storage.MEDIA_RESOURCE, false, LANGUAGE_ARCHIVE);
            if (archive != null)
            {
                jar = new JarInflater(archive) { UseLanguagePack = false };
            }
            var config = new LanguageConfig();
            langConfig_ = config;
            if (jar != null && jar.Exist("config.inf"))
            {
                config.Load(jar.GetData("config.inf"));
            }
            config.enable_ = jar != null;
            entries.Add(["日本語", ZORVI_JAPANESE, "ja-JP"]);
            entries.Add(["English", ZORVI_ENGLISH, "en-US"]);
            if (jar != null)
            {
                AddArchivePacks(jar, entries);
            }
            var settings = new List<LanguageConfig.Settings>();
            foreach (string[] entry in entries)
            {
                LanguageConfig.Settings s = config.GetLanguageSettings(entry[2]);
                foreach ((Func<bool> enabled, string code) in SwitchOffs)
                {
                    if (!enabled() && string.Equals(code, s.code_, StringComparison.OrdinalIgnoreCase))
                    {
                        s.flag_ |= LanguageConfig.Flag.Disable;
                    }
                }
                settings.Add(s);
            }
            // A stable sort by priority, highest first: equal priorities keep the built-in wordings first.
            int[] order = [.. Enumerable.Range(0, entries.Count).OrderByDescending(i => settings[i].priority_)];
            List<string[]> sorted = [.. order.Select(i => entries[i])];
            List<LanguageConfig.Settings> sortedSettings = [.. order.Select(i => settings[i])];
            entries = sorted;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if (sortedSettings[i].Check(LanguageConfig.Flag.Disable))
                {
                    disabled.Add(entries[i]);
                    entries.RemoveAt(i);
                }
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("language packs", e);
                var dialog = new Dialog(Dialog.DIALOG_ERROR, "error");
                dialog.SetText(e.Message);
                DialogShower(dialog);
                JThread.Sleep(1000);
            }
        }
        finally
        {
            jar?.Close();
        }
        systemLangPackFiles_ = [.. entries];
        disableLangPackFiles_ = [.. disabled];
    }

    // The pack files at the archive's top level; files with the same header form one pack, a "(cpy)" file as the
    // partial pack after the main one.
    private static void AddArchivePacks(JarInflater jar, List<string[]> entries)
    {
        var byKey = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string name in jar.GetFiles() ?? [])
        {
            if (name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal)
                || !name.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            LanguagePackInfo info = GetLanguagePackInfo(jar.GetData(name));
            string key = info.Title + "." + info.Code + "." + info.Author;
            if (byKey.TryGetValue(key, out int index))
            {
                string[] entry = entries[index];
                entry[1] = name.Contains("(cpy)", StringComparison.Ordinal) ? entry[1] + "," + name : name + "," + entry[1];
                continue;
            }
            byKey[key] = entries.Count;
            entries.Add([info.Title ?? "", name, info.Code ?? ""]);
        }
    }

    // Keeps the stored pack only while switching is allowed, it was found by the locale or chosen by the player, the
    // locale is the same and the pack is not switched off; then chooses by locale when nothing is stored.
    private static void CheckStoredChoice(LanguageConfig config)
    {
        JLocale locale = JLocale.GetDefault();
        string localeText = locale.ToString();
        if (PlayerPrefs.HasKey(PREF_LANG_PACK))
        {
            string stored = PlayerPrefs.GetString(PREF_LANG_PACK);
            bool chosen = PlayerPrefs.GetInt(PREF_LANG_MATCH, 0) == 1
                || (stored.Length > 0 && (!stored.StartsWith('*') || PlayerPrefs.GetInt(PREF_USER_CHANGED, 0) == 1));
            bool keep = config.switchable_
                && chosen
                && PlayerPrefs.GetString(PREF_LAST_LOCALE, "") == localeText
                && !(disableLangPackFiles_ ?? []).Any(e => e[1] == stored);
            if (!keep)
            {
                Log.Print("PlayerPrefs.DeleteKey(PREF_LANG_PACK)");
                PlayerPrefs.DeleteKey(PREF_LANG_PACK);
            }
        }
        PlayerPrefs.SetString(PREF_LAST_LOCALE, localeText);
        if (PlayerPrefs.HasKey(PREF_LANG_PACK))
        {
            return;
        }
        string lang = locale.GetLanguage().ToLowerInvariant();
        string country = locale.GetCountry().ToLowerInvariant();
        if (lang == "zh")
        {
            country = country switch
            {
                "sg" => "ch",
                "hk" or "mo" => "tw",
                _ => country,
            };
        }
        string[]? exact = null;
        string[]? language = null;
        foreach (string[] entry in systemLangPackFiles_ ?? [])
        {
            if (Config.LANGUAGE == 1 && lang.Equals("ja", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            string code = entry[2].ToLowerInvariant();
            int dash = code.IndexOf('-', StringComparison.Ordinal);
            if (lang + "-" + country == code)
            {
                exact = entry;
            }
            if (lang == (dash < 0 ? code : code[..dash]))
            {
                language = entry;
            }
        }
        string[]? choice = exact ?? language;
        PlayerPrefs.SetInt(PREF_LANG_MATCH, choice != null ? 1 : 0);
        choice ??= systemLangPackFiles_ is { Length: > 0 } all ? all[0] : null;
        if (choice != null)
        {
            PlayerPrefs.SetString(PREF_LANG_PACK, choice[1]);
        }
    }

    /// <summary>
    /// The separators of the data files: one line per file of its name and the decimal character codes of its line
    /// and segment separators. Every line, the last included, must hold three cells.
    /// </summary>
    /// <exception cref="LanguagePackException">A line with fewer cells or a code that is not a decimal number.</exception>
    internal static Dictionary<string, LangPackFormat> ReadFormats(byte[] bytes)
    {
        var formats = new Dictionary<string, LangPackFormat>(StringComparer.Ordinal);
        foreach (string raw in StringUtil.GetString(bytes).Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string[] cells = raw.Split(',');
            if (cells.Length < 3
                || !int.TryParse(cells[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int line) || line > char.MaxValue
                || !int.TryParse(cells[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int segment) || segment > char.MaxValue)
            {
                throw new LanguagePackException(FORMAT_ERROR);
            }
            string file = cells[0].Trim();
            formats[file.ToLowerInvariant()] = new LangPackFormat(file, (char)line, (char)segment);
        }
        return formats;
    }

    private static void StopExpiry()
    {
        IApplication? app = expiryApp_;
        if (app != null)
        {
            app.Updated -= RemoveExpiredTranslateCache;
            expiryApp_ = null;
        }
    }

    /// <summary>Forgets the decided base language, the pack, the tables and the cache, as a restart of the language state does.</summary>
    internal static void ResetState()
    {
        StopExpiry();
        language_ = -1;
        priorityLanguage_ = -1;
        langConfig_ = null;
        langPackRecords_ = null;
        langPackLines_ = null;
        langPackFormats_ = null;
        langPackAuthor_ = null;
        langPackCode_ = null;
        langPackTitle_ = null;
        langPackScale_ = 0;
        langPackFolders_ = null;
        langPackFile_ = null;
        langPackTemplate_ = null;
        systemLangPackFiles_ = null;
        disableLangPackFiles_ = null;
        systemLangPackSettings_ = null;
        langPackDefines_ = new HashSet<string>(StringComparer.Ordinal);
        newState_ = 0;
        newFrame_ = 0;
        initialized_ = false;
        DialogShower = ShowDialog;
        LastPageView = null;
        ResetTables();
        ResetTranslation();
        ResetChanakya();
    }
}
