/*
 * Checks how NotifyManager stores its values, builds option texts and reacts to the end of a game.
 * Small subclasses override the points where a notification would leave the manager or the
 * service, and record the call instead. Managers are created through Host.Invoke, and a ZorviBase
 * created beforehand receives the push messages without being passed in.
 */
using DuvizUrurary.Account;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class NotifyManagerTests : HostedApplicationTest
{
    /// <summary>
    /// Keeps only the option text, the part that the manager composes.
    /// </summary>
    private sealed class Recording : NotifyManager
    {
        public readonly List<string> Options = [];

        protected override void Schedule(long delay, string? text, string option) => Options.Add(option);
    }

    private sealed class PushService : ZorviBase
    {
        public readonly List<(string? Friend, string? Text, string? Key)> Sent = [];

        public override void ConnectNotificationSend(string? friendId, string? text, string? key) => Sent.Add((friendId, text, key));
    }

    [Fact]
    public void StoredValuesSkipEmptyLinesAndRemovalCountsAnIndexOnce()
    {
        // Stored before the manager is created, because the constructor reads the preference. The
        // empty line is skipped, so b has index 1 and index 3 is past the end.
        Host.Invoke(() => App.Engine!.Preferences.SetString(NotifyManager.NOTIFY_DATA_PREFS, "a\n\nb\nc"));
        NotifyManager manager = Host.Invoke(() => new NotifyManager());
        Assert.Equal(3, manager.GetValuesNum());
        Assert.Equal("b", manager.GetValue(1));
        Assert.Null(manager.GetValue(3));
        // Index 5 is out of range and ignored, and the repeated 0 removes a single value. Were it
        // applied twice, b would go as well.
        Host.Invoke(() => manager.RemoveValues([5, 0, 0]));
        Assert.Equal(["b", "c"], [manager.GetValue(0)!, manager.GetValue(1)!]);
        Assert.Equal("b\nc", Host.Invoke(() => App.Engine!.Preferences.GetString(NotifyManager.NOTIFY_DATA_PREFS, "")));
        Host.Invoke(manager.ClearValues);
        Assert.Equal(0, manager.GetValuesNum());
        // Constructing a manager is enough to make it the shared instance.
        Assert.Same(manager, NotifyManager.GetInstance());
    }

    [Fact]
    public void OptionTextsCarryTheirTagsBeforeTheCustomField()
    {
        var service = new PushService();
        Recording manager = Host.Invoke(() => new Recording());
        manager.SendString(7, 0, "text", "x");
        manager.SendString(1, 0, "text", "@level 2 y");
        manager.SendText(3, 0, "text", "z");
        Assert.Equal(["@id 7 @level 0 x", "@id 1 @level 2 y", "@id 0 @level 0 @id 3 @multiline on z"], manager.Options);
        manager.SendPushString(-1, "f", "hi", "x");
        manager.SendPushString("g", "yo", "");
        Assert.Equal([("f", "@id -1@text hi @level 1 x", null), ("g", "@id 100@text yo @level 1 ", "100")], service.Sent);
    }

    private sealed class Counting : NotifyManager
    {
        public int Notified;

        protected override void OnNotify() => Notified++;
    }

    [Fact]
    public void LeavingAGameSchedulesTheNotificationsOnce()
    {
        var service = new PushService();
        Counting manager = Host.Invoke(() => new Counting());
        // The form stack changes the state on the main thread, where the plug-in calls run.
        Host.Invoke(() =>
        {
            // Each state is set twice: only the change from playing to not playing notifies, and a
            // repeated value does nothing.
            service.SetGameState(true);
            service.SetGameState(true);
            service.SetGameState(false);
            service.SetGameState(false);
        });
        Assert.Equal(1, manager.Notified);
        Assert.False(service.IsPlaying());
    }
}
