/*
 * Checks the number extensions that take the signed fraction of a value and print it with a padded
 * whole part and cut-off decimals.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Bits;

public class ExtensionsTests
{
    [Theory]
    [InlineData(2.75, 0.75)]
    [InlineData(-2.75, -0.75)]
    [InlineData(3.0, 0.0)]
    [InlineData(-0.5, -0.5)]
    public void The_fraction_keeps_the_sign(double v, double expected)
    {
        Assert.Equal(expected, v.GetDecimals(), 12);
        Assert.Equal(expected, ((float)v).GetDecimals(), 6);
    }

    /// <summary>
    /// The width covers only the whole part, and longer numbers aren't cut. Decimals are truncated,
    /// so 0.999 prints 0.99; zero or fewer also drops the point.
    /// </summary>
    [Theory]
    [InlineData(12.3456, 4, 2, "  12.34")]
    [InlineData(3.0625, 1, 2, "3.06")]
    [InlineData(7.25, 1, 3, "7.250")]
    [InlineData(3.9, 3, 0, "  3")]
    [InlineData(3.9, 3, -1, "  3")]
    [InlineData(123456.5, 2, 1, "123456.5")]
    [InlineData(0.999, 1, 2, "0.99")]
    public void Numbers_print_with_a_width_and_truncated_decimals(double v, int figures, int decimals, string expected)
    {
        Assert.Equal(expected, v.ToString(figures, decimals));
    }

    /// <summary>
    /// The sign counts towards the width: "-2" is padded to six characters. It also survives when
    /// the whole part is 0.
    /// </summary>
    [Theory]
    [InlineData(-2.75, 1, 2, "-2.75")]
    [InlineData(-2.75, 6, 2, "    -2.75")]
    [InlineData(-0.5, 1, 2, "-0.50")]
    [InlineData(-3.0, 1, 0, "-3")]
    public void Negative_numbers_carry_one_minus_sign(double v, int figures, int decimals, string expected)
    {
        Assert.Equal(expected, v.ToString(figures, decimals));
    }

    [Fact]
    public void Floats_widen_to_double()
    {
        Assert.Equal(" 1.50", 1.5f.ToString(2, 2));
    }

    [Fact]
    public void Values_beyond_the_long_range_clamp_and_nan_prints_zero()
    {
        Assert.Equal(long.MaxValue + ".00", 1e300.ToString(1, 2));
        Assert.Equal("0.0", double.NaN.ToString(1, 1));
    }

    [Fact]
    public void More_than_nine_decimals_are_exact_up_to_eighteen()
    {
        Assert.Equal("1.2500000000", 1.25.ToString(1, 10));
        // Ten to the 19th no longer fits in a long, while ten to the 18th does.
        Assert.Throws<ArgumentOutOfRangeException>(() => 1.25.ToString(1, 19));
    }
}
