using Game.Battle;
using Game.Tests.Support;
using Game.Tests.Training;

namespace Game.Tests.Clock;

/// <summary>
/// The paid-up mark: time already paid to the chests and training slots is never paid again, whether the player sets
/// the clock back or a server time does.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class PaidUpClockTests : TrainingTest
{
    private const long Hour = 3600000L;

    /// <summary>Milliseconds of a Tokyo wall-clock time.</summary>
    private static long Tokyo(int year, int month, int day, int hour, int minute = 0) =>
        new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.FromHours(9)).ToUnixTimeMilliseconds();

    /// <summary>The game's first catch-up at the clock now, then a 7200 s chest and slot 0 training at 0 s of a 24 h limit, saved.</summary>
    private void Scene()
    {
        Assert.True(App.RefreshServerInfo());
        App.takarabako_.Add(new Takarabako(App.characters_[6]!, Takarabako.SECOND_INIT));
        Slot().Setup(Group(3), [Resident()]);
        App.SaveGame();
    }

    /// <summary>A start as the title screen makes it: a fresh game state, the game loaded and caught up.</summary>
    private AppData Continue()
    {
        AppData app = Reopen();
        app.LoadGame(0);
        Assert.True(app.RefreshServerInfo());
        return app;
    }

    private static (long Chest, long Slot) Paid(AppData app) =>
        (app.takarabako_.Single().second_, app.syugyouList_[0].second_);

    /// <summary>Plays <paramref name="seconds"/> seconds at 20 logic steps a second.</summary>
    private void Play(AppData app, int seconds)
    {
        for (int step = 0; step < seconds * 20; step++)
        {
            Now += 50;
            app.Update(step % 2);
        }
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_and_play_at_it_pays_its_real_time_once()
    {
        long t = Now;
        Scene();

        // A start five hours before the save pays nothing and moves no stamp back.
        Now = t - (5 * Hour);
        AppData app = Continue();
        Assert.Equal((7200L, 0L), Paid(app));
        Assert.Equal(1, app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));
        Assert.Equal(t, app.GetLong(AppData.SAVEL_LAST_BOOT_TIME));

        // An hour of play at that clock pays the hour.
        app.UpdateGamePlaySec();
        Play(app, 3600);
        Assert.Equal((3600L, 3600L), Paid(app));

        // The save stamps the mark, an hour past the first save, not the clock, five hours behind it ...
        app.SaveGame();
        Assert.Equal(t + Hour, app.GetLong(AppData.SAVEL_LAST_SAVE_TIME));

        // ... so a start two hours after the first save pays the one hour not yet paid, not six.
        Now = t + (2 * Hour);
        app = Continue();
        Assert.Equal((0L, 7200L), Paid(app));
    }

    [Fact]
    public void A_server_time_that_sets_the_clock_back_during_play_pays_nothing_until_the_clock_has_passed_the_paid_second_again()
    {
        Scene();
        App.UpdateGamePlaySec();
        Play(App, 60);
        Assert.Equal((7140L, 60L), Paid(App));
        long mark = App.paidUpTo_;

        Now -= 10 * 60000;
        Play(App, 600);
        Assert.Equal((7140L, 60L), Paid(App));
        App.SaveGame();
        Assert.Equal(mark, App.GetLong(AppData.SAVEL_LAST_SAVE_TIME));

        Play(App, 1);
        Assert.Equal((7139L, 61L), Paid(App));
        Play(App, 1);
        Assert.Equal((7138L, 62L), Paid(App));
    }

    [Fact]
    public void A_restart_of_the_play_clock_lowers_nothing_already_paid()
    {
        Scene();
        App.UpdateGamePlaySec();
        Play(App, 30);
        Now -= 20000;
        App.UpdateGamePlaySec();
        Play(App, 20);
        Assert.Equal((7170L, 30L), Paid(App));
        Play(App, 1);
        Assert.Equal((7169L, 31L), Paid(App));
    }

    [Fact]
    public void A_start_at_a_clock_set_back_a_day_does_not_move_the_day_change_back()
    {
        Now = Tokyo(2024, 1, 10, 23);
        Assert.True(App.RefreshServerInfo());
        App.SaveGame();

        Now = Tokyo(2024, 1, 9, 12);
        AppData app = Continue();
        Assert.Equal(1, app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));

        Now = Tokyo(2024, 1, 10, 23, 30);
        app = Continue();
        Assert.Equal(1, app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));

        Now = Tokyo(2024, 1, 11, 0, 10);
        app = Continue();
        Assert.Equal(2, app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));
        Now = Tokyo(2024, 1, 11, 0, 20);
        app = Continue();
        Assert.Equal(2, app.GetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL));
    }

    [Fact]
    public void With_a_clock_that_only_runs_forward_a_start_pays_the_time_since_the_save()
    {
        long t = Now;
        Scene();
        Now = t + 1800000 + 999;
        AppData app = Continue();
        Assert.Equal((5400L, 1800L), Paid(app));
        Assert.Equal(Now, app.GetLong(AppData.SAVEL_LAST_BOOT_TIME));
    }
}
