using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Platform;

namespace DuvizUrurary.Native;

/// <summary>
/// The banner advertisement's handle. There is one banner per process: the canvas makes it, wraps it here, disposes
/// it when advertising is switched off and makes it again when the screen height changed.
/// </summary>
public class AdMobView
{
    /// <summary>The platform preference (root-folder prefixed) that holds the banner's position code.</summary>
    public const string PositionPreference = "ADMOB_POSITION";

    private static volatile IJavaObject? admob_;
    private static int adHeight_ = -1;

    /// <summary>Wraps the plug-in's banner object.</summary>
    public AdMobView(IJavaObject? admob)
    {
        admob_ = admob;
    }

    /// <summary>The plug-in's banner object, or null once disposed.</summary>
    public static IJavaObject? Banner => admob_;

    public void Start() => AdMobPlugin.Start(admob_);

    public bool IsStart() => AdMobPlugin.IsStart(admob_);

    public bool IsLoad() => AdMobPlugin.IsLoad(admob_);

    /// <summary>Removes the banner from the screen and forgets it.</summary>
    public void Dispose()
    {
        AdMobPlugin.RemoveAdMobView(admob_);
        admob_ = null;
    }

    /// <summary>
    /// The banner band's height in screen pixels at the current resolution: the smart banner's own height (0
    /// without a banner), otherwise 50 density-independent pixels; scaled by the resolution scale. Off the device
    /// there is no banner and no band: 0.
    /// </summary>
    public static int GetAdHeight()
    {
        if (!ZorviPlugin.IsOnDevice())
        {
            return 0;
        }
        if (Config.AD_SIZE == AdSize.SMART_BANNER)
        {
            IJavaObject? banner = admob_;
            adHeight_ = banner != null ? banner.Call<int>("getAdHeight") : 0;
        }
        else if (adHeight_ == -1)
        {
            adHeight_ = (int)(DisplayMetrics.Density * 50f);
        }
        float resolution = IApplication.GetCurrentApp()?.GetResolutionScaleRatio() ?? 100f;
        return (int)((resolution * adHeight_ / 100f) + 0.01f);
    }

    /// <summary>
    /// Stores the banner's position code for the plug-in and removes the canvas's banner, so that its next banner
    /// update makes a new one there.
    /// </summary>
    public static void SetAdmobPosition(int pos)
    {
        ZorviPlugin.PutPreference(PositionPreference, System.Text.Encoding.UTF8.GetBytes(pos.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Canvas.GetInstance().RemoveAdMobView();
    }

    internal static void ResetForTests()
    {
        admob_ = null;
        adHeight_ = -1;
    }
}
