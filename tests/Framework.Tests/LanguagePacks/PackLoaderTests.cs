/*
 * Checks the readers of the pack format: the loader with its records, tags, references and
 * formulas, the header reader, the template reader and the optimiser's reader. The constructor
 * packages the standard templates, Load parses a pack against them, and Record and Lines look into
 * the resulting static table. A load that fails must leave the previous pack in place, so several
 * tests load a good pack first and compare afterwards.
 */
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;
using LanguagePackException = DuvizUrurary.Language.LanguagePackException;

namespace Framework.Tests.LanguagePacks;

/// <summary>The pack format: lines, records, continuation lines, tags, references and formulas, and failures.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PackLoaderTests : PackTestBase
{
    public PackLoaderTests() => StandardFixtures();

    [Fact]
    public void Record_and_continuation_lines_give_a_record_its_lines_and_headers_fill_the_pack_fields()
    {
        // The byte order mark and carriage returns vanish, and the quoted language f_r1 is cleaned
        // to fr. The line starting with note has neither # nor an empty first field: it is ignored
        // and does not close record 5, so the line after it still joins that record. An id that is
        // no number is skipped without an error.
        Load("\uFEFF@title,Mine\r\n@language,\"f_r1\"\n@author,me\n#5,Hello\n,World\nnote,ignored\n,Still five\n#x,skipped");
        Assert.Equal(["Hello", "World", "Still five"], Lines(5));
        Assert.Equal(("Mine", "fr", "me"), (Language.langPackTitle_, Language.langPackCode_, Language.langPackAuthor_));
        Assert.Equal(["fr"], Language.langPackFolders_!);
    }

    [Fact]
    public void An_empty_line_drops_the_next_record_and_doubled_quotes_become_single()
    {
        // The empty line swallows only record 2, and record 12 is read again. The dropped record
        // keeps an empty list, not null.
        Load("@language,fr\n#1,Salut\n\n#2,Adieu\n#12,\"Le \"\"Dragon\"\"\"");
        Assert.Equal(["Salut"], Lines(1));
        Assert.Empty(Record(2).To);
        Assert.Equal(["Le \"Dragon\""], Lines(12));
    }

    /// <summary>
    /// In order: a trailing empty line, a quote that is never closed, an id of 2 to the power of
    /// 20, which is one too many, and two formulas that name their own record.
    /// </summary>
    [Theory]
    [InlineData("@language,fr\n#1,Salut\n\n")]
    [InlineData("@language,fr\n#1,\"")]
    [InlineData("@language,fr\n#1048576,Trop")]
    [InlineData("@language,fr\n#12,=MID(#12,1,99)")]
    [InlineData("@language,fr\n#12,=MID(#12,x)")]
    public void A_failed_load_gives_back_the_previous_pack(string pack)
    {
        // The earlier pack differs from the failing ones in title, language and scale, so a field
        // that is not restored shows up.
        Load("@title,Before\n@language,de\n@scale,120\n#1,Hallo");
        object?[] before = PackFields();

        Assert.Throws<LanguagePackException>(() => Load(pack));

        Assert.Equal(before, PackFields());
        // PackFields returns references, so a table changed in place would still compare equal.
        // Reading record 1 itself catches that.
        Assert.Equal(["Hallo"], Lines(1));
    }

    [Fact]
    public void A_record_id_above_the_largest_names_its_line()
    {
        var e = Assert.Throws<LanguagePackException>(() => Load("@language,fr\n#1,a\n#2000000,b"));
        Assert.Contains("line 3", e.Message, StringComparison.Ordinal);
        // The template reader has the same limit on ids and also counts lines from one.
        var t = Assert.Throws<LanguagePackException>(() => Language.ReadTemplate("1,text,0-0,a\n1048576,text,0-0,b", out _));
        Assert.Contains("line 2", t.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_records_position_tag_is_put_in_front_once_and_its_closing_tag_at_the_end()
    {
        // The template text of record 20 carries the tag, so a translation without it gets both
        // ends added. Below, three opening tags shrink to one.
        Load("@language,fr\n#20,Marqué");
        Assert.Equal(["<po=1>Marqué</po>"], Lines(20));
        Load("@language,fr\n#20,<po=1><po=1><po=1>Double</po>");
        Assert.Equal(["<po=1>Double</po>"], Lines(20));
    }

    [Fact]
    public void References_wait_for_the_records_they_name_and_then_share_their_lines()
    {
        // Record 1 waits for 13, which waits for 12, although 12 is defined last. Order in the
        // pack therefore does not matter.
        Load("@language,fr\n#1,=#13\n#2,= #99 \n#13,=#12\n#12,Plain\n,Two");
        Assert.Equal(["Plain", "Two"], Lines(1));
        // The records share one list and do not hold copies, so a change to the lines of one shows
        // in the others.
        Assert.Same(Record(12).To, Record(13).To);
        Assert.Same(Record(12).To, Record(1).To);
        Assert.Equal(["= #99 "], Lines(2)); // no record 99: the line stays
    }

    [Fact]
    public void Records_that_refer_to_each_other_in_a_circle_fail_the_load_by_name()
    {
        Load("@language,de\n#1,Hallo");
        // Neither record can ever be resolved, so the load fails and names both. Record 12 being
        // fine does not save the pack.
        var e = Assert.Throws<LanguagePackException>(() => Load("@language,fr\n#1,=#2\n#2,=#1\n#12,ok"));
        Assert.Contains("1, 2", e.Message, StringComparison.Ordinal);
        Assert.Equal("de", Language.langPackCode_);
    }

    /// <summary>
    /// Positions count from one. A negative start counts from the end, so -6 gives the last six
    /// characters, and a negative length leaves characters off the end: 13 less 7 keeps the 6 of
    /// Dragon. Text in single quotes is literal, so '#1' is no reference.
    /// </summary>
    [Theory]
    [InlineData("=MID(#12,1,6)&' Jr.'", "Dragon Jr.")]
    [InlineData("=MID(#12,-6)", "Knight")]
    [InlineData("= mid( #12 , 1 , -7 )&'+1'", "Dragon+1")]
    [InlineData("=MID(Literal,2,3)&'#1'", "ite#1")]
    public void Formulas_are_evaluated_from_the_referred_records_first_line(string formula, string expected)
    {
        Load("@language,fr\n#12,Dragon Knight\n#13," + formula);
        Assert.Equal([expected], Lines(13));
    }

    [Fact]
    public void A_formula_behind_a_position_tag_keeps_the_tag_and_reads_its_source_after_its_tag()
    {
        Language.ReadTemplate("1,items,0-0,<po=2>Sword\n2,items,0-1,<po=2>Sword+1\n", out _);
        Packaged(Language.TEMPLATE_EN, "1,items,0-0,<po=2>Sword\n2,items,0-1,<po=2>Sword+1\n");
        // Record 1 becomes the tag followed by Épée. MID counts behind the tag; otherwise its
        // first four characters would be "<po=". The tag of record 2 is then put in front of the
        // result.
        Load("@language,fr\n#1,Épée\n#2,=MID(#1,1,4)&'+1'");
        Assert.Equal(["<po=2>Épée+1"], Lines(2));
    }

    [Fact]
    public void The_main_packs_header_wins_and_a_record_only_in_the_partial_pack_stays()
    {
        // The second text is the partial pack. Where both define a header or a record the main
        // pack wins, and what only the partial pack has is kept.
        Load("@title,A\n@language,fr\n#1,Main", "@title,B\n@language,de\n#1,Partial\n#2,Only partial");
        Assert.Equal(("A", "fr"), (Language.langPackTitle_, Language.langPackCode_));
        Assert.Equal(["Main"], Lines(1));
        Assert.Equal(["Only partial"], Lines(2));
    }

    [Fact]
    public void A_missing_template_fails_with_no_message_and_an_oversized_pack_is_refused()
    {
        // One byte over the limit is enough, and both the loader and the header reader refuse it.
        var big = new byte[Language.MAX_PACK_BYTES + 1];
        Assert.Throws<LanguagePackException>(() => Language.LoadLanguagePack(big, null));
        Assert.Throws<LanguagePackException>(() => Language.GetLanguagePackInfo(big));
        File.Delete(Path.Combine(PackagedData(), Language.TEMPLATE_EN));
        var e = Assert.Throws<LanguagePackException>(() => Load("@language,fr\n#1,a"));
        Assert.Equal("", e.Message);
    }

    /// <summary>
    /// The percent sign and outer spaces are optional, and auto in any case gives -1. Values that
    /// cannot be read or lie out of range, such as 10 and 5000, fall back to 100.
    /// </summary>
    [Theory]
    [InlineData("120%", 120)]
    [InlineData(" 90 ", 90)]
    [InlineData("AUTO", -1)]
    [InlineData("big", 100)]
    [InlineData("10", 100)]
    [InlineData("5000%", 100)]
    public void Scale_values(string value, int expected) => Assert.Equal(expected, Language.ReadScale(value));

    [Fact]
    public void The_header_reader_stops_at_the_first_record_and_needs_a_language_line()
    {
        Language.LanguagePackInfo info = Language.GetLanguagePackInfo(Utf8(
            " \"@TITLE\" ,\"Mon pack\"\r\n@language,ko-KR\n@version,v1.2.3 beta\n@scale,auto\n@author,me\n#1,x\n@appli,late"));
        Assert.Equal(("한국어", "ko-KR", "1.2.3", "auto", "Pelmarine", null), (info.Title, info.Code, info.Version, info.Scale, info.Author, info.Appli));
        Assert.Equal("Mon pack", Language.GetLanguagePackInfo(Utf8("@title,\"Mon pack\"\n@language,fr")).Title);
        // The record ends the header before a language line was seen.
        var e = Assert.Throws<LanguagePackException>(() => Language.GetLanguagePackInfo(Utf8("@title,x\n#1,a")));
        Assert.Contains("@language", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_optimisers_reader_keeps_doubled_quotes_and_empty_slots()
    {
        // The array is indexed by id, so the highest id, 3, gives four slots, and ids without a
        // record are null. Doubled quotes stay doubled here, unlike in LoadLanguagePack.
        Language.LangPackRecord?[] records = Language.ReadLangPackRecords("\"@title\",\"x\"\r\n\"#3\",\"a \"\"b\"\"\"\r\n,\"c\"\n#1,d");
        Assert.Equal(4, records.Length);
        Assert.Null(records[0]);
        Assert.Equal(["a \"\"b\"\"", "c"], records[3]!.To);
        Assert.Equal(["d"], records[1]!.To);
    }

    [Fact]
    public void The_template_reader_grows_the_table_in_steps_and_keeps_further_source_lines()
    {
        // Id 600 gives a table of 1024 slots. The type is trimmed and put in lower case, the
        // ampersand joins two places, and commas after the third belong to the text. Record 2
        // shows that a record may have no place.
        var map = Language.ReadTemplate(" 600 ,TEXT, 3-1&4-2 ,a, b\n,,,second\n2,items,,c", out Language.LangPackRecord?[] records);
        Assert.Equal(1024, records.Length);
        Assert.Equal(["a, b", "second"], records[600]!.From);
        Assert.Equal([new Language.Position(3, 1), new Language.Position(4, 2)], records[600]!.Positions);
        Assert.Equal(["text", "items"], map.Keys);
    }

    [Fact]
    public void Random_and_truncated_bytes_end_in_the_readers_own_errors()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(19);
        const string Specials = ",#=\n'()&\"";
        string valid = "@language,fr\n#1,Salut\n,x\n#12,=MID(#12,1,3)&'a'\n";
        for (int round = 0; round < 300; round++)
        {
            // Even rounds cut a valid pack at a random length, from nothing to all of it. Odd
            // rounds are up to 63 random bytes.
            byte[] bytes = round % 2 == 0
                ? Utf8(valid)[..random.Next(Utf8(valid).Length + 1)]
                : [.. Enumerable.Range(0, random.Next(64)).Select(_ => (byte)random.Next(256))];
            if (round % 3 == 0)
            {
                // In every third round about one byte in eight becomes a separator, which drives
                // the parsers deeper than plain noise would.
                bytes = [.. bytes.Select(b => random.Next(8) == 0 ? (byte)Specials[random.Next(Specials.Length)] : b)];
            }
            Expect(() => Language.LoadLanguagePack(bytes, null));
            Expect(() => Language.GetLanguagePackInfo(bytes));
            Expect(() => Language.ReadTemplate(bytes, out _));
            Expect(() => Language.ReadLangPackRecords(System.Text.Encoding.UTF8.GetString(bytes)));
            Expect(() => Language.ReadFormats(bytes));
            Expect(() => new DuvizUrurary.Language.LanguageConfig().Load(bytes));
            // This runs against whatever pack last loaded successfully, since such a load stays in
            // the static state.
            Expect(() => Language.ConvertLanguagePack("items.txt", bytes));
        }

        // Success is fine too. Another exception type, such as an index out of range, passes the
        // filter and fails the test.
        static void Expect(Action read)
        {
            try
            {
                read();
            }
            catch (Exception e) when (e is LanguagePackException or FormatException)
            {
            }
        }
    }
}
