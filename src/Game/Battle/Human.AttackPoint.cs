namespace Game.Battle;

/// <summary>The fighter's attack cell against its target, kept while it still serves.</summary>
public partial class Human
{
    public int[] UpdateAttackPoint(Human target, int attackId) => UpdateAttackPoint(target, attackId, NONE, NONE);

    /// <summary>
    /// The cell to attack the target from, {column, row, position in the point list}: the fighter's own cell when it
    /// is a point no one else occupies, or when an ally of a higher id shares it with the same slot; otherwise the
    /// nearest free point. The slot is kept in <see cref="attackXi_"/> and <see cref="attackYi_"/>.
    /// </summary>
    public int[] UpdateAttackPoint(Human target, int attackId, int excludeXi, int excludeYi)
    {
        if (App is { stageMap_: { } map } app)
        {
            List<int[]> points = PointsFor(target, attackId);
            int[] own = map.GetCellLocation(x_, y_);
            for (int i = 0; i < points.Count; i++)
            {
                int[] p = points[i];
                if (p[0] == own[0] && p[1] == own[1] && !(p[2] == excludeXi && p[3] == excludeYi) && !OccupiedByOther(map, app.battleHumans_, p))
                {
                    return TakePoint(p, i);
                }
            }
            for (int i = 0; i < points.Count; i++)
            {
                int[] p = points[i];
                if (p[0] != own[0] || p[1] != own[1] || (p[2] == excludeXi && p[3] == excludeYi))
                {
                    continue;
                }
                foreach (Human h in app.battleHumans_)
                {
                    if (!ReferenceEquals(h, this) && h.type_ == type_ && h.GetHp() > 0 && id_ < h.id_
                        && h.attackXi_ == p[2] && h.attackYi_ == p[3] && SameCell(map.GetCellLocation(h.x_, h.y_), p))
                    {
                        return TakePoint(p, i);
                    }
                }
            }
        }
        return DecideAttackPoint(target, attackId, true, excludeXi, excludeYi);
    }

    private int[] TakePoint(int[] p, int index)
    {
        (attackXi_, attackYi_) = (p[2], p[3]);
        return [p[0], p[1], index];
    }

    private static bool SameCell(int[] a, int[] b) => a[0] == b[0] && a[1] == b[1];

    /// <summary>Whether another fighter with hit points, standing on the playing field, has the point's cell as its own or under its body.</summary>
    private bool OccupiedByOther(StageMap map, List<Human> fighters, int[] p)
    {
        foreach (Human h in fighters)
        {
            if (ReferenceEquals(h, this) || h.GetHp() <= 0)
            {
                continue;
            }
            int[] c = map.GetCellLocation(h.x_, h.y_);
            if (!map.CheckLot(c[0], c[1]))
            {
                continue;
            }
            if (SameCell(c, p) || h.CoversUsable(map, p[0], p[1]))
            {
                return true;
            }
        }
        return false;
    }
}
