/*
 * Checks the condition lines of the game's scripts by evaluating them against a started game and
 * comparing the verdict. Element 0 of a line negates the verdict when it is 1, element 1 is the
 * condition's id, then come the id's own parameters, and after them an optional lower and upper
 * bound. Most checks go through Holds, which resets the sampled values first. Tests about sampling
 * within a logic step call App.CheckTermScript directly. A line that cannot be evaluated holds, so
 * some tests also look at Errors to tell a true verdict from a fault.
 */
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Scripts;

[Collection(GameGlobals.Name)]
public sealed class ConditionTests : ScriptTest
{
    /// <summary>Milliseconds of a Tokyo wall-clock time.</summary>
    private static long Tokyo(int year, int month, int day, int hour = 0, int minute = 0, int second = 0) =>
        new DateTimeOffset(year, month, day, hour, minute, second, TimeSpan.FromHours(9)).ToUnixTimeMilliseconds();

    /// <summary>
    /// The reset drops what was sampled for the current logic step, so a change of Now just before
    /// the call is seen.
    /// </summary>
    private bool Holds(params int[] line)
    {
        App.ResetCheckTermScript();
        return App.CheckTermScript(line, null);
    }

    /// <summary>
    /// Id 1 takes a lower and an upper bound, both inclusive: with 100 and 500, money of 500 holds
    /// and 501 fails. Id 15 takes an upper bound only, so 100 holds and 101 fails.
    /// </summary>
    [Theory]
    [InlineData(99, new[] { 0, 1, 100 }, false)]
    [InlineData(100, new[] { 0, 1, 100 }, true)]
    [InlineData(500, new[] { 0, 1, 100, 500 }, true)]
    [InlineData(501, new[] { 0, 1, 100, 500 }, false)]
    [InlineData(99, new[] { 1, 1, 100 }, true)]
    [InlineData(100, new[] { 1, 1, 100 }, false)]
    [InlineData(0, new[] { 0, 1 }, true)]
    [InlineData(100, new[] { 0, 15, 100 }, true)]
    [InlineData(101, new[] { 0, 15, 100 }, false)]
    public void Money_conditions_compare_the_money_with_their_bounds(long money, int[] line, bool holds)
    {
        StartGame();
        App.SetLong(AppData.SAVEL_MONEY, money);
        Assert.Equal(holds, Holds(line));
    }

    /// <summary>
    /// A value is checked against the bounds and the result is then negated if asked. Id 37 gives 0
    /// here: bounds 1 to 5 fail and -1 to 0 hold. For {1, 99, 1} the value 0 misses the lower bound
    /// 1, and the negation turns that into true.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, false)]
    [InlineData(new[] { 1, 0 }, true)]
    [InlineData(new[] { 0, 37 }, true)]
    [InlineData(new[] { 0, 37, 0, 0 }, true)]
    [InlineData(new[] { 0, 37, 1, 5 }, false)]
    [InlineData(new[] { 0, 37, -1, 0 }, true)]
    [InlineData(new[] { 0, 99 }, true)]
    [InlineData(new[] { 0, 99, 0 }, true)]
    [InlineData(new[] { 0, 99, 1 }, false)]
    [InlineData(new[] { 1, 99, 1 }, true)]
    [InlineData(new[] { 0, 10, 150 }, true)]
    [InlineData(new[] { 0, 16, 149 }, false)]
    [InlineData(new[] { 0, 12, 2, 2 }, true)]
    [InlineData(new[] { 0, 13, 99 }, false)]
    [InlineData(new[] { 0, 32, 0, 0 }, true)]
    [InlineData(new[] { 0, 33, 1 }, false)]
    [InlineData(new[] { 0, 11, 0, 0 }, true)]
    [InlineData(new[] { 0, 17, 0 }, true)]
    public void Conditions_give_a_value_or_a_verdict_that_the_bounds_and_the_negation_finish(int[] line, bool holds)
    {
        StartGame();
        // Meets the lower bound of 150 in {0, 10, 150} exactly and passes the upper bound of 149
        // in {0, 16, 149} by one.
        App.SetInt(AppData.SAVEI_RESEARCH_POINT, 150);
        Assert.Equal(holds, Holds(line));
    }

    [Fact]
    public void An_event_condition_holds_once_the_event_has_run()
    {
        StartGame(("events.txt", SampleData.Lines("0\t0\t\t28", "1\t0\t\t28")));
        Assert.False(Holds(0, 2, 1));
        Assert.True(Holds(1, 2, 1));
        // Only event 1 is run, so the check on event 0 at the end shows that runs are recorded per
        // event.
        App.ExecEvent(1, null, null);
        Assert.True(Holds(0, 2, 1));
        Assert.False(Holds(0, 2, 0));
    }

    [Fact]
    public void Calendar_conditions_read_the_games_zone_at_the_start_of_the_step()
    {
        StartGame();
        // 2024-01-10 09:00 in Tokyo: a Wednesday.
        int week = App.GetWeekOfYear();
        Assert.True(Holds(0, 4, 1));
        Assert.False(Holds(0, 4, 2));
        Assert.True(Holds(0, 5, week));
        Assert.False(Holds(0, 5, week + 1));
        // Wednesday is 4, so the days count from Sunday as 1.
        Assert.True(Holds(0, 7, 4));
        Assert.False(Holds(0, 7, 5));
        Assert.True(Holds(0, 8, 9));

        // Sampled once per logic step: an hour later the step still sees 9 o'clock, the next step 10.
        Now += 3600000L;
        // Called without Holds, whose reset would drop the sampled hour and hide what is being
        // tested.
        Assert.True(App.CheckTermScript([0, 8, 9], null));
        App.Update(0);
        Assert.False(App.CheckTermScript([0, 8, 9], null));
        Assert.True(App.CheckTermScript([0, 8, 10], null));
    }

    /// <summary>
    /// Day 25 for 3 days covers the 25th, 26th and 27th. The first minute of the 25th is in, and
    /// midnight of the 28th is already out.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 24, 23, 59, false)]
    [InlineData(2024, 1, 25, 0, 0, true)]
    [InlineData(2024, 1, 27, 23, 59, true)]
    [InlineData(2024, 1, 28, 0, 0, false)]
    public void A_day_condition_holds_from_midnight_of_its_day_for_its_days(int y, int m, int d, int h, int min, bool holds)
    {
        StartGame();
        Now = Tokyo(y, m, d, h, min);
        Assert.Equal(holds, Holds(0, 6, 25, 3));
    }

    [Fact]
    public void A_day_condition_runs_into_the_next_month_and_takes_one_day_without_a_length()
    {
        StartGame();
        Now = Tokyo(2024, 4, 30, 18);
        Assert.True(Holds(0, 6, 30, 5));
        Assert.True(Holds(0, 6, 30));
        // Without a length, day 29 ended at midnight, and it is now 18:00 on the 30th.
        Assert.False(Holds(0, 6, 29));
        // The end is the first moment outside the window: 30 April plus 5 days is 5 May at 00:00.
        Assert.Equal((Tokyo(2024, 4, 30), Tokyo(2024, 5, 5)), App.TermDayWindow(30, 5));
        // The length is a parameter, so the bounds start after it: value 0 against 1 fails.
        Assert.False(Holds(0, 6, 30, 5, 1));
        // The 1 here is read as a length of one day and not as a lower bound, which would have
        // failed.
        Assert.True(Holds(0, 6, 30, 1));
    }

    /// <summary>
    /// The date is 10 January. Id 34 holds from its month and day on, id 35 up to and including
    /// them. Month 0 lies before January, so 0/31 has passed even though 31 is greater than 10.
    /// </summary>
    [Theory]
    [InlineData(34, 1, 10, true)]
    [InlineData(34, 1, 11, false)]
    [InlineData(34, 12, 1, false)]
    [InlineData(34, 0, 31, true)]
    [InlineData(35, 1, 10, true)]
    [InlineData(35, 1, 9, false)]
    [InlineData(35, 2, 1, true)]
    public void Month_and_day_conditions_compare_the_date_with_their_month_and_day(int id, int month, int day, bool holds)
    {
        StartGame();
        Assert.Equal(holds, Holds(0, id, month, day));
        // Their bounds start at element 4.
        Assert.Equal(holds, Holds(0, id, month, day, 0, 0));
        // A date that holds gives the value 0, so bounds of 0 to 0 keep the verdict, while a lower
        // bound of 1 fails whatever the date.
        Assert.False(Holds(0, id, month, day, 1));
    }

    [Fact]
    public void Stage_conditions_need_a_stage_and_a_negative_stage_is_the_last()
    {
        StartGame(("map_stage.txt", SampleData.Lines(SampleData.Stage(0), SampleData.Stage(1))));
        Assert.False(Holds(0, 26, 0));
        Assert.False(Holds(0, 27, -1));
        MapData map = App.mapData_[0]!;
        App.stageMap_ = new StageMap(map, map.GetStageList()) { stageIndex_ = 1 };
        // At stage index 1, id 26 holds for stage 0 and fails for stage 1, so the stage has to be
        // behind the current one. Id 27 asks for the current stage itself, and -1 means index 1
        // here, the last of two.
        Assert.True(Holds(0, 26, 0));
        Assert.False(Holds(0, 26, 1));
        Assert.True(Holds(0, 27, -1));
        Assert.True(Holds(0, 27, 1));
        Assert.False(Holds(0, 27, 0));
        App.stageMap_.stageIndex_ = 0;
        Assert.False(Holds(0, 27, -1));

        var enemy = new Human(Human.TYPE_ENEMY, 1) { hp_ = 5 };
        // One list per stage: stage 0 has no enemies, stage 1 has one with 5 hp. An empty list
        // counts as beaten, and the last stage only once its enemy is down to 0 hp.
        App.stageMap_.stageEnemies_.AddRange([[], [enemy]]);
        Assert.True(Holds(0, 29, 0));
        Assert.False(Holds(0, 29, -1));
        enemy.hp_ = 0;
        Assert.True(Holds(0, 29, -1));
    }

    [Fact]
    public void Found_characters_and_cleared_maps_are_read_from_their_records()
    {
        StartGame();
        App.characters_[1]!.state_ = Character.STATE_FINDED;
        Assert.True(Holds(0, 20, 1));
        Assert.False(Holds(0, 28, 0));
        App.mapData_[0]!.state_ = MapData.STATE_CLEAR;
        Assert.True(Holds(0, 28, 0));
        // A faulting line would hold as well, so this shows that the true verdicts above were
        // really evaluated.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_line_that_cannot_be_evaluated_holds_and_is_logged_with_its_id_and_line()
    {
        StartGame();
        Assert.True(Holds(0, 20, 999));
        // The negation does not apply to a fault: this line holds just as the plain one above.
        Assert.True(Holds(1, 28, 5));
        Assert.True(Holds(0, 2));
        Assert.True(Holds(0));
        // Without a stage the stage conditions simply fail.
        Assert.False(Holds(0, 29, 0));
        // Four faults for the four lines that held. The stage condition without a stage adds none.
        Assert.Equal(4, Errors.Count);
        Assert.Contains("termId:20 line 0,20,999", Errors[0], StringComparison.Ordinal);
        Assert.Contains("termId:28 line 1,28,5", Errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_list_holds_when_empty_and_stops_at_its_first_failing_line()
    {
        StartGame();
        // The argument's type picks the overload for a list of lines. The null below needs its
        // cast for the same reason, as it would fit a single line too.
        Assert.True(App.CheckTermScript(Array.Empty<int[]>(), null));
        Assert.True(App.CheckTermScript((int[][]?)null, null));
        Assert.False(App.CheckTermScript([[0, 37], [0, 0], [0, 20, 999]], null));
        // The third line would have logged a fault, so an empty log shows that the list stopped at
        // the second.
        Assert.Empty(Errors);
        Assert.True(App.CheckTermScript([[0, 37], [0, 20, 999]], null));
        Assert.Single(Errors);
    }

    [Fact]
    public void A_faulting_line_inside_a_list_holds_and_the_lines_after_it_still_count()
    {
        StartGame();
        App.SetLong(AppData.SAVEL_MONEY, 50);
        Assert.True(App.CheckTermScript([[0, 20, 999], [0, 1, 10]], null));
        // The fault on the first line passes, but 50 is below 100 and the second line still
        // decides the list.
        Assert.False(App.CheckTermScript([[0, 20, 999], [0, 1, 100]], null));
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void The_money_the_conditions_read_follows_every_change_within_a_logic_step()
    {
        StartGame();
        // The only reset before the save is loaded. The calls that follow go straight to
        // CheckTermScript, so the steps 99, 100 and 50 must be seen without one.
        App.ResetCheckTermScript();
        App.SetLong(AppData.SAVEL_MONEY, 99);
        int[] atLeast100 = [0, 1, 100];
        Assert.False(App.CheckTermScript(atLeast100, null));
        App.AddMoney(1);
        Assert.True(App.CheckTermScript(atLeast100, null));
        App.SubMoney(50);
        Assert.False(App.CheckTermScript(atLeast100, null));
        Assert.True(App.CheckTermScript([0, 15, 50], null));

        // A loaded save brings its own money.
        App.SetLong(AppData.SAVEL_MONEY, 700);
        App.SaveGame();
        App.SetLong(AppData.SAVEL_MONEY, 5);
        Assert.False(App.CheckTermScript(atLeast100, null));
        App.LoadGame(0);
        Assert.True(App.CheckTermScript(atLeast100, null));

        // A write around the game state is seen from the next logic step on.
        App.save_!.lngs![AppData.SAVEL_MONEY]!.Set(3);
        App.ResetCheckTermScript();
        Assert.False(App.CheckTermScript(atLeast100, null));
    }
}
