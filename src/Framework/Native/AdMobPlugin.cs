using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The static bridge to the plug-in's two advertising classes, the banner view and the interstitial. Every platform
/// call runs on the main thread under the platform bridge's call model (<see cref="ZorviPlugin"/>): the caller waits,
/// and on the main thread it runs at once. Off the device no class is bound and each operation has its fixed answer:
/// no banner, no interstitial.
/// </summary>
public static class AdMobPlugin
{
    private const string AdMobViewClass = "zorvi.android.plugin.ad.AdMobView";
    private const string InterstitialClass = "zorvi.android.plugin.ad.Interstitial";

    /// <summary>The plug-in parameter that holds the screen height the banner was made for.</summary>
    public const string ScreenHeightParam = "ADMOB_SCREEN_HEIGHT";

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

    /// <summary>
    /// Makes the banner: the plug-in is told the screen height it is made for ("ADMOB_SCREEN_HEIGHT"), then makes the
    /// banner of that size code, unit and location, full screen as <see cref="Config.FULLSCREEN"/> says. Null off the
    /// device.
    /// </summary>
    public static IJavaObject? CreateAdMobView(int adSize, string? adUnitId, int location) => Query(() =>
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return null;
        }
        int height = Application()?.Engine?.Screen.Height ?? 0;
        ZorviPlugin.SetParam(ScreenHeightParam, height.ToString(CultureInfo.InvariantCulture));
        return Bound(adMobViewClass_).CallStatic<IJavaObject>("createAdMobView", adSize, adUnitId, Config.FULLSCREEN, location);
    }) as IJavaObject;

    /// <summary>Removes the banner from the screen and releases the object; nothing off the device.</summary>
    public static void RemoveAdMobView(IJavaObject? admob) => Command(() =>
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return;
        }
        Bound(adMobViewClass_).CallStatic("removeAdMobView");
        admob?.Dispose();
    });

    /// <summary>Starts loading and showing the banner; nothing off the device.</summary>
    public static void Start(IJavaObject? admob) => Command(() =>
    {
        if (ZorviPlugin.IsOnDevice() && admob != null)
        {
            admob.Call("start");
        }
    });

    /// <summary>Whether the banner has been started; false off the device.</summary>
    public static bool IsStart(IJavaObject? admob) =>
        Query(() => ZorviPlugin.IsOnDevice() && admob != null && admob.Call<bool>("isStart")) is true;

    /// <summary>Whether the banner has loaded an advertisement; false off the device.</summary>
    public static bool IsLoad(IJavaObject? admob) =>
        Query(() => ZorviPlugin.IsOnDevice() && admob != null && admob.Call<bool>("isLoad")) is true;

    /// <summary>
    /// Starts loading an interstitial of the unit: the plug-in's object, or null when the plug-in fails. Null off the
    /// device, without reaching the main thread.
    /// </summary>
    public static IJavaObject? LoadInterstitialAd(string? adUnitId)
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return null;
        }
        return Query(() =>
        {
            try
            {
                return Bound(interstitialClass_).CallStatic<IJavaObject>("startInterstitialAd", adUnitId);
            }
            catch (Exception e) when (e is not Lang.JThreadAbortException)
            {
                Log.Info("[AdMobPlugin] the interstitial could not be started", e);
                return null;
            }
        }) as IJavaObject;
    }

    /// <summary>The interstitial's state (<see cref="InterstitialAd.State"/>); -1 off the device or without an object.</summary>
    public static int GetInterstitialAdState(IJavaObject? interstitial) =>
        Query(() => ZorviPlugin.IsOnDevice() && interstitial != null ? interstitial.Call<int>("getState") : -1) is int state
            ? state
            : -1;

    /// <summary>Shows the interstitial; nothing off the device.</summary>
    public static void ShowInterstitialAd(IJavaObject? interstitial) => Command(() =>
    {
        if (ZorviPlugin.IsOnDevice() && interstitial != null)
        {
            interstitial.Call("show");
        }
    });

    /// <summary>No effect.</summary>
    public static void ResetAdMobView()
    {
    }

    /// <summary>No effect.</summary>
    public static void SetWeakOmit(bool omit) => _ = omit;

    /// <summary>The banner band's height in screen pixels (see <see cref="AdMobView.GetAdHeight"/>).</summary>
    public static int GetAdHeight() => AdMobView.GetAdHeight();

    private static IApplication? Application() => app_ ?? IApplication.GetCurrentApp();

    private static IJavaObject Bound(IJavaObject? handle) =>
        handle ?? throw new InvalidOperationException("The advertising classes are not bound: AdMobPlugin.Init has not run on the device");

    private static void Command(Action closure)
    {
        IApplication? app = Application();
        if (app == null)
        {
            closure();
            return;
        }
        app.RunOnUiThread(closure, true);
    }

    private static object? Query(IApplication.UIMethod closure)
    {
        IApplication? app = Application();
        return app == null ? closure() : app.RunOnUiThread(closure, true);
    }

    internal static void ResetForTests()
    {
        app_ = null;
        adMobViewClass_ = null;
        interstitialClass_ = null;
    }
}
