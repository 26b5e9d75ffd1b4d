/*
 * Pins down the static helpers of StringEx, which offer string operations with begin and end
 * indices, offsets and UTF-16 code-unit counts. The helpers share no state, so each test stands
 * alone and calls them directly on literals. Most of the cases lie at boundaries: an index equal
 * to the length, an empty string or prefix, null, and negative offsets. Several of these give a
 * plain answer where a neighbouring case throws, and callers may depend on that difference.
 */
using DuvizUrurary.Lang;

namespace Framework.Tests.Lang;

public class StringExTests
{
    [Fact]
    public void CharAt_reads_code_units_and_rejects_indices_outside()
    {
        Assert.Equal('b', StringEx.CharAt("abc", 1));
        // U+1F600 is stored as a surrogate pair, so index 0 yields only its high half.
        Assert.Equal('\uD83D', StringEx.CharAt("\U0001F600", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.CharAt("abc", 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.CharAt("abc", -1));
        Assert.Throws<ArgumentNullException>(() => StringEx.CharAt(null!, 0));
    }

    /// <summary>
    /// Null is an accepted value here: two nulls are equal, and null against a string is false
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("abc", null, false)]
    [InlineData(null, "abc", false)]
    [InlineData("abc", "ABC", true)]
    [InlineData("abc", "abd", false)]
    [InlineData("abc", "abcd", false)]
    [InlineData("", "", true)]
    public void EqualsIgnoreCase_compares_without_case(string? a, string? b, bool expected)
    {
        Assert.Equal(expected, StringEx.EqualsIgnoreCase(a, b));
    }

    /// <summary>
    /// An empty prefix matches at any offset, even 10 or -1, so it has to be dealt with before the
    /// offset is looked at. With int.MaxValue, offset plus prefix length would overflow an int, yet
    /// the answer must be a plain false.
    /// </summary>
    [Theory]
    [InlineData("abc", "bc", 1, true)]
    [InlineData("abc", "bcd", 1, false)]
    [InlineData("abc", "", 10, true)]
    [InlineData("abc", "", -1, true)]
    [InlineData("abc", "abc", 0, true)]
    [InlineData("abc", "b", 0, false)]
    [InlineData("abc", "c", 3, false)]
    [InlineData("abc", "c", int.MaxValue, false)]
    public void StartsWith_tests_the_prefix_at_an_offset(string str, string prefix, int offset, bool expected)
    {
        Assert.Equal(expected, StringEx.StartsWith(str, prefix, offset));
    }

    [Fact]
    public void StartsWith_with_negative_offset_and_a_prefix_fails()
    {
        // The same offset of -1 that is accepted with an empty prefix throws once there is
        // something to compare.
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.StartsWith("abc", "a", -1));
        Assert.Throws<ArgumentNullException>(() => StringEx.StartsWith("abc", null!, 0));
    }

    /// <summary>
    /// The end is exclusive and is not a length: 1 and 3 on "hello" take 3 - 1 = 2 characters,
    /// "el". A begin equal to the length is valid and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("hello", 1, 3, "el")]
    [InlineData("hello", 5, 5, "")]
    [InlineData("hello", 0, 5, "hello")]
    [InlineData("hello", 2, 2, "")]
    public void SubstringJ_takes_begin_and_end(string str, int begin, int end, string expected)
    {
        Assert.Equal(expected, StringEx.SubstringJ(str, begin, end));
    }

    [Theory]
    [InlineData("hello", 5, "")]
    [InlineData("hello", 0, "hello")]
    [InlineData("hello", 3, "lo")]
    public void SubstringJ_to_the_end(string str, int begin, string expected)
    {
        Assert.Equal(expected, StringEx.SubstringJ(str, begin));
    }

    /// <summary>
    /// The cases are a negative begin, an end one past the length of 5, and a begin after the end,
    /// which would make the length -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 6)]
    [InlineData(3, 2)]
    public void SubstringJ_outside_the_string_fails(int begin, int end)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.SubstringJ("hello", begin, end));
    }

    [Fact]
    public void SubstringJ_from_beyond_the_end_fails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.SubstringJ("hello", 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.SubstringJ("hello", -1));
    }

    [Theory]
    [InlineData("abcabc", 'b', 1, 4)]
    [InlineData("abcabc", 'z', -1, -1)]
    [InlineData("", 'a', -1, -1)]
    public void IndexOf_and_LastIndexOf_find_units(string str, char ch, int first, int last)
    {
        Assert.Equal(first, StringEx.IndexOf(str, ch));
        Assert.Equal(last, StringEx.LastIndexOf(str, ch));
    }

    /// <summary>
    /// Starting at 2 skips the "b" at 1 and finds the one at 4. Index 6 equals the length and is
    /// still a legal start that finds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 4)]
    [InlineData(5, -1)]
    [InlineData(6, -1)]
    public void IndexOf_from_an_index_searches_forward(int from, int expected)
    {
        Assert.Equal(expected, StringEx.IndexOf("abcabc", 'b', from));
    }

    /// <summary>
    /// The search runs from the given index down to 0 and includes the start: 4 finds the "b" at 4,
    /// while 3 falls back to the one at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(4, 4)]
    [InlineData(3, 1)]
    [InlineData(0, -1)]
    public void LastIndexOf_from_an_index_searches_backward_inclusive(int from, int expected)
    {
        Assert.Equal(expected, StringEx.LastIndexOf("abcabc", 'b', from));
    }

    [Fact]
    public void Search_indices_outside_the_string_fail()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.IndexOf("abc", 'a', -1));
        // The limits differ by direction. A forward search may start at the length, 3, so 4 is the
        // first bad index; a backward search must start on an existing character, so 3 already
        // fails.
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.IndexOf("abc", 'a', 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.LastIndexOf("abc", 'a', 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringEx.LastIndexOf("abc", 'a', -1));
        // For an empty string the answer is -1 whatever the start index, with no range check.
        Assert.Equal(-1, StringEx.LastIndexOf("", 'a', 5));
    }

    [Fact]
    public void Length_counts_code_units()
    {
        Assert.Equal(2, StringEx.Length("\U0001F600"));
        Assert.Equal(0, StringEx.Length(""));
        // The kana counts as one unit here, though it takes three bytes in UTF-8.
        Assert.Equal(3, StringEx.Length("\u3042bc"));
        Assert.Throws<ArgumentNullException>(() => StringEx.Length(null!));
    }

    [Fact]
    public void GetBytes_encodes_UTF8_without_mark_and_by_name()
    {
        Assert.Equal(new byte[] { 0x41, 0xE3, 0x81, 0x82 }, StringEx.GetBytes("A\u3042"));
        Assert.Equal(new byte[] { 0x41, 0xE3, 0x81, 0x82 }, StringEx.GetBytes("A\u3042", "UTF-8"));
        // UTF-16 means little-endian with no byte-order mark in front: the low byte 41 comes
        // first.
        Assert.Equal(new byte[] { 0x41, 0x00 }, StringEx.GetBytes("A", "UTF-16"));
        Assert.Equal(new byte[] { 0x82, 0xA0 }, StringEx.GetBytes("\u3042", "Shift_JIS"));
        Assert.Throws<ArgumentException>(() => StringEx.GetBytes("A", "no-such-encoding"));
    }

    [Fact]
    public void Case_conversion_copies()
    {
        Assert.Equal("abc", StringEx.ToLowerCase("AbC"));
        Assert.Equal("ABC", StringEx.ToUpperCase("AbC"));
    }
}
