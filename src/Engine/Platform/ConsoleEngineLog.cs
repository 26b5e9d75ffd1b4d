namespace Engine.Platform;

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
