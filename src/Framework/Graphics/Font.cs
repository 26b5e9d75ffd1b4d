namespace DuvizUrurary.Graphics;

/// <summary>
/// A drawing font: its size in drawing units. Fonts by language, styles and the localisation settings come with
/// text drawing; until then the localisation calls change nothing.
/// </summary>
public class Font
{
    /// <summary>The size a font has after <see cref="Init"/>.</summary>
    public const int DefaultSize = 12;

    private int size_ = DefaultSize;

    /// <summary>Back to the default size.</summary>
    public void Init() => size_ = DefaultSize;

    /// <summary>The size in drawing units, at least 1.</summary>
    public int GetSize() => size_;

    public void SetSize(int size) => size_ = Math.Max(1, size);

    /// <summary>Lets the localisation settings change again; nothing is locked yet.</summary>
    public static void UnlockLocalizeSetting()
    {
    }

    /// <summary>Forgets the pushed localisation settings; none are kept yet.</summary>
    public static void ClearLocalizeSettings()
    {
    }
}
