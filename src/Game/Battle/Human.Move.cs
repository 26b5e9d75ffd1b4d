using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>The fighter's walking: the movement start along a route, the per-frame walk step, the jump start, facing and the walk limits.</summary>
public partial class Human
{
    /// <summary>The facing to the left on the stage (the same number as <see cref="DIR_DOWN"/>).</summary>
    public const int FACE_LEFT = 2;

    /// <summary>Whether an attack motion is a jump attack.</summary>
    public static bool IsAttackJump(int attackId) => GetAttackMotionData(attackId)?.type_ == AttackMotionData.TYPE_JUMP;

    /// <summary>Whether an attack motion fires a projectile.</summary>
    public static bool IsAttackBallet(int attackId) => GetAttackMotionData(attackId)?.type_ == AttackMotionData.TYPE_BALLET;

    /// <summary>Whether the attacker moves in an attack motion (a moving or a jump attack).</summary>
    public static bool IsAttackMoving(int attackId) =>
        GetAttackMotionData(attackId)?.type_ is AttackMotionData.TYPE_MOVING or AttackMotionData.TYPE_JUMP;

    /// <summary>The left walk limit: 16 inside the view's left edge (16 without a stage).</summary>
    public int GetWalkLimitLeft() => (App?.stageMap_?.viewX_ ?? 0) + 16;

    /// <summary>The right walk limit: 16 inside the view's right edge.</summary>
    public int GetWalkLimitRight() => App?.stageMap_ is { } map ? map.viewX_ + map.viewW_ - 16 : -16;

    public int GetWalkLimitTop() => 125;

    public int GetWalkLimitBottom() => 169;

    /// <summary>How far a jump of the present walking speed carries.</summary>
    public int GetJumpDistance() => StageMap.Trunc(GetMoveSpeed() * 15f);

    /// <summary>Sets the facing; the watched character's turns go to the developer log.</summary>
    public void SetDir(int dir)
    {
        if (characterIndex_ == _debugCharacterIndex)
        {
            Log.Info("@@ " + GetName() + " " + dir_ + " " + dir);
        }
        dir_ = dir;
    }

    /// <summary>Faces a target that stands 4 or more units away horizontally.</summary>
    public void UpdateDirect(Human? target)
    {
        if (target is not null && Math.Abs(target.x_ - x_) >= 4f)
        {
            SetDir(target.x_ > x_ ? DIR_RIGHT : FACE_LEFT);
        }
    }

    /// <summary>
    /// One frame of walking towards a point: a rapid below 0.1 (and not negative) walks at the walking speed, a
    /// positive one at that speed, a negative one jumps onto the point. A point closer than 0.5 units is taken at
    /// once; true when the fighter stands on the point.
    /// </summary>
    public bool Move(float x, float y, float rapid)
    {
        if (rapid is >= 0f and < 0.1f)
        {
            rapid = GetMoveSpeed();
        }
        float dx = x - x_, dy = y - y_;
        float d2 = dx * dx + dy * dy;
        if (rapid < 0f || d2 < 0.25f)
        {
            x_ = x;
            y_ = y;
            return true;
        }
        float d = FastMath.Sqrt(d2);
        if (d2 < rapid * rapid && !float.IsInfinity(d2))
        {
            rapid = d;
        }
        vx_ = rapid * dx / d;
        vy_ = rapid * dy / d;
        return false;
    }

    /// <summary>Starts a jump towards a point with a peak height; the flight itself runs in the per-frame update.</summary>
    public void Jump(float tx, float ty, float topZ)
    {
        jumpTime_ = 20;
        jumpFrame_ = 0;
        jumpVx_ = (tx - x_) / 15f;
        jumpVy_ = (ty - y_) / 15f;
        jumpTopZ_ = topZ;
        flag_ |= FLAG_JUMP;
    }

    /// <summary>
    /// Plans a route from the fighter's cell to a point (a cell centre) and queues it as one move command per
    /// corner; false, with nothing queued, when the route search finds no way.
    /// </summary>
    public bool MoveStart(int x, int y, int rapid, bool justStop, int offset, bool light_check)
    {
        _ = (justStop, offset);
        if (App?.stageMap_ is not { } map)
        {
            return false;
        }
        int px = StageMap.Trunc(x_), py = StageMap.Trunc(y_);
        int sy = AppData.Clamp(StageMap.CellY(py), 0, map.GetHeightNum() - 1);
        int sx = AppData.Clamp(map.ColumnAt(px, StageMap.CellY(py)), 0, map.GetWidthNum() - 1);
        int gy = AppData.Clamp(StageMap.CellY(y), 0, map.GetHeightNum() - 1);
        int gx = AppData.Clamp(map.ColumnAt(x, StageMap.CellY(y)), 0, map.GetWidthNum() - 1);
        map.UpdateOnHumans(this, light_check);
        int exclude = !light_check && (flag_ & FLAG_CHECK_ONHUMAN) != 0 ? type_ : -1;
        int[][][] nodes = map.GetRouteMap(sx, sy, gx, gy, dir_, false, exclude, light_check);
        if (nodes[gy][gx][StageMap.NODE_COST] == int.MaxValue)
        {
            // Common in a crowded battle (a fighter boxed in tries again on a later frame): a debug line, whose text
            // is built only when that level is on.
            if (Log.IsDebugEnabled)
            {
                Log.Debug("@@ moveStart 失敗 " + GetName() + " " + gx + " " + gy + " " + sx + " " + sy);
            }
            return false;
        }
        List<int[]> way = _way;
        way.Clear();
        for (int[] node = nodes[gy][gx]; ;)
        {
            way.Insert(0, node);
            int fx = node[StageMap.NODE_FROM_X], fy = node[StageMap.NODE_FROM_Y];
            if (fx < 0 || fy < 0)
            {
                break;
            }
            node = nodes[fy][fx];
        }
        // Each middle cell of three in a row along the route goes, judged on the route as found, so that a straight
        // leg of any length becomes one step to its end.
        int[] next = way[^1];
        for (int i = way.Count - 2; i >= 1; i--)
        {
            int[] a = way[i - 1], b = way[i];
            if (b[StageMap.NODE_X] - a[StageMap.NODE_X] == next[StageMap.NODE_X] - b[StageMap.NODE_X]
                && b[StageMap.NODE_Y] - a[StageMap.NODE_Y] == next[StageMap.NODE_Y] - b[StageMap.NODE_Y])
            {
                way.RemoveAt(i);
            }
            next = b;
        }
        List<int[]> lines = _lines;
        lines.Clear();
        for (int i = 0; i < way.Count; i++)
        {
            int[] node = way[i];
            lines.Add(LinePoint(i, map.CenterX(node[StageMap.NODE_X], node[StageMap.NODE_Y]), StageMap.CenterY(node[StageMap.NODE_Y])));
        }
        SetPoint(lines[0], px, py);
        SetPoint(lines[^1], x, y);
        (int qx, int qy) = (px, py);
        for (int i = 0; i + 1 < lines.Count;)
        {
            int[] a = lines[i], b = lines[i + 1];
            long dot = (((long)b[0] - qx) * ((long)a[0] - qx)) + (((long)b[1] - qy) * ((long)a[1] - qy));
            if (dot < 0 && SameCell(map, a[0], a[1], qx, qy))
            {
                lines.RemoveAt(i);
                continue;
            }
            (qx, qy) = (a[0], a[1]);
            i++;
        }
        if (lines.Count > 0 && lines[0][0] == px && lines[0][1] == py)
        {
            lines.RemoveAt(0);
        }
        foreach (int[] point in lines)
        {
            AddCommandMove(point[0], point[1], rapid);
        }
        return true;
    }

    /// <summary>Waypoint <paramref name="i"/> of the movement start, one of the kept point arrays, set to (x, y).</summary>
    private static int[] LinePoint(int i, int x, int y)
    {
        while (_linePoints.Count <= i)
        {
            _linePoints.Add(new int[2]);
        }
        return SetPoint(_linePoints[i], x, y);
    }

    private static int[] SetPoint(int[] point, int x, int y)
    {
        point[0] = x;
        point[1] = y;
        return point;
    }

    private static bool SameCell(StageMap map, int ax, int ay, int bx, int by) =>
        StageMap.CellY(ay) == StageMap.CellY(by) && map.ColumnAt(ax, StageMap.CellY(ay)) == map.ColumnAt(bx, StageMap.CellY(by));
}
