/*
 * Draws a small scene of sprites and shapes in the desktop window, captures one frame and compares
 * chosen pixels with the colours each drawing rule should give. The test calls Run, which hands
 * DrawScene to the window application and gets the frame back; DrawScene builds its animations
 * through Make and Fill. Sample coordinates in the test are tied to the positions in DrawScene, so
 * moving a sprite means moving its samples too.
 */
using DuvizUrurary;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Packer;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using Image = DuvizUrurary.Graphics.Image;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// A scene of sprite animations drawn through the screen context in the desktop window and read back at chosen
/// pixels over a grey 128 screen: an image sprite plain, mirrored by its frame number and with both mirror flags;
/// blend kinds 1 to 3; the three shapes; a nine-piece window; a three-piece bar; a clamped fill.
/// </summary>
[Trait("Category", "Window")]
public sealed class SebSceneWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;
    /// <summary>
    /// The drawing colours are packed ARGB; with the top alpha bit set the literal exceeds int's
    /// range, so the constant needs unchecked to compile.
    /// </summary>
    private const int White = unchecked((int)0xFFFFFFFF);
    private const int Green = unchecked((int)0xFF00FF00);
    private const int RedArgb = unchecked((int)0xFFFF0000);

    /// <summary>
    /// Expected colours are channel tuples because that is what Rgb reads back; Lime is the
    /// counterpart of the packed Green.
    /// </summary>
    private static readonly (int R, int G, int B) Red = (255, 0, 0);
    private static readonly (int R, int G, int B) Blue = (0, 0, 255);
    private static readonly (int R, int G, int B) Lime = (0, 255, 0);
    private static readonly (int R, int G, int B) Whites = (255, 255, 255);
    private static readonly (int R, int G, int B) Grey = (128, 128, 128);

    /// <summary>
    /// The framework's state is shared by the process, so it is reset before the test as well as
    /// after it.
    /// </summary>
    public SebSceneWindowTests()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void TheSceneShowsEachSpriteRuleInPixels()
    {
        ImageData frame = Run();

        // A 16 x 8 image, red on the left half and blue on the right.
        Is(Red, Rgb(frame, 22, 24), "plain sprite, left");
        Is(Blue, Rgb(frame, 33, 24), "plain sprite, right");
        // Drawn at x 80, the 16-wide image covers 64 to 79 instead of 80 to 95, so blue comes
        // first and 82 stays grey.
        Is(Blue, Rgb(frame, 66, 24), "mirrored by frame number, now on the left of its origin");
        Is(Red, Rgb(frame, 77, 24), "mirrored by frame number, right");
        Is(Grey, Rgb(frame, 82, 24), "right of the mirrored sprite's origin");
        // The flags turn the image within its own box: it still starts at 120, with its halves
        // swapped.
        Is(Blue, Rgb(frame, 122, 24), "both mirror flags, left");
        Is(Red, Rgb(frame, 133, 24), "both mirror flags, right");

        // White at alpha 128 adds 128 and leaves 127/255 of the grey, 63, giving 191; at alpha 64
        // the additive result is 192 and the subtractive one 64.
        Is(Shade(128 + (128 * 127 / 255)), Rgb(frame, 30, 70), "alpha blending with alpha 0x80");
        Is(Shade((255 * 64 / 255) + 128), Rgb(frame, 70, 70), "additive with alpha 0x40");
        Is(Shade(128 - 64), Rgb(frame, 110, 70), "subtractive with alpha 0x40");
        Is(Red, Rgb(frame, 150, 70), "a filled rectangle is opaque whatever its alpha");
        Is(Lime, Rgb(frame, 180, 60), "outline corner");
        Is(Grey, Rgb(frame, 190, 70), "inside the outline");
        Is(Blue, Rgb(frame, 225, 60), "line");

        // The window spans 20 to 84 by 120 to 176. Its 16-pixel corners keep their size, leaving
        // 32 by 24 for the middle pieces.
        Is(Whites, Rgb(frame, 22, 122), "window, top-left corner");
        Is(Lime, Rgb(frame, 45, 122), "window, top edge");
        Is(Lime, Rgb(frame, 22, 145), "window, left edge");
        Is(Red, Rgb(frame, 50, 150), "window, centre");
        Is(Lime, Rgb(frame, 80, 145), "window, right edge");
        Is(Whites, Rgb(frame, 82, 174), "window, bottom-right corner");
        Is(Grey, Rgb(frame, 86, 150), "right of the window");

        Is(Whites, Rgb(frame, 22, 205), "bar, first cap");
        Is(Lime, Rgb(frame, 50, 205), "bar, middle");
        Is(Whites, Rgb(frame, 82, 205), "bar, last cap");
        Is(Grey, Rgb(frame, 86, 205), "right of the bar");

        // The 16 x 8 sprite sits at 120, 200 in a 40 x 16 area: x from 136 to 159 repeats its blue
        // last column, y from 208 its last row, and 162 lies outside.
        Is(Red, Rgb(frame, 122, 204), "clamped fill, the sprite itself");
        Is(Blue, Rgb(frame, 150, 204), "clamped fill, the last column stretched right");
        Is(Red, Rgb(frame, 122, 212), "clamped fill, the last row stretched down");
        Is(Blue, Rgb(frame, 150, 212), "clamped fill, the corner texel");
        Is(Grey, Rgb(frame, 162, 212), "right of the clamped fill");
    }

    private static (int R, int G, int B) Shade(int v) => (v, v, v);

    private static ImageData Run()
    {
        var app = new SceneWindowApplication(DrawScene);
        // Failure is passed as a delegate so that it is read during the capture, not now, before
        // anything has been drawn.
        return FrameCapture.Run(app, "seb", Width, Height, () => app.Failure);
    }

    /// <summary>
    /// Each array becomes one layer, in argument order; the layers are written to bytes and parsed
    /// by Seb, so the scene also exercises the format's reader.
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

    private static SebSprite Fill(int x, int y, int w, int h, int colour, int blend = 0) =>
        SebSprite.Shape(0, Seb.TEXID_FRECT, x, y, w, h, colour, blend);

    /// <summary>The scene, in drawing units of one pixel; the image is made here, on the main thread.</summary>
    internal static void DrawScene(GraphicsContext g)
    {
        int[] rgb = new int[16 * 8];
        for (int i = 0; i < rgb.Length; i++)
        {
            // The remainder is the column: index 20 is column 4 of the second row and red, index
            // 24 is column 8 and blue.
            rgb[i] = i % 16 < 8 ? 0xFF0000 : 0x0000FF;
        }
        var package = new ResourceManager { img = [new Image(rgb, 16, 8, Image.Format.ARGB32, Image.Filter.Point)] };

        Seb sprite = Make(2, [SebSprite.Image(0, 0, 0, 0, 0, 0, 16, 8), SebSprite.Image(1, 0, 0, 0, 0, 0, 16, 8) with { ReverseU = true, ReverseV = true }]);
        // The image sprite needs its package before it is drawn; the other two animations hold
        // only shapes and get none.
        sprite.Resource = package;
        sprite.Draw(g, 20, 20, 0, -1);
        // Frame number 10000 shows frame 0 mirrored about its origin, while frame 1 below carries
        // the flags in its own sprite.
        sprite.Draw(g, 80, 20, 10000, -1);
        sprite.Draw(g, 120, 20, 1, -1);

        Seb shapes = Make(1,
            [Fill(20, 60, 20, 20, unchecked((int)0x80FFFFFF), 1)],
            [Fill(60, 60, 20, 20, unchecked((int)0x40FFFFFF), 2)],
            [Fill(100, 60, 20, 20, unchecked((int)0x40FFFFFF), 3)],
            [Fill(140, 60, 20, 20, unchecked((int)0x80FF0000))],
            [SebSprite.Shape(0, Seb.TEXID_RECT, 180, 60, 20, 20, Green)],
            [SebSprite.Shape(0, Seb.TEXID_LINE, 220, 60, 20, 0, unchecked((int)0xFF0000FF))]);
        shapes.Draw(g, 0, 0, 0, -1);

        // Nine layers go row by row from the top-left corner to the bottom-right. The bar reuses
        // the first three as cap, middle and cap, so reordering them breaks both drawings.
        Seb window = Make(1,
            [Fill(0, 0, 16, 16, White)], [Fill(0, 0, 8, 16, Green)], [Fill(0, 0, 16, 16, White)],
            [Fill(0, 16, 16, 8, Green)], [Fill(16, 16, 8, 8, RedArgb)], [Fill(0, 16, 16, 8, Green)],
            [Fill(0, 0, 16, 16, White)], [Fill(0, 0, 8, 16, Green)], [Fill(0, 0, 16, 16, White)]);
        window.DrawRectLayer(g, 20, 120, 64, 56, 0, 0);
        window.DrawHorizontalLayer(g, 20, 200, 64, 0, 0);

        sprite.DrawRectLayer(g, 120, 200, 40, 16, 0, 0, Seb.WrapModes.Clamp, Seb.WrapModes.Clamp);
    }

    /// <summary>
    /// Each channel may differ by up to 3, which absorbs rounding in blending: an expected 191
    /// accepts 188 to 194.
    /// </summary>
    private static void Is((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 3 && Math.Abs(want.G - got.G) <= 3 && Math.Abs(want.B - got.B) <= 3,
            $"{what}: {got}, not {want}");
}
