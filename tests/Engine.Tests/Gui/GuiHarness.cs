using System.Numerics;
using Engine.Gui;
using Engine.Headless.Rendering;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Gui;

/// <summary>Runs GUI frames the way the host does: the input events, then a layout event, then a repaint event.</summary>
internal sealed class GuiHarness
{
    public const int Width = 640;
    public const int Height = 480;

    public GuiHarness()
    {
        Device = new HeadlessRenderDevice(Width, Height);
        Text = new FakeTextRenderer(Device);
        Gui = new ImmediateGui(Device, Text, () => Height);
    }

    public HeadlessRenderDevice Device { get; }

    public FakeTextRenderer Text { get; }

    public ImmediateGui Gui { get; }

    /// <summary>Pointer position given to the layout and repaint events.</summary>
    public Vector2 Mouse { get; set; } = new(-100, -100);

    /// <summary>One frame; the device's commands and the text draws hold the frame's repaint afterwards.</summary>
    public void Frame(Action<ImmediateGui> onGui, params GuiEvent[] input)
    {
        Device.BeginFrame(Width, Height);
        Text.Draws.Clear();
        foreach (GuiEvent e in input)
        {
            Run(e, onGui);
        }

        Run(GuiEvent.Layout(Mouse), onGui);
        Run(GuiEvent.Repaint(Mouse), onGui);
    }

    public void Run(GuiEvent e, Action<ImmediateGui> onGui)
    {
        Gui.BeginEvent(e);
        onGui(Gui);
        Gui.EndEvent();
    }

    /// <summary>The textured quads and other triangle draws of the frame so far.</summary>
    public IEnumerable<RenderCommand> Triangles => Device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles);

    /// <summary>The GUI rectangle a draw covers, turned back from the device's bottom-left pixels.</summary>
    public static RectF GuiRectOf(RenderCommand c)
    {
        Vertex[] v = c.Vertices!;
        float x0 = v.Min(p => p.X);
        float x1 = v.Max(p => p.X);
        float y0 = v.Min(p => p.Y);
        float y1 = v.Max(p => p.Y);
        return new RectF(x0, Height - y1, x1 - x0, y1 - y0);
    }

    /// <summary>A style with a plain white background and no padding or margin, so rectangles are exact.</summary>
    public GuiStyle Plain(bool stretchWidth = false) => new()
    {
        Name = "plain",
        Normal = { Background = Device.White },
        Hover = { Background = Device.White },
        Active = { Background = Device.White },
        Focused = { Background = Device.White },
        StretchWidth = stretchWidth,
    };

    public static GuiEvent Down(float x, float y) => new(GuiEventType.MouseDown) { Button = 0, MousePosition = new(x, y) };

    public static GuiEvent Up(float x, float y) => new(GuiEventType.MouseUp) { Button = 0, MousePosition = new(x, y) };

    public static GuiEvent Key(KeyCode key) => new(GuiEventType.KeyDown) { KeyCode = key };

    public static GuiEvent Char(char c) => new(GuiEventType.KeyDown) { Character = c };

    /// <summary>Typed text as the desktop input sends it: one character event each.</summary>
    public static GuiEvent[] Typed(string s) => [.. s.Select(Char)];

    public static GuiEvent Wheel(float x, float y, float delta) =>
        new(GuiEventType.ScrollWheel) { MousePosition = new(x, y), Delta = new(0, delta) };
}
