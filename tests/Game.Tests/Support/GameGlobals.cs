namespace Game.Tests.Support;

/// <summary>The tests that touch the framework's or the game's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameGlobals
{
    public const string Name = "GameGlobals";
}
