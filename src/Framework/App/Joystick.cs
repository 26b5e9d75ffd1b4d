namespace DuvizUrurary.App;

/// <summary>Game-pad state and the pad's button hints.</summary>
public static class Joystick
{
    /// <summary>Whether pad button hints are shown: while the player uses a pad.</summary>
    public static bool IsShown() => Canvas.GetCurrentInputDevice() == Canvas.InputDevices.Joystick;
}
