using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using Language = DuvizUrurary.Language.Language;

namespace Framework.Tests.RichText;

/// <summary>Line breaking, alignment, mixed sizes and auto-shrink, in exact numbers of the fixed-advance measure.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TextLayoutBreakTests : RichTextTest
{
    /// <summary>
    /// Blocks without text are filtered out, so an expected list names only the visible runs, in
    /// the order the layout holds them.
    /// </summary>
    private static (string Text, float X, float Y, float W)[] Blocks(TextLayout layout) =>
        [.. layout.textBlocks_.Where(b => b.text_.Length > 0).Select(b => (b.text_, b.x_, b.y_, b.width_))];

    [Fact]
    public void AnEnglishTextBreaksBeforeTheWordThatPassesTheBoxAndDropsTheSpace()
    {
        // "one two" needs 7 × 6 = 42 of 30, so "two" moves down; length_ is 6 because the dropped
        // space is not counted.
        English();
        TextLayout layout = Lay("one two", 30);
        Assert.Equal([("one", 0f, 0f, 18f), ("two", 0f, 12f, 18f)], Blocks(layout));
        Assert.Equal((24, 6), (layout.GetHeight(), layout.length_));
    }

    [Fact]
    public void TagsInsideAWordTakeNoRoomInItsLookAheadAndTheSpaceBeforeItIsDropped()
    {
        // The word runs on through the closing tag: "twos" wraps as a unit although its colour
        // change splits it into two blocks.
        English();
        TextLayout layout = Lay("one <co=FF0000>two</co>s", 30);
        Assert.Equal([("one", 0f, 0f, 18f), ("two", 0f, 12f, 18f), ("s", 18f, 12f, 6f)], Blocks(layout));
    }

    [Fact]
    public void AFirstWordWiderThanTheBoxBreaksAnywhereButAfterAnotherWordItTakesItsOwnLineFirst()
    {
        // Five characters fill 30. The over-long first word is cut there, and "i" still joins "fgh
        // " although "ij" is then split.
        English();
        Assert.Equal(["abcde", "fgh i", "j"], BlockTexts(Lay("abcdefgh ij", 30)));
        Assert.Equal(["ab", "abcde", "fgh"], BlockTexts(Lay("ab abcdefgh", 30)));
    }

    [Fact]
    public void JapaneseBreaksAtAnyCharacterAndKeepsTheSpaceAtTheBreak()
    {
        // The space ends exactly at 18 and stays in its block, unlike in English.
        TextLayout layout = Lay("ab cd", 18);
        Assert.Equal([("ab ", 0f, 0f, 18f), ("cd", 0f, 12f, 12f)], Blocks(layout));
    }

    [Fact]
    public void AFinalNewlineAddsNoLine()
    {
        Assert.Equal(Lay("a").GetHeight(), Lay("a\n").GetHeight());
        Assert.Equal(0, Lay("").GetHeight());
        Assert.Empty(Lay("").textBlocks_);
    }

    /// <summary>
    /// The text is 24 wide and 24 high. Without a box it is placed about the origin, so centring
    /// gives -12 and bottom alignment -24. In a box of 40 the middle is (40 - 24) / 2 = 8; in one
    /// of 10 the text is too tall, and y stays 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, 2 | 16, -12f, 0f)]
    [InlineData(-1f, -1f, 4 | 16, -24f, 0f)]
    [InlineData(100f, 10f, 1 | 64, 0f, 0f)]
    [InlineData(100f, 40f, 1 | 32, 0f, 8f)]
    [InlineData(-1f, -1f, 1 | 64, 0f, -24f)]
    public void LinesAlignInTheBoxOrAroundTheOriginWithoutOne(float w, float h, int anchor, float x, float y)
    {
        TextLayout.TextBlock first = Lay("abcd\nab", w, h, anchor).textBlocks_[0];
        Assert.Equal((x, y), (first.x_, first.y_));
    }

    [Fact]
    public void ALargerSizeMakesTheWholeLineTallerAndCentresTheSmallerBlocks()
    {
        // The line takes the height 20 of its largest block, so the 12-high ones start at (20 -
        // 12) / 2 = 4.
        TextLayout layout = Lay("ab<si=20>cd</si>ef");
        Assert.Equal([("ab", 0f, 4f, 12f), ("cd", 12f, 0f, 20f), ("ef", 32f, 4f, 12f)], Blocks(layout));
        Assert.Equal(20, layout.GetHeight());
    }

    [Fact]
    public void AutoShrinkStopsAtSizeOneGrowsTheBoxAndTheNextTextStartsUnshrunk()
    {
        // Three lines cannot fit a height of 1: the size stops at 1 and the box grows to 3 × 1.
        // The layout's own font stays 12, from which the next text starts.
        TextLayout layout = Lay("a\nb\nc", 100, 1, autoScale: true);
        Assert.All(layout.textBlocks_.Where(b => b.text_.Length > 0), b => Assert.Equal(1, b.font_.usedSize_));
        Assert.Equal(3f, layout.height_);
        Assert.Equal(12, layout.font_.usedSize_);

        layout.SetSize(100, 100);
        layout.SetText("x");
        Assert.Equal(12, layout.textBlocks_[0].font_.usedSize_);
    }

    [Fact]
    public void AutoShrinkFitsATallTextToItsBox()
    {
        // 18 / 3 lines gives size 6, while the requested size still reads 12.
        TextLayout layout = Lay("a\nb\nc", 100, 18, autoScale: true);
        Assert.Equal(6, layout.GetRenderingFontSize());
        Assert.Equal(18f, layout.height_);
        Assert.Equal(12, layout.GetRenderingRequestFontSize());
    }

    [Fact]
    public void ACombiningSignStaysWithItsBaseAtALineEnd()
    {
        // The signs measure 0, so each pair fills the box of 6 exactly, yet length_ counts them as
        // characters.
        Language.langPackCode_ = "hi-IN";
        TextLayout layout = Lay("\u0915\u093F\u0915\u093F", 6);
        Assert.Equal(["\u0915\u093F", "\u0915\u093F"], BlockTexts(layout));
        Assert.Equal(4, layout.length_);
    }

    [Fact]
    public void ABoxOverflowIsMarkedOnlyWithoutAutoShrinkAndHeightCountsOnlyWhenSet()
    {
        // Two lines need 24 of 12. A height of -1 sets no limit, and a narrow width only wraps.
        Assert.True(Lay("a\nb", 100, 12).overArea_);
        Assert.False(Lay("a\nb", 100, -1).overArea_);
        Assert.False(Lay("a\nb", 100, 12, autoScale: true).overArea_);
        Assert.True(Lay("abcdefgh", 12, -1).overArea_ == false);
    }

    [Fact]
    public void WordReplacementsAndThePlaceholdersApplyBeforeLayout()
    {
        // The second word for the same key replaces the first, and null arguments leave <0> as it
        // stands.
        TextLayout.SetReplaceWord("NAME", "Kai");
        TextLayout.SetReplaceWord("NAME", "Rin");
        Assert.Equal("Rin wins <0>", TextLayout.Replace("NAME wins <0>", null));
        Assert.Equal(["Rin"], BlockTexts(Lay("NAME")));
    }

    [Fact]
    public void TheLineMetricsFollowTheFont()
    {
        var layout = new TextLayout(false, true);
        layout.SetFontSize(Font.SIZE_MEDIUM);
        Assert.Equal(24, layout.GetLineHeight());
        layout.lineSpace_ = 2;
        // Two lines of 24 with one gap of 2 make 50; a third would pass 60, so the height drops to
        // whole lines.
        layout.SetSize(100, 60);
        layout.AdjustSize();
        Assert.Equal(50f, layout.height_);
    }
}
