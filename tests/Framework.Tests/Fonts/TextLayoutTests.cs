/*
 * Checks how tagged text is measured, split and placed by drawing into a headless graphics context
 * and reading back the text entries queued there. The constructor opens a frame and a render pass
 * that stay open for the whole test, so the queue can be inspected straight after a draw call. The
 * last tests cover the comma-separated placement format, which only does arithmetic and needs no
 * drawing.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Headless;
using Framework.Tests.Support;

namespace Framework.Tests.Fonts;

/// <summary>The plain rich-text layout (breaks, colour runs, other tags skipped) and the placement format.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TextLayoutTests : FrameworkStateTest
{
    private const int TopLeft = Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP;

    private readonly HeadlessPlatform platform_;
    private readonly Graphics g_;

    public TextLayoutTests()
    {
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 240, Height = 280 });
        platform_.Headless.RenderDevice.BeginFrame(240, 280);
        g_ = new Graphics(platform_.Engine);
        g_.BeginGLRender(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        platform_.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The counter, not the list's length, says how many entries are in use, so only that many are
    /// copied out.
    /// </summary>
    private List<Graphics.GLText> Texts => [.. g_.glTextList_.Take(g_.glTextCount_)];

    [Fact]
    public void TaggedTextMeasuresAsItsVisibleTextAndItsWidestLine()
    {
        Font font = g_.GetFont(null);
        // Colour and size tags add no width, and with breaks the widest line counts: "ab", "abcd"
        // and "a" measure as "abcd". A "<" that opens no known tag stays in the text.
        Assert.Equal(font.StringWidthF("abcd"), TextLayout.StringWidthF(null, font, "ab<co=ff0000>cd</co><si=3>"));
        Assert.Equal(font.StringWidthF("abcd"), TextLayout.StringWidthF(null, font, "ab<br>abcd<br>a"));
        Assert.Equal("a < b", TextLayout.RemoveColorTag("a <co=10,20,30>< b</co>"));
        Assert.Null(TextLayout.RemoveColorTag(null));
    }

    [Fact]
    public void ABoxPlacesItsLinesByTheAnchorAndReturnsTheirRectangle()
    {
        var r = TextLayout.Draw(g_, "ab<br>abcd", 10, 20, 100, 50, Graphics.WHITE, 2,
            Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_BOTTOM);
        List<Graphics.GLText> lines = Texts;
        float wide = g_.StringWidthF("abcd");
        float narrow = g_.StringWidthF("ab");
        Assert.Equal(["ab", "abcd"], lines.Select(t => t.Text));
        Assert.Equal(10 + 100 - narrow, lines[0].Position.X, 3);
        Assert.Equal(10 + 100 - wide, lines[1].Position.X, 3);
        // The box ends at y = 70 and the first of the two lines starts 26 above that, at 44.
        Assert.Equal(20 + 50 - 26, lines[0].Position.Y, 3);
        // The rectangle spans the blocks across and the box down.
        Assert.Equal((10 + 100 - wide, 20f, wide, 50f), (r.X, r.Y, r.Width, r.Height));
        Assert.True(g_.fontScaleOffsetEnable_);
    }

    [Fact]
    public void ALayoutObjectDrawsItsTextInItsColourAndKeepsTheContextColour()
    {
        var layout = new TextLayout(true, false) { color_ = Graphics.GREEN };
        layout.SetSize(200, 40);
        layout.SetText("x<co=0000ff>y</co>z");
        layout.Flush();
        // The context is set to red before drawing so that the last colour check shows the
        // layout's green and the blue run did not leak into it.
        g_.SetColor(Graphics.RED);
        layout.Draw(g_, 5, 6);
        List<Graphics.GLText> runs = Texts;
        Assert.Equal(["x", "y", "z"], runs.Select(t => t.Text));
        Assert.Equal((0f, 0f, 1f), (runs[1].Color.X, runs[1].Color.Y, runs[1].Color.Z));
        Assert.Equal(Graphics.RED, g_.GetColor());
        Assert.Equal((5f, 6f), (runs[0].Position.X, runs[0].Position.Y));
    }

    [Fact]
    public void TheLayoutDrawsItsPiecesAsPlainTextWithAutomaticLayoutOn()
    {
        Graphics.SetAutoTextLayout(true);
        g_.DrawString("<co=ff0000>a < b</co>", 0, 0);
        Assert.Equal(["a < b"], Texts.Select(t => t.Text));
        Assert.True(Graphics.PeekAutoTextLayout());
    }

    /// <summary>
    /// The leading comma puts the part in the second field, the x adjustment. A sign or operator
    /// works on the given x, a bare number replaces it, and an empty part keeps it. 10 + 0.05 stays
    /// 10 because results are held in tenths.
    /// </summary>
    [Theory]
    [InlineData("*1.5", 10f, 15f)]
    [InlineData("/2", 10f, 5f)]
    [InlineData("12", 10f, 12f)]
    [InlineData("+0.05", 10f, 10f)]
    [InlineData("-20", 30f, 10f)]
    [InlineData("", 30f, 30f)]
    public void AFormatAdjustsAPositionInTenths(string part, float x, float expected)
    {
        Assert.Equal(expected, new TextFormat("," + part).GetX(x), 4);
    }

    [Fact]
    public void TheSharedFormatChangesWithTheNextCreateAndAnchorsReplaceTheirOwnAxis()
    {
        TextFormat first = TextFormat.Create("10,,+1");
        TextFormat second = TextFormat.Create(",-20");
        Assert.Same(first, second);
        // Both variables are one object, so the font 10 of the first call is gone and x is 30 - 20
        // = 10.
        Assert.Equal((-1, 10f), (first.GetFont(), first.GetX(30)));
        // The value 4 swaps only the horizontal half of TopLeft and 64 only the vertical half.
        Assert.Equal(Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_TOP, new TextFormat(",,,4").GetAnchor(TopLeft));
        Assert.Equal(Graphics.ANCHOR_LEFT | Graphics.ANCHOR_BOTTOM, new TextFormat(",,,64").GetAnchor(TopLeft));
        Assert.Throws<FormatException>(() => new TextFormat("big"));
    }
}
