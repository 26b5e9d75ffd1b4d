/*
 * Drives a running server over HTTP through ServerFixture and checks who it accepts as a user, and
 * what it does with requests it should refuse. A typical test registers through login.php, takes
 * the id and secret from fixed lines of the reply, keeps StoredData as a snapshot, sends the
 * requests under test and compares again. The snapshot has to follow the last request that may
 * write, or the comparison would fail for the wrong reason. Tests about older databases build the
 * SQLite file with OpenDatabase and Execute and close it before the server starts in that folder;
 * the last test instead holds a second connection open beside the running server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using FightingClub.Server;
using Microsoft.Data.Sqlite;

namespace Server.Tests;

/// <summary>
/// Who may act as a user: a secret issued once, at registration; no id taken without its secret; registrations
/// limited per client address. Every refusal leaves the stored data as it was.
/// </summary>
public sealed class IdentityRuleTests
{
    /// <summary>
    /// Has no userid, so login.php with these fields alone registers a new user; with a userid
    /// appended the same script logs in.
    /// </summary>
    private const string Std = "c=JP&pid=318&ver=123&pkg=x.y";
    /// <summary>
    /// Sixteen lower-case hex digits, a form the server takes. No registration here hands it out,
    /// so it serves both as a wrong secret for a registered user and as the secret an unknown id
    /// brings along.
    /// </summary>
    private const string SomeSecret = "0123456789abcdef";

    private static async Task<(string User, string Secret)> RegisterAsync(ServerFixture f)
    {
        string[] lines = (await f.ScriptAsync("login.php", Std)).Text.Split('\n');
        // Checked before the other lines are read: a refusal has fewer lines, and indexing it
        // would hide the status behind a range error.
        Assert.Equal("OK", lines[0]);
        return (lines[3], lines[6]);
    }

    /// <summary>
    /// Gives back the whole reply, because refusals are told by their first two lines and successes
    /// by single lines further down. A null secret stands for a request that presents none.
    /// </summary>
    private static async Task<string> LoginAsync(ServerFixture f, string user, string? secret) =>
        (await f.ScriptAsync("login.php", Std + "&userid=" + user, secret)).Text;

    // The same secret with its first digit changed.
    private static string Other(string secret) => (secret[0] == '0' ? "1" : "0") + secret[1..];

    private static SqliteConnection OpenDatabase(string folder)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open while the server works on it. The file is created when the folder has none
        // yet.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "server.db"), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// The text may hold several statements. A transaction begun here belongs to the connection, so
    /// it outlives the command that started it.
    /// </summary>
    private static void Execute(SqliteConnection c, string sql)
    {
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public async Task ASecretIsIssuedOnlyAtRegistrationAndAKnownIdWithoutItTakesNothing()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string secret) = await RegisterAsync(f);
        string stored = f.Server.StoredData();
        // Right after the registration as at any later time: the id alone, or with a wrong secret, is refused.
        foreach (string? wrong in new[] { null, Other(secret), secret[..15], SomeSecret })
        {
            // The cases are no secret, one differing in a single digit, the right one cut to
            // fifteen characters, and a well-formed but unrelated one. The cut one would pass if
            // the server compared prefixes only.
            Assert.StartsWith("NG\n1\n", await LoginAsync(f, user, wrong), StringComparison.Ordinal);
        }
        Assert.Equal(stored, f.Server.StoredData());

        string[] again = (await LoginAsync(f, user, secret)).Split('\n');
        Assert.Equal(("OK", user, "0"), (again[0], again[3], again[6]));
        // A successful login of a known user writes nothing either.
        Assert.Equal(stored, f.Server.StoredData());
    }

    /// <summary>
    /// The first three rows pair a well-formed id with a missing, upper-case or fifteen-digit
    /// secret. The others pair a good secret with ids that are not nine digits starting with 1 to
    /// 9: negative, zero, led by zeros, too short, too long, or ending in a letter.
    /// </summary>
    [Theory]
    [InlineData("123456789", null)]
    [InlineData("123456789", "0123456789ABCDEF")]
    [InlineData("123456789", "0123456789abcde")]
    [InlineData("-1", SomeSecret)]
    [InlineData("0", SomeSecret)]
    [InlineData("007", SomeSecret)]
    [InlineData("12345678", SomeSecret)]
    [InlineData("1234567890", SomeSecret)]
    [InlineData("023456789", SomeSecret)]
    [InlineData("12345678x", SomeSecret)]
    public async Task AnUnknownIdWithoutASecretOrOutsideTheIssuedFormIsRefused(string user, string? secret)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        // Another user is stored first, so the snapshot holds a row that a wrongly accepted id
        // could disturb.
        await RegisterAsync(f);
        string stored = f.Server.StoredData();
        Assert.StartsWith("NG\n1\n", await LoginAsync(f, user, secret), StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());
    }

    /// <summary>
    /// An id the database does not know is accepted when a well-formed secret comes with it:
    /// login.php then creates the user under that pair instead of issuing a new one.
    /// </summary>
    [Fact]
    public async Task AnUnknownIdPresentedWithASecretIsRegisteredAgainUnderBoth()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        string[] lines = (await LoginAsync(f, "123456789", SomeSecret)).Split('\n');
        Assert.Equal(("OK", "123456789", "0"), (lines[0], lines[3], lines[6]));
        // The client sent no friend id, so the server issues one: nine digits, the first not zero.
        Assert.Matches("^[1-9][0-9]{8}$", lines[4]);
        string stored = f.Server.StoredData();
        // The secret is stored as its hash, which shows up in the snapshot as upper-case hex.
        Assert.Contains(Convert.ToHexString(Store.HashSecret(SomeSecret)), stored, StringComparison.Ordinal);
        Assert.DoesNotContain(SomeSecret, stored, StringComparison.OrdinalIgnoreCase);

        // From now on the id is known: its secret is the one it came back with, and no other.
        Assert.Equal(lines[4], (await LoginAsync(f, "123456789", SomeSecret)).Split('\n')[4]);
        // Other turns the leading 0 into 1, giving 1123456789abcdef, which is well formed; it is
        // refused because the id now has an owner.
        Assert.StartsWith("NG\n1\n", await LoginAsync(f, "123456789", Other(SomeSecret)), StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", await LoginAsync(f, "123456789", null), StringComparison.Ordinal);
        // The pair must also hold outside login.php. %2B is an escaped plus sign, so the value
        // sent is boot+1.
        Assert.Equal("OK\n", (await f.ScriptAsync("user_counter.php", "values=boot%2B1&userid=123456789&" + Std, SomeSecret)).Text);
    }

    /// <summary>
    /// An unknown id with a secret would be registered anew, so the server has to tell a deleted id
    /// from one it has never seen, even when the account's own old secret comes with it.
    /// </summary>
    [Fact]
    public async Task ADeletedAccountsIdIsNeverRegisteredAgain()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string secret) = await RegisterAsync(f);
        // The id goes out twice, in the query to name the user and in the body as an integer. Nine
        // digits stay below int.MaxValue, so int.Parse cannot overflow.
        byte[] reply = (await f.PostAsync("/gm318/cgi/user_operation.php", "mode=2&userid=" + user + "&" + Std,
            ServerFixture.Ints(int.Parse(user, System.Globalization.CultureInfo.InvariantCulture)), secret)).Reply;
        Assert.Equal("OK\n", Encoding.UTF8.GetString(reply));
        // Taken after the deletion, so that only the log-in attempts below could alter it.
        string stored = f.Server.StoredData();
        foreach (string? presented in new[] { secret, SomeSecret, null })
        {
            Assert.StartsWith("NG\n1\n", await LoginAsync(f, user, presented), StringComparison.Ordinal);
        }
        Assert.Equal(stored, f.Server.StoredData());
    }

    /// <summary>
    /// Each row's own fields end in an ampersand or are empty, so userid or Std can be appended
    /// directly.
    /// </summary>
    [Theory]
    [InlineData("/gm318/cgi/time.php", "")]
    [InlineData("/gm318/cgi/version.php", "")]
    [InlineData("/com/cgi/lineup.php", "mode=list&")]
    [InlineData("/com/cgi/appli.php", "mode=update&date=0&")]
    [InlineData("/com/cgi/getNews.php", "lang=enUS&")]
    public async Task ARequestNamingAUserNeedsItsSecretEvenWhereTheScriptKeepsNothing(string path, string own)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string secret) = await RegisterAsync(f);
        // The two addresses differ only in the userid field.
        string named = path + "?" + ServerFixture.Scramble(own + "userid=" + user + "&" + Std);
        string anonymous = path + "?" + ServerFixture.Scramble(own + Std);
        // Both forms succeed first, which ties the refusals below to the secret and not to a
        // malformed request.
        Assert.StartsWith("OK\n", (await f.GetAsync(named, secret)).Text, StringComparison.Ordinal);
        Assert.StartsWith("OK\n", (await f.GetAsync(anonymous)).Text, StringComparison.Ordinal);
        string stored = f.Server.StoredData();
        Assert.StartsWith("NG\n1\n", (await f.GetAsync(named)).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", (await f.GetAsync(named, Other(secret))).Text, StringComparison.Ordinal);
        // The clear id a queued request carries names the user as well.
        Assert.StartsWith("NG\n1\n", (await f.GetAsync(anonymous + "&userid=" + user, Other(secret))).Text, StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());
    }

    [Theory]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("OPTIONS")]
    [InlineData("HEAD")]
    public async Task MethodsOtherThanGetAndPostAre405AndRunNothing(string method)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string secret) = await RegisterAsync(f);
        string stored = f.Server.StoredData();
        // With GET and the right secret this address would raise the counter, so the method alone
        // is what gets it refused.
        string url = f.Server.BaseUrl + "gm318/cgi/user_counter.php?" + ServerFixture.Scramble("values=boot%2B1&userid=" + user + "&" + Std);
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        // Set by hand because the request is built here with a method of its own instead of going
        // through the fixture's helpers.
        request.Headers.Add("X-User-Secret", secret);
        using HttpResponseMessage response = await f.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // Sorted, since the order of the Allow header's entries does not matter.
        Assert.Equal(["GET", "POST"], response.Content.Headers.Allow.Order(StringComparer.Ordinal));
        Assert.Equal(stored, f.Server.StoredData());
        // Null, not zero: no counter was ever recorded for the user.
        Assert.Null(f.Server.CounterTotal(1, long.Parse(user, System.Globalization.CultureInfo.InvariantCulture), "boot"));
    }

    /// <summary>
    /// The clock stands still unless the test moves it, so the three allowed registrations carry
    /// the same time and leave the limit together.
    /// </summary>
    [Fact]
    public async Task RegistrationsPastTheLimitOfAMinuteAreRefusedUntilTheMinutePasses()
    {
        // The server reads this variable through the lambda while the test changes it, hence the
        // Interlocked calls on both sides.
        long now = ServerFixture.Now;
        await using ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now), registrationsPerMinute: 3);
        (string user, string secret) = await RegisterAsync(f);
        await RegisterAsync(f);
        // Registering a lost id again is a registration too.
        Assert.StartsWith("OK\n", await LoginAsync(f, "123456789", SomeSecret), StringComparison.Ordinal);
        string stored = f.Server.StoredData();
        // Three registrations are used up by now: two new users and the id brought back. This
        // would be the fourth.
        Assert.Equal("NG\n1\nToo many registrations; try again later", (await f.ScriptAsync("login.php", Std)).Text);
        // The id and secret are well formed and would be registered at any other time; bringing an
        // own id does not get round the limit.
        Assert.StartsWith("NG\n1\n", await LoginAsync(f, "223456789", SomeSecret), StringComparison.Ordinal);
        // Known users still log in.
        Assert.StartsWith("OK\n", await LoginAsync(f, user, secret), StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());

        // The clock counts milliseconds: at 59,999 the registrations still count, and one more
        // makes the full 60,000 that frees them.
        Interlocked.Add(ref now, 59_999);
        Assert.StartsWith("NG\n1\n", (await f.ScriptAsync("login.php", Std)).Text, StringComparison.Ordinal);
        Interlocked.Increment(ref now);
        await RegisterAsync(f);
    }

    [Fact]
    public async Task TheRegistrationLimitCountsEachClientAddressApart()
    {
        await using ServerFixture f = await ServerFixture.StartAsync(registrationsPerMinute: 1);
        await RegisterAsync(f);
        // The limit is one, so the second registration from the same address is already refused.
        Assert.StartsWith("NG\n1\n", (await f.ScriptAsync("login.php", Std)).Text, StringComparison.Ordinal);
        // Another loopback address of this machine is another client.
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                // The socket is made by hand because the client has to choose its local address,
                // which the handler does not offer as a setting.
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Has to come before the connect, as it sets the source address the server
                    // sees. Port 0 leaves the choice of the local port to the system.
                    socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                    await socket.ConnectAsync(IPAddress.Loopback, context.DnsEndPoint.Port, token);
                    // The true makes the stream own the socket, so closing the connection closes
                    // both.
                    return new NetworkStream(socket, true);
                }
                catch
                {
                    // Until the stream exists nothing else owns the socket, so a failed bind or
                    // connect has to release it here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        using var other = new HttpClient(handler);
        string reply = await other.GetStringAsync(f.Server.BaseUrl + "gm318/cgi/login.php?" + ServerFixture.Scramble(Std));
        Assert.StartsWith("OK\n", reply, StringComparison.Ordinal);
    }

    /// <summary>
    /// The old table tells equal buckets apart by seq, so (10, 5, 0) may stand twice. Both must
    /// outlive the start, and sending both again must match them one for one: merging would leave
    /// one, counting them as new would give four.
    /// </summary>
    [Fact]
    public async Task TheCoinBucketsOfTheEarlierServerAreKeptAndAResentRequestWithoutASequenceStillChangesNothing()
    {
        const string User = "123456789";
        // A fresh folder for each run, so no other test shares the database.
        string folder = Path.Combine(Path.GetTempPath(), "standin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using (SqliteConnection c = OpenDatabase(folder))
        {
            Execute(c, """
                CREATE TABLE users (
                  user_id INTEGER PRIMARY KEY, friend_id INTEGER NOT NULL UNIQUE, secret_hash BLOB NOT NULL,
                  pid INTEGER, pkg TEXT, country TEXT);
                """);
            using SqliteCommand insert = c.CreateCommand();
            insert.CommandText = "INSERT INTO users VALUES (123456789, 987654321, $h, 318, 'x.y', 'JP')";
            // Bound as a parameter because the column holds the raw bytes of the hash. With it in
            // place the user can log in with SomeSecret.
            insert.Parameters.AddWithValue("$h", Store.HashSecret(SomeSecret));
            insert.ExecuteNonQuery();
            // The coin table as the earlier server made it, keyed by the bucket's values and its rank among equals.
            Execute(c, """
                CREATE TABLE coin_buckets (
                  user_id INTEGER NOT NULL, time INTEGER NOT NULL, gain INTEGER NOT NULL, loss INTEGER NOT NULL,
                  seq INTEGER NOT NULL, PRIMARY KEY (user_id, time, gain, loss, seq));
                INSERT INTO coin_buckets VALUES (123456789, 10, 5, 0, 0), (123456789, 10, 5, 0, 1);
                """);
        }
        string secret = SomeSecret;
        await using ServerFixture f = await ServerFixture.StartInAsync(folder);
        long id = long.Parse(User, System.Globalization.CultureInfo.InvariantCulture);
        // Read before any request, so this shows what starting the server on the old file does by
        // itself.
        Assert.Equal([(10L, 5L, 0L), (10L, 5L, 0L)], f.Server.CoinLogOf(id));

        // A bucket is three integers, time, gain and loss, in the order of the table's columns and
        // without its seq.
        byte[] body = [.. ServerFixture.Ints(10, 5, 0), .. ServerFixture.Ints(10, 5, 0)];
        (_, byte[] reply) = await f.PostAsync("/com/cgi/coin.php", "userid=" + User + "&pkg=x.y&c=JP&pid=318&ver=123", body, secret);
        Assert.Equal("OK\n", System.Text.Encoding.UTF8.GetString(reply));
        Assert.Equal([(10L, 5L, 0L), (10L, 5L, 0L)], f.Server.CoinLogOf(id));
    }

    /// <summary>
    /// The old table has one more column, NOT NULL and without a default, so an insert that leaves
    /// it out would fail. Both an old login and a new registration must work after the start.
    /// </summary>
    [Fact]
    public async Task ADatabaseOfTheEarlierServerKeepsItsUsersAndTakesNewOnes()
    {
        string folder = Path.Combine(Path.GetTempPath(), "standin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using (SqliteConnection c = OpenDatabase(folder))
        {
            // The users table as the earlier server made it, with its mark of a presented secret.
            Execute(c, """
                CREATE TABLE users (
                  user_id INTEGER PRIMARY KEY, friend_id INTEGER NOT NULL UNIQUE, secret_hash BLOB NOT NULL,
                  secret_presented INTEGER NOT NULL, pid INTEGER, pkg TEXT, country TEXT);
                """);
            using SqliteCommand insert = c.CreateCommand();
            insert.CommandText = "INSERT INTO users VALUES (123456789, 987654321, $h, 1, 318, 'x.y', 'JP')";
            insert.Parameters.AddWithValue("$h", Store.HashSecret(SomeSecret));
            insert.ExecuteNonQuery();
        }
        await using ServerFixture f = await ServerFixture.StartInAsync(folder);
        string[] lines = (await LoginAsync(f, "123456789", SomeSecret)).Split('\n');
        // The friend id is the one from the old row. Had the user been lost and registered again,
        // a newly issued one would stand here.
        Assert.Equal(("OK", "123456789", "987654321", "0"), (lines[0], lines[3], lines[4], lines[6]));
        Assert.StartsWith("NG\n1\n", await LoginAsync(f, "123456789", null), StringComparison.Ordinal);
        // Needs an insert into users, which the old column would have blocked.
        await RegisterAsync(f);
        Assert.DoesNotContain("secret_presented", f.Server.StoredData(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task RequestsThatChangeNothingAnswerWhileAnotherHoldsTheWriter()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string secret) = await RegisterAsync(f);
        // Fetched before the lock is taken, for the gamedata request further down.
        string friend = (await LoginAsync(f, user, secret)).Split('\n')[4];
        string id = "userid=" + user + "&" + Std;
        using SqliteConnection writer = OpenDatabase(f.Folder);
        // Takes SQLite's single write lock at once and holds it until the ROLLBACK; other
        // connections may still read.
        Execute(writer, "BEGIN IMMEDIATE");
        // Had any of them taken the writer, it would wait for it and fail after the busy time-out.
        Assert.StartsWith("OK\n", await LoginAsync(f, user, secret), StringComparison.Ordinal);
        Assert.Equal("OK\n1700000000000", (await f.ScriptAsync("time.php", id, secret)).Text);
        Assert.Equal("OK\n0", (await f.ScriptAsync("version.php", id, secret)).Text);
        Assert.Equal("OK\n", (await f.ScriptAsync("gamedata.php", "mode=num&" + id, secret)).Text);
        Assert.StartsWith("OK\n0,-1\n", (await f.ScriptAsync("ranking.php", "m=score&r=3&" + id, secret)).Text, StringComparison.Ordinal);
        Assert.Equal("OK\n1", (await f.GetAsync("/com/cgi/langpack.php?" + ServerFixture.Scramble("mode=check&file=a.txt&ver=1&hash=2&userid=" + user + "&pid=318&pkg=x.y"), secret)).Text);
        // This one is a POST, yet it only reads: what counts is what a request does, not its
        // method. Nothing was uploaded in this test, so the reply ends after its OK line.
        byte[] get = [.. ServerFixture.Ints(1, -1, int.Parse(friend, System.Globalization.CultureInfo.InvariantCulture), 0, 1),
            .. ServerFixture.Block("v0"), .. ServerFixture.Ints(-1)];
        Assert.Equal("OK\n", Encoding.UTF8.GetString((await f.PostAsync("/gm318/cgi/gamedata.php", "mode=get&" + id, get, secret)).Reply));
        // Has to be released before the counter request, which does write and would otherwise wait
        // for it.
        Execute(writer, "ROLLBACK");
        Assert.Equal("OK\n", (await f.ScriptAsync("user_counter.php", "values=boot%2B1&" + id, secret)).Text);
    }
}
