/*
 * Checks the balance rule that runs while the data archive is made: a simulated fight of the
 * starting fighters on the opening map. Two theories pin the damage and interval formulas by
 * number. The other tests make the archive from a content folder and read either the builder's
 * Balance outcome or the ContentException that stops the build. Edits to the folder's tables must
 * come before the build that is to see them.
 */
namespace ContentBuilder.Tests;

/// <summary>The paper play of the opening map: the battle's formulas it leans on and the build it stops.</summary>
[Collection(ContentGlobals.Name)]
public sealed class BalanceCheckTests : IDisposable
{
    private readonly ContentFolder folder_ = new();

    public void Dispose() => folder_.Dispose();

    [Theory]
    // power, defence, attacker and defender element, critical, level, draw, damage
    [InlineData(100, 30, -1, -1, false, 10, 0, 43)]
    [InlineData(100, 30, -1, -1, false, 10, 19, 52)]
    [InlineData(100, 30, 0, 1, false, 10, 0, 90)]
    [InlineData(1, 100, 3, 2, false, 1, 0, 1)]
    [InlineData(100, 30, 1, 3, false, 10, 0, 20)]
    [InlineData(100, 30, -1, -1, true, 10, 0, 90)]
    public void The_damage_formula_gives_the_battle_s_numbers(int power, int defence, int atk, int def, bool critical, int level, int draw, int damage) =>
        Assert.Equal(damage, BalanceCheck.Damage(power, defence, atk, def, critical, level, draw));

    /// <summary>
    /// The interval is 30 frames times the fastest speed over the fighter's own, with the fraction
    /// dropped: 30 * 14 / 10 = 42, 30 * 14 / 8 = 52.5 gives 52, and 30 * 20 / 7 = 85.7 gives 85.
    /// </summary>
    [Theory]
    [InlineData(14, 14, 30)]
    [InlineData(14, 10, 42)]
    [InlineData(14, 8, 52)]
    [InlineData(20, 7, 85)]
    public void The_attack_interval_is_thirty_frames_for_the_fastest_and_longer_for_the_slower(int fastest, int own, int interval) =>
        Assert.Equal(interval, BalanceCheck.Interval(fastest, own));

    [Fact]
    public void The_starting_fighters_win_the_opening_map_within_half_their_hit_points_and_half_its_time()
    {
        Builder builder = folder_.Builder();
        builder.MakeDataArchive();

        BalanceCheck.Outcome play = Assert.IsType<BalanceCheck.Outcome>(builder.Balance);
        Assert.True(play.Won, play.Describe());
        Assert.Equal(255, play.Pool);
        // Integer division makes the upper bound 127 of 255. The lower bound of 1 also demands
        // that the enemies land something, so a fight without any damage fails.
        Assert.InRange(play.Taken, 1, play.Pool / 2);
        Assert.InRange(play.Frames, 1, play.FrameLimit / 2);
        Assert.Equal(2, play.Stages.Count);
    }

    [Fact]
    public void The_abilities_a_personality_gives_at_the_starting_level_count_for_either_side()
    {
        // Each call makes the archive with a new builder over the same folder, so table edits add
        // up. The last measure holds both personality changes, which is why it is compared with
        // the stronger result and not with the plain one.
        double Taken()
        {
            Builder builder = folder_.Builder();
            builder.MakeDataArchive();
            return builder.Balance!.Taken;
        }
        double plain = Taken();

        // the second starting fighter's personality grants more power from level 1: the enemies fall sooner
        folder_.SetCell("kosei", 4, "nouryoku", "1,1&5,3&20,10&30,11");
        double stronger = Taken();
        // the slimes' personality grants defence from level 1 as well: they hold out longer
        folder_.SetCell("kosei", 0, "nouryoku", "1,2&20,5&40,12");
        double tougher = Taken();

        Assert.True(stronger < plain, $"{stronger} against {plain}");
        Assert.True(tougher > stronger, $"{tougher} against {stronger}");
    }

    /// <summary>
    /// One cell can break the margin in two ways: power 30 for character 20 still leaves a win but
    /// costs too many hit points, while 300 makes the fighters fall first, which the message words
    /// as "still hold".
    /// </summary>
    public static TheoryData<string, int, string, string, string> Breaks => new()
    {
        // table, id, column, new cell, the margin the message names
        { "charas", 20, "powerInit", "30", "margin of hit points" },
        { "charas", 20, "powerInit", "300", "still hold" },
        { "charas", 21, "hpInit", "4000", "time:" },
        { "charas", 300, "hpInit", "20", "margin of hit points" },
        { "attack_motion", 7, "value", "400", "margin of hit points" },
        { "map", 0, "second", "20", "time:" },
        { "map_enemy", 3, "addLevel", "20", "margin of hit points" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_table_change_that_loses_the_opening_map_fails_the_build_with_its_numbers(string table, int id, string column, string cell, string named)
    {
        folder_.SetCell(table, id, column, cell);

        ContentException e = Assert.Throws<ContentException>(() => folder_.Builder().MakeDataArchive());

        Assert.StartsWith("tables/map_enemy.tsv map 0: the starting fighters 300 and 310 do not win this map with a margin", e.Message, StringComparison.Ordinal);
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        // The pattern accepts both endings of a stage, enemies that fall to a number of blows or
        // enemies that still hold hit points when the fighters fall, because the cases above
        // produce either.
        Assert.Matches(@"stage 0: \d+ enemies of \d+ hit points (fall to|still hold [\d.]+ when the fighters fall after) \d+ blows", e.Message);
    }
}
