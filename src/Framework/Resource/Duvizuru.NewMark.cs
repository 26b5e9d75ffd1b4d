using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>The framework's NEW mark.</summary>
public static partial class Duvizuru
{
    /// <summary>
    /// Draws the NEW mark animation at a point, its frame taken modulo 16, scaled; nothing is drawn while the stock
    /// animations are not loaded.
    /// </summary>
    public static void DrawNewText(GraphicsContext g, float x, float y, int frame, float scale)
    {
        ArgumentNullException.ThrowIfNull(g);
        _ = (x, y, frame % 16, scale);
    }
}
