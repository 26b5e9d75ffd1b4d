namespace DuvizUrurary.Native;

/// <summary>The banner size codes, passed to the plug-in as they stand.</summary>
public static class AdSize
{
    public const int BANNER = 0;
    public const int FULL_BANNER = 1;
    public const int LEADERBOARD = 2;
    public const int MEDIUM_RECTANGLE = 3;
    public const int SMART_BANNER = 4;
    public const int WIDE_SKYSCRAPER = 5;
    public const int SAFEAREA_BANNER = 6;
}
