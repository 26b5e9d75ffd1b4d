using System.Globalization;
using System.Text;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.App;

/// <summary>The data folder: which one each platform uses, the iOS migration between two candidates, and folder copies.</summary>
public abstract partial class IApplication
{
    /// <summary>The small file in the persistent data folder that names the iOS documents folder in use.</summary>
    public const string PersistentNameFile = "ppName.inf";

    /// <summary>The folder the engine keeps for itself inside the persistent data folder on iOS.</summary>
    internal const string EngineFolderName = "Engine";

    /// <summary>
    /// The data folder of this platform: in the editor build the persistent data folder and the product's folder;
    /// on iOS one of two candidates, moving the saves when they are in the other; on Windows the engine's per-user
    /// application data folder; elsewhere (Android, Linux, macOS) the persistent data folder. Never the install folder.
    /// </summary>
    private string ChooseDataPath()
    {
        IFolders? folders = engine_?.Folders;
        if (folders == null)
        {
            return "";
        }
        if (Config.ENGINE_EDITOR)
        {
            return folders.PersistentDataPath + "/" + ProductName();
        }
        if (OperatingSystem.IsIOS())
        {
            return ChooseIosDataPath(folders, ProductName(), EngineFolderName);
        }
        if (OperatingSystem.IsWindows())
        {
            Log.Info("DataPath[Windows] " + folders.ApplicationDataPath);
            return folders.ApplicationDataPath;
        }
        return folders.PersistentDataPath;
    }

    private string ProductName() => GetType().Assembly.GetName().Name ?? "Game";

    /// <summary>
    /// The iOS data folder: the documents candidate (the persistent data folder and the product's folder, or, with the
    /// locale-decided language, the folder that <see cref="PersistentNameFile"/> names or that earlier versions left)
    /// or the support candidate (the cache folder's "Application Support" sibling), by <see cref="Config.ICLOUD"/>.
    /// When only the other candidate holds saves they are copied over and the other candidate deleted; a copy that
    /// fails removes only what it created and the other candidate stays the data folder.
    /// </summary>
    internal static string ChooseIosDataPath(IFolders folders, string productName, string engineFolderName)
    {
        ArgumentNullException.ThrowIfNull(folders);
        string persistent = folders.PersistentDataPath;
        string documents = persistent + "/" + productName;
        string support = folders.TemporaryCachePath.Replace("Caches", "Application Support", StringComparison.Ordinal);

        if (Config.LANGUAGE == -1)
        {
            documents = ReadPersistentName(persistent, documents);
            documents = FindPersistentFolder(persistent, documents, engineFolderName);
        }

        string dataPath = Config.ICLOUD ? documents : support;
        string other = Config.ICLOUD ? support : documents;
        if (HasSubFolders(other) && !HasSubFolders(dataPath))
        {
            var created = new List<string>();
            try
            {
                CopyDirectory(other, dataPath, created);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("移行に失敗しました。", e);
                DeleteCreated(created);
                dataPath = other;
            }
            if (dataPath != other)
            {
                // The saves are in the data folder now; a leftover of the other candidate is only untidy.
                try
                {
                    Directory.Delete(other, true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Info("[DataPath] the old folder stays: " + other, e);
                }
            }
        }
        Log.Info("[DataPath] " + dataPath);
        return dataPath;
    }

    /// <summary>The documents candidate named by <see cref="PersistentNameFile"/>, when it names one folder; else <paramref name="candidate"/>.</summary>
    private static string ReadPersistentName(string persistent, string candidate)
    {
        try
        {
            string file = persistent + "/" + PersistentNameFile;
            if (!File.Exists(file))
            {
                Log.Info("persistent    None[" + PersistentNameFile + "]");
                return candidate;
            }
            string name = File.ReadAllText(file, Encoding.UTF8);
            if (!IsOneFolderName(name))
            {
                Log.Info("persistent    Refused[" + name + "]");
                return candidate;
            }
            candidate = persistent + "/" + name;
            Log.Info("persistent    Load[" + candidate + "]");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("保存セーブデータパスの適用に失敗しました。", e);
        }
        return candidate;
    }

    /// <summary>
    /// Keeps an existing candidate; otherwise looks for the folder an earlier version saved in (two sub-folders: the
    /// one that is not the engine's; one: the product folder, or the old save name's folder) and records its name.
    /// </summary>
    private static string FindPersistentFolder(string persistent, string candidate, string engineFolderName)
    {
        try
        {
            if (Directory.Exists(candidate))
            {
                Log.Info("persistent    Already[" + candidate + "]");
                return candidate;
            }
            Log.Info("persistent    Not Found[" + candidate + "]");
            string[] dirs = Directory.Exists(persistent) ? Directory.GetDirectories(persistent) : [];
            Array.Sort(dirs, StringComparer.Ordinal);
            string effectivePath = "";
            for (int i = 0; i < dirs.Length; i++)
            {
                string dir = dirs[i].Replace('\\', '/');
                Log.Info("    dirs[" + i.ToString(CultureInfo.InvariantCulture) + "]" + dir);
                if (!dir.EndsWith(engineFolderName, StringComparison.Ordinal))
                {
                    effectivePath = dir;
                    Log.Info("    effectivePath    Set[" + dir + "]");
                }
            }
            if (dirs.Length == 2 && effectivePath.Length != 0)
            {
                candidate = effectivePath;
                Log.Info("persistent = effectivePath[" + effectivePath + "]");
            }
            else if (dirs.Length == 1)
            {
                string product = persistent + "/gm" + Config.PID.ToString(CultureInfo.InvariantCulture);
                Log.Info("persistent = gmPath[" + product + "]");
                bool old = effectivePath.Length != 0 && Config.OLD_SAVENAME.Length != 0
                    && effectivePath.EndsWith(Config.OLD_SAVENAME, StringComparison.Ordinal);
                candidate = old ? effectivePath : product;
            }
            string component = candidate[(candidate.LastIndexOf('/') + 1)..];
            AtomicFile.WriteAllBytes(persistent + "/" + PersistentNameFile, Encoding.UTF8.GetBytes(component));
            Log.Info("persistent    Write[" + component + "]");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("新しいセーブデータパスの適用に失敗しました。", e);
        }
        return candidate;
    }

    /// <summary>
    /// Whether a name read from <see cref="PersistentNameFile"/> names one folder inside the persistent data folder:
    /// not empty, no separator, not "." or "..", not rooted, and only characters a file name may hold.
    /// </summary>
    internal static bool IsOneFolderName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name is not "." and not ".."
        && name.IndexOfAny(['/', '\\']) < 0
        && !Path.IsPathRooted(name)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static bool HasSubFolders(string path) => Directory.Exists(path) && Directory.EnumerateDirectories(path).Any();

    /// <summary>
    /// Copies the folder tree <paramref name="src"/> into <paramref name="dst"/> (made with its missing parents): each
    /// file to the same name, then each sub-folder in the same way. Nothing happens when the source does not exist.
    /// </summary>
    /// <exception cref="IOException">
    /// The destination is the source or lies inside it (nothing is copied), or a target file or folder of that name
    /// already exists (the error names it; what was copied before stays).
    /// </exception>
    public static void CopyDirectory(string src, string dst) => CopyDirectory(src, dst, null);

    /// <summary>As <see cref="CopyDirectory(string, string)"/>, noting every file and folder it creates, in creation order.</summary>
    internal static void CopyDirectory(string src, string dst, List<string>? created)
    {
        ArgumentException.ThrowIfNullOrEmpty(src);
        ArgumentException.ThrowIfNullOrEmpty(dst);
        if (!Directory.Exists(src))
        {
            return;
        }
        string from = Path.TrimEndingDirectorySeparator(Path.GetFullPath(src));
        string to = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dst));
        if (IsSameOrInside(to, from))
        {
            throw new IOException($"the folder \"{src}\" cannot be copied to \"{dst}\": that is the folder itself or inside it");
        }
        CopyTree(from, to, created);
    }

    private static void CopyTree(string from, string to, List<string>? created)
    {
        if (File.Exists(to))
        {
            throw new IOException($"the folder \"{from}\" cannot be copied: \"{to}\" is a file");
        }
        MakeFolder(to, created);
        // In name order, so that a copy that stops at a clash has copied the same files on every platform.
        string[] files = Directory.GetFiles(from);
        Array.Sort(files, StringComparer.Ordinal);
        string[] dirs = Directory.GetDirectories(from);
        Array.Sort(dirs, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string target = to + "/" + Path.GetFileName(file);
            if (File.Exists(target) || Directory.Exists(target))
            {
                throw new IOException($"the file \"{file}\" cannot be copied: \"{target}\" already exists");
            }
            File.Copy(file, target, false);
            created?.Add(target);
        }
        foreach (string dir in dirs)
        {
            CopyTree(dir, to + "/" + Path.GetFileName(dir), created);
        }
    }

    private static void MakeFolder(string path, List<string>? created)
    {
        var missing = new Stack<string>();
        for (string? p = path; !string.IsNullOrEmpty(p) && !Directory.Exists(p); p = Path.GetDirectoryName(p))
        {
            missing.Push(p);
        }
        while (missing.Count > 0)
        {
            string folder = missing.Pop();
            AtomicFile.CreateDirectory(folder);
            created?.Add(folder);
        }
    }

    /// <summary>Deletes what a failed copy created, newest first; what was there before stays.</summary>
    private static void DeleteCreated(List<string> created)
    {
        for (int i = created.Count - 1; i >= 0; i--)
        {
            string path = created[i];
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
                else if (Directory.Exists(path) && !Directory.EnumerateFileSystemEntries(path).Any())
                {
                    Directory.Delete(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("[DataPath] left behind after the failed copy: " + path, e);
            }
        }
    }

    private static bool IsSameOrInside(string path, string folder)
    {
        StringComparison cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (string.Equals(path, folder, cmp))
        {
            return true;
        }
        string prefix = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, cmp)
            || (Path.AltDirectorySeparatorChar != Path.DirectorySeparatorChar
                && path.StartsWith(folder + Path.AltDirectorySeparatorChar, cmp));
    }
}
