using System.Globalization;
using DuvizUrurary.Form;
using DuvizUrurary.Util;
using Game.Account;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>
/// The friend-ID entry of the friend choice before a battle and of the friend list, over the real transport against
/// the stand-in on 127.0.0.1:0: what the entry refuses on the main thread (a friend already taken in, and before a
/// battle one that still rests) is told and asks the stand-in nothing; anything else is looked up on a worker.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendEntryTests : AccountServerTest
{
    private sealed class Friends : MyFriend;

    private const string KnownId = "700000001";

    private readonly Friends friends_ = new();

    public FriendEntryTests()
    {
        Config.LANGUAGE = DuvizUrurary.Language.Language.JAPANESE;
        DuvizUrurary.Language.Language.ResetState();
        FriendForm.ResetForTests();
        Host.Invoke(() =>
        {
            MyFriend.SetInstanceForTests(friends_);
            GameState.characters_ = SampleData.FirstCharacters();
            GameState.attackMotionData_ = DataTables.AdjustDataList([.. Enumerable.Range(0, 7).Select(i => new AttackMotionData(i, SampleData.Move(i)))]);
            GameState.nouryokuData_ = DataTables.AdjustDataList([.. Enumerable.Range(0, 3).Select(i => new NouryokuData(i, SampleData.Ability(i)))]);
            GameState.NewGameForCheck();
            friends_.SetFriendName("Kai\b");
        });
        Server.RecordRequests();
    }

    public override void Dispose()
    {
        Host.Invoke(() => MyFriend.SetInstanceForTests(null));
        FriendForm.ResetForTests();
        base.Dispose();
    }

    private static FormBase? Top() => FormManager.GetInstance().GetTopForm();

    // A known friend's record, its fighter taken in or not, resting for those seconds (none below 0).
    private void Known(bool takenIn, long resting) => Host.Invoke(() =>
    {
        var f = new Friend(KnownId, "Bea", 1, 300, 3, 2, "0", 0, 0, -1, -1, 0);
        friends_.friends_.Add(f);
        if (takenIn)
        {
            GameState.AddFriend(f.GetHuman()!);
        }
        if (resting >= 0)
        {
            GameState.friendRecastTime_.Add(new AppData.FriendRecastTime { friendId_ = long.Parse(KnownId, CultureInfo.InvariantCulture), second_ = resting });
        }
    });

    // A sub-form standing in for kinds 56 and 57: the stack the handlers push on, and no step of its own.
    private SubForm EntryHost()
    {
        SubForm host = SubForm.MakeDialog("host");
        Host.Invoke(() => FormManager.GetInstance().Push(host));
        Host.RunFrame();
        return host;
    }

    private int LookUps() => Server.Received.Count(r => r.Script.EndsWith("get_friend_data_list.php", StringComparison.Ordinal));

    public static TheoryData<bool, bool, long, string> Refusals => new()
    {
        // Taken in already: the same in the list and before a battle, resting or not.
        { false, true, -1, SubForm.FRIEND_ALREADY_RESIDENT },
        { true, true, -1, SubForm.FRIEND_ALREADY_RESIDENT },
        { true, true, 600, SubForm.FRIEND_ALREADY_RESIDENT },
        // Before a battle a friend that still rests is told how long.
        { true, false, 600, SubForm.FRIEND_RESTING },
        { true, false, 0, SubForm.FRIEND_RESTING },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_friend_the_entry_refuses_is_told_and_the_stand_in_is_asked_nothing(bool battle, bool takenIn, long resting, string text)
    {
        Known(takenIn, resting);
        SubForm host = EntryHost();
        int before = LookUps();
        Host.Invoke(() =>
        {
            if (battle)
            {
                host.FriendIdForBattleDone(" " + KnownId + " ");
            }
            else
            {
                host.FriendIdForListDone(KnownId);
            }
        });
        Host.RunFrames(3);

        var dialog = Assert.IsType<SubForm>(Host.Invoke(Top));
        string want = text == SubForm.FRIEND_RESTING ? MyFormBase.LT(text, AppData.GetTimeString(resting)) : MyFormBase.LT(text);
        Assert.Equal(want, dialog.text_);
        Assert.Equal(before, LookUps());
        Assert.Null(host.th_);
        Assert.Equal(SubForm.THSTATE_NONE, host.threadState_);
        Assert.True(Host.Invoke(host.FriendIdButtonShown));
    }

    [Fact]
    public void In_the_list_a_resting_friend_not_taken_in_is_looked_up_and_the_button_hides_while_it_runs()
    {
        Known(false, 600);
        SubForm host = EntryHost();
        int before = LookUps();
        bool shownWhileRunning = Host.Invoke(() =>
        {
            host.FriendIdForListDone(KnownId);
            return host.th_ is not null && host.FriendIdButtonShown();
        });
        RunUntil(() => host.th_ is null);
        Assert.False(shownWhileRunning);
        Assert.Equal(before + 1, LookUps());
        Assert.Equal(KnownId, Server.Received.Last(r => r.Script.EndsWith("get_friend_data_list.php", StringComparison.Ordinal)).Query["data"]);
        // The look-up's outcome (the stand-in has no game data under the id) is taken up by the step, once.
        Assert.True(Host.Invoke(host.StepFriendLookUp));
        Assert.False(Host.Invoke(host.StepFriendLookUp));
        Assert.True(Host.Invoke(host.FriendIdButtonShown));
    }
}
