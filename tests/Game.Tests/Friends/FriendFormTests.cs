/*
 * Follows the friend screens from search and application to approval, refusal and removal, with
 * requests going to a local server. The constructor installs a fresh MyFriend and registers the
 * player, then a test makes a second player with NewPlayer and acts for it with Send. Screens are
 * opened with Push or OpenList and operated with Confirm, which runs frames until the form's
 * worker is done. A changed friendship sets the static linkChanged_, and the list underneath
 * clears it by refreshing. Further tests check touch values, error texts, row order and the entry
 * of a friend ID without the full round trip.
 */
using System.Globalization;
using DuvizUrurary.Account;
using DuvizUrurary.Util;
using DuvizUrurary.Form;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>
/// The friend screens over the real transport against the stand-in on 127.0.0.1:0: the list refreshed on the
/// form's worker, search, apply, approve and refuse, and the error forms; a second player's requests are sent by
/// hand with its own identity.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendFormTests : AccountServerTest
{
    private sealed class Friends : MyFriend;

    private readonly Friends friends_ = new();

    public FriendFormTests()
    {
        // The screens' own texts, as the player of the Japanese edition reads them.
        Config.LANGUAGE = DuvizUrurary.Language.Language.JAPANESE;
        // Set after the language is chosen, so that texts read under an earlier setting are not
        // kept for the literal Japanese strings below.
        DuvizUrurary.Language.Language.ResetState();
        FriendForm.ResetForTests();
        Server.RecordRequests();
        Host.Invoke(() => MyFriend.SetInstanceForTests(friends_));
        Host.Invoke(() => friends_.SetFriendName("Kai\b"));
        // The player must be known to the server under its nickname before another player can
        // apply to it.
        OnWorker(() =>
        {
            friends_.CgiRegistFriend("Kai\b", 10);
            return 0;
        });
    }

    /// <summary>
    /// Clears FriendForm's static state, linkChanged_ among it, so that the next test does not
    /// start with a pending refresh.
    /// </summary>
    public override void Dispose()
    {
        FriendForm.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The identity a request is sent with: the user id goes into the URL and the secret into a
    /// header, while FriendId is what other players search for.
    /// </summary>
    private sealed record Player(string UserId, string FriendId, string Secret);

    /// <summary>
    /// Sends one request as the given player, past the game's own service, which is logged in as
    /// somebody else. The parameters follow the script name in cgi after an &amp;, as in
    /// "friend/friend_apply.php&amp;friendid=...", and the call blocks until the body is read.
    /// </summary>
    private string Send(Player p, string cgi)
    {
        string url = ZorviBase.MakeUrl(null, 123, p.UserId, Server.BaseUrl, cgi, null);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Add(ZorviBase.SecretHeader, p.Secret);
        using HttpResponseMessage response = Http.Send(request);
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Logs in without a user id, which makes the server create a player, and takes the ids and the
    /// secret from the fourth, fifth and seventh lines of the reply. Registering the name right
    /// away makes the player one that can be found and can apply.
    /// </summary>
    private Player NewPlayer(string name, int minutes)
    {
        using var login = new HttpRequestMessage(HttpMethod.Get, ZorviBase.MakeUrl(null, 123, null, Server.BaseUrl, "login.php", null));
        using HttpResponseMessage response = Http.Send(login);
        string[] lines = response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Split('\n');
        var p = new Player(lines[3], lines[4], lines[6]);
        Assert.Equal("OK\n", Send(p, "friend/regist_friend.php&name=" + name + "&m=" + minutes.ToString(CultureInfo.InvariantCulture)));
        return p;
    }

    private string Mine => Service.GetFriendId();

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    private void Push(FormBase form) => Host.Invoke(() => FormManager.GetInstance().Push(form));

    // Confirms the top friend form's control and runs until its job (if any) has been taken up.
    private void Confirm(FriendForm form, int select)
    {
        // Selection and confirmation happen in one call on the main thread, so no frame can run
        // between them. If the confirmation starts no worker, the wait ends at once, and the last
        // frame lets a newly pushed form settle.
        Host.Invoke(() =>
        {
            form.select_ = select;
            form.Confirm();
        });
        RunUntil(() => form.th_ is null);
        Host.RunFrame();
    }

    /// <summary>
    /// Waits for the data to be assigned and the worker to be gone. This holds after a failed
    /// refresh too, so a caller that needs the friends must check them itself. The explanation may
    /// lie on top when it returns.
    /// </summary>
    private FriendForm OpenList()
    {
        var list = new FriendForm(FriendForm.TYPE_FRIEND_LIST);
        Push(list);
        RunUntil(() => list.friendData_ is not null && list.th_ is null);
        Host.RunFrame();
        return list;
    }

    // The row of the application: the last of a one-page list, the first of a paged one.
    private int ApplicationRow => friends_.FRIEND_MAX < 6 ? friends_.FRIEND_MAX - 1 : 0;

    /// <summary>
    /// Compares the full script path, folder included, so callers pass "friend/..." names.
    /// </summary>
    private int Count(string script) => Server.Received.Count(r => r.Script == script);

    [Fact]
    public void A_found_player_is_applied_to_and_the_application_reaches_the_stand_in()
    {
        Player bea = NewPlayer("Bea", 30);
        var search = new FriendForm(FriendForm.TYPE_SEARCH);
        Push(search);
        Host.RunFrame();
        // The blanks around the id must be dropped by the input, since the found friend and the
        // later request carry the bare id.
        Host.Invoke(() => search.OnInputSearch(" " + bea.FriendId + " "));
        Confirm(search, FriendForm.SEARCH_SELECT_SEARCH);

        var apply = Assert.IsType<FriendForm>(Host.Invoke(Top));
        Assert.Equal(FriendForm.TYPE_APPLY, apply.type_);
        Assert.Equal(bea.FriendId, apply.friend_!.friendId);
        // The application screen replaces the search rather than covering it.
        Assert.DoesNotContain(search, Host.Invoke(() => Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Select(FormManager.GetInstance().GetForm).ToList()));

        Confirm(apply, 0);
        var done = Assert.IsType<FriendForm>(Host.Invoke(Top));
        Assert.Equal(FriendForm.TYPE_APPLY_CONFIRM, done.type_);
        // Read from what the server received, so it proves that the id was sent and not merely
        // shown.
        Assert.Equal(bea.FriendId, Server.Received.Last(r => r.Script == "friend/friend_apply.php").Query["friendid"]);
        Assert.True(FriendForm.linkChanged_);
    }

    [Theory]
    [InlineData(true, "あなたのﾌﾚﾝﾄﾞIDです。")]
    [InlineData(false, "指定したIDのフレンドが\n見つかりませんでした。")]
    public void The_own_id_and_an_unknown_one_are_told_and_the_search_stays(bool own, string text)
    {
        var search = new FriendForm(FriendForm.TYPE_SEARCH);
        Push(search);
        Host.RunFrame();
        int before = Count("friend/friend_search.php");
        Host.Invoke(() => search.OnInputSearch(own ? Mine : "99999999"));
        Confirm(search, FriendForm.SEARCH_SELECT_SEARCH);

        var dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        Assert.Equal(text, dialog.text_);
        // The own id is turned down without a request; an unknown one costs exactly one.
        Assert.Equal(own ? before : before + 1, Count("friend/friend_search.php"));
        Assert.Equal(FriendForm.TYPE_SEARCH, search.type_);
        // The dialog lies over the search, so at least these two forms must be on the stack.
        Assert.True(Host.Invoke(() => FormManager.GetInstance().GetFormsNum()) >= 2);
    }

    [Fact]
    public void An_application_is_approved_from_the_list_and_the_list_then_shows_the_friend()
    {
        Player bea = NewPlayer("Bea", 30);
        // The second player applies to the tested one by hand, so the list has an application to
        // show when it opens.
        Assert.Equal("OK\n", Send(bea, "friend/friend_apply.php&friendid=" + Mine + "&max=5"));
        FriendForm list = OpenList();

        // The first list opens the explanation over itself, once.
        var about = Assert.IsType<FriendForm>(Host.Invoke(Top));
        Assert.Equal(FriendForm.TYPE_ABOUT_FRIEND, about.type_);
        // The flag is already set while the explanation is still open; it is what keeps the second
        // list at the end from showing it again.
        Assert.NotEqual(0, friends_.GetInt(FriendData.FRISAVEI_FLAG) & FriendData.FRISAVE_FLAG_ABOUT_FRIEND);
        Confirm(about, 0);
        Assert.Same(list, Host.Invoke(Top));

        (FriendForm.RowKind kind, Friend? applicant) = Host.Invoke(() => FriendForm.Row(friends_, 0, ApplicationRow));
        // Asks the row logic first, so that a wrong row fails here and not later as an unexpected
        // form.
        Assert.Equal(FriendForm.RowKind.Application, kind);
        Assert.Equal(bea.FriendId, applicant!.friendId);

        Confirm(list, ApplicationRow);
        var approve = Assert.IsType<FriendForm>(Host.Invoke(Top));
        Assert.Equal(FriendForm.TYPE_APPROVE, approve.type_);
        Confirm(approve, 0);
        var approved = Assert.IsType<FriendForm>(Host.Invoke(Top));
        Assert.Equal(FriendForm.TYPE_APPROVE2, approved.type_);

        // The report takes a touch only from frame 24; then the list below refreshes itself.
        Confirm(approved, 0);
        // This first confirmation comes too early and must leave the report open.
        Assert.Same(approved, Host.Invoke(Top));
        RunUntil(() => approved.frame_ >= FriendForm.PLAY_BONUS_END_FRAME);
        Confirm(approved, 0);
        // Seeing the list on top is not enough, as its refresh may not have begun. The cleared
        // linkChanged_ together with no worker shows that the new data has been taken up.
        RunUntil(() => ReferenceEquals(Top(), list) && list.th_ is null && !FriendForm.linkChanged_);
        Host.RunFrame();
        Assert.Equal([bea.FriendId], Host.Invoke(() => friends_.friendList_.Select(f => f.friendId).ToList()));
        // The approved player must have moved from one list to the other, not appear in both.
        Assert.Empty(Host.Invoke(() => friends_.applyList_));

        // A second open shows no explanation.
        FriendForm again = OpenList();
        Assert.Same(again, Host.Invoke(Top));
    }

    /// <summary>
    /// Two ways lead to the same request. An application goes from the approval to the refusal and
    /// is sent there; a friend opens the refusal directly and needs one more confirmation,
    /// TYPE_REFUSE2, before it is removed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_application_and_a_removed_friend_leave_the_stand_in_list(bool friend)
    {
        Player bea = NewPlayer("Bea", 30);
        Assert.Equal("OK\n", Send(bea, "friend/friend_apply.php&friendid=" + Mine + "&max=5"));
        if (friend)
        {
            // Approves through the friend module instead of the screens, since here the friendship
            // is just the starting point.
            OnWorker(() =>
            {
                friends_.CgiApproveFriend(bea.FriendId);
                return 0;
            });
        }
        // Marks the explanation as seen, otherwise it would open over the list and stand where the
        // refusal is expected.
        Host.Invoke(() => friends_.SetInt(FriendData.FRISAVEI_FLAG, FriendData.FRISAVE_FLAG_ABOUT_FRIEND));
        FriendForm list = OpenList();
        // With the one application approved, the friend is in row 0; an application not yet
        // approved is in the row that ApplicationRow works out.
        Confirm(list, friend ? 0 : ApplicationRow);
        var refuse = Assert.IsType<FriendForm>(Host.Invoke(Top));
        Assert.Equal(friend ? FriendForm.TYPE_REFUSE : FriendForm.TYPE_APPROVE, refuse.type_);
        if (!friend)
        {
            // "拒否する" of the approval leads to the refusal.
            Confirm(refuse, 1);
            refuse = Assert.IsType<FriendForm>(Host.Invoke(Top));
            Assert.Equal(FriendForm.TYPE_REFUSE, refuse.type_);
        }
        Confirm(refuse, 0);
        if (friend)
        {
            var remove = Assert.IsType<FriendForm>(Host.Invoke(Top));
            Assert.Equal(FriendForm.TYPE_REFUSE2, remove.type_);
            Confirm(remove, 0);
        }
        // Refusing and removing use the same script, told apart by nothing this test reads; what
        // counts is that the other player's id was sent.
        Assert.Equal(bea.FriendId, Server.Received.Last(r => r.Script == "friend/friend_refuse.php").Query["friendid"]);
        RunUntil(() => ReferenceEquals(Top(), list) && list.th_ is null && !FriendForm.linkChanged_);
        Host.RunFrame();
        Assert.Empty(Host.Invoke(() => friends_.friendList_));
        Assert.Empty(Host.Invoke(() => friends_.applyList_));
    }

    [Fact]
    public async Task A_failed_refresh_shows_the_error_dialog_and_the_list_stays()
    {
        Host.Invoke(() => friends_.SetInt(FriendData.FRISAVEI_FLAG, FriendData.FRISAVE_FLAG_ABOUT_FRIEND));
        // The server is gone before the list opens, so its very first refresh fails.
        await Server.DisposeAsync();
        FriendForm list = OpenList();
        Host.RunFrame();
        var dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        Assert.False(string.IsNullOrEmpty(dialog.text_));
        // Unlike the look-up by friend ID further down, a failed refresh leaves the form that
        // started it on the stack.
        Assert.Contains(list, Host.Invoke(() => Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Select(FormManager.GetInstance().GetForm).ToList()));
    }

    /// <summary>
    /// In the friend list a touch value of 6 is split into select_ 5 and select2_ 1, while 3 is
    /// kept as it is. The search and application screens store the value whole, with select2_ 0.
    /// Reading the value back gives select_, so the list answers 5 after being given 6.
    /// </summary>
    [Theory]
    [InlineData(FriendForm.TYPE_FRIEND_LIST, 6, 5, 1)]
    [InlineData(FriendForm.TYPE_FRIEND_LIST, 3, 3, 0)]
    [InlineData(FriendForm.TYPE_SEARCH, 6, 6, 0)]
    [InlineData(FriendForm.TYPE_APPLY, 1, 1, 0)]
    public void A_selection_touch_is_written_by_mode(int type, int value, int select, int select2)
    {
        var form = new FriendForm(type);
        form.SetTouchValue(Game.View.GameView.VALUE_SELECT, value);
        Assert.Equal((select, select2), (form.select_, form.select2_));
        Assert.Equal(select, form.GetTouchValue(Game.View.GameView.VALUE_SELECT, 0));
    }

    /// <summary>
    /// An &amp; parts the pieces, a | is removed, and blanks around a piece are trimmed. Numbered
    /// marks take the tab-separated arguments: with "p\tq", "&lt;0&gt; &amp; &lt;1&gt; &amp; x"
    /// becomes p, q and x. The &lt;friend_max&gt; mark is filled in without any arguments.
    /// </summary>
    [Theory]
    [InlineData("a|b&c|d", null, new[] { "ab", "cd" })]
    [InlineData("at most <friend_max>|", null, new[] { "at most 10" })]
    [InlineData("<0> & <1> & x", "p\tq", new[] { "p", "q", "x" })]
    public void An_error_text_is_cut_into_the_pieces_of_its_form(string msg, string? args, string[] pieces)
    {
        Assert.Equal(pieces, FriendForm.ErrorPieces(msg, args));
    }

    [Fact]
    public void An_error_text_of_two_parts_gives_the_error_screen_and_one_part_a_dialog()
    {
        // The second piece becomes text_ and is laid out for the error screen; with a single piece
        // there is nothing to put there, and a plain dialog is made.
        var screen = Assert.IsType<FriendForm>(Host.Invoke(() => FriendForm.MakeErrorDialog("first&second", null)));
        Assert.Equal((FriendForm.TYPE_ERROR_MSG, "second"), (screen.type_, screen.text_));
        Assert.NotNull(screen.textLay_);
        var dialog = Assert.IsType<SubForm>(Host.Invoke(() => FriendForm.MakeErrorDialog("only|one", null)));
        Assert.Equal("onlyone", dialog.text_);
    }

    /// <summary>
    /// Friends come first and empty places follow up to the limit. With a limit of 5 the
    /// application takes the last row, unless friends fill it. With 10 it moves to row 0 and pushes
    /// the friends down by one. Two applicants still give one application row, and rows beyond the
    /// limit, as with a limit of 3, have no content.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2, new[] { "F", "F", "F", "E", "A" })]
    [InlineData(10, 3, 2, new[] { "A", "F", "F", "F", "E" })]
    [InlineData(5, 5, 2, new[] { "F", "F", "F", "F", "F" })]
    [InlineData(3, 1, 0, new[] { "F", "E", "E", "-", "-" })]
    public void The_rows_of_the_list_place_the_application_by_the_friend_limit(int max, int friendCount, int applicants, string[] rows)
    {
        // A separate instance, so the changed limit does not touch friends_, which ApplicationRow
        // depends on.
        var data = new Friends { FRIEND_MAX = max };
        data.friendList_ = [.. Enumerable.Range(0, friendCount).Select(i => new Friend { friendId = "f" + i, state_ = Friend.STATE_FRIEND })];
        data.applyList_ = [.. Enumerable.Range(0, applicants).Select(i => new Friend { friendId = "a" + i })];
        string[] kinds = [.. Enumerable.Range(0, 5).Select(i => FriendForm.Row(data, 0, i).Kind switch
        {
            FriendForm.RowKind.Friend => "F",
            FriendForm.RowKind.Application => "A",
            FriendForm.RowKind.Empty => "E",
            _ => "-",
        })];
        Assert.Equal(rows, kinds);
    }

    // A sub-form standing in for kinds 56 and 57: it has the stack the handlers push on and no step of its own.
    private SubForm EntryHost()
    {
        SubForm host = SubForm.MakeDialog("host");
        Push(host);
        Host.RunFrame();
        return host;
    }

    /// <summary>
    /// Enters an id and carries the look-up to its end. The worker leaves its outcome for
    /// StepFriendLookUp to take up, which the host does not do by itself. If the step has nothing
    /// to take, the thread state must be THSTATE_NONE, as when the entry was refused before a
    /// worker started.
    /// </summary>
    private void LookUp(SubForm host, string? text)
    {
        Host.Invoke(() => host.FriendIdForListDone(text));
        RunUntil(() => host.th_ is null);
        Assert.True(Host.Invoke(host.StepFriendLookUp) || host.threadState_ == SubForm.THSTATE_NONE);
        Host.RunFrame();
    }

    [Fact]
    public void The_own_id_in_the_friend_id_entry_is_told_and_nothing_is_sent()
    {
        SubForm host = EntryHost();
        int before = Server.Received.Count;
        LookUp(host, Mine);
        var dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        Assert.Equal(MyFormBase.LT(SubForm.FRIEND_ID_OWN), dialog.text_);
        // Counts requests of every kind, so a look-up through another script would be noticed too.
        Assert.Equal(before, Server.Received.Count);
        Assert.True(Host.Invoke(host.FriendIdButtonShown));
    }

    [Fact]
    public void An_unknown_id_in_the_friend_id_entry_ends_as_not_found()
    {
        SubForm host = EntryHost();
        LookUp(host, "99999999");
        var dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        Assert.Equal(MyFormBase.LT(SubForm.FRIEND_NOT_FOUND), dialog.text_);
        // No fighter may be left behind by a look-up that found nobody, and the state must be back
        // at rest so that another id can be entered.
        Assert.Null(host.human2_);
        Assert.Equal(SubForm.THSTATE_NONE, host.threadState_);
    }

    [Fact]
    public async Task A_look_up_with_the_stand_in_stopped_closes_the_list_once_with_one_error_dialog()
    {
        SubForm host = EntryHost();
        // Counted with the host already pushed. The failed look-up takes the host away and puts
        // one dialog there, so the number must come out the same.
        int forms = Host.Invoke(() => FormManager.GetInstance().GetFormsNum());
        await Server.DisposeAsync();
        LookUp(host, "12345");
        List<FormBase> stack = Host.Invoke(() => Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Select(FormManager.GetInstance().GetForm).ToList());
        Assert.DoesNotContain(host, stack);
        Assert.Equal(forms, stack.Count);
        var dialog = Assert.IsType<SubForm>(stack[^1]);
        Assert.False(string.IsNullOrEmpty(dialog.text_));
    }
}
