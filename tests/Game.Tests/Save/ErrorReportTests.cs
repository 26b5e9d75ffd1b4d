/*
 * Checks what becomes of an exception that escapes a form's update, with the whole game running in
 * a headless host. Boot brings the game to its boot screen and sets up by hand the two conditions
 * that decide the outcome: a started service and a loaded game. Fail then pushes a form that
 * throws, and scripted keys, timed in frames from the next one, answer the dialog that follows.
 * The tests read the result from the top form, the number of forms left and the error text in the
 * system save.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Input;
using Game.Form;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Save;

/// <summary>An error escaping a frame of a loaded game is kept in the system save and offered as a report.</summary>
[Collection(GameGlobals.Name)]
public sealed class ErrorReportTests : GameStateTest
{
    private sealed class StartedService : Game.Account.ZorviService
    {
        /// <summary>
        /// Boot discards the instance, so constructing it has to be enough for the game to find a
        /// started service.
        /// </summary>
        public StartedService() => start_ = true;
    }

    private sealed class ThrowingForm(Exception error) : FormBase
    {
        public override bool Update() => throw error;
    }

    /// <summary>
    /// Returns a host whose boot form is alive; the caller disposes it. The two flags are
    /// independent, so a test can leave out either condition.
    /// </summary>
    private TestHost Boot(bool started, bool game)
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        var host = new TestHost(new Game.Main(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm { } boot && boot.IsAlive());
        host.Invoke(() =>
        {
            IApplication.Splash = null;
            if (started)
            {
                _ = new StartedService();
            }
            // Done in every case, as the held loader does not do it and the tests read the error
            // text even without a game.
            AppData.Current!.InitSystemSaveData();
            if (game)
            {
                // The school sheets have to be in place before NewGame.
                AppData.Current.resGakkou_ = SchoolSheets.Package();
                AppData.Current.NewGame(0, "club");
            }
        });
        return host;
    }

    /// <summary>
    /// The push itself does not throw: the error comes from the form's Update, so the caller has to
    /// run frames afterwards.
    /// </summary>
    private static void Fail(TestHost host, string message) =>
        host.Invoke(() => FormManager.GetInstance().Push(new ThrowingForm(new InvalidOperationException(message))));

    [Fact]
    public void Yes_keeps_the_error_and_shows_the_support_screen_in_crash_report_mode()
    {
        using TestHost host = Boot(true, true);
        Fail(host, "broken step");
        // Return alone takes the answer selected at first, which is yes; the three frames let the
        // error occur and the dialog come up.
        host.Script.Tap(host.NextFrame + 3, KeyCode.Return);
        host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SpForm);

        host.Invoke(() =>
        {
            var sp = (SpForm)FormManager.GetInstance().GetTopForm()!;
            Assert.True(sp.crashReport_);
            Assert.Contains("broken step", sp.exception_!.Message, StringComparison.Ordinal);
            string[] lines = SpForm.addErrorText_.Split('\n');
            Assert.StartsWith("国ｺｰﾄﾞ:", lines[0], StringComparison.Ordinal);
            Assert.StartsWith("pkg   :", lines[1], StringComparison.Ordinal);
            Assert.StartsWith("Human.Action   :0", lines[2], StringComparison.Ordinal);
            Assert.StartsWith("e:", lines[3], StringComparison.Ordinal);
            // The error with the stacked forms, of which the log keeps the last 1024 characters: how much of the
            // error's start that leaves depends on its stack trace, whose file paths are the checkout's.
            string report = sp.exception_.ToString() + ":BootForm\nThrowingForm\n";
            // A report of 1500 characters, for example, is expected from index 476 on, while one
            // of 1024 or fewer is expected whole.
            string kept = report.Length > AppData.SYSSAVE_ERROR_MAX ? report[^AppData.SYSSAVE_ERROR_MAX..] : report;
            Assert.Equal(kept, AppData.Current!.GetSysString(AppData.SYSSAVES_ERROR));
            // Loading before comparing again shows that the text survives a reload and was not
            // only held in memory.
            Assert.True(AppData.Current.LoadSystem(null));
            Assert.Equal(kept, AppData.Current.GetSysString(AppData.SYSSAVES_ERROR));
        });
    }

    [Fact]
    public void No_removes_every_form()
    {
        using TestHost host = Boot(true, true);
        Fail(host, "broken step");
        // The arrow moves the selection off yes, and Return confirms three frames later.
        host.Script.Tap(host.NextFrame + 3, KeyCode.RightArrow);
        host.Script.Tap(host.NextFrame + 6, KeyCode.Return);
        // Fewer frames than asked for means that the application ended by itself.
        Assert.True(host.RunFrames(20) < 20, "the application kept running");
        Assert.Equal(0, host.Invoke(() => FormManager.GetInstance().Count));
    }

    /// <summary>
    /// Each case lacks just one of the two conditions, so neither is enough alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_running_service_or_a_game_nothing_is_stored(bool started, bool game)
    {
        using TestHost host = Boot(started, game);
        Fail(host, "broken step");
        host.Script.Tap(host.NextFrame + 3, KeyCode.Return);
        Assert.True(host.RunFrames(20) < 20, "the application kept running");
        Assert.Equal("", host.Invoke(() => AppData.Current!.GetSysString(AppData.SYSSAVES_ERROR)));
        host.Invoke(() =>
        {
            byte[] stored = RecordStore.ReadRecord(AppData.RS_SYSTEM, AppData.RSSYS_SYSSAVE);
            // An empty record means no system save was written; one that exists has to load and
            // hold no error text.
            Assert.True(stored.Length == 0 || AppData.Current!.LoadSystem(stored));
            Assert.Equal("", AppData.Current!.GetSysString(AppData.SYSSAVES_ERROR));
        });
    }

    [Fact]
    public void Holding_the_pound_key_while_answering_the_plain_error_opens_the_support_screen_instead_of_ending()
    {
        using TestHost host = Boot(false, false);
        Fail(host, "broken step");
        // The error dialog is up from the next frame; the key goes down while it shows and stays down.
        host.Script.KeyDown(host.NextFrame + 3, KeyCode.KeypadDivide);
        // The other key has no release scripted, so it is still down when Return answers the
        // dialog.
        host.Script.Tap(host.NextFrame + 6, KeyCode.Return);
        host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is SpForm);
        host.RunFrames(3);

        host.Invoke(() =>
        {
            FormManager forms = FormManager.GetInstance();
            var sp = Assert.IsType<SpForm>(forms.GetTopForm());
            Assert.Contains("broken step", sp.exception_!.Message, StringComparison.Ordinal);
            // Only the support screen is left: the boot form and the throwing form are both gone.
            Assert.Equal(1, forms.Count);
            Assert.Equal("", AppData.Current!.GetSysString(AppData.SYSSAVES_ERROR));
        });
    }
}
