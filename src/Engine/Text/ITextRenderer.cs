namespace Engine.Text;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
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
