using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Rendering;
using Game.Form;
using Game.View;
using TestSupport;

namespace Desktop.Tests;

/// <summary>A game screen made for a window test: how often it has drawn and the failure that stopped it, if any.</summary>
public interface IDrawnForm
{
    int Draws { get; }

    Exception? Failure { get; }
}

/// <summary>A walk through a running form in a window: the window, a counter of the form's draws, and the run's failures.</summary>
public sealed record WindowWalk(ulong Window, Func<int> Draws, List<Exception> Failures);

/// <summary>
/// Runs the game with one form pushed over its boot screen, in a window or headless, until the form has drawn a few
/// times, then walks through it as a player would when a walk is given, and gives back one recorded frame: the
/// window's picture and submissions, or the headless submissions.
/// </summary>
public static class FormOverBootRun
{
    /// <summary>
    /// The run in a window; with <paramref name="programFolder"/> (the executable's, <see cref="ExecutableFolder.Path"/>)
    /// the game reads its generated content from there.
    /// </summary>
    public static (ImageData Frame, RenderCommand[] Calls) InWindow(FormBase form, IDrawnForm drawn, string label,
        int width, int height, Action<WindowWalk>? walk = null, string? programFolder = null) =>
        InWindow(form, drawn, label, width, height, walk, programFolder, null);

    /// <summary>
    /// As the run above, and once the form has drawn, <paramref name="play"/> acts as the player on the window (its
    /// id, the run's failures, a capture of the next recorded frame) before the frame given back is taken.
    /// </summary>
    public static (ImageData Frame, RenderCommand[] Calls) InWindow(FormBase form, IDrawnForm drawn, string label,
        int width, int height, Action<ulong, List<Exception>, Func<ImageData>>? play) =>
        InWindow(form, drawn, label, width, height, null, null, play);

    /// <summary>As the run above, over the generated content of <paramref name="programFolder"/>.</summary>
    public static (ImageData Frame, RenderCommand[] Calls) InWindow(FormBase form, IDrawnForm drawn, string label,
        int width, int height, string programFolder, Action<ulong, List<Exception>, Func<ImageData>> play) =>
        InWindow(form, drawn, label, width, height, null, programFolder, play);

    /// <summary>As the run above, with a player that needs no capture of its own.</summary>
    public static (ImageData Frame, RenderCommand[] Calls) InWindow(FormBase form, IDrawnForm drawn, string label,
        int width, int height, Action<ulong, List<Exception>>? play) =>
        InWindow(form, drawn, label, width, height, null, null, play == null ? null : (window, failures, _) => play(window, failures));

    private static (ImageData Frame, RenderCommand[] Calls) InWindow(FormBase form, IDrawnForm drawn, string label,
        int width, int height, Action<WindowWalk>? walk, string? programFolder, Action<ulong, List<Exception>, Func<ImageData>>? play)
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-" + label + "-").FullName;
        try
        {
            var over = new FormOverBoot(new Game.Main(), form);
            var capture = new RepaintCapture(over);
            var failures = new List<Exception>();
            string title = label + " " + Guid.NewGuid().ToString("N")[..8];
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(capture, DesktopWindow.Options(title, home, width, height, programFolder) with { RecordRendering = true }),
                failures);
            try
            {
                Wait.Until(() => drawn.Draws > 2 || Failed(failures), "the " + label + " form to be drawn");
                Assert.Empty(failures);
                walk?.Invoke(new WindowWalk(XTool.FindWindow(title), () => drawn.Draws, failures));
                Assert.Empty(failures);
                play?.Invoke(XTool.FindWindow(title), failures, () => capture.Next(failures));
                Assert.Empty(failures);
                (ImageData frame, RenderCommand[]? calls) = capture.NextRecorded(failures);
                Assert.Null(drawn.Failure);
                return (frame, calls ?? throw new InvalidOperationException("the window's renderer records nothing"));
            }
            finally
            {
                over.RequestQuit();
                Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The run headless; with <paramref name="resources"/> the game reads that packaged resources folder.</summary>
    public static RenderCommand[] Headless(FormBase form, IDrawnForm drawn, string label, int width, int height,
        Action<TestHost>? walk = null, string? resources = null)
    {
        string root = Directory.CreateTempSubdirectory("fightingclub-" + label + "-headless-").FullName;
        try
        {
            var capture = new RepaintCapture(new FormOverBoot(new Game.Main(), form));
            var options = new Engine.Headless.HeadlessOptions
            {
                Width = width,
                Height = height,
                FolderRoot = Path.Combine(root, "data"),
                PackagedResourcesPath = resources ?? Path.Combine(root, "resources"),
            };
            Directory.CreateDirectory(options.FolderRoot);
            Directory.CreateDirectory(options.PackagedResourcesPath);
            using var host = new TestHost(capture, options);
            host.RunFramesUntil(() => drawn.Draws > 2);
            walk?.Invoke(host);
            capture.Request();
            host.RunFramesUntil(() => capture.Ready);
            Assert.Null(drawn.Failure);
            return capture.Taken.Submissions ?? throw new InvalidOperationException("the headless renderer records nothing");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Runs <paramref name="script"/> as the player's hand over the form pushed over the boot screen, in a window
    /// (xdotool as the hand) or headless (the host's input script), with the device clock moving 50 ms a frame on
    /// both, and gives back what the script returned.
    /// </summary>
    public static T Play<T>(bool window, FormBase form, IDrawnForm drawn, string label, int width, int height, Func<Player, T> script)
    {
        string root = Directory.CreateTempSubdirectory("fightingclub-" + label + "-play-").FullName;
        var over = new FormOverBoot(new Game.Main(), form, frameClock: true);
        var capture = new RepaintCapture(over);
        try
        {
            if (!window)
            {
                var options = new Engine.Headless.HeadlessOptions
                {
                    Width = width,
                    Height = height,
                    FolderRoot = Directory.CreateDirectory(Path.Combine(root, "data")).FullName,
                    PackagedResourcesPath = Directory.CreateDirectory(Path.Combine(root, "resources")).FullName,
                };
                using var host = new TestHost(capture, options);
                host.RunFramesUntil(() => drawn.Draws > 2);
                T result = script(new HeadlessPlayer(over, capture, host, height));
                Assert.Null(drawn.Failure);
                return result;
            }
            var failures = new List<Exception>();
            string title = label + " " + Guid.NewGuid().ToString("N")[..8];
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(capture, DesktopWindow.Options(title, root, width, height) with { RecordRendering = true }),
                failures);
            try
            {
                ulong id = XTool.FindWindow(title);
                WindowSupport.MovePointer(id, 1, 1);
                Wait.Until(() => drawn.Draws > 2 || Failed(failures), "the " + label + " form to be drawn");
                Assert.Empty(failures);
                T result = script(new WindowPlayer(over, capture, id, failures, []));
                Assert.Null(drawn.Failure);
                return result;
            }
            finally
            {
                over.RequestQuit();
                Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
            }
        }
        finally
        {
            JSystem.SetClock(null);
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // The window's last files may still be closing; the temporary folder is the system's to clear.
            }
        }
    }

    /// <summary>
    /// Runs the executable's game as its command line <paramref name="args"/> start it (its servers, its content
    /// beside the executable) with its data under <paramref name="home"/>, which a later call with the same home finds
    /// again, in a window (the browser's addresses recorded) or headless, and runs <paramref name="script"/> as the
    /// player's hand over it; the game is ended after the script. Headless, <paramref name="dialogs"/> (when given)
    /// is where the framework's dialogs are shown, for the script to answer without a window.
    /// </summary>
    public static T PlayGame<T>(bool window, string[] args, string home, int width, int height, Func<Player, T> script,
        Engine.Headless.HeadlessDialogs? dialogs = null)
    {
        // The game reads the date and hour (weekday bonuses, daily resets): the walk plays on one fixed day, its
        // device clock moving 50 ms a frame (the game's own frame time) from the first frame on, so that the window
        // and the headless run, however fast their frames come, see the same time at the same frame.
        JSystem.SetClock(() => TestClock.FixedStart);
        try
        {
            return PlayGameOnClock(window, args, home, width, height, script, dialogs);
        }
        finally
        {
            JSystem.SetClock(null);
        }
    }

    private static T PlayGameOnClock<T>(bool window, string[] args, string home, int width, int height, Func<Player, T> script,
        Engine.Headless.HeadlessDialogs? dialogs)
    {
        Directory.CreateDirectory(home);
        if (!window)
        {
            using ServerWiring wired = Program.Compose(ServerChoice.From(CommandLine.Parse(args), _ => null));
            var over = new FormOverBoot(wired, null, frameClock: true, clockStart: TestClock.FixedStart);
            var capture = new RepaintCapture(over);
            using var host = new TestHost(capture, new Engine.Headless.HeadlessOptions
            {
                Width = width,
                Height = height,
                FolderRoot = Directory.CreateDirectory(Path.Combine(home, "headless")).FullName,
                PackagedResourcesPath = ExecutableFolder.Resources,
                Web = new Engine.Web.HttpWeb(),
                Dialogs = dialogs,
            });
            T result = script(new HeadlessPlayer(over, capture, host, height));
            host.Shutdown();
            return result;
        }
        var failures = new List<Exception>();
        var opened = new List<string>();
        FormOverBoot? game = null;
        RepaintCapture? shown = null;
        var error = new StringWriter();
        int code = -1;
        string title = "game " + Guid.NewGuid().ToString("N")[..8];
        string[] all = [.. args, "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height",
            height.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Thread main = DesktopWindow.Start(() => code = Program.Run(all, TextWriter.Null, error, () => null, _ => null, (options, servers) =>
        {
            using ServerWiring wired = Program.Compose(servers);
            var over = new FormOverBoot(wired, null, frameClock: true, clockStart: TestClock.FixedStart);
            var capture = new RepaintCapture(over);
            game = over;
            shown = capture;
            DesktopHost.Run(capture, options with
            {
                Title = title,
                OpenAudioDevice = false,
                RecordRendering = true,
                FolderEnvironment = DesktopWindow.Options(title, home, programFolder: ExecutableFolder.Path).FolderEnvironment,
                BrowserLaunch = start =>
                {
                    lock (opened)
                    {
                        opened.Add(start.ArgumentList.Count > 0 ? start.ArgumentList[^1] : start.FileName);
                    }
                },
            });
        }), failures);
        try
        {
            ulong id = XTool.FindWindow(title);
            WindowSupport.MovePointer(id, 1, 1);
            Wait.Until(() => game != null || Failed(failures), "the game to start");
            Assert.Empty(failures);
            return script(new WindowPlayer(game!, shown!, id, failures, opened));
        }
        finally
        {
            game?.RequestQuit();
            Assert.True(main.Join(TimeSpan.FromMinutes(1)), "the run did not end");
            Assert.True(code == Program.ExitOk, $"exit code {code}: {error}");
        }
    }

    /// <summary>
    /// The player's hand and eye over a running game, the same script on either backend: points are game units,
    /// turned into window pixels through the view; steps are the game's frames.
    /// </summary>
    public abstract class Player
    {
        private protected Player(FormOverBoot game, RepaintCapture capture)
        {
            Host = game;
            Capture = capture;
        }

        private protected FormOverBoot Host { get; }

        private protected RepaintCapture Capture { get; }

        /// <summary>The executable's game with its servers, as the command line composed it.</summary>
        internal ServerWiring Wiring => (ServerWiring)Host.Game;

        /// <summary>Whether the frames are read back as pixels (the window) or only as submissions (headless).</summary>
        public abstract bool DrawsPixels { get; }

        /// <summary>Runs <paramref name="work"/> on the main thread after the next frame and gives back its result.</summary>
        public TResult Do<TResult>(Func<TResult> work)
        {
            var job = new MainJob(() => work()!);
            Host.Add(job);
            Until(() => job.Done, "the main thread's work");
            if (job.Failure is { } failure)
            {
                throw new InvalidOperationException("the main thread's work failed", failure);
            }
            return (TResult)job.Result!;
        }

        public void Do(Action work) => Do(() =>
        {
            work();
            return 0;
        });

        /// <summary>The window pixel (from the top-left) of a game point.</summary>
        public (int X, int Y) Pixel(int x, int y) => Do(() =>
        {
            int[] p = Host.View.LocalTouchToScreen(x, y);
            return (p[0], p[1]);
        });

        /// <summary>A copy of the area of the kind and value the last repaint registered; none when there is none.</summary>
        public TouchComponent? Area(int id, int value) =>
            Do(() => Host.View.GetComponent(id, value) is { } c ? new TouchComponent(c) : null);

        /// <summary>The middle of the area of the kind and value; fails when the last repaint registered none.</summary>
        public (int X, int Y) Middle(int id, int value)
        {
            TouchComponent c = Area(id, value) ?? throw new Xunit.Sdk.XunitException($"no area of kind {id} and value 0x{value:X} among "
                + Do(() => string.Join(", ", Enumerable.Range(0, Host.View.GetComponentLength()).Select(i => Host.View.GetComponent(i))
                    .Select(a => $"{a.id}/0x{a.value:X}"))));
            return (c.x + (c.width / 2), c.y + (c.height / 2));
        }

        /// <summary>A copy of the first area of the value the last repaint registered, whatever its kind; none when there is none.</summary>
        public TouchComponent? AreaOfValue(int value) => Do(() =>
            Enumerable.Range(0, Host.View.GetComponentLength()).Select(i => Host.View.GetComponent(i))
                .FirstOrDefault(c => c != null && c.value == value) is { } c ? new TouchComponent(c) : null);

        /// <summary>A held click on the middle of the first area of the value, whatever its kind.</summary>
        public void ClickOnValue(int value)
        {
            TouchComponent c = AreaOfValue(value) ?? throw new Xunit.Sdk.XunitException($"no area of value 0x{value:X}");
            Click(c.x + (c.width / 2), c.y + (c.height / 2));
        }

        /// <summary>Types <paramref name="text"/> (plain letters) key by key into what has the keyboard.</summary>
        public abstract void Type(string text);

        /// <summary>
        /// A held click at a game point whose answer ends the game: the button is let go however few frames are left,
        /// and the walk waits until <paramref name="ended"/> holds rather than for frames.
        /// </summary>
        public abstract void ClickToEnd(int x, int y, Func<bool> ended);

        /// <summary>Moves the pointer to the game point, lets the game see it, then presses the left button.</summary>
        public abstract void Press(int x, int y);

        /// <summary>Moves the held pointer to the game point and lets the game see it.</summary>
        public abstract void MoveTo(int x, int y);

        /// <summary>Lets the button go and waits <paramref name="after"/> frames.</summary>
        public abstract void Release(int after = 4);

        /// <summary>A held click at a game point: the pointer seen, the button held over four frames and let go.</summary>
        public void Click(int x, int y)
        {
            Press(x, y);
            Steps(4);
            Release();
        }

        /// <summary>A held click on the middle of the area of the kind and value.</summary>
        public void ClickOn(int id, int value)
        {
            (int x, int y) = Middle(id, value);
            Click(x, y);
        }

        /// <summary>Holds the key (an X key name: "Right", "Return", "Escape", "BackSpace" …) over four frames and lets it go.</summary>
        public abstract void Key(string key);

        /// <summary>One notch of the wheel towards the user, and four frames.</summary>
        public abstract void WheelDown();

        public abstract void Steps(int count);

        public abstract void Until(Func<bool> done, string what);

        /// <summary>As <see cref="Until(Func{bool}, string)"/> with a patience of its own in the window, for the game's start-up.</summary>
        public abstract void Until(Func<bool> done, string what, TimeSpan patience);

        /// <summary>The addresses handed to the browser so far.</summary>
        public abstract string[] Opened();

        /// <summary>The next frame drawn (no pixels headless) and what the renderer was given for it.</summary>
        public abstract (ImageData? Frame, RenderCommand[] Submissions) Frame();

        /// <summary>Runs the pixel checks on the next frame drawn where the backend draws pixels (the window).</summary>
        public void Look(Action<ImageData> check)
        {
            if (DrawsPixels)
            {
                check(Frame().Frame!);
            }
        }
    }

    private sealed class WindowPlayer(FormOverBoot game, RepaintCapture capture, ulong window, List<Exception> failures, List<string> opened)
        : Player(game, capture)
    {
        public override string[] Opened()
        {
            lock (opened)
            {
                return [.. opened];
            }
        }

        public override void Until(Func<bool> done, string what, TimeSpan patience)
        {
            if (!SpinWait.SpinUntil(() => done() || Failed(failures), patience))
            {
                throw new TimeoutException("Timed out waiting until " + what);
            }
            lock (failures)
            {
                Assert.Empty(failures);
            }
        }

        private static readonly string[] Buttons = ["1"];

        public override bool DrawsPixels => true;

        public override void Press(int x, int y)
        {
            MoveTo(x, y);
            XTool.Run("mousedown", Buttons[0]);
            Steps(3);
        }

        public override void MoveTo(int x, int y)
        {
            (int px, int py) = Pixel(x, y);
            WindowSupport.MovePointer(window, px, py);
            Steps(3);
        }

        public override void Release(int after = 4)
        {
            XTool.Run("mouseup", Buttons[0]);
            Steps(Math.Max(after, 1));
        }

        public override void Key(string key)
        {
            XTool.Run("keydown", key);
            Steps(4);
            XTool.Run("keyup", key);
            Steps(4);
        }

        public override void WheelDown()
        {
            XTool.Run("click", "5");
            Steps(4);
        }

        public override void Type(string text)
        {
            XTool.Run("type", "--delay", "60", text);
            Steps(4);
        }

        public override void ClickToEnd(int x, int y, Func<bool> ended)
        {
            MoveTo(x, y);
            int from = Host.Frames;
            XTool.Run("mousedown", Buttons[0]);
            SpinWait.SpinUntil(() => ended() || Host.Frames >= from + 4, TimeSpan.FromSeconds(5));
            XTool.Run("mouseup", Buttons[0]);
            Until(ended, "the game to end", TimeSpan.FromSeconds(30));
        }

        public override void Steps(int count) => WindowSupport.WaitCount(() => Host.Frames, count, failures, "the game's frames");

        public override void Until(Func<bool> done, string what)
        {
            Wait.Until(() => done() || Failed(failures), what);
            lock (failures)
            {
                Assert.Empty(failures);
            }
        }

        public override (ImageData? Frame, RenderCommand[] Submissions) Frame()
        {
            (ImageData frame, RenderCommand[]? calls) = Capture.NextRecorded(failures);
            return (frame, calls ?? throw new InvalidOperationException("the window's renderer records nothing"));
        }
    }

    private sealed class HeadlessPlayer(FormOverBoot game, RepaintCapture capture, TestHost host, int height) : Player(game, capture)
    {
        public override string[] Opened() => Do(() => ((Engine.Headless.HeadlessEngine)host.Engine).OpenedUrls.ToArray());

        /// <summary>The host's own patience holds for the frames it runs.</summary>
        public override void Until(Func<bool> done, string what, TimeSpan patience) => host.RunFramesUntil(done);

        private static readonly Dictionary<string, Engine.Input.KeyCode> Keys = new(StringComparer.Ordinal)
        {
            ["Right"] = Engine.Input.KeyCode.RightArrow,
            ["Left"] = Engine.Input.KeyCode.LeftArrow,
            ["Up"] = Engine.Input.KeyCode.UpArrow,
            ["Down"] = Engine.Input.KeyCode.DownArrow,
            ["Return"] = Engine.Input.KeyCode.Return,
            ["Escape"] = Engine.Input.KeyCode.Escape,
            ["BackSpace"] = Engine.Input.KeyCode.Backspace,
        };

        public override bool DrawsPixels => false;

        private System.Numerics.Vector2 At(int x, int y)
        {
            (int px, int py) = Pixel(x, y);
            return new System.Numerics.Vector2(px, height - py);
        }

        public override void Press(int x, int y)
        {
            MoveTo(x, y);
            host.Script.MouseDown(host.NextFrame);
            host.RunFrames(3);
        }

        public override void MoveTo(int x, int y)
        {
            host.Script.MouseMove(host.NextFrame, At(x, y));
            host.RunFrames(3);
        }

        public override void Release(int after = 4)
        {
            host.Script.MouseUp(host.NextFrame);
            host.RunFrames(Math.Max(after, 1));
        }

        public override void Key(string key)
        {
            host.Script.KeyDown(host.NextFrame, Keys[key]);
            host.RunFrames(4);
            host.Script.KeyUp(host.NextFrame, Keys[key]);
            host.RunFrames(4);
        }

        public override void WheelDown()
        {
            host.Script.Wheel(host.NextFrame, new System.Numerics.Vector2(0, -1));
            host.RunFrames(4);
        }

        public override void Type(string text)
        {
            host.Script.Type(host.NextFrame, text);
            host.RunFrames(4);
        }

        public override void ClickToEnd(int x, int y, Func<bool> ended)
        {
            MoveTo(x, y);
            host.Script.MouseDown(host.NextFrame);
            host.RunFrames(3);
            host.Script.MouseUp(host.NextFrame);
            host.RunFramesUntil(ended);
        }

        public override void Steps(int count) => host.RunFrames(count);

        public override void Until(Func<bool> done, string what) => host.RunFramesUntil(done);

        public override (ImageData? Frame, RenderCommand[] Submissions) Frame()
        {
            Capture.Request();
            host.RunFramesUntil(() => Capture.Ready);
            return (null, Capture.Taken.Submissions ?? throw new InvalidOperationException("the headless renderer records nothing"));
        }
    }

    /// <summary>Work for the main thread and its result once done.</summary>
    internal sealed class MainJob(Func<object> work)
    {
        private volatile bool done_;

        public object? Result { get; private set; }

        public Exception? Failure { get; private set; }

        public bool Done => done_;

        public void Run()
        {
            try
            {
                Result = work();
            }
            catch (Exception e)
            {
                Failure = e;
            }
            done_ = true;
        }
    }

    /// <summary>The channels of a 0xRRGGBB colour.</summary>
    public static (int R, int G, int B) Channels(int rgb) => ((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255);

    /// <summary>A read-back pixel has the colour, within 4 per channel.</summary>
    public static void Is(int want, (int R, int G, int B) got, string what) => Is(Channels(want), got, what);

    /// <summary>A read-back pixel has the colour, within 4 per channel.</summary>
    public static void Is((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 4 && Math.Abs(want.G - got.G) <= 4 && Math.Abs(want.B - got.B) <= 4,
            $"{what}: {got}, not {want}");

    private static bool Failed(List<Exception> failures)
    {
        lock (failures)
        {
            return failures.Count > 0;
        }
    }

    /// <summary>
    /// The game's component, which pushes a form over the boot screen once the game has started, runs the test's
    /// work on the main thread after each frame, counts the frames and quits when asked; with
    /// <paramref name="frameClock"/> the device clock moves 50 ms a frame from <paramref name="clockStart"/>.
    /// </summary>
    public sealed class FormOverBoot(IEngineComponent inner, FormBase? form, bool frameClock = false, long clockStart = FormOverBoot.ClockStart)
        : PassThroughComponent(inner)
    {
        private const long ClockStart = 1_700_000_000_000;

        private readonly System.Collections.Concurrent.ConcurrentQueue<MainJob> jobs_ = new();
        private IEngine? engine_;
        private bool pushed_;
        private int frames_;
        private long clock_ = clockStart;
        private volatile bool quit_;

        public int Frames => Volatile.Read(ref frames_);

        /// <summary>The game's own component under this one.</summary>
        public IEngineComponent Game { get; } = inner;

        internal GameView View => GameView.GetInstance();

        public void RequestQuit() => quit_ = true;

        internal void Add(MainJob job) => jobs_.Enqueue(job);

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
            if (frameClock)
            {
                JSystem.SetClock(() => Interlocked.Read(ref clock_));
            }
        }

        public override void Frame()
        {
            if (quit_)
            {
                engine_?.Quit();
            }
            Interlocked.Increment(ref frames_);
            Interlocked.Add(ref clock_, 50);
            base.Frame();
            if (!pushed_ && FormManager.GetInstance().GetCurrentForm() is BootForm)
            {
                pushed_ = true;
                IApplication.Splash = null;
                if (form != null)
                {
                    FormManager.GetInstance().Push(form);
                }
            }
            while (jobs_.TryDequeue(out MainJob? job))
            {
                job.Run();
            }
        }
    }
}
