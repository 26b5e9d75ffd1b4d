using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class QueueLimitTests : ServiceTest
{
    private const string Refused = "user_counter.php?values=BAD";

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
        ZorviBase.ConnectAsync(Refused, null, count, day);
        ZorviBase.ConnectTask task = service.GetConnectTasks()[0];
        Assert.Equal(storedCount, task.countMax_);
        Assert.Equal(Math.Min(day, 100), task.dayMax_);
        Assert.Equal(0, task.count_);
    }

    [Fact]
    public void ATaskWithoutAttemptsLeftOrTooOldIsDroppedAtItsFailure()
    {
        RecordingZorvi service = LoggedIn();
        ZorviBase.ConnectAsync(Refused, null, 0, 1);
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());

        ZorviBase.ConnectAsync(Refused, null, 10, 1);
        service.GetConnectTasks()[0].time_ = ClockTime.GetTime() - 25L * 3600 * 1000;
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());

        ZorviBase.ConnectAsync(Refused, null, 10, 2);
        service.GetConnectTasks()[0].time_ = ClockTime.GetTime() - 25L * 3600 * 1000;
        OnWorker(service.ExecuteConnectTask);
        Assert.Equal(1, service.GetConnectTasks()[0].count_);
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
}
