/*
 * Checks how ability, personality, attack-move and tactics records turn table cells into
 * behaviour. A single record is built straight from a SampleData line; where one record refers to
 * another, Load builds a whole archive into a registered game state and the test compares against
 * that state's tables. The numbers in the row makers' tuples are column positions counted from 0,
 * so a test changes just the cells it is about.
 */
using Game.Data;
using Game.Tests.Support;
using static Game.Tests.Data.SampleData;

namespace Game.Tests.Data;

/// <summary>
/// Load registers a game state, so the class joins the shared collection: xunit does not run
/// classes of one collection in parallel.
/// </summary>
[Collection(GameGlobals.Name)]
public sealed class MoveTableTests : GameStateTest
{
    [Fact]
    public void A_personality_names_its_abilities_by_row_and_the_level_of_each()
    {
        // Column 4 holds level,ability pairs split at ampersands: "5,12&10,30" gives index 0
        // ability 12 at level 5 and index 1 ability 30 at level 10. Ability 31 exists but is not
        // named, so its level reads int.MaxValue, as for an index out of range.
        AppData app = Load(
            ("nouryoku.txt", Lines(Ability(12), Ability(30), Ability(31))),
            ("kosei.txt", Kosei(0, (4, "5,12&10,30"))));
        KoseiData kosei = app.koseiData_[0]!;

        Assert.Equal(5, kosei.GetSyuutokuLevel(0));
        Assert.Equal(10, kosei.GetSyuutokuLevel(1));
        Assert.Equal(int.MaxValue, kosei.GetSyuutokuLevel(2));
        Assert.Equal(int.MaxValue, kosei.GetSyuutokuLevel(-1));
        Assert.Null(kosei.GetNouryokuData(-1));
        Assert.Null(kosei.GetNouryokuData(2));
        Assert.Same(app.nouryokuData_[30], kosei.GetNouryokuData(1));
        Assert.Equal(10, kosei.GetSyuutokuLevel(app.nouryokuData_[30]));
        Assert.Equal(int.MaxValue, kosei.GetSyuutokuLevel(app.nouryokuData_[31]));
        // The same id in another record object is not the named record.
        Assert.Equal(int.MaxValue, kosei.GetSyuutokuLevel(new NouryokuData(0, Ability(30))));
    }

    [Fact]
    public void An_ability_explains_itself_with_its_value_once_and_keeps_that_text()
    {
        // Column 5 supplies the 15 that replaces <0> in column 10. The finished text is kept, so a
        // later change of value_ does not reach it.
        var ability = new NouryokuData(0, Ability(0, (5, 15), (10, "HP+<0>")));
        Assert.Equal("HP+15", ability.GetExcplain());
        ability.value_ = 99;
        Assert.Equal("HP+15", ability.GetExcplain());
    }

    [Fact]
    public void An_ability_grants_its_attack_move_or_none()
    {
        AppData app = Load(("nouryoku.txt", Lines(Ability(0), Ability(1, (8, 1), (12, NouryokuData.FLAG_TAKARABAKO)))));
        Assert.Null(app.nouryokuData_[0]!.GetAttackMotionData());
        Assert.Same(app.attackMotionData_[1], app.nouryokuData_[1]!.GetAttackMotionData());
        Assert.True(app.nouryokuData_[1]!.IsRare());
        Assert.False(app.nouryokuData_[0]!.IsRare());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(6, false)]
    public void A_move_may_be_used_by_the_character_types_of_its_bits(int type, bool allowed)
    {
        // 5 is binary 101, so types 0 and 2 pass and the others tried fail.
        var move = new AttackMotionData(0, Move(0, (26, 5)));
        Assert.Equal(allowed, move.IsUseCharaType(type));
    }

    [Fact]
    public void A_looped_move_repeats_its_loop_then_resumes_shifted()
    {
        // Frames 0 to 3 run as they are, then the three frames from 4 play twice (2 x 3 = 6
        // steps). Step 10 is the first after the loop and shows frame 7, the value of column 24.
        var move = new AttackMotionData(0, Move(0, (21, 2), (22, 4), (23, 3), (24, 7)));
        int[] shown = [.. Enumerable.Range(0, 12).Select(move.GetLoopFrame)];
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 4, 5, 6, 7, 8], shown);
    }

    [Fact]
    public void A_move_without_a_loop_runs_straight_and_an_empty_loop_only_shifts()
    {
        var plain = new AttackMotionData(0, Move(0));
        var empty = new AttackMotionData(1, Move(1, (21, 2), (22, 4), (23, 0), (24, 6)));
        Assert.Equal(9, plain.GetLoopFrame(9));
        Assert.Equal(3, empty.GetLoopFrame(3));
        Assert.Equal(7, empty.GetLoopFrame(5)); // no frames to loop: the loop ends where it starts
    }

    [Fact]
    public void Move_flags_and_the_projectile_speed_read()
    {
        var move = new AttackMotionData(0, Move(0, (17, "2.25"), (27, AttackMotionData.FLAG_SKILL | AttackMotionData.FLAG_TAKARABAKO)));
        Assert.Equal(2.25f, move.balletSpeed_);
        Assert.True(move.IsSkill());
        Assert.True(move.IsRare());
        Assert.False(new AttackMotionData(1, Move(1, (27, AttackMotionData.FLAG_NAGERU))).IsSkill());
    }

    [Fact]
    public void Tactics_read_their_rule_and_style_and_the_bonus_tables_mirror()
    {
        // The id comes from the first cell, 3, not from the 5 passed to the constructor.
        var tactic = new SakusenData(5, "3\t個別\t2\t0\t1");
        Assert.Equal(SakusenData.ID_KOBETSU, tactic.id_);
        Assert.Equal(SakusenData.NERAIKATA_BUNSAN, tactic.neraikata_);
        Assert.Equal("分散して戦え", SakusenData.NERAIKATA_TEXT[tactic.neraikata_]);
        Assert.Equal("攻撃重視", SakusenData.TATAKAIKATA_TEXT[tactic.tatakaikata_]);
        Assert.Equal([20, 0, -20], SakusenData.TATAKAIKATA_BONUS_KOUGEKI);
        Assert.Equal([-10, 0, 10], SakusenData.TATAKAIKATA_BONUS_KAIHI);
    }
}
