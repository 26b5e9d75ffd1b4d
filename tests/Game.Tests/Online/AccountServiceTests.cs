using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Host;
using Engine.Web;
using FightingClub.Server;
using Game.Account;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Online;

/// <summary>
/// The account services over the real transport against the stand-in on 127.0.0.1:0, the test host playing the main
/// thread: the account link made through the login page, the migration under the account, and the game's page
/// views under the player's consent.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class AccountServiceTests : GameStateTest
{
    private static readonly byte[] Key = [4, 5, 6];

    private readonly TestHost host_;
    private readonly StandInServer server_;
    private readonly ZorviBase service_;
    private readonly HttpClient http_ = new();
    private readonly KeepingWeb web_ = new();
    private AppData app_ = null!;

    /// <summary>The engine's web, keeping the requests it started, so that a test can wait for them in real time.</summary>
    private sealed class KeepingWeb : IWeb
    {
        private readonly HttpWeb inner_ = new();
        private readonly ConcurrentQueue<IWebRequest> made_ = new();

        public bool AllDone => made_.All(r => r.IsDone);

        public TimeSpan Timeout
        {
            get => inner_.Timeout;
            set => inner_.Timeout = value;
        }

        public IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null) => Keep(inner_.Get(url, headers));

        public IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
            IReadOnlyDictionary<string, string>? headers = null) => Keep(inner_.Post(url, body, contentType, headers));

        public IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
            IReadOnlyDictionary<string, string>? headers = null) => Keep(inner_.PostForm(url, fields, headers));

        private IWebRequest Keep(IWebRequest request)
        {
            made_.Enqueue(request);
            return request;
        }
    }

    public AccountServiceTests()
    {
        Config.PID = 318;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.LANGUAGE = DuvizUrurary.Language.Language.ENGLISH;
        ZorviBase.QueryKey = Key;
        host_ = new TestHost(new BareApplication(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath, Web = web_ });
        server_ = StandInServer.StartAsync(new ServerOptions { DataFolder = Path.Combine(Root, "server"), QueryKey = Key }).GetAwaiter().GetResult();
        host_.Invoke(() =>
        {
            app_ = AppData.GetInstance();
            app_.InitSystemSaveData();
        });
        ZorviBase.Servers = new ZorviBase.ServerSetup(server_.BaseUrl, "support");
        service_ = LogIn();
    }

    public override void Dispose()
    {
        http_.Dispose();
        host_.Dispose();
        server_.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    // A service that becomes the process's one, logged in as a new user of the stand-in.
    private ZorviBase LogIn()
    {
        var service = new ZorviBase();
        host_.Invoke(() => service.Init(123, server_.BaseUrl, server_.BaseUrl, null, ZorviBase.NETLEVEL_LOW));
        OnWorker(() =>
        {
            service.ConnectLogin(false, false);
            return 0;
        });
        Assert.True(service.IsLogin());
        return service;
    }

    private T OnWorker<T>(Func<T> work)
    {
        Task<T> task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        host_.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private void Run(IEnumerator routine)
    {
        Routine running = host_.Invoke(() => host_.Engine.Scene.Routines.Start(routine));
        RunUntil(() => running.IsDone);
    }

    // Frames, each after every request started so far has ended in real time: the engine's time never runs out on
    // a request still under way.
    private void RunUntil(Func<bool> done)
    {
        while (!host_.Invoke(done))
        {
            Wait.Until(() => web_.AllDone, "the requests to end");
            host_.RunFrame();
        }
    }

    // The account server's form post, read back from the request's own reply.
    private string Post(string script, params string[] keys)
    {
        string reply = "-";
        Run(IApplication.GetCurrentApp()!.DoProcOnSrv(Config.NUMB_SERVER + script, keys, r => reply = r));
        return reply;
    }

    // The link made as the player makes it: the login page opened with the sealed values, then the id fetched.
    private string Link()
    {
        string key = host_.Invoke(() => ZorviAccount.Key);
        string product = Post("getEncKeyOpenSSL.php", "318", ZorviAccount.ENC_KEY_0);
        string friend = Post("getEncKeyOpenSSL.php", service_.GetFriendId(), ZorviAccount.ENC_KEY_4);
        string page = http_.GetStringAsync(Config.NUMB_SERVER + "html/login.html?keyword1=" + URLEncoder.Encode(product)
            + "&keyword2=" + key + "&keyword3=" + URLEncoder.Encode(friend)).GetAwaiter().GetResult();
        Assert.Contains(FightingClub.Server.Scripts.Linked, page, StringComparison.Ordinal);
        host_.Invoke(ZorviAccount.UpdateUserObjectId);
        RunUntil(() => ZorviAccount.IsLogined);
        return host_.Invoke(() => ZorviAccount.UserObjectId);
    }

    private static long Id(ZorviBase service) => long.Parse(service.GetUserId(), CultureInfo.InvariantCulture);

    [Fact]
    public void The_account_servers_posts_name_the_services_user_and_a_missing_or_wrong_identity_gets_the_empty_reply()
    {
        Assert.Equal((server_.BaseUrl + "ncmb/", server_.BaseUrl + "web/"), (Config.NUMB_SERVER, Config.ZORVI_ACOUNT_SERVER));
        Assert.NotEqual("", Post("getEncKeyOpenSSL.php", "318", ZorviAccount.ENC_KEY_0));

        // The same post naming the service's user without its secret: refused, with the empty reply.
        Assert.Equal("", PostWithoutSecret("getEncKeyOpenSSL.php", ("keyword1", "318"), ("keyword2", "0"), ("userid", service_.GetUserId())));
    }

    private string PostWithoutSecret(string script, params (string Name, string Value)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using HttpResponseMessage response = http_.PostAsync(Config.NUMB_SERVER + script, form).GetAwaiter().GetResult();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public void Overlapping_posts_each_read_their_own_reply_and_the_kept_text_is_the_last()
    {
        string a = "-", b = "-";
        IApplication app = IApplication.GetCurrentApp()!;
        Routine first = host_.Invoke(() => host_.Engine.Scene.Routines.Start(app.DoProcOnSrv(Config.NUMB_SERVER + "getEncKeyOpenSSL.php", ["318", "0"], r => a = r)));
        Routine second = host_.Invoke(() => host_.Engine.Scene.Routines.Start(app.DoProcOnSrv(Config.NUMB_SERVER + "getEncKeyOpenSSL.php", ["319", "0"], r => b = r)));
        RunUntil(() => first.IsDone && second.IsDone);

        Assert.Equal(("sealed", ""), (a.Length == 0 ? "" : "sealed", b));
    }

    [Fact]
    public void Not_linked_neither_migration_request_is_sent()
    {
        int before = server_.RequestCount;

        Assert.False(OnWorker(() => ZorviAccountConnect.GetInstance().SendZorviAccountMigData("abcd")));
        Assert.Null(OnWorker(() => ZorviAccountConnect.GetInstance().GetZorviAccountMigData()));

        Assert.Equal(before, server_.RequestCount);
    }

    [Fact]
    public void A_migration_started_under_the_account_is_read_once_by_another_device_of_it()
    {
        string account = Link();
        ZorviAccountConnect connect = ZorviAccountConnect.GetInstance();

        // An empty password sends the mode only, which the server refuses.
        host_.Engine.LogRecord.Clear();
        Assert.False(OnWorker(() => connect.SendZorviAccountMigData("")));
        Assert.Contains(host_.Engine.LogRecord.Messages(Engine.Platform.EngineLogLevel.Info),
            l => l.StartsWith("[ZorviAccountConnect.SendZorviAccountMigData]", StringComparison.Ordinal));
        Assert.True(OnWorker(() => connect.SendZorviAccountMigData("abcd")));
        Assert.Null(OnWorker(connect.GetZorviAccountMigData));

        // Another installation linked to the same account takes it, once.
        long starter = Id(service_);
        ZorviBase other = LogIn();
        server_.JoinAccount(Id(other), account);
        string[]? read = OnWorker(connect.GetZorviAccountMigData);
        Assert.NotNull(read);
        Assert.Equal(starter.ToString(CultureInfo.InvariantCulture), read[0]);
        Assert.Matches("^[A-Z2-9]{12}$", read[1]);
        Assert.Matches("^[0-9]+$", read[2]);
        Assert.Null(OnWorker(connect.GetZorviAccountMigData));
    }

    [Theory]
    [InlineData("a,b", null)]
    [InlineData("a,b,c,d", null)]
    [InlineData(" a , , c ", "a||c")]
    [InlineData("\uFEFFx,y,z", "x|y|z")]
    [InlineData("-99", null)]
    [InlineData("", null)]
    public void A_read_reply_is_valid_with_exactly_three_trimmed_fields(string reply, string? fields)
    {
        Assert.Equal(fields, ZorviAccountConnect.ParseRead(Encoding.UTF8.GetBytes(reply)) is { } f ? string.Join('|', f) : null);
    }

    [Fact]
    public void The_path_parts_are_joined_with_empty_ones_kept()
    {
        Assert.Equal("a//c", GameAnalyticsTracker.JoinPath("a", "", "c"));
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    public void A_page_view_reaches_the_collection_only_with_the_terms_agreed_and_an_endpoint(int agreed, bool endpoint, bool delivered)
    {
        Config.DEBUG = false;
        Config.ANALYTICS_URL = endpoint ? server_.BaseUrl + "collect" : "";
        host_.Invoke(() =>
        {
            AnalyticsTracker.Setup();
            app_.SetSysInt(AppData.SYSSAVEI_FIRST_BOOT, agreed);
            app_.ApplyAnalyticsConsent();
            app_.SendAnalytics("menu", "open");
            AnalyticsTracker.DispatchPageView();
        });
        host_.RunFramesUntil(() => !AnalyticsTracker.IsSending);

        string package = host_.Invoke(() => IApplication.GetCurrentApp()!.GetPackageName());
        Assert.Equal(delivered ? ["/" + package + "/en/menu/open"] : [], server_.CollectedPages);
        Assert.True(!delivered || AnalyticsTracker.Queue.Count == 0, "the delivered hit left the queue");
    }
}
