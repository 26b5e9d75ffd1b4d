namespace MyFormEditor;

/// <summary>Marks the test module as one that carries a developer form editor (the configuration looks for it by name).</summary>
internal static class Random
{
}
