/*
 * Plays the friend look-up and the friend choice between two players on one local server. The
 * constructor first logs in as B and uploads B's game data through the real form, then makes a new
 * game and logs in as A, whose view the tests take. The forms start their requests on workers, so
 * each test opens a form, runs frames until the worker is gone, and then reads the form stack, the
 * game state and the requests the server recorded.
 */
using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Account;
using Game.Battle;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>
/// The friend kinds over the real transport against the stand-in on 127.0.0.1:0: a second player B, registered by
/// the game's own upload in an earlier game, is found by its id from the friend list and registered by the
/// question, and listed online by the friend choice before a battle; the own id, an unknown id and a stopped
/// stand-in end the look-up as the friend list tells them.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendChoiceServerTests : AccountServerTest
{
    private sealed class Friends : MyFriend;

    /// <summary>
    /// Counts the SaveAll calls instead of passing them on, so a test can see that a save was asked
    /// for.
    /// </summary>
    private sealed class Saving : ZorviService
    {
        public int SaveAlls { get; private set; }

        public override void SaveAll() => SaveAlls++;
    }

    private readonly Friends friends_ = new();
    private readonly Saving player_;
    private readonly string bea_;

    /// <summary>
    /// The order matters: the login, MyFriend and the game state are shared by the process, so B's
    /// part must be finished and its id read before A takes over.
    /// </summary>
    public FriendChoiceServerTests()
    {
        Config.LANGUAGE = DuvizUrurary.Language.Language.JAPANESE;
        DuvizUrurary.Language.Language.ResetState();
        FriendForm.ResetForTests();
        Host.Invoke(() =>
        {
            // The data archive and the school package are loaded ahead of NewGame, which starts
            // the club from them.
            GameState.LoadData(new JarInflater(SampleData.Archive()));
            GameState.resGakkou_ = SchoolSheets.Package();
            GameState.NewGame(0, "club");
        });
        // B: an earlier player of the game, registered by the game's own upload (the friend form's game-data mode)
        // with the leader of its new game; the game state is made anew for A afterwards.
        LogIn(() => new Saving());
        var bFriends = new Friends();
        Host.Invoke(() =>
        {
            MyFriend.SetInstanceForTests(bFriends);
            bFriends.SetFriendName("Bea\b");
        });
        var upload = new FriendForm(FriendForm.TYPE_RESIST_MY_GAMEDATA);
        Host.Invoke(() => FormManager.GetInstance().Push(upload));
        // The upload is over when the reply has been taken up, the worker is gone and the form has
        // left the stack, where GetFormIndex gives a negative number.
        Host.RunFramesUntil(() => upload.friendData_ is not null && upload.th_ is null && FormManager.GetInstance().GetFormIndex(upload) < 0);
        // Must be read here, while B is still the logged-in player; after the next LogIn the same
        // call would give A's id.
        bea_ = ZorviBase.GetInstance().GetFriendId();
        // Replaces the game B played and removes B's MyFriend, so that nothing of B's local state
        // can make a look-up by A succeed.
        Host.Invoke(() =>
        {
            GameState.NewGame(0, "club");
            MyFriend.SetInstanceForTests(null);
        });
        // A: the player of this game, with its own nickname.
        player_ = LogIn(() => new Saving());
        Server.RecordRequests();
        Host.Invoke(() =>
        {
            MyFriend.SetInstanceForTests(friends_);
            friends_.SetFriendName("Kai\b");
        });
        // The request blocks, so it is sent from a worker. The 0 is there because OnWorker expects
        // a result.
        OnWorker(() =>
        {
            friends_.CgiRegistFriend("Kai\b", 10);
            return 0;
        });
    }

    /// <summary>
    /// The test's MyFriend is removed before the base class tears down the host and server.
    /// </summary>
    public override void Dispose()
    {
        Host.Invoke(() => MyFriend.SetInstanceForTests(null));
        FriendForm.ResetForTests();
        base.Dispose();
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    private T Open<T>(T form) where T : FormBase
    {
        Host.Invoke(() => FormManager.GetInstance().Push(form));
        Host.RunFrames(5);
        return form;
    }

    /// <summary>
    /// Confirms by a key click on the canvas rather than by calling the form, so the choice takes
    /// the path of real input. select_ has to be set first, and the frames after it let the form
    /// act on the key.
    /// </summary>
    private void Confirm(SubForm form, int select)
    {
        Host.Invoke(() =>
        {
            form.select_ = select;
            Canvas.GetInstance().KeyClick(Canvas.KEY_SELECT);
        });
        Host.RunFrames(5);
    }

    [Fact]
    public void A_search_for_bs_id_from_the_friend_list_asks_the_stand_in_and_yes_registers_b()
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_LIST));
        Host.Invoke(() => list.FriendIdForListEntered(bea_));
        // Both conditions are needed: the worker may have ended a moment before the question is
        // brought up.
        RunUntil(() => list.th_ is null && Top() is SubForm { type_: SubForm.TYPE_FRIEND_TOUROKU_KAKUNIN });
        Assert.Equal(bea_, Server.Received.Last(r => r.Script.EndsWith("get_friend_data_list.php", StringComparison.Ordinal)).Query["data"]);
        var question = Assert.IsType<SubForm>(Host.Invoke(Top));
        Human b = Assert.IsType<Human>(question.human_);
        Assert.Equal(bea_, b.friend_!.friendId);
        Assert.Equal("Bea", b.friend_.name_.TrimEnd(FriendReply.NameMark));
        Host.RunFrames(3);
        // Taken once the question is open, so that saves made by the look-up do not count for the
        // confirmation.
        int saves = player_.SaveAlls;
        Confirm(question, 0);
        Host.Invoke(() =>
        {
            // Yes must have four effects: the question closes, B's fighter joins the game's
            // friends, the flag for sending the join is set, and the open list shows B without
            // being opened again.
            Assert.Same(list, Top());
            Assert.Contains(b, GameState.friends_);
            Assert.Equal(Friend.FLAG_SEND_JOIN, b.friend_.flag_ & Friend.FLAG_SEND_JOIN);
            Assert.Contains(b, list.ary3_!.List.Cast<Human>());
        });
        Assert.True(player_.SaveAlls > saves);
    }

    [Fact]
    public void The_friend_choice_lists_b_online_from_the_random_list()
    {
        Host.Invoke(() =>
        {
            // Sets this screen's event count to 1 before it is opened; the length check skips that
            // when the array has no such index.
            if (SubForm.EVENT_FRIEND_SENTAKU < GameState.eventNum_.Length)
            {
                GameState.eventNum_[SubForm.EVENT_FRIEND_SENTAKU] = 1;
            }
        });
        SubForm choice = Open(new SubForm(SubForm.TYPE_FRIEND_SENTAKU_LIST));
        // The choice uses a second form for its request, so it is ready when friendForm_ is
        // released and it is on top again.
        RunUntil(() => choice.friendForm_ is null && Top() == choice);
        Assert.Contains(Server.Received, r => r.Script.EndsWith("friend_random_list.php", StringComparison.Ordinal));
        Host.Invoke(() =>
        {
            // The first element of ary1_ is itself a list, the online friends. ary3_ must be that
            // same object, not an equal copy, which shows that this page is the one displayed.
            Human[] online = [.. ((Vector)choice.ary1_!.ElementAt(0)!).List.Cast<Human>()];
            Assert.Equal([bea_], online.Select(h => h.friend_!.friendId));
            Assert.Same(choice.ary1_.ElementAt(0), choice.ary3_);
            Assert.Equal(1, choice.numElements_);
        });
        // Choosing B hands B's fighter back for the friend slot.
        Confirm(choice, 0);
        // An index of -1 means that the choice has left the stack; its result stays readable on
        // the form object.
        Assert.Equal(-1, Host.Invoke(() => FormManager.GetInstance().GetFormIndex(choice)));
        Assert.Equal((1, bea_), (choice.result_, choice.human_?.friend_?.friendId));
    }
    /// <summary>
    /// Both cases end in a dialog over the list with no friend added. The own id is recognised
    /// locally, so the request count must not move; the unknown id has to be asked about, so its
    /// count is not compared.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_own_id_sends_nothing_and_an_unknown_id_is_not_found_and_the_list_stays(bool own)
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_LIST));
        int before = Server.Received.Count;
        Host.Invoke(() => list.FriendIdForListEntered(own ? player_.GetFriendId() : "99999999"));
        RunUntil(() => list.th_ is null && Top() != list);
        var dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        Assert.Equal(MyFormBase.LT(own ? SubForm.FRIEND_ID_OWN : SubForm.FRIEND_NOT_FOUND), dialog.text_);
        if (own)
        {
            Assert.Equal(before, Server.Received.Count);
        }
        Assert.True(Host.Invoke(() => FormManager.GetInstance().GetFormIndex(list) >= 0));
        Assert.Empty(Host.Invoke(() => GameState.friends_.ToList()));
    }

    [Fact]
    public async Task With_the_stand_in_stopped_the_list_closes_once_with_one_error_dialog()
    {
        SubForm list = Open(new SubForm(SubForm.TYPE_FRIEND_LIST));
        int forms = Host.Invoke(() => FormManager.GetInstance().GetFormsNum());
        // Stopped after the list is open, so that the look-up is the step that fails.
        await Server.DisposeAsync();
        Host.Invoke(() => list.FriendIdForListEntered(bea_));
        RunUntil(() => list.th_ is null && FormManager.GetInstance().GetFormIndex(list) < 0);
        Host.RunFrames(2);
        FormBase[] stack = Host.Invoke(() => Enumerable.Range(0, FormManager.GetInstance().GetFormsNum()).Select(FormManager.GetInstance().GetForm).ToArray());
        // The list has gone and one dialog has come, so the height of the stack is unchanged; a
        // second dialog would make it one higher.
        Assert.Equal(forms, stack.Length);
        Assert.False(string.IsNullOrEmpty(Assert.IsType<SubForm>(stack[^1]).text_));
        Assert.Empty(Host.Invoke(() => GameState.friends_.ToList()));
    }
}
