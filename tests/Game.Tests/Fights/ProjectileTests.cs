/*
 * Exercises Ballet projectiles by setting their fields directly and stepping them through
 * StageMap.UpdateBallet or their own Update. Tests first call BeginShots to load the attack
 * motions that attackId_ selects; those needing a battle then call Field, which places the firer
 * and the enemies. From there a test adds a shot to the map, counts updates and reads the shot,
 * the ballets_ list and the enemies' hit points. The storage tests go through Stored, which writes
 * a shot against App.humans_. Battle state sits in the static App, so the order Begin, Field, shot
 * matters.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>Projectiles: their defaults and sprites, flight, contact, arcs, bombs, the stored form and a missing firer.</summary>
[Collection(GameGlobals.Name)]
public sealed class ProjectileTests : FighterTest
{
    /// <summary>
    /// Attack motions 0 to 7: a straight shot, a straight bomb, a fire shot, a tea shot, an element shot, a shot of no
    /// flight, a ground shot and an arcing bomb.
    /// </summary>
    private void BeginShots() => Begin(("attack_motion.txt", SampleData.Lines(
        Move(0, (3, 2), (15, 0), (16, 0)), Move(1, (3, 2), (15, 1), (16, 0)), Move(2, (3, 2), (15, 2), (16, 0)),
        Move(3, (3, 2), (15, 3), (16, 0)), Move(4, (3, 8), (15, 4), (16, 0)), Move(5, (3, 2), (15, 5), (16, 3)),
        Move(6, (3, 2), (15, 7), (16, 4)), Move(7, (3, 2), (15, 1), (16, 1)))));

    /// <summary>A resident firer on a stage battle viewing 0 to 240, the enemies listed on the stage at (x, 140) with 500 HP.</summary>
    private (Human Firer, StageMap Map) Field(params float[] enemyXs)
    {
        // The firer occupies index 0 of App.battleHumans_, so the first x given to this method is
        // read back as index 1, the second as index 2.
        Human firer = Resident();
        (firer.x_, firer.y_, firer.dir_, firer.state_) = (40f, 140f, Human.DIR_RIGHT, Human.STATE_ATTACK_BALLET);
        StageMap map = Battle(firer);
        (map.viewX_, map.viewW_, map.residentHP_) = (0, 240, 100);
        foreach (float x in enemyXs)
        {
            Human e = Enemy();
            (e.x_, e.y_, e.hp_, e.state_) = (x, 140f, 500, Human.STATE_NORMAL);
            // An enemy has to be in both places: the tests find it again through battleHumans_,
            // while Enlist puts it on the stage map.
            App.battleHumans_.Add(e);
            StageCast.Enlist(map, e);
        }
        // With no enemies asked for, one is enlisted on the stage alone and left out of
        // battleHumans_; the tests that use this form expect their shots to meet nobody.
        if (enemyXs.Length == 0)
        {
            Human standing = Enemy();
            standing.hp_ = 5;
            StageCast.Enlist(map, standing);
        }
        return (firer, map);
    }

    /// <summary>
    /// Fills every instance field, private ones included, with a value a new Ballet would not have,
    /// so a field that the pool forgets to reset shows up in the comparison with a fresh object.
    /// </summary>
    [Fact]
    public void A_projectile_that_ended_serves_the_next_shot_with_every_field_as_a_new_one_has_it()
    {
        BeginShots();
        (Human firer, StageMap map) = Field();
        System.Reflection.FieldInfo[] fields = typeof(Ballet).GetFields(
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        Ballet ended = map.NewBallet();
        foreach (System.Reflection.FieldInfo f in fields)
        {
            // A field of a type not listed here throws, which forces whoever adds one to extend
            // this test instead of leaving the field unchecked.
            f.SetValue(ended, f.FieldType == typeof(int) ? 7 : f.FieldType == typeof(float) ? 2.5f : f.FieldType == typeof(bool) ? true
                : f.FieldType == typeof(Human) ? firer : throw new Xunit.Sdk.XunitException("a projectile field of type " + f.FieldType + " is not checked"));
        }
        // Without its firer it ends at its next move.
        ended.human_ = null;
        map.AddBallet(ended);
        map.UpdateBallet();
        Assert.Empty(map.ballets_);
        Ballet next = map.NewBallet();
        Assert.Same(ended, next);
        var fresh = new Ballet();
        Assert.All(fields, f => Assert.Equal(f.GetValue(fresh), f.GetValue(next)));
        // The recycled object may be handed out once only; a second shot sharing it would
        // overwrite the first one's flight.
        Assert.NotSame(next, map.NewBallet());
    }

    /// <summary>
    /// A lostFrame_ of -1 selects the default of the style, 75 for the straight shot and 20 for the
    /// arc, while a set value such as 9 replaces it.
    /// </summary>
    [Fact]
    public void A_new_projectile_flies_at_frame_0_with_the_default_limit_of_its_style()
    {
        BeginShots();
        var straight = new Ballet { attackId_ = 0 };
        Assert.Equal((Ballet.STATE_FLY, 0, -1, 75), (straight.state_, straight.frame_, straight.lostFrame_, straight.GetFrameLimit()));
        Assert.Equal(20, new Ballet { attackId_ = 7 }.GetFrameLimit());
        Assert.Equal(9, new Ballet { attackId_ = 7, lostFrame_ = 9 }.GetFrameLimit());
        // The 109 empty entries put the sheet at index 109, where the bomb state looks for its
        // animation; the limit is then the sheet's 14 frames, not a flight limit.
        App.resGame_ = new ResourceManager { seb = [.. Enumerable.Repeat<Seb?>(null, 109), BodySheets.Plain(14)] };
        Assert.Equal(14, new Ballet { attackId_ = 1, state_ = Ballet.STATE_BOMB }.GetFrameLimit());
    }

    [Theory]
    [InlineData(0, 1f, 0, 53, 0)]
    [InlineData(1, 1f, 0, 52, 0)]
    [InlineData(2, -1f, 5, 61, 3)]
    [InlineData(2, 1f, 2, 61, 0)]
    [InlineData(3, -1f, 4, 76, 3)]
    [InlineData(4, 1f, 0, 102, 6)]
    [InlineData(5, 1f, 0, -1, 0)]
    [InlineData(6, 1f, 7, 102, 0)]
    public void Each_type_has_its_sprite_and_frame(int attackId, float speed, int frame, int seb, int animFrame)
    {
        // Only fields are set and nothing is flown, so no battle is needed. The motion of type 5
        // has no flying sprite, hence the expected -1.
        BeginShots();
        var b = new Ballet { attackId_ = attackId, speed_ = speed, frame_ = frame, lostFrame_ = 20, element_ = 2 };
        Assert.Equal((seb, animFrame), (b.GetSeb(), b.GetAnimFrame()));
    }

    [Fact]
    public void The_explosion_covers_its_cell_the_row_neighbours_two_cells_below_and_two_above_in_order()
    {
        BeginShots();
        Field();
        var b = new Ballet { x_ = 100f, y_ = 140f };
        // Offsets are taken from the shot's own cell, so the test doesn't depend on how positions
        // map to cells. The six neighbours are those of the walk grid: (1, -1) and (-1, 1) touch
        // the cell, (1, 1) and (-1, -1) do not. The comparison is by order as well as content.
        int[] c = b.GetHitCells()[0];
        int[][] expected = [[-1, 0], [0, 0], [1, 0], [-1, 1], [0, 1], [0, -1], [1, -1]];
        Assert.Equal([.. expected.Select(o => new[] { c[0] + o[0], c[1] + o[1] })], b.GetHitBombCells());
    }

    /// <summary>
    /// The last number counts updates until the shot leaves the list. With limit 5 and no speed it
    /// survives five updates and goes on the sixth. At 20 units per update from x 40 it needs 11
    /// updates to leave on the right but only 4 on the left, the nearer edge.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 6)]
    [InlineData(75, 20f, 11)]
    [InlineData(75, -20f, 4)]
    public void A_straight_shot_meeting_nobody_goes_after_its_limit_or_ten_units_outside_the_view(int lost, float speed, int lastFrame)
    {
        BeginShots();
        (Human firer, StageMap map) = Field();
        var b = new Ballet { human_ = firer, attackId_ = 0, x_ = 40f, y_ = 140f, speed_ = speed, lostFrame_ = lost };
        map.AddBallet(b);
        int frames = 0;
        // The cap of 200 turns a shot that never ends into a failed assertion instead of an
        // endless loop.
        while (map.ballets_.Count > 0 && frames < 200)
        {
            map.UpdateBallet();
            frames++;
        }
        Assert.Equal(lastFrame, frames);
    }

    [Fact]
    public void A_shot_of_speed_0_has_the_smallest_limit_and_goes_at_frame_4()
    {
        BeginShots();
        (Human firer, StageMap map) = Field();
        // Dividing by 0f gives positive infinity, which Trunc must turn into int.MinValue. A limit
        // that low is already exceeded at frame 0, yet the shot has to last three updates and go
        // on the fourth.
        var b = new Ballet { human_ = firer, attackId_ = 0, x_ = 40f, y_ = 140f, lostFrame_ = StageMap.Trunc(60 / 0f) };
        Assert.Equal(int.MinValue, b.lostFrame_);
        map.AddBallet(b);
        for (int f = 1; f <= 3; f++)
        {
            map.UpdateBallet();
        }
        Assert.Single(map.ballets_);
        map.UpdateBallet();
        Assert.Empty(map.ballets_);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void Of_two_fighters_touched_the_one_with_the_smaller_x_is_hit_whichever_way_the_shot_flies(float speed)
    {
        // The right fighter is listed first, at index 1, so a hit on the left one cannot come from
        // list order.
        BeginShots();
        (Human firer, StageMap map) = Field(105f, 95f);
        Human right = App.battleHumans_[1], left = App.battleHumans_[2];
        // Starting one step short of 100, the single update brings the shot midway between the
        // fighters, 5 units from each, and on to frame 4. Neither distance nor flight direction
        // can then favour one of them except through the rule under test.
        var b = new Ballet { human_ = firer, attackId_ = 0, x_ = 100f - speed, y_ = 140f, speed_ = speed, frame_ = 3 };
        map.AddBallet(b);
        map.UpdateBallet();
        Assert.Empty(map.ballets_);
        Assert.Equal((500, true), (right.hp_, left.hp_ < 500));
    }

    /// <summary>
    /// Height is symmetric about frame 9.5: in proportion to frame * (19 - frame), frames 9 and 10
    /// both give 90 and the peak of 40, while frames 0 and 19 give 0. The ground position moves 100
    /// / 20 = 5 units a frame, so frame 19 stands at x 135, one step short of the target.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(9, 40f)]
    [InlineData(10, 40f)]
    [InlineData(19, 0f)]
    public void An_arc_rises_by_the_parabola_over_its_20_frames(int frame, float z)
    {
        BeginShots();
        (Human firer, _) = Field();
        // Update advances the frame before placing the shot, so the frame is set one lower; the
        // row for frame 0 starts from -1.
        var b = new Ballet { human_ = firer, attackId_ = 7, fromX_ = 40f, fromY_ = 140f, toX_ = 140f, toY_ = 140f, frame_ = frame - 1 };
        b.Update();
        Assert.Equal(z, b.z_, 3);
        Assert.Equal(40f + (100f / 20f * frame), b.x_, 3);
    }

    [Fact]
    public void An_arcing_bomb_explodes_four_frames_after_it_lands_on_the_seven_cells()
    {
        BeginShots();
        (Human firer, StageMap map) = Field(140f);
        Human e = App.battleHumans_[1];
        // The bomb state takes its length from the sheet at index 109, so the sheet must be there
        // before the arc lands.
        App.resGame_ = new ResourceManager { seb = [.. Enumerable.Repeat<Seb?>(null, 109), BodySheets.Plain(10)] };
        var b = new Ballet { human_ = firer, attackId_ = 7, fromX_ = 40f, fromY_ = 140f, toX_ = 140f, toY_ = 140f };
        map.AddBallet(b);
        for (int f = 1; f <= 20; f++)
        {
            map.UpdateBallet();
        }
        // The twentieth update switches to the bomb state at frame 0 without hurting the enemy
        // standing on the landing point; damage has to wait for the fourth bomb frame.
        Assert.Equal((Ballet.STATE_BOMB, 0, 500), (b.state_, b.frame_, e.hp_));
        for (int f = 1; f <= 3; f++)
        {
            map.UpdateBallet();
        }
        Assert.Equal(500, e.hp_);
        map.UpdateBallet();
        Assert.True(e.hp_ < 500);
        Assert.Equal(Human.STATE_KNOCK_BACK, e.state_);
    }

    [Fact]
    public void A_projectile_whose_firer_is_gone_ends_before_any_hit()
    {
        BeginShots();
        (_, StageMap map) = Field(40f);
        // The shot lies on the enemy at x 40 and at frame 10, past the frame where other shots
        // here connect, so only the missing firer can explain the untouched hit points.
        var b = new Ballet { attackId_ = 0, x_ = 40f, y_ = 140f, frame_ = 10 };
        map.AddBallet(b);
        map.UpdateBallet();
        Assert.Empty(map.ballets_);
        Assert.Equal(500, App.battleHumans_[1].hp_);
    }

    /// <summary>
    /// The enemy stands at 130 between the start at 100 and the end at 190. It is out of reach on
    /// frame 2, hit on 8 and 14, and the slash ends on update 18 having covered the 90 units.
    /// </summary>
    [Fact]
    public void A_ground_slash_hits_on_frames_2_8_and_14_its_cell_and_the_one_behind_and_goes_on_reaching_its_end_without_hitting()
    {
        BeginShots();
        (Human firer, StageMap map) = Field(130f);
        Human e = App.battleHumans_[1];
        var b = new Ballet { human_ = firer, attackId_ = 6, x_ = 100f, y_ = 140f, fromX_ = 100f, fromY_ = 140f, toX_ = 190f, toY_ = 140f };
        map.AddBallet(b);
        var hits = new List<int>();
        int hp = e.hp_, gone = 0;
        for (int f = 1; f <= 30 && map.ballets_.Count > 0; f++)
        {
            map.UpdateBallet();
            gone = f;
            if (e.hp_ < hp)
            {
                hits.Add(f);
                hp = e.hp_;
                // The reaction to a hit changes the state; setting it back keeps one hit from
                // deciding whether the next can land.
                e.state_ = Human.STATE_NORMAL;
            }
        }
        Assert.Empty(map.ballets_);
        // Frames 2, 8 and 14 all leave 2 when divided by 6, which is the rhythm checked here; the
        // exact list follows below.
        Assert.All(hits, f => Assert.Equal(2, f % 6));
        Assert.NotEmpty(hits);
        Assert.Equal([8, 14], hits);
        Assert.Equal((18, 190f), (gone, b.x_));
    }

    [Fact]
    public void An_area_shot_hits_its_area_with_knock_back_at_frame_4_and_goes_beside_its_contact_test()
    {
        BeginShots();
        (Human firer, StageMap map) = Field(50f);
        Human e = App.battleHumans_[1];
        // The enemy is 10 units to the left of the shot and 12 above it, so it is struck through
        // the area and not by standing on the shot's point.
        e.y_ = 128f;
        firer.attackId_ = 5;
        var b = new Ballet { human_ = firer, attackId_ = 5, x_ = 60f, y_ = 140f };
        map.AddBallet(b);
        for (int f = 1; f <= 3; f++)
        {
            map.UpdateBallet();
        }
        Assert.Equal(500, e.hp_);
        map.UpdateBallet();
        Assert.Empty(map.ballets_);
        Assert.True(e.hp_ < 500);
        Assert.Equal(Human.STATE_KNOCK_BACK, e.state_);
    }

    /// <summary>
    /// The angle grows by 10 an update, 655 to 665 to 675, and 675 ends the spiral. At that moment
    /// the start point is moved to the current position, from which the homing flight sets out.
    /// </summary>
    [Fact]
    public void An_element_shot_spirals_to_its_end_angle_then_homes_in_and_hits_on_the_point()
    {
        BeginShots();
        (Human firer, StageMap map) = Field(140f);
        Human e = App.battleHumans_[1];
        var b = new Ballet
        {
            human_ = firer, attackId_ = 4, target_ = e, degree_ = 655, speed_ = 5f, x_ = 40f, y_ = 140f, fromX_ = 40f, fromY_ = 140f,
            toX_ = 140f, toY_ = 140f,
        };
        map.AddBallet(b);
        map.UpdateBallet();
        Assert.Equal((665, 500), (b.degree_, e.hp_));
        map.UpdateBallet();
        Assert.Equal(675, b.degree_);
        Assert.Equal((b.x_, b.y_), (b.fromX_, b.fromY_));
        int steps = 0;
        while (map.ballets_.Count > 0 && steps < 200)
        {
            map.UpdateBallet();
            steps++;
        }
        Assert.True(e.hp_ < 500);
        // The target is about 100 units off, roughly 20 updates at speed 5, so 40 leaves room for
        // where the spiral ended.
        Assert.InRange(steps, 1, 40);
    }

    [Fact]
    public void An_element_shot_whose_target_is_gone_takes_the_chosen_enemy_and_with_neither_goes()
    {
        BeginShots();
        (Human firer, StageMap map) = Field(140f, 200f);
        Human gone = App.battleHumans_[1], chosen = App.battleHumans_[2];
        // The target is still referenced but dead, so the shot must turn to the enemy chosen on
        // the stage screen. A degree of 675 skips the spiral and makes this happen on the first
        // update.
        gone.state_ = Human.STATE_DEATH;
        App.frmStage_ = new Game.Form.StageForm { targetEnemy_ = chosen };
        var b = new Ballet { human_ = firer, attackId_ = 4, target_ = gone, degree_ = 675, speed_ = 5f, x_ = 40f, y_ = 140f, fromX_ = 40f, fromY_ = 140f };
        map.AddBallet(b);
        map.UpdateBallet();
        Assert.Same(chosen, b.target_);
        Assert.Equal((200f, 140f), (b.toX_, b.toY_));

        App.frmStage_ = null;
        var lost = new Ballet { human_ = firer, attackId_ = 4, degree_ = 675, speed_ = 5f };
        map.AddBallet(lost);
        map.UpdateBallet();
        // Only the second shot is looked for, since the first one may still be in flight.
        Assert.DoesNotContain(lost, map.ballets_);
    }

    // ---- the stored form ----

    [Fact]
    public void The_stored_form_is_77_bytes_and_reads_back_byte_for_byte()
    {
        BeginShots();
        (Human firer, _) = Field(100f);
        var b = new Ballet
        {
            human_ = firer, target_ = App.battleHumans_[1], attackId_ = 4, x_ = 1.5f, y_ = 2.25f, z_ = 3f, speed_ = -4f, frame_ = 17,
            lostFrame_ = 30, fromX_ = 5f, toY_ = 6f, state_ = Ballet.STATE_FLY, element_ = 2, degree_ = -120, critical_ = true,
        };
        // Fighters come back as the same objects because reading resolves them against
        // App.humans_; the list must be the one used for writing. Comparing the bytes of a second
        // write covers fields that are not asserted one by one.
        byte[] bytes = Stored(b);
        Assert.Equal(Ballet.SAVE_SIZE, bytes.Length);
        var back = new Ballet();
        back.Deserialize(new ByteArrayInputStream(bytes), App.humans_);
        Assert.Equal(bytes, Stored(back));
        Assert.Same(firer, back.human_);
        Assert.Equal((17, -120), (back.frame_, back.degree_));
    }

    [Theory]
    [InlineData(0, 99, "attack id")]
    [InlineData(14, 3, "state")]
    [InlineData(15, 40, "firer")]
    [InlineData(18, -2, "target")]
    public void A_stored_projectile_with_a_field_out_of_range_is_refused_naming_the_field(int field, int value, string name)
    {
        BeginShots();
        (Human firer, _) = Field(100f);
        byte[] bytes = Stored(new Ballet { human_ = firer, attackId_ = 1 });
        // The copy is taken before the bytes are altered, so the last assertion fails for its
        // length alone.
        byte[] good = (byte[])bytes.Clone();
        // Maps the row's field number to its byte offset in the stored form.
        int offset = field switch
        {
            0 => 0,
            14 => 52,
            15 => 56,
            _ => 66,
        };
        // The firer and the target take two bytes, the other fields tested here four, high byte
        // first. For example -2 is written as FF FE and 99 as 00 00 00 63.
        if (field is 15 or 18)
        {
            (bytes[offset], bytes[offset + 1]) = ((byte)(value >> 8), (byte)value);
        }
        else
        {
            (bytes[offset], bytes[offset + 1], bytes[offset + 2], bytes[offset + 3]) = ((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        }
        var e = Assert.Throws<IllegalFileException>(() => new Ballet().Deserialize(new ByteArrayInputStream(bytes), App.humans_));
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
        // Forty bytes end before the state at offset 52, so reading runs out of input.
        Assert.Throws<EOFException>(() => new Ballet().Deserialize(new ByteArrayInputStream(good[..40]), App.humans_));
    }

    /// <summary>
    /// Needs a battle set up beforehand, because the fighters are written by reference to
    /// App.humans_.
    /// </summary>
    private byte[] Stored(Ballet b)
    {
        var os = new ByteArrayOutputStream();
        b.Serialize(os, App.humans_);
        return os.ToByteArray();
    }
}
