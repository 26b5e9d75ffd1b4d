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

/// <summary>A fact that needs a window: skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GlHarness.NoDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory that needs a window: skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GlHarness.NoDisplayReason is { } reason)
        {
            Skip = reason;
        }
    }
}
