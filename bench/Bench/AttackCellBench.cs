/*
 * Times the fighters' own hit test and attack-cell choice beside plain versions that read flat
 * arrays. Setup builds one battle, places an attacker and a target, copies what the plain versions
 * need into the arrays, and throws unless both sides give the same answers. From then on the plain
 * versions rely on that frozen state, so targets, sizes, hit points and slots must not change
 * between Setup and Cleanup. PlainHitTest works from offsets around the two fighters, while
 * PlainDecide asks PlainBlocked and Covers whether a point is taken; both end in InView.
 */
using BenchmarkDotNet.Attributes;
using Game;
using Game.Battle;
using Game.Data;

namespace Bench;

/// <summary>
/// The hit test (<see cref="Human.CheckHitAttackCells(Human, int, bool, int, bool)"/>) and the choice of an attack
/// cell (<see cref="Human.DecideAttackPoint"/>, and the value form the per-frame callers use) of a resident whose
/// attack reaches 2 cells further (range-up 2) against an enemy of body size 3, among 40 fighters. The baselines do the
/// same tests over offset arrays worked out once: the attacker's hit offsets, the target's body offsets, the attack
/// points with their offsets, and each fighter's body offsets, the cells worked out from the positions as the real
/// code does. Targets: no allocation in the hit test and the value form, at most 3 times the baselines.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class AttackCellBench
{
    private const int RangeUpItem = 0;

    private BattleField field_ = null!;
    private StageMap stage_ = null!;
    private Human attacker_ = null!, target_ = null!;
    private Human[] fighters_ = null!;

    // the plain arrays of the baselines
    private int[] hitOffsets_ = null!, targetBody_ = null!, points_ = null!;
    private float[] fx_ = null!, fy_ = null!;
    /// <summary>
    /// Indexed by fighter, then by body cell, then 0 for the column offset and 1 for the row
    /// offset.
    /// </summary>
    private int[][][] fbody_ = null!;
    private bool[] fcounts_ = null!, fally_ = null!;
    private int[] fslotX_ = null!, fslotY_ = null!;

    [GlobalSetup]
    public void Setup()
    {
        field_ = new BattleField(4, 36);
        stage_ = field_.Stage;
        // character 2: the enemy's own, of body size 3
        string[] big = [.. BattleField.CharaCells];
        (big[0], big[5], big[36]) = ("2", "0", "3");
        // The field's own two characters stay at 0 and 1, the numbers its fighters were made with,
        // so only the enemy switched to character 2 below gets the big body.
        field_.characters_ = AppData.AdjustDataList([field_.characters_[0]!, field_.characters_[1]!, new Character(2, string.Join('\t', big))]);
        field_.stageItemData_ = AppData.AdjustDataList([new StageItemData(RangeUpItem, string.Join('\t',
            "0", "範囲", "5", "0", "0", "1", "0", "10", StageItemData.KOUKATYPE_KOUGEKI_HANI_UP, "2", "-1", "-1", "-1", "範囲", "広がった", "", "-1", "-1", "", "1"))]);
        fighters_ = [.. field_.battleHumans_];
        attacker_ = fighters_[1];
        // Residents fill the first 4 places of the list, so index 14 is the eleventh enemy.
        target_ = fighters_[4 + 10];
        target_.characterIndex_ = 2;
        int[] tc = stage_.GetCellCenter(12, 2), ac = stage_.GetCellCenter(9, 1);
        (target_.x_, target_.y_) = (tc[0], tc[1]);
        (attacker_.x_, attacker_.y_, attacker_.dir_, attacker_.attackId_) = (ac[0], ac[1], Human.DIR_RIGHT, 0);
        attacker_.items_.Add([RangeUpItem, 2, -1, -1]);
        // Without the range-up or the big body the benchmarks would still run but time an easier
        // case, so a wrong data row stops the run here.
        if (attacker_.GetStageItemValue(StageItemData.KOUKATYPE_KOUGEKI_HANI_UP) != 2 || target_.GetBodySize() != 3)
        {
            throw new InvalidOperationException("the attacker lacks its range-up or the target its size");
        }
        foreach (Human h in fighters_)
        {
            // The other residents aim at the same enemy, which is what makes their attack slots
            // count as taken in fally_.
            if (h.type_ == attacker_.type_ && !ReferenceEquals(h, attacker_))
            {
                h.target_ = target_;
            }
        }

        // Pairs are laid end to end: offsets (1, 0) and (2, 0) become 1, 0, 2, 0, hence the steps
        // of 2 in PlainHitTest. They hold for the direction the attacker faces now.
        hitOffsets_ = [.. attacker_.GetHitAttackCells(attacker_.dir_, 0).SelectMany(o => o)];
        targetBody_ = [.. AppData.BODY_CELL_LOCATION[3].SelectMany(o => o)];
        // Four numbers a point: the cell's column and row, then the pair compared with a fighter's
        // attackXi_ and attackYi_. They belong to the target's present place and go stale if it
        // moves.
        points_ = [.. attacker_.GetAttackPoints(target_).SelectMany(p => p)];
        fx_ = [.. fighters_.Select(h => h.x_)];
        fy_ = [.. fighters_.Select(h => h.y_)];
        fbody_ = [.. fighters_.Select(h => AppData.BODY_CELL_LOCATION[h.GetBodySize()])];
        // Who can block a point: not the attacker itself, nobody without hit points, and no enemy
        // of another stage.
        fcounts_ = [.. fighters_.Select(h => !ReferenceEquals(h, attacker_) && h.GetHp() >= 1
            && !(h.type_ == Human.TYPE_ENEMY && h.stageIndex_ != stage_.stageIndex_))];
        fally_ = [.. fighters_.Select(h => h.type_ == attacker_.type_ && ReferenceEquals(h.target_, target_))];
        fslotX_ = [.. fighters_.Select(h => h.attackXi_)];
        fslotY_ = [.. fighters_.Select(h => h.attackYi_)];

        // Moves the attacker along row 1 from column 8 to 16, past the target's column 12, so the
        // two tests are compared at nine places. The attacker's entry in fx_ goes stale meanwhile,
        // which does not matter because fcounts_ leaves it out.
        for (int dx = -4; dx <= 4; dx++)
        {
            int[] c = stage_.GetCellCenter(12 + dx, 1);
            (attacker_.x_, attacker_.y_) = (c[0], c[1]);
            if (HitTest() != PlainHitTest())
            {
                throw new InvalidOperationException("the plain hit test and the fighter's disagree at column " + (12 + dx));
            }
        }
        (attacker_.x_, attacker_.y_) = (ac[0], ac[1]);
        int[] real = attacker_.DecideAttackPoint(target_, 0, true, Human.NONE, Human.NONE);
        int plain = PlainDecide();
        // PlainDecide returns an index into points_, so its cell is looked up before comparing.
        // The hit test is checked again at the restored position, the one the benchmarks use.
        if (real[0] != points_[plain] || real[1] != points_[plain + 1] || HitTest() != PlainHitTest())
        {
            throw new InvalidOperationException("the plain choice and the fighter's disagree");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => BattleField.Bind(null);

    [Benchmark]
    public bool HitTest() => attacker_.CheckHitAttackCells(target_, 0, false, attacker_.dir_, false);

    /// <summary>
    /// BenchmarkDotNet's ratio column is relative to this method for the whole class, so the two
    /// choice benchmarks have to be set against PlainDecide by their times.
    /// </summary>
    [Benchmark(Baseline = true)]
    public bool PlainHitTest()
    {
        // The row comes first because the column needs it: each row is shifted sideways by STEP_X,
        // which is taken off before dividing by the cell width.
        int ay = ((int)attacker_.y_ - StageMap.CHARA_WALK_TOP) / StageMap.SIZE_H;
        int ax = ((int)attacker_.x_ - (StageMap.STEP_X * ay) - stage_.viewX_ + StageMap.VIEW_OFSX) / StageMap.SIZE_W;
        int ty = ((int)target_.y_ - StageMap.CHARA_WALK_TOP) / StageMap.SIZE_H;
        int tx = ((int)target_.x_ - (StageMap.STEP_X * ty) - stage_.viewX_ + StageMap.VIEW_OFSX) / StageMap.SIZE_W;
        // Sharing a cell is a hit at once, before any offset or view check.
        if (ax == tx && ay == ty)
        {
            return true;
        }
        int[] hit = hitOffsets_, body = targetBody_;
        for (int i = 0; i < hit.Length; i += 2)
        {
            int cx = ax + hit[i], cy = ay + hit[i + 1];
            if (!InView(cx, cy))
            {
                continue;
            }
            for (int k = 0; k < body.Length; k += 2)
            {
                if (tx + body[k] == cx && ty + body[k + 1] == cy)
                {
                    return true;
                }
            }
        }
        return false;
    }

    [Benchmark]
    public int DecideAttackPoint() => attacker_.DecideAttackPoint(target_, 0, true, Human.NONE, Human.NONE)[0];

    [Benchmark]
    public int DecideAttackPointValues() => attacker_.DecidePoint(target_, 0, true, Human.NONE, Human.NONE).Xi;

    /// <summary>The choice over the points worked out once: the start after the last taken point, then the nearest free one; the index of its record.</summary>
    [Benchmark]
    public int PlainDecide()
    {
        int[] p = points_;
        int n = p.Length / 4;
        int ay = ((int)attacker_.y_ - StageMap.CHARA_WALK_TOP) / StageMap.SIZE_H;
        int ax = ((int)attacker_.x_ - (StageMap.STEP_X * ay) - stage_.viewX_ + StageMap.VIEW_OFSX) / StageMap.SIZE_W;
        int s = 0;
        // Finds where the search starts: one past the last taken point, as later points overwrite
        // s. With 8 points, 2 and 5 taken give 6, and 7 taken wraps to 0.
        for (int i = 0; i < n; i++)
        {
            for (int f = 0; f < fx_.Length; f++)
            {
                if (!fcounts_[f])
                {
                    continue;
                }
                if (Covers(f, p[4 * i], p[(4 * i) + 1]))
                {
                    s = (i + 1) % n;
                    break;
                }
                // The first counting fighter of the attacker's side ends the scan for this point,
                // whether or not it holds the slot, so fighters behind it in the list are not
                // looked at.
                if (fighters_[f].type_ == attacker_.type_)
                {
                    if (fally_[f] && fslotX_[f] == p[(4 * i) + 2] && fslotY_[f] == p[(4 * i) + 3])
                    {
                        s = (i + 1) % n;
                    }
                    break;
                }
            }
        }
        int best = s;
        long bestD = long.MaxValue;
        for (int j = 0; j < n; j++)
        {
            int k = (s + j) % n;
            if (PlainBlocked(k))
            {
                continue;
            }
            long dx = p[4 * k] - ax, dy = p[(4 * k) + 1] - ay;
            long d = (dx * dx) + (dy * dy);
            // Strictly less, so among equally near points the first one after the start wins. If
            // all are blocked, best stays at the start point.
            if (d < bestD)
            {
                (best, bestD) = (k, d);
            }
        }
        return 4 * best;
    }

    /// <summary>
    /// Unlike the first scan of PlainDecide, this goes on past allies, so a point is free only when
    /// no counting fighter stands on it or has its slot.
    /// </summary>
    private bool PlainBlocked(int k)
    {
        int[] p = points_;
        for (int f = 0; f < fx_.Length; f++)
        {
            if (fcounts_[f] && (Covers(f, p[4 * k], p[(4 * k) + 1]) || (fally_[f] && fslotX_[f] == p[(4 * k) + 2] && fslotY_[f] == p[(4 * k) + 3])))
            {
                return true;
            }
        }
        return false;
    }

    private bool Covers(int f, int xi, int yi)
    {
        int hy = ((int)fy_[f] - StageMap.CHARA_WALK_TOP) / StageMap.SIZE_H;
        int hx = ((int)fx_[f] - (StageMap.STEP_X * hy) - stage_.viewX_ + StageMap.VIEW_OFSX) / StageMap.SIZE_W;
        foreach (int[] d in fbody_[f])
        {
            int cx = hx + d[0], cy = hy + d[1];
            if (cx == xi && cy == yi && InView(cx, cy))
            {
                return true;
            }
        }
        return false;
    }

    private bool InView(int xi, int yi)
    {
        // Done in long so that a far-off column cannot overflow. The cast to uint turns a negative
        // row into a huge number, so one comparison rejects rows below 0 and above 3.
        long m = ((long)StageMap.SIZE_W * xi) + (StageMap.STEP_X * yi);
        return (uint)yi < 4 && m >= 239 && m <= stage_.viewW_ + 211L;
    }
}
