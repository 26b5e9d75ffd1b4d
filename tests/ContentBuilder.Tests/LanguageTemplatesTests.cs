using System.Text;
using DuvizUrurary.IO;
using Lang = DuvizUrurary.Language.Language;

namespace ContentBuilder.Tests;

/// <summary>The packaged language-pack templates, read as the language layer reads them.</summary>
[Collection(ContentGlobals.Name)]
public sealed class LanguageTemplatesTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    /// <summary>
    /// Each template record of a data file points at the wording cell of a line whose wording is the Japanese
    /// template's source, every line of both text tables has one, and the English template carries the framework
    /// pack's English for the same text under the same id.
    /// </summary>
    [Fact]
    public void Every_table_line_has_a_record_at_its_wording_and_both_templates_share_the_ids()
    {
        SortedDictionary<string, byte[]> made = folder_.Builder().Make();
        var ja = Lang.ReadTemplate(made[Lang.TEMPLATE_JA], out Lang.LangPackRecord?[] jaRecords);
        var en = Lang.ReadTemplate(made[Lang.TEMPLATE_EN], out Lang.LangPackRecord?[] enRecords);
        Assert.Equal(ja.Keys.Order(), en.Keys.Order());
        Assert.Equal(FormatTable().Select(f => f.File).Append("lib.language").Order(StringComparer.Ordinal), ja.Keys.Order(StringComparer.Ordinal));
        using var jar = new JarInflater(made[Builder.DataArchive]);
        foreach (string file in new[] { "softkey", "text" })
        {
            string[] lines = Encoding.UTF8.GetString(jar.GetData(file + ".txt")!).Split('\n');
            List<Lang.LangPackRecord> records = ja[file];
            Assert.Equal(Enumerable.Range(0, lines.Length), records.Select(r => Assert.Single(r.Positions).Line));
            foreach (Lang.LangPackRecord r in records)
            {
                Assert.Equal(1, r.Positions[0].Segment);
                Assert.Equal(lines[r.Positions[0].Line].Split('\t')[1], Assert.Single(r.From));
                Assert.Equal(file, enRecords[r.Id]!.File);
                Assert.Equal(r.Positions[0], Assert.Single(enRecords[r.Id]!.Positions));
            }
        }
        Lang.LangPackRecord yes = ja["softkey"].Single(r => r.From[0] == "はい");
        Assert.Equal("Yes", enRecords[yes.Id]!.From[0]);
        Lang.LangPackRecord ok = ja["lib.language"].Single(r => r.From[0] == "了解");
        Assert.Equal("OK", enRecords[ok.Id]!.From[0]);
        Assert.Equal(jaRecords.Count(r => r != null), enRecords.Count(r => r != null));
        Assert.Equal(File.ReadAllLines(folder_.Source("framework-pack/ja.csv")).Length, ja["lib.language"].Count);
    }

    /// <summary>A wording added to the soft-key labels shows in both templates, after the ids already given out.</summary>
    [Fact]
    public void A_new_soft_key_label_gets_a_record_in_both_templates()
    {
        File.AppendAllText(folder_.Source("texts/softkey.tsv"), "追加ラベル\t追加ラベル\n");
        SortedDictionary<string, byte[]> made = folder_.Builder().Make();
        var ja = Lang.ReadTemplate(made[Lang.TEMPLATE_JA], out _);
        var en = Lang.ReadTemplate(made[Lang.TEMPLATE_EN], out _);
        Lang.LangPackRecord added = ja["softkey"][^1];
        Assert.Equal("追加ラベル", added.From[0]);
        Assert.Equal(added.Id, en["softkey"][^1].Id);
        Assert.Equal("追加ラベル", en["softkey"][^1].From[0]);
    }

    // The data files of the packaged format table with their line and segment codes, in its order.
    private List<(string File, char Line, char Segment)> FormatTable() =>
        [.. File.ReadAllText(folder_.Source("language/language_pack_format.txt")).Split('\n').Select(l => l.Split(','))
            .Select(c => (c[0], (char)int.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture), (char)int.Parse(c[2], System.Globalization.CultureInfo.InvariantCulture)))];

    /// <summary>
    /// Each record of a data file other than the two text tables stands, at every one of its places, on a segment that
    /// reads its source, counted as the conversion counts (lines at the file's line code, segments at its segment
    /// code); the English template has it under the same id at the same places; only text cells carry records: a
    /// table's name, explanation and pop-up columns, a talk's pages after its speaker and next talk, a news entry's
    /// title and text; and no text stands in two records of one file.
    /// </summary>
    [Fact]
    public void Every_data_file_record_stands_at_its_places_on_a_text_cell_in_both_templates()
    {
        SortedDictionary<string, byte[]> made = folder_.Builder().Make();
        var ja = Lang.ReadTemplate(made[Lang.TEMPLATE_JA], out _);
        Lang.ReadTemplate(made[Lang.TEMPLATE_EN], out Lang.LangPackRecord?[] enRecords);
        using var jar = new JarInflater(made[Builder.DataArchive]);
        foreach ((string file, char lineCode, char segCode) in FormatTable().Where(f => f.File is not "softkey" and not "text"))
        {
            string[][] lines = [.. Encoding.UTF8.GetString(jar.GetData(file + ".txt")!).Split(lineCode).Select(l => l.Split(segCode))];
            string[]? header = File.Exists(folder_.Source("tables/" + file + ".tsv"))
                ? File.ReadLines(folder_.Source("tables/" + file + ".tsv")).First().Split('\t') : null;
            List<Lang.LangPackRecord> records = Assert.Contains(file, (IDictionary<string, List<Lang.LangPackRecord>>)ja);
            Assert.NotEmpty(records);
            Assert.Equal(records.Count, records.Select(r => r.From[0]).Distinct().Count());
            foreach (Lang.LangPackRecord r in records)
            {
                Assert.NotEmpty(r.Positions);
                foreach (Lang.Position p in r.Positions)
                {
                    Assert.Equal(r.From[0], lines[p.Line][p.Segment]);
                    bool text = header != null ? LanguageTemplates.TableTextColumns.Contains(header[p.Segment])
                        : p.Segment >= (file == "talk" ? 2 : file == "news" ? 1 : 0);
                    Assert.True(text, file + " line " + p.Line + " segment " + p.Segment + " is not a text cell");
                }
                Assert.Equal(file, enRecords[r.Id]!.File);
                Assert.Equal(r.Positions, enRecords[r.Id]!.Positions);
            }
        }
    }

    /// <summary>The player's texts of the data files each have a record in the Japanese template; their numbers and keys none.</summary>
    [Theory]
    [InlineData("charas", "ヒショ", true)]
    [InlineData("talk", "代表、はじめまして!今日からお世話になります。", true)]
    [InlineData("talk", "-1", false)]
    [InlineData("evtmsgs", "0&クラブに最初の朝が来た。", true)]
    [InlineData("news", "ようこそ", true)]
    [InlineData("news", "0", false)]
    [InlineData("manual", "編成:出場するファイターを選ぼう。", true)]
    [InlineData("strtbl", "ファイター", true)]
    [InlineData("stage_item", "体力が回復した", true)]
    [InlineData("attack_motion", "素早い拳の一撃", true)]
    [InlineData("yuudou", "まずは草原でバトルしよう", true)]
    public void A_data_file_text_has_a_record_and_a_number_none(string file, string source, bool recorded)
    {
        var ja = Lang.ReadTemplate(folder_.Builder().Make()[Lang.TEMPLATE_JA], out _);
        Assert.Equal(recorded, ja[file].Any(r => r.From[0] == source));
    }

    /// <summary>A page that two talks share is one record that names both places, so one translation changes both.</summary>
    [Fact]
    public void A_text_standing_twice_in_a_file_is_one_record_with_both_places()
    {
        const string Page = "二度目のページ";
        File.AppendAllText(folder_.Source("texts/talk.txt"), "0\t-1\t" + Page + "\n0\t-1\tほかのページ\t" + Page + "\n");
        var ja = Lang.ReadTemplate(folder_.Builder().Make()[Lang.TEMPLATE_JA], out _);
        Lang.LangPackRecord shared = Assert.Single(ja["talk"], r => r.From[0] == Page);
        Assert.Equal(2, shared.Positions.Count);
        Assert.Equal([2, 3], shared.Positions.Select(p => p.Segment));
        Assert.Equal(shared.Positions[0].Line + 1, shared.Positions[1].Line);
    }
}
