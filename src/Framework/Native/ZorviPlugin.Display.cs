using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Host;

namespace DuvizUrurary.Native;

/// <summary>
/// Device, display and screen facts: OS level and release, model, tablet, bars and notches, the usable application
/// area and the scale at which the logical screen is drawn into it. Fixed facts are read once and kept; the
/// application size and the per-frame scale ratio are the only caches that are reset.
/// </summary>
public static partial class ZorviPlugin
{
    public const int SAFEAREA_LEFT = 0;
    public const int SAFEAREA_TOP = 1;
    public const int SAFEAREA_RIGHT = 2;
    public const int SAFEAREA_BOTTOM = 3;
    public const int SAFEAREA_MAX = 4;

    /// <summary>The region names, indexed by <see cref="GetRegionIndex"/>.</summary>
    public static readonly IReadOnlyList<string> REGION_NAMES = ["jp", "us", "eu", "asia", "hk", "ko", "tw"];

    private const string BuildClass = "android.os.Build";
    private const string GlesClass = "android.opengl.GLES20";

    // Devices that stop the engine's sound when the application resumes, matched as literal parts of the model text.
    private static readonly string[] SoundStopModels = ["SC-56B", "SM-A226B", "SM-A225F", "SM-A225M", "SCV48", "SC-41A", "SM-A415x"];

    private static int sdk_ = -1;
    private static string? release_;
    private static int isTablet_ = -1;
    private static int systemBarHeight_ = int.MaxValue;
    private static int statusBarHeight_ = int.MaxValue;
    private static int engineVarsion_ = int.MaxValue;
    private static int statusBarPosition_ = int.MaxValue;
    private static int lastCanvasWidth_;
    private static int lastCanvasHeight_;
    private static int appWidth_ = -1;
    private static int appHeight_ = -1;
    private static string? packageName_;
    private static float scaleRatio_;
    private static int scaleRatioReqWidth_;
    private static int scaleRatioReqHeight_;
    private static int scaleRatioAppWidth_;
    private static int scaleRatioAppHeight_;
    private static int scaleRatioFrame_;
    private static float scaleRatioBase_;
    private static Alignment sensorHousingAlignment_ = Alignment.Left;

    /// <summary>The platform's API level: 21 off the device.</summary>
    public static int GetSDK() =>
        CachedQuery(ref sdk_, -1, static () => IsOnDevice() ? Plugin(versionClass_).GetStatic<int>("SDK_INT") : 21);

    /// <summary>The OS release text: "5.0" off the device.</summary>
    public static string GetRelease() =>
        CachedQuery(ref release_, null, static () => IsOnDevice() ? Plugin(versionClass_).GetStatic<string>("RELEASE") ?? "" : "5.0")!;

    /// <summary>The release with everything but digits and dots removed; "7.0" when nothing is left.</summary>
    public static string GetReleaseNumber()
    {
        string release = GetRelease();
        var kept = new System.Text.StringBuilder(release.Length);
        foreach (char c in release)
        {
            if (c is (>= '0' and <= '9') or '.')
            {
                kept.Append(c);
            }
        }
        return kept.Length == 0 ? "7.0" : kept.ToString();
    }

    /// <summary>
    /// The release as a number, first part × 100 + second × 10 + third (4.4.2 gives 442); an empty part counts as 0.
    /// </summary>
    public static int GetReleaseVersionNumber()
    {
        string[] parts = GetReleaseNumber().Split('.');
        int number = Part(0) * 100;
        if (parts.Length >= 2)
        {
            number += Part(1) * 10;
        }
        if (parts.Length >= 3)
        {
            number += Part(2);
        }
        return number;

        int Part(int i) => parts[i].Length == 0 ? 0 : int.Parse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the device is a tablet, asked of the plug-in once; false off the device.</summary>
    public static bool IsTablet() =>
        CachedQuery(ref isTablet_, -1, static () => IsOnDevice() && Utility().CallStatic<bool>("isTablet") ? 1 : 0) == 1;

    /// <summary>The navigation bar's height in game pixels, read once; 0 off the device.</summary>
    public static int GetSystemBarHeight() =>
        CachedQuery(ref systemBarHeight_, int.MaxValue, static () =>
            IsOnDevice() ? ToGamePixels(Utility().CallStatic<int>("getSystemBarHeight")) : 0);

    /// <summary>
    /// The status bar's height in game pixels, computed at every call: 0 on the desktop edition and on API levels
    /// above 25 (nothing stored), for engine versions below 530 and off the device.
    /// </summary>
    public static int GetStatusBarHeight()
    {
        if (NoStatusBar())
        {
            return 0;
        }
        statusBarHeight_ = DirectOrQueued(static () =>
        {
            if (GetEngineVarsion() < 530 || !IsOnDevice())
            {
                return 0;
            }
            float product = Resolution() * Utility().CallStatic<int>("getStatusBarHeight") / 100f;
            int height = (int)(product + 0.01f);
            return float.IsInfinity(product) || height < 0 ? 0 : height;
        });
        return statusBarHeight_;
    }

    /// <summary>The status bar's position code from the plug-in, read once; 0 where there is no status bar.</summary>
    public static int GetStatusBarPosition() =>
        NoStatusBar()
            ? 0
            : CachedQuery(ref statusBarPosition_, int.MaxValue, static () =>
                IsOnDevice() ? Utility().CallStatic<int>("getStatusBarPosition") : 0);

    /// <summary>
    /// The engine's version as a number of its digits up to the first other character, dots skipped: "5.2.9" is 529
    /// and "5.6.7f1" is 567. Computed once, on the calling thread.
    /// </summary>
    /// <exception cref="FormatException">The version text does not start with a digit.</exception>
    public static int GetEngineVarsion()
    {
        if (engineVarsion_ == int.MaxValue)
        {
            engineVarsion_ = ParseEngineVersion(App()?.Engine?.Version ?? EngineVersion.Text);
        }
        return engineVarsion_;
    }

    /// <summary>The digits of a version text up to its first character that is neither a digit nor a dot.</summary>
    /// <exception cref="FormatException">The text does not start with a digit.</exception>
    public static int ParseEngineVersion(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var digits = new System.Text.StringBuilder();
        foreach (char c in version)
        {
            if (c == '.')
            {
                continue;
            }
            if (c is < '0' or > '9')
            {
                break;
            }
            digits.Append(c);
        }
        if (digits.Length == 0)
        {
            throw new FormatException("The engine version \"" + version + "\" does not start with a digit");
        }
        return int.Parse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Switches the full-screen (no status bar) mode: the engine's flag and, on the device, the plug-in's. Nothing
    /// when the game is always full screen (<see cref="Config.FULLSCREEN"/>).
    /// </summary>
    public static void Fullscreen(bool enable)
    {
        if (Config.FULLSCREEN)
        {
            return;
        }
        Command(() =>
        {
            if (App()?.Engine?.Screen is { } screen)
            {
                screen.FullScreen = enable;
            }
            if (IsOnDevice())
            {
                Utility().CallStatic("fullscreen", enable);
            }
        });
    }

    /// <summary>The engine's full-screen flag.</summary>
    public static bool IsFullscreen() => Query(static () => App()?.Engine?.Screen.FullScreen ?? false) is true;

    /// <summary>The screen width; while a text-input panel is open, the width read before it opened.</summary>
    public static int GetWidth() => (int)(Query(static () =>
    {
        if (FepPanel.current == null)
        {
            lastCanvasWidth_ = App()?.Engine?.Screen.Width ?? 0;
        }
        return lastCanvasWidth_;
    }) ?? 0);

    /// <summary>The screen height; while a text-input panel is open, the height read before it opened.</summary>
    public static int GetHeight() => (int)(Query(static () =>
    {
        if (FepPanel.current == null)
        {
            lastCanvasHeight_ = App()?.Engine?.Screen.Height ?? 0;
        }
        return lastCanvasHeight_;
    }) ?? 0);

    /// <summary>The usable application width: the plug-in's in game pixels on the device, else the screen width.</summary>
    public static int GetAppWidth()
    {
        if (Config.ENGINE_EDITOR)
        {
            appWidth_ = -1;
        }
        if (!IsOnDevice())
        {
            // The screen size is a plain read: no need to wait for the main thread, which may not be running frames.
            return appWidth_ = appWidth_ == -1 ? ScreenWidth() : appWidth_;
        }
        return CachedQuery(ref appWidth_, -1, static () => ToGamePixels(Utility().CallStatic<int>("getAppWidth")));
    }

    /// <summary>
    /// The usable application height: the plug-in's in game pixels on the device (the screen's for build type 3 on
    /// API level 26 and above), else the screen height.
    /// </summary>
    public static int GetAppHeight()
    {
        if (Config.ENGINE_EDITOR)
        {
            appHeight_ = -1;
        }
        if (!IsOnDevice())
        {
            return appHeight_ = appHeight_ == -1 ? ScreenHeight() : appHeight_;
        }
        return CachedQuery(ref appHeight_, -1, static () =>
        {
            if ((Config.BUILD_TYPE == Config.BUILDTYPE_SUGO && GetSDK() >= 26))
            {
                return ScreenHeight();
            }
            return ToGamePixels(Utility().CallStatic<int>("getAppHeight"));
        });
    }

    /// <summary>Swaps the cached application size when its orientation no longer matches the screen's.</summary>
    public static void UpdateAppSize()
    {
        if (appWidth_ == -1 || appHeight_ == -1 || App()?.Engine?.Screen is not { } screen)
        {
            return;
        }
        if (appWidth_ < appHeight_ != screen.Width < screen.Height)
        {
            (appWidth_, appHeight_) = (appHeight_, appWidth_);
        }
    }

    /// <summary>Forgets the application size and reads it again.</summary>
    public static void ResetAppSize()
    {
        appWidth_ = -1;
        appHeight_ = -1;
        _ = GetAppWidth();
        _ = GetAppHeight();
    }

    /// <summary>A resolution change took effect: the application size and status bar are read again when asked.</summary>
    public static void ResetResolution()
    {
        appWidth_ = -1;
        appHeight_ = -1;
        statusBarHeight_ = int.MaxValue;
    }

    /// <summary>
    /// The desktop edition's usable screen: at most 2.5 times as wide as high while the screen limit is on, and at
    /// least 4:3 wide.
    /// </summary>
    public static Size GetSteamScreenSize() => SteamScreenSize(ScreenWidth(), ScreenHeight(), IApplication.GetScreenLimit());

    /// <summary>The usable part of a w by h screen (see <see cref="GetSteamScreenSize"/>).</summary>
    public static Size SteamScreenSize(int w, int h, bool limitOn)
    {
        int limit = h * 250 / 100;
        if (w > limit && limitOn)
        {
            return new Size(limit, h);
        }
        if (w < h * 100 / 75)
        {
            return new Size(w, w * 75 / 100);
        }
        return new Size(w, h);
    }

    /// <summary>
    /// The percent at which a logical screen of <paramref name="width"/> by <paramref name="height"/> units fills
    /// the application area, computed once per frame and request. While a text-input panel shrinks the area, the
    /// scale stays that of the area before it opened.
    /// </summary>
    public static float GetScaleRatio(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int frame = IApplication.TotalFrames;

        // Drawing asks many times a frame: the repeated ask compares the cached application size as it stands,
        // which is what the size reads answer once it is set, outside the editor (where they read it afresh).
        int cachedWidth = appWidth_;
        int cachedHeight = appHeight_;
        if (frame == scaleRatioFrame_ && width == scaleRatioReqWidth_ && height == scaleRatioReqHeight_
            && cachedWidth == scaleRatioAppWidth_ && cachedHeight == scaleRatioAppHeight_ && cachedWidth != -1
            && cachedHeight != -1 && !Config.ENGINE_EDITOR)
        {
            return scaleRatio_;
        }
        int appWidth = GetAppWidth();
        int appHeight = GetAppHeight();
        if (width == scaleRatioReqWidth_ && height == scaleRatioReqHeight_ && appWidth == scaleRatioAppWidth_
            && appHeight == scaleRatioAppHeight_ && frame == scaleRatioFrame_)
        {
            return scaleRatio_;
        }
        scaleRatioFrame_ = frame;
        int d = Config.LANDSCAPE_GAME ? height : width;
        if (FepPanel.current != null && scaleRatioBase_ > 0)
        {
            return (float)(d * 100) / scaleRatioBase_;
        }
        scaleRatioReqWidth_ = width;
        scaleRatioReqHeight_ = height;
        scaleRatioAppWidth_ = appWidth;
        scaleRatioAppHeight_ = appHeight;
        scaleRatio_ = IsOnDevice() ? QueuedRawScaleRatio(width, height) : RawScaleRatio(width, height);
        scaleRatioBase_ = (float)(d * 100.0 / scaleRatio_);
        return scaleRatio_;
    }

    /// <summary>The application's package name: the plug-in's on the device, "" elsewhere.</summary>
    public static string GetPackageName() =>
        CachedQuery(ref packageName_, null, static () => IsOnDevice() ? Utility().CallStatic<string>("getPackageName") ?? "" : "")!;

    public static float Get_iOSVersionF() => 0f;

    public static string Get_iOSVersionS() => "Unknown";

    /// <summary>The charging state (2 charging) and the battery level; two zeros off the device.</summary>
    public static int[] GetBatteryInfo() =>
        Query(static () => IsOnDevice() ? Utility().CallStatic<int[]>("getBatteryInfo") : new int[2]) as int[] ?? new int[2];

    /// <summary>Whether the GPU offers a 24-bit depth buffer: asked of the GL extensions on the device, true elsewhere.</summary>
    public static bool SupportsDepth24() => Query(static () =>
    {
        if (!IsOnDevice())
        {
            return true;
        }
        var gles = App()!.Engine!.Android.GetClass(GlesClass);
        using (gles)
        {
            string? extensions = gles.CallStatic<string>("glGetString", gles.GetStatic<int>("GL_EXTENSIONS"));
            return extensions?.Contains("GL_OES_depth24", StringComparison.OrdinalIgnoreCase) == true;
        }
    }) is true;

    /// <summary>The device model: the platform's on the device, "Editor" in the editor, else "Android".</summary>
    public static string GetModel() => Query(static () =>
    {
        if (IsOnDevice())
        {
            using var build = App()!.Engine!.Android.GetClass(BuildClass);
            return build.GetStatic<string>("MODEL") ?? "";
        }
        return Config.ENGINE_EDITOR ? "Editor" : "Android";
    }) as string ?? "";

    public static bool IsWeakDrawDevice() => false;

    public static bool IsWeakDrawDevice(string[]? devNG)
    {
        _ = devNG;
        return false;
    }

    /// <summary>Whether the device stops the engine's sound on resume, by its model text.</summary>
    public static bool IsDeviceSoundStopOnResume() => IsSoundStopModel(Config.GetPlatform());

    /// <summary>Whether the model text holds one of the listed models, literally.</summary>
    internal static bool IsSoundStopModel(string? model) =>
        model != null && SoundStopModels.Any(m => model.Contains(m, StringComparison.Ordinal));

    /// <summary>The language and country codes; always Japanese, Japan.</summary>
    public static string[] GetLanguageCode(bool reCheck)
    {
        _ = reCheck;
        return ["ja", "JP"];
    }

    /// <summary>
    /// Whether the screen has a notch: the one model known for it, or in the editor a 1125 by 2436 screen while
    /// it is not being captured.
    /// </summary>
    public static bool IsBezelless()
    {
        if (GetModel() == "CPH1851")
        {
            return true;
        }
        return Config.ENGINE_EDITOR && (long)ScreenWidth() * ScreenHeight() == 2740500
            && FormManagerBase.GetInstance()?.IsCapturing != true;
    }

    /// <summary>The insets (left, top, right, bottom) of a notched screen, or null without a notch.</summary>
    public static int[]? GetSafeArea(bool asymmetrical)
    {
        _ = asymmetrical;
        if (!IsBezelless())
        {
            return null;
        }
        return ScreenWidth() < ScreenHeight() ? [0, 44, 0, 34] : [44, 0, 44, 21];
    }

    /// <summary>The screen edge that holds the camera notch.</summary>
    public static Alignment GetSensorHousing()
    {
        if (!IsBezelless())
        {
            return Alignment.None;
        }
        if (ScreenHeight() >= ScreenWidth())
        {
            return Alignment.Top;
        }
        if (Config.ENGINE_EDITOR)
        {
            return sensorHousingAlignment_;
        }
        return App()?.Engine?.Screen.Orientation == ScreenOrientation.LandscapeLeft ? Alignment.Left : Alignment.Right;
    }

    /// <summary>Flips the editor's emulated notch side between left and right.</summary>
    public static void FlipSensorHousing() =>
        sensorHousingAlignment_ = sensorHousingAlignment_ == Alignment.Left ? Alignment.Right : Alignment.Left;

    public static int GetRegionIndex() => 0;

    public static string GetRegionName() => REGION_NAMES[GetRegionIndex()];

    public static int IsPB() => 0;

    /// <summary>A device-pixel value in game pixels at the current resolution scale: trunc(r × v / 100 + 0.01).</summary>
    internal static int ToGamePixels(int value) => (int)((Resolution() * value / 100f) + 0.01f);

    private static float Resolution() => App()?.GetResolutionScaleRatio() ?? 100f;

    private static bool NoStatusBar() =>
        Config.APPLI_TYPE == Config.APPLITYPE_STEAM || (IsOnDevice() && GetSDK() > 25);

    private static int ScreenWidth() => App()?.Engine?.Screen.Width ?? 0;

    private static int ScreenHeight() => App()?.Engine?.Screen.Height ?? 0;

    // Apart from its caller, whose cached answer is asked many times a frame: a closure over the caller's arguments
    // would be made at every call, cached or not.
    private static float QueuedRawScaleRatio(int width, int height) => DirectOrQueued(() => RawScaleRatio(width, height));

    private static float RawScaleRatio(int width, int height)
    {
        if (!IsOnDevice())
        {
            return (float)Math.Min(GetAppWidth() * 100.0 / width, GetAppHeight() * 100.0 / height);
        }
        int offset = Config.ADMOB_ENABLE ? -AdMobPlugin.GetAdHeight() : 0;
        return Utility().CallStatic<float>("getScaleRatio", width, height, 0, offset) * Resolution() / 100f;
    }

    private static void ResetDisplayForTests()
    {
        sdk_ = -1;
        release_ = null;
        isTablet_ = -1;
        systemBarHeight_ = int.MaxValue;
        statusBarHeight_ = int.MaxValue;
        engineVarsion_ = int.MaxValue;
        statusBarPosition_ = int.MaxValue;
        lastCanvasWidth_ = 0;
        lastCanvasHeight_ = 0;
        appWidth_ = -1;
        appHeight_ = -1;
        packageName_ = null;
        scaleRatio_ = 0;
        scaleRatioReqWidth_ = 0;
        scaleRatioReqHeight_ = 0;
        scaleRatioAppWidth_ = 0;
        scaleRatioAppHeight_ = 0;
        scaleRatioFrame_ = 0;
        scaleRatioBase_ = 0;
        sensorHousingAlignment_ = Alignment.Left;
    }
}
