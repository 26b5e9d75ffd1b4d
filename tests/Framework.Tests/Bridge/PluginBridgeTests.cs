/*
 * Drives ZorviPlugin against a fake class bridge and checks which Java classes are bound, which
 * calls arrive with which arguments, and on which thread. The constructor hands the fake to a
 * headless host and gives the plugin classes the answers that starting and finishing need. Each
 * test then chooses on or off the device through the static Config settings before its first
 * plugin call. FromWorker starts a call on a pool thread and runs host frames until it ends, so a
 * thread check against the host proves that the work was moved there.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Bridge;

/// <summary>
/// The platform bridge's start, parameters, error text and polled long calls, on an Android device faked through the
/// engine's class bridge and off the device, driven by a host thread that plays the main thread.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PluginBridgeTests : FrameworkStateTest
{
    private const string ConfigClass = "zorvi.android.plugin.Config";
    private const string UtilityClass = "zorvi.android.plugin.Utility";
    private const string BonusClass = "zorvi.android.plugin.Bonus";

    /// <summary>
    /// The value -1 is the mark for "not asked yet" that the test also passes to CachedQuery; the
    /// first answer, 7, replaces it.
    /// </summary>
    private static int cachedFact_ = -1;

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly TestHost host_;

    public PluginBridgeTests()
    {
        // The test class is made anew for each test but a static field stays, so a 7 left by an
        // earlier run would keep the query from being computed.
        cachedFact_ = -1;
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge_ });
        // A fake throws "no such member" for a name without an answer, so these calls need one
        // even though it is only null.
        bridge_.Class(ConfigClass).Answer("init", null).Answer("finish", null);
        bridge_.Class(UtilityClass).Answer("setParam", null);
    }

    private FakeJavaObject ConfigPlugin => bridge_.Class(ConfigClass);

    private FakeJavaObject UtilityPlugin => bridge_.Class(UtilityClass);

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Only the SUGO build type passes APP_ID on as a third argument of init; the other two rows
    /// expect just the number and the flag.
    /// </summary>
    [Theory]
    [InlineData(Config.BUILDTYPE_SUGO, new object[] { 1, true, "app-7" })]
    [InlineData(Config.BUILDTYPE_NORMAL, new object[] { 1, true })]
    [InlineData(Config.BUILDTYPE_HATCH, new object[] { 1, true })]
    public void OnTheDeviceInitBindsTheClassesAndStartsThePluginOnTheMainThread(int buildType, object[] initArgs)
    {
        // The constructor set its answers through Class, which does not add to Bound; only
        // GetClass does. What the list holds later was therefore asked for after this point.
        Assert.Empty(bridge_.Bound);
        OnTheDevice();
        Config.BUILD_TYPE = buildType;
        Config.APP_ID = "app-7";

        // Init is called off the host's thread on purpose: the thread checks below hold only if
        // the plugin calls were moved to it.
        FromWorker(() => ZorviPlugin.Init(1, true));

        // Bound is a queue, so this compares the order of binding as well as the names; a class
        // bound earlier, later or twice fails here.
        Assert.Equal(
        [
            ConfigClass, UtilityClass, "android.os.Build$VERSION",
            JavaPlugin.LocaleClass, JavaPlugin.TimeZoneClass, JavaPlugin.RuntimeClass,
            "zorvi.android.plugin.ad.AdMobView", "zorvi.android.plugin.ad.Interstitial",
        ], bridge_.Bound.Where(c => c != DisplayMetrics.PlayerClass)); // the frames' metrics refresh binds that one

        var init = Assert.Single(ConfigPlugin.Calls);
        Assert.Equal("init", init.Name);
        Assert.Equal(initArgs, init.Args);
        Assert.Same(host_.Thread, init.Thread);
        Assert.Equal(["setParam(ENGINE_VERSION, " + host_.Engine.Version + ")"], Texts(UtilityPlugin));
        Assert.Same(host_.Thread, UtilityPlugin.Calls.Single().Thread);
    }

    [Fact]
    public void OnTheDeviceParametersErrorsAndTheEndReachThePluginOnTheMainThread()
    {
        OnTheDevice();
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        UtilityPlugin.Answer("getParam", "1920").Answer("getErrMsg", "network unreachable");
        // Init has already called both classes; clearing their calls leaves only what the four
        // operations below cause.
        ConfigPlugin.Calls.Clear();
        UtilityPlugin.Calls.Clear();

        FromWorker(() => ZorviPlugin.SetParam("ADMOB_SCREEN_HEIGHT", "1920"));
        Assert.Equal("1920", FromWorker(() => ZorviPlugin.GetParam("ADMOB_SCREEN_HEIGHT")));
        Assert.Equal("network unreachable", FromWorker(ZorviPlugin.GetErrMsg));
        FromWorker(ZorviPlugin.Finish);

        Assert.Equal(["setParam(ADMOB_SCREEN_HEIGHT, 1920)", "getParam(ADMOB_SCREEN_HEIGHT)", "getErrMsg()"], Texts(UtilityPlugin));
        Assert.Equal(["finish()"], Texts(ConfigPlugin));
        Assert.All(UtilityPlugin.Calls.Concat(ConfigPlugin.Calls), c => Assert.Same(host_.Thread, c.Thread));
    }

    [Fact]
    public void APluginFailureReachesTheCallingThread()
    {
        OnTheDevice();
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        // No answer for getErrMsg was set, so the fake throws while serving the call. The same
        // type and message must come out on the worker that asked.
        var error = Assert.Throws<InvalidOperationException>(() => FromWorker(ZorviPlugin.GetErrMsg));
        Assert.Equal("no such member: getErrMsg", error.Message);
    }

    /// <summary>
    /// The Android type counts as the device only while ENGINE_EDITOR is false. The first row is
    /// off the device through the editor flag alone, the other three through their type.
    /// </summary>
    [Theory]
    [InlineData(Config.APPLITYPE_ANDROID, true)]
    [InlineData(Config.APPLITYPE_STEAM, false)]
    [InlineData(Config.APPLITYPE_IPHONE, false)]
    [InlineData(Config.APPLITYPE_DOCOMO, false)]
    public void OffTheDeviceEveryCoreOperationAnswersItselfAndNothingIsBound(int appliType, bool editor)
    {
        Config.APPLI_TYPE = appliType;
        Config.ENGINE_EDITOR = editor;

        FromWorker(() => ZorviPlugin.Init(0, true));
        FromWorker(() => ZorviPlugin.SetParam("ENGINE_VERSION", "x"));
        Assert.Equal("", FromWorker(() => ZorviPlugin.GetParam("ENGINE_VERSION")));
        Assert.Equal("", FromWorker(ZorviPlugin.GetErrMsg));
        // The target is null, so an attempt to call it would fail; the null answer shows that the
        // call ends before using it.
        Assert.Null(FromWorker(() => ZorviPlugin.AsyncThread.CallStatic(null, "exchange", 1)));
        FromWorker(ZorviPlugin.Finish);

        Assert.Empty(bridge_.Bound);
        Assert.Empty(ConfigPlugin.Calls);
        Assert.Empty(UtilityPlugin.Calls);
    }

    /// <summary>
    /// The counter is compared before it is raised: with runningPolls 2 it answers true at 0 and 1
    /// and false at 2, so isRunning is asked three times and getResult once. With 0 it is asked
    /// once. The last row calls from the host's own thread, so the polls have to run there without
    /// waiting for another thread.
    /// </summary>
    [Theory]
    [InlineData(0, "bonus:120", false)]
    [InlineData(2, "bonus:120", false)]
    [InlineData(3, null, false)]
    [InlineData(2, "bonus:120", true)]
    public void ALongCallPollsItsTaskUntilItStopsRunningAndAnswersItsResult(int runningPolls, string? result, bool onMainThread)
    {
        OnTheDevice();
        int polls = 0;
        var task = new FakeJavaObject()
            .AnswerWith("isRunning", () => polls++ < runningPolls)
            .Answer("getResult", result);
        bridge_.Class(BonusClass).Answer("exchange", task);
        var bonus = bridge_.Class(BonusClass);

        string? answer = onMainThread
            ? host_.Invoke(() => ZorviPlugin.AsyncThread.CallStatic(bonus, "exchange", "code", 3))
            : FromWorker(() => ZorviPlugin.AsyncThread.CallStatic(bonus, "exchange", "code", 3));

        Assert.Equal(result, answer);
        Assert.Equal(["exchange(code, 3)"], Texts(bonus));
        Assert.Equal([.. Enumerable.Repeat("isRunning()", runningPolls + 1), "getResult()"], Texts(task));
        Assert.All(task.Calls, c => Assert.Same(host_.Thread, c.Thread));
        // The task object is released exactly once, also in the row whose result is null.
        Assert.Equal(1, task.Disposed);
    }

    [Fact]
    public void ALongCallWithoutATaskObjectAnswersNullAtOnce()
    {
        OnTheDevice();
        var bonus = bridge_.Class(BonusClass).Answer("exchange", null);
        // A null from exchange leaves nothing to poll, so the one call to the class is all that
        // happens.
        Assert.Null(FromWorker(() => ZorviPlugin.AsyncThread.CallStatic(bonus, "exchange")));
        Assert.Equal(["exchange()"], Texts(bonus));
    }

    [Fact]
    public async Task ACachedFactIsAskedOnTheMainThreadOnceAndThenAnsweredWithoutIt()
    {
        var askedOn = new List<Thread>();
        // Notes the thread at each run, so askedOn shows both how often and where the value was
        // computed: one entry after three questions.
        int Compute()
        {
            askedOn.Add(Thread.CurrentThread);
            return 7;
        }

        Assert.Equal(7, FromWorker(() => ZorviPlugin.CachedQuery(ref cachedFact_, -1, Compute)));
        // No frame runs now: a second question that reached the main thread would never be answered.
        Task<int> again = Task.Run(() => ZorviPlugin.CachedQuery(ref cachedFact_, -1, Compute));
        // The time limit turns a wait that would never end into a failed test.
        Assert.Equal(7, await again.WaitAsync(Wait.Timeout));
        Assert.Equal(7, host_.Invoke(() => ZorviPlugin.CachedQuery(ref cachedFact_, -1, Compute)));
        Assert.Equal([host_.Thread], askedOn);
    }

    /// <summary>
    /// Each condition is switched off in turn, so a check of only one of them fails a row.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void AnAndroidOnlyLineIsWrittenOnlyOnTheDeviceWithPrintOn(bool onDevice, bool print, bool written)
    {
        if (onDevice)
        {
            OnTheDevice();
        }
        Config.PRINT = print;
        ZorviPlugin.LogAndroidOnly("[trace] clock 1");
        Assert.Equal(written, LogLines.Contains("[trace] clock 1"));
    }

    /// <summary>The calls a fake class or object received, as "name(arg, arg)".</summary>
    private static string[] Texts(FakeJavaObject target) =>
        [.. target.Calls.Select(c => c.Name + "(" + string.Join(", ", c.Args) + ")")];

    [Fact]
    public void OnTheDeviceThePreferenceKeysAreDecodedAndFiltered()
    {
        OnTheDevice();
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        Config.ROOT_FOLDER = "a/";
        // The plugin's answer is a list of quoted keys in which a backslash guards a comma inside
        // a key. Of the three, "b/z" is dropped because it does not start with ROOT_FOLDER, and
        // the last is decoded to "a/y,1"; the prefix stays on the keys. A null answer, set further
        // down, gives an empty list.
        UtilityPlugin.Answer("getPreferenceKeys", "\"a/x\",\"b/z\",\"a/y\\,1\"");

        Assert.Equal(["a/x", "a/y,1"], FromWorker(ZorviPlugin.GetPreferenceKeys));

        UtilityPlugin.Answer("getPreferenceKeys", null);
        Assert.Empty(FromWorker(ZorviPlugin.GetPreferenceKeys));
    }

    private static void OnTheDevice()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
    }

    /// <summary>Calls from a worker thread while the host runs frames, so that its main-thread work is answered.</summary>
    private T FromWorker<T>(Func<T> call)
    {
        Task<T> worker = Task.Run(call);
        host_.RunFramesUntil(() => worker.IsCompleted);
        // GetResult rethrows the worker's own exception and not an AggregateException, which
        // Assert.Throws needs because it matches the exact type.
        return worker.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The explicit type argument picks the overload that takes a function, so calls without a
    /// result share its path; the null is thrown away.
    /// </summary>
    private void FromWorker(Action call) => FromWorker<object?>(() =>
    {
        call();
        return null;
    });
}
