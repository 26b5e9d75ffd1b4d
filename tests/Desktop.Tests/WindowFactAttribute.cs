using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>A fact that opens a window: skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Problem = new(DisplayCheck.Problem);

    public WindowFactAttribute()
    {
        if (Problem.Value is { } reason)
        {
            Skip = reason;
        }
    }
}
