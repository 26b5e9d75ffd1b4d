using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Engine.Platform;

namespace Desktop.Tests;

/// <summary>One request of each family of the service, sent through the executable's start path.</summary>
public sealed class StartPathRequestTests : StartPathServerTest
{
    private static readonly byte[] MigrationBlocks = [0, 0, 0, 2, 1, 2, 0, 0, 0, 1, 9];

    private static bool Served(Run run, string line) =>
        Log(run, EngineLogLevel.Info).Any(l => l.StartsWith(line + " 200 ", StringComparison.Ordinal));

    [Fact]
    public void Each_request_family_reaches_the_built_in_server_and_brings_its_answer_back()
    {
        Run run = Start([]);
        UntilStarted(run);
        DesktopService service = run.Service;
        int friend = service.GetFriendIdInt();

        OnWorker(run, () =>
        {
            ClockTime.SetTime(0, 10);
            service.ConnectTime();
            service.ConnectVersion();
        });
        Assert.True(Served(run, "GET time.php"));
        Assert.InRange(ClockTime.GetTime(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000);
        Assert.True(Served(run, "GET version.php"));
        Assert.Equal(service.GetAppliVersion(), service.GetLatestVersion());

        var stored = new GameDataRecord(friend, 0, true);
        stored.Add("rank", 7);
        stored.Add("s1", "it's mine");
        GameDataRecord read = OnWorker(run, () =>
        {
            ZorviBase.ConnectGameData(stored);
            return ZorviBase.ConnectGameData(new GameDataRecord(friend, 0, "rank, s1", false));
        });
        Assert.True(read.Exist());
        Assert.Equal((7, "it's mine"), (read.GetInteger("rank"), read.GetString("s1")));

        long now = ClockTime.GetTime();
        OnWorker(run, () => ZorviBase.SendCoinLog([[now, 5]], true));
        Assert.Equal(1, service.GetAsyncConnectNum());
        OnWorker(run, service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());
        Assert.Equal([(now / 1000, 5L, 0L)], run.Game.Server!.CoinLogOf(service.GetUserIdInt()));

        string code = OnWorker(run, () => ZorviBase.ConnectMigrationStart(MigrationBlocks))!;
        Assert.Matches("^[ABCDEFGHJKLMNPQRSTUVWXYZ23456789]{12}$", code);
        Assert.Equal(ZorviBase.MIGRATION_START, OnWorker(run, () => ZorviBase.ConnectMigrationState(code)));
    }

    [Fact]
    public void Offline_every_request_family_gives_its_offline_answer_and_nothing_leaves_the_machine()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);
        DesktopService service = run.Service;
        GameDataRecord[] records = [new(1, 0, "rank", false)];

        OnWorker(run, () =>
        {
            service.ConnectTime();
            service.ConnectVersion();
            Assert.Equal(100, service.GetLatestVersion());
            Assert.Same(records, ZorviBase.ConnectGameData(records));
            ZorviBase.SendCoinLog([[ClockTime.GetTime(), 5]], true);
            service.ExecuteConnectTask();
            Assert.Null(ZorviBase.ConnectMigrationStart(MigrationBlocks));
            Assert.Equal(ZorviBase.MIGRATION_NONE, ZorviBase.ConnectMigrationState("ABCDEFGHJKLM"));
            Assert.Throws<IOException>(() => ZorviBase.SpOut([1], null, null, null));
        });

        Assert.Equal(0, run.Web.Requests);
    }
}
