/*
 * Drives a running server over HTTP and checks what two shared scripts and the unscrambled score
 * requests answer. Each test starts its own ServerFixture, puts content in through the Stage
 * methods of f.Server where it needs any, and then asks for it through Common, which scrambles the
 * query. The score test calls GetAsync itself, because there the query has to stay plain. Replies
 * are text with OK or NG on the first line, followed by data or an error number.
 */
using System.Buffers.Binary;
using System.Text;

namespace Server.Tests;

/// <summary>The common server's catalogue and line-up scripts, serving what was staged in-process, and the plain score form.</summary>
public sealed class CatalogueScriptTests
{
    /// <summary>
    /// The layout is two big-endian 32-bit numbers, the stamp and the table's length in bytes, then
    /// the table. The table here takes 8 bytes, so Catalogue(7) gives 16 bytes: 7, 8 and the text.
    /// </summary>
    private static byte[] Catalogue(int stamp)
    {
        byte[] table = Encoding.UTF8.GetBytes("0,1\n7,ja");
        var file = new byte[8 + table.Length];
        BinaryPrimitives.WriteInt32BigEndian(file, stamp);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), table.Length);
        table.CopyTo(file, 8);
        return file;
    }

    private static Task<(int Status, string Text)> Common(ServerFixture f, string script, string plain) =>
        f.GetAsync("/com/cgi/" + script + "?" + ServerFixture.Scramble(plain));

    [Fact]
    public async Task The_catalogue_is_served_only_when_staged_and_newer_than_the_device_one()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Assert.Equal("OK\n", (await Common(f, "appli.php", "mode=update&date=0")).Text);

        f.Server.StageAppList(Catalogue(7));
        // The staged stamp is 7. A device date of 7 is not older, so a bare OK comes back, while 6
        // gets the table at the end of the reply.
        Assert.Equal("OK\n", (await Common(f, "appli.php", "mode=update&date=7")).Text);
        string newer = (await Common(f, "appli.php", "mode=update&date=6")).Text;
        Assert.StartsWith("OK\n", newer, StringComparison.Ordinal);
        Assert.EndsWith("0,1\n7,ja", newer, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await Common(f, "appli.php", "mode=delete&date=6")).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n6\n", (await Common(f, "appli.php", "mode=update&date=x")).Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_line_up_list_is_served_while_its_time_differs_and_banners_only_by_their_pattern()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();
        Assert.Equal("OK\n", (await Common(f, "lineup.php", "mode=list&time=t1")).Text);

        f.Server.StageLineup([1, 2, 3], "t2");
        f.Server.StageLineupImage("gm12b.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The times are compared for being different, not for order: t2 matches the staged list
        // and gets nothing more.
        Assert.Equal("OK\n", (await Common(f, "lineup.php", "mode=list&time=t2")).Text);
        Assert.EndsWith("t2", (await Common(f, "lineup.php", "mode=list&time=t1")).Text, StringComparison.Ordinal);
        Assert.Contains("PNG", (await Common(f, "lineup.php", "mode=img&files=gm12b.png")).Text, StringComparison.Ordinal);
        Assert.StartsWith("NG\n10\n", (await Common(f, "lineup.php", "mode=img&files=gm13.png")).Text, StringComparison.Ordinal);
        // These names break the pattern and give error 6, unlike gm13.png above, which fits it but
        // was not staged and gives 10.
        foreach (string bad in new[] { "../x.png", "gm12/../../a.png", "gm.png", "gm12b.gif" })
        {
            Assert.StartsWith("NG\n6\n", (await Common(f, "lineup.php", "mode=img&files=" + Uri.EscapeDataString(bad))).Text, StringComparison.Ordinal);
        }
        // Staging checks its input too: the bytes must start with the PNG signature, and a folder
        // in the name is refused even when they do.
        Assert.Throws<ArgumentException>(() => f.Server.StageLineupImage("gm1.png", [1, 2, 3]));
        Assert.Throws<ArgumentException>(() => f.Server.StageLineupImage("x/gm1.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]));
    }

    [Fact]
    public async Task A_plain_score_request_names_no_user_so_a_registration_is_refused_and_a_ranking_page_is_read_only()
    {
        await using ServerFixture f = await ServerFixture.StartAsync();

        // The userid piece is in the query, yet it does not count as a caller in the plain form.
        Assert.StartsWith("NG\n5\n", (await f.GetAsync("/gm318/cgi/regist_score.php?&pid=318&ver=123&m=1&s=500&r=0&userid=5")).Text, StringComparison.Ordinal);
        Assert.Equal("OK\n0,-1\n", (await f.GetAsync("/gm318/cgi/ranking.php?&pid=318&ver=123&m=1&r=3&p=-1")).Text);
        Assert.StartsWith("NG\n6\n", (await f.GetAsync("/gm318/cgi/ranking.php?&pid=318&m=1&m=2&r=3")).Text, StringComparison.Ordinal);
        // Any other script still needs the scrambled form.
        Assert.StartsWith("NG\n6\n", (await f.GetAsync("/gm318/cgi/counter.php?&pid=318&values=a%2B1")).Text, StringComparison.Ordinal);
    }
}
