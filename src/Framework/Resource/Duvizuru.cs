namespace DuvizUrurary.Resource;

/// <summary>The framework's stock resources: the stock package, loaded by start-up when one is packaged.</summary>
public static partial class Duvizuru
{
    /// <summary>The stock resource package; null when none is packaged or it failed to load.</summary>
    public static volatile ResourceManager? resource;

    internal static void ResetForTests() => resource = null;
}
