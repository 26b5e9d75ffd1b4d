namespace DuvizUrurary.Form;

/// <summary>The framework's dialog form; removing every form of the stack leaves dialog forms in place.</summary>
public class DialogForm : FormBase
{
    public DialogForm()
    {
    }

    private DialogForm(int type, string title, string message, string? cmds)
    {
        Type = type;
        Title = title;
        Message = message;
        Commands = cmds;
    }

    /// <summary>The answer of the last dialog form: the chosen code, -1 for its back key, -99 while none was made.</summary>
    public static int Result { get; protected set; } = -99;

    /// <summary>The kind of dialog: 0 has one button.</summary>
    public int Type { get; }

    public string Title { get; } = "";

    public string Message { get; } = "";

    /// <summary>The button labels, comma-separated; null for the kind's own.</summary>
    public string? Commands { get; }

    /// <summary>Builds a dialog form and pushes it on the form stack; returns at once. Main thread.</summary>
    /// <exception cref="InvalidOperationException">There is no form stack to show it on.</exception>
    public static DialogForm Start(int type, string title, string message, string? cmds)
    {
        FormManagerBase forms = FormManagerBase.GetInstance()
            ?? throw new InvalidOperationException("a dialog \"" + title + "\" needs a form stack to show on");
        var form = new DialogForm(type, title, message, cmds);
        forms.Push(form);
        return form;
    }
}
