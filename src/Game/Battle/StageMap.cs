using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;
using Game.Form;

namespace Game.Battle;

/// <summary>
/// The stage battle being fought: its map, the map's stages in order, the stage under way, the enemies of each stage,
/// the rewards and projectiles on the field, the winnings so far, the line-up's shared pools, the combo state and the
/// queues; and the stored form of all of it, with the battle screen's part, that lets a battle survive a restart.
/// The battle itself (walk grid, routes, damage) comes with the stage screen.
/// </summary>
public class StageMap
{
    public static AppData? apdat_;

    public MapData mapData = null!;
    public List<MapStageData> stageList = [];
    public int stageIndex;

    /// <summary>The enemies of each stage, by stage index.</summary>
    public List<List<Human>> stageEnemies_ = [];

    public List<Reward> rewards_ = [];
    public long rewardMoney_, rewardAnimMoney_;
    public int rewardAnimFrame_;
    public long rewardResearchPoint_, rewardAnimResearchPoint_;
    public int rewardAnimFrameResearchPoint_;
    public int enemyOldHp_, enemyHpFrame_;

    /// <summary>The line-up's shared hit points and magic points.</summary>
    public int residentHP_, residentOldHp_, residentHpFrame_, residentMP_;

    /// <summary>Parameter records of the battle (three values each).</summary>
    public List<int[]> params_ = [];
    public List<Ballet> ballets_ = [];

    /// <summary>The stage command queue (three or six values a command).</summary>
    public List<int[]> script_ = [];
    public int comboNum_, comboFrame_, comboDamage_;
    public bool comboFever_;
    public int cost_, costFrame_;
    public int residentInterval_, enemyInterval_;

    /// <summary>The fighters of each element.</summary>
    public List<Human>[] elementHumans_ = [[], [], [], []];
    public List<Human> queueResident_ = [];
    public List<Human> queueEnemy_ = [];
    public int enemyAppearWait_;
    public int battleEffectFrame_;
    public bool bonusReward_;

    /// <summary>Set while a stored battle is read.</summary>
    public bool loading_;

    /// <summary>An empty stage map; <see cref="SetMap"/> binds its map.</summary>
    public StageMap()
    {
        apdat_ ??= AppData.Current;
    }

    /// <summary>A stage map over a map and its stages (enemies added by the caller).</summary>
    public StageMap(MapData map, List<MapStageData> stages) : this()
    {
        mapData = map ?? throw new ArgumentNullException(nameof(map));
        stageList = stages ?? throw new ArgumentNullException(nameof(stages));
    }

    /// <summary>Binds the map and its stages in list order; a stored battle brings its own enemies.</summary>
    public void SetMap(MapData map, bool deserialize)
    {
        mapData = map ?? throw new ArgumentNullException(nameof(map));
        stageList = map.GetStageList();
        _ = deserialize;
    }

    /// <summary>Whether every enemy of stage <paramref name="index"/> has no HP left (a stage without enemies is won).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The map has no stage of that index.</exception>
    public bool IsStageWin(int index)
    {
        if (index < 0 || index >= stageList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "the map has " + stageList.Count + " stages");
        }
        if (index >= stageEnemies_.Count)
        {
            return true;
        }
        foreach (Human enemy in stageEnemies_[index])
        {
            if (enemy.hp_ > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The record of the stage under way; none when the index lies outside the map's stages.</summary>
    public MapStageData? GetMapStageData() => stageIndex >= 0 && stageIndex < stageList.Count ? stageList[stageIndex] : null;

    /// <summary>
    /// Frames between a fighter's attacks: 30 times the fastest speed over its own, the fastest being the first of the
    /// highest speed among the visible, living residents and enemies of the stage under way (the fighter itself when
    /// there are none); halved for a resident in combo fever and for a fighter in high tension.
    /// </summary>
    public int GetAttackInterval(Human human)
    {
        ArgumentNullException.ThrowIfNull(human);
        Human? fastest = null;
        int best = 0;
        foreach (Human h in App.battleHumans_)
        {
            if (h.Visible() && h.GetHp() > 0
                && (h.type_ == Human.TYPE_RESIDENT || (h.type_ == Human.TYPE_ENEMY && h.stageIndex_ == stageIndex)))
            {
                int speed = h.GetSpeed();
                if (fastest is null || speed > best)
                {
                    fastest = h;
                    best = speed;
                }
            }
        }
        return AttackInterval(fastest is null ? human.GetSpeed() : best, human, comboFever_);
    }

    /// <summary>
    /// The interval for a fastest speed, in single precision from left to right and truncated. An own speed of 0
    /// counts as 1: divided by 0 the interval would come out as no number, and such a fighter would never attack again.
    /// </summary>
    internal static int AttackInterval(int fastestSpeed, Human human, bool fever)
    {
        int own = human.GetSpeed();
        if (own == 0)
        {
            own = 1;
        }
        int interval = (int)((float)fastestSpeed * 100f / own * 30f / 100f);
        if ((fever && human.type_ == Human.TYPE_RESIDENT) || human.IsHighTension())
        {
            interval /= 2;
        }
        return interval;
    }

    // ---- the stored battle ----

    /// <summary>
    /// Writes the battle with the running screen's part (the stage screen's for a normal map, the team battle
    /// screen's otherwise); fighters as their positions in the game's fighter list.
    /// </summary>
    public void Serialize(OutputStream os)
    {
        AppData app = App;
        List<Human> humans = app.humans_;
        StreamUtil.WriteInt(os, mapData.id_);
        StreamUtil.WriteInt(os, stageIndex);
        StreamUtil.WriteInt(os, stageEnemies_.Count);
        foreach (List<Human> list in stageEnemies_)
        {
            WriteHumans(os, list, humans);
        }
        StreamUtil.WriteInt(os, rewards_.Count);
        foreach (Reward reward in rewards_)
        {
            reward.Serialize(os);
        }
        StreamUtil.WriteLong(os, rewardMoney_);
        StreamUtil.WriteLong(os, rewardAnimMoney_);
        StreamUtil.WriteInt(os, rewardAnimFrame_);
        StreamUtil.WriteLong(os, rewardResearchPoint_);
        StreamUtil.WriteLong(os, rewardAnimResearchPoint_);
        StreamUtil.WriteInt(os, rewardAnimFrameResearchPoint_);
        StreamUtil.WriteInt(os, enemyOldHp_);
        StreamUtil.WriteInt(os, enemyHpFrame_);
        StreamUtil.WriteInt(os, residentHP_);
        StreamUtil.WriteInt(os, residentOldHp_);
        StreamUtil.WriteInt(os, residentHpFrame_);
        StreamUtil.WriteInt(os, residentMP_);
        WriteRecords(os, params_, "parameter");
        StreamUtil.WriteInt(os, ballets_.Count);
        foreach (Ballet ballet in ballets_)
        {
            ballet.Serialize(os, humans);
        }
        WriteRecords(os, script_, "stage command");
        StreamUtil.WriteInt(os, comboNum_);
        StreamUtil.WriteInt(os, comboFrame_);
        StreamUtil.WriteInt(os, comboDamage_);
        StreamUtil.WriteBoolean(os, comboFever_);
        StreamUtil.WriteInt(os, cost_);
        StreamUtil.WriteInt(os, costFrame_);
        StreamUtil.WriteInt(os, residentInterval_);
        StreamUtil.WriteInt(os, enemyInterval_);
        StreamUtil.WriteInt(os, elementHumans_.Length);
        foreach (List<Human> list in elementHumans_)
        {
            WriteHumans(os, list, humans);
        }
        WriteHumans(os, queueResident_, humans);
        WriteHumans(os, queueEnemy_, humans);
        StreamUtil.WriteInt(os, enemyAppearWait_);
        StreamUtil.WriteInt(os, battleEffectFrame_);
        StreamUtil.WriteBoolean(os, bonusReward_);
        if (mapData.type_ != MapData.TYPE_NORMAL)
        {
            (app.frmDantaisen_ ?? new DantaisenForm()).SerializeBattle(os);
        }
        else
        {
            (app.frmStage_ ?? new StageForm()).SerializeBattle(os, humans);
        }
    }

    /// <summary>
    /// Reads a stored battle into this stage map and the screen part into the screen the game state keeps (made
    /// when there is none). Fighters are looked up in the game's fighter list; a position of -1 adds nothing.
    /// </summary>
    /// <exception cref="EOFException">The stream ends early.</exception>
    /// <exception cref="IllegalFileException">A count, a map id or a fighter position does not fit.</exception>
    public void Deserialize(InputStream input)
    {
        AppData app = App;
        List<Human> humans = app.humans_;
        loading_ = true;
        try
        {
            int mapId = StreamUtil.ReadInt(input);
            MapData?[] maps = app.mapData_;
            if (mapId < 0 || mapId >= maps.Length || maps[mapId] is null)
            {
                throw new IllegalFileException("damaged stored battle: no map " + mapId);
            }
            SetMap(maps[mapId]!, true);
            stageIndex = StreamUtil.ReadInt(input);
            int lists = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "stage enemy lists");
            stageEnemies_ = new List<List<Human>>(AppData.RoomFor(lists, input));
            for (int i = 0; i < lists; i++)
            {
                stageEnemies_.Add(ReadHumans(input, humans));
            }
            int rewards = AppData.CheckCount(StreamUtil.ReadInt(input), input, Reward.SAVE_SIZE, "rewards");
            rewards_ = new List<Reward>(AppData.RoomFor(rewards, input));
            for (int i = 0; i < rewards; i++)
            {
                var reward = new Reward();
                reward.Deserialize(input);
                rewards_.Add(reward);
            }
            rewardMoney_ = StreamUtil.ReadLong(input);
            rewardAnimMoney_ = StreamUtil.ReadLong(input);
            rewardAnimFrame_ = StreamUtil.ReadInt(input);
            rewardResearchPoint_ = StreamUtil.ReadLong(input);
            rewardAnimResearchPoint_ = StreamUtil.ReadLong(input);
            rewardAnimFrameResearchPoint_ = StreamUtil.ReadInt(input);
            enemyOldHp_ = StreamUtil.ReadInt(input);
            enemyHpFrame_ = StreamUtil.ReadInt(input);
            residentHP_ = StreamUtil.ReadInt(input);
            residentOldHp_ = StreamUtil.ReadInt(input);
            residentHpFrame_ = StreamUtil.ReadInt(input);
            residentMP_ = StreamUtil.ReadInt(input);
            params_ = ReadRecords(input);
            int ballets = AppData.CheckCount(StreamUtil.ReadInt(input), input, Ballet.SAVE_SIZE, "projectiles");
            ballets_ = new List<Ballet>(AppData.RoomFor(ballets, input));
            for (int i = 0; i < ballets; i++)
            {
                var ballet = new Ballet();
                ballet.Deserialize(input, humans);
                ballets_.Add(ballet);
            }
            script_ = ReadRecords(input);
            comboNum_ = StreamUtil.ReadInt(input);
            comboFrame_ = StreamUtil.ReadInt(input);
            comboDamage_ = StreamUtil.ReadInt(input);
            comboFever_ = StreamUtil.ReadBoolean(input);
            cost_ = StreamUtil.ReadInt(input);
            costFrame_ = StreamUtil.ReadInt(input);
            residentInterval_ = StreamUtil.ReadInt(input);
            enemyInterval_ = StreamUtil.ReadInt(input);
            int elements = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "element lists");
            var elementLists = new List<List<Human>>(AppData.RoomFor(elements, input));
            for (int i = 0; i < elements; i++)
            {
                elementLists.Add(ReadHumans(input, humans));
            }
            elementHumans_ = [.. elementLists];
            queueResident_ = ReadHumans(input, humans);
            queueEnemy_ = ReadHumans(input, humans);
            enemyAppearWait_ = StreamUtil.ReadInt(input);
            battleEffectFrame_ = StreamUtil.ReadInt(input);
            bonusReward_ = StreamUtil.ReadBoolean(input);
            if (mapData.type_ != MapData.TYPE_NORMAL)
            {
                (app.frmDantaisen_ ??= new DantaisenForm()).DeserializeBattle(input);
            }
            else
            {
                (app.frmStage_ ??= new StageForm()).DeserializeBattle(input, humans);
            }
        }
        finally
        {
            loading_ = false;
        }
    }

    private AppData App => apdat_ ?? AppData.Current ?? throw new InvalidOperationException("no game state");

    /// <summary>The position of a fighter in the list by identity; -1 for none or one not in the list.</summary>
    internal static int IndexOf(IReadOnlyList<Human?> humans, Human? h)
    {
        if (h is null)
        {
            return -1;
        }
        for (int i = 0; i < humans.Count; i++)
        {
            if (ReferenceEquals(humans[i], h))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The fighter at a stored position; none for -1.</summary>
    /// <exception cref="IllegalFileException">The position lies outside the list.</exception>
    internal static Human? HumanAt(IReadOnlyList<Human?> humans, int index)
    {
        if (index == -1)
        {
            return null;
        }
        if (index < 0 || index >= humans.Count)
        {
            throw new IllegalFileException("damaged stored battle: fighter " + index + " of " + humans.Count);
        }
        return humans[index];
    }

    private static void WriteHumans(OutputStream os, List<Human> list, IReadOnlyList<Human?> humans)
    {
        StreamUtil.WriteInt(os, list.Count);
        foreach (Human h in list)
        {
            StreamUtil.WriteInt(os, IndexOf(humans, h));
        }
    }

    private static List<Human> ReadHumans(InputStream input, IReadOnlyList<Human?> humans)
    {
        int n = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "fighters");
        var list = new List<Human>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            if (HumanAt(humans, StreamUtil.ReadInt(input)) is { } h)
            {
                list.Add(h);
            }
        }
        return list;
    }

    /// <summary>An int record list: a one-byte count, then per record a one-byte length and its ints.</summary>
    /// <exception cref="InvalidOperationException">More than 127 records, or a record longer than 127 values.</exception>
    private static void WriteRecords(OutputStream os, List<int[]> records, string what)
    {
        if (records.Count > sbyte.MaxValue)
        {
            throw new InvalidOperationException("a stored battle holds at most 127 " + what + " records, not " + records.Count);
        }
        StreamUtil.WriteByte(os, (byte)records.Count);
        foreach (int[] record in records)
        {
            if (record.Length > sbyte.MaxValue)
            {
                throw new InvalidOperationException("a " + what + " record of " + record.Length + " values does not fit a stored battle");
            }
            StreamUtil.WriteByte(os, (byte)record.Length);
            foreach (int v in record)
            {
                StreamUtil.WriteInt(os, v);
            }
        }
    }

    private static List<int[]> ReadRecords(InputStream input)
    {
        int n = AppData.CheckCount(StreamUtil.ReadByte(input), input, 1, "battle records");
        var records = new List<int[]>(n);
        for (int i = 0; i < n; i++)
        {
            int length = AppData.CheckCount(StreamUtil.ReadByte(input), input, 4, "battle record");
            var record = new int[length];
            for (int j = 0; j < length; j++)
            {
                record[j] = StreamUtil.ReadInt(input);
            }
            records.Add(record);
        }
        return records;
    }
}
