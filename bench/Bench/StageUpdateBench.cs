/*
 * Times StageMap's step against plain loops that must give the same answer. Setup copies the
 * fighters into parallel arrays, one index per fighter, then runs the stage and both loop versions
 * once and throws if the grid, the attack order or the waits differ. PlainStep and OccupancyOnly
 * share grid_ and clear it before filling it. Positions and states stay as Setup read them, but
 * PlainStep changes wait_ in place, so each call starts from the waits the previous one left.
 */
using BenchmarkDotNet.Attributes;
using Game;
using Game.Battle;

namespace Bench;

/// <summary>
/// One frame step of a stage with 44 battle fighters: the occupancy of the walk grid and the attack order with its
/// wait adjustments. The baseline does the same essential work as plain loops over arrays: each fighter's cell worked
/// out from its position, the same occupancy bits, the attack order by insertion into an index array and the same
/// wait adjustments. The occupancy alone from precomputed cells is measured beside it. Neither may allocate; the
/// step is to stay within 3 times the plain loops.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class StageUpdateBench
{
    private BattleField field_ = null!;
    private StageMap stage_ = null!;
    private int[] cells_ = null!, bits_ = null!;
    private readonly int[][] grid_ = [new int[24], new int[24], new int[24], new int[24]];

    // the fighters as plain arrays
    private float[] x_ = null!, y_ = null!;
    /// <summary>
    /// order_ holds fighter indices and is refilled in each step; only its first orderCount_
    /// entries count, the rest are leftovers.
    /// </summary>
    private int[] state_ = null!, wait_ = null!, uid_ = null!, order_ = null!;
    private bool[] marks_ = null!, eligibleIfInView_ = null!, enemy_ = null!, pendingSkill_ = null!, skill_ = null!, tension_ = null!, eligible_ = null!;
    private int[][][] body_ = null!;
    private int viewX_, viewW_, orderCount_;

    [GlobalSetup]
    public void Setup()
    {
        field_ = new BattleField(4, 40);
        stage_ = field_.Stage;
        List<Human> humans = field_.battleHumans_;
        // Row and column are packed into one number, so column 5 of row 2 becomes 53;
        // OccupancyOnly unpacks it with / 24 and % 24, which needs a column from 0 to 23.
        cells_ = [.. humans.Select(h => stage_.GetCellLocation(h.x_, h.y_)).Select(c => (c[1] * 24) + c[0])];
        bits_ = [.. humans.Select(h => (1 << h.type_) | (h.state_ != Human.STATE_NORMAL ? StageMap.ONHUMAN_DONT_NORMAL : 0))];
        x_ = [.. humans.Select(h => h.x_)];
        y_ = [.. humans.Select(h => h.y_)];
        state_ = [.. humans.Select(h => h.state_)];
        wait_ = [.. humans.Select(h => h.attackWait_)];
        uid_ = [.. humans.Select(h => h.attackUniqueId_)];
        marks_ = [.. humans.Select(h => h.Visible() && h.hp_ > 0)];
        // The part of the test that does not depend on position; PlainStep adds the row and view
        // limits in each step.
        eligibleIfInView_ = [.. humans.Select(h => h.Visible() && h.GetHp() >= 1
            && (h.type_ == Human.TYPE_RESIDENT || (h.type_ == Human.TYPE_ENEMY && h.stageIndex_ == stage_.stageIndex_)))];
        enemy_ = [.. humans.Select(h => h.type_ == Human.TYPE_ENEMY)];
        pendingSkill_ = [.. humans.Select(h => h.GetAttackSkill(h.attackId_) is not null)];
        skill_ = [.. humans.Select(h => h.IsSkill())];
        tension_ = [.. humans.Select(h => h.IsHighTension())];
        body_ = [.. humans.Select(h => AppData.BODY_CELL_LOCATION[h.GetCharacter()?.bodySize_ ?? 0])];
        order_ = new int[humans.Count];
        eligible_ = new bool[humans.Count];
        (viewX_, viewW_) = (stage_.viewX_, stage_.viewW_);

        // The arrays are read before this call because the step changes the fighters' waits; read
        // afterwards, they would get the adjustment twice.
        stage_.Update();
        PlainStep();
        for (int y = 0; y < 4; y++)
        {
            if (!grid_[y].AsSpan().SequenceEqual(stage_.onHumans_[y]))
            {
                throw new InvalidOperationException("the plain loops and the stage disagree on row " + y);
            }
        }
        int[] order = [.. stage_._chk_attack_humans.Select(h => humans.IndexOf(h))];
        if (!order.AsSpan().SequenceEqual(order_.AsSpan(0, orderCount_)) || !wait_.SequenceEqual(humans.Select(h => h.attackWait_)))
        {
            throw new InvalidOperationException("the plain loops and the stage disagree on the attack order");
        }
        OccupancyOnly();
        for (int y = 0; y < 4; y++)
        {
            if (!grid_[y].AsSpan().SequenceEqual(stage_.onHumans_[y]))
            {
                throw new InvalidOperationException("the occupancy pass and the stage disagree on row " + y);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => BattleField.Bind(null);

    [Benchmark]
    public int StageStep()
    {
        stage_.Update();
        return stage_._chk_attack_humans.Count;
    }

    [Benchmark(Baseline = true)]
    public int PlainStep()
    {
        foreach (int[] row in grid_)
        {
            Array.Clear(row);
        }
        int[] order = order_;
        int count = 0;
        for (int i = 0; i < x_.Length; i++)
        {
            // The row comes first because each row is shifted by STEP_X, which has to be taken off
            // before the column can be worked out.
            int yi = ((int)y_[i] - StageMap.CHARA_WALK_TOP) / StageMap.SIZE_H;
            int xi = ((int)x_[i] - (StageMap.STEP_X * yi) - viewX_ + StageMap.VIEW_OFSX) / StageMap.SIZE_W;
            // The cast to uint tests both ends at once, since a negative index turns into a huge
            // number.
            if (marks_[i] && (uint)yi < 4 && (uint)xi < 24)
            {
                foreach (int[] d in body_[i])
                {
                    int cx = xi + d[0], cy = yi + d[1];
                    if ((uint)cy < 4 && (uint)cx < 24)
                    {
                        grid_[cy][cx] |= bits_[i];
                    }
                }
            }
            // Built from the cell and not from the exact position, so fighters in the same cell
            // get the same answer; both limits are inclusive.
            int m = (StageMap.SIZE_W * xi) + (StageMap.STEP_X * yi);
            bool eligible = eligibleIfInView_[i] && (uint)yi < 4 && m >= 239 && m <= viewW_ + 211;
            eligible_[i] = eligible;
            if (!eligible)
            {
                continue;
            }
            int at;
            // An attacker goes to the very front, so of two attackers the one with the higher
            // index comes first.
            if (IsAttack(state_[i]))
            {
                at = 0;
            }
            else if (state_[i] == Human.STATE_WAIT_ATTACK)
            {
                // Stays at the end unless the scan finds an entry to go before: a waiting fighter
                // with a longer wait, or with an equal wait if this one has a pending skill or a
                // lower id. With waits 5 and 8 queued, a wait of 6 lands between them. An enemy
                // with a pending skill also goes ahead of an attacker.
                at = count;
                for (int k = 0; k < count; k++)
                {
                    int e = order[k];
                    if (state_[e] == Human.STATE_WAIT_ATTACK
                        ? wait_[i] < wait_[e] || (wait_[i] == wait_[e] && (pendingSkill_[i] || uid_[i] < uid_[e]))
                        : IsAttack(state_[e]) && enemy_[i] && pendingSkill_[i])
                    {
                        at = k;
                        break;
                    }
                }
            }
            else
            {
                continue;
            }
            Array.Copy(order, at, order, at + 1, count - at);
            order[at] = i;
            count++;
        }
        // Eligible fighters that neither attack nor wait to attack follow the sorted ones, in
        // index order.
        for (int i = 0; i < x_.Length; i++)
        {
            if (eligible_[i] && state_[i] != Human.STATE_WAIT_ATTACK && !IsAttack(state_[i]))
            {
                order[count++] = i;
            }
        }
        if (count > 0)
        {
            // This countdown comes before the push-back below, which sees the lowered value: a
            // high-tension fighter without a skill can go from 5 to 4 and then to 9.
            for (int k = 0; k < count; k++)
            {
                int i = order[k];
                if (skill_[i] || tension_[i])
                {
                    wait_[i] = Math.Max(wait_[i] - 1, 0);
                }
            }
            // The head of the order decides for the whole queue. If it is idle, the other idle
            // fighters without skill or high tension count down by one, stopping at 0. If not,
            // fighters without a skill that are not attacking and have a wait of 4 or less are put
            // back by 5, so 4 becomes 9 while 5 stays.
            bool idle = IsIdle(state_[order[0]]);
            for (int k = 0; k < count; k++)
            {
                int i = order[k];
                if (idle ? !skill_[i] && !tension_[i] && IsIdle(state_[i]) : !skill_[i] && !IsAttack(state_[i]) && wait_[i] <= 4)
                {
                    wait_[i] = idle ? Math.Max(wait_[i] - 1, 0) : wait_[i] + 5;
                }
            }
        }
        orderCount_ = count;
        return count;
    }

    /// <summary>The occupancy bits alone, from precomputed cells.</summary>
    [Benchmark]
    public int OccupancyOnly()
    {
        // Skips the visibility test and the body offsets of PlainStep, so it is only right for a
        // field where they do not alter the grid; Setup checks that.
        foreach (int[] row in grid_)
        {
            Array.Clear(row);
        }
        for (int i = 0; i < cells_.Length; i++)
        {
            int c = cells_[i];
            grid_[c / 24][c % 24] |= bits_[i];
        }
        return grid_[1][10];
    }

    private static bool IsAttack(int state) =>
        state is Human.STATE_ATTACK or Human.STATE_ATTACK_MOVING or Human.STATE_ATTACK_BALLET or Human.STATE_ATTACK_BALLET_ELEMENT or Human.STATE_ATTACK_ITEM;

    /// <summary>
    /// Waiting to attack counts as idle, so a queue headed by such a fighter still counts down.
    /// </summary>
    private static bool IsIdle(int state) => state is Human.STATE_NORMAL or Human.STATE_WAIT or Human.STATE_WAIT_ATTACK;
}
