namespace Engine.Platform;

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
