/*
 * Wraps the real rasteriser and its faces so that tests can see what is asked of them.
 * CountingRasterizer opens a real face, wraps it in a CountingFace and keeps it in Opened. The
 * wrapper forwards its calls unchanged and records only the codepoints of Rasterize, one array per
 * call.
 */
using Engine.Media;
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Counts the rasterising calls that reach a real font.</summary>
internal sealed class CountingFace(IFontFace inner) : IFontFace
{
    public List<int[]> Batches { get; } = [];

    public string Name => inner.Name;

    public bool HasGlyph(int codepoint) => inner.HasGlyph(codepoint);

    public int LineHeight(int pixelSize) => inner.LineHeight(pixelSize);

    public int Ascent(int pixelSize) => inner.Ascent(pixelSize);

    public float EmSize(int pixelSize) => inner.EmSize(pixelSize);

    public int AverageWidth(int pixelSize) => inner.AverageWidth(pixelSize);

    public GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize)
    {
        // Copied because a span cannot be kept in a list beyond the call.
        Batches.Add(codepoints.ToArray());
        return inner.Rasterize(codepoints, pixelSize);
    }
}

internal sealed class CountingRasterizer : IFontRasterizer
{
    public List<CountingFace> Opened { get; } = [];

    public IFontFace Open(string name, byte[] file)
    {
        var face = new CountingFace(new RaylibFontRasterizer().Open(name, file));
        Opened.Add(face);
        return face;
    }
}
