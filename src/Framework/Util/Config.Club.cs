namespace DuvizUrurary.Util;

/// <summary>The addresses of the maker's club application: its guide pages and the cloud-data server.</summary>
public partial class Config
{
    /// <summary>The maker's portal that serves the club's guide pages, ending in "/"; empty: none is opened.</summary>
    public static string CLUB_PORTAL = PortalHost + "/";

    /// <summary>The host of the maker's cloud-data server.</summary>
    public static string CLUB_CLOUD_SERVER = "";
}
