/*
 * Starts servers seeded with resident clubs and checks them through the requests an ordinary
 * player sends. Each test begins with its own server; RegisterAsync makes a player where one is
 * needed, and Friend sends that player's later requests with the player's id and secret. The
 * residents themselves are read in-process through ResidentsOf, and the replies are compared with
 * that list. The last test starts three servers in turn on one folder, so there the order of
 * closing and reopening matters.
 */
using System.Globalization;
using FightingClub.Server;

namespace Server.Tests;

/// <summary>
/// The resident clubs: built the same on every run, nobody can act as one, and they read as any player does in
/// the lists, the game data and the rankings.
/// </summary>
public sealed class ResidentTests
{
    private const string Std = "pid=318&ver=123&pkg=x.y";

    private sealed record Player(string User, string Friend, string Secret);

    private static async Task<Player> RegisterAsync(ServerFixture f, string name = "Al")
    {
        string[] lines = (await f.ScriptAsync("login.php", "c=JP&" + Std)).Text.Split('\n');
        var p = new Player(lines[3], lines[4], lines[6]);
        // The name is set by a second request, which already has to carry the new secret.
        Assert.Equal("OK\n", await Friend(f, p, "friend", "regist_friend.php", "name=" + name));
        return p;
    }

    /// <summary>
    /// The user id and the standard fields go inside the scrambled query, while the secret travels
    /// separately as the second argument of GetAsync.
    /// </summary>
    private static async Task<string> Friend(ServerFixture f, Player p, string folder, string script, string plain) =>
        (await f.GetAsync("/gm318/cgi/" + folder + "/" + script + "?" + ServerFixture.Scramble(plain + "&userid=" + p.User + "&" + Std), p.Secret)).Text;

    private static string Ids(IEnumerable<long> ids) => string.Join(',', ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    [Fact]
    public async Task ANewDatabaseHoldsTwelveResidentsTheSameOnEveryRunUncountedByTheRegistrationLimit()
    {
        var runs = new List<IReadOnlyList<(long UserId, long FriendId, string Name)>>();
        var fighters = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            // One registration a minute: the residents take none of it.
            await using ServerFixture f = await ServerFixture.StartAsync(registrationsPerMinute: 1, residents: Residents.DefaultCount);
            Player p = await RegisterAsync(f);
            runs.Add(f.Server.ResidentsOf());
            fighters.Add(await Friend(f, p, "friend318", "get_friend_data_list.php", "data=" + Ids(f.Server.ResidentFriendIds())));
        }

        Assert.Equal(12, runs[0].Count);
        // The lists are compared element by element, so ids, names and order all have to repeat
        // from run to run.
        Assert.Equal(runs[0], runs[1]);
        // This compares the whole reply text, so the residents' fighters must come out the same as
        // well as their ids and names.
        Assert.Equal(fighters[0], fighters[1]);
        Assert.Equal(12, runs[0].Select(r => r.Name).Distinct().Count());
        Assert.All(runs[0], r => Assert.InRange(r.FriendId, 100_000_000, 999_999_999));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0000000000000000")]
    [InlineData("0123456789abcdef")]
    public async Task NobodyCanLogInOrActAsAResident(string? secret)
    {
        await using ServerFixture f = await ServerFixture.StartAsync(residents: Residents.DefaultCount);
        foreach ((long user, _, _) in f.Server.ResidentsOf())
        {
            string id = user.ToString(CultureInfo.InvariantCulture);
            // Both a login and an ordinary friend request are tried for every resident, since
            // refusing the login alone would not show that the other script checks the secret too.
            Assert.StartsWith("NG\n1\n", (await f.GetAsync("/gm318/cgi/login.php?" + ServerFixture.Scramble("userid=" + id + "&c=JP&" + Std), secret)).Text,
                StringComparison.Ordinal);
            Assert.StartsWith("NG\n1\n", (await f.GetAsync("/gm318/cgi/friend/friend_get.php?" + ServerFixture.Scramble("userid=" + id + "&" + Std), secret)).Text,
                StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task AResidentsFighterInnAndScoresReadAsAnyPlayers()
    {
        // The server reads its time from this captured local, so adding to it later moves the
        // clock without a restart. Interlocked.Read is used because the server calls the delegate
        // from its own threads.
        long now = ServerFixture.Now;
        await using ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now), residents: Residents.DefaultCount);
        Player p = await RegisterAsync(f);
        var residents = f.Server.ResidentsOf();

        // Fighters: "friend|name|rank|chara|level|skill|abilities|login", one per resident, the chara a fighter of the
        // tables and the level within the first maps'.
        string[] records = (await Friend(f, p, "friend318", "get_friend_data_list.php", "data=" + Ids(residents.Select(r => r.FriendId))))["OK\n".Length..].Split(',');
        Assert.Equal(residents.Count, records.Length);
        int[] fighters = [300, 302, 303, 310, 2, 3, 4, 5, 6, 7];
        Assert.All(records, r =>
        {
            string[] x = r.Split('|');
            Assert.Contains(int.Parse(x[3], CultureInfo.InvariantCulture), fighters);
            Assert.InRange(int.Parse(x[4], CultureInfo.InvariantCulture), 1, 16);
        });
        // The num field caps the answer: five records come back although twelve residents exist.
        Assert.Equal(5, (await Friend(f, p, "friend318", "friend_random_list.php", "rank=1&num=5"))["OK\n".Length..].Split(',').Length);

        // The inns: the match form's search finds their rows 1, names and pictures.
        string where = Uri.EscapeDataString("pid=318, number=1, ban=0, is_alive=1, reg_friend=1");
        (_, string inns) = await f.ScriptAsync("gamedata.php", "mode=search&get=" + Uri.EscapeDataString("friendid, number, s0, d0") + "&where=" + where
            + "&value=v0%2C1&low=-4&high=6&count=50%2C50&userid=" + p.User + "&" + Std, p.Secret);
        Assert.All(residents, r => Assert.Contains(r.Name, inns, StringComparison.Ordinal));
        // A PNG file starts with the byte 0x89, which is not ASCII and depends on how the reply
        // was decoded, so the search is for the seven signature bytes after it.
        Assert.Contains("PNG\r\n\u001a\n", inns, StringComparison.Ordinal);

        // The rankings: a month on, the last week's and the all-time lists both hold them.
        now += 30L * 86_400_000;
        foreach (string period in new[] { "1", "3" })
        {
            string list = (await f.ScriptAsync("ranking.php", "m=0&r=" + period + "&p=0&userid=" + p.User + "&" + Std, p.Secret)).Text;
            Assert.Equal(10, list.Split('\n')[2].Split(',').Length);
            Assert.StartsWith("OK\n0,1\n", list, StringComparison.Ordinal);
        }

        // The encounters: none waits for a new player; a resident whose fighter went along reports the player back.
        Assert.Equal("OK\n", await Friend(f, p, "friend318", "get_surechigai.php", "a=1"));
        Assert.Equal("OK\n", await Friend(f, p, "friend318", "set_surechigai.php", "join=1&data=" + residents[0].FriendId));
        string met = await Friend(f, p, "friend318", "get_surechigai.php", "a=1");
        Assert.StartsWith("OK\n" + residents[0].FriendId + "|" + Scripts.Encode(residents[0].Name) + "|", met, StringComparison.Ordinal);
        // The meeting is stored on the resident's side under the player's friend id, and its time
        // is the clock after the month was added.
        Assert.Equal([(long.Parse(p.Friend, CultureInfo.InvariantCulture), now, 0L)], f.Server.EncountersOf(residents[0].FriendId));
    }

    [Fact]
    public async Task AFriendRequestToAResidentIsAcceptedAtOnce()
    {
        await using ServerFixture f = await ServerFixture.StartAsync(residents: Residents.DefaultCount);
        Player p = await RegisterAsync(f);
        (_, long friend, string name) = f.Server.ResidentsOf()[0];
        string id = friend.ToString(CultureInfo.InvariantCulture);

        Assert.Equal("OK\n", await Friend(f, p, "friend", "friend_apply.php", "friendid=" + id + "&max=10"));

        // The link already has state 3 after the player's single request; no step is taken on the
        // resident's behalf. The friend list below must show the same state.
        Assert.Equal([(friend, 3)], f.Server.FriendLinksOf(long.Parse(p.Friend, CultureInfo.InvariantCulture)));
        Assert.StartsWith("OK\n" + id + "|" + Scripts.Encode(name) + "|3|", await Friend(f, p, "friend", "friend_get.php", "a=1"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    public async Task ANewDatabaseHoldsAsManyResidentsAsItIsGiven(int count)
    {
        await using ServerFixture f = await ServerFixture.StartAsync(residents: count);
        Player p = await RegisterAsync(f);

        Assert.Equal(count, f.Server.ResidentsOf().Count);
        // Asking for 20 goes past the largest case of 12, so num does not cut the answer. The
        // registered player is not listed either, as the case of zero residents shows.
        string random = await Friend(f, p, "friend318", "friend_random_list.php", "rank=1&num=20");
        // Splitting an empty list would still give one element, so the bare "OK" reply is counted
        // as zero by hand.
        Assert.Equal(count, random == "OK\n" ? 0 : random.Split(',').Length);
    }

    [Fact]
    public async Task ADatabaseOfAnEarlierServerGainsTheResidentsOnceAndLosesNothing()
    {
        string folder;
        string before;
        Player p;
        await using (ServerFixture old = await ServerFixture.StartAsync())
        {
            // This has to be set before the block ends, since the later servers open the same
            // folder again.
            old.KeepsFolder = true;
            p = await RegisterAsync(old, "Old");
            folder = old.Folder;
            before = old.Server.StoredData();
        }
        // An earlier server's users table had no resident column.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "server.db")))
        {
            c.Open();
            // The server is already closed here, so the table changes while nothing else uses it.
            // The next start then has to cope with a users table that lacks the column.
            Store.Execute(c, null, "ALTER TABLE users DROP COLUMN resident;");
        }

        string after;
        await using (ServerFixture next = await ServerFixture.StartInAsync(folder, Residents.DefaultCount))
        {
            Assert.Equal(12, next.Server.ResidentsOf().Count);
            after = next.Server.StoredData();
            // The player made on the first server can still act and log in with the old secret, so
            // the upgrade kept the account usable.
            Assert.Equal("OK\n", await Friend(next, p, "friend", "regist_friend.php", "m=5"));
            Assert.StartsWith("OK\n", (await next.ScriptAsync("login.php", "userid=" + p.User + "&c=JP&" + Std, p.Secret)).Text, StringComparison.Ordinal);
        }
        string[] kept = [.. after.Split('\n')];
        // Rows of the dump start with two spaces. Every old row must reappear unchanged except the
        // player's own users row, which is matched below by its user and friend ids alone.
        Assert.All(before.Split('\n').Where(l => l.StartsWith("  ", StringComparison.Ordinal) && !l.StartsWith("  " + p.User + "|", StringComparison.Ordinal)),
            l => Assert.Contains(l, kept));
        Assert.Contains(kept, l => l.StartsWith("  " + p.User + "|" + p.Friend + "|", StringComparison.Ordinal));

        await using ServerFixture third = await ServerFixture.StartInAsync(folder, Residents.DefaultCount);
        // A further start on the same folder must find twelve residents and not twenty-four, so
        // seeding happens once.
        Assert.Equal(12, third.Server.ResidentsOf().Count);
        Directory.Delete(folder, true);
    }
}
