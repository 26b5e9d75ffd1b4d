/*
 * Runs the service's request families in offline mode and checks the substitute result of each:
 * null, an empty array, -1, false, true, the caller's own array or an IOException. The calls share
 * one worker run, since Start must complete the login before the rest. The test server stays
 * reachable throughout, so its request count shows whether a call slipped through.
 */
using DuvizUrurary.Account;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class OfflineTests : ServiceTest
{
    [Fact]
    public void OfflineEveryRequestFamilyGivesItsOfflineResultAndNothingIsSent()
    {
        // Set before the service is created, so that nothing it does can go online first.
        ZorviBase.SetOfflineMode(true);
        RecordingZorvi service = NewService();
        // Points the common server at the test server too, so a request sent there would also be
        // counted.
        service.COMMON_SERVER = Server.BaseUrl;
        GameDataRecord[] records = [new(1, 0, "v0", false)];
        OnWorker(() =>
        {
            service.Start();
            Assert.True(service.IsLogin());
            service.AccessCounter(ZorviBase.ACCESSCOUNT_COMMON, "x", 1, false);
            service.ConnectAccessCounter();
            ZorviBase.ConnectAsync("user_counter.php?values=a%2B1", null);
            // Running the queue offline must not use up an attempt of the task just queued; the
            // last assert checks this.
            service.ExecuteConnectTask();
            Assert.Null(ZorviBase.Connect("counter.php"));
            Assert.Null(service.CgiLogin("1", "JP", "x.y", "0"));

            // Batching does not begin offline, so later calls are not collected for a batch that
            // could not be sent.
            service.StartConnectBatching(null);
            Assert.False(ZorviBase.IsConnectBatching);
            Assert.Null(service.CgiBatch([1]));
            Assert.Same(records, ZorviBase.ConnectGameData(records));
            Assert.Empty(ZorviBase.ConnectGameDataNumbers());
            Assert.Empty(ZorviBase.ConnectGameDataSearch(null, null, null, null, 0));
            Assert.Empty(ZorviBase.ConnectGameDataRanking(null, null, null, "v0", null, false, null)[0]!);
            Assert.Empty(ZorviBase.ConnectGift("abc"));
            Assert.Null(ZorviBase.ConnectRegistScore("0", "1", null, null));
            Assert.Null(ZorviBase.ConnectGetScore("0"));
            Assert.Null(ZorviBase.ConnectRanking("0", "1", "0"));
            Assert.Null(service.ConnectLineupList("0"));
            Assert.Null(service.ConnectLineupImage("a"));
            service.ConnectTime();
            service.ConnectVersion();
            Assert.Equal(100, service.GetLatestVersion());
            // A backup method is supplied so that the false below comes from being offline and not
            // from having nothing to back up.
            service.SetBackupMethod(() => [1], 0);
            Assert.False(service.BackupUpload());
            Assert.Null(ZorviBase.ConnectMigrationStart([1]));
            Assert.Null(ZorviBase.ConnectMigrationRead("A"));
            // The migration calls that return a number give -1 here, while the two that return
            // data give null.
            Assert.Equal(-1, ZorviBase.ConnectMigrationComplete("A"));
            Assert.Equal(-1, ZorviBase.ConnectMigrationCancel("A"));
            Assert.Equal(-1, ZorviBase.ConnectMigrationState("A"));
            Assert.Equal(-1, ZorviBase.ConnectMigrationCheck("A", "1"));
            service.ConnectNotificationRegist("id");
            service.ConnectNotificationSend("1", "t", null);
            Assert.False(service.ConnectLangPackCheck("a", 1, 1));
            service.ConnectLangPackSet("a", 1, 1, "t");
            Assert.Empty(service.ConnectLangPackLib());
            // Logging coins and switching the user report success even though nothing is sent.
            Assert.True(service.ConnectCoinLog([1], true));
            ZorviBase.SendCoinLog([[5, 5]], false);
            Assert.True(service.ConnectUser("2", ""));
            // These three have no offline substitute and throw, so their callers must handle an
            // IOException.
            Assert.Throws<IOException>(() => ZorviBase.SpOut([1], null, null, null));
            Assert.Throws<IOException>(() => ZorviBase.SpIn("123456"));
            Assert.Throws<IOException>(() => service.HttpConnect(Server.BaseUrl + "x.php", null, true));
        });
        Assert.Equal(0, Server.RequestCount);
        // Tasks may remain queued, but none may have a failed attempt counted against it.
        Assert.DoesNotContain(service.GetConnectTasks(), t => t.count_ > 0);
    }
}
