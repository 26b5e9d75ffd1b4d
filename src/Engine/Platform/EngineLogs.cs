namespace Engine.Platform;

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>As a filter: nothing is written.</summary>
    None,
}

/// <summary>Writes the engine's log to the standard error stream (or another writer), one line a message.</summary>
public sealed class ConsoleEngineLog : IEngineLog
{
    private readonly TextWriter writer;
    private readonly Lock gate = new();

    /// <param name="minimumLevel">Messages below this level are dropped.</param>
    /// <param name="writer">Where lines go; standard error when null.</param>
    public ConsoleEngineLog(EngineLogLevel minimumLevel = EngineLogLevel.Info, TextWriter? writer = null)
    {
        MinimumLevel = minimumLevel;
        this.writer = writer ?? Console.Error;
    }

    public EngineLogLevel MinimumLevel { get; set; }

    public void Info(string message) => Write(EngineLogLevel.Info, message);

    public void Warning(string message) => Write(EngineLogLevel.Warning, message);

    public void Error(string message) => Write(EngineLogLevel.Error, message);

    private void Write(EngineLogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        string prefix = level switch
        {
            EngineLogLevel.Info => "[info] ",
            EngineLogLevel.Warning => "[warning] ",
            _ => "[error] ",
        };

        // Threads may log too; a line is never interleaved with another.
        lock (gate)
        {
            writer.WriteLine(prefix + message);
            writer.Flush();
        }
    }
}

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

    public IReadOnlyList<string> Messages(EngineLogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    public void Info(string message)
    {
        Add(EngineLogLevel.Info, message);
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
