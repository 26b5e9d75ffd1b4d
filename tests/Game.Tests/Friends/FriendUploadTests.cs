/*
 * Drives the friend form's two background jobs, the game-data upload and the random-friend update,
 * against a local test server, and checks both what was requested and what the game kept. The
 * constructor puts a friend module and small data tables in place, logs in, and then starts
 * recording requests. Tests prepare state inside Host.Invoke and call Run, which pushes a form and
 * waits for its worker to end. Sent and Scripts then show only the requests made since that push,
 * because Run stores the count in before_. NewPlayer and Send talk to the server directly as other
 * players, while Reloaded reads the saved system record into a fresh module.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Form;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>
/// The game-data upload and the random friends, each on the friend form's worker over the real transport against
/// the stand-in on 127.0.0.1:0, with the game's service saving the system record.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendUploadTests : AccountServerTest
{
    /// <summary>
    /// The body is empty, so each test exercises MyFriend's own behaviour; a separate type lets a
    /// test hold its own instance and swap in a fresh one.
    /// </summary>
    private sealed class Friends : MyFriend;

    private sealed class GameService : ZorviService;

    private readonly Friends friends_ = new();
    private readonly GameService service_;

    /// <summary>
    /// The order matters: the tables must exist before tests build fighters from them, and login
    /// comes before recording starts, so that its requests do not enter the recorded list.
    /// </summary>
    public FriendUploadTests()
    {
        Config.LANGUAGE = DuvizUrurary.Language.Language.JAPANESE;
        DuvizUrurary.Language.Language.ResetState();
        FriendForm.ResetForTests();
        Host.Invoke(() =>
        {
            MyFriend.SetInstanceForTests(friends_);
            GameState.characters_ = SampleData.FirstCharacters();
            // Seven moves, 0 to 6, and three abilities, 0 to 2, are enough for Leader, which
            // indexes move 3 and abilities 0 to 2; shrinking either table would break it.
            GameState.attackMotionData_ = DataTables.AdjustDataList([.. Enumerable.Range(0, 7).Select(i => new AttackMotionData(i, SampleData.Move(i)))]);
            GameState.nouryokuData_ = DataTables.AdjustDataList([.. Enumerable.Range(0, 3).Select(i => new NouryokuData(i, SampleData.Ability(i)))]);
            GameState.NewGameForCheck();
        });
        service_ = LogIn(() => new GameService());
        Server.RecordRequests();
    }

    /// <summary>
    /// Both forms keep static state, such as MatchForm.upload_, which would otherwise leak into the
    /// next test; it is reset before the base class shuts down its own parts.
    /// </summary>
    public override void Dispose()
    {
        FriendForm.ResetForTests();
        MatchForm.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Another player's identity as the login reply gave it: UserId goes into the request URL,
    /// Secret into the header, and FriendId is what the game's friend records and report data
    /// carry.
    /// </summary>
    private sealed record Player(string UserId, string FriendId, string Secret);

    /// <summary>
    /// Sends one request as the given player without involving the game under test, and returns the
    /// raw reply text. The cgi argument may carry the script's own parameters after the script
    /// name, as in "friend/regist_friend.php&amp;name=A&amp;m=5".
    /// </summary>
    private string Send(Player p, string cgi)
    {
        string url = ZorviBase.MakeUrl(null, 123, p.UserId, Server.BaseUrl, cgi, null);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Add(ZorviBase.SecretHeader, p.Secret);
        using HttpResponseMessage response = Http.Send(request);
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    private Player NewPlayer(string name)
    {
        using var login = new HttpRequestMessage(HttpMethod.Get, ZorviBase.MakeUrl(null, 123, null, Server.BaseUrl, "login.php", null));
        using HttpResponseMessage response = Http.Send(login);
        string[] lines = response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Split('\n');
        var p = new Player(lines[3], lines[4], lines[6]);
        Assert.Equal("OK\n", Send(p, "friend/regist_friend.php&name=" + name + "&m=5"));
        return p;
    }

    /// <summary>
    /// The friend id of the game logged in by the constructor. It reads service_, so it keeps
    /// naming that first game even after a test logs in another one.
    /// </summary>
    private long Mine => long.Parse(service_.GetFriendId(), CultureInfo.InvariantCulture);

    // The leader: character 1 at level 7 with skill 3 and abilities 1 and 2 equipped (0 learned, not equipped).
    private Human Leader()
    {
        // Move 3 becomes the only skill, with skillIndex_ 0 pointing at it; the uploaded row is
        // later expected to hold skill 3, the move's id, and not the index.
        var h = new Human(Human.TYPE_RESIDENT, 1) { level_ = new SecureInt(7), skill_ = [new Skill(GameState.attackMotionData_[3]!)], skillIndex_ = 0 };
        h.nouryoku_ = [.. Enumerable.Range(0, 3).Select(i => new Nouryoku(GameState.nouryokuData_[i]!, true))];
        // Ability 0 stays unequipped on purpose: the expected "1&2" in the row then proves that
        // equipped abilities are sent and merely learned ones are left out.
        h.nouryoku_[1].Equip();
        h.nouryoku_[2].Equip();
        // The fighter goes into both the roster and the first resident slot. Until this has run,
        // MakeGameDataRow returns null and the upload sends no gamedata.php request.
        GameState.humans_.Add(h);
        GameState.editResidents_[0] = h;
        return h;
    }

    // A friend's record whose fighter the roster holds (or not), with those report marks.
    private Friend Lent(string id, int flag, bool onRoster = true)
    {
        // The name is derived from the id, so friend 13 is called "f13", and flag_ carries the
        // report marks that the upload is expected to send and clear.
        var f = new Friend(id, "f" + id, 1, 300, 3, 2, "0", 0, 0, -1, -1, 0) { flag_ = flag };
        friends_.friends_.Add(f);
        // With onRoster false the record exists but its fighter is missing from humans_, which is
        // the state in which the upload drops the record.
        if (onRoster)
        {
            GameState.humans_.Add(f.GetHuman()!);
        }
        return f;
    }

    // The requests received before the form was pushed.
    private int before_;

    /// <summary>
    /// Pushes a friend form of the given type and returns it once its job is over. Must be called
    /// outside Host.Invoke, since it invokes and runs frames itself.
    /// </summary>
    private FriendForm Run(int type)
    {
        // Counted before the push, so that requests sent by NewPlayer or by an earlier run are
        // skipped by Sent.
        before_ = Server.Received.Count;
        var form = new FriendForm(type);
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        // A real-time patience rather than a frame budget: the job makes up to nine requests one after another.
        Host.RunFramesUntil(() => form.friendData_ is not null && form.th_ is null);
        // The worker has ended by now; two further frames pass before callers look at result_, the
        // form stack and any dialog.
        Host.RunFrame();
        Host.RunFrame();
        return form;
    }

    /// <summary>
    /// Looks through the whole stack and not just the top, comparing by reference, so another form
    /// of the same type does not count as this one.
    /// </summary>
    private bool Stacked(FormBase form) => Host.Invoke(() =>
        Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Any(i => ReferenceEquals(FormManager.GetInstance().GetForm(i), form)));

    /// <summary>
    /// Valid only after Run has set before_; before that it would return everything recorded since
    /// the constructor.
    /// </summary>
    private List<(string Script, IReadOnlyDictionary<string, string> Query)> Sent() => [.. Server.Received.Skip(before_)];

    /// <summary>
    /// Keeps the order of arrival but drops scripts outside the friend folders and gamedata.php, so
    /// unrelated requests of the service do not disturb the expected sequences.
    /// </summary>
    private List<string> Scripts() => [.. Sent().Select(r => r.Script).Where(s => s.StartsWith("friend", StringComparison.Ordinal) || s == "gamedata.php")];

    // The saved system record read again by the game's own readers, into a fresh friend module.
    private (Friends Friends, int Queued) Reloaded() => Host.Invoke(() =>
    {
        var fresh = new Friends();
        MyFriend.SetInstanceForTests(fresh);
        GameState.LoadSystem(null);
        service_.Load(GameState.sysSave_.bins![AppData.SYSSAVEB_ZORVI_SERVICE]);
        return (fresh, service_.GetConnectTasks().Count);
    });

    [Fact]
    public void The_upload_sends_its_requests_in_order_and_saves_the_cleared_marks_with_an_empty_queue()
    {
        // Two real players are registered because the server's stored encounters are later
        // compared with their friend ids.
        Player a = NewPlayer("A");
        Player b = NewPlayer("B");
        var home = new GameForm { login_ = true };
        Host.Invoke(() =>
        {
            // The stored nickname ends in a backspace character, which the upload strips: the
            // request below is expected to carry plain "Kai".
            friends_.SetFriendName("Kai\b");
            friends_.SetInt(FriendData.FRISAVEI_MINUTE_MY, 42);
            GameState.frmGame_ = home;
            GameState.SetInt(AppData.SAVEI_CONTINUE_NUM, 2);
            GameState.SetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL, 9);
            Leader();
            // Friend A has a join to report plus a bonus mark, friend B a battle. The two send
            // marks lead to one set_surechigai.php request each, while the bonus mark is no report
            // and must outlive the upload.
            Lent(a.FriendId, Friend.FLAG_SEND_JOIN | Friend.FLAG_BONUS_JOIN);
            Lent(b.FriendId, Friend.FLAG_SEND_BATTLE);
        });

        FriendForm form = Run(FriendForm.TYPE_RESIST_MY_GAMEDATA);

        Assert.Equal(1, form.result_);
        Assert.False(Stacked(form));
        // The upload also clears the login flag of the game form held in GameState.frmGame_, which
        // was set to true above.
        Assert.False(home.login_);
        Assert.Equal(["friend/regist_friend.php", "gamedata.php", "friend318/set_kounyuu_naiyou.php", "friend318/set_surechigai.php",
            "friend318/set_surechigai.php", "friend318/get_surechigai.php", "friend318/get_friend_data_list.php"], Scripts());
        // This list leaves out gamedata.php, so its indexes differ from the sequence above: 0 is
        // the registration, 1 the purchase report, 2 and 3 the encounter reports, 4 the passing-by
        // request and 5 the friend list.
        var sent = Sent().Where(r => r.Script.StartsWith("friend", StringComparison.Ordinal)).ToList();
        Assert.Equal(("Kai", "42"), (sent[0].Query["name"], sent[0].Query["m"]));
        // The join parameter tells the kinds of encounter apart: "1" for FLAG_SEND_JOIN and "0"
        // for FLAG_SEND_BATTLE.
        Assert.Equal(("1", a.FriendId), (sent[2].Query["join"], sent[2].Query["data"]));
        Assert.Equal(("0", b.FriendId), (sent[3].Query["join"], sent[3].Query["data"]));
        Assert.Equal(a.FriendId + "," + b.FriendId, sent[5].Query["data"]);
        // Both sides are sorted, so the check is on which encounters were stored and not on the
        // order in which the server returns them.
        Assert.Equal(new[] { a.FriendId, b.FriendId }.Select(id => long.Parse(id, CultureInfo.InvariantCulture)).Order(),
            Server.EncountersOf(Mine).Select(e => e.FriendId).Order());
        // The last part is the continue count of 2 set above. A purchase report goes out because
        // that count is not zero; the test without any purchase sees no such request.
        Assert.Equal("continue&0&2", Server.PurchaseReportOf(Mine));

        // The row as stored: the club's rank and the leader's fighter.
        GameDataRecord row = OnWorker(() => ZorviBase.ConnectGameData(new GameDataRecord((int)Mine, 0, "rank, chara, level, skill, s0, login_day_count, ver, is_alive", false)));
        // Expected from the setup: character 1, level 7, skill 3, equipped abilities 1 and 2, and
        // the 9 login days. The rank is computed by the game itself, since it is not set directly
        // here.
        Assert.Equal((Host.Invoke(GameState.GetRank), 1, 7, 3, "1&2", 9, 123, 1), (row.GetInteger("rank"), row.GetInteger("chara"), row.GetInteger("level"), row.GetInteger("skill"),
            row.GetString("s0"), row.GetInteger("login_day_count"), row.GetInteger("ver"), row.GetInteger("is_alive")));

        (Friends saved, int queued) = Reloaded();
        // The send marks of both friends are gone from the saved record and only A's bonus mark is
        // left. Reading the saved form proves that the upload saved after clearing, and did not
        // just change memory.
        Assert.Equal([Friend.FLAG_BONUS_JOIN, 0], saved.friends_.Select(f => f.flag_));
        Assert.Equal(0, queued);
    }

    /// <summary>
    /// One game's friend upload and its place upload (the match form's) both reach the stand-in; another player then
    /// reads the leader's abilities through the friend script and the inn name through the place list and the
    /// ranking, each from its own writer's row, whichever upload went last.
    /// </summary>
    [Fact]
    public void The_friend_row_and_the_place_row_of_one_game_each_read_back_their_own_writers_value()
    {
        // A third party does the reading, so the abilities come from the server's stored row and
        // not from the writing game's own state.
        Player reader = NewPlayer("R");
        Host.Invoke(() =>
        {
            friends_.SetFriendName("Kai\b");
            Leader();
            GameState.save_!.strs![AppData.SAVES_NAME] = new SecureString("Kai inn");
        });
        Assert.Equal(1, Run(FriendForm.TYPE_RESIST_MY_GAMEDATA).result_);
        // The picture has to be set before the matching thread starts, because that run sends it;
        // upload_ being null afterwards shows that it was consumed.
        MatchForm.upload_ = PngFixture.Png(MatchForm.PICTURE_SIDE, MatchForm.PICTURE_SIDE);
        var own = new MatchForm(MatchForm.TYPE_MATCHING);
        Host.Invoke(() => FormManager.GetInstance().Push(own));
        // The form does work of its own after being pushed, so the test waits until it is idle and
        // visible before starting the matching thread.
        Host.RunFramesUntil(() => own.threadState_ == MatchForm.THSTATE_NONE && !own.untilActiveHide_);
        Host.Invoke(() => own.ThreadStart(MatchForm.THTYPE_MATCHING));
        Host.RunFramesUntil(() => own.threadState_ == MatchForm.THSTATE_NONE);
        Assert.Null(MatchForm.upload_);

        // The friend reader: the leader's fighter with its two equipped abilities.
        string[] fighter = Send(reader, "friend318/get_friend_data_list.php&data=" + Mine).Split('\n')[1].Split(',')[0].Split('|');
        Assert.Equal((Mine.ToString(CultureInfo.InvariantCulture), "1", "7", "3", "1&2"), (fighter[0], fighter[3], fighter[4], fighter[5], fighter[6]));

        // The place readers, as another game: the list and the ranking show the inn name.
        LogIn(() => new GameService());
        // The second game gets a different inn name, so "Kai inn" in the results below can only
        // have come from the first game's stored row.
        Host.Invoke(() => GameState.save_!.strs![AppData.SAVES_NAME] = new SecureString("Other inn"));
        var list = new MatchForm(MatchForm.TYPE_MATCHING);
        Host.Invoke(() => FormManager.GetInstance().Push(list));
        Host.RunFramesUntil(() => list.threadState_ == MatchForm.THSTATE_NONE && !list.untilActiveHide_);
        Host.Invoke(() => list.ThreadStart(MatchForm.THTYPE_MATCHING));
        Host.RunFramesUntil(() => list.threadState_ == MatchForm.THSTATE_NONE);
        // Exactly one entry is expected: player R has no place upload, and the asking game is not
        // listed to itself.
        MatchForm.UserRecord place = Assert.Single(list.userList_);
        Assert.Equal(((int)Mine, "Kai inn", "Kai"), (place.friendId_, place.innName_, place.name_));
        var ranking = new MatchForm(MatchForm.TYPE_RANKING);
        Host.Invoke(() => FormManager.GetInstance().Push(ranking));
        Host.RunFramesUntil(() => ranking.threadState_ == MatchForm.THSTATE_NONE && !ranking.untilActiveHide_);
        // The ranking may hold other entries, so the first game is picked out by its friend id and
        // must occur once in the first list.
        Assert.Equal("Kai inn", Assert.Single(ranking.rankList_[0], u => u.friendId_ == (int)Mine).innName_);
    }

    /// <summary>
    /// MakeGameDataRow is called directly, without a form or a request. It gives null as long as
    /// there is no leader, which is how the upload knows to skip gamedata.php.
    /// </summary>
    [Fact]
    public void The_row_names_its_entries_in_order_and_no_leader_gives_none()
    {
        Host.Invoke(() =>
        {
            Assert.Null(FriendForm.MakeGameDataRow(GameState));
            Leader();
            GameDataRecord row = FriendForm.MakeGameDataRow(GameState)!;
            Assert.Equal(["rank", "chara", "level", "skill", "s0", "login_day_count", "ver", "is_alive"], row.GetNames());
            // The row is addressed by friend id alone: the user id is -1 and the number 0,
            // matching the row that the first test reads back with number 0.
            Assert.Equal((-1, (int)Mine, 0), (row.GetUserId(), row.GetFriendId(), row.GetNumber()));
        });
    }

    [Fact]
    public void Without_a_nickname_a_leader_or_a_purchase_only_the_friend_requests_go()
    {
        FriendForm form = Run(FriendForm.TYPE_RESIST_MY_GAMEDATA);

        // Having nothing to send is not an error: the job still ends with 1, just as after a full
        // upload.
        Assert.Equal(1, form.result_);
        // Without a nickname the friend scripts of the game send nothing either; nothing is asked of an empty roster.
        Assert.Empty(Scripts());
    }

    /// <summary>
    /// The list is cleaned before the friend data is requested. Of the records 11, 11, 12 and 13,
    /// the second 11 is a duplicate and 12 has no fighter in the roster, so 11 and 13 remain.
    /// </summary>
    [Fact]
    public void A_friend_twice_keeps_its_first_record_and_a_record_whose_fighter_left_is_dropped()
    {
        Friend first = null!, gone = null!;
        Host.Invoke(() =>
        {
            friends_.SetFriendName("Kai\b");
            first = Lent("11", 0);
            // It has the same id but another name and no fighter of its own in the roster, so a
            // wrong choice between the two would show.
            friends_.friends_.Add(new Friend("11", "again", 1, 300, 3, 2, "0", 0, 0, -1, -1, 0));
            gone = Lent("12", 0, onRoster: false);
            _ = Lent("13", 0);
        });

        FriendForm form = Run(FriendForm.TYPE_RESIST_MY_GAMEDATA);
        Assert.Equal(1, form.result_);
        Assert.Equal(["11", "13"], Host.Invoke(() => friends_.friends_.Select(f => f.friendId).ToList()));
        // Ids alone could not tell which of the two records survived; the reference shows that it
        // is the earlier one.
        Assert.Same(first, Host.Invoke(() => friends_.friends_[0]));
        // The request names the ids left after cleaning, so the server is not asked about dropped
        // friends.
        Assert.Equal("11,13", Server.Received.Last(r => r.Script == "friend318/get_friend_data_list.php").Query["data"]);
    }

    [Fact]
    public void A_failed_encounter_report_stays_queued_and_goes_after_the_next_request()
    {
        Player a = NewPlayer("A");
        Host.Invoke(() =>
        {
            friends_.SetFriendName("Kai\b");
            Lent(a.FriendId, Friend.FLAG_SEND_JOIN);
        });
        // Only the next send of this script is refused, so the attempt made from the queue later
        // in the same job gets through.
        Server.FailNext("friend318/set_surechigai.php", ErrorCode.ERROR_DB_QUERY);

        FriendForm form = Run(FriendForm.TYPE_RESIST_MY_GAMEDATA);

        Assert.Equal(1, form.result_);
        // The refused send never reached the script; the queue sent it again after the passing-by request.
        Assert.Equal(["friend/regist_friend.php", "friend318/get_surechigai.php", "friend318/set_surechigai.php", "friend318/get_friend_data_list.php"], Scripts());
        // One stored encounter shows that the report was delivered, and delivered once, although
        // the game sent it twice.
        Assert.Single(Server.EncountersOf(Mine));
        Assert.Equal(0, Reloaded().Queued);
    }

    /// <summary>
    /// Unlike a refused encounter report, which is queued and leaves the result at 1, a refused
    /// passing-by request makes the job end with -1 and a dialog.
    /// </summary>
    [Fact]
    public void A_failed_passing_by_request_shows_the_default_error_in_the_forms_place_and_leaves_the_result()
    {
        Host.Invoke(() => friends_.SetFriendName("Kai\b"));
        Server.FailNext("friend318/get_surechigai.php", ErrorCode.ERROR_NG);

        FriendForm form = Run(FriendForm.TYPE_RESIST_MY_GAMEDATA);

        Assert.Equal(-1, form.result_);
        Assert.False(Stacked(form));
        var dialog = Assert.IsType<SubForm>(Host.Invoke(() => FormManager.GetInstance().GetTopForm()));
        // With no error details given, ErrorPieces returns the default text, so the dialog must
        // show that and not the server's code.
        Assert.Equal(FriendForm.ErrorPieces(null, null)[0], dialog.text_);
    }

    /// <summary>
    /// Offline counts as success with result 1, but the send mark has to stay: clearing it without
    /// a request would lose the report.
    /// </summary>
    [Fact]
    public void Offline_the_upload_ends_at_once_and_keeps_the_report_marks()
    {
        Host.Invoke(() =>
        {
            friends_.SetFriendName("Kai\b");
            Lent("11", Friend.FLAG_SEND_JOIN);
        });
        ZorviBase.OfflineMode = true;

        FriendForm form = Run(FriendForm.TYPE_RESIST_MY_GAMEDATA);

        Assert.Equal(1, form.result_);
        Assert.False(Stacked(form));
        Assert.Empty(Scripts());
        Assert.Equal(Friend.FLAG_SEND_JOIN, Host.Invoke(() => friends_.friends_[0].flag_));
    }

    // A random-list reply of players 31, 32, ... each with a fighter of the tables.
    private static string RandomReply(int count) =>
        "OK\n" + string.Join(",", Enumerable.Range(31, count).Select(i => i.ToString(CultureInfo.InvariantCulture) + "|p|1|300|3|2|0|0"));

    /// <summary>
    /// Holds only requests that reached the script, so one answered through ReplyNext is missing
    /// here.
    /// </summary>
    private List<IReadOnlyDictionary<string, string>> RandomRequests() =>
        [.. Sent().Where(r => r.Script == "friend318/friend_random_list.php").Select(r => r.Query)];

    /// <summary>
    /// The limit is five new friends. With 4 the job asks again for 20 with force set to 1; with 5
    /// it is content with the first reply.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Fewer_than_five_new_random_friends_ask_for_twenty_more_with_force(int count, bool again)
    {
        Host.Invoke(() => friends_.SetFriendName("Kai\b"));
        Server.ReplyNext("friend318/friend_random_list.php", RandomReply(count));

        FriendForm form = Run(FriendForm.TYPE_UPDATE_RANDOM_FRIEND_LIST);

        Assert.Equal(1, form.result_);
        Assert.False(Stacked(form));
        // The answered first request is the stand-in's test reply; only a second one reaches its script.
        List<IReadOnlyDictionary<string, string>> asked = RandomRequests();
        Assert.Equal(again ? 1 : 0, asked.Count);
        if (again)
        {
            Assert.Equal(("20", "1"), (asked[0]["num"], asked[0]["force"]));
        }
        // In both cases the list holds just the players of the prepared reply, in its order; the
        // forced request adds nobody, as the test server has no other players to offer.
        Assert.Equal(Enumerable.Range(31, count).Select(i => i.ToString(CultureInfo.InvariantCulture)),
            Host.Invoke(() => friends_.friends_.Select(f => f.friendId).ToList()));
        Assert.Equal("friend318/get_surechigai.php", Scripts()[0]);
    }

    [Fact]
    public void A_resting_or_known_random_friend_is_never_added()
    {
        Host.Invoke(() =>
        {
            friends_.SetFriendName("Kai\b");
            // A friend in the recast list is resting and may not be added, so 32 is left out of
            // the reply's players 31 to 35; 33 is left out because it is already a friend.
            GameState.friendRecastTime_.Add(new AppData.FriendRecastTime(new Friend("32"), 600));
            _ = Lent("33", 0);
        });
        Server.ReplyNext("friend318/friend_random_list.php", RandomReply(5));

        FriendForm form = Run(FriendForm.TYPE_UPDATE_RANDOM_FRIEND_LIST);

        Assert.Equal(1, form.result_);
        Assert.Equal(["33", "31", "34", "35"], Host.Invoke(() => friends_.friends_.Select(f => f.friendId).ToList()));
        // Three new ones: the forced request went out.
        Assert.Single(RandomRequests());
    }

    /// <summary>
    /// A refused list request ends like a refused passing-by request in the upload: result -1, the
    /// form gone and a dialog with the default text on top.
    /// </summary>
    [Fact]
    public void A_failed_random_list_gives_minus_one_and_the_error_dialog_in_the_forms_place()
    {
        Host.Invoke(() => friends_.SetFriendName("Kai\b"));
        Server.FailNext("friend318/friend_random_list.php", ErrorCode.ERROR_NG);

        FriendForm form = Run(FriendForm.TYPE_UPDATE_RANDOM_FRIEND_LIST);

        Assert.Equal(-1, form.result_);
        Assert.False(Stacked(form));
        var dialog = Assert.IsType<SubForm>(Host.Invoke(() => FormManager.GetInstance().GetTopForm()));
        Assert.Equal(FriendForm.ErrorPieces(null, null)[0], dialog.text_);
    }
}
