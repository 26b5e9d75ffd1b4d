/*
 * Checks image drawing by comparing window pixels with values worked out from a known pattern, and
 * by comparing the window's draw submissions with those of the headless backend. ImageCheckForm
 * builds its fixtures in Init and draws one fixed scene. CheckWatch wraps the application, pushes
 * the form once a form manager exists, and after three completed draws stores a repaint's
 * submissions and image, signals Captured and quits. Run starts all this on another thread, waits
 * for the signal and then for the run's end before it hands out the results. Scene positions are
 * in units of two pixels, so expected positions in the tests are doubled.
 */
using DuvizUrurary;
using DuvizUrurary.Graphics;
using Engine.Desktop;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The check form of image drawing pushed on the framework's stand-in application, drawn through its game view in
/// a 480 by 560 window at scale 200 and read back pixel by pixel.
/// </summary>
[Trait("Category", "Window")]
public sealed class ImageCheckWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    public ImageCheckWindowTests() => FrameworkState.ResetAll();

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void The_check_form_shows_every_source_pixel_where_the_rules_put_it()
    {
        (ImageData frame, ImageCheckForm form) = Run();
        // Checked before the pixels, so that an exception in the drawing is reported itself and
        // not as a wrong colour.
        Assert.Null(form.Failure);

        // A 32 × 32 image of standard size 16 at (0, 0): 16 units, 32 pixels, each source pixel once.
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // At (5, 3), for example, the pattern gives (115, 111, 88).
                Same(ImageCheckForm.Pattern(x, y), Rgb(frame, x, y), $"standard-size image at ({x}, {y})");
            }
        }

        // The image clip (10, 0, 5, NaN) over a 20-wide image at (0, 20): source columns 10..14, two pixels each;
        // flipped horizontally at (0, 30) the window shows columns 9..5.
        for (int k = 0; k < 5; k++)
        {
            for (int dx = 0; dx < 2; dx++)
            {
                // With k = 2 this is source column 12 at pixels 24 and 25. Row 41 is the second
                // pixel row of unit 20, the top of the strip.
                Same(ImageCheckForm.Pattern(10 + k, 0), Rgb(frame, 20 + (2 * k) + dx, 41), $"clipped column {10 + k}");
                // Mirroring a 20-wide image puts column c at 19 - c, so the window that showed 10
                // to 14 shows 9 to 5; k = 2 gives column 7.
                Same(ImageCheckForm.Pattern(9 - k, 0), Rgb(frame, 20 + (2 * k) + dx, 61), $"flipped clipped column {9 - k}");
            }
        }

        // The clipped part covers units 10 to 14, pixels 20 to 29. Pixel 18 lies in unit 9 and
        // pixel 31 in unit 15, so both must be background.
        Same((0, 0, 0), Rgb(frame, 18, 41), "left of the clip");
        Same((0, 0, 0), Rgb(frame, 31, 41), "right of the clip");

        // The atlased image (0, 80) and the block-split image (40, 80) show their sources' pixels, one unit each
        // source pixel; the grayscale draw (80, 80) shows their mean.
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                (int R, int G, int B) src = ImageCheckForm.Pattern(x, y);
                // Adding 1 reads the second pixel of the unit: source pixel (3, 2) is looked for
                // at (7, 165).
                Same(src, Rgb(frame, (2 * x) + 1, 160 + (2 * y) + 1), $"atlased pixel ({x}, {y})");
                Same(src, Rgb(frame, 80 + (2 * x) + 1, 160 + (2 * y) + 1), $"block-split pixel ({x}, {y})");
                // Integer division drops the fraction, which the tolerance of Same covers.
                // Pattern(3, 2) is (69, 74, 55), with mean 66.
                int mean = (src.R + src.G + src.B) / 3;
                Same((mean, mean, mean), Rgb(frame, 160 + (2 * x) + 1, 160 + (2 * y) + 1), $"grayscale pixel ({x}, {y})");
            }
        }
    }

    [WindowFact]
    public void Repeats_sectors_and_welded_tiles_show_where_the_rules_put_them()
    {
        (ImageData frame, ImageCheckForm form) = Run();
        Assert.Null(form.Failure);

        // DrawImageRepeat(…, 0, 0, 64, 32) of a 32 × 32 image at (0, 100): the image twice side by side.
        for (int y = 0; y < 32; y += 3)
        {
            // Every third unit is sampled. As 32 is not a multiple of 3, the second copy is
            // checked at other source columns (1, 4, up to 31) than the first (0, 3, up to 30).
            for (int x = 0; x < 64; x += 3)
            {
                Same(ImageCheckForm.Pattern(x % 32, y), Rgb(frame, (2 * x) + 1, 200 + (2 * y) + 1), $"repeat at ({x}, {y})");
            }
        }

        // Sectors of a 16 × 16 image: the upper-right quarter (at 140 and 200), the whole (160), nothing (180).
        foreach (int left in new[] { 140, 200 })
        {
            // One point stands for each quarter, 4 or 12 units in from the image's corner. For
            // left = 140 this one is unit (152, 104), pixel (305, 209).
            Same(ImageCheckForm.Pattern(12, 4), Rgb(frame, (2 * (left + 12)) + 1, 200 + 9), $"upper right of the sector at {left}");
            Same((0, 0, 0), Rgb(frame, (2 * (left + 4)) + 1, 200 + 9), $"upper left of the sector at {left}");
            Same((0, 0, 0), Rgb(frame, (2 * (left + 4)) + 1, 200 + 25), $"lower left of the sector at {left}");
            Same((0, 0, 0), Rgb(frame, (2 * (left + 12)) + 1, 200 + 25), $"lower right of the sector at {left}");
        }

        foreach ((int x, int y) in new[] { (4, 4), (12, 4), (4, 12), (12, 12) })
        {
            Same(ImageCheckForm.Pattern(x, y), Rgb(frame, (2 * (160 + x)) + 1, 200 + (2 * y) + 1), $"full turn at ({x}, {y})");
            // A sweep of 0.05 degrees must leave all four sampled points untouched.
            Same((0, 0, 0), Rgb(frame, (2 * (180 + x)) + 1, 200 + (2 * y) + 1), $"tiny sweep at ({x}, {y})");
        }

        // The 2 × 2 white tiles turned 30 degrees: no background along the edges the tiles share.
        (float cx, float cy) = ImageCheckForm.FillCentre;
        float cos = MathF.Cos(MathF.PI / 6);
        float sin = MathF.Sin(MathF.PI / 6);
        // The block reaches 16 units from its centre each way; stopping at 15.5 keeps the samples
        // off its outer edges, where background is expected.
        for (float t = -15.5f; t <= 15.5f; t += 0.5f)
        {
            // Before the turn, (0, t) runs down the vertical edge shared by the tiles and (t, 0)
            // along the horizontal one.
            foreach ((float dx, float dy) in new[] { (0f, t), (t, 0f) })
            {
                float x = cx + (cos * dx) - (sin * dy);
                float y = cy + (sin * dx) + (cos * dy);
                // The point is turned by 30 degrees about the centre and then doubled into pixels:
                // (9.5, 0) becomes about (84.23, 220.75) in units, pixel (168, 441).
                Same((255, 255, 255), Rgb(frame, (int)(2 * x), (int)(2 * y)), $"shared edge at ({dx}, {dy})");
            }
        }
    }

    [WindowFact]
    public void The_same_run_on_the_headless_backend_records_the_same_submissions()
    {
        (_, ImageCheckForm windowForm, RenderCommand[]? window) = Run(record: true);
        Assert.Null(windowForm.Failure);
        Assert.NotNull(window);

        // The static state left by the window run is cleared before a second application is
        // created.
        FrameworkState.ResetAll();
        var form = new ImageCheckForm();
        var watch = new CheckWatch(DesktopApplication.Create(), form);
        using (var host = new TestSupport.TestHost(watch, new Engine.Headless.HeadlessOptions { Width = Width, Height = Height }))
        {
            host.RunFramesUntil(() => watch.Captured.IsSet);
        }

        Assert.Null(form.Failure);
        AssertSameSubmissions(window!, watch.Submissions!);
    }

    private static (ImageData Frame, ImageCheckForm Form) Run()
    {
        (ImageData frame, ImageCheckForm form, _) = Run(record: false);
        return (frame, form);
    }

    private static (ImageData Frame, ImageCheckForm Form, RenderCommand[]? Submissions) Run(bool record)
    {
        // A folder of its own for each run, deleted in the finally block even when an assertion
        // fails.
        string home = Directory.CreateTempSubdirectory("fightingclub-imagecheck-").FullName;
        try
        {
            DesktopApplication app = DesktopApplication.Create();
            var form = new ImageCheckForm();
            var watch = new CheckWatch(app, form);
            var failures = new List<Exception>();
            // The random suffix tells this window from those of other runs.
            string title = "image check " + Guid.NewGuid().ToString("N")[..8];
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(watch, DesktopWindow.Options(title, home, Width, Height) with { RecordRendering = record }), failures);
            // The signal comes from the run's thread. If it does not come in time, the failures
            // gathered so far go into the message.
            Assert.True(watch.Captured.Wait(DesktopWindow.Patience), $"the check form was not drawn: {string.Join("\n", failures)}");
            // Joining before the results are read also gives time for failures during shutdown to
            // reach the list.
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
            Assert.Empty(failures);
            ImageData frame = watch.Image!;
            Assert.Equal((Width, Height), (frame.Width, frame.Height));
            return (frame, form, watch.Submissions);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Each channel may be off by 2, which leaves room for rounding but not for a neighbouring
    /// source pixel, whose red or green differs by at least 23.
    /// </summary>
    private static void Same((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 2 && Math.Abs(want.G - got.G) <= 2 && Math.Abs(want.B - got.B) <= 2,
            $"{what}: {got}, not {want}");


    /// <summary>Pushes the check form once the application exists and reads the frame back after it drew a few times.</summary>
    private sealed class CheckWatch(IEngineComponent inner, ImageCheckForm form) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        /// <summary>
        /// Makes the push happen once, although Frame runs again and again.
        /// </summary>
        private bool pushed_;

        /// <summary>
        /// Set only after Submissions and Image are filled, so whoever waits on it finds both in
        /// place.
        /// </summary>
        public ManualResetEventSlim Captured { get; } = new();

        public ImageData? Image { get; private set; }

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        /// <summary>The start-up splash is left out: the form draws from the first frames on either backend.</summary>
        public override void Launch()
        {
            base.Launch();
            // Cleared after the base call, so that a splash set during the launch is removed too.
            DuvizUrurary.App.IApplication.Splash = null;
        }

        public override void Frame()
        {
            // The application or its form manager may not exist in the first frames; the push is
            // then tried again in the next one.
            if (!pushed_ && DuvizUrurary.App.IApplication.GetCurrentApp()?.GetFormManager() is { } forms)
            {
                pushed_ = true;
                forms.Push(form);
            }

            base.Frame();
        }

        /// <summary>What the renderer was given in the captured repaint.</summary>
        public RenderCommand[]? Submissions { get; private set; }

        private IReadOnlyList<RenderCommand>? Commands => WindowSupport.Commands(engine_);

        public override void GuiEvent(GuiEvent e)
        {
            // Marks where this event's commands begin: with 120 before and 150 after, the last 30
            // are the repaint's own.
            int from = Commands?.Count ?? 0;
            base.GuiEvent(e);
            // Later repaints are ignored once one is captured, so the results do not change while
            // the run is ending.
            if (e.Type == GuiEventType.Repaint && !Captured.IsSet && engine_ != null && form.Draws >= 3)
            {
                Submissions = Commands is { } commands ? [.. commands.Skip(from)] : null;
                Image = engine_.Renderer.CaptureFrame();
                Captured.Set();
                engine_.Quit();
            }
        }
    }
}

/// <summary>The scene of image drawing, in units of two pixels at scale 200.</summary>
internal sealed class ImageCheckForm : DuvizUrurary.Form.FormBase
{
    private Image? standard_;
    private Image? strip_;
    private Image? atlased_;
    private Image? blocks_;
    private Image? gray_;
    private Image? tile_;
    private Image? square_;
    private Image? wipe_;

    /// <summary>The centre of the rotated 2 × 2 block of 16-unit tiles.</summary>
    public static readonly (float X, float Y) FillCentre = (76, 216);

    /// <summary>
    /// Raised as the last step of Draw, so a draw that throws is not counted.
    /// </summary>
    public int Draws { get; private set; }

    public Exception? Failure { get; private set; }

    /// <summary>The colour of source pixel (x, y) of every fixture.</summary>
    public static (int R, int G, int B) Pattern(int x, int y) => ((x * 23) % 256, (y * 37) % 256, ((x + y) * 11) % 256);

    private static int Argb(int x, int y)
    {
        (int r, int g, int b) = Pattern(x, y);
        // The opaque alpha does not fit a positive int, hence unchecked. Pattern(1, 1) = (23, 37,
        // 22) becomes 0xFF172516.
        return unchecked((int)0xFF000000) | (r << 16) | (g << 8) | b;
    }

    private static Image Fixture(int width, int height)
    {
        Image image = Image.CreateImage(width, height, Image.Format.ARGB32, Image.Filter.Point);
        var pixels = new int[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows follow one another without gaps: at width 16, pixel (3, 2) has index 35.
                pixels[(y * width) + x] = Argb(x, y);
            }
        }

        image.SetARGBPixels(0, 0, width, height, pixels, 0);
        return image;
    }

    public override bool Init()
    {
        standard_ = Fixture(32, 32);
        // 32 source pixels now fill 16 units, which at scale 200 is one window pixel for each
        // source pixel.
        standard_.SetStandardResolution(16, 16);
        strip_ = Fixture(20, 4);
        ImageAtlasManager.GetInstance().CreateImageAtlas(0, 64, 64, Image.Format.ARGB32, Image.Filter.Point);
        atlased_ = Fixture(16, 8);
        ImageAtlasManager.GetInstance().ImageToAtlas(0, atlased_);

        // Two 8 × 8 blocks drawn from columns 0..7 and 8..15 of one source.
        Image source = Fixture(16, 8);
        blocks_ = new Image();
        blocks_.LoadOptimize([8, 8, 2, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 8, 0, 8,
            1, 0, 0, 0, 0, 0, 0, 0, 8, 0, 0, 0, 8, 0, 8], [source]);
        gray_ = Fixture(16, 8);
        tile_ = Fixture(32, 32);
        wipe_ = Fixture(16, 16);
        square_ = Image.CreateImage(16, 16, Image.Format.ARGB32, Image.Filter.Point);
        // -1 has all bits set, which is opaque white in ARGB; 256 is 16 times 16 pixels.
        square_.SetARGBPixels(0, 0, 16, 16, [.. Enumerable.Repeat(-1, 256)], 0);
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
        try
        {
            g.DrawImage(standard_, 0, 0);

            g.SetImageClip(10, 0, 5, float.NaN);
            g.DrawImage(strip_, 0, 20);
            g.SetFlipMode(GraphicsContext.FLIP_HORIZONTAL);
            g.DrawImage(strip_, 0, 30);
            // Flip, clip and blend mode are state of the graphics object, so each is put back
            // before the next draw that must not have it.
            g.SetFlipMode(GraphicsContext.FLIP_NONE);
            g.ClearImageClip();

            g.DrawImage(atlased_, 0, 80);
            g.DrawImage(blocks_, 40, 80);
            g.SetBlendMode(GraphicsContext.BLEND_GRAYSCALE, 0);
            g.DrawImage(gray_, 80, 80);
            g.SetBlendMode(GraphicsContext.BLEND_NONE, 0);

            g.DrawImageRepeat(tile_, 0, 100, 0, 0, 64, 32);
            g.DrawImageArc(wipe_, 140, 100, 0, 90);
            g.DrawImageArc(wipe_, 160, 100, 0, 360);
            g.DrawImageArc(wipe_, 180, 100, 0, 0.05f);
            // Sweeping back by 90 from 90 covers the same quarter as the first arc, so the test
            // expects the same pixels at 140 and 200.
            g.DrawImageArc(wipe_, 200, 100, 90, -90);

            // The block turns about its centre: a local system there, the tiles placed around it.
            g.PushMatrix(Matrix.RotateTemporary(30, 0, 0));
            // Local copies, because BeginLocalCoordination takes them by reference and may change
            // them; the tiles are placed from the values it leaves.
            float cx = FillCentre.X;
            float cy = FillCentre.Y;
            g.BeginLocalCoordination(ref cx, ref cy);
            g.BeginFill();
            for (int i = 0; i < 4; i++)
            {
                // The tiles' corners lie at (-16, -16), (0, -16), (-16, 0) and (0, 0) from the
                // centre, so all four meet there.
                g.DrawImage(square_, cx - 16 + (i % 2 * 16), cy - 16 + (i / 2 * 16));
            }

            g.EndFill();
            g.EndLocalCoordination();
            g.PopMatrix();
            Draws++;
        }
        catch (Exception e)
        {
            // The first exception is kept for the test and then rethrown, so the framework sees it
            // as well.
            Failure ??= e;
            throw;
        }
    }
}
