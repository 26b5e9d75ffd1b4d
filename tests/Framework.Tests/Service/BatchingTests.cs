/*
 * Checks request batching: requests made between StartConnectBatching and EndConnectBatching are
 * remembered in the preferences, and the next start sends them as one batch.php call whose answers
 * then serve identical requests. Most tests record a window, open a second one and count with Sent
 * what reached the server on its own; some put in a prepared batch reply or stored value first.
 * The others cover readable URLs, time and version online and offline, and the score calls.
 */
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class BatchingTests : ServiceTest
{
    /// <summary>
    /// Matches the method, the script and the blank after it, so a longer name with the same
    /// beginning is not counted. Requests carried inside batch.php do not count either, which lets
    /// the tests tell a stored answer from a network call. The lock is needed because the log is
    /// shared with the server.
    /// </summary>
    private int Sent(string script)
    {
        lock (ServerLog)
        {
            return ServerLog.Count(l => l.StartsWith("GET " + script + " ", StringComparison.Ordinal)
                || l.StartsWith("POST " + script + " ", StringComparison.Ordinal));
        }
    }

    private RecordingZorvi LoggedIn()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        return service;
    }

    /// <summary>
    /// Asks for v0 without giving it a value. Two records built here give the same body, as a
    /// stored answer is matched by body as well as URL.
    /// </summary>
    private static GameDataRecord GetRecord(RecordingZorvi service) => new(service.GetFriendIdInt(), 0, "v0", false);

    [Fact]
    public void AStoredWindowIsSentAsOneBatchAndEachAnswerServesOneIdenticalRequest()
    {
        RecordingZorvi service = LoggedIn();
        // Nothing is stored yet, so this window sends no batch and only records.
        OnWorker(() => service.StartConnectBatching(null));
        Assert.Equal(0, Sent("batch.php"));
        OnWorker(() =>
        {
            service.ConnectLogin(true, false);
            ZorviBase.Connect("counter.php?values=boot%2B1");
            ZorviBase.ConnectGameData(GetRecord(service));
            ZorviBase.Connect("time.php");
        });
        // Four requests were made but three are remembered. Login, counter and game data are
        // served from stored answers in these tests, so time.php is the one left out.
        Assert.Equal(3, ZorviBase.GetConnectBatchingNew().Count);
        OnWorker(service.EndConnectBatching);
        int logins = Sent("login.php");

        OnWorker(() => service.StartConnectBatching(null));
        Assert.Equal(1, Sent("batch.php"));
        OnWorker(() => Assert.True(service.ConnectLogin(true, false)));
        // The stored answer served the login; the same login again goes to the network.
        Assert.Equal(logins, Sent("login.php"));
        OnWorker(() => service.ConnectLogin(true, false));
        Assert.Equal(logins + 1, Sent("login.php"));
        // A body that differs in one byte is not the stored request.
        int data = Sent("gamedata.php");
        GameDataRecord other = GetRecord(service);
        other.Add("v1");
        OnWorker(() => ZorviBase.ConnectGameData(other));
        Assert.Equal(data + 1, Sent("gamedata.php"));
        // The differing request above did not use up the stored answer: the unchanged record still
        // gets it and the count stays.
        OnWorker(() => Assert.False(ZorviBase.ConnectGameData(GetRecord(service)).Exist()));
        Assert.Equal(data + 1, Sent("gamedata.php"));
        OnWorker(service.EndConnectBatching);
    }

    [Fact]
    public void SurplusBatchAnswersAreIgnored()
    {
        RecordingZorvi service = LoggedIn();
        OnWorker(() => service.StartConnectBatching(null));
        OnWorker(() => ZorviBase.Connect("counter.php?values=boot%2B1"));
        OnWorker(service.EndConnectBatching);
        int counters = Sent("counter.php");
        // After the first "OK" line come the answers, each led by a four-byte length, here 3 for
        // "OK" and its line feed. Two answers meet one remembered request; the first serves it and
        // the second is left over.
        Server.ReplyNext("batch.php", "OK\n\0\0\0\u0003OK\n\0\0\0\u0003OK\n");
        OnWorker(() => service.StartConnectBatching(null));
        Assert.True(ZorviBase.IsConnectBatching);
        OnWorker(() => ZorviBase.Connect("counter.php?values=boot%2B1"));
        Assert.Equal(counters, Sent("counter.php"));
        OnWorker(service.EndConnectBatching);
    }

    [Fact]
    public void AStoredAnswerCutShortNamesItsRequest()
    {
        RecordingZorvi service = LoggedIn();
        OnWorker(() => service.StartConnectBatching(null));
        OnWorker(() => ZorviBase.ConnectGameData(GetRecord(service)));
        OnWorker(service.EndConnectBatching);
        // The batch itself is whole: length 5 covers "OK", the line feed and two zero bytes. The
        // answer inside ends too early, so opening the window succeeds and the error comes only
        // when ConnectGameData reads it, with the script's name in front.
        Server.ReplyNext("batch.php", "OK\n\0\0\0\u0005OK\n\0\0");
        OnWorker(() => service.StartConnectBatching(null));
        var e = Assert.Throws<DuvizUrurary.Lang.EOFException>(() => OnWorker(() => ZorviBase.ConnectGameData(GetRecord(service))));
        Assert.StartsWith("gamedata.php: ", e.Message, StringComparison.Ordinal);
        OnWorker(service.EndConnectBatching);
    }

    [Fact]
    public void AStoredRefusalIsNotUsedUnderTheCheck()
    {
        RecordingZorvi service = LoggedIn();
        OnWorker(() => service.StartConnectBatching(null));
        // The server refuses this body, yet the request is remembered and goes into the next
        // batch, where its answer is a refusal again.
        OnWorker(() => Assert.ThrowsAny<Exception>(() => ZorviBase.Connect("gamedata.php?mode=get", [1, 2, 3])));
        OnWorker(service.EndConnectBatching);
        int before = Sent("gamedata.php");
        OnWorker(() => service.StartConnectBatching(null));
        OnWorker(() => Assert.ThrowsAny<Exception>(() => ZorviBase.Connect("gamedata.php?mode=get", [1, 2, 3])));
        // One more request on the network shows that the stored refusal was passed over and the
        // server asked afresh.
        Assert.Equal(before + 1, Sent("gamedata.php"));
        // Without the check the stored answer comes back as it is, its "NG" included.
        OnWorker(service.EndConnectBatching);
    }

    [Fact]
    public void ACarriedOverPatternIsStoredAgainWhenTheWindowDoesNotRepeatIt()
    {
        RecordingZorvi service = LoggedIn();
        string lineup = service.MakeUrl(Server.BaseUrl + "com/cgi/lineup.php?mode=list");
        string friends = service.MakeUrl("friend_get.php");
        // A stored command holds the URL, its readable form and the body, null for a request
        // without one.
        var stored = new List<ZorviBase.ConnectCommand>
        {
            new(lineup, ZorviBase.DecodeUrl(lineup), null),
            new(friends, ZorviBase.DecodeUrl(friends), null),
        };
        // Writes the pattern as the client keeps it, serialised commands in Base64, so the next
        // start takes it for the window of an earlier run.
        OnWorker(() => PlayerPrefs.SetString(ZorviBase.BATCH_CONNECTION_PREF, Base64.Encode(ZorviBase.WriteCommands(stored))));
        OnWorker(() => service.StartConnectBatching(null));
        Assert.Equal(1, Sent("batch.php"));
        OnWorker(service.EndConnectBatching);
        List<ZorviBase.ConnectCommand> kept = OnWorker(() => ZorviBase.ReadCommands(Base64.Decode(PlayerPrefs.GetString(ZorviBase.BATCH_CONNECTION_PREF, ""))!));
        // Neither request was repeated in this window. The line-up is kept for the next batch all
        // the same, while the friend request is dropped.
        Assert.Equal([lineup], kept.Select(c => c.url_));
    }

    [Fact]
    public void WithoutAStoredWindowNoBatchIsSentAndADamagedOneIsIgnored()
    {
        RecordingZorvi service = LoggedIn();
        OnWorker(() => service.StartConnectBatching(null));
        Assert.True(ZorviBase.IsConnectBatching);
        OnWorker(service.EndConnectBatching);
        // Exclamation marks are not Base64, so the value cannot be decoded. The window must open
        // as if nothing were stored, because a damaged preference would otherwise block later
        // starts.
        OnWorker(() => PlayerPrefs.SetString(ZorviBase.BATCH_CONNECTION_PREF, "!!not base64"));
        OnWorker(() => service.StartConnectBatching(null));
        Assert.True(ZorviBase.IsConnectBatching);
        OnWorker(service.EndConnectBatching);
        Assert.Equal(0, Sent("batch.php"));
    }

    [Fact]
    public void TheReadableLoginUrlShowsItsQueryOnce()
    {
        RecordingZorvi service = NewService();
        string url = service.MakeUrl("login.php" + ZorviBase.MakeQuery("userid", "123456789") + ZorviBase.MakeQuery("c", "JP")
            + ZorviBase.MakeQuery("pkg", "x.y") + ZorviBase.MakeQuery("r", "0"));
        // MakeUrl adds pid and ver behind the caller's parameters, ver being the version given to
        // Init. DecodeUrl must list the six parameters once, with a single question mark.
        Assert.Equal(Server.BaseUrl + "/gm318/cgi/login.php?userid=123456789&c=JP&pkg=x.y&r=0&pid=318&ver=123", ZorviBase.DecodeUrl(url));
    }

    [Fact]
    public async Task TimeAndVersionComeFromTheServerAndFromTheDeviceOffline()
    {
        string folder = Path.Combine(Path.GetTempPath(), "service-clock-" + Guid.NewGuid().ToString("N"));
        const long ServerTime = 1_900_000_000_000;
        {
            // A server of its own with a fixed clock, so the time expected below is known and the
            // shared server's clock is left alone. Its folder is deleted only after the server has
            // been disposed of.
            FightingClub.Server.StandInServer own = await FightingClub.Server.StandInServer.StartAsync(
                new FightingClub.Server.ServerOptions { DataFolder = folder, QueryKey = Key, Clock = () => ServerTime });
            try
            {
                var timed = new RecordingZorvi();
                Host.Invoke(() => timed.Init(123, own.BaseUrl, own.BaseUrl, null, ZorviBase.NETLEVEL_HIGH));
                OnWorker(timed.ConnectTime);
                // The client's clock runs on from the time it was given, so up to a minute of
                // delay is allowed.
                Assert.InRange(ClockTime.GetTime(), ServerTime, ServerTime + 60_000);
            }
            finally
            {
                await own.DisposeAsync();
                Directory.Delete(folder, true);
            }
        }
        RecordingZorvi service = NewService();
        OnWorker(service.ConnectVersion);
        Assert.Equal(123, service.GetLatestVersion());
        Assert.Equal(1, Sent("version.php"));

        ZorviBase.SetOfflineMode(true);
        OnWorker(service.ConnectVersion);
        Assert.Equal(100, service.GetLatestVersion());
        // Milliseconds have 13 digits here; the first eight change only every 100 seconds, so the
        // short gap between the two readings rarely matters.
        Assert.Equal(JSystem.CurrentTimeMillis().ToString(System.Globalization.CultureInfo.InvariantCulture)[..8], service.CgiTime()[..8]);
        Assert.Null(service.ConnectLineupList("0"));
        Assert.Null(service.ConnectLineupImage("a.png"));
        Assert.Equal(0, Sent("time.php"));
    }

    [Fact]
    public void ScoresPassTheirArgumentsAndLeaveOutNullOnes()
    {
        RecordingZorvi service = LoggedIn();
        string reply = OnWorker(() => Encoding.UTF8.GetString(ZorviBase.ConnectRegistScore("0", "500", null, null)!));
        Assert.Equal("1|1,1|1,1|1,1|1\n500", reply);
        // The page lists the 500 registered just before, so the order of the two calls matters.
        string page = OnWorker(() => Encoding.UTF8.GetString(ZorviBase.ConnectRanking("0", "3", "-1")!));
        Assert.Equal("0,-1\n1|500|", page);
        // Without a score the server refuses: the parameter was left out, not sent empty.
        OnWorker(() => Assert.Throws<ZorviException>(() => ZorviBase.ConnectRegistScore("0", null, null, null)));
        OnWorker(() => Assert.Throws<ZorviException>(() => ZorviBase.ConnectGetScore("0")));
    }
}
