/*
 * Checks the screen and device facts where no device is asked: fixed desktop answers, the version
 * parser, the screen size limits, the editor's safe area and the list of sound models. Tests that
 * need a screen build their own host and ask on its thread, while the purely computed ones call
 * the plugin directly. The configuration and the current input panel are static, so a test sets
 * them before asking and the panel test takes its panel away again.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Display;

/// <summary>Device and screen facts off the device, on a headless engine's screen.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ScreenMetricsTests : FrameworkStateTest
{
    [Fact]
    public void OffTheDeviceTheFactsAreFixed()
    {
        using var host = new TestHost(new TestApplication());
        // The desktop edition.
        Config.ENGINE_EDITOR = false;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        host.Invoke(() =>
        {
            Assert.Equal(21, ZorviPlugin.GetSDK());
            Assert.Equal("5.0", ZorviPlugin.GetReleaseNumber());
            Assert.False(ZorviPlugin.IsTablet());
            Assert.Equal(0, ZorviPlugin.GetSystemBarHeight());
            Assert.Equal(0, ZorviPlugin.GetStatusBarHeight());
            Assert.Equal(0, ZorviPlugin.GetStatusBarPosition());
            Assert.Equal(567, ZorviPlugin.GetEngineVarsion());
            Assert.Equal((480, 560), (ZorviPlugin.GetAppWidth(), ZorviPlugin.GetAppHeight()));
            Assert.Equal("", ZorviPlugin.GetPackageName());
            Assert.Equal([0, 0], ZorviPlugin.GetBatteryInfo());
            Assert.True(ZorviPlugin.SupportsDepth24());
            Assert.Equal("Android", ZorviPlugin.GetModel());
            Assert.True(ZorviPlugin.IsOwner());
            Assert.Equal("jp", ZorviPlugin.GetRegionName());
            Assert.Null(ZorviPlugin.GetSafeArea(false));
            Assert.Equal(Alignment.None, ZorviPlugin.GetSensorHousing());
            // The 480 by 560 screen holds 240 twice across and about 2.33 times down; the smaller
            // factor gives the 200 percent.
            Assert.Equal(200f, ZorviPlugin.GetScaleRatio(240, 240));
            DisplayMetrics.Update();
        });
        Assert.Equal((1.6f, 240, 480, 560), (DisplayMetrics.Density, DisplayMetrics.DensityDPI, DisplayMetrics.WidthPixels, DisplayMetrics.HeightPixels));
    }

    /// <summary>
    /// Digits are joined across the dots until another character ends the number: "5.6.7f1" gives
    /// 567. Parts are not padded, so "2021.3.11" becomes 2021311.
    /// </summary>
    [Theory]
    [InlineData("5.2.9", 529)]
    [InlineData("5.6.7f1", 567)]
    [InlineData("2021.3.11", 2021311)]
    public void TheEngineVersionIsItsLeadingDigits(string version, int number) =>
        Assert.Equal(number, ZorviPlugin.ParseEngineVersion(version));

    /// <summary>
    /// With no digit before the first other character there is no number to return. The message
    /// quotes the text, so even an empty version is visible in it as a pair of quotes.
    /// </summary>
    [Theory]
    [InlineData("f1")]
    [InlineData("")]
    [InlineData(".x")]
    public void AnEngineVersionWithoutALeadingDigitIsRefusedNamingIt(string version)
    {
        var error = Assert.Throws<FormatException>(() => ZorviPlugin.ParseEngineVersion(version));

        Assert.Contains("\"" + version + "\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// At 3000 by 1000 the width is cut to 2.5 x 1000 = 2500. At 1000 by 1000 the screen is too
    /// narrow, so the height is cut to 1000 x 3/4 = 750. A 1280 by 720 screen lies between the two
    /// ratios and stays, as does any size in the row without the limit.
    /// </summary>
    [Theory]
    [InlineData(3000, 1000, true, 2500, 1000)]
    [InlineData(3000, 1000, false, 3000, 1000)]
    [InlineData(1000, 1000, true, 1000, 750)]
    [InlineData(1280, 720, true, 1280, 720)]
    public void TheDesktopsUsableScreenIsAtMost5To2AndAtLeast4To3Wide(int w, int h, bool limit, int width, int height) =>
        Assert.Equal(new Size(width, height), ZorviPlugin.SteamScreenSize(w, h, limit));

    /// <summary>
    /// The four numbers are insets in the order left, top, right, bottom. Upright, the 44 at the
    /// top marks the housing; on its side both left and right have 44, and left is the one
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, new[] { 0, 44, 0, 34 }, Alignment.Top)]
    [InlineData(2436, 1125, new[] { 44, 0, 44, 21 }, Alignment.Left)]
    public void InTheEditorANotchedScreenHasItsSafeArea(int width, int height, int[] area, Alignment housing)
    {
        var app = new TestApplication();
        using var host = new TestHost(app, new HeadlessOptions { Width = width, Height = height });
        Config.ENGINE_EDITOR = true;

        host.Invoke(() =>
        {
            Assert.Equal(area, ZorviPlugin.GetSafeArea(true));
            Assert.Equal(housing, ZorviPlugin.GetSensorHousing());
            // While the forms are being captured there is no safe area, even on a notched screen.
            app.Forms.IsCapturing = true;
            Assert.Null(ZorviPlugin.GetSafeArea(true));
        });
    }

    [Fact]
    public void WhileAnInputPanelIsOpenTheWidthAndScaleStay()
    {
        using var host = new TestHost(new TestApplication());
        host.Invoke(() =>
        {
            Assert.Equal(480, ZorviPlugin.GetWidth());
            Assert.Equal(200f, ZorviPlugin.GetScaleRatio(240, 240));
        });
        host.Engine.Screen.SetResolution(240, 300, false);
        host.RunFrames(2);
        // Only the presence of a current panel matters here, so an empty one will do. It is put in
        // place before the resolution is reset, which would otherwise let the new 240 by 300
        // screen replace the kept 480 and 200.
        FepPanel.current = new Framework.Tests.Dialogs.RecordingFepPanel();
        ZorviPlugin.ResetResolution();

        host.Invoke(() =>
        {
            Assert.Equal(480, ZorviPlugin.GetWidth());
            Assert.Equal(200f, ZorviPlugin.GetScaleRatio(240, 240));
        });
        FepPanel.current = null;
        // Once the panel is gone, one frame is enough for the width to follow the screen again.
        host.RunFrame();
        Assert.Equal(host.Engine.Screen.Width, host.Invoke(ZorviPlugin.GetWidth));
    }

    /// <summary>
    /// The x in "SM-A415x" is an ordinary letter, not a wildcard, so "SM-A415F" does not match. A
    /// listed name may stand inside a longer one, letter case counts, and a null model matches
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("SM-A415F", false)]
    [InlineData("SM-A415x", true)]
    [InlineData("Galaxy SC-41A", true)]
    [InlineData("sc-41a", false)]
    [InlineData(null, false)]
    public void TheSoundStopsOnResumeOnlyForTheListedModelsLiterally(string? model, bool stops) =>
        Assert.Equal(stops, ZorviPlugin.IsSoundStopModel(model));
}
