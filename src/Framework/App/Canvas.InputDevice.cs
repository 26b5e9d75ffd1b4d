namespace DuvizUrurary.App;

public partial class Canvas
{
    /// <summary>The kinds of device the player last used.</summary>
    public enum InputDevices
    {
        Unknown = 0,
        Touch = 1,
        Keyboard = 2,
        Mouse = 3,
        Joystick = 4,
    }

    /// <summary>The device the player last used; unknown until the input layer tracks it.</summary>
    public static InputDevices GetCurrentInputDevice() => InputDevices.Unknown;
}
