using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class SupportTransferTests : ServiceTest
{
    private readonly RecordingZorvi service_;

    public SupportTransferTests()
    {
        Config.DEBUG = false;
        Config.ENGINE_EDITOR = false;
        service_ = NewService();
    }

    // The support requests go as the logged-in player: a service not yet logged in logs in first.
    private void LogIn() => OnWorker(() => service_.ConnectLogin(false, false));

    [Fact]
    public void AnUploadGoesInPiecesOfOneMebibyteAfterTheInformation()
    {
        var progress = new Progress();
        byte[] data = new byte[2_500_000];
        OnWorker(() => ZorviBase.SpOut(progress, data, "\t test", "note", new InvalidOperationException("boom")));
        Assert.Equal(100, progress.Value);
        var transfer = Assert.Single(Server.SupportTransfers());
        // The information comes first, and the pieces count from 0 again. 2,500,000 bytes make two
        // pieces of 1,048,576 and a rest of 402,848.
        Assert.Equal(["info", "save", "save", "save"], transfer.Select(p => p.File));
        Assert.Equal([0, 0, 1, 2], transfer.Select(p => p.Index));
        Assert.Equal([1_048_576, 1_048_576, 402_848], transfer.Skip(1).Select(p => p.Length));
        // The calendar and the platform answer on the main thread, so these run on a worker too.
        Assert.Matches(@"^\(\d{4}\.\d{2}\.\d{2}_\d{2}\.\d{2}\.\d{2}\)\+%74%65%73%74$", OnWorker(() => ZorviBase.SpNameText("\t test")));
        Assert.Matches(@"^\([0-9._]+\)$", OnWorker(() => ZorviBase.SpNameText(" \t\r\n")));
        string info = OnWorker(() => System.Text.Encoding.UTF8.GetString(
            ZorviBase.MakeSendDataTask([], "pkg=x.y\nnote", new InvalidOperationException("boom"))[0].Data));
        Assert.Contains("[Desktop]\nver=", info, StringComparison.Ordinal);
        Assert.Contains("pkg=x.y\nnote\nerror=", info, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: boom", info, StringComparison.Ordinal);
    }

    [Fact]
    public void ADownloadArrivesInPiecesAndIsThenDeleted()
    {
        byte[] data = [.. Enumerable.Range(0, 1_572_864).Select(i => (byte)(i * 7))];
        Server.StageSupportData("123456", data);
        var progress = new Progress();
        // Logging in first keeps the login out of the count. The four requests fit one for the
        // size, two for 1.5 MiB in pieces of one MiB, and one for the deletion.
        LogIn();
        int before = Server.RequestCount;
        Assert.Equal(data, OnWorker(() => ZorviBase.SpIn(progress, "123456")));
        Assert.Equal(100, progress.Value);
        Assert.Equal(before + 4, Server.RequestCount);
        Assert.False(Server.HasSupportData("123456"));
        // Gone now: the server answers -200, which is no data.
        Assert.Empty(OnWorker(() => ZorviBase.SpIn("123456")));
    }

    [Fact]
    public void AnEmptyCodeAsksForTheDefaultFileAndNeverDeletes()
    {
        LogIn();
        int before = Server.RequestCount;
        Assert.Empty(OnWorker(() => ZorviBase.SpIn("")));
        // One request means that nothing was fetched or deleted after the reply.
        Assert.Equal(before + 1, Server.RequestCount);
    }

    /// <summary>
    /// A refusal, a negative size and one that is too large all throw, unlike the -200 above, which
    /// yields an empty array. The staged file survives, because the deletion comes only after a
    /// complete download.
    /// </summary>
    [Theory]
    [InlineData("NG\n5\nrefused")]
    [InlineData("-1")]
    [InlineData("20000000")]
    public void ARefusalOrAnUnusableSizeFailsWithAnIoError(string sizeReply)
    {
        Server.StageSupportData("654321", [1, 2, 3]);
        Server.ReplyNext("save.php", sizeReply);
        var e = Assert.Throws<IOException>(() => OnWorker(() => ZorviBase.SpIn("654321")));
        Assert.Contains("654321", e.Message, StringComparison.Ordinal);
        Assert.True(Server.HasSupportData("654321"));
    }

    [Fact]
    public void OfflineBothDirectionsFailAtOnce()
    {
        ZorviBase.SetOfflineMode(true);
        Assert.Equal("offline", Assert.Throws<IOException>(() => ZorviBase.SpOut([1], null, null, null)).Message);
        Assert.Equal("offline", Assert.Throws<IOException>(() => ZorviBase.SpIn("123456")).Message);
        // Both calls run on the test's own thread and throw before any request, a login included.
        Assert.Equal(0, Server.RequestCount);
    }
}
