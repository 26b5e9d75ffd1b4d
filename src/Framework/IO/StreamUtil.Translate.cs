using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.IO;

/// <summary>
/// The save-data translation: while <see cref="Config.SAVEDATA_LOCALIZE"/> is on, texts read from saved data pass
/// through the packaged table "translate_table.txt", so that a game saved in one language shows in another; inside
/// the editor every text written is collected into that table as a development aid.
/// </summary>
/// <remarks>
/// The table file is UTF-8, one pair a line (key, a tab, value); in keys and values a line feed is written as "\n"
/// and a tab as "\t". It is read at most once per process, on the main thread. The maps are process-wide and
/// guarded by one lock.
/// </remarks>
public static partial class StreamUtil
{
    /// <summary>The packaged translation table.</summary>
    public const string TRANSLATE_TABLE = "translate_table.txt";

    /// <summary>Texts longer than this stay as they are.</summary>
    private const int TranslateMaxLength = 127;

    private static readonly Lock translateLock_ = new();
    private static readonly Regex NonDigit = new("[^0-9]+", RegexOptions.CultureInvariant);

    private static volatile bool translateEnable_ = true;
    private static OrderedDictionary<string, string>? translateTable_;
    private static Dictionary<string, string>? translateTableRev_;
    private static string? translatePath_;

    /// <summary>The master switch of the save-data translation (besides <see cref="Config.SAVEDATA_LOCALIZE"/>); on at start.</summary>
    public static bool TranslateEnable
    {
        get => translateEnable_;
        set => translateEnable_ = value;
    }

    /// <summary>
    /// The translation of <paramref name="s"/> from the table, or <paramref name="s"/> itself. Texts that are absent,
    /// longer than 127 characters, made of digits only, or addresses ("http://", "https://") or order ids ("GPA.")
    /// are never translated.
    /// </summary>
    public static string? ReadTranslate(string? s)
    {
        if (!translateEnable_)
        {
            return s;
        }
        LoadTranslateTable();
        if (SkipsTranslation(s))
        {
            return s;
        }
        string key = TranslateKey(s!);
        lock (translateLock_)
        {
            if (translateTable_!.TryGetValue(key, out string? value))
            {
                return value.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal);
            }
        }
        return s;
    }

    /// <summary>
    /// Inside the editor: records <paramref name="s"/> in the table file (as its own translation) when neither the
    /// table nor its reverse holds it yet. Skips the same texts as <see cref="ReadTranslate"/>. The packaged table is
    /// loaded first, so that the file written keeps its pairs and later reads still translate.
    /// </summary>
    public static void WriteTranslate(string? s)
    {
        if (!Config.ENGINE_EDITOR || !translateEnable_)
        {
            return;
        }
        LoadTranslateTable();
        string text;
        lock (translateLock_)
        {
            translateTable_ ??= [];
            translateTableRev_ ??= [];
            if (SkipsTranslation(s))
            {
                return;
            }
            string key = TranslateKey(s!);
            if (translateTable_.ContainsKey(key) || translateTableRev_.ContainsKey(key))
            {
                return;
            }
            Log.Info(s!.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + key);
            translateTable_[key] = key;
            translateTableRev_[key] = key;
            text = string.Join("\n", translateTable_.Select(p => p.Key + "\t" + p.Value));
        }
        string? path = TranslatePath();
        if (path is not null)
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        }
    }

    /// <summary>The translation table's path; computed once, none when the data folder is not known.</summary>
    internal static string? TranslatePath()
    {
        string? path = translatePath_;
        if (path is not null)
        {
            return path;
        }
        path = OnMainThread(() =>
        {
            string? data = IApplication.GetCurrentApp()?.GetDataPath();
            if (string.IsNullOrEmpty(data))
            {
                return null;
            }
            // The development aid keeps its table in the per-user data folder: the packaged folder is read-only.
            string folder = data.TrimEnd('/') + "/Resources/Data";
            return Storage.ResolveUnder(folder, (Config.ROOT_FOLDER ?? "") + TRANSLATE_TABLE).Full;
        });
        translatePath_ = path;
        return path;
    }

    /// <summary>The key form of a text: line ends as "\n", tabs as "\t", backspaces removed.</summary>
    internal static string TranslateKey(string s) => s
        .Replace("\r\n", "\n", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal)
        .Replace("\t", "\\t", StringComparison.Ordinal)
        .Replace("\b", "", StringComparison.Ordinal);

    private static bool SkipsTranslation(string? s) =>
        s is null
        || s.Length > TranslateMaxLength
        || !NonDigit.IsMatch(s)
        || s.StartsWith("http://", StringComparison.Ordinal)
        || s.StartsWith("https://", StringComparison.Ordinal)
        || s.StartsWith("GPA.", StringComparison.Ordinal);

    private static void LoadTranslateTable()
    {
        lock (translateLock_)
        {
            if (translateTable_ is not null)
            {
                return;
            }
        }
        (OrderedDictionary<string, string> table, Dictionary<string, string> reverse) = OnMainThread(ReadTranslateFile);
        lock (translateLock_)
        {
            if (translateTable_ is null)
            {
                translateTable_ = table;
                translateTableRev_ = reverse;
            }
        }
    }

    // A missing or unreadable table translates nothing.
    private static (OrderedDictionary<string, string>, Dictionary<string, string>) ReadTranslateFile()
    {
        var table = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var reverse = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            byte[]? bytes = Storage.Read(Storage.MEDIA_RESOURCE, false, TRANSLATE_TABLE);
            if (bytes is not null)
            {
                foreach (string rawLine in Encoding.UTF8.GetString(bytes).Split('\n'))
                {
                    // A table saved with Windows line ends keeps no carriage return in its values.
                    string line = rawLine.EndsWith('\r') ? rawLine[..^1] : rawLine;
                    string[] fields = line.Split('\t');
                    if (fields.Length >= 2)
                    {
                        table[fields[0]] = fields[1];
                        reverse[fields[1]] = fields[0];
                    }
                }
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            table.Clear();
            reverse.Clear();
        }
        return (table, reverse);
    }

    private static T OnMainThread<T>(Func<T> work)
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app is null || app.CheckUiThread())
        {
            return work();
        }
        return (T)app.RunOnUiThread(() => work(), true)!;
    }

    private static void InitTranslateStatics()
    {
        lock (translateLock_)
        {
            translateEnable_ = true;
            translateTable_ = null;
            translateTableRev_ = null;
            translatePath_ = null;
        }
    }
}
