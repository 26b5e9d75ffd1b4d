/*
 * Exercises the game-data calls of ZorviBase, with record numbers, searches, rankings and gift
 * codes, against the test server. The online tests first start a RecordingZorvi, which logs in,
 * then run the static ZorviBase calls through OnWorker, so those calls act for a service they are
 * not handed. Results are checked on the returned records and, where the wire format matters, on
 * the requests the service recorded. Offline mode needs no service at all and must leave the
 * server's request count at zero.
 */
using DuvizUrurary.Account;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class GameDataTests : ServiceTest
{
    /// <summary>
    /// Start performs the login, so the service returned here already has the friend id that the
    /// tests use as the key of their own records.
    /// </summary>
    private RecordingZorvi LoggedIn()
    {
        RecordingZorvi service = NewService();
        OnWorker(service.Start);
        return service;
    }

    /// <summary>
    /// Finds the newest recorded request whose URL contains the given text. The recorded URLs are
    /// encoded, so each is decoded before the comparison. Enumerable.Last throws when nothing
    /// matches, so a request that was never made fails the test here.
    /// </summary>
    private static (string Url, byte[]? Send) Last(RecordingZorvi service, string script)
    {
        lock (service.Requests)
        {
            return service.Requests.Last(r => ZorviBase.DecodeUrl(r.Url).Contains(script, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void RecordsAreSentInKeyOrderAndComeBackInInputOrder()
    {
        RecordingZorvi service = LoggedIn();
        // The keys are deliberately out of order. Sorted by friend id and then by number, (5,2),
        // (3,9), (5,1) becomes (3,9), (5,1), (5,2).
        GameDataRecord[] records = [new(5, 2, "v0", false), new(3, 9, "v0", false), new(5, 1, "v0", false)];
        GameDataRecord[] result = OnWorker(() => ZorviBase.ConnectGameData(records));
        (string url, byte[]? body) = Last(service, "gamedata.php");
        Assert.Contains("?mode=get&", ZorviBase.DecodeUrl(url), StringComparison.Ordinal);
        using var stream = new ByteArrayInputStream(body!);
        // The reads below must follow the body field by field: the record count, then for each
        // record -1, friend id, number, 1, a string and -1. Leaving one out would shift all later
        // reads.
        Assert.Equal(3, StreamUtil.ReadInt(stream));
        var sent = new List<(int, int)>();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-1, StreamUtil.ReadInt(stream));
            // C# evaluates tuple elements from left to right, so the friend id is read before the
            // number.
            sent.Add((StreamUtil.ReadInt(stream), StreamUtil.ReadInt(stream)));
            Assert.Equal(1, StreamUtil.ReadInt(stream));
            // The string is read only to move the stream on to the closing -1.
            StreamUtil.ReadString(stream);
            Assert.Equal(-1, StreamUtil.ReadInt(stream));
        }
        Assert.Equal([(3, 9), (5, 1), (5, 2)], sent);
        // The sorting shows only on the wire: the caller gets the answers in the order of its own
        // array. No row was stored under these keys, so none of the records exists.
        Assert.Equal([(5, 2), (3, 9), (5, 1)], result.Select(r => (r.GetFriendId(), r.GetNumber())));
        Assert.All(result, r => Assert.False(r.Exist()));
    }

    [Fact]
    public void NothingToSendMakesNoRequestAndAnInsertWithFetchesSendsSetAndGet()
    {
        RecordingZorvi service = LoggedIn();
        // The only column has a dot in its name and is not sent, which leaves the record with
        // nothing to write or fetch. The call then hands back the very array it was given.
        var dotted = new GameDataRecord(service.GetFriendIdInt(), 0, true);
        dotted.Add("a.b", "1");
        GameDataRecord[] given = [dotted];
        int before = service.Requests.Count;
        Assert.Same(given, OnWorker(() => ZorviBase.ConnectGameData(given)));
        Assert.Equal(before, service.Requests.Count);

        // Entries with a value are written and the bare v0 is fetched, so one request carries both
        // modes and returns the 7 it has just stored.
        var record = new GameDataRecord(service.GetFriendIdInt(), 3, "v0=7, s0=it's, v0", true);
        GameDataRecord back = OnWorker(() => ZorviBase.ConnectGameData(record));
        Assert.Contains("?mode=set,get&", ZorviBase.DecodeUrl(Last(service, "gamedata.php").Url), StringComparison.Ordinal);
        Assert.True(back.Exist());
        Assert.Equal(7, back.GetInteger("v0"));
        // Only number 3 is listed: the dotted record, number 0, never reached the server.
        Assert.Equal([3], OnWorker(() => ZorviBase.ConnectGameDataNumbers()));
    }

    [Fact]
    public void ARoundTripKeepsTextAndBinaryAndOthersReadPublicColumnsOnly()
    {
        RecordingZorvi owner = LoggedIn();
        // A run of 2000 equal bytes shrinks well, so the stored form can be told from the original
        // by its length.
        byte[] save = [.. Enumerable.Repeat((byte)7, 2000)];
        var record = new GameDataRecord(owner.GetFriendIdInt(), 0, true);
        record.Add("rank", 12);
        record.Add("s1", "it's mine");
        record.Add("d1", save);
        record.Add("d0", save);
        record.Add("is_alive", 1);
        OnWorker(() => ZorviBase.ConnectGameData(record));
        var fetch = new GameDataRecord(owner.GetFriendIdInt(), 0, "s1, d1, rank", false);
        GameDataRecord mine = OnWorker(() => ZorviBase.ConnectGameData(fetch));
        Assert.Equal("it's mine", mine.GetString("s1"));
        // A fetch by key restores the full 2000 bytes, unlike the search further down.
        Assert.Equal(save, mine.GetData("d1"));

        int ownerFriend = owner.GetFriendIdInt();
        // From here on the static calls act for the second player, so the owner's friend id is
        // taken beforehand.
        RecordingZorvi other = AnotherPlayer();
        GameDataRecord seen = OnWorker(() => ZorviBase.ConnectGameData(new GameDataRecord(ownerFriend, 0, "rank, d1", false)));
        Assert.True(seen.Exist());
        Assert.Equal(12, seen.GetInteger("rank"));
        // To another player d1 reads as null although the row exists and rank is readable. The
        // search below draws the same line between d0 and d1.
        Assert.Null(seen.GetData("d1"));
        // Searches return values as stored: the shrunk binary keeps its lead byte 1.
        GameDataRecord[] found = OnWorker(() => ZorviBase.ConnectGameDataSearch("friendid,d0,d1", "friendid=" + ownerFriend, null, null, 0));
        Assert.Single(found);
        Assert.Equal(1, found[0].GetData("d0")![0]);
        Assert.True(found[0].GetData("d0")!.Length < 2000);
        Assert.Null(found[0].GetData("d1"));
        // Another player may not write the owner's rows.
        var foreign = new GameDataRecord(ownerFriend, 0, true);
        foreign.Add("rank", 1);
        OnWorker(() => Assert.Throws<DuvizUrurary.Util.ZorviException>(() => ZorviBase.ConnectGameData(foreign)));
        // Guards the checks above: they would prove nothing if both services were the same player.
        Assert.NotEqual(owner.GetUserId(), other.GetUserId());
    }

    [Fact]
    public void APlayerCountsAsRegisteredForFriendsOnlyOnceItHasANickname()
    {
        RecordingZorvi service = LoggedIn();
        var r = new GameDataRecord(service.GetFriendIdInt(), 0, true);
        r.Add("v0", 12);
        OnWorker(() => ZorviBase.ConnectGameData(r));
        // A local function, so that the identical search runs before and after the nickname is
        // set. The stored 12 lies inside the range 0 to 100, which leaves the nickname as the only
        // thing that changes the result.
        GameDataRecord[] Registered() => OnWorker(() => ZorviBase.ConnectGameDataSearch(null, "reg_friend=1", null, "v0", long.MinValue, 0, 100, null, 1));
        Assert.Empty(Registered());

        OnWorker(() => ZorviBase.Connect("friend/regist_friend.php&name=Kai"));

        Assert.Equal(["12"], Registered().Select(x => x.GetString("v0")));
    }

    [Fact]
    public void SearchRankingAndWhereSendTheirParametersAsTheServerReads()
    {
        RecordingZorvi service = LoggedIn();
        foreach (int n in new[] { 0, 1, 2 })
        {
            var r = new GameDataRecord(service.GetFriendIdInt(), n, true);
            // Stores 10, 15 and 20 under the numbers 0, 1 and 2.
            r.Add("v0", 10 + n * 5);
            r.Add("s0", "word");
            OnWorker(() => ZorviBase.ConnectGameData(r));
        }
        // No value is given (long.MinValue), yet 15 is sent, which is 10 + 21 halved as integers.
        // With the count 1,1 the stored 15 and 20 come back and 10 does not.
        GameDataRecord[] near = OnWorker(() => ZorviBase.ConnectGameDataSearch(null, "s0=word", null, "v0", long.MinValue, 10, 21, "1,1", 1));
        string sent = ZorviBase.DecodeUrl(Last(service, "mode=search").Url);
        Assert.Contains("&where=s0='word'&", sent, StringComparison.Ordinal);
        Assert.Contains("&value=v0,15&low=10&high=21&count=1,1&logic=1", sent, StringComparison.Ordinal);
        Assert.Equal(["15", "20"], near.Select(r => r.GetString("v0")));
        // With equal bounds no value is added after the column name.
        OnWorker(() => ZorviBase.ConnectGameDataSearch(null, "s0=word", null, "v0", long.MinValue, 10, 10, null, 1));
        Assert.Contains("&value=v0&low=10&high=10&", ZorviBase.DecodeUrl(Last(service, "mode=search").Url), StringComparison.Ordinal);
        // Text values are quoted and their apostrophes doubled, the space after the comma goes,
        // and the number 1 and the bare x stay unquoted.
        Assert.Equal("s0='it''s',v0=1,x", ZorviBase.CorrectWhereGameData("s0=it's, v0=1,x"));

        // Without an order the highest value ranks first, and the limit 2 cuts off the 10. The
        // second array is null unless the player's own rows are asked for.
        GameDataRecord[]?[] ranked = OnWorker(() => ZorviBase.ConnectGameDataRanking(null, "number,v0", "s0=word", "v0", "2", false, null));
        Assert.Equal([1, 2], ranked[0]!.Select(r => r.GetInteger("_rank")));
        Assert.Equal(["20", "15"], ranked[0]!.Select(r => r.GetString("v0")));
        Assert.Null(ranked[1]);
        GameDataRecord[]?[] self = OnWorker(() => ZorviBase.ConnectGameDataRanking(null, "number,v0", "s0=word", "v0", "1", true, "ASC"));
        // The limit of 1 does not apply to the player's own rows: all three come back.
        Assert.Equal(3, self[1]!.Length);
    }

    [Fact]
    public void AnUnknownGiftCodeRaisesAndTheThreadReadsTheServersCodeAndText()
    {
        LoggedIn();
        (int code, string text) = OnWorker(() =>
        {
            // The failing call and both reads share one worker call, so the code and text are read
            // on the thread that made the request. The tuple carries them out to the asserts.
            Assert.Throws<DuvizUrurary.Util.ZorviException>(() => ZorviBase.ConnectGift("abc"));
            return (DuvizUrurary.IO.Http.GetErrorCode(), DuvizUrurary.IO.Http.GetErrorText());
        });
        Assert.Equal(ErrorCode.ERROR_GIFT_NOT_FOUND, code);
        Assert.Equal("Gift code not found", text);
    }

    [Fact]
    public void OfflineEveryGameDataRequestGivesItsOfflineResult()
    {
        ZorviBase.SetOfflineMode(true);
        GameDataRecord[] given = [new(1, 0, "v0", false)];
        // The input array itself comes back, so a caller can go on using its records without a
        // null check.
        Assert.Same(given, ZorviBase.ConnectGameData(given));
        Assert.Empty(ZorviBase.ConnectGameDataNumbers());
        Assert.Empty(ZorviBase.ConnectGameDataSearch(null, null, null, null, 0));
        Assert.All(ZorviBase.ConnectGameDataRanking(null, null, null, "v0", null, true, null), a => Assert.Empty(a!));
        Assert.Empty(ZorviBase.ConnectGift("abc"));
        Assert.Equal(0, Server.RequestCount);
    }

    [Fact]
    public void ACutShortRowNamesTheRequest()
    {
        LoggedIn();
        // After the OK line only six bytes follow, 0 0 0 2 0 1, so the data ends before a row is
        // complete. The exception must pass through OnWorker unchanged in type and name the
        // script.
        Server.ReplyNext("gamedata.php", "OK\n\u0000\u0000\u0000\u0002\u0000\u0001");
        var e = Assert.Throws<EOFException>(() => OnWorker(() => ZorviBase.ConnectGameDataSearch(null, null, null, null, 0)));
        Assert.Contains("gamedata.php", e.Message, StringComparison.Ordinal);
    }
}
