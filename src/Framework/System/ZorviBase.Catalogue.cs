using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.IO;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// The catalogue of the maker's applications: the packaged and the stored copy, the newest of which is used, the
/// refresh from the common server during the start, and the filtered view.
/// </summary>
/// <remarks>
/// Catalogue file (big-endian): an int32 date stamp, then the table as an int32 byte length and UTF-8 bytes. The
/// table's lines are cut at LF and their cells at ","; the first line names, per column, the field number it carries
/// (0 to 49), every later line is one application.
/// </remarks>
public partial class ZorviBase
{
    /// <summary>The packaged catalogue, among the resources.</summary>
    public const string APPLIST_RESOURCE = "applist.txt";

    /// <summary>The stored catalogue in the data folder, scrambled with the data scrambler.</summary>
    public const string APPLIST_FILE = "app/list.bin";

    private const int AppListFields = 50;

    private readonly Lock appListLock_ = new();

    /// <summary>The date stamp of the catalogue in use.</summary>
    protected int appListDate_;

    /// <summary>The date stamp of the catalogue in use.</summary>
    public int GetAppListDate() => appListDate_;

    /// <summary>The common server's base address, ending in "/".</summary>
    public string GetCommonServer() => CommonServer();

    /// <summary>
    /// Loads the newest local catalogue: the packaged one, then the stored one when its stamp is greater. A source
    /// that cannot be read is logged and skipped.
    /// </summary>
    public virtual void LoadAppList()
    {
        (string Name, Func<byte[]?> Read)[] sources =
        [
            (APPLIST_RESOURCE, () => Storage.Read(Storage.MEDIA_RESOURCE, false, APPLIST_RESOURCE)),
            (APPLIST_FILE, () =>
            {
                byte[]? stored = Storage.Read(Storage.MEDIA_DATAFOLDER, false, APPLIST_FILE);
                if (stored != null)
                {
                    Encrypter.Decode(stored);
                }
                return stored;
            }),
        ];
        foreach ((string name, Func<byte[]?> read) in sources)
        {
            try
            {
                byte[]? data = read();
                if (data == null)
                {
                    continue;
                }
                GameAppli[] list = LoadAppList(data, out int date);
                lock (appListLock_)
                {
                    if (date > appListDate_)
                    {
                        appList_ = list;
                        appListDate_ = date;
                    }
                }
            }
            catch (JThreadAbortException)
            {
                throw;
            }
            catch (Exception e)
            {
                Log.Info("[ZorviBase.LoadAppList] " + name + " skipped: " + e.Message);
            }
        }
    }

    /// <summary>The catalogue of a file and its date stamp; an empty file is an empty catalogue stamped -1.</summary>
    /// <exception cref="FormatException">A number cell does not parse.</exception>
    /// <exception cref="InvalidDataException">A header number lies outside 0 to 49, or a line lacks a mapped cell.</exception>
    /// <exception cref="EOFException">The file ends inside its stamp or table.</exception>
    public static GameAppli[] LoadAppList(byte[] data, out int date)
    {
        ArgumentNullException.ThrowIfNull(data);
        date = -1;
        if (data.Length == 0)
        {
            return [];
        }
        var input = new ByteArrayInputStream(data);
        date = StreamUtil.ReadInt(input);
        string table = StreamUtil.ReadString(input) ?? "";
        if (table.Length == 0)
        {
            return [];
        }
        string[] lines = table.Split('\n');
        int[] column = new int[AppListFields];
        Array.Fill(column, -1);
        string[] header = lines[0].Split(',');
        for (int j = 0; j < header.Length; j++)
        {
            int field = int.Parse(header[j].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            if (field is < 0 or >= AppListFields)
            {
                throw new InvalidDataException("the catalogue's header names field " + field.ToString(CultureInfo.InvariantCulture));
            }
            column[field] = j;
        }
        var list = new List<GameAppli>();
        for (int i = 1; i < lines.Length; i++)
        {
            // A final line feed leaves an empty last line, which is no application.
            if (lines[i].Length == 0 && i == lines.Length - 1)
            {
                continue;
            }
            string[] cells = lines[i].Split(',');
            string? Cell(int field)
            {
                int j = column[field];
                if (j < 0)
                {
                    return null;
                }
                return j < cells.Length ? cells[j]
                    : throw new InvalidDataException("line " + (i + 1).ToString(CultureInfo.InvariantCulture) + " of the catalogue has no cell " + j.ToString(CultureInfo.InvariantCulture));
            }
            int Int(int field) => Cell(field) is { } text ? int.Parse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : 0;
            int Date(int field)
            {
                if (Cell(field) is not { } text)
                {
                    return -1;
                }
                long value = long.Parse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                return (int)(value < -1 ? 0 : value);
            }
            list.Add(new GameAppli
            {
                Pid = Int(0),
                Language = Cell(1)?.ToLowerInvariant().Trim() ?? "",
                Name = Cell(2) ?? "",
                AndPkg = Cell(10) ?? "",
                AndPrice = Int(11),
                AndDate = Date(12),
                IOSId = Cell(20) ?? "",
                IOSPrice = Int(21),
                IOSDate = Date(22),
                IOSPkg = Cell(23) ?? "",
            });
        }
        return [.. list];
    }

    /// <summary>
    /// A newer catalogue file from the common server; null when the refresh is off, offline, or the reply is absent
    /// or empty (the device's catalogue is current). Blocks: not on the main thread.
    /// </summary>
    public virtual byte[]? ConnectAppList(int localFileDate)
    {
        if (!IsUpdateAppList || OfflineMode)
        {
            return null;
        }
        byte[][]? parts = Connect(CommonServer() + "com/cgi/appli.php?mode=update&date=" + localFileDate.ToString(CultureInfo.InvariantCulture),
            null, true, false);
        return parts == null || parts.Length == 0 || parts[0].Length == 0 ? null : parts[0];
    }

    /// <summary>
    /// The start's catalogue step: a newer catalogue from the server replaces the one in use and is stored scrambled
    /// for later runs. Any failure leaves the catalogue in use, with a log line.
    /// </summary>
    public virtual void RefreshAppList()
    {
        try
        {
            byte[]? file = ConnectAppList(appListDate_);
            if (file == null)
            {
                return;
            }
            GameAppli[] list = LoadAppList(file, out int date);
            lock (appListLock_)
            {
                appList_ = list;
                appListDate_ = date;
            }
            Encrypter.Encode(file);
            Storage.Write(Storage.MEDIA_DATAFOLDER, false, APPLIST_FILE, file);
        }
        catch (JThreadAbortException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Info("[ZorviBase.RefreshAppList] " + e.Message);
        }
    }

    /// <summary>
    /// A new array of the catalogue's entries that pass the filters, in catalogue order (the catalogue is loaded
    /// first when it is empty). <paramref name="languageOnly"/> leaves out an entry of another single language than
    /// the base language, Japanese or English; <paramref name="releaseOnly"/> an entry not out on this platform
    /// (Android or iOS; on any other platform every entry).
    /// </summary>
    public virtual GameAppli[] GetAppList(bool languageOnly, bool releaseOnly)
    {
        GameAppli[] all;
        lock (appListLock_)
        {
            all = appList_;
        }
        if (all.Length == 0)
        {
            LoadAppList();
            lock (appListLock_)
            {
                all = appList_;
            }
        }
        string? code = DuvizUrurary.Language.Language.Get() switch
        {
            DuvizUrurary.Language.Language.JAPANESE => "ja",
            DuvizUrurary.Language.Language.ENGLISH => "en",
            _ => null,
        };
        var result = new List<GameAppli>(all.Length);
        foreach (GameAppli app in all)
        {
            if (languageOnly && code != null && app.Language.Length != 0 && app.Language != code)
            {
                continue;
            }
            if (releaseOnly)
            {
                bool released = Config.APPLI_TYPE switch
                {
                    Config.APPLITYPE_ANDROID => app.IsReleaseAndroid(),
                    Config.APPLITYPE_IPHONE => app.IsReleaseIOS(),
                    Config.APPLITYPE_STEAM => false,
                    _ => true,
                };
                if (!released)
                {
                    continue;
                }
            }
            result.Add(app);
        }
        return [.. result];
    }
}
