using DuvizUrurary.Resource;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The cell geometry of attacks: the cells an attack reaches from the attacker's cell, the hit test, the cells around
/// a target an attacker can stand in, and the choice of one of them.
/// </summary>
public partial class Human
{
    /// <summary>The body size of the fighter's character; normal without one or outside the tables.</summary>
    public int GetBodySize()
    {
        int size = GetCharacter()?.bodySize_ ?? Character.BODY_SIZE_NORMAL;
        return (uint)size < (uint)AppData.BODY_CELL_LOCATION.Length ? size : Character.BODY_SIZE_NORMAL;
    }

    /// <summary>The cell of the fighter's position; none without a stage.</summary>
    private int[]? OwnCell() => App?.stageMap_?.GetCellLocation(x_, y_);

    private static bool Usable(StageMap map, int xi, int yi) => map.CheckLot(xi, yi);

    private static bool Contains(List<int[]> list, int x, int y) => list.Exists(c => c[0] == x && c[1] == y);

    private static void AddOnce(List<int[]> list, int x, int y)
    {
        if (!Contains(list, x, y))
        {
            list.Add([x, y]);
        }
    }

    /// <summary>The range-up value of the fighter's stage items.</summary>
    private int RangeUp() => GetStageItemValue(StageItemData.KOUKATYPE_KOUGEKI_HANI_UP);

    private static int ShotLength(int attackId) => Math.Max(1, GetAttackMotionData(attackId)?.balletCellNum_ ?? 0);

    public static bool IsAttackBalletStraight(int attackId) => GetAttackMotionData(attackId)?.balletMoveStyle_ is not (1 or 3);

    public static bool IsAttackBalletYamanari(int attackId) => GetAttackMotionData(attackId)?.balletMoveStyle_ == 1;

    public static bool IsAttackBalletNone(int attackId) => GetAttackMotionData(attackId)?.balletMoveStyle_ == 3;

    /// <summary>Whether a cell is one of this fighter's body cells, usable or not.</summary>
    public bool CheckBodyCells(int xi, int yi)
    {
        if (OwnCell() is not { } own)
        {
            return false;
        }
        foreach (int[] d in AppData.BODY_CELL_LOCATION[GetBodySize()])
        {
            if (own[0] + d[0] == xi && own[1] + d[1] == yi)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether one of the fighter's usable body cells is the cell.</summary>
    private bool CoversUsable(StageMap map, int xi, int yi)
    {
        int[] own = map.GetCellLocation(x_, y_);
        foreach (int[] d in AppData.BODY_CELL_LOCATION[GetBodySize()])
        {
            int cx = own[0] + d[0], cy = own[1] + d[1];
            if (cx == xi && cy == yi && Usable(map, cx, cy))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a fighter that counts on the field now (in play, alive, an enemy of the current stage).</summary>
    private static bool OnField(StageMap map, Human h) =>
        h.Visible() && h.GetHp() >= 1 && (h.type_ != TYPE_ENEMY || h.stageIndex_ == map.stageIndex_);

    /// <summary>Whether another fighter in play covers the cell with a usable body cell.</summary>
    public bool IsEncircle(int xi, int yi)
    {
        if (App is not { stageMap_: { } map } app)
        {
            return false;
        }
        foreach (Human h in app.battleHumans_)
        {
            if (!ReferenceEquals(h, this) && OnField(map, h) && h.CoversUsable(map, xi, yi))
            {
                return true;
            }
        }
        return false;
    }

    // ---- hit cells ----

    /// <summary>The standing attack's front cells: all around for an attack to both sides, else the facing side.</summary>
    private int[][] HitBase(int dir, AttackMotionData? m)
    {
        int size = GetBodySize();
        return m?.hitDirType_ == AttackMotionData.HITDIRTYPE_BOTH ? AppData.ATK_LOCATION[size]
            : dir == FACE_LEFT ? AppData.ATK_LOCATION_D[size] : AppData.ATK_LOCATION_R[size];
    }

    /// <summary>The extra reach of a motion in cells: its own extra cells and the range-up value.</summary>
    private int ExtraReach(AttackMotionData? m)
    {
        int v = RangeUp(), add = m?.hitAddCellNum_ ?? -1;
        return add < 0 ? v : add + v;
    }

    /// <summary>Extends every offset of the list by n cells to the facing side, or to both sides.</summary>
    private static List<int[]> Extend(List<int[]> list, int n, int dir, AttackMotionData? m)
    {
        if (n <= 0)
        {
            return list;
        }
        bool both = m?.hitDirType_ == AttackMotionData.HITDIRTYPE_BOTH;
        int count = list.Count;
        for (int k = 0; k < count; k++)
        {
            int bx = list[k][0], by = list[k][1];
            for (int i = 1; i <= n; i++)
            {
                if (dir == FACE_LEFT || both)
                {
                    AddOnce(list, bx - i, by);
                }
                if (dir == DIR_RIGHT || both)
                {
                    AddOnce(list, bx + i, by);
                }
            }
        }
        return list;
    }

    /// <summary>The cells a standing attack reaches, as offsets from the attacker's cell.</summary>
    public int[][] GetHitAttackCells(int dir, int attackId)
    {
        AttackMotionData? m = GetAttackMotionData(attackId);
        int[][] b = HitBase(dir, m);
        int n = ExtraReach(m);
        if (n <= 0)
        {
            return b;
        }
        return [.. Extend([.. b.Select(o => (int[])o.Clone())], n, dir, m)];
    }

    /// <summary>The cells a moving attack reaches: the base cells, their two row neighbours from a reach of 2, then the extra reach.</summary>
    public int[][] GetHitMovingAttackCells(int dir, int attackId)
    {
        AttackMotionData? m = GetAttackMotionData(attackId);
        int r = Math.Max(1, StageMap.Trunc(GetMovingDistance(attackId)) / 30);
        var list = new List<int[]>();
        foreach (int[] o in HitBase(dir, m))
        {
            AddOnce(list, o[0], o[1]);
            for (int i = 0; i < r - 1; i++)
            {
                AddOnce(list, o[0] + 1, o[1]);
                AddOnce(list, o[0] - 1, o[1]);
            }
        }
        return [.. Extend(list, ExtraReach(m), dir, m)];
    }

    /// <summary>The jump reach in cells.</summary>
    private int JumpReach() => Math.Max(2, StageMap.Trunc(GetMoveSpeed() * 15f) / 30);

    /// <summary>The cells a jump attack reaches: every cell around the body, and the outer cell repeated up to the jump reach.</summary>
    public int[][] GetHitJumpAttackCells(int dir, int attackId)
    {
        _ = (dir, attackId);
        int a = JumpReach();
        var list = new List<int[]>();
        foreach (int[] o in AppData.ATK_LOCATION[GetBodySize()])
        {
            list.Add([o[0], o[1]]);
            for (int i = 0; i < a - 1; i++)
            {
                list.Add([o[0] + Math.Sign(o[0]), o[1] + Math.Sign(o[1])]);
            }
        }
        return [.. list];
    }

    /// <summary>The cells a straight shot crosses: its length along the row towards the target (or the facing).</summary>
    public int[][] GetHitBalletAttackCells(int dir, int attackId, Human? target)
    {
        int s = target is not null ? (x_ > target.x_ ? -1 : 1) : dir == FACE_LEFT ? -1 : 1;
        int c = ShotLength(attackId);
        var cells = new int[c][];
        for (int i = 0; i < c; i++)
        {
            cells[i] = [(i + 1) * s, 0];
        }
        return cells;
    }

    /// <summary>The cells an arcing shot can land in: the rows up to twice its length above and below, clipped to the grid's rows.</summary>
    public int[][] GetHitBalletYamanariAttackCells(int dir, int attackId, Human? target)
    {
        _ = (dir, target);
        int c = ShotLength(attackId);
        int rows = App?.stageMap_?.GetHeightNum() ?? 4;
        var list = new List<int[]>();
        for (int k = 0; k <= 2 * c && k < rows; k++)
        {
            for (int x = -c; x <= c - k; x++)
            {
                list.Add([x, k]);
            }
        }
        for (int k = 1; k <= 2 * c && k < rows; k++)
        {
            for (int x = k - c; x <= c; x++)
            {
                list.Add([x, -k]);
            }
        }
        return [.. list];
    }

    /// <summary>The cells a shot without flight strikes: columns up to its length on the facing side, as tall as the body's surroundings.</summary>
    public int[][] GetHitBalletNoneAttackCells(int dir, int attackId, Human? target)
    {
        _ = (dir, target);
        int[][] around = AppData.ATK_LOCATION[GetBodySize()];
        int m = around.Max(o => o[1]) - around.Min(o => o[1]) + 1;
        int c = ShotLength(attackId);
        var list = new List<int[]>();
        for (int i = 0; i <= c; i++)
        {
            if (dir_ is 1 or -1)
            {
                for (int j = 0; j < m; j++)
                {
                    list.Add([i, -j]);
                }
            }
            if (dir_ == 2 || (dir_ == -1 && i > 0))
            {
                for (int j = 0; j < m; j++)
                {
                    list.Add([-i, -j]);
                }
            }
        }
        return [.. list];
    }

    /// <summary>The hit test with the fighter's facing.</summary>
    public bool CheckHitAttackCells(Human? target, int attackId, bool thrown, bool attack) =>
        CheckHitAttackCells(target, attackId, thrown, dir_, attack);

    /// <summary>The hit test with the fighter's own attack and facing; the attack argument is not read.</summary>
    public bool CheckHitAttack(Human? target, int attackId, bool thrown, bool attack)
    {
        _ = attackId;
        return CheckHitAttackCells(target, attackId_, thrown, dir_, attack);
    }

    /// <summary>
    /// Whether an attack facing <paramref name="dir"/> reaches one of the target's body cells from the attacker's
    /// cell: always in one cell, never otherwise for a thrown body; <paramref name="attack"/> is the hit frame
    /// itself, at which a jump attack lands on what lies under its own body.
    /// </summary>
    public bool CheckHitAttackCells(Human? target, int attackId, bool thrown, int dir, bool attack)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return false;
        }
        int[] a = map.GetCellLocation(x_, y_), t = map.GetCellLocation(target.x_, target.y_);
        if (a[0] == t[0] && a[1] == t[1])
        {
            return true;
        }
        if (thrown)
        {
            return false;
        }
        int[][] d;
        if (IsAttackBallet(attackId))
        {
            d = IsAttackBalletYamanari(attackId) ? GetHitBalletYamanariAttackCells(dir, attackId, target)
                : IsAttackBalletNone(attackId) ? GetHitBalletNoneAttackCells(dir, attackId, target)
                : GetHitBalletAttackCells(dir, attackId, target);
        }
        else if (!attack)
        {
            d = IsAttackJump(attackId) ? GetHitJumpAttackCells(dir, attackId)
                : IsAttackMoving(attackId) ? GetHitMovingAttackCells(dir, attackId)
                : GetHitAttackCells(dir, attackId);
        }
        else
        {
            d = IsAttackJump(attackId) ? AppData.BODY_CELL_LOCATION[GetBodySize()] : GetHitAttackCells(dir, attackId);
        }
        int[][] body = AppData.BODY_CELL_LOCATION[target.GetBodySize()];
        foreach (int[] o in d)
        {
            int cx = a[0] + o[0], cy = a[1] + o[1];
            if (!Usable(map, cx, cy))
            {
                continue;
            }
            foreach (int[] b in body)
            {
                if (t[0] + b[0] == cx && t[1] + b[1] == cy)
                {
                    return true;
                }
            }
        }
        return false;
    }

    // ---- the attack's animation ----

    /// <summary>The animation of an attack motion; the two animations with variants per character type move by twice the type.</summary>
    public int GetAttackSeb(int attackId)
    {
        int seb = GetAttackMotionData(attackId)?.seb_ ?? -1;
        return seb is 130 or 0x6E ? seb + 2 * (GetCharacter()?.type_ ?? 0) : seb;
    }

    /// <summary>The last frame index of the attack's right-facing body animation; 0 for an animation the package lacks.</summary>
    public int GetFrameLimitAttack(int attackId) => (App?.BodySeb(GetAttackSeb(attackId))?.GetMaxFrame() ?? 1) - 1;

    /// <summary>The layer-5 marker of an animation frame; -1 for an ordinary frame or an animation the package lacks.</summary>
    private static int Marker(Seb? seb, int frame) => seb?.GetSprite(frame, 5) is { } sp ? sp[Seb.SP_TEX_ID] : -1;

    /// <summary>
    /// How far a moving attack carries: the walking speed times its moving frames (the frames marked as moving, or
    /// the whole animation when none is marked); negative facing left.
    /// </summary>
    public float GetMovingDistance(int attackId)
    {
        int l = GetFrameLimitAttack(attackId);
        if (l > 0)
        {
            Seb? seb = App?.BodySeb(GetAttackSeb(attackId) + (dir_ == DIR_RIGHT ? 0 : 1));
            int moving = 0;
            for (int f = 0; f < l; f++)
            {
                if (Marker(seb, f) == -4)
                {
                    moving++;
                }
            }
            if (moving > 0)
            {
                l = moving;
            }
        }
        float d = GetMoveSpeed() * l;
        return dir_ == DIR_RIGHT ? d : -d;
    }

    // ---- attack points ----

    private static bool HasPointAt(List<int[]> points, int xi, int yi) => points.Exists(p => p[0] == xi && p[1] == yi);

    /// <summary>The cells around the target (by the larger body) that are usable and not under the target's body, as [xi, yi, ox, oy].</summary>
    private List<int[]> BasePoints(StageMap map, Human target)
    {
        int[] t = map.GetCellLocation(target.x_, target.y_);
        int size = Math.Max(GetBodySize(), target.GetBodySize());
        var points = new List<int[]>();
        foreach (int[] o in AppData.ATK_LOCATION[size])
        {
            int xi = t[0] + o[0], yi = t[1] + o[1];
            if (Usable(map, xi, yi) && !target.CheckBodyCells(xi, yi))
            {
                points.Add([xi, yi, o[0], o[1]]);
            }
        }
        return points;
    }

    /// <summary>The attack points of a standing attack: the cells around the target, widened along the rows by the range-up value.</summary>
    public List<int[]> GetAttackPoints(Human? target)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        List<int[]> points = BasePoints(map, target);
        int v = RangeUp();
        if (v > 0)
        {
            int count = points.Count;
            for (int k = 0; k < count; k++)
            {
                int[] p = points[k];
                for (int i = 1; i <= v; i++)
                {
                    AddPoint(map, points, p[0] - i, p[1], p[2] - i, p[3]);
                    AddPoint(map, points, p[0] + i, p[1], p[2] + i, p[3]);
                }
            }
        }
        return points;
    }

    /// <summary>Adds a point when its cell is usable and no point stands there yet.</summary>
    private static void AddPoint(StageMap map, List<int[]> points, int xi, int yi, int ox, int oy)
    {
        if (Usable(map, xi, yi) && !HasPointAt(points, xi, yi))
        {
            points.Add([xi, yi, ox, oy]);
        }
    }

    /// <summary>The attack points of a moving attack: each base point followed by its row neighbours when the reach allows.</summary>
    public List<int[]> GetMovingAttackPoints(Human? target, int attackId)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        int r = Math.Max(1, StageMap.Trunc(GetMovingDistance(attackId)) / 30);
        int v = RangeUp();
        int tries = v < 0 ? r - 1 : r + v - 1;
        var points = new List<int[]>();
        foreach (int[] p in BasePoints(map, target))
        {
            points.Add(p);
            for (int i = 0; i < tries; i++)
            {
                AddPoint(map, points, p[0] + 1, p[1], p[2] + 1, p[3]);
                AddPoint(map, points, p[0] - 1, p[1], p[2] - 1, p[3]);
            }
        }
        return points;
    }

    /// <summary>The attack points of a jump attack: the six neighbours of the target's cell, the outer cell repeated up to the jump reach.</summary>
    public List<int[]> GetJumpAttackPoints(Human? target)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        int[] t = map.GetCellLocation(target.x_, target.y_);
        int a = JumpReach();
        var points = new List<int[]>();
        foreach (int[] o in AppData.ATK_LOCATION0)
        {
            int xi = t[0] + o[0], yi = t[1] + o[1];
            if (!Usable(map, xi, yi))
            {
                continue;
            }
            points.Add([xi, yi, o[0], o[1]]);
            int ex = Math.Sign(o[0]), ey = Math.Sign(o[1]);
            for (int i = 0; i < a - 1; i++)
            {
                if (Usable(map, xi + ex, yi + ey))
                {
                    points.Add([xi + ex, yi + ey, o[0] + ex, o[1] + ey]);
                }
            }
        }
        return points;
    }

    /// <summary>The attack points of a straight shot: along the target's row, free cells first.</summary>
    public List<int[]> GetBalletAttackPoints(Human? target, int attackId)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        List<int[]> points = BalletPoints(map, target, attackId, true);
        return points.Count > 0 ? points : BalletPoints(map, target, attackId, false);
    }

    private List<int[]> BalletPoints(StageMap map, Human target, int attackId, bool free)
    {
        int[] t = map.GetCellLocation(target.x_, target.y_);
        int c = ShotLength(attackId);
        int size = Math.Max(GetBodySize(), target.GetBodySize());
        var points = new List<int[]>();
        foreach (int[] o in AppData.BODY_CELL_LOCATION[size])
        {
            if (o[1] != 0)
            {
                continue;
            }
            int qx = t[0] + o[0], qy = t[1];
            if (Usable(map, qx, qy) && (!free || !IsEncircle(qx, qy)))
            {
                points.Add([qx, qy, o[0], 0]);
            }
            if (c < 2)
            {
                continue;
            }
            for (int j = 1; j <= c; j++)
            {
                if (Usable(map, qx + j, qy))
                {
                    points.Add([qx + j, qy, o[0] + j, 0]);
                }
                if (Usable(map, qx - j, qy))
                {
                    points.Add([qx - j, qy, o[0] - j, 0]);
                }
            }
        }
        return points;
    }

    /// <summary>The attack points of an arcing shot: every usable cell of its landing cells around the target.</summary>
    public List<int[]> GetBalletYamanariAttackPoints(Human? target, int attackId)
    {
        _ = attackId;
        return target is null ? [] : OffsetPoints(target, GetHitBalletYamanariAttackCells(dir_, attackId_, target));
    }

    /// <summary>The attack points of a shot without flight: every usable cell of its strike cells around the target.</summary>
    public List<int[]> GetBalletNoneAttackPoints(Human? target, int attackId)
    {
        _ = attackId;
        return target is null ? [] : OffsetPoints(target, GetHitBalletNoneAttackCells(dir_, attackId_, target));
    }

    private List<int[]> OffsetPoints(Human target, int[][] offsets)
    {
        if (App?.stageMap_ is not { } map)
        {
            return [];
        }
        int[] t = map.GetCellLocation(target.x_, target.y_);
        var points = new List<int[]>();
        foreach (int[] d in offsets)
        {
            if (Usable(map, t[0] + d[0], t[1] + d[1]))
            {
                points.Add([t[0] + d[0], t[1] + d[1], d[0], d[1]]);
            }
        }
        return points;
    }

    /// <summary>The attack points of a special attack: the cells around the target, widened along the rows range - 1 times.</summary>
    public List<int[]> GetSpecialAttackPoints(Human? target, int range, bool wide_length)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        int[] t = map.GetCellLocation(target.x_, target.y_);
        var points = new List<int[]>();
        foreach (int[] o in AppData.ATK_LOCATION[wide_length ? Character.BODY_SIZE_VERY_LARGE : target.GetBodySize()])
        {
            if (Usable(map, t[0] + o[0], t[1] + o[1]))
            {
                points.Add([t[0] + o[0], t[1] + o[1], o[0], o[1]]);
            }
        }
        for (int pass = 0; pass < range - 1; pass++)
        {
            for (int k = 0; k < points.Count; k++)
            {
                int[] p = points[k];
                foreach (int d in (ReadOnlySpan<int>)[1, -1])
                {
                    if (!target.CheckBodyCells(p[0] + d, p[1]))
                    {
                        AddPoint(map, points, p[0] + d, p[1], p[2] + d, p[3]);
                    }
                }
            }
        }
        return points;
    }

    /// <summary>Entry <paramref name="index"/> of the special attack points with a range of 4, its offset kept as the chosen slot.</summary>
    public int[] DecideSpecialAttackPoint(Human target, int index, bool wide_length)
    {
        int[] p = GetSpecialAttackPoints(target, 4, wide_length)[index];
        (attackXi_, attackYi_) = (p[2], p[3]);
        return [p[0], p[1], 0];
    }

    /// <summary>The attack points of a motion by its kind.</summary>
    private List<int[]> PointsFor(Human target, int attackId)
    {
        if (IsAttackJump(attackId))
        {
            return GetJumpAttackPoints(target);
        }
        if (IsAttackMoving(attackId))
        {
            return GetMovingAttackPoints(target, attackId);
        }
        if (IsAttackBallet(attackId))
        {
            return IsAttackBalletYamanari(attackId) ? GetBalletYamanariAttackPoints(target, attackId)
                : IsAttackBalletNone(attackId) ? GetBalletNoneAttackPoints(target, attackId)
                : GetBalletAttackPoints(target, attackId);
        }
        return GetAttackPoints(target);
    }

    /// <summary>
    /// Chooses the cell to attack the target from and keeps its offset as the chosen slot: the first point that no
    /// fighter covers and no ally after the same target has chosen, counted on from the last point found taken, or
    /// with <paramref name="to_near"/> the nearest such point; the own cell when there are no points.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no target or no stage.</exception>
    public int[] DecideAttackPoint(Human? target, int attackId, bool to_near, int excludeXi, int excludeYi)
    {
        if (target is null || App is not { stageMap_: { } map } app)
        {
            throw new InvalidOperationException("fighter " + id_ + " chooses an attack cell without " + (target is null ? "a target" : "a stage"));
        }
        List<int[]> points = PointsFor(target, attackId);
        int[] a = map.GetCellLocation(x_, y_);
        int n = points.Count;
        if (n == 0)
        {
            int[] t = map.GetCellLocation(target.x_, target.y_);
            (attackXi_, attackYi_) = (t[0] - a[0], t[1] - a[1]);
            return [a[0], a[1], 0];
        }
        List<Human> fighters = app.battleHumans_;
        int s = 0;
        for (int i = 0; i < n; i++)
        {
            int[] p = points[i];
            if (p[2] == excludeXi && p[3] == excludeYi)
            {
                s = (i + 1) % n;
                continue;
            }
            foreach (Human h in fighters)
            {
                if (ReferenceEquals(h, this) || (h.type_ == TYPE_ENEMY && h.stageIndex_ != map.stageIndex_) || h.GetHp() < 1)
                {
                    continue;
                }
                if (h.CoversUsable(map, p[0], p[1]))
                {
                    s = (i + 1) % n;
                    break;
                }
                if (h.type_ == type_)
                {
                    if (ReferenceEquals(h.target_, target) && h.attackXi_ == p[2] && h.attackYi_ == p[3])
                    {
                        s = (i + 1) % n;
                    }
                    break;
                }
            }
        }
        int best = s, chosen = -1;
        for (int j = 0; j < n; j++)
        {
            int k = (s + j) % n;
            int[] p = points[k];
            if ((p[2] == excludeXi && p[3] == excludeYi) || Blocked(map, fighters, target, p))
            {
                continue;
            }
            if (!to_near)
            {
                chosen = k;
                break;
            }
            if (CellDistance(a, points[k]) < CellDistance(a, points[best]))
            {
                best = k;
            }
        }
        int[] c = points[chosen >= 0 ? chosen : best];
        (attackXi_, attackYi_) = (c[2], c[3]);
        return [c[0], c[1], 0];
    }

    private static long CellDistance(int[] a, int[] p)
    {
        long dx = p[0] - a[0], dy = p[1] - a[1];
        return dx * dx + dy * dy;
    }

    /// <summary>Whether a living fighter covers the point's cell, or an ally after the same target has chosen its offset.</summary>
    private bool Blocked(StageMap map, List<Human> fighters, Human target, int[] p)
    {
        foreach (Human h in fighters)
        {
            if (ReferenceEquals(h, this) || h.GetHp() < 1 || (h.type_ == TYPE_ENEMY && h.stageIndex_ != map.stageIndex_))
            {
                continue;
            }
            if (h.CoversUsable(map, p[0], p[1])
                || (h.type_ == type_ && ReferenceEquals(h.target_, target) && h.attackXi_ == p[2] && h.attackYi_ == p[3]))
            {
                return true;
            }
        }
        return false;
    }
}
