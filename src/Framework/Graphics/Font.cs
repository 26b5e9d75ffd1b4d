namespace DuvizUrurary.Graphics;

/// <summary>
/// A text font: its size and the text scale and offset that the language layer requests for all text drawing.
/// </summary>
public class Font
{
    public const int DEFAULT_SIZE = 12;

    /// <summary>Text scale in per cent requested for all text drawing.</summary>
    public static volatile int requestFontScale_ = 100;

    /// <summary>Text offset requested for all text drawing.</summary>
    public static float requestFontOffset_;

    /// <summary>Measures a text at a pixel size; the drawing layer installs the engine's measure.</summary>
    internal static Func<string, int, int> Measurer { get; set; } = EstimateWidth;

    /// <summary>The default font: default size, scale 1.</summary>
    public Font()
    {
    }

    public int Size { get; } = DEFAULT_SIZE;

    /// <summary>The width of a text in this font, in drawing units.</summary>
    public int StringWidth(string? text) => string.IsNullOrEmpty(text) ? 0 : Measurer(text, Size);

    // Half the size for narrow characters, the full size for wide ones, as a fixed-pitch font lays them out.
    private static int EstimateWidth(string text, int size)
    {
        int width = 0;
        foreach (char c in text)
        {
            width += c <= '\u00FF' || (c >= '\uFF61' && c <= '\uFF9F') ? size / 2 : size;
        }
        return width;
    }

    internal static void ResetForTests()
    {
        requestFontScale_ = 100;
        requestFontOffset_ = 0;
        Measurer = EstimateWidth;
    }
}
