/*
 * Exercises Transform, a 4x4 matrix flattened row by row into 16 floats, through its effect on
 * points and through its raw elements. Operations multiply on the right, so the one added last
 * acts on a point first. Map and Elements read a transform without changing it, and AssertMatrix
 * compares all sixteen elements within a tolerance. Many tests take a snapshot of the elements
 * first, to show that a refused operation leaves the matrix as it was.
 */
using DuvizUrurary.Util;

namespace Framework.Tests.Math3D;

public class TransformTests
{
    /// <summary>
    /// The coordinates are by-value parameters, so TransVector writes into local copies and the
    /// caller gets all three results as one tuple.
    /// </summary>
    private static (float X, float Y, float Z) Map(Transform t, float x, float y, float z)
    {
        t.TransVector(ref x, ref y, ref z);
        return (x, y, z);
    }

    private static float[] Elements(Transform t)
    {
        var m = new float[16];
        t.Get(m);
        return m;
    }

    private static void AssertMatrix(float[] expected, Transform t, int digits = 5)
    {
        float[] m = Elements(t);
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(expected[i], m[i], digits);
        }
    }

    private static readonly float[] Identity = [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1];

    [Fact]
    public void Each_operation_multiplies_on_the_right()
    {
        // The scale acts first here: (1, 1, 1) becomes (2, 2, 2), then the translation gives (3,
        // 4, 5). In the reverse order below, (2, 3, 4) is doubled to (4, 6, 8).
        var t = new Transform();
        t.Translate(1, 2, 3);
        t.Scale(2, 2, 2);
        Assert.Equal((3f, 4f, 5f), Map(t, 1, 1, 1));

        var s = new Transform();
        s.Scale(2, 2, 2);
        s.Translate(1, 2, 3);
        Assert.Equal((4f, 6f, 8f), Map(s, 1, 1, 1));
    }

    [Fact]
    public void The_translation_sits_in_elements_3_7_and_11()
    {
        var t = new Transform();
        t.Translate(new Vector3D(5, 6, 7));
        AssertMatrix([1, 0, 0, 5, 0, 1, 0, 6, 0, 0, 1, 7, 0, 0, 0, 1], t);
        // Index 7 is row 1, column 3 (1 * 4 + 3), the y translation.
        Assert.Equal(6f, t.Get(7));
    }

    [Fact]
    public void Multiply_with_itself_reads_before_writing()
    {
        var t = new Transform();
        t.Translate(1, 0, 0);
        // The argument is also the destination. Elements overwritten too early would enter the
        // rest of the product; read first, two steps of 1 along x make 2.
        t.Multiply(t);
        Assert.Equal((2f, 0f, 0f), Map(t, 0, 0, 0));
    }

    [Fact]
    public void Rotate_turns_about_an_axis_of_any_length()
    {
        var t = new Transform();
        t.Rotate(0, 0, 1, 90);
        (float x, float y, float z) = Map(t, 1, 0, 0);
        Assert.Equal(0f, x, 6);
        Assert.Equal(1f, y, 6);
        Assert.Equal(0f, z, 6);

        var longer = new Transform();
        // An axis of length 2 must give the matrix of the unit axis, so the length may not leak
        // into the rotation.
        longer.Rotate(new Vector3D(0, 0, 2), 90);
        AssertMatrix(Elements(t), longer, 7);
    }

    [Fact]
    public void RotateQuat_agrees_with_the_axis_rotation()
    {
        var byAxis = new Transform();
        byAxis.Translate(1, 2, 3);
        byAxis.Rotate(1, 1, 0, 60);
        var byQuat = new Transform();
        byQuat.Translate(1, 2, 3);
        // A quaternion holds the half angle: sin 30° = 0.5 for a turn of 60°. With the factor 2, x
        // and y are about 0.707 and w about 1.732, so the squares sum to 4 and the length is 2
        // instead of 1.
        float half = MathF.Sin(MathF.PI / 6);
        // An unnormalised quaternion of the same rotation.
        byQuat.RotateQuat(new Vector3D(half * 2 / MathF.Sqrt(2), half * 2 / MathF.Sqrt(2), 0), MathF.Cos(MathF.PI / 6) * 2);
        AssertMatrix(Elements(byAxis), byQuat);
        Assert.Throws<ArithmeticException>(() => byQuat.RotateQuat(0, 0, 0, 0));
    }

    [Fact]
    public void Rotate_refuses_a_zero_axis_in_two_ways()
    {
        var t = new Transform();
        // The angle decides which exception a zero axis raises: ArithmeticException for 0 degrees,
        // ArgumentException for 30. Code that catches only one of them misses the other case.
        Assert.Throws<ArithmeticException>(() => t.Rotate(0, 0, 0, 0));
        Assert.Throws<ArgumentException>(() => t.Rotate(0, 0, 0, 30));
        Assert.Throws<ArgumentException>(() => t.Rotate(0, 0, 1, float.PositiveInfinity));
        AssertMatrix(Identity, t);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    [InlineData(0f, float.NegativeInfinity, 0f)]
    [InlineData(0f, 0f, float.PositiveInfinity)]
    public void Infinite_factors_are_refused_before_anything_changes(float x, float y, float z)
    {
        var t = new Transform();
        t.Translate(1, 2, 3);
        float[] before = Elements(t);
        // Each row has one infinite component in a different position, so a check made component
        // by component while writing would leave a partly changed matrix.
        Assert.Throws<ArgumentException>(() => t.Translate(x, y, z));
        Assert.Throws<ArgumentException>(() => t.Scale(x, y, z));
        Assert.Equal(before, Elements(t));
    }

    [Fact]
    public void LookAt_builds_a_view_matrix_and_normalises_up()
    {
        var t = new Transform();
        var up = new Vector3D(0, 2, 0);
        // The up vector is normalised in the caller's object, from length 2 to 1. In the resulting
        // view space z grows away from the eye and y points down: the origin lands at depth 5, and
        // a point one unit above it at y = -1.
        t.LookAt(new Vector3D(0, 0, 5), new Vector3D(0, 0, 0), up);
        Assert.Equal(1f, up.GetY());
        Assert.Equal((0f, 0f, 5f), Map(t, 0, 0, 0));
        Assert.Equal((0f, -1f, 5f), Map(t, 0, 1, 0));
        Assert.Equal((1f, 0f, 5f), Map(t, 1, 0, 0));
    }

    [Fact]
    public void LookAt_without_a_direction_changes_nothing()
    {
        var t = new Transform();
        t.Scale(2, 3, 4);
        float[] before = Elements(t);
        var up = new Vector3D(0, 2, 0);
        var eye = new Vector3D(1, 1, 1);
        // Eye and target coincide, so there is no viewing direction. The check must come before up
        // is normalised, which is why up still has length 2 at the end.
        Assert.Throws<ArithmeticException>(() => t.LookAt(eye, new Vector3D(1, 1, 1), up));
        Assert.Throws<ArithmeticException>(() => t.LookAt(eye, new Vector3D(0, 0, 0), new Vector3D()));
        Assert.Equal(before, Elements(t));
        Assert.Equal(2f, up.GetY());
    }

    [Fact]
    public void Transpose_twice_gives_the_start_back()
    {
        var t = new Transform();
        t.Translate(1, 2, 3);
        t.Rotate(1, 2, 3, 40);
        float[] start = Elements(t);
        t.Transpose();
        // Element 3 (row 0, column 3) moves to 12 (row 3, column 0). Transposing only moves
        // values, so exact equality is expected without a tolerance.
        Assert.Equal(start[3], t.Get(12));
        Assert.Equal(start[1], t.Get(4));
        t.Transpose();
        Assert.Equal(start, Elements(t));
    }

    [Fact]
    public void Invert_undoes_the_transform()
    {
        var t = new Transform();
        t.Translate(1, -2, 3);
        t.Rotate(0, 1, 1, 33);
        t.Scale(2, 4, 0.5f);
        // The inverse is built on a copy because t is still needed as the left factor; rounding in
        // the inversion is why the product is compared to five digits only.
        var inverse = new Transform(t);
        inverse.Invert();
        t.Multiply(inverse);
        AssertMatrix(Identity, t, 5);
    }

    [Fact]
    public void Invert_refuses_a_singular_matrix_and_keeps_it()
    {
        var t = new Transform();
        // A zero factor flattens the y axis, so the determinant is 0 and no inverse exists.
        t.Scale(1, 0, 1);
        float[] before = Elements(t);
        Assert.Throws<ArithmeticException>(() => t.Invert());
        Assert.Equal(before, Elements(t));
    }

    [Fact]
    public void The_plane_forms_use_their_own_two_axes()
    {
        var t = new Transform();
        t.Translate(10, 20, 30);
        t.Scale(2, 3, 4);
        float x = 1, y = 1;
        // Each plane form picks the rows and translations of its own axes: x = 1 * 2 + 10 = 12 and
        // y = 1 * 3 + 20 = 23 here, z = 1 * 4 + 30 = 34 below.
        t.TransVectorXY(ref x, ref y);
        Assert.Equal((12f, 23f), (x, y));
        float x2 = 1, z = 1;
        t.TransVectorXZ(ref x2, ref z);
        Assert.Equal((12f, 34f), (x2, z));

        var v = new Vector3D(1, 1, 1);
        var result = new Vector3D();
        t.TransVector(v, result);
        Assert.Equal((12f, 23f, 34f), (result.GetX(), result.GetY(), result.GetZ()));
        Assert.Equal(1f, v.GetX());
        // Source and result may be the same vector; with separate ones, as above, the source stays
        // untouched.
        t.TransVector(v, v);
        Assert.Equal(12f, v.GetX());
    }

    [Fact]
    public void Element_access_is_bounded()
    {
        var t = new Transform();
        Assert.Throws<ArgumentException>(() => t.Set(new float[17]));
        Assert.Throws<ArgumentException>(() => t.Get(new float[17]));
        AssertMatrix(Identity, t);
        Assert.Throws<IndexOutOfRangeException>(() => t.Get(16));
        Assert.Throws<IndexOutOfRangeException>(() => t.Set(-1, 0));
        // A shorter array is accepted and replaces only the leading elements; element 2 keeps its
        // identity value 0. Arrays longer than 16 are refused as a whole.
        t.Set([5, 6]);
        Assert.Equal(5f, t.Get(0));
        Assert.Equal(6f, t.Get(1));
        Assert.Equal(0f, t.Get(2));
        t.SetIdentity();
        AssertMatrix(Identity, t);
    }
}
