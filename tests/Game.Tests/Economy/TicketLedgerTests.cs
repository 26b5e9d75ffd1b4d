/*
 * Exercises the MyCoin ledger through a small subclass that sets the expiry and starts a new game.
 * Tickets lie in batches: one free batch with item id -1, and bought batches that carry their own
 * days left and order id. The tests add and spend, then compare totals, batches and log records;
 * the later ones pass the bytes of WriteGame to LoadGame, whole or damaged. Config.DEBUG decides
 * whether a damaged block throws or resets the ledger, so those tests set it before each load.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using Game.Account;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>The ticket ledger: batches, the cap, spending order, ageing, the log and its game block.</summary>
[Collection(GameGlobals.Name)]
public sealed class TicketLedgerTests : SaveTest
{
    /// <summary>The game's ledger with batches that stay valid for the given days (-1 for ever), after a new game.</summary>
    private sealed class Ledger : MyCoin
    {
        public Ledger(int expireDays = -1)
        {
            EXPIRE_DAYS.Set(expireDays);
            NewGame(0);
        }
    }

    /// <summary>
    /// The order id is built from the count, so a batch of 40 can be recognised as "order-40" after
    /// a load.
    /// </summary>
    private static CoinSet Bought(int num, long remainDays, int itemId = 7) => new(itemId, num) { RemainDays = remainDays, OrderId = "order-" + num };

    [Theory]
    [InlineData(99995, 10, 99999)]
    [InlineData(99999, 10, 99999)]
    [InlineData(0, 10, 10)]
    public void Adding_stops_at_the_cap_and_is_logged_even_when_nothing_fit(int held, int add, int total)
    {
        var ledger = new Ledger();
        // Log type -1 leaves no record, so the single record found below must come from the second
        // call. For 99995 held, only 4 of the 10 fit under 99999.
        ledger.AddCoin(held, -1, null);
        Assert.Equal(total, ledger.AddCoin(add, MyCoin.LOGTYPE_IN_GAME, [4, 5]));
        CoinLogRecord log = Assert.Single(ledger.GetLog());
        Assert.Equal((MyCoin.LOGTYPE_IN_GAME, held, total, Start), (log.Type, log.Before, log.After, log.Time));
        Assert.Equal([4, 5], log.Params!);
    }

    [Fact]
    public void Bought_tickets_count_towards_the_cap()
    {
        var ledger = new Ledger();
        ledger.AddCoin(Bought(99990, 30));
        // 99990 bought tickets leave room for 9, so 41 of the 50 are dropped and the free batch
        // ends at 9.
        Assert.Equal(99999, ledger.AddCoin(50, -1, null));
        Assert.Equal(9, ledger.GetFreeCoin());
        Assert.Empty(ledger.GetLog());
    }

    [Fact]
    public void Spending_more_than_there_is_spends_what_there_is_and_logs_the_real_change()
    {
        var ledger = new Ledger();
        ledger.AddCoin(3, -1, null);
        Assert.Equal(0, ledger.UseCoin(5, MyCoin.LOGTYPE_IN_GAME, null));
        CoinLogRecord log = Assert.Single(ledger.GetLog());
        // The record holds the 3 tickets really taken, not the 5 asked for.
        Assert.Equal((3, 0), (log.Before, log.After));
        Assert.Null(log.Params);
    }

    [Fact]
    public void Spending_takes_the_bought_batch_with_the_fewest_days_left_first_and_the_free_batch_last()
    {
        var ledger = new Ledger();
        ledger.AddCoin(10, -1, null);
        CoinSet thirty = Bought(10, 30), five = Bought(10, 5);
        ledger.AddCoin(thirty);
        ledger.AddCoin(five);
        Assert.Equal(15, ledger.UseCoin(15, 0, null));
        // Of the 15 spent, 10 empty the batch with 5 days left and 5 come from the one with 30;
        // the free 10 stay although they were added first.
        Assert.Equal((5, 0, 10), (thirty.Num, five.Num, ledger.GetFreeCoin()));

        // A first batch that never expires stays the choice even against one about to expire.
        var keeps = new Ledger();
        CoinSet never = Bought(10, -1), soon = Bought(10, 1);
        keeps.AddCoin(never);
        keeps.AddCoin(soon);
        keeps.UseCoin(4, 0, null);
        Assert.Equal((6, 10), (never.Num, soon.Num));
    }

    [Fact]
    public void Expired_batches_count_for_nothing_and_the_bought_total_leaves_the_free_batch_out()
    {
        var ledger = new Ledger();
        ledger.AddCoin(4, -1, null);
        ledger.AddCoin(Bought(6, 10));
        ledger.AddCoin(new CoinSet(8, 50) { Expiration = true });
        Assert.Equal((10, 6, 4), (ledger.GetCoin(), ledger.GetPayCoin(), ledger.GetFreeCoin()));
        Assert.Equal(0, ledger.UseCoin(20, -1, null));
        // The expired batch sits third in the list and keeps its 50: spending 20 takes only the 10
        // valid tickets and returns 0.
        Assert.Equal(50, ledger.GetCoinList()[2].Num);
    }

    [Fact]
    public void Adding_to_a_ledger_with_no_batch_makes_the_free_batch_and_spending_from_none_logs_equal_totals()
    {
        var ledger = new Ledger();
        // Emptied by hand to reach the state with no batch at all, not even the free one, which
        // AddCoin must then create.
        ledger.GetCoinList().Clear();
        Assert.Equal(0, ledger.UseCoin(5, 1, null));
        Assert.Equal((0, 0), (ledger.GetLog()[0].Before, ledger.GetLog()[0].After));
        Assert.Equal(12, ledger.AddCoin(12, -1, null));
        Assert.Equal(-1, Assert.Single(ledger.GetCoinList()).ItemId);
    }

    [Theory]
    [InlineData(179, false, 1)]
    [InlineData(180, true, 0)]
    [InlineData(0, false, 180)]
    public void A_load_ages_bought_batches_by_calendar_days(int daysAgo, bool expired, long remain)
    {
        var ledger = new Ledger(180);
        // Bought late in the evening: the days count from local midnights, not from 24-hour spans.
        CoinSet coin = Bought(10, 180);
        // The purchase lies 13 hours after the test clock's time of day. At 180 days ago that is
        // only 179 full 24-hour spans, which would leave one day; counting midnights gives 180, so
        // the batch has expired.
        coin.PurchaseTime = Start + (13 * 3600000L) - (daysAgo * 86400000L);
        ledger.AddCoin(coin);
        ledger.LoadGame(ledger.WriteGame());
        // Index 0 is the free batch. The bought one is taken from the list again, because it is
        // the loaded state that counts.
        CoinSet aged = ledger.GetCoinList()[1];
        Assert.Equal((expired, remain), (aged.Expiration, aged.RemainDays));
    }

    [Fact]
    public void The_game_block_reads_back_to_the_same_ledger()
    {
        var ledger = new Ledger();
        ledger.AddCoin(25, MyCoin.LOGTYPE_LOGIN_BONUS, [1]);
        ledger.AddCoin(Bought(40, 12));
        // The 30 come out of the bought 40, leaving 10 there and 25 free. The log therefore runs
        // from 65 to 35, and the jump from 25 to 65 has no record, since adding a bought batch
        // writes none.
        ledger.UseCoin(30, MyCoin.LOGTYPE_IN_GAME, null);
        var payment = new PaymentDataRecord("ticket10", "GPA.1", 10, PaymentDataRecord.ACT_NORMAL_BUY);
        ledger.GetPaymentBuffer().Add(payment);
        // A null entry has to survive the round trip in its place.
        ledger.GetPaymentBuffer().Add(null);
        byte[] block = ledger.WriteGame();

        var read = new Ledger();
        read.LoadGame(block);
        Assert.Equal(block, read.WriteGame());
        Assert.Equal(
            [(-1, 25, (string?)null, -1L), (7, 10, "order-40", 12L)],
            read.GetCoinList().Select(c => (c.ItemId, c.Num, c.OrderId, c.RemainDays)));
        Assert.Equal("GPA.1", read.GetPaymentBuffer()[0]!.GetOrderId());
        Assert.Null(read.GetPaymentBuffer()[1]);
        Assert.Equal([(3, 0, 25), (0, 65, 35)], read.GetLog().Select(l => (l.Type, l.Before, l.After)));

        var empty = new Ledger();
        var fresh = new Ledger();
        fresh.LoadGame(empty.WriteGame());
        Assert.Equal(empty.WriteGame(), fresh.WriteGame());
    }

    [Fact]
    public void A_damaged_game_block_is_refused_with_the_ledger_untouched_unless_in_development()
    {
        var ledger = new Ledger();
        ledger.AddCoin(25, -1, null);
        byte[] block = ledger.WriteGame();
        // Dropping the last two bytes makes the block end too early for its reader.
        byte[] cut = block[..^2];

        Config.DEBUG = false;
        var refused = new Ledger();
        refused.AddCoin(3, -1, null);
        Assert.ThrowsAny<IOException>(() => refused.LoadGame(cut));
        Assert.Equal(3, refused.GetCoin());

        Config.DEBUG = true;
        var reset = new Ledger();
        reset.AddCoin(3, -1, null);
        // In development the same bytes do not throw: the 3 tickets are gone and one empty batch
        // is left, as after a new game.
        reset.LoadGame(cut);
        Assert.Equal(0, reset.GetCoin());
        Assert.Single(reset.GetCoinList());
    }

    [Fact]
    public void A_stored_batch_with_a_negative_count_is_a_damaged_block()
    {
        var stored = new Ledger();
        stored.AddCoin(Bought(40, 12));
        // The count is set on the batch directly, past AddCoin, and WriteGame stores it as it is;
        // the check being tested is the one in LoadGame.
        stored.GetCoinList()[^1].Num = -5;
        byte[] block = stored.WriteGame();

        Config.DEBUG = false;
        var refused = new Ledger();
        refused.AddCoin(3, -1, null);
        IOException e = Assert.ThrowsAny<IOException>(() => refused.LoadGame(block));
        Assert.Contains("-5", e.Message, StringComparison.Ordinal);
        Assert.Equal(3, refused.GetCoin());

        Config.DEBUG = true;
        var reset = new Ledger();
        reset.AddCoin(3, -1, null);
        reset.LoadGame(block);
        Assert.Equal(0, reset.GetCoin());
    }
}
