using System.Numerics;

namespace Engine.Desktop.Input;

/// <summary>A mouse button (the engine's 0 left, 1 right, 2 middle) went down or up at a pointer position in window units, origin top-left.</summary>
internal readonly record struct RawButtonEvent(int Button, bool Down, Vector2 Position);

/// <summary>
/// The window's input as raylib keeps it: queues of presses and typed characters since the last poll, and the
/// state held now. Behind an interface so that the edge logic can be checked without a window.
/// </summary>
internal interface IRawInput
{
    /// <summary>Reads the window system's pending events; empties the queues and resets the wheel.</summary>
    void Poll();

    /// <summary>The next key pressed since the last poll, 0 when none is left.</summary>
    int NextKeyPressed();

    /// <summary>The next typed Unicode codepoint since the last poll, 0 when none is left.</summary>
    int NextCharPressed();

    bool IsKeyDown(int key);

    /// <summary>The key auto-repeated since the last poll (held long enough for the system's repeat).</summary>
    bool IsKeyRepeated(int key);

    bool IsMouseButtonDown(int button);

    /// <summary>
    /// The next mouse button press or release read by the last poll, oldest first; false when none is left, and
    /// always where the window system's events cannot be seen one by one (then only the state tells).
    /// </summary>
    bool NextMouseButtonEvent(out RawButtonEvent e);

    /// <summary>Pointer position in render pixels, origin top-left.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Wheel movement of the last poll, positive away from the user.</summary>
    Vector2 WheelMove { get; }

    bool Focused { get; }

    /// <summary>The close button was pressed during the last poll.</summary>
    bool CloseRequested { get; }

    /// <summary>Height of the window in render pixels.</summary>
    int RenderHeight { get; }

    bool IsGamepadAvailable(int pad);

    string GetGamepadName(int pad);

    /// <summary>A button of raylib's gamepad numbering (1 to 17).</summary>
    bool IsGamepadButtonDown(int pad, int button);

    /// <summary>An axis of raylib's numbering: 0 to 3 the sticks, 4 and 5 the triggers (-1 released to 1 pressed).</summary>
    float GetGamepadAxisMovement(int pad, int axis);
}
