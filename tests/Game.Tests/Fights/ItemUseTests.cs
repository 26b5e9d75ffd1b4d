/*
 * Runs StageMap.UseItem on a small stage and checks what it leaves behind: entries on fighters,
 * the resident pool, the combo gauge, queued stage commands, clones and popups. A test calls Field
 * first, since that builds Leader, Foe, Stage and Screen and loads the tables that ItemData reads;
 * a table passed to Field takes the place of the default one. Chance is handled in two ways: Watch
 * is switched on after the set-up so that only the draws of the item use are checked, and
 * PeekBattles or AdvanceBattleUntil work on the coming battle draws before the call. The longer
 * calls also pass a given amount and a last flag that decides how a companion or friend call that
 * finds nobody ends.
 */
using Game.Battle;
using Game.Data;
using Game.Account;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>An item used in battle: its targets, and each of its effect kinds in the order they apply.</summary>
[Collection(GameGlobals.Name)]
public sealed class ItemUseTests : ItemTest
{
    /// <summary>
    /// A null item returns false before a draw is made or a popup is added, so a caller can try an
    /// empty slot without shifting the random sequence.
    /// </summary>
    [Fact]
    public void No_item_is_no_use_and_touches_nothing()
    {
        Field();
        Watch();
        Assert.False(Stage.UseItem(null, Leader, null, null, false, -1, false));
        Assert.Empty(Draws);
        Assert.Empty(Screen.popup_);
    }

    // ---- targets ----

    public static TheoryData<string, int, int, string> TargetRows => new()
    {
        // Item flags, the user (0 resident, 1 enemy), and who gets the attack-up entry.
        { "resident, enemy side, all", 4 | 2, 0, "foe,foe2" },
        { "resident, enemy side, one", 4, 0, "foe" },
        { "resident, own side, all", 2, 0, "leader" },
        { "resident, own side, one", 0, 0, "leader" },
        { "enemy, enemy side, all", 4 | 2, 1, "leader" },
        { "enemy, enemy side, one", 4, 1, "leader" },
        { "enemy, own side", 0, 1, "foe" },
    };

    /// <summary>
    /// The fighters holding an entry afterwards are joined in the order they were put into the
    /// dictionary. With flags 6 and a resident user both visible enemies get one, giving
    /// "foe,foe2"; with flags 4 only the chosen enemy does.
    /// </summary>
    [Theory]
    [MemberData(nameof(TargetRows))]
    public void The_targets_follow_the_items_flags_and_the_users_side(string row, int flags, int user, string expected)
    {
        _ = row;
        // Bit 1 is added to each row's flags, so a row with 4 | 2 is stored as 7.
        Field(("stage_item.txt", SampleData.Lines(Item(0, "11", (9, 20), (10, 50), (11, 3), (19, 1 | flags)))));
        Human foe2 = AnotherFoe(200);
        // This enemy is on the stage but hidden. No row expects its name, so even an item for the
        // whole side has to pass it over.
        Human hidden = AnotherFoe(100);
        hidden.ChangeState(Human.STATE_HIDE);
        // An enemy's single-target item goes to its own target, so Foe needs one before the row
        // "enemy, enemy side, one" can reach the leader.
        Foe.SetTarget(Leader);
        Human human = user == 0 ? Leader : Foe;

        Assert.True(Stage.UseItem(ItemData(0), human, null, null));
        var names = new Dictionary<Human, string> { [Leader] = "leader", [Foe] = "foe", [foe2] = "foe2", [hidden] = "hidden" };
        Assert.Equal(expected, string.Join(",", names.Where(n => n.Key.items_.Count > 0).Select(n => n.Value)));
    }

    /// <summary>
    /// The two sources of a target are made to disagree: the screen has chosen Foe while the
    /// leader's own target is the other enemy. The first use must stun Foe alone.
    /// </summary>
    [Fact]
    public void A_resident_user_aims_at_the_screens_chosen_enemy_else_at_its_own_target()
    {
        Field();
        Human other = AnotherFoe(100);
        Leader.SetTarget(other);
        Stage.UseItem(ItemData(IStun), Leader, null, null);
        Assert.True(Foe.IsPiyoPiyo());
        Assert.False(other.IsPiyoPiyo());

        // With no enemy chosen on the screen, the same call falls back to the leader's target.
        Screen.targetEnemy_ = null;
        Stage.UseItem(ItemData(IStun), Leader, null, null);
        Assert.True(other.IsPiyoPiyo());
    }

    // ---- lasting entries ----

    [Theory]
    [InlineData(IAttackUp, StageItemData.KOUKATYPE_ATTACK_UP)]
    [InlineData(ITwoKinds, StageItemData.KOUKATYPE_DEFENCE_UP)]
    [InlineData(ITension, StageItemData.KOUKATYPE_HIGH_TENSION)]
    public void A_lasting_kind_adds_one_entry_of_the_items_amounts_per_target(int item, int kind)
    {
        // The entry holds the item's index, value, frames and count. The item with kinds 11 and 12
        // still adds a single entry, [17, 5, 50, 1], and looking it up by its second kind must
        // return that same array and not a copy.
        Field();
        Stage.UseItem(ItemData(item), Leader, null, null);
        int[] entry = Assert.Single(Leader.items_);
        StageItemData data = ItemData(item);
        Assert.Equal([item, data.value_, data.frame_, data.count_], entry);
        Assert.Same(entry, Leader.GetStageItem(kind));
    }

    /// <summary>
    /// Each row loads an item of just that kind with value 4, frames 9 and count 2, so the entry is
    /// the same for each kind. The animation list 1, -1, 2 gives two effects because -1 is passed
    /// over.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(21)]
    public void Each_lasting_kind_puts_its_entry_on_the_target_with_the_animations(int kind)
    {
        Field(("stage_item.txt", SampleData.Lines(Item(0, kind.ToString(System.Globalization.CultureInfo.InvariantCulture), (9, 4), (10, 9),
            (11, 2), (15, "1,-1,2")))));
        Assert.True(Stage.UseItem(ItemData(0), Leader, null, null));
        Assert.Equal([0, 4, 9, 2], Assert.Single(Leader.items_));
        Assert.Equal([Human.EFF_GAME, Human.EFF_GAME], EffectKinds(Leader));
    }

    /// <summary>
    /// Motion 7 carries value 0, frames 100 and count -1, and these replace the item's 20, 50 and
    /// 3. The value 0 counts as a real amount and does not fall back to the item's 20.
    /// </summary>
    [Fact]
    public void A_skill_gives_its_own_amounts()
    {
        Field();
        Stage.UseItem(ItemData(IAttackUp), Leader, null, SkillOf(7));
        Assert.Equal([IAttackUp, 0, 100, -1], Assert.Single(Leader.items_));
    }

    // ---- hit points, magic points and the gauge ----

    [Theory]
    [InlineData(9, 1)]
    [InlineData(100, 10)]
    [InlineData(1000, 100)]
    public void A_percent_heal_by_a_resident_adds_its_share_of_the_users_maximum_and_at_least_1(int hpMax, int added)
    {
        // The item heals 10 percent in whole numbers: a maximum of 1000 gives 100 and 100 gives
        // 10, while 9 gives 90 / 100 = 0, which is raised to 1.
        Field(("charas.txt", SampleData.Lines(Fighter(0, (CHp, hpMax)), SampleData.Chara(1, (1, "スライム")))));
        Stage.residentHP_ = 0;
        Assert.True(Stage.UseItem(ItemData(IHpPercent), Leader, null, null));
        Assert.Equal(added, Stage.residentHP_);
        // The pool before the heal is kept as the old value and the frame counter starts at its
        // maximum. No number rises on the screen, because no amount was given in the call.
        Assert.Equal((0, StageMap.EFFECT_HP_FRAME_MAX), (Stage.residentOldHp_, Stage.residentHpFrame_));
        Assert.Empty(Screen.effect_);
    }

    /// <summary>
    /// With the fifth argument true, the sixth is used as the amount: the pool goes from 10 to 17,
    /// not to the 40 that the item's own 30 would give.
    /// </summary>
    [Fact]
    public void A_given_amount_replaces_the_items_and_shows_a_rising_number()
    {
        Field();
        Stage.residentHP_ = 10;
        Stage.UseItem(ItemData(IHpFixed), Leader, null, null, true, 7, false);
        Assert.Equal(17, Stage.residentHP_);
        int x = (Game.View.GameView.GetInstance().GetGameWidth() / 2) - 20;
        // The amount sits at index 6 of the screen effect. The x of the hit point number follows
        // the game width, while the magic number below is expected at 12 + 81 = 93 whatever the
        // width.
        Assert.Equal([AppData.EFF_NUM_PLUS_MINUS, 0, 10, 0, x, 2, 7, 25, 4], Assert.Single(Screen.effect_));

        Stage.residentMP_ = 0;
        Stage.UseItem(ItemData(IMpFixed), Leader, null, null, true, 12, false);
        Assert.Equal(12, Stage.residentMP_);
        Assert.Equal([AppData.EFF_NUM_PLUS_MINUS, 0, 10, 0, (6 * 2) + 81, 28, 12, 25, 1], Screen.effect_[^1]);
    }

    /// <summary>
    /// An enemy's heal works on its own hit points. One neighbour on the same stage and one on
    /// stage 5 start at 1 as well, to show that neither is healed along with it.
    /// </summary>
    [Fact]
    public void A_heal_by_an_enemy_heals_the_enemy_itself_up_to_its_maximum_and_leaves_the_pool()
    {
        Field();
        Human other = AnotherFoe(200);
        Human elsewhere = AnotherFoe(210);
        elsewhere.stageIndex_ = 5;
        foreach (Human e in new[] { Foe, other, elsewhere })
        {
            e.hp_ = 1;
        }
        int pool = Stage.residentHP_;
        StageItemData percent = ItemData(IHpPercent);

        Stage.UseItem(ItemData(IHpFixed), Foe, null, null);
        // The maximum has to be below 31 for the cap to be tested: 1 + 30 would then overshoot it,
        // and the enemy must end exactly at its maximum.
        Assert.True(Foe.GetHpMax() < 31);
        Assert.Equal((Foe.GetHpMax(), 1, 1), (Foe.hp_, other.hp_, elsewhere.hp_));
        Assert.Equal(pool, Stage.residentHP_);
        Assert.Equal(StageMap.EFFECT_HP_FRAME_MAX, Stage.enemyHpFrame_);

        Foe.stageIndex_ = 0;
        Foe.hp_ = 1;
        // For a percent item the given amount replaces the percentage, so 50 adds half the
        // maximum, rounded down. Even with a given amount an enemy's heal shows no number.
        Stage.UseItem(percent, Foe, null, null, true, 50, false);
        Assert.Equal(1 + (50 * Foe.GetHpMax() / 100), Foe.hp_);
        Assert.Empty(Screen.effect_);
    }

    /// <summary>
    /// Ability 4 carries the value 7 and, in column 9, the index of the fixed heal item. Its own
    /// value wins over the item's 30, so a kill lifts the pool from 20 to 27.
    /// </summary>
    [Fact]
    public void An_on_kill_ability_heals_the_pool_by_its_value_and_shows_the_number()
    {
        Field(("nouryoku.txt", SampleData.Lines(Ability(0, NouryokuData.TYPE_HP_UP, 1, 15), Ability(1, NouryokuData.TYPE_MP_UP, 1, 1),
            Ability(2, NouryokuData.TYPE_KOUGEKI_UP, 1, 10), Ability(3, NouryokuData.TYPE_BOUGYO_UP, 1, 3),
            Ability(4, NouryokuData.TYPE_TAOSUTO_HP_KAIHUKU, 1, 7, (9, IHpFixed)))));
        Leader.nouryoku_ = Equipped(4);
        Stage.residentHP_ = 20;
        // A second enemy stays standing, so the stage still has an enemy after Foe falls.
        AnotherFoe(200);
        // The damage is 5 more than Foe's remaining hit points, so the blow is certain to kill if
        // it is applied in full.
        Foe.Damage(Leader, Foe.hp_ + 5, false, false, -1, -1);
        Assert.Equal(27, Stage.residentHP_);
        Assert.Equal(7, Assert.Single(Screen.effect_)[6]);
    }

    /// <summary>
    /// The pool starts at 0, so the 2 is the whole gain from 10 percent of the leader's maximum.
    /// Changing that maximum in the test tables moves this figure.
    /// </summary>
    [Fact]
    public void Magic_by_percent_follows_the_users_maximum()
    {
        Field();
        Stage.residentMP_ = 0;
        Stage.UseItem(ItemData(IMpPercent), Leader, null, null);
        Assert.Equal(2, Stage.residentMP_);
    }

    /// <summary>
    /// At level 2, 10 percent is 28 points: 100 becomes 128, while 270 becomes 298, which passes
    /// 280 and leaves 18 in level 3. Reaching level 5 gives a full 360, and a full level 5 stays
    /// there. The last row shows that 0 percent still adds 1 point, taking 199 to 200 and so to
    /// level 1 with nothing left over.
    /// </summary>
    [Theory]
    [InlineData(2, 270, 10, 3, 18)]
    [InlineData(2, 100, 10, 2, 128)]
    [InlineData(4, 350, 10, 5, 360)]
    [InlineData(5, 360, 10, 5, 360)]
    [InlineData(5, 0, 10, 5, 36)]
    [InlineData(0, 199, 0, 1, 0)]
    public void The_combo_gauge_fills_by_percent_of_its_level_and_carries_over_into_the_next(int level, int gauge, int value, int levelAfter, int gaugeAfter)
    {
        Field();
        App.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, level);
        App.SetInt(AppData.SAVEI_COMBO_GAUGE, gauge);
        Stage.UseItem(ItemData(ICombo), Leader, null, null, true, value, false);
        Assert.Equal((levelAfter, gaugeAfter), (App.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), App.GetInt(AppData.SAVEI_COMBO_GAUGE)));
        Assert.Equal([6, 0, 0, 0, StageMap.COMBO_GAUGE_ANIMATION, 40, 52], App.effect_[^1]);
    }

    // ---- stun and poison ----

    [Fact]
    public void Stun_during_fever_is_always_resisted()
    {
        // The stun has a value of 100 and would otherwise land here, yet fever turns it into a
        // guard effect with no entry. The draw out of 100 is still made, so fever does not change
        // how far the battle sequence moves.
        Field();
        Stage.comboFever_ = true;
        Watch();
        Stage.UseItem(ItemData(IStun), Leader, null, null);
        Assert.Equal([Human.EFF_GUARD], EffectKinds(Foe));
        Assert.Empty(Foe.items_);
        Assert.Equal([(AppData.DrawSource.Battle, 100, Foe)], DrawsMade());
    }

    /// <summary>
    /// A second stun does not add a second entry. It sets the frames back to 60 and adds its count
    /// to the one already there, 2 + 2 = 4.
    /// </summary>
    [Fact]
    public void A_stun_that_lands_clears_the_queue_stuns_and_a_second_one_refreshes_the_entry()
    {
        Field();
        // A waiting command is queued beforehand so that the empty queue afterwards proves the
        // stun cleared it.
        Foe.AddCommandWait(30, false);
        Stage.UseItem(ItemData(IStun), Leader, null, null);
        Assert.Equal(Human.STATE_PIYOPIYO, Foe.state_);
        Assert.Empty(Foe.script_);
        Assert.Equal([IStun, 100, 60, 2], Assert.Single(Foe.items_));

        // The frames are worn down by hand, otherwise the reset to 60 could not be told from an
        // entry left alone.
        Foe.items_[0][Human.ITEM_FRAME] = 7;
        Stage.UseItem(ItemData(IStun), Leader, null, null);
        Assert.Equal([IStun, 100, 60, 4], Assert.Single(Foe.items_));
    }

    /// <summary>
    /// Two kinds in one item share one draw and one entry. The state ends as damage, not stunned,
    /// because poison decides the handling when both are present.
    /// </summary>
    [Fact]
    public void Poison_puts_the_target_into_damage_and_stun_with_poison_follows_poisons_rules_once()
    {
        Field(("nouryoku.txt", SampleData.Lines(Ability(0, NouryokuData.TYPE_HP_UP, 1, 15), Ability(1, NouryokuData.TYPE_MP_UP, 1, 1),
            Ability(2, NouryokuData.TYPE_KOUGEKI_UP, 1, 10), Ability(3, NouryokuData.TYPE_BOUGYO_UP, 1, 3),
            Ability(4, NouryokuData.TYPE_DOKU_BOUGYO, 1, 0), Ability(5, NouryokuData.TYPE_PIYOPIYO_BOUGYO, 1, 200))));
        // A stun resistance of 200 would always resist; with poison among the kinds poison's resistance of 0 counts.
        Foe.nouryoku_ = Equipped(4, 5);
        Watch();
        Stage.UseItem(ItemData(IStunPoison), Leader, null, null);
        Assert.Equal(Human.STATE_DAMAGE, Foe.state_);
        Assert.Equal([IStunPoison, 100, 60, 2], Assert.Single(Foe.items_));
        Assert.Equal([(AppData.DrawSource.Battle, 100, Foe)], DrawsMade());
    }

    /// <summary>
    /// With 0 hit points the target still gets the item's animation, but no guard effect, no entry
    /// and no draw, so the battle sequence stays where it was.
    /// </summary>
    [Fact]
    public void A_hidden_or_fallen_target_only_shows_the_animations_and_draws_nothing()
    {
        Field(("stage_item.txt", SampleData.Lines(Item(0, "20", (9, 100), (15, "1"), (19, 5)))));
        Foe.hp_ = 0;
        Watch();
        Stage.UseItem(ItemData(0), Leader, null, null);
        Assert.Equal([Human.EFF_GAME], EffectKinds(Foe));
        Assert.Empty(Foe.items_);
        Assert.Empty(Draws);
    }

    public static TheoryData<int, int, bool, int> BossRows => new()
    {
        // Map enemy flag, row, poison, the bonus at map level 12.
        { MapEnemyData.FLAG_TYUU_BOSS, 1, false, 3 },
        { MapEnemyData.FLAG_TYUU_BOSS, 2, false, 4 },
        { MapEnemyData.FLAG_TYUU_BOSS, 1, true, 4 },
        { MapEnemyData.FLAG_TYUU_BOSS, 2, true, 3 },
        { MapEnemyData.FLAG_BOSS, 1, false, 36 },
        { MapEnemyData.FLAG_BOSS, 2, false, 21 },
        { MapEnemyData.FLAG_BOSS, 1, true, 21 },
        { MapEnemyData.FLAG_BOSS, 2, true, 36 },
        { 0, 1, false, 0 },
    };

    /// <summary>
    /// Poison swaps the two parities: a middle boss in row 1 gets 3 for a stun and 4 for poison,
    /// and one in row 2 gets 4 and 3. A user without a boss flag gets nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(BossRows))]
    public void A_boss_users_bonus_goes_by_the_parity_of_its_map_enemy_row(int flag, int row, bool poison, int bonus)
    {
        Field(("map.txt", SampleData.Map(0, (5, 12))),
            ("map_enemy.txt", SampleData.Lines(SampleData.Enemy(0), SampleData.Enemy(1, (12, flag)), SampleData.Enemy(2, (12, flag)))),
            ("stage_item.txt", SampleData.Lines(Item(0, poison ? "23" : "20", (9, 10), (10, 60), (11, 1), (19, 5)))));
        // The bonuses in the table hold for level 12 only, so this confirms that the map row
        // really set it.
        Assert.Equal(12, Stage.mapData_.level_);
        // Confirms that the map enemy row carries the flag under test. The row without a flag has
        // nothing to check and passes.
        Assert.True(App.mapEnemyData_[row]!.Check(flag) || flag == 0);
        Foe.stageEnemyIndex_ = row;
        Foe.SetTarget(Leader);
        // The chance is the item's value plus the bonus: a draw one above it is resisted, a draw on it lands.
        ItemData(0).value_ = PeekBattles(Leader, 100)[0] - bonus - 1;
        // If the coming draw is 50 and the bonus 3, the value was set to 46, so the chance is 49
        // and the draw of 50 fails by one.
        Stage.UseItem(ItemData(0), Foe, null, null);
        Assert.Empty(Leader.items_);
        // The first use has consumed its draw, so the next one is peeked afresh. If it is 20 with
        // a bonus of 3, the value becomes 17 and the chance of 20 just lands.
        ItemData(0).value_ = PeekBattles(Leader, 100)[0] - bonus;
        Stage.UseItem(ItemData(0), Foe, null, null);
        Assert.Single(Leader.items_);
    }

    /// <summary>
    /// Stun and poison share one event. The stun runs it first, so the poison that follows must
    /// land and leave the counter at 1.
    /// </summary>
    [Fact]
    public void The_first_stun_or_poison_on_a_resident_runs_event_56_once()
    {
        Field(("events.txt", SampleData.Lines("0\t0\t\t2,0", "56\t0\t\t2,0")));
        Foe.SetTarget(Leader);
        Stage.UseItem(ItemData(IStun), Foe, null, null);
        Assert.True(Leader.IsPiyoPiyo());
        Assert.Equal(1, App.eventNum_[StageMap.EVENT_FIRST_PIYOPIYO_DOKU]);
        Stage.UseItem(ItemData(IPoison), Foe, null, null);
        Assert.True(Leader.IsDoku());
        Assert.Equal(1, App.eventNum_[StageMap.EVENT_FIRST_PIYOPIYO_DOKU]);
    }

    /// <summary>
    /// The leader holds three entries and only the attack-up survives the cure, while Foe keeps its
    /// stun.
    /// </summary>
    [Fact]
    public void A_cure_removes_stun_and_poison_on_the_users_side_only()
    {
        Field();
        Leader.AddStageItem(ItemData(IStun), 1, 10, 1, false);
        Leader.AddStageItem(ItemData(IPoison), 1, 10, 1, false);
        Leader.AddStageItem(ItemData(IAttackUp), 1, 10, 1, false);
        Foe.AddStageItem(ItemData(IStun), 1, 10, 1, false);
        // The flag spreads the cure over all targets of the user's side, which makes the untouched
        // enemy a stronger check.
        ItemData(ICure).flag_ |= StageItemData.FLAG_ALL_HUMAN;
        Stage.UseItem(ItemData(ICure), Leader, null, null);
        Assert.Equal([IAttackUp], Leader.items_.Select(e => e[0]));
        Assert.Single(Foe.items_);
    }

    // ---- bombs and damage skills ----

    [Fact]
    public void A_bomb_without_animations_hits_at_once()
    {
        // Animations of -1 leave nothing to wait for, so the damage is done inside the call and
        // the stage script stays empty. The hit also drops the wait that was queued on the enemy.
        Field();
        int hp = Foe.hp_;
        Foe.AddCommandWait(30, false);
        Stage.UseItem(ItemData(IBombPlain), Leader, null, null);
        Assert.Empty(Stage.script_);
        Assert.True(Foe.hp_ < hp);
        Assert.DoesNotContain(Foe.script_, c => c[0] == Human.SCR_WAIT);
    }

    /// <summary>
    /// The delay comes from the longer of the two animations, 30 frames and not 20, which gives 24.
    /// Both animations start at once on the target.
    /// </summary>
    [Fact]
    public void A_bomb_lands_6_frames_before_its_longest_animation_ends()
    {
        Field();
        Stage.UseItem(ItemData(IBomb), Leader, null, SkillOf(6));
        // With a skill the amount is the skill's.
        Assert.Equal([[StageMap.SCR_DAMAGE, 30 - 6, Leader.id_, Foe.id_, 100, 6]], Stage.script_);
        Assert.Equal([Human.EFF_GAME, Human.EFF_GAME], EffectKinds(Foe));
    }

    /// <summary>
    /// Three loops over two visible targets give six commands, ordered loop by loop and not target
    /// by target. The enemy at x 230 is outside the view and gets neither a command nor an effect.
    /// </summary>
    [Fact]
    public void A_damage_skill_queues_a_hit_per_loop_and_target_in_view_and_lands_them_4_steps_apart()
    {
        Field();
        Human second = AnotherFoe(200);
        Human edge = AnotherFoe(230);
        // This index is static and carries over from one use to the next, so it is reset to make
        // the expected positions predictable.
        StageMap._damagePosIndex = 0;
        Stage.UseItem(ItemData(IDamage), Leader, null, SkillOf(6));

        Assert.Equal(6, Stage.script_.Count);
        Assert.All(Stage.script_, c => Assert.Equal((StageMap.SCR_DAMAGE, 5, Leader.id_, 6), (c[0], c[1], c[2], c[5])));
        Assert.Equal([Foe.id_, second.id_, Foe.id_, second.id_, Foe.id_, second.id_], Stage.script_.Select(c => c[3]));
        Assert.Empty(edge.effects_);
        // An effect starts 5 frames later for each loop and another 5 for each target before it:
        // the second target in the third loop starts at 10 + 5 = 15.
        Assert.Equal([0, 5, 10], Foe.effects_.Select(e => e[2]));
        Assert.Equal([5, 10, 15], second.effects_.Select(e => e[2]));
        // The index moves once per loop, not once per hit, and it moves before it is read, so the
        // first effect uses position 1 and not 0.
        Assert.Equal(3, StageMap._damagePosIndex);
        Assert.Equal([StageMap.DAMAGE_POS[1][0], StageMap.DAMAGE_POS[1][1]], Foe.effects_[0][5..7]);

        var landed = new List<int>();
        // Every command waits 5, yet they land 4 steps apart: the step that lands one also begins
        // the countdown of the next, so the second lands at 9 and not 10. The bound of 30 stops
        // the loop if the script never empties.
        for (int step = 1; step <= 30 && Stage.script_.Count > 0; step++)
        {
            int before = Stage.script_.Count;
            Stage.Script();
            for (int k = Stage.script_.Count; k < before; k++)
            {
                landed.Add(step);
            }
        }
        Assert.Equal([5, 9, 13, 17, 21, 25], landed);
    }

    /// <summary>
    /// Motion 6 is given 64 loops, and two visible enemies double that to 128 commands, one more
    /// than a save accepts.
    /// </summary>
    [Fact]
    public void A_damage_skill_queuing_more_than_127_commands_makes_a_manual_save_fail_loudly_and_keeps_the_stored_records()
    {
        Field(("attack_motion.txt", SampleData.Lines(Move(0), Move(1, (27, 9)), Move(2, (27, 9), (19, 2)), Move(3, (3, 8)), Move(4),
            Move(5), Move(6, (9, 100), (21, 64), (27, 9)))));
        AnotherFoe(200);
        // A first save with few commands succeeds and supplies the record that the failed save
        // must leave byte for byte the same.
        App.OnSaveGame(false);
        byte[] before = Record(1);

        Stage.UseItem(ItemData(IDamage), Leader, null, SkillOf(6));
        Assert.Equal(128, Stage.script_.Count);
        var e = Assert.Throws<InvalidOperationException>(() => App.OnSaveGame(false));
        Assert.Contains("stage command", e.Message, StringComparison.Ordinal);
        Assert.Contains("128", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, Record(1));
    }

    // ---- clones, companions and friends ----

    [Fact]
    public void A_clone_skill_makes_a_clone_per_loop_that_appears_10_frames_after_the_one_before()
    {
        Field();
        // The facing has to be fixed because the expected cell below is worked out from the table
        // for the right-hand side.
        Leader.dir_ = Human.DIR_RIGHT;
        // New fighters are appended to the list, so everything from this index on was made by the
        // item.
        int humans = App.humans_.Count;
        Stage.UseItem(ItemData(IClone), Leader, null, SkillOf(7));

        List<Human> clones = App.humans_[humans..];
        Assert.Equal(3, clones.Count);
        int[] cell = Stage.GetCellLocation(Leader.x_, Leader.y_);
        // The user's own cell is the fallback. The loop below has no early exit, so the last
        // offset whose cell is free decides where the clones land.
        int[] chosen = [cell[0], cell[1]];
        foreach (int[] o in AppData.ATK_LOCATION_R[Leader.GetBodySize()])
        {
            if (Stage.CheckLot(cell[0] + o[0], cell[1] + o[1]))
            {
                chosen = [cell[0] + o[0], cell[1] + o[1]];
            }
        }
        int[] centre = Stage.GetCellCenter(chosen[0], chosen[1]);
        for (int i = 0; i < 3; i++)
        {
            Human c = clones[i];
            Assert.True(c.IsBunshin());
            Assert.Equal(Human.STATE_HIDE, c.state_);
            Assert.Equal((5, 5, 80f), (c.frame_, c.jumpFrame_, c.jumpTopZ_));
            // The jump covers the distance to the cell centre in 15 frames, the same 15 that the
            // script waits after showing the clone.
            Assert.Equal((centre[0] - c.x_) / 15f, c.jumpVx_);
            // The first wait is 0, 10 and 20 for the three clones, so they appear one after
            // another although they are all made in the same call.
            Assert.Equal([[Human.SCR_WAIT, 10 * i, 0], [Human.SCR_STATE, Human.STATE_NORMAL], [Human.SCR_WAIT, 15, 0],
                [Human.SCR_STATE, Human.STATE_WAIT_ATTACK]], c.script_);
            Assert.Equal([IClone, 0, 100, -1], Assert.Single(c.items_));
        }
        Assert.Equal(humans + 3, App.humans_.Count);
    }

    /// <summary>
    /// The number of clones is the loop count of the skill, so the item alone makes none.
    /// </summary>
    [Fact]
    public void Without_a_skill_no_clone_is_made()
    {
        Field();
        int humans = App.humans_.Count;
        Stage.UseItem(ItemData(IClone), Leader, null, null);
        Assert.Equal(humans, App.humans_.Count);
    }

    /// <summary>
    /// Foe and its three clones make 4. The distinct count shows that no clone was entered twice in
    /// the stage's list.
    /// </summary>
    [Fact]
    public void An_enemys_clone_of_itself_stands_in_its_stages_list_once()
    {
        Field();
        Stage.UseItem(ItemData(IClone), Foe, null, SkillOf(7));
        List<Human> enemies = Stage.stageEnemies_[0];
        Assert.Equal(4, enemies.Count);
        Assert.Equal(4, enemies.Distinct().Count());
    }

    [Fact]
    public void A_companion_call_holds_eight_candidates_the_lower_levels_giving_way_and_clones_one()
    {
        Field();
        int[] levels = [5, 3, 7, 1, 9, 2, 8, 4, 6, 10];
        App.residents_.Clear();
        App.residents_.Add(Leader);
        List<Human> club = [.. levels.Select(l =>
        {
            Human h = Resident();
            h.level_.Set(l);
            return h;
        })];
        // The start is drawn over the whole club; 1 starts the visit at the first of the ten.
        AdvanceBattleUntil(v => v[0] == 1, null, 11);
        // Both draws are read ahead: the start of the visit over the leader and ten others, then
        // the pick among the eight held.
        int[] next = PeekBattles(null, 11, 8);
        Watch();
        int humans = App.humans_.Count;
        Assert.True(Stage.UseItem(ItemData(INakama), Leader, null, null));

        // The first eight visited are 5, 3, 7, 1, 9, 2, 8, 4. Level 6 then pushes out 5, the first
        // held level below it, and 10 pushes out 3; newcomers join at the end. The lowest levels,
        // 1 and 2, therefore stay.
        int[] held = [7, 1, 9, 2, 8, 4, 6, 10];
        Human clone = App.humans_[humans];
        Assert.Equal(held[next[1]], clone.GetLevel());
        // The clone starts 60 to the left of the view, already in its normal state.
        Assert.Equal((Stage.viewX_ - 60f, 147f, Human.STATE_NORMAL), (clone.x_, clone.y_, clone.state_));
        Assert.True(clone.IsBunshin());
        // The clone then readies itself for battle with draws of its own.
        Assert.Equal([(AppData.DrawSource.Battle, 11, (Human?)null), (AppData.DrawSource.Battle, 8, null)], DrawsMade()[..2]);
    }

    /// <summary>
    /// With no residents the start is still drawn, over 0. The last argument decides the outcome:
    /// false gives a failed use without a popup, true reports that nobody came and counts as a
    /// success. The friend call returns the same two results when there are no friends.
    /// </summary>
    [Fact]
    public void A_call_that_finds_nobody_fails_or_from_the_script_says_so_and_goes_on()
    {
        Field();
        App.residents_.Clear();
        Watch();
        Assert.False(Stage.UseItem(ItemData(INakamaElement3), Leader, null, null, false, -1, false));
        Assert.Equal([(AppData.DrawSource.Battle, 0, (Human?)null)], DrawsMade());
        Assert.Empty(Screen.popup_);

        Assert.True(Stage.UseItem(ItemData(INakamaElement3), Leader, null, null, false, -1, true));
        Assert.Equal("誰も来なかった…", Assert.Single(Screen.popup_)[StageForm.POPUP_TEXT]);

        Assert.False(Stage.UseItem(ItemData(IFriend), Leader, null, null, false, -1, false));
        Assert.True(Stage.UseItem(ItemData(IFriend), Leader, null, null, false, -1, true));
    }

    [Fact]
    public void A_friend_call_takes_the_first_friends_fighter_whose_friend_is_not_fighting()
    {
        Field();
        Human fighting = App.AddFriend(new Human(Human.TYPE_RESIDENT, 0) { friend_ = new Friend("a") });
        Human free = App.AddFriend(new Human(Human.TYPE_RESIDENT, 0) { friend_ = new Friend("b") });
        App.battleHumans_.Add(fighting);
        // The start of the visit is steered to index 0, the friend already fighting, so the call
        // has to step past it to the free one.
        AdvanceBattleUntil(v => v[0] == 0, null, 2);
        int humans = App.humans_.Count;
        Assert.True(Stage.UseItem(ItemData(IFriend), Leader, null, null));
        Human clone = App.humans_[humans];
        Assert.Equal(free.characterIndex_, clone.characterIndex_);
        Assert.Null(clone.friend_);
        // IndexOf finds the first occurrence, so a result equal to the last index shows that the
        // clone was added once, at the end.
        Assert.Equal(App.humans_.Count - 1, App.humans_.IndexOf(clone));
    }

    // ---- popups ----

    [Fact]
    public void The_popup_shows_the_targets_ids_largest_first_the_element_or_the_plain_text_unless_hidden()
    {
        // The four uses leave three popups, since the short call at the end adds none. Index 4
        // holds the target ids, the element or null depending on the popup type, and index 5
        // numbers the popups from 0.
        Field();
        ItemData(IPopupHuman).flag_ |= StageItemData.FLAG_ALL_HUMAN;
        Stage.UseItem(ItemData(IPopupHuman), Leader, null, null, false, -1, false);
        Stage.UseItem(ItemData(IPopupElement), Leader, null, null, false, -1, false);
        Stage.UseItem(ItemData(IAttackUp), Leader, null, null, false, -1, false);
        Stage.UseItem(ItemData(IAttackUp), Leader, null, null);
        Assert.Equal(3, Screen.popup_.Count);
        Assert.Equal([StageMap.POPUP_TYPE_HUMAN, 0, 56, "強くなった", new[] { Leader.id_ }, 0, 0], Screen.popup_[0]);
        Assert.Equal([StageMap.POPUP_TYPE_ELEMENT_H, 0, 56, "属性", new[] { 2 }, 1, 0], Screen.popup_[1]);
        Assert.Equal([StageMap.POPUP_TYPE_NORMAL, 0, 56, "回復した", null, 2, 0], Screen.popup_[2]);
    }
}
