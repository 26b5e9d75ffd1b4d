using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Types;
using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// A projectile in flight on the stage: who fired it with which attack, where it flies from and to, its state and its
/// stored form. Its flight and hits come with the stage battle.
/// </summary>
public class Ballet
{
    public const int STATE_FLY = 0;
    public const int STATE_BOMB = 1;
    public const int STATE_DISPOSE = 2;

    /// <summary>The bytes of the stored form.</summary>
    public const int SAVE_SIZE = 77;

    public Human? human_;
    public int attackId_;
    public float x_, y_, z_, speed_;
    public int frame_;
    public int lostFrame_ = -1;
    public float fromX_, fromY_, fromZ_, toX_, toY_, toZ_;
    public int state_ = STATE_FLY;
    public int element_;
    public int degree_;
    public Human? target_;
    public int index_;
    public int cnt_;
    public bool critical_;

    /// <summary>The contact rectangle of a projectile, centred on it, and the extra height of an arc.</summary>
    public const int HIT_WIDTH = 24, HIT_HEIGHT = 12, YAMANARI_HEIGHT = 40;

    private const int SE_ATTACK01 = 8, SE_REMOVE = 25, SE_SLASH = 43;

    /// <summary>The sprites of a flying projectile by type (body package; the element one in the common package).</summary>
    private const int RESBODY_ITEM00 = 52, RESBODY_EFFECT_HIT = 53, RESBODY_EFFECT_FIRE = 61, RESBODY_EFFECT_OTYA = 76;
    private const int RESCOM_SEB_ELEMENT = 102, RESBODY_BALLET00 = 102;

    /// <summary>The seven cells an explosion covers, as offsets from the projectile's cell.</summary>
    private static readonly int[][] BOMB_CELLS = [[-1, 0], [0, 0], [1, 0], [-1, 1], [0, 1], [0, -1], [1, -1]];

    /// <summary>The game state, taken by the first projectile made.</summary>
    public static AppData? apdat_;

    /// <summary>A projectile in flight at frame 0, with the default flight limit of its move style.</summary>
    public Ballet()
    {
        apdat_ ??= AppData.Current;
    }

    private static AppData? App => apdat_ ??= AppData.Current;

    /// <summary>Puts every field back as a new projectile has it, for a projectile made over for the next shot.</summary>
    internal Ballet Reset()
    {
        apdat_ ??= AppData.Current;
        human_ = null;
        attackId_ = 0;
        (x_, y_, z_, speed_) = (0f, 0f, 0f, 0f);
        frame_ = 0;
        lostFrame_ = -1;
        (fromX_, fromY_, fromZ_, toX_, toY_, toZ_) = (0f, 0f, 0f, 0f, 0f, 0f);
        state_ = STATE_FLY;
        element_ = 0;
        degree_ = 0;
        target_ = null;
        index_ = 0;
        cnt_ = 0;
        critical_ = false;
        return this;
    }

    private AttackMotionData? Motion() => Human.GetAttackMotionData(attackId_);

    private int BalletType() => Motion()?.balletType_ ?? AttackMotionData.BALLETTYPE_NORMAL;

    private int MoveStyle() => Motion()?.balletMoveStyle_ ?? AttackMotionData.BALLETMOVESTYLE_STRAIGHT;

    public void ChangeState(int state)
    {
        state_ = state;
        frame_ = 0;
    }

    /// <summary>
    /// The frames the projectile lasts in its state: an explosion its animation's frame count; a flight the firer's
    /// limit, or by default 75 for a straight shot and 20 for the other styles.
    /// </summary>
    public int GetFrameLimit()
    {
        if (state_ == STATE_BOMB)
        {
            AppData? app = App;
            return app?.SebOf(app.resGame_, "game", AppData.RESGAME_SEB_EFFECT_HIT_06)?.GetMaxFrame() ?? 0;
        }
        if (lostFrame_ != -1)
        {
            return lostFrame_;
        }
        return MoveStyle() == AttackMotionData.BALLETMOVESTYLE_STRAIGHT ? 75 : 20;
    }

    /// <summary>The sprite of the flying projectile; -1 for one that is not drawn.</summary>
    public int GetSeb() => BalletType() switch
    {
        AttackMotionData.BALLETTYPE_BOMB => RESBODY_ITEM00,
        AttackMotionData.BALLETTYPE_FIRE => RESBODY_EFFECT_FIRE,
        AttackMotionData.BALLETTYPE_OTYA => RESBODY_EFFECT_OTYA,
        AttackMotionData.BALLETTYPE_ELEMENT => RESCOM_SEB_ELEMENT,
        AttackMotionData.BALLETTYPE_NONE => -1,
        AttackMotionData.BALLETTYPE_GROUND => RESBODY_BALLET00,
        _ => RESBODY_EFFECT_HIT,
    };

    /// <summary>The frame of the flying projectile's sprite, by type, facing and age.</summary>
    public int GetAnimFrame()
    {
        switch (BalletType())
        {
            case AttackMotionData.BALLETTYPE_FIRE:
                int b = speed_ < 0 ? 2 : 0;
                if (lostFrame_ == -1 || frame_ < 4)
                {
                    return b;
                }
                return frame_ < lostFrame_ - 4 ? b + 1 : b;
            case AttackMotionData.BALLETTYPE_OTYA:
                return (speed_ < 0 ? 2 : 0) + (frame_ > 3 ? 1 : 0);
            case AttackMotionData.BALLETTYPE_ELEMENT:
                return element_ + 4;
            case AttackMotionData.BALLETTYPE_GROUND:
                return frame_ / 2 % 3;
            default:
                return 0;
        }
    }

    /// <summary>The projectile's own cell.</summary>
    public int[][] GetHitCells() => [OwnCell()];

    /// <summary>The seven cells of an explosion: the own cell, its row neighbours, two below and two above.</summary>
    public int[][] GetHitBombCells()
    {
        int[] c = OwnCell();
        var cells = new int[BOMB_CELLS.Length][];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = [c[0] + BOMB_CELLS[i][0], c[1] + BOMB_CELLS[i][1]];
        }
        return cells;
    }

    /// <summary>The cell of the projectile's truncated position on the stage's grid.</summary>
    private int[] OwnCell()
    {
        (int xi, int yi) = OwnCellXY();
        return [xi, yi];
    }

    /// <summary>
    /// One logic frame: the flight by the move style, the hits by contact, area, cell or explosion, and the end of
    /// the projectile. One whose firer is gone ends before any hit test.
    /// </summary>
    public void Update()
    {
        frame_ = (int)((frame_ + 1L) % int.MaxValue);
        if (human_ is null)
        {
            ChangeState(STATE_DISPOSE);
            return;
        }
        int type = BalletType();
        if (state_ == STATE_FLY)
        {
            if (type == AttackMotionData.BALLETTYPE_ELEMENT)
            {
                UpdateElement(human_);
                return;
            }
            if (!Fly(human_, type))
            {
                return;
            }
        }
        if (type == AttackMotionData.BALLETTYPE_BOMB)
        {
            if (state_ == STATE_BOMB && frame_ == 4)
            {
                App?.PlaySe(SE_REMOVE);
                HitAll(human_, HitKind.Explosion);
            }
            if (frame_ > GetFrameLimit())
            {
                ChangeState(STATE_DISPOSE);
            }
        }
    }

    /// <summary>Steps 4 to 8 of a flying projectile; false when the update ends there.</summary>
    private bool Fly(Human firer, int type)
    {
        int style = MoveStyle();
        switch (style)
        {
            case AttackMotionData.BALLETMOVESTYLE_STRAIGHT:
            case AttackMotionData.BALLETMOVESTYLE_UEKARA:
                if (fromZ_ != toZ_ && z_ > 0f)
                {
                    z_ = AppData.Clamp(z_ - ((fromZ_ - toZ_) / GetFrameLimit()), 0f, fromZ_);
                }
                if (z_ <= 0f && fromZ_ > 0f)
                {
                    if (type == AttackMotionData.BALLETTYPE_BOMB)
                    {
                        ChangeState(STATE_BOMB);
                    }
                }
                else
                {
                    x_ += speed_;
                }
                break;
            case AttackMotionData.BALLETMOVESTYLE_YAMANARI:
                if (frame_ <= 19)
                {
                    x_ = fromX_ + ((toX_ - fromX_) / 20f * frame_);
                    y_ = fromY_ + ((toY_ - fromY_) / 20f * frame_);
                    z_ = AppData.GetParabolaValue(fromZ_ + YAMANARI_HEIGHT, 20, frame_);
                }
                else
                {
                    x_ = toX_;
                    y_ = toY_;
                    if (type == AttackMotionData.BALLETTYPE_BOMB)
                    {
                        ChangeState(STATE_BOMB);
                    }
                }
                break;
            case AttackMotionData.BALLETMOVESTYLE_FRAME:
                int s = fromX_ < toX_ ? 1 : -1;
                x_ = fromX_ + (frame_ / 6 * 30 * s);
                if (s > 0 ? x_ >= toX_ : x_ <= toX_)
                {
                    ChangeState(STATE_DISPOSE);
                    return false;
                }
                break;
        }
        if (style == AttackMotionData.BALLETMOVESTYLE_FRAME)
        {
            if (frame_ % 6 == 0)
            {
                App?.PlaySe(SE_SLASH);
            }
            if (frame_ % 6 == 2)
            {
                HitAll(firer, HitKind.Frame);
            }
            return true;
        }
        if (frame_ < 4)
        {
            return false;
        }
        if (style == AttackMotionData.BALLETMOVESTYLE_NONE)
        {
            App?.PlaySe(SE_ATTACK01);
            HitAll(firer, HitKind.Area);
            ChangeState(STATE_DISPOSE);
        }
        Human? hit = null;
        List<Human> list = App?.battleHumans_ ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            Human t = list[i];
            if (Opposing(firer, t) && CheckHitBallet(t) && (hit is null || t.x_ < hit.x_))
            {
                hit = t;
            }
        }
        if (hit is not null)
        {
            if (type == AttackMotionData.BALLETTYPE_BOMB)
            {
                if (style == AttackMotionData.BALLETMOVESTYLE_STRAIGHT)
                {
                    state_ = STATE_BOMB;
                    frame_ = 4;
                }
            }
            else
            {
                Hit(firer, hit, HitKind.Contact);
                ChangeState(STATE_DISPOSE);
                if (hit.GetHp() > 0)
                {
                    App?.PlaySe(SE_ATTACK01);
                }
            }
        }
        else if (App?.stageMap_ is { } map ? frame_ > GetFrameLimit() || x_ < map.viewX_ - 10 || x_ > map.viewX_ + map.viewW_ + 10
            : frame_ > GetFrameLimit())
        {
            ChangeState(STATE_DISPOSE);
        }
        return true;
    }

    /// <summary>
    /// An element projectile: it spirals out around its firer, then homes in on its target (or the one the player
    /// chose) and hits it on arrival; without a target it goes.
    /// </summary>
    private void UpdateElement(Human firer)
    {
        bool stepped = false, ended = false;
        if (firer.dir_ == Human.DIR_RIGHT && degree_ < 675)
        {
            degree_ += 10;
            stepped = true;
            ended = degree_ >= 675;
        }
        else if (firer.dir_ == Human.FACE_LEFT && degree_ > -495)
        {
            degree_ -= 10;
            stepped = true;
            ended = degree_ <= -495;
        }
        if (stepped)
        {
            int r = Math.Min(firer.frame_ + 1, 16);
            double a = degree_ * Math.PI / 180.0;
            x_ = fromX_ + ((float)Math.Cos(a) * r);
            y_ = fromY_ + ((float)Math.Sin(a) * r * 0.25f);
            if (ended)
            {
                fromX_ = x_;
                fromY_ = y_;
                fromZ_ = z_;
            }
            return;
        }
        if ((target_ is null || !target_.Visible()) && App?.frmStage_?.targetEnemy_ is { } chosen)
        {
            target_ = chosen;
        }
        if (target_ is { } t && t.Visible())
        {
            toX_ = t.x_;
            toY_ = t.y_;
            toZ_ = t.z_ + ((t.GetCharacter()?.height_ ?? 0) / 2);
        }
        float dz = MathF.Abs(toZ_ - fromZ_), dy = MathF.Abs(toY_ - fromY_), dx = MathF.Abs(toX_ - fromX_);
        float d = dz > dy && dz > dx ? dz : dy > dx && dy > dz ? dy : dx;
        int n = unchecked(StageMap.Trunc(d / MathF.Abs(speed_)) + 1);
        z_ = Toward(z_, fromZ_, toZ_, n);
        y_ = Toward(y_, fromY_, toY_, n);
        x_ = Toward(x_, fromX_, toX_, n);
        if (frame_ == unchecked(n + 92))
        {
            x_ = toX_;
            y_ = toY_;
            z_ = toZ_;
        }
        if (target_ is { } h && h.Visible() && x_ == toX_ && y_ == toY_ && z_ == toZ_)
        {
            Hit(firer, h, HitKind.Element);
            App?.PlaySe(SE_ATTACK01);
            ChangeState(STATE_DISPOSE);
        }
        if ((frame_ == unchecked(n + 92) && state_ == STATE_FLY) || target_ is null)
        {
            ChangeState(STATE_DISPOSE);
        }
    }

    /// <summary>One n-th of the way from <paramref name="from"/> to <paramref name="to"/> on, kept between the two.</summary>
    private static float Toward(float v, float from, float to, int n)
    {
        float step = MathF.Abs(to - from) / n;
        v = to - from > 0 ? v + step : v - step;
        return AppData.Clamp(v, MathF.Min(from, to), MathF.Max(from, to));
    }

    private enum HitKind
    {
        Element,
        Frame,
        Area,
        Contact,
        Explosion,
    }

    private static bool Opposing(Human firer, Human t) => !ReferenceEquals(t, firer) && t.type_ != firer.type_ && t.IsAttackOk();

    /// <summary>Hits every opposing fighter of the battle list that the hit test of the kind accepts.</summary>
    private void HitAll(Human firer, HitKind kind)
    {
        List<Human> list = App?.battleHumans_ ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            Human t = list[i];
            if (!Opposing(firer, t))
            {
                continue;
            }
            bool touched = kind switch
            {
                HitKind.Explosion => CheckHitBomb(t),
                HitKind.Frame => CheckHitFrame(t),
                _ => CheckHitNone(t),
            };
            if (touched)
            {
                Hit(firer, t, kind);
            }
        }
    }

    /// <summary>Deals the damage of a hit of its kind to <paramref name="t"/>, with a spark for an area or contact hit.</summary>
    private void Hit(Human firer, Human t, HitKind kind)
    {
        bool critical = kind is HitKind.Area or HitKind.Contact && critical_;
        int calcAttack = kind == HitKind.Element ? firer.attackId_ : -1;
        int d = firer.CalcDamage(t, calcAttack, critical);
        t.Damage(firer, d, critical, kind is HitKind.Area or HitKind.Explosion, -1, false, attackId_, false);
        if (kind is HitKind.Area or HitKind.Contact)
        {
            t.AddEffectHit(StageMap.Trunc(t.x_), StageMap.Trunc(y_) - StageMap.Trunc(z_), critical_);
        }
    }

    /// <summary>The cell of a fighter's truncated position.</summary>
    private static (int X, int Y) CellOf(Human t)
    {
        int yi = (StageMap.Trunc(t.y_) - 123) / 12;
        int viewX = App?.stageMap_?.viewX_ ?? 0;
        return (unchecked(StageMap.Trunc(t.x_) + 240 - (15 * yi) - viewX) / 30, yi);
    }

    /// <summary>Whether one of a fighter's body cells (its own cell and the offsets of its body size) is (x, y).</summary>
    private static bool Covers(Human t, int x, int y)
    {
        (int xi, int yi) = CellOf(t);
        foreach (int[] o in AppData.BODY_CELL_LOCATION[t.GetBodySize()])
        {
            if (xi + o[0] == x && yi + o[1] == y)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether one of a fighter's body cells lies in a row.</summary>
    private static bool InRow(Human t, int row)
    {
        int yi = CellOf(t).Y;
        foreach (int[] o in AppData.BODY_CELL_LOCATION[t.GetBodySize()])
        {
            if (yi + o[1] == row)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The row and column of the projectile's own cell.</summary>
    private (int X, int Y) OwnCellXY()
    {
        int yi = (StageMap.Trunc(y_) - 123) / 12;
        int viewX = App?.stageMap_?.viewX_ ?? 0;
        return (unchecked(StageMap.Trunc(x_) + 240 - (15 * yi) - viewX) / 30, yi);
    }

    /// <summary>Whether a fighter's body, in the projectile's row, overlaps its contact rectangle; height plays no part.</summary>
    public bool CheckHitBallet(Human target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!InRow(target, OwnCellXY().Y))
        {
            return false;
        }
        Character? c = target.GetCharacter();
        int w = c?.GetBodyWidth() ?? 20, h = c?.GetBodyHeight() ?? 16;
        return ZorviMath.CheckHitRect(StageMap.Trunc(x_) - (HIT_WIDTH / 2), StageMap.Trunc(y_) - (HIT_HEIGHT / 2), HIT_WIDTH, HIT_HEIGHT,
            StageMap.Trunc(target.x_ - (w / 2)), StageMap.Trunc(target.y_ - h), w, h);
    }

    /// <summary>Whether a fighter covers the projectile's cell or the cell it has just left.</summary>
    public bool CheckHitFrame(Human target)
    {
        ArgumentNullException.ThrowIfNull(target);
        (int x, int y) = OwnCellXY();
        int behind = fromX_ < toX_ ? x - 1 : x + 1;
        return Covers(target, x, y) || Covers(target, behind, y);
    }

    /// <summary>Whether a fighter covers one of the seven cells of the explosion.</summary>
    public bool CheckHitBomb(Human target)
    {
        ArgumentNullException.ThrowIfNull(target);
        (int x, int y) = OwnCellXY();
        foreach (int[] o in BOMB_CELLS)
        {
            if (Covers(target, x + o[0], y + o[1]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a fighter covers a cell of the firer's area attack, taken from the firer's current cell.</summary>
    public bool CheckHitNone(Human target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (human_ is not { } firer)
        {
            return false;
        }
        (int ox, int oy) = CellOf(firer);
        foreach (int[] o in firer.GetHitBalletNoneAttackCells(firer.dir_, firer.attackId_, target))
        {
            if (Covers(target, ox + o[0], oy + o[1]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The stored form; the firer and the target as positions in <paramref name="humans"/> (-1 when absent).</summary>
    public void Serialize(OutputStream os, IReadOnlyList<Human?> humans)
    {
        StreamUtil.WriteInt(os, attackId_);
        StreamUtil.WriteFloat(os, x_);
        StreamUtil.WriteFloat(os, y_);
        StreamUtil.WriteFloat(os, z_);
        StreamUtil.WriteFloat(os, speed_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, lostFrame_);
        StreamUtil.WriteFloat(os, fromX_);
        StreamUtil.WriteFloat(os, fromY_);
        StreamUtil.WriteFloat(os, fromZ_);
        StreamUtil.WriteFloat(os, toX_);
        StreamUtil.WriteFloat(os, toY_);
        StreamUtil.WriteFloat(os, toZ_);
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteShort(os, (short)StageMap.IndexOf(humans, human_));
        StreamUtil.WriteInt(os, element_);
        StreamUtil.WriteInt(os, degree_);
        StreamUtil.WriteShort(os, (short)StageMap.IndexOf(humans, target_));
        StreamUtil.WriteInt(os, index_);
        StreamUtil.WriteInt(os, cnt_);
        StreamUtil.WriteBoolean(os, critical_);
    }

    /// <summary>Reads the stored form; the firer and the target from their positions in <paramref name="humans"/>.</summary>
    /// <exception cref="EOFException">The stream ends before the projectile does.</exception>
    /// <exception cref="IllegalFileException">
    /// The attack id names no motion, the state is none of the three, or a fighter position lies outside
    /// <paramref name="humans"/>; the message names the field.
    /// </exception>
    public void Deserialize(InputStream input, IReadOnlyList<Human?> humans)
    {
        ArgumentNullException.ThrowIfNull(humans);
        attackId_ = StreamUtil.ReadInt(input);
        int motions = App?.attackMotionData_.Length ?? 0;
        if (attackId_ < 0 || attackId_ >= motions)
        {
            throw new IllegalFileException("damaged stored projectile: attack id " + attackId_ + " of " + motions + " motions");
        }
        x_ = StreamUtil.ReadFloat(input);
        y_ = StreamUtil.ReadFloat(input);
        z_ = StreamUtil.ReadFloat(input);
        speed_ = StreamUtil.ReadFloat(input);
        frame_ = StreamUtil.ReadInt(input);
        lostFrame_ = StreamUtil.ReadInt(input);
        fromX_ = StreamUtil.ReadFloat(input);
        fromY_ = StreamUtil.ReadFloat(input);
        fromZ_ = StreamUtil.ReadFloat(input);
        toX_ = StreamUtil.ReadFloat(input);
        toY_ = StreamUtil.ReadFloat(input);
        toZ_ = StreamUtil.ReadFloat(input);
        state_ = StreamUtil.ReadInt(input);
        if (state_ is < STATE_FLY or > STATE_DISPOSE)
        {
            throw new IllegalFileException("damaged stored projectile: state " + state_);
        }
        human_ = FighterAt(humans, StreamUtil.ReadShort(input), "firer");
        element_ = StreamUtil.ReadInt(input);
        degree_ = StreamUtil.ReadInt(input);
        target_ = FighterAt(humans, StreamUtil.ReadShort(input), "target");
        index_ = StreamUtil.ReadInt(input);
        cnt_ = StreamUtil.ReadInt(input);
        critical_ = StreamUtil.ReadBoolean(input);
    }

    /// <summary>The fighter at a stored position; -1 for none.</summary>
    /// <exception cref="IllegalFileException">Any other position outside the list, naming the field.</exception>
    private static Human? FighterAt(IReadOnlyList<Human?> humans, int index, string field)
    {
        if (index != -1 && (index < 0 || index >= humans.Count))
        {
            throw new IllegalFileException("damaged stored projectile: " + field + " " + index + " of " + humans.Count + " fighters");
        }
        return index == -1 ? null : humans[index];
    }
}
