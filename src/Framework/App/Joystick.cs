namespace DuvizUrurary.App;

/// <summary>The pad buttons as the screens see them. This holds what the forms read: the automatic button assignment.</summary>
public static class Joystick
{
    /// <summary>Whether the pad-button display assigns buttons automatically; forms then drop a cancelled button for a moment.</summary>
    public static bool AutoDisplayAssign { get; set; }

    internal static void ResetForTests() => AutoDisplayAssign = false;
}
