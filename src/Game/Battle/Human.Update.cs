using DuvizUrurary.Types;
using Game.Data;

namespace Game.Battle;

/// <summary>The fighter's per-frame update and what it reads: the walking speed.</summary>
public partial class Human
{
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
