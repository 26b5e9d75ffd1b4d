/*
 * Checks how a training slot fights: its set-up, attacks, hits, falls, drops, catch-up and the
 * handing out of experience. A typical test sets up a slot, scripts the general generator's
 * answers, moves the fight on and reads the records and the draws asked. Update(false) moves the
 * fight one frame, while AddSecond runs one whole exchange per 5 seconds. An exchange draws the
 * side (0 the enemies, 1 the residents), then the start for finding an attacker, then the start
 * for a defender, so scripts follow that order. The generator is global and must be in place
 * before the step that draws.
 */
using DuvizUrurary.Form;
using DuvizUrurary.Resource;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;
using static Game.Battle.Syugyou;

namespace Game.Tests.Training;

/// <summary>Training slots set up, fighting frame by frame and in catch-up cycles, dropping rewards and ending.</summary>
[Collection(GameGlobals.Name)]
public sealed class TrainingFightTests : TrainingTest
{
    /// <summary>
    /// Gives the slot's own record, not a copy, so writing to an entry changes the running fight;
    /// tests below force states and hit points this way.
    /// </summary>
    private int[] Res(Syugyou s, int i = 0) => s.residentData_[i];

    private int[] Foe(Syugyou s, int i = 0) => s.enemyData_[i];

    // ---- set-up ----

    [Theory]
    [InlineData(1, 1440, 960)]
    [InlineData(3, 480, 320)]
    public void Set_up_shares_the_hit_points_among_the_residents_and_holds_their_power_to_the_training_level(int residents, int factor, int enemyFactor)
    {
        Syugyou slot = Training(0, [.. Enumerable.Repeat(0, residents)]);

        // A lone resident has 2 * 30 * 1440 = 86400 hit points and one of three has 2 * 30 * 480 =
        // 28800, so the total stays the same. The power of 25 is not shared.
        Assert.All(slot.residentData_, r => Assert.Equal(
            [STATE_WAIT, 0, 0, 0, 2 * 30 * factor, 2 * 30 * factor, 25, -1, 0, 0], r));
        // Group 0 has a single enemy row: the pool runs dry after the first enemy, the shares still count every resident.
        Assert.Equal([1], slot.enemies_.Select(c => c.id_));
        // With three residents the enemy has a third as well, 2 * 20 * 320 = 12800 in place of
        // 38400, although it stands alone.
        Assert.Equal([STATE_WAIT, 0, 0, 0, 2 * 20 * enemyFactor, 2 * 20 * enemyFactor, 20, -1, 0, 20], Foe(slot));
        Assert.Empty(slot.rewards_);
    }

    [Fact]
    public void Each_enemy_is_a_different_entry_of_the_groups_maps_stages_and_enemy_rows_picked_by_the_draws()
    {
        Human[] residents = [Resident(), Resident(), Resident()];
        // The script has to be in place before Setup, which makes its draws at once. Each draw
        // takes its entry out of the pool, so n falls from 4 to 2 and no entry comes twice.
        Script(2, 0, 1);
        Slot().Setup(Group(1), residents);
        // The pool is characters 1, 2, 3, 4 in table order: entry 2 is 3, then entry 0 of 1, 2, 4 is 1, then entry 1 of 2, 4 is 4.
        Assert.Equal([3, 1, 4], Slot().enemies_.Select(c => c.id_));
        Assert.Equal([4, 3, 2], Random.Asked);
        Assert.Equal(residents, Slot().residents_);
    }

    /// <summary>
    /// Group 2 has no enemy rows. A side with nobody standing counts as down, so the empty list
    /// ends the training without waiting for the time limit.
    /// </summary>
    [Fact]
    public void A_group_without_enemy_rows_gives_no_enemies_and_its_training_is_over_at_once()
    {
        Syugyou slot = Training(2, 0);
        Assert.Empty(slot.enemies_);
        Assert.Empty(slot.enemyData_);
        Assert.True(slot.IsFinish());
    }

    /// <summary>
    /// The refusal comes before any draw, so a failed call does not shift the sequence of the
    /// general generator.
    /// </summary>
    [Fact]
    public void Set_up_without_residents_is_refused_naming_the_slot_and_leaves_the_slot_as_it_was()
    {
        Syugyou slot = App.syugyouList_[3];
        var e = Assert.Throws<ArgumentException>(() => slot.Setup(Group(0), []));
        Assert.Contains("training slot 3", e.Message, StringComparison.Ordinal);
        Assert.False(slot.IsTraining);
        Assert.Empty(Random.Asked);
    }

    // ---- frame by frame ----

    [Fact]
    public void An_attack_starts_from_the_drawn_side_and_start_and_its_hit_lands_at_the_hit_frame()
    {
        Syugyou slot = Pair();
        // Side 1 makes the resident attack. The step that starts the attack uses the first two
        // answers only; the third, the defender's start, waits until the hit lands.
        Script(1, 0, 0);
        slot.Update(false);
        Assert.Equal([2, 1], Random.Asked);
        Assert.Equal((STATE_ATTACK, 0, PoseAttack), (Res(slot)[DATA_STATE], Res(slot)[DATA_FRAME], Res(slot)[DATA_SEB]));
        Assert.Equal(100, slot.waitAttackFrame_);

        slot.Update(false);
        slot.Update(false);
        Assert.Equal(38400, Foe(slot)[DATA_HP]);
        slot.Update(false);
        // The third step after the start is frame 3, the first with the hit layer; the defender came from a random start.
        Assert.Equal(38400 - 25, Foe(slot)[DATA_HP]);
        Assert.Equal((STATE_DAMAGE, PoseDamage), (Foe(slot)[DATA_STATE], Foe(slot)[DATA_SEB]));
        Assert.Equal([2, 1, 1], Random.Asked);
        // The countdown to the next attack keeps running during the attack: set to 100 at the
        // start, it is 97 three steps later.
        Assert.Equal(97, slot.waitAttackFrame_);
    }

    [Fact]
    public void The_next_attack_starts_exactly_100_steps_after_the_one_before()
    {
        Syugyou slot = Pair();
        Script(1, 0);
        slot.Update(false);
        int steps = 0;
        // With one fighter on each side the start draws ask for 1, so a draw of 2 is a side draw,
        // and counting those counts the attacks started.
        while (Random.Asked.Count(n => n == 2) < 2)
        {
            slot.Update(false);
            steps++;
            Assert.True(steps <= 200, "no second attack within 200 steps");
        }
        Assert.Equal(100, steps);
    }

    [Fact]
    public void An_attack_without_a_hit_frame_never_lands_frame_by_frame_and_the_attacker_waits_again_after_it()
    {
        // No script is given, so the draws answer 0 and the enemy, the one whose attack has no hit
        // frame, makes every attack.
        Syugyou slot = Pair(3);
        for (int step = 0; step < 300; step++)
        {
            slot.Update(false);
            if (step == 0)
            {
                Assert.Equal((STATE_ATTACK, PoseAttackNoHit), (Foe(slot)[DATA_STATE], Foe(slot)[DATA_SEB]));
            }
            if (step == 6)
            {
                Assert.Equal((STATE_WAIT, PoseWait), (Foe(slot)[DATA_STATE], Foe(slot)[DATA_SEB]));
            }
        }
        Assert.Equal(Res(slot)[DATA_HP_MAX], Res(slot)[DATA_HP]);
        // Attacks start at steps 0, 100 and 200, which makes three side draws in 300 steps.
        Assert.Equal(3, Random.Asked.Count(n => n == 2));
    }

    [Fact]
    public void A_character_without_a_near_attack_attacks_with_its_wait_pose_which_never_lands_frame_by_frame()
    {
        Syugyou slot = Pair(4);
        for (int step = 0; step < 50; step++)
        {
            slot.Update(false);
        }
        Assert.Equal(PoseWait, Foe(slot)[DATA_SEB]);
        Assert.Equal(Res(slot)[DATA_HP_MAX], Res(slot)[DATA_HP]);
    }

    [Fact]
    public void Poses_cycle_their_frames_and_a_reel_ends_in_waiting()
    {
        Syugyou slot = Pair();
        // Only the state is set; the next step brings the matching pose, as the first check in the
        // loop expects.
        Res(slot)[DATA_STATE] = STATE_DAMAGE;
        for (int step = 1; step <= DamageFrames; step++)
        {
            slot.Update(false);
            Assert.Equal(step < DamageFrames ? (STATE_DAMAGE, step, PoseDamage) : (STATE_WAIT, 0, PoseWait),
                (Res(slot)[DATA_STATE], Res(slot)[DATA_FRAME], Res(slot)[DATA_SEB]));
            if (step < DamageFrames)
            {
                // While the resident reels no attack starts; the enemy waits, its four frames round and round.
                Assert.Equal((STATE_WAIT, PoseWait, step % WaitFrames), (Foe(slot)[DATA_STATE], Foe(slot)[DATA_SEB], Foe(slot)[DATA_FRAME]));
            }
        }
        // An attack has been drawn although the enemy was still waiting in every step before the
        // last. So the step that ends the reel also starts the attack, and the enemy's state is
        // not compared there.
        Assert.Equal([2, 1], Random.Asked);
    }

    // ---- hits ----

    [Theory]
    [InlineData(2, 1, 25, AppData.ELEMENT_AFFINITY_BAD, 22, AppData.ELEMENT_AFFINITY_GOOD)]
    [InlineData(0, 0, 26, AppData.ELEMENT_AFFINITY_NONE, 21, AppData.ELEMENT_AFFINITY_NONE)]
    [InlineData(0, 1, 27, AppData.ELEMENT_AFFINITY_GOOD, 22, AppData.ELEMENT_AFFINITY_GOOD)]
    public void A_hit_costs_the_attackers_power_plus_2_0_or_1_by_the_affinity(int residentElement, int enemyElement, int dealt, int dealtAffinity, int taken, int takenAffinity)
    {
        Syugyou slot = Pair();
        // The elements are changed after the set-up and still count, because the affinity is
        // worked out when the hit lands.
        App.characters_[0]!.element_ = residentElement;
        App.characters_[1]!.element_ = enemyElement;
        // Two exchanges: 1, 0, 0 makes the resident hit, and 0, 0, 0 the enemy.
        Script(1, 0, 0, 0, 0, 0);
        slot.AddSecond(10);
        // A bad affinity adds 0, none adds 1 and a good one adds 2: 25, 26 or 27 on the resident's
        // power of 25, and likewise on the enemy's 20. Each direction is judged by itself, as
        // elements 0 and 1 are good both ways. The affinity is kept in the record of the fighter
        // that was hit.
        Assert.Equal((38400 - dealt, dealtAffinity), (Foe(slot)[DATA_HP], Foe(slot)[DATA_DAMAGE_AFFINITY]));
        Assert.Equal((86400 - taken, takenAffinity), (Res(slot)[DATA_HP], Res(slot)[DATA_DAMAGE_AFFINITY]));
    }

    [Fact]
    public void A_record_below_1_hit_point_falls_with_the_knock_back_pose_and_counts_its_fall_up_to_the_fall_effect()
    {
        Syugyou slot = Pair();
        // One hit costs 25 here, so it leaves exactly 0 hit points, the edge at which a fighter
        // falls.
        Foe(slot)[DATA_HP] = 25;
        // These answers cover the exchange; the drop roll that follows the fall gets 0 from the
        // used-up script.
        Script(1, 0, 0);
        slot.AddSecond(5);
        Assert.Equal((STATE_DEATH, 0, PoseKnockBack, 0), (Foe(slot)[DATA_STATE], Foe(slot)[DATA_FRAME], Foe(slot)[DATA_SEB], Foe(slot)[DATA_HP]));
        for (int step = 0; step < 20; step++)
        {
            slot.Update(false);
        }
        // The steps after the fall are counted in the wait entry, while the pose's frame stays at
        // 0.
        Assert.Equal((DeathFrames, 0), (Foe(slot)[DATA_WAIT], Foe(slot)[DATA_FRAME]));
        Assert.True(slot.IsFinish());
    }

    // ---- catching up ----

    [Fact]
    public void Twelve_seconds_catch_up_two_exchanges_and_add_twelve_seconds()
    {
        Syugyou slot = Pair();
        Script(1, 0, 0, 0, 0, 0);
        // 12 seconds hold two exchanges of 5; the 2 seconds left over bring no fight but still go
        // on the clock.
        slot.AddSecond(12);
        Assert.Equal(38400 - 25, Foe(slot)[DATA_HP]);
        Assert.Equal(86400 - 22, Res(slot)[DATA_HP]);
        Assert.Equal([2, 1, 1, 2, 1, 1], Random.Asked);
        Assert.Equal(12, slot.second_);
    }

    [Theory]
    [InlineData(0, 4, 0, 4)]
    [InlineData(7190, 3600, 2, 10790)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(7200, 50, 0, 7250)]
    public void A_catch_up_runs_one_exchange_per_5_seconds_up_to_the_limit_and_the_clock_takes_the_whole_time(long before, long add, int exchanges, long after)
    {
        // The limit is 7200 seconds. From 7190 only 10 of the 3600 added seconds are fought, which
        // gives 2 exchanges, yet the clock goes on to 10790. From 7200 nothing is fought.
        Syugyou slot = Pair();
        slot.second_ = before;
        slot.AddSecond(add);
        Assert.Equal(exchanges, Random.Asked.Count(n => n == 2));
        Assert.Equal(after, slot.second_);
    }

    /// <summary>
    /// Draws from the seeded sequence and keeps each n with its result, so that two runs can be
    /// compared draw by draw.
    /// </summary>
    private sealed class RecordingRandom(int seed) : DuvizUrurary.Lang.JRandom(seed)
    {
        public List<(int N, int Result)> Draws { get; } = [];

        public override int NextInt(int n)
        {
            int v = base.NextInt(n);
            Draws.Add((n, v));
            return v;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_catch_up_makes_the_same_exchanges_and_draws_as_its_fight_steps_one_by_one(int seed)
    {
        Human[] residents = [Resident(), Resident(5), Resident()];
        Syugyou caught = Slot(0), stepped = Slot(1);
        // Both slots are set up before the seeded generators are installed, so the set-up's draws
        // stay out of the compared lists.
        caught.Setup(Group(1), residents);
        stepped.Setup(Group(1), residents);
        foreach (Syugyou s in new[] { caught, stepped })
        {
            // Few hit points, so that fighters fall and drop within the time.
            s.residentData_.ForEach(r => r[DATA_HP] = 300);
            s.enemyData_.ForEach(r => r[DATA_HP] = 120);
        }
        var a = new RecordingRandom(seed);
        AppData.random_ = a;
        // Gives 40 exchanges; the 3 seconds left over reach the clock only, hence the 203 at the
        // end.
        caught.AddSecond(5 * 40 + 3);

        // With the same seed, one draw more, fewer or out of order would shift the results of
        // those after it.
        var b = new RecordingRandom(seed);
        AppData.random_ = b;
        for (int cycle = 0; cycle < 40; cycle++)
        {
            // Clearing the countdown lets an attack start in the next Update. Those still standing
            // are set back to waiting first, because a reeling fighter would hold the attack up.
            stepped.waitAttackFrame_ = 0;
            foreach (int[] r in stepped.enemyData_.Concat(stepped.residentData_).Where(r => r[DATA_STATE] != STATE_DEATH))
            {
                (r[DATA_STATE], r[DATA_FRAME], r[DATA_SEB]) = (STATE_WAIT, 0, PoseWait);
            }
            stepped.Update(true);
            // Only waiting and reeling fighters are set back between start and hit. The attacker
            // has to keep its attack state, or the second Update would have no hit to land.
            foreach (int[] r in stepped.enemyData_.Concat(stepped.residentData_).Where(r => r[DATA_STATE] is STATE_WAIT or STATE_DAMAGE))
            {
                (r[DATA_STATE], r[DATA_FRAME], r[DATA_SEB]) = (STATE_WAIT, 0, PoseWait);
            }
            stepped.Update(true);
        }

        Assert.Equal(b.Draws, a.Draws);
        Assert.Equal(stepped.residentData_, caught.residentData_);
        Assert.Equal(stepped.enemyData_, caught.enemyData_);
        Assert.Equal(stepped.rewards_.Select(r => (r.type_, r.value_)), caught.rewards_.Select(r => (r.type_, r.value_)));
        Assert.Equal(stepped.waitAttackFrame_, caught.waitAttackFrame_);
        // Makes sure that the seed brought at least one fall, so that the comparison covers falls
        // too.
        Assert.Contains(caught.enemyData_.Concat(caught.residentData_), r => r[DATA_STATE] == STATE_DEATH);
        Assert.Equal(203, caught.second_);
    }

    [Fact]
    public void An_attack_without_a_hit_frame_lands_in_catch_up_cycles()
    {
        Syugyou slot = Pair(3);
        Script(0, 0, 0);
        // The catch-up lands the attack without looking for a hit frame, so the resident loses 20
        // + 2 points, where the same pair fighting frame by frame loses none.
        slot.AddSecond(5);
        Assert.Equal(86400 - 22, Res(slot)[DATA_HP]);
    }

    [Fact]
    public void With_no_defender_waiting_nothing_lands_and_the_draws_are_still_made()
    {
        Syugyou slot = Pair();
        // With its only resident down the training counts as over, yet AddSecond still runs the
        // exchange: it does not stop for a fallen side.
        Res(slot)[DATA_STATE] = STATE_DEATH;
        Script(0, 0, 0);
        slot.AddSecond(5);
        // The defender's start is drawn from the number of residents, fallen ones included, so the
        // third draw still asks for 1.
        Assert.Equal([2, 1, 1], Random.Asked);
        Assert.Equal(86400, Res(slot)[DATA_HP]);
        Assert.Equal(STATE_ATTACK, Foe(slot)[DATA_STATE]);
        // The catch-up leaves the attacker in its attack, and the frame steps then play the pose
        // to its end.
        for (int step = 0; step < AttackFrames; step++)
        {
            slot.Update(false);
        }
        Assert.Equal(STATE_WAIT, Foe(slot)[DATA_STATE]);
    }

    [Fact]
    public void An_empty_slot_has_no_clock_and_no_fight()
    {
        Syugyou slot = Slot(1);
        // Without a set-up there is nothing to time: 600 seconds leave the clock at 0, and the
        // slot does not count as finished either.
        slot.AddSecond(600);
        slot.Update(true);
        Assert.Equal(0, slot.second_);
        Assert.Empty(Random.Asked);
        Assert.False(slot.IsFinish());
    }

    // ---- drops ----

    [Theory]
    [InlineData(0, Reward.TYPE_TAKARABAKO_ITEM, 0)]
    [InlineData(24, Reward.TYPE_TAKARABAKO_ITEM, 0)]
    [InlineData(25, Reward.TYPE_TAKARABAKO_ITEM, 1)]
    [InlineData(50, Reward.TYPE_TAKARABAKO_CHARA, 6)]
    [InlineData(75, Reward.TYPE_ITEM, 2)]
    public void An_enemy_a_resident_fells_drops_a_reward_by_its_roll(int roll, int type, int value)
    {
        Syugyou slot = Pair();
        Foe(slot)[DATA_HP] = 1;
        // The fourth answer is the roll below 100. Rolls 24 and 25 lie on either side of a
        // boundary between two rewards. The reward's own draws find the script used up and get 0,
        // which fixes the value.
        Script(1, 0, 0, roll);
        slot.AddSecond(5);
        Reward reward = Assert.Single(slot.rewards_);
        Assert.Equal((type, value), (reward.type_, reward.value_));
        Assert.Equal([-1f, -1f, -1f, -1f], [reward.fx_, reward.fy_, reward.tx_, reward.ty_]);
        Assert.Equal(0, Foe(slot)[DATA_TAKARABAKO]);
        // The roll comes before the reward draw's own draws.
        Assert.Equal(100, Random.Asked[3]);
    }

    [Fact]
    public void A_drop_whose_draw_finds_nothing_adds_no_reward()
    {
        Syugyou slot = Pair();
        // The level is changed after the set-up and is still read at the drop. At 0 there is
        // nothing to choose from for roll 75, an item, so no draw follows the roll.
        Group(0).syugyouItemLevel_ = 0;
        Foe(slot)[DATA_HP] = 1;
        Script(1, 0, 0, 75);
        slot.AddSecond(5);
        Assert.Equal(STATE_DEATH, Foe(slot)[DATA_STATE]);
        Assert.Empty(slot.rewards_);
        // The entry keeps its -1 when no reward is added; after a first successful drop it is 0.
        Assert.Equal(-1, Foe(slot)[DATA_TAKARABAKO]);
        Assert.Equal([2, 1, 1, 100], Random.Asked);
    }

    [Fact]
    public void A_resident_that_falls_drops_nothing_and_rolls_nothing()
    {
        Syugyou slot = Pair();
        Res(slot)[DATA_HP] = 1;
        // Side 0 makes the enemy the attacker. A drop would show as a fourth draw, one of 100.
        Script(0, 0, 0);
        slot.AddSecond(5);
        Assert.Equal(STATE_DEATH, Res(slot)[DATA_STATE]);
        Assert.Empty(slot.rewards_);
        Assert.Equal([2, 1, 1], Random.Asked);
    }

    // ---- sound ----

    private sealed class CountingSound() : SoundBase(null, TYPE_SE, 0)
    {
        /// <summary>
        /// Goes up with each call of Play, muted or not, so it counts what the fight asks for and
        /// not what can be heard.
        /// </summary>
        public int Plays;

        public override void Play(int volume, bool mute) => Plays++;

        public override void SetVolume(int volume, bool mute)
        {
        }

        public override void Stop()
        {
        }

        public override int GetState() => READY;
    }

    [Theory]
    [InlineData(SubForm.TYPE_SYUGYOU_LIST, 2)]
    [InlineData(SubForm.TYPE_TALK, 0)]
    [InlineData(SubForm.TYPE_NEWS, 0)]
    public void Hits_sound_only_while_the_training_list_is_the_top_screen(int kind, int plays)
    {
        var sound = new CountingSound();
        // The array is just long enough to hold the attack sound at its index; the other entries
        // stay null.
        var sounds = new SoundBase?[AppData.RESSOUND_SND_SE_ATTACK01 + 1];
        sounds[AppData.RESSOUND_SND_SE_ATTACK01] = sound;
        App.resSound_ = new ResourceManager { sound = sounds };
        var forms = new FormManagerBase();
        forms.Push(new SubForm(kind));
        Syugyou slot = Pair();
        Script(1, 0, 0, 0, 0, 0);
        // Two exchanges land two hits, hence two plays: hits made in a catch-up sound as well
        // while the list is on top.
        slot.AddSecond(10);
        Assert.Equal(plays, sound.Plays);
    }

    // ---- the end ----

    public static TheoryData<string, bool> Ends => new()
    {
        { "running", false },
        { "at the limit", true },
        { "every enemy down", true },
        { "every resident down", true },
        { "one of two residents down", false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Training_ends_at_the_limit_or_when_a_side_is_down(string situation, bool finished)
    {
        // Uses two residents, so that one of them down can be told apart from the whole side down.
        Syugyou slot = Training(1, 0, 0);
        switch (situation)
        {
            case "at the limit":
                // The limit is inclusive: 7200 itself already counts as over.
                slot.second_ = 7200;
                break;
            case "every enemy down":
                slot.enemyData_.ForEach(r => r[DATA_STATE] = STATE_DEATH);
                break;
            case "every resident down":
                slot.residentData_.ForEach(r => r[DATA_STATE] = STATE_DEATH);
                break;
            case "one of two residents down":
                Res(slot, 1)[DATA_STATE] = STATE_DEATH;
                break;
        }
        Assert.Equal(finished, slot.IsFinish());
        // Reset empties the slot, and an empty slot is not finished, whatever ended the training
        // before.
        slot.Reset();
        Assert.False(slot.IsFinish());
    }

    [Fact]
    public void The_result_counts_each_enemys_fusion_experience_by_the_damage_it_took_and_halves_it_for_a_fallen_resident()
    {
        Syugyou slot = Training(1, 0, 0);
        Assert.Equal([1, 2], slot.enemies_.Select(c => c.id_));
        // Only the state is set and the hit points stay full, so it is the fall, not the damage,
        // that earns the full 100 %.
        Foe(slot, 0)[DATA_STATE] = STATE_DEATH;
        Foe(slot, 1)[DATA_HP] = Foe(slot, 1)[DATA_HP_MAX] / 10 * 9;
        Res(slot, 1)[DATA_STATE] = STATE_DEATH;
        slot.second_ = 100;
        slot.Result();
        // 100 % of 50, and 20 % (10 % raised) of 30: 56.
        Assert.Equal([56, 28], slot.exp_);
        // Each resident gets the whole sum, not a share of it: 56 for the one standing and half,
        // 28, for the fallen one.
        Assert.Equal([56, 28], slot.expOld_);
        // Result moves the clock to the limit, here from 100 seconds, so the slot counts as over
        // afterwards.
        Assert.Equal(7200, slot.second_);
        Assert.False(slot.IsResultFinish());
    }

    [Fact]
    public void The_result_animation_hands_the_experience_out_in_even_steps_over_60_frames()
    {
        Syugyou slot = Training(0, 0);
        slot.Result();
        // Result comes first because it fills the arrays. What is left and what the hand-out began
        // with are then set alike: 90 over 60 frames is 1.5 a frame, paid out in whole points.
        slot.exp_[0] = slot.expOld_[0] = 90;
        List<int> steps = [];
        for (int frame = 0; frame < 60; frame++)
        {
            Assert.False(slot.IsResultFinish());
            int before = slot.exp_[0];
            slot.ResultUpdate();
            steps.Add(before - slot.exp_[0]);
        }
        Assert.True(slot.IsResultFinish());
        Assert.Equal(90, steps.Sum());
        Assert.All(steps, s => Assert.InRange(s, 0, 3));
        Assert.Equal((0, 60, 0), (slot.exp_[0], slot.expFrame_[0], slot.lvUpFrame_[0]));
        // A further call after the end must take nothing more, or the amount left would fall below
        // 0.
        slot.ResultUpdate();
        Assert.Equal(0, slot.exp_[0]);
    }

    [Fact]
    public void A_level_up_holds_its_resident_for_20_frames()
    {
        Syugyou slot = Training(0, 5);
        Human h = slot.residents_[0];
        slot.Result();
        slot.exp_[0] = slot.expOld_[0] = 90;
        int frames = 0;
        while (h.GetLevel() == 1)
        {
            slot.ResultUpdate();
            frames++;
        }
        // At 1.5 a frame the 10 points of level 1 are in after 7 frames.
        Assert.Equal(7, frames);
        Assert.Equal((20, 20), (slot.lvUpFrame_[0], slot.expWait_[0]));
        int held = slot.exp_[0];
        // During the hold both counters run from 20 down to 0 and the amount left stands still;
        // the hand-out goes on in the frame after.
        for (int frame = 0; frame < 20; frame++)
        {
            slot.ResultUpdate();
            Assert.Equal(held, slot.exp_[0]);
        }
        Assert.Equal((0, 0), (slot.lvUpFrame_[0], slot.expWait_[0]));
        slot.ResultUpdate();
        Assert.True(slot.exp_[0] < held);
    }

    [Fact]
    public void Reset_keeps_the_slot_open_and_the_result_as_it_is()
    {
        Syugyou slot = Training(0, 0);
        slot.Result();
        int[] exp = slot.exp_;
        slot.Reset();
        Assert.True(slot.enable_);
        // The same array is still there, so the experience can be read after the reset, although
        // the residents, the group and the clock are cleared.
        Assert.Same(exp, slot.exp_);
        Assert.Null(slot.mapgroup_);
        Assert.Empty(slot.residents_);
        Assert.Equal((0L, 0), (slot.second_, slot.waitAttackFrame_));
        Assert.True(slot.IsResultFinish());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 800)]
    [InlineData(7, 800)]
    public void A_slot_opens_for_the_tickets_of_its_place(int index, int cost) => Assert.Equal(cost, Slot(index).GetOpenCost());
}
