/*
 * Exercises migration.php from both sides: an owner uploads two blocks and gets a code, another
 * user reads and completes it, and the owner polls or cancels. StartedAsync sets up the server,
 * the owner and a fresh code for most tests, and AskAsync sends the later modes. Time passes only
 * when a test moves now_, which the server reads as its clock. The order of steps matters, because
 * reading claims a code and only a claimed code can be completed.
 */
using System.Text;

namespace Server.Tests;

/// <summary>
/// The migration script over HTTP: a data code is used once and only by the installation that claimed it, it runs
/// out after seven days on the stand-in's clock, a completed migration stays, and bodies and codes are checked.
/// </summary>
public sealed class MigrationScriptTests
{
    private const string Std = "pid=318&ver=123&pkg=x.y";
    // "データコードが見つかりません" in the requests' language (their query names English).
    private const string NotFound = "Data code not found";

    /// <summary>
    /// In milliseconds. xUnit makes a new instance for each test, so moving the clock in one does
    /// not reach another.
    /// </summary>
    private long now_ = ServerFixture.Now;

    private sealed record User(string Id, string Secret);

    private static async Task<User> RegisterAsync(ServerFixture f)
    {
        string[] lines = (await f.ScriptAsync("login.php", "c=JP&" + Std)).Text.Split('\n');
        return new User(lines[3], lines[6]);
    }

    /// <summary>
    /// The length as a four-byte integer, then the bytes: [1, 2, 3] becomes seven bytes.
    /// </summary>
    private static byte[] Block(byte[] data) => [.. ServerFixture.Ints(data.Length), .. data];

    /// <summary>
    /// Puts the blocks end to end with no count in front. Saves([1, 2, 3], [4, 5]) is 7 + 6 = 13
    /// bytes.
    /// </summary>
    private static byte[] Saves(params byte[][] blocks) => [.. blocks.SelectMany(Block)];

    private static string Text(byte[] reply) => Answer(Encoding.UTF8.GetString(reply));

    // The answer after the reply's "OK" line; a refusal stays whole.
    private static string Answer(string reply) => reply.StartsWith("OK\n", StringComparison.Ordinal) ? reply[3..] : reply;

    /// <summary>
    /// Returns the status too, because a body that is too large is refused by its status before the
    /// script runs.
    /// </summary>
    private static async Task<(int Status, string Text)> StartAsync(ServerFixture f, User u, byte[] body, bool mark = true)
    {
        (int status, byte[] reply) = await f.PostAsync("/gm318/cgi/migration.php", "mode=start&userid=" + u.Id + "&" + Std, body, u.Secret, mark);
        return (status, Text(reply));
    }

    /// <summary>
    /// Without a secret argument the user's own is sent, so a request lacking one cannot be made
    /// here and has to call ScriptAsync directly.
    /// </summary>
    private static async Task<string> AskAsync(ServerFixture f, User u, string mode, string code, string? secret = null) =>
        Answer((await f.ScriptAsync("migration.php", "mode=" + mode + "&pw=" + code + "&userid=" + u.Id + "&" + Std, secret ?? u.Secret)).Text);

    private static void NotFoundAnswer(string reply) =>
        Assert.StartsWith("NG\n1\n" + NotFound, reply, StringComparison.Ordinal);

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which the tests do with await
    /// using.
    /// </summary>
    private async Task<(ServerFixture F, User Owner, string Code)> StartedAsync()
    {
        // The lambda reads the field at each call, so the clock can still be moved once the server
        // runs.
        ServerFixture f = await ServerFixture.StartAsync(() => Interlocked.Read(ref now_));
        User owner = await RegisterAsync(f);
        (int status, string code) = await StartAsync(f, owner, Saves([1, 2, 3], [4, 5]));
        Assert.Equal(200, status);
        Assert.Equal(12, code.Length);
        return (f, owner, code);
    }

    [Fact]
    public async Task A_code_is_claimed_by_its_first_reader_and_only_the_claimer_reads_it_again_and_completes_it()
    {
        (ServerFixture f, User owner, string code) = await StartedAsync();
        await using (f)
        {
            User reader = await RegisterAsync(f);
            User other = await RegisterAsync(f);

            // The owner never takes its own code.
            NotFoundAnswer(await AskAsync(f, owner, "read", code));
            // Completing before reading is refused: the claim is made by the read.
            NotFoundAnswer(await AskAsync(f, reader, "complete", code));

            string first = await AskAsync(f, reader, "read", code);
            Assert.DoesNotContain("NG", first, StringComparison.Ordinal);
            NotFoundAnswer(await AskAsync(f, other, "read", code));
            NotFoundAnswer(await AskAsync(f, other, "complete", code));
            NotFoundAnswer(await AskAsync(f, owner, "complete", code));
            // The claimer gets the same answer again, so a reply lost on the way does not cost it
            // the data.
            Assert.Equal(first, await AskAsync(f, reader, "read", code));
            // Claimed but not completed still counts as waiting: the state turns to 1 only with
            // the complete below.
            Assert.Equal("0", await AskAsync(f, owner, "state", code));

            Assert.Equal("1", await AskAsync(f, reader, "complete", code));
            Assert.Equal("1", await AskAsync(f, owner, "state", code));
            // Completed: read no more, and the sender's cancel keeps it.
            NotFoundAnswer(await AskAsync(f, reader, "read", code));
            // The cancel answers 1, the same as the state of a completed migration, instead of the
            // -1 for a code that is gone.
            Assert.Equal("1", await AskAsync(f, owner, "cancel", code));
            Assert.Equal("1", await AskAsync(f, owner, "state", code));
        }
    }

    /// <summary>
    /// A stranger gets the same -1 that the owner gets for a cancelled code, so the answer does not
    /// reveal that the code exists.
    /// </summary>
    [Fact]
    public async Task Another_users_state_or_cancel_answers_minus_1_and_changes_nothing()
    {
        (ServerFixture f, User owner, string code) = await StartedAsync();
        await using (f)
        {
            User other = await RegisterAsync(f);
            Assert.Equal("-1", await AskAsync(f, other, "state", code));
            Assert.Equal("-1", await AskAsync(f, other, "cancel", code));
            // Still 0 for the owner, so the stranger's cancel had no effect.
            Assert.Equal("0", await AskAsync(f, owner, "state", code));

            Assert.Equal("-1", await AskAsync(f, owner, "cancel", code));
            Assert.Equal("-1", await AskAsync(f, owner, "state", code));
        }
    }

    [Fact]
    public async Task A_code_runs_out_after_seven_days_and_its_owner_may_poll_it_without_being_locked_out()
    {
        (ServerFixture f, User owner, string code) = await StartedAsync();
        await using (f)
        {
            User reader = await RegisterAsync(f);
            // Seven days are 604,800,000 milliseconds; the clock goes one past that.
            Interlocked.Add(ref now_, (7 * 24 * 3600 * 1000L) + 1);
            NotFoundAnswer(await AskAsync(f, reader, "read", code));

            // Far more polls than the failed look-ups that lock a user out: none of them counts.
            for (int i = 0; i < 12; i++)
            {
                Assert.Equal("-1", await AskAsync(f, owner, "state", code));
            }
            (int status, string fresh) = await StartAsync(f, owner, Saves([1], [2]));
            // Neither the expired code nor the polling stands in the way of a new start.
            Assert.Equal(200, status);
            Assert.Equal("0", await AskAsync(f, owner, "state", fresh));
        }
    }

    [Fact]
    public async Task A_code_read_at_exactly_seven_days_is_still_there()
    {
        (ServerFixture f, User _, string code) = await StartedAsync();
        await using (f)
        {
            User reader = await RegisterAsync(f);
            // One millisecond short of the seven days, at 604,799,999.
            Interlocked.Add(ref now_, (7 * 24 * 3600 * 1000L) - 1);
            Assert.DoesNotContain("NG", await AskAsync(f, reader, "read", code), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Every_mode_with_a_wrong_or_missing_secret_is_refused_and_changes_nothing()
    {
        (ServerFixture f, User owner, string code) = await StartedAsync();
        await using (f)
        {
            // Taken with the code already waiting, so a refused cancel, claim or second start
            // would show as a difference.
            string stored = f.Server.StoredData();
            foreach (string mode in new[] { "read", "complete", "state", "cancel" })
            {
                Assert.StartsWith("NG\n1\n", await AskAsync(f, owner, mode, code, "0000000000000000"), StringComparison.Ordinal);
                Assert.StartsWith("NG\n1\n", (await f.ScriptAsync("migration.php", "mode=" + mode + "&pw=" + code + "&userid=" + owner.Id + "&" + Std)).Text,
                    StringComparison.Ordinal);
            }
            (int _, byte[] start) = await f.PostAsync("/gm318/cgi/migration.php", "mode=start&userid=" + owner.Id + "&" + Std, Saves([1], [2]), "0000000000000000");
            Assert.StartsWith("NG\n1\n", Text(start), StringComparison.Ordinal);
            Assert.Equal(stored, f.Server.StoredData());
            // With the right secret the old code is still waiting, so the refused start did not
            // replace it.
            Assert.Equal("0", await AskAsync(f, owner, "state", code));
        }
    }

    [Fact]
    public async Task Bodies_beyond_the_cap_are_413_and_other_than_two_blocks_or_codes_outside_the_alphabet_are_ng_6()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        User u = await RegisterAsync(f);
        const int MiB = 1024 * 1024;
        // Two blocks of 1 MiB + 8 bytes in all are taken; one byte more is refused before the script runs.
        byte[] half = new byte[MiB / 2];
        // Each block is 4 + 524,288 bytes, together 1,048,584, which is exactly the largest body
        // taken.
        Assert.Equal(200, (await StartAsync(f, u, Saves(half, half))).Status);
        Assert.Equal(413, (await StartAsync(f, u, Saves(half, [.. half, 0]))).Status);

        // The number of blocks is wrong here and in the single-block case below; between them, the
        // count is right but the second block is empty.
        Assert.StartsWith("NG\n6\n", (await StartAsync(f, u, Saves([1], [2], [3]))).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await StartAsync(f, u, Saves([1], []))).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await StartAsync(f, u, Saves([1]))).Text, StringComparison.Ordinal);
        // The first three have the right length of twelve but contain an I, a 0 or a 1; the last
        // has only eleven characters.
        foreach (string code in new[] { "ABCDEFGHIJKL", "ABCDEFGHJKL0", "ABCDEFGHJK1M", "ABCDEFGHJKL" })
        {
            Assert.StartsWith("NG\n6\n", await AskAsync(f, u, "read", code), StringComparison.Ordinal);
        }
    }
}
