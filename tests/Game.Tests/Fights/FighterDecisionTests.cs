/*
 * Follows a fighter from its decision to standing ready to attack. Action picks an opponent and
 * either changes the state at once or fills script_ with commands; Script then works through that
 * queue, and its move command checks on the way whether the plan still holds. Road builds the
 * scene the tests share, and each test alters it before running a single step or whole battle
 * frames. The asserts look at both fighters, because a decision can also set or clear the
 * opponent's target_. Human.attackUniqueIdSeed_ is static, so a test that counts ids first
 * remembers or sets it.
 */
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The decision step and the move command's checks on the way: the plan to the attack cell, attacking from where the fighter stands, taking on an opponent in passing.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterDecisionTests : FighterTest
{
    /// <summary>
    /// A resident walking 1 unit a frame with the one near attack, idling at the centre of (10, 1) and facing left,
    /// and an enemy waiting for its stage at the given cell.
    /// </summary>
    private (Human R, Human E, StageMap Map) Road(int exi = 11, int eyi = 2, params (int, object)[] resident)
    {
        // The single motion has walking speed 10, which is 1 unit a frame, and gives its whole
        // weight of 100 to attack 0. A new choice of motion therefore cannot change the reach in
        // the middle of a test.
        Begin(("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 10), (3, "100,0")))),
            ("charas.txt", SampleData.Lines(Fighter(0, resident), Fighter(1))));
        Human r = Resident(0), e = Enemy(1);
        StageMap map = Battle(r, e);
        map.residentHP_ = 100;
        int[] rc = map.GetCellCenter(10, 1), ec = map.GetCellCenter(exi, eyi);
        (r.x_, r.y_, r.state_, r.attackId_, r.dir_) = (rc[0], rc[1], Human.STATE_NORMAL, 0, Human.FACE_LEFT);
        (e.x_, e.y_, e.state_, e.hp_, e.attackId_) = (ec[0], ec[1], Human.STATE_STAGE_WAIT, 10, 0);
        StageCast.Enlist(map, e);
        return (r, e, map);
    }

    [Fact]
    public void A_near_target_gets_one_walk_to_the_attack_cell_then_waiting_and_the_targets_reaction()
    {
        (Human r, Human e, _) = Road();
        Assert.Equal((90f, 141f, 135f, 153f), (r.x_, r.y_, e.x_, e.y_));
        r.Action();
        // The target stands at (135, 153) in cell (11, 2), and the goal (105, 153) is the centre
        // of (10, 2), the cell to its left. The state change is queued behind the move, so the
        // fighter stays in STATE_NORMAL while it walks.
        Assert.Equal<int[]>([[Human.SCR_MOVE, 105, 153, 0], [Human.SCR_STATE, Human.STATE_WAIT_ATTACK], [Human.SCR_PREPARE_HIT]], r.script_);
        Assert.Equal((Human.STATE_NORMAL, 0, 1, 0), (r.state_, r.flag_ & (Human.FLAG_DASH | Human.FLAG_DASH_HIGH), r.moveCount_, r.notMoveAttackCount_));
        Assert.Same(e, r.target_);
        Assert.Same(r, e.target_);
        Assert.Same(r, e.lock_);
        Assert.Equal(-1, Human.trace_line_);
    }

    [Fact]
    public void A_far_target_is_approached_at_a_dash()
    {
        (Human r, _, _) = Road(14, 2);
        r.Action();
        // Five commands are the least a dash can have: flag on, one move, flag off, the state and
        // the prepared hit. The flag is switched off before the state changes, so the dash does
        // not outlast the walk.
        Assert.True(r.script_.Count >= 5);
        Assert.Equal([Human.SCR_FLAG_ON, Human.FLAG_DASH], r.script_[0]);
        Assert.All(r.script_[1..^3], c => Assert.Equal(Human.SCR_MOVE, c[0]));
        Assert.Equal<int[]>([[Human.SCR_FLAG_OFF, Human.FLAG_DASH], [Human.SCR_STATE, Human.STATE_WAIT_ATTACK], [Human.SCR_PREPARE_HIT]], r.script_[^3..]);
    }

    [Theory]
    [InlineData(11, 1, true)]
    [InlineData(10, 1, false)]
    public void A_fighter_in_reach_waits_to_attack_and_its_target_reacts_only_from_another_cell(int exi, int eyi, bool reacts)
    {
        (Human r, Human e, _) = Road(exi, eyi);
        (r.dir_, r.lock_) = (Human.DIR_RIGHT, e);
        // This leftover wait shows that the decision empties the old queue; otherwise the fighter
        // would still have to work it off.
        r.AddCommandWait(9);
        r.Action();
        Assert.Empty(r.script_);
        Assert.Equal(Human.STATE_WAIT_ATTACK, r.state_);
        Assert.Equal(reacts, ReferenceEquals(e.target_, r));
    }

    [Fact]
    public void A_stationary_character_never_walks_and_always_waits_to_attack()
    {
        (Human r, Human e, _) = Road(14, 2, (CType, 4));
        r.Action();
        Assert.Empty(r.script_);
        Assert.Equal(Human.STATE_WAIT_ATTACK, r.state_);
        Assert.Same(e, r.target_);

        // The target, the lock and the state are cleared along with the enemy's death so that the
        // second decision starts afresh. Finding nobody, a stationary character still goes to
        // STATE_WAIT_ATTACK, where others go to STATE_WAIT.
        e.state_ = Human.STATE_DEATH;
        r.target_ = null;
        r.lock_ = null;
        r.state_ = Human.STATE_NORMAL;
        r.Action();
        Assert.Equal(Human.STATE_WAIT_ATTACK, r.state_);
        Assert.Null(r.target_);
    }

    [Fact]
    public void Without_an_opponent_the_fighter_waits()
    {
        (Human r, Human e, _) = Road();
        // A hidden enemy is no opponent, and it is the only one in the battle.
        e.state_ = Human.STATE_HIDE;
        r.Action();
        Assert.Equal(Human.STATE_WAIT, r.state_);
        Assert.Empty(r.script_);
    }

    [Fact]
    public void A_fighter_in_mid_jump_decides_nothing_but_counts_the_decision()
    {
        (Human r, _, _) = Road();
        (r.x_, r.flag_) = (90.7f, Human.FLAG_JUMP | Human.FLAG_DASH);
        // The x of 90.7 lies off the cell centre, so its staying the same shows that the position
        // is not adjusted in the air. The dash flag is dropped while the jump flag stays, and
        // moveCount_ rises before the decision breaks off.
        r.Action();
        Assert.Equal((90.7f, Human.FLAG_JUMP, 1), (r.x_, r.flag_, r.moveCount_));
        Assert.Null(r.target_);
    }

    [Fact]
    public void A_walking_fighter_that_passes_an_opponent_in_reach_stops_there_and_takes_it_on()
    {
        (Human r, Human e, StageMap map) = Road(11, 1);
        Human other = Enemy(1);
        App.battleHumans_.Add(other);
        int[] oc = map.GetCellCenter(14, 3);
        (other.x_, other.y_, other.state_, other.hp_) = (oc[0], oc[1], Human.STATE_STAGE_WAIT, 10);
        StageCast.Enlist(map, other);
        (r.dir_, r.target_, r.lock_) = (Human.DIR_RIGHT, other, other);
        // The walk leads to the locked opponent in (14, 3), while e stands in the next cell to the
        // right. Script is called directly, so the switch to e has to come from the move command's
        // own check and not from a new decision.
        r.AddCommandMove(oc[0], oc[1], 0);
        r.AddCommandState(Human.STATE_WAIT_ATTACK);
        r.Script();
        Assert.Empty(r.script_);
        Assert.Equal(Human.STATE_WAIT_ATTACK, r.state_);
        Assert.Same(e, r.target_);
        Assert.Same(r, e.target_);
    }

    [Fact]
    public void A_walking_fighter_whose_passing_opponent_is_to_be_attacked_from_elsewhere_decides_anew()
    {
        (Human r, Human e, StageMap map) = Road(11, 1);
        Human ally = Resident(0);
        App.battleHumans_.Add(ally);
        int[] own = map.GetCellCenter(10, 1);
        (ally.x_, ally.y_, ally.state_) = (own[0] + 1, own[1], Human.STATE_WAIT_ATTACK);
        (r.dir_, r.moveCount_) = (Human.DIR_RIGHT, 5);
        // The ally waits to attack in the fighter's own cell, so e is in reach but must be
        // attacked from another place. The count starts at 5 and ends at 6 because the check runs
        // a full decision, which also replaces this move.
        r.AddCommandMove(300, 141, 0);
        r.Script();
        Assert.Equal((Human.FLAG_CHECK_ONHUMAN, 100, 6), (r.flag_ & Human.FLAG_CHECK_ONHUMAN, r.correctWait_, r.moveCount_));
        Assert.Same(e, r.target_);
        Assert.DoesNotContain(r.script_, c => c is [Human.SCR_MOVE, 300, 141, 0]);
    }

    [Fact]
    public void A_plain_enemy_on_its_way_stops_in_its_attack_cell()
    {
        (Human r, Human e, StageMap map) = Road(14, 1);
        r.state_ = Human.STATE_STAGE_WAIT;
        (e.state_, e.target_, e.lock_) = (Human.STATE_NORMAL, r, r);
        e.Action();
        Assert.Contains(e.script_, c => c[0] == Human.SCR_MOVE);
        // The limit of 200 frames turns an enemy that never arrives into a failed assert below
        // instead of an endless loop.
        for (int f = 0; f < 200 && e.state_ != Human.STATE_WAIT_ATTACK; f++)
        {
            e.Update();
        }
        Assert.Equal(Human.STATE_WAIT_ATTACK, e.state_);
        Assert.Empty(e.script_);
        int[] a = e.UpdateAttackPoint(r, e.attackId_);
        Assert.Equal((a[0], a[1]), (map.GetCellLocation(e.x_, e.y_)[0], map.GetCellLocation(e.x_, e.y_)[1]));
    }

    [Fact]
    public void A_plain_enemy_crossing_a_cell_centre_plans_its_way_to_the_attack_cell_anew()
    {
        (Human r, Human e, StageMap map) = Road(14, 1);
        r.state_ = Human.STATE_STAGE_WAIT;
        int[] from = map.GetCellCenter(14, 1);
        // half a unit short of the centre, so that this frame's step crosses it
        (e.x_, e.state_, e.target_, e.lock_) = (from[0] + 0.5f, Human.STATE_NORMAL, r, r);
        // Both moves lead left along the row, in steps of one cell. Neither may survive the new
        // plan, which goes straight to the attack cell.
        e.AddCommandMove(from[0] - 30, from[1], 0);
        e.AddCommandMove(from[0] - 60, from[1], 0);
        e.Script();
        int[] a = map.GetCellCenter(11, 1);
        Assert.Equal<int[]>([[Human.SCR_MOVE, a[0], a[1], 0], [Human.SCR_PREPARE_HIT], [Human.SCR_STATE, Human.STATE_WAIT_ATTACK]], e.script_);
        // The attack cell is kept as an offset from the target's cell: (11, 1) less (10, 1) is (1,
        // 0).
        Assert.Equal((Human.STATE_NORMAL, 1, 0), (e.state_, e.attackXi_, e.attackYi_));
        Assert.Same(r, e.target_);
    }

    [Fact]
    public void A_plain_enemy_whose_attack_cell_it_cannot_reach_drops_its_target_and_so_does_its_target()
    {
        (Human r, Human e, StageMap map) = Road(11, 2);
        int[] outside = map.GetCellCenter(30, 1);
        // half a unit short of the centre, so that this frame's step crosses it
        (e.x_, e.y_, e.state_, e.target_, e.lock_) = (outside[0] + 0.5f, outside[1], Human.STATE_NORMAL, r, r);
        // The pair starts out targeting each other, so that the asserts can show both links cut.
        // The enemy's lock_ outlives its target_.
        r.target_ = e;
        e.AddCommandMove(outside[0] - 60, outside[1], 0);
        e.AddCommandMove(outside[0] - 120, outside[1], 0);
        e.Script();
        Assert.Empty(e.script_);
        Assert.Null(e.target_);
        Assert.Null(r.target_);
        Assert.Same(r, e.lock_);
    }

    [Fact]
    public void A_fighter_without_an_attack_cell_to_walk_to_gives_up_and_waits_or_steps_aside_when_it_overlaps()
    {
        // a locked target off the field has no attack points: the attack cell is the fighter's own, and both plans fail
        (Human r, Human e, _) = Road(2, 1);
        r.lock_ = e;
        // The seed is remembered because other tests move it too; only the difference of 2 counts.
        int seed = Human.attackUniqueIdSeed_;
        Assert.False(r.Action());
        Assert.Equal<int[]>([[Human.SCR_WAIT, 20, 0]], r.script_);
        Assert.Equal((Human.STATE_WAIT_ATTACK, 100), (r.state_, r.correctWait_));
        Assert.Null(r.target_);
        Assert.Same(e, r.lock_);
        // one instance for the second plan, one for waiting to attack with a new motion
        Assert.Equal((seed + 2, seed + 2), (Human.attackUniqueIdSeed_, r.attackUniqueId_));

        (r, e, _) = Road(2, 1);
        Human waiting = Resident(0);
        App.battleHumans_.Add(waiting);
        (waiting.x_, waiting.y_, waiting.state_) = (r.x_, r.y_, Human.STATE_WAIT);
        // A second resident now waits on the same spot. Because of this overlap the fighter does
        // not stay put as above: it dashes aside in STATE_NORMAL, and the state change and the
        // wait of 20 come at the end of the queue.
        r.lock_ = e;
        Assert.False(r.Action());
        Assert.Equal(Human.STATE_NORMAL, r.state_);
        Assert.Equal([Human.SCR_FLAG_ON, Human.FLAG_DASH], r.script_[0]);
        Assert.Equal<int[]>([[Human.SCR_FLAG_OFF, Human.FLAG_DASH], [Human.SCR_STATE, Human.STATE_WAIT_ATTACK], [Human.SCR_WAIT, 20, 0]], r.script_[^3..]);
        Assert.All(r.script_[1..^3], c => Assert.Equal(Human.SCR_MOVE, c[0]));
        Assert.Null(r.target_);
    }

    [Fact]
    public void The_road_to_an_attack_cell_takes_ten_steps_and_ends_in_waiting_to_attack_in_frame_11()
    {
        (Human r, Human e, StageMap map) = Road();
        foreach (Human h in new[] { r, e })
        {
            (float x, float y) = (h.x_, h.y_);
            // InitBattle runs after the positions have been saved, and they are written back
            // afterwards together with the facing, so that the walk starts from the cell centres
            // Road chose.
            h.InitBattle();
            (h.x_, h.y_, h.dir_) = (x, y, Human.FACE_LEFT);
        }
        r.ChangeState(Human.STATE_NORMAL);
        (e.hp_, e.attackId_) = (10, 0);
        e.ChangeState(Human.STATE_STAGE_WAIT);
        // Starting from 0 makes the one id taken on arrival come out as 1.
        Human.attackUniqueIdSeed_ = 0;
        Watch();

        StageStepper.Step(App);
        Assert.Equal<int[]>([[Human.SCR_MOVE, 105, 153, 0], [Human.SCR_STATE, Human.STATE_WAIT_ATTACK], [Human.SCR_PREPARE_HIT]], r.script_);
        Assert.Equal(0, r.flag_ & Human.FLAG_DASH);
        Assert.Same(r, e.target_);
        Assert.Same(r, e.lock_);
        // The way is 15 across and 12 down, so its length is the root of 225 + 144 = 369, about
        // 19.2 units. Dividing by it gives the step of one frame at speed 1.
        float ux = 15f / MathF.Sqrt(369f), uy = 12f / MathF.Sqrt(369f);
        for (int f = 1; f <= 10; f++)
        {
            // The step before the loop has both decided and walked the first unit, so frame 1 is
            // checked without another step.
            if (f > 1)
            {
                StageStepper.Step(App);
            }
            Assert.Equal(90f + (ux * f), r.x_, 3);
            Assert.Equal(141f + (uy * f), r.y_, 3);
            Assert.Equal((Human.DIR_RIGHT, Human.STATE_NORMAL, 3), (r.dir_, r.state_, r.script_.Count));
            int[] cell = map.GetCellLocation(r.x_, r.y_);
            // The border between rows 1 and 2 lies halfway between 141 and 153, at 147. After 9
            // steps y is about 146.6, after 10 about 147.2, so the cell changes in frame 10. Frame
            // 11 finds the fighter in its attack cell and ends the walk there, roughly 9 units
            // short of the centre.
            Assert.Equal(f == 10 ? (10, 2) : (10, 1), (cell[0], cell[1]));
        }
        Assert.Equal(147.25f, r.y_, 2);

        StageStepper.Step(App);
        Assert.Empty(r.script_);
        Assert.Equal((Human.STATE_WAIT_ATTACK, 1), (r.state_, r.attackUniqueId_));
        Assert.Same(e, r.target_);
        Assert.Equal((Human.STATE_STAGE_WAIT, 11), (e.state_, e.frame_));
        Assert.Empty(DrawsMade());
    }
}
