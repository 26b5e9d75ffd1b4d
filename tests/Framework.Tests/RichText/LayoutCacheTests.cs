/*
 * Checks the static cache behind TextLayout.Draw, which keeps finished layouts in slots so that a
 * repeated text need not be laid out again. Tests draw through G, step through frames with Frame
 * and look at the occupied slots through Used. Those that read Used by index rely on slots being
 * filled in drawing order. The remaining tests cover the layouts themselves: measuring, shrinking,
 * wrapping, anchors, and sizes outside Japanese.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Framework.Tests.Support;

namespace Framework.Tests.RichText;

/// <summary>One-shot drawing and measuring through the cache of finished layouts.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class LayoutCacheTests : RichTextTest
{
    private static TextLayout.Cache[] Used => [.. TextLayout.CacheSlots.Where(c => !c.IsEmpty)];

    /// <summary>
    /// Raises the frame number before drawing, so that the cache sees texts used or left idle over
    /// several frames, and restarts the record of drawn texts.
    /// </summary>
    private void Frame(Action draw)
    {
        AppFrame++;
        G.glTextCount_ = 0;
        draw();
    }

    [Fact]
    public void ATextDrawnEveryFrameIsLaidOutOnce()
    {
        TextLayout.Draw(G, "hello", 0, 0, Graphics.BLACK, 17);
        TextLayout first = Assert.Single(Used).Layout!;
        for (int i = 0; i < 3; i++)
        {
            Frame(() => TextLayout.Draw(G, "hello", 0, 0, Graphics.BLACK, 17));
            // The position is not part of what identifies a slot, so this draw reuses the layout.
            // The last frame therefore records two texts from one slot.
            TextLayout.Draw(G, "hello", 5, 5, Graphics.BLACK, 17);
        }

        Assert.Same(first, Assert.Single(Used).Layout);
        Assert.Equal(2, Texts.Count);
    }

    [Fact]
    public void AnotherColourOrBoxHeightMakesAnotherSlot()
    {
        // Each draw differs from the one before in a single argument, first the colour and then
        // the height, so each new slot has one cause.
        TextLayout.Draw(G, "a", 0, 0, 40, 20, Graphics.BLACK, 0, 17);
        TextLayout.Draw(G, "a", 0, 0, 40, 20, Graphics.RED, 0, 17);
        TextLayout.Draw(G, "a", 0, 0, 40, 30, Graphics.RED, 0, 17);
        Assert.Equal(3, Used.Length);
    }

    [Fact]
    public void MoreTextsThanSlotsEveryFrameGrowTheCacheAndAnIdleTextGivesUpItsSlot()
    {
        for (int f = 0; f < 2; f++)
        {
            Frame(() =>
            {
                // All 21 texts are in use in every frame, so none can give way to another and the
                // array has to grow to 21.
                for (int i = 0; i < 21; i++)
                {
                    TextLayout.Draw(G, "t" + i, 0, 0, Graphics.BLACK, 17);
                }
            });
        }

        Assert.Equal(21, TextLayout.CacheSlots.Length);

        // Two frames with t0 alone leave the others idle. The new text then takes the slot of t1,
        // and the array stays at 21.
        Frame(() => TextLayout.Draw(G, "t0", 0, 0, Graphics.BLACK, 17));
        Frame(() => TextLayout.Draw(G, "t0", 0, 0, Graphics.BLACK, 17));
        Frame(() => TextLayout.Draw(G, "new", 0, 0, Graphics.BLACK, 17));
        Assert.Equal(21, TextLayout.CacheSlots.Length);
        Assert.Contains(Used, c => c.Text == "new");
        Assert.Contains(Used, c => c.Text == "t0");
        Assert.DoesNotContain(Used, c => c.Text == "t1");
    }

    [Fact]
    public void ClearingTheCacheLaysTextsOutAgain()
    {
        TextLayout.Draw(G, "x", 0, 0, Graphics.BLACK, 17);
        TextLayout before = Used[0].Layout!;
        TextLayout.ClearCache();
        Assert.Empty(Used);
        TextLayout.Draw(G, "x", 0, 0, Graphics.BLACK, 17);
        Assert.NotSame(before, Used[0].Layout);
    }

    [Fact]
    public void MeasuringIgnoresColourTags()
    {
        Font font = G.GetFont(null);
        Assert.Equal(TextLayout.StringWidth(font, "abc"), TextLayout.StringWidth(font, "<co=FF0000>abc</co>"));
        // Three letters at 6 units each; the characters of the tags add nothing.
        Assert.Equal(18, TextLayout.StringWidth(font, "abc"));
    }

    [Fact]
    public void ALabelWithoutLineSpaceShrinksOntoOneLineAndWithLineSpaceWraps()
    {
        // Ten letters at 6 units need 60, more than the box's 40. With a line space of 0 the text
        // may not wrap, so the font has to shrink.
        TextLayout.Draw(G, "abcdefghij", 0, 0, 40, 12, Graphics.BLACK, 0, 17);
        TextLayout single = Used[0].Layout!;
        Assert.Single(single.textBlocks_, b => b.text_.Length > 0);
        Assert.True(single.GetTextWidthF() <= 40);

        // Six letters take 36 and a seventh would make 42, past the limit of 40, so the break
        // falls after abcdef.
        TextLayout.Draw(G, "abcdefghij", 0, 0, 40, 100, Graphics.BLACK, 2, 17);
        TextLayout wrapped = Used[1].Layout!;
        Assert.Equal(["abcdef", "ghij"], BlockTexts(wrapped));
    }

    [Fact]
    public void AnchorZeroPlacesAsTopLeftAndTheRectangleSpansTheBlocks()
    {
        RectF a = TextLayout.Draw(G, "ab", 10, 20, -1, 30, Graphics.BLACK, 0, 0);
        RectF b = TextLayout.Draw(G, "ab", 10, 20, -1, 30, Graphics.BLACK, 0, 17);
        Assert.Equal(a, b);
        // With -1 as width, the returned width is that of the text, 2 * 6 = 12, while the height
        // is the 30 passed in.
        Assert.Equal(new RectF(10, 20, 12, 30), a);
        Assert.Equal(new RectF(5, 6, 0, 7), TextLayout.Draw(G, "", 5, 6, -1, 7, Graphics.BLACK, 0, 17));
    }

    [Fact]
    public void SwitchingTranslationClearsTheCache()
    {
        TextLayout.Draw(G, "x", 0, 0, Graphics.BLACK, 17);
        DuvizUrurary.Language.Language.TranslateEnable = !DuvizUrurary.Language.Language.TranslateEnable;
        Assert.Empty(Used);
    }

    [Fact]
    public void AFailureInsideTheLayoutPassRestoresTheSwitchesItChanged()
    {
        // Throws in the middle of SetText, when the shared switches have already been changed. If
        // they were not put back, later texts would be laid out under the wrong settings.
        Font.Measurer = static (_, _) => throw new InvalidOperationException("measure failed");
        // Pushed as true to give a known value to compare with after the failure, and popped at
        // the end to keep the stack balanced.
        Graphics.PushAutoTextLayout(true);
        int localize = Font.localizeSettingCount_;
        var layout = new TextLayout(true, false);
        Assert.Throws<InvalidOperationException>(() => layout.SetText("abc"));
        Assert.True(Graphics.PeekAutoTextLayout());
        Assert.False(Font.LT_DISABLE_TEXTLAYOUT);
        Assert.Equal(localize, Font.localizeSettingCount_);
        Assert.True(DuvizUrurary.Language.Language.UnicodeToChanakyaEnable);
        Graphics.PopAutoTextLayout();
    }

    [Fact]
    public void OutsideJapaneseAFormatSetsSizeAndPlaceAndOtherwiseTheLocalizedSizeKeepsTheCentreLine()
    {
        English();
        // In the format, 20 is the font size and +5 moves x from 10 to 15.
        RectF formatted = TextLayout.Draw(TextFormat.Create("20,+5"), G, "ab", 10, 10, Graphics.BLACK, 17);
        Assert.Equal(15f, formatted.X);
        Assert.Equal(20, Used[0].Layout!.textBlocks_[0].font_.usedSize_);

        RectF localized = TextLayout.Draw(G, "cd", 10, 10, Graphics.BLACK, 17);
        int used = Used[1].Layout!.textBlocks_[0].font_.usedSize_;
        Assert.True(used < 12);
        // The nominal size is 12, and half of the lost size is added to y. A used size of 10, for
        // example, would give 10 + 1 = 11.
        Assert.Equal(10 + ((12 - used) * 0.5f), localized.Y);
        Assert.False(Font.localizeSettingLock_);
        // The sizes used while drawing must not stay behind on the shared font, which still
        // reports 0.
        Assert.Equal(0, G.GetFont(null).GetSize());
    }
}
