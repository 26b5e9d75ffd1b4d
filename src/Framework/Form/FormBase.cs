namespace DuvizUrurary.Form;

/// <summary>A screen on the form stack, moving through its life-cycle modes.</summary>
public class FormBase
{
    public const int PROCMODE_INIT = 0;
    public const int PROCMODE_PREUPDATE = 1;
    public const int PROCMODE_UPDATE = 2;
    public const int PROCMODE_DRAW = 3;
    public const int PROCMODE_FINISH = 4;

    /// <summary>The form's left and right soft-key labels.</summary>
    public string? leftSoftLabel_ = "";
    public string? rightSoftLabel_ = "";

    public string? GetLeftSoftLabel() => leftSoftLabel_;

    public string? GetRightSoftLabel() => rightSoftLabel_;

    /// <summary>The form's life-cycle mode (0 init, 1 pre-update, 2 update, 3 draw, 4 finish).</summary>
    public volatile int formProcMode_ = PROCMODE_INIT;

    /// <summary>The form's frame rate; -1 when the form sets none and the stack's target applies.</summary>
    public int frameRate_ = -1;

    /// <summary>Whether the form is in the pre-update, update or draw mode.</summary>
    public bool IsAlive() => formProcMode_ is PROCMODE_PREUPDATE or PROCMODE_UPDATE or PROCMODE_DRAW;

    /// <summary>True when the form is ready again after the application's return to the foreground.</summary>
    public virtual bool Resume() => true;

    /// <summary>Releases what must not run while the application is in the background.</summary>
    public virtual void Suspend()
    {
    }

    /// <summary>True when tear-down is complete and the form may leave the stack.</summary>
    public virtual bool Finish() => true;

    /// <summary>True consumes an application event, so that the forms below do not see it.</summary>
    public virtual bool ProcessEvent(DuvizUrurary.App.AppEvent evt) => false;

    /// <summary>The form's direct controls, in order.</summary>
    public List<UIComponent> Components { get; } = [];

    /// <summary>True for a main (full) window; forms are dialog-like when the framework's own forms are the game.</summary>
    public virtual bool CheckMainWindow() => !Util.Config.FRAMEWORK;

    /// <summary>True consumes the back key: a dialog-like form closes on it, a main window leaves it.</summary>
    public virtual bool ProcessBackKey() => !CheckMainWindow();
}
