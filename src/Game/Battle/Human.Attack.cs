using DuvizUrurary.Resource;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The attack states of the fighter: an attack on the spot or moving, a projectile attack, an element volley and a
/// skill or item use, timed by the markers of their animations, and what a fighter does after an attack.
/// </summary>
public partial class Human
{
    /// <summary>The layer-5 markers of an attack animation.</summary>
    private const int MARKER_HIT = -2, MARKER_HIT_BACK = -3, MARKER_HIT_ONCE = -4, MARKER_GRAB = -5, MARKER_SWING = -6;

    private const int SE_SWING = 27, SE_SHOT = 38, SE_BOMB = 25;
    private const int RESGAME_SEB_FLASH_HIT = 105, RESGAME_SEB_FLASH_HIT_BACK = 107;

    /// <summary>The candidates of one hit frame; one caller at a time.</summary>
    private static readonly List<Human> _hitCandidates = [];

    /// <summary>The sprite record of a layer at an animation frame; none when the animation or the sprite is missing.</summary>
    private static int[]? LayerSprite(Seb? seb, int f, int layer) => seb?.GetSprite(f, layer);

    /// <summary>The texture id of a layer at a frame: its marker; -1 when there is no sprite.</summary>
    private static int LayerMarker(Seb? seb, int f, int layer) => LayerSprite(seb, f, layer) is { } sp ? sp[Seb.SP_TEX_ID] : -1;

    /// <summary>The frame count of an animation; a missing or empty one counts as one frame.</summary>
    private static int FramesOf(Seb? seb) => seb is null || seb.GetMaxFrame() < 1 ? 1 : seb.GetMaxFrame();

    /// <summary>The current attack's animation in the present facing.</summary>
    private Seb? AttackAnimation() => BodyAnimation(GetAttackSeb(attackId_) + (dir_ == DIR_RIGHT ? 0 : 1));

    /// <summary>Drops the target, and with it the chosen attack cell.</summary>
    private void DropTarget()
    {
        if (target_ is not null)
        {
            attackXi_ = NONE;
            attackYi_ = NONE;
        }
        target_ = null;
    }

    /// <summary>The flash of a hit frame whose layer 4 is empty, at the marker's place.</summary>
    private void AddHitFlash(Seb? seb, int f, int k)
    {
        if (k is not (MARKER_HIT or MARKER_HIT_BACK) || LayerMarker(seb, f, 4) != -1 || LayerSprite(seb, f, 5) is not { } sp)
        {
            return;
        }
        AddEffectGameAnimation(k == MARKER_HIT ? RESGAME_SEB_FLASH_HIT : RESGAME_SEB_FLASH_HIT_BACK, sp[Seb.SP_TRANS_X],
            sp[Seb.SP_TRANS_Y], 0, -1, GetCharacter()?.scale_ ?? 100);
    }

    /// <summary>The critical roll of an attack's first frame; a critical raises dust with its sound.</summary>
    private void RollCritical()
    {
        critical_ = false;
        if (AppData.Random4battle(100, this) < GetCritical(GetLevel(), true) + GetStageItemValue(StageItemData.KOUKATYPE_CRITICAL_UP))
        {
            critical_ = true;
            RemoveEffect(EFF_TSUCHIKEMURI);
            AddEffectTsuchiKemuri(GetBodySize());
        }
    }

    private void CheckTargetAlive()
    {
        if (target_ is not null && (target_.IsOutOfPlay() || target_.GetHp() <= 0))
        {
            DropTarget();
        }
    }

    /// <summary>
    /// An attack on the spot or moving: a throw at one who cannot be thrown, or a wait not yet over, gives way; the
    /// cry, the first frame's reaction and critical roll, the hits, the swing sound and the grab on their markers;
    /// a jump attack lasts until it lands; the end picks the next motion and steps aside or acts anew.
    /// </summary>
    private void ControlAttack(int f)
    {
        if (target_ is not null && target_.IsDontThrown() && IsAttackNageru(attackId_))
        {
            UpdateAttackMotion(true, false, false, attackId_);
            ChangeState(STATE_WAIT_ATTACK);
            return;
        }
        if (attackWait_ != 0)
        {
            ClearScript();
            flag_ &= ~FLAG_MOVE_BITS;
            ChangeState(STATE_WAIT_ATTACK);
            return;
        }
        Seb? seb = AttackAnimation();
        int m = FramesOf(seb);
        f %= m;
        AttackMotionData? motion = GetAttackMotionData(attackId_);
        int r = AppData.Random4battle(15, this);
        if (f == 1 && r == 0 && motion is not null && fukidashiNo_ == -1 && !motion.Check(AttackMotionData.FLAG_UNVISIBLE_FUKIDASHI))
        {
            SetFukidashi(AppData.Random4battle(2) != 0 ? 11 : 1, 25);
        }
        int k = LayerMarker(seb, f, 5);
        AddHitFlash(seb, f, k);
        int l = m;
        bool counted = true;
        if ((flag_ & FLAG_JUMP) != 0)
        {
            l = jumpFrame_ < 20 || z_ > 1.0f ? int.MaxValue : f + 1;
            counted = jumpFrame_ >= 5;
        }
        if (frame_ == 1)
        {
            if (target_ is not null && CheckHitAttackCells(target_, attackId_, false, dir_, false))
            {
                target_.PrepareHit(this);
            }
            else if (target_ is not null && GetAttackTarget() is { } t && !ReferenceEquals(t, target_)
                && CheckHitAttackCells(t, attackId_, false, dir_, false))
            {
                UpdateDirect(t);
            }
            RollCritical();
        }
        if (k is MARKER_HIT or MARKER_HIT_BACK or MARKER_HIT_ONCE && counted)
        {
            ResolveHits(k, motion);
        }
        else if (k == MARKER_SWING)
        {
            App?.PlaySe(SE_SWING);
        }
        else if (k == MARKER_GRAB)
        {
            Grab(f);
        }
        CheckTargetAlive();
        if (f % l < l - 1)
        {
            return;
        }
        attackCnt_++;
        flag_ &= ~FLAG_DASH_BITS;
        int exclude = IsAttackJump(attackId_) || IsAttackBallet(attackId_) ? attackId_ : -1;
        if (IsAttackNageru(attackId_) && GetCharacter()?.GetJumpAttack() is { } jump and not -1)
        {
            exclude = jump;
        }
        UpdateAttackMotion(true, false, false, exclude);
        if (state_ == STATE_ATTACK_MOVING && target_ is not null)
        {
            UpdateAttackPoint(target_, attackId_, NONE, NONE);
        }
        CheckTargetAlive();
        AfterAttack();
    }

    /// <summary>
    /// The hits of one attack frame: the opponents in reach, or for a one-target attack the nearest of them (the
    /// current target whenever it is among them); each evades into a guard or takes the damage, the critical going
    /// to the first one hit.
    /// </summary>
    private void ResolveHits(int k, AttackMotionData? motion)
    {
        List<Human> list = App?.battleHumans_ ?? [];
        List<Human> hits = _hitCandidates;
        hits.Clear();
        bool one = motion?.hitTargetType_ == AttackMotionData.HIT_TARGET_TYPE_ONE;
        Human? nearest = null;
        float best = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            Human h = list[i];
            if (ReferenceEquals(h, this) || h.type_ == type_ || !h.IsAttackOk() || excludeAttack_.Contains(h)
                || !CheckHitAttackCells(h, attackId_, false, dir_, true))
            {
                continue;
            }
            if (!one)
            {
                hits.Add(h);
                continue;
            }
            if (ReferenceEquals(h, target_))
            {
                nearest = h;
                break;
            }
            float dx = h.x_ - x_, dy = h.y_ - y_;
            float d2 = (dx * dx) + (dy * dy);
            if (nearest is null || d2 < best)
            {
                nearest = h;
                best = d2;
            }
        }
        if (one && nearest is not null)
        {
            hits.Add(nearest);
        }
        bool clash = false;
        int meityuu = GetMeityuu(GetLevel(), true);
        for (int i = 0; i < hits.Count; i++)
        {
            Human h = hits[i];
            if (h.RandomKaihi(meityuu))
            {
                bool guarding = h.state_ == STATE_GUARD;
                if (!IsSkill(h.attackId_))
                {
                    h.UpdateDirect(this);
                    if (!guarding)
                    {
                        h.AddEffectGuard();
                    }
                    h.ChangeState(STATE_GUARD);
                    h.ClearScript();
                    h.flag_ &= ~FLAG_JUMP;
                }
                clash |= !guarding;
                continue;
            }
            int d = CalcDamage(h, attackId_, critical_);
            h.Damage(this, d, critical_, false, dir_ == DIR_RIGHT ? FACE_LEFT : DIR_RIGHT, false, attackId_, false);
            if (k is MARKER_HIT_BACK or MARKER_HIT_ONCE && !critical_)
            {
                h.flag_ |= FLAG_DAMAGE_BACK;
            }
            h.AddEffectHit(StageMap.Trunc(h.x_), StageMap.Trunc(h.y_), critical_);
            critical_ = false;
            if (k == MARKER_HIT_ONCE)
            {
                excludeAttack_.Add(h);
            }
            clash = true;
        }
        hits.Clear();
        if (clash)
        {
            App?.PlaySe(SE_ATTACK01);
        }
    }

    /// <summary>
    /// The grab of a throw: a target in reach that can be held enters its thrown state in step with this animation,
    /// facing the thrower; otherwise the thrower waits out its interval and acts anew.
    /// </summary>
    private void Grab(int f)
    {
        Human? t = target_;
        if (t is not null && t.GetHp() >= 1 && !t.IsDamageMutekiState() && CheckHitAttackCells(t, attackId_, false, dir_, false)
            && !IsSkill(t.attackId_) && !t.IsMuteki())
        {
            t.SetTarget(this);
            t.ClearScript();
            t.flag_ &= ~FLAG_MOVE_BITS;
            t.ChangeState(STATE_THROWN, f);
            t.dir_ = dir_ == FACE_LEFT ? DIR_RIGHT : FACE_LEFT;
            t.z_ = 0f;
            return;
        }
        attackWait_ = GetAttackInterval();
        DropTarget();
        ClearScript();
        Action();
    }

    /// <summary>
    /// After an attack: wait to attack again; an enemy may take a random target; unless it fights defensively the
    /// fighter mostly stays (acting anew when its target is out of reach), else it dashes aside to a free cell and
    /// waits there.
    /// </summary>
    private void AfterAttack()
    {
        ChangeState(STATE_WAIT_ATTACK);
        moveCount_ = 0;
        notMoveAttackCount_++;
        if (type_ == TYPE_ENEMY && AppData.Random4battle(3) == 0)
        {
            lock_ = null;
            SetTarget(get_target_random());
        }
        if (GetSakusenTatakaikata() != SakusenData.TATAKAIKATA_BOUGYO)
        {
            int s = AppData.Random4battle2(2);
            if (notMoveAttackCount_ <= s + 4)
            {
                if (target_ is not null && !CheckHitAttackCells(target_, attackId_, false, dir_, false))
                {
                    Action();
                }
                return;
            }
        }
        if (GetEscapeCell2() is not { } c || App?.stageMap_ is not { } map)
        {
            return;
        }
        int px = map.CenterX(c[0], c[1]), py = StageMap.CenterY(c[1]);
        ChangeState(STATE_NORMAL);
        AddCommandFlagOn(FLAG_DASH);
        MoveStart(px, py, 0, false, 0, true);
        AddCommandFlagOff(FLAG_DASH);
        AddCommandState(STATE_WAIT_ATTACK);
        AddCommandWait(20, false);
    }

    // ---- projectiles ----

    /// <summary>
    /// A projectile attack: on the first frame the shooter turns about when every opponent is behind it and rolls
    /// the critical; the shot flies on the release marker; the end picks the next motion.
    /// </summary>
    private void ControlAttackBallet(int f)
    {
        AttackMotionData? motion = GetAttackMotionData(attackId_);
        if (motion is null || motion.balletType_ == -1)
        {
            Action();
            return;
        }
        if (attackWait_ != 0)
        {
            return;
        }
        if (frame_ == 1)
        {
            TurnToOpponents();
            RollCritical();
        }
        Seb? seb = AttackAnimation();
        int m = FramesOf(seb);
        f %= m;
        int k = LayerMarker(seb, f, 5);
        AddHitFlash(seb, f, k);
        if (k is MARKER_HIT or MARKER_HIT_BACK)
        {
            Fire(seb, f, motion);
            critical_ = false;
        }
        if (f < m - 1)
        {
            return;
        }
        flag_ &= ~FLAG_DASH_BITS;
        UpdateAttackMotion(true, true, false, -1);
        AfterAttack();
    }

    /// <summary>Turns about when opponents are on the stage and none of them is in front.</summary>
    private void TurnToOpponents()
    {
        List<Human> list = App?.battleHumans_ ?? [];
        StageMap? map = App?.stageMap_;
        int counted = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Human h = list[i];
            if (h.type_ == type_ || h.IsOutOfPlay() || (h.type_ == TYPE_ENEMY && map is not null && h.stageIndex_ != map.stageIndex_))
            {
                continue;
            }
            counted++;
            if (dir_ == DIR_RIGHT ? h.x_ > x_ : h.x_ < x_)
            {
                return;
            }
        }
        if (counted > 0)
        {
            dir_ = dir_ == DIR_RIGHT ? FACE_LEFT : DIR_RIGHT;
        }
    }

    /// <summary>Fires the motion's projectile from the release point of frame <paramref name="f"/>.</summary>
    private void Fire(Seb? seb, int f, AttackMotionData motion)
    {
        App?.PlaySe(motion.balletType_ is AttackMotionData.BALLETTYPE_BOMB or AttackMotionData.BALLETTYPE_NONE ? SE_BOMB : SE_SHOT);
        if (App?.stageMap_ is not { } map)
        {
            return;
        }
        int[]? sp = LayerSprite(seb, f, 5);
        float tx = sp?[Seb.SP_TRANS_X] ?? 0, ty = sp?[Seb.SP_TRANS_Y] ?? 0;
        float s = motion.balletSpeed_;
        bool right = dir_ == DIR_RIGHT;
        Ballet b = map.NewBallet();
        b.human_ = this;
        b.attackId_ = attackId_;
        if (motion.balletMoveStyle_ == AttackMotionData.BALLETMOVESTYLE_YAMANARI)
        {
            Human? t = GetAttackTarget();
            if (t is null)
            {
                return;
            }
            b.x_ = right ? x_ + tx : x_ - tx;
            b.speed_ = right ? s : -s;
            b.y_ = y_;
            b.fromX_ = b.x_;
            b.fromY_ = b.y_;
            b.z_ = b.fromZ_ = z_ - ty;
            int toX, toY;
            if (CheckHitAttackCells(t, attackId_, false, dir_, false))
            {
                int tcx = map.CellX(t.x_, t.y_), tcy = StageMap.CellY(t.y_);
                int own = map.CellX(x_, y_);
                bool leftOfShooter = t.x_ < x_;
                int col = leftOfShooter ? tcx + 1 : tcx - 1;
                if (col == own)
                {
                    col = tcx;
                }
                if (leftOfShooter ? col > own : col < own)
                {
                    col = own;
                }
                (toX, toY) = (map.CenterX(col, tcy), StageMap.CenterY(tcy));
            }
            else
            {
                int cx = map.CellX(right ? x_ - 90f : x_ + 90f, t.y_), cy = StageMap.CellY(t.y_);
                (toX, toY) = (map.CenterX(cx, cy), StageMap.CenterY(cy));
            }
            b.toX_ = toX;
            b.toY_ = toY;
            b.toZ_ = 0f;
            b.critical_ = critical_;
            map.AddBallet(b);
            UpdateDirect(t);
            return;
        }
        int reach = (motion.balletCellNum_ * 30) + 30;
        b.lostFrame_ = StageMap.Trunc(reach / s);
        int w = GetCharacter()?.GetBodyWidth() ?? 20;
        b.x_ = right ? x_ - (w / 2) + w : x_ - (w / 2);
        b.speed_ = right ? s : -s;
        if (motion.balletMoveStyle_ is AttackMotionData.BALLETMOVESTYLE_STRAIGHT or AttackMotionData.BALLETMOVESTYLE_UEKARA)
        {
            b.x_ = x_ + tx;
        }
        b.y_ = y_;
        b.fromX_ = b.x_;
        b.fromY_ = b.y_;
        b.z_ = b.fromZ_ = b.toZ_ = motion.balletMoveStyle_ == AttackMotionData.BALLETMOVESTYLE_FRAME ? 0f : z_ - ty;
        b.toX_ = right ? b.x_ + reach : b.x_ - reach;
        b.toY_ = b.y_;
        if (motion.balletMoveStyle_ == AttackMotionData.BALLETMOVESTYLE_UEKARA)
        {
            if (target_ is not null)
            {
                b.toX_ = target_.x_;
            }
            b.lostFrame_ = StageMap.Trunc(MathF.Abs(b.toX_ - b.x_) / MathF.Abs(b.speed_));
            b.toZ_ = 0f;
        }
        b.critical_ = critical_;
        map.AddBallet(b);
    }

    /// <summary>
    /// The element volley: on its first frame a ring of element projectiles homing on the target; then the fighter
    /// waits until no element projectile of anyone is left, and takes its next motion.
    /// </summary>
    private void ControlAttackBalletElement()
    {
        AttackMotionData? motion = GetAttackMotionData(attackId_);
        StageMap? map = App?.stageMap_;
        if (frame_ == 1)
        {
            if (motion?.balletType_ != AttackMotionData.BALLETTYPE_ELEMENT || map is null)
            {
                return;
            }
            int n = motion.loopNum_ >= 2 ? motion.loopNum_ : 8;
            int step = 360 / n;
            float s = motion.balletSpeed_;
            bool right = dir_ == DIR_RIGHT;
            Character? chara = GetCharacter();
            for (int i = 0; i < n; i++)
            {
                Human? t = target_ ?? GetAttackTarget();
                if (t is null)
                {
                    continue;
                }
                Ballet b = map.NewBallet();
                b.human_ = this;
                b.attackId_ = attackId_;
                b.lostFrame_ = StageMap.Trunc(motion.balletCellNum_ * 30 / s);
                b.element_ = chara?.element_ ?? -1;
                b.speed_ = right ? s : -s;
                b.degree_ = right ? 180 - (step * i) : step * i;
                b.fromX_ = x_;
                b.fromY_ = y_;
                b.z_ = b.fromZ_ = z_ + ((chara?.height_ ?? 0) * 150 / 100);
                double angle = b.degree_ * Math.PI / 180.0;
                b.x_ = x_ + (float)(24 * Math.Cos(angle));
                b.y_ = y_ + ((float)(24 * Math.Sin(angle)) * 0.25f);
                b.toZ_ = t.z_ + ((t.GetCharacter()?.height_ ?? 0) / 2);
                b.target_ = t;
                b.toX_ = t.x_;
                b.toY_ = t.y_;
                map.AddBallet(b);
                b.frame_ = right ? n - 1 - i : b.degree_ / 10;
            }
            return;
        }
        if (frame_ < 2)
        {
            return;
        }
        if (map is not null)
        {
            foreach (Ballet b in map.ballets_)
            {
                if (GetAttackMotionData(b.attackId_)?.balletType_ == AttackMotionData.BALLETTYPE_ELEMENT)
                {
                    return;
                }
            }
        }
        attackCnt_++;
        UpdateAttackMotion(true, true, false, -1);
        DropTarget();
        ChangeState(STATE_WAIT);
        AddCommandWait(AppData.Random4battle(20, this) + 10, false);
        AddCommandState(STATE_NORMAL);
    }

    // ---- skills and items ----

    /// <summary>
    /// A skill or item use: its own pose (not mirrored, chosen by the character's type for an item), the item
    /// balloon on the first frame, the use on the release marker, and at the end the next motion and a short wait.
    /// </summary>
    private void ControlAttackItem(int f)
    {
        flag_ &= ~FLAG_DASH_BITS;
        AttackMotionData? motion = GetAttackMotionData(attackId_);
        if (skill_.Count == 0 || motion is null)
        {
            Action();
            return;
        }
        int sebIndex = motion.seb_;
        StageItemData? item = null;
        if (motion.item_ != -1)
        {
            item = StageItemOrLog(motion.item_, "attack motion " + motion.id_);
            sebIndex += (GetCharacter()?.type_ ?? 0) * 2;
        }
        Seb? seb = BodyAnimation(sebIndex);
        int k = LayerMarker(seb, f, 5);
        int m = FramesOf(seb);
        if (!motion.Check(AttackMotionData.FLAG_UNVISIBLE_FUKIDASHI) && f == 1 && motion.type_ == AttackMotionData.TYPE_ITEM)
        {
            SetFukidashi(1000 + motion.id_, 19);
        }
        if (k is MARKER_HIT or MARKER_HIT_BACK)
        {
            App?.stageMap_?.UseItem(item, this, target_, GetAttackSkill(attackId_));
        }
        if (f % m < m - 1)
        {
            return;
        }
        UpdateAttackMotion(true, true, false, -1);
        DropTarget();
        ChangeState(STATE_WAIT_ATTACK);
        AddCommandWait(AppData.Random4battle(20, this), false);
        AddCommandState(STATE_NORMAL);
    }
}
