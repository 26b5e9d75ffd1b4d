namespace DuvizUrurary.Util;

/// <summary>The page-view analytics' addresses and tracking identifiers; all empty unless the game sets them.</summary>
public partial class Config
{
    /// <summary>The collection endpoint's whole address (its path is "/collect"); empty: no page view is queued or sent.</summary>
    public static string ANALYTICS_URL = "";

    /// <summary>The maker's web site address, sent with every page view.</summary>
    public static string ANALYTICS_SITE_URL = "";

    /// <summary>The framework's tracking identifier (property 1 of the maker's analytics account).</summary>
    public static string ANALYTICS_TRACKING_ID = "";

    /// <summary>The game's own tracking identifier (property 2 of the same account).</summary>
    public static string ANALYTICS_GAME_TRACKING_ID = "";

    /// <summary>The tracking identifier of the language packs chosen.</summary>
    public static string ANALYTICS_LANGUAGE_TRACKING_ID = "";
}
