/*
 * Checks how elapsed time reaches stamina, chests, friend waits, tuition and the login day, and
 * how times turn into calendar values. Most cases call Game for a fresh save, set stamps or
 * counters, then go one of three ways: RefreshServerInfo for time spent away, AddSecond for a
 * given number of seconds, or Update for time passing in play. The clock is the test's Now,
 * installed through the static JSystem, and the zone can be switched with UseZone. Because of such
 * static state the class belongs to the GameGlobals collection, whose tests xUnit does not run in
 * parallel.
 */
using DuvizUrurary.Lang;
using Game.Battle;
using Game.Data;
using Game.Tests.Save;
using Game.Tests.Support;

namespace Game.Tests.Clock;

[Collection(GameGlobals.Name)]
public sealed class ClockTests : SaveTest
{
    private const long Hour = 3600000L;
    private const long Day = 24 * Hour;

    /// <summary>Milliseconds of a Tokyo wall-clock time.</summary>
    private static long Tokyo(int year, int month, int day, int hour = 0, int minute = 0, int second = 0) =>
        new DateTimeOffset(year, month, day, hour, minute, second, TimeSpan.FromHours(9)).ToUnixTimeMilliseconds();

    /// <summary>A game with a maximum stamina of 10 and no rooms (R = 600).</summary>
    private void Game()
    {
        App.honbuRankData_ = DataTables.AdjustDataList([new HonbuRankData("0\t0\t10\t20\t8"), new HonbuRankData("1\t1\t30\t25\t10")]);
        App.NewGame(0, "club");
    }

    [Fact]
    public void A_first_start_counts_one_login_day_and_catches_nothing_up()
    {
        Game();
        // A value below the maximum, so that any recovery paid by mistake would show.
        App.SetStamina(3);
        Assert.True(App.RefreshServerInfo());
        Assert.Equal(1, App.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));
        Assert.Equal(Start, App.GetLong(AppData.SAVEL_LAST_BOOT_TIME));
        Assert.Equal(3, App.GetStamina());
        // The catch-up ends with an automatic save.
        Assert.Equal(Start, Decode(Record(1), false).lngs![AppData.SAVEL_LAST_BOOT_TIME]!.Get());
    }

    /// <summary>
    /// Records the order of the hooks together with the state of catchingUp_ at that moment.
    /// Nothing hands the instance to the game, so constructing it is what registers it.
    /// </summary>
    private sealed class HookedService : DuvizUrurary.Account.ZorviBase
    {
        public readonly List<string> Calls = [];

        public override void OnSaveGameBegin() => Calls.Add("begin " + AppData.Current!.catchingUp_);

        public override void OnSaveGameEnd() => Calls.Add("end");
    }

    [Fact]
    public void The_automatic_save_of_the_catch_up_runs_the_services_save_hooks_after_it()
    {
        var service = new HookedService();
        Game();
        Assert.True(App.RefreshServerInfo());
        // "begin False" proves that the catch-up had already ended when the save began.
        Assert.Equal(["begin False", "end"], service.Calls);
        Assert.False(App.IsLockHeldByCurrentThread());
    }

    [Fact]
    public void The_catch_up_counts_from_the_later_of_last_boot_and_last_save()
    {
        Game();
        App.SetStamina(0);
        // The boot lies 1800 seconds back and the save 1200. At 600 seconds a point, counting from
        // the save gives 2 stamina, while counting from the boot would give 3.
        App.SetLong(AppData.SAVEL_LAST_BOOT_TIME, Start - 3 * 600000);
        App.SetLong(AppData.SAVEL_LAST_SAVE_TIME, Start - 2 * 600000);
        App.SetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL, 4);
        Assert.True(App.RefreshServerInfo());
        Assert.Equal(2, App.GetStamina());
        // Both stamps fall on the same date as Start, so no login day is added.
        Assert.Equal(4, App.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));
        Assert.Equal(Start, App.GetLong(AppData.SAVEL_LAST_BOOT_TIME));
    }

    /// <summary>
    /// Only the date matters, not the time elapsed: two minutes across midnight make a new day, 23
    /// hours and 58 minutes within one date do not, and 23 hours across New Year do.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 31, 23, 59, 2024, 2, 1, 0, 1, true)]
    [InlineData(2024, 2, 1, 0, 1, 2024, 2, 1, 23, 59, false)]
    [InlineData(2023, 12, 31, 12, 0, 2024, 1, 1, 11, 0, true)]
    public void A_new_calendar_date_starts_a_new_day(int y0, int m0, int d0, int h0, int min0, int y1, int m1, int d1, int h1, int min1, bool changes)
    {
        Game();
        // The flags start opposite to what a new day sets, so both outcomes can be told apart: a
        // change turns (0, 1, 1) into (1, 0, 0).
        App.SetInt(AppData.SAVEI_GETSUGAKU_BONUS, 0);
        App.SetInt(AppData.SAVEI_INSTALL_BONUS_TOUCHED, 1);
        App.SetInt(AppData.SAVEI_TAPJOY_NEW, 1);
        App.SetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL, 5);
        App.SetLong(AppData.SAVEL_LAST_BOOT_TIME, Tokyo(y0, m0, d0, h0, min0));
        // The later of the two stamps counts, so a 0 here leaves the decision to the boot time.
        App.SetLong(AppData.SAVEL_LAST_SAVE_TIME, 0);
        Now = Tokyo(y1, m1, d1, h1, min1);

        Assert.True(App.RefreshServerInfo());
        Assert.Equal(changes ? (6L, 1, 0, 0) : (5L, 0, 1, 1),
            (App.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL), App.GetInt(AppData.SAVEI_GETSUGAKU_BONUS),
                App.GetInt(AppData.SAVEI_INSTALL_BONUS_TOUCHED), App.GetInt(AppData.SAVEI_TAPJOY_NEW)));
    }

    [Fact]
    public void Calendar_days_are_counted_on_dates_in_the_games_zone()
    {
        Assert.Equal(1, AppData.CalendarDaysBetween(Tokyo(2024, 1, 31, 23, 59), Tokyo(2024, 2, 1, 0, 1)));
        Assert.Equal(0, AppData.CalendarDaysBetween(Tokyo(2024, 2, 1, 0, 0), Tokyo(2024, 2, 1, 23, 59)));
        // 2024 is a leap year, so the dates lie 366 apart although an hour is missing from the
        // full 366 days.
        Assert.Equal(366, AppData.CalendarDaysBetween(Tokyo(2024, 1, 1, 10), Tokyo(2025, 1, 1, 9)));
        // In UTC the Tokyo evening of 1 February is still 1 February, its early morning of 2 February not yet.
        UseZone("UTC");
        // The two times are 03:00 and 23:00 UTC on the same date, while in Tokyo they fall on two
        // dates.
        Assert.Equal(0, AppData.CalendarDaysBetween(Tokyo(2024, 2, 1, 12), Tokyo(2024, 2, 2, 8)));
    }

    [Fact]
    public void An_unreadable_clock_refuses_the_catch_up_and_changes_nothing()
    {
        Game();
        App.SetLong(AppData.SAVEL_LAST_BOOT_TIME, 77);
        // The failure has to come back as a false result rather than as an exception from
        // RefreshServerInfo.
        JSystem.SetClock(() => throw new InvalidOperationException("no clock"));
        Assert.False(App.RefreshServerInfo());
        JSystem.SetClock(() => Now);
        Assert.Equal(77, App.GetLong(AppData.SAVEL_LAST_BOOT_TIME));
        // An empty record shows that the automatic save was not made either.
        Assert.Empty(Record(1));
    }

    [Fact]
    public void A_long_catch_up_fills_stamina_exactly_to_its_maximum()
    {
        Game();
        App.SetStamina(2);
        App.SetInt(AppData.SAVEI_STAMINA_SECOND, 123);
        // Ten full periods and a second are more than the 8 missing points need. The surplus is
        // dropped and the timer ends at 0 instead of keeping a remainder.
        App.AddSecond(10 * 600 + 1, false);
        Assert.Equal((10, 0), (App.GetStamina(), App.GetInt(AppData.SAVEI_STAMINA_SECOND)));
    }

    /// <summary>
    /// The timer counts down to the next point and pays only once it falls below zero, then takes
    /// on another 600. With 400 left, 1350 seconds give -950, then -350, then 250: two points.
    /// Landing exactly on 0 pays nothing yet. Reaching the maximum of 10 sets the timer to 0, and
    /// at full stamina the timer is not touched.
    /// </summary>
    [Theory]
    [InlineData(5, 100, 150, 6, 550)]
    [InlineData(5, 400, 150, 5, 250)]
    [InlineData(5, 400, 1350, 7, 250)]
    [InlineData(10, 77, 5000, 10, 77)]
    [InlineData(9, 100, 100, 9, 0)]
    [InlineData(9, 100, 101, 10, 0)]
    public void Stamina_recovers_by_its_timer(int stamina, int timer, long add, int expectStamina, int expectTimer)
    {
        Game();
        App.SetInt(AppData.SAVEI_STAMINA, stamina);
        App.SetInt(AppData.SAVEI_STAMINA_SECOND, timer);
        App.AddSecond(add, false);
        Assert.Equal((expectStamina, expectTimer), (App.GetStamina(), App.GetInt(AppData.SAVEI_STAMINA_SECOND)));
    }

    /// <summary>
    /// Subtracting -100 from the chest's 10 seconds would lengthen its wait to 110, so amounts of
    /// zero or less must be ignored.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-100)]
    public void A_clock_set_back_takes_nothing_back(long add)
    {
        Game();
        App.SetStamina(3);
        App.takarabako_.Add(new Takarabako(Takarabako.TYPE_ITEM, 1, 10));
        App.AddSecond(add, false);
        Assert.Equal((3, 10L), (App.GetStamina(), App.takarabako_[0].second_));
    }

    [Fact]
    public void Chests_and_friend_waits_count_down_and_go_once_below_zero()
    {
        Game();
        App.takarabako_.AddRange([new Takarabako(Takarabako.TYPE_CHARA, 1, 7200), new Takarabako(Takarabako.TYPE_DOUGA, 0, 0)]);
        var friend = new Game.Account.Friend("42");
        // The same friend waits twice, for 1 and 9 seconds, and the lookup below answers with the
        // 1-second entry.
        App.friendRecastTime_.AddRange([new AppData.FriendRecastTime(friend, 1), new AppData.FriendRecastTime(friend, 9)]);

        App.AddSecond(1, false);
        // A wait at 0 is still in the list. The -1 further down means that no entry is left.
        Assert.Equal(0, App.GetFriendRecastTime(friend));
        // Together with the first second this makes 7200, which brings the character chest to
        // exactly 0 and keeps it listed.
        App.AddSecond(7199, false);
        Assert.Equal(2, App.takarabako_.Count);
        Assert.Equal(0, App.takarabako_[0].second_);
        Assert.Equal(-1, App.GetFriendRecastTime(friend));
        App.AddSecond(1, false);
        // The video chest started at 0 seconds and stays, because its clock does not run.
        Assert.Equal(Takarabako.TYPE_DOUGA, Assert.Single(App.takarabako_).type_);
    }

    [Fact]
    public void The_tuition_box_fills_with_the_seconds_up_to_one_hours_tuition()
    {
        App.heyaData_ = DataTables.AdjustDataList([.. new[] { (4, 100), (5, 200), (8, 50) }
            .Select(r => new HeyaData(0, $"{r.Item1}\tr\t1\t0\t1\t1\t5\t100\t{r.Item2}\t\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t0\t\t0"))]);
        Game();
        Assert.Equal(400, App.gakkou_!.GetJugyouryou());
        App.AddSecond(900, false);
        // A quarter of an hour earns a quarter of the hourly 400.
        Assert.Equal((900, 100), (App.GetInt(AppData.SAVEI_JUGYOURYOU_SECOND), App.GetInt(AppData.SAVEI_JUGYOURYOU)));
        // The huge amount must be capped at 3600 before it is narrowed to an int, or the stored
        // seconds would be garbage.
        App.AddSecond(long.MaxValue / 2, false);
        Assert.Equal((3600, 400), (App.GetInt(AppData.SAVEI_JUGYOURYOU_SECOND), App.GetInt(AppData.SAVEI_JUGYOURYOU)));
    }

    [Fact]
    public void The_play_clock_hands_the_seconds_of_the_logic_steps_to_the_game()
    {
        Game();
        App.takarabako_.Add(new Takarabako(Takarabako.TYPE_ITEM, 1, 10));
        // -1 means that the play clock has not been started, which UpdateGamePlaySec does.
        Assert.Equal(-1, App.GetGamePlaySec());
        App.UpdateGamePlaySec();
        for (int step = 0; step < 60; step++)
        {
            // Sixty steps of 50 ms make 3 seconds, so single steps are too short to pay and their
            // time has to accumulate. The chest goes from 10 to 7.
            Now += 50;
            App.Update(step % 2);
        }
        Assert.Equal(3, App.GetGamePlaySec());
        Assert.Equal(7, App.takarabako_[0].second_);

        // Now is 3 seconds past the first call, so a repeated call that stamped the start anew
        // would be noticed.
        long started = App.gameStartMillSecond_;
        App.UpdateGamePlaySec();
        Assert.Equal(started, App.gameStartMillSecond_);
    }

    [Fact]
    public void The_catch_up_runs_on_the_main_thread_between_logic_steps()
    {
        Game();
        // A stamp a day old makes it visible whether the catch-up has run yet.
        App.SetLong(AppData.SAVEL_LAST_BOOT_TIME, Start - Day);
        // The lock is tested for the calling thread, and a lock already held here would spoil the
        // steps that follow.
        Assert.True(App.IsLockHeldByCurrentThread() is false);
        App.Lock();
        var worker = new Thread(() => App.RefreshServerInfo());
        worker.Start();
        // While the main thread holds the save lock for its logic step, the catch-up waits.
        Assert.False(worker.Join(200));
        Assert.Equal(Start - Day, App.GetLong(AppData.SAVEL_LAST_BOOT_TIME));
        App.Unlock(false);
        // The time limit turns a deadlock into a failed assertion instead of a hanging run.
        Assert.True(worker.Join(10000));
        Assert.Equal(Start, App.GetLong(AppData.SAVEL_LAST_BOOT_TIME));
    }

    [Fact]
    public void Calendar_values_follow_the_games_zone()
    {
        long t = Tokyo(2024, 1, 5, 9, 30, 7);
        Assert.Equal((2024, 1, 5, 9, 30, 7), (AppData.GetYear(t), AppData.GetMonth(t), AppData.GetDate(t), AppData.GetHour(t), AppData.GetMinute(t), AppData.GetSecond(t)));
        Assert.Equal(JCalendar.FRIDAY, AppData.GetDayOfWeek(t));
        UseZone("UTC");
        // 09:30 in Tokyo is 00:30 UTC on the same date, so going back one more hour crosses into 4
        // January.
        Assert.Equal((5, 0), (AppData.GetDate(t), AppData.GetHour(t)));
        Assert.Equal((4, 23), (AppData.GetDate(t - Hour), AppData.GetHour(t - Hour)));
    }

    [Fact]
    public void The_zone_id_is_recorded_once_in_the_system_save()
    {
        // Called for its side effect: the first request writes the zone id into the system save.
        AppData.GetTimeZone();
        Assert.Equal("Asia/Tokyo", App.GetSysString(AppData.SYSSAVES_TIME_ZONE));
        UseZone("UTC");
        Assert.Equal("UTC", AppData.GetTimeZone().GetID());
        // The zone in use follows the switch, but the recorded id keeps its first value.
        Assert.Equal("Asia/Tokyo", App.GetSysString(AppData.SYSSAVES_TIME_ZONE));
    }

    [Fact]
    public void Week_numbers_change_on_mondays()
    {
        Game();
        Now = Tokyo(2024, 3, 1, 12);
        // Noon of 14 days in a row: index 0 is a Sunday, 1 to 7 run from Monday to Sunday, and 8
        // is the next Monday.
        int[] weeks = [.. Enumerable.Range(0, 14).Select(d => App.GetWeekOfYear(Tokyo(2024, 3, 3, 12) + d * Day))];
        // 3 March 2024 is a Sunday.
        Assert.Equal(weeks[0] + 1, weeks[1]);
        Assert.All(weeks[1..8], w => Assert.Equal(weeks[1], w));
        Assert.Equal(weeks[1] + 1, weeks[8]);
    }

    [Fact]
    public void Time_elements_split_milliseconds_and_negative_times_count_as_zero()
    {
        // The order runs from the smallest unit up: milliseconds, seconds, minutes, hours, days.
        Assert.Equal([7, 6, 5, 4, 3], App.GetTimeElements(3 * Day + 4 * Hour + 5 * 60000 + 6000 + 7));
        Assert.Equal([0, 0, 0, 0, 0], App.GetTimeElements(-5));
    }

    /// <summary>
    /// The end hour is outside the window. When start is greater than end the window crosses
    /// midnight, so 22 to 2 takes in 23 and 1 but not 2 or 12.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 10, true)]
    [InlineData(10, 3, 10, false)]
    [InlineData(2, 3, 10, false)]
    [InlineData(23, 22, 2, true)]
    [InlineData(1, 22, 2, true)]
    [InlineData(2, 22, 2, false)]
    [InlineData(12, 22, 2, false)]
    public void Time_windows_may_wrap_around(int time, int start, int end, bool inside) =>
        Assert.Equal(inside, AppData.CheckTimeZone(time, start, end));

    /// <summary>
    /// Weekdays are numbered from Sunday as 1, and 7 January 2024 is a Sunday.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    [InlineData(11, 5)]
    [InlineData(12, 6)]
    [InlineData(13, 7)]
    public void Each_bonus_day_falls_on_its_weekday(int januaryDay, int weekday)
    {
        Game();
        // Half past midnight in Tokyo is still the previous day in UTC, so a weekday taken in the
        // wrong zone fails.
        Now = Tokyo(2024, 1, januaryDay, 0, 30);
        // The order matters: the position in this array plus one is the weekday on which that
        // bonus must be the only one.
        bool[] days =
        [
            App.IsBonusDayTakarabako(), App.IsBonusDayResearchPoint(), App.IsBonusDayGouseiExp(), App.IsBonusDayRankExp(),
            App.IsBonusDayKaitoriKakaku(), App.IsBonusDayDropMoney(), App.IsBonusDayStaminaHanbun(),
        ];
        Assert.Equal([.. Enumerable.Range(1, 7).Select(d => d == weekday)], days);
        Assert.False(App.IsBonusDayTakarabako100());
        Assert.False(App.IsBonusDayTakarabakoRank());
    }

    [Fact]
    public void The_time_offset_of_the_save_moves_the_games_now()
    {
        Assert.Equal(Start, App.GetTimeMillis());
        Game();
        // The offset is kept in the save and added by GetTimeMillis, while passing false returns
        // the plain clock.
        App.SetLong(AppData.SAVEL_OFFSETTIME, Day);
        Assert.Equal(Start + Day, App.GetTimeMillis());
        Assert.Equal(Start, App.GetTimeMillis(false));
    }
}
