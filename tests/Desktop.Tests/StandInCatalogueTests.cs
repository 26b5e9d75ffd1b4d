namespace Desktop.Tests;

/// <summary>The stand-in's catalogue step: the refresh asks the built-in server for a newer catalogue.</summary>
public sealed class StandInCatalogueTests : StandInServiceTest
{
    [Fact]
    public void The_start_asks_the_built_in_server_for_a_newer_catalogue_and_a_staged_one_comes_into_use()
    {
        Run run = Start([]);
        UntilStarted(run);
        AssertANewerCatalogueComesIntoUse(run, Service(run));
    }
}
