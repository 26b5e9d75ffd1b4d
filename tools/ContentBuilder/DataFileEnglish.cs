using System.Globalization;

namespace ContentBuilder;

/// <summary>
/// The English of the data files' texts, "content/language/data_english.tsv": one row per text, with the data file's
/// name, the Japanese exactly as the file holds it and the English, which the English language-pack template carries
/// as that text's source. The game's own look-ups never read it: the data files stay Japanese, and a pack replaces
/// their texts by the template's places alone.
/// </summary>
/// <remarks>
/// The checks keep the list and the data files in step: every name, explanation and pop-up text of the tables the
/// format table names has English, and so has every text of another data file the list translates at all; a row whose
/// Japanese no longer stands in its file is an error, as is a row given twice. The English holds no Japanese letters,
/// keeps the place-holders ("&lt;0&gt;") and tags of its Japanese, the escaped line feeds ("\n") they write and an
/// event page's picture-set prefix ("0&amp;"), and
/// takes no more room than the widest Japanese text of its table column, which is what the screens were laid out for
/// (a full-width letter takes the room of two others).
/// </remarks>
public static class DataFileEnglish
{
    public const string Source = "language/data_english.tsv";

    /// <summary>The English by data file and Japanese text, checked against the content's data-file texts.</summary>
    public static Dictionary<(string File, string Japanese), string> Read(string contentFolder)
    {
        List<(string File, List<(int Line, int Segment)> Places, string Source)> texts = [.. LanguageTemplates.DataFileTexts(contentFolder)];
        var headers = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (string file in texts.Select(t => t.File).Distinct())
        {
            string table = TableSources.Folder + "/" + file + ".tsv";
            if (File.Exists(Path.Combine(contentFolder, table)))
            {
                headers[file] = SourceFile.Read(contentFolder, table).Rows[0].Text.Split('\t');
            }
        }
        return Read(SourceFile.Read(contentFolder, Source), texts, headers);
    }

    /// <summary>
    /// The English of <paramref name="english"/> by data file and Japanese text, checked against the data files'
    /// texts with their places; <paramref name="tableHeaders"/> holds the column names of the files that are tables.
    /// </summary>
    /// <exception cref="ContentException">A row or a text breaks a rule above.</exception>
    public static Dictionary<(string File, string Japanese), string> Read(SourceFile english,
        IEnumerable<(string File, List<(int Line, int Segment)> Places, string Source)> texts, IReadOnlyDictionary<string, string[]> tableHeaders)
    {
        ArgumentNullException.ThrowIfNull(english);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(tableHeaders);
        var places = new Dictionary<(string, string), List<(int Line, int Segment)>>();
        var order = new List<(string File, string Source)>();
        // The room of a table column: the width of its widest Japanese text.
        var rooms = new Dictionary<(string, int), int>();
        foreach ((string file, List<(int Line, int Segment)> at, string source) in texts)
        {
            places[(file, source)] = at;
            order.Add((file, source));
            if (tableHeaders.ContainsKey(file))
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
            if (tableHeaders.TryGetValue(file, out string[]? header))
            {
                foreach ((_, int segment) in at)
                {
                    int room = rooms[(file, segment)];
                    if (Width(text) > room)
                    {
                        string column = segment < header.Length ? header[segment] : segment.ToString(CultureInfo.InvariantCulture);
                        throw new ContentException(english.Name, where,
                            $"the English \"{text}\" takes {Width(text).ToString(CultureInfo.InvariantCulture)} letters' room where the widest Japanese {column} of {file} takes {room.ToString(CultureInfo.InvariantCulture)}");
                    }
                }
            }
            result[(file, japanese)] = text;
        }
        var translated = new HashSet<string>(result.Keys.Select(k => k.File), StringComparer.Ordinal);
        foreach ((string file, string source) in order)
        {
            if ((tableHeaders.ContainsKey(file) || translated.Contains(file)) && !result.ContainsKey((file, source)))
            {
                string name = tableHeaders.ContainsKey(file) ? TableSources.Folder + "/" + file + ".tsv" : file + ".txt";
                throw new ContentException(name, "", $"the text \"{source}\" has no English in {english.Name}");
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
