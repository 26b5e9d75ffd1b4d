using System.Numerics;

namespace Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One finger on a touch screen in one frame; positions in pixels with the origin at the bottom-left, the delta since
/// the finger's previous report, and the seconds that passed since then.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase);

/// <summary>
/// Input polled by the frame. "Down" and "up" mean the key or button went down or up during the frame just
/// begun; a press and a release inside one frame report both, so no short tap is lost.
/// </summary>
public interface IInput
{
    bool GetKey(KeyCode key);

    bool GetKeyDown(KeyCode key);

    bool GetKeyUp(KeyCode key);

    /// <summary>Some key or mouse button is held.</summary>
    bool AnyKey { get; }

    /// <summary>Some key or mouse button went down this frame.</summary>
    bool AnyKeyDown { get; }

    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle.</summary>
    bool GetMouseButton(int button);

    bool GetMouseButtonDown(int button);

    bool GetMouseButtonUp(int button);

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    Vector2 MousePosition { get; }

    bool MousePresent { get; }

    /// <summary>Wheel movement this frame: positive away from the user.</summary>
    Vector2 MouseScrollDelta { get; }

    /// <summary>Named axes: "Mouse ScrollWheel" gives the vertical wheel of this frame; unknown names give 0.</summary>
    float GetAxis(string name);

    bool TouchSupported { get; }

    /// <summary>Whether several pointers are reported at once; on in both backends, so a two-pointer pinch is tracked.</summary>
    bool MultiTouchEnabled { get; }

    int TouchCount { get; }

    Touch GetTouch(int index);

    /// <summary>Characters typed this frame, in order; backspace as '\b', return as '\n'.</summary>
    string InputString { get; }

    /// <summary>Names of the connected pads; empty when none.</summary>
    IReadOnlyList<string> JoystickNames { get; }

    /// <summary>
    /// An axis of a pad: 0 and 1 the left stick's x and y, 2 and 3 the right stick's (-1 to 1, y growing downwards),
    /// 4 and 5 the left and right triggers (0 to 1). The first pad's buttons are <see cref="KeyCode.JoystickButton0"/>
    /// to <see cref="KeyCode.JoystickButton15"/>, read through <see cref="GetKey"/>, <see cref="GetKeyDown"/> and
    /// <see cref="GetKeyUp"/> in the layout of <see cref="InputState.OnPadButton"/>.
    /// </summary>
    float GetJoystickAxis(int pad, int axis);
}
