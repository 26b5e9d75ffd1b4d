using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.RegularExpressions;
using DuvizUrurary.App;

namespace DuvizUrurary.Util;

using Language = DuvizUrurary.Language.Language;

/// <summary>The platforms the configuration knows; <see cref="x86"/> is the desktop.</summary>
public enum Platforms
{
    Android = 0,
    iOS = 1,
    NSwitch = 2,
    PS4 = 3,
    x86 = 4,
}

/// <summary>
/// The framework's process-wide configuration: static keys with framework defaults, replaced at start-up by the
/// game's configuration class (a subclass that declares static fields of the same names) through
/// <see cref="Create"/>, then completed with the server addresses by <see cref="Init"/>. Keys are plain static
/// fields, written on the main thread during start-up and read from any thread afterwards without locks.
/// </summary>
/// <remarks>
/// The defaults are developer defaults. Developer-only values (the debug user id, the advertising test unit) come
/// from <see cref="DeveloperSettings"/> and stay only while <see cref="DEBUG"/> is on. Requests go over https to
/// every host that is not this machine (<see cref="UsesHttps"/>); the transport keeps certificate validation on.
/// </remarks>
public partial class Config
{
    // Application types.
    public const int APPLITYPE_DOCOMO = 0;
    public const int APPLITYPE_SOFTBANK = 1;
    public const int APPLITYPE_ANDROID = 2;
    public const int APPLITYPE_IPHONE = 3;
    public const int APPLITYPE_STEAM = 4;

    // Build types.
    public const int BUILDTYPE_NORMAL = 0;
    public const int BUILDTYPE_AMAZON = 1;
    public const int BUILDTYPE_AU = 2;
    public const int BUILDTYPE_SUGO = 3;
    public const int BUILDTYPE_HATCH = 4;
    public const int BUILDTYPE_ARCADE = 5;

    // Values of SAFEAREA_TYPE_BOTTOM.
    public const int SAFEAREA_B_NONE = 0;
    public const int SAFEAREA_B_PORTRAIT = 1;
    public const int SAFEAREA_B_LANDSCAPE = 2;
    public const int SAFEAREA_B_ALL = 3;

    // Server hosts. The maker's servers are configuration: a set-up that runs its own servers replaces the keys
    // that Init derives from these.
    internal const string PortalHost = "https://portal.example.com";
    internal const string PackageFolder = "Rw3nKq8z";
    internal const string AppPageHost = "https://apps.example.com/";
    internal const string AccountServerDev = "https://account-dev.example.com";
    internal const string AccountServer = "https://account.example.com";
    internal const string ServiceServerDev = "https://service-dev.example.com/";
    internal const string NotificationServer = "https://notify.example.com/";
    internal const string CampaignPageDev = "https://campaign-dev.example.com/";
    internal const string CampaignPage = "https://campaign.example.com/";
    internal const string DesktopStorePage = "https://store.example.com/developer/";

    /// <summary>The web address of the Android store, before its "/store/apps/details?id=" page path.</summary>
    public static string URL_ANDROID_STORE = "https://play.example.com";

    /// <summary>The web address of the iOS store, before its "/app/id" page path.</summary>
    public static string URL_IOS_STORE = "https://apps-ios.example.com";

    /// <summary>The maker's application portal, whose review page <c>Canvas.JumpReview</c> opens.</summary>
    public static string URL_APP_PORTAL = AppPageHost;

    /// <summary>The maker's web site, under which the stock privacy and payment-services pages lie.</summary>
    public static string URL_MAKER_SITE = PortalHost + "/";

    // ---- Application identity and build ----

    /// <summary>Application type (<c>APPLITYPE_</c>): selects address rules and file extension mapping.</summary>
    public static int APPLI_TYPE = APPLITYPE_ANDROID;
    public static int BUILD_TYPE = BUILDTYPE_NORMAL;
    /// <summary>Application version number sent to the servers.</summary>
    public static int APPLI_VERSION = 100;
    /// <summary>Product id: part of server paths and queries.</summary>
    public static int PID = 25;
    public static string PID_NAME = "cGlk";
    /// <summary>Application name: the file name of the package address.</summary>
    public static string APPLI_NAME = "qz_android_ja";
    public static string APPLI_TITLE = "";
    /// <summary>Store application id handed to the platform plug-in.</summary>
    public static string? APP_ID = null;
    public static string MAINPRODUCT_ID = "";
    public static string BUILD_TIMESTAMP = "";
    /// <summary>Root folder of the storage and prefix of preference keys.</summary>
    public static string ROOT_FOLDER = "";
    public static string OLD_SAVENAME = "";
    /// <summary>Query text inserted into the derived script addresses.</summary>
    public static string? CGI_COMMON_QUERY = null;
    public static string OUTPUT_CSV_NAME = "output";
    public static string CSV_ID = "";
    public static string CSV_NAMES = "";

    // ---- Server addresses and transport ----

    /// <summary>Network allowed; when false every HTTP request fails.</summary>
    public static bool INTERNET = true;
    /// <summary>Rewrite addresses to https; hosts on this machine stay as given (see <see cref="UsesHttps"/>).</summary>
    public static bool HTTPS = true;
    public static bool POST_MARK = true;
    /// <summary>Log each request address when <see cref="PRINT"/> is on (query values redacted, <see cref="Log.TraceUrl"/>).</summary>
    public static bool TRACE_URL = true;
    /// <summary>The base addresses of the development and public common servers, each ending in "/".</summary>
    public static string COM_DEV = "";
    public static string COM_PUB = "";
    /// <summary>A rental-server domain whose virtual hosts the developer is warned about at start (see <see cref="DuvizUrurary.Account.ZorviBase.Start"/>); empty for none.</summary>
    public static string HOST_WARNING_DOMAIN = "";
    public static string ZORVI_ACOUNT_SERVER = AccountServerDev + "/web/";
    public static string NUMB_SERVER = AccountServerDev + "/ncmb/";
    public static string ZORVI_NOTIFICATION_SERVER = ServiceServerDev + "android/notification/cgi/";
    public static string? URL_PACKAGE = null;
    public static string? URL_REGIST = null;
    public static string? URL_RANKING = null;
    public static string? URL_REGIST_SCORE = null;
    public static string? URL_GET_SCORE = null;
    public static string? URL_DATA = null;
    public static string? URL_SITE = null;
    public static string? URL_SP = null;
    public static string? URL_PHP = null;
    public static string? URL_REVIEW = null;
    public static string? URL_VERSIONUP = null;

    // ---- Language and text ----

    /// <summary>Fixed base language: -1 follow the device, 0 Japanese, 1 English.</summary>
    public static int LANGUAGE = -1;
    public static bool TRANSLATE = true;
    public static bool LANG_EN_ENABLE = true;
    public static bool LANG_CN_ENABLE = true;
    public static bool LANG_TW_ENABLE = true;
    public static bool LANG_KR_ENABLE = true;
    public static bool LANG_TH_ENABLE = true;
    public static bool LANG_FR_ENABLE = true;
    public static bool LANG_DE_ENABLE = true;
    public static bool LANG_IT_ENABLE = true;
    public static bool LANG_ES_ENABLE = true;
    public static bool LANG_PT_ENABLE = true;
    public static bool LANG_RU_ENABLE = true;
    public static bool LANG_AR_ENABLE = true;
    public static bool LANG_HI_ENABLE = true;
    public static bool LANG_TR_ENABLE = true;
    public static bool MULTIPLE_PACKAGE = false;
    public static bool SAVEDATA_LOCALIZE = false;
    public static bool LOCALIZE_FONT_SCALE = true;
    public static bool ASIA_FONT_SCALE = false;
    public static bool MU_VC_APPEND_JA = false;
    public static bool FORM_LANGUAGESELECT = false;
    public static bool GUI_INPUTPANEL = false;
    public static bool GUI_DIALOG = false;

    // ---- Screen, platform and storage ----

    /// <summary>Running as a developer (editor) build.</summary>
    public static bool ENGINE_EDITOR = true;
    public static bool FULLSCREEN = false;
    public static bool LANDSCAPE_GAME = false;
    public static bool SCREEN_ROTATION = false;
    public static bool LOWDEPTH_TEST = false;
    public static int SAFEAREA_TYPE_BOTTOM = SAFEAREA_B_NONE;
    public static int TOUCH_EFFECT_FPS = 0;
    public static bool FAST_LOADER = false;
    public static bool FRAMEWORK = false;
    public static bool USE_FORMEDITOR = false;
    public static bool USE_STEAM = false;
    public static bool ICLOUD = false;
    public static bool ICLOUD_V2 = false;
    public static bool MULTI_USER_ENABLE = false;
    public static bool USE_HEAP_STORAGE = true;
    public static bool USE_MEMORY = true;
    public static bool USE_MEXA_UNIT1 = true;
    public static bool NUMPADCONTROL = false;
    public static bool FAST_BRIGHTNESS = true;
    public static bool LOG_COMPRESS = true;

    // ---- Advertising ----

    public static bool ADMOB_ENABLE = false;
    /// <summary>Banner unit; the developer test unit while <see cref="DEBUG"/> is on, else the game's own.</summary>
    public static string AD_UNIT_ID = DeveloperSettings.AdUnitId;
    public static int AD_SIZE = 0;
    public static int AD_LOCATION = 1;
    public static bool USE_ADVERTISING_ID = false;
    public static bool LOG_TAPJOY = true;
    public static bool LOG_STORE = true;

    // ---- Developer switches ----

    /// <summary>Debug build: development servers, developer toasts, all language packs, developer settings.</summary>
    public static bool DEBUG = true;
    /// <summary><see cref="Log"/> prints.</summary>
    public static bool PRINT = true;
    public static bool PTW = false;
    public static bool COUNT_ENABLE = true;
    public static bool USE_UNUSE_CHECK = true;
    /// <summary>Sign in with the debug user id <see cref="UID"/>; only in a debug build.</summary>
    public static bool DEBUG_UID = true;
    public static string UID = DeveloperSettings.DebugUserId;
    public static bool DEBUG_CMD = true;
    public static bool DEBUG_CMD_DEV = true;
    public static bool DEBUG_SEND_SC = false;
    public static bool SHOW_DEBUG = true;
    public static bool SHOW_FPS = true;
    public static bool SHOW_MEM = false;
    public static bool MUTE_SE = true;
    public static bool FPS_UNLIMITED = false;
    public static bool SHOW_GUIDEPOINT = true;
    public static bool DEBUG_SLOW = true;
    public static bool DEBUG_FAST = true;
    public static bool DEBUG_MONEYUP = true;

    // ---- Statistics, maintained by the drawing and image code ----

    public static int drawImageCount_;
    public static int drawStringCount_;
    public static int drawShapeCount_;
    public static int drawImageArea_;
    public static int drawSourceImageArea_;
    public static int createImageArea_;
    public static int checkCount_;

    // ---- Internal state ----

    /// <summary>The emulated platform in a developer build; -1 for none.</summary>
    internal static int editorPlatform_ = -1;

    /// <summary>Keys that a module booted in place keeps from the application that booted it.</summary>
    internal static readonly string[] SKIP_OVERRIDE_STATIC_FIELD_NAMES =
    [
        "DEBUG", "PTW", "COUNT_ENABLE", "PRINT", "USE_UNUSE_CHECK", "NUMPADCONTROL", "ENGINE_EDITOR", "AD_UNIT_ID",
        "DEBUG_CMD", "DEBUG_SEND_SC", "DEBUG_CMD_DEV", "SHOW_DEBUG", "SHOW_FPS", "SHOW_MEM", "MUTE_SE", "FPS_UNLIMITED",
        "SHOW_GUIDEPOINT", "DEBUG_SLOW", "DEBUG_FAST", "DEBUG_MONEYUP", "MU_VC_APPEND_JA",
    ];

    internal static bool[]? checkVRAM_result;

    internal static string? platform_;

    private static readonly Dictionary<FieldInfo, object?> defaults_;

    static Config()
    {
        defaults_ = [];
        foreach (FieldInfo f in typeof(Config).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if (!f.IsLiteral && !f.IsInitOnly)
            {
                defaults_[f] = f.GetValue(null);
            }
        }
    }

    /// <summary>An instance carries nothing: the game's configuration class derives from this one.</summary>
    public Config()
    {
    }

    /// <summary>The platform: the emulated one in a developer build when one is set, otherwise Android.</summary>
    public static Platforms Platform =>
        ENGINE_EDITOR && editorPlatform_ != -1 ? (Platforms)editorPlatform_ : Platforms.Android;

    /// <summary>
    /// Copies the game's configuration class over the keys: every static field the class itself declares (public or
    /// not, inherited ones excluded), in declaration order, goes into the public key of the same name. A module
    /// booted in place keeps the booting application's developer switches; "APPLI_TYPE" is taken only in a developer
    /// build. No class given: nothing.
    /// </summary>
    /// <exception cref="ArgumentException">A field has a key's name but another type.</exception>
    public static void Create(Type? config)
    {
        if (config == null)
        {
            return;
        }
        USE_FORMEDITOR = IApplication.GetEntryAssembly()?.GetType("MyFormEditor.Random") != null;

        bool root = ApplicationManager.IsRootApplication();
        FieldInfo? appliTypeField = null;
        IEnumerable<FieldInfo> fields = config
            .GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken);
        foreach (FieldInfo field in fields)
        {
            if (!root && SKIP_OVERRIDE_STATIC_FIELD_NAMES.Contains(field.Name))
            {
                continue;
            }
            if (field.Name == "APPLI_TYPE")
            {
                appliTypeField = field;
                continue;
            }
            CopyKey(field);
        }

        if (ENGINE_EDITOR)
        {
            string emulation =
                IApplication.GetCurrentApp()?.Engine?.Preferences.GetString("BUILD_EMULATION", "") ?? "";
            LANGUAGE = emulation switch
            {
                "mu" => -1,
                "ja" => 0,
                "en" => 1,
                _ => LANGUAGE,
            };
            if (BUILD_TIMESTAMP.Length == 0)
            {
                // The editor labels an unstamped build with this machine's wall-clock time: a label for the developer,
                // not game time, so it ignores the injectable clocks.
#pragma warning disable RS0030 // Wall-clock label of an editor run (see above).
                BUILD_TIMESTAMP = DateTime.Now.ToString("yy/M/d HH:mm", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            }
            if (appliTypeField != null)
            {
                CopyKey(appliTypeField);
            }
        }

        if (DEBUG)
        {
            LANG_EN_ENABLE = LANG_CN_ENABLE = LANG_TW_ENABLE = LANG_KR_ENABLE = LANG_TH_ENABLE = true;
            LANG_FR_ENABLE = LANG_DE_ENABLE = LANG_IT_ENABLE = LANG_ES_ENABLE = LANG_PT_ENABLE = true;
            LANG_RU_ENABLE = LANG_AR_ENABLE = LANG_HI_ENABLE = LANG_TR_ENABLE = true;
        }
        ApplyDeveloperSettings();
    }

    /// <summary>
    /// Keeps the developer-only values to debug builds: with <see cref="DEBUG"/> on, empty keys take the
    /// <see cref="DeveloperSettings"/>; with it off, the debug sign-in is switched off and any developer value left
    /// in a key is cleared (a release build must bring its own banner unit).
    /// </summary>
    internal static void ApplyDeveloperSettings()
    {
        if (DEBUG)
        {
            if (string.IsNullOrEmpty(UID))
            {
                UID = DeveloperSettings.DebugUserId;
            }
            if (string.IsNullOrEmpty(AD_UNIT_ID))
            {
                AD_UNIT_ID = DeveloperSettings.AdUnitId;
            }
            return;
        }
        DEBUG_UID = false;
        if (UID == DeveloperSettings.DebugUserId || UID == DeveloperSettings.DefaultDebugUserId)
        {
            UID = "";
        }
        if (AD_UNIT_ID == DeveloperSettings.AdUnitId || AD_UNIT_ID == DeveloperSettings.DefaultAdUnitId)
        {
            AD_UNIT_ID = "";
        }
    }

    private static void CopyKey(FieldInfo source)
    {
        FieldInfo? key = typeof(Config).GetField(source.Name, BindingFlags.Public | BindingFlags.Static);
        if (key == null || key.IsLiteral || key.IsInitOnly)
        {
            return;
        }
        if (key.FieldType != source.FieldType)
        {
            throw new ArgumentException(
                $"the configuration field {source.DeclaringType?.Name}.{source.Name} is a {source.FieldType.Name}, but the key {source.Name} is a {key.FieldType.Name}");
        }
        key.SetValue(null, source.GetValue(null));
    }

    /// <summary>
    /// Derives the server and page addresses; called once by the game state's set-up with the application property
    /// "MIDlet-Jar-URL". For Android, iPhone and the desktop edition the base is the package address on the portal,
    /// which becomes <see cref="URL_PACKAGE"/>; for other types it is <paramref name="sourceUrl"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The base address has no "/" after its host.</exception>
    public static void Init(string? sourceUrl)
    {
        string p = PID.ToString(CultureInfo.InvariantCulture);
        string q = CGI_COMMON_QUERY ?? "";
        bool packaged = APPLI_TYPE is APPLITYPE_ANDROID or APPLITYPE_IPHONE or APPLITYPE_STEAM;
        string baseUrl;
        if (packaged)
        {
            baseUrl = PortalHost + "/" + PackageFolder + "/gm" + p + "/" + APPLI_NAME + ".jar";
            URL_PACKAGE = baseUrl;
        }
        else
        {
            baseUrl = sourceUrl ?? "";
        }

        int lastSlash = baseUrl.LastIndexOf('/');
        string folder = lastSlash < 0 ? "" : baseUrl[..(lastSlash + 1)];
        string hostRoot = HostRoot(folder);
        string scripts = APPLI_TYPE == APPLITYPE_ANDROID ? folder : folder + "../../cgi/";

        URL_REGIST = scripts + "regist.php?" + q + "&pid=" + p;
        URL_RANKING = scripts + "ranking.php?" + q + "&pid=" + p;
        URL_REGIST_SCORE = scripts + "regist_score.php?" + q + "&pid=" + p;
        URL_GET_SCORE = scripts + "get_score.php?" + q + "&pid=" + p;
        URL_DATA = folder + "903/";
        URL_SITE = hostRoot + "?" + q + "&from=gm" + p;
        URL_SP = folder + "save.php?" + q + "&pid=" + p;
        URL_PHP = folder + "php/";

        switch (APPLI_TYPE)
        {
            case APPLITYPE_ANDROID:
                if (BUILD_TYPE == BUILDTYPE_SUGO)
                {
                    URL_SITE = DEBUG ? CampaignPageDev : CampaignPage;
                }
                else
                {
                    string page = PortalHost + "/android/";
                    page += BUILD_TYPE switch
                    {
                        BUILDTYPE_AMAZON => "amazon/",
                        BUILDTYPE_AU => "au/",
                        _ => "",
                    };
                    if (!Language.JapanesePackage())
                    {
                        page += "en/";
                    }
                    URL_SITE = page + "?pid=" + p + "&from=on50";
                }
                break;
            case APPLITYPE_IPHONE:
                URL_SITE = PortalHost + (Language.JapanesePackage() ? "/iphone/" : "/iphone/en/") + "?pid=" + p + "&from=on50";
                break;
            case APPLITYPE_STEAM:
                URL_SITE = DesktopStorePage;
                break;
        }

        URL_REVIEW = AppPageHost + "?gid=" + p + "&action=write-review";

        string account = DEBUG || ActionReplay.Mode != ActionReplay.Modes.None ? AccountServerDev : AccountServer;
        ZORVI_ACOUNT_SERVER = account + "/web/";
        NUMB_SERVER = account + "/ncmb/";
        ZORVI_NOTIFICATION_SERVER = (DEBUG ? ServiceServerDev : NotificationServer) + "android/notification/cgi/";

        if (BUILD_TYPE == BUILDTYPE_HATCH)
        {
            GUI_INPUTPANEL = true;
            GUI_DIALOG = true;
            FORM_LANGUAGESELECT = true;
        }
        if (Platform is Platforms.NSwitch or Platforms.PS4 or Platforms.x86)
        {
            SCREEN_ROTATION = false;
        }
        // A set-up with servers of its own keeps them over the addresses derived here.
        DuvizUrurary.Account.ZorviBase.ApplyServers();
    }

    /// <summary>
    /// The scheme and host of <paramref name="folder"/> followed by "/": everything before the first "/" after the
    /// scheme's "//" (for "http://" that is the first "/" from index 7; "https://" needs one more).
    /// </summary>
    private static string HostRoot(string folder)
    {
        int scheme = folder.IndexOf("//", StringComparison.Ordinal);
        int from = scheme < 0 ? Math.Min(7, folder.Length) : scheme + 2;
        int slash = folder.IndexOf('/', from);
        if (slash < 0)
        {
            throw new ArgumentException($"The address \"{folder}\" has no \"/\" after its host", nameof(folder));
        }
        return folder[..slash] + "/";
    }

    /// <summary>The application property "microedition.platform", read once and cached.</summary>
    public static string? GetPlatform() => platform_ ??= IApplication.GetProperty("microedition.platform");

    /// <summary>For Android, iPhone and the desktop edition every ".gif" becomes ".png", then every ".mld" ".ogg".</summary>
    public static string ConvertExtension(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (APPLI_TYPE is APPLITYPE_ANDROID or APPLITYPE_IPHONE or APPLITYPE_STEAM)
        {
            return file.Replace(".gif", ".png", StringComparison.Ordinal).Replace(".mld", ".ogg", StringComparison.Ordinal);
        }
        return file;
    }

    public static bool IsConsole() => Platform is Platforms.NSwitch or Platforms.PS4 or Platforms.x86;

    public static bool IsPS4() => Platform == Platforms.PS4;

    public static bool IsXbox() => false;

    public static bool IsXboxConsole() => false;

    public static bool IsXboxDesktop() => false;

    /// <summary>In a developer build, whether the operating system's description names a Unix.</summary>
    public static bool IsMacEditor() =>
        ENGINE_EDITOR && Environment.OSVersion.VersionString.ToLowerInvariant().Contains("unix", StringComparison.Ordinal);

    public static bool CheckVRAM()
    {
        checkVRAM_result ??= [false];
        return checkVRAM_result[0];
    }

    /// <summary>
    /// The alphanumeric value of the first line "key = value" of "config.inf" in the folder "Engine" of the user's
    /// application-data folder; null when the file or the line is missing.
    /// </summary>
    public static string? GetConfigValue(string key)
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return GetConfigValue(key, Path.Combine(folder, "Engine", "config.inf"));
    }

    internal static string? GetConfigValue(string key, string file)
    {
        ArgumentNullException.ThrowIfNull(key);
        string[] lines;
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }
            lines = File.ReadAllLines(file);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        var line = new Regex("^ *" + Regex.Escape(key) + " *= *([0-9A-Za-z]+) *$", RegexOptions.CultureInvariant);
        foreach (string text in lines)
        {
            Match m = line.Match(text);
            if (m.Success)
            {
                return m.Groups[1].Value;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether a request to <paramref name="url"/> goes over https: always with <see cref="HTTPS"/> on, except to a
    /// host on this machine (a loopback address, "localhost" or this machine's own name), which keeps its scheme.
    /// </summary>
    public static bool UsesHttps(string? url)
    {
        if (!HTTPS)
        {
            return false;
        }
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Host.Length == 0)
        {
            return true;
        }
        return !IsThisMachine(uri.Host);
    }

    /// <summary>Whether <paramref name="host"/> names this machine: a loopback address, "localhost", or its own name.</summary>
    public static bool IsThisMachine(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        string h = host.Trim().TrimStart('[').TrimEnd(']').TrimEnd('.');
        if (h.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || h.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (IPAddress.TryParse(h, out IPAddress? address))
        {
            if (address.IsIPv4MappedToIPv6)
            {
                address = address.MapToIPv4();
            }
            return IPAddress.IsLoopback(address);
        }
        try
        {
            return h.Equals(Dns.GetHostName(), StringComparison.OrdinalIgnoreCase);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Puts every key back to its framework default (for tests that create configurations in turn).</summary>
    internal static void ResetToDefaults()
    {
        foreach ((FieldInfo field, object? value) in defaults_)
        {
            field.SetValue(null, value is bool[] array ? (bool[])array.Clone() : value);
        }
    }
}
