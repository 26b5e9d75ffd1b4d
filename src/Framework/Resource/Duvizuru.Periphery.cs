namespace DuvizUrurary.Resource;

/// <summary>The stock images of the framework's periphery forms.</summary>
public static partial class Duvizuru
{
    /// <summary>The stock image of the language plates drawn in place of names the fonts cannot show (256 × 294).</summary>
    public const int IMG_LANGUAGE_PLATES = 16;

    /// <summary>The stock image of the review window's tiles: 16 × 16 window tiles and 16 × 20 title tiles (48 × 68).</summary>
    public const int IMG_REVIEW_WINDOW = 34;
}
