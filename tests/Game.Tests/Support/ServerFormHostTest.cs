using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using FightingClub.Server;

namespace Game.Tests.Support;

/// <summary>
/// The light form host with the stand-in started in-process on 127.0.0.1:0 and the game service initialised
/// against it and logged in as a new user over the real transport, as the desktop edition points it at the built-in
/// server. The stand-in records the requests it decodes.
/// </summary>
public abstract class ServerFormHostTest : FormHostTest
{
    private static readonly byte[] Key = [4, 5, 6];

    protected ServerFormHostTest()
    {
        Config.PID = 318;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        ZorviBase.QueryKey = Key;
        Server = StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(Root, "server"), QueryKey = Key }).GetAwaiter().GetResult();
        Server.RecordRequests();
        ZorviBase.Servers = new ZorviBase.ServerSetup(Server.BaseUrl, "support");
        Host.Invoke(() =>
        {
            App.InitSystemSaveData();
            Service.Init(123, Server.BaseUrl, Server.BaseUrl, null, ZorviBase.NETLEVEL_LOW);
        });
        OnWorker(() => Service.ConnectLogin(false, false));
        Assert.True(Service.IsLogin());
    }

    protected StandInServer Server { get; }

    /// <summary>The service's user as the stand-in numbers it.</summary>
    protected long UserId => Service.GetUserIdInt();

    /// <summary>How many requests to <paramref name="script"/> the stand-in decoded so far.</summary>
    protected int Requests(string script) => Server.Received.Count(r => r.Script == script);

    /// <summary>Runs <paramref name="work"/> on a worker thread while the host plays the main thread, and passes on what it threw.</summary>
    protected void OnWorker(Action work)
    {
        Task task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Host.RunFramesUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the queue of background requests has been sent and its thread has ended.</summary>
    protected void UntilQueueSent() =>
        Host.RunFramesUntil(() => Service.GetConnectTasks().All(t => t.held_) && !IApplication.GetCurrentApp()!.IsAsyncConnectRunning());

    public override void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
