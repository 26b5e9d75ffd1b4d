/*
 * Drives the sub-forms between the home and a battle through the form stack, with frames running
 * between the steps. A case pushes a form, lets it settle for a few frames, sets its cursor fields
 * and presses select through Confirm, then looks at the new top form with TopSub. Answer closes a
 * child with a result, which its opener picks up in the following frames. The forms share their
 * state through App: the line-up with its friend slot, the carried items, the stocks and the saved
 * numbers. Cases that reach the friend choice call PlayOffline first, and Dispose undoes it.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;
using Game.View;
using KeyCode = Engine.Input.KeyCode;

namespace Game.Tests.SubForms;

/// <summary>
/// The steps of the kinds from the home into a battle, on the sub-form host over a new game of the sample tables:
/// the map groups and maps with their checks, the line-up kinds with their choosers and the automatic item choice,
/// the tactics and the item chooser.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SortieFlowTests : SubFormTest
{
    // Columns of "map.txt" and "stage_item.txt".
    private const int MStamina = 4, MType = 3;
    private const int IType = 2, IKouka = 8, IFlag = 19;

    /// <summary>
    /// Runs before each case, as xUnit makes a new instance for it, so line-up, items and stamina
    /// do not carry over.
    /// </summary>
    public SortieFlowTests() => NewGame();

    /// <summary>The friend choice asks the servers for the players online only when it has servers: the steps that reach it play offline.</summary>
    private void PlayOffline() => Host.Invoke(() => ZorviBase.OfflineMode = true);

    public override void Dispose()
    {
        // OfflineMode is static and would outlive the case, changing how later tests behave. xUnit
        // calls Dispose after a failed case too.
        ZorviBase.OfflineMode = false;
        base.Dispose();
    }

    /// <summary>Confirms on the sub-form after the preset, as a touch on one of its areas does.</summary>
    private void Confirm(Action? preset = null)
    {
        // The preset and the key press share one Invoke, so no frame can run between them and
        // change the cursor. The two frames after it let the form handle the key and open its
        // child.
        Host.Invoke(() =>
        {
            preset?.Invoke();
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(2);
    }

    /// <summary>Closes the top sub-form with the answer and lets its opener take it.</summary>
    private void Answer(SubForm child, int result, Human? human = null)
    {
        // The result and the human are written before the pop, because the opener reads them once
        // the child has left the stack. Without a human argument the child keeps its own.
        Host.Invoke(() =>
        {
            child.result_ = result;
            child.human_ = human ?? child.human_;
            FormManager.GetInstance().Pop(child);
        });
        Frames(3);
    }

    /// <summary>
    /// Fails at once when the top of the stack is not a sub-form, instead of later on a wrong
    /// field.
    /// </summary>
    private SubForm TopSub() => Assert.IsType<SubForm>(Top);

    /// <summary>A map list over the group of map 0, past its slide-in, with the map at the cursor and the sortie button pressed once.</summary>
    private SubForm MapList()
    {
        // value1_ is the map group and result_ starts at -1, the value that stands for no map
        // chosen.
        SubForm list = Push(new SubForm(SubForm.TYPE_MAP_LIST) { value1_ = 0, result_ = -1 });
        Frames(3);
        Host.Invoke(() =>
        {
            list.select_ = 0;
            list.select3_ = 1;
        });
        return list;
    }

    /// <summary>
    /// The first row has both a wait and no stamina, and the wait message wins, which proves the
    /// order of the checks. A waitSecond_ of 0 still counts as waiting, while -1 means none. The
    /// last two rows differ only in the filled friend slot, which skips the friend choice.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, SubForm.TYPE_DIALOG)]
    [InlineData(-1, 1, false, SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU)]
    [InlineData(-1, 99, false, SubForm.TYPE_FRIEND_SENTAKU_LIST)]
    [InlineData(-1, 99, true, SubForm.TYPE_SYUTUDOU_KAKUNIN)]
    public void The_sortie_button_checks_the_wait_then_the_stamina_then_asks_for_a_friend(int waitSecond, int stamina, bool friendChosen, int opened)
    {
        PlayOffline();
        SubForm list = MapList();
        Host.Invoke(() =>
        {
            App.mapData_[0]!.waitSecond_ = waitSecond;
            App.SetInt(AppData.SAVEI_STAMINA, stamina);
            App.editResidents_[SubForm.FRIEND_SLOT] = friendChosen ? new Human(Human.TYPE_RESIDENT, 0) : null;
        });
        Confirm();
        SubForm top = TopSub();
        Assert.Equal(opened, top.type_);
        if (opened == SubForm.TYPE_DIALOG)
        {
            Assert.Equal(StringUtil.Replace(MyFormBase.LT(SubForm.MAP_WAIT_TEXT), AppData.GetTimeString(0)), top.text_);
            // The wait message is not kept in dialog_, so the list expects no answer from it; the
            // friend choice and the confirmation are kept, as their results matter.
            Assert.Null(list.dialog_);
        }
        else if (opened != SubForm.TYPE_CONFIRM_STAMINA_KAIHUKU)
        {
            Assert.Same(top, list.dialog_);
        }
    }

    [Fact]
    public void A_team_map_never_asks_for_a_friend_and_a_row_tap_alone_only_selects()
    {
        // The map is made a team map costing no stamina, so the stamina check cannot stop the case
        // before the part under test.
        Host.Invoke(() => App.LoadData(new JarInflater(SampleData.Archive(("map.txt", SampleData.Map(0, (MType, MapData.TYPE_DANTAISEN), (MStamina, 0)))))));
        // The game from the constructor was started on the earlier tables, so a new one is started
        // on the loaded map.
        NewGame();
        SubForm list = MapList();
        // With select3_ at 0 the press stands for a tap on the row, and with 1 for the sortie
        // button.
        Host.Invoke(() => list.select3_ = 0);
        Confirm();
        Assert.Same(list, Top);
        Host.Invoke(() => list.select3_ = 1);
        Confirm();
        Assert.Equal(SubForm.TYPE_SYUTUDOU_KAKUNIN, TopSub().type_);
        Assert.Null(Host.Invoke(() => App.editResidents_[SubForm.FRIEND_SLOT]));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void The_friend_choice_leads_to_the_sortie_confirmation_whatever_it_answered(int answer)
    {
        PlayOffline();
        SubForm list = MapList();
        Host.Invoke(() => App.SetInt(AppData.SAVEI_STAMINA, 99));
        Confirm();
        SubForm friends = TopSub();
        var friend = Host.Invoke(() => new Human(Human.TYPE_RESIDENT, 0));
        // The same friend is handed over for both answers, so for -1 the list must ignore the
        // human and leave the slot empty.
        Answer(friends, answer, friend);
        SubForm sortie = TopSub();
        Assert.Equal(SubForm.TYPE_SYUTUDOU_KAKUNIN, sortie.type_);
        Assert.Same(sortie, list.dialog_);
        // The confirmation gets the map's id in value1_, not the row of the list.
        Assert.Equal(Host.Invoke(() => App.mapData_[0]!.id_), sortie.value1_);
        Assert.Equal(answer == -1 ? null : friend, Host.Invoke(() => App.editResidents_[SubForm.FRIEND_SLOT]));
    }

    [Fact]
    public void Offline_the_empty_friend_choice_shows_one_row_that_goes_on_without_a_friend()
    {
        PlayOffline();
        MapList();
        Host.Invoke(() => App.SetInt(AppData.SAVEI_STAMINA, 99));
        Confirm();
        SubForm friends = TopSub();
        Assert.Equal(SubForm.TYPE_FRIEND_SENTAKU_LIST, friends.type_);
        Frames(3);

        // The one row stands in the list area, a friend row's size, and a tap on it goes on to the line-up.
        TouchComponent row = Assert.IsType<TouchComponent>(Area(GameView.ID_LIST, GameView.VALUE_SELECT));
        // The row must really have an area of this size, since the tap below goes through the
        // touch areas and not through a key.
        Assert.Equal((SubForm.FRIEND_ROW_W, SubForm.FRIEND_ROW_H), (row.width, row.height));
        ClickOn(GameView.ID_LIST, GameView.VALUE_SELECT);
        Frames(3);

        Assert.False(IsStacked(friends));
        // Even a tapped row answers -1 here, so the list takes the same path as for a friend
        // choice that was left.
        Assert.Equal(-1, friends.result_);
        Assert.Equal(SubForm.TYPE_SYUTUDOU_KAKUNIN, TopSub().type_);
        Assert.Null(Host.Invoke(() => App.editResidents_[SubForm.FRIEND_SLOT]));
    }

    [Fact]
    public void The_map_id_travels_back_through_the_chain_and_the_stamina_is_spent_once_the_upload_has_closed()
    {
        SubForm groups = Push(new SubForm(SubForm.TYPE_MAPGROUP_LIST));
        Frames(3);
        Confirm(() => groups.select_ = 0);
        SubForm list = TopSub();
        Assert.Equal((SubForm.TYPE_MAP_LIST, 0), (list.type_, list.value1_));
        Host.Invoke(() =>
        {
            // A filled friend slot and a wait of -1 take the list straight to the confirmation, so
            // neither a server nor a friend choice is involved.
            App.editResidents_[SubForm.FRIEND_SLOT] = App.editResidents_[0];
            App.SetInt(AppData.SAVEI_STAMINA, 20);
            App.mapData_[0]!.waitSecond_ = -1;
        });
        Frames(3);
        // The fields are the map row, the difficulty and the pressed button; the next assert finds
        // the difficulty 1 in the save.
        Confirm(() => (list.select_, list.select2_, list.select3_) = (0, 1, 1));
        Assert.Equal(1, Host.Invoke(() => App.GetInt(AppData.SAVEI_NANIDO)));
        SubForm sortie = TopSub();
        Assert.Equal(SubForm.TYPE_SYUTUDOU_KAKUNIN, sortie.type_);
        Frames(3);
        // The cost is read from the table, so the later check is a difference and holds for
        // another sample map.
        int cost = Host.Invoke(() => App.mapData_[0]!.GetStamina());
        // An upload that stays open: no stamina is spent until it has closed.
        var upload = new FriendForm(FriendForm.TYPE_SYNC + 1);
        // The upload is put into friendForm_ and pushed by hand, because one opened by the form
        // could close before the case looks at the waiting state.
        Host.Invoke(() =>
        {
            sortie.friendForm_ = upload;
            FormManager.GetInstance().Push(upload);
        });
        Frames(4);
        // Four frames have passed with the upload open: the stamina is still 20 and the
        // confirmation still stacked.
        Assert.Equal(20, Host.Invoke(() => App.GetStamina()));
        Assert.True(IsStacked(sortie));
        Host.Invoke(() => FormManager.GetInstance().Pop(upload));
        Frames(6);
        Assert.Equal(20 - cost, Host.Invoke(() => App.GetStamina()));
        Assert.False(IsStacked(sortie));
        Assert.False(IsStacked(list));
        Assert.False(IsStacked(groups));
        // The three forms close one after another, each passing on the result 0 of the form above
        // it.
        Assert.Equal((0, 0, 0), (sortie.result_, list.result_, groups.result_));
        Assert.Equal(SubForm.BGM_AFTER_MAP_LIST, Host.Invoke(() => App.bgm_));
        // A completed sortie keeps the friend for the battle, unlike leaving the confirmation,
        // which empties the slot.
        Assert.NotNull(Host.Invoke(() => App.editResidents_[SubForm.FRIEND_SLOT]));
    }

    [Fact]
    public void The_sortie_button_saves_and_opens_the_upload_and_its_end_spends_the_stamina_once()
    {
        Host.Invoke(() => App.SetInt(AppData.SAVEI_STAMINA, 20));
        int cost = Host.Invoke(() => App.mapData_[0]!.GetStamina());
        // The confirmation is pushed without the map lists under it, so value1_ has to name the
        // map that the lists would have passed.
        SubForm sortie = Push(new SubForm(SubForm.TYPE_SYUTUDOU_KAKUNIN) { value1_ = 0 });
        Frames(3);
        // The counter is read before the press, because setting up the game may have saved
        // already.
        int saves = Service.SaveAlls;
        Confirm(() => sortie.select2_ = SubForm.LINEUP_SORTIE);
        Frames(4);
        // One save before the upload, one as the last sub-form closes.
        Assert.Equal(saves + 2, Service.SaveAlls);
        Assert.Equal(20 - cost, Host.Invoke(() => App.GetStamina()));
        Assert.False(IsStacked(sortie));
        Assert.Equal(0, sortie.result_);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_sortie_confirmation_empties_the_friend_slot(bool home)
    {
        // The slot is filled first, as the check for null would otherwise pass without anything
        // being cleared.
        Host.Invoke(() => App.editResidents_[SubForm.FRIEND_SLOT] = new Human(Human.TYPE_RESIDENT, 0));
        SubForm sortie = Push(new SubForm(SubForm.TYPE_SYUTUDOU_KAKUNIN));
        Frames(3);
        // The left soft key shows "ホーム", the right one "戻る".
        Host.Invoke(() => Canvas.GetInstance().KeyClick(home ? Canvas.KEY_SOFT1 : Canvas.KEY_SOFT2));
        Frames(2);
        Assert.False(IsStacked(sortie));
        Assert.Equal(-1, sortie.result_);
        Assert.Null(Host.Invoke(() => App.editResidents_[SubForm.FRIEND_SLOT]));
    }

    /// <summary>Items 0 and 1 recover MP, 2 and 3 HP, 4 both, 5 neither; each with a stock of three.</summary>
    private void RecoveryItems() => Host.Invoke(() =>
    {
        // The effect column is a comma-separated list, where 5 is MP and 4 is HP; that is how item
        // 4 with "4,5" recovers both.
        string Row(int id, string kouka) => SampleData.Item(id, (IType, StageItemData.TYPE_BATTLE_ITEM), (IKouka, kouka), (IFlag, 1 | StageItemData.FLAG_LIST));
        App.LoadData(new JarInflater(SampleData.Archive(("stage_item.txt", SampleData.Lines(
            Row(0, "5"), Row(1, "5"), Row(2, "4"), Row(3, "4"), Row(4, "4,5"), Row(5, "1"))))));
        // The new game comes after the load, so that it starts on these six items, and before the
        // stocks and the carried list are set, so that it cannot overwrite them.
        App.NewGame(0, "club");
        foreach (StageItemData? item in App.stageItemData_)
        {
            item!.stock_ = 3;
        }
        App.editStageItem_.Clear();
    });

    // Items carried before the choice, and the list after it (the later table records first).
    [Theory]
    [InlineData(new int[0], new[] { 4, 4, 4, 3 })]
    [InlineData(new[] { 0 }, new[] { 0, 4, 4, 4 })]
    [InlineData(new[] { 0, 1 }, new[] { 0, 1, 4, 4 })]
    [InlineData(new[] { 2, 3 }, new[] { 2, 3, 4, 4 })]
    [InlineData(new[] { 5, 5, 5 }, new[] { 5, 5, 5, 4, 4 })]
    [InlineData(new[] { 5, 5, 5, 5, 5 }, new[] { 5, 5, 5, 5, 5 })]
    public void The_automatic_choice_tops_up_two_MP_then_two_HP_items_within_five(int[] carried, int[] after)
    {
        RecoveryItems();
        Host.Invoke(() =>
        {
            foreach (int id in carried)
            {
                App.editStageItem_.Add(App.stageItemData_[id]!);
            }
            // Later records are tried first. With nothing carried, item 4 is taken twice for MP
            // and once for HP, which uses up its stock of three, so item 3 fills the last place.
            // With item 0 carried, one more MP item is needed and then two for HP: the item 4
            // taken for MP does not count as HP.
            SubForm.AutoSelectItems(App);
            Assert.Equal(after, App.editStageItem_.Select(i => i.id_));
            // Only pieces added by the choice lower the stock; the carried ones were put in the
            // list without touching it.
            int added4 = after.Count(i => i == 4) - carried.Count(i => i == 4);
            Assert.Equal(3 - added4, App.stageItemData_[4]!.stock_);
        });
    }

    /// <summary>
    /// In the second row the old piece leaves ring 0 and the new one goes to the end, so { 2, 3 }
    /// becomes { 3, 1 } and not { 1, 3 }. Ring 3 of the third row is empty, so nothing is removed
    /// and item 2 keeps its stock of 2.
    /// </summary>
    [Theory]
    [InlineData(SubForm.TYPE_EDIT_TEAM, 0, new[] { 2 }, new[] { 1 }, 3, 3)]
    [InlineData(SubForm.TYPE_SYUTUDOU_KAKUNIN, 0, new[] { 2, 3 }, new[] { 3, 1 }, 3, 2)]
    [InlineData(SubForm.TYPE_SYUTUDOU_KAKUNIN, 3, new[] { 2 }, new[] { 2, 1 }, 2, 3)]
    public void An_item_chosen_for_a_ring_replaces_its_piece_or_is_appended_last(int kind, int ring, int[] carried, int[] after, int stock2, int stock3)
    {
        RecoveryItems();
        Host.Invoke(() =>
        {
            foreach (int id in carried)
            {
                App.editStageItem_.Add(App.stageItemData_[id]!);
                // A carried piece has left the stock, so item 2 stands at 2 here and must return
                // to 3 when it is replaced.
                App.stageItemData_[id]!.SubStock(1);
            }
        });
        SubForm lineUp = Push(new SubForm(kind));
        Frames(3);
        Confirm(() => lineUp.select2_ = SubForm.LINEUP_ITEM_RING + ring);
        SubForm chooser = TopSub();
        Assert.Equal(SubForm.TYPE_EDIT_ITEM, chooser.type_);
        // The press is used up: the ring moves to select3_, where the line-up finds it when the
        // chooser answers, and select2_ goes back to -1.
        Assert.Equal((ring, -1), (lineUp.select3_, lineUp.select2_));
        Frames(3);
        // The chooser's row is looked up, since its order need not be that of the item table.
        Confirm(() => chooser.select_ = chooser.ary1_!.IndexOf(App.stageItemData_[1]));
        Frames(2);
        Assert.Same(lineUp, Top);
        Host.Invoke(() =>
        {
            Assert.Equal(after, App.editStageItem_.Select(i => i.id_));
            // Item 1 ends at 2 in the three rows, as one piece is taken from its three.
            Assert.Equal((stock2, stock3, 2), (App.stageItemData_[2]!.stock_, App.stageItemData_[3]!.stock_, App.stageItemData_[1]!.stock_));
        });
    }

    [Fact]
    public void The_item_chooser_refuses_an_item_that_is_not_for_battle()
    {
        RecoveryItems();
        Host.Invoke(() =>
        {
            // Both the type and the list flag are taken away, so neither of them can still pass
            // the item as one for battle.
            App.stageItemData_[0]!.type_ = 0;
            App.stageItemData_[0]!.flag_ &= ~StageItemData.FLAG_LIST;
        });
        SubForm chooser = Push(new SubForm(SubForm.TYPE_EDIT_ITEM));
        Frames(3);
        Confirm(() => chooser.select_ = chooser.ary1_!.IndexOf(App.stageItemData_[0]));
        Assert.Equal(MyFormBase.LT(SubForm.NOT_BATTLE_ITEM_TEXT), TopSub().text_);
        Assert.True(IsStacked(chooser));
    }

    // An answer that names no item, no resident or no slot is dropped: nothing is spent or placed.
    [Theory]
    [InlineData(SubForm.TYPE_EDIT_ITEM, 99, 0)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, 99, 0)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, 0, 7)]
    public void A_chooser_s_answer_that_names_nothing_is_ignored(int childKind, int answer, int slot)
    {
        RecoveryItems();
        SubForm lineUp = Push(new SubForm(SubForm.TYPE_EDIT_TEAM));
        Frames(3);
        // A copy is needed, because the line-up changes the array in place and would otherwise be
        // compared with itself.
        Human?[] before = Host.Invoke(() => App.editResidents_.ToArray());
        int[] stocks = Host.Invoke(() => App.stageItemData_.Select(i => i!.stock_).ToArray());
        var child = new SubForm(childKind);
        Host.Invoke(() =>
        {
            // The first two rows use an answer, 99, beyond the tables; the third has a valid
            // resident but slot 7, which is not one to fill.
            lineUp.select_ = slot;
            lineUp.select3_ = 0;
            // The child is not pushed, so the line-up finds it already closed with an answer. This
            // reaches results that the real choosers would not offer.
            lineUp.dialog_ = child;
            child.result_ = answer;
        });
        Frames(2);
        Assert.Null(lineUp.dialog_);
        Assert.True(IsStacked(lineUp));
        Host.Invoke(() =>
        {
            Assert.Equal(before, App.editResidents_);
            Assert.Equal(stocks, App.stageItemData_.Select(i => i!.stock_));
            Assert.Empty(App.editStageItem_);
        });
    }

    [Fact]
    public void A_fighter_slot_opens_the_fighters_without_the_other_slots_and_the_answer_fills_it()
    {
        // A second slot is filled so that the list has a fighter of another slot to leave out.
        Host.Invoke(() => App.editResidents_[1] = App.AddResident(1));
        SubForm lineUp = Push(new SubForm(SubForm.TYPE_EDIT_TEAM));
        Frames(3);
        Confirm(() => lineUp.select_ = 2);
        SubForm list = TopSub();
        Assert.Equal(SubForm.TYPE_RESIDENT_LIST, list.type_);
        Host.Invoke(() =>
        {
            Human?[] slots = App.editResidents_;
            // The fighters of the other slots go to the list in ary2_, while the one in the opened
            // slot is passed apart in human_ and stays selectable.
            Assert.Equal(slots.Where((h, i) => h is not null && i != 2).Cast<object>(), list.ary2_!.Cast<object>());
            Assert.Same(slots[2], list.human_);
        });
        Human chosen = Host.Invoke(() => App.residents_[^1]);
        // The answer is an index into App.residents_, here the last one.
        Answer(list, Host.Invoke(() => App.residents_.Count - 1));
        Assert.Same(chosen, Host.Invoke(() => App.editResidents_[2]));
    }

    [Fact]
    public void The_editor_keeps_an_empty_line_up_open_with_its_message()
    {
        // Clears the slots in place and keeps the array's length, which the editor relies on for
        // its slots.
        Host.Invoke(() => Array.Clear(App.editResidents_));
        SubForm editor = Push(new SubForm(SubForm.TYPE_EDIT_TEAM));
        Frames(3);
        // Backspace asks to leave; the editor must answer with the message and stay.
        Key(KeyCode.Backspace);
        Frames(2);
        Assert.True(IsStacked(editor));
        Assert.Equal(MyFormBase.LT(SubForm.NO_FIGHTER_TEXT), TopSub().text_);
    }

    // The aim (even cell) steps 0, 2, 1, 0 and the fighting style (odd cell) 0, 1, 2, 0, whichever arrow.
    [Theory]
    [InlineData(100, KeyCode.LeftArrow, AppData.SAVEI_SAKUSEN_NERAUTEKI0 + 1, new[] { 2, 1, 0 })]
    [InlineData(100, KeyCode.RightArrow, AppData.SAVEI_SAKUSEN_NERAUTEKI0 + 1, new[] { 2, 1, 0 })]
    [InlineData(201, KeyCode.LeftArrow, AppData.SAVEI_SAKUSEN_TATAKAIKATA0 + 2, new[] { 1, 2, 0 })]
    [InlineData(201, KeyCode.RightArrow, AppData.SAVEI_SAKUSEN_TATAKAIKATA0 + 2, new[] { 1, 2, 0 })]
    public void The_per_slot_tactic_cycles_a_slot_s_aim_and_style(int cell, KeyCode key, int save, int[] values)
    {
        // The hundreds of a cell are the slot and its last digit the column: 100 is the aim of
        // slot 1, and 201 the style of slot 2, which matches the offsets +1 and +2 of the saved
        // numbers.
        SubForm tactics = Push(new SubForm(SubForm.TYPE_SAKUSEN_LIST));
        Frames(3);
        Host.Invoke(() =>
        {
            // The cells apply to the tactic set per slot, so that tactic is saved before a key is
            // pressed.
            App.SetInt(AppData.SAVEI_SAKUSEN, SubForm.SAKUSEN_PER_SLOT);
            App.SetInt(save, 0);
            tactics.select2_ = cell;
        });
        var seen = new List<int>();
        // The expected values only set the number of presses; three bring the cell back to its
        // start at 0.
        foreach (int _ in values)
        {
            Key(key);
            Frames(1);
            seen.Add(Host.Invoke(() => App.GetInt(save)));
        }
        Assert.Equal(values, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_tactics_under_a_new_tactic_lets_the_free_fighters_choose_again(bool change)
    {
        Human enemy = Host.Invoke(() => new Human(Human.TYPE_ENEMY, 1));
        Human fighter = Host.Invoke(() =>
        {
            Human h = App.editResidents_.First(r => r is not null)!;
            App.battleHumans_.Clear();
            App.battleHumans_.Add(h);
            App.battleHumans_.Add(enemy);
            // The fighter gets both a target and a lock on the enemy, as leaving must drop the two
            // together or keep them both.
            h.SetTarget(enemy);
            h.lock_ = enemy;
            return h;
        });
        SubForm tactics = Push(new SubForm(SubForm.TYPE_SAKUSEN_LIST));
        Frames(3);
        // value1_ holds the tactic from when the form opened. Saving that number plus one makes it
        // differ on leaving, and saving it unchanged must leave the fighter's enemy alone.
        Host.Invoke(() => App.SetInt(AppData.SAVEI_SAKUSEN, change ? tactics.value1_ + 1 : tactics.value1_));
        Key(KeyCode.Backspace);
        Frames(2);
        Assert.False(IsStacked(tactics));
        Assert.Equal(change ? null : enemy, Host.Invoke(() => fighter.target_));
        Assert.Equal(change ? null : enemy, Host.Invoke(() => fighter.lock_));
    }
}
