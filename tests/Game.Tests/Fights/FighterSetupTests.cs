/*
 * Checks what a fighter holds after its constructor and after InitBattle, and the small state
 * setters a battle relies on. The constructor needs the tables and takes its id from a counter in
 * the loaded save, so tests call Begin first, or Fresh and LoadData where no game should be
 * loaded. Table rows are replaced through Begin where a test needs certain levels, costs or
 * heights. For InitBattle the fields are first spoiled, then compared with their reset values. The
 * state is process-wide, hence the shared xUnit collection.
 */
using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>Making a fighter (its id, level, skills and abilities) and readying it for a battle.</summary>
[Collection(GameGlobals.Name)]
public sealed class FighterSetupTests : FighterTest
{
    /// <summary>
    /// The fighter gets the counter's value, and the counter then steps on to an id no fighter has:
    /// from 5, with 6 and 7 taken, to 8. After 2147483646 it wraps to 0, so int.MaxValue is not
    /// handed out; with 0 and 1 taken it stops at 2.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 6, 7 }, 5, 8)]
    [InlineData(5, new int[0], 5, 6)]
    [InlineData(2147483646, new int[0], 2147483646, 0)]
    [InlineData(2147483646, new[] { 0, 1 }, 2147483646, 2)]
    public void A_new_fighter_takes_the_counter_and_the_counter_moves_past_every_id_in_use(int counter, int[] taken, int id, int after)
    {
        Begin();
        // Removes the new game's own fighters, whose ids would count as taken. The counter is set
        // after the replacements are built, so building them cannot shift it.
        App.humans_.Clear();
        App.humans_.AddRange(taken.Select(t => new Human { id_ = t }));
        App.SetInt(AppData.SAVEI_HUMAN_COUNT, counter);

        Assert.Equal(id, new Human(Human.TYPE_ENEMY, 0).id_);
        Assert.Equal(after, App.GetInt(AppData.SAVEI_HUMAN_COUNT));
    }

    [Fact]
    public void Without_a_loaded_game_a_new_fighter_has_id_0()
    {
        // Loads the tables but no game. Without save_ there is no counter to read or advance, so
        // both fighters get the same id.
        AppData app = Fresh();
        app.LoadData(new DuvizUrurary.IO.JarInflater(SampleData.Archive(Cast())));
        Assert.Null(app.save_);
        Assert.Equal(0, new Human(Human.TYPE_RESIDENT, 0).id_);
        Assert.Equal(0, new Human(Human.TYPE_RESIDENT, 0).id_);
    }

    /// <summary>
    /// A resident takes the initial level up to the maximum, so 60 with a cap of 50 gives 50. An
    /// enemy starts at 1 although its row says 7.
    /// </summary>
    [Theory]
    [InlineData(Human.TYPE_ENEMY, 7, 50, 1)]
    [InlineData(Human.TYPE_RESIDENT, 7, 50, 7)]
    [InlineData(Human.TYPE_RESIDENT, 60, 50, 50)]
    public void An_enemy_starts_at_level_1_and_a_resident_at_its_characters_initial_level_within_the_cap(int type, int levelInit, int levelMax, int level)
    {
        Begin(("charas.txt", Fighter(0, (CLevelInit, levelInit), (CLevelMax, levelMax))));
        var h = new Human(type, 0);
        Assert.Equal(level, (int)h.level_);
        Assert.Equal((0, Human.KENKOU_NORMAL_VALUE), ((int)h.exp_, (int)h.kenkou_));
        Assert.Equal([1, 2], h.skill_.Select(s => s.attackId_));
        Assert.Equal((Human.STATE_HIDE, Human.DIR_DOWN, true, -1), (h.state_, h.dir_, h.new_, h.fukidashiNo_));
    }

    [Fact]
    public void Abilities_learned_at_the_start_are_equipped_in_order_while_their_costs_fit_the_limit()
    {
        Begin(("charas.txt", Fighter(0, (CKosei, 2), (CCost, 4))),
            ("kosei.txt", SampleData.Kosei(2, (4, "1,0&1,1&1,2&5,3"))),
            ("nouryoku.txt", SampleData.Lines(Ability(0, 0, 2, 1), Ability(1, 0, 3, 1), Ability(2, 0, 1, 1), Ability(3, 0, 1, 1))));
        Human h = Resident();

        // With a limit of 4, ability 0 costs 2 and fits. Ability 1 costs 3 and would make 5, so it
        // is passed over, but the walk goes on and ability 2 brings the sum to 3. Ability 3 would
        // still fit with its cost of 1; it stays unequipped because it is not enabled.
        Assert.Equal([(0, true, true), (1, false, true), (2, true, true), (3, false, false)],
            h.nouryoku_.Select(n => (n.nouryokuId_, n.equip_, n.enable_)));
        Assert.Equal(3, h.GetCost());
    }

    [Fact]
    public void The_battle_reset_hides_the_fighter_at_full_strength_with_empty_queues_and_only_the_friend_flag()
    {
        Begin(("charas.txt", Fighter(0, (CSky, 12))));
        Human h = Resident(), other = Resident();
        h.flag_ = Human.FLAG_FRIEND | Human.FLAG_DASH | Human.FLAG_JUMP | Human.FLAG_BUNSHIN | Human.FLAG_LAST_ENEMY;
        (h.state_, h.frame_, h.dir_, h.hp_, h.oldHp_, h.damage_, h.attackWait_, h.attackCnt_) = (Human.STATE_ATTACK, 33, 1, 3, 9, 8, 20, 4);
        h.script_.Add([Human.SCR_WAIT, 5]);
        h.params_.Add([0, 1, 2]);
        h.effects_.Add([Human.EFF_GUARD, 0, 0, 0]);
        h.items_.Add([1, 10, 50, -1]);
        // Has to come before attackXi_ is set, because SetTarget puts the attack slot back to
        // NONE. It also fills lock_, so the reset has both references to clear.
        h.SetTarget(other);
        h.attackXi_ = 2;
        h.excludeAttack_.Add(other);
        (h.fukidashiNo_, h.overwriteSeb_, h.insertScriptIndex_, h.jumpFrame_, h.jumpVx_) = (4, 7, 2, 9, 3f);

        h.InitBattle();
        Assert.Equal(Human.FLAG_FRIEND, h.flag_);
        Assert.Equal((Human.STATE_HIDE, 0, Human.DIR_DOWN), (h.state_, h.frame_, h.dir_));
        // The height comes from the character's row, where CSky was set to 12, and not from a
        // fixed ground level.
        Assert.Equal(12f, h.z_);
        Assert.Equal(100, h.hp_);
        Assert.Equal(h.GetHpMax(), h.hp_);
        Assert.Equal((0, 0, 0), (h.oldHp_, h.hpEffFrame_, h.damage_));
        Assert.Empty(h.script_);
        Assert.Empty(h.params_);
        Assert.Empty(h.effects_);
        Assert.Empty(h.items_);
        Assert.Empty(h.excludeAttack_);
        Assert.Null(h.target_);
        Assert.Null(h.lock_);
        Assert.Equal((Human.NONE, Human.NONE, Human.NONE, 0, 0), (h.attackXi_, h.attackYi_, h.attackUniqueIdOld_, h.attackWait_, h.attackCnt_));
        Assert.Equal((-1, -1, -1, 40f, 40, 0, 0f), (h.fukidashiNo_, h.overwriteSeb_, h.insertScriptIndex_, h.jumpTopZ_, h.jumpTime_, h.jumpFrame_, h.jumpVx_));
    }

    /// <summary>
    /// The reset goes to STATE_HIDE, and a change to the state already held leaves the frame alone.
    /// The 33 therefore stays, while the test above, coming from STATE_ATTACK, ends at 0.
    /// </summary>
    [Fact]
    public void A_fighter_already_hidden_keeps_its_frame_through_the_battle_reset()
    {
        Begin();
        Human h = Resident();
        (h.state_, h.frame_) = (Human.STATE_HIDE, 33);
        h.InitBattle();
        Assert.Equal((Human.STATE_HIDE, 33), (h.state_, h.frame_));
    }

    [Theory]
    [InlineData(new[] { 10, 11 }, new[] { 1, 25, -1, -1 })]
    [InlineData(new[] { 12 }, new[] { 3, 16, 80, 4 })]
    public void Equipped_battle_abilities_start_the_battle_with_their_item_in_one_entry(int[] abilities, int[] entry)
    {
        Begin();
        Human h = Resident();
        // Ability 10 is added once more, enabled but not equipped, and must not contribute.
        // Ability 0 is equipped but brings no item, so a single entry is expected: item id, value,
        // frames and uses, with -1 for no limit.
        h.nouryoku_ = [.. Equipped(abilities), new Nouryoku { nouryokuId_ = 10, enable_ = true }, .. Equipped(0)];
        h.InitBattle();
        Assert.Equal([entry], h.items_);
    }

    [Fact]
    public void The_first_attack_motion_costs_one_draw_with_the_fighter_and_none_with_an_equipped_flying_punch()
    {
        Begin();
        Human h = Resident();
        // Started after the fighter is made, so that the draws counted are those of InitBattle.
        Watch();
        h.InitBattle();
        AppData.RandomDraw draw = Assert.Single(Draws);
        Assert.Equal((AppData.DrawSource.Battle, 100, h), (draw.Source, draw.N, draw.Human));
        // The draw is out of 100: a result of 0 to 69 picks motion 0, 70 to 99 picks motion 4.
        Assert.Equal(draw.Result < 70 ? 0 : 4, h.attackId_);

        // With ability 9 equipped the motion is fixed at 5. No number may be drawn then, as an
        // extra draw would shift the random sequence for whatever draws next.
        h.nouryoku_ = Equipped(9);
        Watch();
        h.InitBattle();
        Assert.Empty(Draws);
        Assert.Equal(5, h.attackId_);
    }

    [Fact]
    public void A_state_change_sets_the_frame_unless_the_state_is_kept_and_leaving_a_hit_drops_the_push_back()
    {
        Begin();
        Human h = Resident();
        h.ChangeState(Human.STATE_DAMAGE, 4);
        h.flag_ |= Human.FLAG_DAMAGE_BACK | Human.FLAG_DASH;
        // Same state without the force argument: the call is ignored and frame 4 stays. The next
        // call passes true and does set 9, but does not count as leaving the hit, so both flags
        // survive.
        h.ChangeState(Human.STATE_DAMAGE, 9);
        Assert.Equal((Human.STATE_DAMAGE, 4), (h.state_, h.frame_));
        h.ChangeState(Human.STATE_DAMAGE, 9, true);
        Assert.Equal((Human.STATE_DAMAGE, 9, Human.FLAG_DAMAGE_BACK | Human.FLAG_DASH), (h.state_, h.frame_, h.flag_));
        h.ChangeState(Human.STATE_WAIT);
        Assert.Equal((Human.STATE_WAIT, 0, Human.FLAG_DASH), (h.state_, h.frame_, h.flag_));
        // The flag is put back while the fighter is in STATE_WAIT. Going on to STATE_NORMAL keeps
        // it, which shows that the flag is dropped on leaving STATE_DAMAGE and not on other
        // changes.
        h.flag_ |= Human.FLAG_DAMAGE_BACK;
        h.ChangeState(Human.STATE_NORMAL);
        Assert.Equal(Human.FLAG_DAMAGE_BACK | Human.FLAG_DASH, h.flag_);
    }

    /// <summary>
    /// The names do not decide: STATE_WAIT_ATTACK is seen but not attacking, and
    /// STATE_DANTAISEN_ATTACK is neither.
    /// </summary>
    [Theory]
    [InlineData(Human.STATE_NORMAL, true, false)]
    [InlineData(Human.STATE_HIDE, false, false)]
    [InlineData(Human.STATE_ATTACK, true, true)]
    [InlineData(Human.STATE_ATTACK_MOVING, true, true)]
    [InlineData(Human.STATE_ATTACK_BALLET, true, true)]
    [InlineData(Human.STATE_ATTACK_BALLET_ELEMENT, true, true)]
    [InlineData(Human.STATE_ATTACK_ITEM, true, true)]
    [InlineData(Human.STATE_DEATH, false, false)]
    [InlineData(Human.STATE_WAIT_ATTACK, true, false)]
    [InlineData(Human.STATE_DANTAISEN_ATTACK, false, false)]
    public void The_state_tells_whether_the_fighter_is_seen_and_whether_it_attacks(int state, bool visible, bool attacking)
    {
        Begin();
        Human h = Resident();
        h.state_ = state;
        Assert.Equal((visible, attacking), (h.Visible(), h.IsAttackState()));
    }

    [Fact]
    public void Clearing_the_queue_sends_a_running_commands_insertion_point_to_the_front()
    {
        Begin();
        Human h = Resident();
        // An empty queue answers 1 rather than failing; otherwise the answer is the command number
        // of the first entry.
        Assert.Equal(1, h.GetFirstScriptId());
        h.script_ = [[Human.SCR_WAIT, 3], [Human.SCR_MOVE, 1, 2, 0]];
        Assert.Equal(Human.SCR_WAIT, h.GetFirstScriptId());
        h.ClearScript();
        // -1 means that no command is running, and clearing keeps it. An index of 1, as set below,
        // becomes 0, so that a running command goes on inserting at the front of the emptied
        // queue.
        Assert.Equal((0, -1), (h.script_.Count, h.insertScriptIndex_));
        h.script_.Add([Human.SCR_IDLE]);
        h.insertScriptIndex_ = 1;
        h.ClearScript();
        Assert.Equal((0, 0), (h.script_.Count, h.insertScriptIndex_));

        h.SetFukidashi(8, 10);
        Assert.Equal((8, 0, 10), (h.fukidashiNo_, h.fukidashiTime_, h.fukidashiTimeMax_));
        h.SetCorrectWait(100);
        Assert.Equal(100, h.correctWait_);
    }
}
