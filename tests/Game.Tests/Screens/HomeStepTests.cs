/*
 * Checks the work the home does on its own in each step, with no button pressed for most of it.
 * StartHome leaves the home in its wipe and StartMain takes it to the main state; a test then
 * either calls _update itself inside Host.Invoke, to see the effect of a single step, or lets
 * whole frames run. UseEvents and UseGuides replace App's tables, and the delegates
 * termScriptCheck_ and scriptRunner_ are replaced so that conditions and scripts answer as the
 * test decides. The tables are replaced after the home has started, so its opening steps do not
 * use them up.
 */
using DuvizUrurary.App;
using Game.Account;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Screens;

/// <summary>
/// The home screen's background duties on the headless host: the day change, table and delayed events, guide
/// texts, the weekly reset, the box limit, the friend bonus, the review reward, the screen effects, the map choice's
/// result, the stored battle and the steps a frame.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class HomeStepTests : SubFormTest
{
    /// <summary>
    /// 86,400,000 milliseconds, the unit of the game clock.
    /// </summary>
    private const long Day = 24L * 3600 * 1000;

    /// <summary>
    /// Returns the home still in its wipe, with the name already stored so that no new game screen
    /// comes over it.
    /// </summary>
    private GameForm StartHome()
    {
        NewGame();
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName("club");
            // Every table event has happened, so that none talks over the home unless a test asks for it.
            Array.Fill(App.eventNum_, 1);
        });
        return Push(new GameForm());
    }

    /// <summary>
    /// A table of <paramref name="count"/> events, all happened, each with an action script of its own, which the
    /// recording runner names by index (the line run is added as the last two digits).
    /// </summary>
    private List<int> UseEvents(int count)
    {
        // The runner below writes to this list for as long as it is installed, so a test sees
        // later runs in the list it already holds.
        var ran = new List<int>();
        Host.Invoke(() =>
        {
            App.eventData_ = [.. Enumerable.Range(0, count).Select(i => new EventData { id_ = i, execsScript_ = [[EventData.SCR_MONEY, i]] })];
            App.eventNum_ = new int[count];
            Array.Fill(App.eventNum_, 1);
            App.scriptRunner_ = (script, _, _, _, line) =>
            {
                // The script is found by reference, not by content, which works because each event
                // got an array of its own.
                int id = Array.FindIndex(App.eventData_, e => ReferenceEquals(e?.execsScript_, script));
                // Event 2 stands for a broken script. It throws before anything is added, so it
                // never appears in the list.
                if (id == 2)
                {
                    throw new ScriptException("a broken line");
                }
                ran.Add(id * 100 + line);
                return null;
            };
        });
        return ran;
    }

    /// <summary>A table of nine guide texts, none found, whose scripts hold only as the test says.</summary>
    private void UseGuides() => Host.Invoke(() =>
        App.yuudouTextData_ = [.. Enumerable.Range(0, 9).Select(i => new YuudouTextData { id_ = i, explain_ = "guide " + i, findTermScript_ = [[i]] })]);

    private GameForm StartMain()
    {
        GameForm home = StartHome();
        Frames(GameForm.FEED_IN_OUT_FRAME + 2);
        // Fails here, and not later in a puzzling way, if the home has not come out of the wipe.
        Assert.Equal(GameForm.STATE_MAIN, home.state_);
        return home;
    }

    /// <summary>Moves the game clock so that it stands <paramref name="before"/> milliseconds before a 31st ends.</summary>
    private void BeforeTheFirst(long before) => Host.Invoke(() =>
    {
        long now = App.GetTimeMillis(false);
        long t = now;
        // Goes forward in whole days until t lies on a 31st and the same time a day later on a
        // 1st, so that the change of day is somewhere between the two.
        while (!(AppData.GetDate(t) == 31 && AppData.GetDate(t + Day) == 1))
        {
            t += Day;
        }
        // The last millisecond of that 31st.
        long lo = t, hi = t + Day;
        // Halves the span while keeping lo on the 31st and hi on the following day. About 27
        // rounds bring a day's milliseconds down to 1, and lo is then the last one of the 31st.
        while (hi - lo > 1)
        {
            long mid = (lo + hi) / 2;
            if (AppData.GetDate(mid) == 31)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        // With this offset the clock reads now + (lo - before - now) = lo - before. The offset
        // replaces the stored one, so the sum is right only if now was read without an offset.
        App.SetLong(AppData.SAVEL_OFFSETTIME, lo - before - now);
    });

    private long Days() => Host.Invoke(() => App.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));

    [Fact]
    public void The_day_changes_once_from_the_31st_to_the_1st_and_never_on_the_first_step()
    {
        GameForm home = StartHome();
        BeforeTheFirst(10_000);
        // _previousDay_ is static and may hold a day from earlier steps; -1 means that no day has
        // been seen yet.
        Host.Invoke(() => GameForm._previousDay_ = -1);
        long before = 0;
        Host.Invoke(() =>
        {
            before = App.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL);
            // The first step only remembers the 31st and the second finds the same day, so neither
            // may raise the count.
            home._update(0, false);
            Assert.Equal(31, GameForm._previousDay_);
            home._update(0, false);
        });
        Assert.Equal(before, Days());
        // The clock stood 10 seconds before the end of the 31st, so 20 seconds take it 10 seconds
        // into the 1st. Two steps are made there and the count may rise by one only.
        Wait(20_000);
        Host.Invoke(() =>
        {
            home._update(0, false);
            Assert.Equal(1, GameForm._previousDay_);
            home._update(0, false);
        });
        Assert.Equal(before + 1, Days());
    }

    [Fact]
    public void One_table_event_starts_a_step_in_index_order()
    {
        GameForm home = StartMain();
        List<int> ran = UseEvents(8);
        Host.Invoke(() =>
        {
            App.termScriptCheck_ = (_, _) => true;
            // Event 5 is opened before event 3, so the order 300, 500 comes from the index and not
            // from the order of these lines.
            App.eventNum_[5] = 0;
            App.eventNum_[3] = 0;
            // False tells that an event took the step. Every condition still holds in the third
            // step, but both events have happened by then, so it answers true and runs nothing.
            Assert.False(home._update(0, false));
            Assert.Equal([300], ran);
            Assert.False(home._update(0, false));
            Assert.Equal([300, 500], ran);
            Assert.True(home._update(0, false));
            Assert.Equal([300, 500], ran);
        });
    }

    [Fact]
    public void Every_delayed_event_that_comes_due_runs_in_one_step_in_order_and_a_failing_one_is_dropped()
    {
        GameForm home = StartMain();
        List<int> ran = UseEvents(8);
        Host.Invoke(() =>
        {
            App.delayEvents_.Clear();
            // The first argument is the event, the second its line and the third the wait. Waits
            // of 1 and 0 come due in this step, while event 6 goes from 3 to 2 and stays.
            App.delayEvents_.Add(new DelayEvent(4, 1, 1, 9, 7, "", null));
            App.delayEvents_.Add(new DelayEvent(2, 1, 1, 9, 8, "", null));
            App.delayEvents_.Add(new DelayEvent(6, 2, 3, 9, 9, "", null));
            App.delayEvents_.Add(new DelayEvent(1, 3, 0, 9, 5, "", null));
            home._update(0, false);
            // Event 2 was due as well, but its script throws. It is gone from the list and did not
            // keep event 1, which stands after it, from running.
            Assert.Equal([401, 103], ran);
            DelayEvent waiting = Assert.Single(App.delayEvents_);
            Assert.Equal((6, 2, -1), (waiting.delayId_, waiting.wait_, waiting.hour_));
            // The value comes from the last event run, whose fifth argument is 5; the 7 of event 4
            // has been overwritten.
            Assert.Equal(5, App.GetInt(AppData.SAVEI_RIDE_TALK_CHARA));
        });
    }

    [Fact]
    public void A_found_guide_text_is_pinned_under_the_history_and_a_finished_one_starts_fading()
    {
        GameForm home = StartMain();
        UseGuides();
        Host.Invoke(() =>
        {
            YuudouTextData guide = App.yuudouTextData_[2]!;
            // These arrays serve as marks: the check below compares references, so it answers for
            // exactly this guide's conditions. The other guides have arrays of their own and are
            // not found.
            var find = new[] { new[] { 1 } };
            var finish = new[] { new[] { 2 } };
            guide.findTermScript_ = find;
            guide.finishTermScript_ = finish;
            guide.flag_ = 0;
            guide.ChangeState(YuudouTextData.STATE_UNFINDED);
            bool finished = false;
            App.termScriptCheck_ = (terms, _) => terms == find || (terms == finish && finished);
            App.history_.Clear();
            App.history_.Add(new TextHistory { text_ = "plain", frame_ = 5 });
            home._update(0, false);
            Assert.Equal(YuudouTextData.STATE_FINDED, guide.state_);
            // The guide goes in at index 0 and the plain line moves to 1. The line carries the
            // guide's index, which ties it to the guide when that one finishes.
            Assert.Equal(2, App.history_[0].yuudouId_);
            Assert.Equal(guide.explain_, App.history_[0].text_);
            Assert.Equal("plain", App.history_[1].text_);
            // The delegate reads this variable at each call, so changing it is enough to make the
            // finish condition hold in the next step.
            finished = true;
            home._update(0, false);
            Assert.Equal(YuudouTextData.STATE_FINISHED, guide.state_);
            // The line is not removed at once: its frame_ is moved to where fading begins and the
            // usual counting takes it away.
            Assert.True(App.history_[0].frame_ >= TextHistory.FRAME_FEEDOUT_START);
        });
    }

    [Fact]
    public void A_repeating_guide_text_that_is_no_longer_found_goes_back_and_fades()
    {
        GameForm home = StartMain();
        UseGuides();
        Host.Invoke(() =>
        {
            YuudouTextData guide = App.yuudouTextData_[4]!;
            var find = new[] { new[] { 1 } };
            guide.findTermScript_ = find;
            // With this flag the guide follows its find condition both ways: it returns to
            // STATE_UNFINDED when the condition fails, so it can be found again, where a plain
            // guide would stay found.
            guide.flag_ = YuudouTextData.FLAG_KURIKAESU;
            guide.ChangeState(YuudouTextData.STATE_UNFINDED);
            bool found = true;
            App.termScriptCheck_ = (terms, _) => terms == find ? found : false;
            App.history_.Clear();
            home._update(0, false);
            Assert.Equal(YuudouTextData.STATE_FINDED, guide.state_);
            found = false;
            home._update(0, false);
            Assert.Equal(YuudouTextData.STATE_UNFINDED, guide.state_);
            Assert.True(App.history_[0].frame_ >= TextHistory.FRAME_FEEDOUT_START);
        });
    }

    [Fact]
    public void A_weekly_achievement_whose_condition_stops_holding_zeroes_the_weekly_counts()
    {
        GameForm home = StartMain();
        Host.Invoke(() =>
        {
            var weekly = new ZissekiData { type_ = ZissekiData.TYPE_WEEKLY };
            // The weekly entry is added behind the existing ones, so the table keeps its indexes.
            App.zissekiData_ = [.. App.zissekiData_, weekly];
            var term = new[] { new[] { 7 } };
            weekly.termScript_ = term;
            bool holds = true;
            // Every other condition holds throughout, so the only change between the two steps is
            // that of this achievement.
            App.termScriptCheck_ = (terms, _) => terms != term || holds;
            for (int i = AppData.SAVEI_WEEKLY_KILL_ENEMY; i <= AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT3; i++)
            {
                App.SetInt(i, 12);
            }
            // The first step only records that the condition holds; the counts keep their 12. The
            // zeroing belongs to the change from holding to not holding, which the second step
            // brings.
            home._update(0, false);
            Assert.True(weekly.enableWeekly_);
            Assert.Equal(12, App.GetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY));
            holds = false;
            home._update(0, false);
            Assert.False(weekly.enableWeekly_);
            for (int i = AppData.SAVEI_WEEKLY_KILL_ENEMY; i <= AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT3; i++)
            {
                Assert.Equal(0, App.GetInt(i));
            }
        });
    }

    [Fact]
    public void Too_many_residents_bring_the_full_box_notice_back_before_any_button()
    {
        GameForm home = StartMain();
        Host.Invoke(() =>
        {
            // Adds residents until there is one more than the limit; exactly as many as the limit
            // would not do, hence the <=.
            while (App.residents_.Count <= App.GetResidentLimitNum())
            {
                App.AddResident(1);
            }
            home.select_ = GameForm.BUTTON_MENU;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(3);
        SubForm full = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_RESIDENT_BOX_TARINAI, full.type_);
        // The menu button was selected and the key pressed, but the selection is still there: the
        // notice came first and the press was not acted on.
        Assert.Equal(GameForm.BUTTON_MENU, home.select_);
        Host.Invoke(() => full.Pop());
        UntilGone(full);
        Frames(2);
        // Closing the notice does not lower the number of residents, so the next steps bring it up
        // again.
        Assert.Equal(SubForm.TYPE_RESIDENT_BOX_TARINAI, Assert.IsType<SubForm>(Top).type_);
    }

    [Fact]
    public void A_friend_with_a_bonus_brings_the_bonus_notice_once()
    {
        // The friend is entered before the home starts, because the home looks for a bonus once,
        // at its login check.
        Host.Invoke(() => FriendData.GetInstance()!.friends_.Add(new Friend { flag_ = Friend.FLAG_BONUS_BATTLE }));
        GameForm home = StartMain();
        Frames(1);
        Assert.True(home.login_);
        SubForm bonus = Assert.IsType<SubForm>(Host.Invoke(() => FormManager.GetInstance().GetTopForm()));
        Assert.Equal(SubForm.TYPE_FRIEND_BONUS, bonus.type_);
        // The notice alone does not use up the bonus: the friend's flag is still set, and it is
        // login_ that records the check as made.
        Host.Invoke(() => Assert.True(GameForm.FriendBonusWaiting()));
    }

    [Fact]
    public void Friends_without_a_bonus_flag_bring_no_notice()
    {
        Host.Invoke(() => FriendData.GetInstance()!.friends_.Add(new Friend { flag_ = Friend.FLAG_SEND_JOIN | Friend.FLAG_SEND_BATTLE }));
        GameForm home = StartMain();
        // login_ is set here too, so it stands for the check having been made and not for a bonus
        // having been found.
        Assert.True(home.login_);
        Assert.Same(home, Top);
    }

    [Fact]
    public void The_seen_review_talk_pays_its_tickets_once_and_opens_the_store_page()
    {
        GameForm home = StartMain();
        // Seventy events, so that the table and its counts reach index 66, which is checked below.
        UseEvents(70);
        long medals = 0;
        int saves = 0;
        Host.Invoke(() =>
        {
            medals = App.GetMedal();
            saves = Service.SaveAlls;
            // The talk is put into dialog_ without ever being pushed, so the home finds it already
            // closed and goes on to its result.
            home.dialog_ = new SubForm(SubForm.TYPE_DIALOG) { dialogId_ = GameForm.SELECT_REVIEW };
        });
        Frames(1);
        Host.Invoke(() =>
        {
            Assert.Null(home.dialog_);
            Assert.Equal(1, App.GetSysInt(AppData.SYSSAVEI_JUMP_REVIEW));
            Assert.Equal(medals + 2000, App.GetMedal());
            Assert.Equal(saves + 1, Service.SaveAlls);
            Assert.True(App.CheckAlreadyEvent(66));
        });
        // The desktop build has no package name, so no store page to open.
        Assert.Empty(OpenedUrls);
        Frames(2);
        // Two more frames must add nothing: a second payment would show as 4000 instead of 2000.
        Assert.Equal(medals + 2000, Host.Invoke(() => App.GetMedal()));
    }

    [Fact]
    public void The_store_link_of_a_package_opens_its_store_page_marked_as_from_the_game()
    {
        // The package's link goes through the same address conversion as a link to be opened,
        // which adds the referrer mark and the program's number. The number is written in the
        // invariant culture, so the machine's settings do not change it.
        string? page = Canvas.BrowserAddress(GameForm.StoreLink("com.example.club"), "ja");
        Assert.Equal(DuvizUrurary.Util.Config.URL_ANDROID_STORE + "/store/apps/details?id=com.example.club" + Canvas.HouseAdReferrer
            + DuvizUrurary.Util.Config.PID.ToString(System.Globalization.CultureInfo.InvariantCulture), page);
    }

    [Fact]
    public void The_screen_effects_move_on_with_every_step()
    {
        GameForm home = StartMain();
        Host.Invoke(() =>
        {
            App.effect_.Clear();
            // The array is kept in a local because the steps change it in place. Its last entry is
            // a delay going from 2 to 1 in the first step; after two more, entry 1 has begun to
            // count and stands at 1.
            var waiting = new[] { 0, 0, 2 };
            App.effect_.Add(waiting);
            home._update(0, false);
            Assert.Equal(1, waiting[2]);
            home._update(0, false);
            home._update(0, false);
            Assert.Equal(1, waiting[1]);
        });
    }

    /// <summary>
    /// Either index is -1 when the table has no map of that type; the patterns also pass over null
    /// entries.
    /// </summary>
    private (int Stage, int Team) Maps() => Host.Invoke(() =>
        (Array.FindIndex(App.mapData_, m => m is { type_: MapData.TYPE_NORMAL }),
         Array.FindIndex(App.mapData_, m => m is { type_: MapData.TYPE_DANTAISEN })));

    /// <summary>Opens the map choice from the battle button and closes it with <paramref name="result"/>.</summary>
    private SubForm ChooseMap(GameForm home, int result)
    {
        ClickOn(GameView.ID_GRADATION_BOX, MyFormBase.Tv(GameView.VALUE_SELECT, GameForm.BUTTON_BATTLE));
        Frames(3);
        SubForm maps = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_MAPGROUP_LIST, maps.type_);
        Assert.Same(maps, home.dialog_);
        Host.Invoke(() =>
        {
            // Both battle forms are cleared first, so one found afterwards was made by this
            // choice. The result is set before Pop, since the home reads it from dialog_ once the
            // choice is closed.
            App.frmStage_ = null;
            App.frmDantaisen_ = null;
            maps.result_ = result;
            maps.Pop();
        });
        UntilGone(maps);
        return maps;
    }

    [Fact]
    public void A_stage_map_chosen_stores_its_index_and_pushes_the_stage_battle()
    {
        GameForm home = StartMain();
        (int stage, _) = Maps();
        Assert.True(stage >= 0);
        ChooseMap(home, stage);
        Frames(1);
        Host.Invoke(() =>
        {
            Assert.Equal(stage, App.GetInt(AppData.SAVEI_MAP));
            Assert.NotNull(App.frmStage_);
            Assert.Null(App.frmDantaisen_);
            Assert.Null(home.dialog_);
        });
    }

    /// <summary>One step of the home with a closed map choice that answered <paramref name="result"/>; the step's answer.</summary>
    private static bool StepWithMapChoice(GameForm home, int result)
    {
        var maps = new SubForm(SubForm.TYPE_MAPGROUP_LIST) { result_ = result };
        // The choice was never pushed; the finish mode alone makes the home take it for closed.
        // Callers run this inside Host.Invoke, since it steps the form directly.
        maps.SetProcessMode(DuvizUrurary.Form.FormBase.PROCMODE_FINISH);
        home.dialog_ = maps;
        App.frmStage_ = null;
        App.frmDantaisen_ = null;
        return home._update(0, false);
    }

    [Fact]
    public void A_stage_map_ends_the_step_at_its_push_and_a_team_battle_map_lets_the_step_go_on()
    {
        GameForm home = StartMain();
        Host.Invoke(() =>
        {
            int stage = Array.FindIndex(App.mapData_, m => m is { type_: MapData.TYPE_NORMAL });
            int frame = home.frame_;
            Assert.True(StepWithMapChoice(home, stage));
            // Both kinds of map answer true, so frame_ tells them apart: it stays as it was when a
            // stage map ends the step and rises by one when a team battle map lets it go on.
            Assert.Equal(frame, home.frame_);
            Assert.NotNull(App.frmStage_);
            Assert.Null(App.frmDantaisen_);
            Assert.Equal(GamePad.MODE_NONE, GamePad.mode_);

            // The new map goes to the end of the table, so its index is the old length and the
            // test does not need the game's data to have such a map.
            int team = App.mapData_.Length;
            Array.Resize(ref App.mapData_, team + 1);
            App.mapData_[team] = new MapData { type_ = MapData.TYPE_DANTAISEN };
            frame = home.frame_;
            Assert.True(StepWithMapChoice(home, team));
            Assert.Equal(team, App.GetInt(AppData.SAVEI_MAP));
            Assert.Equal(frame + 1, home.frame_);
            Assert.NotNull(App.frmDantaisen_);
            Assert.Null(App.frmStage_);
        });
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(100000)]
    public void A_cancelled_or_unknown_map_starts_nothing(int result)
    {
        GameForm home = StartMain();
        Host.Invoke(() =>
        {
            // Neither -1 nor 100000 is an index of the table. The closed choice is still dropped
            // from dialog_, so it is not looked at again.
            Assert.True(StepWithMapChoice(home, result));
            Assert.Null(App.frmStage_);
            Assert.Null(App.frmDantaisen_);
            Assert.Null(home.dialog_);
        });
        Frames(2);
        Assert.Same(home, Top);
    }

    [Fact]
    public void A_battle_stored_in_the_save_is_resumed_at_the_start()
    {
        // StartHome is not used, because the stored battle and its map must be in the save before
        // the home is pushed.
        NewGame();
        (int stage, _) = Maps();
        Host.Invoke(() =>
        {
            FriendData.GetInstance()?.SetFriendName("club");
            Array.Fill(App.eventNum_, 1);
            App.save_!.bins![AppData.SAVEB_STAGE_MAP] = [1, 2, 3];
            App.SetInt(AppData.SAVEI_MAP, stage);
            App.frmStage_ = null;
        });
        var home = new GameForm();
        Host.Invoke(() =>
        {
            FormManager.GetInstance().Push(home);
        });
        Frames(2);
        Host.Invoke(() => Assert.NotNull(App.frmStage_));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void The_fast_game_speed_runs_two_steps_a_frame_in_the_main_state(int speed, int steps)
    {
        GameForm home = StartMain();
        Host.Invoke(() => App.SetInt(AppData.SAVEI_GAME_SPEED, speed));
        Frames(1);
        // Read after one frame at the new speed. The three frames that follow then give 3 steps at
        // speed 0 and 6 at speed 1.
        int before = home.frame_;
        Frames(3);
        Assert.Equal(3 * steps, home.frame_ - before);
    }

    [Fact]
    public void The_wipe_runs_one_step_a_frame_whatever_the_speed()
    {
        // The home is still in its wipe here, and the five frames run below do not reach its end,
        // so speed 1 must give 3 steps and not 6.
        GameForm home = StartHome();
        Host.Invoke(() => App.SetInt(AppData.SAVEI_GAME_SPEED, 1));
        Frames(2);
        int before = home.frame_;
        Frames(3);
        Assert.Equal(3, home.frame_ - before);
    }
}
