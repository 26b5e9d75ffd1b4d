namespace Engine.Desktop.Tests.Support;

/// <summary>
/// The tests that draw through <see cref="GlHarness"/>. They run one after another in this collection, which
/// closes the harness's window when it ends, so that tests opening their own window (one raylib window a
/// process) never overlap with it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlWindowLifetime>
{
    public const string Name = "GL window";
}

/// <summary>Closes the shared GL window after the last test of <see cref="GlCollection"/>.</summary>
public sealed class GlWindowLifetime : IDisposable
{
    public void Dispose() => GlHarness.Shutdown();
}
