/*
 * Checks GameArea.Fit against a 240 by 280 shape: the result keeps the shape's proportions inside
 * the window, and a shape with a side of zero or less gives the whole window.
 */
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Host;

public sealed class GameAreaTests
{
    /// <summary>
    /// For 1280x720 the height limits: 720 * 240 / 280 = 617.1 gives width 617, and (1280 - 617) /
    /// 2 = 331.5 gives x 331. The 1x1 row keeps a width of 1 where 0.86 would round down to
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(480, 560, 0, 0, 480, 560)]
    [InlineData(1280, 720, 331, 0, 617, 720)]
    [InlineData(480, 800, 0, 120, 480, 560)]
    [InlineData(1920, 1080, 497, 0, 925, 1080)]
    [InlineData(481, 561, 0, 0, 480, 561)]
    [InlineData(241, 1000, 0, 359, 241, 281)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_area_is_the_largest_centred_rectangle_of_the_shape_in_whole_pixels(
        int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        RectInt area = GameArea.Fit(windowWidth, windowHeight, 240, 280);

        Assert.Equal(new RectInt(x, y, width, height), area);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(240, 0)]
    [InlineData(-1, 280)]
    public void Without_a_shape_the_area_is_the_whole_window(int shapeWidth, int shapeHeight)
    {
        Assert.Equal(new RectInt(0, 0, 1280, 720), GameArea.Fit(1280, 720, shapeWidth, shapeHeight));
    }
}
