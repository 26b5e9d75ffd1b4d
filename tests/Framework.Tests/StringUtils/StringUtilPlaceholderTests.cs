/*
 * Checks the two-argument StringUtil.Replace, in which a tab-separated string supplies the values
 * for <0>, <1> and so on. SanSanRemove is static and outlives a test, so tests switch it on in
 * their body and rely on Dispose, which xUnit calls after each test, to switch it off.
 */
using DuvizUrurary.Util;

namespace Framework.Tests.StringUtils;

/// <summary>Placeholder filling reads process-wide switches; these tests set them and run one at a time.</summary>
[Collection(nameof(StringUtilPlaceholderTests))]
public sealed class StringUtilPlaceholderTests : IDisposable
{
    public void Dispose()
    {
        StringUtil.SanSanRemove = false;
    }

    [Fact]
    public void Placeholders_are_filled_in_order_and_unmatched_ones_stay()
    {
        Assert.Equal("AとB", StringUtil.Replace("<0>と<1>", "A\tB"));
        Assert.Equal("AB<2>", StringUtil.Replace("<0><1><2>", "A\tB"));
        // The empty part after the tab fills <1> with nothing, while <2> has no part and stays.
        Assert.Equal("A<2>", StringUtil.Replace("<0><1><2>", "A\t"));
        Assert.Equal("x<0>", StringUtil.Replace("x<0>", ""));
        Assert.Equal("x<0>", StringUtil.Replace("x<0>", null));
        Assert.Null(StringUtil.Replace(null, "A"));
    }

    [Fact]
    public void A_doubled_honorific_collapses_only_while_switched_on()
    {
        Assert.Equal("田中さんさん", StringUtil.Replace("<0>さん", "田中さん"));
        StringUtil.SanSanRemove = true;
        Assert.Equal("田中さん", StringUtil.Replace("<0>さん", "田中"));
        Assert.Equal("田中さん", StringUtil.Replace("<0>さん", "田中さん"));
        // The doubling is found even with a tag between the two halves, and the tag is kept.
        Assert.Equal("田中さん</co>", StringUtil.Replace("<0></co>さん", "田中さん"));
    }

    [Fact]
    public void An_already_doubled_template_or_argument_stays_doubled()
    {
        StringUtil.SanSanRemove = true;
        // The template already holds a doubled さん, so the one made by the filling is left as well.
        Assert.Equal("さんさん田中さんさん", StringUtil.Replace("さんさん<0>さん", "田中さん"));
        Assert.Equal("鈴木さんさん", StringUtil.Replace("<0>", "鈴木さんさん"));
    }
}
