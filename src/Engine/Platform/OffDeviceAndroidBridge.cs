namespace Engine.Platform;

/// <summary>
/// The Android bridge of a machine that is not an Android device: nothing is available and every call raises
/// <see cref="PlatformNotSupportedException"/> naming the call, so that code which forgot its on-the-device
/// test fails in its tests instead of running on made-up answers.
/// </summary>
public sealed class OffDeviceAndroidBridge : IAndroidBridge
{
    public bool IsAvailable => false;

    public IJavaObject GetClass(string className) =>
        throw NotOnDevice($"{nameof(GetClass)}(\"{className}\")");

    public IJavaObject NewObject(string className, params object?[] args) =>
        throw NotOnDevice($"{nameof(NewObject)}(\"{className}\")");

    private static PlatformNotSupportedException NotOnDevice(string call) =>
        new($"{nameof(OffDeviceAndroidBridge)}.{call}: there is no Android device here; " +
            $"test {nameof(IAndroidBridge)}.{nameof(IsAvailable)} before calling into Android");
}
