using Engine.Rendering;

namespace Engine.Host;

/// <summary>
/// Where the game draws inside its window: the largest rectangle of the game's viewport shape that fits, in
/// whole pixels, centred, with black bars around it. Rectangles here are in window pixels with the origin at
/// the window's top-left corner.
/// </summary>
public static class GameArea
{
    /// <summary>
    /// The area for a window of <paramref name="windowWidth"/> by <paramref name="windowHeight"/> pixels and a
    /// viewport shape of <paramref name="shapeWidth"/> by <paramref name="shapeHeight"/>; with no shape (either side
    /// 0 or less) the whole window. Sizes round down, so the area never spills over the window, and the leftover
    /// is split with the odd pixel on the right or bottom bar.
    /// </summary>
    public static RectInt Fit(int windowWidth, int windowHeight, int shapeWidth, int shapeHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (shapeWidth <= 0 || shapeHeight <= 0)
        {
            return new RectInt(0, 0, windowWidth, windowHeight);
        }

        int width;
        int height;

        // Cross-multiplied in 64 bits so that no ratio is rounded before the comparison.
        if ((long)windowWidth * shapeHeight <= (long)windowHeight * shapeWidth)
        {
            width = windowWidth;
            height = (int)Math.Max(1, (long)windowWidth * shapeHeight / shapeWidth);
        }
        else
        {
            height = windowHeight;
            width = (int)Math.Max(1, (long)windowHeight * shapeWidth / shapeHeight);
        }

        return new RectInt((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
