using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Battle;

/// <summary>
/// A projectile in flight on the stage: who fired it with which attack, where it flies from and to, its state and its
/// stored form. Its flight and hits come with the stage battle.
/// </summary>
public class Ballet
{
    public const int STATE_FLY = 0;
    public const int STATE_BOMB = 1;
    public const int STATE_DISPOSE = 2;

    /// <summary>The bytes of the stored form.</summary>
    public const int SAVE_SIZE = 77;

    public Human? human_;
    public int attackId_;
    public float x_, y_, z_, speed_;
    public int frame_;
    public int lostFrame_ = -1;
    public float fromX_, fromY_, fromZ_, toX_, toY_, toZ_;
    public int state_ = STATE_FLY;
    public int element_;
    public int degree_;
    public Human? target_;
    public int index_;
    public int cnt_;
    public bool critical_;

    public void ChangeState(int state)
    {
        state_ = state;
        frame_ = 0;
    }

    /// <summary>One logic frame of the projectile; its flight and hits come with the fighters' combat.</summary>
    public void Update()
    {
    }

    /// <summary>The stored form; the firer and the target as positions in <paramref name="humans"/> (-1 when absent).</summary>
    public void Serialize(OutputStream os, IReadOnlyList<Human?> humans)
    {
        StreamUtil.WriteInt(os, attackId_);
        StreamUtil.WriteFloat(os, x_);
        StreamUtil.WriteFloat(os, y_);
        StreamUtil.WriteFloat(os, z_);
        StreamUtil.WriteFloat(os, speed_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, lostFrame_);
        StreamUtil.WriteFloat(os, fromX_);
        StreamUtil.WriteFloat(os, fromY_);
        StreamUtil.WriteFloat(os, fromZ_);
        StreamUtil.WriteFloat(os, toX_);
        StreamUtil.WriteFloat(os, toY_);
        StreamUtil.WriteFloat(os, toZ_);
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteShort(os, (short)StageMap.IndexOf(humans, human_));
        StreamUtil.WriteInt(os, element_);
        StreamUtil.WriteInt(os, degree_);
        StreamUtil.WriteShort(os, (short)StageMap.IndexOf(humans, target_));
        StreamUtil.WriteInt(os, index_);
        StreamUtil.WriteInt(os, cnt_);
        StreamUtil.WriteBoolean(os, critical_);
    }

    /// <summary>Reads the stored form; the firer and the target from their positions in <paramref name="humans"/>.</summary>
    /// <exception cref="EOFException">The stream ends before the projectile does.</exception>
    /// <exception cref="DuvizUrurary.Util.IllegalFileException">A position lies outside <paramref name="humans"/>.</exception>
    public void Deserialize(InputStream input, IReadOnlyList<Human?> humans)
    {
        attackId_ = StreamUtil.ReadInt(input);
        x_ = StreamUtil.ReadFloat(input);
        y_ = StreamUtil.ReadFloat(input);
        z_ = StreamUtil.ReadFloat(input);
        speed_ = StreamUtil.ReadFloat(input);
        frame_ = StreamUtil.ReadInt(input);
        lostFrame_ = StreamUtil.ReadInt(input);
        fromX_ = StreamUtil.ReadFloat(input);
        fromY_ = StreamUtil.ReadFloat(input);
        fromZ_ = StreamUtil.ReadFloat(input);
        toX_ = StreamUtil.ReadFloat(input);
        toY_ = StreamUtil.ReadFloat(input);
        toZ_ = StreamUtil.ReadFloat(input);
        state_ = StreamUtil.ReadInt(input);
        human_ = StageMap.HumanAt(humans, StreamUtil.ReadShort(input));
        element_ = StreamUtil.ReadInt(input);
        degree_ = StreamUtil.ReadInt(input);
        target_ = StageMap.HumanAt(humans, StreamUtil.ReadShort(input));
        index_ = StreamUtil.ReadInt(input);
        cnt_ = StreamUtil.ReadInt(input);
        critical_ = StreamUtil.ReadBoolean(input);
    }
}
