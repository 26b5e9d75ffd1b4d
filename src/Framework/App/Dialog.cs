using DuvizUrurary.Form;
using DuvizUrurary.Native;
using DuvizUrurary.Util;

namespace DuvizUrurary.App;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The framework's modal message box: a kind, a title, a message and optional button labels; the user's choice
/// comes back as a button code. With <see cref="Config.GUI_DIALOG"/> off the platform's dialog shows it and blocks
/// the caller until answered; with it on the dialog is handed to the in-game dialog and the show call returns at once.
/// </summary>
public class Dialog
{
    public const int DIALOG_INFO = 0;
    public const int DIALOG_WARNING = 1;
    public const int DIALOG_ERROR = 2;
    public const int DIALOG_YESNO = 3;
    public const int DIALOG_YESNOCANCEL = 4;

    public const int BUTTON_OK = 1;
    public const int BUTTON_CANCEL = 2;
    public const int BUTTON_YES = 4;
    public const int BUTTON_NO = 8;

    /// <summary>The dialog being shown in-game, or null.</summary>
    private static volatile Dialog? current_;

    protected string title_;
    protected string msg_ = "";

    /// <summary>The button labels in order; null for the kind's default buttons.</summary>
    public string[]? cmds_;

    protected int type_;
    protected string? url_;
    protected int result_ = -1;
    protected OnFinishMethod? onFinishMethod_;

    /// <summary>The dialog form showing this dialog in-game; null before it is pushed or without a form stack.</summary>
    private volatile DialogForm? form_;

    /// <summary>Receives the chosen button code.</summary>
    public delegate void OnFinishMethod(int result);

    /// <summary>A dialog of a kind (<c>DIALOG_</c>) with a title, translated.</summary>
    public Dialog(int type, string? title)
    {
        type_ = type;
        title_ = Language.TranslateText(title, true) ?? "";
    }

    public static Dialog? Current => current_;

    public int Type => type_;

    public string Title => title_;

    public string Message => msg_;

    /// <summary>The address opened when the user answers OK or yes; null for none.</summary>
    public string? Url => url_;

    /// <summary>The last result taken in-game; -1 while open.</summary>
    public int Result => result_;

    /// <summary>The dialog form showing this dialog in-game; null while none was pushed.</summary>
    public DialogForm? Form => form_;

    /// <summary>
    /// Sets the message: the first TAB-separated part, trimmed and translated, with "&lt;br&gt;" as line breaks; a
    /// second part is the address opened on OK or yes. A missing or empty text leaves the message empty.
    /// </summary>
    public void SetText(string? msg)
    {
        msg_ = "";
        url_ = null;
        if (string.IsNullOrEmpty(msg))
        {
            return;
        }
        string[] parts = msg.Split('\t');
        msg_ = (Language.TranslateText(TrimControl(parts[0]), true) ?? "").Replace("<br>", "\n", StringComparison.Ordinal);
        if (parts.Length > 1)
        {
            url_ = TrimControl(parts[1]);
        }
    }

    /// <summary>Sets the button labels, shown as given; null restores the kind's defaults.</summary>
    public void SetButtons(string[]? buttons) => cmds_ = buttons;

    /// <summary>Shows the dialog and returns the chosen code; -1 at once for the in-game dialog.</summary>
    public int ShowSelection()
    {
        if (Config.GUI_DIALOG)
        {
            onFinishMethod_ = null;
            Start();
            return -1;
        }
        return ShowPlatform();
    }

    public int Show() => ShowSelection();

    /// <summary>
    /// Shows the dialog and calls <paramref name="onFinishMethod"/> with the result: before returning for the
    /// platform's dialog, when the in-game dialog finishes otherwise. Where the engine shows dialogs on a desk (a
    /// backend without a window), the platform's dialog asked on the main thread returns at once and calls back on
    /// the main thread once answered, the game's frames standing still meanwhile.
    /// </summary>
    public void Show(OnFinishMethod? onFinishMethod)
    {
        onFinishMethod_ = onFinishMethod;
        if (Config.GUI_DIALOG)
        {
            Start();
            return;
        }
        ZorviPlugin.ShowDialog(type_, title_, msg_, JoinedButtons(), answer =>
        {
            AfterPlatform(answer);
            onFinishMethod?.Invoke(answer);
        });
    }

    /// <summary>
    /// Called by the in-game dialog form when it leaves the screen: takes its result (the chosen code, -1 for its
    /// back key, -99 without a choice), calls back, then opens the address on OK or yes.
    /// </summary>
    public void Finish() => Finish(DialogForm.Result);

    /// <summary>
    /// The in-game dialog ended with <paramref name="result"/>. When it ends from elsewhere than its form (an answer
    /// given for it), its form still open is closed, so that no unanswerable dialog stays on the screen.
    /// </summary>
    public void Finish(int result)
    {
        result_ = result;
        if (ReferenceEquals(current_, this))
        {
            current_ = null;
        }
        DialogForm? form = form_;
        form_ = null;
        if (form != null && form.GetProcessMode() != FormBase.PROCMODE_FINISH && !form.IsDecided)
        {
            form.Dismiss();
        }
        onFinishMethod_?.Invoke(result);
        if (url_ != null && result is BUTTON_YES or BUTTON_OK)
        {
            Canvas.OpenBrowser(url_);
        }
    }

    /// <summary>The labels joined with ","; null without labels.</summary>
    protected string? JoinedButtons() => cmds_ == null ? null : string.Join(",", cmds_);

    /// <summary>
    /// Hands the dialog to the in-game dialog: pushes a dialog form on the application's form stack, from a worker
    /// through the main thread without waiting. Without a form stack nothing can show it: the dialog stays pending
    /// (<see cref="Current"/>) until someone answers it with <see cref="Finish(int)"/>, and this is logged.
    /// </summary>
    protected virtual void Start()
    {
        string? joined = JoinedButtons();
        current_ = this;
        result_ = -1;
        form_ = null;
        IApplication? app = IApplication.GetCurrentApp();
        if (LibraryFormBase.ApplicationForms() == null)
        {
            Log.Info("[Dialog] no form stack to show \"" + title_ + "\" on; it waits for an answer");
            return;
        }
        if (app == null || app.CheckUiThread())
        {
            Push(joined);
            return;
        }

        // The form stack takes the push on the main thread; the caller does not wait for it.
        app.RunOnUiThread(() => Push(joined), false);
    }

    private void Push(string? joined)
    {
        if (!ReferenceEquals(current_, this) || LibraryFormBase.ApplicationForms() == null)
        {
            return; // answered before the main thread came to it, or the stack went away
        }
        form_ = DialogForm.Start(type_, title_, msg_, joined);
    }

    /// <summary>
    /// The platform's dialog: blocks for the answer, opens the address on OK or yes, and forgets the keys pressed
    /// while it was up so that they do not reach the screen below.
    /// </summary>
    private int ShowPlatform() => AfterPlatform(ZorviPlugin.ShowDialog(type_, title_, msg_, JoinedButtons()));

    /// <summary>The platform dialog's answer taken: the address opened on OK or yes, the keys pressed meanwhile forgotten.</summary>
    private int AfterPlatform(int answer)
    {
        if (url_ != null && answer is BUTTON_YES or BUTTON_OK)
        {
            Canvas.OpenBrowser(url_);
        }
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            Canvas.GetInstance().ClearKeyBuffer();
        }
        else
        {
            app.RunOnUiThread(() => Canvas.GetInstance().ClearKeyBuffer(), true);
        }
        return answer;
    }

    private static string TrimControl(string s) => s.Trim(ControlAndSpace);

    private static readonly char[] ControlAndSpace = [.. Enumerable.Range(0, 33).Select(c => (char)c)];

    internal static void ResetForTests() => current_ = null;
}
