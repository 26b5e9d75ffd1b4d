using DuvizUrurary.Util;

namespace Game.Battle;

/// <summary>The fighter's decisions: how it reacts to a coming hit.</summary>
public partial class Human
{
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
