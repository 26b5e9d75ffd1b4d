using System.Globalization;
using System.Text;
using DuvizUrurary.Language;

namespace ContentBuilder;

/// <summary>
/// The two language-pack templates, which every downloaded or custom pack is read against: one record per text a
/// translator may change, numbered in a fixed order, with the places where the text stands. Both templates hold the
/// same records under the same ids; the Japanese one carries the Japanese wording as source, the English one the
/// English wording where the framework's own pack gives one for that text, else the Japanese wording.
/// </summary>
/// <remarks>
/// Records: every soft-key label ("softkey", the wording's cell of its line), then every base text ("text", likewise),
/// then every text of the framework's own pack ("lib.language", one place each, so that a pack's wording patches one
/// row of the framework's tables). A line is "id,file,line-segment,source"; sources never hold a line feed.
/// </remarks>
public static class LanguageTemplates
{
    /// <summary>Adds both templates to the packaged files.</summary>
    public static void Make(string contentFolder, IDictionary<string, byte[]> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        (string ja, string en) = MakeTexts(contentFolder);
        files[Language.TEMPLATE_JA] = Encoding.UTF8.GetBytes(ja);
        files[Language.TEMPLATE_EN] = Encoding.UTF8.GetBytes(en);
    }

    /// <summary>The Japanese and the English template texts, LF after every line.</summary>
    public static (string Japanese, string English) MakeTexts(string contentFolder)
    {
        List<(string Id, string Text)> frameworkJa = FrameworkTexts(contentFolder, "ja");
        List<(string Id, string Text)> frameworkEn = FrameworkTexts(contentFolder, "en");
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < frameworkJa.Count && i < frameworkEn.Count; i++)
        {
            english.TryAdd(frameworkJa[i].Text, frameworkEn[i].Text);
        }
        var ja = new StringBuilder();
        var en = new StringBuilder();
        int id = 0;
        foreach ((string file, string source) in new[] { ("softkey", "softkey.tsv"), ("text", "text.tsv") })
        {
            SourceFile rows = SourceFile.Read(contentFolder, TextSources.Folder + "/" + source);
            for (int line = 0; line < rows.Rows.Count; line++)
            {
                string[] cells = rows.Rows[line].Text.Split('\t');
                if (cells.Length < 2)
                {
                    throw new ContentException(rows.Name, SourceFile.RowName(rows.Rows[line].Line), "has no wording cell");
                }
                string wording = cells[1];
                id++;
                Append(ja, id, file, line, 1, wording);
                Append(en, id, file, line, 1, english.GetValueOrDefault(wording, wording));
            }
        }
        for (int i = 0; i < frameworkJa.Count; i++)
        {
            id++;
            Append(ja, id, "lib.language", i, 0, frameworkJa[i].Text);
            Append(en, id, "lib.language", i, 0, i < frameworkEn.Count ? frameworkEn[i].Text : frameworkJa[i].Text);
        }
        return (ja.ToString(), en.ToString());
    }

    private static void Append(StringBuilder to, int id, string file, int line, int segment, string source) =>
        to.Append(id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(file).Append(',')
          .Append(line.ToString(CultureInfo.InvariantCulture)).Append('-').Append(segment.ToString(CultureInfo.InvariantCulture))
          .Append(',').Append(source).Append('\n');

    // The framework pack's texts in file order: the id and the text, each without its wrapping double quotes.
    private static List<(string Id, string Text)> FrameworkTexts(string contentFolder, string code)
    {
        SourceFile source = SourceFile.Read(contentFolder, $"framework-pack/{code}.csv");
        var texts = new List<(string, string)>();
        foreach ((int line, string row) in source.Rows)
        {
            int comma = row.IndexOf(',', StringComparison.Ordinal);
            if (comma < 0)
            {
                throw new ContentException(source.Name, SourceFile.RowName(line), "is not an id, a comma and a text");
            }
            texts.Add((row[..comma].Trim('"'), row[(comma + 1)..].Trim('"')));
        }
        return texts;
    }
}
