namespace Engine.Text;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}

/// <summary>A typeface loaded from a TrueType or OpenType file.</summary>
public interface IFont
{
    string Name { get; }

    bool HasGlyph(int codepoint);
}

public readonly record struct TextSize(int Width, int Height);

/// <summary>
/// Text measured and drawn from a dynamic glyph atlas: glyphs are rasterised and added to the atlas the first
/// time a text needs them, so every character the font has is drawn. Measuring and drawing agree to the pixel:
/// a text drawn at x ends its pen at x + Measure(text).Width, and drawing "ab" equals drawing "a" and then "b"
/// at x + Measure("a").Width. A character the font lacks is taken from the default font; one that no font has is
/// drawn as a hollow box and reported once in the log.
/// </summary>
public interface ITextRenderer
{
    /// <summary>The Japanese-capable font found at start-up.</summary>
    IFont DefaultFont { get; }

    /// <summary>Loads another font from file bytes; raises <see cref="InvalidDataException"/> for a file that is no font.</summary>
    IFont LoadFont(string name, byte[] file);

    /// <summary>Height of one line at a pixel size: the distance between baselines of consecutive lines.</summary>
    int LineHeight(int pixelSize, IFont? font = null);

    /// <summary>Width of the widest line and height of all lines ("\n" breaks lines).</summary>
    TextSize Measure(ReadOnlySpan<char> text, int pixelSize, FontStyle style = FontStyle.Normal, IFont? font = null);

    /// <summary>
    /// Draws text with the top-left corner of its first line at (x, top), in the current target's pixels
    /// (origin bottom-left, so lines go down from <paramref name="top"/>). Uses the device's current render state.
    /// </summary>
    void Draw(ReadOnlySpan<char> text, float x, float top, int pixelSize, Rendering.Color32 color,
        FontStyle style = FontStyle.Normal, IFont? font = null);

    /// <summary>Codepoints asked for that no loaded font has, in the order first seen.</summary>
    IReadOnlyList<int> MissingCodepoints { get; }
}

/// <summary>One rasterised glyph: alpha coverage rows from the top, and its placement relative to the pen.</summary>
public sealed record GlyphBitmap(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Alpha);

/// <summary>Turns a font file into glyph bitmaps; needs no window.</summary>
public interface IFontRasterizer
{
    IFontFace Open(string name, byte[] file);
}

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

    /// <summary>The font's average advance in pixels, at least 1; the width of the box drawn for a missing glyph.</summary>
    int AverageWidth(int pixelSize) => Math.Max(1, (pixelSize + 1) / 2);

    /// <summary>Rasterises glyphs in one call; a codepoint the font lacks gives null at its index.</summary>
    GlyphBitmap?[] Rasterize(ReadOnlySpan<int> codepoints, int pixelSize);
}

/// <summary>Raised at start-up when no Japanese-capable font can be found.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);
