namespace ContentBuilder.Tests;

/// <summary>The tests that read the output through the framework's and the game's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentGlobals
{
    public const string Name = "ContentGlobals";
}
