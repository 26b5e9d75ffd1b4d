using DuvizUrurary.Util;

namespace Game.Battle;

/// <summary>
/// Routes on the walk grid: a best-first search from a start cell to a goal cell around busy cells and, next to the
/// start, cells held by a given side; a flood giving every cell its step distance from a start cell; and the
/// neighbour queries over the node map they leave. Both write the stage's one node map, reused by every search.
/// </summary>
public partial class StageMap
{
    // The ints of a node.
    public const int NODE_COST = 0;
    public const int NODE_HCOST = 1;
    public const int NODE_X = 2;
    public const int NODE_Y = 3;
    public const int NODE_FROM_X = 4;
    public const int NODE_FROM_Y = 5;
    public const int NODE_FIX = 6;
    public const int NODE_QUEUE = 7;
    public const int NODE_END = 8;

    public const int C3TYPE_DEFAULT = 0;
    public const int C3TYPE_FORCE = 1;
    public const int C3TYPE_TERRITORY = 2;
    public const int C3TYPE_SKY = 3;

    /// <summary>The cost of one step.</summary>
    public const int ONE_STEP_COST = 10;

    /// <summary>Unreached: the largest int.</summary>
    private const int INFINITE = int.MaxValue;

    /// <summary>The open list's ring; a node is in it at most once, so the 96 cells never fill it.</summary>
    private const int ROUTE_QUEUE_SIZE = 256;

    /// <summary>A ring position, the ring's size being a power of two.</summary>
    private const int RING = ROUTE_QUEUE_SIZE - 1;

    // The neighbour orders of the grid as column and row steps, read without going through the tables' rows.
    private static readonly int[] RightX = [.. AppData.DIRECT_R.Select(d => d[0])], RightY = [.. AppData.DIRECT_R.Select(d => d[1])];
    private static readonly int[] LeftX = [.. AppData.DIRECT_D.Select(d => d[0])], LeftY = [.. AppData.DIRECT_D.Select(d => d[1])];

    public int c3Type_, c3xi_, c3yi_;
    public bool c3PriorityIndoor_;

    /// <summary>The node map, [row][column][node int]; made by the first search.</summary>
    public int[][][]? routeMap_;

    /// <summary>The open list: a ring of node references from <see cref="routeQueueIndex_"/>, <see cref="routeQueueSize_"/> long.</summary>
    public int[]?[] routeQueue_;
    public int routeQueueIndex_, routeQueueSize_;

    /// <summary>The route search; <paramref name="priorityDir"/> and <paramref name="force"/> change nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The start cell lies outside the grid.</exception>
    public int[][][] GetRouteMap(int xi1, int yi1, int xi2, int yi2, int priorityDir, bool force, int excludeHumanType, bool light_check)
    {
        _ = force;
        return _getRouteMap(xi1, yi1, xi2, yi2, priorityDir, excludeHumanType, light_check);
    }

    /// <summary>
    /// Best-first search from (xi1, yi1) towards (xi2, yi2), a goal column of -1 visiting every reachable cell
    /// cheapest first. A step costs 10; cells with bit 4 are closed except the start and the goal (all are open with
    /// <paramref name="light_check"/>), and with <paramref name="excludeHumanType"/> a fighter of that side blocks any
    /// cell one column or one row away from the start. The estimate counts columns and rows apart, so a route found
    /// is not always the shortest across the stagger. Open entries keep their place when their estimate improves, and
    /// a visited node whose estimate improves enters the list again.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The start cell lies outside the grid.</exception>
    public int[][][] _getRouteMap(int xi1, int yi1, int xi2, int yi2, int priorityDir, int excludeHumanType, bool light_check)
    {
        _ = priorityDir;
        if (!CheckDataRange(xi1, yi1))
        {
            throw new ArgumentOutOfRangeException(nameof(xi1), "the route's start cell (" + xi1 + ", " + yi1 + ") lies outside the "
                + COLUMNS + " x " + ROWS + " walk grid");
        }
        int[][][] map = NodeMap();
        for (int y = 0; y < ROWS; y++)
        {
            for (int x = 0; x < COLUMNS; x++)
            {
                int[] node = map[y][x];
                node[NODE_COST] = INFINITE;
                node[NODE_HCOST] = INFINITE;
                node[NODE_X] = x;
                node[NODE_Y] = y;
                node[NODE_FROM_X] = -1;
                node[NODE_FROM_Y] = -1;
                node[NODE_FIX] = 0;
                node[NODE_QUEUE] = 0;
            }
        }
        int[] start = map[yi1][xi1];
        start[NODE_COST] = 0;
        start[NODE_HCOST] = 0;
        int[]?[] queue = routeQueue_;
        routeQueueIndex_ = 0;
        routeQueueSize_ = 1;
        queue[0] = start;
        int mask = excludeHumanType == -1 ? 0 : 1 << excludeHumanType;
        int[] dirX = xi2 < xi1 ? LeftX : RightX, dirY = xi2 < xi1 ? LeftY : RightY;
        int[][] on = onHumans_;
        while (routeQueueSize_ > 0)
        {
            int[] n = queue[routeQueueIndex_]!;
            routeQueueIndex_ = (routeQueueIndex_ + 1) & RING;
            routeQueueSize_--;
            n[NODE_FIX] = 1;
            n[NODE_QUEUE] = 0;
            int cx = n[NODE_X], cy = n[NODE_Y];
            if (n[NODE_COST] == INFINITE || (cx == xi2 && cy == yi2))
            {
                break;
            }
            for (int d = 0; d < 6; d++)
            {
                int nx = cx + dirX[d], ny = cy + dirY[d];
                if (nx < 0 || nx >= COLUMNS || ny < 0 || ny >= ROWS)
                {
                    continue;
                }
                int bits = on[ny][nx];
                if (mask != 0 && (nx == xi1 + 1 || nx == xi1 - 1 || ny == yi1 + 1 || ny == yi1 - 1) && (bits & mask) != 0)
                {
                    continue;
                }
                bool goal = nx == xi2 && ny == yi2;
                if (!light_check && !goal && !(nx == xi1 && ny == yi1) && (bits & ONHUMAN_DONT_NORMAL) != 0)
                {
                    continue;
                }
                int g = n[NODE_COST] + ONE_STEP_COST;
                int f = g + (xi2 == -1 ? 0 : ONE_STEP_COST * (Math.Abs(nx - xi2) + Math.Abs(ny - yi2)));
                int[] next = map[ny][nx];
                if (f >= next[NODE_HCOST])
                {
                    continue;
                }
                next[NODE_FROM_X] = cx;
                next[NODE_FROM_Y] = cy;
                next[NODE_COST] = g;
                next[NODE_HCOST] = f;
                if (next[NODE_QUEUE] == 1)
                {
                    continue;
                }
                int k = routeQueueSize_ - 1;
                while (k >= 0 && queue[(routeQueueIndex_ + k) & RING]![NODE_HCOST] > f)
                {
                    queue[(routeQueueIndex_ + k + 1) & RING] = queue[(routeQueueIndex_ + k) & RING];
                    k--;
                }
                queue[(routeQueueIndex_ + k + 1) & RING] = next;
                routeQueueSize_++;
                next[NODE_QUEUE] = 1;
            }
        }
        return map;
    }

    /// <summary>The stage's node map, made when missing.</summary>
    private int[][][] NodeMap()
    {
        if (routeMap_ is null)
        {
            var map = new int[ROWS][][];
            for (int y = 0; y < ROWS; y++)
            {
                map[y] = new int[COLUMNS][];
                for (int x = 0; x < COLUMNS; x++)
                {
                    map[y][x] = new int[NODE_END];
                }
            }
            routeMap_ = map;
        }
        return routeMap_;
    }

    /// <summary>The flood over the whole grid into the stage's node map.</summary>
    public int[][][] GetRouteMapDFS(int xi, int yi, bool lotOnly) => GetRouteMapDFS(xi, yi, INFINITE, null, lotOnly, false);

    /// <summary>
    /// A breadth-first flood from (xi, yi) that ignores occupancy: each cell gets 10 per step and its predecessor,
    /// layer by layer; the first layer always, and layers up to <paramref name="max"/> - 1 when it is 2 or more.
    /// Into <paramref name="nodeMap"/>, or the stage's node map; a start outside the map leaves it freshly reset.
    /// <paramref name="lotOnly"/> and <paramref name="building"/> change nothing.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="nodeMap"/> is not a node map of the grid's shape.</exception>
    public int[][][] GetRouteMapDFS(int xi, int yi, int max, int[][][]? nodeMap, bool lotOnly, bool building)
    {
        _ = (lotOnly, building);
        int[][][] map = nodeMap ?? NodeMap();
        if (nodeMap is not null && (map.Length < ROWS || Array.Exists(map, row => row is null || row.Length < COLUMNS || Array.Exists(row, n => n is null || n.Length < NODE_END))))
        {
            throw new ArgumentException("a node map holds " + ROWS + " rows of " + COLUMNS + " nodes of " + NODE_END + " ints", nameof(nodeMap));
        }
        for (int y = 0; y < ROWS; y++)
        {
            for (int x = 0; x < COLUMNS; x++)
            {
                int[] node = map[y][x];
                node[NODE_COST] = INFINITE;
                node[NODE_X] = x;
                node[NODE_Y] = y;
                node[NODE_FROM_X] = -1;
                node[NODE_FROM_Y] = -1;
                node[NODE_FIX] = 0;
            }
        }
        if (xi < 0 || yi < 0 || yi >= map.Length || xi >= map[0].Length)
        {
            return map;
        }
        int[]?[] queue = routeQueue_;
        int[] start = map[yi][xi];
        start[NODE_COST] = 0;
        start[NODE_FIX] = 1;
        routeQueueIndex_ = 0;
        routeQueueSize_ = 1;
        queue[0] = start;
        int i = 1;
        do
        {
            if (routeQueueSize_ == 0)
            {
                break;
            }
            for (int taken = routeQueueSize_; taken > 0; taken--)
            {
                int[] n = queue[routeQueueIndex_]!;
                routeQueueIndex_ = (routeQueueIndex_ + 1) & RING;
                routeQueueSize_--;
                int x0 = n[NODE_X], y0 = n[NODE_Y];
                for (int d = 0; d < 6; d++)
                {
                    int nx = x0 + RightX[d], ny = y0 + RightY[d];
                    if (nx < 0 || nx >= COLUMNS || ny < 0 || ny >= ROWS)
                    {
                        continue;
                    }
                    int[] next = map[ny][nx];
                    if (next[NODE_FIX] != 0)
                    {
                        continue;
                    }
                    next[NODE_FROM_X] = x0;
                    next[NODE_FROM_Y] = y0;
                    next[NODE_COST] = ONE_STEP_COST * i;
                    next[NODE_FIX] = 1;
                    queue[(routeQueueIndex_ + routeQueueSize_) & RING] = next;
                    routeQueueSize_++;
                }
            }
            i++;
        }
        while (i < max);
        return map;
    }

    /// <summary>The predecessor of a reached node, or its cheapest neighbour.</summary>
    public int[]? GetNearNeighborNode(int[][][] nodeMap, int x, int y) => GetNearNeighborNode(nodeMap, x, y, null);

    /// <summary>
    /// Without <paramref name="priority"/> the predecessor of a node that has one; otherwise the neighbour that is
    /// the priority node, else the cheapest reached neighbour (the first of equal costs); none when every neighbour is
    /// unreached. The choices go to the developer log.
    /// </summary>
    public int[]? GetNearNeighborNode(int[][][] nodeMap, int x, int y, int[]? priority)
    {
        ArgumentNullException.ThrowIfNull(nodeMap);
        int[] node = nodeMap[y][x];
        if (priority is null && node[NODE_FROM_Y] != -1)
        {
            return nodeMap[node[NODE_FROM_Y]][node[NODE_FROM_X]];
        }
        bool print = Config.PRINT;
        int[]? kept = null;
        int lowest = INFINITE;
        foreach (int[] d in AppData.DIRECT_R)
        {
            int nx = x + d[0], ny = y + d[1];
            if (ny < 0 || ny >= nodeMap.Length || nx < 0 || nx >= nodeMap[0].Length)
            {
                continue;
            }
            int[] n = nodeMap[ny][nx];
            if (priority is not null)
            {
                if (ReferenceEquals(n, priority))
                {
                    if (print)
                    {
                        Log.Info("@@ " + nx + " " + ny + " priority");
                    }
                    return priority;
                }
                if (print)
                {
                    Log.Info("@@ " + priority[NODE_X] + " " + priority[NODE_Y]);
                }
            }
            if (print)
            {
                Log.Info("@@ " + nx + " " + ny + " " + n[NODE_COST] + " " + lowest);
            }
            if (n[NODE_COST] < lowest)
            {
                lowest = n[NODE_COST];
                kept = n;
            }
        }
        return kept;
    }

    /// <summary>
    /// As <see cref="GetNearNeighborNode(int[][][], int, int, int[])"/> without log lines, ties between equal costs
    /// going to the neighbour nearer to (baseX, baseY) in cells.
    /// </summary>
    public int[]? GetNearNeighborNode(int[][][] nodeMap, int x, int y, int[]? priority, int baseX, int baseY)
    {
        ArgumentNullException.ThrowIfNull(nodeMap);
        int[] node = nodeMap[y][x];
        if (priority is null && node[NODE_FROM_Y] != -1)
        {
            return nodeMap[node[NODE_FROM_Y]][node[NODE_FROM_X]];
        }
        int[]? kept = null;
        int lowest = INFINITE;
        long keptDistance = long.MaxValue;
        foreach (int[] d in AppData.DIRECT_R)
        {
            int nx = x + d[0], ny = y + d[1];
            if (ny < 0 || ny >= nodeMap.Length || nx < 0 || nx >= nodeMap[0].Length)
            {
                continue;
            }
            int[] n = nodeMap[ny][nx];
            if (priority is not null && ReferenceEquals(n, priority))
            {
                return priority;
            }
            long distance = ((long)(nx - baseX) * (nx - baseX)) + ((long)(ny - baseY) * (ny - baseY));
            if (n[NODE_COST] < lowest || (kept is not null && n[NODE_COST] == lowest && distance < keptDistance))
            {
                lowest = n[NODE_COST];
                kept = n;
                keptDistance = distance;
            }
        }
        return kept;
    }

    /// <summary>The neighbour of (x, y) nearest to (sx, sy) in cells, as a new {column, row}; the first of equals; the grid is not tested.</summary>
    public int[] GetNearNeighborNode(int sx, int sy, int x, int y)
    {
        int[] best = [x + AppData.DIRECT_R[0][0], y + AppData.DIRECT_R[0][1]];
        long bestDistance = long.MaxValue;
        foreach (int[] d in AppData.DIRECT_R)
        {
            int nx = x + d[0], ny = y + d[1];
            long distance = ((long)(nx - sx) * (nx - sx)) + ((long)(ny - sy) * (ny - sy));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = [nx, ny];
            }
        }
        return best;
    }

    /// <summary>The reached neighbours of (x, y) inside the map, cheapest first, equal costs in the right-first order.</summary>
    public int[][] GetNeighborNodeList(int[][][] nodeMap, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(nodeMap);
        var list = new List<int[]>(6);
        foreach (int[] d in AppData.DIRECT_R)
        {
            int nx = x + d[0], ny = y + d[1];
            if (ny >= 0 && ny < nodeMap.Length && nx >= 0 && nx < nodeMap[ny].Length && nodeMap[ny][nx][NODE_COST] != INFINITE)
            {
                list.Add(nodeMap[ny][nx]);
            }
        }
        return [.. list.OrderBy(n => n[NODE_COST])];
    }

    /// <summary>Writes nothing: a developer hook over a route's nodes.</summary>
    public void PrintRouteNode(List<int[]> nodes)
    {
        _ = nodes;
    }
}
