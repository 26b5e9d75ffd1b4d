using System.Globalization;
using System.Numerics;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Gui;
using Engine.Rendering;
using GuiEvent = Engine.Input.GuiEvent;
using GuiEventType = Engine.Input.GuiEventType;

namespace DuvizUrurary.App;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The built-in GUI of two modal windows drawn with the engine's immediate-mode controls: a text input box and a
/// message dialog. While one is open the screen below is veiled and only the arrow keys and Return reach it.
/// Main thread only.
/// </summary>
public abstract partial class IApplication
{
    public const int GUI_MODE_NONE = 0;
    public const int GUI_MODE_INPUT = 1;
    public const int GUI_MODE_DIALOG = 2;

    public static int LABEL_H = 45;
    public static int BUTTON_W = 80;
    public static int BUTTON_MAX_W = 120;
    public static int INPUTFIELD_W = 200;
    public static int OFFSET = 12;
    public static int BOX_W = 240;
    public static int BOX_H = 127;
    public static int MESSAGE_BOX_H = 160;

    /// <summary>Width of the message dialog in logical units.</summary>
    public const int MESSAGE_BOX_W = 244;

    /// <summary>Longest text the input box keeps; typing beyond it is refused.</summary>
    public const int INPUT_MAX_LENGTH = 1024;

    protected GuiStyle? m_inputStyle;
    protected GuiStyle? m_buttonStyle;
    protected GuiStyle? m_boxStyle;
    protected GuiStyle? m_labelStyle;
    protected GuiStyle? m_messageStyle;
    protected GuiStyleState? m_boxState_;
    protected int guiSelect_;
    protected float inputScale_;
    protected int guiResult_;
    protected string[]? guiResultTexts_;
    protected string? inputTitle_;
    protected string? inputText_;
    protected string? inputPositive_;
    protected string? inputNegative_;
    protected string[] inputButtonsText_ = [];
    protected int[] inputButtonsResult_ = [];
    protected bool guiResetFocus_;
    protected bool guiResetFontSize_;
    protected int guiFontSizeButton_ = 20;
    protected int guiFontSizeLabel_ = 20;

    // The result of the open window when nobody can answer it any more.
    private int guiDismiss_;

    // The engine frame whose keys the open window last answered: one decision per frame, however many GUI events.
    private int guiKeyFrame_ = -1;

    // Set while the modal pump shows the window over the last frame: the veil is drawn on its first repaint only.
    private bool guiVeiled_;
    private bool guiModal_;

    /// <summary>Opens the input box with a title, the text to edit and the captions of its two buttons.</summary>
    public void StartGUI_Input(string? title, string? text, int mode, string? positive, string? negative)
    {
        inputTitle_ = title ?? "";
        inputText_ = Limit(text ?? "");
        inputPositive_ = positive ?? "";
        inputNegative_ = negative ?? "";
        inputButtonsText_ = [];
        inputButtonsResult_ = [];
        guiMode_ = GUI_MODE_INPUT;
        guiDismiss_ = 2;
        OpenedGUI();
    }

    /// <summary>
    /// Opens the message dialog of a kind with a title, a message and comma-separated labels (null for the kind's
    /// buttons).
    /// </summary>
    /// <exception cref="ArgumentException">A yes/no (cancel) kind with fewer labels than its buttons.</exception>
    public void StartGUI_Dialog(int type, string? title, string? msg, string? cmds)
    {
        (string[] texts, int[] codes) = DialogButtons(type, cmds);
        inputTitle_ = title ?? "";
        inputText_ = msg ?? "";
        inputPositive_ = "OK";
        inputNegative_ = "";
        inputButtonsText_ = texts;
        inputButtonsResult_ = codes;
        guiMode_ = GUI_MODE_DIALOG;
        guiDismiss_ = ZorviPlugin.DismissAnswer(type, cmds);
        OpenedGUI();
    }

    /// <summary>The captions and codes of a dialog's buttons by its kind and labels.</summary>
    /// <exception cref="ArgumentException">Kind 3 with fewer than two labels, kind 4 with fewer than three.</exception>
    public static (string[] Texts, int[] Codes) DialogButtons(int type, string? cmds)
    {
        string[]? labels = cmds?.Split(',').Select(s => s.Trim()).ToArray();
        switch (type)
        {
            case Dialog.DIALOG_YESNO:
                if (labels == null)
                {
                    return ([Language.LT("はい", ""), Language.LT("いいえ", "")], [Dialog.BUTTON_YES, Dialog.BUTTON_NO]);
                }
                NeedLabels(type, labels, 2);
                return ([labels[0], labels[1]], [Dialog.BUTTON_YES, Dialog.BUTTON_NO]);
            case Dialog.DIALOG_YESNOCANCEL:
                if (labels == null)
                {
                    return ([Language.LT("はい", ""), Language.LT("いいえ", ""), Language.LT("中止", "")],
                        [Dialog.BUTTON_YES, Dialog.BUTTON_NO, Dialog.BUTTON_CANCEL]);
                }
                NeedLabels(type, labels, 3);
                return ([labels[0], labels[1], labels[2]], [Dialog.BUTTON_YES, Dialog.BUTTON_NO, Dialog.BUTTON_CANCEL]);
            case >= 5 when labels != null:
                return (labels, [.. Enumerable.Range(0, labels.Length)]);
            default:
                return labels == null ? ([Language.LT("了解", "")], [Dialog.BUTTON_OK]) : ([labels[0]], [Dialog.BUTTON_OK]);
        }
    }

    private static void NeedLabels(int type, string[] labels, int count)
    {
        if (labels.Length < count)
        {
            throw new ArgumentException("a dialog of kind " + type.ToString(CultureInfo.InvariantCulture) + " needs "
                + count.ToString(CultureInfo.InvariantCulture) + " button labels, but has "
                + labels.Length.ToString(CultureInfo.InvariantCulture), "cmds");
        }
    }

    private void OpenedGUI()
    {
        guiSelect_ = 0;
        guiResult_ = 0;
        guiResultTexts_ = null;
        guiResetFocus_ = true;
        guiResetFontSize_ = true;
        guiFontSizeButton_ = 20;
        string title = inputTitle_ ?? "";
        guiFontSizeLabel_ = title.Contains('\n', StringComparison.Ordinal) || title.Contains("<br>", StringComparison.Ordinal) ? 15 : 20;
        guiKeyFrame_ = -1;
        Canvas.GetInstance().ClearKeyBuffer();
    }

    /// <summary>True when no window is open; otherwise runs its key handling once and answers whether it closed.</summary>
    public bool IsEndGUI() => guiMode_ == GUI_MODE_NONE || UpdateGUI();

    /// <summary>The GUI mode now (<c>GUI_MODE_</c>).</summary>
    public int GetGUI_Mode() => guiMode_;

    public int GetGUI_Result() => guiResult_;

    public string? GetGUI_InputText() => inputText_;

    public string[]? GetGUI_ResultTexts() => guiResultTexts_;

    /// <summary>The focused control: 0 text field, 1 negative, 2 positive; the dialog's focused button index.</summary>
    public int GetGUI_Select() => guiSelect_;

    /// <summary>Closes the open window as its back key does: the dialog with the focused button's code, the box with cancel.</summary>
    public void CancelGUI_Dialog()
    {
        if (guiMode_ == GUI_MODE_INPUT)
        {
            EndGUI_InputCancel();
        }
        else if (guiMode_ == GUI_MODE_DIALOG)
        {
            EndGUI_DialogButton(FocusedCode());
        }
    }

    /// <summary>
    /// The key handling of the open window: at most once per engine frame, so that a key's pulse moves the focus
    /// once however many GUI events the frame has. True when it closed the window.
    /// </summary>
    protected virtual bool UpdateGUI()
    {
        if (guiMode_ == GUI_MODE_NONE)
        {
            return true;
        }
        int frame = engine_?.Time.FrameCount ?? -2;
        if (frame == guiKeyFrame_ && frame != -2)
        {
            return false;
        }
        guiKeyFrame_ = frame;
        return guiMode_ == GUI_MODE_INPUT ? UpdateInputKeys() : UpdateDialogKeys();
    }

    private bool BackPulse(Canvas canvas) =>
        canvas.CheckKeyPulse(Canvas.KEY_B_BACK) || (Config.USE_FORMEDITOR && canvas.CheckKeyPulse(Canvas.KEY_BACK));

    private bool UpdateInputKeys()
    {
        if (ImeComposition)
        {
            return false;
        }
        Canvas canvas = Canvas.GetInstance();
        if (canvas.CheckKeyPulse(Canvas.KEY_UP))
        {
            return Focus(0);
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_DOWN))
        {
            return Focus(1);
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            return guiSelect_ != 0 && Focus(2);
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_LEFT))
        {
            return guiSelect_ != 0 && Focus(1);
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            if (guiSelect_ == 1)
            {
                EndGUI_InputCancel();
            }
            else
            {
                EndGUI_InputOK();
            }
            return true;
        }
        if (BackPulse(canvas))
        {
            EndGUI_InputCancel();
            return true;
        }
        return false;
    }

    private bool Focus(int select)
    {
        guiSelect_ = select;
        guiResetFocus_ = true;
        return false;
    }

    private bool UpdateDialogKeys()
    {
        Canvas canvas = Canvas.GetInstance();
        if (canvas.CheckKeyPulse(Canvas.KEY_RIGHT))
        {
            return Focus(Math.Min(guiSelect_ + 1, inputButtonsResult_.Length - 1));
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_LEFT))
        {
            return Focus(Math.Max(guiSelect_ - 1, 0));
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT) || BackPulse(canvas))
        {
            EndGUI_DialogButton(FocusedCode());
            return true;
        }
        return false;
    }

    private int FocusedCode() =>
        guiSelect_ >= 0 && guiSelect_ < inputButtonsResult_.Length ? inputButtonsResult_[guiSelect_] : Dialog.BUTTON_OK;

    /// <summary>Closes the open window with the result it gives when nobody answers it.</summary>
    internal void DismissGUI() => CloseGUI(guiDismiss_);

    internal void EndGUI_InputOK() => CloseGUI(1);

    internal void EndGUI_InputCancel() => CloseGUI(2);

    internal void EndGUI_DialogButton(int result) => CloseGUI(result);

    private void CloseGUI(int result)
    {
        guiMode_ = GUI_MODE_NONE;
        guiResult_ = result;
        Canvas.GetInstance().SetInputGuard(100);
    }

    /// <summary>The GUI scale: the smaller usable side over 240, truncated, 1 below 2.</summary>
    public static int GuiScale(int width, int height)
    {
        int s = Math.Min(width, height) / 240;
        return s < 2 ? 1 : s;
    }

    /// <summary>Draws the open window at the end of a GUI event's paint step; nothing while none is open.</summary>
    protected virtual void DrawGUI()
    {
        if (guiMode_ == GUI_MODE_NONE || engine_ == null)
        {
            return;
        }
        if (UpdateGUI() && guiMode_ == GUI_MODE_NONE)
        {
            return;
        }
        int w = ZorviPlugin.GetAppWidth();
        int h = ZorviPlugin.GetAppHeight();
        int s = GuiScale(w, h);
        InitGUI(s);
        IGui gui = engine_.Gui;
        if (guiMode_ == GUI_MODE_INPUT)
        {
            DrawInputBox(gui, s, w, h);
        }
        else
        {
            DrawDialogBox(gui, s, w, h);
        }
    }

    /// <summary>Builds the styles once from the engine's skin and sizes them for the GUI scale.</summary>
    protected virtual void InitGUI(float scale)
    {
        IGui gui = engine_!.Gui;
        GuiSkin skin = gui.Skin;
        m_boxState_ ??= new GuiStyleState { Background = gui.WhiteTexture, TextColor = Color32.White };
        int big = (int)(20 * scale);
        int small = (int)(12 * scale);
        if (m_inputStyle == null)
        {
            m_inputStyle = skin.TextField.Clone();
            m_inputStyle.FontSize = big;
            m_buttonStyle = skin.Button.Clone();
            m_buttonStyle.FontSize = big;
            m_buttonStyle.Normal.TextColor = Color32.FromFloats(0.7f, 0.7f, 0.7f, 1f);
            m_boxStyle = skin.Box.Clone();
            m_boxStyle.Normal = m_boxState_;
            m_labelStyle = skin.Label.Clone();
            m_labelStyle.FontSize = big;
            m_labelStyle.Alignment = TextAnchor.MiddleCenter;
            m_messageStyle = skin.Label.Clone();
            m_messageStyle.FontSize = small;
            m_messageStyle.WordWrap = true;
        }
        if (scale != inputScale_)
        {
            inputScale_ = scale;
            m_inputStyle.FontSize = big;
            m_buttonStyle!.FontSize = big;
            m_labelStyle!.FontSize = big;
            m_messageStyle!.FontSize = small;
            guiResetFontSize_ = true;
        }
        if (guiResetFontSize_)
        {
            guiResetFontSize_ = false;
            m_buttonStyle!.FontSize = (int)(scale * guiFontSizeButton_);
            m_labelStyle!.FontSize = (int)(scale * guiFontSizeLabel_);
        }
    }

    private static readonly Color32 Veil = Color32.FromFloats(0, 0, 0, 0.5f);
    private static readonly Color32 Panel = Color32.FromFloats(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>The veil over the screen: each repaint in a running frame, once over the frame a modal pump keeps.</summary>
    private void DrawVeil(IGui gui, Color32 c, float width, float height)
    {
        if (guiModal_ && (guiVeiled_ || gui.Current?.Type != GuiEventType.Repaint))
        {
            return;
        }
        if (guiModal_)
        {
            guiVeiled_ = true;
        }
        gui.BackgroundColor = Veil;
        gui.Box(new RectF(0, 0, width, height), "", m_boxStyle);
        gui.BackgroundColor = c;
    }

    /// <summary>Where the input box stands: centred on the engine's screen.</summary>
    public RectF InputBoxRect(int s)
    {
        int w = BOX_W * s;
        int h = BOX_H * s;
        return new RectF((engine_!.Screen.Width / 2) - (w / 2), (engine_.Screen.Height / 2) - (h / 2), w, h);
    }

    /// <summary>Where the message dialog stands: centred on the engine's screen.</summary>
    public RectF DialogBoxRect(int s)
    {
        int w = MESSAGE_BOX_W * s;
        int h = MESSAGE_BOX_H * s;
        return new RectF((engine_!.Screen.Width / 2) - (w / 2), (engine_.Screen.Height / 2) - (h / 2), w, h);
    }

    private void DrawInputBox(IGui gui, int s, int width, int height)
    {
        Color32 c = gui.BackgroundColor;
        DrawVeil(gui, c, 2f * width, 2f * height);
        RectF r = InputBoxRect(s);
        gui.Box(new RectF(r.X - s, r.Y - s, r.Width + (2 * s), r.Height + (2 * s)), "", m_boxStyle);
        gui.BackgroundColor = Panel;
        gui.Box(r, "", m_boxStyle);
        gui.BackgroundColor = c;
        gui.BeginArea(r);
        gui.Space(5 * s);
        gui.BeginHorizontal();
        gui.LayoutLabel(inputTitle_ ?? "", m_labelStyle, GuiLayoutOption.Width(r.Width), GuiLayoutOption.Height(LABEL_H * s));
        gui.EndHorizontal();
        gui.Space((OFFSET * s) - (5 * s));
        gui.BeginHorizontal();
        gui.FlexibleSpace();
        gui.SetNextControlName("InputField");
        string edited = gui.LayoutTextField(inputText_ ?? "", m_inputStyle, GuiLayoutOption.Width(INPUTFIELD_W * s));
        if (guiMode_ == GUI_MODE_INPUT)
        {
            inputText_ = Limit(edited);
        }
        gui.FlexibleSpace();
        gui.EndHorizontal();
        gui.FlexibleSpace();
        gui.BeginHorizontal(m_boxStyle);
        gui.SetNextControlName("InputNegative");
        if (gui.LayoutButton(inputNegative_ ?? "", m_buttonStyle) && guiMode_ == GUI_MODE_INPUT)
        {
            EndGUI_InputCancel();
        }
        gui.SetNextControlName("InputPositive");
        if (gui.LayoutButton(inputPositive_ ?? "", m_buttonStyle) && guiMode_ == GUI_MODE_INPUT)
        {
            EndGUI_InputOK();
        }
        gui.EndHorizontal();
        if (guiResetFocus_)
        {
            gui.FocusControl(guiSelect_ switch { 2 => "InputPositive", 1 => "InputNegative", _ => "InputField" });
        }
        gui.EndArea();
        guiResetFocus_ = false;
    }

    private void DrawDialogBox(IGui gui, int s, int width, int height)
    {
        Color32 c = gui.BackgroundColor;
        DrawVeil(gui, c, width, height);
        RectF r = DialogBoxRect(s);
        gui.Box(new RectF(r.X - s, r.Y - s, r.Width + (2 * s), r.Height + (2 * s)), "", m_boxStyle);
        gui.BackgroundColor = Panel;
        gui.Box(new RectF(r.X, r.Y, r.Width, LABEL_H * s), "", m_boxStyle);
        gui.Box(new RectF(r.X, r.Y + (LABEL_H * s) + s, r.Width, r.Height - (LABEL_H * s) - s), "", m_boxStyle);
        gui.BackgroundColor = c;
        gui.BeginArea(r);
        gui.Space(4 * s);
        gui.BeginHorizontal();
        gui.LayoutLabel(inputTitle_ ?? "", m_labelStyle, GuiLayoutOption.Width(r.Width), GuiLayoutOption.Height(LABEL_H * s));
        gui.EndHorizontal();
        gui.Space(s);
        gui.BeginHorizontal();
        gui.FlexibleSpace();
        gui.BeginScrollView(Vector2.Zero, GuiLayoutOption.MaxWidth(INPUTFIELD_W * s), GuiLayoutOption.MaxHeight(MESSAGE_BOX_W * s));
        gui.LayoutLabel(inputText_ ?? "", m_messageStyle);
        gui.EndScrollView();
        gui.FlexibleSpace();
        gui.EndHorizontal();
        gui.Space(4 * s);
        gui.BeginHorizontal();
        gui.FlexibleSpace();
        int[] codes = inputButtonsResult_;
        for (int i = 0; i < codes.Length; i++)
        {
            string name = "DialogButton" + i.ToString(CultureInfo.InvariantCulture);
            gui.SetNextControlName(name);
            bool pressed = gui.LayoutButton(inputButtonsText_[i], m_buttonStyle,
                GuiLayoutOption.Width(BUTTON_W * s), GuiLayoutOption.MaxWidth(BUTTON_MAX_W * s));
            if (guiResetFocus_ && i == guiSelect_)
            {
                gui.FocusControl(name);
            }
            if (pressed && guiMode_ == GUI_MODE_DIALOG)
            {
                guiSelect_ = i;
                EndGUI_DialogButton(codes[i]);
            }
        }
        gui.FlexibleSpace();
        gui.EndHorizontal();
        gui.Space(4 * s);
        gui.EndArea();
        gui.BackgroundColor = c;
        guiResetFocus_ = false;
    }

    private static string Limit(string text) => text.Length > INPUT_MAX_LENGTH ? text[..INPUT_MAX_LENGTH] : text;

    /// <summary>
    /// Shows the open window and blocks the main thread until it closes, through the engine host's modal pump: each
    /// pass samples and decides the keys, runs the window's key handling once and draws only the window, veiled once,
    /// over the last frame. Answers false when the window closed or the program quit before an answer: the window is
    /// then closed with its dismissing result (cancel for the box; OK, no, cancel or -1 for the dialog by its kind)
    /// and the program ends.
    /// </summary>
    internal bool RunGUIModal()
    {
        int dismiss = guiDismiss_;
        Func<Engine.Host.IModalPass, bool>? pump = engine_?.Scene.ModalPump;
        if (guiMode_ == GUI_MODE_NONE)
        {
            return true;
        }
        if (pump == null || termination_)
        {
            CloseGUI(dismiss);
            return false;
        }
        bool wasModal = guiModal_;
        guiModal_ = true;
        guiVeiled_ = false;
        try
        {
            if (pump(new GuiModalPass(this)))
            {
                return true;
            }
        }
        finally
        {
            guiModal_ = wasModal;
        }
        CloseGUI(dismiss);
        Terminate();
        engine_?.Quit();
        return false;
    }

    /// <summary>
    /// Dialogs asked on the main thread and shown on the engine's desk, not yet answered. While any is, the frames
    /// run no step, late step or GUI event of the game, as no callback runs while the built-in window holds the frame.
    /// Main thread only.
    /// </summary>
    private int deskDialogs_;

    /// <summary>Whether a dialog on the engine's desk holds the game's frames.</summary>
    public bool IsHeldByDialog => deskDialogs_ > 0;

    internal void HoldForDialog() => deskDialogs_++;

    internal void ReleaseDialog() => deskDialogs_ = Math.Max(0, deskDialogs_ - 1);

    /// <summary>
    /// Runs what a desk dialog's answer continues with, on the main thread outside the game step it was asked in: a
    /// failure is shown as a failed game step's is (<see cref="Error"/>).
    /// </summary>
    internal void Answered(Action next)
    {
        try
        {
            next();
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e)
        {
            Error(e);
        }
    }

    /// <summary>One pass of the modal pump: the keys, the window's key handling once, then only the window.</summary>
    private sealed class GuiModalPass(IApplication app) : Engine.Host.IModalPass
    {
        public bool Done => app.guiMode_ == GUI_MODE_NONE;

        public void Sample()
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.Update();
            KInput.Update();
            canvas.DecideKeyState();
            app.UpdateGUI();
        }

        public void GuiEvent(GuiEvent e)
        {
            if (app.guiMode_ == GUI_MODE_NONE || app.engine_ == null)
            {
                return;
            }
            int w = ZorviPlugin.GetAppWidth();
            int h = ZorviPlugin.GetAppHeight();
            int s = GuiScale(w, h);
            app.InitGUI(s);
            if (app.guiMode_ == GUI_MODE_INPUT)
            {
                app.DrawInputBox(app.engine_.Gui, s, w, h);
            }
            else
            {
                app.DrawDialogBox(app.engine_.Gui, s, w, h);
            }
        }
    }
}
