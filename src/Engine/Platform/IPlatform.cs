namespace Engine.Platform;

/// <summary>Hands addresses to the system browser.</summary>
public interface IBrowser
{
    /// <summary>Opens an http or https address; any other scheme is refused (false) and nothing is started.</summary>
    bool OpenUrl(string url);
}

/// <summary>
/// The engine's bridge to Android classes. The desktop is off the device: <see cref="IsAvailable"/> is false and
/// every call raises <see cref="PlatformNotSupportedException"/>, so a caller that forgot its on-the-device test
/// is found by its tests instead of answering made-up values.
/// </summary>
public interface IAndroidBridge
{
    bool IsAvailable { get; }

    IJavaObject GetClass(string className);

    IJavaObject NewObject(string className, params object?[] args);
}

/// <summary>An Android class or object reached through the bridge.</summary>
public interface IJavaObject : IDisposable
{
    T? Call<T>(string method, params object?[] args);

    void Call(string method, params object?[] args);

    T? CallStatic<T>(string method, params object?[] args);

    void CallStatic(string method, params object?[] args);

    T? GetStatic<T>(string field);

    /// <summary>Reads an instance field of the object; a bridge without instance fields refuses.</summary>
    T? Get<T>(string field) =>
        throw new PlatformNotSupportedException($"{GetType().Name} does not read instance fields (\"{field}\")");
}

/// <summary>The engine's debug log.</summary>
public interface IEngineLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
