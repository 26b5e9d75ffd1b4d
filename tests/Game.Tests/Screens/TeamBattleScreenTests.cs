/*
 * Runs the team battle form without a display, one frame at a time, and checks its states,
 * counters and saved values. A test first calls Game, which loads small tables, selects map 0 and
 * sizes the view, then Push, which puts the form on the FormManager stack and runs its init.
 * Longer battles go through Play, which steps the form until it leaves the stack, answers
 * sub-screens on the way and lets a watch callback note the frame where something first changes.
 * FormManager, GameView and the app data are shared by the tests, so Dispose empties the stack and
 * puts the view size back.
 */
using DuvizUrurary.Form;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Fights;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Screens;

/// <summary>The team battle screen run through its own frames: set-up, the fades, the win and the loss, giving up, and its end.</summary>
[Collection(GameGlobals.Name)]
public sealed class TeamBattleScreenTests : FighterTest
{
    /// <summary>
    /// The first halves of the pairs given to the sample row builders: C goes with charas.txt, M
    /// with map.txt and E with map_enemy.txt. A wrong number would set another field of the row
    /// without a compile error.
    /// </summary>
    private const int CStar = 6, MType = 3, MSecond = 13, MFlag = 18;
    private const int EStage = 1, EChara = 2;

    /// <summary>
    /// Null until Game changes the view size, so Dispose leaves the view alone when a test never
    /// got that far.
    /// </summary>
    private (int W, int H)? size_;

    public override void Dispose()
    {
        if (size_ is { } size)
        {
            GameView.GetInstance().SetSize(size.W, size.H);
        }
        FormManager fm = FormManager.GetInstance();
        // Goes from the top of the stack down, so taking a form out cannot shift the indices still
        // to be visited.
        for (int i = fm.GetFormsNum() - 1; i >= 0; i--)
        {
            fm.Pop(fm.GetForm(i));
        }
        // Pops are carried out here, so the forms must finish before the base class does its own
        // clean-up.
        fm.ExecuteInitAndFinish();
        base.Dispose();
    }

    /// <summary>A new game over a one-stage team map with <paramref name="enemies"/> enemies and a club of two fighters of element 1, cost 1.</summary>
    private AppData Game(int enemies = 1, int second = 90)
    {
        Begin(("charas.txt", SampleData.Lines(Fighter(0, (CStar, 1)), Fighter(1, (CStar, 1)))),
            ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 30)))),
            ("map.txt", SampleData.Map(0, (MType, MapData.TYPE_DANTAISEN), (MSecond, second))),
            ("map_stage.txt", SampleData.Lines(SampleData.Stage(0))),
            ("map_enemy.txt", SampleData.Lines([.. Enumerable.Range(0, enemies).Select(i => SampleData.Enemy(i, (EStage, 0), (EChara, 1)))])));
        AppData.Random4battle_init();
        Human.InitStatics();
        StageMap.InitStatics();
        // Called twice to give the club its two fighters, which lets a test tell "one was sent"
        // from "all were sent".
        Resident(0);
        Resident(0);
        // Must be set before Push, because the form looks up its map while it is initialised.
        App.SetInt(AppData.SAVEI_MAP, 0);
        // The lane is laid out on a game area of 240 x 320.
        GameView view = GameView.GetInstance();
        // Only the first call stores the size. A second Game in the same test would otherwise
        // record the already changed size as the one to restore.
        size_ ??= (view.GetWidth(), view.GetHeight());
        // The ratio is a percentage: at 200 the view becomes 480 x 640, which is still a game area
        // of 240 x 320.
        view.SetSize((int)(240 * view.GetScaleRatio() / 100), (int)(320 * view.GetScaleRatio() / 100));
        return App;
    }

    /// <summary>
    /// Needs Game to have run. When it returns, the form's init is done, so the stage map and the
    /// line-up can be read straight away, unless the map number names no record.
    /// </summary>
    private static DantaisenForm Push(AppData app)
    {
        // Fast forward is pinned to off so that the frame counts in the tests do not depend on a
        // key state.
        var form = new DantaisenForm { FastForwardHeld = () => false };
        app.frmDantaisen_ = form;
        FormManager.GetInstance().Push(form);
        FormManager.GetInstance().ExecuteInitAndFinish();
        return form;
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    /// <summary>
    /// Searches the whole stack by reference, since the battle is still alive while a sub-screen
    /// lies on top of it.
    /// </summary>
    private static bool OnStack(FormBase form) =>
        Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Any(i => ReferenceEquals(FormManager.GetInstance().GetForm(i), form));

    /// <summary>Runs frames until the screen leaves the stack; a sub-screen on top is answered and closed; the panels are sent as they light.</summary>
    private static List<(int Kind, int Frame)> Play(DantaisenForm form, Func<SubForm, int> answer, Action<DantaisenForm, int>? watch = null, int limit = 20_000)
    {
        // Kind and frame of each sub-screen, in the order they came up. Frames spent on closing
        // one count in the frame number but neither update the form nor call watch.
        var opened = new List<(int, int)>();
        FormManager fm = FormManager.GetInstance();
        for (int f = 0; f < limit; f++)
        {
            // Carries out the pushes and pops asked for in the previous frame. It has to come
            // before the stack is looked at, so a sub-screen is noted one frame after the step
            // that pushed it.
            fm.ExecuteInitAndFinish();
            if (!OnStack(form))
            {
                return opened;
            }
            if (Top() is SubForm sub)
            {
                opened.Add((sub.type_, f));
                // The answer is stored before the pop, so that it is in place when the battle form
                // next reads it.
                sub.result_ = answer(sub);
                fm.Pop(sub);
                continue;
            }
            // The stage map is dropped when the battle ends, hence the null check. Element 1 is
            // the element of both club fighters, so trying it in each main frame sends them as
            // soon as the cost allows.
            if (form.state_ == DantaisenForm.STATE_MAIN && AppData.GetInstance().stageMap_ is not null)
            {
                form.Sortie(1);
            }
            form.Update();
            watch?.Invoke(form, f);
        }
        // A battle that never ends fails here with its last state instead of hanging the run.
        throw new Xunit.Sdk.XunitException("the team battle did not end in " + limit + " frames; state " + form.state_);
    }

    [Fact]
    public void A_fresh_battle_lines_up_battle_copies_off_the_lane_with_a_full_gauge_and_fades_in_over_65_frames()
    {
        AppData app = Game();
        DantaisenForm form = Push(app);
        StageMap map = app.stageMap_!;
        Assert.Equal(DantaisenForm.STATE_FEED_IN, form.state_);
        // The time left is counted in twentieths of a second and starts 19 above the full value:
        // 90 * 20 + 19 = 1819, and 1819 / 20 still gives 90 whole seconds.
        Assert.Equal((90 * 20 + 19, DantaisenForm.STAGE_WAIT_FRAME), (form.nokoriSecondFrame_, form.finishStageWait_));
        Assert.Equal((app.GetCostMax(), 0), (map.cost_, map.costFrame_));
        List<Human> ours = [.. app.battleHumans_.Where(h => h.type_ == Human.TYPE_RESIDENT)];
        // Friends fight too, so the expected count is the residents plus the resident friends.
        Assert.Equal(app.residents_.Count + app.GetResidentFriendList().Count, ours.Count);
        Assert.All(ours, h => Assert.True(h.IsBunshin() && !app.residents_.Contains(h)));
        // There are sortie lists for elements 0 to 3 only. A fighter of another element is in the
        // battle but in no list, so it is left out of the count.
        Assert.Equal(ours.Count(h => h.GetElement() is >= 0 and < 4), map.elementHumans_.Sum(l => l.Count));
        // Both sides wait hidden 30 outside the lane at height 147: ours at x = -30, the enemies
        // at VIEW_W + 30.
        Assert.All(app.battleHumans_, h => Assert.Equal((Human.STATE_HIDE, h.type_ == Human.TYPE_ENEMY ? DantaisenForm.VIEW_W + 30f : -30f, 147f), (h.state_, h.x_, h.y_)));
        // 64 steps must still be in the fade. The single step after the loop is the 65th and
        // changes the state.
        for (int f = 0; f < 64; f++)
        {
            form.Update();
        }
        Assert.Equal(DantaisenForm.STATE_FEED_IN, form.state_);
        form.Update();
        Assert.Equal(DantaisenForm.STATE_MAIN, form.state_);
    }

    [Fact]
    public void A_win_opens_the_result_120_steps_after_11_finished_steps_and_the_end_leaves_only_the_club()
    {
        AppData app = Game();
        List<Human> club = [.. app.humans_];
        DantaisenForm form = Push(app);
        // With one hit point left, the first blow that lands ends the battle, so the test does not
        // depend on the damage formula.
        app.battleHumans_.First(h => h.type_ == Human.TYPE_ENEMY).hp_ = 1;
        // -1 stands for "not seen yet". Each variable but lastFrame is written once, at the first
        // frame that meets its condition.
        int firstFinished = -1, cleared = -1, fadeStart = -1, lastFrame = -1;
        List<(int Kind, int Frame)> opened = Play(form, _ => 0, (f, frame) =>
        {
            lastFrame = frame;
            // The null check comes first because IsStageFinish is asked about a stage map that is
            // gone by the end.
            if (firstFinished < 0 && app.stageMap_ is not null && f.state_ == DantaisenForm.STATE_MAIN && f.IsStageFinish())
            {
                firstFinished = frame;
            }
            if (cleared < 0 && f.clearMap_)
            {
                cleared = frame;
            }
            if (fadeStart < 0 && f.state_ == DantaisenForm.STATE_FEED_OUT)
            {
                fadeStart = frame;
            }
        });
        Assert.True(firstFinished >= 0);
        // The first finished step counts as number 1, so the 11th is 10 frames later.
        Assert.Equal(10, cleared - firstFinished);
        (int kind, int at) = Assert.Single(opened);
        Assert.Equal(SubForm.TYPE_STAGE_RESULT, kind);
        // One frame either way is allowed, since the sub-screen is noted in the frame after its
        // push.
        Assert.InRange(at - cleared, 119, 121);
        Assert.InRange(lastFrame - fadeStart, 59, 61);
        Assert.Null(app.stageMap_);
        Assert.Empty(app.battleHumans_);
        // Compares the same fighters in the same order, so a battle copy or an enemy left behind
        // in the list fails here.
        Assert.Equal(club, app.humans_);
        // An emptied save slot means there is no stored battle for a later screen to take up
        // again.
        Assert.Empty(app.save_!.bins![AppData.SAVEB_STAGE_MAP]!);
    }

    [Fact]
    public void Giving_up_from_the_pause_menu_fades_out_without_a_result()
    {
        AppData app = Game();
        DantaisenForm form = Push(app);
        bool asked = false;
        List<(int Kind, int Frame)> opened = Play(form, _ => 0, (f, _) =>
        {
            // The flag keeps the menu from being asked for again in the main frames that may
            // follow the answer.
            if (f.state_ == DantaisenForm.STATE_MAIN && !asked)
            {
                asked = true;
                f.select_ = DantaisenForm.SELECT_MENU;
                // Order returns false when it opens the pause menu; the order boxes and the panels
                // return null.
                Assert.False(f.Order(app));
            }
        });
        Assert.Equal([SubForm.TYPE_MENU_TYUUDAN], opened.Select(o => o.Kind));
        Assert.False(form.clearMap_);
        // Giving up is counted neither as a win nor as a loss.
        Assert.Equal((0, 0), (app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM)));
    }

    [Fact]
    public void Queued_sub_screens_are_shown_last_first_each_ending_its_step_and_their_answers_change_nothing()
    {
        AppData app = Game();
        DantaisenForm form = Push(app);
        SubForm first = SubForm.MakeDialog("first"), last = SubForm.MakeDialog("last");
        app.AddDelayForm(first);
        app.AddDelayForm(last);
        // Taken before any step, as the values that the queued dialogs must leave unchanged.
        int frame = form.frame_, state = form.state_;
        FormManager fm = FormManager.GetInstance();
        // The dialog added last comes up first. The number beside it is how many are still queued
        // once it is shown: 1, then 0.
        foreach ((SubForm shown, int left) in (ReadOnlySpan<(SubForm, int)>)[(last, 1), (first, 0)])
        {
            // False means the step ended at the dialog: the frame counter and the state stay as
            // they were.
            Assert.False(form._update(0, false));
            Assert.Equal((shown, left, frame, state), (form.dialog_, app.delayForms_.Count, form.frame_, form.state_));
            fm.ExecuteInitAndFinish();
            Assert.Same(shown, Top());
            shown.result_ = 0;
            fm.Pop(shown);
            fm.ExecuteInitAndFinish();
        }
        // With the queue empty the step runs through, returns true, clears dialog_ and moves the
        // frame on by one.
        Assert.True(form._update(0, false));
        Assert.Equal((null, frame + 1, state), (form.dialog_, form.frame_, form.state_));
        Assert.Same(form, Top());
    }

    [Fact]
    public void A_loss_confirms_after_120_steps_then_fades_out_and_the_time_stops()
    {
        // One second gives 1 * 20 + 19 = 39 counts, so the time runs out early and the battle is
        // lost without touching any fighter.
        AppData app = Game(second: 1);
        DantaisenForm form = Push(app);
        int lostAt = -1, confirmedAt = -1, timeAtLoss = -1;
        List<(int Kind, int Frame)> opened = Play(form, _ => 0, (f, frame) =>
        {
            if (lostAt < 0 && app.stageMap_ is not null && f.state_ == DantaisenForm.STATE_MAIN && f.IsLose())
            {
                (lostAt, timeAtLoss) = (frame, f.nokoriSecondFrame_);
            }
            if (confirmedAt < 0 && f.confirmLose_)
            {
                confirmedAt = frame;
                // The clock must not have moved between the loss and its confirmation.
                Assert.Equal(timeAtLoss, f.nokoriSecondFrame_);
            }
        });
        // A loss goes directly to the fade; no result screen is pushed.
        Assert.Empty(opened);
        Assert.InRange(confirmedAt - lostAt, 119, 120);
    }

    [Theory]
    [InlineData(DantaisenForm.SELECT_ORDER_COST + 1, AppData.SAVEI_DANTAISEN_SAKUSEN_COST, 1)]
    [InlineData(DantaisenForm.SELECT_ORDER_COST, AppData.SAVEI_DANTAISEN_SAKUSEN_COST, 0)]
    [InlineData(DantaisenForm.SELECT_ORDER_LEVEL + 1, AppData.SAVEI_DANTAISEN_SAKUSEN_LEVEL, 1)]
    public void The_order_boxes_set_the_sortie_order(int select, int save, int value)
    {
        AppData app = Game();
        DantaisenForm form = Push(app);
        // Starts from the opposite value, so the check passes only if Order really writes the
        // setting.
        app.SetInt(save, 1 - value);
        form.select_ = select;
        Assert.Null(form.Order(app));
        Assert.Equal(value, app.GetInt(save));
    }

    [Fact]
    public void A_panel_sends_the_next_fighter_of_its_element()
    {
        AppData app = Game();
        DantaisenForm form = Push(app);
        // The panels are numbered by element after SELECT_SORTIE, so + 1 is the panel of element
        // 1.
        form.select_ = DantaisenForm.SELECT_SORTIE + 1;
        int cost = app.stageMap_!.cost_;
        Assert.Null(form.Order(app));
        // Exactly one fighter is out although two are ready; no step has run, so the enemy is
        // still hidden.
        Assert.Single(app.battleHumans_, h => h.state_ == Human.STATE_NORMAL);
        Assert.Equal(cost - 1, app.stageMap_.cost_);
    }

    [Fact]
    public void A_map_that_names_no_record_starts_nothing_and_the_screen_leaves_with_its_message()
    {
        AppData app = Game();
        // The map table holds only record 0, so 7 finds nothing.
        app.SetInt(AppData.SAVEI_MAP, 7);
        DantaisenForm form = Push(app);
        Assert.Null(app.stageMap_);
        SubForm message = Assert.IsType<SubForm>(Top());
        Assert.Contains("7", message.text_, StringComparison.Ordinal);
        // One update is enough for the form to ask for its own removal. The message stays and
        // becomes the top form.
        form.Update();
        FormManager.GetInstance().ExecuteInitAndFinish();
        Assert.False(OnStack(form));
        Assert.Same(message, Top());
    }

    [Fact]
    public void A_stored_battle_comes_back_with_its_camera_time_left_and_end_wait_and_no_new_line_up()
    {
        AppData app = Game();
        DantaisenForm first = Push(app);
        // The fade-in takes 65 of these 80 steps, which leaves about 15 in the main state, so the
        // battle is stored while under way.
        for (int f = 0; f < 80; f++)
        {
            first.Sortie(1);
            first.Update();
        }
        (first.camX_, first.camY_, first.nokoriSecondFrame_, first.finishStageWait_) = (5, 6, 777, 50);
        // Counted before the first form goes, to show later that nobody was added, lost or hidden
        // again.
        int walkers = app.battleHumans_.Count(h => h.state_ != Human.STATE_HIDE);
        int fighters = app.battleHumans_.Count;
        var os = new DuvizUrurary.Lang.ByteArrayOutputStream();
        app.stageMap_!.Serialize(os);
        app.save_!.bins![AppData.SAVEB_STAGE_MAP] = os.ToByteArray();
        // The fighters stay as the game save's load would give them back; only the screen and its map are gone.
        FormManager.GetInstance().Pop(first);
        // Cleared so that the map found later can only come from the stored bytes.
        app.stageMap_ = null;

        // Does not use Push, which would set frmDantaisen_ itself; here the form has to register
        // itself.
        var second = new DantaisenForm { FastForwardHeld = () => false };
        FormManager.GetInstance().Push(second);
        FormManager.GetInstance().ExecuteInitAndFinish();

        Assert.Same(second, app.frmDantaisen_);
        Assert.NotNull(app.stageMap_);
        Assert.Equal((5, 6, 777, 50), (second.camX_, second.camY_, second.nokoriSecondFrame_, second.finishStageWait_));
        Assert.Equal(fighters, app.battleHumans_.Count);
        Assert.Equal(walkers, app.battleHumans_.Count(h => h.state_ != Human.STATE_HIDE));
        Assert.Null(second.th_);
    }

    [Fact]
    public void A_dummy_map_lines_up_20_random_copies_per_element_from_the_characters_found_at_the_start()
    {
        Game(); // the game area of the lane; the tables are then replaced
        // Characters 0 and 1 have the flag set and character 2 has not. Their elements are 1, 0
        // and 2, so only the lists of elements 0 and 1 can fill.
        Begin(("charas.txt", SampleData.Lines(Fighter(0, (CStar, 1), (CFlag, 1)), Fighter(1, (CElement, 0), (CFlag, 1)), Fighter(2, (CElement, 2), (CFlag, 0)))),
            ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 30)))),
            ("map.txt", SampleData.Map(0, (MType, MapData.TYPE_DANTAISEN), (MSecond, -1), (MFlag, MapData.FLAG_DUMMY))),
            ("map_stage.txt", SampleData.Lines(SampleData.Stage(0))),
            ("map_enemy.txt", SampleData.Lines(SampleData.Enemy(0, (EStage, 0), (EChara, 1)))));
        AppData.Random4battle_init();
        App.SetInt(AppData.SAVEI_MAP, 0);
        int residents = App.residents_.Count;
        // Starts recording the random draws and must come before Push, since the line-up is drawn
        // during init.
        Watch();
        Push(App);
        StageMap map = App.stageMap_!;
        Assert.Equal([20, 20, 0, 0], map.elementHumans_.Select(l => l.Count));
        List<Human> ours = [.. App.battleHumans_.Where(h => h.type_ == Human.TYPE_RESIDENT)];
        Assert.Equal(40, ours.Count);
        // The copies join the list of all humans but never the residents, so the club itself does
        // not grow.
        Assert.All(ours, h => Assert.True(h.IsBunshin() && App.humans_.Contains(h) && !App.residents_.Contains(h)));
        Assert.Equal(residents, App.residents_.Count);
        Assert.Equal(80, Draws.Count(d => d.Source == AppData.DrawSource.Battle && d.N == 2));
        Assert.Equal(-1, map.mapData_.second_);
    }

    [Fact]
    public void Team_battle_steps_leave_the_game_clock_and_stamina_where_they_were()
    {
        AppData app = Game();
        DantaisenForm form = Push(app);
        // Puts the start an hour back (3,600,000 ms), so a step that advanced the game clock would
        // have plenty to catch up on. The negative seconds below are markers that any write would
        // replace.
        app.gameStartMillSecond_ = app.GetTimeMillis() - 3_600_000;
        (app.oldSecond_, app.currentSecond_) = (-7, -5);
        int stamina = app.GetStamina();
        // 200 steps cover the whole fade-in and well over 100 steps of the battle.
        for (int f = 0; f < 200; f++)
        {
            form.Update();
        }
        Assert.Equal((-7L, -5L, stamina), (app.oldSecond_, app.currentSecond_, app.GetStamina()));
    }

    /// <summary>Counting sounds for the win and loss jingles, put in the game's sound package.</summary>
    private static (CountingSound Win, CountingSound Lose) Jingles(AppData app)
    {
        // Slots other than the two jingles stay null. The array must be long enough for both
        // jingle indices.
        var sounds = new DuvizUrurary.Resource.SoundBase?[40];
        CountingSound win = new(), lose = new();
        sounds[StageForm.JINGLE_WIN] = win;
        sounds[StageForm.JINGLE_LOSE] = lose;
        app.resSound_ = new DuvizUrurary.Resource.ResourceManager { sound = sounds };
        return (win, lose);
    }

    [Theory]
    [InlineData("win", 1, 0)] // jingle 7 once, when the win is confirmed
    [InlineData("loss", 0, 1)] // jingle 10 once, at the loss
    [InlineData("give-up", 0, 1)] // jingle 10 once, from the pause menu
    public void Each_end_plays_its_jingle_once(string end, int wins, int losses)
    {
        AppData app = Game(second: end == "loss" ? 1 : 90);
        (CountingSound win, CountingSound lose) = Jingles(app);
        DantaisenForm form = Push(app);
        if (end == "win")
        {
            app.battleHumans_.First(h => h.type_ == Human.TYPE_ENEMY).hp_ = 1;
        }
        bool asked = false;
        Play(form, _ => 0, (f, _) =>
        {
            if (end == "give-up" && f.state_ == DantaisenForm.STATE_MAIN && !asked)
            {
                asked = true;
                f.select_ = DantaisenForm.SELECT_MENU;
                f.Order(app);
            }
        });
        // Both counters are compared, so a wrong jingle fails as surely as a missing or repeated
        // one.
        Assert.Equal((wins, losses), (win.Plays, lose.Plays));
    }

    /// <summary>
    /// Has no work to do, so a thread can be built from it without any effect on the game.
    /// </summary>
    private sealed class IdleRunner : DuvizUrurary.Lang.JRunnable
    {
        public void Run()
        {
        }
    }

    [Theory]
    [InlineData(true, 0, true)] // a replayed map without subscription shows the interstitial
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)] // a first try shows none
    public void The_interstitial_starts_only_on_a_replayed_map_without_subscription(bool cleared, int subscription, bool started)
    {
        AppData app = Game();
        MapData data = app.mapData_[0]!;
        data.clear_ = cleared;
        app.SetInt(AppData.SAVEI_NANIDO, MapData.NANIDO_NORMAL);
        app.SetSysInt(AppData.SYSSAVEI_SUBSCRIPTION_ON, subscription);
        // Stays null unless the callback is handed a thread, which is how the test sees whether an
        // interstitial was started.
        DuvizUrurary.Lang.JThread? kept = null;
        BattleScreenStart.StartInterstitial(new IdleRunner(), app, data, th => kept = th);
        Assert.Equal(started, kept is not null);
    }

    [Fact]
    public void While_the_interstitial_runs_no_step_is_taken_and_its_end_lets_the_battle_go_on()
    {
        AppData app = Game();
        DantaisenForm form = Push(app);
        // The thread is never started: a non-null th_ alone is what holds the battle back.
        form.th_ = new DuvizUrurary.Lang.JThread(new IdleRunner());
        int frame = form.frame_;
        for (int f = 0; f < 5; f++)
        {
            form.Update();
        }
        Assert.Equal(frame, form.frame_);
        // The thread's own work, run here: whatever the advertisement does, it lets go of the screen at its end.
        form.Run();
        Assert.Null(form.th_);
        form.Update();
        Assert.Equal(frame + 1, form.frame_);
    }
}
