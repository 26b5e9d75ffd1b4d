using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.Native;

/// <summary>
/// The bridge's file operations: saved pictures (the device's shared storage, or the "screenshots" folder of the
/// user's data folder off the device), the developer build's capture folder, and plain file and folder operations.
/// The byte store in the platform's preferences is beside the bridge's core.
/// </summary>
public static partial class ZorviPlugin
{
    /// <summary>The folder of the user's data folder that saved pictures go to off the device.</summary>
    public const string ScreenshotFolder = "screenshots";

    /// <summary>
    /// Saves a picture. <paramref name="file"/> is a file name (every "{date}" in it becomes the date text) or, when
    /// it holds no ".", only an extension, which gets the date text as its name. Off the device the file goes into
    /// the "screenshots" folder of the user's data folder, replacing one of that name.
    /// </summary>
    public static bool SaveToSd(string file, byte[] data) => SaveToSd(file, data, out _);

    /// <summary>
    /// As <see cref="SaveToSd(string, byte[])"/>; <paramref name="save"/> is the device's file name, or off the device
    /// the full path written; true exactly when it is not null.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or names a path rather than a file.</exception>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    public static bool SaveToSd(string file, byte[] data, out string? save)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(file);
        save = Query(() =>
        {
            // The date of the moment the save runs, on the main thread, in the device's zone.
            string name = PictureName(file, DateText(JCalendar.GetInstance()));
            if (IsOnDevice())
            {
                return Utility().CallStatic<bool>("saveToSd", name, data) ? name : null;
            }
            return WritePicture(name, data);
        }) as string;
        return save != null;
    }

    /// <summary>
    /// Saves a picture for sharing, named as <see cref="SaveToSd(string, byte[], out string?)"/> names it: off the
    /// device into the "screenshots" folder (the full path is the answer); on the device nothing is written (false).
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or names a path rather than a file.</exception>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    public static bool SaveToTmpCaptureDirectory(string file, byte[] data, out string? save)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(file);
        save = Query(() => IsOnDevice() ? null : WritePicture(PictureName(file, DateText(JCalendar.GetInstance())), data)) as string;
        return save != null;
    }

    /// <summary>In a developer build, deletes the capture folder (data folder + "/tmp/capture") with what it holds.</summary>
    public static void DeleteTmpCaptureDirectory() => Command(static () =>
    {
        if (!Config.ENGINE_EDITOR || App()?.GetDataPath() is not { Length: > 0 } dataPath)
        {
            return;
        }
        string folder = dataPath + "/tmp/capture";
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    });

    /// <summary>Whether the file exists: the plug-in's test on the device, the local file system's off it.</summary>
    public static bool FileExists(string? path) =>
        Query(() => IsOnDevice() ? Utility().CallStatic<bool>("fileExists", path) : File.Exists(path)) is true;

    /// <summary>All bytes of the file; null when it does not exist.</summary>
    public static byte[]? ReadFile(string? path) => Query(() =>
    {
        if (!FileExists(path))
        {
            return null;
        }
        return IsOnDevice() ? Utility().CallStatic<byte[]>("readFile", path) : File.ReadAllBytes(path!);
    }) as byte[];

    /// <summary>Copies nothing and answers 0, on every platform.</summary>
    public static int CopySaveDirectory(string? src, string? dst)
    {
        _ = src;
        _ = dst;
        return 0;
    }

    /// <summary>Whether the folder of that name exists in the engine's persistent data folder.</summary>
    /// <exception cref="ArgumentException">The name leads out of the persistent data folder.</exception>
    public static bool ExistsSaveDirectory(string dirName)
    {
        ArgumentNullException.ThrowIfNull(dirName);
        if (App()?.Engine?.Folders.PersistentDataPath is not { Length: > 0 } root)
        {
            return false;
        }
        return Directory.Exists(InsideFolder(root, dirName));
    }

    /// <summary>
    /// Replaces the folder <paramref name="dst"/> by a copy of <paramref name="src"/>: nothing happens when the source
    /// does not exist; otherwise every file and folder directly in the source is copied by name into a fresh
    /// destination, folders by this same operation, and the old destination with what it held is gone.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// The destination is the source, lies inside it, or holds it: deleting it would destroy the source, so nothing
    /// is changed.
    /// </exception>
    /// <exception cref="IOException">The destination is a file, or the copy fails (the old destination stays).</exception>
    public static void CopyDirectory(string src, string dst)
    {
        ArgumentException.ThrowIfNullOrEmpty(src);
        ArgumentException.ThrowIfNullOrEmpty(dst);
        if (!Directory.Exists(src))
        {
            return;
        }
        string from = Path.TrimEndingDirectorySeparator(Path.GetFullPath(src));
        string to = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dst));
        if (IsSameOrInside(to, from) || IsSameOrInside(from, to))
        {
            throw new ArgumentException(
                $"the folder \"{src}\" cannot be copied to \"{dst}\": the destination is deleted first and would take the source with it",
                nameof(dst));
        }
        if (File.Exists(to))
        {
            throw new IOException($"the folder \"{src}\" cannot be copied to \"{dst}\": that is a file");
        }
        // The copy is made beside the destination and swapped in only when complete, so that a copy that fails
        // half-way leaves the old destination as it was.
        string building = to + ".copying";
        if (Directory.Exists(building))
        {
            Directory.Delete(building, true);
        }
        try
        {
            CopyTree(from, building);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Directory.Exists(building))
            {
                Directory.Delete(building, true);
            }
            throw;
        }
        if (Directory.Exists(to))
        {
            Directory.Delete(to, true);
        }
        Directory.Move(building, to);
    }

    private static void CopyTree(string from, string to)
    {
        AtomicFile.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, to + "/" + Path.GetFileName(file), true);
        }
        foreach (string dir in Directory.GetDirectories(from))
        {
            CopyTree(dir, to + "/" + Path.GetFileName(dir));
        }
    }

    /// <summary>The date text of a file name: "yyyyMMdd-HHmmss" in the calendar's zone.</summary>
    public static string DateText(JCalendar calendar)
    {
        ArgumentNullException.ThrowIfNull(calendar);
        return string.Format(
            CultureInfo.InvariantCulture, "{0:D4}{1:D2}{2:D2}-{3:D2}{4:D2}{5:D2}",
            calendar.Get(JCalendar.YEAR), calendar.Get(JCalendar.MONTH) + 1, calendar.Get(JCalendar.DAY_OF_MONTH),
            calendar.Get(JCalendar.HOUR_OF_DAY), calendar.Get(JCalendar.MINUTE), calendar.Get(JCalendar.SECOND));
    }

    /// <summary>
    /// The saved picture's file name: a text without "." is an extension behind the date text; then every "{date}"
    /// becomes the date text.
    /// </summary>
    /// <exception cref="ArgumentException">The result is empty or is not a plain file name (a path, "..").</exception>
    public static string PictureName(string file, string date)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(date);
        string name = file.Contains('.', StringComparison.Ordinal) ? file : date + "." + file;
        name = name.Replace("{date}", date, StringComparison.Ordinal);
        if (!IsPlainFileName(name))
        {
            throw new ArgumentException($"\"{file}\" does not name a file of the pictures folder", nameof(file));
        }
        return name;
    }

    /// <summary>Writes a picture into the "screenshots" folder of the user's data folder; answers the full path.</summary>
    private static string WritePicture(string name, byte[] data)
    {
        string folder = ScreenshotFolderPath()
            ?? throw new IOException("there is no data folder to save the picture \"" + name + "\" in");
        string path = Path.GetFullPath(Path.Combine(folder, name));
        AtomicFile.WriteAllBytes(path, data);
        Log.Info("[SaveToSd] " + path);
        return path;
    }

    /// <summary>The "screenshots" folder of the application's data folder (the engine's persistent one before it is chosen).</summary>
    internal static string? ScreenshotFolderPath()
    {
        IApplication? app = App();
        string? root = app?.GetDataPath();
        if (string.IsNullOrEmpty(root))
        {
            root = app?.Engine?.Folders.PersistentDataPath;
        }
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, ScreenshotFolder);
    }

    /// <summary>A file name with no folder part: not empty, not "." or "..", no separator or invalid character.</summary>
    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>The path of <paramref name="name"/> inside <paramref name="root"/>; refused when it leads out.</summary>
    private static string InsideFolder(string root, string name)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(folder, name)));
        if (!IsSameOrInside(path, folder) || path.Length == folder.Length)
        {
            throw new ArgumentException($"\"{name}\" does not name a folder inside \"{root}\"", nameof(name));
        }
        return path;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies inside it (both full, trimmed).</summary>
    private static bool IsSameOrInside(string path, string folder)
    {
        StringComparison cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (string.Equals(path, folder, cmp))
        {
            return true;
        }
        return path.StartsWith(folder + Path.DirectorySeparatorChar, cmp)
            || (Path.AltDirectorySeparatorChar != Path.DirectorySeparatorChar
                && path.StartsWith(folder + Path.AltDirectorySeparatorChar, cmp));
    }
}
