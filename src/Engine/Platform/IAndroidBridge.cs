namespace Engine.Platform;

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
