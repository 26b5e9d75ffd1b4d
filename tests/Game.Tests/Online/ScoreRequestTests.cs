/*
 * Checks the addresses AppData builds for score registering, rankings, score reading and data
 * files, then sends the same requests to a server started inside the test process. The constructor
 * fills the static settings that the addresses are built from, starts the host and the server, and
 * points ZorviBase at the server's base address. Requests run on a worker through OnWorker while
 * the test thread keeps the host's frames going. The signed-in test needs Init, then ConnectLogin,
 * before it sends anything.
 */
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Engine.Headless;
using FightingClub.Server;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Online;

[Collection(GameGlobals.Name)]
public sealed class ScoreRequestTests : GameStateTest
{
    /// <summary>
    /// One key for both ends: ZorviBase and the server's options receive the same bytes.
    /// </summary>
    private static readonly byte[] Key = [4, 5, 6];

    private readonly TestHost host_;
    private readonly StandInServer server_;

    public ScoreRequestTests()
    {
        Config.PID = 318;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        ZorviBase.QueryKey = Key;
        host_ = new TestHost(new BareApplication(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        // Blocks until the server is up, because the next statement needs its BaseUrl.
        server_ = StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(Root, "server"), QueryKey = Key }).GetAwaiter().GetResult();
        // As the desktop edition points its addresses at the built-in server.
        ZorviBase.Servers = new ZorviBase.ServerSetup(server_.BaseUrl, "support");
    }

    /// <summary>
    /// Runs the work on its own thread while this thread runs frames; simply waiting here would
    /// stall work that needs the main thread. GetResult rethrows the worker's own exception, not an
    /// AggregateException, so callers can assert on it.
    /// </summary>
    private T OnWorker<T>(Func<T> work)
    {
        Task<T> task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        host_.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A null answer becomes empty text, so the test fails on its text assertion and not on a null.
    /// </summary>
    private string Text(Func<byte[]?> request) => Encoding.UTF8.GetString(OnWorker(request) ?? []);

    [Theory]
    [InlineData("1", "500", "0", "&ver=123&m=1&s=500&r=0")]
    [InlineData("1", null, "0", "&ver=123&m=1&r=0")]
    [InlineData(null, null, null, "&ver=123")]
    public void A_score_address_is_the_base_the_version_and_the_given_parameters(string? m, string? s, string? r, string tail)
    {
        // The base already carries a query, so each part is joined with "&". A null parameter
        // drops out with its name: m=1, s=null, r=0 gives "&ver=123&m=1&r=0".
        Config.URL_REGIST_SCORE = "https://score.test/gm318/cgi/regist_score.php?&pid=318";

        Assert.Equal(Config.URL_REGIST_SCORE + tail, AppData.CgiRegistScoreURL(m, s, r));
    }

    [Fact]
    public void The_other_addresses_follow_their_own_bases()
    {
        Assert.Equal(server_.BaseUrl + "gm318/cgi/ranking.php?&pid=318&ver=123&m=1&r=3&p=-1", AppData.CgiRankingURL("1", "3", "-1"));
        Assert.Equal(server_.BaseUrl + "gm318/cgi/get_score.php?&pid=318&ver=123&m=2", AppData.CgiGetScoreURL("2"));
        // The first argument is a folder segment; when it is null, as in the next check, the
        // segment goes together with its slash.
        Assert.Equal(server_.BaseUrl + "gm318/903/a/b.dat", AppData.PhpDlFileURL("a", "b"));
        Assert.Equal(server_.BaseUrl + "gm318/903/b.dat", AppData.PhpDlFileURL(null, "b"));
    }

    [Fact]
    public void Through_the_service_the_same_addresses_register_and_list_for_the_signed_in_player_and_plainly_only_list()
    {
        var service = new ZorviBase();
        host_.Invoke(() => service.Init(123, server_.BaseUrl, server_.BaseUrl, null, ZorviBase.NETLEVEL_LOW));
        OnWorker(() =>
        {
            service.ConnectLogin(false, false);
            return 0;
        });
        Assert.True(service.IsLogin());

        string registered = Text(() => ZorviBase.Connect(AppData.CgiRegistScoreURL("1", "500", "0")));
        Assert.EndsWith("\n500", registered, StringComparison.Ordinal);
        Assert.StartsWith("1|1,", registered, StringComparison.Ordinal);
        Assert.StartsWith("0,-1\n1|500|", Text(() => ZorviBase.Connect(AppData.CgiRankingURL("1", "3", "-1"))), StringComparison.Ordinal);

        // The plain form names no user: its list is read-only, page -1 is page 0, and registering is refused.
        Assert.StartsWith("OK\n0,-1\n1|500|", Text(() => AppData.CgiRanking("1", "3", "-1")), StringComparison.Ordinal);
        // The refused 900 must leave no trace: the list read next still opens with 500.
        Assert.StartsWith("NG\n5\n", Text(() => AppData.CgiRegistScore("1", "900", "0")), StringComparison.Ordinal);
        Assert.StartsWith("0,-1\n1|500|", Text(() => ZorviBase.Connect(AppData.CgiRankingURL("1", "3", "0"))), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_file_the_server_does_not_hold_raises()
    {
        Assert.ThrowsAny<Exception>(() => OnWorker(() => AppData.PhpDlFile("a", "b")));
    }

    public override void Dispose()
    {
        // Teardown reverses the set-up. The base comes last, as the server's data folder lies
        // under Root.
        server_.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host_.Dispose();
        base.Dispose();
    }
}
