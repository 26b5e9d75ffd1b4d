using DuvizUrurary.Account;

namespace Framework.Tests.Saving;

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
