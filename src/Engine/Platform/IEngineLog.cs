namespace Engine.Platform;

/// <summary>The engine's debug log.</summary>
public interface IEngineLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
