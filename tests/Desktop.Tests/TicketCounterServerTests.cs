using DuvizUrurary.Account;
using Game.Form;

namespace Desktop.Tests;

/// <summary>
/// The ticket spendings' usage counters in the executable's game with its servers, headless: they go to the server
/// the game is configured with (the built-in stand-in by default), and offline nothing leaves the machine.
/// </summary>
public sealed class TicketCounterServerTests : StartPathServerTest
{
    [Theory]
    [InlineData(SubForm.STAMINA_KAIHUKU_COUNTER)]
    [InlineData(SubForm.RESIDENT_BOX_COUNTER)]
    [InlineData(SubForm.TICKET_ITEM_COUNTER + "32")]
    public void A_spending_s_counter_reaches_the_built_in_server_the_game_is_configured_with(string counter)
    {
        Run run = Start([]);
        UntilStarted(run);
        Assert.Equal(run.Game.Address, Service.GetHost());
        run.Host.Invoke(() => SubForm.CountUsage(counter));
        Assert.Contains((counter, 1L), Service.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON));
        OnWorker(run, Service.ConnectAccessCounter);
        Assert.Equal(1, run.Game.Server!.CounterTotal(0, 0, counter));
        Assert.DoesNotContain(Service.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON), c => c.Name == counter);
    }

    [Fact]
    public void Offline_a_spending_s_counter_asks_no_server()
    {
        Run run = Start(["--offline"], new() { [ServerChoice.ServerVariable] = "https://example.org/" });
        UntilBooted(run);
        run.Host.Invoke(() => SubForm.CountUsage(SubForm.STAMINA_KAIHUKU_COUNTER));
        OnWorker(run, Service.ConnectAccessCounter);
        Assert.Null(run.Game.Server);
        Assert.Equal(0, run.Web.Requests);
    }
}
