/*
 * Exercises the StringUtil helpers in four groups: splitting and escapes, text replacement and
 * padding, guessing the encoding of bytes, and filling numbered placeholders. The helpers are
 * static, so tests call them directly and compare whole results. Only the placeholder group
 * changes shared state, the SanSanRemove switch, and it restores the switch in Dispose after each
 * test.
 */
using System.Text;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Framework.Tests.StringUtils;

public class StringUtilSplitTests
{
    /// <summary>
    /// With skipping off, n separators give n + 1 parts: "," gives two empty ones. Parts are
    /// trimmed first, so whitespace alone counts as an empty part.
    /// </summary>
    [Theory]
    [InlineData(" a , b ,", false, new[] { "a", "b", "" })]
    [InlineData(" a , b ,", true, new[] { "a", "b" })]
    [InlineData("a,,b", false, new[] { "a", "", "b" })]
    [InlineData("a,,b", true, new[] { "a", "b" })]
    [InlineData(",", false, new[] { "", "" })]
    [InlineData(" \t\r\n", false, new[] { "" })]
    [InlineData("x", false, new[] { "x" })]
    public void Split_trims_and_keeps_or_skips_empty_parts(string text, bool zeroSkip, string[] expected)
    {
        Assert.Equal(expected, StringUtil.Split(text, ",", zeroSkip));
    }

    [Fact]
    public void Split_without_trim_keeps_spaces_and_multi_character_separators_work()
    {
        // The first of the three flags governs trimming; the shorter call below trims by default.
        Assert.Equal(new[] { " a", " b " }, StringUtil.Split(" a:: b ", "::", false, false, false));
        Assert.Equal(new[] { "a", "b" }, StringUtil.Split(" a:: b ", "::"));
    }

    /// <summary>
    /// What counts is whether the run of backslashes before the comma is odd. In a\\\,b the first
    /// two make one backslash and the third protects the comma, giving a\,b as one part. The tab
    /// inside a\tb survives trimming, but the line break at the end of c\n does not.
    /// </summary>
    [Theory]
    [InlineData(@"a\,b,c", new[] { "a,b", "c" })]
    [InlineData(@"a\\,b,c", new[] { @"a\", "b", "c" })]
    [InlineData(@"a\\\,b,c", new[] { @"a\,b", "c" })]
    [InlineData(@"\,", new[] { "," })]
    [InlineData(@"a\tb,c\n", new[] { "a\tb", "c" })]
    [InlineData(@"a\,b\,c", new[] { "a,b,c" })]
    public void Split_with_escapes_keeps_escaped_separators(string text, string[] expected)
    {
        // The last flag switches escape handling on; the case below uses it with trimming off.
        Assert.Equal(expected, StringUtil.Split(text, ",", true, false, true));
    }

    [Fact]
    public void Split_counts_backslashes_only_back_to_the_part_start()
    {
        // The backslash before the first comma belongs to the escaped separator; the second comma's run of
        // backslashes is counted from just after that separator.
        Assert.Equal(new[] { @",\", "b" }, StringUtil.Split(@"\,\\,b", ",", false, false, true));
    }

    [Fact]
    public void Split_of_nothing_is_empty_and_an_empty_separator_is_refused()
    {
        // Null and empty text give no parts at all, unlike whitespace, which gives one.
        Assert.Empty(StringUtil.Split(null, ","));
        Assert.Empty(StringUtil.Split("", ","));
        Assert.Throws<ArgumentException>(() => StringUtil.Split("a", ""));
    }

    /// <summary>
    /// Just the known sequences produce a character: \x is removed whole, and a backslash with
    /// nothing after it is removed too.
    /// </summary>
    [Theory]
    [InlineData(@"a\tb", "a\tb")]
    [InlineData(@"a\nb", "a\nb")]
    [InlineData(@"a\\b", @"a\b")]
    [InlineData(@"a\xb", "ab")]
    [InlineData(@"ab\", "ab")]
    [InlineData("plain", "plain")]
    public void Escape_resolves_backslash_sequences(string text, string expected)
    {
        Assert.Equal(expected, StringUtil.Escape(text));
    }

    [Fact]
    public void SplitIntegers_skips_empty_parts_and_fails_on_a_non_number()
    {
        // The double comma and the one at the end add no zeros; the spaces around the numbers do
        // no harm.
        Assert.Equal(new[] { 1, -2, 30 }, StringUtil.SplitIntegers(" 1, -2,,30 ,", ","));
        Assert.Empty(StringUtil.SplitIntegers(null, ","));
        // One bad part fails the whole call, so the 1 before it is not returned.
        Assert.ThrowsAny<FormatException>(() => StringUtil.SplitIntegers("1,x", ","));
    }
}

public class StringUtilTextTests
{
    /// <summary>
    /// Inserted text is not searched again: "aaa" with a doubled gives six letters, and "abab"
    /// gives "bb". Comparison is ordinal, so Ä does not match ä.
    /// </summary>
    [Theory]
    [InlineData("aXbXc", "X", "--", "a--b--c")]
    [InlineData("aaa", "a", "aa", "aaaaaa")]
    [InlineData("abab", "ab", "b", "bb")]
    [InlineData("none", "x", "y", "none")]
    [InlineData("ÄÄ", "ä", "x", "ÄÄ")]
    public void Replace_substitutes_every_ordinal_occurrence_once(string value, string oldStr, string newStr, string expected)
    {
        Assert.Equal(expected, StringUtil.Replace(value, oldStr, newStr));
    }

    [Fact]
    public void Replace_with_an_absent_argument_returns_the_value()
    {
        // A null among the arguments means nothing to do and returns the value, but an empty
        // search string is an error.
        Assert.Null(StringUtil.Replace(null, "a", "b"));
        Assert.Equal("abc", StringUtil.Replace("abc", null, "b"));
        Assert.Equal("abc", StringUtil.Replace("abc", "a", null));
        Assert.Throws<ArgumentException>(() => StringUtil.Replace("abc", "", "x"));
    }

    [Fact]
    public void Join_flattens_arrays_and_separates_absent_values()
    {
        // The null still takes a place, which shows as two commas in a row.
        Assert.Equal("a,b,c,,d", StringUtil.Join(",", "a", new[] { "b", "c" }, null, "d"));
        // An empty value at the front leaves no separator before x, unlike the null in the middle
        // above.
        Assert.Equal("x", StringUtil.Join(",", "", "x"));
        // Arrays inside arrays are flattened too, and numbers are turned into text.
        Assert.Equal("1;2;3", StringUtil.Join(";", 1, new object[] { 2, new[] { 3 } }));
        Assert.Equal("", StringUtil.Join(","));
    }

    /// <summary>
    /// The length is measured in UTF-8 bytes: あ takes 3, so a length of 5 leaves room for two
    /// spaces. Padding goes on until the length is reached and may pass it: "a" padded with あ to 6
    /// grows from 1 to 4 to 7 bytes. Longer text is not cut, and a negative length adds nothing.
    /// </summary>
    [Theory]
    [InlineData("7", 3, '0', false, "007")]
    [InlineData("7", 3, '0', true, "700")]
    [InlineData("1234", 3, '0', false, "1234")]
    [InlineData("あ", 5, ' ', false, "  あ")]
    [InlineData("a", 6, 'あ', true, "aああ")]
    [InlineData("a", 5, 'あ', false, "ああa")]
    [InlineData("", 0, ' ', false, "")]
    [InlineData("ab", -4, ' ', false, "ab")]
    public void Padding_counts_utf8_bytes(string value, int len, char padding, bool left, string expected)
    {
        Assert.Equal(expected, StringUtil.FormatString(value, len, padding, left));
    }

    [Fact]
    public void The_padding_family_defaults_to_spaces_on_the_left_side()
    {
        Assert.Equal("   42", StringUtil.Format(42, 5));
        Assert.Equal("00042", StringUtil.Format(42, 5, '0'));
        // True puts the text on the left and the padding behind it.
        Assert.Equal("42***", StringUtil.Format(42, 5, '*', true));
        // The sign belongs to the number's text, so padding goes in front of it and −42 takes
        // three of the five places.
        Assert.Equal("  -42", StringUtil.FormatString(-42L, 5));
        Assert.Equal("xx-42", StringUtil.FormatString(-42L, 5, 'x'));
        Assert.Equal("ab  ", StringUtil.FormatString("ab", 4, ' ', true));
        Assert.Equal("  ab", StringUtil.FormatString("ab", 4));
        Assert.Equal("..ab", StringUtil.FormatString("ab", 4, '.'));
    }

    [Fact]
    public void ToWideString_converts_printable_ascii_only()
    {
        // Full-width forms lie a fixed distance above ASCII: A at U+0041 becomes U+FF21. The kana
        // and the tab below are outside the range and stay.
        Assert.Equal("Ａ１ ～！", StringUtil.ToWideString("A1 ~!"));
        Assert.Equal("あ\t", StringUtil.ToWideString("あ\t"));
    }

    [Fact]
    public void LoadStringArray_splits_lines_and_keeps_carriage_returns()
    {
        // The byte order mark in front must not show up in the first line.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("one\r\n\ntwo\n")];
        // Just the line feed separates, so the carriage return stays on "one", and the final line
        // feed opens an empty last line. A new stream is built for each call because reading uses
        // it up.
        Assert.Equal(new[] { "one\r", "", "two", "" }, StringUtil.LoadStringArray(new ByteArrayInputStream(bytes)));
        Assert.Equal(new[] { "one\r", "two" }, StringUtil.LoadStringArray(new ByteArrayInputStream(bytes), true));
        Assert.Null(StringUtil.LoadStringArray(null));
    }
}

public class StringUtilCharsetTests
{
    /// <summary>
    /// 0xB1 alone is not valid UTF-8 but is a half-width kana in Shift_JIS. A bare byte order mark
    /// also goes to Shift_JIS, while the same mark before a letter gives UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61, 0x62, 0x63 }, "UTF-8")]
    [InlineData(new byte[0], "UTF-8")]
    [InlineData(new byte[] { 0xE3, 0x81, 0x82 }, "UTF-8")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, "UTF-8")]
    [InlineData(new byte[] { 0xB1 }, "Shift_JIS")]
    [InlineData(new byte[] { 0x82, 0xA0 }, "Shift_JIS")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "Shift_JIS")]
    public void GetCode_prefers_clean_utf8_then_shift_jis(byte[] bytes, string expected)
    {
        Assert.Equal(expected, StringUtil.GetCode(bytes));
    }

    /// <summary>
    /// The last byte of each case starts a Shift_JIS pair that never ends. Falling back to UTF-8
    /// trades the exception for replacement characters, one for each bad byte here, while the plain
    /// "a" survives.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x82 }, "\uFFFD")]
    [InlineData(new byte[] { 0x61, 0x82 }, "a\uFFFD")]
    [InlineData(new byte[] { 0x82, 0xA0, 0x82 }, "\uFFFD\uFFFD\uFFFD")]
    [InlineData(new byte[] { 0xB1, 0xE0 }, "\uFFFD\uFFFD")]
    public void Bytes_ending_in_a_shift_jis_lead_byte_are_guessed_utf8_and_decode_without_failing(byte[] bytes, string text)
    {
        Assert.Equal("UTF-8", StringUtil.GetCode(bytes));
        Assert.Equal(text, StringUtil.GetString(bytes));
        // The decoder itself still refuses them: only the guess steps around it.
        Assert.Throws<ArgumentOutOfRangeException>(() => JString.New(bytes, "Shift_JIS"));
    }

    /// <summary>
    /// The same kana is reached from three UTF-8 bytes and from two Shift_JIS bytes, so a wrong
    /// guess would show in the text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x61, 0x62 }, "ab")]
    [InlineData(new byte[] { 0xE3, 0x81, 0x82 }, "あ")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, "a")]
    [InlineData(new byte[] { 0x82, 0xA0 }, "あ")]
    [InlineData(new byte[] { 0xB1 }, "ｱ")]
    [InlineData(new byte[0], "")]
    public void GetString_decodes_with_the_guessed_set(byte[] bytes, string expected)
    {
        Assert.Equal(expected, StringUtil.GetString(bytes));
    }
}

/// <summary>Placeholder filling reads process-wide switches; these tests set them and run one at a time.</summary>
[Collection(nameof(StringUtilPlaceholderTests))]
public sealed class StringUtilPlaceholderTests : IDisposable
{
    public void Dispose()
    {
        // The switch is static: left on, it would change the first assertion of the honorific
        // test, which needs it off.
        StringUtil.SanSanRemove = false;
    }

    [Fact]
    public void Placeholders_are_filled_in_order_and_unmatched_ones_stay()
    {
        Assert.Equal("AとB", StringUtil.Replace("<0>と<1>", "A\tB"));
        Assert.Equal("AB<2>", StringUtil.Replace("<0><1><2>", "A\tB"));
        // An empty part counts as a value and blanks <1>; <2> has no value and stays as written.
        Assert.Equal("A<2>", StringUtil.Replace("<0><1><2>", "A\t"));
        // An entirely empty argument fills nothing, unlike the empty part after a tab above.
        Assert.Equal("x<0>", StringUtil.Replace("x<0>", ""));
        Assert.Equal("x<0>", StringUtil.Replace("x<0>", null));
        Assert.Null(StringUtil.Replace(null, "A"));
    }

    [Fact]
    public void A_doubled_honorific_collapses_only_while_switched_on()
    {
        // With the switch off, the さん of the value and the さん of the template are both kept.
        Assert.Equal("田中さんさん", StringUtil.Replace("<0>さん", "田中さん"));
        StringUtil.SanSanRemove = true;
        Assert.Equal("田中さん", StringUtil.Replace("<0>さん", "田中"));
        Assert.Equal("田中さん", StringUtil.Replace("<0>さん", "田中さん"));
        // The tag between the two halves does not hide the doubling: the second さん goes and the
        // tag stays.
        Assert.Equal("田中さん</co>", StringUtil.Replace("<0></co>さん", "田中さん"));
    }

    [Fact]
    public void An_already_doubled_template_or_argument_stays_doubled()
    {
        StringUtil.SanSanRemove = true;
        // A doubling already in the template turns the removal off for the whole result, including
        // the pair formed by value and template.
        Assert.Equal("さんさん田中さんさん", StringUtil.Replace("さんさん<0>さん", "田中さん"));
        // Here the doubling comes from the value alone, and it is kept.
        Assert.Equal("鈴木さんさん", StringUtil.Replace("<0>", "鈴木さんさん"));
    }
}
