using DuvizUrurary.Util;
using Engine.Input;

namespace DuvizUrurary.App;

/// <summary>
/// The engine key poll, once per engine frame before the logic steps: whether anything is held, the wheel of the
/// frame, and which kind of device the player uses. Main thread only.
/// </summary>
public static class KInput
{
    public const int STATE_NONE = 0;
    public const int STATE_DOWN = 1;
    public const int STATE_PRESS = 2;
    public const int STATE_UP = -1;

    /// <summary>The engine reports some key or mouse button held this frame.</summary>
    public static bool anyKey;

    /// <summary>A valid key was held at the last sampling.</summary>
    public static bool anyKeyboard;

    /// <summary>A pad button was held at the last sampling.</summary>
    public static bool anyJoystick;

    /// <summary>The vertical wheel's movement of this frame, positive away from the player.</summary>
    public static float wheel_;

    /// <summary>The sideways wheel's movement of this frame, positive to the right.</summary>
    internal static float wheelX_;

    private static bool mouseWheelMove_;

    /// <summary>The engine's input, or null before the application runs under an engine.</summary>
    internal static IInput? Input => IApplication.GetCurrentApp()?.Engine?.Input;

    public static void Update()
    {
        IInput? input = Input;
        anyKey = input?.AnyKey == true;
        wheel_ = 0;
        wheelX_ = 0;
        anyKeyboard = false;

        // The desktop edition is played with a mouse, so its wheel is read as the developer build's is.
        if (input != null && (Config.ENGINE_EDITOR || Config.IsXbox() || Config.APPLI_TYPE == Config.APPLITYPE_STEAM))
        {
            wheel_ = input.GetAxis("Mouse ScrollWheel");
            wheelX_ = input.GetAxis("Mouse ScrollWheel Horizontal");
        }
        anyJoystick = false;
        Canvas.GetInstance().PollTouchDevice(input);
    }

    public static bool GetKey(KeyCode code) => Input?.GetKey(code) == true;

    public static bool GetKeyDown(KeyCode code) => Input?.GetKeyDown(code) == true;

    public static bool GetKeyUp(KeyCode code) => Input?.GetKeyUp(code) == true;

    public static float GetMouseWheel() => wheel_;

    public static bool IsMouseWheelMove() => mouseWheelMove_;

    internal static void ResetForTests()
    {
        anyKey = false;
        anyKeyboard = false;
        anyJoystick = false;
        wheel_ = 0;
        wheelX_ = 0;
        mouseWheelMove_ = false;
    }

}
