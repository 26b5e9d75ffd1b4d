using BenchmarkDotNet.Attributes;
using DuvizUrurary.Account;
using Game.Account;

namespace Bench;

/// <summary>
/// The report of ticket changes at the start of a game save over a ticket log of 100,000 records of which the last
/// 10 are later than the last reported time, against a plain loop reading every record's time and totals in the same
/// run. The service works offline, so nothing leaves the process and the reported time is set back before each call.
/// Target: within 2 times the plain loop, with memory allocated only for the 10 unsent records (a few hundred
/// bytes, independent of the log's length).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CoinLogBench
{
    private const int Records = 100_000;
    private const int Unsent = 10;
    private const long Start = 1_704_844_800_000L;
    private const long Minute = 60_000;

    private sealed class BenchService : ZorviService
    {
    }

    private BenchService service_ = null!;
    private List<CoinLogRecord> log_ = null!;
    private long lastSent_;

    [GlobalSetup]
    public void SetUp()
    {
        ZorviBase.OfflineMode = true;
        service_ = new BenchService();
        log_ = MyCoin.GetInstance().GetLog();
        log_.Clear();
        for (int i = 0; i < Records; i++)
        {
            // Every fourth record changes nothing, as a spend from none does.
            int before = i % 100;
            log_.Add(new CoinLogRecord { Type = 0, Before = before, After = i % 4 == 0 ? before : before + 1, Time = Start + (i * Minute) });
        }
        lastSent_ = log_[Records - Unsent - 1].Time;
    }

    [GlobalCleanup]
    public void CleanUp() => ZorviBase.OfflineMode = false;

    [Benchmark(Baseline = true)]
    public long PlainLoop()
    {
        long sum = 0;
        foreach (CoinLogRecord record in log_)
        {
            sum += record.Time + record.After - record.Before;
        }
        return sum;
    }

    [Benchmark]
    public long ReportAtSaveBegin()
    {
        ZorviBase.LastCoinTime = lastSent_;
        service_.OnSaveGameBegin();
        return ZorviBase.LastCoinTime;
    }
}
