/*
 * Drives the server's scripts with bodies built by hand and checks the coded refusals as closely
 * as the successes. Helpers turn ids, counts and values into integers and length-prefixed blocks;
 * a test registers a player, posts such bodies with that player's secret and reads the "OK" or
 * "NG" text that comes back. Where a refused request must change nothing, the test looks at the
 * stored data, a counter or the transfer list afterwards. The tests cover game data and its where
 * text, batches, coin reports, and the upload, download and removal of support data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Server.Tests;

/// <summary>The scripts beyond the login, driven by hand-built requests: their refusals above all.</summary>
public sealed class ScriptTests
{
    private const string Std = "pid=318&ver=123&pkg=x.y";

    private static async Task<(string User, string Friend, string Secret)> RegisterAsync(ServerFixture f)
    {
        // Leaving out the userid makes the login register a new player, so two calls give two
        // different users.
        string[] lines = (await f.ScriptAsync("login.php", "c=JP&" + Std)).Text.Split('\n');
        return (lines[3], lines[4], lines[6]);
    }

    /// <summary>
    /// The mark is on by default; the one game-data request that turns it off is answered with code
    /// 3.
    /// </summary>
    private static Task<(int Status, byte[] Reply)> PostAsync(ServerFixture f, string path, string plain, byte[] body, string secret, bool mark = true) =>
        f.PostAsync(path, plain, body, secret, mark);

    private static byte[] Ints(params int[] values) => ServerFixture.Ints(values);

    private static byte[] Block(string text) => ServerFixture.Block(text);

    /// <summary>
    /// A block is its length followed by its bytes, so [0, 9] becomes the integer 2 and then 0 and
    /// 9.
    /// </summary>
    private static byte[] Block(byte[] data) => [.. Ints(data.Length), .. data];

    // One set record of the caller: (friend, number) and name=value entries.
    private static byte[] SetBody(string friend, int number, params (string Name, byte[] Value)[] entries)
    {
        // The entry count precedes the entries and comes from the array itself, so header and
        // content agree. With no entries it is 0 and the body ends there.
        var body = new List<byte>(Ints(1, -1, int.Parse(friend, System.Globalization.CultureInfo.InvariantCulture), number, entries.Length));
        foreach ((string name, byte[] value) in entries)
        {
            body.AddRange(Block(name));
            body.AddRange(Block(value));
        }
        return [.. body];
    }

    private static string Text(byte[] reply) => Encoding.UTF8.GetString(reply);

    [Fact]
    public async Task GameDataRefusesWhatTheAllowListAndCapsDoNotCoverAndWritesNothingThen()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string friend, string secret) = await RegisterAsync(f);
        string set = "mode=set&userid=" + user + "&" + Std;
        // The order matters, because the assertions below pick the replies by index. In turn the
        // cases are a column that may not be set, row number 100, a friend id that is not the
        // caller's, a non-digit in v0, an unquoted s0, a d0 that starts with 2, a d0 of 70,001
        // bytes, two modes at once, one stray byte after the record, and a good record sent
        // without the mark.
        string[] refused =
        [
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody(friend, 0, ("rank", "1"u8.ToArray()), ("ban", "0"u8.ToArray())), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody(friend, 100, ("rank", "1"u8.ToArray())), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody("1", 0, ("rank", "1"u8.ToArray())), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody(friend, 0, ("v0", "12x"u8.ToArray())), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody(friend, 0, ("s0", "unquoted"u8.ToArray())), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody(friend, 0, ("d0", [2, 1])), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody(friend, 0, ("d0", [0, .. new byte[70_000]])), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", "mode=get,set&userid=" + user + "&" + Std, SetBody(friend, 0), secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, [.. SetBody(friend, 0, ("rank", "1"u8.ToArray())), 0], secret)).Reply),
            Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set, SetBody(friend, 0, ("rank", "1"u8.ToArray())), secret, mark: false)).Reply),
        ];
        // The first nine are bad parameters, code 6. The last has a record that would pass on its
        // content and gets code 3 for the absent mark.
        Assert.All(refused[..9], r => Assert.StartsWith("NG\n6\n", r, StringComparison.Ordinal));
        Assert.StartsWith("NG\n3\n", refused[9], StringComparison.Ordinal);
        (_, string numbers) = await f.ScriptAsync("gamedata.php", "mode=num&userid=" + user + "&" + Std, secret);
        // mode=num lists the caller's row numbers, so an empty list shows that no refused request
        // left a row, not even those whose rank entry was good.
        Assert.Equal("OK\n", numbers);

        // The s0 entry is properly quoted, so the refusal comes from the upload entry beside it.
        // One bad entry rejects the whole record.
        Assert.StartsWith("NG\n6\n", Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set,
            SetBody(friend, 4, ("s0", "'a'"u8.ToArray()), ("upload", "'x'"u8.ToArray())), secret)).Reply), StringComparison.Ordinal);
        // Inside a quoted value two quotes stand for one, and the comma belongs to the text. The
        // d0 value starts with 0 here, unlike the refused one that starts with 2.
        Assert.Equal("OK\n", Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set,
            SetBody(friend, 4, ("s0", "'a,''b'"u8.ToArray()), ("d0", [0, 9])), secret)).Reply));
        Assert.Equal("OK\n4", (await f.ScriptAsync("gamedata.php", "mode=num&userid=" + user + "&" + Std, secret)).Text);
        // A body of 5 MiB is turned away with HTTP status 413 and not with an "NG" text.
        Assert.Equal(413, (await PostAsync(f, "/gm318/cgi/gamedata.php", set, new byte[5 * 1024 * 1024], secret)).Status);
    }

    /// <summary>
    /// One player's two rows, each with its own "s0": a search and a ranking that name a row number in their where
    /// text find only that row, so the place readers never see the friend row's abilities and the other way round.
    /// </summary>
    [Theory]
    [InlineData(0, "1&2", "Kai inn")]
    [InlineData(1, "Kai inn", "1&2")]
    public async Task SearchAndRankingByRowNumberFindOnlyRowsOfThatNumber(int number, string found, string other)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string friend, string secret) = await RegisterAsync(f);
        string set = "mode=set&userid=" + user + "&" + Std;
        // The two rows differ in number, v0 and s0. Each is found in one of the two theory cases
        // under the same value range, so the number in the where text is what separates them.
        Assert.Equal("OK\n", Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set,
            SetBody(friend, 0, ("v0", "4"u8.ToArray()), ("s0", "'1&2'"u8.ToArray())), secret)).Reply));
        Assert.Equal("OK\n", Text((await PostAsync(f, "/gm318/cgi/gamedata.php", set,
            SetBody(friend, 1, ("v0", "3"u8.ToArray()), ("s0", "'Kai inn'"u8.ToArray())), secret)).Reply));
        string where = Uri.EscapeDataString("pid=318, number=" + number);
        string get = Uri.EscapeDataString("number, s0");

        (_, string search) = await f.ScriptAsync("gamedata.php", "mode=search&get=" + get + "&where=" + where
            + "&value=v0%2C3&low=0&high=9&count=50%2C50&userid=" + user + "&" + Std, secret);
        (_, string rank) = await f.ScriptAsync("gamedata.php", "mode=rank&get=" + get + "&where=" + where
            + "&column=v0&top=7&self=1&userid=" + user + "&" + Std, secret);

        // Checking that the other row's text is absent matters as much as finding the right one,
        // since a reply holding both rows would pass the first check.
        Assert.All(new[] { search, rank }, reply =>
        {
            Assert.StartsWith("OK\n", reply, StringComparison.Ordinal);
            Assert.Contains(found, reply, StringComparison.Ordinal);
            Assert.DoesNotContain(other, reply, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// The good cases show a quoted comma, a column with a table name in front, the "&lt;=&gt;"
    /// operator and spaces around the parts. The bad ones show a second statement, a column that is
    /// not offered, the "&gt;" operator, a quote left open and an OR.
    /// </summary>
    [Theory]
    [InlineData("s0='a,''b',v0=1", true)]
    [InlineData("t_user.name <=> 'x' , pid=318", true)]
    [InlineData("v0=1;DROP TABLE users", false)]
    [InlineData("secret_hash=1", false)]
    [InlineData("v0>1", false)]
    [InlineData("s0='open", false)]
    [InlineData("v0=1 OR 1=1", false)]
    public void TheWhereParserTakesOnlyColumnOperatorLiteralTriples(string where, bool good)
    {
        if (good)
        {
            Assert.NotEmpty(FightingClub.Server.Scripts.ParseWhere(where));
        }
        else
        {
            // The exception's code is the number that the scripts send as the second line of an
            // "NG" reply.
            Assert.Equal(6, Assert.Throws<FightingClub.Server.NgException>(() => FightingClub.Server.Scripts.ParseWhere(where)).Code);
        }
        // The stored literal is the unescaped text: the outer quotes are gone, the doubled quote
        // has become one, and the comma did not split the value.
        Assert.Equal("a,'b", FightingClub.Server.Scripts.ParseWhere("s0='a,''b'")[0].Literal);
    }

    [Fact]
    public async Task ABatchAnswersEachCommandInFullAndRefusesNestingForeignPathsAndTooMany()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, _, string secret) = await RegisterAsync(f);
        string baseUrl = f.Server.BaseUrl;
        string Url(string path, string plain) => baseUrl + path.TrimStart('/') + "?" + ServerFixture.Scramble(plain);
        // The replies come back in this order, so the indexes used below depend on it.
        string[] urls =
        [
            Url("gm318/cgi/time.php", Std),
            Url("gm318/cgi/login.php", "userid=" + user + "&c=JP&" + Std),
            Url("gm318/cgi/batch.php", Std),
            Url("sp/support/save.php", Std),
            Url("cgi/server.php", "userid=" + user + "&" + Std),
        ];
        var body = new List<byte>(Ints(urls.Length));
        foreach (string url in urls)
        {
            body.AddRange(Block(url));
            // The -1 in place of a body length says that the command has no body.
            body.AddRange(Ints(-1));
        }
        byte[] reply = (await PostAsync(f, "/gm318/cgi/batch.php", "userid=" + user + "&" + Std, [.. body], secret)).Reply;
        Assert.Equal("OK\n", Text(reply[..3]));
        var parts = new List<string>();
        // Each part is a four-byte big-endian length followed by that many bytes. A part of three
        // bytes that starts at 3 takes seven in all, so the next one starts at 10.
        for (int at = 3; at < reply.Length;)
        {
            int n = BinaryPrimitives.ReadInt32BigEndian(reply.AsSpan(at));
            parts.Add(Text(reply.AsSpan(at + 4, n).ToArray()));
            at += 4 + n;
        }
        Assert.Equal(5, parts.Count);
        // The nested batch, the support path and the backup server's script are refused in their
        // own parts. The commands before them still ran, so one refusal does not fail the batch.
        Assert.Equal(3, parts.Count(p => p.StartsWith("NG\n6\n", StringComparison.Ordinal)));
        Assert.Equal("OK\n1700000000000", parts[0]);
        Assert.StartsWith("OK\n0\n", parts[1], StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", parts[4], StringComparison.Ordinal);

        // These 17 commands are ones that succeeded above, so their number alone is at fault. The
        // whole batch is refused, without any parts.
        var many = new List<byte>(Ints(17));
        for (int i = 0; i < 17; i++)
        {
            many.AddRange(Block(urls[0]));
            many.AddRange(Ints(-1));
        }
        Assert.StartsWith("NG\n6\n", Text((await PostAsync(f, "/gm318/cgi/batch.php", "userid=" + user + "&" + Std, [.. many], secret)).Reply), StringComparison.Ordinal);
    }

    // A batch body of commands without bodies.
    private static byte[] BatchBody(params string[] urls) =>
        [.. Ints(urls.Length), .. urls.SelectMany(url => (byte[])[.. Block(url), .. Ints(-1)])];

    // The parts of a batch reply after its "OK" line.
    private static List<string> BatchParts(byte[] reply)
    {
        // The status line is checked first, because a batch refused as a whole has no parts and
        // its text would be misread as lengths.
        Assert.Equal("OK\n", Text(reply[..3]));
        var parts = new List<string>();
        for (int at = 3; at < reply.Length;)
        {
            int n = BinaryPrimitives.ReadInt32BigEndian(reply.AsSpan(at));
            parts.Add(Text(reply.AsSpan(at + 4, n).ToArray()));
            at += 4 + n;
        }
        return parts;
    }

    [Fact]
    public async Task ABatchCommandForAnotherServerOrAnotherUserIsRefusedInItsOwnPartAndRunsNot()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, _, string secret) = await RegisterAsync(f);
        (string other, _, string otherSecret) = await RegisterAsync(f);
        string Url(string root, string plain) => root + "gm318/cgi/user_counter.php?" + ServerFixture.Scramble(plain);
        // The "%2B" is an escaped plus. A bare "+" in a query is commonly read as a space, which
        // would lose the sign in "mine+1".
        string own = "values=mine%2B1&userid=" + user + "&" + Std;
        // A port that surely differs from the server's own: 1, or 2 if the server happens to
        // listen on 1.
        int elsewhere = f.Server.Port == 1 ? 2 : 1;
        // The commands are the caller's own, one naming another user inside the scrambled text,
        // one naming that user outside it, time.php for that user, a foreign host, the right host
        // with another port, and this server under the name localhost.
        byte[] body = BatchBody(
            Url(f.Server.BaseUrl, own),
            Url(f.Server.BaseUrl, "values=theirs%2B1&userid=" + other + "&" + Std),
            Url(f.Server.BaseUrl, "values=theirs%2B1&" + Std) + "&userid=" + other,
            // Not even a script that keeps nothing answers for another user.
            f.Server.BaseUrl + "gm318/cgi/time.php?" + ServerFixture.Scramble("userid=" + other + "&" + Std),
            Url("http://example.com/", own),
            Url("http://127.0.0.1:" + elsewhere + "/", own),
            Url("http://localhost:" + f.Server.Port + "/", own));
        string batch = "userid=" + user + "&" + Std;
        List<string> parts = BatchParts((await PostAsync(f, "/gm318/cgi/batch.php", batch, body, secret)).Reply);
        // The first five characters hold the status and the code. "OK\n" has just three, so
        // Math.Min keeps the range within the text.
        Assert.Equal(["OK\n", "NG\n1\n", "NG\n1\n", "NG\n1\n", "NG\n6\n", "NG\n6\n", "OK\n"], parts.Select(p => p[..Math.Min(p.Length, 5)]));
        long own64 = long.Parse(user, System.Globalization.CultureInfo.InvariantCulture);
        long other64 = long.Parse(other, System.Globalization.CultureInfo.InvariantCulture);
        // The first and the last command each added 1, so localhost counts as this server. The
        // other user's counter is null, which shows that the refused commands did not create one.
        Assert.Equal(2, f.Server.CounterTotal(1, own64, "mine"));
        Assert.Null(f.Server.CounterTotal(1, other64, "theirs"));

        // The batch itself is its user's: another's secret, or none, runs none of it.
        string stored = f.Server.StoredData();
        // The outer request is checked before its commands: the reply is a plain refusal, and the
        // stored data stays as it was although the body holds commands that succeeded before.
        Assert.StartsWith("NG\n1\n", Text((await PostAsync(f, "/gm318/cgi/batch.php", batch, body, otherSecret)).Reply), StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", Text((await f.PostAsync("/gm318/cgi/batch.php", batch, body, null)).Reply), StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());
    }

    [Fact]
    public async Task CoinReportsAreKeptByTheirSendingSequenceSoTwoEqualReportsAreTwoAndARepeatIsOne()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, _, string secret) = await RegisterAsync(f);
        string plain = "userid=" + user + "&pkg=x.y&c=JP&pid=318&ver=123";
        // Spend 100, save, spend 100, save, within one second: two reports of one equal bucket.
        byte[] spend = Ints(1_700_000_000, 0, 100);
        // The body is the same in all four posts, so sequence and part alone tell them apart. The
        // third post repeats the second and is dropped, while the fourth has a new part and
        // counts, which leaves three entries.
        foreach (string seq in new[] { "&seq=1700000000100&part=0", "&seq=1700000000400&part=0", "&seq=1700000000400&part=0", "&seq=1700000000400&part=1" })
        {
            Assert.Equal("OK\n", Text((await PostAsync(f, "/com/cgi/coin.php", plain + seq, spend, secret)).Reply));
        }
        Assert.Equal([(1_700_000_000L, 0L, 100L), (1_700_000_000L, 0L, 100L), (1_700_000_000L, 0L, 100L)],
            f.Server.CoinLogOf(long.Parse(user, System.Globalization.CultureInfo.InvariantCulture)));

        string stored = f.Server.StoredData();
        // The cases are a negative sequence, one that is not a number, a part of 10000, and a part
        // without its sequence. Leaving out both fields is accepted, as the next test does.
        foreach (string bad in new[] { "&seq=-1&part=0", "&seq=x&part=0", "&seq=1&part=10000", "&part=0" })
        {
            Assert.StartsWith("NG\n6\n", Text((await PostAsync(f, "/com/cgi/coin.php", plain + bad, spend, secret)).Reply), StringComparison.Ordinal);
        }
        Assert.Equal(stored, f.Server.StoredData());
    }

    [Fact]
    public async Task CoinBodiesAreCheckedAndResentBucketsChangeNothing()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, _, string secret) = await RegisterAsync(f);
        string plain = "userid=" + user + "&pkg=x.y&c=JP&pid=318&ver=123";
        // 3,000,000,000 does not fit an int, so unchecked wraps it to -1,294,967,296 with the same
        // 32 bits. The server reads the time as unsigned and returns the full value below. The
        // other two buckets are equal on purpose.
        byte[] buckets = [.. Ints(unchecked((int)3_000_000_000u), 5, 0), .. Ints(10, 999_999_999, 0), .. Ints(10, 999_999_999, 0)];
        Assert.Equal("OK\n", Text((await PostAsync(f, "/com/cgi/coin.php", plain, buckets, secret)).Reply));
        // Without a sequence a repeated body is recognised by its buckets. The log stays at three
        // entries and not six, yet both equal buckets of the first body were kept.
        Assert.Equal("OK\n", Text((await PostAsync(f, "/com/cgi/coin.php", plain, buckets, secret)).Reply));
        // The log is in order of time and not of sending: the bucket at 3,000,000,000 was first in
        // the body and comes last here.
        Assert.Equal([(10L, 999_999_999L, 0L), (10L, 999_999_999L, 0L), (3_000_000_000L, 5L, 0L)],
            f.Server.CoinLogOf(long.Parse(user, System.Globalization.CultureInfo.InvariantCulture)));
        // A hundred buckets with the largest accepted coin value are taken. One bucket more, or a
        // value of 1,000,000,000, is refused below.
        Assert.Equal("OK\n", Text((await PostAsync(f, "/com/cgi/coin.php", plain, [.. Enumerable.Range(0, 100).SelectMany(i => Ints(20 + i, 1, 999_999_999))], secret)).Reply));
        string stored = f.Server.StoredData();
        // The single bodies are an incomplete bucket, a negative value and a value over the limit
        // in each of the two coin fields, and an empty body.
        byte[][] bad =
        [
            Ints(1, 2), Ints(1, -1, 0), Ints(1, 0, -1), Ints(1, 1_000_000_000, 0), Ints(1, 0, 1_000_000_000), [],
            // A good bucket does not carry a bad one in with it.
            [.. Ints(200, 1, 0), .. Ints(201, 1_000_000_000, 0)],
            [.. Enumerable.Range(0, 101).SelectMany(i => Ints(300 + i, 1, 0))],
        ];
        foreach (byte[] body in bad)
        {
            Assert.StartsWith("NG\n6\n", Text((await PostAsync(f, "/com/cgi/coin.php", plain, body, secret)).Reply), StringComparison.Ordinal);
        }
        // The buckets are good here, so code 1 can only come from the secret.
        Assert.StartsWith("NG\n1\n", Text((await PostAsync(f, "/com/cgi/coin.php", plain, buckets, "0000000000000000")).Reply), StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());
    }

    [Fact]
    public async Task SupportUploadsCheckTheirNamesAndFailedCodesAreLimited()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        (string user, string secret) = await f.RegisterAsync();
        Task<string> Upload(string query) => f.SupportAsync("userid=" + user + "&" + query, [1, 2, 3], secret);
        Assert.Equal("OK", await Upload("file=info&index=0&name=(2024.03.05_09.07.30)+%74%65%73%74"));
        Assert.Equal("OK", await Upload("file=save&index=0&name=(2024.03.05_09.07.30)+%74%65%73%74"));
        Assert.StartsWith("NG\n6\n", await Upload("file=save&index=0&name=..%2Fx"), StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", await Upload("file=other&index=0&name=(2024.03.05_09.07.30)"), StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", await Upload("file=save&index=256&name=(2024.03.05_09.07.30)"), StringComparison.Ordinal);
        // The two accepted uploads share a name and so form one transfer of two items. The three
        // refused ones, for their name, their kind and index 256, added nothing.
        Assert.Equal([2], f.Server.SupportTransfers().Select(t => t.Count));
        Assert.Equal(404, (await f.GetAsync("/sp/other/save.php?load=save.bin")).Status);
        // A code the game may send that names nothing stored is not found; one it cannot send is a bad parameter.
        Assert.StartsWith("NG\n-200\n", (await f.GetAsync("/sp/support/save.php?load=12a.bin&size=1")).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await f.GetAsync("/sp/support/save.php?load=..%2F12.bin&size=1")).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await f.GetAsync("/sp/support/save.php?load=1234567890123.bin&size=1")).Text, StringComparison.Ordinal);
        // With the lookup of 12a.bin above, these nine make ten answers of "not found", all
        // counted towards the limit on failed codes.
        for (int i = 0; i < 9; i++)
        {
            Assert.StartsWith("NG\n-200\n", (await f.GetAsync("/sp/support/save.php?load=1234567.bin&size=1")).Text, StringComparison.Ordinal);
        }
        // This code is staged and would be found, so the code 1 that follows shows the limit at
        // work and not missing data.
        f.Server.StageSupportData("7654321", [1]);
        Assert.StartsWith("NG\n1\n", (await f.GetAsync("/sp/support/save.php?load=7654321.bin&size=1")).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The transfer's name is sent here as "date", while the test above sends it as "name"; the
    /// server accepts both.
    /// </summary>
    private static Task<string> SupportUpload(ServerFixture f, (string User, string Secret) who, string file, int index, string name, byte[] data) =>
        f.SupportAsync("userid=" + who.User + "&file=" + file + "&index=" + index + "&date=" + name, data, who.Secret);

    /// <summary>
    /// Turns the nested lists into text, so that two snapshots compare by content and a failure is
    /// easy to read. An info of 27 bytes and a save of 300 become "0:info0/27,save0/300".
    /// </summary>
    private static string[] Flat(IReadOnlyList<IReadOnlyList<(string File, int Index, int Length)>> transfers) =>
        [.. transfers.Select((t, n) => n + ":" + string.Join(",", t.Select(p => p.File + p.Index + "/" + p.Length)))];

    [Fact]
    public async Task SupportUploadsAreKeptOverARestartAndEachUserHasACapThatStoresNothingPastIt()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fc-support-" + Guid.NewGuid().ToString("N"));
        ServerFixture first = await ServerFixture.StartInAsync(folder);
        const string A = "(2024.03.05_09.07.30)", B = "(2024.03.05_10.00.00)";
        var one = await first.RegisterAsync();
        var two = await first.RegisterAsync();
        Assert.Equal("OK", await SupportUpload(first, one, "info", 0, A, "dev=x\nfriend=11 22 A\nsystem"u8.ToArray()));
        Assert.Equal("OK", await SupportUpload(first, one, "save", 0, A, new byte[300]));
        // The second user's transfer fills that user's 8 MiB exactly.
        byte[] info = "friend=33 44 B"u8.ToArray();
        Assert.Equal("OK", await SupportUpload(first, two, "info", 0, B, info));
        // The info text has 14 bytes, so the last save is 1,048,562 bytes long. Seven full MiB,
        // that save and the info together make 8,388,608 bytes.
        for (int k = 0; k < 8; k++)
        {
            Assert.Equal("OK", await SupportUpload(first, two, "save", k, B, new byte[k == 7 ? (1024 * 1024) - info.Length : 1024 * 1024]));
        }
        var before = first.Server.SupportTransfers();

        // With no room left, both a new transfer and a single further byte for the existing one
        // are refused. The unchanged list shows that neither left an empty transfer behind.
        Assert.StartsWith("NG\n6\n", await SupportUpload(first, two, "info", 0, "(2024.03.05_11.00.00)", info), StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", await SupportUpload(first, two, "save", 8, B, [1]), StringComparison.Ordinal);
        Assert.Equal(Flat(before), Flat(first.Server.SupportTransfers()));
        // The first user still has room, so the cap is counted for each user and not for the
        // server as a whole.
        Assert.Equal("OK", await SupportUpload(first, one, "save", 1, A, new byte[5]));
        before = first.Server.SupportTransfers();
        // The first user has one info and two saves, the second one info and eight saves.
        Assert.Equal([3, 9], before.Select(t => t.Count));
        first.Client.Dispose();
        // The first server must be closed before the folder is opened again. What the second one
        // lists was then read from the disk and not from memory.
        await first.Server.DisposeAsync();

        await using ServerFixture again = await ServerFixture.StartInAsync(folder);
        Assert.Equal(Flat(before), Flat(again.Server.SupportTransfers()));
    }

    [Fact]
    public async Task AFileInTheStagedFolderIsServedUnderItsCodeAndADeleteRemovesIt()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        string staged = Path.Combine(f.Folder, FightingClub.Server.Scripts.StagedFolder);
        Directory.CreateDirectory(staged);
        // The file is written after the server has started, so the staged folder has to be looked
        // at when a code is asked for.
        File.WriteAllBytes(Path.Combine(staged, "4567890.bin"), [9, 8, 7]);

        // A request with size answers the length as text, here 3 bytes; the pos and len form
        // further down fetches the content itself.
        Assert.Equal("3", (await f.GetAsync("/sp/support/save.php?load=4567890.bin&size=1")).Text);
        Assert.True(f.Server.HasSupportData("4567890"));
        // Latin-1 gives one byte for each of these characters, so the text of the reply turns back
        // into the file's bytes.
        Assert.Equal([9, 8, 7], Encoding.Latin1.GetBytes((await f.GetAsync("/sp/support/save.php?load=4567890.bin&pos=0&len=3")).Text));
        Assert.Equal("OK", (await f.GetAsync("/sp/support/save.php?delete=4567890.bin")).Text);
        // The delete must remove the file itself, since a file left in the folder could be served
        // under its code again.
        Assert.False(File.Exists(Path.Combine(staged, "4567890.bin")));
    }
}
