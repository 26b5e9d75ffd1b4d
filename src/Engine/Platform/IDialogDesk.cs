namespace Engine.Platform;

/// <summary>
/// Where a backend without a window shows the application's dialogs: each one becomes a record that someone outside
/// the frames (a test, a tool) reads and answers, while the frames go on. Where a backend has none, a dialog is the
/// built-in window and a dialog asked on the main thread holds the frame (the host's modal pump).
/// </summary>
public interface IDialogDesk
{
    /// <summary>
    /// Shows <paramref name="dialog"/> and returns at once. Any thread. <paramref name="answered"/> gets the index of
    /// the chosen button in <see cref="DeskDialog.Buttons"/>, once, on the main thread, before the frame that follows
    /// the answer.
    /// </summary>
    void Show(DeskDialog dialog, Action<int> answered);
}
