/*
 * Sends support requests under wrong or missing identities and checks both the reply and what the
 * server still stores. Two kinds of data are involved: staged data, read by code with load and
 * removed with delete=code.bin, and uploads, sent in info and save pieces under a transfer name.
 * Each test starts its own server and registers its users through the login, then compares
 * StoredData, HasSupportData or SupportTransfers around the refused calls. Code -200 answers a
 * failed lookup or delete, and code 1 an unproven user or a lockout. Tests that outlast a lockout
 * move the server's clock through a local variable.
 */
namespace Server.Tests;

/// <summary>
/// The support store tried from outside as someone other than the player it belongs to: every request refused, and
/// nothing of another user changed.
/// </summary>
public sealed class SupportDoorTests
{
    /// <summary>
    /// The guessed codes 100000 to 100009 in the lockout test must not include this one.
    /// </summary>
    private const string Staged = "123456";
    /// <summary>
    /// Different users send under this same name on purpose, to show that a transfer belongs to its
    /// user and not to its name.
    /// </summary>
    private const string Name = "(2024.03.05_09.07.30)";

    /// <summary>
    /// The cast wraps at 256, so i = 37 gives 259 - 256 = 3. No byte is followed by one that
    /// continues a UTF-8 sequence, so a piece read as text has one character for each byte, which
    /// the length check in DownloadAllAsync needs.
    /// </summary>
    private static readonly byte[] Data = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7))];

    private static string Load(string code) => "load=" + code + ".bin";

    /// <summary>
    /// Goes in front of the rest of the query, hence the closing &amp;. The secret travels apart in
    /// a header, so a test can pair one user's id with another's secret.
    /// </summary>
    private static string As((string User, string Secret) who) => "userid=" + who.User + "&";

    // The whole staged data read as the game reads it: the size, then pieces of 1000 bytes.
    private static async Task DownloadAllAsync(ServerFixture f, (string User, string Secret) who, int upTo = 3000)
    {
        Assert.Equal("3000", await f.SupportAsync(As(who) + Load(Staged) + "&size=1", secret: who.Secret));
        // An upTo of 2000 reads the pieces at 0 and 1000 and leaves out the last, so the download
        // stays incomplete.
        for (int at = 0; at < upTo; at += 1000)
        {
            Assert.Equal(1000, (await f.SupportAsync(As(who) + Load(Staged) + "&pos=" + at + "&len=1000", secret: who.Secret)).Length);
        }
    }

    /// <summary>
    /// The first value picks who sends the deletes, the second how many bytes are downloaded
    /// before. At 2000 the deleting user reads them; at 3000 the player does, and the other user
    /// then tries to profit from it.
    /// </summary>
    [Theory]
    [InlineData("anyone", 0)]
    [InlineData("another user", 0)]
    [InlineData("the size only", 0)]
    [InlineData("part of it", 2000)]
    [InlineData("another user's complete download", 3000)]
    [InlineData("a staff key", 0)]
    public async Task A_delete_of_staged_data_not_following_the_callers_complete_download_is_refused_and_the_data_stays(string who, int read)
    {
        long now = ServerFixture.Now;
        // Server threads read the clock while the test moves it, hence Interlocked on both sides.
        await using ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now));
        var player = await f.RegisterAsync();
        var other = await f.RegisterAsync();
        f.Server.StageSupportData(Staged, Data);
        if (who == "the size only")
        {
            Assert.Equal("3000", await f.SupportAsync(As(other) + Load(Staged) + "&size=1", secret: other.Secret));
        }
        else if (read > 0)
        {
            await DownloadAllAsync(f, who == "part of it" ? other : player, read);
        }
        // Taken after the downloads, so that just the refused deletes lie between the two
        // snapshots.
        string stored = f.Server.StoredData();

        // The first ten tries fail with -200 and use up the allowance; the other sixteen meet the
        // lockout and get code 1.
        for (int i = 0; i < 26; i++)
        {
            // This server was started without a staff key, so none of the guesses can match one.
            string reply = who switch
            {
                "anyone" => await f.SupportAsync("delete=" + Staged + ".bin"),
                "a staff key" => await f.SupportAsync("delete=" + Staged + ".bin", staffKey: "guess" + i),
                _ => await f.SupportAsync(As(other) + "delete=" + Staged + ".bin", secret: other.Secret),
            };
            Assert.StartsWith(i < 10 ? "NG\n-200\n" : "NG\n1\n", reply, StringComparison.Ordinal);
        }

        Assert.True(f.Server.HasSupportData(Staged));
        Assert.Equal(stored, f.Server.StoredData());
        // A minute later the player still finds the data whole, and the delete after its download is the player's.
        Interlocked.Add(ref now, 60_000);
        // The callers share one client address, locked by the failures above, so the player could
        // not be served before the clock moved.
        await DownloadAllAsync(f, player);
        Assert.Equal("OK", await f.SupportAsync(As(player) + "delete=" + Staged + ".bin", secret: player.Secret));
        Assert.False(f.Server.HasSupportData(Staged));
    }

    [Fact]
    public async Task The_delete_after_a_complete_download_answers_OK_again_once_the_data_is_gone()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        var player = await f.RegisterAsync();
        f.Server.StageSupportData(Staged, Data);
        await DownloadAllAsync(f, player);

        Assert.Equal("OK", await f.SupportAsync(As(player) + "delete=" + Staged + ".bin", secret: player.Secret));
        // The data is already gone, yet the same user's repeated delete still gets OK, while a new
        // load of the code fails.
        Assert.Equal("OK", await f.SupportAsync(As(player) + "delete=" + Staged + ".bin", secret: player.Secret));
        Assert.False(f.Server.HasSupportData(Staged));
        Assert.StartsWith("NG\n-200\n", await f.SupportAsync(As(player) + Load(Staged) + "&size=1", secret: player.Secret), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_staff_key_of_the_server_deletes_staged_data_without_a_download_and_a_wrong_one_does_not()
    {
        await using ServerFixture f = await ServerFixture.StartAsync(staffKey: "staff-only");
        f.Server.StageSupportData(Staged, Data);

        // The wrong key has the right length and differs in its last letter. One failure is far
        // below the ten that lock the address, so the right key can follow at once.
        Assert.StartsWith("NG\n-200\n", await f.SupportAsync("delete=" + Staged + ".bin", staffKey: "staff-onlx"), StringComparison.Ordinal);
        Assert.True(f.Server.HasSupportData(Staged));
        Assert.Equal("OK", await f.SupportAsync("delete=" + Staged + ".bin", staffKey: "staff-only"));
        Assert.False(f.Server.HasSupportData(Staged));
    }

    [Fact]
    public async Task Failed_codes_lock_out_their_address_and_their_user_only()
    {
        long now = ServerFixture.Now;
        await using ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now));
        var guesser = await f.RegisterAsync();
        var player = await f.RegisterAsync();
        f.Server.StageSupportData(Staged, Data);
        using HttpClient two = ServerFixture.ClientFrom("127.0.0.2");
        using HttpClient three = ServerFixture.ClientFrom("127.0.0.3");
        // The guesser's own secret is valid here, so the ten wrong codes count against both the
        // user and the address 127.0.0.2.
        for (int i = 0; i < 10; i++)
        {
            Assert.StartsWith("NG\n-200\n", await f.SupportAsync(As(guesser) + Load((100000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)) + "&size=1",
                secret: guesser.Secret, client: two), StringComparison.Ordinal);
        }
        string size = As(player) + Load(Staged) + "&size=1";

        // The guesser's address, anyone at it, and the guesser anywhere are locked out, even from a good code.
        Assert.StartsWith("NG\n1\n", await f.SupportAsync(size, secret: player.Secret, client: two), StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", await f.SupportAsync(Load(Staged) + "&size=1", client: two), StringComparison.Ordinal);
        // No code has failed from this third address, so the refusal comes from the guesser's own
        // count.
        Assert.StartsWith("NG\n1\n", await f.SupportAsync(As(guesser) + Load(Staged) + "&size=1", secret: guesser.Secret, client: three),
            StringComparison.Ordinal);
        // Every other player is not.
        Assert.Equal("3000", await f.SupportAsync(size, secret: player.Secret));
        Assert.Equal("3000", await f.SupportAsync(size, secret: player.Secret, client: three));
        // A load needs no user at all, just a good code from an address that is not locked.
        Assert.Equal("3000", await f.SupportAsync(Load(Staged) + "&size=1"));

        // A user named with a wrong secret is a failure of the address only, and is refused.
        for (int i = 0; i < 10; i++)
        {
            Assert.StartsWith("NG\n1\n", await f.SupportAsync(size, secret: "0000000000000000", client: three), StringComparison.Ordinal);
        }
        Assert.StartsWith("NG\n1\n", await f.SupportAsync(size, secret: player.Secret, client: three), StringComparison.Ordinal);
        // The ten wrong secrets named this player but did not count against the player, who is
        // still served from another address.
        Assert.Equal("3000", await f.SupportAsync(size, secret: player.Secret));

        Interlocked.Add(ref now, 60_000);
        // Both locks have ended after 60,000 ms: this is the locked user at the locked address.
        Assert.Equal("3000", await f.SupportAsync(As(guesser) + Load(Staged) + "&size=1", secret: guesser.Secret, client: two));
    }

    [Theory]
    [InlineData("no user")]
    [InlineData("a wrong secret")]
    [InlineData("another user's id")]
    public async Task An_upload_without_its_checked_user_is_refused_and_stores_nothing(string how)
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        var player = await f.RegisterAsync();
        var other = await f.RegisterAsync();
        // One good upload comes first, so the snapshot holds something that a refused request
        // could have changed.
        Assert.Equal("OK", await f.SupportAsync(As(player) + "file=info&index=0&date=" + Name, [1], player.Secret));
        string stored = f.Server.StoredData();

        string query = "file=save&index=0&date=" + Name;
        // In the last case the secret is a real one but belongs to the other user, so it does not
        // prove the id in the query.
        string reply = how switch
        {
            "no user" => await f.SupportAsync(query, [2]),
            "a wrong secret" => await f.SupportAsync(As(player) + query, [2], "0000000000000000"),
            _ => await f.SupportAsync(As(player) + query, [2], other.Secret),
        };

        Assert.StartsWith("NG\n1\n", reply, StringComparison.Ordinal);
        Assert.Equal(stored, f.Server.StoredData());
    }

    [Fact]
    public async Task A_full_quota_is_its_own_users_and_a_transfer_of_the_same_name_is_another_users_own()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        var player = await f.RegisterAsync();
        var filler = await f.RegisterAsync();
        // The filler sends 8 MiB under the player's transfer name, with an information piece naming the player.
        byte[] info = System.Text.Encoding.UTF8.GetBytes("friend=" + player.User + " 1 x");
        Assert.Equal("OK", await f.SupportAsync(As(filler) + "file=info&index=0&date=" + Name, info, filler.Secret));
        // The last piece is shorter by the info piece, so the total is exactly 8 MiB. With a
        // nine-digit id info has 20 bytes, which leaves 1,048,556 for piece 7.
        for (int k = 0; k < 8; k++)
        {
            Assert.Equal("OK", await f.SupportAsync(As(filler) + "file=save&index=" + k + "&date=" + Name,
                new byte[k == 7 ? (1024 * 1024) - info.Length : 1024 * 1024], filler.Secret));
        }
        // One more byte is refused even under a new name, so the quota counts a user's transfers
        // together.
        Assert.StartsWith("NG\n6\n", await f.SupportAsync(As(filler) + "file=save&index=8&date=(2024.03.05_10.00.00)", [1], filler.Secret), StringComparison.Ordinal);
        var before = f.Server.SupportTransfers();

        // The player's own transfer under that name starts empty and takes the player's pieces.
        Assert.Equal("OK", await f.SupportAsync(As(player) + "file=info&index=0&date=" + Name, [1, 2], player.Secret));
        Assert.Equal("OK", await f.SupportAsync(As(player) + "file=save&index=0&date=" + Name, new byte[1024 * 1024], player.Secret));

        var after = f.Server.SupportTransfers();
        // The filler's transfer must keep its number of pieces; the player's pieces form a new
        // transfer at the end of the list.
        Assert.Equal(before.Select(t => t.Count), after.Take(before.Count).Select(t => t.Count));
        Assert.Equal([("info", 0, 2), ("save", 0, 1024 * 1024)], after[^1]);
    }

    [Fact]
    public async Task A_delete_of_an_upload_removes_only_the_checked_users_own()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        var player = await f.RegisterAsync();
        var other = await f.RegisterAsync();
        // The two uploads differ in length, 1 and 2 bytes, so the last check can tell whose is
        // left.
        Assert.Equal("OK", await f.SupportAsync(As(player) + "file=info&index=0&date=" + Name, [1], player.Secret));
        Assert.Equal("OK", await f.SupportAsync(As(other) + "file=info&index=0&date=" + Name, [2, 3], other.Secret));

        Assert.StartsWith("NG\n1\n", await f.SupportAsync("delete=" + Name), StringComparison.Ordinal);
        Assert.StartsWith("NG\n1\n", await f.SupportAsync(As(player) + "delete=" + Name, secret: other.Secret), StringComparison.Ordinal);
        Assert.Equal(2, f.Server.SupportTransfers().Count);
        Assert.Equal("OK", await f.SupportAsync(As(other) + "delete=" + Name, secret: other.Secret));
        // Unlike staged data after a full download, an upload that is already gone answers a
        // repeated delete with -200.
        Assert.StartsWith("NG\n-200\n", await f.SupportAsync(As(other) + "delete=" + Name, secret: other.Secret), StringComparison.Ordinal);

        Assert.Equal([("info", 0, 1)], Assert.Single(f.Server.SupportTransfers()));
    }
}
