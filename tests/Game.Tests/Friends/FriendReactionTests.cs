/*
 * Drives the friend screens as a player would and compares what follows with one expected line of
 * text per case. The constructor installs a recording MyFriend and a hook that catches entry
 * panels, then registers the player with the local server; Dispose takes both out again. A case
 * makes Bea over plain HTTP if it needs her, pushes a host dialog and then the screen, waits for
 * the screen's loading thread, confirms, and waits again. Outcome then puts into words the panel,
 * mail or form stack, and the scripts received since the confirmation are appended. Game state is
 * touched through Host.Invoke, and frames advance only when a test runs them.
 */
using System.Globalization;
using System.Reflection;
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>
/// What confirming each control of each friend screen does, in one table, over the real transport against the
/// stand-in on 127.0.0.1:0 with a second player, Bea, who has applied to the player or become a friend where a row
/// needs it: the screen pushed over it or put in its place, the entry panel or the mail text shown, or the screen
/// closed, with the friend scripts the stand-in received meanwhile.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendReactionTests : AccountServerTest
{
    /// <summary>
    /// Keeps the mail text in Mailed, where Outcome compares it with the invitation and request
    /// texts. It returns null, so no mail panel comes out of a confirmation here.
    /// </summary>
    private sealed class Friends : MyFriend
    {
        public string? Mailed { get; private set; }

        public override MailPanel? ActionSendMail(string subject, string text)
        {
            Mailed = text;
            return null;
        }
    }

    /// <summary>What Bea is to the player before the screen opens.</summary>
    public enum Bea
    {
        /// <summary>No friend is given to the screen at all.</summary>
        Missing,
        /// <summary>
        /// Registered on the server but has not applied. The theory creates her only for the
        /// search, apply, apply-confirm and approve2 screens; in the other modes this gives a null
        /// friend, the same as Missing.
        /// </summary>
        Nobody,
        /// <summary>
        /// Has sent an application to the player, which the player has not answered.
        /// </summary>
        Applicant,
        /// <summary>
        /// Has applied and was then approved by the player, so both requests are made before the
        /// screen opens.
        /// </summary>
        Friend,
    }

    /// <summary>
    /// One account as the login reply describes it: UserId goes into the request URL, Secret into a
    /// header, and FriendId is what the friend scripts and the search box take.
    /// </summary>
    private sealed record Player(string UserId, string FriendId, string Secret);

    private readonly Friends friends_ = new();
    /// <summary>
    /// The last panel a screen asked for, or null while none has; Outcome looks at it first.
    /// </summary>
    private InputPanel? panel_;

    public FriendReactionTests()
    {
        Config.LANGUAGE = DuvizUrurary.Language.Language.JAPANESE;
        DuvizUrurary.Language.Language.ResetState();
        FriendForm.ResetForTests();
        // Only stores the panel, so a test can read its length, mode and default text without
        // anyone typing.
        FriendForm.ShowInput = (_, panel) => panel_ = panel;
        Server.RecordRequests();
        Host.Invoke(() =>
        {
            MyFriend.SetInstanceForTests(friends_);
            friends_.SetFriendName("Kai\b");
            friends_.SetInt(FriendData.FRISAVEI_FLAG, FriendData.FRISAVE_FLAG_ABOUT_FRIEND);
        });
        // Registration is a real request, so it runs on a worker; the 0 is there only because
        // OnWorker expects a result.
        OnWorker(() =>
        {
            friends_.CgiRegistFriend("Kai\b", 10);
            return 0;
        });
    }

    public override void Dispose()
    {
        // The hook and the instance are static and would reach the next test. Host is still needed
        // to clear the instance, so the base is disposed last.
        FriendForm.ResetForTests();
        Host.Invoke(() => MyFriend.SetInstanceForTests(null));
        base.Dispose();
    }

    /// <summary>
    /// Makes a request as the given player without going through the game's own service, and blocks
    /// until the body is read. Callers add parameters to the script name with "&amp;", not "?".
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
    /// Logs in with no user id, which yields a new account, then registers the nickname. The "OK"
    /// check makes a failed setup stop here instead of showing up later as a wrong outcome.
    /// </summary>
    private Player NewPlayer(string name)
    {
        using var login = new HttpRequestMessage(HttpMethod.Get, ZorviBase.MakeUrl(null, 123, null, Server.BaseUrl, "login.php", null));
        using HttpResponseMessage response = Http.Send(login);
        // The reply is read by line position: index 3 is the user id, 4 the friend id and 6 the
        // secret.
        string[] lines = response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Split('\n');
        var p = new Player(lines[3], lines[4], lines[6]);
        Assert.Equal("OK\n", Send(p, "friend/regist_friend.php&name=" + name + "&m=30"));
        return p;
    }

    /// <summary>
    /// Builds Bea on the server step by step, since an approval needs an application before it, and
    /// returns the record the screen will hold. Nobody also gets STATE_APPLY in that record,
    /// although the server has no application from her. Missing must not be passed in: it would
    /// take the applicant's path.
    /// </summary>
    private Friend MakeBea(Bea bea)
    {
        Player p = NewPlayer("Bea");
        if (bea != Bea.Nobody)
        {
            Assert.Equal("OK\n", Send(p, "friend/friend_apply.php&friendid=" + Service.GetFriendId() + "&max=5"));
        }
        if (bea == Bea.Friend)
        {
            OnWorker(() =>
            {
                friends_.CgiApproveFriend(p.FriendId);
                return 0;
            });
        }
        return new Friend { friendId = p.FriendId, name_ = "Bea", state_ = bea == Bea.Friend ? Friend.STATE_FRIEND : Friend.STATE_APPLY };
    }

    /// <summary>
    /// Reads the live form stack, so callers wrap it in Host.Invoke.
    /// </summary>
    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    /// <summary>
    /// Searches the whole stack by reference, so a screen covered by another still counts; that is
    /// how Outcome tells a push from a replacement.
    /// </summary>
    private bool Stacked(FormBase form) => Host.Invoke(() =>
        Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Any(i => ReferenceEquals(FormManager.GetInstance().GetForm(i), form)));

    // The entry's length and input mode, which the panel keeps to itself.
    private static int Field(InputPanel panel, string name) =>
        (int)typeof(DuvizUrurary.Form.Panel.FrameworkMainPanel).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(panel)!;

    // What the confirmation led to, in words: the panel, the mail, the screen pushed or put in its place, or the close.
    private string Outcome(FriendForm form)
    {
        // A caught panel or mail settles the outcome at once, and the form stack is not looked at.
        if (panel_ is { } panel)
        {
            return string.Create(CultureInfo.InvariantCulture, $"panel {Field(panel, "maxLength_")} {Field(panel, "inputMode_")} '{panel.DefaultText}'");
        }
        if (friends_.Mailed is { } text)
        {
            // The expected text is the template with "<0>" replaced by the player's own friend id,
            // not Bea's. A text matching neither template gives "mail ?", which no row expects.
            string id = Service.GetFriendId();
            return text == friends_.INTRODUCTION_TEXT.Replace("<0>", id, StringComparison.Ordinal) ? "mail invitation"
                : text == friends_.INTRODUCTION_APPLY_TEXT.Replace("<0>", id, StringComparison.Ordinal) ? "mail request" : "mail ?";
        }
        // Another friend screen on top means "push" if the confirmed one is still stacked and
        // "replace" if it is gone. Otherwise the result is "stay" or "pop". With host, list and
        // screen 6 stacked, the result is "push 6".
        FormBase? top = Host.Invoke(Top);
        bool stacked = Stacked(form);
        return top is FriendForm next && next != form ? (stacked ? "push " : "replace ") + next.type_.ToString(CultureInfo.InvariantCulture)
            : stacked ? "stay" : "pop";
    }

    /// <summary>
    /// The number after "push" or "replace" is the type_ of the new screen, and "?m=25" is the
    /// minute count the theory sets before confirming. The neighbouring frames 23 and 24, and 49
    /// and 50, pin the first frame at which those screens accept a confirmation.
    /// </summary>
    public static TheoryData<int, int, int, Bea, string> Reactions => new()
    {
        // mode, control (select; 1000 + n: select2 n of the list's buttons or mode 3's ID box), frame, Bea, outcome
        { FriendForm.TYPE_INPUT_NAME, 0, 0, Bea.Nobody, "panel 16 2 'Rin'" },
        { FriendForm.TYPE_INPUT_NAME, 1, 0, Bea.Nobody, "replace 2 friend/regist_friend.php?m=25" },
        { FriendForm.TYPE_RENAME, 0, 0, Bea.Nobody, "panel 16 2 'Rin'" },
        { FriendForm.TYPE_RENAME, 1, 0, Bea.Nobody, "pop friend/regist_friend.php" },
        { FriendForm.TYPE_FRIEND_LIST, 0, 0, Bea.Applicant, "push 6" },
        { FriendForm.TYPE_FRIEND_LIST, 0, 0, Bea.Friend, "push 8" },
        { FriendForm.TYPE_FRIEND_LIST, 0, 0, Bea.Nobody, "push 3" },
        { FriendForm.TYPE_FRIEND_LIST, 1000 + FriendForm.LIST_BUTTON_ABOUT, 0, Bea.Nobody, "push 11" },
        { FriendForm.TYPE_FRIEND_LIST, 1000 + 1, 0, Bea.Nobody, "push 3" },
        { FriendForm.TYPE_SEARCH, 1000 + 1, 0, Bea.Nobody, "mail invitation" },
        { FriendForm.TYPE_SEARCH, FriendForm.SEARCH_SELECT_BOX, 0, Bea.Nobody, "panel 12 0 ''" },
        { FriendForm.TYPE_SEARCH, FriendForm.SEARCH_SELECT_SEARCH, 0, Bea.Nobody, "replace 4 friend/friend_search.php" },
        { FriendForm.TYPE_APPLY, 0, 0, Bea.Nobody, "replace 5 friend/friend_apply.php" },
        { FriendForm.TYPE_APPLY, 1, 0, Bea.Nobody, "pop" },
        { FriendForm.TYPE_APPLY_CONFIRM, 0, 0, Bea.Nobody, "mail request" },
        { FriendForm.TYPE_APPLY_CONFIRM, 1, 0, Bea.Nobody, "pop" },
        { FriendForm.TYPE_APPROVE, 0, 0, Bea.Applicant, "replace 7 friend/friend_approve.php" },
        { FriendForm.TYPE_APPROVE, 1, 0, Bea.Applicant, "replace 8" },
        { FriendForm.TYPE_REFUSE, 0, 0, Bea.Applicant, "pop friend/friend_refuse.php" },
        { FriendForm.TYPE_REFUSE, 0, 0, Bea.Friend, "replace 9" },
        { FriendForm.TYPE_REFUSE, 1, 0, Bea.Friend, "pop" },
        { FriendForm.TYPE_REFUSE2, 0, 0, Bea.Friend, "pop friend/friend_refuse.php" },
        { FriendForm.TYPE_REFUSE2, 1, 0, Bea.Friend, "pop" },
        { FriendForm.TYPE_APPROVE2, 0, 23, Bea.Nobody, "stay" },
        { FriendForm.TYPE_APPROVE2, 0, 24, Bea.Nobody, "pop" },
        { FriendForm.TYPE_ERROR_MSG, 0, 0, Bea.Nobody, "pop" },
        { FriendForm.TYPE_ABOUT_FRIEND, 0, 0, Bea.Nobody, "pop" },
        { FriendForm.TYPE_PLAY_BONUS1, 0, 23, Bea.Nobody, "stay" },
        { FriendForm.TYPE_PLAY_BONUS1, 0, 24, Bea.Nobody, "replace 13" },
        { FriendForm.TYPE_PLAY_BONUS1, 1, 24, Bea.Nobody, "pop" },
        { FriendForm.TYPE_NEW_FRIEND_BONUS1, 0, 24, Bea.Friend, "replace 15" },
        { FriendForm.TYPE_NEW_FRIEND_BONUS1, 1, 24, Bea.Friend, "pop" },
        { FriendForm.TYPE_PLAY_BONUS2, 0, 49, Bea.Nobody, "stay" },
        { FriendForm.TYPE_PLAY_BONUS2, 0, 50, Bea.Nobody, "pop" },
        { FriendForm.TYPE_NEW_FRIEND_BONUS2, 0, 49, Bea.Friend, "stay" },
        { FriendForm.TYPE_NEW_FRIEND_BONUS2, 0, 50, Bea.Friend, "pop" },
        // Screens about a friend opened without one: there is nothing to act on, and any control closes them.
        { FriendForm.TYPE_APPLY, 0, 0, Bea.Missing, "pop" },
        { FriendForm.TYPE_APPLY_CONFIRM, 0, 0, Bea.Missing, "pop" },
        { FriendForm.TYPE_APPROVE, 0, 0, Bea.Missing, "pop" },
        { FriendForm.TYPE_APPROVE, 1, 0, Bea.Missing, "pop" },
        { FriendForm.TYPE_REFUSE, 0, 0, Bea.Missing, "pop" },
        { FriendForm.TYPE_REFUSE2, 0, 0, Bea.Missing, "pop" },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void Confirming_a_control_leads_where_its_screen_says(int mode, int control, int frame, Bea bea, string outcome)
    {
        // Bea is created only where a row uses her. A Nobody row on the list or a nickname screen
        // therefore runs with a null friend and no second account.
        Friend? other = bea == Bea.Missing || (bea == Bea.Nobody && mode is not (FriendForm.TYPE_SEARCH or FriendForm.TYPE_APPLY or FriendForm.TYPE_APPLY_CONFIRM or FriendForm.TYPE_APPROVE2)) ? null : MakeBea(bea);
        // The host dialog lies underneath so that closing the screen leaves a form on top that is
        // not a FriendForm, which Outcome reads as "pop".
        SubForm host = SubForm.MakeDialog("host");
        Host.Invoke(() => FormManager.GetInstance().Push(host));
        Host.RunFrame();
        var form = mode == FriendForm.TYPE_ERROR_MSG
            ? (FriendForm)Host.Invoke(() => FriendForm.MakeErrorDialog("first&second", null))
            : new FriendForm(mode) { friend_ = other };
        // This screen needs a new friend waiting in the list before it is pushed. The "!" holds
        // because its rows all use Bea.Friend.
        if (mode == FriendForm.TYPE_NEW_FRIEND_BONUS1)
        {
            Host.Invoke(() => friends_.newFriendList_.Add(other!));
        }
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        Host.RunFrame();
        RunUntil(() => form.friendData_ is not null && form.th_ is null);
        Host.RunFrame();
        // Counted after loading has finished, so requests made while opening are not credited to
        // the confirmation.
        int before = Server.Received.Count;
        // Everything is set and confirmed in one call, with no frame in between; a frame passing
        // here could turn a row meant for 23 into 24.
        Host.Invoke(() =>
        {
            friends_.SetInt(FriendData.FRISAVEI_MINUTE_MY, 25);
            form.frame_ = frame;
            form.text_ = mode is FriendForm.TYPE_INPUT_NAME or FriendForm.TYPE_RENAME ? "Rin" : mode == FriendForm.TYPE_SEARCH ? other!.friendId : form.text_;
            // Decodes the control column: 1001 on the list gives select_ = FRIEND_LIST_MAX and
            // select2_ = 1, on the search screen select_ = 0 and select2_ = 1. A value below 1000
            // goes straight into select_.
            form.select_ = control >= 1000 ? (mode == FriendForm.TYPE_FRIEND_LIST ? FriendForm.FRIEND_LIST_MAX : 0) : control;
            form.select2_ = control >= 1000 ? control - 1000 : 0;
            form.Confirm();
        });
        RunUntil(() => form.th_ is null);
        Host.RunFrame();
        // The friend scripts sent (the lists' own refresh left out), the nickname's with the minutes it reported if any.
        string[] scripts = [.. Server.Received.Skip(before)
            .Where(r => r.Script.StartsWith("friend/", StringComparison.Ordinal) && r.Script != "friend/friend_list.php")
            .Select(r => r.Query.TryGetValue("m", out string? m) ? r.Script + "?m=" + m : r.Script)];
        Assert.Equal(outcome, string.Join(" ", [Outcome(form), .. scripts]));
    }

    /// <summary>
    /// Opens the friend list over a host dialog and returns it once its data is there and its
    /// thread has ended, so keys sent afterwards meet a loaded list.
    /// </summary>
    private FriendForm OpenList()
    {
        SubForm host = SubForm.MakeDialog("host");
        Host.Invoke(() => FormManager.GetInstance().Push(host));
        Host.RunFrame();
        var list = new FriendForm(FriendForm.TYPE_FRIEND_LIST);
        Host.Invoke(() => FormManager.GetInstance().Push(list));
        Host.RunFrame();
        RunUntil(() => list.friendData_ is not null && list.th_ is null);
        Host.RunFrames(2);
        return list;
    }

    /// <summary>
    /// Starting from page 0, the rows wrap over two pages: "LLL" goes 1, 0, 1, while a touch value
    /// of 2 lands on 0 and -1 on 1.
    /// </summary>
    [Theory]
    [InlineData("R", 1)]
    [InlineData("RR", 0)]
    [InlineData("L", 1)]
    [InlineData("LLL", 1)]
    [InlineData("2", 0)]
    [InlineData("-1", 1)]
    [InlineData("1", 1)]
    public void The_list_of_ten_pages_with_the_arrow_keys_and_the_page_touch_both_ways_round(string input, int page)
    {
        FriendForm list = OpenList();
        // A number is a page touch, and letters fail to parse and are sent as keys. The leading
        // sign must be allowed, or "-1" would be taken for two keys.
        if (int.TryParse(input, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int touched))
        {
            Host.Invoke(() => list.SetTouchValue(Game.View.GameView.VALUE_PAGE, touched));
        }
        else
        {
            foreach (char key in input)
            {
                Host.Invoke(() => Canvas.GetInstance().KeyClick(key == 'R' ? Canvas.KEY_RIGHT : Canvas.KEY_LEFT));
                Host.RunFrames(2);
            }
        }
        Host.RunFrame();
        // The page is held both in page_ and in the touch value, and the two have to agree
        // whichever one the input changed.
        Assert.Equal((page, page), (list.page_, list.GetTouchValue(Game.View.GameView.VALUE_PAGE, 0)));
        Assert.Same(list, Host.Invoke(Top));
    }

    /// <summary>
    /// Goes through the key handling instead of calling Confirm, with friend_ left null, and checks
    /// that the host dialog is on top again.
    /// </summary>
    [Theory]
    [InlineData(FriendForm.TYPE_APPLY)]
    [InlineData(FriendForm.TYPE_APPROVE)]
    [InlineData(FriendForm.TYPE_REFUSE2)]
    public void Back_closes_a_screen_about_a_friend_opened_without_one(int type)
    {
        SubForm host = SubForm.MakeDialog("host");
        Host.Invoke(() => FormManager.GetInstance().Push(host));
        Host.RunFrame();
        var form = new FriendForm(type);
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        Host.RunFrames(2);
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT2));
        Host.RunFrames(2);
        Assert.False(Stacked(form));
        Assert.Same(host, Host.Invoke(Top));
    }

    [Fact]
    public void The_lists_left_soft_key_opens_the_new_nickname_over_it()
    {
        FriendForm list = OpenList();
        Host.Invoke(() => Canvas.GetInstance().KeyClick(Canvas.KEY_SOFT1));
        Host.RunFrames(2);
        var rename = Assert.IsType<FriendForm>(Host.Invoke(Top));
        Assert.Equal(FriendForm.TYPE_RENAME, rename.type_);
        // The list must still be stacked: the nickname screen is pushed over it, not put in its
        // place.
        Assert.True(Stacked(list));
    }
}
