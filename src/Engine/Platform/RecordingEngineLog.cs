/*
 * Collects log calls in memory: each level method stores its message through Add, then forwards it
 * to the next log if there is one, while readers work on copies taken under the lock.
 */
namespace Engine.Platform;

public readonly record struct EngineLogEntry(EngineLogLevel Level, string Message);

/// <summary>Keeps every message, for tests and tools; optionally passes them on to another log. Thread-safe.</summary>
public sealed class RecordingEngineLog : IEngineLog
{
    private readonly List<EngineLogEntry> entries = [];
    private readonly IEngineLog? next;

    public RecordingEngineLog(IEngineLog? next = null)
    {
        this.next = next;
    }

    /// <summary>A copy of the messages so far, in order.</summary>
    public IReadOnlyList<EngineLogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>
    /// Filters a snapshot by exact level, so asking for Warning leaves errors out.
    /// </summary>
    public IReadOnlyList<string> Messages(EngineLogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    public void Info(string message)
    {
        Add(EngineLogLevel.Info, message);
        // Runs after Add has released the lock, so a slow next log blocks no reader; under
        // concurrent calls its order may differ from the one kept here.
        next?.Info(message);
    }

    public void Warning(string message)
    {
        Add(EngineLogLevel.Warning, message);
        next?.Warning(message);
    }

    public void Error(string message)
    {
        Add(EngineLogLevel.Error, message);
        next?.Error(message);
    }

    /// <summary>
    /// Empties this record only; messages already forwarded stay with the next log.
    /// </summary>
    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    private void Add(EngineLogLevel level, string message)
    {
        lock (entries)
        {
            entries.Add(new(level, message));
        }
    }
}
