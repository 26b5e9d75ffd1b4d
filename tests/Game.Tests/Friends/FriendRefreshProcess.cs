using System.Runtime.CompilerServices;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Game.Account;
using Game.Form;
using TestSupport;

namespace Game.Tests.Friends;

using Storage = DuvizUrurary.IO.Storage;

/// <summary>
/// A game process that is killed inside a friend list refresh: this test assembly started on its own with
/// <see cref="Variable"/> holding the data folder and the stand-in's address (see <see cref="WriterProcess"/>). It
/// starts the game's service over the system save, registers a nickname, refreshes the friend list once (which saves
/// the system record), queues the login date log and saves, reports generation 1, and refreshes again, which the
/// stand-in holds until the kill.
/// </summary>
internal static class FriendRefreshProcess
{
    public const string Variable = "GAME_TESTS_FRIEND_REFRESH";

    public static readonly byte[] Key = [7, 8, 9];

    private sealed class BareApplication : IApplication
    {
        public BareApplication()
        {
            Forms = new FormManagerBase();
            Init(this);
            Forms.Push(new FormBase());
        }

        public FormManagerBase Forms { get; }

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
        }
    }

#pragma warning disable CA2255 // The process must take over before the test framework's entry point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked() => WriterProcess.TakeOverWhenAsked(Variable, value =>
    {
        string[] parts = value.Split('\n');
        using TestHost host = Host(parts[0]);
        ZorviService service = Start(host, parts[0], parts[1]);
        MyFriend friends = MyFriend.GetInstance();
        host.Invoke(() => friends.SetFriendName("Kai\b"));
        WriterProcess.Ready();
        OnWorker(host, friends.RefreshFriendList);
        host.Invoke(() =>
        {
            friends.CgiLoginDateLog("20240105_093007", "20240104_220000");
            service.Save();
        });
        WriterProcess.Saved(1);
        OnWorker(host, friends.RefreshFriendList);
        WriterProcess.Saved(2);
    });

    /// <summary>A headless host over the data folder, playing the main thread.</summary>
    public static TestHost Host(string folder)
    {
        Storage.DataPathSource = () => folder;
        string resources = Path.Combine(folder, "..", "resources");
        Directory.CreateDirectory(resources);
        return new TestHost(new BareApplication(), new HeadlessOptions { FolderRoot = folder, PackagedResourcesPath = resources });
    }

    /// <summary>The game's start as far as the friend service needs it: the system save, the service over its block, the login.</summary>
    public static ZorviService Start(TestHost host, string folder, string server)
    {
        _ = folder;
        Config.PID = 318;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        ZorviBase.QueryKey = Key;
        ZorviBase.Servers = new ZorviBase.ServerSetup(server, "support");
        ZorviService service = null!;
        host.Invoke(() =>
        {
            AppData app = AppData.GetInstance();
            BootForm.LoadSystemSave();
            service = ZorviService.GetInstance();
            service.Init(123, server, server, app.sysSave_.bins![AppData.SYSSAVEB_ZORVI_SERVICE], ZorviBase.NETLEVEL_LOW);
        });
        OnWorker(host, () => service.ConnectLogin(false, false));
        return service;
    }

    public static void OnWorker(TestHost host, Action work)
    {
        var task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        host.RunFramesUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }
}
