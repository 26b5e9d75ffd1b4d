using DuvizUrurary.Lang;
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The fighter's command queue: the insertion rule, the interpreter's frames, rewards, jumps and a damaged queue.</summary>
[Collection(GameGlobals.Name)]
public sealed class CommandQueueTests : FighterTest
{
    private const AppData.DrawSource B = AppData.DrawSource.Battle;

    /// <summary>A resident at (100, 140) facing right, with no stage.</summary>
    private Human Standing()
    {
        Begin();
        Human h = Resident();
        (h.x_, h.y_, h.dir_) = (100f, 140f, Human.DIR_RIGHT);
        return h;
    }

    // ---- the queue ----

    [Fact]
    public void Commands_added_while_one_runs_go_behind_it_in_order_and_after_a_clear_to_the_front()
    {
        Human h = Standing();
        int[] a = [Human.SCR_IDLE], b = [Human.SCR_IDLE], c = [Human.SCR_REMOVE], d = [Human.SCR_REMOVE], e = [Human.SCR_WAIT, 5, 0];
        h.AddCommand(a);
        h.AddCommand(b);
        Assert.Equal([a, b], h.script_);

        h.insertScriptIndex_ = 1;
        h.AddCommand(c);
        h.AddCommand(d);
        Assert.Equal([a, c, d, b], h.script_);
        h.ClearScript();
        Assert.Equal(0, h.insertScriptIndex_);
        h.AddCommand(e);
        Assert.Equal([e], h.script_);
        Assert.Equal(0, h.SearchScript(Human.SCR_WAIT));
        Assert.Equal(-1, h.SearchScript(Human.SCR_MOVE));
    }

    [Fact]
    public void A_command_that_has_run_keeps_its_ints_for_the_rest_of_the_step_and_its_record_serves_a_later_command()
    {
        Human h = Standing();
        h.AddCommandFlagOn(4);
        int[] ran = h.script_[0];
        h.Script();
        Assert.Empty(h.script_);
        Assert.Equal([Human.SCR_FLAG_ON, 4], ran);
        // Within the step a new command gets a record of its own.
        h.AddCommandFlag(h.flag_);
        Assert.NotSame(ran, h.script_[0]);
        h.Script();
        // From the next step on the spent record is handed out again, filled anew.
        h.AddCommandFlagOff(8);
        Assert.Same(ran, h.script_[0]);
        Assert.Equal([Human.SCR_FLAG_OFF, 8], ran);
    }

    [Fact]
    public void The_builders_queue_their_records_with_float_positions_truncated()
    {
        Human h = Standing();
        (h.x_, h.y_) = (100.9f, 140.6f);
        h.AddCommandMove(10.7f, -3.9f, 0);
        h.AddCommandMove2(float.PositiveInfinity, 5f, 2);
        h.AddCommandMoveCorner(105, 160, 1);
        h.AddCommandMoveCornerVH(90, 130, 1);
        h.AddCommandMoveCornerHV(90, 130, 1);
        h.AddCommandWait(4);
        h.AddCommandWait(4, false);
        h.AddCommandScriptBind([3, 7, 9]);
        h.AddCommandReward(1, 10, 3);
        h.AddCommandElement(2, 4);
        h.AddCommandHeart(1);
        Assert.Equal<int[]>(
        [
            [0, 10, -3, 0], [20, int.MinValue, 5, 2], [0, 105, 140, 1], [0, 105, 160, 1], [0, 100, 130, 1], [0, 90, 130, 1],
            [0, 90, 140, 1], [0, 90, 130, 1], [4, 4, 1], [4, 4, 0], [12, 3, 7, 9], [14, 1, 10, 3], [18, 2, 4], [19, 1],
        ], h.script_);
    }

    // ---- the interpreter ----

    [Fact]
    public void Instant_commands_run_in_one_frame_and_a_wait_of_three_holds_two_frames_before_the_move_starts()
    {
        Human h = Standing();
        h.AddCommandRotate(Human.FACE_LEFT);
        h.AddCommandState(Human.STATE_STAGE_WAIT);
        h.AddCommandWait(3, false);
        h.AddCommandMove(200, 140, 0);

        h.Script();
        Assert.Equal((Human.FACE_LEFT, Human.STATE_STAGE_WAIT), (h.dir_, h.state_));
        Assert.Equal<int[]>([[4, 2, 0], [0, 200, 140, 0]], h.script_);
        Assert.Equal(-1, h.insertScriptIndex_);
        h.Script();
        Assert.Equal(0f, h.vx_);
        Assert.Equal(2, h.script_.Count);
        h.Script();
        Assert.Equal<int[]>([[0, 200, 140, 0]], h.script_);
        Assert.True(h.vx_ > 0f);
    }

    [Theory]
    [InlineData(100.3f, 100, 0)]
    [InlineData(100f, 200, -1)]
    public void A_move_onto_a_near_point_or_with_a_negative_rapid_completes_at_once_and_the_next_command_runs(float startX, int x, int rapid)
    {
        Human h = Standing();
        h.x_ = startX;
        h.AddCommandMove(x, 140, rapid);
        h.AddCommandFlagOn(Human.FLAG_BUNSHIN);

        h.Script();
        Assert.Empty(h.script_);
        Assert.Equal(((float)x, 140f), (h.x_, h.y_));
        Assert.Equal(0f, h.vx_);
        Assert.NotEqual(0, h.flag_ & Human.FLAG_BUNSHIN);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(-1)]
    [InlineData(21)]
    public void A_kind_that_is_no_command_blocks_the_queue_until_it_is_cleared(int kind)
    {
        Human h = Standing();
        h.AddCommand([kind, 1, 2, 3]);
        h.AddCommandState(Human.STATE_STAGE_WAIT);
        h.Script();
        h.Script();
        Assert.Equal(2, h.script_.Count);
        Assert.NotEqual(Human.STATE_STAGE_WAIT, h.state_);
        h.ClearScript();
        Assert.Empty(h.script_);
        Assert.Equal(-1, h.insertScriptIndex_);
    }

    [Fact]
    public void A_command_that_fails_is_logged_once_dropped_and_ends_the_frame()
    {
        Human h = Standing();
        h.AddCommand([Human.SCR_ROTATE]);
        h.AddCommandState(Human.STATE_STAGE_WAIT);

        h.Script();
        string error = Assert.Single(Errors);
        Assert.StartsWith("Human scrId:1\ttrace:0 InvalidOperation: a command of kind 1 holds 1 ints", error, StringComparison.Ordinal);
        Assert.Equal<int[]>([[Human.SCR_STATE, Human.STATE_STAGE_WAIT]], h.script_);
        Assert.NotEqual(Human.STATE_STAGE_WAIT, h.state_);
        Assert.Equal(-1, h.insertScriptIndex_);
        h.Script();
        Assert.Equal(Human.STATE_STAGE_WAIT, h.state_);
        Assert.Single(Errors);
    }

    [Fact]
    public void Flag_balloon_and_idle_commands_change_the_fighter_and_leave_the_queue()
    {
        Human h = Standing();
        h.state_ = Human.STATE_STAGE_WAIT;
        h.AddCommandFlag(Human.FLAG_DASH | Human.FLAG_JUMP);
        h.AddCommandFlagOff(Human.FLAG_DASH);
        h.AddCommandFlagOn(Human.FLAG_DASH_HIGH);
        h.AddCommandFukidashi(3, 40);
        h.AddCommandIdle();
        h.Script();
        Assert.Empty(h.script_);
        Assert.Equal(Human.FLAG_JUMP | Human.FLAG_DASH_HIGH, h.flag_);
        Assert.Equal((3, 0, 40), (h.fukidashiNo_, h.fukidashiTime_, h.fukidashiTimeMax_));
        Assert.Equal(Human.STATE_NORMAL, h.state_);
    }

    // ---- rewards ----

    private (Human H, StageMap Map) OnStage()
    {
        Human h = Standing();
        StageMap map = Battle(h);
        (h.x_, h.y_) = (100f, 140f);
        return (h, map);
    }

    private static void AssertFlight(Reward r, Human h, int type, int value, double degrees, double d)
    {
        double a = degrees / 180 * Math.PI;
        Assert.Equal((type, value, h.x_, h.y_), (r.type_, r.value_, r.fx_, r.fy_));
        Assert.Equal(h.x_ + Math.Cos(a) * d, r.tx_, 3);
        Assert.Equal(h.y_ + Math.Sin(a) * d / 3, r.ty_, 3);
    }

    [Fact]
    public void Three_coins_fly_120_degrees_apart_from_a_drawn_multiple_of_30_at_drawn_distances()
    {
        (Human h, StageMap map) = OnStage();
        int[] next = PeekBattles(h, 6, 24, 24, 24);
        Watch();
        h.AddCommandReward(Reward.TYPE_COIN, 10, 3);
        h.Script();

        Assert.Equal([(B, 6, h), (B, 24, h), (B, 24, h), (B, 24, h)], DrawsMade());
        Assert.Equal(3, map.rewards_.Count);
        for (int i = 0; i < 3; i++)
        {
            AssertFlight(map.rewards_[i], h, Reward.TYPE_COIN, 10, 30 * next[0] + 120 * i, next[i + 1] + 16);
        }
        Assert.Empty(h.script_);
    }

    [Fact]
    public void Eight_coins_fly_45_degrees_apart_at_80_without_a_draw()
    {
        (Human h, StageMap map) = OnStage();
        Watch();
        h.AddCommandReward(Reward.TYPE_RESEARCH_POINT, 2, 8);
        h.Script();
        Assert.Empty(DrawsMade());
        Assert.Equal(8, map.rewards_.Count);
        for (int i = 0; i < 8; i++)
        {
            AssertFlight(map.rewards_[i], h, Reward.TYPE_RESEARCH_POINT, 2, 45 * i, 80);
        }
    }

    [Theory]
    [InlineData(Human.SCR_HEART, 0, 0, 1)]
    [InlineData(Human.SCR_ELEMNT, 5, 0, 1)]
    [InlineData(Human.SCR_REWARD, Reward.TYPE_ELEMENT, 4, 0)]
    [InlineData(Human.SCR_REWARD, Reward.TYPE_COIN, -1, 0)]
    public void Drops_of_nothing_draw_only_where_the_ring_draws_its_base_angle(int kind, int a1, int a2, int draws)
    {
        (Human h, StageMap map) = OnStage();
        Watch();
        h.AddCommand(kind == Human.SCR_REWARD ? [kind, a1, a2, 3] : kind == Human.SCR_HEART ? [kind, a1] : [kind, a1, a2]);
        h.Script();
        Assert.Empty(map.rewards_);
        Assert.Equal(draws, DrawsMade().Count(d => d == (B, 6, h)));
        Assert.Equal(draws, DrawsMade().Count);
    }

    [Fact]
    public void An_element_ring_drops_element_rewards_and_a_heart_ring_hearts_of_value_0()
    {
        (Human h, StageMap map) = OnStage();
        int[] next = PeekBattles(h, 6, 36, 36, 6, 36);
        h.AddCommandElement(7, 2);
        h.AddCommandHeart(1);
        h.Script();
        Assert.Equal(3, map.rewards_.Count);
        AssertFlight(map.rewards_[0], h, Reward.TYPE_ELEMENT, 7, 60 * next[0], next[1] + 16);
        AssertFlight(map.rewards_[1], h, Reward.TYPE_ELEMENT, 7, 60 * next[0] + 180, next[2] + 16);
        AssertFlight(map.rewards_[2], h, Reward.TYPE_HEART, 0, 60 * next[3], next[4] + 16);
    }

    [Fact]
    public void A_single_reward_lands_where_the_fighter_stands()
    {
        (Human h, StageMap map) = OnStage();
        h.AddCommandReward(Reward.TYPE_ITEM, 5, 9);
        h.Script();
        Reward r = Assert.Single(map.rewards_);
        Assert.Equal((Reward.TYPE_ITEM, 5, 100f, 140f, 100f, 140f), (r.type_, r.value_, r.fx_, r.fy_, r.tx_, r.ty_));
    }

    // ---- jumps ----

    [Fact]
    public void A_jump_command_without_a_jump_attack_is_consumed_without_effect()
    {
        Human h = Standing();
        h.AddCommandJump(150, 150, 40);
        h.Script();
        Assert.Empty(h.script_);
        Assert.Equal(0, h.flag_ & Human.FLAG_JUMP);
    }

    [Theory]
    [InlineData(110f, 120)]
    [InlineData(90f, 80)]
    [InlineData(150f, 130)]
    public void A_jump_attack_leaps_over_a_near_target_and_its_full_reach_towards_a_far_one(float targetX, int landX)
    {
        Begin(("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 20), (3, "100,0")))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (3, 3)))));
        Human h = Resident();
        Human t = Enemy();
        StageMap map = Battle(h, t);
        (h.x_, h.y_, h.attackId_, h.state_) = (100f + map.viewX_, 140f, 0, Human.STATE_NORMAL);
        (t.x_, t.y_) = (targetX + map.viewX_, 140f);
        h.target_ = t;
        Assert.Equal(2f, h.GetMoveSpeed());

        h.AddCommandJump(0, 0, 40);
        h.Script();
        Assert.NotEqual(0, h.flag_ & Human.FLAG_JUMP);
        Assert.Equal((landX - 100) / 15f, h.jumpVx_, 4);
        Assert.Equal(0f, h.jumpVy_);
        Assert.Equal(40f, h.jumpTopZ_);
    }

    [Theory]
    [InlineData(10, 0, Human.DIR_RIGHT)]
    [InlineData(-10, 0, Human.DIR_LEFT)]
    [InlineData(-10, 10, Human.DIR_DOWN)]
    [InlineData(10, -10, Human.DIR_UP)]
    [InlineData(0, 10, Human.DIR_RIGHT)]
    [InlineData(0, 0, Human.DIR_UP)]
    public void GetDirect_measures_on_the_staggered_grid(int dx, int dy, int dir) =>
        Assert.Equal(dir, Human.GetDirect(50, 60, 50 + dx, 60 + dy));

    // ---- a damaged saved queue ----

    [Fact]
    public void A_loaded_queue_drops_the_commands_it_cannot_run_and_keeps_the_others_in_order()
    {
        Begin();
        var h = new Human(Human.TYPE_RESIDENT, 0);
        h.script_ = [[Human.SCR_STATE, 3], [5, 1], [Human.SCR_WAIT, 4], [13], [Human.SCR_ROTATE, 1], [-2, 0], [21], [Human.SCR_IDLE]];
        using var os = new ByteArrayOutputStream();
        h.Serialize(os, []);
        var loaded = new Human();
        loaded.Deserialize(new ByteArrayInputStream(os.ToByteArray()));

        Assert.Equal<int[]>([[Human.SCR_STATE, 3], [Human.SCR_ROTATE, 1], [Human.SCR_IDLE]], loaded.script_);
        Assert.Equal(5, Errors.Count(e => e.StartsWith("fighter " + h.id_ + ": script_ command ", StringComparison.Ordinal)));
        Assert.Contains(Errors, e => e.Contains("of kind 4 ", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("of kind -2 ", StringComparison.Ordinal));
    }
}
