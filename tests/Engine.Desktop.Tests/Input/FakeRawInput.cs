using System.Numerics;
using Engine.Desktop.Input;
using Raylib_cs;

namespace Engine.Desktop.Tests.Input;

/// <summary>
/// Plays raylib's side of the input: what arrives before the next <see cref="Poll"/> is staged with the
/// methods below and becomes visible at that poll, queues and all, as raylib's own poll does.
/// </summary>
internal sealed class FakeRawInput : IRawInput
{
    private readonly HashSet<int> keysDown = [];
    private readonly bool[] buttonsDown = new bool[3];
    private readonly Queue<int> stagedKeys = new();
    private readonly Queue<int> stagedChars = new();
    private readonly HashSet<int> stagedRepeats = [];
    private readonly Queue<RawButtonEvent> stagedButtons = new();
    private Queue<RawButtonEvent> buttons = new();
    private Queue<int> keys = new();
    private Queue<int> chars = new();
    private HashSet<int> repeats = [];
    private Vector2 stagedWheel;
    private bool stagedClose;

    public int RenderHeight { get; set; } = 560;

    public Vector2 MousePosition { get; set; }

    public Vector2 WheelMove { get; private set; }

    public bool Focused { get; set; } = true;

    public bool CloseRequested { get; private set; }

    public int Polls { get; private set; }

    public void Poll()
    {
        Polls++;
        keys = new Queue<int>(stagedKeys);
        buttons = new Queue<RawButtonEvent>(stagedButtons);
        stagedButtons.Clear();
        chars = new Queue<int>(stagedChars);
        repeats = [.. stagedRepeats];
        stagedKeys.Clear();
        stagedChars.Clear();
        stagedRepeats.Clear();
        WheelMove = stagedWheel;
        stagedWheel = Vector2.Zero;
        CloseRequested = stagedClose;
        stagedClose = false;
    }

    public void Press(KeyboardKey key, bool queued = true)
    {
        keysDown.Add((int)key);
        if (queued)
        {
            stagedKeys.Enqueue((int)key);
        }
    }

    public void Release(KeyboardKey key) => keysDown.Remove((int)key);

    /// <summary>Pressed and released before the next poll: only the queue remembers it.</summary>
    public void Tap(KeyboardKey key) => stagedKeys.Enqueue((int)key);

    public void Type(int codepoint) => stagedChars.Enqueue(codepoint);

    public void Repeat(KeyboardKey key) => stagedRepeats.Add((int)key);

    /// <summary>The button's state alone, as a window system without a queue of button events tells it.</summary>
    public void Button(int button, bool down) => buttonsDown[button] = down;

    /// <summary>A press or release the window system queues, at a pointer position; the state follows it.</summary>
    public void QueueButton(int button, bool down, Vector2 at)
    {
        stagedButtons.Enqueue(new RawButtonEvent(button, down, at));
        buttonsDown[button] = down;
    }

    public bool NextMouseButtonEvent(out RawButtonEvent e) => buttons.TryDequeue(out e);

    public void Scroll(Vector2 delta) => stagedWheel = delta;

    public void Close() => stagedClose = true;

    public int NextKeyPressed() => keys.Count > 0 ? keys.Dequeue() : 0;

    public int NextCharPressed() => chars.Count > 0 ? chars.Dequeue() : 0;

    public bool IsKeyDown(int key) => keysDown.Contains(key);

    public bool IsKeyRepeated(int key) => repeats.Contains(key);

    public bool IsMouseButtonDown(int button) => buttonsDown[button];

    /// <summary>The pad raylib sees in slot <see cref="PadSlot"/>; null for none.</summary>
    public string? PadName { get; set; }

    public int PadSlot { get; set; }

    private readonly HashSet<GamepadButton> padButtons = [];
    private readonly float[] padAxes = new float[6];

    public void PadButton(GamepadButton button, bool down)
    {
        if (down)
        {
            padButtons.Add(button);
        }
        else
        {
            padButtons.Remove(button);
        }
    }

    public void PadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = value;

    public bool IsGamepadAvailable(int pad) => PadName != null && pad == PadSlot;

    public string GetGamepadName(int pad) => IsGamepadAvailable(pad) ? PadName! : "";

    public bool IsGamepadButtonDown(int pad, int button) => IsGamepadAvailable(pad) && padButtons.Contains((GamepadButton)button);

    public float GetGamepadAxisMovement(int pad, int axis) => IsGamepadAvailable(pad) ? padAxes[axis] : 0f;
}
