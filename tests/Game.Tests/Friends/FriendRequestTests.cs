using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Engine.Headless;
using FightingClub.Server;
using Game.Account;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Friends;

/// <summary>
/// The friend requests over the real transport against the stand-in on 127.0.0.1:0, the test host playing the main
/// thread; a second player's requests are built by hand with its own identity.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendRequestTests : GameStateTest
{
    private static readonly byte[] Key = [4, 5, 6];

    /// <summary>
    /// Own filters these names out, so a test can compare just the parameters that belong to one
    /// request.
    /// </summary>
    private static readonly HashSet<string> Standard = new(StringComparer.Ordinal) { "pid", "ver", "userid", "pkg" };

    private sealed class BareApplication : IApplication
    {
        public BareApplication()
        {
            Forms = new FormManagerBase();
            Init(this);
            Forms.Push(new FormBase());
        }

        public FormManagerBase Forms { get; }

        protected override void OnUpdate()
        {
        }

        protected override void OnDraw()
        {
        }
    }

    // Keeps the friends' total minutes each system save saw, so a test can tell a save that came after counting.
    private sealed class CountingService : ZorviBase
    {
        public readonly List<int> SavedTotals = [];

        /// <summary>
        /// Records the total in place of saving, so SavedTotals[^1] is what the latest save would
        /// have seen. It goes through GetInstance, so it reads friends_ once the constructor has
        /// installed it.
        /// </summary>
        public override void Save() => SavedTotals.Add(MyFriend.GetInstance().GetInt(FriendData.FRISAVEI_MINUTE_TOTAL));
    }

    private sealed class Friends : MyFriend;

    private readonly TestHost host_;
    private readonly StandInServer server_;
    private readonly CountingService service_;
    private readonly Friends friends_ = new();
    private readonly HttpClient http_ = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> serverLog_ = new();

    public FriendRequestTests()
    {
        Config.PID = 318;
        Config.APPLI_TYPE = Config.APPLITYPE_STEAM;
        ZorviBase.QueryKey = Key;
        host_ = new TestHost(new BareApplication(), new HeadlessOptions { FolderRoot = DataPath, PackagedResourcesPath = ResourcesPath });
        server_ = StandInServer.StartAsync(new ServerOptions { Residents = 0, DataFolder = Path.Combine(Root, "server"), QueryKey = Key }, serverLog_.Enqueue)
            .GetAwaiter().GetResult();
        // Recording begins before the login. Own and the checks on Received find nothing without
        // it.
        server_.RecordRequests();
        // The game state's start-up makes the game's service; the test's own is made after it, so it is the one.
        AppData app = null!;
        host_.Invoke(() => app = AppData.GetInstance());
        // Player records are checked against this character table: a record for 310 is kept, while
        // one for 999 is left out.
        app.characters_ = SampleData.FirstCharacters();
        app.attackMotionData_ = DataTables.AdjustDataList([.. Enumerable.Range(0, 7).Select(i => new AttackMotionData(i, SampleData.Move(i)))]);
        service_ = new CountingService();
        ZorviBase.Servers = new ZorviBase.ServerSetup(server_.BaseUrl, "support");
        host_.Invoke(() => service_.Init(123, server_.BaseUrl, server_.BaseUrl, null, ZorviBase.NETLEVEL_LOW));
        OnWorker(() => service_.ConnectLogin(false, false));
        Assert.True(service_.IsLogin());
        // From here on, code that asks for the shared MyFriend, such as CountingService.Save,
        // works on the same object as the tests.
        MyFriend.SetInstanceForTests(friends_);
    }

    /// <summary>
    /// Runs the work off the test thread, which meanwhile plays the main thread by running frames;
    /// blocking here instead would stall work that waits for the main thread. GetResult rethrows
    /// the original exception rather than an AggregateException, so tests can assert on IOException
    /// or FormatException directly.
    /// </summary>
    private T OnWorker<T>(Func<T> work)
    {
        Task<T> task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        host_.RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The lambda returns a dummy 0, which makes the call bind to the Func overload instead of
    /// calling itself.
    /// </summary>
    private void OnWorker(Action work) => OnWorker(() =>
    {
        work();
        return 0;
    });

    // The plain parameters the script got that are its own, not the standard ones.
    private IReadOnlyDictionary<string, string> Own(string script)
    {
        // Takes the latest request to the script, so earlier ones, such as those from Register, do
        // not matter. Last throws if the script was not called.
        var last = server_.Received.Last(r => r.Script == script).Query;
        return last.Where(p => !Standard.Contains(p.Key)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }

    private void Register(string name = "Kai\b")
    {
        friends_.SetFriendName(name);
        OnWorker(() => friends_.CgiRegistFriend(name, -1));
    }

    /// <summary>Another player: registered through its own login, with a nickname and minutes.</summary>
    private sealed record Player(string UserId, string FriendId, string Secret);

    /// <summary>
    /// A null player sends neither a user id nor a secret, which is how login.php is asked for a
    /// new identity.
    /// </summary>
    private async Task<string> SendAsync(Player? p, string cgi)
    {
        string url = ZorviBase.MakeUrl(null, 123, p?.UserId, server_.BaseUrl, cgi, null);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (p != null)
        {
            request.Headers.Add(ZorviBase.SecretHeader, p.Secret);
        }
        using HttpResponseMessage response = await http_.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Blocking is fine here because the request goes straight through HttpClient and needs no
    /// frames from the host.
    /// </summary>
    private string Send(Player? p, string cgi) => SendAsync(p, cgi).GetAwaiter().GetResult();

    /// <summary>
    /// Registers with the plain name; the client shows it with the \b mark added, so "Bo" reads
    /// back as "Bo\b".
    /// </summary>
    private Player NewPlayer(string name, int minutes)
    {
        // The login reply has one value per line: index 3 is the user id, 4 the friend id that
        // other players use, and 6 the secret sent as a header.
        string[] login = Send(null, "login.php").Split('\n');
        var p = new Player(login[3], login[4], login[6]);
        Assert.Equal("OK\n", Send(p, "friend/regist_friend.php&name=" + name + "&m=" + minutes.ToString(CultureInfo.InvariantCulture)));
        return p;
    }

    private string Mine => service_.GetFriendId();

    /// <summary>
    /// A null name and a minute of -1 each mean "leave this piece out", so the second case still
    /// sends the request but with neither piece.
    /// </summary>
    [Theory]
    [InlineData(null, 120, "m=120")]
    [InlineData(null, -1, "")]
    [InlineData("Kai\b", -1, "name=Kai")]
    [InlineData("Kai\b", 7, "name=Kai&m=7")]
    public void Registering_sends_only_its_given_pieces_without_the_mark(string? name, int minute, string pieces)
    {
        OnWorker(() => friends_.CgiRegistFriend(name, minute));

        Assert.Equal(pieces, string.Join('&', Own("friend/regist_friend.php").Select(p => p.Key + "=" + p.Value)));
    }

    [Theory]
    [InlineData(5, false, "pid=318&ver=123&rank=0&num=5")]
    [InlineData(20, true, "pid=318&ver=123&rank=0&num=20&force=1")]
    public void The_random_list_sends_the_product_the_version_the_rank_and_the_count(int num, bool force, string pieces)
    {
        Register();
        OnWorker(() => friends_.CgiRandomFriendList(num, force));

        var all = server_.Received.Last(r => r.Script == "friend318/friend_random_list.php").Query;
        Assert.Equal(service_.GetUserId(), all["userid"]);
        // The keys are joined in this fixed order and missing ones are skipped, so the check does
        // not depend on the order in the URL and also proves that force is absent when it is
        // false.
        Assert.Equal(pieces, string.Join('&', new[] { "pid", "ver", "rank", "num", "force" }.Where(all.ContainsKey).Select(k => k + "=" + all[k])));
    }

    [Fact]
    public void Empty_lists_and_requests_without_a_nickname_send_nothing()
    {
        // Register is not called here, so the nickname is missing; the count already includes the
        // login made by the constructor.
        int before = server_.RequestCount;
        OnWorker(() => friends_.CgiGetFriendDataList([], true));
        OnWorker(() => friends_.CgiSetSurechigai([], true));
        OnWorker(friends_.CgiSetItemKounyuu);
        Assert.Empty(OnWorker(() => friends_.CgiRandomFriendList(5, false)));
        Assert.Empty(OnWorker(friends_.CgiGetSurechigai));
        Assert.Null(OnWorker(friends_.CgiRandomFriend));
        // Without a nickname these four throw an IOException with an empty message, unlike the
        // list requests above, which return an empty result.
        foreach (Action request in new Action[]
                 {
                     () => friends_.CgiSearchFriend("1"), () => friends_.CgiApplyFriend("1"),
                     () => friends_.CgiApproveFriend("1"), () => friends_.CgiRefuseFriend("1"),
                 })
        {
            var e = Assert.Throws<IOException>(() => OnWorker(request));
            Assert.Equal("", e.Message);
        }
        Assert.Equal(before, server_.RequestCount);
    }

    [Fact]
    public void The_friend_list_keeps_friends_and_applications_and_drops_other_states()
    {
        // Records are split by commas and fields by bars: id, escaped name, state, minutes and one
        // more. State 3 puts 123 among the friends, state 1 puts 77 among the applications, and 88
        // with state 2 lands in neither list.
        server_.ReplyNext("friend/friend_get.php", "OK\n123|%E3%81%82|3|480|0,77|x|1|5|0,88|y|2|0|0");

        List<Friend> list = OnWorker(friends_.CgiGetFriendList);

        Friend f = Assert.Single(list);
        Assert.Equal(("123", "あ\b", 480), (f.friendId, f.name_, f.minute_));
        // The result is the stored list itself, not a copy, so a caller that changes it changes
        // friendList_.
        Assert.Same(friends_.friendList_, list);
        Assert.Equal(["77"], friends_.applyList_.Select(a => a.friendId));
    }

    [Fact]
    public void A_bad_record_fails_the_friend_list_and_empties_both_lists()
    {
        // Fills both lists first; otherwise their being empty at the end would prove nothing.
        server_.ReplyNext("friend/friend_get.php", "OK\n123|a|3|480|0,77|x|1|5|0");
        OnWorker(friends_.CgiGetFriendList);

        // The good record for 124 comes before the bad one, so this also shows that no part of a
        // failing reply is kept.
        server_.ReplyNext("friend/friend_get.php", "OK\n124|a|3|480|0,78|x|1|five|0");
        var e = Assert.Throws<FormatException>(() => OnWorker(friends_.CgiGetFriendList));

        Assert.StartsWith("friend_get.php: ", e.Message, StringComparison.Ordinal);
        Assert.Contains("minute", e.Message, StringComparison.Ordinal);

        Assert.Empty(friends_.friendList_);
        Assert.Empty(friends_.applyList_);
    }

    /// <summary>
    /// Friend 2 is missing from the first three replies. It is marked as banned just when checking
    /// is on and debug is off; an empty reply marks nobody, so it does not ban the whole list.
    /// </summary>
    [Theory]
    [InlineData(true, false, "OK\n1|a|1|300|2|3||9", false, true)]
    [InlineData(false, false, "OK\n1|a|1|300|2|3||9", false, false)]
    [InlineData(true, true, "OK\n1|a|1|300|2|3||9", false, false)]
    [InlineData(true, false, "OK\n", false, false)]
    public void Ban_marking_flags_known_friends_missing_from_a_non_empty_reply(bool check, bool debug, string reply, bool aBanned, bool bBanned)
    {
        var a = new Friend("1");
        var b = new Friend("2");
        friends_.friends_.AddRange([a, b]);
        Config.DEBUG = debug;
        server_.ReplyNext("friend318/get_friend_data_list.php", reply);

        OnWorker(() => friends_.CgiGetFriendDataList(["1", "2", "3"], check));

        Assert.Equal((aBanned, bBanned), (a.ban_, b.ban_));
    }

    [Fact]
    public void A_player_record_of_a_known_friend_keeps_its_dates_markers_and_flags()
    {
        // The values 5, 6, 1 and 1 are the dates and markers that the reply does not carry; they
        // must survive the update along with the flag.
        var known = new Friend("1", "a", 1, 300, 2, 3, "", 5, 6, 1, 1, 0) { flag_ = Friend.FLAG_SEND_JOIN };
        friends_.friends_.Add(known);
        // Record 1 gives rank 4, character 310, level 8, skill 2 and login 99, which are written
        // into the known object instead of a new one.
        server_.ReplyNext("friend318/get_friend_data_list.php", "OK\n1|b|4|310|8|2||99,7|c|1|999|1|1||0");

        List<Friend> result = OnWorker(() => friends_.CgiGetFriendDataList(["1", "7"], false));

        // The record of a character outside the table is left out.
        Assert.Same(known, Assert.Single(result));
        Assert.Equal((4, 310, 8, 2, 99L), (known.rank_, known.chara_, known.level_, known.skill_, known.login_));
        Assert.Equal((5L, 6L, 1, 1, Friend.FLAG_SEND_JOIN), ((long)known.be_join_date_, (long)known.be_battle_date_, known.get_be_join_date_, known.get_be_battle_date_, known.flag_));
    }

    [Fact]
    public void An_encounter_of_an_unknown_player_with_a_new_join_date_raises_its_bonus()
    {
        Register();
        // The 5 becomes the join date and the closing 77 the login value. The player is returned
        // with the bonus flag but is not added to friends_.
        server_.ReplyNext("friend318/get_surechigai.php", "OK\n5|n|1|300|2|3||5|0|0|-1|77");

        Friend f = Assert.Single(OnWorker(friends_.CgiGetSurechigai));

        Assert.Equal(Friend.FLAG_BONUS_JOIN, f.flag_);
        Assert.Equal((5L, 77L), ((long)f.be_join_date_, f.login_));
        Assert.Empty(friends_.friends_);
    }

    [Fact]
    public void Two_players_become_friends_through_an_application_and_its_approval()
    {
        Register();
        Player b = NewPlayer("Bo", 90);

        OnWorker(() => friends_.CgiApplyFriend(b.FriendId));
        // The application shows up at the other player as state 1; the approval below turns it
        // into state 3 on both sides.
        Assert.StartsWith("OK\n" + Mine + "|Kai|1|", Send(b, "friend/friend_get.php"), StringComparison.Ordinal);
        // A repeated application gives 202, and the applicant cannot approve its own application,
        // which gives 205.
        Assert.Contains("NG\n202\n", Failure(() => friends_.CgiApplyFriend(b.FriendId)), StringComparison.Ordinal);
        Assert.Contains("NG\n205\n", Failure(() => friends_.CgiApproveFriend(b.FriendId)), StringComparison.Ordinal);

        Assert.Equal("OK\n", Send(b, "friend/friend_approve.php&friendid=" + Mine + "&max=10"));

        Friend seen = Assert.Single(OnWorker(friends_.CgiGetFriendList));
        Assert.Equal((b.FriendId, "Bo\b", Friend.STATE_FRIEND, 90), (seen.friendId, seen.name_, seen.state_, seen.minute_));
        Assert.StartsWith("OK\n" + Mine + "|Kai|3|", Send(b, "friend/friend_get.php"), StringComparison.Ordinal);
        Assert.Equal([(long.Parse(Mine, CultureInfo.InvariantCulture), 3)], server_.FriendLinksOf(long.Parse(b.FriendId, CultureInfo.InvariantCulture)));
        // Once they are friends, a new application gives 203, while 204 answers an id that no
        // player has.
        Assert.Contains("NG\n203\n", Failure(() => friends_.CgiApplyFriend(b.FriendId)), StringComparison.Ordinal);
        Assert.Contains("NG\n204\n", Failure(() => friends_.CgiApplyFriend("1")), StringComparison.Ordinal);

        // Refusing also ends an existing friendship. The second call finds no link left and still
        // must not throw.
        OnWorker(() => friends_.CgiRefuseFriend(b.FriendId));
        OnWorker(() => friends_.CgiRefuseFriend(b.FriendId));
        Assert.Empty(OnWorker(friends_.CgiGetFriendList));
    }

    [Fact]
    public void Search_random_friend_and_encounter_reports_reach_the_other_player()
    {
        Register();
        Player b = NewPlayer("Bo", 12);

        // The spaces around the id must not stop the search from finding the player.
        Friend found = OnWorker(() => friends_.CgiSearchFriend(" " + b.FriendId + " "))!;
        Assert.Equal((b.FriendId, "Bo\b", 0, 12), (found.friendId, found.name_, found.state_, found.minute_));
        Assert.Null(OnWorker(() => friends_.CgiSearchFriend("1")));

        Assert.True(OnWorker(friends_.UpdateRandomFriend));
        Assert.Equal(b.FriendId, friends_.GetRandomFriend()!.friendId);
        // A failed update must drop the friend picked before, not keep showing it.
        server_.FailNext("friend/friend_random.php", 104);
        Assert.False(OnWorker(friends_.UpdateRandomFriend));
        Assert.False(friends_.ExistRandomFriend());

        OnWorker(() => friends_.CgiSetSurechigai([new Friend(b.FriendId)], true));
        (long other, long join, long battle) = Assert.Single(server_.EncountersOf(long.Parse(Mine, CultureInfo.InvariantCulture)));
        Assert.Equal((long.Parse(b.FriendId, CultureInfo.InvariantCulture), 0L), (other, battle));
        Assert.True(join > 0);
        // The reporter has no fighter stored yet, so the other player is shown no encounter.
        Assert.Equal("OK\n", Send(b, "friend318/get_surechigai.php&pid=318&ver=123"));
    }

    [Fact]
    public void A_full_friend_list_refuses_an_application()
    {
        Register();
        // With a limit of 1, approving Bo fills the list, so the next application gives 200. The
        // max=10 in Bo's request is Bo's own limit.
        friends_.FRIEND_MAX = 1;
        Player b = NewPlayer("Bo", 1);
        Player c = NewPlayer("Cy", 1);
        Assert.Equal("OK\n", Send(b, "friend/friend_apply.php&friendid=" + Mine + "&max=10"));
        OnWorker(() => friends_.CgiApproveFriend(b.FriendId));

        Assert.Contains("NG\n200\n", Failure(() => friends_.CgiApplyFriend(c.FriendId)), StringComparison.Ordinal);
    }

    // The whole reply of the failed request, as the worker's transport recorded it.
    private string Failure(Action request) => OnWorker(() =>
    {
        // The error text is read inside the worker's lambda, on the thread that made the request.
        // A request that succeeds yields "no failure", which makes the caller's Contains check
        // fail.
        try
        {
            request();
            return "no failure";
        }
        catch (Exception e) when (e is not DuvizUrurary.Lang.JThreadAbortException)
        {
            return DuvizUrurary.IO.Http.GetErrorText2();
        }
    });

    [Fact]
    public void The_refresh_counts_the_minutes_friends_gained_and_remembers_friends_gone()
    {
        Register();
        // Friend 11 has no history yet, so its whole 300 minutes count as gained.
        server_.ReplyNext("friend/friend_get.php", "OK\n11|a|3|300|0");
        OnWorker(friends_.RefreshFriendList);
        Assert.Equal((300, 300), (friends_.GetInt(FriendData.FRISAVEI_MINUTE_DIFF), friends_.GetInt(FriendData.FRISAVEI_MINUTE_TOTAL)));
        Assert.Equal(["11"], friends_.newFriendList_.Select(f => f.friendId));
        Assert.True(friends_.IsFriendDataUpdated());
        // The recorded 300 shows that the save ran after the counting; a save made earlier would
        // have seen 0.
        Assert.Equal(300, service_.SavedTotals[^1]);

        // Fewer minutes add nothing; an application seen for the first time only marks the data updated.
        server_.ReplyNext("friend/friend_get.php", "OK\n11|a|3|250|0,12|b|1|900|0");
        OnWorker(friends_.RefreshFriendList);
        // The 900 minutes of applicant 12 are not counted, and it gets no history entry. Friend
        // 11's stored minutes do drop to 250, which matters for the last step.
        Assert.Equal(300, friends_.GetInt(FriendData.FRISAVEI_MINUTE_TOTAL));
        Assert.True(friends_.IsFriendDataUpdated());
        Assert.Equal(["11"], friends_.friendHistory_.Select(h => h.friendId_));

        // Gone from the list: state -1; back again, its minutes count from the stored ones.
        server_.ReplyNext("friend/friend_get.php", "OK\n");
        OnWorker(friends_.RefreshFriendList);
        // The entry stays in the history, so its 250 minutes remain as the base for a return.
        Assert.Equal(-1, friends_.friendHistory_[0].state_);
        Assert.False(friends_.IsFriendDataUpdated());
        server_.ReplyNext("friend/friend_get.php", "OK\n11|a|3|280|0");
        OnWorker(friends_.RefreshFriendList);
        // Back with 280 against the stored 250 adds 30, so 300 becomes 330.
        Assert.Equal((330, 330), (friends_.GetInt(FriendData.FRISAVEI_MINUTE_DIFF), friends_.GetInt(FriendData.FRISAVEI_MINUTE_TOTAL)));
        Assert.Equal(Friend.STATE_FRIEND, friends_.friendHistory_[0].state_);
        // A friend who returns is still in the history and is not listed as new a second time.
        Assert.Single(friends_.newFriendList_);
        Assert.Equal(330, service_.SavedTotals[^1]);
    }

    [Fact]
    public void A_failed_refresh_changes_no_counter_and_saves_nothing()
    {
        Register();
        server_.FailNext("friend/friend_get.php", 104);

        Assert.ThrowsAny<Exception>(() => OnWorker(friends_.RefreshFriendList));

        // The request throws before the counting, so the total keeps its starting value of 0 and
        // no history entry appears.
        Assert.Equal(0, friends_.GetInt(FriendData.FRISAVEI_MINUTE_TOTAL));
        Assert.Empty(friends_.friendHistory_);
    }

    [Fact]
    public void Offline_every_request_gives_its_empty_result_and_nothing_leaves()
    {
        // Registers while still online, so the empty results below come from offline mode and not
        // from a missing nickname.
        Register();
        // An empty friend list normally sets a missing friend's state to -1; this entry must keep
        // state 3, because an offline refresh says nothing about who is gone.
        friends_.friendHistory_.Add(new FriendPlayTimeData("11", 5, 3));
        ZorviBase.OfflineMode = true;
        int before = server_.RequestCount;
        int saves = service_.SavedTotals.Count;

        OnWorker(() => friends_.CgiRegistFriend("Kai\b", 5));
        Assert.Empty(OnWorker(friends_.CgiGetFriendList));
        Assert.Null(OnWorker(() => friends_.CgiSearchFriend("1")));
        OnWorker(() => friends_.CgiApplyFriend("1"));
        Assert.Null(OnWorker(friends_.CgiRandomFriend));
        Assert.Empty(OnWorker(() => friends_.CgiRandomFriendList(5, true)));
        Assert.Empty(OnWorker(() => friends_.CgiGetFriendDataList(["1"], true)));
        Assert.Empty(OnWorker(friends_.CgiGetSurechigai));
        OnWorker(friends_.RefreshFriendList);
        friends_.CgiLoginDateLog("20240105_093007", "20240104_220000");

        Assert.Equal(before, server_.RequestCount);
        Assert.Equal(3, friends_.friendHistory_[0].state_);
        Assert.Equal(saves, service_.SavedTotals.Count);
        // Offline, the login log is not even queued, so nothing waits to be sent later.
        Assert.Equal(0, service_.GetAsyncConnectNum());
    }

    [Fact]
    public void The_login_date_log_is_queued_and_goes_with_the_next_request()
    {
        Register();
        // The call itself sends nothing: it leaves one queued entry, which the registration below
        // delivers before the count returns to 0.
        host_.Invoke(() => friends_.CgiLoginDateLog("20240105_093007", "20240104_220000"));
        Assert.Equal(1, service_.GetAsyncConnectNum());

        OnWorker(() => friends_.CgiRegistFriend(null, 3));

        Assert.Equal([("20240105_093007", "20240104_220000")], server_.LoginLogOf(long.Parse(Mine, CultureInfo.InvariantCulture)));
        Assert.Equal(0, service_.GetAsyncConnectNum());
    }

    [Fact]
    public void A_run_of_friend_requests_logs_no_nickname_id_secret_or_query()
    {
        var clientLog = new System.Collections.Concurrent.ConcurrentQueue<string>();
        (bool print, Action<string>? output) = (Config.PRINT, DuvizUrurary.Util.Log.Output);
        (Config.PRINT, DuvizUrurary.Util.Log.Output) = (true, clientLog.Enqueue);
        Player b;
        // The print switch and the log output are static, so the finally block puts both back even
        // when a request throws.
        try
        {
            Register("Kaito\b");
            b = NewPlayer("Bonaventura", 90);
            OnWorker(() => friends_.CgiApplyFriend(b.FriendId));
            Send(b, "friend/friend_approve.php&friendid=" + Mine + "&max=10");
            OnWorker(friends_.RefreshFriendList);
            OnWorker(() => friends_.CgiSearchFriend(b.FriendId));
            // Bo is already a friend, so this request fails on purpose and brings the error
            // logging into the check.
            Failure(() => friends_.CgiApplyFriend(b.FriendId));
            OnWorker(() => friends_.CgiSetSurechigai([new Friend(b.FriendId)], true));
            host_.Invoke(() => friends_.CgiLoginDateLog("20240105_093007", "20240104_220000"));
            OnWorker(() => friends_.CgiRegistFriend(null, 3));
        }
        finally
        {
            (Config.PRINT, DuvizUrurary.Util.Log.Output) = (print, output);
        }

        (string userId, IReadOnlyDictionary<string, string>? headers) = service_.Identity();
        string[] secrets = [headers![ZorviBase.SecretHeader], b.Secret];
        // The names are long enough not to turn up in a log line by chance. The last three entries
        // are pieces of queries, which catch a logged URL even when its values are cut.
        string[] never = ["Kaito", "Bonaventura", Mine, b.FriendId, userId, b.UserId, .. secrets, "friendid=", "login_date=", "max=10"];
        // Both logs must hold something, or the search for forbidden words would pass without
        // testing anything.
        Assert.NotEmpty(serverLog_);
        Assert.NotEmpty(clientLog);
        foreach (string line in serverLog_.Concat(clientLog))
        {
            Assert.DoesNotContain(never, word => line.Contains(word, StringComparison.Ordinal));
        }
    }

    public override void Dispose()
    {
        http_.Dispose();
        server_.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host_.Dispose();
        base.Dispose();
    }
}
