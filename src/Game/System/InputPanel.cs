using DuvizUrurary.App;
using DuvizUrurary.Form.Panel;

namespace Game.Account;

/// <summary>The game's text-entry panel for names, codes and searches: the framework's panel as it is.</summary>
public class InputPanel : FrameworkMainPanel
{
    public InputPanel()
    {
    }

    public InputPanel(string? label, string? defaultText, int maxLength, int inputMode, string? itemName)
        : base(label, defaultText, maxLength, inputMode, itemName)
    {
    }

    /// <summary>Shows the panel and waits until the entry ends (worker threads); the entered text, none when cancelled.</summary>
    public override string? Show(Canvas canvas) => base.Show(canvas);

    /// <summary>Shows the panel without waiting (main thread); <paramref name="onFinishMethod"/> receives the text when the entry ends.</summary>
    public override void Show(Canvas canvas, OnFinishMethod? onFinishMethod) => base.Show(canvas, onFinishMethod);
}
