using System.Numerics;
using Engine.Desktop.Input;
using Engine.Desktop.Tests.Support;
using Engine.Host;
using Engine.Input;
using Engine.Platform;
using Engine.Storage;

namespace Engine.Desktop.Tests.Platform;

/// <summary>What the component saw in one frame.</summary>
internal sealed record FrameRecord(
    int Frame,
    IReadOnlySet<KeyCode> KeysDown,
    IReadOnlySet<KeyCode> KeysUp,
    bool[] ButtonsDown,
    bool[] ButtonsUp,
    Vector2 Scroll,
    Vector2 MousePosition,
    string InputString,
    IReadOnlyList<GuiEvent> GuiEvents,
    (int Width, int Height) Screen,
    (int Width, int Height) Drawn,
    bool FullScreen)
{
    public override string ToString() =>
        $"frame {Frame}: down [{string.Join(' ', KeysDown)}] up [{string.Join(' ', KeysUp)}] " +
        $"buttons down [{string.Join(' ', ButtonsDown)}] up [{string.Join(' ', ButtonsUp)}] scroll {Scroll} " +
        $"mouse {MousePosition} text \"{InputString}\" gui [{string.Join(", ", GuiEvents)}] " +
        $"screen {Screen} drawn {Drawn} full screen {FullScreen}";
}

/// <summary>
/// A visible desktop window run by the real <see cref="DesktopPlatform"/> and <see cref="EngineHost"/> on a
/// thread of its own, with a component that records every frame for the test to wait on.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Thread thread;
    private readonly Probe probe;
    private readonly ManualResetEventSlim launched = new();
    private readonly ManualResetEventSlim ended = new();
    private readonly List<FrameRecord> frames = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action<IEngine>> posted = new();
    private readonly object gate = new();
    private readonly bool rememberWindow;
    private Exception? failure;
    private QuitSignal? quit;
    private string? home;
    private bool ownsHome;
    private Action<IEngine>? repaint;

    private WindowRun(string title, int width, int height, string? home, bool rememberWindow)
    {
        this.home = home;
        this.rememberWindow = rememberWindow;
        // raylib has one window a process: the GL tests' shared window must be closed first (it reopens when
        // a GL test next needs it). Tests of this assembly run one at a time, so nothing opens it meanwhile.
        GlHarness.Shutdown();
        Title = title;
        Width = width;
        Height = height;
        probe = new Probe(this);
        thread = new Thread(Main) { IsBackground = true, Name = "window " + title };
        thread.Start();
        if (WaitHandle.WaitAny([launched.WaitHandle, ended.WaitHandle], Patience) == WaitHandle.WaitTimeout)
        {
            throw new TimeoutException($"the window \"{title}\" did not start within {Patience}");
        }

        if (failure != null)
        {
            throw new InvalidOperationException($"the window \"{title}\" failed to start", failure);
        }
    }

    public string Title { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Runs on the window's thread in every repaint event, after the frame was cleared black.</summary>
    public Action<IEngine>? Repaint
    {
        get => Volatile.Read(ref repaint);
        set => Volatile.Write(ref repaint, value);
    }

    /// <summary>The frame rate the component asks for each frame.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool Ended => ended.IsSet;

    public bool CloseRequestedSeen { get; private set; }

    public int QuitCalls { get; private set; }

    public RecordingEngineLog Log { get; } = new();

    public int FrameCount
    {
        get
        {
            lock (gate)
            {
                return frames.Count;
            }
        }
    }

    public static WindowRun Open(string title, int width = 320, int height = 240) => new(title, width, height, null, false);

    /// <summary>
    /// A window that remembers its settings in <paramref name="home"/>, a folder the caller keeps (and removes), so
    /// that a second run with the same home finds what the first one saved.
    /// </summary>
    public static WindowRun OpenRemembering(string title, int width, int height, string home) =>
        new(title, width, height, home, true);

    /// <summary>The first frame from <paramref name="from"/> on that passes the test, waiting for it to be drawn.</summary>
    public FrameRecord WaitFor(int from, Func<FrameRecord, bool> test, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            int next = from;
            while (true)
            {
                for (; next < frames.Count; next++)
                {
                    if (test(frames[next]))
                    {
                        return frames[next];
                    }
                }

                TimeSpan left = Patience - waited.Elapsed;
                if (ended.IsSet || left <= TimeSpan.Zero)
                {
                    string seen = string.Join("\n", frames.Skip(Math.Max(from, frames.Count - 8)));
                    throw new TimeoutException(
                        $"no frame showed {what} within {Patience} (window ended: {ended.IsSet}); last frames:\n{seen}");
                }

                Monitor.Wait(gate, left);
            }
        }
    }

    /// <summary>Frames from <paramref name="from"/> on drawn so far.</summary>
    public IReadOnlyList<FrameRecord> FramesFrom(int from)
    {
        lock (gate)
        {
            return frames.Skip(from).ToArray();
        }
    }

    /// <summary>Runs <paramref name="action"/> on the window's thread at the start of the next frame.</summary>
    public void Post(Action<IEngine> action) => posted.Enqueue(action);

    /// <summary>Waits for the window's thread to end; false when it did not within the time given.</summary>
    public bool WaitForEnd(TimeSpan limit) => ended.Wait(limit);

    public void Dispose()
    {
        quit?.Request();
        if (!ended.Wait(Patience))
        {
            throw new TimeoutException($"the window \"{Title}\" did not close within {Patience}");
        }

        // The window's thread has set its last signal.
        launched.Dispose();
        ended.Dispose();

        if (home != null && ownsHome)
        {
            Directory.Delete(home, recursive: true);
        }

        if (failure != null)
        {
            throw new InvalidOperationException($"the window \"{Title}\" failed", failure);
        }
    }

    private void Main()
    {
        try
        {
            var clock = new StopwatchClock();
            var time = new HostTime(clock);
            var input = new InputState();
            quit = new QuitSignal();
            var options = new DesktopOptions
            {
                Title = Title,
                Width = Width,
                Height = Height,
                OpenAudioDevice = false,
                FolderEnvironment = TemporaryHome(),
                RememberWindow = rememberWindow,
            };
            var platform = new DesktopPlatform(options, input, time, clock, quit, Log);
            var host = new EngineHost(platform, probe, input, time, clock, quit);
            host.Run();
            CloseRequestedSeen = platform.CloseRequested;
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            ended.Set();
            lock (gate)
            {
                Monitor.PulseAll(gate);
            }
        }
    }

    // The preferences and data folders of a test window stay out of the user's own.
    private FolderEnvironment TemporaryHome()
    {
        if (home == null)
        {
            home = Directory.CreateTempSubdirectory("engine-desktop-window-").FullName;
            ownsHome = true;
        }

        return new FolderEnvironment
        {
            System = DesktopSystem.Linux,
            Home = home,
            Variable = _ => null,
            ApplicationData = Path.Combine(home, "appdata"),
            LocalApplicationData = Path.Combine(home, "localappdata"),
            BaseDirectory = AppContext.BaseDirectory,
        };
    }

    private void Publish(FrameRecord record)
    {
        lock (gate)
        {
            frames.Add(record);
            Monitor.PulseAll(gate);
        }
    }

    private sealed class Probe(WindowRun run) : EmptyComponent
    {
        private static readonly KeyCode[] Keys = [.. KeyMap.MappedRaylibKeys.Select(KeyMap.ToEngine)];
        private readonly List<GuiEvent> events = [];

        public override void Launch() => run.launched.Set();

        public override void Frame()
        {
            Engine!.Time.TargetFrameRate = run.TargetFrameRate;
            events.Clear();
            while (run.posted.TryDequeue(out Action<IEngine>? action))
            {
                action(Engine);
            }
        }

        public override void GuiEvent(GuiEvent e)
        {
            base.GuiEvent(e);
            if (e.Type is GuiEventType.Layout)
            {
                return;
            }

            if (e.Type is not GuiEventType.Repaint)
            {
                events.Add(e);
                return;
            }

            run.Repaint?.Invoke(Engine!);
            IInput input = Engine!.Input;
            run.Publish(new FrameRecord(
                Engine.Time.FrameCount,
                Keys.Where(input.GetKeyDown).ToHashSet(),
                Keys.Where(input.GetKeyUp).ToHashSet(),
                [.. Enumerable.Range(0, 3).Select(input.GetMouseButtonDown)],
                [.. Enumerable.Range(0, 3).Select(input.GetMouseButtonUp)],
                input.MouseScrollDelta,
                input.MousePosition,
                input.InputString,
                events.ToArray(),
                (Engine.Screen.Width, Engine.Screen.Height),
                (Engine.Renderer.TargetWidth, Engine.Renderer.TargetHeight),
                Engine.Screen.FullScreen));
        }

        public override void Quit() => run.QuitCalls++;
    }
}
