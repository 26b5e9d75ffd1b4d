using DuvizUrurary.Account;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Storage;

namespace DuvizUrurary.App;

/// <summary>Focus, pause and resume, quit, the one-way termination, game over and the asynchronous-connect thread.</summary>
public abstract partial class IApplication
{
    /// <summary>The folder, under the per-user data folder, that recorded input replays go to.</summary>
    public const string ReplayFolder = "Replay";

    /// <summary>Editor build only: set once a browser page was opened, after which focus changes also pause and resume.</summary>
    protected bool openBrowsing_;

    /// <summary>
    /// Focus gained: <see cref="OnRestart"/>, then visible. Focus lost: invisible, the form stack deactivated,
    /// <see cref="OnStop"/> and the sound suspended. Nothing while a start-up error is shown. In the editor build a
    /// loss of focus changes nothing (after a browser page opened, focus changes pause and resume instead).
    /// </summary>
    protected void HandleFocus(bool focus)
    {
        if (bootError_ != null)
        {
            return;
        }
        try
        {
            if (Config.ENGINE_EDITOR)
            {
                if (openBrowsing_)
                {
                    HandlePause(!focus);
                }
                if (!focus)
                {
                    return;
                }
            }
            isFocus_ = focus;
            if (focus)
            {
                OnRestart();
                visible_ = true;
            }
            else
            {
                visible_ = false;
                GetFormManager()?.Deactivate();
                OnStop();
                SoundPlayer.GetInstance().Suspend();
            }
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e) when (LogPassedOn(e))
        {
        }
    }

    /// <summary>
    /// To the background: notifications scheduled, the forms told (the hidden event, then each form's suspend from
    /// the top down, one failing form not stopping the others), the stack deactivated, then <see cref="OnSuspend"/>.
    /// Back: notifications cleared, the resume event, queued page views sent, each form resumed from the top down,
    /// the account refreshed after its login page, <see cref="OnResume"/>, then the queued requests and the server
    /// time. Nothing while a start-up error is shown.
    /// </summary>
    protected void HandlePause(bool pause)
    {
        if (bootError_ != null)
        {
            return;
        }
        isPause_ = pause;
        try
        {
            if (pause)
            {
                NotifyManager.GetInstance()?.DoNotify();
                ZorviPlugin.SetNotificationBackground(true);
                FormManagerBase.ProcessEvent(AppEventType.Hidden);
                RunOnEveryForm(FormManagerBase.CallMethodType.Suspend);
                GetFormManager()?.Deactivate();
                OnSuspend();
            }
            else
            {
                NotifyManager.GetInstance()?.DoCancel();
                ZorviPlugin.SetNotificationBackground(false);
                FormManagerBase.ProcessEvent(AppEventType.Resume);
                AnalyticsTracker.DispatchPageView();
                RunOnEveryForm(FormManagerBase.CallMethodType.Resume);
                if (ZorviAccount.openedLoginPage_)
                {
                    ZorviAccount.Resume();
                }
                OnResume();
                StartAsyncConnectThread();
                ClockTime.UpdateServerTime();
                // Only old engines on some devices lose their sound on resume; this engine is newer than those and
                // its audio needs no reset.
                if (!EngineUtil.CheckEngineVersion("2021.3.11") && ZorviPlugin.IsDeviceSoundStopOnResume())
                {
                    Log.Info("the device stops the sound on resume");
                }
            }
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e) when (LogPassedOn(e))
        {
        }
    }

    /// <summary>Runs a form hook on every form from the top down; a form that fails does not stop the others.</summary>
    private void RunOnEveryForm(FormManagerBase.CallMethodType method)
    {
        if (GetFormManager() is not { } forms)
        {
            return;
        }
        for (int i = forms.GetFormsNum() - 1; i >= 0; i--)
        {
            try
            {
                forms.DoMethod(forms.GetForm(i), method, null);
            }
            catch (JThreadAbortException)
            {
                throw;
            }
            catch (Exception e)
            {
                Log.Info(method + " of form " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " failed: " + e.Message);
            }
        }
    }

    /// <summary>
    /// The process is about to quit (also while a start-up error is shown): notifications scheduled, the exit event,
    /// the console manager finished, <see cref="OnDestroy"/>, the platform bridge finished; in a developer build a
    /// recorded input replay is saved under the per-user data folder.
    /// </summary>
    protected void HandleQuit()
    {
        try
        {
            NotifyManager.GetInstance()?.DoNotify();
            ZorviPlugin.SetNotificationBackground(true);
            FormManagerBase.ProcessEvent(AppEventType.Exit);
            XboxManager.Finish();
            OnDestroy();
            ZorviPlugin.Finish();
            if (Config.ENGINE_EDITOR)
            {
                SaveRecordedReplay();
                PlayerPrefs.DeleteKey(ReplayRecordKey);
                ActionReplay.Restore();
            }
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e) when (LogPassedOn(e))
        {
        }
    }

    /// <summary>
    /// Writes a recorded input replay to "Replay/default.bin" in the data folder and tells the developer where it is.
    /// The folder is named, never opened: no program is started for it.
    /// </summary>
    private void SaveRecordedReplay()
    {
        if (ActionReplay.ActiveMode != ActionReplay.Modes.Record || string.IsNullOrEmpty(dataPath_))
        {
            return;
        }
        string folder = Path.Combine(dataPath_, ReplayFolder);
        AtomicFile.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(Path.Combine(folder, "default.bin"), ActionReplay.Save());
        var dialog = new Dialog(Dialog.DIALOG_YESNO, "ﾒｯｾｰｼﾞ");
        dialog.SetText("リプレイが記録されました。\nフォルダを開きますか？");
        if (dialog.Show() == Dialog.BUTTON_YES)
        {
            Log.Info("[Replay] " + folder);
        }
    }

    /// <summary>
    /// Ends the framework once: from now on every <see cref="JThread.Sleep"/> ends its thread, so worker threads and
    /// waiters stop; every form but the dialogs is told to finish, the forms get the exit event, the account service
    /// finishes and the trusted clock stops. Later calls change nothing. The engine is asked to quit by the
    /// termination test.
    /// </summary>
    public void Terminate()
    {
        if (termination_)
        {
            return;
        }
        termination_ = true;
        JThread.RequestAbort();
        if (FormManagerBase.GetInstance() is { } forms && forms.GetFormsNum() > 0)
        {
            forms.RemoveAllForms();
        }
        FormManagerBase.ProcessEvent(AppEventType.Exit);
        ZorviBase.GetInstance().Finish();
        ClockTime.Destroy();
    }

    /// <summary>Drops the form stack's pending end-of-update form; the platform's dialogs call it before they block.</summary>
    public void Deactivate() => GetFormManager()?.Deactivate();

    /// <summary>Ends the game: on a console the game-over form, elsewhere <see cref="Terminate"/>.</summary>
    public void Gameover()
    {
        FormManagerBase? forms = GetFormManager();
        bool console = Config.Platform is Platforms.NSwitch or Platforms.PS4 || Config.IsXboxConsole();
        if (forms != null && console)
        {
            forms.Push(new GameoverForm());
            return;
        }
        Terminate();
    }

    /// <summary>
    /// Starts the thread that sends the account service's queued requests, unless one runs, the service is not
    /// logged in or nothing is queued. The thread sends them (failures ignored), marks itself finished, then runs the
    /// service's save on the UI thread.
    /// </summary>
    public void StartAsyncConnectThread()
    {
        ZorviBase service = ZorviBase.GetInstance();
        if (Volatile.Read(ref executeAsyncConnectThread_) != null || !service.IsLogin() || service.GetAsyncConnectNum() <= 0)
        {
            return;
        }
        JThread? thread = null;
        thread = new JThread(() => ExecuteAsyncConnectMethod(service, thread!));
        if (Interlocked.CompareExchange(ref executeAsyncConnectThread_, thread, null) == null)
        {
            thread.Start();
        }
    }

    private void ExecuteAsyncConnectMethod(ZorviBase service, JThread self)
    {
        IDisposable token = service.ReadyConnection();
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
            Interlocked.CompareExchange(ref executeAsyncConnectThread_, null, self);
            token.Dispose();
        }
        RunOnUiThread(service.Save, true);
    }

    /// <summary>Whether the asynchronous-connect thread runs.</summary>
    public bool IsAsyncConnectRunning() => Volatile.Read(ref executeAsyncConnectThread_) != null;
}
