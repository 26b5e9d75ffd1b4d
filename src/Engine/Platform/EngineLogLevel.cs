namespace Engine.Platform;

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>As a filter: nothing is written.</summary>
    None,
}
