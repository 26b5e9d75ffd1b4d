/*
 * Checks how StringUtil cuts a text at a separator, with optional trimming, skipping of empty
 * parts and backslash escapes, and how Escape and SplitIntegers treat their input. The expected
 * arrays fix the order of the steps: separators are judged by the backslashes before them, escapes
 * are resolved within each part, and trimming comes after that.
 */
using DuvizUrurary.Util;

namespace Framework.Tests.StringUtils;

public class StringUtilSplitTests
{
    /// <summary>
    /// A separator at the end opens one more, empty part. Text of nothing but whitespace gives one
    /// empty part, not an empty array.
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
        Assert.Equal(new[] { " a", " b " }, StringUtil.Split(" a:: b ", "::", false, false, false));
        Assert.Equal(new[] { "a", "b" }, StringUtil.Split(" a:: b ", "::"));
    }

    /// <summary>
    /// An odd number of backslashes protects the comma and an even number does not: two become one
    /// backslash and the comma splits, three become a backslash and a literal comma. In the case
    /// ending in \n, the escape first turns into a line break, which trimming then removes.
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
        Assert.Empty(StringUtil.Split(null, ","));
        Assert.Empty(StringUtil.Split("", ","));
        Assert.Throws<ArgumentException>(() => StringUtil.Split("a", ""));
    }

    /// <summary>
    /// An unknown sequence such as \x vanishes with its letter, and a single backslash at the end
    /// is dropped.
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
        Assert.Equal(new[] { 1, -2, 30 }, StringUtil.SplitIntegers(" 1, -2,,30 ,", ","));
        Assert.Empty(StringUtil.SplitIntegers(null, ","));
        // ThrowsAny also accepts exceptions derived from FormatException, so the exact type is
        // left open.
        Assert.ThrowsAny<FormatException>(() => StringUtil.SplitIntegers("1,x", ","));
    }
}
