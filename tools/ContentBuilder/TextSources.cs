namespace ContentBuilder;

/// <summary>
/// The authored texts under "content/texts": entry files (one entry a row, joined with "|" as the game splits them),
/// line files (one line a row) and the two-cell tables of soft-key labels and base texts.
/// </summary>
public static class TextSources
{
    public const string Folder = "texts";

    /// <summary>The texts by archive name.</summary>
    public static SortedDictionary<string, string> Read(string contentFolder)
    {
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        texts["manual.txt"] = Entries(SourceFile.Read(contentFolder, $"{Folder}/manual.txt"), 1);
        // A talk is its speaker, its next entry and its pages; an event message its pages: TAB cells both.
        texts["talk.txt"] = Entries(SourceFile.Read(contentFolder, $"{Folder}/talk.txt"), 2, int.MaxValue);
        texts["evtmsgs.txt"] = Entries(SourceFile.Read(contentFolder, $"{Folder}/evtmsgs.txt"), 1, int.MaxValue);
        texts["news.txt"] = Entries(SourceFile.Read(contentFolder, $"{Folder}/news.tsv"), 3);
        texts["strtbl.txt"] = Lines(SourceFile.Read(contentFolder, $"{Folder}/strtbl.txt"), 1);
        texts["softkey.txt"] = Lines(SourceFile.Read(contentFolder, $"{Folder}/softkey.tsv"), 2);
        texts["text.txt"] = Lines(SourceFile.Read(contentFolder, $"{Folder}/text.tsv"), 2);
        return texts;
    }

    /// <summary>The rows joined with "|"; no row may hold "|" and each has <paramref name="cells"/> TAB cells.</summary>
    public static string Entries(SourceFile source, int cells) => Entries(source, cells, cells);

    /// <summary>The rows joined with "|"; no row may hold "|" and each has <paramref name="least"/> to <paramref name="most"/> TAB cells.</summary>
    public static string Entries(SourceFile source, int least, int most)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach ((int line, string row) in source.Rows)
        {
            if (row.Contains('|', StringComparison.Ordinal))
            {
                throw new ContentException(source.Name, SourceFile.RowName(line), "holds \"|\", which separates the entries");
            }
        }
        return string.Join('|', Checked(source, least, most));
    }

    /// <summary>The rows joined with LF, none after the last; each has <paramref name="cells"/> TAB cells.</summary>
    public static string Lines(SourceFile source, int cells) => string.Join('\n', Checked(source, cells, cells));

    private static IEnumerable<string> Checked(SourceFile source, int least, int most)
    {
        if (source.Rows.Count == 0)
        {
            throw new ContentException(source.Name, "", "has no rows");
        }
        foreach ((int line, string row) in source.Rows)
        {
            int n = row.Split('\t').Length;
            if (n < least || n > most)
            {
                string needed = least == most ? least.ToString(System.Globalization.CultureInfo.InvariantCulture) : "at least " + least.ToString(System.Globalization.CultureInfo.InvariantCulture);
                throw new ContentException(source.Name, SourceFile.RowName(line), $"has {n} cells where {needed} are needed");
            }
            yield return row;
        }
    }
}
