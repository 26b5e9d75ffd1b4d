using DuvizUrurary.Util;
using Game.Data;

namespace Game.Battle;

/// <summary>
/// The walk grid: 4 staggered rows of 24 cells laid over the walk band, moving with the view (column 0 starts 240
/// left of the view's left edge); points to cells and back, the in-view cells, the view window, the occupancy of the
/// cells by the fighters' bodies, the attack order of the frame, the rings around a cell and the projectile list.
/// </summary>
public partial class StageMap
{
    // ---- float to int ----

    /// <summary>
    /// The battle code's one conversion of a 32-bit float to an int: truncated toward zero; no number, both
    /// infinities and every value outside the int range give the smallest int.
    /// </summary>
    public static int Trunc(float v) => v is >= -2147483648f and < 2147483648f ? (int)v : int.MinValue;

    // ---- geometry ----

    /// <summary>The cell under a point as a new {column, row}, also kept in <see cref="getCellLocation_tmp"/>; nothing is clamped.</summary>
    public int[] GetCellLocation(int x, int y)
    {
        int yi = CellY(y);
        int xi = ColumnAt(x, yi);
        getCellLocation_tmp = [xi, yi];
        return getCellLocation_tmp;
    }

    /// <summary>The cell under a point, its coordinates first truncated.</summary>
    public int[] GetCellLocation(float x, float y) => GetCellLocation(Trunc(x), Trunc(y));

    /// <summary>The column under a point, y taken less the band's top before it is truncated.</summary>
    public int GetXi(float x, float y) => unchecked((-STEP_X * GetYi(x, y)) + Trunc(x) + VIEW_OFSX - viewX_) / SIZE_W;

    /// <summary>The row under a point, y taken less the band's top before it is truncated.</summary>
    public int GetYi(float x, float y)
    {
        _ = x;
        return Trunc(y - CHARA_WALK_TOP) / SIZE_H;
    }

    /// <summary>The row of an int y.</summary>
    internal static int CellY(int y) => unchecked(y - CHARA_WALK_TOP) / SIZE_H;

    /// <summary>The column of an int x in a row.</summary>
    internal int ColumnAt(int x, int yi) => unchecked(x - (STEP_X * yi) - viewX_ + VIEW_OFSX) / SIZE_W;

    /// <summary>The row under a fighter's position, as <see cref="GetCellLocation(float, float)"/> gives it.</summary>
    internal static int CellY(float y) => CellY(Trunc(y));

    /// <summary>The column under a fighter's position, as <see cref="GetCellLocation(float, float)"/> gives it.</summary>
    internal int CellX(float x, float y) => ColumnAt(Trunc(x), CellY(y));

    /// <summary>The centre of a cell with offsets, as a new {x, y}.</summary>
    public int[] GetCellCenter(int xi, int yi, int ofsx, int ofsy) => [CenterX(xi, yi) + ofsx, CenterY(yi) + ofsy];

    /// <summary>The centre of a cell as a new {x, y}; it maps back to that cell.</summary>
    public int[] GetCellCenter(int xi, int yi) => GetCellCenter(xi, yi, 0, 0);

    internal int CenterX(int xi, int yi) => unchecked((SIZE_W * xi) + (STEP_X * yi) + viewX_ - 225);

    internal static int CenterY(int yi) => unchecked((SIZE_H * yi) + 129);

    public int GetWidthNum() => COLUMNS;

    public int GetHeightNum() => ROWS;

    /// <summary>Whether a cell lies in the grid.</summary>
    public bool CheckDataRange(int xi, int yi) => yi >= 0 && yi < ROWS && xi >= 0 && xi < COLUMNS;

    /// <summary>
    /// Whether a cell is in view: a row of the grid whose centre lies at least 14 inside the view's edges; the column
    /// is not limited to the grid.
    /// </summary>
    public bool CheckLot(int xi, int yi)
    {
        if (yi < 0 || yi >= ROWS)
        {
            return false;
        }
        return InViewSpan(xi, yi);
    }

    /// <summary>Whether the cell under a fighter's position is in view.</summary>
    internal bool InLot(Human h)
    {
        int yi = CellY(h.y_);
        return (uint)yi < ROWS && InViewSpan(ColumnAt(Trunc(h.x_), yi), yi);
    }

    /// <summary>
    /// <see cref="CheckLot"/> for a row of the grid: the centre's offset from the view's left edge,
    /// 30 xi + 15 yi - 225, lies from 14 to the view's width less 14, so the edge itself never enters the sums.
    /// </summary>
    private bool InViewSpan(int xi, int yi)
    {
        long m = ((long)SIZE_W * xi) + (STEP_X * yi);
        return m >= 239 && m <= viewW_ + 211L;
    }

    // ---- the view ----

    /// <summary>The view on the current stage.</summary>
    public void UpdateViewRange() => UpdateViewRange(MAP_SCREEN_WIDTH * stageIndex_, 0, MAP_SCREEN_WIDTH, MAP_SCREEN_HEIGHT);

    public void UpdateViewRange(int x, int y, int w, int h)
    {
        viewX_ = x;
        viewY_ = y;
        viewW_ = w;
        viewH_ = h;
    }

    public int GetStageLeft() => viewX_;

    public int GetStageRight() => viewX_ + viewW_;

    public int GetStageWidth() => viewW_;

    /// <summary>Whether a point lies in the view, its edges included.</summary>
    public bool CheckViewRange(int x, int y) => viewX_ <= x && x <= viewX_ + viewW_ && viewY_ <= y && y <= viewY_ + viewH_;

    // ---- occupancy ----

    public void ClearOnHumans()
    {
        foreach (int[] row in onHumans_)
        {
            Array.Clear(row);
        }
    }

    public void UpdateOnHumans() => UpdateOnHumans(null, false);

    /// <summary>
    /// Rebuilds the occupancy from the battle fighters that are visible and have hit points of their own: the side's
    /// bit on every grid cell the body covers (one cell each with <paramref name="light_check"/>), and bit 4 when the
    /// fighter is busy. <paramref name="exclude"/> is left out.
    /// </summary>
    public void UpdateOnHumans(Human? exclude, bool light_check)
    {
        ClearOnHumans();
        foreach (Human h in App.battleHumans_)
        {
            if (ReferenceEquals(h, exclude) || !h.Visible() || h.hp_ <= 0)
            {
                continue;
            }
            int yi = CellY(h.y_), xi = ColumnAt(Trunc(h.x_), yi);
            if (!CheckDataRange(xi, yi))
            {
                continue;
            }
            int[][] cells = light_check ? AppData.BODY_CELL_LOCATION[Character.BODY_SIZE_NORMAL] : BodyCells(h);
            int bits = (1 << h.type_) | (h.state_ != Human.STATE_NORMAL ? ONHUMAN_DONT_NORMAL : 0);
            foreach (int[] d in cells)
            {
                int cx = xi + d[0], cy = yi + d[1];
                if (CheckDataRange(cx, cy))
                {
                    onHumans_[cy][cx] |= bits;
                }
            }
        }
    }

    /// <summary>The cells a fighter's body covers; a body size outside the table counts as normal.</summary>
    private static int[][] BodyCells(Human h)
    {
        int size = h.GetCharacter()?.bodySize_ ?? Character.BODY_SIZE_NORMAL;
        int[][][] table = AppData.BODY_CELL_LOCATION;
        return table[(uint)size < (uint)table.Length ? size : Character.BODY_SIZE_NORMAL];
    }

    // ---- attack order ----

    /// <summary>
    /// Rebuilds the frame's attack order from the fighters of the stage standing in view: attackers first (the
    /// latest first), then the fighters waiting to attack by their wait, a pending skill and their attack instance,
    /// then the rest; and moves the waits on: skill users and fighters in high tension always, the others while the
    /// head is idle, and an idle one short of a turn gets 5 more frames while someone attacks.
    /// </summary>
    public void UpdateHumanAttackInfo()
    {
        List<Human> list = _chk_attack_humans;
        list.Clear();
        List<Human> humans = App.battleHumans_;
        if (_eligible.Length < humans.Count)
        {
            _eligible = new bool[Math.Max(humans.Count, 2 * _eligible.Length)];
        }
        bool[] eligible = _eligible;
        for (int n = 0; n < humans.Count; n++)
        {
            Human h = humans[n];
            eligible[n] = AttackEligible(h);
            if (!eligible[n])
            {
                continue;
            }
            if (h.IsAttackState())
            {
                list.Insert(0, h);
            }
            else if (h.state_ == Human.STATE_WAIT_ATTACK)
            {
                bool skill = h.GetAttackSkill(h.attackId_) is not null;
                int at = list.Count;
                for (int i = 0; i < list.Count; i++)
                {
                    Human e = list[i];
                    if (e.state_ == Human.STATE_WAIT_ATTACK
                        ? h.attackWait_ < e.attackWait_ || (h.attackWait_ == e.attackWait_ && (skill || h.attackUniqueId_ < e.attackUniqueId_))
                        : e.IsAttackState() && h.type_ == Human.TYPE_ENEMY && skill)
                    {
                        at = i;
                        break;
                    }
                }
                list.Insert(at, h);
            }
        }
        for (int n = 0; n < humans.Count; n++)
        {
            Human h = humans[n];
            if (eligible[n] && h.state_ != Human.STATE_WAIT_ATTACK && !h.IsAttackState())
            {
                list.Add(h);
            }
        }
        if (list.Count > 0)
        {
            AdjustAttackWaits(list);
            if (MyConfig.PRINT_STAGE_INFO)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    Human h = list[i];
                    Log.Info("@@ " + i + " " + h.GetName() + " " + h.state_ + " " + h.frame_ + " " + h.attackWait_ + " " + h.attackUniqueId_);
                }
            }
        }
    }

    /// <summary>The attack order's per-frame scratch: who takes part, and who uses a skill or is in high tension.</summary>
    private bool[] _eligible = [], _skill = [], _tension = [];

    private void AdjustAttackWaits(List<Human> list)
    {
        if (_skill.Length < list.Count)
        {
            _skill = new bool[Math.Max(list.Count, 2 * _skill.Length)];
            _tension = new bool[_skill.Length];
        }
        bool[] skill = _skill, tension = _tension;
        for (int i = 0; i < list.Count; i++)
        {
            Human h = list[i];
            skill[i] = h.IsSkill();
            tension[i] = h.IsHighTension();
            if (skill[i] || tension[i])
            {
                h.attackWait_ = Math.Max(h.attackWait_ - 1, 0);
            }
        }
        if (IsIdle(list[0].state_))
        {
            for (int i = 0; i < list.Count; i++)
            {
                Human h = list[i];
                if (!skill[i] && !tension[i] && IsIdle(h.state_))
                {
                    h.attackWait_ = Math.Max(h.attackWait_ - 1, 0);
                }
            }
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                Human h = list[i];
                if (!skill[i] && !h.IsAttackState() && h.attackWait_ <= 4)
                {
                    h.attackWait_ += 5;
                }
            }
        }
    }

    private static bool IsIdle(int state) => state is Human.STATE_NORMAL or Human.STATE_WAIT or Human.STATE_WAIT_ATTACK;

    /// <summary>A visible fighter with hit points, a resident or an enemy of the current stage, standing in view.</summary>
    private bool AttackEligible(Human h) =>
        h.Visible() && h.GetHp() >= 1
        && (h.type_ == Human.TYPE_RESIDENT || (h.type_ == Human.TYPE_ENEMY && h.stageIndex_ == stageIndex_))
        && InLot(h);

    /// <summary>Whether someone else holds the attack turn: a projectile flies, or another fighter heads the attack order.</summary>
    public bool CheckAttackOtherHuman(Human human) =>
        ballets_.Count > 0 || (_chk_attack_humans.Count > 0 && !ReferenceEquals(_chk_attack_humans[0], human));

    // ---- rings and projectiles ----

    /// <summary>
    /// The cells within <paramref name="range"/> neighbour steps of a cell, as new {column, row} pairs: the cell
    /// itself (untested), then ring by ring the in-view neighbours not yet listed, in the right-first order.
    /// </summary>
    public List<int[]> GetArroundCell(int xi, int yi, int range)
    {
        int n = FillArroundCell(xi, yi, range);
        var result = new List<int[]>(n);
        for (int i = 0; i < n; i++)
        {
            result.Add([ringX_[i], ringY_[i]]);
        }
        return result;
    }

    // The cells of the last ring search, column and row apart; kept, as the escape search runs it for a fighter
    // every time one steps aside.
    private int[] ringX_ = new int[64], ringY_ = new int[64];

    /// <summary>
    /// The cells <see cref="GetArroundCell"/> lists, in its order, into the map's kept buffers (read with
    /// <see cref="RingX"/> and <see cref="RingY"/> until the next search); their count.
    /// </summary>
    internal int FillArroundCell(int xi, int yi, int range)
    {
        ringX_[0] = xi;
        ringY_[0] = yi;
        int count = 1, from = 0;
        for (int ring = 1; ring <= range; ring++)
        {
            int to = count;
            for (int i = from; i < to; i++)
            {
                int cx = ringX_[i], cy = ringY_[i];
                foreach (int[] d in AppData.DIRECT_R)
                {
                    int nx = cx + d[0], ny = cy + d[1];
                    if (CheckLot(nx, ny) && !HasCell(count, nx, ny))
                    {
                        if (count == ringX_.Length)
                        {
                            Array.Resize(ref ringX_, count * 2);
                            Array.Resize(ref ringY_, count * 2);
                        }
                        ringX_[count] = nx;
                        ringY_[count] = ny;
                        count++;
                    }
                }
            }
            from = to;
        }
        return count;
    }

    /// <summary>The column of cell <paramref name="i"/> of the last ring search.</summary>
    internal int RingX(int i) => ringX_[i];

    /// <summary>The row of cell <paramref name="i"/> of the last ring search.</summary>
    internal int RingY(int i) => ringY_[i];

    /// <summary>Whether the first cells of the search hold the cell; a plain loop, as the escape cells ask it for every neighbour of every ring.</summary>
    private bool HasCell(int count, int xi, int yi)
    {
        for (int i = 0; i < count; i++)
        {
            if (ringX_[i] == xi && ringY_[i] == yi)
            {
                return true;
            }
        }
        return false;
    }

    // Projectiles that ended, made over by the next shot: a long battle fires one with nearly every ranged attack.
    // Kept up to a screenful.
    private readonly Stack<Ballet> spentBallets_ = new();
    private const int SpentBalletsKept = 64;

    /// <summary>A projectile as a new one is: one that ended, made over, when there is one.</summary>
    public Ballet NewBallet() => spentBallets_.TryPop(out Ballet? spent) ? spent.Reset() : new Ballet();

    public void AddBallet(Ballet ballet)
    {
        ArgumentNullException.ThrowIfNull(ballet);
        ballets_.Add(ballet);
    }

    public void UpdateBallet() => UpdateBallet(false);

    /// <summary>
    /// Moves the projectiles on, from the last to the first, and drops those that end; with <paramref name="special"/>
    /// only the element volleys move.
    /// </summary>
    public void UpdateBallet(bool special)
    {
        for (int i = ballets_.Count - 1; i >= 0; i--)
        {
            if (i >= ballets_.Count)
            {
                continue;
            }
            Ballet ballet = ballets_[i];
            if (special && Human.GetAttackMotionData(ballet.attackId_)?.balletType_ != AttackMotionData.BALLETTYPE_ELEMENT)
            {
                continue;
            }
            ballet.Update();
            if (ballet.state_ == Ballet.STATE_DISPOSE)
            {
                int at = i < ballets_.Count && ReferenceEquals(ballets_[i], ballet) ? i : ballets_.IndexOf(ballet);
                if (at >= 0)
                {
                    ballets_.RemoveAt(at);
                    if (spentBallets_.Count < SpentBalletsKept)
                    {
                        spentBallets_.Push(ballet);
                    }
                }
            }
        }
    }
}
