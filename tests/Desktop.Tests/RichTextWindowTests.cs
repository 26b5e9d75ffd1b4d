/*
 * Checks where laid-out text lands by comparing a captured frame with positions measured while it
 * was drawn. The test gives DrawScene to a SceneWindowApplication; each repaint draws the whole
 * scene and returns a Scene of measures in screen units. The test doubles these into pixels and
 * looks for ink there with the colour predicates at the end of the class. It then resets the
 * framework state, runs the same drawing headless and compares the two Scenes, with no pixels
 * involved. The reset also runs before and after the test, since the framework state outlives a
 * single application.
 */
using DuvizUrurary;
using DuvizUrurary.Graphics;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Packer;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// Laid-out text read back from the desktop window at 480 by 560, scale 200, on a grey screen: colour tags inside
/// their blocks' boxes in Japanese and English, a bordered block, a centred line, a blinking block in its hidden
/// phase, a pictograph, and a balloon with its tail and shadow; the headless backend lays the scene out alike.
/// </summary>
[Trait("Category", "Window")]
public sealed class RichTextWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public RichTextWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void TaggedTextBordersBlinkingPictographsAndBalloonsShowWhereTheyAreLaidOut()
    {
        Scene? measured = null;
        var app = new SceneWindowApplication(g => measured = DrawScene(g), 200f);
        ImageData frame = FrameCapture.Run(app, "richtext", Width, Height, () => app.Failure);
        // Every repaint overwrites the measures, but the scene is built afresh from constants each
        // time, so the last ones fit the captured frame.
        Scene s = measured!;

        // The tops are pixels: the lines drawn at y 10 and 30 land at 20 and 60.
        foreach ((float left, float right, int top, string what) in new[] { (s.RedLeft, s.RedRight, 20, "Japanese"), (s.EnRedLeft, s.EnRedRight, 60, "English") })
        {
            (int l, int t, int r, int b) = Ink(frame, 0, top - 4, Width, top + 28, IsRed);
            Assert.True(l >= 0, $"the {what} colour tag shows");
            // One pixel of slack is allowed sideways for rounding, none vertically: the ink must
            // stay within 24 pixels, or 12 units, of the line's top.
            Assert.True(l >= (2 * left) - 1 && r <= (2 * right) + 1 && t >= top && b < top + 24,
                $"{what} red ink ({l}, {t})-({r}, {b}) outside the tagged block [{2 * left}, {2 * right}]");
            Assert.True(Ink(frame, 0, top - 4, Width, top + 28, IsWhite).left >= 0, $"the {what} untagged text shows");
        }

        (int bl, int bt, int br, int bb) = Ink(frame, 0, 106, Width, 140, IsWhite);
        Assert.True(bl >= 0, "the bordered text shows");
        // The search box reaches 3 pixels beyond the white ink on each side, so blue elsewhere on
        // the screen does not count.
        Assert.True(Ink(frame, bl - 3, bt - 3, br + 4, bb + 4, IsBlue).left >= 0, "its border shows in blue");

        (int cl, _, int cr, _) = Ink(frame, 0, 146, Width, 178, IsWhite);
        // The right edge is inclusive, hence the + 1: ink from 200 to 279 has its middle at 240.
        // The expected 240 is twice 20 + 200 / 2, the middle of the layout's box.
        Assert.True(Math.Abs(((cl + cr + 1) / 2f) - 240) <= 1, $"the centred line spans [{cl}, {cr}]");

        // A negative left edge means that no matching pixel was found. The band surrounds y 190,
        // where the blinking line drawn at 95 would stand.
        Assert.True(Ink(frame, 0, 186, Width, 218, IsWhite).left < 0, "the blinking block is hidden");

        // Samples the middle of the 8 by 8 unit picture, 4 units in from its corner.
        Assert.True(IsLime(Rgb(frame, (int)(2 * (s.PictographX + 4)), 2 * (115 + 4))), "the pictograph shows after its letter");

        // The layout's offsets are relative to the point (120, 200) the balloon is drawn at; 2
        // more units land inside the 8-unit corner piece.
        int bx = 2 * (int)(120 + s.Balloon.Left + 2);
        int by = 2 * (int)(200 + s.Balloon.Top + 2);
        Assert.True(IsWhite(Rgb(frame, bx, by)), $"the balloon's frame shows at ({bx}, {by})");
        // The sample is 3 units into the 6-unit tail, whose left edge is expected 5 units left of
        // the anchor: x is 2 * 118 = 236.
        Assert.True(IsRed(Rgb(frame, 2 * (120 - 5 + 3), 2 * (int)(200 + s.Balloon.Top + s.Balloon.Height - 2))), "the tail shows");
        int tx = 2 * (int)(120 + s.Balloon.TextX);
        int ty = 2 * (int)(200 + s.Balloon.TextY);
        Assert.True(Ink(frame, tx, ty, tx + 80, ty + 24, IsShadow).left >= 0, "the text's shadow shows");
        Assert.True(Ink(frame, tx, ty, tx + 80, ty + 24, IsBlack).left >= 0, "the text shows");

        // The headless backend lays the same scene out alike: its text measures are the desktop's.
        FrameworkState.ResetAll();
        Scene? laidOut = null;
        var headless = new SceneWindowApplication(g => laidOut = DrawScene(g), 200f);
        using (var host = new TestHost(headless))
        {
            // A drawing that throws never sets laidOut, so the failure has to end the loop too.
            host.RunFramesUntil(() => Volatile.Read(ref laidOut) != null || headless.Failure != null);
        }

        // Comes before laidOut is used, so a failed drawing reports its exception rather than a
        // null reference.
        Assert.Null(headless.Failure);
        Scene h = laidOut!;
        Assert.Equal((s.RedLeft, s.RedRight, s.EnRedLeft, s.EnRedRight, s.PictographX), (h.RedLeft, h.RedRight, h.EnRedLeft, h.EnRedRight, h.PictographX));
        // Hidden, Size and Clip are left out of the comparison; Clip is an array, which a tuple
        // would compare by reference.
        Assert.Equal((s.Balloon.Left, s.Balloon.Top, s.Balloon.Width, s.Balloon.Height, s.Balloon.TextX, s.Balloon.TextY, s.Balloon.Tail),
            (h.Balloon.Left, h.Balloon.Top, h.Balloon.Width, h.Balloon.Height, h.Balloon.TextX, h.Balloon.TextY, h.Balloon.Tail));
    }

    /// <summary>
    /// Horizontal positions are in screen units from the left edge, while the balloon's Left, Top,
    /// TextX and TextY count from its anchor.
    /// </summary>
    internal sealed record Scene(float RedLeft, float RedRight, float EnRedLeft, float EnRedRight, float PictographX,
        (float Left, float Top, float Width, float Height, float TextX, float TextY, bool Tail, bool Hidden, int Size, float[] Clip) Balloon);

    private const int White = unchecked((int)0xFFFFFFFF);
    private const int TopLeft = GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP;

    /// <summary>
    /// Each array becomes one layer, and the layers are written in the order given.
    /// </summary>
    private static Seb Make(int frames, params SebSprite[][] layers)
    {
        var w = new SebWriter(1, frames);
        foreach (SebSprite[] l in layers)
        {
            w.AddLayer(l);
        }

        return new Seb(w.ToArray());
    }

    /// <summary>
    /// Point filtering keeps the colour flat when the image is enlarged, so a sample near an edge
    /// is not blended with its neighbour.
    /// </summary>
    private static Image Solid(int w, int h, int rgb) =>
        new([.. Enumerable.Repeat(rgb, w * h)], w, h, Image.Format.ARGB32, Image.Filter.Point);

    /// <summary>The scene in units of the 240-unit screen at scale 200; its images are made here, on the main thread.</summary>
    private static Scene DrawScene(GraphicsContext g)
    {
        g.Scale(200);
        TextLayout.Draw(g, "あい<co=FF0000>赤赤</co>う", 10, 10, White, TopLeft);
        // The widths of the untagged pieces give the tagged block's edges: it starts at 10 + jpA
        // and ends jpB later, which holds only if the tags themselves take no room.
        float jpA = g.StringWidthF("あい");
        float jpB = g.StringWidthF("赤赤");
        TextLayout.Draw(g, "Red <co=FF0000>apple</co> pie", 10, 30, White, TopLeft);
        float enA = g.StringWidthF("Red ");
        float enB = g.StringWidthF("apple");
        TextLayout.Draw(g, "<bo=0000FF>AB</bo>", 10, 55, White, TopLeft);

        var centred = new TextLayout(false, true) { color_ = White, anchor_ = GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_TOP };
        centred.SetSize(200, -1);
        // The word reads the same mirrored, so the middle of its ink is also the middle of the
        // line.
        centred.SetText("HOH");
        centred.Flush();
        centred.Draw(g, 20, 75);

        var blinking = new TextLayout(false, true) { color_ = White };
        blinking.SetText("<bl=1>XYZ");
        blinking.Flush();
        // One step takes the block into its hidden phase. The layout is new at each repaint, so
        // the phase is the same in whichever frame is captured.
        blinking.Frame();
        blinking.Draw(g, 10, 95);

        var leaf = Make(1, [SebSprite.Image(0, 0, 0, 0, 0, 0, 8, 8)]);
        leaf.Resource = new ResourceManager { img = [Solid(8, 8, 0x00FF00)] };
        // The name has to be registered before the text that refers to it is drawn.
        TextLayout.AddPictograph("leaf", leaf, 0, 1, 0, 0, 0, 100, false);
        TextLayout.Draw(g, "a<pic=leaf>b", 10, 115, White, TopLeft);
        float pictographX = 10 + g.StringWidthF("a");

        // The order matters: the sprites below pick their image by index, 0 for the white pieces
        // and 1 for the red tail.
        var images = new ResourceManager { img = [Solid(8, 8, 0xFFFFFF), Solid(6, 4, 0xFF0000)] };
        // Frames 0 to 8 are the white nine pieces, 8 units a side; frame 9 is a red tail 6 wide.
        Seb balloonSeb = Make(10, [.. Enumerable.Range(0, 10).Select(f => f == 9 ? SebSprite.Image(9, 1, 0, 0, 0, 0, 6, 4) : SebSprite.Image(f, 0, 0, 0, 0, 0, 8, 8))]);
        balloonSeb.Resource = images;
        var balloon = new Balloon("ABC", Balloon.COLOR_BLACK) { Seb = balloonSeb };
        balloon.Draw(g, 120, 200);
        // LastLayout is read only after the balloon has been drawn.
        return new Scene(10 + jpA, 10 + jpA + jpB, 10 + enA, 10 + enA + enB, pictographX, balloon.LastLayout);
    }

    /// <summary>
    /// The grey 128 background fails this and all the predicates below, so a match always comes
    /// from something drawn. The margins leave room for softened glyph edges.
    /// </summary>
    private static bool IsWhite((int R, int G, int B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool IsRed((int R, int G, int B) p) => p.R > 160 && p.G < 90 && p.B < 90;

    private static bool IsBlue((int R, int G, int B) p) => p.B > 200 && p.R < 60 && p.G < 60;

    private static bool IsLime((int R, int G, int B) p) => p.G > 200 && p.R < 60 && p.B < 60;

    private static bool IsBlack((int R, int G, int B) p) => p.R < 60 && p.G < 60 && p.B < 60;

    /// <summary>
    /// Accepts 149 to 195 in each channel, which keeps the shadow apart from both the grey
    /// background and IsWhite's range above 200.
    /// </summary>
    private static bool IsShadow((int R, int G, int B) p) =>
        Math.Abs(p.R - 0xAC) < 24 && Math.Abs(p.G - 0xAC) < 24 && Math.Abs(p.B - 0xAC) < 24;
}
