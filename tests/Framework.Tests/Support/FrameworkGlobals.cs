namespace Framework.Tests.Support;

/// <summary>
/// Tests that touch the framework's process-wide state (configuration keys, the log's output, the application
/// instance, the thread abort flag) run one at a time, apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkGlobals
{
    public const string Name = "Framework globals";
}
