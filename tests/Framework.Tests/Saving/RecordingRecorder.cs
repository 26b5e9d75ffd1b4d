using System.Collections.Concurrent;
using DuvizUrurary.IO;

namespace Framework.Tests.Saving;

/// <summary>A save-data owner that records every writer call with the lock count it saw and the thread it ran on.</summary>
internal sealed class RecordingRecorder : SaveRecorder
{
    private readonly ConcurrentQueue<string> events_ = new();

    public RecordingRecorder()
        : base(true)
    {
    }

    public IReadOnlyList<string> Events => [.. events_];

    /// <summary>Raised by the next game save's writer (once), after it has noted its call.</summary>
    public Exception? FailNextGameSave { get; set; }

    /// <summary>Runs inside the game save's writer.</summary>
    public Action<bool>? DuringGameSave { get; set; }

    public void Note(string text) => events_.Enqueue(text);

    public bool WorkerRunning => asThread_ != null;

    public bool CancelRequested => asCancel_;

    public override void OnSaveGame(bool auto)
    {
        Note($"game auto={auto} count={GetLockCount()} on={Thread.CurrentThread.Name}");
        DuringGameSave?.Invoke(auto);
        if (FailNextGameSave is { } failure)
        {
            FailNextGameSave = null;
            throw failure;
        }
    }

    public override void OnSaveSystem() => Note($"system count={GetLockCount()} on={Thread.CurrentThread.Name}");

    public override void PreSaveGame() => Note("pre");

    public override void PostSaveGame() => Note("post");
}
