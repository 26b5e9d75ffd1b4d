/*
 * Checks when a backup is reserved, what is uploaded and how long the client pauses afterwards.
 * The constructor puts its own pause and clock into ZorviBase, so pauses are only noted in pauses_
 * and time stands at now_ until a test moves it. Tests either call RunBackupThread directly or
 * drive the schedule with UpdateBackupReserve, then read the preferences and the backup kept by
 * Server.
 */
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class BackupTests : ServiceTest
{
    private const long Day = 86_400_000;

    private readonly List<long> pauses_ = [];
    private long now_ = 1_700_000_000_000;

    public BackupTests()
    {
        ZorviBase.SetBackupHooks(ms =>
        {
            // The hooks may be called from another thread than the test's, hence the lock here and
            // the Interlocked access to the clock.
            lock (pauses_)
            {
                pauses_.Add(ms);
            }
        }, () => Interlocked.Read(ref now_));
    }

    /// <summary>
    /// A missing key reads as -1, so an expected -1 means that the preference is not set.
    /// </summary>
    private int Pref(string key) => OnWorker(() => PlayerPrefs.GetInt(key, -1));

    [Fact]
    public void FailedUploadsWaitLongerEachTimeAndASuccessResetsTheCount()
    {
        // Not started: the frames' schedule stays out of the way, while requests still log in on their own.
        RecordingZorvi service = NewService();
        service.SetBackupMethod(() => [1, 2, 3], 0);
        for (int i = 0; i < 4; i++)
        {
            Server.FailNext("savedata.php", 9);
            OnWorker(service.RunBackupThread);
            Assert.Equal(1, Pref(ZorviBase.BACKUP_RESERVE_PREF));
        }
        Assert.Equal(0, OnWorker(service.GetLastBackupTime));
        OnWorker(service.RunBackupThread);
        Server.FailNext("savedata.php", 9);
        OnWorker(service.RunBackupThread);
        // Four failures pause 5, 10, 30 and 60 minutes, the success 3 minutes. The next failure is
        // back at 5, which shows the reset.
        Assert.Equal([300_000L, 600_000, 1_800_000, 3_600_000, 180_000, 300_000], pauses_);
        Assert.Equal([1, 2, 3], Server.BackupOf(service.GetUserIdInt()));
        Assert.Equal(now_ / 1000 * 1000, OnWorker(service.GetLastBackupTime));
    }

    [Fact]
    public void AMethodYieldingNothingRetriesEveryThirtySeconds()
    {
        RecordingZorvi service = NewService();
        service.SetBackupMethod(() => null, 0);
        OnWorker(service.RunBackupThread);
        OnWorker(service.RunBackupThread);
        Assert.Equal([30_000L, 30_000], pauses_);
        Assert.Equal(1, Pref(ZorviBase.BACKUP_RESERVE_PREF));
        // Without data not even a login is sent; the reservation stays for the next run.
        Assert.Equal(0, Server.RequestCount);
    }

    [Fact]
    public void TheScheduleWaitsForAMethodRestartsWhenTheClockGoesBackAndReservesWhenDue()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        OnWorker(service.BackupUploadReserve);
        OnWorker(service.UpdateBackupReserve);
        Assert.Equal(1, Pref(ZorviBase.BACKUP_RESERVE_PREF));
        Assert.Null(Server.BackupOf(service.GetUserIdInt()));

        OnWorker(() => PlayerPrefs.DeleteKey(ZorviBase.BACKUP_RESERVE_PREF));
        byte[] data = [.. Enumerable.Repeat((byte)5, 4000)];
        OnWorker(() => service.SetBackupMethod(() => data, 3 * Day));
        Assert.Equal((int)(3 * Day / 1000), Pref(ZorviBase.BACKUP_INTERVAL_PREF));
        OnWorker(service.UpdateBackupReserve);
        Assert.Equal((int)(now_ / 1000), Pref(ZorviBase.BACKUP_LASTTIME_PREF));
        // The stored time must follow the clock back, or the three days would last four.
        Interlocked.Add(ref now_, -Day);
        OnWorker(service.UpdateBackupReserve);
        Assert.Equal((int)(now_ / 1000), Pref(ZorviBase.BACKUP_LASTTIME_PREF));
        Assert.Equal(-1, Pref(ZorviBase.BACKUP_RESERVE_PREF));

        // One second past the interval, counted from the restarted time, makes the backup due.
        Interlocked.Add(ref now_, 3 * Day + 1000);
        OnWorker(service.UpdateBackupReserve);
        Host.RunFramesUntil(() => Server.BackupOf(service.GetUserIdInt()) != null);
        byte[] kept = Server.BackupOf(service.GetUserIdInt())!;
        Assert.Equal("ZIP"u8.ToArray(), kept[..3]);
        Assert.Equal(data, ZorviBase.Expand(kept));
        Assert.Equal(-1, Pref(ZorviBase.BACKUP_INTERVAL_PREF));
    }
}
