using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// The input of the current frame, fed by the backend with raw events as they arrive (the desktop polls
/// the window many times a frame) and read by the game through <see cref="IInput"/>. Edges are kept per
/// frame, so a key or button pressed and released between two frames reports both its down and its up.
/// It also turns the raw events into the frame's GUI events, in arrival order.
/// </summary>
public sealed class InputState : IInput
{
    private const int MouseButtons = 3;

    /// <summary>Buttons of the pad layout, <see cref="KeyCode.JoystickButton0"/> onwards.</summary>
    public const int PadButtons = 16;

    /// <summary>Axes of the pad layout: the left stick's x and y, the right stick's x and y, the two triggers.</summary>
    public const int PadAxes = 6;

    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> wentDown = [];
    private readonly HashSet<KeyCode> wentUp = [];
    private readonly bool[] mouseHeld = new bool[MouseButtons];
    private readonly bool[] mouseDown = new bool[MouseButtons];
    private readonly bool[] mouseUp = new bool[MouseButtons];
    private readonly bool[] padHeld = new bool[PadButtons];
    private readonly bool[] padDown = new bool[PadButtons];
    private readonly bool[] padUp = new bool[PadButtons];
    private readonly float[] padAxes = new float[PadAxes];
    private readonly List<GuiEvent> guiEvents = [];
    private readonly List<Touch> touches = [];
    private readonly StringBuilder typed = new();
    private Vector2 scroll;
    private bool anyDown;
    private string inputString = "";

    /// <summary>Window height in pixels, used to turn bottom-left positions into GUI (top-left) positions.</summary>
    public int ScreenHeight { get; set; }

    public Vector2 MousePosition { get; private set; }

    public bool MousePresent { get; set; } = true;

    public Vector2 MouseScrollDelta => scroll;

    public bool AnyKey => held.Count > 0 || Array.IndexOf(mouseHeld, true) >= 0;

    public bool AnyKeyDown => anyDown;

    public string InputString => inputString;

    /// <summary>Whether the device has a touch screen: false on the desktop, true once touches have been fed.</summary>
    public bool TouchSupported { get; set; }

    public bool MultiTouchEnabled { get; set; } = true;

    public int TouchCount => touches.Count;

    /// <summary>Names of the connected pads: the first available pad's, or none.</summary>
    public IReadOnlyList<string> JoystickNames { get; private set; } = [];

    /// <summary>The GUI events of the current frame, in the order their raw events arrived.</summary>
    public IReadOnlyList<GuiEvent> GuiEvents => guiEvents;

    /// <summary>Modifier keys held now.</summary>
    public EventModifiers Modifiers =>
        (held.Contains(KeyCode.LeftShift) || held.Contains(KeyCode.RightShift) ? EventModifiers.Shift : 0)
        | (held.Contains(KeyCode.LeftControl) || held.Contains(KeyCode.RightControl) ? EventModifiers.Control : 0)
        | (held.Contains(KeyCode.LeftAlt) || held.Contains(KeyCode.RightAlt) ? EventModifiers.Alt : 0)
        | (held.Contains(KeyCode.LeftCommand) || held.Contains(KeyCode.RightCommand) ? EventModifiers.Command : 0);

    /// <summary>Starts a frame: the edges, wheel, typed text and GUI events of the previous frame are dropped.</summary>
    public void BeginFrame()
    {
        wentDown.Clear();
        wentUp.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(padDown);
        Array.Clear(padUp);
        guiEvents.Clear();
        touches.Clear();
        scroll = Vector2.Zero;
        anyDown = false;
        typed.Clear();
        inputString = "";
    }

    public void OnKey(KeyCode key, bool down)
    {
        if (key == KeyCode.None)
        {
            return;
        }

        if (down)
        {
            // A repeat of a held key is no new press.
            if (held.Add(key))
            {
                wentDown.Add(key);
                anyDown = true;
            }
        }
        else if (held.Remove(key))
        {
            wentUp.Add(key);
        }
        else
        {
            return;
        }

        guiEvents.Add(new GuiEvent(down ? GuiEventType.KeyDown : GuiEventType.KeyUp)
        {
            KeyCode = key,
            MousePosition = GuiPosition(MousePosition),
            Modifiers = Modifiers,
        });
    }

    /// <summary>A typed character; it becomes a key-down GUI event carrying the character.</summary>
    public void OnChar(char c)
    {
        typed.Append(c);
        inputString = typed.ToString();
        guiEvents.Add(new GuiEvent(GuiEventType.KeyDown)
        {
            Character = c,
            MousePosition = GuiPosition(MousePosition),
            Modifiers = Modifiers,
        });
    }

    public void OnMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtons || mouseHeld[button] == down)
        {
            return;
        }

        mouseHeld[button] = down;
        if (down)
        {
            mouseDown[button] = true;
            anyDown = true;
        }
        else
        {
            mouseUp[button] = true;
        }

        guiEvents.Add(new GuiEvent(down ? GuiEventType.MouseDown : GuiEventType.MouseUp)
        {
            Button = button,
            MousePosition = GuiPosition(MousePosition),
            Modifiers = Modifiers,
        });
    }

    /// <summary>The pointer moved to a position in pixels, origin bottom-left.</summary>
    public void OnMouseMove(Vector2 position)
    {
        if (position == MousePosition)
        {
            return;
        }

        Vector2 delta = GuiPosition(position) - GuiPosition(MousePosition);
        MousePosition = position;
        int dragging = Array.IndexOf(mouseHeld, true);
        guiEvents.Add(new GuiEvent(dragging >= 0 ? GuiEventType.MouseDrag : GuiEventType.MouseMove)
        {
            Button = Math.Max(dragging, 0),
            MousePosition = GuiPosition(position),
            Delta = delta,
            Modifiers = Modifiers,
        });
    }

    /// <summary>Wheel movement, positive away from the user.</summary>
    public void OnScroll(Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }

        scroll += delta;

        // GUI scroll deltas grow downwards, as GUI coordinates do.
        guiEvents.Add(new GuiEvent(GuiEventType.ScrollWheel)
        {
            MousePosition = GuiPosition(MousePosition),
            Delta = new Vector2(-delta.X, -delta.Y),
            Modifiers = Modifiers,
        });
    }

    /// <summary>Releases everything held, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (KeyCode key in held.ToArray())
        {
            OnKey(key, false);
        }

        for (int b = 0; b < MouseButtons; b++)
        {
            OnMouseButton(b, false);
        }
    }

    /// <summary>
    /// The first available pad came (a name) or went (null). A pad that goes releases its buttons and centres its
    /// axes.
    /// </summary>
    public void OnPadConnected(string? name)
    {
        if (name == null)
        {
            for (int b = 0; b < PadButtons; b++)
            {
                OnPadButton(b, false);
            }

            Array.Clear(padAxes);
            JoystickNames = [];
            return;
        }

        JoystickNames = [name];
    }

    /// <summary>
    /// A pad button of the layout went down or up: 0 bottom face, 1 right face, 2 left face, 3 top face, 4 and 5
    /// the stick clicks, 6 and 7 the shoulders, 8 and 9 the triggers, 10 start, 11 select, 12 to 15 the D-pad
    /// left, up, right and down. Ignored while no pad is connected.
    /// </summary>
    public void OnPadButton(int button, bool down)
    {
        if ((uint)button >= PadButtons || padHeld[button] == down || (down && JoystickNames.Count == 0))
        {
            return;
        }

        padHeld[button] = down;
        if (down)
        {
            padDown[button] = true;
        }
        else
        {
            padUp[button] = true;
        }
    }

    /// <summary>A pad axis of the layout moved: -1 to 1 for the sticks (y grows downwards), 0 to 1 for the triggers.</summary>
    public void OnPadAxis(int axis, float value)
    {
        if ((uint)axis >= PadAxes || JoystickNames.Count == 0 || !float.IsFinite(value))
        {
            return;
        }

        padAxes[axis] = Math.Clamp(value, -1f, 1f);
    }

    public Vector2 GuiPosition(Vector2 bottomLeft) => new(bottomLeft.X, ScreenHeight - bottomLeft.Y);

    public bool GetKey(KeyCode key) => key switch
    {
        >= KeyCode.Mouse0 and <= KeyCode.Mouse2 => mouseHeld[key - KeyCode.Mouse0],
        >= KeyCode.JoystickButton0 and < KeyCode.JoystickButton0 + PadButtons => padHeld[key - KeyCode.JoystickButton0],
        _ => held.Contains(key),
    };

    public bool GetKeyDown(KeyCode key) => key switch
    {
        >= KeyCode.Mouse0 and <= KeyCode.Mouse2 => mouseDown[key - KeyCode.Mouse0],
        >= KeyCode.JoystickButton0 and < KeyCode.JoystickButton0 + PadButtons => padDown[key - KeyCode.JoystickButton0],
        _ => wentDown.Contains(key),
    };

    public bool GetKeyUp(KeyCode key) => key switch
    {
        >= KeyCode.Mouse0 and <= KeyCode.Mouse2 => mouseUp[key - KeyCode.Mouse0],
        >= KeyCode.JoystickButton0 and < KeyCode.JoystickButton0 + PadButtons => padUp[key - KeyCode.JoystickButton0],
        _ => wentUp.Contains(key),
    };

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && mouseUp[button];

    public float GetAxis(string name) => name switch
    {
        "Mouse ScrollWheel" => scroll.Y,
        "Mouse ScrollWheel Horizontal" => scroll.X,
        _ => 0f,
    };

    public Touch GetTouch(int index) => index >= 0 && index < touches.Count
        ? touches[index]
        : throw new ArgumentOutOfRangeException(nameof(index),
            $"touch {index} asked for, and this frame has {touches.Count} touch{(touches.Count == 1 ? "" : "es")}");

    /// <summary>
    /// A finger's state for the frame to come, in the order the frame lists its touches; a second report of the same
    /// finger in one frame replaces the first.
    /// </summary>
    public void OnTouch(Touch touch)
    {
        TouchSupported = true;
        int at = touches.FindIndex(t => t.FingerId == touch.FingerId);
        if (at >= 0)
        {
            touches[at] = touch;
        }
        else
        {
            touches.Add(touch);
        }
    }

    /// <summary>An axis of the first pad (pad 0); 0 for other pads, unknown axes and while none is connected.</summary>
    public float GetJoystickAxis(int pad, int axis) => pad == 0 && (uint)axis < PadAxes ? padAxes[axis] : 0f;
}
