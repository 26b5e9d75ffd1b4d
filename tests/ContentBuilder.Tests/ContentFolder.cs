namespace ContentBuilder.Tests;

/// <summary>
/// A scratch folder per test with a copy of the repository's content sources, which a test may break, and an output
/// folder; the builder is the one the command makes, with the record key.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Output = Path.Combine(Root, "out", "Resources");
        Copy(RepositoryContent, Content);
    }

    public string Root { get; }

    /// <summary>The copy of the sources.</summary>
    public string Content { get; }

    /// <summary>The packaged resources folder the builds write.</summary>
    public string Output { get; }

    /// <summary>The packaged files' folder "Data/" of the output.</summary>
    public string Data => Path.Combine(Output, "Data");

    /// <summary>The repository's own "content" folder, found above the test assembly.</summary>
    public static string RepositoryContent
    {
        get
        {
            for (string? folder = AppContext.BaseDirectory; folder != null; folder = Path.GetDirectoryName(folder))
            {
                if (Directory.Exists(Path.Combine(folder, "content", "tables")))
                {
                    return Path.Combine(folder, "content");
                }
            }
            throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        }
    }

    public Builder Builder(int seed = Program.DefaultSeed) => new(Content, DuvizUrurary.IO.RecordKey.GetBytes(), seed);

    public IReadOnlyCollection<string> Build(int seed = Program.DefaultSeed) => Builder(seed).Build(Output);

    /// <summary>The path of a source file of the copy.</summary>
    public string Source(string name) => Path.Combine(Content, name);

    /// <summary>Sets one cell of an authored table of the copy: the row of <paramref name="id"/>, the named column.</summary>
    public void SetCell(string table, int id, string column, string cell)
    {
        string path = Source("tables/" + table + ".tsv");
        string[] lines = File.ReadAllLines(path);
        int c = Array.IndexOf(lines[0].Split('\t'), column);
        if (c < 1)
        {
            throw new ArgumentException(table + " has no column " + column, nameof(column));
        }
        string key = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!lines.Skip(1).Any(l => l.Split('\t')[0] == key))
        {
            throw new ArgumentException(table + " has no row " + key, nameof(id));
        }
        File.WriteAllText(path, string.Join('\n', lines.Select(l => l.Split('\t') is var cells && cells[0] == key
            ? string.Join('\t', cells.Select((v, i) => i == c ? cell : v)) : l)) + "\n");
    }

    /// <summary>Every file under the output by relative name with its bytes.</summary>
    public SortedDictionary<string, byte[]> OutputFiles() => Files(Output);

    public static SortedDictionary<string, byte[]> Files(string folder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        }
        return files;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
