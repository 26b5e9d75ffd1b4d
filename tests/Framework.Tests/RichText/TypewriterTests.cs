/*
 * Drives TextLayout's gradual reveal and its drawing without real time: tests advance Now and
 * AppFrame by hand, call Frame to step, then read pos_ or the labels collected in Texts. The
 * position counts thousandths of a character, so 1000 is one character shown. Drawing uses that
 * position, which is why tests that only care about the picture call Flush first. The clock and
 * frame source are static, hence the shared collection.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Framework.Tests.Support;

namespace Framework.Tests.RichText;

/// <summary>The typewriter on an injected clock and frame count, blinking, borders and the box when drawing.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TypewriterTests : RichTextTest
{
    /// <summary>
    /// At 52 characters the text is longer than the 20 or 30 typed below, so its end never caps the
    /// position.
    /// </summary>
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz";

    [Fact]
    public void TheFirstStepShowsOneCharacterAndTwentyFollowIn950Milliseconds()
    {
        TextLayout layout = Lay(Alphabet);
        layout.Frame();
        Assert.Equal(1000, layout.pos_);
        // 950 ms at 50 ms a character add 19 to the first one. AppFrame moves too, or the step
        // would count as a repeat within one frame.
        Now += 950;
        AppFrame++;
        layout.Frame();
        Assert.Equal(20000, layout.pos_);
    }

    [Fact]
    public void InEnglishTheSameSpeedTypesThirtyASecond()
    {
        // English scales the set speed by 1.5. The 30000 equals a full second at thirty
        // characters, though only 950 ms pass: the first step stands for the other 50.
        English();
        TextLayout layout = Lay(Alphabet);
        layout.SetSpeed(1000);
        Assert.Equal(1500, layout.GetSpeed());
        layout.Frame();
        Now += 950;
        AppFrame++;
        layout.Frame();
        Assert.Equal(30000, layout.pos_);
    }

    [Fact]
    public void ASecondStepInTheSameApplicationFrameRevealsOneMore()
    {
        // The clock stands still here, so the second character comes from the repeated call alone.
        TextLayout layout = Lay(Alphabet);
        layout.Frame();
        layout.Frame();
        Assert.Equal(2000, layout.pos_);
    }

    [Fact]
    public void PictographsAndGlyphsTakeOneStepEach()
    {
        // A picture or button tag counts as one character whatever its arguments. The unregistered
        // picture has no width and the button 14, but a button alone gives the text no height.
        Assert.Equal(4, Lay("ab<pic=star>c").length_);
        Assert.Equal(4, Lay("ab<btn=3,1>c").length_);
        Assert.Equal(0f, Lay("<pic=star>").textWidth_);
        Assert.Equal(14f, Lay("<btn=3>").textWidth_);
        Assert.Equal(0, Lay("<btn=3>").GetHeight());
    }

    [Fact]
    public void TheEndIsReachedByTypingOrAtOnceAndAnEmptyTextHasEnded()
    {
        Assert.True(Lay("").IsEnd());
        TextLayout layout = Lay("abc");
        Assert.False(layout.IsEnd());
        // Flush ends the text at once, and a later step settles at 3 × 1000 without running past
        // its length.
        layout.Flush();
        Assert.True(layout.IsEnd());
        Now += 5;
        AppFrame++;
        layout.Frame();
        Assert.Equal(3000, layout.pos_);
        layout.Reset();
        Assert.Equal((0, 0L), (layout.pos_, layout.beginTime_));
    }

    [Fact]
    public void ABlinkingBlockShowsForItsPeriodThenHidesAndStaysShownWithoutSteps()
    {
        TextLayout layout = Lay("<bl=10>a");
        layout.Flush();
        layout.Draw(G, 0, 0);
        Assert.Single(Texts);
        // Nine steps stay inside the period of 10 and the tenth hides the block. Each needs its
        // own application frame.
        for (int i = 0; i < 9; i++)
        {
            AppFrame++;
            layout.Frame();
        }

        // Resetting the count discards the earlier draw, because Texts reads only that many
        // labels.
        G.glTextCount_ = 0;
        layout.Draw(G, 0, 0);
        Assert.Single(Texts);
        AppFrame++;
        layout.Frame();
        G.glTextCount_ = 0;
        layout.Draw(G, 0, 0);
        Assert.Empty(Texts);
    }

    [Fact]
    public void ABorderIsDrawnOnlyForAnOpaqueColour()
    {
        // The border adds further labels around the letter. With the text colour's alpha at 0x80
        // just the letter remains, although the border colour is the same.
        TextLayout opaque = Lay("<bo=FFFFFF>a");
        opaque.Flush();
        opaque.Draw(G, 0, 0);
        Assert.True(Texts.Count > 1);

        G.glTextCount_ = 0;
        var faint = new TextLayout(false, false) { color_ = unchecked((int)0x80000000) };
        faint.SetText("<bo=FFFFFF>a");
        faint.Flush();
        faint.Draw(G, 0, 0);
        Assert.Single(Texts);
    }

    [Fact]
    public void ABlockOutsideTheBoxIsNotDrawnButUsesItsCharacters()
    {
        TextLayout layout = Lay("ab\ncd", 100, 12);
        // Three characters are revealed. The 13 shifts the text up, so the first line spans -13 to
        // -1 and is skipped, yet it uses up "a" and "b", leaving one for the second line at 12 -
        // 13 = -1.
        layout.pos_ = 3000;
        layout.Draw(G, 10, 20, 13);
        Graphics.GLText shown = Assert.Single(Texts);
        // The text passes its box, so it is clipped to it: labels sit relative to the clip at (10, 20).
        Assert.True(layout.overArea_);
        Assert.Equal(("c", 0f, -1f), (shown.Text, shown.Position.X, shown.Position.Y));
    }

    [Fact]
    public void DrawingKeepsTheCallersColourAndCountsItsDraws()
    {
        TextLayout layout = Lay("<co=0000FF>a");
        layout.Flush();
        // The text draws in its tag's blue, after which the caller's red must be back.
        G.SetColor(Graphics.RED);
        layout.Draw(G, 0, 0);
        Assert.Equal((Graphics.RED, 1), (G.GetColor(), layout.draw_));
        Assert.Equal((0f, 0f, 1f), (Texts[0].Color.X, Texts[0].Color.Y, Texts[0].Color.Z));
    }

    [Fact]
    public void AGlyphBlockDrawsTheStockGlyphWithoutReportingItToTheForm()
    {
        TextLayout layout = Lay("a<btn=7,1>b");
        layout.Flush();
        // The flag is raised beforehand so that a draw which reported the glyph would show as a
        // change.
        Duvizuru.AutoCancelJoystick = true;
        layout.Draw(G, 0, 0);
        Assert.True(Duvizuru.AutoCancelJoystick);
        Assert.Equal(["a", "b"], Texts.Select(t => t.Text));
        // The glyph adds no label but keeps its width: 6 for "a" plus 14.
        Assert.Equal(6f + 14f, layout.textBlocks_.Single(b => b.text_ == "b").x_);
    }
}
