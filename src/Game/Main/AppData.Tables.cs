using DuvizUrurary.IO;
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

    /// <summary>The school's tables, read by the school's own reader.</summary>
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

    /// <summary>The event string table ("strtbl.txt").</summary>
    public string[] strTable_ = [];

    /// <summary>
    /// Reads every file of <see cref="DATA_FILES"/> from the data archive in order; <paramref name="progress"/>
    /// hears each file once it is read. The first fault stops the reading with a <see cref="TableFormatException"/>
    /// naming the file, the line and the cell.
    /// </summary>
    public List<DataFileReport> LoadData(JarInflater archive, Action<DataFileReport>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(archive);
        // The boot screen prepares these classes before reading.
        _ = new BaseData();
        _ = new Character();
        _ = new EventData();
        var reports = new List<DataFileReport>();
        foreach (string file in DATA_FILES)
        {
            DataFileReport? report = LoadDataFile(archive, file);
            if (report is not null)
            {
                reports.Add(report);
                progress?.Invoke(report);
            }
        }
        return reports;
    }

    /// <summary>Reads one file of the archive into its field; none for a table this reader does not know.</summary>
    private DataFileReport? LoadDataFile(JarInflater archive, string file)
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
                strTable_ = DataTables.ReadStringTable(archive, file);
                EventData.stringTable_ = strTable_;
                return new DataFileReport(file, strTable_.Length, strTable_.Length);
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
            default:
                DataFileReport? report = null;
                LoadSchoolTable(archive, file, ref report);
                return report;
        }
    }

    /// <summary>
    /// The reader of the school's tables (<see cref="SCHOOL_FILES"/>): reads <paramref name="file"/> into its field
    /// and reports it. Without it those files are not read.
    /// </summary>
    partial void LoadSchoolTable(JarInflater archive, string file, ref DataFileReport? report);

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
        BaseData.apdat_ = instance_;
        return instance_;
    }

    /// <summary>A game state that only holds tables, for checking a data archive: not registered.</summary>
    internal static AppData CreateForCheck() => new();
}
