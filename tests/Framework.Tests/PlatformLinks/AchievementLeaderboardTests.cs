/*
 * Exercises the static Achievement and Leaderboard tables with no platform game service behind
 * them. What was sent is read from the log, because a send leaves a line with the key and the
 * value. The constructor turns printing on, fixes the clock and loads three achievements, while
 * the tests that need boards load them themselves. A test that unlocks several times clears the
 * log in between, so each check sees only its own lines.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.PlatformLinks;

[Collection(FrameworkGlobals.Name)]
public sealed class AchievementLeaderboardTests : FrameworkStateTest
{
    public AchievementLeaderboardTests()
    {
        Config.PRINT = true;
        // With the clock fixed, an unlock must store exactly 5000 as its date.
        JSystem.SetClock(() => 5000);
        Achievement.SetData(["10\ta", "11\tb", "12\tc"]);
    }

    /// <summary>
    /// Picks the lines of one operation in log order, which leaves out error lines that start with
    /// another method's name.
    /// </summary>
    private string[] Sent(string prefix) => [.. LogLines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))];

    [Fact]
    public void A_full_unlock_is_clamped_and_stamped_and_a_one_time_unlock_then_sends_nothing()
    {
        // Index 2 is the entry with key c, and a progress of 150 is cut to 100.
        Achievement.Unlock(2, 150, false);
        Assert.Equal(["Achievement.Unlock( c / 100 )"], Sent("Achievement.Unlock"));
        Assert.Equal(5000, Achievement.GetData()![2].getDate_);

        ClearLog();
        // The last argument asks for a one-time unlock. The entry already has its date from the
        // first call, so the log says ALREADY and shows no progress value.
        Achievement.Unlock(2, 100, true);
        Assert.Equal(["Achievement.Unlock( c )    ALREADY"], Sent("Achievement.Unlock"));

        ClearLog();
        // ResetAll takes the unlocked state away, so the very same one-time call is sent again.
        Achievement.ResetAll();
        Achievement.Unlock(2, 100, true);
        Assert.Equal(["Achievement.Unlock( c / 100 )"], Sent("Achievement.Unlock"));
    }

    [Fact]
    public void A_negative_progress_sends_0_and_leaves_the_entry_locked()
    {
        // A progress of -5 is raised to 0 and still sent. The date stays at -1, the value of an
        // entry that is not unlocked.
        Achievement.Unlock(0, -5, false);

        Assert.Equal(["Achievement.Unlock( a / 0 )"], Sent("Achievement.Unlock"));
        Assert.Equal(-1, Achievement.GetData()![0].getDate_);
    }

    [Fact]
    public void Bad_ids_and_a_missing_table_give_an_empty_key_and_send_nothing()
    {
        // With three entries, 3 is the first index past the end; the error shows index and length
        // as 3/3.
        Achievement.Unlock(3, 100, false);
        Assert.Equal("", Achievement.GetKey(-1));
        Assert.Contains("Achievement.GetKey( 3 )    [ERROR]Array Over(3/3)", LogLines);
        Assert.Empty(Sent("Achievement.Unlock"));

        // Without a table the error is a different one, and the point total falls back to 0.
        Achievement.ResetForTests();
        Assert.Equal("", Achievement.GetKey(0));
        Assert.Equal(0, Achievement.GetUnlockPoint());
        Assert.Contains("Achievement.GetKey( 0 )    [ERROR]Not Set Data", LogLines);
        Assert.Contains("Achievement._getUnlockPoint(-1)    [ERROR]Not Set Data", LogLines);
    }

    /// <summary>
    /// The first line has no tab and so no key, the second an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("x\tkey")]
    public void A_bad_achievement_line_fails_and_the_table_in_place_stays(string line)
    {
        Achievement.AchievementData[] before = Achievement.GetData()!;

        // A good line comes before the bad one, so a table filled in place would already have
        // changed. Assert.Same shows that the old array was kept.
        Assert.Throws<FormatException>(() => Achievement.SetData(["1\tok", line]));
        Assert.Same(before, Achievement.GetData());
    }

    /// <summary>
    /// A third field of 0 switches a board off, and a line without that field counts as switched
    /// on. A board with a blank key is left out of the joined list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0\ta\t0", "1\tb" }, "b", "")]
    [InlineData(new[] { "0\ta\t1\tTitle", "1\tb" }, "a|b", "a")]
    [InlineData(new[] { "0\t", "1\tb" }, "b", "")]
    public void Only_enabled_boards_with_a_key_are_joined(string[] lines, string all, string first)
    {
        Leaderboard.SetData(lines);

        Assert.Equal(all, Leaderboard.GetAllKey());
        Assert.Equal(first, Leaderboard.GetKey(0));
    }

    [Fact]
    public void A_board_line_reads_its_enable_field_and_title_and_a_bad_line_fails()
    {
        // The ids 3 and 4 sit at positions 0 and 1, so an id need not equal its place in the
        // table.
        Leaderboard.SetData(["3\tk\t1\tBest", "4\tm\t0"]);
        Leaderboard.LeaderboardData[] table = Leaderboard.GetData()!;
        Assert.Equal((3, "k", true, "Best"), (table[0].id_, table[0].key_, table[0].enable_, table[0].title_));
        Assert.False(table[1].enable_);

        Assert.Throws<FormatException>(() => Leaderboard.SetData(["1\tk\tyes"]));
        Assert.Throws<FormatException>(() => Leaderboard.SetData(["1"]));
        Assert.Same(table, Leaderboard.GetData());
    }

    [Fact]
    public void Ranking_loads_and_sends_need_a_table_and_a_valid_board()
    {
        Assert.False(Leaderboard.StartRankingLoad());
        Assert.Contains("StartRankingLoad()", LogLines);

        Leaderboard.SetData(["0\ta", "1\tb", "2\tc"]);
        // Board 9 of three has no key, and without a key nothing is sent.
        Leaderboard.Send(9, 1000);
        Assert.Empty(Sent("Leaderboard.SendS"));
        Assert.Contains("Leaderboard.GetKey( 9 )    [ERROR]Array Over(9/3)", LogLines);

        Leaderboard.Send(1, 1000);
        Assert.Equal(["Leaderboard.SendS( b / 1000 )"], Sent("Leaderboard.SendS"));
        Assert.True(Leaderboard.StartRankingLoad());
        Assert.Contains("StartRankingLoad(a|b|c)", LogLines);
    }

    [Fact]
    public void Without_a_platform_game_service_the_bridge_answers_as_the_target_platform()
    {
        Assert.False(Achievement.IsLogin());
        Assert.False(Leaderboard.IsLogin());
        Assert.Equal(Leaderboard.RESULT_CONNECTING, Leaderboard.IsEndRankingLoad());
        Assert.Equal("", Leaderboard.GetResultRankingLoad());
        // These calls have no result to check; the test passes when they return without throwing.
        Achievement.Show();
        Achievement.LoadAll();
        Leaderboard.Show();
    }
}
