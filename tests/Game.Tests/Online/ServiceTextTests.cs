/*
 * Checks ZorviText.LT, which looks a text up and then fills its placeholders. A line from a loaded
 * text pack wins in either language tried; without one, Japanese returns the text itself and
 * another language consults the built-in table. Each test first calls Base, because the language
 * and the table are static and outlive a test.
 */
using DuvizUrurary.Util;
using Game.Account;
using Game.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Game.Tests.Online;

/// <summary>The service texts: the packs first, the built-in table in another language, placeholders after.</summary>
[Collection(GameGlobals.Name)]
public sealed class ServiceTextTests : GameStateTest
{
    /// <summary>
    /// Sets the language and resets the language state, so a text pack loaded by an earlier test
    /// does not decide the result.
    /// </summary>
    private static void Base(int language)
    {
        Config.LANGUAGE = language;
        Language.ResetState();
    }

    [Theory]
    [InlineData("パスワードを入力してください")]
    [InlineData("受信コード")]
    [InlineData("通信中")]
    [InlineData("一行目\n二行目")]
    public void With_Japanese_as_the_base_every_text_comes_back_unchanged(string text)
    {
        Base(Language.JAPANESE);
        Assert.Equal(text, ZorviText.LT(text));
    }

    [Fact]
    public void In_another_language_a_table_text_comes_back_as_its_second_cell_and_others_unchanged()
    {
        Base(Language.ENGLISH);
        string[][] table = ZorviText.TRANSLATE_TABLE;
        // The whole row is swapped and later put back, not edited cell by cell: LT rewrites the
        // row it matches, and the real row must not be touched.
        string[] saved = table[1];
        try
        {
            table[1] = ["受信\nコード", "Code<br>received"];
            Assert.Equal("パスワード", ZorviText.LT("パスワード"));
            Assert.Equal("パスワードを入力してください", ZorviText.LT("パスワードを入力してください"));
            // A line break matches the row in its rich-text form, and the row's cell comes back in that form.
            Assert.Equal("Code<br>received", ZorviText.LT("受信\nコード"));
            // The lookup changed the first cell in place, from a line break to its rich-text form.
            Assert.Equal("受信<br>コード", table[1][0]);
            // A text without a row keeps its own line break.
            Assert.Equal("何か\n別の", ZorviText.LT("何か\n別の"));
        }
        finally
        {
            table[1] = saved;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pack_line_always_wins(int language)
    {
        Base(language);
        // Loaded after Base, which resets the language state.
        Language.SetTextTable([["受信コード", "Receive code"], ["通信中", "Connecting"]]);
        Assert.Equal("Receive code", ZorviText.LT("受信コード"));
        Assert.Equal("Connecting", ZorviText.LT("通信中"));
    }

    [Fact]
    public void Placeholders_are_filled_after_translation()
    {
        Base(Language.JAPANESE);
        Assert.Equal("チケットを5枚", ZorviText.LT("チケットを<0>枚", 5));
        Assert.Equal("通信中", ZorviText.LT("通信中", 5));
        // One string can fill several placeholders: the tab splits it, "A" for the first and "B"
        // for the second. A null string, as in the next check, leaves the placeholder standing.
        Assert.Equal("AとB", ZorviText.LT("<0>と<1>", "A\tB"));
        Assert.Equal("<0>と", ZorviText.LT("<0>と", (string?)null));
    }
}
