using System.Numerics;
using Engine.Input;

namespace Engine.Headless.Input;

/// <summary>
/// Input scheduled by frame number for the headless platform. Events of frame N reach the input before frame
/// N begins (frame N is the one whose <see cref="Host.ITime.FrameCount"/> is N), in the order they were added;
/// an event added for a frame already past arrives with the next frame. Pointer positions are pixels with the
/// origin at the bottom-left, as <see cref="InputState.OnMouseMove"/> takes them. Calls chain.
/// </summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> pending = [];

    internal enum Kind
    {
        Key,
        Char,
        MouseMove,
        MouseButton,
        Wheel,
        Focus,
        Close,
        Touch,
        PadConnect,
        PadButton,
        PadAxis,
    }

    /// <summary>Events not yet delivered.</summary>
    public int PendingCount => pending.Count;

    public InputScript KeyDown(int frame, KeyCode key) => Add(new(frame, Kind.Key) { Key = key, Down = true });

    public InputScript KeyUp(int frame, KeyCode key) => Add(new(frame, Kind.Key) { Key = key, Down = false });

    /// <summary>A key pressed and released before the same frame.</summary>
    public InputScript Tap(int frame, KeyCode key) => KeyDown(frame, key).KeyUp(frame, key);

    /// <summary>One typed character (backspace as '\b', return as '\n').</summary>
    public InputScript Char(int frame, char c) => Add(new(frame, Kind.Char) { Character = c });

    /// <summary>Typed text, one character event each, all before the same frame.</summary>
    public InputScript Type(int frame, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            Char(frame, c);
        }

        return this;
    }

    public InputScript MouseMove(int frame, Vector2 position) =>
        Add(new(frame, Kind.MouseMove) { Position = position });

    public InputScript MouseDown(int frame, int button = 0) =>
        Add(new(frame, Kind.MouseButton) { Button = button, Down = true });

    public InputScript MouseUp(int frame, int button = 0) =>
        Add(new(frame, Kind.MouseButton) { Button = button, Down = false });

    /// <summary>The pointer moves to a position and the button is pressed and released there, before one frame.</summary>
    public InputScript Click(int frame, Vector2 position, int button = 0) =>
        MouseMove(frame, position).MouseDown(frame, button).MouseUp(frame, button);

    /// <summary>Wheel movement, positive away from the user.</summary>
    public InputScript Wheel(int frame, Vector2 delta) => Add(new(frame, Kind.Wheel) { Position = delta });

    /// <summary>
    /// A finger's touch in <paramref name="frame"/>: the frame lists it (in the order touches are added) and the
    /// next frame no longer does unless the script gives it again.
    /// </summary>
    public InputScript Touch(int frame, int fingerId, Vector2 position, Vector2 deltaPosition, float deltaTime,
        TouchPhase phase)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fingerId);
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), $"a touch's delta time of {deltaTime} s is not a time");
        }

        if (!Enum.IsDefined(phase))
        {
            throw new ArgumentOutOfRangeException(nameof(phase), $"{phase} is no touch phase");
        }

        if (pending.Exists(e => e.Type == Kind.Touch && e.Frame == frame && e.Touch.FingerId == fingerId))
        {
            throw new ArgumentException($"finger {fingerId} already has a touch in frame {frame}", nameof(fingerId));
        }

        return Add(new(frame, Kind.Touch) { Touch = new Touch(fingerId, position, deltaPosition, deltaTime, phase) });
    }

    /// <summary>A pad becomes the first available one (a name), or goes (null).</summary>
    public InputScript PadConnect(int frame, string? name) => Add(new(frame, Kind.PadConnect) { Name = name });

    /// <summary>A pad button of the engine's layout (see <see cref="InputState.OnPadButton"/>) goes down.</summary>
    public InputScript PadDown(int frame, int button) => Add(new(frame, Kind.PadButton) { Button = button, Down = true });

    public InputScript PadUp(int frame, int button) => Add(new(frame, Kind.PadButton) { Button = button, Down = false });

    /// <summary>A pad axis (see <see cref="IInput.GetJoystickAxis"/>) takes a value.</summary>
    public InputScript PadAxis(int frame, int axis, float value) =>
        Add(new(frame, Kind.PadAxis) { Button = axis, Position = new Vector2(value, 0) });

    public InputScript FocusLost(int frame) => Add(new(frame, Kind.Focus) { Down = false });

    public InputScript FocusRegained(int frame) => Add(new(frame, Kind.Focus) { Down = true });

    /// <summary>The user closes the window.</summary>
    public InputScript Close(int frame) => Add(new(frame, Kind.Close));

    /// <summary>Delivers every event due by <paramref name="frame"/>.</summary>
    internal void Feed(int frame, InputState input, Action<bool> setFocus, Action close)
    {
        int due = 0;
        while (due < pending.Count && pending[due].Frame <= frame)
        {
            due++;
        }

        if (due == 0)
        {
            return;
        }

        // Taken out first: an event may make the caller add more.
        ScriptEvent[] now = pending.GetRange(0, due).ToArray();
        pending.RemoveRange(0, due);
        foreach (ScriptEvent e in now)
        {
            switch (e.Type)
            {
                case Kind.Key:
                    input.OnKey(e.Key, e.Down);
                    break;
                case Kind.Char:
                    input.OnChar(e.Character);
                    break;
                case Kind.MouseMove:
                    input.OnMouseMove(e.Position);
                    break;
                case Kind.MouseButton:
                    input.OnMouseButton(e.Button, e.Down);
                    break;
                case Kind.Wheel:
                    input.OnScroll(e.Position);
                    break;
                case Kind.Focus:
                    setFocus(e.Down);
                    break;
                case Kind.Close:
                    close();
                    break;
                case Kind.Touch:
                    input.OnTouch(e.Touch);
                    break;
                case Kind.PadConnect:
                    input.OnPadConnected(e.Name);
                    break;
                case Kind.PadButton:
                    input.OnPadButton(e.Button, e.Down);
                    break;
                case Kind.PadAxis:
                    input.OnPadAxis(e.Button, e.Position.X);
                    break;
            }
        }
    }

    private InputScript Add(ScriptEvent e)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(e.Frame, 1, "frame");

        // Kept in frame order; events of one frame stay in the order they were added.
        int at = pending.Count;
        while (at > 0 && pending[at - 1].Frame > e.Frame)
        {
            at--;
        }

        pending.Insert(at, e);
        return this;
    }

    internal readonly record struct ScriptEvent(int Frame, Kind Type)
    {
        public KeyCode Key { get; init; }

        public bool Down { get; init; }

        public char Character { get; init; }

        public Vector2 Position { get; init; }

        public int Button { get; init; }

        public Touch Touch { get; init; }

        public string? Name { get; init; }
    }
}
