using System.Collections.Concurrent;
using System.Numerics;
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Media;
using Engine.Rendering;
using Game;
using Game.Form;
using Game.View;
using Packer;
using TestSupport;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The surface set of the running game on the desktop's 480 × 560 area, the pad, the top bar and the soft-key
/// buttons, and the developer panel: a check form on the game's form stack sets the soft labels, draws the top bar
/// and its soft-key buttons ("戻る" left, "決定" right) and notes its soft keys. The player's script runs in the window
/// under the virtual screen (xdotool as the hand, pixels read back) and on the headless backend, with the same keys
/// and last frame. The clock moves 50 ms a frame; the packages and "system.dat" are made here.
/// </summary>
[Trait("Category", "Window")]
public sealed class PadWindowTests : IDisposable
{
    private const int Width = 480;
    private const int Height = 560;

    private static readonly Color32 Keypad1 = new(200, 0, 0, 255);
    private static readonly Color32 Keypad2 = new(0, 160, 0, 255);
    private const int Bar = unchecked((int)0xFF969696);
    private const int Button = unchecked((int)0xFF0000C8);

    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-pad-").FullName;
    private readonly List<Exception> failures_ = [];

    public PadWindowTests() => Reset();

    public void Dispose()
    {
        Reset();
        BootForm.holdLoader_ = false;
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
        // The checked form stands over the boot screen, whose loader is held so that nothing comes over the form.
        BootForm.holdLoader_ = true;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
    }

    private static readonly string[] ExpectedKeys = ["SOFT2", "SOFT2"];

    [WindowFact]
    public void The_pad_soft_keys_and_developer_panel_answer_the_mouse_in_the_window_as_on_the_headless_backend()
    {
        string resources = Resources();
        RenderCommand[] window = InWindow(resources, out string[] windowKeys);
        Reset();
        RenderCommand[] headless = Headless(resources, out string[] headlessKeys);
        Assert.Equal(ExpectedKeys, windowKeys);
        Assert.Equal(windowKeys, headlessKeys);
        Assert.Contains(window, c => c.VertexCount > 0);
        AssertSameSubmissions(window, headless);
    }

    [Fact]
    public void The_players_script_on_the_headless_backend_gives_the_soft_keys_and_panel_modes_it_should()
    {
        Headless(Resources(), out string[] keys);
        Assert.Equal(ExpectedKeys, keys);
    }

    /// <summary>A packaged resources folder whose "system.dat" holds the view's and the pad's pictures in flat colours.</summary>
    private string Resources()
    {
        string folder = Directory.CreateDirectory(Path.Combine(home_, "resources-" + Guid.NewGuid().ToString("N")[..6])).FullName;
        var codec = new RaylibImageCodec();
        byte[] Flat(int w, int h, Color32 colour)
        {
            var data = new ImageData(w, h);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    data.SetPixel(x, y, colour);
                }
            }
            return codec.EncodePng(data);
        }
        var system = new ArchiveBuilder()
            .Add("buttoneffect.png", Flat(128, 113, new Color32(250, 250, 0, 255)))
            .Add("notes.png", Flat(63, 22, new Color32(0, 250, 250, 255)))
            .Add("keypad01.png", Flat(512, 256, Keypad1))
            .Add("keypad02.png", Flat(512, 256, Keypad2))
            .Add("battery.png", Flat(128, 64, new Color32(250, 250, 250, 255)));
        new PackagedResources(folder, "", RecordKey.GetBytes(), true, false).WriteFile("system.dat", system.ToArray());
        return folder;
    }

    private RenderCommand[] InWindow(string resources, out string[] keys)
    {
        string title = "pad " + Guid.NewGuid().ToString("N")[..8];
        var form = new CheckForm();
        var game = new CheckGame(form);
        var capture = new RepaintCapture(game);
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(capture, DesktopWindow.Options(title, home_, Width, Height) with
        {
            RecordRendering = true,
            PackagedResourcesPath = resources,
        }), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            MovePointer(window, 1, 1);
            Wait.Until(() => form.Steps > 5 || failures_.Count > 0, "the check form's steps");
            Assert.Empty(failures_);
            var run = new WindowRun(game, capture, window, failures_);
            keys = Play(run, form, game);
            return run.Settled();
        }
        finally
        {
            game.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
    }

    private RenderCommand[] Headless(string resources, out string[] keys)
    {
        var form = new CheckForm();
        var game = new CheckGame(form);
        var capture = new RepaintCapture(game);
        var options = new Engine.Headless.HeadlessOptions
        {
            Width = Width,
            Height = Height,
            FolderRoot = Directory.CreateDirectory(Path.Combine(home_, "headless-" + Guid.NewGuid().ToString("N")[..6])).FullName,
            PackagedResourcesPath = resources,
        };
        using var host = new TestHost(capture, options);
        host.RunFramesUntil(() => form.Steps > 5);
        var run = new HeadlessRun(game, capture, host);
        keys = Play(run, form, game);
        return run.Settled();
    }

    /// <summary>The script, each step checked on the game's state and, in the window, on its pixels (game units, 2 pixels each).</summary>
    private static string[] Play(Run run, CheckForm form, CheckGame game)
    {
        // The surface set of the desktop area: the view over the whole area at scale 200, the pad the same at 150,
        // the banner strip under the area with no height; the pad in its desktop mode registers nothing.
        Assert.Equal(((0, 0, 480, 560), 200f), game.ViewBox);
        Assert.Equal(((0, 0, 480, 560), 150f), game.PadBox);
        Assert.Equal(((0, 560, 480, 0), 100f), game.BannerBox);
        Assert.Equal(0, game.PadAreas);
        run.Look(frame =>
        {
            Is(Button, Pixel(frame, 2, 240), "the left soft-key button");
            Is(0, Pixel(frame, 120, 270), "the form's black between the buttons");
            Is(Bar, Pixel(frame, 120, 16), "the top bar");
        });

        // The form's right soft-key button: one soft key 2 and the box-caption flash over it, gone nine frames later.
        ImageData? plain = null;
        run.Look(frame => plain = frame);
        run.Press(218, 240);
        run.Steps(4);
        run.Release(after: 0);
        run.Look(frame => Assert.True(Differs(frame, plain!, 196, 234, 240, 280) > 20, "no flash over the right soft-key button"));
        run.Steps(2);
        Assert.Equal(["SOFT2"], form.Keys);
        run.Steps(9);
        run.Look(frame => Assert.Equal(0, Differs(frame, plain!, 196, 234, 240, 280)));

        // The pad over the view, the form's own buttons left out: its soft-key frames lie in the bottom corners, and
        // its right soft key gives soft key 2 with the pad's button flash.
        game.Do(() =>
        {
            form.OwnSoftKeys = false;
            GamePad.GetInstance().SetMode(GamePad.MODE_OVERLAP);
        });
        run.Steps(3);
        run.Look(frame =>
        {
            Is(Keypad2, Pixel(frame, 1, 247), "the pad's left soft-key frame");
            Is(Keypad2, Pixel(frame, 239, 247), "the pad's right soft-key frame");
            Is(Keypad1, Pixel(frame, 6, 253), "the pad's left soft key");
        });
        run.Click(225, 258);
        Assert.Equal(["SOFT2", "SOFT2"], form.Keys);
        Assert.True(game.PadFlashSeen, "the pad's button flash did not run");

        // The developer panel, switched on: its buttons at the right edge at half strength.
        game.Do(() =>
        {
            Config.DEBUG = true;
            Config.DEBUG_CMD = true;
        });
        run.Steps(3);
        // The box's warm white (255, 251, 240) at half strength over the form's black.
        run.Look(frame => FormOverBootRun.Is((128, 126, 120), Rgb(frame, 440, 124), "the debug button at half strength"));
        // "hittest" draws the red cross-hair through the last touch.
        run.Click(228, 106);
        Assert.True(GamePad.visibleTouchRange_, "hittest did not turn the touch ranges on");
        run.Look(frame =>
        {
            Assert.True(Red(frame, 10, 210, 10, 214), "no horizontal line through the touch");
            Assert.True(Red(frame, 454, 320, 458, 320), "no vertical line through the touch");
        });
        // Two clicks on the top bar: skip only, then hidden; the hidden place brings it back with the frame rate.
        run.Click(100, 8);
        Assert.Equal(GamePad.DEBUG_BUTTON_SKIP, game.PanelMode);
        run.Click(100, 8);
        Assert.Equal(GamePad.DEBUG_BUTTON_HIDE, game.PanelMode);
        run.Look(frame => Assert.Equal(0, Dark(frame, 0, 0, 14, 14)));
        run.Click(228, 126);
        Assert.Equal((GamePad.DEBUG_BUTTON_ALL, true), (game.PanelMode, Config.SHOW_FPS));
        run.Look(frame => Assert.True(Dark(frame, 0, 0, 14, 14) > 40, "no frame-rate box at the view's corner"));
        // Hidden again from the second page's hide button, so that nothing of the run's own speed is drawn in the last frame.
        run.Click(228, 86);
        Assert.Equal(1, GamePad.debugButtonPage_);
        run.Click(228, 126);
        Assert.Equal((GamePad.DEBUG_BUTTON_HIDE, false), (game.PanelMode, Config.SHOW_FPS));
        return form.Keys;
    }

    /// <summary>The colour at a game point of a frame drawn at twice the game size (the middle of its 2 × 2 pixels).</summary>
    private static (int R, int G, int B) Pixel(ImageData frame, int x, int y) => Rgb(frame, (2 * x) + 1, (2 * y) + 1);

    private static void Is(int argb, (int R, int G, int B) got, string what) => FormOverBootRun.Is(argb & 0xFFFFFF, got, what);

    private static void Is(Color32 c, (int R, int G, int B) got, string what) => FormOverBootRun.Is((c.R, c.G, c.B), got, what);

    /// <summary>How many game points of the rectangle differ between two frames by more than 30 in a channel.</summary>
    private static int Differs(ImageData a, ImageData b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (int R, int G, int B) p = Pixel(a, x, y), q = Pixel(b, x, y);
                n += Math.Abs(p.R - q.R) > 30 || Math.Abs(p.G - q.G) > 30 || Math.Abs(p.B - q.B) > 30 ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>How many device pixels of the rectangle are dark.</summary>
    private static int Dark(ImageData frame, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += Rgb(frame, x, y).R < 110 ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Whether a pixel of the device rectangle is the cross-hair's red.</summary>
    private static bool Red(ImageData frame, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                (int r, int g, int b) = Rgb(frame, x, y);
                if (r >= 200 && g <= 60 && b <= 60)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>One run of the script on one backend.</summary>
    private abstract class Run(CheckGame game, RepaintCapture capture)
    {
        protected CheckGame Game { get; } = game;

        protected RepaintCapture Capture { get; } = capture;

        /// <summary>A held click at a game point: the pointer seen, the button held over a few steps and let go.</summary>
        public void Click(int x, int y)
        {
            Press(x, y);
            Steps(4);
            Release();
        }

        public abstract void Press(int x, int y);

        public abstract void Release(int after = 4);

        public abstract void Steps(int count);

        public abstract void Until(Func<bool> done, string what);

        public abstract (ImageData Frame, RenderCommand[]? Submissions) Frame();

        public abstract void Look(Action<ImageData> check);

        /// <summary>The last frame, once no effect runs any more.</summary>
        public RenderCommand[] Settled()
        {
            Until(() => Game.Settled, "the effects to end");
            Steps(12);
            return Frame().Submissions ?? throw new InvalidOperationException("the renderer records nothing");
        }
    }

    private sealed class WindowRun(CheckGame game, RepaintCapture capture, ulong window, List<Exception> failures) : Run(game, capture)
    {
        public override void Press(int x, int y)
        {
            MoveToGame(window, x, y);
            Steps(3);
            XTool.Run("mousedown", "1");
            Steps(3);
        }

        public override void Release(int after = 4)
        {
            XTool.Run("mouseup", "1");
            if (after > 0)
            {
                Steps(after);
            }
        }

        public override void Steps(int count) => WaitCount(() => Game.Frames, count, failures, "the game's frames");

        public override void Until(Func<bool> done, string what)
        {
            Wait.Until(() => done() || failures.Count > 0, what);
            Assert.Empty(failures);
        }

        public override (ImageData Frame, RenderCommand[]? Submissions) Frame() => Capture.NextRecorded(failures);

        public override void Look(Action<ImageData> check) => check(Frame().Frame);
    }

    private sealed class HeadlessRun(CheckGame game, RepaintCapture capture, TestHost host) : Run(game, capture)
    {
        private static Vector2 P(int x, int y) => new(x * 2, Height - (y * 2));

        public override void Press(int x, int y)
        {
            host.Script.MouseMove(host.NextFrame, P(x, y));
            host.RunFrames(3);
            host.Script.MouseDown(host.NextFrame);
            host.RunFrames(3);
        }

        public override void Release(int after = 4)
        {
            host.Script.MouseUp(host.NextFrame);
            host.RunFrames(Math.Max(after, 1));
        }

        public override void Steps(int count) => host.RunFrames(count);

        public override void Until(Func<bool> done, string what) => host.RunFramesUntil(done);

        public override (ImageData Frame, RenderCommand[]? Submissions) Frame()
        {
            Capture.Request();
            host.RunFramesUntil(() => Capture.Ready);
            return Capture.Taken;
        }

        /// <summary>The headless renderer draws no pixels: the checks are the window's.</summary>
        public override void Look(Action<ImageData> check)
        {
        }
    }

    /// <summary>
    /// The game's own application with the check form pushed over its boot screen, the clock moving 50 ms a frame,
    /// the test's changes run on the main thread before a frame, and what the test reads copied after each frame.
    /// </summary>
    private sealed class CheckGame(CheckForm form) : PassThroughComponent(new Game.Main())
    {
        private const long Start = 1_700_000_000_000;

        private IEngine? engine_;
        private int frames_;
        private bool pushed_;
        private readonly ConcurrentQueue<Action> todo_ = new();
        private volatile bool settled_;
        private volatile bool padFlash_;
        private volatile int panelMode_;
        private volatile int padAreas_;
        private ((int, int, int, int), float) view_, pad_, banner_;
        private readonly object lock_ = new();

        public volatile bool Stop;

        public int Frames => Volatile.Read(ref frames_);

        public bool Settled => settled_;

        public bool PadFlashSeen => padFlash_;

        public int PanelMode => panelMode_;

        public int PadAreas => padAreas_;

        public ((int, int, int, int), float) ViewBox
        {
            get
            {
                lock (lock_)
                {
                    return view_;
                }
            }
        }

        public ((int, int, int, int), float) PadBox
        {
            get
            {
                lock (lock_)
                {
                    return pad_;
                }
            }
        }

        public ((int, int, int, int), float) BannerBox
        {
            get
            {
                lock (lock_)
                {
                    return banner_;
                }
            }
        }

        /// <summary>Runs <paramref name="change"/> on the main thread before the next frame.</summary>
        public void Do(Action change) => todo_.Enqueue(change);

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            JSystem.SetClock(() => Start + (Volatile.Read(ref frames_) * 50L));
            base.Create(engine);
        }

        public override void Frame()
        {
            if (Stop)
            {
                engine_?.Quit();
                return;
            }
            while (todo_.TryDequeue(out Action? change))
            {
                change();
            }
            Interlocked.Increment(ref frames_);
            base.Frame();
            FormManagerBase forms = FormManager.GetInstance();
            if (!pushed_ && forms.GetCurrentForm() is BootForm)
            {
                pushed_ = true;
                IApplication.Splash = null;
                forms.Push(form);
            }
            FastVector<TouchEffect> running = TouchEffectManager.GetInstance().effects;
            for (int i = 0; i < running.Size(); i++)
            {
                TouchEffect e = running.ElementAt(i);
                if (e.id_ == TouchEffect.ID_BUTTON && e.surface_ == SurfaceManager.gpad_)
                {
                    padFlash_ = true;
                }
            }
            panelMode_ = GamePad.debugButtonMode_;
            if (SurfaceManager.gpad_ is { } pad && SurfaceManager.view_ is { } view && SurfaceManager.gban_ is { } banner)
            {
                padAreas_ = pad.GetComponentLength();
                lock (lock_)
                {
                    view_ = (Box(view), view.GetScaleRatio());
                    pad_ = (Box(pad), pad.GetScaleRatio());
                    banner_ = (Box(banner), banner.GetScaleRatio());
                }
            }
            settled_ = forms.GetTopForm() == form && running.Size() == 0;
        }

        private static (int, int, int, int) Box(SurfaceBase s) => (s.GetX(), s.GetY(), s.GetWidth(), s.GetHeight());
    }

    /// <summary>
    /// The check form: black, the top bar, and unless told otherwise its two soft-key buttons for the canvas's labels
    /// "戻る" and "決定"; its steps note the soft keys they see. Its packages are made when it starts.
    /// </summary>
    private sealed class CheckForm : MyFormBase
    {
        private readonly object lock_ = new();
        private readonly List<string> keys_ = [];
        private int steps_;

        public CheckForm() : base(AppData.FORMID_GAME)
        {
        }

        public volatile bool OwnSoftKeys = true;

        public int Steps => Volatile.Read(ref steps_);

        public string[] Keys
        {
            get
            {
                lock (lock_)
                {
                    return [.. keys_];
                }
            }
        }

        public override bool Init()
        {
            AppData app = AppData.GetInstance();
            app.resInterface_ = Package(
                [Bar, Button],
                (AppData.RESINTERFACE_SEB_WBAR, 0, 240, 20),
                (AppData.RESINTERFACE_SEB_BUTTON00, 1, 44, 46));
            app.resNum_ = Digits();
            app.resCom_ = Package([unchecked((int)0xFFE0A000)], (AppData.RESCOM_SEB_ICON_POINT, 0, 12, 12));
            Canvas canvas = Canvas.GetInstance();
            canvas.SetSoftLabel("戻る", "決定", "", "");
            canvas.UpdateSoftLabel();
            return true;
        }

        /// <summary>A package of flat pictures, one sprite per entry, drawn from its corner.</summary>
        private static ResourceManager Package(int[] colours, params (int Index, int Image, int W, int H)[] sprites)
        {
            var package = new ResourceManager
            {
                img = [.. colours.Select(c => Solid(c))],
                seb = new Seb?[sprites.Max(s => s.Index) + 1],
            };
            foreach ((int index, int image, int w, int h) in sprites)
            {
                // Two frames alike: the point icons have one for tickets and one for money.
                var writer = new SebWriter(1, 2);
                writer.AddLayer(SebSprite.Image(0, image, 0, 0, 0, 0, w, h), SebSprite.Image(1, image, 0, 0, 0, 0, w, h));
                package.seb[index] = new Seb(writer.ToArray()) { Resource = package };
            }
            return package;
        }

        /// <summary>The three number sheets of the bar, white glyphs 3 by 5.</summary>
        private static ResourceManager Digits()
        {
            var package = new ResourceManager { img = [Solid(unchecked((int)0xFFFFFFFF))], seb = new Seb?[AppData.RESNUM_SEB_NUM_MINI_TIME + 1] };
            foreach (int sheet in new[] { AppData.RESNUM_SEB_BLUE, AppData.RESNUM_SEB_YELLOW, AppData.RESNUM_SEB_NUM_MINI_TIME })
            {
                var writer = new SebWriter(1, 25);
                writer.AddLayer([.. Enumerable.Range(0, 25).Select(f => SebSprite.Image(f, 0, 0, 0, 3 * f, 0, f == 10 ? 2 : 3, 5))]);
                package.seb[sheet] = new Seb(writer.ToArray()) { Resource = package };
            }
            return package;
        }

        private static Image Solid(int argb)
        {
            Image image = Image.CreateImage(256, 64, Image.Format.ARGB32, Image.Filter.Point);
            image.SetARGBPixels(0, 0, 256, 64, [.. Enumerable.Repeat(argb, 256 * 64)], 0);
            return image;
        }

        public override bool Update()
        {
            Canvas canvas = Canvas.GetInstance();
            lock (lock_)
            {
                if (canvas.CheckKeyPulse(Canvas.KEY_SOFT1))
                {
                    keys_.Add("SOFT1");
                }
                if (canvas.CheckKeyPulse(Canvas.KEY_SOFT2))
                {
                    keys_.Add("SOFT2");
                }
            }
            Interlocked.Increment(ref steps_);
            return true;
        }

        public override void Draw(GraphicsContext g)
        {
            g.FillRect(0, 0, 240, 280, unchecked((int)0xFF000000));
            AppData app = AppData.GetInstance();
            app.DrawTopInfo(g);
            if (OwnSoftKeys)
            {
                Canvas canvas = Canvas.GetInstance();
                app.DrawSoftMenu(g, canvas.GetSoftLabelL(), canvas.GetSoftLabelR());
            }
        }
    }
}
