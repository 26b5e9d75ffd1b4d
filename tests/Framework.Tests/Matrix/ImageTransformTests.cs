/*
 * Checks how ImageTransform combines position, scale, rotation, local offset and image offset into
 * a screen point and a six-value fixed-point matrix. The instance form keeps its inputs in fields
 * and its matrix in a reused array, while the static GetPoint writes to one array shared by its
 * callers.
 */
using DuvizUrurary.Graphics;

namespace Framework.Tests.Matrix;

public class ImageTransformTests
{
    /// <summary>
    /// The local and image offsets are summed, scaled, rotated and added to the position: (10 + 3)
    /// * 2 + 100 = 126 and (5 - 1) * 2 + 50 = 58. In the truncation row -1 * 0.5 = -0.5 becomes 0.
    /// </summary>
    public static TheoryData<string, int[], float[], int[]> Points => new()
    {
        // ints: x, y, local x, local y, image x, image y; floats: scale, rotate, image scale; the point.
        { "scaled local offset", [100, 50, 10, 5, 0, 0], [2, 0, 1], [120, 60] },
        { "image offsets add to the local one", [100, 50, 10, 5, 3, -1], [2, 0, 1], [126, 58] },
        { "image scale does not move the point", [100, 50, 10, 5, 0, 0], [2, 0, 3], [120, 60] },
        { "truncated toward zero", [0, 0, -1, 0, 0, 0], [0.5f, 0, 1], [0, 0] },
        { "rotated a quarter clockwise", [10, 10, 4, 0, 0, 0], [1, 90, 1], [10, 14] },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ThePointIsTheTransformedOrigin(string name, int[] i, float[] f, int[] point)
    {
        var t = new ImageTransform();
        // One number serves both axes of each scale: f[0] for the scale, f[2] for the image scale.
        t.Set(i[0], i[1], f[0], f[0], f[1], i[2], i[3], i[4], i[5], f[2], f[2]);
        Assert.True(t.GetPoint().SequenceEqual(point), name);
    }

    [Fact]
    public void TheSixValuesAreFixedPointAndTranslationAloneKeepsTheRest()
    {
        var t = new ImageTransform();
        t.Set(3, 4, 2, 0.5f, 0, 0, 0, 0, 0, 1.5f, 1);
        Assert.Equal([2 * 4096 * 3 / 2, 0, 3 * 4096, 0, 2048, 4 * 4096], t.GetTransform());
        t.SetScale(1);
        t.SetPosition(5, 6);
        // Passing true refreshes only the two translation entries. The first value therefore stays
        // at 12288 although the scale is now 1; the full call below recomputes it as 1.5 * 4096 =
        // 6144.
        int[] same = t.GetTransform(true);
        Assert.Same(t.transform, same);
        Assert.Equal([12288, 0, 5 * 4096, 0, 2048, 6 * 4096], same);
        Assert.Equal([6144, 0, 5 * 4096, 0, 4096, 6 * 4096], t.GetTransform());
    }

    [Fact]
    public void SetsResetWhatTheyDoNotTakeAndCopyTakesEverything()
    {
        var t = new ImageTransform();
        // Eleven different values make a field that was skipped or swapped in the copy show up.
        t.Set(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11);
        var copy = new ImageTransform();
        copy.Copy(t);
        Assert.Equal((1, 2, 3f, 4f, 5f, 6, 7, 8, 9, 10f, 11f),
            (copy.x, copy.y, copy.scaleX, copy.scaleY, copy.rotate, copy.localX, copy.localY,
                copy.imageTransX_, copy.imageTransY_, copy.imageScaleX_, copy.imageScaleY_));
        t.Set(1, 2, 3, 4, 5, 6, 7);
        Assert.Equal((0, 0, 1f, 1f), (t.imageTransX_, t.imageTransY_, t.imageScaleX_, t.imageScaleY_));
        t.Set(1, 2, 3, 4, 5);
        Assert.Equal((0, 0), (t.localX, t.localY));
        t.Init();
        Assert.Equal((0, 0, 1f, 1f, 0f), (t.x, t.y, t.scaleX, t.scaleY, t.rotate));
    }

    [Fact]
    public void TheClassFormSharesOneResult()
    {
        int[] a = ImageTransform.GetPoint(100, 50, 2, 2, 0, 10, 5);
        Assert.Equal([120, 60], a);
        // The second call overwrites the array that a still refers to, so a caller must use or
        // copy the point before asking for the next one.
        int[] b = ImageTransform.GetPoint(0, 0, 1, 1, 0, 1, 1);
        Assert.Same(a, b);
        Assert.Equal([1, 1], a);
    }
}
