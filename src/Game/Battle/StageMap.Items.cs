using DuvizUrurary.Util;
using Game.Data;
using Game.View;
using Lang = DuvizUrurary.Language.Language;

namespace Game.Battle;

/// <summary>
/// The use of a stage item in battle: consumables, taken-in items, skills, an enemy's emergency item and delayed
/// item commands all apply their effect kinds here, in one fixed order.
/// </summary>
public partial class StageMap
{
    /// <summary>At most this many candidates are held when a companion is called.</summary>
    public const int NAKAMA_CANDIDATE_MAX = 8;

    /// <summary>Where a called companion or friend's fighter appears: left of the view, on the walk band.</summary>
    public const int YOBU_OFFSET_X = -60, YOBU_Y = 147;

    /// <summary>The popup text of a call that finds nobody.</summary>
    public const string YOBU_NOBODY = "誰も来なかった…";

    /// <summary>The popup kinds of item use: plain text, with the targets' faces, with an element.</summary>
    public const int POPUP_TYPE_NORMAL = 0, POPUP_TYPE_HUMAN = 2, POPUP_TYPE_ELEMENT_H = 3;

    /// <summary>The common-package animation over the combo gauge when an item fills it.</summary>
    public const int COMBO_GAUGE_ANIMATION = 59;

    /// <summary>Frames a popup of item use stays.</summary>
    public const int POPUP_LIMIT = 56;

    /// <summary>The event of the first stun or poison on a resident.</summary>
    public const int EVENT_FIRST_PIYOPIYO_DOKU = 56;

    /// <summary>Target lists lent to item uses; an item use can start another (an on-kill ability), so each takes its own.</summary>
    private static readonly Stack<List<Human>> _targetLists = new();

    /// <summary>A use with the popup hidden, no amount given and not from the stage script.</summary>
    public bool UseItem(StageItemData? item, Human human, Human? target, Skill? skill) =>
        UseItem(item, human, target, skill, true, -1, false);

    /// <summary>
    /// Applies the item's effect kinds, used by <paramref name="human"/> against <paramref name="target"/> (or the
    /// fighter the user's side aims at) for <paramref name="skill"/>. <paramref name="overwrite_value"/> other than
    /// -1 replaces the amount of the HP, MP and gauge kinds and shows the number; <paramref name="script"/> marks a
    /// use from the stage script. False without an item, and when a companion or friend call finds nobody outside
    /// the stage script (what the item did before that stays done).
    /// </summary>
    public bool UseItem(StageItemData? item, Human human, Human? target, Skill? skill, bool hide_popup, int overwrite_value, bool script)
    {
        if (item is null)
        {
            return false;
        }
        ArgumentNullException.ThrowIfNull(human);
        if (skill is not null)
        {
            Log.Info("@@ useItem " + human.GetName() + " " + skill.GetName() + " " + skill.GetValue() + " " + skill.GetFrame());
        }
        AppData app = App;
        target ??= human.type_ switch
        {
            Human.TYPE_ENEMY => human.GetAttackTarget(),
            Human.TYPE_RESIDENT => app.frmStage_?.targetEnemy_ ?? human.GetAttackTarget(),
            _ => null,
        };
        List<Human> targets = _targetLists.Count > 0 ? _targetLists.Pop() : [];
        try
        {
            FillTargets(app, item, human, target, targets);
            return Apply(app, item, human, skill, targets, hide_popup, overwrite_value, script);
        }
        finally
        {
            targets.Clear();
            _targetLists.Push(targets);
        }
    }

    /// <summary>The fighters an item acts on, by its flags and the user's side.</summary>
    private void FillTargets(AppData app, StageItemData item, Human human, Human? target, List<Human> targets)
    {
        bool toEnemy = item.Check(StageItemData.FLAG_TO_ENEMY), all = item.Check(StageItemData.FLAG_ALL_HUMAN);
        if (toEnemy && human.type_ == Human.TYPE_RESIDENT)
        {
            if (all)
            {
                foreach (Human e in GetEnemies())
                {
                    if (e.Visible() && e.GetHp() > 0)
                    {
                        targets.Add(e);
                    }
                }
            }
            else if (target is not null)
            {
                targets.Add(target);
            }
        }
        else if (all)
        {
            foreach (Human h in app.battleHumans_)
            {
                if (h.type_ == Human.TYPE_RESIDENT && h.Visible() && h.GetHp() > 0)
                {
                    targets.Add(h);
                }
            }
        }
        else if (toEnemy)
        {
            if (target is not null)
            {
                targets.Add(target);
            }
        }
        else
        {
            targets.Add(human);
        }
    }

    private bool Apply(AppData app, StageItemData item, Human human, Skill? skill, List<Human> targets, bool hide_popup, int overwrite_value, bool script)
    {
        int value = skill?.GetValue() ?? item.value_;
        int frames = skill?.GetFrame() ?? item.frame_;
        int count = skill?.GetCount() ?? item.count_;
        AttackMotionData? motion = skill?.GetAttackMotionData();
        int loops = motion is { loopNum_: >= 2 } ? motion.loopNum_ : 1;
        string? popupText = null;

        if (item.CheckItemKouka(StageItemData.KOUKATYPE_HIGH_TENSION))
        {
            foreach (Human t in targets)
            {
                t.AddStageItem(item, value, frames, count, true);
                t.HighTension();
            }
        }
        if (skill is not null && item.CheckItemKouka(StageItemData.KOUKATYPE_BUNSHIN))
        {
            MakeClones(item, human, targets, loops);
        }
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_NAKAMA_YOBU) && !CallNakama(app, item))
        {
            if (!script)
            {
                return false;
            }
            popupText = Lang.LT(YOBU_NOBODY, (string?)null);
        }
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_FRIEND_YOBU) && !CallFriend(app, item))
        {
            if (!script)
            {
                return false;
            }
            popupText = Lang.LT(YOBU_NOBODY, (string?)null);
        }
        bool piyo = item.CheckItemKouka(StageItemData.KOUKATYPE_PIYOPIYO), doku = item.CheckItemKouka(StageItemData.KOUKATYPE_DOKU);
        if (piyo || doku)
        {
            foreach (Human t in targets)
            {
                Stun(app, item, human, t, doku, value, frames, count);
            }
        }
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_BOMB))
        {
            foreach (Human t in targets)
            {
                Bomb(app, item, human, t, value, skill);
            }
        }
        if (skill is not null && item.CheckItemKouka(StageItemData.KOUKATYPE_DAMAGE))
        {
            DamageSkill(app, item, human, skill, motion, targets, value, loops);
        }
        if (AddsEntry(item))
        {
            foreach (Human t in targets)
            {
                t.AddStageItem(item, value, frames, count, true);
                Animations(item, t);
            }
        }
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_JYOUTAI_KAIHUKU))
        {
            foreach (Human t in targets)
            {
                if (OnSideOf(human, t))
                {
                    Animations(item, t);
                    t.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_DOKU);
                    t.RemoveStageItemByItemKouka(StageItemData.KOUKATYPE_PIYOPIYO);
                }
            }
            app.PlaySe(AppData.RESSOUND_SND_SE_HEAL);
        }
        bool hpPercent = item.CheckItemKouka(StageItemData.KOUKATYPE_HP_PERCENT);
        if (hpPercent || item.CheckItemKouka(StageItemData.KOUKATYPE_HP_KOTEI))
        {
            HealHp(app, item, human, targets, hpPercent, overwrite_value != -1 ? overwrite_value : value, overwrite_value != -1);
        }
        bool mpPercent = item.CheckItemKouka(StageItemData.KOUKATYPE_MP_PERCENT);
        if (mpPercent || item.CheckItemKouka(StageItemData.KOUKATYPE_MP_KOTEI))
        {
            HealMp(app, item, human, targets, mpPercent, overwrite_value != -1 ? overwrite_value : value, overwrite_value != -1);
        }
        if (item.CheckItemKouka(StageItemData.KOUKATYPE_COMBOGAUGE_KAIHUKU_PERCENT))
        {
            FillComboGauge(app, item, targets, overwrite_value != -1 ? overwrite_value : value);
        }
        if (!hide_popup)
        {
            Popup(app, item, targets, popupText);
        }
        return true;
    }

    /// <summary>Whether the item puts an entry on its targets that the fighter's own code applies over time.</summary>
    private static bool AddsEntry(StageItemData item)
    {
        foreach (int k in item.itemKouka_)
        {
            if (k is StageItemData.KOUKATYPE_TAKARABAKO_UP or StageItemData.KOUKATYPE_MONEY_UP or StageItemData.KOUKATYPE_MUTEKI
                or (>= StageItemData.KOUKATYPE_ATTACK_UP and <= StageItemData.KOUKATYPE_CHIRYOKU_UP)
                or StageItemData.KOUKATYPE_HUNBARU or StageItemData.KOUKATYPE_CRITICAL_UP or StageItemData.KOUKATYPE_MP_POINT)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Plays the item's animations on a fighter.</summary>
    private static void Animations(StageItemData item, Human t) => Animations(item, t, 0, 0, 0);

    private static void Animations(StageItemData item, Human t, int offX, int offY, int wait)
    {
        foreach (int seb in item.seb_)
        {
            if (seb != -1)
            {
                t.AddEffectGameAnimation(seb, offX, offY, wait, -1, 100);
            }
        }
    }

    /// <summary>A fighter on the user's side that can be helped: same type, visible, alive, an enemy on the current stage.</summary>
    private bool OnSideOf(Human human, Human t) =>
        t.type_ == human.type_ && t.Visible() && t.GetHp() > 0 && (t.type_ != Human.TYPE_ENEMY || t.stageIndex_ == stageIndex_);

    // ---- clones ----

    /// <summary>
    /// One clone of each target per loop, each hidden until its turn (10 frames apart), then jumping to the last
    /// front cell of its target that is in view (its target's own cell when none is) and waiting to attack.
    /// </summary>
    private void MakeClones(StageItemData item, Human human, List<Human> targets, int loops)
    {
        for (int i = 0; i < loops; i++)
        {
            foreach (Human t in targets)
            {
                Human clone = t.AddStageItemBunshin(item, true);
                if (human.type_ == Human.TYPE_ENEMY && stageIndex_ >= 0 && stageIndex_ < stageEnemies_.Count
                    && !stageEnemies_[stageIndex_].Contains(clone))
                {
                    // An enemy's clone of itself already joined its stage's list; it must stand there only once.
                    stageEnemies_[stageIndex_].Add(clone);
                }
                clone.y_ = t.y_;
                int[] cell = GetCellLocation(t.x_, t.y_);
                int xi = cell[0], yi = cell[1];
                int[][] front = t.dir_ == Human.DIR_RIGHT ? AppData.ATK_LOCATION_R[t.GetBodySize()] : AppData.ATK_LOCATION_D[t.GetBodySize()];
                int cx = xi, cy = yi;
                foreach (int[] offset in front)
                {
                    if (CheckLot(xi + offset[0], yi + offset[1]))
                    {
                        cx = xi + offset[0];
                        cy = yi + offset[1];
                    }
                }
                clone.ChangeState(Human.STATE_HIDE);
                clone.AddCommandWait(10 * i, false);
                clone.AddCommandState(Human.STATE_NORMAL);
                int[] centre = GetCellCenter(cx, cy);
                clone.Jump(centre[0], centre[1], 80);
                clone.frame_ = 5;
                clone.jumpFrame_ = 5;
                clone.AddCommandWait(15, false);
                clone.AddCommandState(Human.STATE_WAIT_ATTACK);
            }
        }
    }

    /// <summary>
    /// Calls a companion: from a drawn start, the owned fighters outside the line-up of the item's element (any for
    /// -1); up to 8 are held, a later one replacing the first held of a lower level. One held is drawn and a clone of
    /// it appears left of the view. False when nobody was held.
    /// </summary>
    private bool CallNakama(AppData app, StageItemData item)
    {
        List<Human> residents = app.residents_;
        int n = residents.Count;
        int start = AppData.Random4battle(n);
        var held = new List<Human>(NAKAMA_CANDIDATE_MAX);
        for (int k = 0; k < n; k++)
        {
            Human h = residents[(int)(((long)start + k) % n)];
            if (app.GetBattleResidentIndex(h) != -1 || (item.element_ != -1 && h.GetElement() != item.element_))
            {
                continue;
            }
            if (held.Count < NAKAMA_CANDIDATE_MAX)
            {
                held.Add(h);
                continue;
            }
            int lower = held.FindIndex(x => x.GetLevel() < h.GetLevel());
            if (lower >= 0)
            {
                held.RemoveAt(lower);
                held.Add(h);
            }
        }
        if (held.Count == 0)
        {
            return false;
        }
        Appear(held[AppData.Random4battle(held.Count)].AddStageItemBunshin(item, true));
        return true;
    }

    /// <summary>
    /// Calls a friend's fighter: from a drawn start, the first friend's fighter whose friend fights in no battle
    /// fighter already; a clone of it appears left of the view. False when nobody was called.
    /// </summary>
    private bool CallFriend(AppData app, StageItemData item)
    {
        List<Human> friends = app.GetResidentFriendList();
        int n = friends.Count;
        if (n == 0)
        {
            return false;
        }
        int start = AppData.Random4battle(n);
        for (int k = 0; k < n; k++)
        {
            Human h = friends[(int)(((long)start + k) % n)];
            if (h.friend_ is { } friend && !app.battleHumans_.Exists(b => b.friend_ is { } f && f.friendId == friend.friendId))
            {
                Appear(h.AddStageItemBunshin(item, true));
                return true;
            }
        }
        return false;
    }

    private void Appear(Human clone)
    {
        clone.x_ = viewX_ + YOBU_OFFSET_X;
        clone.y_ = YOBU_Y;
        clone.ChangeState(Human.STATE_NORMAL);
    }

    // ---- stun and poison ----

    /// <summary>
    /// Stun or poison on one target: its animations always; on a visible living target a battle draw of 100 with the
    /// target, against the item's value raised by a boss user's bonus. A resisted try, a target using a skill or fever
    /// shows the guard effect; otherwise the target is stunned (or poisoned) anew or its entry refreshed.
    /// </summary>
    private void Stun(AppData app, StageItemData item, Human human, Human t, bool doku, int value, int frames, int count)
    {
        Animations(item, t);
        if (!t.Visible() || t.GetHp() <= 0)
        {
            return;
        }
        int roll = AppData.Random4battle(100, t);
        int resistance = t.GetNouryokuValue(doku ? NouryokuData.TYPE_DOKU_BOUGYO : NouryokuData.TYPE_PIYOPIYO_BOUGYO);
        int chance = value + BossBonus(app, human, doku);
        if (chance < roll + resistance || t.IsSkill() || comboFever_)
        {
            t.AddEffectGuard();
            return;
        }
        t.ClearScript();
        t.ChangeState(doku ? Human.STATE_DAMAGE : Human.STATE_PIYOPIYO);
        int kind = doku ? StageItemData.KOUKATYPE_DOKU : StageItemData.KOUKATYPE_PIYOPIYO;
        if (t.GetStageItem(kind) is { } entry)
        {
            if (frames != -1)
            {
                entry[Human.ITEM_FRAME] = frames;
            }
            if (count != -1)
            {
                entry[Human.ITEM_COUNT] += count;
            }
        }
        else
        {
            t.AddStageItem(item, value, frames, count, true);
        }
        if (t.type_ == Human.TYPE_RESIDENT && !app.CheckAlreadyEvent(EVENT_FIRST_PIYOPIYO_DOKU))
        {
            app.ExecEvent(EVENT_FIRST_PIYOPIYO_DOKU, null, null);
        }
    }

    /// <summary>
    /// The bonus a middle boss or a boss user adds to its stun and poison chance, by the map's level and the parity of
    /// the user's map enemy row; 0 for any other user.
    /// </summary>
    private int BossBonus(AppData app, Human human, bool doku)
    {
        int row = human.stageEnemyIndex_;
        MapEnemyData?[] records = app.mapEnemyData_;
        if (row == -1 || (uint)row >= (uint)records.Length || records[row] is not { } record)
        {
            return 0;
        }
        int level = mapData_.level_;
        bool odd = row % 2 != 0;
        if (record.Check(MapEnemyData.FLAG_TYUU_BOSS))
        {
            return doku ? (odd ? level / 3 : level / 4) : (odd ? level / 4 : level / 3);
        }
        if (record.Check(MapEnemyData.FLAG_BOSS))
        {
            return (level / 2) + (doku ? (odd ? 15 : 30) : (odd ? 30 : 15));
        }
        return 0;
    }

    // ---- damage ----

    /// <summary>
    /// A bomb on one target: its queue cleared and the animations started; the hit lands 6 frames before the longest
    /// animation ends, or at once when none has frames.
    /// </summary>
    private void Bomb(AppData app, StageItemData item, Human human, Human t, int damage, Skill? skill)
    {
        t.ClearScript();
        Animations(item, t);
        int longest = 0;
        foreach (int seb in item.seb_)
        {
            if (seb != -1 && app.SebOf(app.resGame_, "game", seb) is { } s)
            {
                longest = Math.Max(longest, s.GetMaxFrame());
            }
        }
        if (longest != 0)
        {
            AddCommandDamage(longest - 6, human.id_, t.id_, damage, skill?.attackId_ ?? -1);
        }
        else
        {
            t.Damage(human, damage, false, false, -1, -1);
        }
    }

    /// <summary>
    /// A damage skill: per loop the next hit offset, and per target inside the view (15 units in from each edge) the
    /// animations, each target and loop 5 frames later, and a damage command of wait 5; then the runaway sound.
    /// </summary>
    private void DamageSkill(AppData app, StageItemData item, Human human, Skill skill, AttackMotionData? motion, List<Human> targets, int value, int loops)
    {
        int power = motion?.damageType_ == AttackMotionData.DAMAGETYPE_BRAIN ? human.GetChiryoku() : human.GetPower();
        int strength = power * value / 100;
        int element = item.element_ != -1 ? item.element_ : human.GetElement();
        for (int i = 0; i < loops; i++)
        {
            _damagePosIndex = (_damagePosIndex + 1) % 4;
            int[] pos = DAMAGE_POS[_damagePosIndex];
            for (int j = 0; j < targets.Count; j++)
            {
                Human t = targets[j];
                if (t.x_ < viewX_ + 15 || t.x_ > viewX_ + viewW_ - 15)
                {
                    continue;
                }
                t.ClearScript();
                Animations(item, t, pos[0], pos[1], 5 * (i + j));
                int damage = CalcDamage(human, t, strength, t.GetDefence(), element, t.GetElement(), false, human.IsHighTension());
                AddCommandDamage(5, human.id_, t.id_, damage, skill.attackId_);
            }
        }
        app.PlaySe(AppData.RESSOUND_SND_RUNAWAY);
    }

    // ---- hit points, magic points and the combo gauge ----

    /// <summary>
    /// Heals the user's side: the gauge animation starts, each helpable target shows the animations and an enemy (or
    /// another non-resident) heals itself; a resident user heals the line-up's pool, by percent of its own maximum
    /// (at least 1), and shows the number when the amount was given.
    /// </summary>
    private void HealHp(AppData app, StageItemData item, Human human, List<Human> targets, bool percent, int amount, bool show)
    {
        if (human.type_ == Human.TYPE_ENEMY)
        {
            enemyHpFrame_ = EFFECT_HP_FRAME_MAX;
            enemyOldHp_ = GetStageEnemiesTotalHP(stageIndex_);
        }
        else if (human.type_ == Human.TYPE_RESIDENT)
        {
            residentOldHp_ = residentHP_;
            residentHpFrame_ = EFFECT_HP_FRAME_MAX;
        }
        foreach (Human t in targets)
        {
            if (!OnSideOf(human, t))
            {
                continue;
            }
            Animations(item, t);
            if (t.type_ != Human.TYPE_RESIDENT)
            {
                t.AddHp(percent ? amount * t.GetHpMax() / 100 : amount);
            }
        }
        if (human.type_ == Human.TYPE_RESIDENT)
        {
            if (percent)
            {
                amount = PercentAtLeastOne(amount, human.GetHpMax());
            }
            AddStageResidentsTotalHP(amount);
            if (show && app.frmStage_ is { } screen)
            {
                app.AddEffectNumPlusMinus(screen.effect_, amount, 25, (GameView.GetInstance().GetGameWidth() / 2) - 20, 2, 4, 10);
            }
        }
        app.PlaySe(AppData.RESSOUND_SND_SE_HEAL);
    }

    /// <summary>Fills the line-up's MP pool, by percent of the user's maximum (at least 1); the number shows when the amount was given.</summary>
    private void HealMp(AppData app, StageItemData item, Human human, List<Human> targets, bool percent, int amount, bool show)
    {
        foreach (Human t in targets)
        {
            if (t.type_ == Human.TYPE_RESIDENT)
            {
                Animations(item, t);
            }
        }
        if (percent)
        {
            amount = PercentAtLeastOne(amount, human.GetMpMax());
        }
        AddStageResidentsTotalMP(amount);
        if (show && app.frmStage_ is { } screen)
        {
            app.AddEffectNumPlusMinus(screen.effect_, amount, 25, (6 * AppData.GetFig(amount)) + 81, 28, 1, 10);
        }
        app.PlaySe(AppData.RESSOUND_SND_SE_HEAL);
    }

    /// <summary>
    /// Fills the combo gauge by percent of the current level's size (at least 1): a full gauge raises the level and
    /// carries the rest over, up to the top level, where the gauge stays full.
    /// </summary>
    private static void FillComboGauge(AppData app, StageItemData item, List<Human> targets, int amount)
    {
        foreach (Human t in targets)
        {
            if (t.type_ == Human.TYPE_RESIDENT)
            {
                Animations(item, t);
            }
        }
        int level = Math.Clamp(app.GetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL), 0, COMBO_LEVEL_MAX);
        int size = COMBO_MAX[level];
        amount = PercentAtLeastOne(amount, size);
        int old = app.GetInt(AppData.SAVEI_COMBO_GAUGE);
        int gauge = (int)Math.Min((long)old + amount, size);
        if (gauge == size)
        {
            if (level >= COMBO_LEVEL_MAX - 1)
            {
                level = COMBO_LEVEL_MAX;
                gauge = COMBO_MAX[COMBO_LEVEL_MAX];
            }
            else
            {
                level++;
                gauge = (int)Math.Min((long)old + amount - size, COMBO_MAX[level]);
            }
            app.SetInt(AppData.SAVEI_COMBO_GAUGE_LEVEL, level);
        }
        app.SetInt(AppData.SAVEI_COMBO_GAUGE, gauge);
        app.AddEffectComAnimation(app.effect_, COMBO_GAUGE_ANIMATION, 40, 52, 0);
        app.PlaySe(AppData.RESSOUND_SND_SE_HEAL);
    }

    /// <summary>An amount in percent of a whole: amount × whole / 100 when the product exceeds 99, else 1.</summary>
    private static int PercentAtLeastOne(int amount, int whole)
    {
        long product = (long)amount * whole;
        return product > 99 ? (int)(product / 100) : 1;
    }

    /// <summary>
    /// The popup of an item use: the call's text or the item's own, with the targets' ids largest body first, with
    /// the item's element, or plain.
    /// </summary>
    private static void Popup(AppData app, StageItemData item, List<Human> targets, string? popupText)
    {
        string? text = popupText ?? (item.popup_.Length > 0 ? item.popup_ : null);
        if (text is null || app.frmStage_ is not { } screen)
        {
            return;
        }
        int kind;
        int[]? values;
        if (item.Check(StageItemData.FLAG_POPUP_HUMAN))
        {
            kind = POPUP_TYPE_HUMAN;
            values = [.. AppData.SortBodySizeDesc(targets).Select(h => h.id_)];
        }
        else if (item.Check(StageItemData.FLAG_POPUP_ELEMENT))
        {
            kind = POPUP_TYPE_ELEMENT_H;
            values = [item.element_];
        }
        else
        {
            kind = POPUP_TYPE_NORMAL;
            values = null;
        }
        screen.AddPopup(kind, POPUP_LIMIT, text, values, screen.GetPopupNullLine(), 0);
    }
}
