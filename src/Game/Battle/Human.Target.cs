using Game.Data;

namespace Game.Battle;

/// <summary>
/// Target choice: the fighter picks an opponent by its tactic's aiming rule (the nearest, one its element is strong
/// against, the least targeted, or by default whoever attacks it first). Only fighters of the other side that take
/// part in the scene, have hit points and stand on an in-view cell are ever chosen. The rules draw from the battle
/// sequence in a fixed order, part of what a replayed battle repeats.
/// </summary>
public partial class Human
{
    /// <summary>The candidates gathered by the weakness and spread rules, valid during one call.</summary>
    private static readonly List<Human> _target_candidates = [];

    /// <summary>
    /// The target by the aiming rule of the fighter's tactic, or none; when none is found the random rule still runs
    /// once, so that its draw is made.
    /// </summary>
    public Human? GetAttackTarget()
    {
        Human? target;
        if (type_ == TYPE_ENEMY && App?.stageMap_?.mapData_?.sakusen_ == -1)
        {
            target = get_target();
        }
        else
        {
            target = GetSakusenNeraikata() switch
            {
                SakusenData.NERAIKATA_MENOMAENO_TEKI => get_target_near(),
                SakusenData.NERAIKATA_JAKUTEN => get_target_affinity(false),
                SakusenData.NERAIKATA_BUNSAN => get_target_bunsan(),
                _ => get_target(),
            };
        }
        if (target is null)
        {
            _ = get_target_random();
        }
        return target;
    }

    /// <summary>
    /// The default rule: the lock; else the first opponent in the field attacking this fighter; else the opponent in
    /// the field nearest in depth that is not already engaged with one of this side; else the nearest rule.
    /// </summary>
    public Human? get_target()
    {
        if (lock_ is not null)
        {
            return lock_;
        }
        List<Human> humans = BattleHumans();
        StageMap? map = App?.stageMap_;
        // The tests are free of side effects, so the cheap ones go first and the cell and engagement tests only
        // run for a fighter that would otherwise be taken.
        foreach (Human h in humans)
        {
            if (ReferenceEquals(h.target_, this) && IsOpponent(h) && h.Visible() && h.GetHp() >= 1 && !h.IsAppearing() && InField(map, h))
            {
                return h;
            }
        }
        Human? best = null;
        float bestDistance = 0f;
        foreach (Human h in humans)
        {
            if (!IsOpponent(h) || !h.Visible() || h.GetHp() < 1 || h.IsAppearing())
            {
                continue;
            }
            float distance = Math.Abs(h.y_ - y_);
            if ((best is null || distance < bestDistance) && InField(map, h) && !IsEngaged(h, humans, map))
            {
                best = h;
                bestDistance = distance;
            }
        }
        return best ?? get_target_near();
    }

    /// <summary>Whether a fighter of this side on this stage and the opponent have each other as target.</summary>
    private bool IsEngaged(Human opponent, List<Human> humans, StageMap? map)
    {
        foreach (Human f in humans)
        {
            if (ReferenceEquals(f.target_, opponent) && ReferenceEquals(opponent.target_, f)
                && !IsOpponent(f) && f.Visible() && f.GetHp() >= 1 && OnStage(map, f))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The nearest rule: the opponent on this stage and in the field nearest to this fighter; the first of equals.</summary>
    public Human? get_target_near() => ByDistance(false);

    /// <summary>The farthest rule: as the nearest with the greatest distance.</summary>
    public Human? get_target_far() => ByDistance(true);

    private Human? ByDistance(bool far)
    {
        StageMap? map = App?.stageMap_;
        Human? best = null;
        float bestDistance = 0f;
        foreach (Human h in BattleHumans())
        {
            if (!IsOpponent(h) || !h.Visible() || h.GetHp() < 1 || !OnStage(map, h))
            {
                continue;
            }
            float dx = h.x_ - x_, dy = h.y_ - y_;
            float distance = (dx * dx) + (dy * dy);
            // the cell test, free of side effects, only for a fighter that would be taken
            if ((best is null || (far ? distance > bestDistance : distance < bestDistance)) && InField(map, h))
            {
                best = h;
                bestDistance = distance;
            }
        }
        return best;
    }

    public Human? get_target_affinity() => get_target_affinity(false);

    /// <summary>
    /// The weakness rule: from a drawn start, the opponents among the candidates (the line-up for an enemy, the
    /// stage's enemies for a resident) that this fighter's element is strong against; the least targeted of them.
    /// With <paramref name="only_target"/> the first one some candidate targets, else the last one met. Without any,
    /// the random rule.
    /// </summary>
    public Human? get_target_affinity(bool only_target)
    {
        AppData? app = App;
        StageMap? map = app?.stageMap_;
        List<Human> candidates = type_ == TYPE_ENEMY ? app?.GetBattleResidentList() ?? [] : map?.GetEnemies() ?? [];
        int a = AppData.Random4battle(candidates.Count);
        int element = GetElement();
        List<Human> found = _target_candidates;
        found.Clear();
        Human? last = null;
        int s = candidates.Count;
        for (int i = 0; i < s; i++)
        {
            Human c = candidates[(int)(((long)a + i) % s)];
            if (!IsOpponent(c) || !c.Visible() || c.hp_ < 1 || !OnStage(map, c) || !InField(map, c)
                || AppData.GetElementAffinity(element, c.GetElement()) != AppData.ELEMENT_AFFINITY_GOOD)
            {
                continue;
            }
            if (!only_target)
            {
                found.Add(c);
                continue;
            }
            last = c;
            if (IsTargetOfAny(candidates, c))
            {
                return c;
            }
        }
        if (last is not null)
        {
            return last;
        }
        return found.Count > 0 ? LeastTargeted(found) : get_target_random();
    }

    /// <summary>
    /// The spread rule: from a drawn start, the opponents among the candidates (the line-up for an enemy, the stage's
    /// enemies with hit points for a resident); the least targeted of them, else the random rule. No candidates at
    /// all give none without a draw.
    /// </summary>
    public Human? get_target_bunsan()
    {
        AppData? app = App;
        StageMap? map = app?.stageMap_;
        List<Human> candidates = type_ == TYPE_ENEMY ? app?.GetBattleResidentList() ?? [] : map?.GetAvailableEnemyList(-1) ?? [];
        int s = candidates.Count;
        if (s == 0)
        {
            return null;
        }
        int a = AppData.Random4battle(s);
        List<Human> found = _target_candidates;
        found.Clear();
        for (int i = 0; i < s; i++)
        {
            Human c = candidates[(a + i) % s];
            if (IsOpponent(c) && c.Visible() && c.hp_ >= 1 && OnStage(map, c) && InField(map, c))
            {
                found.Add(c);
            }
        }
        return found.Count > 0 ? LeastTargeted(found) : get_target_random();
    }

    /// <summary>The random rule: from a drawn start over the battle fighters, the last opponent met on this stage and in the field.</summary>
    public Human? get_target_random()
    {
        List<Human> humans = BattleHumans();
        StageMap? map = App?.stageMap_;
        int s = humans.Count;
        int a = AppData.Random4battle(s, this);
        Human? result = null;
        for (int i = 0; i < s; i++)
        {
            Human h = humans[(int)(((long)a + i) % s)];
            if (IsOpponent(h) && h.Visible() && h.GetHp() >= 1 && InField(map, h) && OnStage(map, h))
            {
                result = h;
            }
        }
        return result;
    }

    /// <summary>The fighter this one is locked on; none unlocks.</summary>
    public void LockTarget(Human? isLock) => lock_ = isLock;

    /// <summary>Of two fighters, the one nearer to (x, y); <paramref name="h2"/> when equally near, the other when one is none.</summary>
    public static Human? IsNear(float x, float y, Human? h1, Human? h2)
    {
        if (h1 is null)
        {
            return h2;
        }
        if (h2 is null)
        {
            return h1;
        }
        float dx1 = h1.x_ - x, dy1 = h1.y_ - y, dx2 = h2.x_ - x, dy2 = h2.y_ - y;
        return (dx1 * dx1) + (dy1 * dy1) < (dx2 * dx2) + (dy2 * dy2) ? h1 : h2;
    }

    private static bool IsTargetOfAny(List<Human> list, Human h)
    {
        foreach (Human m in list)
        {
            if (ReferenceEquals(m.target_, h))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The entry of the list the fewest battle fighters target; the earlier of equals.</summary>
    private static Human LeastTargeted(List<Human> list)
    {
        List<Human> humans = BattleHumans();
        Human best = list[0];
        int bestCount = int.MaxValue;
        foreach (Human c in list)
        {
            int count = 0;
            foreach (Human h in humans)
            {
                if (ReferenceEquals(h.target_, c))
                {
                    count++;
                }
            }
            if (count < bestCount)
            {
                best = c;
                bestCount = count;
            }
        }
        return best;
    }

    private static List<Human> BattleHumans() => App?.battleHumans_ ?? [];

    /// <summary>Whether a fighter belongs to the other side: the enemies against everyone else.</summary>
    private bool IsOpponent(Human h) => (h.type_ == TYPE_ENEMY) != (type_ == TYPE_ENEMY);

    private bool IsAppearing() => (flag_ & FLAG_APPEAR_STAGE) != 0;

    /// <summary>Not an enemy, or an enemy of the current stage.</summary>
    private static bool OnStage(StageMap? map, Human h) => h.type_ != TYPE_ENEMY || (map is not null && h.stageIndex_ == map.stageIndex_);

    /// <summary>Whether the cell under the fighter is in view; nothing is in the field without a stage map.</summary>
    private static bool InField(StageMap? map, Human h) => map is not null && map.InLot(h);
}
