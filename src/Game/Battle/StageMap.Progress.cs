using DuvizUrurary.Types;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The stage's frame step and what the battle screens, fighters and projectiles ask of it: the stage under way and
/// the change to the next, the enemies alive or in view, the win and loss tests, the shared pools and the enemy
/// totals with their gauge animations, the rewards and winnings, and the interval between attacks.
/// </summary>
public partial class StageMap
{
    /// <summary>The answer of <see cref="GetEnemies(int)"/> for a stage without an enemy list; never filled.</summary>
    private readonly List<Human> _no_enemies = [];

    // ---- the frame step ----

    /// <summary>
    /// One logic frame: the count-ups, the stage's frame, the gauge level's cap, the rewards, the timed parameters,
    /// the damage history, the occupancy, the attack order and the stage commands, in this order.
    /// </summary>
    public void Update()
    {
        if (rewardAnimFrame_ < 1)
        {
            rewardAnimMoney_ = rewardMoney_;
        }
        else
        {
            rewardAnimFrame_--;
        }
        if (rewardAnimFrameResearchPoint_ < 1)
        {
            rewardAnimResearchPoint_ = rewardResearchPoint_;
        }
        else
        {
            rewardAnimFrameResearchPoint_--;
        }
        stageFrame_++;
        AppData app = App;
        if (app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL) > COMBO_LEVEL_MAX)
        {
            app.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, COMBO_LEVEL_MAX);
            app.SetInt(AppData.SAVEI_COMBO_GAUGE, COMBO_MAX[COMBO_LEVEL_MAX]);
        }
        for (int i = rewards_.Count - 1; i >= 0; i--)
        {
            Reward reward = rewards_[i];
            reward.Update();
            if (reward.state_ == Reward.STATE_DISPOSE && i < rewards_.Count && ReferenceEquals(rewards_[i], reward))
            {
                rewards_.RemoveAt(i);
            }
        }
        UpdateParams();
        AgeDamageHistory(damageHistoryEnemy_);
        AgeDamageHistory(damageHistoryResident_);
        UpdateOnHumans(null, false);
        UpdateHumanAttackInfo();
        Script();
    }

    /// <summary>Only the oldest entry ages; past 20 frames it goes.</summary>
    private static void AgeDamageHistory(List<int[]> history)
    {
        if (history.Count > 0 && ++history[0][3] > 20)
        {
            history.RemoveAt(0);
        }
    }

    /// <summary>Ages the timed parameters, the last first; a recovery that runs out heals the shared pool by its value.</summary>
    public void UpdateParams()
    {
        for (int i = params_.Count - 1; i >= 0; i--)
        {
            int[] p = params_[i];
            if (--p[PARAM_FRAME] > 0)
            {
                continue;
            }
            params_.RemoveAt(i);
            if (p[PARAM_TYPE] == PARAM_TYPE_RECOVERY)
            {
                AddStageResidentsTotalHP(p[PARAM_VALUE]);
            }
        }
    }

    /// <summary>Queues a recovery of the shared pool, landing <see cref="RECOVERY_FRAME"/> frames on; 0 queues nothing.</summary>
    public void AddParamsRecovery(int value)
    {
        if (value != 0)
        {
            params_.Add([PARAM_TYPE_RECOVERY, RECOVERY_FRAME, value]);
        }
    }

    public bool ExistParams(int type) => params_.Exists(p => p[PARAM_TYPE] == type);

    // ---- stages ----

    public bool IsLastStage() => stageIndex_ + 1 == stageList_.Count;

    /// <summary>Whether the next stage has another background.</summary>
    public bool IsChangeStage() => !IsLastStage() && stageIndex_ + 1 < stageList_.Count && stageIndex_ >= 0
        && stageList_[stageIndex_ + 1].bgSeb_ != stageList_[stageIndex_].bgSeb_;

    /// <summary>
    /// Begins the change to the next stage: its enemies wait for it, and the view starts at its left edge two stages
    /// wide until <see cref="ToNextStageFinal"/>. Nothing on the last stage.
    /// </summary>
    public void ToNextStage()
    {
        if (IsLastStage())
        {
            return;
        }
        stageIndex_ = Math.Min(stageIndex_ + 1, stageList_.Count - 1);
        foreach (Human enemy in GetEnemies(stageIndex_))
        {
            enemy.ChangeState(Human.STATE_STAGE_WAIT);
        }
        UpdateViewRange(MAP_SCREEN_WIDTH * stageIndex_, 0, MAP_SCREEN_WIDTH * 2, MAP_SCREEN_HEIGHT);
    }

    /// <summary>Ends the change: the view on the new stage, its enemies started, its frame count from 0.</summary>
    public void ToNextStageFinal()
    {
        UpdateViewRange(MAP_SCREEN_WIDTH * stageIndex_, 0, MAP_SCREEN_WIDTH, MAP_SCREEN_HEIGHT);
        StartEnemies();
        stageFrame_ = 0;
    }

    public void StartEnemies()
    {
        foreach (Human enemy in GetEnemies())
        {
            StartEnemy(enemy);
        }
    }

    /// <summary>An enemy takes up the fight: queue cleared, normal state, and looking for a target when it stands in view.</summary>
    public void StartEnemy(Human enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        enemy.ClearScript();
        enemy.ChangeState(Human.STATE_NORMAL);
        if (InLot(enemy))
        {
            enemy.ChangeState(Human.STATE_WAIT_SEARCH);
        }
    }

    /// <summary>The current stage's background music.</summary>
    public int GetBGM() => GetMapStageData()?.bgm_ ?? -1;

    public int GetStageCenterX(int stageIndex) => (MAP_SCREEN_WIDTH * stageIndex) + (MAP_SCREEN_WIDTH / 2);

    // ---- enemies ----

    public List<Human> GetEnemies() => GetEnemies(stageIndex_);

    /// <summary>The stage's enemy list itself; an empty list for a stage without one.</summary>
    public List<Human> GetEnemies(int stageIndex) =>
        stageIndex >= 0 && stageIndex < stageEnemies_.Count ? stageEnemies_[stageIndex] : _no_enemies;

    public int GetAvailableEnemyCount() => GetAvailableEnemyCount(stageIndex_);

    /// <summary>The number of the stage's enemies with hit points left.</summary>
    public int GetAvailableEnemyCount(int stageIndex)
    {
        int n = 0;
        foreach (Human enemy in GetEnemies(stageIndex))
        {
            if (enemy.GetHp() > 0)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The stage's enemies with hit points left, in list order (-1: the current stage), in one reused list that the
    /// next call refills.
    /// </summary>
    public List<Human> GetAvailableEnemyList(int stageIndex)
    {
        List<Human> list = _available_enemy_list;
        list.Clear();
        foreach (Human enemy in GetEnemies(stageIndex == -1 ? stageIndex_ : stageIndex))
        {
            if (enemy.GetHp() > 0)
            {
                list.Add(enemy);
            }
        }
        return list;
    }

    public List<Human> GetVisibleEnemy() => GetVisibleEnemy(stageIndex_);

    /// <summary>A new list of the stage's visible enemies with hit points that stand strictly inside the stage above y 171.</summary>
    public List<Human> GetVisibleEnemy(int stageIndex)
    {
        var list = new List<Human>();
        foreach (Human enemy in GetEnemies(stageIndex))
        {
            if (IsVisibleEnemy(enemy, stageIndex))
            {
                list.Add(enemy);
            }
        }
        return list;
    }

    /// <summary>Whether an enemy counts among <see cref="GetVisibleEnemy(int)"/>'s answer, without building the list.</summary>
    internal static bool IsVisibleEnemy(Human enemy, int stageIndex) =>
        enemy.Visible() && enemy.GetHp() > 0
        && ZorviMath.CheckHitPointRect(enemy.x_, enemy.y_, MAP_SCREEN_WIDTH * stageIndex, 0f, MAP_SCREEN_WIDTH, 171f);

    /// <summary>Whether the last enemy has fallen.</summary>
    public bool IsLastEnemyDied() => App.battleHumans_.Exists(h => (h.flag_ & Human.FLAG_LAST_ENEMY) != 0);

    /// <summary>Every enemy of the stage not yet dead takes a knock-back hit of 9999 from itself.</summary>
    public void DieAllEnemy(int stageIndex)
    {
        foreach (Human enemy in GetEnemies(stageIndex).ToArray())
        {
            if (enemy.state_ != Human.STATE_DEATH)
            {
                enemy.Damage(enemy, 9999, false, true, -1, -1);
            }
        }
    }

    public void KillEnemy() => KillHumans(GetEnemies());

    /// <summary>The death entry of every visible fighter of the list that is not an enemy without hit points.</summary>
    public void KillHumans(List<Human> humans)
    {
        ArgumentNullException.ThrowIfNull(humans);
        foreach (Human h in humans.ToArray())
        {
            if (h.Visible() && (h.type_ != Human.TYPE_ENEMY || h.GetHp() > 0))
            {
                h.KillHuman(null);
            }
        }
    }

    /// <summary>The death of every visible resident: the battle time ran out.</summary>
    public void KillResident()
    {
        foreach (Human h in App.battleHumans_.ToArray())
        {
            if (h.type_ == Human.TYPE_RESIDENT && h.Visible())
            {
                h.kill_human(null);
            }
        }
    }

    // ---- win and loss ----

    /// <summary>Whether every enemy of the stage plays or has played its death.</summary>
    public bool IsStageFinish(int stageIndex) => GetEnemies(stageIndex).TrueForAll(e => e.state_ == Human.STATE_DEATH);

    public bool IsStageWin() => IsStageWin(stageIndex_);

    /// <summary>Whether every enemy of stage <paramref name="index"/> has no HP left (a stage without enemies is won).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The map has no stage of that index.</exception>
    public bool IsStageWin(int index)
    {
        if (index < 0 || index >= stageList_.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "the map has " + stageList_.Count + " stages");
        }
        return GetEnemies(index).TrueForAll(e => e.hp_ <= 0);
    }

    public bool IsStageAllDeathEnemy() => IsStageAllDeathEnemy(stageIndex_);

    /// <summary>Whether no enemy of the stage is visible any more.</summary>
    public bool IsStageAllDeathEnemy(int stageIndex) => !GetEnemies(stageIndex).Exists(e => e.Visible());

    public bool IsStageLose() => residentHP_ < 1;

    /// <summary>Whether the shared pool is spent; every stage alike.</summary>
    public bool IsStageLose(int stageIndex)
    {
        _ = stageIndex;
        return IsStageLose();
    }

    /// <summary>Whether the last stage is won.</summary>
    public bool IsClearMap() => IsLastStage() && IsStageWin(stageIndex_);

    // ---- the shared pools and the totals ----

    public int GetStageResidentsTotalHPMax()
    {
        int sum = 0;
        foreach (Human h in App.GetBattleResidentList())
        {
            sum += h.GetHpMax();
        }
        return sum;
    }

    public int GetStageResidentsTotalMPMax()
    {
        int sum = 0;
        foreach (Human h in App.GetBattleResidentList())
        {
            sum += h.GetMpMax();
        }
        return sum;
    }

    public int GetStageResidentsTotalHP() => residentHP_;

    public int GetStageResidentsTotalMP() => residentMP_;

    public void SetStageResidentsTotalHP(int value)
    {
        residentHpFrame_ = 0;
        residentHP_ = Clamp(value, GetStageResidentsTotalHPMax());
        residentOldHp_ = residentHP_;
    }

    public void AddStageResidentsTotalHP(int add)
    {
        residentOldHp_ = residentHP_;
        residentHpFrame_ = EFFECT_HP_FRAME_MAX;
        residentHP_ = Clamp((long)residentHP_ + add, GetStageResidentsTotalHPMax());
    }

    public void SubStageResidentsTotalHP(int sub)
    {
        residentOldHp_ = residentHP_;
        residentHpFrame_ = EFFECT_HP_FRAME_MAX;
        residentHP_ = Clamp((long)residentHP_ - sub, GetStageResidentsTotalHPMax());
    }

    public void SetStageResidentsTotalMP(int value) => residentMP_ = Clamp(value, GetStageResidentsTotalMPMax());

    public void AddStageResidentsTotalMP(int add) => residentMP_ = Clamp((long)residentMP_ + add, GetStageResidentsTotalMPMax());

    /// <summary>Spends magic points from the pool; a negative amount never raises it.</summary>
    public void SubStageResidentsTotalMP(int sub) => residentMP_ = Clamp((long)residentMP_ - sub, residentMP_);

    /// <summary>A value within 0 .. max, both included.</summary>
    private static int Clamp(long value, int max) => (int)(value > max ? max : value < 0 ? 0 : value);

    public int GetStageResidentsTotalHPMaxDantaisen()
    {
        int sum = 0;
        foreach (Human h in App.battleHumans_)
        {
            if (h.type_ == Human.TYPE_RESIDENT)
            {
                sum += h.GetHpMax();
            }
        }
        return sum;
    }

    public int GetStageResidentsTotalHPDantaisen()
    {
        int sum = 0;
        foreach (Human h in App.battleHumans_)
        {
            if (h.type_ == Human.TYPE_RESIDENT)
            {
                sum += h.GetHp();
            }
        }
        return sum;
    }

    /// <summary>Starts the team-battle gauge animation from the residents' total before the hit lands.</summary>
    public void SubStageResidentsTotalHPDantaisen(int sub)
    {
        _ = sub;
        residentHpFrame_ = EFFECT_HP_FRAME_MAX;
        residentOldHp_ = GetStageResidentsTotalHPDantaisen();
        residentHP_ = residentOldHp_;
    }

    public int GetStageEnemiesTotalHPMax(int stageIndex)
    {
        int sum = 0;
        foreach (Human enemy in GetEnemies(stageIndex))
        {
            sum += enemy.GetHpMax();
        }
        return sum;
    }

    public int GetStageEnemiesTotalHP(int stageIndex)
    {
        int sum = 0;
        foreach (Human enemy in GetEnemies(stageIndex))
        {
            sum += enemy.GetHp();
        }
        return sum;
    }

    /// <summary>Starts the enemy gauge animation from the stage's total before the hit lands.</summary>
    public void SubStageEnemyTotalHP(int sub)
    {
        _ = sub;
        enemyHpFrame_ = EFFECT_HP_FRAME_MAX;
        enemyOldHp_ = GetStageEnemiesTotalHP(stageIndex_);
    }

    // ---- rewards and winnings ----

    public void AddReward(int type, float x, float y, float tx, float ty, int value) => rewards_.Add(new Reward(type, x, y, tx, ty, value));

    public int GetRewardNum(int type) => rewards_.Count(r => r.type_ == type);

    /// <summary>The characters, items and chests collected and shown long enough.</summary>
    public int GetRewardTakarabakoNum() => rewards_.Count(r =>
        r.type_ is Reward.TYPE_CHARA or Reward.TYPE_TAKARABAKO_CHARA or Reward.TYPE_TAKARABAKO_ITEM or Reward.TYPE_ITEM
        && r.state_ == Reward.STATE_GETTED && r.frame_ >= 20);

    /// <summary>The rare characters and items among those.</summary>
    public int GetRewardTakarabakoRareNum() => rewards_.Count(r =>
        r.type_ is Reward.TYPE_CHARA or Reward.TYPE_ITEM && r.state_ == Reward.STATE_GETTED && r.frame_ >= 20 && r.IsRare());

    public void AddRewardMoney(long value)
    {
        rewardAnimMoney_ = rewardMoney_;
        rewardMoney_ += value;
        rewardAnimFrame_ = 20;
    }

    public long GetRewardMoney() => rewardMoney_;

    /// <summary>The money shown: counting up over 20 frames after a gain.</summary>
    public long GetDrawRewardMoney() =>
        rewardAnimFrame_ < 1 ? rewardMoney_ : Graph.Easing(rewardAnimMoney_, rewardMoney_, 20L, 20L - rewardAnimFrame_, 80);

    public void AddRewardResearchPoint(long value)
    {
        rewardAnimResearchPoint_ = rewardResearchPoint_;
        rewardResearchPoint_ += value;
        rewardAnimFrameResearchPoint_ = 20;
    }

    public long GetRewardResearchPoint() => rewardResearchPoint_;

    public long GetDrawRewardResearchPoint() => rewardAnimFrameResearchPoint_ < 1 ? rewardResearchPoint_
        : Graph.Easing(rewardAnimResearchPoint_, rewardResearchPoint_, 20L, 20L - rewardAnimFrameResearchPoint_, 80);

    // ---- other ----

    /// <summary>The line-up's leader; none when the first slot is empty.</summary>
    public Human? GetResidentLeader()
    {
        Human?[] slots = App.editResidents_;
        return slots.Length > 0 ? slots[0] : null;
    }

    public int GetElementValueMax(int element)
    {
        _ = element;
        return 100;
    }

    /// <summary>The record of the stage under way; none when the index lies outside the map's stages.</summary>
    public MapStageData? GetMapStageData() => stageIndex_ >= 0 && stageIndex_ < stageList_.Count ? stageList_[stageIndex_] : null;

    /// <summary>
    /// Frames between a fighter's attacks: 30 times the fastest speed over its own, the fastest being the first of the
    /// highest speed among the visible, living residents and enemies of the stage under way (the fighter itself when
    /// there are none); halved for a resident in combo fever and for a fighter in high tension.
    /// </summary>
    public int GetAttackInterval(Human human)
    {
        ArgumentNullException.ThrowIfNull(human);
        Human? fastest = null;
        int best = 0;
        foreach (Human h in App.battleHumans_)
        {
            if (h.Visible() && h.GetHp() > 0
                && (h.type_ == Human.TYPE_RESIDENT || (h.type_ == Human.TYPE_ENEMY && h.stageIndex_ == stageIndex_)))
            {
                int speed = h.GetSpeed();
                if (fastest is null || speed > best)
                {
                    fastest = h;
                    best = speed;
                }
            }
        }
        return AttackInterval(fastest is null ? human.GetSpeed() : best, human, comboFever_);
    }

    /// <summary>
    /// The interval for a fastest speed, in single precision from left to right and truncated. An own speed of 0
    /// counts as 1: divided by 0 the interval would come out as no number, and such a fighter would never attack again.
    /// </summary>
    internal static int AttackInterval(int fastestSpeed, Human human, bool fever)
    {
        int own = human.GetSpeed();
        if (own == 0)
        {
            own = 1;
        }
        int interval = Trunc((float)fastestSpeed * 100f / own * 30f / 100f);
        if ((fever && human.type_ == Human.TYPE_RESIDENT) || human.IsHighTension())
        {
            interval /= 2;
        }
        return interval;
    }

    /// <summary>
    /// Ends the battle's bookkeeping: every enemy leaves the game's lists, the fallen ones counted in the kill
    /// records (each held at the largest int), and combo fever empties the gauge.
    /// </summary>
    public void Dispose()
    {
        AppData app = App;
        foreach (List<Human> enemies in stageEnemies_)
        {
            foreach (Human enemy in enemies)
            {
                app.RemoveHuman(enemy);
                if (enemy.hp_ >= 1)
                {
                    continue;
                }
                RaiseCount(app, AppData.SAVEI_KILL_ENEMY_TOTAL);
                RaiseCount(app, AppData.SAVEI_KILL_ENEMY);
                RaiseCount(app, AppData.SAVEI_WEEKLY_KILL_ENEMY);
                int element = enemy.GetElement();
                if (element is >= 0 and <= 3)
                {
                    RaiseCount(app, AppData.SAVEI_KILL_ENEMY_ELEMENT0 + element);
                    RaiseCount(app, AppData.SAVEI_WEEKLY_KILL_ENEMY_ELEMENT0 + element);
                }
            }
        }
        if (comboFever_)
        {
            app.SetInt(AppData.SAVEI_COMBO_GAUGE, 0);
        }
    }

    private static void RaiseCount(AppData app, int index)
    {
        int v = app.GetInt(index);
        if (v < int.MaxValue)
        {
            app.SetInt(index, v + 1);
        }
    }
}
