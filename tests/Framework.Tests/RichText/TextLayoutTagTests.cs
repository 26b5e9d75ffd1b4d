/*
 * Checks how TextLayout reads markup inside a text: which bracketed runs count as tags, what value
 * each takes from good and bad arguments, and what the close restores. The tests look at the
 * finished blocks, at the stored text that GetText returns, or at the static strippers, which need
 * no layout. Sizes come from the base's measure, 6 by 12 for a default character, and the shared
 * collection serialises access to the static state behind it.
 */
using DuvizUrurary.Resource;
using Framework.Tests.Support;

namespace Framework.Tests.RichText;

/// <summary>The tag language: what is a tag, what each changes, page breaks and the tag strippers.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TextLayoutTagTests : RichTextTest
{
    /// <summary>
    /// A bracket without a close, with an unknown name or without a value stays visible, as do
    /// closes that do not apply here. In the last case the close lies too far off, and only the
    /// "&lt;" itself is lost.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("a <b> c", "a <b> c")]
    [InlineData("<co>a", "<co>a")]
    [InlineData("a</po></pic>b", "a</po></pic>b")]
    [InlineData("x<yyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyy>z", "xyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyyy>z")]
    public void ALessThanThatOpensNoTagIsTextAndOneWithAFarCloseIsDropped(string text, string shown)
    {
        Assert.Equal(shown, string.Concat(BlockTexts(Lay(text))));
    }

    /// <summary>
    /// Decimal parts are shifted into place unclamped: 300 is 0x12C, so as green it spills 1 into
    /// red (0x012C00), and as red its overflow vanishes under the opaque alpha. Parts that cannot
    /// be parsed count as 0. In the nested case the close returns to the layout's colour, not to
    /// the enclosing red.
    /// </summary>
    [Theory]
    [InlineData("<co=>a", unchecked((int)0xFF000000))]
    [InlineData("<co=FF8000>a", unchecked((int)0xFFFF8000))]
    [InlineData("<co=ff8000>a", unchecked((int)0xFFFF8000))]
    [InlineData("<co=255,128,0>a", unchecked((int)0xFFFF8000))]
    [InlineData("<co=0,300,0>a", unchecked((int)0xFF012C00))]
    [InlineData("<co=300,0,0>a", unchecked((int)0xFF2C0000))]
    [InlineData("<co=red>a", unchecked((int)0xFF000000))]
    [InlineData("<co=0,x,7>a", unchecked((int)0xFF000007))]
    [InlineData("<co=FF0000><co=00FF00>b</co>a", 0x12345678)]
    public void AColourTagGivesAnOpaqueColourAndItsCloseTheLayoutsOwn(string text, int color)
    {
        var layout = new TextLayout(false, true) { color_ = 0x12345678 };
        layout.SetText(text);
        Assert.Equal(color, layout.textBlocks_.Last(b => b.text_ == "a").color_);
    }

    /// <summary>
    /// "ab" is 12 by 12 in a box of 60, so the far edge is 48 and the centre 24. Right wins over
    /// centre in "rc", bottom over middle in "mb", and an unknown letter changes nothing.
    /// </summary>
    [Theory]
    [InlineData("<po=rc>ab", 48f, 0f)]
    [InlineData("<po=mb>ab", 0f, 48f)]
    [InlineData("<po=x>ab", 0f, 0f)]
    [InlineData("<po=c>ab", 24f, 0f)]
    public void APositionTagAlignsTheTextInItsBox(string text, float x, float y)
    {
        TextLayout layout = Lay(text, 60, 60);
        TextLayout.TextBlock block = layout.textBlocks_.Single(b => b.text_.Length > 0);
        Assert.Equal((x, y), (block.x_, block.y_));
    }

    [Fact]
    public void SizeStyleBlinkAndBorderTagsActUntilTheirClose()
    {
        // Each letter appears once because the blocks are keyed by their text, and ToDictionary
        // throws on a repeated key.
        TextLayout layout = Lay("<si=2>a</si><st=1>b</st><st=9>c<bl=4>d</bl><bo=FFFFFF>e</bo>f<si=-3>g<si=x>h");
        var blocks = layout.textBlocks_.Where(b => b.text_.Length > 0).ToDictionary(b => b.text_);
        // The argument 2 selects a 30-pixel size rather than two pixels; the negative and the
        // unreadable size below both fall back to 12.
        Assert.Equal(30, blocks["a"].font_.usedSize_);
        Assert.Equal(12, blocks["b"].font_.usedSize_);
        Assert.Equal(1, blocks["b"].font_.GetStyle());
        Assert.Equal(0, blocks["c"].font_.GetStyle());
        Assert.Equal((4, 0), (blocks["d"].blink_, blocks["e"].blink_));
        Assert.True(blocks["e"].isBold_);
        Assert.Equal(unchecked((int)0xFFFFFFFF), blocks["e"].borderColor_);
        Assert.False(blocks["f"].isBold_);
        Assert.Equal(12, blocks["g"].font_.usedSize_);
        Assert.Equal(12, blocks["h"].font_.usedSize_);
    }

    /// <summary>
    /// A missing line break is added on either side of &lt;ff&gt;, while an existing &lt;br&gt; or
    /// newline is kept and not doubled. Repeated breaks collapse, the tag is stored in lower case,
    /// and a leading one is removed.
    /// </summary>
    [Theory]
    [InlineData("A<ff><ff>B", "A<br><ff><br>B")]
    [InlineData("A<ff>B", "A<br><ff><br>B")]
    [InlineData("A<br><FF>\nB", "A<br><ff>\nB")]
    [InlineData("<ff>A", "A")]
    [InlineData("plain", "plain")]
    public void PageBreaksStandOnLinesOfTheirOwnAndRunsCountAsOne(string text, string stored)
    {
        Assert.Equal(stored, Lay(text).GetText());
    }

    [Fact]
    public void APageBreakFillsThePageUnlessTheTextShrinks()
    {
        // The page holds 36 / 12 = 3 lines, so B starts the next page at 36, and a doubled break
        // skips no further page.
        TextLayout paged = Lay("A<ff>B", 100, 36);
        Assert.Equal(36f, paged.textBlocks_.Single(b => b.text_ == "B").y_);
        Assert.Equal(paged.textBlocks_.Single(b => b.text_ == "B").y_, Lay("A<ff><ff>B", 100, 36).textBlocks_.Single(b => b.text_ == "B").y_);

        // With auto-shrink the break takes just one line of its own: A at 0, the break at 12, B at
        // 24.
        TextLayout shrinking = Lay("A<ff>B", 100, 36, autoScale: true);
        Assert.Equal(24f, shrinking.textBlocks_.Single(b => b.text_ == "B").y_);

        // A box lower than one line holds no page: the break only breaks the line.
        Assert.Equal(24f, Lay("A<ff>B", 100, 5).textBlocks_.Single(b => b.text_ == "B").y_);
    }

    [Fact]
    public void TheTagStrippersRemoveTheirTagsOnly()
    {
        // Button and page-break tags survive RemoveTag, while colour, size and line-break tags go.
        Assert.Equal("ab<btn=1><ff>c", TextLayout.RemoveTag("a<co=FF0000>b</co><si=20><btn=1><ff><br>c"));
        Assert.Equal("a<co=1>b", TextLayout.RemovePositionTag("<po=rc>a<co=1>b</po>"));
        Assert.Equal("a<po=c>b", TextLayout.RemoveColorTag("<co=10,20,30>a<po=c>b</co>"));
        Assert.Null(TextLayout.RemoveTag(null));
        Assert.Null(TextLayout.RemovePositionTag(null));
    }

    [Fact]
    public void ATextWithoutTagsPassesThroughAsOneBlock()
    {
        // Ten characters of 6 make 60, the space included.
        TextLayout layout = Lay("plain text");
        Assert.Equal(["plain text"], BlockTexts(layout));
        Assert.Equal(60f, layout.GetTextWidthF());
    }
}
