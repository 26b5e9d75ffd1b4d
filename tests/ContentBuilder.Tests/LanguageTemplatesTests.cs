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
        Assert.Equal(["lib.language", "softkey", "text"], ja.Keys.Order());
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
}
