using System.Globalization;
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Secure;
using Game;
using Game.Data;

namespace Bench;

/// <summary>
/// The home screen's per-step scan: the condition scripts of 400 events checked against the game state, against a
/// plain loop making the same comparisons on the same values. The conditions mix money bounds, event counts, the
/// day of week and the resident count, as the shipped events do. Neither may allocate: the allocation column must
/// read 0 (or "-").
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class TermScriptBench
{
    private sealed class BenchGame : AppData
    {
    }

    private BenchGame game_ = null!;
    private int[][][] terms_ = null!;
    private long money_;
    private int[] counts_ = null!;
    private int dayOfWeek_;

    [GlobalSetup]
    public void Setup()
    {
        game_ = new BenchGame
        {
            save_ = new SecureProperty([new SecureProperty()], AppData.defSaveI, AppData.defSaveL, AppData.defSaveS, AppData.DefSaveB()),
        };
        var events = new EventData?[400];
        for (int i = 0; i < events.Length; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            string terms = (i % 4) switch
            {
                0 => "0,1," + n + ",100000",
                1 => "1,2," + n + "&0,12,1",
                2 => "0,7," + (i % 7 + 1).ToString(CultureInfo.InvariantCulture),
                _ => "0,1,0&0,2,0",
            };
            events[i] = new EventData(n + "\t0\t" + terms + "\t28");
        }
        game_.eventData_ = events;
        game_.eventNum_ = new int[events.Length];
        game_.eventNum_[0] = 1;
        game_.SetLong(AppData.SAVEL_MONEY, 5000);
        terms_ = [.. events.Select(e => e!.termsScript_)];
        money_ = game_.GetMoney();
        counts_ = game_.eventNum_;
        dayOfWeek_ = game_.GetDayOfWeek();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        int holding = 0;
        foreach (int[][] lines in terms_)
        {
            bool all = true;
            foreach (int[] t in lines)
            {
                bool h = t[1] switch
                {
                    1 => money_ >= t[2] && (t.Length < 4 || money_ <= t[3]),
                    2 => counts_[t[2]] > 0,
                    7 => dayOfWeek_ == t[2],
                    _ => t.Length < 3 || t[2] <= 0,
                };
                if ((t[0] == 1 ? !h : h) == false)
                {
                    all = false;
                    break;
                }
            }
            holding += all ? 1 : 0;
        }
        return holding;
    }

    /// <summary>The plain loop reading the money from the scrambled save on each line, as the game must.</summary>
    [Benchmark]
    public int PlainLoopReadingTheSave()
    {
        int holding = 0;
        foreach (int[][] lines in terms_)
        {
            bool all = true;
            foreach (int[] t in lines)
            {
                long money = t[1] == 1 ? game_.GetMoney() : 0;
                bool h = t[1] switch
                {
                    1 => money >= t[2] && (t.Length < 4 || money <= t[3]),
                    2 => counts_[t[2]] > 0,
                    7 => dayOfWeek_ == t[2],
                    _ => t.Length < 3 || t[2] <= 0,
                };
                if ((t[0] == 1 ? !h : h) == false)
                {
                    all = false;
                    break;
                }
            }
            holding += all ? 1 : 0;
        }
        return holding;
    }

    [Benchmark]
    public int CheckTermScript()
    {
        game_.ResetCheckTermScript();
        int holding = 0;
        foreach (int[][] lines in terms_)
        {
            holding += game_.CheckTermScript(lines, null) ? 1 : 0;
        }
        return holding;
    }
}
