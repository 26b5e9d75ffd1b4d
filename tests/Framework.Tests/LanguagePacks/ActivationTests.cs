/*
 * Loads language packs from text and checks what they change in the static state of Language and
 * Font. A pack names its language and replaces records by id, while template files tell which
 * archive, line and segment each id belongs to. From these come the normalised code, the folder
 * list, the record index, patched built-in rows, the text table and the font scale. As the state
 * is static, the tests belong to one collection and fixtures are set up before each of them.
 * Packaged files have to be written before the load that reads them.
 */
using Framework.Tests.Support;
using Font = DuvizUrurary.Graphics.Font;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>What a loaded pack changes: code, folders, record index, built-in rows, tables and text scale.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ActivationTests : PackTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts from the standard fixtures.
    /// </summary>
    public ActivationTests() => StandardFixtures();

    /// <summary>
    /// The folders run from the most specific to the most general. Hong Kong falls back through
    /// zh-TW and Singapore through zh-CN before plain zh, while the unfamiliar "a-b-c" goes
    /// straight to its first part.
    /// </summary>
    [Theory]
    [InlineData("zh-hk", "zh-HK", new[] { "zh-HK", "zh-TW", "zh" })]
    [InlineData("zh-sg", "zh-SG", new[] { "zh-SG", "zh-CN", "zh" })]
    [InlineData("fr", "fr", new[] { "fr" })]
    [InlineData("a-b-c", "a-b-c", new[] { "a-b-c", "a" })]
    public void The_code_is_normalised_and_gives_the_resource_folders(string code, string expected, string[] folders)
    {
        Load("@language," + code + "\n#1,x");
        Assert.Equal(expected, Language.langPackCode_);
        Assert.Equal(folders, Language.langPackFolders_!);
    }

    [Fact]
    public void The_record_index_lists_each_lines_records_by_segment()
    {
        Packaged(Language.TEMPLATE_EN, "1,items,2-3,a\n2,items,2-1&0-0,b\n3,items,2-1,c\n");
        Load("@language,fr\n#1,x");
        List<Language.RecordPosition>?[] lines = Language.langPackLines_!["items"];
        Assert.Equal(3, lines.Length);
        Assert.Null(lines[1]);
        Assert.Equal([(1, 2), (1, 3), (3, 1)], lines[2]!.Select(p => (p.Segment, p.Record.Id)));
    }

    /// <summary>
    /// Thai is reduced to 85 % of the given scale: 120 * 85 / 100 = 102. A scale of 0 ends up as
    /// 100. The font starts at 50, so a value left unset would be noticed.
    /// </summary>
    [Theory]
    [InlineData("120%", "fr", 120)]
    [InlineData("120", "th-TH", 102)]
    [InlineData("100", "th", 85)]
    [InlineData("0", "fr", 100)]
    public void A_given_scale_reaches_the_font(string scale, string code, int expected)
    {
        Font.requestFontScale_ = 50;
        Load("@language," + code + "\n@scale," + scale + "\n#1,x");
        Assert.Equal(expected, Font.requestFontScale_);
    }

    /// <summary>
    /// The scale follows source width over translation width: 100 / 125 gives 80. A ratio of 95 %
    /// counts as close enough for 100, and 59 % is raised to the lower limit of 75.
    /// </summary>
    [Theory]
    [InlineData(105, 100)] // 95 %
    [InlineData(125, 80)]
    [InlineData(167, 75)] // 59 %
    public void The_automatic_scale_compares_the_widths_of_the_games_texts(int translationLength, int expected)
    {
        Packaged(Language.TEMPLATE_EN, "1,text,0-1," + new string('s', 100) + "\n2,text,1-1,short\n");
        Load("@language,fr\n#1," + new string('t', translationLength) + "\n#2,x");
        Assert.Equal(expected, Font.requestFontScale_);
    }

    /// <summary>
    /// Each sample costs two measurements, source and translation. Thirty samples are all measured,
    /// making 60 calls, but of forty only 20 are, making 40.
    /// </summary>
    [Theory]
    [InlineData(30, 60)]
    [InlineData(40, 40)]
    public void The_automatic_scale_measures_evenly_spread_samples(int samples, int measures)
    {
        string template = string.Concat(Enumerable.Range(1, samples).Select(i => i + ",text,0-1," + new string('s', 60) + "\n"));
        string pack = "@language,fr\n" + string.Concat(Enumerable.Range(1, samples).Select(i => "#" + i + "," + new string('t', 60) + "\n"));
        Packaged(Language.TEMPLATE_EN, template);
        int count = 0;
        // The counting measurer must be in place before the load, since the scale is worked out
        // there. Using the text length as the width makes each pair equally wide.
        Font.Measurer = (text, size) =>
        {
            count++;
            return text.Length;
        };
        Load(pack);
        Assert.Equal(measures, count);
    }

    [Fact]
    public void Without_a_scale_or_game_texts_the_font_scale_is_100_and_unloading_rebuilds_the_tables()
    {
        Packaged(Language.TEMPLATE_EN, "5,items,0-0,Sword\n");
        Font.requestFontScale_ = 50;
        Load("@language,fr\n#5,Épée");
        Assert.Equal(100, Font.requestFontScale_);

        // The text table is emptied first, so the texts found afterwards must have been rebuilt by
        // the load without a pack.
        Language.SetTextTable(null);
        Language.LoadLanguagePack(null, null);
        Assert.Null(Language.langPackRecords_);
        Assert.Equal("Goodbye", Language.TranslateText("さようなら", false));
        Assert.Equal("Back", Language.TranslateSoftLabel("戻る"));
        Assert.Empty(Language.langPackDefines_);
    }

    [Fact]
    public void The_game_texts_are_read_through_the_pack_and_the_changed_rows_noted()
    {
        Load("@language,fr\n#2,Au revoir\\nà bientôt");
        Assert.Equal("Au revoir\nà bientôt", Language.TranslateText("さようなら", false));
        // Only the row the pack altered is noted, under its Japanese source text.
        Assert.Equal(["さようなら"], Language.langPackDefines_);
    }

    [Fact]
    public void A_missing_text_archive_or_a_line_without_a_tab_fails_the_load()
    {
        PackagedArchive(Language.XLS_ARCHIVE, ("text.txt", "こんにちは\tHello\nno tab here"));
        Assert.Throws<DuvizUrurary.Language.LanguagePackException>(() => Load("@language,fr\n#1,x"));
        // A failed load must not leave the records of the rejected pack active.
        Assert.Null(Language.langPackRecords_);
        // With the archive gone, even loading without a pack fails, because the game texts are
        // read from it either way.
        File.Delete(Path.Combine(PackagedData(), Language.XLS_ARCHIVE));
        Assert.Throws<DuvizUrurary.Language.LanguagePackException>(() => Language.LoadLanguagePack(null, null));
    }

    [Fact]
    public void A_built_in_row_is_patched_by_the_first_of_its_ids_that_still_has_a_candidate()
    {
        string[] row = Language.BUILTIN_SOFTLABEL_TABLE[0];
        // The same Japanese source text occurs in both built-in tables, so the matching
        // translation row is found by its first column.
        int t = Array.FindIndex(Language.BUILTIN_TRANSLATE_TABLE, r => r[0] == row[0]);
        string[] translateRow = Language.BUILTIN_TRANSLATE_TABLE[t];
        try
        {
            // Id 40 of the Japanese text is no framework record in the English template, so 41 patches the rows;
            // its two places serve the translation row and then the soft-label row.
            Packaged(Language.TEMPLATE_JA, "40,lib.language,0-0," + row[0] + "\n41,lib.language,0-0," + row[0] + "\n");
            Packaged(Language.TEMPLATE_EN, "40,text,5-0,x\n41,lib.language,0-0&1-0,unique source\n");
            Load("@language,fr\n#40,quarante\n#41,Valider");
            Assert.Equal([row[0], row[1], "Valider"], Language.BUILTIN_TRANSLATE_TABLE[t]);
            Assert.Equal([row[0], row[1], "Valider"], Language.BUILTIN_SOFTLABEL_TABLE[0]);
        }
        finally
        {
            // The tables are static and the load replaced these rows, so they are put back even
            // when an assertion fails. The built-in text table is cleared afterwards so that no
            // patched text stays behind for later tests.
            Language.BUILTIN_SOFTLABEL_TABLE[0] = row;
            Language.BUILTIN_TRANSLATE_TABLE[t] = translateRow;
            Language.ClearBuiltInTextTable();
        }
    }

    [Fact]
    public void The_framework_pack_maps_its_sources_to_the_codes_texts()
    {
        Packaged(Language.FRAMEWORK_PACK_ARCHIVE, Archive(
            ("ja.csv", "\"1\",\"はい\"\n\"2\",\"いいえ\""),
            ("en.csv", "1,Yes\n2,No"),
            ("zh-tw.csv", "1,\"是\"\n2,\"否\""),
            ("fr.csv", "2,Non")));
        // The flag picks the key language: true keys the texts by Japanese, false by English.
        // Plain "zh" is served by the zh-tw file here.
        Assert.Equal(new Dictionary<string, string> { ["はい"] = "是", ["いいえ"] = "否" }, Language.GetBuiltInLanguagePack("zh", true));
        // The region is dropped to reach fr.csv, which has only id 2, so "Yes" is left out rather
        // than mapped to itself.
        Assert.Equal(new Dictionary<string, string> { ["No"] = "Non" }, Language.GetBuiltInLanguagePack("fr-CA", false));
        Assert.Empty(Language.GetBuiltInLanguagePack("de", false));
    }

    [Fact]
    public void A_framework_pack_text_of_several_lines_keeps_its_breaks_written_as_backslash_n()
    {
        // The doubled backslash puts the two characters \n into the file. Both key and value must
        // come back with a real line break, or lookups by the displayed text would miss.
        Packaged(Language.FRAMEWORK_PACK_ARCHIVE, Archive(
            ("ja.csv", "\"1\",\"一行目\\n二行目\""),
            ("en.csv", "\"1\",\"First\\nSecond\"")));
        Assert.Equal(new Dictionary<string, string> { ["一行目\n二行目"] = "First\nSecond" }, Language.GetBuiltInLanguagePack("en", true));
    }
}
