using BenchmarkDotNet.Attributes;
using Game.Battle;

namespace Bench;

/// <summary>
/// One frame step of a stage with 44 battle fighters: the occupancy of the walk grid and the attack order with its
/// wait adjustments. Against it, one plain pass writing the same occupancy bits from precomputed cells. Neither may
/// allocate; the step is to stay within 3 times the plain pass.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class StageUpdateBench
{
    private BattleField field_ = null!;
    private StageMap stage_ = null!;
    private int[] cells_ = null!, bits_ = null!;
    private readonly int[][] grid_ = [new int[24], new int[24], new int[24], new int[24]];

    [GlobalSetup]
    public void Setup()
    {
        field_ = new BattleField(4, 40);
        stage_ = field_.Stage;
        List<Human> humans = field_.battleHumans_;
        cells_ = [.. humans.Select(h => stage_.GetCellLocation(h.x_, h.y_)).Select(c => (c[1] * 24) + c[0])];
        bits_ = [.. humans.Select(h => (1 << h.type_) | (h.state_ != Human.STATE_NORMAL ? StageMap.ONHUMAN_DONT_NORMAL : 0))];
        stage_.Update();
        PlainPass();
        for (int y = 0; y < 4; y++)
        {
            if (!grid_[y].AsSpan().SequenceEqual(stage_.onHumans_[y]))
            {
                throw new InvalidOperationException("the plain pass and the stage disagree on row " + y);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => BattleField.Bind(null);

    [Benchmark]
    public int StageStep()
    {
        stage_.Update();
        return stage_._chk_attack_humans.Count;
    }

    [Benchmark(Baseline = true)]
    public int PlainPass()
    {
        foreach (int[] row in grid_)
        {
            Array.Clear(row);
        }
        for (int i = 0; i < cells_.Length; i++)
        {
            int c = cells_[i];
            grid_[c / 24][c % 24] |= bits_[i];
        }
        return grid_[1][10];
    }
}
