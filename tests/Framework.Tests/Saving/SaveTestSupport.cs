using System.Collections.Concurrent;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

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

/// <summary>An account service that records its save hooks and, when asked, has one queued request to send.</summary>
internal sealed class RecordingService : ZorviBase
{
    private readonly RecordingRecorder recorder_;

    public RecordingService(RecordingRecorder recorder, bool queued = false)
    {
        recorder_ = recorder;
        login_ = queued;
    }

    public ManualResetEventSlim Sent { get; } = new(false);

    public override void OnSaveGameBegin() => recorder_.Note("begin");

    public override void OnSaveGameEnd() => recorder_.Note("end");

    public override int GetAsyncConnectNum() => login_ && !Sent.IsSet ? 1 : 0;

    public override void ExecuteAsyncConnects() => Sent.Set();
}

/// <summary>A record with three byte blocks and a few values, for the callback-driven saves.</summary>
internal static class SampleRecord
{
    public static Property Make() => new(null, [7, 8], [9L], ["name"], [[0xA0], [0xB0], [0xC0]]);

    public static Property Load(byte[] data)
    {
        var p = new Property();
        p.Load(data);
        return p;
    }
}

internal static class Threads
{
    /// <summary>Starts a framework thread and gives the platform thread it runs on once it runs.</summary>
    public static Task Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new JThread(() =>
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
                if (e is JThreadAbortException)
                {
                    throw;
                }
            }
        }).Start();
        return done.Task;
    }
}
