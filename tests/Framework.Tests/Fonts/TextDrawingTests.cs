/*
 * Checks where text ends up, in which size, colour and clip. The constructor opens a batch, so
 * most draws leave records in glTextList_ instead of reaching the device, and the tests read those
 * records through Texts. Positions and sizes in them are pixels, twice the units passed in, which
 * is why expected values are doubled or results halved. A few tests close the batch inside a GUI
 * event and read the device's commands, and the last ones draw into images, where text is queued
 * as tasks on the image.
 */
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Headless;
using Engine.Headless.Rendering;
using Engine.Input;
using Engine.Rendering;
using Framework.Tests.Support;

namespace Framework.Tests.Fonts;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// Where texts go and how they are placed, read from the deferred records of an open batch on a 480 by 560 screen
/// at scale 200 (two pixels a unit), and from what the headless device was given when the batch is drawn.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class TextDrawingTests : FrameworkStateTest
{
    private const int TopLeft = Graphics.ANCHOR_LEFT | Graphics.ANCHOR_TOP;

    private readonly HeadlessPlatform platform_;
    private readonly Graphics g_;

    public TextDrawingTests()
    {
        platform_ = new HeadlessPlatform(new HeadlessOptions { Width = 480, Height = 560 });
        Device.BeginFrame(480, 560);
        g_ = new Graphics(platform_.Engine);
        g_.Scale(200);
        g_.SetFont(g_.GetFont(null));
        // With the batch open, a drawn text becomes a record that the tests can read.
        g_.BeginGLRender(false);
    }

    private HeadlessRenderDevice Device => platform_.Headless.RenderDevice;

    /// <summary>
    /// The first glTextCount_ entries are the live ones. Tests set the count to 0 to start afresh
    /// in the same batch.
    /// </summary>
    private List<Graphics.GLText> Texts => [.. g_.glTextList_.Take(g_.glTextCount_)];

    public override void Dispose()
    {
        base.Dispose();
        platform_.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TagsGoToTheLayoutOnlyWithAutomaticLayoutOn()
    {
        g_.DrawString("a<co=ff0000>b</co>c", 10, 10);
        // Without automatic layout the tags stay in the text as plain characters, in one record.
        Assert.Equal(["a<co=ff0000>b</co>c"], Texts.Select(t => t.Text));

        g_.glTextCount_ = 0;
        Graphics.PushAutoTextLayout(true);
        g_.DrawString("a<co=ff0000>b</co>c", 10, 10);
        Graphics.PopAutoTextLayout();
        List<Graphics.GLText> pieces = Texts;
        Assert.Equal(["a", "b", "c"], pieces.Select(t => t.Text));
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), pieces[1].Color);
        Assert.True(pieces[1].Position.X > pieces[0].Position.X && pieces[2].Position.X > pieces[1].Position.X);
    }

    [Fact]
    public void ALineFeedGoesToTheLayoutOnlyWithLineSpacing()
    {
        g_.DrawString("ab\ncd", 10, 10);
        Assert.Equal(["ab\ncd"], Texts.Select(t => t.Text));

        g_.glTextCount_ = 0;
        Graphics.SetLineSpace(4);
        g_.DrawString("ab\ncd", 10, 10);
        List<Graphics.GLText> lines = Texts;
        Assert.Equal(["ab", "cd"], lines.Select(t => t.Text));
        // The second line starts at 10 plus the font size 12 plus the line space 4, which is 26
        // units or 52 pixels.
        Assert.Equal((10 + 12 + 4) * 2, lines[1].Position.Y);
    }

    [Fact]
    public void ATopLeftTextHasItsCornerAtThePointInGuiPixelsAndALineTwiceItsHeight()
    {
        g_.SetColor(Graphics.RED);
        g_.DrawString("ABC", 10, 20);
        Graphics.GLText t = Assert.Single(Texts);
        // The point 10, 20 is doubled to pixels. The height 48 is twice the 24 pixel font size,
        // and the width is a nominal 1, not the measured width of the text.
        Assert.Equal(new RectF(20, 40, 1, 48), t.Position);
        Assert.Equal(24, t.Size);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), t.Color);
        Assert.Equal(new Rectangle(0, 0, 480, 560), t.Clip);
    }

    [Fact]
    public void UnderALocalScaleTheLabelTakesTheSmallerScaleAndAMirrorStillDrawsIt()
    {
        // The scales are 1.5 across, mirrored, and 1 down. The smaller magnitude, 1, sets the
        // label size, so it stays at 12 * 2 = 24 pixels, and the negative sign must not make the
        // text vanish.
        g_.PushMatrix(new DuvizUrurary.Graphics.Matrix().PostScale(-1.5f, 1f));
        g_.DrawString("ABC", 10, 20);
        g_.PopMatrix();
        Graphics.GLText t = Assert.Single(Texts);
        // The point moves into the transform: the text is scaled about where it is drawn.
        Assert.Equal((24, 20f), (t.Size, t.Position.X));
    }

    /// <summary>
    /// The font is 12 units high, so the middle anchor moves the text up by 6 and the bottom anchor
    /// by 12 before doubling.
    /// </summary>
    [Theory]
    [InlineData(Graphics.ANCHOR_LEFT | Graphics.ANCHOR_MIDDLE, 20 - 6)]
    [InlineData(Graphics.ANCHOR_LEFT | Graphics.ANCHOR_BOTTOM, 20 - 12)]
    public void VerticalAnchorsMoveByHalfOrAllOfTheSize(int anchor, int top)
    {
        g_.DrawString("ABC", 10, 20, anchor);
        Assert.Equal(top * 2, Assert.Single(Texts).Position.Y);
    }

    [Fact]
    public void UnderAJapaneseBaseLanguageATextFormatChangesNothing()
    {
        // Under English the leading 30 replaces the size and gives 60 pixels, and +10 moves y from
        // 20 to 30, again 60 pixels. Under Japanese both are ignored.
        var format = new TextFormat("30,+10,+10,4");
        Language.priorityLanguage_ = Language.JAPANESE;
        g_.DrawString(format, "ABC", 10, 20);
        Graphics.GLText t = Assert.Single(Texts);
        Assert.Equal((new RectF(20, 40, 1, 48), 24), (t.Position, t.Size));

        g_.glTextCount_ = 0;
        Language.priorityLanguage_ = Language.ENGLISH;
        g_.DrawString(format, "ABC", 10, 20);
        t = Assert.Single(Texts);
        Assert.Equal(60, t.Size);
        Assert.Equal(60, t.Position.Y);
    }

    [Fact]
    public void ATopAnchoredTextReducedFrom24To20PointsIsDrawnTwoUnitsLower()
    {
        Language.priorityLanguage_ = Language.ENGLISH;
        Config.LOCALIZE_FONT_SCALE = true;
        g_.PushFont(24);
        g_.DrawString("ABC", 10, 20);
        Graphics.GLText t = Assert.Single(Texts);
        // The text shrinks from 24 to 20 points, so its top moves down by half the difference, 2
        // units: (20 + 2) * 2 = 44. The font's own size and the lock used on the way have to be
        // back to normal afterwards.
        Assert.Equal((40, 22 * 2), (t.Size, (int)t.Position.Y));
        Assert.Equal(24, g_.GetFontSize());
        Assert.False(Font.localizeSettingLock_);
    }

    [Fact]
    public void ARenderModeDarkensAReplaceAndFadesAnAdd()
    {
        g_.SetColor(Graphics.WHITE);
        // Replacing scales the colour and leaves alpha at 1: 102 / 255 = 0.4.
        g_.SetRenderMode(Graphics.OP_REPL, 102, 0);
        g_.DrawString("A", 0, 0);
        // Adding fades alpha and leaves the colour at 1: 51 / 255 = 0.2. The 204 has no influence
        // on either.
        g_.SetRenderMode(Graphics.OP_ADD, 51, 204);
        g_.DrawString("A", 0, 0);
        List<Graphics.GLText> texts = Texts;
        Assert.Equal(0.4f, texts[0].Color.X, 2);
        Assert.Equal(1f, texts[0].Color.W);
        Assert.Equal((1f, 0.2f), (texts[1].Color.X, MathF.Round(texts[1].Color.W, 2)));
        // The label style is reused from one text to the next, so the darkened or faded colour
        // must not stay in it.
        Assert.Equal(Color32.White, g_.LabelStyle.Normal.TextColor);
    }

    [Fact]
    public void DrawTextShrinksAMiddleAnchoredTextAPointAtATimeDownToThreeButNotATopLeftOne()
    {
        g_.PushFont(24);
        // Three cases: a width some smaller size can fit, a width of 1 that no size fits so that
        // shrinking runs down to its floor of 3, and the same width with a top left anchor, which
        // is not shrunk.
        g_.DrawText("ABCDEFGHIJ", 0, 100, 60, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_MIDDLE);
        g_.DrawText("ABCDEFGHIJ", 0, 100, 1, Graphics.ANCHOR_LEFT | Graphics.ANCHOR_MIDDLE);
        g_.DrawText("ABCDEFGHIJ", 0, 100, 1, TopLeft);
        List<Graphics.GLText> texts = Texts;
        float fits = g_.StringWidth("ABCDEFGHIJ");
        // The record holds pixels, so halving gives the points chosen.
        int shrunk = texts[0].Size / 2;
        Assert.InRange(shrunk, 4, 23);
        var copy = new Font(g_.GetFont(null));
        copy.SetSize(shrunk, false);
        // Together with the check one point higher, this shows that the chosen size is the largest
        // that fits, not just one that does.
        Assert.True(copy.StringWidth("ABCDEFGHIJ") <= 60);
        copy.SetSize(shrunk + 1, false);
        Assert.True(copy.StringWidth("ABCDEFGHIJ") > 60 && fits > 60);
        // The fitted size is the height of the layout's box; the layout then fits its one line to the width itself.
        float[] heights = [.. TextLayout.CacheSlots.Where(c => !c.IsEmpty && c.Width == 1).Select(c => c.Height)];
        Assert.Equal([3f, 24f], heights.Order());
    }

    [Fact]
    public void TextWidthIsTheWidthAtTheLargestSizeThatFitsOrTheLastMeasuredAtFourPoints()
    {
        g_.PushFont(24);
        float full = g_.StringWidthF("ABCDEFGHIJ");
        // 500 is wide enough for the full size, so nothing is reduced.
        Assert.Equal(full, g_.TextWidth("ABCDEFGHIJ", 500));
        // A negative width counts by its magnitude, here 60. The lower bound of 40 catches a text
        // shrunk further than needed.
        float fitted = g_.TextWidth("ABCDEFGHIJ", -60);
        Assert.True(fitted <= 60 && fitted > 40, $"fitted width {fitted}");
        // Measuring stops once the size is down to 3: the last width measured is the one at 4 points.
        var four = new Font(g_.GetFont(null));
        four.SetSize(4, false);
        Assert.Equal(four.StringWidth("ABCDEFGHIJ"), g_.TextWidth("ABCDEFGHIJ", 1));
        // The size is changed while trying, so it must be back at 24 at the end.
        Assert.Equal(24, g_.GetFontSize());
    }

    [Fact]
    public void BoxedBoldTextIsEightCopiesInTheOutlineColourThenTheTextAndReturnsItsWidth()
    {
        g_.SetColor(Graphics.WHITE);
        float w = g_.DrawTextBold("AB", 10, 20, 100, Graphics.BLACK, Graphics.ANCHOR_CENTER | Graphics.ANCHOR_TOP);
        List<Graphics.GLText> texts = Texts;
        Assert.Equal(9, texts.Count);
        // The copies come first so that the text itself, the ninth record, is drawn on top of
        // them.
        Assert.All(texts.Take(8), t => Assert.Equal(0f, t.Color.X));
        Assert.Equal(1f, texts[8].Color.X);
        Assert.Equal(g_.StringWidthF("AB"), w);
        // Centring puts the text half the unused width to the right of the box's left edge,
        // doubled to pixels.
        Assert.Equal((10 + ((100 - w) / 2)) * 2, texts[8].Position.X, 2);
    }

    [Fact]
    public void DrawTextWithANegativeWidthEndsTheBoxAtX()
    {
        // The box runs from 50 to 100, so a left anchored text starts at 50 units, which is 100
        // pixels.
        g_.DrawText("AB", 100, 20, -50, TopLeft);
        Assert.Equal(100, Assert.Single(Texts).Position.X);
    }

    [Fact]
    public void AShadowOfQualityOneAndWidthTwoIsSixCopiesAtOneAndTwoBeforeTheText()
    {
        // The draw counter is static and runs when counting is enabled, so it is switched on and
        // reset first.
        Config.COUNT_ENABLE = true;
        Config.drawStringCount_ = 0;
        Graphics.SetOutlineQuality(1);
        Graphics.SetOutlineWidth(2);
        g_.SetColor(Graphics.WHITE);
        g_.DrawStringShadow("A", 10, 10, Graphics.BLACK);
        Assert.Equal(7, Config.drawStringCount_);
        List<Graphics.GLText> texts = Texts;
        // Quality 1 makes two rings and the width 2 puts them at distances 1 and 2. Each ring has
        // three copies, to the right, below and diagonally, so there are 2 * 3 copies and then the
        // text at 10, 10.
        Assert.Equal(
            [(11, 10), (10, 11), (11, 11), (12, 10), (10, 12), (12, 12), (10, 10)],
            texts.Select(t => ((int)t.Position.X / 2, (int)t.Position.Y / 2)));
        Assert.All(texts.Take(6), t => Assert.Equal(0f, t.Color.X));
        Assert.Equal(1f, texts[6].Color.X);
        Assert.Equal(Graphics.WHITE, g_.GetColor());
    }

    [Fact]
    public void BoldIsEightCopiesPerRingAroundTheText()
    {
        g_.DrawStringBold("A", 10, 10, Graphics.BLACK);
        // One ring at distance 1 goes row by row from the top left, leaving out the centre, which
        // follows last as the text itself.
        Assert.Equal(
            [(9, 9), (10, 9), (11, 9), (9, 10), (11, 10), (9, 11), (10, 11), (11, 11), (10, 10)],
            Texts.Select(t => ((int)t.Position.X / 2, (int)t.Position.Y / 2)));
    }

    // What a deferred record shows: where, what, in which font, size, style and colour, under which clip.
    private List<string> Records() =>
        [.. Texts.Select(t => string.Join(" ", t.Position.X, t.Position.Y, t.Position.Width, t.Position.Height, t.Text,
            t.Font?.GetHashCode(), t.Size, t.Style, t.Color, t.IsClip, t.Clip.left, t.Clip.top, t.Clip.right, t.Clip.bottom))];

    /// <summary>
    /// The copies of an outlined text, placed from one measuring, are the very records that many plain texts give at
    /// each ring's offsets: for every anchor, a fractional ring distance, a moved origin, a clip and a fading render
    /// mode; the context colour is its own again afterwards.
    /// </summary>
    [Theory]
    [InlineData("AB", TopLeft, 0, 1f, false)]
    [InlineData("AB", Graphics.ANCHOR_CENTER | Graphics.ANCHOR_MIDDLE, 1, 1.5f, false)]
    [InlineData("あいう", Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_BOTTOM, 2, 0.75f, true)]
    [InlineData("Lv.99", Graphics.ANCHOR_CENTER | Graphics.ANCHOR_TOP, 1, 2f, true)]
    public void OutlinedCopiesAreTheRecordsOfPlainTextsAtEachOffset(string text, int anchor, int quality, float width, bool moved)
    {
        // Pairs of x and y in the order in which the outline draws its copies. The order matters
        // because the records are compared one by one.
        int[] offsets = [-1, -1, 0, -1, 1, -1, -1, 0, 1, 0, -1, 1, 0, 1, 1, 1];
        Graphics.SetOutlineQuality(quality);
        Graphics.SetOutlineWidth(width);
        if (moved)
        {
            g_.SetOrigin(3.25f, 7.5f);
            g_.SetClip(5, 5, 150, 120);
            g_.SetRenderMode(Graphics.OP_ADD, 128);
        }
        g_.SetColor(Graphics.BLUE);
        // Leaves the context with a blue text as its latest, so that the outline cannot pass by
        // relying on a matching colour left from before. Resetting the count drops this record.
        g_.DrawString("x", 1, 1);
        g_.glTextCount_ = 0;
        g_.SetColor(Graphics.WHITE);
        g_.DrawStringBold(text, 40.3f, 33.7f, Graphics.RED, anchor);
        // Taken as strings before the count is reset, so the second pass cannot alter what was
        // recorded.
        List<string> outlined = Records();
        Assert.Equal(Graphics.WHITE, g_.GetColor());

        g_.glTextCount_ = 0;
        g_.SetColor(Graphics.RED);
        for (int ring = 1; ring <= quality + 1; ring++)
        {
            // Spreads the rings evenly up to the full width: quality 2 and width 0.75 give 0.25,
            // 0.5 and 0.75, while quality 0 gives one ring at the full width.
            float d = width * ring / (quality + 1);
            for (int k = 0; k < offsets.Length; k += 2)
            {
                g_.DrawString(text, 40.3f + (offsets[k] * d), 33.7f + (offsets[k + 1] * d), anchor);
            }
        }
        g_.SetColor(Graphics.WHITE);
        g_.DrawString(text, 40.3f, 33.7f, anchor);

        // Eight copies a ring and the text: quality 2 makes 8 * 3 + 1 = 25 records.
        Assert.Equal((8 * (quality + 1)) + 1, outlined.Count);
        Assert.Equal(Records(), outlined);
    }

    [Fact]
    public void OutlinedCopiesUnderALocalMatrixAreStillPlainTextsAtEachOffset()
    {
        // The rotation stays pushed through both passes, so the outlined and the plain texts are
        // placed under the same matrix.
        g_.PushMatrix(new DuvizUrurary.Graphics.Matrix().PostRotate(30, 10, 10));
        g_.SetColor(Graphics.WHITE);
        g_.DrawStringBold("A", 10, 10, Graphics.BLACK);
        List<string> outlined = Records();
        g_.glTextCount_ = 0;
        g_.SetColor(Graphics.BLACK);
        int[] offsets = [-1, -1, 0, -1, 1, -1, -1, 0, 1, 0, -1, 1, 0, 1, 1, 1];
        for (int k = 0; k < offsets.Length; k += 2)
        {
            g_.DrawString("A", 10 + offsets[k], 10 + offsets[k + 1]);
        }
        g_.SetColor(Graphics.WHITE);
        g_.DrawString("A", 10, 10);
        Assert.Equal(Records(), outlined);
    }

    [Fact]
    public void MarkupBoldDrawsItsCopiesWithoutColourTagsAndThenTheColouredText()
    {
        g_.SetColor(Graphics.WHITE);
        g_.DrawStringBold2("a<co=ff0000>b</co>", 10, 10, Graphics.BLACK);
        List<Graphics.GLText> texts = Texts;
        // A copy is the whole text with its tags removed, since it has one colour. The text itself
        // is laid out in pieces, "a" in white and "b" in the red of its tag.
        Assert.Equal([.. Enumerable.Repeat("ab", 8), "a", "b"], texts.Select(t => t.Text));
        Assert.All(texts.Take(8), t => Assert.Equal(0f, t.Color.X));
        Assert.Equal((1f, 1f), (texts[8].Color.X, texts[8].Color.Y));
        Assert.Equal((1f, 0f), (texts[9].Color.X, texts[9].Color.Y));
        // Drawing the copies must not leave the layout's buttons hidden.
        Assert.True(TextLayout.buttonVisible_);
    }

    [Fact]
    public void EmptyPopsChangeNothingAndReturnTheDefault()
    {
        g_.PushFont(30);
        g_.PopFont();
        // The second pop finds nothing left on the stack, and the font falls back to the default
        // size of 12.
        g_.PopFont();
        Assert.Equal(12, g_.GetFontSize());
        Graphics.SetAutoTextLayout(true);
        // With nothing pushed, a pop returns the value set as default and leaves it in place.
        // After a push, the pop returns the pushed false and the default true shows again.
        Assert.True(Graphics.PopAutoTextLayout());
        Graphics.PushAutoTextLayout(false);
        Assert.False(Graphics.PeekAutoTextLayout());
        Assert.False(Graphics.PopAutoTextLayout());
        Assert.True(Graphics.PeekAutoTextLayout());
    }

    [Fact]
    public void ANullTextDrawsNull()
    {
        g_.DrawString((string?)null, 0, 0);
        Assert.Equal("null", Assert.Single(Texts).Text);
    }

    [Fact]
    public void DeferredTextsAreDrawnAfterTheMeshesEachInItsOwnClip()
    {
        g_.DrawString("ABC", 10, 10);
        g_.PushClip(0, 0, 100, 50);
        g_.DrawString("DEF", 10, 30);
        g_.PopClip();
        g_.FillRect(0, 0, 100, 100, Graphics.BLUE);
        // Cleared so that the commands read below come from closing the batch alone.
        Device.ClearCommands();
        platform_.Engine.Gui.BeginEvent(GuiEvent.Repaint(default));
        Graphics.InitGUIGroup();
        g_.EndGLRender(false);
        Graphics.EndGUIGroup();
        platform_.Engine.Gui.EndEvent();

        var draws = Device.Commands.Where(c => c.Kind == RenderCommandKind.Triangles || c.Kind == RenderCommandKind.Mesh).ToList();
        // The fill is recognised by having no texture and a blue first vertex, the glyphs by
        // having a texture.
        int mesh = draws.FindIndex(c => c.TextureIndex <= 0 && c.Vertices is { Length: > 0 } v && v[0].Color == Color32.FromArgb(Graphics.BLUE));
        int firstGlyph = draws.FindIndex(c => c.Kind == RenderCommandKind.Triangles && c.TextureIndex > 0);
        Assert.True(mesh >= 0 && firstGlyph > mesh,
            "the texts follow the batch's meshes: " + string.Join(",", draws.Select(c => c.Kind + ":" + c.TextureIndex)));
        List<RectInt?> scissors = [.. draws.Skip(firstGlyph).Select(c => c.State.Scissor)];
        // The clip of 100 by 50 units is 200 by 100 pixels. Scissor rectangles count y from the
        // bottom of the 560 pixel screen, so one at the top starts at 560 - 100 = 460.
        Assert.Contains(new RectInt(0, 560 - 100, 200, 100), scissors);
        Assert.Contains(new RectInt(0, 0, 480, 560), scissors);
        Assert.Equal(0, g_.glTextCount_);
    }

    [Fact]
    public void OutsideTheGuiCallbackTextsDrawNothingAtOnceAndAFlushDropsTheDeferredOnes()
    {
        g_.DrawString("ABC", 10, 10);
        // No GUI event is open here, so closing the batch discards its records instead of drawing
        // them.
        g_.EndGLRender(false);
        Assert.Equal(0, g_.glTextCount_);
        Device.ClearCommands();
        // The batch is closed now, so this text takes the immediate path, which draws no glyphs
        // outside an event.
        g_.DrawString("ABC", 10, 10);
        Assert.DoesNotContain(Device.Commands, c => c.TextureIndex > 0);
    }

    [Fact]
    public void ATextInAnImageContextIsQueuedOnTheImageInItsPixels()
    {
        var image = new Image(64, 64, "target");
        var ig = new Graphics(platform_.Engine, image);
        ig.SetColor(Graphics.RED);
        ig.Scale(200);
        ig.PushFont(10);
        ig.DrawString("AB", 3, 4, Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_TOP);
        Assert.Equal(1, image.textRenderTasksNum_);
        Image.TextRenderTask task = image.textRenderTasks_[0];
        // The point stays at 3, 4 and the anchor is stored unresolved, while the font height is
        // already scaled: 10 points at scale 200 give 20.
        Assert.Equal(("AB", 3f, 4f, Graphics.ANCHOR_RIGHT | Graphics.ANCHOR_TOP, Graphics.RED, 20),
            (task.Text, task.X, task.Y, task.Anchor, task.Color, task.Font.GetHeight()));
    }

    [Fact]
    public void ARedrawnImageQueuesItsTextsInTheFontsItsDroppedTasksLeftEachSizedAnew()
    {
        var image = new Image(64, 64, "target");
        var ig = new Graphics(platform_.Engine, image);
        ig.Scale(200);
        ig.PushFont(10);
        ig.DrawString("A", 0, 0);
        ig.DrawString("B", 0, 0);
        Font first = image.textRenderTasks_[0].Font, second = image.textRenderTasks_[1].Font;
        // Tasks drawn later must not share a font, or resizing it for one would change the other.
        Assert.NotSame(first, second);

        // Drops the tasks but keeps their fonts for the texts queued next. The pushed size of 12
        // has to replace the old 10 in them, giving a height of 12 * 2 = 24.
        image.ClearTextRenderTasks();
        ig.PopFont();
        ig.PushFont(12);
        ig.DrawString("C", 0, 0);
        ig.DrawString("D", 0, 0);
        ig.DrawString("E", 0, 0);
        Assert.Equal(3, image.textRenderTasksNum_);
        // The two kept fonts serve the first two texts at the new size; the third text needs a font of its own.
        Assert.Same(first, image.textRenderTasks_[0].Font);
        Assert.Same(second, image.textRenderTasks_[1].Font);
        Assert.Equal([24, 24, 24], image.textRenderTasks_.Take(3).Select(t => t.Font.GetHeight()));
        Assert.Equal(["C", "D", "E"], image.textRenderTasks_.Take(3).Select(t => t.Text));
    }

    [Fact]
    public void ATextInAnOffscreensDynamicLayerIsPlacedInUnitsOfItsDensity()
    {
        Offscreen offscreen = Offscreen.CreateOffscreen(platform_.Engine, null, null, null, 0, 2);
        var dynamic = new Graphics(platform_.Engine, offscreen, true);
        dynamic.DrawString("AB", 3, 4);
        Image image = offscreen.Image!;
        Assert.Equal(1, image.textRenderTasksNum_);
        // The density of 2 is applied to the point itself: 3, 4 becomes 6, 8.
        Assert.Equal((6f, 8f), (image.textRenderTasks_[0].X, image.textRenderTasks_[0].Y));
    }
}
