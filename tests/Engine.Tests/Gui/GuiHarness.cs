using System.Numerics;
using Engine.Gui;
using Engine.Headless.Rendering;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Gui;

/// <summary>
/// A monospaced text renderer: every character is half the pixel size wide and a line is the pixel size plus 2
/// high, so expected positions are easy to work out. It records what it was asked to draw and the device's
/// render state at that moment.
/// </summary>
internal sealed class FakeTextRenderer(IRenderDevice device) : ITextRenderer
{
    public sealed record Drawn(string Text, float X, float Top, int Size, Color32 Color, RenderState State);

    private sealed class Font : IFont
    {
        public string Name => "fake";

        public bool HasGlyph(int codepoint) => true;
    }

    public List<Drawn> Draws { get; } = [];

    public IFont DefaultFont { get; } = new Font();

    public IReadOnlyList<int> MissingCodepoints => [];

    public static int CharWidth(int size) => size / 2;

    public IFont LoadFont(string name, byte[] file) => throw new NotSupportedException();

    public int LineHeight(int pixelSize, IFont? font = null) => pixelSize + 2;

    public TextSize Measure(ReadOnlySpan<char> text, int pixelSize, FontStyle style = FontStyle.Normal, IFont? font = null)
    {
        int widest = 0;
        int lines = 1;
        int run = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                run = 0;
                continue;
            }

            run++;
            widest = Math.Max(widest, run);
        }

        return new TextSize(widest * CharWidth(pixelSize), lines * LineHeight(pixelSize));
    }

    public void Draw(ReadOnlySpan<char> text, float x, float top, int pixelSize, Color32 color,
        FontStyle style = FontStyle.Normal, IFont? font = null) =>
        Draws.Add(new Drawn(text.ToString(), x, top, pixelSize, color, device.State));
}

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
