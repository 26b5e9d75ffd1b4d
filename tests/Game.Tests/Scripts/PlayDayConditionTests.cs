/*
 * Checks through CheckTermScript that a stored number of days played meets or misses a condition
 * line, with the earlier check state reset first.
 */
using Game.Data;
using Game.Tests.Support;

namespace Game.Tests.Scripts;

/// <summary>The play-day condition: the days the game was played on, compared with the line's bounds.</summary>
[Collection(GameGlobals.Name)]
public sealed class PlayDayConditionTests : ScriptTest
{
    /// <summary>
    /// Cell 0 set to 1 reverses the answer. Cells 2 and 3 are the inclusive lower and upper bounds:
    /// 3 days fail "2, 2". Without bounds, 0 days pass.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, EventData.TERM_LOGIN_DAY, 2 }, false)]
    [InlineData(2, new[] { 0, EventData.TERM_LOGIN_DAY, 2 }, true)]
    [InlineData(30, new[] { 0, EventData.TERM_LOGIN_DAY, 2 }, true)]
    [InlineData(3, new[] { 0, EventData.TERM_LOGIN_DAY, 2, 2 }, false)]
    [InlineData(1, new[] { 1, EventData.TERM_LOGIN_DAY, 2 }, true)]
    [InlineData(0, new[] { 0, EventData.TERM_LOGIN_DAY }, true)]
    public void The_play_day_condition_compares_the_days_played_with_its_bounds(long days, int[] line, bool holds)
    {
        StartGame();
        App.SetLong(AppData.SAVEL_LOGIN_DAY_COUNT_TOTAL, days);
        App.ResetCheckTermScript();
        Assert.Equal(holds, App.CheckTermScript(line, null));
    }
}
