namespace DuvizUrurary.App;

/// <summary>Whether the application lets the canvas show its banner advertisement.</summary>
public abstract partial class IApplication
{
    private static volatile bool readyAd_ = true;

    /// <summary>While false the canvas makes no banner advertisement.</summary>
    public static bool GetReadyAd() => readyAd_;

    public static void SetReadyAd(bool ready) => readyAd_ = ready;

    internal static void ResetAdvertisingForTests() => readyAd_ = true;
}
