using System.Buffers.Binary;
using System.Text;
using DuvizUrurary.IO;
using Game.Data;
using Packer;

namespace ContentBuilder;

/// <summary>
/// Builds the packaged resources folder from the content sources. Everything is read and checked first; the files
/// are then written into a fresh folder beside the output, which replaces the output only once it is complete, so
/// a failed build leaves the previous output as it was. The same sources and seed give the same bytes: every
/// generated sample or pixel draws from the one generator made from the seed.
/// </summary>
public sealed class Builder
{
    /// <summary>The game's product number in the catalogue of the maker's applications.</summary>
    public const int ProductNumber = 318;

    /// <summary>The date stamp of the packaged catalogue; a fetched one with a later stamp wins.</summary>
    public const int AppListStamp = 1;

    public const string DataArchive = "xls.dat";
    public const string AppList = "applist.txt";

    private readonly string content_;
    private readonly byte[] key_;

    /// <param name="contentFolder">The folder of the authored sources ("content").</param>
    /// <param name="key">The scramble key of the top-level archives (the record key).</param>
    /// <param name="seed">The seed of the one generator the computed content draws from.</param>
    public Builder(string contentFolder, byte[] key, int seed)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        ArgumentNullException.ThrowIfNull(key);
        content_ = Path.GetFullPath(contentFolder);
        key_ = (byte[])key.Clone();
        Seed = seed;
    }

    public int Seed { get; }

    /// <summary>How the opening map went on paper in the last check of the tables; none before the first.</summary>
    public BalanceCheck.Outcome? Balance { get; private set; }

    /// <summary>Every packaged file by name (relative to "Data/"), in name order, checked; nothing is written.</summary>
    public SortedDictionary<string, byte[]> Make()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // The one generator every computed file draws from, in a fixed order; the tables and texts draw nothing.
        var random = new Random(Seed);
        files[DataArchive] = MakeDataArchive();
        files[LanguageFiles.LanguageArchive] = LanguageFiles.MakeLanguageArchive(content_);
        files[LanguageFiles.FormatFile] = LanguageFiles.ReadFormatFile(content_);
        files[LanguageFiles.FrameworkPackArchive] = LanguageFiles.MakeFrameworkPack(content_);
        LanguageTemplates.Make(content_, files);
        files[AppList] = MakeAppList(SourceFile.Read(content_, "applist.csv"));
        Sounds.Make(content_, random, files);
        Pictures.Make(content_, random, files);
        SpritePackages.Make(content_, random, files);
        PolicyPages.Make(content_, files);
        return files;
    }

    /// <summary>
    /// Builds into <paramref name="resourcesFolder"/> (the packaged resources folder: the files go under its "Data/"),
    /// the file list last. Returns the names written.
    /// </summary>
    public IReadOnlyCollection<string> Build(string resourcesFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcesFolder);
        SortedDictionary<string, byte[]> files = Make();
        string target = Path.GetFullPath(resourcesFolder).TrimEnd(Path.DirectorySeparatorChar);
        string parent = Path.GetDirectoryName(target) ?? throw new ArgumentException("the output folder has no parent", nameof(resourcesFolder));
        Directory.CreateDirectory(parent);
        string fresh = target + ".building";
        string old = target + ".old";
        DeleteFolder(fresh);
        DeleteFolder(old);
        try
        {
            var package = new PackagedResources(fresh, "", key_);
            foreach ((string name, byte[] bytes) in files)
            {
                package.WriteFile(name, bytes);
            }
            package.WriteFileList();
            if (Directory.Exists(target))
            {
                Directory.Move(target, old);
            }
            Directory.Move(fresh, target);
            DeleteFolder(old);
            return package.Names;
        }
        catch
        {
            DeleteFolder(fresh);
            if (!Directory.Exists(target) && Directory.Exists(old))
            {
                Directory.Move(old, target);
            }
            throw;
        }
    }

    /// <summary>The data archive: the tables and the texts, checked by the game's own data check.</summary>
    public byte[] MakeDataArchive()
    {
        var archive = new ArchiveBuilder();
        foreach ((string name, string text) in TextSources.Read(content_).Concat(TableSources.Read(content_)).OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            archive.AddText(name, text);
        }
        byte[] bytes = archive.ToArray();
        DataCheck check = DataCheck.Run(new JarInflater(bytes));
        if (!check.Passed)
        {
            throw new ContentException(TableSources.Folder, "", "the data check fails: " + string.Join("; ", check.Errors));
        }
        ContentRules.Check(new JarInflater(bytes), Sounds.Read(content_).Where(s => s.Kind == Sounds.Kind.Music).Select(s => s.Id).ToHashSet());
        ScriptRules.Check(new JarInflater(bytes));
        Balance = BalanceCheck.Check(new JarInflater(bytes));
        return bytes;
    }

    /// <summary>
    /// The packaged catalogue: the date stamp, then the table as a string (int32 byte length, UTF-8); rows joined
    /// with LF. The source's first row is the header of field numbers.
    /// </summary>
    public static byte[] MakeAppList(SourceFile source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Rows.Count < 2)
        {
            throw new ContentException(source.Name, "", "needs a header row and at least one application");
        }
        int columns = source.Rows[0].Text.Split(',').Length;
        foreach ((int line, string row) in source.Rows)
        {
            if (row.Split(',').Length != columns)
            {
                throw new ContentException(source.Name, SourceFile.RowName(line), $"has {row.Split(',').Length} cells where the header names {columns}");
            }
        }
        byte[] table = Encoding.UTF8.GetBytes(string.Join('\n', source.Rows.Select(r => r.Text)));
        var bytes = new byte[8 + table.Length];
        BinaryPrimitives.WriteInt32BigEndian(bytes, AppListStamp);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), table.Length);
        table.CopyTo(bytes, 8);
        return bytes;
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }
}
