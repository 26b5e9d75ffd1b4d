/*
 * Pins the arithmetic of the static colour and anchor helpers, which need no host or device. The
 * anchor tests shift a point by whole or half sizes and show that the result array is reused
 * between calls. The colour tests convert between packed ARGB integers, separate components and
 * engine vectors, with care for clamping, rounding and the alpha byte. Expected values are written
 * as hexadecimal, so each channel can be read off.
 */
using System.Numerics;
using DuvizUrurary.Graphics;

namespace Framework.Tests.Drawing;

public sealed class ColourAndAnchorTests
{
    /// <summary>
    /// Halves are whole even for floats: 5 / 2 moves by 2, not 2.5. When two anchors on one axis
    /// are given, centre wins over right and middle over bottom, so a height of 7 moves by 3. Left,
    /// top and 0 leave the point alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 5, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE, -2f, -2f)]
    [InlineData(0, 0, 5, 5, Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_BOTTOM, -5f, -5f)]
    [InlineData(0, 0, 5, 5, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_RIGHT, -2f, 0f)]
    [InlineData(3, 4, 5, 5, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP, 3f, 4f)]
    [InlineData(3, 4, 5, 5, 0, 3f, 4f)]
    [InlineData(0, 0, 5, 7, Graphics.ANCHOR_MIDDLE | Graphics.ANCHOR_BOTTOM, 0f, -3f)]
    public void FloatAnchorsMoveByWholeHalves(float x, float y, float w, float h, int anchor, float ex, float ey)
    {
        float[] p = Graphics.GetAnchorPositionF(x, y, w, h, anchor);
        Assert.Equal((ex, ey), (p[0], p[1]));
    }

    /// <summary>
    /// Half of -5 is -2, not -3, so subtracting it from 0 gives 2. Centre again wins over right: 10
    /// - 4 / 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, 7, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE, 2, -3)]
    [InlineData(10, 10, 4, 6, Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_BOTTOM, 6, 4)]
    [InlineData(10, 10, 4, 6, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_TOP, 8, 10)]
    public void IntegerAnchorsTruncateHalvesTowardZero(int x, int y, int w, int h, int anchor, int ex, int ey)
    {
        int[] p = Graphics.GetAnchorPosition(x, y, w, h, anchor);
        Assert.Equal((ex, ey), (p[0], p[1]));
    }

    /// <summary>
    /// Both calls return the same array, so the second overwrites the first result. Callers have to
    /// copy the two numbers before asking again.
    /// </summary>
    [Fact]
    public void AnchorResultsAreSharedAndOverwritten()
    {
        int[] first = Graphics.GetAnchorPosition(0, 0, 10, 10, Graphics.ANCHOR_RIGHT);
        int[] second = Graphics.GetAnchorPosition(1, 1, 0, 0, 0);
        Assert.Same(first, second);
        Assert.Equal(1, first[0]);
    }

    /// <summary>
    /// Each component is held to 0..255 before it is shifted into place: 300 becomes FF, -5 becomes
    /// 00 and 128 is 80. Alpha follows the same rule, so 999 is opaque and -7 fully transparent.
    /// </summary>
    [Theory]
    [InlineData(300, -5, 128, 255, unchecked((int)0xFFFF0080))]
    [InlineData(10, 20, 30, 999, unchecked((int)0xFF0A141E))]
    [InlineData(1, 2, 3, -7, 0x00010203)]
    public void ComponentsAreClampedWhenPacked(int r, int g, int b, int a, int expected) =>
        Assert.Equal(expected, Graphics.GetColorOfRGB(r, g, b, a));

    [Fact]
    public void ThreeComponentColoursAreOpaque() =>
        Assert.Equal(unchecked((int)0xFFFF0080), Graphics.GetColorOfRGB(300, -5, 128));

    /// <summary>
    /// A packed colour with alpha 80 is a negative int, so the top byte has to be read as 128 and
    /// not as -128. RgbToColor ignores that byte and gives an alpha of 1.
    /// </summary>
    [Fact]
    public void ElementsAndEngineColoursReadTheAlphaByteUnsigned()
    {
        int c = unchecked((int)0x80FF0000);
        Assert.Equal(new Graphics.ARGB(128, 255, 0, 0), Graphics.GetColorElements(c));
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), Graphics.ArgbToColor(c));
        Assert.Equal(new Vector4(1, 0, 0, 1), Graphics.RgbToColor(0x00FF0000));
        Assert.Equal(Graphics.YELLOW, Graphics.GetColorOfName(Graphics.YELLOW));
    }

    /// <summary>
    /// 0.5 x 255 = 127.5 is cut to 7F. The nudge matters where the product should be whole: 0.2 x
    /// 255 is 51, and a float just below it would otherwise be cut to 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, unchecked((int)0xFFFF7F00))]
    [InlineData(2f, -1f, 0f, 1f, unchecked((int)0xFFFF0000))]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, unchecked((int)0xCC336699))]
    public void EngineColoursTruncateAfterASmallNudgeAndClamp(float r, float g, float b, float a, int expected) =>
        Assert.Equal(expected, Graphics.ColorToArgb(new Vector4(r, g, b, a)));

    [Fact]
    public void RgbFromAnEngineColourIsOpaqueAndUnclamped()
    {
        Assert.Equal(unchecked((int)0xFF336699), Graphics.ColorToRgb(new Vector4(0.2f, 0.4f, 0.6f, 0f)));
        // Out of range channels spill into their neighbours' bits rather than being clamped.
        Assert.Equal(Graphics.BLACK | (510 << 16), Graphics.ColorToRgb(new Vector4(2f, 0, 0, 1)));
    }
}
