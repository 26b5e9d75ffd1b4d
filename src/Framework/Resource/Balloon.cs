namespace DuvizUrurary.Resource;

/// <summary>
/// One line of text inside a speech balloon. This holds the balloon's settings (text, colours, scale, font size,
/// tail and shadow); its drawing comes with the balloon pictures of the stock archive.
/// </summary>
public class Balloon
{
    public const int COLOR_BLUE = unchecked((int)0xFF0C45FB);
    public const int COLOR_RED = unchecked((int)0xFFFF3838);
    public const int COLOR_BLACK = unchecked((int)0xFF1E1E1E);
    public const int COLOR_SHADOW = unchecked((int)0xFFACACAC);

    private string text_ = "";

    /// <summary>A balloon of the text (translated) in the colour, at scale 1 and font size 9, with tail and shadow.</summary>
    public Balloon(string text, int color)
    {
        Text = text;
        TextColor = color;
    }

    public int TextColor { get; set; }

    public float Scale { get; set; } = 1;

    public int FontSize { get; set; } = 9;

    /// <summary>Above 0 the font shrinks until the text fits this width; 0 never shrinks it.</summary>
    public int WidthMax { get; set; }

    /// <summary>Counts the draws.</summary>
    public int Frame { get; set; }

    /// <summary>The text; setting it stores its translation.</summary>
    public string Text
    {
        get => text_;
        set => text_ = DuvizUrurary.Language.Language.LT(value ?? "", "");
    }

    public bool isTail_ = true;
    public bool isShadow_ = true;
    public int shadowColor_ = COLOR_SHADOW;

    public void SetTail(bool show) => isTail_ = show;

    public void SetShadow(bool show, int color)
    {
        isShadow_ = show;
        shadowColor_ = color;
    }
}
