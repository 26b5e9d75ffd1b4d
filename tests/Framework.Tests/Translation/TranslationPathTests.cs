/*
 * Looks single texts up through Language and compares the exact string that comes back, in some
 * tests also the cache entries left behind. A test installs rows with Table, may lay console
 * wording over them with ConsoleWording, and then calls T or LT. The tables, switches and cache
 * are static, so the class belongs to a shared xunit collection, whose tests do not run in
 * parallel. Results stay cached when a table is replaced, so seeing such a change needs ClearCache
 * first.
 */
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.Translation;

/// <summary>
/// <see cref="Language.TranslateText"/> and <see cref="Language.LT(string, string?)"/>: the marks, tags and retries
/// of one lookup, the tables' order and the cache by text, argument and input device.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TranslationPathTests : StorageTestBase
{
    public TranslationPathTests()
    {
        Config.LANGUAGE = Language.ENGLISH;
    }

    /// <summary>
    /// Cells are cut at real TAB characters, source first and wording second; a TAB inside a cell
    /// has to be spelled as backslash and t.
    /// </summary>
    private static void Table(params string[] rows) =>
        Language.SetTextTable([.. rows.Select(r => r.Split('\t'))]);

    // Console wording for the current code, shown while the hints are.
    private void ConsoleWording(Func<bool> hintsShown, params string[] lines)
    {
        Directory.CreateDirectory(PackagedData());
        string file = Language.Japanese() ? "console_ja.txt" : "console_en.txt";
        // Lines pair up as source and wording, and the file has to exist before
        // MakeBuiltInMultiLangTable below reads it.
        File.WriteAllBytes(Path.Combine(PackagedData(), file), Encoding.UTF8.GetBytes(string.Join("\n", lines)));
        Config.ENGINE_EDITOR = true;
        Language.JOYSTICK_EMULATION = "joystick";
        // The function is asked again at lookup time, so a test can show or hide the hints after
        // the table is built.
        Language.ButtonHintsSource = hintsShown;
        Language.MakeBuiltInMultiLangTable();
    }

    private static string? T(string? text, bool tabCheck = false) => Language.TranslateText(text, tabCheck);

    [Fact]
    public void Null_and_empty_come_back_unchanged_and_are_not_cached()
    {
        Assert.Null(T(null));
        Assert.Equal("", T(""));
        Assert.Empty(Language.CacheEntries());
    }

    [Fact]
    public void A_backslash_comes_back_as_the_yen_sign_and_the_result_is_cached()
    {
        Assert.Equal("C:¥data¥", T("C:\\data\\"));
        var entry = Assert.Single(Language.CacheEntries());
        Assert.Equal("C:\\data\\", entry.Source);
        Assert.Null(entry.Args);
    }

    [Fact]
    public void An_untranslated_mark_is_removed_and_nothing_else_applies()
    {
        Table("はい\tYes");
        ConsoleWording(() => true, "Yes", "Press A");
        // Two steps: the text table turns はい into Yes, then the console wording for Yes gives
        // Press A. A U+0008 in the text stops both.
        Assert.Equal("Press A", T("はい"));
        Assert.Equal("はい", T("は\u0008い"));
        Assert.Equal("はい", T("\u0008はい\u0008"));
    }

    [Fact]
    public void With_translation_off_only_marks_console_wording_and_the_multi_language_table_apply()
    {
        Table("了解\tOK", "決定\tConfirm");
        ConsoleWording(() => true, "決定", "Press A");
        Language.TranslateEnable = false;

        Assert.Equal("了解", T("了解"));
        Assert.Equal("了解¥", T("了解\\"));
        Assert.Equal("了解", T("了\u0008解"));
        // The console wording is keyed by the Japanese source here, because no text row is applied
        // first; 有償 below comes from the built-in table.
        Assert.Equal("Press A", T("決定"));
        Assert.Equal("Paid", T("有償"));
    }

    [Fact]
    public void Changing_the_translation_switch_empties_the_cache()
    {
        Table("了解\tOK");
        Assert.Equal("OK", T("了解"));
        // Assigning the value already held keeps the entry; the real change below empties the
        // cache.
        Language.TranslateEnable = true;
        Assert.Single(Language.CacheEntries());
        Language.TranslateEnable = false;
        Assert.Empty(Language.CacheEntries());
        Assert.Equal("了解", T("了解"));
    }

    [Fact]
    public void The_same_text_under_two_input_devices_makes_two_entries()
    {
        var device = Canvas.InputDevices.Touch;
        Language.InputDeviceSource = () => device;
        Table("決定\tConfirm");
        ConsoleWording(() => device == Canvas.InputDevices.Joystick, "Confirm", "Press A");

        Assert.Equal("Confirm", T("決定"));
        device = Canvas.InputDevices.Joystick;
        Assert.Equal("Press A", T("決定"));
        device = Canvas.InputDevices.Touch;
        Assert.Equal("Confirm", T("決定"));

        Assert.Equal([Canvas.InputDevices.Touch, Canvas.InputDevices.Joystick], Language.CacheEntries().Select(e => e.Device));
    }

    [Fact]
    public void A_position_prefix_stays_in_front_and_a_table_value_loses_its_own()
    {
        Table("確認済\tChecked", "完\t<po=r>Done");
        // The prefix is cut off before the lookup and put back after it, while one inside the
        // table value is dropped, so the po=r of the second row shows in no result.
        Assert.Equal("<po=c>Checked", T("<po=c>確認済"));
        Assert.Equal("Done", T("完"));
        Assert.Equal("<po=c>Done", T("<po=c>完"));
        Assert.Equal("<po=c>未知", T("<po=c>未知"));
    }

    [Fact]
    public void Trailing_closing_tags_are_peeled_one_at_a_time_and_put_back()
    {
        Table("赤い\tred", "<co=ff0000>青い\tblue");
        Assert.Equal("red</co>", T("赤い</co>"));
        // No row has either tag: the closing co goes first, then the closing st, 赤い is found, and
        // both return in their old order.
        Assert.Equal("red</st></co>", T("赤い</st></co>"));
        Assert.Equal("blue</co>", T("<co=ff0000>青い</co>"));
        // The decimal spelling finds the key together with its closing tag, so none is put back.
        Assert.Equal("blue", T("<co=255,0,0>青い</co>"));
        Assert.Equal("白い</co>", T("白い</co>"));
    }

    [Theory]
    [InlineData("<co=FF00AA>花</co>", "<co=ff00aa>Flower</co>")]
    [InlineData("<co=ff00aa>花</co>", "<co=ff00aa>Flower</co>")]
    [InlineData("<co=Ff00aa>花</co>", "<co=Ff00aa>花</co>")]
    public void An_upper_case_colour_is_looked_up_in_lower_case_and_a_mixed_one_is_left(string text, string expected)
    {
        Table("<co=ff00aa>花</co>\t<co=ff00aa>Flower</co>");
        Assert.Equal(expected, T(text));
    }

    [Fact]
    public void Cells_without_a_whole_entry_are_translated_one_by_one_only_with_the_tab_check()
    {
        Table("はい\tYes", "いいえ\tNo", "決定\\t中止\tConfirm\\tCancel");
        Assert.Equal("Yes\tNo", T("はい\tいいえ", tabCheck: true));
        Language.ClearCache(); // the cache does not tell the two checks apart
        Assert.Equal("はい\tいいえ", T("はい\tいいえ", tabCheck: false));
        Assert.Equal("a¥b\tいいえ", T("a\\b\tいいえ", tabCheck: false));
        Assert.Equal("Confirm\tCancel", T("決定\t中止", tabCheck: false));
    }

    [Fact]
    public void A_line_feed_is_retried_as_a_break_tag_and_CR_LF_only_without_TAB()
    {
        Table("一行目<br>二行目\tLine 1<br>Line 2", "上<br>下\\tX\tTop<br>Bottom\\tX");
        Assert.Equal("Line 1<br>Line 2", T("一行目\n二行目"));
        Assert.Equal("Line 1<br>Line 2", T("一行目\r\n二行目"));
        Assert.Equal("Top<br>Bottom\tX", T("上\n下\tX"));
        // With a TAB in the text, CR LF is not retried as a break tag, so the second row is
        // missed.
        Assert.Equal("上\r\n下\tX", T("上\r\n下\tX"));
    }

    [Fact]
    public void LT_fills_the_placeholders_with_translated_pieces_and_caches_under_the_pair()
    {
        Table("<0>と<1>\t<0> and <1>", "りんご\tapple", "みかん\torange");
        Assert.Equal("apple and orange", Language.LT("<0>と<1>", "りんご\tみかん"));
        Table("<0>と<1>\t<0> & <1>");
        // The new row does not show because the first result is still cached under the same text
        // and argument.
        Assert.Equal("apple and orange", Language.LT("<0>と<1>", "りんご\tみかん"));
        Assert.Contains(Language.CacheEntries(), e => e.Source == "<0>と<1>" && e.Args == "りんご\tみかん");
        Language.ClearCache();
        Assert.Equal("<0> & <1>", Language.LT("<0>と<1>", ""));
    }

    [Fact]
    public void LT_takes_a_number_and_an_errors_full_description()
    {
        Table("<0>個\t<0> pcs");
        Assert.Equal("12 pcs", Language.LT("<0>個", 12L));
        var error = new InvalidOperationException("boom");
        Assert.Equal("Error: " + error, Language.LT("Error: <0>", error));
    }

    [Fact]
    public void With_a_pack_that_does_not_define_a_text_the_multi_language_table_beats_the_text_table()
    {
        Table("有償\tCharged");
        Language.MakeBuiltInMultiLangTable();
        Assert.Equal("Charged", T("有償"));

        Language.ClearCache();
        // An empty record list still counts as a pack; as it does not define 有償, the built-in Paid
        // wins until langPackDefines_ names the text.
        Language.langPackRecords_ = [];
        Assert.Equal("Paid", T("有償"));

        Language.ClearCache();
        Language.langPackDefines_ = new HashSet<string>(StringComparer.Ordinal) { "有償" };
        Assert.Equal("Charged", T("有償"));
    }

    [Fact]
    public void Force_translation_trims_the_untranslated_mark_and_applies_its_rewrites()
    {
        Table("はい\tYes");
        Language.forceTranslateEnable_ = true;
        // A regular expression and its replacement: 3人 matches with 3 as the first group and
        // becomes 3 people.
        Language.forceTranslateTable_ = [["(\\d+)人", "$1 people"]];
        Assert.Equal("Yes", T("\u0008はい\u0008"));
        Assert.Equal("3 people", T("3人"));
    }
}
