using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Host;
using Engine.Web;
using FightingClub.Server;
using TestSupport;

namespace Game.Tests.Support;

/// <summary>
/// A test over the account server of the stand-in on 127.0.0.1:0 with the real transport, the test host playing the
/// main thread, and a service logged in as a new user; the engine's web keeps its requests so that frames run only
/// once every request started has ended.
/// </summary>
public abstract class AccountServerTest : GameStateTest
{
    private static readonly byte[] Key = [4, 5, 6];

    protected TestHost Host { get; }
    protected StandInServer Server { get; }
    protected ZorviBase Service { get; }
    protected HttpClient Http { get; } = new();
    private readonly KeepingWeb web_ = new();
    protected AppData GameState { get; private set; } = null!;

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

        public IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit) => Keep(inner_.Get(url, headers, maxReplyBytes));

        public IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
            IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit) => Keep(inner_.Post(url, body, contentType, headers, maxReplyBytes));

        public IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
            IReadOnlyDictionary<string, string>? headers = null) => Keep(inner_.PostForm(url, fields, headers));

        private IWebRequest Keep(IWebRequest request)
        {
            made_.Enqueue(request);
            return request;
        }
    }

    protected AccountServerTest()
    {
        Config.PID = 318;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.LANGUAGE = DuvizUrurary.Language.Language.ENGLISH;
        DuvizUrurary.Language.Language.ResetState();
        ZorviBase.QueryKey = Key;
        Host = new TestHost(new GameFormsApplication(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath, Web = web_ });
        Server = StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(Root, "server"), QueryKey = Key }).GetAwaiter().GetResult();
        Host.Invoke(() =>
        {
            GameState = AppData.GetInstance();
            GameState.InitSystemSaveData();
        });
        ZorviBase.Servers = new ZorviBase.ServerSetup(Server.BaseUrl, "support");
        Service = LogIn();
    }

    public override void Dispose()
    {
        Http.Dispose();
        Host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    // A service that becomes the process's one, logged in as a new user of the stand-in.
    protected ZorviBase LogIn() => LogIn(() => new ZorviBase());

    // A service made on the main thread, which becomes the process's one, logged in as a new user of the stand-in.
    protected T LogIn<T>(Func<T> make) where T : ZorviBase
    {
        T service = Host.Invoke(make);
        Host.Invoke(() => service.Init(123, Server.BaseUrl, Server.BaseUrl, null, ZorviBase.NETLEVEL_LOW));
        OnWorker(() =>
        {
            service.ConnectLogin(false, false);
            return 0;
        });
        Assert.True(service.IsLogin());
        return service;
    }

    protected T OnWorker<T>(Func<T> work)
    {
        Task<T> task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Host.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    protected void Run(IEnumerator routine)
    {
        Routine running = Host.Invoke(() => Host.Engine.Scene.Routines.Start(routine));
        RunUntil(() => running.IsDone);
    }

    // Frames, each after every request started so far has ended in real time: the engine's time never runs out on
    // a request still under way. A form's own worker thread is not such a request, so on a loaded machine it may
    // need more frames than its work takes in frames: the test fails only once both the frames and the time are up.
    protected void RunUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 0; !Host.Invoke(done); frames++)
        {
            if (frames >= MaxFrames && clock.Elapsed > MaxTime)
            {
                throw new TimeoutException("the condition did not hold within " + frames + " frames and " + MaxTime.TotalSeconds + " s");
            }
            Wait.Until(() => web_.AllDone, "the requests to end");
            Host.RunFrame();
        }
    }

    // Far more frames than any routine here takes: a routine that never ends fails the test instead of hanging it.
    private const int MaxFrames = 600;

    private static readonly TimeSpan MaxTime = TimeSpan.FromSeconds(60);

    // The account server's form post, read back from the request's own reply.
    protected string Post(string script, params string[] keys)
    {
        string reply = "-";
        Run(IApplication.GetCurrentApp()!.DoProcOnSrv(Config.NUMB_SERVER + script, keys, r => reply = r));
        return reply;
    }

    // The link made as the player makes it: the login page opened with the sealed values, then the id fetched.
    protected string Link()
    {
        string key = Host.Invoke(() => ZorviAccount.Key);
        string product = Post("getEncKeyOpenSSL.php", "318", ZorviAccount.ENC_KEY_0);
        string friend = Post("getEncKeyOpenSSL.php", Service.GetFriendId(), ZorviAccount.ENC_KEY_4);
        string page = Http.GetStringAsync(Config.NUMB_SERVER + "html/login.html?keyword1=" + URLEncoder.Encode(product)
            + "&keyword2=" + key + "&keyword3=" + URLEncoder.Encode(friend)).GetAwaiter().GetResult();
        Assert.Contains(FightingClub.Server.Scripts.Linked, page, StringComparison.Ordinal);
        Host.Invoke(ZorviAccount.UpdateUserObjectId);
        RunUntil(() => ZorviAccount.IsLogined);
        return Host.Invoke(() => ZorviAccount.UserObjectId);
    }

    /// <summary>
    /// Clicks the middle of the touch area of the kind and value that the last repaint registered, the button held
    /// for two frames; fails when there is none.
    /// </summary>
    protected void ClickArea(int id, int value)
    {
        System.Numerics.Vector2 at = Host.Invoke(() =>
        {
            Game.View.GameView view = Game.View.GameView.GetInstance();
            DuvizUrurary.Surface.TouchComponent c = view.GetComponent(id, value)
                ?? throw new Xunit.Sdk.XunitException($"no area of kind {id} and value {value} in the last repaint");
            int[] p = view.LocalTouchToScreen(c.x + (c.width / 2), c.y + (c.height / 2));
            return new System.Numerics.Vector2(p[0], Host.Engine.Screen.Height - p[1]);
        });
        Host.Script.MouseMove(Host.NextFrame, at).MouseDown(Host.NextFrame);
        Host.RunFrames(2);
        Host.Script.MouseUp(Host.NextFrame);
        Host.RunFrames(3);
    }

    protected static long Id(ZorviBase service) => long.Parse(service.GetUserId(), CultureInfo.InvariantCulture);
}
