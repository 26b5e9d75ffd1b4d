/*
 * Runs the data check over small archives built from sample rows and pins the exact report it
 * gives. Each test starts from the full set of sample files and swaps in its own text for the
 * files it names, so the expected error can only come from that change. The tests reach the check
 * by three routes: a packaged resources folder opened through AppData, a plain file on disk, and
 * an inflater over the bytes in memory. Two kinds of failure are told apart: a file that does not
 * read ends the run, while broken ids and conditions are reported with the files already read.
 */
using DuvizUrurary.IO;
using Game.Data;
using Game.Tests.Support;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

/// <summary>
/// The data check over a packaged resources folder (the data archive as record 0 of the packaged store, unscrambled
/// as start-up sets it up) and over a plain archive file.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class DataCheckTests : GameStateTest
{
    /// <summary>
    /// Checks the data archive of a packaged resources folder, read the way the game reads it; the record stores need
    /// a data folder, where nothing is written.
    /// </summary>
    internal static DataCheck RunPackaged(string resourcesFolder, string dataFolder)
    {
        // Both sources are static delegates, so they stay set after this call and affect later
        // code in the same process. They are set before the set-up and the opening of the archive,
        // which take no folder arguments of their own.
        AssetReader.PackagedFolderSource = () => resourcesFolder;
        Storage.DataPathSource = () => dataFolder;
        AppData.SetupPackagedData();
        return DataCheck.Run(AppData.OpenDataArchive());
    }

    /// <summary>
    /// Each change gives a file name and its whole new text; a null text leaves the file out of the
    /// archive, which is how the missing-file cases are made.
    /// </summary>
    private DataCheck Packaged(params (string File, string? Text)[] changes)
    {
        // The archive has to be written into the package before the check runs, since the check is
        // given only the folder paths.
        Package().WriteFile("xls.dat", Archive(changes));
        return RunPackaged(ResourcesPath, DataPath);
    }

    [Fact]
    public void A_packaged_folder_reports_every_file_in_boot_order()
    {
        // Ids 0, 1 and 4 are three lines, but records are stored by id, so the array needs slots 0
        // to 4: hence "3 lines, array 5" below.
        DataCheck check = Packaged(("charas.txt", Lines(Chara(0), Chara(1), Chara(4))));

        Assert.True(check.Passed, check.ToString());
        Assert.Equal(AppData.DATA_FILES, check.Files.Select(f => f.File));
        Assert.Equal("charas.txt: 3 lines, array 5", check.File("charas.txt")!.ToString());
        Assert.Equal("manual.txt: 2 entries", check.File("manual.txt")!.ToString());
        Assert.Equal((2, 2), (check.File("honbu_rank.txt")!.Read, check.File("honbu_rank.txt")!.Length));
        Assert.Equal((1, 1), (check.File("heya.txt")!.Read, check.File("heya.txt")!.Length));
    }

    [Fact]
    public void A_plain_archive_file_is_checked_the_same()
    {
        string path = Path.Combine(Root, "xls.bin");
        File.WriteAllBytes(path, Archive());
        DataCheck check = DataCheck.RunFile(path);
        Assert.True(check.Passed, check.ToString());
        Assert.Equal(22, check.Files.Count);
    }

    [Fact]
    public void A_map_table_ending_in_a_line_feed_fails_at_its_empty_last_line()
    {
        // Eight joined rows have no line feed at the end; the added one opens a ninth line with
        // nothing in it, and lines are counted from 1.
        DataCheck check = Packaged(("map.txt", Lines(Map(0), Map(1), Map(2), Map(3), Map(4), Map(5), Map(6), Map(7)) + "\n"));

        Assert.False(check.Passed);
        Assert.Equal(["map.txt line 9: empty line (a table must not end with a line feed)"], check.Errors);
        // Reading stopped there: the files before it are reported, the ones after are not.
        Assert.NotNull(check.File("attack_motion.txt"));
        Assert.Null(check.File("map.txt"));
        Assert.Null(check.File("map_stage.txt"));
    }

    [Theory]
    [InlineData("charas.txt", "0\t剣士\t0\t1x", "charas.txt line 1 column 3: \"1x\" is not an int")]
    [InlineData("kosei.txt", null, "kosei.txt: missing from the data archive")]
    [InlineData("heya.txt", null, "heya.txt: missing from the data archive")]
    [InlineData("levelup_table.txt", "0\t0\t1\t10\t0\n", "levelup_table.txt line 2: empty line (a table must not end with a line feed)")]
    public void A_file_that_does_not_read_is_the_error(string file, string? text, string error)
    {
        DataCheck check = DataCheck.Run(new JarInflater(Archive((file, text))));
        Assert.Equal([error], check.Errors);
    }

    /// <summary>
    /// Each row holds the file to replace, its new text and the single error expected. The pairs
    /// given to the row builders are a column, counted from 0, and the value put there. In list
    /// cells the valid entries draw no error: for "0,7" only skill 7 is reported. In the last row
    /// the -1 of the second drop row is accepted as naming no character, so just the 8 of the first
    /// one fails.
    /// </summary>
    public static TheoryData<string, string, string> BrokenIds => new()
    {
        { "charas.txt", Lines(Chara(0, (3, 5)), Chara(1)), "charas.txt id 0: motion 5 is not in motion.txt" },
        { "charas.txt", Lines(Chara(0, (4, 2)), Chara(1)), "charas.txt id 0: personality 2 is not in kosei.txt" },
        { "charas.txt", Lines(Chara(0, (9, 3)), Chara(1)), "charas.txt id 0: growth group 3 is not in levelup_table.txt" },
        { "charas.txt", Lines(Chara(0, (29, "0,7")), Chara(1)), "charas.txt id 0: skill 7 is not in attack_motion.txt" },
        { "charas.txt", Lines(Chara(0, (30, "50,1")), Chara(1)), "charas.txt id 0: drop row (50,1) needs 3 values" },
        { "motion.txt", Motion(0, (4, "100,6")), "motion.txt id 0: attack move 6 is not in attack_motion.txt" },
        { "motion.txt", Motion(0, (3, "100")), "motion.txt id 0: near attack row (100) needs 2 values" },
        { "kosei.txt", Kosei(0, (4, "5,1")), "kosei.txt id 0: ability 1 is not in nouryoku.txt" },
        { "nouryoku.txt", Ability(0, (8, 2)), "nouryoku.txt id 0: attack move 2 is not in attack_motion.txt" },
        { "stage_item.txt", Item(0, (16, 9)), "stage_item.txt id 0: skill 9 is not in attack_motion.txt" },
        { "map.txt", Map(0, (2, 1)), "map.txt id 0: map group 1 is not in mapgroup.txt" },
        { "map.txt", Map(0, (9, 4)), "map.txt id 0: tactic 4 is not in sakusen.txt" },
        { "map.txt", Map(0, (14, "0,3")), "map.txt id 0: stage 3 is not in map_stage.txt" },
        { "map_stage.txt", Stage(0, (1, 2)), "map_stage.txt id 0: map 2 is not in map.txt" },
        { "map_enemy.txt", Enemy(0, (1, 1)), "map_enemy.txt id 0: stage 1 is not in map_stage.txt" },
        { "map_enemy.txt", Enemy(0, (2, 8)), "map_enemy.txt id 0: character 8 is not in charas.txt" },
        { "map_enemy.txt", Enemy(0, (8, 7)), "map_enemy.txt id 0: emergency item 7 is not in stage_item.txt" },
        { "attack_motion.txt", Lines(Move(0, (19, 9)), Move(1, (3, 3))), "attack_motion.txt id 0: item 9 is not in stage_item.txt" },
        { "charas.txt", Lines(Chara(0, (30, "50,2,8&10,2,-1")), Chara(1)), "charas.txt id 0: chest character 8 is not in charas.txt" },
    };

    [Theory]
    [MemberData(nameof(BrokenIds))]
    public void An_id_naming_no_record_of_another_table_fails(string file, string text, string error)
    {
        // Comparing the whole error list also proves that the changed row sets off no second error
        // in the tables that refer to it.
        DataCheck check = DataCheck.Run(new JarInflater(Archive((file, text))));
        Assert.Equal([error], check.Errors);
        // The files themselves all read.
        Assert.Equal(22, check.Files.Count);
    }

    [Fact]
    public void An_id_of_an_empty_slot_is_missing_too()
    {
        // Tactics 0 and 2 make an array of three with a hole at 1. Map 1 names the hole, which
        // lies inside the array bounds, so a check of the range alone would let it pass; map 2
        // names tactic 2 and is accepted.
        DataCheck check = DataCheck.Run(new JarInflater(Archive(
            ("sakusen.txt", "0\ta\t0\t1\t1\n2\tb\t0\t1\t1"),
            ("map.txt", Lines(Map(0), Map(1, (9, 1)), Map(2, (9, 2)))))));
        Assert.Equal(["map.txt id 1: tactic 1 is not in sakusen.txt"], check.Errors);
        Assert.Contains("error: map.txt id 1", check.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_condition_that_does_not_evaluate_against_a_new_game_fails_naming_table_id_and_line()
    {
        // Condition lines are separated by "&" and counted from 1. Event 0 fails at its second
        // line, as 0,37 evaluates and 0,20,9 does not; event 1 fails at its first. The map's two
        // conditions both evaluate, so it adds nothing to the three errors.
        DataCheck check = DataCheck.Run(new JarInflater(Archive(
            ("events.txt", Lines("0\t0\t0,37&0,20,9\t28", "1\t0\t0,2\t28")),
            ("yuudou.txt", Guide(0, (3, "0,28,4"))),
            ("map.txt", Map(0, (11, "0,1,100&0,27,-1"))))));
        Assert.Equal(3, check.Errors.Count);
        // Only the start of the message is compared, which leaves the reason after it free to
        // change.
        Assert.StartsWith("events.txt id 0: condition line 2 (0,20,9) does not evaluate", check.Errors[0], StringComparison.Ordinal);
        Assert.StartsWith("events.txt id 1: condition line 1 (0,2) does not evaluate", check.Errors[1], StringComparison.Ordinal);
        Assert.StartsWith("yuudou.txt id 0: condition line 1 (0,28,4) does not evaluate", check.Errors[2], StringComparison.Ordinal);
    }
}
