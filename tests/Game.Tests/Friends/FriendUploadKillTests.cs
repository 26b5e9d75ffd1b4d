using System.Globalization;
using System.Runtime.CompilerServices;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using FightingClub.Server;
using Game.Account;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Friends;

/// <summary>
/// A game killed while the upload's encounter report is on its way: the next start's first request sends it, once,
/// and the friend's report mark stays cleared.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendUploadKillTests : GameStateTest
{
    private const string Variable = "GAME_TESTS_FRIEND_UPLOAD";

    // The killed process: a friend marked for a join report, the report queued with the cleared mark and saved
    // (generation 1), then the queue sent, which the stand-in holds until the kill.
#pragma warning disable CA2255 // The process must take over before the test framework's entry point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked() => WriterProcess.TakeOverWhenAsked(Variable, value =>
    {
        string[] parts = value.Split('\n');
        using TestHost host = FriendRefreshProcess.Host(parts[0]);
        ZorviService service = FriendRefreshProcess.Start(host, parts[0], parts[1]);
        MyFriend friends = MyFriend.GetInstance();
        WriterProcess.Ready();
        host.Invoke(() =>
        {
            friends.SetFriendName("Kai\b");
            friends.friends_.Add(new Friend(parts[2], "Bea", 1, 0, 3, 2, "0", 0, 0, -1, -1, 0) { flag_ = Friend.FLAG_SEND_JOIN });
            // No separate save follows, so this call must itself store the queue and the cleared
            // mark before generation 1 is reported.
            Assert.True(FriendForm.QueueEncounterReports(friends));
        });
        WriterProcess.Saved(1);
        FriendRefreshProcess.OnWorker(host, service.ExecuteAsyncConnects);
        WriterProcess.Saved(2);
    });

    [Fact]
    public async Task The_next_start_sends_the_queued_encounter_report_once()
    {
        StandInServer server = await StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(Root, "server"), QueryKey = FriendRefreshProcess.Key });
        try
        {
            // Registering the other player builds URLs before Start has set these values in this
            // process, so they are set here first.
            Config.PID = 318;
            ZorviBase.QueryKey = FriendRefreshProcess.Key;
            string bea = await RegisteredPlayer(server);
            // Only the report script hangs, so the child's login still gets its reply.
            server.HangNext("friend318/set_surechigai.php");

            int saved = WriterProcess.RunAndKillWhen(typeof(FriendUploadKillTests).Assembly, Variable,
                DataPath + "\n" + server.BaseUrl + "\n" + bea, 1, () => server.Hanging == 1);
            Assert.Equal(1, saved);

            // Recording starts after the kill, so the child's held request is not in Received and
            // the count at the end covers this process alone.
            server.RecordRequests();
            using TestHost host = FriendRefreshProcess.Host(DataPath);
            ZorviService service = FriendRefreshProcess.Start(host, DataPath, server.BaseUrl);
            long me = long.Parse(service.GetFriendId(), CultureInfo.InvariantCulture);
            (long other, long join, _) = Assert.Single(server.EncountersOf(me));
            Assert.Equal(long.Parse(bea, CultureInfo.InvariantCulture), other);
            Assert.True(join > 0);
            // An empty queue shows that the login requests in Start already delivered the report.
            Assert.Equal(0, service.GetAsyncConnectNum());
            Assert.Equal(0, MyFriend.GetInstance().friends_.Single().flag_ & Friend.FLAG_SEND_JOIN);

            // Further requests send nothing more.
            FriendRefreshProcess.OnWorker(host, () => MyFriend.GetInstance().CgiRegistFriend(null, 1));
            Assert.Single(server.Received, r => r.Script == "friend318/set_surechigai.php");
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    // Another player with a nickname; its friend id.
    private static async Task<string> RegisteredPlayer(StandInServer server)
    {
        using var http = new HttpClient();
        // The reply has one value per line: index 3 is the user id, 4 the friend id returned
        // below, and 6 the secret for the header.
        string[] login = (await http.GetStringAsync(ZorviBase.MakeUrl(null, 123, null, server.BaseUrl, "login.php", null))).Split('\n');
        using var request = new HttpRequestMessage(HttpMethod.Get, ZorviBase.MakeUrl(null, 123, login[3], server.BaseUrl, "friend/regist_friend.php&name=Bea&m=5", null));
        request.Headers.Add(ZorviBase.SecretHeader, login[6]);
        using HttpResponseMessage response = await http.SendAsync(request);
        Assert.Equal("OK\n", await response.Content.ReadAsStringAsync());
        return login[4];
    }
}
