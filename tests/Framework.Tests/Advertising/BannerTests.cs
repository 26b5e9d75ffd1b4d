/*
 * Drives the canvas's banner logic against scripted Java objects and checks the calls that reach
 * them. The constructor sets up the host and the answers; OnTheDevice then switches the
 * configuration to Android and initialises the plug-in, and BannerShown goes on to a state with a
 * banner up and the call records cleared. Canvas.UpdateAdMobView compares what the configuration
 * wants with what exists and returns whether it started a change. Work asked for off the main
 * thread waits for a frame, so tests go through host_.Invoke, RunFrame or FromWorker.
 * Configuration and canvas are static state shared between tests.
 */
using System.Text;
using DuvizUrurary.App;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Advertising;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The canvas's banner on an Android device faked through the engine's class bridge, its band height, the banner's
/// position and the vibration forward; and the desktop edition, where advertising stays off.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BannerTests : FrameworkStateTest
{
    private const string UtilityClass = "zorvi.android.plugin.Utility";
    private const string BannerClass = "zorvi.android.plugin.ad.AdMobView";

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly ScaledApplication app_;
    private readonly TestHost host_;
    // The plug-in's banner object: the test counts its releases, so it never releases it itself.
#pragma warning disable CA2213
    private readonly FakeJavaObject banner_ = new FakeJavaObject().Answer("start", null).Answer("isStart", true).Answer("getAdHeight", 64);
#pragma warning restore CA2213

    public BannerTests()
    {
        app_ = new ScaledApplication();
        host_ = new TestHost(app_, new HeadlessOptions { Android = bridge_ });
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        // The empty answer to getParam stands for no stored screen height; BannerShown replaces it
        // with "560".
        Utility.Answer("setParam", null).Answer("getParam", "").Answer("vibrator", null).Answer("putPreference", null);
        Banner.Answer("createAdMobView", banner_).Answer("removeAdMobView", null);
        EngineUtil.SetVersionForTests(() => "2019.4.1f1");
    }

    private FakeJavaObject Utility => bridge_.Class(UtilityClass);

    private FakeJavaObject Banner => bridge_.Class(BannerClass);

    private static Canvas Canvas => Canvas.GetInstance();

    public override void Dispose()
    {
        host_.Dispose();
        // The version override is static, so left in place it would reach later tests.
        EngineUtil.SetVersionForTests(null);
        base.Dispose();
    }

    [Fact]
    public async Task AWantedBannerIsMadeOnceOnTheMainThreadForTheBaseLanguagesUnitAndTheScreenHeight()
    {
        OnTheDevice();
        Config.ADMOB_ENABLE = true;
        // The unit is chosen by language tag, so the expected call below depends on the language
        // in force: unit-A for Japanese, otherwise unit-B.
        Config.AD_UNIT_ID = "@ja unit-A @en unit-B";
        Config.AD_SIZE = AdSize.SMART_BANNER;
        Config.AD_LOCATION = 2;

        // From a worker, with no frame running: the creation is queued, and a second call meanwhile changes nothing.
        Assert.True(await Task.Run(Canvas.UpdateAdMobView).WaitAsync(Wait.Timeout));
        // False because a creation is already queued, even though no banner exists yet. The true
        // above therefore means that a change was started, not that it is complete.
        Assert.False(await Task.Run(Canvas.UpdateAdMobView).WaitAsync(Wait.Timeout));
        Assert.Null(Canvas.GetAdMobView());
        Assert.Empty(Banner.Calls);

        host_.RunFrame();

        Assert.NotNull(Canvas.GetAdMobView());
        string unit = Language.Japanese() ? "unit-A" : "unit-B";
        Assert.Equal([$"createAdMobView({AdSize.SMART_BANNER}, {unit}, {Config.FULLSCREEN}, 2)"], Texts(Banner));
        // The height is stored with the plug-in when the banner is made; later updates compare
        // against it to tell whether the banner still fits.
        Assert.Contains("setParam(ADMOB_SCREEN_HEIGHT, 560)", Texts(Utility));
        Assert.False(host_.Invoke(Canvas.UpdateAdMobView));
        Assert.True(FromWorker(() => Canvas.GetAdMobView()!.IsStart()));
        // The 64 is the scripted getAdHeight of the banner object, so a smart banner's height
        // comes from the platform.
        Assert.Equal(64, host_.Invoke(AdMobView.GetAdHeight));
    }

    [Fact]
    public void ACanvasMadeWhileAdvertisingIsWantedMakesItsBanner()
    {
        OnTheDevice();
        Config.ADMOB_ENABLE = true;
        host_.Invoke(() =>
        {
            // Dropping the singleton makes GetInstance build a new canvas while ADMOB_ENABLE is
            // already on. No frame is run, so the banner must be there when GetInstance returns.
            Canvas.ResetForTests();
            Assert.NotNull(Canvas.GetInstance().GetAdMobView());
        });
        Assert.Equal(["createAdMobView"], Banner.Calls.Select(c => c.Name));
    }

    [Fact]
    public void AnUnwantedBannerIsRemovedByOneCall()
    {
        BannerShown();
        Config.ADMOB_ENABLE = false;

        Assert.True(host_.Invoke(Canvas.UpdateAdMobView));
        host_.RunFrame();

        Assert.Null(Canvas.GetAdMobView());
        Assert.Equal(["removeAdMobView()"], Texts(Banner));
        // The Java object has to be released exactly once along with the removal.
        Assert.Equal(1, banner_.Disposed);
        Assert.False(host_.Invoke(Canvas.UpdateAdMobView));
    }

    [Fact]
    public void ABannerMadeForAnotherScreenHeightIsRemovedAndANewOneMadeInTheSameCall()
    {
        BannerShown();
        // The banner was made for 560, so a stored 1920 marks it as out of date although
        // advertising is still wanted.
        Utility.Answer("getParam", "1920");

        // On the main thread both steps run within the call: the removal first.
        Assert.True(host_.Invoke(Canvas.UpdateAdMobView));
        Assert.Equal(["removeAdMobView", "createAdMobView"], Banner.Calls.Select(c => c.Name));
        Assert.Equal(1, banner_.Disposed);
        Assert.NotNull(Canvas.GetAdMobView());
    }

    [Fact]
    public void AStoredScreenHeightThatIsNotANumberIsAnError()
    {
        BannerShown();
        Utility.Answer("getParam", "tall");
        // The parse error must reach the caller rather than count as no stored height.
        Assert.Throws<FormatException>(() => host_.Invoke(Canvas.UpdateAdMobView));
    }

    [Fact]
    public void WithoutABannerFromThePlatformTheNextCallTriesAgain()
    {
        OnTheDevice();
        Config.ADMOB_ENABLE = true;
        Banner.Answer("createAdMobView", null);

        Assert.True(host_.Invoke(Canvas.UpdateAdMobView));
        host_.RunFrame();
        Assert.Null(Canvas.GetAdMobView());
        // True again, where an existing banner would give false: a null from the platform must not
        // be remembered as a banner.
        Assert.True(host_.Invoke(Canvas.UpdateAdMobView));
    }

    /// <summary>
    /// Each case sets one obstacle alone, showing that either is enough to block the banner.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void InADeveloperBuildOrBeforeTheApplicationIsReadyNothingChanges(bool editor, bool notReady)
    {
        OnTheDevice();
        Config.ADMOB_ENABLE = true;
        // Set after OnTheDevice, which turns ENGINE_EDITOR off.
        Config.ENGINE_EDITOR = editor;
        IApplication.SetReadyAd(!notReady);

        Assert.False(host_.Invoke(Canvas.UpdateAdMobView));
        host_.RunFrame();
        Assert.Null(Canvas.GetAdMobView());
        Assert.Empty(Banner.Calls);
    }

    [Fact]
    public void OnTheDesktopEditionAdvertisingStaysOffWhateverTheGameSets()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.ENGINE_EDITOR = false;
        Config.ADMOB_ENABLE = true;
        Config.USE_ADVERTISING_ID = true;

        Assert.False(host_.Invoke(Canvas.UpdateAdMobView));
        host_.RunFrame();

        // The game's own settings are overwritten, so both flags read false even though they were
        // set to true above.
        Assert.False(Config.ADMOB_ENABLE);
        Assert.False(Config.USE_ADVERTISING_ID);
        Assert.Null(Canvas.GetAdMobView());
        Assert.Equal(0, host_.Invoke(AdMobView.GetAdHeight));
        Assert.Equal(0, AdMobPlugin.GetAdHeight());
        // The constructor scripted the banner class through Class, yet this passes, so Bound lists
        // what the tested code asked for.
        Assert.DoesNotContain(bridge_.Bound, c => c.Contains(".ad.", StringComparison.Ordinal));
    }

    /// <summary>
    /// With density 2 the band is 50 × 2 = 100 pixels at full resolution; the resolution is a
    /// percentage, so 50 gives 50 and 75 gives 75.
    /// </summary>
    [Theory]
    [InlineData(100f, 100)]
    [InlineData(50f, 50)]
    [InlineData(75f, 75)]
    public void TheBandIsFiftyDensityPixelsAtTheResolutionScale(float resolution, int height)
    {
        OnTheDevice();
        DisplayMetrics.Density = 2f;
        app_.Resolution = resolution;
        Assert.Equal(height, host_.Invoke(AdMobView.GetAdHeight));
    }

    [Fact]
    public void ASmartBannerWithoutABannerHasNoBand()
    {
        OnTheDevice();
        // A smart banner takes its height from the banner object, so without one there is nothing
        // to measure and the fixed band must not be used.
        Config.AD_SIZE = AdSize.SMART_BANNER;
        Assert.Equal(0, host_.Invoke(AdMobView.GetAdHeight));
    }

    [Fact]
    public void SettingThePositionStoresItForThePluginAndDropsTheBanner()
    {
        BannerShown();
        Config.ROOT_FOLDER = "g/";

        host_.Invoke(() => AdMobView.SetAdmobPosition(3));

        var put = Assert.Single(Utility.Calls, c => c.Name == "putPreference");
        // The key is the root folder put directly before the name, so the folder has to bring its
        // own slash.
        Assert.Equal("g/ADMOB_POSITION", put.Args[0]);
        // The position is stored as UTF-8 text, "3", not as a binary number.
        Assert.Equal("3", Encoding.UTF8.GetString((byte[])put.Args[1]!));
        Assert.Null(Canvas.GetAdMobView());
        Assert.Contains("removeAdMobView()", Texts(Banner));
    }

    [Fact]
    public void VibrationIsForwardedOnTheDeviceAndNothingOffIt()
    {
        // Run before OnTheDevice, so the plug-in must not be called at all.
        FromWorker(() => Canvas.Vibrator(true));
        Assert.Empty(Utility.Calls);

        OnTheDevice();
        FromWorker(() => Canvas.Vibrator(true));
        FromWorker(() => Canvas.Vibrator(false));
        FromWorker(() => Canvas.Vibrator(250L));
        FromWorker(() => Canvas.Vibrator([10L, 20L, 30L]));

        // Four calls leave three entries: true becomes a 100 ms pulse after no delay, false sends
        // nothing, a single duration gets a leading 0, and a pattern passes unchanged.
        Assert.Equal(
            [[0L, 100L], [0L, 250L], [10L, 20L, 30L]],
            Utility.Calls.Where(c => c.Name == "vibrator").Select(c => (long[])c.Args[0]!));
    }

    /// <summary>
    /// Leaves a banner that counts as up to date, since getParam now answers the height it was made
    /// for. Both call lists are emptied so that a test sees just the calls it causes itself.
    /// </summary>
    private void BannerShown()
    {
        OnTheDevice();
        Config.ADMOB_ENABLE = true;
        Utility.Answer("getParam", "560");
        host_.Invoke(Canvas.UpdateAdMobView);
        host_.RunFrame();
        Assert.NotNull(Canvas.GetAdMobView());
        Banner.Calls.Clear();
        Utility.Calls.Clear();
    }

    private sealed class ScaledApplication : TestApplication
    {
        /// <summary>
        /// Opens the inherited scale field to the tests, as a percentage.
        /// </summary>
        public float Resolution
        {
            set => resolutionScaleRatio_ = value;
        }
    }

    /// <summary>
    /// The configuration must be set before Init. The calls that Init makes are cleared, so tests
    /// can check Utility's calls from a clean start.
    /// </summary>
    private void OnTheDevice()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        Utility.Calls.Clear();
    }

    /// <summary>
    /// Gives texts such as "removeAdMobView()". Arrays would show just their type name, so tests on
    /// array arguments read Args directly.
    /// </summary>
    private static string[] Texts(FakeJavaObject target) =>
        [.. target.Calls.Select(c => c.Name + "(" + string.Join(", ", c.Args) + ")")];

    /// <summary>
    /// The call may wait for the main thread, so frames are run until it ends; simply blocking here
    /// could deadlock. GetResult then rethrows the worker's own exception, not an
    /// AggregateException.
    /// </summary>
    private void FromWorker(Action call)
    {
        Task worker = Task.Run(call);
        host_.RunFramesUntil(() => worker.IsCompleted);
        worker.GetAwaiter().GetResult();
    }

    private T FromWorker<T>(Func<T> call)
    {
        Task<T> worker = Task.Run(call);
        host_.RunFramesUntil(() => worker.IsCompleted);
        return worker.GetAwaiter().GetResult();
    }
}
