/*
 * Covers three parts of the item forms: buying in the shop, using or learning from items in the
 * list, and the reports and notices that follow. Shop and Report prepare a new game with a form
 * already open, and Buy, StepKeys or Frames then drive it. Rules without a screen, such as
 * LearnRefusal, ResetSkills and Grant, are called directly on App. The timeline tests set frame_
 * one below the frame they want, because a step counts it up before keys and painting are handled.
 */
using DuvizUrurary.App;
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>The item shop's purchases, the item list's learning and resets, and the learned reports' timeline.</summary>
[Collection(GameGlobals.Name)]
public sealed class SubFormShopTests : SubFormTest
{
    /// <summary>
    /// Each piece starts with its new mark set and no stock, so a cleared mark or a stock of 1 can
    /// only come from the shop.
    /// </summary>
    private static StageItemData Goods(int id, int purchase, int price, int type = StageItemData.TYPE_BATTLE_ITEM) => new()
    {
        id_ = id,
        purchaseType_ = purchase,
        price_ = price,
        type_ = type,
        purchaseNew_ = true,
    };

    /// <summary>The shop over a new game with the given balances and the goods as its two tabs, the money tab shown.</summary>
    private SubForm Shop(long money, int tickets, StageItemData[] moneyTab, StageItemData[] ticketTab)
    {
        NewGame();
        Host.Invoke(() =>
        {
            // Taking away the whole balance first makes the given amounts exact, whatever a new
            // game starts with.
            App.SubMoney(App.GetMoney());
            App.AddMoney(money);
            App.SubMedal(App.GetMedal());
            App.AddMedal(tickets, 0);
        });
        SubForm shop = Push(new SubForm(SubForm.TYPE_ITEM_SHOP));
        Frames(3);
        // The tabs are swapped only after the shop has run its first frames, so that its opening
        // does not put its own goods back.
        Host.Invoke(() =>
        {
            var tabs = new Vector();
            tabs.AddElement(Of(moneyTab));
            tabs.AddElement(Of(ticketTab));
            shop.ary2_ = tabs;
            // The shown list is the same object as the tab's entry, the link a tab change keeps
            // too.
            shop.ary1_ = (Vector)tabs.ElementAt(0)!;
            shop.numElements_ = shop.numMaxElements_ = moneyTab.Length;
        });
        return shop;
    }

    private static Vector Of(IEnumerable<StageItemData> items)
    {
        var v = new Vector();
        foreach (StageItemData i in items)
        {
            v.AddElement(i);
        }
        return v;
    }

    /// <summary>
    /// Shows the tab and puts the cursor on the row by writing the fields, then runs one select
    /// key. While the popup is up that same key closes it instead, so a second call in a row buys
    /// nothing.
    /// </summary>
    private void Buy(SubForm shop, int row, int tab = 0)
    {
        Host.Invoke(() =>
        {
            shop.page_ = tab;
            shop.ary1_ = (Vector)shop.ary2_!.ElementAt(tab)!;
            shop.select_ = row;
        });
        StepKeys(shop, Canvas.KEY_SELECT);
    }

    /// <summary>
    /// A price equal to the balance is paid, one above it is refused, and a negative price is
    /// refused as well. The other currency never helps: 500 tickets do not cover a missing coin,
    /// nor 1000 money a missing ticket.
    /// </summary>
    [Theory]
    // purchase type, price, money, tickets, bought, the kind on top afterwards (the shop itself: the popup)
    [InlineData(StageItemData.PURCHASETYPE_MONEY, 100, 100, 0, true, SubForm.TYPE_ITEM_SHOP)]
    [InlineData(StageItemData.PURCHASETYPE_MONEY, 101, 100, 500, false, SubForm.TYPE_DIALOG)]
    [InlineData(StageItemData.PURCHASETYPE_MONEY, -1, 100, 0, false, SubForm.TYPE_DIALOG)]
    [InlineData(StageItemData.PURCHASETYPE_TICKET, 10, 0, 10, true, SubForm.TYPE_ITEM_SHOP)]
    [InlineData(StageItemData.PURCHASETYPE_TICKET, 11, 1000, 10, false, SubForm.TYPE_TICKET_TARINAI)]
    public void A_purchase_pays_and_stocks_one_piece_or_refuses_what_the_balance_cannot_pay(
        int purchase, int price, long money, int tickets, bool bought, int top)
    {
        StageItemData item = Goods(900, purchase, price);
        // The purchase type doubles as the tab index here: 0 puts the item on the money tab, 1 on
        // the ticket tab.
        SubForm shop = purchase == 0 ? Shop(money, tickets, [item], []) : Shop(money, tickets, [], [item]);
        // Read after the shop is set up, so that saves made by the new game are not counted as the
        // purchase's.
        int saves = Service.SaveAlls;
        Buy(shop, 0, purchase);
        long paid = bought ? price : 0;
        Assert.Equal(top, Assert.IsType<SubForm>(Top).type_);
        // Stock, purchase count and popup flag change together or not at all.
        Assert.Equal((bought ? 1 : 0, bought ? 1 : 0, bought ? 1 : 0), (item.stock_, item.buyNum_, shop.value2_));
        Assert.Equal(purchase == 0 ? money - paid : money, Host.Invoke(() => App.GetMoney()));
        Assert.Equal(purchase == 1 ? tickets - paid : tickets, Host.Invoke(() => App.GetMedal()));
        // A purchase saves exactly once and a refusal not at all.
        Assert.Equal(saves + (bought ? 1 : 0), Service.SaveAlls);
    }

    [Theory]
    // the service started, the count of the ticket purchase's usage counter
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_ticket_purchase_is_counted_by_its_items_id_once_the_service_has_started(bool started, long count)
    {
        StageItemData item = Goods(901, StageItemData.PURCHASETYPE_TICKET, 10);
        SubForm shop = Shop(0, 10, [], [item]);
        if (started)
        {
            // Marked as started just before the purchase, so the opening of the shop adds nothing
            // to the count.
            Service.MarkStarted();
        }
        Buy(shop, 0, 1);
        // The sum gives 0 when no counter has the name, so the case without a started service
        // needs no separate check.
        long counted = Host.Invoke(() => Service.GetAccessCounts(Game.Account.ZorviService.ACCESSCOUNT_COMMON)
            .Where(c => c.Name == SubForm.TICKET_ITEM_COUNTER + "901").Sum(c => c.Value));
        Assert.Equal(count, counted);
    }

    [Fact]
    public void The_select_while_the_popup_shows_closes_it_and_buys_nothing_more()
    {
        StageItemData item = Goods(900, 0, 10);
        SubForm shop = Shop(100, 0, [item], []);
        Buy(shop, 0);
        // The popup of the first purchase is still up, so this select only takes it down: stock
        // stays 1 and money 100 - 10 = 90. The third call finds the shop browsing again and buys
        // the second piece.
        Buy(shop, 0);
        Assert.Equal((1, 0, 90L), (item.stock_, shop.value2_, Host.Invoke(() => App.GetMoney())));
        Buy(shop, 0);
        Assert.Equal(2, item.stock_);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(-5, 0)]
    [InlineData(4, 1)]
    public void A_drag_of_more_than_four_units_buys_nothing(int drag, int stock)
    {
        StageItemData item = Goods(900, 0, 10);
        SubForm shop = Shop(100, 0, [item], []);
        Host.Invoke(() =>
        {
            // value4_ holds the offset that the movement is measured from. With 0 there, an offset
            // of 5 or -5 counts as a drag and blocks the purchase, while 4 still counts as a tap.
            shop.value4_ = 0;
            shop.touchScroll_ = drag;
        });
        Buy(shop, 0);
        Assert.Equal(stock, item.stock_);
        // The remembered offset is brought up to date in every case, bought or not, so the next
        // select measures from the new position.
        Assert.Equal(drag, shop.value4_);
    }

    [Fact]
    public void A_full_stock_stays_at_999_and_the_piece_is_still_paid()
    {
        StageItemData item = Goods(900, 0, 10);
        // At the cap the purchase still goes through: the count does not pass 999, yet the price
        // of 10 is taken.
        item.stock_ = StageItemData.STOCK_MAX;
        SubForm shop = Shop(100, 0, [item], []);
        Buy(shop, 0);
        Assert.Equal((StageItemData.STOCK_MAX, 90L), (item.stock_, Host.Invoke(() => App.GetMoney())));
    }

    [Fact]
    public void Leaving_the_shop_clears_the_new_marks_of_both_tabs()
    {
        StageItemData a = Goods(900, 0, 10), b = Goods(901, 1, 10);
        SubForm shop = Shop(100, 0, [a], [b]);
        // With no row selected the key acts on the shop itself.
        Host.Invoke(() => shop.select_ = -1);
        StepKeys(shop, Canvas.KEY_SOFT2);
        // The ticket tab was never shown, but its mark goes too. Both are gone right after the
        // key's step, before the shop has left the stack.
        Assert.Equal((false, false), (a.purchaseNew_, b.purchaseNew_));
        UntilGone(shop);
    }

    /// <summary>
    /// Levels 4 and 5 sit on either side of the change: up to 4 the clerk hints at raising the
    /// shop's level, from 5 on he only greets.
    /// </summary>
    [Theory]
    [InlineData(1, "学園の売店のレベルをあげると\n品ぞろえが増えるよ")]
    [InlineData(4, "学園の売店のレベルをあげると\n品ぞろえが増えるよ")]
    [InlineData(5, "いらっしゃいませ")]
    [InlineData(9, "いらっしゃいませ")]
    public void The_clerk_greets_from_shop_level_5(int level, string text) => Assert.Equal(text, SubForm.ShopClerkText(level));

    [Fact]
    public void A_purchase_shows_the_popup_box_and_registers_the_rows_and_tabs_only_while_browsing()
    {
        StageItemData item = Goods(900, 0, 10);
        SubForm shop = Shop(100, 0, [item], []);
        Frames(1);
        // The second tab's area stands for the browsing state: it is registered on each painted
        // frame without a popup and missing from a frame with one.
        Assert.NotNull(Area(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1));
        // This colour occurs only in the popup's box, so looking for it tells whether the box was
        // painted.
        Assert.False(HasColour(PaintFrame(), 0x6B9FBD));
        Buy(shop, 0);
        Assert.Equal(1, shop.value2_);
        // Past its fade-in the popup stands opaque.
        Host.Invoke(() => shop.frame_ = 20);
        Assert.True(HasColour(PaintFrame(), 0x6B9FBD));
        Assert.Null(Area(GameView.ID_GRADATION_PAGE, GameView.VALUE_PAGE + 1));
    }

    // ---- item list ----

    /// <summary>A fighter of the first character, of the given body type and element.</summary>
    private static Human Fighter(int type, int element)
    {
        // The type and element are written to the character table itself, because a fighter only
        // refers to its character by index. Two fighters made this way share one character, and
        // the later call wins.
        Character chara = App.characters_.First(c => c is not null)!;
        chara.type_ = type;
        chara.element_ = element;
        return new Human { characterIndex_ = Array.IndexOf(App.characters_, chara) };
    }

    /// <summary>
    /// A null answer means the fighter may learn. An element of -1 suits anyone. The body types are
    /// a bit set: 0b10 has bit 1 set and admits type 1, 0b01 admits only type 0. The last row
    /// breaks all three conditions and must report the known skill.
    /// </summary>
    [Theory]
    // the scroll's element, the fighter's element, the body types the move allows, the fighter's type, knows it, refusal
    [InlineData(-1, 3, 0b10, 1, false, null)]
    [InlineData(2, 2, 0b10, 1, false, null)]
    [InlineData(2, 3, 0b10, 1, false, "属性が違うので\n覚えることができません。")]
    [InlineData(-1, 3, 0b01, 1, false, "選択したファイターは\n覚えることができません。")]
    [InlineData(2, 3, 0b01, 1, true, "すでに覚えています。")]
    public void A_skill_scroll_is_refused_in_order_known_then_body_type_then_element(
        int itemElement, int fighterElement, int allowed, int bodyType, bool knows, string? refusal)
    {
        string? answer = Host.Invoke(() =>
        {
            // The index of the first filled row serves as the move's id, so the scroll, the table
            // and the known skill all point to one move.
            int move = Array.FindIndex(App.attackMotionData_, m => m is not null);
            App.attackMotionData_[move]!.charaTypeFlag_ = allowed;
            Human fighter = Fighter(bodyType, fighterElement);
            if (knows)
            {
                fighter.skill_.Add(new Skill(App.attackMotionData_[move]!));
            }
            var scroll = new StageItemData { type_ = StageItemData.TYPE_SKILL_OBOERU, skill_ = move, element_ = itemElement };
            return SubForm.LearnRefusal(App, scroll, fighter);
        });
        Assert.Equal(refusal, answer);
    }

    [Fact]
    public void A_skill_reset_returns_every_skill_but_the_first_to_its_scroll_and_one_skill_reports_0()
    {
        (int one, int three, int stock, int count, int index) = Host.Invoke(() =>
        {
            StageItemData scroll = App.stageItemData_.First(s => s is not null)!;
            // Only skill 7002 is given a scroll here. The fighter with three skills loses 7001 and
            // 7002, which counts as 2, but just one piece comes back into stock.
            scroll.skill_ = 7002;
            scroll.stock_ = 0;
            var single = new Human();
            single.skill_.Add(new Skill { attackId_ = 7000 });
            // The chosen skill is the last one. After the reset a single skill is left, so the
            // index has to return to 0 to stay inside the list.
            var triple = new Human { skillIndex_ = 2 };
            foreach (int m in new[] { 7000, 7001, 7002 })
            {
                triple.skill_.Add(new Skill { attackId_ = m });
            }
            return (SubForm.ResetSkills(App, single), SubForm.ResetSkills(App, triple), scroll.stock_, triple.skill_.Count, triple.skillIndex_);
        });
        Assert.Equal((0, 2, 1, 1, 0), (one, three, stock, count, index));
    }

    [Fact]
    public void An_ability_reset_keeps_the_personalitys_abilities_and_returns_the_others()
    {
        (int removed, int[] kept, int stock) = Host.Invoke(() =>
        {
            Human fighter = Fighter(0, 0);
            // The second number of the row is the ability's id, so 7101 belongs to the personality
            // and stays. 7100 and 7102 are removed, and 7102 puts its book back into stock.
            App.koseiData_ = [new KoseiData { nouryoku_ = [[0, 7101]] }];
            App.characters_[fighter.characterIndex_]!.kosei_ = 0;
            StageItemData book = App.stageItemData_.First(s => s is not null)!;
            book.nouryoku_ = 7102;
            book.stock_ = 0;
            foreach (int id in new[] { 7100, 7101, 7102 })
            {
                fighter.nouryoku_.Add(new Nouryoku { nouryokuId_ = id, enable_ = true });
            }
            return (SubForm.ResetAbilities(App, fighter), fighter.nouryoku_.Select(n => n.nouryokuId_).ToArray(), book.stock_);
        });
        Assert.Equal((2, 1), (removed, stock));
        Assert.Equal([7101], kept);
    }

    [Theory]
    // the item carries the recovery effect, the residents' bad condition lifted
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_usable_item_with_a_script_runs_it_and_only_the_recovery_effect_lifts_bad_conditions(bool recovery, bool lifted)
    {
        NewGame();
        (StageItemData item, Human sick) = Host.Invoke(() =>
        {
            // Emptied first, so the 50 read at the end is what the item's script paid out.
            App.SubMoney(App.GetMoney());
            var usable = new StageItemData
            {
                type_ = StageItemData.TYPE_NORMAL,
                stock_ = 2,
                itemScript_ = [[EventData.SCR_MONEY, 50]],
                itemKouka_ = recovery ? [StageItemData.KOUKATYPE_ZEHHUTYOU_KAIHUKU] : [],
            };
            Human h = App.residents_[0];
            // A condition of 3 counts as bad. The check below takes 10 or more as lifted, and
            // without the recovery effect the value has to stay under that.
            h.kenkou_.Set(3);
            return (usable, h);
        });
        SubForm list = Push(new SubForm(SubForm.TYPE_ITEM_LIST));
        Frames(3);
        Host.Invoke(() =>
        {
            list.ary1_ = Of([item]);
            list.select_ = 0;
        });
        StepKeys(list, Canvas.KEY_SELECT);
        // One of the two pieces is used up in both cases, whether or not it also heals.
        Assert.Equal((1, 50L), (item.stock_, Host.Invoke(() => App.GetMoney())));
        Assert.Equal(lifted, Host.Invoke(() => (int)sick.kenkou_) >= 10);
        // The selection is dropped after use, so another select key does not spend the second
        // piece at once.
        Assert.Equal(-1, list.select_);
    }

    /// <summary>
    /// Neither item has a script to run. The battle item gets its own message, and in both cases
    /// the refusal must come before the stock is touched.
    /// </summary>
    [Theory]
    // the item's type, the message
    [InlineData(StageItemData.TYPE_NORMAL, "変だよ")]
    [InlineData(StageItemData.TYPE_BATTLE_ITEM, "ﾊﾞﾄﾙ用のｱｲﾃﾑは使用できません。")]
    public void An_item_that_cannot_be_used_here_says_so_and_keeps_its_stock(int type, string message)
    {
        NewGame();
        var item = new StageItemData { type_ = type, stock_ = 1 };
        SubForm list = Push(new SubForm(SubForm.TYPE_ITEM_LIST));
        Frames(3);
        Host.Invoke(() =>
        {
            list.ary1_ = Of([item]);
            list.select_ = 0;
        });
        StepKeys(list, Canvas.KEY_SELECT);
        SubForm dialog = Assert.IsType<SubForm>(Top);
        Assert.Equal(SubForm.TYPE_DIALOG, dialog.type_);
        Assert.Contains(message, Host.Invoke(() => dialog.text_ ?? ""));
        Assert.Equal(1, item.stock_);
    }

    /// <summary>
    /// The step counts first and then looks at the key. From 8 it reaches 9, too early, and the key
    /// is ignored. From 9 it reaches 10, where the key jumps to the end frame. From 58 the key
    /// still only jumps; from 59 the count is already at the end, so the key teaches and closes.
    /// </summary>
    [Theory]
    // the frame before the step, the frame after it, whether the report closed
    [InlineData(8, 9, false)]
    [InlineData(9, SubForm.OBOETA_END_FRAME, false)]
    [InlineData(58, SubForm.OBOETA_END_FRAME, false)]
    [InlineData(59, SubForm.OBOETA_END_FRAME, true)]
    public void A_learned_report_ignores_an_early_select_ends_its_animation_then_teaches_and_closes(int before, int after, bool closes)
    {
        NewGame();
        (Human fighter, int index, int move) = Host.Invoke(() =>
        {
            int m = Array.FindIndex(App.attackMotionData_, a => a is not null);
            int i = Array.FindIndex(App.stageItemData_, s => s is not null);
            // The item is made to teach the first filled move, so the skill list can be compared
            // with a known id.
            App.stageItemData_[i]!.skill_ = m;
            return (new Human(), i, m);
        });
        SubForm report = Push(new SubForm(SubForm.TYPE_ITEM_SKILL_OBOETA) { human_ = fighter, value1_ = index });
        Frames(3);
        Host.Invoke(() => report.frame_ = before);
        StepKeys(report, Canvas.KEY_SELECT);
        Assert.Equal(after, report.frame_);
        Assert.Equal(closes, report.GetProcessMode() == DuvizUrurary.Form.FormBase.PROCMODE_FINISH);
        // The skill is added only by the step that closes the report. Ending the animation early
        // must leave the fighter without it.
        Assert.Equal(closes ? [move] : Array.Empty<int>(), fighter.skill_.Select(s => s.attackId_).ToArray());
    }

    [Fact]
    public void An_ability_book_enables_a_held_record_instead_of_adding_a_second()
    {
        (int count, bool enabled) = Host.Invoke(() =>
        {
            NouryokuData data = App.nouryokuData_.OfType<NouryokuData>().First();
            var fighter = new Human();
            // The fighter already holds the ability, but switched off. Grant has to find this
            // record by the book's ability id and switch it on, which leaves the count at 1.
            fighter.nouryoku_.Add(new Nouryoku(data, false));
            SubForm.Grant(App, new StageItemData { type_ = StageItemData.TYPE_NOURYOKU_OBOERU, nouryoku_ = data.id_ }, fighter, false);
            return (fighter.nouryoku_.Count, fighter.nouryoku_[0].enable_);
        });
        Assert.Equal((1, true), (count, enabled));
    }

    /// <summary>A learned report over a new game, its item the first of the table with icon 0, on the telling sheets.</summary>
    private SubForm Report(int kind)
    {
        NewGame();
        InstallSheets();
        int index = Host.Invoke(() =>
        {
            int i = Array.FindIndex(App.stageItemData_, s => s is not null);
            // Icon 0 fixes the picture that the ring shows, so its sprites can be recognised and
            // counted.
            App.stageItemData_[i]!.icon_ = 0;
            return i;
        });
        SubForm report = Push(new SubForm(kind) { human_ = Host.Invoke(() => App.residents_[0]), value1_ = index });
        Frames(2);
        // Swapped in after the report's first frames, since only the paints from here on are read
        // back as sprites.
        InstallTellingSheets();
        return report;
    }

    /// <summary>One paint of the report at <paramref name="frame"/> (its step counts the frame up before the paint).</summary>
    private Engine.Rendering.RenderCommand[] ReportAt(SubForm report, int frame)
    {
        Host.Invoke(() => report.frame_ = frame - 1);
        return PaintFrame();
    }

    /// <summary>
    /// The ring of eight icons is up at frames 5 and 20 and gone at 45, where the sparkle has
    /// replaced it. The cursor joins at 60. The touch area is missing at 5 and present from 20 on
    /// in these rows, for both kinds of report.
    /// </summary>
    [Theory]
    // the kind, the frame, the item icons of the ring, whether the sparkle, the continue cursor and the touch show
    [InlineData(SubForm.TYPE_ITEM_SKILL_OBOETA, 5, 8, false, false, false)]
    [InlineData(SubForm.TYPE_ITEM_SKILL_OBOETA, 20, 8, false, false, true)]
    [InlineData(SubForm.TYPE_ITEM_SKILL_OBOETA, 45, 0, true, false, true)]
    [InlineData(SubForm.TYPE_ITEM_SKILL_OBOETA, 60, 0, true, true, true)]
    [InlineData(SubForm.TYPE_ITEM_NOURYOKU_OBOETA, 20, 8, false, false, true)]
    [InlineData(SubForm.TYPE_ITEM_NOURYOKU_OBOETA, 45, 0, true, false, true)]
    public void A_learned_report_shows_the_ring_then_the_sparkle_then_the_cursor_and_takes_a_touch_from_frame_10(
        int kind, int frame, int icons, bool sparkle, bool cursor, bool touch)
    {
        SubForm report = Report(kind);
        Sprite[] sprites = SpritesOf(ReportAt(report, frame));
        Assert.Equal(frame, report.frame_);
        Assert.Equal(icons, sprites.Count(s => s is { Sheet: ComSide, Index: 157 }));
        // The sparkle runs on its own clock, which starts at report frame 40: at frame 45 its
        // picture is number 5.
        Assert.Equal(sparkle, sprites.Any(s => s is { Sheet: ComSide, Index: SubForm.SEB_BANNER_SPARKLE } && s.Frame == frame - 40));
        Assert.Equal(cursor, sprites.Any(s => s is { Sheet: ComSide, Index: SubForm.RESCOM_SEB_NEW_RESIDENT }));
        Assert.Equal(touch, Area(GameView.ID_DLGCMD, 0) is not null);
    }

    [Fact]
    public void The_skill_report_frames_its_picture_and_the_ability_report_centres_its_own()
    {
        SubForm skill = Report(SubForm.TYPE_ITEM_SKILL_OBOETA);
        var frame = ReportAt(skill, 20);
        (int x, int y, int w, _, _) = skill.ReportWindowAt();
        // Positions are measured from the window's middle, so the check holds for any window size.
        // Picture and frame share one corner, 90 to the left of the middle and 20 below the top.
        int cx = x + (w / 2);
        Assert.Contains(BoundsOf(frame, 0x5D6D95), b => (b.L, b.T) == (cx - 90, y + 20));
        Assert.Contains(new Sprite(ComSide, SubForm.SEB_BANNER_FRAME, 0, cx - 90, y + 20), SpritesOf(frame));
        Host.Invoke(() => skill.Pop());
        // The first report must have left the stack before the second is pushed, so that only the
        // ability report is painted next.
        UntilGone(skill);
        // Fighter and item are taken over from the first report, as calling Report again would
        // start another new game.
        SubForm ability = Push(new SubForm(SubForm.TYPE_ITEM_NOURYOKU_OBOETA) { human_ = skill.human_, value1_ = skill.value1_ });
        frame = ReportAt(ability, 20);
        (x, y, w, _, _) = ability.ReportWindowAt();
        // Sprite 31 of the telling sheet is 32 wide.
        Assert.Contains(new Sprite(ComSide, SubForm.SEB_REPORT_NOURYOKU, 0, x + (w / 2) - 16, y + 14), SpritesOf(frame));
    }

    [Fact]
    public void The_item_received_notice_reads_its_item_by_id_where_id_and_index_differ()
    {
        NewGame();
        InstallSheets();
        (StageItemData two, StageItemData zero) = Host.Invoke(() =>
        {
            // Ids 2, 0 and 1 at indices 0, 1 and 2; icons 3, 4 and 5.
            StageItemData[] items = [new() { id_ = 2, icon_ = 3, name_ = "two" }, new() { id_ = 0, icon_ = 4, name_ = "zero" },
                new() { id_ = 1, icon_ = 5, name_ = "one" }];
            // Id and index disagree on purpose: looking up 2 as an index would find the item with
            // icon 5, looking it up as an id finds icon 3.
            App.stageItemData_ = items;
            return (items[0], items[1]);
        });
        Assert.Same(two, SubForm.ItemById(App, 2));
        Assert.Same(zero, SubForm.ItemById(App, 0));
        // An id that no item has gives null rather than an exception.
        Assert.Null(SubForm.ItemById(App, 9));
        SubForm notice = Push(new SubForm(SubForm.TYPE_ITEM_GET) { value1_ = 2, value2_ = 1 });
        InstallTellingSheets();
        Sprite[] icons = [.. SpritesOf(PaintFrame()).Where(s => s is { Sheet: ComSide, Index: 157 })];
        // Exactly one icon is painted, and its picture number is the icon of the item with id 2.
        Assert.Equal([3], icons.Select(s => s.Frame).ToArray());
        Assert.Equal((notice.VIEW_W / 2) - 16, icons[0].X);
    }

    /// <summary>
    /// The install bonus uses the ticket kind but differs in two ways: it does not save on opening,
    /// and its banner ends at a frame of its own.
    /// </summary>
    [Theory]
    // the kind, whether the notice is the install bonus's, the saves at its opening, the frame a first select jumps to
    [InlineData(SubForm.TYPE_ZISSEKI_GET, false, 1, SubForm.REWARD_END_FRAME)]
    [InlineData(SubForm.TYPE_TICKET_GET, false, 1, SubForm.REWARD_END_FRAME)]
    [InlineData(SubForm.TYPE_ZISSEKI_GET_RESEARCH_POINT, false, 1, SubForm.REWARD_END_FRAME)]
    [InlineData(SubForm.TYPE_RESEARCH_POINT_GET, false, 1, SubForm.REWARD_END_FRAME)]
    [InlineData(SubForm.TYPE_TICKET_GET, true, 0, SubForm.INSTALL_BONUS_END_FRAME)]
    public void A_reward_notice_saves_as_it_opens_completes_its_banner_on_the_first_select_and_closes_on_the_second(
        int kind, bool install, int saves, int end)
    {
        NewGame();
        InstallEventArchive(0);
        Host.Invoke(() =>
        {
            // The event that follows the first achievement tickets, with nothing to run.
            if (App.eventData_.Length <= SubForm.EVENT_ZISSEKI_GET)
            {
                // The tables may be too short for this event's number. They are only lengthened,
                // so existing entries keep their places.
                Array.Resize(ref App.eventData_, SubForm.EVENT_ZISSEKI_GET + 1);
            }
            App.eventData_[SubForm.EVENT_ZISSEKI_GET] = new EventData();
            if (App.eventNum_.Length <= SubForm.EVENT_ZISSEKI_GET)
            {
                Array.Resize(ref App.eventNum_, SubForm.EVENT_ZISSEKI_GET + 1);
            }
            // A run count of 0 lets the later check see whether closing the notice ran the event.
            App.eventNum_[SubForm.EVENT_ZISSEKI_GET] = 0;
        });
        // Read before Push, because the save happens while the notice opens.
        int before = Service.SaveAlls;
        SubForm notice = Push(install ? SubForm.MakeInstallBonusNotice(30) : new SubForm(kind) { value1_ = 30 });
        Assert.Equal(kind, notice.type_);
        Assert.Equal(saves, Service.SaveAlls - before);
        Frames(3);
        // Early in the banner, so the first select has an animation to cut short. It jumps to the
        // end frame and leaves the notice open; the second select closes it.
        Host.Invoke(() => notice.frame_ = 4);
        StepKeys(notice, Canvas.KEY_SELECT);
        Assert.Equal(end, notice.frame_);
        Assert.True(IsStacked(notice));
        StepKeys(notice, Canvas.KEY_SELECT);
        Assert.False(IsStacked(notice));
        // Only the achievement ticket kind starts the event; the other kinds leave its count at 0.
        Assert.Equal(kind == SubForm.TYPE_ZISSEKI_GET ? 1 : 0, Host.Invoke(() => App.eventNum_[SubForm.EVENT_ZISSEKI_GET]));
        if (kind == SubForm.TYPE_ZISSEKI_GET)
        {
            // A second one closing leaves the event at its one run.
            SubForm again = Push(new SubForm(kind) { value1_ = 30 });
            Frames(3);
            // Starting at the end frame skips the banner, so a single select closes this notice.
            Host.Invoke(() => again.frame_ = SubForm.REWARD_END_FRAME);
            StepKeys(again, Canvas.KEY_SELECT);
            Assert.False(IsStacked(again));
            Assert.Equal(1, Host.Invoke(() => App.eventNum_[SubForm.EVENT_ZISSEKI_GET]));
        }
    }

    [Fact]
    public void A_reward_banner_takes_a_touch_from_its_first_frame_frames_its_background_and_shows_its_amount()
    {
        NewGame();
        InstallEventArchive(0);
        InstallSheets();
        SubForm notice = Push(new SubForm(SubForm.TYPE_ZISSEKI_GET_RESEARCH_POINT) { value1_ = 35 });
        Frames(3);
        InstallTellingSheets();
        // The step raises -1 to 0, so this paint is the banner's very first frame.
        Host.Invoke(() => notice.frame_ = -1);
        var frame = PaintFrame();
        Assert.Equal(0, notice.frame_);
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
        // The banner is 140 high and centred in the view; its background frame begins 33 above it.
        int top = (notice.VIEW_H - 140) / 2;
        Sprite[] sprites = SpritesOf(frame);
        Assert.Contains(new Sprite(BgSide, SubForm.SEB_BG_REWARD_FRAME, 0, 10, notice.VIEW_Y + top - 33), sprites);
        // The amount 35 is drawn as two digit pictures. Ordering them by x reads them from left to
        // right, and the limit of 9 keeps out pictures that are not digits.
        Assert.Equal([3, 5], sprites.Where(s => s is { Sheet: NumSide, Index: 20 } && s.Frame <= 9).OrderBy(s => s.X).Select(s => s.Frame).ToArray());
        Assert.DoesNotContain(sprites, s => s is { Sheet: ComSide, Index: 157 });
    }

    [Fact]
    public void The_item_received_banner_takes_a_touch_only_from_frame_40()
    {
        NewGame();
        InstallSheets();
        // This notice looks its item up by id, so the id is passed and not the table index.
        int id = Host.Invoke(() => App.stageItemData_.First(s => s is not null)!.id_);
        SubForm notice = Push(new SubForm(SubForm.TYPE_ITEM_GET) { value1_ = id, value2_ = 1 });
        Frames(3);
        Host.Invoke(() => notice.frame_ = 0);
        PaintFrame();
        Assert.Null(Area(GameView.ID_DLGCMD, 0));
        // The paint's step makes this frame 40, the first to register the touch area; the paint
        // before it was frame 1.
        Host.Invoke(() => notice.frame_ = 39);
        PaintFrame();
        Assert.NotNull(Area(GameView.ID_DLGCMD, 0));
    }
}
