using DuvizUrurary;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using TestSupport;
using static Desktop.Tests.WindowSupport;

namespace Desktop.Tests;

/// <summary>
/// The touch check form pushed on the stand-in application's own form stack, in a window of the desktop host: its game
/// view hands the mouse to the form's areas in the window (xdotool as the player's hand) and on the headless
/// backend (an input script), with the same lines logged.
/// </summary>
[Trait("Category", "Window")]
public sealed class StandInTouchWindowTests : IDisposable
{
    private readonly string home_ = Directory.CreateTempSubdirectory("fightingclub-standin-touch-").FullName;
    private readonly List<Exception> failures_ = [];

    public StandInTouchWindowTests()
    {
        FrameworkState.ResetAll();
        Config.ENGINE_EDITOR = false;
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        Directory.Delete(home_, recursive: true);
        GC.SuppressFinalize(this);
    }

    [WindowFact]
    public void TheStandInsGameViewDeliversClicksDragsWheelAndRightClicksToTheForm()
    {
        string title = "stand-in touch " + Guid.NewGuid().ToString("N")[..8];
        var watch = new PushWatch(DesktopApplication.Create());
        Thread main = DesktopWindow.Start(() => DesktopHost.Run(watch, DesktopWindow.Options(title, home_, 480, 560)), failures_);
        try
        {
            ulong window = XTool.FindWindow(title);
            MoveToGame(window, 5, 250);
            Wait.Until(() => watch.Frames > 10 || failures_.Count > 0, "the stand-in's frames");
            Assert.Empty(failures_);
            TouchWindowTests.TouchCheckForm form = watch.Form;

            TouchWindowTests.PlayTouchScript(window, form, () => watch.Frames, failures_, heldLines: 3);
        }
        finally
        {
            watch.Stop = true;
            Assert.True(main.Join(DesktopWindow.Patience), "the run did not end");
        }
        Assert.Empty(failures_);
    }

    [Fact]
    public void TheSameClickAndDragScriptedOnTheHeadlessBackendLogTheSameLines()
    {
        var watch = new PushWatch(DesktopApplication.Create());
        using var host = new TestHost(watch, new Engine.Headless.HeadlessOptions { Width = 480, Height = 560 });
        // Engine positions count from the bottom-left.
        System.Numerics.Vector2 P(int x, int y) => new(x * 2, 560 - (y * 2));
        host.RunFrames(30);
        TouchWindowTests.TouchCheckForm form = watch.Form;

        host.Script.MouseMove(host.NextFrame, P(40, 25)).MouseDown(host.NextFrame);
        host.RunFrames(4);
        host.Script.MouseUp(host.NextFrame);
        host.RunFrames(3);
        TouchWindowTests.AssertHeldClick(form.Lines, 3);

        form.ClearLines();
        host.Script.MouseMove(host.NextFrame, P(50, 72)).MouseDown(host.NextFrame);
        host.RunFrames(4);
        host.Script.MouseMove(host.NextFrame, P(50, 97));
        host.RunFrames(4);
        TouchWindowTests.AssertDraggedTwoRows(form);
    }

    /// <summary>
    /// Runs the stand-in application, without its start-up splash, and pushes the touch check form on its form
    /// stack once that exists; counts the frames and quits when asked.
    /// </summary>
    private sealed class PushWatch(IEngineComponent inner) : PassThroughComponent(inner)
    {
        private IEngine? engine_;
        private bool pushed_;
        private int frames_;

        public TouchWindowTests.TouchCheckForm Form { get; } = new();

        public int Frames => Volatile.Read(ref frames_);

        public volatile bool Stop;

        public override void Create(IEngine engine)
        {
            engine_ = engine;
            base.Create(engine);
        }

        public override void Launch()
        {
            base.Launch();
            DuvizUrurary.App.IApplication.Splash = null;
        }

        public override void Frame()
        {
            if (Stop)
            {
                engine_?.Quit();
                return;
            }
            if (!pushed_ && DuvizUrurary.App.IApplication.GetCurrentApp()?.GetFormManager() is { } forms)
            {
                pushed_ = true;
                forms.Push(Form);
            }
            base.Frame();
            if (pushed_)
            {
                Interlocked.Increment(ref frames_);
            }
        }
    }
}
