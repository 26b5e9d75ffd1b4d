using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// The game's offerwall: the key from the deployment's configuration (none by default, so nothing connects), the
/// offer wall "GetFreeTicket" and the reward video "PlayAd".
/// </summary>
public class MyTapjoy : Tapjoy
{
    /// <summary>The configuration key of the offerwall library's key.</summary>
    public const string SDK_KEY_SETTING = "TAPJOY_SDK_KEY";

    public const string OFFEREALL_NAME = "GetFreeTicket";
    public const string MOVIEAD_NAME = "PlayAd";

    public MyTapjoy() : base(SdkKey(), OFFEREALL_NAME, MOVIEAD_NAME, null, true)
    {
    }

    /// <summary>The key of this deployment; empty when none is configured.</summary>
    public static string SdkKey() => Config.GetConfigValue(SDK_KEY_SETTING) ?? "";

    /// <summary>The live offerwall object; a new one, never started and so never connected, when there is none.</summary>
    public static new Tapjoy GetInstance() => instance_ ?? new MyTapjoy();

    /// <summary>The library's push key, when the device has the library.</summary>
    public static string? FindPushKey() => Platform?.PushKey;
}
