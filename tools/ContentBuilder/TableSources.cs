using System.Globalization;

namespace ContentBuilder;

/// <summary>
/// The authored tables: "content/tables/NAME.tsv" becomes the table file "NAME.txt". The first row names the
/// columns; every later row has exactly as many TAB cells and a unique integer id in column 0. The file is written
/// with LF between rows and none after the last.
/// </summary>
public static class TableSources
{
    public const string Folder = "tables";

    /// <summary>The table files by their archive name, in name order.</summary>
    public static SortedDictionary<string, string> Read(string contentFolder)
    {
        var tables = new SortedDictionary<string, string>(StringComparer.Ordinal);
        string folder = Path.Combine(contentFolder, Folder);
        if (!Directory.Exists(folder))
        {
            throw new ContentException(Folder, "", "the table folder is missing");
        }
        foreach (string path in Directory.EnumerateFiles(folder, "*.tsv").Order(StringComparer.Ordinal))
        {
            string name = Folder + "/" + Path.GetFileName(path);
            tables[Path.GetFileNameWithoutExtension(path) + ".txt"] = Table(SourceFile.Read(contentFolder, name));
        }
        return tables;
    }

    /// <summary>The table file of one source.</summary>
    public static string Table(SourceFile source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Rows.Count == 0)
        {
            throw new ContentException(source.Name, "", "has no header row");
        }
        (int headerLine, string header) = source.Rows[0];
        int columns = header.Split('\t').Length;
        if (header.Split('\t')[0] != "id")
        {
            throw new ContentException(source.Name, SourceFile.RowName(headerLine), "the header's first column must be \"id\"");
        }
        if (source.Rows.Count == 1)
        {
            throw new ContentException(source.Name, "", "has no rows");
        }
        var ids = new Dictionary<int, int>();
        var rows = new List<string>();
        foreach ((int line, string row) in source.Rows.Skip(1))
        {
            string where = SourceFile.RowName(line);
            string[] cells = row.Split('\t');
            if (cells.Length != columns)
            {
                throw new ContentException(source.Name, where,
                    $"has {cells.Length} cells where the header names {columns.ToString(CultureInfo.InvariantCulture)}");
            }
            if (!int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                throw new ContentException(source.Name, where, $"the id \"{cells[0]}\" is not a whole number of 0 or more");
            }
            if (ids.TryGetValue(id, out int first))
            {
                throw new ContentException(source.Name, where, $"id {cells[0]} is already the id of {SourceFile.RowName(first)}");
            }
            ids[id] = line;
            rows.Add(row);
        }
        return string.Join('\n', rows);
    }
}
