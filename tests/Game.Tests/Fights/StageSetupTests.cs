/*
 * Checks how StageMap.SetMap turns map tables into the enemy lists of stageEnemies_ and how
 * StageMap.Setup then prepares the stage for play. A test writes its tables with Game, sets the
 * saved counters it needs, may call Watch to have random draws recorded in Draws, and then builds
 * the map. Built does the whole sequence; tests that look at or change the state between SetMap
 * and Setup make those calls themselves. Expected cells come from Suits, which repeats the
 * placement rules without asking the stage, so the draws can be replayed and compared with the
 * result.
 */
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>Building a map's enemy groups (<see cref="StageMap.SetMap"/>) and setting up its stage (<see cref="StageMap.Setup"/>).</summary>
[Collection(GameGlobals.Name)]
public sealed class StageSetupTests : FighterTest
{
    // Columns of "map.txt", "map_enemy.txt", "mapgroup.txt" and "charas.txt".
    private const int MType = 3, MLevel = 5, MSkillLevel = 10;
    /// <summary>
    /// The first letter of a column constant tells its table: M for map.txt, E for map_enemy.txt, G
    /// for mapgroup.txt, C for charas.txt.
    /// </summary>
    private const int EStage = 1, EChara = 2, EAddLevel = 3, EAddHp = 4, EPosX = 5, EPosY = 6;
    private const int GOdds = 8;
    private const int CStar = 6;

    /// <summary>
    /// The row that Game adds to charas.txt with flag 512, by which the tests recognise the bonus
    /// enemy among the ordinary ones.
    /// </summary>
    private const int MetalChara = 5;

    /// <summary>Map 0 (normal) over stages 0 and 1, map 1 (team battle) over stages 2 and 3.</summary>
    private static readonly string Maps = SampleData.Lines(SampleData.Map(0), SampleData.Map(1, (MType, MapData.TYPE_DANTAISEN)));

    private static readonly string Stages = SampleData.Lines(SampleData.Stage(0), SampleData.Stage(1), SampleData.Stage(2, (1, 1)),
        SampleData.Stage(3, (1, 1)));

    /// <summary>Three placements per stage of map 0, mixed sides and rows among them the outside kinds 4 and 5; two per stage of map 1.</summary>
    private static readonly (int Stage, int PosX, int PosY)[] Placements =
    [
        (0, MapEnemyData.X_MIGI_GAWA, MapEnemyData.Y_SHITEI_NASHI),
        (0, MapEnemyData.X_SOTO_MIGI_GAWA, MapEnemyData.Y_2),
        (0, MapEnemyData.X_YORI_HIDARI_GAWA, MapEnemyData.Y_SHITA_GAWA),
        (1, MapEnemyData.X_SOTO_HIDARI_GAWA, MapEnemyData.Y_UE_GAWA),
        (1, MapEnemyData.X_HIDARI_GAWA, MapEnemyData.Y_4),
        (1, MapEnemyData.X_YORI_MIGI_GAWA, MapEnemyData.Y_1),
        (2, 0, 0),
        (2, 0, 0),
        (3, 0, 0),
        (3, 0, 0),
    ];

    /// <summary>
    /// Numbers the rows by their position, so an enemy's stageEnemyIndex_ leads straight back to
    /// its entry in Placements.
    /// </summary>
    private static string Enemies(params (int Stage, int PosX, int PosY)[] rows) =>
        SampleData.Lines([.. rows.Select((r, i) => SampleData.Enemy(i, (EStage, r.Stage), (EChara, 0), (EPosX, r.PosX), (EPosY, r.PosY)))]);

    /// <summary>
    /// The given cells come after the defaults and win over them: passing (EChara, 6) replaces
    /// character 0.
    /// </summary>
    private static string Enemy(int id, int stage, params (int, object)[] cells) =>
        SampleData.Enemy(id, [(EStage, stage), (EChara, 0), .. cells]);

    /// <summary>A new game over the fixture's maps, the changes given.</summary>
    private AppData Game(params (string File, string? Text)[] changes) => Begin([("map.txt", Maps), ("map_stage.txt", Stages),
        ("map_enemy.txt", Enemies(Placements)), ("charas.txt", StageGridTests.Charas(Fighter(MetalChara, (CFlag, 512)))), .. changes]);

    /// <summary>A stage map built over a map as the stage screen does: made, bound, set up.</summary>
    private StageMap Built(int map = 0)
    {
        var stage = new StageMap();
        // The stage is bound to App before SetMap, and SetMap comes before Setup because Setup
        // works on the enemies that SetMap has built.
        App.stageMap_ = stage;
        stage.SetMap(App.mapData_[map]!, false);
        stage.Setup(false);
        return stage;
    }

    /// <summary>
    /// Gives a fighter's column and row within stage s. Stages lie side by side, 240 apart, so the
    /// view is moved to that stage for the lookup and put back afterwards, leaving the stage as the
    /// test found it.
    /// </summary>
    private static (int, int) Cell(StageMap stage, Human h, int s)
    {
        int saved = stage.viewX_;
        stage.viewX_ = 240 * s;
        int[] c = stage.GetCellLocation(h.x_, h.y_);
        stage.viewX_ = saved;
        return (c[0], c[1]);
    }

    // ---- placement ----

    /// <summary>Whether a cell suits a placement row, worked out from the cell's centre and the stage's edge alone.</summary>
    private static bool Suits(int posX, int posY, int xi, int yi, int b)
    {
        // Kinds 1 and 2 allow the upper or lower two rows, 3 to 6 exactly one row (4 gives row 1),
        // and other values leave the row open.
        bool row = posY switch
        {
            1 => yi < 2,
            2 => yi >= 2,
            >= 3 and <= 6 => yi == posY - 3,
            _ => true,
        };
        // The grid is slanted: a column is 30 wide and each row down shifts it 15 to the right.
        // Column 13 in row 2 of a stage with its edge at 0 has its centre at 390 + 30 - 225 = 195.
        int cx = (30 * xi) + (15 * yi) + b - 225;
        // A cell belongs to the stage's own ground when its centre lies from 14 to 226 past the
        // edge; the outside kinds 4 and 5 need a cell that does not.
        bool lot = cx >= b + 14 && cx <= b + 226;
        // Kinds 0 and 1 are the right and left half, 2 and 3 the outer 60 on the right and left, 4
        // and 5 beyond the right and left edge. Column 15 in row 1 has its centre at 450 + 15 -
        // 225 = 240, so it is the first in that row to suit kind 4.
        bool side = posX switch
        {
            0 => cx >= b + 120 && cx <= b + 240 && lot,
            1 => cx >= b && cx <= b + 120 && lot,
            2 => cx >= b + 180 && cx <= b + 240 && lot,
            3 => cx >= b && cx <= b + 60 && lot,
            4 => cx >= b + 240 && !lot,
            5 => cx <= b && !lot,
            _ => true,
        };
        return row && side;
    }

    /// <summary>
    /// Ties the placement to the exact number and order of random draws. One draw more or less, or
    /// a different search order, shifts the cells of the enemies that follow and fails the test.
    /// </summary>
    [Fact]
    public void Every_enemy_stands_on_a_free_cell_of_its_rule_found_by_the_counted_draws()
    {
        Game();
        Watch();
        StageMap stage = Built();

        // Replays the placement with the draws' own results: per attempt a row draw, per suitable row tried a column
        // draw; then the enemy's first attack motion.
        int d = 0;
        var golden = new List<(int, int)>();
        for (int s = 0; s < 2; s++)
        {
            // Cells are taken per stage, so enemies of different stages may have the same column
            // and row.
            var taken = new HashSet<(int, int)>();
            foreach (Human enemy in stage.stageEnemies_[s])
            {
                (int _, int posX, int posY) = Placements[enemy.stageEnemyIndex_];
                (int, int)? found = null;
                for (int attempt = 0; attempt < 5 && found is null; attempt++)
                {
                    AppData.RandomDraw rowDraw = Draws[d++];
                    Assert.Equal((AppData.DrawSource.Battle, 4, null), (rowDraw.Source, rowDraw.N, rowDraw.Human));
                    for (int j = 0; j < 4 && found is null; j++)
                    {
                        // Rows are tried from the drawn one onwards and wrap round: a draw of 3
                        // tries 3, 0, 1, 2.
                        int yi = (rowDraw.Result + j) % 4;
                        // A side of -1 matches no case in Suits, so this tests the row rule alone.
                        // A row that fails it costs no column draw.
                        if (!Suits(-1, posY, 0, yi, 0))
                        {
                            continue;
                        }
                        AppData.RandomDraw columnDraw = Draws[d++];
                        Assert.Equal((AppData.DrawSource.Battle, 24), (columnDraw.Source, columnDraw.N));
                        for (int k = 0; k < 24 && found is null; k++)
                        {
                            // Columns wrap in the same way, so a draw of 22 tries 22, 23, 0 and so
                            // on until a free cell suits.
                            int xi = (columnDraw.Result + k) % 24;
                            if (Suits(posX, posY, xi, yi, 240 * s) && !taken.Contains((xi, yi)))
                            {
                                found = (xi, yi);
                            }
                        }
                    }
                }
                Assert.NotNull(found);
                Assert.Equal(found.Value, Cell(stage, enemy, s));
                // GetCellCenter answers for the view at 0, so the stage's offset of 240 * s is
                // added to get the enemy's real position.
                int[] centre = stage.GetCellCenter(found.Value.Item1, found.Value.Item2);
                Assert.Equal((centre[0] + (240 * s), centre[1]), ((int)enemy.x_, (int)enemy.y_));
                taken.Add(found.Value);
                golden.Add(found.Value);
                // Uses up the attack motion draw, the one recorded with a fighter, which separates
                // one enemy's draws from the next one's.
                Assert.Same(enemy, Draws[d++].Human);
            }
        }
        // No draw may be left over: placement makes none that the replay does not account for.
        Assert.Equal(d, Draws.Count);
        Assert.Equal([(13, 2), (15, 1), (7, 2), (6, 0), (8, 3), (14, 0)], golden);
    }

    /// <summary>
    /// Difficulty 0 with a row level of 0 gives level 1. Difficulty 1 adds 5 to that, difficulty 2
    /// adds 10, so 1 + 10 + 3 = 14, and difficulty 5 adds nothing, so 1 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 6)]
    [InlineData(2, 3, 14)]
    [InlineData(5, 3, 4)]
    public void Levels_are_the_map_s_level_plus_the_difficulty_s_plus_the_row_s(int difficulty, int addLevel, int level)
    {
        Game(("map_enemy.txt", Enemy(0, 0, (EAddLevel, addLevel))));
        App.SetInt(AppData.SAVEI_NANIDO, difficulty);
        StageMap stage = Built();
        Assert.Equal(level, (int)stage.stageEnemies_[0][0].level_);
    }

    [Fact]
    public void The_first_stage_s_enemies_wait_for_it_the_later_ones_are_hidden_and_all_face_left_in_every_list()
    {
        Game(("map.txt", SampleData.Map(0, (MLevel, 7))));
        // App.humans_ may already hold fighters, so the new enemies are compared with what follows
        // this count.
        int before = App.humans_.Count;
        StageMap stage = Built();

        Assert.Equal([3, 3], stage.stageEnemies_.Select(l => l.Count));
        Assert.All(stage.stageEnemies_[0], e => Assert.Equal(Human.STATE_STAGE_WAIT, e.state_));
        Assert.All(stage.stageEnemies_[1], e => Assert.Equal(Human.STATE_HIDE, e.state_));
        List<Human> all = [.. stage.stageEnemies_.SelectMany(l => l)];
        Assert.All(all, e => Assert.Equal((Human.TYPE_ENEMY, Human.DIR_DOWN, 7, e.GetHpMax()), (e.type_, e.dir_, (int)e.level_, e.hp_)));
        Assert.Equal([0, 0, 0, 1, 1, 1], all.Select(e => e.stageIndex_));
        Assert.Equal([0, 1, 2, 3, 4, 5], all.Select(e => e.stageEnemyIndex_));
        // The app's two lists must hold the enemies in the same order as the stages do, stage by
        // stage and row by row.
        Assert.Equal(all, App.battleHumans_);
        Assert.Equal(all, App.humans_.Skip(before));
        Assert.Equal((0, 0, 240, 186, 0), (stage.viewX_, stage.viewY_, stage.viewW_, stage.viewH_, stage.stageIndex_));
        Assert.False(App.mapData_[0]!.new_);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_row_placement_of_Y_2_is_always_row_1_and_a_stage_without_placements_has_an_empty_list(int skip)
    {
        Game(("map_enemy.txt", Enemies([.. Enumerable.Repeat((0, MapEnemyData.X_HIDARI_GAWA + 5, MapEnemyData.Y_2), 6)])));
        // Uses up some draws first, so that the row rule is tested from different points of the
        // random sequence.
        for (int i = 0; i < skip; i++)
        {
            AppData.Random4battle(1);
        }
        StageMap stage = Built();
        Assert.All(stage.stageEnemies_[0], e => Assert.Equal(1, Cell(stage, e, 0).Item2));
        Assert.Equal(6, stage.stageEnemies_[0].Select(e => Cell(stage, e, 0)).Distinct().Count());
        // A stage without placements still gets its own list, which keeps the index in
        // stageEnemies_ equal to the stage's.
        Assert.Empty(stage.stageEnemies_[1]);
    }

    [Fact]
    public void An_enemy_that_finds_no_cell_in_five_attempts_stands_at_the_origin()
    {
        // row 1 of the far right holds only the nine cells 15-23 for an outside-right placement
        Game(("map_enemy.txt", Enemies([.. Enumerable.Repeat((0, MapEnemyData.X_SOTO_MIGI_GAWA, MapEnemyData.Y_2), 10)])));
        Watch();
        // Setup is left out on purpose: it moves enemies above the rows into them and would hide
        // that the tenth one stayed at the origin.
        var stage = new StageMap();
        App.stageMap_ = stage;
        stage.SetMap(App.mapData_[0]!, false);
        Human last = stage.stageEnemies_[0][9];
        Assert.Equal((0f, 0f), (last.x_, last.y_));
        Assert.Equal(9, stage.stageEnemies_[0].Take(9).Select(e => Cell(stage, e, 0)).Distinct().Count());
        // After the ninth enemy's own draw come the tenth's five failed attempts, each one row
        // draw and one column draw, as row 1 alone suits: 5 * 2 = 10 draws without a fighter.
        Assert.Equal(10, Draws.SkipWhile(d => d.Human != stage.stageEnemies_[0][8]).Skip(1).Count(d => d.Human is null));
    }

    // ---- the bonus enemy ----

    [Theory]
    [InlineData(249, 250, true)]
    [InlineData(499, 5, false)]
    [InlineData(100, 106, false)]
    public void The_bonus_counter_moves_on_per_enemy_and_at_250_a_bonus_enemy_follows_the_first(int counter, int after, bool bonus)
    {
        Game();
        // Six enemies move the counter by one each, so 100 becomes 106. From 249 the first enemy
        // reaches 250, the bonus enemy comes and counting stops there. From 499 the first step
        // wraps to 0 and the other five make 5.
        App.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, counter);
        Watch();
        StageMap stage = Built();

        Assert.Equal(after, App.GetInt(AppData.SAVEI_METARU_SURAIMU_COUNT));
        Assert.Equal(bonus ? 4 : 3, stage.stageEnemies_[0].Count);
        Assert.DoesNotContain(Draws, d => d.N == 10);
        if (!bonus)
        {
            return;
        }
        Human metal = stage.stageEnemies_[0][1];
        // The bonus enemy comes from no placement row, hence the stageEnemyIndex_ of -1; code that
        // looks up a row by this index has to allow for it.
        Assert.Equal((MetalChara, 0, -1, Human.STATE_STAGE_WAIT, 1), (metal.characterIndex_, metal.stageIndex_, metal.stageEnemyIndex_, metal.state_, (int)metal.level_));
        Assert.Contains(((int)metal.x_, (int)metal.y_), new[] { (270, 165), (0, 141) });
        Assert.Contains(metal, App.battleHumans_);
        Human first = stage.stageEnemies_[0][0];
        // The bonus enemy's draws follow directly on the first enemy's attack motion draw, before
        // the second enemy is placed.
        int afterFirst = Draws.FindIndex(d => d.Human == first) + 1;
        // the bonus character's draw, its first attack motion, then its side
        Assert.Equal((1, null), (Draws[afterFirst].N, Draws[afterFirst].Human));
        Assert.Same(metal, Draws[afterFirst + 1].Human);
        Assert.Equal((2, null), (Draws[afterFirst + 2].N, Draws[afterFirst + 2].Human));
        // A draw of 0 puts it at the left edge, at (0, 141), and a draw of 1 beyond the right one,
        // at (270, 165).
        int side = Draws[afterFirst + 2].Result;
        Assert.Equal(side != 0 ? (270, 165) : (0, 141), ((int)metal.x_, (int)metal.y_));
    }

    [Fact]
    public void A_bonus_enemy_on_a_later_stage_stands_beside_that_stage_and_stays_hidden()
    {
        Game();
        // The three enemies of stage 0 bring the counter to 249 and the first of stage 1 to 250,
        // so the bonus enemy lands at index 1 of the second list. Its two possible places are
        // those of stage 0 moved by 240.
        App.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, 246);
        StageMap stage = Built();
        Assert.Equal([3, 4], stage.stageEnemies_.Select(l => l.Count));
        Human metal = stage.stageEnemies_[1][1];
        Assert.Equal((MetalChara, 1, Human.STATE_HIDE), (metal.characterIndex_, metal.stageIndex_, metal.state_));
        Assert.Contains(((int)metal.x_, (int)metal.y_), new[] { (510, 165), (240, 141) });
    }

    [Fact]
    public void A_fulfilled_guide_text_draws_the_map_group_s_odds_after_each_enemy_until_the_bonus_comes()
    {
        Game(("yuudou.txt", SampleData.Lines(SampleData.Guide(0), SampleData.Guide(18))),
            ("mapgroup.txt", SampleData.Group(0, (GOdds, 1000))));
        App.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, 0);
        Watch();
        StageMap stage = Built();

        int checks = 0;
        foreach (Human e in stage.stageEnemies_.SelectMany(l => l).Where(e => e.characterIndex_ != MetalChara))
        {
            // The odds draw must come right after the enemy's own draw; a result of 0 is the hit
            // that brings the bonus enemy and ends these draws.
            AppData.RandomDraw next = Draws[Draws.FindIndex(d => d.Human == e) + 1];
            Assert.Equal(1000, next.N);
            checks++;
            if (next.Result == 0)
            {
                break;
            }
        }
        Assert.Equal(checks, Draws.Count(d => d.N == 1000));
        // The counter moves on alongside the odds draws. Reaching 6 means that no hit came before
        // the last enemy, since a bonus enemy stops the count.
        Assert.Equal(6, App.GetInt(AppData.SAVEI_METARU_SURAIMU_COUNT));
    }

    [Fact]
    public void With_odds_of_one_the_guide_text_brings_the_bonus_after_the_first_enemy_and_only_once()
    {
        Game(("yuudou.txt", SampleData.Lines(SampleData.Guide(0), SampleData.Guide(19))), ("mapgroup.txt", SampleData.Group(0, (GOdds, 1))));
        App.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, 0);
        Watch();
        StageMap stage = Built();
        Assert.Equal([4, 3], stage.stageEnemies_.Select(l => l.Count));
        Assert.Equal(MetalChara, stage.stageEnemies_[0][1].characterIndex_);
        // One of these is the odds draw, which can give nothing but 0 with odds of 1; the other
        // picks the bonus character from a single candidate.
        Assert.Equal(2, Draws.Count(d => d.N == 1));
        // The count stops at the first enemy, as the bonus has come and the remaining five are no
        // longer counted.
        Assert.Equal(1, App.GetInt(AppData.SAVEI_METARU_SURAIMU_COUNT));
    }

    [Fact]
    public void Without_a_bonus_character_the_counter_at_250_places_nothing()
    {
        // This character table lacks the row with flag 512, so there is nobody to place when the
        // first enemy brings the counter to 250.
        Game(("charas.txt", StageGridTests.Charas()));
        App.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, 249);
        StageMap stage = Built();
        Assert.Equal([3, 3], stage.stageEnemies_.Select(l => l.Count));
    }

    // ---- skills and the HP bonus ----

    [Theory]
    [InlineData(0, 9, new[] { 1, 2 })]
    [InlineData(1, 1, new[] { 1, 2 })]
    [InlineData(1, 3, new[] { 1, 2 })]
    [InlineData(3, 1, new[] { 3, 2 })]
    [InlineData(1, 5, new[] { 3, 2 })]
    [InlineData(9, 1, new[] { 3, 2 })]
    public void The_map_s_skill_level_upgrades_each_skill_to_the_largest_step_of_its_group(int skillLevel, int star, int[] skills)
    {
        // groups: 1 and 3 share group 5, 2 is group 6, 4 group 9; the table ends at 4
        Game(("map.txt", SampleData.Map(0, (MSkillLevel, skillLevel))),
            ("charas.txt", StageGridTests.Charas(Fighter(6, (CStar, star)))),
            ("attack_motion.txt", SampleData.Lines(Move(0), Move(1, (2, 5)), Move(2, (2, 6)), Move(3, (2, 5)), Move(4, (2, 9)))),
            ("map_enemy.txt", Enemy(0, 0, (EChara, 6))));
        StageMap stage = Built();
        // Skill 1 can become 3, the later row of its group, while skill 2 has no other row in
        // group 6 and stays. Star and skill level work together: level 1 upgrades nothing at star
        // 3 but does at star 5, and level 0 upgrades nothing even at star 9.
        Assert.Equal(skills, stage.stageEnemies_[0][0].skill_.Select(s => s.attackId_));
    }

    [Fact]
    public void A_skill_whose_steps_run_past_the_table_keeps_the_last_one_of_its_group_within_it()
    {
        Game(("map.txt", SampleData.Map(0, (MSkillLevel, 9))),
            ("charas.txt", StageGridTests.Charas(Fighter(6, (CSkills, "3,4")))),
            ("attack_motion.txt", SampleData.Lines(Move(0), Move(1), Move(2), Move(3, (2, 5)), Move(4, (2, 5)))),
            ("map_enemy.txt", Enemy(0, 0, (EChara, 6))));
        StageMap stage = Built();
        // Skill 3 moves up to 4, the last row of group 5 and of the table; skill 4 has nothing
        // above it and stays.
        Assert.Equal([4, 4], stage.stageEnemies_[0][0].skill_.Select(s => s.attackId_));
    }

    [Fact]
    public void An_enemy_row_with_an_hp_bonus_gets_the_bonus_item_and_full_hit_points_at_the_raised_maximum()
    {
        Game(("stage_item.txt", SampleData.Lines(Item(0, "14"), Item(1, "11"), Item(2, "6"), Item(3, "14", (2, StageItemData.TYPE_ENEMY)))),
            ("map_enemy.txt", SampleData.Lines(Enemy(0, 0, (EAddHp, 50)), Enemy(1, 0))));
        StageMap stage = Built();
        Human raised = stage.stageEnemies_[0][0], plain = stage.stageEnemies_[0][1];
        // Items 0 and 3 both carry effect 14, but item 3 alone is given the enemy type, so it is
        // the one handed out, with the row's bonus of 50 as its second value.
        Assert.Equal([[3, 50, -1, -1]], raised.items_);
        // Passing false leaves the item's bonus out, which gives the base for working out the
        // raised maximum by hand. The division drops fractions: a base of 101 would give 101 + 50
        // = 151.
        int max = raised.GetHpMax(raised.GetLevel(), false);
        Assert.Equal((max + (max * 50 / 100), max + (max * 50 / 100)), (raised.hp_, raised.oldHp_));
        Assert.Equal((max, 0), (plain.hp_, plain.oldHp_));
    }

    [Fact]
    public void Without_an_hp_bonus_item_the_enemies_fight_without_the_bonus_and_it_is_reported_once()
    {
        // Two rows on different stages ask for the bonus, yet the missing item may be logged once
        // for the whole map, not per enemy.
        Game(("map_enemy.txt", SampleData.Lines(Enemy(0, 0, (EAddHp, 50)), Enemy(1, 1, (EAddHp, 20)))));
        StageMap stage = Built();
        List<Human> all = [.. stage.stageEnemies_.SelectMany(l => l)];
        Assert.All(all, e => Assert.Equal((0, e.GetHpMax(e.GetLevel(), false)), (e.items_.Count, e.hp_)));
        Assert.Single(Errors, e => e.Contains("HP bonus", StringComparison.Ordinal));
    }

    // ---- the team battle and the resumed battle ----

    [Fact]
    public void A_team_battle_map_builds_one_unplaced_list_with_one_draw_per_enemy()
    {
        Game(("map_enemy.txt", Enemies(Placements)));
        // On an ordinary map this value would bring the bonus enemy after the first one; here it
        // must neither move nor add anybody.
        App.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, 249);
        Watch();
        var stage = new StageMap();
        App.stageMap_ = stage;
        stage.SetMap(App.mapData_[1]!, false);

        // The placements of stages 2 and 3 end up together in one list, and their enemies have
        // stage index 0.
        List<Human> enemies = Assert.Single(stage.stageEnemies_);
        Assert.Equal([6, 7, 8, 9], enemies.Select(e => e.stageEnemyIndex_));
        Assert.All(enemies, e => Assert.Equal((0, 0f, 0f, Human.DIR_DOWN, Human.STATE_HIDE), (e.stageIndex_, e.x_, e.y_, e.dir_, e.state_)));
        // The attack motion draws are the only ones, as no row or column is drawn for enemies that
        // are not placed.
        Assert.Equal(enemies, Draws.Select(d => d.Human));
        Assert.Equal(249, App.GetInt(AppData.SAVEI_METARU_SURAIMU_COUNT));
        Assert.Equal(enemies, App.battleHumans_);
    }

    [Fact]
    public void A_resumed_battle_builds_no_enemies_and_keeps_its_pools_and_cost()
    {
        Game();
        // Values unlike those of a fresh setup, so that a refill by SetMap or Setup would show.
        // Both calls get true, the flag for a resumed battle.
        var stage = new StageMap { residentHP_ = 17, residentMP_ = 3, cost_ = 9, costFrame_ = 4 };
        App.stageMap_ = stage;
        Watch();
        stage.SetMap(App.mapData_[0]!, true);
        stage.Setup(true);
        Assert.Empty(stage.stageEnemies_);
        Assert.Empty(App.battleHumans_);
        Assert.Empty(Draws);
        Assert.Equal((17, 3, 9, 4), (stage.residentHP_, stage.residentMP_, stage.cost_, stage.costFrame_));
        // The stage list is still rebuilt from the map when resuming; it is the enemies that are
        // left out.
        Assert.Equal(2, stage.stageList_.Count);
    }

    [Fact]
    public void Setup_moves_enemies_above_or_below_the_band_into_its_rows_and_fills_the_pools_and_the_cost()
    {
        Game();
        Human first = Resident(0), second = Resident(2);
        Array.Clear(App.editResidents_);
        App.editResidents_[0] = first;
        // Slot 1 stays empty, so the pools must be summed across a gap in the line-up.
        App.editResidents_[2] = second;
        var stage = new StageMap();
        App.stageMap_ = stage;
        stage.SetMap(App.mapData_[0]!, false);
        Human high = stage.stageEnemies_[0][0], low = stage.stageEnemies_[0][1], inBand = stage.stageEnemies_[0][2];
        (high.x_, high.y_) = (100f, 90f);
        (low.x_, low.y_) = (100f, 240f);
        (float x, float y) kept = (inBand.x_, inBand.y_);
        // An enemy of the second stage is put above the rows as well, since Setup has to correct
        // the later stages too and not just the one in view.
        Human later = stage.stageEnemies_[1][0];
        (later.x_, later.y_) = (400f, 20f);
        // A leftover value that Setup must set back to 0.
        stage.residentHpFrame_ = 9;

        stage.Setup(false);
        // The expected place keeps the column found at the enemy's old position and changes the
        // row alone, to 0 from above and to 3 from below.
        int[] top = stage.GetCellCenter(stage.GetCellLocation(100, 90)[0], 0);
        int[] bottom = stage.GetCellCenter(stage.GetCellLocation(100, 240)[0], 3);
        Assert.Equal((top[0], top[1]), ((int)high.x_, (int)high.y_));
        Assert.Equal((bottom[0], bottom[1]), ((int)low.x_, (int)low.y_));
        Assert.Equal(kept, (inBand.x_, inBand.y_));
        Assert.Equal(0, stage.GetCellLocation(later.x_, later.y_)[1]);
        Assert.Equal((0, 0, 23, 3, false), (stage.lotLeft_, stage.lotTop_, stage.lotRight_, stage.lotBottom_, stage.setup_));
        int hp = first.GetHpMax() + second.GetHpMax(), mp = first.GetMpMax() + second.GetMpMax();
        Assert.Equal((hp, hp, 0, mp), (stage.residentHP_, stage.residentOldHp_, stage.residentHpFrame_, stage.residentMP_));
        Assert.Equal((App.GetCostMax(), 0), (stage.cost_, stage.costFrame_));
    }

    [Fact]
    public void A_team_battle_s_pool_is_the_battle_residents_own_maximum()
    {
        Game();
        Human a = Resident(0), b = Resident(2);
        // The residents must be in battleHumans_ before Built runs, because the pool is summed
        // there. The enemies join the same list, but their hit points must not count.
        App.battleHumans_.AddRange([a, b]);
        Array.Clear(App.editResidents_);
        (App.editResidents_[0], App.editResidents_[1]) = (a, b);
        StageMap stage = Built(1);
        Assert.Equal(a.GetHpMax() + b.GetHpMax(), stage.residentHP_);
    }

    // ---- bad input ----

    [Fact]
    public void A_placement_naming_a_missing_character_fails_with_the_map_stage_and_placement_and_leaves_no_enemies_behind()
    {
        Game(("map_enemy.txt", SampleData.Lines(Enemy(0, 0), Enemy(1, 0), Enemy(2, 1, (EChara, 77)))));
        int humans = App.humans_.Count;
        // Building counts up per enemy, so the two valid rows ahead of the bad one would leave 32
        // if the counter were saved before the whole map had succeeded.
        App.SetInt(AppData.SAVEI_METARU_SURAIMU_COUNT, 30);
        var stage = new StageMap();
        App.stageMap_ = stage;

        var e = Assert.Throws<InvalidOperationException>(() => stage.SetMap(App.mapData_[0]!, false));
        Assert.Contains("map 0, stage 1: placement 2 names character 77", e.Message, StringComparison.Ordinal);
        // The bad row is on the second stage, behind two valid ones, so these checks show that a
        // failure leaves nothing half-built in the shared lists.
        Assert.Empty(App.battleHumans_);
        Assert.Equal(humans, App.humans_.Count);
        Assert.Empty(stage.stageEnemies_);
        Assert.Equal(30, App.GetInt(AppData.SAVEI_METARU_SURAIMU_COUNT));
    }

    [Fact]
    public void A_map_naming_a_missing_stage_or_group_fails_with_the_map()
    {
        Game(("map.txt", SampleData.Lines(SampleData.Map(0, (14, "0,9")), SampleData.Map(1, (2, 4)))));
        // One stage object takes both failing calls: the first failure must not change how the
        // second map is checked.
        var stage = new StageMap();
        App.stageMap_ = stage;
        Assert.Contains("map 0 names stage 9", Assert.Throws<InvalidOperationException>(() => stage.SetMap(App.mapData_[0]!, false)).Message, StringComparison.Ordinal);
        Assert.Contains("map 1 names map group 4", Assert.Throws<InvalidOperationException>(() => stage.SetMap(App.mapData_[1]!, false)).Message, StringComparison.Ordinal);
        Assert.Empty(App.battleHumans_);
    }
}
