/*
 * Checks the JMath helpers against known results, above all where they differ from .NET's Math:
 * crossed clamp limits, the most negative integers and NaN operands. A last test covers the shared
 * JRuntime object.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class JMathTests
{
    /// <summary>
    /// In the first case the limits are crossed: the lesser of 5 and 0 is 0, and the greater of 0
    /// and 10 is 10, so min wins. Math.Clamp would throw here.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0, 10)]
    [InlineData(-3, 0, 9, 0)]
    [InlineData(4, 0, 9, 4)]
    [InlineData(12, 0, 9, 9)]
    public void Clamp_takes_the_lesser_with_max_then_the_greater_with_min(int val, int min, int max, int expected)
    {
        Assert.Equal(expected, JMath.Clamp(val, min, max));
        Assert.Equal(expected, JMath.Clamp((long)val, min, max));
        Assert.Equal(expected, JMath.Clamp((float)val, min, max));
        Assert.Equal(expected, JMath.Clamp((double)val, min, max));
    }

    [Fact]
    public void Abs_wraps_the_most_negative_integers()
    {
        // The magnitude 2^31 does not fit an int, so the negation wraps back to the same value.
        // Math.Abs would throw.
        Assert.Equal(int.MinValue, JMath.Abs(int.MinValue));
        Assert.Equal(long.MinValue, JMath.Abs(long.MinValue));
        Assert.Equal(5, JMath.Abs(-5));
        Assert.Equal(5L, JMath.Abs(-5L));
        Assert.Equal(2.5, JMath.Abs(-2.5));
        Assert.Equal(2.5f, JMath.Abs(-2.5f));
        Assert.True(double.IsNaN(JMath.Abs(double.NaN)));
    }

    [Fact]
    public void Max_and_Min_keep_the_operand_order_for_NaN()
    {
        Assert.Equal(3, JMath.Max(3, 2));
        Assert.Equal(3L, JMath.Max(2L, 3L));
        Assert.Equal(2, JMath.Min(3, 2));
        Assert.Equal(2L, JMath.Min(2L, 3L));
        // Comparisons with NaN are false, so the second operand is returned: 1.0 here and NaN in
        // the next line. Math.Max gives NaN in both orders.
        Assert.Equal(1.0, JMath.Max(double.NaN, 1.0));
        Assert.True(double.IsNaN(JMath.Max(1.0, double.NaN)));
        Assert.Equal(1.0, JMath.Min(double.NaN, 1.0));
        Assert.True(float.IsNaN(JMath.Min(1f, float.NaN)));
        Assert.Equal(2.5f, JMath.Max(2.5f, -1f));
    }

    [Fact]
    public void Angle_conversions()
    {
        Assert.Equal(JMath.PI, JMath.ToRadians(180), 15);
        Assert.Equal(180.0, JMath.ToDegrees(JMath.PI), 12);
        Assert.Equal(90.0, JMath.ToDegrees(JMath.PI / 2), 12);
        Assert.Equal(Math.PI, JMath.PI);
        Assert.Equal(Math.E, JMath.E);
    }

    [Fact]
    public void Standard_functions()
    {
        Assert.Equal(2.0, JMath.Ceil(1.2));
        Assert.Equal(-2.0, JMath.Floor(-1.2));
        Assert.Equal(3.0, JMath.Sqrt(9));
        Assert.Equal(1.0, JMath.Sin(JMath.PI / 2), 12);
        Assert.Equal(-1.0, JMath.Cos(JMath.PI), 12);
        Assert.Equal(1.0, JMath.Tan(JMath.PI / 4), 12);
    }

    [Fact]
    public void Runtime_is_a_single_object()
    {
        JRuntime runtime = JRuntime.GetRuntime();
        Assert.Same(runtime, JRuntime.GetRuntime());
        // The call only has to return without throwing.
        runtime.Gc();
    }
}
