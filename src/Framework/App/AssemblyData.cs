namespace DuvizUrurary.App;

/// <summary>The snapshot of a module's class-wide fields: per class name, the copied field values.</summary>
public sealed class AssemblyData(string name)
{
    /// <summary>The module's full name.</summary>
    public string Name { get; } = name;

    public Dictionary<string, TypeData> Types { get; } = new(StringComparer.Ordinal);
}
