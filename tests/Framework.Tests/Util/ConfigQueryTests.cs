/*
 * Checks the questions that other code asks of Config: file extension mapping, platform, whether
 * an address needs HTTPS, and values from a configuration file. Most answers depend on static
 * fields that the test sets just before the call, so the class shares the collection that keeps
 * such tests from running in parallel. The last test covers ResetToDefaults, which undoes changes
 * of this kind.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

[Collection(FrameworkGlobals.Name)]
public class ConfigQueryTests : FrameworkStateTest
{
    /// <summary>
    /// On Android and Steam, .gif becomes .png and .mld becomes .ogg wherever they occur, not just
    /// at the end: a.gif.mld.gif gives a.png.ogg.png. The keypad edition keeps the name as it is.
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
    /// The emulated number counts only while ENGINE_EDITOR is on, and -1 means no emulation; in
    /// both other cases the answer is Android.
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
        // The desktop platform x86 counts as a console here, along with NSwitch and PS4.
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
        // Overwrites the kept text with a marker; getting the marker back proves that the second
        // call does not read the property again.
        Config.platform_ = "cached";
        Assert.Equal("cached", Config.GetPlatform());
    }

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
        // The global switch outranks the host check, so even rows that expect true must now give
        // false.
        Config.HTTPS = false;
        Assert.False(Config.UsesHttps(url));
    }

    [Fact]
    public void ThisMachinesOwnNameCountsAsLocal()
    {
        Assert.True(Config.IsThisMachine(System.Net.Dns.GetHostName()));
    }

    /// <summary>
    /// Spaces around key and value are dropped, and the key must match as a whole, so KEYS does not
    /// answer for KEY. A value with a character such as a hyphen does not count as a match, and the
    /// search goes on to the next line.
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
        // The random part keeps test rows and parallel runs from using the same file, and the
        // finally block removes it even when the assertion fails.
        string file = Path.Combine(Path.GetTempPath(), "config-" + Guid.NewGuid().ToString("N") + ".inf");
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
    /// A missing file gives null like a missing key, not an exception.
    /// </summary>
    [Fact]
    public void AMissingConfigFileGivesNone()
    {
        Assert.Null(Config.GetConfigValue("KEY", Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));
    }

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
