using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// Something a fallen enemy leaves on the field or in a training slot: a character, coins, an orb, a heart, a chest,
/// an item or research points. This holds its kind, value, state and flight and its stored form; the flight and the
/// collection come with the stage battle.
/// </summary>
public class Reward
{
    public const int TYPE_CHARA = 0;
    public const int TYPE_COIN = 1;
    public const int TYPE_COINS = 2;
    public const int TYPE_ELEMENT = 3;
    public const int TYPE_HEART = 4;
    public const int TYPE_TAKARABAKO_CHARA = 5;
    public const int TYPE_TAKARABAKO_ITEM = 6;
    public const int TYPE_ITEM = 7;
    public const int TYPE_RESEARCH_POINT = 8;
    public const int TYPE_END = 9;

    public const int STATE_APPEAR = 0;
    public const int STATE_WAIT = 1;
    public const int STATE_OPEN = 2;
    public const int STATE_DISPOSE = 3;
    public const int STATE_DISPOSE_WAIT = 4;
    public const int STATE_GETTED = 5;

    /// <summary>The frames of the flight from where it fell to where it lands.</summary>
    public const int END_FRAME_APPEAR = 20;

    /// <summary>The bytes of the stored form.</summary>
    public const int SAVE_SIZE = 48;

    public int id_;
    public float x_, y_, z_;
    public int frame_;
    public int type_;

    /// <summary>The amount, or the character or item id, by kind.</summary>
    public int value_;
    public int state_;
    public float fx_, fy_, tx_, ty_;

    /// <summary>An empty reward, for loading.</summary>
    public Reward()
    {
        state_ = STATE_WAIT;
    }

    /// <summary>A reward of a kind and value flying from (fx, fy) to (tx, ty).</summary>
    public Reward(int type, float fx, float fy, float tx, float ty, int value)
    {
        type_ = type;
        value_ = value;
        fx_ = fx;
        fy_ = fy;
        tx_ = tx;
        ty_ = ty;
        x_ = fx;
        y_ = fy;
        state_ = STATE_APPEAR;
    }

    public void ChangeState(int state)
    {
        state_ = state;
        frame_ = 0;
    }

    /// <summary>One logic frame of the reward; its flight, landing and collection come with the fighters' combat.</summary>
    public void Update()
    {
    }

    /// <summary>
    /// Whether the reward is rare: a character reward of a chest-only character, or an item reward whose item teaches
    /// a skill or an ability.
    /// </summary>
    public bool IsRare()
    {
        AppData? app = AppData.Current;
        if (app is null)
        {
            return false;
        }
        if (type_ == TYPE_CHARA)
        {
            Character?[] charas = app.characters_;
            return (uint)value_ < (uint)charas.Length && charas[value_]?.IsRare() == true;
        }
        if (type_ == TYPE_ITEM)
        {
            StageItemData?[] items = app.stageItemData_;
            return (uint)value_ < (uint)items.Length && items[value_] is { } item && (item.skill_ != -1 || item.nouryoku_ != -1);
        }
        return false;
    }

    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteInt(os, id_);
        StreamUtil.WriteFloat(os, x_);
        StreamUtil.WriteFloat(os, y_);
        StreamUtil.WriteFloat(os, z_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, type_);
        StreamUtil.WriteInt(os, value_);
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteFloat(os, fx_);
        StreamUtil.WriteFloat(os, fy_);
        StreamUtil.WriteFloat(os, tx_);
        StreamUtil.WriteFloat(os, ty_);
    }

    /// <exception cref="EOFException">The stream ends before the reward does.</exception>
    public void Deserialize(InputStream input)
    {
        id_ = StreamUtil.ReadInt(input);
        x_ = StreamUtil.ReadFloat(input);
        y_ = StreamUtil.ReadFloat(input);
        z_ = StreamUtil.ReadFloat(input);
        frame_ = StreamUtil.ReadInt(input);
        type_ = StreamUtil.ReadInt(input);
        value_ = StreamUtil.ReadInt(input);
        state_ = StreamUtil.ReadInt(input);
        fx_ = StreamUtil.ReadFloat(input);
        fy_ = StreamUtil.ReadFloat(input);
        tx_ = StreamUtil.ReadFloat(input);
        ty_ = StreamUtil.ReadFloat(input);
    }
}
