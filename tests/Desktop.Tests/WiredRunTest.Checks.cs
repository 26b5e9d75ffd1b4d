using System.Buffers.Binary;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Engine.Platform;

namespace Desktop.Tests;

/// <summary>The checks of a started account service that do not depend on which application started it.</summary>
public abstract partial class WiredRunTest
{
    private static readonly byte[] MigrationBlocks = [0, 0, 0, 2, 1, 2, 0, 0, 0, 1, 9];

    private static bool Served(Run run, string line) =>
        Log(run, EngineLogLevel.Info).Any(l => l.StartsWith(line + " 200 ", StringComparison.Ordinal));

    /// <summary>One request of each family of the signed-in <paramref name="service"/> reaches the built-in server and brings its answer back.</summary>
    private protected static void AssertEachRequestFamilyIsAnswered(Run run, ZorviBase service)
    {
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
        // Held until a system record holds it, as the system save writes it.
        _ = service.Write();
        service.ReleaseSavedTasks();
        OnWorker(run, service.ExecuteConnectTask);
        Assert.Equal(0, service.GetAsyncConnectNum());
        Assert.Equal([(now / 1000, 5L, 0L)], run.Game.Server!.CoinLogOf(service.GetUserIdInt()));

        string code = OnWorker(run, () => ZorviBase.ConnectMigrationStart(MigrationBlocks))!;
        Assert.Matches("^[ABCDEFGHJKLMNPQRSTUVWXYZ23456789]{12}$", code);
        Assert.Equal(ZorviBase.MIGRATION_START, OnWorker(run, () => ZorviBase.ConnectMigrationState(code)));
    }

    /// <summary>Every request family of <paramref name="service"/>, started offline, gives its offline answer, and nothing leaves the machine.</summary>
    private protected static void AssertEveryRequestFamilyAnswersOffline(Run run, ZorviBase service)
    {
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
        // No account server either: its routines end with their error codes and send nothing.
        Assert.Equal(("", ""), (Config.ZORVI_ACOUNT_SERVER, Config.NUMB_SERVER));
    }

    /// <summary>
    /// The start of <paramref name="service"/> asked the built-in server for a newer catalogue, and a catalogue staged
    /// there comes into use at the next refresh.
    /// </summary>
    private protected static void AssertANewerCatalogueComesIntoUse(Run run, ZorviBase service)
    {
        Assert.Contains(Log(run, EngineLogLevel.Info), l => l.StartsWith("GET appli.php 200 ", StringComparison.Ordinal));

        byte[] table = Encoding.UTF8.GetBytes("0,1,12\n318,,1");
        byte[] file = new byte[8 + table.Length];
        BinaryPrimitives.WriteInt32BigEndian(file, 3);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), table.Length);
        table.CopyTo(file, 8);
        run.Game.Server!.StageAppList(file);
        OnWorker(run, service.RefreshAppList);

        Assert.Equal(3, service.GetAppListDate());
        Assert.Contains(run.Host.Invoke(() => service.GetAppList(false, false)), a => a.Pid == 318);
    }
}
