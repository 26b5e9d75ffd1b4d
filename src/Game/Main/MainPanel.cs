using DuvizUrurary.App;
using DuvizUrurary.Native;

namespace Game;

/// <summary>
/// The game's text-entry panel: a prompt, a default text, at most 14 characters in input mode 2 unless told
/// otherwise, and no item name. It opens the platform's panel, which on the desktop is the in-window input box.
/// </summary>
/// <remarks>
/// It stands on the text-input panel facade <see cref="FepPanel"/> with just the two show operations; the
/// framework's own text-entry panel, with its checks of the entry, is its base once that is part of the framework.
/// </remarks>
public class MainPanel : FepPanel
{
    public const int DefaultMaxLength = 14;
    public const int DefaultInputMode = 2;

    /// <summary>Receives the entered text, or null when the player backed out.</summary>
    public delegate void OnFinishMethod(string? result);

    private volatile bool end_;
    private volatile string? result_;
    private OnFinishMethod? onFinish_;

    /// <summary>A panel with no prompt and no default text.</summary>
    public MainPanel() : this(null, null, DefaultMaxLength)
    {
    }

    public MainPanel(string? label, string? defaultText) : this(label, defaultText, DefaultMaxLength)
    {
    }

    public MainPanel(string? label, string? defaultText, int maxLength)
    {
        var text = new TextBox(defaultText, 20, 1, TextBox.KANA);
        text.SetInputMode(DefaultInputMode);
        text.SetMaxLength(maxLength);
        Add(new Label(label));
        Add(text);
        Add(new Button("決定"));
        Add(new Button("戻る"));
    }

    /// <summary>The entry's maximum length.</summary>
    public int MaxLength => GetTextBox()!.maxLength_;

    /// <summary>The platform input mode.</summary>
    public int InputMode => GetTextBox()!.mode_;

    /// <summary>Shows the panel and waits for the entry (from a worker thread); the text, or null when backed out.</summary>
    public virtual string? Show(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        end_ = false;
        onFinish_ = null;
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null)
        {
            Show();
            return result_;
        }
        app.RunOnUiThread(Start, true);
        while (!end_)
        {
            IApplication.Sleep(1);
        }
        return result_;
    }

    /// <summary>Shows the panel without waiting (main thread); <paramref name="onFinish"/> receives the result.</summary>
    public virtual void Show(Canvas canvas, OnFinishMethod? onFinish)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        end_ = false;
        onFinish_ = onFinish;
        Start();
    }

    public override void ComponentAction(Component c, int type, int param)
    {
        if (type != BUTTON_PRESSED)
        {
            return;
        }
        result_ = ReferenceEquals(c, GetButton1()) ? GetTextBox()!.GetText() : null;
        end_ = true;
        onFinish_?.Invoke(result_);
    }
}
