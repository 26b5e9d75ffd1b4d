/*
 * Runs the executable's game headless and checks it at two depths. Tests that stop at UntilBooted
 * look at the wiring: the port, the addresses, the log and the port file. Those that go on to
 * UntilStarted also see how the sign-in came out, because by then the boot screen has given way to
 * the title or the game has ended. The service, the configuration and the game's data are reached
 * through static members, so a second start within a test follows the order End, Reset, Start. The
 * port, the player and the counters carry over through what the first run stored.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DuvizUrurary.Account;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Platform;
using Game;
using Game.Form;

namespace Desktop.Tests;

/// <summary>
/// The executable's game with its servers: the built-in server, a configured one or none, chosen as the command line
/// and the settings say, and the account service's start once the boot screen starts it.
/// </summary>
public sealed class StartPathServerTests : StartPathServerTest
{
    /// <summary>
    /// The path from one start to the next without the account: the test waits only for the system
    /// save, so it reads nothing that depends on the sign-in.
    /// </summary>
    [Fact]
    public void The_built_in_server_runs_on_a_remembered_port_the_game_s_addresses_point_at_it_and_it_stops_after_the_last_frame()
    {
        Run first = Start([]);
        UntilBooted(first);

        Assert.False(ZorviBase.OfflineMode);
        // Kept in a local, because the server is null after End while the port is still compared
        // with the second run's.
        int port = first.Game.Server!.Port;
        string address = $"http://127.0.0.1:{port}/";
        Assert.Equal(address, first.Game.Address);
        Assert.Equal(port.ToString(CultureInfo.InvariantCulture),
            File.ReadAllText(Path.Combine(first.DataFolder, ServerWiring.PortFileName)).Trim());
        first.Host.Invoke(() =>
        {
            // Every address of the configuration points at the stand-in, over what the game's configuration merged;
            // the features without a server there are off.
            Assert.Equal((address, address), (ZorviBase.PublicHost, ZorviBase.DevelopHost));
            // The public and the development address are the same here, so either choice between
            // them leads to the built-in server.
            Assert.Equal((address, address), (Config.COM_PUB, Config.COM_DEV));
            Assert.Equal($"{address}sp/support/save.php?pid={Config.PID}", Config.URL_SP);
            Assert.Equal($"{address}sp/support/save.php?pid={Config.PID}", ZorviBase.URL_SP);
            Assert.Equal((address + "web/", address + "ncmb/"), (Config.ZORVI_ACOUNT_SERVER, Config.NUMB_SERVER));
            Assert.Equal(("", ""), (Config.ZORVI_NOTIFICATION_SERVER, Config.ANALYTICS_URL));
        });

        // The server has to let go of the port here, or the second start could not bind it again.
        End(first);
        Assert.Null(first.Game.Server);
        Assert.False(Listening(port), "the stand-in still listens after the last frame");

        // The next start listens on the same port, so that queued addresses stay good.
        Reset();
        Run second = Start([]);
        UntilBooted(second);
        Assert.Equal(port, second.Game.Server!.Port);
    }

    [Fact]
    public void The_boot_screen_signs_in_a_first_start_as_one_new_user_kept_in_the_system_record_and_the_next_start_as_the_same_whose_Start_opens_a_new_game()
    {
        Run first = Start([]);
        UntilStarted(first);

        Assert.IsType<TitleForm>(FormManager.GetInstance().GetCurrentForm());
        // The sign-in of a first start creates exactly one user on the server.
        Assert.Equal(1, first.Game.Server!.UserCount());
        first.Host.Invoke(() =>
        {
            // Everything loaded, and the title's tune (or the music that follows it) plays.
            AppData game = AppData.GetInstance();
            // Reaching LOAD_MAX shows that the boot's loading ran to its end; the checks that
            // follow look at what it left behind.
            Assert.Equal(BootForm.LOAD_MAX, game.frmBoot_!.loadCnt_);
            Assert.All(new object?[] { game.resSound_, game.resInterface_, game.resNum_, game.resCom_, game.resGame_, game.resBody_,
                game.resBG_, game.resGakkou_ }, Assert.NotNull);
            Assert.NotEmpty(game.characters_);
            Assert.NotEmpty(game.mapData_);
            // A sound that is not loaded gives null, which does not equal PLAYING, so it counts as
            // silent instead of throwing.
            Assert.Contains(new[] { TitleForm.SOUND_TITLE_TUNE, TitleForm.BGM_TITLE },
                id => game.GetSound(id)?.GetState() == DuvizUrurary.Resource.SoundBase.PLAYING);
        });
        // Read while the first game still runs, because Reset clears the way for another service
        // before the comparison.
        string user = first.Host.Invoke(() => Service.GetUserId());
        (int agreed, int boots) = first.Host.Invoke(() =>
        {
            // The system record as stored, read back with the game's reader.
            AppData app = AppData.GetInstance();
            app.LoadSystem(null);
            return (app.GetSysInt(AppData.SYSSAVEI_FIRST_BOOT), app.GetSysInt(AppData.SYSSAVEI_BOOT_NUM));
        });
        // The agreement is stored as 1, set by the agree button that UntilStarted presses, and
        // this was the first boot.
        Assert.Equal((1, 1), (agreed, boots));
        // Agreeing to the terms is the consent to page views.
        Assert.True(AnalyticsTracker.Consent);
        End(first);

        Reset();
        Run second = Start([]);
        UntilStarted(second);
        Assert.IsType<TitleForm>(FormManager.GetInstance().GetCurrentForm());
        // Still one: a second start that signed up again instead of signing in would make it two.
        Assert.Equal(1, second.Game.Server!.UserCount());
        Assert.Equal(user, second.Host.Invoke(() => Service.GetUserId()));
        // The stored count went from 1 to 2, so the second boot continued the first one's record.
        Assert.Equal(2, second.Host.Invoke(() => AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_BOOT_NUM)));
        // The boot read the agreement back as the consent.
        Assert.True(AnalyticsTracker.Consent);

        // Start on the empty slot: the first select only ends the animation, the next makes a new game and opens the home.
        for (int press = 0; press < 2; press++)
        {
            // The menu entry is chosen again before each click, so the second press does not
            // depend on what the first left selected.
            second.Host.Invoke(() =>
            {
                ((TitleForm)FormManager.GetInstance().GetCurrentForm()!).SetTouchValue(Game.View.GameView.VALUE_SELMENU, TitleForm.MENU_START);
                DuvizUrurary.App.Canvas.GetInstance().KeyClick(DuvizUrurary.App.Canvas.KEY_SELECT);
            });
            // A few frames between the presses let the title act on one click before the next
            // arrives.
            second.Host.RunFrames(3);
        }
        // The home opens with the new-game screen over it while the club has no name.
        second.Host.RunFramesUntil(() => FormManager.GetInstance().GetTopForm() is GameForm or SubForm { type_: SubForm.TYPE_NEW_GAME });
        second.Host.Invoke(() =>
        {
            // The new game exists in memory, while the date kept for the first slot is still 0:
            // opening a game does not yet set that date.
            Assert.NotNull(AppData.GetInstance().save_);
            Assert.Equal(0, AppData.GetInstance().GetSysInt(AppData.SYSSAVEI_SAVE1_DATE));
        });
    }

    [Fact]
    public void A_remembered_port_that_cannot_be_bound_starts_the_game_offline_and_says_why()
    {
        // The listener takes a port the system picks and holds it until the finally block, so the
        // game's server cannot have it.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            // The number is known only once the listener has started, since it asked for port 0.
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            Directory.CreateDirectory(Path.Combine(Root, "data"));
            // Written where the run will look for its remembered port, and before Start reads it.
            File.WriteAllText(Path.Combine(Root, "data", ServerWiring.PortFileName), port + "\n");

            Run run = Start([]);
            UntilBooted(run);

            Assert.Null(run.Game.Server);
            // With neither a server nor an address, the game has nowhere to send a request, which
            // the count below confirms.
            Assert.Null(run.Game.Address);
            Assert.True(ZorviBase.OfflineMode);
            Assert.Contains(Log(run, EngineLogLevel.Warning), l => l.Contains($"127.0.0.1:{port}", StringComparison.Ordinal)
                && l.EndsWith("playing offline.", StringComparison.Ordinal));
            Assert.Equal(0, run.Web.Requests);
            // The port stays remembered for the next start.
            Assert.Equal(port.ToString(CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(Root, "data", ServerWiring.PortFileName)).Trim());
        }
        finally
        {
            taken.Stop();
        }
    }

    [Fact]
    public void Offline_starts_no_server_and_the_game_boots_without_a_request()
    {
        // The setting offers a server at the same time, so the option has to win for the rest to
        // hold.
        Run run = Start(["--offline"], new() { [ServerChoice.ServerVariable] = "https://example.org/" });
        UntilBooted(run);

        Assert.Null(run.Game.Server);
        Assert.Null(run.Game.Address);
        Assert.True(ZorviBase.OfflineMode);
        Assert.Contains("Playing offline (--offline): no server is asked.", Log(run, EngineLogLevel.Info));
        Assert.Equal(0, run.Web.Requests);
        // The port file comes with a running server, so an offline start in a fresh folder leaves
        // none.
        Assert.False(File.Exists(Path.Combine(run.DataFolder, ServerWiring.PortFileName)));
    }

    [Fact]
    public void Once_the_boot_screen_starts_the_online_services_the_game_signs_in_against_the_built_in_server_as_the_same_player_at_every_start()
    {
        // In a first start UntilStarted also agrees to the terms, without which the boot would not
        // get to the title.
        Run first = Start([]);
        UntilStarted(first);

        Assert.False(ZorviBase.OfflineMode);
        // The title comes only after the service's start, so both states can be read without
        // further waiting.
        Assert.True(Service.IsLogin() && Service.IsStart());
        Assert.Equal(100, Service.GetStartProgress());
        // A player's build: the identity settles on the public servers.
        Assert.Equal(1, Service.GetAccountType());
        // Nine digits, the first not zero: 100000000 is the lowest value that fits.
        Assert.Matches("^[1-9][0-9]{8}$", Service.GetUserId());
        Assert.Matches("^[1-9][0-9]{8}$", Service.GetFriendId());
        Assert.Equal(first.Game.Address, Service.GetHost());
        Assert.Equal(Service.GetHost(), Service.COMMON_SERVER);
        // The boot counters reached it after the login.
        Assert.Equal(1, first.Game.Server!.CounterTotal(0, 0, "first_boot"));
        Assert.Equal(1, first.Game.Server.CounterTotal(0, 0, "boot"));
        // The id is taken from the first run's service before End and Reset, to be compared with
        // the second's.
        string user = Service.GetUserId();
        End(first);

        Reset();
        Run second = Start([]);
        UntilStarted(second);
        Assert.Equal(user, Service.GetUserId());
        Assert.Equal(2, Service.GetStartCount());
        // Each run adds one boot, and the server still has the first run's after its own restart.
        Assert.Equal(2, second.Game.Server!.CounterTotal(0, 0, "boot"));
    }

    [Fact]
    public void Once_the_game_signs_in_neither_log_holds_the_players_secret_and_the_servers_lines_hold_no_ids()
    {
        // Has to come before Start, so that the lines written during the sign-in are part of what
        // is searched.
        Config.PRINT = true;
        Run run = Start([]);
        UntilStarted(run);
        // Adds a request made after the sign-in, so the search covers more than the login.
        OnWorker(run, () => ZorviBase.Connect("counter.php?values=seen%2B1"));

        // The field is found by name and has to hold a long: a rename or another type throws here,
        // so the test cannot pass without the real value.
        long secret = (long)typeof(ZorviBase)
            .GetField("userSecret_", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(Service)!;
        Assert.NotEqual(0, secret);
        IReadOnlyList<EngineLogEntry> lines = run.Host.Engine.LogRecord.Entries;
        // Shows that the server's lines reach this log at all; without it the searches below could
        // pass on nothing.
        Assert.Contains(lines, l => l.Message.StartsWith("GET login.php 200 ", StringComparison.Ordinal));
        string hex = secret.ToString("x16", CultureInfo.InvariantCulture);
        // The secret may appear in no line, in neither notation; hexadecimal letters match in
        // either case.
        Assert.DoesNotContain(lines, l => l.Message.Contains(hex, StringComparison.OrdinalIgnoreCase)
            || l.Message.Contains(secret.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // The ids are forbidden only in lines that start with "GET ", the form of the server's
        // request lines.
        Assert.DoesNotContain(lines, l => l.Message.StartsWith("GET ", StringComparison.Ordinal)
            && (l.Message.Contains(Service.GetUserId(), StringComparison.Ordinal) || l.Message.Contains(Service.GetFriendId(), StringComparison.Ordinal)));
    }

    [Fact]
    public void Once_the_boot_screen_starts_the_online_services_a_network_failure_of_its_login_asks_to_retry_then_plays_offline()
    {
        var questions = new List<string>();
        // A loopback address may use plain http, so the start accepts it, and the failure comes
        // only when the login finds nobody listening.
        Run run = Start(["--server", $"http://127.0.0.1:{ClosedPort()}/"]);
        UntilStarted(run, questions);

        // The list takes "asked" for the connection question and "told" for the error dialog, so a
        // single entry means one question and no error.
        Assert.Single(questions);
        Assert.True(ZorviBase.OfflineMode);
        Assert.True(Service.IsLogin() && Service.IsStart());
        Assert.Equal(100, Service.GetStartProgress());
        // Cancelling the retry means the login is sent once and nothing after it.
        Assert.Equal(1, run.Web.Requests);
    }

    [Fact]
    public void Once_the_boot_screen_starts_the_online_services_a_refusal_of_its_login_by_the_server_fails_the_boot()
    {
        Run run = Start([]);
        // The server exists as soon as Start returns, and the frames that lead to the login have
        // not run yet, so the failures are in place in time.
        run.Game.Server!.FailNext("login.php", 3);
        UntilStarted(run);

        // The server did answer, so the game neither turns to offline play nor counts as signed
        // in.
        Assert.False(ZorviBase.OfflineMode);
        Assert.False(Service.IsLogin() || Service.IsStart());
        // UntilStarted stops at the title or when no form is left. Not being at the title means
        // the second: the answer to the error dialog ended the game.
        Assert.IsNotType<Game.Form.TitleForm>(Game.Form.FormManager.GetInstance().GetCurrentForm());
    }

    [Fact]
    public void Once_the_boot_screen_starts_the_online_services_offline_the_service_starts_without_a_request()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);

        // Offline the service reports itself signed in and started all the same, so the boot goes
        // on to the title.
        Assert.True(Service.IsLogin() && Service.IsStart());
        Assert.Equal(100, Service.GetStartProgress());
        Assert.Equal(0, run.Web.Requests);
    }
}
