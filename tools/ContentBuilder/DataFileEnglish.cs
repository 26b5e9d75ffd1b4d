using System.Globalization;

namespace ContentBuilder;

/// <summary>
/// The English of the data files' texts, "content/language/data_english.tsv": one row per text, with the data file's
/// name, the Japanese exactly as the file holds it and the English, which the English language-pack template carries
/// as that text's source. The soft-key labels and base texts count as data files here, with their wording cells. The
/// game's own look-ups never read the list: the data files stay Japanese, and a pack replaces their texts by the
/// template's places alone.
/// </summary>
/// <remarks>
/// The checks keep the list and the data files in step: every name, explanation and pop-up text of the tables the
/// format table names has English, here or, for the same Japanese, in the framework's own pack (the template takes it
/// from there then); the other files' texts may go without and keep their Japanese in the template; a row whose
/// Japanese no longer stands in its file is an error, as is a row given twice. The English holds no Japanese letters, keeps the place-holders
/// ("&lt;0&gt;") and tags of its Japanese, the escaped line feeds ("\n") they write and an event page's picture-set
/// prefix ("0&amp;"), and takes no more room than the widest Japanese text of its column, which is what the screens
/// were laid out for (a full-width letter takes the room of two others).
/// </remarks>
public static class DataFileEnglish
{
    public const string Source = "language/data_english.tsv";

    /// <summary>
    /// How the checks treat a data file: its source for the messages, the names of the columns its texts stand in
    /// (none when the room of its texts is not checked) and whether each of its texts must have English.
    /// </summary>
    public sealed record TextFile(string Source, IReadOnlyList<string>? Columns, bool Required);

    /// <summary>
    /// The English by data file and Japanese text, checked against the content's data-file texts and the soft-key
    /// labels' and base texts' wordings; a text whose Japanese the framework pack already translates
    /// (<paramref name="frameworkEnglish"/>, English by Japanese) needs no row. <paramref name="dataTexts"/> are the data
    /// files' texts when the caller has read them already (<see cref="LanguageTemplates.DataFileTexts"/>); else they
    /// are read here.
    /// </summary>
    public static Dictionary<(string File, string Japanese), string> Read(string contentFolder, IReadOnlyDictionary<string, string> frameworkEnglish,
        IEnumerable<(string File, List<(int Line, int Segment)> Places, string Source)>? dataTexts = null)
    {
        var texts = new List<(string File, List<(int Line, int Segment)> Places, string Source)>();
        var files = new Dictionary<string, TextFile>(StringComparer.Ordinal);
        foreach (string file in new[] { "softkey", "text" })
        {
            SourceFile rows = SourceFile.Read(contentFolder, TextSources.Folder + "/" + file + ".tsv");
            for (int line = 0; line < rows.Rows.Count; line++)
            {
                // A row without its wording cell is the template's error to report.
                if (rows.Rows[line].Text.Split('\t') is [_, string wording, ..])
                {
                    texts.Add((file, [(line, 1)], wording));
                }
            }
            files[file] = new TextFile(rows.Name, ["label", "wording"], false);
        }
        foreach ((string file, List<(int Line, int Segment)> places, string source) in dataTexts ?? LanguageTemplates.DataFileTexts(contentFolder))
        {
            texts.Add((file, places, source));
            if (!files.ContainsKey(file))
            {
                string table = TableSources.Folder + "/" + file + ".tsv";
                string text = TextSources.Folder + "/" + file + ".tsv";
                files[file] = File.Exists(Path.Combine(contentFolder, table))
                    ? new TextFile(table, SourceFile.Read(contentFolder, table).Rows[0].Text.Split('\t'), true)
                    : new TextFile(File.Exists(Path.Combine(contentFolder, text)) ? text : TextSources.Folder + "/" + file + ".txt", null, false);
            }
        }
        return Read(SourceFile.Read(contentFolder, Source), texts, files, frameworkEnglish);
    }

    /// <summary>
    /// The English of <paramref name="english"/> by data file and Japanese text, checked against the data files'
    /// texts with their places; <paramref name="files"/> tells how each data file is checked, and a text that
    /// <paramref name="frameworkEnglish"/> translates needs no row.
    /// </summary>
    /// <exception cref="ContentException">A row or a text breaks a rule above.</exception>
    public static Dictionary<(string File, string Japanese), string> Read(SourceFile english,
        IEnumerable<(string File, List<(int Line, int Segment)> Places, string Source)> texts, IReadOnlyDictionary<string, TextFile> files,
        IReadOnlyDictionary<string, string> frameworkEnglish)
    {
        ArgumentNullException.ThrowIfNull(english);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(frameworkEnglish);
        var places = new Dictionary<(string, string), List<(int Line, int Segment)>>();
        var order = new List<(string File, string Source)>();
        // The room of a column: the width of its widest Japanese text.
        var rooms = new Dictionary<(string, int), int>();
        foreach ((string file, List<(int Line, int Segment)> at, string source) in texts)
        {
            if (!places.TryAdd((file, source), at))
            {
                places[(file, source)] = [.. places[(file, source)], .. at];
            }
            order.Add((file, source));
            if (files.GetValueOrDefault(file)?.Columns != null)
            {
                foreach ((_, int segment) in at)
                {
                    rooms[(file, segment)] = Math.Max(rooms.GetValueOrDefault((file, segment)), Width(source));
                }
            }
        }
        var result = new Dictionary<(string File, string Japanese), string>();
        var rowOf = new Dictionary<(string, string), int>();
        foreach ((int line, string row) in english.Rows)
        {
            string where = SourceFile.RowName(line);
            string[] cells = row.Split('\t');
            if (cells.Length != 3 || cells.Any(c => c.Length == 0))
            {
                throw new ContentException(english.Name, where, "is not \"data file, Japanese, English\" in three TAB cells");
            }
            (string file, string japanese, string text) = (cells[0], cells[1], cells[2]);
            if (rowOf.TryGetValue((file, japanese), out int first))
            {
                throw new ContentException(english.Name, where, $"gives \"{japanese}\" of {file} again, after {SourceFile.RowName(first)}");
            }
            if (!places.TryGetValue((file, japanese), out List<(int Line, int Segment)>? at))
            {
                throw new ContentException(english.Name, where, $"\"{japanese}\" stands in no text of the data file {file}");
            }
            rowOf[(file, japanese)] = line;
            if (text.Trim() != text)
            {
                throw new ContentException(english.Name, where, "the English begins or ends with a space");
            }
            char letter = text.FirstOrDefault(IsJapanese);
            if (letter != '\0')
            {
                throw new ContentException(english.Name, where, $"the English \"{text}\" holds the Japanese letter \"{letter}\"");
            }
            if (!Markup(japanese).SequenceEqual(Markup(text), StringComparer.Ordinal))
            {
                throw new ContentException(english.Name, where,
                    $"the English \"{text}\" must keep the place-holders, tags and line feeds of \"{japanese}\" ({string.Join(" ", Markup(japanese))})");
            }
            if (files.GetValueOrDefault(file)?.Columns is { } columns)
            {
                foreach ((_, int segment) in at)
                {
                    int room = rooms[(file, segment)];
                    if (Width(text) > room)
                    {
                        string column = segment < columns.Count ? columns[segment] : segment.ToString(CultureInfo.InvariantCulture);
                        throw new ContentException(english.Name, where,
                            $"the English \"{text}\" takes {Width(text).ToString(CultureInfo.InvariantCulture)} letters' room where the widest Japanese {column} of {file} takes {room.ToString(CultureInfo.InvariantCulture)}");
                    }
                }
            }
            result[(file, japanese)] = text;
        }
        foreach ((string file, string source) in order)
        {
            if (files.GetValueOrDefault(file)?.Required == true && !result.ContainsKey((file, source)) && !frameworkEnglish.ContainsKey(source))
            {
                throw new ContentException(files.GetValueOrDefault(file)?.Source ?? file + ".txt", "",
                    $"the text \"{source}\" has no English in {english.Name} nor in the framework pack");
            }
        }
        return result;
    }

    /// <summary>The room a text takes: two for a full-width letter, one for any other.</summary>
    public static int Width(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Sum(c => c > '\u00FF' && c is not (>= '\uFF61' and <= '\uFF9F') ? 2 : 1);
    }

    // Kana, kanji, Japanese punctuation and the full-width forms.
    private static bool IsJapanese(char c) => c is (>= '\u3000' and <= '\u30FF') or (>= '\u3400' and <= '\u9FFF')
        or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF');

    // The picture-set prefix ("0&"), the place-holders and tags ("<...>") and the escaped line feeds of a text, in
    // ordinal order: the English may put the place-holders in another order than the Japanese.
    private static List<string> Markup(string text)
    {
        var marks = new List<string>();
        // An event page opens with its picture set's number and "&".
        int digits = 0;
        while (digits < text.Length && char.IsAsciiDigit(text[digits]))
        {
            digits++;
        }
        if (digits > 0 && digits < text.Length && text[digits] == '&')
        {
            marks.Add(text[..(digits + 1)]);
        }
        for (int i = 0; i < text.Length; i++)
        {
            int end = text[i] == '<' ? text.IndexOfAny(['<', '>'], i + 1) : -1;
            if (end > 0 && text[end] == '>')
            {
                marks.Add(text[i..(end + 1)]);
                i = end;
            }
            else if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
            {
                marks.Add("\\n");
                i++;
            }
        }
        marks.Sort(StringComparer.Ordinal);
        return marks;
    }
}
