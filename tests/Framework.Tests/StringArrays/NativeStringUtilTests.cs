/*
 * Checks a text form for nested string arrays in which elements stand in double quotes and a
 * backslash protects characters that would otherwise act as separators. Texts are written with
 * GetString, read back with the GetStrArray methods and compared through Show, which makes null
 * elements visible. Split and Unescape, which work on single levels and single items, are checked
 * directly as well.
 */
using DuvizUrurary.Native;

namespace Framework.Tests.StringArrays;

/// <summary>The plug-in's string-array encoding: writing one level, reading one to three levels, and the escapes.</summary>
public sealed class NativeStringUtilTests
{
    [Fact]
    public void TheEmptyTextReadsAsOneNullElementAndAnEmptyArrayWritesAsTheEmptyText()
    {
        // No text still counts as one item, and that item is null, so an empty array does not come
        // back empty after a round trip.
        Assert.Equal("<null>", Show(NativeStringUtil.GetStrArray("")));
        Assert.Equal("", NativeStringUtil.GetString(Array.Empty<string?>()));
        Assert.Null(NativeStringUtil.GetStrArray(null));
        Assert.Null(NativeStringUtil.GetString((string?[]?)null));
    }

    [Fact]
    public void AnEscapedCommaStaysInItsElementAndANullElementIsWrittenAsNothing()
    {
        string? text = NativeStringUtil.GetString(["a,b", null]);

        // The null element adds no quotes, so just the separator in front of it remains.
        Assert.Equal("\"a\\,b\",", text);
        Assert.Equal("a,b|<null>", Show(NativeStringUtil.GetStrArray(text)));
    }

    [Theory]
    [InlineData("x\"y")]
    [InlineData("a&b@c\\d")]
    [InlineData("\\")]
    [InlineData("")]
    [InlineData("ends with a backslash\\")]
    public void AnElementRoundTrips(string element)
    {
        // The second element matters: if a backslash at the end of the first were not escaped, it
        // would swallow the separator.
        string? text = NativeStringUtil.GetString([element, "z"]);

        // For the empty element this expects "|z" and not "<null>|z", because a quoted empty
        // string stays distinct from null.
        Assert.Equal(element + "|z", Show(NativeStringUtil.GetStrArray(text)));
    }

    [Fact]
    public void AQuoteInsideAnElementIsNotEscaped() =>
        Assert.Equal("\"x\"y\"", NativeStringUtil.Escape("x\"y"));

    [Fact]
    public void TwoAndThreeLevelsSplitAtTheirOuterSeparatorsFirst()
    {
        string?[][]? two = NativeStringUtil.GetStrArray2("\"a\",\"b\"&\"c\"");
        // The text is cut at '@', then at '&', then at the comma, so "b" and "c" end up together
        // in the innermost array.
        string?[][][]? three = NativeStringUtil.GetStrArray3("\"a\"&\"b\",\"c\"@\"d\"");

        Assert.NotNull(two);
        Assert.Equal(2, two.Length);
        Assert.Equal("a|b", Show(two[0]));
        Assert.Equal("c", Show(two[1]));
        Assert.NotNull(three);
        Assert.Equal(2, three.Length);
        Assert.Equal("a", Show(three[0][0]));
        Assert.Equal("b|c", Show(three[0][1]));
        Assert.Equal("d", Show(three[1][0]));
    }

    [Fact]
    public void TheWritersOfMoreLevelsNestTheirSeparatorsTheOtherWayRound()
    {
        // The comma now parts the outer arrays and '&' the inner elements; GetStrArray2 would read
        // this same text as [a] and [b, c].
        Assert.Equal("\"a\"&\"b\",\"c\"", NativeStringUtil.GetString(new string?[][] { ["a", "b"], ["c"] }));
        // The empty second group writes nothing and leaves the trailing comma.
        Assert.Equal("\"a\"@\"b\"&\"c\",", NativeStringUtil.GetString(new string?[][][] { [["a", "b"], ["c"]], [] }));
    }

    /// <summary>
    /// Escaped separators do not split and keep their backslash, a lone backslash at the end stays,
    /// and an empty source still gives one empty item.
    /// </summary>
    [Theory]
    [InlineData("", ',', new[] { "" })]
    [InlineData(",", ',', new[] { "", "" })]
    [InlineData("a\\,b,c", ',', new[] { "a\\,b", "c" })]
    [InlineData("a,b\\", ',', new[] { "a", "b\\" })]
    public void SplitKeepsItemsAsTheyStandAndAlwaysAddsTheRest(string src, char sep, string[] items) =>
        Assert.Equal(items, NativeStringUtil.Split(src, sep));

    [Fact]
    public void UnescapeDropsTheQuotesUnexaminedAndCopiesWhatFollowsAnEscape()
    {
        Assert.Null(NativeStringUtil.Unescape(""));
        // The closing quote follows a backslash here, so it is copied as an escaped character
        // instead of being dropped.
        Assert.Equal("a\"", NativeStringUtil.Unescape("\"a\\\""));
        // The first and last characters go even though neither is a quote.
        Assert.Equal("b", NativeStringUtil.Unescape("abc"));
    }

    /// <summary>The elements joined with '|', a null element shown as &lt;null&gt;.</summary>
    private static string Show(string?[]? items)
    {
        Assert.NotNull(items);
        return string.Join('|', items.Select(e => e ?? "<null>"));
    }
}
