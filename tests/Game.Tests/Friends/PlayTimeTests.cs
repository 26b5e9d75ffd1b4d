/*
 * Checks how the friend module turns repeated UpdatePlayTime calls into counted seconds and
 * minutes, when it brings up bonus notices, and when the game clock and server refresh call it.
 * Time is the Now value of the base class in milliseconds, moved by hand between calls. The
 * Friends subclass records notices and login reports in lists, so no form is pushed and no request
 * is sent. Tests of the module alone call it directly, while the later ones go through App and so
 * need Register to have installed the instance first.
 */
using Game.Account;
using Game.Data;
using Game.Form;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Friends;

/// <summary>The friend service's play-time counter, its bonus notices, and what the game clock hands it.</summary>
[Collection(GameGlobals.Name)]
public sealed class PlayTimeTests : SaveTest
{
    /// <summary>
    /// Overrides the two outward calls of MyFriend and only notes their arguments, in call order;
    /// the counting and the decision to call stay those of the base class.
    /// </summary>
    private sealed class Friends : MyFriend
    {
        public readonly List<int> Pushed = [];
        public readonly List<(string Login, string LastSave)> Logged = [];

        protected override void PushBonusForm(int type) => Pushed.Add(type);

        public override void CgiLoginDateLog(string loginDateTime, string lastSaveDateTime) => Logged.Add((loginDateTime, lastSaveDateTime));
    }

    /// <summary>
    /// Installing the instance matters for the tests that go through App, which reaches the friend
    /// module by its shared instance.
    /// </summary>
    private static Friends Register()
    {
        var friends = new Friends();
        MyFriend.SetInstanceForTests(friends);
        return friends;
    }

    /// <summary>
    /// The calls come at 0, 600, 1200, 1800, 2400 and 3000 ms. The first only starts the clock, and
    /// those at 1200 and 2400 each find more than a second gone, giving 0, 0, 1, 1, 2, 2.
    /// </summary>
    [Fact]
    public void A_call_counts_at_most_one_second_once_more_than_a_second_has_passed()
    {
        Friends friends = Register();
        var counted = new List<long>();
        for (int i = 0; i < 6; i++)
        {
            friends.UpdatePlayTime();
            counted.Add(friends.playTimeSec_);
            Now += 600;
        }
        Assert.Equal([0, 0, 1, 1, 2, 2], counted);

        // A gap of over five seconds still adds a single second, so time in which the game was not
        // running its updates is not credited.
        Now += 5000;
        friends.UpdatePlayTime();
        Assert.Equal(3, friends.playTimeSec_);
    }

    [Fact]
    public void Sixty_counted_seconds_make_a_play_minute()
    {
        Friends friends = Register();
        friends.UpdatePlayTime();
        for (int i = 0; i < 60; i++)
        {
            // A step of exactly 1000 ms would not count, as more than a second must have passed;
            // 1001 makes each of the 60 calls count one.
            Now += 1001;
            friends.UpdatePlayTime();
        }
        Assert.Equal(1, friends.GetInt(FriendData.FRISAVEI_MINUTE_MY));
        Assert.Equal(0, friends.playTimeSec_);
    }

    /// <summary>
    /// The threshold is 40 minutes: 39 brings nothing. Each call brings up at most one notice, so
    /// the new-friend bonus comes with the first call, the play bonus with the second, and the
    /// third adds none. The clock stands still throughout, so the notices do not depend on a
    /// counted second.
    /// </summary>
    [Fact]
    public void A_due_bonus_notice_comes_once_and_the_new_friend_bonus_comes_first()
    {
        Friends friends = Register();
        friends.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 39);
        friends.UpdatePlayTime();
        Assert.Empty(friends.Pushed);

        friends.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 40);
        friends.newFriendList_.Add(new Friend("123"));
        friends.UpdatePlayTime();
        friends.UpdatePlayTime();
        friends.UpdatePlayTime();
        Assert.Equal([FriendForm.TYPE_NEW_FRIEND_BONUS, FriendForm.TYPE_PLAY_BONUS], friends.Pushed);

        // A new game lets both come again.
        friends.NewGame(0);
        friends.UpdatePlayTime();
        Assert.Equal(FriendForm.TYPE_NEW_FRIEND_BONUS, friends.Pushed[^1]);
    }

    /// <summary>
    /// The bonus is the minutes divided by 40, rounded down and capped at 20: 39 gives 0, 80 gives
    /// 2, and 1000 would give 25 but is held at 20.
    /// </summary>
    [Theory]
    [InlineData(39, 0)]
    [InlineData(80, 2)]
    [InlineData(1000, 20)]
    public void The_play_bonus_is_a_unit_per_forty_friends_minutes_up_to_twenty(int minutes, int bonus)
    {
        Friends friends = Register();
        friends.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, minutes);
        Assert.Equal(bonus, friends.GetPlayBonus());
    }

    /// <summary>
    /// A playTimeBegin_ of -1 means that counting has not begun. Neither the clock without a game
    /// nor a new game alone starts it; only after UpdateGamePlaySec does UpdateGameTime set it to
    /// the current time.
    /// </summary>
    [Fact]
    public void The_game_clock_counts_play_time_only_while_a_game_runs_its_play_clock()
    {
        Friends friends = Register();
        App.UpdateGameTime(0);
        Assert.Equal(-1, friends.playTimeBegin_);

        App.honbuRankData_ = DataTables.AdjustDataList([new HonbuRankData("0\t0\t10\t20\t8")]);
        App.NewGame(0, "club");
        App.UpdateGameTime(0);
        Assert.Equal(-1, friends.playTimeBegin_);

        App.UpdateGamePlaySec();
        App.UpdateGameTime(0);
        Assert.Equal(Start, friends.playTimeBegin_);
    }

    /// <summary>
    /// The first refresh reports nothing because no earlier boot time is stored. Once one is set,
    /// the refresh passes on the current login time and the last save time, not the last boot time,
    /// both as yyyyMMdd_HHmmss text.
    /// </summary>
    [Fact]
    public void A_game_start_after_an_earlier_boot_reports_the_login_and_the_last_save_to_the_friend_server()
    {
        Friends friends = Register();
        App.honbuRankData_ = DataTables.AdjustDataList([new HonbuRankData("0\t0\t10\t20\t8")]);
        App.NewGame(0, "club");
        Assert.True(App.RefreshServerInfo());
        Assert.Empty(friends.Logged);

        // 2024-01-05 09:30:07 and the save 2 s later, in Tokyo; the login on 2024-01-10 09:00:00.
        App.SetLong(AppData.SAVEL_LAST_BOOT_TIME, 1704414607000L);
        App.SetLong(AppData.SAVEL_LAST_SAVE_TIME, 1704414609000L);
        Assert.True(App.RefreshServerInfo());
        Assert.Equal([("20240110_090000", "20240105_093009")], friends.Logged);
    }

    [Fact]
    public void The_games_friend_module_pays_a_bonus_in_tickets_earned_in_the_game()
    {
        App.honbuRankData_ = DataTables.AdjustDataList([new HonbuRankData("0\t0\t10\t20\t8")]);
        App.NewGame(0, "club");
        // Register is not called here, so this is the game's own module and the payment really
        // reaches the medal count and the coin log.
        MyFriend.GetInstance().PlayBonus(7);
        Assert.Equal(7, App.GetMedal());
        CoinLogRecord log = Assert.Single(MyCoin.GetInstance().GetLog());
        Assert.Equal(MyCoin.LOGTYPE_IN_GAME, log.Type);
        Assert.Equal(10, MyFriend.GetInstance().FRIEND_MAX);
    }

    [Fact]
    public void A_play_time_step_that_brings_up_nothing_allocates_nothing()
    {
        Friends friends = Register();
        // The friends' 400 minutes would make a play bonus due, so it is marked as already checked
        // to keep the loop free of notices.
        friends.alreadyCheckPlayTimeBonus_ = true;
        friends.SetInt(FriendData.FRISAVEI_MINUTE_DIFF, 400);
        // One call before measuring starts the clock and takes any first-call cost out of the
        // measured span.
        friends.UpdatePlayTime();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            Now += 700;
            friends.UpdatePlayTime();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(friends.Pushed);
        // Guards against an empty success: the loop must have passed through the step that turns
        // seconds into a minute, also without allocating.
        Assert.True(friends.GetInt(FriendData.FRISAVEI_MINUTE_MY) > 0);
    }
}
