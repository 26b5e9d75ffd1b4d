using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// An ability of a fighter: one row of the ability table, whether the fighter has learned it (its level reached the
/// learning level) and whether it is equipped (its effect applies and its cost counts). Stored in 6 bytes.
/// </summary>
public class Nouryoku
{
    /// <summary>The game state whose tables an ability reads; taken by the first construction that finds it missing.</summary>
    public static AppData? apdat_;

    /// <summary>The row of the ability table.</summary>
    public int nouryokuId_;
    public bool equip_;
    public bool enable_;

    /// <summary>An empty ability, filled by <see cref="Deserialize"/>.</summary>
    public Nouryoku()
    {
        apdat_ ??= AppData.Current;
    }

    /// <summary>An ability of a record, not equipped, learned when <paramref name="enable"/> holds.</summary>
    public Nouryoku(NouryokuData data, bool enable) : this()
    {
        ArgumentNullException.ThrowIfNull(data);
        nouryokuId_ = data.id_;
        enable_ = enable;
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, nouryokuId_);
        StreamUtil.WriteBoolean(os, equip_);
        StreamUtil.WriteBoolean(os, enable_);
    }

    public void Deserialize(InputStream input)
    {
        nouryokuId_ = StreamUtil.ReadInt(input);
        equip_ = StreamUtil.ReadBoolean(input);
        enable_ = StreamUtil.ReadBoolean(input);
    }

    public void Equip() => equip_ = true;

    public void UnEquip() => equip_ = false;

    public bool IsEquip() => equip_;

    /// <summary>The ability's record; none when the table has no row of that id.</summary>
    public NouryokuData? GetData()
    {
        NouryokuData?[] table = (apdat_ ?? AppData.Current)?.nouryokuData_ ?? [];
        return (uint)nouryokuId_ < (uint)table.Length ? table[nouryokuId_] : null;
    }

    public string GetName() => GetData()?.name_ ?? "";

    public int GetCost() => GetData()?.cost_ ?? 0;
}
