/*
 * Checks that EnumArray.GetLength sizes an array indexable by an enumeration's values, using gaps,
 * no values and a non-enumeration type.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Bits;

public class EnumArrayTests
{
    private enum Sparse
    {
        A = 0,
        B = 1,
        C = 5,
    }

    private enum Nothing
    {
    }

    /// <summary>
    /// The largest value is declared first and stored as long; 9 + 1 = 10, whatever the declaration
    /// order.
    /// </summary>
    private enum Unordered : long
    {
        X = 9,
        Y = 2,
    }

    [Fact]
    public void Length_is_the_largest_value_plus_one()
    {
        Assert.Equal(6, EnumArray.GetLength(typeof(Sparse)));
        Assert.Equal(6, EnumArray.GetLength<Sparse>());
        Assert.Equal(10, EnumArray.GetLength(typeof(Unordered)));
    }

    [Fact]
    public void An_enumeration_without_values_has_length_zero()
    {
        Assert.Equal(0, EnumArray.GetLength(typeof(Nothing)));
    }

    [Fact]
    public void A_type_that_is_no_enumeration_is_refused()
    {
        Assert.Throws<ArgumentException>(() => EnumArray.GetLength(typeof(int)));
    }
}
