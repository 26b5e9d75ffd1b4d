using Engine.Gui;
using Engine.Input;

namespace Engine.Host;

/// <summary>
/// The frame loop shared by every backend. It creates the component, then per frame: reads the window's
/// events, reports focus changes, calls the frame, late-frame and pre-render callbacks, renders the scene's cameras
/// with targets (<see cref="Scene.Cameras"/>), one GUI callback per
/// input event, one layout and one repaint, shows the frame, and waits for the next frame time while still
/// reading events every millisecond or so, so that a short tap between frames reaches the next frame.
/// Main thread only, except <see cref="RequestQuit"/>.
/// </summary>
public sealed class EngineHost
{
    /// <summary>How often events are read while waiting for the next frame, in seconds.</summary>
    public const double PollInterval = 0.001;

    // How a failing routine is named in the log.
    private const string RoutineCallback = "routine";

    // How a failing camera render (its after-render callback or post-effect) is named in the log.
    private const string CameraCallback = "camera render";

    private readonly List<GuiEvent> frameEvents = [];
    private bool focused;
    private bool disposed;

    // The component callback running now, named in the log when it fails; null outside component code.
    private string? callback;

    public EngineHost(IHostPlatform platform, IEngineComponent component, InputState input, HostTime time, IClock clock,
        QuitSignal? quitSignal = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(clock);
        Platform = platform;
        Component = component;
        Input = input;
        Time = time;
        Clock = clock;
        QuitSignal = quitSignal ?? new QuitSignal();
        platform.Engine.Scene.Application = component;
        platform.Engine.Scene.ModalPump = RunModal;
    }

    public IHostPlatform Platform { get; }

    /// <summary>
    /// The component the host runs: the one it was made with, until another takes its place as the scene's
    /// application component (<see cref="Scene.Application"/>); that one is created and launched before the next frame.
    /// </summary>
    public IEngineComponent Component { get; private set; }

    public InputState Input { get; }

    public HostTime Time { get; }

    public IClock Clock { get; }

    /// <summary>The signal that ends the loop; the backend's <see cref="IEngine.Quit"/> should request it.</summary>
    public QuitSignal QuitSignal { get; }

    public bool IsStarted { get; private set; }

    /// <summary>The component has had its quit callback (or the host ended before creating it).</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>The window is closing or quitting was asked for: no further frame runs.</summary>
    public bool StopRequested => QuitSignal.IsRequested || Platform.CloseRequested;

    private IEngine Engine => Platform.Engine;

    /// <summary>What <see cref="IEngine.Quit"/> does: ends the loop after the current frame.</summary>
    public void RequestQuit() => QuitSignal.Request();

    /// <summary>Creates the component with the engine's services, then gives it its start callback.</summary>
    public void Start()
    {
        if (IsStarted)
        {
            throw new InvalidOperationException("the host has already started");
        }

        ObjectDisposedException.ThrowIf(disposed, this);
        IsStarted = true;
        focused = Platform.Focused;
        try
        {
            callback = nameof(IEngineComponent.Create);
            Component.Create(Engine);
            callback = nameof(IEngineComponent.Launch);
            Component.Launch();
            callback = null;
        }
        catch (Exception ex) when (ReportFailure(ex))
        {
            // Never reached: the failure is logged and travels on.
        }
    }

    /// <summary>
    /// Runs one frame and waits until the next one is due. Starts the host first if needed. Returns false
    /// when the window is closing or quitting was asked for; the frame during which that happened still
    /// finishes, a frame not yet begun does not run.
    /// </summary>
    public bool RunFrame()
    {
        if (IsShutDown || disposed)
        {
            return false;
        }

        if (!IsStarted)
        {
            Start();
        }

        Platform.PollEvents(Input);
        if (StopRequested)
        {
            return false;
        }

        try
        {
            StartReplacement();
            callback = "behaviour start";
            Engine.Scene.StartBehaviours();
            callback = null;
            ReportFocus();
            Time.BeginFrame();
            Engine.Scene.Routines.BeginFrame();
            callback = nameof(IEngineComponent.Frame);
            Component.Frame();
            callback = RoutineCallback;
            Engine.Scene.Routines.StepFrame();
            callback = nameof(IEngineComponent.LateFrame);
            Component.LateFrame();
            callback = nameof(IEngineComponent.PreRender);
            Component.PreRender();
            callback = null;

            Platform.BeginFrame();
            if (Engine.Scene.Cameras.Count > 0)
            {
                callback = CameraCallback;
                Engine.Scene.Cameras.RenderAll(Engine.Renderer);
                callback = null;
            }
            DeliverGuiEvents();
            Platform.EndFrame();
            callback = RoutineCallback;
            Engine.Scene.Routines.StepEndOfFrame();
            callback = null;
            Engine.Audio.Update();
        }
        catch (Exception ex) when (ReportFailure(ex))
        {
            // Never reached: the failure is logged and travels on.
        }
        finally
        {
            callback = null;
        }

        // The edges just delivered are done with; what arrives while waiting belongs to the next frame.
        Input.BeginFrame();
        if (StopRequested)
        {
            return false;
        }

        WaitForNextFrame();
        return !StopRequested;
    }

    /// <summary>Runs frames until the window closes or quitting is asked for, then shuts down.</summary>
    public void Run()
    {
        try
        {
            if (!IsStarted)
            {
                Start();
            }

            while (RunFrame())
            {
            }

            Shutdown();
        }
        finally
        {
            DisposePlatform();
        }
    }

    /// <summary>
    /// Ends the host: the component's quit callback (once), a save of the preferences, and the platform's
    /// disposal. <see cref="Run"/> does this itself; a caller driving <see cref="RunFrame"/> calls it at the end.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        try
        {
            if (IsStarted)
            {
                callback = nameof(IEngineComponent.Quit);
                Component.Quit();
                callback = null;
            }
        }
        catch (Exception ex) when (ReportFailure(ex))
        {
            // Never reached: the failure is logged and travels on.
        }
        finally
        {
            callback = null;
            SavePreferences();
            DisposePlatform();
        }
    }

    /// <summary>
    /// Blocks the component callback that calls it until <paramref name="pass"/> is answered, keeping the window
    /// alive: each pass reads the window's events, lets the question sample its input, delivers the GUI events and a
    /// layout and repaint to the question only (the frame keeps the last completed picture underneath), shows the
    /// frame and waits for the next frame time. No frame, routine or GUI callback of the component runs meanwhile.
    /// Callable from any component callback, a GUI event included: the event being handled is taken up again
    /// afterwards. Returns true when answered, false when the window closed or quitting was asked for first.
    /// </summary>
    public bool RunModal(IModalPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        IGui gui = Engine.Gui;
        GuiEvent? outer = gui.Current;
        string? outerCallback = callback;
        gui.AbortEvent();
        var events = new List<GuiEvent>();
        try
        {
            while (true)
            {
                Platform.PollEvents(Input);
                if (StopRequested)
                {
                    return false;
                }

                Time.BeginFrame();
                pass.Sample();
                Platform.BeginFrame();
                events.Clear();
                events.AddRange(Input.GuiEvents);
                var mouse = Input.GuiPosition(Input.MousePosition);
                events.Add(GuiEvent.Layout(mouse));
                events.Add(GuiEvent.Repaint(mouse));
                foreach (GuiEvent e in events)
                {
                    gui.BeginEvent(e);
                    try
                    {
                        pass.GuiEvent(e);
                    }
                    catch
                    {
                        gui.AbortEvent();
                        throw;
                    }

                    gui.EndEvent();
                }

                Platform.EndFrame();
                Input.BeginFrame();
                if (pass.Done)
                {
                    return true;
                }

                WaitForNextFrame();
            }
        }
        finally
        {
            callback = outerCallback;
            if (outer != null)
            {
                gui.BeginEvent(outer);
            }
        }
    }

    private void StartReplacement()
    {
        IEngineComponent? next = Engine.Scene.Application;
        if (next == null || next == Component)
        {
            return;
        }

        Component = next;
        callback = nameof(IEngineComponent.Create);
        next.Create(Engine);
        callback = nameof(IEngineComponent.Launch);
        next.Launch();
        callback = null;
    }

    private void ReportFocus()
    {
        bool now = Platform.Focused;
        if (now == focused)
        {
            return;
        }

        focused = now;
        if (!now)
        {
            // Keys held when the window lost focus would never see their release.
            Input.ReleaseAll();
            callback = nameof(IEngineComponent.Focus);
            Component.Focus(false);
            callback = nameof(IEngineComponent.Pause);
            Component.Pause(true);
        }
        else
        {
            callback = nameof(IEngineComponent.Pause);
            Component.Pause(false);
            callback = nameof(IEngineComponent.Focus);
            Component.Focus(true);
        }

        callback = null;
    }

    private void DeliverGuiEvents()
    {
        // The GUI answers the controls called in the callback from the event it is told about.
        IGui gui = Engine.Gui;

        // A copy: a callback may feed the input (a synthetic release, for instance) while the list is walked.
        frameEvents.Clear();
        frameEvents.AddRange(Input.GuiEvents);
        foreach (GuiEvent e in frameEvents)
        {
            Deliver(gui, e);
        }

        frameEvents.Clear();
        var mouse = Input.GuiPosition(Input.MousePosition);
        Deliver(gui, GuiEvent.Layout(mouse));
        Deliver(gui, GuiEvent.Repaint(mouse));
    }

    private void Deliver(IGui gui, GuiEvent e)
    {
        gui.BeginEvent(e);

        // The end of the event checks what the callback left open, so it counts as the callback's own.
        // After a failure the event is aborted instead, so that no group's scissor outlives it and clips
        // the rest of the frame.
        callback = nameof(IEngineComponent.GuiEvent);
        try
        {
            Component.GuiEvent(e);
        }
        catch
        {
            gui.AbortEvent();
            throw;
        }

        gui.EndEvent();
        callback = null;
    }

    private void WaitForNextFrame()
    {
        int rate = Time.TargetFrameRate;
        if (rate <= 0)
        {
            return;
        }

        double next = Time.FrameStartTime + (1.0 / rate);
        while (!StopRequested)
        {
            double now = Clock.Now;
            if (now >= next)
            {
                return;
            }

            // Far from the frame the wait between two polls sleeps: waking late only delays a poll. Near it
            // the wait is exact (the clock spins through its last moment), so the frame starts on time.
            double poll = Math.Min(next, now + PollInterval);
            if (poll + Clock.SleepLateness < next)
            {
                Clock.SleepUntil(poll);
            }
            else
            {
                Clock.WaitUntil(poll);
            }

            Platform.PollEvents(Input);
        }
    }

    private void SavePreferences()
    {
        try
        {
            Engine.Preferences.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"the preferences could not be saved at shutdown: {ex.Message}");
        }
    }

    private void DisposePlatform()
    {
        if (!disposed)
        {
            disposed = true;
            Platform.Dispose();
        }
    }

    // An exception filter: it logs while the failing frames are still on the stack and lets the exception go on.
    private bool ReportFailure(Exception ex)
    {
        if (callback != null)
        {
            Engine.Log.Error($"the component's {callback} callback failed: {ex}");
            callback = null;
        }

        return false;
    }
}
