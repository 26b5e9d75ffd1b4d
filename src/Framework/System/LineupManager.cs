using System.Globalization;
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The line-up of the maker's other applications: the list shipped in "lineup.dat" and its newer copies from the
/// common server, cached with their banners under "lineup/" in the data folder; a few entries picked at random,
/// weighted, to be shown; and how often each application was picked, kept in the service's save block.
/// </summary>
/// <remarks>
/// List ("list.bin"): compressed with the framework's compressor; UTF-8 lines, cells separated by TAB and trimmed;
/// cell 0 the game id, cells 1, 2, … the entries for base language 0 (Japanese), 1 (English), …, an empty cell
/// meaning none. Save block (big-endian): an int16 count n, then n bytes, the pick counts of game ids 0 to n-1.
/// </remarks>
public class LineupManager
{
    public const string LINEUP_RESOURCE = "lineup.dat";
    public const string LINEUP_FOLDER = "lineup/";
    public const string LIST_FILE = "list.bin";
    public const string UPDATE_FILE = "update.txt";

    /// <summary>The bonus weight of a new application that was never picked.</summary>
    public const int PRIORITY_BONUS = 10000000;

    private const string LinkTemplateHead = "market://details?id=<0>&referrer=utm_source%3Dappli%26utm_medium%3Dhouse_ad%26utm_content%3D";
    private const string LinkTemplateTail = "_title%26utm_campaign%3Dbanner";

    private static volatile LineupManager? instance_;

    protected string appliLinkUrl_ = "";
    protected List<LineupData> lineupList_ = [];
    protected int[] showCount_ = [];
    protected List<LineupData> showLineups_ = [];

    public LineupManager()
    {
    }

    /// <summary>The game's manager, or null before the game made one.</summary>
    public static LineupManager? GetInstance() => instance_;

    /// <summary>Registers the game's manager.</summary>
    protected static void SetInstance(LineupManager? manager) => instance_ = manager;

    /// <summary>Called from the service's initialisation; nothing to do.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Reads the save block into new pick counts; a block that ends early raises.</summary>
    /// <exception cref="EOFException">The block ends inside its count or its bytes.</exception>
    public virtual void Load(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var input = new ByteArrayInputStream(data);
        try
        {
            int n = StreamUtil.ReadShort(input);
            var counts = new int[Math.Max(n, 0)];
            for (int i = 0; i < counts.Length; i++)
            {
                counts[i] = StreamUtil.ReadByte(input);
            }
            showCount_ = counts;
        }
        finally
        {
            input.Close();
        }
    }

    /// <summary>The save block: the count, then the low 8 bits of each pick count.</summary>
    public virtual byte[] Write()
    {
        int[] counts = showCount_;
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteShort(os, (short)counts.Length);
        foreach (int count in counts)
        {
            StreamUtil.WriteByte(os, (byte)count);
        }
        return os.ToByteArray();
    }

    /// <summary>Whether the last <see cref="Start"/> picked entries to show.</summary>
    public bool CheckShowableLineup() => showLineups_.Count != 0;

    public List<LineupData> GetShowableLineups() => showLineups_;

    /// <summary>How often the application was picked; 0 for an id the counts do not reach.</summary>
    public int GetShowCount(int gameId) => gameId >= 0 && gameId < showCount_.Length ? showCount_[gameId] : 0;

    /// <summary>The entries of the base language; loaded from the saved or the shipped list (no request) when empty.</summary>
    public virtual List<LineupData> GetLineups()
    {
        if (lineupList_.Count == 0 && ReadPackage() != null)
        {
            SetLinkTemplate();
            if ((GetPreferences(LIST_FILE) ?? ReadPackagedFile(LIST_FILE)) is { } list)
            {
                LoadLineupList(list);
            }
        }
        return lineupList_;
    }

    /// <summary>Releases every entry's banner and empties the list.</summary>
    public virtual void UnloadImage()
    {
        foreach (LineupData data in lineupList_)
        {
            data.UnloadImage();
        }
        lineupList_ = [];
    }

    /// <summary>
    /// Parses a list into the entries of the base language (of the nearest lower language that has any). Only
    /// entries with a weight above 0 are kept; an entry whose banner name is not a plain name is skipped. Any other
    /// error leaves the list as it was and is logged.
    /// </summary>
    public virtual void LoadLineupList(byte[] data)
    {
        try
        {
            byte[] text = Compressor.Expand(data) ?? throw new InvalidDataException("the line-up list does not expand");
            string[] lines = StringUtil.Split(Encoding.UTF8.GetString(text), "\n");
            var slots = new List<LineupData?[]>();
            foreach (string line in lines)
            {
                if (line.Length == 0)
                {
                    continue;
                }
                string[] cells = StringUtil.Split(line, "\t");
                int gameId = int.Parse(cells[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                var slot = new LineupData?[cells.Length - 1];
                for (int j = 1; j < cells.Length; j++)
                {
                    if (cells[j].Length == 0)
                    {
                        continue;
                    }
                    var entry = new LineupData();
                    try
                    {
                        entry.Load(gameId, cells[j]);
                    }
                    catch (InvalidDataException e)
                    {
                        Log.Info("[LineupManager] entry skipped: " + e.Message);
                        continue;
                    }
                    if (!IsAddress(entry.GetURL()))
                    {
                        entry.SetURL(StringUtil.Replace(appliLinkUrl_, "<0>", Uri.EscapeDataString(entry.GetURL())) ?? "");
                    }
                    if (entry.GetRatio() > 0)
                    {
                        slot[j - 1] = entry;
                    }
                }
                slots.Add(slot);
            }
            var list = new List<LineupData>();
            for (int i = Math.Max(DuvizUrurary.Language.Language.Get(), 0); i >= 0 && list.Count == 0; i--)
            {
                list.AddRange(slots.Where(s => i < s.Length && s[i] != null).Select(s => s[i]!));
            }
            lineupList_ = list;
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[LineupManager.LoadLineupList] " + e.Message);
        }
    }

    // A link given as an address stays; anything else is a package id for the store link.
    private static bool IsAddress(string url) =>
        url.Contains("http://", StringComparison.Ordinal) || url.Contains("https://", StringComparison.Ordinal);

    /// <summary>The store link template, from the last part of this application's package name.</summary>
    protected void SetLinkTemplate()
    {
        string package = IApplicationPackage();
        int dot = package.LastIndexOf('.');
        appliLinkUrl_ = LinkTemplateHead + (dot < 0 ? package : package[(dot + 1)..]) + LinkTemplateTail;
    }

    /// <summary>The store link template in use.</summary>
    public string GetLinkTemplate() => appliLinkUrl_;

    /// <summary>This application's package name.</summary>
    protected virtual string IApplicationPackage() => DuvizUrurary.App.IApplication.GetCurrentApp()?.GetPackageName() ?? ZorviPlugin.GetPackageName();

    /// <summary>
    /// Refreshes the list and picks <paramref name="num"/> entries to show, weighted: the list from the server when
    /// it has a newer one, else the saved or the shipped copy; a never-picked new application first. Only entries
    /// whose banner can be had are picked; with fewer than <paramref name="num"/> none is shown. Nothing happens
    /// without the shipped archive. Blocks on requests: call it on a worker thread.
    /// </summary>
    /// <exception cref="Exception">The list request failed.</exception>
    public virtual void Start(int num)
    {
        SetLinkTemplate();
        JarInflater? package = ReadPackage();
        if (package == null)
        {
            return;
        }
        string time = GetPreferences(UPDATE_FILE) is { Length: > 0 } saved ? Encoding.UTF8.GetString(saved) : "";
        if (time.Length == 0)
        {
            time = package.GetData(UPDATE_FILE) is { } shipped ? Encoding.UTF8.GetString(shipped) : "";
        }
        if (ZorviBase.GetInstance().ConnectLineupList(time) is { } reply)
        {
            PutPreferences(LIST_FILE, reply[0]);
            PutPreferences(UPDATE_FILE, reply.Length > 1 ? reply[1] : null);
        }
        byte[]? list = GetPreferences(LIST_FILE) ?? package.GetData(LIST_FILE);
        if (list == null)
        {
            return;
        }
        LoadLineupList(list);
        List<LineupData> entries = lineupList_;
        int largest = entries.Count == 0 ? -1 : entries.Max(e => e.GetGameId());
        if (largest + 1 > showCount_.Length)
        {
            int[] grown = new int[largest + 1];
            showCount_.CopyTo(grown, 0);
            showCount_ = grown;
        }
        long[] weights = new long[entries.Count];
        for (int k = 0; k < entries.Count; k++)
        {
            LineupData e = entries[k];
            weights[k] = e.GetGameId() == Config.PID ? 0
                : e.GetRatio() + (showCount_[e.GetGameId()] == 0 && e.GetPriority() >= 1 ? PRIORITY_BONUS : 0);
        }
        var random = new JRandom(JSystem.CurrentTimeMillis());
        var picked = new List<LineupData>();
        while (picked.Count < num)
        {
            long sum = weights.Sum();
            if (sum < 1)
            {
                break;
            }
            long r = random.NextInt((int)Math.Min(sum, int.MaxValue));
            int k = 0;
            for (long running = 0; k < weights.Length; k++)
            {
                running += weights[k];
                if (running > r)
                {
                    break;
                }
            }
            weights[k] = 0;
            if (LoadForShow(package, entries[k]))
            {
                picked.Add(entries[k]);
            }
        }
        if (picked.Count < num)
        {
            foreach (LineupData e in entries)
            {
                e.UnloadImage();
            }
            return;
        }
        showLineups_ = picked;
        foreach (LineupData e in picked)
        {
            // One byte keeps the count: it stops at 255 instead of wrapping to "never shown".
            if ((showCount_[e.GetGameId()] & 0xFF) != 0xFF)
            {
                showCount_[e.GetGameId()]++;
            }
        }
    }

    // The banner from the archive, else the saved copy, else downloaded and saved first; a failure is logged.
    private static bool LoadForShow(JarInflater package, LineupData entry)
    {
        string name = entry.GetFileName();
        try
        {
            byte[]? png = package.Exist(name) ? package.GetData(name) : GetPreferences(name);
            if (png == null)
            {
                byte[][]? reply = ZorviBase.GetInstance().ConnectLineupImage(name);
                if (reply == null || reply.Length == 0)
                {
                    return false;
                }
                png = reply[0];
                if (!png.AsSpan().StartsWith(LineupData.PngSignature))
                {
                    throw new InvalidDataException("the server's " + name + " is not a PNG");
                }
                PutPreferences(name, png);
            }
            entry.SetImage(png);
            return true;
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[LineupManager] banner " + name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The shipped archive, or null when the package has none.</summary>
    internal static JarInflater? ReadPackage() =>
        Storage.Read(Storage.MEDIA_RESOURCE, false, LINEUP_RESOURCE) is { } bytes ? new JarInflater(bytes) : null;

    /// <summary>A file of the shipped archive, or null.</summary>
    internal static byte[]? ReadPackagedFile(string name)
    {
        JarInflater? package = ReadPackage();
        return package != null && package.Exist(name) ? package.GetData(name) : null;
    }

    /// <summary>Writes "lineup/" + <paramref name="key"/> in the data folder; none writes an empty file.</summary>
    public static void PutPreferences(string key, byte[]? data) =>
        Storage.Write(Storage.MEDIA_DATAFOLDER, true, LINEUP_FOLDER + key, data ?? []);

    /// <summary>The bytes of "lineup/" + <paramref name="key"/>, or null when missing.</summary>
    public static byte[]? GetPreferences(string key) => Storage.Read(Storage.MEDIA_DATAFOLDER, true, LINEUP_FOLDER + key);

    public static bool ExistPreferences(string key) => Storage.Exists(Storage.MEDIA_DATAFOLDER, LINEUP_FOLDER + key);

    internal static void ResetForTests() => instance_ = null;
}
