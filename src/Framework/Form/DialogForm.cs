using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>
/// The framework's modal message box, drawn in the window with the stock window picture: a title, a tagged message
/// and one or more buttons. The chosen button's code is published in the static <see cref="Result"/> (and kept in
/// <see cref="GetOwnResult"/>); removing every form of the stack leaves dialog forms in place.
/// </summary>
/// <remarks>
/// Kinds 0 to 2 have one button answering 1, kind 3 "はい"/"いいえ" answering 4/8, kind 4 adds "中止" answering 2;
/// any other kind answers the index of the chosen label. The back soft key answers -1; -99 means no choice yet.
/// Main thread, inside the form stack's update and draw passes.
/// </remarks>
public class DialogForm : LibraryFormBase
{
    /// <summary>Period of the animation counter.</summary>
    public const int FRAME_MAX = 24;

    public const int TITLE_H = 21;
    public const int BUTTON_H = 21;
    public const int DEFAULT_WINDOW_W = 200;
    public const int BUTTON_PADING = 6;

    /// <summary>The result of a dialog still open and undecided.</summary>
    public const int RESULT_NONE = -99;

    /// <summary>The result of a dialog closed with its back soft key.</summary>
    public const int RESULT_BACK = -1;

    /// <summary>Presses of the 0 key that empty the save data (desktop edition only).</summary>
    private const int RemovePresses = 10;

    /// <summary>The press from which the save wipe counts down on screen.</summary>
    private const int RemoveCountdownFrom = 5;

    private static readonly int Veil = GraphicsContext.GetColorOfRGB(0, 0, 0, 192);

    private static volatile int dialogResult_ = RESULT_NONE;

    private int frame_;
    private bool end_;
    private bool bgDraw_ = true;
    private readonly bool cmdsVertical_;

    /// <summary>A free tag for the dialog's owner, read after the dialog closed to know which of its dialogs it was.</summary>
    public int number_;

    private int result_ = RESULT_NONE;
    private readonly string title_;
    private string message_;
    private TextLayout? textLay_;
    private readonly int buttonWidth_;
    private int[]? buttonResults_;
    private string[]? buttonTexts_;
    private readonly int fixedHeight_;
    private readonly int[] windowSize_ = new int[2];
    private readonly int[] messageSize_ = new int[2];
    private int removeCount_;
    private bool screenFitted_;

    /// <summary>The kind's own labels are translated when the dialog opens, on the main thread.</summary>
    private bool translateLabels_;

    /// <summary>An empty one-button dialog.</summary>
    public DialogForm()
        : this(Dialog.DIALOG_INFO, "", "", null, false)
    {
    }

    /// <summary>
    /// A dialog of kind <paramref name="type"/>; <paramref name="cmds"/> is a comma-separated list of button labels
    /// (null for the kind's own), stacked with <paramref name="cmdsVertical"/>, else side by side. The shared result
    /// becomes -99.
    /// </summary>
    public DialogForm(int type, string? title, string? message, string? cmds, bool cmdsVertical)
        : base(FORMID_DIALOG)
    {
        Type = type;
        title_ = title ?? "";
        message_ = message ?? "";
        Commands = cmds;
        cmdsVertical_ = cmdsVertical;
        dialogResult_ = RESULT_NONE;
        number_ = 0;
        (buttonTexts_, buttonResults_) = Buttons(type, cmds);
        translateLabels_ = cmds == null;
        int n = buttonTexts_.Length;
        if (cmdsVertical)
        {
            buttonWidth_ = 192;
            fixedHeight_ = (n * BUTTON_H) + 37;
        }
        else
        {
            fixedHeight_ = 58;
            buttonWidth_ = n <= 1 ? 100 : Math.Min(100, (198 - (BUTTON_PADING * n)) / n);
        }
        int lineSpace = LineSpace(message_, out int lines);
        ResizeWindow(DEFAULT_WINDOW_W, fixedHeight_ + (lines * (lineSpace + 12)), lineSpace);
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null || app.CheckUiThread())
        {
            FitToScreen();
        }
    }

    /// <summary>
    /// Cuts the window to the logical screen minus 20 (landscape) or 60 (portrait). The screen's scale is the main
    /// thread's to read: a dialog made elsewhere is cut when it opens.
    /// </summary>
    private void FitToScreen()
    {
        screenFitted_ = true;
        if (IApplication.GetCurrentApp() == null)
        {
            return;
        }
        (int w, int h) = LogicalScreen();
        int limit = h - (w > h ? 20 : 60);
        if (h > 0 && windowSize_[1] > limit)
        {
            ResizeWindow(windowSize_[0], limit, textLay_?.lineSpace_ ?? -1);
        }
    }

    /// <summary>The result of the most recent dialog: the chosen code, -1 for its back key, -99 while none was made.</summary>
    public static int Result
    {
        get => dialogResult_;
        protected set => dialogResult_ = value;
    }

    /// <summary>The kind of dialog (<c>Dialog.DIALOG_</c>, or a selection kind of 5 and up).</summary>
    public int Type { get; }

    public string Title => title_;

    /// <summary>The message as now shown.</summary>
    public string Message => message_;

    /// <summary>The button labels as given, comma-separated; null for the kind's own.</summary>
    public string? Commands { get; }

    /// <summary>Whether the buttons are stacked (true) or side by side.</summary>
    public bool IsVertical => cmdsVertical_;

    /// <summary>The labels of the shown buttons.</summary>
    public IReadOnlyList<string> ButtonTexts => buttonTexts_ ?? [];

    /// <summary>The code each shown button answers.</summary>
    public IReadOnlyList<int> ButtonResults => buttonResults_ ?? [];

    /// <summary>The width of one button, in logical units.</summary>
    public int ButtonWidth => buttonWidth_;

    /// <summary>Window width and height in logical units.</summary>
    public (int Width, int Height) WindowSize => (windowSize_[0], windowSize_[1]);

    /// <summary>The message area's width and height in logical units.</summary>
    public (int Width, int Height) MessageSize => (messageSize_[0], messageSize_[1]);

    /// <summary>The line space of the message.</summary>
    public int LineSpaceOfMessage => textLay_?.lineSpace_ ?? 0;

    /// <summary>Whether the dialog was decided or cancelled; the next update closes it.</summary>
    public bool IsDecided => end_;

    /// <summary>This dialog's own result: the chosen code, -1 for back, -99 until decided.</summary>
    public int GetOwnResult() => result_;

    /// <summary>
    /// Builds a dialog with side-by-side buttons and pushes it on the application's form stack; returns at once.
    /// Main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no form stack to show it on.</exception>
    public static DialogForm Start(int type, string? title, string? message, string? cmds)
    {
        FormManagerBase forms = ApplicationForms()
            ?? throw new InvalidOperationException("a dialog \"" + title + "\" needs a form stack to show on");
        var form = new DialogForm(type, title, message, cmds, false);
        forms.Push(form);
        return form;
    }

    /// <summary>False while the top form of the application's stack is a dialog form; true otherwise, also without forms.</summary>
    public static bool IsEnd()
    {
        return ApplicationForms()?.GetTopForm()?.GetId() != FORMID_DIALOG;
    }

    /// <summary>The result of the most recent dialog (see <see cref="Result"/>).</summary>
    public static int GetResult() => dialogResult_;

    /// <summary>
    /// Sets the window (<paramref name="windowW"/> × <paramref name="windowH"/>) and message sizes and lays the
    /// message out; <paramref name="lineSpace"/> -1 computes the line space from the message's line count.
    /// </summary>
    public void ResizeWindow(int windowW, int windowH, int lineSpace)
    {
        if (lineSpace == -1)
        {
            lineSpace = LineSpace(message_, out _);
        }
        windowSize_[0] = windowW;
        windowSize_[1] = windowH;
        messageSize_[0] = windowW - 16;
        messageSize_[1] = windowH - fixedHeight_;
        textLay_ = new TextLayout(true, true);
        textLay_.SetSize(messageSize_[0], messageSize_[1]);
        textLay_.lineSpace_ = lineSpace;
        textLay_.color_ = BuiltInDrawing.TextColor;
        textLay_.SetText(message_);
        textLay_.Flush();
    }

    public override bool Init()
    {
        base.Init();
        if (!screenFitted_)
        {
            FitToScreen();
        }
        if (translateLabels_ && buttonTexts_ != null)
        {
            translateLabels_ = false;
            for (int i = 0; i < buttonTexts_.Length; i++)
            {
                buttonTexts_[i] = LT(buttonTexts_[i]);
            }
        }
        select_ = 0;
        frame_ = 0;
        SetSoftLabel("", "戻る", null, null);
        return true;
    }

    public override bool Update()
    {
        base.Update();
        if (end_)
        {
            return Pop();
        }
        frame_ = (frame_ + 1) % FRAME_MAX;
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        int n = buttonTexts_?.Length ?? 0;
        if (n > 1)
        {
            int previous = cmdsVertical_ ? Canvas.KEY_UP : Canvas.KEY_LEFT;
            int next = cmdsVertical_ ? Canvas.KEY_DOWN : Canvas.KEY_RIGHT;
            if (canvas.CheckKeyRepeat(previous))
            {
                select_ = (select_ + n - 1) % n;
            }
            if (canvas.CheckKeyRepeat(next))
            {
                select_ = (select_ + 1) % n;
            }
        }
        if (canvas.CheckKeyPulse(Canvas.KEY_SELECT))
        {
            Decide();
            return true;
        }
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM && canvas.CheckKeyPulse(Canvas.KEY_0))
        {
            CountRemovePress();
        }
        if (IsPushSoftLabel("戻る", 0))
        {
            Back();
        }
        return true;
    }

    /// <summary>
    /// The desktop edition's save-wipe command: ten presses of the 0 key in any dialog empty record store 0, the save
    /// data, counted down on screen from the fifth press. Presses after the tenth change nothing.
    /// </summary>
    private void CountRemovePress()
    {
        if (removeCount_ >= RemovePresses)
        {
            return;
        }
        removeCount_++;
        if (removeCount_ == RemovePresses)
        {
            SetMessage("セーブデータを削除しました");
            RecordStore store = RecordStore.OpenRecordStore(0);
            try
            {
                store.RemoveAllRecord();
            }
            finally
            {
                store.CloseRecordStore();
            }
            Log.Info("[Dialog] record store 0 emptied by the save-wipe command");
        }
        else if (removeCount_ >= RemoveCountdownFrom)
        {
            SetMessage("セーブデータ削除まで\nあと " + (RemovePresses - removeCount_) + "回");
        }
    }

    private void SetMessage(string message)
    {
        message_ = message;
        if (textLay_ != null)
        {
            textLay_.SetText(message);
            textLay_.Flush();
        }
    }

    public override void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        base.Draw(g);
        if (end_)
        {
            return;
        }
        float ox = g.GetOriginFX(), oy = g.GetOriginFY();
        g.SetOrigin(0, 0);
        try
        {
            (int areaW, int areaH) = BuiltInDrawing.RenderArea(g);
            if (bgDraw_)
            {
                g.FillRect(0, 0, areaW, areaH, Veil);
            }
            int w = windowSize_[0], h = windowSize_[1];
            int left = (areaW / 2) - (w / 2);
            int top = (areaH / 2) - (h / 2);
            DrawWindow(g, left, top, w, h);
            g.DrawString(title_, areaW / 2, top + 5, GraphicsContext.ANCHOR_CENTER, BuiltInDrawing.TitleColor);
            textLay_?.Draw(g, left + 8, top + 31);
            DrawButtons(g, left, top, w, h);
        }
        finally
        {
            g.SetOrigin(ox, oy);
        }
    }

    private void DrawButtons(GraphicsContext g, int left, int top, int w, int h)
    {
        string[] texts = buttonTexts_ ?? [];
        int n = texts.Length;
        int bw = buttonWidth_;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (cmdsVertical_)
            {
                x = left + ((w - bw) / 2);
                y = top + h + 1 - (BUTTON_H * (n - i));
            }
            else
            {
                x = left + ((w - bw) / 2) - ((n - 1) * (bw + BUTTON_PADING) / 2) + ((bw + BUTTON_PADING) * i);
                y = top + h - 20;
            }
            DrawButton(g, x, y, bw, i == select_, texts[i]);
            if (n <= 1)
            {
                continue;
            }
            if (cmdsVertical_)
            {
                int areaY = y - 2, areaH = 21;
                if (i == 0)
                {
                    areaY -= 12;
                    areaH = 33;
                }
                if (i == n - 1)
                {
                    areaH = 33;
                }
                AddTouch(ID_DLGCMD, x, areaY, bw, areaH, VALUE_SELECT | i, null);
            }
            else
            {
                AddTouch(ID_DLGCMD, x, y - 12, bw, 40, VALUE_SELECT | i, null);
            }
        }
        if (n <= 1)
        {
            AddTouch(ID_DLGCMD, null);
        }
    }

    /// <summary>
    /// Draws the stock window picture: its frame around (left, top, w, h) and its title bar along the top. Nothing is
    /// drawn (and the miss is logged once) while the stock package has no window picture.
    /// </summary>
    public static void DrawWindow(GraphicsContext g, int left, int top, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(g);
        Seb? window = Duvizuru.StockSeb(Duvizuru.WINDOW);
        if (window == null)
        {
            return;
        }
        window.DrawRectLayer(g, left - 8, top - 8, w + 16, h + 16, 0, 0);
        window.DrawHorizontalLayer(g, left, top, w, 0, 9);
    }

    /// <summary>
    /// Draws one dialog button of the stock window picture at (x, y), <paramref name="width"/> wide, with its label
    /// centred in it: the selected bar and a blue label when <paramref name="selected"/>, else the normal bar.
    /// </summary>
    public static void DrawButton(GraphicsContext g, int x, int y, int width, bool selected, string? label)
    {
        ArgumentNullException.ThrowIfNull(g);
        Duvizuru.StockSeb(Duvizuru.WINDOW)?.DrawHorizontalLayer(g, x, y, width, selected ? 2 : 1, 0);
        TextLayout.Draw(g, label, x, y, width, 16, selected ? BuiltInDrawing.SelectedTextColor : BuiltInDrawing.TextColor, 6,
            GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_MIDDLE);
    }

    /// <summary>Decides the dialog with the selected button.</summary>
    public void Decide()
    {
        int[] results = buttonResults_ ?? [];
        if ((uint)select_ < (uint)results.Length)
        {
            result_ = dialogResult_ = results[select_];
        }
        end_ = true;
    }

    /// <summary>Selects button <paramref name="select"/> and decides the dialog with it.</summary>
    public void Decide(int select)
    {
        select_ = select;
        Decide();
    }

    /// <summary>Closes the dialog with the back result -1.</summary>
    public void Back()
    {
        result_ = dialogResult_ = RESULT_BACK;
        end_ = true;
    }

    /// <summary>Closes the dialog without a choice at its next update; its result stays as it is.</summary>
    public void Dismiss() => end_ = true;

    public override bool Resume() => true;

    /// <summary>
    /// Takes the touch hook off, drops the layout and the buttons, and completes the pending in-game dialog, which takes
    /// the shared result: the dialog that pushed this form, or one that pushed none. A dialog form of another owner
    /// (a built-in form's own question) leaves a pending in-game dialog alone.
    /// </summary>
    public override bool Finish()
    {
        UnhookTouch();
        textLay_ = null;
        buttonResults_ = null;
        buttonTexts_ = null;
        if (Dialog.Current is { } pending && (pending.Form == null || pending.Form == this))
        {
            pending.Finish();
        }
        return true;
    }

    /// <summary>Whether the screen is dimmed behind the window.</summary>
    public void SetDrawBG(bool draw) => bgDraw_ = draw;

    /// <summary>
    /// The labels and codes of a kind. Given labels replace a kind 0 to 4's defaults and keep its codes; labels
    /// beyond the codes of such a kind are not shown (a warning names the kind). Other kinds answer label indexes.
    /// </summary>
    private static (string[] Texts, int[] Results) Buttons(int type, string? cmds)
    {
        int[] kindResults = type switch
        {
            0 or 1 or 2 => [Dialog.BUTTON_OK],
            3 => [Dialog.BUTTON_YES, Dialog.BUTTON_NO],
            4 => [Dialog.BUTTON_YES, Dialog.BUTTON_NO, Dialog.BUTTON_CANCEL],
            _ => [],
        };
        if (cmds == null)
        {
            string[] defaults = type switch
            {
                3 => ["はい", "いいえ"],
                4 => ["はい", "いいえ", "中止"],
                _ => ["了解"],
            };
            return (defaults, kindResults.Length == 0 ? [Dialog.BUTTON_OK] : kindResults);
        }
        string[] labels = StringUtil.Split(cmds, ",");
        if (kindResults.Length == 0)
        {
            return (labels, [.. Enumerable.Range(0, labels.Length)]);
        }
        if (labels.Length > kindResults.Length)
        {
            Log.Info("[Dialog] a kind " + type + " dialog has " + kindResults.Length + " buttons; the labels after the "
                + kindResults.Length + ". are not shown: " + cmds);
            labels = labels[..kindResults.Length];
        }
        return (labels, kindResults[..labels.Length]);
    }

    /// <summary>The line space of a message: 24 ÷ its line count, kept within 1 to 6.</summary>
    private static int LineSpace(string message, out int lines)
    {
        string text = message.Replace("<br>", "\n", StringComparison.Ordinal);
        lines = Math.Max(1, StringUtil.Split(text, "\n").Length);
        return JMath.Clamp(24 / lines, 1, 6);
    }

    internal static void ResetForTests() => dialogResult_ = RESULT_NONE;
}
