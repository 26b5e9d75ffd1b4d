/*
 * Plays the training sub-forms through on the form host and checks the state they leave in the
 * game. Confirm selects a row or button and presses the select key, after which a test looks at
 * the top form, the money, the tickets or the box. Where one form waits for the answer of another,
 * some tests write the result fields and pop the form themselves. FinishedResult brings box 0 to
 * the point where its result takes an answer, and the reward and "again" tests go on from there.
 */
using DuvizUrurary.App;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The training kinds on the sub-form host over a new game of the sample tables: opening boxes for tickets, the
/// set-up form's choosers and its price, the result of a finished box with its rewards and the "again" choice.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TrainingTests : SubFormTest
{
    public TrainingTests()
    {
        NewGame();
        Host.Invoke(() =>
        {
            foreach (int e in new[] { SubForm.EVENT_SYUGYOU_LIST, SubForm.EVENT_SYUGYOU_OPEN })
            {
                // Only indices the event table has are written, so a shorter table does not throw.
                if (e < App.eventNum_.Length)
                {
                    App.eventNum_[e] = 1;
                }
            }
            // One hour makes 3600 seconds, the time the clock test has to pass.
            App.mapgroupData_[0]!.syugyouHour_ = 1;
        });
    }

    private static MapGroupData Group => App.mapgroupData_[0]!;

    /// <summary>
    /// The key goes to the canvas and not to the form, so the form given here has to be the one
    /// reading keys. Choice and key are set in one call, and the frames after it let the form act
    /// on them.
    /// </summary>
    private void Confirm(SubForm form, int select)
    {
        Host.Invoke(() =>
        {
            form.select_ = select;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(2);
    }

    /// <summary>
    /// Empties the purse first, so the tests can sit exactly on the limit of a price.
    /// </summary>
    private void SetMoney(long money) => Host.Invoke(() =>
    {
        App.SubMoney(App.GetMoney());
        App.AddMoney(money);
    });

    /// <summary>
    /// Moves the balance by the difference only, and leaves it alone when it is already right. From
    /// 50 to 800 it adds 750.
    /// </summary>
    private void Tickets(int tickets) => Host.Invoke(() =>
    {
        int now = App.GetMedal();
        if (now > tickets)
        {
            App.SubMedal(now - tickets);
        }
        else if (now < tickets)
        {
            App.AddMedal(tickets - now, MyCoin.LOGTYPE_LOGIN_BONUS);
        }
    });

    /// <summary>
    /// Gives the same object on each call, so a box's party can be compared with it directly.
    /// </summary>
    private static Human Fighter() => App.residents_[0];

    [Fact]
    public void A_new_game_has_the_first_box_open_and_the_others_at_800_tickets()
    {
        // An open box reports a cost of 0, so only the seven closed ones name a price.
        var boxes = Host.Invoke(() => App.syugyouList_.Select(b => (b.enable_, b.GetOpenCost())).ToArray());
        Assert.Equal(8, boxes.Length);
        Assert.Equal((true, 0), boxes[0]);
        Assert.All(boxes[1..], b => Assert.Equal((false, 800), b));
    }

    [Theory]
    [InlineData(800, 0, true)]
    [InlineData(800, 1, false)]
    [InlineData(799, 0, false)]
    public void A_closed_box_opens_for_its_tickets_after_a_yes(int tickets, int answer, bool opens)
    {
        Tickets(tickets);
        SubForm list = Push(new SubForm(SubForm.TYPE_SYUGYOU_LIST));
        // Row 1 is the first closed box.
        Confirm(list, 1);
        var asked = Assert.IsType<SubForm>(Top);
        // With 799 tickets the notice comes up at once and no question is asked, so there is no
        // answer to give and the test ends here.
        if (tickets < 800)
        {
            Assert.Equal(SubForm.TYPE_TICKET_TARINAI, asked.type_);
            Assert.False(Host.Invoke(() => App.syugyouList_[1].enable_));
            return;
        }
        Assert.Equal(SubForm.TYPE_DIALOG, asked.type_);
        // Answers for the player: 0 is yes and 1 is no. The result is written before the pop,
        // because the list acts on it once the dialog is gone.
        Host.Invoke(() =>
        {
            asked.result_ = answer;
            FormManager.GetInstance().Pop(asked);
        });
        Frames(3);
        Assert.Equal(opens, Host.Invoke(() => App.syugyouList_[1].enable_));
        // A yes uses up all 800 tickets, and a no keeps them.
        Assert.Equal(opens ? 0 : tickets, Host.Invoke(App.GetMedal));
    }

    [Fact]
    public void An_idle_open_box_opens_the_set_up_form_and_its_answer_starts_the_party()
    {
        SubForm list = Push(new SubForm(SubForm.TYPE_SYUGYOU_LIST));
        Confirm(list, 0);
        var form = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_SYUGYOU_CONFIRM, form.type_);
        Human h = Host.Invoke(Fighter);
        // Fills in what the set-up form would hand back: destination index, party and result 0 for
        // start. All of it has to be there before the pop, as the list starts the box from these
        // fields.
        Host.Invoke(() =>
        {
            form.value1_ = 0;
            form.ary1_ = new DuvizUrurary.Lang.Vector();
            form.ary1_.AddElement(h);
            form.result_ = 0;
            FormManager.GetInstance().Pop(form);
        });
        Frames(3);
        Syugyou box = Host.Invoke(() => App.syugyouList_[0]);
        Assert.Same(Group, box.mapgroup_);
        Assert.Equal([h], box.residents_);
    }

    [Theory]
    [InlineData(SubForm.SYUGYOU_CONFIRM_RESIDENT, -1, SubForm.TYPE_SYUGYOU_MAPGROUP_LIST)]
    [InlineData(SubForm.SYUGYOU_CONFIRM_MAPGROUP, -1, SubForm.TYPE_SYUGYOU_MAPGROUP_LIST)]
    [InlineData(SubForm.SYUGYOU_CONFIRM_RESIDENT, 0, SubForm.TYPE_SYUGYOU_RESIDENT_LIST)]
    public void The_fighters_before_a_destination_ask_for_the_destination_first(int control, int group, int opened)
    {
        SubForm form = Push(new SubForm(SubForm.TYPE_SYUGYOU_CONFIRM) { result_ = -1 });
        // With -1 even a touch on the fighters leads to the list of destinations; with 0 it leads
        // to the fighters.
        Host.Invoke(() => form.value1_ = group);
        Confirm(form, control);
        Assert.Equal(opened, Assert.IsType<SubForm>(Top).type_);
    }

    [Theory]
    [InlineData(0, true, 1000, true, 990)]
    [InlineData(-1, false, 1000, false, 1000)]
    [InlineData(0, false, 1000, false, 1000)]
    [InlineData(0, true, 9, false, 9)]
    [InlineData(0, true, 10, true, 0)]
    public void The_start_needs_a_destination_a_fighter_and_the_money_for_each(int group, bool fighter, long money, bool starts, long left)
    {
        // The price here is 10 for one fighter: 1000 leaves 990, exactly 10 leaves 0, and 9 is too
        // little.
        SetMoney(money);
        SubForm form = Push(new SubForm(SubForm.TYPE_SYUGYOU_CONFIRM) { result_ = -1 });
        Host.Invoke(() =>
        {
            form.value1_ = group;
            if (fighter)
            {
                // The party list already exists once the form has been pushed, so the fighter is
                // added to it and no new list is made.
                form.ary1_!.AddElement(Fighter());
            }
        });
        Confirm(form, SubForm.SYUGYOU_CONFIRM_START);
        Assert.Equal(starts, !IsStacked(form));
        // A refused start keeps the form open and its result at the -1 it was made with.
        Assert.Equal(starts ? 0 : -1, form.result_);
        Assert.Equal(left, Host.Invoke(App.GetMoney));
    }

    [Fact]
    public void The_list_opens_the_result_of_the_first_box_finished_by_the_clock()
    {
        Host.Invoke(() =>
        {
            App.syugyouList_[0].Setup(Group, [Fighter()]);
            // One second past the hour that the constructor set for this destination.
            App.AddSecond(3601, false);
        });
        // Makes sure the box is finished before the list is pushed, so a failure below lies with
        // the list.
        Assert.True(Host.Invoke(App.syugyouList_[0].IsFinish));
        Push(new SubForm(SubForm.TYPE_SYUGYOU_LIST));
        // No key is pressed: the list opens the result by itself.
        Frames(2);
        var result = Assert.IsType<SubForm>(Top);
        Assert.Equal((SubForm.TYPE_SYUGYOU_RESULT, 0), (result.type_, result.value1_));
    }

    /// <summary>A finished box 0 holding the rewards, its result open and turned to its details, all experience handed out.</summary>
    private SubForm FinishedResult(params (int Type, int Value)[] rewards)
    {
        Host.Invoke(() =>
        {
            Syugyou box = App.syugyouList_[0];
            // Setup comes first to start the training; the rewards are then added to the running
            // box.
            box.Setup(Group, [Fighter()]);
            foreach ((int type, int value) in rewards)
            {
                box.rewards_.Add(new Reward { type_ = type, value_ = value });
            }
            // Setting the elapsed time to the limit finishes the box without moving the game's
            // clock.
            box.second_ = Group.GetSyugyouSecondLimit();
        });
        SubForm result = Push(new SubForm(SubForm.TYPE_SYUGYOU_RESULT) { value1_ = 0 });
        Assert.Same(result, Top);
        // Past its slide-in.
        Frames(4);
        // On the summary this confirm only turns to the details; the result stays open.
        Confirm(result, SubForm.SYUGYOU_RESULT_CLOSE);
        Assert.Equal(1, result.page_);
        // Both conditions are waited for, the experience handed out and the waiting time over, so
        // that the caller's next confirm counts as an answer.
        Host.RunFramesUntil(() => App.syugyouList_[0].IsResultFinish() && result.frame_ > SubForm.SYUGYOU_RESULT_WAIT);
        return result;
    }

    [Fact]
    public void Every_reward_is_paid_chests_of_two_hours_and_stock_one_up()
    {
        // The character table can have empty places, so the first index with a record is looked
        // up.
        int chara = Host.Invoke(() => Array.FindIndex(App.characters_, c => c is not null));
        int stock = Host.Invoke(() => App.stageItemData_[1]!.GetStock());
        SubForm result = FinishedResult((Reward.TYPE_TAKARABAKO_CHARA, chara), (Reward.TYPE_TAKARABAKO_ITEM, 1),
            (Reward.TYPE_ITEM, 1), (Reward.TYPE_ITEM, 1));
        Confirm(result, SubForm.SYUGYOU_RESULT_CLOSE);
        Assert.False(IsStacked(result));
        var chests = Host.Invoke(() => App.takarabako_.Select(t => (t.type_, t.id_, t.second_)).ToArray());
        // Chests arrive in the order of the rewards, each with the full starting time.
        Assert.Equal([(Takarabako.TYPE_CHARA, chara, Takarabako.SECOND_INIT), (Takarabako.TYPE_ITEM, 1, Takarabako.SECOND_INIT)], chests);
        // Two plain item rewards raise the stock by two. The chest holding the same item adds
        // nothing yet.
        Assert.Equal(stock + 2, Host.Invoke(() => App.stageItemData_[1]!.GetStock()));
        // Closing also frees the box for another training.
        Assert.False(Host.Invoke(() => App.syugyouList_[0].IsTraining));
    }

    [Fact]
    public void A_reward_naming_a_record_the_tables_lack_is_dropped_at_set_up_and_the_others_are_paid()
    {
        int chara = Host.Invoke(() => Array.FindIndex(App.characters_, c => c is not null));
        // Three of the four name no record: 99999 lies past the tables and -3 before them.
        SubForm result = FinishedResult((Reward.TYPE_TAKARABAKO_CHARA, 99999), (Reward.TYPE_TAKARABAKO_ITEM, -3),
            (Reward.TYPE_TAKARABAKO_CHARA, chara), (Reward.TYPE_ITEM, 99999));
        // Checked before the result is answered, so the three are gone from the box itself and are
        // not merely skipped when the rewards are paid.
        Assert.Single(Host.Invoke(() => App.syugyouList_[0].rewards_.ToArray()));
        Confirm(result, SubForm.SYUGYOU_RESULT_CLOSE);
        var chests = Host.Invoke(() => App.takarabako_.Select(t => (t.type_, t.id_)).ToArray());
        Assert.Equal([(Takarabako.TYPE_CHARA, chara)], chests);
    }

    [Theory]
    [InlineData(SubForm.SYUGYOU_RESULT_AGAIN, 10, true, 0)]
    [InlineData(SubForm.SYUGYOU_RESULT_AGAIN, 9, false, 9)]
    [InlineData(SubForm.SYUGYOU_RESULT_CLOSE, 10, false, 10)]
    public void Again_pays_for_the_same_party_and_too_little_money_only_clears_the_box(int answer, long money, bool again, long left)
    {
        SubForm result = FinishedResult();
        // Set only after the box has finished, so the amount is what the party's price of 10 is
        // held against when the answer is given.
        SetMoney(money);
        Confirm(result, answer);
        // The result closes in all three cases, even when "again" cannot be paid.
        Assert.False(IsStacked(result));
        Syugyou box = Host.Invoke(() => App.syugyouList_[0]);
        // With 9 the box ends up cleared and the 9 are kept, just as if close had been chosen.
        Assert.Equal(again, box.IsTraining);
        Assert.Equal(left, Host.Invoke(App.GetMoney));
        if (again)
        {
            // The new training counts from zero instead of going on from the finished time.
            Assert.Equal(0, box.second_);
            Assert.Equal([Host.Invoke(Fighter)], box.residents_);
        }
    }

    [Fact]
    public void A_touched_destination_row_answers_its_group()
    {
        SubForm list = Push(new SubForm(SubForm.TYPE_SYUGYOU_MAPGROUP_LIST) { result_ = -1 });
        Host.Invoke(() =>
        {
            list.ary1_ = new DuvizUrurary.Lang.Vector();
            list.ary1_.AddElement(Group);
            // The list is filled by hand after the push, so both counts have to be set to match
            // its single row.
            list.numElements_ = list.numMaxElements_ = 1;
        });
        Frames(2);
        Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT | 0));
        // A touch area past the last element would let a row be chosen that has no group.
        Assert.Null(Area(GameView.ID_LIST, GameView.VALUE_SELECT | 1));
        Confirm(list, 0);
        Assert.False(IsStacked(list));
        // The answer is the group's id and not the number of the row.
        Assert.Equal(Group.id_, list.result_);
    }
}
