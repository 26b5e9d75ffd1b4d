using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The damage formula, evasion, a hit landing with its reactions, numbers and combo, and the hit sparks.</summary>
[Collection(GameGlobals.Name)]
public sealed class DamageTests : FighterTest
{
    private const AppData.DrawSource B = AppData.DrawSource.Battle;
    private const AppData.DrawSource G = AppData.DrawSource.General;
    private const AppData.DrawSource GS = AppData.DrawSource.GeneralSigned;

    /// <summary>The cast's stage items with a hold-out item 10, a stun item 11 and an invincibility item 12.</summary>
    private static readonly string Items = SampleData.Lines(Item(0, "14"), Item(1, "11"), Item(2, "6"), Item(3, "11,12"), Item(4, "17"),
        Item(5, "15"), Item(6, "13"), Item(7, "16"), Item(8, "12"), Item(9, "23", (2, 1)), Item(10, "18"), Item(11, "20"), Item(12, "8"));

    /// <summary>The cast's abilities with a combo ability 13 worth 100.</summary>
    private static (string, string?) Abilities() =>
        ("nouryoku.txt", Cast().Single(f => f.File == "nouryoku.txt").Text + "\n" + Ability(13, NouryokuData.TYPE_COMBO_UP, 1, 100));

    private void BeginWithItems() => Begin(("stage_item.txt", Items), Abilities());

    /// <summary>A battle of the fighters, the enemies given on its stage, the line-up's pool at 100.</summary>
    private StageMap Fight(Human[] fighters, params Human[] enemies)
    {
        StageMap stage = Battle(fighters);
        stage.stageEnemies_.Add([.. enemies]);
        stage.residentHP_ = 100;
        return stage;
    }

    private Human Level(Human h, int level)
    {
        h.level_ = level;
        return h;
    }

    // ---- the formula ----

    [Theory]
    [InlineData(100, 30, -1, -1, 0, 10, 43)]
    [InlineData(100, 30, -1, -1, 19, 10, 52)]
    [InlineData(100, 30, 0, 1, 0, 10, 90)]
    [InlineData(1, 100, 1, 3, 0, 1, 1)]
    [InlineData(1, 100, 1, 3, 19, 1, 1)]
    public void The_formula_takes_the_halves_of_both_terms_varied_by_the_draw_and_adds_half_the_level(int power, int defence, int atkElement,
        int defElement, int draw, int level, int expected)
    {
        Begin();
        Human atk = Level(Enemy(), level);
        AdvanceBattleUntil(20, v => v == draw);
        Watch();
        Assert.Equal(expected, StageMap.CalcDamage(null, atk, null, power, defence, atkElement, defElement, false, false));
        Assert.Equal([(B, 20, null)], DrawsMade());
    }

    [Fact]
    public void A_critical_in_excellent_condition_with_high_tension_and_fever_adds_350_percent_for_a_resident()
    {
        Begin();
        Human atk = Resident();
        atk.kenkou_ = 25;
        Human enemy = Enemy();
        StageMap stage = Battle(atk, enemy);
        stage.stageEnemies_.Add([enemy]);
        enemy.hp_ = 10;
        stage.comboFever_ = true;
        AdvanceBattleUntil(20, v => v == 0);
        // pct 450: p = 225, A = 215, B = 37.5; (252.5) x 80 % = 202, level 1 adds nothing.
        Assert.Equal(202, stage.CalcDamage(atk, null, 100, 30, -1, -1, true, true));
    }

    [Fact]
    public void Bad_condition_halves_the_attackers_power_and_turns_an_odd_defence_into_its_larger_half()
    {
        Begin();
        Human bad = Enemy();
        bad.kenkou_ = -5;
        Human fine = Enemy();
        AdvanceBattleUntil(20, v => v == 0);
        int[] saved = (int[])AppData._random.Clone();
        (int sign, int index) = (AppData._hugou, AppData._randoAddIndex);
        int withBadDefender = StageMap.CalcDamage(null, null, bad, 100, 31, -1, -1, false, false);
        (AppData._random, AppData._hugou, AppData._randoAddIndex) = ((int[])saved.Clone(), sign, index);
        int withDefence16 = StageMap.CalcDamage(null, null, fine, 100, 16, -1, -1, false, false);
        Assert.Equal(withDefence16, withBadDefender);
        (AppData._random, AppData._hugou, AppData._randoAddIndex) = ((int[])saved.Clone(), sign, index);
        int badAttacker = StageMap.CalcDamage(null, bad, null, 100, 30, -1, -1, false, false);
        (AppData._random, AppData._hugou, AppData._randoAddIndex) = ((int[])saved.Clone(), sign, index);
        Assert.Equal(StageMap.CalcDamage(null, fine, null, 50, 30, -1, -1, false, false), badAttacker);
    }

    [Fact]
    public void A_residents_attack_on_a_cleared_map_does_nothing_and_draws_nothing()
    {
        Begin();
        Human atk = Resident();
        StageMap stage = Battle(atk);
        stage.stageEnemies_.Add([]);
        Assert.True(stage.IsClearMap());
        Watch();
        Assert.Equal(0, stage.CalcDamage(atk, null, 100, 30, -1, -1, false, false));
        Assert.Empty(Draws);
    }

    // ---- evasion ----

    [Theory]
    [InlineData(Human.STATE_NORMAL, 0f, 0, 0, false, false)]
    [InlineData(Human.STATE_NORMAL, 0f, 0, -1, false, false)]
    [InlineData(Human.STATE_GUARD, 0f, 0, 0, true, false)]
    [InlineData(Human.STATE_DAMAGE, 0f, 0, 50, false, false)]
    [InlineData(Human.STATE_NORMAL, 5f, 0, 50, false, false)]
    [InlineData(Human.STATE_NORMAL, 5f, 10, 50, null, true)]
    [InlineData(Human.STATE_NORMAL, 0f, 0, 50, null, true)]
    public void Evasion_is_drawn_only_when_the_accuracy_beats_the_evasion_and_the_fighter_can_guard(int state, float z, int sky, int margin,
        bool? evades, bool draws)
    {
        Begin();
        Human h = Enemy();
        h.GetCharacter()!.sky_ = sky;
        (h.state_, h.z_) = (state, z);
        int k = h.GetKaihi(h.GetLevel(), true);
        Watch();
        bool e = h.RandomKaihi(k + margin);
        Assert.Equal(draws ? [(B, k + margin, h)] : [], DrawsMade());
        Assert.Equal(evades ?? Draws[0].Result < k, e);
    }

    // ---- a hit landing ----

    [Fact]
    public void Holding_out_leaves_one_point_guards_and_uses_one_count_but_never_against_a_critical()
    {
        BeginWithItems();
        Human atk = Resident();
        Human h = Enemy();
        Fight([atk, h], h);
        h.hp_ = 10;
        h.AddStageItem(ItemData(10), 0, -1, 2, false);

        Assert.Equal(1, h.Damage(atk, 50, false, false, -1, 0));
        Assert.Equal((Human.STATE_GUARD, 9, 1), (h.state_, h.fukidashiNo_, h.GetStageItem(StageItemData.KOUKATYPE_HUNBARU)![Human.ITEM_COUNT]));
        Assert.Contains(h.effects_, e => e[0] == Human.EFF_GAME && e[4] == 71);

        Assert.Equal(0, h.Damage(atk, 50, true, false, -1, 0));
        Assert.Equal(Human.STATE_KNOCK_BACK, h.state_);
    }

    [Fact]
    public void An_invincible_fighter_refuses_the_hit_and_only_the_last_attacker_changes()
    {
        BeginWithItems();
        Human atk = Resident();
        Human h = Enemy();
        Fight([atk, h], h);
        h.hp_ = 30;
        h.AddStageItem(ItemData(12), 0, -1, -1, false);
        Assert.Equal(0, h.Damage(atk, 20, false, false, 1, 4));
        Assert.Equal((30, Human.STATE_HIDE, 4), (h.hp_, h.state_, h.lastDamageFromAttackId_));
        Assert.Same(atk, h.lastDamageFrom_);
        Assert.Empty(App.effect_);
    }

    [Fact]
    public void A_reaction_under_way_is_not_restarted_and_high_tension_keeps_a_fighter_going()
    {
        BeginWithItems();
        Human atk = Resident();
        Human h = Enemy();
        Fight([atk, h], h);
        h.hp_ = 100;
        (h.state_, h.frame_) = (Human.STATE_KNOCK_BACK, 5);
        h.Damage(atk, 5, false, true, -1, 0);
        Assert.Equal((Human.STATE_KNOCK_BACK, 5, 95), (h.state_, h.frame_, h.hp_));

        (h.state_, h.frame_) = (Human.STATE_NORMAL, 3);
        h.AddStageItem(ItemData(2), 0, -1, -1, false);
        h.Damage(atk, 5, true, true, -1, 0);
        Assert.Equal((Human.STATE_NORMAL, 3), (h.state_, h.frame_));
    }

    [Fact]
    public void A_throw_that_kills_shows_the_fall_and_enters_dying()
    {
        Begin();
        Human atk = Resident();
        Human h = Enemy();
        Fight([atk, h], h, Enemy());
        (h.hp_, h.state_) = (5, Human.STATE_THROWN);
        Assert.Equal(0, h.Damage(atk, 9, false, false, -1, true, 0, false));
        Assert.Equal(Human.STATE_PRE_DEATH, h.state_);
        Assert.Contains(h.effects_, e => e[0] == Human.EFF_GAME && e[4] == 109);
    }

    [Theory]
    [InlineData(0, 199, 1, 1)]
    [InlineData(4, 359, 5, 360)]
    [InlineData(5, 360, 5, 360)]
    [InlineData(2, 100, 2, 102)]
    public void A_skill_hit_fills_the_combo_gauge_carrying_over_into_the_next_level(int level, int points, int newLevel, int newPoints)
    {
        BeginWithItems();
        Human atk = Resident();
        atk.nouryoku_ = Equipped(13);
        Human h = Enemy();
        StageMap stage = Fight([atk, h], h);
        h.hp_ = 100;
        App.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, level);
        App.SetInt(AppData.SAVEI_COMBO_GAUGE, points);
        h.state_ = Human.STATE_DAMAGE;
        h.Damage(atk, 5, false, false, -1, 1);
        Assert.Equal((newLevel, newPoints), (App.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), App.GetInt(AppData.SAVEI_COMBO_GAUGE)));
        Assert.Equal((1, 20, 5), (stage.comboNum_, stage.comboFrame_, stage.comboDamage_));
        Assert.Equal((10, Human.STATE_DAMAGE), (h.damageSpWait_, h.state_));
    }

    [Theory]
    [InlineData(1, 15, 1)]
    [InlineData(0, 35, 2)]
    public void Successive_numbers_cycle_the_four_offsets_doubled_for_a_strong_hit(int atkElement, int style, int m)
    {
        Begin();
        Human atk = Resident();
        atk.GetCharacter()!.element_ = atkElement;
        Human h = Enemy(2);
        Fight([atk, h], h);
        (h.hp_, h.x_, h.y_) = (1000, 100.7f, 150.2f);
        for (int i = 0; i < 5; i++)
        {
            h.Damage(atk, 3, false, false, -1, 0);
        }
        int[] dx = [0, -4, 4, -4, 0];
        Assert.Equal([.. dx.Select(d => 100 + (d * m))], App.effect_.Select(e => e[4]));
        Assert.All(App.effect_, e => Assert.Equal((14, 3, style), (e[0], e[6], e[7])));
    }

    [Fact]
    public void A_critical_hit_shows_the_critical_number_and_a_hit_without_attacker_the_plain_style()
    {
        Begin();
        Human h = Enemy();
        Fight([h], h);
        h.hp_ = 1000;
        h.Damage(null, 7, true, false, -1, -1);
        h.Damage(null, 7, false, false, -1, -1);
        Assert.Equal([(4, 14), (14, 14)], App.effect_.Select(e => (e[0], e[7])));
    }

    [Fact]
    public void A_hit_spark_draws_from_the_general_generator_only_and_replaces_the_sparks_shown()
    {
        Begin();
        Human h = Enemy();
        (h.x_, h.y_, h.dir_) = (100f, 150f, Human.DIR_RIGHT);
        h.AddEffectHit(0, 0, false);
        Watch();
        h.AddEffectHit(0, 0, true);
        Assert.Equal([(G, 4, null), (GS, 6, null)], DrawsMade());
        int[] spark = Assert.Single(h.effects_);
        Assert.Equal((Human.EFF_HIT_CRITICAL, 100 + 10 + Draws[0].Result, 150 - 16 + Draws[1].Result), (spark[0], spark[4], spark[5]));
    }

    [Fact]
    public void Effects_count_their_wait_then_their_frames_and_go_at_their_lifetime()
    {
        Begin();
        Human h = Enemy();
        h.AddEffectGuard();
        h.effects_.Add([Human.EFF_GAME, 0, 2, 3, 71, 0, 0, -1, 100]);
        h.AddEffectHit(0, 0, false);
        int[] lives = new int[3];
        for (int step = 1; step <= 25; step++)
        {
            h.UpdateEffect();
            foreach (int kind in new[] { Human.EFF_GUARD, Human.EFF_GAME, Human.EFF_HIT })
            {
                if (h.effects_.Exists(e => e[0] == kind))
                {
                    lives[Array.IndexOf(new[] { Human.EFF_GUARD, Human.EFF_GAME, Human.EFF_HIT }, kind)] = step;
                }
            }
        }
        // A guard mark lasts 20 frames, a hit spark 6, an animation waits 2 then lasts its 3 frames.
        Assert.Equal([19, 4, 5], lives);
    }
}
