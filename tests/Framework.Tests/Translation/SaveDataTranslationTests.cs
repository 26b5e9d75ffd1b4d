/*
 * Checks that strings read from saved data are translated through a packaged table, and that
 * running in the editor collects written strings into such a table. Reading looks a text up in
 * translate_table.txt, whose lines hold a source, a tab and a translation. Reading through streams
 * translates only while Config.SAVEDATA_LOCALIZE and StreamUtil.TranslateEnable are on. The table
 * is loaded once and kept in static state, so a test must write it before the first lookup or call
 * StreamUtil.InitStatics to have it read again.
 */
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Storage;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Translation;

[Collection(FrameworkGlobals.Name)]
public sealed class SaveDataTranslationTests : StorageTestBase
{
    /// <summary>
    /// Replaces the whole packaged table with the given text, in UTF-8 without a byte order mark.
    /// </summary>
    private void Table(string text)
    {
        Directory.CreateDirectory(PackagedData());
        File.WriteAllBytes(Path.Combine(PackagedData(), "translate_table.txt"), Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Gives the bytes as StreamUtil writes them. While collecting is active the write also has a
    /// side effect, so later tests call this only to have a text collected.
    /// </summary>
    private static byte[] Written(string text)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteString(os, text);
        return os.ToByteArray();
    }

    [Fact]
    public void A_table_key_with_escaped_line_feeds_translates_the_two_line_text()
    {
        // The file holds a backslash and an n, not a real line feed. The key matches a text with a
        // line feed, with a carriage return before it, or with a backspace character after it; an
        // escaped tab in the translation becomes a real one.
        Table("a\\nb\tc\nhello\tこんにちは\\tさん\n");
        Assert.Equal("c", StreamUtil.ReadTranslate("a\nb"));
        Assert.Equal("c", StreamUtil.ReadTranslate("a\r\nb"));
        Assert.Equal("c", StreamUtil.ReadTranslate("a\n\bb"));
        Assert.Equal("こんにちは\tさん", StreamUtil.ReadTranslate("hello"));
        Assert.Equal("other", StreamUtil.ReadTranslate("other"));
    }

    [Theory]
    [InlineData("123")]
    [InlineData("")]
    [InlineData("http://example.com/x")]
    [InlineData("https://example.com/x")]
    [InlineData("GPA.1234")]
    public void Digits_addresses_and_order_ids_stay_as_they_are(string text)
    {
        // The table does contain the text, so an unchanged result shows that it was excluded, not
        // merely missing.
        Table(text + "\ttranslated\n");
        Assert.Equal(text, StreamUtil.ReadTranslate(text));
    }

    [Fact]
    public void Texts_longer_than_127_characters_stay_as_they_are()
    {
        // Both texts have a row, so the length alone separates them: 127 characters are still
        // translated, 128 are not.
        string longText = new('x', 128);
        string limit = new('y', 127);
        Table(longText + "\tshort\n" + limit + "\tfits\n");
        Assert.Equal(longText, StreamUtil.ReadTranslate(longText));
        Assert.Equal("fits", StreamUtil.ReadTranslate(limit));
        Assert.Null(StreamUtil.ReadTranslate(null));
    }

    [Fact]
    public void Strings_read_from_saved_data_are_translated_only_while_the_switch_is_on()
    {
        Table("剣\tSword\n");
        byte[] utf = Utf("剣");

        // The same bytes are read before and after the switch is turned on, which shows that
        // translation happens on reading and the stored data keeps its source text.
        Assert.Equal("剣", StreamUtil.ReadString(new ByteArrayInputStream(Written("剣"))));
        Assert.Equal("剣", new DataInputStream(new ByteArrayInputStream(utf)).ReadUTF());

        Config.SAVEDATA_LOCALIZE = true;
        Assert.Equal("Sword", StreamUtil.ReadString(new ByteArrayInputStream(Written("剣"))));
        Assert.Equal("Sword", new DataInputStream(new ByteArrayInputStream(utf)).ReadUTF());

        StreamUtil.TranslateEnable = false;
        Assert.Equal("剣", StreamUtil.ReadString(new ByteArrayInputStream(Written("剣"))));
    }

    /// <summary>
    /// The DataOutputStream form of the same text, since that reading path is translated separately
    /// from StreamUtil's.
    /// </summary>
    private static byte[] Utf(string text)
    {
        var os = new ByteArrayOutputStream();
        new DataOutputStream(os).WriteUTF(text);
        return os.ToByteArray();
    }

    [Fact]
    public void The_table_is_read_once_and_a_missing_or_damaged_one_translates_nothing()
    {
        // This lookup finds no file, and that result is kept: the table written next goes
        // unnoticed until InitStatics.
        Assert.Equal("剣", StreamUtil.ReadTranslate("剣"));
        Table("剣\tSword\n");
        Assert.Equal("剣", StreamUtil.ReadTranslate("剣"));

        StreamUtil.InitStatics();
        // Lines without a tab are skipped, and the carriage return at the end of the last line
        // does not become part of "Sword".
        Table("\u00ff\xfe broken\nno tab here\n剣\tSword\r\n");
        Assert.Equal("Sword", StreamUtil.ReadTranslate("剣"));
    }

    [Fact]
    public void A_later_line_overwrites_an_earlier_one()
    {
        Table("a\tfirst\na\tsecond\n");
        Assert.Equal("second", StreamUtil.ReadTranslate("a"));
    }

    [Fact]
    public void Inside_the_editor_written_texts_are_collected_into_the_table_file()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Config.ENGINE_EDITOR = true;
        Config.SAVEDATA_LOCALIZE = true;
        string data = host.Invoke(() => app.GetDataPath())!;
        string file = Path.Combine(data, "Resources", "Data", "translate_table.txt");

        host.Invoke(() =>
        {
            // Three writes leave one row: the digits are not collected and the repeated text is
            // not added twice.
            Written("two\nlines");
            Written("123");
            Written("two\nlines");
            new DataOutputStream(new ByteArrayOutputStream()).WriteUTF("名前");
        });

        // A new text is entered as its own translation, in the order of writing, with line feeds
        // escaped so that a row stays on one line.
        Assert.Equal("two\\nlines\ttwo\\nlines\n名前\t名前", File.ReadAllText(file, Encoding.UTF8));
        // The logged number equals the length in characters before escaping: 9 for "two", a line
        // feed and "lines", and 2 for 名前.
        Assert.Contains(LogLines, l => l == "9:two\\nlines");
        Assert.Contains(LogLines, l => l == "2:名前");
    }

    [Fact]
    public void Collecting_keeps_the_packaged_pairs_in_the_file_and_in_reading()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        Config.ENGINE_EDITOR = true;
        Config.SAVEDATA_LOCALIZE = true;
        Table("剣\tSword\n");
        string file = Path.Combine(host.Invoke(() => app.GetDataPath())!, "Resources", "Data", "translate_table.txt");

        host.Invoke(() =>
        {
            Written("盾");
            // "Sword" is already a translation in the table, so it does not become a source; only
            // 盾 is added below the packaged pair.
            Written("Sword");
            Assert.Equal("Sword", StreamUtil.ReadString(new ByteArrayInputStream(Written("剣"))));
        });

        Assert.Equal("剣\tSword\n盾\t盾", File.ReadAllText(file, Encoding.UTF8));
    }

    [Fact]
    public void Outside_the_editor_nothing_is_collected()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        // The localization switch stays on, so the missing file is due to the editor flag alone.
        Config.ENGINE_EDITOR = false;
        Config.SAVEDATA_LOCALIZE = true;
        string data = host.Invoke(() => app.GetDataPath())!;

        host.Invoke(() => Written("text"));

        Assert.False(File.Exists(Path.Combine(data, "Resources", "Data", "translate_table.txt")));
    }
}
