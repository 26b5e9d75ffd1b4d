using ContentBuilder;
using DuvizUrurary;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Desktop.Tests;

/// <summary>
/// Pictures of the built stock package drawn by the framework's own drawing over a magenta screen in the desktop
/// window at scale 100, and read back: the window as the dialogs draw it (the pieces meet without gaps, the frame fills
/// exactly the rectangle around the window, the title bar is a title line high, each bar exactly as wide as asked and
/// a label high); the payment notice holding its text in both styles; the spinner centred on its plate and the
/// auto-save mark centred across its own.
/// </summary>
[Trait("Category", "Window")]
public sealed class StockWindowWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 260;

    // A dialog of 200 × 76 at (40, 60), its buttons 93 wide at the dialog's places, a current bar on the screen.
    private const int Left = 40, Top = 60, W = 200, H = 76;
    private const int ButtonY = Top + H - 20, FirstButton = 44, SecondButton = 143, ButtonW = 93;
    private const int BarX = 40, BarY = 200, BarW = 150;

    private static readonly (int R, int G, int B) Screen = (255, 0, 255);

    public StockWindowWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_built_window_pieces_meet_and_fill_the_frame_the_title_and_the_bars()
    {
        ImageData frame = Run(g =>
        {
            DialogForm.DrawWindow(g, Left, Top, W, H);
            DialogForm.DrawButton(g, FirstButton, ButtonY, ButtonW, true, null);
            DialogForm.DrawButton(g, SecondButton, ButtonY, ButtonW, false, null);
            Duvizuru.Window?.DrawHorizontalLayer(g, BarX, BarY, BarW, 3, 0);
        });
        var shot = new Shot(frame);

        // The frame: 8 units around the window on every side, every pixel of a row and a column through it drawn.
        Covered(shot, Left - 8, Left + W + 8, "a row through the window", horizontal: true, y: Top + 40);
        Covered(shot, Top - 8, Top + H + 8, "a column through the window", horizontal: false, x: Left + 70);
        Assert.Equal((int)(StockPictures.WindowOutline >> 8), Rgb(shot[Left - 8, Top - 8]));
        Assert.Equal((int)(StockPictures.WindowOutline >> 8), Rgb(shot[Left + W + 7, Top + H + 7]));

        // The title bar: across the whole window and 21 rows high, outlined.
        Bar(shot, Left, Top, W, 21, "the title bar");

        // The buttons: each exactly 93 wide and 16 high, the selected one unlike the other; the current bar likewise.
        Bar(shot, FirstButton, ButtonY, ButtonW, 16, "the selected button");
        Bar(shot, SecondButton, ButtonY, ButtonW, 16, "the second button");
        Assert.True(shot[FirstButton + 40, ButtonY + 8] != shot[SecondButton + 40, ButtonY + 8], "the selected bar is its own colour");
        Bar(shot, BarX, BarY, BarW, 16, "the current bar");
        Assert.Equal(Screen, shot[BarX - 1, BarY + 8]);
        Assert.Equal(Screen, shot[BarX + BarW, BarY + 8]);
        Assert.Equal(Screen, shot[BarX + 20, BarY + 16]);
    }

    /// <summary>Every pixel from <paramref name="from"/> up to <paramref name="to"/> is drawn, the one on each side is the screen.</summary>
    private static void Covered(Shot shot, int from, int to, string what, bool horizontal, int x = 0, int y = 0)
    {
        (int R, int G, int B) At(int i) => horizontal ? shot[i, y] : shot[x, i];
        Assert.Equal(Screen, At(from - 1));
        Assert.Equal(Screen, At(to));
        for (int i = from; i < to; i++)
        {
            Assert.True(At(i) != Screen, $"{what}: a gap at {i}");
        }
    }

    /// <summary>
    /// An outlined bar over [x, x + width) and [y, y + height): drawn along its middle row, its outline on its first
    /// and last column and row, and not beyond them.
    /// </summary>
    private static void Bar(Shot shot, int x, int y, int width, int height, string what)
    {
        int outline = (int)(StockPictures.WindowOutline >> 8);
        int mx = x + (width / 2), my = y + (height / 2);
        for (int i = x; i < x + width; i++)
        {
            Assert.True(shot[i, my] != Screen, $"{what}: a gap at x {i}");
        }
        Assert.Equal((outline, outline), (Rgb(shot[x, my]), Rgb(shot[x + width - 1, my])));
        Assert.Equal((outline, outline), (Rgb(shot[mx, y]), Rgb(shot[mx, y + height - 1])));
        Assert.True(Rgb(shot[x - 1, my]) != outline && Rgb(shot[x + width, my]) != outline, $"{what} is {width} wide");
        Assert.True(Rgb(shot[mx, y - 1]) != outline && Rgb(shot[mx, y + height]) != outline, $"{what} is {height} high");
    }

    private static int Rgb((int R, int G, int B) c) => (c.R << 16) | (c.G << 8) | c.B;

    [WindowFact]
    public void The_built_payment_notice_holds_its_text_on_one_line_and_on_two()
    {
        const int Plain = 180;
        int[][] rects = new int[2][];
        ImageData frame = Run(g =>
        {
            (bool debug, int type) = (Config.DEBUG, Config.APPLI_TYPE);
            (Config.DEBUG, Config.APPLI_TYPE) = (true, Config.APPLITYPE_STEAM);
            try
            {
                for (int style = 0; style < 2; style++)
                {
                    rects[style] = [.. Duvizuru.CurrencyPolicy!.GetBoundingRect(2 * style).Select(v => (int)v)];
                    Duvizuru.DrawCurrencyPolicy(g, 40, 40 + (100 * style), style, 0);
                    // The same frame without its text, to tell the text from the picture.
                    Duvizuru.DrawSeb(g, Duvizuru.CURRENCY_POLICY, 2 * style, Plain, 40 + (100 * style));
                }
            }
            finally
            {
                (Config.DEBUG, Config.APPLI_TYPE) = (debug, type);
            }
        });
        var shot = new Shot(frame);
        for (int style = 0; style < 2; style++)
        {
            int top = 40 + (100 * style);
            (int w, int h) = (rects[style][2], rects[style][3]);
            Assert.True(40 + w < Plain, $"style {style}: the button is {w} wide");
            int inside = 0;
            for (int y = top - 10; y < top + h + 10; y++)
            {
                for (int x = 0; x < Plain; x++)
                {
                    bool onButton = x >= 40 && x < 40 + w && y >= top && y < top + h;
                    if (!onButton)
                    {
                        Assert.True(shot[x, y] == Screen, $"style {style}: the text spills out of the button at ({x}, {y})");
                    }
                    else if (shot[x, y] != shot[x - 40 + Plain, y])
                    {
                        inside++;
                    }
                }
            }
            Assert.True(inside > 20, $"style {style}: {inside} pixels of text");
        }
    }

    [WindowFact]
    public void The_built_spinner_stands_centred_on_its_plate_and_the_auto_save_mark_across_the_middle_of_its_own()
    {
        ImageData frame = Run(g =>
        {
            Duvizuru.DrawConnectingAnim(g, 100, 60, true);
            Duvizuru.SetAutoSavePosition(100, 150);
            Duvizuru.DrawAutoSaveAnim(g, true, false);
        });
        var shot = new Shot(frame);

        // The spinner and its plate, both about the point: what they cover is centred on (100, 60).
        (int left, int top, int right, int bottom) = WindowSupport.Ink(frame, 0, 0, Width, 120, c => c != Screen);
        Assert.True(left >= 0, "no spinner");
        Assert.InRange(left + right, 199, 201);
        Assert.InRange(top + bottom, 119, 121);

        // The auto-save mark: a 61-unit plate from 30 left of its point, the mark itself centred across it, at its top.
        (int R, int G, int B) plate = shot[72, 205];
        Assert.NotEqual(Screen, plate);
        (int markLeft, int markTop, int markRight, _) = WindowSupport.Ink(frame, 70, 150, 131, 170, c => c != plate);
        Assert.True(markLeft >= 0, "no auto-save mark");
        Assert.InRange(markLeft + markRight, 199, 201);
        Assert.InRange(markTop, 150, 152);
    }

    private static ImageData Run(Action<GraphicsContext> draw)
    {
        byte[] stock = new Builder(ContentSources(), RecordKey.GetBytes(), ContentBuilder.Program.DefaultSeed).Make()["duvizuru.dat"];
        var app = new SceneWindowApplication(draw, background: new Color32((byte)Screen.R, (byte)Screen.G, (byte)Screen.B, 255), create: () =>
        {
            var package = new ResourceManager();
            package.Load(stock, 3);
            Duvizuru.resource = package;
        });
        return FrameCapture.Run(app, "stock window", Width, Height, () => app.Failure);
    }

    /// <summary>The repository's content sources, found above the test assembly.</summary>
    private static string ContentSources()
    {
        for (string? folder = AppContext.BaseDirectory; folder != null; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(Path.Combine(folder, "content", "tables")))
            {
                return Path.Combine(folder, "content");
            }
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>The frame read top-down by (x, y) in pixels.</summary>
    private sealed class Shot(ImageData frame)
    {
        public (int R, int G, int B) this[int x, int y] => WindowSupport.Rgb(frame, x, y);
    }
}
