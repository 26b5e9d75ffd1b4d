using Engine.Desktop.Audio;
using Engine.Desktop.Input;
using Engine.Desktop.Platform;
using Engine.Desktop.Rendering;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Media;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The raylib window and the desktop's services for the shared frame loop. raylib has a single window per
/// process and its GL context belongs to the thread that opened it: make, use and dispose this object on
/// one thread, one at a time.
/// </summary>
public sealed class DesktopPlatform : IHostPlatform
{
    private readonly InputPoller poller;
    private readonly RaylibRenderDevice device;
    private readonly TextRenderer text;
    private readonly RaylibAudio audio;
    private readonly Func<(RectInt Area, int Width, int Height)> refreshArea;
    private readonly IEngineLog log;

    // Where the window's settings are remembered; null when they are not.
    private readonly string? settingsPath;
    private bool disposed;

    /// <summary>
    /// Finds the font, opens the window and makes the services. Raises <see cref="NoDisplayException"/> when
    /// there is no display and <see cref="FontNotFoundException"/> when no usable font is found, both before
    /// any window exists.
    /// </summary>
    public DesktopPlatform(DesktopOptions options, InputState input, HostTime time, IClock clock,
        QuitSignal quit, IEngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(quit);
        if (options.Width <= 0 || options.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"window size {options.Width}x{options.Height} is not positive");
        }

        log ??= new ConsoleEngineLog();
        DisplayCheck.Ensure();
        IFontFace primary = OpenFont(options.FontPath);
        if (FontLocator.JapaneseWarning(primary.Name, primary) is { } warning)
        {
            log.Warning(warning);
        }

        // The scripts the Japanese font lacks come from the system's fonts of them, opened when first drawn.
        FallbackFontFace font = FontLocator.WithFallbacks(primary, log);

        var folders = new DesktopFolders(options.ProductName, options.PackagedResourcesPath,
            options.FolderEnvironment ?? FolderEnvironment.Current);
        WindowSettings? saved = null;
        if (options.RememberWindow)
        {
            settingsPath = Path.Combine(folders.PersistentDataPath, WindowSettings.FileName);
            saved = WindowSettings.Load(settingsPath, log);
        }

        (int width, int height, bool fullScreen) = WindowSettings.Resolve(options, saved);
        this.log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        // No VSyncHint: the host paces frames itself, vsync is unreliable under virtual screens.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                $"the window could not be opened ({width}x{height}); see the messages above");
        }

        try
        {
            // Each button press and release, so that a click shorter than a poll is not lost (on X11).
            X11ButtonQueue.Install();

            // ESC belongs to the game, and the host paces frames.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(0);
            Raylib.SetWindowMinSize(Math.Min(width, DesktopOptions.MinimumWidth),
                Math.Min(height, DesktopOptions.MinimumHeight));

            // raylib keeps the configuration flags of an earlier window of this process (a hidden one, say)
            // and applies them to the next: set the states this window asked for.
            if (!options.Hidden && Raylib.IsWindowHidden())
            {
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }

            if (saved != null)
            {
                PlaceRemembered(saved, width, height);
            }

            Screen = new DesktopScreen();
            Screen.FullScreen = fullScreen;

            device = new RaylibRenderDevice();
            IRenderDevice drawing = options.RecordRendering ? new RecordingRenderDevice(device) : device;
            text = new TextRenderer(drawing, new RaylibFontRasterizer(), font, log);
            audio = new RaylibAudio(new RaylibSoundDecoder(), clock, options.OpenAudioDevice, log);
            Engine = new DesktopEngine(
                time,
                Screen,
                drawing,
                new Camera(Screen),
                text,
                new ImmediateGui(drawing, text, () => Screen.Height),
                input,
                audio,
                new FilePreferences(folders.PersistentDataPath, log),
                folders,
                new HttpWeb(),
                new SystemBrowser(options.BrowserLaunch, log),
                new OffDeviceAndroidBridge(),
                log,
                quit.Request);
        }
        catch
        {
            DisposeServices();
            CloseWindow();
            throw;
        }

        poller = new InputPoller(new RaylibRawInput());
        refreshArea = () =>
        {
            Screen.Refresh();
            return (Screen.Area, Screen.Width, Screen.Height);
        };
        FontPath = primary.Name;
    }

    public IEngine Engine { get; }

    private static RaylibImageCodec Codec { get; } = new();

    public DesktopScreen Screen { get; }

    /// <summary>The path of the font file in use.</summary>
    public string FontPath { get; }

    public bool CloseRequested => poller.CloseRequested;

    public bool Focused => poller.Focused;

    public void PollEvents(InputState input)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        poller.Poll(input, refreshArea);

        // Alt+Enter is the window's: the game sees neither key, and the area follows the new size at the next poll.
        if (poller.TakeFullScreenToggle())
        {
            Screen.FullScreen = !Screen.FullScreen;
        }
    }

    public void BeginFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib.BeginDrawing();
        int width = Math.Max(1, Screen.Width);
        int height = Math.Max(1, Screen.Height);
        device.BeginFrame(width, height, Engine.MainCamera.ProjectionFor(width, height));
    }

    public void EndFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var engine = (DesktopEngine)Engine;
        engine.Screenshots.TakePending(device, Codec, engine.Folders, engine.Log);
        device.PresentFrame(Screen.Area, Screen.WindowWidth, Screen.WindowHeight);

        // EndDrawing would also read input (which PollEvents does, so that nothing is read twice and lost)
        // and take a screenshot on F12; only the batch and the buffer swap are wanted here.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        SaveWindowSettings();
        DisposeServices();
        CloseWindow();
    }

    /// <summary>
    /// Puts a remembered window back where it was, on the monitor that holds its saved corner: reduced to that monitor
    /// when it has become too large, and moved just enough for all of it to be on it (a window opened larger than it
    /// was saved, say, would otherwise stand partly off the screen).
    /// </summary>
    private static void PlaceRemembered(WindowSettings saved, int width, int height)
    {
        var monitors = new RectInt[Math.Max(0, Raylib.GetMonitorCount())];
        for (int i = 0; i < monitors.Length; i++)
        {
            System.Numerics.Vector2 corner = Raylib.GetMonitorPosition(i);
            monitors[i] = new RectInt((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }

        WindowSettings opened = saved with { Width = width, Height = height };
        int monitor = opened.MonitorOf(monitors, Raylib.GetCurrentMonitor());
        WindowSettings fitted = (uint)monitor < (uint)monitors.Length ? opened.FitTo(monitors[monitor]) : opened;
        if ((fitted.Width, fitted.Height) != (width, height))
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }

        Raylib.SetWindowPosition(fitted.X, fitted.Y);
    }

    private void SaveWindowSettings()
    {
        if (settingsPath == null || Screen == null || !Raylib.IsWindowReady())
        {
            return;
        }

        try
        {
            Screen.Refresh();
            Screen.Settings.Save(settingsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the window settings could not be saved to {settingsPath}: {e.Message}");
        }
    }

    private static IFontFace OpenFont(string? configured)
    {
        string path = FontLocator.FindJapaneseFont(configured);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontNotFoundException($"The font file '{path}' cannot be read: {e.Message}");
        }

        try
        {
            return new RaylibFontRasterizer().Open(path, bytes);
        }
        catch (InvalidDataException e)
        {
            throw new FontNotFoundException($"The font file '{path}' is not a usable font: {e.Message}");
        }
    }

    private void DisposeServices()
    {
        // GL objects go before the window that owns their context; the sound device is separate.
        audio?.Dispose();
        text?.Dispose();
        device?.Dispose();
    }

    private static void CloseWindow()
    {
        if (Raylib.IsWindowReady())
        {
            X11ButtonQueue.Uninstall();
            Raylib.CloseWindow();
        }
    }
}
