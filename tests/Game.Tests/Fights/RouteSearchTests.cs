/*
 * Checks StageMap's path finding on its grid of 24 columns and 4 rows, where every cell has up to
 * six neighbours and a step costs 10. Grid starts a battle, tests mark cells in onHumans_, and
 * GetRouteMap or GetRouteMapDFS then fills a node map with costs and predecessors. Expected costs
 * come from Steps, an independent breadth-first walk compared by AssertCosts. The neighbour
 * queries read the map that a search left behind. Unless a map is passed in, searches share one,
 * so results must be read before the next search.
 */
using DuvizUrurary.Util;
using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The route search and the flood over the walk grid, and the neighbour queries over the node map they leave.</summary>
[Collection(GameGlobals.Name)]
public sealed class RouteSearchTests : FighterTest
{
    /// <summary>
    /// Cost of a cell that was not reached, in the node map as well as in the expected steps.
    /// </summary>
    private const int Inf = int.MaxValue;

    private StageMap Grid()
    {
        Begin();
        return Battle();
    }

    /// <summary>
    /// The map is indexed by row first, while the helpers take the column first.
    /// </summary>
    private static int Cost(int[][][] map, int xi, int yi) => map[yi][xi][StageMap.NODE_COST];

    /// <summary>
    /// Predecessor of a cell; (-1, -1) stands for none.
    /// </summary>
    private static (int, int) From(int[][][] map, int xi, int yi) => (map[yi][xi][StageMap.NODE_FROM_X], map[yi][xi][StageMap.NODE_FROM_Y]);

    /// <summary>The fewest steps from a cell to every cell over the open cells, times 10, by a plain breadth-first walk.</summary>
    private static int[,] Steps(int xi, int yi, Func<int, int, bool> open)
    {
        // Also row first, and Inf doubles as the mark of a cell not yet visited.
        var steps = new int[4, 24];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 24; x++)
            {
                steps[y, x] = Inf;
            }
        }
        steps[yi, xi] = 0;
        var queue = new Queue<(int, int)>([(xi, yi)]);
        // The diagonals (1, -1) and (-1, 1) count as neighbours, (1, 1) and (-1, -1) do not. The
        // order has no effect on the number of steps.
        int[][] dirs = [[1, -1], [1, 0], [0, 1], [-1, 1], [-1, 0], [0, -1]];
        while (queue.TryDequeue(out (int X, int Y) c))
        {
            foreach (int[] d in dirs)
            {
                int nx = c.X + d[0], ny = c.Y + d[1];
                // The open test is not asked about the start, so a search may begin on an occupied
                // cell.
                if (nx is >= 0 and < 24 && ny is >= 0 and < 4 && steps[ny, nx] == Inf && open(nx, ny))
                {
                    steps[ny, nx] = steps[c.Y, c.X] + 10;
                    queue.Enqueue((nx, ny));
                }
            }
        }
        return steps;
    }

    private static void AssertCosts(int[,] expected, int[][][] map)
    {
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 24; x++)
            {
                Assert.True(expected[y, x] == Cost(map, x, y), "cell (" + x + ", " + y + "): " + Cost(map, x, y) + " for " + expected[y, x]);
            }
        }
    }

    /// <summary>The open list's entries from its head, as cells.</summary>
    private static List<(int, int)> Open(StageMap stage) =>
        [.. Enumerable.Range(0, stage.routeQueueSize_).Select(k => stage.routeQueue_[(stage.routeQueueIndex_ + k) % 256]!)
            .Select(n => (n[StageMap.NODE_X], n[StageMap.NODE_Y]))];

    // ---- the route search ----

    [Fact]
    public void A_start_equal_to_the_goal_costs_nothing_and_has_no_predecessor()
    {
        StageMap stage = Grid();
        int[][][] map = stage.GetRouteMap(5, 1, 5, 1, 0, false, -1, false);
        Assert.Same(stage.routeMap_, map);
        Assert.Equal((0, 0, (-1, -1), 1), (Cost(map, 5, 1), map[1][5][StageMap.NODE_HCOST], From(map, 5, 1), map[1][5][StageMap.NODE_FIX]));
        // All cells but the start, 4 * 24 - 1 = 95, stay unreached because the search stops at
        // once.
        Assert.Equal(95, map.SelectMany(r => r).Count(n => n[StageMap.NODE_COST] == Inf));
        // The same array is returned for a different search, so it overwrites the earlier result.
        Assert.Same(map, stage.GetRouteMap(2, 2, 3, 3, 0, true, -1, false));
    }

    [Fact]
    public void A_goal_walled_in_keeps_an_infinite_cost_while_every_reachable_cell_gets_its_fewest_steps()
    {
        StageMap stage = Grid();
        (int, int)[] wall = [(21, 1), (21, 2), (20, 3), (19, 3), (19, 2), (20, 1), (5, 0), (5, 1), (4, 2), (6, 2)];
        foreach ((int x, int y) in wall)
        {
            stage.onHumans_[y][x] = StageMap.ONHUMAN_DONT_NORMAL;
        }
        int[][][] map = stage.GetRouteMap(2, 3, 20, 2, 0, false, -1, false);

        Assert.Equal((Inf, Inf, (-1, -1)), (Cost(map, 20, 2), map[2][20][StageMap.NODE_HCOST], From(map, 20, 2)));
        AssertCosts(Steps(2, 3, (x, y) => !wall.Contains((x, y))), map);
        // An empty open list shows that the search ended by running out of cells.
        Assert.Equal(0, stage.routeQueueSize_);
    }

    [Theory]
    [InlineData(23, 0)]
    [InlineData(0, 0)]
    [InlineData(40, 3)]
    [InlineData(12, -5)]
    public void An_exhausted_search_corrects_every_cell_to_its_fewest_steps_where_the_estimate_misleads(int goalX, int goalY)
    {
        StageMap stage = Grid();
        (int, int)[] held = [(10, 0), (10, 1), (9, 2), (14, 3), (15, 2), (15, 1)];
        foreach ((int x, int y) in held)
        {
            stage.onHumans_[y][x] = StageMap.ONHUMAN_DONT_NORMAL | StageMap.ONHUMAN_RESIDENT;
        }
        int[][][] map = stage.GetRouteMap(12, 2, goalX, goalY, 0, false, -1, false);
        // With a goal inside the grid the search may stop on reaching it, leaving other costs
        // unsettled, so only the goal is checked. A goal outside can't be reached: the search
        // visits everything while its estimate still pulls towards that point, and each cost must
        // end up right.
        if (goalX is >= 0 and < 24 && goalY is >= 0 and < 4)
        {
            Assert.NotEqual(Inf, Cost(map, goalX, goalY));
            return;
        }
        AssertCosts(Steps(12, 2, (x, y) => !held.Contains((x, y))), map);
    }

    [Fact]
    public void A_visited_cell_whose_estimate_improves_is_opened_again_and_the_goal_reached_by_its_fewest_steps()
    {
        // the estimate counts columns and rows apart, so around these cells the search visits some cells the long way
        // first; a search that never opened them again would reach the goal in 13 steps
        StageMap stage = Grid();
        foreach ((int x, int y) in new[] { (2, 3), (5, 3), (11, 2), (13, 1), (15, 1), (15, 3), (18, 0), (21, 0), (23, 3) })
        {
            stage.onHumans_[y][x] = StageMap.ONHUMAN_DONT_NORMAL;
        }
        int[][][] map = stage.GetRouteMap(11, 3, 23, 0, 0, false, -1, false);
        Assert.Equal(120, Cost(map, 23, 0));
        int steps = 0;
        // Follows the predecessors back from the goal, which checks that the chain leads to the
        // start and agrees with the cost: 12 steps of 10 make 120.
        for ((int x, int y) = (23, 0); (x, y) != (11, 3); (x, y) = From(map, x, y))
        {
            steps++;
        }
        Assert.Equal(12, steps);
    }

    [Fact]
    public void A_goal_to_the_left_scans_the_left_first_and_equal_estimates_keep_their_insertion_order()
    {
        StageMap stage = Grid();
        stage.GetRouteMap(10, 1, 9, 1, 0, false, -1, false);
        // With columns and rows added up, (9, 2) is 1 from the goal (9, 1), the cells (10, 0),
        // (11, 1) and (10, 2) are 2 and (11, 0) is 3; the three equal ones keep the order in which
        // they were scanned. The goal itself is not in the open list. The estimate can be too
        // high: (11, 0) is really two steps away.
        Assert.Equal([(9, 2), (10, 0), (11, 1), (10, 2), (11, 0)], Open(stage));

        stage.GetRouteMap(10, 1, 11, 1, 0, false, -1, false);
        Assert.Equal([(11, 0), (10, 2), (9, 1), (10, 0), (9, 2)], Open(stage));
    }

    /// <summary>
    /// A goal column of -1 means no goal. The estimate then adds nothing, so the ordering cost
    /// equals the path cost in each node.
    /// </summary>
    [Fact]
    public void Without_a_goal_the_search_is_a_plain_cheapest_first_walk_over_every_reachable_cell_left_first()
    {
        StageMap stage = Grid();
        int[][][] map = stage.GetRouteMap(10, 1, -1, 0, 0, false, -1, false);
        AssertCosts(Steps(10, 1, (_, _) => true), map);
        Assert.True(map.SelectMany(r => r).All(n => n[StageMap.NODE_HCOST] == n[StageMap.NODE_COST]));
        // Both (9, 2) and (10, 2) could lead to (9, 3) at cost 20; the left one must win.
        Assert.Equal((9, 2), From(map, 9, 3));
    }

    [Fact]
    public void A_busy_goal_is_entered_and_other_busy_cells_only_with_light_check()
    {
        StageMap stage = Grid();
        stage.onHumans_[1][12] = StageMap.ONHUMAN_DONT_NORMAL | StageMap.ONHUMAN_ENEMY;
        stage.onHumans_[2][3] = StageMap.ONHUMAN_DONT_NORMAL;
        // The start is marked busy too, and that must not keep the search from leaving it.
        stage.onHumans_[1][10] = StageMap.ONHUMAN_DONT_NORMAL;

        int[][][] map = stage.GetRouteMap(10, 1, 12, 1, 0, false, -1, false);
        Assert.Equal((20, (11, 1)), (Cost(map, 12, 1), From(map, 12, 1)));
        map = stage.GetRouteMap(2, 2, -1, 0, 0, false, -1, false);
        Assert.Equal((Inf, Inf), (Cost(map, 3, 2), Cost(map, 12, 1)));
        map = stage.GetRouteMap(2, 2, -1, 0, 0, false, -1, true);
        // The last argument lets the search pass busy cells. From (2, 2) to (12, 1) takes ten
        // steps, one of them the diagonal that also goes up a row, hence 100.
        Assert.Equal((10, 100), (Cost(map, 3, 2), Cost(map, 12, 1)));
    }

    /// <summary>
    /// The start is (3, 1). Cell (20, 2) is blocked although 17 columns away, because its row is
    /// one off; (5, 3) is two off in both and stays open. With -1 no side is excluded, and with 0
    /// the enemy's cell is not affected.
    /// </summary>
    [Theory]
    [InlineData(-1, 20, 2, true)]
    [InlineData(1, 20, 2, false)]
    [InlineData(1, 4, 3, false)]
    [InlineData(1, 5, 3, true)]
    [InlineData(1, 4, 1, false)]
    [InlineData(1, 3, 0, false)]
    [InlineData(0, 20, 2, true)]
    public void An_excluded_side_blocks_the_cells_one_column_or_one_row_from_the_start(int excluded, int xi, int yi, bool reached)
    {
        StageMap stage = Grid();
        // The cell carries the enemy mark without the busy mark, so nothing but the excluded side
        // can block it.
        stage.onHumans_[yi][xi] = StageMap.ONHUMAN_ENEMY;
        int[][][] map = stage.GetRouteMap(3, 1, -1, 0, 0, false, excluded, false);
        Assert.Equal(reached, Cost(map, xi, yi) != Inf);
    }

    [Theory]
    [InlineData(24, 1)]
    [InlineData(-1, 0)]
    [InlineData(3, 4)]
    public void A_start_outside_the_grid_fails_naming_the_cell(int xi, int yi)
    {
        StageMap stage = Grid();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => stage.GetRouteMap(xi, yi, 2, 2, 0, false, -1, false));
        Assert.Contains("(" + xi + ", " + yi + ")", e.Message, StringComparison.Ordinal);
    }

    // ---- the flood ----

    [Theory]
    [InlineData(1, 6, 0)]
    [InlineData(2, 6, 0)]
    [InlineData(3, 6, 9)]
    public void A_flood_marks_the_start_and_as_many_layers_as_its_limit_allows(int max, int ten, int twenty)
    {
        StageMap stage = Grid();
        int[][][] map = stage.GetRouteMapDFS(10, 1, max, null, false, false);
        List<int> costs = [.. map.SelectMany(r => r).Select(n => n[StageMap.NODE_COST])];
        // From (10, 1) the first layer has 6 cells. The second would have 12, but 3 of them fall
        // in row -1, which leaves 9. Limits 1 and 2 both stop after the first layer.
        Assert.Equal((1, ten, twenty, 95 - ten - twenty), (costs.Count(c => c == 0), costs.Count(c => c == 10), costs.Count(c => c == 20), costs.Count(c => c == Inf)));
        Assert.Equal((10, 1), From(map, 11, 1));
    }

    [Fact]
    public void A_full_flood_ignores_occupancy_and_reaches_every_cell_by_its_fewest_steps()
    {
        StageMap stage = Grid();
        // The mark would matter to the route search; the flood is expected to walk over it.
        stage.onHumans_[1][4] = 7;
        int[][][] map = stage.GetRouteMapDFS(0, 0, false);
        AssertCosts(Steps(0, 0, (_, _) => true), map);
        Assert.All(map.SelectMany(r => r), n => Assert.Equal(1, n[StageMap.NODE_FIX]));
    }

    [Fact]
    public void A_flood_from_outside_the_map_returns_it_freshly_reset_and_a_given_map_is_used()
    {
        StageMap stage = Grid();
        // An earlier search leaves costs and predecessors in the shared map, so the check below
        // proves that the flood clears them even when its start is off the grid.
        stage.GetRouteMap(3, 1, 20, 2, 0, false, -1, false);
        int[][][] map = stage.GetRouteMapDFS(-1, 2, 5, null, true, true);
        Assert.All(map.SelectMany(r => r), n => Assert.Equal((Inf, -1, -1, 0), (n[StageMap.NODE_COST], n[StageMap.NODE_FROM_X], n[StageMap.NODE_FROM_Y], n[StageMap.NODE_FIX])));
        Assert.Equal((7, 2), (map[2][7][StageMap.NODE_X], map[2][7][StageMap.NODE_Y]));

        int[][][] own = [.. Enumerable.Range(0, 4).Select(_ => Enumerable.Range(0, 24).Select(_ => new int[8]).ToArray())];
        Assert.Same(own, stage.GetRouteMapDFS(2, 3, 2, own, false, false));
        Assert.Equal(10, Cost(own, 2, 2));
        // A map with a single node does not have the shape of the grid and is rejected.
        Assert.Throws<ArgumentException>(() => stage.GetRouteMapDFS(0, 0, 2, [[new int[8]]], false, false));
    }

    // ---- neighbour queries ----

    [Fact]
    public void The_neighbour_list_is_sorted_stably_by_cost_and_empty_when_none_is_reached()
    {
        StageMap stage = Grid();
        int[][][] map = stage.GetRouteMapDFS(10, 1, false);
        // Scanning right first gives (12, 0), (12, 1), (11, 2), (10, 2), (10, 1), (11, 0) with
        // costs 20, 20, 20, 10, 0, 10; a stable sort keeps the scan order within equal costs.
        Assert.Equal([(10, 1), (10, 2), (11, 0), (12, 0), (12, 1), (11, 2)],
            stage.GetNeighborNodeList(map, 11, 1).Select(n => (n[StageMap.NODE_X], n[StageMap.NODE_Y])));
        Assert.Equal([(1, 0), (0, 1)], stage.GetNeighborNodeList(map, 0, 0).Select(n => (n[StageMap.NODE_X], n[StageMap.NODE_Y])));
        // With limit 1 the flood ends next to (10, 1), far from (20, 2), so no neighbour there has
        // a cost.
        map = stage.GetRouteMapDFS(10, 1, 1, null, false, false);
        Assert.Empty(stage.GetNeighborNodeList(map, 20, 2));
    }

    [Fact]
    public void The_near_neighbour_is_the_predecessor_else_the_cheapest_neighbour_with_ties_to_the_base_point()
    {
        StageMap stage = Grid();
        int[][][] map = stage.GetRouteMap(10, 1, 13, 1, 0, false, -1, false);
        Assert.Same(map[1][12], stage.GetNearNeighborNode(map, 13, 1));

        map = stage.GetRouteMapDFS(10, 1, false);
        Assert.Same(map[1][10], stage.GetNearNeighborNode(map, 11, 1, map[1][10]));
        // Clearing the predecessor row makes the query choose among the neighbours instead of
        // returning the predecessor.
        map[1][10][StageMap.NODE_FROM_Y] = -1;
        map[1][10][StageMap.NODE_COST] = 10;
        // the start's neighbours all cost 10: the first in the right-first order, or the one nearest the base point
        Assert.Same(map[0][11], stage.GetNearNeighborNode(map, 10, 1, null));
        Assert.Same(map[2][9], stage.GetNearNeighborNode(map, 10, 1, null, 8, 3));
        // With the base point on the cell itself, the four straight neighbours are equally near,
        // and (11, 1) comes first among them in the scan.
        Assert.Same(map[1][11], stage.GetNearNeighborNode(map, 10, 1, null, 10, 1));
        Assert.Same(map[2][20], stage.GetNearNeighborNode(map, 20, 3, map[2][20], 0, 0));

        map = stage.GetRouteMapDFS(0, 0, 1, null, false, false);
        map[2][20][StageMap.NODE_FROM_Y] = -1;
        // No neighbour was reached, so there is nothing to choose and the answer is null, with or
        // without a base point.
        Assert.Null(stage.GetNearNeighborNode(map, 20, 2));
        Assert.Null(stage.GetNearNeighborNode(map, 20, 2, null, 0, 0));
    }

    [Fact]
    public void The_near_neighbour_search_logs_its_choices_only_while_printing_is_on()
    {
        StageMap stage = Grid();
        int[][][] map = stage.GetRouteMapDFS(0, 0, false);
        map[0][0][StageMap.NODE_FROM_Y] = -1;
        var lines = new List<string>();
        // The log output and the print switch are static, so both are saved here and restored in
        // the finally block even when an assertion fails; other tests would otherwise inherit
        // them.
        Action<string>? output = Log.Output;
        bool print = Config.PRINT;
        try
        {
            Log.Output = lines.Add;
            Config.PRINT = false;
            stage.GetNearNeighborNode(map, 0, 0, map[3][20]);
            Assert.Empty(lines);
            Config.PRINT = true;
            stage.GetNearNeighborNode(map, 0, 0, map[3][20]);
            stage.GetNearNeighborNode(map, 0, 0, map[0][1]);
            stage.GetNearNeighborNode(map, 0, 0, map[3][20], 5, 5);
        }
        finally
        {
            Config.PRINT = print;
            Log.Output = output;
        }
        Assert.Equal(["@@ 20 3", "@@ 1 0 10 2147483647", "@@ 20 3", "@@ 0 1 10 10", "@@ 1 0 priority"], lines);
    }

    /// <summary>
    /// For the point (0, 0) and the cell (5, 2), the squared distances are 20 for (4, 2), 25 for
    /// (4, 3) and 26 for (5, 1). The last row returns (-1, 4): this overload works on coordinates
    /// alone and does not keep to the grid.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 2, 4, 2)]
    [InlineData(9, 2, 5, 2, 6, 2)]
    [InlineData(6, 0, 5, 2, 6, 1)]
    [InlineData(5, 2, 5, 2, 6, 2)]
    [InlineData(-3, 9, 0, 3, -1, 4)]
    public void The_neighbour_nearest_a_point_is_taken_in_right_first_order(int sx, int sy, int x, int y, int nx, int ny)
    {
        StageMap stage = Grid();
        Assert.Equal([nx, ny], stage.GetNearNeighborNode(sx, sy, x, y));
    }
}
