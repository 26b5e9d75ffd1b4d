/*
 * Pins three AppData duration formatters against one shared table of seconds, so each row shows
 * how the three texts differ for the same input.
 */
namespace Game.Tests.View;

/// <summary>The duration texts of a number of seconds, in the game's own language.</summary>
public class TimeTextTests
{
    /// <summary>
    /// Rows sit on both sides of the minute and hour limits: 3725 = 3600 + 2 × 60 + 5 gives
    /// 1:02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "0秒", "0秒", "0:")]
    [InlineData(5, "5秒", "5秒", "5:")]
    [InlineData(59, "59秒", "59秒", "59:")]
    [InlineData(60, "1分00秒", "1分00秒", "1:00")]
    [InlineData(65, "1分05秒", "1分05秒", "1:05")]
    [InlineData(3599, "59分59秒", "59分59秒", "59:59")]
    [InlineData(3600, "1時間00分00秒", "1:00:00", "1:00:00")]
    [InlineData(3725, "1時間02分05秒", "1:02:05", "1:02:05")]
    [InlineData(3605, "1時間00分05秒", "1:00:05", "1:00:05")]
    [InlineData(360000, "100時間00分00秒", "100:00:00", "100:00:00")]
    public void Seconds_read_as_words_a_clock_or_a_short_clock(long seconds, string words, string clock, string shortClock)
    {
        Assert.Equal(words, AppData.GetTimeString(seconds));
        Assert.Equal(clock, AppData.GetTimeString2(seconds));
        Assert.Equal(shortClock, AppData.GetTimeString3(seconds));
    }
}
