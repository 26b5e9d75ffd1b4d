using System.Globalization;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace DuvizUrurary.Account;

/// <summary>The coin log: ticket changes merged into per-day gain and loss totals in Japan time.</summary>
public partial class ZorviBase
{
    // The coin-log server refuses a bucket holding more than the cap of gain or of loss, so a change is cut into
    // pieces no larger than the cap: a piece that fits no open bucket still fits a bucket of its own.
    private const long CoinDayCap = 999_999_999;
    private const long CoinPiece = CoinDayCap;

    /// <summary>The most buckets one coin-log body holds.</summary>
    public const int CoinBodyBuckets = 100;

    /// <summary>The coin-log server's base address, ending in "/"; empty uses the common server.</summary>
    public static string CoinLogServer { get; set; } = "";

    /// <summary>
    /// Sends the changes (time in ms, signed change) later than <see cref="LastCoinTime"/>, merged per Japan day;
    /// the stored time rises to the newest entry once the log is accepted. Nothing is sent when no entry counts.
    /// </summary>
    public static void SendCoinLog(long[][]? log, bool async)
    {
        if (log == null || log.Length == 0)
        {
            return;
        }
        long offset = new JTimeZone("Asia/Tokyo").UtcOffset;
        long last = LastCoinTime;
        long latest = 0;
        var buckets = new List<long[]>();
        foreach (long[] entry in log)
        {
            long time = entry[0];
            long change = entry[1];
            latest = Math.Max(latest, time);
            if (change == 0 || time <= last)
            {
                continue;
            }
            int day = DayKey(time, offset);
            for (long rest = change; rest != 0;)
            {
                long piece = Math.Clamp(rest, -CoinPiece, CoinPiece);
                rest -= piece;
                long gain = piece > 0 ? piece : 0;
                long loss = piece < 0 ? -piece : 0;
                long[]? tail = buckets.Count == 0 ? null : buckets[^1];
                if (tail == null || DayKey(tail[0], offset) != day || tail[1] + gain > CoinDayCap || tail[2] + loss > CoinDayCap)
                {
                    buckets.Add([time, gain, loss]);
                }
                else
                {
                    tail[1] += gain;
                    tail[2] += loss;
                }
            }
        }
        if (buckets.Count == 0)
        {
            return;
        }
        // The server takes at most CoinBodyBuckets buckets a body (a longer one is refused, and a refused task is
        // dropped), so a longer log goes as several bodies, in order. Each body carries its sending sequence, the
        // newest change time the report covers, and its part: every new report covers only changes later than the
        // last one's, so no two reports share a sequence, and the server tells a repeated request from a second
        // report of equal buckets.
        for (int start = 0, part = 0; start < buckets.Count; start += CoinBodyBuckets, part++)
        {
            using var os = new ByteArrayOutputStream();
            foreach (long[] b in buckets.Skip(start).Take(CoinBodyBuckets))
            {
                StreamUtil.WriteInt(os, (int)(b[0] / 1000));
                StreamUtil.WriteInt(os, (int)b[1]);
                StreamUtil.WriteInt(os, (int)b[2]);
            }
            if (!GetInstance().ConnectCoinLog(os.ToByteArray(), async, latest, part))
            {
                return;
            }
        }
        LastCoinTime = latest;
    }

    private static int DayKey(long time, long offset)
    {
        DateTime day = DateTime.UnixEpoch.AddMilliseconds(time + offset);
        return day.Year * 10000 + day.Month * 100 + day.Day;
    }

    /// <summary>Sends or queues a coin-log body; false without a user id, true offline (nothing sent).</summary>
    public bool ConnectCoinLog(byte[] send, bool async) => ConnectCoinLog(send, async, null, 0);

    /// <summary>
    /// As <see cref="ConnectCoinLog(byte[], bool)"/>, with the report's sending sequence and the body's part of it,
    /// by which the server keeps each report once however often its request is sent.
    /// </summary>
    public bool ConnectCoinLog(byte[] send, bool async, long? sequence, int part)
    {
        ArgumentNullException.ThrowIfNull(send);
        if (OfflineMode)
        {
            return true;
        }
        if (!CheckUserId())
        {
            return false;
        }
        string server = CoinLogServer.Length > 0 && !IsDevelopmentMode() ? CoinLogServer : COMMON_SERVER ?? "";
        string cgi = server + "com/cgi/coin.php" + MakeQuery("userid", GetUserId()) + MakeQuery("pkg", GetPackageName())
            + MakeQuery("c", JLocale.GetDefault().GetCountry())
            + (sequence is long seq ? MakeQuery("seq", seq.ToString(CultureInfo.InvariantCulture)) + MakeQuery("part", part.ToString(CultureInfo.InvariantCulture)) : "");
        if (async)
        {
            // Held until the system record holding it (and the raised last-sent time) is written: sent before, a
            // process ending in between would report the same changes again from the game record at the next save.
            ConnectAsync(cgi, send, -1, -1, true);
        }
        else
        {
            Connect(cgi, send);
        }
        return true;
    }

}
