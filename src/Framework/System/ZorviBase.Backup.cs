using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;

namespace DuvizUrurary.Account;

/// <summary>
/// Automatic backups: a registered method yields the bytes to keep; every three to seven days (or when reserved) a
/// backup thread compresses them and posts them to the backup server, waiting longer after each failure.
/// </summary>
public partial class ZorviBase
{
    public const string BACKUP_AUTO_PREF = "BACKUP_AUTO";
    public const string BACKUP_INTERVAL_PREF = "BACKUP_INTERVAL";
    public const string BACKUP_LASTTIME_PREF = "BACKUP_LASTTIME";
    public const string BACKUP_RESERVE_PREF = "BACKUP_RESERVE";
    public const string BACKUP_LASTDATE_PREF = "BACKUP_LASTDATE";

    private static readonly byte[] ZipMark = "ZIP"u8.ToArray();

    // The backup thread's pauses and the trusted clock it reads; tests replace them so that nothing waits in real time.
    private static volatile Action<long> backupSleep_ = JThread.Sleep;
    private static volatile Func<long> backupClock_ = ClockTime.GetTime;

    /// <summary>The method that yields the bytes to back up; returns null when there is nothing.</summary>
    public delegate byte[]? BackupDelegate();

    protected long autoBackupInterval_;
    protected volatile BackupDelegate? backupMethod_;
    protected volatile JThread? thBackupThread_;
    protected volatile int failedBackupCount_;

    /// <summary>The backup server's base address, ending in "/"; empty uses the game server.</summary>
    public static string BackupServer { get; set; } = "";

    [GeneratedRegex("^[A-Za-z0-9.-]{1,253}(:[0-9]{1,5})?\\z")]
    private static partial Regex BareHost();

    /// <summary>Registers the backup method with an interval drawn from three to just under seven days.</summary>
    public void SetBackupMethod(BackupDelegate? method)
    {
        var random = new JRandom(JSystem.CurrentTimeMillis());
        SetBackupMethod(method, 259_200_000L + (random.NextInt() & int.MaxValue) % 345_600_000);
    }

    /// <summary>Registers the backup method; a positive interval is stored as the cycle's interval unless one is stored.</summary>
    public void SetBackupMethod(BackupDelegate? method, long interval)
    {
        backupMethod_ = method;
        autoBackupInterval_ = interval;
        if (interval > 0 && !PlayerPrefs.HasKey(BACKUP_INTERVAL_PREF))
        {
            PlayerPrefs.SetInt(BACKUP_INTERVAL_PREF, (int)(interval / 1000));
            PlayerPrefs.Save();
        }
    }

    /// <summary>Reserves a backup at the next frame.</summary>
    public void BackupUploadReserve()
    {
        PlayerPrefs.SetInt(BACKUP_RESERVE_PREF, 1);
        PlayerPrefs.Save();
    }

    /// <summary>The time of the last successful backup in ms; 0 before the first.</summary>
    public long GetLastBackupTime() => PlayerPrefs.GetInt(BACKUP_LASTDATE_PREF, 0) * 1000L;

    private static int NowSeconds() => (int)(backupClock_() / 1000);

    /// <summary>
    /// Once a frame: decides whether a backup is due and starts the backup thread. Nothing while a thread runs,
    /// before the start processes ran, or without a backup method.
    /// </summary>
    public void UpdateBackupReserve()
    {
        if (thBackupThread_ != null || !start_ || backupMethod_ == null)
        {
            return;
        }
        if (IsAutoBackup && autoBackupInterval_ > 0)
        {
            int interval = PlayerPrefs.GetInt(BACKUP_INTERVAL_PREF, (int)(autoBackupInterval_ / 1000));
            int now = NowSeconds();
            if (!PlayerPrefs.HasKey(BACKUP_LASTTIME_PREF))
            {
                PlayerPrefs.SetInt(BACKUP_LASTTIME_PREF, now);
                PlayerPrefs.Save();
            }
            else
            {
                long since = (long)now - PlayerPrefs.GetInt(BACKUP_LASTTIME_PREF, now);
                if (since < 0)
                {
                    PlayerPrefs.SetInt(BACKUP_LASTTIME_PREF, now);
                    PlayerPrefs.Save();
                }
                else if (since > interval)
                {
                    PlayerPrefs.SetInt(BACKUP_RESERVE_PREF, 1);
                    PlayerPrefs.SetInt(BACKUP_LASTTIME_PREF, now);
                    PlayerPrefs.DeleteKey(BACKUP_INTERVAL_PREF);
                    PlayerPrefs.Save();
                }
            }
        }
        if (PlayerPrefs.GetInt(BACKUP_RESERVE_PREF, 0) == 1)
        {
            var thread = new JThread(RunBackupThread);
            thBackupThread_ = thread;
            thread.Start();
        }
    }

    /// <summary>The backup thread's body: one upload, then the pause its outcome calls for.</summary>
    internal void RunBackupThread()
    {
        try
        {
            PlayerPrefs.DeleteKey(BACKUP_RESERVE_PREF);
            bool done;
            try
            {
                done = BackupUpload();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("[ZorviBase.Backup] " + e.Message);
                PlayerPrefs.SetInt(BACKUP_RESERVE_PREF, 1);
                int failed = failedBackupCount_;
                backupSleep_(failed switch
                {
                    < 1 => 300_000,
                    1 => 600_000,
                    2 => 1_800_000,
                    _ => 3_600_000,
                });
                failedBackupCount_ = failed + 1;
                return;
            }
            if (done)
            {
                failedBackupCount_ = 0;
                backupSleep_(180_000);
            }
            else
            {
                PlayerPrefs.SetInt(BACKUP_RESERVE_PREF, 1);
                backupSleep_(30_000);
            }
        }
        finally
        {
            thBackupThread_ = null;
        }
    }

    /// <summary>One upload of the backup method's bytes; false without a method, when it yields nothing, or offline.</summary>
    public bool BackupUpload()
    {
        BackupDelegate? method = backupMethod_;
        if (method == null || OfflineMode)
        {
            return false;
        }
        byte[]? data;
        try
        {
            data = method();
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("[ZorviBase.BackupUpload] the backup method failed: " + e.Message);
            return false;
        }
        if (data == null)
        {
            return false;
        }
        ConnectSaveSet(data);
        int now = NowSeconds();
        PlayerPrefs.SetInt(BACKUP_LASTDATE_PREF, now);
        PlayerPrefs.DeleteKey(BACKUP_RESERVE_PREF);
        PlayerPrefs.SetInt(BACKUP_LASTTIME_PREF, now);
        PlayerPrefs.Save();
        Save();
        return true;
    }

    private string BackupBase() => BackupServer.Length > 0 ? BackupServer : host_ ?? "";

    /// <summary>Asks the backup server which save server takes the data: a host name, or empty for itself.</summary>
    public string ConnectSaveServer()
    {
        byte[]? reply = Connect(BackupBase() + "cgi/server.php" + MakeQuery("pid", Config.PID.ToString(CultureInfo.InvariantCulture))
            + MakeQuery("userid", GetUserId()));
        return reply == null ? "" : Encoding.UTF8.GetString(reply).Trim();
    }

    /// <summary>
    /// Posts the compressed data to the save server. Only a bare host name (letters, digits, "." and "-", with an
    /// optional port) redirects the upload; any other reply is logged and the backup server itself takes it.
    /// </summary>
    public void ConnectSaveSet(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data = Compress(data, true)!;
        string target = BackupBase();
        string host = ConnectSaveServer();
        if (host.Length > 0)
        {
            if (BareHost().IsMatch(host))
            {
                target = "https://" + host + "/";
            }
            else
            {
                Log.Info("[ZorviBase.ConnectSaveSet] the save server's answer is no host name; the backup server takes the data");
            }
        }
        Connect(target + "cgi/savedata.php" + MakeQuery("mode", "set") + MakeQuery("pkg", GetPackageName()) + MakeQuery("userid", GetUserId()), data);
    }

    /// <summary>
    /// "ZIP" and the compressed bytes, or the data itself when it does not shrink, when (with
    /// <paramref name="verify"/>) it does not expand back to the same bytes, or on any error.
    /// </summary>
    public static byte[]? Compress(byte[]? data, bool verify)
    {
        if (data == null || data.Length == 0)
        {
            return data;
        }
        try
        {
            byte[]? packed = Compressor.Compress(data);
            if (packed == null || packed.Length >= data.Length)
            {
                return data;
            }
            if (verify && (Compressor.Expand(packed) is not { } back || !back.AsSpan().SequenceEqual(data)))
            {
                return data;
            }
            return [.. ZipMark, .. packed];
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            return data;
        }
    }

    /// <summary>Undoes <see cref="Compress"/>: data after the "ZIP" mark is expanded; anything else comes back as it is.</summary>
    public static byte[]? Expand(byte[]? data)
    {
        if (data == null || data.Length <= 3 || data[0] != 'Z' || data[1] != 'I' || data[2] != 'P')
        {
            return data;
        }
        return Compressor.Expand(data[3..]);
    }

    /// <summary>Replaces the backup thread's sleep and clock (null restores them).</summary>
    internal static void SetBackupHooks(Action<long>? sleep, Func<long>? clock)
    {
        backupSleep_ = sleep ?? JThread.Sleep;
        backupClock_ = clock ?? ClockTime.GetTime;
    }

    private static void ResetServices()
    {
        SetBackupHooks(null, null);
        BackupServer = "";
        CoinLogServer = "";
        SupportServer = "";
        SupportFolder = "support";
    }
}
