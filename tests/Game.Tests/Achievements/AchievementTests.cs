/*
 * Checks when an achievement counts as reached, by writing counters and map flags into a started
 * game and asking its ZissekiData rows. A case calls StartGame with a small zisseki.txt built by
 * Z, then picks rows out of zissekiData_ by id. Progress is read from the game state at the moment
 * of asking, so a changed counter shows in the next IsTassei without an update call. Resets are
 * different: they happen only when ChangeDate or UpdateWeeklyZisseki runs.
 */
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Scripts;
using Game.Tests.Support;

namespace Game.Tests.Achievements;

[Collection(GameGlobals.Name)]
public sealed class AchievementTests : ScriptTest
{
    /// <summary>
    /// Builds one tab-separated row. With count_ at 0 the target is init, and add comes in once
    /// count_ rises.
    /// </summary>
    private static string Z(int id, int type, int subtype = 0, string term = "", int init = 10, int add = 10, int max = -1) =>
        string.Join('\t', id, "実績" + id, type, subtype, term, init, add, max, 0, 10, "", 1);

    [Fact]
    public void Fixed_achievements_reach_their_target_with_their_counters()
    {
        AppData app = StartGame(("zisseki.txt", SampleData.Lines(Z(0, 0, init: 3), Z(1, 0), Z(2, 0, init: 1), Z(4, 0, init: 1), Z(8, 0, init: 2))),
            ("map.txt", SampleData.Lines(SampleData.Map(0), SampleData.Map(1))));
        ZissekiData login = app.zissekiData_[0]!, kills = app.zissekiData_[1]!, maps = app.zissekiData_[2]!, veryHard = app.zissekiData_[4]!;
        ZissekiData water = app.zissekiData_[8]!;

        app.SetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL, 3);
        Assert.True(login.IsTassei());
        // One claim raises the target from 3 past the 3 days logged in, so the same counter no
        // longer suffices.
        login.count_ = 1;
        Assert.False(login.IsTassei());

        // The target is 10 and reaching it exactly is enough: 9 fails, 10 passes.
        app.SetInt(AppData.SAVEI_KILL_ENEMY, 9);
        Assert.False(kills.IsTassei());
        app.SetInt(AppData.SAVEI_KILL_ENEMY, 10);
        Assert.True(kills.IsTassei());
        Assert.Equal("10体", kills.GetGenzaiText());

        Assert.False(maps.IsTassei());
        app.mapData_[1]!.clear_ = true;
        Assert.True(maps.IsTassei());
        Assert.False(veryHard.IsTassei());
        app.mapData_[0]!.clearVeryHard_ = true;
        Assert.True(veryHard.IsTassei());

        app.SetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT2, 2);
        Assert.True(water.IsTassei());
        // Five kills of another element must not help: row 8 needs 2 and its own counter is now 1.
        app.SetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT1, 5);
        app.SetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT2, 1);
        Assert.False(water.IsTassei());
    }

    [Fact]
    public void A_weekly_achievement_is_reached_only_while_its_period_runs()
    {
        AppData app = StartGame(("zisseki.txt", SampleData.Lines(Z(20, 2, 1, "0,0", init: 5), Z(21, 2, 6, "0,37", init: 5), Z(22, 0, 1, "0,37", init: 5))));
        app.SetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY, 100);
        app.SetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT0, 5);
        // Both counters are at least the target of 5, so row 20 can fail only through its term.
        Assert.False(app.zissekiData_[20]!.IsTassei());
        Assert.True(app.zissekiData_[21]!.IsTassei());
        // Outside the fixed ids only weekly achievements track anything.
        Assert.False(app.zissekiData_[22]!.IsTassei());
        Assert.Null(app.zissekiData_[22]!.GetGenzaiText());
        Assert.Equal("5体", app.zissekiData_[21]!.GetTermText());
    }

    [Fact]
    public void The_date_change_resets_daily_claims_and_the_kill_counters_that_reached_their_target()
    {
        AppData app = StartGame(("zisseki.txt", SampleData.Lines(Z(1, 0, init: 5), Z(6, 1, init: 5), Z(7, 1, init: 5), Z(5, 1, init: 5))));
        foreach (ZissekiData? z in app.zissekiData_)
        {
            // The table is indexed by id, so ids without a row, such as 0 to 4 except 1, are null.
            if (z is not null)
            {
                z.count_ = 4;
            }
        }
        app.SetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT0, 7);
        app.SetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT1, 3);
        app.SetInt(AppData.SAVEI_ZISSEKI_STAGE_SPECIAL, 5);
        app.SetInt(AppData.SAVEI_KILL_ENEMY, 50);
        // A daily target stays at init: count_ is 4 here, yet the value is still 5.
        Assert.Equal(5, app.zissekiData_[6]!.GetTermValue());

        app.ChangeDate();
        // The targets are 5, so 7 and 5 go back to 0 while the unfinished 3 is carried over. The
        // 50 stays because row 1 is not daily.
        Assert.Equal((0, 3, 0, 50), (app.GetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT0), app.GetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT1),
            app.GetInt(AppData.SAVEI_ZISSEKI_STAGE_SPECIAL), app.GetInt(AppData.SAVEI_KILL_ENEMY)));
        Assert.Equal((0, 0, 0, 4), (app.zissekiData_[6]!.count_, app.zissekiData_[7]!.count_, app.zissekiData_[5]!.count_, app.zissekiData_[1]!.count_));
    }

    [Fact]
    public void A_weekly_period_that_ends_clears_the_weekly_counters_once()
    {
        AppData app = StartGame(("zisseki.txt", SampleData.Lines(Z(0, 0), Z(20, 2, 1, "0,1,100"))));
        ZissekiData weekly = app.zissekiData_[20]!;
        app.SetLong(AppData.SAVEL_MONEY, 100);
        app.UpdateWeeklyZisseki();
        Assert.True(weekly.enableWeekly_);
        // Relies on the five weekly counters having consecutive indexes, as does the Range of 5
        // below.
        for (int i = AppData.SAVEI_WEEKLY_KILL_ENEMY; i <= AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT3; i++)
        {
            app.SetInt(i, 9);
        }

        app.SetLong(AppData.SAVEL_MONEY, 0);
        app.UpdateWeeklyZisseki();
        Assert.False(weekly.enableWeekly_);
        Assert.All(Enumerable.Range(AppData.SAVEI_WEEKLY_KILL_ENEMY, 5), i => Assert.Equal(0, app.GetInt(i)));

        // The period is already over, so this update sees no change from running to ended and must
        // leave the new 4 alone.
        app.SetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY, 4);
        app.UpdateWeeklyZisseki();
        Assert.Equal(4, app.GetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY));
    }

    [Fact]
    public void The_login_target_reads_in_days()
    {
        AppData app = StartGame(("zisseki.txt", Z(0, 0, init: 10, add: 10, max: 30)));
        ZissekiData login = app.zissekiData_[0]!;
        login.count_ = 1;
        Assert.Equal("20日", login.GetTermText());
        login.count_ = 2;
        // Two claims give 40, not the 30 of init + 2 * add, and max does not cap the value.
        Assert.Equal(40, login.GetTermValue());
        app.SetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL, 30);
        Assert.Equal("30日", login.GetGenzaiText());
    }
}
