/*
 * Runs the server as a process of its own, has it confirm forty counter increments, kills it, and
 * then opens the same data folder with ServerFixture to see whether all forty are there. The
 * address comes from the process's first output line, and the id and secret from its login reply
 * are used again after the restart. The process must have ended before the second server opens the
 * folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Server.Tests;

/// <summary>The standalone server killed while it serves: what it answered OK is there when it starts again.</summary>
public sealed class KilledServerTests
{
    private const string Std = "c=JP&pid=318&ver=123&pkg=x.y";

    /// <summary>
    /// Relative and without a leading slash, to be joined to the client's BaseAddress.
    /// </summary>
    private static string Scrambled(string script, string plain) => "gm318/cgi/" + script + "?" + ServerFixture.Scramble(plain);

    [Fact]
    public async Task EverythingAKilledServerAnsweredOkIsKept()
    {
        string folder = Path.Combine(Path.GetTempPath(), "standin-" + Guid.NewGuid().ToString("N"));
        // The dotnet command sets this variable for what it launches, so the same host is used
        // again; when unset or empty, dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            // Redirecting the output requires this.
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "FightingClub.Server.dll"), "--port", "0", "--data", folder,
                     "--key", Convert.ToHexString(ServerFixture.Key),
                 })
        {
            // Added one by one, so a folder with spaces stays a single argument. Port 0 lets the
            // system pick a free port.
            start.ArgumentList.Add(arg);
        }
        string user;
        string secret;
        const int Steps = 40;
        using (Process server = Process.Start(start)!)
        {
            try
            {
                // The end of the output gives null, which becomes an empty string and fails the
                // next check with a readable message.
                string first = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) ?? "";
                Assert.StartsWith("serving on ", first, StringComparison.Ordinal);
                // Its request lines are read and dropped, so that its output never blocks it.
                _ = server.StandardOutput.ReadToEndAsync();
                using var http = new HttpClient { BaseAddress = new Uri(first["serving on ".Length..]) };
                string[] login = (await http.GetStringAsync(Scrambled("login.php", Std))).Split('\n');
                (user, secret) = (login[3], login[6]);
                // Each increment is confirmed before the next is sent, so none is under way when
                // the kill comes.
                for (int i = 0; i < Steps; i++)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, Scrambled("user_counter.php", "values=kept%2B1&userid=" + user + "&" + Std));
                    request.Headers.Add("X-User-Secret", secret);
                    using HttpResponseMessage reply = await http.SendAsync(request);
                    Assert.Equal("OK\n", await reply.Content.ReadAsStringAsync());
                }
            }
            finally
            {
                // Also reached when a check above fails, so no server process is left behind.
                server.Kill(entireProcessTree: true);
                // Kill only asks for the end; waiting makes sure the process has let go of the
                // database.
                await server.WaitForExitAsync();
            }
        }

        await using ServerFixture f = await ServerFixture.StartInAsync(folder);
        Assert.StartsWith("OK\n", (await f.ScriptAsync("login.php", Std + "&userid=" + user, secret)).Text, StringComparison.Ordinal);
        // The login alone proves little, since an unknown id with a secret is registered anew; a
        // total below forty means a confirmed write was lost.
        Assert.Equal(Steps, f.Server.CounterTotal(1, long.Parse(user, CultureInfo.InvariantCulture), "kept"));
    }
}
