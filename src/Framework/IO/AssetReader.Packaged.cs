using DuvizUrurary.App;

namespace DuvizUrurary.IO;

/// <summary>
/// The packaged asset store of the desktop: the read-only packaged resources folder of the engine
/// (<see cref="Engine.Storage.IFolders.PackagedResourcesPath"/>). An asset is found by its path with "/" between
/// folders; the file of exactly that path wins, else the path with ".bytes" or ".txt" appended, the names under
/// which text assets are packaged without their own extension.
/// </summary>
public static partial class AssetReader
{
    private static readonly string[] AssetSuffixes = ["", ".bytes", ".txt"];

    /// <summary>Where the packaged resources folder comes from; replaceable for tests and tools.</summary>
    internal static Func<string?> PackagedFolderSource { get; set; } = DefaultPackagedFolder;

    /// <summary>
    /// The bytes of the packaged asset at <paramref name="path"/>, a new array each time; none when there is no such
    /// asset, when the path would leave the packaged folder, or when the file cannot be read.
    /// </summary>
    private static byte[]? _getTextAsset(string path)
    {
        string? root = PackagedFolderSource();
        if (string.IsNullOrEmpty(root) || !IsPlainPath(path))
        {
            return null;
        }
        try
        {
            string basePath = Path.Combine(Path.GetFullPath(root), path.Replace('\\', '/'));
            foreach (string suffix in AssetSuffixes)
            {
                string candidate = basePath + suffix;
                if (File.Exists(candidate))
                {
                    return File.ReadAllBytes(candidate);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    // A relative path whose every part names an entry inside the folder.
    private static bool IsPlainPath(string path)
    {
        if (path.Length == 0 || path.Contains(':') || path.Contains('\0'))
        {
            return false;
        }
        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.EndsWith('/'))
        {
            return false;
        }
        foreach (string part in p.Split('/'))
        {
            if (part is "." or "..")
            {
                return false;
            }
        }
        return true;
    }

    private static string? DefaultPackagedFolder() =>
        IApplication.GetCurrentApp()?.Engine?.Folders.PackagedResourcesPath;
}
