/*
 * Exercises JString, which turns bytes into strings and formats values as text. Decoding takes one
 * of three routes: a built-in table for Shift_JIS, UTF-8 when no encoding is named, and the
 * platform's encodings for other names. Each route is reached through whole-array overloads, which
 * drop a leading UTF-8 byte-order mark except under Shift_JIS, and through range overloads, which
 * keep it. The remaining tests cover string copies and the ValueOf overloads, where the argument's
 * static type picks the formatter.
 */
using System.Globalization;
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class JStringTests
{
    /// <summary>
    /// An unmapped code gives U+0000 rather than an error, and the number of zeros shows how many
    /// bytes were consumed. 0x80 and 0xA0 are single-byte codes and give two zeros, while 0xF0 is a
    /// lead byte that swallows 0x40 and gives one.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x41 }, "A")]
    [InlineData(new byte[] { 0x5C }, "\\")]
    [InlineData(new byte[] { 0x82, 0xA0 }, "\u3042")]
    [InlineData(new byte[] { 0x81, 0x60 }, "\uFF5E")]
    [InlineData(new byte[] { 0xB1 }, "\uFF71")]
    [InlineData(new byte[] { 0xED, 0x40 }, "\u7E8A")]
    [InlineData(new byte[] { 0x80, 0xA0 }, "\0\0")]
    [InlineData(new byte[] { 0xF0, 0x40 }, "\0")]
    // A trail byte outside the table is still consumed with its lead byte.
    [InlineData(new byte[] { 0x81, 0x20, 0x41 }, "\0A")]
    // No byte-order-mark check: EF BB is one unmapped code, BF a half-width katakana.
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "\0\uFF7F")]
    [InlineData(new byte[] { 0x41, 0x82, 0xA0, 0xB1, 0x93, 0xFA, 0x31 }, "A\u3042\uFF71\u65E51")]
    [InlineData(new byte[0], "")]
    public void ShiftJis_decodes_single_and_double_byte_codes(byte[] bytes, string expected)
    {
        Assert.Equal(expected, JString.New(bytes, "Shift_JIS"));
        Assert.Equal(expected, JString.New(bytes, 0, bytes.Length, "Shift_JIS"));
    }

    [Theory]
    [InlineData("Shift_JIS")]
    [InlineData("shift_jis")]
    [InlineData("SHIFT_JIS")]
    [InlineData("sHiFt_JiS")]
    public void ShiftJis_name_selects_the_built_in_decoder_in_any_case(string name)
    {
        // The platform's code page has no row 0xED, so only the built-in decoder gives U+7E8A here.
        Assert.Equal("\u7E8A\u3042", JString.New([0xED, 0x40, 0x82, 0xA0], name));
    }

    [Fact]
    public void ShiftJis_decodes_a_range_inside_a_larger_array()
    {
        // The third argument is a length, not an end index: offset 1 with length 3 covers 82 A0
        // 42. Read as an end index, it would stop after A0 and lose the "B".
        byte[] bytes = [0x41, 0x82, 0xA0, 0x42];
        Assert.Equal("\u3042B", JString.New(bytes, 1, 3, "Shift_JIS"));
    }

    /// <summary>
    /// Unlike an unmapped code, a lead byte without a trail byte inside the range is an error, so
    /// the decoder must check the range's end and not the array's.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x82 }, 0, 1)]
    [InlineData(new byte[] { 0x41, 0xE0 }, 0, 2)]
    // The lead byte is last in the range even though the array goes on.
    [InlineData(new byte[] { 0x82, 0xA0 }, 0, 1)]
    public void ShiftJis_lead_byte_in_last_position_fails(byte[] bytes, int off, int len)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => JString.New(bytes, off, len, "Shift_JIS"));
    }

    /// <summary>
    /// With two bytes in the array, these cases are a negative offset, a length one too long, a
    /// start at the end with one byte still wanted, and a negative length.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    [InlineData(1, -1)]
    public void Ranges_that_leave_the_array_fail(int off, int len)
    {
        byte[] bytes = [0x41, 0x42];
        // The three calls take the built-in, the default UTF-8 and the platform route, which must
        // all report a bad range with the same exception type.
        Assert.Throws<ArgumentOutOfRangeException>(() => JString.New(bytes, off, len, "Shift_JIS"));
        Assert.Throws<ArgumentOutOfRangeException>(() => JString.New(bytes, off, len));
        Assert.Throws<ArgumentOutOfRangeException>(() => JString.New(bytes, off, len, "UTF-16"));
    }

    /// <summary>
    /// Only the complete mark EF BB BF is skipped. EF BB alone is a truncated sequence and decodes
    /// to one U+FFFD.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, "A")]
    [InlineData(new byte[] { 0xEF, 0xBB }, "\uFFFD")]
    [InlineData(new byte[] { 0xE3, 0x81, 0x82 }, "\u3042")]
    [InlineData(new byte[] { 0xF0, 0x9F, 0x98, 0x80 }, "\U0001F600")]
    [InlineData(new byte[0], "")]
    public void New_decodes_UTF8_and_skips_a_leading_mark(byte[] bytes, string expected)
    {
        Assert.Equal(expected, JString.New(bytes));
        Assert.Equal(expected, JString.New(bytes, "UTF-8"));
    }

    [Fact]
    public void Mark_is_kept_when_decoding_a_range()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, 0x41];
        // The range overload decodes the mark as the character U+FEFF, so its result is one
        // character longer than that of the whole-array overload for the same bytes.
        Assert.Equal("\uFEFFA", JString.New(bytes, 0, 4));
        Assert.Equal("\uFEFFA", JString.New(bytes, 0, 4, "utf-8"));
    }

    /// <summary>
    /// The count of U+FFFD matters. F0 9F 98 is one truncated sequence and gives one, whereas C0
    /// can never start a sequence and AF is a stray trail byte, giving two. In C3 28 the valid byte
    /// 28 survives as "(".
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF }, "\uFFFD")]
    [InlineData(new byte[] { 0x41, 0xC3 }, "A\uFFFD")]
    [InlineData(new byte[] { 0xC3, 0x28 }, "\uFFFD(")]
    [InlineData(new byte[] { 0x80, 0x80 }, "\uFFFD\uFFFD")]
    [InlineData(new byte[] { 0xF0, 0x9F, 0x98 }, "\uFFFD")]
    [InlineData(new byte[] { 0xC0, 0xAF }, "\uFFFD\uFFFD")]
    public void Invalid_UTF8_becomes_replacement_characters_without_failing(byte[] bytes, string expected)
    {
        Assert.Equal(expected, JString.New(bytes));
        Assert.Equal(expected, JString.New(bytes, 0, bytes.Length));
    }

    [Fact]
    public void Other_encodings_decode_through_the_platform_after_the_mark_rule()
    {
        Assert.Equal("Aa", JString.New([0x41, 0x00, 0x61, 0x00], "UTF-16"));
        // The mark is removed before the named encoding sees the bytes; otherwise three bytes that
        // ASCII cannot represent would come out ahead of the "A".
        Assert.Equal("A", JString.New([0xEF, 0xBB, 0xBF, 0x41], "ASCII"));
        Assert.Equal("\u00E9", JString.New([0xE9], "ISO-8859-1"));
    }

    [Fact]
    public void Unknown_encoding_and_null_arguments_fail()
    {
        Assert.Throws<ArgumentException>(() => JString.New([0x41], "no-such-encoding"));
        Assert.Throws<ArgumentException>(() => JString.New([0x41], 0, 1, "no-such-encoding"));
        // The casts choose between the byte-array and string overloads, since a bare null would
        // fit both.
        Assert.Throws<ArgumentNullException>(() => JString.New((byte[])null!));
        Assert.Throws<ArgumentNullException>(() => JString.New([0x41], (string)null!));
        Assert.Throws<ArgumentNullException>(() => JString.New((string)null!));
    }

    [Fact]
    public void New_of_a_string_is_an_equal_copy()
    {
        // Adding a run-time value keeps the source from being a compile-time constant, so NotSame
        // compares two objects created while the test runs.
        string source = "abc" + Environment.ProcessorCount;
        string copy = JString.New(source);
        Assert.Equal(source, copy);
        Assert.NotSame(source, copy);
        Assert.Equal("", JString.New());
    }

    [Fact]
    public void ValueOf_gives_the_phone_runtime_texts()
    {
        Assert.Equal("True", JString.ValueOf(true));
        Assert.Equal("False", JString.ValueOf(false));
        Assert.Equal("-5", JString.ValueOf(-5));
        Assert.Equal("2147483647", JString.ValueOf(int.MaxValue));
        Assert.Equal("-9223372036854775808", JString.ValueOf(long.MinValue));
        Assert.Equal("x", JString.ValueOf('x'));
        Assert.Equal("abc", JString.ValueOf(['a', 'b', 'c']));
        // The two numbers are offset and count: 1 and 2 give "bc". The same pair fails on a
        // two-character array below, because 1 + 2 passes its end.
        Assert.Equal("bc", JString.ValueOf(['a', 'b', 'c', 'd'], 1, 2));
        Assert.Equal("null", JString.ValueOf((object?)null));
        Assert.Equal("7", JString.ValueOf((object)new JInteger(7)));
        // Doubles are formatted in the current culture, so the expected text is computed: a
        // culture with a decimal comma gives "1,5".
        Assert.Equal(1.5.ToString(CultureInfo.CurrentCulture), JString.ValueOf(1.5));
        Assert.Throws<ArgumentOutOfRangeException>(() => JString.ValueOf(['a', 'b'], 1, 2));
    }
}
