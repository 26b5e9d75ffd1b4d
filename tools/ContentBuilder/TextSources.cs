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
        foreach (string name in new[] { "manual", "talk", "evtmsgs" })
        {
            texts[name + ".txt"] = Entries(SourceFile.Read(contentFolder, $"{Folder}/{name}.txt"), 1);
        }
        texts["news.txt"] = Entries(SourceFile.Read(contentFolder, $"{Folder}/news.tsv"), 3);
        texts["strtbl.txt"] = Lines(SourceFile.Read(contentFolder, $"{Folder}/strtbl.txt"), 1);
        texts["softkey.txt"] = Lines(SourceFile.Read(contentFolder, $"{Folder}/softkey.tsv"), 2);
        texts["text.txt"] = Lines(SourceFile.Read(contentFolder, $"{Folder}/text.tsv"), 2);
        return texts;
    }

    /// <summary>The rows joined with "|"; no row may hold "|" and each has <paramref name="cells"/> TAB cells.</summary>
    public static string Entries(SourceFile source, int cells)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach ((int line, string row) in source.Rows)
        {
            if (row.Contains('|', StringComparison.Ordinal))
            {
                throw new ContentException(source.Name, SourceFile.RowName(line), "holds \"|\", which separates the entries");
            }
        }
        return string.Join('|', Checked(source, cells));
    }

    /// <summary>The rows joined with LF, none after the last; each has <paramref name="cells"/> TAB cells.</summary>
    public static string Lines(SourceFile source, int cells) => string.Join('\n', Checked(source, cells));

    private static IEnumerable<string> Checked(SourceFile source, int cells)
    {
        if (source.Rows.Count == 0)
        {
            throw new ContentException(source.Name, "", "has no rows");
        }
        foreach ((int line, string row) in source.Rows)
        {
            int n = row.Split('\t').Length;
            if (n != cells)
            {
                throw new ContentException(source.Name, SourceFile.RowName(line), $"has {n} cells where {cells} are needed");
            }
            yield return row;
        }
    }
}
