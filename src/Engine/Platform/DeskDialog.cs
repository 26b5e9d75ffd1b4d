namespace Engine.Platform;

/// <summary>
/// A dialog as a <see cref="IDialogDesk"/> shows it: its title, its text and its button captions in order. Each
/// show is a dialog of its own, told apart by identity even when the texts are the same.
/// </summary>
public sealed class DeskDialog
{
    public DeskDialog(string title, string text, IReadOnlyList<string> buttons)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0)
        {
            throw new ArgumentException("a dialog needs a button to be answered with", nameof(buttons));
        }

        Title = title;
        Text = text;
        Buttons = [.. buttons];
    }

    public string Title { get; }

    public string Text { get; }

    public IReadOnlyList<string> Buttons { get; }

    /// <summary>The index of the button captioned <paramref name="caption"/>; -1 when there is none.</summary>
    public int IndexOf(string caption)
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (string.Equals(Buttons[i], caption, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public override string ToString() => $"\"{Title}\": \"{Text}\" [{string.Join(", ", Buttons)}]";
}
