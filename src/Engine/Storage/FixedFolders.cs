namespace Engine.Storage;

/// <summary>
/// Folders under one root, for tests and tools: "data", "appdata", "cache" and "resources". Each is made the
/// first time it is asked for (the resources folder too, unless another one is given).
/// </summary>
public sealed class FixedFolders : IFolders
{
    private readonly Lazy<string> persistent;
    private readonly Lazy<string> applicationData;
    private readonly Lazy<string> cache;
    private readonly Lazy<string> resources;

    public FixedFolders(string root, string? packagedResourcesPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        persistent = Folder(Path.Combine(Root, "data"));
        applicationData = Folder(Path.Combine(Root, "appdata"));
        cache = Folder(Path.Combine(Root, "cache"));
        resources = packagedResourcesPath == null
            ? Folder(Path.Combine(Root, "resources"))
            : new(Path.GetFullPath(packagedResourcesPath));
    }

    public string Root { get; }

    public string PersistentDataPath => persistent.Value;

    public string ApplicationDataPath => applicationData.Value;

    public string TemporaryCachePath => cache.Value;

    public string PackagedResourcesPath => resources.Value;

    private static Lazy<string> Folder(string path) => new(() =>
    {
        AtomicFile.CreateDirectory(path);
        return path;
    });
}
