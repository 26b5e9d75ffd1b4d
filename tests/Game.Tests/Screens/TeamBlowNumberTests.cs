using Game.Tests.Drawing;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>
/// The bouncing damage numbers every team battle blow shows: a number that has run its life leaves its record to be
/// made over by a later one, which starts afresh with its own values wherever the list it joins stands.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class TeamBlowNumberTests : BattleDrawingTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_number_after_a_spent_one_starts_at_frame_0_with_its_own_values_and_runs_its_own_life(int dir)
    {
        List<int[]> lane = [], other = [];
        App.AddEffectDamage2(lane, 10, 20, 30, 14, 1 - dir);
        App.AddEffectNum(lane, 7, 14, 0, 0, 0, 100);
        for (int step = 0; step < 23; step++)
        {
            App.UpdateEffect(lane, AppData.EFFECTFLAG_ALL);
        }
        // The number has gone; the waiting record stays as it was.
        Assert.Equal([AppData.EFF_NUM], lane.Select(e => e[0]));
        App.AddEffectDamage2(other, 100, 90, 45, 15, dir);
        App.UpdateEffect(other, AppData.EFFECTFLAG_ALL);
        Assert.Equal([AppData.EFF_DAMAGE2, 1, 0, 0, 100, 90, 45, 15, dir], other[0]);
        Assert.Equal(77, lane[0][2]);
        for (int step = 1; step < 23; step++)
        {
            App.UpdateEffect(other, AppData.EFFECTFLAG_ALL);
        }
        Assert.Empty(other);
    }
}
