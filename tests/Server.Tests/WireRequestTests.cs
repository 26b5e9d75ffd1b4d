/*
 * Calls WireRequest.Decode directly, with no server running, on queries built by
 * ServerFixture.Scramble or by hand. Refusals surface as NgException, and its Code tells them
 * apart: 3 when the body fails its check, 6 when the query does.
 */
using System.Text;
using FightingClub.Server;

namespace Server.Tests;

public sealed class WireRequestTests
{
    private static readonly ServerOptions Options = new() { DataFolder = "unused", QueryKey = ServerFixture.Key };

    /// <summary>
    /// Builds a new array, so the caller's body stays unmarked and can be compared with the decoded
    /// one.
    /// </summary>
    private static byte[] Marked(byte[] body) => [.. body, 0x4D, 0x41, 0x52, 0x4B];

    [Fact]
    public void ABodyLosesItsMarkAndMustMatchItsFingerprint()
    {
        byte[] body = [1, 2, 3];
        WireRequest ok = WireRequest.Decode(ServerFixture.Scramble("a=1", body), Marked(body), Options);
        Assert.Equal(body, ok.Body);
        Assert.Equal("1", ok.Get("a"));

        int Code(string query, byte[]? sent) => Assert.Throws<NgException>(() => WireRequest.Decode(query, sent, Options)).Code;
        Assert.Equal(3, Code(ServerFixture.Scramble("a=1", body), body));
        // The query was made for body [9] but [1, 2, 3] arrives, correctly marked, so only the
        // fingerprint is wrong.
        Assert.Equal(3, Code(ServerFixture.Scramble("a=1", [9]), Marked(body)));
        Assert.Equal(3, Code(ServerFixture.Scramble("a=1"), Marked(body)));
    }

    [Fact]
    public void MalformedQueriesAreNg6()
    {
        int Code(string query) => Assert.Throws<NgException>(() => WireRequest.Decode(query, null, Options)).Code;
        // Unescapes to "%%", which is not Base64; _2 hashes that unescaped text, so the digest is
        // not what fails.
        string badB64 = "%25%25";
        Assert.Equal(6, Code("_1=" + badB64 + "&_2=" + ServerFixture.Md5(Encoding.UTF8.GetBytes("%%"))));
        // Bytes that unscramble to invalid UTF-8.
        string b = Convert.ToBase64String([0xFF ^ 1, 0xFE ^ 2]);
        Assert.Equal(6, Code("_1=" + Uri.EscapeDataString(b) + "&_2=" + ServerFixture.Md5(Encoding.UTF8.GetBytes(b))));
        Assert.Equal(6, Code(ServerFixture.Scramble("a=1&a=2")));
        Assert.Equal(6, Code("hl=ja"));
    }

    [Fact]
    public void AClearUserIdNamesTheUserOfARequestQueuedBeforeItHadOne()
    {
        WireRequest r = WireRequest.Decode(ServerFixture.Scramble("a=1") + "&userid=123456789", null, Options);
        Assert.Equal("123456789", r.UserId);
        // A userid both inside the scrambled part and in clear is refused, like the repeated "a"
        // above.
        Assert.Equal(6, Assert.Throws<NgException>(() =>
            WireRequest.Decode(ServerFixture.Scramble("userid=1") + "&userid=2", null, Options)).Code);
    }
}
