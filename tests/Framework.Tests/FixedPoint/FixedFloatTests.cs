/*
 * Checks a fixed-point number that keeps hundredths in a long called Value, so 250 stands for
 * 2.50. The cases cover building it from parts, text and floats, its operators and comparisons,
 * its hash and its byte form. Raw sets Value directly, which keeps the code under test out of the
 * setup, and results are mostly asserted on Value again, so a rounding or scaling slip shows as a
 * whole number. The tests share no state and can run in any order.
 */
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;

namespace Framework.Tests.FixedPoint;

public class FixedFloatTests
{
    private static FixedFloat Raw(long value) => new() { Value = value };

    /// <summary>
    /// A minus on either part makes the whole number negative and both magnitudes are added: -1
    /// with 5, 1 with -5 and -1 with -5 each give -(100 + 5) = -105. Hundredths past 99 are cut to
    /// their remainder without a carry, so 0 with 250 gives 50.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, -105)]
    [InlineData(1, -5, -105)]
    [InlineData(-1, -5, -105)]
    [InlineData(0, 250, 50)]
    [InlineData(0, -7, -7)]
    [InlineData(12, 34, 1234)]
    public void The_two_part_constructor_combines_magnitudes_and_signs(int integer, int hundredths, long expected)
    {
        Assert.Equal(expected, new FixedFloat(integer, hundredths).Value);
    }

    [Fact]
    public void Writing_the_integer_part_keeps_the_places_and_takes_its_sign()
    {
        FixedFloat a = Raw(-150);
        // The sign comes from the integer being written, and 0 counts as positive: -1.50 becomes
        // 0.50, not -0.50.
        a.Integer = 0;
        Assert.Equal(50, a.Value);
        // The 50 places stay and the new sign covers them too: -(300 + 50) = -350. Both getters
        // then report a negative part.
        a.Integer = -3;
        Assert.Equal(-350, a.Value);
        Assert.Equal(-3, a.Integer);
        Assert.Equal(-50, a.Decimal);
    }

    [Fact]
    public void Writing_the_hundredths_keeps_the_integer_part_and_adds_them_unreduced()
    {
        FixedFloat a = Raw(-230);
        // Here the written hundredths decide the sign: the 2 of -2.30 is kept as a magnitude and 5
        // is positive, so the result is 200 + 5.
        a.Decimal = 5;
        Assert.Equal(205, a.Value);
        FixedFloat b = Raw(200);
        // Unlike in the constructor, 150 is not cut to 50: 200 + 150 = 350, which moves the
        // integer part from 2 to 3.
        b.Decimal = 150;
        Assert.Equal(350, b.Value);
        Assert.Equal("3.50", b.ToString());
        b.Decimal = -1;
        Assert.Equal(-301, b.Value);
    }

    /// <summary>
    /// Values between -1 and 0 have the integer part 0, which carries no sign, so the minus has to
    /// be written separately. long.MinValue is included because it has no positive counterpart and
    /// cannot simply be negated.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00")]
    [InlineData(150L, "1.50")]
    [InlineData(-5L, "-0.05")]
    [InlineData(-50L, "-0.50")]
    [InlineData(1234L, "12.34")]
    [InlineData(-100L, "-1.00")]
    [InlineData(long.MinValue, "-92233720368547758.08")]
    public void The_text_form_has_two_places(long value, string expected)
    {
        Assert.Equal(expected, Raw(value).ToString());
    }

    /// <summary>
    /// The fraction is read by digit position: "1.5" means 50 hundredths and "1.05" means 5. Digits
    /// after the second are cut, not rounded, and whatever follows a second point is ignored.
    /// "-0.05" must keep its minus although its integer part parses to 0.
    /// </summary>
    [Theory]
    [InlineData("1.5", 150L)]
    [InlineData("1.50", 150L)]
    [InlineData("1.05", 105L)]
    [InlineData("1.234", 123L)]
    [InlineData("-0.50", -50L)]
    [InlineData("-0.05", -5L)]
    [InlineData("-0.25", -25L)]
    [InlineData("-2.5", -250L)]
    [InlineData(" 3 ", 300L)]
    [InlineData("+4.1", 410L)]
    [InlineData("-0", 0L)]
    [InlineData("7.25.9", 725L)]
    public void Parse_reads_the_fraction_as_decimal_digits_and_keeps_the_sign(string text, long expected)
    {
        Assert.Equal(expected, FixedFloat.Parse(text).Value);
        Assert.True(FixedFloat.TryParse(text, out FixedFloat parsed));
        Assert.Equal(expected, parsed.Value);
    }

    [Theory]
    [InlineData(-50L)]
    [InlineData(-5L)]
    [InlineData(123456L)]
    [InlineData(-99L)]
    [InlineData(0L)]
    public void The_text_form_parses_back_to_the_same_number(long value)
    {
        Assert.Equal(value, FixedFloat.Parse(Raw(value).ToString()).Value);
    }

    /// <summary>
    /// The integer part has to fit an int, so "99999999999" fails by overflow. "1." fails for its
    /// empty fraction, and "1.-5" because a sign is not allowed after the point.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.x")]
    [InlineData("1.-5")]
    [InlineData("1.")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData(null)]
    public void TryParse_turns_every_failure_into_false_and_zero(string? text)
    {
        Assert.False(FixedFloat.TryParse(text, out FixedFloat result));
        Assert.Equal(0, result.Value);
    }

    [Fact]
    public void Parse_passes_the_failure_on()
    {
        Assert.Throws<FormatException>(() => FixedFloat.Parse("abc"));
        Assert.Throws<FormatException>(() => FixedFloat.Parse("1.5e"));
        Assert.Throws<OverflowException>(() => FixedFloat.Parse("3000000000"));
        Assert.Throws<ArgumentNullException>(() => FixedFloat.Parse(null!));
    }

    /// <summary>
    /// Halves round away from zero: 0.125 is 12.5 hundredths and gives 13, and -0.125 gives -13. As
    /// a float 0.29 lies slightly below 0.29, so cutting the exact product would give 28. NaN
    /// becomes 0 and the infinities take the ends of the long range.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -50L)]
    [InlineData(2.5f, 250L)]
    [InlineData(0.29f, 29L)]
    [InlineData(1.999f, 200L)]
    [InlineData(-1.999f, -200L)]
    [InlineData(0.006f, 1L)]
    [InlineData(0.125f, 13L)]
    [InlineData(-0.125f, -13L)]
    [InlineData(0.004f, 0L)]
    [InlineData(float.NaN, 0L)]
    [InlineData(float.PositiveInfinity, long.MaxValue)]
    [InlineData(float.NegativeInfinity, long.MinValue)]
    public void A_float_becomes_its_nearest_hundredth(float f, long expected)
    {
        FixedFloat converted = f;
        Assert.Equal(expected, converted.Value);
        Assert.Equal(expected, new FixedFloat(f).Value);
    }

    [Fact]
    public void Sums_with_a_float_nudge_before_truncating_whatever_the_sign()
    {
        FixedFloat one = 1;
        // A positive nudge is added to the float's hundredths before they are cut toward zero.
        // That turns -29 into -28, so the sum is 100 - 28 = 72, where the rounding conversion
        // would lead to 71. For 0.29 the nudge changes nothing: 100 + 29 = 129.
        Assert.Equal(72, (one + -0.29f).Value);
        Assert.Equal(129, (one + 0.29f).Value);
        Assert.Equal(72, (one - 0.28f).Value);
    }

    [Fact]
    public void Mixed_arithmetic_gives_the_operand_type_its_own_result()
    {
        FixedFloat a = Raw(250);
        Assert.Equal(5, 3 + a);
        // The places of 2.50 are dropped before an integer sum or difference: 3 - 2 = 1, although
        // the exact result is 0.5.
        Assert.Equal(1, 3 - a);
        Assert.Equal(12L, 10L + a);
        Assert.Equal(3.5f, 1f + a);
        Assert.Equal(-1.5f, 1f - a);
        // A product is cut at the end instead: 7.50 gives 7, where cutting 2.50 to 2 first would
        // give 6.
        Assert.Equal(7, 3 * a);
        Assert.Equal(25L, 10L * a);
        Assert.Equal(5f, 2f * a);
        Assert.Equal(4, 10 / a);
        Assert.Equal(4L, 10L / a);
        Assert.Equal(4f, 10f / a);
    }

    [Fact]
    public void Arithmetic_on_the_fixed_point_side_stays_fixed_point()
    {
        FixedFloat a = Raw(250);
        Assert.Equal(450, (a + 2).Value);
        Assert.Equal(-50, (a - 3L).Value);
        Assert.Equal(750, (a * 3).Value);
        Assert.Equal(500, (a * 2L).Value);
        Assert.Equal(125, (a * 0.5f).Value);
        // Both factors carry the scale of 100, so one scale is divided out again: 250 * 250 / 100
        // = 625.
        Assert.Equal(625, (a * a).Value);
        Assert.Equal(125, (a / 2).Value);
        Assert.Equal(83, (a / 3L).Value);
        Assert.Equal(500, (a / 0.5f).Value);
        // A quotient of two scaled values loses the scale and needs it put back: 250 * 100 / 250 =
        // 100, which is 1.00.
        Assert.Equal(100, (a / a).Value);
        Assert.Equal(-100, (a / Raw(-250)).Value);
        Assert.Equal(500, (a + a).Value);
        Assert.Equal(0, (a - a).Value);
        // The step is one whole unit, 100 in Value, not one hundredth.
        a++;
        Assert.Equal(350, a.Value);
        a--;
        a--;
        Assert.Equal(150, a.Value);
        Assert.Equal(-1, (int)Raw(-150));
        Assert.Equal(-1.5f, (float)Raw(-150));
    }

    [Fact]
    public void Dividing_by_zero_gives_zero()
    {
        FixedFloat zero = default;
        FixedFloat a = Raw(250);
        Assert.Equal(0, (a / zero).Value);
        Assert.Equal(0, 5 / zero);
        Assert.Equal(0L, 5L / zero);
        Assert.Equal(0, (a / 0).Value);
        Assert.Equal(0, (a / 0L).Value);
        Assert.Equal(0, (a / 0f).Value);
        // Plain C# division of long.MinValue by -1 overflows and throws; here the wrapped result,
        // long.MinValue itself, is expected.
        Assert.Equal(long.MinValue, (Raw(long.MinValue) / -1L).Value);
    }

    [Fact]
    public void Comparisons_scale_the_other_operand()
    {
        FixedFloat a = Raw(250);
        // The integer is scaled up to 200 and compared with 250. Cutting 2.50 down to 2 would
        // wrongly make them equal.
        Assert.False(a == 2);
        Assert.True(a != 2);
        Assert.True(a > 2);
        Assert.True(a < 3L);
        Assert.True(a == 2.5f);
        Assert.True(a >= 2.5f);
        Assert.False(a > 2.5f);
        Assert.True(a <= Raw(250));
        // NaN converts to 0, so a comparison that went through that conversion would find 2.50 >=
        // NaN true.
        Assert.False(a == float.NaN);
        Assert.False(a < float.NaN);
        Assert.False(a >= float.NaN);
        Assert.True(Raw(200) == 2);
        Assert.True(Raw(200) == 2L);
    }

    [Fact]
    public void Equals_compares_boxed_numbers_as_the_operators_do()
    {
        FixedFloat a = Raw(250);
        Assert.False(a.Equals(2));
        Assert.True(a.Equals(2.5f));
        Assert.True(Raw(300).Equals(3L));
        Assert.True(a.Equals((object)Raw(250)));
        // Without a suffix 2.5 is a double, a type Equals does not match even when the number is
        // the same.
        Assert.False(a.Equals(2.5));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals("2.50"));
    }

    [Fact]
    public void CompareTo_orders_by_value_and_gives_zero_for_the_unknown()
    {
        FixedFloat a = Raw(250);
        Assert.Equal(1, a.CompareTo(Raw(100)));
        Assert.Equal(-1, a.CompareTo(Raw(300)));
        Assert.Equal(0, a.CompareTo(Raw(250)));
        // A result of 0 does not prove equality: null, NaN and a string give it as well, while
        // Equals answers false for null and a string.
        Assert.Equal(0, a.CompareTo(null));
        Assert.Equal(1, a.CompareTo((object)2));
        Assert.Equal(-1, a.CompareTo((object)3L));
        Assert.Equal(0, a.CompareTo((object)2.5f));
        Assert.Equal(1, a.CompareTo((object)2.4f));
        Assert.Equal(0, a.CompareTo((object)float.NaN));
        Assert.Equal(0, a.CompareTo("x"));
        var sorted = new[] { Raw(3), Raw(-1), Raw(2) }.OrderBy(x => x).Select(x => x.Value);
        Assert.Equal([-1L, 2L, 3L], sorted);
    }

    [Fact]
    public void The_hash_folds_the_two_halves()
    {
        // The upper 32 bits are combined with the lower 32 by exclusive or. For -1 both halves
        // have all bits set and cancel to 0.
        Assert.Equal(0x12345678 ^ 0x1, Raw(0x0000000112345678L).GetHashCode());
        Assert.Equal(0, Raw(-1).GetHashCode());
    }

    [Fact]
    public void The_byte_form_is_the_scaled_value_in_eight_bytes()
    {
        var os = new ByteArrayOutputStream();
        // Serialize and StreamUtil must write the same layout, eight bytes with the highest first:
        // 258 ends in 1, 2 because 258 = 1 * 256 + 2. Reading follows the order of writing, since
        // the stream moves on by eight bytes a number.
        Raw(-5).Serialize(os);
        StreamUtil.WriteFixedFloat(os, Raw(258));
        byte[] bytes = os.ToByteArray();
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFB, 0, 0, 0, 0, 0, 0, 1, 2 }, bytes);
        var s = new ByteArrayInputStream(bytes);
        FixedFloat back = default;
        back.Deserialize(s);
        Assert.Equal(-5, back.Value);
        Assert.Equal(258, StreamUtil.ReadFixedFloat(s).Value);
    }
}
