using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Form;

/// <summary>
/// The team battle screen. This holds the screen's part of a stored team battle (state, camera, waits and time
/// left), which travels with the stage map in the game save; the lane battle itself comes with the screen.
/// </summary>
public class DantaisenForm : MyFormBase
{
    public int state_;
    public int frame_;
    public int camX_, camY_;
    public bool confirmLose_;
    public bool clearMap_;
    public int finishStageWait_;
    public int frameSecond_;
    public int nokoriSecondFrame_;

    public DantaisenForm() : base(AppData.FORMID_DANTAISEN)
    {
    }

    /// <summary>Makes the offscreen battle picture again in the current format; the screen holds none yet.</summary>
    public virtual void ResetOffscreen()
    {
    }

    public void SerializeBattle(OutputStream os)
    {
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, camX_);
        StreamUtil.WriteInt(os, camY_);
        StreamUtil.WriteBoolean(os, confirmLose_);
        StreamUtil.WriteBoolean(os, clearMap_);
        StreamUtil.WriteInt(os, finishStageWait_);
        StreamUtil.WriteInt(os, frameSecond_);
        StreamUtil.WriteInt(os, nokoriSecondFrame_);
    }

    /// <exception cref="EOFException">The stream ends early.</exception>
    public void DeserializeBattle(InputStream input)
    {
        state_ = StreamUtil.ReadInt(input);
        frame_ = StreamUtil.ReadInt(input);
        camX_ = StreamUtil.ReadInt(input);
        camY_ = StreamUtil.ReadInt(input);
        confirmLose_ = StreamUtil.ReadBoolean(input);
        clearMap_ = StreamUtil.ReadBoolean(input);
        finishStageWait_ = StreamUtil.ReadInt(input);
        frameSecond_ = StreamUtil.ReadInt(input);
        nokoriSecondFrame_ = StreamUtil.ReadInt(input);
    }
}
