namespace DuvizUrurary.Graphics;

/// <summary>
/// A text font: its size in drawing units and the text scale and offset that the language layer requests for all
/// text drawing. Fonts by language, styles and the localisation settings come with text drawing; until then the
/// localisation calls change nothing.
/// </summary>
public class Font
{
    public const int DEFAULT_SIZE = 12;

    /// <summary>Text scale in per cent requested for all text drawing.</summary>
    public static volatile int requestFontScale_ = 100;

    /// <summary>Text offset requested for all text drawing.</summary>
    public static float requestFontOffset_;

    private int size_ = DEFAULT_SIZE;

    /// <summary>Measures a text at a pixel size; the drawing layer installs the engine's measure.</summary>
    internal static Func<string, int, int> Measurer { get; set; } = EstimateWidth;

    /// <summary>The default font: default size, scale 1.</summary>
    public Font()
    {
    }

    public int Size => size_;

    /// <summary>Back to the default size.</summary>
    public void Init() => size_ = DEFAULT_SIZE;

    /// <summary>The size in drawing units, at least 1.</summary>
    public int GetSize() => size_;

    public void SetSize(int size) => size_ = Math.Max(1, size);

    /// <summary>The width of a text in this font, in drawing units.</summary>
    public int StringWidth(string? text) => string.IsNullOrEmpty(text) ? 0 : Measurer(text, Size);

    /// <summary>Lets the localisation settings change again; nothing is locked yet.</summary>
    public static void UnlockLocalizeSetting()
    {
    }

    /// <summary>Forgets the pushed localisation settings; none are kept yet.</summary>
    public static void ClearLocalizeSettings()
    {
    }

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
