using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Audio;
using Engine.Gui;
using Engine.Headless.Audio;
using Engine.Headless.Rendering;
using Engine.Host;
using Engine.Input;
using Engine.Media;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;

namespace Engine.Headless;

/// <summary>
/// Every engine service with no window: a render device that records, the real text renderer and GUI over it,
/// silent audio that still decodes, preferences in memory or in a folder, folders under one root, the real
/// web, a browser that only notes the addresses it is given, the off-device Android bridge (or the one the options give), and a log that
/// keeps every message. The text renderer (and the GUI built on it) loads its font the first time it is used;
/// the host asks for the GUI in every frame, so a running host needs the font (<see cref="HeadlessOptions.DefaultFont"/>,
/// <see cref="HeadlessOptions.FontPath"/> or the system's Japanese font).
/// </summary>
public sealed class HeadlessEngine : IEngine, IDisposable
{
    // Font files read once per process: many engines are made in a test run.
    private static readonly ConcurrentDictionary<string, byte[]> FontFiles = new(StringComparer.Ordinal);

    private readonly HeadlessOptions options;
    private readonly QuitSignal quit;
    private readonly HeadlessAudio audio;
    private readonly List<string> openedUrls = [];
    private readonly string? temporaryRoot;
    private TextRenderer? text;
    private ImmediateGui? gui;
    private bool disposed;

    public HeadlessEngine(HeadlessOptions options, InputState input, HostTime time, IClock clock, QuitSignal quit)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(quit);
        this.options = options;
        this.quit = quit;
        Input = input;
        Time = time;
        Clock = clock;
        LogRecord = new RecordingEngineLog(options.Log);
        HeadlessScreen = new HeadlessScreen(options.Width, options.Height, options.Dpi);
        RenderDevice = new HeadlessRenderDevice(options.Width, options.Height);
        MainCamera = new Camera(HeadlessScreen);
        audio = new HeadlessAudio(new RaylibSoundDecoder(), clock);

        if (options.FolderRoot == null)
        {
            temporaryRoot = Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N"));
        }

        Folders = new FixedFolders(options.FolderRoot ?? temporaryRoot!, options.PackagedResourcesPath);
        if (options.Preferences != null)
        {
            Preferences = options.Preferences;
        }
        else if (options.PreferencesOnDisk)
        {
            Preferences = new FilePreferences(Folders.PersistentDataPath, LogRecord);
        }
        else
        {
            Preferences = new MemoryPreferences();
        }

        Web = options.Web ?? new HttpWeb();
        Android = options.Android ?? new OffDeviceAndroidBridge();
        Browser = new SystemBrowser(RecordLaunch, LogRecord);
        Dialogs = options.Dialogs;
        Scene.DialogDesk = options.Dialogs;
    }

    public ITime Time { get; }

    public IClock Clock { get; }

    public IScreen Screen => HeadlessScreen;

    public HeadlessScreen HeadlessScreen { get; }

    public IRenderDevice Renderer => RenderDevice;

    public Camera MainCamera { get; }

    public Scene Scene { get; } = new();

    /// <summary>The render device, with its record of the calls of the current frame.</summary>
    public HeadlessRenderDevice RenderDevice { get; }

    public ITextRenderer Text => TextRenderer;

    /// <summary>The text renderer, made (and its font loaded) on first use.</summary>
    public TextRenderer TextRenderer
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return text ??= new TextRenderer(RenderDevice, new RaylibFontRasterizer(), LoadDefaultFont(), LogRecord);
        }
    }

    public IGui Gui => ImmediateGui;

    /// <summary>The GUI, made on first use (with the text renderer it draws with).</summary>
    public ImmediateGui ImmediateGui => gui ??= new ImmediateGui(RenderDevice, TextRenderer, () => HeadlessScreen.Height);

    public IInput Input { get; }

    public IAudio Audio => audio;

    public HeadlessAudio HeadlessAudio => audio;

    public IPreferences Preferences { get; }

    public IFolders Folders { get; }

    public IWeb Web { get; }

    public IBrowser Browser { get; }

    /// <summary>The addresses handed to the browser (refused ones are not among them).</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public IAndroidBridge Android { get; }

    /// <summary>The desk the application's dialogs are shown on; null when they are the built-in window.</summary>
    public HeadlessDialogs? Dialogs { get; }

    public IEngineLog Log => LogRecord;

    /// <summary>Every message logged, also passed on to <see cref="HeadlessOptions.Log"/>.</summary>
    public RecordingEngineLog LogRecord { get; }

    public string Version => EngineVersion.Text;

    public QuitSignal QuitSignal => quit;

    public void Quit() => quit.Request();

    public void CaptureScreenshot(string path) => Screenshots.Request(path);

    /// <summary>Screenshots waiting for the end of the current frame's repaint.</summary>
    internal ScreenshotRequests Screenshots { get; } = new();

    internal static RaylibImageCodec Codec { get; } = new();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        text?.Dispose();
        audio.Dispose();
        if (temporaryRoot != null)
        {
            try
            {
                Directory.Delete(temporaryRoot, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LogRecord.Warning($"the temporary folder \"{temporaryRoot}\" could not be removed: {ex.Message}");
            }
        }
    }

    private IFontFace LoadDefaultFont()
    {
        if (options.DefaultFont != null)
        {
            return options.DefaultFont;
        }

        // The same faces as the desktop's, so that both backends draw and measure every script alike.
        string path = FontLocator.FindJapaneseFont(options.FontPath);
        byte[] file = FontFiles.GetOrAdd(Path.GetFullPath(path), File.ReadAllBytes);
        return FontLocator.WithFallbacks(new RaylibFontRasterizer().Open(Path.GetFileName(path), file), LogRecord);
    }

    private void RecordLaunch(ProcessStartInfo start)
    {
        // The address is the opener's argument (or, with the shell's association, the file name itself).
        openedUrls.Add(start.ArgumentList.Count > 0 ? start.ArgumentList[^1] : start.FileName);
    }
}
