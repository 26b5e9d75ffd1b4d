/*
 * Exercises the friend scripts of a running server from outside and compares both the replies and
 * the data stored behind them. A test starts a ServerFixture, creates players with RegisterAsync,
 * gives them a game-data row with SetRowAsync where a script needs one, and then sends requests
 * through Friend or Game, which add the caller's id and secret. Replies are text: OK followed by
 * records, or NG followed by an error number. Records are split by commas and their fields by
 * bars. Refusals are often checked by comparing f.Server.StoredData() before and after, so such a
 * snapshot has to be taken once the setup is finished.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Server.Tests;

/// <summary>The friend scripts: only the caller's secret lets them act, for the caller only, and their bounds.</summary>
public sealed class FriendScriptTests
{
    /// <summary>
    /// The tail that the hand-built queries share. It has no userid, so a query made of this alone
    /// names no caller.
    /// </summary>
    private const string Std = "pid=318&ver=123&pkg=x.y";

    /// <summary>
    /// User goes into the userid piece and identifies the caller, Friend is the id other players
    /// use and the replies show, and Secret is sent apart from the query. Mixing up the first two
    /// makes a request name the wrong player.
    /// </summary>
    private sealed record Player(string User, string Friend, string Secret);

    /// <summary>
    /// Logs in as a new player and picks the ids and the secret out of the reply by line position,
    /// so a changed login reply breaks nearly all the tests here. With no name the player stays
    /// without a nickname, and minutes are then not sent either; a negative value leaves the m
    /// piece out.
    /// </summary>
    private static async Task<Player> RegisterAsync(ServerFixture f, string? name = null, int minutes = -1)
    {
        string[] lines = (await f.ScriptAsync("login.php", "c=JP&" + Std)).Text.Split('\n');
        var p = new Player(lines[3], lines[4], lines[6]);
        if (name != null)
        {
            Assert.Equal("OK\n", await Friend(f, p, "regist_friend.php", "name=" + Uri.EscapeDataString(name) + (minutes >= 0 ? "&m=" + minutes : "")));
        }
        return p;
    }

    // The client's standard pieces give way to the script's own of the same name.
    private static async Task<string> Friend(ServerFixture f, Player p, string script, string plain = "", string? secret = null, string folder = "friend")
    {
        // The test for pid= and ver= is on the text alone, so a piece with an empty value counts
        // as present. With "pid=318&ver=" nothing is added for ver and the server really sees it
        // empty, which one of the bounds relies on.
        string standard = "userid=" + p.User + "&pkg=x.y" + (plain.Contains("pid=", StringComparison.Ordinal) ? "" : "&pid=318")
                          + (plain.Contains("ver=", StringComparison.Ordinal) ? "" : "&ver=123");
        // The script's own pieces come first and the standard ones after them. The secret is a
        // separate argument, so a test can pair one player's id with another's secret.
        return (await f.GetAsync("/gm318/cgi/" + folder + "/" + script + "?" + ServerFixture.Scramble(plain + (plain.Length > 0 ? "&" : "") + standard),
            secret ?? p.Secret)).Text;
    }

    /// <summary>
    /// The same request sent to the friend318 folder, where the scripts tied to one game live.
    /// </summary>
    private static Task<string> Game(ServerFixture f, Player p, string script, string plain = "", string? secret = null) =>
        Friend(f, p, script, plain, secret, "friend318");

    private static long Id(string text) => long.Parse(text, CultureInfo.InvariantCulture);

    // Row 0 of a player's game data, as the game stores it.
    private static async Task SetRowAsync(ServerFixture f, Player p, int rank, string abilities, string alive = "1")
    {
        (string Name, string Value)[] values =
        [
            ("rank", rank.ToString(CultureInfo.InvariantCulture)), ("chara", "300"), ("level", "7"), ("skill", "3"),
            ("ver", "123"), ("is_alive", alive), ("s0", "'" + abilities + "'"),
        ];
        // Five numbers lead the body, the last being the count of pairs, and each pair follows as
        // a name block and a value block. The count comes from the array, so adding a pair keeps
        // the body consistent. The friend id is written as a 32-bit number here, though Id reads
        // it as a long.
        var body = new List<byte>(ServerFixture.Ints(1, -1, int.Parse(p.Friend, CultureInfo.InvariantCulture), 0, values.Length));
        foreach ((string name, string value) in values)
        {
            body.AddRange(ServerFixture.Block(name));
            body.AddRange(ServerFixture.Block(value));
        }
        (int status, byte[] reply) = await f.PostAsync("/gm318/cgi/gamedata.php", "mode=set&userid=" + p.User + "&" + Std, [.. body], p.Secret);
        // The reply is checked at once, so a row that was not stored fails here and not later as a
        // puzzling empty list.
        Assert.Equal((200, "OK\n"), (status, Encoding.UTF8.GetString(reply)));
    }

    /// <summary>
    /// The folder is part of the case because a script answers in only one of the two. A new friend
    /// script should be added here, so that the checks on the caller cover it.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        { "friend", "regist_friend.php" }, { "friend", "friend_get.php" }, { "friend", "friend_search.php" },
        { "friend", "friend_apply.php" }, { "friend", "friend_approve.php" }, { "friend", "friend_refuse.php" },
        { "friend", "friend_random.php" }, { "friend318", "friend_random_list.php" }, { "friend318", "get_friend_data_list.php" },
        { "friend318", "set_surechigai.php" }, { "friend318", "get_surechigai.php" }, { "friend318", "set_kounyuu_naiyou.php" },
        { "friend318", "login_date_log.php" },
    };

    /// <summary>
    /// Three ways of failing to prove who is calling all give error 1: a wrong secret, no secret,
    /// and another player's valid secret. No script parameters are sent, so the answer also shows
    /// that the caller is checked before the parameters, since many of these scripts would
    /// otherwise answer 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task EveryFriendScriptRefusesACallerWithoutItsSecretOrNamingAnother(string folder, string script)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        // Taken after both registrations, so that any later difference comes from the refused
        // requests.
        string stored = f.Server.StoredData();

        Assert.StartsWith("NG\n1\n", await Friend(f, a, script, "", "0123456789abcdef", folder), StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", (await f.GetAsync("/gm318/cgi/" + folder + "/" + script + "?" + ServerFixture.Scramble("userid=" + a.User + "&" + Std))).Text, StringComparison.Ordinal);
        // Another's id with the caller's own secret.
        Assert.StartsWith("NG\n1\n", await Friend(f, b, script, "", a.Secret, folder), StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());
    }

    /// <summary>
    /// The cases are real scripts in the wrong folder, a script from outside the friend set, an
    /// unknown game number and an extra folder level. The query names no user and no secret goes
    /// with it, yet the status is 404 and not an NG reply.
    /// </summary>
    [Theory]
    [InlineData("/gm318/cgi/friend/friend_random_list.php", 404)]
    [InlineData("/gm318/cgi/friend318/friend_get.php", 404)]
    [InlineData("/gm318/cgi/friend/login.php", 404)]
    [InlineData("/gm318/cgi/friend319/get_surechigai.php", 404)]
    [InlineData("/gm318/cgi/friend/x/friend_get.php", 404)]
    public async Task OnlyTheFriendScriptsAreServedInTheFriendFolders(string path, int status)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();

        Assert.Equal(status, (await f.GetAsync(path + "?" + ServerFixture.Scramble(Std))).Status);
    }

    [Fact]
    public async Task AFriendScriptTakesNoBody()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");

        // The caller and the secret are right, so the two body bytes are the only reason for the
        // refusal, which is an HTTP status and not an NG text.
        Assert.Equal(413, (await f.PostAsync("/gm318/cgi/friend/friend_get.php", "userid=" + a.User + "&" + Std, [1, 2], a.Secret)).Status);
    }

    /// <summary>
    /// Spaces and the %08 character are stripped before the check, so " Kai" with them passes,
    /// while a name made only of them is empty and refused. The length is not counted in UTF-8
    /// bytes: 17 ASCII letters are too many, but the last case takes far more bytes and passes.
    /// Minutes run from 0 to 100000000, both included.
    /// </summary>
    [Theory]
    [InlineData("name=Kai", true)]
    [InlineData("name=%20Kai%08%20", true)]
    [InlineData("m=0", true)]
    [InlineData("m=100000000", true)]
    [InlineData("", true)]
    [InlineData("m=100000001", false)]
    [InlineData("m=-1", false)]
    [InlineData("m=x", false)]
    [InlineData("name=%20%08", false)]
    [InlineData("name=abcdefghijklmnopq", false)]
    [InlineData("name=a%0Ab", false)]
    [InlineData("name=%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82%E3%81%82", true)]
    public async Task TheNicknameAndTheMinutesAreCheckedBeforeAnythingIsStored(string plain, bool ok)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f);
        string stored = f.Server.StoredData();

        string reply = await Friend(f, a, "regist_friend.php", plain);

        Assert.StartsWith(ok ? "OK\n" : "NG\n6\n", reply, StringComparison.Ordinal);
        // A request with neither name nor minutes is accepted but has nothing to store, so it must
        // leave the data as untouched as a refused one.
        if (!ok || plain.Length == 0)
        {
            Assert.Equal(stored, f.Server.StoredData());
        }
    }

    [Fact]
    public async Task ListRecordsAreFromTheCallersSideAndNamesArrivePercentEncoded()
    {
        // The first name holds both separators of the reply format, a bar and a comma. Sent raw
        // they would split the record in the wrong places, hence the A%7C%2Cb expected below.
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "A|,b", 5);
        Player b = await RegisterAsync(f, "あ", 480);
        Player c = await RegisterAsync(f, "Cy", 2);

        // The fields are friend id, name, link state, minutes and a last field that is 0 here.
        // State 0 means no link. The caller's own id and an id that belongs to nobody give an
        // empty OK, not an error.
        Assert.Equal("OK\n" + b.Friend + "|%E3%81%82|0|480|0", await Friend(f, a, "friend_search.php", "friendid=" + b.Friend));
        Assert.Equal("OK\n", await Friend(f, a, "friend_search.php", "friendid=" + a.Friend));
        Assert.Equal("OK\n", await Friend(f, a, "friend_search.php", "friendid=12345678901"));
        Assert.Equal("OK\n", await Friend(f, b, "friend_apply.php", "friendid=" + a.Friend + "&max=10"));
        Assert.Equal("OK\n", await Friend(f, a, "friend_apply.php", "friendid=" + c.Friend + "&max=10"));

        // The same link reads differently from its two ends: 1 when the other player has applied
        // to the caller, 2 when the caller has applied. Player b applied to a, so a sees b with 1,
        // and b sees a with 2 in the next check.
        Assert.Equal("OK\n" + b.Friend + "|%E3%81%82|1|480|0," + c.Friend + "|Cy|2|2|0", await Friend(f, a, "friend_get.php"));
        Assert.Equal("OK\n" + a.Friend + "|A%7C%2Cb|2|5|0", await Friend(f, b, "friend_get.php"));

        // A banned player is never shown, not even in the lists of its links.
        Assert.True(f.Server.BanPlayer(Id(b.Friend)));
        Assert.Equal("OK\n" + c.Friend + "|Cy|2|2|0", await Friend(f, a, "friend_get.php"));
        Assert.Equal("OK\n", await Friend(f, a, "friend_search.php", "friendid=" + b.Friend));
    }

    [Fact]
    public async Task AnApplicationBothWaysMakesFriendsAndARefusalRemovesEveryLink()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        // The refused max comes first; had it stored a link, the later steps would start from a
        // wrong state.
        Assert.StartsWith("NG\n6\n", await Friend(f, a, "friend_apply.php", "friendid=" + b.Friend + "&max=11"), StringComparison.Ordinal);
        Assert.Equal("OK\n", await Friend(f, a, "friend_apply.php", "friendid=" + b.Friend + "&max=10"));
        Assert.Equal("OK\n", await Friend(f, b, "friend_apply.php", "friendid=" + a.Friend + "&max=10"));

        // State 3 is friendship. It arises from two crossing applications, 2 from one side and 1
        // from the other, with no approval sent.
        Assert.Equal([(Id(b.Friend), 3)], f.Server.FriendLinksOf(Id(a.Friend)));
        Assert.Equal("OK\n", await Friend(f, b, "friend_refuse.php", "friendid=" + a.Friend));
        // The second refusal finds no link left and still gets OK, so a client may repeat the
        // request after a lost reply.
        Assert.Equal("OK\n", await Friend(f, b, "friend_refuse.php", "friendid=" + a.Friend));
        Assert.Empty(f.Server.FriendLinksOf(Id(a.Friend)));
    }

    [Fact]
    public async Task ThePushToAnotherPlayerNeedsAFriendship()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        // One query is used before and after the friendship, so the link is the only thing that
        // can change the answer.
        string send = "mode=send&friendid=" + a.Friend + "&to_friendid=" + b.Friend + "&userid=" + a.User + "&" + Std;
        Assert.StartsWith("NG\n6\n", (await f.ScriptAsync("notification.php", send, a.Secret)).Text, StringComparison.Ordinal);

        // These two replies are not checked here; if either step failed, the final push would be
        // refused and the test would fail there.
        await Friend(f, a, "friend_apply.php", "friendid=" + b.Friend + "&max=10");
        await Friend(f, b, "friend_approve.php", "friendid=" + a.Friend + "&max=10");

        Assert.Equal("OK\n", (await f.ScriptAsync("notification.php", send, a.Secret)).Text);
    }

    [Fact]
    public async Task RandomPlayersComeNearestInRankWithTheirFightersAbilitiesCleaned()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        Player c = await RegisterAsync(f, "Cy");
        Player d = await RegisterAsync(f, "Di");
        // Only whole numbers in range survive the cleaning: x is no number, 10000 is too large and
        // -1 is negative, so "9&4&x&10000&-1&3" comes back as "9&4&3".
        await SetRowAsync(f, b, 50, "9&4&x&10000&-1&3");
        await SetRowAsync(f, c, 12, "");
        // This rank equals the one asked for, so the player would lead the list if is_alive were
        // not 0.
        await SetRowAsync(f, d, 10, "", alive: "0");
        string list = "pid=318&ver=123&rank=10&num=5";

        // For rank 10 the distances are 2 for the player at 12 and 40 for the one at 50, which
        // gives the order. The empty ability list still keeps its place between two bars. With
        // num=1 only the nearest is left.
        Assert.Equal("OK\n" + c.Friend + "|Cy|12|300|7|3||" + ServerFixture.Now + "," + b.Friend + "|Bo|50|300|7|3|9&4&3|" + ServerFixture.Now,
            await Game(f, a, "friend_random_list.php", list));
        Assert.Equal("OK\n" + c.Friend + "|Cy|12|300|7|3||" + ServerFixture.Now, await Game(f, a, "friend_random_list.php", "pid=318&ver=123&rank=10&num=1"));
        // One value is wrong in each query: the game number, force, num just above its limit of
        // 20, and rank just above 9999.
        foreach (string bad in new[] { "pid=319&ver=123&rank=10&num=5", list + "&force=2", "pid=318&ver=123&rank=10&num=21", "pid=318&ver=123&rank=10000&num=5" })
        {
            Assert.StartsWith("NG\n6\n", await Game(f, a, "friend_random_list.php", bad), StringComparison.Ordinal);
        }

        // By friend id: request order, each once, only players with a row 0.
        Assert.Equal("OK\n" + b.Friend + "|Bo|50|300|7|3|9&4&3|" + ServerFixture.Now + "," + c.Friend + "|Cy|12|300|7|3||" + ServerFixture.Now,
            await Game(f, a, "get_friend_data_list.php", "data=" + string.Join(',', b.Friend, a.Friend, "x", b.Friend, c.Friend)));
        // The limit of 50 counts entries as sent, before repeats are dropped: all 51 are the same
        // id and the list is still refused.
        Assert.StartsWith("NG\n6\n", await Game(f, a, "get_friend_data_list.php", "data=" + string.Join(',', Enumerable.Repeat("1", 51))), StringComparison.Ordinal);
    }

    [Fact]
    public async Task EachEncounterDateBringsItsBonusOnceAndAResentReportChangesNothing()
    {
        long now = ServerFixture.Now;
        // The server reads its clock from this local variable, so the test moves time by adding to
        // it. The additions must stay between requests, as the order of dates and reports is what
        // is being tested.
        await using ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now));
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        await SetRowAsync(f, a, 3, "");
        string encounters = "pid=318&ver=123";

        Assert.Equal("OK\n", await Game(f, a, "set_surechigai.php", "join=1&data=" + b.Friend));
        long joined = now;
        now += 1000;
        Assert.Equal("OK\n", await Game(f, a, "set_surechigai.php", "join=1&data=" + b.Friend));
        // The caller's own id is in the list as well and leaves no trace: the stored encounters
        // further down hold the other player only.
        Assert.Equal("OK\n", await Game(f, a, "set_surechigai.php", "join=0&data=" + b.Friend + "," + a.Friend));
        long battle = now;
        // This puts the clock 1,499,000 after the battle date. A repeat that soon counts as the
        // same report being sent again, so the stored date stays as it was. The join date was
        // likewise kept when it was repeated after 1,000.
        now += 1_499_000;
        Assert.Equal("OK\n", await Game(f, a, "set_surechigai.php", "join=0&data=" + b.Friend));
        Assert.Equal([(Id(b.Friend), joined, battle)], f.Server.EncountersOf(Id(a.Friend)));

        string first = await Game(f, b, "get_surechigai.php", encounters);
        // The encounter is delivered to the player who was reported, with the reporter's record in
        // it. After the two dates come two marks, one for each date, still 0 on this first
        // reading; the reading itself turns them to 1, as the next call shows.
        Assert.Equal("OK\n" + a.Friend + "|Al|3|300|7|3||" + joined + "|" + battle + "|0|0|" + ServerFixture.Now, first);
        Assert.EndsWith("|1|1|" + ServerFixture.Now, await Game(f, b, "get_surechigai.php", encounters), StringComparison.Ordinal);

        // Now 1,501,000 have passed since the battle date, and the report counts as new. The
        // battle date moves and its mark falls back to 0, while the join mark stays 1 because that
        // date did not change.
        now += 2000;
        Assert.Equal("OK\n", await Game(f, a, "set_surechigai.php", "join=0&data=" + b.Friend));
        Assert.EndsWith("|" + now + "|1|0|" + ServerFixture.Now, await Game(f, b, "get_surechigai.php", encounters), StringComparison.Ordinal);
        // The reporter gets nothing, because nobody has reported an encounter with this player.
        Assert.Equal("OK\n", await Game(f, a, "get_surechigai.php", encounters));
    }

    /// <summary>
    /// An entry is a known kind and two numbers joined by &amp;, and entries are split by commas.
    /// 2147483647 is the largest 32-bit signed value and passes; one more is refused, as are an
    /// unknown kind, a negative number and a wrong count of fields.
    /// </summary>
    [Theory]
    [InlineData("continue&0&3", true)]
    [InlineData("item&2&4,map&0&2147483647", true)]
    [InlineData("map&0&2147483648", false)]
    [InlineData("gold&0&1", false)]
    [InlineData("continue&0", false)]
    [InlineData("continue&-1&3", false)]
    [InlineData("continue&0&3&4", false)]
    public async Task APurchaseReportIsCheckedWholeAndReplacesTheStoredOne(string data, bool ok)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        // A valid report is stored first, so that a refusal can be seen to leave it in place. The
        // & signs are sent as %26, otherwise they would end the data piece of the query.
        Assert.Equal("OK\n", await Game(f, a, "set_kounyuu_naiyou.php", "data=stamina%260%261"));

        string reply = await Game(f, a, "set_kounyuu_naiyou.php", "data=" + Uri.EscapeDataString(data));

        Assert.StartsWith(ok ? "OK\n" : "NG\n6\n", reply, StringComparison.Ordinal);
        Assert.Equal(ok ? data : "stamina&0&1", f.Server.PurchaseReportOf(Id(a.Friend)));
    }

    [Fact]
    public async Task TheLoginDateLogKeepsItsLastHundredWellFormedLines()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        // The date part has seven digits in place of eight. This line must not enter the log, or
        // the count below would be off by one.
        Assert.StartsWith("NG\n6\n", await Game(f, a, "login_date_log.php", "login_date=2024010_093007&last_save_date=20240104_220000"), StringComparison.Ordinal);
        for (int i = 0; i < 101; i++)
        {
            // The times run from 100000 to 100100. Some, such as 100060, are no real clock time
            // and are accepted, so the check is on the shape of the text.
            Assert.Equal("OK\n", await Game(f, a, "login_date_log.php", "login_date=20240105_" + (100000 + i) + "&last_save_date=20240104_220000"));
        }

        IReadOnlyList<(string Login, string LastSave)> log = f.Server.LoginLogOf(Id(a.Friend));
        Assert.Equal(100, log.Count);
        // The log is kept oldest first: 101 lines went in, the one ending in 100000 was dropped,
        // and 100001 leads.
        Assert.Equal("20240105_100001", log[0].Login);
    }

    [Fact]
    public async Task InABatchEachFriendCommandIsCheckedAsIfSentAlone()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        // A batch carries whole addresses, each with its own scrambled query. BaseUrl is joined
        // without a slash, so it has to end in one.
        string Url(Player p, string script, string plain) =>
            f.Server.BaseUrl + "gm318/cgi/friend/" + script + "?" + ServerFixture.Scramble(plain + "&userid=" + p.User + "&" + Std);
        string[] urls =
        [
            Url(a, "friend_apply.php", "friendid=" + b.Friend + "&max=10"),
            Url(b, "friend_approve.php", "friendid=" + a.Friend + "&max=10"),
            Url(a, "regist_friend.php", "m=7"),
        ];
        // The body is the number of commands, then for each one its address as a block and a -1.
        byte[] body = [.. ServerFixture.Ints(urls.Length), .. urls.SelectMany(u => (byte[])[.. ServerFixture.Block(u), .. ServerFixture.Ints(-1)])];

        byte[] reply = (await f.PostAsync("/gm318/cgi/batch.php", "userid=" + a.User + "&" + Std, body, a.Secret)).Reply;

        var parts = new List<string>();
        // The reply starts with the three bytes of "OK\n", then holds a big-endian length and that
        // many bytes per command. A first answer of 3 bytes moves the position from 3 to 10. Five
        // bytes are enough to tell "OK\n" from "NG\n1\n", and Math.Min keeps a shorter answer from
        // running into the next length.
        for (int at = 3; at < reply.Length;)
        {
            int n = BinaryPrimitives.ReadInt32BigEndian(reply.AsSpan(at));
            parts.Add(Encoding.UTF8.GetString(reply, at + 4, Math.Min(n, 5)));
            at += 4 + n;
        }
        // The second command names the other player while the batch carries the caller's secret,
        // so it alone is refused, and the third still runs. The link therefore stays at 2, an
        // application waiting for its approval.
        Assert.Equal(["OK\n", "NG\n1\n", "OK\n"], parts);
        Assert.Equal([(Id(b.Friend), 2)], f.Server.FriendLinksOf(Id(a.Friend)));
        Assert.Equal(7, f.Server.FriendMinutesOf(Id(a.Friend))!.Value.Minutes);
    }

    [Fact]
    public async Task DeletingAnAccountRemovesItsFriendRowsBothWays()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al", 5);
        Player b = await RegisterAsync(f, "Bo");
        // The deleted player appears on both sides of the data: as the one who applied, and as the
        // one named in the other player's encounter.
        await Friend(f, a, "friend_apply.php", "friendid=" + b.Friend + "&max=10");
        await Game(f, b, "set_surechigai.php", "join=1&data=" + a.Friend);
        await Game(f, a, "login_date_log.php", "login_date=20240105_093007&last_save_date=20240104_220000");
        // The account to delete is named again in the body, as a 32-bit number.
        byte[] delete = [.. ServerFixture.Ints(int.Parse(a.User, CultureInfo.InvariantCulture))];

        Assert.Equal("OK\n", Encoding.UTF8.GetString((await f.PostAsync("/gm318/cgi/user_operation.php", "mode=2&userid=" + a.User + "&" + Std, delete, a.Secret)).Reply));

        Assert.Empty(f.Server.FriendLinksOf(Id(b.Friend)));
        Assert.Empty(f.Server.EncountersOf(Id(b.Friend)));
        Assert.Equal("OK\n", await Friend(f, b, "friend_get.php"));
        string stored = f.Server.StoredData();
        // Looks for the user id only in the stored text from the first "friend_" up to
        // "gamedata_rows". This needs both words to be present in that order; otherwise the range
        // itself throws.
        Assert.DoesNotContain(a.User, stored[stored.IndexOf("friend_", StringComparison.Ordinal)..stored.IndexOf("gamedata_rows", StringComparison.Ordinal)], StringComparison.Ordinal);
    }

    /// <summary>
    /// Repeats one id, which is enough for the limit on entries and, with a very long id, for the
    /// limit on the length of the whole text.
    /// </summary>
    private static string Ids(int count, string id = "1") => "data=" + string.Join(',', Enumerable.Repeat(id, count));

    /// <summary>
    /// Builds valid entries, so that a refusal can only come from their number.
    /// </summary>
    private static string Entries(int count) => "data=" + Uri.EscapeDataString(string.Join(',', Enumerable.Repeat("map&0&1", count)));

    // Every bound of the friend scripts, as (folder, script, query, the reply's start). "{B}" is the other player's
    // friend id, "{A}" the caller's own; the caller has a nickname, the other a nickname and a game-data row 0.
    public static TheoryData<string, string, string, string> Bounds => new()
    {
        { "friend", "regist_friend.php", "m=100000000", "OK\n" },
        { "friend", "regist_friend.php", "m=99999999999999999999999", "NG\n6\n" },
        { "friend", "regist_friend.php", "name=abcdefghijklmnop", "OK\n" },
        { "friend", "regist_friend.php", "name=" + new string('x', 17), "NG\n6\n" },
        { "friend", "regist_friend.php", "name=" + string.Concat(Enumerable.Repeat("%F0%9F%98%80", 16)), "NG\n6\n" },
        { "friend", "friend_search.php", "friendid={B}", "OK\n{B}|Bo|0|0|0" },
        { "friend", "friend_search.php", "friendid=12345678901", "OK\n" },
        { "friend", "friend_search.php", "friendid=-1", "OK\n" },
        { "friend", "friend_search.php", "friendid={A}", "OK\n" },
        { "friend", "friend_search.php", "", "OK\n" },
        { "friend", "friend_apply.php", "friendid={B}&max=1", "OK\n" },
        { "friend", "friend_apply.php", "friendid={B}&max=10", "OK\n" },
        { "friend", "friend_apply.php", "friendid={B}&max=0", "NG\n6\n" },
        { "friend", "friend_apply.php", "friendid={B}&max=11", "NG\n6\n" },
        { "friend", "friend_apply.php", "friendid={B}", "NG\n6\n" },
        { "friend", "friend_apply.php", "friendid=x&max=10", "NG\n204\n" },
        { "friend", "friend_apply.php", "friendid={A}&max=10", "NG\n204\n" },
        { "friend", "friend_approve.php", "friendid={B}&max=10", "NG\n205\n" },
        { "friend", "friend_approve.php", "friendid={B}&max=0", "NG\n6\n" },
        { "friend", "friend_approve.php", "friendid={B}&max=11", "NG\n6\n" },
        { "friend", "friend_refuse.php", "friendid=x", "OK\n" },
        { "friend", "friend_refuse.php", "friendid={B}", "OK\n" },
        { "friend", "friend_random.php", "", "OK\n{B}|Bo|0|0|0" },
        { "friend318", "friend_random_list.php", "pid=318&ver=123&rank=0&num=1", "OK\n{B}|" },
        { "friend318", "friend_random_list.php", "pid=318&ver=123&rank=9999&num=20&force=1", "OK\n{B}|" },
        { "friend318", "friend_random_list.php", "pid=318&ver=124&rank=0&num=1", "OK\n" },
        { "friend318", "friend_random_list.php", "pid=319&ver=123&rank=0&num=1", "NG\n6\n" },
        { "friend318", "friend_random_list.php", "pid=318&ver=x&rank=0&num=1", "NG\n6\n" },
        { "friend318", "friend_random_list.php", "pid=318&ver=123&rank=-1&num=1", "NG\n6\n" },
        { "friend318", "friend_random_list.php", "pid=318&ver=123&rank=10000&num=1", "NG\n6\n" },
        { "friend318", "friend_random_list.php", "pid=318&ver=123&rank=0&num=0", "NG\n6\n" },
        { "friend318", "friend_random_list.php", "pid=318&ver=123&rank=0&num=21", "NG\n6\n" },
        { "friend318", "friend_random_list.php", "pid=318&ver=123&rank=0&num=1&force=0", "NG\n6\n" },
        { "friend318", "get_friend_data_list.php", Ids(50), "OK\n" },
        { "friend318", "get_friend_data_list.php", Ids(51), "NG\n6\n" },
        { "friend318", "get_friend_data_list.php", Ids(1, new string('1', 600)), "OK\n" },
        { "friend318", "get_friend_data_list.php", Ids(1, new string('1', 601)), "NG\n6\n" },
        { "friend318", "get_friend_data_list.php", "", "NG\n6\n" },
        { "friend318", "set_surechigai.php", "join=1&" + Ids(50), "OK\n" },
        { "friend318", "set_surechigai.php", "join=0&" + Ids(51), "NG\n6\n" },
        { "friend318", "set_surechigai.php", "join=2&data={B}", "NG\n6\n" },
        { "friend318", "set_surechigai.php", "data={B}", "NG\n6\n" },
        { "friend318", "get_surechigai.php", "pid=318&ver=123", "OK\n" },
        { "friend318", "get_surechigai.php", "pid=319&ver=123", "NG\n6\n" },
        { "friend318", "get_surechigai.php", "pid=318&ver=", "NG\n6\n" },
        { "friend318", "set_kounyuu_naiyou.php", Entries(256), "OK\n" },
        { "friend318", "set_kounyuu_naiyou.php", Entries(257), "NG\n6\n" },
        { "friend318", "set_kounyuu_naiyou.php", "data=map%260%26" + new string('1', 11), "NG\n6\n" },
        { "friend318", "set_kounyuu_naiyou.php", "data=" + Uri.EscapeDataString(string.Join(',', Enumerable.Repeat("continue&1000000000&1000000000", 200))), "NG\n6\n" },
        { "friend318", "set_kounyuu_naiyou.php", "", "NG\n6\n" },
        { "friend318", "login_date_log.php", "login_date=20240105_093007&last_save_date=20240104_220000", "OK\n" },
        { "friend318", "login_date_log.php", "login_date=20240105_093007", "NG\n6\n" },
        { "friend318", "login_date_log.php", "login_date=20240105-093007&last_save_date=20240104_220000", "NG\n6\n" },
    };

    /// <summary>
    /// Most cases come in pairs, the last accepted value and the first refused one. Some limits
    /// overlap: 200 purchase entries are under the 256 allowed, but at 30 characters each the text
    /// is too long and is refused. Error 204 answers an application to oneself or to something that
    /// is no id, and 205 an approval with no application behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public async Task EveryBoundOfTheFriendScriptsGivesItsAnswer(string folder, string script, string query, string expected)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        await SetRowAsync(f, b, 5, "");
        // Friend ids are known only after registration, so the table holds marks that are filled
        // in here, in the query and in the expected reply alike.
        string Fill(string text) => text.Replace("{A}", a.Friend, StringComparison.Ordinal).Replace("{B}", b.Friend, StringComparison.Ordinal);
        string stored = f.Server.StoredData();

        string reply = await Friend(f, a, script, Fill(query), folder: folder);

        Assert.StartsWith(Fill(expected), reply, StringComparison.Ordinal);
        // An accepted request may or may not change the data, so only the refused ones are
        // compared.
        if (expected.StartsWith("NG", StringComparison.Ordinal))
        {
            Assert.Equal(stored, f.Server.StoredData());
        }
    }

    [Theory]
    [InlineData("friend", "regist_friend.php", "name=%ZZ&m=%")]
    [InlineData("friend", "friend_search.php", "friendid=%00%FF")]
    [InlineData("friend", "friend_apply.php", "friendid=1%2C2&max=%E3%81%82")]
    [InlineData("friend318", "friend_random_list.php", "pid=318&ver=123&rank=1e3&num=%20")]
    [InlineData("friend318", "get_friend_data_list.php", "data=%2C%2C%2C")]
    [InlineData("friend318", "set_surechigai.php", "join=1&data=99999999999999999999")]
    [InlineData("friend318", "set_kounyuu_naiyou.php", "data=%26%26,%26")]
    [InlineData("friend318", "login_date_log.php", "login_date=%FF%FE&last_save_date=")]
    public async Task AMalformedParameterIsAnAnswerNeverAServerFault(string folder, string script, string query)
    {
        // Which of the two answers comes is left open. What counts is that bytes that are not
        // UTF-8, broken escapes, empty list entries and oversized numbers end in a normal reply
        // with status 200 and leave no line starting with "fault" in the log.
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");

        (int status, string text) = await f.GetAsync("/gm318/cgi/" + folder + "/" + script + "?"
            + ServerFixture.Scramble(query + "&userid=" + a.User + "&" + Std), a.Secret);

        Assert.Equal(200, status);
        Assert.Matches("^(OK|NG)\n", text);
        Assert.DoesNotContain(f.Log, line => line.StartsWith("fault", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheMarkIsNeverStoredInANickname()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f);
        Player b = await RegisterAsync(f, "Bo");

        // %08 is the backspace character, written \b in the check on the stored data below. It is
        // removed on saving, so the other player's search shows the bare name.
        Assert.Equal("OK\n", await Friend(f, a, "regist_friend.php", "name=Kai%08"));

        Assert.Equal("OK\n" + a.Friend + "|Kai|0|0|0", await Friend(f, b, "friend_search.php", "friendid=" + a.Friend));
        Assert.DoesNotContain("Kai\b", f.Server.StoredData(), StringComparison.Ordinal);
    }

    // These two scripts send the player's id as a piece of their own, in place of the client's standard one.
    [Theory]
    [InlineData("friend_random_list.php", "pid=318&ver=123&rank=0&num=5")]
    [InlineData("get_surechigai.php", "pid=318&ver=123")]
    public async Task TheScriptsOwnUseridPieceMustBeTheCallersOwn(string script, string query)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        // Builds the query by hand, because Friend would always add the caller's right id. The
        // secret stays that of the first player, whatever id is sent.
        async Task<string> Send(string userId) =>
            (await f.GetAsync("/gm318/cgi/friend318/" + script + "?" + ServerFixture.Scramble(query + "&userid=" + userId + "&pkg=x.y"), a.Secret)).Text;

        Assert.StartsWith("OK\n", await Send(a.User), StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", await Send(b.User), StringComparison.Ordinal);
        // Not an id at all: a bad parameter.
        Assert.StartsWith("NG\n6\n", await Send("x"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task APlayerRecordsAbilitiesNeverHoldASeparator()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        // Split at &, the pieces "1|2,3" and "5%7C6" are not numbers and fall away whole; they are
        // not cut down to their digits. What remains is 4 and the numbers 10 to 29.
        await SetRowAsync(f, b, 5, "1|2,3&4&5%7C6&" + string.Join('&', Enumerable.Range(10, 20)));

        string reply = await Game(f, a, "get_friend_data_list.php", "data=" + b.Friend);

        string[] fields = reply["OK\n".Length..].Split('|');
        // A bar let through from the abilities would raise this count above 8.
        Assert.Equal(8, fields.Length);
        // At most 16 abilities are kept: 4 and then 10 to 24, with 25 to 29 cut off. The dropped
        // pieces do not use up any of the 16 places.
        Assert.Equal("4&" + string.Join('&', Enumerable.Range(10, 15)), fields[6]);
    }

    [Fact]
    public async Task ABannedPlayerIsInNoRandomListAndNoEncounterReply()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Player a = await RegisterAsync(f, "Al");
        Player b = await RegisterAsync(f, "Bo");
        await SetRowAsync(f, a, 5, "");
        await SetRowAsync(f, b, 5, "");
        await Game(f, b, "set_surechigai.php", "join=1&data=" + a.Friend);
        // Shows that the encounter is delivered before the ban, so the empty reply at the end can
        // only come from the ban and not from a missing report.
        Assert.StartsWith("OK\n" + b.Friend + "|", await Game(f, a, "get_surechigai.php", "pid=318&ver=123"), StringComparison.Ordinal);

        Assert.True(f.Server.BanPlayer(Id(b.Friend)));

        // The banned player was the only other one and has a valid row at the very rank asked for,
        // so each of these lists would hold a record without the ban.
        Assert.Equal("OK\n", await Friend(f, a, "friend_random.php"));
        Assert.Equal("OK\n", await Game(f, a, "friend_random_list.php", "pid=318&ver=123&rank=5&num=5"));
        Assert.Equal("OK\n", await Game(f, a, "friend_random_list.php", "pid=318&ver=123&rank=5&num=5&force=1"));
        Assert.Equal("OK\n", await Game(f, a, "get_friend_data_list.php", "data=" + b.Friend));
        Assert.Equal("OK\n", await Game(f, a, "get_surechigai.php", "pid=318&ver=123"));
    }
}
