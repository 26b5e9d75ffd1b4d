/*
 * Verifies the 2D Matrix: how pre and post operations order themselves, how pivots work, and what
 * bad input does. A post operation acts on a point after the existing transform, a pre operation
 * before it. Most checks map points through Map and compare with Near, which allows for rounding;
 * others look at the nine raw values in mtx_, where the translation sits at indices 6 and 7. The
 * last tests cover array copying, the shared temporary matrices and mapping whole arrays of
 * points.
 */
using DuvizUrurary.Graphics;

namespace Framework.Tests.Matrix;

using Matrix = DuvizUrurary.Graphics.Matrix;

public class MatrixTests
{
    private static (float X, float Y) Map(Matrix m, float x, float y)
    {
        m.MapPoints(ref x, ref y);
        return (x, y);
    }

    private static void Near((float X, float Y) expected, (float X, float Y) actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    /// <summary>
    /// Starting from x = 1 with a translation of 5, the post-scale gives (1 + 5) * 2 = 12 and the
    /// pre-scale 1 * 2 + 5 = 7. For the pivot row, 10 + (11 - 10) * 2 = 12 and 10 + (11 - 10) * 3 =
    /// 13.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Mappings => new()
    {
        // A positive angle turns clockwise on the y-down screen.
        { "rotate 90", 1, 0, 0, 1 },
        { "rotate 90 about (10, 10)", 11, 10, 10, 11 },
        { "scale 2, 3 about (10, 10)", 10, 10, 10, 10 },
        { "scale 2, 3 about (10, 10) ", 11, 11, 12, 13 },
        { "translate 5, 0 then post-scale 2", 1, 0, 12, 0 },
        { "translate 5, 0 then pre-scale 2", 1, 0, 7, 0 },
        { "translate 5, 0 then post-rotate 90", 1, 0, 0, 6 },
        { "translate 5, 0 then pre-rotate 90", 1, 0, 5, 1 },
        { "scale 2 then post-translate 3, 4", 1, 1, 5, 6 },
        { "scale 2 then pre-translate 3, 4", 1, 1, 8, 10 },
    };

    /// <summary>
    /// Trimming lets two rows with names that differ only by a trailing space share one matrix. A
    /// row whose name has no arm here fails with an exception.
    /// </summary>
    private static Matrix Build(string name) => name.Trim() switch
    {
        "rotate 90" => new Matrix().SetRotate(90, 0, 0),
        "rotate 90 about (10, 10)" => new Matrix().SetRotate(90, 10, 10),
        "scale 2, 3 about (10, 10)" => new Matrix().SetScale(2, 3, 10, 10),
        "translate 5, 0 then post-scale 2" => new Matrix().SetTranslate(5, 0).PostScale(2, 2, 0, 0),
        "translate 5, 0 then pre-scale 2" => new Matrix().SetTranslate(5, 0).PreScale(2, 2, 0, 0),
        "translate 5, 0 then post-rotate 90" => new Matrix().SetTranslate(5, 0).PostRotate(90, 0, 0),
        "translate 5, 0 then pre-rotate 90" => new Matrix().SetTranslate(5, 0).PreRotate(90, 0, 0),
        "scale 2 then post-translate 3, 4" => new Matrix().SetScale(2, 2).PostTranslate(3, 4),
        "scale 2 then pre-translate 3, 4" => new Matrix().SetScale(2, 2).PreTranslate(3, 4),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void TransformsMapPointsAsTheirOrderSays(string transform, float x, float y, float ex, float ey) =>
        Near((ex, ey), Map(Build(transform), x, y));

    [Fact]
    public void PivotFormsActAboutThePivotInBothOrders()
    {
        // Pre and post forms about a pivot on top of an existing transform agree with the explicit products.
        var post = new Matrix().SetTranslate(3, -2).PostScale(2, 4, 5, 6);
        // Post steps run in written order: away from the pivot, scale, back. Point (7, 9) goes to
        // (10, 7), (5, 1), (10, 4) and finally (15, 10).
        var postByHand = new Matrix().SetTranslate(3, -2).PostTranslate(-5, -6).PostScale(2, 4).PostTranslate(5, 6);
        var pre = new Matrix().SetTranslate(3, -2).PreRotate(30, 5, 6);
        // Pre steps run in reverse of the written order, so the move away from the pivot comes
        // last in the chain and the signs are swapped compared with the post form.
        var preByHand = new Matrix().SetTranslate(3, -2).PreTranslate(5, 6).PreRotate(30).PreTranslate(-5, -6);
        foreach (var (a, b) in new[] { (post, postByHand), (pre, preByHand) })
        {
            Near(Map(b, 7, 9), Map(a, 7, 9));
            Near(Map(b, -1, 0.5f), Map(a, -1, 0.5f));
        }
    }

    [Fact]
    public void ConcatenationsMultiplyOnTheirSideAndMayUseTheMatrixOwnValues()
    {
        float[] t = Matrix.Translate(1, 2).mtx_;
        float[] s = Matrix.Scale(3, 3, 0, 0).mtx_;
        // Post: (1 + 1) * 3 = 6 and (1 + 2) * 3 = 9. Pre: 1 * 3 + 1 = 4 and 1 * 3 + 2 = 5.
        // SetConcat(s, t) matches the pre form, so its first argument acts first.
        Near((6, 9), Map(new Matrix().SetValues(t).PostConcat(s), 1, 1));
        Near((4, 5), Map(new Matrix().SetValues(t).PreConcat(s), 1, 1));
        Near((4, 5), Map(new Matrix().SetConcat(s, t), 1, 1));

        var square = Matrix.Translate(1, 2);
        // Both operands are the array being replaced, so the product must be complete before any
        // of its values are overwritten; otherwise the result would not be the doubled translation
        // (2, 4).
        square.SetConcat(square.mtx_, square.mtx_);
        Assert.Equal(Matrix.Translate(2, 4), square);
        var self = Matrix.Scale(2, 3, 0, 0);
        self.PostConcat(self);
        Assert.Equal(Matrix.Scale(4, 9, 0, 0), self);
    }

    [Fact]
    public void BadNumbersAndMissingValuesLeaveTheMatrixUnchanged()
    {
        var m = Matrix.Translate(1, 2).PostRotate(10, 0, 0);
        // A separate copy is needed as the reference, since the calls below act on m itself.
        var before = new Matrix(m);
        Assert.Throws<ArgumentException>(() => m.PostTranslate(float.NaN, 0));
        Assert.Throws<ArgumentException>(() => m.PreTranslate(0, float.NaN));
        // With a pivot the operation amounts to several steps. The NaN has to be refused before
        // the first of them is applied, or the matrix would be left shifted by the pivot.
        Assert.Throws<ArgumentException>(() => m.PostRotate(float.NaN, 3, 4));
        Assert.Throws<ArgumentException>(() => m.PreRotate(float.NaN, 3, 4));
        Assert.Throws<ArgumentException>(() => m.PostScale(2, float.NaN, 3, 4));
        Assert.Throws<ArgumentException>(() => m.PreScale(float.NaN, 2, 3, 4));
        Assert.Throws<ArgumentException>(() => m.SetRotate(float.NaN, 0, 0));
        // The cast selects the float[] overload, as a bare null would not say which one is meant.
        Assert.Throws<NullReferenceException>(() => m.PostConcat((float[])null!));
        Assert.Throws<NullReferenceException>(() => m.PreConcat((float[])null!));
        Assert.Equal(before, m);

        // Infinite values are taken as they come.
        Assert.True(float.IsPositiveInfinity(new Matrix().PostTranslate(float.PositiveInfinity, 0).mtx_[6]));
    }

    [Fact]
    public void EqualityFollowsAllNineValuesWhileTheHashFollowsTheObject()
    {
        var a = Matrix.Translate(3, 4);
        var b = Matrix.Translate(3, 4);
        Assert.True(a.Equals(b));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals(new Rectangle()));

        // m2 takes no part in mapping points, yet it makes the matrices differ.
        float[] values = new float[9];
        // GetValues fills a separate array, so the edit to values[2] reaches b only through
        // SetValues.
        b.GetValues(values);
        values[2] = 0.5f;
        b.SetValues(values);
        Assert.Equal(Map(a, 7, 8), Map(b, 7, 8));
        Assert.False(a.Equals(b));

        // Scaling changes the values but not the hash. Two matrices that are equal by value can
        // thus have different hashes, so a hash lookup with an equal but distinct matrix can miss.
        int hash = a.GetHashCode();
        a.PostScale(2, 2);
        Assert.Equal(hash, a.GetHashCode());
    }

    [Fact]
    public void ValueArraysCopyAtMostNineAndIdentityIsExact()
    {
        var m = new Matrix();
        Assert.True(m.IsIdentity());
        // Only the first two values are replaced; the others keep what the new matrix had, the
        // identity.
        m.SetValues([2, 0]);
        Assert.Equal([2f, 0, 0, 0, 1, 0, 0, 0, 1], m.mtx_);
        Assert.False(m.IsIdentity());
        float[] two = new float[2];
        // The -1 filler shows where copying stops: three entries past the ninth stay as they were,
        // and the array of two gets just the first two values.
        float[] many = Enumerable.Repeat(-1f, 12).ToArray();
        Matrix.Translate(5, 6).GetValues(two);
        Matrix.Translate(5, 6).GetValues(many);
        Assert.Equal([1f, 0], two);
        Assert.Equal([1f, 0, 0, 0, 1, 0, 5, 6, 1, -1, -1, -1], many);
        Assert.True(m.Reset().IsIdentity());
    }

    [Fact]
    public void EachTemporaryIsOneSharedObjectHoldingItsLastCall()
    {
        Matrix first = Matrix.ScaleTemporary(2, 2, 0, 0);
        Matrix second = Matrix.ScaleTemporary(3, 4, 0, 0);
        Assert.Same(first, second);
        // first is read after the second call and already maps by 3 and 4. A temporary has to be
        // used up before the next call of the same factory.
        Near((3, 4), Map(first, 1, 1));

        Matrix rotate = Matrix.RotateTemporary(90, 0, 0);
        Matrix translate = Matrix.TranslateTemporary(5, 6);
        Assert.NotSame(rotate, second);
        Assert.NotSame(translate, second);
        Assert.NotSame(rotate, translate);
        // Rotation and translation have their own shared objects, so calling them leaves the scale
        // result intact.
        Near((3, 4), Map(second, 1, 1));
        Near((6, 7), Map(translate, 1, 1));
    }

    [Fact]
    public void ArraysMapPairInPlaceOrIntoAnotherArray()
    {
        // The pre-scale acts before the translation: (1, 2) becomes (1 * 2 + 10, 2 * 2 + 20) =
        // (12, 24).
        var m = Matrix.Translate(10, 20).PreScale(2, 2);
        float[] pts = [1, 2, 3, 4];
        m.MapPoints(pts);
        Assert.Equal([12f, 24, 16, 28], pts);
        float[] dst = new float[4];
        m.MapPoints([0, 0, 1, 0], dst);
        Assert.Equal([10f, 20, 12, 20], dst);
        // Four source values need four places in the destination; a shorter one is refused.
        Assert.Throws<ArgumentException>(() => m.MapPoints([1, 2, 3, 4], new float[2]));
    }
}
