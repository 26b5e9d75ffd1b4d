using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Replaces files so that a crash at any moment leaves either the old or the new content, never a mix, and so that
/// a finished replacement survives a power cut: the bytes go to a temporary file in the same folder, are flushed to
/// the disk, the temporary file is renamed over the target (a rename within one folder is atomic), and then the
/// folder itself is flushed, because until the folder's entry reaches the disk the rename can still be undone.
/// Folders made on the way are made durable the same way: each new folder's parent is flushed after it is made.
/// </summary>
/// <remarks>
/// On Unix a folder is flushed by opening it read-only and syncing it. Windows has no folder flush for ordinary
/// processes; there the rename itself is a write-through move, which returns only once it is on the disk.
/// Every save of the system goes through here: record files, storage files, the preference file.
/// </remarks>
public static partial class AtomicFile
{
    /// <summary>The suffix of the temporary file beside the target while it is written.</summary>
    public const string TemporarySuffix = ".tmp";

    private const int O_RDONLY = 0;
    private const int O_CLOEXEC_LINUX = 0x80000;
    private const int O_CLOEXEC_MACOS = 0x1000000;
    private const int EPERM = 1;
    private const int EACCES = 13;
    private const int EINVAL = 22;

    private const uint MOVEFILE_REPLACE_EXISTING = 0x1;
    private const uint MOVEFILE_WRITE_THROUGH = 0x8;

    [ThreadStatic]
    private static Action<string>? folderFlushOverride_;

    /// <summary>
    /// Replaces the flush of folders on the calling thread (null restores the real one), so that tests can see
    /// which folders are flushed and when, without depending on the file system.
    /// </summary>
    internal static Action<string>? FolderFlushOverride
    {
        get => folderFlushOverride_;
        set => folderFlushOverride_ = value;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>, creating its folder
    /// when needed (see <see cref="CreateDirectory"/>). One writer per file at a time: a second writer meanwhile
    /// fails with an <see cref="IOException"/>.
    /// </summary>
    /// <exception cref="IOException">The file or a folder cannot be written, or the disk reports an error while
    /// flushing; after a failed rename the target keeps its old content.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target)
            ?? throw new ArgumentException($"\"{path}\" names no file", nameof(path));
        CreateDirectory(folder);

        // A fixed name: a temporary file left by a crash is simply overwritten by the next write.
        string temporary = target + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            Rename(temporary, target);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        FlushFolder(folder);
    }

    /// <summary>
    /// Creates <paramref name="path"/> and every missing folder above it, flushing the parent of each folder it
    /// creates, so that a folder made for a first save does not vanish in a power cut with the file inside it.
    /// Nothing happens when the folder exists.
    /// </summary>
    /// <exception cref="IOException">A folder cannot be made (a file stands in its place, for one), or the disk
    /// reports an error while flushing.</exception>
    public static void CreateDirectory(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var missing = new Stack<string>();
        for (string? f = full; f is not null && !Directory.Exists(f); f = Path.GetDirectoryName(f))
        {
            missing.Push(f);
        }
        while (missing.TryPop(out string? folder))
        {
            Directory.CreateDirectory(folder);
            if (Path.GetDirectoryName(folder) is { } parent)
            {
                FlushFolder(parent);
            }
        }
    }

    private static void Rename(string temporary, string target)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!MoveFileEx(temporary, target, MOVEFILE_REPLACE_EXISTING | MOVEFILE_WRITE_THROUGH))
            {
                int error = Marshal.GetLastPInvokeError();
                throw new IOException(
                    $"cannot move \"{temporary}\" over \"{target}\": {Marshal.GetPInvokeErrorMessage(error)}",
                    Marshal.GetHRForLastWin32Error());
            }
            return;
        }
        File.Move(temporary, target, overwrite: true);
    }

    private static void FlushFolder(string folder)
    {
        if (folderFlushOverride_ is { } flush)
        {
            flush(folder);
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            // The write-through move has already committed the rename.
            return;
        }
        // Close-on-exec, so that a process started meanwhile does not inherit the descriptor.
        int cloexec = OperatingSystem.IsLinux() ? O_CLOEXEC_LINUX : OperatingSystem.IsMacOS() ? O_CLOEXEC_MACOS : 0;
        int fd = Open(folder, O_RDONLY | cloexec);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is EACCES or EPERM)
            {
                // A folder that may be written but not read cannot be flushed from here; the file system commits
                // it on its own as it always has.
                return;
            }
            throw FlushFailed(folder, error);
        }
        try
        {
            if (FSync(fd) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                if (!IsFlushUnsupported(error))
                {
                    throw FlushFailed(folder, error);
                }
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // Some file systems keep no folder state to flush and say so; anything else is a real disk error.
    private static bool IsFlushUnsupported(int error) =>
        error == EINVAL || error == (OperatingSystem.IsLinux() ? 95 : 45); // ENOTSUP

    private static IOException FlushFailed(string folder, int error) =>
        new($"cannot flush the folder \"{folder}\" to the disk: {Marshal.GetPInvokeErrorMessage(error)}");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", SetLastError = true,
        StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string existingFileName, string newFileName, uint flags);
}
