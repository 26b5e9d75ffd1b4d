using DuvizUrurary.Native;

namespace Game.Account;

/// <summary>
/// A mail shown where no mail composer exists: the subject as the label and the text in the in-window text entry,
/// where the player can select and copy them. Its one button closes it; nothing is sent.
/// </summary>
public sealed class MailPanel : FepPanel
{
    public MailPanel(string subject, string text)
    {
        Add(new Label(subject));
        Add(new TextBox(text, 20, 8, TextBox.KANA) { maxLength_ = Math.Max(text?.Length ?? 0, 1) });
        Add(new Button("閉じる"));
    }

    /// <summary>Whether the player has closed it.</summary>
    public bool Closed { get; private set; }

    public override void ComponentAction(Component c, int type, int param) => Closed = true;
}
