using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;

namespace Game.Form;

/// <summary>
/// The boot screen's loading: the sound package, the seven picture packages and the data archive's texts and
/// tables, one step of <see cref="BootForm.loadCnt_"/> each, 37 in all.
/// </summary>
public partial class BootForm
{
    /// <summary>The name of the packaged sound folder.</summary>
    public const string SOUND_PACKAGE = "sound";

    /// <summary>The count reached before the first file of the data archive is read.</summary>
    private const int ARCHIVE_FIRST_COUNT = 14;

    /// <summary>The picture packages in the order they load: the game state's field and its record of store 1.</summary>
    private static readonly (int Record, Action<AppData, ResourceManager?> Set, Func<AppData, ResourceManager?> Get)[] Pictures =
    [
        (AppData.RSRES_INTERFACE, (a, r) => a.resInterface_ = r, a => a.resInterface_),
        (AppData.RSRES_NUM, (a, r) => a.resNum_ = r, a => a.resNum_),
        (AppData.RSRES_COM, (a, r) => a.resCom_ = r, a => a.resCom_),
        (AppData.RSRES_GAME, (a, r) => a.resGame_ = r, a => a.resGame_),
        (AppData.RSRES_BODY, (a, r) => a.resBody_ = r, a => a.resBody_),
        (AppData.RSRES_BG, (a, r) => a.resBG_ = r, a => a.resBG_),
        (AppData.RSRES_GAKKOU, (a, r) => a.resGakkou_ = r, a => a.resGakkou_),
    ];

    /// <summary>
    /// Reads every package and table, replacing what an earlier load left. The first failure stops the loading at
    /// its step, with what was loaded before kept (the package of the failed step too), and reaches the caller; the
    /// archive is closed either way.
    /// </summary>
    public void Load()
    {
        AppData app = AppData.GetInstance();
        loadCnt_ = 0;
        var sound = new ResourceManager();
        Replace(sound, () => sound.Load(SOUND_PACKAGE, 3), app.resSound_, r => app.resSound_ = r);
        Count();
        foreach (int id in AppData.BGM)
        {
            if (app.GetSound(id) is { } music)
            {
                music.SetLoop(SoundBase.LOOP_INFINITY);
                music.SetSoundType(0);
            }
        }
        Count();
        foreach (int id in AppData.SE)
        {
            app.GetSound(id)?.SetSoundType(1);
        }
        foreach ((int record, Action<AppData, ResourceManager?> set, Func<AppData, ResourceManager?> get) in Pictures)
        {
            Count();
            var package = new ResourceManager();
            package.SetRecordNameBits(0);
            Replace(package, () => package.Load(RecordStore.ReadRecord(AppData.RS_RESOURCE, record), 3), get(app), r => set(app, r));
        }
        Count();
        byte[] data;
        using (RecordStore store = RecordStore.OpenRecordStore(AppData.RS_RESOURCE))
        {
            data = store.ReadRecord(AppData.RSRES_XLS);
        }
        Count();
        JarInflater? archive = null;
        try
        {
            archive = new JarInflater(data);
            loadCnt_ = ARCHIVE_FIRST_COUNT;
            // Each file read is the count before the next one, so a failing file leaves the count it started at.
            app.LoadData(archive, _ => Count());
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Error("読み込み=" + loadCnt_.ToString(CultureInfo.InvariantCulture), e);
            throw;
        }
        finally
        {
            archive?.Close();
        }
        Count();
        if (Config.PRINT)
        {
            Log.Info("読み込み=" + loadCnt_.ToString(CultureInfo.InvariantCulture) + "/" + loadMax_.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Count() => loadCnt_++;

    /// <summary>
    /// Loads <paramref name="fresh"/> and only then puts it in the place of <paramref name="old"/>, which is released:
    /// a package that does not load is released instead, and the one in use stays drawable (the screens above the
    /// boot screen may already draw from it).
    /// </summary>
    private static void Replace(ResourceManager fresh, Action load, ResourceManager? old, Action<ResourceManager> set)
    {
        bool loaded = false;
        try
        {
            load();
            loaded = true;
        }
        finally
        {
            if (!loaded)
            {
                fresh.Dispose();
            }
        }
        set(fresh);
        if (!ReferenceEquals(old, fresh))
        {
            old?.Dispose();
        }
    }

    /// <summary>
    /// Series of a level table: each line a key, a TAB and comma-separated values; series i holds at each key that
    /// key's value i, and ends right after its first -1 (kept) when it has one.
    /// </summary>
    /// <exception cref="FormatException">A key or a value is not a number.</exception>
    public static int[][] LoadLvupTableCharacter(string[] src)
    {
        ArgumentNullException.ThrowIfNull(src);
        var rows = new List<int[]>(src.Length);
        foreach (string line in src)
        {
            string[] parts = line.Split('\t', 2);
            var row = new List<int> { int.Parse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture) };
            if (parts.Length > 1)
            {
                foreach (string value in parts[1].Split(','))
                {
                    row.Add(int.Parse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture));
                }
            }
            rows.Add([.. row]);
        }
        if (rows.Count == 0)
        {
            return [];
        }
        int maxKey = rows.Max(r => r[0]);
        int width = rows[0].Length - 1;
        int[][] series = JTool.MakeArray<int[][]>(width, maxKey + 1)!;
        foreach (int[] row in rows)
        {
            for (int i = 0; i < width && i + 1 < row.Length; i++)
            {
                series[i][row[0]] = row[i + 1];
            }
        }
        for (int i = 0; i < width; i++)
        {
            int end = Array.IndexOf(series[i], -1);
            if (end >= 0)
            {
                series[i] = series[i][..(end + 1)];
            }
        }
        return series;
    }

    /// <summary>Rows of the school's rank table: each line a key and three numbers, row key holding the three.</summary>
    /// <exception cref="FormatException">A cell is not a number.</exception>
    /// <exception cref="IndexOutOfRangeException">A line has fewer than four cells.</exception>
    public static int[][] LoadLvupTableHonbu(string[] src)
    {
        ArgumentNullException.ThrowIfNull(src);
        var rows = new List<int[]>(src.Length);
        foreach (string line in src)
        {
            rows.Add([.. line.Split('\t').Take(4).Select(c => int.Parse(c.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture))]);
        }
        if (rows.Count == 0)
        {
            return [];
        }
        int maxKey = rows.Max(r => r[0]);
        int[][] table = JTool.MakeArray<int[][]>(maxKey + 1, 3)!;
        foreach (int[] row in rows)
        {
            table[row[0]][0] = row[1];
            table[row[0]][1] = row[2];
            table[row[0]][2] = row[3];
        }
        return table;
    }
}
