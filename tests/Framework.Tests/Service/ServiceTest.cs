using DuvizUrurary.Account;
using DuvizUrurary.Util;
using FightingClub.Server;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

/// <summary>A service against the stand-in server on 127.0.0.1:0, with the real transport and a hosted main thread.</summary>
public abstract class ServiceTest : HostedApplicationTest
{
    public static readonly byte[] Key = [1, 2, 3];

    private readonly string folder_ = Path.Combine(Path.GetTempPath(), "service-" + Guid.NewGuid().ToString("N"));

    protected ServiceTest()
    {
        DuvizUrurary.Language.Language.priorityLanguage_ = DuvizUrurary.Language.Language.ENGLISH;
        Config.PID = 318;
        Config.APPLI_TYPE = 4;
        ZorviBase.QueryKey = Key;
        Server = StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = folder_, QueryKey = Key }, line =>
        {
            lock (ServerLog)
            {
                ServerLog.Add(line);
            }
        }).GetAwaiter().GetResult();
    }

    protected StandInServer Server { get; }

    protected List<string> ServerLog { get; } = [];

    protected T OnWorker<T>(Func<T> work)
    {
        Task<T> task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Host.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    protected void OnWorker(Action work) => OnWorker(() =>
    {
        work();
        return 0;
    });

    /// <summary>Forgets the service, as a new run of another player would start; the stand-in keeps its data.</summary>
    protected RecordingZorvi AnotherPlayer()
    {
        ZorviBase.ResetForTests();
        ZorviBase.QueryKey = Key;
        RecordingZorvi other = NewService();
        OnWorker(other.Start);
        return other;
    }

    /// <summary>A new service, initialised against the stand-in with <paramref name="block"/> as its saved block.</summary>
    protected RecordingZorvi NewService(byte[]? block = null, int networkLevel = ZorviBase.NETLEVEL_HIGH)
    {
        var service = new RecordingZorvi();
        Host.Invoke(() => service.Init(123, Server.BaseUrl, Server.BaseUrl, block, networkLevel));
        return service;
    }

    public override void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
        try
        {
            Directory.Delete(folder_, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>A service that keeps its last saved block and the progress figure at each save and start step.</summary>
    public sealed class RecordingZorvi : ZorviBase
    {
        public byte[]? Saved;
        public readonly List<int> Progress = [];

        public override string GetPackageName() => "x.y";

        public override string GetCountry() => "JP";

        public override void Save()
        {
            Saved = Write();
            Progress.Add(GetStartProgress());
        }

        public override void OnStart() => Progress.Add(GetStartProgress());

        /// <summary>Runs while a counter request is under way, as another thread counting at that moment would.</summary>
        public Action? DuringSend;

        /// <summary>Every request that reached the transport (or the batch), with its body.</summary>
        public readonly List<(string Url, byte[]? Send)> Requests = [];

        public override byte[][] HttpConnect(string url, byte[]? send, bool check, bool split)
        {
            lock (Requests)
            {
                Requests.Add((url, send));
            }
            if (url.Contains("/counter.php", StringComparison.Ordinal))
            {
                DuringSend?.Invoke();
            }
            return base.HttpConnect(url, send, check, split);
        }

        public long Secret => userSecret_;

        public void SetIdentity(string userId, long secret)
        {
            userId_ = new DuvizUrurary.Secure.SecureString(userId);
            userSecret_ = secret;
        }
    }
}
