/*
 * Puts a fighter, its current target and an attacker on one row of cells, calls PrepareHit and
 * reads the result. True means the fighter turned, with the attacker as its new target; false
 * means it kept the old one. Scene must come first in each case, as it builds a new battle and
 * sets the distances the decision rests on; a test then changes the state, lock or queue before
 * the call.
 */
using Game.Battle;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>How a fighter about to be hit turns to its attacker.</summary>
[Collection(GameGlobals.Name)]
public sealed class PrepareHitTests : FighterTest
{
    /// <summary>A resident at the centre of (10, 2) with a target and an attacker, each a number of cells to the right (negative: left) on row 2.</summary>
    private (Human H, Human Target, Human Attacker) Scene(int targetCells, int attackerCells, bool enemy = false)
    {
        Begin();
        Human h = enemy ? Enemy() : Resident();
        Human t = Enemy(), a = Enemy();
        StageMap map = Battle(h, t, a);
        map.residentHP_ = 100;
        // Offsets are counted in cells from column 10, so -3 stands on column 7, and are turned
        // into coordinates here.
        int[] c = map.GetCellCenter(10, 2), tc = map.GetCellCenter(10 + targetCells, 2), ac = map.GetCellCenter(10 + attackerCells, 2);
        (h.x_, h.y_, h.dir_, h.state_, h.attackId_, h.hp_, h.stageIndex_) = (c[0], c[1], Human.DIR_RIGHT, Human.STATE_NORMAL, 0, 50, map.stageIndex_);
        (t.x_, t.y_, t.state_, t.hp_, t.stageIndex_) = (tc[0], tc[1], Human.STATE_NORMAL, 50, map.stageIndex_);
        (a.x_, a.y_, a.state_, a.hp_, a.stageIndex_) = (ac[0], ac[1], Human.STATE_NORMAL, 50, map.stageIndex_);
        h.target_ = t;
        return (h, t, a);
    }

    /// <summary>
    /// At 3 cells against 3 the attacker wins and becomes both target and lock; at 2 against 3 the
    /// target stays.
    /// </summary>
    [Fact]
    public void Equal_distances_favour_the_attacker_and_a_nearer_target_is_kept()
    {
        (Human h, _, Human a) = Scene(3, -3);
        Assert.True(h.PrepareHit(a));
        Assert.Same(a, h.target_);
        Assert.Same(a, h.lock_);

        (h, Human t, a) = Scene(2, -3);
        Assert.False(h.PrepareHit(a));
        Assert.Same(t, h.target_);
    }

    [Fact]
    public void An_attacker_within_reach_is_taken_and_the_queue_cleared()
    {
        (Human h, _, Human a) = Scene(-4, 1);
        h.AddCommandWait(9);
        Assert.True(h.PrepareHit(a));
        Assert.Empty(h.script_);
        Assert.Same(a, h.target_);
    }

    /// <summary>
    /// In the first case both are 1 cell away, a tie that would favour the attacker, but a target
    /// already within reach comes first. In the second the attacker is nearer, and the lock on the
    /// target still holds.
    /// </summary>
    [Fact]
    public void A_fighter_that_reaches_its_own_target_or_holds_another_lock_ignores_the_attacker()
    {
        (Human h, Human t, Human a) = Scene(1, -1);
        Assert.False(h.PrepareHit(a));
        Assert.Same(t, h.target_);

        (h, t, a) = Scene(4, -1);
        h.lock_ = t;
        Assert.False(h.PrepareHit(a));
        Assert.Same(t, h.target_);
    }

    /// <summary>
    /// The attacker is nearer, 1 cell against 4, and no lock is set by the test, so the refusal
    /// comes from the state.
    /// </summary>
    [Theory]
    [InlineData(Human.STATE_ATTACK)]
    [InlineData(Human.STATE_ATTACK_MOVING)]
    [InlineData(Human.STATE_ATTACK_BALLET)]
    [InlineData(Human.STATE_KNOCK_BACK)]
    [InlineData(Human.STATE_THROWN)]
    [InlineData(Human.STATE_STAND_UP)]
    [InlineData(Human.STATE_PRE_DEATH)]
    [InlineData(Human.STATE_DEATH)]
    [InlineData(Human.STATE_ATTACK_BALLET_ELEMENT)]
    [InlineData(Human.STATE_ATTACK_ITEM)]
    public void A_busy_fighter_does_not_turn(int state)
    {
        (Human h, Human t, Human a) = Scene(4, -1);
        h.state_ = state;
        Assert.False(h.PrepareHit(a));
        Assert.Same(t, h.target_);
    }

    /// <summary>
    /// The general draw is not fixed in advance, so the test accepts either result and derives the
    /// expectation from the recorded one: 0 gives up the lock and takes the attacker, 1 keeps both
    /// lock and target.
    /// </summary>
    [Fact]
    public void A_waiting_enemy_drops_its_lock_on_a_general_draw_of_0()
    {
        (Human h, Human t, Human a) = Scene(4, -1, enemy: true);
        h.state_ = Human.STATE_WAIT_ATTACK;
        h.lock_ = t;
        Watch();
        bool turned = h.PrepareHit(a);
        AppData.RandomDraw draw = Assert.Single(Draws);
        Assert.Equal((AppData.DrawSource.General, 2), (draw.Source, draw.N));
        // waiting, the enemy turns only when it has no lock left
        Assert.Equal(draw.Result == 0, turned);
        Assert.Same(draw.Result == 0 ? a : t, h.lock_);
    }
}
