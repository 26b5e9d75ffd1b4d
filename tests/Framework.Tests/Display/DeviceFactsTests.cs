/*
 * Checks the device facts by answering Java calls from a fake bridge and inspecting the calls it
 * recorded. The constructor starts a host with that bridge, switches the configuration to Android,
 * initialises the plugin and forgets the calls this made, so tests count only their own. A test
 * registers answers, asks for a fact on the host's thread or from a worker, and then checks both
 * the value and how often, with what arguments or on which thread the bridge was asked.
 * Configuration and display metrics are static state shared with the framework.
 */
using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Display;

/// <summary>
/// Device and screen facts on a device faked through the engine's class bridge: what is asked once, what is asked
/// each time, and the conversion of device pixels into game pixels.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DeviceFactsTests : FrameworkStateTest
{
    private const string UtilityClass = "zorvi.android.plugin.Utility";
    private const string VersionClass = "android.os.Build$VERSION";

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly TestHost host_;

    public DeviceFactsTests()
    {
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge_ });
        // The answers and the Android setting are in place before Init runs on the host's thread,
        // since Init is where the plugin first meets the bridge.
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        Utility.Answer("setParam", null);
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        // Drops the calls recorded so far; otherwise the checks that count calls, or expect none,
        // would include those of the start-up.
        Utility.Calls.Clear();
    }

    private FakeJavaObject Utility => bridge_.Class(UtilityClass);

    private FakeJavaObject Version => bridge_.Class(VersionClass);

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Characters other than digits and dots are dropped, so "4.4W.2" becomes "4.4.2". When nothing
    /// is left, as with "P" or an empty release, the answer is "7.0".
    /// </summary>
    [Theory]
    [InlineData("10", "10")]
    [InlineData("8.1.0", "8.1.0")]
    [InlineData("4.4W.2", "4.4.2")]
    [InlineData("P", "7.0")]
    [InlineData("", "7.0")]
    public void TheReleaseNumberKeepsOnlyDigitsAndDots(string release, string number)
    {
        Version.Answer("RELEASE", release);

        Assert.Equal(number, host_.Invoke(ZorviPlugin.GetReleaseNumber));
    }

    /// <summary>
    /// The three parts weigh 100, 10 and 1: "4.4.2" gives 400 + 40 + 2 and "10" gives 1000. A
    /// missing or empty part adds nothing, so ".5" is 50 and "4..2" is 402.
    /// </summary>
    [Theory]
    [InlineData("4.4.2", 442)]
    [InlineData("10", 1000)]
    [InlineData("8.1", 810)]
    [InlineData(".5", 50)]
    [InlineData("4..2", 402)]
    public void TheReleaseVersionNumberCountsAnEmptyPartAsZero(string release, int number)
    {
        Version.Answer("RELEASE", release);

        Assert.Equal(number, host_.Invoke(ZorviPlugin.GetReleaseVersionNumber));
    }

    /// <summary>
    /// The first answer is kept and serves later callers whatever thread they are on: the tablet
    /// fact is asked first from a worker, then from the host's thread, yet the bridge sees one
    /// call.
    /// </summary>
    [Fact]
    public void FixedFactsAreAskedOnceFromAnyThread()
    {
        Version.Answer("SDK_INT", 30);
        Utility.Answer("isTablet", true);

        Assert.Equal(30, FromWorker(ZorviPlugin.GetSDK));
        Assert.Equal(30, FromWorker(ZorviPlugin.GetSDK));
        Assert.True(FromWorker(ZorviPlugin.IsTablet));
        Assert.True(host_.Invoke(ZorviPlugin.IsTablet));

        Assert.Single(Version.Calls, c => c.Name == "SDK_INT");
        Assert.Single(Utility.Calls, c => c.Name == "isTablet");
        // A worker's question still reaches the plugin on the host's thread.
        Assert.All(Utility.Calls, c => Assert.Same(host_.Thread, c.Thread));
    }

    /// <summary>
    /// No status bar answers are registered here: from level 26 the result is 0 without any call to
    /// the plugin.
    /// </summary>
    [Fact]
    public void AboveApiLevel25ThereIsNoStatusBarAndThePluginIsNotAsked()
    {
        Version.Answer("SDK_INT", 26);

        Assert.Equal(0, host_.Invoke(ZorviPlugin.GetStatusBarHeight));
        Assert.Equal(0, host_.Invoke(ZorviPlugin.GetStatusBarPosition));
        Assert.Empty(Utility.Calls);
    }

    [Fact]
    public void BelowLevel26TheStatusBarIsAskedAtEveryCallInGamePixels()
    {
        Version.Answer("SDK_INT", 25);
        Utility.Answer("getStatusBarHeight", 48).Answer("getStatusBarPosition", 1);

        Assert.Equal(48, host_.Invoke(ZorviPlugin.GetStatusBarHeight));
        Assert.Equal(48, host_.Invoke(ZorviPlugin.GetStatusBarHeight));
        Assert.Equal(1, host_.Invoke(ZorviPlugin.GetStatusBarPosition));
        Assert.Equal(1, host_.Invoke(ZorviPlugin.GetStatusBarPosition));

        // Two reads of each fact give two height requests but one position request: the height is
        // asked anew at each call, while the position is kept after the first.
        Assert.Equal(2, Utility.Calls.Count(c => c.Name == "getStatusBarHeight"));
        Assert.Single(Utility.Calls, c => c.Name == "getStatusBarPosition");
    }

    /// <summary>
    /// The device value is multiplied by the ratio as a percentage and cut to an integer: 7 at 75
    /// is 5.25 and gives 5, and 9 at 50 is 4.5 and gives 4.
    /// </summary>
    [Theory]
    [InlineData(75f, 7, 5)]
    [InlineData(50f, 9, 4)]
    [InlineData(100f, 33, 33)]
    public void DevicePixelsBecomeGamePixelsAtTheResolutionScale(float ratio, int devicePixels, int gamePixels)
    {
        Utility.Answer("getSystemBarHeight", devicePixels).Answer("getAppWidth", devicePixels);
        // The new ratio need not be in force as soon as it is requested, so frames run until it
        // reads back. The row at 100 changes nothing.
        if (ratio != 100f)
        {
            host_.Invoke(() => IApplication.GetCurrentApp()!.SetResolutionScaleRatio(ratio));
            host_.RunFramesUntil(() => IApplication.GetCurrentApp()!.GetResolutionScaleRatio() == ratio);
        }

        Assert.Equal(gamePixels, host_.Invoke(ZorviPlugin.GetSystemBarHeight));
        Assert.Equal(gamePixels, host_.Invoke(ZorviPlugin.GetAppWidth));
    }

    /// <summary>
    /// The answer is kept for one frame and one pair of sizes. Two equal requests in a frame cost
    /// one call, the same request after a frame costs a second, and another height a third. Without
    /// banners the last two arguments are 0.
    /// </summary>
    [Fact]
    public void TheScaleRatioIsAskedOncePerFrameAndRequest()
    {
        Utility.Answer("getAppWidth", 1080).Answer("getAppHeight", 1920).Answer("getScaleRatio", 450f);

        host_.Invoke(() =>
        {
            Assert.Equal(450f, ZorviPlugin.GetScaleRatio(240, 240));
            Assert.Equal(450f, ZorviPlugin.GetScaleRatio(240, 240));
        });
        Assert.Single(Utility.Calls, c => c.Name == "getScaleRatio");
        Assert.Equal([240, 240, 0, 0], Utility.Calls.Single(c => c.Name == "getScaleRatio").Args);

        host_.RunFrame();
        host_.Invoke(() => ZorviPlugin.GetScaleRatio(240, 240));
        Assert.Equal(2, Utility.Calls.Count(c => c.Name == "getScaleRatio"));

        host_.Invoke(() => ZorviPlugin.GetScaleRatio(240, 280));
        Assert.Equal(3, Utility.Calls.Count(c => c.Name == "getScaleRatio"));
    }

    [Fact]
    public void WithBannersTheScaleRatioLeavesTheBannerHeightOut()
    {
        Utility.Answer("getAppWidth", 1080).Answer("getAppHeight", 1920).Answer("getScaleRatio", 400f);
        Config.ADMOB_ENABLE = true;
        // With banners on and a density of 3, the fourth argument becomes -150 instead of 0; the
        // requested 240 by 240 is passed on unchanged.
        DisplayMetrics.Density = 3f;

        host_.Invoke(() => ZorviPlugin.GetScaleRatio(240, 240));

        Assert.Equal([240, 240, 0, -150], Utility.Calls.Single(c => c.Name == "getScaleRatio").Args);
    }

    /// <summary>
    /// The extension is found whatever its letter case, a list with only the 16-bit entry does not
    /// count, and a null list means no support instead of a failure. The constant read from the GL
    /// class is the one handed to glGetString.
    /// </summary>
    [Theory]
    [InlineData("GL_OES_rgb8 gl_oes_DEPTH24 GL_EXT_x", true)]
    [InlineData("GL_OES_depth16", false)]
    [InlineData(null, false)]
    public void TheDepthBufferIsAskedOfTheGlExtensions(string? extensions, bool depth24)
    {
        bridge_.Class("android.opengl.GLES20").Answer("GL_EXTENSIONS", 7939).Answer("glGetString", extensions);

        Assert.Equal(depth24, FromWorker(ZorviPlugin.SupportsDepth24));
        Assert.Equal([7939], bridge_.Class("android.opengl.GLES20").Calls.Single(c => c.Name == "glGetString").Args);
    }

    [Fact]
    public void TheDisplayMetricsAreReadFromTheActivitysDisplayAndReleased()
    {
        var metrics = new FakeJavaObject().Answer("density", 2.5f).Answer("densityDpi", 400)
            .Answer("heightPixels", 2000).Answer("widthPixels", 1080).Answer("scaledDensity", 2.6f)
            .Answer("xdpi", 401f).Answer("ydpi", 402f);
        var point = new FakeJavaObject().Answer("x", 1080).Answer("y", 2340);
        var (display, windows, activity) = bridge_.InstallDisplay(metrics, point);
        // Release 4.3 lies below the 4.4 threshold, so the height stays the 2000 of the metrics
        // although the point object offers 2340.
        Version.Answer("RELEASE", "4.3");

        host_.Invoke(DisplayMetrics.Update);

        Assert.Equal((2.5f, 400, 1080, 2000), (DisplayMetrics.Density, DisplayMetrics.DensityDPI, DisplayMetrics.WidthPixels, DisplayMetrics.HeightPixels));
        Assert.Equal((2.6f, 401f, 402f), (DisplayMetrics.ScaledDensity, DisplayMetrics.XDPI, DisplayMetrics.YDPI));
        Assert.Same(metrics, display.Calls.Single(c => c.Name == "getMetrics").Args[0]);
        // Each Java object fetched on the way, the activity and window manager included, has to be
        // disposed at least once.
        Assert.All([metrics, point, display, windows, activity], o => Assert.True(o.Disposed >= 1));
    }

    /// <summary>
    /// "4.4W.2" counts as 4.4.2 and so meets the threshold. In full screen the size then comes from
    /// the point object: 2340 high instead of the 2000 in the metrics.
    /// </summary>
    [Fact]
    public void FromRelease44InFullScreenTheRealSizeIsTaken()
    {
        bridge_.InstallDisplay(FakeAndroidBridge.Metrics(1080, 2000), new FakeJavaObject().Answer("x", 1080).Answer("y", 2340));
        Version.Answer("RELEASE", "4.4W.2");
        host_.Engine.Screen.FullScreen = true;

        host_.Invoke(DisplayMetrics.Update);

        Assert.Equal((1080, 2340), (DisplayMetrics.WidthPixels, DisplayMetrics.HeightPixels));
    }

    [Fact]
    public void TheModelIsThePlatformsOwn()
    {
        bridge_.Class("android.os.Build").Answer("MODEL", "SM-A415F");

        Assert.Equal("SM-A415F", FromWorker(ZorviPlugin.GetModel));
    }

    /// <summary>
    /// Frames must run while the worker is busy, because its bridge calls are carried out on the
    /// host's thread; waiting for the task directly could block both. GetResult rethrows the
    /// worker's own exception rather than an AggregateException.
    /// </summary>
    private T FromWorker<T>(Func<T> call)
    {
        Task<T> worker = Task.Run(call);
        host_.RunFramesUntil(() => worker.IsCompleted);
        return worker.GetAwaiter().GetResult();
    }
}
