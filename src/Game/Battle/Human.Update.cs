using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Game.Data;

namespace Game.Battle;

/// <summary>The fighter's per-frame update and what it reads: the walking speed and the animation frame.</summary>
public partial class Human
{
    /// <summary>The layer-5 marker of the frames in which a moving attack moves.</summary>
    private const int MARKER_MOVING = -4;

    /// <summary>The sound of a fall onto the ground.</summary>
    private const int SE_TSUCHIKEMURI = 25;

    /// <summary>
    /// The animation frame to draw for the current state: idling, waiting and waiting to attack run at the motion's
    /// speed; a skill attack with a loop plays its looped frames the given number of times and then resumes; every
    /// other state shows its own frame count.
    /// </summary>
    public int GetFrame()
    {
        if (state_ is STATE_NORMAL or STATE_WAIT or STATE_STAGE_WAIT or STATE_WAIT_ATTACK or STATE_WAIT_SEARCH)
        {
            return (int)((long)frame_ * (GetMotion()?.motionSpeed_ ?? 100) / 100);
        }
        if (state_ == STATE_ATTACK && IsSkill(attackId_) && GetSkill()?.GetAttackMotionData() is { loopStartFrame_: not -1 } loop)
        {
            return loop.GetLoopFrame(frame_);
        }
        return frame_;
    }

    /// <summary>The last frame index of the character's knock-back animation; the hit points do not change it.</summary>
    public int GetFrameLimitKnockBack(int hp)
    {
        _ = hp;
        int seb = GetCharacter()?.GetSebKnockBack() ?? -1;
        return (App?.BodySeb(seb)?.GetMaxFrame() ?? 1) - 1;
    }

    /// <summary>Whether some frame of the attack's animation, in the present facing, is marked as a moving frame.</summary>
    public bool ExistHitMovingInfo(int movingAttackId)
    {
        Seb? seb = App?.BodySeb(GetAttackSeb(movingAttackId) + (dir_ == DIR_RIGHT ? 0 : 1));
        int n = seb?.GetMaxFrame() ?? 0;
        for (int f = 0; f < n; f++)
        {
            if (Marker(seb, f) == MARKER_MOVING)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the fighter is being hit, knocked back, thrown, standing up, dying or dead.</summary>
    public bool IsDamageState() => state_ is STATE_KNOCK_BACK or STATE_DAMAGE or STATE_THROWN or STATE_STAND_UP
        or STATE_PRE_DEATH or STATE_DEATH;

    /// <summary>A dust cloud of a body size at the fighter's feet, with the sound of the fall.</summary>
    public void AddEffectTsuchiKemuri(int bodysize)
    {
        effects_.Add([EFF_TSUCHIKEMURI, 0, 0, 0, bodysize]);
        App?.PlaySe(SE_TSUCHIKEMURI);
    }

    /// <summary>
    /// The walking speed in units a frame: slow while waiting, fixed while running to the draw or on to the next
    /// stage, otherwise the character's own speed, raised while hurrying, appearing or dashing; a dash starts fast and
    /// eases to three quarters over its first 40 frames.
    /// </summary>
    public float GetMoveSpeed()
    {
        if (state_ is STATE_WAIT or STATE_WAIT_ATTACK)
        {
            return 0.2f;
        }
        if ((flag_ & FLAG_TO_GATYA) != 0)
        {
            return 7.5f;
        }
        if ((flag_ & FLAG_TO_NEXT_STAGE) != 0)
        {
            return 5.0f;
        }
        float v = (GetMotion()?.walkSpeed_ ?? 0) / 10f;
        StageMap? map = App?.stageMap_;
        if ((flag_ & FLAG_DASH_HIGH) != 0 || (map is not null && (map.comboFever_ || IsSkill(attackId_))))
        {
            return Math.Max(v, 3.0f);
        }
        if ((flag_ & FLAG_APPEAR_STAGE) != 0)
        {
            return Math.Max(v, 1.0f);
        }
        bool highTension = GetStageItem(StageItemData.KOUKATYPE_HIGH_TENSION) is not null;
        if ((flag_ & FLAG_DASH) == 0 && !highTension)
        {
            return Math.Max(v, 0.2f);
        }
        float b = highTension ? 3f * v : type_ == TYPE_ENEMY ? 1.75f * v : 2f * v;
        return Graph.Easing(b, 0.75f * b, 40f, frame_, 80f);
    }
}
