/*
 * Checks that data files come back with the loaded pack's wording in the cells that the template
 * names by line and column. The constructor writes a template for these tests, a test loads a pack
 * against it, and Convert passes one file's text through ConvertLanguagePack as UTF-8. The pack
 * sits in static state of Language, so Load has to come before the conversion. The last test
 * reaches the same conversion through JarInflater.
 */
using System.Text;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.LanguagePacks;

/// <summary>Data files read through the archive reader carry the loaded pack's wording by position.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ConversionTests : PackTestBase
{
    public ConversionTests() => StandardFixtures(
        "5,items,0-1,a\n,,,b\n" + // two source segments, replaced by three
        "6,items,0-0,first\n" +
        "7,items,1-1,x\n" +
        "8,comma,0-1,b\\,c\n" +
        "9,items,2-0,untranslated\n");

    private static string Convert(string file, string text) =>
        Encoding.UTF8.GetString(Language.ConvertLanguagePack(file, Encoding.UTF8.GetBytes(text))!);

    [Fact]
    public void Without_a_pack_the_bytes_come_back_unchanged()
    {
        byte[] sjis = [0x93, 0xFA, 0x09, 0x82, 0xA0, 0x0A]; // 日 TAB あ LF in Shift_JIS
        // Same, not Equal: with no pack the array itself comes back, neither decoded nor copied.
        Assert.Same(sjis, Language.ConvertLanguagePack("items.txt", sjis));
    }

    [Fact]
    public void Two_segments_replaced_by_three_keep_an_earlier_place_on_the_line()
    {
        Load("@language,fr\n#5,A\n,B\n,C\n#6,premier\n#7,X");
        // The cell d moves from place 3 to place 4, because two cells became three. The folder and
        // the capital in the file name do not matter.
        Assert.Equal("premier\tA\tB\tC\td\ny\tX\nz", Convert("data/Items.txt", "first\ta\tb\td\ny\tx\nz"));
        // The extension, unlike the name, has to match in case.
        Assert.Equal("first\ta\tb\td", Convert("items.TXT", "first\ta\tb\td"));
        Assert.Equal("first\ta\tb\td", Convert("other.txt", "first\ta\tb\td"));
    }

    [Fact]
    public void A_record_without_translation_leaves_its_line_and_an_escaped_separator_does_not_split()
    {
        // The standard formats have no entry for this file, so its line feed and comma separators
        // are registered by hand.
        Language.langPackFormats_!["comma"] = new Language.LangPackFormat("comma", '\n', ',');
        Load("@language,fr\n#8,B\\,C");
        Assert.Equal("a,B\\,C", Convert("comma.txt", "a,b\\,c"));
        Assert.Equal(["a", "b\\,c"], Language.SplitSegments("a,b\\,c", ','));
        Assert.Equal(["", "a", "b\\,c"], Language.SplitSegments(",a,b\\,c,", ','));
        Assert.Equal(["a", "b", ""], Language.SplitSegments("a,b,", ','));
        Assert.Equal("gone\tuntranslated", Convert("items.txt", "\n\ngone\tuntranslated").Split('\n')[2]);
    }

    [Fact]
    public void A_touched_Shift_JIS_file_comes_back_as_UTF8_and_a_place_past_the_line_is_an_error()
    {
        Load("@language,fr\n#6,一番");
        byte[] sjis = [0x93, 0xFA, 0x09, 0x82, 0xA0, 0x0A];
        Assert.Equal("日\tあ\n", JString.New(sjis, "Shift_JIS"));
        // The untouched second cell is re-encoded too, so the result never mixes two encodings.
        Assert.Equal("一番\tあ\n", Encoding.UTF8.GetString(Language.ConvertLanguagePack("items.txt", sjis)!));

        Load("@language,fr\n#7,X");
        Assert.Throws<DuvizUrurary.Language.LanguagePackException>(() => Convert("items.txt", "a\tb\nonly"));
    }

    [Fact]
    public void The_archive_reader_hands_out_converted_entries()
    {
        Load("@language,fr\n#6,premier");
        using var jar = new JarInflater(Archive(("items.txt", "first\tsecond")));
        Assert.Equal("premier\tsecond", Encoding.UTF8.GetString(jar.GetData("items.txt")!));
        jar.UseLanguagePack = false;
        Assert.Equal("first\tsecond", Encoding.UTF8.GetString(jar.GetData("items.txt")!));
    }
}
