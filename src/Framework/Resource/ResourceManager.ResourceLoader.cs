namespace DuvizUrurary.Resource;

/// <summary>
/// A resource package in memory: the sounds, sprite animations and images of one resource folder or packaged record.
/// This file holds what the resource loader and the field reset use of it: making an empty manager, loading a package
/// into it and disposing it; the decoding of the package's contents belongs to the resource subsystem.
/// </summary>
/// <remarks>
/// Every manager that holds a package is on a process-wide list until it is disposed. Managers are loaded on one
/// thread at a time; the list itself is guarded.
/// </remarks>
public partial class ResourceManager : IDisposable
{
    private static readonly Lock managersLock_ = new();
    private static readonly List<ResourceManager> managers_ = [];

    private string? folder_;
    private byte[]? package_;
    private int loadOption_;

    /// <summary>A manager with no package.</summary>
    public ResourceManager()
    {
    }

    /// <summary>The resource folder of the loaded package; null when none is loaded or it came from a record.</summary>
    public string? Folder => folder_;

    /// <summary>The packaged record's bytes of the loaded package; null when none is loaded or it came from a folder.</summary>
    public byte[]? Package => package_;

    /// <summary>The load option of the last load.</summary>
    public int LoadOption => loadOption_;

    /// <summary>Whether a package is loaded.</summary>
    public bool IsLoaded => folder_ != null || package_ != null;

    /// <summary>The number of managers that hold a package.</summary>
    public static int Count
    {
        get
        {
            lock (managersLock_)
            {
                return managers_.Count;
            }
        }
    }

    /// <summary>Loads the package of the resource folder <paramref name="folder"/>.</summary>
    /// <exception cref="ArgumentException">The folder name is empty.</exception>
    public void Load(string folder, int option)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Release();
        folder_ = folder;
        loadOption_ = option;
        Register();
    }

    /// <summary>Loads the package held in the bytes of a packaged record.</summary>
    /// <exception cref="InvalidDataException">The record is empty (missing).</exception>
    public void Load(byte[] data, int option)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            throw new InvalidDataException("resource package: the record is empty or missing");
        }
        Release();
        package_ = data;
        loadOption_ = option;
        Register();
    }

    /// <summary>Releases everything the manager holds and takes it off the process-wide list; it is empty afterwards.</summary>
    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private void Release()
    {
        lock (managersLock_)
        {
            managers_.Remove(this);
        }
        folder_ = null;
        package_ = null;
    }

    private void Register()
    {
        lock (managersLock_)
        {
            managers_.Add(this);
        }
    }

    /// <summary>Forgets every listed manager.</summary>
    internal static void ResetForTests()
    {
        lock (managersLock_)
        {
            managers_.Clear();
        }
    }
}
