using System.Diagnostics;
using Engine.Headless;
using Engine.Headless.Input;
using Engine.Host;

namespace TestSupport;

/// <summary>
/// Runs a component in tests the way the game runs: the engine's own frame loop (<see cref="EngineHost"/>) on the
/// headless platform, on a thread of its own named "main" that plays the engine's main thread. The test asks for
/// frames and main-thread calls and waits for each with a time-out, so a hang fails the test instead of blocking it.
/// <para>
/// A frame is a real one: the platform's events (the <see cref="Script"/>'s input for that frame), focus changes,
/// the frame, late-frame and pre-render callbacks, one GUI callback per input event and then layout and repaint,
/// each between the GUI's begin and end of the event, the platform's frame, the audio update, and the wait for
/// the next frame. Time is a <see cref="ManualClock"/>: that wait moves it on by one frame at the target frame
/// rate, and a test moves it further itself.
/// </para>
/// <para>
/// The platform and its engine are made on the main thread, so that the render device belongs to it: a draw from
/// the test's own thread fails here as it does in the window.
/// </para>
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly DedicatedThread main;
    private readonly EngineHost host;
    private bool disposed;

    /// <summary>
    /// Makes the host and, unless <paramref name="start"/> is false, creates and launches the component. The
    /// options' clock, when given, must be a <see cref="ManualClock"/>.
    /// </summary>
    public TestHost(IEngineComponent component, HeadlessOptions? options = null, bool start = true,
        TimeSpan? patience = null)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (options?.Clock is { } clock and not ManualClock)
        {
            throw new ArgumentException($"the test host runs on a {nameof(ManualClock)}, not on {clock.GetType().Name}",
                nameof(options));
        }

        main = new DedicatedThread("main", patience);
        try
        {
            host = main.Invoke(() => HeadlessHost.Create(component, options));
        }
        catch
        {
            main.Dispose();
            throw;
        }

        Platform = host.HeadlessPlatform();
        Clock = (ManualClock)Platform.Clock;
        if (start)
        {
            try
            {
                Start();
            }
            catch
            {
                Dispose();
                throw;
            }
        }
    }

    public IEngineComponent Component => host.Component;

    /// <summary>The engine's frame loop itself; call into it only through <see cref="Invoke(Action)"/>.</summary>
    public EngineHost EngineHost => host;

    public HeadlessPlatform Platform { get; }

    /// <summary>The engine the component was created with: its render device, log, preferences and so on.</summary>
    public HeadlessEngine Engine => Platform.Headless;

    /// <summary>Input by frame number, fed to the frame it names (see <see cref="NextFrame"/>).</summary>
    public InputScript Script => Platform.Script;

    public ManualClock Clock { get; }

    /// <summary>
    /// The desk the component's dialogs are shown on when the options gave one: read what is open and answer it from
    /// the test's thread; the answer reaches the component before the next frame runs.
    /// </summary>
    public HeadlessDialogs? Dialogs => Engine.Dialogs;

    /// <summary>What <see cref="IEngine.Quit"/> requests; once requested no further frame runs.</summary>
    public QuitSignal QuitSignal => Platform.QuitSignal;

    /// <summary>The main thread.</summary>
    public Thread Thread => main.Thread;

    /// <summary>How long each request waits for the main thread.</summary>
    public TimeSpan Patience => main.Patience;

    /// <summary>Frames begun so far.</summary>
    public int FrameCount => Platform.Time.FrameCount;

    /// <summary>The number of the frame the next <see cref="RunFrame"/> runs: script input for it with this number.</summary>
    public int NextFrame => FrameCount + 1;

    /// <summary>Creates the component with the engine and gives it its start callback (done by the constructor unless told not to).</summary>
    public void Start() => main.Invoke(host.Start);

    /// <summary>
    /// Runs one frame; starts the component first if that has not happened. False when the window is closing or
    /// quitting was asked for: a frame during which that happened still finished, a frame not yet begun did not run.
    /// </summary>
    public bool RunFrame() => main.Invoke(host.RunFrame);

    /// <summary>Runs up to <paramref name="count"/> frames, fewer when the host stops; returns the frames that ran.</summary>
    public int RunFrames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return main.Invoke(() =>
        {
            int before = FrameCount;
            for (int i = 0; i < count && host.RunFrame(); i++)
            {
            }

            return FrameCount - before;
        });
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, checked on the main thread before each frame and after the
    /// last; returns the frames run. Other threads get the processor between frames, so work they hand to the main
    /// thread arrives. Fails when the host stops first, or when the condition does not hold within
    /// <see cref="Patience"/>.
    /// </summary>
    public int RunFramesUntil(Func<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        int before = FrameCount;
        var watch = Stopwatch.StartNew();
        while (!main.Invoke(() => StepUnless(done)))
        {
            if (watch.Elapsed > Patience)
            {
                throw new TimeoutException(
                    $"the condition did not hold within {Patience} ({FrameCount - before} frames were run)");
            }

            Thread.Yield();
        }

        return FrameCount - before;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread and waits; its failure is raised here.</summary>
    public void Invoke(Action action) => main.Invoke(action);

    /// <summary>Runs <paramref name="func"/> on the main thread and returns its result; its failure is raised here.</summary>
    public T Invoke<T>(Func<T> func) => main.Invoke(func);

    /// <summary>The way out of the game: the component's quit callback, the preferences saved, the platform closed.</summary>
    public void Shutdown() => main.Invoke(host.Shutdown);

    /// <summary>
    /// Closes the platform (on the main thread, where its resources belong) and ends the main thread. Unlike
    /// <see cref="Shutdown"/> it gives the component no quit callback.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            main.Invoke(Platform.Dispose);
        }
        catch (TimeoutException)
        {
            // The main thread hangs in the test's own work; the test reports that, not the disposal.
        }
        finally
        {
            main.Dispose();
        }
    }

    private bool StepUnless(Func<bool> done)
    {
        if (done())
        {
            return true;
        }

        if (host.RunFrame())
        {
            return false;
        }

        return done() ? true : throw new InvalidOperationException(
            $"the host stopped (quit {(QuitSignal.IsRequested ? "requested" : "not requested")}, window close " +
            $"{(Platform.CloseRequested ? "requested" : "not requested")}) before the condition held");
    }
}
