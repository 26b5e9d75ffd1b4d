using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Language;

/// <summary>Setting a pack by its name, and the notice that marks the language button while new packs are unseen.</summary>
public static partial class Language
{
    /// <summary>The name of a pack imported from a file by the language selection form.</summary>
    public const string CUSTOM_CSV = "CustomCsv";

    [GeneratedRegex(@"^[a-zA-Z0-9_\-\(\)]+\.csv(,[a-zA-Z0-9_\-\(\)]+\.csv)?\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackFileName();

    /// <summary>Shows a dialog of the language layer; replaceable so that tests see what is shown.</summary>
    internal static Func<Dialog, int> DialogShower { get; set; } = ShowDialog;

    private static int ShowDialog(Dialog dialog) => dialog.Show();

    /// <summary>Whether a pack name names files of the language archive (one, or a main and a partial pack).</summary>
    public static bool IsPackFileName(string? name) => !string.IsNullOrEmpty(name) && PackFileName().IsMatch(name);

    /// <summary>
    /// Sets a pack: a built-in wording ("*Japanese", "*English"), files of the language archive, or a custom pack
    /// (its text given, or read back from the data folder). With <paramref name="save"/> the choice is stored.
    /// False when no pack was set; a failing custom pack shows an "Error" dialog, and the previous pack stays.
    /// </summary>
    public static bool SetLanguagePack(string? file, byte[]? data, bool save)
    {
        Log.Print("SetLanguagePack[" + (file ?? "null") + "]");
        bool custom = !string.IsNullOrEmpty(file) && !IsPackFileName(file);
        // A pack that fails leaves the wording it found: the priority is put back with the pack's fields.
        int priorityBefore = priorityLanguage_;
        JarInflater? jar = null;
        try
        {
            if (file != null)
            {
                priorityLanguage_ = -1;
                if (English())
                {
                    if (file == ZORVI_JAPANESE)
                    {
                        priorityLanguage_ = JAPANESE;
                        ClearSoftLabelTable();
                        ClearTextTable();
                    }
                }
                else if (file.Length == 0 || file == ZORVI_JAPANESE)
                {
                    ClearSoftLabelTable();
                    ClearTextTable();
                }
                else
                {
                    priorityLanguage_ = ENGLISH;
                    if (file == ZORVI_ENGLISH)
                    {
                        LoadTranslateTable();
                    }
                }
                if (initialized_)
                {
                    PlayerPrefs.SetInt(PREF_USER_CHANGED, 1);
                    PlayerPrefs.Save();
                }
            }
            if (file is ZORVI_JAPANESE or ZORVI_ENGLISH)
            {
                bool japanese = file == ZORVI_JAPANESE;
                if (save)
                {
                    PlayerPrefs.SetString(PREF_LANG_PACK, file);
                    PlayerPrefs.Save();
                }
                langPackFile_ = file;
                langPackCode_ = japanese ? "ja-JP" : "en-US";
                langPackTitle_ = japanese ? "日本語" : "English";
                langPackScale_ = -1;
                langPackAuthor_ = "Pelmarine";
                TrackPackPageView([file]);
                if (save)
                {
                    Log.Print("DispatchPageView[SetLanguagePack    MultiType]");
                    AnalyticsTracker.DispatchPageView();
                }
                LoadLanguagePack(null, null);
                ClearCache();
                return true;
            }
            byte[]? main = data;
            byte[]? partial = null;
            if (main == null && !string.IsNullOrEmpty(file))
            {
                if (custom)
                {
                    if (!Storage.Exists(Storage.MEDIA_DATAFOLDER, CUSTOM_LANG_FILE))
                    {
                        return false;
                    }
                    main = ReadCustomPack();
                }
                else
                {
                    byte[] archive = Storage.Read(Storage.MEDIA_RESOURCE, false, LANGUAGE_ARCHIVE)
                        ?? throw new LanguagePackException("The language archive " + LANGUAGE_ARCHIVE + " is missing.");
                    jar = new JarInflater(archive) { UseLanguagePack = false };
                    string[] names = file.Split(',');
                    main = jar.GetData(names[0]) ?? throw new LanguagePackException("The language archive has no " + names[0] + ".");
                    if (names.Length == 2)
                    {
                        partial = jar.GetData(names[1]) ?? throw new LanguagePackException("The language archive has no " + names[1] + ".");
                    }
                }
            }
            LoadLanguagePack(main, partial);
            if (!custom)
            {
                if (GetTitle(langPackCode_ ?? "") is { } title)
                {
                    langPackTitle_ = title;
                }
                langPackAuthor_ = "Pelmarine";
            }
            if (save)
            {
                if (custom)
                {
                    PlayerPrefs.SetString(PREF_CUSTOM_LANG_LOCATION, file!);
                    Storage.Write(Storage.MEDIA_DATAFOLDER, false, CUSTOM_LANG_FILE, main);
                }
                PlayerPrefs.SetString(PREF_LANG_PACK, file ?? "");
                PlayerPrefs.Save();
            }
            TrackPackPageView(custom && PlayerPrefs.GetInt(PREF_CUSTOM_LANG_SEND, 0) == 1
                ? [langPackCode_ ?? "", langPackAuthor_ ?? "", URLEncoder.Encode(file!, "UTF-8")]
                : [langPackCode_ ?? ""]);
            if (save)
            {
                Log.Print("DispatchPageView[SetLanguagePack]");
                AnalyticsTracker.DispatchPageView();
            }
            langPackFile_ = file;
            ClearCache();
            return true;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("SetLanguagePack", e);
            priorityLanguage_ = priorityBefore;
            if (custom)
            {
                var dialog = new Dialog(Dialog.DIALOG_INFO, "Error");
                string message = e.Message.Trim();
                dialog.SetText(message.Length > 0 ? message : "An error has occurred.");
                DialogShower(dialog);
            }
            return false;
        }
        finally
        {
            jar?.Close();
        }
    }

    // The custom pack of the data folder, refused before it is read when it is too large.
    private static byte[]? ReadCustomPack()
    {
        string? folder = Storage.GetFolder(Storage.MEDIA_DATAFOLDER);
        if (folder != null)
        {
            var info = new FileInfo(Path.Combine(folder, CUSTOM_LANG_FILE));
            if (info.Exists && info.Length > MAX_PACK_BYTES)
            {
                throw new LanguagePackException("The language pack is larger than 8 MiB.");
            }
        }
        return Storage.Read(Storage.MEDIA_DATAFOLDER, false, CUSTOM_LANG_FILE);
    }

    /// <summary>The segments of the page view of the last pack set; none before a pack was set.</summary>
    public static string[]? LastPageView { get; internal set; }

    // A pack choice is a page view of the language tracking identifier.
    private static void TrackPackPageView(string[] segments)
    {
        LastPageView = segments;
        AnalyticsTracker.TrackPageView(true, Config.ANALYTICS_LANGUAGE_TRACKING_ID, segments);
    }

    // ---- new-language notice ----

    /// <summary>Decides once whether the notice shows: when the player has seen fewer packs than are offered.</summary>
    public static void CheckNewLanguage()
    {
        if (newState_ != LANGUAGENEW_STATE_INIT)
        {
            return;
        }
        newState_ = LANGUAGENEW_STATE_NONE;
        int count = systemLangPackFiles_?.Length ?? 0;
        if (!PlayerPrefs.HasKey(PREF_LANG_NEW))
        {
            Log.Print("PlayerPrefs[PREF_LANG_NEW]    Not");
            newState_ = LANGUAGENEW_STATE_DISP;
            return;
        }
        int seen = PlayerPrefs.GetInt(PREF_LANG_NEW, 0);
        if (seen != count)
        {
            Log.Print("[CheckNewLanguage]    langs.Length(" + count + ")    prev(" + seen + ")");
        }
        if (seen < count)
        {
            newState_ = LANGUAGENEW_STATE_DISP;
        }
    }

    public static void SetNewLanguageState(int state) => newState_ = state;

    /// <summary>The player has seen the chooser: the notice goes and the number of offered packs is stored.</summary>
    public static void SaveNewLanguage()
    {
        newState_ = LANGUAGENEW_STATE_NONE;
        int count = systemLangPackFiles_?.Length ?? 0;
        PlayerPrefs.SetInt(PREF_LANG_NEW, count);
        PlayerPrefs.Save();
        Log.Print("SaveNewLanguage(" + PREF_LANG_NEW + ", " + count + ")");
    }

    public static void DeleteNewLanguage()
    {
        PlayerPrefs.DeleteKey(PREF_LANG_NEW);
        PlayerPrefs.Save();
    }

    /// <summary>Draws the NEW mark while the notice shows; it bobs up by one unit in the second half of every 16 calls.</summary>
    public static void DrawNewLanguage(GraphicsContext g, int x, int y, int yFrame, int sebFrame)
    {
        if (newState_ != LANGUAGENEW_STATE_DISP)
        {
            return;
        }
        int frame = (newFrame_ + 1) % 16;
        newFrame_ = frame;
        int yf = yFrame == -1 ? frame : yFrame;
        int sf = sebFrame == -1 ? frame : sebFrame;
        Duvizuru.DrawNewText(g, x - 0.5f, y - (yf / 8) + 16, sf, 0.75f);
    }
}
