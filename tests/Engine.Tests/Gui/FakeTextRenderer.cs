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
