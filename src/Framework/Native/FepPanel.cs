namespace DuvizUrurary.Native;

/// <summary>The platform's text-entry panel. This holds what the frame pass reads of it: the panel open now.</summary>
public class FepPanel
{
    /// <summary>The open text-entry panel, or null.</summary>
    public static volatile FepPanel? current;

    internal static void ResetForTests() => current = null;
}
