/*
 * Plays the chest list on the running game: chests are added to the game's own list, the form is
 * pushed over them, and a cell is opened through the same key the button sends. The tests then
 * compare tickets, residents, stock, counters and saves with values read beforehand, and look at
 * which form is on top. Chests and tickets must be in place before List is called, because the
 * form keeps its own vector of chests, which can differ from the game's list afterwards.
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
/// The chest list on the sub-form host over a new game of the sample tables: opening a chest for its tickets, what
/// each chest hands out and counts, the list after an opening, the free video chest and a chest that ran out of time.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class ChestListTests : SubFormTest
{
    private const int Skill = StageItemData.TYPE_SKILL_OBOERU, Book = StageItemData.TYPE_NOURYOKU_OBOERU, Battle = StageItemData.TYPE_BATTLE_ITEM;

    public ChestListTests()
    {
        NewGame();
        Host.Invoke(() =>
        {
            // The list's first-visit talks have been seen.
            foreach (int e in new[] { SubForm.EVENT_TAKARABAKO_LIST, SubForm.EVENT_TAKARABAKO_CHARA })
            {
                // An event table shorter than the index is left alone instead of throwing in the
                // constructor.
                if (e < App.eventNum_.Length)
                {
                    App.eventNum_[e] = 1;
                }
            }
        });
    }

    /// <summary>
    /// The character table can hold null slots, so the first filled one is used; the result is -1
    /// if there is none.
    /// </summary>
    private static int CharaId() => Array.FindIndex(App.characters_, c => c is not null);

    /// <summary>A chest of the kind: a character chest of the first character, or an item chest of item 1 made of the item type.</summary>
    private Takarabako Chest(int type, int itemType = Skill) => Host.Invoke(() =>
    {
        Takarabako t;
        if (type == Takarabako.TYPE_CHARA)
        {
            t = new Takarabako(Takarabako.TYPE_CHARA, CharaId(), Takarabako.SECOND_INIT);
        }
        else
        {
            // This changes the shared item record, not the chest. Item chests made in one test
            // therefore all have the type given last.
            App.stageItemData_[1]!.type_ = itemType;
            t = new Takarabako(Takarabako.TYPE_ITEM, 1, Takarabako.SECOND_INIT);
        }
        // Appending keeps the order of creation, so the first chest a test makes is cell 0 of the
        // list.
        App.takarabako_.Add(t);
        return t;
    });

    /// <summary>Sets the ticket balance.</summary>
    private void Tickets(int tickets) => Host.Invoke(() =>
    {
        // The balance is moved by the difference, through the game's own add and subtract calls;
        // an equal balance needs neither.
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

    private SubForm List() => Push(new SubForm(SubForm.TYPE_TAKARABAKO_LIST));

    /// <summary>Chooses the cell and touches the open button, as the button's touch does.</summary>
    private void Open(SubForm list, int index)
    {
        // Both selections must be set before the key is sent: select_ names the cell and select2_
        // the button pressed in it. The two frames afterwards let the resulting form reach the
        // top.
        Host.Invoke(() =>
        {
            list.select_ = index;
            list.select2_ = SubForm.TAKARABAKO_OPEN;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(2);
    }

    /// <summary>
    /// The spare is what the player holds beyond the price: 0 is exactly enough and still opens,
    /// while -1 is one ticket short and is refused.
    /// </summary>
    [Theory]
    [InlineData(Takarabako.TYPE_CHARA, 0, true)]
    [InlineData(Takarabako.TYPE_CHARA, 1, true)]
    [InlineData(Takarabako.TYPE_CHARA, -1, false)]
    [InlineData(Takarabako.TYPE_ITEM, 0, true)]
    [InlineData(Takarabako.TYPE_ITEM, -1, false)]
    public void A_chest_opens_for_its_price_and_too_few_tickets_change_nothing(int type, int spare, bool opens)
    {
        Takarabako chest = Chest(type);
        // The price is asked of the chest itself, as it depends on the day and cannot be written
        // as a constant.
        int price = Host.Invoke(chest.GetTicket);
        Tickets(price + spare);
        SubForm list = List();
        int saves = Service.SaveAlls;
        Open(list, 0);
        // With a spare of 1 the balance goes from price + 1 to 1. A refusal leaves the full
        // amount, the chest in both lists and the save count untouched.
        Assert.Equal(opens ? spare : price + spare, Host.Invoke(App.GetMedal));
        Assert.Equal(!opens, Host.Invoke(() => App.takarabako_.Contains(chest)));
        Assert.Equal(opens ? 0 : 1, Host.Invoke(list.ary1_!.Size));
        var top = Assert.IsType<SubForm>(Top);
        Assert.Equal(opens ? (type == Takarabako.TYPE_CHARA ? SubForm.TYPE_NEW_RESIDENT : SubForm.TYPE_ITEM_GET) : SubForm.TYPE_TICKET_TARINAI, top.type_);
        Assert.True(opens ? Service.SaveAlls > saves : Service.SaveAlls == saves);
    }

    /// <summary>
    /// A battle item has no counter of its own; its -1 matches none of the three checked below, so
    /// all of them must stay 0.
    /// </summary>
    [Theory]
    [InlineData(Takarabako.TYPE_CHARA, Skill, AppData.SAVEI_OPEN_TAKARABAKO_NUM_CHARA)]
    [InlineData(Takarabako.TYPE_ITEM, Skill, AppData.SAVEI_OPEN_TAKARABAKO_NUM_SKILL)]
    [InlineData(Takarabako.TYPE_ITEM, Book, AppData.SAVEI_OPEN_TAKARABAKO_NUM_NOURYOKU)]
    [InlineData(Takarabako.TYPE_ITEM, Battle, -1)]
    public void An_opened_chest_hands_out_its_contents_and_counts_its_kind(int type, int itemType, int counter)
    {
        Takarabako chest = Chest(type, itemType);
        Tickets(1000);
        int[] counters = [AppData.SAVEI_OPEN_TAKARABAKO_NUM_CHARA, AppData.SAVEI_OPEN_TAKARABAKO_NUM_SKILL, AppData.SAVEI_OPEN_TAKARABAKO_NUM_NOURYOKU];
        // Residents and stock are read before the opening, so the checks measure the change and do
        // not depend on what a new game starts with.
        int residents = Host.Invoke(() => App.residents_.Count);
        int stock = Host.Invoke(() => App.stageItemData_[1]!.GetStock());
        SubForm list = List();
        Open(list, 0);
        foreach (int c in counters)
        {
            Assert.Equal(c == counter ? 1 : 0, Host.Invoke(() => App.GetInt(c)));
        }
        var notice = Assert.IsType<SubForm>(Top);
        if (type == Takarabako.TYPE_CHARA)
        {
            Assert.Equal(residents + 1, Host.Invoke(() => App.residents_.Count));
            Assert.Equal(SubForm.TYPE_NEW_RESIDENT, notice.type_);
            // The new resident is added at the end, and the notice must show that very object, not
            // an equal one.
            Assert.Same(Host.Invoke(() => App.residents_[^1]), notice.human_);
        }
        else
        {
            Assert.Equal(stock + 1, Host.Invoke(() => App.stageItemData_[1]!.GetStock()));
            Assert.Equal((SubForm.TYPE_ITEM_GET, 1, 1), (notice.type_, notice.value1_, notice.value2_));
        }
    }

    /// <summary>
    /// The selected index stays where it was, which now names the following chest. Opening cell 1
    /// of three moves the third chest to cell 1; opening cell 2 leaves only cells 0 and 1, so the
    /// selection becomes -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    public void After_an_opening_the_list_is_at_its_top_and_the_next_chest_is_chosen(int opened, int selected)
    {
        Takarabako[] chests = [Chest(Takarabako.TYPE_ITEM), Chest(Takarabako.TYPE_ITEM), Chest(Takarabako.TYPE_ITEM)];
        Tickets(1000);
        SubForm list = List();
        // The list is scrolled away from its top first; otherwise the zeros checked below would
        // hold without any reset.
        Host.Invoke(() => { list.touchScroll_ = -20; list.scrollValue_ = 1; });
        Open(list, opened);
        Assert.Equal((0, 0, 2, 2), Host.Invoke(() => (list.touchScroll_, list.scrollValue_, list.numElements_, list.numMaxElements_)));
        Assert.Equal(selected, list.select_);
        Assert.Equal(-1, list.select2_);
        Assert.DoesNotContain(chests[opened], Host.Invoke(() => App.takarabako_.ToArray()));
    }

    [Fact]
    public void The_video_chest_plays_nothing_charging_nothing()
    {
        Chest(Takarabako.TYPE_CHARA);
        Tickets(1000);
        SubForm list = List();
        Host.Invoke(() =>
        {
            // The video chest as the set-up puts it first once its event has run.
            list.ary1_!.InsertElementAt(new Takarabako(Takarabako.TYPE_DOUGA, 0, long.MaxValue), 0);
            // Inserting into the vector bypasses the form's set-up, so its counts are raised by
            // hand to the video chest plus the one real chest.
            list.numElements_ = list.numMaxElements_ = 2;
        });
        Assert.Equal(Takarabako.TYPE_DOUGA, Assert.IsType<Takarabako>(Host.Invoke(() => list.ary1_!.ElementAt(0))).type_);
        Open(list, 0);
        Assert.Equal(1000, Host.Invoke(App.GetMedal));
        // The video chest stays in the list, unlike an opened chest, so both entries are still
        // there.
        Assert.Equal(2, Host.Invoke(list.ary1_!.Size));
        // The desktop has no videos: at most a message tells so, no chest notice opens.
        Assert.True(IsStacked(list));
        Assert.DoesNotContain(Assert.IsType<SubForm>(Top).type_, new[] { SubForm.TYPE_NEW_RESIDENT, SubForm.TYPE_ITEM_GET, SubForm.TYPE_TICKET_TARINAI });
    }

    [Fact]
    public void A_chest_that_ran_out_while_the_list_was_open_is_dropped_unpaid()
    {
        Takarabako gone = Chest(Takarabako.TYPE_CHARA);
        Chest(Takarabako.TYPE_ITEM);
        Tickets(1000);
        int residents = Host.Invoke(() => App.residents_.Count);
        SubForm list = List();
        Host.Invoke(() =>
        {
            // With no time left, one more second makes the game drop the chest from its own list.
            // The form still holds it in cell 0, and opening that cell must remove it there
            // without a charge, a resident or a notice.
            gone.second_ = 0;
            App.AddSecond(1, false);
        });
        Assert.DoesNotContain(gone, Host.Invoke(() => App.takarabako_.ToArray()));
        Open(list, 0);
        Assert.Equal(1000, Host.Invoke(App.GetMedal));
        Assert.Equal(residents, Host.Invoke(() => App.residents_.Count));
        Assert.Equal(1, Host.Invoke(list.ary1_!.Size));
        Assert.Same(list, Top);
    }

    /// <summary>
    /// The mark must still be set while the list is open, so the check before the key shows that
    /// leaving clears it, not entering.
    /// </summary>
    [Theory]
    [InlineData(Canvas.KEY_SOFT2)]
    [InlineData(Canvas.KEY_SOFT1)]
    public void Leaving_the_list_by_back_or_home_clears_the_new_marks(int softKey)
    {
        Takarabako chest = Chest(Takarabako.TYPE_ITEM);
        SubForm list = List();
        Assert.True(chest.new_);
        Host.Invoke(() => Canvas.GetInstance().KeyClick(softKey));
        // Waits until the form has left the stack, since closing takes more than the key press
        // itself.
        UntilGone(list);
        Assert.False(chest.new_);
    }

    /// <summary>
    /// Four cells are probed for at most three chests, so the one past the end is also checked to
    /// have no area. Without a selection no open button may appear, even with chests present.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(3, -1, false)]
    [InlineData(3, 1, true)]
    public void Each_chest_has_a_cell_and_the_open_button_shows_for_the_chosen_one(int chests, int selected, bool button)
    {
        for (int i = 0; i < chests; i++)
        {
            Chest(Takarabako.TYPE_ITEM);
        }
        InstallSheets();
        SubForm list = List();
        Host.Invoke(() => list.select_ = selected);
        Frames(2);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i < chests, Area(GameView.ID_LIST, GameView.VALUE_SELECT | i) is not null);
        }
        Assert.Equal(button, Areas().Any(a => a.value == GameView.VALUE_SELECT2 + SubForm.TAKARABAKO_OPEN));
    }

    [Fact]
    public void A_chest_naming_a_record_the_tables_lack_gets_no_cell_and_the_others_keep_theirs()
    {
        Chest(Takarabako.TYPE_ITEM);
        // The unknown character sits between two good chests, so the test also covers the cell
        // after it: the form must close the gap and list two.
        Host.Invoke(() => App.takarabako_.Add(new Takarabako(Takarabako.TYPE_CHARA, 99999, Takarabako.SECOND_INIT)));
        Chest(Takarabako.TYPE_CHARA);
        SubForm list = List();
        Frames(2);
        Assert.Equal(2, Host.Invoke(() => list.ary1_!.Size()));
        Assert.All(Host.Invoke(() => Enumerable.Range(0, list.ary1_!.Size()).Select(i => (Takarabako)list.ary1_!.ElementAt(i)!).ToArray()),
            t => Assert.True(Host.Invoke(t.IsValid)));
    }
}
