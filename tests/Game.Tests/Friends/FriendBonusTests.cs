/*
 * Drives the friend bonus notices through the running game's form stack. Each test prepares the
 * friend data, lets Notice run UpdatePlayTime so that a form may come up, and replies with Answer,
 * then compares tickets, minutes and saves with the values taken beforehand. The game must be
 * started before the test's MyFriend instance is installed, and FriendForm's static state is reset
 * before and after each test so that a deferral cannot leak into the next one.
 */
using DuvizUrurary.Form;
using Game.Account;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>
/// The friend bonus notices in a running game: the play-time notice and the new-friend notice pay once through
/// "受け取る", defer through "また次回", and show their reports.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class FriendBonusTests : SubFormTest
{
    private sealed class Friends : MyFriend;

    private readonly Friends friends_ = new();

    public FriendBonusTests()
    {
        FriendForm.ResetForTests();
        NewGame();
        Host.Invoke(() => MyFriend.SetInstanceForTests(friends_));
    }

    public override void Dispose()
    {
        FriendForm.ResetForTests();
        base.Dispose();
    }

    // The notice the friend module brings up at this step, or none.
    private FriendForm? Notice() => Host.Invoke(() =>
    {
        // Returns whatever FriendForm is on top after the update, so a report that is already open
        // is returned too, and null means another kind of form is on top.
        friends_.UpdatePlayTime();
        return FormManager.GetInstance().GetTopForm() as FriendForm;
    });

    /// <summary>
    /// Waits until the form has reached PLAY_BONUS_END_FRAME before confirming, then runs one frame
    /// so that the follow-up form can come up. Select 0 accepts the bonus and 1 puts it off.
    /// </summary>
    private void Answer(FriendForm form, int select)
    {
        Host.RunFramesUntil(() => form.frame_ >= FriendForm.PLAY_BONUS_END_FRAME);
        Host.Invoke(() =>
        {
            form.select_ = select;
            form.Confirm();
        });
        Frames(1);
    }

    private int Tickets => Host.Invoke(App.GetMedal);

    [Fact]
    public void The_play_time_notice_pays_once_lowers_the_minutes_saves_and_does_not_come_back_in_this_start()
    {
        // Accepting at 130 minutes uses up 120 of them for 3 tickets, which leaves the 10 checked
        // below.
        Host.Invoke(() => friends_.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 130));
        int tickets = Tickets;
        int saves = Service.SaveAlls;
        FriendForm notice = Assert.IsType<FriendForm>(Notice());
        Assert.Equal(FriendForm.TYPE_PLAY_BONUS1, notice.type_);

        Answer(notice, 0);

        Assert.Equal(tickets + 3, Tickets);
        Assert.Equal(10, Host.Invoke(() => friends_.GetInt(FriendData.FRISAVEI_MINUTE_DIFF)));
        Assert.Equal(saves + 1, Service.SaveAlls);
        var report = Assert.IsType<FriendForm>(Top);
        Assert.Equal((FriendForm.TYPE_PLAY_BONUS2, 3), (report.type_, report.value1_));
        // The minutes are high enough again, yet the top form must still be the same report: a
        // second notice would have covered it.
        Host.Invoke(() => friends_.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 130));
        Assert.Same(report, Notice());
    }

    [Fact]
    public void Next_time_pays_nothing_and_the_next_game_load_brings_the_notice_back()
    {
        Host.Invoke(() => friends_.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 80));
        int tickets = Tickets;
        FriendForm notice = Assert.IsType<FriendForm>(Notice());

        Answer(notice, 1);

        Assert.Equal(tickets, Tickets);
        Assert.Equal(80, Host.Invoke(() => friends_.GetInt(FriendData.FRISAVEI_MINUTE_DIFF)));
        Assert.IsNotType<FriendForm>(Notice());
        // The minutes were left at 80 by the refusal, so loading the data again is what lifts the
        // deferral, not new play time.
        Host.Invoke(friends_.InitializeData);
        Assert.Equal(FriendForm.TYPE_PLAY_BONUS1, Assert.IsType<FriendForm>(Notice()).type_);
    }

    [Fact]
    public void Three_new_friends_pay_twenty_one_tickets_once_and_show_three_reports_each_after_frame_fifty()
    {
        // The first field of each record becomes friendId, which the reports are later told apart
        // by.
        Host.Invoke(() => friends_.newFriendList_.AddRange([new Friend("1|a|3|0|0"), new Friend("2|b|3|0|0"), new Friend("3|c|3|0|0")]));
        int tickets = Tickets;
        FriendForm notice = Assert.IsType<FriendForm>(Notice());
        Assert.Equal(FriendForm.TYPE_NEW_FRIEND_BONUS1, notice.type_);

        Answer(notice, 0);

        // Three friends at 7 tickets each give 21, and the emptied list keeps the same friends
        // from paying again.
        Assert.Equal(tickets + 21, Tickets);
        Assert.Empty(Host.Invoke(() => friends_.newFriendList_));
        var shown = new List<string>();
        // Confirming one report brings the next to the top, so the loop ends at the first form
        // that is not such a report. The ticket check after it shows that the reports themselves
        // pay nothing.
        for (FormBase? top = Top; top is FriendForm { type_: FriendForm.TYPE_NEW_FRIEND_BONUS2 } report; top = Top)
        {
            shown.Add(report.friend_!.friendId);
            // A touch before frame 50 is not taken.
            Host.Invoke(report.Confirm);
            Assert.Same(report, Top);
            Host.RunFramesUntil(() => report.frame_ >= FriendForm.PLAY_BONUS2_END_FRAME);
            Host.Invoke(report.Confirm);
            Frames(1);
        }
        Assert.Equal(["1", "2", "3"], shown);
        Assert.Equal(tickets + 21, Tickets);
    }
}
