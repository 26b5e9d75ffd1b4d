/*
 * Calls the executable's entry method with chosen arguments and a chosen setting, and checks the
 * exit code, the server choice and the error text. The private Run replaces the start of the game
 * with a delegate that only keeps the choice, so no game or server runs. Accepted input is checked
 * through the choice handed over, refused input through the code and the message. An address is
 * refused with a different code depending on whether it came from the command line or from the
 * setting.
 */
namespace Desktop.Tests;

/// <summary>Which servers the executable's start path chooses from its command line and settings.</summary>
public sealed class StartPathChoiceTests
{
    /// <summary>
    /// Collects the error text of one case; xUnit makes a new instance for each case, so it starts
    /// empty.
    /// </summary>
    private readonly StringWriter error_ = new();

    /// <summary>
    /// The lookup answers for the server setting alone and gives null for other names. The choice
    /// stays null when Program.Run returns without reaching the start delegate, which is how a
    /// refused start shows.
    /// </summary>
    private (int Code, ServerChoice? Choice) Run(string[] args, string? setting = null)
    {
        ServerChoice? chosen = null;
        int code = Program.Run(args, TextWriter.Null, error_, () => null,
            name => name == ServerChoice.ServerVariable ? setting : null, (_, servers) => chosen = servers);
        return (code, chosen);
    }

    public static TheoryData<string[], string?, ServerKind, string?> Choices => new()
    {
        { [], null, ServerKind.BuiltIn, null },
        { [], " ", ServerKind.BuiltIn, null },
        { [], "https://game.example.org", ServerKind.Configured, "https://game.example.org/" },
        { ["--server", "http://127.0.0.1:8080/base"], "https://game.example.org/", ServerKind.Configured, "http://127.0.0.1:8080/base/" },
        { ["--server=http://localhost:9/"], null, ServerKind.Configured, "http://localhost:9/" },
        { ["--server", "http://[::1]:9/"], null, ServerKind.Configured, "http://[::1]:9/" },
        { ["--offline"], "https://game.example.org/", ServerKind.Offline, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Offline_wins_then_the_option_then_the_setting_else_the_built_in_server(string[] args, string? setting, ServerKind kind, string? address)
    {
        (int code, ServerChoice? choice) = Run(args, setting);

        Assert.Equal(Program.ExitOk, code);
        Assert.Equal((kind, address), (choice!.Kind, choice.Address));
        Assert.Equal(ServerChoice.ProjectQueryKey, choice.QueryKey);
    }

    [Theory]
    [InlineData("http://game.example.org/", "must be an https address")]
    [InlineData("http://10.0.0.2/", "must be an https address")]
    [InlineData("ftp://127.0.0.1/", "needs an http or https address")]
    [InlineData("game.example.org", "needs an http or https address")]
    [InlineData("https://game.example.org/?a=1", "without a query")]
    public void An_address_the_game_may_not_use_stops_the_start_with_a_clear_message(string address, string why)
    {
        (int code, ServerChoice? choice) = Run(["--server", address]);
        Assert.Equal(Program.ExitUsage, code);
        Assert.Null(choice);
        Assert.Contains(why, error_.ToString(), StringComparison.Ordinal);

        // From the setting it is a setting to mend, not a command line: no usage text, exit code 1.
        var setting = new StringWriter();
        // A writer of its own, since error_ already holds the message of the first call and would
        // satisfy the checks by itself.
        int fromSetting = Program.Run([], TextWriter.Null, setting, () => null,
            name => name == ServerChoice.ServerVariable ? address : null, (_, _) => Assert.Fail("started"));
        Assert.Equal(Program.ExitFailed, fromSetting);
        Assert.Contains(ServerChoice.ServerVariable, setting.ToString(), StringComparison.Ordinal);
        Assert.Contains(why, setting.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("Usage:", setting.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// In turn: two options that contradict each other, a value given to an option that takes none,
    /// and an option without the value it needs.
    /// </summary>
    [Theory]
    [InlineData("--offline", "--server", "https://a.example.org/")]
    [InlineData("--offline=1")]
    [InlineData("--server")]
    public void Offline_and_server_options_that_cannot_be_followed_are_usage_errors(params string[] args)
    {
        Assert.Equal(Program.ExitUsage, Run(args).Code);
        Assert.Contains("Usage: FightingClub", error_.ToString(), StringComparison.Ordinal);
    }
}
