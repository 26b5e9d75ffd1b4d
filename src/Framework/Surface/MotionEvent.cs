namespace DuvizUrurary.Surface;

/// <summary>
/// One raw pointer event as the canvas hands it to the touch surfaces: the action, the pointers it is about with
/// their screen positions (pixels, origin top-left) and, for touches, their movement. The surfaces copy what they
/// keep, so an event is not reused after it was delivered.
/// </summary>
public class MotionEvent
{
    public const int ACTION_DOWN = 0;
    public const int ACTION_UP = 1;
    public const int ACTION_MOVE = 2;
    public const int ACTION_CANCEL = 3;
    public const int ACTION_OUTSIDE = 4;
    public const int ACTION_POINTER_DOWN = 5;
    public const int ACTION_POINTER_UP = 6;

    /// <summary>A pointer-down of the second pointer: the low code with 256 added.</summary>
    public const int ACTION_POINTER_2_DOWN = 261;

    /// <summary>A pointer-up of the second pointer: the low code with 256 added.</summary>
    public const int ACTION_POINTER_2_UP = 262;

    /// <summary>
    /// The action code. Touch pointer-down and pointer-up events carry, above the low byte, bit 8 + id (id modulo 32)
    /// for every pointer listed.
    /// </summary>
    public int action;

    /// <summary>One id per pointer: the finger's id, 0 for the mouse.</summary>
    public int[] pointerIds;

    /// <summary>Two entries per pointer: x, then y measured from the top of the screen, in pixels.</summary>
    public float[] pointerPos;

    /// <summary>
    /// Three entries per pointer: movement x, movement y (growing upwards, as the engine measures it) and the
    /// seconds it took; null for mouse events.
    /// </summary>
    public float[]? pointerDelta;

    public bool isMousePointer;

    /// <summary>Set by the producer after construction, for a mouse event made by the right button.</summary>
    public bool isRightClick;

    /// <exception cref="ArgumentNullException">The ids or the positions are missing.</exception>
    public MotionEvent(int action, int[] pointerIds, float[] pointerPos, float[]? pointerDelta, bool isMousePointer)
    {
        ArgumentNullException.ThrowIfNull(pointerIds);
        ArgumentNullException.ThrowIfNull(pointerPos);
        this.action = action;
        this.pointerIds = pointerIds;
        this.pointerPos = pointerPos;
        this.pointerDelta = pointerDelta;
        this.isMousePointer = isMousePointer;
    }

    public int GetAction() => action;

    public float GetX() => pointerPos[0];

    public float GetY() => pointerPos[1];

    public float GetX(int index) => pointerPos[2 * index];

    public float GetY(int index) => pointerPos[(2 * index) + 1];

    /// <summary>The first pointer's movement x, 0 without movement data.</summary>
    public float GetDeltaX() => pointerDelta == null ? 0 : pointerDelta[0];

    public float GetDeltaY() => pointerDelta == null ? 0 : pointerDelta[1];

    public float GetDeltaTime() => pointerDelta == null ? 0 : pointerDelta[2];

    public float GetDeltaX(int index) => pointerDelta == null ? 0 : pointerDelta[3 * index];

    public float GetDeltaY(int index) => pointerDelta == null ? 0 : pointerDelta[(3 * index) + 1];

    public float GetDeltaTime(int index) => pointerDelta == null ? 0 : pointerDelta[(3 * index) + 2];

    public bool IsMousePointer() => isMousePointer;

    public int GetPointerCount() => pointerIds.Length;

    public int GetPointerId(int index) => pointerIds[index];
}
