namespace Engine.Text;

/// <summary>One rasterised glyph: alpha coverage rows from the top, and its placement relative to the pen.</summary>
public sealed record GlyphBitmap(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Alpha);

/// <summary>
/// A font file opened for rasterising. Offsets are from the pen position at the top of the line box:
/// a glyph's top row lands OffsetY pixels below the line's top.
/// </summary>
public interface IFontFace : IFont
{
    /// <summary>Ascent plus descent (and the font's line gap) at a pixel size, rounded up.</summary>
    int LineHeight(int pixelSize);

    /// <summary>Distance in pixels from the top of the line box down to the baseline.</summary>
    int Ascent(int pixelSize) => (pixelSize * 4 + 4) / 5;

    /// <summary>
    /// The height of the font's em square in pixels at a pixel size. Faces whose pixel size spans a taller ascent and
    /// descent than their em draw their glyphs smaller at the same size; this is what makes two faces' glyphs match.
    /// </summary>
    float EmSize(int pixelSize) => pixelSize;

    /// <summary>The font's average advance in pixels, at least 1; the width of the box drawn for a missing glyph.</summary>
    int AverageWidth(int pixelSize) => Math.Max(1, (pixelSize + 1) / 2);

    /// <summary>Rasterises glyphs in one call; a codepoint the font lacks gives null at its index.</summary>
    GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize);
}
