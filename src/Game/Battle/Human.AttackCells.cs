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

    private static bool Usable(StageMap map, int xi, int yi) => map.CheckLot(xi, yi);

    /// <summary>The range-up value of the fighter's stage items.</summary>
    private int RangeUp() => GetStageItemValue(StageItemData.KOUKATYPE_KOUGEKI_HANI_UP);

    private static int ShotLength(int attackId) => Math.Max(1, GetAttackMotionData(attackId)?.balletCellNum_ ?? 0);

    public static bool IsAttackBalletStraight(int attackId) => GetAttackMotionData(attackId)?.balletMoveStyle_ is not (1 or 3);

    public static bool IsAttackBalletYamanari(int attackId) => GetAttackMotionData(attackId)?.balletMoveStyle_ == 1;

    public static bool IsAttackBalletNone(int attackId) => GetAttackMotionData(attackId)?.balletMoveStyle_ == 3;

    /// <summary>Whether a cell is one of this fighter's body cells, usable or not.</summary>
    public bool CheckBodyCells(int xi, int yi)
    {
        if (App?.stageMap_ is not { } map)
        {
            return false;
        }
        int oy = StageMap.CellY(y_), ox = map.CellX(x_, y_);
        foreach (int[] d in AppData.BODY_CELL_LOCATION[GetBodySize()])
        {
            if (ox + d[0] == xi && oy + d[1] == yi)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether one of the fighter's usable body cells is the cell.</summary>
    private bool CoversUsable(StageMap map, int xi, int yi)
    {
        int oy = StageMap.CellY(y_), ox = map.CellX(x_, y_);
        foreach (int[] d in AppData.BODY_CELL_LOCATION[GetBodySize()])
        {
            int cx = ox + d[0], cy = oy + d[1];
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

    // The hit cells of the last fill as offset pairs, so that the hit test, which runs for many fighters every
    // frame, builds no lists; valid until the next fill, one caller at a time.
    private static int[] _hitCells = new int[128];
    private static int _hitCellCount;

    private static void AddHitCell(int x, int y)
    {
        int i = _hitCellCount * 2;
        if (i + 2 > _hitCells.Length)
        {
            Array.Resize(ref _hitCells, _hitCells.Length * 2);
        }
        _hitCells[i] = x;
        _hitCells[i + 1] = y;
        _hitCellCount++;
    }

    private static void AddHitCellOnce(int x, int y)
    {
        for (int i = 0; i < _hitCellCount; i++)
        {
            if (_hitCells[2 * i] == x && _hitCells[(2 * i) + 1] == y)
            {
                return;
            }
        }
        AddHitCell(x, y);
    }

    private static void AddHitCells(int[][] offsets)
    {
        foreach (int[] o in offsets)
        {
            AddHitCell(o[0], o[1]);
        }
    }

    /// <summary>The filled hit cells as a new list of offsets.</summary>
    private static int[][] HitCellsCopy()
    {
        var cells = new int[_hitCellCount][];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = [_hitCells[2 * i], _hitCells[(2 * i) + 1]];
        }
        return cells;
    }

    /// <summary>Extends every filled offset by n cells to the facing side, or to both sides.</summary>
    private static void ExtendHitCells(int n, int dir, AttackMotionData? m)
    {
        if (n <= 0)
        {
            return;
        }
        bool both = m?.hitDirType_ == AttackMotionData.HITDIRTYPE_BOTH;
        int count = _hitCellCount;
        for (int k = 0; k < count; k++)
        {
            int bx = _hitCells[2 * k], by = _hitCells[(2 * k) + 1];
            for (int i = 1; i <= n; i++)
            {
                if (dir == FACE_LEFT || both)
                {
                    AddHitCellOnce(bx - i, by);
                }
                if (dir == DIR_RIGHT || both)
                {
                    AddHitCellOnce(bx + i, by);
                }
            }
        }
    }

    /// <summary>The cells a standing attack reaches, as offsets from the attacker's cell.</summary>
    public int[][] GetHitAttackCells(int dir, int attackId)
    {
        FillHitAttackCells(dir, attackId);
        return HitCellsCopy();
    }

    private void FillHitAttackCells(int dir, int attackId) => FillHitAttackCells(dir, GetAttackMotionData(attackId));

    private void FillHitAttackCells(int dir, AttackMotionData? m)
    {
        int[][] b = HitBase(dir, m);
        int n = ExtraReach(m);
        bool both = m?.hitDirType_ == AttackMotionData.HITDIRTYPE_BOTH;
        // Fighters of one body size with one kind of attack share their cells: a fill like the last one is kept.
        if (ReferenceEquals(b, _lastHitBase) && n == _lastHitReach && dir == _lastHitDir && both == _lastHitBoth)
        {
            _hitCellCount = _lastHitCount;
            return;
        }
        _hitCellCount = 0;
        AddHitCells(b);
        ExtendHitCells(n, dir, m);
        (_lastHitBase, _lastHitReach, _lastHitDir, _lastHitBoth, _lastHitCount) = (b, n, dir, both, _hitCellCount);
    }

    // What the last standing attack's fill was made of; any other fill forgets it.
    private static int[][]? _lastHitBase;
    private static int _lastHitReach, _lastHitDir, _lastHitCount;
    private static bool _lastHitBoth;

    /// <summary>The cells a moving attack reaches: the base cells, their two row neighbours from a reach of 2, then the extra reach.</summary>
    public int[][] GetHitMovingAttackCells(int dir, int attackId)
    {
        FillHitMovingAttackCells(dir, attackId);
        return HitCellsCopy();
    }

    private void FillHitMovingAttackCells(int dir, int attackId)
    {
        AttackMotionData? m = GetAttackMotionData(attackId);
        int r = Math.Max(1, StageMap.Trunc(GetMovingDistance(attackId)) / 30);
        _hitCellCount = 0;
        _lastHitBase = null;
        foreach (int[] o in HitBase(dir, m))
        {
            AddHitCellOnce(o[0], o[1]);
            for (int i = 0; i < r - 1; i++)
            {
                AddHitCellOnce(o[0] + 1, o[1]);
                AddHitCellOnce(o[0] - 1, o[1]);
            }
        }
        ExtendHitCells(ExtraReach(m), dir, m);
    }

    /// <summary>The jump reach in cells.</summary>
    private int JumpReach() => Math.Max(2, StageMap.Trunc(GetMoveSpeed() * 15f) / 30);

    /// <summary>The cells a jump attack reaches: every cell around the body, and the outer cell repeated up to the jump reach.</summary>
    public int[][] GetHitJumpAttackCells(int dir, int attackId)
    {
        FillHitJumpAttackCells(dir, attackId);
        return HitCellsCopy();
    }

    private void FillHitJumpAttackCells(int dir, int attackId)
    {
        _ = (dir, attackId);
        int a = JumpReach();
        _hitCellCount = 0;
        _lastHitBase = null;
        foreach (int[] o in AppData.ATK_LOCATION[GetBodySize()])
        {
            AddHitCell(o[0], o[1]);
            for (int i = 0; i < a - 1; i++)
            {
                AddHitCell(o[0] + Math.Sign(o[0]), o[1] + Math.Sign(o[1]));
            }
        }
    }

    /// <summary>The cells a straight shot crosses: its length along the row towards the target (or the facing).</summary>
    public int[][] GetHitBalletAttackCells(int dir, int attackId, Human? target)
    {
        FillHitBalletAttackCells(dir, attackId, target);
        return HitCellsCopy();
    }

    private void FillHitBalletAttackCells(int dir, int attackId, Human? target)
    {
        int s = target is not null ? (x_ > target.x_ ? -1 : 1) : dir == FACE_LEFT ? -1 : 1;
        int c = ShotLength(attackId);
        _hitCellCount = 0;
        _lastHitBase = null;
        for (int i = 0; i < c; i++)
        {
            AddHitCell((i + 1) * s, 0);
        }
    }

    /// <summary>The cells an arcing shot can land in: the rows up to twice its length above and below, clipped to the grid's rows.</summary>
    public int[][] GetHitBalletYamanariAttackCells(int dir, int attackId, Human? target)
    {
        FillHitBalletYamanariAttackCells(dir, attackId, target);
        return HitCellsCopy();
    }

    private static void FillHitBalletYamanariAttackCells(int dir, int attackId, Human? target)
    {
        _ = (dir, target);
        int c = ShotLength(attackId);
        int rows = App?.stageMap_?.GetHeightNum() ?? 4;
        _hitCellCount = 0;
        _lastHitBase = null;
        for (int k = 0; k <= 2 * c && k < rows; k++)
        {
            for (int x = -c; x <= c - k; x++)
            {
                AddHitCell(x, k);
            }
        }
        for (int k = 1; k <= 2 * c && k < rows; k++)
        {
            for (int x = k - c; x <= c; x++)
            {
                AddHitCell(x, -k);
            }
        }
    }

    /// <summary>The cells a shot without flight strikes: columns up to its length on the facing side, as tall as the body's surroundings.</summary>
    public int[][] GetHitBalletNoneAttackCells(int dir, int attackId, Human? target)
    {
        FillHitBalletNoneAttackCells(dir, attackId, target);
        return HitCellsCopy();
    }

    private void FillHitBalletNoneAttackCells(int dir, int attackId, Human? target)
    {
        _ = (dir, target);
        int[][] around = AppData.ATK_LOCATION[GetBodySize()];
        int top = int.MinValue, bottom = int.MaxValue;
        foreach (int[] o in around)
        {
            top = Math.Max(top, o[1]);
            bottom = Math.Min(bottom, o[1]);
        }
        int m = top - bottom + 1;
        int c = ShotLength(attackId);
        _hitCellCount = 0;
        _lastHitBase = null;
        for (int i = 0; i <= c; i++)
        {
            if (dir_ is 1 or -1)
            {
                for (int j = 0; j < m; j++)
                {
                    AddHitCell(i, -j);
                }
            }
            if (dir_ == 2 || (dir_ == -1 && i > 0))
            {
                for (int j = 0; j < m; j++)
                {
                    AddHitCell(-i, -j);
                }
            }
        }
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
        int ay = StageMap.CellY(y_), ax = map.CellX(x_, y_);
        int ty = StageMap.CellY(target.y_), tx = map.CellX(target.x_, target.y_);
        if (ax == tx && ay == ty)
        {
            return true;
        }
        if (thrown)
        {
            return false;
        }
        // The motion is looked up once here: the test runs for many fighters every frame.
        AttackMotionData? m = GetAttackMotionData(attackId);
        int kind = m?.type_ ?? -1;
        if (kind == AttackMotionData.TYPE_BALLET)
        {
            switch (m!.balletMoveStyle_)
            {
                case 1:
                    FillHitBalletYamanariAttackCells(dir, attackId, target);
                    break;
                case 3:
                    FillHitBalletNoneAttackCells(dir, attackId, target);
                    break;
                default:
                    FillHitBalletAttackCells(dir, attackId, target);
                    break;
            }
        }
        else if (!attack)
        {
            if (kind == AttackMotionData.TYPE_JUMP)
            {
                FillHitJumpAttackCells(dir, attackId);
            }
            else if (kind == AttackMotionData.TYPE_MOVING)
            {
                FillHitMovingAttackCells(dir, attackId);
            }
            else
            {
                FillHitAttackCells(dir, m);
            }
        }
        else if (kind == AttackMotionData.TYPE_JUMP)
        {
            _hitCellCount = 0;
            _lastHitBase = null;
            AddHitCells(AppData.BODY_CELL_LOCATION[GetBodySize()]);
        }
        else
        {
            FillHitAttackCells(dir, m);
        }
        int[][] body = AppData.BODY_CELL_LOCATION[target.GetBodySize()];
        int[] cells = _hitCells;
        for (int i = 0; i < _hitCellCount; i++)
        {
            int cx = ax + cells[2 * i], cy = ay + cells[(2 * i) + 1];
            if (!Usable(map, cx, cy))
            {
                continue;
            }
            foreach (int[] b in body)
            {
                if (tx + b[0] == cx && ty + b[1] == cy)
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

    // The attack points of the last fill, four ints each {column, row, column offset, row offset}, so that the
    // choice of an attack cell builds no lists; valid until the next fill, one caller at a time.
    private static int[] _points = new int[4 * 64];
    private static int _pointCount;

    private static void AddPointRecord(int xi, int yi, int ox, int oy)
    {
        int i = _pointCount * 4;
        if (i + 4 > _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
        }
        _points[i] = xi;
        _points[i + 1] = yi;
        _points[i + 2] = ox;
        _points[i + 3] = oy;
        _pointCount++;
    }

    private static bool HasPointAt(int xi, int yi)
    {
        for (int i = 0; i < _pointCount; i++)
        {
            if (_points[4 * i] == xi && _points[(4 * i) + 1] == yi)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds a point when its cell is usable and no point stands there yet.</summary>
    private static void AddPoint(StageMap map, int xi, int yi, int ox, int oy)
    {
        if (Usable(map, xi, yi) && !HasPointAt(xi, yi))
        {
            AddPointRecord(xi, yi, ox, oy);
        }
    }

    /// <summary>The filled points as a new list of {column, row, column offset, row offset}.</summary>
    private static List<int[]> PointsCopy()
    {
        var list = new List<int[]>(_pointCount);
        for (int i = 0; i < _pointCount; i++)
        {
            list.Add([_points[4 * i], _points[(4 * i) + 1], _points[(4 * i) + 2], _points[(4 * i) + 3]]);
        }
        return list;
    }

    /// <summary>The cells around the target (by the larger body) that are usable and not under the target's body.</summary>
    private void FillBasePoints(StageMap map, Human target)
    {
        int ty = StageMap.CellY(target.y_), tx = map.CellX(target.x_, target.y_);
        int size = Math.Max(GetBodySize(), target.GetBodySize());
        _pointCount = 0;
        foreach (int[] o in AppData.ATK_LOCATION[size])
        {
            int xi = tx + o[0], yi = ty + o[1];
            if (Usable(map, xi, yi) && !target.CheckBodyCells(xi, yi))
            {
                AddPointRecord(xi, yi, o[0], o[1]);
            }
        }
    }

    /// <summary>The attack points of a standing attack: the cells around the target, widened along the rows by the range-up value.</summary>
    public List<int[]> GetAttackPoints(Human? target)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        FillAttackPoints(map, target);
        return PointsCopy();
    }

    private void FillAttackPoints(StageMap map, Human target)
    {
        FillBasePoints(map, target);
        int v = RangeUp();
        if (v <= 0)
        {
            return;
        }
        int count = _pointCount;
        for (int k = 0; k < count; k++)
        {
            int px = _points[4 * k], py = _points[(4 * k) + 1], ox = _points[(4 * k) + 2], oy = _points[(4 * k) + 3];
            for (int i = 1; i <= v; i++)
            {
                AddPoint(map, px - i, py, ox - i, oy);
                AddPoint(map, px + i, py, ox + i, oy);
            }
        }
    }

    /// <summary>The attack points of a moving attack: each base point followed by its row neighbours when the reach allows.</summary>
    public List<int[]> GetMovingAttackPoints(Human? target, int attackId)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        FillMovingAttackPoints(map, target, attackId);
        return PointsCopy();
    }

    private void FillMovingAttackPoints(StageMap map, Human target, int attackId)
    {
        int r = Math.Max(1, StageMap.Trunc(GetMovingDistance(attackId)) / 30);
        int v = RangeUp();
        int tries = v < 0 ? r - 1 : r + v - 1;
        FillBasePoints(map, target);
        int n = _pointCount;
        Span<int> bases = stackalloc int[4 * n];
        _points.AsSpan(0, 4 * n).CopyTo(bases);
        _pointCount = 0;
        for (int k = 0; k < n; k++)
        {
            int px = bases[4 * k], py = bases[(4 * k) + 1], ox = bases[(4 * k) + 2], oy = bases[(4 * k) + 3];
            AddPointRecord(px, py, ox, oy);
            for (int i = 0; i < tries; i++)
            {
                AddPoint(map, px + 1, py, ox + 1, oy);
                AddPoint(map, px - 1, py, ox - 1, oy);
            }
        }
    }

    /// <summary>The attack points of a jump attack: the six neighbours of the target's cell, the outer cell repeated up to the jump reach.</summary>
    public List<int[]> GetJumpAttackPoints(Human? target)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        FillJumpAttackPoints(map, target);
        return PointsCopy();
    }

    private void FillJumpAttackPoints(StageMap map, Human target)
    {
        int ty = StageMap.CellY(target.y_), tx = map.CellX(target.x_, target.y_);
        int a = JumpReach();
        _pointCount = 0;
        foreach (int[] o in AppData.ATK_LOCATION0)
        {
            int xi = tx + o[0], yi = ty + o[1];
            if (!Usable(map, xi, yi))
            {
                continue;
            }
            AddPointRecord(xi, yi, o[0], o[1]);
            int ex = Math.Sign(o[0]), ey = Math.Sign(o[1]);
            for (int i = 0; i < a - 1; i++)
            {
                if (Usable(map, xi + ex, yi + ey))
                {
                    AddPointRecord(xi + ex, yi + ey, o[0] + ex, o[1] + ey);
                }
            }
        }
    }

    /// <summary>The attack points of a straight shot: along the target's row, free cells first.</summary>
    public List<int[]> GetBalletAttackPoints(Human? target, int attackId)
    {
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        FillBalletAttackPoints(map, target, attackId);
        return PointsCopy();
    }

    private void FillBalletAttackPoints(StageMap map, Human target, int attackId)
    {
        FillBalletPoints(map, target, attackId, true);
        if (_pointCount == 0)
        {
            FillBalletPoints(map, target, attackId, false);
        }
    }

    private void FillBalletPoints(StageMap map, Human target, int attackId, bool free)
    {
        int ty = StageMap.CellY(target.y_), tx = map.CellX(target.x_, target.y_);
        int c = ShotLength(attackId);
        int size = Math.Max(GetBodySize(), target.GetBodySize());
        _pointCount = 0;
        foreach (int[] o in AppData.BODY_CELL_LOCATION[size])
        {
            if (o[1] != 0)
            {
                continue;
            }
            int qx = tx + o[0], qy = ty;
            if (Usable(map, qx, qy) && (!free || !IsEncircle(qx, qy)))
            {
                AddPointRecord(qx, qy, o[0], 0);
            }
            if (c < 2)
            {
                continue;
            }
            for (int j = 1; j <= c; j++)
            {
                if (Usable(map, qx + j, qy))
                {
                    AddPointRecord(qx + j, qy, o[0] + j, 0);
                }
                if (Usable(map, qx - j, qy))
                {
                    AddPointRecord(qx - j, qy, o[0] - j, 0);
                }
            }
        }
    }

    /// <summary>The attack points of an arcing shot: every usable cell of its landing cells around the target.</summary>
    public List<int[]> GetBalletYamanariAttackPoints(Human? target, int attackId)
    {
        _ = attackId;
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        FillHitBalletYamanariAttackCells(dir_, attackId_, target);
        FillOffsetPoints(map, target);
        return PointsCopy();
    }

    /// <summary>The attack points of a shot without flight: every usable cell of its strike cells around the target.</summary>
    public List<int[]> GetBalletNoneAttackPoints(Human? target, int attackId)
    {
        _ = attackId;
        if (target is null || App?.stageMap_ is not { } map)
        {
            return [];
        }
        FillHitBalletNoneAttackCells(dir_, attackId_, target);
        FillOffsetPoints(map, target);
        return PointsCopy();
    }

    /// <summary>The usable cells of the filled hit cells placed around the target.</summary>
    private static void FillOffsetPoints(StageMap map, Human target)
    {
        int ty = StageMap.CellY(target.y_), tx = map.CellX(target.x_, target.y_);
        _pointCount = 0;
        for (int i = 0; i < _hitCellCount; i++)
        {
            int dx = _hitCells[2 * i], dy = _hitCells[(2 * i) + 1];
            if (Usable(map, tx + dx, ty + dy))
            {
                AddPointRecord(tx + dx, ty + dy, dx, dy);
            }
        }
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
                        AddListPoint(map, points, p[0] + d, p[1], p[2] + d, p[3]);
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

    private static void AddListPoint(StageMap map, List<int[]> points, int xi, int yi, int ox, int oy)
    {
        if (Usable(map, xi, yi) && !points.Exists(p => p[0] == xi && p[1] == yi))
        {
            points.Add([xi, yi, ox, oy]);
        }
    }

    /// <summary>Fills the attack points of a motion by its kind.</summary>
    private void FillPointsFor(StageMap map, Human target, int attackId)
    {
        if (IsAttackJump(attackId))
        {
            FillJumpAttackPoints(map, target);
        }
        else if (IsAttackMoving(attackId))
        {
            FillMovingAttackPoints(map, target, attackId);
        }
        else if (!IsAttackBallet(attackId))
        {
            FillAttackPoints(map, target);
        }
        else if (IsAttackBalletYamanari(attackId))
        {
            FillHitBalletYamanariAttackCells(dir_, attackId_, target);
            FillOffsetPoints(map, target);
        }
        else if (IsAttackBalletNone(attackId))
        {
            FillHitBalletNoneAttackCells(dir_, attackId_, target);
            FillOffsetPoints(map, target);
        }
        else
        {
            FillBalletAttackPoints(map, target, attackId);
        }
    }

    /// <summary>
    /// Chooses the cell to attack the target from and keeps its offset as the chosen slot: the first point that no
    /// fighter covers and no ally after the same target has chosen, counted on from the last point found taken, or
    /// with <paramref name="to_near"/> the nearest such point; the own cell when there are no points.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no target or no stage.</exception>
    public int[] DecideAttackPoint(Human? target, int attackId, bool to_near, int excludeXi, int excludeYi)
    {
        (int xi, int yi, int index) = DecidePoint(target, attackId, to_near, excludeXi, excludeYi);
        return [xi, yi, index];
    }

    /// <summary>As <see cref="DecideAttackPoint"/>, the cell given as values.</summary>
    internal (int Xi, int Yi, int Index) DecidePoint(Human? target, int attackId, bool to_near, int excludeXi, int excludeYi)
    {
        if (target is null || App is not { stageMap_: { } map } app)
        {
            throw new InvalidOperationException("fighter " + id_ + " chooses an attack cell without " + (target is null ? "a target" : "a stage"));
        }
        FillPointsFor(map, target, attackId);
        int ay = StageMap.CellY(y_), ax = map.CellX(x_, y_);
        int n = _pointCount;
        if (n == 0)
        {
            (attackXi_, attackYi_) = (map.CellX(target.x_, target.y_) - ax, StageMap.CellY(target.y_) - ay);
            return (ax, ay, 0);
        }
        int[] points = _points;
        List<Human> fighters = app.battleHumans_;
        int s = 0;
        for (int i = 0; i < n; i++)
        {
            int px = points[4 * i], py = points[(4 * i) + 1], ox = points[(4 * i) + 2], oy = points[(4 * i) + 3];
            if (ox == excludeXi && oy == excludeYi)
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
                if (h.CoversUsable(map, px, py))
                {
                    s = (i + 1) % n;
                    break;
                }
                if (h.type_ == type_)
                {
                    if (ReferenceEquals(h.target_, target) && h.attackXi_ == ox && h.attackYi_ == oy)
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
            int px = points[4 * k], py = points[(4 * k) + 1], ox = points[(4 * k) + 2], oy = points[(4 * k) + 3];
            if ((ox == excludeXi && oy == excludeYi) || Blocked(map, fighters, target, px, py, ox, oy))
            {
                continue;
            }
            if (!to_near)
            {
                chosen = k;
                break;
            }
            if (CellDistance(ax, ay, px, py) < CellDistance(ax, ay, points[4 * best], points[(4 * best) + 1]))
            {
                best = k;
            }
        }
        int c = 4 * (chosen >= 0 ? chosen : best);
        (attackXi_, attackYi_) = (points[c + 2], points[c + 3]);
        return (points[c], points[c + 1], 0);
    }

    private static long CellDistance(int ax, int ay, int px, int py)
    {
        long dx = px - ax, dy = py - ay;
        return (dx * dx) + (dy * dy);
    }

    /// <summary>Whether a living fighter covers the point's cell, or an ally after the same target has chosen its offset.</summary>
    private bool Blocked(StageMap map, List<Human> fighters, Human target, int px, int py, int ox, int oy)
    {
        foreach (Human h in fighters)
        {
            if (ReferenceEquals(h, this) || h.GetHp() < 1 || (h.type_ == TYPE_ENEMY && h.stageIndex_ != map.stageIndex_))
            {
                continue;
            }
            if (h.CoversUsable(map, px, py)
                || (h.type_ == type_ && ReferenceEquals(h.target_, target) && h.attackXi_ == ox && h.attackYi_ == oy))
            {
                return true;
            }
        }
        return false;
    }
}
