/*
 * Covers how a fighter moves, from the velocity of a single frame up to the moves queued for a
 * whole route. Move sets a velocity and reports arrival, taking its pace from GetMoveSpeed when
 * given a speed of 0; MoveStart searches the cell map and turns the route into move commands in
 * script_. The tests for single steps need just a fighter, while those for routes stand it in a
 * stage through AtCell. The last test changes static logging settings and has to put them back,
 * since they outlive it.
 */
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The walk step, the jump start, the walking speed, facing, the walk limits and the rise-and-fall height.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterMoveTests : FighterTest
{
    /// <summary>A game whose motion 0 walks at the given tenths of a unit a frame.</summary>
    private void BeginWalking(int walkSpeed) =>
        Begin(("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, walkSpeed), (3, "100,0")))));

    /// <summary>
    /// The point is 0.4 away, below the limit of 0.5, so Move sets the position itself, clears the
    /// velocity and returns true in the same call.
    /// </summary>
    [Fact]
    public void A_point_closer_than_half_a_unit_is_taken_at_once()
    {
        Begin();
        Human h = Resident();
        (h.x_, h.y_) = (100f, 140f);
        Assert.True(h.Move(100.4f, 140f, 1.43f));
        Assert.Equal((100.4f, 140f, 0f, 0f), (h.x_, h.y_, h.vx_, h.vy_));
    }

    [Fact]
    public void A_step_longer_than_the_way_left_lands_on_the_point_and_arrives_on_the_next_call()
    {
        Begin();
        Human h = Resident();
        (h.x_, h.y_) = (100f, 140f);
        // The way left is 1 unit, less than a step, so the velocity is cut to (0, 1) instead of
        // overshooting. Move leaves the position to its caller, which is why the test adds the
        // velocity by hand before asking again.
        Assert.False(h.Move(100f, 141f, Human.DEFAULT_SPEED));
        Assert.Equal((0f, 1f), (h.vx_, h.vy_));
        h.y_ += h.vy_;
        Assert.True(h.Move(100f, 141f, Human.DEFAULT_SPEED));
    }

    [Fact]
    public void A_walk_at_the_walking_speed_points_the_velocity_at_the_goal()
    {
        BeginWalking(10);
        Human h = Resident();
        (h.x_, h.y_, h.state_) = (100f, 140f, Human.STATE_NORMAL);
        // The way is 30 across and 40 down, 50 in length, so speed 1 splits into 30 / 50 = 0.6 and
        // 40 / 50 = 0.8.
        Assert.False(h.Move(130f, 180f, 0f));
        Assert.Equal(0.6f, h.vx_, 5);
        Assert.Equal(0.8f, h.vy_, 5);
    }

    [Fact]
    public void A_jump_from_100_towards_130_flies_2_units_a_frame()
    {
        Begin();
        Human h = Resident();
        (h.x_, h.y_) = (100f, 140f);
        h.Jump(130f, 155f, 24f);
        // At 2 units a frame the 30 units across take 15 frames, and 15 units down in that time
        // make 1 a frame. jumpTime_ is 20, five frames more than the way takes.
        Assert.Equal((2f, 1f, 24f, 20, 0), (h.jumpVx_, h.jumpVy_, h.jumpTopZ_, h.jumpTime_, h.jumpFrame_));
        Assert.NotEqual(0, h.flag_ & Human.FLAG_JUMP);
    }

    /// <summary>
    /// The order of the rules shows in the cases: a waiting state gives 0.2 whatever the flags and
    /// the motion say. A high dash takes the motion's own speed, but at least 3, so 40 tenths give
    /// 4 and 10 give 3. A plain walk does not fall below 0.2. A dash doubles 1 to 2 and has dropped
    /// to 1.5 by frame 40.
    /// </summary>
    [Theory]
    [InlineData(Human.STATE_WAIT, Human.FLAG_TO_GATYA, 40, 0, 0.2f)]
    [InlineData(Human.STATE_WAIT_ATTACK, Human.FLAG_DASH_HIGH, 40, 0, 0.2f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_TO_GATYA, 100, 0, 7.5f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_TO_NEXT_STAGE, 100, 0, 5f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_DASH_HIGH, 40, 0, 4f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_DASH_HIGH, 10, 0, 3f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_APPEAR_STAGE, 5, 0, 1f)]
    [InlineData(Human.STATE_NORMAL, 0, 1, 0, 0.2f)]
    [InlineData(Human.STATE_NORMAL, 0, 10, 0, 1f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_DASH, 10, 0, 2f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_DASH, 10, 40, 1.5f)]
    [InlineData(Human.STATE_NORMAL, Human.FLAG_DASH, 10, 60, 1.5f)]
    public void The_walking_speed_follows_the_first_rule_that_applies(int state, int flag, int walkSpeed, int frame, float speed)
    {
        BeginWalking(walkSpeed);
        Human h = Resident();
        (h.state_, h.flag_, h.frame_) = (state, flag, frame);
        Assert.Equal(speed, h.GetMoveSpeed(), 5);
    }

    /// <summary>
    /// An enemy's dash multiplies by 1.75 instead of 2. By frame 40 it falls to three quarters, as
    /// a resident's does: 1.75 * 0.75 = 1.3125.
    /// </summary>
    [Theory]
    [InlineData(0, 1.75f)]
    [InlineData(40, 1.3125f)]
    public void A_dashing_enemy_walks_slower_than_a_dashing_resident(int frame, float speed)
    {
        BeginWalking(10);
        Human h = Enemy();
        (h.state_, h.flag_, h.frame_) = (Human.STATE_NORMAL, Human.FLAG_DASH, frame);
        Assert.Equal(speed, h.GetMoveSpeed(), 5);
    }

    [Fact]
    public void High_tension_triples_the_speed_without_a_dash_and_a_skill_or_combo_fever_hurries_on_the_stage()
    {
        BeginWalking(10);
        Human h = Resident();
        h.state_ = Human.STATE_NORMAL;
        h.items_.Add([2, 0, -1, -1]);
        Assert.Equal(3f, h.GetMoveSpeed(), 5);
        h.items_.Clear();
        StageMap map = Battle(h);
        map.comboFever_ = true;
        Assert.Equal(3f, h.GetMoveSpeed(), 5);
        // Fever is switched off before the skill is set, and the item was removed before fever, so
        // each cause has to bring the speed of 3 alone.
        map.comboFever_ = false;
        h.attackId_ = 1;
        Assert.Equal(3f, h.GetMoveSpeed(), 5);
    }

    /// <summary>
    /// The cases sit on both sides of the limit: at 4 units the fighter turns, at 3 it keeps its
    /// facing, so a target almost level with it does not make it flip.
    /// </summary>
    [Theory]
    [InlineData(104f, Human.FACE_LEFT, Human.DIR_RIGHT)]
    [InlineData(96f, Human.DIR_RIGHT, Human.FACE_LEFT)]
    [InlineData(103f, Human.FACE_LEFT, Human.FACE_LEFT)]
    [InlineData(97f, Human.DIR_RIGHT, Human.DIR_RIGHT)]
    public void A_fighter_faces_a_target_only_4_or_more_units_away(float targetX, int before, int after)
    {
        Begin();
        Human h = Resident();
        Human t = Enemy();
        (h.x_, h.dir_, t.x_) = (100f, before, targetX);
        h.UpdateDirect(t);
        Assert.Equal(after, h.dir_);
        // Without a target the facing stays as it is.
        h.UpdateDirect(null);
        Assert.Equal(after, h.dir_);
    }

    [Fact]
    public void The_walk_limits_lie_16_inside_the_view()
    {
        Begin();
        Human h = Resident();
        StageMap map = Battle(h);
        map.viewX_ = 480;
        // The left limit is 480 + 16 = 496. The right one, 704, is 16 short of 720, the right edge
        // of a view 240 wide, and the width is 704 - 496 = 208. The top and bottom limits are
        // plain heights.
        Assert.Equal((496, 704, 208, 125, 169), (h.GetWalkLimitLeft(), h.GetWalkLimitRight(), h.GetWalkLimitWidth(), h.GetWalkLimitTop(), h.GetWalkLimitBottom()));
    }

    [Fact]
    public void The_attack_type_predicates_read_the_motion_type()
    {
        // Column 3 holds the type. A jump, type 3, also counts as moving, while type 2 does not. A
        // motion missing from the table, such as 99, answers false instead of failing.
        Begin(("attack_motion.txt", SampleData.Lines(Move(0), Move(1, (3, 1)), Move(2, (3, 2)), Move(3, (3, 3)))));
        Assert.Equal([false, false, false, true], [.. Enumerable.Range(0, 4).Select(Human.IsAttackJump)]);
        Assert.Equal([false, false, true, false], [.. Enumerable.Range(0, 4).Select(Human.IsAttackBallet)]);
        Assert.Equal([false, true, false, true], [.. Enumerable.Range(0, 4).Select(Human.IsAttackMoving)]);
        Assert.False(Human.IsAttackMoving(99));
    }

    [Fact]
    public void The_rise_and_fall_climbs_to_its_height_holds_it_one_step_and_falls_back()
    {
        // The climb takes five steps that shrink evenly: 5, 4, 3, 2 and 1 fifteenths of 48, which
        // are 16, 12.8, 9.6, 6.4 and 3.2. The fall mirrors them after the top has been held for
        // frames 5 and 6.
        float[] expected = [0f, 16f, 28.8f, 38.4f, 44.8f, 48f, 48f, 44.8f, 38.4f, 28.8f, 16f, 0f];
        for (int f = 0; f < expected.Length; f++)
        {
            Assert.Equal(expected[f], AppData.GetParabolaValue(48f, 12, f), 3);
        }
        Assert.Equal(0f, AppData.GetParabolaValue(48f, 12, 12));
        // With the last argument false the curve may go below zero. The fall simply continues with
        // the next larger step, 6 fifteenths of 48, which is 19.2.
        Assert.Equal(-19.2f, AppData.GetParabolaValue(48f, 12, 12, false), 3);
        // With a time of 3 the value at frame 1 is 0, even without the lower limit.
        Assert.Equal(0f, AppData.GetParabolaValue(48f, 3, 1, false));
    }

    // ---- the movement start ----

    /// <summary>A resident at the centre of a cell of a stage battle, with the map.</summary>
    private (Human H, StageMap Map) AtCell(int xi, int yi)
    {
        Begin();
        Human h = Resident();
        StageMap map = Battle(h);
        int[] c = map.GetCellCenter(xi, yi);
        (h.x_, h.y_, h.state_) = (c[0], c[1], Human.STATE_NORMAL);
        return (h, map);
    }

    [Fact]
    public void A_straight_route_is_walked_as_one_move_to_the_end_point()
    {
        (Human h, StageMap map) = AtCell(5, 1);
        int[] goal = map.GetCellCenter(8, 1);
        // The third argument travels into the last field of the queued move, here 3.
        Assert.True(h.MoveStart(goal[0], goal[1], 3, false, 0, false));
        Assert.Equal<int[]>([[Human.SCR_MOVE, goal[0], goal[1], 3]], h.script_);
    }

    [Fact]
    public void A_bending_route_queues_one_move_per_corner_and_the_end_point()
    {
        (Human h, StageMap map) = AtCell(3, 0);
        int[] goal = map.GetCellCenter(9, 3);
        Assert.True(h.MoveStart(goal[0], goal[1], 0, false, 0, false));

        // the corners of the route the search left in the node map
        int[][][] nodes = map.routeMap_!;
        var cells = new List<(int X, int Y)>();
        for ((int x, int y) = (9, 3); x >= 0; (x, y) = (nodes[y][x][StageMap.NODE_FROM_X], nodes[y][x][StageMap.NODE_FROM_Y]))
        {
            cells.Insert(0, (x, y));
        }
        var expected = new List<int[]>();
        for (int i = 1; i < cells.Count - 1; i++)
        {
            (int X, int Y) a = cells[i - 1], b = cells[i], c = cells[i + 1];
            // A cell is a corner when the step into it differs from the step out of it. The start
            // cell is left out, and the goal is added after the loop as the exact end point.
            if ((b.X - a.X, b.Y - a.Y) != (c.X - b.X, c.Y - b.Y))
            {
                int[] p = map.GetCellCenter(b.X, b.Y);
                expected.Add([Human.SCR_MOVE, p[0], p[1], 0]);
            }
        }
        expected.Add([Human.SCR_MOVE, goal[0], goal[1], 0]);
        // Two moves mean at least one corner; with a straight route the comparison would no longer
        // test any bend.
        Assert.True(expected.Count >= 2, "the route from (3, 0) to (9, 3) bends");
        Assert.Equal(expected, h.script_);
    }

    [Fact]
    public void A_route_inside_the_own_cell_queues_only_the_end_point()
    {
        (Human h, StageMap map) = AtCell(6, 2);
        int[] c = map.GetCellCenter(6, 2);
        (h.x_, h.y_) = (c[0] + 3.7f, c[1] - 2.2f);
        // The fighter stands off the centre, so there is still a way to go although the route has
        // no other cell.
        Assert.True(h.MoveStart(c[0], c[1], 0, false, 0, false));
        Assert.Equal<int[]>([[Human.SCR_MOVE, c[0], c[1], 0]], h.script_);
    }

    [Fact]
    public void A_goal_closed_in_by_busy_fighters_has_no_route_and_nothing_is_queued()
    {
        (Human h, StageMap map) = AtCell(10, 2);
        // The goal (0, 0) is a corner of the field, and living enemies in these two cells cut it
        // off.
        foreach ((int x, int y) in new[] { (1, 0), (0, 1) })
        {
            Human e = Enemy();
            int[] c = map.GetCellCenter(x, y);
            (e.x_, e.y_, e.state_, e.hp_) = (c[0], c[1], Human.STATE_STAGE_WAIT, 10);
            App.battleHumans_.Add(e);
        }
        int[] goal = map.GetCellCenter(0, 0);
        Assert.False(h.MoveStart(goal[0], goal[1], 0, false, 0, false));
        Assert.Empty(h.script_);
    }

    /// <summary>
    /// A route not found is a debug line: with the developer log printing but the debug level off (as it is unless a
    /// developer switches it on) nothing is printed; with the level on the line names the fighter and both cells.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_route_not_found_is_logged_at_the_debug_level_only(bool debug)
    {
        (Human h, StageMap map) = AtCell(10, 2);
        foreach ((int x, int y) in new[] { (1, 0), (0, 1) })
        {
            Human e = Enemy();
            int[] c = map.GetCellCenter(x, y);
            (e.x_, e.y_, e.state_, e.hp_) = (c[0], c[1], Human.STATE_STAGE_WAIT, 10);
            App.battleHumans_.Add(e);
        }
        int[] goal = map.GetCellCenter(0, 0);
        var lines = new List<string>();
        // PRINT is remembered because its value before the test is not known here; the other two
        // settings go back to null and false. The finally block does this even when the assert
        // fails, so later tests do not write into this list.
        bool print = DuvizUrurary.Util.Config.PRINT;
        DuvizUrurary.Util.Config.PRINT = true;
        DuvizUrurary.Util.Log.DebugLines = debug;
        DuvizUrurary.Util.Log.Output = lines.Add;
        try
        {
            Assert.False(h.MoveStart(goal[0], goal[1], 0, false, 0, false));
        }
        finally
        {
            DuvizUrurary.Util.Log.Output = null;
            DuvizUrurary.Util.Log.DebugLines = false;
            DuvizUrurary.Util.Config.PRINT = print;
        }

        // Other messages may land in the list as well, so only those of the route search are kept.
        string[] moves = [.. lines.Where(l => l.StartsWith("@@ moveStart", StringComparison.Ordinal))];
        if (debug)
        {
            // The line ends with the goal cell (0, 0) followed by the fighter's own cell (10, 2).
            Assert.EndsWith(" 0 0 10 2", Assert.Single(moves), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(moves);
        }
    }
}
