using System.Reflection;
using DuvizUrurary.Account;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Storage;
using EngineGuiEvent = Engine.Input.GuiEvent;
using GuiEventType = Engine.Input.GuiEventType;

namespace DuvizUrurary.App;

using Language = DuvizUrurary.Language.Language;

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

    protected IApplication()
    {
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

    /// <summary>
    /// Creation, on the main thread before anything else of the framework: records the UI thread, merges the game's
    /// configuration, chooses the data folder, then <see cref="OnAwake"/>, the platform bridge and
    /// <see cref="OnCreate"/>. A failure is a start-up error (<see cref="BootError"/>).
    /// </summary>
    protected void HandleCreate()
    {
        try
        {
            uiThread_ = JThread.CurrentThread();
            entryAssembly_ = GetType().Assembly;
            Config.Create(FindConfigType());
            dataPath_ = ChooseDataPath();
            created_ = true;
            OnAwake();
            ZorviPlugin.Init(Language.Get(), Config.PRINT);
            platform_ = JSystem.DeviceModel;
            OnCreate();
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e)
        {
            BootError(e);
        }
    }

    /// <summary>Once before the first frame: <see cref="OnStart"/>, then focus gained and visible.</summary>
    protected void HandleLaunch()
    {
        try
        {
            if (engine_ != null)
            {
                engine_.Time.FixedDeltaTime = 1f;
            }
            OnStart();
            if (engine_ != null)
            {
                engine_.Screen.SleepTimeout = -1;
            }
            HandleFocus(true);
            visible_ = true;
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e)
        {
            BootError(e);
        }
    }

    /// <summary>
    /// One frame: the termination test, then the game step (queued UI tasks, queued update tasks,
    /// <see cref="OnUpdate"/>, the <see cref="Updated"/> event), then the termination test again. A failure of the
    /// game step is shown by <see cref="Error"/>.
    /// </summary>
    protected void HandleFrame()
    {
        if (bootError_ != null)
        {
            return;
        }
        try
        {
            measureCPUTime_ = JSystem.CurrentTimeMillis();
            if (TerminateCheck(false))
            {
                return;
            }
            totalFrames_++;
            update_ = true;
            try
            {
                ExecuteUIMethods();
                ExecuteUpdateMethods();
                OnUpdate();
                RemoveDuplicateEvents();
                updated_?.Invoke(this, EventArgs.Empty);
            }
            catch (JThreadAbortException)
            {
                throw;
            }
            catch (Exception e)
            {
                Error(e);
            }
            finally
            {
                update_ = false;
            }
            TerminateCheck(false);
        }
        catch (JThreadAbortException)
        {
        }
    }

    /// <summary>The late frame: termination test, queued UI tasks, termination test.</summary>
    protected void HandleLateFrame()
    {
        if (bootError_ != null)
        {
            return;
        }
        Guarded(() =>
        {
            if (TerminateCheck(false))
            {
                return;
            }
            ExecuteUIMethods();
            GetFormManager()?.NotifyLateUpdate();
            TerminateCheck(false);
        });
    }

    protected void HandlePreRender()
    {
    }

    /// <summary>
    /// One GUI event: queued UI tasks run on every event; the repaint event also draws (<see cref="OnDraw"/>).
    /// A drawing failure is shown by <see cref="Error"/> unless the application is terminating.
    /// </summary>
    protected void HandleGuiEvent(EngineGuiEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (bootError_ != null)
        {
            return;
        }
        Guarded(() =>
        {
            if (TerminateCheck(false))
            {
                return;
            }
            ExecuteUIMethods();
            if (e.Type != GuiEventType.Repaint || termination_)
            {
                return;
            }
            try
            {
                OnDraw();
            }
            catch (Exception ex) when (ex is not JThreadAbortException)
            {
                if (!termination_)
                {
                    Error(ex);
                }
            }
        });
    }

    /// <summary>Focus gained: <see cref="OnRestart"/> and visible. Focus lost: invisible and <see cref="OnStop"/>.</summary>
    protected void HandleFocus(bool focus)
    {
        if (bootError_ != null)
        {
            return;
        }
        Guarded(() =>
        {
            isFocus_ = focus;
            if (focus)
            {
                OnRestart();
                visible_ = true;
            }
            else
            {
                visible_ = false;
                OnStop();
            }
        });
    }

    /// <summary>To the background: <see cref="OnSuspend"/>. Back: <see cref="OnResume"/> and the queued requests.</summary>
    protected void HandlePause(bool pause)
    {
        if (bootError_ != null)
        {
            return;
        }
        isPause_ = pause;
        Guarded(() =>
        {
            if (pause)
            {
                OnSuspend();
            }
            else
            {
                OnResume();
                StartAsyncConnectThread();
                ClockTime.UpdateServerTime();
            }
        });
    }

    /// <summary>The process is about to quit: <see cref="OnDestroy"/>, then the platform bridge finishes.</summary>
    protected void HandleQuit()
    {
        Guarded(() =>
        {
            OnDestroy();
            ZorviPlugin.Finish();
        });
    }

    /// <summary>
    /// The termination test: when forced, once terminated, or when there is no form stack or it holds no form, the
    /// application terminates and the engine is asked to quit; true when it did. A frame that passes it runs nothing.
    /// </summary>
    public bool TerminateCheck(bool force)
    {
        if (!TerminateCheckEnable)
        {
            return false;
        }
        if (!force && !termination_)
        {
            FormManagerBase? forms = GetFormManager();
            if (forms != null && forms.GetFormsNum() != 0)
            {
                return false;
            }
        }
        Terminate();
        engine_?.Quit();
        return true;
    }

    /// <summary>
    /// Ends the framework once: from now on every <see cref="JThread.Sleep"/> ends its thread, so worker threads and
    /// waiters stop; the account service finishes and the trusted clock stops. Later calls change nothing.
    /// </summary>
    public void Terminate()
    {
        if (termination_)
        {
            return;
        }
        termination_ = true;
        JThread.RequestAbort();
        ZorviBase.GetInstance().Finish();
        ClockTime.Destroy();
    }

    /// <summary>Whether <see cref="Terminate"/> has run.</summary>
    public bool IsTermination() => termination_;

    public bool Focus() => visible_ && isFocus_;

    public bool HasWindowFocus() => isFocus_;

    public bool Visibe() => visible_;

    /// <summary>
    /// Shows an exception to the player and ends the application: an error dialog titled "ｴﾗｰ" with the exception's
    /// text; with the platform's dialog the application terminates after the answer, with the in-game dialog when
    /// it closes.
    /// </summary>
    public void Error(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Config.DEBUG)
        {
            Log.Info(e.ToString());
        }
        var dialog = new Dialog(Dialog.DIALOG_ERROR, "ｴﾗｰ");
        dialog.SetText(e.ToString());
        if (Config.GUI_DIALOG)
        {
            dialog.Show(_ => Terminate());
            return;
        }
        dialog.Show(null);
        Terminate();
    }

    /// <summary>
    /// The start-up error path: the error is logged and kept; from then on frames run nothing.
    /// </summary>
    protected void BootError(Exception e)
    {
        if (Config.DEBUG)
        {
            Log.Info(e.ToString());
        }
        bootError_ = e;
    }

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

    /// <summary>
    /// Starts the thread that sends the account service's queued requests, unless one runs, the service is not
    /// logged in or nothing is queued. The thread sends them (failures ignored), then runs the service's save on
    /// the UI thread.
    /// </summary>
    public void StartAsyncConnectThread()
    {
        ZorviBase service = ZorviBase.GetInstance();
        if (Volatile.Read(ref executeAsyncConnectThread_) != null || !service.IsLogin() || service.GetAsyncConnectNum() <= 0)
        {
            return;
        }
        JThread? thread = null;
        thread = new JThread(() =>
        {
            try
            {
                service.ExecuteAsyncConnects();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                // Queued requests are sent again at the next resume or save.
            }
            finally
            {
                Interlocked.CompareExchange(ref executeAsyncConnectThread_, null, thread);
            }
            RunOnUiThread(service.Save, true);
        });
        if (Interlocked.CompareExchange(ref executeAsyncConnectThread_, thread, null) == null)
        {
            thread.Start();
        }
    }

    /// <summary>Whether the asynchronous-connect thread runs.</summary>
    public bool IsAsyncConnectRunning() => Volatile.Read(ref executeAsyncConnectThread_) != null;

    private string ChooseDataPath()
    {
        IFolders? folders = engine_?.Folders;
        if (folders == null)
        {
            return "";
        }
        if (Config.ENGINE_EDITOR)
        {
            string product = GetType().Assembly.GetName().Name ?? "Game";
            return folders.PersistentDataPath + "/" + product;
        }
        if (OperatingSystem.IsWindows())
        {
            Log.Info("DataPath[Windows] " + folders.ApplicationDataPath);
            return folders.ApplicationDataPath;
        }
        return folders.PersistentDataPath;
    }

    /// <summary>
    /// Runs an engine callback's body: the abort signal ends it quietly; any other failure is logged and passed on
    /// to the engine.
    /// </summary>
    private static void Guarded(Action body)
    {
        try
        {
            body();
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e)
        {
            Log.Info(e.ToString());
            throw;
        }
    }

    /// <summary>Forgets the process-wide application and its start-up state, so that tests can create another.</summary>
    internal static void ResetForTests()
    {
        instance_ = null;
        entryAssembly_ = null;
        platform_ = null;
        bootError_ = null;
        TerminateCheckEnable = true;
    }
}
