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

    private const int EVENT_RARE_GET = 69;

    /// <summary>The game state, taken by the first reward made.</summary>
    public static AppData? apdat_;

    private static AppData? App => apdat_ ??= AppData.Current;

    /// <summary>An empty reward, for loading.</summary>
    public Reward()
    {
        apdat_ ??= AppData.Current;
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
        apdat_ ??= AppData.Current;
        x_ = fx;
        y_ = fy;
        state_ = STATE_APPEAR;
    }

    public void ChangeState(int state)
    {
        state_ = state;
        frame_ = 0;
    }

    /// <summary>
    /// One logic frame: a reward hops from where it fell to where it lands, staying inside the view and the walk
    /// band; hearts and orbs are collected as they land, the rest from their fifth frame on the ground; an opened
    /// chest goes after 20 frames, and a rare find taken runs the rare event once.
    /// </summary>
    public void Update()
    {
        switch (state_)
        {
            case STATE_APPEAR:
                Step();
                if (frame_ < END_FRAME_APPEAR)
                {
                    x_ = ClampX(StageMap.Trunc(fx_ + ((tx_ - fx_) / END_FRAME_APPEAR * frame_)));
                    y_ = Math.Clamp(StageMap.Trunc(fy_ + ((ty_ - fy_) / END_FRAME_APPEAR * frame_)), 128, 166);
                    z_ = AppData.GetParabolaValue(60f, END_FRAME_APPEAR, frame_);
                }
                else if (type_ is TYPE_ELEMENT or TYPE_HEART)
                {
                    Collect();
                }
                else
                {
                    ChangeState(STATE_DISPOSE_WAIT);
                    x_ = ClampX(tx_);
                    y_ = Math.Clamp(ty_, 128f, 166f);
                    z_ = 0f;
                }
                break;
            case STATE_DISPOSE_WAIT:
                Step();
                if (frame_ >= 5)
                {
                    Collect();
                }
                break;
            case STATE_OPEN:
                Step();
                if (frame_ >= 20)
                {
                    ChangeState(STATE_DISPOSE);
                }
                break;
            case STATE_GETTED:
                if (frame_ <= 19)
                {
                    Step();
                }
                else if (type_ is TYPE_ITEM or TYPE_CHARA && IsRare() && App is { } app && !app.CheckAlreadyEvent(EVENT_RARE_GET))
                {
                    app.ExecEvent(EVENT_RARE_GET, null, null);
                }
                break;
        }
    }

    private void Step() => frame_ = (int)((frame_ + 1L) % int.MaxValue);

    /// <summary>An x kept 5 units inside the stage's view.</summary>
    private static float ClampX(float x)
    {
        if (App?.stageMap_ is not { } map)
        {
            return x;
        }
        return AppData.Clamp(x, map.viewX_ + 5f, map.viewX_ + map.viewW_ - 5f);
    }

    /// <summary>The stage screen collects the reward, as if untouched.</summary>
    private void Collect() => App?.frmStage_?.TouchReward(this, false);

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
    /// <exception cref="DuvizUrurary.Util.IllegalFileException">The kind or the state is none of the known ones; the message names the field.</exception>
    public void Deserialize(InputStream input)
    {
        id_ = StreamUtil.ReadInt(input);
        x_ = StreamUtil.ReadFloat(input);
        y_ = StreamUtil.ReadFloat(input);
        z_ = StreamUtil.ReadFloat(input);
        frame_ = StreamUtil.ReadInt(input);
        type_ = StreamUtil.ReadInt(input);
        if (type_ is < TYPE_CHARA or >= TYPE_END)
        {
            throw new DuvizUrurary.Util.IllegalFileException("damaged stored reward: kind " + type_);
        }
        value_ = StreamUtil.ReadInt(input);
        state_ = StreamUtil.ReadInt(input);
        if (state_ is < STATE_APPEAR or > STATE_GETTED)
        {
            throw new DuvizUrurary.Util.IllegalFileException("damaged stored reward: state " + state_);
        }
        fx_ = StreamUtil.ReadFloat(input);
        fy_ = StreamUtil.ReadFloat(input);
        tx_ = StreamUtil.ReadFloat(input);
        ty_ = StreamUtil.ReadFloat(input);
    }
}
