using Engine.Platform;

namespace Engine.Headless;

/// <summary>
/// The headless engine's dialog desk: every dialog shown stays open as a record until it is answered, from any
/// thread (a test's), by button index or caption. The answer is handed back on the main thread when the platform
/// next reads its events, so the callback runs before the frame that follows the answer; the frames never wait for it.
/// </summary>
public sealed class HeadlessDialogs : IDialogDesk
{
    private readonly object gate = new();
    private readonly List<(DeskDialog Dialog, Action<int> Answered)> open = [];
    private readonly Queue<(Action<int> Answered, int Button)> answers = new();
    private readonly List<DeskDialog> shown = [];

    /// <summary>The dialogs shown and not yet answered, the oldest first.</summary>
    public IReadOnlyList<DeskDialog> Open
    {
        get
        {
            lock (gate)
            {
                return [.. open.Select(o => o.Dialog)];
            }
        }
    }

    /// <summary>Every dialog shown so far, answered or not, in order.</summary>
    public IReadOnlyList<DeskDialog> Shown
    {
        get
        {
            lock (gate)
            {
                return [.. shown];
            }
        }
    }

    /// <summary>The oldest dialog still open; null when none is.</summary>
    public DeskDialog? Current
    {
        get
        {
            lock (gate)
            {
                return open.Count == 0 ? null : open[0].Dialog;
            }
        }
    }

    public void Show(DeskDialog dialog, Action<int> answered)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentNullException.ThrowIfNull(answered);
        lock (gate)
        {
            if (open.Exists(o => ReferenceEquals(o.Dialog, dialog)))
            {
                throw new InvalidOperationException($"the dialog {dialog} is already open");
            }

            open.Add((dialog, answered));
            shown.Add(dialog);
        }
    }

    /// <summary>Answers the open <paramref name="dialog"/> with the button at <paramref name="button"/>.</summary>
    /// <exception cref="InvalidOperationException">The dialog is not open (never shown, or answered already).</exception>
    /// <exception cref="ArgumentOutOfRangeException">The dialog has no such button.</exception>
    public void Answer(DeskDialog dialog, int button)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, dialog.Buttons.Count);
        lock (gate)
        {
            int at = open.FindIndex(o => ReferenceEquals(o.Dialog, dialog));
            if (at < 0)
            {
                throw new InvalidOperationException($"the dialog {dialog} is not open");
            }

            answers.Enqueue((open[at].Answered, button));
            open.RemoveAt(at);
        }
    }

    /// <summary>Answers the oldest open dialog with its button captioned <paramref name="caption"/>; gives that dialog back.</summary>
    /// <exception cref="InvalidOperationException">No dialog is open, or the oldest has no such button.</exception>
    public DeskDialog Answer(string caption)
    {
        ArgumentNullException.ThrowIfNull(caption);
        DeskDialog dialog = Current ?? throw new InvalidOperationException($"no dialog is open to answer \"{caption}\"");
        int button = dialog.IndexOf(caption);
        if (button < 0)
        {
            throw new InvalidOperationException($"the dialog {dialog} has no button \"{caption}\"");
        }

        Answer(dialog, button);
        return dialog;
    }

    /// <summary>Hands the answers given since the last call to their callbacks; main thread (the platform's event read).</summary>
    internal void Deliver()
    {
        while (true)
        {
            (Action<int> answered, int button) next;
            lock (gate)
            {
                if (!answers.TryDequeue(out next))
                {
                    return;
                }
            }

            next.answered(next.button);
        }
    }
}
