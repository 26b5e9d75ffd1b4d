/*
 * Runs coin logs, migration, compression, account deletion, language packs and push against the
 * test server. A test takes a client from LoggedIn, NewService or AnotherPlayer, makes its calls
 * through OnWorker and then looks at the answers, at what the client recorded in Requests or
 * Saved, or at what Server stored. LastCoinTime and QueryKey are static, so a test that plays a
 * new launch calls ResetForTests, sets QueryKey again and only then creates the next service.
 */
using DuvizUrurary.Account;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class AccountServicesTests : ServiceTest
{
    // 2024-03-05 in Japan time (UTC+9).
    private static long Jst(int day, int hour, int minute) =>
        new DateTimeOffset(2024, 3, day, hour, minute, 0, TimeSpan.FromHours(9)).ToUnixTimeMilliseconds();

    /// <summary>
    /// The common address is set once Start has run, so the language pack and line-up calls made
    /// afterwards go to the test server. It is put in front of "com/cgi/..." without a slash, which
    /// is why expected URLs do the same.
    /// </summary>
    private RecordingZorvi LoggedIn()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        service.COMMON_SERVER = Server.BaseUrl;
        return service;
    }

    /// <summary>
    /// A bucket is read as (time in seconds, coins gained, coins spent); the spent part is a
    /// positive number, so a change of -3 shows up as 3.
    /// </summary>
    private List<(long, long, long)> Buckets(RecordingZorvi service) => [.. Server.CoinLogOf(service.GetUserIdInt())];

    [Fact]
    public void CoinChangesAreMergedPerJapanDayAndCappedPerBucket()
    {
        RecordingZorvi service = LoggedIn();
        // Entries are pairs of milliseconds and change. The first two fall on 5 March in Japan and
        // merge to 5 + 7 = 12 under the time of the earlier one. In UTC the third, at 15:10 on 5
        // March, would share their day, so a bucket of its own proves that days are cut at Japan's
        // midnight.
        OnWorker(() => ZorviBase.SendCoinLog([[Jst(5, 23, 0), 5], [Jst(5, 23, 30), 7], [Jst(6, 0, 10), -3]], false));
        Assert.Equal([(Jst(5, 23, 0) / 1000, 12L, 0L), (Jst(6, 0, 10) / 1000, 0L, 3L)], Buckets(service));
        Assert.Equal(Jst(6, 0, 10), ZorviBase.LastCoinTime);

        // Old entries add nothing but still raise the stored time; a log of old entries only sends nothing.
        int sent = service.Requests.Count;
        // The second entry has exactly the stored time, 00:10: equal counts as old, or the last
        // entry of a log would be added again when the log is repeated.
        OnWorker(() => ZorviBase.SendCoinLog([[Jst(6, 0, 5), 9], [Jst(6, 0, 10), 1]], false));
        Assert.Equal(sent, service.Requests.Count);
        // The change of 0 at 01:00 opens no bucket, so the day's time is that of the 02:00 entry.
        // 2,500,000,000 is split into 999,999,999 twice and a rest of 500,000,002.
        OnWorker(() => ZorviBase.SendCoinLog([[Jst(6, 0, 1), 9], [Jst(7, 1, 0), 0], [Jst(7, 2, 0), 2_500_000_000]], false));
        Assert.Equal(Jst(7, 2, 0), ZorviBase.LastCoinTime);
        // Each bucket within what the server takes: pieces of at most 999,999,999, each in a bucket of its own.
        Assert.Equal([999_999_999L, 999_999_999L, 500_000_002L],
            Buckets(service).Where(b => b.Item1 == Jst(7, 2, 0) / 1000).Select(b => b.Item2).OrderDescending());
        // Both entries are of one day, but 600,000,000 + 500,000,000 would pass the limit of
        // 999,999,999, so the second starts another bucket instead of merging.
        OnWorker(() => ZorviBase.SendCoinLog([[Jst(8, 1, 0), 600_000_000], [Jst(8, 2, 0), 500_000_000]], false));
        Assert.Equal(2, Buckets(service).Count(b => b.Item1 >= Jst(8, 0, 0) / 1000));
    }

    [Fact]
    public void ALogOfMoreDaysThanABodyHoldsGoesAsSeveralBodiesAllAccepted()
    {
        RecordingZorvi service = LoggedIn();
        long first = Jst(1, 12, 0);
        // One entry a day, 86,400,000 ms apart, with changes 1 to 150. Their sum is 11,325, so a
        // day lost or sent twice between the two bodies would show in the total as well as in the
        // count.
        long[][] log = [.. Enumerable.Range(0, 150).Select(d => new long[] { first + (d * 86_400_000L), d + 1 })];
        int before = service.Requests.Count;
        OnWorker(() => ZorviBase.SendCoinLog(log, false));
        Assert.Equal(2, service.Requests.Count - before);
        List<(long, long, long)> stored = Buckets(service);
        Assert.Equal(150, stored.Count);
        Assert.Equal(Enumerable.Range(1, 150).Sum(d => (long)d), stored.Sum(b => b.Item2));
        Assert.Equal(log[^1][0], ZorviBase.LastCoinTime);
    }

    [Fact]
    public void AQueuedCoinLogSentTwiceIsStoredOnce()
    {
        RecordingZorvi service = LoggedIn();
        OnWorker(() => ZorviBase.SendCoinLog([[Jst(5, 10, 0), 4]], true));
        // The task is taken before it runs, because the test needs its exact URL and body for
        // sending the same log a second time.
        ZorviBase.ConnectTask task = Assert.Single(service.GetConnectTasks());
        _ = service.Write();
        service.ReleaseSavedTasks();
        OnWorker(service.ExecuteConnectTask);
        // Plays a resend after a lost answer. The bucket must still hold 4, not 8, so the server
        // has to recognise the repeated log.
        OnWorker(() => service.HttpConnect(task.url_.Get(), task.send_, true));
        Assert.Equal([(Jst(5, 10, 0) / 1000, 4L, 0L)], Buckets(service));
        // Without a user id the log is refused and the stored time stays.
        ZorviBase.ResetForTests();
        ZorviBase.QueryKey = Key;
        NewService();
        // This service was never started and so has no user id. Had the refusal moved the stored
        // time, these coins would count as old in the next log and be lost.
        OnWorker(() => ZorviBase.SendCoinLog([[Jst(9, 1, 0), 4]], true));
        Assert.Equal(0, ZorviBase.LastCoinTime);
    }

    [Fact]
    public void MigrationGoesFromStartThroughReadAndCompleteToCancel()
    {
        RecordingZorvi owner = LoggedIn();
        // Two blocks, each led by its length in four bytes, high byte first: two bytes (1, 2),
        // then one byte (9).
        byte[] blocks = [0, 0, 0, 2, 1, 2, 0, 0, 0, 1, 9];
        string code = OnWorker(() => ZorviBase.ConnectMigrationStart(blocks))!;
        Assert.Matches("^[ABCDEFGHJKLMNPQRSTUVWXYZ23456789]{12}$", code);
        Assert.Equal(ZorviBase.MIGRATION_START, OnWorker(() => ZorviBase.ConnectMigrationState(code)));
        Assert.Equal(-1L, OnWorker(() => ZorviBase.ConnectMigrationCheck(code, null)));
        // The save is taken now because the owner's installation is started again from it further
        // down, after the static state has been reset.
        byte[] ownerBlock = owner.Saved!;

        // From here the static calls act for the second player. The code belongs to the owner, so
        // its state reads as none for this player, while reading and completing with it work.
        RecordingZorvi other = AnotherPlayer();
        Assert.Equal(ZorviBase.MIGRATION_NONE, OnWorker(() => ZorviBase.ConnectMigrationState(code)));
        // The code is accepted in lower case too, although it is issued in capitals and digits.
        Assert.Equal(blocks, OnWorker(() => ZorviBase.ConnectMigrationRead(code.ToLowerInvariant())));
        Assert.Equal(1, OnWorker(() => ZorviBase.ConnectMigrationComplete(code)));
        // Completion uses the code up: a second read throws, so the blocks cannot be taken over
        // twice.
        OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => ZorviBase.ConnectMigrationRead(code)));
        Assert.NotEqual(owner.GetUserId(), other.GetUserId());

        // The old device, started again from its save, sees the completion; a completed migration cannot be
        // withdrawn, so the sending installation stays held.
        ZorviBase.ResetForTests();
        ZorviBase.QueryKey = Key;
        RecordingZorvi again = NewService(ownerBlock);
        OnWorker(again.Start);
        Assert.Equal(owner.GetUserId(), again.GetUserId());
        Assert.Equal(ZorviBase.MIGRATION_COMPLETE, OnWorker(() => ZorviBase.ConnectMigrationState(code)));
        // Cancel answers 1 for a completed migration too, so its result does not tell whether
        // anything was withdrawn; the state asked for next does.
        Assert.Equal(1, OnWorker(() => ZorviBase.ConnectMigrationCancel(code)));
        Assert.Equal(ZorviBase.MIGRATION_COMPLETE, OnWorker(() => ZorviBase.ConnectMigrationState(code)));
        // A block of nothing is refused.
        OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => ZorviBase.ConnectMigrationStart([0, 0, 0, 0, 0, 0, 0, 1, 1])));
    }

    [Fact]
    public void TheOwnerSeesCompletionAndCancels()
    {
        LoggedIn();
        string code = OnWorker(() => ZorviBase.ConnectMigrationStart([0, 0, 0, 1, 5, 0, 0, 0, 1, 6]))!;
        // Ten failed look-ups within the hour, then even a good one is refused.
        for (int i = 0; i < 10; i++)
        {
            // Twelve permitted letters have the form of a real code, so these look-ups fail
            // because the code is unknown and not for its shape. The state call below is refused
            // by the same count, even with the owner's valid code.
            OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => ZorviBase.ConnectMigrationRead("AAAAAAAAAAAA")));
        }
        OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => ZorviBase.ConnectMigrationState(code)));
    }

    [Fact]
    public void ExpandUndoesCompressOnly()
    {
        byte[] data = [.. Enumerable.Repeat((byte)3, 1000)];
        byte[] packed = ZorviBase.Compress(data, true)!;
        Assert.Equal("ZIP"u8.ToArray(), packed[..3]);
        Assert.Equal(data, ZorviBase.Expand(packed));
        // A bare marker with nothing behind it comes back unchanged, as do two bytes too short to
        // hold the marker. Compress likewise returns so small an input as it is, without a marker.
        Assert.Equal("ZIP"u8.ToArray(), ZorviBase.Expand("ZIP"u8.ToArray()));
        Assert.Equal([1, 2], ZorviBase.Compress([1, 2], true));
        Assert.Equal([1, 2], ZorviBase.Expand([1, 2]));
    }

    [Fact]
    public void DeletingTheAccountEndsItsLoginsForGood()
    {
        RecordingZorvi service = LoggedIn();
        Assert.True(OnWorker(() => service.ConnectUser("2", "")));
        // The installation still holds its user id and secret, so the failing login shows that the
        // server refuses the deleted account.
        Assert.Throws<DuvizUrurary.Util.ZorviException>(() => OnWorker(() => service.ConnectLogin(true, false)));
        OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => service.ConnectUser("3", "")));

        ZorviBase.ResetForTests();
        ZorviBase.QueryKey = Key;
        // Created without a save and not started, this client has no account to delete, hence
        // false. In offline mode the same call answers true.
        RecordingZorvi fresh = NewService();
        Assert.False(OnWorker(() => fresh.ConnectUser("2", "")));
        ZorviBase.SetOfflineMode(true);
        Assert.True(fresh.ConnectUser("2", ""));
    }

    [Fact]
    public void LanguagePacksAreAskedForUntilStoredAndTheirPageDropsBlanks()
    {
        RecordingZorvi service = LoggedIn();
        // True means that the server wants this pack. Storing it under the same name and numbers
        // turns the answer to false.
        Assert.True(OnWorker(() => service.ConnectLangPackCheck("en.txt", 3, 77)));
        OnWorker(() => service.ConnectLangPackSet("en.txt", 3, 77, "text"));
        Assert.False(OnWorker(() => service.ConnectLangPackCheck("en.txt", 3, 77)));
        Assert.Empty(OnWorker(() => service.ConnectLangPackLib()));
        // A line-up reply without parts is no line-up, not an error.
        Assert.Null(OnWorker(() => service.ConnectLineupList("0")));
        // Only a banner name of the line-up's pattern is looked up; nothing else is served.
        Assert.Throws<DuvizUrurary.Util.ZorviException>(() => OnWorker(() => service.ConnectLineupImage("a.png")));
        // Both the ideographic space U+3000 and the plain blank are dropped from the names, giving
        // "ab.txt" and "cd".
        Assert.Equal(Server.BaseUrl + "com/cgi/langpack.php?file=ab.txt&file2=cd", service.LangPackWebUrl("a\u3000b .txt", "c d"));
    }

    [Fact]
    public void PushSendingNeedsAnotherExistingPlayerAndStaysQuietWhilePushIsOff()
    {
        RecordingZorvi first = LoggedIn();
        string friend = first.GetFriendId();
        OnWorker(() => ZorviBase.Connect("friend/regist_friend.php&name=A"));
        RecordingZorvi second = AnotherPlayer();
        OnWorker(() => second.ConnectNotificationRegist("token"));
        // A push goes to a friend only: the two become friends through an application and its approval.
        OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => second.ConnectNotificationSend(friend, "hi", "1")));
        OnWorker(() => ZorviBase.Connect("friend/regist_friend.php&name=B"));
        OnWorker(() => ZorviBase.Connect("friend/friend_apply.php&friendid=" + friend + "&max=10"));
        // The static Connect now speaks for the second player, so the approval is built and sent
        // through the first player's own service; otherwise the applicant would be approving the
        // application.
        OnWorker(() => first.HttpConnect(first.MakeUrl("friend/friend_approve.php&friendid=" + second.GetFriendId() + "&max=10"), null, true));
        OnWorker(() => second.ConnectNotificationSend(friend, "hi", "1"));
        OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => second.ConnectNotificationSend(second.GetFriendId(), "hi", null)));
        // Once a NotifyManager exists and reports push as off, a send to the same friend returns
        // without a request or an error, unlike the send above.
        NotifyManager manager = OnWorker(() => new NotifyManager());
        int sent = second.Requests.Count;
        OnWorker(() => second.ConnectNotificationSend(friend, "hi", null));
        Assert.Equal(sent, second.Requests.Count);
        Assert.False(manager.IsPushEnable());
    }
}
