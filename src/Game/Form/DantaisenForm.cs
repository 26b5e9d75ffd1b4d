using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Battle;
using Game.View;

namespace Game.Form;

/// <summary>
/// The team battle screen. This holds the screen's part of a stored team battle (state, camera, waits and time
/// left), which travels with the stage map in the game save; the lane battle itself comes with the screen.
/// </summary>
public partial class DantaisenForm : MyFormBase
{
    public int state_;
    public int frame_;

    /// <summary>The camera's left and top in lane units; the view kit's camera.</summary>
    public int camX_
    {
        get => screen_.camX_;
        set => screen_.camX_ = value;
    }

    public int camY_
    {
        get => screen_.camY_;
        set => screen_.camY_ = value;
    }

    public bool confirmLose_;
    public bool clearMap_;
    public int finishStageWait_;
    public int frameSecond_;
    public int nokoriSecondFrame_;

    /// <summary>The lane's view, camera, zoom and drag camera.</summary>
    public readonly ScreenView screen_ = new(ScreenView.Kind.Dantaisen);

    /// <summary>The screen commands the battle works off in its main state.</summary>
    public readonly ScreenScript script_ = new();

    /// <summary>The logic steps added when frames run short.</summary>
    public readonly FpsBoost boost_ = new();

    public DantaisenForm() : base(AppData.FORMID_DANTAISEN)
    {
    }

    /// <summary>Asks for the battle picture to be made again after a change of picture quality.</summary>
    public virtual void ResetOffscreen() => screen_.ResetOffscreen();

    public void InitOffscreen() => screen_.InitOffscreen();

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

    /// <summary>
    /// Reads the screen's part of a stored team battle. A battle not lost whose end wait was stored as 0 or less
    /// gets the full wait again, so that a won battle still shows its result.
    /// </summary>
    /// <exception cref="EOFException">The stream ends early.</exception>
    public void DeserializeBattle(InputStream input) => DeserializeBattle(input, null);

    /// <summary>The same, telling <paramref name="at"/> each field as it begins.</summary>
    public void DeserializeBattle(InputStream input, BattleReadCursor? at)
    {
        at?.Mark("38.1", "state_");
        state_ = StreamUtil.ReadInt(input);
        at?.Mark("38.2", "frame_");
        frame_ = StreamUtil.ReadInt(input);
        at?.Mark("38.3", "camX_");
        camX_ = StreamUtil.ReadInt(input);
        at?.Mark("38.4", "camY_");
        camY_ = StreamUtil.ReadInt(input);
        at?.Mark("38.5", "confirmLose_");
        confirmLose_ = StreamUtil.ReadBoolean(input);
        at?.Mark("38.6", "clearMap_");
        clearMap_ = StreamUtil.ReadBoolean(input);
        at?.Mark("38.7", "finishStageWait_");
        finishStageWait_ = StreamUtil.ReadInt(input);
        if (finishStageWait_ <= 0 && !confirmLose_)
        {
            finishStageWait_ = StageForm.FINISH_STAGE_WAIT;
        }
        at?.Mark("38.8", "frameSecond_");
        frameSecond_ = StreamUtil.ReadInt(input);
        at?.Mark("38.9", "nokoriSecondFrame_");
        nokoriSecondFrame_ = StreamUtil.ReadInt(input);
    }
}
