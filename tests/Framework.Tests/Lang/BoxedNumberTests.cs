/*
 * Pins down how the boxed number, boolean and character classes parse, print, compare and convert.
 * Many theories send one input through several entry points, such as the static parser and
 * ValueOf, so that these must agree. Integer parsing has two modes: radix 16 reads a bare bit
 * pattern, while the other radices tested read signed decimal. Malformed text, values out of range
 * and null are told apart by three exception types. The tests share no state and can run in any
 * order.
 */
using System.Globalization;
using System.Numerics;
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class BoxedNumberTests
{
    /// <summary>
    /// Decimal text may carry white space on both sides, a leading sign and leading zeros: a tab,
    /// "-0012" and a line break give -12. Leaving out the radix, passing 10 and boxing through
    /// ValueOf must agree.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("+7", 7)]
    [InlineData("-7", -7)]
    [InlineData("\t-0012\n", -12)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void ParseInt_reads_decimal_with_white_space_and_sign(string text, int expected)
    {
        Assert.Equal(expected, JInteger.ParseInt(text));
        Assert.Equal(expected, JInteger.ParseInt(text, 10));
        Assert.Equal(expected, JInteger.ValueOf(text).IntValue());
    }

    /// <summary>
    /// No decimal point, group separator, exponent, prefix, second sign or inner space is accepted,
    /// and empty or blank text is a format error as well. The last case is a full-width digit one:
    /// only ASCII digits count.
    /// </summary>
    [Theory]
    [InlineData("4.0")]
    [InlineData("1,000")]
    [InlineData("0x1F")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("1e3")]
    [InlineData("+-1")]
    [InlineData("1 2")]
    [InlineData("ff")]
    [InlineData("\uFF11")]
    public void ParseInt_rejects_other_forms(string text)
    {
        Assert.Throws<FormatException>(() => JInteger.ParseInt(text));
    }

    /// <summary>
    /// Radix 2, 8 and 36 are read as decimal, so "11" gives 11 and not 3, 9 or 37. Radix 16 fills
    /// the 32 bits directly: "ffffffff" sets them all, which is -1 in two's complement.
    /// </summary>
    [Theory]
    [InlineData("ff", 16, 255)]
    [InlineData("FF", 16, 255)]
    [InlineData("ffffffff", 16, -1)]
    [InlineData("80000000", 16, int.MinValue)]
    [InlineData("7fffffff", 16, int.MaxValue)]
    [InlineData("11", 2, 11)]
    [InlineData("11", 8, 11)]
    [InlineData(" 11", 36, 11)]
    public void ParseInt_with_radix_reads_hex_only_for_16(string text, int radix, int expected)
    {
        Assert.Equal(expected, JInteger.ParseInt(text, radix));
        Assert.Equal(expected, JInteger.ValueOf(text, radix).IntValue());
    }

    /// <summary>
    /// Hex is stricter than decimal here: the signs and surrounding white space that decimal text
    /// may have are format errors, because the digits already carry the sign bit.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("+f")]
    [InlineData(" ff")]
    [InlineData("ff ")]
    [InlineData("0xff")]
    [InlineData("")]
    [InlineData("g")]
    public void ParseInt_hex_rejects_signs_spaces_and_prefixes(string text)
    {
        Assert.Throws<FormatException>(() => JInteger.ParseInt(text, 16));
    }

    [Fact]
    public void Integer_parsers_overflow_and_reject_null()
    {
        Assert.Throws<OverflowException>(() => JInteger.ParseInt("2147483648"));
        // Nine hex digits need 33 bits, so the value overflows instead of losing its top bit.
        // "100" does the same to a byte, needing 9 bits.
        Assert.Throws<OverflowException>(() => JInteger.ParseInt("100000000", 16));
        Assert.Throws<OverflowException>(() => JShort.ParseShort("40000"));
        Assert.Throws<OverflowException>(() => JByte.ParseByte("200"));
        Assert.Throws<OverflowException>(() => JByte.ParseByte("100", 16));
        Assert.Throws<OverflowException>(() => JLong.ParseLong("9223372036854775808"));
        // Null is told apart from empty text, which is a format error.
        Assert.Throws<ArgumentNullException>(() => JInteger.ParseInt(null!));
        Assert.Throws<ArgumentNullException>(() => JInteger.ParseInt(null!, 16));
        Assert.Throws<ArgumentNullException>(() => JLong.ParseLong(null!));
    }

    [Fact]
    public void Narrow_and_wide_integer_parsers_follow_the_same_rules()
    {
        Assert.Equal(-128, JByte.ParseByte(" -128 "));
        // The sign bit is that of the target width: "ff" fills a byte and gives -1, whereas the
        // same text parsed as an int gives 255.
        Assert.Equal(-1, JByte.ParseByte("ff", 16));
        Assert.Equal(-32768, JShort.ParseShort("-32768"));
        Assert.Equal(-1, JShort.ParseShort("ffff", 16));
        // Radix 2 is read as decimal, so the digits 2 and 3 are accepted.
        Assert.Equal(123, JShort.ParseShort("123", 2));
        Assert.Equal(long.MinValue, JLong.ParseLong("-9223372036854775808"));
        Assert.Equal(-1L, JLong.ParseLong("ffffffffffffffff", 16));
        Assert.Equal(1700000000000L, JLong.ParseLong(" 1700000000000"));
        Assert.Throws<FormatException>(() => JLong.ParseLong("1.5"));
    }

    /// <summary>
    /// Group separators, a missing integer part and a sign after the number are accepted: "2.5-"
    /// gives -2.5.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("2.5-", -2.5f)]
    [InlineData("-2.5", -2.5f)]
    [InlineData(" .5 ", 0.5f)]
    [InlineData("7", 7f)]
    [InlineData("+3.25", 3.25f)]
    public void ParseFloat_reads_the_invariant_decimal_form(string text, float expected)
    {
        Assert.Equal(expected, JFloat.ParseFloat(text));
        Assert.Equal(expected, JFloat.ValueOf(text).FloatValue());
        // The expected values are exact in binary, so the float widened to double equals what the
        // double parser returns. A value such as 0.1 would not match.
        Assert.Equal((double)expected, JDouble.ParseDouble(text));
        Assert.Equal((double)expected, JDouble.ValueOf(text).DoubleValue());
    }

    /// <summary>
    /// Exponents and the names of the special values are rejected, although the boxes themselves
    /// can hold NaN and the infinities.
    /// </summary>
    [Theory]
    [InlineData("1e3")]
    [InlineData("")]
    [InlineData("1,5e2")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("0x10")]
    [InlineData("1.2.3")]
    public void Fraction_parsers_reject_other_forms(string text)
    {
        Assert.Throws<FormatException>(() => JFloat.ParseFloat(text));
        Assert.Throws<FormatException>(() => JDouble.ParseDouble(text));
    }

    [Fact]
    public void Fraction_parsers_overflow_beyond_their_range_and_reject_null()
    {
        // This is 1e40: above the float limit of about 3.4e38, yet well within double. Out of
        // range means an exception here, not infinity.
        string huge = "1" + new string('0', 40);
        Assert.Throws<OverflowException>(() => JFloat.ParseFloat(huge));
        Assert.Equal(1e40, JDouble.ParseDouble(huge));
        Assert.Throws<OverflowException>(() => JDouble.ParseDouble("1" + new string('0', 400)));
        Assert.Throws<ArgumentNullException>(() => JFloat.ParseFloat(null!));
    }

    /// <summary>
    /// The radix has no effect on the text: 2, 16 and 10 all give hex. The form is a sign and a
    /// magnitude, so -255 is "-ff" and not the bit pattern "ffffff01".
    /// </summary>
    [Theory]
    [InlineData(-255, "-ff")]
    [InlineData(255, "ff")]
    [InlineData(0, "0")]
    [InlineData(int.MinValue, "-80000000")]
    public void ToString_with_radix_is_signed_lower_case_hex(int value, string expected)
    {
        Assert.Equal(expected, JInteger.ToString(value, 2));
        Assert.Equal(expected, JInteger.ToString(value, 16));
        Assert.Equal(expected, JLong.ToString(value, 10));
    }

    [Fact]
    public void Long_radix_text_handles_the_most_negative_value()
    {
        // The magnitude 2^63 has no positive long, so simply negating the value would wrap back to
        // the same negative number.
        Assert.Equal("-8000000000000000", JLong.ToString(long.MinValue, 16));
        Assert.Equal("7fffffffffffffff", JLong.ToString(long.MaxValue, 16));
    }

    /// <summary>
    /// Unlike ToString with a radix, these print the raw 32 bits without a sign or leading zeros.
    /// For -1 in octal, ten groups of three bits give ten 7s and the two bits left over give the
    /// leading 3. Zero keeps a single digit.
    /// </summary>
    [Theory]
    [InlineData(-1, "11111111111111111111111111111111", "37777777777", "ffffffff")]
    [InlineData(5, "101", "5", "5")]
    [InlineData(0, "0", "0", "0")]
    [InlineData(255, "11111111", "377", "ff")]
    [InlineData(int.MinValue, "10000000000000000000000000000000", "20000000000", "80000000")]
    public void Unsigned_digit_texts_show_the_two_complement_pattern(int value, string binary, string octal, string hex)
    {
        Assert.Equal(binary, JInteger.ToBinaryString(value));
        Assert.Equal(octal, JInteger.ToOctalString(value));
        Assert.Equal(hex, JInteger.ToHexString(value));
    }

    [Fact]
    public void Decimal_texts()
    {
        Assert.Equal("-5", JInteger.ToString(-5));
        Assert.Equal("-5", new JInteger(-5).ToString());
        Assert.Equal("-9223372036854775808", JLong.ToString(long.MinValue));
        Assert.Equal("-3", new JShort(-3).ToString());
        Assert.Equal("-128", new JByte(-128).ToString());
        // Boolean text is capitalised, as .NET writes it.
        Assert.Equal("True", new JBoolean(true).ToString());
        Assert.Equal("False", new JBoolean(false).ToString());
        Assert.Equal("x", new JCharacter('x').ToString());
        // Fractions print in the current culture while parsing is invariant, so the expected text
        // is built the same way to hold on a machine with a decimal comma.
        Assert.Equal(1.5f.ToString(CultureInfo.CurrentCulture), new JFloat(1.5f).ToString());
        Assert.Equal(1.5f.ToString(CultureInfo.CurrentCulture), JFloat.ToString(1.5f));
        Assert.Equal(2.25.ToString(CultureInfo.CurrentCulture), JDouble.ToString(2.25));
    }

    [Fact]
    public void Boxes_equal_only_boxes_of_the_same_class_and_value()
    {
        Assert.Equal(new JInteger(3), new JInteger(3));
        // Equal boxes must share a hash code, or hashed collections would miss them.
        Assert.Equal(new JInteger(3).GetHashCode(), new JInteger(3).GetHashCode());
        // The class counts as well as the number, checked from both sides so that equality stays
        // symmetric. A plain int is not a box and is unequal too.
        Assert.False(new JInteger(3).Equals(new JLong(3)));
        Assert.False(new JLong(3).Equals(new JInteger(3)));
        Assert.False(new JInteger(3).Equals(3));
        Assert.False(new JInteger(3).Equals(null));
        Assert.NotEqual(new JInteger(3), new JInteger(4));
        Assert.Equal(new JBoolean(true), new JBoolean(true));
        Assert.Equal(new JCharacter('a'), new JCharacter('a'));
        Assert.Equal(new JByte(1), new JByte(1));
        Assert.Equal(new JShort(1), new JShort(1));
        Assert.False(new JShort(1).Equals(new JByte(1)));
    }

    [Fact]
    public void Floating_boxes_compare_by_value_so_NaN_never_equals_and_zeros_do()
    {
        // This follows the == operator. The Equals method of .NET's own double treats two NaN
        // values as equal.
        Assert.False(new JDouble(double.NaN).Equals(new JDouble(double.NaN)));
        Assert.False(new JFloat(float.NaN).Equals(new JFloat(float.NaN)));
        Assert.True(new JDouble(0.0).Equals(new JDouble(-0.0)));
        // The two zeros differ in their sign bit but compare equal, so hashing the raw bits would
        // break the rule that equal boxes share a hash code.
        Assert.Equal(new JDouble(0.0).GetHashCode(), new JDouble(-0.0).GetHashCode());
        Assert.True(new JFloat(0f).Equals(new JFloat(-0f)));
        Assert.Equal(new JFloat(0f).GetHashCode(), new JFloat(-0f).GetHashCode());
        Assert.False(new JFloat(1f).Equals(new JDouble(1.0)));
        // The argument is a double and is narrowed to float, which gives the same value as the
        // literal 0.1f.
        Assert.Equal(0.1f, new JFloat(0.1).FloatValue());
    }

    [Fact]
    public void Conversions_box_and_unbox()
    {
        JInteger boxed = 5;
        int plain = boxed;
        Assert.Equal(5, plain);
        JDouble d = 2.5;
        Assert.Equal(2.5, (double)d);
        JCharacter c = 'q';
        Assert.Equal('q', (char)c);
        JBoolean b = true;
        Assert.True(b);
        JInteger? none = null;
        // Unboxing happens in the assignment, so the null surfaces there as an
        // ArgumentNullException and not as a null reference failure or a 0.
        Assert.Throws<ArgumentNullException>(() => { int _ = none!; });
        JLong? noLong = null;
        Assert.Throws<ArgumentNullException>(() => { long _ = noLong!; });
    }

    /// <summary>The limits of each integer box are the ends of what its parser accepts: one beyond overflows.</summary>
    [Theory]
    [InlineData("byte")]
    [InlineData("short")]
    [InlineData("int")]
    [InlineData("long")]
    public void The_integer_limits_are_the_ends_of_the_parsed_range(string kind)
    {
        (Func<string, long> parse, long min, long max) = kind switch
        {
            "byte" => ((Func<string, long>)(t => JByte.ParseByte(t)), (long)JByte.MIN_VALUE, (long)JByte.MAX_VALUE),
            "short" => (t => JShort.ParseShort(t), JShort.MIN_VALUE, JShort.MAX_VALUE),
            "int" => (t => JInteger.ParseInt(t), JInteger.MIN_VALUE, JInteger.MAX_VALUE),
            _ => (t => JLong.ParseLong(t), JLong.MIN_VALUE, JLong.MAX_VALUE),
        };
        Assert.Equal(max, parse(Text(max)));
        Assert.Equal(min, parse(Text(min)));
        // BigInteger makes the step past the limit possible: long.MaxValue + 1 would wrap in long
        // arithmetic. For a byte the two texts are "128" and "-129".
        Assert.Throws<OverflowException>(() => parse(Text(new BigInteger(max) + 1)));
        Assert.Throws<OverflowException>(() => parse(Text(new BigInteger(min) - 1)));

        static string Text(BigInteger v) => v.ToString(CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_character_limits_span_every_code_unit()
    {
        // The sum is computed as an int, 65535 + 1 = 65536, and the unchecked cast keeps its low
        // 16 bits, which are 0.
        Assert.Equal(JCharacter.MIN_VALUE, unchecked((char)(JCharacter.MAX_VALUE + 1)));
        Assert.Equal(1, JString.ValueOf(JCharacter.MAX_VALUE).Length);
    }

    /// <summary>The floating-point minimum is the lowest finite value, not the smallest positive one.</summary>
    [Fact]
    public void The_floating_point_limits_are_the_ends_of_the_finite_range()
    {
        // A limit is the last finite value if the very next representable number is infinite. One
        // step down from the smallest positive value would give 0 instead.
        Assert.Equal(float.PositiveInfinity, MathF.BitIncrement(JFloat.MAX_VALUE));
        Assert.Equal(float.NegativeInfinity, MathF.BitDecrement(JFloat.MIN_VALUE));
        Assert.Equal(double.PositiveInfinity, Math.BitIncrement(JDouble.MAX_VALUE));
        Assert.Equal(double.NegativeInfinity, Math.BitDecrement(JDouble.MIN_VALUE));
    }

    [Fact]
    public void NaN_and_infinity_tests()
    {
        Assert.True(JDouble.IsNaN(JDouble.NaN));
        Assert.True(JFloat.IsNaN(JFloat.NaN));
        Assert.False(JFloat.IsNaN(JFloat.NEGATIVE_INFINITY));
        // IsInfinite accepts both signs, so the comparison with 0 is what tells the two constants
        // apart.
        Assert.True(JDouble.IsInfinite(JDouble.POSITIVE_INFINITY) && JDouble.POSITIVE_INFINITY > 0);
        Assert.True(JFloat.IsInfinite(JFloat.NEGATIVE_INFINITY) && JFloat.NEGATIVE_INFINITY < 0);
        Assert.False(JFloat.IsInfinite(JFloat.MAX_VALUE));
        Assert.True(JFloat.IsNaN(float.NaN));
        Assert.True(new JFloat(float.NaN).IsNaN());
        Assert.False(JFloat.IsInfinite(float.NaN));
        Assert.True(JDouble.IsInfinite(double.NegativeInfinity));
        Assert.True(new JDouble(double.PositiveInfinity).IsInfinite());
        Assert.False(new JDouble(1).IsInfinite());
        Assert.False(JDouble.IsNaN(0));
    }

    [Theory]
    [InlineData('7', true, false, false)]
    [InlineData('\uFF17', true, false, false)]
    [InlineData('a', false, true, false)]
    [InlineData('\u00E9', false, true, false)]
    [InlineData('Z', false, false, true)]
    [InlineData('\uFF21', false, false, true)]
    [InlineData('\u3042', false, false, false)]
    [InlineData(' ', false, false, false)]
    public void Character_tests_use_the_Unicode_category(char ch, bool digit, bool lower, bool upper)
    {
        Assert.Equal(digit, JCharacter.IsDigit(ch));
        Assert.Equal(lower, JCharacter.IsLowerCase(ch));
        Assert.Equal(upper, JCharacter.IsUpperCase(ch));
    }

    [Fact]
    public void Character_case_mapping()
    {
        Assert.Equal('a', JCharacter.ToLowerCase('A'));
        Assert.Equal('A', JCharacter.ToUpperCase('a'));
        // A character without a counterpart in the other case comes back unchanged.
        Assert.Equal('7', JCharacter.ToUpperCase('7'));
    }
}
