using System.Globalization;

namespace DuvizUrurary.Types;

/// <summary>
/// Route search on a grid of cells: a best-first search with a Manhattan estimate from a start cell to the cheapest
/// cell of a goal set. A step costs 10 times the entered cell's weight, plus 10 for every change of direction; a
/// preferred first direction makes the other first steps dearer (10 sideways, 20 backwards).
/// </summary>
/// <remarks>
/// The graph is an array of rows (row 0 at the top) of cell values: 0 or more is a passable cell of that weight, a
/// negative value a blocked cell. It is not copied, so later changes reach later searches. The node grid and the
/// open list are kept between searches; the grid is remade only for a larger graph and the open list grows when a
/// search needs more room. One finder serves one search at a time.
/// </remarks>
public sealed class PassFinder
{
    /// <summary>The cost unit of a step and of one unit of the estimate.</summary>
    public const int ONE_STEP_COST = 10;

    private const int InitialQueue = 256;
    private const string NoGraphMessage = "グラフが設定されていません";

    private int[][]? graph_;
    private PassNode[][]? route_;

    // The open list, sorted by Hcost with the lowest at the head: a ring whose capacity (a power of two) doubles when
    // a search needs more room than it has.
    private PassNode?[] routeQueue_;
    private int routeQueueIndex_;
    private int routeQueueSize_;

    /// <summary>A finder without a graph, with room for 256 open nodes to start with.</summary>
    public PassFinder()
    {
        routeQueue_ = new PassNode?[InitialQueue];
    }

    /// <summary>The open list's current room, for tests of its growth.</summary>
    internal int QueueCapacity => routeQueue_.Length;

    /// <summary>Sets the graph (not copied).</summary>
    public void Init(int[][]? map) => graph_ = map;

    // ---- the ten forms ----

    /// <summary>The route from (xi1, yi1) to the cell (xi2, yi2); null when unreachable.</summary>
    public Location[]? Search(int xi1, int yi1, int xi2, int yi2, int priorityDir) =>
        Search(xi1, yi1, xi2, yi2, priorityDir, out _);

    /// <summary>As <see cref="Search(int, int, int, int, int)"/>, with the route cost (−1 without a route).</summary>
    public Location[]? Search(int xi1, int yi1, int xi2, int yi2, int priorityDir, out int routeCost) =>
        Search(xi1, yi1, new Rect(xi2, yi2, 1, 1), priorityDir, out routeCost);

    /// <summary>The route from <paramref name="start"/> to the cell of <paramref name="goal"/>.</summary>
    public Location[]? Search(Location start, Location goal, int priorityDir) => Search(start, goal, priorityDir, out _);

    /// <inheritdoc cref="Search(Location, Location, int)"/>
    public Location[]? Search(Location start, Location goal, int priorityDir, out int routeCost) =>
        Search(start.Xi, start.Yi, new Rect(goal.Xi, goal.Yi, 1, 1), priorityDir, out routeCost);

    /// <summary>The route from (xi, yi) to the cheapest cell of the rectangle.</summary>
    public Location[]? Search(int xi, int yi, Rect goal, int priorityDir) => Search(xi, yi, goal, priorityDir, out _);

    /// <inheritdoc cref="Search(int, int, Rect, int)"/>
    public Location[]? Search(int xi, int yi, Rect goal, int priorityDir, out int routeCost) =>
        Search(new Location(xi, yi, 0), Cells(goal), priorityDir, out routeCost);

    /// <summary>The route from <paramref name="start"/> to the cheapest cell of the rectangle.</summary>
    public Location[]? Search(Location start, Rect goal, int priorityDir) => Search(start, goal, priorityDir, out _);

    /// <inheritdoc cref="Search(Location, Rect, int)"/>
    public Location[]? Search(Location start, Rect goal, int priorityDir, out int routeCost) =>
        Search(start, Cells(goal), priorityDir, out routeCost);

    /// <summary>The route from <paramref name="start"/> to the cheapest listed cell (the first of equal cost found).</summary>
    public Location[]? Search(Location start, List<Location> goals, int priorityDir) => Search(start, goals, priorityDir, out _);

    /// <summary>
    /// The route (start first, goal last) from <paramref name="start"/> to the cheapest listed cell, or null when none
    /// is reachable. <paramref name="routeCost"/> is the sum over the route's cells of their running cost / 10, or −1.
    /// <paramref name="priorityDir"/> is −1 or the preferred first direction (<see cref="Dir"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">No graph is set.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The start or a goal lies outside the graph.</exception>
    public Location[]? Search(Location start, List<Location> goals, int priorityDir, out int routeCost)
    {
        ArgumentNullException.ThrowIfNull(goals);
        routeCost = -1;
        int[][] graph = graph_ ?? throw new InvalidOperationException(NoGraphMessage);
        int rows = graph.Length;
        int cols = rows == 0 ? 0 : graph[0].Length;
        CheckCell(start, rows, cols, nameof(start));
        foreach (Location g in goals)
        {
            CheckCell(g, rows, cols, nameof(goals));
        }
        PassNode[][] route = Grid(rows, cols);
        for (int y = 0; y < rows; y++)
        {
            PassNode[] row = route[y];
            for (int x = 0; x < cols; x++)
            {
                row[x].Reset();
            }
        }
        if (goals.Count == 0)
        {
            return null;
        }
        foreach (Location g in goals)
        {
            route[g.Yi][g.Xi].Flag |= PassNode.FLAG_GOAL;
        }

        PassNode first = route[start.Yi][start.Xi];
        first.Cost = 0;
        first.Hcost = 0;
        Array.Clear(routeQueue_);
        routeQueue_[0] = first;
        routeQueueIndex_ = 0;
        routeQueueSize_ = 1;

        PassNode? best = null;
        while (routeQueueSize_ > 0)
        {
            PassNode n = routeQueue_[routeQueueIndex_]!;
            routeQueue_[routeQueueIndex_] = null;
            routeQueueIndex_ = (routeQueueIndex_ + 1) & (routeQueue_.Length - 1);
            routeQueueSize_--;
            n.Flag = (sbyte)((n.Flag | PassNode.FLAG_FIX) & ~PassNode.FLAG_QUEUE);
            if (n.Cost == PassNode.UNREACHED)
            {
                continue;
            }
            if (n.IsGoal && (best == null || n.Cost < best.Cost))
            {
                best = n;
            }
            if (best != null && best.Hcost <= n.Hcost)
            {
                continue;
            }
            Expand(graph, route, rows, cols, n, n == first, priorityDir, goals);
        }
        if (best == null)
        {
            return null;
        }

        var cells = new List<Location>();
        int sum = 0;
        for (PassNode? p = best; p != null; p = p.From)
        {
            cells.Add(new Location(p.Xi, p.Yi, 0));
            sum += p.Cost / ONE_STEP_COST;
        }
        cells.Reverse();
        routeCost = sum;
        return [.. cells];
    }

    private void Expand(int[][] graph, PassNode[][] route, int rows, int cols, PassNode n, bool isStart, int priorityDir, List<Location> goals)
    {
        ReadOnlySpan<Dir.Step> steps = Dir.CELL_OFFSET;
        for (int i = 0; i < Dir.END; i++)
        {
            int dx = steps[i].Dx;
            int dy = steps[i].Dy;
            int nx = n.Xi + dx;
            int ny = n.Yi + dy;
            if (nx < 0 || nx >= cols || ny < 0 || ny >= rows)
            {
                continue;
            }
            int k = graph[ny][nx];
            if (k < 0)
            {
                continue;
            }
            if (n.From is { } from)
            {
                if (dx != n.Xi - from.Xi || dy != n.Yi - from.Yi)
                {
                    k++;
                }
            }
            else if (isStart && priorityDir != -1 && i != priorityDir)
            {
                // A sideways first step differs in parity from the preferred one; the opposite step shares it.
                k += (i & 1) != (priorityDir & 1) ? 1 : 2;
            }
            int cost = unchecked(n.Cost + k * ONE_STEP_COST);
            int h = unchecked(cost + Estimate(nx, ny, goals) * ONE_STEP_COST);
            PassNode m = route[ny][nx];
            if (h > m.Hcost)
            {
                continue;
            }
            m.From = n;
            m.Cost = cost;
            m.Hcost = h;
            m.Dist = (short)(n.Dist + 1);
            Enqueue(m);
        }
    }

    private static int Estimate(int x, int y, List<Location> goals)
    {
        int best = int.MaxValue;
        foreach (Location g in goals)
        {
            int d = Math.Abs(x - g.Xi) + Math.Abs(y - g.Yi);
            if (d < best)
            {
                best = d;
            }
        }
        return best;
    }

    /// <summary>Places a node on the open list by its Hcost, or moves it forward when it is on the list already.</summary>
    private void Enqueue(PassNode m)
    {
        int mask = routeQueue_.Length - 1;
        if (!m.IsQueue)
        {
            if (routeQueueSize_ == routeQueue_.Length)
            {
                GrowQueue();
                mask = routeQueue_.Length - 1;
            }
            // After the last entry whose Hcost is not above the new one: older entries of equal Hcost stay ahead.
            int p = routeQueueSize_;
            while (p > 0)
            {
                PassNode prev = routeQueue_[(routeQueueIndex_ + p - 1) & mask]!;
                if (prev.Hcost <= m.Hcost)
                {
                    break;
                }
                routeQueue_[(routeQueueIndex_ + p) & mask] = prev;
                p--;
            }
            routeQueue_[(routeQueueIndex_ + p) & mask] = m;
            routeQueueSize_++;
            m.Flag |= PassNode.FLAG_QUEUE;
            return;
        }
        int old = 0;
        while (old < routeQueueSize_ && routeQueue_[(routeQueueIndex_ + old) & mask] != m)
        {
            old++;
        }
        // Ahead of every entry of equal Hcost: the first entry from the head whose Hcost is not below the new one.
        int t = 0;
        while (t < old && routeQueue_[(routeQueueIndex_ + t) & mask]!.Hcost < m.Hcost)
        {
            t++;
        }
        for (int q = old; q > t; q--)
        {
            routeQueue_[(routeQueueIndex_ + q) & mask] = routeQueue_[(routeQueueIndex_ + q - 1) & mask];
        }
        routeQueue_[(routeQueueIndex_ + t) & mask] = m;
    }

    private void GrowQueue()
    {
        var grown = new PassNode?[routeQueue_.Length * 2];
        int mask = routeQueue_.Length - 1;
        for (int i = 0; i < routeQueueSize_; i++)
        {
            grown[i] = routeQueue_[(routeQueueIndex_ + i) & mask];
        }
        routeQueue_ = grown;
        routeQueueIndex_ = 0;
    }

    private PassNode[][] Grid(int rows, int cols)
    {
        if (route_ == null || route_.Length < rows || (rows > 0 && route_[0].Length < cols))
        {
            var grid = new PassNode[rows][];
            for (int y = 0; y < rows; y++)
            {
                grid[y] = new PassNode[cols];
                for (int x = 0; x < cols; x++)
                {
                    grid[y][x] = new PassNode(x, y);
                }
            }
            route_ = grid;
        }
        return route_;
    }

    private static List<Location> Cells(Rect goal)
    {
        var cells = new List<Location>(Math.Max(0, goal.Width) * Math.Max(0, goal.Height));
        for (int y = goal.Y; y < goal.Y + goal.Height; y++)
        {
            for (int x = goal.X; x < goal.X + goal.Width; x++)
            {
                cells.Add(new Location(x, y, 0));
            }
        }
        return cells;
    }

    private static void CheckCell(Location cell, int rows, int cols, string name)
    {
        if (cell.Xi < 0 || cell.Xi >= cols || cell.Yi < 0 || cell.Yi >= rows)
        {
            throw new ArgumentOutOfRangeException(
                name,
                string.Create(CultureInfo.InvariantCulture, $"cell ({cell.Xi}, {cell.Yi}) lies outside the {cols} x {rows} graph"));
        }
    }
}
