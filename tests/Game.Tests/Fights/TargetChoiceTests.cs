/*
 * Places fighters on grid cells, asks one of them for a target and checks both the answer and the
 * random draws spent on it. Field must run first, as it creates the battle that On and Chooser add
 * to; GetAttackTarget then follows the tactic saved in App for a resident or the map's tactic for
 * an enemy, and some tests call a single rule directly. On appends to App.battleHumans_, so the
 * order of the calls is the order the rules scan, which decides ties and rotated searches.
 */
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>How a fighter picks its target by its tactic's aiming rule, and the battle draws each rule makes.</summary>
[Collection(GameGlobals.Name)]
public sealed class TargetChoiceTests : FighterTest
{
    // Characters of the elements 0, 2 and 3 beside the cast's element 1.
    private const int Element0 = 8, Element2 = 9, Element3 = 10;

    /// <summary>
    /// These are the values written to the saved tactic. The tests add -1 for the default rule,
    /// which Chooser turns into SakusenData.ID_KOBETSU.
    /// </summary>
    private const int Nearest = 0, Weakness = 1, Spread = 2;

    private StageMap stage_ = null!;

    /// <summary>A battle on map 0 whose map tactic is <paramref name="mapTactic"/>, the line-up's pool full.</summary>
    private void Field(int mapTactic = 0)
    {
        // Elements decide the weakness rule: the cast's element 1 is strong against 0 and 2 but
        // not against 3. Column 9 of the map row carries the tactic that enemies follow.
        Begin(("charas.txt", StageGridTests.Charas(Fighter(Element0, (CElement, 0)), Fighter(Element2, (CElement, 2)),
            Fighter(Element3, (CElement, 3)))), ("map.txt", SampleData.Map(0, (9, mapTactic))));
        stage_ = Battle();
        stage_.residentHP_ = 1000;
        // On adds enemies to stageEnemies_[0], so the list for stage 0 has to exist before the
        // first enemy is placed.
        stage_.stageEnemies_.Add([]);
        Array.Clear(App.editResidents_);
    }

    /// <summary>A fighter standing in a normal state on a cell, taken into the battle (an enemy into the current stage's list).</summary>
    private Human On(int type, int xi, int yi, int chara = 0)
    {
        // The state and the hit points matter as much as the cell: a hidden, dead or empty fighter
        // is no candidate, so tests spoil one of these afterwards to rule a fighter out.
        Human h = type == Human.TYPE_ENEMY ? Enemy(chara) : Resident(chara);
        (h.hp_, h.state_) = (40, Human.STATE_NORMAL);
        int[] c = stage_.GetCellCenter(xi, yi);
        (h.x_, h.y_) = (c[0], c[1]);
        if (type == Human.TYPE_ENEMY)
        {
            h.stageIndex_ = 0;
            stage_.stageEnemies_[0].Add(h);
        }
        App.battleHumans_.Add(h);
        return h;
    }

    /// <summary>
    /// The chooser stands at cell (10, 1), and the distances in the tests are meant from there.
    /// Called first, it is also the first entry in battleHumans_.
    /// </summary>
    private Human Chooser(int tactic)
    {
        App.SetInt(AppData.SAVEI_SAKUSEN, tactic == -1 ? SakusenData.ID_KOBETSU : tactic);
        return On(Human.TYPE_RESIDENT, 10, 1);
    }

    // ---- no opponent ----

    [Theory]
    [InlineData(Nearest, true, new[] { 0 })]
    [InlineData(-1, true, new[] { 0 })]
    [InlineData(Weakness, true, new[] { 1, 0, 0 })]
    [InlineData(Spread, true, new[] { 1, 0, 0 })]
    [InlineData(Spread, false, new[] { 0 })]
    [InlineData(Weakness, false, new[] { 1, 0, 0 })]
    public void Without_an_opponent_in_the_field_every_rule_gives_none_after_its_own_draws(int tactic, bool listed, int[] draws)
    {
        // a draw of 0 stands for the random rule's, over the battle's fighters with the chooser's character
        Field();
        // The three enemies each fail for another reason: one stands outside the field, one is
        // hidden and one has no hit points.
        Human me = Chooser(tactic);
        Human away = On(Human.TYPE_ENEMY, 20, 1);
        On(Human.TYPE_ENEMY, 11, 1).state_ = Human.STATE_HIDE;
        Human fallen = On(Human.TYPE_ENEMY, 12, 1);
        fallen.hp_ = 0;
        if (!listed)
        {
            // With the stage's list emptied the spread rule skips its own draw and goes straight
            // to the random one, while the weakness rule still makes its draw.
            stage_.stageEnemies_[0].Clear();
        }
        int n = App.battleHumans_.Count;
        int candidates = tactic == Spread ? stage_.GetAvailableEnemyCount() : stage_.GetEnemies().Count;
        Watch();

        Assert.Null(me.GetAttackTarget());
        // A 1 stands for the rule's own draw over its candidates, made without a fighter. For
        // weakness and spread over a filled list, two random-rule draws over all n battle fighters
        // follow it, so { 1, 0, 0 } means three draws in that order.
        Assert.Equal(draws.Select(d => d == 0 ? (AppData.DrawSource.Battle, n, me) : (AppData.DrawSource.Battle, candidates, (Human?)null)), DrawsMade());
        _ = away;
    }

    /// <summary>
    /// A map tactic of -1 leaves the choice open, and the default rule finds its target without
    /// touching the random sequence.
    /// </summary>
    [Fact]
    public void An_enemy_under_the_map_s_open_tactic_uses_the_default_rule()
    {
        Field(mapTactic: -1);
        Human resident = On(Human.TYPE_RESIDENT, 9, 1);
        Human me = On(Human.TYPE_ENEMY, 14, 1);
        Watch();
        Assert.Same(resident, me.GetAttackTarget());
        Assert.Empty(DrawsMade());
    }

    // ---- the default rule ----

    [Fact]
    public void The_default_rule_answers_an_attacker_before_any_nearer_opponent()
    {
        Field();
        Human me = Chooser(-1);
        On(Human.TYPE_ENEMY, 11, 1);
        Human attacker = On(Human.TYPE_ENEMY, 13, 3);
        attacker.target_ = me;
        Human appearing = On(Human.TYPE_ENEMY, 12, 1);
        appearing.target_ = me;
        appearing.flag_ |= Human.FLAG_APPEAR_STAGE;
        // The appearing enemy also aims at the chooser and is moved to the head of the list, where
        // the scan would meet it first. Only its FLAG_APPEAR_STAGE keeps it from being the answer.
        App.battleHumans_.Remove(appearing);
        App.battleHumans_.Insert(0, appearing);
        Watch();
        Assert.Same(attacker, me.GetAttackTarget());
        Assert.Empty(DrawsMade());
    }

    /// <summary>
    /// Each step removes the current answer and uncovers the next rule. Upper and lower are equally
    /// far, so the earlier one wins; with upper dead and lower still appearing, deep is next.
    /// Hiding the partner ends the engagement and frees the enemy at (11, 1), which is nearer than
    /// deep.
    /// </summary>
    [Fact]
    public void The_default_rule_passes_over_engaged_opponents_and_takes_the_nearest_in_depth_the_earlier_of_equals()
    {
        Field();
        Human me = Chooser(-1);
        Human engaged = On(Human.TYPE_ENEMY, 11, 1);
        Human partner = On(Human.TYPE_RESIDENT, 12, 1);
        (partner.target_, engaged.target_) = (engaged, partner);
        Human upper = On(Human.TYPE_ENEMY, 9, 0);
        Human lower = On(Human.TYPE_ENEMY, 9, 2);
        Human outside = On(Human.TYPE_ENEMY, 14, 3);
        Human deep = On(Human.TYPE_ENEMY, 13, 0);
        deep.y_ -= 0.5f;

        Assert.Same(upper, me.get_target());
        upper.state_ = Human.STATE_DEATH;
        Assert.Same(lower, me.get_target());
        lower.flag_ |= Human.FLAG_APPEAR_STAGE;
        Assert.Same(deep, me.get_target());
        partner.state_ = Human.STATE_HIDE;
        Assert.Same(engaged, me.get_target());
        // The enemy at cell (14, 3) is not chosen even as the only opponent left, so the default
        // rule answers null and does not fall back to it.
        App.battleHumans_.RemoveAll(h => h != me && h != outside);
        Assert.Null(me.get_target());
    }

    /// <summary>
    /// The locked enemy is dead, out of hit points and far away, and another one is attacking from
    /// the next cell, yet the lock wins. Whoever sets a lock must release it with null, since the
    /// rule does not drop it by itself.
    /// </summary>
    [Fact]
    public void A_lock_is_the_default_rule_s_answer_without_further_tests()
    {
        Field();
        Human me = Chooser(-1);
        Human locked = On(Human.TYPE_ENEMY, 20, 1);
        (locked.hp_, locked.state_) = (0, Human.STATE_DEATH);
        On(Human.TYPE_ENEMY, 11, 1).target_ = me;
        me.LockTarget(locked);
        Assert.Same(locked, me.GetAttackTarget());
        me.LockTarget(null);
        Assert.NotSame(locked, me.GetAttackTarget());
    }

    // ---- the nearest rule and the field ----

    [Fact]
    public void The_nearest_rule_takes_the_nearest_opponent_of_this_stage_standing_in_the_field()
    {
        Field();
        Human me = Chooser(Nearest);
        Human outside = On(Human.TYPE_ENEMY, 15, 1);
        Human later = On(Human.TYPE_ENEMY, 11, 1);
        later.stageIndex_ = 1;
        Human second = On(Human.TYPE_ENEMY, 13, 2);
        Human first = On(Human.TYPE_ENEMY, 12, 0);
        On(Human.TYPE_RESIDENT, 10, 2);

        // The enemy at (11, 1) is nearer but belongs to stage 1, and the one at (15, 1) is outside
        // the field, so neither the near nor the far search may return them.
        Assert.Same(first, me.GetAttackTarget());
        (first.x_, first.y_) = (second.x_, second.y_ - 0f);
        // Both now stand on the same spot. Near and far alike keep the one met first, and second
        // was placed before first.
        Assert.Same(second, me.get_target_near());
        Assert.Same(second, me.get_target_far());
        first.x_ += 40;
        Assert.Same(first, me.get_target_far());
        _ = (outside, later);
    }

    [Theory]
    [InlineData(Nearest)]
    [InlineData(Weakness)]
    [InlineData(Spread)]
    [InlineData(-1)]
    public void An_opponent_outside_the_visible_field_is_never_chosen_however_near(int tactic)
    {
        Field();
        App.SetInt(AppData.SAVEI_SAKUSEN, tactic == -1 ? SakusenData.ID_KOBETSU : tactic);
        Human me = On(Human.TYPE_RESIDENT, 8, 1);
        // The enemy beside the chooser would win under each rule if the field were not tested: it
        // is nearest, it is attacking, nobody targets it, and its element is one the chooser is
        // strong against.
        Human beside = On(Human.TYPE_ENEMY, 7, 1, Element0);
        beside.target_ = me;
        Human far = On(Human.TYPE_ENEMY, 13, 3, Element2);
        // The weakness, spread and random rules depend on a draw, so the question is repeated to
        // cover different starting points.
        for (int i = 0; i < 12; i++)
        {
            Assert.Same(far, me.GetAttackTarget());
            Assert.Same(far, me.get_target_random());
        }
    }

    // ---- the weakness and spread rules ----

    [Fact]
    public void The_weakness_rule_takes_the_least_targeted_opponent_this_element_is_strong_against()
    {
        Field();
        Human me = Chooser(Weakness);
        Human neutral = On(Human.TYPE_ENEMY, 11, 1);
        Human weakAgainst = On(Human.TYPE_ENEMY, 12, 1, Element3);
        Human strong0 = On(Human.TYPE_ENEMY, 13, 1, Element0);
        Human strong2 = On(Human.TYPE_ENEMY, 11, 2, Element2);
        // One resident on strong0 makes the count 1 against 0 for strong2, which therefore wins
        // whatever the draw. Once strong2 has no hit points, strong0 is taken despite being
        // targeted; the nearer enemy of the chooser's own element is not.
        On(Human.TYPE_RESIDENT, 9, 2).target_ = strong0;
        _ = (neutral, weakAgainst);

        for (int i = 0; i < 6; i++)
        {
            Assert.Same(strong2, me.GetAttackTarget());
        }
        strong2.hp_ = 0;
        Assert.Same(strong0, me.GetAttackTarget());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_spread_rule_takes_the_first_untargeted_opponent_in_the_order_rotated_by_its_draw(int start, int chosen)
    {
        Field();
        Human me = Chooser(Spread);
        Human[] enemies = [On(Human.TYPE_ENEMY, 11, 1), On(Human.TYPE_ENEMY, 12, 1), On(Human.TYPE_ENEMY, 13, 1)];
        // Enemy 0 is already targeted, so a start of 0 passes on to 1, a start of 1 takes 1 and a
        // start of 2 takes 2.
        On(Human.TYPE_RESIDENT, 9, 2).target_ = enemies[0];
        On(Human.TYPE_RESIDENT, 8, 2).target_ = enemies[0];
        // This winds the battle's random sequence forward until the next draw over 3 gives the
        // wanted start. Watch comes after it, so that these draws are not counted.
        AdvanceBattleUntil(3, v => v == start);
        Watch();
        Assert.Same(enemies[chosen], me.GetAttackTarget());
        Assert.Equal([(AppData.DrawSource.Battle, 3, null)], DrawsMade());
    }

    [Fact]
    public void An_enemy_s_weakness_and_spread_candidates_are_the_line_up()
    {
        Field();
        Human slot = On(Human.TYPE_RESIDENT, 9, 1, Element2);
        Human other = On(Human.TYPE_RESIDENT, 10, 2);
        // Only slot 2 of the line-up is filled, the rest are null and must be passed over. The
        // other resident is in the battle but not in the line-up, so it is no candidate.
        Array.Clear(App.editResidents_);
        App.editResidents_[2] = slot;
        Human me = On(Human.TYPE_ENEMY, 13, 1);
        Assert.Same(slot, me.get_target_affinity());
        Assert.Same(slot, me.get_target_bunsan());
        Assert.Same(slot, me.get_target_affinity(true));
        _ = other;
    }

    // ---- the random rule and the nearer of two ----

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    public void The_random_rule_returns_the_last_qualifying_fighter_in_the_rotated_order(int start, int chosen)
    {
        Field();
        Human me = Chooser(Nearest);
        // Indices 1, 3 and 4 qualify; 0 is the chooser, 2 is on its side and 5 is outside the
        // field. A start of 2 visits 2, 3, 4, 5, 0, 1 and so ends on 1, while a start of 4 visits
        // 4, 5, 0, 1, 2, 3 and ends on 3.
        Human[] all =
        [
            me, On(Human.TYPE_ENEMY, 11, 1), On(Human.TYPE_RESIDENT, 12, 1), On(Human.TYPE_ENEMY, 13, 1), On(Human.TYPE_ENEMY, 14, 1),
            On(Human.TYPE_ENEMY, 20, 1),
        ];
        AdvanceBattleUntil(6, v => v == start, me);
        Assert.Same(all[chosen], me.get_target_random());
    }

    [Fact]
    public void The_nearer_of_two_goes_to_the_second_on_a_tie_and_to_the_other_when_one_is_none()
    {
        Field();
        Human a = On(Human.TYPE_ENEMY, 11, 1), b = On(Human.TYPE_ENEMY, 13, 1);
        float midX = (a.x_ + b.x_) / 2;
        // At the exact midpoint the second argument wins, so swapping the arguments swaps the
        // answer. Callers that want the earlier fighter on a tie must pass it second.
        Assert.Same(b, Human.IsNear(midX, a.y_, a, b));
        Assert.Same(a, Human.IsNear(midX, a.y_, b, a));
        Assert.Same(a, Human.IsNear(a.x_, a.y_, a, b));
        Assert.Same(a, Human.IsNear(0, 0, a, null));
        Assert.Same(b, Human.IsNear(0, 0, null, b));
        Assert.Null(Human.IsNear(0, 0, null, null));
    }
}
