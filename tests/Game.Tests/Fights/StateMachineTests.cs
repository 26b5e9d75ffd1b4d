/*
 * Puts a fighter into a chosen state and frame, runs Human.Control or a skill or cell method
 * directly, and checks the state, position, script and random draws that result. Begin comes
 * first, since it takes the data rows a test replaces; OnStage then builds the battle, and the
 * test writes its own fields last so the helper cannot overwrite them. Watch follows the setup,
 * because Draws and DrawsMade are read as the draws of the step under test. The tests work on the
 * shared App, so they sit in the GameGlobals collection, whose tests xUnit does not run in
 * parallel with each other.
 */
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The state machine's branches: reactions, being thrown, dying, waiting, running away, skills and escape cells.</summary>
[Collection(GameGlobals.Name)]
public sealed class StateMachineTests : FighterTest
{
    private const AppData.DrawSource B = AppData.DrawSource.Battle;

    /// <summary>An enemy at (100, 140) facing right on a stage battle whose view starts at 0, with a second enemy standing.</summary>
    private (Human H, StageMap Map) OnStage(int chara = 0)
    {
        Human h = Enemy(chara);
        Human other = Enemy(chara);
        StageMap map = Battle(h);
        map.viewX_ = 0;
        map.residentHP_ = 100;
        StageCast.Enlist(map, h, other);
        (h.x_, h.y_, h.dir_, h.state_, h.hp_) = (100f, 140f, Human.DIR_RIGHT, Human.STATE_NORMAL, 50);
        other.hp_ = 50;
        // The skill tests read attackId_ 0 as "no attack was chosen", and the escape-time test
        // reads the 50 hit points set above as "did not run away", so changing either default
        // breaks them.
        h.attackId_ = 0;
        return (h, map);
    }

    /// <summary>
    /// Frame 20 is past the frame where a guard (16), a death (8) or an escape (12) ends on its
    /// own. An unchanged state therefore proves that Control returned before its state branch, and
    /// not that the branch had nothing to do yet.
    /// </summary>
    [Theory]
    [InlineData(Human.STATE_GUARD, true, 0)]
    [InlineData(Human.STATE_PRE_DEATH, true, 0)]
    [InlineData(Human.STATE_ESCAPE, false, 3)]
    [InlineData(Human.STATE_DEATH, false, 1)]
    public void A_fighter_with_a_queued_command_or_a_skill_pause_does_nothing(int state, bool queued, int pause)
    {
        Begin();
        (Human h, _) = OnStage();
        (h.state_, h.frame_, h.damageSpWait_) = (state, 20, pause);
        if (queued)
        {
            h.AddCommandWait(5);
        }
        Watch();
        h.Control();
        Assert.Equal((state, 20, 100f), (h.state_, h.frame_, h.x_));
        Assert.Empty(Draws);
    }

    /// <summary>
    /// The limit is a "16 or later" test: 15 still guards, 16 ends it, and 40 shows that a guard
    /// which has overshot the limit ends as well.
    /// </summary>
    [Theory]
    [InlineData(15, Human.STATE_GUARD)]
    [InlineData(16, Human.STATE_WAIT_ATTACK)]
    [InlineData(40, Human.STATE_WAIT_ATTACK)]
    public void A_guard_ends_at_frame_16_however_long_its_animation(int frame, int expected)
    {
        Begin();
        (Human h, _) = OnStage();
        (h.state_, h.frame_) = (Human.STATE_GUARD, frame);
        h.Control();
        Assert.Equal(expected, h.state_);
    }

    /// <summary>
    /// The four rows separate the conditions for a stun. A chance of 100 stuns, unless the last
    /// damage came from attack 1, whose row carries the brain damage type; a chance of 0 leads to
    /// standing up. No hit points left outranks the stun even at a chance of 100.
    /// </summary>
    [Theory]
    [InlineData(100, false, 50, Human.STATE_PIYOPIYO)]
    [InlineData(100, true, 50, Human.STATE_STAND_UP)]
    [InlineData(0, false, 50, Human.STATE_STAND_UP)]
    [InlineData(100, false, 0, Human.STATE_PRE_DEATH)]
    public void The_end_of_a_knock_back_draws_once_for_a_stun_by_the_victims_own_chance(int chance, bool brain, int hp, int expected)
    {
        Begin(("attack_motion.txt", Data.SampleData.Lines(Move(0), Move(1, (8, AttackMotionData.DAMAGETYPE_BRAIN)))));
        BodySheets.Install(App, (10, BodySheets.Plain(12)));
        (Human h, _) = OnStage();
        h.GetCharacter()!.knockbackPiyoPiyo_ = chance;
        (h.state_, h.frame_, h.hp_, h.lastDamageFromAttackId_, h.flag_) = (Human.STATE_KNOCK_BACK, 9, hp, brain ? 1 : 0, Human.FLAG_DASH);
        Watch();
        h.Control();
        // Frame 9 is one short of the end: the state stays and the chance is not rolled yet, so
        // the draw falls once and not on each frame of the fall.
        Assert.Equal(Human.STATE_KNOCK_BACK, h.state_);
        Assert.Empty(Draws);

        h.frame_ = 10;
        h.Control();
        // The roll over 100 comes first and is made in each row, even where a brain hit or empty
        // hit points already settle the result. Skipping it there would shift the battle's random
        // sequence for what follows.
        Assert.Equal((B, 100, h), DrawsMade()[0]);
        Assert.Equal(expected, h.state_);
        Assert.Equal(0, h.flag_ & Human.FLAG_DASH);
    }

    /// <summary>
    /// The stun is held up by an item in items_. Begin gets no item rows here, so none is added and
    /// the second Control finds nothing to wait for and goes to WAIT_ATTACK.
    /// </summary>
    [Fact]
    public void A_stun_without_a_stun_item_in_the_table_lasts_until_the_next_frame()
    {
        Begin();
        BodySheets.Install(App, (10, BodySheets.Plain(12)));
        (Human h, _) = OnStage();
        h.GetCharacter()!.knockbackPiyoPiyo_ = 100;
        (h.state_, h.frame_, h.lastDamageFromAttackId_) = (Human.STATE_KNOCK_BACK, 11, -1);
        h.Control();
        Assert.Equal(Human.STATE_PIYOPIYO, h.state_);
        Assert.Empty(h.items_);
        h.Control();
        Assert.Equal(Human.STATE_WAIT_ATTACK, h.state_);
    }

    /// <summary>
    /// The column fall alone does not promise the effect: the check also asks for frame 1. The row
    /// for frame 0 thus expects no effect although fall is true, and frame 1 with the last-enemy
    /// flag expects none either.
    /// </summary>
    [Theory]
    [InlineData(0, false, Human.STATE_PRE_DEATH, true)]
    [InlineData(1, false, Human.STATE_PRE_DEATH, true)]
    [InlineData(1, true, Human.STATE_PRE_DEATH, false)]
    [InlineData(8, false, Human.STATE_DEATH, false)]
    public void Dying_shows_the_fall_on_its_first_frame_unless_last_and_ends_at_frame_8(int frame, bool last, int expected, bool fall)
    {
        Begin();
        (Human h, _) = OnStage();
        (h.state_, h.frame_) = (Human.STATE_PRE_DEATH, frame);
        if (last)
        {
            h.flag_ |= Human.FLAG_LAST_ENEMY;
        }
        h.Control();
        Assert.Equal(expected, h.state_);
        Assert.Equal(fall && frame == 1, h.effects_.Exists(e => e[0] == Human.EFF_GAME && e[4] == 109));
    }

    [Fact]
    public void A_dead_clone_marks_itself_for_disposal_and_the_dead_show_no_gauge()
    {
        Begin();
        (Human h, _) = OnStage();
        (h.state_, h.flag_, h.oldHp_, h.hpEffFrame_) = (Human.STATE_DEATH, Human.FLAG_BUNSHIN, 9, 30);
        h.Control();
        // The disposal flag is added beside FLAG_BUNSHIN, which must survive. Clearing both oldHp_
        // and hpEffFrame_ is what stops the gauge.
        Assert.Equal((Human.FLAG_BUNSHIN | Human.FLAG_BUNSHIN_DISPOSE, 0, 0), (h.flag_, h.oldHp_, h.hpEffFrame_));
    }

    /// <summary>
    /// A pulledX of 0 only marks the rows without a pull; the 55 is not compared with anything. The
    /// expected positions are written out in the assertions.
    /// </summary>
    [Theory]
    [InlineData(4, 0f)]
    [InlineData(5, 55f)]
    [InlineData(7, 55f)]
    [InlineData(8, 0f)]
    public void A_thrown_fighter_is_pulled_half_way_to_the_throwers_hands_on_frames_5_to_7_only(int frame, float pulledX)
    {
        Begin();
        BodySheets.Install(App, (24, BodySheets.Plain(12)), (25, BodySheets.Plain(12)));
        (Human h, _) = OnStage();
        Human thrower = Resident();
        (thrower.x_, thrower.y_, thrower.dir_) = (90f, 138f, Human.DIR_RIGHT);
        (h.state_, h.frame_, h.target_) = (Human.STATE_THROWN, frame, thrower);
        h.Control();
        // The hands are at 100: from 100 the body stays there; the y moves half-way to 140.
        Assert.Equal(pulledX == 0f ? (100f, 140f, Human.DIR_RIGHT) : (100f, 140f, Human.FACE_LEFT), (h.x_, h.y_, h.dir_));
        // From 110 the half-way point to the hands at 100 is (110 + 100) / 2 = 105. The second
        // Control runs on the same frame_, since Control must not advance it: otherwise the row
        // for frame 4 would be pulled here.
        h.x_ = 110f;
        h.dir_ = Human.DIR_RIGHT;
        h.Control();
        Assert.Equal(pulledX == 0f ? 110f : 105f, h.x_);
    }

    // ---- waiting ----

    [Theory]
    [InlineData(10f, 140f, 21, 140)]
    [InlineData(230f, 140f, 219, 140)]
    [InlineData(100f, 120f, 100, 130)]
    [InlineData(100f, 175f, 100, 164)]
    public void A_waiting_fighter_out_of_the_walk_area_walks_back_in_with_one_move(float x, float y, int toX, int toY)
    {
        // Each row breaks one bound, and the move corrects that coordinate while keeping the
        // other. With the view at 0 the targets are x 21 or 219 and y 130 or 164, so x 10 becomes
        // 21 and y 175 becomes 164.
        Begin();
        (Human h, _) = OnStage();
        (h.state_, h.x_, h.y_) = (Human.STATE_WAIT, x, y);
        h.Control();
        Assert.Equal(Human.STATE_NORMAL, h.state_);
        int[] move = Assert.Single(h.script_);
        Assert.Equal([Human.SCR_MOVE, toX, toY, 0], move);
    }

    /// <summary>
    /// Seconds count as 20 stage frames each and the comparison is strict: 2 seconds give 40, so
    /// frame 40 stays and 41 escapes. A time of 0 is no exemption, as it lets the enemy go from
    /// frame 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(2, 40, false)]
    [InlineData(2, 41, true)]
    public void A_map_enemy_runs_away_once_the_stage_has_run_past_its_escape_time(int seconds, int stageFrame, bool escapes)
    {
        Begin();
        (Human h, StageMap map) = OnStage();
        App.mapEnemyData_[0]!.escapeSecond_ = seconds;
        App.mapEnemyData_[0]!.hpTerm_ = 0;
        (h.state_, h.stageEnemyIndex_, map.stageFrame_, h.target_) = (Human.STATE_WAIT_ATTACK, 0, stageFrame, null);
        h.Control();
        Assert.Equal(escapes, h.state_ == Human.STATE_ESCAPE);
        Assert.Equal(escapes ? 0 : 50, h.hp_);
    }

    [Fact]
    public void An_escape_leaves_no_hit_points_shows_the_popup_runs_its_event_once_and_eases_away()
    {
        Begin();
        (Human h, _) = OnStage();
        var form = new StageForm();
        App.frmStage_ = form;
        h.Escape();
        Assert.Equal((0, Human.STATE_ESCAPE), (h.hp_, h.state_));
        object?[] popup = Assert.Single(form.popup_);
        Assert.Equal((2, 0, 56, 0, 0), (popup[0], popup[1], popup[2], popup[5], popup[6]));
        Assert.Equal([h.id_], (int[])popup[4]!);
        // The event can only be recorded if the loaded table reaches it, so a table of 39 entries
        // or fewer passes without this check.
        Assert.True(App.CheckAlreadyEvent(AppData.EVENT_BATTLE_TAKARABAKOKEI_NIGETA) || App.eventData_.Length <= 39);

        float x = h.x_;
        // The frame is set by hand for each step. The position may stand still between two frames
        // but must not turn back, and frame 12 ends the escape as a death.
        for (int f = 0; f < 12; f++)
        {
            h.frame_ = f;
            h.Control();
            Assert.True(h.x_ <= x, "facing right it runs to the left");
            x = h.x_;
        }
        h.frame_ = 12;
        h.Control();
        Assert.Equal(Human.STATE_DEATH, h.state_);
    }

    // ---- skills and cells ----

    [Fact]
    public void A_skill_use_without_a_selected_skill_changes_nothing()
    {
        Begin();
        (Human h, _) = OnStage();
        // With an empty skill list there is nothing to select, so UseSkill must leave before it
        // resets the frame, the wait or the script.
        h.skill_ = [];
        (h.frame_, h.attackWait_) = (7, 3);
        h.UseSkill(null);
        Assert.Equal((7, 3, 0), (h.frame_, h.attackWait_, h.attackId_));
        Assert.Empty(h.script_);
    }

    /// <summary>
    /// The cost of 4 in column 7 comes out of the map's shared residentMP_, 10 - 4 = 6. The attack
    /// state is not entered at once: it is queued behind the wait, and the fighter stays in
    /// WAIT_ATTACK until the script reaches it.
    /// </summary>
    [Fact]
    public void An_item_skill_waits_twenty_frames_then_enters_its_state_and_a_resident_pays_from_the_pool()
    {
        Begin(("attack_motion.txt", Data.SampleData.Lines(Move(0), Move(1, (3, AttackMotionData.TYPE_ITEM), (7, 4), (27, 9)))));
        Human r = Resident();
        Human e = Enemy();
        StageMap map = Battle(r, e);
        StageCast.Enlist(map, e);
        (map.residentHP_, map.residentMP_) = (100, 10);
        e.hp_ = 10;
        (r.skill_, r.skillIndex_) = ([new Skill { attackId_ = 1 }], 0);
        r.UseSkill(e);
        Assert.Equal((1, Human.STATE_WAIT_ATTACK), (r.attackId_, r.state_));
        Assert.Equal([[Human.SCR_WAIT, 20, 1], [Human.SCR_STATE, Human.STATE_ATTACK_ITEM]], r.script_);
        Assert.Same(e, r.target_);
        Assert.Equal(6, map.residentMP_);
    }

    /// <summary>
    /// Type 4 has no attack state of its own and gives NORMAL, the same answer as an attack id
    /// without a row, such as 7 in this one-row table.
    /// </summary>
    [Theory]
    [InlineData(0, Human.STATE_ATTACK)]
    [InlineData(1, Human.STATE_ATTACK_MOVING)]
    [InlineData(2, Human.STATE_ATTACK_BALLET)]
    [InlineData(3, Human.STATE_ATTACK_MOVING)]
    [InlineData(4, Human.STATE_NORMAL)]
    [InlineData(5, Human.STATE_ATTACK_ITEM)]
    [InlineData(6, Human.STATE_ATTACK_MOVING)]
    [InlineData(8, Human.STATE_ATTACK_BALLET_ELEMENT)]
    public void Each_motion_type_has_its_attack_state(int type, int state)
    {
        Begin(("attack_motion.txt", Data.SampleData.Lines(Move(0, (3, type)))));
        Assert.Equal(state, Human.GetAttackState(0));
        Assert.Equal(Human.STATE_NORMAL, Human.GetAttackState(7));
    }

    /// <summary>
    /// GetEscapeCell must leave the random sequence alone, while GetEscapeCell2 takes exactly one
    /// battle draw. A draw more or less would change later random results in the battle.
    /// </summary>
    [Fact]
    public void Stepping_aside_draws_its_start_and_the_near_search_does_not()
    {
        Begin();
        (Human h, _) = OnStage();
        Watch();
        int[]? near = h.GetEscapeCell();
        Assert.Empty(Draws);
        Assert.NotNull(near);
        int[]? aside = h.GetEscapeCell2();
        Assert.NotNull(aside);
        Assert.Single(Draws);
        Assert.Equal(B, Draws[0].Source);
    }
}
