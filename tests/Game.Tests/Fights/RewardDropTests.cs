/*
 * Steps Reward objects one update at a time and checks where they are, which state they have
 * reached and what the battle gained. Field must run before any update, since it sets up the view
 * that limits the landing point, the map that counts money and research points, and the stage
 * screen that counts collected rewards. A dropped reward appears, hops for 20 updates, waits on
 * the ground and is then collected. The storage test needs no battle.
 */
using DuvizUrurary.Lang;
using DuvizUrurary.Util;
using Game.Battle;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>Rewards on the field: the hop to the landing point, landing inside the view, collection, and the stored form.</summary>
[Collection(GameGlobals.Name)]
public sealed class RewardDropTests : FighterTest
{
    /// <summary>A stage battle viewing 0 to 240 and its stage screen.</summary>
    private (StageMap Map, StageForm Form) Field()
    {
        Human r = Resident();
        StageMap map = Battle(r);
        (map.viewX_, map.viewW_, map.residentHP_) = (0, 240, 100);
        var form = new StageForm();
        App.frmStage_ = form;
        return (map, form);
    }

    [Fact]
    public void A_coin_hops_from_where_it_fell_and_lands_on_its_twentieth_update()
    {
        Begin();
        Field();
        var coin = new Reward(Reward.TYPE_COIN, 100, 150, 130, 140, 5);
        coin.Update();
        // A twentieth of the way is 1.5 across and -0.5 down, giving 101.5 and 149.5; the expected
        // position is cut to whole units.
        Assert.Equal((101f, 149f), (coin.x_, coin.y_));
        Assert.True(coin.z_ > 0f);
        for (int i = 2; i <= 19; i++)
        {
            coin.Update();
        }
        Assert.Equal(Reward.STATE_APPEAR, coin.state_);
        coin.Update();
        Assert.Equal((130f, 140f, 0f, Reward.STATE_DISPOSE_WAIT, 0), (coin.x_, coin.y_, coin.z_, coin.state_, coin.frame_));
    }

    /// <summary>
    /// The view runs from 0 to 240, so x is held between 5 and 235, and y between 128 and 166.
    /// </summary>
    [Theory]
    [InlineData(300f, 200f, 235f, 166f)]
    [InlineData(-40f, 100f, 5f, 128f)]
    public void A_landing_point_outside_the_view_lands_five_units_inside_and_within_the_walk_band(float tx, float ty, float x, float y)
    {
        Begin();
        Field();
        var coin = new Reward(Reward.TYPE_COIN, 100, 150, tx, ty, 5);
        for (int i = 0; i < 20; i++)
        {
            coin.Update();
            // Checked after each update, because the hop itself must stay inside the limits and
            // not just its end.
            Assert.InRange(coin.x_, 5f, 235f);
            Assert.InRange(coin.y_, 128f, 166f);
        }
        Assert.Equal((x, y), (coin.x_, coin.y_));
    }

    /// <summary>
    /// Landing takes 20 updates and restarts the frame count, so update 24 is ground frame 4 and
    /// update 25 is frame 5, when coins and research points are collected.
    /// </summary>
    [Theory]
    [InlineData(Reward.TYPE_HEART, 20, Reward.STATE_GETTED)]
    [InlineData(Reward.TYPE_ELEMENT, 20, Reward.STATE_GETTED)]
    [InlineData(Reward.TYPE_COIN, 20, Reward.STATE_DISPOSE_WAIT)]
    [InlineData(Reward.TYPE_COIN, 24, Reward.STATE_DISPOSE_WAIT)]
    [InlineData(Reward.TYPE_COIN, 25, Reward.STATE_GETTED)]
    [InlineData(Reward.TYPE_RESEARCH_POINT, 25, Reward.STATE_GETTED)]
    public void Hearts_and_orbs_are_collected_as_they_land_the_rest_from_their_fifth_frame_on_the_ground(int type, int updates, int state)
    {
        Begin();
        (StageMap map, StageForm form) = Field();
        var reward = new Reward(type, 100, 150, 110, 150, 7);
        for (int i = 0; i < updates; i++)
        {
            reward.Update();
        }
        Assert.Equal(state, reward.state_);
        Assert.Equal(state == Reward.STATE_GETTED ? 1 : 0, form.touchRewardNum_);
        // The worth of 7 is credited to the total of its own kind only; hearts and orbs count as
        // touched but add to neither total.
        Assert.Equal(type == Reward.TYPE_COIN && state == Reward.STATE_GETTED ? 7 : 0, map.GetRewardMoney());
        Assert.Equal(type == Reward.TYPE_RESEARCH_POINT && state == Reward.STATE_GETTED ? 7 : 0, map.GetRewardResearchPoint());
    }

    [Fact]
    public void A_reward_loaded_waiting_does_nothing()
    {
        Begin();
        Field();
        // The constructor without arguments leaves the reward waiting, and an update must not even
        // advance its frame.
        var reward = new Reward { x_ = 3f, frame_ = 9 };
        reward.Update();
        Assert.Equal((Reward.STATE_WAIT, 9, 3f), (reward.state_, reward.frame_, reward.x_));
    }

    [Fact]
    public void An_opened_chest_goes_after_20_frames()
    {
        Begin();
        Field();
        var chest = new Reward(Reward.TYPE_TAKARABAKO_ITEM, 100, 150, 100, 150, 1);
        // Opening starts a count of its own: the chest is still open after 19 updates and disposed
        // of on the twentieth.
        chest.ChangeState(Reward.STATE_OPEN);
        for (int i = 0; i < 19; i++)
        {
            chest.Update();
        }
        Assert.Equal(Reward.STATE_OPEN, chest.state_);
        chest.Update();
        Assert.Equal(Reward.STATE_DISPOSE, chest.state_);
    }

    [Fact]
    public void The_stored_form_is_48_bytes_and_a_kind_or_state_out_of_range_is_refused_naming_the_field()
    {
        Begin();
        var reward = new Reward(Reward.TYPE_ITEM, 1.5f, 2f, 3f, 4f, 9) { id_ = 2, frame_ = 6, z_ = 7f };
        var os = new ByteArrayOutputStream();
        reward.Serialize(os);
        byte[] bytes = os.ToByteArray();
        Assert.Equal(Reward.SAVE_SIZE, bytes.Length);
        var back = new Reward();
        back.Deserialize(new ByteArrayInputStream(bytes));
        var again = new ByteArrayOutputStream();
        back.Serialize(again);
        Assert.Equal(bytes, again.ToByteArray());

        // Each row overwrites one four-byte field, high byte first: the kind at offset 20, the
        // state at 28. The state is tried on both sides of its range.
        foreach ((int offset, int value, string name) in new[] { (20, 9, "kind"), (28, 6, "state"), (28, -1, "state") })
        {
            byte[] bad = (byte[])bytes.Clone();
            (bad[offset], bad[offset + 1], bad[offset + 2], bad[offset + 3]) = ((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
            var e = Assert.Throws<IllegalFileException>(() => new Reward().Deserialize(new ByteArrayInputStream(bad)));
            Assert.Contains(name, e.Message, StringComparison.Ordinal);
        }
        // Thirty bytes stop in the middle of the state field, which starts at 28.
        Assert.Throws<EOFException>(() => new Reward().Deserialize(new ByteArrayInputStream(bytes[..30])));
    }
}
