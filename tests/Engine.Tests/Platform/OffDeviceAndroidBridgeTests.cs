/*
 * Checks that the bridge used away from an Android device reports itself unavailable and throws on
 * use, with the attempted call written out in the message.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class OffDeviceAndroidBridgeTests
{
    [Fact]
    public void Nothing_is_available_and_every_call_names_itself()
    {
        var bridge = new OffDeviceAndroidBridge();

        Assert.False(bridge.IsAvailable);
        var getClass = Assert.Throws<PlatformNotSupportedException>(() => bridge.GetClass("com.example.Plugin"));
        Assert.Contains("OffDeviceAndroidBridge.GetClass(\"com.example.Plugin\")", getClass.Message);
        // The message shows only the class name; the constructor arguments 1 and "x" are left out.
        var newObject = Assert.Throws<PlatformNotSupportedException>(() => bridge.NewObject("android.content.Intent", 1, "x"));
        Assert.Contains("OffDeviceAndroidBridge.NewObject(\"android.content.Intent\")", newObject.Message);
    }
}
