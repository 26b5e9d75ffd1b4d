using System.Text;
using Lang = DuvizUrurary.Language.Language;

namespace ContentBuilder.Tests;

/// <summary>The English list of the data files' texts: its checks over a small fixture, and the shipped English template.</summary>
[Collection(ContentGlobals.Name)]
public sealed class DataFileEnglishTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    // A table "items" (name and explanation columns), whose texts must have English, and a line file "words", whose
    // texts may go without; the framework pack translates one of them.
    private static readonly (string File, List<(int Line, int Segment)> Places, string Source)[] Texts =
    [
        ("items", [(1, 1)], "やくそう"),
        ("items", [(1, 2), (2, 2)], "体力が<0>回復する"),
        ("items", [(2, 1)], "けんきゅうポイント10"),
        ("items", [(3, 2)], "<0>に<1>を渡す"),
        ("words", [(0, 0)], "お金"),
        ("words", [(1, 0)], "チケット"),
        ("words", [(2, 0)], "0&朝が来た"),
    ];

    private static readonly Dictionary<string, DataFileEnglish.TextFile> Files = new(StringComparer.Ordinal)
    {
        ["items"] = new("tables/items.tsv", ["id", "name", "explain"], true),
        ["words"] = new("texts/words.txt", null, false),
    };

    private static readonly Dictionary<string, string> Framework = new(StringComparer.Ordinal) { ["チケット"] = "Tickets" };

    private static readonly string[] Rows =
    [
        "# file, Japanese, English",
        "items\tやくそう\tHerb",
        "items\t体力が<0>回復する\tRestores <0> HP",
        "items\tけんきゅうポイント10\tResearch Points 10",
        "items\t<0>に<1>を渡す\tGives <1> to <0>",
        "words\tお金\tMoney",
        "words\t0&朝が来た\t0&Morning came",
    ];

    private static Dictionary<(string File, string Japanese), string> Read(IEnumerable<string> rows) =>
        DataFileEnglish.Read(SourceFile.Parse(DataFileEnglish.Source, Encoding.UTF8.GetBytes(string.Join("\n", rows) + "\n")), Texts, Files, Framework);

    /// <summary>
    /// The fixture's list gives the English of each text it names; a text the framework pack translates needs no row,
    /// and a row for it is taken all the same; a line file's text may go without.
    /// </summary>
    [Fact]
    public void A_complete_list_gives_the_english_of_each_text_it_names()
    {
        Dictionary<(string File, string Japanese), string> english = Read(Rows);
        Assert.Equal(6, english.Count);
        Assert.Equal("Restores <0> HP", english[("items", "体力が<0>回復する")]);
        Assert.Equal("0&Morning came", english[("words", "0&朝が来た")]);
        Assert.False(english.ContainsKey(("words", "チケット")));
        Assert.Equal("Ticket", Read([.. Rows, "words\tチケット\tTicket"])[("words", "チケット")]);
        Assert.False(Read(Rows.Where(r => !r.StartsWith("words\tお金", StringComparison.Ordinal))).ContainsKey(("words", "お金")));
    }

    /// <summary>
    /// Each broken list stops with an error naming the source, the row where one is at fault, and the rule: a row
    /// replaced (<paramref name="line"/> by <paramref name="replacement"/>), removed (no replacement) or added (no line).
    /// </summary>
    [Theory]
    [InlineData(null, "items\tどくけし\tAntidote", "language/data_english.tsv", "row 8", "\"どくけし\" stands in no text of the data file items")]
    [InlineData(null, "shop\tやくそう\tHerb", "language/data_english.tsv", "row 8", "\"やくそう\" stands in no text of the data file shop")]
    [InlineData(null, "items\tやくそう\tHerbs", "language/data_english.tsv", "row 8", "gives \"やくそう\" of items again, after row 2")]
    [InlineData("items\tやくそう\tHerb", null, "tables/items.tsv", "",
        "the text \"やくそう\" has no English in language/data_english.tsv nor in the framework pack")]
    [InlineData("items\t<0>に<1>を渡す\tGives <1> to <0>", null, "tables/items.tsv", "", "the text \"<0>に<1>を渡す\" has no English")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tやくそう", "language/data_english.tsv", "row 2", "holds the Japanese letter \"や\"")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tHerb\uFF01", "language/data_english.tsv", "row 2", "holds the Japanese letter \"\uFF01\"")]
    [InlineData("items\t体力が<0>回復する\tRestores <0> HP", "items\t体力が<0>回復する\tRestores HP", "language/data_english.tsv", "row 3", "must keep the place-holders")]
    [InlineData("items\t体力が<0>回復する\tRestores <0> HP", "items\t体力が<0>回復する\tRestores <1> HP", "language/data_english.tsv", "row 3", "(<0>)")]
    [InlineData("items\tやくそう\tHerb", "items\tやくそう\tHerb<br>of healing", "language/data_english.tsv", "row 2", "must keep the place-holders")]
    [InlineData("words\t0&朝が来た\t0&Morning came", "words\t0&朝が来た\tMorning came", "language/data_english.tsv", "row 7", "(0&)")]
    [InlineData("words\t0&朝が来た\t0&Morning came", "words\t0&朝が来た\t1&Morning came", "language/data_english.tsv", "row 7", "must keep the place-holders")]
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

    /// <summary>
    /// An English name as wide as its column's widest Japanese fits, a line file's texts have no room to keep, and the
    /// place-holders may change their order.
    /// </summary>
    [Fact]
    public void The_english_may_fill_the_widest_japanese_room_and_reorder_its_place_holders()
    {
        string[] rows = [.. Rows.Select(r => r.Replace("\tHerb", "\tHerb of Healing Art", StringComparison.Ordinal)
            .Replace("\tMoney", "\tMoney, coins and every other kind of cash", StringComparison.Ordinal))];
        Dictionary<(string File, string Japanese), string> english = Read(rows);
        Assert.Equal("Herb of Healing Art", english[("items", "やくそう")]);
        Assert.Equal("Gives <1> to <0>", english[("items", "<0>に<1>を渡す")]);
        Assert.Equal(20, DataFileEnglish.Width("けんきゅうポイント10"));
        Assert.Equal(4, DataFileEnglish.Width("ｱｲｳｴ"));
    }

    /// <summary>
    /// The shipped content's English template carries English for every text of the data files: no Japanese letter
    /// is left in their records, the tables' names, explanations and pop-ups among them, and each record the list
    /// names carries the list's English.
    /// </summary>
    [Fact]
    public void The_shipped_english_template_has_no_japanese_left_in_the_data_files_records()
    {
        (string jaText, string enText) = LanguageTemplates.MakeTexts(ContentFolder.RepositoryContent);
        Dictionary<string, List<Lang.LangPackRecord>> ja = Lang.ReadTemplate(jaText, out _);
        Lang.ReadTemplate(enText, out Lang.LangPackRecord?[] en);
        (string jaFramework, string enFramework) = (File.ReadAllText(Path.Combine(ContentFolder.RepositoryContent, "framework-pack/ja.csv")),
            File.ReadAllText(Path.Combine(ContentFolder.RepositoryContent, "framework-pack/en.csv")));
        Dictionary<(string File, string Japanese), string> english = DataFileEnglish.Read(ContentFolder.RepositoryContent,
            jaFramework.Split('\n').Zip(enFramework.Split('\n')).Where(p => p.First.Contains(',', StringComparison.Ordinal))
                .Select(p => (p.First[(p.First.IndexOf(',', StringComparison.Ordinal) + 1)..].Trim('"'), p.Second[(p.Second.IndexOf(',', StringComparison.Ordinal) + 1)..].Trim('"')))
                .DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal));
        string[] tables = ["charas", "attack_motion", "nouryoku", "kosei", "sakusen", "mapgroup", "map", "stage_item", "heya", "zisseki", "yuudou"];
        Assert.All(tables, t => Assert.Contains(t, ja.Keys));
        foreach ((string file, List<Lang.LangPackRecord> records) in ja.Where(f => f.Key != "lib.language"))
        {
            Assert.NotEmpty(records);
            foreach (Lang.LangPackRecord r in records)
            {
                string source = Assert.Single(en[r.Id]!.From);
                Assert.DoesNotMatch(@"[\u3000-\u30FF\u3400-\u9FFF\uFF00-\uFFEF]", source);
                if (english.TryGetValue((file, r.From[0]), out string? listed))
                {
                    Assert.Equal(listed, source);
                }
            }
        }
        Assert.All(tables, t => Assert.All(ja[t], r => Assert.Equal(english[(t, r.From[0])], en[r.Id]!.From[0])));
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
