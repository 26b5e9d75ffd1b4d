using DuvizUrurary.App;
using DuvizUrurary.Util;

namespace DuvizUrurary.Form;

/// <summary>The form stack's share of the keys: deciding them before each pass, and the back key.</summary>
public partial class FormManagerBase
{
    /// <summary>The start of every execution pass: the keys of the step are decided before anything reads them.</summary>
    public void PreUpdate() => Canvas.GetInstance().DecideKeyState();

    /// <summary>
    /// Offers the back key to the running forms from the top down; the first that takes it ends the offer. True
    /// when one took it. When none does and <paramref name="terminate"/> is set, the player is asked to quit.
    /// </summary>
    public virtual bool ProcessBackKey(bool terminate)
    {
        for (int i = formStack_.Count - 1; i >= 0; i--)
        {
            FormBase form = formStack_[i];
            if (form.formProcMode_ is >= FormBase.PROCMODE_PREUPDATE and <= FormBase.PROCMODE_DRAW && form.ProcessBackKey())
            {
                return true;
            }
        }
        if (terminate)
        {
            RequestExitDialog();
        }
        return false;
    }

    /// <summary>Asks the player whether to quit; the exit dialog itself belongs to the framework's dialog forms.</summary>
    protected virtual void RequestExitDialog() => Log.Info("the back key asks to quit");
}
