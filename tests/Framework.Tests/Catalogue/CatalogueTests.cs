/*
 * Covers how the application catalogue is parsed, chosen, filtered and refreshed. A catalogue is a
 * stamp plus a table whose header gives field numbers; it can come from the package, from
 * scrambled storage or from the server. Tests write the packaged and stored copies with the
 * helpers below, stage a server copy where needed, and then read the result through GetAppList and
 * GetAppListDate. Sources must be in place before the service loads them.
 */
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Framework.Tests.Service;
using Framework.Tests.Support;
using static Framework.Tests.Catalogue.CatalogueFiles;

namespace Framework.Tests.Catalogue;

[Collection(FrameworkGlobals.Name)]
public sealed class CatalogueTests : ServiceTest
{
    /// <summary>
    /// A folder name of its own for each test instance keeps packaged files from leaking between
    /// tests.
    /// </summary>
    private readonly string packaged_ = Path.Combine(Path.GetTempPath(), "catalogue-" + Guid.NewGuid().ToString("N"));

    public CatalogueTests()
    {
        AssetReader.PackagedFolderSource = () => packaged_;
        Config.PRINT = true;
    }

    /// <summary>
    /// Writes the catalogue as a packaged resource; the file list goes last so that it covers the
    /// file.
    /// </summary>
    private void Packaged(byte[] file)
    {
        var package = new Packer.PackagedResources(packaged_, "", null, false);
        package.WriteFile(ZorviBase.APPLIST_RESOURCE, file);
        package.WriteFileList();
    }

    private void Stored(byte[] file)
    {
        // Encode scrambles in place, so it gets a copy and the caller's array stays readable for
        // later comparison.
        byte[] scrambled = [.. file];
        Encrypter.Encode(scrambled);
        Host.Invoke(() => DuvizUrurary.IO.Storage.Write(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER, false, ZorviBase.APPLIST_FILE, scrambled));
    }

    /// <summary>
    /// Returns the stored catalogue unscrambled, or null when none has been written.
    /// </summary>
    private byte[]? ReadStored()
    {
        byte[]? stored = Host.Invoke(() => DuvizUrurary.IO.Storage.Read(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER, false, ZorviBase.APPLIST_FILE));
        if (stored != null)
        {
            Encrypter.Decode(stored);
        }
        return stored;
    }

    private int[] Pids(GameAppli[] apps) => [.. apps.Select(a => a.Pid)];

    [Theory]
    [InlineData(5, 7, 7, 2)]
    [InlineData(7, 7, 7, 1)]
    [InlineData(8, 7, 8, 1)]
    public void The_newer_of_the_packaged_and_the_stored_catalogue_is_used_and_the_packaged_wins_a_tie(
        int packagedStamp, int storedStamp, int usedStamp, int usedPid)
    {
        // The two copies hold different ids, so the id that comes back tells which source was
        // used: stamps 5 and 7 give the stored id 2, while 7 and 7 give the packaged id 1.
        Packaged(Make(packagedStamp, Header, Entry(1)));
        Stored(Make(storedStamp, Header, Entry(2)));
        var service = new RecordingZorvi();

        Host.Invoke(service.LoadAppList);

        Assert.Equal(usedStamp, service.GetAppListDate());
        Assert.Equal([usedPid], Pids(Host.Invoke(() => service.GetAppList(false, false))));
    }

    [Fact]
    public void The_table_fills_every_field_by_its_header_number_in_any_column_order()
    {
        // The header runs backwards, so a parser that relied on column position would mix up the
        // fields.
        GameAppli[] apps = ZorviBase.LoadAppList(Make(3, "23,22,21,20,12,11,10,2,1,0", "ipkg,-7,120,555,99999999999,240,and.pkg,名前, EN ,42"), out int date);

        GameAppli app = Assert.Single(apps);
        Assert.Equal(3, date);
        // The language cell " EN " is trimmed and lower-cased.
        Assert.Equal((42, "en", "名前"), (app.Pid, app.Language, app.Name));
        // A date too large for an int keeps its low 32 bits: 99999999999 − 23 × 4294967296 =
        // 1215752191.
        Assert.Equal(("and.pkg", 240, unchecked((int)99999999999L)), (app.AndPkg, app.AndPrice, app.AndDate));
        // The iOS date cell holds -7 but reads back as 0.
        Assert.Equal(("555", 120, 0, "ipkg"), (app.IOSId, app.IOSPrice, app.IOSDate, app.IOSPkg));
    }

    [Fact]
    public void A_header_without_the_android_date_leaves_every_entry_unreleased_there()
    {
        GameAppli[] apps = ZorviBase.LoadAppList(Make(1, "0,1,2", "7,,a", "8,ja,b"), out _);

        // Columns missing from the header leave defaults: -1 for the dates, 0 for the price and an
        // empty package.
        Assert.All(apps, a => Assert.Equal((-1, -1, 0, ""), (a.AndDate, a.IOSDate, a.AndPrice, a.AndPkg)));
        Packaged(Make(1, "0,1,2", "7,,a", "8,ja,b"));
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        var service = new RecordingZorvi();
        // The second argument turns on the release filter, and a date of -1 counts as not
        // released. Without the filter both entries are returned.
        Assert.Empty(Host.Invoke(() => service.GetAppList(false, true)));
        Assert.Equal([7, 8], Pids(Host.Invoke(() => service.GetAppList(false, false))));
    }

    [Theory]
    [InlineData(DuvizUrurary.Language.Language.JAPANESE, new[] { 1, 2 })]
    [InlineData(DuvizUrurary.Language.Language.ENGLISH, new[] { 1, 3 })]
    public void The_language_filter_keeps_entries_of_every_language_and_of_the_base_one(int language, int[] expected)
    {
        DuvizUrurary.Language.Language.priorityLanguage_ = language;
        Packaged(Make(1, Header, Entry(1, ""), Entry(2, "ja"), Entry(3, "en")));
        var service = new RecordingZorvi();

        // The first argument turns on the language filter. Entry 1 has an empty language and
        // passes under both languages, while "ja" and "en" pass only under their own.
        Assert.Equal(expected, Pids(Host.Invoke(() => service.GetAppList(true, false))));
        Assert.Equal([1, 2, 3], Pids(Host.Invoke(() => service.GetAppList(false, false))));
    }

    [Theory]
    [InlineData(Config.APPLITYPE_ANDROID, new[] { 1, 3 })]
    [InlineData(Config.APPLITYPE_IPHONE, new[] { 2, 3 })]
    [InlineData(Config.APPLITYPE_STEAM, new int[0])]
    public void The_release_filter_follows_the_platform_and_a_date_of_0_counts_as_released(int platform, int[] expected)
    {
        // Android and iOS dates per entry: 1 has 0 and -1, 2 has -1 and 0, 3 has 5 on both, 4 has
        // -1 on both. So 0 and 5 count as released and -1 does not; for Steam nothing is listed.
        Packaged(Make(1, Header, "1,,a,p,0,0,,0,-1,", "2,,b,p,0,-1,9,0,0,", "3,,c,p,0,5,9,0,5,", "4,,d,p,0,-1,9,0,-1,"));
        Config.APPLI_TYPE = platform;
        var service = new RecordingZorvi();

        Assert.Equal(expected, Pids(Host.Invoke(() => service.GetAppList(false, true))));
    }

    [Theory]
    [InlineData("0,1,50")]
    [InlineData("0,x")]
    public void A_damaged_source_is_logged_and_skipped_and_the_other_is_used(string header)
    {
        // The damaged copy has the higher stamp, 9 against 2, so it would win if stamps were
        // compared before the table was parsed.
        Packaged(Make(9, header, "1,ja,a"));
        Stored(Make(2, Header, Entry(2)));
        var service = new RecordingZorvi();

        Host.Invoke(service.LoadAppList);

        Assert.Equal([2], Pids(Host.Invoke(() => service.GetAppList(false, false))));
        Assert.Contains(LogLines, l => l.Contains("applist.txt skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_with_a_non_numeric_cell_or_missing_cell_raises()
    {
        // Column 11 is a price, so "cheap" cannot be parsed.
        Assert.Throws<FormatException>(() => ZorviBase.LoadAppList(Make(1, "0,11", "1,cheap"), out _));
        // The header announces two columns and the line has one cell.
        Assert.Throws<InvalidDataException>(() => ZorviBase.LoadAppList(Make(1, "0,11", "1"), out _));
        // Empty input is no error: it gives no entries and the date -1.
        Assert.Empty(ZorviBase.LoadAppList([], out int date));
        Assert.Equal(-1, date);
    }

    [Fact]
    public void The_start_stores_a_newer_staged_catalogue_scrambled_and_the_next_load_chooses_it()
    {
        Host.Invoke(() => Encrypter.SetEncryptionKey([7, 9, 11]));
        Packaged(Make(5, Header, Entry(1)));
        byte[] newer = Make(6, Header, Entry(1), Entry(2));
        Server.StageAppList(newer);
        RecordingZorvi service = NewService();
        service.COMMON_SERVER = Server.BaseUrl;
        // The packaged catalogue is in use before the start, so the 6 seen later must come from
        // the server.
        Assert.Equal(5, service.GetAppListDate());

        OnWorker(service.Start);

        Assert.Equal(6, service.GetAppListDate());
        Assert.Equal([1, 2], Pids(Host.Invoke(() => service.GetAppList(false, false))));
        // Decoding gives back the server's exact bytes, while the raw read below must differ from
        // them.
        Assert.Equal(newer, ReadStored());
        byte[] raw = Host.Invoke(() => DuvizUrurary.IO.Storage.Read(DuvizUrurary.IO.Storage.MEDIA_DATAFOLDER, false, ZorviBase.APPLIST_FILE))!;
        Assert.NotEqual(newer, raw);
        Assert.Contains(service.Requests, r => r.Url.Contains("/com/cgi/appli.php", StringComparison.Ordinal));

        // A fresh service stands for the next launch: it finds stamp 5 in the package and 6 in
        // storage, and takes the stored one.
        var next = new RecordingZorvi();
        Host.Invoke(next.LoadAppList);
        Assert.Equal(6, next.GetAppListDate());
    }

    [Fact]
    public void A_current_catalogue_gets_an_empty_reply_which_keeps_it_and_writes_no_file()
    {
        Packaged(Make(5, Header, Entry(1)));
        // Same stamp but a different id, so entry 9 would show up if the server's copy were taken.
        Server.StageAppList(Make(5, Header, Entry(9)));
        RecordingZorvi service = NewService();
        service.COMMON_SERVER = Server.BaseUrl;

        // Asking with the current stamp gives null, the sign that nothing newer exists.
        OnWorker(() => Assert.Null(service.ConnectAppList(5)));
        OnWorker(service.Start);

        Assert.Equal(5, service.GetAppListDate());
        Assert.Equal([1], Pids(Host.Invoke(() => service.GetAppList(false, false))));
        Assert.Null(ReadStored());
    }

    [Fact]
    public void A_damaged_server_catalogue_leaves_the_one_in_use_and_the_start_goes_on()
    {
        Packaged(Make(5, Header, Entry(1)));
        // The stamp is newer, but column 99 is unknown, so parsing fails after the download.
        Server.StageAppList(Make(6, "0,99", "1,2"));
        RecordingZorvi service = NewService();
        service.COMMON_SERVER = Server.BaseUrl;

        OnWorker(service.Start);

        Assert.True(service.IsStart());
        Assert.Equal(5, service.GetAppListDate());
        // The damaged catalogue was not stored either, so the next load will not meet it.
        Assert.Null(ReadStored());
    }

    public override void Dispose()
    {
        // The base is torn down before the folder is deleted. A test that packaged nothing has no
        // folder, and the DirectoryNotFoundException this raises is an IOException, so it is
        // swallowed.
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
