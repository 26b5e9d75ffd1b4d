using DuvizUrurary.Account;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class LoginRoundTripTests : ServiceTest
{
    [Fact]
    public void StartLogsInAgainstTheServerAndSavesTheIdentityAtOnce()
    {
        RecordingZorvi service = NewService();
        Assert.Equal(1, service.GetStartCount());
        Assert.Equal([("first_boot", 1L), ("boot", 1L)], service.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON));
        service.Progress.Clear();

        OnWorker(service.Start);

        Assert.True(service.IsLogin());
        Assert.True(service.IsStart());
        Assert.Matches("^[1-9][0-9]{8}$", service.GetUserId());
        Assert.Matches("^[1-9][0-9]{8}$", service.GetFriendId());
        Assert.NotEqual(0, service.Secret);
        // Saved after the reply (12), counters sent after the login (25 then), the start step (50), the end (100).
        Assert.Equal(12, service.Progress[0]);
        Assert.Equal(50, service.Progress[^1]);
        Assert.Equal(100, service.GetStartProgress());
        Assert.Empty(service.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON));

        // The next run logs in with the saved user id and secret.
        byte[] block = service.Saved!;
        ZorviBase.ResetForTests();
        ZorviBase.QueryKey = Key;
        RecordingZorvi next = NewService(block);
        OnWorker(next.Start);
        Assert.Equal(service.GetUserId(), next.GetUserId());
        Assert.Equal(service.Secret, next.Secret);
        Assert.Equal(2, next.GetStartCount());
    }

    [Fact]
    public void AKnownUserWithAWrongSecretIsRefused()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        string user = service.GetUserId();
        ZorviBase.ResetForTests();
        ZorviBase.QueryKey = Key;
        RecordingZorvi other = NewService(null, ZorviBase.NETLEVEL_LOW);
        other.SetIdentity(user, 0x1234);
        Assert.False(OnWorker(() => other.ConnectLogin(false, false)));
        Assert.Throws<DuvizUrurary.Util.ZorviException>(() => OnWorker(() => other.ConnectLogin(true, false)));
        Assert.False(other.IsLogin());
    }

    [Fact]
    public void OfflineModeCompletesTheLoginWithoutARequest()
    {
        ZorviBase.SetOfflineMode(true);
        RecordingZorvi service = NewService();
        Assert.True(OnWorker(() => service.ConnectLogin(false, false)));
        Assert.True(service.IsLogin());
        Assert.Equal(1, service.GetAccountType() is 0 or 1 ? 1 : 0);
        Assert.NotNull(service.Saved);
        Assert.Null(ZorviBase.Connect("counter.php"));
        lock (ServerLog)
        {
            Assert.Empty(ServerLog);
        }
    }

    [Fact]
    public void QueuedRequestsCarryTheClearUserIdAndStopAtTheFirstFailure()
    {
        RecordingZorvi service = NewService();
        ZorviBase.ConnectAsync("user_counter.php?values=a%2B1", null);
        ZorviBase.ConnectAsync("gift.php?code=ABCD", null);
        ZorviBase.ConnectAsync("user_counter.php?values=c%2B1", null);
        // Nothing is sent before the first login. The queued URLs hold no user id yet: the run adds it in the clear.
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(3, service.GetAsyncConnectNum());
        Server.FailNext("gift.php", ErrorCode.ERROR_DB_QUERY);
        OnWorker(service.Start);
        // The login's after-request work ran the queue: the first went through, the failed second moved behind the third.
        Assert.Equal(2, service.GetAsyncConnectNum());
        Assert.Equal(1, service.GetConnectTasks()[1].count_);
        Assert.Equal(0, service.GetConnectTasks()[0].count_);
        // The next run sends the third and drops the second at its second failure (two attempts allowed).
        Server.FailNext("gift.php", ErrorCode.ERROR_DB_QUERY);
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());
        Assert.Equal(1, Server.CounterTotal(1, service.GetUserIdInt(), "a"));
        Assert.Equal(1, Server.CounterTotal(1, service.GetUserIdInt(), "c"));
        lock (ServerLog)
        {
            Assert.Equal(2, ServerLog.Count(l => l.StartsWith("GET user_counter.php 200", StringComparison.Ordinal)));
            Assert.Equal(2, ServerLog.Count(l => l.StartsWith("GET gift.php 200", StringComparison.Ordinal)));
        }
    }
}
