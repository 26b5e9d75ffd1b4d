using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The fighter's state machine: one logic frame of the state it is in (reactions to hits, being thrown, dying,
/// waiting and running away), the start of a skill and an enemy's escape.
/// </summary>
public partial class Human
{
    /// <summary>The dash bits and the move bits of the flags.</summary>
    public const int FLAG_DASH_BITS = FLAG_DASH | FLAG_DASH_HIGH;
    public const int FLAG_MOVE_BITS = FLAG_DASH | FLAG_JUMP | FLAG_DASH_HIGH;

    /// <summary>The layer-5 markers of the thrown animation.</summary>
    private const int MARKER_THROWN_DAMAGE = -8, MARKER_THROWN_HIT = -7;

    private const int SE_ATTACK01 = 8, SE_SKILL = 19, SE_DEATH = 42;
    private const int FUKIDASHI_COUNTER = 8;

    /// <summary>The character flag of an enemy that runs away after a while.</summary>
    private const int ESCAPE_FRAME_METARU = 301;

    /// <summary>Whether the missing stun item has been reported.</summary>
    private static bool _piyopiyoItemMissingLogged;

    /// <summary>
    /// One logic frame of the state machine: nothing while commands are queued or a skill hit holds the fighter;
    /// otherwise the branch of the state, on the animation frame of the state.
    /// </summary>
    public void Control()
    {
        if (script_.Count > 0 || damageSpWait_ > 0)
        {
            return;
        }
        int f = GetFrame();
        switch (state_)
        {
            case STATE_NORMAL:
            case STATE_WAIT_SEARCH:
                Action();
                break;
            case STATE_WAIT:
                WaitChecks();
                break;
            case STATE_ATTACK:
            case STATE_ATTACK_MOVING:
                ControlAttack(f);
                break;
            case STATE_ATTACK_BALLET:
                ControlAttackBallet(f);
                break;
            case STATE_ATTACK_BALLET_ELEMENT:
                ControlAttackBalletElement();
                break;
            case STATE_ATTACK_ITEM:
                ControlAttackItem(f);
                break;
            case STATE_GUARD:
                if (f >= 16)
                {
                    ChangeState(STATE_WAIT_ATTACK);
                }
                break;
            case STATE_KNOCK_BACK:
                ControlKnockBack(f);
                break;
            case STATE_DAMAGE:
                ControlDamage(f);
                break;
            case STATE_THROWN:
                ControlThrown(f);
                break;
            case STATE_PIYOPIYO:
                flag_ &= ~FLAG_DASH_BITS;
                if (!IsPiyoPiyo())
                {
                    ChangeState(STATE_WAIT_ATTACK);
                }
                break;
            case STATE_STAND_UP:
                flag_ &= ~FLAG_DASH_BITS;
                if (f >= BodyFrames(GetCharacter()?.GetSebStandUp() ?? -1) - 1)
                {
                    AddCommandState(STATE_WAIT_ATTACK);
                }
                break;
            case STATE_PRE_DEATH:
                if (f == 1)
                {
                    if ((flag_ & FLAG_LAST_ENEMY) == 0)
                    {
                        AddEffectGameAnimation(RESGAME_SEB_FALL, 0, 0, 0, -1, GetCharacter()?.scale_ ?? 100);
                    }
                    App?.PlaySe(SE_DEATH);
                }
                if (f >= 8)
                {
                    ChangeState(STATE_DEATH);
                }
                break;
            case STATE_DEATH:
                if (IsBunshin())
                {
                    flag_ |= FLAG_BUNSHIN_DISPOSE;
                }
                oldHp_ = 0;
                hpEffFrame_ = 0;
                break;
            case STATE_WAIT_ATTACK:
                ControlWaitAttack();
                break;
            case STATE_ESCAPE:
                x_ += Graph.Easing(10f, 0f, 12f, frame_, 20f) * (dir_ == DIR_RIGHT ? -1 : 1);
                if (frame_ >= 12)
                {
                    ChangeState(STATE_DEATH);
                }
                break;
        }
    }

    /// <summary>The attack state of a motion, by its type; 0 for a type without one or a motion the table lacks.</summary>
    public static int GetAttackState(int attackId) => GetAttackMotionData(attackId)?.type_ switch
    {
        AttackMotionData.TYPE_NORMAL => STATE_ATTACK,
        AttackMotionData.TYPE_MOVING or AttackMotionData.TYPE_JUMP or AttackMotionData.TYPE_KYUU_KOUKA => STATE_ATTACK_MOVING,
        AttackMotionData.TYPE_BALLET => STATE_ATTACK_BALLET,
        AttackMotionData.TYPE_ITEM => STATE_ATTACK_ITEM,
        AttackMotionData.TYPE_SPECIAL_BALLET => STATE_ATTACK_BALLET_ELEMENT,
        _ => STATE_NORMAL,
    };

    /// <summary>Whether the fighter may be hit: on the stage, in play and not appearing.</summary>
    public bool IsAttackOk() => !IsOutOfPlay() && (flag_ & FLAG_APPEAR_STAGE) == 0;

    /// <summary>Whether the fighter is hidden, dead or in a team battle's attack: skipped by every search.</summary>
    public bool IsOutOfPlay() => state_ is STATE_HIDE or STATE_DEATH or STATE_DANTAISEN_ATTACK;

    /// <summary>Whether the fighter is down, thrown, getting up, dying or dead.</summary>
    public bool IsDamageMutekiState() => state_ is STATE_KNOCK_BACK or STATE_THROWN or STATE_STAND_UP or STATE_PRE_DEATH or STATE_DEATH;

    /// <summary>The last frame index of the character's damage animation.</summary>
    public int GetFrameLimitDamage() => BodyFrames(GetCharacter()?.GetSebDamage() ?? -1) - 1;

    /// <summary>The frame count of a body animation; a missing one counts as one frame.</summary>
    private static int BodyFrames(int seb)
    {
        int n = seb < 0 ? 0 : App?.BodySeb(seb)?.GetMaxFrame() ?? 0;
        return n < 1 ? 1 : n;
    }

    /// <summary>The body animation at an index, none when missing.</summary>
    private static Seb? BodyAnimation(int seb) => seb < 0 ? null : App?.BodySeb(seb);

    // ---- reactions ----

    /// <summary>
    /// The end of a knock-back: one draw decides a stun by the character's own chance (none after a hit of the
    /// mind); the dead die, the stunned are rushed by idle opponents, the rest get up or stay stunned.
    /// </summary>
    private void ControlKnockBack(int f)
    {
        if (f < GetFrameLimitKnockBack(GetHp()) - 1)
        {
            return;
        }
        flag_ &= ~FLAG_DASH_BITS;
        int r = AppData.Random4battle(100, this);
        int p = GetCharacter()?.knockbackPiyoPiyo_ ?? 0;
        if (lastDamageFromAttackId_ != -1 && GetAttackMotionData(lastDamageFromAttackId_)?.damageType_ == AttackMotionData.DAMAGETYPE_BRAIN)
        {
            p = 0;
        }
        if (GetHp() <= 0)
        {
            ChangeState(STATE_PRE_DEATH);
            KillHuman(lastDamageFrom_);
        }
        else if (r < p && GetStageItem(StageItemData.KOUKATYPE_HIGH_TENSION) is null)
        {
            ChangeState(STATE_PIYOPIYO);
            if (!IsPiyoPiyo())
            {
                if (StageItemData.GetPiyopiyoItem() is { } item)
                {
                    AddStageItem(item, item.value_, item.frame_, item.count_, false);
                }
                else if (!_piyopiyoItemMissingLogged)
                {
                    _piyopiyoItemMissingLogged = true;
                    Log.Error("the stage item table has no stun item: a stunned fighter gets up at once");
                }
            }
            RushStunned();
        }
        else
        {
            ChangeState(IsPiyoPiyo() ? STATE_PIYOPIYO : STATE_STAND_UP);
        }
    }

    /// <summary>Idle opponents without another target decide anew, and those left idle dash at the stunned fighter.</summary>
    private void RushStunned()
    {
        List<Human> list = App?.battleHumans_ ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            Human h = list[i];
            if (h.type_ != type_ && !h.IsOutOfPlay() && h.GetHp() >= 1 && (h.target_ is null || ReferenceEquals(h.target_, this))
                && (h.flag_ & FLAG_JUMP) == 0 && h.state_ is STATE_NORMAL or STATE_WAIT)
            {
                h.ClearScript();
                h.Action();
                if (h.state_ == STATE_NORMAL)
                {
                    h.flag_ |= FLAG_DASH;
                }
            }
        }
    }

    /// <summary>
    /// A flinch: on one frame a counter ability may strike back at an attacker in reach; at the end the fighter
    /// waits to attack, stays stunned or dies.
    /// </summary>
    private void ControlDamage(int f)
    {
        flag_ &= ~FLAG_DASH_BITS;
        int l = GetFrameLimitDamage();
        if (frame_ == l / 3 && lastDamageFrom_ is { } from && CheckHitAttackCells(from, attackId_, false, dir_, false)
            && (flag_ & FLAG_DONT_COUNTER) == 0)
        {
            if (!ExistNouryoku(NouryokuData.TYPE_COUNTER) || IsPiyoPiyo() || IsSkill(attackId_)
                || AppData.Random4battle(100) >= GetNouryokuValue(NouryokuData.TYPE_COUNTER))
            {
                return;
            }
            SetTarget(from);
            attackWait_ = 0;
            attackUniqueId_ = 0;
            UpdateDirect(from);
            ChangeState(GetAttackState(attackId_));
            AddEffectPowerUp();
            flag_ |= FLAG_COUNTER;
            SetFukidashi(FUKIDASHI_COUNTER, 10);
            return;
        }
        if (f >= l)
        {
            if (GetHp() >= 1)
            {
                ChangeState(IsPiyoPiyo() ? STATE_PIYOPIYO : STATE_WAIT_ATTACK);
            }
            else
            {
                KillHuman(lastDamageFrom_);
            }
        }
    }

    /// <summary>
    /// Being thrown: the thrower's damage lands on its marker, the body is pulled into the thrower's hands on
    /// frames 5 to 7, strikes its own side on its marker, and gets up or dies at the end.
    /// </summary>
    private void ControlThrown(int f)
    {
        Human? thrower = target_;
        Seb? seb = BodyAnimation((GetCharacter()?.GetSebThrown() ?? -1) + (dir_ == DIR_RIGHT ? 0 : 1));
        int k = Marker(seb, f);
        int m = seb is null || seb.GetMaxFrame() < 1 ? 1 : seb.GetMaxFrame();
        if (k == MARKER_THROWN_DAMAGE && thrower is not null)
        {
            int d = thrower.CalcDamage(this, thrower.attackId_, thrower.critical_);
            Damage(thrower, d, thrower.critical_, false, -1, true, thrower.attackId_, false);
            if (GetHp() <= 0)
            {
                KillHuman(lastDamageFrom_);
            }
        }
        else if (f is 5 or 6 or 7 && thrower is not null)
        {
            float g = thrower.dir_ == DIR_RIGHT ? thrower.x_ + 10f : thrower.x_ - 10f;
            dir_ = thrower.dir_ == DIR_RIGHT ? FACE_LEFT : DIR_RIGHT;
            x_ = g + ((x_ - g) * 0.5f);
            float ty = thrower.y_ + 2f;
            y_ = ty + ((y_ - ty) * 0.5f);
            x_ = AppData.Clamp(x_, GetWalkLimitLeft(), GetWalkLimitRight());
            y_ = AppData.Clamp(y_, 125f, 169f);
        }
        if (k == MARKER_THROWN_HIT)
        {
            StrikeOwnSide(thrower);
        }
        else if (f >= m - 1)
        {
            if (GetHp() >= 1)
            {
                ChangeState(STATE_STAND_UP);
            }
            else
            {
                KillHuman(lastDamageFrom_);
            }
        }
    }

    /// <summary>The thrown body hits the fighters of its own side it reaches, each once; the first it fells dies at once.</summary>
    private void StrikeOwnSide(Human? thrower)
    {
        List<Human> list = App?.battleHumans_ ?? [];
        bool struck = false, killed = false;
        for (int i = 0; i < list.Count; i++)
        {
            Human h = list[i];
            if (ReferenceEquals(h, this) || h.type_ != type_ || !h.IsAttackOk() || h.GetHp() < 1 || excludeAttack_.Contains(h)
                || thrower is null || !CheckHitAttackCells(h, attackId_, true, dir_, true))
            {
                continue;
            }
            int d = thrower.CalcDamage(h, thrower.attackId_, false);
            h.Damage(this, d, false, true, dir_, false, thrower.attackId_, false);
            excludeAttack_.Add(h);
            struck = true;
            if (h.GetHp() <= 0 && !killed)
            {
                killed = true;
                h.KillHuman(h.lastDamageFrom_);
            }
        }
        if (struck)
        {
            App?.PlaySe(SE_ATTACK01);
        }
    }

    // ---- waiting ----

    /// <summary>
    /// Waiting to attack: a map enemy may run away or use its emergency item, a timid enemy runs away late in the
    /// stage; a finished stage stops the fighter; otherwise it attacks the target it reaches once its wait is over
    /// and the turn is free, or decides anew.
    /// </summary>
    private void ControlWaitAttack()
    {
        AppData? app = App;
        StageMap? map = app?.stageMap_;
        if (stageEnemyIndex_ != -1)
        {
            MapEnemyData? e = app is not null && (uint)stageEnemyIndex_ < (uint)app.mapEnemyData_.Length ? app.mapEnemyData_[stageEnemyIndex_] : null;
            if (e is not null && map is not null)
            {
                if (e.escapeSecond_ != -1 && map.stageFrame_ > e.escapeSecond_ * 20)
                {
                    Escape();
                    return;
                }
                if (GetHp() < GetHpMax(GetLevel(), true) * e.hpTerm_ / 100 && (flag_ & FLAG_HP_TERM_ITEM) == 0)
                {
                    flag_ |= FLAG_HP_TERM_ITEM;
                    map.UseItem(StageItemOrLog(e.hpItem_, "map enemy " + e.id_), this, null, null, true, -1, false);
                }
            }
        }
        else if (type_ == TYPE_ENEMY && GetCharacter()?.Check(Character.FLAG_METARU_SURAIMU) == true && map is not null
            && map.stageFrame_ >= ESCAPE_FRAME_METARU)
        {
            Escape();
            return;
        }
        if (map is not null && map.stageIndex_ >= 0 && map.stageIndex_ < map.stageList_.Count && map.IsStageFinish(map.stageIndex_))
        {
            ChangeState(STATE_STAGE_WAIT);
            WaitChecks();
            return;
        }
        if (target_ is null || target_.GetHp() <= 0)
        {
            Action();
            return;
        }
        if (attackWait_ != 0)
        {
            WaitChecks();
            return;
        }
        if (!CheckHitAttackCells(target_, attackId_, false, dir_, false))
        {
            Action();
            return;
        }
        if (CheckAttackHumans() && !IsSkill(attackId_))
        {
            WaitChecks();
            return;
        }
        UpdateDirect(target_);
        if (type_ == TYPE_ENEMY && IsSkill(attackId_))
        {
            UseSkill(target_);
        }
        else
        {
            ChangeState(GetAttackState(attackId_));
        }
    }

    /// <summary>
    /// The checks of waiting: out of the walk area it walks back in; a decided stage stops it; waiting on from its
    /// 20th frame it takes a new target when the target rule finds another one.
    /// </summary>
    private void WaitChecks()
    {
        int left = GetWalkLimitLeft(), right = GetWalkLimitRight();
        if (x_ < left || x_ > right || y_ < 125f || y_ > 169f)
        {
            ChangeState(STATE_NORMAL);
            if (x_ <= left)
            {
                AddCommandMove(left + 5, StageMap.Trunc(y_), 0);
            }
            else if (x_ >= right)
            {
                AddCommandMove(right - 5, StageMap.Trunc(y_), 0);
            }
            else if (y_ <= 125f)
            {
                AddCommandMove(StageMap.Trunc(x_), 130, 0);
            }
            else
            {
                AddCommandMove(StageMap.Trunc(x_), 164, 0);
            }
            return;
        }
        StageMap? map = App?.stageMap_;
        if (map is not null && map.stageIndex_ >= 0 && map.stageIndex_ < map.stageList_.Count && (map.IsStageWin() || map.IsStageLose()))
        {
            ChangeState(STATE_STAGE_WAIT);
            return;
        }
        if (state_ == STATE_WAIT && frame_ >= 20 && GetAttackTarget() is { } t && !ReferenceEquals(t, target_))
        {
            if (target_ is not null && lock_ is null)
            {
                lock_ = target_;
            }
            ClearScript();
            Action();
        }
    }

    // ---- skills and escape ----

    /// <summary>
    /// Starts the fighter's selected skill against <paramref name="target"/> (or the target rule's choice): an item or
    /// volley skill waits a little first; any other attacks at once in reach or walks to its attack cell first.
    /// A resident pays the skill's magic points from the line-up's pool. Without a selected skill nothing happens.
    /// </summary>
    public void UseSkill(Human? target)
    {
        if (GetSkill() is not { } skill)
        {
            Log.Error("fighter " + id_ + " was told to use a skill without one selected; nothing happens");
            return;
        }
        frame_ = 0;
        attackWait_ = 0;
        attackId_ = skill.attackId_;
        Human? t = target ?? GetAttackTarget();
        if (t is null)
        {
            UpdateAttackMotion(true, false, false, attackId_);
            return;
        }
        SetTarget(t);
        ClearEffect();
        flag_ &= ~FLAG_CHECK_ONHUMAN;
        correctWait_ = 100;
        AttackMotionData? motion = GetAttackMotionData(attackId_);
        bool flies = GetSky() != 0;
        if (motion?.type_ is AttackMotionData.TYPE_ITEM or AttackMotionData.TYPE_SPECIAL_BALLET)
        {
            ClearScript();
            if (!flies)
            {
                flag_ &= ~FLAG_MOVE_BITS;
            }
            ChangeState(STATE_WAIT_ATTACK);
            AddCommandWait(20, true);
            AddCommandState(GetAttackState(attackId_));
        }
        else
        {
            bool reach = CheckHitAttackCells(t, attackId_, false, dir_, false);
            ClearScript();
            if (reach)
            {
                if (!flies)
                {
                    flag_ &= ~FLAG_MOVE_BITS;
                }
                ChangeState(GetAttackState(attackId_), 0, true);
            }
            else if (App?.stageMap_ is { } map)
            {
                UpdateAttackPoint(t, attackId_, NONE, NONE);
                int cx = unchecked(map.CellX(t.x_, t.y_) + attackXi_), cy = unchecked(StageMap.CellY(t.y_) + attackYi_);
                int px = map.CenterX(cx, cy), py = StageMap.CenterY(cy);
                AddCommandState(STATE_NORMAL);
                MoveStart(px, py, 0, false, 0, true);
                AddCommandState(GetAttackState(attackId_));
            }
        }
        AddEffectPowerUp();
        App?.PlaySe(SE_SKILL);
        attackWait_ = 0;
        if (type_ == TYPE_RESIDENT)
        {
            App?.stageMap_?.SubStageResidentsTotalMP(motion?.mp_ ?? 0);
        }
    }

    /// <summary>
    /// The fighter runs away: no hit points, the escape run, the screen's "got away" popup, and the first time the
    /// escape event.
    /// </summary>
    public void Escape()
    {
        SetHp(0);
        ChangeState(STATE_ESCAPE);
        AppData? app = App;
        if (app?.frmStage_ is { } form)
        {
            form.AddPopup(2, 56, DuvizUrurary.Language.Language.LT("逃げられた・・・", (string?)null), [id_], form.GetPopupNullLine(), 0);
        }
        if (app is not null && !app.CheckAlreadyEvent(AppData.EVENT_BATTLE_TAKARABAKOKEI_NIGETA))
        {
            app.ExecEvent(AppData.EVENT_BATTLE_TAKARABAKOKEI_NIGETA, null, null);
        }
    }

    /// <summary>
    /// A free cell within 4 steps to step aside to, searched from a drawn start; none when all are taken. The pair
    /// is the fighter's own, valid until its next search.
    /// </summary>
    public int[]? GetEscapeCell2() => EscapeCell(4, true);

    /// <summary>
    /// A free cell within 3 steps, searched from the fighter's own cell without a draw; none when all are taken. The
    /// pair is the fighter's own, valid until its next search.
    /// </summary>
    public int[]? GetEscapeCell() => EscapeCell(3, false);

    /// <summary>The pair the escape searches answer in.</summary>
    private readonly int[] escapeCell_ = new int[2];

    private int[]? EscapeCell(int range, bool drawn)
    {
        if (App?.stageMap_ is not { } map)
        {
            return null;
        }
        map.UpdateOnHumans();
        // The ring is searched in the map's kept buffers and the cell chosen given in the fighter's own pair.
        int n = map.FillArroundCell(map.CellX(x_, y_), StageMap.CellY(y_), range);
        int a = drawn ? AppData.Random4battle(n) : 0;
        for (int i = 0; i < n; i++)
        {
            int k = (a + i) % n;
            int cx = map.RingX(k), cy = map.RingY(k);
            if (map.CheckDataRange(cx, cy) && map.onHumans_[cy][cx] == 0)
            {
                (escapeCell_[0], escapeCell_[1]) = (cx, cy);
                return escapeCell_;
            }
        }
        return null;
    }
}
