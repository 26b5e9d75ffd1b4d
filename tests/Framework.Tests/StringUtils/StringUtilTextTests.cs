/*
 * Checks the StringUtil methods that build or reshape text: literal replacement, joining, padding,
 * widening to full-width letters and loading lines from a stream. They are static and the tests
 * share no state, so the tests can run in any order. Padding is the least obvious, as its lengths
 * count UTF-8 bytes and not characters.
 */
using System.Text;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace Framework.Tests.StringUtils;

public class StringUtilTextTests
{
    /// <summary>
    /// Each match is replaced in one pass over the original text, so "aa" put in for "a" is not
    /// expanded again. Case matters, also beyond ASCII.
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
        Assert.Null(StringUtil.Replace(null, "a", "b"));
        Assert.Equal("abc", StringUtil.Replace("abc", null, "b"));
        Assert.Equal("abc", StringUtil.Replace("abc", "a", null));
        Assert.Throws<ArgumentException>(() => StringUtil.Replace("abc", "", "x"));
    }

    [Fact]
    public void Join_flattens_arrays_and_separates_absent_values()
    {
        // The inner array is spread into the list, and the null keeps its place as an empty item.
        Assert.Equal("a,b,c,,d", StringUtil.Join(",", "a", new[] { "b", "c" }, null, "d"));
        Assert.Equal("x", StringUtil.Join(",", "", "x"));
        Assert.Equal("1;2;3", StringUtil.Join(";", 1, new object[] { 2, new[] { 3 } }));
        Assert.Equal("", StringUtil.Join(","));
    }

    /// <summary>
    /// With あ as padding each step adds 3 bytes, so "a" reaches 4 and then 7, for a length of 5 as
    /// well as 6. Text already longer than the length is returned whole.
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
        Assert.Equal("42***", StringUtil.Format(42, 5, '*', true));
        Assert.Equal("  -42", StringUtil.FormatString(-42L, 5));
        // Padding goes before the minus sign, never between sign and digits.
        Assert.Equal("xx-42", StringUtil.FormatString(-42L, 5, 'x'));
        Assert.Equal("ab  ", StringUtil.FormatString("ab", 4, ' ', true));
        Assert.Equal("  ab", StringUtil.FormatString("ab", 4));
        Assert.Equal("..ab", StringUtil.FormatString("ab", 4, '.'));
    }

    [Fact]
    public void ToWideString_converts_printable_ascii_only()
    {
        // Letters, digits and signs move to their full-width forms; characters outside printable
        // ASCII pass through.
        Assert.Equal("Ａ１ ～！", StringUtil.ToWideString("A1 ~!"));
        Assert.Equal("あ\t", StringUtil.ToWideString("あ\t"));
    }

    [Fact]
    public void LoadStringArray_splits_lines_and_keeps_carriage_returns()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("one\r\n\ntwo\n")];
        Assert.Equal(new[] { "one\r", "", "two", "" }, StringUtil.LoadStringArray(new ByteArrayInputStream(bytes)));
        // Skipping drops the blank line and the empty end, but "one\r" is kept with its carriage
        // return.
        Assert.Equal(new[] { "one\r", "two" }, StringUtil.LoadStringArray(new ByteArrayInputStream(bytes), true));
        Assert.Null(StringUtil.LoadStringArray(null));
    }
}
