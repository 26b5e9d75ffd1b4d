/*
 * Paints the chest list once with three known chests and compares the submitted sprites, numbers
 * and touch areas with positions worked out from the form's layout constants. The constructor
 * installs a fixed coin balance and the tables the chests point into, and Dispose takes the
 * balance out again. List prepares the form and chooses a cell, while Left and Top give the first
 * cell's corner, from which the tests step by the pitch.
 */
using Engine.Rendering;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.SubForms;

/// <summary>
/// The chest list's drawing on what one repaint submits, with three chests: each cell with its chest, its time left
/// and its price, the open button under the chosen cell, and the info box. The grid starts at (8, 46) in the
/// default view, cells 56 apart.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class ChestDrawingTests : KindDrawingTest
{
    private const int Top = SubForm.TAKARABAKO_LIST_TOP;

    private sealed class Balance(int coins) : CoinManager
    {
        public override int GetCoin() => coins;
    }

    public ChestDrawingTests()
    {
        // The coin manager is set globally, so it outlives this object unless Dispose resets it.
        MyCoin.SetInstanceForTests(new Balance(1000));
        Fighter();
        App.stageItemData_ = [new StageItemData { type_ = StageItemData.TYPE_SKILL_OBOERU, skill_ = 1 }, new StageItemData { type_ = StageItemData.TYPE_NOURYOKU_OBOERU, nouryoku_ = 1 }];
        // The ids of the two item chests index the stage items above, one teaching a skill and one
        // an ability. The seconds give times of different lengths: 2:00:00, 59:59 and 1:01.
        App.takarabako_ =
        [
            new Takarabako(Takarabako.TYPE_CHARA, 0, 7200),
            new Takarabako(Takarabako.TYPE_ITEM, 0, 3599),
            new Takarabako(Takarabako.TYPE_ITEM, 1, 61),
        ];
    }

    public override void Dispose()
    {
        MyCoin.SetInstanceForTests(null);
        base.Dispose();
    }

    /// <summary>
    /// The choice is set after Init2, so it replaces whatever selection the set-up leaves.
    /// </summary>
    private SubForm List(int selected)
    {
        SubForm f = Kind(SubForm.TYPE_TAKARABAKO_LIST);
        Host.Invoke(() => f.Init2());
        f.select_ = selected;
        return f;
    }

    /// <summary>
    /// Centres four columns in a width of 240. A cell is 42 wide, so the 14 added back is the gap
    /// that the last column does not need; at a pitch of 56 this gives (240 - 224 + 14) / 2 = 15.
    /// </summary>
    private int Left => (240 - (4 * SubForm.TAKARABAKO_PITCH_X) + 14) / 2;

    [Fact]
    public void Each_cell_shows_its_chest_its_time_left_and_its_ticket_price()
    {
        Drawn[] s = Sprites(List(-1));
        int[] icons = [Takarabako.ICON_TAKARABAKO_CHARA, Takarabako.ICON_TAKARABAKO_SKILL, Takarabako.ICON_TAKARABAKO_NOURYOKU];
        // The times as their digits read without separators: 7200 s is 2:00:00, so 20000; 3599 s
        // is 59:59, so 5959; 61 s is 1:01, so 101.
        long[] times = [20000, 5959, 101];
        // The prices depend on the day, read on the game's thread.
        int[] prices = Host.Invoke(() => App.takarabako_.Select(t => t.GetTicket()).ToArray());
        for (int i = 0; i < 3; i++)
        {
            int x = Left + (SubForm.TAKARABAKO_PITCH_X * i);
            Assert.Contains(new Drawn(Com, SubForm.SEB_TAKARABAKO, icons[i], x + 21, Top + 49), s);
            Assert.Equal(prices[i], NumberAt(s, SubForm.SEB_TICKET_DIGITS, Top + 2, x, x + 42));
            // The row of time digits is found as the lowest one using this number sprite, and the
            // x range keeps out the neighbouring cells' digits.
            Assert.Equal(times[i], NumberAt(s, AppData.RESNUM_SEB_NUM00, s.Where(d => d.Sheet == Num && d.Index == AppData.RESNUM_SEB_NUM00).Max(d => d.Y), x + 14, x + 42));
            Assert.NotNull(Area(GameView.ID_LIST, GameView.VALUE_SELECT | i));
        }
        Assert.Null(Area(GameView.ID_LIST, GameView.VALUE_SELECT | 3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    public void The_open_button_stands_under_the_chosen_cell_only(int selected)
    {
        Frame(List(selected));
        var button = Area(GameView.ID_GRADATION_BOX, GameView.VALUE_SELECT2 + SubForm.TAKARABAKO_OPEN);
        Assert.Equal(selected >= 0, button is not null);
        if (button is not null)
        {
            int centre = Left + (SubForm.TAKARABAKO_PITCH_X * selected) + 21;
            // The button stands at the cell's middle, on its lower edge; its area reaches 5 beyond it left and 10 above.
            Assert.Equal((centre, Top + SubForm.TAKARABAKO_LIST_H), (button.x + 5, button.y + 10));
        }
    }

    [Fact]
    public void The_info_box_lies_at_the_bottom_in_its_pale_blue()
    {
        RenderCommand[] frame = Frame(List(0));
        // One matching shape is enough: left edge at 45 or more, right edge at 195 or less, bottom
        // at 280 or less.
        Assert.Contains(InColour(frame, Rgb(234, 249, 255)), b => (int)Math.Round(b.L) >= 45 && (int)Math.Round(b.R) <= 195 && b.B - 20 <= 260);
    }

    /// <summary>
    /// A frame of -1 stands for no badge. The fighter's 7 stars give 7 - 5 = 2, while item 0 gives
    /// its skill's 1 star and item 1 its ability's 2 unchanged. The battle item, character 7 and
    /// the video chest give none.
    /// </summary>
    [Theory]
    [InlineData(Takarabako.TYPE_CHARA, 0, 2)]
    [InlineData(Takarabako.TYPE_ITEM, 0, 1)]
    [InlineData(Takarabako.TYPE_ITEM, 1, 2)]
    [InlineData(Takarabako.TYPE_ITEM, 2, -1)]
    [InlineData(Takarabako.TYPE_CHARA, 7, -1)]
    [InlineData(Takarabako.TYPE_DOUGA, 0, -1)]
    public void The_rank_badge_shows_the_fighters_rarity_less_five_or_the_taught_skills_or_abilitys(int type, int id, int frame)
    {
        App.characters_[0]!.star_ = 7;
        // Both items teach entry 1, so slot 0 of each table can stay null.
        App.attackMotionData_ = [null, new AttackMotionData { star_ = 1 }];
        App.nouryokuData_ = [null, new NouryokuData { star_ = 2 }];
        App.stageItemData_ = [.. App.stageItemData_, new StageItemData { type_ = StageItemData.TYPE_BATTLE_ITEM }];
        int? badge = Host.Invoke(() => SubForm.TakarabakoRankFrame(App, new Takarabako(type, id, 60)));
        Assert.Equal(frame < 0 ? null : frame, badge);
    }
}
