/*
 * Checks a content build by reading it back through the game's own readers rather than by looking
 * at the builder's objects. The constructor resets the static framework and game state and points
 * the data path at a user folder inside the test's content folder; Dispose resets that state
 * again. The tests then read either the resources beside the assembly or a build made on the spot,
 * and CheckPackaged runs the data check over whichever folder it is given. One test goes further
 * and starts the whole game on the build in a headless host.
 */
using DuvizUrurary;
using DuvizUrurary.Util;
using Engine.Headless;
using Game.Form;
using TestSupport;
using DuvizUrurary.IO;
using Game;
using Game.Data;
using Language = DuvizUrurary.Language.Language;

namespace ContentBuilder.Tests;

/// <summary>
/// The built output read the way the game's start-up reads it: the packaged record store with its scrambled data
/// archive, the language archive and the data-file formats.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class PackagedReadTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public PackagedReadTests()
    {
        // This state is static and outlives a test object, so it is reset here as well as in
        // Dispose: a test starts clean whatever ran before it.
        FrameworkState.ResetAll();
        GameState.ResetAll();
        Directory.CreateDirectory(DataFolder);
        DuvizUrurary.IO.Storage.DataPathSource = () => DataFolder;
    }

    private string DataFolder => Path.Combine(folder_.Root, "user");

    /// <summary>The packaged resources the build step wrote beside this test assembly.</summary>
    private static string BesideTests => Path.Combine(AppContext.BaseDirectory, "Resources");

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        folder_.Dispose();
    }

    private static DataCheck CheckPackaged(string resources)
    {
        // The source is set before the setup and the opening of the archive, so that both work on
        // the folder passed in.
        AssetReader.PackagedFolderSource = () => resources;
        AppData.SetupPackagedData();
        return DataCheck.Run(AppData.OpenDataArchive());
    }

    [Fact]
    public void The_resources_the_build_step_wrote_beside_the_tests_pass_the_data_check()
    {
        // Tested first, so that a build step that did not run is reported as such and not as a
        // failed data check.
        Assert.True(File.Exists(Path.Combine(BesideTests, "Data", "filelist")), "the build step wrote no content beside the tests");
        DataCheck check = CheckPackaged(BesideTests);

        Assert.True(check.Passed, check.ToString());
        // The sequences are compared in order, so a missing, extra or moved file fails. The line
        // and array counts below are pinned to the shipped content and change with it.
        Assert.Equal(AppData.DATA_FILES, check.Files.Select(f => f.File));
        Assert.Equal("charas.txt: 20 lines, array 311", check.File("charas.txt")!.ToString());
        Assert.Equal("stage_item.txt: 39 lines, array 39", check.File("stage_item.txt")!.ToString());
        Assert.True(check.File("manual.txt")!.Read >= 11);
    }

    [Fact]
    public void The_build_step_in_another_process_wrote_the_same_bytes_as_a_build_here()
    {
        folder_.Build();
        SortedDictionary<string, byte[]> here = folder_.OutputFiles();
        SortedDictionary<string, byte[]> step = ContentFolder.Files(BesideTests);
        // The names are compared before the bytes: once they match, the lookup by key below cannot
        // miss. Equal bytes also require the build to be repeatable, so a clock time or a random
        // value in the output would fail here.
        Assert.Equal(here.Keys, step.Keys);
        Assert.All(here, f => Assert.True(f.Value.AsSpan().SequenceEqual(step[f.Key]), f.Key + " differs"));
    }

    [Fact]
    public void A_fresh_build_passes_the_data_check_through_the_packaged_record_store()
    {
        folder_.Build(5);
        DataCheck check = CheckPackaged(folder_.Output);
        Assert.True(check.Passed, check.ToString());
        Assert.Equal(22, check.Files.Count);
    }

    [Fact]
    public void The_game_starts_on_the_build_offers_Japanese_and_English_to_switch_and_installs_its_texts()
    {
        // A wording that differs from its source shows that the game read this build's soft keys and texts.
        File.AppendAllText(folder_.Source("texts/softkey.tsv"), "テスト\tてすと\n");
        // The doubled backslash puts a backslash and the letter n into the file, not a line break;
        // the game's reader turns the pair into the real break expected below. Both rows must be
        // added before the build, which reads these sources.
        File.AppendAllText(folder_.Source("texts/text.tsv"), "開始\t一行目\\n二行目\n");
        folder_.Build();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        // The game stays on the boot screen: its loader, which these checks do not need, is held.
        Game.Form.BootForm.holdLoader_ = true;
        using var host = new TestHost(new Game.Main(),
            new HeadlessOptions { FolderRoot = DataFolder, PackagedResourcesPath = folder_.Output });
        host.RunFramesUntil(() => FormManager.GetInstance().GetCurrentForm() is BootForm);

        host.Invoke(() =>
        {
            Assert.Equal("てすと", Language.TranslateSoftLabel("テスト"));
            Assert.Equal("一行目\n二行目", Language.LT("開始", (string?)null));
            string[][] offered = Language.GetSystemLanguagePackFiles()!;
            Assert.Equal([Language.ZORVI_JAPANESE, Language.ZORVI_ENGLISH], offered.Select(e => e[1]));
            Assert.True(Language.langConfig_!.switchable_);
            Assert.Equal('|', Language.langPackFormats_!["talk"].LineCode);
            Assert.Equal('\n', Language.langPackFormats_!["softkey"].LineCode);
        });
    }

    [Fact]
    public void Every_soft_label_a_screen_shows_has_its_row_and_every_base_text_two_cells()
    {
        using var jar = new JarInflater(folder_.Builder().MakeDataArchive());
        string[][] softkeys = Language.ReadSoftLabelRows(jar.GetData("softkey.txt")!, "softkey.txt");
        // Empty labels are left out, since they have no text to look up; the others must match the
        // first cell of some row exactly.
        Assert.All(AppData.softLabels.Where(l => l.Length > 0), l => Assert.Contains(softkeys, row => row[0] == l));
        Assert.All(Language.ReadTextRows(jar.GetData("text.txt")!, "text.txt"), row => Assert.Equal(2, row.Length));
    }
}
