/*
 * Checks what Human.Update does to a fighter's fields, by setting those fields by hand, calling
 * Update once or in a loop and comparing the result with known numbers. A test loads small text
 * tables with BeginCast or Begin before it creates a fighter. OnStage then puts one fighter on a
 * new battle, while Pair loads its own tables and puts two fighters on chosen cells.
 * BodySheets.Install supplies the frame markers that decide when an attack, a slide or a throw
 * acts.
 */
using DuvizUrurary.Types;
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>
/// The per-frame update: the freeze after a hit, the queue, the states' own moves, jumps, flying and falling, turning,
/// the animation frame, waiting to attack, the body overlaps and the drawn position.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FighterUpdateTests : FighterTest
{
    /// <summary>
    /// Keys of the character columns that a test overrides; Fighter takes them as (column, value)
    /// pairs.
    /// </summary>
    private const int CBodySize = 36, CWeight = 37;

    /// <summary>
    /// The cast with characters 4 (stationary), 5 (a flyer of height 20) and 6 (a metal character), motion 0 walking
    /// at the given tenths of a unit a frame and its animation at the given speed, and attack motion 1 a skill with a
    /// loop of 4 frames from frame 10, three times, resuming at 20.
    /// </summary>
    private void BeginCast(int walkSpeed = 10, int motionSpeed = 100, params (string File, string? Text)[] changes) => Begin(
    [
        ("charas.txt", SampleData.Lines(Fighter(0, (CWeight, 100)), Fighter(1), Fighter(2), Fighter(3), Fighter(4, (CType, 4), (CWeight, 100)), Fighter(5, (CSky, 20)),
            Fighter(6, (CFlag, 512)))),
        ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, walkSpeed), (2, motionSpeed), (3, "100,0")))),
        ("attack_motion.txt", SampleData.Lines(Move(0), Move(1, (27, 9), (21, 3), (22, 10), (23, 4), (24, 20)), Move(2, (27, 9)))),
        .. changes,
    ]);

    /// <summary>A fighter at (100, 140) facing right on a stage battle whose view starts at 0, the resident pool full.</summary>
    private (Human H, StageMap Map) OnStage(bool enemy = false, int chara = 0)
    {
        Human h = enemy ? Enemy(chara) : Resident(chara);
        // The battle comes first because the fighter takes its stage index from the map below; a
        // fighter of another stage is left out of checks such as the body overlap.
        StageMap map = Battle(h);
        map.viewX_ = 0;
        map.residentHP_ = 100;
        (h.x_, h.y_, h.dir_, h.state_, h.hp_, h.stageIndex_) = (100f, 140f, Human.DIR_RIGHT, Human.STATE_NORMAL, 50, map.stageIndex_);
        // Move 0 sets no loop columns, so GetFrame has no loop to apply unless a test picks move
        // 1.
        h.attackId_ = 0;
        return (h, map);
    }

    // ---- the freeze, the queue, the walk step ----

    [Theory]
    [InlineData(10, 0)]
    [InlineData(0, Human.FLAG_DEATH)]
    public void A_last_frame_of_freeze_only_counts_down_then_knocks_back_or_enters_death(int hp, int death)
    {
        // With 1 frame of freeze left, Update takes damageSpWait_ to 0 and then changes the state,
        // or sets FLAG_DEATH at 0 hit points.
        BeginCast();
        (Human e, _) = OnStage(enemy: true);
        (e.hp_, e.state_, e.frame_, e.damageSpWait_, e.vx_) = (hp, Human.STATE_DAMAGE, 5, 1, 1f);
        // The queued turn and the speed of 1 are there to be noticed: had the queue or the walk
        // step run, dir_ or x_ would differ below.
        e.AddCommandRotate(Human.FACE_LEFT);
        e.Update();
        Assert.Equal((0, death, 100f, Human.DIR_RIGHT), (e.damageSpWait_, e.flag_ & Human.FLAG_DEATH, e.x_, e.dir_));
        if (hp > 0)
        {
            // What the death entry then does belongs to the fighters' defeat.
            Assert.Equal((Human.STATE_KNOCK_BACK, 0), (e.state_, e.frame_));
            // The turn is still queued, so the freeze delays it and does not lose it.
            Assert.Single(e.script_);
        }
    }

    [Fact]
    public void A_longer_freeze_holds_everything()
    {
        BeginCast();
        (Human h, _) = OnStage();
        (h.damageSpWait_, h.state_, h.frame_) = (3, Human.STATE_DAMAGE, 4);
        h.Update();
        // The freeze counter goes from 3 to 2 while the damage animation stays at frame 4, so a
        // hit lasts longer by the length of its freeze.
        Assert.Equal((2, Human.STATE_DAMAGE, 4), (h.damageSpWait_, h.state_, h.frame_));
    }

    [Fact]
    public void A_command_that_hides_the_fighter_ends_its_frame()
    {
        BeginCast();
        (Human h, _) = OnStage();
        // The last number of a row is the frames it has left. It must still be 3 below, and
        // correctWait_ still 4, because hiding ends Update before the counters run.
        h.params_.Add([0, 5, 3]);
        (h.vx_, h.frame_, h.correctWait_) = (1f, 2, 4);
        h.AddCommandState(Human.STATE_HIDE);
        h.Update();
        Assert.Equal((100f, 1f, 3, 4), (h.x_, h.vx_, h.params_[0][Human.PARAM_FRAME], h.correctWait_));
    }

    [Theory]
    [InlineData(40, 1f, 3, 5)]
    [InlineData(10, 1f, 3, 4)]
    [InlineData(10, 0f, 3, 0)]
    public void An_idling_fighter_counts_its_walk_by_2_from_speed_4_and_stands_at_0(int walkSpeed, float vx, int before, int after)
    {
        // The frame step depends on the character's walk speed and not on vx_: 40 tenths is 4
        // units, so frame 3 becomes 5, while 10 tenths gives 4 at the same vx_ of 1. vx_ is added
        // to x_ once and then cleared, so a test that keeps walking must set it before each
        // Update.
        BeginCast(walkSpeed);
        (Human h, _) = OnStage();
        (h.vx_, h.frame_) = (vx, before);
        h.Update();
        Assert.Equal((after, 100f + vx, 0f), (h.frame_, h.x_, h.vx_));
    }

    [Fact]
    public void The_counters_count_down_and_the_temporary_parameters_run_out()
    {
        BeginCast();
        (Human h, _) = OnStage();
        // This row has 1 frame left and is removed when that runs out; the next row only goes from
        // 3 to 2.
        h.params_.Add([0, 5, 1]);
        h.params_.Add([1, 6, 3]);
        (h.correctWait_, h.hpEffFrame_, h.hpSpEffFrame_, h.tyokuzen_muki_henkou_frame_) = (2, 1, 0, 3);
        h.Update();
        // hpSpEffFrame_ starts at 0 and stays there, so the countdown does not go negative.
        Assert.Equal((1, 0, 0, 2), (h.correctWait_, h.hpEffFrame_, h.hpSpEffFrame_, h.tyokuzen_muki_henkou_frame_));
        Assert.Equal<int[]>([[1, 6, 2]], h.params_);
    }

    // ---- the animation frame ----

    [Theory]
    [InlineData(9, 9)]
    [InlineData(10, 10)]
    [InlineData(13, 13)]
    [InlineData(14, 10)]
    [InlineData(17, 13)]
    [InlineData(18, 10)]
    [InlineData(21, 13)]
    [InlineData(22, 20)]
    [InlineData(23, 21)]
    public void A_looping_skill_shows_its_loop_three_times_and_then_resumes(int frame, int shown)
    {
        // The speed of 150 must have no effect here, since the frames of an attack are not scaled.
        BeginCast(motionSpeed: 150);
        (Human h, _) = OnStage();
        (h.state_, h.attackId_, h.skillIndex_, h.frame_) = (Human.STATE_ATTACK, 1, 0, frame);
        // The loop fills 3 x 4 = 12 frames, 10 to 21. Frame 17 is 7 into it, and 7 % 4 = 3 gives
        // 13; frame 22 is the first one after it and shows 20.
        Assert.Equal(shown, h.GetFrame());
    }

    [Theory]
    [InlineData(Human.STATE_NORMAL, 4)]
    [InlineData(Human.STATE_WAIT_ATTACK, 4)]
    [InlineData(Human.STATE_STAGE_WAIT, 4)]
    [InlineData(Human.STATE_ATTACK, 3)]
    [InlineData(Human.STATE_DAMAGE, 3)]
    public void The_motion_speed_scales_only_the_idle_and_waiting_frames(int state, int shown)
    {
        BeginCast(motionSpeed: 150);
        (Human h, _) = OnStage();
        (h.state_, h.frame_) = (state, 3);
        // Frame 3 at speed 150 is 3 * 150 / 100 = 4.5, cut to 4; in the attack and damage states
        // it stays 3.
        Assert.Equal(shown, h.GetFrame());
    }

    [Fact]
    public void A_skill_without_a_loop_shows_its_own_frame()
    {
        BeginCast();
        (Human h, _) = OnStage();
        (h.state_, h.attackId_, h.skillIndex_, h.frame_) = (Human.STATE_ATTACK, 2, 1, 14);
        // Move 1 would send frame 14 back to 10; move 2 sets no loop and leaves it alone.
        Assert.Equal(14, h.GetFrame());
    }

    // ---- the states' own moves ----

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, Human.FLAG_LAST_ENEMY, true)]
    [InlineData(10, Human.FLAG_LAST_ENEMY, false)]
    [InlineData(10, 0, false)]
    public void A_knock_back_slides_back_except_for_a_beaten_last_enemy_or_a_stationary_character(int hp, int flag, bool stationary)
    {
        BeginCast();
        BodySheets.Install(App, (10, BodySheets.Plain(12)));
        (Human e, _) = OnStage(enemy: true, chara: stationary ? 4 : 0);
        (e.hp_, e.flag_, e.state_, e.frame_) = (hp, flag, Human.STATE_KNOCK_BACK, 0);
        // The expected rule: a stationary character holds its place, and so does a fighter at 0
        // hit points that carries FLAG_LAST_ENEMY.
        bool slides = !stationary && !(hp == 0 && flag != 0);
        float x = e.x_;
        for (int f = 1; f <= 12; f++)
        {
            e.Update();
            if (slides && f < 11)
            {
                // The fighter faces right, so back means a smaller x_. Frames 1 to 10 slide; 11 is
                // the knock-back limit of a 12-frame sheet, and from there on x_ rests.
                x -= Graph.Easing(8, 0, 11, f, 80);
            }
            Assert.Equal(x, e.x_);
            // The dust record comes in frame 9 and is still in the list at frame 12; its last
            // number is the body size.
            Assert.Equal(f >= 9, e.effects_.Exists(r => r is [Human.EFF_TSUCHIKEMURI, 0, 0, 0, 1]));
        }
        // Guards against an easing of 0, with which the comparison in the loop would pass although
        // nothing had moved.
        Assert.Equal(slides, e.x_ < 100f);
        Assert.Equal(11, e.GetFrameLimitKnockBack(0));
    }

    [Fact]
    public void A_thrown_fighter_slides_and_flies_in_the_marked_frames_stationary_or_not()
    {
        BeginCast();
        // Marker -7 covers frames 6 to 19, and x_ may change only there.
        int[] markers = [.. Enumerable.Range(0, 30).Select(f => f is >= 6 and < 20 ? -7 : -1)];
        BodySheets.Install(App, (24, BodySheets.Marked(markers)));
        // Character 4 is stationary, which spares it a knock-back but not a throw.
        foreach (int chara in new[] { 0, 4 })
        {
            (Human e, _) = OnStage(enemy: true, chara: chara);
            (e.state_, e.frame_, e.x_) = (Human.STATE_THROWN, 0, 200f);
            float x = e.x_;
            for (int f = 1; f <= 27; f++)
            {
                e.Update();
                if (markers[f] == -7)
                {
                    x -= Graph.Easing(14, 2, 29, f, 20);
                    // The arc is counted from the first marked frame: step 0 at frame 6, step 13
                    // at frame 19.
                    Assert.Equal(AppData.GetParabolaValue(36f, 20, f - 6), e.z_);
                }
                Assert.Equal(x, e.x_);
            }
            Assert.True(e.x_ < 150f);
            // A single dust record for the whole throw shows that it is not added again frame by
            // frame.
            Assert.Single(e.effects_, r => r[0] == Human.EFF_TSUCHIKEMURI);
        }
    }

    [Theory]
    [InlineData(new[] { -1, -4, -4, -1 }, new[] { 101f, 102f, 102f, 102f, 103f })]
    [InlineData(new[] { -1, -1, -1, -1 }, new[] { 101f, 102f, 103f, 104f, 105f })]
    public void A_moving_attack_moves_in_its_marked_frames_or_throughout_when_none_is_marked(int[] markers, float[] xs)
    {
        // The frame advances before its marker is read. With -4 on frames 1 and 2 of 4, the five
        // updates see frames 1, 2, 3, 0 and 1, so the first, second and fifth move the fighter by
        // its walk speed of 1 unit.
        BeginCast();
        BodySheets.Install(App, (0, BodySheets.Marked(markers)), (1, BodySheets.Plain(4)));
        (Human h, _) = OnStage();
        (h.state_, h.frame_, h.attackWait_) = (Human.STATE_ATTACK_MOVING, 0, 0);
        // ExistHitMovingInfo tells the two cases apart: when it is false, no frame is singled out
        // and the attack moves throughout.
        Assert.Equal(markers.Contains(-4), h.ExistHitMovingInfo(0));
        foreach (float x in xs)
        {
            h.Update();
            Assert.Equal(x, h.x_);
        }
    }

    [Fact]
    public void A_moving_attack_still_waiting_does_not_move_and_a_diving_flyer_comes_down()
    {
        BeginCast();
        BodySheets.Install(App, (0, BodySheets.Plain(4)));
        (Human h, _) = OnStage();
        (h.state_, h.frame_, h.attackWait_) = (Human.STATE_ATTACK_MOVING, 0, 2);
        h.Update();
        // While attackWait_ has not run out the animation goes on to frame 1, but the position
        // holds.
        Assert.Equal((1, 100f), (h.frame_, h.x_));

        (Human f, _) = OnStage(chara: 5);
        (f.state_, f.frame_, f.attackWait_, f.z_) = (Human.STATE_ATTACK_MOVING, 9, 0, 17.5f);
        f.Update();
        // One update carries the diving flyer 6 units forward and 4.5 down, although its walk
        // speed is 1.
        Assert.Equal((106f, 13f), (f.x_, f.z_));
    }

    [Theory]
    [InlineData(Human.STATE_GUARD, 0)]
    [InlineData(Human.STATE_DAMAGE, Human.FLAG_DAMAGE_BACK)]
    public void A_guard_or_a_hit_with_push_back_is_pushed_against_its_facing_from_frame_2(int state, int flag)
    {
        BeginCast();
        (Human h, _) = OnStage();
        (h.state_, h.frame_, h.flag_) = (state, 0, flag);
        h.Update();
        Assert.Equal(100f, h.x_);
        h.Update();
        // The first push comes in frame 2 and is a full 2 units. Frame 3 then uses easing step 1,
        // so the step is the frame less 2.
        Assert.Equal(98f, h.x_, 4);
        h.Update();
        Assert.Equal(98f - Graph.Easing(2f, 0f, 8f, 1f, 20f), h.x_, 4);

        (Human s, _) = OnStage(chara: 4);
        (s.state_, s.frame_, s.flag_) = (state, 3, flag);
        s.Update();
        // Frame 4 lies within the push for the other character, but a stationary one is not moved.
        Assert.Equal(100f, s.x_);
    }

    [Fact]
    public void A_hit_without_push_back_stays()
    {
        BeginCast();
        (Human h, _) = OnStage();
        (h.state_, h.frame_) = (Human.STATE_DAMAGE, 4);
        h.Update();
        // Frame 5 is past the start of the push, so it is the missing FLAG_DAMAGE_BACK alone that
        // keeps x_ at 100.
        Assert.Equal((5, 100f), (h.frame_, h.x_));
    }

    [Theory]
    [InlineData(Human.STATE_KIZETSU)]
    [InlineData(Human.STATE_DEATH)]
    [InlineData(Human.STATE_DANTAISEN_ATTACK)]
    [InlineData(6)]
    public void States_without_a_step_of_their_own_hold_the_frame_at_0(int state)
    {
        BeginCast();
        (Human h, _) = OnStage();
        (h.state_, h.frame_) = (state, 7);
        h.Update();
        // Starting from 7 tells a reset to 0 apart from a counter that was merely left alone.
        Assert.Equal(0, h.frame_);
    }

    // ---- height ----

    [Fact]
    public void A_jump_leaves_the_ground_in_frame_5_peaks_in_9_and_10_and_lands_28_units_on_in_19()
    {
        BeginCast();
        (Human h, _) = OnStage();
        h.Jump(130f, 140f, 18f);
        var heights = new List<float>();
        var xs = new List<float>();
        for (int f = 1; f <= 19; f++)
        {
            h.Update();
            heights.Add(h.z_);
            xs.Add(h.x_);
            // FLAG_JUMP is cleared in the landing frame itself, 19, and not one update later.
            Assert.Equal(f < 19, (h.flag_ & Human.FLAG_JUMP) != 0);
        }
        Assert.Equal([0f, 0f, 0f, 0f], heights[..4]);
        Assert.Equal(14f, heights[4], 4);
        Assert.Equal((18f, 18f, 0f), (heights[8], heights[9], heights[18]));
        Assert.Equal([100f, 100f, 100f, 100f, 102f], xs[..5]);
        // The jump asks for 30 units but makes 14 steps of 2, in frames 5 to 18, and so stops 2
        // short of 130.
        Assert.Equal(128f, h.x_);
        Assert.Equal((0, Human.DIR_RIGHT), (h.jumpFrame_, h.dir_));
    }

    [Fact]
    public void A_jump_onto_a_raised_point_ends_at_its_height_and_lower_by_it_on_the_screen()
    {
        BeginCast();
        (Human h, _) = OnStage();
        h.Jump(70f, 140f, 18f);
        h.jumpStopZ_ = 10f;
        for (int f = 1; f <= 19; f++)
        {
            h.Update();
        }
        // Both y_ and z_ end 10 higher, so y_ - z_ is still 140. jumpStopZ_ is used up and back at
        // 0, and the fighter has turned left towards 70.
        Assert.Equal((0, 10f, 150f, 0f, 72f, Human.FACE_LEFT), (h.flag_ & Human.FLAG_JUMP, h.z_, h.y_, h.jumpStopZ_, h.x_, h.dir_));
    }

    [Fact]
    public void A_jump_is_held_inside_the_walk_limits()
    {
        BeginCast();
        (Human h, _) = OnStage();
        h.x_ = 20f;
        // Only frames 5 and 6 move here. At a fifteenth of the way per frame, the rate at which 30
        // units give steps of 2, they would bring x_ to 4 and y_ to about 175, past the limits of
        // 16 and 169.
        h.Jump(-100f, 400f, 18f);
        for (int f = 1; f <= 6; f++)
        {
            h.Update();
        }
        Assert.Equal((16f, 169f), (h.x_, h.y_));
    }

    [Fact]
    public void A_walker_in_the_air_falls_by_the_easing_to_the_ground()
    {
        BeginCast();
        (Human h, _) = OnStage();
        (h.z_, h.jumpFrame_) = (20f, 0);
        // An expected height kept beside the fighter's own; the loop ends when this copy reaches
        // the ground, where the last step is cut to 0 instead of going below it.
        float z = 20f;
        for (int f = 1; z > 0f; f++)
        {
            h.Update();
            z = Math.Max(0f, z - Graph.Easing(1.3f, 8f, 10f, f, 80f));
            Assert.Equal(z, h.z_);
        }
        int frame = h.jumpFrame_;
        h.Update();
        // Once on the ground jumpFrame_ stops counting.
        Assert.Equal((0f, frame), (h.z_, h.jumpFrame_));
    }

    [Fact]
    public void A_flyer_rises_to_4_below_its_height_and_bobs_there()
    {
        BeginCast();
        (Human h, _) = OnStage(chara: 5);
        (h.state_, h.z_, h.jumpFrame_) = (Human.STATE_WAIT, 10f, 5);
        var heights = new List<float>();
        for (int f = 0; f < 17; f++)
        {
            h.Update();
            heights.Add(h.z_);
        }
        // It climbs 2 a frame from 10 to 16, which is 20 - 4, then 1 a frame to 20, rests there
        // for five frames and comes down to 15 before it rises again.
        Assert.Equal([12f, 14f, 16f, 17f, 18f, 19f, 20f, 20f, 20f, 20f, 20f, 19f, 18f, 17f, 16f, 15f, 16f], heights);
    }

    [Theory]
    [InlineData(Human.STATE_KNOCK_BACK, 3f)]
    [InlineData(Human.STATE_PRE_DEATH, 3f)]
    [InlineData(Human.STATE_DAMAGE, 5f)]
    [InlineData(Human.STATE_GUARD, 5f)]
    public void A_flyer_sinks_while_knocked_back_or_dying_and_holds_while_hit(int state, float z)
    {
        BeginCast();
        (Human h, _) = OnStage(chara: 5);
        (h.state_, h.z_) = (state, 5f);
        h.Update();
        // Knocked back or dying, it loses 2 a frame, from 5 to 3; hit or guarding, it neither
        // sinks nor climbs towards its flying height of 20.
        Assert.Equal(z, h.z_);
    }

    // ---- turning ----

    [Fact]
    public void The_walking_direction_turns_the_fighter_only_when_the_cooldown_has_run_out()
    {
        BeginCast();
        (Human h, _) = OnStage();
        var turns = new List<int>();
        for (int f = 1; f <= 20; f++)
        {
            int before = h.dir_;
            // Update clears vx_, so it is set again each time, and against the present facing, so
            // that every update asks for a turn.
            h.vx_ = before == Human.DIR_RIGHT ? -0.5f : 0.5f;
            h.Update();
            if (h.dir_ != before)
            {
                turns.Add(f);
            }
        }
        // Turns come 8 updates apart, however often one is asked for.
        Assert.Equal([1, 9, 17], turns);
    }

    [Fact]
    public void A_fighter_faces_a_target_with_hit_points_while_idling_or_waiting()
    {
        BeginCast();
        (Human h, StageMap map) = OnStage();
        Human t = Enemy();
        App.battleHumans_.Add(t);
        (t.x_, t.y_, t.hp_, t.state_, t.stageIndex_) = (60f, 140f, 10, Human.STATE_STAGE_WAIT, map.stageIndex_);
        (h.target_, h.state_) = (t, Human.STATE_WAIT);
        h.Update();
        // The target stands 40 units to the left, so the fighter turns although vx_ is 0.
        Assert.Equal(Human.FACE_LEFT, h.dir_);

        (h.dir_, t.hp_) = (Human.DIR_RIGHT, 0);
        h.Update();
        Assert.Equal(Human.DIR_RIGHT, h.dir_);
    }

    // ---- the drawn position ----

    [Theory]
    [InlineData(100f, 101f, 101)]
    [InlineData(100f, 107f, 104)]
    [InlineData(100f, 112f, 112)]
    [InlineData(-100f, -101f, -101)]
    public void The_drawn_x_is_the_mean_of_the_last_two_records_unless_the_fighter_is_far_from_it(float first, float now, int drawn)
    {
        BeginCast();
        Human h = Resident();
        h.x_ = first;
        h.RecordPosition();
        h.x_ = now;
        h.RecordPosition();
        // The mean of 100 and 101 is 100.5, drawn as 101, and -100.5 is drawn as -101, so halves
        // round away from 0. At 107 the fighter is 3.5 from the mean and the mean is used; at 112
        // it is 6 away and its own position is used.
        Assert.Equal(drawn, h.GetDrawX());
    }

    [Theory]
    [InlineData(7.4f, 7)]
    [InlineData(-7.5f, -8)]
    [InlineData(4.9f, 0)]
    public void Before_any_record_the_drawn_position_is_the_position_rounded_or_0_near_0(float at, int drawn)
    {
        BeginCast();
        Human h = Resident();
        (h.x_, h.y_) = (at, at);
        // -7.5 rounds away from 0 to -8, while 4.9 is drawn as 0 and not as 5.
        Assert.Equal((drawn, drawn), (h.GetDrawX(), h.GetDrawY()));
    }

    [Fact]
    public void One_record_is_its_own_mean_and_the_history_keeps_the_last_two()
    {
        BeginCast();
        Human h = Resident();
        (h.x_, h.y_) = (50f, 140f);
        h.RecordPosition();
        (h.x_, h.y_) = (53f, 143f);
        // The single record of 50 is drawn, not the present 53, which is too near to override it.
        Assert.Equal((50, 140), (h.GetDrawX(), h.GetDrawY()));
        h.RecordPosition();
        h.x_ = 56f;
        h.RecordPosition();
        // Three positions were recorded but only 53 and 56 count: their mean of 54.5 is drawn as
        // 55. With 50 still kept the mean would be 53.
        Assert.Equal((2, 55), (h.positionListNum_, h.GetDrawX()));
    }

    [Fact]
    public void A_balloon_goes_when_its_time_is_up()
    {
        BeginCast();
        Human h = Resident();
        h.SetFukidashi(3, 2);
        h.UpdateParameter();
        Assert.Equal(3, h.fukidashiNo_);
        h.UpdateParameter();
        // The second update ends a balloon of 2 frames by setting its number to -1; from then on
        // fukidashiTime_ stays at 2.
        Assert.Equal((-1, 2), (h.fukidashiNo_, h.fukidashiTime_));
        h.UpdateParameter();
        Assert.Equal(2, h.fukidashiTime_);
    }

    [Fact]
    public void A_dust_cloud_is_a_record_of_the_body_size_and_the_damage_states_are_known()
    {
        BeginCast();
        Human h = Resident();
        h.AddEffectTsuchiKemuri(3);
        Assert.Equal([Human.EFF_TSUCHIKEMURI, 0, 0, 0, 3], h.effects_[^1]);
        // The filter sets state_ as it goes, so each number from 0 to 29 is asked in turn and the
        // fighter is left in state 29.
        int[] damage = [.. Enumerable.Range(0, 30).Where(s => { h.state_ = s; return h.IsDamageState(); })];
        Assert.Equal([8, 9, 10, 13, 14, 15], damage);
    }

    // ---- body overlaps ----

    /// <summary>Two fighters on the stage, the first at (10, 1), the second columns to the right and rows further down.</summary>
    private (Human A, Human B) Pair(int cells, int state, int sizeA = 1, int sizeB = 1, int rows = 0)
    {
        // Loads the tables itself, because the body sizes come from the character rows; a test
        // that calls Pair needs no BeginCast.
        Begin(("charas.txt", SampleData.Lines(Fighter(0, (CBodySize, sizeA)), Fighter(1, (CBodySize, sizeB)))));
        Human a = Resident(0), b = Enemy(1);
        StageMap map = Battle(a, b);
        map.residentHP_ = 100;
        // Cell centres make the distance between the two exact in whole cells.
        int[] ca = map.GetCellCenter(10, 1), cb = map.GetCellCenter(10 + cells, 1 + rows);
        (a.x_, a.y_, a.state_) = (ca[0], ca[1], Human.STATE_NORMAL);
        (b.x_, b.y_, b.state_, b.hp_, b.stageIndex_) = (cb[0], cb[1], state, 10, map.stageIndex_);
        return (a, b);
    }

    [Theory]
    [InlineData(0, Human.STATE_NORMAL, 1, 1, true, false)]
    [InlineData(0, Human.STATE_WAIT, 1, 1, true, true)]
    [InlineData(0, Human.STATE_PIYOPIYO, 1, 1, true, true)]
    [InlineData(1, Human.STATE_WAIT_ATTACK, 1, 1, false, false)]
    [InlineData(1, Human.STATE_WAIT_ATTACK, 2, 2, true, true)]
    [InlineData(1, Human.STATE_WAIT_ATTACK, 2, 1, false, false)]
    [InlineData(1, Human.STATE_WAIT_ATTACK, 1, 2, false, false)]
    [InlineData(0, Human.STATE_WAIT_ATTACK, 1, 2, true, true, 1)]
    [InlineData(1, Human.STATE_WAIT_ATTACK, 1, 3, false, true, 1)]
    [InlineData(0, Human.STATE_DEATH, 1, 1, false, false)]
    public void Bodies_overlap_on_a_shared_cell_and_on_body_cells_of_a_body_no_smaller(int cells, int state, int sizeA, int sizeB, bool any, bool waiting, int rows = 0)
    {
        (Human a, _) = Pair(cells, state, sizeA, sizeB, rows);
        // The two checks differ: a normal fighter in the same cell overlaps for the first but is
        // not waiting, and one column and one row away a size 3 body overlaps a size 1 fighter for
        // the second alone. A dead body counts for neither.
        Assert.Equal((any, waiting), (a.IsEncircleBody(), a.IsEncircleBodyWaitState()));
    }

    [Fact]
    public void The_waiting_overlap_counts_only_before_the_second_decision_and_only_for_this_stage()
    {
        (Human a, Human b) = Pair(0, Human.STATE_WAIT);
        a.moveCount_ = 1;
        Assert.True(a.IsEncircleBodyWaitState());
        a.moveCount_ = 2;
        Assert.False(a.IsEncircleBodyWaitState());
        // The limit on decisions belongs to the waiting check; the plain overlap is still
        // reported.
        Assert.True(a.IsEncircleBody());
        b.stageIndex_ = 3;
        Assert.False(a.IsEncircleBody());
    }

    // ---- waiting to attack ----

    [Fact]
    public void A_waiting_fighter_is_walked_to_the_centre_of_its_cell()
    {
        (Human a, Human b) = Pair(2, Human.STATE_STAGE_WAIT);
        (a.state_, a.target_, a.x_) = (Human.STATE_WAIT_ATTACK, b, a.x_ - 3f);
        a.Update();
        // The cell centre is at 90 and the fighter starts at 87, so one update brings it 0.2
        // closer, to 87.2.
        Assert.Equal(90f - 2.8f, a.x_, 4);
        // The correction moves the position directly and queues no command.
        Assert.Empty(a.script_);
    }

    [Theory]
    [InlineData(141, 1f, 0f)]
    [InlineData(121, 0f, 1f)]
    public void A_waiting_fighter_off_the_field_walks_back_in(int y, float towardsX, float towardsY)
    {
        (Human a, Human b) = Pair(2, Human.STATE_STAGE_WAIT);
        StageMap map = App.stageMap_!;
        // Cell (5, 1) lies outside the field. Only its x is used, as the test row gives the y.
        int[] off = map.GetCellCenter(5, 1);
        (a.state_, a.target_, a.x_, a.y_) = (Human.STATE_WAIT_ATTACK, b, off[0], y);
        a.Update();
        Assert.Equal(off[0] + (0.2f * towardsX), a.x_, 3);
        Assert.Equal(y + (0.2f * towardsY), a.y_, 3);
        // Walking back in starts a countdown that stands at 99 after this update.
        Assert.Equal(99, a.correctWait_);
    }

    [Fact]
    public void A_waiting_fighter_whose_target_is_gone_takes_another()
    {
        (Human a, Human b) = Pair(2, Human.STATE_DEATH);
        Human c = Enemy(1);
        App.battleHumans_.Add(c);
        int[] cc = App.stageMap_!.GetCellCenter(11, 1);
        (c.x_, c.y_, c.hp_, c.state_, c.stageIndex_) = (cc[0], cc[1], 10, Human.STATE_STAGE_WAIT, b.stageIndex_);
        (a.state_, a.target_, a.lock_) = (Human.STATE_WAIT_ATTACK, b, b);
        a.Update();
        Assert.Same(c, a.target_);
        Assert.Same(c, a.lock_);
        // The attack cell is kept relative to the target: the fighter is in column 10 and its new
        // target in column 11 of the same row, hence -1 and 0.
        Assert.Equal((-1, 0), (a.attackXi_, a.attackYi_));
    }

    [Fact]
    public void A_fighter_waiting_with_a_skill_decides_anew_and_hurries()
    {
        (Human a, Human b) = Pair(3, Human.STATE_STAGE_WAIT);
        StageCast.Enlist(App.stageMap_!, b);
        (a.state_, a.target_, a.lock_, a.attackId_) = (Human.STATE_WAIT_ATTACK, b, b, 1);
        a.Update();
        // moveCount_ counts decisions, so 1 means that the fighter chose again within this update.
        Assert.Equal(1, a.moveCount_);
        Assert.Equal(Human.FLAG_DASH_HIGH, a.flag_ & Human.FLAG_DASH_HIGH);
    }

    [Fact]
    public void A_finishing_fighter_plays_its_attack_up_to_the_first_marked_frame()
    {
        BeginCast();
        BodySheets.Install(App, (0, BodySheets.Marked(-1, -1, -2, -1)), (1, BodySheets.Plain(4)));
        (Human h, _) = OnStage();
        (h.state_, h.frame_) = (Human.STATE_STAGE_FINISH, 0);
        for (int f = 0; f < 5; f++)
        {
            h.Update();
        }
        // Five updates would carry the frame past 2 if it were not held there, where the -2 marker
        // stands.
        Assert.Equal(2, h.frame_);
    }

    [Fact]
    public void A_metal_character_walking_in_the_view_runs_its_event_once()
    {
        // The event looked at below is number 49, so the table needs rows 0 to 49.
        BeginCast(changes: ("events.txt", SampleData.Lines([.. Enumerable.Range(0, 50).Select(i => i + "\t0\t\t")])));
        (Human h, _) = OnStage(enemy: true, chara: 6);
        Assert.False(App.CheckAlreadyEvent(49));
        h.vx_ = 1f;
        h.Update();
        // A second walking frame gives the event the chance to run again, which it must not take.
        h.vx_ = 1f;
        h.Update();
        Assert.Equal(2, h.frame_);
        Assert.Equal(1, App.eventNum_[49]);

        (Human other, _) = OnStage(enemy: true);
        other.vx_ = 1f;
        other.Update();
        // Character 0 lacks the flag 512 that character 6 has, so its walk leaves the count at 1.
        Assert.Equal(1, App.eventNum_[49]);
    }

    [Fact]
    public void A_stationary_waiting_fighter_stays_put()
    {
        Begin(("charas.txt", SampleData.Lines(Fighter(0, (CType, 4)), Fighter(1))));
        Human a = Resident(0), b = Enemy(1);
        StageMap map = Battle(a, b);
        map.residentHP_ = 100;
        // The fighter starts both outside the field and 2 units off the cell centre, so either
        // position correction would move it if it were not stationary.
        int[] off = map.GetCellCenter(5, 1);
        (a.x_, a.y_, a.state_) = (off[0] + 2, off[1], Human.STATE_WAIT_ATTACK);
        a.Update();
        Assert.Equal(off[0] + 2f, a.x_);
        Assert.Equal((0, 1), (a.moveCount_, a.frame_));
    }

    [Fact]
    public void A_waiting_fighter_overlapping_a_waiting_one_decides_anew_at_most_twice()
    {
        (Human a, Human b) = Pair(0, Human.STATE_WAIT);
        Human t = Enemy(1);
        App.battleHumans_.Add(t);
        int[] tc = App.stageMap_!.GetCellCenter(12, 1);
        (t.x_, t.y_, t.hp_, t.state_, t.stageIndex_) = (tc[0], tc[1], 10, Human.STATE_STAGE_WAIT, b.stageIndex_);
        (a.state_, a.target_, a.lock_, a.moveCount_) = (Human.STATE_WAIT_ATTACK, t, t, 0);
        var counts = new List<int>();
        for (int f = 0; f < 4; f++)
        {
            // put back where the overlap is seen again: waiting to attack with nothing queued, in the shared cell
            (a.x_, a.y_, a.state_) = (b.x_, b.y_, Human.STATE_WAIT_ATTACK);
            // A command left over from the last decision would run in place of the waiting check.
            a.ClearScript();
            a.Update();
            counts.Add(a.moveCount_);
        }
        // At 2 decisions the waiting overlap is no longer counted, so the count stops there
        // although the two still share a cell.
        Assert.Equal([1, 2, 2, 2], counts);
    }
}
