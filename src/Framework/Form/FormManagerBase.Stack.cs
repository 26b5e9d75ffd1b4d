using System.Text.RegularExpressions;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Form;

/// <summary>Changing the stack: pushes, pops, screen changes, moves, removal, and the hooks of single forms.</summary>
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

    /// <summary>The boot screens, whose change starts no developer input replay.</summary>
    private static readonly Regex BootName = new("Boot", RegexOptions.CultureInvariant);

    /// <summary>
    /// Runs one life-cycle hook of <paramref name="form"/> and returns its result (true for the hooks without one).
    /// The update and draw hooks are profiled under the form's class name while the profiler runs; what a hook
    /// raises reaches the caller.
    /// </summary>
    public virtual bool DoMethod(FormBase form, CallMethodType method, GraphicsContext? g)
    {
        ArgumentNullException.ThrowIfNull(form);
        switch (method)
        {
            case CallMethodType.Init:
                return form.Init();
            case CallMethodType.Resume:
                return form.Resume();
            case CallMethodType.Finish:
                return form.Finish();
            case CallMethodType.Suspend:
                form.Suspend();
                return true;
            case CallMethodType.Update:
            {
                bool profiled = Profiler.Enabled;
                if (profiled)
                {
                    Profiler.BeginSample(form.GetType().Name + ".Update");
                }
                try
                {
                    form.updated_ = true;
                    return form.Update();
                }
                finally
                {
                    if (profiled)
                    {
                        Profiler.EndSample();
                    }
                }
            }
            case CallMethodType.Draw:
            {
                if (g == null)
                {
                    return true;
                }
                bool profiled = Profiler.Enabled;
                if (profiled)
                {
                    Profiler.BeginSample(form.GetType().Name + ".Draw");
                }
                try
                {
                    form.Draw(g);
                    return true;
                }
                finally
                {
                    if (profiled)
                    {
                        Profiler.EndSample();
                    }
                }
            }
            default:
                return true;
        }
    }

    /// <summary>Pushes the form on top.</summary>
    /// <exception cref="ArgumentNullException">No form; the stack is unchanged.</exception>
    public bool Push(FormBase form) => Push(null, form, false);

    /// <summary>Pushes the form directly above <paramref name="position"/>.</summary>
    public bool Push(FormBase? position, FormBase form) => Push(position, form, false);

    /// <summary>
    /// Puts <paramref name="form"/> into the stack, directly above <paramref name="position"/> or, with
    /// <paramref name="before"/>, at its place (below it). Without a usable position (none, not stacked, or in its
    /// init or finish mode) the form goes on top, or to the bottom with <paramref name="before"/>. A form that was
    /// not stacked starts in its init mode; one already stacked is moved and keeps its mode. The change runs on the
    /// main thread: a caller on another thread waits for it. Nothing while the stack terminates. Always true.
    /// </summary>
    /// <exception cref="ArgumentNullException">No form; the stack is unchanged.</exception>
    public bool Push(FormBase? position, FormBase form, bool before)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (termination_)
        {
            return true;
        }
        RunStackChange(() =>
        {
            int index = formStack_.IndexOf(form);
            if (index >= 0)
            {
                formStack_.RemoveAt(index);
            }
            else
            {
                form.formProcMode_ = MODE_INIT;
            }
            int anchor = position == null || position.formProcMode_ is MODE_INIT or MODE_FINISH
                ? -1
                : formStack_.IndexOf(position);
            if (before)
            {
                formStack_.Insert(anchor >= 0 ? anchor : 0, form);
            }
            else if (anchor >= 0)
            {
                formStack_.Insert(anchor + 1, form);
            }
            else
            {
                formStack_.Add(form);
            }
            drawall_ = true;
            Canvas canvas = Canvas.GetInstance();
            if (formStack_.Count == 1 || formStack_[0].formProcMode_ == MODE_FINISH)
            {
                canvas.SetSoftLabel("", "", null, null);
            }
            ShowSoftLabels(formStack_[^1]);
            form.formManager_ = this;
        });
        ActionReplay.Start(form);
        return true;
    }

    /// <summary>Finishes the top form.</summary>
    public bool Pop() => Pop(null);

    /// <summary>
    /// Puts <paramref name="form"/> (the top form when null) into its finish mode; it leaves the stack once its
    /// <see cref="FormBase.Finish"/> succeeds. The highest form below that is not finishing shows its soft labels
    /// and, when it was in its draw mode, goes back to pre-update. Runs on the main thread as pushes do. Nothing on
    /// an empty stack. Always true.
    /// </summary>
    public bool Pop(FormBase? form)
    {
        if (formStack_.Count == 0)
        {
            return true;
        }
        RunStackChange(() =>
        {
            FormBase? target = form ?? GetTopForm();
            if (target == null)
            {
                return;
            }
            target.formProcMode_ = MODE_FINISH;
            drawall_ = true;
            if (formStack_.Count < 2)
            {
                return;
            }
            for (int i = formStack_.Count - 1; i >= 0; i--)
            {
                FormBase below = formStack_[i];
                if (below.formProcMode_ == MODE_FINISH)
                {
                    continue;
                }
                ShowSoftLabels(below);
                if (below.formProcMode_ == MODE_DRAW)
                {
                    below.formProcMode_ = MODE_PREUPDATE;
                }
                break;
            }
        });
        return true;
    }

    /// <summary>
    /// Replaces the whole screen with <paramref name="form"/>: every other stacked form goes to its finish mode, and
    /// the form is pushed (a new one, or the form whose hook runs now) or moved on top in its present mode, with its
    /// soft labels refreshed. With <paramref name="async"/> the next init-and-finish run happens on a worker thread.
    /// From another thread than the frame loop's, the frame loop is parked meanwhile. Nothing while the stack
    /// terminates. True.
    /// </summary>
    /// <exception cref="ArgumentNullException">No form; the stack is unchanged.</exception>
    public bool ChangeCurrentForm(FormBase form, bool async)
    {
        ArgumentNullException.ThrowIfNull(form);
        if (termination_)
        {
            return true;
        }
        if (!BootName.IsMatch(form.GetType().Name))
        {
            ActionReplay.Start(form);
        }
        Thread? loop = thread_;
        bool synchronize = loop != null && loop != Thread.CurrentThread && !HoldsSynchronize();
        if (synchronize)
        {
            BeginSynchronize();
        }
        try
        {
            asyncChange_ = async;
            int index = formStack_.IndexOf(form);
            bool stacked = index >= 0;
            if (stacked)
            {
                formStack_.RemoveAt(index);
            }
            FormBase? reference = currentForm_ ?? GetTopForm();
            foreach (FormBase other in formStack_)
            {
                other.formProcMode_ = MODE_FINISH;
            }
            if (!stacked || form == reference)
            {
                Push(null, form, false);
            }
            else
            {
                formStack_.Add(form);
                form.RefreshSoftLabel();
                ShowSoftLabels(form);
            }
            NotePlayingState(form);
            return true;
        }
        finally
        {
            if (synchronize)
            {
                EndSynchronize();
            }
        }
    }

    /// <summary>A synchronous screen change.</summary>
    public bool ChangeCurrentForm(FormBase form) => ChangeCurrentForm(form, false);

    private void NotePlayingState(FormBase form)
    {
        ZorviBase service = ZorviBase.GetInstance();
        foreach (KeyValuePair<FormBase, bool> entry in formIsGame_)
        {
            if (entry.Key == form)
            {
                service.SetGameState(entry.Value);
                return;
            }
        }
        formIsGame_.Add(new KeyValuePair<FormBase, bool>(form, service.IsPlaying()));
    }

    /// <summary>Moves the form on top (its mode unchanged) and shows its soft labels.</summary>
    public void MoveToTop(FormBase form)
    {
        ArgumentNullException.ThrowIfNull(form);
        formStack_.Remove(form);
        formStack_.Add(form);
        ShowSoftLabels(form);
        drawall_ = true;
        softlabel_ = false;
    }

    /// <summary>Moves the form to the bottom (its mode unchanged) and shows the top form's soft labels.</summary>
    public void MoveToDown(FormBase form)
    {
        ArgumentNullException.ThrowIfNull(form);
        formStack_.Remove(form);
        formStack_.Insert(0, form);
        ShowSoftLabels(formStack_[^1]);
        drawall_ = true;
        softlabel_ = false;
    }

    /// <summary>Marks every form that is not a dialog form to finish; they leave the stack at the next init-and-finish run.</summary>
    public bool RemoveAllForms()
    {
        foreach (FormBase form in formStack_)
        {
            if (form is not DialogForm)
            {
                form.formProcMode_ = MODE_FINISH;
            }
        }
        return true;
    }

    /// <summary>Pops the dialog-like forms from the top down to the first main window; the bottom form stays.</summary>
    public void RemoveAllDialogs()
    {
        for (int i = formStack_.Count - 1; i >= 1; i--)
        {
            FormBase form = formStack_[i];
            if (form.CheckMainWindow())
            {
                return;
            }
            form.Pop();
        }
    }

    private static void ShowSoftLabels(FormBase form) =>
        Canvas.GetInstance().SetSoftLabel(form.GetLeftSoftLabel(), form.GetRightSoftLabel(), form.GetSoftLabel3(),
            form.GetSoftLabel4());

    /// <summary>
    /// Runs a change of the stack where it may run. While the calling thread holds a synchronisation, the parked
    /// frame loop touches nothing, so the change runs here directly: handing it to the main thread would wait for
    /// the parked loop for ever. Before the application is created it runs on the calling thread. Otherwise it runs
    /// on the main thread (a caller on another thread waits for it), parking the frame loop first when that runs on
    /// another thread than the change.
    /// </summary>
    private void RunStackChange(Action change)
    {
        if (HoldsSynchronize())
        {
            change();
            return;
        }
        // Before the application's creation there is no main thread to hand the change to, and no frame loop.
        IApplication? app = IApplication.GetCurrentApp();
        if (app == null || !app.HasUiThread || app.CheckUiThread())
        {
            ChangeSynchronized(change);
            return;
        }
        app.RunOnUiThread(() => ChangeSynchronized(change), true);
    }

    private void ChangeSynchronized(Action change)
    {
        Thread? loop = thread_;
        if (loop == null || loop == Thread.CurrentThread || HoldsSynchronize())
        {
            change();
            return;
        }
        BeginSynchronize();
        try
        {
            change();
        }
        finally
        {
            EndSynchronize();
        }
    }
}
