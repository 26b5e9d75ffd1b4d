/*
 * Tests the line-up of advertised applications from list to banner, store link and show count.
 * Package writes a catalogue of released applications and a "lineup.dat" archive; Start then
 * refreshes the list from the server, draws the asked number of entries and obtains their banners
 * from the archive or by download. A list line is an id and one or two tab-separated entries with
 * the fields text, package or address, banner name, new mark and weights, joined by '@'. Tests
 * that check parsing alone call LoadLineupList or LineupData.Load directly.
 */
using System.Text;
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Rendering;
using Framework.Tests.Images;
using Framework.Tests.Service;
using Framework.Tests.Support;
using static Framework.Tests.Catalogue.CatalogueFiles;

namespace Framework.Tests.Catalogue;

[Collection(FrameworkGlobals.Name)]
public sealed class LineupTests : ServiceTest
{
    private readonly string packaged_ = Path.Combine(Path.GetTempPath(), "lineup-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingZorvi service_;

    public LineupTests()
    {
        AssetReader.PackagedFolderSource = () => packaged_;
        Config.PRINT = true;
        // Entries are released through the Android date in these catalogues, so the platform must
        // be Android for them to pass the release filter.
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        // A fixed clock keeps anything that depends on the time the same from run to run.
        JSystem.SetClock(() => 1_000_000);
        service_ = NewService();
        service_.COMMON_SERVER = Server.BaseUrl;
    }

    /// <summary>
    /// Supplies the package name of the advertising application and opens the protected list to the
    /// tests.
    /// </summary>
    private sealed class Lineup : LineupManager
    {
        /// <summary>
        /// The last part, "fight", turns up in the store link as "fight_title".
        /// </summary>
        protected override string IApplicationPackage() => "net.example.fight";

        public List<LineupData> Entries => lineupList_;
    }

    private static readonly byte[] Banner = ImageFixtures.Png(2, 1, Color32.White);

    /// <summary>
    /// Joins the lines with newlines and compresses them, the form both the archive and the server
    /// deliver.
    /// </summary>
    private static byte[] List(params string[] lines) => Compressor.Compress(Encoding.UTF8.GetBytes(string.Join('\n', lines)))!;

    /// <summary>The catalogue releasing the given applications on Android, and "lineup.dat" with the files given.</summary>
    private void Package(int[] released, params (string Name, byte[] Bytes)[] archived)
    {
        var package = new Packer.PackagedResources(packaged_, "", null, false);
        package.WriteFile(ZorviBase.APPLIST_RESOURCE, Make(1, [Header, .. released.Select(p => Entry(p))]));
        var archive = new Packer.ArchiveBuilder();
        foreach ((string name, byte[] bytes) in archived)
        {
            archive.Add(name, bytes);
        }
        package.WriteArchive(LineupManager.LINEUP_RESOURCE, archive);
        package.WriteFileList();
    }

    /// <summary>
    /// Reads what the line-up saved under a file name, or null when nothing was saved.
    /// </summary>
    private byte[]? Saved(string key) => Host.Invoke(() => LineupManager.GetPreferences(key));

    [Fact]
    public void A_newer_list_from_the_server_is_saved_and_the_picked_banner_the_archive_lacks_is_downloaded_and_loaded()
    {
        // The shipped list and its time "t1" are older than the staged "t2", and the archive holds
        // no banner, so both the list and the picture must come from the server.
        Package([501, 600], (LineupManager.LIST_FILE, List("501\tOld@pkg.old@a@0@0,10")), (LineupManager.UPDATE_FILE, Encoding.UTF8.GetBytes("t1")));
        byte[] newer = List("600\tNew game@net.example.new@b@0@0,10");
        Server.StageLineup(newer, "t2");
        // The banner's file name is "gm", the id and the entry's banner name: 600 and "b" give
        // gm600b.png.
        Server.StageLineupImage("gm600b.png", Banner);
        var lineup = new Lineup();

        OnWorker(() => lineup.Start(1));

        Assert.Equal(newer, Saved(LineupManager.LIST_FILE));
        Assert.Equal("t2", Encoding.UTF8.GetString(Saved(LineupManager.UPDATE_FILE)!));
        Assert.Equal(Banner, Saved("gm600b.png"));
        LineupData shown = Assert.Single(lineup.GetShowableLineups());
        Assert.Equal((600, "New game"), (shown.GetGameId(), shown.GetExplain()));
        Assert.NotNull(shown.GetImage());
        // The referrer is itself a query string, so its '=' and '&' are escaped as %3D and %26 to
        // stay one parameter of the link.
        Assert.Equal(
            "market://details?id=net.example.new&referrer=utm_source%3Dappli%26utm_medium%3Dhouse_ad%26utm_content%3Dfight_title%26utm_campaign%3Dbanner",
            shown.GetURL());
        Assert.Equal(1, lineup.GetShowCount(600));
        Assert.Contains(service_.Requests, r => r.Url.Contains("/com/cgi/lineup.php", StringComparison.Ordinal));

        // The saved time is asked with next time; the server then has nothing newer.
        OnWorker(() => lineup.Start(1));
        // The second start shows the saved entry again and raises its count from 1 to 2.
        Assert.Equal(2, lineup.GetShowCount(600));
    }

    [Fact]
    public void Without_the_shipped_archive_the_start_stops_before_any_request()
    {
        // A newer list is ready on the server, so an empty result can only mean that it was not
        // asked for.
        Server.StageLineup(List("600\tNew@p@b@0@0,10"), "t2");
        var lineup = new Lineup();

        OnWorker(() => lineup.Start(1));

        Assert.False(lineup.CheckShowableLineup());
        Assert.DoesNotContain(service_.Requests, r => r.Url.Contains("lineup.php", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("banner\n")]
    [InlineData("a_b-1\n")]
    [InlineData("../x")]
    public void A_banner_name_that_is_not_a_plain_name_to_its_very_end_is_refused(string name)
    {
        var entry = new LineupData();

        // The first two names are plain except for a final newline, which a .NET pattern ending in
        // '$' would let through; the name has to match to its very end.
        Assert.Throws<InvalidDataException>(() => entry.Load(900, "text@url@" + name + "@0@0,30"));
    }

    [Theory]
    [InlineData(501, 30)]
    [InlineData(777, 5)]
    [InlineData(318, 30)]
    public void The_weight_of_an_entry_depends_on_the_advertising_application(int pid, int weight)
    {
        // Application 900 must be released here, or its weight would be zero whatever its pairs
        // say.
        Package([900]);
        Config.PID = pid;
        var entry = new LineupData();

        // The last field holds pairs of application id and weight, with id 0 as the default. 777
        // has its own weight 5, 318 has no pair and gets 30, and the negative weight for 501 also
        // falls back to 30.
        entry.Load(900, "text@url@@0@0,30&501,-1&777,5");

        Assert.Equal(weight, Host.Invoke(entry.GetRatio));
    }

    [Fact]
    public void Entries_not_released_here_or_advertising_this_application_weigh_nothing_and_are_never_shown()
    {
        // 318 is released but advertises the running application, and 502 is missing from the
        // catalogue. Both have a banner and a weight of 100, so nothing else could keep them out.
        Package([318, 501], (LineupManager.LIST_FILE, List("318\tMe@p@@1@0,100", "502\tUnreleased@p@@0@0,100")), ("gm318.png", Banner), ("gm502.png", Banner));
        var lineup = new Lineup();

        OnWorker(() => lineup.Start(1));

        Assert.False(lineup.CheckShowableLineup());
        // Such entries are dropped from the list itself, not merely passed over in the draw.
        Assert.Empty(lineup.Entries);
    }

    [Fact]
    public void A_never_shown_new_application_is_drawn_first()
    {
        // By plain weight 501 would win 1000 times in 1001. The fourth field marks 502 as new,
        // which puts it first as long as it has not been shown.
        Package([501, 502], (LineupManager.LIST_FILE, List("501\tOld@p@@0@0,1000", "502\tNew@p@@1@0,1")), ("gm501.png", Banner), ("gm502.png", Banner));
        var lineup = new Lineup();

        OnWorker(() => lineup.Start(1));
        Assert.Equal(502, Assert.Single(lineup.GetShowableLineups()).GetGameId());

        // Once shown it has only its own weight left.
        OnWorker(() => lineup.Start(1));
        Assert.Equal(501, Assert.Single(lineup.GetShowableLineups()).GetGameId());
    }

    [Fact]
    public void In_English_without_second_entries_the_Japanese_entries_are_used()
    {
        DuvizUrurary.Language.Language.priorityLanguage_ = DuvizUrurary.Language.Language.ENGLISH;
        // No archive entries are needed, as the lists are handed over directly below.
        Package([501, 502]);
        var lineup = new Lineup();
        Host.Invoke(() => lineup.GetLineups());

        Host.Invoke(() => lineup.LoadLineupList(List("501\tja1@p@@0@0,1", "502\tja2@p@@0@0,1\t")));
        // The trailing tab on the second line leaves an empty second entry, which counts as none.
        Assert.Equal(["ja1", "ja2"], lineup.Entries.Select(e => e.GetExplain()));

        Host.Invoke(() => lineup.LoadLineupList(List("501\tja1@p@@0@0,1\ten1@p@@0@0,1", "502\tja2@p@@0@0,1")));
        // As soon as one line has an English entry, lines without one are left out instead of
        // being mixed in as Japanese.
        Assert.Equal(["en1"], lineup.Entries.Select(e => e.GetExplain()));
    }

    [Fact]
    public void Without_enough_obtainable_banners_nothing_is_shown_and_every_banner_is_released()
    {
        // Two banners will be asked for, but gm502.png is neither in the archive nor staged on the
        // server.
        Package([501, 502], (LineupManager.LIST_FILE, List("501\tA@p@@0@0,1", "502\tB@p@@0@0,1")), ("gm501.png", Banner));
        var lineup = new Lineup();

        OnWorker(() => lineup.Start(2));

        Assert.False(lineup.CheckShowableLineup());
        // The banner of 501 could be loaded, yet it is released as well, since the set is not
        // complete.
        Assert.All(lineup.Entries, e => Assert.Null(e.GetImage()));
        Assert.Contains(LogLines, l => l.Contains("gm502.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_reply_that_is_not_a_PNG_is_logged_and_not_saved()
    {
        Package([501], (LineupManager.LIST_FILE, List("501\tA@p@x@0@0,1")));
        // No list request, so the next line-up reply is the banner's.
        ZorviBase.IsUpdateLineup = false;
        // The reply is well formed: "OK", a newline, the big-endian length 3 and three bytes. It
        // is refused for its content, not for its framing.
        Server.ReplyNext("lineup.php", "OK\n\0\0\0\u0003abc");
        var lineup = new Lineup();

        OnWorker(() => lineup.Start(1));

        Assert.False(lineup.CheckShowableLineup());
        // Nothing is saved, so a later start cannot pick up the bad bytes as a banner.
        Assert.Null(Saved("gm501x.png"));
        Assert.Contains(LogLines, l => l.Contains("gm501x.png is not a PNG", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_name_that_is_not_plain_skips_its_entry_and_a_line_with_a_missing_field_keeps_the_previous_list()
    {
        Package([501, 502]);
        var lineup = new Lineup();
        Host.Invoke(() => lineup.GetLineups());

        // The name with "../" costs only its own entry; 502 on the next line is still read.
        Host.Invoke(() => lineup.LoadLineupList(List("501\tA@p@../../x@0@0,1", "502\tB@p@ok@0@0,1")));
        Assert.Equal([502], lineup.Entries.Select(e => e.GetGameId()));
        Assert.Contains(LogLines, l => l.Contains("entry skipped", StringComparison.Ordinal));

        // The first line has four fields where an entry needs five, as the weights are missing.
        Host.Invoke(() => lineup.LoadLineupList(List("501\tA@p@@0", "502\tB@p@@0@0,1")));
        Assert.Equal([502], lineup.Entries.Select(e => e.GetGameId()));
    }

    [Fact]
    public void A_package_id_is_put_into_the_store_link_as_uri_data_and_an_address_stays()
    {
        Package([501, 502]);
        var lineup = new Lineup();
        Host.Invoke(() => lineup.GetLineups());

        Host.Invoke(() => lineup.LoadLineupList(List("501\tA@a&b=c@@0@0,1", "502\tB@https://example.test/x@@0@0,1")));

        // The '&' and '=' of the package id become %26 and %3D, so they cannot add parameters to
        // the link.
        Assert.StartsWith("market://details?id=a%26b%3Dc&referrer=", lineup.Entries[0].GetURL(), StringComparison.Ordinal);
        // A second field that is already an address is used unchanged, without the store prefix or
        // referrer.
        Assert.Equal("https://example.test/x", lineup.Entries[1].GetURL());
    }

    [Fact]
    public void The_save_block_keeps_one_byte_per_count_read_back_signed_and_a_count_stops_at_255()
    {
        var lineup = new Lineup();
        // The first two bytes are the number of counts, high byte first, and then comes one byte
        // per application id: 200 for id 0, 0 for id 1 and 255 for id 2.
        lineup.Load([0, 3, 200, 0, 255]);

        // The byte is read back signed: 200 − 256 = -56, and likewise 255 gives -1.
        Assert.Equal(-56, lineup.GetShowCount(0));
        Assert.Equal(-1, lineup.GetShowCount(2));
        Assert.Equal([0, 3, 200, 0, 255], lineup.Write());
        // Three counts are announced but one byte follows. The load fails without replacing the
        // counts held before, as the next check shows.
        Assert.Throws<EOFException>(() => lineup.Load([0, 3, 1]));
        Assert.Equal(-56, lineup.GetShowCount(0));

        Package([501], (LineupManager.LIST_FILE, List("501\tA@p@@0@0,1")), ("gm501.png", Banner));
        var shown = new Lineup();
        // Room for ids 0 to 501 after the two length bytes; 0x01F6 is 502.
        byte[] block = new byte[2 + 502];
        block[1] = 0xF6;
        block[0] = 0x01;
        // One below the limit: the first start raises it to 255, and the second must leave it
        // there, where a plain byte increment would wrap to 0.
        block[2 + 501] = 254;
        shown.Load(block);
        OnWorker(() => shown.Start(1));
        OnWorker(() => shown.Start(1));
        Assert.Equal(255, shown.Write()[2 + 501]);
    }

    public override void Dispose()
    {
        // The base is torn down first; a folder that was never made or cannot be deleted must not
        // fail the test.
        base.Dispose();
        try
        {
            Directory.Delete(packaged_, true);
        }
        catch (IOException)
        {
        }
    }
}
