/*
 * Checks which server a service picks at Init and what Start verifies before it logs in. The
 * choice depends on Config.DEBUG, on offline mode and on whether the saved identity belongs to the
 * public or the development server. PublicBlock produces a public identity, Initialised feeds it
 * to a new ChoosingZorvi with scripted dialog answers, and the tests compare the dialogs shown
 * with the host that results. The later tests call Start with the network check failing, or with a
 * public host that deserves a warning.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Platform;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class StartChecksTests : ServiceTest
{
    private const string DevHost = "https://dev.test/";
    /// <summary>
    /// Says that the user ID belongs to the production server and asks whether to connect to it.
    /// The two texts below confirm the production and the development server. Dialog texts are
    /// compared exactly, line break included.
    /// </summary>
    private const string AskPublic = "本番サーバーのユーザーIDです。\n本番サーバーへ接続しますか？";
    private const string ConfirmPublic = "本番サーバーへ接続します。";
    private const string ConfirmDevelop = "開発サーバーへ接続します。";

    public StartChecksTests()
    {
        // Two different addresses, so that COMMON_SERVER shows which side was chosen.
        Config.COM_DEV = "http://comdev.test/";
        Config.COM_PUB = "http://compub.test/";
        Config.DEBUG = false;
    }

    private ChoosingZorvi Initialised(byte[]? block, params int[] answers)
    {
        var service = new ChoosingZorvi();
        // The answers must be queued before Init, because Init itself shows the dialogs.
        foreach (int answer in answers)
        {
            service.Answers.Enqueue(answer);
        }
        Host.Invoke(() => service.Init(123, DevHost, Server.BaseUrl, block, ZorviBase.NETLEVEL_HIGH));
        return service;
    }

    /// <summary>A save block whose identity belongs to the public server (account type 1).</summary>
    private byte[] PublicBlock()
    {
        // Call this while Config.DEBUG is still false, since in development mode the identity
        // would not be a public one. Offline mode is static and must be off again before the
        // caller's own Init, or that Init would show no server dialog.
        ZorviBase.SetOfflineMode(true);
        ChoosingZorvi service = Initialised(null);
        OnWorker(service.Start);
        ZorviBase.SetOfflineMode(false);
        Assert.Equal(1, service.GetAccountType());
        return service.Saved!;
    }

    /// <summary>
    /// Each row holds the answers, the number of dialogs and whether the public server wins. A
    /// round takes two dialogs, the choice and its confirmation, so YES, NO, NO, YES is a rejected
    /// public choice followed by a confirmed development one: four dialogs, development server.
    /// </summary>
    public static TheoryData<int[], int, bool> Choices => new()
    {
        { [Dialog.BUTTON_YES, Dialog.BUTTON_YES], 2, true },
        { [Dialog.BUTTON_NO, Dialog.BUTTON_YES], 2, false },
        // An unconfirmed answer asks again from the start.
        { [Dialog.BUTTON_YES, Dialog.BUTTON_NO, Dialog.BUTTON_NO, Dialog.BUTTON_YES], 4, false },
        { [Dialog.BUTTON_NO, Dialog.BUTTON_NO, Dialog.BUTTON_YES, Dialog.BUTTON_YES], 4, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void InDevelopmentAPublicIdentityAsksWhichServerToUse(int[] answers, int shown, bool publicServer)
    {
        byte[] block = PublicBlock();
        Config.DEBUG = true;
        ChoosingZorvi service = Initialised(block, answers);

        Assert.Equal(shown, service.Shown.Count);
        Assert.Equal((Dialog.DIALOG_YESNOCANCEL, AskPublic), service.Shown[0]);
        Assert.Equal((Dialog.DIALOG_YESNO, publicServer ? ConfirmPublic : ConfirmDevelop), service.Shown[^1]);
        Assert.Equal(publicServer ? Server.BaseUrl : DevHost, service.GetHost());
        // Choosing the development server also turns the account type from 1 to 0, so the identity
        // follows the host.
        Assert.Equal(publicServer ? 1 : 0, service.GetAccountType());
        Assert.Equal(publicServer ? Config.COM_PUB : Config.COM_DEV, service.COMMON_SERVER);
        Assert.True(service.IsInit());
    }

    [Fact]
    public void ADevelopmentIdentityOutsideDevelopmentModeIsToldOnceAndStaysOnTheDevelopmentServer()
    {
        byte[] block = PublicBlock();
        Config.DEBUG = true;
        // Declining the public server and confirming gives a development identity. Init alone has
        // saved it, as Start is not called here.
        byte[] develop = Initialised(block, Dialog.BUTTON_NO, Dialog.BUTTON_YES).Saved!;
        Config.DEBUG = false;

        ChoosingZorvi service = Initialised(develop);

        Assert.Equal([(Dialog.DIALOG_INFO, "開発サーバーのユーザーIDです。\n開発サーバーへ接続します。")], service.Shown);
        Assert.Equal(DevHost, service.GetHost());
        Assert.Equal(Config.COM_DEV, service.COMMON_SERVER);
    }

    [Fact]
    public void WithTheInGameDialogAPublicIdentityIsOnlyAnnounced()
    {
        byte[] block = PublicBlock();
        Config.DEBUG = true;
        // With this switch the yes/no question becomes a plain notice, and the public server is
        // used without a choice.
        Config.GUI_DIALOG = true;
        ChoosingZorvi service = Initialised(block);
        Assert.Equal([(Dialog.DIALOG_INFO, "本番サーバーのユーザーIDです。\n本番サーバーへ接続します。")], service.Shown);
        Assert.Equal(Server.BaseUrl, service.GetHost());
    }

    [Fact]
    public void OfflineNoServerDialogIsShown()
    {
        byte[] block = PublicBlock();
        Config.DEBUG = true;
        ZorviBase.SetOfflineMode(true);
        // The queued cancel is a trap: a dialog shown by mistake would take it and leave the host
        // unset.
        ChoosingZorvi service = Initialised(block, Dialog.BUTTON_CANCEL);
        Assert.Empty(service.Shown);
        Assert.Equal(Server.BaseUrl, service.GetHost());
    }

    [Fact]
    public void CancellingTheServerChoiceClosesTheApplicationWithTheServiceMarkedInitialised()
    {
        byte[] block = PublicBlock();
        Config.DEBUG = true;
        // No scripted answer: the real dialog is shown, and closing it answers cancel.
        ChoosingZorvi service = Initialised(block);
        Assert.Equal([(Dialog.DIALOG_YESNOCANCEL, AskPublic)], service.Shown);
        Assert.True(App.IsTermination());
        // Init marks the service before a host is chosen, so after a cancel IsInit is true while
        // GetHost is still null.
        Assert.True(service.IsInit());
        Assert.Null(service.GetHost());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task WithoutANetworkADeclinedCheckClosesTheApplicationBeforeAnyRequest(bool inGameDialog)
    {
        Config.GUI_DIALOG = inGameDialog;
        ChoosingZorvi service = Initialised(null);
        service.Reachable = false;

        // OnWorker would run frames until the task completes, but here the application may
        // terminate first. Frames therefore stop at either event, and the wait that follows runs
        // none.
        Task start = Task.Factory.StartNew(service.Start, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Host.RunFramesUntil(() => start.IsCompleted || App.IsTermination());
        Wait.Until(() => start.IsCompleted, "the start to return");
        try
        {
            await start;
        }
        catch (JThreadAbortException)
        {
            // After termination a thread waiting for the main thread ends at its wait.
        }

        Assert.True(App.IsTermination());
        Assert.False(service.IsStart());
        Assert.False(service.IsLogin());
        // A missing login line in the server's log shows that Start gave up before sending it.
        Assert.DoesNotContain(ServerLog, line => line.Contains("login", StringComparison.Ordinal));
    }

    /// <summary>
    /// The check would fail in both rows, as Reachable is false. Either the low level or offline
    /// mode alone is enough to skip it.
    /// </summary>
    [Theory]
    [InlineData(ZorviBase.NETLEVEL_LOW, false)]
    [InlineData(ZorviBase.NETLEVEL_HIGH, true)]
    public void TheNetworkCheckIsSkippedAtTheLowLevelAndOffline(int level, bool offline)
    {
        ZorviBase.SetOfflineMode(offline);
        var service = new ChoosingZorvi { Reachable = false };
        Host.Invoke(() => service.Init(123, DevHost, Server.BaseUrl, null, level));
        OnWorker(service.Start);
        Assert.False(App.IsTermination());
        Assert.True(service.IsStart());
        Assert.True(service.IsLogin());
    }

    /// <summary>
    /// The numeric address is warned about even with no domain configured, and a host under the
    /// configured domain is too. The last row keeps an empty domain from matching every host.
    /// </summary>
    [Theory]
    [InlineData("http://192.168.0.1/", "", true)]
    [InlineData("http://games.rental.test/", "rental.test", true)]
    [InlineData("http://games.example.test/", "rental.test", false)]
    [InlineData("http://games.example.test/", "", false)]
    public void InDevelopmentAPublicHostLikelyBlockedAbroadIsPointedOut(string publicHost, string domain, bool warned)
    {
        Config.DEBUG = true;
        Config.HOST_WARNING_DOMAIN = domain;
        var service = new ChoosingZorvi();
        // In development mode the development host (the stand-in) is the one used.
        Host.Invoke(() => service.Init(123, Server.BaseUrl, publicHost, null, ZorviBase.NETLEVEL_HIGH));
        OnWorker(service.Start);
        // Says that the host may be blocked abroad and suggests registering a domain under another
        // name. The text must match an Info message of the engine log exactly, and login goes on
        // with or without it.
        string toast = "『" + publicHost + "』は海外でブロックされる可能性があります。\n別の名前でドメインを登録しましょう。";
        Assert.Equal(warned, Host.Engine.LogRecord.Messages(EngineLogLevel.Info).Contains(toast));
        Assert.True(service.IsLogin());
    }

    /// <summary>A service whose server-choice dialogs are answered from a script, and whose reachability can be turned off.</summary>
    private sealed class ChoosingZorvi : ZorviBase
    {
        public readonly Queue<int> Answers = new();
        public readonly List<(int Type, string Text)> Shown = [];
        public byte[]? Saved;
        public bool Reachable = true;

        public override string GetPackageName() => "x.y";

        public override string GetCountry() => "JP";

        public override void Save() => Saved = Write();

        public override bool CheckNetwork() => Reachable;

        protected override int ShowServerDialog(int type, string text)
        {
            // Recorded before answering, so dialogs without a scripted answer are listed too. With
            // the queue empty the call goes on to the real dialog.
            Shown.Add((type, text));
            return Answers.Count == 0 ? base.ShowServerDialog(type, text) : Answers.Dequeue();
        }
    }
}
