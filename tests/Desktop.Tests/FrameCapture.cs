using Engine.Desktop;
using Engine.Host;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The component the host runs, passing every callback on to the application, that reads the frame back once the
/// given repaint has drawn it, and quits then when asked to.
/// </summary>
public sealed class FrameCapture(IEngineComponent inner, int repaint = 1, bool quit = false) : PassThroughComponent(inner)
{
    private IEngine? engine_;
    private int repaints_;

    public ManualResetEventSlim Captured { get; } = new();

    /// <summary>
    /// Runs <paramref name="app"/> in a desktop window of its own (a temporary home, a title made unique from
    /// <paramref name="name"/>), reads back the frame of the given repaint and quits; the test fails when no frame
    /// comes, the run does not end, the window thread fails or <paramref name="failure"/> reports one.
    /// </summary>
    public static ImageData Run(IEngineComponent app, string name, int width, int height, Func<object?>? failure = null, int repaint = 3)
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-" + name.Replace(' ', '-') + "-").FullName;
        try
        {
            var capture = new FrameCapture(app, repaint, quit: true);
            var failures = new List<Exception>();
            Thread main = DesktopWindow.Start(
                () => DesktopHost.Run(capture, DesktopWindow.Options(name + " " + Guid.NewGuid().ToString("N")[..8], home, width, height)),
                failures);
            Assert.True(capture.Captured.Wait(DesktopWindow.Patience), $"no frame was drawn: {string.Join("\n", failures)}");
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
            Assert.Empty(failures);
            Assert.Null(failure?.Invoke());
            return capture.Image!;
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    public ImageData? Image { get; private set; }

    public override void Create(IEngine engine)
    {
        engine_ = engine;
        base.Create(engine);
    }

    public override void GuiEvent(GuiEvent e)
    {
        base.GuiEvent(e);
        if (e.Type == GuiEventType.Repaint && !Captured.IsSet && engine_ != null && ++repaints_ >= repaint)
        {
            Image = engine_.Renderer.CaptureFrame();
            Captured.Set();
            if (quit)
            {
                engine_.Quit();
            }
        }
    }
}
