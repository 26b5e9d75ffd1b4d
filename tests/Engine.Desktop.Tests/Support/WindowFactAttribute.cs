namespace Engine.Desktop.Tests.Support;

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
