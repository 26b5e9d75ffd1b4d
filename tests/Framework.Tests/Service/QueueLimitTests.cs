using System.Buffers.Binary;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Engine.Platform;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class QueueLimitTests : ServiceTest
{
    private const string Counted = "user_counter.php?values=a%2B1";

    /// <summary>The next counter request fails as a server fault does: the request itself may well succeed later.</summary>
    private void FaultNextCount() => Server.FailNext("user_counter.php", ErrorCode.ERROR_DB_QUERY);

    private RecordingZorvi LoggedIn()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        return service;
    }

    [Theory]
    [InlineData(200, 1, 100)]
    [InlineData(-1, -1, -1)]
    [InlineData(3, 500, 3)]
    public void LimitsAreCappedAt100(int count, int day, int storedCount)
    {
        RecordingZorvi service = LoggedIn();
        ZorviBase.ConnectAsync(Counted, null, count, day);
        ZorviBase.ConnectTask task = service.GetConnectTasks()[0];
        Assert.Equal(storedCount, task.countMax_);
        Assert.Equal(Math.Min(day, 100), task.dayMax_);
        Assert.Equal(0, task.count_);
    }

    [Fact]
    public void ATaskWithoutAttemptsLeftOrTooOldIsDroppedAtItsFailure()
    {
        RecordingZorvi service = LoggedIn();
        ZorviBase.ConnectAsync(Counted, null, 0, 1);
        FaultNextCount();
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());

        ZorviBase.ConnectAsync(Counted, null, 10, 1);
        service.GetConnectTasks()[0].time_ = ClockTime.GetTime() - 25L * 3600 * 1000;
        FaultNextCount();
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());

        ZorviBase.ConnectAsync(Counted, null, 10, 2);
        service.GetConnectTasks()[0].time_ = ClockTime.GetTime() - 25L * 3600 * 1000;
        FaultNextCount();
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(1, service.GetConnectTasks()[0].count_);
        Assert.Null(Server.CounterTotal(1, service.GetUserIdInt(), "a"));
    }

    /// <summary>One coin-log bucket as the service sends it: seconds, gain, loss.</summary>
    private static byte[] Bucket(long seconds, int gain)
    {
        byte[] body = new byte[12];
        BinaryPrimitives.WriteInt32BigEndian(body, (int)seconds);
        BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(4), gain);
        return body;
    }

    [Theory]
    // The server's own rules refuse the body: its length is no multiple of a bucket.
    [InlineData(ErrorCode.ERROR_PARAM_NG, false)]
    // The server refuses the caller.
    [InlineData(ErrorCode.ERROR_NG, true)]
    public void ARequestTheServerRefusesIsDroppedWithAWarningAndTheOnesBehindItAreSentInTheSameRun(int code, bool answered)
    {
        RecordingZorvi service = LoggedIn();
        service.COMMON_SERVER = Server.BaseUrl;
        long seconds = ClockTime.GetTime() / 1000;
        // The coin log is queued without limits: before, a refused one stayed at the head of the queue for ever.
        Assert.True(service.ConnectCoinLog(answered ? Bucket(seconds, 7) : [.. Bucket(seconds, 7), 0], true));
        Assert.True(service.ConnectCoinLog(Bucket(seconds, 5), true));
        ZorviBase.ConnectAsync(Counted, null);
        // The coin log goes once a system record holds it, as a system save writes it.
        _ = service.Write();
        service.ReleaseSavedTasks();
        if (answered)
        {
            Server.FailNext("coin.php", code);
        }

        // The warning goes to the engine's log as a player's build keeps it.
        Log.Output = null;
        OnWorker(service.ExecuteConnectTask);

        Assert.Equal(0, service.GetAsyncConnectNum());
        Assert.Equal([(seconds, 5L, 0L)], Server.CoinLogOf(service.GetUserIdInt()));
        Assert.Equal(1, Server.CounterTotal(1, service.GetUserIdInt(), "a"));
        string warning = Assert.Single(Host.Engine.LogRecord.Messages(EngineLogLevel.Warning));
        Assert.Equal($"A queued request to com/cgi/coin.php was refused by the server (NG {code}) and is dropped.", warning);
    }

    [Theory]
    [InlineData("NG\n104\nServer error")]
    [InlineData("<html>busy</html>")]
    public void AServerFaultOrAnAnswerOutsideTheEnvelopeEndsTheRunAndKeepsTheRequestBehindTheOthers(string raw)
    {
        RecordingZorvi service = LoggedIn();
        ZorviBase.ConnectAsync(Counted, null);
        ZorviBase.ConnectAsync("user_counter.php?values=b%2B1", null);
        Server.ReplyNext("user_counter.php", raw);

        Log.Output = null;
        OnWorker(service.ExecuteConnectTask);

        // The first went back behind the second, with its attempt counted; nothing of either reached the counters.
        Assert.Equal([0, 1], service.GetConnectTasks().Select(t => t.count_));
        Assert.Null(Server.CounterTotal(1, service.GetUserIdInt(), "a"));
        Assert.Empty(Host.Engine.LogRecord.Messages(EngineLogLevel.Warning));
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());
        Assert.Equal(1, Server.CounterTotal(1, service.GetUserIdInt(), "a"));
        Assert.Equal(1, Server.CounterTotal(1, service.GetUserIdInt(), "b"));
    }

    [Fact]
    public void MaintenanceRequeuesWithoutCountingTheAttempt()
    {
        RecordingZorvi service = LoggedIn();
        ZorviBase.ConnectAsync("user_counter.php?values=a%2B1", null, 1, 1);
        Server.FailNext("user_counter.php", ErrorCode.ERROR_MAINTENANCE);
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetConnectTasks()[0].count_);
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());
    }

    [Fact]
    public void TheCountIsReadWithoutWaitingForARunningQueue()
    {
        RecordingZorvi service = LoggedIn();
        ZorviBase.ConnectAsync("user_counter.php?values=a%2B1", null);
        ZorviBase.ConnectAsync("user_counter.php?values=b%2B1", null);
        Server.HangNext("user_counter.php");
        Task run = Task.Factory.StartNew(service.ExecuteConnectTask, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // While the first request hangs, the main thread still reads the count, and a new request can be queued.
        Host.RunFramesUntil(() => Server.Hanging == 1);
        Assert.Equal(1, Host.Invoke(service.GetAsyncConnectNum));
        ZorviBase.ConnectAsync("user_counter.php?values=c%2B1", null);
        Assert.Equal(2, service.GetAsyncConnectNum());
        DuvizUrurary.IO.Http.Interrupt();
        Host.RunFramesUntil(() => run.IsCompleted);
        Assert.Equal(3, service.GetAsyncConnectNum());
    }

    [Fact]
    public void ACoinLogIsHeldUntilASystemRecordHoldingItIsWrittenWhileTheOthersGoOn()
    {
        RecordingZorvi service = LoggedIn();
        service.COMMON_SERVER = Server.BaseUrl;
        long seconds = ClockTime.GetTime() / 1000;
        Assert.True(service.ConnectCoinLog(Bucket(seconds, 7), true));
        ZorviBase.ConnectAsync(Counted, null);

        OnWorker(service.ExecuteConnectTask);
        // The counter passed the held log, which keeps its place in the queue.
        Assert.Equal(1, Server.CounterTotal(1, service.GetUserIdInt(), "a"));
        Assert.Empty(Server.CoinLogOf(service.GetUserIdInt()));
        Assert.Equal(1, service.GetAsyncConnectNum());

        // A block written, then a log queued after it: only the one the written block holds is released.
        _ = service.Write();
        Assert.True(service.ConnectCoinLog(Bucket(seconds + 1, 5), true));
        service.ReleaseSavedTasks();
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal([(seconds, 7L, 0L)], Server.CoinLogOf(service.GetUserIdInt()));
        Assert.True(Assert.Single(service.GetConnectTasks()).held_);

        // Read back from a record, a task is never held: the record holding it is on disk.
        byte[] block = service.Write();
        service.Load(block);
        Assert.False(Assert.Single(service.GetConnectTasks()).held_);
    }
}
