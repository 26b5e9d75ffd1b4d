/*
 * Checks that CommonControl.DoEvent passes an event on to the receiver registered with the
 * application, and how AppEvent stores its arguments. The constructor registers a fresh
 * RecordingControl, which notes the text and the thread of the events it gets; the tests then
 * compare those notes.
 */
using System.Globalization;
using DuvizUrurary.App;
using Framework.Tests.Support;

namespace Framework.Tests.Ids;

/// <summary>Framework events reaching the application's receiver, and the application event record.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class CommonControlTests : FrameworkStateTest
{
    private readonly RecordingControl control_ = new();

    public CommonControlTests()
    {
        new TestApplication().SetCommonControl(control_);
    }

    [Fact]
    public void AnEventCarriesThePairsWithAKeyInOrderToTheApplicationsReceiverOnTheCallingThread()
    {
        // The arguments after the value are key and value pairs. The null key drops "dropped" with
        // it, and "b" stays ahead of "a" because order follows the call, not the alphabet.
        CommonControl.DoEvent(CommonControl.EVT_EXIT, 3, "b", 1, null, "dropped", "a", "x");
        CommonControl.DoEvent(CommonControl.EVT_SLEEP, 0);

        Assert.Equal(["CommonControl.EVT_EXIT(4) 3 b=1 a=x", "CommonControl.EVT_SLEEP(2) 0"], control_.Seen);
        Assert.All(control_.Threads, t => Assert.Same(Thread.CurrentThread, t));
    }

    [Fact]
    public void AnEventWithTwoEqualKeysFailsAndReachesNobody()
    {
        Assert.Throws<ArgumentException>(() => CommonControl.DoEvent(CommonControl.EVT_BROWSER, 0, "k", 1, "k", 2));
        // The duplicate key must be found before the receiver is called.
        Assert.Empty(control_.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnApplicationEventWithoutArgumentsCarriesAnEmptyArray(bool passNull)
    {
        // Passing null replaces the whole argument array, while the other form passes none.
        AppEvent e = passNull ? new AppEvent(AppEventType.Browser, null) : new AppEvent(AppEventType.Browser);
        Assert.Equal(AppEventType.Browser, e.Type);
        Assert.NotNull(e.Args);
        Assert.Empty(e.Args);
        Assert.Equal(["u", 2], new AppEvent(AppEventType.Resume, "u", 2).Args);
    }

    private sealed class RecordingControl : CommonControl
    {
        public List<string> Seen { get; } = [];

        public List<Thread> Threads { get; } = [];

        public override void OnEvent(Id evtId, int value, Dictionary<string, object?> param)
        {
            // The invariant culture keeps the recorded text the same on any machine.
            Seen.Add(string.Join(" ", [evtId.ToString(), value.ToString(CultureInfo.InvariantCulture), .. param.Select(p => p.Key + "=" + p.Value)]));
            Threads.Add(Thread.CurrentThread);
        }
    }
}
