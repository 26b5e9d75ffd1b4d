/*
 * Sets the full-screen state, changes the resolution percentage and runs frames, then checks that
 * the percentage was taken and the window state was not touched.
 */
using Engine.Headless;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.CanvasScreen;

/// <summary>A new rendering resolution changes the render size only: the window's full screen is the player's.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class ResolutionWindowStateTests : FrameworkStateTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResolutionPercentKeepsTheWindowsFullScreenState(bool fullScreen)
    {
        var app = new TestApplication();
        using var host = new TestHost(app, new HeadlessOptions { Width = 1080, Height = 1920 });
        // Both states are set explicitly, so the test catches a change that forces full screen on
        // as well as one that forces it off.
        host.Invoke(() => host.Engine.Screen.FullScreen = fullScreen);

        host.Invoke(() => app.SetResolutionScaleRatio(50));
        host.RunFrames(3);

        Assert.Equal(50f, app.GetResolutionScaleRatio());
        Assert.Equal(fullScreen, host.Invoke(() => host.Engine.Screen.FullScreen));
    }
}
