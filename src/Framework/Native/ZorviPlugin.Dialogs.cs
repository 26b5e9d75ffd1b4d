using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The platform's own user interface in front of the game: the modal dialog, the toast, the blocking text entry
/// and the polled text-input panel. Off the device the dialogs and text entry are the application's built-in
/// windows drawn in the game's window.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>The message the blocking text entry raises while the built-in input box stands in for it.</summary>
    public const string FepPanelChangedMessage = "\t\t<<< DA ME DEATH >>>\tCustom Keyboard Change! [A]\t\t";

    private static volatile string? fepTitle_;
    private static volatile string? fepText_;
    private static volatile int fepMode_;
    private static volatile string? fepPositive_;
    private static volatile string? fepNegative_;
    private static volatile int fepMaxLength_;

    /// <summary>
    /// The platform's modal dialog: kind, title, message and the labels joined with "," (null for the kind's
    /// defaults); blocks until answered and returns the chosen button code. Off the device it is the built-in
    /// dialog drawn in the window: on the main thread the frame stands still while it is answered, from another
    /// thread the frames go on and the caller waits (where the engine shows dialogs on a desk, a backend without a
    /// window, another thread's dialog is shown there instead, the frames going on). A dialog nobody can answer any
    /// more (the program is ending or the window closed) gives its dismissing code: OK for one button, no for
    /// yes/no, cancel for yes/no/cancel, -1 for a selection.
    /// </summary>
    /// <exception cref="ArgumentException">A yes/no (cancel) kind with fewer labels than its buttons.</exception>
    public static int ShowDialog(int type, string? title, string? msg, string? buttons)
    {
        if (!IsOnDevice() && !Config.GUI_DIALOG)
        {
            // Checked on the caller's thread, so that the error names the call that was wrong.
            IApplication.DialogButtons(type, buttons);
            int dismiss = DismissAnswer(type, buttons);
            if (App() is { } current && !current.termination_ && !current.CheckUiThread()
                && current.Engine?.Scene.DialogDesk is { } desk)
            {
                return WaitOnDesk(current, desk, type, title, msg, buttons, dismiss);
            }
            Log.Info("[Dialog] " + title + ": " + msg + (buttons == null ? "" : " [" + buttons + "]"));
            return RunBuiltIn(app => app.StartGUI_Dialog(type, title, msg, buttons), dismiss, out _);
        }
        object? answer = Query(() =>
        {
            App()?.Deactivate();
            if (Config.GUI_DIALOG)
            {
                return -1;
            }
            return Utility().CallStatic<int>("showDialog", type, title, msg, buttons);
        });
        return answer is int code ? code : -1;
    }

    /// <summary>
    /// The platform's modal dialog with its answer handed to <paramref name="answered"/>. Where the engine shows
    /// dialogs on a desk (a backend without a window) and the caller is the main thread, the dialog goes there and this
    /// returns at once: the frames go on, but run no step of the game until it is answered, as the frame stands still
    /// under the built-in window, and the answer comes on the main thread before a later frame. Everywhere else it
    /// is <see cref="ShowDialog(int, string?, string?, string?)"/>, answered before this returns (at once with the
    /// dismissing answer once the program is ending). A show that must return the answer itself stays the built-in
    /// window on the main thread even where there is a desk: nothing could answer the desk before the frame ends.
    /// </summary>
    /// <exception cref="ArgumentException">A yes/no (cancel) kind with fewer labels than its buttons.</exception>
    public static void ShowDialog(int type, string? title, string? msg, string? buttons, Action<int> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        IApplication? app = App();
        if (IsOnDevice() || Config.GUI_DIALOG || app == null || app.termination_
            || app.Engine?.Scene.DialogDesk is not { } desk || !app.CheckUiThread())
        {
            answered(ShowDialog(type, title, msg, buttons));
            return;
        }
        (DeskDialog dialog, int[] codes) = OnDesk(type, title, msg, buttons);
        app.Deactivate();
        app.HoldForDialog();
        desk.Show(dialog, button =>
        {
            app.ReleaseDialog();
            app.Answered(() => answered(codes[button]));
        });
    }

    /// <summary>The dialog as the engine's desk shows it, and the code of each of its buttons; logged as shown.</summary>
    private static (DeskDialog Dialog, int[] Codes) OnDesk(int type, string? title, string? msg, string? buttons)
    {
        (string[] texts, int[] codes) = IApplication.DialogButtons(type, buttons);
        Log.Info("[Dialog] " + title + ": " + msg + (buttons == null ? "" : " [" + buttons + "]"));
        return (new DeskDialog(title ?? "", msg ?? "", texts), codes);
    }

    /// <summary>
    /// A worker's dialog on the engine's desk: shown at once, the worker waiting while the frames go on; the
    /// dismissing answer once the program ends first.
    /// </summary>
    private static int WaitOnDesk(IApplication app, IDialogDesk desk, int type, string? title, string? msg, string? buttons, int dismiss)
    {
        (DeskDialog dialog, int[] codes) = OnDesk(type, title, msg, buttons);
        app.RunOnUiThread(app.Deactivate, false);
        const int Unanswered = int.MinValue;
        int answer = Unanswered;
        desk.Show(dialog, button => Volatile.Write(ref answer, codes[button]));

        // Polled through the framework's sleep, where the termination of a framework thread reaches it.
        while (Volatile.Read(ref answer) == Unanswered)
        {
            if (app.termination_)
            {
                return dismiss;
            }
            JThread.Sleep(1);
        }
        return Volatile.Read(ref answer);
    }

    /// <summary>The answer of a dialog dismissed without a choice.</summary>
    internal static int DismissAnswer(int type, string? buttons) => type switch
    {
        Dialog.DIALOG_YESNO => Dialog.BUTTON_NO,
        Dialog.DIALOG_YESNOCANCEL => Dialog.BUTTON_CANCEL,
        >= 5 when buttons != null => -1,
        _ => Dialog.BUTTON_OK,
    };

    /// <summary>
    /// Blocking text entry filled with <paramref name="text"/>: the entered text. Off the device the built-in input
    /// box: the field on OK, the given text on cancel (or when nobody can answer any more).
    /// </summary>
    public static string? ImeOnBlock(string? text, int displayMode, int inputMode)
    {
        if (IsOnDevice())
        {
            return Query(() =>
            {
                App()?.Deactivate();
                return Utility().CallStatic<string>("imeOnBlock", text, displayMode, inputMode);
            }) as string;
        }
        if (Config.APPLI_TYPE == Config.APPLITYPE_IPHONE && !Config.ENGINE_EDITOR)
        {
            return text;
        }
        int result = RunBuiltIn(app => app.StartGUI_Input("", text, 0, "OK", "Cancel"), 2, out string? entered);
        return result == 1 ? entered : text;
    }

    /// <summary>
    /// The blocking text-input panel: [positive chosen or null, entered text]. With the built-in input box configured
    /// it does not exist (use the polled panel); off the device outside the editor nobody answers it:
    /// [null, the given text].
    /// </summary>
    /// <exception cref="InvalidOperationException">The built-in input box is configured.</exception>
    public static string?[]? ShowFepPanel(string? title, string? text, int mode, string? positive, string? negative, int maxLength)
    {
        if (Config.GUI_INPUTPANEL)
        {
            throw new InvalidOperationException(FepPanelChangedMessage);
        }
        if (IsOnDevice())
        {
            return NativeStringUtil.GetStrArray(Query(() =>
            {
                App()?.Deactivate();
                return Utility().CallStatic<string>("showInputPanel", title, text, mode, positive, negative, maxLength);
            }) as string);
        }
        if (Config.APPLI_TYPE == Config.APPLITYPE_IPHONE && !Config.ENGINE_EDITOR)
        {
            return [text, text];
        }
        return NativeDialog.ShowEngineDialog(["input", title, text, positive, negative]) ?? [null, text];
    }

    /// <summary>Starts the text-input panel without waiting; poll <see cref="IsFepPanelFinish"/>.</summary>
    public static void StartFepPanel(string? title, string? text, int mode, string? positive, string? negative, int maxLength)
    {
        fepTitle_ = title;
        fepText_ = text;
        fepMode_ = mode;
        fepPositive_ = positive;
        fepNegative_ = negative;
        fepMaxLength_ = maxLength;
        Command(() =>
        {
            if (Config.GUI_INPUTPANEL)
            {
                App()?.StartGUI_Input(title, text, mode, positive, negative);
            }
            else if (IsOnDevice())
            {
                Utility().CallStatic("startInputPanel", title, text, mode, positive, negative, maxLength);
            }
        });
    }

    /// <summary>Whether the started text-input panel has finished.</summary>
    public static bool IsFepPanelFinish() => Query(static () =>
    {
        if (Config.GUI_INPUTPANEL)
        {
            return App()?.IsEndGUI() ?? true;
        }
        return !IsOnDevice() || Utility().CallStatic<bool>("isInputPanelFinish");
    }) is true;

    /// <summary>
    /// The finished panel's answer: [positive chosen or null, entered text]. The built-in box gives the text twice
    /// when confirmed and two nulls when cancelled; where nobody answers, [null, the given text].
    /// </summary>
    public static string?[] GetFepPanelResult() => Query(static () =>
    {
        if (Config.GUI_INPUTPANEL)
        {
            IApplication? app = App();
            return app != null && app.GetGUI_Result() == 1
                ? [app.GetGUI_InputText(), app.GetGUI_InputText()]
                : new string?[] { null, null };
        }
        if (IsOnDevice())
        {
            return NativeStringUtil.GetStrArray(Utility().CallStatic<string>("getInputPanelResult"));
        }
        return NativeDialog.ShowEngineDialog(["input", fepTitle_, fepText_, fepPositive_, fepNegative_]);
    }) as string?[] ?? [null, fepText_];

    /// <summary>The built-in input box run to its answer: the result (1 OK, 2 cancel) and the entered text.</summary>
    internal static (int Result, string? Text) AskInput(string? title, string? text, string? positive, string? negative)
    {
        int result = RunBuiltIn(app => app.StartGUI_Input(title, text, 0, positive, negative), 2, out string? entered);
        return (result, entered);
    }

    /// <summary>The length limit and mode of the last started panel.</summary>
    internal static (int Mode, int MaxLength) FepPanelOptions => (fepMode_, fepMaxLength_);

    public static void startInputPanel(string? title, string? text, int maxLength)
    {
    }

    public static bool isEndInputPanel() => true;

    public static string? getResultInputPanel() => null;

    /// <summary>
    /// Runs a built-in window opened by <paramref name="open"/> to its answer and returns the result (and the text
    /// of the input box). One window at a time: an open one is answered first. On the main thread the host's modal
    /// pump blocks the frame; elsewhere the main thread opens it and the caller waits while frames go on. After
    /// termination, or when the window closes first, the answer is <paramref name="dismiss"/>.
    /// </summary>
    private static int RunBuiltIn(Action<IApplication> open, int dismiss, out string? text)
    {
        text = null;
        IApplication? app = App();
        if (app == null || app.termination_)
        {
            return dismiss;
        }
        if (app.CheckUiThread())
        {
            app.Deactivate();
            while (app.IsGUIOpen())
            {
                if (!app.RunGUIModal())
                {
                    return dismiss;
                }
            }
            open(app);
            if (!app.RunGUIModal())
            {
                return dismiss;
            }
            text = app.GetGUI_InputText();
            return app.GetGUI_Result();
        }

        // A worker: the window opens once none is open; frames draw it and take its answer.
        while (true)
        {
            if (app.termination_)
            {
                return dismiss;
            }
            object? opened = app.RunOnUiThread(() =>
            {
                if (app.IsGUIOpen() || app.termination_)
                {
                    return false;
                }
                app.Deactivate();
                open(app);
                return true;
            }, true);
            if (opened is true)
            {
                break;
            }
            JThread.Sleep(1);
        }
        while (true)
        {
            if (app.RunOnUiThread(() => app.IsGUIOpen() ? null : (app.GetGUI_Result(), app.GetGUI_InputText()), true)
                is ValueTuple<int, string?> answer)
            {
                text = answer.Item2;
                return answer.Item1;
            }
            if (app.termination_)
            {
                return dismiss;
            }
            JThread.Sleep(1);
        }
    }
}
