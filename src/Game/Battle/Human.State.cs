using Game.Data;

namespace Game.Battle;

/// <summary>The fighter's way into a state: the one member every state change goes through.</summary>
public partial class Human
{
    public void ChangeState(int state) => ChangeState(state, 0, false);

    public void ChangeState(int state, int frame) => ChangeState(state, frame, false);

    /// <summary>
    /// Enters a state at a frame: nothing happens when the fighter is already in it and the change is not forced;
    /// leaving the hit state drops the push-back mark. An attack turns towards a target out of reach; a jump attack
    /// leaps at a target it reaches, or takes another motion and waits; a plain attack on a target out of reach
    /// goes back to idling; waiting to attack starts a new attack instance; a character that never attacks waits
    /// with a new motion instead of any attack.
    /// </summary>
    public void ChangeState(int state, int frame, bool force)
    {
        while (true)
        {
            if (state == state_ && !force)
            {
                return;
            }
            if (state_ == STATE_DAMAGE && state != STATE_DAMAGE)
            {
                flag_ &= ~FLAG_DAMAGE_BACK;
            }
            frame_ = frame;
            state_ = state;
            if (IsAttackState() && target_ is not null && !CheckHitAttackCells(target_, attackId_, false, dir_, false))
            {
                UpdateDirect(target_);
            }
            if (state_ == STATE_ATTACK_MOVING)
            {
                EnterJumpStart();
            }
            if (state_ == STATE_ATTACK && target_ is not null && !IsSkill(attackId_)
                && !CheckHitAttackCells(target_, attackId_, false, dir_, false) && target_.GetHp() >= 1)
            {
                ChangeState(STATE_NORMAL);
            }
            if (state_ == STATE_WAIT_ATTACK)
            {
                excludeAttack_.Clear();
                if (attackUniqueIdOld_ == NONE)
                {
                    UpdateAttackUniqueId();
                }
            }
            if (GetCharacter()?.Check(Character.FLAG_DONT_KOUGEKI) == true && IsAttackState())
            {
                UpdateAttackMotion(true, true, false, -1);
                (state, frame, force) = (STATE_WAIT_ATTACK, 0, false);
                continue;
            }
            return;
        }
    }

    /// <summary>
    /// The start of a moving attack: a jump attack that reaches its target while the attack wait is nearly over and
    /// no one else holds the turn leaps to the cell its reach carries it towards the target; any other jump attack
    /// gives way to another motion and waits.
    /// </summary>
    private void EnterJumpStart()
    {
        int i = GetAttackInterval();
        int threshold = i >= 10 ? i / 10 : 5;
        bool jump = IsAttackJump(attackId_);
        StageMap? map = App?.stageMap_;
        if (jump && map is not null && target_ is { } t && (flag_ & FLAG_JUMP) == 0 && !CheckAttackHumans()
            && attackWait_ < threshold && CheckHitAttackCells(t, attackId_, false, dir_, false))
        {
            int c = JumpReach();
            int ox = map.CellX(x_, y_), oy = StageMap.CellY(y_), tx = map.CellX(t.x_, t.y_), ty = StageMap.CellY(t.y_);
            int xi = ox < tx ? ox + c : ox > tx ? ox - c : tx;
            int yi = oy < ty ? oy + c : oy > ty ? oy - c : ty;
            int px = map.CenterX(xi, yi), py = StageMap.CenterY(yi);
            attackWait_ = 0;
            Jump(AppData.Clamp(px, GetWalkLimitLeft(), GetWalkLimitRight()), AppData.Clamp(py, 125, 169), GetCharacter()?.jumpHeight_ ?? 0);
            map.UpdateHumanAttackInfo();
        }
        else if (jump)
        {
            flag_ &= ~FLAG_JUMP;
            UpdateAttackMotion(false, false, false, attackId_);
            ChangeState(STATE_WAIT_ATTACK);
        }
    }

    /// <summary>Whether another fighter holds the attack turn.</summary>
    public bool CheckAttackHumans() => App?.stageMap_?.CheckAttackOtherHuman(this) == true;

    /// <summary>Takes the next attack instance number, as both the current and the previous one.</summary>
    public void UpdateAttackUniqueId()
    {
        attackUniqueIdSeed_ = (int)((attackUniqueIdSeed_ + 1L) % int.MaxValue);
        attackUniqueIdOld_ = attackUniqueIdSeed_;
        attackUniqueId_ = attackUniqueIdSeed_;
    }
}
