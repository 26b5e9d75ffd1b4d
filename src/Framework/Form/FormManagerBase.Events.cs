using DuvizUrurary.App;

namespace DuvizUrurary.Form;

/// <summary>The stack's rates, waits, pause, events and the hooks a game's stack overrides.</summary>
public partial class FormManagerBase
{
    /// <summary>The target rate while a screen change runs on a worker.</summary>
    public const int FormChangingFps = 120;

    /// <summary>The stack's default target frame rate; 0 until the game sets it (20) before each frame.</summary>
    public int tagFps_;

    /// <summary>The top form is not stepped.</summary>
    public volatile bool pause_;

    /// <summary>The top form when the last <see cref="Execute"/> ended, or null; forgotten on pause and focus loss.</summary>
    protected volatile FormBase? endUpdateForm_;

    private volatile bool notifiedExitEvent_;

    /// <summary>120 while a screen change runs; else the top form's own rate when it sets one; else <see cref="tagFps_"/>.</summary>
    public virtual int GetTargetFps()
    {
        if (IsFormChanging())
        {
            return FormChangingFps;
        }
        FormBase? top = GetTopForm();
        return top != null && top.frameRate_ != -1 ? top.frameRate_ : tagFps_;
    }

    public void SetTargetFps(int fps) => tagFps_ = fps;

    /// <summary>The frames counted in the last complete second, at least 1.</summary>
    public int GetFps() => fps_;

    /// <summary>Whether an asynchronous screen change is pending or running.</summary>
    public bool IsFormChanging() => asyncThread_ != null || asyncChange_;

    /// <summary>The routine that draws the screen during an asynchronous change instead of the loading indicator.</summary>
    public void SetAsyncMethod(AsyncMethod? method) => asyncMethod_ = method;

    /// <summary>Drops the stack's pending end-of-update form (focus loss and pause).</summary>
    public void Deactivate() => endUpdateForm_ = null;

    /// <summary>Pauses or resumes the stack; pausing forgets the pending end-of-update form.</summary>
    public void SetPause(bool pause)
    {
        pause_ = pause;
        if (pause)
        {
            endUpdateForm_ = null;
        }
    }

    public bool IsPause() => pause_;

    /// <summary>While paused: the next frame steps the top form once and pauses again.</summary>
    public void FrameAdvance()
    {
        if (pause_)
        {
            frameAdvance_ = true;
            pause_ = false;
        }
    }

    /// <summary>Developer slow motion; it is switched on only in a developer build, off always.</summary>
    public void SetSlow(bool slow)
    {
        if (slow && !Util.Config.DEBUG)
        {
            return;
        }
        slow_ = slow;
        slowCount_ = 0;
    }

    public bool IsSlow() => slow_;

    /// <summary>Whether the second or a later step of one frame runs.</summary>
    public bool IsFrameSkipped() => frameSkipped_;

    public void SurfaceChanged() => surfaceChanged_ = true;

    public void DrawAllForms() => drawall_ = true;

    public void DrawAllForms(bool flush)
    {
        _ = flush;
        drawall_ = true;
    }

    public void DrawSkip() => drawskip_ = true;

    public bool IsDrawSkip() => drawskip_;

    public void StartVibrator(int ms)
    {
        vibeTime_ = ms;
        vibeFlag_ = 1;
    }

    public void StopVibrator() => vibeFlag_ = 0;

    /// <summary>
    /// Starts a wait: the top form is not stepped in the next <paramref name="frame"/> - 1 frames and is stepped
    /// again in the one after, when <see cref="OnWaitFinished"/> runs.
    /// </summary>
    public virtual void SetWait(int frame)
    {
        wait_ = frame;
        waitForm_ = currentForm_ ?? GetTopForm();
    }

    /// <summary>Counts a wait down; when it ends, <see cref="OnWaitFinished"/> and an init-and-finish run follow.</summary>
    public void ProcWait()
    {
        if (wait_ < 1)
        {
            return;
        }
        wait_--;
        if (wait_ == 0)
        {
            OnWaitFinished();
            ExecuteInitAndFinish();
        }
    }

    public bool IsWait() => wait_ > 0;

    /// <summary>The form that started the running wait, or null.</summary>
    public FormBase? GetWaitForm() => wait_ >= 1 ? waitForm_ : null;

    /// <summary>Called when a wait ends; empty in the base.</summary>
    protected virtual void OnWaitFinished()
    {
    }

    /// <summary>
    /// The application's return to the foreground: the top form's <see cref="FormBase.Resume"/> is called at each
    /// pass until it succeeds; the touch areas and the key buffer are cleared.
    /// </summary>
    public virtual void Resume()
    {
        resume_ = true;
        ClearTouchAreas(false);
        ClearKeyBuffer();
    }

    /// <summary>Before the top form's step: settles the canvas key state.</summary>
    public virtual void PreUpdate() => DecideKeyState();

    /// <summary>The end of each completed pass; empty in the base.</summary>
    public virtual void Updated()
    {
    }

    /// <summary>Before each repaint; empty in the base.</summary>
    public virtual void PreDraw()
    {
    }

    /// <summary>After each repaint; empty in the base.</summary>
    public virtual void Drawn()
    {
    }

    /// <summary>Settles the canvas key state for the frame.</summary>
    protected virtual void DecideKeyState() => Canvas.GetInstance().DecideKeyState();

    /// <summary>Clears the canvas key buffer.</summary>
    protected virtual void ClearKeyBuffer() => Canvas.GetInstance().ClearKeyBuffer();

    /// <summary>Runs the frame's touch events of the canvas's surface manager.</summary>
    protected virtual void DoSurfaceEvents() => Canvas.GetInstance().GetSurfaceManager()?.DoEvents();

    /// <summary>Clears the registered touch areas of every surface.</summary>
    protected virtual void ClearTouchAreas(bool gameSurfacesOnly) =>
        Canvas.GetInstance().GetSurfaceManager()?.ClearTouchComponent();

    /// <summary>
    /// The touch events of the frame: the surface events when the stack is empty or its top form is in pre-update,
    /// then an init-and-finish run when a form waits for one. Nothing without a surface manager.
    /// </summary>
    public void DoTouchEvents()
    {
        if (Canvas.GetInstance().GetSurfaceManager() == null)
        {
            return;
        }
        FormBase? top = GetTopForm();
        if (top == null || top.formProcMode_ == MODE_PREUPDATE)
        {
            DoSurfaceEvents();
        }
        if (CheckInitOrFinish())
        {
            ExecuteInitAndFinish();
        }
    }

    /// <summary>
    /// Hands an application event to the application's form stack, when there is an application with a stack;
    /// otherwise nothing.
    /// </summary>
    public static void ProcessEvent(AppEventType type, params object?[]? args)
    {
        if (IApplication.GetCurrentApp()?.GetFormManager() is { } forms)
        {
            forms.ProcessEvent(new AppEvent(type, args));
        }
    }

    /// <summary>
    /// Hands an event to <see cref="OnProcessEvent"/>, then to the forms from the top down whose mode is
    /// pre-update, update or draw, until one consumes it; the exit event is handed on once only.
    /// </summary>
    public bool ProcessEvent(AppEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (evt.Type == AppEventType.Exit)
        {
            if (notifiedExitEvent_)
            {
                return false;
            }
            notifiedExitEvent_ = true;
        }
        OnProcessEvent(evt);
        for (int i = formStack_.Count - 1; i >= 0; i--)
        {
            FormBase form = formStack_[i];
            if (form.IsAlive() && form.ProcessEvent(evt))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Sees every event before the forms; empty in the base.</summary>
    protected virtual void OnProcessEvent(AppEvent evt)
    {
    }
}
