using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>
/// The ticket ledger: one free batch that every earned ticket goes into, and bought batches each with its own days
/// of validity. It adds and spends tickets (bought ones with the fewest days left first), caps the total when free
/// tickets are added, ages bought batches at every load, logs every change and keeps all of it in its block of the
/// service's game block. One per process, made by the game's ledger on first use.
/// </summary>
public class CoinManager
{
    protected static CoinManager? instance_;

    /// <summary>The batches: position 0 the free batch, the bought ones after it.</summary>
    protected List<CoinSet> conList_ = [];

    /// <summary>The cap on the total when free tickets are added; -1 for none.</summary>
    protected readonly SecureInt COIN_MAX = new(9999);

    /// <summary>The days a bought batch stays valid; -1 for no expiry.</summary>
    protected readonly SecureInt EXPIRE_DAYS = new(-1);

    /// <summary>The log records kept; -1 for no limit.</summary>
    protected readonly SecureInt LOG_MAX = new(-1);

    /// <summary>The store's payment records, kept as stored and written back unchanged.</summary>
    protected List<PaymentDataRecord?> paymentBuffer_ = [];

    /// <summary>Every change of the total, oldest first.</summary>
    protected List<CoinLogRecord> log_ = [];

    public static CoinManager? GetInstance() => instance_;

    public virtual void Init()
    {
    }

    /// <summary>The ledger's part of the service's system block carries nothing.</summary>
    public virtual void Load(byte[]? data)
    {
        _ = data;
    }

    public virtual byte[] Write() => [];

    /// <summary>A new game: one empty free batch, no payment records, an empty log.</summary>
    public virtual void NewGame(int take)
    {
        _ = take;
        conList_ = [new CoinSet(-1, 0)];
        paymentBuffer_ = [];
        log_ = [];
    }

    public int GetCoinMax() => COIN_MAX.Get();

    public int GetExpireDays() => EXPIRE_DAYS.Get();

    public List<CoinSet> GetCoinList() => conList_;

    public List<CoinLogRecord> GetLog() => log_;

    public List<PaymentDataRecord?> GetPaymentBuffer() => paymentBuffer_;

    /// <summary>The tickets of every batch that has not expired.</summary>
    public virtual int GetCoin()
    {
        long sum = 0;
        foreach (CoinSet coin in conList_)
        {
            if (!coin.Expiration)
            {
                sum += coin.Num;
            }
        }
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>The tickets of the free batch.</summary>
    public int GetFreeCoin() => conList_.Count > 0 ? conList_[0].Num : 0;

    /// <summary>The tickets of the bought batches that have not expired.</summary>
    public int GetPayCoin()
    {
        long sum = 0;
        for (int i = 1; i < conList_.Count; i++)
        {
            if (!conList_[i].Expiration)
            {
                sum += conList_[i].Num;
            }
        }
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Adds free tickets, no more than the cap leaves room for (bought tickets count towards it); a negative amount
    /// spends. Logged unless <paramref name="logType"/> is -1, also when the cap left nothing to add. Returns the total.
    /// </summary>
    public virtual int AddCoin(int add, int logType, int[]? logParams)
    {
        if (add == 0)
        {
            return GetCoin();
        }
        if (add < 0)
        {
            return UseCoin(add == int.MinValue ? int.MaxValue : -add, logType, logParams);
        }
        int before = GetCoin();
        if (COIN_MAX.Get() != -1)
        {
            add = Math.Min(add, Math.Max(0, COIN_MAX.Get() - before));
        }
        if (conList_.Count == 0)
        {
            conList_.Add(new CoinSet(-1, 0));
        }
        CoinSet free = conList_[0];
        free.Num = (int)Math.Min(int.MaxValue, (long)free.Num + add);
        if (logType != -1)
        {
            AddLog(logType, before, GetCoin(), logParams);
        }
        return GetCoin();
    }

    /// <summary>
    /// Spends tickets: from the bought batches first, the one with the fewest days left before the others (one that
    /// never expires only while it comes first), then the free batch; a request beyond the total spends what there
    /// is. A negative amount adds. Logged unless <paramref name="logType"/> is -1. Returns the total.
    /// </summary>
    public virtual int UseCoin(int sub, int logType, int[]? logParams)
    {
        if (sub == 0)
        {
            return GetCoin();
        }
        if (sub < 0)
        {
            return AddCoin(sub == int.MinValue ? int.MaxValue : -sub, logType, logParams);
        }
        int before = GetCoin();
        while (sub > 0)
        {
            CoinSet? choice = null;
            for (int i = 1; i < conList_.Count; i++)
            {
                CoinSet coin = conList_[i];
                if (coin.Expiration || coin.Num <= 0)
                {
                    continue;
                }
                if (choice is null || (coin.RemainDays != -1 && coin.RemainDays < choice.RemainDays))
                {
                    choice = coin;
                }
            }
            choice ??= conList_.Count > 0 ? conList_[0] : null;
            if (choice is null || choice.Num < 1)
            {
                break;
            }
            int take = Math.Min(choice.Num, sub);
            choice.Num -= take;
            sub -= take;
        }
        if (logType != -1)
        {
            AddLog(logType, before, GetCoin(), logParams);
        }
        return GetCoin();
    }

    /// <summary>Appends a change to the log (with a copy of the parameters), then trims the oldest beyond the limit.</summary>
    protected void AddLog(int type, int before, int after, int[]? param)
    {
        var record = new CoinLogRecord
        {
            Type = type,
            Before = before,
            After = after,
            Time = ClockTime.GetTime(),
            Params = param is null ? null : (int[])param.Clone(),
        };
        AddLog(record);
        int max = LOG_MAX.Get();
        if (max != -1)
        {
            while (log_.Count > 0 && log_.Count >= max)
            {
                log_.RemoveAt(0);
            }
        }
    }

    /// <summary>Appends a record to the log, untrimmed.</summary>
    public virtual void AddLog(CoinLogRecord log) => log_.Add(log);

    /// <summary>Appends a batch.</summary>
    public virtual void AddCoin(CoinSet coin) => conList_.Add(coin);

    /// <summary>
    /// Ages the bought batches: the days of validity left are the validity less the calendar days from the purchase
    /// day to today; a batch with less than one day left expires. Nothing happens while batches never expire.
    /// </summary>
    public void UpdateExpiration()
    {
        int days = EXPIRE_DAYS.Get();
        if (days == -1)
        {
            return;
        }
        long today = ClockTime.GetTime();
        foreach (CoinSet coin in conList_)
        {
            if (coin.Expiration || coin.Num <= 0 || coin.RemainDays <= 0)
            {
                continue;
            }
            long left = Math.Min(days, days - (long)AppData.CalendarDaysBetween(coin.PurchaseTime, today));
            if (left < 1)
            {
                coin.RemainDays = 0;
                coin.Expiration = true;
            }
            else
            {
                coin.RemainDays = left;
            }
        }
    }

    /// <summary>The ledger's game block: a reserved 0, the batches, the payment records, the log.</summary>
    public virtual byte[] WriteGame()
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteInt(os, 0);
        WriteList(os, conList_);
        WriteList(os, paymentBuffer_);
        WriteList(os, log_);
        return os.ToByteArray();
    }

    /// <summary>
    /// Reads the ledger's game block, replacing every list, then ages the bought batches. A block that does not read
    /// resets the ledger as a new game does while <see cref="Config.DEBUG"/> is on, and is refused otherwise, with the
    /// ledger left as it was.
    /// </summary>
    /// <exception cref="IOException">
    /// The block is damaged (a purchase time the calendar cannot read included) or ends early (with
    /// <see cref="Config.DEBUG"/> off).
    /// </exception>
    public virtual void LoadGame(byte[]? data)
    {
        try
        {
            var input = new ByteArrayInputStream(data ?? []);
            _ = StreamUtil.ReadInt(input);
            List<CoinSet?> coins = ReadList<CoinSet>(input);
            List<PaymentDataRecord?> payments = ReadList<PaymentDataRecord>(input);
            List<CoinLogRecord?> log = ReadList<CoinLogRecord>(input);
            foreach (CoinSet? coin in coins)
            {
                // The expiry counts calendar days from the purchase, so a time the calendar cannot read is damage.
                if (coin is not null && !AppData.IsCalendarTime(coin.PurchaseTime))
                {
                    throw new IllegalFileException("damaged ticket block: a batch bought at " + coin.PurchaseTime + ", outside years 1 to 9999");
                }
                // A batch never holds fewer than no tickets: spending stops at zero, so a negative count is damage.
                if (coin is not null && coin.Num < 0)
                {
                    throw new IllegalFileException("damaged ticket block: a batch holding " + coin.Num + " tickets");
                }
            }
            conList_ = coins.OfType<CoinSet>().ToList();
            paymentBuffer_ = payments;
            log_ = log.OfType<CoinLogRecord>().ToList();
        }
        catch (IOException e) when (Config.DEBUG)
        {
            Log.Info("the ticket block does not read; the ledger starts anew", e);
            NewGame(0);
        }
        UpdateExpiration();
    }

    private static void WriteList<T>(OutputStream os, List<T> list)
        where T : class?, ISerializable?
    {
        StreamUtil.WriteInt(os, list.Count);
        foreach (T item in list)
        {
            StreamUtil.WriteObject(os, item);
        }
    }

    private static List<T?> ReadList<T>(InputStream input)
        where T : class, ISerializable, new()
    {
        int n = StreamUtil.ReadInt(input);
        if (n == -1)
        {
            return [];
        }
        n = AppData.CheckCount(n, input, 1, "ticket records");
        var list = new List<T?>(AppData.RoomFor(n, input));
        for (int i = 0; i < n; i++)
        {
            list.Add(StreamUtil.ReadObject<T>(input));
        }
        return list;
    }

    internal static void ResetForTests() => instance_ = null;
}
