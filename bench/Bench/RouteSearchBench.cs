using BenchmarkDotNet.Attributes;
using Game.Battle;

namespace Bench;

/// <summary>
/// The walk grid's route search from (0, 0) to (23, 3), on an empty grid and on one with every other cell of rows 1
/// and 2 held, and the flood from a corner; against a plain breadth-first search over a 96-cell array with a fixed
/// queue. None may allocate; the route search is to stay within 4 times the plain search, the flood within 2 times.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class RouteSearchBench
{
    private BattleField field_ = null!;
    private StageMap empty_ = null!, held_ = null!;
    private readonly int[] cost_ = new int[96];
    private readonly int[] queue_ = new int[96];
    private readonly bool[] blocked_ = new bool[96];
    private static readonly int[] Dx = [1, 1, 0, -1, -1, 0], Dy = [-1, 0, 1, 1, 0, -1];

    [GlobalSetup]
    public void Setup()
    {
        field_ = new BattleField(0, 0);
        empty_ = field_.Stage;
        held_ = new StageMap(empty_.mapData_, empty_.stageList_);
        for (int yi = 1; yi <= 2; yi++)
        {
            for (int xi = yi % 2; xi < 24; xi += 2)
            {
                held_.onHumans_[yi][xi] = StageMap.ONHUMAN_ENEMY | StageMap.ONHUMAN_DONT_NORMAL;
            }
        }
        empty_.GetRouteMap(0, 0, 23, 3, 0, false, -1, false);
        held_.GetRouteMap(0, 0, 23, 3, 0, false, -1, false);
        if (Route() != PlainBreadthFirst())
        {
            throw new InvalidOperationException("the route search and the plain search disagree: " + Route() + " against " + PlainBreadthFirst());
        }
    }

    [GlobalCleanup]
    public void Cleanup() => BattleField.Bind(null);

    [Benchmark]
    public int Route() => empty_.GetRouteMap(0, 0, 23, 3, 0, false, -1, false)[3][23][StageMap.NODE_COST];

    [Benchmark]
    public int RouteAroundHeldCells() => held_.GetRouteMap(0, 0, 23, 3, 0, false, -1, false)[3][23][StageMap.NODE_COST];

    [Benchmark]
    public int Flood() => empty_.GetRouteMapDFS(0, 0, false)[3][23][StageMap.NODE_COST];

    [Benchmark(Baseline = true)]
    public int PlainBreadthFirst()
    {
        Array.Fill(cost_, int.MaxValue);
        int head = 0, tail = 0;
        cost_[0] = 0;
        queue_[tail++] = 0;
        while (head < tail)
        {
            int n = queue_[head++];
            int x = n % 24, y = n / 24;
            for (int d = 0; d < 6; d++)
            {
                int nx = x + Dx[d], ny = y + Dy[d];
                if (nx < 0 || nx >= 24 || ny < 0 || ny >= 4)
                {
                    continue;
                }
                int m = (ny * 24) + nx;
                if (cost_[m] == int.MaxValue && !blocked_[m])
                {
                    cost_[m] = cost_[n] + 10;
                    queue_[tail++] = m;
                }
            }
        }
        return cost_[95];
    }
}
