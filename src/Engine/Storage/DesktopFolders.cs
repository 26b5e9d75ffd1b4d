namespace Engine.Storage;

public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>What <see cref="DesktopFolders"/> reads from the machine; replaced in tests.</summary>
public sealed class FolderEnvironment
{
    public required DesktopSystem System { get; init; }

    /// <summary>The user's home folder.</summary>
    public required string Home { get; init; }

    /// <summary>Reads an environment variable; null when unset.</summary>
    public required Func<string, string?> Variable { get; init; }

    /// <summary>The platform's per-user application data folder (the roaming one on Windows).</summary>
    public required string ApplicationData { get; init; }

    /// <summary>The platform's per-user local application data folder.</summary>
    public required string LocalApplicationData { get; init; }

    /// <summary>The folder of the running program.</summary>
    public required string BaseDirectory { get; init; }

    /// <summary>This machine and process.</summary>
    public static FolderEnvironment Current => new()
    {
        System = OperatingSystem.IsWindows() ? DesktopSystem.Windows
            : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
            : DesktopSystem.Linux,
        // Unverified, so that a home folder that does not exist is named in the error rather than read as unset.
        Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Variable = Environment.GetEnvironmentVariable,
        ApplicationData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        LocalApplicationData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        BaseDirectory = AppContext.BaseDirectory,
    };
}

/// <summary>A per-user folder cannot be found or made; the message says which and why, in a line.</summary>
public sealed class FolderUnavailableException : IOException
{
    public FolderUnavailableException(string message)
        : base(message)
    {
    }

    public FolderUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// The desktop's per-user folders for one product. Data that lasts goes to the XDG data home on Linux
/// (~/.local/share), the roaming application data folder on Windows and Application Support on macOS; the
/// cache to the XDG cache home (~/.cache), the local application data folder and Library/Caches. Each folder
/// except the packaged resources is made the first time it is asked for.
/// </summary>
public sealed class DesktopFolders : IFolders
{
    private readonly Lazy<string> persistent;
    private readonly Lazy<string> applicationData;
    private readonly Lazy<string> cache;

    /// <param name="product">The product's folder name.</param>
    /// <param name="packagedResourcesPath">The packaged resources; "Resources" beside the program when null.</param>
    public DesktopFolders(string product, string? packagedResourcesPath = null)
        : this(product, packagedResourcesPath, FolderEnvironment.Current)
    {
    }

    public DesktopFolders(string product, string? packagedResourcesPath, FolderEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        CheckProductName(product);
        Product = product;
        PackagedResourcesPath = Path.GetFullPath(
            packagedResourcesPath ?? Path.Combine(environment.BaseDirectory, "Resources"));

        string home = environment.Home;
        string Home()
        {
            if (!Path.IsPathFullyQualified(home))
            {
                throw new FolderUnavailableException("the user's home folder is unknown: HOME is not set");
            }

            // Made here, a missing home would hide a mistyped HOME behind a fresh folder tree.
            return Directory.Exists(home)
                ? home
                : throw new FolderUnavailableException($"the user's home folder {home} (from HOME) does not exist");
        }

        // The XDG base directory rules: a relative value is to be ignored.
        string Xdg(string variable, string fallback) =>
            environment.Variable(variable) is { } v && Path.IsPathFullyQualified(v) ? v : Path.Combine(Home(), fallback);

        string Platform(string folder, string what) => Path.IsPathFullyQualified(folder)
            ? folder
            : throw new FolderUnavailableException($"the platform reports no {what} folder");

        persistent = Folder(() => environment.System switch
        {
            DesktopSystem.Windows => Path.Combine(Platform(environment.ApplicationData, "application data"), product),
            DesktopSystem.MacOS => Path.Combine(Home(), "Library", "Application Support", product),
            _ => Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), product),
        });
        applicationData = Folder(() =>
            Path.Combine(Platform(environment.ApplicationData, "application data"), product));
        cache = Folder(() => environment.System switch
        {
            DesktopSystem.Windows =>
                Path.Combine(Platform(environment.LocalApplicationData, "local application data"), product, "Cache"),
            DesktopSystem.MacOS => Path.Combine(Home(), "Library", "Caches", product),
            _ => Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), product),
        });
    }

    public string Product { get; }

    public string PersistentDataPath => persistent.Value;

    public string ApplicationDataPath => applicationData.Value;

    public string TemporaryCachePath => cache.Value;

    public string PackagedResourcesPath { get; }

    internal static void CheckProductName(string product)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(product);
        if (product is "." or ".." || product.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || product.Contains('/') || product.Contains('\\') || product != product.Trim())
        {
            throw new ArgumentException($"\"{product}\" cannot be a folder name", nameof(product));
        }
    }

    private static Lazy<string> Folder(Func<string> path) => new(() =>
    {
        string full = Path.GetFullPath(path());
        try
        {
            // Made durably: saves go into these folders, and a first save must not lose its folder in a power cut.
            AtomicFile.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FolderUnavailableException($"the folder {full} cannot be made: {e.Message}", e);
        }

        return full;
    });
}
