using DuvizUrurary.App;

namespace DuvizUrurary.Form;

/// <summary>The back key and the quit confirmation.</summary>
public partial class FormManagerBase
{
    public bool ProcessBackKey() => ProcessBackKey(true);

    /// <summary>
    /// Offers the back key to the running forms from the top down; the first that takes it ends the offer (true).
    /// When none does and <paramref name="terminate"/> is set, the quit confirmation is asked for at the next pass.
    /// This edition has no engine web view, so no web page takes the key first.
    /// </summary>
    public virtual bool ProcessBackKey(bool terminate)
    {
        for (int i = formStack_.Count - 1; i >= 0; i--)
        {
            FormBase form = formStack_[i];
            if (form.IsAlive() && form.ProcessBackKey())
            {
                return true;
            }
        }
        if (terminate)
        {
            ShowTerminationDialog();
        }
        return false;
    }

    /// <summary>Asks the player at the next pass whether to quit.</summary>
    public void ShowTerminationDialog()
    {
        showTerminationDialog_ = true;
        endUpdateForm_ = null;
    }

    public bool CheckShowTerminationDialog() => showTerminationDialog_;

    /// <summary>Whether the stack terminates (the player agreed to quit): pushes and screen changes are ignored.</summary>
    public bool IsTermination() => termination_;

    /// <summary>The blocking quit question, "ゲームを終了します" under "確認"; true for yes.</summary>
    protected virtual bool DoTerminationDialog()
    {
        var dialog = new Dialog(Dialog.DIALOG_YESNO, "確認");
        dialog.SetText("ゲームを終了します");
        return dialog.Show() == Dialog.BUTTON_YES;
    }

    /// <summary>The player agreed to quit: the exit event once, then every form but the dialogs finishes.</summary>
    private void ConfirmQuit()
    {
        ProcessEvent(new AppEvent(AppEventType.Exit));
        termination_ = true;
        RemoveAllForms();
    }
}
