namespace DuvizUrurary.App;

/// <summary>Game-pad state and the pad's button hints.</summary>
public static class Joystick
{
    /// <summary>Whether pad button hints are shown: while the player uses a pad.</summary>
    public static bool IsShown() => Canvas.GetCurrentInputDevice() == Canvas.InputDevices.Joystick;

    /// <summary>Whether the pad-button display assigns buttons automatically; forms then drop a cancelled button for a moment.</summary>
    public static bool AutoDisplayAssign { get; set; }

    internal static void ResetForTests() => AutoDisplayAssign = false;
}
