using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Resource;

/// <summary>
/// The archives opened from records during the current frame: record-backed images read their bytes through them,
/// so a record's archive is read and opened at most once a frame however many images use it; the form drawing
/// closes them all at the end of every repaint.
/// </summary>
public partial class ResourceManager
{
    /// <summary>One open record archive: the record store, the record and the archive.</summary>
    public readonly record struct JarCache(int RsId, int RcId, JarInflater? Jar);

    private static readonly List<JarCache> jarCache_ = [];

    /// <summary>How many record archives have been opened (for the tests of the once-a-frame rule).</summary>
    internal static int JarCacheOpens { get; private set; }

    /// <summary>The archives open now, oldest first (a copy).</summary>
    public static IReadOnlyList<JarCache> OpenJarCaches
    {
        get
        {
            lock (jarCache_)
            {
                return [.. jarCache_];
            }
        }
    }

    /// <summary>
    /// The archive of record <paramref name="rcId"/> of record store <paramref name="rsId"/>: the one already open
    /// this frame, else the record read and opened now and kept until <see cref="CloseJarCache"/>.
    /// </summary>
    /// <exception cref="IOException">The record is missing or empty, or not a readable archive; nothing is kept.</exception>
    public static JarInflater OpenJarCache(int rsId, int rcId)
    {
        lock (jarCache_)
        {
            foreach (JarCache entry in jarCache_)
            {
                if (entry.RsId == rsId && entry.RcId == rcId && entry.Jar != null)
                {
                    return entry.Jar;
                }
            }
        }
        byte[] data;
        try
        {
            data = RecordStore.ReadRecord(rsId, rcId);
        }
        catch (Exception e) when (e is not JThreadAbortException and not IOException)
        {
            throw new IOException($"record archive: record {rcId} of record store {rsId} cannot be read: {e.Message}", e);
        }
        if (data.Length == 0)
        {
            throw new IOException($"record archive: record {rcId} of record store {rsId} is empty or missing");
        }
        JarInflater jar;
        try
        {
            jar = new JarInflater(data);
        }
        catch (EndOfStreamException e)
        {
            throw new IOException($"record archive: record {rcId} of record store {rsId} is not a readable archive: {e.Message}", e);
        }
        lock (jarCache_)
        {
            JarCacheOpens++;
            jarCache_.Add(new JarCache(rsId, rcId, jar));
        }
        return jar;
    }

    /// <summary>Closes every open record archive, the last opened first, and empties the cache.</summary>
    public static void CloseJarCache()
    {
        lock (jarCache_)
        {
            if (jarCache_.Count == 0)
            {
                return;
            }
            for (int i = jarCache_.Count - 1; i >= 0; i--)
            {
                jarCache_[i].Jar?.Close();
            }
            jarCache_.Clear();
        }
    }

    private static void ResetJarCacheForTests()
    {
        lock (jarCache_)
        {
            jarCache_.Clear();
            JarCacheOpens = 0;
        }
    }
}
