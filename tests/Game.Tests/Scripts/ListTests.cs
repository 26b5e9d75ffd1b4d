/*
 * Checks how the game state keeps, sorts and draws from its lists of people, items, map groups and
 * characters. A test loads small replacement tables through StartGame or DrawTables, sets fields
 * on the records it needs, and compares the resulting order or ids. People can stand in several
 * lists at once, among them humans_, residents_, friends_ and battleHumans_, while editResidents_
 * is an array of line-up slots that may hold null. Cells of the sample tables are given as pairs
 * of column number and value.
 */
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Scripts;

[Collection(GameGlobals.Name)]
public sealed class ListTests : ScriptTest
{
    [Fact]
    public void A_new_resident_joins_both_lists_with_a_fresh_id_and_an_id_lookup_finds_the_first_holder()
    {
        AppData app = StartGame();
        Human a = app.AddResident(0), b = app.AddResident(1);
        Assert.NotEqual(a.id_, b.id_);
        Assert.Equal((Human.TYPE_RESIDENT, 1), (b.type_, b.characterIndex_));
        Assert.Same(b, app.residents_[^1]);
        Assert.Same(b, app.humans_[^1]);
        Assert.Same(b, app.GetHuman(b.id_));
        Assert.Null(app.GetHuman(-5));

        // Two people now share an id; the lookup has to return the one that stands earlier in
        // humans_.
        var twin = new Human(Human.TYPE_ENEMY, 0) { id_ = a.id_ };
        app.humans_.Add(twin);
        Assert.Same(a, app.GetHuman(a.id_));
    }

    [Fact]
    public void Removing_a_combatant_clears_who_targets_it_its_slots_and_every_list()
    {
        AppData app = StartGame();
        Human gone = app.AddResident(0);
        Human other = app.AddResident(1);
        Human bystander = app.AddResident(1);
        app.editResidents_[2] = gone;
        app.AddFriend(gone);
        app.battleHumans_.AddRange([gone, other, bystander]);
        other.SetTarget(gone);
        bystander.SetTarget(other);
        // Here the lock is on the removed person while the target is somebody else, so the two
        // references must be checked and cleared separately.
        bystander.lock_ = gone;

        app.RemoveHuman(gone);
        Assert.Null(other.target_);
        Assert.Null(other.lock_);
        Assert.Same(other, bystander.target_);
        Assert.Null(bystander.lock_);
        // A line-up slot is emptied in place; the other slots keep their numbers.
        Assert.Null(app.editResidents_[2]);
        Assert.DoesNotContain(gone, app.residents_);
        Assert.DoesNotContain(gone, app.friends_);
        Assert.DoesNotContain(gone, app.battleHumans_);
        Assert.DoesNotContain(gone, app.humans_);

        int count = app.humans_.Count;
        // The count and -1 lie just outside the list's index range, and neither call may shorten
        // the list.
        app.RemoveHuman(count);
        app.RemoveHuman(-1);
        Assert.Equal(count, app.humans_.Count);
    }

    [Fact]
    public void Sorting_breaks_ties_by_line_up_slot_and_an_unknown_key_sorts_by_slot_alone()
    {
        AppData app = StartGame();
        Human a = app.AddResident(0), b = app.AddResident(0), c = app.AddResident(0), high = app.AddResident(0);
        foreach (Human h in (Human[])[a, b, c])
        {
            h.level_ = 5;
        }
        high.level_ = 9;
        // A new game already fills the first slots, which would disturb the ties. Afterwards c
        // holds slot 1, b holds slot 3, and a and high hold none.
        Array.Clear(app.editResidents_);
        app.editResidents_[3] = b;
        app.editResidents_[1] = c;

        // Level 9 comes first. The three at level 5 follow by slot: c in 1, b in 3, then a, who
        // has no slot.
        Assert.Equal([high, c, b, a], app.SortResidentList([a, b, c, high], AppData.SORT_LEVEL));
        // Neither 10 nor -1 is a known key, so levels are ignored. People without a slot come last
        // in their input order, which puts a before high.
        Assert.Equal([c, b, a, high], app.SortResidentList([a, b, c, high], 10));
        Assert.Equal([c, b, a, high], app.SortResidentList([a, b, c, high], -1));
        // Equal levels outside the line-up keep their input order.
        Array.Clear(app.editResidents_);
        Assert.Equal([high, b, a], app.SortResidentList([b, a, high], AppData.SORT_LEVEL));
    }

    [Fact]
    public void The_line_up_list_is_one_list_refilled_in_slot_order()
    {
        AppData app = StartGame();
        List<Human> first = app.GetBattleResidentList();
        Assert.Equal([app.editResidents_[0]!, app.editResidents_[1]!], first);
        Human extra = app.AddResident(1);
        // Empties slot 0, so the line-up has a gap at the front and another between slots 1 and 3.
        app.editResidents_[0] = null;
        app.editResidents_[3] = extra;
        // The same List object is returned and refilled, so a caller who keeps it sees its
        // contents change with the next call. Gaps are skipped: slots 1 and 3 become entries 0 and
        // 1.
        Assert.Same(first, app.GetBattleResidentList());
        Assert.Equal(2, first.Count);
        Assert.Same(extra, first[1]);
        Assert.Equal(2, app.GetBattleResidentNum());
        // The leader is the first person in the line-up, here from slot 1, and not whoever would
        // stand in slot 0.
        Assert.Same(first[0], app.GetLeader());
        app.RemoveBattleResident(extra);
        Assert.False(app.IsBattleMember(extra));
    }

    [Fact]
    public void Battle_and_resident_item_lists_come_in_their_orders()
    {
        AppData app = StartGame(("stage_item.txt", SampleData.Lines(
            SampleData.Item(4, (2, 1), (19, 128)),
            SampleData.Item(2, (2, 1), (19, 128)),
            SampleData.Item(1, (2, 5), (19, 0)),
            SampleData.Item(3, (2, 1), (19, 0)),
            SampleData.Item(0, (2, 0), (19, 0)),
            SampleData.Item(5, (2, 5), (19, 128)),
            SampleData.Item(6, (2, 1), (19, 128)))));
        foreach (StageItemData? item in app.stageItemData_)
        {
            // Item 6 has the same cells as items 2 and 4, so its stock of 0 is what keeps it out
            // of both lists.
            item!.stock_ = item.id_ == 6 ? 0 : 1;
        }
        // Items 2 and 4 are in both lists but in opposite order, so one list can't stand in for
        // the other. Item 3 is in neither, although it has stock.
        Assert.Equal([4, 2, 0, 1], app.GetBattleItemList().Select(i => i.id_));
        Assert.Equal([5, 2, 4], app.GetResidentItemList().Select(i => i.id_));
    }

    /// <summary>
    /// Seeds the generator after the game has started, so the draws begin at the same point
    /// whatever StartGame did with it, and the counts below repeat from run to run.
    /// </summary>
    private AppData DrawTables(string charas, string items)
    {
        AppData app = StartGame(("charas.txt", charas), ("stage_item.txt", items));
        AppData.random_ = new JRandom(7);
        return app;
    }

    /// <summary>
    /// A character can be drawn as rare through the FLAG_TAKARABAKO bit in cell 42; cell 6 is its
    /// star.
    /// </summary>
    private static string Rare(int id, int star) => SampleData.Chara(id, (6, star), (42, Character.FLAG_TAKARABAKO));

    private static string Normal(int id, int level) => SampleData.Item(id, (2, StageItemData.TYPE_BATTLE_ITEM), (5, level), (6, 0));

    [Fact]
    public void A_rare_character_draw_of_a_star_draws_only_that_star_and_falls_back_when_it_has_none()
    {
        // Character 3 also has star 8 but lacks the flag, so character 0 is the one possible
        // result.
        AppData app = DrawTables(SampleData.Lines(Rare(0, 8), Rare(1, 7), Rare(2, 9), SampleData.Chara(3, (6, 8))), SampleData.Item(0));
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(0, app.GetRandomRareCharacter(AppData.CHARA_KEISUU, AppData.CHARA_STAR, 8)!.id_);
        }
        // No flagged character has star 8 now, so the draw falls back to the flagged ones of other
        // stars. Character 0 has no flag and stays out even then.
        app = DrawTables(SampleData.Lines(SampleData.Chara(0), Rare(1, 7), Rare(2, 9)), SampleData.Item(0));
        var drawn = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            drawn.Add(app.GetRandomRareCharacter(AppData.CHARA_KEISUU, AppData.CHARA_STAR, 8)!.id_);
        }
        Assert.Equal([1, 2], drawn.Order());
        // With no flagged character in the table there is nothing to fall back to, and the result
        // is null.
        Assert.Null(DrawTables(SampleData.Chara(0), SampleData.Item(0)).GetRandomRareCharacter(AppData.CHARA_KEISUU, AppData.CHARA_STAR, -1));
    }

    [Fact]
    public void The_second_normal_item_draw_weighs_the_levels_up_to_its_own_and_has_no_fallback()
    {
        AppData app = DrawTables(SampleData.Chara(0), SampleData.Lines(Normal(0, 1), Normal(1, 2), Normal(2, 3),
            SampleData.Item(3, (2, StageItemData.TYPE_BATTLE_ITEM), (5, 1), (6, StageItemData.PURCHASETYPE_TICKET))));
        var byLevel = new int[6];
        for (int i = 0; i < 9000; i++)
        {
            // Counts by level, since the weights belong to levels.
            byLevel[app.GetRandomNormalItem2(2)!.level_]++;
        }
        Assert.Equal(0, byLevel[3]);
        // Levels 1 and 2 are drawn about 5 to 4: of 9000 draws that is 5000 and 4000, with a
        // margin of 300 either way. Level 3 lies above the limit of 2.
        Assert.InRange(byLevel[1], 4700, 5300);
        Assert.InRange(byLevel[2], 3700, 4300);

        app = DrawTables(SampleData.Chara(0), Normal(0, 3));
        // The one item has level 3. With a limit of 2 this draw gives null where
        // GetRandomNormalItem falls back to the item, and -1 lifts the limit.
        Assert.Null(app.GetRandomNormalItem2(2));
        Assert.Equal(0, app.GetRandomNormalItem(2)!.id_);
        Assert.Equal(0, app.GetRandomNormalItem2(-1)!.id_);
    }

    [Fact]
    public void Skill_and_ability_items_split_the_combatants_who_already_have_them()
    {
        AppData app = StartGame(("stage_item.txt", SampleData.Lines(
            SampleData.Item(0, (2, StageItemData.TYPE_SKILL_OBOERU), (16, 1)),
            SampleData.Item(1, (2, StageItemData.TYPE_NOURYOKU_OBOERU), (17, 0)))));
        Human none = app.AddResident(0), knows = app.AddResident(0), other = app.AddResident(0);
        // Clears what the new resident may have started with, so that it surely lacks attack 1.
        none.skill_.Clear();
        knows.skill_ = [new Skill { attackId_ = 0 }, new Skill { attackId_ = 1 }];
        other.skill_ = [new Skill { attackId_ = 0 }];
        knows.nouryoku_ = [new Nouryoku { nouryokuId_ = 0, equip_ = true, enable_ = true }];
        // This ability is equipped but not enabled, which counts as not having it.
        other.nouryoku_ = [new Nouryoku { nouryokuId_ = 0, equip_ = true }];

        // Those who lack attack 1 come first and those who have it last, both in input order. With
        // true, the next call keeps the owners alone.
        Assert.Equal([none, other, knows], app.AdjustSkillResidentList([none, knows, other], app.stageItemData_[0]!, false));
        Assert.Equal([knows], app.AdjustSkillResidentList([none, knows, other], app.stageItemData_[0]!, true));
        Assert.Equal([none, other, knows], app.AdjustNouryokuResidentList([none, knows, other], app.stageItemData_[1]!, false));
    }

    [Fact]
    public void Map_groups_with_an_available_map_come_by_descending_list_order_and_presents_are_never_drawn()
    {
        // Cell 2 of a map is its group. Maps 0, 1 and 2 open groups 0, 2 and 3; group 1 has just
        // map 3, whose condition in cell 11 does not hold, so the group is not listed. Group 3 is
        // of kind 1 and appears in the second list.
        AppData app = StartGame(
            ("mapgroup.txt", SampleData.Lines(SampleData.Group(0), SampleData.Group(1), SampleData.Group(2), SampleData.Group(3, (2, 1)))),
            ("map.txt", SampleData.Lines(SampleData.Map(0), SampleData.Map(1, (2, 2)), SampleData.Map(2, (2, 3)), SampleData.Map(3, (2, 1), (11, "0,0")))),
            ("charas.txt", SampleData.Lines(Rare(0, 7), SampleData.Chara(1, (6, 7), (42, Character.FLAG_TAKARABAKO | Character.FLAG_PRESENT)))));
        Assert.Equal([2, 0], app.GetMapGroupList(0).Select(g => g.id_));
        Assert.Equal([3], app.GetMapGroupList(1).Select(g => g.id_));
        Assert.True(app.IsMapGroupNew(0));
        // A group counts as new through its maps, so clearing their flags is enough.
        foreach (MapData? m in app.mapData_)
        {
            m!.new_ = false;
        }
        Assert.False(app.IsMapGroupNew(0));
        // Character 1 is flagged for drawing too, but its present flag keeps it out.
        Assert.Equal([0], app.GetRareCharacterList(-1).Select(c => c.id_));
        Assert.Empty(app.GetRareCharacterList(8));
    }
}
