using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Data;
using Game.Form;

namespace Game.Battle;

public partial class StageMap
{
    /// <summary>The lists of fighters by element: one per element.</summary>
    public const int ELEMENT_LISTS = 4;

    /// <summary>
    /// Writes the battle with the running screen's part (the stage screen's for a normal map, the team battle
    /// screen's otherwise); fighters as their positions in the game's fighter list.
    /// </summary>
    public void Serialize(OutputStream os)
    {
        AppData app = App;
        List<Human> humans = app.humans_;
        StreamUtil.WriteInt(os, mapData_.id_);
        StreamUtil.WriteInt(os, stageIndex_);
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
        if (mapData_.type_ != MapData.TYPE_NORMAL)
        {
            (app.frmDantaisen_ ?? new DantaisenForm()).SerializeBattle(os);
        }
        else
        {
            (app.frmStage_ ?? new StageForm()).SerializeBattle(os, humans);
        }
    }

    /// <summary>
    /// Reads a stored battle of either kind into this stage map and the screen part into the screen the game state
    /// keeps (made when there is none).
    /// </summary>
    /// <exception cref="StoredBattleException">The block is damaged; it names the field and holds the read's error.</exception>
    public void Deserialize(InputStream input) => Deserialize(input, -1);

    /// <summary>
    /// Reads a stored battle into this stage map and the screen part into the screen the game state keeps (made
    /// when there is none). Fighters are looked up in the game's fighter list; a position of -1 adds nothing. With
    /// <paramref name="mapType"/> other than -1 only a map of that type is taken: the other screen's battle is not
    /// this screen's to resume. Every count is checked against the bytes left before anything is made for it.
    /// </summary>
    /// <exception cref="StoredBattleException">
    /// The stream ends early, or a count, a length, a map id, a fighter position, a record or a stage command does
    /// not fit; it names the field and the entry and holds the read's own error.
    /// </exception>
    public void Deserialize(InputStream input, int mapType)
    {
        ArgumentNullException.ThrowIfNull(input);
        AppData app = App;
        List<Human> humans = app.humans_;
        var at = new BattleReadCursor(input);
        loading_ = true;
        try
        {
            at.Mark("1", "map id");
            int mapId = StreamUtil.ReadInt(input);
            MapData?[] maps = app.mapData_;
            if (mapId < 0 || mapId >= maps.Length || maps[mapId] is not { } map)
            {
                throw new IllegalFileException("no map " + mapId + " in the map table of " + maps.Length);
            }
            if (mapType != -1 && (map.type_ == MapData.TYPE_NORMAL) != (mapType == MapData.TYPE_NORMAL))
            {
                throw new IllegalFileException("map " + mapId + " is of type " + map.type_ + ", a battle of the other screen");
            }
            SetMap(map, true);
            at.Mark("2", "stageIndex_");
            stageIndex_ = StreamUtil.ReadInt(input);
            at.Mark("3", "number of stage lists");
            int lists = AppData.CheckCount(StreamUtil.ReadInt(input), input, 4, "stage enemy lists");
            at.Mark("4", "stage list");
            stageEnemies_ = new List<List<Human>>(AppData.RoomFor(lists, input));
            for (int i = 0; i < lists; i++)
            {
                at.Item(i, lists, "stage list");
                stageEnemies_.Add(ReadHumans(input, humans));
            }
            at.Mark("5", "number of rewards");
            int rewards = AppData.CheckCount(StreamUtil.ReadInt(input), input, Reward.SAVE_SIZE, "rewards");
            at.Mark("6", "reward");
            rewards_ = new List<Reward>(AppData.RoomFor(rewards, input));
            for (int i = 0; i < rewards; i++)
            {
                at.Item(i, rewards, "reward");
                var reward = new Reward();
                reward.Deserialize(input);
                rewards_.Add(reward);
            }
            at.Mark("7", "rewardMoney_");
            rewardMoney_ = StreamUtil.ReadLong(input);
            at.Mark("8", "rewardAnimMoney_");
            rewardAnimMoney_ = StreamUtil.ReadLong(input);
            at.Mark("9", "rewardAnimFrame_");
            rewardAnimFrame_ = StreamUtil.ReadInt(input);
            at.Mark("10", "rewardResearchPoint_");
            rewardResearchPoint_ = StreamUtil.ReadLong(input);
            at.Mark("11", "rewardAnimResearchPoint_");
            rewardAnimResearchPoint_ = StreamUtil.ReadLong(input);
            at.Mark("12", "rewardAnimFrameResearchPoint_");
            rewardAnimFrameResearchPoint_ = StreamUtil.ReadInt(input);
            at.Mark("13", "enemyOldHp_");
            enemyOldHp_ = StreamUtil.ReadInt(input);
            at.Mark("14", "enemyHpFrame_");
            enemyHpFrame_ = StreamUtil.ReadInt(input);
            at.Mark("15", "residentHP_");
            residentHP_ = StreamUtil.ReadInt(input);
            at.Mark("16", "residentOldHp_");
            residentOldHp_ = StreamUtil.ReadInt(input);
            at.Mark("17", "residentHpFrame_");
            residentHpFrame_ = StreamUtil.ReadInt(input);
            at.Mark("18", "residentMP_");
            residentMP_ = StreamUtil.ReadInt(input);
            at.Mark("19", "params_");
            params_ = ReadRecords(input, at, "parameter", static r => r.Length == 3 ? null : "a parameter holds 3 values, not " + r.Length,
                static n => n == 3);
            at.Mark("20", "number of projectiles");
            int ballets = AppData.CheckCount(StreamUtil.ReadInt(input), input, Ballet.SAVE_SIZE, "projectiles");
            at.Mark("21", "projectile");
            ballets_ = new List<Ballet>(AppData.RoomFor(ballets, input));
            for (int i = 0; i < ballets; i++)
            {
                at.Item(i, ballets, "projectile");
                var ballet = new Ballet();
                ballet.Deserialize(input, humans);
                ballets_.Add(ballet);
            }
            at.Mark("22", "script_");
            script_ = ReadRecords(input, at, "stage command", static r => IsStageCommand(r) ? null
                : "a stage command is code 0 with 6 values or code 1 with 3, not code " + r[0] + " with " + r.Length,
                static n => n is SCR_DAMAGE_LENGTH or SCR_USE_ITEM_LENGTH);
            at.Mark("23", "comboNum_");
            comboNum_ = StreamUtil.ReadInt(input);
            at.Mark("24", "comboFrame_");
            comboFrame_ = StreamUtil.ReadInt(input);
            at.Mark("25", "comboDamage_");
            comboDamage_ = StreamUtil.ReadInt(input);
            at.Mark("26", "comboFever_");
            comboFever_ = StreamUtil.ReadBoolean(input);
            at.Mark("27", "cost_");
            cost_ = StreamUtil.ReadInt(input);
            at.Mark("28", "costFrame_");
            costFrame_ = StreamUtil.ReadInt(input);
            at.Mark("29", "residentInterval_");
            residentInterval_ = StreamUtil.ReadInt(input);
            at.Mark("30", "enemyInterval_");
            enemyInterval_ = StreamUtil.ReadInt(input);
            at.Mark("31", "number of lists in elementHumans_");
            int elements = StreamUtil.ReadInt(input);
            if (elements != ELEMENT_LISTS)
            {
                throw new IllegalFileException("elementHumans_ holds " + ELEMENT_LISTS + " lists, not " + elements);
            }
            at.Mark("32", "list of elementHumans_");
            var elementLists = new List<Human>[ELEMENT_LISTS];
            for (int i = 0; i < ELEMENT_LISTS; i++)
            {
                at.Item(i, ELEMENT_LISTS, "element list");
                elementLists[i] = ReadHumans(input, humans);
            }
            elementHumans_ = elementLists;
            at.Mark("33", "queueResident_");
            queueResident_ = ReadHumans(input, humans);
            at.Mark("34", "queueEnemy_");
            queueEnemy_ = ReadHumans(input, humans);
            at.Mark("35", "enemyAppearWait_");
            enemyAppearWait_ = StreamUtil.ReadInt(input);
            at.Mark("36", "battleEffectFrame_");
            battleEffectFrame_ = StreamUtil.ReadInt(input);
            at.Mark("37", "bonusReward_");
            bonusReward_ = StreamUtil.ReadBoolean(input);
            at.Mark("38", "the screen part");
            if (mapData_.type_ != MapData.TYPE_NORMAL)
            {
                (app.frmDantaisen_ ??= new DantaisenForm()).DeserializeBattle(input, at);
            }
            else
            {
                (app.frmStage_ ??= new StageForm()).DeserializeBattle(input, humans, at);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            throw at.Fail(e);
        }
        finally
        {
            loading_ = false;
        }
    }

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

    /// <summary>
    /// An int record list: its one-byte count and each record's one-byte length checked before anything is made for
    /// them, each record then checked by <paramref name="check"/> (a reason to refuse it, or none).
    /// </summary>
    private static List<int[]> ReadRecords(InputStream input, BattleReadCursor at, string what, Func<int[], string?> check, Func<int, bool> length)
    {
        int n = AppData.CheckCount(StreamUtil.ReadByte(input), input, 1, what + " records");
        var records = new List<int[]>(n);
        for (int i = 0; i < n; i++)
        {
            at.Item(i, n, what);
            int size = StreamUtil.ReadByte(input);
            if (!length(size))
            {
                throw new IllegalFileException("a " + what + " record of " + size + " values");
            }
            AppData.CheckCount(size, input, 4, what + " record");
            var record = new int[size];
            for (int j = 0; j < size; j++)
            {
                record[j] = StreamUtil.ReadInt(input);
            }
            if (check(record) is { } reason)
            {
                throw new IllegalFileException(reason);
            }
            records.Add(record);
        }
        return records;
    }
}
