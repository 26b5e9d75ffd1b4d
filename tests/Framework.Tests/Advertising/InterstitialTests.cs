/*
 * Drives `InterstitialAd` against a fake plug-in class and checks its return values, its static
 * notice flags and the exact calls the plug-in received. A device test first calls `OnTheDevice`,
 * then gives the plug-in a fake advertisement to hand out, then loads and shows it. Load and show
 * run on a worker through `FromWorker` or `Task.Run` while the host runs frames, because the
 * plug-in is only called on the host's thread. Tests that measure waiting replace the `JSystem`
 * clock and move it themselves, so no real seconds pass.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Advertising;

/// <summary>
/// Interstitial advertisements on an Android device faked through the engine's class bridge, and off the device, where
/// nothing loads: the unit identifier by language, the load and its waits, the count-down and the show.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class InterstitialTests : FrameworkStateTest
{
    private const string InterstitialClass = "zorvi.android.plugin.ad.Interstitial";

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly TestHost host_;

    public InterstitialTests()
    {
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge_ });
        // A call with no prepared answer fails, which one test below uses on purpose, so the calls
        // made while the plug-in is set up get a null answer here.
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        bridge_.Class("zorvi.android.plugin.Utility").Answer("setParam", null);
    }

    /// <summary>
    /// Asks the bridge each time and relies on getting the same fake back: a test prepares an
    /// answer through one access and reads the recorded calls through another.
    /// </summary>
    private FakeJavaObject Plugin => bridge_.Class(InterstitialClass);

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A text with language marks yields the part after the wanted mark with white space trimmed,
    /// so a tab or line break separates as well as a blank. A missing or empty part gives an empty
    /// string, not the other language's unit. A text without marks, or null, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("@ja ca-app-X @en ca-app-Y", true, "ca-app-X")]
    [InlineData("@ja ca-app-X @en ca-app-Y", false, "ca-app-Y")]
    [InlineData("@en\tY1@ja\n  X1", true, "X1")]
    [InlineData("@ja ca-app-X", false, "")]
    [InlineData("@jaX @en", false, "")]
    [InlineData("ca-app-plain/1", true, "ca-app-plain/1")]
    [InlineData(null, true, null)]
    public void TheUnitIdentifierIsTheBaseLanguagesOrTheTextItself(string? text, bool japanese, string? unit) =>
        Assert.Equal(unit, InterstitialAd.UnitIdForLanguage(text, japanese));

    /// <summary>
    /// The unit is checked before the loading flag is raised; otherwise the exception would leave
    /// the notice on screen.
    /// </summary>
    [Fact]
    public void LoadingWithoutAUnitIsAnArgumentErrorAndShowsNoNotice()
    {
        var ad = new InterstitialAd();
        var error = Assert.Throws<ArgumentException>(() => ad.Load());
        Assert.Equal(InterstitialAd.NoUnitId, error.Message);
        Assert.False(InterstitialAd.IsShowLoading);
    }

    /// <summary>
    /// Either condition alone is enough to be off the device: a desktop edition outside the editor,
    /// or the Android edition inside it.
    /// </summary>
    [Theory]
    [InlineData(Config.APPLITYPE_STEAM, false)]
    [InlineData(Config.APPLITYPE_ANDROID, true)]
    public void OffTheDeviceNothingLoadsOrShows(int appliType, bool editor)
    {
        Config.APPLI_TYPE = appliType;
        Config.ENGINE_EDITOR = editor;
        var ad = new InterstitialAd();
        ad.SetAdUnitId("unit");

        // No frame runs: an answer that needed the main thread would never come.
        Assert.False(ad.Load());
        ad.Show();
        Assert.Equal(InterstitialAd.State.None, ad.GetState());
        Assert.False(ad.IsLoaded());
        Assert.Empty(bridge_.Bound);
    }

    [Fact]
    public void ALoadThatIsReadyAtOnceReturnsAfterOnePollAndTheShowWaitsUntilClosed()
    {
        OnTheDevice();
        int shownPolls = 0;
        var state = InterstitialAd.State.Loaded;
        // The counter only moves once `show` has switched the state, because `&&` stops before it
        // otherwise. The first two polls after the show answer Show and the third answers Close,
        // which makes the three trailing `getState` calls expected below.
        var ad = new FakeJavaObject()
            .AnswerWith("getState", () => (int)(state == InterstitialAd.State.Show && ++shownPolls > 2 ? InterstitialAd.State.Close : state))
            .AnswerWith("show", () => { state = InterstitialAd.State.Show; return null; });
        Plugin.Answer("startInterstitialAd", ad);
        var interstitial = new InterstitialAd();
        interstitial.SetAdUnitId("@ja X @en Y");
        // Set after construction, since creating an interstitial turns the count-down on again.
        // Without this the show would first wait for the count-down on the clock.
        InterstitialAd.SetEnabledCountDown(false);

        Assert.True(FromWorker(interstitial.Load));
        Assert.Equal(["startInterstitialAd(" + interstitial.AdUnitId + ")"], Texts(Plugin));
        Assert.Equal(["getState"], ad.Calls.Select(c => c.Name));
        Assert.False(InterstitialAd.IsShowLoading);

        FromWorker(interstitial.Show);

        // The first entry is left from the load; the second is the show checking that the
        // advertisement is still ready before it asks for it.
        Assert.Equal(["getState", "getState", "show", "getState", "getState", "getState"], ad.Calls.Select(c => c.Name));
        Assert.All(ad.Calls, c => Assert.Same(host_.Thread, c.Thread));
        Assert.Equal(1, ad.Disposed);
        Assert.Equal(InterstitialAd.State.None, interstitial.GetState());
    }

    /// <summary>
    /// No answer is prepared for `startInterstitialAd`, so the call is recorded and then fails.
    /// Load turns that into false and takes the loading notice down again.
    /// </summary>
    [Fact]
    public void APluginFailureWhileStartingGivesNoAdvertisement()
    {
        OnTheDevice();
        var ad = new InterstitialAd();
        ad.SetAdUnitId("unit");

        Assert.False(FromWorker(ad.Load));
        Assert.Equal(["startInterstitialAd"], Plugin.Calls.Select(c => c.Name));
        Assert.False(InterstitialAd.IsShowLoading);
    }

    [Fact]
    public void ALoadThatNeverEndsIsGivenUpAfterTwentySecondsAndStillCounts()
    {
        OnTheDevice();
        long now = 0;
        // Interlocked access is needed because the plug-in poll moves the time on the host's
        // thread while the loading worker reads it.
        JSystem.SetClock(() => Interlocked.Read(ref now));
        // Each poll of the plug-in takes a second.
        var ad = new FakeJavaObject().AnswerWith("getState", () =>
        {
            Interlocked.Add(ref now, 1000);
            return (int)InterstitialAd.State.Load;
        });
        Plugin.Answer("startInterstitialAd", ad);
        var interstitial = new InterstitialAd();
        interstitial.SetAdUnitId("unit");

        Assert.True(FromWorker(interstitial.Load));
        // At one second a poll, twenty seconds take about twenty polls; the range leaves room for
        // one taken before the wait begins or after it ends. Load still answers true, although the
        // state never became Loaded.
        Assert.InRange(ad.Calls.Count, 20, 22);
        Assert.False(InterstitialAd.IsShowLoading);
    }

    [Fact]
    public async Task TheCountDownRunsThreeSecondsBeforeTheShowRequest()
    {
        OnTheDevice();
        long now = 0;
        JSystem.SetClock(() => Interlocked.Read(ref now));
        // Stays at -1 if the show request never comes, so the comparison with `begin` then fails
        // instead of passing by chance.
        long shownAt = -1;
        bool noticeShown = false;
        var ad = new FakeJavaObject().Answer("getState", (int)InterstitialAd.State.Loaded)
            .AnswerWith("show", () => { shownAt = Interlocked.Read(ref now); return null; });
        Plugin.Answer("startInterstitialAd", ad);
        var interstitial = new InterstitialAd();
        interstitial.SetAdUnitId("unit");
        FromWorker(interstitial.Load);
        long begin = Interlocked.Read(ref now);

        // Started without `FromWorker`, because the frame condition here must also move the clock
        // and sample the notice.
        Task show = Task.Run(interstitial.Show);
        // Each frame takes a tenth of a second.
        host_.RunFramesUntil(() =>
        {
            // Sampled on each frame and accumulated, since the flag is down again by the time the
            // show returns.
            noticeShown |= InterstitialAd.IsShowCountDown;
            Interlocked.Add(ref now, 100);
            return show.IsCompleted;
        });
        await show;

        Assert.True(noticeShown);
        Assert.True(shownAt - begin >= InterstitialAd.COUNTDOWN_MILISECOND, "shown after " + (shownAt - begin) + " ms");
        Assert.False(InterstitialAd.IsShowCountDown);
        Assert.Equal(1, ad.Disposed);
    }

    /// <summary>
    /// The start is 5000. With nothing elapsed the number is 4, and one millisecond later it is 3.
    /// A whole second still belongs to the higher number: 1000 gives 3 and 1001 gives 2. Past three
    /// seconds it stays at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 3)]
    [InlineData(1000, 3)]
    [InlineData(1001, 2)]
    [InlineData(2001, 1)]
    [InlineData(2999, 1)]
    [InlineData(3001, 0)]
    [InlineData(9000, 0)]
    public void TheCountDownReadsThreeTwoOne(long elapsed, long shown) =>
        Assert.Equal(shown, InterstitialAd.CountDownNumber(5000, 5000 + elapsed));

    /// <summary>
    /// The switch is static, so creating any interstitial undoes an earlier
    /// `SetEnabledCountDown(false)`. The proof is the time taken: only the frame loop moves the
    /// clock, so a show without the count-down would end before the full span had passed.
    /// </summary>
    [Fact]
    public async Task ANewInterstitialEnablesTheCountDownAgainForAll()
    {
        InterstitialAd.SetEnabledCountDown(false);
        InterstitialAd.SetNoticesForTests(false, false, 0);
        _ = new InterstitialAd();
        OnTheDevice();
        var ad = new FakeJavaObject().Answer("getState", (int)InterstitialAd.State.Loaded).Answer("show", null);
        Plugin.Answer("startInterstitialAd", ad);
        long now = 0;
        JSystem.SetClock(() => Interlocked.Read(ref now));
        var interstitial = new InterstitialAd();
        interstitial.SetAdUnitId("unit");
        FromWorker(interstitial.Load);
        long begin = Interlocked.Read(ref now);
        Task show = Task.Run(interstitial.Show);
        host_.RunFramesUntil(() =>
        {
            Interlocked.Add(ref now, 100);
            return show.IsCompleted;
        });
        await show;
        Assert.True(Interlocked.Read(ref now) - begin >= InterstitialAd.COUNTDOWN_MILISECOND);
    }

    [Theory]
    [InlineData(InterstitialAd.State.Load, false)]
    [InlineData(InterstitialAd.State.Loaded, true)]
    [InlineData(InterstitialAd.State.Show, true)]
    [InlineData(InterstitialAd.State.Close, false)]
    [InlineData(InterstitialAd.State.Error, false)]
    public void AnInterstitialIsLoadedWhileReadyOrOnScreen(InterstitialAd.State state, bool loaded)
    {
        OnTheDevice();
        // Load must first see Loaded in order to keep the plug-in's object; only then is the state
        // under test put in place for `IsLoaded` to read.
        var current = InterstitialAd.State.Loaded;
        var ad = new FakeJavaObject().AnswerWith("getState", () => (int)current);
        Plugin.Answer("startInterstitialAd", ad);
        var interstitial = new InterstitialAd();
        interstitial.SetAdUnitId("unit");
        FromWorker(interstitial.Load);

        current = state;
        Assert.Equal(loaded, FromWorker(interstitial.IsLoaded));
        interstitial.Dispose();
        // Called directly with no frames running: after the disposal there is no advertisement
        // left to ask, so the answer needs no main thread.
        Assert.False(interstitial.IsLoaded());
    }

    /// <summary>
    /// Both settings must be in place before the plug-in is initialised and before any load, as
    /// they decide whether the device is used at all. Initialisation runs on the host's thread,
    /// like the plug-in calls the tests check.
    /// </summary>
    private void OnTheDevice()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
    }

    private static string[] Texts(FakeJavaObject target) =>
        [.. target.Calls.Select(c => c.Name + "(" + string.Join(", ", c.Args) + ")")];

    /// <summary>
    /// Runs frames until the worker ends, which lets calls the worker hands to the main thread be
    /// answered. `GetResult` rethrows the worker's own exception, unwrapped, so a failure inside
    /// the call shows up as itself.
    /// </summary>
    private T FromWorker<T>(Func<T> call)
    {
        Task<T> worker = Task.Run(call);
        host_.RunFramesUntil(() => worker.IsCompleted);
        return worker.GetAwaiter().GetResult();
    }

    private void FromWorker(Action call) => FromWorker<object?>(() =>
    {
        call();
        return null;
    });
}
