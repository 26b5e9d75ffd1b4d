using DuvizUrurary.IO;

namespace DuvizUrurary.Resource;

/// <summary>
/// A resource package in memory: the images, sprite animations (Sebs) and sounds of one resource archive, each
/// addressed by the integer index its list file gives it. This file holds the ways a package is loaded (from a
/// folder, from archive bytes, from a record of a record store, from an archive the caller owns) and how it is let
/// go again; the list files and the loading itself are in the other parts of the class.
/// </summary>
/// <remarks>
/// Every package that has started loading is on the process-wide list <see cref="All"/> until it is disposed.
/// </remarks>
public partial class ResourceManager : IDisposable
{
    private static readonly Lock allLock_ = new();
    private static readonly List<ResourceManager> all_ = [];

    private string? folder_;
    private byte[]? package_;
    private int loadOption_;

    /// <summary>An empty package with the default list-file names.</summary>
    public ResourceManager()
        : this(null, null, null, null, null, null, null)
    {
    }

    /// <summary>The folder or archive name the package was loaded from; null when none is loaded or it came from bytes or a record.</summary>
    public string? Folder => folder_;

    /// <summary>The archive bytes of the loaded package; null when none is loaded or it came from a folder.</summary>
    public byte[]? Package => package_;

    /// <summary>The version argument of the last load (it changes nothing).</summary>
    public int LoadOption => loadOption_;

    /// <summary>Whether the package has finished loading.</summary>
    public bool IsLoaded => loaded_;

    /// <summary>Every package that has started loading and is not disposed, in the order they started (a copy).</summary>
    public static IReadOnlyList<ResourceManager> All
    {
        get
        {
            lock (allLock_)
            {
                return [.. all_];
            }
        }
    }

    /// <summary>The number of packages on <see cref="All"/>.</summary>
    public static int Count
    {
        get
        {
            lock (allLock_)
            {
                return all_.Count;
            }
        }
    }

    /// <summary>
    /// Loads the package of a resource folder: the path's extension is dropped and the folder is opened in directory
    /// mode (loose packaged files first, the folder's archive for the rest).
    /// </summary>
    /// <exception cref="ArgumentException">The folder name is empty.</exception>
    /// <exception cref="FormatException">A list file holds a malformed number; the message names the file, line and text.</exception>
    public void Load(string path, int version)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        int dot = path.LastIndexOf('.');
        string folder = dot > 0 ? path[..dot] : path;
        var jar = new JarInflater(folder);
        try
        {
            LoadReady(jar);
            if (!loaded_)
            {
                folder_ = path;
            }
            LoadStart(jar, version);
        }
        finally
        {
            jar.Close();
        }
    }

    /// <summary>Loads the package held in archive bytes (such as a packaged record).</summary>
    /// <exception cref="InvalidDataException">The bytes are empty (a missing record).</exception>
    /// <exception cref="FormatException">A list file holds a malformed number.</exception>
    /// <exception cref="IOException">The bytes are not a readable archive.</exception>
    public void Load(byte[] data, int version)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            throw new InvalidDataException("resource package: the record is empty or missing");
        }
        var jar = new JarInflater(data);
        try
        {
            LoadReady(jar);
            if (!loaded_)
            {
                package_ = data;
            }
            LoadStart(jar, version);
        }
        finally
        {
            jar.Close();
        }
    }

    /// <summary>Loads the package from an archive the caller owns and closes.</summary>
    public void Load(JarInflater jar, int version)
    {
        ArgumentNullException.ThrowIfNull(jar);
        LoadReady(jar);
        LoadStart(jar, version);
    }

    /// <summary>
    /// Loads the package kept as an archive in record <paramref name="rcId"/> of record store <paramref name="rsId"/>;
    /// its images read their bytes from that record's archive when they are first used.
    /// </summary>
    /// <exception cref="InvalidDataException">The record is empty or missing.</exception>
    public void Load(int rsId, int rcId, int version)
    {
        byte[] data = RecordStore.ReadRecord(rsId, rcId);
        if (data.Length == 0)
        {
            throw new InvalidDataException($"resource package: record {rcId} of record store {rsId} is empty or missing");
        }
        rsId_ = rsId;
        rcId_ = rcId;
        Load(data, version);
    }

    /// <summary>Releases everything the package holds, its lists included, and takes it off <see cref="All"/>.</summary>
    public void Dispose()
    {
        Dispose(false);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Disposes every sound, then every Seb, then every image (on the main thread, in slices), takes the package off
    /// <see cref="All"/> and empties it, its <see cref="LoadFailures"/> too; the lists stay when <paramref name="keepFileList"/> is true. The record ids,
    /// folders, list-file names and name bits stay.
    /// </summary>
    public void Dispose(bool keepFileList)
    {
        SoundBase?[] sounds = sound;
        if (sounds.Length > 0)
        {
            StartAsyncTask(AsyncYieldTime, i =>
            {
                if (i >= sounds.Length)
                {
                    return false;
                }
                sounds[i]?.Dispose();
                return true;
            });
        }
        Seb?[] sebs = seb;
        if (sebs.Length > 0)
        {
            StartAsyncTask(AsyncYieldTime, i =>
            {
                if (i >= sebs.Length)
                {
                    return false;
                }
                sebs[i]?.Dispose();
                return true;
            });
        }
        Graphics.Image?[]? images = img;
        if (images is { Length: > 0 })
        {
            StartAsyncTask(AsyncYieldTime, i =>
            {
                if (i >= images.Length)
                {
                    return false;
                }
                images[i]?.Dispose();
                return true;
            });
        }
        lock (allLock_)
        {
            all_.Remove(this);
        }
        img = [];
        Volatile.Write(ref seb, []);
        sound = [];
        loadNum_ = 0;
        loadCnt_ = 0;
        loaded_ = false;
        CustomImages = [];
        reportedMissing_.Clear();
        lock (failures_)
        {
            failures_.Clear();
        }
        if (!keepFileList)
        {
            for (int kind = 0; kind < RES_MAX; kind++)
            {
                list_[kind] = [];
            }
        }
        folder_ = null;
        package_ = null;
    }

    private void Enlist()
    {
        lock (allLock_)
        {
            if (!all_.Contains(this))
            {
                all_.Add(this);
            }
        }
    }

    /// <summary>Forgets every listed package, the open record archives and the slice settings.</summary>
    internal static void ResetForTests()
    {
        lock (allLock_)
        {
            all_.Clear();
        }
        ResetJarCacheForTests();
        yieldTime_ = DefaultYieldTime;
        MainThreadRunner = RunOnMainThread;
    }
}
