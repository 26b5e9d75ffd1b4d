namespace Engine.Media.Tests;

/// <summary>A fact that is skipped, saying why, when a file it needs is absent.</summary>
public sealed class FactNeedsFileAttribute : FactAttribute
{
    public FactNeedsFileAttribute(params string[] paths)
    {
        string? absent = paths.FirstOrDefault(p => !File.Exists(p));
        if (absent != null)
        {
            Skip = $"{absent} is absent (install fonts-ipafont-gothic and fonts-misaki)";
        }
    }
}

/// <summary>A theory skipped when a file it needs is absent.</summary>
public sealed class TheoryNeedsFileAttribute : TheoryAttribute
{
    public TheoryNeedsFileAttribute(params string[] paths)
    {
        string? absent = paths.FirstOrDefault(p => !File.Exists(p));
        if (absent != null)
        {
            Skip = $"{absent} is absent (install fonts-ipafont-gothic and fonts-misaki)";
        }
    }
}
