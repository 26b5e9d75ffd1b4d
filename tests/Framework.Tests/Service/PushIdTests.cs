using DuvizUrurary.Account;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class PushIdTests : ServiceTest
{
    private sealed class PushZorvi : ZorviBase
    {
        public string? Id;

        public string? Registered => gcmId_;

        protected override string? GetPushRegistrationId() => Id;
    }

    private int Registrations()
    {
        lock (ServerLog)
        {
            return ServerLog.Count(l => l.StartsWith("GET notification.php 200", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheAfterRequestWorkRegistersANewPushIdOnceAndOnlyWhilePushIsOn()
    {
        var service = new PushZorvi { Id = "token-1" };
        Host.Invoke(() => service.Init(123, Server.BaseUrl, Server.BaseUrl, null, ZorviBase.NETLEVEL_HIGH));
        NotifyManager manager = Host.Invoke(() => new NotifyManager());

        // Push off: the login's after-request work leaves the id alone.
        OnWorker(service.Start);
        Assert.Equal(0, Registrations());

        manager.SetPushEnable(true);
        OnWorker(() => ZorviBase.Connect("counter.php?values=a%2B1"));
        Assert.Equal(1, Registrations());
        Assert.Equal("token-1", service.Registered);

        // The same id again is not sent; a new one is.
        OnWorker(() => ZorviBase.Connect("counter.php?values=a%2B1"));
        Assert.Equal(1, Registrations());
        service.Id = "token-2";
        OnWorker(() => ZorviBase.Connect("counter.php?values=a%2B1"));
        Assert.Equal(2, Registrations());
        Assert.Equal("token-2", service.Registered);

        // A failed registration is only logged: the request itself still succeeds, and the next one tries again.
        service.Id = "token-3";
        Server.FailNext("notification.php", 104);
        Assert.NotNull(OnWorker(() => ZorviBase.Connect("counter.php?values=a%2B1")));
        Assert.Equal("token-2", service.Registered);
        OnWorker(() => ZorviBase.Connect("counter.php?values=a%2B1"));
        Assert.Equal("token-3", service.Registered);
    }
}
