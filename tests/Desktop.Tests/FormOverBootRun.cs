using DuvizUrurary.App;
using DuvizUrurary.Form;
using Engine.Desktop;
using Engine.Host;
using Engine.Rendering;
using Game.Form;
using TestSupport;

namespace Desktop.Tests;

/// <summary>A game screen made for a window test: how often it has drawn and the failure that stopped it, if any.</summary>
public interface IDrawnForm
{
    int Draws { get; }

    Exception? Failure { get; }
}

/// <summary>
/// Runs the game with one form pushed over its boot screen, in a window or headless, until the form has drawn a few
/// times, and gives back one recorded frame: the window's picture and submissions, or the headless submissions.
/// </summary>
public static class FormOverBootRun
{
    /// <summary>The run in a window; with <paramref name="programFolder"/> the game reads the content beside that program.</summary>
    public static (ImageData Frame, RenderCommand[] Calls) InWindow(FormBase form, IDrawnForm drawn, string label,
        int width, int height, string? programFolder = null)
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
    public static RenderCommand[] Headless(FormBase form, IDrawnForm drawn, string label, int width, int height, string? resources = null)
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

    /// <summary>The game's component, which pushes a form over the boot screen once the game has started, and quits when asked.</summary>
    private sealed class FormOverBoot(IEngineComponent inner, FormBase form) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private bool pushed_;
        private volatile bool quit_;

        public void RequestQuit() => quit_ = true;

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void Frame()
        {
            if (quit_)
            {
                engine_?.Quit();
            }
            base.Frame();
            if (!pushed_ && FormManager.GetInstance().GetCurrentForm() is BootForm)
            {
                pushed_ = true;
                IApplication.Splash = null;
                FormManager.GetInstance().Push(form);
            }
        }
    }
}
