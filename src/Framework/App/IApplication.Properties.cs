using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Host;

namespace DuvizUrurary.App;

/// <summary>
/// The application's sizes before and after the rendering resolution, the half-resolution percent, the orientation,
/// the device facts and the launch arguments.
/// </summary>
public abstract partial class IApplication
{
    // The launch arguments, split once on first use.
    private string[]? launchArguments_;

    /// <summary>The application's width in pixels as the plug-in reports it; it follows the rendering resolution.</summary>
    public int GetWidth() => ZorviPlugin.GetAppWidth();

    /// <summary>The application's height in pixels as the plug-in reports it; it follows the rendering resolution.</summary>
    public int GetHeight() => ZorviPlugin.GetAppHeight();

    /// <summary>The application's width before the rendering resolution scale.</summary>
    public int GetWidth2() => (int)((GetWidth() * 100f / resolutionScaleRatio_) + 0.01f);

    /// <summary>The application's height before the rendering resolution scale.</summary>
    public int GetHeight2() => (int)((GetHeight() * 100f / resolutionScaleRatio_) + 0.01f);

    /// <summary>
    /// The resolution percent that makes the shorter side the smallest whole multiple of 240 pixels that is at
    /// least half of it; at most 100.
    /// </summary>
    public float GetHalfResolutionScaleRatio() => HalfResolutionScaleRatio(Math.Min(GetWidth2(), GetHeight2()));

    /// <summary>The half-resolution percent for a shorter side of <paramref name="shortSide"/> pixels.</summary>
    public static float HalfResolutionScaleRatio(int shortSide)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(shortSide);
        int c = shortSide * 100 / 480;
        int k = c % 100 == 0 ? c / 100 : (c / 100) + 1;
        return Math.Min(100f, k * 240 * 100f / shortSide);
    }

    // Whether the last orientation asked for lets the engine rotate by itself (the engine has no such value).
    private bool autoOrientation_;

    /// <summary>
    /// The framework orientation code: 0 portrait, 1 landscape right, 2 portrait upside down, 3 landscape left. The
    /// desktop edition's window is always landscape right.
    /// </summary>
    public int GetOrientation()
    {
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM || engine_ == null)
        {
            return 1;
        }
        return autoOrientation_ ? 0 : engine_.Screen.Orientation switch
        {
            ScreenOrientation.PortraitUpsideDown => 2,
            ScreenOrientation.LandscapeLeft => 3,
            ScreenOrientation.LandscapeRight => 1,
            _ => 0,
        };
    }

    /// <summary>
    /// Turns the screen: 0 portrait, 1 or 90 landscape right, 2 or 180 upside down, 3 or 270 landscape left, any
    /// other value automatic rotation. The desktop edition's window keeps its orientation.
    /// </summary>
    public void SetOrientation(int o)
    {
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM || engine_ == null)
        {
            return;
        }
        ScreenOrientation? turned = OrientationOf(o);
        autoOrientation_ = turned == null;
        if (turned is { } fixedOrientation)
        {
            engine_.Screen.Orientation = fixedOrientation;
        }
    }

    /// <summary>The engine orientation of a framework code or angle; null for automatic rotation.</summary>
    public static ScreenOrientation? OrientationOf(int o) => o switch
    {
        0 => ScreenOrientation.Portrait,
        1 or 90 => ScreenOrientation.LandscapeRight,
        2 or 180 => ScreenOrientation.PortraitUpsideDown,
        3 or 270 => ScreenOrientation.LandscapeLeft,
        _ => null,
    };

    /// <summary>Whether the engine may rotate the screen by itself.</summary>
    public bool IsAutoOrientation() => autoOrientation_ && Config.APPLI_TYPE != Config.APPLITYPE_STEAM;

    /// <summary>Back to the orientation recorded at creation.</summary>
    public void ResetOrientation()
    {
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM || engine_ == null)
        {
            return;
        }
        autoOrientation_ = false;
        engine_.Screen.Orientation = defaultOrientation_;
    }

    /// <summary>Whether the screen is on its side: always in the editor and on the desktop edition.</summary>
    public bool IsSide() =>
        Config.ENGINE_EDITOR || Config.APPLI_TYPE == Config.APPLITYPE_STEAM
        || engine_?.Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Whether the device is a tablet; the plug-in is asked once.</summary>
    public bool IsTablet() => ZorviPlugin.IsTablet();

    /// <summary>The system bar's height in game pixels; the plug-in is asked once.</summary>
    public int GetSystemBarHeight() => ZorviPlugin.GetSystemBarHeight();

    /// <summary>The battery level.</summary>
    public int GetBattery() => ZorviPlugin.GetBatteryInfo()[1];

    /// <summary>Whether the battery is charging.</summary>
    public bool IsBatteryCharging() => ZorviPlugin.GetBatteryInfo()[0] == 2;

    /// <summary>The application's package name.</summary>
    public string GetPackageName() => ZorviPlugin.GetPackageName();

    /// <summary>The launch arguments, split once from the plug-in's launch text (there is none off the device).</summary>
    public string[] GetLaunchArguments() => launchArguments_ ??= SplitLaunchArguments(ZorviPlugin.GetLaunchArguments());

    /// <summary>
    /// Splits a launch text at spaces and ideographic spaces outside double quotes. A quoted token is kept as it
    /// stands, spaces and emptiness included; an unquoted token that is blank is dropped.
    /// </summary>
    public static string[] SplitLaunchArguments(string? text)
    {
        if (text == null)
        {
            return [];
        }
        var tokens = new List<string>();
        var pending = new System.Text.StringBuilder();
        bool quoted = false;
        foreach (char c in text)
        {
            if (quoted)
            {
                if (c == '"')
                {
                    tokens.Add(pending.ToString());
                    pending.Clear();
                    quoted = false;
                }
                else
                {
                    pending.Append(c);
                }
            }
            else if (c is ' ' or '\u3000')
            {
                AddUnlessBlank();
            }
            else if (c == '"')
            {
                AddUnlessBlank();
                quoted = true;
            }
            else
            {
                pending.Append(c);
            }
        }
        AddUnlessBlank();
        return [.. tokens];

        void AddUnlessBlank()
        {
            string token = pending.ToString();
            if (token.Trim().Length != 0)
            {
                tokens.Add(token);
            }
            pending.Clear();
        }
    }
}
