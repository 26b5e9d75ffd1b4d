/*
 * Pins constants and tables of AppData that other code relies on by value or position, so that an
 * accidental edit fails here, and checks how Clamp treats crossed bounds.
 */
namespace Game.Tests.Main;

public sealed class AppDataConstantsTests
{
    [Fact]
    public void Sound_tables_hold_their_telling_entries()
    {
        // The last sound effect, 55, is one below RESSOUND_SND_END, so the end value is a count
        // and not a usable id.
        Assert.Equal(56, AppData.RESSOUND_SND_END);
        Assert.Equal(18, AppData.BGM.Length);
        Assert.Equal(2, AppData.BGM.Count(id => id == 54));
        Assert.Equal(40, AppData.SE.Length);
        Assert.Equal(55, AppData.SE[^1]);
        Assert.Equal([5, 7, 8, 9], AppData.SE[..4]);
    }

    [Fact]
    public void Soft_labels_15_to_19_hold_texts_their_names_do_not_suggest()
    {
        Assert.Equal(35, AppData.softLabels.Length);
        // The range leaves out its end, so it covers indexes 15 to 19. The texts must be judged by
        // index: SOFT_KAIMEI, for one, yields "全て".
        Assert.Equal(["全て", "ﾘｾｯﾄ", "次page", "外す", "改名"], AppData.softLabels[15..20]);
        Assert.Equal("全て", AppData.softLabels[AppData.SOFT_KAIMEI]);
        Assert.Equal("戻る", AppData.softLabels[AppData.SOFT_MODORU]);
    }

    /// <summary>
    /// Entry i of one table must be the opposite step of entry i of the other, so both have to be
    /// edited together.
    /// </summary>
    [Fact]
    public void The_reverse_directions_are_the_negated_ones()
    {
        Assert.Equal(6, AppData.DIRECT_R.Length);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal([-AppData.DIRECT_R[i][0], -AppData.DIRECT_R[i][1]], AppData.DIRECT_D[i]);
        }
    }

    /// <summary>
    /// The ids are collected by reflection from the EVENT_ constants, so adding, removing or
    /// doubling one fails the test. Range(10, 61) gives 10 to 70, which makes 69 ids in all.
    /// </summary>
    [Fact]
    public void Fixed_event_ids_run_1_to_6_10_to_70_72_and_73()
    {
        int[] ids = [.. typeof(AppData).GetFields()
            .Where(f => f.IsLiteral && f.Name.StartsWith("EVENT_", StringComparison.Ordinal))
            .Select(f => (int)f.GetRawConstantValue()!)
            .Order()];
        int[] expected = [.. Enumerable.Range(1, 6), .. Enumerable.Range(10, 61), 72, 73];
        Assert.Equal(expected, ids);
    }

    /// <summary>
    /// With the bounds 10 and 3 the value 5 gives 10, so the minimum takes precedence over the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 3, 10)]
    [InlineData(5, 0, 3, 3)]
    [InlineData(-1, 0, 3, 0)]
    [InlineData(2, 0, 3, 2)]
    public void Clamp_lets_the_minimum_win_when_the_bounds_cross(int val, int min, int max, int expected) =>
        Assert.Equal(expected, AppData.Clamp(val, min, max));
}
