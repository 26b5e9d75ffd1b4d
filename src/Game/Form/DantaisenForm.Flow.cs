using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.View;

namespace Game.Form;

/// <summary>
/// The team battle screen's flow: the set-up of a fresh battle or the stored one, the fades, the steps of the lane
/// battle with its orders, the wait before the result or the loss, the end with its clean-up and save, and the
/// interstitial thread of a replayed map.
/// </summary>
public partial class DantaisenForm : JRunnable
{
    public const int STATE_MAIN = 0, STATE_FEED_IN = 1, STATE_FEED_OUT = 2, STATE_CONTINUE = 3;

    /// <summary>Frames of the opening fade and of the closing fade.</summary>
    public const int FEED_IN_FRAME = 65, FEED_IN_OUT_FRAME = 60;

    /// <summary>Main-state steps between the end of the battle and its consequence.</summary>
    public const int STAGE_WAIT_FRAME = 120;

    /// <summary>Steps the win must have held before it is acted on.</summary>
    public const int WIN_CONFIRM_STEPS = 10;

    public const int PINCH_SACLE_PADDING = 40, SCALE_MIN_DEFFALT = 50, SCALE_MAX_DEFFALT = 200;

    /// <summary>The commands of the bottom bar: a sortie panel, the two sortie orders, the pause button.</summary>
    public const int SELECT_SORTIE = 100, SELECT_ORDER_COST = 200, SELECT_ORDER_LEVEL = 300, SELECT_MENU = 1000;

    /// <summary>The lane's height and where the fighters walk.</summary>
    public const int LANE_Y = 147, WAIT_OFFSET = 30;

    /// <summary>The line-up of a dummy map: fighters drawn per element.</summary>
    public const int DUMMY_PER_ELEMENT = 20;

    /// <summary>Soft labels per state: none in every state.</summary>
    public static readonly int[][] softLabels_ = [[0, 0], [0, 0], [0, 0], [0, 0]];

    public static int VIEW_X, VIEW_Y, VIEW_W = 240, VIEW_H = 320;

    public int select_, select2_;
    public int nextStageWait_;
    public int errFunc_ = -1, errLine_ = -1;

    /// <summary>The zoom in per cent, the pinch's running value and the zoom's range; the view kit's.</summary>
    public int scale_
    {
        get => screen_.scale_;
        set => screen_.scale_ = value;
    }

    public int pinchScaleValue_
    {
        get => screen_.pinchScaleValue_;
        set => screen_.pinchScaleValue_ = value;
    }

    public int scaleMin_
    {
        get => screen_.scaleMin_;
        set => screen_.scaleMin_ = value;
    }

    public int scaleMax_
    {
        get => screen_.scaleMax_;
        set => screen_.scaleMax_ = value;
    }

    public long _time_update;

    /// <summary>The screen's own effects, newest last.</summary>
    public List<int[]> effect_ = [];

    /// <summary>The interstitial advertisement while its thread shows it; the thread alone uses it.</summary>
    public InterstitialAd? interstitial_;

    private volatile JThread? _th;

    /// <summary>The interstitial thread while it runs: written by the thread when it ends, read by each frame.</summary>
    public JThread? th_
    {
        get => _th;
        set => _th = value;
    }

    /// <summary>Whether the fast-forward button is held; the game view's touch by default.</summary>
    public Func<bool> FastForwardHeld = () => GameView.GetInstance().CheckTouch(GameView.ID_GRADATION_BOX_PRESS2);

    public override string ToString() => "DantaisenForm:" + string.Join(",", state_.ToString(CultureInfo.InvariantCulture),
        errFunc_.ToString(CultureInfo.InvariantCulture), errLine_.ToString(CultureInfo.InvariantCulture));

    public override int GetHashCode() => base.GetHashCode();

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override bool Resume() => base.Resume();

    /// <summary>Changes the state: its soft labels, the step count and the touched value from 0, no sub-screen awaited.</summary>
    public void ChangeState(int state)
    {
        SetStateSoftLabel(state);
        frame_ = 0;
        select_ = 0;
        dialog_ = null;
        state_ = state;
    }

    /// <summary>Sets the soft labels of <paramref name="state"/>, when the table has a row for it.</summary>
    public void SetStateSoftLabel(int state)
    {
        if ((uint)state < (uint)softLabels_.Length)
        {
            int[] row = softLabels_[state];
            SetSoftLabel(AppData.softLabels[row[0]], AppData.softLabels[row[1]], null, null);
        }
    }

    /// <summary>
    /// Starts the team battle: the stored battle when the game save holds one (its camera, time left and end wait
    /// come back with it), else a fresh battle of the map the save names with the club's fighters, or a random
    /// line-up on a dummy map. A stored battle that does not read, or a map that names no record, leaves a message
    /// and no battle; the screen then closes in its first step.
    /// </summary>
    public override bool Init()
    {
        base.Init();
        AppData app = Game;
        screen_.InitView(0);
        TakeView();
        ChangeState(STATE_FEED_IN);
        if (app.HasStoredBattle())
        {
            app.frmDantaisen_ = this;
            if (!BattleScreenStart.Restore(this, app, AppData.FORMID_DANTAISEN))
            {
                return true;
            }
        }
        else if (!StartFresh(app))
        {
            return true;
        }
        screen_.SetRenderTextureFormat(app.GetInt(AppData.SAVEI_QUALITY) != 0 ? Image.Format.ARGB32 : Image.Format.RGB565);
        CreatePicture();
        ResetOffscreen();
        BattleScreenStart.Open(this, app, script_);
        return true;
    }

    /// <summary>A fresh team battle of the map <see cref="AppData.SAVEI_MAP"/> names; false, with a message, when it names none.</summary>
    private bool StartFresh(AppData app)
    {
        int mapId = app.GetInt(AppData.SAVEI_MAP);
        if ((uint)mapId >= (uint)app.mapData_.Length || app.mapData_[mapId] is not { } data || data.GetStageList().Count == 0)
        {
            Log.Info("map " + mapId.ToString(CultureInfo.InvariantCulture) + " cannot start a team battle");
            app.stageMap_ = null;
            Push(SubForm.MakeDialog(LT("ステージを開始できません") + "\n" + mapId.ToString(CultureInfo.InvariantCulture)));
            return false;
        }
        app.battleHumans_.Clear();
        var map = new StageMap();
        app.stageMap_ = map;
        map.SetMap(data, false);
        map.Setup(false);
        map.enemyHpFrame_ = 0;
        map.residentHpFrame_ = 0;
        nokoriSecondFrame_ = (data.second_ * 20) + 19;
        if ((data.flag_ & MapData.FLAG_DUMMY) != 0)
        {
            DummyLineUp(app, map);
        }
        else
        {
            ClubLineUp(app, map);
        }
        map.residentOldHp_ = map.GetStageResidentsTotalHPMaxDantaisen();
        foreach (Human h in app.battleHumans_)
        {
            h.state_ = Human.STATE_HIDE;
            h.frame_ = 0;
            h.x_ = h.type_ == Human.TYPE_ENEMY ? VIEW_W + WAIT_OFFSET : -WAIT_OFFSET;
            h.y_ = LANE_Y;
        }
        int min = map.viewX_, max = map.viewX_ + map.viewW_ - VIEW_W;
        camX_ = max < min ? min : AppData.Clamp(-(VIEW_W / 2), min, max);
        camY_ = map.viewY_;
        finishStageWait_ = STAGE_WAIT_FRAME;
        BattleScreenStart.StartInterstitial(this, app, data, th => th_ = th);
        return true;
    }

    /// <summary>Files a fighter of the line-up, readied for battle, under its element, facing the enemy.</summary>
    private static void Enlist(StageMap map, Human h)
    {
        h.SetDir(Human.DIR_RIGHT);
        if ((uint)h.GetElement() < (uint)map.elementHumans_.Length)
        {
            map.elementHumans_[h.GetElement()].Add(h);
        }
    }

    /// <summary>
    /// A dummy map's line-up: per element, 20 draws over the characters found at the start, each taking the first
    /// such character of the element from the drawn position on (repeats allowed); an element without one adds nobody.
    /// </summary>
    private static void DummyLineUp(AppData app, StageMap map)
    {
        List<Character> found = [.. app.characters_.OfType<Character>().Where(c => (c.flag_ & Character.FLAG_INIT_FIND) != 0)];
        for (int e = 0; e < StageMap.ELEMENT_LISTS; e++)
        {
            for (int n = 0; n < DUMMY_PER_ELEMENT && found.Count > 0; n++)
            {
                int d = AppData.Random4battle(found.Count);
                for (int k = 0; k < found.Count; k++)
                {
                    Character c = found[(d + k) % found.Count];
                    if (c.element_ != e)
                    {
                        continue;
                    }
                    var h = new Human(Human.TYPE_RESIDENT, c.id_);
                    h.InitBattle();
                    // Readying clears the flags, so the copy mark comes after it.
                    h.flag_ |= Human.FLAG_BUNSHIN;
                    app.humans_.Add(h);
                    app.battleHumans_.Add(h);
                    Enlist(map, h);
                    break;
                }
            }
        }
    }

    /// <summary>The club's line-up: a battle copy of every resident, then of every friend's fighter, each carrying the first stage item.</summary>
    private static void ClubLineUp(AppData app, StageMap map)
    {
        if (app.stageItemData_.OfType<StageItemData>().FirstOrDefault() is not { } item)
        {
            Log.Error("the stage item table is empty, so the club's fighters cannot be copied into the team battle");
            return;
        }
        foreach (Human h in app.residents_.ToList().Concat(app.GetResidentFriendList()))
        {
            Enlist(map, h.AddStageItemBunshin(item, false));
        }
    }

    /// <summary>One frame: no step while the interstitial shows, else one logic step, two while fast-forward is held.</summary>
    public override bool Update()
    {
        base.Update();
        if (th_ is not null)
        {
            return true;
        }
        screen_.RefreshView(0);
        TakeView();
        boost_.CheckFpsBoost();
        int count = boost_.StepsThisFrame(state_ == STATE_MAIN);
        if (FastForwardHeld())
        {
            count = 2;
        }
        long start = JSystem.CurrentTimeMillis();
        for (int i = 0; i < count; i++)
        {
            if (i == 0 || Active())
            {
                _update(i, false);
            }
        }
        _time_update = JSystem.CurrentTimeMillis() - start;
        return true;
    }

    private bool IsTop() => ReferenceEquals(FormManager.GetInstance().GetTopForm(), this);

    private bool PushDialog(SubForm sub)
    {
        dialog_ = sub;
        return Push(sub);
    }

    /// <summary>
    /// One logic step of the team battle; false when the step ended early. The game clock does not advance here:
    /// stamina, chests and training stand still while the team battle is on top.
    /// </summary>
    public bool _update(int frameCount, bool skip)
    {
        _ = skip;
        errFunc_ = 1;
        errLine_ = 0;
        AppData app = Game;
        if (app.stageMap_ is not { } map)
        {
            // The battle could not start: the screen leaves at once, its message dialog stays over the home.
            Pop();
            return false;
        }
        if (app.GetSound(0) is { } opening && opening.GetState() == DuvizUrurary.Resource.SoundBase.PAUSED)
        {
            app.PlayBgm(app.bgm_);
        }
        if (dialog_ is { } dialog)
        {
            dialog_ = null;
            if (dialog.type_ == SubForm.TYPE_MENU_TYUUDAN && dialog.result_ == 0)
            {
                app.PlayJingle(StageForm.JINGLE_LOSE);
                ChangeState(STATE_FEED_OUT);
            }
            else if (dialog.type_ == SubForm.TYPE_STAGE_RESULT)
            {
                ChangeState(STATE_FEED_OUT);
            }
        }
        errLine_ = 10;
        if (app.TakeDelayForm() is { } queued)
        {
            PushDialog(queued);
            return false;
        }
        errLine_ = 80;
        frame_ = frame_ == int.MaxValue - 1 ? 0 : frame_ + 1;
        if (map.enemyHpFrame_ > 0)
        {
            map.enemyHpFrame_--;
        }
        if (map.residentHpFrame_ > 0)
        {
            map.residentHpFrame_--;
        }
        app.UpdatePassiveScript();
        if (frameCount == 0)
        {
            app.drawCounter_ = app.drawCounter_ == int.MaxValue ? 0 : app.drawCounter_ + 1;
        }
        else if (!IsTop())
        {
            return false;
        }
        errLine_ = 130;
        switch (state_)
        {
            case STATE_MAIN:
                if (MainStep(app, map, frameCount) is { } ended)
                {
                    return ended;
                }
                break;
            case STATE_FEED_OUT:
                if (frame_ >= FEED_IN_OUT_FRAME)
                {
                    Pop();
                    return false;
                }
                break;
            default:
                if (frame_ >= FEED_IN_FRAME)
                {
                    ChangeState(STATE_MAIN);
                }
                break;
        }
        errFunc_ = errLine_ = -1;
        return true;
    }

    /// <summary>The main state's step: the lane, the end waits and the orders; a value when the step ended there.</summary>
    private bool? MainStep(AppData app, StageMap map, int frameCount)
    {
        if (!app.CheckAlreadyEvent(AppData.EVENT_HAZIMETE_DANTAISEN))
        {
            app.ExecEvent(AppData.EVENT_HAZIMETE_DANTAISEN, null, null);
        }
        script_.Script();
        app.UpdateEffect(app.effect_, int.MaxValue);
        app.UpdateEffect(effect_, int.MaxValue);
        Control();
        if (IsLose())
        {
            if (confirmLose_)
            {
                ChangeState(STATE_FEED_OUT);
            }
            else
            {
                if (finishStageWait_ == STAGE_WAIT_FRAME)
                {
                    app.PlayJingle(StageForm.JINGLE_LOSE);
                }
                finishStageWait_--;
                if (finishStageWait_ <= 0)
                {
                    confirmLose_ = true;
                }
            }
        }
        else if (!IsStageFinish() && nokoriSecondFrame_ > 0)
        {
            nokoriSecondFrame_--;
        }
        if (IsStageFinish())
        {
            nextStageWait_++;
            if (nextStageWait_ > WIN_CONFIRM_STEPS)
            {
                if (!clearMap_)
                {
                    app.PlayJingle(StageForm.JINGLE_WIN);
                }
                clearMap_ = true;
                if (finishStageWait_ > 0 && --finishStageWait_ == 0)
                {
                    PushDialog(new SubForm(SubForm.TYPE_STAGE_RESULT));
                    return false;
                }
            }
        }
        if (frameCount != 0)
        {
            return null;
        }
        app.ComSeb(0)?.Frame();
        app.ComSeb(1)?.Frame();
        if (state_ == STATE_MAIN && Canvas.GetInstance().GetKeyPulse(Canvas.KEY_SELECT) && Order(app) is { } pushed)
        {
            return pushed;
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_HOME))
        {
            app.RemoveAllSubForms();
            return false;
        }
        if (AppData.IsPushSoftLabel(AppData.SOFT_MODORU))
        {
            Pop();
            return false;
        }
        return null;
    }

    /// <summary>Acts on the touched command in <see cref="select_"/>; a value when the step ends there.</summary>
    public bool? Order(AppData app)
    {
        ArgumentNullException.ThrowIfNull(app);
        int v = select_;
        switch (v)
        {
            case >= SELECT_SORTIE and < SELECT_SORTIE + StageMap.ELEMENT_LISTS:
                Sortie(v - SELECT_SORTIE);
                break;
            case SELECT_ORDER_COST or SELECT_ORDER_COST + 1:
                app.SetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_COST, v - SELECT_ORDER_COST);
                break;
            case SELECT_ORDER_LEVEL or SELECT_ORDER_LEVEL + 1:
                app.SetInt(AppData.SAVEI_DANTAISEN_SAKUSEN_LEVEL, v - SELECT_ORDER_LEVEL);
                break;
            case SELECT_MENU:
                PushDialog(new SubForm(SubForm.TYPE_MENU_TYUUDAN));
                return false;
        }
        return null;
    }

    /// <summary>
    /// Ends the team battle: the stage map and the stored battle dropped, every battle fighter (copies, random
    /// fighters and enemies) gone from the game while the club's own residents stay, and the game saved. The
    /// outcome was recorded by the result screen. A screen whose battle never started does not save again.
    /// </summary>
    public override bool Finish()
    {
        base.Finish();
        AppData app = Game;
        if (app.stageMap_ is not { } map)
        {
            DisposePicture();
            return true;
        }
        DisposePicture();
        map.Dispose();
        app.stageMap_ = null;
        if (app.save_?.bins is { } bins)
        {
            bins[AppData.SAVEB_STAGE_MAP] = [];
        }
        for (int i = app.battleHumans_.Count - 1; i >= 0; i--)
        {
            app.RemoveHuman(app.battleHumans_[i]);
        }
        app.battleHumans_.Clear();
        if (ReferenceEquals(app.frmDantaisen_, this))
        {
            app.frmDantaisen_ = null;
        }
        BattleScreenStart.SaveAll(this, app);
        return true;
    }

    /// <summary>The interstitial thread: loads and shows the advertisement, then clears <see cref="th_"/> on every path.</summary>
    public void Run() => BattleScreenStart.RunInterstitial(() => interstitial_, ad => interstitial_ = ad, () => th_ = null);

    public override int GetTouchValue(int type, int index) => (type & ~0xffff) switch
    {
        GameView.VALUE_SELECT => select_,
        GameView.VALUE_SELECT2 => select2_,
        _ => base.GetTouchValue(type, index),
    };

    public override void SetTouchValue(int type, int value)
    {
        switch (type & ~0xffff)
        {
            case GameView.VALUE_SELECT:
                select_ = value;
                break;
            case GameView.VALUE_SELECT2:
                select2_ = value;
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }
}
