/*
 * Tests PassFinder, a grid search that returns the cells from start to goal and a cost, or null
 * and -1 when no route exists. A finder needs Init with a graph before Search, and may then be
 * searched repeatedly. The expected costs fit one rule: entering a cell adds ten times its weight
 * to a running cost, a change of direction adds one more weight, and the result is the sum of the
 * running costs along the route divided by ten. Small grids pin exact routes, while large ones are
 * checked by AssertWalk for validity.
 */
using DuvizUrurary.Types;

namespace Framework.Tests.Routes;

public class PassFinderTests
{
    /// <summary>
    /// Rows come first, so a cell is graph[y][x]. Each row is its own array, which lets a test
    /// change one cell without altering others. Positive values are weights and -1 blocks a cell.
    /// </summary>
    private static int[][] Grid(int cols, int rows, int value = 1) =>
        Enumerable.Range(0, rows).Select(_ => Enumerable.Repeat(value, cols).ToArray()).ToArray();

    /// <summary>
    /// Init keeps the caller's arrays, so a test may edit the graph afterwards and the next search
    /// sees it.
    /// </summary>
    private static PassFinder Finder(int[][] graph)
    {
        var finder = new PassFinder();
        finder.Init(graph);
        return finder;
    }

    /// <summary>
    /// A null route throws here, so a missing route fails the test as well.
    /// </summary>
    private static (int, int)[] Cells(Location[]? route) => route!.Select(l => (l.Xi, l.Yi)).ToArray();

    [Fact]
    public void A_straight_route_sums_its_running_costs()
    {
        // Running costs 10, 20 and 30 sum to 60, which gives 6.
        PassFinder finder = Finder(Grid(5, 5));
        Location[]? route = finder.Search(0, 0, 3, 0, -1, out int cost);
        Assert.Equal([(0, 0), (1, 0), (2, 0), (3, 0)], Cells(route));
        Assert.Equal(6, cost);
        Assert.All(route!, l => Assert.Equal(0, l.Hi));
        Assert.All(route!, l => Assert.False(l.IsEmpty));
    }

    [Fact]
    public void A_turn_costs_one_more_weight()
    {
        // Two steps down cost 10 and 20. The turn makes the third 40 instead of 30 and the last is
        // 50, so 120 / 10 = 12; a second turn would cost more.
        PassFinder finder = Finder(Grid(5, 5));
        Location[]? route = finder.Search(0, 0, 2, 2, -1, out int cost);
        Assert.Equal([(0, 0), (0, 1), (0, 2), (1, 2), (2, 2)], Cells(route));
        Assert.Equal(12, cost);
    }

    [Fact]
    public void A_start_that_is_a_goal_is_the_whole_route()
    {
        // No step is taken, so the cost is 0, which differs from the -1 of a failed search.
        PassFinder finder = Finder(Grid(5, 5));
        Location[]? route = finder.Search(new Location(2, 3), new Location(2, 3), -1, out int cost);
        Assert.Equal([(2, 3)], Cells(route));
        Assert.Equal(0, cost);
    }

    [Fact]
    public void The_preferred_direction_picks_the_way_around_a_wall()
    {
        // Both ways round the blocked centre have four steps and two turns. Without a preference
        // the search goes down through row 2; Dir.UP makes the first step upward the cheaper one.
        int[][] graph = Grid(3, 3);
        graph[1][1] = -1;
        PassFinder finder = Finder(graph);
        Assert.Equal([(0, 1), (0, 2), (1, 2), (2, 2), (2, 1)], Cells(finder.Search(0, 1, 2, 1, -1)));
        Assert.Equal([(0, 1), (0, 0), (1, 0), (2, 0), (2, 1)], Cells(finder.Search(0, 1, 2, 1, Dir.UP)));
    }

    /// <summary>
    /// y grows downwards, so (1, 0) lies above the start and reverses Dir.DOWN: 1 for the step plus
    /// 2. A sideways first step adds 1, the preferred one nothing, and -1 states no preference.
    /// </summary>
    [Theory]
    [InlineData(1, 0, Dir.DOWN, 3)]
    [InlineData(2, 1, Dir.UP, 2)]
    [InlineData(2, 1, Dir.RIGHT, 1)]
    [InlineData(1, 2, -1, 1)]
    public void Other_first_steps_cost_more_than_the_preferred_one(int gx, int gy, int dir, int expected)
    {
        PassFinder finder = Finder(Grid(3, 3));
        Location[]? route = finder.Search(1, 1, gx, gy, dir, out int cost);
        Assert.Equal([(1, 1), (gx, gy)], Cells(route));
        Assert.Equal(expected, cost);
    }

    [Fact]
    public void Weights_scale_the_step_cost()
    {
        int[][] graph = Grid(3, 1);
        // The weight belongs to the cell being entered: 50 to reach the middle, then 10 more for
        // the last.
        graph[0][1] = 5;
        PassFinder finder = Finder(graph);
        Location[]? route = finder.Search(0, 0, 2, 0, -1, out int cost);
        Assert.Equal([(0, 0), (1, 0), (2, 0)], Cells(route));
        // Running costs 0, 50, 60.
        Assert.Equal(11, cost);
    }

    [Fact]
    public void A_goal_behind_a_wall_or_an_empty_goal_gives_no_route()
    {
        int[][] graph = Grid(5, 5);
        // The wall fills column 2 from edge to edge, leaving no way round.
        for (int y = 0; y < 5; y++)
        {
            graph[y][2] = -1;
        }
        PassFinder finder = Finder(graph);
        Assert.Null(finder.Search(0, 0, 4, 4, -1, out int cost));
        Assert.Equal(-1, cost);
        // A rectangle of width 0 holds no cells, so it fails like the empty list below, without an
        // exception.
        Assert.Null(finder.Search(0, 0, new Rect(0, 1, 0, 3), -1, out cost));
        Assert.Equal(-1, cost);
        Assert.Null(finder.Search(new Location(0, 0), [], -1, out cost));
        Assert.Equal(-1, cost);
    }

    [Fact]
    public void A_blocked_start_is_left_and_a_blocked_goal_never_entered()
    {
        int[][] graph = Grid(3, 1);
        // Only entering a blocked cell is forbidden; a start is never entered.
        graph[0][0] = -1;
        PassFinder finder = Finder(graph);
        Assert.Equal([(0, 0), (1, 0), (2, 0)], Cells(finder.Search(0, 0, 2, 0, -1)));
        graph[0][0] = 1;
        graph[0][2] = -1;
        Assert.Null(finder.Search(0, 0, 2, 0, -1));
        // The blocked cell is start and goal at once, so nothing has to be entered and the route
        // still exists.
        Assert.Equal([(2, 0)], Cells(finder.Search(2, 0, 2, 0, -1)));
    }

    [Fact]
    public void The_nearest_cell_of_a_goal_set_is_reached()
    {
        PassFinder finder = Finder(Grid(6, 6));
        // The rectangle covers columns 3 and 4 in all six rows; (3, 0) is nearest, three straight
        // steps away.
        Location[]? route = finder.Search(new Location(0, 0), new Rect(3, 0, 2, 6), -1, out int cost);
        Assert.Equal([(0, 0), (1, 0), (2, 0), (3, 0)], Cells(route));
        Assert.Equal(6, cost);
        // From (5, 5) the second goal is two steps off and the first ten, so list order does not
        // decide.
        Location[]? listed = finder.Search(new Location(5, 5), [new Location(0, 0), new Location(5, 3)], -1);
        Assert.Equal([(5, 5), (5, 4), (5, 3)], Cells(listed));
    }

    [Fact]
    public void Searches_do_not_depend_on_earlier_ones_and_see_graph_changes()
    {
        int[][] graph = Grid(5, 5);
        PassFinder finder = Finder(graph);
        Location[]? first = finder.Search(0, 0, 4, 0, -1);
        // A search elsewhere in between would disturb the repeated one if node state were left
        // over.
        finder.Search(4, 4, 0, 4, Dir.LEFT);
        Assert.Equal(Cells(first), Cells(finder.Search(0, 0, 4, 0, -1)));
        graph[0][2] = -1;
        Assert.DoesNotContain((2, 0), Cells(finder.Search(0, 0, 4, 0, -1)));
        // Init on a used finder must also take a grid of another size.
        finder.Init(Grid(2, 2));
        Assert.Equal([(0, 0), (1, 0)], Cells(finder.Search(0, 0, 1, 0, -1)));
    }

    [Fact]
    public void A_large_open_grid_gives_a_valid_route_and_the_open_list_grows()
    {
        int[][] graph = Grid(40, 40);
        PassFinder finder = Finder(graph);
        Location[]? route = finder.Search(0, 0, 39, 39, -1, out int cost);
        Assert.NotNull(route);
        AssertWalk(route, graph, (0, 0), (39, 39));
        // 39 steps across and 39 down plus the start make 79 cells, the fewest possible without
        // diagonals.
        Assert.Equal(79, route.Length);
        Assert.True(cost > 0);
        // The goal is the whole top row. The preferred direction points away from it, yet the
        // route still ends straight above the start.
        Location[]? far = finder.Search(new Location(20, 20), new Rect(0, 0, 40, 1), Dir.DOWN, out _);
        Assert.NotNull(far);
        AssertWalk(far, graph, (20, 20), (20, 0));
        Assert.True(finder.QueueCapacity >= 256);
    }

    [Fact]
    public void More_than_256_open_nodes_grow_the_open_list_instead_of_overrunning_it()
    {
        // The goal sits in a pocket of the far corner that opens away from the start, so the search floods most of
        // the grid and holds far more than 256 open nodes at once.
        const int N = 150;
        int[][] graph = Grid(N, N);
        // This wall closes the pocket's top, row 146 from column 146 to 149.
        for (int i = N - 4; i < N; i++)
        {
            graph[N - 4][i] = -1;
        }
        // The left wall in column 146 stops at row 148, so the bottom row is the only way in.
        for (int i = N - 4; i < N - 1; i++)
        {
            graph[i][N - 4] = -1;
        }
        PassFinder finder = Finder(graph);
        Location[]? route = finder.Search(0, 0, N - 1, N - 1, -1, out int cost);
        Assert.NotNull(route);
        AssertWalk(route, graph, (0, 0), (N - 1, N - 1));
        Assert.True(finder.QueueCapacity > 256);
        Assert.True(cost > 0);
        // A closed pocket is searched to exhaustion and gives no route.
        graph[N - 1][N - 4] = -1;
        Assert.Null(finder.Search(0, 0, N - 1, N - 1, -1, out cost));
        Assert.Equal(-1, cost);
    }

    [Fact]
    public void Failures_name_their_cause()
    {
        var finder = new PassFinder();
        // The 5 shows that Search writes -1 to the out argument before it throws, since the
        // caller's variable is set directly.
        int cost = 5;
        var e = Assert.Throws<InvalidOperationException>(() => finder.Search(0, 0, 1, 1, -1, out cost));
        Assert.Equal("グラフが設定されていません", e.Message);
        Assert.Equal(-1, cost);
        finder.Init(Grid(3, 3));
        // Column 3 is just past a grid of three. Coordinates outside the grid throw for goal and
        // start alike, rather than returning null.
        Assert.Throws<ArgumentOutOfRangeException>(() => finder.Search(0, 0, 3, 0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => finder.Search(-1, 0, 1, 0, -1));
    }

    [Fact]
    public void Nodes_clone_and_report_their_flags()
    {
        var from = new PassNode(0, 0);
        var node = new PassNode(3, 4) { From = from, Flag = PassNode.FLAG_FIX | PassNode.FLAG_GOAL, Cost = 20 };
        // The copy is a new node but shares the predecessor it points to.
        PassNode copy = node.Clone();
        Assert.NotSame(node, copy);
        Assert.Same(from, copy.From);
        Assert.Equal((3, 4, 20), (copy.Xi, copy.Yi, copy.Cost));
        Assert.True(copy.IsFix && copy.IsGoal);
        Assert.False(copy.IsQueue || copy.IsGoalGroup);
        // A node made with coordinates starts at the largest Hcost, one made without them at 0.
        Assert.Equal(int.MaxValue, new PassNode(1, 1).Hcost);
        Assert.Equal(0, new PassNode().Hcost);
    }

    /// <summary>
    /// Checks a route without fixing which of several equal ones was chosen: right ends, single
    /// steps, no blocked cell and no cell twice.
    /// </summary>
    private static void AssertWalk(Location[] route, int[][] graph, (int, int) start, (int, int) goal)
    {
        Assert.Equal(start, (route[0].Xi, route[0].Yi));
        Assert.Equal(goal, (route[^1].Xi, route[^1].Yi));
        // Starting at 1 leaves the start cell unchecked, as a route may begin on a blocked one.
        for (int i = 1; i < route.Length; i++)
        {
            // A distance sum of 1 rules out diagonal steps, jumps and standing still.
            int step = Math.Abs(route[i].Xi - route[i - 1].Xi) + Math.Abs(route[i].Yi - route[i - 1].Yi);
            Assert.Equal(1, step);
            Assert.True(graph[route[i].Yi][route[i].Xi] >= 0);
        }
        Assert.Equal(route.Length, route.Select(l => (l.Xi, l.Yi)).Distinct().Count());
    }
}
