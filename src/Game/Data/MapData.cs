using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>
/// A map of "map.txt": its group, kind, costs and rewards, its conditions and clear actions, its stages; per game
/// its found and cleared state, new mark, clears per difficulty and waiting time.
/// </summary>
public class MapData : BaseData, ISavedRecord
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    private static AppData App => GameState(ref apdat_);

    public const int TYPE_NORMAL = 0;
    public const int TYPE_DANTAISEN = 1;

    public const int FLAG_INIT = 1;
    public const int FLAG_DONT_RANDOM_RARE_TAKARABAKO = 2;
    public const int FLAG_DUMMY = 4;

    public const int STATE_UNFINDED = 0;
    public const int STATE_FINDED = 1;
    public const int STATE_CLEAR = 2;

    public const int NANIDO_NORMAL = 0;
    public const int NANIDO_HARD = 1;
    public const int NANIDO_VERY_HARD = 2;

    /// <summary>The bytes one map takes in the game save.</summary>
    public const int SAVE_SIZE = 16;

    public static readonly string[] NANIDO_NAME = ["ふつう", "難しい", "激ムズ"];
    public static readonly int[] NANIDO_STAMINA = [0, 3, 5];
    public static readonly int[] NANIDO_LEVEL = [0, 5, 10];

    public int sort_;
    public string name_ = "";
    public int mapgroup_;
    public int type_;
    public int stamina_;
    public int level_;
    public int exp_;
    public int moneyValue_;
    public int moneyNum_;
    public int sakusen_;
    public int skillLevel_;
    public int[][] termsScript_ = [];
    public int[][] clearScript_ = [];
    public int second_;

    /// <summary>The stages; empty means every stage that names this map.</summary>
    public int[] stage_ = [];

    public int bonusDropItem_;
    public int bonusDropMoney_;
    public int[] bonusRareItems_ = [];

    // Per game.
    public int state_;
    public bool new_;
    public bool clear_;
    public bool clearHard_;
    public bool clearVeryHard_;

    /// <summary>Seconds before the map can be entered again; -1 for none.</summary>
    public long waitSecond_ = -1;

    public int _cache_exp = -1;
    public int _cache_stamina = -1;

    public MapData()
    {
    }

    public MapData(int no, string src)
    {
        sort_ = no;
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        name_ = line.Text(1);
        mapgroup_ = line.Int(2);
        type_ = line.Int(3);
        stamina_ = line.Int(4);
        level_ = line.Int(5);
        exp_ = line.Int(6);
        moneyValue_ = line.Int(7);
        moneyNum_ = line.Int(8);
        sakusen_ = line.Int(9);
        skillLevel_ = line.Int(10);
        termsScript_ = EventData.ReadScript(line.Text(11), 11);
        clearScript_ = EventData.ReadScript(line.Text(12), 12);
        second_ = line.Int(13);
        stage_ = line.IntList(14);
        bonusDropItem_ = line.Int(15);
        bonusDropMoney_ = line.Int(16);
        bonusRareItems_ = line.IntList(17);
        flag_ = line.Int(18);
    }

    // ---- per game ----

    public void NewGame()
    {
        waitSecond_ = -1;
        state_ = flag_ & FLAG_INIT;
        new_ = true;
        clear_ = false;
        clearHard_ = false;
        clearVeryHard_ = false;
    }

    public void ChangeState(int state) => state_ = state;

    /// <summary>The map's 16 bytes of the game save.</summary>
    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteBoolean(os, new_);
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteBoolean(os, clear_);
        StreamUtil.WriteBoolean(os, clearHard_);
        StreamUtil.WriteBoolean(os, clearVeryHard_);
        StreamUtil.WriteLong(os, waitSecond_);
    }

    public void Deserialize(InputStream input)
    {
        new_ = StreamUtil.ReadBoolean(input);
        state_ = StreamUtil.ReadInt(input);
        clear_ = StreamUtil.ReadBoolean(input);
        clearHard_ = StreamUtil.ReadBoolean(input);
        clearVeryHard_ = StreamUtil.ReadBoolean(input);
        waitSecond_ = StreamUtil.ReadLong(input);
    }

    // ---- queries ----

    /// <summary>Whether the map's conditions hold now.</summary>
    public bool CheckTerm() => App.CheckTermScript(termsScript_, null);

    public bool IsAvailable() => CheckTerm();

    public bool IsBonus() => bonusDropItem_ > 0 || bonusDropMoney_ > 0 || bonusRareItems_.Length > 0;

    public MapGroupData GetMapGroupData() => App.mapgroupData_[mapgroup_]!;

    /// <summary>
    /// The stages in list order: those named by the stage list (a repeated id repeats), or every stage naming this
    /// map when the list is empty.
    /// </summary>
    public List<MapStageData> GetStageList()
    {
        AppData app = App;
        var result = new List<MapStageData>();
        if (stage_.Length == 0)
        {
            foreach (MapStageData? stage in app.mapStageData_)
            {
                if (stage is not null && stage.map_ == id_)
                {
                    MapGroupData.SortedInsert(result, stage, s => s.sort_);
                }
            }
        }
        else
        {
            foreach (int id in stage_)
            {
                MapGroupData.SortedInsert(result, app.mapStageData_[id]!, s => s.sort_);
            }
        }
        return result;
    }

    /// <summary>The value of one coin: a quarter more on difficulty 1, a half more on difficulty 2.</summary>
    public int GetMoneyValue(int nannido) => WithDifficulty(moneyValue_, nannido);

    /// <summary>The rank experience of a clear, from the cache (made first when needed), raised like the coin value.</summary>
    public int GetExp(int nannido)
    {
        if (_cache_exp == -1)
        {
            UpdateExpCache();
        }
        return WithDifficulty(_cache_exp, nannido);
    }

    /// <summary>The experience of a clear as of now: a quarter more on the rank-experience bonus day.</summary>
    public void UpdateExpCache() => UpdateExpCache(App.IsBonusDayRankExp());

    /// <summary>The experience of a clear, a quarter more when <paramref name="bonusDay"/>.</summary>
    public void UpdateExpCache(bool bonusDay) => _cache_exp = bonusDay ? exp_ + (exp_ * 25 / 100) : exp_;

    /// <summary>The stamina cost at the difficulty of the running game.</summary>
    public int GetStamina() => GetStamina(App.GetNanido());

    /// <summary>The stamina cost at difficulty <paramref name="nanido"/>, from the cache (made first when needed).</summary>
    public int GetStamina(int nanido)
    {
        if (_cache_stamina == -1)
        {
            UpdateStaminaCache();
        }
        return _cache_stamina + (nanido >= 0 && nanido < NANIDO_STAMINA.Length ? NANIDO_STAMINA[nanido] : 0);
    }

    /// <summary>The stamina cost as of now: halved on the half-stamina bonus day, and at least 1.</summary>
    public void UpdateStaminaCache() => UpdateStaminaCache(App.IsBonusDayStaminaHanbun());

    /// <summary>The stamina cost, halved when <paramref name="halfDay"/>, and at least 1.</summary>
    public void UpdateStaminaCache(bool halfDay) => _cache_stamina = Math.Max(halfDay ? stamina_ / 2 : stamina_, 1);

    private static int WithDifficulty(int value, int nannido) => nannido switch
    {
        NANIDO_HARD => value + (value / 4),
        NANIDO_VERY_HARD => value + (value / 2),
        _ => value,
    };

    // ---- save block ----

    /// <summary>The map block of the game save (see <see cref="SavedRecords"/>).</summary>
    public static void SerializeAll(OutputStream os, MapData?[] records) => SavedRecords.WriteAll(os, records);

    /// <summary>Reads the map block while bytes remain (see <see cref="SavedRecords"/>).</summary>
    public static void DeserializeAll(InputStream input, MapData?[] records) => SavedRecords.ReadAll(input, records);
}
