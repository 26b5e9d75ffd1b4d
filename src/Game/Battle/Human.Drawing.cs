using DuvizUrurary.Resource;
using DuvizUrurary.Types;
using Game.Data;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Battle;

/// <summary>
/// The fighter on the screen: the body sprite and frame its state shows (the paint record the scene lists sort and
/// draw), the body with its aura and status marks in a stage battle or a team battle, its own short effects, and the
/// rectangles it is touched and hit by.
/// </summary>
public partial class Human
{
    // The fields of a paint record, laid out as the scene lists' object records.
    private const int PAINT_TYPE = 0;
    private const int PAINT_ID = 1;
    private const int PAINT_DEPTH = 2;
    private const int PAINT_SEB = 3;
    private const int PAINT_FRAME = 4;
    private const int PAINT_X = 5;
    private const int PAINT_Y = 6;

    /// <summary>The paint record type of a fighter.</summary>
    private const int PAINT_TYPE_HUMAN = 1;

    // Body sprites of the body package that every character shares: the jump, the dizzy stars.
    private const int BODY_SEB_JUMP = 54;
    private const int BODY_SEB_PIYOPIYO_MARK = 60;

    // The layer a body pose carries its body texture on, and the pre-aura's blended layer and its marker.
    private const int LAYER_BODY = 2;
    private const int PRE_AURA_BLEND_MARK = -2;

    /// <summary>The record lengths of the fighter effect kinds, for the drawing's check of a record made by hand.</summary>
    private static int EffectLength(int kind) => kind switch
    {
        EFF_COM_ANIM or EFF_GAME => 9,
        EFF_HIT or EFF_HIT_CRITICAL or EFF_DAMAGE_SHORT or EFF_DAMAGE or EFF_HIGH_TENSION => 6,
        EFF_TSUCHIKEMURI => 5,
        EFF_GUARD => 4,
        _ => 3,
    };

    /// <summary>0 for a fighter facing right, 1 otherwise: the offset from a right-facing body sprite to the one drawn.</summary>
    private int Facing() => dir_ == DIR_RIGHT ? 0 : 1;

    private static int FrameCount(Seb? seb) => seb?.GetMaxFrame() ?? 0;

    private static int Wrap(int frame, int count) => count == 0 ? frame : frame % count;

    /// <summary>The paint records this frame filled, the first <see cref="paintNum_"/> of <see cref="paintInfo_"/>; the rest hold nothing to draw.</summary>
    public ReadOnlySpan<int[]> PaintRows => paintInfo_.AsSpan(0, Math.Clamp(paintNum_, 0, paintInfo_.Length));

    /// <summary>
    /// Fills paint record 0 for this frame (a fighter at its smoothed position moved by the offset, its depth just
    /// below its feet, the body sprite and frame of its state) and the head point of the drawn frame.
    /// </summary>
    public void UpdatePaintInfo(int offsetX, int offsetY)
    {
        AppData app = App ?? throw new InvalidOperationException("a fighter is painted without a game state");
        Character? c = GetCharacter();
        if (c is null)
        {
            // A fighter without a character has nothing to show.
            paintNum_ = 0;
            return;
        }
        int e = Facing();
        int[] p = paintInfo_[0];
        p[PAINT_TYPE] = PAINT_TYPE_HUMAN;
        p[PAINT_ID] = -1;
        p[PAINT_X] = offsetX + GetDrawX();
        p[PAINT_Y] = offsetY + GetDrawY();
        p[PAINT_DEPTH] = p[PAINT_Y] + 3;
        p[PAINT_SEB] = c.GetSebWalk() + e;
        p[PAINT_FRAME] = GetFrame();
        if (overwriteSeb_ != -1)
        {
            p[PAINT_SEB] = overwriteSeb_;
        }
        else
        {
            PoseOfState(app, c, p, e);
            if ((flag_ & FLAG_JUMP) != 0)
            {
                if (state_ == STATE_ATTACK_MOVING && attackWait_ < 1 && jumpFrame_ > 4)
                {
                    p[PAINT_SEB] = GetAttackSeb(attackId_) + e;
                    p[PAINT_FRAME] = Wrap(p[PAINT_FRAME], FrameCount(app.BodySeb(GetAttackSeb(attackId_))));
                }
                else if (c.type_ > Character.TYPE_HUMAN_SP_NASHSI)
                {
                    p[PAINT_SEB] = c.GetSebWalk() + e;
                    p[PAINT_FRAME] = 0;
                }
                else
                {
                    p[PAINT_SEB] = BODY_SEB_JUMP + e;
                    p[PAINT_FRAME] = Wrap(p[PAINT_FRAME], FrameCount(app.BodySeb(BODY_SEB_JUMP)));
                }
            }
        }
        Seb? head;
        int headFrame;
        if (p[PAINT_SEB] == -1)
        {
            head = app.BodySeb(e);
            headFrame = 0;
        }
        else
        {
            if (app.resBody_?.seb is not { } sebs || (uint)p[PAINT_SEB] >= (uint)sebs.Length || sebs[p[PAINT_SEB]] is null)
            {
                p[PAINT_SEB] = e;
            }
            head = app.BodySeb(p[PAINT_SEB]);
            p[PAINT_FRAME] = Wrap(p[PAINT_FRAME], FrameCount(head));
            headFrame = p[PAINT_FRAME];
        }
        // The frame's last sprite record is the one on its top layer.
        if (head != null && head.GetLayersNum() > 0 && head.GetSprite(headFrame, head.GetLayersNum() - 1) is { } last)
        {
            headCenterX_ = p[PAINT_X] + last[Seb.SP_TRANS_X] - offsetX;
            headTopY_ = p[PAINT_Y] + last[Seb.SP_TRANS_Y] + c.sky_ - offsetY;
        }
        paintNum_ = 1;
    }

    /// <summary>The body sprite and frame of the fighter's state, into the paint record.</summary>
    private void PoseOfState(AppData app, Character c, int[] p, int e)
    {
        switch (state_)
        {
            case STATE_ATTACK or STATE_ATTACK_MOVING or STATE_ATTACK_BALLET or STATE_STAGE_FINISH:
                p[PAINT_SEB] = (attackWait_ < 1 ? GetAttackSeb(attackId_) : c.GetSebWait()) + e;
                break;
            case STATE_WAIT or STATE_STAGE_WAIT or STATE_WAIT_ATTACK or STATE_WAIT_SEARCH:
                p[PAINT_SEB] = c.GetSebWait() + e;
                break;
            case STATE_GUARD:
                p[PAINT_SEB] = c.GetSebWait() + e;
                p[PAINT_FRAME] = 0;
                break;
            case STATE_KNOCK_BACK when frame_ != 0:
                p[PAINT_SEB] = c.GetSebKnockBack() + e;
                break;
            case STATE_KNOCK_BACK or STATE_DAMAGE:
                p[PAINT_SEB] = c.GetSebDamage() + e;
                break;
            case STATE_THROWN:
                p[PAINT_SEB] = c.GetSebThrown() + e;
                break;
            case STATE_PIYOPIYO:
                p[PAINT_SEB] = c.GetSebPiyoPiyo() + e;
                break;
            case STATE_STAND_UP:
                p[PAINT_SEB] = c.GetSebStandUp() + e;
                p[PAINT_FRAME] = Wrap(p[PAINT_FRAME], FrameCount(app.BodySeb(c.GetSebStandUp())));
                break;
            case STATE_PRE_DEATH:
                p[PAINT_SEB] = c.GetSebKnockBack() + e;
                p[PAINT_FRAME] = 0;
                break;
            case STATE_ATTACK_BALLET_ELEMENT:
            {
                AttackMotionData? m = GetAttackMotionData(attackId_);
                int seb = (m?.seb_ ?? 0) + (m?.type_ == AttackMotionData.TYPE_SPECIAL_BALLET ? 2 * c.type_ : 0);
                p[PAINT_SEB] = seb + e;
                p[PAINT_FRAME] = Math.Min(p[PAINT_FRAME], FrameCount(app.BodySeb(seb)) - 1);
                break;
            }
            case STATE_ATTACK_ITEM:
            {
                AttackMotionData? m = GetAttackMotionData(attackId_);
                p[PAINT_SEB] = (m?.seb_ ?? 0) + (m is not null && m.item_ != -1 ? 2 * c.type_ : 0) + e;
                break;
            }
        }
    }

    /// <summary>The character row, or an error naming the fighter: drawing one without it is a broken record.</summary>
    private Character DrawnCharacter() =>
        GetCharacter() ?? throw new InvalidOperationException("fighter " + id_ + " has no character row " + characterIndex_);

    private static AppData DrawingApp() => App ?? throw new InvalidOperationException("a fighter is drawn without a game state");

    /// <summary>
    /// The point the aura, the marks and the effects stand on: the body layer's offset of the drawn frame below the
    /// ground point, raised by the height above ground.
    /// </summary>
    private int AuraY(AppData app, int y, int seb, int frame)
    {
        int ty = app.BodySeb(seb)?.GetSprite(frame, LAYER_BODY) is { } sp ? sp[Seb.SP_TRANS_Y] : 0;
        return ty + y + 62 - (int)z_;
    }

    /// <summary>Whether the fighter glows with its element's aura: high tension, or a resident while the combo fever lasts.</summary>
    private bool HasAura(AppData app) => IsHighTension() || (type_ == TYPE_RESIDENT && app.stageMap_?.comboFever_ == true);

    private static int AuraFrame(AppData app, Character c) => (3 * c.element_) + (app.drawCounter_ / 10 % 3);

    /// <summary>Starts the escape fade: the body thins out over 12 frames.</summary>
    private void EscapeFade(GraphicsContext g)
    {
        int a = Graph.Easing(255, 0, 12, frame_, 0);
        g.SetRenderMode(GraphicsContext.OP_ADD, a, 255 - a);
    }

    /// <summary>
    /// The fighter in a stage battle at (x, y) with body sprite <paramref name="seb"/> and <paramref name="frame"/>:
    /// the aura, the body (fading while it escapes), the skill glow, the invincible, dizzy and poison marks and its
    /// effects. The drawing colour is left red.
    /// </summary>
    public void Draw(GraphicsContext g, int x, int y, int seb, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = DrawingApp();
        Character c = DrawnCharacter();
        int auraY = AuraY(app, y, seb, frame);
        if (HasAura(app))
        {
            app.DrawSebScale2(g, x, auraY, app.ComSeb(AppData.RESCOM_SEB_AURA), AuraFrame(app, c),
                c.bodySize_ == Character.BODY_SIZE_LARGE ? c.scale_ * 2 : c.scale_, null, null);
        }
        bool faded = state_ == STATE_ESCAPE;
        if (faded)
        {
            EscapeFade(g);
        }
        c.Draw(g, x, y, (int)z_, seb, frame, type_ == TYPE_ENEMY, false);
        if (faded)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        if (type_ == TYPE_RESIDENT && IsSkill(attackId_)
            && state_ is not (STATE_ATTACK or STATE_ATTACK_MOVING or STATE_ATTACK_BALLET or STATE_ATTACK_BALLET_ELEMENT or STATE_ATTACK_ITEM))
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 32, 255);
            int scale = c.bodySize_ switch
            {
                Character.BODY_SIZE_VERY_LARGE => 400,
                Character.BODY_SIZE_LARGE => 200,
                _ => 100,
            };
            app.DrawSebScale2(g, x, auraY, app.GameSeb(AppData.RESGAME_SEB_EFFECT_SKILL), frame % 8, scale, null, null);
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        if (IsMuteki() && app.GameSeb(AppData.RESGAME_SEB_EFFECT_HIT_08) is { } muteki)
        {
            app.DrawSebScale2(g, x, auraY, muteki, Wrap(app.drawCounter_, FrameCount(muteki)),
                c.bodySize_ == Character.BODY_SIZE_VERY_LARGE ? 200 : 100, null, null);
        }
        int markY = y - (int)z_ - c.height_;
        if ((state_ == STATE_PIYOPIYO || IsPiyoPiyo()) && app.BodySeb(BODY_SEB_PIYOPIYO_MARK) is { } stars)
        {
            stars.Draw(g, x, markY, Wrap(frame, FrameCount(stars)), -1);
        }
        if (IsDoku() && app.GameSeb(AppData.RESGAME_SEB_EFFECT_POISON0) is { } poison)
        {
            poison.Draw(g, x, markY, Wrap(frame, FrameCount(poison)), -1);
        }
        DrawEffect(g, x, auraY);
        g.SetColor(AppData.COLOR_RED);
    }

    /// <summary>
    /// The fighter in a team battle: the aura, a clone half transparent (an escape fading instead), the body while it
    /// acts or is knocked back, its bust while it is hit or attacks, and its effects.
    /// </summary>
    public void DrawStateDantaisen(GraphicsContext g, int x, int y, int seb, int frame)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = DrawingApp();
        Character c = DrawnCharacter();
        int auraY = AuraY(app, y, seb, frame);
        if (HasAura(app) && app.ComSeb(AppData.RESCOM_SEB_AURA) is { } aura)
        {
            aura.Draw(g, x, auraY, AuraFrame(app, c), -1);
        }
        bool blended = false;
        if (state_ == STATE_ESCAPE)
        {
            EscapeFade(g);
            blended = true;
        }
        else if ((flag_ & FLAG_BUNSHIN) != 0)
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 128, 127);
            blended = true;
        }
        switch (state_)
        {
            case STATE_NORMAL or STATE_KNOCK_BACK:
                c.Draw(g, x, y, (int)z_, seb, frame, type_ == TYPE_ENEMY, false);
                break;
            case STATE_DAMAGE or STATE_DANTAISEN_ATTACK:
                c.DrawBustupSeb(g, x, y, seb, frame, false);
                break;
        }
        if (blended)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        DrawEffect(g, x, auraY);
    }

    /// <summary>The character alone at its own scale, with its shadow.</summary>
    public void DrawHuman(GraphicsContext g, int x, int y, int seb, int frame) =>
        DrawHumanAt(g, x, y, seb, frame, DrawnCharacter().scale_, true);

    /// <summary>The character alone at its own scale, with or without its shadow.</summary>
    public void DrawHuman(GraphicsContext g, int x, int y, int seb, int frame, bool shadow) =>
        DrawHumanAt(g, x, y, seb, frame, DrawnCharacter().scale_, shadow);

    /// <summary>The character alone at its natural size, whatever <paramref name="scale"/> says (the callers give 100).</summary>
    public void DrawHuman(GraphicsContext g, int x, int y, int seb, int frame, int scale, bool shadow)
    {
        _ = scale;
        DrawHumanAt(g, x, y, seb, frame, 100, shadow);
    }

    private void DrawHumanAt(GraphicsContext g, int x, int y, int seb, int frame, int scale, bool shadow)
    {
        ArgumentNullException.ThrowIfNull(g);
        Character c = DrawnCharacter();
        bool sharp = c.scale_ == 100;
        if (sharp)
        {
            g.SetSharpnessEnable(true);
        }
        c.Draw(g, x, y, (int)z_, seb, frame, scale, type_ == TYPE_ENEMY, shadow);
        if (sharp)
        {
            g.SetSharpnessEnable(false);
        }
    }

    /// <summary>
    /// The fighter's effects about the base point (x, y), in list order; a record still waiting is not drawn. A
    /// damage number rises over the fighter's own position, whatever point is given.
    /// </summary>
    /// <exception cref="InvalidOperationException">A record is shorter than its kind needs.</exception>
    public void DrawEffect(GraphicsContext g, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(g);
        AppData app = DrawingApp();
        // Every record is checked before any is drawn, so that a broken one leaves the render mode as it found it.
        foreach (int[] eff in effects_)
        {
            if (eff.Length < 3 || eff.Length < EffectLength(eff[0]))
            {
                throw new InvalidOperationException(eff.Length < 1 ? "an empty fighter effect record"
                    : "fighter effect kind " + eff[0] + " needs " + Math.Max(3, EffectLength(eff[0])) + " ints, its record has " + eff.Length);
            }
        }
        foreach (int[] eff in effects_)
        {
            if (eff[2] > 0)
            {
                continue;
            }
            DrawEffectRecord(g, app, x, y, eff);
        }
    }

    private void DrawEffectRecord(GraphicsContext g, AppData app, int x, int y, int[] eff)
    {
        int f = eff[1];
        switch (eff[0])
        {
            case EFF_COM_ANIM or EFF_GAME:
            {
                Seb? seb = eff[0] == EFF_COM_ANIM ? app.ComSeb(eff[4]) : app.GameSeb(eff[4]);
                if (eff[7] == -1)
                {
                    app.DrawSebScale2(g, x + eff[5], y + eff[6], seb, f, eff[8], null, null);
                }
                else
                {
                    app.DrawSebScale2(g, x + eff[5], y + eff[6], seb, f, eff[7], eff[8], null);
                }
                break;
            }
            case EFF_HIT or EFF_HIT_CRITICAL:
                app.GameSeb(eff[0] == EFF_HIT ? AppData.RESGAME_SEB_EFFECT_HIT_01 : AppData.RESGAME_SEB_EFFECT_HIT_03)
                    ?.Draw(g, eff[4], eff[5], f, -1);
                break;
            case EFF_DAMAGE_SHORT or EFF_DAMAGE:
            {
                bool shortOne = eff[0] == EFF_DAMAGE_SHORT;
                int rise = Graph.Easing(2, shortOne ? MyConfig.damageHeight_ / 2 : MyConfig.damageHeight_, shortOne ? 10 : 20, f, 80);
                app.DrawNumImage(g, eff[5], "", eff[4], "", (int)x_, (int)y_ - 2 - DrawnCharacter().height_ - rise, 0, GraphicsContext.ANCHOR_CENTER);
                break;
            }
            case EFF_HIGH_TENSION:
                DrawPreAura(g, app, x + eff[4], y + eff[5], f);
                break;
            case EFF_TSUCHIKEMURI:
                DrawDust(g, app, x, y, f, eff[4]);
                break;
            case EFF_GUARD:
            {
                int rise = Graph.Easing(2, MyConfig.damageHeight_, 20, f, 80);
                app.GameSeb(AppData.RESGAME_SEB_STR_GUARD)?.Draw(g, x, y - DrawnCharacter().height_ - rise - 2, 1, -1);
                break;
            }
        }
    }

    /// <summary>
    /// The high-tension pre-aura: layers 0, 1, 3 and 4, layer 1 blended in on the frames whose layer 2 carries the
    /// blend marker, its strength in that marker's u.
    /// </summary>
    private static void DrawPreAura(GraphicsContext g, AppData app, int x, int y, int f)
    {
        if (app.GameSeb(AppData.RESGAME_SEB_EFFECT_PRE_AURA) is not { } seb)
        {
            return;
        }
        app.DrawSebScale2(g, x, y, seb, f, 0, 100, null);
        int[]? mark = seb.GetSprite(f, 2);
        int blend = mark != null && mark[Seb.SP_TEX_ID] == PRE_AURA_BLEND_MARK ? mark[Seb.SP_U] : -1;
        if (blend >= 0)
        {
            g.SetRenderMode(GraphicsContext.OP_ADD, 153, 255 - blend);
        }
        app.DrawSebScale2(g, x, y, seb, f, 1, 100, null);
        if (blend >= 0)
        {
            g.SetRenderMode(GraphicsContext.OP_REPL, 255, 0);
        }
        app.DrawSebScale2(g, x, y, seb, f, 3, 100, null);
        app.DrawSebScale2(g, x, y, seb, f, 4, 100, null);
    }

    /// <summary>The dust cloud stretched to a box as wide as the fighter's body size asks, its top at y.</summary>
    private static void DrawDust(GraphicsContext g, AppData app, int x, int y, int f, int bodySize)
    {
        if (app.GameSeb(AppData.RESGAME_SEB_EFFECT_HIT_07) is not { } seb || seb.GetSprite(bodySize, 0) is not { } sp)
        {
            return;
        }
        int w = sp[Seb.SP_W], h = sp[Seb.SP_H];
        (int left, int width) = bodySize switch
        {
            Character.BODY_SIZE_LARGE => (x - (w / 2), 2 * w),
            Character.BODY_SIZE_VERY_LARGE => (x - w, 4 * w),
            _ => (x, w),
        };
        app.DrawSebScale(g, left, y, seb, f, width, h);
    }

    /// <summary>
    /// The touch rectangle {x, y, width, height} about the painted point, sized by the character's scale, in the one
    /// array every call answers in.
    /// </summary>
    public int[] GetBoundingRect()
    {
        int s = GetCharacter()?.scale_ ?? 100;
        int px = paintInfo_[0][PAINT_X], py = paintInfo_[0][PAINT_Y];
        _boundingrect[0] = px + (s * -30 / 100);
        _boundingrect[1] = py + (s * -60 / 100);
        _boundingrect[2] = s * 60 / 100;
        _boundingrect[3] = s * 60 / 100;
        return _boundingrect;
    }

    /// <summary>A new body rectangle {x - w / 2, y - h, w, h} of the character's body size standing at (x, y); z is not used.</summary>
    public float[] GetHitBodyRectXY(float x, float y, float z)
    {
        _ = z;
        Character c = DrawnCharacter();
        int w = c.GetBodyWidth(), h = c.GetBodyHeight();
        return [x - (w / 2), y - h, w, h];
    }

    /// <summary>Adds a damage number over the fighter: value <paramref name="value"/> on number sheet <paramref name="sebId"/>, for 22 frames.</summary>
    public void AddEffectDamage(int value, int sebId) => effects_.Add(Record(EFF_DAMAGE, 0, 0, 0, value, sebId));
}
