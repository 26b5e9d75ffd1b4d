/*
 * Drives ZorviPlugin and NotifyManager against a fake Android bridge and compares the plugin calls
 * the bridge records. A test first calls OnTheDevice, which switches the configuration to Android
 * and initialises the plugin; without it the same calls must stay off the bridge. Most calls go
 * through FromWorker, which runs them on a pool thread while the test runs the host's frames,
 * because plugin work is carried out on the main thread. Texts turns the recorded calls into
 * strings for comparison.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Headless;
using Framework.Tests.Bridge;
using Framework.Tests.Locale;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Notifications;

/// <summary>
/// Notifications, push state and permission checks across the bridge, on an Android device faked through the engine's
/// class bridge and off the device; and the notification manager's scheduling and clearing.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class NotificationBridgeTests : FrameworkStateTest
{
    private const string UtilityClass = "zorvi.android.plugin.Utility";

    private readonly FakeAndroidBridge bridge_ = new();
    private readonly TestHost host_;

    public NotificationBridgeTests()
    {
        host_ = new TestHost(new TestApplication(), new HeadlessOptions { Android = bridge_ });
        // The answers for init and setParam are in place before OnTheDevice runs ZorviPlugin.Init;
        // what Init calls on the utility class is cleared there and not checked.
        bridge_.Class("zorvi.android.plugin.Config").Answer("init", null);
        bridge_.Class(UtilityClass).Answer("setParam", null);
    }

    private FakeJavaObject UtilityPlugin => bridge_.Class(UtilityClass);

    public override void Dispose()
    {
        host_.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each row holds the Java method to answer, the command to run and the call text expected.
    /// CancelNotifications and ClearNotifications end in the same Java method and pass on their two
    /// flags in order.
    /// </summary>
    public static TheoryData<string, Action, string> Commands() => new()
    {
        { "cancelNotifications", () => ZorviPlugin.CancelNotifications(true, false), "cancelNotifications(True, False)" },
        { "cancelNotifications", () => ZorviPlugin.ClearNotifications(false, true), "cancelNotifications(False, True)" },
        { "removeNotificationData", ZorviPlugin.RemoveNotificationData, "removeNotificationData()" },
        { "setNotificationFilter", () => ZorviPlugin.SetNotificationFilter(2), "setNotificationFilter(2)" },
        { "setNotificationBackground", () => ZorviPlugin.SetNotificationBackground(true), "setNotificationBackground(True)" },
        { "setGCMRegistrationId", () => ZorviPlugin.SetGCMRegistrationId("tok"), "setGCMRegistrationId(tok)" },
        { "requestPermission", () => ZorviPlugin.RequestPermission2("android.permission.CAMERA"), "requestPermission(android.permission.CAMERA)" },
        { "launchSetting", ZorviPlugin.LaunchSetting, "launchSetting()" },
        { "showDetailsSettings", ZorviPlugin.ShowDetailsSettings, "showDetailsSettings()" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void OnTheDeviceACommandReachesThePluginOnTheMainThreadAndOffItNothingDoes(string method, Action command, string call)
    {
        // The first run happens before OnTheDevice, so the command must return without touching
        // the plugin.
        FromWorker(command);
        Assert.Empty(UtilityPlugin.Calls);

        OnTheDevice();
        UtilityPlugin.Answer(method, null);
        FromWorker(command);

        Assert.Equal([call], Texts(UtilityPlugin));
        // The command was issued on a pool thread, yet the call must arrive on the host's main
        // thread.
        Assert.Same(host_.Thread, UtilityPlugin.Calls.Single().Thread);
    }

    [Fact]
    public void OffTheDeviceTheQueriesGiveTheirFixedAnswers()
    {
        Assert.Equal(Array.Empty<string>(), FromWorker(ZorviPlugin.GetNotificationData));
        Assert.Equal(Array.Empty<string>(), FromWorker(ZorviPlugin.GetNotificationDataDirect));
        Assert.Equal(0, FromWorker(ZorviPlugin.GetNotificationFilter));
        Assert.Null(FromWorker(ZorviPlugin.GetGCMRegistrationId));
        Assert.False(FromWorker(ZorviPlugin.CheckPlayServices));
        Assert.True(ZorviPlugin.CheckNotification());
        // Off the device a permission counts as held, and below no earlier refusal is reported, so
        // callers go on without asking.
        Assert.True(FromWorker(() => ZorviPlugin.HasPermission("android.permission.CAMERA")));
        Assert.False(FromWorker(() => ZorviPlugin.CheckPermissionConfirmAfter("android.permission.CAMERA")));
        // Sending returns nothing, so the empty call list below is the only evidence that it did
        // nothing.
        FromWorker(() => ZorviPlugin.SendNotification(10, "t", "o"));
        Assert.Empty(UtilityPlugin.Calls);
    }

    [Fact]
    public void OnTheDeviceTheQueriesAnswerWhatThePluginSays()
    {
        OnTheDevice();
        UtilityPlugin.Answer("getNotificationData", new[] { "a", "b" }).Answer("getNotificationFilter", 3)
            .Answer("getGCMRegistrationId", "reg-1").Answer("checkPlayServices", true)
            .Answer("hasPermission", false).Answer("checkPermissionConfirmAfter", true);

        Assert.Equal(new[] { "a", "b" }, FromWorker(ZorviPlugin.GetNotificationData));
        Assert.Equal(3, FromWorker(ZorviPlugin.GetNotificationFilter));
        Assert.Equal("reg-1", FromWorker(ZorviPlugin.GetGCMRegistrationId));
        Assert.True(FromWorker(ZorviPlugin.CheckPlayServices));
        Assert.False(FromWorker(() => ZorviPlugin.HasPermission("p.CAMERA")));
        Assert.True(FromWorker(() => ZorviPlugin.CheckPermissionConfirmAfter("p.CAMERA")));

        // A null from the plugin is passed on as null; the empty array is the answer given off the
        // device only.
        UtilityPlugin.Answer("getNotificationData", null);
        Assert.Null(FromWorker(ZorviPlugin.GetNotificationData));
    }

    [Fact]
    public async Task NoPluginCallIsMadeForAnEmptyPermissionNameOrForNoNotificationsAtAll()
    {
        OnTheDevice();
        // An empty or null name counts as granted even on the device, where the plugin could have
        // been asked.
        Assert.True(ZorviPlugin.HasPermission(""));
        Assert.True(ZorviPlugin.HasPermission(null));
        Assert.False(ZorviPlugin.CheckPermissionConfirmAfter(""));
        ZorviPlugin.RequestPermission2("");
        // No frame runs: a call that queued work for the main thread would never return.
        await Task.Run(() => ZorviPlugin.CancelNotifications(false, false)).WaitAsync(Wait.Timeout);
        // No answers were set up for these methods; the empty list shows that neither the empty
        // names nor the two false flags led to a call.
        Assert.Empty(UtilityPlugin.Calls);
    }

    [Theory]
    [InlineData(0L, 1_000_000L)]
    [InlineData(60_000L, 1_060_000L)]
    [InlineData(-5_000L, 995_000L)]
    public void ANotificationIsScheduledAtTheClockTimeOfTheMainThreadPlusTheDelay(long delay, long time)
    {
        OnTheDevice();
        UtilityPlugin.Answer("sendNotification", null);
        // The clock is fixed, so the expected time is 1,000,000 plus the delay. A delay of -5,000
        // gives 995,000: a negative delay is not raised to zero.
        JSystem.SetClock(() => 1_000_000L);

        FromWorker(() => ZorviPlugin.SendNotification(delay, "text", "@id 3 @level 0 custom"));

        Assert.Equal([$"sendNotification({time}, text, @id 3 @level 0 custom)"], Texts(UtilityPlugin));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "cancelNotifications(False, True)", "notify" })]
    public void TheManagerSchedulesAnewOnlyWhileAGameIsPlayed(bool playing, string[] seen)
    {
        OnTheDevice();
        UtilityPlugin.Answer("getNotificationFilter", 2).Answer("cancelNotifications", null);
        // The object is created for its effect and not kept: the manager learns through the
        // ZorviBase state whether a game is being played.
        new PlayingService { Playing = playing };
        var manager = FromWorker(() => new RecordingNotify());
        // The plugin's filter value 2 reads as Middle. The calls made while building the manager
        // are cleared next, so that only DoNotify is measured.
        Assert.Equal(NotifyManager.FilterLevel.Middle, manager.GetFilterLevel());
        UtilityPlugin.Calls.Clear();

        FromWorker(manager.DoNotify);
        // While playing, the old notifications are cancelled with the flags False, True and
        // OnNotify then gets its turn; otherwise nothing is called at all.
        Assert.Equal(seen, Texts(UtilityPlugin).Concat(manager.Seen));

        UtilityPlugin.Calls.Clear();
        FromWorker(manager.DoCancel);
        // Cancelling reaches the plugin in both cases; only the second flag follows the playing
        // state.
        Assert.Equal([$"cancelNotifications(True, {playing})"], Texts(UtilityPlugin));
    }

    [Fact]
    public void TheManagersNotificationsCarryTheirMarkersAndTheLevelReachesThePlugin()
    {
        OnTheDevice();
        UtilityPlugin.Answer("getNotificationFilter", 3).Answer("sendNotification", null).Answer("setNotificationFilter", null);
        // With the clock at zero the scheduled time equals the delay, hence the 100 in each
        // expected call.
        JSystem.SetClock(() => 0L);
        var manager = FromWorker(() => new NotifyManager());
        UtilityPlugin.Calls.Clear();

        // The text has no marker of its own, so both the id and the default level 0 are put in
        // front.
        FromWorker(() => manager.SendString(7, 100, "a", "x"));
        FromWorker(() => manager.SendString(100, "b", "@level 2 y"));
        FromWorker(() => manager.SendText(5, 100, "c", "z"));
        // The level marker counts wherever it stands in the text, not just at the start, so no
        // default level is added here.
        FromWorker(() => manager.SendString(1, 100, "d", "note @level 1 w"));
        FromWorker(() => manager.SetFilterLevel(NotifyManager.FilterLevel.Important));

        Assert.Equal(
        [
            "sendNotification(100, a, @id 7 @level 0 x)",
            "sendNotification(100, b, @id 0 @level 2 y)",
            "sendNotification(100, c, @id 0 @level 0 @id 5 @multiline on z)",
            "sendNotification(100, d, @id 1 note @level 1 w)",
            "setNotificationFilter(1)",
        ], Texts(UtilityPlugin));
        // The fake still answers 3 for the filter, so the new level comes from the manager and not
        // from asking the plugin again.
        Assert.Equal(NotifyManager.FilterLevel.Important, manager.GetFilterLevel());
    }

    /// <summary>
    /// Gives the tests a way to set the inherited isPlaying_ field.
    /// </summary>
    private sealed class PlayingService : ZorviBase
    {
        public bool Playing
        {
            set => isPlaying_ = value;
        }
    }

    private sealed class RecordingNotify : NotifyManager
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Records the call in place of scheduling, so a test can see whether the manager asked for
        /// new notifications.
        /// </summary>
        protected override void OnNotify() => Seen.Add("notify");
    }

    /// <summary>
    /// Puts the framework on the fake device: the Android type with the editor flag off, then Init
    /// on the main thread. The calls Init makes are cleared, so a test sees only its own.
    /// </summary>
    private void OnTheDevice()
    {
        Config.APPLI_TYPE = Config.APPLITYPE_ANDROID;
        Config.ENGINE_EDITOR = false;
        host_.Invoke(() => ZorviPlugin.Init(0, false));
        UtilityPlugin.Calls.Clear();
    }

    /// <summary>
    /// Writes each call as name(arg, arg) in the order made. Booleans come out as True and False,
    /// as .NET prints them.
    /// </summary>
    private static string[] Texts(FakeJavaObject target) =>
        [.. target.Calls.Select(c => c.Name + "(" + string.Join(", ", c.Args) + ")")];

    /// <summary>
    /// Runs the call on a pool thread and keeps the host's frames going until it ends. Merely
    /// waiting would hang, since work queued for the main thread needs those frames. GetResult
    /// rethrows the call's own exception, not an AggregateException.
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
