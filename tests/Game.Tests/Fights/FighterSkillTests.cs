using DuvizUrurary.Resource;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;
using Packer;

namespace Game.Tests.Fights;

/// <summary>A fighter's skills and abilities, its active stage items, its hit points, target and tactic.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterSkillTests : FighterTest
{
    // ---- stage items ----

    [Fact]
    public void Stage_item_sums_and_the_newest_entry_go_by_effect_kind()
    {
        Begin();
        Human h = Resident();
        // Arguments after the item are value, frames and uses, in the order an entry stores them.
        // Items 1 and 3 raise attack, items 8 and 3 raise defence, so item 3 counts for both
        // kinds.
        h.AddStageItem(ItemData(1), 20, 100, 2, false);
        h.AddStageItem(ItemData(8), 7, 50, 1, false);
        h.AddStageItem(ItemData(3), 30, -1, 5, false);

        // Plain sums over items 1 and 3: value 20 + 30 = 50, frames 100 + (-1) = 99, uses 2 + 5 =
        // 7. The -1 for no time limit is added like any other number.
        Assert.Equal((50, 99, 7), (h.GetStageItemValue(StageItemData.KOUKATYPE_ATTACK_UP), h.GetStageItemFrame(StageItemData.KOUKATYPE_ATTACK_UP),
            h.GetStageItemCount(StageItemData.KOUKATYPE_ATTACK_UP)));
        Assert.Equal(37, h.GetStageItemValue(StageItemData.KOUKATYPE_DEFENCE_UP));
        Assert.Equal(0, h.GetStageItemValue(StageItemData.KOUKATYPE_MUTEKI));
        Assert.Same(h.items_[2], h.GetStageItem(StageItemData.KOUKATYPE_ATTACK_UP));
        Assert.Same(h.items_[2], h.GetStageItem(StageItemData.KOUKATYPE_DEFENCE_UP));
        Assert.Null(h.GetStageItem(StageItemData.KOUKATYPE_HIGH_TENSION));
        Assert.False(h.IsHighTension());
        // The value is 0, yet high tension is on: the presence of an entry decides, not its sum.
        h.AddStageItem(ItemData(2), 0, -1, -1, false);
        Assert.True(h.IsHighTension());
        Assert.False(h.IsMuteki());
        Assert.False(h.IsDoku());
    }

    [Fact]
    public void Counting_down_a_kind_spends_a_use_of_each_limited_entry_and_removes_the_spent_ones()
    {
        Begin();
        Human h = Resident();
        h.AddStageItem(ItemData(1), 20, -1, 1, false);
        h.AddStageItem(ItemData(1), 30, -1, -1, false);
        h.AddStageItem(ItemData(3), 5, -1, 3, false);
        h.AddStageItem(ItemData(8), 5, -1, 1, false);

        // Item 1 with one use left is spent and goes, item 1 with -1 has no limit and stays as it
        // is, and item 3 drops from 3 uses to 2. Item 8 is not an attack item, so its single use
        // is untouched.
        h.SubCountStageItem(StageItemData.KOUKATYPE_ATTACK_UP);
        Assert.Equal([[1, 30, -1, -1], [3, 5, -1, 2], [8, 5, -1, 1]], h.items_);
    }

    [Fact]
    public void Entries_are_removed_by_effect_kind_by_item_type_and_by_item()
    {
        Begin();
        Human h = Resident();
        // Each way of removal has to take its own entries and keep the order of the rest: the
        // effect kind takes 3 and 8, item type 1 takes 9, and the item itself takes both entries
        // of item 1.
        foreach (int item in new[] { 1, 3, 8, 9, 1, 2 })
        {
            h.AddStageItem(ItemData(item), item, -1, -1, false);
        }
        h.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_DEFENCE_UP);
        Assert.Equal([1, 9, 1, 2], h.items_.Select(e => e[Human.ITEM_ID]));
        h.RemoveStageItemByItemType(1);
        Assert.Equal([1, 1, 2], h.items_.Select(e => e[Human.ITEM_ID]));
        h.RemoveStageItem(ItemData(1));
        Assert.Equal([2], h.items_.Select(e => e[Human.ITEM_ID]));
    }

    [Fact]
    public void Adding_a_stage_item_with_sound_plays_sound_35()
    {
        Begin();
        // Large enough for index 35; the slots without a sound stay null. The second sound is
        // there to catch a mix-up of the two stone sounds.
        var sounds = new SoundBase?[40];
        var stone = new CountingSound();
        var other = new CountingSound();
        sounds[AppData.RESSOUND_SND_SE_STONE_B] = stone;
        sounds[AppData.RESSOUND_SND_SE_STONE_A] = other;
        App.resSound_ = new ResourceManager { sound = sounds };
        Human h = Resident();

        h.AddStageItem(ItemData(1), 1, 1, 1, false);
        Assert.Equal(0, stone.Plays);
        h.AddStageItem(ItemData(1), 1, 1, 1, true);
        Assert.Equal((1, 0), (stone.Plays, other.Plays));
        Assert.Equal(35, AppData.RESSOUND_SND_SE_STONE_B);
    }

    [Fact]
    public void High_tension_shows_the_aura_for_the_frames_of_the_game_packages_aura_sprite()
    {
        Begin();
        var sebs = new Seb?[23];
        // The 7 given to the sprite comes back as the fourth number of the effect entry, so the
        // effect's length follows the sprite and is not a constant.
        sebs[AppData.RESGAME_SEB_EFFECT_PRE_AURA] = new Seb(new SebWriter(1, 7).ToArray());
        App.resGame_ = new ResourceManager { seb = sebs };
        Human h = Resident();
        // An effect already present shows that the new one is appended at the end instead of
        // replacing it.
        h.effects_.Add([Human.EFF_GUARD, 0, 0, 0]);

        h.HighTension();
        Assert.Equal([Human.EFF_HIGH_TENSION, 0, 0, 7, 0, 0], h.effects_[^1]);
        // The arguments are stored out of order: the third, 2, goes in front of the frame count,
        // and -3 and 5 go to the end.
        h.AddEffectHighTension(-3, 5, 2);
        Assert.Equal([Human.EFF_HIGH_TENSION, 0, 2, 7, -3, 5], h.effects_[^1]);
        Assert.Equal(199, h.GetTensionFrameLimit(3));
    }

    // ---- skills and abilities ----

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(6, false)]
    public void Only_attack_motions_of_the_table_flagged_as_skills_are_skills(int attackId, bool skill)
    {
        Begin();
        Assert.Equal(skill, Human.IsSkill(attackId));
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, -1)]
    [InlineData(-5, -1)]
    public void The_selected_skill_is_none_without_a_selection_or_past_the_skills(int index, int attackId)
    {
        Begin();
        Human h = Resident();
        h.skillIndex_ = index;
        // A new fighter's skills are 1 and 2, so indexes 0 and 1 find them. Index 2 and the
        // negative ones give null, shown here as -1.
        Assert.Equal(attackId, h.GetSkill()?.attackId_ ?? -1);
    }

    [Theory]
    [InlineData(Human.STATE_NORMAL, true)]
    [InlineData(Human.STATE_HIDE, false)]
    [InlineData(Human.STATE_WAIT, true)]
    [InlineData(Human.STATE_ATTACK, true)]
    [InlineData(Human.STATE_KNOCK_BACK, false)]
    [InlineData(Human.STATE_DAMAGE, true)]
    [InlineData(Human.STATE_PIYOPIYO, false)]
    [InlineData(Human.STATE_DEATH, false)]
    [InlineData(Human.STATE_WAIT_ATTACK, true)]
    [InlineData(Human.STATE_DANTAISEN_ATTACK, false)]
    public void A_skill_may_be_ordered_except_in_some_states_while_a_skill_runs_and_without_hit_points(int state, bool ok)
    {
        Begin();
        // An enemy is used because its hit points are its own hp_; a resident outside a battle
        // reports its maximum, so a zero would not show.
        Human h = Enemy();
        (h.state_, h.hp_, h.attackId_) = (state, 10, 0);
        Assert.Equal(ok, h.IsOKSkill());
        // Motion 2 is a skill and blocks another order whatever the state. The next step goes back
        // to motion 0, so that the missing hit points alone cause the refusal.
        h.attackId_ = 2;
        Assert.False(h.IsOKSkill());
        (h.attackId_, h.hp_) = (0, 0);
        Assert.False(h.IsOKSkill());
    }

    [Fact]
    public void The_ability_lists_hold_the_learned_and_the_learnable_within_the_level_cap()
    {
        Begin(("charas.txt", Fighter(0, (CLevelMax, 15))));
        Human h = Resident();
        // The character brings 0 and 2 itself; 3 and 4 are added by hand, and 4 is neither enabled
        // nor equipped.
        h.nouryoku_.Add(new Nouryoku { nouryokuId_ = 3, enable_ = true, equip_ = true });
        h.nouryoku_.Add(new Nouryoku { nouryokuId_ = 4 });

        Assert.Equal([0, 2, 3, 4], h.nouryoku_.Select(n => n.nouryokuId_));
        // The argument splits the equipped abilities into two groups, here 0 and 3, and the list
        // of all joins them in their original order. Abilities 2 and 4 appear in none of the
        // three.
        Assert.Equal([0], h.GetEquipNouryokuList(false).Select(n => n.nouryokuId_));
        Assert.Equal([3], h.GetEquipNouryokuList(true).Select(n => n.nouryokuId_));
        Assert.Equal([0, 3], h.GetEquipNouryokuListAll().Select(n => n.nouryokuId_));
        // Each call builds a new list, so a caller can change its result without changing the
        // fighter.
        Assert.NotSame(h.GetEquipNouryokuListAll(), h.GetEquipNouryokuListAll());
    }

    [Fact]
    public void Ability_queries_read_only_equipped_abilities()
    {
        Begin();
        Human h = Resident();
        // The unequipped copy of ability 2 at index 0 matches the type too, so a query that
        // ignored equip_ would return it instead of index 1. A type without a match gives null and
        // the value 0.
        h.nouryoku_ = [new Nouryoku { nouryokuId_ = 2, enable_ = true }, .. Equipped(2, 3, 2)];
        Assert.Same(h.nouryoku_[1], h.GetNouryokuByType(NouryokuData.TYPE_KOUGEKI_UP));
        Assert.Equal(20, h.GetNouryokuValue(NouryokuData.TYPE_KOUGEKI_UP));
        Assert.True(h.ExistNouryoku(NouryokuData.TYPE_BOUGYO_UP));
        Assert.False(h.ExistNouryoku(NouryokuData.TYPE_COUNTER));
        Assert.Null(h.GetNouryokuByType(NouryokuData.TYPE_COUNTER));
        Assert.Equal(0, h.GetNouryokuValue(NouryokuData.TYPE_COUNTER));
    }

    // ---- hit points, target, tactic ----

    [Fact]
    public void Hit_points_are_an_enemys_own_and_for_residents_follow_the_battle()
    {
        Begin(("map.txt", SampleData.Lines(SampleData.Map(0), SampleData.Map(1, (3, MapData.TYPE_DANTAISEN)))));
        Human enemy = Enemy(), resident = Resident(), clone = Resident();
        (enemy.hp_, resident.hp_, clone.hp_) = (7, 8, 9);
        clone.flag_ |= Human.FLAG_BUNSHIN;
        // Without a battle, residents and clones report the maximum of 100 instead of their hp_.
        Assert.Equal((7, 100, 100), (enemy.GetHp(), resident.GetHp(), clone.GetHp()));

        StageMap stage = Battle();
        // In a normal battle residents share the stage's pool of 321, while a clone has its own
        // points. On the map of type TYPE_DANTAISEN, switched in below, residents too fall back to
        // their own.
        stage.residentHP_ = 321;
        Assert.Equal((7, 321, 9), (enemy.GetHp(), resident.GetHp(), clone.GetHp()));

        stage.mapData_ = App.mapData_[1]!;
        Assert.Equal((7, 8, 9), (enemy.GetHp(), resident.GetHp(), clone.GetHp()));
    }

    [Fact]
    public void A_new_target_resets_the_attack_slot_and_the_first_target_taken_is_locked()
    {
        Begin();
        Human h = Resident(), a = Enemy(), b = Enemy();
        (h.attackXi_, h.attackYi_, h.attackCnt_) = (2, -1, 5);
        h.SetTarget(a);
        // The slot belongs to the target, so it is cleared when the target changes; the attack
        // count of 5 goes on. Since lock_ was empty, the first target is locked as well.
        Assert.Equal((Human.NONE, Human.NONE, 5), (h.attackXi_, h.attackYi_, h.attackCnt_));
        Assert.Same(a, h.lock_);

        (h.attackXi_, h.attackYi_) = (3, 1);
        // Setting the same target again must not clear the slot, or a fighter would lose its place
        // with each repeated call.
        h.SetTarget(a);
        Assert.Equal((3, 1), (h.attackXi_, h.attackYi_));
        h.SetTarget(b);
        Assert.Equal((Human.NONE, Human.NONE, 5), (h.attackXi_, h.attackYi_, h.attackCnt_));
        Assert.Same(b, h.target_);
        Assert.Same(a, h.lock_);
        // Dropping the target keeps the lock, so lock_ can name a fighter while target_ is null.
        h.SetTarget(null);
        Assert.Null(h.target_);
        Assert.Same(a, h.lock_);
    }

    [Fact]
    public void Under_individual_orders_each_slot_reads_its_own_rule_and_style()
    {
        Begin();
        Human first = App.editResidents_[0]!, second = App.editResidents_[1]!;
        Human clone = Resident();
        clone.flag_ |= Human.FLAG_BUNSHIN;
        Assert.Equal((-1, 1), (first.GetSakusenNeraikata(), first.GetSakusenTatakaikata()));

        Battle(first, second, clone);
        // Each slot has its own pair of save values, found by adding the slot number to the first
        // index. The clone is in the battle but has no such pair, so it gets the default of -1 and
        // 1.
        App.SetInt(AppData.SAVEI_SAKUSEN, SakusenData.ID_KOBETSU);
        App.SetInt(AppData.SAVEI_SAKUSEN_NERAUTEKI0, 1);
        App.SetInt(AppData.SAVEI_SAKUSEN_NERAUTEKI0 + 1, SakusenData.NERAIKATA_BUNSAN);
        App.SetInt(AppData.SAVEI_SAKUSEN_TATAKAIKATA0, 2);
        App.SetInt(AppData.SAVEI_SAKUSEN_TATAKAIKATA0 + 1, 0);
        Assert.Equal((1, 2), (first.GetSakusenNeraikata(), first.GetSakusenTatakaikata()));
        Assert.Equal((2, 0), (second.GetSakusenNeraikata(), second.GetSakusenTatakaikata()));
        Assert.Equal((-1, 1), (clone.GetSakusenNeraikata(), clone.GetSakusenTatakaikata()));

        // A common tactic holds for the whole side, the clone included, and the values per slot
        // are then ignored.
        App.SetInt(AppData.SAVEI_SAKUSEN, 1);
        Assert.Equal([(1, 0), (1, 0), (1, 0)], new[] { first, second, clone }.Select(h => (h.GetSakusenNeraikata(), h.GetSakusenTatakaikata())));
    }

    /// <summary>
    /// Tactic 2 gives 2 and 2, tactic 1 gives 1 and 0. With -1, or with 3, the enemy gets the
    /// default of -1 and 1, the same answer as outside a battle.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(-1, -1, 1)]
    [InlineData(3, -1, 1)]
    public void An_enemy_reads_the_maps_tactic(int mapTactic, int rule, int style)
    {
        Begin(("map.txt", SampleData.Map(0, (9, mapTactic))));
        Human enemy = Enemy();
        Assert.Equal((-1, 1), (enemy.GetSakusenNeraikata(), enemy.GetSakusenTatakaikata()));
        Battle(enemy);
        Assert.Equal((rule, style), (enemy.GetSakusenNeraikata(), enemy.GetSakusenTatakaikata()));
    }

    [Fact]
    public void A_lent_fighter_is_named_after_its_friend()
    {
        Begin();
        Human h = Resident();
        Assert.Equal("剣士", h.GetName());
        // The friend replaces the name and nothing else here: the element still comes from the
        // character.
        h.friend_ = new Friend("5") { name_ = "ともだち" };
        Assert.Equal("ともだち", h.GetName());
        Assert.Equal(1, h.GetElement());
    }
}
