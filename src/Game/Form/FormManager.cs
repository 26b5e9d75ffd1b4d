using DuvizUrurary.Form;

namespace Game.Form;

/// <summary>
/// The game's form stack: one per process, registered as the framework's form stack when made. It runs the screens
/// at 20 logic steps a second and leaves a short gap between two talk windows of different speakers, so that a
/// change of speaker is seen; consecutive lines of one speaker follow at once.
/// </summary>
public class FormManager : FormManagerBase
{
    /// <summary>The frames a talk window of a new speaker waits before it shows.</summary>
    public const int SPEAKER_WAIT = 5;

    /// <summary>The form id of the top form at the previous logic step; -1 before the first.</summary>
    public int lastTopFormId_ = -1;

    /// <summary>The kind of the last sub-screen seen on top; -1 before the first.</summary>
    public int lastTopFormType_ = -1;

    /// <summary>The speaker of the last sub-screen seen on top.</summary>
    public int lastTopFormChara_;

    /// <summary>The frames whose logic steps have run; wraps to 0 past 2147483646.</summary>
    public int loopCounter_;

    public FormManager()
    {
        tagFps_ = Main.FRAME_RATE;
    }

    /// <summary>The game's form manager, made on first use (the framework keeps the registration).</summary>
    public static new FormManager GetInstance() => FormManagerBase.GetInstance() as FormManager ?? new FormManager();

    /// <summary>Settles the keys, then gives a talk window of a new speaker, straight after another talk window, its wait.</summary>
    public override void PreUpdate()
    {
        base.PreUpdate();
        FormBase? top = GetTopForm();
        if (top is { } form && form.GetId() == AppData.FORMID_SUB && form is SubForm sub)
        {
            if (lastTopFormId_ == AppData.FORMID_SUB && lastTopFormType_ == SubForm.TYPE_TALK && sub.type_ == SubForm.TYPE_TALK
                && sub.humanCharaIndex_ != lastTopFormChara_)
            {
                sub.wait_ = SPEAKER_WAIT;
            }
            lastTopFormType_ = sub.type_;
            lastTopFormChara_ = sub.humanCharaIndex_;
        }
        lastTopFormId_ = top?.GetId() ?? -1;
    }

    /// <summary>Counts the frame whose steps have run, with the game state made.</summary>
    public override void Updated()
    {
        _ = AppData.GetInstance();
        loopCounter_ = loopCounter_ >= int.MaxValue - 1 ? 0 : loopCounter_ + 1;
        base.Updated();
    }
}
