using DuvizUrurary.App;
using DuvizUrurary.Form.Panel;

namespace Game;

/// <summary>
/// The game's text-entry panel: the framework's panel with a prompt, a default text, at most 14 characters in input
/// mode 2 unless told otherwise, and no item name. On the desktop it opens the in-window input box.
/// </summary>
public class MainPanel : FrameworkMainPanel
{
    public const int DefaultMaxLength = 14;
    public const int DefaultInputMode = 2;

    /// <summary>The framework panel with its defaults.</summary>
    public MainPanel()
    {
    }

    public MainPanel(string? label, string? defaultText) : this(label, defaultText, DefaultMaxLength)
    {
    }

    public MainPanel(string? label, string? defaultText, int maxLength)
        : base(label, defaultText, maxLength, DefaultInputMode, null)
    {
    }

    /// <summary>The entry's maximum length.</summary>
    public int MaxLength => GetTextBox()!.maxLength_;

    /// <summary>The platform input mode.</summary>
    public int InputMode => GetTextBox()!.mode_;

    /// <summary>The framework's blocking show (from a worker thread): the entered text, or null when backed out.</summary>
    public override string? Show(Canvas canvas) => base.Show(canvas);

    /// <summary>The framework's non-blocking show (main thread): <paramref name="onFinish"/> receives the text.</summary>
    public override void Show(Canvas canvas, OnFinishMethod? onFinish) => base.Show(canvas, onFinish);
}
