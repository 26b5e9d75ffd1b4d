using System.Globalization;
using System.Text;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Engine.Host;
using Engine.Input;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

using Language = DuvizUrurary.Language.Language;

/// <summary>
/// The frame cycle: the per-frame, late-frame, pre-render and GUI-event callbacks, the termination test, the rendering
/// resolution, errors shown to the player, the developer draw logs and the optional frame pacing.
/// </summary>
public abstract partial class IApplication
{
    /// <summary>How long the start-up error stays on the screen before the application quits, in ms.</summary>
    public const long BootErrorQuitMillis = 3001;

    /// <summary>GUI events skipped after the rendering resolution changed, while the screen settles.</summary>
    public const int ResolutionChangedWaitEvents = 10;

    /// <summary>The framework's 1 ms sleep of the frame pacing; replaceable so that tests run it on a fake clock.</summary>
    internal static Action<long> PacingSleep { get; set; } = JThread.Sleep;

    /// <summary>True while a GUI event is being handled past its resolution checks.</summary>
    protected volatile bool rendering_;

    protected long renderBeginTime_;
    protected long renderTime_;
    protected long updateTime_;
    protected long lastUpdateDisplayMetrics_;
    protected int lastScreenHeight_;

    protected string advertisingId_ = "";
    protected bool updateAdvertisingId_;

    /// <summary>Frames left before quitting after a browser page opened in the terminating frame; 0 for none.</summary>
    protected int delayQuitFrames_;

    protected bool changeResolution_;
    protected int changeResolutionWidth_;
    protected int changeResolutionHeight_;
    protected float changeResolutionScaleRatio_;
    protected int resolutionChangedWait_;

    // The screen size the application size, the display metrics and the camera were last fitted to; 0 before the first look.
    private int fittedScreenWidth_;
    private int fittedScreenHeight_;

    private bool bootErrorSeen_;
    private long bootErrorBeginTime_;

    /// <summary>The GUI event being handled; null outside the GUI callback.</summary>
    internal GuiEvent? CurrentGuiEvent { get; private set; }

    /// <summary>
    /// Set when the screen height changed during the first 20 frames (a status bar came or went): the touch surfaces
    /// then correct touch positions by it.
    /// </summary>
    public bool TouchOffset { get; private set; }

    public long GetRenderTime() => renderTime_;

    public long GetUpdateTime() => updateTime_;

    /// <summary>Whether a GUI event is being handled past its resolution checks, or an offscreen is composing.</summary>
    public bool IsRendering() => rendering_ || Graphics.Offscreen.IsRendering();

    /// <summary>The advertising id once the platform has found it; "" before or without one.</summary>
    public string GetAdvertisingId() => advertisingId_;

    /// <summary>
    /// One frame, on the main thread: input sampling, the delayed quit and the termination test, the resolution,
    /// then the game step (queued UI tasks, queued update tasks, <see cref="OnUpdate"/>; not while the splash runs)
    /// and the per-frame <see cref="Updated"/> event (also while it runs), then the termination test again. A failure
    /// of the game step is shown by <see cref="Error"/>; one elsewhere is logged and passed on to the engine. While a
    /// start-up error is shown, frames only count down to quitting; while a dialog on the engine's desk waits for its
    /// answer, they do nothing.
    /// </summary>
    protected void HandleFrame()
    {
        if (bootError_ != null)
        {
            CountDownBootError();
            return;
        }
        if (IsHeldByDialog)
        {
            return;
        }
        Profiler.FrameUpdate();
        Profiler.BeginSample("Update");
        try
        {
            RunFrame();
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e) when (LogPassedOn(e))
        {
        }
        finally
        {
            Profiler.EndSample();
        }
    }

    private void CountDownBootError()
    {
        long now = JSystem.CurrentTimeMillis();
        if (!bootErrorSeen_)
        {
            bootErrorSeen_ = true;
            bootErrorBeginTime_ = now;
            return;
        }
        if (now - bootErrorBeginTime_ >= BootErrorQuitMillis)
        {
            TerminateCheck(true);
        }
    }

    private void RunFrame()
    {
        XboxManager.Update();
        ActionReplay.SampleFrame(this);
        Canvas.GetInstance().Update();
        KInput.Update();
        Trophy.Update();
        measureCPUTime_ = JSystem.CurrentTimeMillis();

        WatchScreenHeight();

        if (splash_ == null && updateAdvertisingId_)
        {
            int status = ZorviPlugin.CheckAdvertisingId();
            if (status is 0 or 1)
            {
                advertisingId_ = ZorviPlugin.GetAdvertisingId();
                updateAdvertisingId_ = false;
            }
        }

        if (delayQuitFrames_ >= 1)
        {
            if (delayQuitFrames_ == 1)
            {
                engine_?.Quit();
            }
            else
            {
                delayQuitFrames_--;
            }
            return;
        }
        if (TerminateCheck(false))
        {
            return;
        }
        if (Config.DEBUG && Config.Platform == Platforms.Android && engine_?.Input.GetKeyDown(KeyCode.Q) == true)
        {
            Language.TranslateEnable = !Language.TranslateEnable;
        }
        if (Config.ENGINE_EDITOR && isPause_)
        {
            return;
        }

        Graphics.Image.ResetFrameLoadBudget();
        UpdateResolution();

        totalFrames_++;
        commonFramesUpdate_ = true;
        long stepStart = JSystem.CurrentTimeMillis();
        update_ = true;
        if (stepStart - lastUpdateDisplayMetrics_ >= 1001 && FepPanel.current == null)
        {
            DisplayMetrics.Update();
            lastUpdateDisplayMetrics_ = stepStart;
        }
        try
        {
            if (splash_ == null)
            {
                SoundPlayer.GetInstance().UpdateJingle();
                ExecuteUIMethods();
                ExecuteUpdateMethods();
                OnUpdate();
            }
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
        if (Config.USE_STEAM)
        {
            SteamInputManager.Update();
        }
        updateTime_ = JSystem.CurrentTimeMillis() - stepStart;
        TerminateCheck(false);
    }

    /// <summary>
    /// A screen height that changes in the first 20 frames (a status bar came or went) sets <see cref="TouchOffset"/>;
    /// later changes are the player's and are ignored.
    /// </summary>
    private void WatchScreenHeight()
    {
        int height = engine_?.Screen.Height ?? 0;
        if (lastScreenHeight_ == 0)
        {
            lastScreenHeight_ = height;
        }
        else if (height != lastScreenHeight_ && totalFrames_ <= 19)
        {
            TouchOffset = true;
            lastScreenHeight_ = height;
        }
    }

    /// <summary>The late frame: termination test, resolution, queued UI tasks (not while the splash runs), termination test.</summary>
    protected void HandleLateFrame()
    {
        if (bootError_ != null || IsHeldByDialog)
        {
            return;
        }
        try
        {
            if (TerminateCheck(false))
            {
                return;
            }
            UpdateResolution();
            if (splash_ == null)
            {
                ExecuteUIMethods();
            }
            GetFormManager()?.NotifyLateUpdate();
            Graphics.Offscreen.HandleLateFrameAll();
            TerminateCheck(false);
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception e) when (LogPassedOn(e))
        {
        }
    }

    /// <summary>Notes when rendering begins, for <see cref="GetRenderTime"/>.</summary>
    protected void HandlePreRender() => renderBeginTime_ = JSystem.CurrentTimeMillis();

    /// <summary>
    /// One GUI event. While a start-up error is shown, every event draws it. Otherwise, past the termination test and
    /// the resolution gates: queued UI tasks run; an open built-in GUI window makes every event a repaint; mouse
    /// events go to the canvas; and the repaint event draws the frame (<see cref="OnDraw"/>, or the splash screen),
    /// then the developer draw logs and the frame pacing.
    /// </summary>
    protected void HandleGuiEvent(GuiEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        initFont_ ??= engine_?.Gui.Skin.Font;
        CurrentGuiEvent = e;
        try
        {
            if (bootError_ is { } error)
            {
                DrawBootError(error);
                return;
            }
            if (IsHeldByDialog)
            {
                return;
            }
            HandleGuiEventGuarded(e);
        }
        catch (JThreadAbortException)
        {
        }
        catch (Exception ex) when (LogPassedOn(ex))
        {
        }
        finally
        {
            CurrentGuiEvent = null;
            rendering_ = false;
        }
    }

    private void HandleGuiEventGuarded(GuiEvent e)
    {
        if (TerminateCheck(false))
        {
            return;
        }
        UpdateResolution();
        if (resolutionChangedWait_ >= 1)
        {
            resolutionChangedWait_--;
            return;
        }
        if (changeResolution_)
        {
            return;
        }
        rendering_ = true;
        if (splash_ == null)
        {
            ExecuteUIMethods();
        }
        bool windowOpen = guiMode_ != 0 && !UpdateGUI();
        if (!windowOpen)
        {
            Canvas canvas = Canvas.GetInstance();
            canvas.ReleaseTouchCancel();
            if (e.Type is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag)
            {
                canvas.OnInputUpdate(e);
            }
            if (e.Type != GuiEventType.Repaint || termination_)
            {
                rendering_ = false;
                return;
            }
        }
        RepaintPass();
    }

    private void RepaintPass()
    {
        Profiler.BeginSample("OnDraw");
        if (commonFramesUpdate_)
        {
            Seb.ThisFrameRenderAnimation();
        }
        Seb.ResetThisFrameRender();
        GraphicsContext.InitGUIGroup();
        try
        {
            if (splash_ is { } splash)
            {
                try
                {
                    if (splash.Draw(Canvas.GetInstance().BeginPaint()))
                    {
                        splash_ = null;
                    }
                }
                catch (JThreadAbortException)
                {
                    throw;
                }
                catch (Exception ex)
                {
                    Log.Info("the splash screen failed: " + ex.Message);
                    splash_ = null;
                }
                finally
                {
                    Canvas.GetInstance().EndPaint();
                }
            }
            else
            {
                try
                {
                    OnDraw();
                }
                catch (Exception ex) when (ex is not JThreadAbortException && !termination_)
                {
                    Error(ex);
                    GetFormManager()?.RemoveAllForms();
                }
                catch (Exception ex) when (ex is not JThreadAbortException)
                {
                    // The application is ending: what its last frames fail to draw is not shown.
                }
            }
        }
        finally
        {
            if (engine_ != null && initFont_ != null)
            {
                engine_.Gui.Skin.Font = initFont_;
            }
            Profiler.EndSample();
            GraphicsContext.EndGUIGroup();
        }
        rendering_ = false;
        if (Config.GUI_INPUTPANEL || guiMode_ == GUI_MODE_DIALOG)
        {
            DrawGUI();
        }
        renderTime_ = JSystem.CurrentTimeMillis() - renderBeginTime_;
        WriteDrawLogs();
        PaceFrame();
    }

    /// <summary>
    /// The start-up error screen: black, with the error in white at (5, 80) in a font of 9 % of the scale ratio
    /// (the message alone for a failed sign-in, else the exception's full text).
    /// </summary>
    private void DrawBootError(Exception error)
    {
        GraphicsContext.InitGUIGroup();
        Canvas canvas = Canvas.GetInstance();
        try
        {
            GraphicsContext? g = canvas.BeginPaint();
            if (g == null || engine_ == null)
            {
                return;
            }
            g.SetColor(0, 0, 0);
            g.FillRect(0, 0, engine_.Screen.Width, engine_.Screen.Height);
            g.PushFont((int)(GetScaleRatio(false) * 9 / 100));
            g.SetColor(255, 255, 255);
            g.DrawString(error is SignInException ? error.Message : error.ToString(), 5, 80);
            g.PopFont();
        }
        finally
        {
            canvas.EndPaint();
            GraphicsContext.EndGUIGroup();
        }
    }

    /// <summary>Whether a built-in GUI window (input box or dialog) is open.</summary>
    public bool IsGUIOpen() => guiMode_ != 0;

    /// <summary>
    /// The termination test: terminates the application and asks the engine to quit (or, when a browser page opened
    /// in this frame, three frames later) when forced, when there is no form stack or it holds no form, or once the
    /// application has terminated; true when it did. Never while <see cref="TerminateCheckEnable"/> is false, nor
    /// while a delayed quit counts down, nor, unforced, during a console's splash screen.
    /// </summary>
    public bool TerminateCheck(bool force)
    {
        if (!force && splash_ != null && Config.IsXbox())
        {
            return false;
        }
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
        if (delayQuitFrames_ >= 1)
        {
            return false;
        }
        Terminate();
        if (totalFrames_ == Canvas.GetInstance().GetLastOpenBrowserFrame())
        {
            // The page is handed to the browser during the frame; quitting now would lose it.
            delayQuitFrames_ = 3;
        }
        else
        {
            engine_?.Quit();
        }
        return true;
    }

    /// <summary>
    /// Requests a rendering resolution of <paramref name="scaleRatio"/> percent of the full screen (at most the set
    /// maximum). Nothing changes for the percent already requested. The screen is asked for the new size on the UI
    /// thread; until it reports that size, and for the 10 GUI events after, nothing is drawn.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The percent is 0, negative or not a finite number; nothing is requested.</exception>
    public void SetResolutionScaleRatio(float scaleRatio)
    {
        if (!float.IsFinite(scaleRatio) || scaleRatio <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(scaleRatio), scaleRatio,
                "the rendering resolution must be a positive percent of the screen, not "
                + scaleRatio.ToString(CultureInfo.InvariantCulture));
        }
        if (!float.IsNaN(resolutionScaleMax_) && scaleRatio > resolutionScaleMax_)
        {
            scaleRatio = resolutionScaleMax_;
        }
        float pending = changeResolution_ ? changeResolutionScaleRatio_ : resolutionScaleRatio_;
        if (scaleRatio == pending || engine_ == null)
        {
            return;
        }
        IScreen screen = engine_.Screen;
        int width = (int)(screen.Width * 100f / resolutionScaleRatio_ * scaleRatio / 100f + 0.01f);
        int height = (int)(screen.Height * 100f / resolutionScaleRatio_ * scaleRatio / 100f + 0.01f);
        changeResolution_ = true;
        changeResolutionWidth_ = width;
        changeResolutionHeight_ = height;
        changeResolutionScaleRatio_ = scaleRatio;
        RunOnUiThread(() =>
        {
            screen.SetResolution(width, height, screen.FullScreen);
            UpdateResolution();
        }, true);
    }

    /// <summary>Sets the upper bound of the rendering resolution in percent; not a number removes it.</summary>
    public void SetResolutionScaleMax(float max) => resolutionScaleMax_ = max;

    /// <summary>
    /// Applies a requested resolution once the screen has taken it: the percent, the display metrics, the plug-in's
    /// resolution and the camera follow, and the next 10 GUI events are skipped.
    /// </summary>
    public void UpdateResolution()
    {
        FollowScreenSize();
        ZorviPlugin.UpdateAppSize();
        if (!changeResolution_ || engine_ == null)
        {
            return;
        }
        IScreen screen = engine_.Screen;
        if (screen.Width != changeResolutionWidth_ || screen.Height != changeResolutionHeight_)
        {
            return;
        }
        resolutionScaleRatio_ = changeResolutionScaleRatio_;
        FitToScreen(screen);
        resolutionChangedWait_ = ResolutionChangedWaitEvents;
        changeResolution_ = false;
    }

    /// <summary>
    /// A screen whose size changed by itself (the window's corner dragged, full screen entered or left) is taken at
    /// once: the application size and the scale are read again and the camera is fitted to it, so that everything
    /// drawn and touched from then on goes through the new size. A size asked for with
    /// <see cref="SetResolutionScaleRatio"/> is left to <see cref="UpdateResolution"/>, which fits it when it comes.
    /// </summary>
    private void FollowScreenSize()
    {
        if (engine_ == null || changeResolution_)
        {
            return;
        }
        IScreen screen = engine_.Screen;
        if (screen.Width == fittedScreenWidth_ && screen.Height == fittedScreenHeight_)
        {
            return;
        }
        bool first = fittedScreenWidth_ == 0 && fittedScreenHeight_ == 0;
        (fittedScreenWidth_, fittedScreenHeight_) = (screen.Width, screen.Height);
        if (!first)
        {
            FitToScreen(screen);
        }
    }

    private void FitToScreen(IScreen screen)
    {
        (fittedScreenWidth_, fittedScreenHeight_) = (screen.Width, screen.Height);
        DisplayMetrics.Update();
        ZorviPlugin.ResetResolution();
        SetupCamera();
    }

    /// <summary>
    /// Shows an exception to the player and ends the application: an error dialog titled "ｴﾗｰ" with the exception's
    /// full text; with the platform's dialog the application terminates after the answer, with the in-game dialog
    /// when it closes.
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
    /// After a repaint pass, each requested developer draw log is written once: the draw calls by name, and the
    /// meshes by depth, highest first.
    /// </summary>
    private static void WriteDrawLogs()
    {
        if (Log.IsLoggingDrawCall)
        {
            Log.Info(DrawCallLogText(Log.EndLogDrawCall()));
        }
        if (Log.IsLoggingMesh)
        {
            Log.Info(MeshLogText(Log.EndLogMesh()));
        }
    }

    internal static string DrawCallLogText(Dictionary<string, int> calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        var names = new List<string>(calls.Keys);
        names.Sort(StringComparer.Ordinal);
        long total = 0;
        foreach (int n in calls.Values)
        {
            total += n;
        }
        var sb = new StringBuilder("========== DrawCallLog ==========\ncalls [");
        sb.Append(total.ToString(CultureInfo.InvariantCulture)).Append(']');
        foreach (string name in names)
        {
            sb.Append("\n[").Append(StringUtil.FormatString(calls[name], 2)).Append("] ").Append(name);
        }
        return sb.ToString();
    }

    internal static string MeshLogText(List<Log.MeshLog> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        // A stable sort: records of one depth keep the order in which they were drawn.
        List<Log.MeshLog> sorted = [.. meshes.OrderByDescending(m => m.Z)];
        var sb = new StringBuilder("========== Mesh ==========");
        for (int i = 0; i < sorted.Count;)
        {
            Log.MeshLog first = sorted[i];
            sb.Append('\n').Append('[').Append(Number(first.Z)).Append("] ").Append(first.Image).Append(' ');
            for (; i < sorted.Count && sorted[i].Z == first.Z && sorted[i].Image == first.Image; i++)
            {
                sb.Append('(').Append(Number(sorted[i].X)).Append(',').Append(Number(sorted[i].Y)).Append(')');
            }
        }
        return sb.ToString();
    }

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// With <see cref="Config.FAST_LOADER"/> on, the repaint pass waits in 1 ms steps for the rest of the frame
    /// interval (1000 / the form stack's target rate, counted from the end of the frame's input sampling), running
    /// queued UI tasks meanwhile, and gives up once half an interval passes without a completed task.
    /// </summary>
    private void PaceFrame()
    {
        if (!Config.FAST_LOADER || GetFormManager() is not { } forms)
        {
            return;
        }
        int fps = forms.GetTargetFps();
        if (fps <= 0)
        {
            return;
        }
        long interval = (long)(1000f / fps);
        long half = interval / 2;
        if (JSystem.CurrentTimeMillis() - measureCPUTime_ >= interval)
        {
            return;
        }
        long quiet = JSystem.CurrentTimeMillis();
        while (true)
        {
            long now = JSystem.CurrentTimeMillis();
            if (now - measureCPUTime_ >= interval || now - quiet >= half)
            {
                return;
            }
            PacingSleep(1);
            if (ExecuteUIMethods() > 0)
            {
                quiet = JSystem.CurrentTimeMillis();
            }
        }
    }

    /// <summary>An exception filter: logs a callback's failure while it travels on to the engine.</summary>
    private static bool LogPassedOn(Exception e)
    {
        Log.Info(e.ToString());
        return false;
    }
}
