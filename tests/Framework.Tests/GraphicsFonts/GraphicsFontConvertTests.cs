/*
 * Checks how a captured text image in key colours is turned into a finished one. Capture paints a
 * synthetic 20 by 16 image, Describe builds the matching font description, and ConvertPixels
 * returns recoloured pixels at full size plus the rectangle that encloses the visible part. Tests
 * therefore address pixels in capture coordinates, except for the one that goes through Convert
 * and gets an image already cut to that rectangle. The last test covers the detection of repeated
 * stair steps on a single line of pixels.
 */
using System.Numerics;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.GraphicsFonts;

/// <summary>
/// The colouring of a key-colour capture: a red body on blue, with black (and white) outline rings drawn around it
/// as the generator draws them, mapped to the description's colours, shadowed and trimmed.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class GraphicsFontConvertTests : FrameworkStateTest
{
    private const int W = 20;
    private const int H = 16;

    private static readonly Vector4 Blue = new(0, 0, 1, 1);
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 Black = new(0, 0, 0, 1);
    private static readonly Vector4 White = new(1, 1, 1, 1);

    private static readonly GraphicsFont.ColorF Green = new(0, 1, 0, 1);
    private static readonly GraphicsFont.ColorF Yellow = new(1, 1, 0, 1);
    private static readonly GraphicsFont.ColorF Purple = new(0.5f, 0, 0.5f, 1);

    /// <summary>A body 4 × 4 at (8, 6); ring 1 grows it by one pixel, ring 2 by two.</summary>
    private static Vector4[] Capture(Vector4? ring1, Vector4? ring2)
    {
        // Painting runs from the outside in: ring 2 is an 8 × 8 block at (6, 4), ring 1 a 6 × 6
        // block at (7, 5), and the body covers the middle. What remains visible of a block is a
        // ring one pixel wide, so the order must not change.
        var p = new Vector4[W * H];
        Array.Fill(p, Blue);
        if (ring2 is { } outer)
        {
            Fill(p, 6, 4, 8, 8, outer);
        }
        if (ring1 is { } inner)
        {
            Fill(p, 7, 5, 6, 6, inner);
        }
        Fill(p, 8, 6, 4, 4, Red);
        return p;
    }

    /// <summary>
    /// There is no clipping: a rectangle past the right edge would run on into the next row,
    /// because pixels are stored row by row.
    /// </summary>
    private static void Fill(Vector4[] p, int x, int y, int w, int h, Vector4 c)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                p[(j * W) + i] = c;
            }
        }
    }

    /// <summary>
    /// Purple is the single font colour, so a purple pixel in a result identifies the body; the
    /// default shadow has alpha 0 and is invisible.
    /// </summary>
    private static GraphicsFont.Data Describe(GraphicsFont.ColorF[] outlines, GraphicsFont.ColorF shadow = default) =>
        new("t", "A", 12, 0, [Purple], null, shadow, outlines);

    private static Vector4 At(Vector4[] p, int x, int y) => p[(y * W) + x];

    private static Vector4 V(GraphicsFont.ColorF c) => new(c.R, c.G, c.B, c.A);

    [Fact]
    public void WithoutOutlinesOnlyTheBodyIsLeft()
    {
        Vector4[] r = GraphicsFontForm.ConvertPixels(Describe([]), Capture(null, null), W, H, out Rect trim);
        Assert.Equal(new Rect(8, 6, 4, 4), trim);
        Assert.Equal(V(Purple), At(r, 9, 7));
        // Blue background must become fully transparent; the colour left under alpha 0 is not
        // checked.
        Assert.Equal(0f, At(r, 7, 7).W);
        Assert.Equal(0f, At(r, 0, 0).W);
    }

    [Fact]
    public void OneOutlineColourRecoloursTheBlackRing()
    {
        Vector4[] r = GraphicsFontForm.ConvertPixels(Describe([Green]), Capture(Black, null), W, H, out Rect trim);
        Assert.Equal(new Rect(7, 5, 6, 6), trim);
        Assert.Equal(V(Green), At(r, 7, 5));
        Assert.Equal(V(Purple), At(r, 8, 6));
    }

    [Fact]
    public void TwoOutlineColoursGiveTheWhiteInnerRingTheSecondAndTheBlackOuterRingTheFirst()
    {
        // The description lists outlines from the outside in: Green goes to the black ring at (6,
        // 4) and Yellow to the white ring at (7, 5).
        Vector4[] r = GraphicsFontForm.ConvertPixels(Describe([Green, Yellow]), Capture(White, Black), W, H, out Rect trim);
        Assert.Equal(new Rect(6, 4, 8, 8), trim);
        Assert.Equal(V(Green), At(r, 6, 4));
        Assert.Equal(V(Yellow), At(r, 7, 5));
        Assert.Equal(V(Purple), At(r, 8, 6));
    }

    [Fact]
    public void AShadowOfAlphaZeroAddsNothingAndAVisibleOneLiesTwoRowsLower()
    {
        // This shadow has a colour but alpha 0, and it must not enlarge the trim rectangle.
        GraphicsFontForm.ConvertPixels(Describe([], new GraphicsFont.ColorF(0, 0, 1, 0)), Capture(null, null), W, H, out Rect none);
        Assert.Equal(new Rect(8, 6, 4, 4), none);

        var shadow = new GraphicsFont.ColorF(0.2f, 0.2f, 0.2f, 1);
        Vector4[] r = GraphicsFontForm.ConvertPixels(Describe([], shadow), Capture(null, null), W, H, out Rect trim);
        // The body fills rows 6 to 9 and its shadow rows 8 to 11, so the height grows from 4 to 6.
        // Row 11 shows shadow alone, while in row 9 the two overlap and the body wins.
        Assert.Equal(new Rect(8, 6, 4, 6), trim);
        Assert.Equal(V(shadow), At(r, 9, 11));
        Assert.Equal(V(Purple), At(r, 9, 9));
    }

    [Fact]
    public void TheFontColoursAreEasedDownTheBody()
    {
        var data = new GraphicsFont.Data("t", "A", 12, 0, [Green, Yellow], null, default, []);
        Vector4[] r = GraphicsFontForm.ConvertPixels(data, Capture(null, null), W, H, out _);
        Assert.Equal(V(Green), At(r, 9, 6));
        // Green and Yellow differ only in red, 0 against 1. Row 9 is the last of four body rows,
        // three steps of a quarter down, so red reaches 0.75 and not the full second colour.
        Assert.Equal(0.75f, At(r, 9, 9).X, 3);
    }

    [Fact]
    public void ConvertMakesATrimmedImageOfTheCapture()
    {
        Image capture = Image.CreateImage(W, H, Image.Format.ARGB32, Image.Filter.Default);
        capture.SetPixels(0, 0, W, H, Capture(Black, null), 0);
        Image result = GraphicsFontForm.Convert(Describe([Green]), capture);
        // The size is that of the outlined 6 × 6 area, so pixel (0, 0) is now a corner of the ring
        // and must be opaque green.
        Assert.Equal((6, 6), (result.Width, result.Height));
        Assert.Equal(unchecked((int)0xFF00FF00), result.GetARGBPixel(0, 0));
    }

    [Fact]
    public void RepeatedStairStepsAreMarked()
    {
        Vector4 a = Red, b = Blue;
        // a a b a a b a a b a a b: a period of three.
        Vector4[] line = [a, a, b, a, a, b, a, a, b, a, a, b];
        // The marks go into an array supplied by the caller, with one entry per pixel of the line.
        var check = new bool[line.Length];
        GraphicsFontForm.AntiAliasing(line, check, 0, 0);
        // The period of three starts anew at 3 and 6, and both are marked; the first pixel has
        // nothing before it to repeat.
        Assert.True(check[3]);
        Assert.True(check[6]);
        Assert.False(check[0]);

        Vector4[] flat = [a, a, a, a, a, a, a, a];
        var none = new bool[flat.Length];
        GraphicsFontForm.AntiAliasing(flat, none, 0, 0);
        // A line of one colour has no steps, so a match of equal pixels alone must not set a mark.
        Assert.DoesNotContain(true, none);
    }
}
