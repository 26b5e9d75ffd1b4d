using System.Text;
using DuvizUrurary.IO;

namespace Packer;

/// <summary>
/// Writes a packaged resources folder as the asset reader reads it: every file under "Data/" and the root folder,
/// the top-level data archives (".dat", ".bytes") scrambled with the record-file key, and the list "filelist" of
/// the packaged names.
/// </summary>
public sealed class PackagedResources
{
    private readonly SortedSet<string> names_ = new(StringComparer.Ordinal);
    private readonly byte[] key_;

    /// <param name="resourcesFolder">The packaged resources folder (the engine's packaged resources path).</param>
    /// <param name="rootFolder">The configured root folder, "" or a folder name ending in "/".</param>
    /// <param name="key">The scramble key; the record-file key (<see cref="RecordKey.GetBytes()"/>) when none.</param>
    /// <param name="scramble">Whether data archives are scrambled (the reader unscrambles them only when told to).</param>
    /// <param name="debug">A debug build: the debug test file "save.bytes" stays plain.</param>
    public PackagedResources(string resourcesFolder, string rootFolder = "", byte[]? key = null, bool scramble = true, bool debug = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcesFolder);
        ArgumentNullException.ThrowIfNull(rootFolder);
        if (rootFolder.Length > 0 && !rootFolder.EndsWith('/'))
        {
            throw new ArgumentException($"the root folder \"{rootFolder}\" must end in \"/\"", nameof(rootFolder));
        }
        CheckName(rootFolder.TrimEnd('/'), nameof(rootFolder), allowEmpty: true);
        ResourcesFolder = Path.GetFullPath(resourcesFolder);
        DataFolder = Path.Combine(ResourcesFolder, "Data", rootFolder);
        key_ = key ?? RecordKey.GetBytes();
        if (key_.Length == 0)
        {
            throw new ArgumentException("the scramble key is empty", nameof(key));
        }
        Scramble = scramble;
        Debug = debug;
    }

    public string ResourcesFolder { get; }

    /// <summary>The folder that holds the packaged files: "Data/" and the root folder under the resources folder.</summary>
    public string DataFolder { get; }

    public bool Scramble { get; }

    public bool Debug { get; }

    /// <summary>The names written so far, in order.</summary>
    public IReadOnlyCollection<string> Names => names_;

    /// <summary>Whether the file of this name is written scrambled.</summary>
    public bool IsScrambled(string name) => Scramble && AssetReader.IsScrambled(name, Debug);

    /// <summary>Writes one packaged file (scrambled when its name asks for it) and lists it.</summary>
    public string WriteFile(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        CheckName(name, nameof(name), allowEmpty: false);
        byte[] stored = (byte[])bytes.Clone();
        if (IsScrambled(name))
        {
            Encrypter.Encode(stored, key_);
        }
        string path = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, stored);
        names_.Add(name);
        return path;
    }

    /// <summary>Writes the UTF-8 bytes of <paramref name="text"/> as a packaged file.</summary>
    public string WriteText(string name, string text) => WriteFile(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes an archive as a packaged file.</summary>
    public string WriteArchive(string name, ArchiveBuilder archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        return WriteFile(name, archive.ToArray());
    }

    /// <summary>Writes "filelist": the names written so far, one a line (unless <paramref name="names"/> gives others).</summary>
    public string WriteFileList(IEnumerable<string>? names = null)
    {
        string text = string.Join("\n", names ?? names_) + "\n";
        string path = Path.Combine(DataFolder, AssetReader.FILELIST);
        Directory.CreateDirectory(DataFolder);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        return path;
    }

    /// <summary>Packs every file under <paramref name="sourceFolder"/> under its relative name, then writes the list.</summary>
    public void AddFolder(string sourceFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourceFolder);
        string root = Path.GetFullPath(sourceFolder);
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            WriteFile(Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllBytes(file));
        }
    }

    private static void CheckName(string name, string what, bool allowEmpty)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 && allowEmpty)
        {
            return;
        }
        string n = name.Replace('\\', '/');
        if (n.Length == 0 || n.StartsWith('/') || n.EndsWith('/') || n.Contains(':')
            || n.Split('/').Any(p => p is "" or "." or ".."))
        {
            throw new ArgumentException($"\"{name}\" is not a plain relative file name", what);
        }
    }
}
