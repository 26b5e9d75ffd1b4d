using BenchmarkDotNet.Attributes;
using Game;
using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>
/// The resident list's sort (<see cref="AppData.SortResidentList"/>) of a box of 9,999 fighters by each of its keys,
/// against <see cref="Array.Sort{T}(T[], Comparison{T})"/> of the same keys with the same tie rule (the higher key
/// first, then the earlier line-up place, then the box order). Target: within 3 times the baseline.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ResidentSortBench
{
    public const int Fighters = 9999;

    [Params(AppData.SORT_STAR, AppData.SORT_LEVEL, 2, 3, 4, 5, 6, 7, 8, AppData.SORT_PRICE)]
    public int Key { get; set; }

    private AppData game_ = null!;
    private Human[] box_ = [];

    [GlobalSetup]
    public void SetUp()
    {
        DuvizUrurary.Util.Config.PRINT = false;
        game_ = AppData.CreateForTests();
        game_.NewGameForCheck();
        var random = new Random(65);
        game_.characters_ = [.. Enumerable.Range(0, 40).Select(i => new Character
        {
            element_ = i % 4,
            star_ = 1 + (i % 5),
            levelMax_ = 99,
            hpInit_ = random.Next(50, 200),
            hpMax_ = random.Next(500, 2000),
            mpInit_ = random.Next(10, 50),
            mpMax_ = random.Next(100, 400),
            powerInit_ = random.Next(10, 50),
            powerMax_ = random.Next(100, 400),
            gouseiPrice_ = random.Next(10, 1000),
        })];
        box_ = [.. Enumerable.Range(0, Fighters).Select(i =>
        {
            var h = new Human { characterIndex_ = random.Next(40), id_ = i };
            h.level_.Set(random.Next(1, 99));
            return h;
        })];
        game_.residents_ = [.. box_];
        for (int i = 0; i < game_.editResidents_.Length; i++)
        {
            game_.editResidents_[i] = box_[i * 7];
        }
    }

    [Benchmark(Baseline = true)]
    public Human[] ArraySort()
    {
        int n = box_.Length;
        long[] keys = new long[n];
        int[] slots = new int[n];
        int[] order = new int[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = SortKey(box_[i], Key);
            int slot = game_.GetBattleResidentIndex(box_[i]);
            slots[i] = slot < 0 ? int.MaxValue : slot;
            order[i] = i;
        }
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[b].CompareTo(keys[a]) : slots[a] != slots[b] ? slots[a].CompareTo(slots[b]) : a.CompareTo(b));
        var sorted = new Human[n];
        for (int i = 0; i < n; i++)
        {
            sorted[i] = box_[order[i]];
        }
        return sorted;
    }

    [Benchmark]
    public List<Human> SortResidentList() => game_.SortResidentList(box_, Key);

    /// <summary>The key the list sorts by, read through the fighter's own getters as the game reads it.</summary>
    private static long SortKey(Human h, int sort) => sort switch
    {
        0 => h.GetCharacter()?.star_ ?? 0,
        1 => h.GetLevel(),
        2 => h.GetHpMax(),
        3 => h.GetMpMax(),
        4 => h.GetPower(),
        5 => h.GetDefence(),
        6 => h.GetChiryoku(),
        7 => h.GetSpeed(),
        8 => h.GetCostMax(),
        9 => h.GetPrice(),
        _ => 0,
    };
}
