/*
 * Plays the recycle shop from its top menu to the finished trade. The constructor starts a new
 * game and swaps in small item and event tables, so stocks and unlock ranks are known numbers. A
 * trade runs through stacked forms: Confirm on a shop row opens a choice of goods or fighters, the
 * choice asks for confirmation, and its result makes the shop take the payment, give the entry and
 * open a notice. Tests follow that path with Confirm and read the newest form with TopSub.
 */
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The recycle shop on the sub-form host over a new game of the sample tables: which shops open, the goods choice's
/// counts and confirmation, and the trades of the three tabs with what they take and give.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormRecycleTests : SubFormTest
{
    public SubFormRecycleTests()
    {
        // xUnit builds the class anew for each test, so each starts from this state. The tables
        // are replaced after NewGame, so that the new game does not put its own in their place.
        NewGame();
        // Items 1 and 2 are skill scrolls, 3 an ability book, in stock; item 0 is neither.
        Host.Invoke(() =>
        {
            // Id, sort key and table index are the same number, which lets Item look an entry up
            // by its id. A skill or ability of -1 means the item teaches none.
            StageItemData Made(int id, int skill, int nouryoku, int stock) =>
                new() { id_ = id, sort_ = id, skill_ = skill, nouryoku_ = nouryoku, stock_ = stock, name_ = "item" + id };
            App.stageItemData_ = [Made(0, -1, -1, 4), Made(1, 0, -1, 5), Made(2, 0, -1, 5), Made(3, -1, 0, 2)];
            // The shops' unlocking events, whose first condition names ranks 10, 20, 30 and 40.
            int events = SubForm.EVENT_RECYCLE_SHOP_0 + SubForm.RECYCLE_SHOP_NUM;
            // The four shop events come last in the table. The first is number 57, so event 59
            // belongs to shop 2 and names rank (59 - 57 + 1) * 10 = 30. Earlier events get no
            // conditions.
            App.eventData_ = [.. Enumerable.Range(0, events).Select(e => new EventData
            {
                termsScript_ = e >= SubForm.EVENT_RECYCLE_SHOP_0 ? [[0, 0, (e - SubForm.EVENT_RECYCLE_SHOP_0 + 1) * 10]] : [],
            })];
            // One run count per event, all 0, so every shop starts locked.
            App.eventNum_ = new int[events];
        });
    }

    private static StageItemData Item(int id) => App.stageItemData_[id]!;

    /// <summary>
    /// Sets the cursor and presses select. In a yes or no question 0 is yes and 1 is no; in the
    /// goods choice select2 tells the decide button from a row. The frames afterwards give the form
    /// time to handle the key and to open or close what follows.
    /// </summary>
    private void Confirm(SubForm form, int select, int select2 = 0)
    {
        Host.Invoke(() =>
        {
            form.select_ = select;
            form.select2_ = select2;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Frames(5);
    }

    private T Open<T>(T form) where T : FormBase
    {
        Push(form);
        Frames(3);
        return form;
    }

    private SubForm TopSub() => Assert.IsType<SubForm>(Top);

    /// <summary>
    /// Only the run count is written; the events' scripts are not executed.
    /// </summary>
    private void RunEvents(params int[] events) => Host.Invoke(() =>
    {
        foreach (int e in events)
        {
            App.eventNum_[e] = 1;
        }
    });

    [Theory]
    [InlineData(new int[0], new bool[] { false, false, false, false })]
    [InlineData(new[] { 57 }, new[] { true, false, false, false })]
    [InlineData(new[] { 59 }, new[] { false, false, true, false })]
    [InlineData(new[] { 57, 58, 59, 60 }, new[] { true, true, true, true })]
    public void A_shop_is_open_once_its_event_has_run_and_only_an_open_one_opens(int[] events, bool[] open)
    {
        RunEvents(events);
        SubForm top = Open(new SubForm(SubForm.TYPE_RECYCLE_SHOP_TOP));
        for (int l = 0; l < SubForm.RECYCLE_SHOP_NUM; l++)
        {
            // The touch area and the key must agree: a locked shop registers no area, and
            // selecting it by key leaves the menu on top.
            Assert.Equal(open[l], Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + l) is not null);
            Confirm(top, l);
            if (open[l])
            {
                SubForm shop = TopSub();
                Assert.Equal((SubForm.TYPE_RECYCLE_SHOP, l), (shop.type_, shop.value1_));
                // An opened shop is taken off again, so that the next turn of the loop, and the
                // check below, find the menu on top.
                Host.Invoke(() => FormManager.GetInstance().Pop(shop));
                Frames(3);
            }
            Assert.Same(top, Top);
        }
        Assert.Equal([10, 20, 30, 40], Host.Invoke(() => Enumerable.Range(0, 4).Select(l => SubForm.RecycleUnlockRank(App, l)).ToArray()));
    }

    /// <summary>
    /// value2_ chooses what is paid with: 0 lists the scrolls, 1 the ability books.
    /// </summary>
    private SubForm Goods(int shop = 0, int books = 0) => Open(new SubForm(SubForm.TYPE_ITEM_RECYCLE_LIST) { value1_ = shop, value2_ = books });

    [Fact]
    public void The_counts_stop_at_the_stock_and_at_the_shops_number()
    {
        SubForm goods = Goods();
        // Item 0 teaches nothing and item 3 is a book, so neither is offered here.
        Assert.Equal([Item(1), Item(2)], Host.Invoke(() => goods.ary1_!.List.Cast<StageItemData>().ToArray()));
        Host.Invoke(() => goods.select_ = 0);
        // Seven presses against a stock of five: the last two must have no effect.
        for (int i = 0; i < 7; i++)
        {
            StepKeys(goods, Canvas.KEY_RIGHT);
        }
        Assert.Equal([5, 0], goods.list1_!);
        Host.Invoke(() => goods.select_ = 1);
        // Five presses, but 5 + 3 already makes the shop's eight, so this row stops at 3 while two
        // pieces remain in stock.
        for (int i = 0; i < 5; i++)
        {
            StepKeys(goods, Canvas.KEY_RIGHT);
        }
        // Eight in all, though the second row has more in stock.
        Assert.Equal([5, 3], goods.list1_!);
        StepKeys(goods, Canvas.KEY_LEFT);
        Assert.Equal([5, 2], goods.list1_!);
        // Four presses from 2 reach 0 after two and must not go below it.
        for (int i = 0; i < 4; i++)
        {
            StepKeys(goods, Canvas.KEY_LEFT);
        }
        Assert.Equal([5, 0], goods.list1_!);
    }

    [Fact]
    public void The_decide_button_asks_only_at_the_exact_sum_and_a_no_keeps_the_counts()
    {
        SubForm goods = Goods();
        // 5 + 2 is one short of the eight this shop asks, so the decide button opens no question.
        Host.Invoke(() => goods.list1_ = [5, 2]);
        Confirm(goods, 0, SubForm.RECYCLE_KETTEI);
        Assert.Same(goods, Top);
        Host.Invoke(() => goods.list1_ = [5, 3]);
        Confirm(goods, 0, SubForm.RECYCLE_KETTEI);
        SubForm question = TopSub();
        Assert.Equal(MyFormBase.LT(SubForm.RECYCLE_CONFIRM_TEXT), question.text_);
        Confirm(question, 1);
        Assert.Same(goods, Top);
        Assert.Equal([5, 3], goods.list1_!);
        // The cursor has left the decide button after the refusal, which is why selecting a row
        // next is not taken for another decision.
        Assert.Equal(0, goods.select2_);
        // A row touch after the "no" does not ask again.
        Confirm(goods, 1);
        Assert.Same(goods, Top);
        Confirm(goods, 1, SubForm.RECYCLE_KETTEI);
        Confirm(TopSub(), 0);
        Assert.False(IsStacked(goods));
        // The result of 1 marks a confirmed choice; the form has left the stack by then and the
        // shop goes by this value.
        Assert.Equal(1, goods.result_);
    }

    [Fact]
    public void Without_goods_the_choice_says_so_and_closes()
    {
        // Item 3 is the only book in the table, so without it the book choice is empty.
        Host.Invoke(() => Item(3).stock_ = 0);
        var goods = new SubForm(SubForm.TYPE_ITEM_RECYCLE_LIST) { value1_ = 0, value2_ = 1 };
        Push(goods);
        Frames(3);
        Assert.False(IsStacked(goods));
        Assert.Equal(MyFormBase.LT("交換できるアイテムが\nありません"), TopSub().text_);
    }

    /// <summary>A shop on its tab, its rows replaced by the one entry sold.</summary>
    private SubForm Shop(int tab, object sold)
    {
        SubForm shop = Open(new SubForm(SubForm.TYPE_RECYCLE_SHOP) { value1_ = 0 });
        Host.Invoke(() =>
        {
            // The tab decides what is paid, and the replaced row what is received. Both are set
            // once the shop is open, so that its own rows do not remain.
            shop.page_ = tab;
            var rows = new Vector();
            rows.AddElement(sold);
            shop.ary1_ = rows;
        });
        return shop;
    }

    [Fact]
    public void A_fighter_costs_exactly_eight_scrolls_across_any_mix()
    {
        Character chara = Host.Invoke(() => App.characters_.First(c => c is not null)!);
        SubForm shop = Shop(AppData.RECYCLE_KOUKAN_TERM_SKILL, chara);
        int residents = Host.Invoke(() => App.residents_.Count);
        int saves = Service.SaveAlls;
        Confirm(shop, 0);
        SubForm goods = TopSub();
        Assert.Equal((SubForm.TYPE_ITEM_RECYCLE_LIST, 0, 0), (goods.type_, goods.value1_, goods.value2_));
        // Two kinds of scroll mixed to the exact price, 3 + 5 = 8, leaving 5 - 3 = 2 and 5 - 5 = 0
        // in stock.
        Host.Invoke(() => goods.list1_ = [3, 5]);
        Confirm(goods, 0, SubForm.RECYCLE_KETTEI);
        Confirm(TopSub(), 0);
        Assert.Equal((2, 0), Host.Invoke(() => (Item(1).GetStock(), Item(2).GetStock())));
        Assert.Equal(residents + 1, Host.Invoke(() => App.residents_.Count));
        SubForm notice = TopSub();
        Assert.Equal(SubForm.TYPE_NEW_RESIDENT, notice.type_);
        Assert.Equal(chara.id_, Host.Invoke(() => App.residents_[^1].characterIndex_));
        Assert.True(Service.SaveAlls > saves);
    }

    [Fact]
    public void Giving_fighters_takes_them_out_of_the_line_up_and_gives_the_book()
    {
        SubForm shop = Shop(AppData.RECYCLE_KOUKAN_TERM_CHARA, Host.Invoke(() => Item(3)));
        Confirm(shop, 0);
        SubForm choice = TopSub();
        Assert.Equal((SubForm.TYPE_RESIDENT_RECYCLE_LIST, 0, 0), (choice.type_, choice.value1_, choice.value3_));
        Human[] given = Host.Invoke(() =>
        {
            Human a = App.AddResident(0), b = App.AddResident(0);
            App.editResidents_[1] = a;
            App.editResidents_[2] = b;
            var chosen = new Vector();
            chosen.AddElement(a);
            chosen.AddElement(b);
            // The choice is answered by hand: chosen fighters and result are filled in before Pop,
            // because the shop reads them once the choice has closed.
            choice.ary2_ = chosen;
            choice.result_ = 1;
            FormManager.GetInstance().Pop(choice);
            return new[] { a, b };
        });
        Frames(3);
        Host.Invoke(() =>
        {
            Assert.DoesNotContain(given[0], App.residents_);
            Assert.DoesNotContain(given[1], App.residents_);
            Assert.Null(App.editResidents_[1]);
            Assert.Null(App.editResidents_[2]);
            // The book's stock rises from 2 to 3, and the notice names item 3 and one piece.
            Assert.Equal(3, Item(3).GetStock());
        });
        SubForm notice = TopSub();
        Assert.Equal((SubForm.TYPE_ITEM_GET, 3, 1), (notice.type_, notice.value1_, notice.value2_));
    }

    [Fact]
    public void A_scroll_bought_with_books_arrives_and_a_cancelled_choice_trades_nothing()
    {
        SubForm shop = Shop(AppData.RECYCLE_KOUKAN_TERM_NOURYOKU, Host.Invoke(() => Item(1)));
        Confirm(shop, 0);
        SubForm goods = TopSub();
        Assert.Equal((SubForm.TYPE_ITEM_RECYCLE_LIST, 1), (goods.type_, goods.value2_));
        // Backing out closes the choice without a result, so both stocks must read as at the
        // start.
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        Frames(4);
        Assert.Same(shop, Top);
        Assert.Equal((5, 2), Host.Invoke(() => (Item(1).GetStock(), Item(3).GetStock())));

        // Shop 0 asks eight books; two are at hand.
        Host.Invoke(() => Item(3).stock_ = 8);
        Confirm(shop, 0);
        goods = TopSub();
        // There is one kind of book, hence one count. All eight are paid and one scroll is added,
        // which gives 6 and 0.
        Host.Invoke(() => goods.list1_ = [8]);
        Confirm(goods, 0, SubForm.RECYCLE_KETTEI);
        Confirm(TopSub(), 0);
        Assert.Equal((6, 0), Host.Invoke(() => (Item(1).GetStock(), Item(3).GetStock())));
        Assert.Equal(SubForm.TYPE_ITEM_GET, TopSub().type_);
    }
}
