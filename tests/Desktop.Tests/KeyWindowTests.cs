/*
 * Drives a small game in a real window with xdotool and checks what reaches it: the confirm key's
 * pulse, a surface's touch events and the splash's pixels. KeyApplication runs the form stack in
 * each step, counts steps and confirm pulses, and records touches through a surface over its game
 * area. The tests run on their own thread beside the game's, so they share only volatile or
 * interlocked values and a concurrent queue, and wait on step counts. The splash tests replace the
 * system clock with a number they set, and read repaints at chosen times. Each run ends through
 * the Stop flag, which the game sees in its next step.
 */
using System.Globalization;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Rendering;
using TestSupport;
using Image = DuvizUrurary.Graphics.Image;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// Keys, the mouse and the splash through a real window under the X server: xdotool as the player, the form stack's
/// pre-update deciding the keys every step, and the splash's pixels as the window shows them.
/// </summary>
[Trait("Category", "Window")]
public sealed class KeyWindowTests : IDisposable
{
    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-keys-").FullName;
    /// <summary>
    /// Filled by the run's thread; the waits look at it so that a crashed game ends them early.
    /// </summary>
    private readonly List<Exception> failures_ = [];

    public KeyWindowTests()
    {
        FrameworkState.ResetAll();
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        Config.ENGINE_EDITOR = false;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void ReturnHeldPulsesSelectOnceAndTheLeftButtonReachesASurfaceRelativeToTheArea()
    {
        string title = "keys " + Guid.NewGuid().ToString("N")[..8];
        var app = new KeyApplication();
        // The window is 40 pixels taller than the game area of 480 by 560, so the area starts 20
        // pixels down and window y differs from area y.
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(app, DesktopWindow.Options(title, home_, 480, 600)), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            MovePointer(window, 100, 120);
            // Input is sent only once the game is stepping, so that the key is not pressed before
            // anything can read it.
            Wait.Until(() => app.Steps > 5 || failures_.Count > 0, "the game's steps");
            Assert.Empty(failures_);

            XTool.Run("keydown", "Return");
            // The key is held over several steps on purpose: a pulse must count once, not once a
            // step.
            WaitCount(() => app.Steps, 7, failures_, "steps with Return held");
            XTool.Run("keyup", "Return");
            WaitCount(() => app.Steps, 4, failures_, "steps after Return");
            Assert.Equal(1, app.Selects);

            XTool.Run("mousedown", "1");
            // The release waits until the press has arrived, so the two events come from separate
            // moments.
            Wait.Until(() => app.Surface.Events.Count >= 1, "the button's down");
            XTool.Run("mouseup", "1");
            Wait.Until(() => app.Surface.Events.Count >= 2, "the button's up");
            // The pointer is at (100, 120) in the window; less the 20-pixel margin this is (100,
            // 100) in the area. The leading 0 is the press and 1 the release.
            Assert.Equal(["0 100,100", "1 100,100"], app.Surface.Events.ToArray());
        }
        finally
        {
            // In the finally block, so that a failed assertion does not leave the game running.
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        // Checked again after the join, which also catches what went wrong while the run was
        // ending.
        Assert.Empty(failures_);
    }

    [WindowFact]
    public void AnInstantClickReachesASurfaceAsItsDownAndThenItsUpWhereItHappened()
    {
        string title = "click " + Guid.NewGuid().ToString("N")[..8];
        var app = new KeyApplication();
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(app, DesktopWindow.Options(title, home_, 480, 600)), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            MovePointer(window, 100, 120);
            Wait.Until(() => app.Steps > 5 || failures_.Count > 0, "the game's steps");
            Assert.Empty(failures_);

            // Press and release are sent with no wait for a step in between, unlike the held
            // button of the other test.
            XTool.Run("click", "1");
            Wait.Until(() => app.Surface.Events.Count >= 2 || failures_.Count > 0, "the click's down and up");
            // More steps are let through before the comparison, so that a surplus third event
            // would be noticed.
            WaitCount(() => app.Steps, 3, failures_, "steps after the click");
            Assert.Equal(["0 100,100", "1 100,100"], app.Surface.Events.ToArray());
        }
        finally
        {
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
    }

    [WindowFact]
    public void TheSplashShowsItsPictureAtHalfTheWidthOnItsBackgroundAndLeavesIt()
    {
        long now = 50_000_000;
        // The game's thread reads the clock while the test's thread sets it, hence the volatile
        // access on both sides.
        JSystem.SetClock(() => Volatile.Read(ref now));
        Image picture = Image.CreateImage(200, 100, Image.FORMAT_ARGB32, Image.FILTER_DEFAULT);
        picture.SetNativePixels(0, 0, 200, 100, Enumerable.Repeat(new Color32(255, 0, 0, 255), 200 * 100).ToArray());
        // Set before the run starts, so that the splash finds this picture when it first asks for
        // one.
        SplashScreen.PictureSource = () => picture;
        string title = "splash " + Guid.NewGuid().ToString("N")[..8];
        var app = new KeyApplication { KeepSplash = true };
        var capture = new RepaintCapture(app);
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(capture, DesktopWindow.Options(title, home_, 480, 560)), failures_);
        try
        {
            ImageData At(long t)
            {
                // The time is moved first and a repaint taken afterwards, so that the returned
                // image belongs to time t.
                Volatile.Write(ref now, 50_000_000 + t);
                return capture.Next(failures_);
            }

            ImageData first = At(0);
            // At time 0 the centre still shows the plain background, with nothing of the picture.
            Assert.Equal((41, 49, 57), Rgb(first, 240, 280));

            ImageData shown = At(1000);
            Assert.Equal((255, 0, 0), Rgb(shown, 240, 280));
            // The 200 by 100 picture is drawn 240 wide and 120 high about (240, 280), so it covers
            // x 120 to 359 and y 220 to 339. This point and the next lie just inside opposite
            // corners; the four after them lie just outside each side.
            Assert.Equal((255, 0, 0), Rgb(shown, 121, 221));
            Assert.Equal((255, 0, 0), Rgb(shown, 358, 338));
            Assert.Equal((41, 49, 57), Rgb(shown, 118, 280));
            Assert.Equal((41, 49, 57), Rgb(shown, 361, 280));
            Assert.Equal((41, 49, 57), Rgb(shown, 240, 218));
            Assert.Equal((41, 49, 57), Rgb(shown, 240, 341));
            Assert.Equal((41, 49, 57), Rgb(shown, 0, 0));

            // The clock goes back here. The splash's look follows the time given, and at 200 and
            // at 2600 the centre is expected to be background.
            Assert.Equal((41, 49, 57), Rgb(At(200), 240, 280));
            Assert.Equal((41, 49, 57), Rgb(At(2600), 240, 280));
            At(3100);
            Wait.Until(() => IApplication.Splash == null, "the splash's end");
        }
        finally
        {
            // Past the splash's end, so that the game's step runs and can stop the run.
            Volatile.Write(ref now, 60_000_000);
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
    }

    [WindowFact]
    public void By_default_the_splash_shows_the_built_stock_package_s_splash_sprite()
    {
        long now = 50_000_000;
        JSystem.SetClock(() => Volatile.Read(ref now));
        string title = "stock splash " + Guid.NewGuid().ToString("N")[..8];
        var app = new KeyApplication { KeepSplash = true, ReadsPackagedArchives = true };
        var capture = new RepaintCapture(app);
        DesktopOptions options = DesktopWindow.Options(title, home_, 480, 560) with { PackagedResourcesPath = ExecutableFolder.Resources };
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(capture, options), failures_);
        try
        {
            // This repaint at the starting time is not examined; the pixels compared come from the
            // one taken 1000 later.
            capture.Next(failures_);
            Volatile.Write(ref now, 50_000_000 + 1000);
            ImageData shown = capture.Next(failures_);
            // The splash holds back the main thread's queue, through which the picture's pixels are read.
            Volatile.Write(ref now, 50_000_000 + 3100);
            Wait.Until(() => IApplication.Splash == null || failures_.Count > 0, "the splash's end");

            // The picture the splash was given, and where it stands: half the area's width, centred.
            Image picture = SplashScreen.PictureSource() ?? throw new Xunit.Sdk.XunitException("the stock package gave no splash picture");
            int w = picture.Width;
            int h = picture.Height;
            Color32[] pixels = picture.GetNativePixels(0, 0, w, h)!;
            // The pixel array starts with the bottom row, while y here counts from the top: with h
            // = 100, y = 0 reads row 99.
            Color32 Pixel(int x, int y) => pixels[((h - 1 - y) * w) + x];
            // 240 is half the area's width. A picture 200 wide and 100 high would get scale 1.2
            // and top 280 - 60 = 220.
            float scale = 240f / w;
            float top = 280 - (h * scale / 2);

            // Wherever the picture is one colour around a pixel, the window shows that colour there (or the
            // background where the picture is clear).
            int opaque = 0, clear = 0;
            // Starting at 1 and stopping before the last row keeps the 3 by 3 neighbourhood read
            // by Uniform inside the picture.
            for (int y = 1; y < h - 1; y += 2)
            {
                for (int x = 1; x < w - 1; x += 2)
                {
                    Color32 c = Pixel(x, y);
                    // Half-transparent pixels would show a blend, and pixels at a colour edge may
                    // be mixed by scaling, so neither has one exact expected colour.
                    if ((c.A != 0 && c.A != 255) || !Uniform(Pixel, x, y))
                    {
                        continue;
                    }
                    (int R, int G, int B) want = c.A == 0 ? (41, 49, 57) : (c.R, c.G, c.B);
                    (int R, int G, int B) seen = Rgb(shown, (int)(120 + ((x + 0.5f) * scale)), (int)(top + ((y + 0.5f) * scale)));
                    Assert.True(Near(want, seen), $"picture pixel ({x}, {y}) is {want}, the window shows {seen}");
                    _ = c.A == 0 ? clear++ : opaque++;
                }
            }
            // Without these minimums the loop could skip every pixel and the test would pass with
            // nothing compared.
            Assert.True(opaque > 100 && clear > 10, $"{opaque} opaque and {clear} clear places compared");
            // The picture begins at x = 120, so 100 is background to its left.
            Assert.Equal((41, 49, 57), Rgb(shown, 100, 280));
        }
        finally
        {
            Volatile.Write(ref now, 60_000_000);
            app.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
    }

    /// <summary>
    /// True when the pixel and its eight neighbours are equal in colour and alpha. The caller must
    /// keep x and y at least one pixel from the border.
    /// </summary>
    private static bool Uniform(Func<int, int, Color32> pixel, int x, int y)
    {
        Color32 c = pixel(x, y);
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (pixel(x + dx, y + dy) != c)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Allows a difference of 3 in each channel, for rounding in scaling and drawing.
    /// </summary>
    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    /// <summary>
    /// A game of one idle form whose step runs the form stack (which decides the keys) and counts the confirm
    /// pulses, with a surface over the whole game area; the desktop edition's viewport of 240 by 280.
    /// </summary>
    private sealed class KeyApplication : IApplication
    {
        private readonly FormManagerBase forms_ = new();
        /// <summary>
        /// Written on the game's thread and read from the test's, so both counters go through
        /// Interlocked and Volatile.
        /// </summary>
        private int steps_;
        private int selects_;

        public KeyApplication()
        {
            // The form stack gets its one idle form before Init hands this application over, so
            // GetFormManager does not return an empty stack.
            forms_.Push(new FormBase());
            Init(this);
        }

        public RecordingSurface Surface { get; } = new();

        public int Steps => Volatile.Read(ref steps_);

        public int Selects => Volatile.Read(ref selects_);

        /// <summary>
        /// Set by the test's thread and read at the start of each step, so it has no effect while
        /// steps are held back.
        /// </summary>
        public volatile bool Stop;

        public override FormManagerBase? GetFormManager() => forms_;

        protected override Type? FindConfigType() => null;

        protected override IEnumerable<Type> GetModuleTypes() => [];

        /// <summary>Whether the packaged archives beside the program are read, unscrambled as the game's start-up sets it up.</summary>
        public bool ReadsPackagedArchives { get; init; }

        protected override void OnCreate()
        {
            if (ReadsPackagedArchives)
            {
                // Done before anything else in OnCreate, so that reads made after this point
                // already find the archives set up.
                RecordKey.Use();
                AssetReader.SetSecurity(null, true);
            }
            SetViewport(240, 280);
            var surfaces = new Surfaces();
            // Twice the viewport's 240 by 280: the surface covers the area in window pixels, the
            // same measure as the recorded touches.
            Surface.SetSize(480, 560);
            surfaces.Add(Surface);
            Canvas.GetInstance().SetSurfaceManager(surfaces);
        }

        /// <summary>Whether the desktop edition's splash stays; without it the game's steps run from the start.</summary>
        public bool KeepSplash { get; init; }

        protected override void OnStart()
        {
            if (!KeepSplash)
            {
                // Happens at the start, so tests of keys and clicks do not have to wait for the
                // splash to pass.
                Splash = null;
            }
        }

        protected override void OnUpdate()
        {
            if (Stop)
            {
                Engine?.Quit();
                // Leaves before the stack runs, so a stopping game neither decides keys nor counts
                // a step.
                return;
            }
            // Must come before the key check, because this call decides the keys for the step.
            forms_.Execute();
            if (Canvas.GetInstance().CheckKeyPulse(Canvas.KEY_SELECT))
            {
                Interlocked.Increment(ref selects_);
            }
            // Counted last, so a test that sees the new step count also sees any confirm pulse of
            // that step.
            Interlocked.Increment(ref steps_);
        }

        /// <summary>The stack's share of the repaint: the stepped form goes back to pre-update for the next step.</summary>
        protected override void OnDraw() => forms_.OnDraw();
    }

    private sealed class Surfaces : SurfaceManagerBase
    {
        public void Add(SurfaceBase surface) => surfaceList_.Add(surface);
    }

    /// <summary>A surface that keeps the action and the first pointer of every event it receives.</summary>
    private sealed class RecordingSurface : SurfaceBase
    {
        /// <summary>
        /// A concurrent queue, since the game adds events while the test polls the count.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Events { get; } = new();

        public override void OnReceiveTouchEvent(MotionEvent evt)
        {
            base.OnReceiveTouchEvent(evt);
            // The invariant culture keeps the text the same on every machine, for example "0
            // 100,100" for a press at (100, 100).
            Events.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{evt.action} {evt.pointerPos[0]},{evt.pointerPos[1]}"));
        }
    }
}
