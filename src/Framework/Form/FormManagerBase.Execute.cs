using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;

namespace DuvizUrurary.Form;

/// <summary>The frame's logic: the passes of <see cref="Execute"/>, the init-and-finish run and the top form's steps.</summary>
public partial class FormManagerBase
{
    /// <summary>Attempts of a reserved service save in one pass.</summary>
    private const int ReservedSaveAttempts = 3;

    /// <summary>The engine version from which the engine itself paces the frames.</summary>
    private const int EnginePacedVersion = 540;

    /// <summary>
    /// One frame of logic, on the main thread: passes run until one completes the frame (a pass that stepped the
    /// top form is followed by one that completes it). Then the end time and the top form are noted for the next
    /// frame's catch-up. What a form hook, the account service or the sound player raises reaches the caller.
    /// </summary>
    public bool Execute()
    {
        while (!ExecutePass())
        {
        }
        endUpdateTime_ = JSystem.CurrentTimeMillis();
        FormBase? top = GetTopForm();
        endUpdateForm_ = top == null || top.formProcMode_ is MODE_INIT or MODE_FINISH || (Config.DEBUG_SLOW && IsSlowKeyHeld())
            ? null
            : top;
        return true;
    }

    /// <summary>Whether the developer's hold-to-slow key (key bit 1024) is down.</summary>
    protected virtual bool IsSlowKeyHeld() => Canvas.GetInstance().CheckKeyState(1024);

    /// <summary>
    /// One pass; false when the frame is not complete yet (the top form was stepped, or the account service's update
    /// changed the top form). The save lock is taken before the pass's logic and released forced at the end of the
    /// frame's last pass, which runs the saves reserved meanwhile; a pass that leaves the frame to another keeps it
    /// held for that one (re-entrant on this thread). A pass that fails releases it without running the recorder's
    /// reserved saves: they stay reserved, since the failed logic may have left the game data half changed. Every
    /// pass ends with the account service's reserved save.
    /// </summary>
    private bool ExecutePass()
    {
        ZorviBase service = ZorviBase.GetInstance();
        thread_ = Thread.CurrentThread;
        IApplication? app = IApplication.GetCurrentApp();
        SaveRecorderBase? recorder = null;
        bool locked = false;
        bool keepLock = false;
        try
        {
            if (formStack_.Count == 0 && !(Config.GUI_DIALOG && Dialog.Current != null))
            {
                return true;
            }
            if (app?.IsTermination() == true)
            {
                StopAsyncThread();
                formStack_.Clear();
                return true;
            }
            SoundPlayer sound = SoundPlayer.GetInstance();
            recorder = SaveRecorderBase.GetInstance();
            lastKeyguard_ = false;
            lastVisibleActivity_ = app == null || app.Visibe();
            if (!lastVisibleActivity_)
            {
                endUpdateForm_ = null;
                sound.Suspend();
                AppSleepMethod(100);
                return true;
            }
            sound.Resume();
            if (Canvas.GetInstance().GetSurfaceManager() is { } surfaces && !surfaceInitialized_)
            {
                surfaces.DoAdjustSurfaceLayout();
                surfaceInitialized_ = true;
            }
            NotifyManager.GetInstance()?.UpdateValues();

            WaitUpdateLock();
            MarkUpdateStart();
            if (recorder != null)
            {
                TakeSaveLock(recorder, app);
                locked = true;
            }

            ResumeTopForm();
            ExecuteInitAndFinish();
            if (app?.IsTermination() == true)
            {
                StopAsyncThread();
                formStack_.Clear();
                return true;
            }
            if (showTerminationDialog_)
            {
                showTerminationDialog_ = false;
                if (Config.GUI_DIALOG)
                {
                    var dialog = new Dialog(Dialog.DIALOG_YESNO, "確認");
                    dialog.SetText("ゲームを終了します");
                    dialog.Show(result =>
                    {
                        if (result == Dialog.BUTTON_YES)
                        {
                            ConfirmQuit();
                        }
                    });
                    return true;
                }
                if (DoTerminationDialog())
                {
                    ConfirmQuit();
                    return true;
                }
            }
            ExecuteInitAndFinish();
            if (!StepsThisPass(service))
            {
                keepLock = true;
                return false;
            }
            if (frameAdvance_)
            {
                SetPause(true);
                frameAdvance_ = false;
            }

            // The end of the pass.
            if (locked)
            {
                locked = false;
                recorder!.Unlock(true);
            }
            waitLateUpdate_ = false;
            OnUpdated();
            serviceUpdate_ = false;
            TakePartInSynchronize();
            if (app?.IsTermination() == true)
            {
                StopAsyncThread();
                formStack_.Clear();
            }
            return true;
        }
        catch (JThreadAbortException)
        {
            AfterFailure(service, recorder, ref locked);
            throw;
        }
        catch (Exception)
        {
            AfterFailure(service, recorder, ref locked);
            throw;
        }
        finally
        {
            if (locked && !keepLock)
            {
                recorder!.Unlock(true);
            }
            RunReservedServiceSave(service);
        }
    }

    /// <summary>A failed pass: no hook runs any more, the save lock is freed without its reservations, and reserved service saves may run.</summary>
    private void AfterFailure(ZorviBase service, SaveRecorderBase? recorder, ref bool locked)
    {
        currentForm_ = null;
        if (locked)
        {
            locked = false;
            ReleaseSaveLockAfterFailure(recorder!);
        }
        service.reserveSaveEnable = true;
    }

    /// <summary>
    /// The middle of a pass: slow motion, pause and a running screen change only settle keys and touches; then
    /// the account service's once-a-frame update, the text-entry panel, a running wait, and the top form's steps.
    /// False when the pass ends without completing the frame.
    /// </summary>
    private bool StepsThisPass(ZorviBase service)
    {
        if (slow_)
        {
            slowCount_++;
            if (slowCount_ % 20 != 0)
            {
                DecideKeyState();
                DoTouchEvents();
                return true;
            }
        }
        if (pause_ || asyncThread_ != null)
        {
            PreUpdate();
            DoTouchEvents();
            return true;
        }
        if (!serviceUpdate_)
        {
            serviceUpdate_ = true;
            FormBase? before = GetTopForm();
            service.Update();
            if (GetTopForm() != before)
            {
                return false;
            }
        }
        for (int i = 0; i < formStack_.Count - 1; i++)
        {
            formStack_[i].continuousUpdate_ = 0;
        }
        bool skip = false;
        if (FepPanel.current is { } panel)
        {
            if (panel.Update())
            {
                ExecuteInitAndFinish();
            }
            if (Config.GUI_INPUTPANEL)
            {
                PreUpdate();
                skip = true;
            }
        }
        if (!skip && formStack_.Count > 0 && wait_ >= 1)
        {
            ProcWait();
            skip = wait_ > 0;
        }
        if (skip)
        {
            return true;
        }
        while (formStack_.Count > 0)
        {
            FormBase top = formStack_[^1];
            if (top.formProcMode_ == MODE_PREUPDATE)
            {
                DoTouchEvents();
                if (GetTopForm() != top)
                {
                    continue;
                }
                PreUpdate();
                top.formProcMode_ = MODE_UPDATE;
            }
            if (top.formProcMode_ != MODE_UPDATE)
            {
                return true;
            }
            int count = StepCount(top);
            if (count < 1)
            {
                // A form slower than the target rate has frames without a step. Another pass would count again
                // with the remainder already spent and step it after all, so the frame ends here.
                return true;
            }
            if (StepTopForm(top, count))
            {
                ExecuteInitAndFinish();
                continue;
            }
            top.continuousUpdate_++;
            return false;
        }
        return true;
    }

    /// <summary>The top form's steps of this pass; true when one of them left it finishing.</summary>
    private bool StepTopForm(FormBase form, int count)
    {
        currentForm_ = form;
        bool finished = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (i >= 1)
                {
                    frameSkipped_ = true;
                }
                bool done = FepPanel.current != null || DoMethod(form, CallMethodType.Update, null);
                if (done && form.formProcMode_ == MODE_UPDATE)
                {
                    form.formProcMode_ = MODE_DRAW;
                }
                if (GetTopForm() != form)
                {
                    break;
                }
                finished = form.formProcMode_ == MODE_FINISH;
                if (i < count - 1 && form.formProcMode_ == MODE_DRAW)
                {
                    form.formProcMode_ = MODE_UPDATE;
                }
            }
        }
        finally
        {
            frameSkipped_ = false;
            currentForm_ = null;
        }
        return finished;
    }

    /// <summary>
    /// How many logic steps the top form takes in this frame. One per frame unless the form sets a step rate R:
    /// then, with the target rate T, R / T steps (at least 1) plus what the carried remainder adds, in whole ms.
    /// A form that catches up (<see cref="FormBase.frameSkip_"/>) gets the steps that the time since the last frame
    /// asks for, that time capped at two frame times. A target below 1 counts one step.
    /// </summary>
    internal int StepCount(FormBase form)
    {
        if (form != endUpdateForm_)
        {
            frameRateBuf_ = 0;
        }
        int target = GetTargetFps();
        if (target < 1)
        {
            return 1;
        }
        int count = 1;
        int rate = form.updateFrameRate_;
        if (rate != -1)
        {
            int stepMs = 1000 / rate;
            int frameMs = 1000 / target;
            int carried = frameRateBuf_ + frameMs - stepMs;
            int extra = stepMs == 0 ? 0 : carried / stepMs;
            count = Math.Max(1, rate / target) + extra;
            frameRateBuf_ = carried - extra * stepMs;
        }
        if (form == endUpdateForm_ && form.frameSkip_)
        {
            long since = JSystem.CurrentTimeMillis() - endUpdateTime_;
            if (since < 1000)
            {
                since = Math.Min(since, 2000 / target);
                float stepRate = rate == -1 ? target : rate;
                int catchUp = (int)(since / (1000.0f / stepRate) + 0.1f);
                count = Math.Max(count, catchUp);
            }
        }
        return count;
    }

    /// <summary>The top form's resume, retried at each pass until it succeeds.</summary>
    private void ResumeTopForm()
    {
        if (!resume_ || formStack_.Count == 0)
        {
            return;
        }
        FormBase top = formStack_[^1];
        currentForm_ = top;
        try
        {
            if (top.formProcMode_ is not (MODE_INIT or MODE_FINISH) && DoMethod(top, CallMethodType.Resume, null))
            {
                resume_ = false;
            }
            else
            {
                WarnFalseHook(top, "Resume");
            }
        }
        finally
        {
            currentForm_ = null;
        }
    }

    /// <summary>Whether a stacked form waits to be initialised or finished.</summary>
    public bool CheckInitOrFinish()
    {
        foreach (FormBase form in formStack_)
        {
            if (form.formProcMode_ is MODE_INIT or MODE_FINISH)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Finishes the finishing forms from the top down and initialises the new ones from the bottom up. Nothing while
    /// a screen change runs on a worker; the first run after such a worker failed raises its exception here. With a
    /// pending asynchronous change the run itself starts on a new worker.
    /// </summary>
    public void ExecuteInitAndFinish()
    {
        if (asyncThread_ != null)
        {
            return;
        }
        if (asyncException_ is { } failure)
        {
            asyncException_ = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }
        if (!asyncChange_)
        {
            RunInitAndFinish();
            return;
        }
        asyncChange_ = false;
        asyncBeginTime_ = 0;
        StartAsyncInitAndFinish();
    }

    /// <summary>Starts the worker of an asynchronous change; kept apart so that the frame's own runs allocate nothing.</summary>
    private void StartAsyncInitAndFinish()
    {
        JThread? worker = null;
        worker = new JThread(() =>
        {
            try
            {
                RunInitAndFinish();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                asyncException_ = e;
            }
            finally
            {
                Interlocked.CompareExchange(ref asyncThread_, null, worker);
            }
        });
        asyncThread_ = worker;
        worker.Start();
    }

    /// <summary>
    /// The init-and-finish work. After each form's finish and after each form's init, the game surfaces' touch areas
    /// and the key buffer are cleared: what was touched or pressed belonged to the screen before the change. A run
    /// that calls no hook clears nothing, since it runs twice in every pass and would otherwise drop every key.
    /// </summary>
    private void RunInitAndFinish()
    {
        for (int i = formStack_.Count - 1; i >= 0; i--)
        {
            if (i >= formStack_.Count)
            {
                continue;
            }
            FormBase form = formStack_[i];
            if (form.formProcMode_ != MODE_FINISH)
            {
                continue;
            }
            currentForm_ = form;
            try
            {
                if (DoMethod(form, CallMethodType.Finish, null))
                {
                    if (form.formProcMode_ == MODE_FINISH)
                    {
                        formStack_.Remove(form);
                    }
                }
                else
                {
                    WarnFalseHook(form, "Finish");
                }
            }
            finally
            {
                currentForm_ = null;
            }
            ClearTouchAreas(true);
            ClearKeyBuffer();
        }
        // The size is read at every round: a form that an init pushes from the main thread is initialised in this run.
        for (int i = 0; i < formStack_.Count; i++)
        {
            FormBase form = formStack_[i];
            if (form.formProcMode_ != MODE_INIT)
            {
                continue;
            }
            currentForm_ = form;
            try
            {
                if (DoMethod(form, CallMethodType.Init, null))
                {
                    if (form.formProcMode_ == MODE_INIT)
                    {
                        form.formProcMode_ = MODE_PREUPDATE;
                    }
                }
                else
                {
                    WarnFalseHook(form, "Init");
                }
            }
            finally
            {
                currentForm_ = null;
            }
            ClearTouchAreas(true);
            ClearKeyBuffer();
        }
    }

    /// <summary>The one developer toast of the process about a hook that asked to be called again.</summary>
    private void WarnFalseHook(FormBase form, string hook)
    {
        if (warning_)
        {
            return;
        }
        warning_ = true;
        ShowToast(form + " の " + hook + "() で false が返されました。");
    }

    /// <summary>A short developer toast; off the device it goes to the engine's log.</summary>
    protected virtual void ShowToast(string text) => ZorviPlugin.ShowToast(text, 0);

    /// <summary>Interrupts the screen-change worker, if one runs, and forgets it.</summary>
    public void StopAsyncThread()
    {
        JThread? worker = asyncThread_;
        if (worker == null)
        {
            return;
        }
        try
        {
            worker.Interrupt();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            asyncException_ = e;
        }
        finally
        {
            asyncThread_ = null;
        }
    }

    /// <summary>
    /// The end of every completed pass: the soft labels, the per-second counts, the vibration state and the
    /// <see cref="Updated"/> hook. Frames are paced by sleeping only on old engines or with manual pacing; this
    /// engine paces them itself at the target rate handed to it.
    /// </summary>
    protected void OnUpdated()
    {
        if (softlabel_)
        {
            Canvas.GetInstance().UpdateSoftLabel();
        }
        softlabel_ = true;
        long now = JSystem.CurrentTimeMillis();
        if (now - profilerTime_ >= 1000)
        {
            Profiler.SecondUpdate();
            profilerTime_ = now;
        }
        if (tagFps_ >= 1)
        {
            long frameMs = 1000 / tagFps_;
            if (manualFpsControl_ || ZorviPlugin.GetEngineVarsion() < EnginePacedVersion)
            {
                PaceBySleeping(frameMs);
            }
            now = JSystem.CurrentTimeMillis();
            long elapsed = now - oldTime_;
            if (elapsed < 0)
            {
                elapsed = frameMs;
            }
            oldTime_ = now;
            if (now - fpsTime_ >= 1000)
            {
                fps_ = frameCount_ < 2 ? 1 : frameCount_;
                frameCount_ = 0;
                fpsTime_ = now;
            }
            else
            {
                frameCount_++;
            }
            if (vibeFlag_ == 1)
            {
                vibeFlag_ = 2;
            }
            else if (vibeFlag_ == 2)
            {
                vibeTime_ -= (int)elapsed;
                if (vibeTime_ <= 0)
                {
                    vibeTime_ = 0;
                    vibeFlag_ = 0;
                }
            }
        }
        Updated();
    }

    private void PaceBySleeping(long frameMs)
    {
        try
        {
            while (JSystem.CurrentTimeMillis() - oldTime_ < frameMs)
            {
                SleepMethod(0);
            }
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            // Any failure ends the wait for the end of the frame.
        }
    }

    /// <summary>
    /// Carries out a save reserved on the account service at the end of a pass: reservation 1 runs its save, 2 its
    /// full save. A save that fails is tried again after a garbage collection and 500 ms, three attempts in all; the
    /// last failure is logged and the save dropped, so that a broken save does not stop every frame.
    /// </summary>
    private void RunReservedServiceSave(ZorviBase service)
    {
        if (!service.reserveSaveEnable || service.reserveSave == 0)
        {
            return;
        }
        int reserved = service.reserveSave;
        service.reserveSave = 0;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                if (reserved == 1)
                {
                    service.Save();
                }
                else
                {
                    service.SaveAll();
                }
                return;
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                if (attempt >= ReservedSaveAttempts)
                {
                    Log.Info("the reserved save was dropped after " + ReservedSaveAttempts + " attempts: " + e);
                    return;
                }
                JSystem.Gc();
                SleepMethod(500);
            }
        }
    }
}
