/*
 * Tests which grid cells an attack covers, whether it hits a target, and which cell a fighter
 * picks to attack from. Each test loads small data tables, puts fighters on a stage by cell, and
 * compares the cells in the exact order in which the code returns them. Cells are offsets from the
 * attacker on a grid where a cell has six neighbours: [1,0], [-1,0], [0,1], [-1,1], [0,-1] and
 * [1,-1]. Attacker builds the scene for the reach and hit tests; Duel adds a target and other
 * fighters for the tests that choose an attack point. The tables have to be loaded before a
 * fighter is made, and the stage must exist before one is placed.
 */
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The cells an attack reaches and the hit test on the walk grid.</summary>
[Collection(GameGlobals.Name)]
public sealed class AttackCellTests : FighterTest
{
    /// <summary>
    /// Column of the character table that holds the body size; Attacker overrides it for character
    /// 0 only.
    /// </summary>
    private const int CBodySize = 36;

    /// <summary>
    /// A game whose character 0 has a body size and whose attack motion 0 has a type, a side rule, extra cells, a
    /// flight and a shot length; a resident of it on a stage, at the centre of cell (10, 2).
    /// </summary>
    private (Human H, StageMap Map) Attacker(int bodySize, int type = 0, int hitDirType = 0, int add = -1, int moveStyle = 0, int cells = 1)
    {
        // In the attack row, column 3 is the type, 12 the side rule, 14 the extra cells, 16 the
        // flight and 18 the shot length. The tables are loaded first because the resident and the
        // stage are built from them.
        Begin(("charas.txt", SampleData.Lines(Fighter(0, (CBodySize, bodySize)), Fighter(1))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (3, type), (12, hitDirType), (14, add), (16, moveStyle), (18, cells)))),
            ("stage_item.txt", SampleData.Lines(Item(0, "22"))));
        Human h = Resident();
        StageMap map = Battle(h);
        Place(h, map, 10, 2);
        (h.state_, h.attackId_, h.hp_) = (Human.STATE_NORMAL, 0, 100);
        return (h, map);
    }

    /// <summary>
    /// Moves a fighter to the centre of a cell. Only the position changes; facing, target and stage
    /// index are left to the caller.
    /// </summary>
    private static void Place(Human h, StageMap map, int xi, int yi)
    {
        int[] c = map.GetCellCenter(xi, yi);
        (h.x_, h.y_) = (c[0], c[1]);
    }

    /// <summary>
    /// Prints the first two numbers of each entry in list order, so a changed order fails a test as
    /// well as a changed cell. Entries of an attack point list have four numbers, and their offsets
    /// are left out here.
    /// </summary>
    private static string Cells(int[][] cells) => string.Join(" ", cells.Select(c => "[" + c[0] + "," + c[1] + "]"));

    /// <summary>
    /// Direction 1 faces right and 2 faces left. An extra-cell value of -1 adds nothing, like 0.
    /// With 2 extra cells, the front cell [1,0] goes on to [2,0] and [3,0], and the other front
    /// cells are lengthened along their own rows in the same way. The front cells come first in the
    /// list, the extensions after them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 2, "[1,0] [0,1] [1,-1] [2,0] [3,0] [1,1] [2,1] [2,-1] [3,-1]")]
    [InlineData(1, 1, 0, 0, "[1,0] [0,1] [1,-1]")]
    [InlineData(0, 2, 0, -1, "[-1,0] [-1,1] [0,-1]")]
    [InlineData(1, 2, 0, 1, "[-1,0] [-1,1] [0,-1] [-2,0] [-2,1] [-1,-1]")]
    [InlineData(1, 1, 1, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1]")]
    [InlineData(0, 1, 1, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [2,0] [-2,1] [1,1] [-1,-1] [2,-1]")]
    [InlineData(2, 1, 0, 0, "[1,0] [0,1] [2,-1] [1,-1]")]
    [InlineData(2, 2, 0, 0, "[-1,0] [-1,1] [-1,-1] [0,-1]")]
    [InlineData(3, 1, 0, 0, "[2,0] [1,1] [3,-1] [3,-2] [0,1] [2,-2] [1,0] [2,-1] [1,-1] [1,-2]")]
    [InlineData(3, 2, 0, 0, "[-2,0] [-2,1] [-2,-1] [-1,-2] [-1,1] [0,-2] [-1,0] [-1,-1] [0,-1] [1,-2]")]
    [InlineData(2, 1, 1, 0, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1]")]
    public void A_standing_attack_reaches_its_front_cells_extended_by_its_extra_cells(int bodySize, int dir, int hitDirType, int add, string expected)
    {
        (Human h, _) = Attacker(bodySize, hitDirType: hitDirType, add: add);
        Assert.Equal(expected, Cells(h.GetHitAttackCells(dir, 0)));
    }

    /// <summary>The standing attack's cells for every body size, facing, side rule, 0 or 2 extra cells and a range-up of 0 or 1.</summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0, "[1,0] [0,1] [1,-1]")]
    [InlineData(0, 1, 0, 0, 1, "[1,0] [0,1] [1,-1] [2,0] [1,1] [2,-1]")]
    [InlineData(0, 1, 0, 2, 0, "[1,0] [0,1] [1,-1] [2,0] [3,0] [1,1] [2,1] [2,-1] [3,-1]")]
    [InlineData(0, 1, 0, 2, 1, "[1,0] [0,1] [1,-1] [2,0] [3,0] [4,0] [1,1] [2,1] [3,1] [2,-1] [3,-1] [4,-1]")]
    [InlineData(0, 1, 1, 0, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1]")]
    [InlineData(0, 1, 1, 0, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [2,0] [-2,1] [1,1] [-1,-1] [2,-1]")]
    [InlineData(0, 1, 1, 2, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [2,0] [3,0] [-2,1] [-3,1] [1,1] [2,1] [-1,-1] [-2,-1] [2,-1] [3,-1]")]
    [InlineData(0, 1, 1, 2, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [-4,0] [2,0] [3,0] [4,0] [-2,1] [-3,1] [1,1] [-4,1] [2,1] [3,1] [-1,-1] [-2,-1] [2,-1] [-3,-1] [3,-1] [4,-1]")]
    [InlineData(0, 2, 0, 0, 0, "[-1,0] [-1,1] [0,-1]")]
    [InlineData(0, 2, 0, 0, 1, "[-1,0] [-1,1] [0,-1] [-2,0] [-2,1] [-1,-1]")]
    [InlineData(0, 2, 0, 2, 0, "[-1,0] [-1,1] [0,-1] [-2,0] [-3,0] [-2,1] [-3,1] [-1,-1] [-2,-1]")]
    [InlineData(0, 2, 0, 2, 1, "[-1,0] [-1,1] [0,-1] [-2,0] [-3,0] [-4,0] [-2,1] [-3,1] [-4,1] [-1,-1] [-2,-1] [-3,-1]")]
    [InlineData(0, 2, 1, 0, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1]")]
    [InlineData(0, 2, 1, 0, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [2,0] [-2,1] [1,1] [-1,-1] [2,-1]")]
    [InlineData(0, 2, 1, 2, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [2,0] [3,0] [-2,1] [-3,1] [1,1] [2,1] [-1,-1] [-2,-1] [2,-1] [3,-1]")]
    [InlineData(0, 2, 1, 2, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [-4,0] [2,0] [3,0] [4,0] [-2,1] [-3,1] [1,1] [-4,1] [2,1] [3,1] [-1,-1] [-2,-1] [2,-1] [-3,-1] [3,-1] [4,-1]")]
    [InlineData(1, 1, 0, 0, 0, "[1,0] [0,1] [1,-1]")]
    [InlineData(1, 1, 0, 0, 1, "[1,0] [0,1] [1,-1] [2,0] [1,1] [2,-1]")]
    [InlineData(1, 1, 0, 2, 0, "[1,0] [0,1] [1,-1] [2,0] [3,0] [1,1] [2,1] [2,-1] [3,-1]")]
    [InlineData(1, 1, 0, 2, 1, "[1,0] [0,1] [1,-1] [2,0] [3,0] [4,0] [1,1] [2,1] [3,1] [2,-1] [3,-1] [4,-1]")]
    [InlineData(1, 1, 1, 0, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1]")]
    [InlineData(1, 1, 1, 0, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [2,0] [-2,1] [1,1] [-1,-1] [2,-1]")]
    [InlineData(1, 1, 1, 2, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [2,0] [3,0] [-2,1] [-3,1] [1,1] [2,1] [-1,-1] [-2,-1] [2,-1] [3,-1]")]
    [InlineData(1, 1, 1, 2, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [-4,0] [2,0] [3,0] [4,0] [-2,1] [-3,1] [1,1] [-4,1] [2,1] [3,1] [-1,-1] [-2,-1] [2,-1] [-3,-1] [3,-1] [4,-1]")]
    [InlineData(1, 2, 0, 0, 0, "[-1,0] [-1,1] [0,-1]")]
    [InlineData(1, 2, 0, 0, 1, "[-1,0] [-1,1] [0,-1] [-2,0] [-2,1] [-1,-1]")]
    [InlineData(1, 2, 0, 2, 0, "[-1,0] [-1,1] [0,-1] [-2,0] [-3,0] [-2,1] [-3,1] [-1,-1] [-2,-1]")]
    [InlineData(1, 2, 0, 2, 1, "[-1,0] [-1,1] [0,-1] [-2,0] [-3,0] [-4,0] [-2,1] [-3,1] [-4,1] [-1,-1] [-2,-1] [-3,-1]")]
    [InlineData(1, 2, 1, 0, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1]")]
    [InlineData(1, 2, 1, 0, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [2,0] [-2,1] [1,1] [-1,-1] [2,-1]")]
    [InlineData(1, 2, 1, 2, 0, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [2,0] [3,0] [-2,1] [-3,1] [1,1] [2,1] [-1,-1] [-2,-1] [2,-1] [3,-1]")]
    [InlineData(1, 2, 1, 2, 1, "[-1,0] [1,0] [-1,1] [0,1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [-4,0] [2,0] [3,0] [4,0] [-2,1] [-3,1] [1,1] [-4,1] [2,1] [3,1] [-1,-1] [-2,-1] [2,-1] [-3,-1] [3,-1] [4,-1]")]
    [InlineData(2, 1, 0, 0, 0, "[1,0] [0,1] [2,-1] [1,-1]")]
    [InlineData(2, 1, 0, 0, 1, "[1,0] [0,1] [2,-1] [1,-1] [2,0] [1,1] [3,-1]")]
    [InlineData(2, 1, 0, 2, 0, "[1,0] [0,1] [2,-1] [1,-1] [2,0] [3,0] [1,1] [2,1] [3,-1] [4,-1]")]
    [InlineData(2, 1, 0, 2, 1, "[1,0] [0,1] [2,-1] [1,-1] [2,0] [3,0] [4,0] [1,1] [2,1] [3,1] [3,-1] [4,-1] [5,-1]")]
    [InlineData(2, 1, 1, 0, 0, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1]")]
    [InlineData(2, 1, 1, 0, 1, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1] [-2,0] [0,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1]")]
    [InlineData(2, 1, 1, 2, 0, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [2,0] [3,0] [-2,1] [-3,1] [1,1] [2,1] [-2,-1] [-3,-1] [3,-1] [4,-1]")]
    [InlineData(2, 1, 1, 2, 1, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [-4,0] [2,0] [3,0] [4,0] [-2,1] [-3,1] [1,1] [-4,1] [2,1] [3,1] [-2,-1] [-3,-1] [-4,-1] [3,-1] [4,-1] [5,-1]")]
    [InlineData(2, 2, 0, 0, 0, "[-1,0] [-1,1] [-1,-1] [0,-1]")]
    [InlineData(2, 2, 0, 0, 1, "[-1,0] [-1,1] [-1,-1] [0,-1] [-2,0] [-2,1] [-2,-1]")]
    [InlineData(2, 2, 0, 2, 0, "[-1,0] [-1,1] [-1,-1] [0,-1] [-2,0] [-3,0] [-2,1] [-3,1] [-2,-1] [-3,-1]")]
    [InlineData(2, 2, 0, 2, 1, "[-1,0] [-1,1] [-1,-1] [0,-1] [-2,0] [-3,0] [-4,0] [-2,1] [-3,1] [-4,1] [-2,-1] [-3,-1] [-4,-1]")]
    [InlineData(2, 2, 1, 0, 0, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1]")]
    [InlineData(2, 2, 1, 0, 1, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1] [-2,0] [0,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1]")]
    [InlineData(2, 2, 1, 2, 0, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [2,0] [3,0] [-2,1] [-3,1] [1,1] [2,1] [-2,-1] [-3,-1] [3,-1] [4,-1]")]
    [InlineData(2, 2, 1, 2, 1, "[-1,0] [1,0] [-1,1] [0,1] [-1,-1] [2,-1] [0,-1] [1,-1] [-2,0] [0,0] [-3,0] [-4,0] [2,0] [3,0] [4,0] [-2,1] [-3,1] [1,1] [-4,1] [2,1] [3,1] [-2,-1] [-3,-1] [-4,-1] [3,-1] [4,-1] [5,-1]")]
    [InlineData(3, 1, 0, 0, 0, "[2,0] [1,1] [3,-1] [3,-2] [0,1] [2,-2] [1,0] [2,-1] [1,-1] [1,-2]")]
    [InlineData(3, 1, 0, 0, 1, "[2,0] [1,1] [3,-1] [3,-2] [0,1] [2,-2] [1,0] [2,-1] [1,-1] [1,-2] [3,0] [2,1] [4,-1] [4,-2]")]
    [InlineData(3, 1, 0, 2, 0, "[2,0] [1,1] [3,-1] [3,-2] [0,1] [2,-2] [1,0] [2,-1] [1,-1] [1,-2] [3,0] [4,0] [2,1] [3,1] [4,-1] [5,-1] [4,-2] [5,-2]")]
    [InlineData(3, 1, 0, 2, 1, "[2,0] [1,1] [3,-1] [3,-2] [0,1] [2,-2] [1,0] [2,-1] [1,-1] [1,-2] [3,0] [4,0] [5,0] [2,1] [3,1] [4,1] [4,-1] [5,-1] [6,-1] [4,-2] [5,-2] [6,-2]")]
    [InlineData(3, 1, 1, 0, 0, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2]")]
    [InlineData(3, 1, 1, 0, 1, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2] [-3,0] [3,0] [-3,1] [2,1] [-3,-1] [4,-1] [-2,-2] [4,-2] [0,0]")]
    [InlineData(3, 1, 1, 2, 0, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2] [-3,0] [-4,0] [0,0] [3,0] [4,0] [-3,1] [-4,1] [2,1] [3,1] [-3,-1] [-4,-1] [4,-1] [5,-1] [-2,-2] [-3,-2] [4,-2] [5,-2]")]
    [InlineData(3, 1, 1, 2, 1, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2] [-3,0] [-4,0] [0,0] [-5,0] [3,0] [4,0] [5,0] [-3,1] [-4,1] [-5,1] [2,1] [3,1] [4,1] [-3,-1] [-4,-1] [-5,-1] [4,-1] [5,-1] [6,-1] [-2,-2] [-3,-2] [-4,-2] [4,-2] [5,-2] [6,-2]")]
    [InlineData(3, 2, 0, 0, 0, "[-2,0] [-2,1] [-2,-1] [-1,-2] [-1,1] [0,-2] [-1,0] [-1,-1] [0,-1] [1,-2]")]
    [InlineData(3, 2, 0, 0, 1, "[-2,0] [-2,1] [-2,-1] [-1,-2] [-1,1] [0,-2] [-1,0] [-1,-1] [0,-1] [1,-2] [-3,0] [-3,1] [-3,-1] [-2,-2]")]
    [InlineData(3, 2, 0, 2, 0, "[-2,0] [-2,1] [-2,-1] [-1,-2] [-1,1] [0,-2] [-1,0] [-1,-1] [0,-1] [1,-2] [-3,0] [-4,0] [-3,1] [-4,1] [-3,-1] [-4,-1] [-2,-2] [-3,-2]")]
    [InlineData(3, 2, 0, 2, 1, "[-2,0] [-2,1] [-2,-1] [-1,-2] [-1,1] [0,-2] [-1,0] [-1,-1] [0,-1] [1,-2] [-3,0] [-4,0] [-5,0] [-3,1] [-4,1] [-5,1] [-3,-1] [-4,-1] [-5,-1] [-2,-2] [-3,-2] [-4,-2]")]
    [InlineData(3, 2, 1, 0, 0, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2]")]
    [InlineData(3, 2, 1, 0, 1, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2] [-3,0] [3,0] [-3,1] [2,1] [-3,-1] [4,-1] [-2,-2] [4,-2] [0,0]")]
    [InlineData(3, 2, 1, 2, 0, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2] [-3,0] [-4,0] [0,0] [3,0] [4,0] [-3,1] [-4,1] [2,1] [3,1] [-3,-1] [-4,-1] [4,-1] [5,-1] [-2,-2] [-3,-2] [4,-2] [5,-2]")]
    [InlineData(3, 2, 1, 2, 1, "[-2,0] [2,0] [-2,1] [1,1] [-2,-1] [3,-1] [-1,-2] [3,-2] [0,1] [-1,1] [2,-2] [0,-2] [1,0] [-1,0] [2,-1] [-1,-1] [1,-1] [0,-1] [1,-2] [-3,0] [-4,0] [0,0] [-5,0] [3,0] [4,0] [5,0] [-3,1] [-4,1] [-5,1] [2,1] [3,1] [4,1] [-3,-1] [-4,-1] [-5,-1] [4,-1] [5,-1] [6,-1] [-2,-2] [-3,-2] [-4,-2] [4,-2] [5,-2] [6,-2]")]
    public void The_standing_attack_cells_of_every_body_facing_side_rule_and_reach(int bodySize, int dir, int hitDirType, int add, int rangeUp, string expected)
    {
        (Human h, _) = Attacker(bodySize, hitDirType: hitDirType, add: add);
        // The item's value is added to the extra cells of the attack, so 2 extra cells and a
        // range-up of 1 lengthen a row by 3: [1,0] is followed by [2,0], [3,0] and [4,0]. For 0 no
        // item is given at all.
        if (rangeUp > 0)
        {
            h.items_.Add([0, rangeUp, -1, -1]);
        }
        // Under side rule 1 both sides are struck and the facing makes no difference. Each cell is
        // then widened both ways along its row, and a cell already listed is not added again:
        // [-1,0] gives [-2,0] and the own cell [0,0], after which [1,0] adds only [2,0].
        Assert.Equal(expected, Cells(h.GetHitAttackCells(dir, 0)));
    }

    [Fact]
    public void The_range_up_item_adds_its_value_to_the_extra_cells()
    {
        (Human h, _) = Attacker(1);
        // The attack's own value is -1 here. It counts as 0 before the item is added; a plain sum
        // of -1 and 1 would give no extension, but one cell per row is expected.
        h.items_.Add([0, 1, -1, -1]);
        Assert.Equal("[1,0] [0,1] [1,-1] [2,0] [1,1] [2,-1]", Cells(h.GetHitAttackCells(1, 0)));
    }

    /// <summary>
    /// Both residents share character 0, the attack and the cell (10, 2), and differ only in the
    /// range-up item. The target two cells to the right is therefore in reach of the first alone.
    /// </summary>
    [Fact]
    public void Fighters_tested_in_turn_each_reach_with_their_own_range_up_and_facing()
    {
        (Human h, StageMap map) = Attacker(1);
        Human other = Resident(0), target = Enemy(1);
        App.battleHumans_.AddRange([other, target]);
        Place(other, map, 10, 2);
        Place(target, map, 12, 2);
        (target.hp_, target.stageIndex_, other.attackId_) = (10, map.stageIndex_, 0);
        h.items_.Add([0, 1, -1, -1]);
        // The calls alternate between fighters and facings and are then repeated, so a cell list
        // kept from one call and wrongly used for the next would show in one of the rounds.
        foreach (int round in new[] { 0, 1 })
        {
            Assert.True(h.CheckHitAttackCells(target, 0, false, Human.DIR_RIGHT, false), "round " + round);
            Assert.False(other.CheckHitAttackCells(target, 0, false, Human.DIR_RIGHT, false), "round " + round);
            Assert.False(h.CheckHitAttackCells(target, 0, false, Human.FACE_LEFT, false), "round " + round);
        }
    }

    /// <summary>
    /// Each of the six directions gives one entry per cell of reach: the neighbour, then the cell
    /// two away, and from there on that second cell again. A reach of 3 yields [-1,0], [-2,0],
    /// [-2,0]. Duplicates stay in the list, and both sides are covered although one direction is
    /// passed.
    /// </summary>
    [Fact]
    public void A_jump_attack_repeats_the_outer_cell_up_to_its_reach()
    {
        Begin(("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 60), (3, "100,0")))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (3, 3)))));
        Human h = Resident();
        h.state_ = Human.STATE_NORMAL;
        // 6 a frame for 15 frames is 90 units: a reach of 3 cells
        Assert.Equal("[-1,0] [-2,0] [-2,0] [1,0] [2,0] [2,0] [-1,1] [-2,2] [-2,2] [0,1] [0,2] [0,2] [0,-1] [0,-2] [0,-2] [1,-1] [2,-2] [2,-2]",
            Cells(h.GetHitJumpAttackCells(1, 0)));
    }

    /// <summary>
    /// With a reach of 2, each front cell is followed by its two neighbours in the row, so [1,0]
    /// brings [2,0] and [0,0]. Facing left, the same speed of 20 gives only the three front cells,
    /// as a reach of 1 does.
    /// </summary>
    [Theory]
    [InlineData(10, Human.DIR_RIGHT, "[1,0] [0,1] [1,-1]")]
    [InlineData(20, Human.DIR_RIGHT, "[1,0] [2,0] [0,0] [0,1] [1,1] [-1,1] [1,-1] [2,-1] [0,-1]")]
    [InlineData(20, Human.FACE_LEFT, "[-1,0] [-1,1] [0,-1]")]
    public void A_moving_attack_adds_the_row_neighbours_only_from_a_reach_of_2_and_facing_left_reaches_1(int walkSpeed, int dir, string expected)
    {
        // The speed column is in tenths: 10 moves the fighter 1 unit a frame and 20 moves it 2, so
        // 30 moving frames cover 30 or 60 units.
        Begin(("charas.txt", SampleData.Lines(Fighter(0), Fighter(1))), ("attack_motion.txt", SampleData.Lines(Move(0, (3, 1)))),
            ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, walkSpeed), (3, "100,0")))));
        // 31 frames: 30 moving frames at 1 or 2 units are a reach of 1 or 2 cells
        BodySheets.Install(App, (0, BodySheets.Plain(31)), (1, BodySheets.Plain(31)));
        Human h = Resident();
        StageMap map = Battle(h);
        Place(h, map, 10, 2);
        (h.state_, h.attackId_, h.dir_) = (Human.STATE_NORMAL, 0, dir);
        Assert.Equal(expected, Cells(h.GetHitMovingAttackCells(dir, 0)));
    }

    [Fact]
    public void The_jump_points_repeat_each_usable_outer_cell_up_to_the_reach()
    {
        Begin(("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 60), (3, "100,0")))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (3, 3)))));
        Human h = Resident(), t = Enemy();
        StageMap map = Battle(h, t);
        Place(h, map, 14, 2);
        Place(t, map, 11, 2);
        h.state_ = Human.STATE_NORMAL;
        // An entry holds the cell and then its offset from the target at (11, 2). The offsets run
        // in the order of the jump cells, repeats included, but those leading to row 4 are
        // missing: [-2,2] would be (9, 4) and [0,2] would be (11, 4), so only [-1,1] and [0,1]
        // remain on that side.
        Assert.Equal([
            [10, 2, -1, 0], [9, 2, -2, 0], [9, 2, -2, 0], [12, 2, 1, 0], [13, 2, 2, 0], [13, 2, 2, 0], [10, 3, -1, 1], [11, 3, 0, 1],
            [11, 1, 0, -1], [11, 0, 0, -2], [11, 0, 0, -2], [12, 1, 1, -1], [13, 0, 2, -2], [13, 0, 2, -2],
        ], h.GetJumpAttackPoints(t));
    }

    [Fact]
    public void An_arcing_shot_covers_the_own_cell_and_is_clipped_to_the_rows()
    {
        (Human h, _) = Attacker(1, type: 2, moveStyle: 1, cells: 2);
        // No target is needed for this shape. Row 0 has five cells, and the rows get shorter by
        // one with each step away, down to two cells in rows 3 and -3.
        int[][] cells = h.GetHitBalletYamanariAttackCells(1, 0, null);
        Assert.Contains(cells, c => c[0] == 0 && c[1] == 0);
        Assert.All(cells, c => Assert.InRange(c[1], -3, 3));
        Assert.Equal("[-2,0] [-1,0] [0,0] [1,0] [2,0] [-2,1] [-1,1] [0,1] [1,1] [-2,2] [-1,2] [0,2] [-2,3] [-1,3]"
            + " [-1,-1] [0,-1] [1,-1] [2,-1] [0,-2] [1,-2] [2,-2] [1,-3] [2,-3]", Cells(cells));
    }

    /// <summary>
    /// The fighter stands at 90 from the view's left edge, so a target at 130 is to its right and
    /// one at 50 to its left. The direction passed is 1 in both cases, yet the second shot goes
    /// left: the target's side decides.
    /// </summary>
    [Theory]
    [InlineData(130f, 3, "[1,0] [2,0] [3,0]")]
    [InlineData(50f, 2, "[-1,0] [-2,0]")]
    public void A_straight_shot_crosses_its_length_towards_the_target(float targetX, int length, string expected)
    {
        (Human h, _) = Attacker(1, type: 2, cells: length);
        Human t = Enemy();
        // Both positions are shifted by the same view offset, which leaves the distance of 40
        // between them unchanged.
        t.x_ = targetX + (App.stageMap_!.viewX_);
        h.x_ = 90f + App.stageMap_.viewX_;
        Assert.Equal(expected, Cells(h.GetHitBalletAttackCells(1, 0, t)));
        // Without a target the direction argument decides: 1 sends the shot right over three
        // cells, 2 sends it left over two.
        Assert.Equal(length == 3 ? "[1,0] [2,0] [3,0]" : "[-1,0] [-2,0]", Cells(h.GetHitBalletAttackCells(length == 3 ? 1 : 2, 0, null)));
    }

    /// <summary>
    /// Two columns are struck, the own one and the next on the facing side, each from row 0 up to
    /// row -2.
    /// </summary>
    [Fact]
    public void A_shot_without_flight_strikes_columns_on_the_facing_side_as_tall_as_the_body_surroundings()
    {
        (Human h, _) = Attacker(1, type: 2, moveStyle: 3, cells: 1);
        // The fighter's dir_ is set against the direction argument on purpose. The call with 1
        // still strikes to the left and the call with 2 to the right, so dir_ is what counts here.
        h.dir_ = Human.FACE_LEFT;
        Assert.Equal("[0,0] [0,-1] [0,-2] [-1,0] [-1,-1] [-1,-2]", Cells(h.GetHitBalletNoneAttackCells(1, 0, null)));
        h.dir_ = Human.DIR_RIGHT;
        Assert.Equal("[0,0] [0,-1] [0,-2] [1,0] [1,-1] [1,-2]", Cells(h.GetHitBalletNoneAttackCells(2, 0, null)));
    }

    /// <summary>
    /// The attacker stands at (10, 2) facing right, so its front cells are (11, 2), (10, 3) and
    /// (11, 1). Its own cell also counts as a hit, although the list of front cells does not name
    /// it. A thrown body hits there only, which is why (11, 2) changes from hit to miss.
    /// </summary>
    [Theory]
    [InlineData(10, 2, false, true)]
    [InlineData(10, 2, true, true)]
    [InlineData(11, 2, true, false)]
    [InlineData(11, 2, false, true)]
    [InlineData(10, 3, false, true)]
    [InlineData(9, 2, false, false)]
    [InlineData(12, 2, false, false)]
    public void The_hit_test_reaches_the_front_cells_a_thrown_body_only_its_own_cell(int xi, int yi, bool thrown, bool hit)
    {
        (Human h, StageMap map) = Attacker(1);
        Human t = Enemy();
        Place(t, map, xi, yi);
        Assert.Equal(hit, h.CheckHitAttackCells(t, 0, thrown, Human.DIR_RIGHT, false));
        // A null target is a miss, not an error.
        Assert.False(h.CheckHitAttackCells(null, 0, false, Human.DIR_RIGHT, false));
    }

    [Fact]
    public void A_large_target_is_hit_on_any_of_its_body_cells()
    {
        (Human h, StageMap map) = Attacker(1);
        Human t = Enemy();
        t.GetCharacter()!.bodySize_ = 3;
        // The target's own cell (11, 3) is none of the attacker's front cells, so a hit can come
        // only through the other cells of its body.
        Place(t, map, 11, 3);
        // the body of size 3 covers (11 + 0..1, 3 - 1) among others; the attacker reaches (11, 1) with [1, -1]
        Assert.True(h.CheckHitAttackCells(t, 0, false, Human.DIR_RIGHT, false));
        // Facing left, the front cells are (9, 2), (9, 3) and (10, 1), none of which the body
        // touches.
        Assert.False(h.CheckHitAttackCells(t, 0, false, Human.FACE_LEFT, false));
    }

    // ---- attack points ----

    /// <summary>An attacker at (ax, 2), a target at (11, 2), and the other fighters (enemies or residents) before it in the list, each placed and alive.</summary>
    private (Human H, Human T, Human[] Others) Duel(int ax, params (bool Enemy, int X, int Y)[] others)
    {
        (Human h, StageMap map) = Attacker(1);
        map.residentHP_ = 100;
        Place(h, map, ax, 2);
        var made = new List<Human>();
        foreach ((bool enemy, int x, int y) in others)
        {
            // The others are made after the attacker and join the battle list before the target.
            // The test of two allies in one cell relies on their ids being higher than the
            // attacker's.
            Human f = enemy ? Enemy() : Resident();
            Place(f, map, x, y);
            (f.state_, f.hp_, f.stageIndex_) = (Human.STATE_NORMAL, 100, enemy ? map.stageIndex_ : -1);
            App.battleHumans_.Add(f);
            made.Add(f);
        }
        Human t = Enemy();
        Place(t, map, 11, 2);
        (t.state_, t.hp_, t.stageIndex_) = (Human.STATE_NORMAL, 100, map.stageIndex_);
        App.battleHumans_.Add(t);
        // The attacker's target is set here because an offset is reserved only among fighters with
        // the same target.
        h.target_ = t;
        return (h, t, [.. made]);
    }

    [Fact]
    public void The_points_of_a_standing_attack_are_the_usable_cells_around_the_target()
    {
        (Human h, Human t, _) = Duel(14);
        Assert.Equal("[10,2] [12,2] [10,3] [11,3] [11,1] [12,1]", Cells([.. h.GetAttackPoints(t)]));
        // The last two numbers of each point are its offset from the target: (10, 2) minus (11, 2)
        // is (-1, 0). Both sides of the target are offered, even though the attack itself strikes
        // only forward.
        Assert.Equal([-1, 0, 1, 0, -1, 1, 0, 1, 0, -1, 1, -1], h.GetAttackPoints(t).SelectMany(p => p[2..]));
        Assert.Empty(h.GetAttackPoints(null));
        Assert.Empty(h.GetJumpAttackPoints(null));
        Assert.Empty(h.GetBalletAttackPoints(null, 0));
    }

    [Fact]
    public void The_range_up_widens_the_points_along_the_rows_once_per_cell()
    {
        (Human h, Human t, _) = Duel(14);
        h.items_.Add([0, 1, -1, -1]);
        // The six usual points come first, then the widened ones, row by row. The target's own
        // cell (11, 2) is among them with offset (0, 0), and a cell reached from two sides is
        // listed once.
        Assert.Equal([
            [10, 2, -1, 0], [12, 2, 1, 0], [10, 3, -1, 1], [11, 3, 0, 1], [11, 1, 0, -1], [12, 1, 1, -1],
            [9, 2, -2, 0], [11, 2, 0, 0], [13, 2, 2, 0], [9, 3, -2, 1], [12, 3, 1, 1], [10, 1, -1, -1], [13, 1, 2, -1],
        ], h.GetAttackPoints(t));
    }

    [Fact]
    public void The_first_free_point_is_chosen_and_its_offset_kept()
    {
        (Human h, Human t, _) = Duel(14);
        // Human.NONE in the last two arguments excludes nothing. An offset of -1 and 0 there, as
        // in the second call, rules out that one point, so the choice moves on from (10, 2) to
        // (12, 2).
        Assert.Equal([10, 2, 0], h.DecideAttackPoint(t, 0, false, Human.NONE, Human.NONE));
        Assert.Equal((-1, 0), (h.attackXi_, h.attackYi_));
        Assert.Equal([12, 2, 0], h.DecideAttackPoint(t, 0, false, -1, 0));
        Assert.Equal((1, 0), (h.attackXi_, h.attackYi_));
    }

    [Fact]
    public void A_covered_cell_is_passed_over()
    {
        (Human h, Human t, _) = Duel(14, (true, 10, 2));
        Assert.Equal([12, 2, 0], h.DecideAttackPoint(t, 0, false, Human.NONE, Human.NONE));
    }

    /// <summary>
    /// The ally stands far away at (1, 0), so its body covers no point. Only its chosen offset (-1,
    /// 0) blocks (10, 2), and only while it has the same target: once that is cleared, the point is
    /// free again.
    /// </summary>
    [Fact]
    public void An_offset_an_ally_chose_for_the_same_target_is_passed_over()
    {
        (Human h, Human t, Human[] others) = Duel(14, (false, 1, 0));
        Human ally = others[0];
        (ally.target_, ally.attackXi_, ally.attackYi_) = (t, -1, 0);
        Assert.Equal([12, 2, 0], h.DecideAttackPoint(t, 0, false, Human.NONE, Human.NONE));
        ally.target_ = null;
        Assert.Equal([10, 2, 0], h.DecideAttackPoint(t, 0, false, Human.NONE, Human.NONE));
    }

    [Fact]
    public void To_near_takes_the_nearest_free_point_and_keeps_the_start_point_when_it_is_nearest_even_when_covered()
    {
        (Human h, Human t, _) = Duel(14, (false, 1, 0), (true, 12, 2));
        // from (14, 2): (10, 2) is excluded, so the count starts at (12, 2), the nearest, covered by the blocker
        Assert.Equal([12, 2, 0], h.DecideAttackPoint(t, 0, true, -1, 0));
        // without the exclusion the count starts at (10, 2) and the nearest free point is (12, 1)
        Assert.Equal([12, 1, 0], h.DecideAttackPoint(t, 0, true, Human.NONE, Human.NONE));
        Assert.Equal((1, -1), (h.attackXi_, h.attackYi_));
    }

    [Fact]
    public void Without_points_the_own_cell_is_chosen_with_the_offset_to_the_target_and_without_a_target_it_fails()
    {
        (Human h, Human t, _) = Duel(14);
        // Moves the target so far off that no usable cell is left around it, which forces the
        // fallback to the fighter's own cell.
        t.x_ += 2000f;
        int[] tc = App.stageMap_!.GetCellLocation(t.x_, t.y_);
        Assert.Equal([14, 2, 0], h.DecideAttackPoint(t, 0, false, Human.NONE, Human.NONE));
        // The offset kept in the fallback runs from the fighter to the target, while for a normal
        // point it runs from the target to the point.
        Assert.Equal((tc[0] - 14, tc[1] - 2), (h.attackXi_, h.attackYi_));
        // The lists of points are empty for a null target, but a choice cannot be made without
        // one, so this call throws and names the fighter's id.
        var e = Assert.Throws<InvalidOperationException>(() => h.DecideAttackPoint(null, 0, false, Human.NONE, Human.NONE));
        Assert.Contains("fighter " + h.id_, e.Message, StringComparison.Ordinal);
    }

    // ---- the attack cell ----

    [Fact]
    public void A_fighter_standing_on_a_free_point_keeps_it()
    {
        (Human h, Human t, _) = Duel(12);
        // The third number is 1 when the fighter already stands on its point and 0 when it still
        // has to go there. Cell (12, 2) is the target's cell plus (1, 0), so it stays.
        Assert.Equal([12, 2, 1], h.UpdateAttackPoint(t, 0));
        Assert.Equal((1, 0), (h.attackXi_, h.attackYi_));
        // with its own slot excluded it looks for the nearest other point
        Assert.Equal([12, 1, 0], h.UpdateAttackPoint(t, 0, 1, 0));
    }

    [Fact]
    public void Two_allies_in_one_cell_with_one_slot_leave_it_to_the_lower_id()
    {
        (Human h, Human t, Human[] others) = Duel(12, (false, 12, 2));
        Human other = others[0];
        // The whole test rests on this order of ids, so it is checked before the slots are shared
        // out.
        Assert.True(h.id_ < other.id_);
        (h.attackXi_, h.attackYi_, other.attackXi_, other.attackYi_) = (1, 0, 1, 0);
        other.target_ = t;
        Assert.Equal([12, 2, 1], h.UpdateAttackPoint(t, 0));
        // The fighter with the higher id gives way although it stands on the point too. It takes
        // the nearest other one, (12, 1), and its kept offset changes to (1, -1), so the two no
        // longer claim the same slot.
        Assert.Equal([12, 1, 0], other.UpdateAttackPoint(t, 0));
        Assert.Equal((1, -1), (other.attackXi_, other.attackYi_));
    }
}
