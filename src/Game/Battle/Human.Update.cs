using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The fighter's per-frame update and the small services around it: the walking speed, the animation frame, the
/// states' own moves, jumps, flying and falling, waiting to attack, the body overlaps and the smoothed drawn position.
/// </summary>
public partial class Human
{
    /// <summary>The layer-5 marker of the frames in which a moving attack moves.</summary>
    private const int MARKER_MOVING = -4;

    /// <summary>The layer-5 marker of the frames in which a thrown fighter flies.</summary>
    private const int MARKER_THROWN = -7;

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
        effects_.Add(Record(EFF_TSUCHIKEMURI, 0, 0, 0, bodysize));
        App?.PlaySe(SE_TSUCHIKEMURI);
    }

    /// <summary>The sounds of a knock-back and of a jump's take-off.</summary>
    private const int SE_KNOCK_BACK = 16, SE_JUMP = 27;

    /// <summary>The game event a metal character runs the first time it is seen walking on the stage.</summary>
    private const int EVENT_METARU_SURAIMU = 49;

    /// <summary>How long a waiting fighter that was put right holds back the state machine's re-checks.</summary>
    private const int CORRECT_WAIT = 100;

    /// <summary>Frames between two turns by walking direction, less one.</summary>
    private const int TURN_COOLDOWN = 8;

    /// <summary>
    /// One logic frame of the fighter: the freeze after a hit, the command queue, the state's animation step and the
    /// moves the state makes by itself, the counters, the height (jump, flying, falling), the turns by walking
    /// direction and towards the target, the frame's walking velocity and the temporary parameters.
    /// </summary>
    public void Update()
    {
        overwriteSeb_ = -1;
        if (tyokuzen_muki_henkou_frame_ > 0)
        {
            tyokuzen_muki_henkou_frame_--;
        }
        if (damageSpWait_ > 0)
        {
            damageSpWait_--;
            if (damageSpWait_ == 0)
            {
                if (GetHp() > 0)
                {
                    ChangeState(STATE_KNOCK_BACK, 0, false);
                }
                else
                {
                    KillHuman(lastDamageFrom_);
                }
            }
            return;
        }
        Script();
        if (state_ == STATE_HIDE)
        {
            return;
        }
        float s = GetMoveSpeed();
        UpdateStateStep(s, s >= 4f ? 2 : 1);
        if (Visible())
        {
            if (correctWait_ > 0)
            {
                correctWait_--;
            }
            if (hpEffFrame_ > 0)
            {
                hpEffFrame_--;
            }
            if (hpSpEffFrame_ > 0)
            {
                hpSpEffFrame_--;
            }
        }
        UpdateHeight();
        bool jumping = (flag_ & FLAG_JUMP) != 0;
        if (!jumping && !IsDamageState() && tyokuzen_muki_henkou_frame_ == 0)
        {
            if (vx_ > 0f)
            {
                SetDir(DIR_RIGHT);
            }
            else if (vx_ < 0f)
            {
                SetDir(FACE_LEFT);
            }
            tyokuzen_muki_henkou_frame_ = TURN_COOLDOWN;
        }
        if (target_ is { } t && t.GetHp() >= 1 && state_ is (STATE_NORMAL or STATE_WAIT or STATE_WAIT_ATTACK) && !jumping)
        {
            UpdateDirect(t);
        }
        x_ += vx_;
        y_ += vy_;
        vx_ = 0f;
        vy_ = 0f;
        UpdateParams();
    }

    /// <summary>The state's own step: its animation frame and the moves it makes by itself.</summary>
    private void UpdateStateStep(float s, int walkStep)
    {
        switch (state_)
        {
            case STATE_NORMAL:
                if (vx_ != 0f || vy_ != 0f)
                {
                    frame_ = (int)(((long)frame_ + walkStep) % int.MaxValue);
                    MetalSeen();
                }
                else
                {
                    frame_ = 0;
                }
                break;
            case STATE_WAIT or STATE_ATTACK or STATE_ATTACK_BALLET or STATE_PIYOPIYO or STATE_STAND_UP or STATE_STAGE_WAIT
                or STATE_ATTACK_BALLET_ELEMENT or STATE_ATTACK_ITEM or STATE_WAIT_SEARCH or STATE_ESCAPE:
                frame_++;
                break;
            case STATE_ATTACK_MOVING:
                frame_++;
                if (attackWait_ == 0)
                {
                    MovingAttackStep(s);
                }
                break;
            case STATE_GUARD:
                frame_++;
                if (frame_ >= 2)
                {
                    PushBack();
                }
                break;
            case STATE_DAMAGE:
                frame_++;
                if (frame_ >= 2 && (flag_ & FLAG_DAMAGE_BACK) != 0)
                {
                    PushBack();
                }
                break;
            case STATE_KNOCK_BACK:
                KnockBackStep();
                break;
            case STATE_THROWN:
                ThrownStep();
                break;
            case STATE_PRE_DEATH:
                frame_++;
                if (frame_ == 9)
                {
                    AddEffectTsuchiKemuri(CharacterBodySize());
                }
                break;
            case STATE_STAGE_FINISH:
                if (Marker(FacingSeb(GetAttackSeb(attackId_)), GetFrame()) == -1)
                {
                    frame_++;
                }
                break;
            case STATE_WAIT_ATTACK:
                frame_++;
                if (script_.Count == 0)
                {
                    WaitToAttack();
                }
                break;
            default:
                frame_ = 0;
                break;
        }
    }

    /// <summary>A metal character walking in the view runs its event the first time.</summary>
    private void MetalSeen()
    {
        if (GetCharacter()?.Check(Character.FLAG_METARU_SURAIMU) != true || App is not { stageMap_: { } map } app)
        {
            return;
        }
        if (x_ >= map.viewX_ && x_ <= map.GetStageRight() && !app.CheckAlreadyEvent(EVENT_METARU_SURAIMU))
        {
            app.ExecEvent(EVENT_METARU_SURAIMU, null, null);
        }
    }

    /// <summary>The body animation of an index turned to the fighter's facing (the left-facing twin follows the right).</summary>
    private Seb? FacingSeb(int seb) => App?.BodySeb(seb + (dir_ == DIR_RIGHT ? 0 : 1));

    /// <summary>The body size as the character table gives it, for the dust cloud.</summary>
    private int CharacterBodySize() => GetCharacter()?.bodySize_ ?? Character.BODY_SIZE_NORMAL;

    /// <summary>+1 facing right, -1 otherwise.</summary>
    private int FacingSign() => dir_ == DIR_RIGHT ? 1 : -1;

    /// <summary>x clamped to 5 inside the walk limits.</summary>
    private float ClampInStage(float x) => Math.Clamp(x, GetWalkLimitLeft() + 5, Math.Max(GetWalkLimitLeft() + 5, GetWalkLimitRight() - 5));

    /// <summary>
    /// A moving attack's own move: a flyer in the air dives from frame 10 on; otherwise, unless it jumps, the fighter
    /// moves its walking speed forwards in the frames marked as moving, or in every frame when none is marked.
    /// </summary>
    private void MovingAttackStep(float s)
    {
        if (GetSky() >= 1 && z_ > 0f && frame_ >= 10)
        {
            x_ = ClampInStage(x_ + (6 * FacingSign()));
            z_ = Math.Max(0, StageMap.Trunc(z_) - 4);
            return;
        }
        if ((flag_ & FLAG_JUMP) != 0)
        {
            return;
        }
        bool move = !ExistHitMovingInfo(attackId_);
        if (!move)
        {
            Seb? seb = FacingSeb(GetAttackSeb(attackId_));
            int n = seb?.GetMaxFrame() ?? 0;
            move = n > 0 && Marker(seb, GetFrame() % n) == MARKER_MOVING;
        }
        if (move)
        {
            x_ = ClampInStage(x_ + (s * FacingSign()));
        }
    }

    /// <summary>The push-back of a guard or a hit: eased against the facing over 8 frames; a stationary character stays.</summary>
    private void PushBack()
    {
        if (GetCharacter() is not { } chara || chara.type_ == Character.TYPE_DONT_MOVE)
        {
            return;
        }
        float d = Graph.Easing(chara.GetDamageMoveX(), 0f, 8f, frame_ - 2, 20f);
        x_ = ClampInStage(x_ - (d * FacingSign()));
    }

    /// <summary>
    /// The knock-back: its sound on the first frame, a slide against the facing easing out over the animation
    /// (not for a beaten last enemy nor a stationary character), and a dust cloud at frame 9.
    /// </summary>
    private void KnockBackStep()
    {
        frame_++;
        if (frame_ == 1)
        {
            App?.PlaySe(SE_KNOCK_BACK);
        }
        int l = GetFrameLimitKnockBack(GetHp());
        bool beatenLast = (flag_ & FLAG_LAST_ENEMY) != 0 && GetHp() <= 0;
        if (frame_ < l && !beatenLast && GetCharacter()?.type_ != Character.TYPE_DONT_MOVE)
        {
            x_ = ClampInStage(x_ - (Graph.Easing(8, 0, l, frame_, 80) * FacingSign()));
        }
        if (frame_ == 9)
        {
            AddEffectTsuchiKemuri(CharacterBodySize());
        }
    }

    /// <summary>The thrown flight: in the frames marked as flying the body slides back and rises and falls; a dust cloud at frame 26.</summary>
    private void ThrownStep()
    {
        frame_++;
        Seb? seb = App?.BodySeb(GetCharacter()?.GetSebThrown() ?? -1);
        if (Marker(seb, frame_) == MARKER_THROWN)
        {
            int n = seb!.GetMaxFrame();
            x_ = ClampInStage(x_ - (Graph.Easing(14, 2, n - 1, frame_, 20) * FacingSign()));
            z_ = AppData.GetParabolaValue(36f, 20, frame_ - 6);
        }
        if (frame_ == 26)
        {
            AddEffectTsuchiKemuri(CharacterBodySize());
        }
    }

    /// <summary>
    /// The height: a jump flies its arc (clamped to the walk limits unless it lands on a raised point, where it ends
    /// at that height); a flyer keeps its height, bobbing, rising or sinking by its state; a walker in the air falls.
    /// </summary>
    private void UpdateHeight()
    {
        if ((flag_ & FLAG_JUMP) != 0)
        {
            JumpStep();
            return;
        }
        int sky = GetSky();
        if (sky >= 1)
        {
            FlyStep(sky);
        }
        else if (z_ > 0f && state_ != STATE_THROWN)
        {
            jumpFrame_++;
            z_ = Math.Max(0f, z_ - Graph.Easing(1.3f, 8f, 10f, jumpFrame_, 80f));
        }
    }

    private void JumpStep()
    {
        jumpFrame_ = (int)((jumpFrame_ + 1L) % int.MaxValue);
        SetDir(jumpVx_ > 0f ? DIR_RIGHT : FACE_LEFT);
        if (jumpFrame_ == 5)
        {
            App?.PlaySe(SE_JUMP);
        }
        if (jumpFrame_ < 5)
        {
            return;
        }
        float h = AppData.GetParabolaValue(jumpTopZ_, jumpTime_, jumpFrame_);
        if (h <= 0f)
        {
            z_ = 0f;
        }
        else
        {
            z_ = h;
            x_ += jumpVx_;
            y_ += jumpVy_;
            if (jumpStopZ_ <= 0f)
            {
                x_ = Math.Clamp(x_, GetWalkLimitLeft(), Math.Max(GetWalkLimitLeft(), GetWalkLimitRight()));
                y_ = Math.Clamp(y_, 125f, 169f);
            }
        }
        if (jumpFrame_ - 5 > jumpTime_ / 2 && StageMap.Trunc(z_) <= 0)
        {
            jumpFrame_ = 0;
            flag_ &= ~FLAG_JUMP;
            if (jumpStopZ_ > 0f)
            {
                z_ = jumpStopZ_;
                y_ += jumpStopZ_;
                jumpStopZ_ = 0f;
            }
        }
    }

    /// <summary>A flyer's height by its state, <see cref="jumpFrame_"/> counting its bobbing.</summary>
    private void FlyStep(int sky)
    {
        jumpFrame_++;
        switch (state_)
        {
            case STATE_NORMAL or STATE_WAIT or STATE_ATTACK or STATE_ATTACK_BALLET or STATE_ATTACK_BALLET_ELEMENT
                or STATE_ATTACK_ITEM or STATE_WAIT_ATTACK:
                if (z_ < sky - 4)
                {
                    z_ = Math.Clamp(z_ + 2f, 0f, Math.Max(0, sky - 4));
                    jumpFrame_ = 0;
                }
                else
                {
                    z_ = Math.Clamp(z_ + (((jumpFrame_ - 1) / 2) % 8 > 3 ? -1f : 1f), 0f, sky);
                }
                break;
            case STATE_KNOCK_BACK or STATE_THROWN or STATE_DEATH or STATE_STAND_UP or STATE_PRE_DEATH:
                z_ = Math.Max(0f, z_ - 2f);
                break;
            case STATE_ATTACK_MOVING when frame_ <= 9:
                z_ += 2f;
                x_ = Math.Clamp(x_ - FacingSign(), GetWalkLimitLeft(), Math.Max(GetWalkLimitLeft(), GetWalkLimitRight()));
                break;
        }
    }

    /// <summary>
    /// Waiting to attack with nothing queued: a lost target is replaced; then, unless the character never moves, a
    /// skill or an overlap with a waiting fighter leads to a new decision, a fighter off the field walks back in, a
    /// cell centre outside the walk limits gives up waiting, and otherwise the fighter is centred in its cell.
    /// </summary>
    private void WaitToAttack()
    {
        if (App is not { stageMap_: { } map })
        {
            return;
        }
        if (target_ is { } gone && (!gone.Visible() || gone.GetHp() <= 0))
        {
            lock_ = null;
            SetTarget(GetAttackTarget());
            if (target_ is { } t && !ReferenceEquals(t, gone))
            {
                ChooseAttackPoint(t, attackId_, NONE, NONE);
            }
        }
        int yi = StageMap.CellY(y_), xi = map.CellX(x_, y_);
        bool enc = IsEncircleBodyWaitState();
        if (GetCharacter()?.type_ == Character.TYPE_DONT_MOVE)
        {
            return;
        }
        if (IsSkill(attackId_))
        {
            ClearScript();
            if (target_ is { } t)
            {
                ChooseAttackPoint(t, attackId_, attackXi_, attackYi_);
            }
            Action();
            flag_ |= FLAG_DASH_HIGH;
            return;
        }
        if (enc)
        {
            flag_ |= FLAG_CHECK_ONHUMAN;
            correctWait_ = CORRECT_WAIT;
            ClearScript();
            if (target_ is { } t)
            {
                UpdateAttackMotion(false, false, true, -1);
                ChooseAttackPoint(t, attackId_, attackXi_, attackYi_);
            }
            Action();
            return;
        }
        if (!map.CheckLot(xi, yi))
        {
            correctWait_ = CORRECT_WAIT;
            int column = xi > map.GetWidthNum() / 2 ? xi - 5 : xi + 5;
            Move(map.CenterX(column, yi), StageMap.CenterY(yi), 0f);
            if (y_ <= 122f)
            {
                Move(x_, 129f, 0f);
            }
            else if (y_ >= 172f)
            {
                Move(x_, 165f, 0f);
            }
            return;
        }
        int cx = map.CenterX(xi, yi), cy = StageMap.CenterY(yi);
        if (cx < GetWalkLimitLeft() || cx > GetWalkLimitRight())
        {
            flag_ &= ~FLAG_CHECK_ONHUMAN;
            correctWait_ = CORRECT_WAIT;
            ClearScript();
            Action();
        }
        else if (StageMap.Trunc(x_) != cx || StageMap.Trunc(y_) != cy)
        {
            Move(cx, cy, 0f);
        }
    }

    // ---- body overlaps ----

    /// <summary>Whether the fighter's body overlaps another fighter in play (bodies above size 2 read as size 2).</summary>
    public bool IsEncircleBody() => EncircleBody(false);

    /// <summary>
    /// Whether the fighter's body overlaps another fighter in play that stands waiting, stunned or waiting to attack;
    /// false once the fighter has decided twice since the count was last reset.
    /// </summary>
    public bool IsEncircleBodyWaitState() => moveCount_ <= 1 && EncircleBody(true);

    private bool EncircleBody(bool waiting)
    {
        if (App is not { stageMap_: { } map } app)
        {
            return false;
        }
        int yi = StageMap.CellY(y_), xi = map.CellX(x_, y_);
        int size = GetBodySize();
        int[][] mine = AppData.BODY_CELL_LOCATION[size];
        foreach (Human h in app.battleHumans_)
        {
            if (ReferenceEquals(h, this) || !h.Visible() || h.GetHp() < 1 || (h.type_ == TYPE_ENEMY && h.stageIndex_ != map.stageIndex_))
            {
                continue;
            }
            if (waiting && h.state_ is not (STATE_WAIT or STATE_PIYOPIYO or STATE_WAIT_ATTACK))
            {
                continue;
            }
            int hy = StageMap.CellY(h.y_), hx = map.CellX(h.x_, h.y_);
            if (hx == xi && hy == yi)
            {
                return true;
            }
            int hsize = h.GetBodySize();
            if (size >= 2 && hsize < size)
            {
                continue;
            }
            int[][] theirs = AppData.BODY_CELL_LOCATION[waiting ? hsize : Math.Min(hsize, 2)];
            foreach (int[] d in mine)
            {
                int cx = xi + d[0], cy = yi + d[1];
                if (!map.CheckLot(cx, cy))
                {
                    continue;
                }
                foreach (int[] e in theirs)
                {
                    if (hx + e[0] == cx && hy + e[1] == cy)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    // ---- small services ----

    /// <summary>Counts the temporary parameter entries down, dropping those that have run out.</summary>
    public void UpdateParams()
    {
        for (int i = params_.Count - 1; i >= 0; i--)
        {
            int[] p = params_[i];
            p[PARAM_FRAME]--;
            if (p[PARAM_FRAME] <= 0)
            {
                params_.RemoveAt(i);
            }
        }
    }

    /// <summary>Counts the speech balloon's time; it goes when its time is up.</summary>
    public void UpdateParameter()
    {
        if (fukidashiNo_ == -1)
        {
            return;
        }
        fukidashiTime_++;
        if (fukidashiTime_ == fukidashiTimeMax_)
        {
            fukidashiNo_ = -1;
        }
    }

    /// <summary>Stores the position in the two-slot history the drawn position is smoothed over.</summary>
    public void RecordPosition()
    {
        positionList_[positionIndex_][0] = x_;
        positionList_[positionIndex_][1] = y_;
        positionIndex_ = (positionIndex_ + 1) % positionList_.Length;
        positionListNum_ = Math.Min(positionListNum_ + 1, positionList_.Length);
    }

    /// <summary>The drawn x: the mean of the recorded positions, or x itself when that lies more than 5 units away.</summary>
    public int GetDrawX() => Smoothed(0, x_);

    /// <summary>The drawn y, smoothed as <see cref="GetDrawX"/>.</summary>
    public int GetDrawY() => Smoothed(1, y_);

    private int Smoothed(int axis, float now)
    {
        float sum = 0f;
        int n = Math.Min(positionListNum_, positionList_.Length);
        for (int k = 1; k <= n; k++)
        {
            int slot = ((positionIndex_ - k) % positionList_.Length + positionList_.Length) % positionList_.Length;
            sum += positionList_[slot][axis];
        }
        float mean = n == 0 ? 0f : sum / n;
        if (Math.Abs(mean - now) > 5f)
        {
            mean = now;
        }
        return StageMap.Trunc(MathF.Round(mean, MidpointRounding.AwayFromZero));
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
