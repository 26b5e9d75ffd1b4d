/*
 * Checks what survives when a service is reset or restarted, and a few smaller switches of the
 * service. A reset leaves a request in PlayerPrefs, and the next Init consumes it and ignores the
 * saved block it is given. Restart goes further on an initialised service: it empties the queue,
 * starts over and logs in again, under a new identity or a given one. Service calls that wait for
 * the main thread go through OnWorker, while PlayerPrefs is read through Host.Invoke.
 */
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class RestartTests : ServiceTest
{
    private bool ResetPending() => Host.Invoke(() => PlayerPrefs.HasKey(ZorviBase.RESET_PREFERENCE));

    [Fact]
    public void AResetRequestMakesTheNextInitIgnoreTheSavedBlockOnce()
    {
        // The first Start saves a block with start count 1. The Init after the reset begins at 1
        // again with no identity, and the one after that reads the same block and counts on to 2,
        // which proves the request worked only once.
        RecordingZorvi first = NewService();
        OnWorker(first.Start);
        byte[] block = first.Saved!;

        // From a worker the request is handed to the main thread and awaited.
        OnWorker(first.Reset);
        Assert.Equal(1, Host.Invoke(() => PlayerPrefs.GetInt(ZorviBase.RESET_PREFERENCE, 0)));

        RecordingZorvi fresh = NewService(block);
        Assert.Equal("", fresh.GetUserId());
        Assert.Equal(0, fresh.Secret);
        Assert.Equal(1, fresh.GetStartCount());
        Assert.False(ResetPending());

        RecordingZorvi again = NewService(block);
        Assert.Equal(first.GetUserId(), again.GetUserId());
        Assert.Equal(2, again.GetStartCount());
    }

    [Fact]
    public void RestartSendsTheQueueThenStartsOverWithAFreshIdentity()
    {
        RecordingZorvi service = LoggedIn();
        string first = service.GetUserId();
        // Flags and a queued request are set up first, so that the zero count and the cleared
        // flags after Restart show a change.
        service.On(0x5);
        ZorviBase.ConnectAsync("user_counter.php?values=a%2B1", null);
        Assert.Equal(1, service.GetAsyncConnectNum());

        OnWorker(() => service.Restart());

        Assert.Equal(0, service.GetAsyncConnectNum());
        Assert.True(service.IsInit() && service.IsStart() && service.IsLogin());
        Assert.Matches("^[0-9]{9}$", service.GetUserId());
        Assert.NotEqual(first, service.GetUserId());
        Assert.NotEqual(0, service.Secret);
        Assert.False(service.Check(0x5));
        Assert.Equal("", service.GetNetUserId());
        Assert.False(ResetPending());
        // The saved block carries the new identity.
        RecordingZorvi reloaded = NewService(service.Saved);
        Assert.Equal(service.GetUserId(), reloaded.GetUserId());
    }

    [Fact]
    public void RestartUnderTheSameIdKeepsItsSecretAndSignsInAgain()
    {
        RecordingZorvi service = LoggedIn();
        string id = service.GetUserId();
        long secret = service.Secret;

        // Passing the current id keeps the secret too, unlike the call without an id, which draws
        // a new nine-digit id.
        OnWorker(() => service.Restart(id));

        Assert.True(service.IsLogin());
        Assert.Equal(id, service.GetUserId());
        Assert.Equal(secret, service.Secret);
    }

    [Fact]
    public void RestartBeforeInitOnlyLeavesTheResetRequest()
    {
        // Without Init there is nothing to start over, so Restart stores the request for a later
        // Init and returns.
        var service = new RecordingZorvi();
        OnWorker(() => service.Restart());
        Assert.False(service.IsInit());
        Assert.True(ResetPending());
    }

    [Fact]
    public void AnEmptyUserIdHasNoNumber()
    {
        var service = new RecordingZorvi();
        Assert.Throws<FormatException>(() => service.GetUserIdInt());
    }

    [Fact]
    public void TheAutomaticBackupSwitchIsOnUntilTurnedOffAndIsKept()
    {
        RecordingZorvi service = NewService();
        Assert.True(OnWorker(() => service.IsAutoBackup));
        OnWorker(() => service.IsAutoBackup = false);
        Assert.False(Host.Invoke(() => service.IsAutoBackup));
        // The default of 9 tells a stored 0 from a missing key.
        Assert.Equal(0, Host.Invoke(() => PlayerPrefs.GetInt("BACKUP_AUTO", 9)));
        Host.Invoke(() => service.IsAutoBackup = true);
        Assert.True(OnWorker(() => service.IsAutoBackup));
    }

    [Fact]
    public void OnlyAChangeOfThePlayingStateReachesTheNotificationManager()
    {
        // The manager is never handed to the service yet receives its calls, so creating it is
        // what registers it, and that must come before SetGameState.
        CountingNotify notify = Host.Invoke(() => new CountingNotify());
        var service = new RecordingZorvi();
        service.SetGameState(true);
        service.SetGameState(true);
        service.SetGameState(false);
        service.SetGameState(false);
        // Four calls give two entries: entering play cancels, leaving it notifies, and repeating a
        // state does nothing.
        Assert.Equal(["cancel", "notify"], notify.Calls);
        Assert.False(service.IsGamePlaying());
    }

    private RecordingZorvi LoggedIn()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        Assert.True(service.IsLogin());
        return service;
    }

    private sealed class CountingNotify : NotifyManager
    {
        public readonly List<string> Calls = [];

        public override void DoNotify() => Calls.Add("notify");

        public override void DoCancel() => Calls.Add("cancel");
    }
}
