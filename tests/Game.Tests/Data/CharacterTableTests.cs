/*
 * Checks what Character works out from its row in the character sheet: growth, attack choice,
 * drops, body measures, fusion experience, level cap and the state in a new game. Cases that need
 * only one row construct a Character directly, and those that depend on motions or attacks go
 * through Load with small sheets. In the sample builders a pair such as (13, 10) puts the value 10
 * into column 13. Random choices are tested by passing the roll in, so their results are fixed.
 */
using Game.Data;
using Game.Tests.Support;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

[Collection(GameGlobals.Name)]
public sealed class CharacterTableTests : GameStateTest
{
    /// <summary>
    /// From 10 to 509 there are 499 steps for 499 levels, so each level adds exactly one point:
    /// level 250 has 10 + 249 = 259. Levels outside 1 to 500 are held at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(2, 11)]
    [InlineData(250, 259)]
    [InlineData(499, 508)]
    [InlineData(500, 509)]
    [InlineData(1000, 509)]
    public void Growth_runs_from_the_initial_value_at_level_1_to_the_final_at_500(int level, int hp)
    {
        var c = new Character(0, Chara(0, (13, 10), (14, 509)));
        Assert.Equal(hp, c.GetHpMax(level));
    }

    /// <summary>
    /// The finished value is truncated, not the change: cutting the -0.2 of level 2 on its own
    /// would leave 100.
    /// </summary>
    [Fact]
    public void Growth_truncates_toward_zero_on_a_falling_curve()
    {
        // 100 down to 0 over 499 levels: level 2 is 99.8, truncated to 99.
        Assert.Equal(99, Character.Growth(2, 100, 0));
        Assert.Equal(0, Character.Growth(499, 100, 0));
    }

    [Fact]
    public void Parameters_are_numbered_with_intelligence_before_speed()
    {
        // Columns 21 and 22 feed PARAM_5 and columns 23 and 24 feed PARAM_4, so the sheet's order
        // is not that of the parameter numbers. Equal initial and final values take the level out
        // of the result.
        var c = new Character(0, Chara(0, (21, 4), (22, 4), (23, 3), (24, 3)));
        Assert.Equal(3, c.GetParam(Character.PARAM_4, 100));
        Assert.Equal(4, c.GetParam(Character.PARAM_5, 100));
        // Numbers outside the parameters, at either end, give 0 instead of throwing.
        Assert.Equal(0, c.GetParam(Character.PARAM_END, 100));
        Assert.Equal(0, c.GetParam(-1, 100));
        Assert.Equal(["HP", "MP", "攻撃", "防御", "知性", "素早さ", "装備ｺｽﾄ"], Character.PARAM_NAME);
    }

    [Theory]
    [InlineData(29, 7)]
    [InlineData(0, 7)]
    [InlineData(30, 9)]
    [InlineData(99, 9)]
    [InlineData(100, -1)]
    public void An_attack_is_picked_by_weight_skipping_rows_of_no_weight(int roll, int move)
    {
        // Entries are weight,move. The zero weight of move 5 covers no roll, so 0 to 29 pick move
        // 7 and 30 to 99 pick move 9. A roll equal to the total of 100 finds nothing.
        AppData app = Load(("motion.txt", Motion(0, (3, "0,5&30,7&70,9"))));
        Character c = app.characters_[0]!;
        Assert.Equal(100, c.GetAttackMotionPercentNum(false));
        Assert.Equal(move, c.GetAttackMotionIndexPercent(false, roll));
    }

    [Fact]
    public void Far_attacks_fall_back_to_the_near_list_when_the_motion_has_none()
    {
        AppData app = Load(
            ("motion.txt", Lines(Motion(0, (3, "100,0")), Motion(1, (3, "100,0"), (4, "100,1")))),
            ("charas.txt", Lines(Chara(0), Chara(1, (3, 1)))));

        // The lists returned are the motion's own arrays, not copies, so changing one would affect
        // any character using that motion.
        Assert.Same(app.motionData_[0]!.attackMotion_, app.characters_[0]!.GetAttackMotionArray(true));
        Assert.Same(app.motionData_[1]!.attackMotionFar_, app.characters_[1]!.GetAttackMotionArray(true));
        Assert.Same(app.motionData_[1]!.attackMotion_, app.characters_[1]!.GetAttackMotionArray(false));
    }

    [Fact]
    public void An_empty_near_list_picks_nothing()
    {
        AppData app = Load(("motion.txt", Motion(0, (3, ""))));
        Assert.Equal(-1, app.characters_[0]!.GetAttackMotionIndexPercent(false, 0));
        Assert.Equal(-1, app.characters_[0]!.GetJumpAttack());
    }

    [Fact]
    public void The_jump_and_projectile_attacks_are_the_first_near_rows_of_their_kind_whatever_their_weight()
    {
        // Column 3 is the kind of the attack. Moves 1 and 3 share the jump kind, and move 1 wins
        // by coming first even though its weight is 0.
        AppData app = Load(
            ("attack_motion.txt", Lines(Move(0), Move(1, (3, 3)), Move(2, (3, 2)), Move(3, (3, 3)))),
            ("motion.txt", Motion(0, (3, "50,0&0,1&50,3&10,2"))));

        Assert.Equal(1, app.characters_[0]!.GetJumpAttack());
        // The result is the move's number 2, not its position 3 in the near list.
        Assert.Equal(2, app.characters_[0]!.GetBalletAttack());
    }

    [Theory]
    [InlineData(49, 1)]
    [InlineData(55, 2)]
    [InlineData(79, 2)]
    [InlineData(80, -1)]
    public void A_chest_bonus_widens_the_chest_row_at_the_expense_of_no_drop(int roll, int kind)
    {
        // Entries start with weight and kind. The bonus of 20 widens the chest row, kind 2, from
        // 10 to 30: rolls 0 to 49 give kind 1, 50 to 79 the chest, and 80 upwards nothing.
        var c = new Character(0, Chara(0, (30, "50,1,10&10,2,3")));
        // The total leaves the bonus out: 50 + 10.
        Assert.Equal(60, c.GetDropRewardPercentNum());
        int[]? row = c.GetDropRewardIndex4Percent(roll, 20);
        Assert.Equal(kind, row?[Character.REWARD_TYPE] ?? -1);
    }

    [Fact]
    public void Without_a_bonus_the_roll_past_the_rows_drops_nothing_and_empty_rows_never_drop()
    {
        var c = new Character(0, Chara(0, (30, "0,1,10&10,2,3")));
        Assert.Equal(2, c.GetDropRewardIndex4Percent(0, 0)![Character.REWARD_TYPE]);
        // The only row with weight covers rolls 0 to 9, so 10 is the first roll without a drop,
        // reported as null.
        Assert.Null(c.GetDropRewardIndex4Percent(10, 0));
    }

    [Fact]
    public void Body_kinds_choose_their_poses_and_push_back()
    {
        // The three rows differ only in id and body kind, so differing results come from the kind.
        var still = new Character(0, Chara(0, (2, Character.TYPE_DONT_MOVE), (37, 4)));
        var flying = new Character(1, Chara(1, (2, Character.TYPE_FLYING), (37, 4)));
        var human = new Character(2, Chara(2, (2, Character.TYPE_HUMAN), (37, 4)));

        Assert.Equal(0f, still.GetDamageMoveX());
        Assert.Equal(50f, human.GetDamageMoveX());
        Assert.Equal([48, 48, 48], new[] { flying.GetSebWait(), flying.GetSebWalk(), flying.GetSebStandUp() });
        Assert.Equal([6, 34, 34], new[] { still.GetSebWait(), still.GetSebWalk(), still.GetSebStandUp() });
        Assert.Equal([4, 0, 28], new[] { human.GetSebWait(), human.GetSebWalk(), human.GetSebStandUp() });
    }

    /// <summary>
    /// Small and normal bodies share the width of 20 and are told apart only by the offset. The
    /// height is 16 for all four sizes.
    /// </summary>
    [Theory]
    [InlineData(Character.BODY_SIZE_SMALL, 20, 2)]
    [InlineData(Character.BODY_SIZE_NORMAL, 20, 10)]
    [InlineData(Character.BODY_SIZE_LARGE, 28, 28)]
    [InlineData(Character.BODY_SIZE_VERY_LARGE, 56, 28)]
    public void Body_sizes_give_width_and_offset(int size, int width, int offset)
    {
        var c = new Character(0, Chara(0, (36, size)));
        Assert.Equal(width, c.GetBodyWidth());
        Assert.Equal(offset, c.GetSebOffset());
        Assert.Equal(16, c.GetBodyHeight());
    }

    [Fact]
    public void Fusion_experience_grows_with_the_level()
    {
        var c = new Character(0, Chara(0, (10, 7)));
        Assert.Equal(7, c.GetGouseiExp(1));
        Assert.Equal(8, c.GetGouseiExp(2)); // 7 x 120 / 100, truncated
        // The 20 percent a level is added, not compounded: 7 x 180 / 100 = 12.6, cut to 12, where
        // compounding would give 14.
        Assert.Equal(12, c.GetGouseiExp(5));
    }

    /// <summary>
    /// A cap of 50 lies between the two rows' own 30 and 70, so it has to raise one and lower the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(99)]
    public void A_forced_level_cap_overrides_every_character(int cap)
    {
        AppData app = Load(("charas.txt", Lines(Chara(0, (7, 30)), Chara(1, (7, 70)))));
        Assert.Equal(30, app.characters_[0]!.GetLevelMax());
        MyConfig.FORCE_LEVEL_MAX = cap;
        try
        {
            Assert.Equal(cap, app.characters_[0]!.GetLevelMax());
            Assert.Equal(cap, app.characters_[1]!.GetLevelMax());
            // GetLevelMaxSyoki keeps answering with the row's own value while the cap is in force.
            Assert.Equal(30, app.characters_[0]!.GetLevelMaxSyoki());
        }
        finally
        {
            // The setting is static, so it is put back even when an assertion fails.
            MyConfig.FORCE_LEVEL_MAX = 0;
        }
    }

    [Fact]
    public void A_new_game_finds_the_characters_flagged_found()
    {
        var found = new Character(0, Chara(0, (42, Character.FLAG_INIT_FIND | Character.FLAG_TAKARABAKO)));
        var hidden = new Character(1, Chara(1, (42, Character.FLAG_TAKARABAKO_NG)));
        // The state is set by NewGame, not by the constructor alone, so both characters go through
        // it before their states are compared.
        found.NewGame();
        hidden.NewGame();
        Assert.Equal(Character.STATE_FINDED, found.state_);
        Assert.Equal(Character.STATE_UNFINDED, hidden.state_);
        Assert.True(found.IsRare());
        Assert.False(hidden.IsRare());
    }
}
