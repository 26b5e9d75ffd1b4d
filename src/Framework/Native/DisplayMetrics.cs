using DuvizUrurary.App;

namespace DuvizUrurary.Native;

/// <summary>
/// The display's metrics, all static: read from the platform when the class is first used and refreshed about once
/// a second by the frame pass. Off the device: density 1.6 (240 dots per inch) and the engine's screen size.
/// </summary>
public class DisplayMetrics
{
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
        var screen = IApplication.GetCurrentApp()?.Engine?.Screen;
        Density = 1.6f;
        DensityDPI = 240;
        HeightPixels = screen?.Height ?? 0;
        WidthPixels = screen?.Width ?? 0;
        ScaledDensity = 1.6f;
        XDPI = 1.6f;
        YDPI = 1.6f;
    }
}
