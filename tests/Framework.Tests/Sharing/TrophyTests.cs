/*
 * Exercises the static Trophy table, its text loader and the plugin's achievement reset by calling
 * them directly and checking the state and log lines they leave. Trophy, Config and the JSystem
 * clock are static, so a test sets the platform, the time and the table before it unlocks or reads
 * anything. Sharing one xUnit collection keeps these tests from running in parallel with the other
 * classes in it, which write to the same globals.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Util;
using Framework.Tests.Support;

namespace Framework.Tests.Sharing;

[Collection(FrameworkGlobals.Name)]
public sealed class TrophyTests : FrameworkStateTest
{
    [Fact]
    public void Under_platform_code_0_unlocking_changes_nothing_and_entries_read_locked_below_the_limit()
    {
        Config.ENGINE_EDITOR = false;
        Trophy.SetData(3);

        Trophy.Unlock(1, false);

        Assert.False(Trophy.IsEnable());
        Assert.Equal(-1, Trophy.GetData()![1].getDate_);
        Assert.Equal(6, Trophy.LimitNum);
        // The limit splits the answers: 5 is below 6 and reads locked, 6 reads unlocked although
        // nothing was unlocked. The larger table moves the same edge to 127 and 128.
        Assert.False(Trophy.IsUnlock(5));
        Assert.True(Trophy.IsUnlock(6));
        Trophy.SetData(19);
        Assert.Equal(128, Trophy.LimitNum);
        Assert.False(Trophy.IsUnlock(127));
        Assert.True(Trophy.IsUnlock(128));
    }

    [Fact]
    public void With_the_desktop_platform_emulated_in_a_developer_build_an_unlock_stamps_its_first_time_only()
    {
        long now = 1000;
        JSystem.SetClock(() => now);
        Config.ENGINE_EDITOR = true;
        Config.editorPlatform_ = (int)Platforms.x86;
        Trophy.SetData(4);
        Trophy.SetPoints([1, 2, 3, 4]);
        Trophy.GetData()![2].grade_ = 1;

        Trophy.Unlock(2, false);
        // The clock lambda reads this local at each call, so the two repeated unlocks happen at
        // 5000 and must still leave the stamp at 1000.
        now = 5000;
        Trophy.Unlock(2, false);
        Trophy.Unlock(2, true);

        Assert.True(Trophy.IsEnable());
        Assert.Equal(1000, Trophy.GetData()![2].getDate_);
        Assert.True(Trophy.IsUnlock(2));
        Assert.False(Trophy.IsUnlock(1));
        // Entry 2 has grade 1, which picks the second of the points, 2. Entry 1 is still locked
        // and counts 0, so the total is 2 as well.
        Assert.Equal(2, Trophy.GetUnlockPoint(2));
        Assert.Equal(0, Trophy.GetUnlockPoint(1));
        Assert.Equal(2, Trophy.GetUnlockPoint());
        Assert.Contains(LogLines, l => l == "Trophy.Unlock(2)    ALREADY");
        Assert.True(Trophy.shouldUnlock(3));
    }

    [Fact]
    public void The_table_points_and_store_identifiers()
    {
        Trophy.SetData(2);
        // A count of 0 must leave the table of two entries in place.
        Trophy.SetData(0);
        Assert.Equal(2, Trophy.GetData()!.Length);
        Assert.Equal(6, Trophy.GetGradePoint(5));
        Trophy.SetPoints([1]);
        Assert.Contains(LogLines, l => l == "Trophy.SetPoints[ERROR]    points.Length = 1(MISMATCH)");
        Assert.Equal(6, Trophy.GetGradePoint(1));

        Trophy.StartAchievementSystem([null, "ACH_B", ""]);
        Assert.True(Trophy.IsPlatinum(false));
        Assert.Equal(1, Trophy.GetAchievementIndex("ACH_B"));
        Assert.Equal(-1, Trophy.GetAchievementIndex("ACH_X"));
        // The empty identifier at 2 reads back as null, and so does an index far past the array,
        // with no exception.
        Assert.Null(Trophy.GetAchievementId(2));
        Assert.Null(Trophy.GetAchievementId(500));
        Assert.Equal("ACH_B", Trophy.GetAchievementId(1));
    }

    [Fact]
    public void An_entry_text_of_one_field_sets_the_id_and_of_five_every_field()
    {
        var entry = new Trophy.TrophyData();
        entry.Load("7\t2\t1\tTitle\tText");
        Assert.Equal((7, 2, true, "Title", "Text"), (entry.id_, entry.grade_, entry.hide_, entry.title_, entry.explain_));
        Assert.Throws<FormatException>(() => entry.Load("1\t2"));
    }

    [Fact]
    public void Resetting_all_achievements_finds_no_social_platform()
    {
        ZorviPlugin.AchievementResetAll();

        // Only the last two lines are compared, because the log can already hold earlier ones.
        Assert.Equal(["AchievementResetAll failed", "[AchievementResetAll]End"], LogLines.TakeLast(2));
    }
}
