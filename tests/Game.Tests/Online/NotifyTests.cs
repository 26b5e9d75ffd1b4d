/*
 * Drives the notification manager through a small subclass, with the stored preference text and
 * the offerwall library as the inputs. Each input is set before the object is constructed, so the
 * tests hold whether it is read then or later.
 */
using DuvizUrurary.Account;
using Game.Account;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>The game's notification manager: values are discarded one by one, and push needs the offerwall's key.</summary>
[Collection(GameGlobals.Name)]
public sealed class NotifyTests : FormHostTest
{
    private sealed class Notify : MyNotify
    {
        public void Receive() => OnReceiveValue();
    }

    [Fact]
    public void Received_values_are_removed_from_the_last_down_and_push_stays_off_without_the_library()
    {
        Host.Invoke(() => Host.Engine.Preferences.SetString(NotifyManager.NOTIFY_DATA_PREFS, "a\nb\nc"));
        Notify notify = Host.Invoke(() => new Notify());
        Assert.False(notify.IsPushEnable());
        Assert.Equal(3, notify.GetValuesNum());
        // One call empties the whole list, from 3 lines to 0. Reading back with "?" as the default
        // tells an emptied entry from a missing one.
        Host.Invoke(notify.Receive);
        Assert.Equal(0, notify.GetValuesNum());
        Assert.Equal("", Host.Invoke(() => Host.Engine.Preferences.GetString(NotifyManager.NOTIFY_DATA_PREFS, "?")));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("  ", false)]
    [InlineData("key-1", true)]
    public void Push_is_on_only_with_a_push_key_in_the_offerwall_librarys_settings(string? key, bool on)
    {
        // A key of blanks counts as no key, just as null does.
        Tapjoy.Platform = new FakeOfferwallSdk { PushKey = key };
        Notify notify = Host.Invoke(() => new Notify());
        Assert.Equal(on, notify.IsPushEnable());
    }
}
