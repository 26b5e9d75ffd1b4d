using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.View;

namespace Game.Form;

/// <summary>
/// What the stage battle and the team battle screens share when they start and save: the stored battle brought
/// back (or its failure shown), the opening once the battle stands, the whole-game save whose failure is shown
/// over the screen, and the interstitial thread of a replayed map.
/// </summary>
public static class BattleScreenStart
{
    /// <summary>
    /// Brings back the stored battle for the screen of <paramref name="formId"/>; false when it does not read: the
    /// restore has dropped the block and saved, no battle stands, and the message is pushed over the screen, where it
    /// stays over the home once the screen has left.
    /// </summary>
    public static bool Restore(MyFormBase form, AppData app, int formId)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(app);
        try
        {
            app.RestoreStageMap(formId);
            return true;
        }
        catch (StoredBattleException e)
        {
            Log.Error("the stored battle of screen " + formId + " could not be resumed", e);
            app.stageMap_ = null;
            form.Push(SubForm.MakeDialog(e.Message));
            return false;
        }
    }

    /// <summary>
    /// The opening once the battle stands: the screen's script emptied, the picture quality applied again, the
    /// game saved, the opening sound played once, then the stage's music.
    /// </summary>
    public static void Open(MyFormBase form, AppData app, ScreenScript script)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(script);
        script.ClearScript();
        form.SetTouchValue(GameView.VALUE_QUALITY, form.GetTouchValue(GameView.VALUE_QUALITY, 0));
        SaveAll(form, app);
        if (app.GetSound(0) is { } opening)
        {
            opening.SetLoop(0);
        }
        app.PlayBgm(0);
        app.bgm_ = app.stageMap_?.GetBGM() ?? app.bgm_;
    }

    /// <summary>Saves the whole game; a failure shows the save-failure dialog over the screen, which goes on.</summary>
    public static void SaveAll(MyFormBase form, AppData app)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(app);
        try
        {
            ZorviService.GetInstance().SaveAll();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("the battle could not be saved", e);
            }
            form.Push(SubForm.MakeDialog(SubForm.SaveFailedText(app.saveLine_)));
        }
    }

    /// <summary>
    /// Starts the interstitial thread of a map already cleared at the saved difficulty when no subscription is on;
    /// <paramref name="keep"/> is given the thread before it starts, so that the thread's own end comes after it.
    /// </summary>
    public static void StartInterstitial(JRunnable runner, AppData app, MapData data, Action<JThread> keep)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(keep);
        if (!StageForm.IsClearedAtDifficulty(app, data) || app.GetSysInt(AppData.SYSSAVEI_SUBSCRIPTION_ON) != 0)
        {
            return;
        }
        var th = new JThread(runner);
        keep(th);
        th.Start();
    }

    /// <summary>
    /// The interstitial thread's work: loads the advertisement and shows it unless the screen let go of it
    /// meanwhile (<paramref name="current"/> none), then disposes it; <paramref name="done"/> runs on every path.
    /// </summary>
    public static void RunInterstitial(Func<InterstitialAd?> current, Action<InterstitialAd?> hold, Action done)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(hold);
        ArgumentNullException.ThrowIfNull(done);
        try
        {
            var ad = new InterstitialAd();
            hold(ad);
            ad.SetAdUnitId(StageForm.InterstitialUnitId);
            ad.Load();
            if (current() is null)
            {
                return;
            }
            try
            {
                ad.Show();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("the interstitial could not be shown", e);
            }
            ad.Dispose();
            hold(null);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the interstitial ended early", e);
        }
        finally
        {
            done();
        }
    }
}
