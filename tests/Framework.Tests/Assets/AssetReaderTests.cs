/*
 * Checks how AssetReader turns an asset name into a list of candidate paths, reads the first one
 * that exists, and unscrambles certain top-level archives. Tests write files into the packaged
 * folder supplied by the storage base class, set the static display, language and configuration
 * values, and then call the reader. The density class and the file list are both remembered after
 * first use, so those values and files must be in place before the reader is first called. One
 * test runs a whole engine host to cover reads from a worker thread.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;

namespace Framework.Tests.Assets;

using Language = DuvizUrurary.Language.Language;
using TestSupport;

/// <summary>
/// The tests change process-wide settings, and xUnit doesn't run classes of one collection in
/// parallel with each other.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class AssetReaderTests : StorageTestBase
{
    private static readonly byte[] Key = [0x11, 0x22, 0x33, 0x44];

    /// <summary>
    /// Density found before the test, put back in Dispose because it is static and would leak into
    /// later tests.
    /// </summary>
    private readonly float density_;

    public AssetReaderTests()
    {
        density_ = DisplayMetrics.Density;
        // English is what makes the English.lproj folder appear in the expected candidate lists.
        Config.LANGUAGE = Language.ENGLISH;
    }

    public override void Dispose()
    {
        DisplayMetrics.Density = density_;
        base.Dispose();
    }

    /// <summary>
    /// Writes the bytes unchanged, with no scrambling. The name may contain folders, so the parent
    /// directory is created from the full path first.
    /// </summary>
    private void Packaged(string name, byte[] bytes)
    {
        string path = Path.Combine(PackagedData(), name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// 1.1 and 1.15 lie on either side of the border between classes 1 and 2. Infinity and NaN must
    /// land in class 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0)]
    [InlineData(1.0f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(2.0f, 3)]
    [InlineData(3.0f, 3)]
    [InlineData(0.5f, 0)]
    [InlineData(1.1f, 1)]
    [InlineData(1.15f, 2)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    public void The_density_class_comes_from_the_display_density(float density, int expected)
    {
        DisplayMetrics.Density = density;
        Assert.Equal(expected, AssetReader.Dpi);
    }

    /// <summary>
    /// Classes 1, 2 and 3 begin at 140, 180 and 250; the values just below each border prove it,
    /// and even int.MinValue gets a class.
    /// </summary>
    [Theory]
    [InlineData(139, 0)]
    [InlineData(140, 1)]
    [InlineData(179, 1)]
    [InlineData(180, 2)]
    [InlineData(185, 2)]
    [InlineData(189, 2)]
    [InlineData(190, 2)]
    [InlineData(249, 2)]
    [InlineData(250, 3)]
    [InlineData(int.MinValue, 0)]
    public void Every_density_value_falls_in_a_class(int dpi, int expected)
    {
        Assert.Equal(expected, AssetReader.DensityClass(dpi));
    }

    [Fact]
    public void The_density_is_taken_once_per_process()
    {
        DisplayMetrics.Density = 1.0f;
        Assert.Equal(1, AssetReader.Dpi);
        // Changing the density after the first read has no effect, because the class computed then
        // is kept.
        DisplayMetrics.Density = 2.0f;
        Assert.Equal(1, AssetReader.Dpi);
    }

    [Fact]
    public void Variants_go_up_the_densities_then_down_then_the_language_folders()
    {
        DisplayMetrics.Density = 1.5f;
        // Density 1.5 is class 2, so hdpi leads, then the higher xhdpi, then mdpi and ldpi
        // downwards, and last the folder without a density. Inside each, the language folder
        // precedes the plain one, giving 5 x 2 = 10 paths.
        Assert.Equal(
        [
            "img/drawable-hdpi/English.lproj/a.png", "img/drawable-hdpi/a.png",
            "img/drawable-xhdpi/English.lproj/a.png", "img/drawable-xhdpi/a.png",
            "img/drawable-mdpi/English.lproj/a.png", "img/drawable-mdpi/a.png",
            "img/drawable-ldpi/English.lproj/a.png", "img/drawable-ldpi/a.png",
            "img/English.lproj/a.png", "img/a.png",
        ], AssetReader.GetAccessFilesList("img/a.png"));
    }

    [Fact]
    public void The_loaded_packs_folders_come_first_unless_the_thread_turns_them_off()
    {
        DisplayMetrics.Density = 2.0f;
        Language.langPackFolders_ = ["fr-FR.lproj", "fr.lproj"];
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;

        // At the top class there is nothing higher, so the order only descends. Two pack folders,
        // English and the plain folder give 5 x 4 = 20 paths. The .gif asked for is looked up as
        // .png.
        Assert.Equal(
        [
            "drawable-xhdpi/fr-FR.lproj/a.png", "drawable-xhdpi/fr.lproj/a.png", "drawable-xhdpi/English.lproj/a.png", "drawable-xhdpi/a.png",
            "drawable-hdpi/fr-FR.lproj/a.png", "drawable-hdpi/fr.lproj/a.png", "drawable-hdpi/English.lproj/a.png", "drawable-hdpi/a.png",
            "drawable-mdpi/fr-FR.lproj/a.png", "drawable-mdpi/fr.lproj/a.png", "drawable-mdpi/English.lproj/a.png", "drawable-mdpi/a.png",
            "drawable-ldpi/fr-FR.lproj/a.png", "drawable-ldpi/fr.lproj/a.png", "drawable-ldpi/English.lproj/a.png", "drawable-ldpi/a.png",
            "fr-FR.lproj/a.png", "fr.lproj/a.png", "English.lproj/a.png", "a.png",
        ], AssetReader.GetAccessFilesList("a.gif"));

        // Without the two pack folders, 5 x 2 = 10 paths remain. The finally block turns the flag
        // back on even if the assertion fails, so later tests aren't affected.
        Language.UseResourceLanguage = false;
        try
        {
            Assert.Equal(10, AssetReader.GetAccessFilesList("a.png").Length);
        }
        finally
        {
            Language.UseResourceLanguage = true;
        }
    }

    [Fact]
    public void The_best_variant_is_read()
    {
        // Each file added below ranks above those before it, so the answer changes every time. The
        // xhdpi file beats the mdpi one because higher densities are tried before lower ones.
        DisplayMetrics.Density = 1.5f;
        Packaged("img/a.png", [1]);
        Assert.Equal([1], AssetReader.GetData("img/a.png"));
        Packaged("img/drawable-mdpi/a.png", [2]);
        Assert.Equal([2], AssetReader.GetData("img/a.png"));
        Packaged("img/drawable-xhdpi/a.png", [3]);
        Assert.Equal([3], AssetReader.GetData("img/a.png"));
        Packaged("img/drawable-hdpi/English.lproj/a.png", [4]);
        Assert.Equal([4], AssetReader.GetData("img/a.png"));
        Assert.Null(AssetReader.GetData("img/b.png"));
    }

    [Fact]
    public void Assets_are_found_under_the_root_folder_and_without_their_extension()
    {
        Config.ROOT_FOLDER = "mod/";
        // The root folder is put in front of the name. "table.csv" is then served by a file with
        // no extension, and "text.txt" by one with .bytes appended.
        Packaged("mod/table", [5]);
        Packaged("mod/text.txt.bytes", [6]);
        Assert.Equal([5], AssetReader.GetData("table.csv"));
        Assert.Equal([6], AssetReader.GetData("text.txt"));
        Assert.Null(AssetReader.GetData("other.csv"));
    }

    [Fact]
    public void Names_that_leave_the_packaged_folder_find_nothing()
    {
        // Real files are placed outside the packaged folder, so a null below means that the name
        // was not followed, not that nothing was there.
        File.WriteAllBytes(Path.Combine(ResourcesPath, "secret.txt"), [1]);
        File.WriteAllBytes(Path.Combine(Root, "secret.txt"), [1]);
        Assert.Null(AssetReader.GetData("../secret.txt"));
        Assert.Null(AssetReader.GetData("../../secret.txt"));
        Assert.False(AssetReader.Exist("../secret.txt"));
    }

    [Fact]
    public void The_file_list_answers_existence_by_name_or_name_without_extension()
    {
        // The spaces around img/c.txt and the blank lines test the parsing: entries are matched
        // without surrounding whitespace.
        Packaged("filelist", "a.png\n img/c.txt \n\n"u8.ToArray());
        Packaged("b.png", [1]);

        Assert.True(AssetReader.Exist("a.png"));
        Assert.True(AssetReader.Exist("a"));
        // The extension is dropped when the full name isn't listed, so a.jpg matches through the
        // "a" of a.png.
        Assert.True(AssetReader.Exist("a.jpg"));
        Assert.True(AssetReader.Exist("img/c.txt"));
        // Once a list exists it decides alone: b.png is packaged but unlisted, so it neither
        // exists nor opens.
        Assert.False(AssetReader.Exist("b.png"));
        Assert.Null(AssetReader.GetInputStream("b.png"));
        // Listed but not packaged: the list answers, the read finds nothing.
        Assert.Null(AssetReader.GetInputStream("a.png"));
    }

    [Fact]
    public void Without_a_file_list_existence_loads_the_file_and_the_list_is_kept_until_cleared()
    {
        Packaged("b.png", [1]);
        Assert.True(AssetReader.Exist("b.png"));
        Assert.False(AssetReader.Exist("c.png"));

        Packaged("filelist", "c.png"u8.ToArray());
        // The earlier calls found no list and that result was remembered, so the new list is
        // ignored until ClearFileList.
        Assert.False(AssetReader.Exist("c.png"));
        AssetReader.ClearFileList();
        Assert.True(AssetReader.Exist("c.png"));
        Assert.False(AssetReader.Exist("b.png"));
    }

    [Fact]
    public void The_input_stream_reads_the_data()
    {
        Packaged("d.txt", [7, 8]);
        InputStream s = AssetReader.GetInputStream("d.txt")!;
        Assert.Equal([7, 8], StreamUtil.Read(s));
    }

    [Theory]
    [InlineData("data.dat", true, true)]
    [InlineData("data.bytes", true, true)]
    [InlineData("img/data.dat", true, false)]
    [InlineData("data.txt", true, false)]
    [InlineData("save.bytes", true, false)]
    [InlineData("save.bytes", false, true)]
    public void Only_top_level_data_archives_are_unscrambled(string name, bool debug, bool scrambled)
    {
        Config.DEBUG = debug;
        Assert.Equal(scrambled, AssetReader.IsScrambled(name, debug));
        // The key has to be set before WriteFile scrambles the content, and SetSecurity must
        // switch unscrambling on before GetData reads it back.
        Encrypter.SetEncryptionKey(Key);
        AssetReader.SetSecurity(new long[32], true);
        Package(Key, debug: debug).WriteFile(name, [1, 2, 3, 4, 5]);
        // Looks at the raw file, which must differ from the plain bytes exactly when scrambling is
        // expected. Otherwise the round trip below could pass without any scrambling at all.
        Assert.Equal(scrambled, !File.ReadAllBytes(Path.Combine(PackagedData(), name)).SequenceEqual(new byte[] { 1, 2, 3, 4, 5 }));

        Assert.Equal([1, 2, 3, 4, 5], AssetReader.GetData(name));
        // Each read unscrambles its own fresh copy.
        Assert.Equal([1, 2, 3, 4, 5], AssetReader.GetData(name));
    }

    [Fact]
    public void With_scrambling_off_the_bytes_are_handed_out_as_packaged()
    {
        // SetSecurity isn't called here, so Encrypt stays false and even data.dat comes back in
        // its scrambled form.
        Encrypter.SetEncryptionKey(Key);
        Package(Key).WriteFile("data.dat", [1, 2, 3]);
        byte[] packaged = File.ReadAllBytes(Path.Combine(PackagedData(), "data.dat"));
        Assert.Equal(packaged, AssetReader.GetData("data.dat"));
        Assert.False(AssetReader.Encrypt);
    }

    [Fact]
    public void Override_files_are_looked_for_under_the_custom_folder_among_the_variants()
    {
        DisplayMetrics.Density = 1.0f;
        Packaged("lib/data/a.txt", [1]);
        Assert.Equal([1], AssetReader.GetCustomResource("lib\\data", "a.txt"));
        // The mdpi folder belongs to class 1, the class of density 1.0, so this copy is preferred
        // to the one directly in lib/data. The backslash in the folder argument still reaches it.
        Packaged("lib/data/drawable-mdpi/a.txt", [2]);
        Assert.Equal([2], AssetReader.GetCustomResource("lib\\data", "a.txt"));
        Assert.Null(AssetReader.GetCustomResource("lib\\data", "b.txt"));
    }

    [Fact]
    public async Task A_worker_reads_the_engines_packaged_folder_through_the_main_thread()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        // Drops what the reader has remembered so far, so that it takes its folder from the engine
        // just started.
        AssetReader.ResetForTests();
        string data = Path.Combine(host.Engine.Folders.PackagedResourcesPath, "Data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "w.txt"), [9]);

        Task<byte[]?> read = Task.Run(() => AssetReader.GetData("w.txt"));
        // The worker needs the main thread to answer it, so frames must run until the read ends.
        // Awaiting the task before this would leave the worker waiting.
        host.RunFramesUntil(() => read.IsCompleted);
        Assert.Equal([9], await read);
    }

    [Fact]
    public void The_console_save_interface_keeps_nothing()
    {
        XGameSaveManager.Initialize();
        // The write is accepted without error, yet each query afterwards answers as for a missing
        // file: null, false or -1.
        XGameSaveManager.Write("c", "n", [1]);
        Assert.Null(XGameSaveManager.Read("c", "n"));
        Assert.False(XGameSaveManager.Exists("c", "n"));
        Assert.Equal(-1, XGameSaveManager.GetSize("c", "n"));
        Assert.Null(XGameSaveManager.GetFiles("c"));
    }
}
