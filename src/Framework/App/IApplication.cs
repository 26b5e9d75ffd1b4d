using System.Reflection;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Text;
using EngineGuiEvent = Engine.Input.GuiEvent;

namespace DuvizUrurary.App;


/// <summary>
/// The framework's application component: the one object of the process that the engine creates and calls on its
/// main thread (the UI thread). The game's application class derives from it, registers itself with
/// <see cref="Init"/> from its constructor and overrides the life-cycle hooks. It records the UI thread, merges the
/// game's configuration, owns the main-thread task queue, runs the hooks from the engine callbacks and ends the
/// framework once with <see cref="Terminate"/>.
/// </summary>
/// <remarks>
/// Every engine callback is guarded. After termination a callback that reaches a <see cref="JThread.Sleep"/> is
/// unwound by <see cref="JThreadAbortException"/>; the guard ends that callback quietly. Catch-alls here, like every
/// catch-all of the framework, let that signal through (see <see cref="JThreadAbortException"/>).
/// </remarks>
public abstract partial class IApplication : IEngineComponent
{
    /// <summary>When false the application never ends by itself, not even when forced.</summary>
    public static bool TerminateCheckEnable = true;

    private static volatile IApplication? instance_;

    /// <summary>The game's code module, in which types are looked up by name.</summary>
    private static volatile Assembly? entryAssembly_;

    /// <summary>The device model recorded at creation.</summary>
    private static volatile string? platform_;

    /// <summary>The start-up failure being shown; while set, frames run nothing.</summary>
    protected static volatile Exception? bootError_;

    /// <summary>Set once by <see cref="Terminate"/>.</summary>
    protected internal volatile bool termination_;

    protected bool visible_;
    protected bool isFocus_;
    protected bool isPause_;

    /// <summary>The data folder chosen at creation.</summary>
    protected string? dataPath_;

    /// <summary>Fixed screen scale in percent; not a number means automatic.</summary>
    protected float fixedScaleRatio_ = float.NaN;

    /// <summary>Rendering resolution in percent of the screen.</summary>
    protected float resolutionScaleRatio_ = 100f;

    protected CommonControl commonControl_ = new();

    protected int totalFrames_;

    /// <summary>The device clock at the end of the current frame's input sampling.</summary>
    protected long measureCPUTime_;

    private volatile IEngine? engine_;

    private JThread? executeAsyncConnectThread_;

    /// <summary>The display metrics, made at creation.</summary>
    protected DisplayMetrics? metrics_;

    /// <summary>The screen orientation at creation.</summary>
    protected ScreenOrientation defaultOrientation_;

    /// <summary>The application's delayed message handler.</summary>
    protected readonly Handler handler_ = new();

    /// <summary>The logical viewport; the game sets 240 by 280 in its creation hook.</summary>
    protected int viewportWidth_ = 240;

    protected int viewportHeight_ = 240;

    /// <summary>The array <see cref="GetViewport"/> fills and returns; every call hands out the same one.</summary>
    private static readonly int[] GetViewport_result = new int[2];

    /// <summary>Upper bound of the rendering resolution in percent; not a number means none.</summary>
    protected float resolutionScaleMax_ = float.NaN;

    /// <summary>The built-in GUI window open now (input box or dialog); 0 for none.</summary>
    protected int guiMode_;

    /// <summary>The splash screen while it runs.</summary>
    private static volatile SplashScreen? splash_;

    /// <summary>The engine GUI's font at the first GUI event, restored after each repaint pass.</summary>
    private static IFont? initFont_;

    /// <summary>Set at every frame; sprite animations and rich text advance their frame counters only while it is set.</summary>
    private static volatile bool commonFramesUpdate_ = true;

    protected IApplication()
    {
    }

    /// <summary>The application's delayed message handler.</summary>
    public Handler GetHandler() => handler_;

    /// <summary>The splash screen while it runs; null otherwise.</summary>
    internal static SplashScreen? Splash
    {
        get => splash_;
        set => splash_ = value;
    }

    /// <summary>Whether sprite animations and rich text advance their frame counters in this frame.</summary>
    public static bool CommonFramesUpdate => commonFramesUpdate_;

    /// <summary>The package page address of the configuration.</summary>
    public string? GetSourceURL() => Config.URL_PACKAGE;

    /// <summary>The framework's stock resource package; null when none is packaged or it failed to load.</summary>
    public ResourceManager? GetResource() => Duvizuru.resource;

    /// <summary>Sets the logical viewport the game lays out.</summary>
    public void SetViewport(int w, int h)
    {
        viewportWidth_ = w;
        viewportHeight_ = h;

        // The desktop window shows the game in an area of the viewport's shape.
        if (Config.APPLI_TYPE == Config.APPLITYPE_STEAM && w > 0 && h > 0) engine_?.Screen.SetViewportShape(w, h);
    }

    /// <summary>
    /// The logical viewport as width and height, in one array shared by every call: each call overwrites it, so a
    /// caller copies the two values before asking again.
    /// </summary>
    public int[] GetViewport()
    {
        GetViewport_result[0] = viewportWidth_;
        GetViewport_result[1] = viewportHeight_;
        return GetViewport_result;
    }

    /// <summary>The engine services handed over at creation; null before.</summary>
    public IEngine? Engine => engine_;

    /// <summary>Frames that reached the game step.</summary>
    public static int TotalFrames => instance_?.totalFrames_ ?? 0;

    /// <summary>Makes <paramref name="app"/> the process-wide application; the game's constructor calls it with itself.</summary>
    public static void Init(IApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        instance_ = app;
    }

    // Whether the desktop's usable screen is kept at most 2.5 times as wide as high.
    private static volatile bool screenLimit_;

    /// <summary>Turns the desktop's screen-width limit on or off, and lays the canvas's surfaces out again for it.</summary>
    public static void SetScreenLimit(bool on)
    {
        screenLimit_ = on;
        Canvas.GetInstance().GetSurfaceManager()?.DoAdjustSurfaceLayout();
    }

    /// <summary>Whether the desktop's screen-width limit is on.</summary>
    public static bool GetScreenLimit() => screenLimit_;

    /// <summary>The process-wide application, or null before <see cref="Init"/>.</summary>
    public static IApplication? GetCurrentApp() => instance_;

    /// <summary>The module booted in place when there is one, else the game's module (null before creation).</summary>
    public static Assembly? GetEntryAssembly() => ApplicationManager.GetCurrentAssembly() ?? entryAssembly_;

    /// <summary>
    /// An application property: "microedition.platform" and "Platform" give the device model recorded at
    /// creation; other keys go to <see cref="JSystem.GetProperty"/> ("MIDlet-Jar-URL" gives none).
    /// </summary>
    public static string? GetProperty(string? key)
    {
        if (key is "microedition.platform" or "Platform")
        {
            return platform_ ?? JSystem.GetProperty("Platform");
        }
        return JSystem.GetProperty(key);
    }

    // ---- Life-cycle hooks ----

    protected virtual void OnAwake()
    {
    }

    /// <summary>Builds the game's data and first form; an override calls the base first.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnRestart()
    {
    }

    protected virtual void OnStop()
    {
    }

    protected virtual void OnResume()
    {
    }

    protected virtual void OnSuspend()
    {
    }

    /// <summary>The game's logic of one frame, after the queued tasks.</summary>
    protected abstract void OnUpdate();

    /// <summary>Draws the frame in the repaint pass.</summary>
    protected abstract void OnDraw();

    protected virtual void OnRender()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The form stack in use, or null before it exists.</summary>
    public virtual FormManagerBase? GetFormManager() => FormManagerBase.GetInstance();

    /// <summary>
    /// The game's configuration type handed to <see cref="Config.Create"/>: the first type of the running module that
    /// derives from <see cref="Config"/>.
    /// </summary>
    protected virtual Type? FindConfigType()
    {
        Assembly? module = GetEntryAssembly();
        return module?.GetTypes().FirstOrDefault(t => t.IsSubclassOf(typeof(Config)));
    }

    // ---- Engine callbacks ----

    void IEngineComponent.Create(IEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine_ = engine;
        HandleCreate();
    }

    void IEngineComponent.Launch() => HandleLaunch();

    void IEngineComponent.Frame() => HandleFrame();

    void IEngineComponent.LateFrame() => HandleLateFrame();

    void IEngineComponent.PreRender() => HandlePreRender();

    void IEngineComponent.GuiEvent(EngineGuiEvent e) => HandleGuiEvent(e);

    void IEngineComponent.Focus(bool focused) => HandleFocus(focused);

    void IEngineComponent.Pause(bool paused) => HandlePause(paused);

    void IEngineComponent.Quit() => HandleQuit();

    /// <summary>Whether <see cref="Terminate"/> has run.</summary>
    public bool IsTermination() => termination_;

    public bool Focus() => visible_ && isFocus_;

    public bool HasWindowFocus() => isFocus_;

    public bool Visibe() => visible_;

    /// <summary>The data folder chosen at creation.</summary>
    public string? GetDataPath() => dataPath_;

    /// <summary>
    /// The screen scale in percent of the 240-unit logical screen: with <paramref name="forceAuto"/> or no fixed
    /// ratio, what the platform bridge computes for a 240 by 240 base; otherwise the fixed ratio times the
    /// resolution percent / 100.
    /// </summary>
    public float GetScaleRatio(bool forceAuto)
    {
        if (forceAuto || float.IsNaN(fixedScaleRatio_))
        {
            return ZorviPlugin.GetScaleRatio(240, 240);
        }
        return fixedScaleRatio_ * resolutionScaleRatio_ / 100f;
    }

    /// <summary>Fixes the screen scale in percent; not a number returns to the automatic scale.</summary>
    public void SetScaleRatio(float ratio) => fixedScaleRatio_ = ratio;

    public float GetResolutionScaleRatio() => resolutionScaleRatio_;

    public CommonControl GetCommonControl() => commonControl_;

    public void SetCommonControl(CommonControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        commonControl_ = control;
    }

    public int GetTotalFrames() => totalFrames_;

    /// <summary>Forgets the process-wide application and its start-up state, so that tests can create another.</summary>
    internal static void ResetForTests()
    {
        instance_ = null;
        entryAssembly_ = null;
        platform_ = null;
        bootError_ = null;
        TerminateCheckEnable = true;
        splash_ = null;
        initFont_ = null;
        commonFramesUpdate_ = true;
        PacingSleep = JThread.Sleep;
        screenLimit_ = false;
        readyAd_ = true;
        mouseCursor_ = Types.Point.Null;
        imeComposition_ = false;
    }
}
