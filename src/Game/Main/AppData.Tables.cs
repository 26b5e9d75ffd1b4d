using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;

namespace Game;

/// <summary>The master-data tables and the texts of the data archive, read once at boot.</summary>
public partial class AppData
{
    /// <summary>The files of the data archive in the order the boot screen reads them (one step of its counter each).</summary>
    public static readonly string[] DATA_FILES =
    [
        "manual.txt", "talk.txt", "news.txt", "events.txt", "evtmsgs.txt", "strtbl.txt", "charas.txt",
        "mapgroup.txt", "stage_item.txt", "attack_motion.txt", "map.txt", "map_stage.txt", "map_enemy.txt",
        "sakusen.txt", "nouryoku.txt", "kosei.txt", "motion.txt", "honbu_rank.txt", "levelup_table.txt",
        "zisseki.txt", "heya.txt", "yuudou.txt",
    ];

    /// <summary>The school's tables, read by the school's own reader (<see cref="ReadSchoolTables"/>).</summary>
    public static readonly string[] SCHOOL_FILES = ["honbu_rank.txt", "levelup_table.txt", "heya.txt"];

    public Character?[] characters_ = [];
    public EventData?[] eventData_ = [];
    public StageItemData?[] stageItemData_ = [];
    public AttackMotionData?[] attackMotionData_ = [];
    public ZissekiData?[] zissekiData_ = [];
    public KoseiData?[] koseiData_ = [];
    public SakusenData?[] sakusenData_ = [];
    public MotionData?[] motionData_ = [];
    public NouryokuData?[] nouryokuData_ = [];
    public MapGroupData?[] mapgroupData_ = [];
    public MapData?[] mapData_ = [];
    public MapStageData?[] mapStageData_ = [];
    public MapEnemyData?[] mapEnemyData_ = [];
    public YuudouTextData?[] yuudouTextData_ = [];

    public string[] manualTexts_ = [];
    public string[] talks_ = [];
    public string[] eventMsgs_ = [];
    public string[] newsTypes_ = [];
    public string[] newsTitles_ = [];
    public string[] newsTexts_ = [];

    /// <summary>
    /// Reads every file of <see cref="DATA_FILES"/> from the data archive in order; <paramref name="progress"/>
    /// hears each file once it is read. The first fault stops the reading with a <see cref="TableFormatException"/>
    /// naming the file, the line and the cell.
    /// </summary>
    public List<DataFileReport> LoadData(JarInflater archive, Action<DataFileReport>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(archive);
        var reports = new List<DataFileReport>();
        foreach (string file in DATA_FILES)
        {
            DataFileReport report = LoadDataFile(archive, file);
            reports.Add(report);
            progress?.Invoke(report);
        }
        return reports;
    }

    /// <summary>Reads one file of the archive into its field.</summary>
    private DataFileReport LoadDataFile(JarInflater archive, string file)
    {
        switch (file)
        {
            case "manual.txt":
                manualTexts_ = DataTables.ReadEntries(archive, file);
                return new DataFileReport(file, manualTexts_.Length, manualTexts_.Length);
            case "talk.txt":
                talks_ = DataTables.ReadEntries(archive, file);
                return new DataFileReport(file, talks_.Length, talks_.Length);
            case "news.txt":
                return LoadNews(archive, file);
            case "evtmsgs.txt":
                eventMsgs_ = DataTables.ReadEntries(archive, file);
                return new DataFileReport(file, eventMsgs_.Length, eventMsgs_.Length);
            case "strtbl.txt":
                EventData.stringTable_ = DataTables.ReadStringTable(archive, file);
                return new DataFileReport(file, EventData.stringTable_.Length, EventData.stringTable_.Length);
            case "events.txt":
                return Table(file, eventData_ = DataTables.Load(archive, file, (_, s) => new EventData(s), out int events), events);
            case "charas.txt":
                return Table(file, characters_ = DataTables.Load(archive, file, (n, s) => new Character(n, s), out int charas), charas);
            case "mapgroup.txt":
                return Table(file, mapgroupData_ = DataTables.Load(archive, file, (n, s) => new MapGroupData(n, s), out int groups), groups);
            case "stage_item.txt":
                return Table(file, stageItemData_ = DataTables.Load(archive, file, (n, s) => new StageItemData(n, s), out int items), items);
            case "attack_motion.txt":
                return Table(file, attackMotionData_ = DataTables.Load(archive, file, (n, s) => new AttackMotionData(n, s), out int moves), moves);
            case "map.txt":
                return Table(file, mapData_ = DataTables.Load(archive, file, (n, s) => new MapData(n, s), out int maps), maps);
            case "map_stage.txt":
                return Table(file, mapStageData_ = DataTables.Load(archive, file, (n, s) => new MapStageData(n, s), out int stages), stages);
            case "map_enemy.txt":
                return Table(file, mapEnemyData_ = DataTables.Load(archive, file, (n, s) => new MapEnemyData(n, s), out int enemies), enemies);
            case "sakusen.txt":
                return Table(file, sakusenData_ = DataTables.Load(archive, file, (n, s) => new SakusenData(n, s), out int tactics), tactics);
            case "nouryoku.txt":
                return Table(file, nouryokuData_ = DataTables.Load(archive, file, (n, s) => new NouryokuData(n, s), out int abilities), abilities);
            case "kosei.txt":
                return Table(file, koseiData_ = DataTables.Load(archive, file, (n, s) => new KoseiData(n, s), out int kosei), kosei);
            case "motion.txt":
                return Table(file, motionData_ = DataTables.Load(archive, file, (n, s) => new MotionData(n, s), out int motions), motions);
            case "zisseki.txt":
                return Table(file, zissekiData_ = DataTables.Load(archive, file, (n, s) => new ZissekiData(n, s), out int zisseki), zisseki);
            case "yuudou.txt":
                return Table(file, yuudouTextData_ = DataTables.Load(archive, file, (_, s) => new YuudouTextData(s), out int texts), texts);
            case "honbu_rank.txt":
                // The school's reader takes its three tables at once; each file is still counted and reported here.
                ReadSchoolTables(archive);
                return SchoolTable(archive, file);
            case "levelup_table.txt":
            case "heya.txt":
                return SchoolTable(archive, file);
            default:
                throw new ArgumentOutOfRangeException(nameof(file), file, "not a file of the data archive");
        }
    }

    /// <summary>Reads the school's tables (<see cref="SCHOOL_FILES"/>) into their fields.</summary>
    partial void ReadSchoolTables(JarInflater archive);

    /// <summary>
    /// The report of a school table: its lines and the array its ids need. Every line's id is read, so a missing
    /// file or a bad id fails here like any other table.
    /// </summary>
    private static DataFileReport SchoolTable(JarInflater archive, string file)
    {
        string[] lines = DataTables.ReadLines(archive, file);
        int max = -1;
        for (int n = 0; n < lines.Length; n++)
        {
            try
            {
                max = Math.Max(max, new TableLine(lines[n]).Id());
            }
            catch (TableFormatException e) when (e.File is null)
            {
                throw e.At(file, n + 1);
            }
        }
        return new DataFileReport(file, lines.Length, max + 1) { IsTable = true };
    }

    /// <summary>"news.txt": entries of a kind, a title and a text separated by TAB.</summary>
    private DataFileReport LoadNews(JarInflater archive, string file)
    {
        string[] entries = DataTables.ReadEntries(archive, file);
        newsTypes_ = new string[entries.Length];
        newsTitles_ = new string[entries.Length];
        newsTexts_ = new string[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            string[] parts = entries[i].Split('\t', 3);
            newsTypes_[i] = parts[0];
            newsTitles_[i] = parts.Length > 1 ? parts[1] : "";
            newsTexts_[i] = parts.Length > 2 ? parts[2] : "";
        }
        return new DataFileReport(file, entries.Length, entries.Length);
    }

    private static DataFileReport Table(string file, Array table, int lines) => new(file, lines, table.Length) { IsTable = true };

    /// <summary>The packaged data archive: record 0 of the packaged record store.</summary>
    public static JarInflater OpenDataArchive()
    {
        using RecordStore store = RecordStore.OpenRecordStore(RS_RESOURCE);
        return new JarInflater(store.ReadRecord(RSRES_XLS));
    }

    /// <summary>
    /// The record-store set-up of start-up that reading packaged data needs: the packaged file names, the record
    /// key and the asset security.
    /// </summary>
    internal static void SetupPackagedData()
    {
        RecordStore.SetResourceFiles(RSFILENAMESS[RS_RESOURCE]);
        RecordKey.Use();
        AssetReader.SetSecurity(Config.DEBUG ? null : SecurityTable(), true);
    }

    /// <summary>The level-cap bonus of the school's rooms in use; 0 while there is no school.</summary>
    public int GetRoomBonusLevelMax()
    {
        int bonus = 0;
        AddRoomBonusLevelMax(ref bonus);
        return bonus;
    }

    /// <summary>Adds the level-cap bonus of every room in use: each room's bonus times its level.</summary>
    partial void AddRoomBonusLevelMax(ref int bonus);

    /// <summary>A game state for tests of the tables: registered as the instance, start-up not run.</summary>
    internal static AppData CreateForTests()
    {
        instance_ = new AppData();
        DataTables.ResetForTests();
        return instance_;
    }

    /// <summary>A game state that only holds tables, for checking a data archive: not registered.</summary>
    internal static AppData CreateForCheck() => new();

    // ---- the per-game state of the tables ----

    /// <summary>A new game: the found states, marks and stocks of the character, map group, map and item records.</summary>
    public void NewGameOfTables()
    {
        foreach (Character? c in characters_)
        {
            c?.NewGame();
        }
        foreach (MapGroupData? g in mapgroupData_)
        {
            g?.NewGame();
        }
        foreach (MapData? m in mapData_)
        {
            m?.NewGame();
        }
        foreach (StageItemData? i in stageItemData_)
        {
            i?.NewGame();
        }
    }

    /// <summary>Writes the table block of the game save numbered <paramref name="block"/>; false for a block of no table here.</summary>
    public bool WriteTableBlockOf(int block, OutputStream os)
    {
        switch (block)
        {
            case SAVEB_OF_ITEMS:
                StageItemData.SerializeAll(os, stageItemData_);
                return true;
            case SAVEB_OF_MAP:
                MapData.SerializeAll(os, mapData_);
                return true;
            case SAVEB_OF_ZISSEKI:
                SavedRecords.WriteAll(os, zissekiData_);
                return true;
            case SAVEB_OF_YUUDOU_TEXT:
                YuudouTextData.SerializeAll(os, yuudouTextData_);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads the table block numbered <paramref name="block"/> record by record while bytes remain, so the records a
    /// table gained after the save keep their new-game values; a record cut short is an error of the save (end of
    /// stream). False for a block of no table here.
    /// </summary>
    public bool ReadTableBlockOf(int block, InputStream input)
    {
        switch (block)
        {
            case SAVEB_OF_ITEMS:
                StageItemData.DeserializeAll(input, stageItemData_);
                return true;
            case SAVEB_OF_MAP:
                MapData.DeserializeAll(input, mapData_);
                return true;
            case SAVEB_OF_ZISSEKI:
                SavedRecords.ReadAll(input, zissekiData_);
                return true;
            case SAVEB_OF_YUUDOU_TEXT:
                YuudouTextData.DeserializeAll(input, yuudouTextData_);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Counts the map waits down: a wait of 0 or more loses the seconds, and one below 0 becomes -1 (none).</summary>
    public void AddSecondOfMaps(long add)
    {
        foreach (MapData? m in mapData_)
        {
            if (m is not null && m.waitSecond_ >= 0)
            {
                m.waitSecond_ -= add;
                if (m.waitSecond_ < 0)
                {
                    m.waitSecond_ = -1;
                }
            }
        }
    }

    /// <summary>Whether guidance text <paramref name="id"/> is on: its show conditions hold and its finish conditions do not.</summary>
    public bool IsGuideTextOn(int id)
    {
        if (id < 0 || id >= yuudouTextData_.Length || yuudouTextData_[id] is not { } text)
        {
            return false;
        }
        return CheckTermScript(text.findTermScript_, null) && !CheckTermScript(text.finishTermScript_, null);
    }

    // The game save's block numbers of the tables here.
    private const int SAVEB_OF_ITEMS = 2;
    private const int SAVEB_OF_MAP = 3;
    private const int SAVEB_OF_ZISSEKI = 13;
    private const int SAVEB_OF_YUUDOU_TEXT = 15;
}
