namespace DuvizUrurary.Form;

/// <summary>A screen on the form stack, moving through its life-cycle modes.</summary>
public class FormBase
{
    public const int PROCMODE_INIT = 0;
    public const int PROCMODE_PREUPDATE = 1;
    public const int PROCMODE_UPDATE = 2;
    public const int PROCMODE_DRAW = 3;
    public const int PROCMODE_FINISH = 4;

    /// <summary>The form's life-cycle mode (0 init, 1 pre-update, 2 update, 3 draw, 4 finish).</summary>
    public volatile int formProcMode_ = PROCMODE_INIT;
}
