/*
 * Drives a StageMap through a battle and checks its fields and answers: stage changes, HP and MP
 * pools, reward count-ups, win and loss tests and the clean-up at the end. Two tests build their
 * own battles, one for the rewards and one for the whole life of a stage; the others start from
 * Three, which returns a running battle with enemies already placed. A test then sets fields
 * directly to reach the case it wants, calls the stage and compares fields, often several in one
 * tuple. StageMap reads and writes the global App (line-up, fighters, saved counters), so the
 * class sits in an xUnit collection, whose test classes do not run in parallel with each other.
 */
using DuvizUrurary.Types;
using Game.Battle;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>The stage's frame step, the change of stages, the pools and totals, the win and loss tests and the end of a battle.</summary>
[Collection(GameGlobals.Name)]
public sealed class StageProgressTests : FighterTest
{
    private static readonly string ThreeStages = SampleData.Lines(SampleData.Stage(0, (3, 4)), SampleData.Stage(1, (3, 4)),
        SampleData.Stage(2, (3, 5)));

    /// <summary>A battle on map 0 of three stages, two enemies on each with 30 HP, the line-up two residents.</summary>
    private StageMap Three(out Human first, out Human second)
    {
        Begin(("map_stage.txt", ThreeStages));
        first = Resident(0);
        second = Resident(2);
        // Emptying the line-up first leaves these two as its only members, so the pool maxima can
        // be computed as the sum of their own maxima.
        Array.Clear(App.editResidents_);
        (App.editResidents_[0], App.editResidents_[1]) = (first, second);
        StageMap stage = Battle(first, second);
        // Stage 0 gets enemies in the normal state and the later stages get hidden ones, as they
        // stand before their stage is reached.
        for (int s = 0; s < 3; s++)
        {
            var list = new List<Human>();
            for (int i = 0; i < 2; i++)
            {
                Human e = Enemy();
                (e.stageIndex_, e.hp_, e.state_) = (s, 30, s == 0 ? Human.STATE_NORMAL : Human.STATE_HIDE);
                // The cells are columns 9 and 11 of row 1, measured on stage 0. Stages lie side by
                // side, 240 apart, so the same cell on stage 2 is 480 further right.
                int[] c = stage.GetCellCenter(9 + (2 * i), 1);
                (e.x_, e.y_) = (c[0] + (240 * s), c[1]);
                list.Add(e);
                // An enemy has to be in both the fighter list and its stage's own list: the stage
                // tests read the second, while Dispose is checked against the first.
                App.battleHumans_.Add(e);
            }
            stage.stageEnemies_.Add(list);
        }
        return stage;
    }

    private StageMap Three() => Three(out _, out _);

    // ---- stages ----

    [Fact]
    public void The_next_stage_begins_with_a_double_view_and_waiting_enemies_and_ends_with_them_started()
    {
        StageMap stage = Three();
        Human far = stage.stageEnemies_[1][1];
        // Moving this enemy 200 to the right sets it apart from its neighbour: the final step puts
        // the near one into the search wait, but this one into the normal state with its script
        // emptied.
        far.x_ += 200;
        far.script_.Add([Human.SCR_WAIT, 3]);
        // A frame count other than zero shows which call resets it: ToNextStage leaves 40,
        // ToNextStageFinal sets 0.
        stage.stageFrame_ = 40;

        Assert.False(stage.IsChangeStage());
        stage.ToNextStage();
        // The view starts at 1 × 240 and is 480 wide, two stages, until the final step narrows it
        // to 240.
        Assert.Equal((1, 240, 0, 480, 186), (stage.stageIndex_, stage.viewX_, stage.viewY_, stage.viewW_, stage.viewH_));
        Assert.All(stage.stageEnemies_[1], e => Assert.Equal(Human.STATE_STAGE_WAIT, e.state_));
        Assert.All(stage.stageEnemies_[2], e => Assert.Equal(Human.STATE_HIDE, e.state_));
        Assert.Equal(40, stage.stageFrame_);

        stage.ToNextStageFinal();
        Assert.Equal((240, 240, 0), (stage.viewX_, stage.viewW_, stage.stageFrame_));
        Assert.Equal([Human.STATE_WAIT_SEARCH, Human.STATE_NORMAL], stage.stageEnemies_[1].Select(e => e.state_));
        Assert.Empty(far.script_);
        Assert.True(stage.IsChangeStage());
        // The centre of stage 2 is 2 × 240 + 120 = 600, whichever stage is current.
        Assert.Equal((false, 360 + 240), (stage.IsLastStage(), stage.GetStageCenterX(2)));
    }

    [Fact]
    public void On_the_last_stage_the_next_stage_changes_nothing()
    {
        StageMap stage = Three();
        stage.stageIndex_ = 2;
        // The index was set by hand, so the view is recomputed here; otherwise the check for 480
        // below would not test what ToNextStage leaves alone.
        stage.UpdateViewRange();
        // The states are copied out before the call, since the enemies themselves are changed in
        // place.
        List<int> states = [.. stage.stageEnemies_.SelectMany(l => l).Select(e => e.state_)];

        stage.ToNextStage();
        Assert.Equal((2, 480, 240), (stage.stageIndex_, stage.viewX_, stage.viewW_));
        Assert.Equal(states, stage.stageEnemies_.SelectMany(l => l).Select(e => e.state_));
        Assert.True(stage.IsLastStage());
        Assert.False(stage.IsChangeStage());
    }

    // ---- the pools ----

    [Fact]
    public void The_pools_stay_within_0_and_the_line_up_s_maximum()
    {
        StageMap stage = Three(out Human first, out Human second);
        int max = first.GetHpMax() + second.GetHpMax(), mpMax = first.GetMpMax() + second.GetMpMax();
        // Setting a total clamps it to the maximum, makes the old value equal to the new one and
        // leaves no gauge frames to run. Adding and subtracting instead keep the previous total as
        // the old value and, as the subtraction shows, start 25 frames.
        stage.SetStageResidentsTotalHP(max + 50);
        Assert.Equal((max, max, 0), (stage.residentHP_, stage.residentOldHp_, stage.residentHpFrame_));

        stage.SubStageResidentsTotalHP(30);
        Assert.Equal((max - 30, max, 25), (stage.residentHP_, stage.residentOldHp_, stage.residentHpFrame_));
        // The pool holds max - 30 here, so a plain int sum would overflow to a negative number;
        // the result must still be the maximum.
        stage.AddStageResidentsTotalHP(int.MaxValue);
        Assert.Equal((max, max - 30), (stage.GetStageResidentsTotalHP(), stage.residentOldHp_));
        Assert.False(stage.IsStageLose());
        // A negative addition works as a loss: max - (max + 10) is -10, which is held at 0. An
        // empty pool then loses the battle, also when asked about stage 2.
        stage.AddStageResidentsTotalHP(-(max + 10));
        Assert.Equal(0, stage.residentHP_);
        Assert.True(stage.IsStageLose());
        Assert.True(stage.IsStageLose(2));

        stage.SetStageResidentsTotalMP(-4);
        Assert.Equal(0, stage.residentMP_);
        stage.AddStageResidentsTotalMP(mpMax + 9);
        Assert.Equal(mpMax, stage.GetStageResidentsTotalMP());
        // Subtracting -5 from a full pool would raise it by 5, so the upper limit has to hold for
        // subtraction too.
        stage.SubStageResidentsTotalMP(-5);
        Assert.Equal(mpMax, stage.residentMP_);
        stage.SubStageResidentsTotalMP(mpMax + 1);
        Assert.Equal(0, stage.residentMP_);
        Assert.Equal((max, mpMax), (stage.GetStageResidentsTotalHPMax(), stage.GetStageResidentsTotalMPMax()));
    }

    /// <summary>
    /// In this map type the resident total is the sum of the fighters' own HP, 40 + 25 = 65. The
    /// amount passed in is not taken off: the call records 65 as the total and the old value and
    /// starts the 25 gauge frames.
    /// </summary>
    [Fact]
    public void The_gauge_operations_keep_the_totals_from_before_the_hit()
    {
        StageMap stage = Three(out Human first, out Human second);
        stage.mapData_ = App.mapData_[0]!;
        stage.mapData_.type_ = MapData.TYPE_DANTAISEN;
        (first.hp_, second.hp_) = (40, 25);
        stage.SubStageResidentsTotalHPDantaisen(10);
        Assert.Equal((65, 65, 25), (stage.residentHP_, stage.residentOldHp_, stage.residentHpFrame_));
        Assert.Equal((65, first.GetHpMax() + second.GetHpMax()), (stage.GetStageResidentsTotalHPDantaisen(), stage.GetStageResidentsTotalHPMaxDantaisen()));

        // Stage 1 now holds 12 + 30 = 42. The recorded old value is 42 and not 37, because the
        // enemies' own HP are not changed by this call.
        stage.stageEnemies_[1][0].hp_ = 12;
        stage.stageIndex_ = 1;
        stage.SubStageEnemyTotalHP(5);
        Assert.Equal((42, 25), (stage.enemyOldHp_, stage.enemyHpFrame_));
        Assert.Equal((42, 2 * stage.stageEnemies_[1][0].GetHpMax()), (stage.GetStageEnemiesTotalHP(1), stage.GetStageEnemiesTotalHPMax(1)));
    }

    [Fact]
    public void A_recovery_heals_the_pool_on_the_tenth_update_and_a_recovery_of_0_is_not_queued()
    {
        StageMap stage = Three();
        stage.SetStageResidentsTotalHP(50);
        stage.AddParamsRecovery(0);
        Assert.Empty(stage.params_);
        stage.AddParamsRecovery(20);
        // An entry of another type shares the queue, to show that it runs out by itself and leaves
        // the HP alone.
        stage.params_.Add([7, 3, 99]);
        Assert.Equal((true, false), (stage.ExistParams(StageMap.PARAM_TYPE_RECOVERY), stage.ExistParams(5)));

        for (int i = 1; i < 10; i++)
        {
            stage.Update();
            Assert.Equal(50, stage.residentHP_);
        }
        // After nine updates the foreign entry is gone and the recovery remains. The tenth applies
        // it, 50 + 20 = 70, with 50 kept as the old value.
        Assert.Single(stage.params_);
        stage.Update();
        Assert.Equal((70, 50, 25), (stage.residentHP_, stage.residentOldHp_, stage.residentHpFrame_));
        Assert.Empty(stage.params_);
    }

    // ---- winnings ----

    [Fact]
    public void The_money_shown_counts_up_over_20_frames_and_then_shows_the_total()
    {
        StageMap stage = Three();
        stage.AddRewardMoney(100);
        // One update passes between the two rewards, yet the second count starts from 100, the
        // full total before it, and gets its own 20 frames.
        stage.Update();
        stage.AddRewardMoney(400);
        // The check comes before the update, so 20 frames left means 0 elapsed and 5 left means 15
        // elapsed. The pass at 0 runs one more update, which settles the stored animation value at
        // 500.
        for (int left = 20; left >= 0; left--)
        {
            long expected = left < 1 ? 500 : Graph.Easing(100L, 500L, 20L, 20L - left, 80);
            Assert.Equal((left, expected), (stage.rewardAnimFrame_, stage.GetDrawRewardMoney()));
            stage.Update();
        }
        Assert.Equal((500L, 500L, 500L), (stage.GetRewardMoney(), stage.rewardAnimMoney_, stage.GetDrawRewardMoney()));

        stage.AddRewardResearchPoint(30);
        Assert.Equal((30L, 0L), (stage.GetRewardResearchPoint(), stage.GetDrawRewardResearchPoint()));
        // The 21 updates match the money loop: 20 to count down and one to settle the stored
        // value.
        for (int i = 0; i < 21; i++)
        {
            stage.Update();
        }
        Assert.Equal((30L, 30L), (stage.GetDrawRewardResearchPoint(), stage.rewardAnimResearchPoint_));
    }

    [Fact]
    public void Rewards_are_counted_by_kind_and_collected_chests_by_rarity()
    {
        // Character 7 carries the flag and is expected to be rare, while character 0 is the plain
        // case.
        Begin(("charas.txt", StageGridTests.Charas(Fighter(7, (CFlag, Character.FLAG_TAKARABAKO)))),
            ("stage_item.txt", SampleData.Lines(Item(0, "14"), Item(1, "11", (16, 4)))));
        StageMap stage = Battle();
        stage.AddReward(Reward.TYPE_COIN, 1, 2, 3, 4, 5);
        stage.AddReward(Reward.TYPE_COIN, 1, 2, 3, 4, 5);
        Reward rareChara = Collected(stage, Reward.TYPE_CHARA, 7, 20);
        Reward plainChara = Collected(stage, Reward.TYPE_CHARA, 0, 25);
        Reward rareItem = Collected(stage, Reward.TYPE_ITEM, 1, 20);
        // This item differs from the one before only in its frame, 19 instead of 20. GetRewardNum
        // counts both, as the expected 2 for items shows.
        Collected(stage, Reward.TYPE_ITEM, 1, 19);
        Collected(stage, Reward.TYPE_TAKARABAKO_ITEM, 1, 30);
        Collected(stage, Reward.TYPE_TAKARABAKO_CHARA, 7, 30).state_ = Reward.STATE_DISPOSE_WAIT;

        Assert.Equal((2, 2, 0), (stage.GetRewardNum(Reward.TYPE_COIN), stage.GetRewardNum(Reward.TYPE_ITEM), stage.GetRewardNum(Reward.TYPE_HEART)));
        // Six rewards went through Collected with different types, frames and states, but four
        // count as chests and two of those as rare.
        Assert.Equal(4, stage.GetRewardTakarabakoNum());
        Assert.Equal(2, stage.GetRewardTakarabakoRareNum());
        Assert.Equal((true, false, true), (rareChara.IsRare(), plainChara.IsRare(), rareItem.IsRare()));
    }

    private static Reward Collected(StageMap stage, int type, int value, int frame)
    {
        stage.AddReward(type, 0, 0, 0, 0, value);
        // AddReward appends, so the last entry is the new one. Its state and frame are then
        // overwritten, which spares the test from playing the collection out.
        Reward r = stage.rewards_[^1];
        (r.state_, r.frame_) = (Reward.STATE_GETTED, frame);
        return r;
    }

    [Fact]
    public void The_frame_step_runs_its_steps_in_order()
    {
        StageMap stage = Three();
        App.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, 6);
        App.SetInt(AppData.SAVEI_COMBO_GAUGE, 10);
        stage.rewards_.Add(new Reward { state_ = Reward.STATE_DISPOSE });
        Reward kept = new() { state_ = Reward.STATE_GETTED };
        stage.rewards_.Add(kept);
        // In these lists the entries with 10 in second place age by one in the last place, 7 to 8,
        // and the one already at 20 is dropped. Those with 5 stay as they are.
        stage.damageHistoryEnemy_.AddRange([[1, 10, 0, 20], [2, 5, 0, 0]]);
        stage.damageHistoryResident_.AddRange([[3, 10, 0, 7], [4, 5, 0, 2]]);
        // The total is set directly and not through AddRewardMoney, so no count-up is running and
        // a single update brings the stored value from 9 to 40.
        stage.rewardAnimMoney_ = 9;
        stage.rewardMoney_ = 40;
        Human enemy = stage.stageEnemies_[0][0];

        stage.Update();
        Assert.Equal((40L, 1), (stage.rewardAnimMoney_, stage.stageFrame_));
        // From level 6 with 10 in the gauge, one update drops to level 5 with 360. At level 5 the
        // same 10 stays, as the second update below shows.
        Assert.Equal((5, 360), (App.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), App.GetInt(AppData.SAVEI_COMBO_GAUGE)));
        Assert.Equal([kept], stage.rewards_);
        Assert.Equal([[2, 5, 0, 0]], stage.damageHistoryEnemy_);
        Assert.Equal([[3, 10, 0, 8], [4, 5, 0, 2]], stage.damageHistoryResident_);
        int[] cell = stage.GetCellLocation(enemy.x_, enemy.y_);
        // The grid is indexed by row first, so the second element of the cell location comes
        // before the first.
        Assert.Equal(StageMap.ONHUMAN_ENEMY, stage.onHumans_[cell[1]][cell[0]]);
        Assert.Equal(stage.stageEnemies_[0], stage._chk_attack_humans);

        App.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, 5);
        App.SetInt(AppData.SAVEI_COMBO_GAUGE, 10);
        stage.Update();
        Assert.Equal((5, 10, 2), (App.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), App.GetInt(AppData.SAVEI_COMBO_GAUGE), stage.stageFrame_));
    }

    // ---- enemies and the win tests ----

    [Fact]
    public void A_stage_whose_enemies_fell_is_won_before_it_is_finished()
    {
        StageMap stage = Three();
        List<Human> enemies = stage.stageEnemies_[0];
        Assert.False(stage.IsStageWin());
        // With HP at 0 but the death still playing, the stage is won but not finished; finishing
        // waits for the death state.
        enemies.ForEach(e => (e.hp_, e.state_) = (0, Human.STATE_PRE_DEATH));
        Assert.Equal((true, false, false), (stage.IsStageWin(0), stage.IsStageFinish(0), stage.IsStageAllDeathEnemy(0)));
        enemies.ForEach(e => e.state_ = Human.STATE_DEATH);
        Assert.Equal((true, true, true), (stage.IsStageWin(), stage.IsStageFinish(0), stage.IsStageAllDeathEnemy()));
        Assert.False(stage.IsClearMap());

        stage.stageIndex_ = 2;
        // Negative HP counts as fallen even though these enemies are still hidden. The map is
        // clear on its last stage although stage 1 still has living enemies.
        stage.stageEnemies_[2].ForEach(e => e.hp_ = -3);
        Assert.True(stage.IsClearMap());
        // Stage 2 is still a stage of the map but has no enemy list now, and that answers as won
        // and finished. Index 3 lies past the map's three stages and throws.
        stage.stageEnemies_.RemoveAt(2);
        Assert.Equal((true, true, true), (stage.IsStageWin(2), stage.IsStageFinish(2), stage.IsStageAllDeathEnemy(2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.IsStageWin(3));
    }

    [Fact]
    public void The_enemy_lists_answer_the_alive_and_the_visible_ones()
    {
        StageMap stage = Three();
        List<Human> enemies = stage.stageEnemies_[0];
        Assert.Same(enemies, stage.GetEnemies());
        Assert.Same(stage.stageEnemies_[2], stage.GetEnemies(2));
        // An index without a list gives an empty list here and not an exception.
        Assert.Empty(stage.GetEnemies(7));
        enemies[0].hp_ = 0;

        List<Human> alive = stage.GetAvailableEnemyList(-1);
        Assert.Equal([enemies[1]], alive);
        // Both calls return the same list, refilled each time, so the earlier result now shows
        // stage 1's enemies. A caller that needs to keep the result must copy it. GetVisibleEnemy,
        // by contrast, gives a new list per call.
        Assert.Same(alive, stage.GetAvailableEnemyList(1));
        Assert.Equal(stage.stageEnemies_[1], alive);
        Assert.Equal((1, 2), (stage.GetAvailableEnemyCount(), stage.GetAvailableEnemyCount(2)));
        Assert.NotSame(stage.GetVisibleEnemy(), stage.GetVisibleEnemy());
    }

    /// <summary>
    /// Positions are relative to the stage, and 240 is added for stage 1. Both edges are excluded:
    /// x of 0 and 240 fail, as do y of 0 and 171, while 0.5 and 170.5 pass. The enemy is taken out
    /// of hiding so that its position alone decides.
    /// </summary>
    [Theory]
    [InlineData(100f, 120f, true)]
    [InlineData(0f, 120f, false)]
    [InlineData(240f, 120f, false)]
    [InlineData(100f, 0f, false)]
    [InlineData(100f, 171f, false)]
    [InlineData(0.5f, 170.5f, true)]
    public void A_visible_enemy_stands_strictly_inside_its_stage(float x, float y, bool visible)
    {
        StageMap stage = Three();
        Human e = stage.stageEnemies_[1][0];
        (e.x_, e.y_, e.state_) = (x + 240, y, Human.STATE_NORMAL);
        Assert.Equal(visible, stage.GetVisibleEnemy(1).Contains(e));
    }

    [Fact]
    public void The_last_enemy_s_fall_is_known_by_its_flag()
    {
        StageMap stage = Three();
        Assert.False(stage.IsLastEnemyDied());
        // The flagged enemy still has 30 HP and stands on stage 2 while stage 0 is current, so
        // neither HP nor the current stage matters to the answer.
        stage.stageEnemies_[2][1].flag_ |= Human.FLAG_LAST_ENEMY;
        Assert.True(stage.IsLastEnemyDied());
    }

    [Fact]
    public void The_plain_answers_of_the_stage()
    {
        StageMap stage = Three(out Human first, out _);
        Assert.Same(first, stage.GetResidentLeader());
        Assert.Equal(100, stage.GetElementValueMax(3));
        Assert.Equal((46, stage.stageList_[0]), (stage.GetBGM(), stage.GetMapStageData()));
        // The second resident is still in the line-up, but the leader is strictly slot 0 and
        // nobody moves up.
        App.editResidents_[0] = null;
        Assert.Null(stage.GetResidentLeader());
    }

    // ---- the end of a battle ----

    [Fact]
    public void Dispose_removes_every_enemy_and_counts_the_fallen_by_element_holding_a_full_counter()
    {
        StageMap stage = Three();
        List<Human> all = [.. stage.stageEnemies_.SelectMany(l => l)];
        // Indices 0 and 3 are the first enemy of stage 0 and the second of stage 1, so the fallen
        // are counted across stages, and HP below 0 counts like 0.
        all[0].hp_ = 0;
        all[3].hp_ = -5;
        // A counter already at the int maximum must stay there and not wrap to a negative number,
        // while the others still grow by 2, such as 7 to 9 for the weekly element counter.
        App.SetInt(AppData.SAVEI_KILL_ENEMY, int.MaxValue);
        App.SetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT0 + 1, 7);
        App.SetInt(AppData.SAVEI_COMBO_GAUGE, 99);

        stage.Dispose();
        Assert.DoesNotContain(App.battleHumans_, h => h.type_ == Human.TYPE_ENEMY);
        Assert.DoesNotContain(App.humans_, all.Contains);
        Assert.Equal((2, int.MaxValue, 2, 2, 9), (App.GetInt(AppData.SAVEI_KILL_ENEMY_TOTAL), App.GetInt(AppData.SAVEI_KILL_ENEMY),
            App.GetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY), App.GetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT0 + 1),
            App.GetInt(AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT0 + 1)));
        Assert.Equal(0, App.GetInt(AppData.SAVEI_KILL_ENEMY_ELEMENT0));
        // Without fever the gauge survives the end of the battle; the next test is the
        // counterpart.
        Assert.Equal(99, App.GetInt(AppData.SAVEI_COMBO_GAUGE));
    }

    [Fact]
    public void Dispose_in_fever_empties_the_gauge()
    {
        StageMap stage = Three();
        stage.comboFever_ = true;
        App.SetInt(AppData.SAVEI_COMBO_GAUGE, 99);
        stage.Dispose();
        Assert.Equal(0, App.GetInt(AppData.SAVEI_COMBO_GAUGE));
    }

    [Fact]
    public void The_stage_battle_screen_reaches_the_stage_map_as_it_will_create_step_and_end_it()
    {
        Begin(("map_enemy.txt", SampleData.Lines(SampleData.Enemy(0, (2, 0)), SampleData.Enemy(1, (2, 0)))));
        Human leader = Resident(0);
        Array.Clear(App.editResidents_);
        App.editResidents_[0] = leader;
        App.battleHumans_.Add(leader);
        App.SetInt(AppData.SAVEI_MAP, 0);
        var stage = new StageMap();
        // The stage is published in App before its map is set and it is set up, and cleared again
        // at the end, so the global does not keep a disposed stage for later tests.
        App.stageMap_ = stage;
        stage.SetMap(App.mapData_[App.GetInt(AppData.SAVEI_MAP)]!, false);
        stage.Setup(false);
        stage.StartEnemies();
        for (int i = 0; i < 5; i++)
        {
            stage.Update();
            stage.UpdateBallet();
        }
        // One resident fights alone, so the pool equals his own maximum, and five updates give a
        // frame count of 5.
        Assert.Equal((5, leader.GetHpMax()), (stage.stageFrame_, stage.residentHP_));
        Assert.True(stage.IsLastStage());
        stage.DieAllEnemy(0);
        stage.KillEnemy();
        stage.KillResident();
        stage.Dispose();
        App.stageMap_ = null;
        // The enemies are gone from the fighter list, but the leader stays in it even after
        // KillResident and Dispose.
        Assert.Equal([leader], App.battleHumans_);
    }
}
