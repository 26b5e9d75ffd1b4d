using System.Globalization;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// Where the service's servers are when a set-up runs servers of its own (the desktop edition runs one on this
/// machine): one base address for the game, common, coin-log, backup and support servers, applied to the service's
/// settings and the configuration's addresses; the account server's scripts are under "ncmb/" and its pages under
/// "web/" of the same base. The notification server and the analytics endpoint are left empty, which switches those
/// features off. Playing offline without servers leaves the account server empty as well, so nothing is sent.
/// </summary>
public partial class ZorviBase
{
    private static volatile ServerSetup? servers_;

    /// <summary>The development game host the start-up passes to <see cref="Init"/>; empty until configured.</summary>
    public static string DevelopHost { get; set; } = "";

    /// <summary>The public game host the start-up passes to <see cref="Init"/>; empty until configured.</summary>
    public static string PublicHost { get; set; } = "";

    /// <summary>
    /// Whether a network failure of the start sequence's login (no connection, no answer: not a refusal by the
    /// server) switches the service to offline mode and completes the login as offline mode does, so the game plays on
    /// without its servers. Off by default: the failure then ends the start as it is.
    /// </summary>
    public static bool OfflineOnStartFailure { get; set; }

    /// <summary>The servers in use, or null when the configuration's own addresses stand.</summary>
    public static ServerSetup? Servers
    {
        get => servers_;
        set
        {
            servers_ = value;
            ApplyServers();
        }
    }

    /// <summary>The game's site page and the application portal's folder under the game server's root.</summary>
    public const string SitePage = "site.html";
    public const string AppPortalPage = "apps/";

    /// <summary>
    /// Writes <see cref="Servers"/> into the settings and the configuration again; the configuration's start-up calls
    /// it after deriving its own addresses, which would otherwise replace these.
    /// </summary>
    public static void ApplyServers()
    {
        ServerSetup? setup = servers_;
        if (setup == null)
        {
            if (OfflineMode)
            {
                Config.ZORVI_ACOUNT_SERVER = "";
                Config.NUMB_SERVER = "";
                // No server serves the club's guide: the home draws no plate that would lead nowhere.
                Config.CLUB_PORTAL = "";
                ZorviClub.Forget();
            }
            return;
        }
        string root = setup.BaseUrl;
        DevelopHost = root;
        PublicHost = root;
        BackupServer = root;
        CoinLogServer = root;
        SupportServer = root + "sp";
        SupportFolder = setup.SupportFolder;
        Config.COM_DEV = root;
        Config.COM_PUB = root;
        // The game's own pages (the terms and the privacy policy) come from the game server too.
        Config.URL_MAKER_SITE = root;
        // So do the other pages a link opens (the game's site, the club's guide, the review page), none of them on a
        // host that is not there.
        Config.URL_SITE = root + SitePage;
        Config.CLUB_PORTAL = root;
        Config.URL_APP_PORTAL = root + AppPortalPage;
        Config.URL_REVIEW = Config.URL_APP_PORTAL + "?gid=" + Config.PID.ToString(CultureInfo.InvariantCulture) + "&action=write-review";
        ZorviClub.Forget();
        Config.URL_SP = root + "sp/" + setup.SupportFolder + "/save.php?pid=" + Config.PID.ToString(CultureInfo.InvariantCulture);
        // The game's own score requests go to the game server's scripts, with the plain product query.
        string pid = Config.PID.ToString(CultureInfo.InvariantCulture);
        string scores = root + "gm" + pid + "/";
        string query = "?" + (Config.CGI_COMMON_QUERY ?? "") + "&pid=" + pid;
        Config.URL_REGIST_SCORE = scores + "cgi/regist_score.php" + query;
        Config.URL_GET_SCORE = scores + "cgi/get_score.php" + query;
        Config.URL_RANKING = scores + "cgi/ranking.php" + query;
        Config.URL_DATA = scores + "903/";
        Config.ZORVI_ACOUNT_SERVER = root + "web/";
        Config.NUMB_SERVER = root + "ncmb/";
        Config.ZORVI_NOTIFICATION_SERVER = "";
        Config.ANALYTICS_URL = "";
    }

    /// <summary>
    /// A network failure of a request, as opposed to the server's own refusal ("NG", a <see cref="ZorviException"/>)
    /// or a reply that cannot be read.
    /// </summary>
    internal static bool IsNetworkFailure(Exception e) => e is IOException and not EOFException;

    /// <summary>The login step of <see cref="Start"/>, falling back to offline mode when that is set up and the network failed.</summary>
    private void StartLogin(bool retry)
    {
        try
        {
            ConnectLogin(false, retry);
        }
        catch (IOException e) when (OfflineOnStartFailure && !OfflineMode && IsNetworkFailure(e))
        {
            Log.Info("[ZorviBase.Start] the server cannot be reached, playing offline: " + e.Message);
            SetOfflineMode(true);
            ConnectLogin(false, false);
        }
    }

    /// <summary>The servers' common base address (ending in "/") and the support server's hidden folder.</summary>
    public sealed class ServerSetup
    {
        public ServerSetup(string baseUrl, string supportFolder)
        {
            ArgumentNullException.ThrowIfNull(baseUrl);
            ArgumentNullException.ThrowIfNull(supportFolder);
            BaseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
            SupportFolder = supportFolder;
        }

        public string BaseUrl { get; }

        public string SupportFolder { get; }
    }

    private static void ResetServers()
    {
        servers_ = null;
        DevelopHost = "";
        PublicHost = "";
        OfflineOnStartFailure = false;
    }
}
