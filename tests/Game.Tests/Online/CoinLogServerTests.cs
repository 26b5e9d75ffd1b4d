using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Engine.Platform;
using Game.Account;
using Game.Tests.Support;

namespace Game.Tests.Online;

/// <summary>
/// The ticket ledger's changes reported to the stand-in's coin log by the game saves, over loopback: one body per
/// save, nothing twice, a refusal dropped, and the report of a save never sent ahead of the system record that
/// holds it, so that a process ending at any point between the records reports every change exactly once.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class CoinLogServerTests : ServerFormHostTest
{
    private const long Day = 86_400_000;

    /// <summary>Runs a check when a record is written, as a process would stop there.</summary>
    private sealed class Listener(Action<int> written) : RecordStoreListener
    {
        public bool OnWriteRecordError(OutputStream? stream, Exception error) => false;

        public void OnWriteRecord(int rsId, int record) => written(record);
    }

    /// <summary>The record store stopping the save as a process end does, once the record was written.</summary>
    private sealed class ProcessEnd : Exception
    {
    }

    public CoinLogServerTests()
    {
        NewGame();
    }

    private static CoinManager Ledger => MyCoin.GetInstance();

    private List<(long Time, long Gain, long Loss)> Stored => [.. Server.CoinLogOf(UserId)];

    /// <summary>An immediate manual save, as the game's saves run it, then frames until its queued requests went.</summary>
    private void Save()
    {
        Host.Invoke(() => App.SaveGame(false, true));
        UntilQueueSent();
    }

    private int GameRecord => Host.Invoke(() => AppData.currentSaveSlot_ + 1);

    [Fact]
    public void A_save_after_a_gain_and_a_spend_sends_one_body_and_a_second_save_nothing_new()
    {
        long first = 0;
        Host.Invoke(() =>
        {
            Ledger.AddCoin(30, MyCoin.LOGTYPE_IN_GAME, null);
            Ledger.UseCoin(10, MyCoin.LOGTYPE_IN_GAME, null);
            first = Ledger.GetLog()[0].Time;
        });
        Save();
        Assert.Equal(1, Requests("coin.php"));
        Assert.Equal([(first / 1000, 30L, 10L)], Stored);

        Save();
        // A record whose totals are equal reports no change.
        Host.Invoke(() => Ledger.AddLog(new CoinLogRecord { Type = 0, Before = 20, After = 20, Time = ClockTime.GetTime() + 1000 }));
        Save();
        Assert.Equal(1, Requests("coin.php"));
        Assert.Equal([(first / 1000, 30L, 10L)], Stored);
        Assert.Equal(20, Host.Invoke(() => Ledger.GetCoin()));
    }

    [Fact]
    public void Two_equal_spends_within_one_second_each_followed_by_a_save_are_two_buckets()
    {
        long second = ((ClockTime.GetTime() / 1000) - 10) * 1000;
        Host.Invoke(() => Ledger.AddLog(new CoinLogRecord { Type = 0, Before = 200, After = 100, Time = second + 100 }));
        Save();
        Host.Invoke(() => Ledger.AddLog(new CoinLogRecord { Type = 0, Before = 100, After = 0, Time = second + 400 }));
        Save();

        Assert.Equal(2, Requests("coin.php"));
        Assert.Equal([(second / 1000, 0L, 100L), (second / 1000, 0L, 100L)], Stored);
    }

    [Fact]
    public void A_log_spanning_150_days_goes_as_two_bodies_both_accepted()
    {
        long start = ClockTime.GetTime() - (151 * Day);
        Host.Invoke(() =>
        {
            for (int d = 0; d < 150; d++)
            {
                Ledger.AddLog(new CoinLogRecord { Type = 0, Before = d, After = d + 1, Time = start + (d * Day) });
            }
        });
        Save();
        Assert.Equal(2, Requests("coin.php"));
        Assert.Equal(150, Stored.Count);
        Assert.Equal(150L, Stored.Sum(b => b.Gain));
    }

    [Fact]
    public void A_refused_body_is_dropped_with_a_warning_the_requests_behind_it_go_and_the_ledger_stays()
    {
        Server.FailNext("coin.php", ErrorCode.ERROR_NG);
        Log.Output = null;
        Host.Invoke(() =>
        {
            Ledger.AddCoin(30, MyCoin.LOGTYPE_IN_GAME, null);
            App.SaveGame(false, true);
            // Queued behind the report while the main thread holds its request back.
            ZorviBase.ConnectAsync("user_counter.php?values=a%2B1", null);
        });
        UntilQueueSent();

        Assert.Empty(Stored);
        Assert.Equal(1, Server.CounterTotal(1, UserId, "a"));
        Assert.Equal(0, Service.GetAsyncConnectNum());
        string warning = Assert.Single(Host.Invoke(() => Host.Engine.LogRecord.Messages(EngineLogLevel.Warning).ToArray()));
        Assert.Contains("coin.php", warning, StringComparison.Ordinal);
        Assert.Contains("NG " + ErrorCode.ERROR_NG, warning, StringComparison.Ordinal);
        Assert.Equal(30, Host.Invoke(() => Ledger.GetCoin()));
    }

    // A new process over the same records: the system record's service block and the game record, read again.
    private void Restart() => Host.Invoke(() =>
    {
        App.LoadSystem(null);
        Service.Load(App.sysSave_.bins![AppData.SYSSAVEB_ZORVI_SERVICE]);
        App.LoadGame(AppData.currentSaveSlot_);
    });

    [Fact]
    public void A_process_ending_between_the_game_record_and_the_system_record_has_sent_nothing_and_the_next_save_sends_it_once()
    {
        Save();
        int record = GameRecord;
        int sentAtEnd = -1;
        RecordStore.SetListener(new Listener(r =>
        {
            if (r == record)
            {
                // Even a queue run at this moment sends nothing of this save.
                Service.ExecuteConnectTask();
                sentAtEnd = Requests("coin.php");
                throw new ProcessEnd();
            }
        }));
        Host.Invoke(() =>
        {
            Ledger.AddCoin(30, MyCoin.LOGTYPE_IN_GAME, null);
            Ledger.UseCoin(10, MyCoin.LOGTYPE_IN_GAME, null);
            Assert.Throws<ProcessEnd>(() => App.SaveGame(false, true));
        });
        RecordStore.SetListener(null);
        Host.RunFrames(3);
        Assert.Equal(0, sentAtEnd);
        Assert.Equal(0, Requests("coin.php"));

        Restart();
        Assert.Equal(20, Host.Invoke(() => Ledger.GetCoin()));
        Save();
        Save();
        Assert.Equal(1, Requests("coin.php"));
        Assert.Equal(30L, Stored.Sum(b => b.Gain));
        Assert.Equal(10L, Stored.Sum(b => b.Loss));
    }

    [Fact]
    public void A_process_ending_while_the_server_holds_the_report_sends_the_same_body_from_the_queue_and_the_totals_stay()
    {
        Server.HangNext("coin.php");
        byte[]? held = null;
        // The body as the system record holds it: the report is still held while that record is written.
        RecordStore.SetListener(new Listener(r =>
        {
            if (r == AppData.RSSYS_SYSSAVE)
            {
                held ??= Service.GetConnectTasks().Single(t => t.held_).send_;
            }
        }));
        Host.Invoke(() =>
        {
            Ledger.AddCoin(30, MyCoin.LOGTYPE_IN_GAME, null);
            Ledger.UseCoin(10, MyCoin.LOGTYPE_IN_GAME, null);
            App.SaveGame(false, true);
        });
        RecordStore.SetListener(null);
        Host.RunFramesUntil(() => Server.Hanging == 1);
        Assert.NotNull(held);

        // The process ends with its request unanswered; the next one reads both records and logs in again.
        CountingService next = Host.Invoke(() =>
        {
            App.LoadSystem(null);
            var started = new CountingService();
            started.Init(123, Server.BaseUrl, Server.BaseUrl, App.sysSave_.bins![AppData.SYSSAVEB_ZORVI_SERVICE], ZorviBase.NETLEVEL_LOW);
            App.LoadGame(AppData.currentSaveSlot_);
            return started;
        });
        ZorviBase.ConnectTask task = Assert.Single(next.GetConnectTasks());
        Assert.Equal(held, task.send_);
        Assert.False(task.held_);
        // The login sends the queue.
        OnWorker(() => next.ConnectLogin(false, false));
        Assert.Equal(0, next.GetAsyncConnectNum());
        List<(long Time, long Gain, long Loss)> once = Stored;
        Assert.Equal(30L, once.Sum(b => b.Gain));
        Assert.Equal(10L, once.Sum(b => b.Loss));

        // Sent once more, the body changes nothing, and a later save reports nothing again.
        OnWorker(() => next.HttpConnect(task.url_.Get() + "&userid=" + next.GetUserId(), task.send_, true));
        Host.Invoke(() => App.SaveGame(false, true));
        OnWorker(next.ExecuteConnectTask);
        Assert.Equal(once, Stored);
        Assert.Equal(20, Host.Invoke(() => Ledger.GetCoin()));
        Assert.Equal(0, next.GetAsyncConnectNum());
    }

    public override void Dispose()
    {
        RecordStore.SetListener(null);
        // A request the stand-in still holds is cut off rather than waited for.
        Server.StopAsync(new CancellationToken(true)).GetAwaiter().GetResult();
        base.Dispose();
    }
}
