/*
 * Pins the framework's built-in translation tables and the wording an English base draws from
 * them. One group of tests reads the raw arrays: row counts, chosen rows, and the marks
 * (placeholders, tags, line feeds) that a source and its English cell must share. Another goes
 * through Language.TranslateText and TranslateSoftLabel, so it also covers lookup and display.
 * These tests write static state in Config and Language, so the language has to be set before the
 * first translation. The last test measures the texts in a headless engine and then asks which
 * codepoints found no glyph.
 */
using System.Text.RegularExpressions;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Media;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.Translation;

/// <summary>The framework's built-in wording: the data itself and what an English base shows through it.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed partial class BuiltInTableTests : FrameworkStateTest
{
    /// <summary>
    /// The marks a translation has to carry over unchanged. Colour tags match together with their
    /// value, so a different colour counts as a different mark.
    /// </summary>
    [GeneratedRegex(@"<\d+>|<br>|<co=[^>]*>|</co>|<btn=[^>]*>|<friend_max>|\n|\||&")]
    private static partial Regex Marks();

    /// <summary>
    /// Sorting lets a translation move its marks, while duplicates stay and still have to agree in
    /// number. For example "&lt;co=0070FF&gt;&lt;0&gt;さん&lt;/co&gt;&lt;br&gt;を承認しました。" gives
    /// "&lt;/co&gt;", "&lt;0&gt;", "&lt;br&gt;", "&lt;co=0070FF&gt;" in ordinal order, and so does
    /// its English cell.
    /// </summary>
    private static string[] MarksOf(string text) => [.. Marks().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    [Fact]
    public void The_tables_hold_their_rows_in_order()
    {
        // The checks below and in other tests address rows by index, so inserting or removing a
        // row means revising those indexes as well as these counts.
        Assert.Equal(94, Language.BUILTIN_SOFTLABEL_TABLE.Length);
        Assert.Equal(16, Language.BUILTIN_MULTI_LANG_TABLE.Length);
        Assert.Equal(273, Language.BUILTIN_TRANSLATE_TABLE.Length);
        Assert.All(Language.BUILTIN_SOFTLABEL_TABLE, r => Assert.Equal(2, r.Length));
        Assert.All(Language.BUILTIN_TRANSLATE_TABLE, r => Assert.Equal(2, r.Length));
        // A row has a source and English, or those two plus Chinese in both scripts and Korean, or
        // these five plus Thai. Rows 9, 0 and 14 below show the three lengths.
        Assert.All(Language.BUILTIN_MULTI_LANG_TABLE, r => Assert.Contains(r.Length, new[] { 2, 5, 6 }));

        Assert.Equal(["決定", "Confirm"], Language.BUILTIN_SOFTLABEL_TABLE[0]);
        Assert.Equal(["確認", "Check"], Language.BUILTIN_SOFTLABEL_TABLE[5]);
        Assert.Equal(["GET!!", "GET !!"], Language.BUILTIN_SOFTLABEL_TABLE[71]);
        Assert.Equal(["復元", "Restore"], Language.BUILTIN_SOFTLABEL_TABLE[93]);

        Assert.Equal(["広告まで <0>秒", "Ad in <0> sec.", "广告播放前 <0>秒", "廣告播放前 <0>秒", "광고까지 <0>초"], Language.BUILTIN_MULTI_LANG_TABLE[0]);
        Assert.Equal(["ﾊｲｽｺｱ", "High Score", "纪录", "最高得分", "최고 점수", "คะแนนสูงสุด"], Language.BUILTIN_MULTI_LANG_TABLE[14]);
        Assert.Equal(["カレンシーセールが\n始まりました！", "We're having\na currency sale."], Language.BUILTIN_MULTI_LANG_TABLE[9]);
        Assert.Equal("ロードに失敗しました<br>１つ前のデータへ戻しますか？", Language.BUILTIN_MULTI_LANG_TABLE[15][0]);

        string[][] rows = Language.BUILTIN_TRANSLATE_TABLE;
        Assert.Equal("画面が広くなって<br>さらに<co=60,100,200>横回転</co>も<br>可能になりました!", rows[0][0]);
        Assert.StartsWith("<po=c>", rows[0][1], StringComparison.Ordinal);
        Assert.Equal("メッセージ", rows[4][0]);
        Assert.Equal("システムの都合上 / | < > \\ は使えません", rows[97][0]);
        Assert.Equal("\\100 = $1というレートです", rows[218][0]);
        Assert.Equal("全てのﾃﾞｰﾀを送信", rows[235][0]);
        // The same source stands in rows 235 and 271, so a lookup by source that takes the first
        // match ends at row 235.
        Assert.Equal("全てのﾃﾞｰﾀを送信", rows[271][0]);
        Assert.Equal("お問合せコードを入力", rows[272][0]);
    }

    /// <summary>
    /// Raw cells, taken from the first row whose source matches exactly. The trailing space in
    /// "ﾆｯｸﾈｰﾑ " makes it another key with another wording, and an empty English cell is a
    /// legitimate value.
    /// </summary>
    [Theory]
    [InlineData("メッセージ", "Message")]
    [InlineData("ﾒｯｾｰｼﾞ", "Message")]
    [InlineData("通信中", "Transmitting")]
    [InlineData("了解", "OK")]
    [InlineData("通信に失敗しました", "A communication error occurred.")]
    [InlineData("<0>さん", "<0>")]
    [InlineData("ﾌﾟﾚｲ <0>時間<1>分", "Play time: <0> hr <1> min")]
    [InlineData("ﾆｯｸﾈｰﾑ", "Nickname")]
    [InlineData("ﾆｯｸﾈｰﾑ ", "nickname")]
    [InlineData("確認", "Message")]
    [InlineData("<co=0070FF><0>さん</co><br>を承認しました。", "<co=0070FF><0></co><br>added.")]
    [InlineData("設定します", "")]
    [InlineData("円", "\\")]
    [InlineData("ドル", "$")]
    [InlineData("\\100 = $1というレートです", "Note that ￥100 = ＄1.")]
    [InlineData("全てのﾃﾞｰﾀを送信", "Send all data")]
    public void The_given_English_cells_are_kept(string source, string english) =>
        Assert.Equal(english, Language.BUILTIN_TRANSLATE_TABLE.First(r => r[0] == source)[1]);

    [Fact]
    public void Every_English_cell_keeps_its_sources_placeholders_tags_and_line_feeds()
    {
        string[][] rows = Language.BUILTIN_TRANSLATE_TABLE;
        for (int i = 0; i < rows.Length; i++)
        {
            string english = i == 0 ? rows[i][1]["<po=c>".Length..] : rows[i][1];
            // Compares the sorted marks pairwise, so a missing, extra or altered one fails, and
            // the message names the row by its index.
            Assert.True(MarksOf(rows[i][0]).SequenceEqual(MarksOf(english)), "row " + i + ": " + rows[i][0] + " / " + english);
        }
        // Makes sure the table has a row with both a bar and an ampersand; without one, those two
        // alternatives of the pattern could go untested together.
        Assert.Contains(rows, r => r[0].Contains('|', StringComparison.Ordinal) && r[0].Contains('&', StringComparison.Ordinal));
    }

    [Fact]
    public void The_rows_that_repeat_multi_language_rows_take_their_wording()
    {
        string[][] rows = Language.BUILTIN_TRANSLATE_TABLE;
        // Rows 5 to 13 of the multi-language table reappear as rows 254 to 262 here (249 + 5 up to
        // 249 + 13). Whole rows are compared, so a wording changed in one table must be changed in
        // the other.
        for (int m = 5; m <= 13; m++)
        {
            Assert.Equal(Language.BUILTIN_MULTI_LANG_TABLE[m], rows[249 + m]);
        }
        string[] offerwall = Language.BUILTIN_MULTI_LANG_TABLE[5];
        Assert.All(offerwall, cell => Assert.Equal(3, cell.Split('\n').Length));
        Assert.Contains("offerwall", offerwall[1], StringComparison.Ordinal);
        Assert.Contains("オファーウォール", offerwall[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Shown text can differ from the raw cell: 円 is stored with a backslash but shown as ¥, and a
    /// source with a line feed comes out with &lt;br&gt;.
    /// </summary>
    [Theory]
    [InlineData("了解", "OK")]
    [InlineData("メッセージ", "Message")]
    [InlineData("円", "¥")]
    [InlineData("設定します", "")]
    [InlineData("ﾆｯｸﾈｰﾑ ", "nickname")]
    [InlineData("確認", "Message")]
    [InlineData("全てのﾃﾞｰﾀを送信", "Send all data")]
    [InlineData("画面が広くなって<br>さらに<co=60,100,200>横回転</co>も<br>可能になりました!", "The screen is wider now,<br>and <co=60,100,200>landscape</co> play is<br>now possible too!")]
    [InlineData("<co=0070ff>チケット<0>枚</co><br>入手できました。", "You got<br><co=0070FF><0> tickets</co>.")]
    [InlineData("通信を許可し電波を確認して再起動してください。\n通信OFFの場合は一部の機能がご利用頂けない場合がございます。", "Please allow network access, check your signal and restart.<br>While offline, some features may be unavailable.")]
    public void An_English_base_without_a_pack_shows_the_built_in_wording(string source, string shown)
    {
        Config.LANGUAGE = Language.ENGLISH;
        Assert.Equal(shown, Language.TranslateText(source, false));
    }

    [Fact]
    public void The_soft_label_of_a_text_is_its_own_and_a_Japanese_base_shows_the_source()
    {
        Config.LANGUAGE = Language.ENGLISH;
        // Soft labels and ordinary texts have separate tables, so the same source 確認 gives "Check"
        // as a label and "Message" as a text.
        Assert.Equal("Check", Language.TranslateSoftLabel("確認"));
        Assert.Equal("Message", Language.TranslateText("確認", false));

        // The base language is decided once and kept. Without this reset the change to Japanese on
        // the next line would have no effect.
        Language.ResetState();
        Config.LANGUAGE = Language.JAPANESE;
        Assert.Equal("了解", Language.TranslateText("了解", false));
        Assert.Equal("確認", Language.TranslateSoftLabel("確認"));
    }

    [Theory]
    [InlineData("th", "คะแนนสูงสุด")]
    [InlineData("ko", "최고 점수")]
    [InlineData("zh-CN", "纪录")]
    public void The_high_score_row_speaks_each_packs_language(string code, string shown)
    {
        Config.LANGUAGE = Language.ENGLISH;
        // An empty record list gives the pack no wording of its own, so the expected text has to
        // come from built-in row 14: cell 2 for zh-CN, 4 for ko, 5 for th.
        Language.langPackRecords_ = [];
        Language.langPackCode_ = code;
        Language.MakeBuiltInMultiLangTable();
        Assert.Equal(shown, Language.TranslateText("ﾊｲｽｺｱ", false));
    }

    /// <summary>
    /// Every script of the tables and of the language names (the framework's titles and the chooser's Thai and Hindi)
    /// has a glyph in the engine's fonts: the Japanese one, then the system's fonts of the scripts it lacks.
    /// </summary>
    [Fact]
    public void Every_text_of_the_tables_and_every_language_name_draws_with_no_glyph_missing()
    {
        // GetTitle returns null for a language that is not offered, so these codes must stay among
        // the offered ones.
        string[] titles = [.. new[] { "ja-JP", "en-US", "zh-CN", "zh-TW", "ko-KR" }.Select(c => Language.GetTitle(c)!)];
        string[] texts =
        [
            .. Language.BUILTIN_SOFTLABEL_TABLE.SelectMany(r => r),
            .. Language.BUILTIN_MULTI_LANG_TABLE.SelectMany(r => r),
            .. Language.BUILTIN_TRANSLATE_TABLE.SelectMany(r => r),
            .. titles,
            LanguageSelectForm.Thai, LanguageSelectForm.Hindi, LanguageSelectForm.HindiShort,
        ];
        // Guards against an empty success: the list must really contain simplified Chinese and
        // Thai before a clean result means anything.
        Assert.Contains(texts, t => t.Contains('简', StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains('ค', StringComparison.Ordinal));
        using var platform = new HeadlessPlatform();

        foreach (string text in texts)
        {
            // The measured size is not used. Measuring makes the engine look up the glyphs, and
            // the codepoints it fails to find are read from MissingCodepoints after the loop.
            platform.Engine.Text.Measure(text, 16);
        }

        IReadOnlyList<int> missing = platform.Engine.Text.MissingCodepoints;
        Assert.True(missing.Count == 0,
            $"no font has {string.Join(' ', missing.Select(char.ConvertFromUtf32))}; install "
            + $"{string.Join(" and ", FontLocator.FallbackPackages)} (tools/deps.sh installs them)");
    }
}
