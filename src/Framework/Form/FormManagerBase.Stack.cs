using DuvizUrurary.App;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>What the application shell asks of the stack: the target rate, form hooks, events, removal and deactivation.</summary>
public partial class FormManagerBase
{
    /// <summary>The life-cycle hook that <see cref="DoMethod"/> calls.</summary>
    public enum CallMethodType
    {
        Init = 0,
        Update = 1,
        Draw = 2,
        Resume = 3,
        Suspend = 4,
        Finish = 5,
    }

    /// <summary>The stack's target frame rate; the game sets 20 each frame.</summary>
    public int tagFps_ = 20;

    /// <summary>Paused by the developer.</summary>
    public volatile bool pause_;

    /// <summary>The form whose update ends the current pass, dropped by <see cref="Deactivate"/>; null for none.</summary>
    protected FormBase? endUpdateForm_;

    private volatile bool notifiedExitEvent_;

    /// <summary>The top form's own rate when it sets one (not -1), else the stack's target rate.</summary>
    public virtual int GetTargetFps()
    {
        FormBase? top = GetTopForm();
        return top != null && top.frameRate_ != -1 ? top.frameRate_ : tagFps_;
    }

    public void SetTargetFps(int fps) => tagFps_ = fps;

    /// <summary>
    /// Runs one life-cycle hook of <paramref name="form"/> and returns its result (true for the hooks without one);
    /// what the hook raises reaches the caller.
    /// </summary>
    public virtual bool DoMethod(FormBase form, CallMethodType method, GraphicsContext? g)
    {
        ArgumentNullException.ThrowIfNull(form);
        _ = g;
        switch (method)
        {
            case CallMethodType.Resume:
                return form.Resume();
            case CallMethodType.Suspend:
                form.Suspend();
                return true;
            case CallMethodType.Finish:
                return form.Finish();
            default:
                return true;
        }
    }

    /// <summary>Marks every form that is not a dialog form to finish; they leave the stack at its next step.</summary>
    public bool RemoveAllForms()
    {
        foreach (FormBase form in formStack_)
        {
            if (form is not DialogForm)
            {
                form.formProcMode_ = FormBase.PROCMODE_FINISH;
            }
        }
        return true;
    }

    /// <summary>Drops the stack's pending end-of-update form.</summary>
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
    /// Hands an event to the forms from the top down whose mode is pre-update, update or draw, until one consumes it;
    /// the exit event is handed on once only.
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
