/*
 * Checks the addresses and switches that Config.Init derives from the static Config fields. Each
 * test sets its inputs first, such as application type, build type, language or DEBUG, then calls
 * Init and reads the results, since Init works from the values present at the time of the call.
 * Phone editions build their addresses from constants, while keypad editions need the source
 * address passed to Init. The shared collection keeps these tests from running in parallel with
 * others that change the same static state.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

[Collection(FrameworkGlobals.Name)]
public class ConfigInitTests : FrameworkStateTest
{
    /// <summary>
    /// Folder for the default PID of 25; the number is part of the path, so PID 318 gives gm318
    /// instead.
    /// </summary>
    private const string Folder = Config.PortalHost + "/Rw3nKq8z/gm25/";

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
    /// The common query goes between the question mark and &amp;pid=, giving
    /// save.php?k=v&amp;pid=318. Changing PID moves both the folder and the parameter.
    /// </summary>
    [Fact]
    public void TheCommonQueryGoesIntoEveryScriptAddress()
    {
        Config.CGI_COMMON_QUERY = "k=v";
        Config.PID = 318;
        Config.Init(null);
        Assert.Equal(Config.PortalHost + "/Rw3nKq8z/gm318/save.php?k=v&pid=318", Config.URL_SP);
    }

    /// <summary>
    /// The script address keeps the source up to its last slash and appends ../../cgi/, leaving the
    /// dots unresolved: /a/b/app.jar gives /a/b/../../cgi/regist.php. The site address keeps only
    /// scheme and host, which is why one row uses https. No package address is set for this type.
    /// </summary>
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
    /// A keypad edition has nothing else to derive its addresses from, so null or text without a
    /// host raises ArgumentException, whereas the Android tests pass null freely.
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
    /// The path is put together in order: /android/, then a segment for the build, then en/ for
    /// language 1. Build AU with language 1 therefore gives /android/au/en/, and a normal build in
    /// language 0 adds neither segment.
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
    /// For this build type the page is a fixed constant picked by DEBUG alone, without the pid and
    /// from parameters of the other Android pages.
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

    /// <summary>
    /// The iPhone page gains en/ for language 1 as the Android page does, while the Steam edition
    /// links a constant store page.
    /// </summary>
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
    /// The two servers follow different rules. The account server is the development one if DEBUG
    /// is on or a replay is playing; the notification server looks at DEBUG only. The third row
    /// separates them: a release build in Play mode gets the development account server but the
    /// normal notification server.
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
        // The path is appended here without a leading slash, unlike the account paths above, so
        // the notification constants and this suffix have to be changed together.
        Assert.Equal(notification + "android/notification/cgi/", Config.ZORVI_NOTIFICATION_SERVER);
    }

    /// <summary>
    /// The build type alone must switch on the input panel, the dialogs and the language selection
    /// form.
    /// </summary>
    [Fact]
    public void TheHatchBuildUsesTheInGamePanels()
    {
        Config.BUILD_TYPE = Config.BUILDTYPE_HATCH;
        Config.Init(null);
        Assert.True(Config.GUI_INPUTPANEL);
        Assert.True(Config.GUI_DIALOG);
        Assert.True(Config.FORM_LANGUAGESELECT);
    }

    [Theory]
    [InlineData(4, true, false)]
    [InlineData(4, false, true)]
    [InlineData(1, true, true)]
    public void ConsolesAndTheDesktopDoNotRotate(int emulated, bool editor, bool rotation)
    {
        // Starts as true so that a false afterwards is Init's doing. Emulated platform 4 turns
        // rotation off in the editor, is ignored outside it, and platform 1 leaves rotation on.
        Config.SCREEN_ROTATION = true;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM; // the Android site address would ask the unbound plug-in
        Config.editorPlatform_ = emulated;
        Config.ENGINE_EDITOR = editor;
        Config.Init(null);
        Assert.Equal(rotation, Config.SCREEN_ROTATION);
    }
}
