using DuvizUrurary.Util;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The start's version check against the stand-in's login reply, over loopback.</summary>
[Collection(GameGlobals.Name)]
public sealed class VersionCheckServerTests : ServerFormHostTest
{
    public VersionCheckServerTests()
    {
        Config.URL_SITE = "https://site.example/desktop";
    }

    private Task StartOnWorker() =>
        Task.Factory.StartNew(Service.Start, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // Runs frames until the worker ended, and passes on what it threw.
    private void Finish(Task task)
    {
        Host.RunFramesUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    private string[] Opened => Host.Invoke(() => Host.Engine.OpenedUrls.ToArray());

    // The login reply the stand-in gives this user, with line 1 naming the newest version.
    private string LoginReply(int latest) =>
        string.Join('\n', "OK", latest.ToString(System.Globalization.CultureInfo.InvariantCulture), ClockTime.GetTime().ToString(System.Globalization.CultureInfo.InvariantCulture),
            Service.GetUserId(), Service.GetFriendId(), "0", "0");

    [Fact]
    public void A_newer_version_on_the_server_shows_the_update_notice_and_its_button_opens_the_site_and_removes_every_form()
    {
        Server.ReplyNext("login.php", LoginReply(Service.GetAppliVersion() + 1));
        Task start = StartOnWorker();
        Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SubForm || start.IsCompleted);
        var notice = Assert.IsType<SubForm>(Top);
        Assert.Equal(ZorviService.VERSION_UP_TEXT, notice.text_);
        Assert.Equal(["了解"], notice.selectButtons_!);
        Assert.Empty(Opened);

        // The notice's only button, chosen with the confirming key once the notice has opened.
        Host.RunFramesUntil(() => notice.IsAlive() && notice.feedInFrame_ > 2);
        Host.Script.KeyDown(Host.NextFrame, Engine.Input.KeyCode.Return);
        Host.RunFrame();
        Host.Script.KeyUp(Host.NextFrame, Engine.Input.KeyCode.Return);
        Finish(start);

        string opened = Assert.Single(Opened);
        Assert.StartsWith(Config.URL_SITE, opened, StringComparison.Ordinal);
        // The worker asked for every form to go; the main thread removes them.
        Host.RunFramesUntil(() => FormManager.GetInstance().GetFormsNum() == 0);
        Assert.Equal(Service.GetAppliVersion() + 1, Service.GetLatestVersion());
    }

    [Fact]
    public void An_equal_version_starts_normally()
    {
        Server.ReplyNext("login.php", LoginReply(Service.GetAppliVersion()));
        int forms = Stack.Length;
        Task start = StartOnWorker();
        Finish(start);

        Assert.True(Service.IsStarted());
        Assert.Empty(Opened);
        Assert.Equal(forms, Stack.Length);
        Assert.IsNotType<SubForm>(Top);
    }

    [Fact]
    public void A_first_start_asks_for_no_line_up_and_from_the_second_the_stand_in_is_asked()
    {
        // The shipped line-up archive, without a list of its own.
        Packer.PackagedResources package = Package();
        var archive = new Packer.ArchiveBuilder();
        archive.Add(DuvizUrurary.Account.LineupManager.UPDATE_FILE, "t1"u8.ToArray());
        package.WriteArchive(DuvizUrurary.Account.LineupManager.LINEUP_RESOURCE, archive);
        package.WriteFileList();
        Assert.Equal(1, Service.GetStartCount());
        Finish(StartOnWorker());
        Assert.Equal(0, Requests("lineup.php"));

        // The next start of the program.
        Service.Reboot();
        Host.Invoke(() => Service.Init(123, Server.BaseUrl, Server.BaseUrl, null, DuvizUrurary.Account.ZorviBase.NETLEVEL_LOW));
        Assert.Equal(2, Service.GetStartCount());
        Finish(StartOnWorker());
        Assert.Equal(1, Requests("lineup.php"));
        Assert.False(Host.Invoke(() => App.lineup_));
    }
}
