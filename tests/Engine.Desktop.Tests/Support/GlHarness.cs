using Engine.Desktop.Rendering;
using Raylib_cs;
using TestSupport;

namespace Engine.Desktop.Tests.Support;

/// <summary>
/// One hidden raylib window and its render device, owned by one dedicated thread: GL works only on the
/// thread that called InitWindow, while xunit runs tests on any thread. <see cref="Run"/> hands a test body
/// to that thread, inside a frame (BeginDrawing, BeginFrame, body, PresentFrame, EndDrawing), and waits for it.
/// The window opens on first use and stays open until <see cref="Shutdown"/> (the GL test collection's end)
/// or the end of the process. Without a display it never calls into raylib: InitWindow would crash the process.
/// </summary>
public static class GlHarness
{
    public const int WindowWidth = 320;
    public const int WindowHeight = 240;

    /// <summary>How long one test body may take on the GL thread.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static readonly Lazy<string?> DisplayProblem = new(DisplayCheck.Problem);
    private static readonly Lock Gate = new();
    private static GlThread? current;

    static GlHarness()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Shutdown();
    }

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? NoDisplayReason => DisplayProblem.Value;

    /// <summary>Runs <paramref name="body"/> on the GL thread inside one frame and rethrows what it threw.</summary>
    public static void Run(Action<RaylibRenderDevice> body) => Run<object?>(device =>
    {
        body(device);
        return null;
    });

    /// <summary>Runs <paramref name="body"/> on the GL thread inside one frame and returns its result.</summary>
    public static T Run<T>(Func<RaylibRenderDevice, T> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        string? problem = NoDisplayReason;
        if (problem != null)
        {
            throw new InvalidOperationException(
                $"This test needs a window and there is none. {problem} " +
                "Run window tests under: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test --filter Category=Window");
        }

        GlThread thread;
        lock (Gate)
        {
            current ??= GlThread.Start();
            thread = current;
        }

        return (T)thread.Invoke(device => body(device))!;
    }

    /// <summary>Closes the window and ends its thread; a later <see cref="Run"/> opens a new one.</summary>
    public static void Shutdown()
    {
        GlThread? thread;
        lock (Gate)
        {
            thread = current;
            current = null;
        }

        thread?.Stop();
    }

    /// <summary>The window, its device and the thread they belong to.</summary>
    private sealed class GlThread
    {
        private readonly DedicatedThread thread = new("GL test window", Patience);
        private RaylibRenderDevice? device;

        public static GlThread Start()
        {
            var created = new GlThread();
            try
            {
                created.thread.Invoke(created.Open);
            }
            catch (Exception e) when (e is not TimeoutException)
            {
                created.thread.Invoke(created.Close);
                created.thread.Dispose();
                throw new InvalidOperationException("the GL test window could not be opened", e);
            }

            return created;
        }

        /// <summary>Runs a test body inside one frame of the window.</summary>
        public object? Invoke(Func<RaylibRenderDevice, object?> body) => thread.Invoke(() =>
        {
            Raylib.BeginDrawing();
            try
            {
                device!.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                return body(device);
            }
            finally
            {
                device!.PresentFrame();
                Raylib.EndDrawing();
            }
        });

        public void Stop()
        {
            try
            {
                thread.Invoke(Close);
            }
            finally
            {
                thread.Dispose();
            }
        }

        private void Open()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(WindowWidth, WindowHeight, "Engine.Desktop GL tests");
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("raylib could not open a window (see its warnings above)");
            }

            Raylib.SetExitKey(KeyboardKey.Null);
            device = new RaylibRenderDevice();
        }

        private void Close()
        {
            device?.Dispose();
            device = null;
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }
        }
    }
}
