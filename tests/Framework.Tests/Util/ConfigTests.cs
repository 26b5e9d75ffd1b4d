/*
 * Tests the static Config class across its life: Create copies a game configuration into it, Init
 * derives addresses and switches from the result, and the query methods answer from the current
 * fields. The Config subclasses at the top serve as inputs to Create, and the emulation tests run
 * Create inside a TestHost so that it can reach the engine's preferences. Tests write static
 * fields directly, then call one step and read Config back. The four test classes share one
 * collection, so xUnit does not run them in parallel over that static state.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Util;

#pragma warning disable CS0414, IDE0051, CA1823 // The game configurations are read by reflection.

/// <summary>A game configuration in the manner of the game's own: static fields named after the keys.</summary>
internal sealed class QuietGameConfig : Config
{
    /// <summary>
    /// PRINT and ENGINE_EDITOR normally replace the defaults of true, but are ignored when the
    /// module is booted inside a running application; the creation tests cover both outcomes.
    /// </summary>
    public static new bool PRINT = false;
    public static new bool ENGINE_EDITOR = false;
    /// <summary>
    /// Differs from the Android default on purpose: with the editor switched off above, the tests
    /// can show that this value is not taken over.
    /// </summary>
    public static new int APPLI_TYPE = APPLITYPE_IPHONE;
    /// <summary>
    /// Loses to the debug rule, as this class does not set DEBUG and a debug build turns the
    /// languages on.
    /// </summary>
    public static new bool LANG_DE_ENABLE = false;
    /// <summary>
    /// The lookup has to include private fields, since the tests expect this 318 to arrive in
    /// Config.PID.
    /// </summary>
    private static new int PID = 318;
    /// <summary>
    /// Matches no field in Config; Create must ignore it rather than fail or look for a place to
    /// put it.
    /// </summary>
    public static string NOT_A_KEY = "ignored";
}

/// <summary>
/// Does not name ENGINE_EDITOR, which therefore stays true; that is what lets the iPhone type below
/// reach Config.
/// </summary>
internal sealed class EditorGameConfig : Config
{
    public static new int APPLI_TYPE = APPLITYPE_IPHONE;
    public static new string BUILD_TIMESTAMP = "";
}

/// <summary>
/// Turning DEBUG off is what makes the language choice below hold and keeps developer values out.
/// </summary>
internal sealed class ReleaseGameConfig : Config
{
    public static new bool DEBUG = false;
    public static new bool LANG_DE_ENABLE = false;
}

/// <summary>
/// A release configuration with its own id and advertising unit, used to show that Create does not
/// replace them when DEBUG is off.
/// </summary>
internal sealed class ReleaseWithUnitConfig : Config
{
    public static new bool DEBUG = false;
    public static new string AD_UNIT_ID = "ca-app-pub-1/2";
    public static new string UID = "player-set";
}

internal sealed class DebugWithoutIdsConfig : Config
{
    public static new string UID = "";
    public static new string AD_UNIT_ID = "";
}

internal sealed class StampedConfig : Config
{
    public static new string BUILD_TIMESTAMP = "24/1/2 03:04";
}

internal sealed class MistypedConfig : Config
{
    /// <summary>
    /// Same name as the int field in Config but another type, which makes the copy fail.
    /// </summary>
    public static new string PID = "318";
}

#pragma warning restore CS0414, IDE0051, CA1823

[Collection(FrameworkGlobals.Name)]
public class ConfigCreateTests : FrameworkStateTest
{
    /// <summary>
    /// Covers a plain copy by name: three keys take the game's values, and the name unknown to
    /// Config causes no error.
    /// </summary>
    [Fact]
    public void TheGameConfigurationReplacesTheKeysByName()
    {
        Config.Create(typeof(QuietGameConfig));
        Assert.False(Config.PRINT);
        Assert.False(Config.ENGINE_EDITOR);
        Assert.Equal(318, Config.PID);
        Assert.Null(typeof(Config).GetField("NOT_A_KEY"));
    }

    /// <summary>
    /// Null is a valid argument and means that there is nothing to copy, so the defaults, PRINT
    /// true and PID 25, remain.
    /// </summary>
    [Fact]
    public void NoConfigurationChangesNothing()
    {
        Config.Create(null);
        Assert.True(Config.PRINT);
        Assert.Equal(25, Config.PID);
    }

    [Fact]
    public void AModuleBootedInPlaceKeepsTheBootingApplicationsDeveloperSwitches()
    {
        // A set currentAssembly_ stands for an application that is already running. Its PRINT and
        // ENGINE_EDITOR survive the false values of the game configuration, but PID still changes
        // to 318, so only some keys are protected.
        ApplicationManager.currentAssembly_ = typeof(ConfigCreateTests).Assembly;
        Config.Create(typeof(QuietGameConfig));
        Assert.True(Config.PRINT);
        Assert.True(Config.ENGINE_EDITOR);
        Assert.Equal(318, Config.PID);
    }

    /// <summary>
    /// The configuration asks for the iPhone type, but it also sets ENGINE_EDITOR to false, and
    /// outside the editor that request is dropped.
    /// </summary>
    [Fact]
    public void OutsideTheEditorTheApplicationTypeStaysAndroid()
    {
        Config.Create(typeof(QuietGameConfig));
        Assert.Equal(Config.APPLITYPE_ANDROID, Config.APPLI_TYPE);
        Assert.Equal("", Config.BUILD_TIMESTAMP);
    }

    [Fact]
    public void InTheEditorTheApplicationTypeIsCopiedAndTheBuildTimeFilledIn()
    {
        Config.Create(typeof(EditorGameConfig));
        Assert.Equal(Config.APPLITYPE_IPHONE, Config.APPLI_TYPE);
        // Checks only the shape of the stamp, since the time changes from run to run: two-digit
        // year, month and day of one or two digits, then hours and minutes with two digits each.
        Assert.Matches(@"^\d\d/\d{1,2}/\d{1,2} \d\d:\d\d$", Config.BUILD_TIMESTAMP);
    }

    /// <summary>
    /// A stamp supplied by the configuration comes through as written, although this class leaves
    /// the editor switch on and the editor would otherwise fill in a time.
    /// </summary>
    [Fact]
    public void AGivenBuildTimeIsKept()
    {
        Config.Create(typeof(StampedConfig));
        Assert.Equal("24/1/2 03:04", Config.BUILD_TIMESTAMP);
    }

    [Fact]
    public void ADebugBuildOffersEveryLanguage()
    {
        // Cleared beforehand so that the default cannot hide a missing step: Create itself has to
        // set it back to true, against the false in QuietGameConfig.
        Config.LANG_DE_ENABLE = false;
        Config.Create(typeof(QuietGameConfig));
        Assert.True(Config.LANG_DE_ENABLE);
        Assert.True(Config.LANG_TR_ENABLE);
    }

    /// <summary>
    /// German stays off as the configuration asks, and English, which it does not mention, keeps
    /// its default of true.
    /// </summary>
    [Fact]
    public void AReleaseBuildKeepsItsLanguageChoice()
    {
        Config.Create(typeof(ReleaseGameConfig));
        Assert.False(Config.LANG_DE_ENABLE);
        Assert.True(Config.LANG_EN_ENABLE);
    }

    /// <summary>
    /// Creation does not convert or skip the text value for the int key; the caller gets an
    /// ArgumentException.
    /// </summary>
    [Fact]
    public void AKeyOfAnotherTypeFailsWithAnArgumentError()
    {
        Assert.Throws<ArgumentException>(() => Config.Create(typeof(MistypedConfig)));
    }

    [Fact]
    public void DeveloperValuesAreActiveInADebugBuild()
    {
        // Guards the assumption of this test: the developer id and unit are filled in only because
        // DEBUG is true before Create and EditorGameConfig does not change it.
        Assert.True(Config.DEBUG);
        Config.Create(typeof(EditorGameConfig));
        Assert.True(Config.DEBUG_UID);
        Assert.Equal(DeveloperSettings.DefaultDebugUserId, Config.UID);
        Assert.Equal(DeveloperSettings.DefaultAdUnitId, Config.AD_UNIT_ID);
    }

    [Fact]
    public void DeveloperValuesFillEmptyKeysFromTheSettings()
    {
        // Create reads DeveloperSettings while it runs, so the assignments have to come first.
        // Changed settings take the place of DefaultDebugUserId and DefaultAdUnitId, which the
        // test before this one expects.
        DeveloperSettings.DebugUserId = "devUser01";
        DeveloperSettings.AdUnitId = "ca-app-pub-9/9";
        Config.Create(typeof(DebugWithoutIdsConfig));
        Assert.Equal("devUser01", Config.UID);
        Assert.Equal("ca-app-pub-9/9", Config.AD_UNIT_ID);
    }

    [Fact]
    public void AReleaseBuildCarriesNoDeveloperValues()
    {
        Config.Create(typeof(ReleaseGameConfig));
        Assert.False(Config.DEBUG_UID);
        Assert.Equal("", Config.UID);
        Assert.Equal("", Config.AD_UNIT_ID);
    }

    /// <summary>
    /// The counterpart of the developer tests: with DEBUG false, the values from
    /// ReleaseWithUnitConfig stay and DEBUG_UID is off.
    /// </summary>
    [Fact]
    public void AReleaseBuildKeepsItsOwnUnitAndId()
    {
        Config.Create(typeof(ReleaseWithUnitConfig));
        Assert.False(Config.DEBUG_UID);
        Assert.Equal("player-set", Config.UID);
        Assert.Equal("ca-app-pub-1/2", Config.AD_UNIT_ID);
    }

    /// <summary>
    /// Create is not called here, so these are the starting values on which the other creation
    /// tests build.
    /// </summary>
    [Fact]
    public void DeveloperSwitchesKeepTheirDefaults()
    {
        Assert.True(Config.DEBUG);
        Assert.True(Config.PRINT);
        Assert.True(Config.TRACE_URL);
        Assert.True(Config.HTTPS);
    }
}

/// <summary>The editor's build emulation preference is read from the engine's store during creation.</summary>
[Collection(FrameworkGlobals.Name)]
public class ConfigEmulationTests : FrameworkStateTest
{
    /// <summary>
    /// The stored codes mu, ja and en map to -1, 0 and 1. A code outside the list and a preference
    /// that was never stored both leave the language as it was.
    /// </summary>
    [Theory]
    [InlineData("mu", -1)]
    [InlineData("ja", 0)]
    [InlineData("en", 1)]
    [InlineData("xx", 5)]
    [InlineData(null, 5)]
    public void BuildEmulationSetsTheLanguage(string? emulation, int expected)
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        if (emulation != null)
        {
            host.Engine.Preferences.SetString("BUILD_EMULATION", emulation);
        }
        // 5 is none of the mapped numbers, so an untouched language can be told apart from one
        // that was set to 0 or 1.
        Config.LANGUAGE = 5;
        // Create runs through the host, after the preference is stored, because it reads the
        // engine's store during the call.
        host.Invoke(() => Config.Create(typeof(EditorGameConfig)));
        Assert.Equal(expected, Config.LANGUAGE);
    }

    /// <summary>
    /// The configuration class does not mention USE_FORMEDITOR, so the true value must come from
    /// what Create finds for itself while the host is running.
    /// </summary>
    [Fact]
    public void AFormEditorInTheGameModuleIsNoticed()
    {
        var app = new TestApplication();
        using var host = new TestHost(app);
        host.Invoke(() => Config.Create(typeof(EditorGameConfig)));
        Assert.True(Config.USE_FORMEDITOR);
    }
}

[Collection(FrameworkGlobals.Name)]
public class ConfigInitTests : FrameworkStateTest
{
    /// <summary>
    /// The last part is gm followed by PID, so this constant fits only tests that leave PID at 25.
    /// </summary>
    private const string Folder = Config.PortalHost + "/Rw3nKq8z/gm25/";

    /// <summary>
    /// Null is enough as a source address here, because the Android edition builds everything from
    /// the portal constant and PID. The script addresses end in the query with the pid, while the
    /// data and php folders carry no query.
    /// </summary>
    [Fact]
    public void AndroidAddressesComeFromThePackageFolder()
    {
        Config.Init(null);
        Assert.Equal(Folder + "qz_android_ja.jar", Config.URL_PACKAGE);
        Assert.Equal(Folder + "save.php?&pid=25", Config.URL_SP);
        Assert.Equal(Folder + "regist.php?&pid=25", Config.URL_REGIST);
        Assert.Equal(Folder + "ranking.php?&pid=25", Config.URL_RANKING);
        Assert.Equal(Folder + "regist_score.php?&pid=25", Config.URL_REGIST_SCORE);
        Assert.Equal(Folder + "get_score.php?&pid=25", Config.URL_GET_SCORE);
        Assert.Equal(Folder + "903/", Config.URL_DATA);
        Assert.Equal(Folder + "php/", Config.URL_PHP);
        Assert.Equal(Config.AppPageHost + "?gid=25&action=write-review", Config.URL_REVIEW);
    }

    /// <summary>
    /// Both inputs must be set before Init, which puts them together once: the query lands before
    /// &amp;pid=318, and the folder name changes to gm318.
    /// </summary>
    [Fact]
    public void TheCommonQueryGoesIntoEveryScriptAddress()
    {
        Config.CGI_COMMON_QUERY = "k=v";
        Config.PID = 318;
        Config.Init(null);
        Assert.Equal(Config.PortalHost + "/Rw3nKq8z/gm318/save.php?k=v&pid=318", Config.URL_SP);
    }

    [Theory]
    [InlineData("http://host.test/a/b/app.jar", "http://host.test/a/b/../../cgi/regist.php?&pid=25", "http://host.test/?&from=gm25")]
    [InlineData("https://host.test/a/app.jar", "https://host.test/a/../../cgi/regist.php?&pid=25", "https://host.test/?&from=gm25")]
    public void KeypadTypesDeriveFromTheSourceAddress(string source, string regist, string site)
    {
        Config.APPLI_TYPE = Config.APPLITYPE_DOCOMO;
        Config.Init(source);
        Assert.Null(Config.URL_PACKAGE);
        Assert.Equal(regist, Config.URL_REGIST);
        Assert.Equal(site, Config.URL_SITE);
    }

    /// <summary>
    /// Unlike Android, these editions depend on the source address, so Init refuses null and text
    /// without a host with an ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("nohost")]
    public void ASourceAddressWithoutHostFails(string? source)
    {
        Config.APPLI_TYPE = Config.APPLITYPE_SOFTBANK;
        Assert.Throws<ArgumentException>(() => Config.Init(source));
    }

    /// <summary>
    /// Build and language each add their own segment, the build first: amazon/ alone in language 0,
    /// au/en/ in language 1. The query part is the same in the four rows.
    /// </summary>
    [Theory]
    [InlineData(Config.BUILDTYPE_NORMAL, 0, "/android/?pid=25&from=on50")]
    [InlineData(Config.BUILDTYPE_NORMAL, 1, "/android/en/?pid=25&from=on50")]
    [InlineData(Config.BUILDTYPE_AMAZON, 0, "/android/amazon/?pid=25&from=on50")]
    [InlineData(Config.BUILDTYPE_AU, 1, "/android/au/en/?pid=25&from=on50")]
    public void TheAndroidSitePageFollowsBuildAndLanguage(int buildType, int language, string page)
    {
        Config.BUILD_TYPE = buildType;
        Config.LANGUAGE = language;
        Config.Init(null);
        Assert.Equal(Config.PortalHost + page, Config.URL_SITE);
    }

    /// <summary>
    /// DEBUG selects between two constant pages for this build type, so it has to be set before
    /// Init.
    /// </summary>
    [Theory]
    [InlineData(true, Config.CampaignPageDev)]
    [InlineData(false, Config.CampaignPage)]
    public void TheCampaignBuildLinksItsCampaignPage(bool debug, string page)
    {
        Config.BUILD_TYPE = Config.BUILDTYPE_SUGO;
        Config.DEBUG = debug;
        Config.Init(null);
        Assert.Equal(page, Config.URL_SITE);
    }

    [Theory]
    [InlineData(Config.APPLITYPE_IPHONE, 0, Config.PortalHost + "/iphone/?pid=25&from=on50")]
    [InlineData(Config.APPLITYPE_IPHONE, 1, Config.PortalHost + "/iphone/en/?pid=25&from=on50")]
    [InlineData(Config.APPLITYPE_STEAM, 0, Config.DesktopStorePage)]
    public void OtherEditionsLinkTheirPage(int appliType, int language, string site)
    {
        Config.APPLI_TYPE = appliType;
        Config.LANGUAGE = language;
        Config.Init(null);
        Assert.Equal(site, Config.URL_SITE);
    }

    /// <summary>
    /// Play mode moves only the account side to the development server. With DEBUG off and a replay
    /// playing, the account and NCMB addresses use AccountServerDev while notifications stay on
    /// NotificationServer; with DEBUG on, both sides use development servers.
    /// </summary>
    [Theory]
    [InlineData(true, ActionReplay.Modes.None, Config.AccountServerDev, Config.ServiceServerDev)]
    [InlineData(false, ActionReplay.Modes.None, Config.AccountServer, Config.NotificationServer)]
    [InlineData(false, ActionReplay.Modes.Play, Config.AccountServerDev, Config.NotificationServer)]
    public void ServersFollowTheBuild(bool debug, ActionReplay.Modes replay, string account, string notification)
    {
        Config.DEBUG = debug;
        ActionReplay.Mode = replay;
        Config.Init(null);
        Assert.Equal(account + "/web/", Config.ZORVI_ACOUNT_SERVER);
        Assert.Equal(account + "/ncmb/", Config.NUMB_SERVER);
        Assert.Equal(notification + "android/notification/cgi/", Config.ZORVI_NOTIFICATION_SERVER);
    }

    [Fact]
    public void TheHatchBuildUsesTheInGamePanels()
    {
        Config.BUILD_TYPE = Config.BUILDTYPE_HATCH;
        Config.Init(null);
        Assert.True(Config.GUI_INPUTPANEL);
        Assert.True(Config.GUI_DIALOG);
        Assert.True(Config.FORM_LANGUAGESELECT);
    }

    /// <summary>
    /// Rotation is lost only when the editor is on and emulates platform 4, which the query tests
    /// map to x86. The same number outside the editor changes nothing, nor does platform 1 inside
    /// it.
    /// </summary>
    [Theory]
    [InlineData(4, true, false)]
    [InlineData(4, false, true)]
    [InlineData(1, true, true)]
    public void ConsolesAndTheDesktopDoNotRotate(int emulated, bool editor, bool rotation)
    {
        // Set to true first, since a false left over from before would make the first row pass
        // without Init doing anything.
        Config.SCREEN_ROTATION = true;
        Config.editorPlatform_ = emulated;
        Config.ENGINE_EDITOR = editor;
        Config.Init(null);
        Assert.Equal(rotation, Config.SCREEN_ROTATION);
    }
}

[Collection(FrameworkGlobals.Name)]
public class ConfigQueryTests : FrameworkStateTest
{
    /// <summary>
    /// Replacement covers each occurrence, which is why the first name repeats .gif; the DOCOMO row
    /// shows that keypad editions are left out of the mapping.
    /// </summary>
    [Theory]
    [InlineData(Config.APPLITYPE_ANDROID, "a.gif.mld.gif", "a.png.ogg.png")]
    [InlineData(Config.APPLITYPE_STEAM, "b.mld", "b.ogg")]
    [InlineData(Config.APPLITYPE_DOCOMO, "a.gif.mld", "a.gif.mld")]
    public void ExtensionsMapForPhoneAndDesktopEditions(int appliType, string file, string expected)
    {
        Config.APPLI_TYPE = appliType;
        Assert.Equal(expected, Config.ConvertExtension(file));
    }

    /// <summary>
    /// Outside the editor the emulated number 2 is ignored, and inside it -1 stands for none, so
    /// both give Android. Numbers 2 and 4 give NSwitch and x86.
    /// </summary>
    [Theory]
    [InlineData(false, 2, Platforms.Android)]
    [InlineData(true, -1, Platforms.Android)]
    [InlineData(true, 2, Platforms.NSwitch)]
    [InlineData(true, 4, Platforms.x86)]
    public void PlatformIsEmulatedOnlyInTheEditor(bool editor, int emulated, Platforms expected)
    {
        Config.ENGINE_EDITOR = editor;
        Config.editorPlatform_ = emulated;
        Assert.Equal(expected, Config.Platform);
        // The expected answer is worked out from the platform of the row, so the Android rows also
        // check that IsConsole returns false.
        Assert.Equal(expected is Platforms.NSwitch or Platforms.PS4 or Platforms.x86, Config.IsConsole());
    }

    [Fact]
    public void FixedPlatformAnswers()
    {
        Assert.False(Config.IsXbox());
        Assert.False(Config.IsXboxConsole());
        Assert.False(Config.IsXboxDesktop());
        Assert.False(Config.CheckVRAM());
        Assert.False(Config.IsPS4());
    }

    [Fact]
    public void ThePlatformTextIsReadOnceAndKept()
    {
        string? first = Config.GetPlatform();
        Assert.Equal(IApplication.GetProperty("microedition.platform"), first);
        // A planted value shows which source the next call uses: the stored field, not a fresh
        // read of the property.
        Config.platform_ = "cached";
        Assert.Equal("cached", Config.GetPlatform());
    }

    /// <summary>
    /// The host decides, not the port or path. Loopback addresses and localhost names may stay on
    /// plain HTTP; other hosts, including private network ones, need HTTPS. Text that cannot be
    /// read as an address counts as needing HTTPS, as does null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/x", false)]
    [InlineData("http://127.8.9.10/x", false)]
    [InlineData("http://localhost/x", false)]
    [InlineData("http://LOCALHOST:5000/", false)]
    [InlineData("http://api.localhost/", false)]
    [InlineData("http://[::1]:9000/", false)]
    [InlineData("http://[::ffff:127.0.0.1]/", false)]
    [InlineData("http://example.com/x", true)]
    [InlineData("http://10.0.0.5/x", true)]
    [InlineData("http://localhost.example.com/", true)]
    [InlineData("not an address", true)]
    [InlineData(null, true)]
    public void HttpsForEveryHostNotOnThisMachine(string? url, bool https)
    {
        Assert.Equal(https, Config.UsesHttps(url));
        // Changed only after the first check, as switching HTTPS off makes the answer false for
        // every host.
        Config.HTTPS = false;
        Assert.False(Config.UsesHttps(url));
    }

    /// <summary>
    /// The machine's own network name is not a loopback name, so it needs a check of its own beside
    /// the address rules above.
    /// </summary>
    [Fact]
    public void ThisMachinesOwnNameCountsAsLocal()
    {
        Assert.True(Config.IsThisMachine(System.Net.Dns.GetHostName()));
    }

    /// <summary>
    /// The first line that fits completely wins: the key must be exactly KEY, with optional spaces,
    /// and the value must be letters and digits. That is why KEY=not-alnum is passed over and ok
    /// from the next line is returned.
    /// </summary>
    [Theory]
    [InlineData("KEY=abc", "abc")]
    [InlineData("  KEY  =  v2  ", "v2")]
    [InlineData("OTHER=1\nKEY = second", "second")]
    [InlineData("KEY=not-alnum\nKEY=ok", "ok")]
    [InlineData("KEYS=x", null)]
    [InlineData("", null)]
    public void ConfigValuesComeFromTheFirstMatchingLine(string content, string? expected)
    {
        string file = Path.Combine(Path.GetTempPath(), "config-" + Guid.NewGuid().ToString("N") + ".inf");
        // GetConfigValue takes a path, so the content has to be a real file; its random name
        // avoids clashes and the finally block deletes it whatever the result.
        File.WriteAllText(file, content);
        try
        {
            Assert.Equal(expected, Config.GetConfigValue("KEY", file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The path is new and random, so no file exists there; the caller gets null, the same answer
    /// as for an absent key.
    /// </summary>
    [Fact]
    public void AMissingConfigFileGivesNone()
    {
        Assert.Null(Config.GetConfigValue("KEY", Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
    }

    /// <summary>
    /// Changes one key with a numeric default and one derived address. The reset brings PID back to
    /// 25 and clears the address to null, so Init has to run again before the address can be used.
    /// </summary>
    [Fact]
    public void DefaultsComeBackAfterAReset()
    {
        Config.PID = 1;
        Config.URL_SP = "x";
        Config.ResetToDefaults();
        Assert.Equal(25, Config.PID);
        Assert.Null(Config.URL_SP);
    }
}
