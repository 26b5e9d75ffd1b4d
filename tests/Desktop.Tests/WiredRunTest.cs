using System.Net;
using System.Net.Sockets;
using DuvizUrurary;
using Engine.Headless;
using Engine.Platform;
using Engine.Web;
using Game;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// Runs of an application inside the wiring of its servers, headless, on a test host whose data folder outlives a
/// run, so that a second run finds what the first kept. Every web request the engine starts is counted.
/// </summary>
public abstract partial class WiredRunTest : IDisposable
{
    private readonly List<Run> runs_ = [];

    protected WiredRunTest()
    {
        Reset();
        Root = Directory.CreateTempSubdirectory("fightingclub-servers-").FullName;
    }

    /// <summary>The engine's folder root, the same for every run of the test.</summary>
    protected string Root { get; }

    /// <summary>Forgets the framework's and the game's process-wide state, as a new process starts without it.</summary>
    protected static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    /// <summary>The servers that <paramref name="args"/> and the settings in <paramref name="environment"/> choose, as <see cref="Program"/> chooses them.</summary>
    private protected static ServerChoice Choose(string[] args, Dictionary<string, string>? environment) =>
        ServerChoice.From(CommandLine.Parse(args), name => environment?.GetValueOrDefault(name));

    /// <summary>
    /// Starts <paramref name="game"/> on a host of its own at <see cref="Root"/>, reading the packaged resources in
    /// <paramref name="resources"/> when it is given.
    /// </summary>
    private protected Run StartOnHost(ServerWiring game, string? resources = null)
    {
        var web = new CountingWeb(new HttpWeb());
        var host = new TestHost(game, new HeadlessOptions { FolderRoot = Root, Web = web, PackagedResourcesPath = resources });
        var run = new Run(host, game, web);
        runs_.Add(run);
        return run;
    }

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

    /// <summary>Whether something listens on <paramref name="port"/> of 127.0.0.1.</summary>
    protected static bool Listening(int port)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>A port of 127.0.0.1 that nothing listens on.</summary>
    protected static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public virtual void Dispose()
    {
        foreach (Run run in runs_)
        {
            run.Host.Dispose();
            run.Game.Dispose();
        }

        Reset();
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

    /// <summary>One start of the application.</summary>
    private protected sealed record Run(TestHost Host, ServerWiring Game, CountingWeb Web)
    {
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

        public IWebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit)
        {
            Interlocked.Increment(ref requests_);
            return inner.Get(url, headers, maxReplyBytes);
        }

        public IWebRequest Post(string url, byte[] body, string contentType = "application/octet-stream",
            IReadOnlyDictionary<string, string>? headers = null, long maxReplyBytes = IWeb.NoLimit)
        {
            Interlocked.Increment(ref requests_);
            return inner.Post(url, body, contentType, headers, maxReplyBytes);
        }

        public IWebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
            IReadOnlyDictionary<string, string>? headers = null)
        {
            Interlocked.Increment(ref requests_);
            return inner.PostForm(url, fields, headers);
        }
    }
}
