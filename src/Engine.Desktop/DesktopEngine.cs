/*
 * Gathers the services of one desktop run into the single object the component sees as IEngine.
 * DesktopPlatform builds the services and passes them in; only the scene and the screenshot queue
 * are made here. Nothing is disposed here, because the platform keeps and releases what it built.
 */
using Engine.Audio;
using Engine.Gui;
using Engine.Host;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Storage;
using Engine.Text;
using Engine.Web;

namespace Engine.Desktop;

/// <summary>The desktop's engine services, as the component sees them.</summary>
public sealed class DesktopEngine : IEngine
{
    private readonly Action quit;

    internal DesktopEngine(ITime time, IScreen screen, IRenderDevice renderer, Camera mainCamera, ITextRenderer text, IGui gui,
        IInput input, IAudio audio, IPreferences preferences, IFolders folders, IWeb web, IBrowser browser,
        IAndroidBridge android, IEngineLog log, Action quit)
    {
        Time = time;
        Screen = screen;
        Renderer = renderer;
        MainCamera = mainCamera;
        Text = text;
        Gui = gui;
        Input = input;
        Audio = audio;
        Preferences = preferences;
        Folders = folders;
        Web = web;
        Browser = browser;
        Android = android;
        Log = log;
        this.quit = quit;
    }

    public ITime Time { get; }

    public IScreen Screen { get; }

    public IRenderDevice Renderer { get; }

    public Camera MainCamera { get; }

    public Scene Scene { get; } = new();

    public ITextRenderer Text { get; }

    public IGui Gui { get; }

    public IInput Input { get; }

    public IAudio Audio { get; }

    public IPreferences Preferences { get; }

    public IFolders Folders { get; }

    public IWeb Web { get; }

    public IBrowser Browser { get; }

    public IAndroidBridge Android { get; }

    public IEngineLog Log { get; }

    public string Version => EngineVersion.Text;

    /// <summary>
    /// Runs the delegate given to the constructor, which DesktopPlatform sets to
    /// QuitSignal.Request: it asks for the end and does not itself close the window.
    /// </summary>
    public void Quit() => quit();

    /// <summary>
    /// Only queues the path. DesktopPlatform.EndFrame takes the pending requests just before it
    /// presents the frame, so the picture includes what is drawn after this call.
    /// </summary>
    public void CaptureScreenshot(string path) => Screenshots.Request(path);

    /// <summary>Screenshots waiting for the end of the current frame's repaint.</summary>
    internal ScreenshotRequests Screenshots { get; } = new();
}
