namespace Desktop.Tests;

/// <summary>The catalogue step of the game's start, once the game signs in.</summary>
public sealed class StartPathCatalogueTests : StartPathServerTest
{
    [Fact]
    public void Once_the_game_signs_in_its_start_asks_the_built_in_server_for_a_newer_catalogue_and_a_staged_one_comes_into_use()
    {
        Run run = Start([]);
        UntilStarted(run);
        AssertANewerCatalogueComesIntoUse(run, Service);
    }
}
