using Game.Battle;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The attack states: the cry and critical draws, the hits of a marker frame, their targets, the critical and the ends.</summary>
[Collection(GameGlobals.Name)]
public sealed class AttackExecutionTests : FighterTest
{
    private const AppData.DrawSource B = AppData.DrawSource.Battle;

    /// <summary>
    /// A resident at cell (10, 2) facing right with attack motion 0 (8 frames, the given marker at frame 3) against
    /// enemies at the cells given, each with 500 HP; the line-up's pool full.
    /// </summary>
    private (Human A, StageMap Map, Human[] Enemies) Fight(int hitTargetType, int marker, params (int X, int Y)[] cells)
    {
        Begin(("attack_motion.txt", SampleData.Lines(Move(0, (13, hitTargetType)), Move(1))));
        int[] markers = [-1, -1, -1, marker, -1, -1, -1, -1];
        BodySheets.Install(App, (0, BodySheets.Marked(markers)), (1, BodySheets.Marked(markers)));
        Human a = Resident();
        StageMap map = Battle(a);
        map.viewX_ = 0;
        map.residentHP_ = 100;
        Place(a, map, 10, 2);
        (a.dir_, a.state_, a.attackId_, a.attackWait_, a.fukidashiNo_) = (Human.DIR_RIGHT, Human.STATE_ATTACK, 0, 0, 5);
        var enemies = new Human[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            Human e = Enemy();
            Place(e, map, cells[i].X, cells[i].Y);
            (e.hp_, e.state_, e.dir_) = (500, Human.STATE_STAGE_WAIT, Human.FACE_LEFT);
            App.battleHumans_.Add(e);
            StageCast.Enlist(map, e);
            enemies[i] = e;
        }
        return (a, map, enemies);
    }

    private static void Place(Human h, StageMap map, int xi, int yi)
    {
        int[] c = map.GetCellCenter(xi, yi);
        (h.x_, h.y_) = (c[0], c[1]);
    }

    /// <summary>
    /// Moves the battle sequence on so that the next cry draw and the evasion draw of a fighter of the same
    /// character let the hit land (both draws take character 0 as their base).
    /// </summary>
    private static void NoEvasion(Human a, Human target)
    {
        int m = a.GetMeityuu(a.GetLevel(), true), k = target.GetKaihi(target.GetLevel(), true);
        if (m > k)
        {
            AdvanceBattleUntil(v => v[1] >= k, a, 15, m);
        }
    }

    private List<(AppData.DrawSource, int, Human?)> BattleDraws() =>
        [.. DrawsMade().Where(d => d.Item1 is AppData.DrawSource.Battle or AppData.DrawSource.BattleSigned)];

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_cry_is_drawn_every_frame_and_the_critical_only_on_the_first(int frame)
    {
        (Human a, _, Human[] e) = Fight(1, -2, (12, 0));
        a.frame_ = frame;
        Watch();
        a.Control();
        List<(AppData.DrawSource, int, Human?)> expected = frame == 1 ? [(B, 15, a), (B, 100, a)] : [(B, 15, a)];
        Assert.Equal(expected, BattleDraws());
        Assert.Equal(500, e[0].hp_);
    }

    [Fact]
    public void The_first_frame_rolls_the_critical_and_the_attack_cry_draws_its_balloon_only_when_it_shows()
    {
        (Human a, _, _) = Fight(1, -2, (12, 0));
        a.fukidashiNo_ = -1;
        a.frame_ = 1;
        AdvanceBattleUntil(15, v => v == 0, a);
        Watch();
        a.Control();
        Assert.Equal([(B, 15, a), (B, 2, null), (B, 100, a)], BattleDraws());
        Assert.Contains(a.fukidashiNo_, new[] { 1, 11 });
        Assert.Equal(25, a.fukidashiTimeMax_);
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(-3, Human.FLAG_DAMAGE_BACK)]
    public void A_hit_frame_damages_the_opponent_in_reach_who_flinches_pushed_back_by_the_marker(int marker, int back)
    {
        (Human a, _, Human[] e) = Fight(1, marker, (11, 2));
        a.frame_ = 3;
        NoEvasion(a, e[0]);
        a.Control();
        Assert.True(e[0].hp_ < 500);
        Assert.Equal((Human.STATE_DAMAGE, back, Human.FACE_LEFT), (e[0].state_, e[0].flag_ & Human.FLAG_DAMAGE_BACK, e[0].dir_));
        Assert.Same(a, e[0].lastDamageFrom_);
        Assert.Contains(e[0].effects_, x => x[0] == Human.EFF_HIT);
    }

    [Fact]
    public void A_one_target_attack_takes_the_current_target_among_the_candidates_even_when_another_is_nearer()
    {
        (Human a, _, Human[] e) = Fight(1, -2, (11, 2), (11, 1));
        a.target_ = e[1];
        a.frame_ = 3;
        NoEvasion(a, e[1]);
        a.Control();
        Assert.Equal((500, true), (e[0].hp_, e[1].hp_ < 500));

        (a, _, e) = Fight(1, -2, (11, 2), (11, 1));
        a.frame_ = 3;
        NoEvasion(a, e[0]);
        a.Control();
        Assert.Equal(1, e.Count(x => x.hp_ < 500));
    }

    [Fact]
    public void In_a_range_attack_the_critical_goes_to_the_first_fighter_actually_hit_and_evaders_do_not_use_it()
    {
        (Human a, _, Human[] e) = Fight(2, -2, (11, 2), (11, 1));
        e[0].state_ = Human.STATE_GUARD;
        (a.frame_, a.critical_) = (3, true);
        NoEvasion(a, e[1]);
        a.Control();
        Assert.Equal(500, e[0].hp_);
        Assert.True(e[1].hp_ < 500);
        Assert.Equal([4], App.effect_.Select(x => x[0]));
        Assert.Contains(e[1].effects_, x => x[0] == Human.EFF_HIT_CRITICAL);
        Assert.False(a.critical_);
    }

    [Fact]
    public void A_hit_once_marker_keeps_each_fighter_to_one_hit_per_attack()
    {
        (Human a, _, Human[] e) = Fight(2, -4, (11, 2));
        a.frame_ = 3;
        NoEvasion(a, e[0]);
        a.Control();
        int hp = e[0].hp_;
        Assert.Contains(e[0], a.excludeAttack_);
        e[0].state_ = Human.STATE_STAGE_WAIT;
        a.frame_ = 3;
        a.Control();
        Assert.Equal(hp, e[0].hp_);
    }

    [Fact]
    public void A_jump_attack_does_not_end_in_the_air_and_its_hits_count_from_its_fifth_jump_frame()
    {
        (Human a, _, Human[] e) = Fight(1, -2, (11, 2));
        a.flag_ |= Human.FLAG_JUMP;
        (a.frame_, a.jumpFrame_, a.z_) = (7, 25, 5f);
        a.Control();
        Assert.Equal(Human.STATE_ATTACK, a.state_);

        (a.frame_, a.jumpFrame_, a.z_) = (3, 4, 0f);
        a.Control();
        Assert.Equal(500, e[0].hp_);
        (a.frame_, a.jumpFrame_) = (3, 5);
        NoEvasion(a, e[0]);
        a.Control();
        Assert.True(e[0].hp_ < 500);
    }

    [Fact]
    public void An_attack_whose_wait_is_not_over_gives_way_to_waiting_with_its_queue_and_move_bits_cleared()
    {
        (Human a, _, _) = Fight(1, -2, (11, 2));
        (a.attackWait_, a.flag_) = (4, Human.FLAG_DASH | Human.FLAG_JUMP);
        a.AddCommandWait(3);
        a.script_.Clear();
        a.Control();
        Assert.Equal((Human.STATE_WAIT_ATTACK, 0), (a.state_, a.flag_ & Human.FLAG_MOVE_BITS));
    }

    [Fact]
    public void A_resident_fells_a_still_enemy_through_the_stepper_with_the_listed_draws_and_states()
    {
        Begin(("charas.txt", SampleData.Lines(Fighter(0), Fighter(1, (CType, 4), (CFlag, 64)))),
            ("attack_motion.txt", SampleData.Lines(Move(0), Move(1))));
        int[] markers = [-1, -1, -1, -2, -1, -1, -1, -1];
        BodySheets.Install(App, (0, BodySheets.Marked(markers)), (1, BodySheets.Marked(markers)), (10, BodySheets.Plain(6)));
        Human a = Resident();
        Human e = Enemy(1);
        StageMap map = Battle(a, e);
        map.viewX_ = 0;
        map.residentHP_ = 100;
        StageCast.Enlist(map, e);
        Place(a, map, 10, 2);
        Place(e, map, 11, 2);
        (a.dir_, a.attackId_, a.attackWait_, a.fukidashiNo_, a.target_) = (Human.DIR_RIGHT, 0, 0, 5, e);
        (e.hp_, e.dir_, e.attackId_) = (1, Human.FACE_LEFT, 0);
        e.ChangeState(Human.STATE_STAGE_WAIT);
        a.ChangeState(Human.STATE_ATTACK);
        NoEvasion(a, e);
        Watch();
        var states = new List<int>();
        for (int step = 0; step < 30 && e.state_ != Human.STATE_DEATH; step++)
        {
            StageStepper.Step(App);
            states.Add(e.state_);
        }
        int hit = states.IndexOf(Human.STATE_KNOCK_BACK);
        int dying = states.IndexOf(Human.STATE_PRE_DEATH);
        Assert.True(hit >= 0 && dying > hit, string.Join(",", states));
        Assert.Equal(dying + 8, states.IndexOf(Human.STATE_DEATH));
        List<(AppData.DrawSource, int, Human?)> draws = BattleDraws();
        int m = a.GetMeityuu(a.GetLevel(), true);
        Assert.Equal((B, 15, a), draws[0]);
        Assert.Contains((B, 100, a), draws);
        int damage = draws.IndexOf((B, 20, null));
        Assert.True(damage > 0);
        if (m > e.GetKaihi(e.GetLevel(), true))
        {
            Assert.Equal((B, m, e), draws[damage - 1]);
        }
        Assert.Equal(0, e.hp_);
    }
}
