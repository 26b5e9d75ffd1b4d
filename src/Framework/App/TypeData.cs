namespace DuvizUrurary.App;

/// <summary>The copied class-wide field values of one class, by field name.</summary>
public sealed class TypeData(string name)
{
    /// <summary>The class name.</summary>
    public string Name { get; } = name;

    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);
}
