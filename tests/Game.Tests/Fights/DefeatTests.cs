using Game.Battle;
using Game.Data;
using Game.Tests.Support;

namespace Game.Tests.Fights;

/// <summary>A fighter's death with the rewards a fallen enemy queues and their draws, and the hit-point changes.</summary>
[Collection(GameGlobals.Name)]
public sealed class DefeatTests : FighterTest
{
    private const AppData.DrawSource B = AppData.DrawSource.Battle;
    private const AppData.DrawSource G = AppData.DrawSource.General;

    /// <summary>A battle on map 0 with the enemies on its one stage and a resident; the line-up's pool at 100.</summary>
    private StageMap Fight(out Human resident, params Human[] enemies)
    {
        resident = Resident();
        Array.Clear(App.editResidents_);
        App.editResidents_[0] = resident;
        StageMap stage = Battle([resident, .. enemies]);
        stage.stageEnemies_.Add([.. enemies]);
        stage.residentHP_ = 100;
        foreach (Human e in enemies)
        {
            (e.stageIndex_, e.hp_, e.state_) = (0, 30, Human.STATE_NORMAL);
        }
        return stage;
    }

    private static List<int[]> Rewards(Human h) => [.. h.script_.Where(c => c[0] == Human.SCR_REWARD).Select(c => c[1..])];

    [Fact]
    public void A_clone_drops_nothing_and_loses_only_its_own_hit_points()
    {
        Begin();
        Human clone = Enemy();
        StageMap stage = Fight(out _, clone, Enemy());
        clone.flag_ |= Human.FLAG_BUNSHIN;
        clone.kill_human(null);
        Assert.Empty(Rewards(clone));
        Assert.Equal((0, 100), (clone.hp_, stage.residentHP_));
        Assert.Equal([Human.SCR_WAIT, Human.SCR_STATE], clone.script_.Select(c => c[0]));
        Assert.Equal(Human.STATE_KNOCK_BACK, clone.state_);
    }

    [Fact]
    public void Any_attacker_raises_the_coin_value_by_at_least_one()
    {
        Begin();
        Human enemy = Enemy();
        StageMap stage = Fight(out Human resident, enemy, Enemy());
        int mv = stage.mapData_.GetMoneyValue(App.GetInt(AppData.SAVEI_NANIDO));
        int bonusDay = App.IsBonusDayDropMoney() ? mv * 30 / 100 : 0;
        enemy.kill_human(resident);
        int[] coins = Rewards(enemy).First(r => r[0] == Reward.TYPE_COIN);
        Assert.Equal(mv + 1 + bonusDay, coins[1]);
    }

    [Fact]
    public void A_bonus_map_multiplies_the_coins_before_and_after_the_extra_coins_of_the_drop_row()
    {
        Begin();
        Human enemy = Enemy();
        StageMap stage = Fight(out _, enemy, Enemy());
        (stage.mapData_.moneyNum_, stage.mapData_.bonusDropMoney_) = (5, 2);
        enemy.GetCharacter()!.dropReward_ = [[100, Character.REWARD_TYPE_COINS, 3]];
        ScriptedRandom.Install(1);
        enemy.kill_human(null);
        Assert.Equal(14, Rewards(enemy).First(r => r[0] == Reward.TYPE_COIN)[2]);
    }

    [Fact]
    public void The_first_metal_kill_rolls_60_on_its_drop_table_and_every_metal_kill_rolls_a_rare()
    {
        Begin();
        Human enemy = Enemy();
        Fight(out _, enemy, Enemy());
        Character chara = enemy.GetCharacter()!;
        chara.flag_ |= Character.FLAG_METARU_SURAIMU;
        chara.dropReward_ = [[60, Character.REWARD_TYPE_NONE, 0], [40, Character.REWARD_TYPE_COINS, 5]];
        ScriptedRandom.Install(0);
        Watch();
        enemy.kill_human(null);
        Assert.Equal(1, App.GetInt(AppData.SAVEI_KILL_ENEMY_METAL));
        Assert.Equal(1 + 5, Rewards(enemy).First(r => r[0] == Reward.TYPE_COIN)[2]);
        Assert.Contains((B, 15, null), DrawsMade());
        int rare = DrawsMade().IndexOf((B, 15, null));
        Assert.Equal((B, 3, null), DrawsMade()[rare + 1]);
    }

    [Theory]
    [InlineData(MapData.STATE_FINDED, true)]
    [InlineData(MapData.STATE_CLEAR, false)]
    public void The_last_enemy_of_the_last_stage_queues_the_clear_rewards_only_on_a_first_clear(int mapState, bool rewards)
    {
        Begin();
        Human enemy = Enemy();
        StageMap stage = Fight(out _, enemy);
        stage.mapData_.state_ = mapState;
        stage.mapData_.clearScript_ = [[19, 5], [17, 2]];
        Assert.True(stage.IsLastStage());
        enemy.hp_ = 0;
        enemy.kill_human(null);
        List<int[]> got = Rewards(enemy);
        Assert.Equal(rewards, got.Exists(r => r[0] == Reward.TYPE_ITEM && r[1] == 5));
        Assert.Equal(rewards, got.Exists(r => r[0] == Reward.TYPE_TAKARABAKO_ITEM && r[1] == 2));
        Assert.True((enemy.flag_ & Human.FLAG_LAST_ENEMY) != 0);
    }

    [Fact]
    public void One_kill_draws_in_the_listed_order_from_its_sources_and_only_for_the_steps_reached()
    {
        Begin();
        Human enemy = Enemy();
        StageMap stage = Fight(out _, enemy, Enemy(), Enemy(), Enemy());
        stage.mapData_.moneyNum_ = 3;
        enemy.GetCharacter()!.dropReward_ = [[10, Character.REWARD_TYPE_COINS, 1]];
        Watch();
        enemy.kill_human(null);
        // coins (G), drop roll (Rh), research points (R, and their amount on a hit), no stage screen so no bonus,
        // then the rare roll (R).
        List<(AppData.DrawSource, int, Human?)> draws = DrawsMade();
        Assert.Equal([(G, 3, null), (B, 10, enemy), (B, 3, null)], draws.Take(3));
        int next = 3;
        if (Draws[2].Result == 0 || (Draws[2].Result == 1 && App.IsBonusDayResearchPoint()))
        {
            Assert.Equal((B, enemy.GetCharacter()!.star_, null), draws[3]);
            next = 4;
        }
        Assert.Equal((B, 15, null), draws[next]);
    }

    [Fact]
    public void A_stage_bonus_is_rolled_once_per_battle_and_not_after_a_success()
    {
        Begin();
        App.frmStage_ = new Game.Form.StageForm();
        Human first = Enemy(), second = Enemy();
        StageMap stage = Fight(out _, first, second, Enemy());
        Watch();
        first.kill_human(null);
        Assert.Contains((B, 300, null), DrawsMade());
        stage.bonusReward_ = true;
        Watch();
        second.kill_human(null);
        Assert.DoesNotContain((B, 300, null), DrawsMade());
    }

    [Fact]
    public void The_sure_rare_bonus_after_23_kills_that_finds_nothing_leaves_the_bonus_open()
    {
        Begin();
        App.frmStage_ = new Game.Form.StageForm();
        Human enemy = Enemy();
        StageMap stage = Fight(out _, enemy, Enemy());
        App.SetInt(AppData.SAVEI_KILL_ENEMY_TOTAL, 23);
        ScriptedRandom random = ScriptedRandom.Install(0, 0);
        Watch();
        enemy.kill_human(null);
        // no R(e) draw when it is sure; G(3) is still drawn and replaced by 2, then one draw picks the kind of rare
        Assert.DoesNotContain(DrawsMade(), d => d == (B, 300, null));
        Assert.Equal([stage.mapData_.moneyNum_, 3], random.Asked.Take(2));
        Assert.False(stage.bonusReward_);
    }

    // ---- hit points ----

    [Fact]
    public void A_resident_in_a_stage_battle_loses_from_the_pool_only_and_in_a_team_battle_both()
    {
        Begin();
        Human enemy = Enemy();
        StageMap stage = Fight(out Human resident, enemy);
        resident.hp_ = 50;
        stage.residentHP_ = Math.Min(100, stage.GetStageResidentsTotalHPMax());
        int pool = stage.residentHP_;
        resident.SubHp(20);
        Assert.Equal((pool - 20, 50), (stage.residentHP_, resident.hp_));

        stage.mapData_.type_ = MapData.TYPE_DANTAISEN;
        resident.SubHp(20);
        Assert.Equal((30, 25), (resident.hp_, resident.hpEffFrame_));
        Assert.Equal(50, stage.residentHP_);
    }

    [Fact]
    public void Healing_caps_an_enemy_at_its_maximum_and_setting_a_clones_points_zeroes_them()
    {
        Begin();
        Human enemy = Enemy();
        Fight(out Human resident, enemy);
        enemy.hp_ = enemy.GetHpMax() - 3;
        enemy.AddHp(50);
        Assert.Equal(enemy.GetHpMax(), enemy.hp_);

        resident.flag_ |= Human.FLAG_BUNSHIN;
        resident.hp_ = 40;
        resident.SetHp(10);
        Assert.Equal(0, resident.hp_);
    }
}
