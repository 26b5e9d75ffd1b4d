/*
 * Tests how the application derives sizes, scales, orientations and launch tokens from plain
 * inputs. The static helpers are checked with tables of cases, while the facts go through the
 * hosted application on its main thread. One fact needs frames, because a new resolution percent
 * takes effect only later.
 */
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Host;
using Framework.Tests.Support;

namespace Framework.Tests.AppProperties;

/// <summary>The application's sizes and scale, the half-resolution percent and the launch-argument tokens.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ApplicationPropertiesTests : HostedApplicationTest
{
    [Theory]
    [InlineData("a \"b c\" d", new[] { "a", "b c", "d" })]
    [InlineData("\"\"", new[] { "" })]
    [InlineData("x\"y z\"", new[] { "x", "y z" })]
    [InlineData("  \u3000 ", new string[0])]
    [InlineData("", new string[0])]
    [InlineData("a\u3000b", new[] { "a", "b" })]
    [InlineData("\" a \"b", new[] { " a ", "b" })]
    [InlineData("\"open end", new[] { "open end" })]
    public void TheLaunchTextSplitsAtSpacesOutsideQuotes(string text, string[] tokens) =>
        Assert.Equal(tokens, IApplication.SplitLaunchArguments(text));

    [Fact]
    public void WithoutALaunchTextThereAreNoArgumentsAndTheAnswerIsKept()
    {
        string[] first = Host.Invoke(App.GetLaunchArguments);

        Assert.Empty(first);
        // The same array instance comes back, so a caller that changed it would change the answer
        // for later callers.
        Assert.Same(first, Host.Invoke(App.GetLaunchArguments));
        Assert.Empty(IApplication.SplitLaunchArguments(null));
    }

    /// <summary>
    /// The results fit half the side rounded up to a multiple of 240: 1080 halves to 540, goes up
    /// to 720, and 720 / 1080 is 66.67 percent. A side of 200 would need 120 percent and is held at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(1080, 66.67f)]
    [InlineData(480, 50f)]
    [InlineData(400, 60f)]
    [InlineData(320, 75f)]
    [InlineData(240, 100f)]
    [InlineData(200, 100f)]
    public void HalfResolutionMakesTheShortSideAWholeMultipleOf240(int shortSide, float percent) =>
        Assert.Equal(percent, IApplication.HalfResolutionScaleRatio(shortSide), 2);

    [Fact]
    public void AFixedScaleFollowsTheResolutionPercent()
    {
        App.SetScaleRatio(200f);
        Host.Invoke(() => App.SetResolutionScaleRatio(50f));
        Host.RunFramesUntil(() => App.GetResolutionScaleRatio() == 50f);

        // The fixed scale is multiplied by the percent: 200 * 50 / 100 = 100.
        Assert.Equal(100f, App.GetScaleRatio(false));
        Assert.Equal((480, 560), Host.Invoke(() => (App.GetWidth2(), App.GetHeight2())));
        Assert.Equal(50f, Host.Invoke(App.GetHalfResolutionScaleRatio));
    }

    /// <summary>
    /// Codes 0 to 3 count quarter turns and the angles 90, 180 and 270 name the same positions.
    /// Null stands for a value that matches neither.
    /// </summary>
    [Theory]
    [InlineData(0, ScreenOrientation.Portrait)]
    [InlineData(1, ScreenOrientation.LandscapeRight)]
    [InlineData(90, ScreenOrientation.LandscapeRight)]
    [InlineData(2, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(180, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(3, ScreenOrientation.LandscapeLeft)]
    [InlineData(270, ScreenOrientation.LandscapeLeft)]
    [InlineData(45, null)]
    [InlineData(-1, null)]
    public void OrientationCodesAndAnglesTurnTheScreenAndOthersRotateAutomatically(int code, ScreenOrientation? turned) =>
        Assert.Equal(turned, IApplication.OrientationOf(code));

    [Fact]
    public void OnTheDesktopEditionTheWindowStaysOnItsSide()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        ScreenOrientation before = Host.Engine.Screen.Orientation;

        // 45 would switch other editions to automatic rotation; here the request changes neither
        // the reported orientation nor the engine's screen.
        Host.Invoke(() => App.SetOrientation(45));

        Assert.Equal(1, App.GetOrientation());
        Assert.True(App.IsSide());
        Assert.False(App.IsAutoOrientation());
        Assert.Equal(before, Host.Engine.Screen.Orientation);
        Assert.Equal((0, false), Host.Invoke(() => (App.GetBattery(), App.IsBatteryCharging())));
    }
}
