/*
 * Fixes the numeric contract of FastMath: angles in degrees, a fixed-point form with 4096 units
 * per one, and what happens at the edge of each domain. Tolerances are chosen so that
 * double-precision intermediates can be told from single-precision ones. Assert.Throws accepts the
 * exact exception type only, so the split between ArithmeticException and ArgumentException is
 * part of the contract.
 */
using DuvizUrurary.Util;

namespace Framework.Tests.Math3D;

public class FastMathTests
{
    /// <summary>
    /// The rows equal the standard atan2(b, a) in degrees, plus 180 when that is negative: (1, -1)
    /// gives -45 + 180 = 135, and (-1, -1) gives -135 + 180 = 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(-1f, -1f, 45f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f)]
    public void Atan2_adds_a_half_turn_below_the_axis(float a, float b, float expected)
    {
        Assert.Equal(expected, FastMath.Atan2(a, b), 4);
    }

    [Fact]
    public void Trigonometry_works_in_degrees_through_double_precision()
    {
        Assert.Equal(0.5f, FastMath.Sin(30), 6);
        // A double cosine of 90 degrees is about 6e-17, which a float can still hold; a
        // single-precision half pi would leave about 4e-8 and break the bound.
        float cos90 = FastMath.Cos(90);
        Assert.NotEqual(0f, cos90);
        Assert.True(Math.Abs(cos90) < 1e-16f);
        Assert.Equal(1f, FastMath.Tan(45), 6);
        Assert.True(FastMath.Tan(90) > 1e7f);
        Assert.Equal(90f, FastMath.Asin(1), 5);
        Assert.Equal(60f, FastMath.Acos(0.5f), 4);
        Assert.True(float.IsNaN(FastMath.Acos(2)));
        Assert.Equal(45f, FastMath.Atan(1), 5);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Tan_of_an_angle_that_is_no_number_is_zero(float a)
    {
        // The usual tangent of these inputs is NaN, so zero has to come from a case of its own.
        Assert.Equal(0f, FastMath.Tan(a));
    }

    [Fact]
    public void Asin_refuses_values_outside_its_domain()
    {
        var e = Assert.Throws<ArithmeticException>(() => FastMath.Asin(1.5f));
        Assert.Equal("asin OutOfRange:1.5 / [-1, 1]", e.Message);
        Assert.Throws<ArithmeticException>(() => FastMath.Asin(-1.01f));
        Assert.Throws<ArgumentException>(() => FastMath.Asin(float.NaN));
    }

    [Fact]
    public void The_fixed_point_form_has_4096_units_per_one()
    {
        Assert.Equal(6144, FastMath.FloatToInnerInt(1.5f));
        Assert.Equal(-6144, FastMath.FloatToInnerInt(-1.5f));
        // -0.0001 * 4096 is -0.4096, which becomes 0; rounding down would give -1.
        Assert.Equal(0, FastMath.FloatToInnerInt(-0.0001f));
        Assert.Equal(0, FastMath.FloatToInnerInt(float.NaN));
        Assert.Equal(0.5f, FastMath.InnerIntToFloat(2048));
        Assert.Equal(-1f, FastMath.InnerIntToFloat(-4096));
    }

    /// <summary>
    /// 600000 * 4096 is 2457600000, above the int maximum of 2147483647; the limit lies near a
    /// magnitude of 524288.
    /// </summary>
    [Theory]
    [InlineData(600000f)]
    [InlineData(-600000f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void The_fixed_point_form_refuses_what_does_not_fit_32_bits(float v)
    {
        Assert.Throws<ArgumentException>(() => FastMath.FloatToInnerInt(v));
    }

    [Fact]
    public void The_plain_operations_work_in_float()
    {
        Assert.Equal(3f, FastMath.Sqrt(9));
        Assert.True(float.IsNaN(FastMath.Sqrt(-1)));
        Assert.Equal(2f, FastMath.Abs(-2));
        Assert.Equal(0.75f, FastMath.Div(3, 4));
        Assert.Equal(-1f, FastMath.Sub(1, 2));
        Assert.Equal(6f, FastMath.Mul(2, 3));
        Assert.Equal(5f, FastMath.Add(2, 3));
    }
}
