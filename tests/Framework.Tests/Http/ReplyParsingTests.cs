/*
 * Feeds hand-made bytes to HttpObject.ParseReply and checks how they split into parts, each a
 * four-byte big-endian length followed by that many bytes. A damaged reply does not throw: the
 * call returns no parts and leaves the error in PendingError, so the tests read both. No server
 * takes part.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Http;

/// <summary>The reply envelope's part lengths, read straight from reply bytes.</summary>
[Collection(FrameworkGlobals.Name)]
public class ReplyParsingTests : FrameworkStateTest
{
    [Theory]
    [InlineData("4F4B0A7FFFFFFFAA", "request[2147483647] read[1]")] // far longer than the rest: refused before any copy
    [InlineData("4F4B0A00000002AA", "request[2] read[1]")]
    [InlineData("4F4B0A0000", "request[4] read[2]")]                 // a length cut short
    [InlineData("4F4B0A00000001AA00", "request[4] read[1]")]         // a second length cut short
    public void APartLongerThanTheRestIsAnEndOfStreamError(string hex, string message)
    {
        var http = new HttpObject(false);
        // In the last case the first part, AA, is whole and only the second length is cut, yet the
        // result is still empty: parts already read are not handed out.
        Assert.Empty(http.ParseReply(Convert.FromHexString(hex), true, true));
        var error = Assert.IsType<EOFException>(http.PendingError);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ANegativePartLengthIsAMalformedReply()
    {
        var http = new HttpObject(false);
        Assert.Empty(http.ParseReply(Convert.FromHexString("4F4B0AFFFFFFFF"), true, true));
        var error = Assert.IsType<IOException>(http.PendingError);
        Assert.Contains("-1", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SeveralPartsFollowEachOtherToTheEnd()
    {
        // The bytes read as length 1 with AA, length 0, then length 3 with BBCCDD. A zero length
        // gives an empty part and does not end the reply.
        var http = new HttpObject(false);
        byte[][] parts = http.ParseReply(Convert.FromHexString("00000001AA0000000000000003BBCCDD"), false, true);
        Assert.Null(http.PendingError);
        Assert.Equal(["AA", "", "BBCCDD"], parts.Select(Convert.ToHexString));
    }
}
