using System.Globalization;

namespace ContentBuilder;

/// <summary>An authored table read by its header names, for the generators that draw what the rows name.</summary>
public sealed class TableView
{
    private readonly Dictionary<string, int> columns_;
    private readonly List<string[]> rows_ = [];

    private TableView(string name, SourceFile source)
    {
        Name = name;
        string[] header = source.Rows[0].Text.Split('\t');
        columns_ = header.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i, StringComparer.Ordinal);
        rows_.AddRange(source.Rows.Skip(1).Select(r => r.Text.Split('\t')));
    }

    public string Name { get; }

    public int Count => rows_.Count;

    /// <summary>Reads "tables/<paramref name="name"/>.tsv".</summary>
    public static TableView Read(string contentFolder, string name) =>
        new(name, SourceFile.Read(contentFolder, TableSources.Folder + "/" + name + ".tsv"));

    /// <summary>The integer cells of a column, row by row (an empty cell reads as <paramref name="empty"/>).</summary>
    public IEnumerable<int> Ints(string column, int empty = -1)
    {
        int c = columns_[column];
        return rows_.Select(r => r[c].Length == 0 ? empty : int.Parse(r[c], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    /// <summary>The text cells of a column, row by row.</summary>
    public IEnumerable<string> Texts(string column)
    {
        int c = columns_[column];
        return rows_.Select(r => r[c]);
    }

    /// <summary>The rows as cells by column name.</summary>
    public IEnumerable<Func<string, int>> Rows() =>
        rows_.Select<string[], Func<string, int>>(r => column =>
            r[columns_[column]].Length == 0 ? -1 : int.Parse(r[columns_[column]], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture));
}
