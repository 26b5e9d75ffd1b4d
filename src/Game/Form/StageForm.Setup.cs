using System.Globalization;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.View;

namespace Game.Form;

/// <summary>
/// The stage battle screen's set-up and end: a fresh battle from the line-up and the chosen map, or the stored one
/// resumed; at the end the counters, the borrowed friend's rest, the clean-up of fighters and items, and the save;
/// and the interstitial thread of a replayed map.
/// </summary>
public partial class StageForm : JRunnable
{
    /// <summary>The camera cache key that makes the battle picture redraw.</summary>
    public int qCamX_ = ScreenView.NO_CAMERA_KEY, qCamY_ = ScreenView.NO_CAMERA_KEY;

    /// <summary>The picture format of the battle field.</summary>
    public Image.Format offscreenImageFormat_ = Image.Format.ARGB32;

    /// <summary>The interstitial advertisement while its thread shows it; the thread alone uses it.</summary>
    public InterstitialAd? interstitial_;

    /// <summary>The interstitial unit of the game screens; a configuration value.</summary>
    public static string InterstitialUnitId = "";

    /// <summary>The seconds a borrowed friend rests after a won battle.</summary>
    public const int FRIEND_RECAST_SECOND = 1500;

    /// <summary>The battle's field block height, centred on the screen.</summary>
    public const int FIELD_BLOCK_HEIGHT = 298;

    /// <summary>Makes the battle picture redraw on the next frame.</summary>
    public void RedrawOffscreen() => qCamX_ = qCamY_ = ScreenView.NO_CAMERA_KEY;

    /// <summary>
    /// Starts the battle: the stored battle when the game save holds one, else a fresh battle of the map the save
    /// names. A stored battle that does not read, or a map that cannot start, leaves a message and no battle; the
    /// screen then closes in its first step.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        AppData app = AppData.GetInstance();
        GameView view = GameView.GetInstance();
        VIEW_Y = (view.GetGameHeight() - FIELD_BLOCK_HEIGHT) / 2;
        VIEW_W = view.GetGameWidth();
        VIEW_H = 260;
        scale_ = 100;
        SetStateSoftLabel(STATE_FEED_IN);
        state_ = STATE_FEED_IN;
        frame_ = 0;
        dialog_ = null;
        syouhiItems_ = new bool[SYOUHI_ITEM_SLOTS];
        syouhiItemsFrame_ = new int[SYOUHI_ITEM_SLOTS];
        selectEnemy_ = -1;
        if (app.HasStoredBattle())
        {
            app.frmStage_ = this;
            if (!BattleScreenStart.Restore(this, app, AppData.FORMID_STAGE))
            {
                return true;
            }
        }
        else if (!StartFresh(app))
        {
            return true;
        }
        RedrawOffscreen();
        BattleScreenStart.Open(this, app, script_);
        offscreenImageFormat_ = app.GetInt(AppData.SAVEI_QUALITY) != 0 ? Image.Format.ARGB32 : Image.Format.RGB565;
        CreatePicture();
        return true;
    }

    /// <summary>The battle field's picture, redrawn each frame the screen is seen; none where no engine makes pictures.</summary>
    public Offscreen? offGameScreen_;

    /// <summary>Makes the field's picture anew; where no engine makes pictures the field is drawn straight.</summary>
    private void CreatePicture()
    {
        DisposePicture();
        try
        {
            offGameScreen_ = Offscreen.CreateOffscreen(RenderGameScreen, null, GameScreenLayout, 0, 1);
        }
        catch (InvalidOperationException e)
        {
            Log.Info("the battle draws its field without a picture: " + e.Message);
        }
    }

    private void DisposePicture()
    {
        offGameScreen_?.Dispose();
        offGameScreen_ = null;
    }

    /// <summary>
    /// The field's picture: the backgrounds, the depth-sorted scene, the gauges and counters, the effects and the
    /// bottom bar's backdrop, drawn only while the screen is seen (or the picture is new); a failure is logged.
    /// </summary>
    public virtual bool RenderGameScreen(Graphics g, Offscreen offscreen)
    {
        ArgumentNullException.ThrowIfNull(g);
        ArgumentNullException.ThrowIfNull(offscreen);
        AppData app = AppData.GetInstance();
        if (app.stageMap_ is not { } map || th_ is not null || (ScreenView.IsCovered(this, FormManager.GetInstance()) && !offscreen.IsEmpty))
        {
            return false;
        }
        long start = DuvizUrurary.Lang.JSystem.CurrentTimeMillis();
        try
        {
            BattlePicture.FollowCamera(offscreen, VIEW_X, VIEW_Y, camX_, camY_);
            RenderField(g, app, map, false);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the battle field failed to draw", e);
        }
        _time_dynamics_render = DuvizUrurary.Lang.JSystem.CurrentTimeMillis() - start;
        return true;
    }

    /// <summary>A fresh battle of the map <see cref="AppData.SAVEI_MAP"/> names; false, with a message, when it cannot start.</summary>
    private bool StartFresh(AppData app)
    {
        int mapId = app.GetInt(AppData.SAVEI_MAP);
        if ((uint)mapId >= (uint)app.mapData_.Length || app.mapData_[mapId] is not { } data || data.GetStageList().Count == 0)
        {
            Log.Info("map " + mapId.ToString(CultureInfo.InvariantCulture) + " cannot start a stage battle");
            app.stageMap_ = null;
            Push(SubForm.MakeDialog(LT("ステージを開始できません") + "\n" + mapId.ToString(CultureInfo.InvariantCulture)));
            return false;
        }
        app.battleHumans_.Clear();
        foreach (Human? h in app.editResidents_)
        {
            if (h is not null)
            {
                app.battleHumans_.Add(h);
            }
        }
        var map = new StageMap();
        app.stageMap_ = map;
        map.SetMap(data, false);
        map.Setup(false);
        map.enemyHpFrame_ = 0;
        map.residentHpFrame_ = 0;
        for (int j = 0; j < app.editResidents_.Length; j++)
        {
            if (app.editResidents_[j] is not { } h)
            {
                continue;
            }
            int[] cell = map.GetCellLocation(StageMap.CHARA_POS[j][0], StageMap.CHARA_POS[j][1] + StageMap.CHARA_WALK_TOP);
            int[] centre = map.GetCellCenter(cell[0], cell[1]);
            (h.x_, h.y_) = (centre[0] - 30, centre[1]);
            h.InitBattle();
            h.ChangeState(Human.STATE_NORMAL);
            h.AddCommandMove2(centre[0], centre[1], 0);
            h.AddCommandState(Human.STATE_STAGE_WAIT);
            h.flag_ |= Human.FLAG_APPEAR_STAGE;
        }
        if (!IsStageFinish())
        {
            nokoriSecondFrame_ = data.second_ == -1 ? -1 : (data.second_ * 20) + 19;
        }
        int min = map.viewX_, max = map.viewX_ + map.viewW_ - VIEW_W;
        camX_ = max < min ? min : AppData.Clamp(-(VIEW_W / 2), min, max);
        camY_ = map.viewY_;
        finishStageWait_ = STAGE_WAIT_FRAME;
        if (Array.Find(app.editResidents_, h => h is not null) is { } first)
        {
            foreach (StageItemData item in app.toBattleItems_)
            {
                map.UseItem(item, first, null, null);
            }
        }
        app.toBattleItems_.Clear();
        BattleScreenStart.StartInterstitial(this, app, data, th => th_ = th);
        return true;
    }

    /// <summary>Whether the map is already cleared at the difficulty the save holds.</summary>
    public static bool IsClearedAtDifficulty(AppData app, MapData data)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(data);
        return app.GetInt(AppData.SAVEI_NANIDO) switch
        {
            MapData.NANIDO_NORMAL => data.clear_,
            MapData.NANIDO_HARD => data.clearHard_,
            MapData.NANIDO_VERY_HARD => data.clearVeryHard_,
            _ => false,
        };
    }

    /// <summary>
    /// Ends the battle: a win or a loss counted, the borrowed friend rested after a win, the stage map and its
    /// enemies and clones gone, used items removed, the borrowed slot emptied, health updated, and the game saved.
    /// A screen whose battle never started counts nothing and does not save again.
    /// </summary>
    public override bool Finish()
    {
        base.Finish();
        AppData app = AppData.GetInstance();
        if (app.stageMap_ is not { } map)
        {
            DisposePicture();
            return true;
        }
        bool cleared = map.IsClearMap();
        Log.Info("stage battle ends, cleared " + cleared);
        if (cleared)
        {
            app.SetInt(AppData.SAVEI_WIN_NUM, Inc(app.GetInt(AppData.SAVEI_WIN_NUM)));
            if (app.editResidents_[3]?.friend_ is { } friend)
            {
                app.friendRecastTime_.Add(new AppData.FriendRecastTime(friend, FRIEND_RECAST_SECOND));
            }
        }
        else
        {
            app.SetInt(AppData.SAVEI_LOSE_NUM, Inc(app.GetInt(AppData.SAVEI_LOSE_NUM)));
        }
        map.Dispose();
        app.stageMap_ = null;
        if (app.save_?.bins is { } bins)
        {
            bins[AppData.SAVEB_STAGE_MAP] = [];
        }
        foreach (Human? h in app.editResidents_)
        {
            h?.InitBattle();
        }
        for (int id = STAGE_EVENT_FIRST; id < app.eventData_.Length && id < app.eventNum_.Length; id++)
        {
            if (app.eventData_[id] is not null)
            {
                app.eventNum_[id] = 0;
            }
        }
        for (int i = app.battleHumans_.Count - 1; i >= 0; i--)
        {
            Human h = app.battleHumans_[i];
            if (h.type_ == Human.TYPE_ENEMY || h.IsBunshin())
            {
                app.RemoveHuman(h);
            }
        }
        app.battleHumans_.Clear();
        Human? borrowed = app.editResidents_[3];
        if (removeFriend_ && borrowed is not null)
        {
            app.RemoveHuman(borrowed);
        }
        for (int k = Math.Min(syouhiItems_.Length, app.editStageItem_.Count) - 1; k >= 0; k--)
        {
            if (syouhiItems_[k])
            {
                app.editStageItem_.RemoveAt(k);
            }
        }
        if (confirmLose_ && borrowed is not null && !app.friends_.Contains(borrowed))
        {
            app.RemoveHuman(borrowed);
        }
        app.editResidents_[3] = null;
        if (app.GetRank() > 2)
        {
            foreach (Human h in app.residents_)
            {
                h.UpdateKenkou(Array.IndexOf(app.editResidents_, h) >= 0);
            }
        }
        BattleScreenStart.SaveAll(this, app);
        DisposePicture();
        return true;
    }

    private static int Inc(int v) => v == int.MaxValue ? v : v + 1;

    /// <summary>The interstitial thread: loads and shows the advertisement, then clears <see cref="th_"/> on every path.</summary>
    public void Run() => BattleScreenStart.RunInterstitial(() => interstitial_, ad => interstitial_ = ad, () => th_ = null);

    /// <summary>The battle picture's layout: the game view's size, the screen's format, point filtering.</summary>
    public void GameScreenLayout(out int width, out int height, out Image.Format format, out Image.Filter filterMode)
    {
        GameView view = GameView.GetInstance();
        width = view.GetGameWidth();
        height = view.GetGameHeight();
        format = offscreenImageFormat_;
        filterMode = (Image.Filter)0;
    }
}
