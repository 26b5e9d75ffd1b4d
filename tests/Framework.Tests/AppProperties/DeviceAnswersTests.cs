/*
 * Tests the path from the application and ZorviPlugin through the class bridge to faked Java
 * objects. The constructor prepares the answers, starts a host on the fake bridge and initialises
 * the plugin; each test then adds the answers it needs. Queries are made both from a worker and on
 * the main thread. The fakes record calls, calling threads and disposals, and the assertions read
 * those records to prove caching, thread use and release.
 */
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.AppProperties;

/// <summary>
/// The application's device answers on a device faked through the engine's class bridge: what is asked once, the
/// user's serial number through the running activity's user manager, and the orientation requests.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class DeviceAnswersTests : FrameworkStateTest
{
    private const string UtilityClass = "zorvi.android.plugin.Utility";

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly TestApplication app_;
    private readonly TestHost host_;

    public DeviceAnswersTests()
    {
        app_ = new TestApplication();
        host_ = new TestHost(app_, new HeadlessOptions { Android = bridge_ });
        // The answers for init and setParam are registered before Init runs below, so that its
        // calls find them.
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        Utility.Answer("setParam", null);
        // The Android type and the editor flag are set before Init, while the static Config still
        // holds whatever the base class left in it.
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        // Calls made during Init are forgotten, so each test counts only its own.
        Utility.Calls.Clear();
    }

    private FakeJavaObject Utility => bridge_.Class(UtilityClass);

    /// <summary>
    /// The host goes first, so that its main thread is finished before the base class restores the
    /// shared state.
    /// </summary>
    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    private static T FromWorker<T>(TestHost host, Func<T> query)
    {
        // LongRunning asks for a thread of its own, so the query does not depend on a free pool
        // thread while this thread pumps frames.
        Task<T> task = Task.Factory.StartNew(query, CancellationToken.None, TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        host.RunFramesUntil(() => task.IsCompleted);
        // GetResult raises the query's own exception rather than an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void TheTabletTestAndTheSystemBarAreAskedOnce()
    {
        Utility.Answer("isTablet", true).Answer("getSystemBarHeight", 48);

        // The first question comes from a worker and the second from the main thread, so the
        // single recorded call shows that both share one kept answer.
        Assert.True(FromWorker(host_, app_.IsTablet));
        Assert.True(host_.Invoke(app_.IsTablet));
        Assert.Equal(48, FromWorker(host_, app_.GetSystemBarHeight));
        Assert.Equal(48, host_.Invoke(app_.GetSystemBarHeight));

        Assert.Single(Utility.Calls, c => c.Name == "isTablet");
        Assert.Single(Utility.Calls, c => c.Name == "getSystemBarHeight");
    }

    /// <summary>The user manager of the running activity's context, answering <paramref name="serial"/>.</summary>
    private (FakeJavaObject Users, FakeJavaObject Handle, FakeJavaObject[] Made) InstallUserManager(long serial)
    {
        var handle = new FakeJavaObject();
        var users = new FakeJavaObject().Answer("getSerialNumberForUser", serial);
        // The context hands out the same users object at each request, which lets the tests add up
        // its calls and disposals.
        var context = new FakeJavaObject().AnswerWith("getSystemService", () => users);
        // The frame pass reads the display through the same activity, so its releases are not counted here.
        (_, _, FakeJavaObject activity) = bridge_.InstallDisplay(FakeAndroidBridge.Metrics(1080, 2000),
            new FakeJavaObject().Answer("x", 1080).Answer("y", 2340));
        activity.Answer("getApplicationContext", context);
        bridge_.Class("android.content.Context").Answer("USER_SERVICE", "user");
        bridge_.Class("android.os.Process").Answer("myUserHandle", handle);
        // The order matters to callers: index 2 is the context.
        return (users, handle, [handle, users, context]);
    }

    [Fact]
    public void TheUserSerialComesFromTheActivitysUserManagerAndEveryObjectIsReleased()
    {
        (FakeJavaObject users, FakeJavaObject handle, FakeJavaObject[] made) = InstallUserManager(10L);

        // This is the first of two questions; IsOwner asks for the serial again and answers false
        // because 10 is not 0.
        Assert.Equal(10L, FromWorker(host_, ZorviPlugin.GetSerialNumberForUser));
        Assert.False(host_.Invoke(ZorviPlugin.IsOwner));

        // Asked twice, never cached; each time on the main thread, with every object made released.
        Assert.All(users.Calls, c =>
        {
            Assert.Equal("getSerialNumberForUser", c.Name);
            Assert.Same(handle, Assert.Single(c.Args));
            Assert.Same(host_.Thread, c.Thread);
        });
        Assert.Equal(2, users.Calls.Count);
        Assert.All(made[2].Calls, c => Assert.Equal(("getSystemService", "user"), (c.Name, Assert.Single(c.Args))));
        // Each of the two queries releases the handle, the manager and the context once, which
        // makes two disposals per object.
        Assert.All(made, o => Assert.Equal(2, o.Disposed));
    }

    [Fact]
    public void TheOwnersSerialIsZero()
    {
        InstallUserManager(0L);

        Assert.True(host_.Invoke(ZorviPlugin.IsOwner));
    }

    [Fact]
    public void BelowApiLevel17TheSerialIsZeroWithoutAskingTheUserManager()
    {
        // The user manager would answer 10, so a result of 0 together with empty call lists shows
        // that the version check comes before any use of these objects.
        bridge_.Class("android.os.Build$VERSION").Answer("SDK_INT", 16);
        (_, _, FakeJavaObject[] made) = InstallUserManager(10L);

        Assert.Equal(0L, host_.Invoke(ZorviPlugin.GetSerialNumberForUser));
        Assert.All(made, o => Assert.Empty(o.Calls));
    }

    /// <summary>
    /// Known codes and angles fix the screen, while 45 and -1 match none and switch to automatic
    /// rotation.
    /// </summary>
    [Theory]
    [InlineData(90, false)]
    [InlineData(1, false)]
    [InlineData(180, false)]
    [InlineData(0, false)]
    [InlineData(45, true)]
    [InlineData(-1, true)]
    public void AnOrientationOutsideTheCodesAndAnglesLetsTheScreenRotate(int code, bool automatic)
    {
        host_.Invoke(() => app_.SetOrientation(code));

        Assert.Equal(automatic, app_.IsAutoOrientation());
        if (automatic)
        {
            // With automatic rotation no fixed side is in force, and the reported orientation
            // falls back to 0.
            Assert.Equal(0, app_.GetOrientation());
        }

        // Resetting has to leave automatic mode whichever way the request went before.
        host_.Invoke(app_.ResetOrientation);
        Assert.False(app_.IsAutoOrientation());
    }
}
