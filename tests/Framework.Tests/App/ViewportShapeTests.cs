/*
 * Compares the screen area after a frame with and without the desktop edition, using the same
 * window and viewport.
 */
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Rendering;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.App;

/// <summary>The logical viewport as the shape of the desktop window's game area.</summary>
[Collection(FrameworkGlobals.Name)]
public class ViewportShapeTests : FrameworkStateTest
{
    /// <summary>
    /// The 240 by 280 viewport fitted to a height of 720 is 720 * 240 / 280 = 617 wide, and (1280 -
    /// 617) / 2 = 331 centres it, both rounded down. Other editions keep the full window.
    /// </summary>
    [Theory]
    [InlineData(true, 331, 0, 617, 720)]
    [InlineData(false, 0, 0, 1280, 720)]
    public void OnTheDesktopEditionTheViewportShapesTheGameAreaFromTheNextFrame(bool desktop, int x, int y, int width,
        int height)
    {
        if (desktop)
        {
            Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        }

        var app = new TestApplication();
        using var host = new TestHost(app, new HeadlessOptions { Width = 1280, Height = 720 });
        host.Invoke(() => app.SetViewport(240, 280));
        host.RunFrame();

        Assert.Equal(new RectInt(x, y, width, height), host.Engine.Screen.Area);
        Assert.Equal((width, height), (host.Engine.Screen.Width, host.Engine.Screen.Height));
    }
}
