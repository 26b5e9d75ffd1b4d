namespace Game.Form;

/// <summary>The message dialogs a screen pushes above itself and the pop that hands a result back.</summary>
public partial class MyFormBase
{
    /// <summary>Pushes a message dialog with the one default button; <see cref="dialog_"/> stays as it was.</summary>
    public bool Push(string? text) => Push(SubForm.MakeDialog(text));

    /// <summary>Pushes a message dialog with the tab-separated button captions and waits on it in <see cref="dialog_"/>.</summary>
    public bool Push(string? text, string? cmds)
    {
        SubForm dialog = SubForm.MakeDialog(text, cmds);
        dialog_ = dialog;
        return Push(dialog);
    }

    /// <summary>As <see cref="Push(string, string)"/> with the button <paramref name="defaultSelect"/> preselected.</summary>
    public bool Push(string? text, string? cmds, int defaultSelect)
    {
        SubForm dialog = SubForm.MakeDialog(text, cmds, defaultSelect);
        dialog_ = dialog;
        return Push(dialog);
    }

    /// <summary>Keeps the result for the screen below and pops this form.</summary>
    public bool Pop(int result)
    {
        result_ = result;
        return Pop();
    }
}
