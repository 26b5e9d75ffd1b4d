/*
 * Plays stage battles through the real form stack, and also checks the screen's popup and drawing
 * rules as plain calculations. Game builds the data tables, body sheets and line-up, Push puts a
 * StageForm on the FormManager and runs its set-up, and Play then steps frames, answers
 * sub-screens and returns their kinds in order of opening. Pushes and pops take effect in
 * ExecuteInitAndFinish, so it must run before the stack is looked at. Dispose empties the stack,
 * since the FormManager is one shared instance.
 */
using DuvizUrurary.Form;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Fights;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The stage battle screen run through its own frames: set-up, the battle's flow, its end, and its popups.</summary>
[Collection(GameGlobals.Name)]
public sealed class StageFormTests : FighterTest
{
    // Columns of "map.txt" and "map_enemy.txt".
    private const int MSecond = 13;
    private const int EStage = 1, EChara = 2, EEscape = 11;

    public override void Dispose()
    {
        ClearStack();
        base.Dispose();
    }

    /// <summary>
    /// Goes from the top down, so the indices still to be visited stay valid while forms are
    /// removed; the last call then carries out the pops.
    /// </summary>
    private static void ClearStack()
    {
        FormManager fm = FormManager.GetInstance();
        for (int i = fm.GetFormsNum() - 1; i >= 0; i--)
        {
            fm.Pop(fm.GetForm(i));
        }
        fm.ExecuteInitAndFinish();
    }

    /// <summary>
    /// A new game over a map of <paramref name="stages"/> stages of one background, each with one melee enemy, and
    /// a line-up of a melee fighter and a shooter; the game's attacks hit as in the battle tests.
    /// </summary>
    private AppData Game(int stages = 2, int second = 90)
    {
        // Characters 0 and 1 use motion 0, the melee move, and character 2 uses motion 1, the
        // shot. Each enemy row names its own stage and character 1, while the line-up takes
        // residents 0 and 2.
        Begin(("charas.txt", SampleData.Lines(Fighter(0), Fighter(1, (CMotion, 0)), Fighter(2, (CMotion, 1)))),
            ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 10), (3, "100,0")), SampleData.Motion(1, (1, 10), (3, "100,1")))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (4, 0)), Move(1, (3, 2), (4, 2), (15, 0), (16, 0), (17, "3"), (18, 3)))),
            ("map.txt", SampleData.Map(0, (MSecond, second))),
            ("map_stage.txt", SampleData.Lines([.. Enumerable.Range(0, stages).Select(s => SampleData.Stage(s))])),
            ("map_enemy.txt", SampleData.Lines([.. Enumerable.Range(0, stages).Select(s => SampleData.Enemy(s, (EStage, s), (EChara, 1), (EEscape, -1)))])));
        int[] hit = [-1, -1, -1, -1, -2, -1, -1, -1];
        BodySheets.Install(App, (0, BodySheets.Marked(hit)), (1, BodySheets.Marked(hit)), (2, BodySheets.Marked(hit)), (3, BodySheets.Marked(hit)),
            (8, BodySheets.Plain(6)), (10, BodySheets.Plain(10)));
        // The battle code keeps its state in statics, which would otherwise carry over from the
        // test before. The generator seeded with 0 gives the same draws on each run, so a whole
        // battle can be played to a known end.
        AppData.Random4battle_init();
        AppData.random_ = new DuvizUrurary.Lang.JRandom(0);
        Human.InitStatics();
        StageMap.InitStatics();
        Array.Clear(App.editResidents_);
        (App.editResidents_[0], App.editResidents_[1]) = (Resident(0), Resident(2));
        App.SetInt(AppData.SAVEI_MAP, 0);
        return App;
    }

    /// <summary>The screen pushed and set up as the home screen does; the enemies then get 30 HP, as in the battle tests.</summary>
    private static StageForm Push(AppData app)
    {
        var form = new StageForm();
        app.frmStage_ = form;
        FormManager.GetInstance().Push(form);
        // The set-up runs here and creates the enemies, so their HP can only be lowered after it.
        FormManager.GetInstance().ExecuteInitAndFinish();
        foreach (Human e in app.humans_.Where(h => h.type_ == Human.TYPE_ENEMY))
        {
            e.hp_ = 30;
        }
        return form;
    }

    /// <summary>
    /// The form that is on top now; a push or pop still waiting for ExecuteInitAndFinish may not
    /// show yet.
    /// </summary>
    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    /// <summary>
    /// Runs frames until the screen leaves the stack or the limit: a sub-screen on top is answered with
    /// <paramref name="answer"/> of its kind and closed; a cleared stage is tapped on.
    /// </summary>
    private static List<int> Play(StageForm form, Func<SubForm, int> answer, List<int>? states = null, Action<StageForm>? watch = null, int limit = 20_000)
    {
        var opened = new List<int>();
        FormManager fm = FormManager.GetInstance();
        // Each pass either answers a sub-screen or steps the battle, not both, so the battle
        // stands still while a sub-screen is open. The watch callback runs after Update and sees
        // the state that step left behind.
        for (int f = 0; f < limit; f++)
        {
            fm.ExecuteInitAndFinish();
            if (!Enumerable.Range(0, fm.GetFormsNum()).Any(i => ReferenceEquals(fm.GetForm(i), form)))
            {
                return opened;
            }
            if (Top() is SubForm sub)
            {
                opened.Add(sub.type_);
                // The answer is worked out while the sub-screen is still on the stack, so it may
                // act on the form, as the continue test does, before the form is closed.
                sub.result_ = answer(sub);
                fm.Pop(sub);
                continue;
            }
            if (form.state_ == StageForm.STATE_NEXT_STAGE)
            {
                form.OnTouchCamera(DuvizUrurary.Surface.TouchEvent.TYPE_CLICK, 0, new DuvizUrurary.Surface.TouchEvent());
            }
            form.Update();
            watch?.Invoke(form);
            // A state is added only when it differs from the last one, so the list shows the order
            // of changes and not the number of frames.
            if (states is not null && (states.Count == 0 || states[^1] != form.state_))
            {
                states.Add(form.state_);
            }
        }
        throw new Xunit.Sdk.XunitException("the battle did not end in " + limit + " frames; state " + form.state_);
    }

    [Fact]
    public void A_two_stage_map_is_played_from_its_set_up_to_its_result_and_counted_as_a_win()
    {
        AppData app = Game();
        StageForm form = Push(app);
        StageMap map = app.stageMap_!;
        Assert.Equal(StageForm.STATE_FEED_IN, form.state_);
        // A second is 20 steps, so 90 seconds and the extra 19 make 1819.
        Assert.Equal(90 * 20 + 19, form.nokoriSecondFrame_);
        Assert.Equal(2, map.stageList_.Count);
        Assert.All(app.battleHumans_.Where(h => h.type_ == Human.TYPE_RESIDENT), h => Assert.NotEqual(0, h.flag_ & Human.FLAG_APPEAR_STAGE));
        var states = new List<int>();
        bool escaped = false;
        int[][]? lineUp = null;
        List<int> opened = Play(form, _ => 0, states, f =>
        {
            // Looked at on each step, because an enemy that ran away might no longer be in the
            // list at the end.
            escaped |= app.humans_.Exists(h => h.state_ == Human.STATE_ESCAPE);
            if (f.lastEnemyDieFrameCount_ == 80 && lineUp is null)
            {
                // Taken once, at step 80 after the first stage's enemy fell: the first walk
                // command of each fighter, ordered from left to right. The next line subtracts the
                // map's scroll position to turn the x targets into screen places.
                lineUp = [.. app.editResidents_.OfType<Human>().OrderBy(h => h.x_).Select(h => h.script_.First(c => c[0] == Human.SCR_MOVE2))];
                lineUp = [.. lineUp.Select(c => new[] { c[1] - app.stageMap_!.viewX_, c[2] })];
            }
        });
        Assert.False(escaped, "an enemy ran away instead of being beaten");
        // The line-up of two in the middle: the first 20 left of the centre, the next 40 further right, at y 155.
        Assert.Equal([[100, 155], [140, 155]], lineUp);
        Assert.Equal([SubForm.TYPE_STAGE_RESULT], opened);
        // The first stage goes through the tap and the scroll back to the main state; the last one
        // goes straight to the fade-out.
        Assert.Equal([StageForm.STATE_FEED_IN, StageForm.STATE_FEED_IN_WAIT, StageForm.STATE_MAIN, StageForm.STATE_NEXT_STAGE,
            StageForm.STATE_SCROLL_STAGE, StageForm.STATE_SCROLL_WAIT, StageForm.STATE_MAIN, StageForm.STATE_FEED_OUT], states);
        Assert.True(form.clearMap_);
        Assert.Equal(1, app.GetInt(AppData.SAVEI_WIN_NUM));
        Assert.Equal(0, app.GetInt(AppData.SAVEI_LOSE_NUM));
        // The end also clears what the battle left in AppData: the map, the fighters, the enemies
        // and slot 3 of the line-up.
        Assert.Null(app.stageMap_);
        Assert.Empty(app.battleHumans_);
        Assert.DoesNotContain(app.humans_, h => h.type_ == Human.TYPE_ENEMY);
        Assert.Null(app.editResidents_[3]);
    }

    /// <summary>
    /// A limit of -1 is handed on as it is, without the conversion to steps, and means no limit.
    /// </summary>
    [Theory]
    [InlineData(90, 1819)]
    [InlineData(-1, -1)]
    public void The_time_limit_starts_at_the_maps_seconds_plus_19_steps_or_none(int second, int steps)
    {
        StageForm form = Push(Game(1, second));
        Assert.Equal(steps, form.nokoriSecondFrame_);
    }

    [Fact]
    public void Time_running_out_knocks_the_line_up_out_and_a_refused_continue_ends_the_battle_as_a_loss()
    {
        AppData app = Game(1);
        StageForm form = Push(app);
        int knockedOut = -1, asked = -1, step = 0;
        List<int> opened = Play(form, sub =>
        {
            // Notes the step count at which the question is answered; the 1 returned below refuses
            // the continue.
            asked = step;
            return 1;
        }, watch: f =>
        {
            step++;
            // Cuts the remaining time to a single step. The test for more than 1 matters: without
            // it the counter would be lifted back to 1 after each step and never run out.
            if (f.state_ == StageForm.STATE_MAIN && f.nokoriSecondFrame_ > 1)
            {
                f.nokoriSecondFrame_ = 1;
            }
            if (knockedOut == -1 && app.stageMap_ is { } map && map.IsStageLose())
            {
                knockedOut = step;
            }
        });
        Assert.Equal([SubForm.TYPE_CONFIRM_CONTINUE], opened);
        // The step of the knock-out counts as the first of the end wait.
        Assert.Equal(StageForm.STAGE_WAIT_FRAME - 1, asked - knockedOut);
        Assert.True(form.confirmLose_);
        Assert.Equal((0, 1), (app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM)));
    }

    [Fact]
    public void A_continue_for_exactly_150_tickets_refills_restarts_the_time_and_walks_the_line_up_in_again()
    {
        AppData app = Game(1, 60);
        StageForm form = Push(app);
        // Empties the purse first, so that the balance is exactly the price and must be 0 once it
        // is paid.
        app.SubMedal(app.GetMedal());
        app.AddMedal(AppData.TICKET_CONTINUE, 0);
        int questions = 0;
        var states = new List<int>();
        List<int> opened = Play(form, sub =>
        {
            // Accepts only the first question. The kind is tested first, so the notice that
            // follows the continue is answered with 1 and does not use up the count.
            if (sub.type_ != SubForm.TYPE_CONFIRM_CONTINUE || questions++ > 0)
            {
                return 1;
            }
            StageMap map = app.stageMap_!;
            // With the MP at 0 beforehand, the comparison with the maximum below proves a refill.
            map.residentMP_ = 0;
            sub.select_ = 0;
            sub.Continue(app);
            Assert.Equal(0, app.GetMedal());
            Assert.Equal(1, app.GetInt(AppData.SAVEI_CONTINUE_NUM));
            Assert.Equal((map.GetStageResidentsTotalHPMax(), map.GetStageResidentsTotalMPMax()), (map.residentHP_, map.residentMP_));
            Assert.Equal(60 * 20 + 19, form.nokoriSecondFrame_);
            Assert.Equal(0, sub.result_);
            Assert.Empty(map.ballets_);
            foreach (Human h in app.editResidents_.OfType<Human>())
            {
                Assert.Equal(Human.STATE_NORMAL, h.state_);
                // Only the last three commands are compared, so whatever the script held before
                // them does not matter: a flag is set, the fighter walks in, and its state
                // changes.
                Assert.Equal([Human.SCR_FLAG_ON, Human.SCR_MOVE2, Human.SCR_STATE], h.script_.Select(c => c[0]).TakeLast(3));
            }
            Assert.All(map.GetEnemies().Where(e => e.GetHp() > 0), e => Assert.Equal(Human.STATE_STAGE_WAIT, e.state_));
            return 0;
        }, states, f =>
        {
            // This also cuts the time given by the continue, which brings on the second question.
            if (f.state_ == StageForm.STATE_MAIN && f.nokoriSecondFrame_ > 1)
            {
                f.nokoriSecondFrame_ = 1;
            }
        });
        // The continue's notice comes over the question; the second time out is refused and ends the battle.
        Assert.Equal([SubForm.TYPE_CONFIRM_CONTINUE, SubForm.TYPE_CONTINUE, SubForm.TYPE_CONFIRM_CONTINUE], opened);
        Assert.Contains(StageForm.STATE_CONTINUE, states);
        // Exactly one other state lies between the continue and the main state.
        Assert.Equal(StageForm.STATE_MAIN, states[states.IndexOf(StageForm.STATE_CONTINUE) + 2]);
        // The battle counts as one loss, although the time ran out twice.
        Assert.Equal((0, 1), (app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM)));
    }

    /// <summary>
    /// Has its own loop, because it must stop in the middle of the battle, after 200 main steps,
    /// and Play runs to the end. The time is cut only before the continue; afterwards the counter
    /// is left alone and recorded after each main step.
    /// </summary>
    [Fact]
    public void After_a_continue_the_time_limit_counts_down_again()
    {
        AppData app = Game(1, 60);
        StageForm form = Push(app);
        app.AddMedal(AppData.TICKET_CONTINUE, 0);
        bool continued = false;
        var after = new List<int>();
        FormManager fm = FormManager.GetInstance();
        for (int f = 0; f < 20_000 && after.Count < 200; f++)
        {
            fm.ExecuteInitAndFinish();
            if (Top() is SubForm sub)
            {
                if (sub.type_ == SubForm.TYPE_CONFIRM_CONTINUE && !continued)
                {
                    sub.select_ = 0;
                    sub.Continue(app);
                    continued = true;
                }
                fm.Pop(sub);
                continue;
            }
            form.Update();
            if (!continued && form.state_ == StageForm.STATE_MAIN && form.nokoriSecondFrame_ > 1)
            {
                form.nokoriSecondFrame_ = 1;
            }
            if (continued && form.state_ == StageForm.STATE_MAIN)
            {
                after.Add(form.nokoriSecondFrame_);
            }
        }
        Assert.True(continued);
        Assert.Equal(200, after.Count);
        // From the refilled limit, one step fewer each main step.
        Assert.True(after[^1] < after[0], "the time stood at " + after[0] + " for " + after.Count + " steps after the continue");
        // 200 readings have 199 steps between them, so the last is 199 below the first.
        Assert.Equal(after[0] - 199, after[^1]);
    }

    /// <summary>
    /// The menu is opened once, on the first main step, and answered with 0, which gives up. The
    /// only sub-screen seen is the menu: a battle given up shows no result.
    /// </summary>
    [Fact]
    public void Giving_up_from_the_pause_menu_fades_out_and_counts_a_loss()
    {
        AppData app = Game(1);
        StageForm form = Push(app);
        bool asked = false;
        List<int> opened = Play(form, _ => 0, watch: f =>
        {
            if (f.state_ == StageForm.STATE_MAIN && !asked)
            {
                asked = true;
                f.select_ = StageForm.SELECT_MENU;
                Assert.True(f.Select(app, app.stageMap_!));
            }
        });
        Assert.Equal([SubForm.TYPE_MENU_TYUUDAN], opened);
        Assert.True(form.confirmLose_);
        Assert.Equal((0, 1), (app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM)));
    }

    [Fact]
    public void Resuming_from_the_pause_menu_keeps_the_battle_going()
    {
        AppData app = Game(1);
        StageForm form = Push(app);
        bool asked = false;
        // 3 is the menu's answer for going on; the result screen at the end gets 0.
        List<int> opened = Play(form, sub => sub.type_ == SubForm.TYPE_MENU_TYUUDAN ? 3 : 0, watch: f =>
        {
            if (f.state_ == StageForm.STATE_MAIN && !asked)
            {
                asked = true;
                f.select_ = StageForm.SELECT_MENU;
                f.Select(app, app.stageMap_!);
            }
        });
        Assert.Equal([SubForm.TYPE_MENU_TYUUDAN, SubForm.TYPE_STAGE_RESULT], opened);
        Assert.False(form.confirmLose_);
        Assert.Equal(1, app.GetInt(AppData.SAVEI_WIN_NUM));
    }

    /// <summary>
    /// 400 steps would show a -1 that was counted down or taken for time run out. The frames are
    /// run directly, without the stack, as no sub-screen needs an answer.
    /// </summary>
    [Fact]
    public void A_battle_with_no_time_limit_is_never_knocked_out_by_time()
    {
        AppData app = Game(1, -1);
        StageForm form = Push(app);
        for (int f = 0; f < 400; f++)
        {
            form.Update();
        }
        Assert.Equal(-1, form.nokoriSecondFrame_);
        Assert.False(app.stageMap_!.IsStageLose());
    }

    [Fact]
    public void The_items_chosen_before_the_sortie_all_act_on_the_first_fighter_and_the_list_empties()
    {
        AppData app = Game(1);
        // Slot 0 is emptied and its fighter moved to slot 1, so the first fighter means the first
        // filled slot and not slot 0.
        Human first = app.editResidents_[0]!;
        (app.editResidents_[0], app.editResidents_[1]) = (null, first);
        app.toBattleItems_.AddRange([ItemData(1), ItemData(8)]);
        Push(app);
        Assert.Empty(app.toBattleItems_);
        Assert.True(first.ExistStageItem(StageItemData.KOUKATYPE_ATTACK_UP));
        Assert.True(first.ExistStageItem(StageItemData.KOUKATYPE_DEFENCE_UP));
    }

    [Fact]
    public void A_map_that_names_no_record_starts_no_battle_and_the_screen_leaves_with_its_message()
    {
        AppData app = Game(1);
        // Only map record 0 was loaded, so 7 finds nothing. The message must tell the player so
        // and name the number.
        app.SetInt(AppData.SAVEI_MAP, 7);
        StageForm form = Push(app);
        Assert.Null(app.stageMap_);
        SubForm message = Assert.IsType<SubForm>(Top());
        Assert.Contains("ステージを開始できません", message.text_, StringComparison.Ordinal);
        Assert.Contains("7", message.text_, StringComparison.Ordinal);
        // The set-up only opens the message; the screen takes itself off the stack in its next
        // Update, and the message above it stays.
        form.Update();
        FormManager.GetInstance().ExecuteInitAndFinish();
        Assert.DoesNotContain(form, Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Select(i => FormManager.GetInstance().GetForm(i)));
        Assert.Same(message, Top());
        Assert.Equal((0, 0), (app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM)));
    }

    [Fact]
    public void A_stored_battle_that_does_not_read_leaves_its_error_over_the_home_and_counts_nothing()
    {
        AppData app = Game(1);
        // Three bytes in the slot of a stored battle make the set-up try to resume it and fail.
        // The failure is turned into a message, leaves no exception in th_ and empties the slot.
        app.save_!.bins![AppData.SAVEB_STAGE_MAP] = [1, 2, 3];
        StageForm form = Push(app);
        Assert.Null(app.stageMap_);
        Assert.Null(form.th_);
        Assert.Empty(app.save_!.bins![AppData.SAVEB_STAGE_MAP]!);
        SubForm message = Assert.IsType<SubForm>(Top());
        form.Update();
        FormManager.GetInstance().ExecuteInitAndFinish();
        Assert.Same(message, Top());
        Assert.Equal(1, FormManager.GetInstance().GetFormsNum());
        Assert.Equal((0, 0), (app.GetInt(AppData.SAVEI_WIN_NUM), app.GetInt(AppData.SAVEI_LOSE_NUM)));
    }

    /// <summary>
    /// Slots 0 and 2 are marked as used, which must leave items 1 and 3. Removing slot 0 first
    /// would shift the rest down, so that slot 2 then held item 3, and items 1 and 2 would be left.
    /// </summary>
    [Fact]
    public void The_end_removes_the_used_items_highest_slot_first_and_empties_the_borrowed_slot()
    {
        AppData app = Game(1);
        app.editStageItem_.Clear();
        app.editStageItem_.AddRange([ItemData(0), ItemData(1), ItemData(2), ItemData(3)]);
        StageForm form = Push(app);
        form.syouhiItems_ = [true, false, true, false, false];
        form.confirmLose_ = true;
        app.editResidents_[3] = Resident(2);
        // Pop only asks for the end; ExecuteInitAndFinish runs it, and there the items are removed
        // and the loss is counted.
        form.Pop();
        FormManager.GetInstance().ExecuteInitAndFinish();
        Assert.Equal([ItemData(1), ItemData(3)], app.editStageItem_);
        Assert.Null(app.editResidents_[3]);
        Assert.Equal(1, app.GetInt(AppData.SAVEI_LOSE_NUM));
    }

    /// <summary>
    /// The conditions are met one at a time: wrong state, right state at level 0, then level 2. A
    /// fever already running refuses a second start.
    /// </summary>
    [Fact]
    public void The_fever_starts_only_in_the_main_state_at_a_level_and_frees_the_line_up()
    {
        AppData app = Game(1);
        StageForm form = Push(app);
        StageMap map = app.stageMap_!;
        Assert.False(form.CanStartFever(app, map));
        form.state_ = StageForm.STATE_MAIN;
        Assert.False(form.CanStartFever(app, map));
        app.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, 2);
        Assert.True(form.CanStartFever(app, map));
        Human lead = app.editResidents_[0]!;
        lead.attackWait_ = 30;
        lead.AddStageItem(ItemData(9), 1, 100, -1, false);
        Assert.True(lead.ExistStageItem(StageItemData.KOUKATYPE_DOKU));
        form.select_ = StageForm.SELECT_FEVER;
        form.Select(app, map);
        Assert.True(map.comboFever_);
        // The start fills the gauge to the maximum for level 2, from which the fever then counts
        // down. It also ends the fighter's attack wait and cures the poison given above.
        Assert.Equal(StageMap.COMBO_MAX[2], app.GetInt(AppData.SAVEI_COMBO_GAUGE));
        Assert.Equal(0, lead.attackWait_);
        Assert.False(lead.ExistStageItem(StageItemData.KOUKATYPE_DOKU));
        Assert.False(form.CanStartFever(app, map));
    }

    /// <summary>
    /// The box is centred on x and stands on y. For size 34 at (100, 150) it starts at 100 - 17 =
    /// 83 and 150 - 34 = 116.
    /// </summary>
    [Theory]
    [InlineData(0, 34)]
    [InlineData(2, 34)]
    [InlineData(3, 46)]
    public void A_fighters_touch_box_follows_its_shadow_class(int shadow, int size)
    {
        AppData app = Game(1);
        Human h = app.editResidents_[0]!;
        h.GetCharacter()!.shadow_ = shadow;
        h.GetCharacter()!.scale_ = 100;
        (h.x_, h.y_, h.z_) = (100, 150, 0);
        Assert.Equal([100 - (size / 2), 150 - size, size, size], StageForm.TouchBox(h));
    }

    [Fact]
    public void A_press_picks_the_nearest_enemy_once_and_an_own_fighter_changes_nothing()
    {
        AppData app = Game(1);
        StageForm form = Push(app);
        StageMap map = app.stageMap_!;
        form.state_ = StageForm.STATE_MAIN;
        Human enemy = map.GetEnemies()[0];
        enemy.GetCharacter()!.shadow_ = 0;
        enemy.GetCharacter()!.scale_ = 100;
        (enemy.x_, enemy.y_, enemy.z_) = (map.viewX_ + 200, 150, 0);
        form.targetEnemy_ = null;
        // The enemy's box spans y 116 to 150, so 140 hits it and 160, below its feet, does not.
        Assert.Same(enemy, form.GetHuman(map.viewX_ + 200, 140));
        Assert.Null(form.GetHuman(map.viewX_ + 200, 160));
        // A touch comes in screen units and is moved by the camera and VIEW_Y, so x 200 and y
        // VIEW_Y + 140 land on the enemy checked above.
        form.camX_ = map.viewX_;
        form.camY_ = 0;
        var down = new DuvizUrurary.Surface.TouchEvent { type = DuvizUrurary.Surface.TouchEvent.TYPE_DOWN, x = 200, y = StageForm.VIEW_Y + 140 };
        form.OnTouchCamera(down.type, 0, down);
        Assert.Same(enemy, form.targetEnemy_);
        Human lead = app.editResidents_[0]!;
        (lead.x_, lead.y_) = (map.viewX_ + 40, 150);
        var own = new DuvizUrurary.Surface.TouchEvent { type = DuvizUrurary.Surface.TouchEvent.TYPE_DOWN, x = 40, y = StageForm.VIEW_Y + 140 };
        form.OnTouchCamera(own.type, 0, own);
        // The press lands on the lead fighter's box, and the target chosen before must survive it.
        Assert.Same(enemy, form.targetEnemy_);
    }

    // ---- popups ----

    [Fact]
    public void A_popup_limit_below_1_becomes_36()
    {
        var form = new StageForm();
        form.AddPopup(StageForm.POPUP_TYPE_NORMAL, 0, "a", null, 0, 0);
        form.AddPopup(StageForm.POPUP_TYPE_NORMAL, -5, "b", null, 1, 0);
        form.AddPopup(StageForm.POPUP_TYPE_NORMAL, 56, "c", null, 2, 0);
        Assert.Equal([36, 36, 56], form.popup_.Select(p => (int)p[StageForm.POPUP_LIMIT]!));
    }

    /// <summary>
    /// GetPopupNullLine is asked before each add and gives -1 once the four lines are taken. With a
    /// limit of 2, one drawn frame is enough to end a popup, so a single update removes the first
    /// four.
    /// </summary>
    [Fact]
    public void Five_popups_take_lines_0_to_3_and_the_fifth_waits_without_a_line_until_it_is_the_oldest()
    {
        var form = new StageForm();
        for (int i = 0; i < 5; i++)
        {
            form.AddPopup(StageForm.POPUP_TYPE_NORMAL, 2, "p" + i, null, form.GetPopupNullLine(), 0);
        }
        Assert.Equal([0, 1, 2, 3, -1], form.popup_.Select(p => (int)p[StageForm.POPUP_LINE]!));
        // Frames drawn: one on each shown popup, none on the line-less fifth.
        foreach (object?[] p in form.popup_.Take(4))
        {
            p[StageForm.POPUP_FRAME] = 1;
        }
        StageForm.UpdatePopup(form.popup_);
        object?[] last = Assert.Single(form.popup_);
        Assert.Equal("p4", last[StageForm.POPUP_TEXT]);
        Assert.Equal(0, StageForm.PopupPlace((int)last[StageForm.POPUP_LINE]!).Y - StageForm.PopupPlace(0).Y);
    }

    /// <summary>
    /// UpdatePopup counts down the wait but does not advance the frame, which only drawing does. A
    /// popup goes when its frame reaches the limit less 1, here 4 of 5.
    /// </summary>
    [Fact]
    public void A_popup_with_a_wait_of_3_shows_after_three_steps_and_then_lives_its_limit_in_drawn_frames()
    {
        var form = new StageForm();
        form.AddPopup(StageForm.POPUP_TYPE_NORMAL, 5, "w", null, 0, 3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(3 - i, (int)form.popup_[0][StageForm.POPUP_WAIT]!);
            StageForm.UpdatePopup(form.popup_);
        }
        Assert.Equal(0, (int)form.popup_[0][StageForm.POPUP_WAIT]!);
        // Without drawing (quality off) it stays queued however many steps run.
        for (int i = 0; i < 100; i++)
        {
            StageForm.UpdatePopup(form.popup_);
        }
        Assert.Single(form.popup_);
        form.popup_[0][StageForm.POPUP_FRAME] = 4;
        StageForm.UpdatePopup(form.popup_);
        Assert.Empty(form.popup_);
    }

    /// <summary>
    /// The first stands at half the width less 60, so 120 - 60 = 60, and number 3 at 60 + 3 * 16 =
    /// 108.
    /// </summary>
    [Theory]
    [InlineData(240, 0, 60)]
    [InlineData(240, 1, 76)]
    [InlineData(240, 3, 108)]
    [InlineData(320, 0, 100)]
    public void A_fighter_popups_bust_ups_stand_16_apart_from_60_left_of_the_centre(int width, int i, int x)
    {
        // VIEW_W is static and shared by the whole screen, so the old width is put back even when
        // the assertion fails.
        int saved = StageForm.VIEW_W;
        StageForm.VIEW_W = width;
        try
        {
            Assert.Equal(x, StageForm.PopupBustupX(i));
        }
        finally
        {
            StageForm.VIEW_W = saved;
        }
    }

    /// <summary>
    /// Once in, the offset is 0, from frame 8 until the way out starts at 56 - 8 = 48. There it is
    /// a - b = 158 - 160 = -2, and at the limit a has shrunk to nothing, which leaves -160.
    /// </summary>
    [Theory]
    [InlineData(48, 56, 158, 160, -2)]
    [InlineData(8, 56, 158, 160, 0)]
    [InlineData(30, 56, 158, 160, 0)]
    [InlineData(56, 56, 158, 160, -160)]
    public void A_popup_slides_in_over_8_frames_and_out_over_its_last_8(int f, int limit, int a, int b, int offset)
    {
        Assert.Equal(offset, StageForm.PopupSlide(f, limit, a, b));
    }

    // ---- drawing rules ----

    [Theory]
    [InlineData(StageForm.STATE_FEED_IN, 0, 255, 180)]
    [InlineData(StageForm.STATE_FEED_IN, 32, 127, 180)]
    [InlineData(StageForm.STATE_FEED_IN, 64, 0, 180)]
    [InlineData(StageForm.STATE_FEED_OUT, 10, 50, 186)]
    [InlineData(StageForm.STATE_FEED_OUT, 60, 255, 186)]
    [InlineData(StageForm.STATE_CHANGE_BG_PREPARE, 10, 120, 186)]
    [InlineData(StageForm.STATE_CHANGE_BG, 10, 175, 186)]
    public void The_field_fades_by_state_and_step(int state, int frame, int alpha, int height)
    {
        var form = new StageForm { state_ = state, frame_ = frame };
        Assert.Equal((alpha, height), form.FadeOf());
    }

    [Fact]
    public void The_main_state_has_no_fade()
    {
        Assert.Null(new StageForm { state_ = StageForm.STATE_MAIN, frame_ = 5 }.FadeOf());
    }

    /// <summary>
    /// 91 * 50 / 100 = 45.5 is cut to 45. 1 of 1000 would be cut to 0 and is raised to 1, while 0
    /// HP stays 0.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 91)]
    [InlineData(50, 100, 45)]
    [InlineData(1, 1000, 1)]
    [InlineData(0, 100, 0)]
    public void The_enemy_bar_is_91_wide_when_full_and_never_0_while_hp_is_left(int hp, int max, int width)
    {
        Assert.Equal(width, new StageForm { state_ = StageForm.STATE_MAIN }.EnemyBarWidth(hp, max));
    }

    // The fever's layers fade in over the first 20 steps of the run (the gauge counting down from 200) and out over its last 20.
    [Theory]
    [InlineData(200, 200, 0)]
    [InlineData(190, 200, 127)]
    [InlineData(180, 200, 255)]
    [InlineData(100, 200, 255)]
    [InlineData(10, 200, 127)]
    [InlineData(0, 200, 0)]
    public void The_fever_overlay_fades_in_and_out_over_20_steps(int gauge, int max, int alpha)
    {
        Assert.Equal(alpha, StageForm.FeverAlpha(gauge, max));
    }

    // A reward waiting to go blinks to 64 on the steps that are multiples of its period (10 at its start, 2 at its end).
    [Theory]
    [InlineData(Reward.STATE_APPEAR, 0, 0, 255)]
    [InlineData(Reward.STATE_DISPOSE_WAIT, 0, 10, 64)]
    [InlineData(Reward.STATE_DISPOSE_WAIT, 0, 15, 255)]
    [InlineData(Reward.STATE_DISPOSE_WAIT, 190, 4, 64)]
    [InlineData(Reward.STATE_DISPOSE_WAIT, 190, 5, 255)]
    public void A_reward_waiting_to_go_blinks_faster_as_it_ages(int state, int rewardFrame, int screenFrame, int alpha)
    {
        var form = new StageForm { frame_ = screenFrame };
        Assert.Equal(alpha, form.RewardAlpha(new Reward { state_ = state, frame_ = rewardFrame }));
    }

    /// <summary>
    /// hpFrame counts down from 25, where the old width of 91 is shown, to 1, where the new one of
    /// 45 is reached; 0 means no change is running. At 0 HP the bar is empty at once, whatever
    /// hpFrame says, and at the start of the fade-in even a full bar is 1 wide.
    /// </summary>
    [Theory]
    [InlineData(StageForm.STATE_MAIN, 100, 100, 100, 0, 91)]
    [InlineData(StageForm.STATE_MAIN, 1, 1, 1000, 0, 1)]
    [InlineData(StageForm.STATE_MAIN, 50, 100, 100, 25, 91)]
    [InlineData(StageForm.STATE_MAIN, 50, 100, 100, 1, 45)]
    [InlineData(StageForm.STATE_FEED_IN, 100, 100, 100, 0, 1)]
    [InlineData(StageForm.STATE_MAIN, 0, 100, 100, 10, 0)]
    public void The_line_up_bar_eases_from_its_old_width_while_it_changes(int state, int hp, int oldHp, int max, int hpFrame, int width)
    {
        Assert.Equal(width, new StageForm { state_ = state }.ResidentBarWidth(hp, oldHp, max, hpFrame));
    }

    [Fact]
    public void Each_fighter_counts_for_its_first_buff_in_the_marks_order()
    {
        AppData app = Game(1);
        StageForm form = Push(app);
        Human[] lineUp = [.. app.editResidents_.OfType<Human>()];
        Assert.Equal([false, false, false, false], StageForm.BuffsShown(lineUp));
        // The first value of an entry in items_ picks the item: 0 now speeds up and 1 raises the
        // attack. The first fighter gets the speed item first, yet only the attack mark, number 0,
        // lights: the marks' order decides and not the order of adding. The second fighter then
        // lights mark 2.
        app.stageItemData_[0]!.itemKouka_ = [StageItemData.KOUKATYPE_SPEED_UP];
        app.stageItemData_[1]!.itemKouka_ = [StageItemData.KOUKATYPE_ATTACK_UP];
        lineUp[0].items_.Add([0, 5, 100, 1]);
        lineUp[0].items_.Add([1, 5, 100, 1]);
        Assert.Equal([true, false, false, false], StageForm.BuffsShown(lineUp));
        lineUp[1].items_.Add([0, 5, 100, 1]);
        Assert.Equal([true, false, true, false], StageForm.BuffsShown(lineUp));
        _ = form;
    }

    /// <summary>
    /// The division cuts the fraction: 199 * 50 / 200 = 49.75 gives 49, so one point short already
    /// shows as a gap.
    /// </summary>
    [Theory]
    [InlineData(200, 200, 50, 50)]
    [InlineData(199, 200, 50, 49)]
    [InlineData(100, 200, 50, 25)]
    [InlineData(0, 200, 50, 0)]
    public void The_fever_bar_is_full_only_at_the_gauges_maximum(int val, int max, int w, int fill)
    {
        Assert.Equal(fill, StageForm.FeverFill(val, max, w));
    }

    [Fact]
    public void The_fever_gauge_colours_follow_the_level()
    {
        Assert.Equal(DuvizUrurary.Graphics.Graphics.GetColorOfRGB(91, 204, 238), StageForm.COMBO_GAUGE_COLOR[1]);
        // Levels 4 and 5 share one colour.
        Assert.Equal(StageForm.COMBO_GAUGE_COLOR[4], StageForm.COMBO_GAUGE_COLOR[5]);
    }

    /// <summary>
    /// Several conditions may hold at once and the first in the order wins. The balloon number is
    /// also the index of its text, and -1 means no balloon, so the text is looked up only for the
    /// others.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, StageForm.FUKIDASHI_SKILL, "いくぞ")]
    [InlineData(false, true, true, StageForm.FUKIDASHI_STUN, "ﾋﾟﾖﾋﾟﾖ")]
    [InlineData(false, false, true, StageForm.FUKIDASHI_POISON, "毒")]
    [InlineData(false, false, false, -1, null)]
    public void A_command_panel_s_balloon_tells_the_skill_running_before_the_stun_before_the_poison(bool busy, bool stunned, bool poisoned,
        int balloon, string? text)
    {
        Assert.Equal(balloon, StageForm.PanelBalloon(busy, stunned, poisoned));
        Assert.Equal(text, balloon == -1 ? null : AppData.FUKIDASHI_TEXT[balloon]);
    }
}
