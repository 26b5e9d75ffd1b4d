using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Account;

namespace Game.Battle;

/// <summary>
/// A combatant: a resident of the club, an enemy or a friend's borrowed fighter, made from a character record. This
/// holds what the game state keeps of it (identity, growth, pose, battle values) and its stored form in the game
/// save; its battle behaviour comes with the stage battles.
/// </summary>
public class Human
{
    public const int TYPE_RESIDENT = 0;
    public const int TYPE_ENEMY = 1;
    public const int TYPE_FRIEND = 2;

    /// <summary>The number of the last action step run, for error reports.</summary>
    public static int trace_line_;

    /// <summary>Unique within a game: drawn from the game save's combatant counter.</summary>
    public int id_;
    public int characterIndex_;
    public Friend? friend_;

    /// <summary>The friend id read from a save; the friend record itself is found again by the friend service.</summary>
    public string friendId_ = "";
    public int type_;
    public bool new_ = true;
    public bool favorite_;
    public int level_ = 1;
    public int exp_;
    public int kenkou_;
    public float x_, y_, z_, vx_, vy_;
    public int dir_;
    public int frame_;
    public int flag_;
    public int state_;
    public int skillIndex_;

    /// <summary>The attack motion of each skill, in order.</summary>
    public List<int> skills_ = [];

    /// <summary>Each ability: its id, whether it is equipped, whether it is usable.</summary>
    public List<(int Id, bool Equip, bool Enable)> nouryoku_ = [];
    public List<int[]> script_ = [];
    public List<int[]> params_ = [];
    public List<int[]> effects_ = [];
    public List<int[]> items_ = [];
    public Human? target_;
    public Human? lock_;
    public int attackId_, attackWait_, attackCnt_, attackUniqueIdOld_, attackUniqueId_, hp_, oldHp_, hpEffFrame_, damageSp_;
    public float spX_, spY_, spZ_;
    public int hpSpEffFrame_, damageSpWait_;
    public bool critical_;
    public float jumpTopZ_;
    public int jumpTime_, jumpFrame_;

    // The list positions of target and lock as read, resolved once the whole list is in place.
    private int targetIndex_ = -1;
    private int lockIndex_ = -1;

    /// <summary>An empty combatant, filled by <see cref="Deserialize"/>.</summary>
    public Human()
    {
    }

    /// <summary>A new combatant of a character, with the next id of the running game.</summary>
    public Human(int type, int charaId)
    {
        type_ = type;
        characterIndex_ = charaId;
        id_ = AppData.Current?.NextHumanId() ?? 0;
    }

    public void ChangeState(int state) => state_ = state;

    /// <summary>The character record of the combatant; none when the table lacks it.</summary>
    public Data.Character? GetCharacter()
    {
        Data.Character?[] table = AppData.Current?.characters_ ?? [];
        return characterIndex_ >= 0 && characterIndex_ < table.Length ? table[characterIndex_] : null;
    }

    public int GetLevel() => level_;

    public int GetHpMax() => GetCharacter()?.GetHpMax(level_) ?? 0;

    public int GetMpMax() => GetCharacter()?.GetMpMax(level_) ?? 0;

    public int GetPower() => GetCharacter()?.GetPower(level_) ?? 0;

    public int GetDefence() => GetCharacter()?.GetDefence(level_) ?? 0;

    public int GetChiryoku() => GetCharacter()?.GetChiryoku(level_) ?? 0;

    public int GetSpeed() => GetCharacter()?.GetSpeed(level_) ?? 0;

    public int GetCostMax() => GetCharacter()?.GetCostMax(level_) ?? 0;

    public int GetPrice() => GetCharacter()?.price_ ?? 0;

    /// <summary>Sets the attack target, starting the attack over when it changes, and locks it when nothing is locked.</summary>
    public void SetTarget(Human? target)
    {
        if (!ReferenceEquals(target_, target))
        {
            attackCnt_ = 0;
        }
        target_ = target;
        if (lock_ is null && target is not null)
        {
            lock_ = target;
        }
    }

    /// <summary>The stored form; target and lock as positions in <paramref name="list"/> (-1 for none).</summary>
    public void Serialize(OutputStream os, IReadOnlyList<Human?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        StreamUtil.WriteInt(os, id_);
        StreamUtil.WriteShort(os, (short)characterIndex_);
        StreamUtil.WriteString(os, friend_?.friendId ?? friendId_);
        StreamUtil.WriteByte(os, (sbyte)type_);
        StreamUtil.WriteBoolean(os, new_);
        StreamUtil.WriteBoolean(os, favorite_);
        StreamUtil.WriteInt(os, level_);
        StreamUtil.WriteInt(os, exp_);
        StreamUtil.WriteInt(os, kenkou_);
        foreach (float f in (float[])[x_, y_, z_, vx_, vy_])
        {
            StreamUtil.WriteFloat(os, f);
        }
        StreamUtil.WriteByte(os, (sbyte)dir_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, flag_);
        StreamUtil.WriteByte(os, (sbyte)state_);
        StreamUtil.WriteShort(os, (short)skillIndex_);
        StreamUtil.WriteShort(os, (short)skills_.Count);
        foreach (int skill in skills_)
        {
            StreamUtil.WriteInt(os, skill);
        }
        StreamUtil.WriteShort(os, (short)nouryoku_.Count);
        foreach ((int id, bool equip, bool enable) in nouryoku_)
        {
            StreamUtil.WriteInt(os, id);
            StreamUtil.WriteBoolean(os, equip);
            StreamUtil.WriteBoolean(os, enable);
        }
        AppData.SerializeScripts(os, script_);
        WriteSmallLists(os, params_);
        WriteSmallLists(os, effects_);
        WriteSmallLists(os, items_);
        StreamUtil.WriteShort(os, (short)IndexIn(list, target_));
        StreamUtil.WriteShort(os, (short)IndexIn(list, lock_));
        foreach (int v in (int[])[attackId_, attackWait_, attackCnt_, attackUniqueIdOld_, attackUniqueId_, hp_, oldHp_, hpEffFrame_, damageSp_])
        {
            StreamUtil.WriteInt(os, v);
        }
        StreamUtil.WriteFloat(os, spX_);
        StreamUtil.WriteFloat(os, spY_);
        StreamUtil.WriteFloat(os, spZ_);
        StreamUtil.WriteInt(os, hpSpEffFrame_);
        StreamUtil.WriteInt(os, damageSpWait_);
        StreamUtil.WriteBoolean(os, critical_);
        StreamUtil.WriteFloat(os, jumpTopZ_);
        StreamUtil.WriteInt(os, jumpTime_);
        StreamUtil.WriteInt(os, jumpFrame_);
    }

    /// <summary>Reads the stored form; target and lock are resolved by <see cref="DeserializeFinal"/>.</summary>
    public void Deserialize(InputStream input)
    {
        id_ = StreamUtil.ReadInt(input);
        characterIndex_ = StreamUtil.ReadShort(input);
        friendId_ = StreamUtil.ReadString(input) ?? "";
        type_ = StreamUtil.ReadByte(input);
        new_ = StreamUtil.ReadBoolean(input);
        favorite_ = StreamUtil.ReadBoolean(input);
        level_ = StreamUtil.ReadInt(input);
        exp_ = StreamUtil.ReadInt(input);
        kenkou_ = StreamUtil.ReadInt(input);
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
        int skills = AppData.CheckCount(StreamUtil.ReadShort(input), input, 4, "combatant skills");
        skills_ = [];
        for (int i = 0; i < skills; i++)
        {
            skills_.Add(StreamUtil.ReadInt(input));
        }
        int abilities = AppData.CheckCount(StreamUtil.ReadShort(input), input, 6, "combatant abilities");
        nouryoku_ = [];
        for (int i = 0; i < abilities; i++)
        {
            nouryoku_.Add((StreamUtil.ReadInt(input), StreamUtil.ReadBoolean(input), StreamUtil.ReadBoolean(input)));
        }
        script_ = AppData.DeserializeScripts(input);
        params_ = ReadSmallLists(input);
        effects_ = ReadSmallLists(input);
        items_ = ReadSmallLists(input);
        targetIndex_ = StreamUtil.ReadShort(input);
        lockIndex_ = StreamUtil.ReadShort(input);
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
    }

    /// <summary>Resolves target and lock once the whole list is read; a position outside the list is none.</summary>
    public void DeserializeFinal(IReadOnlyList<Human?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        target_ = targetIndex_ >= 0 && targetIndex_ < list.Count ? list[targetIndex_] : null;
        lock_ = lockIndex_ >= 0 && lockIndex_ < list.Count ? list[lockIndex_] : null;
    }

    private static int IndexIn(IReadOnlyList<Human?> list, Human? h)
    {
        if (h is null)
        {
            return -1;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], h))
            {
                return i;
            }
        }
        return -1;
    }

    // A list of small int lists: the count as one unsigned byte, then per entry its length as one unsigned byte and its ints.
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

    private static List<int[]> ReadSmallLists(InputStream input)
    {
        int n = StreamUtil.ReadUnsignedByte(input);
        var lists = new List<int[]>(n);
        for (int i = 0; i < n; i++)
        {
            int length = AppData.CheckCount(StreamUtil.ReadUnsignedByte(input), input, 4, "combatant list entry");
            var entry = new int[length];
            for (int j = 0; j < length; j++)
            {
                entry[j] = StreamUtil.ReadInt(input);
            }
            lists.Add(entry);
        }
        return lists;
    }
}
