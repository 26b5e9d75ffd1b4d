using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Engine.Platform;

namespace Desktop.Tests;

/// <summary>The stand-in's account service signing in through the server wiring, or playing offline.</summary>
public sealed class StandInServiceTests : StandInServiceTest
{
    /// <summary>
    /// Reads the numbers back from the log in the order they were written: "Start progress 25"
    /// gives 25. A line with other text after the prefix makes int.Parse throw, so it fails the
    /// test instead of being passed over.
    /// </summary>
    private static List<int> Progress(Run run) =>
    [
        .. Log(run, EngineLogLevel.Info).Where(l => l.StartsWith("Start progress ", StringComparison.Ordinal))
            .Select(l => int.Parse(l["Start progress ".Length..], CultureInfo.InvariantCulture)),
    ];

    [Fact]
    public void The_built_in_server_runs_on_a_remembered_port_and_the_service_signs_in_against_it_at_every_start()
    {
        Run first = Start([]);
        UntilStarted(first);

        Assert.False(ZorviBase.OfflineMode);
        // The whole list is compared in order, so a step that is missing, repeated or out of turn
        // fails.
        Assert.Equal([0, 12, 25, 50, 100], Progress(first));
        DesktopService service = Service(first);
        Assert.True(service.IsLogin() && service.IsStart());
        // A player's build: the identity settles on the public servers.
        Assert.Equal(1, service.GetAccountType());
        // Nine digits with no leading zero, so from 100000000 to 999999999.
        Assert.Matches("^[1-9][0-9]{8}$", service.GetUserId());
        Assert.Matches("^[1-9][0-9]{8}$", service.GetFriendId());
        // Taken into a local now, because the server is gone once the run has ended and the port
        // is still needed then.
        int port = first.Game.Server!.Port;
        Assert.Equal(port.ToString(CultureInfo.InvariantCulture),
            File.ReadAllText(Path.Combine(first.DataFolder, ServerWiring.PortFileName)).Trim());
        // The host ends with a slash, which lets the checks below append "web/" and "ncmb/"
        // directly.
        Assert.Equal($"http://127.0.0.1:{port}/", service.GetHost());
        // Every address of the configuration points at the stand-in; the features without a server there are off.
        Assert.Equal(service.GetHost(), service.COMMON_SERVER);
        Assert.Equal($"http://127.0.0.1:{port}/sp/support/save.php?pid={Config.PID}", Config.URL_SP);
        Assert.Equal($"http://127.0.0.1:{port}/sp/support/save.php?pid={Config.PID}", ZorviBase.URL_SP);
        Assert.Equal((service.GetHost() + "web/", service.GetHost() + "ncmb/"), (Config.ZORVI_ACOUNT_SERVER, Config.NUMB_SERVER));
        Assert.Equal(("", ""), (Config.ZORVI_NOTIFICATION_SERVER, Config.ANALYTICS_URL));
        // The boot counters reached it after the login.
        Assert.Equal(1, first.Game.Server.CounterTotal(0, 0, "first_boot"));
        Assert.Equal(1, first.Game.Server.CounterTotal(0, 0, "boot"));
        string user = service.GetUserId();
        if (!OperatingSystem.IsWindows())
        {
            // The comparison is exact: a right for the group or for others fails it as surely as a
            // missing one for the owner. Windows has no such modes, and the call throws there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(Path.Combine(first.DataFolder, DesktopService.BlockFileName)));
        }

        // The first run has to end before the second starts, or its server would still hold the
        // port.
        End(first);
        Assert.Null(first.Game.Server);
        Assert.False(Listening(port), "the stand-in still listens after the last frame");

        // The next start listens on the same port, so queued addresses stay good, and signs in as the same player.
        DuvizUrurary.FrameworkState.ResetAll();
        Run second = Start([]);
        UntilStarted(second);
        Assert.Equal(port, second.Game.Server!.Port);
        Assert.Equal(user, Service(second).GetUserId());
        Assert.Equal(2, Service(second).GetStartCount());
        // One boot from each run: the server's counters outlast its restart, as the player does.
        Assert.Equal(2, second.Game.Server.CounterTotal(0, 0, "boot"));
    }

    [Fact]
    public void Neither_log_holds_the_players_secret_and_the_servers_lines_hold_no_ids()
    {
        // Set before the start, so that the login's own requests fall under the setting too.
        Config.PRINT = true;
        Run run = Start([]);
        UntilStarted(run);
        // One more request after the login, with a query of its own; the escaped %2B stands for a
        // plus sign.
        OnWorker(run, () => ZorviBase.Connect("counter.php?values=seen%2B1"));

        long secret = SecretOf(run);
        // An unset secret would leave the searches below with nothing real to look for.
        Assert.NotEqual(0, secret);
        IReadOnlyList<EngineLogEntry> lines = run.Host.Engine.LogRecord.Entries;
        // These two lines must be present, since the searches for forbidden text would also pass
        // on an empty log.
        Assert.Contains(lines, l => l.Message.StartsWith("[URL] ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Message.StartsWith("GET login.php 200 ", StringComparison.Ordinal));
        // Sixteen digits padded with zeros, so 255 is looked for as 00000000000000ff; the decimal
        // form is searched as well.
        string hex = secret.ToString("x16", CultureInfo.InvariantCulture);
        Assert.DoesNotContain(lines, l => l.Message.Contains(hex, StringComparison.OrdinalIgnoreCase)
            || l.Message.Contains(secret.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // Only the lines that start with "GET " are held to this; an id in another line does not
        // fail the test.
        Assert.DoesNotContain(lines, l => l.Message.StartsWith("GET ", StringComparison.Ordinal)
            && (l.Message.Contains(Service(run).GetUserId(), StringComparison.Ordinal) || l.Message.Contains(Service(run).GetFriendId(), StringComparison.Ordinal)));
    }

    // The secret as the save block holds it: the reserved int64 after the identity.
    private static long SecretOf(Run run) => (long)typeof(ZorviBase)
        .GetField("userSecret_", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
        .GetValue(Service(run))!;

    [Fact]
    public void A_remembered_port_that_cannot_be_bound_starts_the_stand_in_offline_and_says_why()
    {
        // Port 0 lets the system pick a free port, and the open listener keeps it occupied for the
        // whole test.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            Directory.CreateDirectory(Path.Combine(Root, "data"));
            // The file has to be there before Start, which then finds a remembered port it cannot
            // bind.
            File.WriteAllText(Path.Combine(Root, "data", ServerWiring.PortFileName), port + "\n");

            Run run = Start([]);
            UntilStarted(run);

            Assert.Null(run.Game.Server);
            Assert.True(ZorviBase.OfflineMode);
            Assert.Contains(Log(run, EngineLogLevel.Warning), l => l.Contains($"127.0.0.1:{port}", StringComparison.Ordinal)
                && l.EndsWith("playing offline.", StringComparison.Ordinal));
            Assert.True(Service(run).IsLogin());
            Assert.Equal(100, Service(run).GetStartProgress());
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
    public void A_network_failure_of_the_start_login_asks_to_retry_then_plays_offline()
    {
        var questions = new List<string>();
        // Nothing listens at this address, so the login fails in the network and not by a server's
        // answer.
        Run run = Start(["--server", $"http://127.0.0.1:{ClosedPort()}/"]);
        UntilStarted(run, questions);

        Assert.Null(run.Game.Server);
        // "Cancel" settles it: a second question would add a second entry.
        Assert.Single(questions);
        Assert.True(ZorviBase.OfflineMode);
        Assert.True(Service(run).IsLogin() && Service(run).IsStart());
        Assert.Equal(100, Progress(run)[^1]);
        // The failed login is the one request; after the switch to offline no other follows.
        Assert.Equal(1, run.Web.Requests);
        Assert.Contains("The account service started offline.", Log(run, EngineLogLevel.Info));
    }

    [Fact]
    public void A_refusal_of_the_start_login_by_the_server_still_fails_the_start()
    {
        Run run = Start([]);
        // Arranged after Start, which brings the server up, and before the frames in which the
        // service signs in.
        run.Game.Server!.FailNext("login.php", 3);
        UntilStarted(run);

        // A refusal is an answer from a reachable server, so it does not lead to offline play as a
        // network failure does.
        Assert.False(ZorviBase.OfflineMode);
        Assert.False(Service(run).IsLogin() || Service(run).IsStart());
        Assert.Contains(Log(run, EngineLogLevel.Error), l => l.StartsWith("The account service did not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_starts_no_server_and_the_service_starts_without_a_request()
    {
        // The setting names a server as well, so the test also shows that the option overrides it.
        Run run = Start(["--offline"], new() { [ServerChoice.ServerVariable] = "https://example.org/" });
        UntilStarted(run);

        Assert.Null(run.Game.Server);
        Assert.Null(run.Game.Address);
        Assert.True(ZorviBase.OfflineMode);
        Assert.True(Service(run).IsLogin() && Service(run).IsStart());
        Assert.Equal(100, Progress(run)[^1]);
        Assert.Equal(0, run.Web.Requests);
        // No server ran, so there is no port to remember.
        Assert.False(File.Exists(Path.Combine(run.DataFolder, ServerWiring.PortFileName)));
    }
}
