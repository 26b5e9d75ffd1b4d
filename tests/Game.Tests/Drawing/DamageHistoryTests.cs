/*
 * Tests how StageMap keeps and draws its damage history. The constructor puts six fighters with
 * ids 10 to 15 into App.humans_ and makes map_ the current stage map, so rows can be matched to
 * fighters by id. A row is an int array of fighter id, summed damage, element and age. The first
 * tests change the lists through the Add methods and Update, while the drawing tests pass rows of
 * their own to DrawDamageHistory and compare its draws with those of Row.
 */
using DuvizUrurary.Graphics;
using Game.Battle;
using Game.Tests.Support;
using Game.View;

namespace Game.Tests.Drawing;

/// <summary>The stage map's damage history: rows summed per fighter, the oldest pushed out and ageing alone, and its drawing.</summary>
[Collection(GameGlobals.Name)]
public sealed class DamageHistoryTests : BattleDrawingTest
{
    private readonly StageMap map_ = new();
    private readonly List<Human> cast_ = [];

    public DamageHistoryTests()
    {
        for (int i = 0; i < 6; i++)
        {
            Human h = Fighter();
            h.id_ = 10 + i;
            cast_.Add(h);
        }
        App.humans_ = [.. cast_];
        App.stageMap_ = map_;
    }

    private int[] Ages() => [.. map_.damageHistoryEnemy_.Select(e => e[3])];

    [Fact]
    public void Hits_by_one_fighter_add_up_in_one_row_whose_age_returns_to_0()
    {
        map_.AddDamageHistoryEnemy(cast_[0], 12, 2);
        map_.damageHistoryEnemy_[0][3] = 9;
        // The damage becomes 12 + 30 = 42 and the age goes from 9 back to 0, but the element stays
        // 2, that of the first hit.
        map_.AddDamageHistoryEnemy(cast_[0], 30, 3);
        Assert.Equal([[10, 42, 2, 0]], map_.damageHistoryEnemy_);
        Assert.Empty(map_.damageHistoryResident_);
        map_.AddDamageHistoryResident(cast_[1], 5, 1);
        Assert.Equal([[11, 5, 1, 0]], map_.damageHistoryResident_);
    }

    [Fact]
    public void A_fifth_fighter_sends_the_first_to_age_15_only_the_first_ages_and_it_goes_6_frames_later()
    {
        for (int i = 0; i < 4; i++)
        {
            map_.AddDamageHistoryEnemy(cast_[i], 1, 0);
        }
        // Unequal ages show that the fifth fighter moves the first row alone, from 3 to 15, and
        // leaves the second at 2.
        map_.damageHistoryEnemy_[0][3] = 3;
        map_.damageHistoryEnemy_[1][3] = 2;
        map_.AddDamageHistoryEnemy(cast_[4], 1, 0);
        Assert.Equal([15, 2, 0, 0, 0], Ages());
        for (int f = 1; f <= 5; f++)
        {
            map_.Update();
            Assert.Equal([15 + f, 2, 0, 0, 0], Ages());
        }
        // The sixth update would take the age from 20 to 21 and removes the row instead, so id 11
        // now leads.
        map_.Update();
        Assert.Equal([2, 0, 0, 0], Ages());
        Assert.Equal(11, map_.damageHistoryEnemy_[0][0]);
    }

    private void Row(Graphics g, Human h, int x, int y, int damage, int element)
    {
        g.SetRenderMode(Graphics.OP_ADD, 128, 127);
        AppData.FillRect(g, x, y, 50, 12, AppData.COLOR_DARK_GRAY);
        g.SetRenderMode(Graphics.OP_REPL, 255, 0);
        CharaOf(h).DrawBustup(g, x + 10, y + 12);
        App.DrawNumImage(g, 14 + element, "", damage, "", x + 49, y, 0, Graphics.ANCHOR_RIGHT);
    }

    [Fact]
    public void Four_entries_are_drawn_a_gone_fighter_taking_no_row_but_counting_among_them()
    {
        // Id 99 matches no fighter: it leaves no gap on screen, yet it uses up one of the four
        // places, so id 13 is not drawn.
        List<int[]> v = [[10, 5, 0, 0], [99, 7, 0, 0], [11, 8, 1, 0], [12, 9, 0, 0], [13, 4, 0, 0]];
        SameDraws(
            g =>
            {
                Row(g, cast_[0], 20, 100, 5, 0);
                Row(g, cast_[1], 20, 112, 8, 1);
                Row(g, cast_[2], 20, 124, 9, 0);
            },
            g => map_.DrawDamageHistory(g, 20, 100, v));
    }

    [Fact]
    public void At_age_20_the_first_row_is_drawn_10_higher_inside_its_clip_and_the_clip_is_as_before_afterwards()
    {
        List<int[]> v = [[10, 5, 0, 20], [11, 8, 0, 0]];
        SameDraws(
            g =>
            {
                g.PushClip(0, 100, GameView.GetInstance().GetGameWidth(), 60);
                // The row starts at 100 - 10 = 90, above the clip's top edge at 100, so its upper
                // part is cut off.
                Row(g, cast_[0], 20, 90, 5, 0);
                g.PopClip();
                Row(g, cast_[1], 20, 112, 8, 0);
            },
            g =>
            {
                // Copied, so the comparison holds even if GetClip hands out the same array again.
                int[] before = [.. g.GetClip()];
                map_.DrawDamageHistory(g, 20, 100, v);
                Assert.Equal(before, g.GetClip());
            });
    }
}
