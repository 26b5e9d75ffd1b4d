using System.Text;
using Lang = DuvizUrurary.Language.Language;

namespace ContentBuilder.Tests;

/// <summary>The English list of the data files' texts: its checks over a small fixture, and the shipped English template.</summary>
[Collection(ContentGlobals.Name)]
public sealed class DataFileEnglishTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    // A table "items" (name and explanation columns), a line file "words" the list translates, and a line file
    // "notes" it leaves alone: once one of its texts has English, all of them must.
    private static readonly (string File, List<(int Line, int Segment)> Places, string Source)[] Texts =
    [
        ("items", [(1, 1)], "やくそう"),
        ("items", [(1, 2), (2, 2)], "体力が<0>回復する"),
        ("items", [(2, 1)], "けんきゅうポイント10"),
        ("items", [(3, 2)], "<0>に<1>を渡す"),
        ("words", [(0, 0)], "お金"),
        ("words", [(1, 0)], "チケット"),
        ("words", [(2, 0)], "0&朝が来た"),
        ("notes", [(0, 2)], "こんにちは"),
        ("notes", [(0, 3)], "さようなら"),
    ];

    private static readonly Dictionary<string, string[]> Headers = new(StringComparer.Ordinal) { ["items"] = ["id", "name", "explain"] };

    private static readonly string[] Rows =
    [
        "# file, Japanese, English",
        "items\tやくそう\tHerb",
        "items\t体力が<0>回復する\tRestores <0> HP",
        "items\tけんきゅうポイント10\tResearch Points 10",
        "items\t<0>に<1>を渡す\tGives <1> to <0>",
        "words\tお金\tMoney",
        "words\tチケット\tTicket",
        "words\t0&朝が来た\t0&Morning came",
    ];

    private static Dictionary<(string File, string Japanese), string> Read(IEnumerable<string> rows) =>
        DataFileEnglish.Read(SourceFile.Parse(DataFileEnglish.Source, Encoding.UTF8.GetBytes(string.Join("\n", rows) + "\n")), Texts, Headers);

    /// <summary>The fixture's list gives every text of the table and of the translated line file, and no text of the other.</summary>
    [Fact]
    public void A_complete_list_gives_the_english_of_each_text_it_names()
    {
        Dictionary<(string File, string Japanese), string> english = Read(Rows);
        Assert.Equal(7, english.Count);
        Assert.Equal("Restores <0> HP", english[("items", "体力が<0>回復する")]);
        Assert.Equal("Ticket", english[("words", "チケット")]);
        Assert.False(english.ContainsKey(("notes", "こんにちは")));
    }

    /// <summary>
    /// Each broken list stops with an error naming the source, the row where one is at fault, and the rule: a row
    /// replaced (<paramref name="line"/> by <paramref name="replacement"/>), removed (no replacement) or added (no line).
    /// </summary>
    [Theory]
    [InlineData(null, "items\tどくけし\tAntidote", "language/data_english.tsv", "row 9", "\"どくけし\" stands in no text of the data file items")]
    [InlineData(null, "shop\tやくそう\tHerb", "language/data_english.tsv", "row 9", "\"やくそう\" stands in no text of the data file shop")]
    [InlineData(null, "notes\tおやすみ\tGood night", "language/data_english.tsv", "row 9", "stands in no text of the data file notes")]
    [InlineData(null, "items\tやくそう\tHerbs", "language/data_english.tsv", "row 9", "gives \"やくそう\" of items again, after row 2")]
    [InlineData("items\tやくそう\tHerb", null, "tables/items.tsv", "", "the text \"やくそう\" has no English in language/data_english.tsv")]
    [InlineData("words\tチケット\tTicket", null, "words.txt", "", "the text \"チケット\" has no English")]
    [InlineData(null, "notes\tこんにちは\tHello", "notes.txt", "", "the text \"さようなら\" has no English")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tやくそう", "language/data_english.tsv", "row 2", "holds the Japanese letter \"や\"")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tHerb\uFF01", "language/data_english.tsv", "row 2", "holds the Japanese letter \"\uFF01\"")]
    [InlineData("items\t体力が<0>回復する\tRestores <0> HP", "items\t体力が<0>回復する\tRestores HP", "language/data_english.tsv", "row 3", "must keep the place-holders")]
    [InlineData("items\t体力が<0>回復する\tRestores <0> HP", "items\t体力が<0>回復する\tRestores <1> HP", "language/data_english.tsv", "row 3", "(<0>)")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tHerb<br>of healing", "language/data_english.tsv", "row 2", "must keep the place-holders")]
    [InlineData("words\t0&朝が来た\t0&Morning came", "words\t0&朝が来た\tMorning came", "language/data_english.tsv", "row 8", "(0&)")]
    [InlineData("words\t0&朝が来た\t0&Morning came", "words\t0&朝が来た\t1&Morning came", "language/data_english.tsv", "row 8", "must keep the place-holders")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tAn old medicinal herb", "language/data_english.tsv", "row 2",
        "takes 21 letters' room where the widest Japanese name of items takes 20")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう", "language/data_english.tsv", "row 2", "is not \"data file, Japanese, English\"")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\t", "language/data_english.tsv", "row 2", "is not \"data file, Japanese, English\"")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tHerb\tx", "language/data_english.tsv", "row 2", "is not \"data file, Japanese, English\"")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tHerb ", "language/data_english.tsv", "row 2", "begins or ends with a space")]
    public void A_broken_list_is_an_error_naming_the_row_or_the_text(string? line, string? replacement, string source, string where, string rule)
    {
        List<string> rows = [.. Rows];
        if (line == null)
        {
            rows.Add(replacement!);
        }
        else if (replacement == null)
        {
            Assert.True(rows.Remove(line));
        }
        else
        {
            rows[rows.IndexOf(line)] = replacement;
        }
        ContentException e = Assert.Throws<ContentException>(() => Read(rows));
        Assert.Equal((source, where), (e.SourceName, e.Where));
        Assert.Contains(rule, e.Rule, StringComparison.Ordinal);
    }

    /// <summary>An English name as wide as the table's widest Japanese fits; the place-holders may change their order.</summary>
    [Fact]
    public void The_english_may_fill_the_widest_japanese_room_and_reorder_its_place_holders()
    {
        string[] rows = [.. Rows.Select(r => r.Replace("\tHerb", "\tHerb of Healing Art", StringComparison.Ordinal))];
        Dictionary<(string File, string Japanese), string> english = Read(rows);
        Assert.Equal("Herb of Healing Art", english[("items", "やくそう")]);
        Assert.Equal("Gives <1> to <0>", english[("items", "<0>に<1>を渡す")]);
        Assert.Equal(20, DataFileEnglish.Width("けんきゅうポイント10"));
        Assert.Equal(4, DataFileEnglish.Width("ｱｲｳｴ"));
    }

    /// <summary>
    /// The shipped content's English template carries English for every text of the tables the format table names, of
    /// the event strings, the manual, the news and the event scenes: no Japanese letter is left in their records, and
    /// each record's English is the list's.
    /// </summary>
    [Fact]
    public void The_shipped_english_template_has_no_japanese_left_in_the_data_files_records()
    {
        (string jaText, string enText) = LanguageTemplates.MakeTexts(ContentFolder.RepositoryContent);
        Dictionary<string, List<Lang.LangPackRecord>> ja = Lang.ReadTemplate(jaText, out _);
        Lang.ReadTemplate(enText, out Lang.LangPackRecord?[] en);
        Dictionary<(string File, string Japanese), string> english = DataFileEnglish.Read(ContentFolder.RepositoryContent);
        string[] files = ["charas", "attack_motion", "nouryoku", "kosei", "sakusen", "mapgroup", "map", "stage_item", "heya", "zisseki", "yuudou", "strtbl", "manual", "news", "evtmsgs"];
        foreach (string file in files)
        {
            List<Lang.LangPackRecord> records = Assert.Contains(file, (IDictionary<string, List<Lang.LangPackRecord>>)ja);
            Assert.NotEmpty(records);
            foreach (Lang.LangPackRecord r in records)
            {
                string source = Assert.Single(en[r.Id]!.From);
                Assert.DoesNotMatch(@"[\u3000-\u30FF\u3400-\u9FFF\uFF00-\uFFEF]", source);
                Assert.Equal(english[(file, r.From[0])], source);
            }
        }
        Lang.LangPackRecord herb = ja["stage_item"].Single(r => r.From[0] == "やくそう");
        Assert.Equal("Herb", en[herb.Id]!.From[0]);
        Lang.LangPackRecord raise = ja["nouryoku"].Single(r => r.From[0] == "体力が<0>上がる");
        Assert.Equal("Raises HP by <0>", en[raise.Id]!.From[0]);
    }

    /// <summary>
    /// New content cannot forget its English: a table text with none stops the build naming the table and the text,
    /// and a renamed text leaves its old row standing for nothing, which stops the build naming that row.
    /// </summary>
    [Theory]
    [InlineData(12, "explain", "新しい説明", "tables/stage_item.tsv", "the text \"新しい説明\" has no English")]
    [InlineData(0, "name", "ふしぎなくすり", "language/data_english.tsv", "\"やくそう\" stands in no text of the data file stage_item")]
    public void A_table_text_without_english_or_an_english_row_without_its_text_stops_the_build(int id, string column, string cell,
        string source, string rule)
    {
        folder_.SetCell("stage_item", id, column, cell);
        ContentException e = Assert.Throws<ContentException>(() => folder_.Builder().Make());
        Assert.Equal(source, e.SourceName);
        Assert.Contains(rule, e.Rule, StringComparison.Ordinal);
        if (source == DataFileEnglish.Source)
        {
            string[] lines = File.ReadAllLines(folder_.Source(DataFileEnglish.Source));
            Assert.StartsWith("stage_item\tやくそう\t", lines[int.Parse(e.Where["row ".Length..], System.Globalization.CultureInfo.InvariantCulture) - 1],
                StringComparison.Ordinal);
        }
    }
}
