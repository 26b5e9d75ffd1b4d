/*
 * Checks what Human.ChangeState settles when a fighter enters an attack, waiting or jump-attack
 * state. Each test has Facing build a game and a two-fighter stage, calls ChangeState, then reads
 * the fields left on the fighter, because the requested state may be replaced by another. The
 * outcome depends on the target's distance, the motion and the character's flags, so the tests
 * steer it through the target's cell and replaced table rows. The shared collection keeps them
 * from running in parallel with others that use the same static game state.
 */
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The way into a state: turning to the target, the jump start, the fall back from an attack out of reach and the attack instance.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterStateTests : FighterTest
{
    /// <summary>A resident at (10, 2) facing left, with an enemy target at the given cell, on a stage.</summary>
    private (Human H, Human T) Facing(int txi, int tyi, params (string File, string? Text)[] changes)
    {
        // Begin has to come first, because the fighters and the stage are created inside the game
        // it starts.
        Begin(changes);
        Human h = Resident();
        Human t = Enemy();
        StageMap map = Battle(h, t);
        map.residentHP_ = 100;
        int[] a = map.GetCellCenter(10, 2), b = map.GetCellCenter(txi, tyi);
        (h.x_, h.y_, h.dir_, h.state_, h.attackId_) = (a[0], a[1], Human.FACE_LEFT, Human.STATE_NORMAL, 0);
        (t.x_, t.y_, t.state_, t.hp_, t.stageIndex_) = (b[0], b[1], Human.STATE_NORMAL, 50, map.stageIndex_);
        h.target_ = t;
        return (h, t);
    }

    [Fact]
    public void An_attack_on_a_target_out_of_reach_turns_towards_it_and_falls_back_to_idling()
    {
        (Human h, _) = Facing(12, 2);
        // The target is two cells to the right of a fighter facing left, so the turn shows even
        // though the attack is dropped.
        h.ChangeState(Human.STATE_ATTACK);
        Assert.Equal((Human.DIR_RIGHT, Human.STATE_NORMAL), (h.dir_, h.state_));
    }

    [Fact]
    public void An_attack_on_a_target_in_reach_keeps_the_facing_and_the_state()
    {
        (Human h, _) = Facing(9, 2);
        h.ChangeState(Human.STATE_ATTACK, 3);
        Assert.Equal((Human.FACE_LEFT, Human.STATE_ATTACK, 3), (h.dir_, h.state_, h.frame_));
    }

    [Fact]
    public void Waiting_to_attack_empties_the_hit_list_and_takes_an_instance_number_only_when_none_is_set()
    {
        (Human h, Human t) = Facing(9, 2);
        h.excludeAttack_.Add(t);
        // With NONE stored, the first entry takes seed + 1; the second entry below finds that
        // number and keeps it.
        h.attackUniqueIdOld_ = Human.NONE;
        int seed = Human.attackUniqueIdSeed_;
        h.ChangeState(Human.STATE_WAIT_ATTACK);
        Assert.Empty(h.excludeAttack_);
        Assert.Equal((seed + 1, seed + 1), (h.attackUniqueIdOld_, h.attackUniqueId_));

        h.ChangeState(Human.STATE_NORMAL);
        h.ChangeState(Human.STATE_WAIT_ATTACK);
        Assert.Equal(seed + 1, h.attackUniqueId_);
        // The fighter is already in this state, so the call changes nothing and frame 7 is not
        // taken; passing true forces the re-entry.
        h.ChangeState(Human.STATE_WAIT_ATTACK, 7);
        Assert.Equal(0, h.frame_);
        h.ChangeState(Human.STATE_WAIT_ATTACK, 7, true);
        Assert.Equal(7, h.frame_);
    }

    [Fact]
    public void A_character_that_never_attacks_waits_with_a_new_motion_instead()
    {
        (Human h, _) = Facing(9, 2, ("charas.txt", SampleData.Lines(Fighter(0, (CFlag, 64)), SampleData.Chara(1))));
        int count = h.attackCnt_;
        h.ChangeState(Human.STATE_ATTACK);
        Assert.Equal(Human.STATE_WAIT_ATTACK, h.state_);
        Assert.Equal(count + 1, h.attackCnt_);
    }

    [Fact]
    public void A_jump_attack_that_cannot_leap_takes_another_motion_and_waits()
    {
        (Human h, _) = Facing(3, 2, ("attack_motion.txt", SampleData.Lines(Move(0, (3, 3)), Move(1), Move(2), Move(3), Move(4, (3, 0)))));
        // Set beforehand so that the assert below proves the flag is cleared.
        h.flag_ |= Human.FLAG_JUMP;
        h.ChangeState(Human.STATE_ATTACK_MOVING);
        Assert.Equal(Human.STATE_WAIT_ATTACK, h.state_);
        Assert.Equal(0, h.flag_ & Human.FLAG_JUMP);
        Assert.NotEqual(0, h.attackId_);
    }

    [Fact]
    public void A_jump_attack_in_reach_leaps_to_the_cell_its_reach_carries_it_towards_the_target()
    {
        (Human h, Human t) = Facing(11, 2, ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 20), (3, "100,0")))),
            ("attack_motion.txt", SampleData.Lines(Move(0, (3, 3)))));
        h.attackWait_ = 0;
        h.GetCharacter()!.jumpHeight_ = 30;
        h.dir_ = Human.DIR_RIGHT;
        h.ChangeState(Human.STATE_ATTACK_MOVING);
        StageMap map = App.stageMap_!;
        // The landing cell is two columns from the start at 10, one past the target at 11; the
        // expected speed is that distance divided by 15.
        int[] land = map.GetCellCenter(12, 2);
        Assert.Equal(Human.STATE_ATTACK_MOVING, h.state_);
        Assert.NotEqual(0, h.flag_ & Human.FLAG_JUMP);
        Assert.Equal(((land[0] - h.x_) / 15f, 30f), (h.jumpVx_, h.jumpTopZ_));
        _ = t;
    }
}
