/*
 * Pins the rules for stage items: limits on stock, what a purchase does, who may use an item,
 * which items the static searches pick, and the save layout. Simple cases build a single
 * StageItemData from a sample row. Cases that need other tables or the script runner load a whole
 * game state first, since items reach their moves and the runner through it.
 */
using DuvizUrurary.Lang;
using Game.Data;
using Game.Tests.Support;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

[Collection(GameGlobals.Name)]
public sealed class ItemTableTests : GameStateTest
{
    /// <summary>
    /// Gives the script runner a form to return, so that the test can tell by identity that Buy
    /// hands back that same object.
    /// </summary>
    private sealed class OpenedForm() : Game.Form.SubForm(Game.Form.SubForm.TYPE_RESEARCH_POINT_GET)
    {
    }

    /// <summary>
    /// The last row would overflow an int if the sum were taken before the limit: 999 plus
    /// int.MaxValue wraps to a negative number, yet 999 is expected.
    /// </summary>
    [Theory]
    [InlineData(997, 5, 999)]
    [InlineData(10, 5, 15)]
    [InlineData(999, int.MaxValue, 999)]
    public void Adding_stock_marks_the_item_found_and_stops_at_999(int stock, int add, int expected)
    {
        var item = new StageItemData(0, Item(0)) { stock_ = stock };
        Assert.Equal(expected, item.AddStock(add));
        Assert.Equal(expected, item.GetStock());
        Assert.Equal(StageItemData.STATE_FINDED, item.state_);
    }

    /// <summary>
    /// Taking more than there is leaves 0 and never a negative stock: 3 less 5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0)]
    [InlineData(10, 4, 6)]
    [InlineData(0, int.MaxValue, 0)]
    public void Taking_stock_stops_at_0(int stock, int sub, int expected)
    {
        var item = new StageItemData(0, Item(0)) { stock_ = stock };
        Assert.Equal(expected, item.SubStock(sub));
    }

    [Fact]
    public void Buying_a_normal_item_counts_the_purchase_and_fills_the_stock()
    {
        var item = new StageItemData(0, Item(0)) { stock_ = 998, buyNum_ = 4 };
        // The stock is cut off, 998 + 3 becoming 999, but all three are counted as bought, 4 + 3 =
        // 7. A normal item opens no form, hence the null.
        Assert.Null(item.Buy(3));
        Assert.Equal(999, item.stock_);
        Assert.Equal(7, item.buyNum_);
        // The purchase count is not held to 999 like the stock; one more purchase takes it exactly
        // to the largest int.
        item.buyNum_ = int.MaxValue - 1;
        item.Buy();
        Assert.Equal(int.MaxValue, item.buyNum_);
    }

    [Fact]
    public void Buying_a_research_point_pack_runs_its_script_each_time_and_keeps_its_stock()
    {
        AppData app = Load(("stage_item.txt", Item(0, (2, StageItemData.TYPE_RESEARCH_POINT), (18, "7,100"))));
        var runs = new List<(int[][] Script, bool Popup, int Line)>();
        var opened = new OpenedForm();
        // Stands in for the game's script runner: it records each call and returns the prepared
        // form. Without it the test could not see that the script of the item's row runs once per
        // purchase.
        app.scriptRunner_ = (script, popup, _, _, line) =>
        {
            runs.Add((script, popup, line));
            return opened;
        };
        StageItemData pack = app.stageItemData_[0]!;

        Assert.Same(opened, pack.Buy());
        Assert.Same(opened, pack.Buy());
        Assert.Equal(2, runs.Count);
        Assert.All(runs, r =>
        {
            Assert.Equal([[7, 100]], r.Script);
            Assert.False(r.Popup);
            Assert.Equal(0, r.Line);
        });
        Assert.Equal(0, pack.stock_);
        Assert.Equal(2, pack.buyNum_);
    }

    [Fact]
    public void An_item_without_a_skill_suits_every_character_type_and_one_with_a_skill_those_of_its_move()
    {
        // Column 26 of the move is a bit mask of character types. 5 has bits 0 and 2 set, so item
        // 1, whose skill is move 1, suits types 0 and 2 but not 1 and 3.
        AppData app = Load(
            ("attack_motion.txt", Lines(Move(0), Move(1, (26, 5)))),
            ("stage_item.txt", Lines(Item(0), Item(1, (16, 1)))));
        Assert.All(Enumerable.Range(0, 7), t => Assert.True(app.stageItemData_[0]!.IsItemUseCharaType(t)));
        Assert.Equal([true, false, true, false], Enumerable.Range(0, 4).Select(app.stageItemData_[1]!.IsItemUseCharaType));
    }

    [Fact]
    public void The_remembered_items_are_the_first_that_qualify_in_id_order()
    {
        // The rows are shuffled so that line order and id order give different answers: item 0 is
        // on the last line but is the first match by id. Items 0 and 2 share effect 14 with item 3
        // but not its type, so the enemy search passes over them.
        AppData app = Load(("stage_item.txt", Lines(
            Item(3, (8, "14"), (2, StageItemData.TYPE_ENEMY)),
            Item(1, (8, "1,20")),
            Item(2, (8, "14")),
            Item(0, (8, "14,20")))));

        Assert.Same(app.stageItemData_[0], StageItemData.GetPiyopiyoItem());
        Assert.Same(app.stageItemData_[3], StageItemData.GetEnemyHpBonusItem());
    }

    [Fact]
    public void Without_an_item_that_qualifies_the_searches_give_none()
    {
        // The searches take no table argument, so their answer depends on the table loaded last;
        // with no match they return null, and callers must allow for that.
        Load(("stage_item.txt", Item(0, (8, "1"))));
        Assert.Null(StageItemData.GetPiyopiyoItem());
        Assert.Null(StageItemData.GetEnemyHpBonusItem());
    }

    [Fact]
    public void A_new_game_fills_the_starting_stock_and_leaves_the_purchase_count()
    {
        // Column 4 is the starting stock. The item stays unfound even though it starts with 3,
        // unlike AddStock, which marks it found. The purchase count and new_ survive a new game.
        var item = new StageItemData(0, Item(0, (4, 3), (19, StageItemData.FLAG_PURCHASE))) { buyNum_ = 5, new_ = true };
        item.NewGame();
        Assert.Equal((3, StageItemData.STATE_UNFINDED, true, 5, true), (item.stock_, item.state_, item.purchaseNew_, item.buyNum_, item.new_));
    }

    [Fact]
    public void An_item_is_eleven_bytes_of_the_save_in_id_order_without_a_count()
    {
        AppData app = Load(("stage_item.txt", Lines(Item(0), Item(2))));
        app.stageItemData_[0]!.state_ = 1;
        app.stageItemData_[0]!.stock_ = 258;
        app.stageItemData_[2]!.buyNum_ = 7;
        app.stageItemData_[2]!.purchaseNew_ = true;
        var os = new ByteArrayOutputStream();
        StageItemData.SerializeAll(os, app.stageItemData_);

        // In each record byte 0 is the state, byte 2 the purchase mark, bytes 3 to 6 the stock and
        // bytes 7 to 10 the purchase count, high byte first. The stock 258 is 1 * 256 + 2. The
        // empty slot 1 writes nothing, so item 2 follows at once.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 1, 2, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 7 }, os.ToByteArray());

        AppData fresh = Load(("stage_item.txt", Lines(Item(0), Item(2), Item(3, (4, 9)))));
        // With no count in the block, reading ends where the bytes end. Item 3 was not in the save
        // and keeps the 9 that NewGame gave it, so NewGame has to come before the reading.
        fresh.stageItemData_[3]!.NewGame();
        StageItemData.DeserializeAll(new ByteArrayInputStream(os.ToByteArray()), fresh.stageItemData_);
        Assert.Equal(258, fresh.stageItemData_[0]!.stock_);
        Assert.Equal(7, fresh.stageItemData_[2]!.buyNum_);
        Assert.Equal(9, fresh.stageItemData_[3]!.stock_);
    }

    [Fact]
    public void Item_effects_are_looked_up_in_the_effect_list()
    {
        // The blank after the comma is deliberate: list cells must parse with it.
        var item = new StageItemData(0, Item(0, (8, "4, 26"), (15, "3,4")));
        Assert.True(item.CheckItemKouka(StageItemData.KOUKATYPE_HP_KOTEI));
        Assert.True(item.CheckItemKouka(StageItemData.KOUKATYPE_COMBOGAUGE_KAIHUKU_PERCENT));
        Assert.False(item.CheckItemKouka(StageItemData.KOUKATYPE_HP_UP));
        Assert.Equal([3, 4], item.seb_);
    }
}
