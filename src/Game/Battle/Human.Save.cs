using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The fighter's stored form in the fighters' block of the game save: every field of the record in a fixed order,
/// other fighters as their positions in the game's fighter list (-1 for none), resolved once the whole list is read.
/// </summary>
/// <remarks>
/// The counts of the parameter, effect, item and hit lists and the lengths of their entries take one byte each, read
/// back signed, so a list holds at most 127 entries of at most 127 ints; positions take 16 bits, so the fighter list
/// holds at most 32767 fighters. The writer refuses anything larger rather than store a count that reads back wrong.
/// A damaged record fails the load, naming the field, before anything is allocated for what it counts.
/// </remarks>
public partial class Human
{
    /// <summary>The most entries of a one-byte counted list, and the most ints in one entry.</summary>
    private const int SmallListMax = sbyte.MaxValue;

    /// <summary>Writes the record with other fighters as their positions in the game's fighter list.</summary>
    public void Serialize(OutputStream os) => Serialize(os, App?.humans_ ?? []);

    /// <summary>Writes the record with other fighters as their positions in <paramref name="list"/>.</summary>
    /// <exception cref="InvalidOperationException">A list or an entry is longer than the record can hold.</exception>
    public void Serialize(OutputStream os, IReadOnlyList<Human?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        CheckWritable(list);
        StreamUtil.WriteInt(os, id_);
        StreamUtil.WriteShort(os, (short)characterIndex_);
        StreamUtil.WriteString(os, friend_?.friendId ?? "");
        StreamUtil.WriteByte(os, (sbyte)type_);
        StreamUtil.WriteBoolean(os, new_);
        StreamUtil.WriteBoolean(os, favorite_);
        StreamUtil.WriteInt(os, level_);
        StreamUtil.WriteInt(os, exp_);
        StreamUtil.WriteInt(os, kenkou_);
        StreamUtil.WriteFloat(os, x_);
        StreamUtil.WriteFloat(os, y_);
        StreamUtil.WriteFloat(os, z_);
        StreamUtil.WriteFloat(os, vx_);
        StreamUtil.WriteFloat(os, vy_);
        StreamUtil.WriteByte(os, (sbyte)dir_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, flag_);
        StreamUtil.WriteByte(os, (sbyte)state_);
        StreamUtil.WriteShort(os, (short)skillIndex_);
        StreamUtil.WriteShort(os, (short)skill_.Count);
        foreach (Skill s in skill_)
        {
            s.Serialize(os);
        }
        StreamUtil.WriteShort(os, (short)nouryoku_.Count);
        foreach (Nouryoku n in nouryoku_)
        {
            n.Serialize(os);
        }
        AppData.SerializeScripts(os, script_);
        WriteSmallLists(os, params_);
        WriteSmallLists(os, effects_);
        WriteSmallLists(os, items_);
        StreamUtil.WriteShort(os, (short)IndexIn(list, target_));
        StreamUtil.WriteShort(os, (short)IndexIn(list, lock_));
        StreamUtil.WriteInt(os, attackId_);
        StreamUtil.WriteInt(os, attackWait_);
        StreamUtil.WriteInt(os, attackCnt_);
        StreamUtil.WriteInt(os, attackUniqueIdOld_);
        StreamUtil.WriteInt(os, attackUniqueId_);
        StreamUtil.WriteInt(os, hp_);
        StreamUtil.WriteInt(os, oldHp_);
        StreamUtil.WriteInt(os, hpEffFrame_);
        StreamUtil.WriteInt(os, damageSp_);
        StreamUtil.WriteFloat(os, spX_);
        StreamUtil.WriteFloat(os, spY_);
        StreamUtil.WriteFloat(os, spZ_);
        StreamUtil.WriteInt(os, hpSpEffFrame_);
        StreamUtil.WriteInt(os, damageSpWait_);
        StreamUtil.WriteBoolean(os, critical_);
        StreamUtil.WriteFloat(os, jumpTopZ_);
        StreamUtil.WriteInt(os, jumpTime_);
        StreamUtil.WriteInt(os, jumpFrame_);
        StreamUtil.WriteFloat(os, jumpVx_);
        StreamUtil.WriteFloat(os, jumpVy_);
        StreamUtil.WriteFloat(os, jumpStopZ_);
        StreamUtil.WriteInt(os, correctWait_);
        StreamUtil.WriteInt(os, stageIndex_);
        StreamUtil.WriteInt(os, stageEnemyIndex_);
        StreamUtil.WriteInt(os, attackXi_);
        StreamUtil.WriteInt(os, attackYi_);
        StreamUtil.WriteByte(os, (byte)excludeAttack_.Count);
        foreach (Human h in excludeAttack_)
        {
            StreamUtil.WriteShort(os, (short)IndexIn(list, h));
        }
        StreamUtil.WriteInt(os, _damagePosIndex);
        StreamUtil.WriteShort(os, (short)IndexIn(list, lastDamageFrom_));
    }

    /// <summary>
    /// Reads the record; other fighters stay positions until <see cref="DeserializeFinal()"/>. A friend id the friend
    /// service does not know loads as no friend; a skill, ability or stage item whose id its table lacks is left out
    /// and logged.
    /// </summary>
    /// <exception cref="IllegalFileException">A count or length is negative or larger than the bytes left, or the character is not in the table.</exception>
    /// <exception cref="EndOfStreamException">The stream ends inside the record.</exception>
    public void Deserialize(InputStream input)
    {
        AppData? app = App;
        id_ = StreamUtil.ReadInt(input);
        characterIndex_ = StreamUtil.ReadShort(input);
        if (characterIndex_ != -1 && GetCharacter() is null)
        {
            throw new IllegalFileException("damaged save: characterIndex_ " + characterIndex_ + " is not in the character table");
        }
        string friendId = StreamUtil.ReadString(input) ?? "";
        friend_ = null;
        if (friendId.Length > 0)
        {
            friend_ = MyFriend.GetInstance().GetFriend(friendId);
            if (friend_ is null)
            {
                Log.Info("fighter " + id_ + ": friend " + friendId + " is not known to the friend service; it loads as an own fighter");
            }
        }
        type_ = StreamUtil.ReadByte(input);
        new_ = StreamUtil.ReadBoolean(input);
        favorite_ = StreamUtil.ReadBoolean(input);
        level_ = new(StreamUtil.ReadInt(input));
        exp_ = new(StreamUtil.ReadInt(input));
        kenkou_ = new(StreamUtil.ReadInt(input));
        x_ = StreamUtil.ReadFloat(input);
        y_ = StreamUtil.ReadFloat(input);
        z_ = StreamUtil.ReadFloat(input);
        vx_ = StreamUtil.ReadFloat(input);
        vy_ = StreamUtil.ReadFloat(input);
        dir_ = StreamUtil.ReadByte(input);
        frame_ = StreamUtil.ReadInt(input);
        flag_ = StreamUtil.ReadInt(input);
        state_ = StreamUtil.ReadByte(input);
        skillIndex_ = StreamUtil.ReadShort(input);

        int skills = CheckField(StreamUtil.ReadShort(input), input, 4, "skill_");
        skill_ = new List<Skill>(skills);
        AttackMotionData?[] moves = app?.attackMotionData_ ?? [];
        for (int i = 0; i < skills; i++)
        {
            var s = new Skill();
            s.Deserialize(input);
            if ((uint)s.attackId_ < (uint)moves.Length && moves[s.attackId_] is not null)
            {
                skill_.Add(s);
            }
            else
            {
                Log.Error("fighter " + id_ + ": skill_ names attack motion " + s.attackId_ + ", which the table lacks; it is left out");
            }
        }
        int abilities = CheckField(StreamUtil.ReadShort(input), input, 6, "nouryoku_");
        nouryoku_ = new List<Nouryoku>(abilities);
        NouryokuData?[] abilityTable = app?.nouryokuData_ ?? [];
        for (int i = 0; i < abilities; i++)
        {
            var n = new Nouryoku();
            n.Deserialize(input);
            if ((uint)n.nouryokuId_ < (uint)abilityTable.Length && abilityTable[n.nouryokuId_] is not null)
            {
                nouryoku_.Add(n);
            }
            else
            {
                Log.Error("fighter " + id_ + ": nouryoku_ names ability " + n.nouryokuId_ + ", which the table lacks; it is left out");
            }
        }
        try
        {
            script_ = AppData.DeserializeScripts(input);
        }
        catch (IllegalFileException e)
        {
            throw new IllegalFileException("script_: " + e.Message);
        }
        DropUnknownCommands();
        params_ = ReadSmallLists(input, "params_");
        effects_ = ReadSmallLists(input, "effects_");
        records_.Forget();
        items_ = ReadSmallLists(input, "items_");
        DropUnknownItems();
        deserializeTarget_ = StreamUtil.ReadShort(input);
        deserializeLock_ = StreamUtil.ReadShort(input);
        attackId_ = StreamUtil.ReadInt(input);
        attackWait_ = StreamUtil.ReadInt(input);
        attackCnt_ = StreamUtil.ReadInt(input);
        attackUniqueIdOld_ = StreamUtil.ReadInt(input);
        attackUniqueId_ = StreamUtil.ReadInt(input);
        hp_ = StreamUtil.ReadInt(input);
        oldHp_ = StreamUtil.ReadInt(input);
        hpEffFrame_ = StreamUtil.ReadInt(input);
        damageSp_ = StreamUtil.ReadInt(input);
        spX_ = StreamUtil.ReadFloat(input);
        spY_ = StreamUtil.ReadFloat(input);
        spZ_ = StreamUtil.ReadFloat(input);
        hpSpEffFrame_ = StreamUtil.ReadInt(input);
        damageSpWait_ = StreamUtil.ReadInt(input);
        critical_ = StreamUtil.ReadBoolean(input);
        jumpTopZ_ = StreamUtil.ReadFloat(input);
        jumpTime_ = StreamUtil.ReadInt(input);
        jumpFrame_ = StreamUtil.ReadInt(input);
        jumpVx_ = StreamUtil.ReadFloat(input);
        jumpVy_ = StreamUtil.ReadFloat(input);
        jumpStopZ_ = StreamUtil.ReadFloat(input);
        correctWait_ = StreamUtil.ReadInt(input);
        stageIndex_ = StreamUtil.ReadInt(input);
        stageEnemyIndex_ = StreamUtil.ReadInt(input);
        attackXi_ = StreamUtil.ReadInt(input);
        attackYi_ = StreamUtil.ReadInt(input);
        int hit = CheckField(StreamUtil.ReadByte(input), input, 2, "excludeAttack_");
        deserializeExcludeHumans_ = new int[hit];
        for (int i = 0; i < hit; i++)
        {
            deserializeExcludeHumans_[i] = StreamUtil.ReadShort(input);
        }
        if (hit > 0)
        {
            excludeAttack_ = [];
        }
        _damagePosIndex = StreamUtil.ReadInt(input);
        deserializeLastDamageFrom_ = StreamUtil.ReadShort(input);
    }

    /// <summary>Resolves the read positions against the game's fighter list.</summary>
    public void DeserializeFinal() => DeserializeFinal(App?.humans_ ?? []);

    /// <summary>
    /// Resolves the read positions against <paramref name="list"/>: target, lock and last attacker where a position
    /// was stored, and the fighters already hit in stored order. A position outside the list loads as none and is
    /// logged.
    /// </summary>
    public void DeserializeFinal(IReadOnlyList<Human?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (deserializeTarget_ != -1)
        {
            target_ = At(list, deserializeTarget_, "target_");
        }
        if (deserializeLock_ != -1)
        {
            lock_ = At(list, deserializeLock_, "lock_");
        }
        if (deserializeLastDamageFrom_ != -1)
        {
            lastDamageFrom_ = At(list, deserializeLastDamageFrom_, "lastDamageFrom_");
        }
        var hit = new List<Human>(deserializeExcludeHumans_.Length);
        foreach (int position in deserializeExcludeHumans_)
        {
            if (position != -1 && At(list, position, "excludeAttack_") is { } h)
            {
                hit.Add(h);
            }
        }
        excludeAttack_ = hit;
    }

    private Human? At(IReadOnlyList<Human?> list, int position, string field)
    {
        if (position >= 0 && position < list.Count)
        {
            return list[position];
        }
        Log.Error("fighter " + id_ + ": " + field + " position " + position + " lies outside the " + list.Count + " fighters; it loads as none");
        return null;
    }

    /// <summary>The position of a fighter in the list by identity; -1 for none or one not in the list.</summary>
    private static int IndexIn(IReadOnlyList<Human?> list, Human? h) => StageMap.IndexOf(list, h);

    private void CheckWritable(IReadOnlyList<Human?> list)
    {
        if (list.Count > short.MaxValue)
        {
            throw new InvalidOperationException("fighter " + id_ + ": a fighter list of " + list.Count + " is longer than the " + short.MaxValue + " positions a save holds");
        }
        if (skill_.Count > short.MaxValue || nouryoku_.Count > short.MaxValue)
        {
            throw new InvalidOperationException("fighter " + id_ + ": " + (skill_.Count > short.MaxValue ? "skill_" : "nouryoku_") + " holds more than " + short.MaxValue + " entries");
        }
        CheckSmallList(params_, "params_");
        CheckSmallList(effects_, "effects_");
        CheckSmallList(items_, "items_");
        if (excludeAttack_.Count > SmallListMax)
        {
            throw new InvalidOperationException("fighter " + id_ + ": excludeAttack_ holds " + excludeAttack_.Count + " fighters, more than the " + SmallListMax + " a save holds");
        }
    }

    private void CheckSmallList(List<int[]> lists, string field)
    {
        if (lists.Count > SmallListMax)
        {
            throw new InvalidOperationException("fighter " + id_ + ": " + field + " holds " + lists.Count + " entries, more than the " + SmallListMax + " a save holds");
        }
        foreach (int[] entry in lists)
        {
            if (entry.Length > SmallListMax)
            {
                throw new InvalidOperationException("fighter " + id_ + ": an entry of " + field + " holds " + entry.Length + " ints, more than the " + SmallListMax + " a save holds");
            }
        }
    }

    // A list of small int lists: the count as one byte, then per entry its length as one byte and its ints.
    private static void WriteSmallLists(OutputStream os, List<int[]> lists)
    {
        StreamUtil.WriteByte(os, (byte)lists.Count);
        foreach (int[] entry in lists)
        {
            StreamUtil.WriteByte(os, (byte)entry.Length);
            foreach (int v in entry)
            {
                StreamUtil.WriteInt(os, v);
            }
        }
    }

    private static List<int[]> ReadSmallLists(InputStream input, string field)
    {
        int n = CheckField(StreamUtil.ReadByte(input), input, 1, field);
        var lists = new List<int[]>(n);
        for (int i = 0; i < n; i++)
        {
            int length = CheckField(StreamUtil.ReadByte(input), input, 4, field + " entry " + i);
            var entry = new int[length];
            for (int j = 0; j < length; j++)
            {
                entry[j] = StreamUtil.ReadInt(input);
            }
            lists.Add(entry);
        }
        return lists;
    }

    /// <summary>A count or length read from the record: never negative nor larger than the bytes left can hold.</summary>
    private static int CheckField(int count, InputStream input, int minSize, string field)
    {
        if (count < 0)
        {
            throw new IllegalFileException("damaged save: " + field + " count " + count + " is negative");
        }
        return AppData.CheckCount(count, input, minSize, field);
    }

    // An active item entry names its stage item by id and carries value, frame and count; anything less is dropped.
    private void DropUnknownItems()
    {
        for (int i = items_.Count - 1; i >= 0; i--)
        {
            int[] entry = items_[i];
            if (entry.Length <= ITEM_COUNT || StageItemOf(entry[ITEM_ID]) is null)
            {
                Log.Error("fighter " + id_ + ": items_ entry " + (entry.Length == 0 ? "without an id" : "of stage item " + entry[ITEM_ID])
                         + (entry.Length <= ITEM_COUNT ? " is too short" : ", which the table lacks,") + " and is left out");
                items_.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Leaves out the loaded commands the interpreter could not run (an unknown kind, or fewer ints than the kind
    /// needs), each logged with its kind; the others keep their order.
    /// </summary>
    private void DropUnknownCommands()
    {
        for (int i = script_.Count - 1; i >= 0; i--)
        {
            int[] cmd = script_[i];
            if (!IsCommand(cmd))
            {
                Log.Error("fighter " + id_ + ": script_ command " + i + (cmd.Length == 0 ? " without a kind" : " of kind " + cmd[0])
                    + " is no command it can run; it is left out");
                script_.RemoveAt(i);
            }
        }
    }
}
