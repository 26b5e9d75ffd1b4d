using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>A fighter taking hits: the damage of its attacks, evasion, a hit landing, and its hit points.</summary>
public partial class Human
{
    /// <summary>The game animations of a power-up flash and of a fall.</summary>
    public const int RESGAME_SEB_POWER_UP = 71;
    public const int RESGAME_SEB_FALL = AppData.RESGAME_SEB_EFFECT_HIT_06;

    /// <summary>The hit points a fighter shows for a while after a hit, and how long the gauge shows a loss.</summary>
    private const int HP_EFFECT_FRAME_SUB = 25;

    /// <summary>The scale of an effect drawn around the fighter, by its body size.</summary>
    private int BodyEffectScale() => GetCharacter()?.bodySize_ switch
    {
        3 => 400,
        2 => 200,
        _ => 100,
    };

    /// <summary>The flash of a power-up (a counter, a held-out hit, a skill) around the fighter.</summary>
    private void AddEffectPowerUp() => AddEffectGameAnimation(RESGAME_SEB_POWER_UP, 0, 0, 10, -1, BodyEffectScale());

    /// <summary>The damage of this fighter's attack <paramref name="attackId"/> (-1: plain power) on <paramref name="target"/>.</summary>
    public int CalcDamage(Human target, int attackId, bool critical)
    {
        ArgumentNullException.ThrowIfNull(target);
        AttackMotionData? motion = attackId == -1 ? null : GetAttackMotionData(attackId);
        int power = motion?.damageType_ == AttackMotionData.DAMAGETYPE_BRAIN ? GetChiryoku(GetLevel(), true) : GetPower(GetLevel(), true);
        if (attackId != -1 && motion is not null)
        {
            power = unchecked(power * (GetAttackSkill(attackId)?.GetValue() ?? motion.value_)) / 100;
        }
        int defence = target.GetDefence(target.GetLevel(), true);
        return StageMap.CalcDamage(App?.stageMap_, this, target, power, defence, GetElement(), target.GetElement(), critical,
            ExistStageItem(StageItemData.KOUKATYPE_HIGH_TENSION));
    }

    /// <summary>
    /// Whether this fighter evades an attack of accuracy <paramref name="meityuu"/>: never while a walker is in the air,
    /// while hurt, down or stunned; always while guarding; otherwise with a chance of its evasion in the accuracy,
    /// drawn only when the accuracy is above the evasion.
    /// </summary>
    public bool RandomKaihi(int meityuu)
    {
        if (GetSky() == 0 && z_ > 0f)
        {
            return false;
        }
        if (state_ is STATE_KNOCK_BACK or STATE_DAMAGE or STATE_THROWN or STATE_STAND_UP or STATE_PRE_DEATH or STATE_DEATH
            || ExistStageItem(StageItemData.KOUKATYPE_PIYOPIYO))
        {
            return false;
        }
        if (state_ == STATE_GUARD)
        {
            return true;
        }
        int k = GetKaihi(GetLevel(), true);
        if (meityuu - k <= 0)
        {
            return false;
        }
        return AppData.Random4battle(meityuu, this) < GetKaihi(GetLevel(), true);
    }

    /// <summary>
    /// A hit from <paramref name="human"/> (none: a hit from no one, of no element and no abilities); answers the
    /// fighter's hit points afterwards, or 0 when the hit is refused (the stage decided, or invincible). It keeps the
    /// last attacker, spends a counter, may hold out at 1 point, shows the number, fires the attacker's on-kill
    /// abilities, sets the reaction unless a skill or high tension keeps the fighter going, and feeds the combo gauge
    /// of a skill hit.
    /// </summary>
    public int Damage(Human? human, int damage, bool critical, bool knockback, int dir, bool nageru, int attackId, bool doku)
    {
        lastDamageFrom_ = human;
        lastDamageFromAttackId_ = attackId;
        if (human is not null && (human.flag_ & FLAG_COUNTER) != 0)
        {
            human.flag_ &= ~FLAG_COUNTER;
            flag_ |= FLAG_DONT_COUNTER;
        }
        if ((human is not null && IsSkill(human.attackId_)) || attackId_ == -1)
        {
            flag_ &= ~FLAG_DONT_COUNTER;
        }
        if (damage == 0)
        {
            return GetHp();
        }
        AppData? app = App;
        StageMap? map = app?.stageMap_;
        if ((map is not null && (map.IsStageWin() || map.IsStageLose())) || ExistStageItem(StageItemData.KOUKATYPE_MUTEKI))
        {
            return 0;
        }
        x_ = StageMap.Trunc(x_);
        y_ = StageMap.Trunc(y_);
        oldHp_ = type_ != TYPE_ENEMY && !IsBunshin() && map is not null ? map.residentHP_ : hp_;
        bool heldOut = false;
        bool stunned = ExistStageItem(StageItemData.KOUKATYPE_PIYOPIYO);
        if (damage >= GetHp() && !critical && !doku && !nageru && !stunned && ExistStageItem(StageItemData.KOUKATYPE_HUNBARU))
        {
            SubCountStageItem(StageItemData.KOUKATYPE_HUNBARU);
            SetFukidashi(9, 10);
            damage = GetHp() - 1;
            AddEffectPowerUp();
            heldOut = true;
        }
        SubHp(damage);
        if (GetStageItem(StageItemData.KOUKATYPE_PIYOPIYO) is { } stun)
        {
            stun[ITEM_COUNT]--;
            if (stun[ITEM_COUNT] == 0)
            {
                RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_PIYOPIYO);
            }
        }
        damage_ = hpEffFrame_ is >= 1 and <= 24 ? unchecked(damage_ + damage) : damage;
        hpEffFrame_ = EFFECT_DAMAGE_FRAME;
        if (dir != -1)
        {
            dir_ = dir;
        }
        AddDamageNumber(human, damage, critical);
        if (GetHp() <= 0)
        {
            RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_PIYOPIYO);
        }
        if ((doku || nageru) && GetHp() >= 1)
        {
            return GetHp();
        }
        if (oldHp_ >= 1 && GetHp() <= 0 && human is not null && map is not null)
        {
            foreach (int type in (ReadOnlySpan<int>)[NouryokuData.TYPE_TAOSUTO_HP_KAIHUKU, NouryokuData.TYPE_TAOSUTO_MP_KAIHUKU])
            {
                if (human.GetNouryokuByType(type)?.GetData() is { } ability)
                {
                    map.UseItem(StageItemOrLog(ability.item_, "ability " + ability.id_), human, null, null, true, human.GetNouryokuValue(type), false);
                }
            }
        }
        int s = critical || knockback || GetHp() <= 0 || (flag_ & FLAG_JUMP) != 0 ? STATE_KNOCK_BACK : STATE_DAMAGE;
        if (heldOut)
        {
            s = STATE_GUARD;
        }
        if ((IsSkill(attackId_) || ExistStageItem(StageItemData.KOUKATYPE_HIGH_TENSION)) && GetHp() >= 1)
        {
            return GetHp();
        }
        int s0 = state_;
        if (GetHp() <= 0 && nageru)
        {
            AddEffectGameAnimation(RESGAME_SEB_FALL, 0, 0, 0, -1, GetCharacter()?.scale_ ?? 100);
            ChangeState(STATE_PRE_DEATH);
        }
        else if (s != state_)
        {
            ChangeState(s);
        }
        if (state_ is STATE_KNOCK_BACK or STATE_DAMAGE or STATE_PRE_DEATH)
        {
            flag_ &= ~FLAG_JUMP;
            jumpFrame_ = 0;
            ClearScript();
        }
        if (IsSkill(attackId))
        {
            if (map is not null && !map.comboFever_)
            {
                AddCombo(human, damage, map);
            }
            damageSpWait_ = 10;
            if (s0 == STATE_DAMAGE)
            {
                ChangeState(STATE_DAMAGE);
            }
        }
        return GetHp();
    }

    /// <summary>A hit that is neither a throw nor poison.</summary>
    public int Damage(Human? human, int damage, bool critical, bool knockback, int dir, int attackId) =>
        Damage(human, damage, critical, knockback, dir, false, attackId, false);

    /// <summary>
    /// The floating number of a hit: its sheet by the affinity of the attacker's element to this fighter's, its
    /// offset the next of the four in turn (doubled for a strong hit), kept below the head.
    /// </summary>
    private void AddDamageNumber(Human? human, int damage, bool critical)
    {
        int atkElement = human?.GetElement() ?? -1;
        int affinity = human is null ? AppData.ELEMENT_AFFINITY_NONE : AppData.GetElementAffinity(atkElement, GetElement());
        int style = affinity switch
        {
            AppData.ELEMENT_AFFINITY_GOOD => 35,
            AppData.ELEMENT_AFFINITY_BAD => 31,
            _ => 14,
        } + (human is null ? 0 : atkElement);
        int m = affinity == AppData.ELEMENT_AFFINITY_GOOD ? 2 : 1;
        int[] d = DAMAGE_POS[((_damagePosIndex % 4) + 4) % 4];
        int head = StageMap.Trunc(y_) - (GetCharacter()?.height_ ?? 0) + StageMap.Trunc(z_);
        int x = StageMap.Trunc(x_) + (d[0] * m);
        int y = Math.Max(head, Math.Min(64, head + 16 + (d[1] * m)));
        _damagePosIndex = (((_damagePosIndex + 1) % 4) + 4) % 4;
        if (App is not { } app)
        {
            return;
        }
        if (critical)
        {
            app.AddEffectCritical(app.effect_, x, y, damage, style);
        }
        else
        {
            app.AddEffectDamageShort(app.effect_, x, y, damage, style);
        }
    }

    /// <summary>
    /// A skill hit on the combo: the count, the timer and the sum grow; one draw decides whether the attacker's combo
    /// ability doubles the gauge points, which fill the gauge of the level and carry over into the next one.
    /// </summary>
    private static void AddCombo(Human? human, int damage, StageMap map)
    {
        map.comboNum_++;
        map.comboFrame_ = 20;
        map.comboDamage_ = unchecked(map.comboDamage_ + damage);
        int r = AppData.Random4battle(100);
        int add = r < (human?.GetNouryokuValue(NouryokuData.TYPE_COMBO_UP) ?? 0) ? 2 : 1;
        AppData? app = App;
        if (app is null)
        {
            return;
        }
        int level = app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL);
        if (level is < 0 or > 4)
        {
            return;
        }
        int[] max = StageMap.COMBO_MAX;
        int g = app.GetInt(AppData.SAVEI_COMBO_GAUGE);
        app.SetInt(AppData.SAVEI_COMBO_GAUGE, Math.Min(g + add, max[level]));
        if (app.GetInt(AppData.SAVEI_COMBO_GAUGE) >= max[level])
        {
            app.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, level + 1);
            if (level + 1 <= 4)
            {
                app.SetInt(AppData.SAVEI_COMBO_GAUGE, Math.Min(g + add - max[level], max[level + 1]));
            }
        }
    }

    // ---- hit points ----

    /// <summary>
    /// Takes hit points: an enemy's own (with the enemies' gauge); a resident's own in a team battle (with the team
    /// gauge); otherwise a resident's from the line-up's shared pool, or nothing outside a battle; a clone's its own.
    /// </summary>
    public void SubHp(int sub)
    {
        StageMap? map = App?.stageMap_;
        if (type_ == TYPE_ENEMY)
        {
            map?.SubStageEnemyTotalHP(sub);
            LoseOwnHp(sub);
        }
        else if (IsBunshin())
        {
            LoseOwnHp(sub);
        }
        else if (map?.mapData_?.type_ == MapData.TYPE_DANTAISEN)
        {
            map.SubStageResidentsTotalHPDantaisen(sub);
            LoseOwnHp(sub);
        }
        else
        {
            map?.SubStageResidentsTotalHP(sub);
        }
    }

    private void LoseOwnHp(int sub)
    {
        oldHp_ = hp_;
        hpEffFrame_ = HP_EFFECT_FRAME_SUB;
        hp_ = (int)Math.Max(0L, (long)hp_ - sub);
    }

    /// <summary>
    /// Sets the hit points: an enemy's own; in a battle a clone's go to 0 and any other resident sets the shared
    /// pool; outside a battle a resident keeps its own.
    /// </summary>
    public void SetHp(int hp)
    {
        if (type_ == TYPE_ENEMY)
        {
            hp_ = hp;
            return;
        }
        if (App?.stageMap_ is not { } map)
        {
            return;
        }
        if (IsBunshin())
        {
            hp_ = 0;
        }
        else
        {
            map.residentHP_ = hp;
        }
    }

    /// <summary>Heals: an enemy up to its maximum; a resident or clone heals the line-up's shared pool in a battle.</summary>
    public void AddHp(int add)
    {
        if (type_ == TYPE_ENEMY)
        {
            oldHp_ = hp_;
            hpEffFrame_ = HP_EFFECT_FRAME_SUB;
            hp_ = (int)Math.Min((long)hp_ + add, GetHpMax(GetLevel(), true));
            return;
        }
        App?.stageMap_?.AddStageResidentsTotalHP(add);
    }

    /// <summary>The stage item of an id; none for -1, and for an id the table lacks, which is logged once per id.</summary>
    private static StageItemData? StageItemOrLog(int id, string who)
    {
        if (id == -1)
        {
            return null;
        }
        if (StageItemOf(id) is { } item)
        {
            return item;
        }
        if (MissingItemsLogged.Add(id))
        {
            Log.Error(who + " names stage item " + id + ", which the table lacks; it acts as none");
        }
        return null;
    }

    private static readonly HashSet<int> MissingItemsLogged = [];

    // ---- defeat ----

    /// <summary>The clear-reward operations of a map record.</summary>
    private const int CLEAR_TAKARABAKO_ITEM = 17, CLEAR_TAKARABAKO_CHARA = 18, CLEAR_ITEM = 19, CLEAR_RARE_CHARA = 23;
    private const int CLEAR_RARE_SKILL = 24, CLEAR_RARE_NOURYOKU = 25, CLEAR_RARE_ANY = 26, CLEAR_NORMAL_ITEM = 27;

    /// <summary>The drop-script operation that uses an item on the stage.</summary>
    private const int DROP_USE_ITEM = 21;

    private const int EVENT_MAP_ENEMY_DROP = 40, EVENT_RARE_BONUS = 73;
    private const int RESCOM_SEB_EFFECT00 = 59;

    /// <summary>
    /// The death of this fighter, killed by <paramref name="src"/> (or none): no hit points, knocked down and
    /// queued for its death; a fallen enemy (never a clone) leaves coins, its drop, research points, maybe the
    /// stage bonus, its map record's drops, a rare drop and, as the last enemy of a first clear, the map's clear
    /// rewards, each queued as a reward command.
    /// </summary>
    public void kill_human(Human? src)
    {
        SetHp(0);
        ClearScript();
        if (state_ != STATE_PRE_DEATH)
        {
            ChangeState(STATE_KNOCK_BACK, 0);
            if (state_ != STATE_PRE_DEATH && (flag_ & FLAG_LAST_ENEMY) == 0)
            {
                AddCommandWait(GetFrameLimitKnockBack(GetHp()), false);
            }
        }
        if (type_ == TYPE_ENEMY && !IsBunshin() && App is { } app && app.stageMap_ is { } map)
        {
            DropRewards(src, app, map);
        }
        if ((flag_ & FLAG_LAST_ENEMY) != 0 && state_ != STATE_PRE_DEATH)
        {
            AddEffectGameAnimation(RESGAME_SEB_FALL, 0, 0, 0, -1, GetCharacter()?.scale_ ?? 100);
            AddCommandWait(GetFrameLimitKnockBack(GetHp()), false);
        }
        if (state_ != STATE_PRE_DEATH)
        {
            AddCommandState(STATE_PRE_DEATH);
        }
        if (target_ is not null)
        {
            attackXi_ = NONE;
            attackYi_ = NONE;
        }
        target_ = null;
        lock_ = null;
        RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_HIGH_TENSION);
    }

    /// <summary>The rewards of a fallen enemy, with their draws in a fixed order, each made only when its step is reached.</summary>
    private void DropRewards(Human? src, AppData app, StageMap map)
    {
        MapData mapData = map.mapData_;
        Character? chara = GetCharacter();
        bool finalKill = false;
        if (map.stageIndex_ >= 0 && map.stageIndex_ < map.stageList_.Count && map.IsStageWin() && map.IsLastStage())
        {
            finalKill = mapData.state_ != MapData.STATE_CLEAR && !app.battleHumans_.Exists(h => (h.flag_ & FLAG_LAST_ENEMY) != 0);
            app.ScaleUp(x_, y_);
            flag_ |= FLAG_LAST_ENEMY;
        }
        int baseMoney = mapData.GetMoneyValue(app.GetInt(AppData.SAVEI_NANIDO));
        int mv = baseMoney;
        if (src is not null)
        {
            int p = unchecked(mv * src.GetStageItemValue(StageItemData.KOUKATYPE_MONEY_UP));
            mv = unchecked(mv + (p >= 100 ? p / 100 : 1));
        }
        if (app.IsBonusDayDropMoney())
        {
            mv = unchecked(mv + (baseMoney * 30 / 100));
        }
        int c = AppData.Random(mapData.moneyNum_) + 1;
        if (mapData.bonusDropMoney_ >= 1)
        {
            c = unchecked(c * mapData.bonusDropMoney_);
        }
        bool metal = chara?.Check(Character.FLAG_METARU_SURAIMU) == true;
        if (metal)
        {
            app.SetInt(AppData.SAVEI_KILL_ENEMY_METAL, app.GetInt(AppData.SAVEI_KILL_ENEMY_METAL) + 1);
        }
        int item = -1;
        if (chara is not null && chara.GetDropRewardPercentNum() >= 1)
        {
            int roll = AppData.Random4battle(chara.GetDropRewardPercentNum(), this);
            if (metal && app.GetInt(AppData.SAVEI_KILL_ENEMY_METAL) == 1)
            {
                roll = 60;
            }
            int bonus = src?.GetStageItemValue(StageItemData.KOUKATYPE_TAKARABAKO_UP) ?? 0;
            int[]? row = chara.GetDropRewardIndex4Percent(roll, bonus);
            List<Human> enemies = map.GetEnemies();
            bool forced = enemies.Count > 0
                && map.GetAvailableEnemyCount() == (mapData.id_ + map.stageIndex_) % enemies.Count
                && map.GetRewardTakarabakoNum() <= 2 && map.GetRewardNum(Reward.TYPE_CHARA) <= map.stageIndex_;
            if (forced || metal)
            {
                foreach (int[] r in chara.dropReward_)
                {
                    if (r[Character.REWARD_TYPE] == Character.REWARD_TYPE_TAKARABAKO && r[Character.REWARD_PERCENT] >= 1
                        && r[Character.REWARD_VALUE] != -1 && ChestCharacter(r[Character.REWARD_VALUE]) is { } chest
                        && !chest.Check(Character.FLAG_TAKARABAKO) && !chest.Check(Character.FLAG_TAKARABAKO_NG))
                    {
                        row = r;
                        break;
                    }
                }
            }
            if (row is not null)
            {
                if (row[Character.REWARD_TYPE] == Character.REWARD_TYPE_COINS)
                {
                    c = unchecked(c + row[Character.REWARD_VALUE]);
                }
                else if (row[Character.REWARD_TYPE] == Character.REWARD_TYPE_TAKARABAKO
                    && map.GetRewardNum(Reward.TYPE_CHARA) < map.stageList_.Count && row[Character.REWARD_VALUE] != -1
                    && ChestCharacter(row[Character.REWARD_VALUE]) is { } chest
                    && !chest.Check(Character.FLAG_TAKARABAKO) && !chest.Check(Character.FLAG_TAKARABAKO_NG))
                {
                    item = row[Character.REWARD_VALUE];
                }
            }
        }
        if (mapData.bonusDropMoney_ >= 1)
        {
            c = unchecked(c * mapData.bonusDropMoney_);
        }
        if (c >= 1)
        {
            AddCommandReward(Reward.TYPE_COIN, mv, c);
        }
        if (item != -1)
        {
            AddCommandReward(Reward.TYPE_CHARA, item, 1);
        }
        int n = map.GetEnemies().Count;
        bool special = SpecialGroup(app, mapData);
        int k = special ? Math.Max(n / 4, 2) : Math.Max(n / 2, 3);
        int rp = AppData.Random4battle(k);
        if (rp == 0 || (rp == 1 && app.IsBonusDayResearchPoint()))
        {
            int raw = AppData.Random4battle(chara?.star_ ?? 0);
            AddCommandReward(Reward.TYPE_RESEARCH_POINT, 1, raw >= 5 ? 6 : raw + 1);
        }
        StageBonus(app, map, chara, special, mv, c);
        if (stageEnemyIndex_ != -1 && (uint)stageEnemyIndex_ < (uint)app.mapEnemyData_.Length && app.mapEnemyData_[stageEnemyIndex_] is { } e
            && AppData.Random4battle(100) < e.dropPercent_)
        {
            foreach (int[] row in e.dropScript_)
            {
                if (row.Length < 2 || row[0] != DROP_USE_ITEM)
                {
                    continue;
                }
                int v = row[1];
                int x = StageMap.Trunc(x_), y = StageMap.Trunc(y_);
                app.AddEffectTreasureGet(app.effect_, v, x - 15, y - 30, x - 15, y - 60);
                app.AddEffectComAnimation(app.effect_, RESCOM_SEB_EFFECT00, x, y - 45, 20);
                map.AddCommandUseItem(20, v);
                if (!app.CheckAlreadyEvent(EVENT_MAP_ENEMY_DROP))
                {
                    app.ExecEvent(EVENT_MAP_ENEMY_DROP, null, null);
                }
            }
        }
        if (metal || (item == -1 && (mapData.state_ == MapData.STATE_CLEAR || !mapData.Check(MapData.FLAG_DONT_RANDOM_RARE_TAKARABAKO))))
        {
            if (AppData.Random4battle(15) == 0 || metal)
            {
                DropRare(app, AppData.CHARA_KEISUU, AppData.ITEM_KEISUU, Reward.TYPE_TAKARABAKO_ITEM, Reward.TYPE_TAKARABAKO_CHARA);
            }
        }
        if (finalKill)
        {
            ClearRewards(app, mapData);
        }
    }

    /// <summary>A rare drop: an ability or skill item, or a character, of any star, by the weights given; whether one was found.</summary>
    private bool DropRare(AppData app, int[] charaWeights, int[] itemWeights, int itemKind, int charaKind)
    {
        switch (AppData.Random4battle(3))
        {
            case 1:
                return QueueItem(app.GetRandomRareItemNouryoku(itemWeights, AppData.ITEM_STAR, -1), itemKind);
            case 0:
                return QueueItem(app.GetRandomRareItemSkill(itemWeights, AppData.ITEM_STAR, -1), itemKind);
            default:
                return QueueChara(app.GetRandomRareCharacter(charaWeights, AppData.CHARA_STAR, -1), charaKind);
        }
    }

    private bool QueueItem(StageItemData? found, int kind)
    {
        if (found is not null)
        {
            AddCommandReward(kind, found.id_, 1);
        }
        return found is not null;
    }

    private bool QueueChara(Character? found, int kind)
    {
        if (found is not null)
        {
            AddCommandReward(kind, found.id_, 1);
        }
        return found is not null;
    }

    /// <summary>
    /// The stage bonus, once per battle: coins, research points or a rare find, likelier the lower the line-up's
    /// pool and the fewer healing items are left; after 23 kills the first one is a sure rare find.
    /// </summary>
    private void StageBonus(AppData app, StageMap map, Character? chara, bool special, int mv, int c)
    {
        MapData mapData = map.mapData_;
        bool first = app.GetInt(AppData.SAVEI_KILL_ENEMY_TOTAL) >= 23 && !app.CheckAlreadyEvent(EVENT_RARE_BONUS);
        if (!first && mapData.state_ != MapData.STATE_CLEAR && mapData.Check(MapData.FLAG_DONT_RANDOM_RARE_TAKARABAKO))
        {
            return;
        }
        if (map.bonusReward_ || app.frmStage_ is not { } form || (flag_ & FLAG_LAST_ENEMY) != 0)
        {
            return;
        }
        int i = 0;
        for (int j = 0; j < app.editStageItem_.Count; j++)
        {
            bool used = j < form.syouhiItems_.Length && form.syouhiItems_[j];
            StageItemData it = app.editStageItem_[j];
            if (!used && (it.CheckItemKouka(StageItemData.KOUKATYPE_HP_KOTEI) || it.CheckItemKouka(StageItemData.KOUKATYPE_HP_PERCENT)))
            {
                i++;
            }
        }
        bool low = map.residentHP_ < map.GetStageResidentsTotalHPMax() * 50 / 100;
        int e = !low ? 300 : i switch
        {
            4 => 200,
            3 => 120,
            2 => 60,
            1 => 16,
            0 => 8,
            _ => 300,
        };
        if (special)
        {
            e >>= 1;
        }
        if (!first && AppData.Random4battle(e) != 0)
        {
            return;
        }
        int g = AppData.Random(3);
        if (first)
        {
            g = 2;
        }
        if (g == 0 && c >= 1)
        {
            AddCommandReward(Reward.TYPE_COIN, unchecked(2 * mv), unchecked(10 * c));
            map.bonusReward_ = true;
        }
        else if (g is 0 or 1)
        {
            int star = chara?.star_ ?? 0;
            AddCommandReward(Reward.TYPE_RESEARCH_POINT, 2, 5 * Math.Min(AppData.Random4battle(Math.Max(star / 2, 1)) + 2, 5));
            map.bonusReward_ = true;
        }
        else
        {
            if (DropRare(app, AppData.BONUS_CHARA_KEISUU, AppData.BONUS_ITEM_KEISUU, Reward.TYPE_ITEM, Reward.TYPE_CHARA))
            {
                map.bonusReward_ = true;
            }
            if (first)
            {
                app.ExecEvent(EVENT_RARE_BONUS, null, null);
            }
        }
    }

    /// <summary>The clear rewards of the map record, queued in its order; a draw that finds nothing queues nothing.</summary>
    private void ClearRewards(AppData app, MapData mapData)
    {
        foreach (int[] row in mapData.clearScript_)
        {
            if (row.Length == 0)
            {
                continue;
            }
            int value = row.Length > 1 ? row[1] : -1;
            int op = row[0];
            if (op == CLEAR_RARE_ANY)
            {
                int g = AppData.Random(100);
                if (g < 20)
                {
                    op = CLEAR_RARE_SKILL;
                }
                else if (g < 60)
                {
                    op = CLEAR_RARE_NOURYOKU;
                }
                else
                {
                    int star = value == -1 ? -1 : AppData.Clamp((2 * value) - AppData.Random4battle(2), 1, 10);
                    QueueChara(app.GetRandomRareCharacter(AppData.CHARA_KEISUU, AppData.CHARA_STAR, star), Reward.TYPE_TAKARABAKO_CHARA);
                    continue;
                }
            }
            switch (op)
            {
                case CLEAR_TAKARABAKO_ITEM:
                    AddCommandReward(Reward.TYPE_TAKARABAKO_ITEM, value, 1);
                    break;
                case CLEAR_TAKARABAKO_CHARA:
                    AddCommandReward(Reward.TYPE_TAKARABAKO_CHARA, value, 1);
                    break;
                case CLEAR_ITEM:
                    AddCommandReward(Reward.TYPE_ITEM, value, 1);
                    break;
                case CLEAR_RARE_CHARA:
                    QueueChara(app.GetRandomRareCharacter(AppData.CHARA_KEISUU, AppData.CHARA_STAR, value), Reward.TYPE_TAKARABAKO_CHARA);
                    break;
                case CLEAR_RARE_SKILL:
                    QueueItem(app.GetRandomRareItemSkill(AppData.ITEM_KEISUU, AppData.ITEM_STAR, value), Reward.TYPE_TAKARABAKO_ITEM);
                    break;
                case CLEAR_RARE_NOURYOKU:
                    QueueItem(app.GetRandomRareItemNouryoku(AppData.ITEM_KEISUU, AppData.ITEM_STAR, value), Reward.TYPE_TAKARABAKO_ITEM);
                    break;
                case CLEAR_NORMAL_ITEM:
                    QueueItem(app.GetRandomNormalItem(value), Reward.TYPE_ITEM);
                    break;
            }
        }
    }

    private static bool SpecialGroup(AppData app, MapData mapData) =>
        (uint)mapData.mapgroup_ < (uint)app.mapgroupData_.Length && app.mapgroupData_[mapData.mapgroup_]?.type_ == MapGroupData.TYPE_SPECIAL;

    /// <summary>The character a chest row names; none for an id the table lacks, logged once per id.</summary>
    private static Character? ChestCharacter(int id)
    {
        Character?[] table = App?.characters_ ?? [];
        if ((uint)id < (uint)table.Length && table[id] is { } c)
        {
            return c;
        }
        if (MissingCharactersLogged.Add(id))
        {
            Log.Error("a drop row names character " + id + " as its chest, which the table lacks; it acts as none");
        }
        return null;
    }

    private static readonly HashSet<int> MissingCharactersLogged = [];

    /// <summary>
    /// The death entry: a clone dies at once, a resident takes the whole resident side down with the shared pool,
    /// and an enemy dies only once; a fighter of another type is left alone.
    /// </summary>
    public void KillHuman(Human? src)
    {
        if (IsBunshin())
        {
            kill_human(src);
        }
        else if (type_ == TYPE_RESIDENT)
        {
            App?.stageMap_?.KillResident();
        }
        else if (type_ == TYPE_ENEMY && (flag_ & FLAG_DEATH) == 0)
        {
            kill_human(src);
            flag_ |= FLAG_DEATH;
        }
    }
}
