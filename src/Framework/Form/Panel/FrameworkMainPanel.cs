using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using LanguageState = DuvizUrurary.Language.Language;
using TextFont = DuvizUrurary.Graphics.Font;

namespace DuvizUrurary.Form.Panel;

/// <summary>
/// The framework's text-entry panel: asks the player for one line (a name, a code) through the platform's input
/// panel, checks it (length, prohibited characters, emptiness) and, when it is refused, shows why and opens the panel
/// again with the player's text. The accepted text comes back marked with a trailing "\b" when it was typed anew
/// (so it is never translated), the caller's own text when left unchanged, or null when the player backed out.
/// </summary>
/// <remarks>
/// Input mode 2 is for names (the length message counts full-width characters); modes 0 and 1, for codes, trim the
/// entry and drop the end mark. The non-blocking <see cref="Show(Canvas, OnFinishMethod)"/> runs on the main thread
/// and is polled by the form stack; the blocking <see cref="Show(Canvas)"/> is for worker threads.
/// </remarks>
public class FrameworkMainPanel : FepPanel
{
    /// <summary>The mark of a newly typed text.</summary>
    public const string END_MARK = "\u0008";

    /// <summary>Receives the accepted text, or null when the player backed out.</summary>
    public delegate void OnFinishMethod(string? result);

    protected Label? lbl1;
    protected TextBox? txtBox;
    protected Button? btn;
    protected Button? btn2;
    protected Canvas? bkCanvas_;
    protected int maxLength_;
    protected int maxWidth_;
    protected char[] prohibition_ = ['/', '|', '<', '>'];
    protected string itemName_ = "名前";
    protected bool endMark_ = true;
    protected bool trim_;
    protected int inputMode_ = 2;
    protected volatile bool end_;
    protected string? result_;
    protected string? defaultText_;
    protected string? originalText_;
    protected readonly string?[] bkSoftLabels_ = new string?[4];
    protected OnFinishMethod? onFinishMethod_;

    /// <summary>Set while the blocking <see cref="Show(Canvas)"/> runs: it opens the panel again itself.</summary>
    private volatile bool blocking_;

    public FrameworkMainPanel()
    {
    }

    public FrameworkMainPanel(string? label, string? defaultText, int maxLength, int inputMode, string? itemName)
    {
        Init(label, defaultText, maxLength, inputMode, itemName);
    }

    /// <summary>Whether the entry has ended (accepted or backed out).</summary>
    public bool IsEnd => end_;

    /// <summary>The accepted text; null when backed out or not ended.</summary>
    public string? Result => result_;

    /// <summary>The most a drawn entry may be wide in a language other than Japanese: 1.3 × the width of maxLength "w".</summary>
    public int MaxWidth => maxWidth_;

    /// <summary>The text as first shown in the text box.</summary>
    public string? DefaultText => defaultText_;

    /// <summary>
    /// Sets the panel up: the prompt <paramref name="label"/>, the text first shown, the maximum length, the platform
    /// input mode and the name of what is entered (null keeps "名前").
    /// </summary>
    public void Init(string? label, string? defaultText, int maxLength, int inputMode, string? itemName)
    {
        originalText_ = defaultText;
        maxLength_ = maxLength;
        inputMode_ = inputMode;
        if (itemName != null)
        {
            itemName_ = itemName;
        }
        if (inputMode != 2)
        {
            endMark_ = false;
            trim_ = true;
        }
        maxWidth_ = (int)(1.3 * GetStringWidth(new string('w', Math.Max(0, maxLength))));
        string shown = defaultText ?? "";
        if (!LanguageState.Japanese())
        {
            shown = FittingPrefix(shown);
        }
        if (Config.Platform == Platforms.NSwitch && ThaiOrUnknown())
        {
            label = "Change Name";
        }
        lbl1 = new Label(label);
        txtBox = new TextBox(shown, 20, 1, TextBox.KANA);
        txtBox.SetInputMode(inputMode);
        txtBox.SetMaxLength(maxLength);
        btn = new Button("決定");
        btn2 = new Button("戻る");
        defaultText_ = txtBox.GetText();

        // The platform lays its own panel out; these places are for a panel drawn on the 240 × 240 screen.
        int cx = GetWidth() / 2, cy = GetHeight() / 2;
        lbl1.SetLocation(cx - (lbl1.GetWidth() / 2), cy - 16 - lbl1.GetHeight());
        txtBox.SetLocation(cx - (txtBox.GetWidth() / 2), cy - 12);
        btn.SetLocation(cx - 2 - btn.GetWidth(), cy + txtBox.GetHeight());
        btn2.SetLocation(cx + 2, cy + txtBox.GetHeight());
        Add(lbl1);
        Add(txtBox);
        Add(btn);
        Add(btn2);
        SetComponentListener(this);
    }

    /// <summary>The width of <paramref name="str"/> in the default font.</summary>
    public static int GetStringWidth(string? str)
    {
        var font = new TextFont();
        try
        {
            return font.StringWidth(str);
        }
        finally
        {
            font.Dispose();
        }
    }

    /// <summary>
    /// Shows the panel without waiting (main thread): the canvas's four soft labels are hidden until the entry ends,
    /// then <paramref name="onFinishMethod"/> receives the result and the labels come back.
    /// </summary>
    public virtual void Show(Canvas canvas, OnFinishMethod? onFinishMethod)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        bkCanvas_ = canvas;
        for (int i = 0; i < bkSoftLabels_.Length; i++)
        {
            bkSoftLabels_[i] = canvas.GetSoftLabel(i);
        }
        canvas.SetSoftLabel("", "", null, null);
        canvas.UpdateSoftLabel();
        end_ = false;
        blocking_ = false;
        onFinishMethod_ = onFinishMethod;
        Start();
    }

    /// <summary>
    /// Shows the panel and waits until the entry ends (worker threads; the panel is shown on the main thread); a
    /// refused entry shows its message and opens the panel once more. Returns the result.
    /// </summary>
    public virtual string? Show(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        bkCanvas_ = canvas;
        end_ = false;
        blocking_ = true;
        try
        {
            while (!end_)
            {
                Show();
                if (!end_)
                {
                    IApplication.Sleep(1);
                }
            }
        }
        finally
        {
            blocking_ = false;
        }
        return result_;
    }

    /// <summary>Opens the platform panel again.</summary>
    public void ReStart() => Start();

    /// <summary>The characters that may not be entered; null for none.</summary>
    public void SetProhibition(char[]? words) => prohibition_ = words == null ? [] : (char[])words.Clone();

    public void SetItemName(string? name) => itemName_ = name ?? "";

    public void SetEndMark(bool enable) => endMark_ = enable;

    public void SetTrim(bool enable) => trim_ = enable;

    /// <summary>False on the Switch while the language is Thai (or unknown); true otherwise.</summary>
    public static bool IsSupportsLanguage() => !(Config.Platform == Platforms.NSwitch && ThaiOrUnknown(requireCode: true));

    /// <summary>The finished platform panel: the confirm button checks the entry, any other button backs out.</summary>
    public override void ComponentAction(Component c, int type, int param)
    {
        if (ReferenceEquals(c, btn))
        {
            if (!Confirm())
            {
                return;
            }
        }
        else
        {
            result_ = null;
            end_ = true;
            Canvas.GetInstance().SetInputGuard(100);
        }
        if (end_)
        {
            onFinishMethod_?.Invoke(result_);
            if (bkCanvas_ is { } canvas)
            {
                for (int i = 0; i < bkSoftLabels_.Length; i++)
                {
                    canvas.SetSoftLabel(i, bkSoftLabels_[i]);
                }
            }
        }
        else if (!blocking_)
        {
            Start();
        }
    }

    /// <summary>
    /// Checks the confirmed text: accepted ends the entry; refused shows why. Answers false when the action ends here
    /// (an in-game message whose close opens the panel again).
    /// </summary>
    private bool Confirm()
    {
        bool inGameDialog = Config.GUI_DIALOG;
        string s = (txtBox?.GetText() ?? "").Replace("\n", " ", StringComparison.Ordinal);
        if (trim_)
        {
            s = s.Trim();
        }
        string? refusal = Refusal(s);
        if (refusal == null)
        {
            string r = s == defaultText_ ? originalText_ ?? "" : s + END_MARK;
            if (!endMark_)
            {
                r = r.TrimEnd('\u0008');
            }
            result_ = r;
            end_ = true;
            return true;
        }
        var dialog = new Dialog(Dialog.DIALOG_WARNING, "ﾒｯｾｰｼﾞ");
        dialog.SetText(refusal);
        if (inGameDialog && !blocking_)
        {
            dialog.Show(_ => ReStart());
            return false;
        }
        if (inGameDialog)
        {
            using var answered = new ManualResetEventSlim();
            dialog.Show(_ => answered.Set());
            answered.Wait();
        }
        else
        {
            dialog.Show();
        }
        return true;
    }

    /// <summary>The message refusing <paramref name="s"/>, or null when it is accepted; later rules win.</summary>
    private string? Refusal(string s)
    {
        bool japanese = LanguageState.Japanese();
        bool tooLong;
        if (maxLength_ > 3 && !japanese)
        {
            tooLong = GetStringWidth(s) > maxWidth_;
        }
        else if (maxLength_ >= 4)
        {
            tooLong = GetStringLength(s) > maxLength_;
        }
        else
        {
            tooLong = s.Length > maxLength_;
        }
        if (tooLong && Config.DEBUG && inputMode_ == 0)
        {
            Log.Info("文字数を超えましたが無視します　※デバッグ版");
            tooLong = false;
        }
        string? refusal = null;
        if (tooLong)
        {
            refusal = !japanese ? Message("内容を短くして下さい", null)
                : inputMode_ == 2 && maxLength_ >= 4 ? Message("全角<0>文字以内にして下さい", (maxLength_ / 2).ToString(System.Globalization.CultureInfo.InvariantCulture))
                : Message("<0>文字以内にして下さい", maxLength_.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (s.IndexOfAny(prohibition_) >= 0)
        {
            refusal = Message("システムの都合上 <0> は使えません", string.Join(" ", prohibition_));
        }
        if (s.Trim('\u0008').Trim().Length == 0)
        {
            refusal = Message("<0>を入力して下さい", itemName_);
        }
        if (s.Contains("';", StringComparison.Ordinal))
        {
            refusal = Message("システムの都合上 <0> は使えません", "';");
        }
        return refusal;
    }

    private static string Message(string text, string? arg) =>
        StringUtil.Replace(LanguageState.TranslateText(text, true), arg) ?? text;

    /// <summary>The longest prefix of <paramref name="text"/> no wider than the panel's limit.</summary>
    private string FittingPrefix(string text)
    {
        int n = text.Length;
        while (n > 0 && GetStringWidth(text[..n]) > maxWidth_)
        {
            n--;
        }
        return text[..n];
    }

    private static bool ThaiOrUnknown(bool requireCode = false)
    {
        string? code = LanguageState.GetLanguageCode();
        if (code == null)
        {
            return !requireCode;
        }
        return code.StartsWith("th", StringComparison.OrdinalIgnoreCase);
    }
}
