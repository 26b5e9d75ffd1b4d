/*
 * Reads keyboard, mouse, gamepad and window state from raylib, and single mouse button events from
 * X11ButtonQueue. Poll comes first in each round: it refreshes raylib's state and refills the
 * event list, which NextMouseButtonEvent then hands out one at a time. Pointer positions from both
 * sources pass through ToRenderPixels, so they share one coordinate space.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>raylib's input functions; valid only on the window's thread while the window is open.</summary>
internal sealed class RaylibRawInput : IRawInput
{
    private readonly List<RawButtonEvent> buttonEvents = [];
    private int nextButtonEvent;

    public void Poll()
    {
        Raylib.PollInputEvents();

        // Taken straight after the poll: the events read since the last one are those this poll took in.
        buttonEvents.Clear();
        // The read index goes back together with the list; events not taken since the previous
        // poll are dropped.
        nextButtonEvent = 0;
        X11ButtonQueue.TakeInto(buttonEvents);
    }

    /// <summary>
    /// Gives the oldest remaining event and moves on, so callers loop until it returns false.
    /// Without the X11 hook the list stays empty and IsMouseButtonDown is the source left.
    /// </summary>
    public bool NextMouseButtonEvent(out RawButtonEvent e)
    {
        if (nextButtonEvent >= buttonEvents.Count)
        {
            e = default;
            return false;
        }

        RawButtonEvent taken = buttonEvents[nextButtonEvent++];
        e = taken with { Position = ToRenderPixels(taken.Position) };
        return true;
    }

    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public int NextCharPressed() => Raylib.GetCharPressed();

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

    public bool IsKeyRepeated(int key) => Raylib.IsKeyPressedRepeat((KeyboardKey)key);

    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public Vector2 MousePosition => ToRenderPixels(Raylib.GetMousePosition());

    /// <summary>
    /// Scales each axis by render size over screen size: with 1600 render pixels across 800 screen
    /// units, x = 100 becomes 200.
    /// </summary>
    private static Vector2 ToRenderPixels(Vector2 p)
    {
        // The pointer comes in screen coordinates, which differ from pixels on a high-density display.
        int screenWidth = Raylib.GetScreenWidth();
        int screenHeight = Raylib.GetScreenHeight();
        // A zero size would make the division below yield infinity or NaN, so the point is
        // returned unscaled.
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return p;
        }

        return new Vector2(
            p.X * Raylib.GetRenderWidth() / screenWidth,
            p.Y * Raylib.GetRenderHeight() / screenHeight);
    }

    public Vector2 WheelMove => Raylib.GetMouseWheelMoveV();

    public bool Focused => Raylib.IsWindowFocused();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int RenderHeight => Raylib.GetRenderHeight();

    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public string GetGamepadName(int pad) => Raylib.GetGamepadName_(pad);

    public bool IsGamepadButtonDown(int pad, int button) => Raylib.IsGamepadButtonDown(pad, (GamepadButton)button);

    public float GetGamepadAxisMovement(int pad, int axis) => Raylib.GetGamepadAxisMovement(pad, (GamepadAxis)axis);
}
