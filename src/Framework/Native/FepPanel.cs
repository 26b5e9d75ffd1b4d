namespace DuvizUrurary.Native;

/// <summary>The platform's text-entry panel. This holds what the frame pass reads of it: the panel open now.</summary>
public class FepPanel
{
    /// <summary>The open text-entry panel, or null.</summary>
    public static volatile FepPanel? current;

    /// <summary>The panel's step of the frame; true when it closed and the stack should run its init-and-finish run.</summary>
    public virtual bool Update() => false;

    internal static void ResetForTests() => current = null;
}
