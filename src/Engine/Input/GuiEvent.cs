using System.Numerics;

namespace Engine.Input;

public enum GuiEventType
{
    MouseDown,
    MouseUp,
    MouseMove,
    MouseDrag,
    KeyDown,
    KeyUp,
    ScrollWheel,
    Repaint,
    Layout,
    Used,
    Ignore,
}

[Flags]
public enum EventModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Command = 8,
}

/// <summary>
/// One GUI event. Positions are GUI coordinates: pixels with the origin at the top-left of the window.
/// A control that handles the event calls <see cref="Use"/>, after which its type reads <see cref="GuiEventType.Used"/>.
/// </summary>
public sealed class GuiEvent
{
    public GuiEvent(GuiEventType type)
    {
        Type = type;
    }

    public GuiEventType Type { get; private set; }

    /// <summary>The type the event had before it was used.</summary>
    public GuiEventType RawType { get; private set; }

    public KeyCode KeyCode { get; init; }

    /// <summary>The typed character of a key-down event, or '\0'.</summary>
    public char Character { get; init; }

    public int Button { get; init; }

    public Vector2 MousePosition { get; init; }

    public Vector2 Delta { get; init; }

    public EventModifiers Modifiers { get; init; }

    public bool Shift => (Modifiers & EventModifiers.Shift) != 0;

    public bool Control => (Modifiers & EventModifiers.Control) != 0;

    public void Use()
    {
        if (Type is GuiEventType.Repaint or GuiEventType.Layout)
        {
            return;
        }

        RawType = Type;
        Type = GuiEventType.Used;
    }

    public static GuiEvent Repaint(Vector2 mouse) => new(GuiEventType.Repaint) { MousePosition = mouse };

    public static GuiEvent Layout(Vector2 mouse) => new(GuiEventType.Layout) { MousePosition = mouse };

    public override string ToString() => Type switch
    {
        GuiEventType.KeyDown or GuiEventType.KeyUp => $"{Type} {KeyCode} '{Character}'",
        GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag =>
            $"{Type} {Button} {MousePosition}",
        GuiEventType.ScrollWheel => $"{Type} {Delta}",
        _ => Type.ToString(),
    };
}
