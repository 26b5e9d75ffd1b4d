namespace Engine.Media.Tests;

/// <summary>A fact skipped when a command-line tool it needs is not installed.</summary>
public sealed class FactNeedsToolAttribute : FactAttribute
{
    public FactNeedsToolAttribute(string tool, string package)
    {
        if (Tools.Find(tool) == null)
        {
            Skip = $"'{tool}' is not installed (Debian package {package})";
        }
    }
}
