using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Data;

namespace Game.Battle;

/// <summary>A special attack move a fighter knows: one row of the attack motion table, stored as its 4-byte id.</summary>
public class Skill
{
    /// <summary>The game state whose tables a skill reads; taken by the first construction that finds it missing.</summary>
    public static AppData? apdat_;

    /// <summary>The row of the skill's move in the attack motion table.</summary>
    public int attackId_;

    /// <summary>An empty skill, filled by <see cref="Deserialize"/>.</summary>
    public Skill()
    {
        apdat_ ??= AppData.Current;
    }

    /// <summary>The skill of an attack motion record.</summary>
    public Skill(AttackMotionData atk) : this()
    {
        ArgumentNullException.ThrowIfNull(atk);
        attackId_ = atk.id_;
    }

    public void Serialize(OutputStream os) => StreamUtil.WriteInt(os, attackId_);

    public void Deserialize(InputStream input) => attackId_ = StreamUtil.ReadInt(input);

    /// <summary>The move's record; none when the table has no row of that id.</summary>
    public AttackMotionData? GetAttackMotionData()
    {
        AttackMotionData?[] table = (apdat_ ?? AppData.Current)?.attackMotionData_ ?? [];
        return (uint)attackId_ < (uint)table.Length ? table[attackId_] : null;
    }

    public string GetName() => GetAttackMotionData()?.name_ ?? "";

    /// <summary>The move's power factor in percent.</summary>
    public int GetValue() => GetAttackMotionData()?.value_ ?? 0;

    public int GetFrame() => GetAttackMotionData()?.frame_ ?? 0;

    public int GetCount() => GetAttackMotionData()?.count_ ?? 0;

    /// <summary>The magic points the move costs.</summary>
    public int GetMp() => GetAttackMotionData()?.mp_ ?? 0;
}
