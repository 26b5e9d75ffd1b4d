using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Engine.Rendering;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Drawing;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.SubForms;

/// <summary>
/// The fighter grids' drawing on what one repaint submits: the card frames (interface 110, frame f cut 10 + f wide
/// and 44 high) four a line on the 54 × 56 pitch from x 18 and y 34, and the dimming of the cards the kind refuses.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FighterGridTests : DrawingTest
{
    private const int Red = unchecked((int)0xFFFF0000);

    private readonly AppData app_;

    public FighterGridTests()
    {
        app_ = AppData.CreateForTests();
        byte[] frames = SebFile(6, [.. Enumerable.Range(0, 6).Select(f => SebSprite.Image(f, 0, 0, 0, 0, 0, 10 + f, 44))]);
        app_.resInterface_ = Package([Red], 64, (SubForm.SEB_CARD_FRAME, frames));
        app_.characters_ = [new Character(0, SampleData.Chara(0)) { element_ = 1 }];
    }

    private SubForm Grid(int kind, int mode, int fighters, params int[] chosen)
    {
        Human[] all = [.. Enumerable.Range(0, fighters).Select(i => new Human { characterIndex_ = 0, id_ = i })];
        app_.residents_ = [.. all];
        var f = new SubForm(kind) { VIEW_H = 260, value2_ = mode, value1_ = 99 };
        f.ary3_ = new Vector();
        foreach (Human h in all)
        {
            f.ary3_.AddElement(h);
        }
        f.ary2_ = new Vector();
        foreach (int i in chosen)
        {
            f.ary2_.AddElement(all[i]);
        }
        f.listViewH_ = 178;
        f.numMaxViewW_ = 4;
        f.numMaxViewH_ = 3;
        f.numElements_ = f.numMaxElements_ = fighters;
        f.select_ = -1;
        return f;
    }

    /// <summary>The card frames drawn: their rounded left and top edges and their vertex alpha.</summary>
    private (int X, int Y, int Tint)[] Cards(SubForm f) =>
        [.. Paint(g => f._draw3(g))
            .Where(c => { var b = Bounds(c); return Math.Round(b.R - b.L) == 11 && Math.Round(b.B - b.T) == 44; })
            .Select(c => { var b = Bounds(c); return ((int)Math.Round(b.L), (int)Math.Round(b.T), Tint(c)); })];

    /// <summary>The lowest channel of a draw's tint: 255 for a card drawn as it is.</summary>
    private static int Tint(RenderCommand c)
    {
        var v = c.Vertices![0].Color;
        return Math.Min(Math.Min(v.R, v.G), Math.Min(v.B, v.A));
    }

    [Fact]
    public void Cards_stand_four_a_line_on_their_pitch()
    {
        SubForm f = Host.Invoke(() => Grid(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SHOW, 6));
        Assert.Equal([(18, 34), (72, 34), (126, 34), (180, 34), (18, 90), (72, 90)], Cards(f).Select(c => (c.X, c.Y)));
    }

    // Kind, mode, whether a chosen fighter outside the line-up is dimmed.
    [Theory]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SHOW, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT_ALL, false)]
    [InlineData(SubForm.TYPE_RESIDENT_CELL_LIST, SubForm.EDIT_LIST_MODE_SELECT, true)]
    [InlineData(SubForm.TYPE_RESIDENT_LIST_SKILL_RESET, SubForm.EDIT_LIST_MODE_SELECT_ALL, false)]
    public void A_chosen_fighter_is_dimmed_unless_any_may_be_picked(int kind, int mode, bool dimmed)
    {
        SubForm f = Host.Invoke(() => Grid(kind, mode, 3, 1));
        (int X, int Y, int Tint)[] cards = Cards(f);
        Assert.Equal(3, cards.Length);
        Assert.Equal(255, cards[0].Tint);
        Assert.Equal(dimmed, cards[1].Tint < 255);
        Assert.Equal(255, cards[2].Tint);
    }

    // The level mark (common 40, frame 1) as one plain cut, and as a sheet of two layers whose second is absent in
    // that frame: the grid draws the first from the cut it takes once a frame and the second from the sheet, and the
    // two frames must submit the same draws, the dimmed card's included.
    [Fact]
    public void The_level_mark_drawn_from_its_cut_submits_what_the_sheet_draws()
    {
        SebSprite mark = SebSprite.Image(1, 0, 1, -2, 4, 0, 6, 5);
        byte[] digits = SebFile(25, [.. Enumerable.Range(0, 25).Select(f => SebSprite.Image(f, 0, 0, 0, f % 8 * 4, 0, 5, 7))]);
        ResourceManager common = Package([Red], 64, (40, SebFile(2, [mark])));
        app_.resCom_ = common;
        app_.resNum_ = Package([Red], 64, (12, digits));
        SubForm f = Host.Invoke(() => Grid(SubForm.TYPE_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT, 6, 1));
        f.value1_ = SubForm.EDIT_LIST_SHOW_LEVEL;
        Assert.True(common.TryGetPlainCut(40, 1, out _));
        RenderCommand[] fromCut = Paint(g => f._draw3(g));
        common.seb[40] = new DuvizUrurary.Resource.Seb(SebFile(2, [mark], [SebSprite.Image(0, 0, 0, 0, 0, 0, 2, 2)])) { Resource = common };
        Assert.False(common.TryGetPlainCut(40, 1, out _));
        RenderCommand[] fromSheet = Paint(g => f._draw3(g));
        Assert.Equal(6, fromSheet.Count(c => { var b = Bounds(c); return Math.Round(b.R - b.L) == 6 && Math.Round(b.B - b.T) == 5; }));
        Assert.Equal(fromSheet, fromCut);
    }

    /// <summary>Fighters 0 to 2; fighter 1 has skill 4, ability 2 learned and ability 3 not yet, and element 1.</summary>
    private SubForm ItemGrid(StageItemData item, params int[] cannot)
    {
        app_.stageItemData_ = [item];
        app_.attackMotionData_ = [.. Enumerable.Range(0, 6).Select(i => new AttackMotionData { charaTypeFlag_ = i == 5 ? 0 : -1 })];
        SubForm f = Grid(SubForm.TYPE_ITEM_RESIDENT_LIST, SubForm.EDIT_LIST_MODE_SELECT, 3);
        var fighter = (Human)f.ary3_!.ElementAt(1)!;
        fighter.skill_ = [new Skill { attackId_ = 4 }];
        fighter.nouryoku_ = [new Nouryoku { nouryokuId_ = 2, enable_ = true }, new Nouryoku { nouryokuId_ = 3 }];
        f.value3_ = item.id_;
        f.ary4_ = new Vector();
        foreach (int c in cannot)
        {
            f.ary4_.AddElement(f.ary3_.ElementAt(c));
        }
        return f;
    }

    // The item (type, skill, ability, element), the fighters the list says cannot use it: which cards are dimmed.
    [Theory]
    [InlineData(StageItemData.TYPE_SKILL_OBOERU, 4, -1, -1, new int[0], new[] { false, true, false })]
    [InlineData(StageItemData.TYPE_SKILL_OBOERU, 3, -1, -1, new int[0], new[] { false, false, false })]
    [InlineData(StageItemData.TYPE_SKILL_OBOERU, 5, -1, -1, new int[0], new[] { true, true, true })]
    [InlineData(StageItemData.TYPE_SKILL_OBOERU, 3, -1, 2, new int[0], new[] { true, true, true })]
    [InlineData(StageItemData.TYPE_SKILL_OBOERU, 3, -1, 1, new int[0], new[] { false, false, false })]
    [InlineData(StageItemData.TYPE_NOURYOKU_OBOERU, -1, 2, -1, new int[0], new[] { false, true, false })]
    [InlineData(StageItemData.TYPE_NOURYOKU_OBOERU, -1, 3, -1, new int[0], new[] { false, false, false })]
    [InlineData(StageItemData.TYPE_NOURYOKU_OBOERU, -1, 3, -1, new[] { 2 }, new[] { false, false, true })]
    public void An_item_users_card_is_dimmed_when_the_fighter_cannot_take_the_item(int type, int skill, int nouryoku, int element, int[] cannot, bool[] dimmed)
    {
        var item = new StageItemData { id_ = 7, type_ = type, skill_ = skill, nouryoku_ = nouryoku, element_ = element };
        SubForm f = Host.Invoke(() => ItemGrid(item, cannot));
        Assert.Equal(dimmed, Cards(f).Select(c => c.Tint < 255));
    }

    // The fighter's abilities (ids) against its personality's innate ones (2 and 5): dimmed when none can be reset.
    [Theory]
    [InlineData(new[] { 2, 5 }, true)]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 2, 4 }, false)]
    public void An_ability_reset_dims_a_fighter_with_only_innate_abilities(int[] abilities, bool dimmed)
    {
        SubForm f = Host.Invoke(() =>
        {
            app_.characters_[0]!.kosei_ = 0;
            app_.koseiData_ = [new KoseiData { nouryoku_ = [[1, 2], [10, 5]] }];
            SubForm g = Grid(SubForm.TYPE_RESIDENT_LIST_NOURYOKU_RESET, SubForm.EDIT_LIST_MODE_SELECT_ALL, 1);
            ((Human)g.ary3_!.ElementAt(0)!).nouryoku_ = [.. abilities.Select(a => new Nouryoku { nouryokuId_ = a })];
            return g;
        });
        Assert.Equal([dimmed], Cards(f).Select(c => c.Tint < 255));
    }

    [Fact]
    public void A_skill_reset_dims_a_fighter_with_one_skill()
    {
        SubForm f = Host.Invoke(() =>
        {
            SubForm g = Grid(SubForm.TYPE_RESIDENT_LIST_SKILL_RESET, SubForm.EDIT_LIST_MODE_SELECT_ALL, 2);
            ((Human)g.ary3_!.ElementAt(0)!).skill_ = [new Skill()];
            ((Human)g.ary3_!.ElementAt(1)!).skill_ = [new Skill(), new Skill()];
            return g;
        });
        Assert.Equal([true, false], Cards(f).Select(c => c.Tint < 255));
    }

    [Fact]
    public void The_fusion_sums_count_every_material_slot_in_view_or_not()
    {
        Host.Invoke(() =>
        {
            SubForm f = Grid(SubForm.TYPE_RESIDENT_POWERUP_LIST, 0, 20);
            Human[] all = [.. f.ary3_!.List.Cast<Human>()];
            for (int i = 0; i < all.Length; i++)
            {
                all[i]._cache_gousei_exp = 10 + i;
            }
            // Fighter 19 lies on the fifth line, below the view.
            f.list1_ = [2, 19, -1, 5];
            (long exp, long price) = f.FusionSums();
            Assert.Equal(12 + 29 + 15, exp);
            Assert.Equal(all[2].GetGouseiPrice() + all[19].GetGouseiPrice() + all[5].GetGouseiPrice(), price);
        });
    }
}
