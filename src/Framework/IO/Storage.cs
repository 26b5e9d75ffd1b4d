using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.IO;

/// <summary>
/// The framework's file access. A storage is opened on one media (the data folder "files", the in-memory heap, the
/// packaged resources, or the record-store folder "rs") and reads, writes, tests, sizes, lists and deletes named
/// files there; every file is opened, handled and closed within one call.
/// </summary>
/// <remarks>
/// <para>
/// Names are confined to their storage: a rooted name, a name with ":" (a drive or a scheme) or a name with a "."
/// or ".." segment is refused with <see cref="NotPermitException"/>. Both "/" and "\" separate folders. Writes
/// replace a file atomically (<see cref="AtomicFile"/>): a crash leaves the old or the new content, never a mix.
/// </para>
/// <para>
/// The media folders live under the application's data folder (<see cref="IApplication.GetDataPath"/>, on the
/// desktop the engine's per-user data folder). No locks guard the files; the heap's lists are process-wide.
/// </para>
/// </remarks>
public class Storage
{
    public const int MEDIA_MEMORY = 0;
    public const int MEDIA_DATAFOLDER = 1;
    public const int MEDIA_HEAP = 2;
    public const int MEDIA_RESOURCE = 3;
    public const int MEDIA_RECORDSTORE = 4;

    public const int ACCESS_UIM = 1;
    public const int ACCESS_PLATFORM = 2;
    public const int ACCESS_SERIES = 4;
    public const int SHARE_APPLICATION = 8;
    public const int SHARE_CONTENTS_PROVIDER = 16;

    public const int FILENAME_MAX = 8;
    public const int FILEEXT_MAX = 3;

    private static readonly Lock heapLock_ = new();
    private static readonly Vector<string> heapName_ = new();
    private static readonly Vector<byte[]> heapData_ = new();

    private static int access_;
    private static int share_;
    private static string root_ = "";

    private string? folder_;
    private readonly int media_;
    private readonly bool security_;

    /// <summary>Builds a storage on <paramref name="folder"/> with the configured root folder.</summary>
    public Storage(string? folder, int media, bool security)
        : this(folder, media, security, null)
    {
    }

    /// <summary>
    /// Builds a storage: the folder is <paramref name="folder"/>, a "/" unless it ends in one, and the root folder
    /// (<paramref name="assemblyName"/> when given, else <see cref="Config.ROOT_FOLDER"/>) with every "/" removed.
    /// A storage without a media folder (heap, resources) keeps none.
    /// </summary>
    /// <exception cref="NotPermitException">The root folder would leave the media folder.</exception>
    public Storage(string? folder, int media, bool security, string? assemblyName)
    {
        media_ = media;
        security_ = security;
        if (folder is null)
        {
            return;
        }
        string root = string.IsNullOrEmpty(assemblyName) ? Config.ROOT_FOLDER ?? "" : assemblyName + "/";
        root = root.Replace("/", "", StringComparison.Ordinal);
        if (root is "." or ".." || root.Contains('\\') || root.Contains(':') || root.Contains('\0'))
        {
            throw Refused($"the root folder \"{root}\" leaves the media folder");
        }
        folder_ = (folder.EndsWith('/') ? folder : folder + "/") + root;
    }

    /// <summary>A storage with no folder.</summary>
    public Storage(int media, bool security)
    {
        media_ = media;
        security_ = security;
    }

    /// <summary>Where the application's data folder comes from; replaceable for tests and tools.</summary>
    internal static Func<string?> DataPathSource { get; set; } = DefaultDataPath;

    /// <summary>The storage's folder; none for the heap, the resources, or after <see cref="Close"/>.</summary>
    public string? Folder => folder_;

    public int Media => media_;

    /// <summary>The security flag given at opening; no operation depends on it.</summary>
    public bool Security => security_;

    /// <summary>The access kind recorded by <see cref="Setup"/>.</summary>
    public static int Access => access_;

    /// <summary>The share kind recorded by <see cref="Setup"/>.</summary>
    public static int Share => share_;

    /// <summary>The root recorded by <see cref="Setup"/>, with a trailing "/".</summary>
    public static string Root => root_;

    /// <summary>Records the three values process-wide; a root without a trailing "/" gets one.</summary>
    public static void Setup(int access, int share, string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        access_ = access;
        share_ = share;
        root_ = root.EndsWith('/') ? root : root + "/";
    }

    /// <summary>
    /// The media folder: the application's data folder followed by "/rs" for the record store or "/files" for the
    /// data folder; none for any other media.
    /// </summary>
    /// <exception cref="IOException">The application's data folder is not known (no application is running).</exception>
    public static string? GetFolder(int media)
    {
        if (media is not (MEDIA_RECORDSTORE or MEDIA_DATAFOLDER))
        {
            return null;
        }
        string? data = DataPathSource();
        if (string.IsNullOrEmpty(data))
        {
            // An empty base would put the media folders at the root of the file system.
            throw new IOException("storage: the application's data folder is not known (no application has been created)");
        }
        string path = data;
        if (ZorviPlugin.IsOnDevice())
        {
            path = DevicePackageFolder(data);
        }
        if (!path.EndsWith('/'))
        {
            path += "/";
        }
        return path + (media == MEDIA_RECORDSTORE ? "rs" : "files");
    }

    /// <summary>
    /// Opens a storage: none for media outside 1 to 4; the heap only while <see cref="Config.USE_HEAP_STORAGE"/> is
    /// on; the data folder and the record store on their media folder.
    /// </summary>
    /// <exception cref="IOException">"media not found": the heap is switched off.</exception>
    public static Storage? Open(int media, bool security, string? assemblyName)
    {
        switch (media)
        {
            case MEDIA_DATAFOLDER:
            case MEDIA_RECORDSTORE:
                return new Storage(GetFolder(media), media, security, assemblyName);
            case MEDIA_HEAP:
                if (!Config.USE_HEAP_STORAGE)
                {
                    throw new IOException("media not found");
                }
                return new Storage(null, media, security, assemblyName);
            case MEDIA_RESOURCE:
                return new Storage(null, media, security, assemblyName);
            default:
                return null;
        }
    }

    /// <summary>Drops the folder.</summary>
    public void Close() => folder_ = null;

    // ---- file operations ----

    /// <summary>
    /// The file's contents; none when it is absent. The heap gives the stored array itself, not a copy; the
    /// resources give the asset reader's bytes.
    /// </summary>
    public byte[]? Read(string name)
    {
        string n = Map(name);
        switch (media_)
        {
            case MEDIA_HEAP:
                lock (heapLock_)
                {
                    int i = heapName_.IndexOf(n);
                    return i < 0 ? null : heapData_.ElementAt(i);
                }
            case MEDIA_RESOURCE:
                return AssetReader.GetData(n);
            case MEDIA_DATAFOLDER:
            case MEDIA_RECORDSTORE:
                return Guard(() =>
                {
                    FilePath p = Resolve(n);
                    if (p.IsFolder || !Directory.Exists(p.Parent) || !File.Exists(p.Full))
                    {
                        return null;
                    }
                    try
                    {
                        return File.ReadAllBytes(p.Full);
                    }
                    catch (FileNotFoundException)
                    {
                        return null;
                    }
                    catch (DirectoryNotFoundException)
                    {
                        return null;
                    }
                });
            default:
                return null;
        }
    }

    /// <summary>
    /// Creates or replaces the file (none counts as empty). A name ending in a separator only creates that
    /// folder. While the input replay records or plays, the data and record-store folders are left untouched.
    /// </summary>
    public void Write(string name, byte[]? data)
    {
        string n = Map(name);
        switch (media_)
        {
            case MEDIA_HEAP:
                lock (heapLock_)
                {
                    byte[] bytes = data ?? [];
                    int i = heapName_.IndexOf(n);
                    if (i >= 0)
                    {
                        heapData_.SetElementAt(bytes, i);
                    }
                    else
                    {
                        heapName_.AddElement(n);
                        heapData_.AddElement(bytes);
                    }
                }
                return;
            case MEDIA_DATAFOLDER:
            case MEDIA_RECORDSTORE:
                if (ActionReplay.Mode != ActionReplay.Modes.None)
                {
                    return;
                }
                Guard(() =>
                {
                    FilePath p = Resolve(n);
                    AtomicFile.CreateDirectory(p.Parent);
                    if (!p.IsFolder)
                    {
                        AtomicFile.WriteAllBytes(p.Full, data ?? []);
                    }
                    return true;
                });
                return;
            default:
                return;
        }
    }

    /// <summary>Whether the file exists; a name ending in a separator asks for the folder.</summary>
    public bool Exists(string name)
    {
        string n = Map(name);
        switch (media_)
        {
            case MEDIA_HEAP:
                lock (heapLock_)
                {
                    return heapName_.Contains(n);
                }
            case MEDIA_RESOURCE:
                return AssetReader.Exist(n);
            case MEDIA_DATAFOLDER:
            case MEDIA_RECORDSTORE:
                return Guard(() =>
                {
                    FilePath p = Resolve(n);
                    return Directory.Exists(p.Parent) && (p.IsFolder || File.Exists(p.Full));
                });
            default:
                return false;
        }
    }

    /// <summary>
    /// Deletes the file, or, for a name ending in a separator, that folder with its contents. The storage's own
    /// folder is never deleted this way: a folder name must name a folder inside it.
    /// </summary>
    public void Delete(string name)
    {
        string n = Map(name);
        switch (media_)
        {
            case MEDIA_HEAP:
                lock (heapLock_)
                {
                    int i = heapName_.IndexOf(n);
                    if (i >= 0)
                    {
                        heapName_.RemoveElementAt(i);
                        heapData_.RemoveElementAt(i);
                    }
                }
                return;
            case MEDIA_DATAFOLDER:
            case MEDIA_RECORDSTORE:
                Guard(() =>
                {
                    FilePath p = Resolve(n);
                    if (p.IsFolder)
                    {
                        if (p.Parent == p.Base)
                        {
                            throw Refused("deleting the storage's own folder is not allowed");
                        }
                        if (Directory.Exists(p.Parent))
                        {
                            Directory.Delete(p.Parent, true);
                        }
                    }
                    else if (File.Exists(p.Full))
                    {
                        File.Delete(p.Full);
                    }
                    return true;
                });
                return;
            default:
                return;
        }
    }

    /// <summary>The file's length in bytes; -1 when it is absent.</summary>
    public int GetSize(string name)
    {
        string n = Map(name);
        switch (media_)
        {
            case MEDIA_HEAP:
                lock (heapLock_)
                {
                    int i = heapName_.IndexOf(n);
                    return i < 0 ? -1 : heapData_.ElementAt(i).Length;
                }
            case MEDIA_RESOURCE:
                return AssetReader.GetData(n)?.Length ?? -1;
            case MEDIA_DATAFOLDER:
            case MEDIA_RECORDSTORE:
                return Guard(() =>
                {
                    FilePath p = Resolve(n);
                    if (p.IsFolder)
                    {
                        return -1;
                    }
                    var info = new FileInfo(p.Full);
                    return info.Exists ? (int)Math.Min(int.MaxValue, info.Length) : -1;
                });
            default:
                return -1;
        }
    }

    /// <summary>
    /// Every file of the storage: the heap's names in order; for the data folder and the record store every file in
    /// the folder and its subfolders, relative to it with "/" between folders (sorted; a temporary file left by an
    /// interrupted write is not a stored file and is left out); none for other media.
    /// </summary>
    public string[]? GetFiles()
    {
        switch (media_)
        {
            case MEDIA_HEAP:
                lock (heapLock_)
                {
                    return heapName_.ToArray();
                }
            case MEDIA_DATAFOLDER:
            case MEDIA_RECORDSTORE:
                return Guard(() =>
                {
                    string folder = Base();
                    if (!Directory.Exists(folder))
                    {
                        return Array.Empty<string>();
                    }
                    return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                        .Where(f => !f.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal))
                        .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/').TrimStart('/'))
                        .Order(StringComparer.Ordinal)
                        .ToArray();
                });
            default:
                return null;
        }
    }

    // ---- one-call forms ----

    /// <summary>Opens a storage, reads, closes; none when the media opens no storage.</summary>
    public static byte[]? Read(int media, bool security, string name)
    {
        Storage? s = Open(media, security, null);
        if (s is null)
        {
            return null;
        }
        try
        {
            return s.Read(name);
        }
        finally
        {
            s.Close();
        }
    }

    /// <summary>Opens a storage, writes, closes.</summary>
    public static void Write(int media, bool security, string name, byte[]? data)
    {
        Storage? s = Open(media, security, null);
        if (s is null)
        {
            return;
        }
        try
        {
            s.Write(name, data);
        }
        finally
        {
            s.Close();
        }
    }

    /// <summary>Opens a storage (security off), tests, closes.</summary>
    public static bool Exists(int media, string name)
    {
        Storage? s = Open(media, false, null);
        if (s is null)
        {
            return false;
        }
        try
        {
            return s.Exists(name);
        }
        finally
        {
            s.Close();
        }
    }

    /// <summary>Opens a storage (security off), deletes, closes.</summary>
    public static void Delete(int media, string name)
    {
        Storage? s = Open(media, false, null);
        if (s is null)
        {
            return;
        }
        try
        {
            s.Delete(name);
        }
        finally
        {
            s.Close();
        }
    }

    // ---- names ----

    /// <summary>Whether the name fits 8.3: at most 8 characters before the last "." (at least 1), at most 3 after it.</summary>
    internal static bool _filenameCheck(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int dot = name.LastIndexOf('.');
        if (dot < 0)
        {
            return name.Length is >= 1 and <= FILENAME_MAX;
        }
        return dot is >= 1 and <= FILENAME_MAX && name.Length - dot - 1 <= FILEEXT_MAX;
    }

    /// <summary>
    /// The full path of <paramref name="name"/> under <paramref name="folder"/>, refusing every name that would leave
    /// it. The result's last part is empty when the name ends in a separator.
    /// </summary>
    /// <exception cref="NotPermitException">The name is rooted, holds ":" or has a "." or ".." segment.</exception>
    internal static FilePath ResolveUnder(string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(name);
        string n = name.Replace('\\', '/');
        if (n.StartsWith('/') || n.Contains(':') || n.Contains('\0'))
        {
            throw Refused($"the storage name \"{name}\" leaves its folder");
        }
        string[] parts = n.Split('/');
        foreach (string part in parts)
        {
            if (part is "." or "..")
            {
                throw Refused($"the storage name \"{name}\" leaves its folder");
            }
        }
        string root = Path.GetFullPath(folder.TrimEnd('/', '\\'));
        string full = Path.GetFullPath(Path.Combine(root, n));
        string last = parts[^1];
        string parent = last.Length == 0 ? full.TrimEnd('/', '\\') : Path.GetDirectoryName(full) ?? root;
        if (!(parent == root || parent.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
        {
            throw Refused($"the storage name \"{name}\" leaves its folder");
        }
        return new FilePath(root, parent, last.Length == 0 ? parent : full, last.Length == 0);
    }

    /// <summary>A resolved storage name: the storage folder, the folder holding the name, the full path.</summary>
    internal readonly record struct FilePath(string Base, string Parent, string Full, bool IsFolder);

    private FilePath Resolve(string name) => ResolveUnder(Base(), name);

    private string Base() => folder_ ?? throw new IOException("storage: the storage is closed or has no folder");

    private static string Map(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Config.ConvertExtension(name);
    }

    private static NotPermitException Refused(string message) =>
        new(NotPermitException.PermissionType.Storage, message, null);

    // A refusal of the file system becomes the framework's storage permission error; anything else passes.
    private static T Guard<T>(Func<T> body)
    {
        try
        {
            return body();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new NotPermitException(NotPermitException.PermissionType.Storage, e.Message, e);
        }
    }

    private static string? DefaultDataPath() => IApplication.GetCurrentApp()?.GetDataPath();

    // On the device the data folder is the package folder: the text after the last "data/" up to the last "/files",
    // under the owner's folder or, for another device user with multi-user on, under that user's folder.
    private static string DevicePackageFolder(string data)
    {
        int start = data.LastIndexOf("data/", StringComparison.Ordinal);
        int end = data.LastIndexOf("/files", StringComparison.Ordinal);
        if (start < 0 || end < start + 5)
        {
            return data;
        }
        string package = data[(start + 5)..end];
        if (Config.MULTI_USER_ENABLE && !ZorviPlugin.IsOwner())
        {
            return "data/user/" + ZorviPlugin.GetSerialNumberForUser().ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "/" + package;
        }
        return "data/data/" + package;
    }

    /// <summary>Empties the heap and forgets <see cref="Setup"/>'s values and any replaced data folder.</summary>
    internal static void ResetForTests()
    {
        lock (heapLock_)
        {
            heapName_.RemoveAllElements();
            heapData_.RemoveAllElements();
        }
        access_ = 0;
        share_ = 0;
        root_ = "";
        DataPathSource = DefaultDataPath;
    }
}
