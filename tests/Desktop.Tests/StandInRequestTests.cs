namespace Desktop.Tests;

/// <summary>One request of each family of the service, sent by the stand-in through the server wiring.</summary>
public sealed class StandInRequestTests : StandInServiceTest
{
    [Fact]
    public void Each_request_family_reaches_the_built_in_server_and_brings_its_answer_back()
    {
        Run run = Start([]);
        UntilStarted(run);
        AssertEachRequestFamilyIsAnswered(run, Service(run));
    }

    [Fact]
    public void Offline_every_request_family_gives_its_offline_answer_and_nothing_leaves_the_machine()
    {
        Run run = Start(["--offline"]);
        UntilStarted(run);
        AssertEveryRequestFamilyAnswersOffline(run, Service(run));
    }
}
