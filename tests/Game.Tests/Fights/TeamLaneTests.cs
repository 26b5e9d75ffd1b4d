/*
 * Runs the team battle without a window: Lane builds the map and the form, Ours and Theirs put
 * fighters on the lane, and DantaisenForm.Control is called once per step. A step moves walkers
 * into queueResident_ and queueEnemy_, lets the fronts strike on the beat of battleEffectFrame_,
 * releases enemies by enemyAppearWait_ and refills cost_. Lane must come before any fighter is
 * made, because it resets the statics and replaces the stage map. Tests preset these counters to
 * bring an event to the next step or to keep it out of the way.
 */
using Game.Battle;
using Game.Data;
using Game.Form;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>
/// The team battle's lane: who a sortie sends and what it costs, the walk into the queues, the push, the blows,
/// the knock-back, the enemy release, the cost refill, and the tests for victory and defeat.
/// </summary>
/// <remarks>
/// Characters 0 to 3 are of element 1 and cost 1, 3, 3 and 5; character 4 is of element 2. Each walks 1 unit a
/// step (motion speed 3), has 100 HP and power 9.
/// </remarks>
[Collection(GameGlobals.Name)]
public sealed class TeamLaneTests : FighterTest
{
    private const int CStar = 6, MType = 3, MSecond = 13;

    private DantaisenForm form_ = null!;
    private StageMap map_ = null!;

    private void Lane(int second = -1)
    {
        // A second of -1 means no time limit. Otherwise the form starts with 20 steps per second,
        // so 60 gives 1200.
        Begin(("charas.txt", SampleData.Lines(Fighter(0, (CStar, 1)), Fighter(1, (CStar, 3)), Fighter(2, (CStar, 3)), Fighter(3, (CStar, 5)),
                Fighter(4, (CElement, 2), (CStar, 2)))),
            ("motion.txt", SampleData.Lines(SampleData.Motion(0, (1, 30)))),
            ("map.txt", SampleData.Map(0, (MType, MapData.TYPE_DANTAISEN), (MSecond, second))));
        // The battle's random sequence and the static state of Human and StageMap outlive a test,
        // so they are reset before the new map is made.
        AppData.Random4battle_init();
        Human.InitStatics();
        StageMap.InitStatics();
        MapData map = App.mapData_[0]!;
        map_ = new StageMap(map, map.GetStageList());
        map_.stageEnemies_.Add([]);
        App.stageMap_ = map_;
        App.battleHumans_.Clear();
        form_ = new DantaisenForm { apdat_ = App, nokoriSecondFrame_ = second < 0 ? 0 : second * 20 };
    }

    private Human Side(int type, int chara, float x, int state, int level = 1)
    {
        var h = new Human(type, chara) { level_ = level };
        // The level is set before this line, since the maximum is asked of the fighter itself.
        h.hp_ = h.GetHpMax();
        (h.x_, h.y_, h.z_) = (x, 147, 0);
        h.flag_ |= Human.FLAG_BUNSHIN;
        h.ChangeState(state, 0);
        App.battleHumans_.Add(h);
        if (type == Human.TYPE_ENEMY)
        {
            // An enemy has to be in the stage's list as well as in battleHumans_, because
            // GetEnemies reads from the map.
            h.stageIndex_ = 0;
            map_.stageEnemies_[0].Add(h);
        }
        return h;
    }

    /// <summary>
    /// The defaults -30 and 270 are the ends of the lane, where fighters wait hidden until they are
    /// sent.
    /// </summary>
    private Human Ours(int chara, float x = -30, int state = Human.STATE_HIDE, int level = 1) => Side(Human.TYPE_RESIDENT, chara, x, state, level);

    private Human Theirs(float x = 270, int state = Human.STATE_HIDE) => Side(Human.TYPE_ENEMY, 0, x, state);

    /// <summary>Waiting fighters of element 1 as (character, level); the expected pick is the index into them.</summary>
    [Theory]
    [InlineData(0, 0, new[] { 1, 2, 0, 5, 3, 1 }, 1)]          // cheapest: character 0 alone
    [InlineData(1, 1, new[] { 1, 2, 0, 5, 3, 1 }, 2)]          // dearest: character 3
    [InlineData(0, 0, new[] { 1, 4, 2, 1, 1, 2 }, 1)]          // cost 3 three times: the lowest level
    [InlineData(1, 1, new[] { 1, 4, 2, 1, 1, 2 }, 0)]          // the highest level
    [InlineData(0, 0, new[] { 1, 2, 2, 2, 1, 2 }, 2)]          // full tie: the last in the list
    [InlineData(1, 1, new[] { 1, 2, 2, 2, 1, 2 }, 2)]
    [InlineData(0, 5, new[] { 1, 2, 2, 2, 1, 4 }, 0)]          // another level order keeps the earlier one
    public void The_sortie_order_chooses_by_cost_then_level(int cost, int level, int[] cast, int expected)
    {
        Lane();
        List<Human> waiting = [];
        for (int i = 0; i < cast.Length; i += 2)
        {
            waiting.Add(Ours(cast[i], level: cast[i + 1]));
        }
        // Cost 0 asks for the cheapest and 1 for the dearest; level 0 and 1 do the same for levels
        // among equal costs. For (1, 4), (2, 1), (1, 2) each costs 3, so level order 0 picks index
        // 1 and level order 1 picks index 0. If the level ties too, the later fighter replaces the
        // earlier, but a level order of 5 never replaces one on equal cost.
        Assert.Same(waiting[expected], form_.GetNextHuman(cost, level, 1));
    }

    [Fact]
    public void Only_waiting_living_fighters_of_the_players_side_and_the_element_are_sent()
    {
        // Each of the four fails one condition: the wrong element, already walking, no hit points,
        // the enemy's side. The null shows that none of them is used as a substitute.
        Lane();
        Ours(4);
        Ours(0, 10, Human.STATE_NORMAL);
        Ours(1).SubHp(1000);
        Theirs();
        Assert.Null(form_.GetNextHuman(0, 0, 1));
        Human h = Ours(2);
        Assert.Same(h, form_.GetNextHuman(0, 0, 1));
    }

    /// <summary>
    /// Character 1 costs 3. A gauge of exactly 3 is enough and drops to 0, 7 leaves 4, and with 2
    /// the sortie is refused as a whole: nothing is spent and the fighter stays hidden.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0)]
    [InlineData(2, false, 2)]
    [InlineData(7, true, 4)]
    public void A_sortie_spends_the_fighters_cost_when_the_gauge_covers_it(int cost, bool sent, int left)
    {
        Lane();
        Human h = Ours(1);
        map_.cost_ = cost;
        Assert.Equal(sent, form_.Sortie(1));
        Assert.Equal((left, sent ? Human.STATE_NORMAL : Human.STATE_HIDE), (map_.cost_, h.state_));
    }

    [Fact]
    public void A_walker_meeting_its_own_queue_stacks_onto_the_front()
    {
        Lane();
        Human front = Ours(0, 100, Human.STATE_DANTAISEN_ATTACK);
        map_.queueResident_.Add(front);
        Theirs(200, Human.STATE_DANTAISEN_ATTACK);
        // Theirs appends to battleHumans_, so the last entry is the enemy just made.
        map_.queueEnemy_.Add(App.battleHumans_[^1]);
        Human walker = Ours(0, 96, Human.STATE_NORMAL);
        map_.battleEffectFrame_ = 0;

        form_.Control();

        Assert.Equal(Human.STATE_DANTAISEN_ATTACK, walker.state_);
        Assert.Equal([front, walker], map_.queueResident_);
        // The walker does not stop where it met the queue. It is set from about 96 onto the
        // front's 100, so the whole queue shares one position.
        Assert.Equal(100f, walker.x_);
    }

    [Fact]
    public void Walkers_meeting_their_opponents_start_the_melee_and_the_enemy_strikes_first_then_the_sides_alternate()
    {
        Lane();
        Human r = Ours(0, 60, Human.STATE_NORMAL);
        Human e = Theirs(121, Human.STATE_NORMAL);
        // A long wait keeps the release of further enemies, and its random draw, out of this test.
        map_.enemyAppearWait_ = 10000;
        map_.battleEffectFrame_ = 0;
        // Both walk 1 unit first, to 61 and 120, and only then meet. Each enters its own side's
        // queue in the same step.
        form_.Control();
        Assert.Equal([r], map_.queueResident_);
        Assert.Equal([e], map_.queueEnemy_);

        var struck = new List<string>();
        // A blow falls every 16 steps, so 64 steps give four. The names record who lost hit
        // points, so "resident" first means the enemy struck first.
        for (int step = 0; step < 16 * 4; step++)
        {
            int hr = r.GetHp(), he = e.GetHp();
            form_.Control();
            if (r.GetHp() < hr)
            {
                struck.Add("resident");
            }
            if (e.GetHp() < he)
            {
                struck.Add("enemy");
            }
        }
        Assert.Equal(["resident", "enemy", "resident", "enemy"], struck);
        // The queues are equally long, so four blows leave both fronts where they met.
        Assert.Equal((60f + 1, 121f - 1), (r.x_, e.x_));
    }

    /// <summary>
    /// The push goes by which queue is longer: two against one moves both queues 0.5 to the right,
    /// one against two 0.5 to the left, and equal queues stay. Both sides shift by the same amount,
    /// so the gap between them is kept.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f)]
    [InlineData(2, 1, 0.5f)]
    [InlineData(1, 2, -0.5f)]
    public void The_larger_queue_pushes_both_half_a_unit_a_blow(int ours, int theirs, float push)
    {
        Lane();
        for (int i = 0; i < ours; i++)
        {
            map_.queueResident_.Add(Ours(0, 100, Human.STATE_DANTAISEN_ATTACK));
        }
        for (int i = 0; i < theirs; i++)
        {
            map_.queueEnemy_.Add(Theirs(150, Human.STATE_DANTAISEN_ATTACK));
        }
        // At 14 the next Control brings a blow, so one step is enough to see the push and the
        // damage.
        map_.battleEffectFrame_ = 14;
        form_.Control();
        Assert.All(map_.queueResident_, h => Assert.Equal(100f + push, h.x_));
        Assert.All(map_.queueEnemy_, h => Assert.Equal(150f + push, h.x_));
        Assert.True(map_.queueResident_[0].GetHp() < 100 || map_.queueEnemy_[0].GetHp() < 100);
    }

    [Theory]
    [InlineData(Human.TYPE_RESIDENT, -26f, -29f, Human.STATE_KNOCK_BACK)]
    [InlineData(Human.TYPE_RESIDENT, -27f, -30f, Human.STATE_DEATH)]
    [InlineData(Human.TYPE_ENEMY, 266f, 269f, Human.STATE_KNOCK_BACK)]
    [InlineData(Human.TYPE_ENEMY, 267f, 270f, Human.STATE_DEATH)]
    public void A_beaten_fighter_flies_off_three_units_a_step_and_is_gone_outside_the_lane(int type, float x, float after, int state)
    {
        Lane();
        // A living, uninvolved fighter on each side keeps the battle undecided; once it is won,
        // nothing on the lane moves and the knock-back would freeze.
        Ours(0, 100, Human.STATE_DANTAISEN_ATTACK);
        Theirs(150, Human.STATE_DANTAISEN_ATTACK);
        Human h = Side(type, 0, x, Human.STATE_KNOCK_BACK);
        map_.enemyAppearWait_ = 10000;
        form_.Control();
        // Residents fly left and enemies right, and reaching the end counts as gone: -27 - 3 = -30
        // is dead, while -26 - 3 = -29 still flies.
        Assert.Equal((after, state), (h.x_, h.state_));
        Assert.True(h.z_ > 0);
    }

    [Fact]
    public void A_front_beaten_leaves_its_queue_knocked_back()
    {
        Lane();
        Human r = Ours(0, 100, Human.STATE_DANTAISEN_ATTACK);
        Human e = Theirs(150, Human.STATE_DANTAISEN_ATTACK);
        Theirs(150, Human.STATE_HIDE);
        map_.queueResident_.Add(r);
        map_.queueEnemy_.Add(e);
        // One hit point is left so that the next blow, the enemy's, is fatal. The beaten fighter
        // must leave the queue in that same step, or the queue would go on counting it for the
        // push and as its front.
        r.SubHp(r.GetHp() - 1);
        map_.enemyAppearWait_ = 10000;
        map_.battleEffectFrame_ = 14;
        form_.Control();
        Assert.Equal(Human.STATE_KNOCK_BACK, r.state_);
        Assert.Empty(map_.queueResident_);
        Assert.Equal([e], map_.queueEnemy_);
    }

    /// <summary>The enemies alive out of four, the player's front x (none when negative) and the wait before the random.</summary>
    [Theory]
    [InlineData(4, -1f, 100)]
    [InlineData(2, -1f, 100)]
    [InlineData(1, -1f, 80)]
    [InlineData(4, 119f, 100)]
    [InlineData(4, 120f, 80)]
    [InlineData(4, 170f, 60)]
    [InlineData(1, 170f, 60)]
    public void Enemies_leave_one_a_step_after_a_wait_by_the_living_and_the_players_front(int living, float front, int wait)
    {
        // The base wait is 100. One living enemy out of four lowers it to 80, two do not yet. A
        // front at 120 also gives 80 and at 170 gives 60; the two causes do not add up, as one
        // living enemy with a front at 170 still gives 60.
        Lane();
        for (int i = 0; i < 4; i++)
        {
            Human e = Theirs(270, i < living ? Human.STATE_HIDE : Human.STATE_DEATH);
            if (i >= living)
            {
                e.SubHp(1000);
            }
        }
        if (front >= 0)
        {
            map_.queueResident_.Add(Ours(0, front, Human.STATE_DANTAISEN_ATTACK));
        }
        // At 1 the wait runs out in this step. One enemy is sent although several are hidden, and
        // the counter is set anew to the base plus a signed draw of 20.
        map_.enemyAppearWait_ = 1;
        Watch();
        form_.Control();
        AppData.RandomDraw draw = Assert.Single(Draws, d => d.Source == AppData.DrawSource.BattleSigned);
        Assert.Equal(20, draw.N);
        Assert.Equal(wait + draw.Result, map_.enemyAppearWait_);
        Assert.Single(map_.GetEnemies(), e => e.state_ == Human.STATE_NORMAL);
    }

    [Fact]
    public void The_gauge_gains_a_point_every_forty_steps_and_stands_still_at_its_limit()
    {
        Lane();
        int limit = App.GetCostMax();
        Assert.True(limit > 1);
        Assert.Equal(40, form_.GetCostInterval());
        // A living enemy is needed, because an empty enemy side counts as won and a won battle
        // stops the refill.
        Theirs(270, Human.STATE_HIDE);
        map_.enemyAppearWait_ = 100000;
        map_.cost_ = limit - 1;
        for (int i = 0; i < 39; i++)
        {
            form_.Control();
        }
        // The step counter has reached 39 without a point; the 40th step adds it and sets the
        // counter to 0. At the limit the counter stays at 0 as well, so no progress is saved up
        // for the time after the gauge is spent.
        Assert.Equal((limit - 1, 39), (map_.cost_, map_.costFrame_));
        form_.Control();
        Assert.Equal((limit, 0), (map_.cost_, map_.costFrame_));
        form_.Control();
        Assert.Equal((limit, 0), (map_.cost_, map_.costFrame_));
    }

    /// <summary>
    /// The interval is 40 minus the bonus, so a negative bonus lengthens it (40 + 5 = 45). From 39
    /// on the result is held at 1, as 40 - 40 = 0 or less would leave no valid interval.
    /// </summary>
    [Theory]
    [InlineData(-5, 45)]
    [InlineData(0, 40)]
    [InlineData(5, 35)]
    [InlineData(39, 1)]
    [InlineData(40, 1)]
    [InlineData(200, 1)]
    public void The_rooms_bonus_shortens_the_refill_to_one_step_at_least(int bonus, int interval)
    {
        Assert.Equal(interval, DantaisenForm.GetCostInterval(bonus));
    }

    /// <summary>A living fighter at x on each side (none when NaN): won, lost.</summary>
    [Theory]
    [InlineData(192f, 150f, false, false)]
    [InlineData(192.5f, 150f, true, false)]
    [InlineData(100f, 48f, false, false)]
    [InlineData(100f, 47.5f, false, true)]
    [InlineData(193f, 47f, true, true)]
    public void Crossing_the_other_sides_line_wins_or_loses(float ours, float theirs, bool won, bool lost)
    {
        // The lines are strict: a resident wins beyond 192, not on it, and an enemy makes the
        // player lose below 48. Both tests are independent, so one step can report a win and a
        // loss together.
        Lane();
        Ours(0, ours, Human.STATE_NORMAL);
        Theirs(theirs, Human.STATE_NORMAL);
        Theirs(270, Human.STATE_HIDE);
        Assert.Equal((won, lost), (form_.IsStageFinish(), form_.IsLose()));
    }

    [Fact]
    public void A_side_beaten_and_gone_ends_the_battle_and_a_dead_crosser_counts_for_nothing()
    {
        Lane();
        // Both stand past the other side's line without hit points, so crossing does not count. A
        // side is beaten only when its fighters reach STATE_DEATH; while they are still flying
        // off, the battle goes on.
        Human r = Ours(0, 250, Human.STATE_KNOCK_BACK);
        r.SubHp(1000);
        Human e = Theirs(0, Human.STATE_KNOCK_BACK);
        e.SubHp(1000);
        Assert.Equal((false, false), (form_.IsStageFinish(), form_.IsLose()));
        e.ChangeState(Human.STATE_DEATH, 0);
        r.ChangeState(Human.STATE_DEATH, 0);
        Assert.Equal((true, true), (form_.IsStageFinish(), form_.IsLose()));
    }

    /// <summary>
    /// With no fighters there is none left alive, so both answers are true at once. Tests that need
    /// a running battle must therefore put a living fighter on each side.
    /// </summary>
    [Fact]
    public void An_empty_side_is_won_or_lost_at_once()
    {
        Lane();
        Assert.True(form_.IsStageFinish());
        Assert.True(form_.IsLose());
    }

    /// <summary>
    /// A remaining time of 0 loses only if the map has a limit; without one the form holds 0 from
    /// the start, and that must not count as run out.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(60, 1, false)]
    [InlineData(60, 0, true)]
    [InlineData(60, -5, true)]
    public void A_time_limit_run_out_loses(int second, int left, bool lost)
    {
        Lane(second);
        form_.nokoriSecondFrame_ = left;
        Ours(0, 100, Human.STATE_NORMAL);
        Theirs(200, Human.STATE_NORMAL);
        Assert.Equal(lost, form_.IsLose());
    }

    [Fact]
    public void Once_won_nothing_on_the_lane_moves()
    {
        Lane();
        // At 200 this fighter is past the winning line of 192 before the first step.
        Human r = Ours(0, 200, Human.STATE_NORMAL);
        Human e = Theirs(230, Human.STATE_KNOCK_BACK);
        Theirs(270, Human.STATE_HIDE);
        map_.cost_ = 0;
        // Fifty steps are more than a refill of 40 and three blow intervals of 16, so a gauge and
        // a beat still at 0 show that Control stopped before them.
        for (int i = 0; i < 50; i++)
        {
            form_.Control();
        }
        Assert.Equal((200f, 230f, 0, 0), (r.x_, e.x_, map_.cost_, map_.battleEffectFrame_));
    }

    [Fact]
    public void After_a_loss_fighters_walk_on_but_no_blow_falls()
    {
        Lane();
        Human r = Ours(0, 100, Human.STATE_DANTAISEN_ATTACK);
        Human e = Theirs(150, Human.STATE_DANTAISEN_ATTACK);
        map_.queueResident_.Add(r);
        map_.queueEnemy_.Add(e);
        // An enemy at 40 is below the losing line of 48, so the battle is lost from the start.
        // Unlike a win, this ends only the blows.
        Human crosser = Theirs(40, Human.STATE_NORMAL);
        Human walker = Ours(0, 0, Human.STATE_NORMAL);
        map_.enemyAppearWait_ = 10000;
        // Two blows would fall in 32 steps. The walker starts at 0 and gains 1 a step, so it does
        // not reach the queue at 100 and its movement can be seen on its own.
        for (int i = 0; i < 32; i++)
        {
            form_.Control();
        }
        Assert.True(form_.IsLose());
        Assert.Equal((100, 100), (r.GetHp(), e.GetHp()));
        Assert.Equal((100f, 150f), (r.x_, e.x_));
        Assert.True(walker.x_ > 0);
        Assert.True(crosser.x_ < 40);
    }
}
