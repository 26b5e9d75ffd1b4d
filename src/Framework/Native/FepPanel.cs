using DuvizUrurary.Util;

namespace DuvizUrurary.Native;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The text-entry panel: a label, a text box and two buttons handed to the platform's input panel (or the built-in
/// input box), run blocking (<see cref="Show"/>) or polled (<see cref="Start"/>, then <see cref="Update"/> each logic
/// step). The chosen button comes back through <see cref="ComponentAction"/>.
/// </summary>
public abstract class FepPanel
{
    public const int SOFT_KEY_1 = 0;
    public const int SOFT_KEY_2 = 1;
    public const int BUTTON_PRESSED = 1;
    public const int SELECTION_CHANGED = 2;
    public const int TEXT_CHANGED = 3;

    /// <summary>The started panel that has not finished yet, or null.</summary>
    public static volatile FepPanel? current;

    protected Label? label_;
    protected TextBox? text_;
    protected Button? btn1_;
    protected Button? btn2_;
    protected int delay_;

    public static FepPanel? Current => current;

    public Label? GetLabel() => label_;

    public TextBox? GetTextBox() => text_;

    public Button? GetButton1() => btn1_;

    public Button? GetButton2() => btn2_;

    /// <summary>Receives the chosen button with <see cref="BUTTON_PRESSED"/> and 0.</summary>
    public abstract void ComponentAction(Component c, int type, int param);

    public void SetLayoutManager(object? manager)
    {
    }

    public void SetComponentListener(object? listener)
    {
    }

    public void SetSoftLabel(int key, string? label)
    {
    }

    public int GetWidth() => 240;

    public int GetHeight() => 240;

    /// <summary>A label becomes the panel's label, a text box its text, a button the first or else the second button.</summary>
    public void Add(Component? c)
    {
        switch (c)
        {
            case Label l:
                label_ = l;
                break;
            case TextBox t:
                text_ = t;
                break;
            case Button b when btn1_ == null:
                btn1_ = b;
                break;
            case Button b:
                btn2_ = b;
                break;
        }
    }

    /// <summary>Runs the panel blocking: the entered text replaces the box's, then the chosen button is reported.</summary>
    public void Show()
    {
        if (Config.PRINT)
        {
            Log.Info("入力パネルはiPhone対応に向けて処理をブロックさせず、zfw.paenl.MainPanel.Show() の第二引数にイベントハンドラを指定する方式に書き換えてください。");
        }
        string?[]? r = ZorviPlugin.ShowFepPanel(label_?.text_, text_?.text_, text_?.mode_ ?? 2, btn1_?.label_,
            btn2_?.label_, text_?.maxLength_ ?? 0);
        Finish(r);
    }

    /// <summary>Starts the panel without waiting; the form stack polls <see cref="Update"/> until it finishes.</summary>
    public void Start()
    {
        current = this;
        delay_ = 2;
        ZorviPlugin.StartFepPanel(label_?.text_, text_?.text_, text_?.mode_ ?? 2, btn1_?.label_, btn2_?.label_,
            text_?.maxLength_ ?? 0);
    }

    /// <summary>One poll of the started panel; true once it has finished and reported its button.</summary>
    public bool Update()
    {
        if (Config.ENGINE_EDITOR)
        {
            delay_--;
            if (delay_ > 0)
            {
                return false;
            }
        }
        if (!ZorviPlugin.IsFepPanelFinish())
        {
            return false;
        }
        current = null;
        Finish(ZorviPlugin.GetFepPanelResult());
        return true;
    }

    private void Finish(string?[]? r)
    {
        string? entered = r != null && r.Length > 1 ? r[1] : null;
        if (text_ != null)
        {
            text_.text_ = entered;
        }
        bool positive = r != null && r.Length > 0 && r[0] != null;
        ComponentAction((positive ? btn1_ : btn2_)!, BUTTON_PRESSED, 0);
    }

    /// <summary>Display width of a text: 1 per half-width character, 2 per other character.</summary>
    public static int GetStringLength(string? text)
    {
        int n = 0;
        foreach (char c in text ?? "")
        {
            n += IsSimpleChara(c) ? 1 : 2;
        }
        return n;
    }

    /// <summary>Printable ASCII and half-width katakana.</summary>
    public static bool IsSimpleChara(char c) => c is >= '\u0020' and <= '\u007E' or >= '\uFF61' and <= '\uFF9F';

    internal static void ResetForTests() => current = null;

    /// <summary>Empty base of the panel's parts.</summary>
    public class Component
    {
    }

    public class Button : Component
    {
        public string? label_;

        public Button(string? text) => label_ = Language.TranslateSoftLabel(Language.TranslateText(text, true));

        public int GetWidth() => 60;

        public int GetHeight() => 12;

        public void SetLocation(int x, int y)
        {
        }

        public void SetEnabled(bool enabled)
        {
        }
    }

    public class Label : Component
    {
        public string? text_;

        public Label() => text_ = "";

        public Label(string? text) => text_ = Language.TranslateText(text, true);

        public int GetWidth() => 240;

        public int GetHeight() => 12;

        public void SetLocation(int x, int y)
        {
        }

        /// <summary>The label keeps the text it was made with.</summary>
        public void SetText(string? text)
        {
        }
    }

    public class TextBox : Component
    {
        public const int DISPLAY_ANY = 0;
        public const int DISPLAY_PASSWORD = 0;
        public const int NUMBER = 0;
        public const int ALPHA = 1;
        public const int KANA = 2;

        public string? text_;
        public int columns_;
        public int mode_;
        public int maxLength_;

        /// <summary>A text box; untranslated-text marks are removed, and the mode starts as kana whatever is passed.</summary>
        public TextBox(string? text, int columns, int rows, int mode)
        {
            text_ = StringUtil.Replace(text, "\u0008", "");
            columns_ = columns;
            mode_ = 2;
        }

        public int GetWidth() => 240;

        public int GetHeight() => 12;

        public void SetLocation(int x, int y)
        {
        }

        public void SetInputMode(int mode) => mode_ = mode;

        public void SetMaxLength(int maxLength) => maxLength_ = maxLength;

        public string? GetText() => text_;
    }

    /// <summary>The display the panel would be shown on; the panel shows itself.</summary>
    public static class Display
    {
        public static void SetCurrent(FepPanel? panel)
        {
        }

        public static void SetCurrent(DuvizUrurary.App.Canvas? canvas)
        {
        }
    }
}
