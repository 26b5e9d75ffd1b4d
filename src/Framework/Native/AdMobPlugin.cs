using DuvizUrurary.App;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The static bridge to the plug-in's two advertising classes, the banner view and the interstitial. Its calls
/// follow the platform bridge's call model (<see cref="ZorviPlugin"/>); for now it is bound at start-up and
/// offers nothing else.
/// </summary>
public static class AdMobPlugin
{
    private const string AdMobViewClass = "zorvi.android.plugin.ad.AdMobView";
    private const string InterstitialClass = "zorvi.android.plugin.ad.Interstitial";

    /// <summary>The application whose task queue runs every call; taken by <see cref="Init"/>.</summary>
    private static volatile IApplication? app_;

    // The banner and interstitial classes: bound by Init on the device, empty elsewhere.
    private static IJavaObject? adMobViewClass_;
    private static IJavaObject? interstitialClass_;

    /// <summary>The application taken at <see cref="Init"/>.</summary>
    internal static IApplication? App => app_;

    /// <summary>The bound banner class (none off the device).</summary>
    internal static IJavaObject? AdMobViewHandle => adMobViewClass_;

    /// <summary>The bound interstitial class (none off the device).</summary>
    internal static IJavaObject? InterstitialHandle => interstitialClass_;

    /// <summary>
    /// Takes the application in any case and, on the device, binds the two advertising classes by name; called on
    /// the caller's thread by the platform bridge's start-up.
    /// </summary>
    /// <exception cref="InvalidOperationException">On the device without a running engine to bind through.</exception>
    public static void Init()
    {
        IApplication? app = IApplication.GetCurrentApp();
        app_ = app;
        if (!ZorviPlugin.IsOnDevice())
        {
            return;
        }
        IAndroidBridge bridge = app?.Engine?.Android
            ?? throw new InvalidOperationException("The advertising classes cannot be bound: there is no running engine");
        adMobViewClass_ = bridge.GetClass(AdMobViewClass);
        interstitialClass_ = bridge.GetClass(InterstitialClass);
    }

    /// <summary>The banner's height in game pixels: 50 density-independent pixels.</summary>
    public static int GetAdHeight() => (int)(DisplayMetrics.Density * 50f);

    internal static void ResetForTests()
    {
        app_ = null;
        adMobViewClass_ = null;
        interstitialClass_ = null;
    }
}
