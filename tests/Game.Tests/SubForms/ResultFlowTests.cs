/*
 * Drives the battle's result sheet, questions and pause menu as forms on a host and checks what
 * each leaves in the game state. Game loads small tables, starts a new game and gives App a
 * StageMap with fixed rewards, so it has to run before a result sheet is pushed. RunSheet then
 * steps frames until the count-up is over. The question and pause tests start from NewGame
 * instead, where Choose presses a button and Close answers a child form. The tests share App, the
 * FormManager stack and the Canvas, so each one sets up the state it relies on.
 */
using DuvizUrurary.App;
using DuvizUrurary.IO;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;
using KeyCode = Engine.Input.KeyCode;

namespace Game.Tests.SubForms;

/// <summary>
/// The steps of the kinds a battle ends and pauses with, on the sub-form host over the sample tables: the result
/// sheet's count-up with its rank-up pauses and its granting, the give-up question, the continue question and the
/// pause menu.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class ResultFlowTests : SubFormTest
{
    // Columns of "map.txt" and "mapgroup.txt".
    private const int MExp = 6, MLevel = 5;
    private const int GType = 2;

    /// <summary>
    /// The thresholds passed to Game are weighed against this: a first threshold of 1000 keeps
    /// rank-ups out of a test, while 20 or less brings one about.
    /// </summary>
    private const int MapExp = 20;

    /// <summary>A new game whose ranks need the experiences given, the map worth 20 experience, its group of the type.</summary>
    private void Game(int[] rankExps, int groupType = MapGroupData.TYPE_NORMAL)
    {
        // One line per rank, with the row index in the first two columns and the threshold in the
        // third. For example { 8, 12, 1000 } gives a second line of 1, 1, 12, 10, 20.
        string ranks = SampleData.Lines([.. rankExps.Select((e, i) => $"{i}\t{i}\t{e}\t10\t20")]);
        Host.Invoke(() =>
        {
            App.LoadData(new JarInflater(SampleData.Archive(("honbu_rank.txt", ranks),
                ("map.txt", SampleData.Map(0, (MExp, MapExp), (MLevel, 10))), ("mapgroup.txt", SampleData.Group(0, (GType, groupType))))));
            // The tables must be loaded first. Rank, experience and difficulty are zeroed after
            // the new game, so its own starting values cannot shift the expected results.
            App.NewGame(0, "club");
            App.SetInt(AppData.SAVEI_HONBU_RANK, 0);
            App.SetInt(AppData.SAVEI_EXP, 0);
            App.SetInt(AppData.SAVEI_NANIDO, 0);
            App.mapData_[0]!.UpdateExpCache(false);
            // The closing test counts on these two amounts: money must grow by 30 and research
            // points by 4.
            App.stageMap_ = new StageMap { mapData_ = App.mapData_[0]!, rewardMoney_ = 30, rewardResearchPoint_ = 4 };
        });
    }

    /// <summary>
    /// Runs the result sheet until it is ready to close, closing every notice it opens; then confirms. The kinds
    /// opened in order.
    /// </summary>
    private List<int> RunSheet(SubForm sheet, bool confirm = true)
    {
        var opened = new List<int>();
        // The limit of 400 frames ends the loop if the sheet never becomes ready, so a stuck sheet
        // fails the caller's assertions instead of hanging the run.
        for (int f = 0; f < 400 && IsStacked(sheet); f++)
        {
            Frames(1);
            bool ready = Host.Invoke(() =>
            {
                // A notice is closed only once it has left its init mode. Until then the frame
                // counts as not ready and the loop comes round again.
                if (FormManager.GetInstance().GetTopForm() is SubForm { } top && top != sheet && top.GetProcessMode() != DuvizUrurary.Form.FormBase.PROCMODE_INIT)
                {
                    // The type is noted just before the pop, so each notice enters the list once
                    // and in the order it was on top.
                    opened.Add(top.type_);
                    FormManager.GetInstance().Pop(top);
                    return false;
                }
                // Three things must hold together: the frame counter has reached the sheet's last
                // time mark, no experience is left to count (value3_), and no pause is running
                // (frame2_).
                return sheet.frame_ >= sheet.list1_![3] && sheet.value3_ <= 0 && sheet.frame2_ == 0;
            });
            if (ready)
            {
                if (!confirm)
                {
                    return opened;
                }
                Key(KeyCode.Return);
                // The key is pressed once. The loop goes on afterwards so that notices opened by
                // the confirm are closed too, and it returns if the sheet is ready again instead
                // of gone.
                confirm = false;
            }
        }
        return opened;
    }

    // The map's 20 experience over rank thresholds: how many rank-ups, and the rank and experience after.
    [Theory]
    [InlineData(new[] { 20, 1000, 1000 }, 1, 1, 0)]
    [InlineData(new[] { 8, 12, 1000 }, 2, 2, 0)]
    [InlineData(new[] { 50, 1000 }, 0, 0, 20)]
    public void Every_rank_reached_pauses_the_count_up_and_opens_its_notice_once(int[] rankExps, int rankUps, int rank, int exp)
    {
        // With thresholds 8 and 12, the map's 20 experience pays 8 for the first rank and 12 for
        // the second, leaving rank 2 with 0. With a threshold of 50 nothing is paid and all 20
        // remain as experience.
        Game(rankExps);
        // Starting from zero makes the refill visible: stamina must be at its maximum after a
        // rank-up and still 0 without one.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_STAMINA, 0));
        SubForm sheet = Push(new SubForm(SubForm.TYPE_STAGE_RESULT));
        List<int> opened = RunSheet(sheet, confirm: false);
        Assert.Equal(Enumerable.Repeat(SubForm.TYPE_HONBU_LEVEL_UP, rankUps), opened);
        Host.Invoke(() =>
        {
            // value3_ is the experience still to be counted and must have run down to 0, while
            // value4_ holds the full 20 gained.
            Assert.Equal((rank, exp, 0, MapExp), (App.GetRank(), App.GetExp(), sheet.value3_, sheet.value4_));
            Assert.Equal(rankUps > 0 ? App.GetStaminaMax() : 0, App.GetStamina());
        });
    }

    /// <summary>
    /// The rank is set to the maximum after Game has reset it to 0, so there is no higher rank for
    /// the 20 experience to reach. The count-up must still finish, or RunSheet would use up its
    /// frames and the sheet would stay stacked.
    /// </summary>
    [Fact]
    public void At_the_top_rank_the_sheet_still_closes()
    {
        Game([20, 1000]);
        Host.Invoke(() => App.SetInt(AppData.SAVEI_HONBU_RANK, App.GetMaxHonbuLevel()));
        SubForm sheet = Push(new SubForm(SubForm.TYPE_STAGE_RESULT));
        RunSheet(sheet);
        Frames(3);
        Assert.False(IsStacked(sheet));
        Assert.Equal(0, sheet.result_);
    }

    /// <summary>
    /// Three frames are too few for the count-up to end, which the positive value3_ confirms.
    /// Neither key may close the sheet, pay money or mark the map as cleared at that point.
    /// </summary>
    [Fact]
    public void A_confirm_before_the_sheet_is_ready_does_nothing()
    {
        Game([1000, 1000]);
        long money = Host.Invoke(() => App.GetMoney());
        SubForm sheet = Push(new SubForm(SubForm.TYPE_STAGE_RESULT));
        Frames(3);
        Key(KeyCode.Return);
        Key(KeyCode.Backspace);
        Assert.True(IsStacked(sheet));
        Assert.True(Host.Invoke(() => sheet.value3_) > 0);
        Assert.Equal(money, Host.Invoke(() => App.GetMoney()));
        Assert.False(Host.Invoke(() => App.mapData_[0]!.state_ == MapData.STATE_CLEAR));
    }

    /// <summary>
    /// Each row plays one difficulty and expects only that difficulty's clear flag. The special
    /// group also sets the map's waiting time and raises the special stage count to 1, while a
    /// normal group leaves both alone.
    /// </summary>
    [Theory]
    [InlineData(MapGroupData.TYPE_NORMAL, 0, -1, 0)]
    [InlineData(MapGroupData.TYPE_NORMAL, 2, -1, 0)]
    [InlineData(MapGroupData.TYPE_SPECIAL, 1, SubForm.SPECIAL_MAP_WAIT_SECOND, 1)]
    public void Closing_the_sheet_clears_the_map_at_its_difficulty_and_pays_the_rewards(int groupType, int nanido, int waitSecond, int specials)
    {
        Game([1000, 1000], groupType);
        long money = 0;
        int points = 0;
        Host.Invoke(() =>
        {
            App.SetInt(AppData.SAVEI_NANIDO, nanido);
            // Set to -1 beforehand so that the special group's waiting time shows up as a change.
            App.mapData_[0]!.waitSecond_ = -1;
            money = App.GetMoney();
            points = App.GetResearchPoint();
        });
        SubForm sheet = Push(new SubForm(SubForm.TYPE_STAGE_RESULT));
        RunSheet(sheet);
        Frames(3);
        Assert.False(IsStacked(sheet));
        Host.Invoke(() =>
        {
            MapData map = App.mapData_[0]!;
            Assert.Equal(MapData.STATE_CLEAR, map.state_);
            Assert.Equal((nanido == 0, nanido == 1, nanido == 2), (map.clear_, map.clearHard_, map.clearVeryHard_));
            Assert.Equal(waitSecond, map.waitSecond_);
            Assert.Equal(specials, App.GetInt(AppData.SAVEI_ZISSEKI_STAGE_SPECIAL));
            Assert.Equal((money + 30, points + 4), (App.GetMoney(), App.GetResearchPoint()));
        });
        Assert.Equal(0, sheet.result_);
    }

    [Fact]
    public void Won_fighters_chests_and_items_are_granted_and_the_rare_ones_told_in_order()
    {
        Game([1000, 1000]);
        int residents = 0, chests = 0, stock = 0;
        Host.Invoke(() =>
        {
            // The flag on character 1 and the skill of 0 on item 1 make these two the rare ones,
            // which get a notice. Character 0 is also won but is expected to join without one.
            App.characters_[1]!.flag_ |= Character.FLAG_TAKARABAKO;
            App.stageItemData_[1]!.skill_ = 0;
            residents = App.residents_.Count;
            chests = App.takarabako_.Count;
            stock = App.stageItemData_[1]!.stock_;
            // The item comes before the character here, yet the resident notice is expected first,
            // so the order of notices does not follow the order of rewards.
            foreach ((int type, int value) in new[] { (Reward.TYPE_ITEM, 1), (Reward.TYPE_TAKARABAKO_CHARA, 0), (Reward.TYPE_CHARA, 1), (Reward.TYPE_TAKARABAKO_ITEM, 0), (Reward.TYPE_CHARA, 0) })
            {
                App.stageMap_!.rewards_.Add(new Reward(type, 0, 0, 0, 0, value) { state_ = Reward.STATE_GETTED });
            }
            // Giving made_ a list lets the test look up the forms created from here on, including
            // those no longer on top.
            SubForm.made_ = [];
        });
        SubForm sheet = Push(new SubForm(SubForm.TYPE_STAGE_RESULT));
        // Run without the confirm, because RunSheet would pop the notices that must still be
        // stacked at the end. The key is pressed by hand instead.
        RunSheet(sheet, confirm: false);
        Key(KeyCode.Return);
        Frames(2);
        Assert.False(IsStacked(sheet));
        Host.Invoke(() =>
        {
            SubForm[] notices = [.. SubForm.made_!.Where(f => f.type_ is SubForm.TYPE_NEW_RESIDENT or SubForm.TYPE_ITEM_GET)];
            Assert.Equal([SubForm.TYPE_NEW_RESIDENT, SubForm.TYPE_ITEM_GET], notices.Select(n => n.type_));
            Assert.Equal((1, 1), (notices[0].value2_, notices[1].value2_));
            Assert.Equal(App.stageItemData_[1]!.id_, notices[1].value1_);
            Assert.Equal(residents + 2, App.residents_.Count);
            Human rare = notices[0].human_!;
            Assert.Equal(1, rare.GetCharacter()!.id_);
            // The level of a won character lies between 1 and two thirds of its maximum, rounded
            // down and never below 1. A maximum of 50 would allow up to 33.
            Assert.InRange(rare.GetLevel(), 1, Math.Max(1, 2 * App.characters_[1]!.levelMax_ / 3));
            Assert.Equal(chests + 2, App.takarabako_.Count);
            Assert.Equal(stock + 1, App.stageItemData_[1]!.stock_);
            Assert.True(IsStacked(notices[1]) && IsStacked(notices[0]));
        });
    }

    [Fact]
    public void A_borrowed_friend_not_registered_is_asked_about_and_its_answer_closes_the_sheet()
    {
        Game([1000, 1000]);
        Human friend = Host.Invoke(() =>
        {
            // A resident carrying a Friend in the friend slot is what makes the sheet ask its
            // question before it closes.
            var h = new Human(Human.TYPE_RESIDENT, 0) { friend_ = new Friend() };
            App.editResidents_[SubForm.FRIEND_SLOT] = h;
            return h;
        });
        SubForm sheet = Push(new SubForm(SubForm.TYPE_STAGE_RESULT));
        RunSheet(sheet, confirm: false);
        Key(KeyCode.Return);
        Frames(1);
        SubForm question = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, question.type_);
        Assert.Same(friend, question.human_);
        Assert.Same(question, sheet.dialog_);
        // The flag is already set while the question is open, so it does not depend on the answer.
        Assert.NotEqual(0, Host.Invoke(() => friend.friend_!.flag_ & Friend.FLAG_SEND_BATTLE));
        Host.Invoke(() =>
        {
            // The answer goes in before the pop, so the sheet finds it once the question is gone.
            // Its own result_ then becomes 1, where a closing without a question gives 0.
            question.result_ = 1;
            FormManager.GetInstance().Pop(question);
        });
        Frames(3);
        Assert.False(IsStacked(sheet));
        Assert.Equal(1, sheet.result_);
    }

    /// <summary>
    /// Sets the highlighted button directly instead of moving to it, then sends one select click
    /// and runs two frames for the form to act on it.
    /// </summary>
    private void Choose(SubForm form, int button)
    {
        Host.Invoke(() =>
        {
            form.select_ = button;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(2);
    }

    /// <summary>
    /// Stands in for the player's answer: result_ is written before the pop, and three frames let
    /// the parent form read it and react.
    /// </summary>
    private void Close(SubForm child, int result)
    {
        Host.Invoke(() =>
        {
            child.result_ = result;
            FormManager.GetInstance().Pop(child);
        });
        Frames(3);
    }

    /// <summary>
    /// With two buttons either arrow lands on the other one. From button 0, right goes to 1 and
    /// left wraps round to 1, so both rows expect the same answer.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.LeftArrow, 1)]
    public void The_give_up_question_moves_round_its_two_buttons_and_answers_the_highlighted_one(KeyCode key, int answer)
    {
        NewGame();
        SubForm cancel = Push(new SubForm(SubForm.TYPE_CANCEL));
        Frames(3);
        Key(key);
        Assert.Equal(answer, cancel.select_);
        Key(KeyCode.Return);
        Frames(2);
        Assert.False(IsStacked(cancel));
        Assert.Equal(answer, cancel.result_);
    }

    /// <summary>
    /// Button 1 opens the give-up question. Its answer 0 confirms giving up and closes this form
    /// with result 1, while answer 1 returns to it. In both cases dialog_ must be cleared.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_continue_question_closes_only_on_a_confirmed_give_up(int giveUpAnswer, bool stays)
    {
        NewGame();
        SubForm question = Push(new SubForm(SubForm.TYPE_CONFIRM_CONTINUE));
        Frames(3);
        Choose(question, 1);
        SubForm cancel = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_CANCEL, cancel.type_);
        Close(cancel, giveUpAnswer);
        Assert.Equal(stays, IsStacked(question));
        Assert.Null(question.dialog_);
        if (!stays)
        {
            Assert.Equal(1, question.result_);
        }
    }

    [Fact]
    public void Too_few_tickets_open_the_shortage_screen_and_the_question_is_asked_again()
    {
        NewGame();
        // Taking away exactly what is held leaves no medals, so choosing to continue cannot be
        // paid for.
        Host.Invoke(() => App.SubMedal(App.GetMedal()));
        SubForm question = Push(new SubForm(SubForm.TYPE_CONFIRM_CONTINUE));
        Frames(3);
        Choose(question, 0);
        SubForm shortage = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_TICKET_TARINAI, shortage.type_);
        Close(shortage, -1);
        Assert.True(IsStacked(question));
        // Still -1, meaning unanswered, and the continue count stays 0 because nothing was bought.
        Assert.Equal(-1, question.result_);
        Assert.Equal(0, Host.Invoke(() => App.GetInt(AppData.SAVEI_CONTINUE_NUM)));
    }

    /// <summary>The pause menu with its four entries, past its opening.</summary>
    private SubForm PauseMenu()
    {
        NewGame();
        SubForm menu = Push(new SubForm(SubForm.TYPE_MENU_TYUUDAN));
        Host.Invoke(() =>
        {
            // The list is dropped and rebuilt so that the row numbers in the tests are fixed: 0
            // gives up, 1 opens the settings, 2 the manual and 3 resumes.
            menu.menus_ = null;
            foreach (int m in new[] { SubForm.MENU_BATTLE_00, SubForm.MENU_MENU_02, SubForm.MENU_MENU_03, SubForm.MENU_BATTLE_01 })
            {
                menu.AddMenu(m, 0);
            }
        });
        Frames(3);
        return menu;
    }

    /// <summary>
    /// Unlike the continue question, the menu closes on both answers and takes over the child's
    /// result: 1 to resume, 0 to give up.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    public void Giving_up_from_the_pause_menu_asks_and_either_answer_closes_the_menu(int row, int answer, bool resumes)
    {
        SubForm menu = PauseMenu();
        Choose(menu, row);
        Assert.Equal(SubForm.MENU_BATTLE_00, menu.selectMenu_);
        // The chosen entry waits in selectMenu_ for the delay, so the question appears only after
        // these frames.
        Frames(SubForm.MENU_ACT_DELAY + 1);
        SubForm cancel = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_CANCEL, cancel.type_);
        Assert.Same(cancel, menu.dialog_);
        Close(cancel, answer);
        Assert.False(IsStacked(menu));
        Assert.Equal(resumes ? 1 : 0, menu.result_);
    }

    [Theory]
    [InlineData(1, SubForm.TYPE_CONFIG)]
    [InlineData(2, SubForm.TYPE_MANUAL)]
    public void A_pause_menu_entry_acts_ten_frames_after_it_was_chosen(int row, int kind)
    {
        SubForm menu = PauseMenu();
        Choose(menu, row);
        // Choose has already run two frames, so this check falls two frames short of the delay and
        // the menu must still be on top. The five frames that follow carry it past the delay.
        Frames(SubForm.MENU_ACT_DELAY - 4);
        Assert.Same(menu, Top);
        Frames(5);
        Assert.Equal(kind, Assert.IsType<SubForm>(Top).type_);
        // The choice is reset once it has acted, and the menu stays stacked under the opened
        // screen.
        Assert.Equal(-1, menu.selectMenu_);
        Assert.True(IsStacked(menu));
    }

    /// <summary>
    /// Resuming opens no child form, so result_ keeps its -1. That differs from the 1 given when
    /// the give-up question is declined.
    /// </summary>
    [Fact]
    public void Resume_closes_the_pause_menu_with_no_answer()
    {
        SubForm menu = PauseMenu();
        Choose(menu, 3);
        Frames(SubForm.MENU_ACT_DELAY + 1);
        Assert.False(IsStacked(menu));
        Assert.Equal(-1, menu.result_);
    }
}
