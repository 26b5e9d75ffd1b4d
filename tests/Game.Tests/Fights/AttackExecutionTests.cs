/*
 * Checks what an attacking fighter does to itself, its opponents and the battle draw sequence when
 * it is advanced one frame at a time. Fight and Shooter build the usual scene: motion data, body
 * sheets with a marker on frame 3, a resident at cell (10, 2) and its enemies. A test then
 * typically sets frame_ and the state fields by hand, steers the coming draws when a hit must
 * land, calls Control and reads the fields back. App, its map and the draw sequence are shared, so
 * steering comes after the setup and directly before the call it is meant for.
 */
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The attack states: the cry and critical draws, the hits of a marker frame, their targets, the critical and the ends.</summary>
[Collection(GameGlobals.Name)]
public sealed class AttackExecutionTests : FighterTest
{
    /// <summary>
    /// Shortens the expected draw tuples, which read as source, bound of the draw, and the fighter
    /// it was made for or null.
    /// </summary>
    private const AppData.DrawSource B = AppData.DrawSource.Battle;

    /// <summary>
    /// A resident at cell (10, 2) facing right with attack motion 0 (8 frames, the given marker at frame 3) against
    /// enemies at the cells given, each with 500 HP; the line-up's pool full.
    /// </summary>
    private (Human A, StageMap Map, Human[] Enemies) Fight(int hitTargetType, int marker, params (int X, int Y)[] cells)
    {
        Begin(("attack_motion.txt", SampleData.Lines(Move(0, (13, hitTargetType)), Move(1))));
        // The array index is the frame number, so a test reaches the marker by setting frame_ to
        // 3; the last frame of the motion is 7.
        int[] markers = [-1, -1, -1, marker, -1, -1, -1, -1];
        // Both sheets carry the same markers, so frame 3 means the same thing whichever of the two
        // is played.
        BodySheets.Install(App, (0, BodySheets.Marked(markers)), (1, BodySheets.Marked(markers)));
        Human a = Resident();
        StageMap map = Battle(a);
        map.viewX_ = 0;
        map.residentHP_ = 100;
        Place(a, map, 10, 2);
        (a.dir_, a.state_, a.attackId_, a.attackWait_, a.fukidashiNo_) = (Human.DIR_RIGHT, Human.STATE_ATTACK, 0, 0, 5);
        var enemies = new Human[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            Human e = Enemy();
            Place(e, map, cells[i].X, cells[i].Y);
            (e.hp_, e.state_, e.dir_) = (500, Human.STATE_STAGE_WAIT, Human.FACE_LEFT);
            // Battle was given the resident alone, so an enemy has to be put into the fighter list
            // here and enlisted on the map as well.
            App.battleHumans_.Add(e);
            StageCast.Enlist(map, e);
            enemies[i] = e;
        }
        return (a, map, enemies);
    }

    private static void Place(Human h, StageMap map, int xi, int yi)
    {
        int[] c = map.GetCellCenter(xi, yi);
        (h.x_, h.y_) = (c[0], c[1]);
    }

    /// <summary>
    /// Moves the battle sequence on so that the next cry draw and the evasion draw of a fighter of the same
    /// character let the hit land (both draws take character 0 as their base).
    /// </summary>
    private static void NoEvasion(Human a, Human target)
    {
        // m is the attacker's hit value and k the target's evasion value; m is also the bound of
        // the evasion draw, and a draw of k or more lets the hit land.
        int m = a.GetMeityuu(a.GetLevel(), true), k = target.GetKaihi(target.GetLevel(), true);
        // With m at or below k no draw under m could reach k, so a search would find nothing; the
        // sequence is left where it is.
        if (m > k)
        {
            // Two draws are looked at together, the cry (bound 15) and then the evasion (bound m),
            // because Control makes them in that order. With m = 10 and k = 4 the second must be 4
            // or more. Any other draw made between this call and Control, such as the critical
            // roll of frame 1, would shift the pair.
            AdvanceBattleUntil(v => v[1] >= k, a, 15, m);
        }
    }

    /// <summary>
    /// Keeps the order in which the draws were made, which the tests compare, and drops those from
    /// other sources.
    /// </summary>
    private List<(AppData.DrawSource, int, Human?)> BattleDraws() =>
        [.. DrawsMade().Where(d => d.Item1 is AppData.DrawSource.Battle or AppData.DrawSource.BattleSigned)];

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_cry_is_drawn_every_frame_and_the_critical_only_on_the_first(int frame)
    {
        (Human a, _, Human[] e) = Fight(1, -2, (12, 0));
        a.frame_ = frame;
        // Recording starts after the setup, so the list holds just the draws of the Control call
        // below.
        Watch();
        a.Control();
        List<(AppData.DrawSource, int, Human?)> expected = frame == 1 ? [(B, 15, a), (B, 100, a)] : [(B, 15, a)];
        Assert.Equal(expected, BattleDraws());
        // None of the cases is frame 3, where the marker sits, so the enemy keeps its full 500 HP.
        Assert.Equal(500, e[0].hp_);
    }

    [Fact]
    public void The_first_frame_rolls_the_critical_and_the_attack_cry_draws_its_balloon_only_when_it_shows()
    {
        (Human a, _, _) = Fight(1, -2, (12, 0));
        // Replaces the 5 set by Fight: with a balloon already set the cry draw has no follow-up,
        // as the test above shows.
        a.fukidashiNo_ = -1;
        a.frame_ = 1;
        // A cry draw of 0 is the one that shows the balloon, so the sequence is moved to a place
        // where the next draw under 15 gives 0.
        AdvanceBattleUntil(15, v => v == 0, a);
        Watch();
        a.Control();
        // The order matters: the draw under 2 that picks the balloon falls between the cry and the
        // critical roll, so a changed order would hand different numbers to both.
        Assert.Equal([(B, 15, a), (B, 2, null), (B, 100, a)], BattleDraws());
        // These are the two outcomes of the draw under 2; the test accepts either because that
        // draw is not steered.
        Assert.Contains(a.fukidashiNo_, new[] { 1, 11 });
        Assert.Equal(25, a.fukidashiTimeMax_);
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(-3, Human.FLAG_DAMAGE_BACK)]
    public void A_hit_frame_damages_the_opponent_in_reach_who_flinches_pushed_back_by_the_marker(int marker, int back)
    {
        (Human a, _, Human[] e) = Fight(1, marker, (11, 2));
        a.frame_ = 3;
        NoEvasion(a, e[0]);
        a.Control();
        Assert.True(e[0].hp_ < 500);
        // The flags are masked to the push-back bit, so marker -2 must leave it clear and marker
        // -3 must set it, whatever the other bits hold.
        Assert.Equal((Human.STATE_DAMAGE, back, Human.FACE_LEFT), (e[0].state_, e[0].flag_ & Human.FLAG_DAMAGE_BACK, e[0].dir_));
        Assert.Same(a, e[0].lastDamageFrom_);
        Assert.Contains(e[0].effects_, x => x[0] == Human.EFF_HIT);
    }

    [Fact]
    public void A_one_target_attack_takes_the_current_target_among_the_candidates_even_when_another_is_nearer()
    {
        (Human a, _, Human[] e) = Fight(1, -2, (11, 2), (11, 1));
        // The enemy at (11, 2) shares the attacker's row and is nearer than this one at (11, 1),
        // so a choice by distance would fail the test.
        a.target_ = e[1];
        a.frame_ = 3;
        NoEvasion(a, e[1]);
        a.Control();
        Assert.Equal((500, true), (e[0].hp_, e[1].hp_ < 500));

        (a, _, e) = Fight(1, -2, (11, 2), (11, 1));
        a.frame_ = 3;
        // Steering for one enemy serves for both, since they are of the same character and the
        // test does not know which will be chosen.
        NoEvasion(a, e[0]);
        a.Control();
        // Without a current target the choice is left open; the rule checked is that exactly one
        // of the two loses HP.
        Assert.Equal(1, e.Count(x => x.hp_ < 500));
    }

    [Fact]
    public void In_a_range_attack_the_critical_goes_to_the_first_fighter_actually_hit_and_evaders_do_not_use_it()
    {
        (Human a, _, Human[] e) = Fight(2, -2, (11, 2), (11, 1));
        // Guarding makes the first candidate the one that takes no damage, so the critical must
        // still be unused when the second is reached.
        e[0].state_ = Human.STATE_GUARD;
        (a.frame_, a.critical_) = (3, true);
        NoEvasion(a, e[1]);
        a.Control();
        Assert.Equal(500, e[0].hp_);
        Assert.True(e[1].hp_ < 500);
        // Compares the whole effect list, so a second critical effect, for instance one for the
        // guarding enemy, would fail here.
        Assert.Equal([4], App.effect_.Select(x => x[0]));
        Assert.Contains(e[1].effects_, x => x[0] == Human.EFF_HIT_CRITICAL);
        // The landed hit uses up the critical, so it cannot carry over to a later hit.
        Assert.False(a.critical_);
    }

    [Fact]
    public void A_hit_once_marker_keeps_each_fighter_to_one_hit_per_attack()
    {
        (Human a, _, Human[] e) = Fight(2, -4, (11, 2));
        a.frame_ = 3;
        NoEvasion(a, e[0]);
        a.Control();
        int hp = e[0].hp_;
        Assert.Contains(e[0], a.excludeAttack_);
        // The first hit made the enemy flinch; it is put back into its waiting state so that the
        // flinch is not what spares it from the second pass.
        e[0].state_ = Human.STATE_STAGE_WAIT;
        // Control may have moved the frame on, so it is set back to meet the same marker again
        // within the same attack.
        a.frame_ = 3;
        a.Control();
        Assert.Equal(hp, e[0].hp_);
    }

    [Fact]
    public void A_jump_attack_does_not_end_in_the_air_and_its_hits_count_from_its_fifth_jump_frame()
    {
        (Human a, _, Human[] e) = Fight(1, -2, (11, 2));
        // Frame 7 is the last of the motion and would end a grounded attack, but with the jump
        // flag set and z_ at 5 the fighter has to stay in the attack state.
        a.flag_ |= Human.FLAG_JUMP;
        (a.frame_, a.jumpFrame_, a.z_) = (7, 25, 5f);
        a.Control();
        Assert.Equal(Human.STATE_ATTACK, a.state_);

        (a.frame_, a.jumpFrame_, a.z_) = (3, 4, 0f);
        a.Control();
        // The marker frame is reached on jump frame 4, one too early, so nothing is hit; the next
        // call differs in using jump frame 5.
        Assert.Equal(500, e[0].hp_);
        (a.frame_, a.jumpFrame_) = (3, 5);
        NoEvasion(a, e[0]);
        a.Control();
        Assert.True(e[0].hp_ < 500);
    }

    [Fact]
    public void An_attack_whose_wait_is_not_over_gives_way_to_waiting_with_its_queue_and_move_bits_cleared()
    {
        (Human a, _, _) = Fight(1, -2, (11, 2));
        (a.attackWait_, a.flag_) = (4, Human.FLAG_DASH | Human.FLAG_JUMP);
        a.AddCommandWait(3);
        a.script_.Clear();
        a.Control();
        // attackWait_ is still 4, which sends the fighter to the waiting state; the mask covers
        // the dash and jump bits set above and leaves other flags unchecked.
        Assert.Equal((Human.STATE_WAIT_ATTACK, 0), (a.state_, a.flag_ & Human.FLAG_MOVE_BITS));
    }

    [Fact]
    public void A_resident_fells_a_still_enemy_through_the_stepper_with_the_listed_draws_and_states()
    {
        Begin(("charas.txt", SampleData.Lines(Fighter(0), Fighter(1, (CType, 4), (CFlag, 64)))),
            ("attack_motion.txt", SampleData.Lines(Move(0), Move(1))));
        int[] markers = [-1, -1, -1, -2, -1, -1, -1, -1];
        BodySheets.Install(App, (0, BodySheets.Marked(markers)), (1, BodySheets.Marked(markers)), (10, BodySheets.Plain(6)));
        Human a = Resident();
        Human e = Enemy(1);
        StageMap map = Battle(a, e);
        map.viewX_ = 0;
        map.residentHP_ = 100;
        StageCast.Enlist(map, e);
        Place(a, map, 10, 2);
        Place(e, map, 11, 2);
        (a.dir_, a.attackId_, a.attackWait_, a.fukidashiNo_, a.target_) = (Human.DIR_RIGHT, 0, 0, 5, e);
        (e.hp_, e.dir_, e.attackId_) = (1, Human.FACE_LEFT, 0);
        e.ChangeState(Human.STATE_STAGE_WAIT);
        a.ChangeState(Human.STATE_ATTACK);
        // Steered after both ChangeState calls, so the draws found are still the next ones when
        // the stepper first runs the attacker.
        NoEvasion(a, e);
        Watch();
        var states = new List<int>();
        // Ends at the death state, or after 30 steps so that a fight that never resolves fails the
        // asserts below instead of hanging.
        for (int step = 0; step < 30 && e.state_ != Human.STATE_DEATH; step++)
        {
            StageStepper.Step(App);
            states.Add(e.state_);
        }
        int hit = states.IndexOf(Human.STATE_KNOCK_BACK);
        int dying = states.IndexOf(Human.STATE_PRE_DEATH);
        // IndexOf answers -1 for a state never seen, so this also guards the index arithmetic
        // below; on failure the message lists the states step by step.
        Assert.True(hit >= 0 && dying > hit, string.Join(",", states));
        // The list has one entry per step, so the distance is a duration: dying first seen at
        // index 6 would mean death at index 14.
        Assert.Equal(dying + 8, states.IndexOf(Human.STATE_DEATH));
        List<(AppData.DrawSource, int, Human?)> draws = BattleDraws();
        int m = a.GetMeityuu(a.GetLevel(), true);
        Assert.Equal((B, 15, a), draws[0]);
        Assert.Contains((B, 100, a), draws);
        int damage = draws.IndexOf((B, 20, null));
        // Must hold before draws[damage - 1] is read below, as the damage draw needs an earlier
        // entry.
        Assert.True(damage > 0);
        // The evasion draw is made just when the hit value exceeds the evasion value, the same
        // condition as in NoEvasion, and then comes directly before the damage draw.
        if (m > e.GetKaihi(e.GetLevel(), true))
        {
            Assert.Equal((B, m, e), draws[damage - 1]);
        }
        // The enemy began with 1 HP, so whatever the hit took beyond that point must not push the
        // value below 0.
        Assert.Equal(0, e.hp_);
    }

    // ---- firing ----

    /// <summary>A shooter at cell (10, 2) facing right whose motion 0 is a shot of the given kind, an enemy at (13, 2) as its target.</summary>
    private (Human A, StageMap Map) Shooter(int type, int balletType, int style, string speed, int loop = 0)
    {
        // The parameters go into the motion's numbered columns: 3 takes the type, 15 the ballet
        // type, 16 the style, 17 the speed as text and 21 the loop number.
        Begin(("attack_motion.txt", SampleData.Lines(Move(0, (3, type), (15, balletType), (16, style), (17, speed), (18, 3), (21, loop)), Move(1))));
        int[] markers = [-1, -1, -1, -2, -1, -1, -1, -1];
        BodySheets.Install(App, (0, BodySheets.Marked(markers)), (1, BodySheets.Marked(markers)));
        Human a = Resident();
        Human e = Enemy();
        StageMap map = Battle(a, e);
        map.viewX_ = 0;
        map.residentHP_ = 100;
        StageCast.Enlist(map, e);
        Place(a, map, 10, 2);
        Place(e, map, 13, 2);
        (e.hp_, e.state_) = (500, Human.STATE_STAGE_WAIT);
        (a.dir_, a.attackId_, a.attackWait_, a.fukidashiNo_, a.target_) = (Human.DIR_RIGHT, 0, 0, 5, e);
        return (a, map);
    }

    [Theory]
    [InlineData("3", 40)]
    [InlineData("7", 17)]
    [InlineData("0", int.MinValue)]
    public void A_straight_shot_flies_from_the_release_marker_with_a_limit_of_its_reach_over_its_speed(string speed, int lostFrame)
    {
        (Human a, StageMap map) = Shooter(2, 0, 0, speed);
        a.state_ = Human.STATE_ATTACK_BALLET;
        a.frame_ = 3;
        a.Control();
        Ballet b = Assert.Single(map.ballets_);
        // The limit is the reach of 120 divided by the speed with the fraction cut off: 120 / 3 =
        // 40 and 120 / 7 = 17.14, so 17. A speed of 0 must yield int.MinValue instead of an
        // exception.
        Assert.Equal((lostFrame, a.x_, a.x_ + 120f, 0), (b.lostFrame_, b.x_, b.toX_, b.attackId_));
        Assert.Same(a, b.human_);
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 8)]
    [InlineData(3, 3)]
    public void The_volley_fires_its_loop_number_of_element_shots_or_eight_and_waits_for_every_one_to_end(int loop, int count)
    {
        (Human a, StageMap map) = Shooter(8, 4, 0, "3", loop);
        a.state_ = Human.STATE_ATTACK_BALLET_ELEMENT;
        a.frame_ = 1;
        a.Control();
        Assert.Equal(count, map.ballets_.Count);
        // Loop numbers 0 and 1 both give eight shots 45 degrees apart; 3 gives three shots 120
        // degrees apart.
        int step = 360 / count;
        // Angles run downwards from 180 without wrapping: three shots get 180, 60 and -60.
        Assert.Equal([.. Enumerable.Range(0, count).Select(i => 180 - (step * i))], map.ballets_.Select(b => b.degree_));
        // Start frames count down to 0 in firing order, so three shots begin at 2, 1 and 0.
        Assert.Equal([.. Enumerable.Range(0, count).Select(i => count - 1 - i)], map.ballets_.Select(b => b.frame_));
        a.frame_ = 2;
        a.Control();
        Assert.Equal(Human.STATE_ATTACK_BALLET_ELEMENT, a.state_);
        // Emptying the list plays the part of the last shot ending; until then the shooter stays
        // in its state, as the assert above shows.
        map.ballets_.Clear();
        a.Control();
        Assert.Equal(Human.STATE_WAIT, a.state_);
        Assert.Equal([Human.SCR_WAIT, Human.SCR_STATE], a.script_.Select(c => c[0]));
    }

    // ---- counters, grabs and the after-attack step ----

    [Theory]
    [InlineData(true, false, 2, true, true)]
    [InlineData(false, false, 2, false, false)]
    [InlineData(true, true, 2, false, false)]
    [InlineData(true, false, 3, false, false)]
    public void A_counter_is_tried_on_one_frame_its_draw_made_only_when_every_earlier_condition_holds(bool ability, bool dontCounter, int frame,
        bool draws, bool counters)
    {
        // The ability is appended to the cast's own text, so the abilities already there stay
        // defined. Its last value, 100, matches the bound of the draw, so the steered-free draw
        // still succeeds.
        Begin(("nouryoku.txt", Cast().Single(f => f.File == "nouryoku.txt").Text + "\n" + Ability(13, Game.Data.NouryokuData.TYPE_COUNTER, 1, 100)));
        BodySheets.Install(App, (0, BodySheets.Plain(8)), (1, BodySheets.Plain(8)), (8, BodySheets.Plain(9)));
        Human a = Resident();
        Human v = Enemy();
        StageMap map = Battle(a, v);
        (map.viewX_, map.residentHP_) = (0, 100);
        StageCast.Enlist(map, v);
        Place(a, map, 10, 2);
        Place(v, map, 11, 2);
        (v.hp_, v.dir_, v.attackId_, v.state_, v.frame_, v.lastDamageFrom_) = (50, Human.FACE_LEFT, 0, Human.STATE_DAMAGE, frame, a);
        if (ability)
        {
            v.nouryoku_ = Equipped(13);
        }
        if (dontCounter)
        {
            v.flag_ |= Human.FLAG_DONT_COUNTER;
        }
        Watch();
        v.Control();
        // The first case meets all conditions and the other three break one each: no ability, the
        // forbidding flag, or frame 3 instead of 2. A draw made before those checks would show up
        // in this list.
        Assert.Equal(draws ? [(B, 100, null)] : [], BattleDraws());
        Assert.Equal(counters, (v.flag_ & Human.FLAG_COUNTER) != 0);
        if (counters)
        {
            Assert.Equal((Human.STATE_ATTACK, 8, 10), (v.state_, v.fukidashiNo_, v.fukidashiTimeMax_));
            Assert.Same(a, v.target_);
            Assert.Contains(v.effects_, e => e[0] == Human.EFF_GAME && e[4] == 71 && e[8] == 100);
        }
        else
        {
            Assert.Equal(Human.STATE_DAMAGE, v.state_);
        }
    }

    [Fact]
    public void A_grab_puts_a_target_in_reach_into_the_thrown_state_in_step_and_facing_the_thrower_else_the_thrower_waits_its_interval()
    {
        (Human a, _, Human[] e) = Fight(1, -5, (11, 2));
        a.target_ = e[0];
        // Lifts the target off the ground so that the 0 expected after the grab proves it was
        // brought down.
        e[0].z_ = 3f;
        a.frame_ = 3;
        a.Control();
        // The target takes over the thrower's frame 3, which keeps the two motions in step, and
        // faces left against a thrower facing right.
        Assert.Equal((Human.STATE_THROWN, 3, Human.FACE_LEFT, 0f), (e[0].state_, e[0].frame_, e[0].dir_, e[0].z_));
        Assert.Same(a, e[0].target_);

        (a, _, e) = Fight(1, -5, (11, 2));
        a.target_ = e[0];
        // A target already being knocked back cannot be grabbed, which leads to the failing branch
        // although it stands in reach.
        e[0].state_ = Human.STATE_KNOCK_BACK;
        a.frame_ = 3;
        a.Control();
        // The thrower then decides anew, which may take the same target again.
        Assert.Equal(a.GetAttackInterval(), a.attackWait_);
        Assert.Equal(Human.STATE_KNOCK_BACK, e[0].state_);
    }

    [Fact]
    public void After_an_attack_an_enemy_draws_for_a_random_target_and_a_defensive_fighter_skips_the_stay_draw()
    {
        (Human a, _, Human[] e) = Fight(1, -2, (11, 2));
        (a.type_, e[0].type_) = (Human.TYPE_ENEMY, Human.TYPE_RESIDENT);
        // Frame 7 is the last one, so a single Control call makes the cry draw, ends the attack
        // and goes on to the choice of the next target.
        a.frame_ = 7;
        Watch();
        a.Control();
        List<(AppData.DrawSource, int, Human?)> draws = BattleDraws();
        Assert.Equal((B, 15, a), draws[0]);
        Assert.Contains((B, 3, null), draws);
        // The target draw has to follow the cry at index 0, since it belongs to the step after the
        // attack.
        Assert.True(draws.IndexOf((B, 3, null)) > 0);
        Assert.Equal(1, a.notMoveAttackCount_);
    }

    // ---- skill and item use ----

    [Fact]
    public void An_item_use_plays_its_pose_by_character_type_shows_its_balloon_and_uses_the_item_on_the_release_marker()
    {
        Begin(("attack_motion.txt", SampleData.Lines(Move(0), Move(1, (3, Game.Data.AttackMotionData.TYPE_ITEM), (4, 6), (19, 10), (27, 9)))),
            ("stage_item.txt", SampleData.Lines(Item(0, "14"), Item(1, "11"), Item(2, "6"), Item(3, "11,12"), Item(4, "17"), Item(5, "15"),
                Item(6, "13"), Item(7, "16"), Item(8, "12"), Item(9, "23", (2, 1)), Item(10, "4", (9, 30)))));
        int[] release = [-1, -1, -1, -2, -1, -1, -1, -1];
        // the character's type 0 takes pose 6; a mirrored pose 7 would never release
        BodySheets.Install(App, (6, BodySheets.Marked(release)), (7, BodySheets.Plain(8)));
        Human a = Resident();
        StageMap map = Battle(a);
        Human e = Enemy();
        StageCast.Enlist(map, e);
        e.hp_ = 10;
        // Leaves the resident as the sole member of the line-up, so the healing is measured on a
        // known group.
        Array.Clear(App.editResidents_);
        App.editResidents_[0] = a;
        map.residentHP_ = 10;
        (a.state_, a.attackId_, a.dir_, a.skill_, a.skillIndex_) = (Human.STATE_ATTACK_ITEM, 1, Human.FACE_LEFT, [new Skill { attackId_ = 1 }], 0);
        a.frame_ = 1;
        a.Control();
        // The balloon appears on frame 1 while the pool is still 10, so the item is not used
        // before the marker on frame 3.
        Assert.Equal((1001, 19, 10), (a.fukidashiNo_, a.fukidashiTimeMax_, map.residentHP_));
        a.frame_ = 3;
        a.Control();
        Assert.True(map.residentHP_ > 10, "the item healed the line-up on the release marker");
        a.frame_ = 7;
        a.Control();
        Assert.Equal(Human.STATE_WAIT_ATTACK, a.state_);
        Assert.Equal([Human.SCR_WAIT, Human.SCR_STATE], a.script_.Select(c => c[0]));
    }

    [Fact]
    public void An_attack_whose_animation_is_missing_ends_at_once_without_a_hit()
    {
        (Human a, _, Human[] e) = Fight(1, -2, (11, 2));
        // Without body sheets there is no marker to find on frame 3, so no hit may come of it, yet
        // the attack is still counted as made.
        App.resBody_ = null;
        a.frame_ = 3;
        a.Control();
        Assert.Equal(500, e[0].hp_);
        Assert.Equal(1, a.attackCnt_);
    }
}
