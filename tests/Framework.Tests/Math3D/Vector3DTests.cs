/*
 * Covers Vector3D arithmetic, its identity-based equality and its binary forms. The tests separate
 * operators, which return new vectors, from methods that change the receiver, and check that a
 * receiver may also be an operand. Serialized vectors go through in-memory streams, both by the
 * vector's own methods and by StreamUtil, which must agree byte for byte.
 */
using System.Runtime.CompilerServices;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Framework.Tests.Math3D;

public class Vector3DTests
{
    private static void AssertVector(float x, float y, float z, Vector3D v, int digits = 6)
    {
        Assert.Equal(x, v.GetX(), digits);
        Assert.Equal(y, v.GetY(), digits);
        Assert.Equal(z, v.GetZ(), digits);
    }

    [Fact]
    public void Normalize_scales_to_length_one()
    {
        var v = new Vector3D(3, 0, 4);
        v.Normalize();
        AssertVector(0.6f, 0, 0.8f, v);
    }

    [Fact]
    public void Normalize_refuses_the_zero_vector_and_keeps_a_vanishing_one()
    {
        Assert.Throws<ArithmeticException>(() => new Vector3D().Normalize());
        // The components are not zero, but their squares of 1e-60 are below the smallest float.
        // Normalize neither throws nor scales such a vector up to length one.
        var tiny = new Vector3D(1e-30f, 0, -1e-30f);
        tiny.Normalize();
        AssertVector(1e-30f, 0, -1e-30f, tiny);
    }

    [Fact]
    public void Cross_reads_its_inputs_before_storing()
    {
        var v = new Vector3D(1, 0, 0);
        var w = new Vector3D(0, 1, 0);
        // v is receiver and operand at once. Storing the new x of 0 before computing z = 1 * 1 - 0
        // * 0 would turn the result into the zero vector.
        v.Cross(v, w);
        AssertVector(0, 0, 1, v);
        var u = new Vector3D(0, 1, 0);
        // The one-argument form puts the receiver on the left: y cross z is +x, while the swapped
        // order would give -x.
        u.Cross(new Vector3D(0, 0, 1));
        AssertVector(1, 0, 0, u);
    }

    [Fact]
    public void Operators_make_new_vectors_and_in_place_operations_change_this_one()
    {
        var a = new Vector3D(1, 2, 3);
        var b = new Vector3D(4, 5, 6);
        Vector3D sum = a + b;
        AssertVector(5, 7, 9, sum);
        AssertVector(-3, -3, -3, a - b);
        AssertVector(2, 4, 6, a * 2);
        AssertVector(0.5f, 1, 1.5f, a / 2);
        AssertVector(1, 2, 3, a);
        Assert.Equal(32f, a.Dot(b));
        Assert.Equal(32f, Vector3D.Dot(a, b));
        Assert.NotSame(a, sum);
        a.Add(b);
        AssertVector(5, 7, 9, a);
    }

    [Fact]
    public void Equality_and_hash_code_are_those_of_identity()
    {
        var a = new Vector3D(1, 2, 3);
        var copy = new Vector3D(a);
        AssertVector(1, 2, 3, copy);
        Assert.False(a.Equals(copy));
        Assert.False(a.Equals(new Vector3D(1, 2, 3)));
        Assert.Equal(RuntimeHelpers.GetHashCode(a), a.GetHashCode());
        var set = new HashSet<Vector3D> { a };
        Assert.DoesNotContain(copy, set);
        // Changing the components must not change the hash, or the set could no longer find the
        // vector it holds.
        a.Set(9, 9, 9);
        Assert.Contains(a, set);
    }

    [Fact]
    public void The_byte_form_is_three_big_endian_floats()
    {
        var os = new ByteArrayOutputStream();
        new Vector3D(1, -2, 0.5f).Serialize(os);
        byte[] bytes = os.ToByteArray();
        // 1 is 0x3F800000, -2 is 0xC0000000 and 0.5 is 0x3F000000, each written high byte first.
        Assert.Equal(new byte[] { 0x3F, 0x80, 0, 0, 0xC0, 0, 0, 0, 0x3F, 0, 0, 0 }, bytes);

        var viaStreamUtil = new ByteArrayOutputStream();
        StreamUtil.WriteVector3D(viaStreamUtil, new Vector3D(1, -2, 0.5f));
        Assert.Equal(bytes, viaStreamUtil.ToByteArray());

        var back = new Vector3D();
        back.Deserialize(new ByteArrayInputStream(bytes));
        AssertVector(1, -2, 0.5f, back);
        AssertVector(1, -2, 0.5f, StreamUtil.ReadVector3D(new ByteArrayInputStream(bytes)));
    }

    [Fact]
    public void The_old_form_is_three_ints_in_ten_thousandths()
    {
        // 0x2710 is 10000, which reads as 1; 0xFFFFEC78 is -5000 in two's complement, which reads
        // as -0.5.
        byte[] old = [0, 0, 0x27, 0x10, 0xFF, 0xFF, 0xEC, 0x78, 0, 0, 0, 0];
        AssertVector(1, -0.5f, 0, StreamUtil.ReadVector3D_iOS_OLD(new ByteArrayInputStream(old)));
    }

    [Fact]
    public void A_short_stream_leaves_the_vector_unchanged()
    {
        var v = new Vector3D(7, 8, 9);
        // Five bytes hold a complete x and one byte of y. Even the x that was read may not be
        // stored once the stream ends early.
        Assert.Throws<EOFException>(() => v.Deserialize(new ByteArrayInputStream([0x3F, 0x80, 0, 0, 0])));
        AssertVector(7, 8, 9, v);
    }
}
