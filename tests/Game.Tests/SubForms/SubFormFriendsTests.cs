/*
 * Drives the friend screens with real key presses and frames, then checks what is left on the form
 * stack, in the game's friend lists and in the save counter. A test plants friends with Friend,
 * opens a sub-form with Open, and answers it and the forms it pushes with Confirm, reaching the
 * newest one through TopSub. Friends are planted before the form that lists them is opened. The
 * friend store, the offline switch and the input hook are static state that outlives a test, so
 * the constructor sets the first two up and Dispose puts the last two back.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The steps of the friend kinds on the sub-form host over a new game of the sample tables, played offline (the
/// look-up and the online list over the stand-in are the friend server tests'): choosing a friend for a battle,
/// the friend list's pick, parting and ID button, the registration question's full-list rule, the parting offer
/// chain, the details' buttons and the bonus list.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormFriendsTests : SubFormTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the ids start at 100 again every time;
    /// the constructor's emptying of the friend store keeps them from clashing with earlier ones.
    /// </summary>
    private int nextId_ = 100;

    public SubFormFriendsTests()
    {
        // The switch goes on before the new game, so that starting the game already runs offline.
        Host.Invoke(() => ZorviBase.OfflineMode = true);
        NewGame();
        Host.Invoke(() =>
        {
            // The store is a singleton and would otherwise carry friends of an earlier test, with
            // the same ids, into this one.
            MyFriend.GetInstance().friends_.Clear();
            // The friend choice's first-visit talk has been seen.
            if (SubForm.EVENT_FRIEND_SENTAKU < App.eventNum_.Length)
            {
                App.eventNum_[SubForm.EVENT_FRIEND_SENTAKU] = 1;
            }
        });
    }

    public override void Dispose()
    {
        // Both are static: a hook left in place would keep catching input panels for later tests,
        // and the offline switch would stay on for them.
        SubForm.ShowInput = null;
        ZorviBase.OfflineMode = false;
        base.Dispose();
    }

    /// <summary>A friend known to the device with a fighter of character 0; registered ones are in play and among the friends.</summary>
    private Human Friend(bool registered = true, int flag = 0, long resting = -1) => Host.Invoke(() =>
    {
        // The id is written here and parsed back below with the invariant culture, so the rest
        // record's number matches the friend whatever the machine's locale.
        string id = (nextId_++).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var f = new Friend(id, "f" + id, 3, 0, 4, 0, "", 0, 0, 0, 0, 0) { flag_ = flag };
        // At this point the friend is known only to the device's store; GetHuman gives the fighter
        // that AddFriend then brings into the game's own lists.
        MyFriend.GetInstance().friends_.Add(f);
        Human h = f.GetHuman()!;
        if (registered)
        {
            App.AddFriend(h);
        }
        // The default of -1 leaves no rest record at all, whereas 0 would add a record with no
        // time left.
        if (resting >= 0)
        {
            App.friendRecastTime_.Add(new AppData.FriendRecastTime { friendId_ = long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), second_ = resting });
        }
        return h;
    });

    /// <summary>
    /// Sets the cursor directly instead of moving it there by keys. A select of -1 means no row,
    /// which leaves select2 to name a button outside the list; a plain call puts select2_ back to
    /// 0.
    /// </summary>
    private void Confirm(SubForm form, int select, int select2 = 0)
    {
        Host.Invoke(() =>
        {
            form.select_ = select;
            form.select2_ = select2;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        // The step, then the slide-in of whatever it opened.
        Frames(5);
    }

    /// <summary>Pushes the sub-form and runs it past its slide-in, after which its steps take input.</summary>
    private T Open<T>(T form) where T : FormBase
    {
        Push(form);
        Frames(3);
        return form;
    }

    /// <summary>
    /// IsType accepts the exact class only, so a host form or any other kind of form on top fails
    /// the test here.
    /// </summary>
    private SubForm TopSub() => Assert.IsType<SubForm>(Top);

    private static Human[] Shown(SubForm f) => [.. f.ary3_!.List.Cast<Human>()];

    [Theory]
    [InlineData(SubForm.TYPE_FRIEND_SENTAKU_LIST, false)]
    [InlineData(SubForm.TYPE_FRIEND_SENTAKU_LIST, true)]
    [InlineData(SubForm.TYPE_FRIEND_LIST, false)]
    [InlineData(SubForm.TYPE_FRIEND_LIST, true)]
    public void A_chosen_friend_comes_back_unless_it_still_rests(int kind, bool resting)
    {
        // This friend takes row 0, so that confirming row 1 below proves the pick follows the
        // cursor.
        Friend();
        Human chosen = Friend(resting: resting ? 600 : -1);
        // In its edit mode the friend list hands the pick back to its opener; with value1_ left at
        // 0 a pick opens the friend's details instead, as the parting tests rely on.
        SubForm list = Open(new SubForm(kind) { value1_ = kind == SubForm.TYPE_FRIEND_LIST ? SubForm.FRIEND_LIST_EDIT : 0 });
        if (kind == SubForm.TYPE_FRIEND_SENTAKU_LIST)
        {
            // The own friends are the second tab, shown by its touch.
            ClickOn(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1);
            Assert.Equal(1, list.page_);
        }
        Confirm(list, 1);
        if (resting)
        {
            // The text is built from the full 600 seconds, so the frames run so far must not have
            // shortened the rest.
            Assert.Equal(MyFormBase.LT(SubForm.FRIEND_RESTING, AppData.GetTimeString(600)), TopSub().text_);
            Assert.True(IsStacked(list));
            // A refused pick leaves result_ at -1, the value an opener reads as nothing chosen.
            Assert.Equal(-1, list.result_);
        }
        else
        {
            Assert.False(IsStacked(list));
            Assert.Equal((1, chosen), (list.result_, list.human_));
        }
    }

    [Fact]
    public void The_returned_online_list_adds_every_known_friend_that_the_own_friends_tab_lacks()
    {
        // One friend is in the game's list and the other only in the device's store, so each
        // belongs on exactly one of the two tabs.
        Human own = Friend();
        Human online = Friend(registered: false);
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_SENTAKU_LIST));
        // Offline the choice asks for nobody online.
        Assert.Same(list, Top);
        Assert.Equal(0, Host.Invoke(() => list.ary3_!.Size()));
        // The form is assigned but never pushed. Since it is not on the stack, the choice's next
        // step takes it for a request that has come back, merges the friends and drops the
        // reference.
        Host.Invoke(() => list.friendForm_ = new FriendForm(FriendForm.TYPE_UPDATE_RANDOM_FRIEND_LIST));
        Frames(2);
        Host.Invoke(() =>
        {
            Assert.Null(list.friendForm_);
            // Element 0 of ary1_ holds the online tab and element 1 the own friends; a friend in
            // both would show up here as an extra entry.
            Assert.Equal([online], ((Vector)list.ary1_!.ElementAt(0)!).List.Cast<Human>());
            Assert.Equal([own], ((Vector)list.ary1_!.ElementAt(1)!).List.Cast<Human>());
            Assert.Equal(1, list.numElements_);
        });
    }

    /// <summary>
    /// The agreeing answer depends on the child: the registration question uses its button index,
    /// where 0 is yes, while the details return 1 for a choice and -1 for none.
    /// </summary>
    [Theory]
    [InlineData(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, 0, true)]
    [InlineData(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, 1, false)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, 1, true)]
    [InlineData(SubForm.TYPE_FRIEND_INFO, -1, false)]
    public void The_friend_choice_closes_with_a_registered_or_chosen_friend_from_its_child(int childKind, int answer, bool closes)
    {
        Human friend = Friend(registered: false);
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_SENTAKU_LIST));
        var child = new SubForm(childKind) { human_ = friend, ary1_ = VectorOf(friend) };
        // The list finds its child through dialog_, so the link has to be there before the child
        // closes.
        Host.Invoke(() => list.dialog_ = child);
        Push(child);
        Host.Invoke(() =>
        {
            // The answer is written before the pop, because the list reads it once it sees the
            // child gone.
            child.result_ = answer;
            FormManager.GetInstance().Pop(child);
        });
        Frames(3);
        Assert.Equal(!closes, IsStacked(list));
        // Whatever code the child used, the list reports 1 with the friend. The question's 0
        // therefore turns into 1 on the way up.
        Assert.Equal(closes ? (1, friend) : (-1, null), (list.result_, list.human_));
    }

    /// <summary>
    /// Keeps the argument order, which the details use as their page order.
    /// </summary>
    private static Vector VectorOf(params Human[] humans)
    {
        var v = new Vector();
        foreach (Human h in humans)
        {
            v.AddElement(h);
        }
        return v;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Parting_from_the_friend_list_removes_the_friend_everywhere_and_refreshes_the_list(bool inSlot)
    {
        // This friend stays behind, so the refreshed list must come down to one row, not to none.
        Friend();
        Human parted = Friend();
        // The null case also clears the slot, so the final check does not depend on what the new
        // game put there.
        Host.Invoke(() => App.editResidents_[SubForm.FRIEND_SLOT] = inSlot ? parted : null);
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_LIST));
        Confirm(list, 1);
        SubForm details = TopSub();
        Assert.Equal((SubForm.TYPE_FRIEND_INFO, SubForm.FRIEND_INFO_MODE_OWAKARE, parted), (details.type_, details.value1_, details.human_));
        Confirm(details, SubForm.FRIEND_INFO_OWAKARE);
        SubForm question = TopSub();
        Assert.Equal(MyFormBase.LT(SubForm.FRIEND_PART_TEXT), question.text_);
        // Read just before the yes, so that saves made while the forms opened do not count.
        int saves = Service.SaveAlls;
        Confirm(question, 0);
        // The closing runs back one form at a time: the question, then the details, then the
        // list's refresh. These frames give the chain time to end.
        Frames(2);
        Assert.Same(list, Top);
        Host.Invoke(() =>
        {
            Assert.DoesNotContain(parted, App.friends_);
            Assert.DoesNotContain(parted, App.humans_);
            Assert.Null(App.editResidents_[SubForm.FRIEND_SLOT]);
            Assert.Equal(1, list.ary3_!.Size());
            // The cursor stood on row 1, which no longer exists after the parting, so it must
            // return to -1 and the scroll to the top.
            Assert.Equal((1, -1, 0), (list.numElements_, list.select_, list.touchScroll_));
        });
        Assert.True(Service.SaveAlls > saves);
    }

    [Fact]
    public void A_no_to_the_parting_question_keeps_the_friend_and_the_details_stay()
    {
        Human kept = Friend();
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_LIST));
        Confirm(list, 0);
        SubForm details = TopSub();
        Confirm(details, SubForm.FRIEND_INFO_OWAKARE);
        // Button 1 is the no; only the question closes, so the details are on top again.
        Confirm(TopSub(), 1);
        Assert.Same(details, Top);
        Assert.Contains(kept, Host.Invoke(() => App.friends_.ToList()));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_id_button_of_the_friend_list_opens_the_entry_only_while_the_list_has_room(int spare, bool opens)
    {
        // The limit is read from the game instead of being written here, so the test holds for
        // other sample tables. With a spare of 1 there is one place left, with 0 none.
        int limit = Host.Invoke(() => App.GetFriendLimitNum());
        for (int i = 0; i < limit - spare; i++)
        {
            Friend();
        }
        InputPanel? shown = null;
        // The hook catches the panel, so the test can tell whether the entry was asked for without
        // a real input box.
        SubForm.ShowInput = (_, panel) => shown = panel;
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_LIST));
        Confirm(list, -1, SubForm.FRIEND_ID_BUTTON);
        Assert.Equal(opens, shown is not null);
        // The button is let go whether or not the entry opens, so select2_ does not stay on it.
        Assert.Equal(0, list.select2_);
        if (!opens)
        {
            Assert.Equal(MyFormBase.LT(SubForm.FRIEND_LIST_FULL), TopSub().text_);
        }
    }

    [Fact]
    public void The_id_button_of_the_friend_choice_opens_the_entry_and_its_answer_brings_the_soft_labels_back()
    {
        InputPanel? shown = null;
        SubForm? owner = null;
        // Both arguments are kept, since the hook must also be told which form gets the answer.
        SubForm.ShowInput = (form, panel) => (owner, shown) = (form, panel);
        SubForm choice = Open(new SubForm(SubForm.TYPE_FRIEND_SENTAKU_LIST));
        Confirm(choice, -1, SubForm.FRIEND_ID_BUTTON);
        Assert.NotNull(shown);
        Assert.Same(choice, owner);
        Assert.Equal(0, choice.select2_);
        Assert.Same(choice, Top);
        // Offline the entered id is told so, and the kind's labels are back ("戻る" on the right).
        Host.Invoke(() => choice.FriendIdForBattleEntered("12345"));
        Assert.Equal(AppData.softLabels[AppData.SOFT_MODORU], Host.Invoke(() => Canvas.GetInstance().GetSoftLabelR()));
    }

    // The mode the question opened in, how many friend fighters are in play against the limit, and whether "はい" registers.
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, -1, true)]
    [InlineData(1, 0, false)]
    public void Registering_needs_room_by_the_mode_of_the_question(int mode, int overLimit, bool registers)
    {
        // The modes differ by one place. With a limit of 10, mode 0 registers at 10 friends in
        // play and refuses at 11, while mode 1 registers at 9 and refuses at 10.
        int limit = Host.Invoke(() => App.GetFriendLimitNum());
        for (int i = 0; i < limit + overLimit; i++)
        {
            Friend();
        }
        Human candidate = Friend(registered: false);
        int saves = Service.SaveAlls;
        SubForm question = Open(new SubForm(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN) { human_ = candidate, mode_ = mode });
        Confirm(question, 0);
        if (registers)
        {
            Assert.False(IsStacked(question));
            Assert.Equal(0, question.result_);
            Assert.Contains(candidate, Host.Invoke(() => App.friends_.ToList()));
            // The full type name is needed because Friend alone, in an expression, means this
            // class's helper method. The mask checks this one bit and ignores the others.
            Assert.Equal(Game.Account.Friend.FLAG_SEND_JOIN, candidate.friend_!.flag_ & Game.Account.Friend.FLAG_SEND_JOIN);
            Assert.True(Service.SaveAlls > saves);
        }
        else
        {
            Assert.Equal(MyFormBase.LT(SubForm.FRIEND_FULL_PART_TEXT), TopSub().text_);
            Assert.DoesNotContain(candidate, Host.Invoke(() => App.friends_.ToList()));
        }
    }

    [Fact]
    public void A_no_declines_and_the_arrows_move_between_the_two_buttons()
    {
        Human candidate = Friend(registered: false);
        SubForm question = Open(new SubForm(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN) { human_ = candidate });
        StepKeys(question, Canvas.KEY_RIGHT);
        Assert.Equal(1, question.select_);
        StepKeys(question, Canvas.KEY_LEFT);
        Assert.Equal(0, question.select_);
        // The result is the index of the pressed button, so a no gives 1.
        Confirm(question, 1);
        Assert.False(IsStacked(question));
        Assert.Equal(1, question.result_);
        Assert.DoesNotContain(candidate, Host.Invoke(() => App.friends_.ToList()));
    }

    [Fact]
    public void A_full_list_offers_parting_and_after_parting_the_candidate_registers()
    {
        int limit = Host.Invoke(() => App.GetFriendLimitNum());
        // All of them are registered first, and then the last is taken out of friends_ alone. It
        // stays in play, so the count is one over the limit although friends_ holds just the
        // limit, and mode 0 refuses.
        Human[] friends = [.. Enumerable.Range(0, limit + 1).Select(_ => Friend())];
        Human candidate = friends[^1];
        Host.Invoke(() => App.friends_.Remove(candidate));
        SubForm question = Open(new SubForm(SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN) { human_ = candidate });
        // This first yes only brings up the offer to part; the second yes, to that offer, opens
        // the parting list.
        Confirm(question, 0);
        Confirm(TopSub(), 0);
        SubForm parting = TopSub();
        Assert.Equal(SubForm.TYPE_FRIEND_OWAKARE_LIST, parting.type_);
        // The candidate is in play but not in friends_, so it must not be offered for parting with
        // itself.
        Assert.DoesNotContain(candidate, Shown(parting));
        Confirm(parting, 0);
        SubForm details = TopSub();
        Confirm(details, SubForm.FRIEND_INFO_OWAKARE);
        Confirm(TopSub(), 0);
        Frames(2);
        // The question waited under the whole chain without registering anyone, so it has to be
        // confirmed once more. One friend fewer in play brings the count down to the limit, which
        // mode 0 accepts.
        Assert.Same(question, Top);
        Assert.DoesNotContain(friends[0], Host.Invoke(() => App.humans_.ToList()));
        Confirm(question, 0);
        Assert.False(IsStacked(question));
        Assert.Contains(candidate, Host.Invoke(() => App.friends_.ToList()));
    }

    [Fact]
    public void The_bonus_list_registers_from_the_details_and_its_back_key_clears_what_flags_are_left()
    {
        Human unregistered = Friend(registered: false, flag: Game.Account.Friend.FLAG_BONUS_BATTLE);
        int points = Host.Invoke(() => App.GetResearchPoint());
        SubForm bonus = Open(new SubForm(SubForm.TYPE_FRIEND_BONUS));
        // The points are paid as the list opens, before any key is pressed.
        Assert.Equal(points + SubForm.FRIEND_BONUS_POINT, Host.Invoke(() => App.GetResearchPoint()));
        Confirm(bonus, 0);
        SubForm details = TopSub();
        Assert.Equal((SubForm.TYPE_FRIEND_INFO, SubForm.FRIEND_INFO_MODE_BONUS), (details.type_, details.value1_));
        Confirm(details, SubForm.FRIEND_INFO_TOUROKU);
        SubForm question = TopSub();
        Assert.Equal((SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN, 1, unregistered), (question.type_, question.mode_, question.human_));
        // The list has already let go of the details when the question appears, so closing the
        // question cannot be taken for an answer from them.
        Assert.Null(bonus.dialog_);
        Confirm(question, 0);
        Assert.Contains(unregistered, Host.Invoke(() => App.friends_.ToList()));
        // Sets a second bonus flag by hand after the registration, so that the back key has
        // something left to clear.
        Host.Invoke(() => unregistered.friend_!.flag_ |= Game.Account.Friend.FLAG_BONUS_JOIN);
        Assert.Same(bonus, Top);
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        Frames(3);
        Assert.False(IsStacked(bonus));
        // The mask looks at bits 4 and 8 only, because registering sets FLAG_SEND_JOIN, which may
        // stay.
        Assert.Equal(0, unregistered.friend_!.flag_ & 12);
        SubForm again = Push(new SubForm(SubForm.TYPE_FRIEND_BONUS));
        Assert.Equal(0, Host.Invoke(() => again.ary3_!.Size()));
        // With the flags gone, opening the list again finds no row and pays nothing more.
        Assert.Equal(points + SubForm.FRIEND_BONUS_POINT, Host.Invoke(() => App.GetResearchPoint()));
    }

    [Fact]
    public void The_details_page_through_the_list_and_choose_only_by_their_mode_button()
    {
        Human a = Friend(), b = Friend();
        // ary1_ is what the arrows page through, and value1_ decides which of the buttons answer.
        var details = new SubForm(SubForm.TYPE_FRIEND_INFO) { human_ = a, ary1_ = VectorOf(a, b), value1_ = SubForm.FRIEND_INFO_MODE_SELECT };
        Open(details);
        StepKeys(details, Canvas.KEY_RIGHT);
        Assert.Equal((1, b), (details.page_, details.human_));
        StepKeys(details, Canvas.KEY_RIGHT);
        // Paging right from the last friend wraps round to the first.
        Assert.Equal((0, a), (details.page_, details.human_));
        // The parting button belongs to another mode, so pressing it here must do nothing.
        Confirm(details, SubForm.FRIEND_INFO_OWAKARE);
        Assert.Same(details, Top);
        Confirm(details, SubForm.FRIEND_INFO_KETTEI);
        Assert.False(IsStacked(details));
        Assert.Equal(1, details.result_);
    }
}
