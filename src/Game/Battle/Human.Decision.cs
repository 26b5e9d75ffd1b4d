using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>The fighter's decisions: the decision step that plans the way to an attack, and how it reacts to a coming hit.</summary>
public partial class Human
{
    /// <summary>How far away, horizontally, a target counts as far: the fighter dashes and takes a far motion.</summary>
    private const int FAR_DISTANCE = 60;

    /// <summary>The frames a fighter that gave up waits before it decides again.</summary>
    private const int GIVE_UP_WAIT = 20;

    /// <summary>
    /// The decision step: fixes the target (the lock, a new choice when the target fights someone else, or the
    /// tactic's choice), takes the attack cell, and either waits to attack when the attack already reaches, or queues
    /// the walk there (dashing to a far target) followed by waiting to attack and the target's reaction. Without a
    /// way the target is dropped; when both plans fail the fighter gives up, stepping aside when it overlaps a
    /// waiting fighter. The callers ignore the result.
    /// </summary>
    public bool Action()
    {
        trace_line_ = 0;
        bool result = Decide();
        trace_line_ = -1;
        return result;
    }

    private bool Decide()
    {
        flag_ &= ~(FLAG_DASH | FLAG_DASH_HIGH);
        notMoveAttackCount_ = 0;
        moveCount_++;
        if (App?.stageMap_ is not { } map)
        {
            return false;
        }
        trace_line_ = 1000;
        bool finished = map.IsStageFinish(map.stageIndex_);
        Human? entryTarget = target_;
        if (state_ == STATE_NORMAL && (flag_ & FLAG_JUMP) != 0)
        {
            return true;
        }
        x_ = MathF.Truncate(x_);
        y_ = MathF.Truncate(y_);
        if (GetCharacter()?.type_ == Character.TYPE_DONT_MOVE)
        {
            trace_line_ = 1050;
            if (GetAttackTarget() is { } st)
            {
                UpdateAttackMotion(false, false, Math.Abs(st.x_ - x_) >= FAR_DISTANCE, -1);
                SetTarget(st);
            }
            ChangeState(STATE_WAIT_ATTACK);
            return true;
        }
        trace_line_ = 1100;
        if (lock_ is not null)
        {
            SetTarget(lock_);
        }
        else if (target_ is { target_: { } other } && !ReferenceEquals(other, this) && !IsAttackBallet(attackId_))
        {
            SetTarget(GetAttackTarget());
        }
        if (target_ is null)
        {
            trace_line_ = 1150;
            if (finished)
            {
                ChangeState(STATE_WAIT);
            }
            else
            {
                Human? t = GetAttackTarget();
                if (t is null)
                {
                    ChangeState(STATE_WAIT);
                    return true;
                }
                if (IsAttackBallet(attackId_))
                {
                    // The second choice replaces the first; when it finds none the first is kept.
                    t = GetAttackTarget() ?? t;
                }
                if (t.target_ is null && x_ >= map.viewX_ && x_ <= map.viewX_ + StageMap.MAP_SCREEN_WIDTH
                    && (t.lock_ is null || ReferenceEquals(t.lock_, this)))
                {
                    t.SetTarget(this);
                }
                SetTarget(t);
            }
        }
        if (target_ is not { } target)
        {
            ChangeState(finished ? STATE_WAIT : STATE_NORMAL);
            return true;
        }
        trace_line_ = 1200;
        float dist = Math.Abs(target.x_ - x_);
        if (entryTarget is null)
        {
            if (dist >= FAR_DISTANCE && ReferenceEquals(target.target_, this) && !target.IsDamageState() && !IsSkill(attackId_))
            {
                UpdateAttackMotion(false, false, true, -1);
            }
            if (target.GetSky() != 0 && !target.IsDamageState() && GetCharacter()?.GetJumpAttack() is { } jump and not -1)
            {
                attackId_ = jump;
            }
        }
        trace_line_ = 1250;
        int xi = map.CellX(x_, y_), yi = StageMap.CellY(y_);
        (int apx, int apy, _) = ChooseAttackPoint(target, attackId_, NONE, NONE);
        bool enc = IsEncircleBodyWaitState();
        if (enc && !IsSkill(attackId_))
        {
            UpdateAttackMotion(false, false, true, -1);
            ChooseAttackPoint(target, attackId_, NONE, NONE);
        }
        trace_line_ = 1300;
        bool reach = CheckHitAttackCells(target, attackId_, false, dir_, false);
        if (reach && !enc)
        {
            ClearScript();
            if (!IsAttackBallet(attackId_) && (map.CellX(target.x_, target.y_) != xi || StageMap.CellY(target.y_) != yi))
            {
                target.PrepareHit(this);
            }
            ChangeState(STATE_WAIT_ATTACK);
            return true;
        }
        if (enc && correctWait_ == 0)
        {
            correctWait_ = CORRECT_WAIT;
            flag_ |= FLAG_CHECK_ONHUMAN;
        }
        if (!reach && apx == xi && apy == yi)
        {
            (apx, apy, _) = ChooseAttackPoint(target, attackId_, attackXi_, attackYi_);
        }
        if (enc && apx == xi && apy == yi)
        {
            (apx, apy, _) = ChooseAttackPoint(target, attackId_, attackXi_, attackYi_);
            correctWait_ = CORRECT_WAIT;
            flag_ &= ~FLAG_CHECK_ONHUMAN;
        }
        trace_line_ = 1350;
        int[][][] nodes = map.GetRouteMapDFS(apx, apy, false);
        if (!map.CheckDataRange(xi, yi))
        {
            ChangeState(STATE_WAIT);
            return true;
        }
        if (nodes[yi][xi][StageMap.NODE_COST] == int.MaxValue)
        {
            Log.Info("@@ 道ないぞー " + GetName() + " " + xi + " " + yi + " " + apx + " " + apy);
            ClearScript();
            if (ReferenceEquals(target.target_, this))
            {
                target.SetTarget(null);
            }
            SetTarget(null);
            return false;
        }
        trace_line_ = 1400;
        ClearScript();
        bool dash = dist >= FAR_DISTANCE || enc || (IsAttackBallet(attackId_) && target.state_ == STATE_PIYOPIYO);
        bool planned = PlanTo(map, apx, apy, xi, yi, dash, correctWait_ != 0 || IsSkill(attackId_));
        if (!planned)
        {
            trace_line_ = 1420;
            UpdateAttackMotion(false, false, true, -1);
            ChooseAttackPoint(target, attackId_, NONE, NONE);
            UpdateAttackUniqueId();
            ClearScript();
            (int ap2x, int ap2y, _) = ChooseAttackPoint(target, attackId_, attackXi_, attackYi_);
            planned = PlanTo(map, ap2x, ap2y, xi, yi, dash, true);
        }
        if (planned)
        {
            AddCommandState(STATE_WAIT_ATTACK);
            AddCommandPrepareHit();
            ChangeState(STATE_NORMAL);
            return true;
        }
        trace_line_ = 1440;
        UpdateAttackMotion(false, false, true, -1);
        ClearScript();
        SetTarget(null);
        correctWait_ = CORRECT_WAIT;
        if (enc)
        {
            UpdateAttackMotion(false, false, dist >= FAR_DISTANCE, attackId_);
            if (GetEscapeCell() is { } e)
            {
                int cx = map.CenterX(e[0], e[1]), cy = StageMap.CenterY(e[1]);
                ChangeState(STATE_NORMAL);
                AddCommandFlagOn(FLAG_DASH);
                MoveStart(cx, cy, 0, false, 0, true);
                AddCommandFlagOff(FLAG_DASH);
                AddCommandState(STATE_WAIT_ATTACK);
            }
            else
            {
                ChangeState(STATE_WAIT_ATTACK);
            }
        }
        else
        {
            ChangeState(STATE_WAIT_ATTACK);
        }
        AddCommandWait(GIVE_UP_WAIT, false);
        return false;
    }

    /// <summary>
    /// A walk to the centre of an attack cell other than the fighter's own, between a dash flag's on and off when
    /// dashing; false without a call when the cell is the fighter's own, or when the route search finds no way.
    /// </summary>
    private bool PlanTo(StageMap map, int apx, int apy, int xi, int yi, bool dash, bool light)
    {
        if (apx == xi && apy == yi)
        {
            return false;
        }
        if (dash)
        {
            AddCommandFlagOn(FLAG_DASH);
        }
        bool found = MoveStart(map.CenterX(apx, apy), StageMap.CenterY(apy), 0, false, 0, light);
        if (dash)
        {
            AddCommandFlagOff(FLAG_DASH);
        }
        return found;
    }

    /// <summary>The character row whose reactions to coming hits go to the developer log.</summary>
    private const int PrepareHitLoggedCharacter = 71;

    /// <summary>
    /// The reaction of this fighter to a coming hit from <paramref name="human"/>: unless it is busy, already reaches
    /// its own target or holds to its lock, it turns to the attacker when the attacker reaches it or stands no
    /// farther than its target (equal distances favour the attacker). True when it turned.
    /// </summary>
    public bool PrepareHit(Human human)
    {
        if (IsSkill(attackId_))
        {
            return false;
        }
        if (state_ is STATE_ATTACK or STATE_ATTACK_MOVING or STATE_ATTACK_BALLET or STATE_KNOCK_BACK or STATE_THROWN
            or STATE_STAND_UP or STATE_PRE_DEATH or STATE_DEATH or STATE_ATTACK_BALLET_ELEMENT or STATE_ATTACK_ITEM)
        {
            return false;
        }
        if (!ReferenceEquals(human, target_) && CheckHitAttackCells(target_, attackId_, false, dir_, false))
        {
            return false;
        }
        if (type_ == TYPE_ENEMY && state_ is (STATE_WAIT_ATTACK or STATE_WAIT) && AppData.Random(2) == 0)
        {
            lock_ = null;
        }
        else if (lock_ is not null && !ReferenceEquals(lock_, human))
        {
            return false;
        }
        if (characterIndex_ == PrepareHitLoggedCharacter)
        {
            Log.Info("@@ prepareHit 0 " + GetName() + human.GetName() + " " + (target_?.GetName() ?? "null"));
        }
        if (state_ != STATE_NORMAL && !(state_ == STATE_ATTACK && ReferenceEquals(target_, human)) && lock_ is not null)
        {
            return false;
        }
        if (CheckHitAttackCells(human, attackId_, false, dir_, false))
        {
            ClearScript();
        }
        else if (target_ is { } t)
        {
            float tdx = t.x_ - x_, tdy = t.y_ - y_, hdx = human.x_ - x_, hdy = human.y_ - y_;
            if (tdx * tdx + tdy * tdy < hdx * hdx + hdy * hdy)
            {
                return false;
            }
        }
        SetTarget(human);
        return true;
    }
}
