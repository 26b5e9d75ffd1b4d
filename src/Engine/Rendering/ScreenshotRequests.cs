using Engine.Platform;
using Engine.Storage;

namespace Engine.Rendering;

/// <summary>
/// Screenshots asked for during a frame, taken when that frame's repaint has ended: the frame is read as the window
/// shows it (opaque), encoded as PNG and written atomically. A relative path lands in the persistent data folder.
/// A failure is logged naming the path; nothing is raised into the frame.
/// </summary>
public sealed class ScreenshotRequests
{
    private readonly Lock gate = new();
    private readonly List<string> pending = [];

    /// <summary>Asks for the next rendered frame to be written to <paramref name="path"/>.</summary>
    public void Request(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (gate)
        {
            pending.Add(path);
        }
    }

    /// <summary>Whether a screenshot waits for the end of a repaint.</summary>
    public bool HasPending
    {
        get
        {
            lock (gate)
            {
                return pending.Count > 0;
            }
        }
    }

    /// <summary>Writes every waiting screenshot from the frame as it stands; called after the repaint, before the frame is shown.</summary>
    public void TakePending(IRenderDevice device, IImageCodec codec, IFolders folders, IEngineLog log)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(codec);
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(log);
        string[] paths;
        lock (gate)
        {
            if (pending.Count == 0)
            {
                return;
            }

            paths = [.. pending];
            pending.Clear();
        }

        byte[]? png = null;
        foreach (string path in paths)
        {
            string full = Path.IsPathRooted(path) ? path : Path.Combine(folders.PersistentDataPath, path);
            try
            {
                png ??= codec.EncodePng(device.CaptureFrame());
                string? folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                {
                    AtomicFile.CreateDirectory(folder);
                }

                AtomicFile.WriteAllBytes(full, png);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException
                or InvalidDataException or ArgumentException or NotSupportedException)
            {
                log.Error($"the screenshot \"{full}\" could not be written: {ex.Message}");
            }
        }
    }
}
