/*
 * Checks the battle grid of StageMap on a small sample battle: how points map to cells, which
 * cells the view shows, who occupies them, who attacks next and when projectiles leave. Begin sets
 * up the sample data and comes before Field, which builds the StageMap on it. Standing makes a
 * fighter, At puts it on a cell, and it counts once it is in App.battleHumans_. Occupancy tests
 * then call UpdateOnHumans and read onHumans_ through Marked, while order tests call
 * UpdateHumanAttackInfo and read _chk_attack_humans. Log and the print switches are static, so the
 * class joins a collection, whose tests xUnit does not run in parallel with one another.
 */
using DuvizUrurary.Util;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The walk grid of a stage: points and cells, the view, the occupancy, the attack order, rings and projectiles.</summary>
[Collection(GameGlobals.Name)]
public sealed class StageGridTests : FighterTest
{
    /// <summary>
    /// Column of charas.txt for the body size, which picks the entry of the cell offset tables:
    /// size 3 takes the ten cells of BODY_CELL_LOCATION[3].
    /// </summary>
    private const int CBodySize = 36;

    /// <summary>A battle on map 0, its view on the first stage, the line-up's pool full.</summary>
    private StageMap Field(params Human[] fighters)
    {
        StageMap stage = Battle(fighters);
        // The pool is filled because residents enter the attack order only while residentHP_ is
        // above 0, even when their own hp_ is 50. Tests that need another value overwrite it.
        stage.residentHP_ = 1000;
        return stage;
    }

    /// <summary>The cast's characters and some more.</summary>
    internal static string Charas(params string[] more) => SampleData.Lines([Fighter(0), SampleData.Chara(1, (1, "スライム")),
        Fighter(2, (CSpeed, 80)), Fighter(3, (CSpeed, 0)), SampleData.Chara(300), SampleData.Chara(310), .. more]);

    private static Human At(StageMap stage, Human h, int xi, int yi)
    {
        // The centre is used so that GetCellLocation leads back to the same cell. The fighter is
        // changed in place and returned, which lets a call wrap Standing.
        int[] c = stage.GetCellCenter(xi, yi);
        h.x_ = c[0];
        h.y_ = c[1];
        return h;
    }

    /// <summary>A visible fighter with hit points of its own in a state.</summary>
    private Human Standing(int type, int state = Human.STATE_NORMAL, int chara = 0)
    {
        Human h = type == Human.TYPE_ENEMY ? Enemy(chara) : Resident(chara);
        // These are the fighter's own hit points. UpdateOnHumans goes by them even for a resident,
        // whereas the attack order judges residents by the shared pool.
        h.hp_ = 50;
        h.state_ = state;
        if (type == Human.TYPE_ENEMY)
        {
            // An enemy whose stageIndex_ differs from the current stage is left out of the attack
            // order, so it is put on stage 0.
            h.stageIndex_ = 0;
        }
        return h;
    }

    // ---- geometry and view ----

    [Theory]
    [InlineData(0, 129, 8, 0)]
    [InlineData(0, 112, 8, 0)]
    [InlineData(0, 134, 8, 0)]
    [InlineData(15, 135, 8, 1)]
    [InlineData(15, 111, 9, -1)]
    [InlineData(-20, 129, 7, 0)]
    [InlineData(480, 170, 22, 3)]
    public void A_point_lies_in_the_cell_of_truncated_rows_and_columns(int x, int y, int xi, int yi)
    {
        // The rows fit (y - 123) / 12 and the columns (x + 240 - 15 * yi) / 30, both cut toward
        // zero. So 112 and 134 give -11 / 12 and 11 / 12, both row 0, and 111 gives -12 / 12, row
        // -1. At (480, 170) the row is 47 / 12 = 3 and the column (720 - 45) / 30 = 22.
        Begin();
        StageMap stage = Field();
        Assert.Equal([xi, yi], stage.GetCellLocation(x, y));
        int[] answer = stage.GetCellLocation(x, y);
        // The field holds the very array of the latest call. Callers may still keep an older
        // answer, since the next call makes a new array instead of refilling this one.
        Assert.Same(answer, stage.getCellLocation_tmp);
    }

    [Fact]
    public void The_centre_of_a_cell_maps_back_to_it_and_every_answer_is_a_new_array()
    {
        Begin();
        StageMap stage = Field();
        Assert.Equal([15, 129], stage.GetCellCenter(8, 0));
        // The last two arguments shift the centre: 15 + 4 = 19 and 129 - 3 = 126.
        Assert.Equal([19, 126], stage.GetCellCenter(8, 0, 4, -3));
        Assert.NotSame(stage.GetCellCenter(8, 0), stage.GetCellCenter(8, 0));
        Assert.NotSame(stage.GetCellLocation(1, 130), stage.GetCellLocation(1, 130));
        // The view is moved to x 480 first, so the round trip is checked away from the view the
        // battle starts with. The loops cover the same 4 rows and 24 columns that Marked reads.
        stage.UpdateViewRange(480, 0, 240, 186);
        for (int yi = 0; yi < 4; yi++)
        {
            for (int xi = 0; xi < 24; xi++)
            {
                int[] c = stage.GetCellCenter(xi, yi);
                Assert.Equal([xi, yi], stage.GetCellLocation(c[0], c[1]));
            }
        }
    }

    [Fact]
    public void The_float_forms_truncate_first_and_an_infinite_x_counts_as_the_smallest_int()
    {
        Begin();
        StageMap stage = Field();
        // GetCellLocation cuts 111.5 to 111 before it divides, so -12 / 12 gives row -1. GetYi
        // keeps the fraction, and -11.5 / 12 is cut to 0. Near this edge the two differ by a row,
        // so one can't replace the other.
        Assert.Equal(-1, stage.GetCellLocation(100f, 111.5f)[1]);
        Assert.Equal(0, stage.GetYi(100f, 111.5f));
        Assert.Equal(stage.GetCellLocation(int.MinValue, 129), stage.GetCellLocation(float.PositiveInfinity, 129f));
        Assert.Equal(stage.GetCellLocation(int.MinValue, 129), stage.GetCellLocation(float.NaN, 129f));
        // Infinity becomes int.MinValue, -2147483648. Adding 240 gives -2147483408, without
        // overflow because the sum moves toward zero, and the division by 30 follows.
        Assert.Equal((-2147483408 / 30, 0), (stage.GetCellLocation(float.PositiveInfinity, 129f)[0], stage.GetCellLocation(float.PositiveInfinity, 129f)[1]));
        Assert.Equal((8, 1), (stage.GetXi(29.9f, 135.5f), stage.GetYi(29.9f, 135.5f)));
    }

    /// <summary>
    /// 2147483520 is the largest float below 2^31, so it still converts to itself. 2147483648 is
    /// one past int.MaxValue and gives int.MinValue, while -2147483648 is in range and gives that
    /// same number by plain truncation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1.9f, -1)]
    [InlineData(2147483520f, 2147483520)]
    [InlineData(2147483648f, int.MinValue)]
    [InlineData(-2147483648f, int.MinValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(float.NaN, int.MinValue)]
    public void The_battle_s_float_to_int_truncates_and_gives_the_smallest_int_outside_the_range(float v, int expected) =>
        Assert.Equal(expected, StageMap.Trunc(v));

    [Fact]
    public void A_view_240_wide_has_exactly_30_in_view_cells_and_one_480_wide_reaches_from_14_to_466()
    {
        Begin();
        StageMap stage = Field();
        var inView = new List<(int, int)>();
        // Rows -1 and 4 are scanned too, to show that they hold no cell in view. A cell is in view
        // when its centre lies from 14 to 226. Each row is shifted 15 points to the right, so row
        // 0 shows columns 8 to 15 (centres 15 to 225) and row 3 columns 7 to 13 (centres 30 to
        // 210). The rows add up to 8 + 7 + 8 + 7 = 30.
        for (int yi = -1; yi <= 4; yi++)
        {
            for (int xi = -2; xi < 40; xi++)
            {
                if (stage.CheckLot(xi, yi))
                {
                    inView.Add((xi, yi));
                }
            }
        }
        (int, int)[] expected =
        [
            .. Enumerable.Range(8, 8).Select(x => (x, 0)), .. Enumerable.Range(8, 7).Select(x => (x, 1)),
            .. Enumerable.Range(7, 8).Select(x => (x, 2)), .. Enumerable.Range(7, 7).Select(x => (x, 3)),
        ];
        Assert.Equal(expected, inView);

        stage.UpdateViewRange(240, 0, 480, 186);
        for (int yi = 0; yi < 4; yi++)
        {
            // Columns -5 to 54 reach past both edges. The first centre in view must be at least
            // 254 with the one 30 points before it below 254, and the last at most 706 with the
            // next one above it. That pins the margin of 14 on both sides.
            int[] centres = [.. Enumerable.Range(-5, 60).Where(xi => stage.CheckLot(xi, yi)).Select(xi => stage.GetCellCenter(xi, yi)[0])];
            Assert.True(centres.Min() >= 240 + 14 && centres.Min() - 30 < 240 + 14, "row " + yi);
            Assert.True(centres.Max() <= 240 + 466 && centres.Max() + 30 > 240 + 466, "row " + yi);
        }
        Assert.Equal((240, 720, 480), (stage.GetStageLeft(), stage.GetStageRight(), stage.GetStageWidth()));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(240, 186, true)]
    [InlineData(-1, 0, false)]
    [InlineData(241, 10, false)]
    [InlineData(10, 187, false)]
    public void The_view_test_includes_its_edges(int x, int y, bool inside)
    {
        Begin();
        // A bare point is tested against the whole view, 0 to 240 and 0 to 186 with both ends
        // included. The margin of 14 that CheckLot asks of a cell's centre does not apply here.
        Assert.Equal(inside, Field().CheckViewRange(x, y));
    }

    [Fact]
    public void The_cell_offset_tables_hold_their_entries_by_body_size()
    {
        // Each pair is a column step and a row step from the fighter's own cell. The R and D lists
        // split the matching ATK list and keep its order: 3 and 3 of 6, 4 and 4 of 8, and 10 and
        // 10 of 19, where [1, -2] stands in both. Assert.Equal minds the order, so moving an entry
        // fails here even if the set stays the same.
        int[][] body2 = [[0, 0], [-1, 0], [1, 0], [-1, -1], [0, -1], [1, -1], [2, -1], [0, -2], [1, -2], [2, -2]];
        int[][] atk0 = [[-1, 0], [1, 0], [-1, 1], [0, 1], [0, -1], [1, -1]];
        int[][] atk1 = [[-1, 0], [1, 0], [-1, 1], [0, 1], [-1, -1], [2, -1], [0, -1], [1, -1]];
        int[][] atk2 =
        [
            [-2, 0], [2, 0], [-2, 1], [1, 1], [-2, -1], [3, -1], [-1, -2], [3, -2], [0, 1], [-1, 1], [2, -2], [0, -2], [1, 0],
            [-1, 0], [2, -1], [-1, -1], [1, -1], [0, -1], [1, -2],
        ];
        int[][] r0 = [[1, 0], [0, 1], [1, -1]], d0 = [[-1, 0], [-1, 1], [0, -1]];
        int[][] r1 = [[1, 0], [0, 1], [2, -1], [1, -1]], d1 = [[-1, 0], [-1, 1], [-1, -1], [0, -1]];
        int[][] r2 = [[2, 0], [1, 1], [3, -1], [3, -2], [0, 1], [2, -2], [1, 0], [2, -1], [1, -1], [1, -2]];
        int[][] d2 = [[-2, 0], [-2, 1], [-2, -1], [-1, -2], [-1, 1], [0, -2], [-1, 0], [-1, -1], [0, -1], [1, -2]];

        Assert.Equal([[[0, 0]], [[0, 0]], [[0, 0], [0, -1], [1, -1]], body2], AppData.BODY_CELL_LOCATION);
        Assert.Equal([atk0, atk0, atk1, atk2], AppData.ATK_LOCATION);
        Assert.Equal([r0, r0, r1, r2], AppData.ATK_LOCATION_R);
        Assert.Equal([d0, d0, d1, d2], AppData.ATK_LOCATION_D);
        // Sizes 0 and 1 share one array object, so writing to one entry would change the other as
        // well.
        Assert.Same(AppData.BODY_CELL_LOCATION[0], AppData.BODY_CELL_LOCATION[1]);
    }

    [Theory]
    [InlineData(1, new[] { 11, 1, 12, 0, 12, 1, 11, 2, 10, 2, 10, 1, 11, 0 })]
    [InlineData(0, new[] { 11, 1 })]
    [InlineData(-3, new[] { 11, 1 })]
    [InlineData(1, new[] { 30, 9 }, 30, 9)]
    public void The_ring_search_lists_the_start_then_the_in_view_neighbours_ring_by_ring(int range, int[] cells, int xi = 11, int yi = 1)
    {
        Begin();
        List<int[]> ring = Field().GetArroundCell(xi, yi, range);
        // The cells come as a flat list because an attribute cannot hold an array of arrays;
        // Chunk(2) makes the pairs again. The start is listed without a view test, as (30, 9)
        // shows, and a range of 0 or less adds no ring.
        Assert.Equal(cells.Chunk(2), ring);
    }

    [Fact]
    public void A_second_ring_adds_each_in_view_cell_once_nearest_ring_first()
    {
        Begin();
        StageMap stage = Field();
        List<int[]> ring = stage.GetArroundCell(8, 0, 2);
        Assert.Equal(ring.Count, ring.Select(c => (c[0], c[1])).Distinct().Count());
        Assert.All(ring.Skip(1), c => Assert.True(stage.CheckLot(c[0], c[1])));
        // Of the six neighbours of (8, 0), only (9, 0) and (8, 1) are in view. Going on from (9,
        // 0) adds (10, 0) and (9, 1), and going on from (8, 1) adds (8, 2) and (7, 2) without
        // listing (9, 1) again.
        Assert.Equal([(8, 0), (9, 0), (8, 1), (10, 0), (9, 1), (8, 2), (7, 2)], ring.Select(c => (c[0], c[1])));
    }

    // ---- occupancy ----

    [Fact]
    public void A_very_large_fighter_in_row_0_marks_only_its_row_0_cells_and_light_check_marks_one()
    {
        Begin(("charas.txt", Charas(Fighter(4, (CBodySize, 3)))));
        StageMap stage = Field();
        Human big = At(stage, Standing(Human.TYPE_ENEMY, chara: 4), 10, 0);
        App.battleHumans_.Add(big);

        stage.UpdateOnHumans();
        // Of the ten steps of size 3, only [0, 0], [-1, 0] and [1, 0] stay in row 0; the other
        // seven lead up to row -1 or -2 and are dropped. From row 3 they reach rows 2 and 1, so
        // all ten count below.
        Assert.Equal([9, 10, 11], Marked(stage).Select(m => m.Xi));
        Assert.All(Marked(stage), m => Assert.Equal((0, 2), (m.Yi, m.Bits)));

        At(stage, big, 10, 3);
        stage.UpdateOnHumans();
        Assert.Equal(10, Marked(stage).Count);

        // The light check marks just the cell the fighter stands on, whatever its body size, and
        // the ten marks of the call before are gone.
        stage.UpdateOnHumans(null, true);
        Assert.Equal([(10, 3, 2)], Marked(stage));
    }

    /// <summary>
    /// The side gives 1 for a resident or 2 for an enemy, and a busy state adds 4, so an enemy in
    /// STATE_DAMAGE makes 2 + 4 = 6.
    /// </summary>
    [Theory]
    [InlineData(Human.TYPE_RESIDENT, Human.STATE_NORMAL, 1)]
    [InlineData(Human.TYPE_ENEMY, Human.STATE_NORMAL, 2)]
    [InlineData(Human.TYPE_ENEMY, Human.STATE_DAMAGE, 6)]
    [InlineData(Human.TYPE_RESIDENT, Human.STATE_WAIT_ATTACK, 5)]
    public void A_cell_carries_the_side_s_bit_and_bit_4_for_a_busy_fighter(int type, int state, int bits)
    {
        Begin();
        StageMap stage = Field();
        App.battleHumans_.Add(At(stage, Standing(type, state), 12, 2));
        stage.UpdateOnHumans();
        Assert.Equal([(12, 2, bits)], Marked(stage));
    }

    [Fact]
    public void Both_sides_on_one_cell_add_up_and_the_map_is_rebuilt_each_time()
    {
        Begin();
        StageMap stage = Field();
        App.battleHumans_.Add(At(stage, Standing(Human.TYPE_RESIDENT), 12, 2));
        App.battleHumans_.Add(At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_ATTACK), 12, 2));
        // This mark belongs to no fighter and must be gone after the update, or cells that
        // fighters have left would stay taken. The 7 expected at (12, 2) is made afresh: 1 for the
        // resident and 2 + 4 for the attacking enemy.
        stage.onHumans_[0][0] = 7;
        stage.UpdateOnHumans();
        Assert.Equal([(12, 2, 7)], Marked(stage));
        stage.ClearOnHumans();
        Assert.Empty(Marked(stage));
    }

    [Fact]
    public void The_excluded_the_invisible_those_without_own_hit_points_and_those_off_the_grid_mark_nothing()
    {
        Begin();
        StageMap stage = Field();
        Human excluded = At(stage, Standing(Human.TYPE_ENEMY), 9, 0);
        Human hidden = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_HIDE), 10, 0);
        Human dead = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_DEATH), 11, 0);
        Human spent = At(stage, Standing(Human.TYPE_RESIDENT), 12, 0);
        // With the pool at 500, marking by the pool would still show column 12, so this separates
        // the fighter's own hit points from the shared ones. The fighter in column 30 lies beyond
        // the 24 columns and must be passed over, not used as an index.
        spent.hp_ = 0;
        stage.residentHP_ = 500;
        Human away = At(stage, Standing(Human.TYPE_ENEMY), 30, 1);
        Human kept = At(stage, Standing(Human.TYPE_ENEMY), 13, 0);
        App.battleHumans_.AddRange([excluded, hidden, dead, spent, away, kept]);

        stage.UpdateOnHumans(excluded, false);
        Assert.Equal([(13, 0, 2)], Marked(stage));
    }

    /// <summary>
    /// Walks row by row and then by column, so expected lists have to be in that order. onHumans_
    /// takes the row index first.
    /// </summary>
    private static List<(int Xi, int Yi, int Bits)> Marked(StageMap stage)
    {
        var marked = new List<(int, int, int)>();
        for (int yi = 0; yi < 4; yi++)
        {
            for (int xi = 0; xi < 24; xi++)
            {
                if (stage.onHumans_[yi][xi] != 0)
                {
                    marked.Add((xi, yi, stage.onHumans_[yi][xi]));
                }
            }
        }
        return marked;
    }

    // ---- attack order ----

    [Fact]
    public void Waiting_fighters_with_equal_waits_and_no_pending_skill_are_ordered_by_their_attack_instance()
    {
        Begin();
        StageMap stage = Field();
        Human late = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT_ATTACK), 10, 1);
        Human early = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_WAIT_ATTACK), 12, 1);
        (late.attackUniqueId_, early.attackUniqueId_, late.attackId_, early.attackId_) = (7, 3, 0, 0);
        (late.attackWait_, early.attackWait_) = (6, 6);
        // The later instance is added first, so the place in the battle list cannot explain the
        // result. Waits and skills are equal, and the lower attackUniqueId_, 3 before 7, decides.
        App.battleHumans_.AddRange([late, early]);

        stage.UpdateHumanAttackInfo();
        Assert.Equal([early, late], stage._chk_attack_humans);
    }

    [Fact]
    public void The_shorter_wait_goes_first_and_a_pending_skill_wins_a_tie()
    {
        Begin();
        StageMap stage = Field();
        Human a = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT_ATTACK), 9, 1);
        Human b = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT_ATTACK), 10, 1);
        Human c = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT_ATTACK), 11, 1);
        (a.attackWait_, b.attackWait_, c.attackWait_) = (8, 3, 8);
        (a.attackUniqueId_, b.attackUniqueId_, c.attackUniqueId_) = (1, 2, 9);
        (a.attackId_, b.attackId_, c.attackId_) = (0, 0, 1);
        App.battleHumans_.AddRange([a, b, c]);

        stage.UpdateHumanAttackInfo();
        // The wait of 3 beats 8. At the tie of 8, attackId_ 1 puts c before a, although a has the
        // lower attackUniqueId_. The keys therefore rank as wait, pending skill, instance.
        Assert.Equal([b, c, a], stage._chk_attack_humans);
    }

    [Fact]
    public void An_enemy_waiting_with_a_pending_skill_goes_before_an_attacker_that_heads_the_list_and_later_attackers_stand_first()
    {
        Begin();
        StageMap stage = Field();
        Human first = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_ATTACK), 9, 1);
        Human second = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_ATTACK_MOVING), 10, 1);
        Human skilled = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_WAIT_ATTACK), 11, 1);
        skilled.attackId_ = 1;
        Human plain = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_WAIT_ATTACK), 12, 1);
        Human resident = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT_ATTACK), 13, 1);
        resident.attackId_ = 1;
        resident.attackWait_ = 5;
        Human idle = At(stage, Standing(Human.TYPE_RESIDENT), 8, 1);
        App.battleHumans_.AddRange([idle, first, second, skilled, plain, resident]);

        stage.UpdateHumanAttackInfo();
        // The order fits attackers being put at the front one after another, which leaves second
        // before first. The enemy with the pending skill goes before them, while the resident with
        // a skill and a wait of 5 stays behind. The idle fighter was added first and still comes
        // last.
        Assert.Equal([skilled, second, first, plain, resident, idle], stage._chk_attack_humans);
    }

    [Fact]
    public void Only_visible_fighters_with_hit_points_of_the_current_stage_standing_in_view_take_part()
    {
        Begin();
        StageMap stage = Field();
        stage.residentHP_ = 100;
        Human inView = At(stage, Standing(Human.TYPE_RESIDENT), 9, 1);
        Human outOfView = At(stage, Standing(Human.TYPE_RESIDENT), 20, 1);
        Human hidden = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_HIDE), 10, 1);
        Human laterStage = At(stage, Standing(Human.TYPE_ENEMY), 11, 1);
        laterStage.stageIndex_ = 1;
        Human fallen = At(stage, Standing(Human.TYPE_ENEMY), 12, 1);
        fallen.hp_ = 0;
        Human enemy = At(stage, Standing(Human.TYPE_ENEMY), 13, 1);
        enemy.stageIndex_ = 0;
        // Each of the four left out fails one condition: column 20 where the view of row 1 ends at
        // 14, STATE_HIDE, stage 1 instead of 0, and no hit points.
        App.battleHumans_.AddRange([inView, outOfView, hidden, laterStage, fallen, enemy]);

        stage.UpdateHumanAttackInfo();
        Assert.Equal([inView, enemy], stage._chk_attack_humans);
        // Emptying the pool takes the resident out of the order though its own hp_ is still 50.
        // The enemy is judged by its own hit points and stays.
        stage.residentHP_ = 0;
        stage.UpdateHumanAttackInfo();
        Assert.Equal([enemy], stage._chk_attack_humans);
    }

    [Fact]
    public void Skill_users_and_fighters_in_high_tension_count_down_always_and_the_rest_while_the_head_is_idle()
    {
        Begin();
        StageMap stage = Field();
        Human head = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT), 9, 1);
        Human waiting = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT_ATTACK), 10, 1);
        Human skill = At(stage, Standing(Human.TYPE_RESIDENT), 11, 1);
        skill.attackId_ = 1;
        Human tense = At(stage, Standing(Human.TYPE_RESIDENT), 12, 1);
        tense.AddStageItem(ItemData(2), 0, -1, -1, false);
        Human busy = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_GUARD), 13, 1);
        Human spent = At(stage, Standing(Human.TYPE_RESIDENT), 8, 2);
        (head.attackWait_, waiting.attackWait_, skill.attackWait_, tense.attackWait_, busy.attackWait_, spent.attackWait_) = (3, 9, 5, 1, 2, 0);
        App.battleHumans_.AddRange([head, waiting, skill, tense, busy, spent]);

        stage.UpdateHumanAttackInfo();
        Assert.Equal([waiting, head, skill, tense, busy, spent], stage._chk_attack_humans);
        // Nobody attacks, so the idle ones lose 1 each. The fighter in STATE_GUARD has neither a
        // skill nor the item and stays at 2, and the wait of 0 does not go negative.
        Assert.Equal((2, 8, 4, 0, 2, 0), (head.attackWait_, waiting.attackWait_, skill.attackWait_, tense.attackWait_, busy.attackWait_, spent.attackWait_));
    }

    [Fact]
    public void While_someone_attacks_the_idle_ones_short_of_a_turn_wait_5_frames_more()
    {
        Begin();
        StageMap stage = Field();
        Human attacker = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_ATTACK), 9, 1);
        Human near = At(stage, Standing(Human.TYPE_RESIDENT), 10, 1);
        Human far = At(stage, Standing(Human.TYPE_RESIDENT), 11, 1);
        Human skill = At(stage, Standing(Human.TYPE_RESIDENT), 12, 1);
        skill.attackId_ = 1;
        Human tense = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_DAMAGE), 13, 1);
        tense.AddStageItem(ItemData(2), 0, -1, -1, false);
        (attacker.attackWait_, near.attackWait_, far.attackWait_, skill.attackWait_, tense.attackWait_) = (0, 4, 5, 1, 2);
        App.battleHumans_.AddRange([attacker, near, far, skill, tense]);

        stage.UpdateHumanAttackInfo();
        Assert.Equal(attacker, stage._chk_attack_humans[0]);
        // With an attacker at the head, plain fighters stop counting down and a wait below 5 grows
        // by 5: 4 becomes 9, while 5 stays. The tense one does both, 2 - 1 + 5 = 6, and the skill
        // user only counts down, 1 - 1 = 0.
        Assert.Equal((0, 9, 5, 0, 6), (attacker.attackWait_, near.attackWait_, far.attackWait_, skill.attackWait_, tense.attackWait_));
    }

    [Fact]
    public void With_the_stage_information_switch_on_each_entry_is_logged_in_order()
    {
        Begin();
        StageMap stage = Field();
        Human a = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_ATTACK), 9, 1);
        Human b = At(stage, Standing(Human.TYPE_RESIDENT, Human.STATE_WAIT), 10, 1);
        (a.frame_, a.attackWait_, a.attackUniqueId_) = (4, 6, 11);
        (b.frame_, b.attackWait_, b.attackUniqueId_) = (2, 0, 12);
        App.battleHumans_.AddRange([a, b]);
        var lines = new List<string>();
        // These settings are static and outlast the test, so they are put back in the finally
        // block even when an assertion fails. Otherwise later tests would go on logging into this
        // list.
        Action<string>? output = Log.Output;
        bool print = Config.PRINT;
        try
        {
            Log.Output = lines.Add;
            Config.PRINT = true;
            stage.UpdateHumanAttackInfo();
            Assert.DoesNotContain(lines, l => l.StartsWith("@@ ", StringComparison.Ordinal));
            MyConfig.PRINT_STAGE_INFO = true;
            stage.UpdateHumanAttackInfo();
        }
        finally
        {
            MyConfig.PRINT_STAGE_INFO = false;
            Config.PRINT = print;
            Log.Output = output;
        }
        // Each line ends with frame_, attackWait_ and attackUniqueId_. The second wait is 5 and
        // not 0 because the first call, made with the switch off, already added 5 while the other
        // attacks; the second call leaves a wait of 5 alone.
        Assert.Equal(["@@ 0 " + a.GetName() + " 3 4 6 11", "@@ 1 " + b.GetName() + " 2 2 5 12"], lines.Where(l => l.StartsWith("@@ ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Another_fighter_holds_the_turn_while_a_projectile_flies_or_it_heads_the_order()
    {
        Begin();
        StageMap stage = Field();
        Human head = At(stage, Standing(Human.TYPE_ENEMY, Human.STATE_ATTACK), 9, 1);
        Human other = At(stage, Standing(Human.TYPE_RESIDENT), 10, 1);
        // No order has been built and no projectile flies, so nothing holds the turn yet. Later
        // the attacking head blocks the other fighter but not itself, and a projectile blocks
        // both.
        Assert.False(stage.CheckAttackOtherHuman(other));
        App.battleHumans_.AddRange([head, other]);
        stage.UpdateHumanAttackInfo();
        Assert.Equal((false, true), (stage.CheckAttackOtherHuman(head), stage.CheckAttackOtherHuman(other)));
        stage.AddBallet(new Ballet());
        Assert.Equal((true, true), (stage.CheckAttackOtherHuman(head), stage.CheckAttackOtherHuman(other)));
    }

    // ---- projectiles ----

    [Fact]
    public void The_projectile_step_drops_the_ended_ones_and_the_special_step_moves_only_element_volleys()
    {
        Begin(("attack_motion.txt", SampleData.Lines(Move(0), Move(1, (15, AttackMotionData.BALLETTYPE_ELEMENT)), Move(2, (15, 1)), Move(3), Move(4))));
        StageMap stage = Field();
        Ballet flying = new() { attackId_ = 1, human_ = new Human { dir_ = Human.DIR_RIGHT } }; // a projectile without a firer goes at once
        Ballet endedPlain = new() { attackId_ = 2, state_ = Ballet.STATE_DISPOSE };
        Ballet endedElement = new() { attackId_ = 1, state_ = Ballet.STATE_DISPOSE };
        Ballet endedUnknown = new() { attackId_ = 40, state_ = Ballet.STATE_DISPOSE };
        foreach (Ballet b in new[] { flying, endedPlain, endedElement, endedUnknown })
        {
            stage.AddBallet(b);
        }

        stage.UpdateBallet(true);
        // With true, the step goes by the type of each projectile's move, so only the ended
        // element one is dropped. Move 40 has no row in the table, and its projectile is passed
        // over without an error. The plain call then drops ended ones of either kind.
        Assert.Equal([flying, endedPlain, endedUnknown], stage.ballets_);
        stage.UpdateBallet();
        Assert.Equal([flying], stage.ballets_);
    }
}
