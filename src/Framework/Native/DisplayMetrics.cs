using DuvizUrurary.App;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The display's metrics, all static: read from the platform when the class is first used and refreshed about once
/// a second by the frame pass. Off the device: density 1.6 (240 dots per inch) and the engine's screen size.
/// </summary>
public class DisplayMetrics
{
    /// <summary>The engine's Android player class, whose static currentActivity is the running activity.</summary>
    public const string PlayerClass = "engine.android.EnginePlayer";

    static DisplayMetrics()
    {
        Update();
    }

    /// <summary>Constructing one only makes sure the class has read the metrics.</summary>
    public DisplayMetrics()
    {
    }

    /// <summary>The display density factor; 1.0 stands for 160 dots per inch.</summary>
    public static float Density { get; set; }

    public static int DensityDPI { get; set; }

    public static int HeightPixels { get; set; }

    public static int WidthPixels { get; set; }

    public static float ScaledDensity { get; set; }

    public static float XDPI { get; set; }

    public static float YDPI { get; set; }

    /// <summary>Reads the metrics again.</summary>
    public static void Update()
    {
        IAndroidBridge? bridge = IApplication.GetCurrentApp()?.Engine?.Android;
        // The device's metrics need the bridge started (its release decides the real-size rule).
        if (ZorviPlugin.IsOnDevice() && bridge != null && ZorviPlugin.BuildVersionClass != null)
        {
            UpdateOnDevice(bridge);
            return;
        }
        var screen = IApplication.GetCurrentApp()?.Engine?.Screen;
        Density = 1.6f;
        DensityDPI = 240;
        HeightPixels = screen?.Height ?? 0;
        WidthPixels = screen?.Width ?? 0;
        ScaledDensity = 1.6f;
        XDPI = 1.6f;
        YDPI = 1.6f;
    }

    private static void UpdateOnDevice(IAndroidBridge bridge)
    {
        var made = new List<IJavaObject>();
        try
        {
            IJavaObject player = Keep(bridge.GetClass(PlayerClass));
            IJavaObject metrics = Keep(bridge.NewObject("android.util.DisplayMetrics"));
            IJavaObject activity = Keep(Required(player.GetStatic<IJavaObject>("currentActivity"), "currentActivity"));
            IJavaObject windows = Keep(Required(activity.Call<IJavaObject>("getWindowManager"), "getWindowManager"));
            IJavaObject display = Keep(Required(windows.Call<IJavaObject>("getDefaultDisplay"), "getDefaultDisplay"));
            IJavaObject point = Keep(bridge.NewObject("android.graphics.Point"));
            display.Call("getMetrics", metrics);
            Density = metrics.Get<float>("density");
            DensityDPI = metrics.Get<int>("densityDpi");
            HeightPixels = ZorviPlugin.ToGamePixels(metrics.Get<int>("heightPixels"));
            WidthPixels = ZorviPlugin.ToGamePixels(metrics.Get<int>("widthPixels"));
            ScaledDensity = metrics.Get<float>("scaledDensity");
            XDPI = metrics.Get<float>("xdpi");
            YDPI = metrics.Get<float>("ydpi");
            // From 4.4 on, full-screen mode hides the bars, so the real size is the one drawn into. The canvas's
            // full-screen state is the engine's flag, read here directly: the class initialisation may run on any
            // thread, and waiting there for the main thread could wait on a main thread that waits for the class.
            if (ZorviPlugin.GetReleaseVersionNumber() >= 440 && IApplication.GetCurrentApp()?.Engine?.Screen.FullScreen == true)
            {
                display.Call("getRealSize", point);
                WidthPixels = ZorviPlugin.ToGamePixels(point.Get<int>("x"));
                HeightPixels = ZorviPlugin.ToGamePixels(point.Get<int>("y"));
            }
        }
        finally
        {
            foreach (IJavaObject o in made)
            {
                o.Dispose();
            }
        }

        IJavaObject Keep(IJavaObject o)
        {
            made.Add(o);
            return o;
        }
    }

    private static IJavaObject Required(IJavaObject? o, string member) =>
        o ?? throw new InvalidOperationException("The platform answered no object for " + member);
}
