namespace Server.Tests;

public sealed class StandInServerTests
{
    /// <summary>
    /// It holds no userid, so a login with it registers a new user; tests append "&amp;userid=" to
    /// log in as a known one.
    /// </summary>
    private const string Plain = "c=JP&pkg=x.y&r=0&pid=318&ver=123";

    [Fact]
    public async Task RegistrationIssuesIdsAndSecretThatLaterLoginsMustPresent()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (int status, string text) = await f.ScriptAsync("login.php", Plain);
        Assert.Equal(200, status);
        string[] lines = text.Split('\n');
        Assert.Equal("OK", lines[0]);
        Assert.Equal(7, lines.Length);
        Assert.Equal("1700000000000", lines[2]);
        Assert.Matches("^[1-9][0-9]{8}$", lines[3]);
        Assert.Matches("^[1-9][0-9]{8}$", lines[4]);
        Assert.NotEqual(lines[3], lines[4]);
        Assert.Matches("^[0-9a-f]{16}$", lines[6]);
        string user = lines[3];
        string secret = lines[6];

        (_, string wrong) = await f.ScriptAsync("login.php", Plain + "&userid=" + user, "0000000000000000");
        Assert.StartsWith("NG\n1\n", wrong, StringComparison.Ordinal);

        (_, string again) = await f.ScriptAsync("login.php", Plain + "&userid=" + user, secret);
        // A known user gets 0 where the first login gave the secret, so the secret has to be kept
        // from that first reply.
        Assert.Equal("0", again.Split('\n')[6]);
        Assert.Equal(user, again.Split('\n')[3]);

        // A login without the secret is refused.
        (_, string missing) = await f.ScriptAsync("login.php", Plain + "&userid=" + user);
        Assert.StartsWith("NG\n1\n", missing, StringComparison.Ordinal);
    }

    [Fact]
    public async Task CountersAreCheckedAndAdded()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        string[] login = (await f.ScriptAsync("login.php", Plain)).Text.Split('\n');
        string id = "&userid=" + login[3];
        // %2B is an escaped plus, since a bare one would decode to a space: the values read
        // boot+2,first_boot+1, two counters in one call.
        Assert.Equal("OK\n", (await f.ScriptAsync("counter.php", "values=boot%2B2,first_boot%2B1&pid=318" + id, login[6])).Text);
        Assert.Equal("OK\n", (await f.ScriptAsync("user_counter.php", "values=boot-1&pid=318" + id, login[6])).Text);
        Assert.StartsWith("NG\n1\n", (await f.ScriptAsync("user_counter.php", "values=boot%2B1&pid=318" + id)).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks the form of name, sign and amount in one way: a name with SQL in it, a name
    /// in capitals, an amount of 1000001, no sign or amount, an amount that is no number, and the
    /// parameter given twice.
    /// </summary>
    [Theory]
    [InlineData("values=a%27%3BDROP+TABLE+counters%3B--%2B1")]
    [InlineData("values=BOOT%2B1")]
    [InlineData("values=boot%2B1000001")]
    [InlineData("values=boot")]
    [InlineData("values=boot%2Bx")]
    [InlineData("values=boot%2B1&values=boot%2B1")]
    public async Task BadCountersAreNg6(string plain)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        // The login is valid, so code 6 speaks of the values and not of the user.
        string[] login = (await f.ScriptAsync("login.php", Plain)).Text.Split('\n');
        (int status, string text) = await f.ScriptAsync("counter.php", plain + "&userid=" + login[3], login[6]);
        Assert.Equal(200, status);
        Assert.StartsWith("NG\n6\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task DamagedEnvelopesAreRefusedWithStatus200()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        string good = ServerFixture.Scramble(Plain);
        // The added 0 makes the hash one digit too long while _1 stays whole. An escaped _1 holds
        // no bare &, so the replacement touches just the start of _2.
        string changed2 = good.Replace("&_2=", "&_2=0", StringComparison.Ordinal);
        Assert.Equal((200, "NG\n3\nDamaged request"), await f.GetAsync("/gm318/cgi/login.php?" + changed2));
        // The hash of !! is right here, so the request passes that check and fails as Base64, with
        // code 6 instead of 3.
        Assert.StartsWith("NG\n6\n", (await f.GetAsync("/gm318/cgi/login.php?_1=%21%21&_2=" + ServerFixture.Md5("!!"u8.ToArray()))).Text, StringComparison.Ordinal);
        // A clear user id that is not the one inside the scrambled query.
        Assert.StartsWith("NG\n6\n", (await f.GetAsync("/gm318/cgi/login.php?" + ServerFixture.Scramble(Plain + "&userid=111111111") + "&userid=222222222")).Text, StringComparison.Ordinal);
        // The transport's own time stamp is ignored.
        Assert.StartsWith("OK\n", (await f.GetAsync("//gm318/cgi/login.php?" + good + "&_ts=5")).Text, StringComparison.Ordinal);
        Assert.StartsWith("OK\n", (await f.GetAsync("/android/gm318/cgi/login.php?" + good)).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unknown script or folder gives 404. Dot segments give 400, escaped or not, even in the
    /// third row, which would resolve to the real login script.
    /// </summary>
    [Theory]
    [InlineData("/gm318/cgi/missing.php", 404)]
    [InlineData("/gm1/cgi/login.php", 404)]
    [InlineData("/gm318/cgi/../cgi/login.php", 400)]
    [InlineData("/gm318/%2e%2E/cgi/login.php", 400)]
    public async Task PathsOutsideTheServedScriptsAreRefused(string path, int status)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(System.Net.IPAddress.Loopback, f.Server.Port);
        using System.Net.Sockets.NetworkStream stream = socket.GetStream();
        // Sent raw, so that no client removes the dot segments first.
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1:{f.Server.Port}\r\nConnection: close\r\n\r\n"));
        // The read ends when the server closes the connection, which the Connection: close header
        // asks for; without it the test could wait here.
        string reply = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith($"HTTP/1.1 {status}", reply, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ForeignHostsOriginsAndLongQueriesAreRefused()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        // A good login, so each refusal below comes from the one thing changed.
        string url = "/gm318/cgi/login.php?" + ServerFixture.Scramble(Plain);
        Assert.Equal(403, (await f.GetAsync(url, edit: r => r.Headers.Host = "evil.example")).Status);
        Assert.Equal(403, (await f.GetAsync(url, edit: r => r.Headers.Add("Origin", "http://evil.example"))).Status);
        Assert.Equal(403, (await f.GetAsync(url, edit: r => r.Headers.Add("Sec-Fetch-Site", "cross-site"))).Status);
        Assert.Equal(200, (await f.GetAsync(url, edit: r => r.Headers.Host = "localhost:" + f.Server.Port)).Status);
        Assert.Equal(414, (await f.GetAsync(url + "&pad=" + new string('a', 70_000))).Status);
    }

    [Fact]
    public async Task HooksAnswerTheNextRequestOnlyAndTheLogHoldsNoIdsOrSecrets()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        // The failure replaces one reply: the first login gets code 2, still with status 200, and
        // the same query then succeeds.
        f.Server.FailNext("login.php", 2);
        Assert.Equal((200, "NG\n2\ntest failure"), await f.ScriptAsync("login.php", Plain));
        string[] login = (await f.ScriptAsync("login.php", Plain)).Text.Split('\n');
        await f.ScriptAsync("counter.php", "values=boot%2B1&userid=" + login[3], login[6]);
        lock (f.Log)
        {
            // The failed login is logged too: two logins and one counter call.
            Assert.Equal(3, f.Log.Count);
            Assert.All(f.Log, line =>
            {
                Assert.Matches("^GET (login|counter)\\.php 200 [0-9]+ms$", line);
                Assert.DoesNotContain(login[3], line, StringComparison.Ordinal);
                Assert.DoesNotContain(login[6], line, StringComparison.Ordinal);
            });
        }
    }

    [Fact]
    public async Task ANonNumericParameterIsNg6AndABodyIsRefused()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Assert.StartsWith("NG\n6\n", (await f.ScriptAsync("login.php", "c=JP&pid=abc")).Text, StringComparison.Ordinal);
        // Four bytes sent to login.php are enough for a 413 in place of an NG text.
        using var content = new ByteArrayContent([1, 2, 3, 4]);
        using HttpResponseMessage post = await f.Client.PostAsync(f.Server.BaseUrl + "gm318/cgi/login.php?" + ServerFixture.Scramble(Plain), content);
        Assert.Equal(413, (int)post.StatusCode);
    }
}
