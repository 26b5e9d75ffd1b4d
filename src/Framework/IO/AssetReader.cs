using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.IO;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Reads the application's packaged files: the assets under "Data/" followed by <see cref="Config.ROOT_FOLDER"/>.
/// It picks the best variant of a file for the screen density and the language (<see cref="GetAccessFilesList"/>),
/// answers existence from the packaged list "filelist", unscrambles the packaged data archives, and reads override
/// files of assembly-made archives.
/// </summary>
/// <remarks>
/// Every access to the packaged assets runs on the main thread; a caller on another thread waits for it. The
/// density class and the locale are taken once per process; the file list is loaded on the first existence test.
/// The unscrambling runs on the caller's thread, with that thread's current key (see <see cref="Encrypter"/>).
/// </remarks>
public static partial class AssetReader
{
    public const int DPI_LDPI = 0;
    public const int DPI_MDPI = 1;
    public const int DPI_HDPI = 2;
    public const int DPI_XHDPI = 3;

    /// <summary>The density folders, indexed by density class.</summary>
    public static readonly string[] DPI_FOLDERS = ["drawable-ldpi", "drawable-mdpi", "drawable-hdpi", "drawable-xhdpi"];

    /// <summary>The packaged list of file names, beside the packaged files.</summary>
    public const string FILELIST = "filelist";

    /// <summary>The debug test file that stays plain while <see cref="Config.DEBUG"/> is on.</summary>
    public const string DEBUG_TEST_FILE = "save.bytes";

    private static readonly Lock lock_ = new();

    private static volatile int dpi_;
    private static volatile string? language_;
    private static volatile string? country_;
    private static volatile HashSet<string>? filelist_;
    private static volatile bool encrypt_;
    private static long[]? securityTable_;

    /// <summary>The device's density class (0 to 3), once set up.</summary>
    public static int Dpi
    {
        get
        {
            Init();
            return dpi_;
        }
    }

    /// <summary>Whether packaged data archives are unscrambled (<see cref="SetSecurity"/>).</summary>
    public static bool Encrypt => encrypt_;

    /// <summary>The table given to <see cref="SetSecurity"/>; nothing reads it.</summary>
    public static long[]? SecurityTable => securityTable_;

    /// <summary>The default locale's language in lower case, once set up.</summary>
    public static string? LanguageCode => language_;

    /// <summary>The default locale's country in lower case ("" for none), once set up.</summary>
    public static string? CountryCode => country_;

    /// <summary>The bytes of the best variant of <paramref name="file"/>; none when no variant is packaged.</summary>
    public static byte[]? GetData(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Init();
        string[] variants = GetAccessFilesList(file);
        byte[]? data = OnMainThread(() =>
        {
            foreach (string v in variants)
            {
                byte[]? bytes = _getData(v);
                if (bytes is not null)
                {
                    return bytes;
                }
            }
            return null;
        });
        if (data is not null && encrypt_ && IsScrambled(file, Config.DEBUG))
        {
            // The asset store hands out a fresh array on every read, so unscrambling it changes nothing kept.
            Encrypter.Decode(data);
        }
        return data;
    }

    /// <summary>A stream over <see cref="GetData"/>; none when <see cref="Exist"/> is false or nothing is read.</summary>
    public static InputStream? GetInputStream(string file)
    {
        if (!Exist(file))
        {
            return null;
        }
        byte[]? data = GetData(file);
        return data is null ? null : new ByteArrayInputStream(data);
    }

    /// <summary>
    /// Whether <paramref name="file"/> is packaged: from the packaged list when there is one (the name, or the name
    /// without its last extension, is listed), otherwise by loading the file. Variants are not consulted.
    /// </summary>
    public static bool Exist(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Init();
        HashSet<string> set = FileList();
        string name = Config.ConvertExtension(file.Trim());
        if (set.Count == 0)
        {
            return OnMainThread(() => _getData(name)) is not null;
        }
        return set.Contains(name) || set.Contains(RemoveExtension(name));
    }

    /// <summary>
    /// The variant names of <paramref name="file"/> in lookup order: the density folders from the device's class up
    /// to the highest, then down to the lowest, each with the language folders (the loaded pack's, the current
    /// language's, none); then the language folders without a density folder.
    /// </summary>
    public static string[] GetAccessFilesList(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Init();
        string[] parts = StringUtil.Split(Config.ConvertExtension(file), "/");
        if (parts.Length == 0)
        {
            return [""];
        }
        string name = parts[^1];
        string prefix = string.Concat(parts[..^1].Select(p => p + "/"));

        var languages = new List<string>();
        string[]? packs = Language.GetLanguagePackFolders();
        if (packs is not null && Language.UseResourceLanguage)
        {
            languages.AddRange(packs.Select(p => p + "/"));
        }
        languages.Add(Language.GetFolder() + "/");
        languages.Add("");

        int dpi = dpi_;
        var list = new List<string>();
        for (int d = dpi; d <= DPI_XHDPI; d++)
        {
            AddDensity(list, prefix, d, languages, name);
        }
        for (int d = dpi - 1; d >= DPI_LDPI; d--)
        {
            AddDensity(list, prefix, d, languages, name);
        }
        foreach (string lang in languages)
        {
            list.Add(prefix + lang + name);
        }
        return [.. list];
    }

    /// <summary>
    /// The override file of an archive entry: the first variant of <paramref name="file"/> packaged under
    /// <paramref name="customFolder"/> (every "\" read as "/"); none when there is none.
    /// </summary>
    public static byte[]? GetCustomResource(string customFolder, string file)
    {
        ArgumentNullException.ThrowIfNull(customFolder);
        ArgumentNullException.ThrowIfNull(file);
        Init();
        string[] variants = GetAccessFilesList(file);
        return OnMainThread(() =>
        {
            foreach (string v in variants)
            {
                byte[]? bytes = _getData((customFolder + "/" + v).Replace('\\', '/'));
                if (bytes is not null)
                {
                    return bytes;
                }
            }
            return null;
        });
    }

    /// <summary>Sets the security table (kept, not read) and whether packaged data archives are unscrambled.</summary>
    public static void SetSecurity(long[]? table, bool encrypt)
    {
        lock (lock_)
        {
            securityTable_ = table;
            encrypt_ = encrypt;
        }
    }

    /// <summary>
    /// Whether a packaged file of this name is stored scrambled: a top-level name (no "/") ending in ".dat" or
    /// ".bytes", except the debug test file "save.bytes" in a debug build. The packaging tool uses the same rule.
    /// </summary>
    public static bool IsScrambled(string file, bool debug)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Contains('/'))
        {
            return false;
        }
        if (!file.EndsWith(".dat", StringComparison.Ordinal) && !file.EndsWith(".bytes", StringComparison.Ordinal))
        {
            return false;
        }
        return !(debug && file == DEBUG_TEST_FILE);
    }

    /// <summary>
    /// The density class of a density value (dots per inch): up to 139 class 0, up to 179 class 1, up to 249 class 2,
    /// from 250 class 3.
    /// </summary>
    public static int DensityClass(int dpi) => dpi switch
    {
        <= 139 => DPI_LDPI,
        <= 179 => DPI_MDPI,
        <= 249 => DPI_HDPI,
        _ => DPI_XHDPI,
    };

    /// <summary>The density value of a density factor: factor times 160, plus 0.5, cut; an infinite or undefined product is the lowest value.</summary>
    public static int DensityValue(float density)
    {
        double v = (double)density * 160 + 0.5;
        if (double.IsNaN(v) || double.IsInfinity(v) || v <= int.MinValue || v >= int.MaxValue)
        {
            return int.MinValue;
        }
        return (int)v;
    }

    /// <summary>Forgets the packaged file list, so that the next existence test loads it again.</summary>
    public static void ClearFileList() => filelist_ = null;

    // ---- internals ----

    /// <summary>The name with the extension of its last part removed ("img/a.png" gives "img/a").</summary>
    internal static string RemoveExtension(string name)
    {
        int dot = name.LastIndexOf('.');
        int slash = Math.Max(name.LastIndexOf('/'), name.LastIndexOf('\\'));
        return dot > slash ? name[..dot] : name;
    }

    /// <summary>The bytes of one packaged file: the asset of its name, else of its name without the last extension.</summary>
    private static byte[]? _getData(string name)
    {
        string path = "Data/" + (Config.ROOT_FOLDER ?? "") + Config.ConvertExtension(name.Trim());
        return _getTextAsset(path) ?? _getTextAsset(RemoveExtension(path));
    }

    /// <summary>A stream over <see cref="_getData"/>, or none.</summary>
    private static InputStream? _open(string name)
    {
        byte[]? data = OnMainThread(() => _getData(name));
        return data is null ? null : new ByteArrayInputStream(data);
    }

    /// <summary><see cref="_open"/> of the first variant that opens.</summary>
    internal static InputStream? _getInputStream(string name)
    {
        foreach (string v in GetAccessFilesList(name))
        {
            InputStream? s = _open(v);
            if (s is not null)
            {
                return s;
            }
        }
        return null;
    }

    private static void AddDensity(List<string> list, string prefix, int density, List<string> languages, string name)
    {
        foreach (string lang in languages)
        {
            list.Add(prefix + DPI_FOLDERS[density] + "/" + lang + name);
        }
    }

    private static void Init()
    {
        if (country_ is not null)
        {
            return;
        }
        lock (lock_)
        {
            if (country_ is not null)
            {
                return;
            }
            dpi_ = DensityClass(DensityValue(DisplayMetrics.Density));
            CultureInfo culture = CultureInfo.CurrentCulture;
            language_ = culture.TwoLetterISOLanguageName.ToLowerInvariant();
            string name = culture.Name;
            int dash = name.LastIndexOf('-');
            country_ = dash < 0 ? "" : name[(dash + 1)..].ToLowerInvariant();
        }
    }

    private static HashSet<string> FileList()
    {
        HashSet<string>? set = filelist_;
        if (set is not null)
        {
            return set;
        }
        set = OnMainThread(() =>
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                byte[]? bytes = _getTextAsset("Data/" + (Config.ROOT_FOLDER ?? "") + FILELIST);
                if (bytes is not null)
                {
                    foreach (string line in StringUtil.Split(JString.New(bytes), "\n"))
                    {
                        if (line.Length > 0)
                        {
                            names.Add(RemoveExtension(line));
                        }
                    }
                }
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                names.Clear();
            }
            return names;
        })!;
        filelist_ = set;
        return set;
    }

    private static T? OnMainThread<T>(Func<T?> work)
        where T : class
    {
        IApplication? app = IApplication.GetCurrentApp();
        if (app is null || app.CheckUiThread())
        {
            return work();
        }
        return (T?)app.RunOnUiThread(() => work(), true);
    }

    internal static void ResetForTests()
    {
        lock (lock_)
        {
            dpi_ = 0;
            language_ = null;
            country_ = null;
            filelist_ = null;
            encrypt_ = false;
            securityTable_ = null;
        }
        PackagedFolderSource = DefaultPackagedFolder;
    }
}
