/*
 * Checks what becomes of rows on their way into the translation tables: which are kept, which
 * extra spellings of a key are accepted and which table wins when several know a text. Rows are
 * either set in code, or written with Packaged and then read by MakeBuiltInMultiLangTable or
 * LoadTranslateTable, so the file has to exist before the loader runs. Console lookups also need
 * WithConsoleWording, which turns on the editor's joystick emulation and the hints. The language
 * state is static, so the class shares an xunit collection whose tests do not run in parallel.
 */
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;
using Packer;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.Translation;

/// <summary>The text, soft-label, multi-language and console tables: their files, key aliases and lookups.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TranslationTableTests : StorageTestBase
{
    /// <summary>
    /// Packaged files are written with these bytes and read back through Encrypter with the same
    /// ones, so the two uses must agree.
    /// </summary>
    private static readonly byte[] Key = [0x5A, 0x13, 0x77];

    public TranslationTableTests()
    {
        Config.LANGUAGE = Language.ENGLISH;
        Encrypter.SetEncryptionKey(Key);
        AssetReader.SetSecurity(null, true);
    }

    private static void Table(params string[] rows) => Language.SetTextTable([.. rows.Select(r => r.Split('\t'))]);

    private static string? T(string text) => Language.TranslateText(text, false);

    private void Packaged(string name, byte[] bytes) => Package(Key).WriteFile(name, bytes);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // Console wording read for the current code, with the hints shown.
    private static void WithConsoleWording()
    {
        Config.ENGINE_EDITOR = true;
        Language.JOYSTICK_EMULATION = "joystick";
        Language.ButtonHintsSource = () => true;
        Language.MakeBuiltInMultiLangTable();
    }

    [Theory]
    [InlineData("<co=60,100,200>空</co>")]
    [InlineData("<co=3c64c8>空</co>")]
    [InlineData("<co=3C64C8>空</co>")]
    public void A_decimal_colour_key_is_found_under_both_colour_forms(string text)
    {
        // 60,100,200 is 3c64c8 in hexadecimal, so this one row also answers to the hexadecimal
        // form, in either case.
        Table("<co=60,100,200>空</co>\tsky");
        Assert.Equal("sky", T(text));
    }

    [Fact]
    public void An_unclosed_key_a_tilde_key_and_the_first_of_two_equal_keys()
    {
        Table("<co=ff0000>赤\tred", "1～3人\t1-3 people", "同じ\tfirst", "同じ\tsecond");
        // An unclosed key is found under its decimal form with the closing tag included; the
        // hexadecimal form below is reached by peeling the closing tag, which is then put back.
        Assert.Equal("red", T("<co=255,0,0>赤</co>"));
        Assert.Equal("red</co>", T("<co=ff0000>赤</co>"));
        Assert.Equal("1-3 people", T("1～3人"));
        // This wave dash is a different character from the full-width tilde of the row, yet finds
        // it.
        Assert.Equal("1-3 people", T("1〜3人"));
        Assert.Equal("first", T("同じ"));
    }

    [Fact]
    public void A_colour_key_of_fewer_than_six_digits_keeps_its_row_and_the_rest_of_the_table()
    {
        Table("<co=f00>短い</co>\tshort", "長い\tlong");
        Assert.Equal("short", T("<co=f00>短い</co>"));
        Assert.Equal("long", T("長い"));
        // The short colour is reported in the log, but its row still works under its own spelling.
        Assert.Contains(LogLines, l => l.Contains("<co=f00>短い</co>", StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_without_a_wording_never_reach_a_lookup()
    {
        Language.SetTextTable([["ひとつ"], ["了解", "OK"]]);
        Language.SetSoftLabelTable([["決定"], ["戻る", "Return"]]);
        Assert.Equal("ひとつ", T("ひとつ"));
        Assert.Equal("OK", T("了解"));
        Assert.Equal("Confirm", Language.TranslateSoftLabel("決定"));
        Assert.Equal("Return", Language.TranslateSoftLabel("戻る"));
        Assert.Equal(2, LogLines.Count(l => l.Contains("left out", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unclosed_tags_are_closed_in_the_order_they_were_opened()
    {
        Assert.Equal("<co=1><si=2>a</si></co>", Language.AdjustMacroScope("<co=1><si=2>a</si>"));
        // The missing closings follow opening order, st before co, not the reverse order of
        // nesting.
        Assert.Equal("<st=1>a<co=2>b</st></co>", Language.AdjustMacroScope("<st=1>a<co=2>b"));
        Assert.Equal("<co=1>a</co>", Language.AdjustMacroScope("<co=1>a</co>"));
        Assert.Equal("a</co>", Language.AdjustMacroScope("a</co>"));
    }

    [Theory]
    [InlineData(Language.JAPANESE, "en-GB", null)]
    [InlineData(Language.ENGLISH, "en-GB", "Paid")]
    [InlineData(Language.JAPANESE, "en", "Paid")]
    [InlineData(Language.JAPANESE, "zh-SG", "付費")]
    [InlineData(Language.JAPANESE, "zh-HK", "收费")]
    [InlineData(Language.JAPANESE, "ko", "유료")]
    [InlineData(Language.JAPANESE, "th", "Paid")]
    [InlineData(Language.ENGLISH, "ja-JP", null)]
    public void The_multi_language_column_follows_the_code(int baseLanguage, string code, string? expected)
    {
        Config.LANGUAGE = baseLanguage;
        Language.langPackCode_ = code;
        Language.MakeBuiltInMultiLangTable();
        // A miss returns false and hands the source back through the out value, so a null
        // expectation covers both.
        Assert.Equal(expected != null, Language.TranslateBuiltInMultiLangText("有償", out string to));
        Assert.Equal(expected ?? "有償", to);
    }

    [Fact]
    public void A_two_column_row_gives_its_English_for_Korean_and_the_table_follows_a_code_change()
    {
        Language.langPackCode_ = "ko";
        Language.MakeBuiltInMultiLangTable();
        // The row offers no Korean, so its English is used.
        Assert.True(Language.TranslateBuiltInMultiLangText("広告読み込み中", out string advert));
        Assert.Equal("Loading Advert", advert);
        Assert.True(Language.TranslateBuiltInMultiLangText("ゾルヴィランドの\nフレンドから探す", out string friends));
        Assert.Equal("Find from<br>ZorviLand's friend.", friends);

        Language.langPackCode_ = "th";
        // No rebuild call is needed: the lookup already follows the new code.
        Assert.True(Language.TranslateBuiltInMultiLangText("ﾊｲｽｺｱ", out string score));
        Assert.Equal("คะแนนสูงสุด", score);
    }

    [Fact]
    public void An_installed_soft_label_wins_and_the_built_in_ones_never_apply_to_a_Japanese_base()
    {
        Language.SetSoftLabelTable([["決定", "Go\\"]]);
        Assert.Equal("Go¥", Language.TranslateSoftLabel("決定"));
        // Built-in labels still answer for texts the installed table lacks, on a base that is not
        // Japanese.
        Assert.Equal("Back", Language.TranslateSoftLabel("戻る"));
        Assert.Equal("未知", Language.TranslateSoftLabel("未知"));

        Language.ResetState();
        Config.LANGUAGE = Language.JAPANESE;
        Language.SetSoftLabelTable([["決定", "Go"]]);
        Assert.Equal("Go", Language.TranslateSoftLabel("決定"));
        Assert.Equal("戻る", Language.TranslateSoftLabel("戻る"));
    }

    [Fact]
    public void With_a_pack_a_soft_label_known_to_the_multi_language_table_comes_in_its_translation()
    {
        // The empty list is enough to count as a pack, which lets the multi-language table answer
        // for soft labels too.
        Language.langPackRecords_ = [];
        Language.langPackCode_ = "ko";
        Language.MakeBuiltInMultiLangTable();
        Assert.Equal("유료", Language.TranslateSoftLabel("有償"));
        Assert.Equal("Back", Language.TranslateSoftLabel("戻る"));
        Language.TranslateEnable = false;
        Assert.Equal("有償", Language.TranslateSoftLabel("有償"));
    }

    [Fact]
    public void On_the_phone_the_console_table_stays_empty()
    {
        // The file is there on purpose: the table stays empty because of ENGINE_EDITOR, not for
        // want of a file.
        Packaged("console_en.txt", Utf8("Confirm\nPress A\n"));
        Config.ENGINE_EDITOR = false;
        Language.ButtonHintsSource = () => true;
        Language.MakeBuiltInMultiLangTable();
        Assert.False(Language.TranslateConsoleText("Confirm", out string to));
        Assert.Equal("Confirm", to);
    }

    [Fact]
    public void A_console_file_pairs_its_lines_and_a_lone_last_source_is_dropped()
    {
        // The comment and the blank line are skipped and the rest is paired: Confirm with Press A,
        // Back with Press B, Back with Press Y. Keys lose their position prefix and wordings their
        // outer spaces; of two equal sources the later wins, unlike in the text table. Lonely has
        // no partner.
        Packaged("console_en.txt", Utf8("// wording of the pads\r\n<po=c>Confirm\r\n  Press A  \r\n\r\nBack\nPress B\nBack\nPress Y\nLonely\n"));
        WithConsoleWording();
        Assert.True(Language.TranslateConsoleText("Confirm", out string confirm));
        Assert.Equal("Press A", confirm);
        Assert.True(Language.TranslateConsoleText("<po=r>Back\r", out string back));
        Assert.Equal("<po=r>Press Y", back);
        Assert.False(Language.TranslateConsoleText("Lonely", out _));

        Language.ButtonHintsSource = () => false;
        Assert.False(Language.TranslateConsoleText("Confirm", out _));
    }

    [Fact]
    public void The_language_archive_adds_console_lines_of_its_code_that_have_a_wording()
    {
        // A line reads code, source, arrow, wording. The quotes and the position tags come off, an
        // empty wording drops the line, ja does not match the English base, and a line with two
        // arrows is cut at the last one, so a=>b gives c.
        string cstext = "en:決定 => \"<po=c>Press A</po>\"\n" + "en:中止 =>  \n" + "en:no arrow here\n" + "ja:はい => Yes\n" + "en:a=>b=>c\n";
        Packaged("language.dat", new ArchiveBuilder().AddText("cstext.txt", cstext).ToArray());
        WithConsoleWording();

        Assert.True(Language.TranslateConsoleText("決定", out string press));
        Assert.Equal("Press A", press);
        Assert.False(Language.TranslateConsoleText("中止", out _));
        Assert.False(Language.TranslateConsoleText("はい", out _));
        Assert.True(Language.TranslateConsoleText("a=>b", out string c));
        Assert.Equal("c", c);
        Assert.Contains(LogLines, l => l.Contains("cstext.txt line 3", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_file_reads_escaped_line_feeds_skips_the_byte_order_mark_and_short_lines()
    {
        byte[] file = [0xEF, 0xBB, 0xBF, .. Utf8("一\\n二\tOne\\nTwo\nalone\n了解\tOK\t\n")];
        string[][] rows = Language.ReadTextRows(file, "text.txt");
        Assert.Equal([["一\n二", "One\nTwo"], ["了解", "OK", ""]], rows);
        Assert.Contains(LogLines, l => l.Contains("text.txt line 2", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("text.txt line 4", StringComparison.Ordinal));

        // Soft-label rows keep backslash and n as two characters.
        Assert.Equal([["a\\nb", "x"]], Language.ReadSoftLabelRows(Utf8("a\\nb\tx"), "softkey.txt"));
    }

    [Fact]
    public void The_tables_load_from_the_packaged_game_text_archive()
    {
        var archive = new ArchiveBuilder()
            .AddText("softkey.txt", "決定\tGo\n")
            .AddText("text.txt", "了解\tRoger\n");
        Packaged("xls.dat", archive.ToArray());

        Language.LoadTranslateTable();
        Assert.Equal("Go", Language.TranslateSoftLabel("決定"));
        Assert.Equal("Roger", T("了解"));
    }

    [Fact]
    public void A_missing_archive_leaves_the_tables_and_a_registered_loader_replaces_the_reading()
    {
        Table("了解\tRoger");
        Language.LoadTranslateTable();
        Assert.Equal("Roger", T("了解"));

        // The archive holds another wording on purpose: Affirmative would show below if it were
        // read although a loader is registered.
        Packaged("xls.dat", new ArchiveBuilder().AddText("text.txt", "了解\tAffirmative\n").ToArray());
        int calls = 0;
        Language.RegistTranslateTable(() => calls++);
        Language.LoadTranslateTable();
        Assert.Equal(1, calls);
        // Without this the cached Roger would answer and hide a replaced table.
        Language.ClearCache();
        Assert.Equal("Roger", T("了解"));
    }

    [Fact]
    public void The_resource_folders_follow_the_base_language()
    {
        Assert.Equal("Japanese.lproj", Language.GetFolder(Language.JAPANESE));
        Assert.Equal("English.lproj", Language.GetFolder());
    }

    [Theory]
    [InlineData(true, "joystick", true, false)]
    [InlineData(true, "KEYBOARD", false, true)]
    [InlineData(true, "", false, false)]
    [InlineData(false, "joystick", false, false)]
    public void The_emulation_switches_are_the_editors_only(bool editor, string value, bool joystick, bool keyboard)
    {
        // The value is compared without regard to case, and without the editor flag it is ignored.
        Config.ENGINE_EDITOR = editor;
        Language.JOYSTICK_EMULATION = value;
        Assert.Equal(joystick, Language.IsJoystickEmulation());
        Assert.Equal(keyboard, Language.IsKeyboardEmulation());
    }
}
