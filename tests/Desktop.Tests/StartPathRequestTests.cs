namespace Desktop.Tests;

/// <summary>One request of each family of the game's account service, once the game signs in.</summary>
public sealed class StartPathRequestTests : StartPathServerTest
{
    [Fact]
    public void Once_the_game_signs_in_each_request_family_reaches_the_built_in_server_and_brings_its_answer_back()
    {
        Run run = Start([]);
        UntilStarted(run);
        AssertEachRequestFamilyIsAnswered(run, Service);
    }

    [Fact]
    public void Once_the_boot_screen_starts_the_service_offline_every_request_family_gives_its_offline_answer()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);
        AssertEveryRequestFamilyAnswersOffline(run, Service);
    }
}
