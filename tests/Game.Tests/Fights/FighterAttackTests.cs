/*
 * Checks how a fighter's counters, equipment, items and stage decide its next attack motion and
 * its attack interval, and which random draws that takes. A test starts a game with Begin, sets
 * the fields that matter, and calls Watch right before the call under test, so that Draws and
 * DrawsMade show what that call drew. Where the outcome hangs on chance, AdvanceBattleUntil first
 * moves the battle source to a point where the next draws meet a condition. Order and bounds of
 * the draws are asserted too, because an extra or missing draw would shift later results from the
 * same source.
 */
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The choice of a fighter's next attack motion with the draws it makes, and the interval between its attacks.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterAttackTests : FighterTest
{
    private const AppData.DrawSource B = AppData.DrawSource.Battle;

    private Human WithMotion(Human h, int motion)
    {
        h.GetCharacter()!.motion_ = motion;
        return h;
    }

    // ---- the next attack motion ----

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(2, 4, true)]
    [InlineData(7, 1, true)]
    [InlineData(5, 3, false)]
    public void A_resident_never_picks_a_skill_yet_draws_for_one_after_every_attack_that_was_no_special_move(int attackCnt, int attackId, bool drawsForSkill)
    {
        Begin();
        Human h = Resident();
        (h.attackCnt_, h.attackId_, h.attackUniqueIdOld_) = (attackCnt, attackId, 3);
        // A draw of 0 would win any skill chance above zero, so a resident that still ends on its
        // list did not merely lose the draw.
        AdvanceBattleUntil(100, v => v == 0);
        Watch();

        int m = h.GetNextAttackMotion(false, -1);
        // The last attack's id decides here: (7, 1) draws for a skill and (5, 3) does not. A count
        // of 0 means no attack came before, so that case goes straight to the list.
        List<(AppData.DrawSource, int, Human?)> expected = drawsForSkill ? [(B, 100, null), (B, 100, h)] : [(B, 100, h)];
        Assert.Equal(expected, DrawsMade());
        // The list splits 0 to 99 at 70: a draw of 69 gives motion 0, a draw of 70 gives motion 4.
        Assert.Equal(Draws[^1].Result < 70 ? 0 : 4, m);
        Assert.Equal(Human.NONE, h.attackUniqueIdOld_);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void A_clone_on_every_third_attack_takes_a_skill_one_time_in_ten_from_a_drawn_start_skipping_high_tension(int start, int skill)
    {
        Begin();
        Human clone = Resident();
        clone.flag_ |= Human.FLAG_BUNSHIN;
        clone.skill_ = [new Skill { attackId_ = 2 }, new Skill { attackId_ = 1 }, new Skill { attackId_ = 4 }];
        (clone.attackCnt_, clone.attackId_) = (3, 0);
        // The first draw must be below 10 to win, and the second is the index in skill_ where the
        // search starts. From 0 it meets attack 2, passes over it and takes 1; from 1 it takes 1,
        // from 2 it takes 4.
        AdvanceBattleUntil(v => v[0] < 10 && v[1] == start, null, 100, 3);
        Watch();

        Assert.Equal(skill, clone.GetNextAttackMotion(false, -1));
        Assert.Equal([(B, 100, null), (B, 3, null)], DrawsMade());
    }

    [Fact]
    public void A_clone_draws_from_its_list_between_its_special_attacks_on_a_losing_draw_and_when_every_skill_brings_high_tension()
    {
        Begin();
        Human clone = Resident();
        clone.flag_ |= Human.FLAG_BUNSHIN;
        (clone.attackCnt_, clone.attackId_) = (2, 0);
        Watch();
        clone.GetNextAttackMotion(false, -1);
        Assert.Equal([(B, 100, clone)], DrawsMade());

        // Six is a multiple of three, so the skill draw happens; 10 or more loses it and the list
        // draw follows. The count is not set again for the last part, which works only while
        // GetNextAttackMotion does not advance it.
        clone.attackCnt_ = 6;
        AdvanceBattleUntil(100, v => v >= 10);
        Watch();
        Assert.Contains(clone.GetNextAttackMotion(false, -1), new[] { 0, 4 });
        Assert.Equal([(B, 100, null), (B, 100, clone)], DrawsMade());

        clone.skill_ = [new Skill { attackId_ = 2 }, new Skill { attackId_ = 2 }];
        // Now the skill draw wins and a start is drawn among the two skills, but both are attack
        // 2. The search finds nothing and the list is drawn from after all, which makes three
        // draws.
        AdvanceBattleUntil(100, v => v < 10);
        Watch();
        Assert.Contains(clone.GetNextAttackMotion(false, -1), new[] { 0, 4 });
        Assert.Equal([(B, 100, null), (B, 2, null), (B, 100, clone)], DrawsMade());
    }

    [Theory]
    [InlineData(2, 100, 2, true)]
    [InlineData(2, 100, 3, false)]
    [InlineData(0, 100, 2, false)]
    [InlineData(1, 0, 1, true)]
    public void An_enemy_takes_the_special_move_ratio_and_period_of_the_stage_under_way(int period, int ratio, int attackCnt, bool drawsForSkill)
    {
        // Column 5 of the stage holds the period and column 6 the ratio in percent. Ratio 100
        // beats all draws from 0 to 99 and ratio 0 none, so no draw has to be prepared. Period 2
        // lets count 2 through and stops 3, and period 0 rules the special move out.
        Begin(("map_stage.txt", SampleData.Stage(0, (5, period), (6, ratio))));
        Human enemy = Enemy();
        (enemy.attackCnt_, enemy.attackId_) = (attackCnt, 0);
        Battle(enemy);
        Watch();

        int m = enemy.GetNextAttackMotion(false, -1);
        if (drawsForSkill && ratio > 0)
        {
            // Both starts end on skill 1: skill 2 brings high tension.
            Assert.Equal(1, m);
            Assert.Equal([(B, 100, null), (B, 2, null)], DrawsMade());
        }
        else
        {
            List<(AppData.DrawSource, int, Human?)> expected = drawsForSkill ? [(B, 100, null), (B, 100, enemy)] : [(B, 100, enemy)];
            Assert.Equal(expected, DrawsMade());
            Assert.Contains(m, new[] { 0, 4 });
        }
    }

    /// <summary>
    /// Motions 2 and 4 give -1 after a draw with bound 0, so even a sum of 0 uses up a draw. In the
    /// other cases the excluded motion is the only one on offer and is returned, as drawing again
    /// could never bring another.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 100)]
    [InlineData(2, -1, -1, 0)]
    [InlineData(4, -1, -1, 0)]
    [InlineData(5, 4, 4, 100)]
    [InlineData(6, 4, 4, 50)]
    public void A_list_that_offers_nothing_else_ends_after_one_draw(int motion, int exclude, int expected, int sum)
    {
        Begin();
        Human h = WithMotion(Resident(), motion);
        Watch();
        Assert.Equal(expected, h.GetNextAttackMotion(false, exclude));
        Assert.Equal((B, sum, h), DrawsMade().Single());
    }

    [Fact]
    public void An_excluded_motion_is_drawn_again_until_another_comes()
    {
        Begin();
        Human h = WithMotion(Resident(), 3);
        // The list of motion 3 gives 0 for draws below 50, so the first draw is made to hit the
        // excluded motion and force a repeat.
        AdvanceBattleUntil(100, v => v < 50, h);
        Watch();

        Assert.Equal(4, h.GetNextAttackMotion(false, 0));
        Assert.True(Draws.Count >= 2);
        Assert.All(Draws, d => Assert.Equal((B, 100, h), (d.Source, d.N, d.Human)));
        Assert.All(Draws.Take(Draws.Count - 1), d => Assert.True(d.Result < 50));
        Assert.True(Draws[^1].Result >= 50);
    }

    [Fact]
    public void A_far_choice_takes_the_far_list_when_the_motion_has_one()
    {
        Begin();
        Human h = WithMotion(Resident(), 7);
        // Motion 7 gives 0 from its near list and 4 from its far one. Motion 1, set below, has no
        // far list, so a far choice falls back to the near one.
        Assert.Equal((0, 4), (h.GetNextAttackMotion(false, -1), h.GetNextAttackMotion(true, -1)));
        WithMotion(h, 1);
        Assert.Equal(0, h.GetNextAttackMotion(true, -1));
    }

    // ---- updating the attack motion ----

    [Fact]
    public void A_near_choice_with_an_equipped_flying_punch_takes_its_motion_without_a_draw()
    {
        Begin();
        Human h = WithMotion(Resident(), 7);
        h.nouryoku_ = Equipped(9);
        Watch();
        h.UpdateAttackMotion(false, false, false, -1);
        Assert.Equal(5, h.attackId_);
        Assert.Empty(Draws);

        // With the third argument true the choice is a far one: the equipped punch is passed over
        // and the list is drawn from.
        h.UpdateAttackMotion(false, false, true, -1);
        Assert.Equal(4, h.attackId_);
        Assert.Equal([(B, 100, h)], DrawsMade());
    }

    [Fact]
    public void With_its_flags_the_update_restarts_the_attack_wait_and_counts_the_attack()
    {
        Begin();
        Human h = Resident();
        (h.attackWait_, h.attackCnt_) = (3, 4);
        h.UpdateAttackMotion(false, false, false, -1);
        Assert.Equal((3, 4), (h.attackWait_, h.attackCnt_));
        // The first flag restarts the wait at the attack interval and the second adds one to the
        // count. The item added below brings high tension, which halves the restarted wait from 30
        // to 15.
        h.UpdateAttackMotion(true, true, false, -1);
        Assert.Equal((30, 5), (h.attackWait_, h.attackCnt_));
        h.AddStageItem(ItemData(2), 0, -1, -1, false);
        h.UpdateAttackMotion(true, false, false, -1);
        Assert.Equal((15, 5), (h.attackWait_, h.attackCnt_));
    }

    [Theory]
    [InlineData("a resident leaves a skill", true)]
    [InlineData("an enemy leaves a skill", false)]
    [InlineData("the motion was no skill", false)]
    [InlineData("the new motion is a skill", false)]
    [InlineData("event 33 has not run", false)]
    [InlineData("event 34 has run", false)]
    public void A_resident_leaving_a_skill_runs_the_tutorial_events_34_and_35(string situation, bool runs)
    {
        // The script of event i carries i in its second field, which lets the runner below record
        // the events that ran.
        Begin(("events.txt", Events([.. Enumerable.Range(0, 36).Select(i => "0," + i)])));
        List<int> ran = [];
        App.scriptRunner_ = (script, _, _, _, _) =>
        {
            ran.Add(script[0][1]);
            return null;
        };
        Human h = situation.StartsWith("an enemy", StringComparison.Ordinal) ? Enemy() : Resident();
        h.attackId_ = situation == "the motion was no skill" ? 4 : 1;
        if (situation == "the new motion is a skill")
        {
            // Pointing ability 9 at attack 2, a skill, makes the near choice land on a skill
            // without a draw.
            App.nouryokuData_[9]!.attackId_ = 2;
            h.nouryoku_ = Equipped(9);
        }
        App.eventNum_[33] = situation == "event 33 has not run" ? 0 : 1;
        App.eventNum_[34] = situation == "event 34 has run" ? 1 : 0;

        h.UpdateAttackMotion(false, false, false, -1);
        List<int> expected = runs ? [34, 35] : [];
        Assert.Equal(expected, ran);
    }

    // ---- the attack interval ----

    [Fact]
    public void The_fastest_living_visible_fighter_of_the_stage_under_way_sets_the_interval()
    {
        Begin();
        Human h = Resident(), fast = Enemy(2), faster = Resident(2);
        StageMap stage = Battle(h, fast);
        stage.residentHP_ = 100;
        foreach (Human f in new[] { h, fast, faster })
        {
            f.ChangeState(Human.STATE_NORMAL);
        }
        (fast.stageIndex_, fast.hp_) = (0, 10);

        // The interval is 30 scaled by the fastest speed over the own speed. With 80 against 40, h
        // gets 80 * 100 / 40 = 200 percent, so 60. The steps below then rule fast out by one
        // condition at a time: another stage, no hit points, hidden.
        Assert.Equal(30, fast.GetAttackInterval());
        Assert.Equal(80 * 100 / 40 * 30 / 100, h.GetAttackInterval());
        fast.stageIndex_ = 1;
        Assert.Equal(30, h.GetAttackInterval());
        (fast.stageIndex_, fast.hp_) = (0, 0);
        Assert.Equal(30, h.GetAttackInterval());
        fast.hp_ = 10;
        fast.ChangeState(Human.STATE_HIDE);
        Assert.Equal(30, h.GetAttackInterval());

        // A resident counts while the line-up's pool lasts, wherever it stands in the list.
        App.battleHumans_.Insert(0, faster);
        Assert.Equal(60, h.GetAttackInterval());
        stage.residentHP_ = 0;
        Assert.Equal(30, h.GetAttackInterval());
    }

    [Fact]
    public void Fever_halves_a_residents_interval_high_tension_any_fighters_and_interval_items_shorten_it_in_percent()
    {
        Begin();
        Human h = Resident(), enemy = Enemy();
        StageMap stage = Battle(h, enemy);
        stage.comboFever_ = true;
        Assert.Equal((15, 30), (h.GetAttackInterval(), enemy.GetAttackInterval()));
        enemy.AddStageItem(ItemData(2), 0, -1, -1, false);
        Assert.Equal(15, enemy.GetAttackInterval());

        // Fever ends first so that the item acts alone: 20 percent off 30 leaves 24.
        stage.comboFever_ = false;
        h.AddStageItem(ItemData(4), 20, -1, -1, false);
        Assert.Equal(24, h.GetAttackInterval());
    }

    [Fact]
    public void An_own_speed_of_0_counts_as_1()
    {
        Begin();
        Human slow = Resident(3), other = Resident();
        StageMap stage = Battle(slow, other);
        stage.residentHP_ = 100;
        other.ChangeState(Human.STATE_NORMAL);
        // Speed 0 becomes 1 as the divisor only: 40 * 100 / 1 is 4000 percent, and 30 times that
        // is 1200. Once other is hidden the fastest speed left is 0, so the interval is 0 as well.
        Assert.Equal(40 * 100 * 30 / 100, slow.GetAttackInterval());
        other.ChangeState(Human.STATE_HIDE);
        Assert.Equal(0, slow.GetAttackInterval());
    }
}
