/*
 * Reads back the sprites, coloured boxes and touch areas that one repaint of a training sub-form
 * submits, and compares them with the layout and state expected. Confirm, Finished and Result
 * build forms and boxes by hand, so no clock or key input is involved. Frame or Sprites then draws
 * the form, and Area looks up the touch areas which that drawing registered, so it has to come
 * after the drawing. Money, tickets and the one destination are fixed in the constructor, and
 * Dispose takes the replaced coin manager out again.
 */
using DuvizUrurary.Lang;
using Engine.Rendering;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The training kinds' drawing on what one repaint submits: the box list with a running, an idle and a closed box,
/// the set-up form's rows, its cost and its start button, and both pages of the result with at most three rewards
/// and the close and "again" buttons. Places are found from the pale boxes the kinds draw.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TrainingDrawingTests : KindDrawingTest
{
    /// <summary>
    /// Money is the price for one fighter, so a party of three costs 300.
    /// </summary>
    private const int Money = 100, Hours = 2;

    /// <summary>
    /// Gives a fixed ticket balance; the constructor picks 500, which is below the 800 a closed box
    /// costs.
    /// </summary>
    private sealed class Balance(int coins) : CoinManager
    {
        public override int GetCoin() => coins;
    }

    private readonly MapGroupData group_ = new() { id_ = 0, name_ = "森", syugyouHour_ = Hours, syugyouMoney_ = Money };

    public TrainingDrawingTests()
    {
        MyCoin.SetInstanceForTests(new Balance(500));
        // The only destination has index 0, so a group value of 0 means chosen and -1 means none.
        App.mapgroupData_ = [group_];
        App.stageItemData_ = [new StageItemData { type_ = StageItemData.TYPE_SKILL_OBOERU, skill_ = 1 }, new StageItemData { type_ = 0 }];
        SetMoney(1000);
    }

    /// <summary>
    /// The coin manager is held statically, so it has to be removed or the fixed balance would
    /// reach the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        MyCoin.SetInstanceForTests(null);
        base.Dispose();
    }

    /// <summary>
    /// Removes what is there before adding, so the amount is exact whatever the balance was.
    /// </summary>
    private void SetMoney(long money)
    {
        App.SubMoney(App.GetMoney());
        App.AddMoney(money);
    }

    /// <summary>
    /// Works back from a box's pale fill to the corner of the form's layout. The fill begins 1
    /// inside its box, and drawn positions lie 20 lower than the form's own coordinates. A fill at
    /// top 151 in a row at dy 10 gives 151 - 1 - 10 - 20 = 120.
    /// </summary>
    private static (int L, int T) Origin((float L, float T, float R, float B) fill, int dx, int dy) =>
        ((int)Math.Round(fill.L) - 1 - dx, (int)Math.Round(fill.T) - 1 - dy - 20);

    /// <summary>
    /// Boxes of this colour no wider than 20 are left out. The order from top to bottom and then
    /// from left to right lets callers use index 0 as the highest box.
    /// </summary>
    private (float L, float T, float R, float B)[] Fills(RenderCommand[] frame, int rgb) =>
        [.. InColour(frame, rgb).Where(b => b.R - b.L > 20).OrderBy(b => b.T).ThenBy(b => b.L)];

    /// <summary>
    /// Sets up a form with the destination index and party already filled in; -1 and 0 fighters
    /// stand for nothing chosen yet.
    /// </summary>
    private SubForm Confirm(int group, int fighters)
    {
        SubForm f = Kind(SubForm.TYPE_SYUGYOU_CONFIRM);
        f.value1_ = group;
        f.ary1_ = new Vector();
        for (int i = 0; i < fighters; i++)
        {
            f.ary1_.AddElement(Fighter());
        }
        return f;
    }

    [Fact]
    public void The_set_up_form_shows_four_rows_of_label_and_value_boxes_with_the_touch_areas_of_destination_and_fighters()
    {
        SubForm f = Confirm(-1, 0);
        RenderCommand[] frame = Frame(f);
        var labels = Fills(frame, SubForm.SyugyouLabelFill);
        var values = Fills(frame, SubForm.SyugyouValueFill);
        Assert.Equal(4, labels.Length);
        Assert.Equal(4, values.Length);
        (int l, int t) = Origin(labels[0], 0, 10);
        // Rows at +10, +41, +93, +124, of 32, 48, 32 and 32; labels 60 wide, the values 159 wide from +59.
        Assert.Equal([10, 41, 93, 124], labels.Select(b => (int)Math.Round(b.T) - 1 - 20 - t).ToArray());
        // A fill is 2 smaller than its box in each direction, hence 30 for a box of 32 and 46 for
        // one of 48.
        Assert.Equal([30, 46, 30, 30], labels.Select(b => (int)Math.Round(b.B - b.T)).ToArray());
        Assert.All(labels, b => Assert.Equal(58, (int)Math.Round(b.R - b.L)));
        // The value box begins at +59, one unit over the end of the 60-wide label, so the two
        // share a border. The further 1 is the inset of the fill.
        Assert.All(values, b => Assert.Equal((l + 59 + 1, 157), ((int)Math.Round(b.L), (int)Math.Round(b.R - b.L))));
        // Label and value together span 59 + 159 = 218. Half of that from l must reach 120, which
        // puts l at 11.
        Assert.Equal(120, l + (218 / 2));
        var destination = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_MAPGROUP);
        var fighters = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_RESIDENT);
        Assert.NotNull(destination);
        Assert.NotNull(fighters);
        // The destination's area reaches 10 beyond its box left, right and below.
        Assert.Equal((l - 10, t + 10, 238, 42), (destination.x, destination.y, destination.width, destination.height));
        // The fighters' area is exactly their row. Touch areas are in the form's own coordinates,
        // so the 20 of the drawn positions does not appear here.
        Assert.Equal((l, t + 41, 218, 48), (fighters.x, fighters.y, fighters.width, fighters.height));
        // Nothing chosen: the values are grey and the start button has no touch.
        Assert.NotEmpty(InColour(frame, SubForm.SyugyouGray));
        Assert.Empty(InColour(frame, AppData.COLOR_BLUE));
        Assert.Null(Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_START));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(-1, 1, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 3, true)]
    public void The_start_button_touches_only_with_a_destination_and_a_fighter(int group, int fighters, bool enabled)
    {
        // The repaint registers the touch areas, so the form is drawn even though its commands are
        // not looked at.
        Frame(Confirm(group, fighters));
        Assert.Equal(enabled, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.SYUGYOU_CONFIRM_START) is not null);
    }

    [Theory]
    [InlineData(1, 1000, 21)]
    [InlineData(3, 300, 21)]
    [InlineData(3, 299, 22)]
    public void The_cost_is_the_fighters_times_the_price_in_red_digits_when_the_money_is_short(int fighters, long money, int sheet)
    {
        SetMoney(money);
        Drawn[] s = Sprites(Confirm(0, fighters));
        // Sheet 21 holds the normal digits and sheet 22 the red ones. Frames above 9 are other
        // signs, and sorting by X puts the digits in reading order.
        Drawn[] digits = [.. s.Where(d => d.Sheet == Num && d.Index == sheet && d.Frame <= 9).OrderBy(d => d.X)];
        // Digits 3, 0, 0 build up as 3, 30, 300. Money of exactly 300 still counts as enough,
        // while 299 turns the digits red.
        Assert.Equal(fighters * Money, digits.Aggregate(0L, (v, d) => (v * 10) + d.Frame));
        // The other sheet must show no digit at all, so the cost cannot appear in both colours.
        Assert.DoesNotContain(s, d => d.Sheet == Num && d.Index == (sheet == 21 ? 22 : 21) && d.Frame <= 9);
    }

    [Fact]
    public void A_chosen_destination_is_written_in_blue_and_its_fighters_stand_in_their_box()
    {
        RenderCommand[] frame = Frame(Confirm(0, 2));
        Assert.NotEmpty(InColour(frame, AppData.COLOR_BLUE));
        // Grey marks a value not chosen yet, so its absence shows that both destination and
        // fighters are filled in.
        Assert.Empty(InColour(frame, SubForm.SyugyouGray));
    }

    /// <summary>
    /// Puts a box into slot 0 with its fields filled directly instead of through Setup. An expLeft
    /// of 0 means all experience has been handed out.
    /// </summary>
    private Syugyou Finished(int fighters, int rewards, int expLeft)
    {
        var box = new Syugyou { enable_ = true, mapgroup_ = group_ };
        for (int i = 0; i < fighters; i++)
        {
            box.residents_.Add(Fighter());
        }
        for (int i = 0; i < rewards; i++)
        {
            box.rewards_.Add(new Reward { type_ = Reward.TYPE_TAKARABAKO_CHARA });
        }
        // The experience and level-up arrays run parallel to the fighters, so both need one entry
        // for each of them.
        box.exp_ = [.. Enumerable.Repeat(expLeft, fighters)];
        box.lvUpFrame_ = new int[fighters];
        App.syugyouList_[0] = box;
        return box;
    }

    /// <summary>
    /// Page 0 is the summary and page 1 the details; value1_ is the index of the box, the slot that
    /// Finished fills.
    /// </summary>
    private SubForm Result(int page)
    {
        SubForm f = Kind(SubForm.TYPE_SYUGYOU_RESULT);
        f.value1_ = 0;
        f.page_ = page;
        return f;
    }

    [Theory]
    [InlineData(1, 0, 40)]
    [InlineData(3, 5, 25)]
    public void The_summary_shows_the_panel_the_total_experience_and_the_number_of_rewards_with_a_touch_anywhere(int fighters, int rewards, int exp)
    {
        Finished(fighters, rewards, exp);
        RenderCommand[] frame = Frame(Result(0));
        var box = Assert.Single(Fills(frame, SubForm.SyugyouValueFill));
        // The fill of a 200 by 93 panel, less the border of 1 on each side.
        Assert.Equal((198, 91), ((int)Math.Round(box.R - box.L), (int)Math.Round(box.B - box.T)));
        // Takes off the inset of 1 and the shift of 20, because the panel's top is compared with
        // sprite positions below.
        int by = (int)Math.Round(box.T) - 1 - 20;
        Drawn[] s = Sprites(frame);
        // Experience and reward count use the same digit sheet, so they are told apart by height:
        // above or below 60 from the panel's top.
        Drawn[] rows = [.. s.Where(d => d.Sheet == Num && d.Index == SubForm.NUM_SYUGYOU_TOTAL)];
        int expRow = rows.Where(d => d.Frame <= 9 && d.Y < by + 60).Min(d => d.Y);
        // Three fighters with 25 each must show 75, the sum and not the share of one.
        Assert.Equal(fighters * exp, NumberAt(s, SubForm.NUM_SYUGYOU_TOTAL, expRow));
        Drawn[] count = [.. rows.Where(d => d.Y > by + 60).OrderBy(d => d.X)];
        // Signs sit in the digit sheet at their character's distance from '0', so the
        // multiplication sign is found this way. It stands before the number, which is why the
        // next check skips one sprite.
        Assert.Equal(AppData.NUM_MUL[0] - '0', count[0].Frame);
        Assert.Equal(rewards, count.Skip(1).Aggregate(0, (v, d) => (v * 10) + d.Frame));
        Assert.NotEmpty(Areas(GameView.ID_DLGCMD));
        // The reward slots belong to the details page, so none may appear on the summary.
        Assert.Empty(Of(s, Ui, SubForm.SEB_RESULT_SLOT));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void The_details_show_three_slots_and_at_most_three_rewards(int rewards, int unusedShown)
    {
        _ = unusedShown;
        Finished(1, rewards, 0);
        Drawn[] s = Sprites(Result(1));
        Drawn[] slots = [.. Of(s, Ui, SubForm.SEB_RESULT_SLOT).OrderBy(d => d.X)];
        Assert.Equal(3, slots.Length);
        Assert.Equal([44, 44], [slots[1].X - slots[0].X, slots[2].X - slots[1].X]);
        Drawn[] chests = [.. Of(s, Com, SubForm.SEB_RESULT_CHEST).Where(d => d.Frame == Takarabako.ICON_TAKARABAKO_CHARA).OrderBy(d => d.X)];
        // Two rewards give two chests, while five are cut to the three slots there are.
        Assert.Equal(Math.Min(rewards, 3), chests.Length);
        // Chests fill the slots from the left, each 21 to the right of its slot's position.
        Assert.Equal(slots.Take(chests.Length).Select(d => d.X + 21), chests.Select(d => d.X));
    }

    [Theory]
    [InlineData(0, 1000, true, true)]
    [InlineData(0, 99, true, false)]
    [InlineData(30, 1000, false, false)]
    public void Close_and_again_touch_once_everything_is_handed_out_and_again_shows_only_for_money_enough(int expLeft, long money, bool close,
        bool again)
    {
        SetMoney(money);
        Finished(1, 1, expLeft);
        Drawn[] s = Sprites(Result(1));
        // With 30 experience left neither button reacts, however much money there is.
        Assert.Equal(close, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.SYUGYOU_RESULT_CLOSE) is not null);
        Assert.Equal(again, Area(GameView.ID_DLGCMD, GameView.VALUE_SELECT + SubForm.SYUGYOU_RESULT_AGAIN) is not null);
        // With the money for it, the "again" button carries the price of the same party.
        bool shown = money >= Money;
        // The price depends on the money alone: with 1000 and experience still to come it is drawn
        // although the button does not react yet.
        Assert.Equal(shown, s.Any(d => d.Sheet == Num && d.Index == SubForm.NUM_SYUGYOU_TOTAL));
    }

    [Fact]
    public void A_fighter_row_shows_its_level_and_the_experience_still_to_come()
    {
        Syugyou box = Finished(2, 0, 37);
        // Levels of one digit make each level a single sprite, whose frame is the level itself.
        box.residents_[0].level_.Set(7);
        box.residents_[1].level_.Set(4);
        Drawn[] s = Sprites(Result(1));
        Drawn[] levels = [.. s.Where(d => d.Sheet == Num && d.Index == SubForm.NUM_SYUGYOU_LEVEL).OrderBy(d => d.Y)];
        Assert.Equal([7, 4], levels.Select(d => d.Frame).ToArray());
        // The rows are 27 apart, which is also the height of the strip searched for each fighter's
        // experience below.
        Assert.Equal(27, levels[1].Y - levels[0].Y);
        // "+37" right-aligned in each data box.
        foreach (int y in levels.Select(d => d.Y))
        {
            // Takes the three rightmost signs of the row and puts them back in reading order.
            Drawn[] plus = [.. s.Where(d => d.Sheet == Num && d.Index == SubForm.NUM_SYUGYOU_EXP && d.Y > y && d.Y < y + 27).OrderByDescending(d => d.X).Take(3)
                .OrderBy(d => d.X)];
            Assert.Equal([AppData.NUM_PLUS[0] - '0', 3, 7], plus.Select(d => d.Frame).ToArray());
        }
    }

    [Fact]
    public void The_box_list_draws_a_running_box_as_its_fight_an_idle_one_as_go_training_and_a_closed_one_with_its_price()
    {
        var running = new Syugyou { enable_ = true };
        // Setup gives the box a destination and a party, and as no time has passed it is still
        // running.
        running.Setup(group_, [Fighter()]);
        App.syugyouList_[0] = running;
        SubForm f = Kind(SubForm.TYPE_SYUGYOU_LIST);
        f.ary1_ = new Vector();
        foreach (Syugyou b in App.syugyouList_.Take(3))
        {
            f.ary1_.AddElement(b);
        }
        // Open but without a party, so the second box is idle; the third stays closed. The list
        // holds the same objects, so opening the box after it was added still counts.
        App.syugyouList_[1].enable_ = true;
        // The view's height and row count are given by hand so that all three boxes lie within it.
        f.listViewH_ = 200;
        f.numMaxViewH_ = 3;
        RenderCommand[] frame = Frame(f);
        // The running box is the dark fight panel at the first row.
        Assert.Contains(InColour(frame, Rgb(9, 46, 122)), b => ((int)Math.Round(b.L), (int)Math.Round(b.T) - 20, (int)Math.Round(b.R - b.L)) == (20, 34, 200));
        // The closed third box shows its 800 tickets in the red digits, as the balance is 500.
        Drawn[] s = Sprites(frame);
        // The height of the first red digit picks out the row whose digits are read as one number.
        Assert.Equal(800, NumberAt(s, 22, s.Where(d => d.Sheet == Num && d.Index == 22 && d.Frame <= 9).Select(d => d.Y).First()));
        for (int i = 0; i < 3; i++)
        {
            // Each of the three rows has its touch area, the closed one included.
            Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT | i));
        }
    }
}
