/*
 * Drives the stage battle as a state machine that Update advances by one or two logic steps per
 * frame. In _update, a finished sub-screen's result is read first, then events and scripts run,
 * then MainDuties, the loss check, StateStep, the map, the fighters and finally the player's
 * commands. ChangeState sets frame_ to 0 and the next step raises it before StateStep looks at it,
 * so one-time work of a state sits behind frame_ == 1. Helpers returning bool? use null for "carry
 * on" and a value for "end the step with this result".
 */
using System.Globalization;
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Data;
using Game.Account;
using Game.View;

namespace Game.Form;

/// <summary>
/// The stage battle screen's flow: its states, its frame of one or two logic steps, and the logic step that drives
/// the battle stepper between the screen's own duties (sub-screen results, events, time, fever, the stage changes,
/// the end of the battle and the player's commands).
/// </summary>
public partial class StageForm
{
    /// <summary>
    /// These values index softLabels_ directly, so a new state needs a row at the same position
    /// there.
    /// </summary>
    public const int STATE_MAIN = 0, STATE_NEXT_STAGE = 1, STATE_SCROLL_STAGE = 2, STATE_FEED_IN = 3, STATE_FEED_OUT = 4,
        STATE_CHANGE_BG_PREPARE = 5, STATE_CHANGE_BG = 6, STATE_CONTINUE = 7, STATE_FEED_IN_WAIT = 8, STATE_SCROLL_WAIT = 9;

    /// <summary>Steps of a fade in or out.</summary>
    public const int FEED_IN_OUT_FRAME = 60;

    /// <summary>Steps before a stage with another background is shown.</summary>
    public const int CHANGE_BG_FRAME = 30;

    /// <summary>The end wait of a battle.</summary>
    public const int STAGE_WAIT_FRAME = 120;

    /// <summary>The touch values of the screen's commands (kept in <see cref="select_"/>).</summary>
    public const int SELECT_SKILL = 100, SELECT_SAKUSEN = 200, SELECT_ITEM = 300, SELECT_MENU = 1000, SELECT_FEVER = 1100;

    /// <summary>The sounds of the battle's end: the win and the loss.</summary>
    public const int JINGLE_WIN = 7, JINGLE_LOSE = 10;

    /// <summary>The guide events and the stage events' first index.</summary>
    public const int EVENT_FIRST_BATTLE = 32, EVENT_SECOND_STAGE = 33, EVENT_FEVER = 36, EVENT_HALF_HP = 37, EVENT_SECOND_STAGE_BEFORE = 38,
        EVENT_NEXT_STAGE = 51, STAGE_EVENT_FIRST = 300;

    /// <summary>Steps between two automatic recoveries.</summary>
    public const int KAIHUKU_INTERVAL = 300;

    /// <summary>The soft labels of each state: none, except "戻る" on the right while the line-up walks in after a continue.</summary>
    public static readonly int[][] softLabels_ = [[0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 0], [0, 3], [0, 0], [0, 0]];

    /// <summary>The width and height of the battle field; the field is 260 tall once a battle has been set up.</summary>
    public static int VIEW_W = 240;
    public static int VIEW_H = 320;

    /// <summary>
    /// Holds the last different state: re-entering the current state restarts frame_ but leaves
    /// this untouched.
    /// </summary>
    public int oldState_;
    public int select_, select2_, select3_;
    public bool removeFriend_;
    /// <summary>
    /// Counts steps for AutoRecovery, which advances it in the main state of an unwon stage, so the
    /// recovery rhythm pauses during stage changes.
    /// </summary>
    public int kaihukuFrame_;
    public bool touchSkip_;
    /// <summary>
    /// Steps counted while map.IsLastEnemyDied() holds. Fighters reads it to time the slow motion
    /// (up to 79) and the victory line-up (at 80).
    /// </summary>
    public int lastEnemyDieFrameCount_;
    /// <summary>
    /// Progress marks printed by ToString: _update sets them to 1 and 0 on entry and back to -1
    /// when it reaches its end, so a step that returns early leaves 1 and 0 behind.
    /// </summary>
    public int errFunc_ = -1, errLine_ = -1;
    public long _time_update, _time_draw, _time_dynamics_render, _time_static_render;

    /// <summary>The interstitial thread while it runs: written by the thread when it ends, read by each frame.</summary>
    private volatile JThread? _th;

    /// <summary>
    /// C# does not allow volatile on a property, so the field behind it carries the modifier and
    /// both threads go through this accessor.
    /// </summary>
    public JThread? th_
    {
        get => _th;
        set => _th = value;
    }

    public override string ToString() => "StageForm:" + string.Join(",", state_.ToString(CultureInfo.InvariantCulture),
        errFunc_.ToString(CultureInfo.InvariantCulture), errLine_.ToString(CultureInfo.InvariantCulture));

    public override int GetHashCode() => base.GetHashCode();

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override bool Resume() => base.Resume();

    /// <summary>Whether the fast-forward button is held; the game view's touch by default.</summary>
    public Func<bool> FastForwardHeld = () => GameView.GetInstance().CheckTouch(GameView.ID_GRADATION_BOX_PRESS2);

    /// <summary>One frame: one logic step, or two in the main state at the fast speed or while fast-forward is held.</summary>
    public override bool Update()
    {
        // The base update runs even while the interstitial thread is alive; the battle below
        // stands still until th_ is null again.
        base.Update();
        if (th_ is not null)
        {
            return true;
        }
        AppData app = AppData.GetInstance();
        // The speed setting doubles the steps in the main state alone, whereas holding
        // fast-forward doubles them in whatever state the screen is in.
        int count = state_ == STATE_MAIN && app.GetInt(AppData.SAVEI_GAME_SPEED) == 1 ? 2 : 1;
        if (FastForwardHeld())
        {
            count = 2;
        }
        // Applied last so that it overrides both speed-ups: a frame with touchSkip_ set gets a
        // single step. The flag is then cleared, so it lasts for one frame.
        if (touchSkip_)
        {
            count = 1;
        }
        touchSkip_ = false;
        long start = JSystem.CurrentTimeMillis();
        for (int i = 0; i < count; i++)
        {
            // The first step runs unconditionally. The second needs the screen to be still active,
            // because the first may have pushed a sub-screen or popped this one.
            if (i == 0 || Active())
            {
                app.Update(i);
                _update(i, false);
            }
        }
        _time_update = JSystem.CurrentTimeMillis() - start;
        MyFriend.GetInstance().UpdatePlayTime();
        return true;
    }

    /// <summary>Changes the state: its soft labels, the step count from 0, the state before, and no sub-screen awaited.</summary>
    public void ChangeState(int state)
    {
        SetStateSoftLabel(state);
        // Set to 0 rather than 1 because _update increments it before the state's code runs, which
        // makes the first step of a state see 1.
        frame_ = 0;
        if (state != state_)
        {
            oldState_ = state_;
        }
        state_ = state;
        // Dropping the awaited sub-screen means its result will not be read. ReadResult can still
        // change state freely, since it receives the sub-screen as an argument after dialog_ was
        // cleared.
        dialog_ = null;
    }

    /// <summary>Sets the soft labels of <paramref name="state"/>.</summary>
    public void SetStateSoftLabel(int state)
    {
        int[] row = softLabels_[state];
        SetSoftLabel(AppData.softLabels[row[0]], AppData.softLabels[row[1]], null, null);
    }

    /// <summary>Whether the map is cleared or the line-up's shared HP is gone.</summary>
    public bool IsStageFinish() => Map() is { } map && (map.IsClearMap() || map.IsStageLose());

    /// <summary>Whether the whole line-up is down and no enemy attack that could still change things is under way.</summary>
    public bool IsLose()
    {
        AppData app = AppData.GetInstance();
        // One fighter with HP left is enough to deny the loss. Empty slots are skipped, so a
        // line-up of nothing but empty slots counts as down.
        foreach (Human? h in app.editResidents_)
        {
            if (h is not null && h.GetHp() > 0)
            {
                return false;
            }
        }
        if (Map() is { } map)
        {
            foreach (Human e in map.GetEnemies())
            {
                // The "or" belongs to the pattern, so the visibility test covers both attack
                // states. An attack under way delays the loss until it is over.
                if (e.Visible() && e.state_ is Human.STATE_ATTACK_BALLET_ELEMENT or Human.STATE_ATTACK_ITEM)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static StageMap? Map() => AppData.GetInstance().stageMap_;

    private bool IsTop() => ReferenceEquals(FormManager.GetInstance().GetTopForm(), this);

    /// <summary>Pushes a sub-screen and awaits its result.</summary>
    private bool PushDialog(SubForm sub)
    {
        // Remembering the sub-screen here is what makes a later step pass it to ReadResult.
        // Screens whose outcome does not matter, such as the tactic list, are pushed with Push
        // directly.
        dialog_ = sub;
        return Push(sub);
    }

    /// <summary>One logic step of the battle; false when the step ended early.</summary>
    public bool _update(int frameCount, bool skip)
    {
        _ = skip;
        errFunc_ = 1;
        errLine_ = 0;
        AppData app = AppData.GetInstance();
        StageMap? map = app.stageMap_;
        if (map is null)
        {
            // The battle could not start: the screen leaves at once, its message dialog stays over the home.
            Pop();
            return false;
        }
        if (app.GetSound(0) is { } opening && opening.GetState() == DuvizUrurary.Resource.SoundBase.PAUSED)
        {
            app.PlayBgm(app.bgm_);
        }
        // Cleared before reading so a result is handled once. This comes before the frame_
        // increment, so a state entered from a result sees frame_ == 1 within this same step.
        if (dialog_ is { } dialog)
        {
            dialog_ = null;
            ReadResult(app, dialog);
        }
        // Wraps to 0 one short of int.MaxValue, which keeps the increment from overflowing.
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
        // The second step of a frame stops here if another form has come on top, for instance
        // through the passive script just run. The first step is not stopped by this test.
        if (frameCount > 0 && !IsTop())
        {
            return false;
        }
        app.UpdateEffect(app.effect_, int.MaxValue);
        app.UpdateEffect(effect_, int.MaxValue);
        // Work tied to frameCount == 0 happens once per frame however many steps run: at double
        // speed frame_ advances by 2 while drawCounter_ advances by 1. The sounds' Frame calls,
        // the popups and the key commands below follow the same rule, so a key pulse is not acted
        // on twice.
        if (frameCount == 0)
        {
            app.drawCounter_ = app.drawCounter_ == int.MaxValue ? 0 : app.drawCounter_ + 1;
        }
        // A stage event that runs ends the step before the clock, the fighters and the state logic
        // move. Events are held back once the line-up is lost.
        if (state_ is STATE_MAIN or STATE_FEED_IN_WAIT or STATE_SCROLL_WAIT && !IsLose() && RunStageEvent(app))
        {
            return false;
        }
        script_.Script();
        app.UpdateDelayEvents();
        if (frameCount == 0)
        {
            app.ComSeb(0)?.Frame();
            app.ComSeb(1)?.Frame();
        }
        // A target that is missing, hidden or dead is replaced by whatever the resident leader is
        // attacking, which may be null; Select has further fallbacks for that case.
        if (targetEnemy_ is null || !targetEnemy_.Visible() || targetEnemy_.GetHp() < 1)
        {
            targetEnemy_ = map.GetResidentLeader()?.GetAttackTarget();
        }
        if (state_ == STATE_MAIN)
        {
            MainDuties(app, map);
        }
        bool skipState = false;
        // A loss is settled in two stages. While confirmLose_ is false, finishStageWait_ counts
        // down and then the continue question is pushed. Declining it sets confirmLose_ in
        // ReadResult, and this same check then starts the fade-out.
        if (state_ is STATE_MAIN or STATE_NEXT_STAGE or STATE_CHANGE_BG_PREPARE && IsLose())
        {
            if (confirmLose_)
            {
                app.PlayJingle(JINGLE_LOSE);
                ChangeState(STATE_FEED_OUT);
                // The state has just become the fade-out with frame_ at 0, so its logic is left
                // for the next step, where frame_ is 1.
                skipState = true;
            }
            else
            {
                finishStageWait_--;
                if (finishStageWait_ <= 0)
                {
                    // Refilled before the question is shown, so that a battle resumed by
                    // continuing has its full end wait again for a later win or loss.
                    finishStageWait_ = STAGE_WAIT_FRAME;
                    return PushDialog(new SubForm(SubForm.TYPE_CONFIRM_CONTINUE));
                }
            }
        }
        if (!skipState && StateStep(app, map) is { } ended)
        {
            return ended;
        }
        // Tested after StateStep, so the event can run in the very step in which MainState
        // switches to STATE_NEXT_STAGE.
        if (state_ == STATE_NEXT_STAGE)
        {
            RunOnce(app, EVENT_NEXT_STAGE);
        }
        map.Update();
        // Each main-state step shortens the combo's remaining time; when it reaches 0 the hit
        // count and damage sum are dropped together.
        if (state_ == STATE_MAIN && map.comboFrame_ > 0)
        {
            map.comboFrame_--;
            if (map.comboFrame_ == 0)
            {
                map.comboNum_ = 0;
                map.comboDamage_ = 0;
            }
        }
        // Read after map.Update and counted before Fighters is called, so Fighters sees 1 on the
        // first step after the last enemy's fall.
        bool last = map.IsLastEnemyDied();
        if (last)
        {
            lastEnemyDieFrameCount_++;
        }
        Fighters(app, map, last);
        if (frameCount == 0)
        {
            // Popups stay queued while the line-up walks in and while another form covers the
            // screen.
            if (state_ is not (STATE_FEED_IN or STATE_CONTINUE) && popup_.Count > 0 && IsTop())
            {
                UpdatePopup(popup_);
            }
            if (Commands(app, map) is { } pushed)
            {
                return pushed;
            }
        }
        app.UpdatePopupMessage();
        errFunc_ = errLine_ = -1;
        return true;
    }

    /// <summary>
    /// Applies the outcome of an awaited sub-screen according to its type. For the continue
    /// question and the break-off menu, 0 is the answer that acts: it resumes the battle or
    /// abandons it. Sub-screen types without a case have no effect.
    /// </summary>
    private void ReadResult(AppData app, SubForm dialog)
    {
        switch (dialog.type_)
        {
            case SubForm.TYPE_STAGE_RESULT:
                if (dialog.result_ != 0)
                {
                    removeFriend_ = true;
                }
                ChangeState(STATE_FEED_OUT);
                break;
            case SubForm.TYPE_CONFIRM_CONTINUE:
                if (dialog.result_ == 0)
                {
                    ChangeState(STATE_CONTINUE);
                    BattleScreenStart.SaveAll(this, AppData.GetInstance());
                }
                else
                {
                    confirmLose_ = true;
                }
                break;
            case SubForm.TYPE_MENU_TYUUDAN:
                if (dialog.result_ == 0)
                {
                    app.PlayJingle(JINGLE_LOSE);
                    ChangeState(STATE_FEED_OUT);
                    // Marks the loss as already accepted, so the continue question is not raised
                    // for a battle the player has broken off.
                    confirmLose_ = true;
                }
                break;
        }
    }

    /// <summary>Runs the first stage event due, from index 300 on; true when one ran.</summary>
    private static bool RunStageEvent(AppData app)
    {
        // The lowest due index wins and the search stops there, so several events due at once are
        // spread over successive steps. Empty table entries are skipped before their terms are
        // read.
        for (int id = STAGE_EVENT_FIRST; id < app.eventData_.Length; id++)
        {
            if (app.eventData_[id] is { } e && !app.CheckAlreadyEvent(id) && app.CheckTermScript(e.termsScript_, null))
            {
                app.ExecEvent(id, null, null);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Guide events are requested on every step their condition holds, and the check for events
    /// already seen is what limits them to one showing.
    /// </summary>
    private static void RunOnce(AppData app, int id)
    {
        if (!app.CheckAlreadyEvent(id))
        {
            app.ExecEvent(id, null, null);
        }
    }

    /// <summary>The main state's time, fever, item times, time-up and guide events.</summary>
    private void MainDuties(AppData app, StageMap map)
    {
        frameSecond_++;
        // The clock stops once the battle is decided either way. A negative value neither counts
        // down nor reaches the time-up test below, which looks for exactly 0.
        if (!IsLose() && !IsStageFinish() && nokoriSecondFrame_ > 0)
        {
            nokoriSecondFrame_--;
        }
        // The gauge is the fever's remaining duration, one unit per main-state step. Emptying it
        // ends the fever and also resets the level, so a new level has to be earned before the
        // next one.
        if (map.comboFever_ && app.GetInt(AppData.SAVEI_COMBO_GAUGE) > 0)
        {
            int gauge = app.GetInt(AppData.SAVEI_COMBO_GAUGE) - 1;
            app.SetInt(AppData.SAVEI_COMBO_GAUGE, gauge);
            if (gauge == 0)
            {
                map.comboFever_ = false;
                app.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, 0);
            }
        }
        for (int k = 0; k < syouhiItemsFrame_.Length; k++)
        {
            // Remaining steps of items with a duration, filled by UseItemSlot from the item's
            // frame_; 0 means nothing is running in that slot.
            if (syouhiItemsFrame_[k] > 0)
            {
                syouhiItemsFrame_[k]--;
            }
        }
        // Time-up does not end the battle here: it strikes down the line-up, and the ordinary loss
        // handling in _update takes over from there. The IsLose test keeps this from repeating
        // once the line-up is down.
        if (nokoriSecondFrame_ == 0 && !IsLose())
        {
            map.KillResident();
        }
        RunOnce(app, EVENT_FIRST_BATTLE);
        if (map.stageIndex_ == 1)
        {
            RunOnce(app, EVENT_SECOND_STAGE_BEFORE);
            RunOnce(app, EVENT_SECOND_STAGE);
        }
        if (app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL) > 0)
        {
            RunOnce(app, EVENT_FEVER);
        }
        // Integer division rounds the half down: with a maximum of 101 the limit is 50, so the
        // event needs 49 or less. A shared HP of 0 is excluded because that is a loss.
        if (map.residentHP_ > 0 && map.residentHP_ < map.GetStageResidentsTotalHPMax() / 2)
        {
            RunOnce(app, EVENT_HALF_HP);
        }
    }

    /// <summary>The step of the current state; a value when the step ends there with it.</summary>
    private bool? StateStep(AppData app, StageMap map)
    {
        switch (state_)
        {
            case STATE_MAIN:
                return MainState(app, map);
            case STATE_SCROLL_STAGE:
                ScrollStage(app, map);
                break;
            case STATE_FEED_IN:
            case STATE_CONTINUE:
                // Both entrances wait for the 60 fade steps and for the slowest fighter: each one
                // present must have emptied its command script and be standing in the stage wait.
                // Empty slots do not hold it up.
                if (frame_ >= FEED_IN_OUT_FRAME && Array.TrueForAll(app.editResidents_, h => h is null || (h.script_.Count == 0 && h.state_ == Human.STATE_STAGE_WAIT)))
                {
                    ChangeState(STATE_FEED_IN_WAIT);
                }
                break;
            case STATE_FEED_OUT:
                if (frame_ >= FEED_IN_OUT_FRAME)
                {
                    return Pop();
                }
                break;
            case STATE_CHANGE_BG_PREPARE:
                ChangeBgPrepare(app, map);
                break;
            case STATE_CHANGE_BG:
                // One-time work on the new stage: its music is chosen and rewards still lying
                // about from before are sent to disposal.
                if (frame_ == 1)
                {
                    app.bgm_ = map.GetBGM();
                    foreach (Reward r in map.rewards_)
                    {
                        if (r.state_ is Reward.STATE_APPEAR or Reward.STATE_DISPOSE_WAIT)
                        {
                            r.ChangeState(Reward.STATE_DISPOSE);
                        }
                    }
                }
                // A fighter that died on the way is not in the list, so it cannot block the
                // change. BossWait may hold the state for further steps.
                if (frame_ >= CHANGE_BG_FRAME && LivingResidents(app).TrueForAll(h => h.script_.Count == 0 && h.state_ == Human.STATE_STAGE_WAIT))
                {
                    BossWait(map);
                }
                break;
            case STATE_FEED_IN_WAIT:
                if (frame_ >= 4)
                {
                    foreach (Human h in app.battleHumans_)
                    {
                        // Real fighters are released whatever their HP, but a bunshin needs HP
                        // left. Clearing the appear flag and setting the normal state is what lets
                        // them act once the main state begins.
                        if (h.type_ == Human.TYPE_RESIDENT && (!h.IsBunshin() || h.GetHp() > 0))
                        {
                            h.flag_ &= ~Human.FLAG_APPEAR_STAGE;
                            h.ChangeState(Human.STATE_NORMAL);
                        }
                    }
                    foreach (Human e in map.GetEnemies())
                    {
                        if (e.GetHp() > 0 && e.Visible())
                        {
                            map.StartEnemy(e);
                        }
                    }
                    ChangeState(STATE_MAIN);
                }
                break;
            case STATE_SCROLL_WAIT:
                if (frame_ >= 4)
                {
                    // Fighters are freed first, then the map completes its stage change, and the
                    // main state is entered last, so that its first step finds both ready.
                    foreach (Human h in LivingResidents(app))
                    {
                        h.flag_ &= ~Human.FLAG_APPEAR_STAGE;
                        h.ChangeState(Human.STATE_NORMAL);
                        h.UpdateAttackMotion(true, true, AppData.Random4battle(2) == 0, -1);
                    }
                    map.ToNextStageFinal();
                    ChangeState(STATE_MAIN);
                }
                break;
        }
        return null;
    }

    /// <summary>
    /// Watches for the current stage being won. After a short pause it either moves on to the next
    /// stage or, on the last one, counts down to the result screen. Null lets the step continue; a
    /// value comes from pushing the result.
    /// </summary>
    private bool? MainState(AppData app, StageMap map)
    {
        bool won = map.IsStageFinish(map.stageIndex_);
        int pending = 0;
        foreach (int[] s in map.script_)
        {
            // A map script counts as pending when it has entries and its first value is not 0. The
            // wait after a win advances while none is pending, and pauses without starting over
            // otherwise.
            pending += s.Length > 0 && s[0] != 0 ? 1 : 0;
        }
        if (pending == 0 && won)
        {
            nextStageWait_++;
        }
        // The wait must exceed 10, so the stage change comes on the 11th counted step after the
        // win.
        if (!won || nextStageWait_ <= 10)
        {
            return null;
        }
        if (map.IsLastStage())
        {
            // This branch is reached again on each step until the result appears; clearMap_ keeps
            // the jingle from restarting.
            if (!clearMap_)
            {
                app.PlayJingle(JINGLE_WIN);
            }
            clearMap_ = true;
            // Starting from 120, the result is pushed on the 120th step, and Fighters strikes the
            // pose when the value passes 80. At 0 the outer test fails, so the result is not
            // pushed a second time.
            if (finishStageWait_ > 0)
            {
                finishStageWait_--;
                if (finishStageWait_ == 0)
                {
                    return PushDialog(new SubForm(SubForm.TYPE_STAGE_RESULT));
                }
            }
            return null;
        }
        // Reset here so that the next stage's win starts its own wait from 0.
        nextStageWait_ = 0;
        ChangeState(STATE_NEXT_STAGE);
        foreach (Human h in app.battleHumans_)
        {
            if (h.type_ == Human.TYPE_RESIDENT && h.IsPiyoPiyo())
            {
                h.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_PIYOPIYO);
            }
        }
        map.ballets_.Clear();
        return null;
    }

    /// <summary>The living visible own fighters of the battle, in list order.</summary>
    private static List<Human> LivingResidents(AppData app) =>
        app.battleHumans_.FindAll(h => h.type_ == Human.TYPE_RESIDENT && h.Visible() && h.GetHp() > 0);

    /// <summary>The centre of the home cell of battle index <paramref name="i"/> on the current stage.</summary>
    private static int[] HomeCentre(StageMap map, int i, bool shifted)
    {
        // Five home places are shared out by index, so fighters 0 and 5 get the same cell. With
        // shifted set, those from 5 on are moved off the centre: index 5 uses DAMAGE_POS[1], index
        // 6 DAMAGE_POS[2].
        int[] pos = StageMap.CHARA_POS[i % 5];
        int[] cell = map.GetCellLocation(map.viewX_ + pos[0], pos[1] + StageMap.CHARA_WALK_TOP);
        int[] centre = map.GetCellCenter(cell[0], cell[1]);
        if (shifted && i >= 5)
        {
            int[] d = Human.DAMAGE_POS[i % 4];
            return [centre[0] + d[0], centre[1] + d[1]];
        }
        return centre;
    }

    /// <summary>
    /// Drops targets, attack motion and queued commands. It must come before new commands are
    /// added, since clearing the script afterwards would remove them too.
    /// </summary>
    private static void StandDown(Human h)
    {
        h.target_ = null;
        h.lock_ = null;
        h.UpdateAttackMotion(false, false, false, -1);
        h.ClearScript();
    }

    /// <summary>
    /// Moves to a stage on the same background: fighters walk to their new homes while the camera
    /// catches up with the map's view, and BossWait follows when both are done.
    /// </summary>
    private void ScrollStage(AppData app, StageMap map)
    {
        if (frame_ == 1)
        {
            for (int i = 0; i < app.battleHumans_.Count; i++)
            {
                Human h = app.battleHumans_[i];
                if (h.type_ != Human.TYPE_RESIDENT || !h.Visible() || h.GetHp() <= 0)
                {
                    continue;
                }
                StandDown(h);
                h.ChangeState(Human.STATE_NORMAL);
                int[] c = HomeCentre(map, i, true);
                // The flag is switched by queued commands, so it is on during the walk and off on
                // arrival. The final queued state is the signal the end of this method waits for.
                h.AddCommandFlagOn(Human.FLAG_TO_NEXT_STAGE);
                h.AddCommandMove2(c[0], c[1], 0);
                h.AddCommandFlagOff(Human.FLAG_TO_NEXT_STAGE);
                h.AddCommandState(Human.STATE_STAGE_WAIT);
            }
            map.enemyOldHp_ = map.GetStageEnemiesTotalHP(map.stageIndex_);
            app.bgm_ = map.GetBGM();
        }
        if (frame_ < 3)
        {
            return;
        }
        // The camera gains 8 pixels a step until it reaches the view position: a distance of 240
        // takes 30 steps. Arrival of the fighters is not checked before then.
        if (camX_ < map.viewX_)
        {
            camX_ = Math.Min(camX_ + 8, map.viewX_ + VIEW_W);
            return;
        }
        if (LivingResidents(app).TrueForAll(h => h.state_ == Human.STATE_STAGE_WAIT))
        {
            BossWait(map);
        }
    }

    /// <summary>
    /// Holds the fighters still for 30 steps on the old background, then switches the map and lets
    /// them walk in on the new one under STATE_CHANGE_BG.
    /// </summary>
    private void ChangeBgPrepare(AppData app, StageMap map)
    {
        if (frame_ == 1)
        {
            foreach (Human h in LivingResidents(app))
            {
                StandDown(h);
                h.ChangeState(Human.STATE_STAGE_WAIT);
                h.flag_ |= Human.FLAG_APPEAR_STAGE;
            }
            map.enemyOldHp_ = map.GetStageEnemiesTotalHP(map.stageIndex_);
        }
        if (frame_ < CHANGE_BG_FRAME)
        {
            return;
        }
        // Must precede the loop: HomeCentre works from the map's present view and cells, so
        // calling it earlier would give places on the stage being left.
        map.ToNextStage();
        for (int i = 0; i < app.battleHumans_.Count; i++)
        {
            Human h = app.battleHumans_[i];
            if (h.type_ != Human.TYPE_RESIDENT || !h.Visible() || h.GetHp() <= 0)
            {
                continue;
            }
            h.ClearScript();
            // Each fighter starts 30 pixels left of its home and walks the rest. The unshifted
            // centre is used, so fighters whose indexes differ by 5 share a home.
            int[] c = HomeCentre(map, i, false);
            (h.x_, h.y_) = (c[0] - 30, c[1]);
            h.flag_ &= ~Human.FLAG_TO_NEXT_STAGE;
            h.ChangeState(Human.STATE_NORMAL);
            h.AddCommandMove2(c[0], c[1], 0);
            h.AddCommandState(Human.STATE_STAGE_WAIT);
        }
        camX_ = Math.Min(map.viewX_, map.viewX_ + VIEW_W);
        RedrawOffscreen();
        ChangeState(STATE_CHANGE_BG);
        if (map.IsLastStage())
        {
            app.AddEffectStrBoss(effect_, (VIEW_W - 123) / 2, 73, 20);
        }
    }

    /// <summary>
    /// Called on each step once the fighters have arrived. On the last stage the first 40 calls
    /// only count and the 41st moves on; other stages move on at once.
    /// </summary>
    private void BossWait(StageMap map)
    {
        if (map.IsLastStage())
        {
            bossWait_++;
            if (bossWait_ < 41)
            {
                return;
            }
        }
        ChangeState(STATE_SCROLL_WAIT);
    }

    /// <summary>The fighters' step, with the slow motion after the last enemy falls, the victory line-up and the pose.</summary>
    private void Fighters(AppData app, StageMap map, bool last)
    {
        // A requested freeze skips this whole method, including projectiles and automatic
        // recovery, while the state logic and the map keep running.
        if (map.stopUpdateHumanFrame_ >= 1)
        {
            map.stopUpdateHumanFrame_--;
            return;
        }
        int n = lastEnemyDieFrameCount_;
        // Slow motion: steps 1 to 13 are skipped, then one step in five passes (14, 19, 24 and so
        // on up to 79). From 81 on the fighters run at normal speed again.
        if (last && n <= 79 && !(n > 9 && n % 5 == 4))
        {
            return;
        }
        if (n == 80)
        {
            VictoryLineUp(app, map);
        }
        else if (finishStageWait_ == 80)
        {
            foreach (Human h in ByX(app, true))
            {
                h.ChangeState(Human.STATE_STAGE_FINISH);
                int[][]? rows = h.GetCharacter()?.GetAttackMotionArray(false);
                // The pose takes its attack from the second value of the first motion row; a
                // fighter without such a row keeps its current attackId_.
                h.attackId_ = rows is { Length: > 0 } && rows[0].Length > 1 ? rows[0][1] : h.attackId_;
                h.attackWait_ = 0;
            }
            map.ballets_.Clear();
        }
        else
        {
            long t0 = JSystem.CurrentTimeMillis();
            bool playing = state_ == STATE_MAIN;
            map.UpdateBattleFighters(playing);
            MyConfig.t0_ = JSystem.CurrentTimeMillis() - t0;
            AutoRecovery(app, map);
            // Measured from the same start as t0_, so this figure includes the fighters' time as
            // well as the recovery's.
            MyConfig.t1_ = JSystem.CurrentTimeMillis() - t0;
            map.UpdateBallet();
        }
    }

    /// <summary>The living visible fighters of the line-up by x, the earlier one first on equal x.</summary>
    private static List<Human> ByX(AppData app, bool ownOnly)
    {
        var list = new List<Human>();
        foreach (Human? h in app.editResidents_)
        {
            if (h is not null && h.Visible() && h.GetHp() > 0 && (!ownOnly || h.type_ == Human.TYPE_RESIDENT))
            {
                list.Add(h);
            }
        }
        // OrderBy is a stable sort, which is what keeps line-up order for equal x.
        return [.. list.OrderBy(h => h.x_)];
    }

    /// <summary>
    /// Sends the survivors to evenly spaced places in one row. Sorting by x first keeps their
    /// left-to-right order, so they need not cross each other.
    /// </summary>
    private static void VictoryLineUp(AppData app, StageMap map)
    {
        List<Human> line = ByX(app, false);
        int m = line.Count;
        for (int k = 0; k < m; k++)
        {
            Human h = line[k];
            // Places are 40 apart and centred on 120 within the view: three fighters stand at 80,
            // 120 and 160, two at 100 and 140. Those left of the centre turn right, the others
            // face down.
            int x = map.viewX_ + 120 - ((20 * m) - 20) + (40 * k);
            h.target_ = null;
            h.lock_ = null;
            h.ClearScript();
            h.ChangeState(Human.STATE_NORMAL);
            h.AddCommandFlagOn(Human.FLAG_TO_NEXT_STAGE);
            h.AddCommandMove2(x, 155, 0);
            h.AddCommandRotate(x < map.viewX_ + 120 ? Human.DIR_RIGHT : Human.DIR_DOWN);
            h.AddCommandFlagOff(Human.FLAG_TO_NEXT_STAGE);
            h.AddCommandState(Human.STATE_STAGE_WAIT);
        }
    }

    /// <summary>Every 300 main-state steps of an unwon stage, the line-up's recovery abilities act; their sums show.</summary>
    private void AutoRecovery(AppData app, StageMap map)
    {
        if (state_ != STATE_MAIN || map.IsStageFinish(map.stageIndex_))
        {
            return;
        }
        kaihukuFrame_ = kaihukuFrame_ == int.MaxValue ? 0 : kaihukuFrame_ + 1;
        if (kaihukuFrame_ % KAIHUKU_INTERVAL != 0)
        {
            return;
        }
        int hp = 0, mp = 0;
        foreach (Human? h in app.editResidents_)
        {
            // Fighters busy with something other than standing, waiting or waiting to attack miss
            // this round and have to wait for the next multiple of 300.
            if (h is null || h.state_ is not (Human.STATE_NORMAL or Human.STATE_WAIT or Human.STATE_WAIT_ATTACK))
            {
                continue;
            }
            hp += ApplyAbility(app, map, h, NouryokuData.TYPE_HP_ZIDOU_KAIHUKU);
            mp += ApplyAbility(app, map, h, NouryokuData.TYPE_MP_ZIDOU_KAIHUKU);
        }
        if (hp > 0)
        {
            app.AddEffectNumPlusMinus(effect_, hp, 25, (GameWidth() / 2) - 20, 2, 4, 10);
        }
        if (mp > 0)
        {
            app.AddEffectNumPlusMinus(effect_, mp, 25, (AppData.GetFig(mp) * 6) + 81, 28, 1, 10);
        }
    }

    /// <summary>Uses the stage item an ability of <paramref name="type"/> is tied to on the fighter; the amount, or 0.</summary>
    private static int ApplyAbility(AppData app, StageMap map, Human h, int type)
    {
        if (h.GetNouryokuByType(type)?.GetData() is not { } data)
        {
            return 0;
        }
        int value = h.GetNouryokuValue(type);
        // The unsigned cast covers both ends in one comparison: -1 becomes 4294967295, fails the
        // test and yields null instead of an index error.
        StageItemData? item = (uint)data.item_ < (uint)app.stageItemData_.Length ? app.stageItemData_[data.item_] : null;
        map.UseItem(item, h, null, null, true, value, false);
        return value;
    }

    private static int GameWidth() => GameView.GetInstance().GetGameWidth();

    /// <summary>The tactic keys and the select key's command; a value when the step ends with a push.</summary>
    private bool? Commands(AppData app, StageMap map)
    {
        Canvas canvas = Canvas.GetInstance();
        int n = app.sakusenData_.Length;
        // Adding n before the remainder keeps the result from going negative: with 4 tactics,
        // going left from 0 gives 3, and going right from 3 gives 0. The n > 0 test also guards
        // the division by zero.
        if (canvas.GetKeyPulse(Canvas.KEY_LEFT) && n > 0)
        {
            app.SetInt(AppData.SAVEI_SAKUSEN, (app.GetInt(AppData.SAVEI_SAKUSEN) - 1 + n) % n);
            return null;
        }
        if (canvas.GetKeyPulse(Canvas.KEY_RIGHT) && n > 0)
        {
            app.SetInt(AppData.SAVEI_SAKUSEN, (app.GetInt(AppData.SAVEI_SAKUSEN) + 1 + n) % n);
            return null;
        }
        // Tactics can still be changed after the line-up is down, but commands from the select key
        // are refused.
        if (!canvas.GetKeyPulse(Canvas.KEY_SELECT) || IsLose())
        {
            return null;
        }
        return Select(app, map);
    }

    /// <summary>Acts on the command in <see cref="select_"/>; a value when the step ends there.</summary>
    public bool? Select(AppData app, StageMap map)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(map);
        int v = select_;
        if (state_ is STATE_MAIN or STATE_NEXT_STAGE)
        {
            switch (v)
            {
                case SELECT_SAKUSEN:
                    select_ = 0;
                    return Push(new SubForm(SubForm.TYPE_SAKUSEN_LIST));
                case SELECT_MENU:
                    // Awaited through PushDialog because ReadResult must learn whether the battle
                    // is to be abandoned.
                    return PushDialog(new SubForm(SubForm.TYPE_MENU_TYUUDAN));
                case SELECT_FEVER:
                    StartFever(app, map);
                    break;
                default:
                    // The menu and fever values are also above 300 but were matched by their own
                    // cases. What remains is an item slot: 302 means slot 2.
                    if (v >= SELECT_ITEM)
                    {
                        select_ = 0;
                        if (UseItemSlot(app, map, v - SELECT_ITEM) is { } ended)
                        {
                            return ended;
                        }
                    }
                    break;
            }
        }
        // Read again because the item branch may have cleared it. With the old value, item command
        // 302 would go on to be treated as skill slot 202.
        v = select_;
        if (state_ == STATE_MAIN && v >= SELECT_SKILL)
        {
            select_ = 0;
            int slot = v - SELECT_SKILL;
            if (slot < app.editResidents_.Length && app.editResidents_[slot] is { } h)
            {
                // The screen's chosen enemy comes first, then the fighter's current target, then
                // one it picks itself. With none found, or a skill already in progress, the
                // command is dropped.
                Human? target = targetEnemy_ ?? h.target_ ?? h.GetAttackTarget();
                if (target is not null && !h.IsSkill())
                {
                    h.lock_ = target;
                    h.SetTarget(target);
                    h.UseSkill(target);
                }
            }
        }
        return null;
    }

    /// <summary>Whether the fever may start: the main state, a level above 0, none running, the battle not finished.</summary>
    public bool CanStartFever(AppData app, StageMap map)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(map);
        return state_ == STATE_MAIN && app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL) > 0 && !map.comboFever_ && !IsStageFinish();
    }

    /// <summary>Starts the fever at the gauge level: the gauge full, and the line-up freed of stun, poison and attack waits.</summary>
    public void StartFever(AppData app, StageMap map)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(map);
        int level = app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL);
        if (level <= 0)
        {
            return;
        }
        // The level selects the gauge's starting amount, which is also the fever's length in
        // steps. Levels beyond the table use its last entry.
        app.SetInt(AppData.SAVEI_COMBO_GAUGE, StageMap.COMBO_MAX[Math.Min(level, StageMap.COMBO_MAX.Length - 1)]);
        map.comboFever_ = true;
        foreach (Human? h in app.editResidents_)
        {
            if (h is null)
            {
                continue;
            }
            h.attackWait_ = 0;
            h.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_PIYOPIYO);
            h.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_DOKU);
        }
    }

    /// <summary>Uses the item of slot <paramref name="k"/> once; a refusal shows its dialog and ends the step.</summary>
    public bool? UseItemSlot(AppData app, StageMap map, int k)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(map);
        // Covers slots outside either list as well as those already used in this battle; such a
        // command is ignored without a message.
        if (k < 0 || k >= app.editStageItem_.Count || k >= syouhiItems_.Length || syouhiItems_[k])
        {
            return null;
        }
        StageItemData item = app.editStageItem_[k];
        // Checked before UseItem so that a refused gauge item is not spent and its slot stays
        // available.
        if (map.comboFever_ && item.CheckItemKouka(StageItemData.KOUKATYPE_COMBOGAUGE_KAIHUKU_PERCENT))
        {
            return Push(SubForm.MakeDialog(LT("フィーバー中は\n選択したアイテムを\n使用できません。")));
        }
        if (map.GetResidentLeader() is not { } leader)
        {
            return null;
        }
        if (map.UseItem(item, leader, null, null))
        {
            // The slot is marked after UseItem has accepted the item, so a refusal leaves it
            // usable. A duration is stored just for items that have one, and MainDuties counts it
            // down.
            syouhiItems_[k] = true;
            if (item.frame_ > 0)
            {
                syouhiItemsFrame_[k] = item.frame_;
            }
            return null;
        }
        // These messages explain a refusal by the item's effect; an item with both effects shows
        // the first. Other refused items end quietly with null, so the step goes on.
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_NAKAMA_YOBU))
        {
            return Push(SubForm.MakeDialog(LT("呼び出せるファイターが\nいませんでした。")));
        }
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_FRIEND_YOBU))
        {
            return Push(SubForm.MakeDialog(LT("呼び出せるフレンドが\nいませんでした。")));
        }
        return null;
    }

    /// <summary>
    /// Counterpart of SetTouchValue: a kind of value added to one needs adding to the other, as
    /// unknown kinds go to the base class in both.
    /// </summary>
    public override int GetTouchValue(int type, int index) => type switch
    {
        GameView.VALUE_SELECT => select_,
        GameView.VALUE_SELECT2 => select2_,
        GameView.VALUE_SELECT3 => select3_,
        GameView.VALUE_SELECT_ENEMY => selectEnemy_,
        _ => base.GetTouchValue(type, index),
    };

    public override void SetTouchValue(int type, int value)
    {
        switch (type)
        {
            case GameView.VALUE_SELECT:
                // Storing the value does not act on it yet; Select reads it when Commands next
                // sees a pulse of the select key.
                select_ = value;
                break;
            case GameView.VALUE_SELECT2:
                select2_ = value;
                break;
            case GameView.VALUE_SELECT3:
                select3_ = value;
                break;
            case GameView.VALUE_SELECT_ENEMY:
                selectEnemy_ = value;
                break;
            default:
                base.SetTouchValue(type, value);
                break;
        }
    }
}
