/*
 * Checks how pictographs take up room and animate inside text, and how TextContents items hold and
 * draw their settings. Star builds a small animation, AddPictograph registers it under a name, and
 * a pic tag refers to that name, with further values that can override the registration.
 * PictographPlacement is called directly to get frame and position at a chosen time without
 * drawing. The registry is static, so registering a known name updates the entry already there.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using Packer;
using Language = DuvizUrurary.Language.Language;
using SebAnimation = DuvizUrurary.Resource.Seb;

namespace Framework.Tests.RichText;

/// <summary>Pictographs in laid-out text, and text items.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class PictographTests : RichTextTest
{
    private static SebAnimation Star(int frames = 1)
    {
        var w = new SebWriter(1, frames);
        // The sprites differ only in their index, so each frame takes up the same room.
        SebSprite[] layer = [.. Enumerable.Range(0, frames).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 46, 10))];
        w.AddLayer(layer);
        return new SebAnimation(w.ToArray());
    }

    private static float Width(string text, int size)
    {
        var layout = new TextLayout(false, false);
        layout.SetFontSize(size);
        // SetText runs the layout and leaves the result in textWidth_, so the size has to be set
        // before it.
        layout.SetText(text);
        return layout.textWidth_;
    }

    [Fact]
    public void APictographIsAsWideAsItsFramesRightEdgeAndMarginInFontUnits()
    {
        Pictograph p = TextLayout.AddPictograph("star", Star(), 0, 1, 0, 0, 1, 100, false);
        p.Transform = DuvizUrurary.Graphics.Matrix.Scale(0.2f, 0.2f, 0, 0);
        // Widths scale with the font size: 22 at size 24 is twice the 11 at size 12, so one font
        // unit is a twelfth of the size.
        Assert.Equal(22f, Width("<pic=star>", 24));
        Assert.Equal(11f, Width("<pic=star>", 12));
        // The third value after the name is 2 and makes the pictograph 2 units wider than the
        // plain tag.
        Assert.Equal(13f, Width("<pic=star,0,1,2>", 12));

        // Registering again changes every text and forgets the transform.
        Assert.Same(p, TextLayout.AddPictograph("star", Star(), 0, 1, 0, 0, 1, 50, false));
        Assert.True(p.Transform.IsIdentity());
        // The width rises from 11 to 23 although 100 was lowered to 50, because the 0.2 matrix no
        // longer applies.
        Assert.Equal(23f, Width("<pic=star>", 12));
        // An unregistered name takes up no width and raises no error.
        Assert.Equal(0f, Width("<pic=moon>", 12));
    }

    [Fact]
    public void AnAnimatedPictographAdvancesEveryWaitRepaintsAndWraps()
    {
        SebAnimation seb = Star(3);
        Pictograph p = TextLayout.AddPictograph("spin", seb, -1, 3, 0, 0, 0, 100, false);
        // A frame of -1 lets the picture animate, and a wait of 3 holds each frame for three
        // steps: step 4 gives 4 / 3 = 1, and step 9 gives 3, which wraps to 0.
        int[] frames = [.. Enumerable.Range(0, 10).Select(d => TextLayout.PictographPlacement(p, seb, ["spin"], d, 12, 0).Frame)];
        Assert.Equal([0, 0, 0, 1, 1, 1, 2, 2, 2, 0], frames);
        Assert.Equal(2, TextLayout.PictographPlacement(p, seb, ["spin", "2"], 0, 12, 0).Frame);
        // The sign ∞ keeps the animation running, and the 1 after it replaces the wait of 3: step
        // 4 gives frame 4, which wraps to 1 among three frames.
        Assert.Equal(1, TextLayout.PictographPlacement(p, seb, ["spin", "∞", "1"], 4, 12, 0).Frame);
    }

    [Fact]
    public void OutsideJapaneseKoreanAndChineseAPictographSitsOneFontUnitLower()
    {
        SebAnimation seb = Star();
        Pictograph p = TextLayout.AddPictograph("star", seb, 0, 1, 0, 2, 0, 100, false);
        // At size 24 a font unit is 2, so the registered offset of 2 gives 4, plus the line's 10.
        // One unit lower, as in en-US, makes it 6.
        Assert.Equal(4f + 10, TextLayout.PictographPlacement(p, seb, ["star"], 0, 24, 10).Top);
        Language.langPackCode_ = "en-US";
        Assert.Equal(6f + 10, TextLayout.PictographPlacement(p, seb, ["star"], 0, 24, 10).Top);
        Language.langPackCode_ = "ko-KR";
        Assert.Equal(4f + 10, TextLayout.PictographPlacement(p, seb, ["star"], 0, 24, 10).Top);
    }

    [Fact]
    public void TheRegistryForgetsOnRequest()
    {
        TextLayout.AddPictograph("a", Star(), 0, 0, 0, 0, 0, 100, false);
        // A wait registered as 0 is raised to 1.
        Assert.Equal(1, TextLayout.GetPictograph("a")!.Wait);
        TextLayout.RemovePictograph("a");
        Assert.Null(TextLayout.GetPictograph("a"));
        TextLayout.AddPictograph("b", Star(), 0, 0, 0, 0, 0, 100, false);
        TextLayout.ClearPictographs();
        Assert.Null(TextLayout.GetPictograph("b"));
    }

    [Fact]
    public void ATextItemKnowsWhichOfItsSettingsWereLeftOpen()
    {
        // Converting from a string leaves size, colour and style open; assigning one of them
        // closes that one alone.
        TextContents item = "hello";
        Assert.True(item.IsSizeDefault && item.IsColorDefault && item.IsStyleDefault);
        item.Color = Graphics.RED;
        Assert.True(item.IsSizeDefault && !item.IsColorDefault && item.IsStyleDefault);
        Assert.True(new TextContents("a", 1).IsSizeDefault && !new TextContents("a", 1, 9).IsSizeDefault);
        Assert.False(new TextContents("a", 1, TextContents.Styles.Bold, 0, 9).IsStyleDefault);

        var bold = new TextContents("a", 1, TextContents.Styles.Bold, 0);
        // Without an explicit second colour the style supplies it: opaque black for bold, black at
        // a quarter of full alpha for shadow, and 0 for plain. Assigning Style later replaces it
        // again.
        Assert.Equal((TextContents.Styles.Bold, unchecked((int)0xFF000000), true), (bold.Style, bold.Color2, bold.IsSizeDefault));
        bold.Style = TextContents.Styles.Shadow;
        Assert.Equal((TextContents.Styles.Shadow, 0x40000000, false), (bold.Style, bold.Color2, bold.IsBold));
        bold.Style = TextContents.Styles.Plain;
        Assert.Equal(0, bold.Color2);
        Assert.True(bold == "a" && bold != "b");
        Assert.Equal("", new TextContents(null).ToString());
    }

    /// <summary>
    /// Letters are half as wide as the size, so ten of them at size 12 take 60. A width of 50 needs
    /// size 10, two steps down: top anchored, y is 20 + 2 * 0.5 = 21; middle anchored, it is 20 -
    /// 10 / 2 = 15. A width of 1 never fits, so shrinking stops at size 3 after nine steps, and y
    /// is 24.5.
    /// </summary>
    [Theory]
    [InlineData(50, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP, 10, 21f)]
    [InlineData(50, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_MIDDLE, 10, 15f)]
    [InlineData(1, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP, 3, 24.5f)]
    public void ATextItemShrinksToItsWidthMovingDownHalfAUnitPerStepWhenTopAnchored(int widthMax, int anchor, int size, float y)
    {
        var item = new TextContents("abcdefghij", Graphics.BLACK, 12) { WidthMax = widthMax };
        item.Draw(G, 0, 20, anchor);
        Graphics.GLText t = Assert.Single(Texts);
        Assert.Equal((size, y), (t.Size, t.Position.Y));
    }
}
