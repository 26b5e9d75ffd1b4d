using Engine.Headless;
using Engine.Platform;
using Engine.Web;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The executable's start path with its servers, headless: the command line and settings chosen as
/// <see cref="Program"/> chooses them, the stand-in application inside <see cref="ServerWiring"/> as
/// <see cref="Program.Compose(Engine.Host.IEngineComponent, ServerChoice)"/> makes it, on a test host whose data
/// folder outlives a run, so that a second run finds what the first kept. Every web request the engine starts is
/// counted.
/// </summary>
public abstract class StartPathServerTest : StartPathTest
{
    private readonly List<Run> runs_ = [];

    protected StartPathServerTest()
    {
        Root = Directory.CreateTempSubdirectory("fightingclub-servers-").FullName;
    }

    /// <summary>The engine's folder root, the same for every run of the test.</summary>
    protected string Root { get; }

    /// <summary>Starts the game with <paramref name="args"/> and the settings in <paramref name="environment"/>.</summary>
    private protected Run Start(string[] args, Dictionary<string, string>? environment = null)
    {
        ServerChoice choice = ServerChoice.From(CommandLine.Parse(args), name => environment?.GetValueOrDefault(name));
        ServerWiring game = Program.Compose(DesktopApplication.Create(), choice);
        var web = new CountingWeb(new HttpWeb());
        var host = new TestHost(game, new HeadlessOptions { FolderRoot = Root, Web = web });
        var run = new Run(host, game, (DesktopApplication)game.Application, web);
        runs_.Add(run);
        return run;
    }

    /// <summary>Runs frames until the service's start has ended, answering the connection question with "Cancel".</summary>
    private protected static void UntilStarted(Run run, List<string>? questions = null) => run.Host.RunFramesUntil(() =>
    {
        if (run.App.IsGUIOpen())
        {
            questions?.Add("asked");
            run.App.EndGUI_DialogButton(DuvizUrurary.App.Dialog.BUTTON_NO);
        }

        return run.App.ServiceStartEnded;
    });

    /// <summary>Runs <paramref name="work"/> on a worker (requests are refused on the main thread) while frames run.</summary>
    private protected static T OnWorker<T>(Run run, Func<T> work)
    {
        Task<T> task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        run.Host.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private protected static void OnWorker(Run run, Action work) => OnWorker(run, () =>
    {
        work();
        return 0;
    });

    /// <summary>Ends the run as closing the window does: the quit callback, then the host's end.</summary>
    private protected static void End(Run run)
    {
        run.Host.Shutdown();
        run.Host.Dispose();
        run.Game.Dispose();
    }

    private protected static IReadOnlyList<string> Log(Run run, EngineLogLevel level) => run.Host.Engine.LogRecord.Messages(level);

    public override void Dispose()
    {
        foreach (Run run in runs_)
        {
            run.Host.Dispose();
            run.Game.Dispose();
        }

        base.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // The database's last handles may still be closing; the temporary folder is the system's to clear.
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>One start of the game.</summary>
    private protected sealed record Run(TestHost Host, ServerWiring Game, DesktopApplication App, CountingWeb Web)
    {
        public DesktopService Service => App.Service ?? throw new InvalidOperationException("the service did not start");

        public string DataFolder => Host.Engine.Folders.PersistentDataPath;
    }

    /// <summary>The engine's web with every request counted.</summary>
    private protected sealed class CountingWeb(IWeb inner) : IWeb
    {
        private int requests_;

        public int Requests => Volatile.Read(ref requests_);

        public TimeSpan Timeout
        {
            get => inner.Timeout;
            set => inner.Timeout = value;
        }

        public IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null)
        {
            Interlocked.Increment(ref requests_);
            return inner.Get(url, headers);
        }

        public IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
            IReadOnlyDictionary<string, string>? headers = null)
        {
            Interlocked.Increment(ref requests_);
            return inner.Post(url, body, contentType, headers);
        }

        public IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
            IReadOnlyDictionary<string, string>? headers = null)
        {
            Interlocked.Increment(ref requests_);
            return inner.PostForm(url, fields, headers);
        }
    }
}
