/*
 * Checks the repository's own content files directly, with no build. Each room text in heya.tsv is
 * looked up by value in the Japanese pack to get its id, and that id must then lead to a non-empty
 * English line that differs from the Japanese.
 */
namespace ContentBuilder.Tests;

/// <summary>
/// The shipped school content: the room table's names and explanations, which the school screens show, each have
/// their line in both language packs, under the same id.
/// </summary>
public sealed class SchoolContentTests
{
    /// <summary>
    /// Cuts each line at its first "," between quotes, so "a","b" gives key a and value b. Lines
    /// without that separator are skipped, and an id listed twice throws.
    /// </summary>
    private static Dictionary<string, string> Pack(string code) =>
        File.ReadAllLines(Path.Combine(ContentFolder.RepositoryContent, "framework-pack", code + ".csv"))
            .Select(l => l.Split("\",\"", 2))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0].TrimStart('"'), p => p[1].TrimEnd('"'));

    [Fact]
    public void Every_room_name_and_explanation_has_its_japanese_and_english_line()
    {
        Dictionary<string, string> ja = Pack("ja"), en = Pack("en");
        // Several ids may share one Japanese text, so the values are grouped and the first id
        // wins; a plain reversal would throw on the duplicate.
        Dictionary<string, string> idOf = ja.GroupBy(p => p.Value).ToDictionary(g => g.Key, g => g.First().Key);
        string[] header = File.ReadLines(Path.Combine(ContentFolder.RepositoryContent, "tables", "heya.tsv")).First().Split('\t');
        int name = Array.IndexOf(header, "name"), explain = Array.IndexOf(header, "explain");
        foreach (string[] row in File.ReadLines(Path.Combine(ContentFolder.RepositoryContent, "tables", "heya.tsv")).Skip(1).Select(l => l.Split('\t')))
        {
            foreach (string text in (string[])[row[name], row[explain]])
            {
                Assert.True(idOf.TryGetValue(text, out string? id), $"room {row[0]}: \"{text}\" has no line in ja.csv");
                Assert.True(en.TryGetValue(id, out string? english) && english.Length > 0 && english != text, $"room {row[0]}: \"{text}\" has no English line");
            }
        }
    }
}
