/*
 * Checks how access counters reach the server and how the client takes login replies.
 * AccessCounter only adds to tallies on the client; Start or ConnectAccessCounter sends them. The
 * failure tests make Server refuse a script or answer with a prepared reply, and the network level
 * given to NewService decides whether a refusal stops the start.
 */
using DuvizUrurary.Account;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class CounterAndReplyTests : ServiceTest
{
    [Fact]
    public void CountersReachTheServerAsTheirTotalsAndCommonAndUserAreApart()
    {
        RecordingZorvi service = NewService();
        service.AccessCounter(ZorviBase.ACCESSCOUNT_USER, "boot", 1, false);
        service.AccessCounter(ZorviBase.ACCESSCOUNT_USER, "zero", 1, false);
        // 1 - 1 leaves a tally of 0, which is still sent: the server knows "zero" with total 0 and
        // does not answer null.
        service.AccessCounter(ZorviBase.ACCESSCOUNT_USER, "zero", -1, false);
        OnWorker(service.Start);
        long user = long.Parse(service.GetUserId(), System.Globalization.CultureInfo.InvariantCulture);
        // The test counted only user tallies, so this 1 comes from Start itself. The user total
        // beside it is still 1, so the two kinds do not mix.
        Assert.Equal(1, Server.CounterTotal(0, 0, "boot"));
        Assert.Equal(1, Server.CounterTotal(1, user, "boot"));
        Assert.Equal(0, Server.CounterTotal(1, user, "zero"));
        Assert.Null(Server.CounterTotal(1, user, "first_boot"));
    }

    [Fact]
    public void AFailedSendRestoresTheTalliesMergedWithThoseCountedMeanwhile()
    {
        RecordingZorvi service = NewService(null, ZorviBase.NETLEVEL_LOW);
        Server.FailNext("counter.php", 5);
        // Counts 4 more while the failing request is under way. With the 1 from Start the tally
        // must be 5; restoring by overwriting would lose one of the two parts.
        service.DuringSend = () => service.AccessCounter(ZorviBase.ACCESSCOUNT_COMMON, "boot", 4, false);
        OnWorker(service.Start);
        Assert.True(service.IsLogin());
        Assert.Equal([("first_boot", 1L), ("boot", 5L)], service.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON));
        // Without this the second send would count another 4 and the tally would not end empty.
        service.DuringSend = null;
        OnWorker(service.ConnectAccessCounter);
        Assert.Empty(service.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON));
        Assert.Equal(5, Server.CounterTotal(0, 0, "boot"));
    }

    [Theory]
    [InlineData("OK\n0\n1700000000000\n123456789\n987654321\n3", 0, "", 0)]
    [InlineData("OK\n0\n1700000000000\n123456789\n987654321\n3\n0\n 5,0x1F,abc,7", 4, " 5", 5)]
    public void LoginRepliesKeepOrSetTheServerArguments(string reply, int count, string first, int firstInt)
    {
        RecordingZorvi service = NewService(null, ZorviBase.NETLEVEL_LOW);
        Server.ReplyNext("login.php", reply);
        Assert.True(OnWorker(() => service.ConnectLogin(false, false)));
        Assert.Equal(count, service.GetArgumentsNum());
        Assert.Equal(first, service.GetArgument(0));
        Assert.Equal(firstInt, service.GetArgumentInt(0));
        if (count == 4)
        {
            // As numbers, " 5" loses its blank, 0x1F is read as hexadecimal 31 and "abc" gives 0
            // instead of an error.
            Assert.Equal([5, 31, 0, 7], Enumerable.Range(0, 4).Select(service.GetArgumentInt));
        }
        Assert.Equal("123456789", service.GetUserId());
        Assert.Equal(3, service.GetPackageId());
        Assert.Equal(123, service.GetLatestVersion());
        Assert.Equal("", service.GetArgument(-1));
    }

    /// <summary>
    /// The "OK" line is not counted: five lines of text are reported as "4 lines". Even the low
    /// level, which lets a start survive refused requests, does not swallow a malformed reply.
    /// </summary>
    [Theory]
    [InlineData("OK\n0\n1\n2\n3", "4 lines")]
    [InlineData("OK\nx\n1\n2\n3\n4", "line 1")]
    [InlineData("OK\n0\nx\n2\n3\n4", "line 2")]
    [InlineData("OK\n0\n1\n2\n3\nx", "line 5")]
    public void ABadLoginReplyFailsAtAnyNetworkLevel(string reply, string named)
    {
        RecordingZorvi service = NewService(null, ZorviBase.NETLEVEL_LOW);
        Server.ReplyNext("login.php", reply);
        var e = Assert.Throws<FormatException>(() => OnWorker(() => service.ConnectLogin(false, false)));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.False(service.IsLogin());
    }

    [Fact]
    public void AMiddleLevelLoginRefusedByTheServerLetsTheStartGoOn()
    {
        RecordingZorvi service = NewService(null, ZorviBase.NETLEVEL_MIDDLE);
        Server.FailNext("login.php", 5);
        OnWorker(service.Start);
        // The refused login leaves the client logged out, yet the start still finishes at 100.
        Assert.False(service.IsLogin());
        Assert.True(service.IsStart());
        Assert.Equal(100, service.GetStartProgress());
    }

    [Fact]
    public void NoLogLineOfAWholeRunHoldsTheIdsOrTheSecret()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        string secret = service.Secret.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        lock (ServerLog)
        {
            // Assert.All passes on an empty list, so the log must be shown to hold lines first.
            Assert.NotEmpty(ServerLog);
            Assert.All(ServerLog, l =>
            {
                Assert.DoesNotContain(service.GetUserId(), l, StringComparison.Ordinal);
                Assert.DoesNotContain(secret, l, StringComparison.Ordinal);
            });
        }
    }
}
