/*
 * Checks the records of zisseki.txt: how a line is read, how the target grows with count_, and how
 * the per-game state is saved. Row supplies the table columns, and a test then sets count_ by hand
 * before asking for the target or the bytes.
 */
using DuvizUrurary.Lang;
using Game.Data;

namespace Game.Tests.Data;

public sealed class ZissekiDataTests
{
    /// <summary>
    /// A max of -1 means that the steps have no cap.
    /// </summary>
    private static ZissekiData Row(int type, int init, int add, int max) =>
        new(0, $"3\t名前\t{type}\t0\t\t{init}\t{add}\t{max}\t0\t5\t1,2&3\t1");

    [Fact]
    public void A_line_reads_its_columns_and_scripts()
    {
        ZissekiData z = Row(ZissekiData.TYPE_NORMAL, 10, 10, 30);

        Assert.Equal((3, "名前", 5, 1), (z.id_, z.GetName(), z.point_, z.flag_));
        Assert.Empty(z.termScript_);
        Assert.Equal([[1, 2], [3]], z.execScript_);
    }

    [Fact]
    public void Targets_rise_by_steps_capped_at_the_largest_step()
    {
        // The step before target n is 10 x n, at most 30: 10 + 10 + 20 + 30 + 30 = 100 for count
        // 4.
        ZissekiData z = Row(ZissekiData.TYPE_NORMAL, 10, 10, 30);
        var targets = new List<int>();
        for (int count = 0; count < 5; count++)
        {
            z.count_ = count;
            targets.Add(z.GetTermValue());
        }
        Assert.Equal([10, 20, 40, 70, 100], targets);
    }

    [Theory]
    [InlineData(ZissekiData.TYPE_DAILY, 30)]
    [InlineData(ZissekiData.TYPE_WEEKLY, -1)]
    public void Daily_and_weekly_targets_stay_at_the_first(int type, int max)
    {
        // A normal record with these numbers would reach 7 + 10 + 20 + 30 = 67 at count 3.
        ZissekiData z = Row(type, 7, 10, max);
        z.count_ = 3;
        Assert.Equal(7, z.GetTermValue());
    }

    [Fact]
    public void A_large_claim_count_caps_the_target_instead_of_wrapping()
    {
        // The uncapped sum is about 4.5 x 10^13, far beyond an int.
        ZissekiData z = Row(ZissekiData.TYPE_NORMAL, 10, 100000, -1);
        z.count_ = 30000;
        Assert.Equal(int.MaxValue, z.GetTermValue());
    }

    [Fact]
    public void The_per_game_state_is_three_bytes()
    {
        ZissekiData z = Row(ZissekiData.TYPE_NORMAL, 1, 1, -1);
        // 300 is 1 x 256 + 44, so the count takes two bytes, high byte first, and the flag the
        // third.
        z.count_ = 300;
        z.enableWeekly_ = true;
        var os = new ByteArrayOutputStream();
        z.Serialize(os);
        byte[] bytes = os.ToByteArray();
        Assert.Equal([1, 44, 1], bytes);

        ZissekiData back = Row(ZissekiData.TYPE_NORMAL, 1, 1, -1);
        back.Deserialize(new ByteArrayInputStream(bytes));
        Assert.Equal((300, true), (back.count_, back.enableWeekly_));
    }
}
