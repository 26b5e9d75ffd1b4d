using System.Globalization;
using System.Text;
using DuvizUrurary.Language;

namespace ContentBuilder;

/// <summary>
/// The two language-pack templates, which every downloaded or custom pack is read against: one record per text a
/// translator may change, numbered in a fixed order, with the places where the text stands. Both templates hold the
/// same records under the same ids; the Japanese one carries the Japanese wording as source, the English one the
/// English wording: the one the English list gives for that text of its file (<see cref="DataFileEnglish"/>), else
/// the one the framework's own pack gives for that text, else the Japanese wording.
/// </summary>
/// <remarks>
/// Records: every soft-key label ("softkey", the wording's cell of its line), then every base text ("text", likewise),
/// then every text of the framework's own pack ("lib.language", one place each, so that a pack's wording patches one
/// row of the framework's tables), then the texts of the other data files the format table names, file by file in its
/// order: the talks' pages, the event messages, the news titles and texts, the manual's pages, the event strings and
/// the tables' name, explanation and pop-up cells. A text that stands in several places of one file is one record
/// with all its places. A line is "id,file,line-segment[&amp;line-segment…],source"; sources never hold a line feed.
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
        // The data files are read once, for the English list's checks and for the records.
        List<(string File, List<(int Line, int Segment)> Places, string Source)> dataTexts = [.. DataFileTexts(contentFolder)];
        Dictionary<(string File, string Japanese), string> dataEnglish = DataFileEnglish.Read(contentFolder, english, dataTexts);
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
                Append(en, id, file, line, 1, dataEnglish.GetValueOrDefault((file, wording)) ?? english.GetValueOrDefault(wording, wording));
            }
        }
        for (int i = 0; i < frameworkJa.Count; i++)
        {
            id++;
            Append(ja, id, "lib.language", i, 0, frameworkJa[i].Text);
            Append(en, id, "lib.language", i, 0, i < frameworkEn.Count ? frameworkEn[i].Text : frameworkJa[i].Text);
        }
        foreach ((string file, List<(int Line, int Segment)> places, string source) in dataTexts)
        {
            id++;
            Append(ja, id, file, places, source);
            Append(en, id, file, places, dataEnglish.GetValueOrDefault((file, source)) ?? english.GetValueOrDefault(source, source));
        }
        return (ja.ToString(), en.ToString());
    }

    /// <summary>The columns of a table whose cells are texts shown to the player; the others are numbers, keys and scripts.</summary>
    public static readonly string[] TableTextColumns = ["name", "explain", "popup"];

    /// <summary>
    /// The translatable texts of the data files the format table names (the soft-key labels and base texts aside), in
    /// the table's order: each text once per file, with every place where it stands, counted as the data-file
    /// conversion counts them (lines at the file's line code, segments at its segment code, from 0).
    /// </summary>
    public static IEnumerable<(string File, List<(int Line, int Segment)> Places, string Source)> DataFileTexts(string contentFolder)
    {
        SortedDictionary<string, string> texts = TextSources.Read(contentFolder);
        SortedDictionary<string, string> tables = TableSources.Read(contentFolder);
        string format = Encoding.UTF8.GetString(LanguageFiles.ReadFormatFile(contentFolder));
        foreach (string entry in format.Split('\n'))
        {
            string[] cells = entry.Split(',');
            string file = cells[0].Trim().ToLowerInvariant();
            if (file is "softkey" or "text")
            {
                continue;
            }
            char lineCode = (char)ushort.Parse(cells[1], CultureInfo.InvariantCulture);
            char segCode = (char)ushort.Parse(cells[2], CultureInfo.InvariantCulture);
            Func<int, bool> isText;
            string data;
            if (tables.TryGetValue(file + ".txt", out string? table))
            {
                string[] header = SourceFile.Read(contentFolder, TableSources.Folder + "/" + file + ".tsv").Rows[0].Text.Split('\t');
                HashSet<int> columns = [.. Enumerable.Range(0, header.Length).Where(c => TableTextColumns.Contains(header[c], StringComparer.Ordinal))];
                isText = columns.Contains;
                data = table;
            }
            else if (texts.TryGetValue(file + ".txt", out string? text))
            {
                // A talk's first two cells are its speaker and its next talk, a news entry's first its kind: numbers.
                int first = file switch
                {
                    "talk" => 2,
                    "news" => 1,
                    _ => 0,
                };
                isText = s => s >= first;
                data = text;
            }
            else
            {
                throw new ContentException(LanguageFiles.FormatFile, file, "names a data file that the content does not make");
            }
            var places = new Dictionary<string, List<(int, int)>>(StringComparer.Ordinal);
            var order = new List<string>();
            string[] lines = data.Split(lineCode);
            for (int line = 0; line < lines.Length; line++)
            {
                if (lines[line].Contains("\\" + segCode, StringComparison.Ordinal))
                {
                    // The conversion would not split there, and the places counted here would miss their texts.
                    throw new ContentException(file + ".txt", SourceFile.RowName(line + 1), "holds a backslash before a segment separator");
                }
                string[] segments = lines[line].Split(segCode);
                for (int segment = 0; segment < segments.Length; segment++)
                {
                    string source = segments[segment];
                    if (!isText(segment) || source.Trim().Length == 0)
                    {
                        continue;
                    }
                    if (source.Contains('\n', StringComparison.Ordinal))
                    {
                        throw new ContentException(file + ".txt", SourceFile.RowName(line + 1), "a text of a language-pack record may hold no line feed");
                    }
                    if (!places.TryGetValue(source, out List<(int, int)>? list))
                    {
                        list = [];
                        places[source] = list;
                        order.Add(source);
                    }
                    list.Add((line, segment));
                }
            }
            foreach (string source in order)
            {
                yield return (file, places[source], source);
            }
        }
    }

    private static void Append(StringBuilder to, int id, string file, int line, int segment, string source) =>
        Append(to, id, file, [(line, segment)], source);

    private static void Append(StringBuilder to, int id, string file, List<(int Line, int Segment)> places, string source) =>
        to.Append(id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(file).Append(',')
          .AppendJoin('&', places.Select(p => p.Line.ToString(CultureInfo.InvariantCulture) + "-" + p.Segment.ToString(CultureInfo.InvariantCulture)))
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
