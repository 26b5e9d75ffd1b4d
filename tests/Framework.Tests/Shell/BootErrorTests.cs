/*
 * Makes an application whose creation step throws, runs it in a TestHost and checks what the shell
 * does from then on. The host delivers the frames, while time moves only when a test adds to now_,
 * so the delay before quitting is exact and needs no waiting. Results are read from the render
 * commands, the host's quit signal, and the events recorded by the application and its form.
 */
using System.Collections.Concurrent;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Rendering;
using Framework.Tests.Support;
using TestSupport;

namespace Framework.Tests.Shell;

/// <summary>A start-up error with the in-game dialogs: the error screen, the quit three seconds on, and what still runs.</summary>
[Collection(FrameworkGlobals.Name)]
public sealed class BootErrorTests : FrameworkStateTest
{
    /// <summary>
    /// Milliseconds. The clock lambda reads the field at every call, so adding to it moves the time
    /// for an application that is already running.
    /// </summary>
    private long now_ = 1_000;

    public BootErrorTests()
    {
        // xUnit builds a new instance for each test, so the clock starts at 1000 every time and
        // both settings are in place before any application exists.
        JSystem.SetClock(() => now_);
        Config.GUI_DIALOG = true;
    }

    private ShellApplication FailingApp(ConcurrentQueue<string>? forms = null)
    {
        var app = new ShellApplication(forms: 0, desktop: false)
        {
            OnCreateAction = () => throw new InvalidDataException("tables missing"),
        };
        // With a queue given, one form that records its calls lies on the stack in update mode, so
        // an empty queue later shows that the error kept the form from being stepped.
        if (forms != null)
        {
            app.Forms.Push(new RecordingForm("top", forms));
            app.Forms.GetForm(0).formProcMode_ = DuvizUrurary.Form.FormBase.PROCMODE_UPDATE;
        }
        return app;
    }

    [Fact]
    public void TheErrorIsDrawnWhiteOnBlackAtItsPlaceInTheScaledFont()
    {
        // A failed sign-in shows its message alone: one line, whose height the font's size gives.
        var app = new ShellApplication(forms: 0, desktop: false)
        {
            OnCreateAction = () => throw new SignInException("sign-in failed"),
        };
        using var host = new TestHost(app);
        host.RunFrame();
        // Keeps only triangles that write colour and do not replace stencil values, which leaves
        // the visible fill and text.
        RenderCommand[] draws = host.Invoke(() =>
            host.Engine.RenderDevice.Commands
                .Where(c => c.Kind == RenderCommandKind.Triangles && c.State.Blend.ColorWrite
                    && c.State.Stencil.Pass != StencilOp.Replace).ToArray());

        // The whole 480 by 560 screen in black, then the text in white, its first line's top at y 80 from the top
        // (480 from the bottom) and its left edge at x 5, in an 18-pixel font (9 % of the scale ratio 200).
        Assert.Equal(2, draws.Length);
        Vertex[] fill = draws[0].Vertices!;
        Assert.All(fill, v => Assert.Equal(Color32.Black, v.Color));
        Assert.Equal((0f, 480f, 0f, 560f), (fill.Min(v => v.X), fill.Max(v => v.X), fill.Min(v => v.Y), fill.Max(v => v.Y)));

        Vertex[] text = draws[1].Vertices!;
        Assert.All(text, v => Assert.Equal(Color32.White, v.Color));
        // The ranges leave a few pixels of slack because glyphs do not fill their line box: the
        // top lies within 6 pixels of 480, the bottom between 456 and 470.
        Assert.InRange(text.Min(v => v.X), 5f, 8f);
        Assert.InRange(text.Max(v => v.Y), 480f - 6, 480f);
        Assert.InRange(text.Min(v => v.Y), 480f - 18 - 6, 480f - 10);
        Assert.Equal(200f, app.GetScaleRatio(false));
    }

    [Fact]
    public void TheApplicationQuitsAtTheFirstFrame3001MsAfterTheFirstErrorFrame()
    {
        var app = FailingApp();
        using var host = new TestHost(app);
        Assert.True(host.RunFrame());
        // The first error frame ran at 1000, so this one runs at 4000, exactly 3000 later, and
        // must not quit yet. One more millisecond passes the limit.
        now_ += 3000;
        Assert.True(host.RunFrame());
        Assert.False(host.QuitSignal.IsRequested);
        now_ += 1;
        host.RunFrame();
        Assert.True(host.QuitSignal.IsRequested);
        Assert.True(app.IsTermination());
    }

    [Fact]
    public void NothingQueuedRunsAndFocusAndPauseDoNothingButQuittingSendsTheExitEvent()
    {
        var forms = new ConcurrentQueue<string>();
        var app = FailingApp(forms);
        using var host = new TestHost(app);
        bool ran = false;
        // Queued before the first frame, so the error is already present when the shell could
        // first run it.
        app.RunOnUiThread(() => ran = true, false);
        var component = (IEngineComponent)app;
        host.RunFrames(3);
        host.Invoke(() =>
        {
            component.Pause(true);
            component.Focus(false);
            component.Pause(false);
        });
        Assert.False(ran);
        Assert.Equal(["awake", "create"], app.Events);
        Assert.Empty(forms);

        // Shutdown is the one point where the form hears anything: its exit comes through although
        // it was never updated or drawn.
        host.Shutdown();
        Assert.Equal(["top.Exit"], forms);
        Assert.Equal("destroy", app.Events[^1]);
    }

    [Fact]
    public void WithTerminationChecksOffEvenTheErrorScreenStays()
    {
        IApplication.TerminateCheckEnable = false;
        var app = FailingApp();
        using var host = new TestHost(app);
        host.RunFrame();
        // Far more than the 3000 ms after which the error screen otherwise quits, so only the
        // switch can be what keeps it running.
        now_ += 10_000;
        Assert.True(host.RunFrame());
        Assert.False(app.IsTermination());
    }
}
