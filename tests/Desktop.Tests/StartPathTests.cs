/*
 * Takes the desktop application through its start path and checks what the engine called and what
 * state the run left behind. Each test wraps the application in a counting component, hands that
 * to a host, ends the run in its own way and then makes the shared assertions. The headless test
 * drives the frames itself, while the window tests run the host on a second thread and join it
 * before those assertions. They read static framework state, so they must come before Dispose
 * resets it.
 */
using DuvizUrurary;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Desktop;
using Engine.Desktop.Tests.Platform;
using Engine.Host;
using Engine.Input;
using Engine.Storage;
using TestSupport;

namespace Desktop.Tests;

/// <summary>
/// The component the host runs, passing every callback on to the application and counting them, so that a test
/// sees what the engine called without changing what the application does.
/// </summary>
public sealed class CountingComponent(IEngineComponent inner, int signalAtFrame) : IEngineComponent
{
    /// <summary>
    /// Raised on the host's thread and readable from the test's, hence the interlocked increment
    /// and the volatile read.
    /// </summary>
    private int frames;

    public int Creates { get; private set; }

    public int Launches { get; private set; }

    public int Frames => Volatile.Read(ref frames);

    public int Quits { get; private set; }

    /// <summary>Set once <c>signalAtFrame</c> frame callbacks have run.</summary>
    public ManualResetEventSlim FramesReached { get; } = new();

    public void Create(IEngine engine)
    {
        Creates++;
        inner.Create(engine);
    }

    public void Launch()
    {
        Launches++;
        inner.Launch();
    }

    public void Frame()
    {
        // The application's frame comes first, so a frame that throws is not counted and the
        // signal means that many frames have finished.
        inner.Frame();
        // Equality fires on one frame only: with signalAtFrame 30 the 30th increment returns 30
        // and sets the event, the 31st returns 31 and does not.
        if (Interlocked.Increment(ref frames) == signalAtFrame)
        {
            FramesReached.Set();
        }
    }

    public void LateFrame() => inner.LateFrame();

    public void PreRender() => inner.PreRender();

    public void GuiEvent(GuiEvent e) => inner.GuiEvent(e);

    public void Focus(bool focused) => inner.Focus(focused);

    public void Pause(bool paused) => inner.Pause(paused);

    public void Quit()
    {
        Quits++;
        inner.Quit();
    }
}

/// <summary>
/// The executable's start path: the desktop application made as <see cref="Program"/> makes it, run on the engine
/// host for 30 frames and then ended by closing the window, or by the frame count running out.
/// </summary>
public abstract class StartPathTest : IDisposable
{
    protected const int Frames = 30;

    protected StartPathTest()
    {
        FrameworkState.ResetAll();
    }

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>Start-up ran, the frames reached the game step, and the end came through one quit callback.</summary>
    protected static void AssertRanAndQuitOnce(DesktopApplication app, CountingComponent counted, IEngine engine, int frames)
    {
        Assert.Same(app, IApplication.GetCurrentApp());
        Assert.Same(engine, app.Engine);
        Assert.Equal((1, 1), (counted.Creates, counted.Launches));
        Assert.Equal(Config.APPLITYPE_STEAM, Config.APPLI_TYPE);
        Assert.False(Config.ENGINE_EDITOR);
        Assert.True(Config.LOWDEPTH_TEST);
        Assert.Equal(0, Config.LANGUAGE);
        Assert.Equal(engine.Folders.PersistentDataPath, app.GetDataPath());

        Assert.Equal(1, app.GetFormManager()?.GetFormsNum());
        Assert.Equal(frames, app.GetTotalFrames());

        Assert.Equal(1, counted.Quits);
    }
}

public sealed class HeadlessStartPathTests : StartPathTest
{
    [Fact]
    public void The_start_path_runs_thirty_frames_and_closing_ends_it_through_one_quit()
    {
        DesktopApplication app = DesktopApplication.Create();
        var counted = new CountingComponent(app, Frames);
        using var host = new TestHost(counted);

        Assert.Equal(Frames, host.RunFrames(Frames));
        host.Invoke(host.Platform.RequestClose);
        Assert.False(host.RunFrame());
        host.Shutdown();
        // Shutting down again must not bring a second quit callback: the count asserted below is
        // still 1.
        host.Shutdown();

        AssertRanAndQuitOnce(app, counted, host.Engine, Frames);
        Assert.Equal(Frames, host.Platform.FramesShown);

        // The frame was painted opaque black: a frame never drawn is transparent.
        byte[] frame = host.Engine.RenderDevice.FrameTexture.Pixels.ToArray();
        // Takes the bytes four at a time as one pixel, the fourth being alpha; a leftover group
        // shorter than four would fail the pattern as well.
        Assert.True(frame.Chunk(4).All(pixel => pixel is [0, 0, 0, 255]), "the frame is not all opaque black");
    }
}

[Trait("Category", "Window")]
public sealed class WindowStartPathTests : StartPathTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Puts the home and data folders under the test's temporary directory and answers every
    /// variable lookup with null, so the user's own folders and variables stay out of these
    /// options.
    /// </summary>
    private static DesktopOptions Options(string title, string home) => new()
    {
        Title = title,
        Width = 320,
        Height = 240,
        OpenAudioDevice = false,
        FolderEnvironment = new FolderEnvironment
        {
            System = DesktopSystem.Linux,
            Home = home,
            Variable = _ => null,
            ApplicationData = Path.Combine(home, "appdata"),
            LocalApplicationData = Path.Combine(home, "localappdata"),
            BaseDirectory = AppContext.BaseDirectory,
        },
    };

    /// <summary>Runs <paramref name="run"/> on a thread of its own, as the window's GL context wants one thread.</summary>
    private static Thread Start(Action run, List<Exception> failures)
    {
        // An exception that escaped this thread would end the test process, so it is stored for
        // the test to assert on. As this is a background thread, a run that hangs cannot keep the
        // process alive.
        var thread = new Thread(() =>
        {
            try
            {
                run();
            }
            catch (Exception e)
            {
                lock (failures)
                {
                    failures.Add(e);
                }
            }
        }) { IsBackground = true, Name = "main" };
        thread.Start();
        return thread;
    }

    [WindowFact]
    public void The_start_path_runs_thirty_frames_and_closing_the_window_ends_it_through_one_quit()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-start-").FullName;
        try
        {
            string title = "start path " + Guid.NewGuid().ToString("N")[..8];
            DesktopApplication app = DesktopApplication.Create();
            var counted = new CountingComponent(app, Frames);
            var failures = new List<Exception>();
            Thread main = Start(() => DesktopHost.Run(counted, Options(title, home)), failures);

            // A run that fails before frame 30 does not signal, so the wait lasts its full 30
            // seconds and the message then carries the stored exception.
            Assert.True(counted.FramesReached.Wait(Patience), $"{Frames} frames did not run: {string.Join("\n", failures)}");
            XTool.RequestClose(XTool.FindWindow(title));
            Assert.True(main.Join(Patience), "the window did not close");

            Assert.Empty(failures);
            // Frames go on until the close request takes effect, so the count can pass 30; the
            // shared assertions get the count actually reached.
            Assert.InRange(counted.Frames, Frames, int.MaxValue);
            AssertRanAndQuitOnce(app, counted, app.Engine!, counted.Frames);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [WindowFact]
    public void The_frame_count_running_out_ends_the_start_path_through_one_quit()
    {
        string home = Directory.CreateTempSubdirectory("fightingclub-start-").FullName;
        try
        {
            DesktopApplication app = DesktopApplication.Create();
            var counted = new CountingComponent(app, Frames);
            var error = new StringWriter();
            // Stays -1 unless Program.Run returns; it is written on the other thread and read
            // after the join.
            int code = -1;
            var failures = new List<Exception>();
            // Goes through the program's own argument handling but supplies the last step: the
            // options it passes on are kept except for audio and folders, and the counting
            // component is what runs. The 30 here must agree with Frames, which the assertions
            // use.
            Thread main = Start(() => code = Program.Run(["--frames", "30", "--width", "240", "--height", "280"],
                TextWriter.Null, error, () => null, _ => null,
                options => DesktopHost.Run(counted, options with
                {
                    OpenAudioDevice = false,
                    FolderEnvironment = Options("", home).FolderEnvironment,
                })), failures);

            Assert.True(main.Join(Patience), "the run did not end");
            Assert.Empty(failures);
            Assert.True(code == Program.ExitOk, $"exit code {code}: {error}");
            // Nothing closes this window from outside, so the run must stop at exactly 30 frames,
            // not at 30 or more.
            AssertRanAndQuitOnce(app, counted, app.Engine!, Frames);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
