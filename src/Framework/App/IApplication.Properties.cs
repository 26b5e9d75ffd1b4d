using DuvizUrurary.Native;

namespace DuvizUrurary.App;

/// <summary>
/// The application's sizes before and after the rendering resolution, the half-resolution percent and the launch
/// arguments.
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
